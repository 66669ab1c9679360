/*
 * Drives the real front end through the pause menu and the last-chance offer, then checks the play
 * state, the time scale, the visible screens and the reported events together. Each test builds
 * its application through InFirstLevel, acts by clicks or the back key, and runs frames until the
 * play has moved on. A recording tracker, registered before the application exists, collects the
 * events that Reported later filters by name. The two theories are table-driven: a record
 * describes the steps or answer and what must follow from them.
 */
using CloudLibrary;
using Engine;
using Game.Tests.QMCommonTests;
using QMCommon;

namespace Game.Tests.App;

/// <summary>
/// The play state over the first shipped level, past the onboarding level: the pause menu, the
/// last-chance extra bird with the advert's every end, and what each of them reports.
/// </summary>
public sealed class PlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the recorded events start
    /// empty every time.
    /// </summary>
    readonly RecordingTracker tracker = new();

    public PlayTests() => Tracking.RegisterTracker(tracker);

    /// <summary>
    /// The tracker registration is static and would outlive the test, so it is cleared here;
    /// otherwise this recorder would go on receiving the events of later tests.
    /// </summary>
    public void Dispose() => Tracking.ResetForTests();

    /// <summary>
    /// Builds an application over a save with progress on the Beach and brings it into level index
    /// 0; the caller disposes it. The cloud action runs after construction but before the start, so
    /// an advert scenario is in place before the first start-up frame.
    /// </summary>
    static PhoneApp InFirstLevel(bool onboarding = false, Action? cloud = null)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]);
        save.onboardingLevel = onboarding;
        var app = new PhoneApp(Saves.Store(save));
        cloud?.Invoke();
        app.Start().IntoLevel(0);
        return app;
    }

    /// <summary>The events of this play, each as its name and its "action" or "type".</summary>
    List<string> Reported(params string[] names) => tracker.Events.Where(e => names.Contains(e.Name))
        .Select(e => e.Name + " " + (e["action"] ?? e["type"])).ToList();

    /// <summary>
    /// One way through the pause menu: Steps holds one-letter actions separated by spaces, and
    /// Events the exact reports expected, in order. EndsIn picks which group of end checks applies.
    /// </summary>
    public sealed record PauseRoad(string Name, string Steps, GameStateName EndsIn, string[] Events)
    {
        public override string ToString() => Name;
    }

    // Steps: p = the pause button, r = resume, b = the back key, t = retry, l = level select.
    public static TheoryData<PauseRoad> PauseRoads => new()
    {
        new("pause and resume", "p r", GameStateName.Ingame_Play, ["nav_level_pause continue"]),
        new("back pauses and resumes", "b b", GameStateName.Ingame_Play, ["nav_level_pause continue"]),
        new("retry", "p t", GameStateName.Ingame_RestartLevel, ["nav_level_pause continue", "play_level_end restart", "nav_level_pause retry"]),
        new("level select", "p l", GameStateName.LevelSelect, ["play_level_end quit", "nav_level_pause levels"]),
    };

    [Theory]
    [MemberData(nameof(PauseRoads))]
    public void The_pause_menu_stops_time_and_each_way_out_restarts_it_and_reports_it(PauseRoad road)
    {
        using var app = InFirstLevel();
        var d = app.Entry.playGameStateData;
        foreach (var step in road.Steps.Split(' '))
        {
            switch (step)
            {
                case "p": app.Click(d.buttonPause!); break;
                case "r": app.Click(d.buttonResume!); break;
                case "b": app.Back(); break;
                case "t": app.Click(d.buttonRetry!); break;
                case "l": app.Click(d.buttonSelectLevel!); break;
            }
            app.Frame();
            // The pause button must pause every time it is used, but the back key toggles. In "b
            // b" the first press pauses and is checked here, while the second resumes and skips
            // the block.
            if (step is "p" || step == "b" && app.Play.currentGameState == PlayGameState.GameState.Paused)
            {
                Assert.Equal(0f, Time.TimeScale);
                Assert.Equal(PlayGameState.GameState.Paused, app.Play.currentGameState);
                Assert.True(d.screenPaused!.ActiveSelf);
                Assert.False(d.screenPlay!.ActiveSelf);
            }
        }
        if (road.EndsIn == GameStateName.Ingame_RestartLevel)
        {
            // The level is loaded again, with no level-start advert, and play starts afresh.
            Assert.True(app.RunUntil(() => app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel && ReferenceEquals(app.Ingame.currentGameState, app.Play), 1200));
            Assert.False(app.Entry.ingameContext.ignoreAdOnNextLevelLoad);
        }
        else if (road.EndsIn == GameStateName.LevelSelect) Assert.True(app.RunUntil(() => app.State == GameStateName.LevelSelect, 600), "level select did not open");
        else Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Play));
        // A retry ends in play as well, once its reload is through, so it shares these checks with
        // the two resuming roads.
        if (road.EndsIn != GameStateName.LevelSelect)
        {
            Assert.Equal(PlayGameState.GameState.Playing, app.Play.currentGameState);
            Assert.True(d.screenPlay!.ActiveSelf);
            Assert.False(d.screenPaused!.ActiveSelf);
        }
        Assert.Equal(1f, Time.TimeScale);
        // Both lists are compared whole, so order counts and an extra event fails. A retry, for
        // example, must report "continue", then the level's "restart" end, then "retry".
        Assert.Equal(road.Events, Reported("nav_level_pause", "play_level_end"));
    }

    [Fact]
    public void During_the_onboarding_level_the_pause_menu_offers_no_level_select()
    {
        using var app = InFirstLevel(onboarding: true);
        Assert.False(app.Entry.playGameStateData.buttonSelectLevel!.Interactable);
    }

    /// <summary>Every bird of the level is spent (as after the last shot): the level settles with pigs left.</summary>
    static void SpendBirds(PhoneApp app)
    {
        // Only the state and visibility of the birds change. They stay in the list, so its count
        // still serves as the base for "one more bird", and the pigs are left alone.
        foreach (var bird in app.Entry.levelContext.birds)
        {
            bird.flightState = BirdFlightState.Dead;
            bird.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// True for either outcome, so a wait on it ends as soon as the play is decided; the caller
    /// then checks which of the two it was.
    /// </summary>
    static bool OfferedOrOver(PhoneApp app) =>
        app.Play.currentGameState == PlayGameState.GameState.LastChance || !ReferenceEquals(app.Ingame.currentGameState, app.Play);

    /// <summary>
    /// AdvertShows and BirdAdded are separate because they can differ: an advert that does not
    /// start shows nothing, yet the bird is still given.
    /// </summary>
    public sealed record LastChance(string Name, Action<AdPlacementScenario> Advert, string Answer, bool AdvertShows, bool BirdAdded)
    {
        public override string ToString() => Name;
    }

    // Answer: "take" the extra bird, "decline" with its button, "back" with the back key.
    public static TheoryData<LastChance> LastChances => new()
    {
        new("advert watched", _ => { }, "take", AdvertShows: true, BirdAdded: true),
        new("advert fails", a => a.Outcome = AdOutcome.Failed, "take", AdvertShows: true, BirdAdded: true),
        new("advert closed early", a => a.Outcome = AdOutcome.Canceled, "take", AdvertShows: true, BirdAdded: true),
        new("advert does not start", a => a.ShowReturns = false, "take", AdvertShows: false, BirdAdded: true),
        new("declined", _ => { }, "decline", AdvertShows: false, BirdAdded: false),
        new("back key", _ => { }, "back", AdvertShows: false, BirdAdded: false),
    };

    [Theory]
    [MemberData(nameof(LastChances))]
    public void The_last_chance_gives_one_extra_bird_whatever_the_advert_does_and_only_once(LastChance c)
    {
        using var app = InFirstLevel(cloud: () => c.Advert(CloudScenario.Placement(Lumeno.rewardExtraBird)));
        var d = app.Entry.playGameStateData;
        var ctx = app.Entry.levelContext;
        int birds = ctx.birds.Count;
        SpendBirds(app);
        Assert.True(app.RunUntil(() => OfferedOrOver(app), 900), "the play neither offered a bird nor ended");
        Assert.Equal(PlayGameState.GameState.LastChance, app.Play.currentGameState);
        Assert.True(d.screenAnotherBird!.ActiveSelf);
        Assert.False(d.buttonPause!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // Must be set before the click, so the advert stays open until Finish is called and the
        // standstill can be observed.
        app.Presenter.HoldAdverts = true;
        if (c.Answer == "take")
        {
            app.Click(d.buttonAddBird!);
            // Compares two truths: a case that shows an advert needs exactly one open, and the
            // others must not have one.
            Assert.Equal(c.AdvertShows, app.Presenter.OpenAdverts.Count == 1);
            if (c.AdvertShows)
            {
                // While the advert shows the game stands still and no bird comes yet.
                app.Frames(3);
                Assert.True(app.Entry.isGamePaused);
                Assert.Equal(0f, Time.TimeScale);
                Assert.Equal(birds, ctx.birds.Count);
                app.Presenter.OpenAdverts[0].Finish(true);
            }
        }
        else if (c.Answer == "decline") app.Click(d.buttonFinishLevel!);
        else app.Back();
        // The advert (if any) has come and gone; the game runs again exactly as before it.
        Assert.True(app.RunUntil(() => app.Play.currentGameState != PlayGameState.GameState.LastChance || !ReferenceEquals(app.Ingame.currentGameState, app.Play), 120));
        app.Frames(2);
        Assert.False(app.Entry.isGamePaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(d.screenAnotherBird.ActiveSelf);
        // Single demands exactly one such event over the whole test so far. Declining by button
        // and leaving by the back key both report "cancel".
        var extra = Assert.Single(tracker.Events, e => e.Name == "nav_level_extra_bird");
        Assert.Equal(c.Answer == "take" ? "extra" : "cancel", extra["action"]);

        if (c.BirdAdded)
        {
            Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Play));
            Assert.Equal(PlayGameState.GameState.Playing, app.Play.currentGameState);
            Assert.Equal(birds + 1, ctx.birds.Count);
            // The extra bird is expected at the end of the list, so the last entry is the one that
            // must reach the slingshot.
            Assert.True(app.RunUntil(() => ctx.birds[^1].flightState == BirdFlightState.InSlingshot, 600), "the extra bird was not loaded");
            Assert.True(d.buttonPause.SceneObject.ActiveSelf);
            // Spent again: no second offer, the play is lost.
            SpendBirds(app);
            Assert.True(app.RunUntil(() => OfferedOrOver(app), 900));
        }
        else Assert.True(app.RunUntil(() => !ReferenceEquals(app.Ingame.currentGameState, app.Play), 900));
        // This is what rules out a second offer: the wait above would also stop at one, but the
        // current state would then still be play, not lose.
        Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Lose));
        // One end is reported for the play, even where the birds ran out twice.
        Assert.Equal(["play_level_end fail"], Reported("play_level_end"));
    }

    [Fact]
    public void With_no_advert_ready_spent_birds_lose_at_once()
    {
        // With the placement unfilled the offer must not appear, so the wait below has to end
        // through its other half, the play being left.
        using var app = InFirstLevel(cloud: () => CloudScenario.Placement(Lumeno.rewardExtraBird).Filled = false);
        SpendBirds(app);
        Assert.True(app.RunUntil(() => OfferedOrOver(app), 900));
        Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Lose));
        Assert.DoesNotContain(tracker.Events, e => e.Name == "nav_level_extra_bird");
    }
}
