using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// A 300-block level collapsing: towers of wood, ice and rock with explosive crates and pigs, knocked
/// down while the damage step runs in every physics step. Reports the median physics-step time
/// (simulation, contact callbacks, damage step and the frame's effect drain) and the bytes allocated
/// per step. `dotnet run -c Release --project bench/Dremm.Bench -- damage`.
/// </summary>
public static class DamageBench
{
    sealed class QuietHub : TavolinTriggers
    {
    }

    sealed class QuietInput : InputHandler
    {
    }

    sealed class Host : Behavior
    {
    }

    /// <summary>The play state's physics step and frame tick, reduced to the damage model.</summary>
    sealed class PlayStep : Behavior
    {
        public DamageHandler damage = null!;
        public DamageQueue damageQueue = null!;
        public BirdImpactQueue birdQueue = null!;
        public ContactScript? script;

        public override void FixedUpdate()
        {
            script?.Step();
            damage.FixedTick();
            damageQueue.Clear();
            birdQueue.Clear();
        }

        public override void Update() => damage.Tick();
    }

    /// <summary>
    /// Contacts between neighbouring blocks, as a collapsing stack reports them, for builds whose
    /// physics does not simulate: a fixed pseudo-random stream of impulses each step.
    /// </summary>
    sealed class ContactScript
    {
        public LevelContext context = null!;
        public DamageQueue queue = null!;
        uint seed = 12345;
        public int contactsPerStep = 8;

        uint Next() => seed = seed * 1664525u + 1013904223u;

        public void Step()
        {
            var blocks = context.blocks;
            int n = blocks.Count;
            if (n < 2) return;
            for (int k = 0; k < contactsPerStep; k++)
            {
                var a = blocks[(int)(Next() % (uint)n)];
                var b = blocks[(int)(Next() % (uint)n)];
                var dc = a.optionalDamageComponent;
                if (dc == null || a == b) continue;
                float impulse = (Next() % 1000) / 250f;
                queue.Enqueue(dc, b.col, impulse, a.Transform.Position);
            }
        }
    }

    static TavolinComponentLevelBlock Template(BlockType kind, Vector3 size, List<TavolinComponentLevelBlock> templates, bool explosive = false, bool pig = false)
    {
        var o = SceneObject.CreateTemplate(kind.ToString());
        Collider col;
        if (pig) col = o.AddComponent<SphereCollider>();
        else col = o.AddComponent<BoxCollider>();
        if (col is BoxCollider box) box.Size = size;
        var data = o.AddComponent<BlockTypeData>();
        data.type = kind;
        var filter = o.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh("whole");
        var block = o.AddComponent<TavolinComponentLevelBlock>();
        block.blockTypeData = data;
        block.col = col;
        block.optionalRigidbody = o.AddComponent<Rigidbody>();
        var dc = o.AddComponent<DamageComponent>();
        dc.levelBlock = block;
        dc.meshFilter = filter;
        dc.optionalHalfBrokenMesh = new Mesh("half");
        dc.optionalBrokenMesh = new Mesh("broken");
        block.optionalDamageComponent = dc;
        if (explosive) block.optionalExplosionComponent = o.AddComponent<ExplosionComponent>();
        if (pig)
        {
            var p = o.AddComponent<TavolinComponentPig>();
            p.levelBlock = block;
            p.rb = block.optionalRigidbody;
            p.col = (SphereCollider)col;
            p.character = o.AddComponent<InteractiveCharacterComponent>();
            block.optionalPigComponent = p;
        }
        templates.Add(block);
        return block;
    }

