using Content.Ar;

namespace Content;

/// <summary>
/// A placed level's play machinery without a front end: the AR roots with a table top to stand
/// on, the block pools and factories, the damage and environment steps, and the level factory
/// that spawns levels under the level root. The desktop executable shows levels through it and
/// the content tests drive levels through it.
/// </summary>
/// <remarks>
/// Before the first launch the physics step only empties the contact queues; after it the damage
/// step consumes them, as in play. Sets the global gravity to the level's.
/// </remarks>
public sealed class LevelStage
{
    /// <summary>The fake room's surface the level is placed on.</summary>
    public const string TableSurface = "Coffee table";

    public readonly GameContent Content;
    public readonly ARTransforms AR;
    public readonly LevelContext Context;
    public readonly TavolinTriggers Triggers;
    public readonly Dictionary<int, TavolinComponentLevelBlock> ColliderLookup = new();
    public readonly ComponentPrefabPool<TavolinComponentLevelBlock>?[] Pools;
    public readonly LevelBlockFactory BlockFactory;
    public readonly LevelFactory Levels;
    public readonly SceneObject Ground;
    /// <summary>Runs the level routines and the physics step.</summary>
    public readonly Behavior Host;

    /// <param name="triggers">Makes the presentation hub once the AR roots exist (effects live under the level root).</param>
    public LevelStage(GameContent content, ARTransforms ar, LevelContext context, InputHandler input, Func<TavolinTriggers> triggers)
    {
        Content = content;
        AR = ar;
        Context = context;
        var world = new SceneObject("ARWorldRoot");
        var level = new SceneObject("ARLevelRoot", world.Transform);
        ar.ARWorldRoot = world.Transform;
        ar.ARLevelRoot = level.Transform;
        // The table top the level stands on.
        Triggers = triggers();
        Ground = new SceneObject("Ground", level.Transform);
        Ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        var helper = new LevelBlockHelper(ar, content.Physics);
        var alchemy = new AlchemyHandler(helper);
        Pools = LevelBlockFactory.CreateBlockPools(content.Blocks.All, content.PoolCounts, pools.Transform, helper, ColliderLookup);
        var bars = new HealthBarData();
        bars.Init();
        var damageQueue = new DamageQueue(4096, ColliderLookup, new Dictionary<int, WorldImpactComponent>());
        var birdQueue = new BirdImpactQueue(16, ColliderLookup);
        BlockFactory = new LevelBlockFactory(Pools, damageQueue, birdQueue, bars, ColliderLookup, alchemy);
        var step = new SceneObject("EntryPoint").AddComponent<StageStep>();
        step.damage = damageQueue;
        step.birds = birdQueue;
        step.context = context;
        step.environment = new EnvironmentPhysicsHandler(ar, context, content.Physics, content.Experimental);
        step.handler = new DamageHandler(ar, input, context, Triggers, BlockFactory, content.Damage, damageQueue,
            helper.CalcImpactMagnitudeThreshold(), birdQueue, helper, bars, new EffectQueue(1024), alchemy);
        Host = step;
        Engine.Physics.Gravity = content.Physics.gravity * ar.physicalLevelScaleUp; // the front end's global gravity
        Levels = new LevelFactory(step, ar, Triggers, content.Levels, BlockFactory, alchemy);
    }

    /// <summary>
    /// The fake room drawn scaled up by the miniature factor about its coffee table, so that the
    /// full-size level stands on the table: the same picture as the level scaled down into the room.
    /// </summary>
    public SceneObject BuildRoom()
    {
        float miniature = AR.visualLevelScaleDown;
        var roomData = FakeRoomData.Load();
        var table = roomData.Surfaces.Single(s => s.name == TableSurface);
        var room = EngineObject.Instantiate(ArStackBuilder.BuildFakeRoom(roomData));
        room.Transform.LocalScale = new Vector3(miniature);
        room.Transform.Position = -table.position * miniature;
        return room;
    }

    /// <summary>A soft-shadowed sun over the table.</summary>
    public static Light BuildSun()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.1f;
        sun.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        return sun;
    }

    /// <summary>A camera with the phone's field of view whose range covers the scaled-up room.</summary>
    public Camera BuildCamera(string name)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.FieldOfView = ArStackBuilder.TrackedFieldOfView;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 40f * AR.visualLevelScaleDown;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.CullingMask = LayerMask.Everything;
        return cam;
    }

    /// <summary>
    /// Where the camera frames the level: a point a third of the way up its standing blocks, their
    /// radius and the height of the highest. Birds and teleport pads around the level are not counted.
    /// </summary>
    public (Vector3 centre, float radius, float top) LevelExtent()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in Context.blocks)
        {
            if (b.optionalBirdComponent != null || b.optionalTeleportationComponent != null) continue;
            var p = b.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (min.X > max.X) { min = Vector3.Zero; max = Vector3.One; }
        var centre = new Vector3((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) * 0.3f, (min.Z + max.Z) * 0.5f);
        return (centre, (max - min).Length() * 0.5f, max.Y);
    }

    sealed class StageStep : Behavior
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
}
