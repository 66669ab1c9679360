using System.Numerics;
using Content.HeadMounted;
using Engine;
using Game.Tests.App;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>
/// A shipped level, spawned where a player meets it, stands still until a bird is launched: no
/// block or pig creeps, tilts off or is destroyed, nothing scores, and the stack comes to rest.
/// </summary>
public class LevelRestTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public LevelRestTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>73, the richest stack, and the first, a middle and the boss level of every world.</summary>
    public static TheoryData<int> Levels => new() { 73, 0, 5, 12, 13, 19, 25, 26, 32, 38, 39, 45, 51, 52, 58, 64, 65, 71, 77 };

    /// <summary>Blocks and pigs at most this far from where the released stack stood, in level units (a cube is 1.25).</summary>
    const float Creep = 0.1f;

    /// <summary>The speed, in level units a second, below which a body kept awake by a balloon counts as still.</summary>
    const float StillSpeed = 0.05f;

    /// <summary>Watches the released level for five seconds of game time with no input, one second at a time.</summary>
    static void StandsStill(LevelContext ctx, Transform root, Action second, Xunit.Abstractions.ITestOutputHelper output)
    {
        Assert.True(ctx.isInitialized);
        var bodies = ctx.blocks.Where(b => b.hasRigidbody && b.optionalBirdComponent == null && b.optionalTeleportationComponent == null).ToList();
        Assert.NotEmpty(bodies);
        int pigs = ctx.pigs.Count;
        // The settling after the release is part of the spawn: the stack is taken as it stands once it is over.
        for (int i = 0; i < LevelFactory.LEVEL_SETTLE_FRAMES * 2; i++) second.Invoke();
        var start = bodies.Select(b => root.InverseTransformPoint(b.Transform.Position)).ToList();
        for (int s = 0; s < 5; s++) for (int f = 0; f < 60; f++) second.Invoke();
        var moved = Enumerable.Range(0, bodies.Count)
            .Select(i => (block: bodies[i], d: Vector3.Distance(root.InverseTransformPoint(bodies[i].Transform.Position), start[i])))
            .Where(x => x.d > Creep).Select(x => $"{x.block.SceneObject.Name} {x.d:0.###}").ToList();
        // A balloon bobs on its rope for ever and keeps what it holds, and what that stands on, awake:
        // in such a level what is awake must still be all but still.
        bool balloons = ctx.balloons.Count > 0;
        var awake = bodies.Where(b => b.optionalBalloonComponent == null && b.optionalRigidbody is { } rb && b.SceneObject.IsAlive && !rb.IsSleeping()
                && (!balloons || rb.Velocity.Length() > StillSpeed)).Select(b => $"{b.SceneObject.Name} v {b.optionalRigidbody!.Velocity.Length():0.###}").ToList();
        output.WriteLine($"level {ctx.levelIndex}: {bodies.Count} bodies, moved {moved.Count}, awake {awake.Count}");
        Assert.True(moved.Count == 0, $"level {ctx.levelIndex} moved by itself: " + string.Join(", ", moved));
        Assert.All(bodies, b => Assert.True(b.SceneObject.IsAlive && b.SceneObject.ActiveInHierarchy, b.SceneObject.Name + " was destroyed"));
        Assert.Equal(pigs, ctx.pigs.Count);
        Assert.Equal(0, ctx.pigScore + ctx.blockScore);
        Assert.True(awake.Count == 0, $"level {ctx.levelIndex}: bodies never went to sleep: " + string.Join(", ", awake));
    }

    /// <summary>The boards' own clicks for every level of the table; the developer console's level jump for two tall stacks.</summary>
    public static TheoryData<int, bool> Entries
    {
        get
        {
            var d = new TheoryData<int, bool>();
            foreach (int level in Levels) d.Add(level, false);
            d.Add(73, true);
            d.Add(45, true);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_level_entered_in_the_headset_stands_still_in_its_world_scene(int level, bool developerJump)
    {
        using var rig = new HeadsetRig(splash: false);
        Assert.True(rig.RunUntilState(State.Start), "no start screen");
        var e = rig.Entry;
        // A player who has won every level so far: every world and every level of its board is open.
        foreach (var p in e.levelPrefabs) TavolinEntryPoint.RecordStars(e.gameDataPersistent, p.levelSettings.guid, 3);
        for (int w = 0; w < e.gameDataPersistent.worldUnlocked.Length; w++) e.gameDataPersistent.worldUnlocked[w] = true;
        foreach (var c in Sequences.CutsceneList) e.gameDataPersistent.cutscenesWatched.Add(c.guid);
        e.gameDataPersistent.acceptedPrivacyPolicy = true;
        var world = e.levelPrefabs[level].levelSettings.worldType;
        // Each board's own click, as the arc's pick ends in it: the board puts itself away and leads on.
        e.startScreenHandler!.OnClickPlay(0);
        Assert.True(rig.RunUntilState(State.SelectWorld), "no world board");
        rig.Frames(2);
        // The developer console's level jump is taken with the world board up.
        if (developerJump) e.OnClickSelectLevel(level, world);
        else
        {
            e.worldSelectHandler!.OnClickWorldSelectButton(HeadMountedMenuTests.IndexOf(e.worldSelect!.buttons, b => b.buttonType == Enum.Parse<WorldSelectButtonType>(world.ToString())));
            Assert.True(rig.RunUntilState(State.SelectLevel), "no level board: " + e.gameState);
            rig.Frames(2);
            e.levelSelectHandler!.OnClickLevelButton(HeadMountedMenuTests.IndexOf(e.levelSelect!.levelButtons, b => b.SceneObject.ActiveSelf && b.levelIndex == level));
        }
        for (int i = 0; i < 4000 && !(e.gameState == State.Play && e.gameStatePrev == State.Play); i++)
        {
            if (e.gameState == State.Cutscene && i % 30 == 0) rig.Device!.Tap(global::Platform.HeadsetButton.Trigger);
            if (e.gameState == State.ShowStory && i % 10 == 0) e.storyScreenHandler?.buttonHandler.onClick(0);
            rig.Frames(1);
        }
        Assert.Equal(State.Play, e.gameState);
        Assert.Equal(level, e.levelContext.levelIndex);
        Assert.Equal(world, e.worldContext.activeWorldScene);
        StandsStill(e.levelContext, e.arTransforms.ARLevelRoot, () => rig.Frames(1), output);
        Assert.Empty(rig.Faults());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_placed_on_the_table_stands_still(int level)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]);
        save.onboardingLevel = false;
        save.tutorialRotateLevelShown = true;
        using var app = new PhoneApp(Saves.Store(save));
        app.Start().ToWorldSelect();
        app.IntoLevel(level);
        StandsStill(app.Entry.levelContext, app.Entry.arTransforms.ARLevelRoot, app.Frame, output);
    }
}
