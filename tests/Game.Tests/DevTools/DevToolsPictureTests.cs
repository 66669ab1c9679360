/*
 * Draws the developer tools in the shared picture window, saves what was drawn and checks the
 * decoded pixels where a picture has a known answer. Each test hands its body to the window's Run,
 * then drives a bare HeadlessDriver, the phone app or an AR world opened by OpenScene. Pictures of
 * the window go through Shoot, while the capture camera's own files are decoded directly.
 * Developer mode and the current AR platform are static, so the tests that change them reset them
 * in a finally block.
 */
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

    /// <summary>
    /// Asks for a screenshot, then draws and presents one frame, since the file is only written as
    /// a frame is drawn. That makes the picture one frame later than the state the caller set up.
    /// </summary>
    string Shoot(HeadlessDriver driver, string name)
    {
        var path = Path.Combine(Folder(), name + ".png");
        // A picture left by an earlier run would satisfy the existence check below even if nothing
        // were written now.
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
        // Nothing but the background is in view, so any pixel should hold this colour. Its three
        // channels differ, which would expose swapped channels as well as wrong brightness.
        var colour = new Color(0.8f, 0.4f, 0.2f, 1f);
        cam.BackgroundColor = colour;
        var capture = new SceneObject("Capture").AddComponent<QMCommon.CaptureCamera>();
        capture.resolution = (64, 64);
        driver.Frame();
        // The picture takes the view's aspect.
        int height = (int)MathF.Round(64f * Screen.Height / Screen.Width);
        foreach (var format in Enum.GetValues<QMCommon.CaptureCamera.FileFormat>())
        {
            capture.fileFormat = format;
            capture.Capture(cam);
            // Waits for the write to end, so the bytes read next are those of a complete file.
            capture.FinishWrites(wait: true);
            var bytes = File.ReadAllBytes(capture.LastFile!);
            IdentifyReads(capture.LastFile!, 64, height);
            Color centre;
            if (format == QMCommon.CaptureCamera.FileFormat.EXR)
            {
                var (w, h, floats, pixels) = CaptureDecoding.Exr(bytes);
                Assert.Equal((64, height), (w, h));
                Assert.True(floats);
                // The decoded pixels are one flat array, row after row: at a height of 48 the
                // centre is 24 * 64 + 32 = 1568.
                centre = pixels[height / 2 * 64 + 32];
            }
            else
            {
                // The JPG file goes through this decoder too, but has no PNG header to inspect. In
                // a PNG, byte 25 follows the 8-byte signature, the chunk's length and name (8),
                // width and height (8) and the bit depth (1).
                var t = CaptureDecoding.Png(bytes);
                Assert.Equal((64, height), (t.Width, t.Height));
                // The header's colour type: 6 is RGB with alpha, 2 is RGB.
                if (format != QMCommon.CaptureCamera.FileFormat.JPG)
                    Assert.Equal(format == QMCommon.CaptureCamera.FileFormat.PNGWithAlpha ? 6 : 2, bytes[25]);
                centre = t.GetPixel(32, height / 2);
            }
            // 0.03 is between seven and eight steps of an 8-bit channel, which leaves room for
            // rounding and for JPG's lossy coding.
            Assert.True(MathF.Abs(centre.R - colour.R) < 0.03f && MathF.Abs(centre.G - colour.G) < 0.03f && MathF.Abs(centre.B - colour.B) < 0.03f,
                format + ": " + centre);
            output.WriteLine(capture.LastFile);
        }
        // A capture must hand back the render target and the camera as it found them, or later
        // frames would be drawn off screen.
        Assert.Null(RenderTexture.Active);
        Assert.Null(cam.TargetTexture);
    });

    /// <summary>ImageMagick's <c>identify</c>, where it is installed, reads the file as an image of that size.</summary>
    void IdentifyReads(string path, int width, int height)
    {
        // The format string makes identify print type, width and height on one line, for example
        // "PNG 64 48", which is split on spaces below.
        var start = new System.Diagnostics.ProcessStartInfo("identify", "-format \"%m %w %h\" \"" + path + "\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        System.Diagnostics.Process? child;
        // Start throws Win32Exception when the program cannot be found. The check is then noted in
        // the output and passed over, so a machine without the tool does not fail the test.
        try { child = System.Diagnostics.Process.Start(start); }
        catch (System.ComponentModel.Win32Exception)
        {
            output.WriteLine("identify is not installed; " + path + " checked by our own decoding only");
            return;
        }
        using (child)
        {
            // Output is read before waiting for the exit, because a child blocked on a full pipe
            // would never end.
            var said = child!.StandardOutput.ReadToEnd();
            var error = child.StandardError.ReadToEnd();
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, "identify could not read " + path + ": " + error);
            var parts = said.Trim().Split(' ');
            // The type is identify's own name for the format, so .jpg is expected as JPEG; both
            // PNG variants fall to the last case.
            Assert.Equal(Path.GetExtension(path) switch { ".jpg" => "JPEG", ".exr" => "EXR", _ => "PNG" }, parts[0]);
            Assert.Equal((width, height), (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
        }
    }

    [DisplayFact]
    public void The_phone_capture_holds_the_room_as_the_player_sees_it_at_the_views_aspect() => window.Run(() =>
    {
        // Set before Install, whose result can be null, and switched off again in the finally
        // block because the flag is static.
        DeveloperMode.Enabled = true;
        try
        {
            using var app = new Game.Tests.App.PhoneApp();
            // The app runs its own frames, so presenting is hooked in after each of them rather
            // than called here.
            app.AfterFrame = DesktopApp.Present;
            var tools = global::Content.DevTools.DevTools.Install()!;
            app.Start();
            app.TapAnywhere();
            app.Frames(30);
            Assert.Equal(GameStateName.Scanning, app.State);
            tools.Capture.fileFormat = QMCommon.CaptureCamera.FileFormat.PNG;
            tools.Capture.resolution = (640, 640);
            tools.Capture.Capture(Camera.Main!);
            tools.Capture.FinishWrites(wait: true);
            var path = tools.Capture.LastFile!;
            output.WriteLine(path);
            // The requested square keeps its width and the height follows the view: in an 800 by
            // 600 view, 640 * 600 / 800 = 480.
            int height = (int)MathF.Round(640f * Screen.Height / Screen.Width);
            IdentifyReads(path, 640, height);
            var picture = CaptureDecoding.Png(File.ReadAllBytes(path));
            // The room's walls, floor and furniture fill the picture; before it held the content
            // camera alone, black wherever the camera image shows.
            var pixels = picture.GetPixels();
            // A pixel counts as black when its three channels add up to less than 0.08. At 640 by
            // 480 the 5 % limit allows 15,360 of 307,200 pixels.
            float black = pixels.Count(c => c.R + c.G + c.B < 0.08f) / (float)pixels.Length;
            Assert.True(black < 0.05f, $"{black:P0} of the capture is black");
        }
        finally { DeveloperMode.Enabled = false; }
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
            // Gives the log page something to show: a warning, and two equal lines that the list
            // can join into one counted entry.
            Log.Warning("A warning for the log page");
            Log.Info("A plain line");
            Log.Info("A plain line");
            tools.Console.Debug.Show();
            // The page number both selects the page and picks its name for the file, so PageNames
            // must follow the order of the pages.
            for (int page = 0; page < 6; page++)
            {
                tools.Console.Debug.ShowPage(page);
                app.Frames(3);
                Shoot(app.Driver, string.Format(CultureInfo.InvariantCulture, "console-{0}-{1}", page, DevConsoleBuilder.PageNames[page].ToLowerInvariant()));
            }
            // The level list reached the levels page from the running game.
            Assert.True(tools.Console.TestLevels.buttonParent!.ChildCount >= 70);
            // The console is hidden first, so the overlays are pictured over the game alone.
            tools.Console.Debug.Hide();
            tools.Console.Fps.SetVisibility(true);
            tools.FrameTimes.ToggleVisibility();
            app.Frames(30);
            Shoot(app.Driver, "overlay-fps");
            // Set well above the three frames that run until the picture is taken: two here and
            // one inside Shoot.
            tools.Slate.framesLeft = 100;
            app.Frames(2);
            Shoot(app.Driver, "overlay-slate");
            tools.Console.Visuals.toggleTweakLightsPanel!.IsOn = true;
            app.Frames(5);
            Shoot(app.Driver, "overlay-light-tweak-panel");
        }
        finally { DeveloperMode.Enabled = false; }
    });

    /// <summary>Runs a developer scene in the window with the fly camera held still.</summary>
    static Game.Tests.AR.ArWorld OpenScene(string name)
    {
        var world = new Game.Tests.AR.ArWorld(QMCommon.AR.ARPlatformKind.Standalone);
        DevScenes.Register();
        SceneManager.LoadScene(name);
        Assert.True(world.Driver.RunUntil(() => EngineObject.FindObjectOfType<QMCommon.AR.StandaloneCamera>() != null, 10));
        EngineObject.FindObjectOfType<QMCommon.AR.StandaloneCamera>()!.Enabled = false;
        return world;
    }

    static void Frames(Game.Tests.AR.ArWorld world, int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Frame();
            DesktopApp.Present();
        }
    }

    [DisplayFact]
    public void The_mirror_quad_shows_the_picture_above_its_top_edge_upside_down() => window.Run(() =>
    {
        // Read before the scene is opened and put back in the finally block, which runs after the
        // world has been disposed.
        var platform = QMCommon.AR.ARPlatform.Current;
        try
        {
            using var world = OpenScene(DevScenes.Mirror);
            Frames(world, 30);
            var shot = CaptureDecoding.Png(File.ReadAllBytes(Shoot(world.Driver, "sample-mirror")));
            var cam = QMCommon.AR.ARContentCamera.GetInstance()!.scaledCamera!;
            var quad = SceneObject.Find("Mirror")!.Transform;
            // The samples aim at the front faces, 0.2 and 0.15 nearer along Z than the objects'
            // centres, because the front is the part the camera sees.
            var cubeFront = SceneObject.Find("Mirrored cube")!.Transform.Position - new System.Numerics.Vector3(0f, 0f, 0.2f);
            var ballFront = SceneObject.Find("Mirrored ball")!.Transform.Position - new System.Numerics.Vector3(0f, 0f, 0.15f);
            // The quad's top edge is at 0.5 in its own space; projected, it gives the height about
            // which the picture is mirrored.
            float top = cam.WorldToViewportPoint(quad.TransformPoint(new System.Numerics.Vector3(0f, 0.5f, 0f))).Y;
            Color At(System.Numerics.Vector3 p, bool mirrored)
            {
                // A mirrored point lies as far below the edge as the real one lies above it: with
                // the edge at 0.4, a point at 0.6 is looked up at 2 * 0.4 - 0.6 = 0.2.
                var v = cam.WorldToViewportPoint(p);
                return shot.GetPixelBilinear(v.X, mirrored ? 2f * top - v.Y : v.Y);
            }
            // Colours are judged by how far one channel leads the others, not by exact values, so
            // shading on the objects does not matter.
            static bool Red(Color c) => c.R > c.G + 0.2f && c.R > c.B + 0.2f;
            static bool Blue(Color c) => c.B > c.R + 0.2f && c.B > c.G + 0.1f;
            // The objects above the edge, and their mirror images below it, in the quad.
            Assert.True(Red(At(cubeFront, false)), "cube " + At(cubeFront, false));
            Assert.True(Blue(At(ballFront, false)), "ball " + At(ballFront, false));
            Assert.True(Red(At(cubeFront, true)), "the cube's reflection " + At(cubeFront, true));
            Assert.True(Blue(At(ballFront, true)), "the ball's reflection " + At(ballFront, true));
            // Beside the objects the mirror shows the wall, not a copy of them.
            var beside = At(cubeFront + new System.Numerics.Vector3(0.38f, 0f, 0f), true);
            Assert.False(Red(beside) || Blue(beside), "beside " + beside);
        }
        finally { QMCommon.AR.ARPlatform.Current = platform; }
    });

    [DisplayFact]
    public void The_camera_image_sample_dresses_a_cube_in_the_room_behind_it() => window.Run(() =>
    {
        var platform = QMCommon.AR.ARPlatform.Current;
        try
        {
            using var input = ScriptedInputSource.Install();
            using var world = OpenScene(DevScenes.CameraImage);
            var cam = QMCommon.AR.ARCamera.GetInstance()!.GetARCamera()!;
            // Pitches the view by 35 degrees so that the tap point, a quarter of the way up the
            // screen, falls on the floor.
            cam.Transform.LocalRotation = MathX.Euler(35, 0, 0);
            Frames(world, 20);
            // On the floor beside the rug's edge, so the image the cube wears has an edge of its own.
            var tap = new System.Numerics.Vector2(Screen.Width * 0.47f, Screen.Height * 0.25f);
            // Checks first that the point hits a surface; otherwise a miss would only show later
            // as a missing cube.
            Assert.True(QMCommon.AR.ARTouch.GetInstance()!.GetDevice().HitSurface(tap, new QMCommon.AR.ARTouchInfo()), "the floor at " + tap);
            // The touch lasts one frame and is then released, so it makes a single tap; the
            // Assert.Single below expects exactly one cube from it.
            input.SetTouches(tap);
            Frames(world, 1);
            input.ClearTouches();
            Frames(world, 5);
            var copy = Assert.Single(EngineObject.FindObjectsOfType<ApplyScreenshotAndUVs>());
            Shoot(world.Driver, "sample-camera-image-at-the-tap");
            // From one side the cube shows the picture of the moment it appeared, no longer the room behind it.
            var rig = QMCommon.AR.ARCamera.GetInstance()!.GetRootObject()!.Transform;
            // Moves the camera's root object, so the viewpoint shifts while the camera keeps the
            // pitch set above.
            rig.Position += new System.Numerics.Vector3(0.6f, 0.3f, 0f);
            Frames(world, 5);
            Shoot(world.Driver, "sample-camera-image-from-the-side");
            // The cube must wear the very texture object that RealWorldTexture holds, not an equal
            // copy.
            Assert.Same(QMCommon.AR.RealWorldTexture.GetInstance()!.GetTargetTexture(), copy.targetRenderer!.Material!.MainTexture);
        }
        finally { QMCommon.AR.ARPlatform.Current = platform; }
    });

    [DisplayFact]
    public void A_content_shader_whose_program_does_not_build_is_reported_and_draws_unlit() => window.Run(() =>
    {
        using var log = new Dremm.TestSupport.LogCapture();
        using var driver = new HeadlessDriver();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        // The vertex program uses an undeclared name and cannot compile. The fragment program is
        // valid and would paint white, so a green centre proves that the fallback was drawn.
        var broken = Shader.DefineProgram("Test/Broken", new ShaderProgramSource("void main() { gl_Position = nothing; }", "out vec4 o_color; void main() { o_color = vec4(1.0); }"));
        var quad = new SceneObject("Quad");
        quad.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(4f, 4f);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(broken) { Color = new Color(0.1f, 0.8f, 0.2f, 1f) };
        quad.Transform.Position = new System.Numerics.Vector3(0f, 0f, 3f);
        // Shoot draws a further frame, so the broken shader is met in at least two frames, yet the
        // error is expected only once.
        driver.Frame();
        DesktopApp.Present();
        var shot = CaptureDecoding.Png(File.ReadAllBytes(Shoot(driver, "content-shader-broken")));
        var centre = shot.GetPixelBilinear(0.5f, 0.5f);
        // The low limit on red rules out white, whose green channel alone would not be enough to
        // tell the two apart clearly.
        Assert.True(MathF.Abs(centre.G - 0.8f) < 0.05f && centre.R < 0.15f, "drawn unlit in its colour: " + centre);
        Assert.Equal(1, log.Count(LogType.Error, "The shader 'Test/Broken' cannot be used"));
    });
}
