using System.Numerics;
using Content;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>
/// The play state's physics step: before the first launch the contact queues are only emptied;
/// after it the damage step consumes them.
/// </summary>
sealed class PlayStep : Behavior
{
    public DamageQueue damage = null!;
    public BirdImpactQueue birds = null!;
    public DamageHandler handler = null!;
    public LevelContext context = null!;
    public EnvironmentPhysicsHandler environment = null!;

    public override void FixedUpdate()
    {
        context.fixedFrameCounter++;
        environment.FixedTick();
        if (context.birdCountLaunched > 0) handler.FixedTick();
        damage.Clear();
        birds.Clear();
    }

    public override void Update()
    {
        if (context.birdCountLaunched > 0) handler.Tick();
    }
}

sealed class ContentRig : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly LogCapture Logs = new();
    public readonly GameContent Content;
    public readonly ARTransforms AR = new();
    public readonly LevelContext Context = new();
    public readonly RecordingTriggers Triggers = new();
    public readonly Dictionary<int, TavolinComponentLevelBlock> ColliderLookup = new();
    public readonly LevelFactory Levels;
    public readonly ComponentPrefabPool<TavolinComponentLevelBlock>?[] Pools;
    public readonly SceneObject Ground;
    public readonly BirdSpecialAbilityHandler Abilities;

    public ContentRig()
    {
        Content = GameContent.Load();
        var world = new SceneObject("ARWorldRoot");
        var level = new SceneObject("ARLevelRoot", world.Transform);
        AR.ARWorldRoot = world.Transform;
        AR.ARLevelRoot = level.Transform;
        // The table top the level stands on.
        Ground = new SceneObject("Ground", level.Transform);
        Ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        var helper = new LevelBlockHelper(AR, Content.Physics);
        var alchemy = new AlchemyHandler(helper);
        Pools = LevelBlockFactory.CreateBlockPools(Content.Blocks.All, Content.PoolCounts, pools.Transform, helper, ColliderLookup);
        var bars = new HealthBarData();
        bars.Init();
        var damageQueue = new DamageQueue(4096, ColliderLookup, new Dictionary<int, WorldImpactComponent>());
        var birdQueue = new BirdImpactQueue(16, ColliderLookup);
        var blockFactory = new LevelBlockFactory(Pools, damageQueue, birdQueue, bars, ColliderLookup, alchemy);
        var host = new SceneObject("EntryPoint").AddComponent<RoutineHost>();
        var step = host.SceneObject.AddComponent<PlayStep>();
        step.damage = damageQueue;
        step.birds = birdQueue;
        step.context = Context;
        step.environment = new EnvironmentPhysicsHandler(AR, Context, Content.Physics, Content.Experimental);
        step.handler = new DamageHandler(AR, new TestInputHandler(), Context, Triggers, blockFactory, Content.Damage, damageQueue,
            helper.CalcImpactMagnitudeThreshold(), birdQueue, helper, bars, new EffectQueue(1024), alchemy);
        Engine.Physics.Gravity = Content.Physics.gravity * AR.physicalLevelScaleUp; // the front end's global gravity
        Levels = new LevelFactory(host, AR, Triggers, Content.Levels, blockFactory, alchemy);
        Abilities = new BirdSpecialAbilityHandler(AR, new TestInputHandler(), Context, Triggers, Content.Physics, blockFactory, Content.Blocks.All.ToArray());
    }

    /// <summary>Spawns a level and lets it settle.</summary>
    public void Spawn(int index)
    {
        Levels.Create(Context, index);
        Assert.True(Driver.RunUntil(() => Context.levelSpawnEffect == null && Context.isInitialized, 2000), "level " + index + " did not finish spawning");
        Driver.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 1);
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

