/*
 * Runs the start-up of Lumeno frame by frame in a LumenoRig, against a cloud whose behaviour each
 * test arranges first: CloudScenario sets policies and latency, LibraryScript scripts the answer
 * to a single native operation, and CloudStore holds players and consents. The arranging comes
 * before the rig is built, because the rig's constructor normally calls Setup at once. Tests then
 * run frames until the wait ends and compare the driver's state with the store and the count of
 * dialog shows. The store outlives a rig, so a second rig in the same test plays the game's next
 * run. A small class at the end checks how a scenario is read from JSON.
 */
using CloudLibrary;

namespace Game.Tests.Cloud;

/// <summary>The driver's start-up against the simulated cloud, through the real function-pointer boundary.</summary>
public class LumenoStartUpTests : CloudTest
{
    /// <summary>
    /// The stored answer number that counts as accepted. The road "terms answered no earlier"
    /// stores 3 instead and expects that not to count.
    /// </summary>
    const int Yes = 2;

    /// <summary>One start-up road: how the cloud is set up before, and what must hold once the wait is over.</summary>
    public sealed record Road(string Name, Action Arrange, bool Restores, int Shows, bool AnswerStored, int FunnelReports)
    {
        /// <summary>
        /// The generated text of a record would print its properties, the delegate among them; the
        /// name alone labels the theory case.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>Puts a player in the store, as an earlier run that accepted the terms leaves it.</summary>
    static string EarlierRun(bool accepted = true)
    {
        // The rig is disposed after the return value has been read, so the caller gets the id of a
        // run that has ended while the store keeps its player.
        using var rig = new LumenoRig();
        Assert.True(rig.WaitForStartUp());
        // Passing false only skips the check below. The run is the same and its answer is still
        // stored, so a caller that wants another answer has to overwrite it afterwards.
        if (!accepted) return rig.Lumeno.GetPlayerID();
        Assert.Equal(Yes, CloudStore.StoredConsent(rig.Lumeno.GetPlayerID(), "tos")?.Answer);
        return rig.Lumeno.GetPlayerID();
    }

    /// <summary>
    /// Each Arrange is a delegate that runs inside the test, so building this table changes nothing
    /// in the cloud. Shows and FunnelReports count the tested run alone, without what an EarlierRun
    /// inside Arrange added.
    /// </summary>
    public static TheoryData<Road> Roads => new()
    {
        new("fresh install online", () => { }, Restores: false, Shows: 1, AnswerStored: true, FunnelReports: 1),
        new("returning player", () => EarlierRun(), Restores: true, Shows: 0, AnswerStored: true, FunnelReports: 1),
        new("restore finds no player", () =>
        {
            // The error is queued after the earlier run, so it is still waiting when the tested
            // run restores. The store has a player but the restore reports none, so a new one must
            // be registered and asked: Restores is false and Shows is 1.
            EarlierRun();
            LibraryScript.Enqueue("Session_Restore_0", ScriptedAnswer.Error((int)Nimbra.Session.ErrorCode.ErrorPlayerNotFound));
        }, Restores: false, Shows: 1, AnswerStored: true, FunnelReports: 1),
        new("stored player deleted", () => CloudStore.SetPlayerBlock(EarlierRun(), "deleted"), Restores: false, Shows: 1, AnswerStored: true, FunnelReports: 1),
        new("declined twice then accepted", () =>
        {
            // Two refused dialogs and the accepted third make Shows 3, while the onboarding step
            // is still reported once.
            CloudScenario.TosPolicy = TosPolicy.DeclineThenAccept;
            CloudScenario.DeclinesBeforeAccept = 2;
        }, Restores: false, Shows: 3, AnswerStored: true, FunnelReports: 1),
        new("consent fetch fails", () => LibraryScript.Enqueue("Consents_GetConsents", ScriptedAnswer.Error(0, "service down")), Restores: false, Shows: 0, AnswerStored: false, FunnelReports: 0),
        new("dialog initialise fails", () => LibraryScript.Enqueue("TosDialog_Initialize", ScriptedAnswer.Error(1, "no dialog")), Restores: false, Shows: 0, AnswerStored: false, FunnelReports: 0),
        new("answer update fails", () => LibraryScript.Enqueue("Consents_UpdateAnswer", ScriptedAnswer.Error(0, "lost")), Restores: false, Shows: 1, AnswerStored: false, FunnelReports: 0),
        new("terms changed since they were accepted", () =>
        {
            // The version is raised only after the earlier run has stored its answer, so that
            // answer no longer covers the terms. The same player is restored and asked once more.
            EarlierRun();
            CloudScenario.Consents[0] = new ConsentScenario("tos", "2");
        }, Restores: true, Shows: 1, AnswerStored: true, FunnelReports: 1),
        new("no terms among the consents", () =>
        {
            // Without a "tos" entry there is nothing to show, store or report, yet the wait must
            // still end with an initialised driver.
            CloudScenario.Consents.Clear();
            CloudScenario.Consents.Add(new ConsentScenario("newsletter", "1"));
        }, Restores: false, Shows: 0, AnswerStored: false, FunnelReports: 0),
        new("terms answered no earlier", () =>
        {
            // The answer 3 is in place before the tested rig starts. It counts as given, so no
            // dialog opens, but not as accepted, so no onboarding step is reported.
            var player = EarlierRun(accepted: false);
            CloudStore.SetConsentAnswer(player, "tos", "1", 3);
        }, Restores: true, Shows: 0, AnswerStored: false, FunnelReports: 0),
    };

