/*
 * Exercises the static Application class: the quit sequence, the opening of URLs and the choice of
 * data folder. Its handlers and sinks, like Preferences.Store, are process-wide state, so a test
 * assigns them freely and relies on Dispose, which xUnit calls after the test, to clear them.
 * Environment variables are changed inside an EnvScope and log output is read through a
 * LogCapture.
 */
namespace Engine.Tests.Data;

public sealed class ApplicationTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose()
    {
        Application.ResetForTests();
        Preferences.Store = null;
        dir.Dispose();
    }

    [Fact]
    public void AQuitGoesAheadOnlyWhenNoHandlerRefusesAndThenHappensOnce()
    {
        var prefs = new MemoryPreferenceStore();
        Preferences.Store = prefs;
        var events = new List<string>();
        bool allow = false;
        // The lambda captures the variable allow, not its value, so setting it to true further
        // down changes the answer without a new subscription.
        Func<bool> refuser = () => { events.Add("asked A"); return allow; };
        Application.WantsToQuit += refuser;
        Application.WantsToQuit += () => { events.Add("asked B"); return true; };
        Application.Quitting += () => events.Add("quitting");
        Application.QuitHandler = () => events.Add("handler");

        Application.Quit();
        // B is still asked after A has refused. A refused quit raises no Quitting, runs no handler
        // and saves no preferences.
        Assert.Equal(new[] { "asked A", "asked B" }, events);
        Assert.Equal(0, prefs.SaveCount);

        events.Clear();
        allow = true;
        Application.Quit();
        // The second call must add nothing: the list below holds a single pass and SaveCount stays
        // at 1.
        Application.Quit();
        Assert.Equal(new[] { "asked A", "asked B", "quitting", "handler" }, events);
        Assert.Equal(1, prefs.SaveCount);
    }

    [Fact]
    public void TheDefaultQuitHandlerMarksTheRequestAndAThrowingHandlerDoesNotBlockIt()
    {
        // A handler that throws counts as not refusing, so the quit goes on and the exception is
        // logged once.
        Application.WantsToQuit += () => throw new InvalidOperationException("broken handler");
        using var log = new LogCapture();
        Assert.False(Application.IsQuitRequested);
        Application.Quit();
        Assert.True(Application.IsQuitRequested);
        Assert.Single(log.Of(LogType.Exception));
    }

    [Fact]
    public void UrlsGoToTheSinkAndTheDefaultOnlyLogsThem()
    {
        var opened = new List<string>();
        Application.UrlSink = opened.Add;
        Application.OpenURL("https://example.org/privacy");
        Assert.Equal(new[] { "https://example.org/privacy" }, opened);

        // Drops the sink set above, so the next call takes the default path.
        Application.ResetForTests();
        using var log = new LogCapture();
        Application.OpenURL("https://example.org/terms");
        Assert.Contains(log.Of(LogType.Log), m => m.Contains("https://example.org/terms"));
    }

    [Fact]
    public void TheDataFolderFollowsTheEnvironmentAndIsCreated()
    {
        using (new EnvScope(Application.DataDirVariable, dir["override"]))
        {
            Assert.Equal(dir["override"], Application.PersistentDataPath);
            Assert.True(Directory.Exists(dir["override"]));
        }
        if (!OperatingSystem.IsLinux()) return;
        // A null value removes the variable, which would otherwise take precedence over
        // XDG_DATA_HOME.
        using (new EnvScope(Application.DataDirVariable, null))
        using (new EnvScope("XDG_DATA_HOME", dir["xdg"]))
            Assert.Equal(Path.Combine(dir["xdg"], "Dremm"), Application.PersistentDataPath);
    }

    [Fact]
    public void ARelativeDataFolderIsResolvedAgainstTheWorkingDirectoryAndSaidOnce()
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, dir["relative"]);
        // GetRelativePath returns the full path when the two folders have different roots; the
        // test would then prove nothing, so it stops here.
        Assert.False(Path.IsPathRooted(relative));
        using var log = new LogCapture();
        using (new EnvScope(Application.DataDirVariable, relative))
        {
            Assert.Equal(dir["relative"], Application.PersistentDataPath);
            // The repeated read is what shows that the warning is given once and not per read.
            Assert.Equal(dir["relative"], Application.PersistentDataPath);
        }
        var told = Assert.Single(log.Of(LogType.Warning), m => m.Contains(Application.DataDirVariable));
        Assert.Contains("'" + dir["relative"] + "'", told);
    }
}
