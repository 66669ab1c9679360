using System.Diagnostics;
using Engine.Desktop;

namespace Game.Tests.Executable;

/// <summary>The game's executable run as a player starts it, in a process of its own.</summary>
public class ExecutableTests
{
    /// <summary>Runs the executable with <paramref name="args"/>; the display is set (or removed) as given.</summary>
    static (int exit, string output, string error) Run(string? display, params string[] args)
    {
        // A data folder of its own, as a player's copy has: the test process may own the shared one.
        var data = Directory.CreateTempSubdirectory("dremm-exe-data-");
        var host = Environment.ProcessPath;
        if (host == null || !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Dremm.Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment[Engine.Application.DataDirVariable] = data.FullName;
        using var child = Process.Start(start)!;
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the game did not finish");
        data.Delete(true);
        return (child.ExitCode, output, error.Result);
    }

    [Fact]
    public void Without_a_display_it_stops_with_a_message_instead_of_crashing()
    {
        var (exit, _, error) = Run(null, "--frames", "2");
        Assert.Equal(1, exit);
        Assert.Contains("needs a display", error, StringComparison.Ordinal);
        (exit, _, error) = Run(":97", "--frames", "2");
        Assert.Equal(1, exit);
        Assert.Contains("':97' does not answer", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_option_stops_before_the_window_opens()
    {
        // No display at all: reaching the window would fail with exit 1, not 2.
        var (exit, _, error) = Run(null, "--level", "abc");
        Assert.Equal(2, exit);
        Assert.Contains("'abc'", error, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_run_takes_its_screenshot_and_keeps_the_console_to_the_game_own_lines()
    {
        using var display = VirtualDisplay.Acquire(out var reason) ?? throw new InvalidOperationException(reason);
        var folder = Directory.CreateTempSubdirectory("dremm-exe-");
        try
        {
            var shot = Path.Combine(folder.FullName, "shot.png");
            var (exit, output, error) = Run(display.Display, "--frames", "3", "--level", "5", "--screenshot", shot);
            Assert.True(exit == 0, $"exit {exit}: {error}{output}");
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
            // The sound library's own complaints stay out; on a machine without sound the one notice shows.
            var lines = (output + error).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(lines.All(l => l.Contains("[DesktopAudio::Open]", StringComparison.Ordinal)), output + error);

            // A screenshot that cannot be written (a folder stands in the way) fails the run.
            var blocked = Path.Combine(folder.FullName, "blocked.png");
            Directory.CreateDirectory(blocked);
            (exit, _, error) = Run(display.Display, "--frames", "2", "--screenshot", blocked);
            Assert.Equal(1, exit);
            Assert.Contains("could not be written", error, StringComparison.Ordinal);
        }
        finally { folder.Delete(true); }
    }
}
