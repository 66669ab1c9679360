using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all. The windowing library crashes the process when it finds
/// no display, so the executable asks here first and can stop with a message instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise why the window cannot open.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display is set (DISPLAY is empty); run it on a desktop or under a virtual display such as xvfb-run";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        // Kept loaded: the window library loads it again right after.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "the X11 client library (libX11.so.6) is unusable";
        unsafe
        {
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<nint, nint>)open)(name);
                if (connection == 0) return $"the display '{display}' does not answer";
                ((delegate* unmanaged<nint, int>)close)(connection);
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
        return null;
    }
}
