/*
 * Provides a gameplay world without a real scene, in which tests can drive the damage model and
 * the level factories. A test creates a GameplayRig, makes block and level templates, and calls
 * Build once to wire pools, queues and handlers around them; after that Place and Launch put
 * blocks into play. Collider lookups and the level context are shared by reference between these
 * parts, so what a helper registers is seen by the handlers. RecordingTriggers keeps the calls
 * that reach the presentation side, and PlayStep can run the model from the engine's own loop.
 */
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>A presentation hub that records what the gameplay core tells it.</summary>
sealed class RecordingTriggers : TavolinTriggers
{
    /// <summary>
    /// Calls holds the names in order of arrival, so a test can compare a whole sequence at once.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The frame is the one in which the call arrived, which for a queued effect is the frame of
    /// the Tick and not that of the cause.
    /// </summary>
    public readonly List<(string name, int frame, object subject)> Events = new();
    /// <summary>
    /// Grows only in OnImpact, so index 0 belongs to the first OnImpact and not to the first entry
    /// in Calls.
    /// </summary>
    public readonly List<float> ImpactMagnitudes = new();

    void Add(string name, object subject)
    {
        Calls.Add(name);
        Events.Add((name, Time.FrameCount, subject));
    }

    public int Count(string name) => Calls.Count(c => c == name);

    public override void OnLevelBlockSpawn(TavolinComponentLevelBlock levelBlock) => Add(nameof(OnLevelBlockSpawn), levelBlock);
    public override void OnLevelBlockDespawn(TavolinComponentLevelBlock levelBlock) => Add(nameof(OnLevelBlockDespawn), levelBlock);
    public override void OnLevelBlockDestroy(TavolinComponentLevelBlock levelBlock) => Add(nameof(OnLevelBlockDestroy), levelBlock);
    /// <summary>
    /// The subject recorded is the level block, not the damage component;
    /// OnDamageComponentSwitchState records the component instead.
    /// </summary>
    public override void OnDamageComponentDestroy(TavolinComponentLevelBlock levelBlock, DamageComponent damage) => Add(nameof(OnDamageComponentDestroy), levelBlock);
    public override void OnDamageComponentSwitchState(DamageComponent damage) => Add(nameof(OnDamageComponentSwitchState), damage);
    /// <summary>
    /// The block type data serves as the subject, since the call names no block. The position is
    /// not kept.
    /// </summary>
    public override void OnImpact(System.Numerics.Vector3 levelPosition, BlockTypeData blockTypeData, float impactMagnitude)
    {
        Add(nameof(OnImpact), blockTypeData);
        ImpactMagnitudes.Add(impactMagnitude);
    }
    public override void OnBirdImpactPig(System.Numerics.Vector3 levelPosition, BlockTypeData blockTypeData) => Add(nameof(OnBirdImpactPig), blockTypeData);
    public override void OnBlockScore(TavolinComponentLevelBlock levelBlock) => Add(nameof(OnBlockScore), levelBlock);
    /// <summary>
    /// Only the pig is kept; tests read the points from the context.
    /// </summary>
    public override void OnPigScore(TavolinComponentPig pig, int score, int scoreMultiplier) => Add(nameof(OnPigScore), pig);
    public override void OnPigSpawn(TavolinComponentPig pig) => Add(nameof(OnPigSpawn), pig);
    public override void OnBirdSpawn(TavolinComponentBird bird) => Add(nameof(OnBirdSpawn), bird);
    public override void OnBirdStartFuse(TavolinComponentBird bird) => Add(nameof(OnBirdStartFuse), bird);
    public override void OnBirdStopFuse(TavolinComponentBird bird) => Add(nameof(OnBirdStopFuse), bird);
    public override void OnBirdBlink(TavolinComponentBird bird) => Add(nameof(OnBirdBlink), bird);
}

