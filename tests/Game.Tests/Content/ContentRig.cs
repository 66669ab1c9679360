/*
 * Sets up the shipped content and a playable stage on a headless engine, so tests can spawn real
 * levels and launch birds. Order matters: the field initialisers create the driver first, then the
 * constructor loads the content, builds the stage from it and passes the stage's block factory to
 * the ability handler. Tests call Spawn, which returns once the level has settled, and then Launch
 * a bird.
 */
using System.Numerics;
using Content;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

sealed class ContentRig : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly LogCapture Logs = new();
    public readonly GameContent Content;
    public readonly ARTransforms AR = new();
    public readonly LevelContext Context = new();
    public readonly RecordingTriggers Triggers = new();
    public readonly LevelStage Stage;
    public readonly Dictionary<int, TavolinComponentLevelBlock> ColliderLookup;
    public readonly LevelFactory Levels;
    public readonly ComponentPrefabPool<TavolinComponentLevelBlock>?[] Pools;
    public readonly SceneObject Ground;
    public readonly BirdSpecialAbilityHandler Abilities;

    public ContentRig()
    {
        Content = GameContent.Load();
        Stage = new LevelStage(Content, AR, Context, new TestInputHandler(), () => Triggers);
        ColliderLookup = Stage.ColliderLookup;
        Levels = Stage.Levels;
        Pools = Stage.Pools;
        Ground = Stage.Ground;
        Abilities = new BirdSpecialAbilityHandler(AR, new TestInputHandler(), Context, Triggers, Content.Physics, Stage.BlockFactory, Content.Blocks.All.ToArray());
    }

    /// <summary>Spawns a level and lets it settle.</summary>
    public void Spawn(int index)
    {
        Levels.Create(Context, index);
        // The cap of 2000 turns a level that never finishes into a failure instead of a hang.
        Assert.True(Driver.RunUntil(() => Context.levelSpawnEffect == null && Context.isInitialized, 2000), "level " + index + " did not finish spawning");
        Settle(Driver);
    }

    /// <summary>Runs frames until the level's settling steps are over.</summary>
    public static void Settle(HeadlessDriver driver)
    {
        // Waits in fixed time, one step longer than the settling lasts. The 1e-4 below keeps float
        // rounding from adding another frame.
        float end = Time.FixedTime + (LevelFactory.LEVEL_SETTLE_FRAMES + 1) * Time.FixedDeltaTime;
        while (Time.FixedTime < end - 1e-4f) driver.Frame();
    }

    /// <summary>Launches a waiting bird with a velocity, as the aim handler does at release.</summary>
    public void Launch(TavolinComponentBird bird, Vector3 velocity)
    {
        bird.flightState = BirdFlightState.InFlight;
        bird.stayAliveForSeconds = 10f;
        bird.col.Enabled = true;
        TavolinAux.SetKinematic(bird.rb, false);
        bird.rb.Velocity = velocity;
        Context.birdCountLaunched++;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Driver.Dispose();
    }
}

