/*
 * Checks which analytics events the lifecycle reporter sends, and how SimpleTracking.Start wires
 * that reporter to an uploader. Both test classes run on a HeadlessDriver, and a reporter's start
 * events are expected only after a frame has been run. The first class registers a recording
 * tracker and reads the events back from it. The second reads the uploader's pending text instead.
 */
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

public class LifecycleTrackingTests : QMCommonTestBase
{
    readonly RecordingTracker rec = new();

    public LifecycleTrackingTests() => Tracking.RegisterTracker(rec);

    /// <summary>
    /// The platform is assigned before the frame runs, because the start events sent in that frame
    /// already carry it.
    /// </summary>
    LifecycleTracking StartReporter(HeadlessDriver d, string? platform = null)
    {
        var l = new SceneObject("lifecycle").AddComponent<LifecycleTracking>();
        l.platform = platform;
        d.Frame();
        return l;
    }

    [Theory]
    [InlineData(null, new[] { "core_app_install", "core_app_start" })]
    [InlineData("1.1.3.88069", new[] { "core_app_start" })]
    [InlineData("1.0.0.1", new[] { "core_app_update", "core_app_start" })]
    public void StartReportsInstallUpdateOrPlainStart(string? storedVersion, string[] expected)
    {
        // A null case leaves product_version unwritten, which is what makes the start count as an
        // install. A stored version equal to the running one gives a plain start, and a different
        // one gives an update.
        if (storedVersion != null) Prefs.SetString("product_version", storedVersion);
        using var d = new HeadlessDriver();
        // Counted after the write above, so that only saves made during the start can raise it.
        int saves = Prefs.SaveCount;
        StartReporter(d);

        Assert.Equal(expected, rec.Names);
        Assert.Equal("1.1.3.88069", Prefs.GetString("product_version"));
        Assert.True(Prefs.SaveCount > saves);
        // On a plain start the first event is also the last one, so neither of the next two checks
        // applies.
        var first = rec.Events[0];
        if (first.Name == "core_app_update")
        {
            Assert.Equal(new[] { "previous", "version", "device_model", "platform", "runtime" }, first.Parameters.ConvertAll(p => p.Name));
            Assert.Equal(storedVersion, first["previous"]);
        }
        if (first.Name == "core_app_install")
            Assert.Equal(new[] { "version", "device_model", "platform", "runtime" }, first.Parameters.ConvertAll(p => p.Name));
        var start = rec.Events[^1];
        Assert.Equal(new[] { "device_model", "platform", "runtime" }, start.Parameters.ConvertAll(p => p.Name));
        Assert.Equal(Application.DeviceModel, start["device_model"]);
        Assert.Equal(Application.Platform, start["platform"]);
        Assert.Equal(Application.Platform, start["runtime"]);
        Assert.All(rec.Events, e => Assert.Equal(1, e.Submits));
    }

    [Fact]
    public void TheConfiguredPlatformNameIsReported()
    {
        using var d = new HeadlessDriver();
        StartReporter(d, "Android");
        Assert.Equal("Android", rec.Events[^1]["platform"]);
        Assert.Equal(Application.Platform, rec.Events[^1]["runtime"]);
    }

    [Fact]
    public void PauseResumeAndStop()
    {
        using var d = new HeadlessDriver();
        var l = StartReporter(d);
        // Drops the start events, so the final list holds only what the calls below cause.
        rec.Events.Clear();

        // A resume with no pause before it reports nothing, and neither does a second quit. The
        // five calls in this test therefore give three events.
        l.OnApplicationPause(false);
        Assert.Empty(rec.Events);
        l.OnApplicationPause(true);
        l.OnApplicationPause(false);
        l.OnApplicationQuit();
        l.OnApplicationQuit();
        Assert.Equal(new[] { "core_app_pause", "core_app_unpause", "core_app_stop" }, rec.Names);
        Assert.All(rec.Events, e => Assert.Empty(e.Parameters));
    }

    [Fact]
    public void TheReporterIsKeptAcrossSceneLoads()
    {
        using var d = new HeadlessDriver();
        // The target scene is registered with an empty builder, so nothing in it could stand in
        // for the reporter that has to survive the load.
        SceneManager.Register("Other", _ => { });
        var l = StartReporter(d);
        SceneManager.LoadScene("Other");
        d.Frame();
        Assert.True(l.IsAlive);
    }
}

public class SimpleTrackingTests : QMCommonTestBase
{
    [Fact]
    public void StartPutsUploaderAndReporterOnOnePersistentObject()
    {
        using var d = new HeadlessDriver();
        SceneManager.Register("Other", _ => { });
        SimpleTracking.Start(new SimpleTracking.Settings { productName = "dremm", platform = "Desktop" });

        var go = SceneObject.Find("Tracking");
        Assert.NotNull(go);
        var up = go!.GetComponent<HTTPTracking>();
        var life = go.GetComponent<LifecycleTracking>();
        Assert.NotNull(up);
        Assert.Equal("Desktop", life!.platform);
        Assert.Same(up, Tracking.CurrentTracker);
        Assert.Equal("dremm", Tracking.GetProduct());

        // The start report is in the uploader's first batch.
        d.Frame();
        // The surrounding spaces make the event name match as a whole word, not as part of a
        // longer name.
        Assert.Contains(" core_app_install ", up!.PendingText);
        Assert.Contains(" core_app_start ", up.PendingText);
        Assert.Contains("platform=Desktop", up.PendingText);

        // A second start only logs: the product stays "dremm", and the count at the end shows that
        // no second uploader was added.
        SimpleTracking.Start(new SimpleTracking.Settings { productName = "other", platform = "x" });
        Assert.True(HasLog("SimpleTracking.Start: already started"));
        Assert.Equal("dremm", Tracking.GetProduct());

        SceneManager.LoadScene("Other");
        d.Frame();
        Assert.True(up.IsAlive);
        Assert.Single(EngineObject.FindObjectsOfType<HTTPTracking>());
    }
}
