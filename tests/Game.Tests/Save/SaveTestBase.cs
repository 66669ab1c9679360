using Engine;
using QMCommon;

namespace Game.Tests.Save;

/// <summary>
/// An in-memory preference store, no analytics trackers and a captured engine log for each test;
/// everything is put back afterwards.
/// </summary>
public abstract class SaveTestBase : IDisposable
{
    protected readonly MemoryPreferenceStore Prefs = new();
    readonly LogCapture logs = new();
    protected List<(LogType Type, string Message)> Logged => logs.Lines;

    protected SaveTestBase()
    {
        Preferences.Store = Prefs;
        Tracking.ResetForTests();
    }

    protected List<string> Errors => Logged.FindAll(l => l.Type == LogType.Error).ConvertAll(l => l.Message);

    public virtual void Dispose()
    {
        Tracking.ResetForTests();
        Preferences.Store = null!;
        logs.Dispose();
        GC.SuppressFinalize(this);
    }
}
