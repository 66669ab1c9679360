using Raylib_cs;

namespace Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Dremm";
    public bool Resizable { get; set; } = true;
    /// <summary>Frames per second the loop waits for (0: as fast as it can).</summary>
    public int TargetFps { get; set; } = 60;
    public bool VSync { get; set; }
    /// <summary>Smoothed edges of what the cameras draw: multisampled on a graphics card, smoothed after drawing on a software rasteriser.</summary>
    public bool Msaa { get; set; } = true;
    public bool Hidden { get; set; }
    /// <summary>Run this many frames and stop (0: until the window closes or the game quits).</summary>
    public int Frames { get; set; }
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// When set, the window shows a frame of this colour the moment it opens, before the renderer
    /// builds its programs and the game builds its scenes (the colour the game's first frame starts from).
    /// </summary>
    public Color? FirstFrame { get; set; }
    /// <summary>
    /// When set, the renderer's programs are not run through their drawing states when the window
    /// opens (a software rasteriser builds its code for each there): <see cref="DesktopApp.WarmUp"/>
    /// does it later, behind a first screen that needs only a few of them.
    /// </summary>
    public bool WarmUpLater { get; set; }
}

/// <summary>
/// The desktop window and its loop. Each frame: the window's size goes to <see cref="Screen"/>,
/// <see cref="Host.RunFrame"/> runs the engine's frame (its render pass draws the cameras, the
/// overlays of <see cref="DesktopServices"/> and the GUI pass), then the frame is shown and input
/// is polled for the next one. Escape does not close the window; the window's close button does.
/// </summary>
public static class DesktopApp
{
    static DesktopRenderer? renderer;
    static bool drawing;
    static bool focused = true, minimized;

    public static bool IsOpen => renderer != null;

    /// <summary>Puts the window's renderer back as the drawing backend (tests swap backends).</summary>
    internal static void AttachRenderer()
    {
        if (renderer != null) RenderPipeline.SetBackend(renderer);
    }

    /// <summary>Opens the window and installs the renderer and the desktop services.</summary>
    public static void Open(DesktopOptions options)
    {
        if (renderer != null) return;
        var noDisplay = DisplayCheck.Unavailable();
        if (noDisplay != null) throw new InvalidOperationException("the window could not be opened: " + noDisplay);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync || QualitySettings.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        WindowOpened?.Invoke();
        if (options.FirstFrame is Color first)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(Color32.ToByte(first.R), Color32.ToByte(first.G), Color32.ToByte(first.B), (byte)255));
            Raylib.EndDrawing();
            // The first scene frame's time runs from here: a fade from this colour starts when it is seen.
            Host.FrameShown();
            FramePresented?.Invoke();
        }
        renderer = new DesktopRenderer();
        renderer.Initialise();
        renderer.SmoothEdges = options.Msaa;
        warmedUp = false;
        if (!options.WarmUpLater) WarmUp();
        RenderPipeline.SetBackend(renderer);
        Engine.Font.Backend = new DesktopFonts.Backend();
        Screen.ResolutionRequested += OnResolutionRequested;
        Screen.DisplaySize = static () => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        UpdateScreen();
        DesktopServices.Init();
    }

    static bool warmedUp;

    /// <summary>Runs every program of the renderer through its drawing states once (at most once per window).</summary>
    public static void WarmUp()
    {
        if (renderer == null || warmedUp) return;
        warmedUp = true;
        renderer.WarmUp();
    }

    /// <summary>Shuts the desktop services down and closes the window.</summary>
    public static void Close()
    {
        if (renderer == null) return;
        if (drawing) { Raylib.EndDrawing(); drawing = false; }
        DesktopServices.Shutdown();
        Screen.ResolutionRequested -= OnResolutionRequested;
        Screen.DisplaySize = null;
        RenderPipeline.SetBackend(null);
        Engine.Font.Backend = null;
        renderer.Shutdown();
        renderer = null;
        Raylib.CloseWindow();
    }

    static void OnResolutionRequested(int w, int h, bool fullScreen)
    {
        Raylib.SetWindowSize(w, h);
        if (fullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        UpdateScreen();
    }

    static void UpdateScreen()
    {
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var dpi = Raylib.GetWindowScaleDPI();
        Screen.Dpi = 96f * MathF.Max(1f, dpi.X);
    }

    /// <summary>Called by the renderer when the frame's drawing starts.</summary>
    internal static void BeginDrawingFrame()
    {
        if (drawing) return;
        Raylib.BeginDrawing();
        drawing = true;
    }

    /// <summary>Shows the frame drawn so far and polls input for the next one.</summary>
    public static void Present()
    {
        if (drawing)
        {
            RenderProfile.Enter(RenderStage.Present);
            Raylib.EndDrawing();
            drawing = false;
            RenderProfile.Stop();
            FramePresented?.Invoke();
        }
        else Raylib.PollInputEvents();
    }

    /// <summary>After a drawn frame went to the window.</summary>
    public static event Action? FramePresented;

    /// <summary>After the window opened, before the renderer builds its programs.</summary>
    public static event Action? WindowOpened;

    /// <summary>One frame of the loop. False once the window asks to close or the game asked to quit.</summary>
    public static bool Step()
    {
        if (renderer == null) return false;
        // Closing the window is a quit like any other: handlers may refuse it (an upload still
        // running), and the loop runs on until they let it go; the close flag keeps asking.
        if (Raylib.WindowShouldClose()) Application.Quit();
        UpdateScreen();
        bool f = Raylib.IsWindowFocused();
        if (f != focused) { focused = f; Host.SetApplicationFocus(f); }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimized) { minimized = m; Host.SetApplicationPause(m); }
        Host.RunFrame();
        Present();
        return !Host.QuitRequested;
    }

    /// <summary>
    /// Opens the window, lets <paramref name="setup"/> build the scene, runs the loop and closes.
    /// Returns the process exit code: 1 when a screenshot was asked for and not written.
    /// </summary>
    public static int Run(DesktopOptions options, Action? setup = null)
    {
        Open(options);
        int frame = 0;
        ScreenCapture.lastWritten = null;
        try
        {
            setup?.Invoke();
            while (true)
            {
                frame++;
                bool last = options.Frames > 0 && frame >= options.Frames;
                if (last && options.ScreenshotPath != null) ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
                if (!Step()) break;
                if (last) break;
            }
        }
        finally
        {
            Close();
        }
        // A screenshot asked for and not written is a failed run, whatever stopped it.
        if (options.ScreenshotPath != null && ScreenCapture.lastWritten != options.ScreenshotPath)
        {
            Console.Error.WriteLine(options.Frames > 0 && frame < options.Frames
                ? $"the screenshot '{options.ScreenshotPath}' was not taken: the game stopped at frame {frame} of {options.Frames}"
                : $"the screenshot '{options.ScreenshotPath}' could not be written");
            return 1;
        }
        return 0;
    }
}
