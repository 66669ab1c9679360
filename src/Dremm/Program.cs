using Engine;
using Engine.Desktop;

namespace Dremm;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out int parseExit);
        if (options == null) return parseExit;
        var noDisplay = DisplayCheck.Unavailable();
        if (noDisplay != null)
        {
            Console.Error.WriteLine("Dremm needs a display: " + noDisplay);
            return 1;
        }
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
        SimulatedCloud.InstallForWindow();
        int exitCode = 0;
        int shown = DesktopApp.Run(window, () =>
        {
            Debug.LinesVisible = options.Developer;
            DeveloperMode.Enabled = options.Developer;
            if (options.Headset) HeadsetRoad.Start(options.OneHanded);
            else if (options.Scene != null)
            {
                Content.DevTools.DevScenes.Register();
                SceneManager.LoadScene(options.Scene);
            }
            else if (options.Level < 0)
            {
                Content.Phone.DremmScene.Register();
                Content.Phone.DremmScene.Build();
            }
            else if (LevelShow.Build(options.Level) == null)
            {
                exitCode = 2;
                Host.RequestQuit();
            }
            Content.DevTools.DevTools.Install();
        });
        return exitCode != 0 ? exitCode : shown;
    }
}