/// <summary>
/// Satisfies the handler that DamageHandler requires without any real device. The base gets its own
/// ARTransforms, separate from the rig's, and the two overrides give fixed answers: the origin and
/// the tension hand.
/// </summary>
sealed class TestInputHandler : InputHandler
{
    public TestInputHandler() : base(new ARTransforms(), new Slingshot.ScriptedInputDevice(), null, null, new TavolinGameDataPersistent())
    {
    }

    public override System.Numerics.Vector3 GetBirdWorldPositionWhileWaitingForAim() => default;
    public override InputType GetBirdHandWhileWaitingForAim() => InputType.TensionHand;
}

/// <summary>The play state's physics step and frame tick, reduced to the damage model.</summary>
sealed class PlayStep : Behavior
{
    public GameplayRig rig = null!;

    public override void FixedUpdate()
    {
        // Damage runs only once a bird has been launched, but the queues are emptied in every
        // step. Contacts from blocks settling before the first launch are thus dropped instead of
        // becoming damage later.
        if (rig.Context.birdCountLaunched > 0) rig.Damage.FixedTick();
        // Clearing comes after FixedTick, which has to read the contacts first.
        rig.DamageQueue.Clear();
        rig.BirdQueue.Clear();
        rig.WorldQueue.Clear();
    }

    public override void Update() => rig.Damage.Tick();
}

/// <summary>The scene component that runs the level routines.</summary>
sealed class RoutineHost : Behavior
{
}

/// <summary>
/// A small gameplay world built in code: the AR roots, block templates with colliders, rigid bodies
/// and the gameplay components, block pools, queues, the handlers, and level templates of proxies.
/// Resets the engine on creation and on dispose.
/// </summary>
sealed class GameplayRig : IDisposable
{
    public readonly HeadlessDriver Driver;
    public readonly LogCapture Logs = new();
    public readonly ARTransforms AR = new();
    public readonly PhysicsSettings Physics = new();
    public readonly DamageSettings DamageSettings = new();
    public readonly LevelContext Context = new();
    /// <summary>
    /// Maps a collider's id to its level block. The pools, the damage, bird and world queues and
    /// the block factory all receive this same dictionary.
    /// </summary>
    public readonly Dictionary<int, TavolinComponentLevelBlock> ColliderLookup = new();
    /// <summary>
    /// Maps a collider's id to world geometry such as the ground. Entries added after Build still
    /// count, because DamageQueue keeps this instance.
    /// </summary>
    public readonly Dictionary<int, WorldImpactComponent> WorldLookup = new();
    public readonly RecordingTriggers Triggers = new();
    public readonly TestInputHandler Input = new();
    public readonly HealthBarData HealthBars = new();
    public readonly List<TavolinComponentLevelBlock> Templates = new();
    /// <summary>
    /// Pool sizes, parallel to Templates: entry i belongs to template i, so the two lists must grow
    /// together.
    /// </summary>
    readonly List<int> counts = new();
    readonly List<TavolinComponentLevel> levels = new();
    /// <summary>
    /// The members marked null! from here on, apart from the container made in the constructor,
    /// stay null until Build fills them.
    /// </summary>
    public SceneObject PoolContainer = null!;
    public LevelBlockHelper Helper = null!;
    public AlchemyHandler Alchemy = null!;
    public DamageQueue DamageQueue = null!;
    public BirdImpactQueue BirdQueue = null!;
    public WorldImpactQueue WorldQueue = null!;
    public EffectQueue Effects = null!;
    public ComponentPrefabPool<TavolinComponentLevelBlock>?[] Pools = null!;
    public LevelBlockFactory BlockFactory = null!;
    public DamageHandler Damage = null!;
    public LevelFactory Levels = null!;
    public RoutineHost Host = null!;
    /// <summary>
    /// Tests recognise a damage state by these mesh names, so a renamed mesh breaks their
    /// comparisons.
    /// </summary>
    public readonly Mesh WholeMesh = new() { Name = "whole" };
    public readonly Mesh HalfMesh = new() { Name = "half" };
    public readonly Mesh BrokenMesh = new() { Name = "broken" };

