using Raylib_cs;

namespace Dremm;

/// <summary>Command line: --frames N runs N frames and exits; --screenshot PATH saves the last frame.</summary>
public sealed record LaunchOptions(int Frames, string? ScreenshotPath, bool Developer)
{
    public static LaunchOptions Parse(string[] args)
    {
        int frames = 0;
        string? shot = null;
        bool dev = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n; i++; break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = Path.GetFullPath(args[++i]); break;
                case "--dev":
                    dev = true; break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
                    break;
            }
        }
        return new LaunchOptions(frames, shot, dev);
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Dremm");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 220, 255));
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            const string title = "Dremm";
            int size = h / 6;
            int tw = Raylib.MeasureText(title, size);
            Raylib.DrawText(title, (w - tw) / 2, h / 2 - size / 2, size, Color.White);
            Raylib.EndDrawing();
            if (options.Frames > 0 && frame >= options.Frames)
            {
                if (options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
                break;
            }
        }
        Raylib.CloseWindow();
        return 0;
    }

    static void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
