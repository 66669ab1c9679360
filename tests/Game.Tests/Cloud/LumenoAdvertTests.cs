/*
 * Drives Lumeno through LumenoRig against the simulated cloud and checks adverts, analytics,
 * player registration and shutdown by their visible effects. A typical test scripts the cloud,
 * starts a rig, waits for start-up and then advances it with Frame or RunSeconds, because the
 * cloud's answers arrive on later frames. With HoldAdverts set, an advert stays in
 * presenter.OpenAdverts until the test calls Finish, which leaves time to inspect the paused game.
 * Events are read back from CloudStore. One test goes below Lumeno and uses Session and Ads
 * directly, with Pump in place of frames.
 */
using System.Globalization;
using CloudLibrary;
using Engine;
using Nimbra;
using AdResult = Lumeno.AdResult;

namespace Game.Tests.Cloud;

/// <summary>Adverts, analytics and the lifecycle of the driver, through the simulated cloud.</summary>
public class LumenoAdvertTests : CloudTest
{
    /// <summary>
    /// The wait is asserted, so a test using this begins with start-up finished; the caller
    /// disposes the rig.
    /// </summary>
    LumenoRig StartedRig()
    {
        var rig = new LumenoRig();
        Assert.True(rig.WaitForStartUp());
        return rig;
    }

