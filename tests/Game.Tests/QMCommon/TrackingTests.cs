/*
 * Tests the tracking facade and the tracker that checks for misuse. Tracking is static and holds
 * one current tracker: none at first, then the first registered, then a MultiTracker that passes
 * calls on to several. An event is built by chaining, from Track through AddParameter to Submit,
 * and the tests follow such chains into RecordingTrackers to see what arrived.
 * ErrorCheckingTracker enforces the order of that chain and throws on a breach. The base class
 * resets the static trackers around each test, so each starts with nothing registered.
 */
using System.Text.RegularExpressions;
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

public class TrackingFacadeTests : QMCommonTestBase
{
    /// <summary>
    /// Callers need no null check when nothing is registered: Track returns one shared event whose
    /// AddParameter returns itself, so a chain of any length ends where it began.
    /// </summary>
    [Fact]
    public void WithoutTrackerEventsFallIntoTheSharedDummy()
    {
        var e = Tracking.Track("play_level_end");
        Assert.Same(DummyEvent.instance, e);
        Assert.Same(e, e.AddParameter("a", "x").AddParameter("b", 1).AddParameter("c", 1f).AddParameter("d", 1.0).AddParameter("e", true));
        e.Submit();
        Assert.Equal("DummyEvent", e.ToString());
    }

    /// <summary>
    /// The second registration replaces the single tracker with a fan-out holding both, in order of
    /// registration. The third extends that same fan-out, so a reference to it stays valid.
    /// </summary>
    [Fact]
    public void RegistrationGoesFromOneTrackerToOneFanOutThatGrows()
    {
        var a = new RecordingTracker("a");
        var b = new RecordingTracker("b");
        var c = new RecordingTracker("c");

        Tracking.RegisterTracker(a);
        Assert.Same(a, Tracking.CurrentTracker);

        Tracking.RegisterTracker(b);
        var multi = Assert.IsType<MultiTracker>(Tracking.CurrentTracker);
        Assert.Equal(new Tracking.Tracker[] { a, b }, multi.trackers);

        Tracking.RegisterTracker(c);
        Assert.Same(multi, Tracking.CurrentTracker);
        Assert.Equal(new Tracking.Tracker[] { a, b, c }, multi.trackers);

        Tracking.Track("scan").AddParameter("n", 3).Submit();
        foreach (var t in new[] { a, b, c })
        {
            var ev = Assert.Single(t.Events);
            Assert.Equal("scan", ev.Name);
            // The value arrives as an int, so the fan-out passes it on through the matching
            // overload and does not turn it into text.
            Assert.Equal(3, ev["n"]);
            Assert.Equal(1, ev.Submits);
        }
    }

    /// <summary>
    /// A fan-out registered first is used as it is, not wrapped in another one. Its list then holds
    /// just the later tracker.
    /// </summary>
    [Fact]
    public void AFirstTrackerThatIsAFanOutReceivesLaterRegistrations()
    {
        var own = new MultiTracker();
        var a = new RecordingTracker();
        Tracking.RegisterTracker(own);
        Tracking.RegisterTracker(a);
        Assert.Same(own, Tracking.CurrentTracker);
        Assert.Equal(new Tracking.Tracker[] { a }, own.trackers);
    }

    /// <summary>
    /// Registering the same tracker again is ignored both while it is the single one and once it
    /// sits in a fan-out. Without that check its events would be recorded twice.
    /// </summary>
    [Fact]
    public void ATrackerRegisteredTwiceGetsEachEventOnce()
    {
        var a = new RecordingTracker("a");
        var b = new RecordingTracker("b");
        Tracking.RegisterTracker(a);
        Tracking.RegisterTracker(a);
        Assert.Same(a, Tracking.CurrentTracker);
        Tracking.RegisterTracker(b);
        Tracking.RegisterTracker(a);
        Tracking.RegisterTracker(b);

        Tracking.Track("x").AddParameter("p", "v").Submit();
        Assert.Single(a.Events);
        Assert.Single(b.Events);
        Assert.Single(a.Events[0].Parameters);
    }

