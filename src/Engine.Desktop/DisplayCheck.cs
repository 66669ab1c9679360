using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all. The windowing library crashes the process when it finds
/// no display, so the executable asks here first and can stop with a message instead.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the window has its own (<see cref="Release"/>): an X
/// server resets when its last client leaves, and a window library connecting during that reset
/// can crash.
/// </remarks>
public static unsafe class DisplayCheck
{
    static readonly Lock gate = new();
    static nint x11, connection, close;
    static string? connectedTo;

    /// <summary>Null when a display answers; otherwise why the window cannot open.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display is set (DISPLAY is empty); run it on a desktop or under a virtual display such as xvfb-run";
        lock (gate)
        {
            if (connection != 0 && connectedTo == display) return null;
            // Kept loaded: the window library loads it again right after.
            if (x11 == 0 && !NativeLibrary.TryLoad("libX11.so.6", out x11))
                return "the X11 client library (libX11.so.6) is not installed";
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out close))
                return "the X11 client library (libX11.so.6) is unusable";
            ReleaseLocked();
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try { connection = ((delegate* unmanaged<nint, nint>)open)(name); }
            finally { Marshal.FreeCoTaskMem(name); }
            if (connection == 0) return $"the display '{display}' does not answer";
            connectedTo = display;
            return null;
        }
    }

    /// <summary>Closes the probe's connection (once the window holds its own).</summary>
    public static void Release()
    {
        lock (gate) ReleaseLocked();
    }

    static void ReleaseLocked()
    {
        if (connection == 0) return;
        ((delegate* unmanaged<nint, int>)close)(connection);
        connection = 0;
        connectedTo = null;
    }
}
