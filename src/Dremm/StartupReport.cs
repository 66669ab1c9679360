using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Dremm;

/// <summary>
/// With DREMM_STARTUP_REPORT set to a file, the executable writes there when its window opened,
/// when it drew its first frame, when its renderer and its scene were built and when it reached the
/// title (the logos done): milliseconds since the process started and resident memory in
/// megabytes, one line each. It quits at the title. For the start-up benchmark.
/// </summary>
static class StartupReport
{
    static Action<string>? note;

    /// <summary>A line for a moment of the start-up (when a report is being written).</summary>
    public static void Mark(string what) => note?.Invoke(what);

    public static void Install()
    {
        var path = Environment.GetEnvironmentVariable("DREMM_STARTUP_REPORT");
        if (string.IsNullOrEmpty(path)) return;
        var started = Process.GetCurrentProcess().StartTime;
        var lines = new List<string>();
        note = Note;
        void Note(string what)
        {
            var proc = Process.GetCurrentProcess();
            double ms = (DateTime.Now - started).TotalMilliseconds;
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:F0} {2:F0}", what, ms, proc.WorkingSet64 / (1024.0 * 1024.0)));
            File.WriteAllLines(path, lines);
        }
        DesktopApp.WindowOpened += () => Note("window");
        bool first = false, title = false;
        DremmEntryPoint? entry = null;
        DesktopApp.FramePresented += () =>
        {
            if (!first) { first = true; Note("first-frame"); }
            entry ??= EngineObject.FindObjectOfType<DremmEntryPoint>();
            if (entry == null) return;
            var state = entry.dremmContext.currentGameStateName;
            if (!title && entry.IsStarted && state == GameStateName.TitleScreen)
            {
                title = true;
                Note("title");
                Host.RequestQuit();
            }
        };
    }
}