    /// <summary>
    /// The fan-out event holds the events of the trackers present when Track was called. One
    /// registered in the middle of the chain never received a Track, so it gets nothing of this
    /// event.
    /// </summary>
    [Fact]
    public void ATrackerAddedAfterAnEventBeganMissesThatEvent()
    {
        var a = new RecordingTracker("a");
        var b = new RecordingTracker("b");
        Tracking.RegisterTracker(a);
        Tracking.RegisterTracker(b);
        var ev = Tracking.Track("x");
        var late = new RecordingTracker("late");
        Tracking.RegisterTracker(late);
        ev.AddParameter("p", 1).Submit();
        Assert.Empty(late.Events);
        Assert.Equal(1, a.Events[0].Submits);
    }

    /// <summary>
    /// In a fan-out a failure is logged and contained at each of the three steps: Track,
    /// AddParameter and Submit. The other trackers still get the whole event, and the caller sees
    /// no exception.
    /// </summary>
    [Fact]
    public void FanOutContainsEveryFailureOfOneTrackerAndTheOthersGetEverything()
    {
        var bad = new RecordingTracker("bad") { FailTrack = true };
        var good = new RecordingTracker("good");
        Tracking.RegisterTracker(bad);
        Tracking.RegisterTracker(good);

        Tracking.Track("first").AddParameter("p", 1).Submit();
        Assert.True(HasLog(LogType.Error, "Failed to track using \"bad\": track failed"));
        Assert.Equal(1, good.Events[0].Submits);

        // Still registered and asked again; now its parameters and submits fail instead.
        bad.FailTrack = false;
        // These settings are copied when an event starts, so they have to be set before the next
        // Track.
        bad.FailOnParameter = _ => new InvalidOperationException("bad parameter");
        bad.FailSubmit = true;
        var chain = Tracking.Track("second");
        chain.AddParameter("a", "x").AddParameter("b", 2).AddParameter("c", 0.5f).AddParameter("d", 0.25).AddParameter("e", false).Submit();

        // Index 1 because good also received "first", the event for which bad threw in Track.
        var got = good.Events[1];
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, got.Parameters.ConvertAll(p => p.Name));
        Assert.Equal(1, got.Submits);
        // The quoted name is the event's own text, "event second", not the bare event name.
        Assert.True(HasLog(LogType.Error, "Failed to add parameter \"a\" to event \"event second\": bad parameter"));
        Assert.True(HasLog(LogType.Error, "Failed to submit event \"event second\": submit failed"));
    }

    /// <summary>
    /// A single tracker is called directly, without the fan-out that contains failures, so its
    /// exception comes through to the caller.
    /// </summary>
    [Fact]
    public void ASingleTrackerFailureReachesTheCaller()
    {
        Tracking.RegisterTracker(new RecordingTracker { FailTrack = true });
        Assert.Throws<InvalidOperationException>(() => Tracking.Track("x"));
    }

    /// <summary>
    /// Reading the product before it is set is an error, not an empty result; setting it again
    /// replaces the value. The version must be the same by each of the routes compared here.
    /// </summary>
    [Fact]
    public void ProductAndVersion()
    {
        var e = Assert.Throws<InvalidOperationException>(Tracking.GetProduct);
        Assert.Equal("Product ID not set", e.Message);
        Tracking.SetProduct("one");
        Tracking.SetProduct("two");
        Assert.Equal("two", Tracking.GetProduct());
        Assert.Equal("1.1.3.88069", Tracking.GetVersion());
        Assert.Equal(QMVersion.VERSION, VersionInformation.Version);
        Assert.Equal(Tracking.GetVersion(), VersionInformation.Version);
    }

    [Fact]
    public void InstallationIdIsMadeOnceSavedAtOnceAndKeptAcrossRuns()
    {
        // The count is taken first, since what matters is how many saves the id itself causes:
        // exactly one, on creation.
        int saves = Prefs.SaveCount;
        var id = Tracking.GetUserId();
        // The usual GUID layout in lower case, without braces.
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), id);
        Assert.Equal(id, Prefs.GetString("installationId"));
        Assert.Equal(saves + 1, Prefs.SaveCount);
        Assert.Equal(id, Tracking.GetUserId());

        // A later run reads it back from the store.
        Tracking.ResetForTests();
        Assert.Equal(id, Tracking.GetUserId());
        Assert.Equal(saves + 1, Prefs.SaveCount);
    }
}

