/*
 * Checks in-process how LaunchOptions.Parse turns arguments into options, an exit code and printed
 * text. The Parse helper passes in string writers and returns what was written to them, so no
 * console is involved. Null options mean the program should stop, and the exit code then tells a
 * usage fault from a request such as --help, which exits 0.
 */
using Dremm;

namespace Game.Tests.Executable;

public class LaunchOptionsTests
{
    static (LaunchOptions? options, int exit, string output, string error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = LaunchOptions.Parse(args, out int exit, output, error);
        return (options, exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The second value is a fragment the error must contain, usually the rejected text in quotes.
    /// The cases cover values out of range (frames start at 1, and 99999999999 does not fit a
    /// 32-bit integer), a missing value, a screenshot name without a .png ending or in a folder
    /// that does not exist, and options that need or exclude one another.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "-1" }, "'-1'")]
    [InlineData(new[] { "--level", "abc" }, "'abc'")]
    [InlineData(new[] { "--level", "99" }, "no level 99: levels are numbered 0 to 77")]
    [InlineData(new[] { "--level" }, "--level")]
    [InlineData(new[] { "--frames", "-5" }, "'-5'")]
    [InlineData(new[] { "--frames", "abc" }, "'abc'")]
    [InlineData(new[] { "--frames", "0" }, "'0'")]
    [InlineData(new[] { "--frames", "99999999999" }, "'99999999999'")]
    [InlineData(new[] { "--frames", "3", "--screenshot", "" }, "''")]
    [InlineData(new[] { "--frames", "3", "--screenshot", "x.jpg" }, "'x.jpg'")]
    [InlineData(new[] { "--frames", "3", "--screenshot", "shot" }, "'shot'")]
    [InlineData(new[] { "--frames", "3", "--screenshot", "/no/such/folder/x.png" }, "'/no/such/folder/x.png'")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--bogus" }, "'--bogus'")]
    [InlineData(new[] { "12" }, "'12'")]
    [InlineData(new[] { "--level", "3", "--input", "tilt" }, "'tilt'")]
    [InlineData(new[] { "--level", "3", "--slingshot", "up" }, "'up'")]
    [InlineData(new[] { "--input", "swipe" }, "go with --level")]
    [InlineData(new[] { "--launcher", "--level", "2" }, "--launcher and --level")]
    public void A_bad_command_line_names_the_fault_prints_the_usage_and_exits_2(string[] args, string named)
    {
        var (options, exit, _, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(LaunchOptions.UsageExitCode, exit);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Good_options_are_read()
    {
        // The upper-case ending shows that the extension check ignores case, and the temp folder
        // meets the rule that the folder must exist.
        var shot = Path.Combine(Path.GetTempPath(), "dremm-shot.PNG");
        var (options, exit, _, error) = Parse("--frames", "5", "--level", "12", "--dev", "--screenshot", shot);
        Assert.Equal(0, exit);
        Assert.Equal("", error);
        // Options compare by value, so anything not named here must hold its default. PlayLevel
        // records that --level was given, which level 0 alone could not show.
        Assert.Equal(new LaunchOptions(5, shot, true, 12, PlayLevel: true), options);
        Assert.Equal(new LaunchOptions(0, null, false, 0), Parse().options);
    }

    [Fact]
    public void The_launcher_s_choices_are_read_as_the_launcher_s_indices()
    {
        var (options, exit, _, _) = Parse("--level", "4", "--input", "Motion", "--slingshot", "right", "--camera-denied");
        Assert.Equal(0, exit);
        // The words become indices: Motion is 1 and right is 2. The capital M shows that case does
        // not matter there.
        Assert.Equal(new LaunchOptions(0, null, false, 4, PlayLevel: true, Input: 1, Slingshot: 2, CameraDenied: true), options);
        Assert.True(Parse("--launcher").options!.Launcher);
    }

    [Fact]
    public void Help_prints_the_usage_and_stops()
    {
        var (options, exit, output, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, exit);
        // Requested help goes to the output writer, whereas the usage text after a fault goes to
        // the error writer.
        foreach (var option in new[] { "--frames", "--screenshot", "--level", "--dev", "--launcher", "--input", "--slingshot", "--camera-denied" })
            Assert.Contains(option, output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_is_the_one_the_title_shows()
    {
        var (options, exit, output, _) = Parse("--version");
        Assert.Null(options);
        Assert.Equal(0, exit);
        // Trimming drops the line ending, so the version must be the only text printed.
        Assert.Equal(QMCommon.VersionInformation.Version, output.Trim());
    }
}
