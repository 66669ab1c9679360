using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// A quiet look for a sound device before the audio library opens one. Without a device the
/// library's own back ends (the kernel sound library above all) print dozens of configuration
/// errors; when the look finds none they are muted for the attempt, and the game's own one-line
/// notice is all that shows.
/// </summary>
internal static unsafe class SoundDeviceProbe
{
    /// <summary>Whether a device may answer: a sound card node, or a sound server's socket.</summary>
    internal static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return false;
    }

    /// <summary>
    /// Mutes the kernel sound library's error printer and the audio library's warnings until
    /// disposed. Does nothing where the library is not installed.
    /// </summary>
    internal static IDisposable Mute() => new Muted();

    sealed class Muted : IDisposable
    {
        readonly nint setHandler;
        readonly nint library;

        public Muted()
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
            if (NativeLibrary.TryLoad("libasound.so.2", out library) &&
                NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out setHandler))
                ((delegate* unmanaged<nint, int>)setHandler)((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
            else setHandler = 0;
        }

        public void Dispose()
        {
            // A null handler puts the library's own printer back.
            if (setHandler != 0) ((delegate* unmanaged<nint, int>)setHandler)(0);
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        }
    }

    // The printer's C form takes variable arguments after these; they are left unread.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
