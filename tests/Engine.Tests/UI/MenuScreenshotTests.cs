/*
 * Draws a sample title menu in a real window and checks the picture by its pixels. The test first
 * has the shared window closed through RunWithoutWindow, then DrawMenu opens a 1280×720 one,
 * builds the menu with BuildMenu, runs four frames and captures the last. The picture is saved to
 * the temp folder before the checks, so it can be looked at even when one fails. The checks take
 * their sample points from the controls' own rectangles and turn y over, because elements measure
 * from the bottom and the image from the top.
 */
using System.Numerics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel and share its fixture, which matters here
/// because the test closes and replaces the window the others use.
/// </summary>
[Collection("Rendering")]
public class MenuScreenshotTests
{
    readonly ITestOutputHelper output;
    readonly Rendering.RenderFixture window;

    public MenuScreenshotTests(Rendering.RenderFixture window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    /// <summary>The parts of the sample menu the checks look at.</summary>
    sealed record Menu(Button Play, Button Settings, Button Quit, Toggle Sound, Slider Music, Text Title);

    /// <summary>A title screen: backdrop, panel, title, three buttons, a toggle and a slider.</summary>
    static Menu BuildMenu()
    {
        UiFactory.EventSystem();
        var canvas = UiFactory.Canvas("Menu");
        var root = canvas.RectTransform;

        // A soft vertical gradient behind everything.
        const int steps = 64;
        // One column of 64 pixels at four bytes each, in the order red, green, blue, alpha;
        // stretching the backdrop spreads it over the screen.
        var px = new byte[steps * 4];
        for (int i = 0; i < steps; i++)
        {
            // Dividing by steps - 1 makes the ends exact: row 0 is the first colour and row 63 the
            // second.
            var c = Engine.Color.Lerp(Engine.Color.FromHex("#2B4C7E"), Engine.Color.FromHex("#0F1A2B"), i / (steps - 1f));
            px[i * 4] = (byte)(c.R * 255); px[i * 4 + 1] = (byte)(c.G * 255); px[i * 4 + 2] = (byte)(c.B * 255); px[i * 4 + 3] = 255;
        }
        var backdrop = UiFactory.Panel("Backdrop", root, Engine.Color.White, new UiSprite("Gradient", UiTexture.FromPixels("Gradient", 1, steps, px)));
        UiFactory.Stretch(backdrop.RectTransform);

        var panel = UiFactory.Panel("Panel", root, UiTheme.Panel, UiSprite.RoundedRect);
        UiFactory.Place(panel.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(520, 570));
        var prt = panel.RectTransform;

        var title = UiFactory.Label("Title", prt, "Dremm", 76, Engine.Color.White);
        title.FontStyle = FontStyle.Bold;
        // Anchor (0.5, 1) is the middle of the panel's top edge, so y runs downward as negative
        // numbers for this and the elements below.
        UiFactory.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(480, 96));
        var subtitle = UiFactory.Label("Subtitle", prt, "Knock the towers down", 24, UiTheme.MutedText);
        UiFactory.Place(subtitle.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -128), new Vector2(480, 32));