    /// <summary>
    /// Takes each road through one start-up. The roads with a failing service must also end
    /// initialised, unpaused and with a player id; they differ only in the dialog, the stored
    /// answer and the funnel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void EveryStartUpRoadEndsTheWait(Road road)
    {
        road.Arrange();
        // The baselines are read after Arrange, which may itself play a run, and before the rig,
        // whose constructor begins the start-up. For "returning player" the earlier run has
        // already shown the dialog, and the difference must still be 0.
        string? storedBefore = CloudStore.StoredPlayer;
        int showsBefore = SimulatedLibrary.TosDialogShows;
        int funnelBefore = LumenoRig.FunnelReports(FunnelTrackingHandler.termsOfService);

        using var rig = new LumenoRig();
        Assert.True(rig.WaitForStartUp(), "the start-up wait never ended");

        var player = rig.Lumeno.GetPlayerID();
        Assert.True(rig.Lumeno.IsInitialized);
        Assert.NotEqual("", player);
        // With nothing stored before, storedBefore cannot equal the non-empty id checked above, so
        // a fresh install needs no case of its own.
        Assert.Equal(road.Restores, storedBefore == player);
        Assert.Equal(road.Shows, SimulatedLibrary.TosDialogShows - showsBefore);
        // A consent that was never stored gives null, and null == Yes is false, so a missing
        // answer and a refusal both read as not accepted.
        Assert.Equal(road.AnswerStored, CloudStore.StoredConsent(player, "tos")?.Answer == Yes);
        Assert.Equal(road.FunnelReports, LumenoRig.FunnelReports(FunnelTrackingHandler.termsOfService) - funnelBefore);
        Assert.False(rig.Paused);
    }

    /// <summary>
    /// Only the answer is lost, not the player. The second run therefore restores the same id,
    /// shows the dialog exactly once more and gets its answer stored.
    /// </summary>
    [Fact]
    public void AFailedAnswerUpdateAsksAgainOnTheNextRun()
    {
        LibraryScript.Enqueue("Consents_UpdateAnswer", ScriptedAnswer.Error(0, "lost"));
        string first;
        using (var rig = new LumenoRig())
        {
            Assert.True(rig.WaitForStartUp());
            first = rig.Lumeno.GetPlayerID();
        }
        int shows = SimulatedLibrary.TosDialogShows;
        using (var rig = new LumenoRig())
        {
            Assert.True(rig.WaitForStartUp());
            Assert.Equal(first, rig.Lumeno.GetPlayerID());
            Assert.Equal(shows + 1, SimulatedLibrary.TosDialogShows);
            Assert.Equal(Yes, CloudStore.StoredConsent(first, "tos")?.Answer);
        }
    }