    /// <summary>
    /// Sets up only what templates need; handlers and pools follow in Build. The scale has to be
    /// given here because the level root, the gravity and later the impact threshold all depend on
    /// it.
    /// </summary>
    public GameplayRig(float physicalLevelScaleUp = 1f)
    {
        Driver = new HeadlessDriver();
        var world = new SceneObject("ARWorldRoot");
        var level = new SceneObject("ARLevelRoot", world.Transform);
        level.Transform.LocalScale = new System.Numerics.Vector3(physicalLevelScaleUp);
        AR.ARWorldRoot = world.Transform;
        AR.ARLevelRoot = level.Transform;
        AR.physicalLevelScaleUp = physicalLevelScaleUp;
        // Gravity grows with the level, so at scale 2 a block that has twice as far to fall takes
        // the same time as at scale 1.
        Engine.Physics.Gravity = physicalLevelScaleUp * Physics.gravity;
        PoolContainer = new SceneObject("Pools");
        // An inactive container keeps the pooled blocks below it out of play, whatever their own
        // active flag says.
        PoolContainer.SetActive(false);
        HealthBars.Init();
    }

    // ---- templates ----

    public static Material Mat(string name) => new(Shader.Find("Standard")) { Name = name };

    /// <summary>
    /// Shared by all rigs and never reset, so the number in a template's name depends on the tests
    /// that ran before. Compare against the Name property, not against a literal.
    /// </summary>
    static int templateCount;

    /// <summary>
    /// Makes a template with the parts common to all kinds and registers it for Build, so a
    /// template made later gets no pool. The radius wins when both shapes are given, and with
    /// neither the collider is a unit box. Without a damage component a block has no health and
    /// Place leaves it out of the damages list.
    /// </summary>
    public TavolinComponentLevelBlock Template(BlockType kind, System.Numerics.Vector3? boxSize = null, float? sphereRadius = null,
        bool rigidbody = true, bool damage = true, int poolCount = 8, bool brokenMeshes = true)
    {
        var o = SceneObject.CreateTemplate(kind + "Block" + (++templateCount));
        Collider col;
        if (sphereRadius is float r) { var s = o.AddComponent<SphereCollider>(); s.Radius = r; col = s; }
        else { var b = o.AddComponent<BoxCollider>(); b.Size = boxSize ?? System.Numerics.Vector3.One; col = b; }
        var data = o.AddComponent<BlockTypeData>();
        data.type = kind;
        var filter = o.AddComponent<MeshFilter>();
        filter.SharedMesh = WholeMesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = GameplayRig.Mat(kind + "Material");
        var block = o.AddComponent<TavolinComponentLevelBlock>();
        block.blockTypeData = data;
        block.col = col;
        block.optionalRendererComponent = renderer;
        if (rigidbody) block.optionalRigidbody = o.AddComponent<Rigidbody>();
        if (damage)
        {
            var dc = o.AddComponent<DamageComponent>();
            dc.levelBlock = block;
            dc.meshFilter = filter;
            // Leaving the broken meshes unset gives a block whose damage state changes without a
            // mesh swap or an effect.
            if (brokenMeshes)
            {
                dc.optionalHalfBrokenMesh = HalfMesh;
                dc.optionalBrokenMesh = BrokenMesh;
            }
            block.optionalDamageComponent = dc;
        }
        Templates.Add(block);
        // Added in step with Templates, as Build passes both lists together to the pools.
        counts.Add(poolCount);
        return block;
    }

