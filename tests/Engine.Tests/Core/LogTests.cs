/*
 * Checks that switching the log off drops Info but not Raw, then restores the static sink and
 * switch so that other tests find them unchanged.
 */
namespace Engine.Tests;

public class LogTests
{
    [Fact]
    public void SwitchSilencesMessagesButNotRaw()
    {
        var seen = new List<string>();
        var oldSink = Log.Sink;
        Log.Sink = (_, m) => seen.Add(m);
        try
        {
            Log.Enabled = false;
            Log.Info("quiet");
            Log.Raw(LogType.Warning, "loud");
            Log.Enabled = true;
            Log.Info("normal");
        }
        finally { Log.Sink = oldSink; Log.Enabled = true; }
        Assert.Equal(new[] { "loud", "normal" }, seen);
    }
}