        var play = UiFactory.Button("Play", prt, "Play", new Vector2(380, 68), 30);
        UiFactory.Place(play.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -205), new Vector2(380, 68));
        var settings = UiFactory.Button("Settings", prt, "Settings", new Vector2(380, 60), 26, Engine.Color.FromHex("#3A4354"));
        UiFactory.Place(settings.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -285), new Vector2(380, 60));
        var quit = UiFactory.Button("Quit", prt, "Quit", new Vector2(380, 60), 26, Engine.Color.FromHex("#C0443D"));
        UiFactory.Place(quit.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -357), new Vector2(380, 60));

        var sound = UiFactory.Toggle("Sound", prt, "Sound effects", true, new Vector2(380, 40));
        UiFactory.Place(sound.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -440), new Vector2(380, 40));

        var musicLabel = UiFactory.Label("Music Label", prt, "Music", 24, UiTheme.Text, TextAnchor.MiddleLeft);
        // Label and slider share one row: the label spans x -190 to -50 and the slider -60 to 190,
        // together the 380 units of the buttons above.
        UiFactory.Place(musicLabel.RectTransform, new Vector2(0.5f, 1f), new Vector2(-120, -505), new Vector2(140, 40));
        var music = UiFactory.Slider("Music", prt, new Vector2(250, 36), 0f, 1f, 0.7f);
        UiFactory.Place(music.RectTransform, new Vector2(0.5f, 1f), new Vector2(65, -505), new Vector2(250, 36));
        return new Menu(play, settings, quit, sound, music, title);
    }

    // A 1280×720 window of its own, drawn with the window library's own calls: the shared one is closed meanwhile.
    [DisplayFact]
    public void SampleMenuLooksCleanAt1280x720() => window.RunWithoutWindow(DrawMenu);

    /// <summary>
    /// Everything is set up in dependency order: display, driver, window, desktop services, menu.
    /// The finally block undoes the services before the window, and the driver and display are
    /// disposed last.
    /// </summary>
    void DrawMenu()
    {
        using var display = Engine.Desktop.VirtualDisplay.Acquire(out var unavailable);
        // With no display to draw on, the reason is written to the output and the test ends
        // without checking anything.
        if (display == null)
        {
            output.WriteLine("Skipped: " + unavailable + ".");
            return;
        }
        using var driver = new HeadlessDriver();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the configuration flags when the window is created, so multisampling has to
        // be asked for before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "UI test");
        // Starts out empty with a width of 0, which tells the finally block whether there is an
        // image to unload.
        Raylib_cs.Image shot = default;
        try
        {
            Desktop.DesktopServices.Init();
            var menu = BuildMenu();
            for (int frame = 0; frame < 4; frame++)
            {
                driver.Frame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Desktop.DesktopServices.DrawOverlays();
                if (frame == 3)
                {
                    // Raylib collects draw calls in a batch. Without this flush the last of them
                    // might not be in the framebuffer yet when the screen is read, and after
                    // EndDrawing the buffers have been swapped.
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            var path = Path.Combine(Path.GetTempPath(), "dremm-ui-menu.png");
            Raylib.ExportImage(shot, path);
            output.WriteLine("Screenshot: " + path);

            // Colours at the centres of the controls, with y measured from the top of the image.
            Vector3 At(Vector2 p) => ToVec(Raylib.GetImageColor(shot, (int)p.X, 720 - (int)p.Y));
            static Vector3 ToVec(Raylib_cs.Color c) => new(c.R, c.G, c.B);
            static Vector2 Center(RectTransform rt)
            {
                var c = new Vector3[4];
                rt.GetWorldCorners(c);
                // Corners 0 and 2 lie diagonally opposite, bottom left and top right, so their
                // average is the centre.
                return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
            }
            static Vector3 Bytes(Engine.Color c) => new(c.R * 255, c.G * 255, c.B * 255);

            // Beside the label the buttons show their own colour; the centre holds white text.
            var playEdge = Center(menu.Play.RectTransform) + new Vector2(-150, 0);
            // The distance is taken over the three channels on a 0 to 255 scale; 12 leaves room
            // for rounding and blending.
            Assert.True(Vector3.Distance(At(playEdge), Bytes(UiTheme.Accent)) < 12, $"play button colour {At(playEdge)}");
            var quitEdge = Center(menu.Quit.RectTransform) + new Vector2(150, 0);
            Assert.True(Vector3.Distance(At(quitEdge), Bytes(Engine.Color.FromHex("#C0443D"))) < 12, $"quit button colour {At(quitEdge)}");
            Assert.True(CountBright(shot, menu.Play.RectTransform) > 150, "the button's label is drawn");
            Assert.True(CountBright(shot, menu.Title.RectTransform) > 1500, "the title is drawn");
            // Rounded corners: the very corner of a button is the panel behind it.
            var c4 = new Vector3[4];
            menu.Play.RectTransform.GetWorldCorners(c4);
            // Corner 1 is the top left. One pixel inside it, a square button would show the accent
            // colour, so here the colour has to be clearly different.
            Assert.True(Vector3.Distance(At(new Vector2(c4[1].X + 1, c4[1].Y - 1)), Bytes(UiTheme.Accent)) > 40, "the button's corners are rounded");
            // The slider's handle sits at 70 % of its track.
            var handle = Center(menu.Music.HandleRect!);
            // The point comes from the handle's own rectangle, so this checks that something with
            // a strong red channel, as white has, is drawn there.
            Assert.True(At(handle).X > 240, $"handle at {handle}: {At(handle)}");
        }
        finally
        {
            if (shot.Width > 0) Raylib.UnloadImage(shot);
            Desktop.DesktopServices.Shutdown();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Pixels brighter than 230 in every channel inside an element.</summary>
    static int CountBright(Raylib_cs.Image img, RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        int n = 0;
        for (int x = (int)c[0].X; x < (int)c[2].X; x++)
        {
            for (int y = (int)c[0].Y; y < (int)c[2].Y; y++)
            {
                var p = Raylib.GetImageColor(img, x, 720 - 1 - y);
                if (p.R > 230 && p.G > 230 && p.B > 230) n++;
            }
        }
        return n;
    }
}