    public TavolinComponentLevelBlock PigTemplate(BlockType kind = BlockType.Pig, int poolCount = 4)
    {
        var block = Template(kind, sphereRadius: 0.5f, poolCount: poolCount);
        var pig = block.SceneObject.AddComponent<TavolinComponentPig>();
        pig.levelBlock = block;
        pig.rb = block.optionalRigidbody!;
        // The cast holds because a radius was passed to Template, which then makes a
        // SphereCollider. The same goes for BirdTemplate.
        pig.col = (SphereCollider)block.col;
        // Pigs show damage on this skinned renderer through the two materials below, apart from
        // the plain renderer that Template adds.
        pig.skinnedMeshRenderer = block.SceneObject.AddComponent<SkinnedMeshRenderer>();
        pig.skinnedMeshRenderer.SharedMaterial = GameplayRig.Mat("pig");
        pig.halfBrokenMaterial = GameplayRig.Mat("pigHalf");
        pig.brokenMaterial = GameplayRig.Mat("pigBroken");
        pig.character = block.SceneObject.AddComponent<InteractiveCharacterComponent>();
        block.optionalPigComponent = pig;
        return block;
    }

    public TavolinComponentLevelBlock BirdTemplate(BlockType kind, int poolCount = 4)
    {
        // A bird gets no damage component, so it loses no health to contacts or blasts; its life
        // is limited by stayAliveForSeconds instead.
        var block = Template(kind, sphereRadius: 0.5f, damage: false, poolCount: poolCount);
        var bird = block.SceneObject.AddComponent<TavolinComponentBird>();
        bird.levelBlock = block;
        bird.rb = block.optionalRigidbody!;
        bird.col = (SphereCollider)block.col;
        bird.character = block.SceneObject.AddComponent<InteractiveCharacterComponent>();
        bird.optionalSkinnedMeshRenderer = block.SceneObject.AddComponent<SkinnedMeshRenderer>();
        bird.optionalSkinnedMeshRenderer.SharedMaterial = GameplayRig.Mat("birdMaterial");
        bird.stayAliveForSeconds = 10f;
        // Only the black bird explodes, so only it carries an explosion.
        if (kind == BlockType.Black) block.optionalExplosionComponent = block.SceneObject.AddComponent<ExplosionComponent>();
        block.optionalBirdComponent = bird;
        return block;
    }

    public TavolinComponentLevelBlock TntTemplate(int poolCount = 4)
    {
        var block = Template(BlockType.Tnt, poolCount: poolCount);
        // With this component the block's destruction sets off a blast; the damage component from
        // Template is what lets it be destroyed.
        block.optionalExplosionComponent = block.SceneObject.AddComponent<ExplosionComponent>();
        return block;
    }

    public TavolinComponentLevelBlock FanTemplate(int poolCount = 2)
    {
        var block = Template(BlockType.Fan, poolCount: poolCount);
        var fan = block.SceneObject.AddComponent<FanComponent>();
        fan.levelBlock = block;
        fan.rb = block.optionalRigidbody!;
        var vortex = new SceneObject("WindVortex", block.Transform);
        fan.windVortexCol = vortex.AddComponent<BoxCollider>();
        // As a trigger the vortex detects overlapping bodies without pushing them like a solid
        // collider would.
        fan.windVortexCol.IsTrigger = true;
        fan.windVortexCol.Size = new System.Numerics.Vector3(4f, 4f, 2f);
        fan.windVortex = vortex.AddComponent<WindVortexComponent>();
        // The fan and its vortex refer to each other, so both links have to be set.
        fan.windVortex.fan = fan;
        // Nothing keeps a reference to the particle system; it is reachable only as a child of the
        // fan.
        var particles = new SceneObject("WindFx", block.Transform).AddComponent<ParticleSystem>();
        _ = particles;
        block.optionalFanComponent = fan;
        return block;
    }

    public TavolinComponentLevelBlock BalloonTemplate(int poolCount = 2)
    {
        var block = Template(BlockType.Balloon, sphereRadius: 0.5f, poolCount: poolCount);
        var balloon = block.SceneObject.AddComponent<BalloonComponent>();
        balloon.rb = block.optionalRigidbody!;
        balloon.joint = block.SceneObject.AddComponent<SpringJoint>();
        balloon.rope = block.SceneObject.AddComponent<LineRenderer>();
        block.optionalBalloonComponent = balloon;
        return block;
    }