    public static void Run()
    {
        using var driver = new HeadlessDriver(0.02f);
        Log.Enabled = false;
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            var world = new SceneObject("ARWorldRoot");
            var levelRoot = new SceneObject("ARLevelRoot", world.Transform);
            var ar = new ARTransforms { ARWorldRoot = world.Transform, ARLevelRoot = levelRoot.Transform };
            var pools = new SceneObject("Pools");
            pools.SetActive(false);

            var templates = new List<TavolinComponentLevelBlock>();
            var plank = new Vector3(1f, 1f, 3f);
            var wood = Template(BlockType.Wood, plank, templates);
            var ice = Template(BlockType.Ice, plank, templates);
            var rock = Template(BlockType.Rock, plank, templates);
            var tnt = Template(BlockType.Tnt, Vector3.One, templates, explosive: true);
            var pigT = Template(BlockType.Pig, Vector3.One, templates, pig: true);

            // thirty towers of ten: planks of three materials, a crate in every tenth, a pig on every other.
            var level = SceneObject.CreateTemplate("CollapseLevel").AddComponent<TavolinComponentLevel>();
            int count = 0;
            for (int tx = 0; tx < 6; tx++)
                for (int tz = 0; tz < 5; tz++)
                {
                    int tower = tx * 5 + tz;
                    for (int y = 0; y < 10; y++)
                    {
                        TavolinComponentLevelBlock t = y == 9 && tower % 2 == 0 ? pigT
                            : y == 4 && tower % 10 == 0 ? tnt
                            : (y % 3) switch { 0 => wood, 1 => ice, _ => rock };
                        var p = new SceneObject("p" + count++, level.Transform);
                        p.Transform.LocalPosition = new Vector3(tx * 4f - 10f, 0.5f + y, tz * 4f - 8f);
                        p.AddComponent<LevelBlockProxy>().levelBlockPrefab = t;
                    }
                }

            var lookup = new Dictionary<int, TavolinComponentLevelBlock>();
            var helper = new LevelBlockHelper(ar, new PhysicsSettings());
            var poolArray = LevelBlockFactory.CreateBlockPools(templates, new[] { 128, 128, 128, 16, 16 }, pools.Transform, helper, lookup);
            var damageQueue = new DamageQueue(4096, lookup, new Dictionary<int, WorldImpactComponent>());
            var birdQueue = new BirdImpactQueue(16, lookup);
            var effects = new EffectQueue(256);
            var bars = new HealthBarData();
            bars.Init();
            var alchemy = new AlchemyHandler(helper);
            var factory = new LevelBlockFactory(poolArray, damageQueue, birdQueue, bars, lookup, alchemy);
            var context = new LevelContext();
            var hub = new QuietHub();
            var damage = new DamageHandler(ar, new QuietInput(), context, hub, factory, new DamageSettings(), damageQueue,
                helper.CalcImpactMagnitudeThreshold(), birdQueue, helper, bars, effects, alchemy);
            var entry = new SceneObject("EntryPoint");
            var levels = new LevelFactory(entry.AddComponent<Host>(), ar, hub, new[] { level }, factory, alchemy);
            var play = entry.AddComponent<PlayStep>();
            play.damage = damage;
            play.damageQueue = damageQueue;
            play.birdQueue = birdQueue;
            play.script = new ContactScript { context = context, queue = damageQueue };

            const int steps = 600;
            var times = new double[steps];
            long bytes = 0;
            for (int round = 0; round < 2; round++)
            {
                levels.DebugCreate(context, 0);
                driver.Frames(5);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < steps; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    driver.Frame();
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                int left = context.blocks.Count;
                levels.DebugDestroy(context);
                if (round == 1)
                {
                    Array.Sort(times);
                    Console.WriteLine($"damage: {count} blocks, {count - left} destroyed over {steps} steps");
                    Console.WriteLine($"damage: median step {times[steps / 2]:F4} ms, 90th percentile {times[steps * 9 / 10]:F4} ms");
                    Console.WriteLine($"damage: {bytes / (double)steps:F1} bytes allocated per step");
                }
            }
        }
        finally
        {
            Log.Sink = previousSink;
            Log.Enabled = true;
        }
    }
}
