using System.Numerics;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>The slingshot's launch speeds (the settings file's values).</summary>
public sealed class SlingshotValues
{
    public float stringTensionMin = 0.1f;
    public float stringTensionMax = 0.2f;
    public float stringTensionAnimationMax = 0.5f;
    public float launchVelocityMin = 10f;
    public float launchVelocityMax = 100f;
    public float birdStayAliveForSeconds = 10f;
}

/// <summary>
/// A headless level in play: the content's templates and pools, the level factory, the table top,
/// and the play state's physics step (contacts only emptied before the first launch, the damage
/// step after it).
/// </summary>
sealed class PlayRig : IDisposable
{
    sealed class QuietTriggers : TavolinTriggers { }

    sealed class Host : Behavior { }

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


    public readonly HeadlessDriver Driver = new();
    public readonly GameContent Content;
    public readonly SlingshotValues Slingshot = GameContent.LoadSettings<SlingshotValues>("SlingshotSettings");
    public readonly ARTransforms AR = new();
    public readonly LevelContext Context = new();
    readonly LevelFactory levels;

    public PlayRig()
    {
        var quiet = Log.Sink;
        Log.Sink = (_, _) => { };
        Content = GameContent.Load();
        Log.Sink = quiet;
        var world = new SceneObject("ARWorldRoot");
        var level = new SceneObject("ARLevelRoot", world.Transform);
        AR.ARWorldRoot = world.Transform;
        AR.ARLevelRoot = level.Transform;
        var ground = new SceneObject("Ground", level.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        var lookup = new Dictionary<int, TavolinComponentLevelBlock>();
        var helper = new LevelBlockHelper(AR, Content.Physics);
        var alchemy = new AlchemyHandler(helper);
        var blockPools = LevelBlockFactory.CreateBlockPools(Content.Blocks.All, Content.PoolCounts, pools.Transform, helper, lookup);
        var bars = new HealthBarData();
        bars.Init();
        var damageQueue = new DamageQueue(4096, lookup, new Dictionary<int, WorldImpactComponent>());
        var birdQueue = new BirdImpactQueue(16, lookup);
        var blockFactory = new LevelBlockFactory(blockPools, damageQueue, birdQueue, bars, lookup, alchemy);
        var host = new SceneObject("EntryPoint").AddComponent<Host>();
        var triggers = new QuietTriggers();
        var step = host.SceneObject.AddComponent<PlayStep>();
        step.damage = damageQueue;
        step.birds = birdQueue;
        step.context = Context;
        step.environment = new EnvironmentPhysicsHandler(AR, Context, Content.Physics, Content.Experimental);
        step.handler = new DamageHandler(AR, new QuietInput(), Context, triggers, blockFactory, Content.Damage, damageQueue,
            helper.CalcImpactMagnitudeThreshold(), birdQueue, helper, bars, new EffectQueue(1024), alchemy);
        Engine.Physics.Gravity = Content.Physics.gravity * AR.physicalLevelScaleUp;
        levels = new LevelFactory(host, AR, triggers, Content.Levels, blockFactory, alchemy);
    }

    public void Spawn(int index)
    {
        levels.Create(Context, index);
        Driver.RunUntil(() => Context.levelSpawnEffect == null && Context.isInitialized, 3000);
        Driver.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 1);
    }

    public void Launch(TavolinComponentBird bird, Vector3 velocity)
    {
        bird.flightState = BirdFlightState.InFlight;
        bird.stayAliveForSeconds = Slingshot.birdStayAliveForSeconds;
        bird.col.Enabled = true;
        TavolinAux.SetKinematic(bird.rb, false);
        bird.rb.Velocity = velocity;
        Context.birdCountLaunched++;
    }

    public void Dispose() => Driver.Dispose();
}