    public TavolinComponentLevelBlock EggTemplate()
    {
        var block = Template(BlockType.GoldenEgg, sphereRadius: 0.25f, poolCount: 2);
        block.optionalGoldenEggComponent = block.SceneObject.AddComponent<DremmComponentGoldenEgg>();
        return block;
    }

    public TavolinComponentLevelBlock TeleportTemplate()
    {
        // The point has neither rigid body nor damage component, so it cannot fall or be destroyed
        // by damage.
        var block = Template(BlockType.TeleportationPoint, rigidbody: false, damage: false, poolCount: 2);
        var point = block.SceneObject.AddComponent<TeleportationComponent>();
        point.levelBlock = block;
        point.regularMarkerGeo = new SceneObject("Marker", block.Transform);
        point.arrowIconGeo = new SceneObject("Arrow", block.Transform);
        point.hoverVisual = new SceneObject("Hover", block.Transform);
        block.optionalTeleportationComponent = point;
        return block;
    }

    /// <summary>Makes a block of this template changeable by alchemy with the given references.</summary>
    public void MakeAlchemisable(TavolinComponentLevelBlock template, TavolinComponentLevelBlock? ice, TavolinComponentLevelBlock? wood, TavolinComponentLevelBlock? rock)
    {
        var a = template.SceneObject.AddComponent<AlchemyComponent>();
        // Records the kind that ResetBlock brings back.
        a.originalBlockType = template.BlockType;
        a.iceReferenceBlock = ice;
        a.woodReferenceBlock = wood;
        a.rockReferenceBlock = rock;
        template.optionalAlchemyComponent = a;
    }

    // ---- level templates ----

    public TavolinComponentLevel Level(string name = "Level")
    {
        var o = SceneObject.CreateTemplate(name);
        var level = o.AddComponent<TavolinComponentLevel>();
        level.levelSettings.guid = name + "-guid";
        // Build copies this list into the level factory, so a level made afterwards is not known
        // to it.
        levels.Add(level);
        return level;
    }

    public static LevelBlockProxy Proxy(TavolinComponentLevel level, TavolinComponentLevelBlock prefab, System.Numerics.Vector3 position)
    {
        var o = new SceneObject(prefab.Name + "Proxy", level.Transform);
        // The position is relative to the level, which is the proxy's parent.
        o.Transform.LocalPosition = position;
        var p = o.AddComponent<LevelBlockProxy>();
        p.levelBlockPrefab = prefab;
        return p;
    }

    // ---- wiring ----

    /// <summary>Creates the pools, queues and handlers (after every template is made).</summary>
    public GameplayRig Build()
    {
        // The order follows the dependencies: the helper feeds alchemy and the pools, the pools
        // and queues feed the block factory, and the damage handler needs them all.
        Helper = new LevelBlockHelper(AR, Physics);
        Alchemy = new AlchemyHandler(Helper);
        // This also works out mass and health for the templates, which is why tests can read those
        // values from a template after Build.
        Pools = LevelBlockFactory.CreateBlockPools(Templates, counts, PoolContainer.Transform, Helper, ColliderLookup);
        DamageQueue = new DamageQueue(4096, ColliderLookup, WorldLookup);
        BirdQueue = new BirdImpactQueue(16, ColliderLookup);
        WorldQueue = new WorldImpactQueue(128, ColliderLookup);
        Effects = new EffectQueue(256);
        BlockFactory = new LevelBlockFactory(Pools, DamageQueue, BirdQueue, HealthBars, ColliderLookup, Alchemy);
        Damage = new DamageHandler(AR, Input, Context, Triggers, BlockFactory, DamageSettings, DamageQueue,
            Helper.CalcImpactMagnitudeThreshold(), BirdQueue, Helper, HealthBars, Effects, Alchemy);
        Host = new SceneObject("EntryPoint").AddComponent<RoutineHost>();
        Levels = new LevelFactory(Host, AR, Triggers, levels.ToArray(), BlockFactory, Alchemy);
        return this;
    }