    /// <summary>
    /// A failed consent download still counts as a completed start, with one warning and adverts
    /// available. The 200 seconds span more than three of the rig's 60-second retry delays, so a
    /// retry during play would show up as a dialog or a second warning.
    /// </summary>
    [Fact]
    public void AFailedConsentDownloadIsNotRetriedDuringPlayButAskedAtTheNextStart()
    {
        LibraryScript.Enqueue("Consents_GetConsents", ScriptedAnswer.Error(0, "service down"));
        string player;
        using (var rig = new LumenoRig())
        {
            Assert.True(rig.WaitForStartUp());
            Assert.True(rig.Lumeno.IsInitialized);
            // However long the game runs, the terms dialog does not open in the middle of it.
            rig.RunSeconds(200f);
            Assert.False(rig.Lumeno.IsWaitingForResponse);
            Assert.Equal(0, SimulatedLibrary.TosDialogShows);
            Assert.Equal(1, log.Count(Engine.LogType.Warning, "Consent failed to download with error"));
            Assert.True(rig.Lumeno.IsAdAvailable(Lumeno.rewardPlacement), "the adverts run on");
            player = rig.Lumeno.GetPlayerID();
        }
        using (var rig = new LumenoRig())
        {
            Assert.True(rig.WaitForStartUp());
            Assert.Equal(1, SimulatedLibrary.TosDialogShows);
            // The lookup uses the first run's id, so it also shows that the second run went on
            // with that player.
            Assert.Equal(Yes, CloudStore.StoredConsent(player, "tos")?.Answer);
        }
    }

    [Fact]
    public void ANetworkFailureIsRetriedAfterSixtySecondsOfUnscaledTime()
    {
        CloudScenario.Offline = true;
        using var rig = new LumenoRig();
        Assert.True(rig.WaitForStartUp());
        Assert.False(rig.Lumeno.IsInitialized);
        // The cloud is back before the delay has run out, so from here only the delay holds the
        // driver back.
        CloudScenario.Offline = false;

        // The retry waits one whole delay of unscaled time, whatever the time scale.
        Engine.Time.TimeScale = 0f;
        // Steps of half a second make 119 frames, or 59.5 seconds, just short of the rig's 60. The
        // next call adds two frames and passes the mark at 60.5.
        rig.RunSeconds(59.5f);
        Assert.False(rig.Lumeno.IsInitialized);
        Assert.False(rig.Lumeno.IsWaitingForResponse);
        rig.RunSeconds(1f);
        // The retry may still be running or already be finished at this frame, so either state
        // proves that it began.
        Assert.True(rig.Lumeno.IsWaitingForResponse || rig.Lumeno.IsInitialized);
        Assert.True(rig.WaitForStartUp());
        Assert.True(rig.Lumeno.IsInitialized);
        Assert.Equal(1, SimulatedLibrary.TosDialogShows);
    }

    [Fact]
    public void ABannedPlayerIsNotRetried()
    {
        // EarlierRun is evaluated first, because the player has to be in the store before the
        // block can be set on it.
        CloudStore.SetPlayerBlock(EarlierRun(), "banned");
        using var rig = new LumenoRig();
        Assert.True(rig.WaitForStartUp());
        Assert.False(rig.Lumeno.IsInitialized);
        // From here a restore is scripted to get no answer, so a retry during the next 200 seconds
        // would leave the wait open and fail the check after it.
        LibraryScript.SetDefault("Session_Restore_0", ScriptedAnswer.Nothing);
        rig.RunSeconds(200f);
        Assert.False(rig.Lumeno.IsWaitingForResponse);
        Assert.Equal("", rig.Lumeno.GetPlayerID());
    }

    /// <summary>
    /// A dismissal without acceptance opens the dialog again, at most once a frame. After 120
    /// frames the count must lie between 20 and 120, and one more frame may add at most 1; a driver
    /// that reopened it in a loop within one frame would break these bounds.
    /// </summary>
    [Fact]
    public void NeverAcceptingKeepsTheWaitOpenWithOneShowPerDismissal()
    {
        CloudScenario.TosPolicy = TosPolicy.NeverAccept;
        using var rig = new LumenoRig();
        for (int i = 0; i < 120; i++) rig.Frame();
        Assert.True(rig.Lumeno.IsWaitingForResponse);
        int shows = SimulatedLibrary.TosDialogShows;
        Assert.InRange(shows, 20, rig.Frames);
        rig.Frame();
        Assert.InRange(SimulatedLibrary.TosDialogShows - shows, 0, 1);
    }

