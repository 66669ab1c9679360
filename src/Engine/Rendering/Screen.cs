using System.Numerics;

namespace Engine;

/// <summary>
/// The window's drawable area in pixels. Screen positions are measured from the bottom-left corner
/// with y upward, as the cameras' conversions use them. The desktop backend keeps the size current;
/// headless runs see 1280×720 unless told otherwise.
/// </summary>
public static class Screen
{
    static int width = 1280, height = 720;
    static Rect? safeArea;

    static Screen() => Host.Resetting += Reset;

    /// <summary>The display's own size (the window's), which a reset returns to; 1280×720 headless.</summary>
    internal static Func<(int width, int height)>? DisplaySize;

    public static int Width => width;
    public static int Height => height;

    /// <summary>Width over height.</summary>
    public static float Aspect => height > 0 ? width / (float)height : 1f;

    /// <summary>Dots per inch of the display (96 on a desktop monitor unless the backend knows better).</summary>
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>The part of the screen not covered by notches or rounded corners (the whole screen on the desktop).</summary>
    public static Rect SafeArea => safeArea ?? new Rect(0, 0, width, height);

    /// <summary>How long the device may idle before dimming. Phones only; kept and ignored here.</summary>
    public static int SleepTimeout { get; set; } = SleepTimeouts.SystemSetting;

    public static bool FullScreen { get; set; }

    /// <summary>Raised after the size changed (backend resize or <see cref="SetResolution"/>).</summary>
    public static event Action? Resized;

    /// <summary>Asks for a window size; headless it takes effect at once.</summary>
    public static void SetResolution(int w, int h, bool fullScreen = false)
    {
        FullScreen = fullScreen;
        if (ResolutionRequested != null) ResolutionRequested(w, h, fullScreen);
        else SetSize(w, h);
    }

    /// <summary>Simulates a device's safe area (null: the whole screen). For layouts under test.</summary>
    public static void SetSafeArea(Rect? area) => safeArea = area;

    internal static event Action<int, int, bool>? ResolutionRequested;

    /// <summary>Set by the backend when the drawable size is known or changes.</summary>
    internal static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        Resized?.Invoke();
    }

    internal static void Reset()
    {
        safeArea = null;
        SleepTimeout = SleepTimeouts.SystemSetting;
        var (w, h) = DisplaySize?.Invoke() ?? (1280, 720);
        SetSize(w, h);
    }
}

/// <summary>Values of <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeouts
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Rendering quality switches that the game tunes at run time.</summary>
public static class QualitySettings
{
    /// <summary>How far from the camera shadows are drawn (world units).</summary>
    public static float ShadowDistance { get; set; } = 50f;

    /// <summary>Edge length of the directional light's shadow map in texels.</summary>
    public static int ShadowResolution { get; set; } = 1024;

    /// <summary>Multisampling of the window (0, 2, 4 or 8); read when the window opens.</summary>
    public static int AntiAliasing { get; set; } = 4;

    /// <summary>0: no vertical sync; 1: every refresh.</summary>
    public static int VSyncCount { get; set; }

    internal static void Reset()
    {
        ShadowDistance = 50f;
        ShadowResolution = 1024;
    }
}

/// <summary>Screen captures written to image files at the end of the frame.</summary>
public static class ScreenCapture
{
    internal static string? pendingPath;
    internal static int pendingSuperSize = 1;
    /// <summary>The last file a capture was written to (null until one was): lets a caller tell a lost capture from a taken one.</summary>
    internal static string? lastWritten;

    /// <summary>
    /// Writes the frame being drawn to a PNG file once it is complete. A super size above 1 scales
    /// the picture up by that factor.
    /// </summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        pendingPath = path;
        pendingSuperSize = Math.Clamp(superSize, 1, 8);
    }
}