    /// <summary>
    /// Canceled and Failed both reach the caller as Failed. The two rows that send another callback
    /// before the confirmation still expect one Successfull answer.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Confirmed, AdResult.Successfull)]
    [InlineData(AdOutcome.CompletedThenConfirmed, AdResult.Successfull)]
    [InlineData(AdOutcome.Canceled, AdResult.Failed)]
    [InlineData(AdOutcome.Failed, AdResult.Failed)]
    [InlineData(AdOutcome.HiddenThenConfirmed, AdResult.Successfull)]
    public void ARewardedAdvertPausesTheGameAndAnswersItsCallerOnce(AdOutcome outcome, AdResult expected)
    {
        CloudScenario.Placement(Lumeno.rewardExtraBird).Outcome = outcome;
        presenter.HoldAdverts = true;
        using var rig = StartedRig();
        var results = new List<AdResult>();

        Assert.True(rig.Lumeno.IsAdAvailable(Lumeno.rewardExtraBird));
        rig.Lumeno.ShowAd(Lumeno.rewardExtraBird, results.Add);
        for (int i = 0; i < 5; i++) rig.Frame();
        Assert.True(rig.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        // The advert is still open after five frames, so the caller must not have heard anything
        // yet.
        Assert.Empty(results);

        Assert.Single(presenter.OpenAdverts).Finish(playedToEnd: true);
        for (int i = 0; i < 5; i++) rig.Frame();
        // Comparing the whole list after five more frames also catches a second answer to the same
        // caller.
        Assert.Equal([expected], results);
        Assert.False(rig.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.True(rig.Lumeno.IsAdAvailable(Lumeno.rewardExtraBird), "the placement is ready again");
    }

    [Fact]
    public void ARewardedAdvertHiddenWithoutAResultKeepsTheGamePausedForAWhileThenFails()
    {
        CloudScenario.Placement(Lumeno.rewardPlacement).Outcome = AdOutcome.HiddenWithoutResult;
        presenter.HoldAdverts = true;
        using var rig = StartedRig();
        var results = new List<AdResult>();
        rig.Lumeno.ShowAd(Lumeno.rewardPlacement, results.Add);
        rig.Frame();
        Assert.Single(presenter.OpenAdverts).Finish(playedToEnd: true);
        // Hidden changes nothing: a result may still follow it.
        rig.RunSeconds(2);
        Assert.True(rig.Paused);
        Assert.Empty(results);
        // Together with the two seconds above this makes seven, so the driver's wait for a late
        // result has to end somewhere between two and seven seconds after the advert closes.
        rig.RunSeconds(5);
        Assert.Equal([AdResult.Failed], results);
        Assert.False(rig.Paused);
        Assert.Equal(1, log.Count(LogType.Warning, "went away without a reward result"));
    }

    [Fact]
    public void AnAdvertClosedEarlyIsCanceledAndAForcedFailureFails()
    {
        presenter.HoldAdverts = true;
        using var rig = StartedRig();
        var results = new List<AdResult>();
        rig.Lumeno.ShowAd(Lumeno.rewardPlacement, results.Add);
        rig.Frame();
        rig.Frame();
        // The advert is ended before its end is reached, which the driver reports to its caller as
        // Failed.
        presenter.OpenAdverts[0].Finish(playedToEnd: false);
        for (int i = 0; i < 4; i++) rig.Frame();

        // The second advert closes without a call to Finish, so its failure comes from
        // ForceFailAdResult and not from being cut short.
        presenter.HoldAdverts = false;
        rig.Lumeno.ForceFailAdResult = true;
        rig.Lumeno.ShowAd(Lumeno.rewardPlacement, results.Add);
        for (int i = 0; i < 4; i++) rig.Frame();
        Assert.Equal([AdResult.Failed, AdResult.Failed], results);
        Assert.False(rig.Paused);
    }

    /// <summary>
    /// Two rows refuse through the cloud's script and two through switches on the driver; the test
    /// expects the same outcome from all four.
    /// </summary>
    public static TheoryData<string, Action<LumenoRig>> Refusals => new()
    {
        { "show answers false", _ => CloudScenario.Placement(Lumeno.rewardPlacement).ShowReturns = false },
        { "not filled", _ => CloudScenario.Placement(Lumeno.rewardPlacement).Filled = false },
        { "adverts disabled", r => r.Lumeno.disableAds = true },
        { "show forced to fail", r => r.Lumeno.ForceFailShowAd = true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnAdvertThatCannotBeShownFailsAtOnceWithoutPausing(string why, Action<LumenoRig> refuse)
    {
        // The text only labels the row in the test results.
        _ = why;
        // Setup is held back so that the refusal is already in place when the driver starts its
        // services.
        using var rig = new LumenoRig(setup: false);
        refuse(rig);
        rig.Lumeno.Setup(rig.Settings, rig.Funnel);
        Assert.True(rig.WaitForStartUp());
        var results = new List<AdResult>();
        rig.Lumeno.ShowAd(Lumeno.rewardPlacement, results.Add);
        // Checked before a further frame runs, so the failure has to be delivered inside ShowAd
        // itself.
        Assert.Equal([AdResult.Failed], results);
        for (int i = 0; i < 3; i++) rig.Frame();
        Assert.False(rig.Paused);
        Assert.Equal(0, presenter.AdvertsShown);
    }

    [Fact]
    public void TheLevelStartInterstitialNeverShows()
    {
        var results = new List<AdResult>();
        using var rig = new LumenoRig();
        // Asked once before start-up has finished and again after it, since the answer must be no
        // in both states.
        Assert.False(rig.Lumeno.IsAdAvailable(Lumeno.levelStartPlacement));
        Assert.True(rig.WaitForStartUp());
        Assert.False(rig.Lumeno.IsAdAvailable(Lumeno.levelStartPlacement));
        rig.Lumeno.ShowAd(Lumeno.levelStartPlacement, results.Add);
        rig.Frame();
        Assert.Equal([AdResult.Failed], results);
        Assert.False(rig.Paused);
        Assert.Equal(0, presenter.AdvertsShown);
        // The query is logged even for a placement that is never offered.
        Assert.Contains(log.Lines, l => l.Message == "Is ad available with name " + Lumeno.levelStartPlacement);
    }

    [Fact]
    public void ALateRewardResultForAReplacedHandlerChangesNothing()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        session.RegisterPlayer(() => { }, _ => { });
        // Registration is answered through a callback, so the queue is pumped before the services
        // that depend on the session are made.
        Pump();
        using var ads = new Ads(session);
        ads.AddPlacement(Lumeno.rewardPlacement);
        var first = new List<Ads.RewardResult>();
        var second = new List<Ads.RewardResult>();
        ads.SetRewardResultHandler((_, r, _) => first.Add(r));
        presenter.HoldAdverts = true;
        Assert.True(ads.Show(Lumeno.rewardPlacement));
        Pump(2);
        // The handler is replaced while the advert is open, so the result that follows belongs to
        // a registration that no longer counts.
        ads.SetRewardResultHandler((_, r, _) => second.Add(r));
        presenter.OpenAdverts[0].Finish(playedToEnd: true);
        Pump(3);
        Assert.Empty(first);
        // The late result is not passed on to the new handler either; it is dropped with the
        // warning checked below.
        Assert.Empty(second);
        Assert.Contains(log.Warnings, w => w == "[Nimbra.Ads] Ignoring callback from previously disposed object instance");
    }

    [Fact]
    public void ABurstOfEventsKeepsItsOrderInTheRecordsAndInTheLog()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dremm-analytics-order-" + Guid.NewGuid().ToString("N"));
        try
        {
            CloudStore.UseFolder(folder);
            using var rig = StartedRig();
            // Start-up records events of its own, and these are skipped when the burst is read
            // back.
            int before = CloudStore.Analytics.Count;
            var expected = new List<string>();
            for (int i = 0; i < 300; i++)
            {
                QMCommon.Tracking.Track("burst").AddParameter("n", i).AddParameter("half", i * 0.5f).Submit();
                expected.Add(i.ToString(CultureInfo.InvariantCulture));
                // True for 50, 150 and 250, so three advert events fall among the 300 burst events
                // and 303 entries are expected.
                if (i % 100 != 50) continue;
                // The adverts service records its own events in between.
                rig.Lumeno.TrackAdEvent(Lumeno.rewardPlacement);
                expected.Add("ad_event");
            }
            var records = CloudStore.Analytics.Skip(before).ToList();
            Assert.Equal(expected, records.Select(r => r.Name == "burst" ? r.Parameters["n"] : r.Name));
            // The last burst event has n = 299, and 299 * 0.5 is 149.5; a decimal comma here would
            // mean the current culture had been used.
            Assert.Equal("149.5", records[^1].Parameters["half"]);

            // Takes the last 303 lines of the file, which leaves out whatever start-up wrote
            // before them.
            var lines = File.ReadAllLines(Path.Combine(folder, CloudStore.AnalyticsFileName))[^expected.Count..];
            Assert.Equal(expected, lines.Select(l =>
            {
                using var doc = System.Text.Json.JsonDocument.Parse(l);
                var e = doc.RootElement;
                return e.GetProperty("name").GetString() == "burst" ? e.GetProperty("parameters").GetProperty("n").GetString() : e.GetProperty("name").GetString();
            }));
        }
        finally
        {
            // The store is taken off the folder before the folder is deleted. An IOException
            // during the deletion is ignored so that clean-up does not fail the test.
            CloudStore.UseMemory();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void AThrowsEventMakesNoGarbageOnTheFrameAndItsRecordHasEveryNumberAsText()
    {
        using var rig = StartedRig();
        // Covers a negative number, exponents in both directions, rounding, NaN and zero. With
        // seven digits, 123456.78f becomes 123456.8.
        float[] numbers = { 1.5f, -0.0001234567f, 3.4028235e38f, 1e-7f, 123456.78f, float.NaN, 0f };
        // The parameter names are made before counting, as the game's are literals.
        var names = numbers.Select((_, i) => "n" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        void Throw(int rank)
        {
            var e = QMCommon.Tracking.Track("play_throw_bird").AddParameter("bird", "Red").AddParameter("rank", rank).AddParameter("level", 73)
                .AddParameter("ratio", 2.0 / 3.0);
            for (int i = 0; i < numbers.Length; i++) e = e.AddParameter(names[i], numbers[i]);
            e.Submit();
        }
        // The first call warms up: compilation and any buffers made on first use are paid for here
        // and stay out of the measurement.
        Throw(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Throw(-2);
        // Taken straight after the second call, because reading the record and building the
        // expected dictionary allocate as well. The counter covers this thread only, so work done
        // on another thread is not included.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Last picks the second call's record, the one with rank -2, as both calls use the same
        // event name.
        var record = CloudStore.Analytics.Last(r => r.Name == "play_throw_bird");
        // A double is written with fifteen digits, so 2.0 / 3.0 reads 0.666666666666667, while the
        // floats below get seven.
        var expected = new Dictionary<string, string> { ["bird"] = "Red", ["rank"] = "-2", ["level"] = "73", ["ratio"] = (2.0 / 3.0).ToString("G15", CultureInfo.InvariantCulture) };
        for (int i = 0; i < numbers.Length; i++) expected[names[i]] = numbers[i].ToString("G7", CultureInfo.InvariantCulture);
        Assert.Equal(expected, record.Parameters);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void EventsReachTheCloudWithTheirParametersInTheInvariantCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 1.5 as 1,5, so any number formatted with the current
        // culture fails the comparison below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var rig = StartedRig();
            QMCommon.Tracking.Track("level_end").AddParameter("level", 12).AddParameter("time", 1.5f).AddParameter("ratio", 0.25).AddParameter("won", true).AddParameter("world", "beach").Submit();
            var e = Assert.Single(CloudStore.Analytics, r => r.Name == "level_end");
            Assert.Equal(rig.Lumeno.GetPlayerID(), e.Player);
            Assert.Equal(new Dictionary<string, string> { ["level"] = "12", ["time"] = "1.5", ["ratio"] = "0.25", ["won"] = "True", ["world"] = "beach" }, e.Parameters);

            // A chain abandoned before its submit does not leak into the next event; a name twice in one chain is the caller's error.
            QMCommon.Tracking.Track("abandoned").AddParameter("level", 1);
            // Uses the same parameter name as the abandoned chain, so a leftover would show as a
            // wrong value or as a duplicate name.
            QMCommon.Tracking.Track("next").AddParameter("level", 2).Submit();
            Assert.Equal("2", Assert.Single(CloudStore.Analytics, r => r.Name == "next").Parameters["level"]);
            Assert.DoesNotContain(CloudStore.Analytics, r => r.Name == "abandoned");
            Assert.Throws<ArgumentException>(() => QMCommon.Tracking.Track("twice").AddParameter("a", 1).AddParameter("a", 2));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void TheTermsPageOpensInThePlayersLocaleAndOfferedAdvertsAreReported()
    {
        using var rig = StartedRig();
        var locale = QMCommon.Locale.Instance.GetCurrentLocale();
        rig.Lumeno.ShowTermsOfService();
        rig.Frame();
        // The locale is escaped as the driver must do it, so the whole address is compared and not
        // just its start.
        Assert.Equal(["https://privacy.nimbra.invalid/?locale=" + Uri.EscapeDataString(locale)], presenter.OpenedUrls);

        rig.Lumeno.TrackAdEvent(Lumeno.rewardPlacement);
        rig.Lumeno.TrackAdEvent(Lumeno.levelStartPlacement);
        // Two placements are reported but only one record is expected: the level-start advert is
        // never available, so it leaves no event.
        var e = Assert.Single(CloudStore.Analytics, r => r.Name == "ad_event");
        Assert.Equal(Lumeno.rewardPlacement, e.Parameters["placement"]);
        Assert.Equal(((int)Nimbra.Ads.EventType.Available).ToString(CultureInfo.InvariantCulture), e.Parameters["type"]);
    }

    [Fact]
    public void AfterShutdownTheDriverAnswersWithoutTouchingReleasedServices()
    {
        var rig = StartedRig();
        // Sessions are compared with the earlier count, not with zero, so one held by something
        // else does not upset the test.
        int liveBefore = SimulatedLibrary.LiveObjectsOf("Session");
        Assert.True(liveBefore >= 1);
        rig.Lumeno.OnDestroy();
        Assert.Equal(liveBefore - 1, SimulatedLibrary.LiveObjectsOf("Session"));
        Assert.Equal(0, SimulatedLibrary.LiveObjectsOf("Ads"));
        Assert.False(rig.Lumeno.IsAdAvailable(Lumeno.rewardPlacement));
        Assert.Equal("", rig.Lumeno.GetPlayerID());
        // From here on the calls only have to return without throwing, although the session and
        // the advert service are gone.
        rig.Lumeno.Track("late").AddParameter("x", 1).Submit();
        rig.Lumeno.OnApplicationPause(true);
        rig.Lumeno.OnApplicationPause(false);
        rig.Dispose();
    }

    [Fact]
    public void RegisteringANewPlayerRunsTheConsentFlowAgainAndKeepsOneTracker()
    {
        using var rig = StartedRig();
        var first = rig.Lumeno.GetPlayerID();
        rig.Lumeno.RegisterNewPlayer();
        Assert.True(rig.WaitForStartUp());
        Assert.NotEqual(first, rig.Lumeno.GetPlayerID());
        // One dialog belongs to the first start-up and one to the new player, so the terms are
        // asked again for each player.
        Assert.Equal(2, SimulatedLibrary.TosDialogShows);
        Assert.Same(rig.Lumeno, QMCommon.Tracking.CurrentTracker);
        QMCommon.Tracking.Track("after").AddParameter("x", 1).Submit();
        // Single would fail on two records, which is what a tracker registered twice would
        // produce.
        Assert.Single(CloudStore.Analytics, r => r.Name == "after");
    }

    [Fact]
    public void ClearingThePlayerSessionLeavesNoServicesUntilANewPlayerIsRegistered()
    {
        using var rig = StartedRig();
        var first = rig.Lumeno.GetPlayerID();
        rig.Lumeno.ClearPlayerSession();
        for (int i = 0; i < 3; i++) rig.Frame();
        Assert.False(rig.Lumeno.IsAdAvailable(Lumeno.rewardPlacement));
        QMCommon.Tracking.Track("while cleared").AddParameter("x", 1).Submit();
        // An event submitted with no session is dropped, not kept for the next player.
        Assert.DoesNotContain(CloudStore.Analytics, r => r.Name == "while cleared");
        Assert.NotEqual(first, rig.Lumeno.GetPlayerID());
        rig.Lumeno.RegisterNewPlayer();
        Assert.True(rig.WaitForStartUp());
        Assert.True(rig.Lumeno.IsAdAvailable(Lumeno.rewardPlacement));
    }

    [Fact]
    public void PauseAndResumeFreezeTheLibrarysLatencyClock()
    {
        CloudScenario.LatencyMs = 150;
        using var rig = new LumenoRig();
        rig.Lumeno.OnApplicationPause(true);
        // Twice the scripted latency of 150 ms, so an answer would be due by now if the clock had
        // kept running.
        Thread.Sleep(300);
        for (int i = 0; i < 5; i++) rig.Frame();
        Assert.True(rig.Lumeno.IsWaitingForResponse, "no answer arrives while the application is suspended");
        rig.Lumeno.OnApplicationPause(false);
        // A limit in real time, so a lost answer ends in a failed assertion instead of an endless
        // loop.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (rig.Lumeno.IsWaitingForResponse && DateTime.UtcNow < until)
        {
            rig.Frame();
            // The latency runs in real time, so the short sleep lets it pass without spinning
            // through frames.
            Thread.Sleep(5);
        }
        Assert.False(rig.Lumeno.IsWaitingForResponse);
    }
}
