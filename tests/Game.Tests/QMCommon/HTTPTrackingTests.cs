/*
 * Tests how HTTPTracking turns events into text lines, gathers them in numbered batches, keeps
 * those in the preferences and uploads them. An event goes from Track through AddParameter to
 * Submit into PendingText; closing a batch stores it as events_N, and a delivered batch is removed
 * while tracking_unsent moves past it. The first class looks only at lines and stored keys, the
 * second sends to a local TestCollector or to addresses that must be refused. Server address,
 * product and preference store are static, so each test sets what it needs, and time passes only
 * as the HeadlessDriver runs frames.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

/// <summary>Event lines and batches, without the network.</summary>
public class HTTPTrackingLineTests : QMCommonTestBase
{
    /// <summary>
    /// Stored counters and batches have to be in the preferences before this call, since the new
    /// component picks up its batch numbers from them.
    /// </summary>
    static HTTPTracking NewUploader() => new SceneObject("uploader").AddComponent<HTTPTracking>();

    /// <summary>
    /// Under German format a culture-dependent time stamp would contain a decimal comma, which the
    /// pattern rejects. The stamp counts seconds since HTTPTracking.epoch; the range allows one
    /// second of rounding below and a slow run above.
    /// </summary>
    [Fact]
    public void AnEventIsOneLineWithAnInvariantTimeStamp()
    {
        using var d = new HeadlessDriver();
        using var culture = new CultureScope("de-DE");
        var up = NewUploader();
        double before = (DateTime.UtcNow - HTTPTracking.epoch).TotalSeconds;
        up.Track("level_end").AddParameter("score", 1200).AddParameter("won", true).AddParameter("result", "three stars").Submit();
        up.Track("bare").Submit();

        var m = Regex.Match(up.PendingText, @"^E (\d+(?:\.\d+)?) level_end i\.score=1200 b\.won=1 result=three\\ stars\nE \d+(?:\.\d+)? bare\n$");
        Assert.True(m.Success, up.PendingText);
        double stamp = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before - 1, before + 60);
    }

    /// <summary>
    /// The prefix gives the type: i, f, d and b, and none for strings. Floats keep 7 significant
    /// digits, so 1234567.5 becomes 1234568, and doubles keep 15. Blanks, backslashes and line
    /// feeds are escaped in text, but an equals sign in a value is not, so a reader has to split at
    /// the first one. A null string is written as an empty value.
    /// </summary>
    public static TheoryData<Func<Tracking.TrackingEvent, Tracking.TrackingEvent>, string> Parameters => new()
    {
        { e => e.AddParameter("x", 0.5f), " f.x=0.5" },
        { e => e.AddParameter("x", 1234567.5f), " f.x=1234568" },
        { e => e.AddParameter("y", 0.1), " d.y=0.1" },
        { e => e.AddParameter("y", 1.0 / 3.0), " d.y=0.333333333333333" },
        { e => e.AddParameter("y", -2.5e-7), " d.y=-2.5E-07" },
        { e => e.AddParameter("n", -3), " i.n=-3" },
        { e => e.AddParameter("ok", false), " b.ok=0" },
        { e => e.AddParameter("t", "a b\\c\n"), " t=a\\ b\\\\c\\n" },
        { e => e.AddParameter("my key", "v=1"), " my\\ key=v=1" },
        { e => e.AddParameter("t", (string)null!), " t=" },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void ParametersAreTypedEscapedAndCultureFree(Func<Tracking.TrackingEvent, Tracking.TrackingEvent> add, string expected)
    {
        using var d = new HeadlessDriver();
        using var culture = new CultureScope("de-DE");
        var up = NewUploader();
        add(up.Track("e")).Submit();
        var text = up.PendingText;
        Assert.EndsWith(expected + "\n", text);
        // One line per event is the rule the format rests on: a raw line feed inside a value would
        // break the event in two.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Beginning "second" finishes the open "first" as a line of its own and logs a warning. A
    /// parameter or Submit outside an event adds nothing to the text, so splitting gives two lines
    /// and the empty rest after the last line feed.
    /// </summary>
    [Fact]
    public void EventsNeverMergeIntoOneLine()
    {
        using var d = new HeadlessDriver();
        var up = NewUploader();
        up.Track("first").AddParameter("a", 1);
        up.Track("second").AddParameter("b", 2).Submit();
        up.AddParameter("stray", 3);
        up.Submit();

        var lines = up.PendingText.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^E \S+ first i\.a=1$", lines[0]);
        Assert.Matches(@"^E \S+ second i\.b=2$", lines[1]);
        Assert.Equal("", lines[2]);
        Assert.True(HasLog(LogType.Warning, "\"second\" begun before the previous event was submitted"));
        Assert.True(HasLog(LogType.Warning, "parameter \"stray\" given outside an event"));
    }

    /// <summary>
    /// The component becomes the current tracker as soon as it is added, before a frame has run,
    /// and the static Tracking.Track passes events on to it. After destruction the same call
    /// returns the shared dummy event.
    /// </summary>
    [Fact]
    public void TheUploaderRegistersItselfAndGoesQuietOnceDestroyed()
    {
        using var d = new HeadlessDriver();
        var up = NewUploader();
        Assert.Same(up, Tracking.CurrentTracker);
        Tracking.Track("kept").Submit();
        EngineObject.Destroy(up.SceneObject);
        d.Frame();
        // Destruction stores what was written; later events do not pile up on a dead component.
        Assert.StartsWith("E ", Prefs.GetString("events_0"));
        Assert.Same(DummyEvent.instance, Tracking.Track("after"));
    }

    [Fact]
    public void EndBatchStoresSavesAndRefusesAHalfBuiltEvent()
    {
        using var d = new HeadlessDriver();
        var up = NewUploader();
        // Closing an empty batch stores nothing and uses up no number, so the next one is still
        // batch 0.
        up.EndBatch();
        Assert.False(Prefs.HasKey("events_0"));

        up.Track("a").Submit();
        var text = up.PendingText;
        // Closing must cost exactly one save. The text goes under the old number and the counter
        // then names the next batch, here events_0 and 1.
        int saves = Prefs.SaveCount;
        up.EndBatch();
        Assert.Equal(text, Prefs.GetString("events_0"));
        Assert.Equal(1, Prefs.GetInt("tracking_batch_number"));
        Assert.Equal(saves + 1, Prefs.SaveCount);
        Assert.Equal("", up.PendingText);

        // An event still being built keeps the batch open, because closing now would cut its line
        // in half. Once it is submitted, the same call succeeds and stores it as batch 1.
        up.Track("half").AddParameter("p", 1);
        up.EndBatch();
        Assert.True(HasLog(LogType.Warning, "Warning: EndBatch called with ongoing event: E "));
        Assert.False(Prefs.HasKey("events_1"));
        up.Submit();
        up.EndBatch();
        Assert.Contains(" half i.p=1\n", Prefs.GetString("events_1"));
    }

    /// <summary>
    /// Four closed batches against a limit of 3 push out batch 0, and the first unsent number moves
    /// to 1 with it. The loss is itself recorded as an event in the batch now open, so it reaches
    /// the server with a later upload.
    /// </summary>
    [Fact]
    public void StoredBatchesAreCappedOldestFirstAndTheDropIsReported()
    {
        using var d = new HeadlessDriver();
        HTTPTracking.maxStoredBatches = 3;
        var up = NewUploader();
        for (int i = 0; i < 4; i++)
        {
            up.Track("e" + i).Submit();
            up.EndBatch();
        }
        Assert.False(Prefs.HasKey("events_0"));
        Assert.Equal(1, Prefs.GetInt("tracking_unsent"));
        Assert.Equal(1, up.FirstUnsentBatch);
        Assert.Contains(" e3\n", Prefs.GetString("events_3"));
        Assert.True(HasLog(LogType.Warning, "1 undelivered batches dropped (at most 3 are kept)"));
        Assert.Contains(" tracking_warn_batches_dropped i.count=1\n", up.PendingText);
    }

    /// <summary>
    /// The stored unsent number 9 is ahead of the batch number 7. The batch number is raised to 9,
    /// because the first unsent batch may not lie beyond the current one and numbers already used
    /// must not come back.
    /// </summary>
    [Fact]
    public void StoredCountersAreReadBackAndKeptInOrder()
    {
        Prefs.SetInt("tracking_batch_number", 7);
        Prefs.SetInt("tracking_unsent", 9);
        using var d = new HeadlessDriver();
        var up = NewUploader();
        Assert.Equal(9, up.FirstUnsentBatch);
        Assert.Equal(9, up.CurrentBatchNumber);
    }

    [Fact]
    public void TheOpenBatchReachesTheDiskWithinSecondsOrAFewEvents()
    {
        var dir = Directory.CreateTempSubdirectory("dremm-track-").FullName;
        var file = Path.Combine(dir, Preferences.FileName);
        try
        {
            // A real file is needed here: opening it through a second store shows what was written
            // to disk, not what the first store holds in memory.
            Preferences.Store = new FilePreferenceStore(file);
            using var d = new HeadlessDriver();
            var up = NewUploader();
            d.Frame();
            up.Track("g1").Submit();
            d.Frame(0.5f);
            // What a process killed now would leave: read the file as the next run does.
            Assert.False(new FilePreferenceStore(file).HasKey("events_0"));
            // Half a second after the event nothing was on disk; two more seconds take the timer
            // past its limit.
            d.Frame(2f);
            d.Frame();
            Assert.Contains(" g1\n", new FilePreferenceStore(file).GetString("events_0"));

            // A burst is stored at once, without waiting for the timer.
            for (int i = 0; i < HTTPTracking.openBatchStoreEvents; i++) up.Track("burst").Submit();
            // The stored copy is the whole open batch, g1 included, and is rewritten under the
            // same key. The batch number stays 0 because storing does not close the batch.
            Assert.Equal(up.PendingText, new FilePreferenceStore(file).GetString("events_0"));
            Assert.Equal(0, up.CurrentBatchNumber);
        }
        finally
        {
            // The driver was declared inside the try block, so it is already disposed here and its
            // shutdown still used the file store. The shared store goes back before the directory
            // disappears.
            Preferences.Store = Prefs;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Text stored under the current number is the mark of a run that ended with its batch open.
    /// Appending to it or reusing number 4 would mix two runs or overwrite the old events, so the
    /// new run starts at 5 and leaves 4 as the first to send.
    /// </summary>
    [Fact]
    public void TheOpenBatchOfAKilledRunIsClosedByTheNextAndNewEventsGoOnAfterIt()
    {
        Prefs.SetInt("tracking_batch_number", 4);
        Prefs.SetInt("tracking_unsent", 4);
        Prefs.SetString("events_4", "E 1 before_the_kill\n");
        using var d = new HeadlessDriver();
        var up = NewUploader();
        Assert.Equal(5, up.CurrentBatchNumber);
        Assert.Equal(4, up.FirstUnsentBatch);
        up.Track("next_run").Submit();
        up.EndBatch();
        Assert.Equal("E 1 before_the_kill\n", Prefs.GetString("events_4"));
        Assert.Contains(" next_run\n", Prefs.GetString("events_5"));
    }

    /// <summary>
    /// The batch is stored within the pause call itself, with no frame in between, since a paused
    /// application may not get another one.
    /// </summary>
    [Fact]
    public void PausingClosesTheBatch()
    {
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        up.Track("before_pause").Submit();
        Host.SetApplicationPause(true);
        Assert.Contains(" before_pause\n", Prefs.GetString("events_0"));
        Host.SetApplicationPause(false);
        Assert.False(up.IsSending);
    }
}

/// <summary>Uploads against a real HTTP endpoint on 127.0.0.1.</summary>
public class HTTPTrackingUploadTests : QMCommonTestBase
{
    const string Product = "dremm-test";

    static HTTPTracking NewUploader() => new SceneObject("uploader").AddComponent<HTTPTracking>();

    /// <summary>
    /// The product must be set as well as the address, because it is part of the request path and
    /// nothing is sent without it.
    /// </summary>
    static void UseCollector(TestCollector c)
    {
        HTTPTracking.serverUrl = c.BaseUrl + "events/";
        Tracking.SetProduct(Product);
    }

    /// <summary>Lets real time reach the next send and waits (bounded) for the send to finish.</summary>
    static void Cycle(HeadlessDriver d, HTTPTracking up)
    {
        // The first sends are 30 seconds apart, so one frame of 31 seconds is enough to make the
        // next one due.
        d.Frame(31f);
        Assert.True(d.PumpUntil(() => !up.IsSending), "the send did not finish in time");
    }

    /// <summary>
    /// The user id is read at the time of the call, so after a simulated restart the path matches
    /// only if the id was kept.
    /// </summary>
    static string BatchPath(int n) => $"/events/{Product}/1.1.3.88069/{Tracking.GetUserId()}/{n}";

    /// <summary>
    /// Success is judged by the status alone: an empty reply and a very large body count the same
    /// as a plain 200.
    /// </summary>
    [Theory]
    [InlineData(TestCollector.Reply.Ok)]
    [InlineData(TestCollector.Reply.NoContent)]
    [InlineData(TestCollector.Reply.OkHugeBody)]
    public void AnyTwoHundredDeliversTheBatchOnce(TestCollector.Reply reply)
    {
        using var c = new TestCollector { Default = reply };
        UseCollector(c);
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        up.Track("play_level_end").AddParameter("score", 1200).Submit();
        // The text is taken before the cycle, because closing the batch empties PendingText.
        var body = up.PendingText;

        Cycle(d, up);
        var r = Assert.Single(c.Received);
        Assert.Equal(BatchPath(0), r.Path);
        Assert.Equal(body, r.Body);
        Assert.False(up.LastSendFailed);
        Assert.False(Prefs.HasKey("events_0"));
        Assert.Equal(1, Prefs.GetInt("tracking_unsent"));

        // Delivered means done: nothing is sent again, and the next batch gets the next number.
        Cycle(d, up);
        Assert.Single(c.Received);
        up.Track("play_throw_bird").Submit();
        Cycle(d, up);
        Assert.Equal(2, c.Received.Count);
        Assert.Equal(BatchPath(1), c.Received[1].Path);
        Assert.DoesNotContain("tracking_request", string.Concat(c.Received.ConvertAll(x => x.Body)));
    }

    /// <summary>
    /// The scripted failure is used once, after which the collector accepts. Status 0 stands for no
    /// answer at all, as when the server hangs until the timeout or drops the connection.
    /// </summary>
    [Theory]
    [InlineData(TestCollector.Reply.ServerError, 500)]
    [InlineData(TestCollector.Reply.Hang, 0)]
    [InlineData(TestCollector.Reply.Drop, 0)]
    [InlineData(TestCollector.Reply.ServerErrorHugeBody, 500)]
    public void AFailedBatchStaysStoredAndIsSentOnceLater(TestCollector.Reply failure, int status)
    {
        using var c = new TestCollector();
        c.Script(failure);
        UseCollector(c);
        // A short timeout lets the hanging request fail before the bounded wait in Cycle gives up.
        HTTPTracking.requestTimeoutSeconds = 1;
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        up.Track("g1").Submit();
        var body = up.PendingText;

        Cycle(d, up);
        Assert.True(up.LastSendFailed, string.Join(" | ", c.Received.ConvertAll(r => r.Reply + " " + r.Path)) + string.Join(" | ", Logged));
        Assert.Equal(body, Prefs.GetString("events_0"));
        Assert.Equal(0, up.FirstUnsentBatch);
        Assert.True(HasLog($"Sending events failed with code {status}"));
        // Batch 0 is closed and must stay as it was sent, so the failure is reported in the batch
        // that follows it.
        Assert.Contains($" tracking_request_failed i.response_code={status} i.batch=0\n", up.PendingText);

        // This cycle delivers both: batch 0 with its unchanged text, then batch 1 with the failure
        // report. The reconnect report is written after that and waits in the next open batch.
        Cycle(d, up);
        Assert.False(up.LastSendFailed);
        var accepted = c.Accepted;
        Assert.Equal(2, accepted.Count);
        Assert.Equal((BatchPath(0), body), (accepted[0].Path, accepted[0].Body));
        Assert.Contains("tracking_request_failed", accepted[1].Body);
        Assert.Contains($" tracking_requests_reconnected i.fail_count=1 i.response_code={status} i.batch=0\n", up.PendingText);
        Assert.False(Prefs.HasKey("events_0"));
    }

    /// <summary>
    /// A 303 tells the client to fetch another address with GET. If that were followed, its 200
    /// would pass for a delivery and the batch would be deleted although its text was not accepted.
    /// </summary>
    [Fact]
    public void ARedirectIsNotFollowedAndCountsAsAFailure()
    {
        using var c = new TestCollector();
        c.Script(TestCollector.Reply.SeeOther);
        UseCollector(c);
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        up.Track("g1").Submit();
        var body = up.PendingText;

        Cycle(d, up);
        Assert.True(up.LastSendFailed);
        // Only the PUT: the GET a redirect would lead to (and its 200) never happens.
        Assert.Equal("PUT", Assert.Single(c.Received).Method);
        Assert.Equal(body, Prefs.GetString("events_0"));
        Assert.True(HasLog("Sending events failed with code 303"));
    }

    [Fact]
    public void OnlyTheFirstOfAFailureRunIsReportedAndTheReconnectCountsThem()
    {
        using var c = new TestCollector();
        c.Script(TestCollector.Reply.ServerError, TestCollector.Reply.ServerError);
        UseCollector(c);
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        up.Track("g1").Submit();
        Cycle(d, up);
        up.Track("g2").Submit();
        // Batch 0 is tried again first and fails again, so g2 waits behind it in batch 1. Each
        // cycle uses one scripted error, which gives the count of 2.
        Cycle(d, up);
        Assert.Equal(2, up.ConsecutiveSendFailures);
        // The third cycle delivers the waiting batches and writes the reconnect report; the fourth
        // carries that report to the collector.
        Cycle(d, up);
        Cycle(d, up);

        var all = string.Concat(c.Accepted.ConvertAll(r => r.Body));
        Assert.Single(Regex.Matches(all, " tracking_request_failed "));
        Assert.Contains(" tracking_requests_reconnected i.fail_count=2 i.response_code=500 i.batch=0\n", all);
        Assert.Single(Regex.Matches(all, " g1\n"));
        Assert.Single(Regex.Matches(all, " g2\n"));
        // Batches went out in number order, each accepted once.
        var paths = c.Accepted.ConvertAll(r => r.Path);
        // The list equals its own distinct values only if no batch was accepted twice.
        Assert.Equal(paths.Distinct(), paths);
        Assert.Equal(BatchPath(0), paths[0]);
    }

    /// <summary>
    /// The first run leaves events in three states: g1 and g2 in a batch whose upload failed, g3 in
    /// one closed by a pause, and g4 in the batch still open when the driver goes away. The second
    /// run must deliver all of them.
    /// </summary>
    [Fact]
    public void UnsentBatchesSurviveARestartAndAreDeliveredOnceEach()
    {
        var file = Path.Combine(Path.GetTempPath(), "dremm-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using var c = new TestCollector { Default = TestCollector.Reply.ServerError };
            Preferences.Store = new FilePreferenceStore(file);
            UseCollector(c);
            string firstRunId;
            using (var d1 = new HeadlessDriver())
            {
                var up = NewUploader();
                d1.Frame();
                firstRunId = Tracking.GetUserId();
                up.Track("g1").Submit();
                up.Track("g2").Submit();
                Cycle(d1, up);
                up.Track("g3").Submit();
                Host.SetApplicationPause(true);
                Host.SetApplicationPause(false);
                up.Track("g4").Submit();
                Assert.Equal(0, up.FirstUnsentBatch);
            }
            Assert.NotEmpty(c.Received);
            Assert.Empty(c.Accepted);

            // A new run: fresh process state, the same preference file.
            Tracking.ResetForTests();
            HTTPTracking.ResetForTests();
            Preferences.Store = new FilePreferenceStore(file);
            UseCollector(c);
            c.Default = TestCollector.Reply.Ok;
            using var d2 = new HeadlessDriver();
            var up2 = NewUploader();
            d2.Frame();
            Assert.Equal(firstRunId, Tracking.GetUserId());
            Cycle(d2, up2);
            Cycle(d2, up2);

            var accepted = c.Accepted;
            var paths = accepted.ConvertAll(r => r.Path);
            Assert.Equal(paths.Distinct(), paths);
            Assert.Equal(new[] { BatchPath(0), BatchPath(1), BatchPath(2) }, paths.Take(3));
            var all = string.Concat(accepted.ConvertAll(r => r.Body));
            foreach (var g in new[] { "g1", "g2", "g3", "g4" })
                Assert.Single(Regex.Matches(all, $" {g}\n"));
            // Equal numbers mean that no closed batch is left waiting.
            Assert.Equal(up2.CurrentBatchNumber, up2.FirstUnsentBatch);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The unsent counter is absent and counts as 0, so batches 0, 1 and 2 are due. Batch 0 has no
    /// key, batch 1 is empty and only batch 2 is sent. The gaps must be stepped over, otherwise the
    /// first one would block everything behind it.
    /// </summary>
    [Fact]
    public void MissingAndEmptyStoredBatchesAreSkippedAndReported()
    {
        Prefs.SetInt("tracking_batch_number", 3);
        Prefs.SetString("events_1", "");
        Prefs.SetString("events_2", "E 1 kept\n");
        using var c = new TestCollector();
        UseCollector(c);
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        Cycle(d, up);
        Assert.Equal("E 1 kept\n", Assert.Single(c.Received).Body);
        Assert.Equal(BatchPath(2), c.Received[0].Path);
        Assert.Equal(3, up.FirstUnsentBatch);
        Assert.Contains(" tracking_warn_batch_missing i.batch=0\n", up.PendingText);
        Assert.Contains(" tracking_warn_batch_empty i.batch=1\n", up.PendingText);
    }

    /// <summary>
    /// A missing product must not end the send loop: the batch stays stored, and once the product
    /// is set the next cycle delivers it.
    /// </summary>
    [Fact]
    public void WithoutAProductIdTheLoopKeepsTheBatchAndGoesOn()
    {
        using var c = new TestCollector();
        HTTPTracking.serverUrl = c.BaseUrl + "events/";
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        up.Track("g1").Submit();
        Cycle(d, up);
        Assert.Empty(c.Received);
        Assert.True(HasLog(LogType.Error, "Product ID not set"));
        Assert.True(Prefs.HasKey("events_0"));

        Tracking.SetProduct(Product);
        Cycle(d, up);
        Assert.Contains(" g1\n", c.Accepted[0].Body);
    }

    [Theory]
    [InlineData("http://collect.example.com/events/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void EventsAreNeverSentInTheClearOrToABadAddress(string url)
    {
        HTTPTracking.serverUrl = url;
        Tracking.SetProduct(Product);
        using var d = new HeadlessDriver();
        var up = NewUploader();
        d.Frame();
        up.Track("g1").Submit();
        Cycle(d, up);
        Assert.True(up.LastSendFailed);
        Assert.True(Prefs.HasKey("events_0"));
        Assert.True(HasLog(LogType.Error, url));
    }

    [Fact]
    public void SendsEveryThirtySecondsForFiveMinutesThenEveryTenToThirtyMinutes()
    {
        // A refused address fails at once without the network; each cycle still closes a batch.
        HTTPTracking.serverUrl = "http://collect.example.com/";
        Tracking.SetProduct(Product);
        // The later intervals are random, so a fixed seed keeps the run repeatable.
        Rand.InitState(1234);
        using var d = new HeadlessDriver();
        var up = NewUploader();
        // A frame of zero length starts the component without moving the clock, which puts the
        // first send exactly at 30.
        d.Frame(0f);
        var cycles = new List<int>();
        int batches = up.CurrentBatchNumber;
        for (int t = 1; t <= 2200; t++)
        {
            // One event each second makes sure there is something to close, since an empty batch
            // would not change the number by which a cycle is noticed.
            up.Track("tick").Submit();
            d.Frame(1f);
            if (up.CurrentBatchNumber != batches)
            {
                batches = up.CurrentBatchNumber;
                cycles.Add(t);
            }
        }
        Assert.Equal(new[] { 30, 60, 90, 120, 150, 180, 210, 240, 270, 300 }, cycles.Take(10));
        // The eleventh send follows the one at 300 by 600 to 1800 seconds, plus one for the frame
        // length. The latest possible time is 2101, so 2200 frames are enough to see it.
        Assert.InRange(cycles[10], 300 + 600, 300 + 1800 + 1);
    }

    [Fact]
    public void AQuitWaitsForTheLastSend()
    {
        using var c = new TestCollector();
        UseCollector(c);
        using var d = new HeadlessDriver();
        int quits = 0;
        Application.QuitHandler = () => quits++;
        var up = NewUploader();
        d.Frame();
        up.Track("last_words").Submit();

        Application.Quit();
        // The first quit request is only held back. The last batch is sent while frames go on, and
        // the handler runs once when the tracker has stopped.
        Assert.Equal(0, quits);
        Assert.True(HasLog("Quit starting"));
        Assert.True(d.PumpUntil(() => quits == 1));
        Assert.True(up.IsStopped);
        Assert.Contains(" last_words\n", Assert.Single(c.Accepted).Body);
        Assert.True(HasLog("Tracking stopped - now quitting for real"));
    }

    [Fact]
    public void AQuitIsHeldOnlyForABoundedTime()
    {
        using var c = new TestCollector { Default = TestCollector.Reply.Hang };
        UseCollector(c);
        using var d = new HeadlessDriver();
        int quits = 0;
        Application.QuitHandler = () => quits++;
        var up = NewUploader();
        d.Frame();
        up.Track("g1").Submit();

        Application.Quit();
        // Waiting until the request has arrived makes sure that a send is really under way before
        // the hold time is tested.
        Assert.True(d.PumpUntil(() => c.Received.Count == 1));
        d.Frame(1f);
        Assert.Equal(0, quits);
        // Together with the second before, this passes the limit. The quit then goes through
        // without a reply, and the batch stays stored for the next run.
        d.Frame(HTTPTracking.quitHoldTimeoutSeconds);
        Assert.Equal(1, quits);
        Assert.True(HasLog(LogType.Warning, "the last send did not finish in time"));
        Assert.True(Prefs.HasKey("events_0"));
    }

    [Fact]
    public void AQuitWithoutARunningSendLoopIsNotHeld()
    {
        using var c = new TestCollector();
        UseCollector(c);
        using var d = new HeadlessDriver();
        int quits = 0;
        Application.QuitHandler = () => quits++;
        var up = NewUploader();
        d.Frame();
        // Switching the object off stops its send loop. With nothing left to finish a last send,
        // holding the quit would only delay it, so one frame must be enough.
        up.SceneObject.SetActive(false);
        Application.Quit();
        d.Frame();
        Assert.Equal(1, quits);
    }
}
