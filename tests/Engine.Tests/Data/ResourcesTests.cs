/*
 * Tests loading text, bytes and JSON records by a path relative to a data folder. The constructor
 * fills a temporary folder and points the static Resources.Root at it, and Dispose puts the
 * earlier root back. LogCapture collects log messages, which lets the tests tell a silent miss
 * from a reported refusal or a failed parse.
 */
namespace Engine.Tests.Data;

public sealed class ResourcesTests : IDisposable
{
    readonly TempDir dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// test changes it.
    /// </summary>
    readonly string previousRoot = Resources.Root;

    public class Level
    {
        public string name = "";
        public int blocks = 10;
    }

    public ResourcesTests()
    {
        Directory.CreateDirectory(dir["data/text"]);
        Directory.CreateDirectory(dir["data/levels"]);
        // Lies one level above the root, where a path that climbed out of the data folder would
        // find it.
        File.WriteAllText(dir["secret.txt"], "outside");
        // Starts with a byte order mark, which the loaded text must not contain.
        File.WriteAllText(dir["data/text/hello.txt"], "\uFEFFhello");
        File.WriteAllText(dir["data/table.csv"], "a,b\n1,2");
        File.WriteAllText(dir["data/both"], "exact");
        File.WriteAllText(dir["data/both.json"], "json");
        File.WriteAllText(dir["data/pref.json"], "json first");
        File.WriteAllText(dir["data/pref.txt"], "then text");
        File.WriteAllBytes(dir["data/blob.bytes"], new byte[] { 0, 255, 7 });
        File.WriteAllText(dir["data/levels/one.json"], "{\"name\":\"One\"}");
        File.WriteAllText(dir["data/levels/bad.json"], "{\"name\":\"Bad\",\"blocks\":\"many\"}");
        Resources.Root = dir["data"];
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        dir.Dispose();
    }

    /// <summary>
    /// An exact file name wins over one with an extension added, and .json wins over .txt. A folder
    /// such as "text" counts as missing, and a miss logs no error.
    /// </summary>
    [Theory]
    [InlineData("text/hello", "hello")]
    [InlineData("text/hello.txt", "hello")]
    [InlineData("table", "a,b\n1,2")]
    [InlineData("both", "exact")]
    [InlineData("pref", "json first")]
    [InlineData("missing", null)]
    [InlineData("text", null)]
    public void PathsResolveWithOrWithoutTheirExtension(string path, string? expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, Resources.LoadText(path));
        Assert.Equal(expected != null, Resources.Exists(path));
        Assert.Empty(log.Of(LogType.Error));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("text/../../secret")]
    [InlineData("..")]
    [InlineData("/etc/hostname")]
    [InlineData("text\\hello")]
    [InlineData("C:/secret")]
    [InlineData("")]
    public void PathsOutsideTheDataFolderAreRefused(string path)
    {
        using var log = new LogCapture();
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadBytes(path));
        Assert.Null(Resources.Load<Level>(path));
        // One refusal is logged for each of the three calls above.
        Assert.Equal(3, log.Of(LogType.Error).Count(m => m.Contains("refused")));
    }

    [Fact]
    public void BytesAndRecordsLoad()
    {
        Assert.Equal(new byte[] { 0, 255, 7 }, Resources.LoadBytes("blob"));
        var level = Resources.Load<Level>("levels/one")!;
        // one.json has no blocks entry, so the field keeps its initial 10.
        Assert.Equal(("One", 10), (level.name, level.blocks));

        using var log = new LogCapture();
        // "many" is no integer: the result is null, not a half-filled record, and the error names
        // both file and field.
        Assert.Null(Resources.Load<Level>("levels/bad"));
        var error = Assert.Single(log.Of(LogType.Error));
        Assert.Contains("bad.json", error);
        Assert.Contains("'blocks'", error);
    }
}
