using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// A virtual X display (Xvfb) for rendering checks and benchmarks on machines without a screen:
/// started on a free display number when DISPLAY is unset, and stopped again on dispose.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    readonly Process? process;

    VirtualDisplay(Process? p, string display)
    {
        process = p;
        Display = display;
    }

    public string Display { get; }

    /// <summary>
    /// A display to draw on: the one already set (nothing started), or a new Xvfb one. Null with a
    /// reason when there is neither.
    /// </summary>
    public static VirtualDisplay? Acquire(out string? unavailable)
    {
        unavailable = null;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(null, existing);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            unavailable = "no display is set and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        // Xvfb picks a free display number itself and writes it once it accepts connections: two
        // processes starting servers at the same time can then never end up on one display (where
        // the first to finish would take the other's display down with its own).
        // No reset when the last client leaves: a window closed and the next opened at once (tests
        // do) would otherwise connect while the server resets, which fails or crashes.
        var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e)
        {
            unavailable = $"Xvfb could not start: {e.Message}";
            return null;
        }
        if (p == null)
        {
            unavailable = "Xvfb could not start";
            return null;
        }
        string? number = null;
        using var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (number != null || string.IsNullOrWhiteSpace(e.Data)) return;
            number = e.Data.Trim();
            ready.Set();
        };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var sw = Stopwatch.StartNew();
        while (!ready.Wait(20) && sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited) { }
        if (number == null || !int.TryParse(number, out _))
        {
            unavailable = p.HasExited ? "Xvfb exited before it was ready" : "Xvfb did not come up within 10 s";
            if (!p.HasExited) p.Kill();
            p.Dispose();
            return null;
        }
        SetDisplay(":" + number);
        return new VirtualDisplay(p, ":" + number);
    }

    static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return File.Exists("/usr/bin/" + exe) ? "/usr/bin/" + exe : null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeUnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int NativeKill(int pid, int signal);

    const int SigTerm = 15;

    /// <summary>Sets DISPLAY for this process, also for native code (the window library reads it from the C environment).</summary>
    static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (OperatingSystem.IsLinux()) NativeSetEnv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        if (process == null) return;
        try
        {
            if (!process.HasExited)
            {
                // A terminated server removes its lock and socket; a killed one leaves them behind.
                if (OperatingSystem.IsLinux()) NativeKill(process.Id, SigTerm);
                if (!process.WaitForExit(5000))
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", null);
        if (OperatingSystem.IsLinux()) NativeUnsetEnv("DISPLAY");
    }
}