    [Fact]
    public void TheShippedSettingsStartTheWindowsCloudAndThePlayerAcceptsTheDrawnDialog()
    {
        // As the executable configures it: the designer settings, the drawn dialog, a network latency on real time.
        using var driver = new Engine.HeadlessDriver();
        var settings = global::Content.GameContent.LoadSettings<AdSettings>("AdSettings").ApplyLocalSecret();
        Assert.Equal(60f, settings.retryInitalizDelay);
        Assert.DoesNotContain(settings.clientSecret, settings.ToString());
        // The opener does nothing, so a link in the dialog cannot start a browser from the test.
        var window = new WindowPresenter { UrlOpener = _ => { } };
        SimulatedLibrary.Presenter = window;
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        CloudScenario.LatencyMs = 300;
        // Setup is held back because the rig would otherwise use its own test settings. A driver
        // passed in is not disposed by the rig; the using above does that.
        using var rig = new LumenoRig(setup: false, driver: driver);
        rig.Lumeno.Setup(settings, rig.Funnel);
        // One deadline covers both loops. The latency runs on real time, which frames of the
        // manual clock do not advance, so each loop also sleeps. If the deadline passes, the loop
        // just ends and the assertions after it fail.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (window.AcceptButton == null && DateTime.UtcNow < until)
        {
            rig.Frame();
            Thread.Sleep(5);
        }
        Assert.True(window.IsBlockingInput);
        Assert.True(rig.Lumeno.IsWaitingForResponse);
        window.AcceptButton!.Press();
        while (rig.Lumeno.IsWaitingForResponse && DateTime.UtcNow < until)
        {
            rig.Frame();
            Thread.Sleep(5);
        }
        Assert.False(rig.Lumeno.IsWaitingForResponse);
        Assert.False(window.IsBlockingInput);
        Assert.Equal(Yes, CloudStore.StoredConsent(rig.Lumeno.GetPlayerID(), "tos")?.Answer);
    }

    /// <summary>
    /// Works on the native dialogs directly, without the driver. The second Show is accepted but
    /// opens nothing until the first dialog is answered, and a refusal is an answer too.
    /// </summary>
    [Fact]
    public void ASecondDialogWaitsForTheFirstToBeAnswered()
    {
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        Nimbra.NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new Nimbra.IdentitySessionParameters();
        using var session = new Nimbra.Session(parameters);
        session.RegisterPlayer(() => { }, _ => { });
        Pump();
        using var first = new Nimbra.TosDialog(session);
        var second = new Nimbra.TosDialog(session);
        var dismissed = new List<string>();
        first.Show(s => dismissed.Add("first " + s));
        second.Show(s => dismissed.Add("second " + s));
        Pump(3);
        var shown = Assert.Single(presenter.OpenDialogs);
        shown.Answer(accepted: false);
        Pump(3);
        Assert.Equal(["first TosStateNotAccepted"], dismissed);
        Assert.Single(presenter.OpenDialogs).Answer(accepted: true);
        Pump(2);
        Assert.Equal(["first TosStateNotAccepted", "second TosStateAccepted"], dismissed);
        Assert.Equal(Nimbra.TosDialog.TosState.TosStateAccepted, second.GetTosState());
        // Counted with both dialogs alive, so the two Dispose calls together must release exactly
        // one native object: the repeated call has no effect.
        int dialogs = SimulatedLibrary.LiveObjectsOf("TosDialog");
        second.Dispose();
        second.Dispose();
        Assert.Equal(dialogs - 1, SimulatedLibrary.LiveObjectsOf("TosDialog"));
        Assert.Equal("TosDialog", Assert.Throws<ObjectDisposedException>(() => second.Show(_ => { })).ObjectName);
        Assert.Throws<ObjectDisposedException>(() => second.GetTosState());
    }

