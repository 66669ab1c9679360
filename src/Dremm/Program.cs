using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Dremm;

/// <summary>
/// Command line: --frames N runs N frames and exits; --screenshot PATH saves the last frame;
/// --level N shows level N (counted from 0); --dev shows the developer lines.
/// </summary>
public sealed record LaunchOptions(int Frames, string? ScreenshotPath, bool Developer, int Level = -1)
{
    public static LaunchOptions Parse(string[] args)
    {
        int frames = 0;
        string? shot = null;
        bool dev = false;
        int level = -1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n; i++; break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = Path.GetFullPath(args[++i]); break;
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var l):
                    level = l; i++; break;
                case "--dev":
                    dev = true; break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
                    break;
            }
        }
        return new LaunchOptions(frames, shot, dev, level);
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        var window = new DesktopOptions
        {
            Width = 1280,
            Height = 720,
            Title = "Dremm",
            Resizable = true,
            TargetFps = 60,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        };
        int exitCode = 0;
        int shown = DesktopApp.Run(window, () =>
        {
            Debug.LinesVisible = options.Developer;
            // Developer keys (win, lose, retry, egg, pause) answer only in developer mode.
            PlayGameState.developerKeys = options.Developer;
            if (options.Level < 0)
            {
                Content.Phone.DremmScene.Build();
                return;
            }
            if (LevelShow.Build(options.Level) == null)
            {
                exitCode = 2;
                Host.RequestQuit();
            }
        });
        return exitCode != 0 ? exitCode : shown;
    }
}

