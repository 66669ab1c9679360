using Dremm.Bench;
using Engine;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>
/// The head-mounted front end played from a fresh save with the desktop headset's documented
/// controls only, fed at the window's boundary (the pointer, the pull and every handler above it in
/// the loop), headless on a manual clock.
/// </summary>
public class HeadsetPlaythroughTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public HeadsetPlaythroughTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    HeadsetPlayer Player(HeadsetRig rig)
    {
        var player = new HeadsetPlayer(rig.Feed!, () => rig.Driver.Frame()) { Log = output.WriteLine };
        return player;
    }

    [Fact]
    public void A_new_player_plays_the_beach_through_its_boss_and_the_story_after_back_to_the_world_board()
    {
        using var rig = new HeadsetRig(splash: true, desktopHeadset: true);
        var p = Player(rig);
        try
        {
            p.PlayUntil(q => q.LevelsWon.Contains(12) && q.GameState == State.SelectWorld, 12, 1800);
        }
        finally { output.WriteLine(p.Summary()); }
        Assert.Equal(Enumerable.Range(0, 13), p.LevelsWon);
        foreach (var s in new[] { State.Start, State.Privacy, State.SelectWorld, State.SelectLevel, State.Cutscene, State.ShowStory, State.Play, State.Win, State.Scoreboard })
            Assert.Contains(s, p.Visited);
        // The boss's win: its cut-scene, then the score board, then the story after it.
        int boss = p.States.FindLastIndex(x => x.State == State.Win);
        Assert.Equal(new[] { State.Win, State.Cutscene, State.Scoreboard, State.ShowStory, State.Scoreboard }, p.States.Skip(boss).Take(5).Select(x => x.State));
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void A_player_with_the_normal_worlds_won_opens_the_nightmare_theme_and_plays_the_dark_beach_to_its_boss()
    {
        using var rig = new HeadsetRig(splash: true, desktopHeadset: true);
        // Written before the first frame: the front end reads its save once the splash has loaded it.
        var saved = HeadsetSaves.NormalWorldsWon(rig.Content);
        var p = Player(rig);
        int first = saved.levelGuid.Count, last = HeadsetPlayer.LastReachableLevel(rig.Content.Levels);
        try
        {
            p.PlayUntil(q => q.LevelsWon.Contains(last) && q.GameState == State.SelectWorld, last, 1800);
        }
        finally { output.WriteLine(p.Summary()); }
        var e = rig.Entry;
        Assert.Equal(Enumerable.Range(first, last + 1 - first), p.LevelsWon);
        Assert.Equal(WorldType.NightmareBeach, rig.Content.Levels[first].levelSettings.worldType);
        // The nightmare intro played before the first nightmare level, in the nightmare world's scene.
        Assert.Contains(State.Cutscene, p.Visited);
        Assert.Contains(rig.Content.Levels[last].levelSettings.guid, TavolinLoadSave.LoadOrFresh().levelGuid);
        Assert.True(e.gameDataPersistent.worldUnlocked[(int)WorldType.NightmareBeach]);
        Assert.Equal(Theme.Nightmare, e.worldSelectHandler!.currentTheme);
        Assert.Equal(WorldType.NightmareBeach, e.worldContext.activeWorldScene);
        // The end: the board the boss's win leaves on keeps the further nightmare worlds shut.
        var darkCliffs = e.worldSelect!.buttons.Single(b => b.buttonType == WorldSelectButtonType.NightmareCliff);
        Assert.False(darkCliffs.isEnabled);
        Assert.Empty(rig.Faults());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_level_is_won_with_the_hands_swapped_and_with_one_controller(bool twoHanded, bool swap)
    {
        using var rig = new HeadsetRig(splash: true, twoHanded: twoHanded, desktopHeadset: true);
        var p = Player(rig);
        p.SwapHandsAtWorldBoard = swap;
        try
        {
            p.PlayUntil(q => q.LevelsWon.Count >= 1, 0, 600);
        }
        finally { output.WriteLine(p.Summary()); }
        var e = rig.Entry;
        if (swap)
        {
            Assert.Equal(1, e.gameDataPersistent.handedness);
            Assert.Equal(TrackedNode.LeftHand, InputHandler.handLookup[(int)InputType.MenuHand]);
        }
        Assert.IsType(twoHanded ? typeof(InputHandlerTwoHanded) : typeof(InputHandlerOneHanded), e.inputHandler);
        Assert.Empty(rig.Faults());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pad_is_reached_by_pointing_at_it_and_clicking_with_two_controllers_and_with_one(bool twoHanded)
    {
        using var rig = new HeadsetRig(splash: true, twoHanded: twoHanded, desktopHeadset: true);
        var p = Player(rig);
        try
        {
            // After misses from one pad the player points the hand at another and clicks.
            p.PlayUntil(q => q.Teleports >= 1, 12, 900);
        }
        finally { output.WriteLine(p.Summary()); }
        var e = rig.Entry;
        Assert.Contains(e.worldContext.lastActiveTeleportationPoint, e.levelContext.teleportationPoints);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void Quick_taps_of_the_menu_and_recentre_keys_act_in_play()
    {
        using var rig = new HeadsetRig(splash: true, desktopHeadset: true);
        var p = Player(rig);
        p.PlayUntil(q => q.GameState == State.Play, 0, 120);
        var e = rig.Entry;
        Assert.True(p.WaitUntil(() => Time.TimeScale == 1f, 30));
        // Esc pressed and let go within one frame pauses, and again goes back to play.
        rig.Feed!.Tap(KeyCode.Escape);
        Assert.True(p.WaitUntil(() => e.gameState == State.Pause, 0.2), "a quick Esc did not pause: " + e.gameState);
        rig.Frames(10);
        rig.Feed.Tap(KeyCode.Escape);
        Assert.True(p.WaitUntil(() => e.gameState == State.Play, 0.2), "a quick Esc did not unpause: " + e.gameState);
        // Turned away, a quick R recentres the view.
        var headset = ((global::Content.HeadMounted.DesktopTavolinPlatform)TavolinPlatform.Instance!).Headset!;
        rig.Feed.MoveTo(640, 360);
        rig.Frames(1);
        rig.Feed.ButtonDown(1);
        rig.Feed.MoveTo(840, 360);
        rig.Feed.ButtonUp(1);
        rig.Frames(1);
        Assert.True(MathF.Abs(headset.Yaw) > 10f, "the right-button drag did not turn the head");
        rig.Feed.Tap(KeyCode.R);
        rig.Frames(2);
        Assert.Equal(0f, headset.Yaw);
        Assert.Empty(rig.Faults());
    }
}
