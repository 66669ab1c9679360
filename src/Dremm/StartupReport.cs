using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Dremm;

/// <summary>
/// With DREMM_STARTUP_REPORT set to a file, the executable writes there when its window opened,
/// when it drew its first frame, when it reached the title (the logos done) (and, started into a level, when the
/// level had played for two seconds): milliseconds since the process started and resident memory
/// in megabytes, one line each. It quits after the last of them. For the start-up benchmark.
/// </summary>
static class StartupReport
{
    static Action<string>? note;

    /// <summary>A line for a moment of the start-up (when a report is being written).</summary>
    public static void Mark(string what) => note?.Invoke(what);

    public static void Install(bool intoLevel)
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
        int playFrames = 0;
        DremmEntryPoint? entry = null;
        bool started0 = false;
        GameStateName last = (GameStateName)(-1);
        DesktopApp.FramePresented += () =>
        {
            if (!first) { first = true; Note("first-frame"); }
            entry ??= EngineObject.FindObjectOfType<DremmEntryPoint>();
            if (entry == null) return;
            var state = entry.dremmContext.currentGameStateName;
            if (entry.IsStarted != started0 || state != last) { started0 = entry.IsStarted; last = state; Note($"state-{state}-{entry.IsStarted}"); }
            if (!title && entry.IsStarted && state == GameStateName.TitleScreen)
            {
                title = true;
                Note("title");
                if (!intoLevel) Host.RequestQuit();
            }
            if (intoLevel && state == GameStateName.Ingame_Play && ++playFrames == 120)
            {
                Note("level");
                Host.RequestQuit();
            }
        };
    }
}
