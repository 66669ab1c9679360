/*
 * Plays levels on a scripted headset rig and checks what is left behind when a level is won, a
 * story ends or a scene changes. Each test builds its own HeadsetRig without the splash, brings
 * the game to a level or board, then alternates between changing game or device state and stepping
 * frames until the wanted state arrives. Wins are forced by DropThePigs and stories are clicked
 * through by ReadStory, so neither depends on aim. Waits have a limit, so a hang ends as a failed
 * assert. Each test closes by checking that the rig collected no faults.
 */
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Platform;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>What a level's win leaves for later ones: the story after a boss, the won mark on replays, and the scene change's black.</summary>
public class HeadMountedProgressTests
{
    /// <summary>Deals every pig its whole health at once, as a shot that crushes it would: a win without aiming.</summary>
    static void DropThePigs(TavolinEntryPoint e)
    {
        // Damage counts once a bird has been shot.
        e.levelContext.birdCountLaunched = Math.Max(1, e.levelContext.birdCountLaunched);
        // Pigs without a damage component are passed over. The values are only set here; the win
        // follows in the frames the caller runs next.
        foreach (var pig in e.levelContext.pigs)
            if (pig.levelBlock.optionalDamageComponent is { } d) { d.health = 0f; d.damage = 1f; }
    }

    /// <summary>
    /// Clicks through the story until the state leaves ShowStory, and does nothing if no story is
    /// showing. Ten clicks at most: a story that never ends leaves the loop, and the caller's next
    /// state check fails instead of the test hanging.
    /// </summary>
    static void ReadStory(HeadsetRig rig, TavolinEntryPoint e)
    {
        for (int i = 0; i < 10 && e.gameState == State.ShowStory; i++)
        {
            rig.Frames(5);
            e.storyScreenHandler!.buttonHandler.onClick(0);
            rig.Frames(2);
        }
    }

    [Fact]
    public void The_beach_boss_won_plays_its_cut_scene_and_tells_its_story_after_and_a_replay_tells_no_story_before_nor_repeats_the_first_win()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPlayTests.SelectLevel(rig, 12, cutscenesSeen: true);
        Assert.True(rig.RunUntilState(State.ShowStory, 600), "no story before the boss: " + e.gameState);
        ReadStory(rig, e);
        Assert.True(rig.RunUntilState(State.Play, 2000), "the boss level did not follow its story: " + e.gameState);
        rig.Frames(30);

        DropThePigs(e);
        Assert.True(rig.RunUntilState(State.Cutscene, 900), "the boss's win did not play its cut-scene: " + e.gameState + " pigs " + e.levelContext.pigs.Count + " " + string.Join(",", e.levelContext.pigs.Select(p => p.levelBlock.optionalDamageComponent?.health)));
        rig.Frames(20);
        rig.Device!.Tap(HeadsetButton.Trigger);
        // The score board shows its stars, then the story after the win takes over.
        Assert.True(rig.Driver.RunUntil(() => e.gameState == State.ShowStory, 3000), "the story after the boss never started: " + e.gameState);
        rig.Frames(3);
        Assert.True(e.storyScreen!.SceneObject.ActiveSelf);
        // The expected line comes from the level's storyAfter, so telling the story from before
        // the boss again would fail here.
        Assert.Equal(e.levelPrefabs[12].levelSettings.storyAfter[0], e.storyScreenHandler!.line.id);
        ReadStory(rig, e);
        Assert.True(rig.RunUntilState(State.Scoreboard, 60), "the story after did not end on the score board: " + e.gameState);
        Assert.False(e.scoreboard.disableButtons);
        // Stays on the board for a while, to catch a story end that reaches the score board and
        // then moves on by itself.
        rig.Frames(120);
        Assert.Equal(State.Scoreboard, e.gameState);
        Assert.Single(rig.Device.Achievements, a => a == Achievements.DefeatBossPig1);

