/*
 * Plays a level to its win with the K developer key and checks what the win screen pays, shows and
 * saves. The tests compare three views of the level points: the balance in the store, the label on
 * the screen, and the win state's own bookkeeping of feathers in flight. The last tests call the
 * reminder handler's Show and Reset directly, one pair standing for one win screen, so that
 * several rounds run without playing them. A recording tracker is registered around each test to
 * count the advert events.
 */
using CloudLibrary;
using Engine;
using Game.Tests.QMCommonTests;
using QMCommon;

namespace Game.Tests.App;

/// <summary>The win screen's advert for an extra level point, and the two level-point reminders.</summary>
public sealed class WinTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the recorded events start
    /// empty for each row of a theory.
    /// </summary>
    readonly RecordingTracker tracker = new();

    public WinTests() => Tracking.RegisterTracker(tracker);

    /// <summary>
    /// Tracking is static: without this reset the tracker would stay registered after its test had
    /// ended.
    /// </summary>
    public void Dispose() => Tracking.ResetForTests();

    /// <summary>A player whose first level already holds three stars wins it again (no new star) and waits on the idle win screen.</summary>
    static PhoneApp OnIdleWinScreen(MemoryPreferenceStore store, Action? cloud = null)
    {
        var app = new PhoneApp(store);
        // The cloud scenario is changed once the application exists but before Start, so that
        // start-up already runs with the changed advert placement.
        cloud?.Invoke();
        app.Start().ToWorldSelect().IntoLevel(0);
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win screen did not reach its buttons: " + app.Win.currentState);
        return app;
    }

    /// <summary>
    /// Reads the label the player sees, which may lag behind the saved balance while feathers are
    /// still flying.
    /// </summary>
    static string Counter(PhoneApp app) => app.Entry.levelWinGameStateData.levelPointsLabel!.Text;

    /// <summary>
    /// Offered says whether the button is enabled and an advert opens; Granted says whether a point
    /// is paid. They differ when an advert opens but fails or is closed early.
    /// </summary>
    public sealed record Reward(string Name, Action<AdPlacementScenario> Advert, bool Offered, bool Granted)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Reward> Rewards => new()
    {
        new("advert watched", _ => { }, Offered: true, Granted: true),
        new("advert fails", a => a.Outcome = AdOutcome.Failed, Offered: true, Granted: false),
        new("advert closed early", a => a.Outcome = AdOutcome.Canceled, Offered: true, Granted: false),
        new("no advert ready", a => a.Filled = false, Offered: false, Granted: false),
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_double_reward_gives_one_saved_point_only_for_a_watched_advert(Reward c)
    {
        // The level already holds three stars, so the win itself pays nothing and the balance
        // stays at 3. Any change after the tap must come from the advert.
        var store = Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [3], points: 3));
        using var app = OnIdleWinScreen(store, () => c.Advert(CloudScenario.Placement(Lumeno.rewardPlacement)));
        var button = app.Entry.levelWinGameStateData.doubleRewardsButton!;
        Assert.Equal(0, app.Entry.levelContext.newLevelPointsForThisRun);
        Assert.Equal("3", Counter(app));
        Assert.Equal(c.Offered, button.isEnabled);
        Assert.Equal(c.Offered, app.Entry.levelWinGameStateData.doubleRewardButtonGlowEffect!.ActiveSelf);

        // The tap is made even when the button is disabled. In the row without an advert it must
        // open nothing and track nothing.
        app.Tap(button);
        app.Frames(2);
        Assert.Equal(c.Offered ? 1 : 0, app.Presenter.AdvertsShown);
        Assert.Equal(c.Offered ? 1 : 0, tracker.Events.Count(e => e.Name == "nav_level_ad"));
        Assert.False(app.Entry.isGamePaused);
        // The button is off afterwards in each row, even where the advert failed or was closed, so
        // one win screen gives no second try.
        Assert.False(button.isEnabled);
        // The point is on disk at once; the counter shows it when its feather lands.
        Assert.Equal(c.Granted ? 4 : 3, Saves.Read(store).levelPoints);
        // levelPointsBehind is how far the counter trails the balance. The label is compared only
        // once this is 0, because a granted point is saved before it is shown.
        Assert.True(app.RunUntil(() => app.Win.levelPointsBehind == 0, 600), "the advert's feather did not land");
        Assert.Equal(c.Granted ? "4" : "3", Counter(app));
        Assert.Equal(LevelWinGameState.State.Idle, app.Win.currentState);
        Assert.Equal(0, app.Win.numAnimatingLevelPoints);
    }

    [Theory]
    // Stars the save holds for the level before the win (none: never won); the win with every bird unused earns three.
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_new_star_flies_one_feather_and_the_counter_rises_as_each_lands(int? starsBefore)
    {
        // Null gives an empty star list, a level with no result, while 0 gives a recorded result
        // without stars. Both must earn the full three points.
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), starsBefore is int s ? [s] : [], points: 2);
        var store = Saves.Store(save);
        using var app = new PhoneApp(store);
        app.Start().ToWorldSelect().IntoLevel(0);
        var counts = new List<string>();
        // Runs after each frame and notes the label only when its text changes, so counts becomes
        // the sequence of values the player saw. The hook is set before the win so that the
        // starting value is caught too.
        app.AfterFrame = () =>
        {
            // The comparison relies on the order in which the State values are declared: states
            // before WaitingForTavolin are left out.
            if (!ReferenceEquals(app.Ingame.currentGameState, app.Win) || app.Win.currentState < LevelWinGameState.State.WaitingForTavolin) return;
            if (counts.Count == 0 || counts[^1] != Counter(app)) counts.Add(Counter(app));
        };
        app.DevKey(KeyCode.K);
        int before = starsBefore ?? 0;
        Assert.Equal(3, app.Entry.levelContext.numStarsThisRound);
        // The points are on disk with the win, before any feather has landed.
        Assert.Equal(2 + 3 - before, Saves.Read(store).levelPoints);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win screen did not reach its buttons: " + app.Win.currentState);
        // The label must pass through each value in turn. With no stars before, Range(2, 4)
        // expects 2, 3, 4, 5; with two it expects 2, 3; with three only 2. A jump from 2 straight
        // to 5 would fail.
        Assert.Equal(Enumerable.Range(2, 4 - before).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), counts);
        Assert.Equal(0, app.Win.levelPointsBehind);
        Assert.Equal(0, app.Win.numAnimatingLevelPoints);
        Assert.Equal(3, Saves.Read(store).tavolin.levelStarCount[0]);
    }

    [Fact]
    public void A_tap_on_a_button_during_the_count_up_only_skips_it()
    {
        using var app = new PhoneApp(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [], points: 2)));
        app.Start().ToWorldSelect().IntoLevel(0);
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.WaitingForTavolin, 600));
        // Lets the count-up get under way, so the tap lands in the middle of it and not on its
        // first frame.
        app.Frames(10);
        var retry = app.Entry.levelWinGameStateData.defualtButtons.First(b => b.buttonType == ScoreBoardButtonType.Retry);
        Assert.False(retry.isEnabled);
        app.Tap(retry);
        Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Win));
        // A next state that is still the win screen shows that the tap did not even request a
        // change, which checking the current state alone could miss.
        Assert.Equal(GameStateName.Ingame_LevelWin, app.Win.nextGameState);
        // The skipped board still ends with every feather landed and the buttons ready.
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 1200), "the skipped board did not reach its buttons: " + app.Win.currentState);
        // The two seeded points plus three new stars: skipping the show must not lose any of them.
        Assert.Equal("5", Counter(app));
        Assert.True(retry.isEnabled);
    }

    [Fact]
    public void After_the_first_level_the_level_point_popup_is_seen_and_a_tap_closes_it()
    {
        using var app = new PhoneApp().Start();
        app.ToFirstLevel();
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.WaitingForLevelpointPopup, 2400), "no popup after the first level: " + app.Win.currentState);
        var popup = app.Entry.levelWinGameStateData.levelPointTutorialPopup!;
        // ActiveInHierarchy also needs each parent to be on, so a popup switched on under a hidden
        // canvas fails here.
        Assert.True(popup.ActiveInHierarchy, "the popup is switched on but not drawn");
        app.Frames(10);
        app.TapAnywhere();
        Assert.Equal(LevelWinGameState.State.Idle, app.Win.currentState);
        Assert.False(popup.ActiveInHierarchy);
    }

    [Fact]
    public void The_finished_board_keeps_no_breakdown_score_of_its_last_row()
    {
        // Three birds left over and a pig: the show grows the pig, block and bird rows, each with its score beside it.
        using var app = new PhoneApp(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [], points: 2)));
        app.Start().ToWorldSelect().IntoLevel(0);
        app.DevKey(KeyCode.K);
        var text = app.Entry.scoreboard.scoreBreakdownText!;
        // Remembers whether the text was ever visible during the show. Without it the final check
        // would also pass on a board that never showed a score.
        bool seen = false;
        // The condition samples the text as a side effect before it tests for Idle, so it must not
        // be reduced to the state check alone.
        Assert.True(app.RunUntil(() => { seen |= text.SceneObject.ActiveInHierarchy; return app.Win.currentState == LevelWinGameState.State.Idle; }, 2400));
        Assert.True(seen, "no row showed its score");
        app.Frames(60);
        Assert.False(text.SceneObject.ActiveInHierarchy, $"the finished board still shows \"{text.Text}\" without its row");
    }

    [Fact]
    public void The_unlock_reminder_closes_with_the_first_tap_or_back_press_and_a_tap_on_a_button_also_reaches_it()
    {
        // Each way of closing gets its own application and save, since the reminder has to be
        // fresh for both.
        foreach (bool back in new[] { false, true })
        {
            // Twelve points open the second world: the reminder shows when the buttons are reached.
            using var app = OnIdleWinScreen(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [3], points: 12)));
            var reminders = app.Entry.levelPointReminderHandler;
            Assert.Equal(LevelPointReminderHandler.State.unlockReminder, reminders.currentState);
            Assert.True(app.Entry.levelPointReminderData.levelPointUnlockLevelReminder!.ActiveInHierarchy);
            if (back) app.Back();
            else app.Tap(app.Entry.levelWinGameStateData.defualtButtons.First(b => b.buttonType == ScoreBoardButtonType.Retry));
            app.Frames(2);
            Assert.Equal(LevelPointReminderHandler.State.none, reminders.currentState);
            Assert.False(app.Entry.levelPointReminderData.levelPointUnlockLevelReminder.ActiveInHierarchy);
            if (back)
            {
                Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Win));
                Assert.Equal(GameStateName.Ingame_LevelWin, app.Win.nextGameState);
            }
            // The player's tap on Retry is not lost to the banner.
            else Assert.False(ReferenceEquals(app.Ingame.currentGameState, app.Win), "the tap on Retry only closed the banner");
        }
    }

    /// <summary>
    /// CheapestWorld is the index of the locked world the handler should point at, or -1 when none
    /// is locked. The number of entries in Shows also sets how many rounds the test runs.
    /// </summary>
    public sealed record Reminders(string Name, int Points, int WorldsOpen, bool AdvertReady, int RoundsBetweenHints, int CheapestWorld, string Shows)
    {
        public override string ToString() => Name;
    }

    // Shows: one letter per win screen reaching its buttons: U the unlock reminder, R the advert reminder, - none.
    public static TheoryData<Reminders> ReminderRoads => new()
    {
        new("too few points", 3, 1, true, 1, 1, "- R - R"),
        new("no advert ever", 3, 1, false, 1, 1, "- - - -"),
        new("enough for the next world", 12, 1, true, 1, 1, "U R - R"),
        new("enough, and no advert", 40, 1, false, 1, 1, "U - - -"),
        new("second world open", 30, 2, true, 1, 2, "U R - R"),
        new("hints every third win", 3, 1, true, 2, 1, "- - R - - R"),
        new("every world open", 99, 6, true, 1, -1, "- R - R"),
    };

    [Theory]
    [MemberData(nameof(ReminderRoads))]
    public void The_reminders_follow_the_balance_the_cheapest_locked_world_and_the_advert(Reminders c)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [3], points: c.Points);
        // Opens worlds from index 0 upwards: with WorldsOpen 2, worlds 0 and 1 are open and the
        // cheapest locked one is expected to be 2.
        for (int i = 0; i < c.WorldsOpen; i++) save.tavolin.worldUnlocked[i] = true;
        using var app = new PhoneApp(Saves.Store(save));
        if (!c.AdvertReady) CloudScenario.Placement(Lumeno.rewardPlacement).Filled = false;
        // The value counts the rounds skipped before an advert hint: 1 gives "- R - R" and 2 gives
        // "- - R - - R". A round that shows the unlock reminder counts as skipped too, hence "U R
        // - R".
        app.Entry.levelPointReminderData.numRoundsBetweenRewardsHints = c.RoundsBetweenHints;
        app.Start();
        var handler = app.Entry.levelPointReminderHandler;
        // With no world left to unlock, the popup counts as already shown from the start, so no U
        // can appear.
        Assert.Equal(c.CheapestWorld < 0, handler.hasShownWorldPopup);
        if (c.CheapestWorld >= 0) Assert.Equal(c.CheapestWorld, handler.currentCheapestWorld);

        var seen = new List<string>();
        foreach (var _ in c.Shows.Split(' '))
        {
            handler.Show();
            seen.Add(handler.currentState switch
            {
                LevelPointReminderHandler.State.unlockReminder => "U",
                LevelPointReminderHandler.State.rewardReminder => "R",
                _ => "-",
            });
            // Seen on the screen, not only switched on: the reminder's canvas must be on too.
            var data = app.Entry.levelPointReminderData;
            Assert.Equal(handler.currentState == LevelPointReminderHandler.State.rewardReminder, data.levelPointRewardReminder!.ActiveInHierarchy);
            Assert.Equal(handler.currentState == LevelPointReminderHandler.State.unlockReminder, data.levelPointUnlockLevelReminder!.ActiveInHierarchy);
            // Ends the round before the next Show. It must follow the checks above, which read the
            // state and the objects that Show switched on.
            handler.Reset();
        }
        Assert.Equal(c.Shows, string.Join(" ", seen));
    }

    [Fact]
    public void Buying_the_reminded_world_moves_the_reminder_to_the_next_cheapest()
    {
        using var app = new PhoneApp(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [3], points: 50))).Start();
        var handler = app.Entry.levelPointReminderHandler;
        handler.Show();
        Assert.Equal(LevelPointReminderHandler.State.unlockReminder, handler.currentState);
        handler.Reset();
        // Carries out the purchase by hand: the world is opened and its 12 points are spent before
        // OnUnlockWorld, so the handler chooses its next world from the finished purchase.
        app.Save.tavolin.worldUnlocked[1] = true;
        app.Entry.levelPointsHandler.TryUse(12);
        handler.OnUnlockWorld();
        Assert.Equal(2, handler.currentCheapestWorld);
        handler.Show();
        // Without a purchase the unlock reminder appears once, as the rows with a single U show.
        // Buying a world makes it due again, now for world 2.
        Assert.Equal(LevelPointReminderHandler.State.unlockReminder, handler.currentState);
        // 50 - 12 = 38: only the purchase costs points, showing the reminders does not.
        Assert.Equal(38, app.Entry.levelPointsHandler.PointsAvailable());
    }
}
