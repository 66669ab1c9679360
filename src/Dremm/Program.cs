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
            // The boot screen is black, its first logo fading in from black: that frame is shown at
            // once, and the renderer's programs, the content and the scenes are built behind it.
            FirstFrame = Color.Black,
            // The phone application's boot screen draws with few programs; the rest warm up behind its first logo.
            WarmUpLater = PhoneStart.BuildsBehindLogos(options),
        };
        SimulatedCloud.InstallForWindow();
        StartupReport.Install();
        int exitCode = 0;
        int shown = DesktopApp.Run(window, () =>
        {
            StartupReport.Mark("renderer");
            Debug.LinesVisible = options.Developer;
            DeveloperMode.Enabled = options.Developer;
            if (options.Headset) HeadsetRoad.Start(options.OneHanded, options.HeadsetModel);
            else if (options.Scene != null)
            {
                Content.DevTools.DevScenes.Register();
                SceneManager.LoadScene(options.Scene);
            }
            else if (!PhoneStart.Start(options, Console.Error))
            {
                exitCode = LaunchOptions.UsageExitCode;
                Host.RequestQuit();
            }
            Content.DevTools.DevTools.Install();
            if (options.Headset || options.Scene != null) StartupReport.Mark("scene");
        });
        return exitCode != 0 ? exitCode : shown;
    }
}

/// <summary>What the executable starts: the developer launcher, or the phone application with the launcher's switches from the command line.</summary>
public static class PhoneStart
{
    /// <summary>
    /// Builds the first scene; false, with the reason on <paramref name="error"/>, when the options
    /// name no such level. The phone application is built with only its boot screen, so that its
    /// first logo fades in at once: the content is loaded and the rest built behind that logo.
    /// </summary>
    /// <summary>Whether <see cref="Start"/> builds the phone application behind its logos (not the launcher, a named scene or the headset).</summary>
    public static bool BuildsBehindLogos(LaunchOptions options) => !options.Headset && options.Scene == null && !options.Launcher;

    public static bool Start(LaunchOptions options, TextWriter error)
    {
        if (options.CameraDenied) Platform.DevicePluginNative.CameraPermission = Platform.CameraPermissionState.Denied;
        Content.Phone.DremmScene.Register();
        Content.Phone.LauncherScene.Register();
        if (options.Launcher)
        {
            var content = Content.GameContent.Load();
            StartupReport.Mark("content");
            Content.Phone.LauncherScene.Build(content.Levels.Length);
            StartupReport.Mark("scene");
            return true;
        }
        if (options.PlayLevel)
        {
            int levels = Content.GameContent.CountLevels();
            if (options.Level >= levels)
            {
                error.WriteLine($"--level: there is no level {options.Level}: levels are numbered 0 to {levels - 1}");
                return false;
            }
            DremmSplashScreen.Apply(options.Input, options.Slingshot, options.Level);
            DremmSettings.playSelectedLevelAtStart = true;
        }
        Content.Phone.DremmScene.BuildBehindLogos(() =>
        {
            DesktopApp.WarmUp();
            var content = Content.GameContent.Load();
            StartupReport.Mark("content");
            return content;
        }, () => StartupReport.Mark("scene"));
        return true;
    }
}
