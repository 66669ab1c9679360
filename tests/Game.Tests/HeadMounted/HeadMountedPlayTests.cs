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
        Assert.True(rig.RunUntilState(State.Start), "no start screen");
        var e = rig.Entry;
        e.gameDataPersistent.acceptedPrivacyPolicy = true;
        e.OnClickPlay(0);
        Assert.True(rig.RunUntilState(State.SelectWorld));
        var world = e.levelPrefabs[level].levelSettings.worldType;
        e.OnClickWorldSelect((int)world);
        Assert.True(rig.RunUntilState(State.SelectLevel));
        e.OnClickSelectLevel(level, world);
        Assert.Equal(State.ChangeScene, e.gameState);
        Assert.True(rig.RunUntilState(State.Play, 4000), "the level never became playable; state " + e.gameState);
        return e;
    }

    [Fact]
    public void A_level_of_another_world_is_entered_through_a_scene_change_and_the_player_stands_on_its_start_pad()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = EnterLevel(rig, 1);
        Assert.Equal(WorldType.Beach, e.worldContext.activeWorldScene);
        Assert.NotNull(SceneManager.GetSceneByName("AdditiveVRBeach"));
        Assert.Null(SceneManager.GetSceneByName("AdditiveVRStart"));
        Assert.True(e.levelContext.isInitialized);
        Assert.NotEmpty(e.levelContext.pigs);
        rig.Frames(40);
        // The rig stands above the level's start pad, the view faded back in.
        var pad = e.levelPrefabs[1].levelSettings.startPoint!.Transform.LocalPosition;
        var rigInLevel = e.arTransforms.ARLevelRoot.InverseTransformPoint(e.arTransforms.ARCameraRoot.Position);
        Assert.True(Vector2.Distance(new Vector2(pad.X, pad.Z), new Vector2(rigInLevel.X, rigInLevel.Z)) < 0.01f, $"rig at {rigInLevel}, pad at {pad}");
        Assert.True(e.cameraFadeComponent.currentAlpha < 0.01f);
        Assert.Empty(rig.Faults());
    }
}