        // The board leads on to the level board; the boss played again starts without its story.
        e.OnClickLevelGui(e.scoreboard.buttons.First(b => b.buttonType == ScoreBoardButtonType.LevelSelect));
        Assert.True(rig.RunUntilState(State.SelectLevel, 600), "the score board's Levels did not lead to the level board: " + e.gameState);
        e.OnClickSelectLevel(12, WorldType.Beach);
        // Gathers the state at each check of the wait below. Looking only at the final state would
        // miss a story that came and went on the way to Play.
        var seen = new HashSet<State>();
        Assert.True(rig.Driver.RunUntil(() => { seen.Add(e.gameState); return e.gameState == State.Play && e.levelContext.level != null; }, 3000), "the replay was not entered: " + e.gameState);
        Assert.DoesNotContain(State.ShowStory, seen);
        rig.Frames(30);
        DropThePigs(e);
        Assert.True(rig.Driver.RunUntil(() => e.gameState == State.Cutscene, 900));
        // The device's list has run since the first win, so a second report of the same
        // achievement would make two entries and fail.
        Assert.Single(rig.Device.Achievements, a => a == Achievements.DefeatBossPig1);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void A_head_that_leaves_the_play_space_and_comes_back_during_a_scene_change_does_not_hold_it_up()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = rig.ToLevelBoard(WorldType.Beach);
        // The view must be fully clear first, so that the darkness measured later comes from this
        // scene change and not from an earlier fade.
        Assert.True(rig.Driver.RunUntil(() => e.cameraFadeComponent.currentAlpha == 0f, 300));
        e.OnClickSelectLevel(1, WorldType.Beach);
        Assert.Equal(State.ChangeScene, e.gameState);
        var d = rig.Device!;
        var home = d.HeadPosition;
        // Out of the play space while the view fades to black, back before the change has finished.
        d.HeadPosition = home + new Vector3(2.5f, 0f, 0f);
        rig.Frames(2);
        Assert.Equal(PlayerConstraintsHandler.State.Faded, e.playerConstraintsHandler.prevState);
        d.HeadPosition = home;
        rig.Frames(2);
        Assert.Equal(PlayerConstraintsHandler.State.Visibile, e.playerConstraintsHandler.prevState);
        // Guards the test's own premise: the head has to return while the fade is still under way.
        // At alpha 1 the interrupted fade would not have been exercised.
        Assert.True(e.cameraFadeComponent.currentAlpha < 1f, "the view was black before the head came back: alpha " + e.cameraFadeComponent.currentAlpha);
        Assert.True(rig.RunUntilState(State.Play, 1200), "the scene change hung: " + e.gameState);
        rig.Frames(60);
        Assert.True(e.cameraFadeComponent.currentAlpha < 0.01f, "the view stayed dark");
        Assert.Empty(rig.Faults());
    }

    /// <summary>
    /// Cosine of the level angle between the board's forward and the direction to the camera: 1 is
    /// face on, 0 side on, -1 turned away. Height is dropped from both, so a tilted or low board is
    /// not marked down. The callers' limit of 0.95 allows about 18 degrees.
    /// </summary>
    static float Facing(Transform board, TavolinEntryPoint e)
    {
        var to = e.arTransforms.arCamera.Position - board.Position;
        to.Y = 0f;
        var f = board.Forward;
        f.Y = 0f;
        return Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(to));
    }

    [Fact]
    public void After_a_teleport_the_score_board_and_the_level_board_face_the_player()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPlayTests.EnterLevel(rig, 1);
        rig.Frames(30);
        // To the pad farthest from the start, by pointing the pulling hand's ray at it.
        var current = e.worldContext.lastActiveTeleportationPoint;
        // The farthest pad is chosen because the boards must visibly turn to follow. First throws
        // if the level has no second pad.
        var pad = e.levelContext.teleportationPoints.Where(p => p != current).OrderByDescending(p => Vector3.DistanceSquared(p.Transform.Position, e.arTransforms.arCamera.Position)).First();
        var origin = e.inputHandler.GetHandTrelmWorldPosition(InputType.TensionHand);
        // Hand rotations are given relative to the rig, so the world direction is turned back by
        // the rig's rotation: with the rig turned 90 degrees about the up axis, the ray direction
        // is turned back by 90.
        var local = Vector3.Transform(Vector3.Normalize(pad.levelBlock.col.Transform.Position - origin), Quaternion.Inverse(e.arTransforms.ARCameraRoot.Rotation));
        rig.Device!.HandRotations[InputHandler.handLookup[(int)InputType.TensionHand]] = MathX.LookRotation(local, MathX.Up);
        rig.Frames(3);
        rig.Device.Tap(HeadsetButton.Trigger);
        rig.Frames(90);
        // Without this check a failed teleport would go unnoticed, and the boards would be
        // measured from the start pad.
        Assert.Same(pad, e.worldContext.lastActiveTeleportationPoint);

        DropThePigs(e);
        Assert.True(rig.RunUntilState(State.Scoreboard, 900), "no win: " + e.gameState);
        rig.Frames(5);
        Assert.True(Facing(e.scoreboard.Transform, e) > 0.95f, "the score board is turned away: " + Facing(e.scoreboard.Transform, e));
        e.OnClickLevelGui(e.scoreboard.buttons.First(b => b.buttonType == ScoreBoardButtonType.LevelSelect));
        Assert.True(rig.RunUntilState(State.SelectLevel, 600));
        rig.Frames(5);
        Assert.True(Facing(e.levelSelect!.Transform, e) > 0.95f, "the level board is turned away: " + Facing(e.levelSelect.Transform, e));
        Assert.Empty(rig.Faults());
    }
}
