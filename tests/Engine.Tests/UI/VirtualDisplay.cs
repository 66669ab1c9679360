/*
 * Gives window tests an X display. The constructor keeps a DISPLAY that is already set and
 * otherwise looks for an Xvfb binary, tries the display numbers from 140 to 199 and points DISPLAY
 * at the first server whose socket appears. Available tells whether a display can be used, and
 * Reason is filled when it cannot. Dispose undoes only what the constructor did, so a display that
 * was there before is left alone.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.UI;

/// <summary>
/// A display for window tests: the one in DISPLAY when set, else an Xvfb started here (stopped on
/// dispose). <see cref="Reason"/> says why there is none.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    // The window library reads the native environment, which the runtime's copy does not change.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeUnsetEnv(string name);

    /// <summary>
    /// Changes the runtime's copy and the native environment together, so managed and native
    /// readers agree; null removes the variable from both.
    /// </summary>
    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) NativeUnsetEnv("DISPLAY");
        else NativeSetEnv("DISPLAY", value, 1);
    }

    Process? xvfb;
    readonly string? previous;

    public bool Available { get; }
    public string Reason { get; } = "";

    public VirtualDisplay(int width = 1280, int height = 720)
    {
        previous = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(previous))
        {
            Available = true;
            return;
        }
        var exe = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (exe == null)
        {
            Reason = "no DISPLAY is set and Xvfb is not installed";
            return;
        }
        for (int n = 140; n < 200; n++)
        {
            // A lock file or a socket marks the number as taken, even if its server has died.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p == null) continue;
            // The empty handlers drain the redirected pipes; left unread, a full pipe would block
            // the server.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Waits up to five seconds for the socket, and stops early if the server exits, as it
            // does when another process took the number first.
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            xvfb = p;
            SetDisplay($":{n}");
            Available = true;
            return;
        }
        Reason = "Xvfb could not be started";
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        // Restored before the kill, so DISPLAY does not name a server that is going away.
        SetDisplay(previous);
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }
}
