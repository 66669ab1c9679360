/*
 * Plays whole levels on a scripted headset and checks the game state, the save, the achievements
 * and the analytics along the way. SelectLevel goes from the start screen to a chosen level
 * through the entry point's callbacks, waiting for each state before the next call, and EnterLevel
 * continues from there until play begins. Launch stands in for the slingshot. The tests then force
 * an outcome by a computed shot, by marking birds dead or by emptying the pig list, and let the
 * state machine react over the following frames.
 */
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Platform;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>The state machine over the shipped content, driven through its callbacks and the scripted device.</summary>
public class HeadMountedPlayTests
{
    /// <summary>From the start screen into a Beach level: the scene change, the spawn and the player on the start pad.</summary>
    internal static TavolinEntryPoint EnterLevel(HeadsetRig rig, int level)
    {
        var e = SelectLevel(rig, level);
        // Checked before another frame runs: the level's world must differ from the scene now
        // loaded, so the choice itself has to start the scene change.
        Assert.Equal(State.ChangeScene, e.gameState);
        Assert.True(rig.RunUntilState(State.Play, 4000), "the level never became playable; state " + e.gameState);
        return e;
    }

    /// <summary>From the start screen through the world and level boards to the choice of a level.</summary>
    internal static TavolinEntryPoint SelectLevel(HeadsetRig rig, int level, bool cutscenesSeen = false)
    {
        // Needs a rig that can still reach the start screen, which in these tests is a newly made
        // one.
        Assert.True(rig.RunUntilState(State.Start), "no start screen");
        var e = rig.Entry;
        if (cutscenesSeen)
            foreach (var c in Sequences.CutsceneList) e.gameDataPersistent.cutscenesWatched.Add(c.guid);
        // Must be set before the play callback, which otherwise leads to the privacy screen and
        // not to the world choice.
        e.gameDataPersistent.acceptedPrivacyPolicy = true;
        e.OnClickPlay(0);
        Assert.True(rig.RunUntilState(State.SelectWorld));
        // The world is read from the level's own settings, so the board that is opened and the
        // level that is chosen agree. The level number is an index into levelPrefabs.
        var world = e.levelPrefabs[level].levelSettings.worldType;
        e.OnClickWorldSelect((int)world);
        Assert.True(rig.RunUntilState(State.SelectLevel));
        // Returns right after the choice without running a frame, so the caller decides which
        // state to wait for.
        e.OnClickSelectLevel(level, world);
        return e;
    }

