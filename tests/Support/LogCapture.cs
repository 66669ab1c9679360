/*
 * Swaps the static log sink for one that appends to Lines under a lock, which the queries also
 * take, so lines may arrive from other threads meanwhile. Nested captures must be disposed newest
 * first, or an older sink is restored too early.
 */
using Engine;

namespace Dremm.TestSupport;

/// <summary>Collects the engine's log lines for its lifetime (logging switched on) and puts the previous sink back.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogType, string> previous;
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the switch before it is
    /// turned on.
    /// </summary>
    readonly bool previousEnabled = Log.Enabled;
    public readonly List<(LogType Type, string Message)> Lines = new();

    public LogCapture()
    {
        previous = Log.Sink;
        Log.Enabled = true;
        Log.Sink = (t, m) => { lock (Lines) Lines.Add((t, m)); };
    }

    public List<string> Of(LogType type)
    {
        lock (Lines) return Lines.Where(e => e.Type == type).Select(e => e.Message).ToList();
    }

    public int Count(LogType type, string contains)
    {
        lock (Lines) return Lines.Count(l => l.Type == type && l.Message.Contains(contains, StringComparison.Ordinal));
    }

    public bool Has(LogType type, string contains) => Count(type, contains) > 0;

    public List<string> Errors => Of(LogType.Error);
    public List<string> Warnings => Of(LogType.Warning);

    public void Dispose()
    {
        Log.Sink = previous;
        Log.Enabled = previousEnabled;
    }
}