    /// <summary>Runs the damage model in every physics step and frame, as the play state does.</summary>
    public void StartPlay() => Host.SceneObject.AddComponent<PlayStep>().rig = this;

    /// <summary>A static ground slab under the level root, top face at height 0; optionally known world geometry.</summary>
    public Collider Ground(bool asWorldGeometry)
    {
        var o = new SceneObject("Ground", AR.ARLevelRoot);
        // Half the slab's thickness below zero puts its top at height 0. At level scale 2 the
        // centre moves to -1 and the thickness to 2, so the top stays at 0.
        o.Transform.LocalPosition = new System.Numerics.Vector3(0f, -0.5f, 0f);
        var col = o.AddComponent<BoxCollider>();
        col.Size = new System.Numerics.Vector3(200f, 1f, 200f);
        // Without the registration the slab still holds blocks up, but the damage model does not
        // know it as ground.
        if (asWorldGeometry)
        {
            var w = o.AddComponent<WorldImpactComponent>();
            w.blockType = BlockType.Ground;
            w.col = col;
            WorldLookup[col.InstanceId] = w;
        }
        return col;
    }

    /// <summary>
    /// A block placed directly in play (no spawn routine): popped, active, dynamic, in the context's lists.
    /// </summary>
    public TavolinComponentLevelBlock Place(TavolinComponentLevelBlock template, System.Numerics.Vector3 position)
    {
        // Needs Build first and a template that was registered before it. Should the factory
        // return null, the next line throws.
        var block = BlockFactory.Create(template, AR.ARLevelRoot, position, System.Numerics.Quaternion.Identity)!;
        block.SceneObject.SetActive(true);
        // The damage model works through these lists, so a block missing from one would be skipped
        // by the matching part of the step.
        Context.blocks.Add(block);
        if (block.optionalDamageComponent != null) Context.damages.Add(block.optionalDamageComponent);
        if (block.optionalFanComponent != null) Context.fans.Add(block.optionalFanComponent);
        if (block.optionalBalloonComponent != null) Context.balloons.Add(block.optionalBalloonComponent);
        if (block.optionalPigComponent != null)
        {
            // Pigs and birds are entered twice, by kind and as characters, and a destroyed pig has
            // to leave both lists.
            Context.pigs.Add(block.optionalPigComponent);
            Context.characters.Add(block.optionalPigComponent.character!);
        }
        if (block.optionalBirdComponent != null)
        {
            Context.birds.Add(block.optionalBirdComponent);
            Context.characters.Add(block.optionalBirdComponent.character!);
        }
        return block;
    }

    /// <summary>A bird placed in flight.</summary>
    public TavolinComponentBird Launch(TavolinComponentLevelBlock birdTemplate, System.Numerics.Vector3 position)
    {
        var bird = Place(birdTemplate, position).optionalBirdComponent!;
        // Puts the bird straight into flight without a slingshot. It does not raise
        // birdCountLaunched, so a test that relies on StartPlay has to do that itself.
        bird.flightState = BirdFlightState.InFlight;
        bird.stayAliveForSeconds = 10f;
        // A kinematic body would ignore forces and gravity, and a disabled collider would report
        // no contacts.
        TavolinAux.SetKinematic(bird.rb, false);
        bird.col.Enabled = true;
        return bird;
    }

    /// <summary>
    /// Works only after Build. The pool's Size is the number of blocks in play, which falls back to
    /// 0 when all have been returned.
    /// </summary>
    public ComponentPrefabPool<TavolinComponentLevelBlock> PoolOf(TavolinComponentLevelBlock template) => Pools[template.prefabPoolToken]!;

    public void Dispose()
    {
        Logs.Dispose();
        Driver.Dispose();
    }
}