public class ErrorCheckingTrackerTests : QMCommonTestBase
{
    /// <summary>
    /// Each row holds a label for the failure text, the misuse and the exact message expected. The
    /// messages show the tracker's rules: one open event at a time, one value per name, and nothing
    /// after Submit.
    /// </summary>
    public static TheoryData<string, Action<ErrorCheckingTracker>, string> Misuses => new()
    {
        {
            "second Track before Submit",
            t => { t.Track("a"); t.Track("b"); },
            "Starting new event \"b\" before submitting previous event \"a\" - did you forget to call Submit?"
        },
        {
            "same name twice, same value",
            t => t.Track("a").AddParameter("p", "1").AddParameter("p", "1"),
            "Parameter \"p\" set multiple times with values \"1\" and \"1\""
        },
        {
            "int and text under one name",
            t => t.Track("a").AddParameter("p", 5).AddParameter("p", "x"),
            "Parameter \"p\" set multiple times with values \"5\" and \"x\""
        },
        {
            "parameter after Submit",
            t => { var e = t.Track("a"); e.Submit(); e.AddParameter("p", true); },
            "Event \"a\" already submitted"
        },
        {
            "second Submit",
            t => { var e = t.Track("a"); e.Submit(); e.Submit(); },
            "Event \"a\" submitted more than once"
        },
    };

    /// <summary>
    /// Each row gets a new tracker, since an event left open by one misuse would trigger the
    /// "before submitting" failure in the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misuses))]
    public void EachMisuseRaisesItsFailure(string what, Action<ErrorCheckingTracker> misuse, string message)
    {
        var t = new ErrorCheckingTracker();
        var e = Assert.Throws<ErrorCheckingTracker.Failure>(() => misuse(t));
        // Compared by hand, so that a mismatch reports the label of the row and the message
        // actually raised.
        Assert.True(e.Message == message, what + ": " + e.Message);
    }

    [Fact]
    public void TheOneChainPatternPasses()
    {
        var t = new ErrorCheckingTracker();
        var e = t.Track("a").AddParameter("s", "x").AddParameter("i", 1).AddParameter("f", 1f).AddParameter("d", 2.0).AddParameter("b", true);
        e.Submit();
        // The same event name may be used again once the earlier event is submitted; the rule
        // concerns open events, not names.
        var next = t.Track("a");
        Assert.Equal("ErrorCheckingTracker event a", next.ToString());
        // Parameters are kept as text, so the bool true is stored as "True". This is also why 5
        // and "x" under one name can be reported together.
        Assert.Equal("True", ((ErrorCheckingTracker.ErrorCheckingEvent)e).parameters["b"]);
    }

    /// <summary>
    /// Adding the component does not register it as the current tracker, and a direct Track throws
    /// with a message naming the missing symbol.
    /// </summary>
    [Fact]
    public void PlaceholderTrackerAlwaysFails()
    {
        using var d = new HeadlessDriver();
        var f = new SceneObject("fb").AddComponent<FirebaseTracking>();
        var e = Assert.Throws<InvalidOperationException>(() => f.Track("x"));
        Assert.Equal("Trying to use Firebase without USE_FIREBASE defined!", e.Message);
        Assert.Null(Tracking.CurrentTracker);
    }
}
