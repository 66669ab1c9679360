using System.Globalization;
using Content.DevTools;
using Dremm;
using Engine;
using Engine.Desktop;
using Game.Tests.Content;
using Xunit.Abstractions;

namespace Game.Tests.DevTools;

/// <summary>
/// Pictures of the developer tools as a developer sees them in the window: each console page over
/// the running game, the frame-rate meter and the slate, written to the artifacts folder
/// (<c>DREMM_ARTIFACTS</c>, else the test output's "artifacts").
/// </summary>
[Collection("Pictures")]
public class DevToolsPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public DevToolsPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    static string Folder()
    {
        var folder = Artifacts.Folder();
        return folder;
    }

    string Shoot(HeadlessDriver driver, string name)
    {
        var path = Path.Combine(Folder(), name + ".png");
        if (File.Exists(path)) File.Delete(path);
        ScreenCapture.CaptureScreenshot(path);
        driver.Frame();
        DesktopApp.Present();
        output.WriteLine(path);
        Assert.True(File.Exists(path), path + " not written");
        return path;
    }

    [DisplayFact]
    public void Captured_files_decode_to_what_the_camera_drew() => window.Run(() =>
    {
        using var driver = new HeadlessDriver();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        cam.ClearFlags = CameraClearFlags.SolidColor;
        var colour = new Color(0.8f, 0.4f, 0.2f, 1f);
        cam.BackgroundColor = colour;
        var capture = new SceneObject("Capture").AddComponent<QMCommon.CaptureCamera>();
        capture.resolution = (64, 32);
        driver.Frame();
        foreach (var format in new[] { QMCommon.CaptureCamera.FileFormat.PNG, QMCommon.CaptureCamera.FileFormat.PNGWithAlpha, QMCommon.CaptureCamera.FileFormat.EXR })
        {
            capture.fileFormat = format;
            capture.Capture(cam);
            var bytes = File.ReadAllBytes(capture.LastFile!);
            Color centre;
            if (format == QMCommon.CaptureCamera.FileFormat.EXR)
            {
                var (w, h, floats, pixels) = CaptureDecoding.Exr(bytes);
                Assert.Equal((64, 32), (w, h));
                Assert.True(floats);
                centre = pixels[16 * 64 + 32];
            }
            else
            {
                var t = CaptureDecoding.Png(bytes);
                Assert.Equal((64, 32), (t.Width, t.Height));
                // The header's colour type: 6 is RGB with alpha, 2 is RGB.
                Assert.Equal(format == QMCommon.CaptureCamera.FileFormat.PNGWithAlpha ? 6 : 2, bytes[25]);
                centre = t.GetPixel(32, 16);
            }
            Assert.True(MathF.Abs(centre.R - colour.R) < 0.03f && MathF.Abs(centre.G - colour.G) < 0.03f && MathF.Abs(centre.B - colour.B) < 0.03f,
                format + ": " + centre);
            output.WriteLine(capture.LastFile);
        }
        Assert.Null(RenderTexture.Active);
        Assert.Null(cam.TargetTexture);
    });

    [DisplayFact]
    public void Each_console_page_shows_over_the_phone_game() => window.Run(() =>
    {
        DeveloperMode.Enabled = true;
        try
        {
            using var app = new Game.Tests.App.PhoneApp();
            app.AfterFrame = DesktopApp.Present;
            var tools = global::Content.DevTools.DevTools.Install()!;
            app.Start();
            app.ToFirstLevel();
            app.Frames(90);
            Log.Warning("A warning for the log page");
            Log.Info("A plain line");
            Log.Info("A plain line");
            tools.Console.Debug.Show();
            for (int page = 0; page < 6; page++)
            {
                tools.Console.Debug.ShowPage(page);
                app.Frames(3);
                Shoot(app.Driver, string.Format(CultureInfo.InvariantCulture, "console-{0}-{1}", page, DevConsoleBuilder.PageNames[page].ToLowerInvariant()));
            }
            // The level list reached the levels page from the running game.
            Assert.True(tools.Console.TestLevels.buttonParent!.ChildCount >= 70);
            tools.Console.Debug.Hide();
            tools.Console.Fps.SetVisibility(true);
            tools.FrameTimes.ToggleVisibility();
            app.Frames(30);
            Shoot(app.Driver, "overlay-fps");
            tools.Slate.framesLeft = 100;
            app.Frames(2);
            Shoot(app.Driver, "overlay-slate");
            tools.Console.Visuals.toggleTweakLightsPanel!.IsOn = true;
            app.Frames(5);
            Shoot(app.Driver, "overlay-light-tweak-panel");
        }
        finally { DeveloperMode.Enabled = false; }
    });
}