    /// <summary>
    /// No dialog can open under this policy, so the wait has to end within WaitForStartUp's 300
    /// frames with no show counted.
    /// </summary>
    [Fact]
    public void AnUnsupportedDialogEndsTheWaitWithoutSpinning()
    {
        CloudScenario.TosPolicy = TosPolicy.Unsupported;
        using var rig = new LumenoRig();
        Assert.True(rig.WaitForStartUp());
        Assert.Equal(0, SimulatedLibrary.TosDialogShows);
    }

    [Fact]
    public void AnInteractiveDialogWaitsForThePersonAndASecondProcessRestoresTheSamePlayer()
    {
        // A new GUID gives the test a folder of its own, so no player from another run can be
        // restored.
        var folder = Path.Combine(Path.GetTempPath(), "dremm-cloud-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            CloudStore.UseFolder(folder);
            CloudScenario.TosPolicy = TosPolicy.Interactive;
            string player;
            using (var rig = new LumenoRig())
            {
                for (int i = 0; i < 30; i++) rig.Frame();
                Assert.True(rig.Lumeno.IsWaitingForResponse);
                var dialog = Assert.Single(presenter.OpenDialogs);
                Assert.True(presenter.IsBlockingInput);
                dialog.Answer(accepted: true);
                Assert.True(rig.WaitForStartUp());
                player = rig.Lumeno.GetPlayerID();
            }
            Assert.True(File.Exists(Path.Combine(folder, CloudStore.StoreFileName)));
            // The analytics log beside the store: one JSON object a line, the onboarding step among them.
            var events = File.ReadAllLines(Path.Combine(folder, CloudStore.AnalyticsFileName)).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(events, e => e.GetProperty("name").GetString() == FunnelTrackingHandler.EventName
                && e.GetProperty("parameters").GetProperty("step").GetString() == FunnelTrackingHandler.termsOfService
                && e.GetProperty("player").GetString() == player);

            // What a second process sees: the store read back from its file.
            CloudStore.UseFolder(folder);
            using (var rig = new LumenoRig())
            {
                Assert.True(rig.WaitForStartUp());
                Assert.Equal(player, rig.Lumeno.GetPlayerID());
                Assert.Empty(presenter.OpenDialogs);
            }
        }
        finally
        {
            // The store leaves the folder before it is deleted. Doing this in the finally block
            // keeps a failed assertion from leaving later tests on this folder.
            CloudStore.UseMemory();
            // A file that cannot be deleted leaves a temporary folder behind but does not fail the
            // test or hide an earlier failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

/// <summary>The scenario as designer data.</summary>
public class CloudScenarioDataTests : CloudTest
{
    [Fact]
    public void AScenarioFileSetsTheCloudsBehaviour()
    {
        // The text holds a comment line, which strict JSON forbids, so Load has to skip comments.
        CloudScenario.Load("""
            {
              // a tester's file
              "offline": true,
              "latencyMs": 250,
              "tosPolicy": "declineThenAccept",
              "declinesBeforeAccept": 3,
              "consents": [ { "id": "tos", "version": "2" } ],
              "placements": { "RewardVideo.bird": { "filled": false, "outcome": "hiddenWithoutResult" } }
            }
            """);
        Assert.True(CloudScenario.Offline);
        Assert.Equal(250, CloudScenario.LatencyMs);
        Assert.Equal(TosPolicy.DeclineThenAccept, CloudScenario.TosPolicy);
        Assert.Equal(3, CloudScenario.DeclinesBeforeAccept);
        Assert.Equal([new ConsentScenario("tos", "2")], CloudScenario.Consents);
        Assert.False(CloudScenario.Placement("RewardVideo.bird").Filled);
        Assert.Equal(AdOutcome.HiddenWithoutResult, CloudScenario.Placement("RewardVideo.bird").Outcome);
        // A placement the file does not name keeps the default, which is filled.
        Assert.True(CloudScenario.Placement("RewardVideo.default").Filled);

        // An unknown policy name must be an error rather than fall back to a default. ThrowsAny
        // also accepts types derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => CloudScenario.Load("""{ "tosPolicy": "sometimes" }"""));
    }
}
