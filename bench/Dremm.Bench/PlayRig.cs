using System.Numerics;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// A headless level in play, wired as the phone front end wires it: the content's templates and
/// pools, the level factory, the table top, the presentation hub with the content's particle effects
/// and score pop-ups, the ability handler, and the play state's physics step (contacts only emptied
/// before the first launch, the damage step after it).
/// </summary>
sealed class PlayRig : IDisposable
{
    sealed class Host : Behavior { }

    sealed class PlayStep : Behavior
    {
        public DamageQueue damage = null!;
        public BirdImpactQueue birds = null!;
        public DamageHandler handler = null!;
        public LevelContext context = null!;
        public EnvironmentPhysicsHandler environment = null!;
        public TavolinTriggers hub = null!;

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
            hub.Tick();
        }
    }

    public readonly HeadlessDriver Driver = new();
    public readonly GameContent Content;
    public readonly SlingshotSettings Slingshot = GameContent.LoadSettings<SlingshotSettings>("SlingshotSettings");
    public readonly ARTransforms AR = new();
    public readonly LevelContext Context = new();
    public readonly TavolinTriggers Hub;
    public readonly BirdSpecialAbilityHandler Abilities;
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
        // The player's camera stands in front of the level, a little above it.
        var cameraRoot = new SceneObject("ARCameraRoot", world.Transform);
        cameraRoot.Transform.Position = new Vector3(0f, 8f, -18f);
        AR.ARCameraRoot = cameraRoot.Transform;
        AR.arCamera = cameraRoot.Transform;
        AR.scoreEffectRoot = level.Transform;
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
        var input = new StillInputHandler(AR);
        Hub = new TavolinTriggers(AR, Content.Damage, input, Context, null, ScorePools(pools.Transform), Effects(level.Transform), null);
        var host = new SceneObject("EntryPoint").AddComponent<Host>();
        var step = host.SceneObject.AddComponent<PlayStep>();
        step.damage = damageQueue;
        step.birds = birdQueue;
        step.context = Context;
        step.hub = Hub;
        step.environment = new EnvironmentPhysicsHandler(AR, Context, Content.Physics, Content.Experimental);
        step.handler = new DamageHandler(AR, input, Context, Hub, blockFactory, Content.Damage, damageQueue,
            helper.CalcImpactMagnitudeThreshold(), birdQueue, helper, bars, new EffectQueue(1024), alchemy);
        var templates = new TavolinComponentLevelBlock[Content.Blocks.All.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = Content.Blocks.All[i];
        Abilities = new BirdSpecialAbilityHandler(AR, input, Context, Hub, Content.Physics, blockFactory, templates);
        Engine.Physics.Gravity = Content.Physics.gravity * AR.physicalLevelScaleUp;
        levels = new LevelFactory(host, AR, Hub, Content.Levels, blockFactory, alchemy);
    }

    /// <summary>One live copy of each particle effect, at the slot of its token (slot 0 stays empty).</summary>
    ParticleEffectComponent?[] Effects(Transform parent)
    {
        var effects = Content.Effects.Effects;
        var lookup = new ParticleEffectComponent?[effects.Count + 1];
        for (int i = 0; i < effects.Count; i++)
            lookup[effects[i].prefabPoolToken] = EngineObject.Instantiate(effects[i], parent);
        return lookup;
    }

    /// <summary>A pool per score pop-up at the slot of its token.</summary>
    LimitedPool<ScoreEffectComponent>?[] ScorePools(Transform parked)
    {
        var popups = Content.Effects.ScorePopups;
        var lookup = new LimitedPool<ScoreEffectComponent>?[popups.Count + 1];
        for (int i = 0; i < popups.Count; i++)
            lookup[popups[i].prefabPoolToken] = new LimitedPool<ScoreEffectComponent>(parked, popups[i], 32);
        return lookup;
    }

    public void Spawn(int index)
    {
        levels.Create(Context, index);
        Driver.RunUntil(() => Context.levelSpawnEffect == null && Context.isInitialized, 3000);
        Driver.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 1);
    }

    /// <summary>The next bird waiting on the ground (split birds are born in flight), or null.</summary>
    public TavolinComponentBird? NextBird()
    {
        foreach (var bird in Context.birds)
            if (bird.flightState == BirdFlightState.OnGround) return bird;
        return null;
    }

    /// <summary>Puts the bird in the slingshot at a point and lets go, as the aim handler does at release.</summary>
    public void Launch(TavolinComponentBird bird, Vector3 from, Vector3 velocity)
    {
        bird.flightState = BirdFlightState.InSlingshot;
        bird.Transform.Position = from;
        bird.rb.Velocity = Vector3.Zero;
        AimSupport.Launch(bird, velocity, Slingshot, Context, Hub);
    }

    public void Dispose()
    {
        Hub.Dispose();
        Driver.Dispose();
    }
}