    [Fact]
    public void A_level_of_another_world_is_entered_through_a_scene_change_and_the_player_stands_on_its_start_pad()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = EnterLevel(rig, 1);
        Assert.Equal(WorldType.Beach, e.worldContext.activeWorldScene);
        // The scene change has to load the new world and also unload the start world.
        Assert.NotNull(SceneManager.GetSceneByName("AdditiveVRBeach"));
        Assert.Null(SceneManager.GetSceneByName("AdditiveVRStart"));
        Assert.True(e.levelContext.isInitialized);
        Assert.NotEmpty(e.levelContext.pigs);
        rig.Frames(40);
        // The rig stands above the level's start pad, the view faded back in.
        var pad = e.levelPrefabs[1].levelSettings.startPoint!.Transform.LocalPosition;
        // The rig's position is converted to the level's space, where the pad's local position is
        // given. Only X and Z are compared, so a difference in height does not matter.
        var rigInLevel = e.arTransforms.ARLevelRoot.InverseTransformPoint(e.arTransforms.ARCameraRoot.Position);
        Assert.True(Vector2.Distance(new Vector2(pad.X, pad.Z), new Vector2(rigInLevel.X, rigInLevel.Z)) < 0.01f, $"rig at {rigInLevel}, pad at {pad}");
        Assert.True(e.cameraFadeComponent.currentAlpha < 0.01f);
        Assert.Empty(rig.Faults());
    }

    /// <summary>Sends a bird off as the slingshot would, at a velocity of the test's own.</summary>
    internal static void Launch(TavolinComponentBird bird, Vector3 velocity, LevelContext ctx)
    {
        bird.flightState = BirdFlightState.InFlight;
        bird.stayAliveForSeconds = 10f;
        bird.col.Enabled = true;
        // The body is released from kinematic control before it gets its velocity, so that physics
        // carries it along.
        TavolinAux.SetKinematic(bird.rb, false);
        bird.rb.Velocity = velocity;
        // The slingshot is bypassed, so the launch has to be counted here.
        ctx.birdCountLaunched++;
    }

    [Fact]
    public void The_first_level_after_its_seen_cut_scene_is_won_with_a_shot_at_the_pig_and_the_win_is_saved_and_reported()
    {
        using var rig = new HeadsetRig(splash: false);
        Assert.True(rig.RunUntilState(State.Start));
        var e = rig.Entry;
        // Marks just the first cut-scene as seen. The game still enters the Cutscene state, but a
        // tap of the trigger can then skip it.
        e.gameDataPersistent.cutscenesWatched.Add(Sequences.CutsceneList[0].guid);
        e.gameDataPersistent.acceptedPrivacyPolicy = true;
        e.OnClickPlay(0);
        Assert.True(rig.RunUntilState(State.SelectWorld));
        e.OnClickWorldSelect(0);
        Assert.True(rig.RunUntilState(State.SelectLevel));
        e.OnClickSelectLevel(0, WorldType.Beach);
        Assert.True(rig.RunUntilState(State.Cutscene, 2000));
        rig.Device!.Tap(HeadsetButton.Trigger);
        Assert.True(rig.RunUntilState(State.Play, 2000), "the seen cut-scene was not skipped into the level: " + e.gameState);
        rig.Frames(60);

        var ctx = e.levelContext;
        var bird = ctx.birds[0];
        var target = ctx.pigs[0].Transform.Position;
        // A firm shot: one hit at half the slingshot's top speed only hurts the pig.
        const float t = 0.2f;
        // Solves distance = v * t + g * t * t / 2 for v, so the bird meets the pig's present
        // position after 0.2 seconds. A pig 2 units ahead needs 10 units per second, and a gravity
        // of -9.81 adds 0.981 upward to make up for the drop.
        var velocity = (target - bird.Transform.Position) / t - 0.5f * Engine.Physics.Gravity * t;
        Launch(bird, velocity, ctx);
        Assert.True(rig.RunUntilState(State.Scoreboard, 1200), "no win: " + e.gameState + ", pigs " + ctx.pigs.Count);

        var save = e.gameDataPersistent;
        // The save keeps parallel lists, so the index found by guid also picks out the star count.
        int i = save.levelGuid.IndexOf(e.levelPrefabs[0].levelSettings.guid);
        Assert.True(i >= 0, "the win was not recorded");
        Assert.InRange(save.levelStarCount[i], 1, 3);
        // Holds because this is the only level won in a new save.
        Assert.Equal(save.levelStarCount[i], save.totalStarCount);
        Assert.Equal(save.levelGuid.Count, save.goldenEggCollected.Count);
        Assert.Contains(Achievements.ClearFirstLevel, rig.Device.Achievements);
        // Loads the save again, which proves that the win was stored and not just held in memory.
        Assert.True(TavolinLoadSave.TryLoad(out var stored) && stored!.levelGuid.Contains(e.levelPrefabs[0].levelSettings.guid));
        var end = rig.Analytics.Events.Last(ev => ev.Name == "play_level_end");
        Assert.Equal("pass", end["type"]);
        Assert.Equal("Beach", end["world"]);
        Assert.Equal(0, end["level"]);
        // Compares the whole ordered list, so an extra, missing or swapped navigation event fails.
        Assert.Equal(new[] { "nav_world_selected", "nav_level_selected" }, rig.Analytics.Names.Where(n => n.StartsWith("nav_", StringComparison.Ordinal)));
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void Play_pauses_on_the_menu_button_and_on_focus_loss_and_is_lost_when_every_bird_is_dead()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = EnterLevel(rig, 1);
        rig.Frames(30);
        rig.Device!.Tap(HeadsetButton.Menu);
        Assert.True(rig.RunUntilState(State.Pause, 10));
        Assert.Equal(0f, Time.TimeScale);
        rig.Device.Tap(HeadsetButton.Menu);
        Assert.True(rig.RunUntilState(State.Play, 10));
        Assert.Equal(1f, Time.TimeScale);

        // Raises the focus-loss trigger directly. It must pause the game and also mute the sound,
        // and its counterpart below must undo both.
        TavolinTriggers.OnPauseAudio();
        Assert.True(rig.RunUntilState(State.Pause, 10));
        Assert.True(AudioMixer.Main.GetFloat("SoundVolume", out var muted) && muted == -70f);
        TavolinTriggers.OnUnpauseAudio();
        Assert.True(rig.RunUntilState(State.Play, 10));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(AudioMixer.Main.GetFloat("SoundVolume", out var back) && back == e.defaultSoundVolume);

        // Reaches the loss without firing; the pigs are left alive.
        foreach (var b in e.levelContext.birds) b.flightState = BirdFlightState.Dead;
        rig.Frames(60);
        Assert.Equal(State.Play, e.gameState); // never within the first two seconds
        Assert.True(rig.RunUntilState(State.Lose, 400));
        Assert.Equal("fail", rig.Analytics.Events.Last(ev => ev.Name == "play_level_end")["type"]);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void Winning_the_last_normal_level_with_a_star_plays_the_outro_to_its_end_and_then_shows_the_score_board()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = EnterLevel(rig, 51);
        Assert.Equal(WorldType.Peak, e.worldContext.activeWorldScene);
        Assert.True(e.outro.SceneObject.ActiveSelf);
        rig.Frames(30);
        var states = new List<State>();
        // A three-star score and an empty pig list are set before the next frame, so the level is
        // won with stars and without a shot.
        e.levelContext.pigScore = e.levelContext.level!.levelSettings.scoreStar3;
        e.levelContext.pigs.Clear();
        // Notes the state whenever it differs from the last one noted, so Play, Play, Win, Outro
        // becomes Play, Win, Outro. This lets the next line check that Win was passed through
        // although the wait ends at Outro.
        Assert.True(rig.Driver.RunUntil(() => { if (states.Count == 0 || states[^1] != e.gameState) states.Add(e.gameState); return e.gameState == State.Outro; }, 400));
        Assert.Contains(State.Win, states);
        // The outro is left to play out without any input, hence the long limit of 1500.
        Assert.True(rig.RunUntilState(State.Scoreboard, 60 * 25), "the outro did not end: " + e.gameState);
        Assert.True(e.gameDataPersistent.hasSeenOutro);
        Assert.True(e.outro.done);
        Assert.Contains(Achievements.DefeatBossPig4, rig.Device!.Achievements);
        Assert.Empty(rig.Faults());
    }
}
