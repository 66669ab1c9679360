using Content;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Platform;

namespace Dremm.Bench;

/// <summary>
/// A 300-block level collapsing: sixty towers of rock, wood and ice with explosive crates and pigs, knocked
/// down while the damage step runs in every physics step. The blocks carry the game's sound events, so the
/// effect drain posts their impacts, and every frame mixes its stretch of sound as the desktop output does.
/// Reports the median step time (simulation, contact callbacks, damage step and the frame's effect drain;
/// the sound mix is timed apart),
/// the bytes the damage model allocates per step (sound posting included), the bytes sound mixing
/// allocates and the bytes the whole step allocates. `dotnet run -c Release --project bench/Dremm.Bench -- damage`.
/// </summary>
public static class DamageBench
{
    sealed class Host : Behavior
    {
    }

    /// <summary>The play state's physics step and frame tick, reduced to the damage model.</summary>
    sealed class PlayStep : Behavior
    {
        public DamageHandler damage = null!;
        public DamageQueue damageQueue = null!;
        public BirdImpactQueue birdQueue = null!;
        public LevelContext context = null!;
        /// <summary>Bytes allocated inside the damage model (physics step and frame tick) since the last reset.</summary>
        public long damageBytes;

        public override void FixedUpdate()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (context.birdCountLaunched > 0) damage.FixedTick();
            damageQueue.Clear();
            birdQueue.Clear();
            damageBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public override void Update()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            damage.Tick();
            damageBytes += GC.GetAllocatedBytesForCurrentThread() - before;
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
        Sounds(data, kind);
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

    /// <summary>The sound events the game's templates give a kind of block.</summary>
    static void Sounds(BlockTypeData d, BlockType kind)
    {
        string surface = kind switch
        {
            BlockType.Pig => "grubhog",
            BlockType.Ice => "block/ice",
            BlockType.Rock => "block/rock",
            _ => "block/wood",
        };
        d.soundDamage = surface + "/damage";
        d.soundDestroy = kind == BlockType.Tnt ? "explosion" : surface + "/destroy";
        d.soundImpactLight = surface + "/impact/light";
        d.soundImpactMedium = surface + "/impact/medium";
        d.soundImpactHeavy = surface + "/impact/heavy";
        d.soundImpactHit = surface + "/hit";
    }

    /// <summary>Mixes each frame's stretch of sound, as the desktop output does once per rendered frame.</summary>
    sealed class Speaker
    {
        readonly float[] buffer;
        public long bytes;
        public int peakVoices;
        /// <summary>Milliseconds the last frame's mix took.</summary>
        public double lastMs;

        public Speaker(float frameTime) => buffer = new float[(int)(frameTime * AudioSystem.SampleRate) * AudioSystem.OutputChannels];

        public void Mix()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            peakVoices = Math.Max(peakVoices, SoundEngine.PlayingCount);
            AudioSystem.Mix(buffer);
            lastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>Shoves the top of every tower sideways, alternately, so that the towers topple into each other.</summary>
    static void Knock(LevelContext context)
    {
        foreach (var b in context.blocks)
        {
            var p = b.Transform.Position;
            if (p.Y < 3f || !b.hasRigidbody) continue;
            float side = ((int)MathF.Round((p.X + 16f) / 3.5f) % 2 == 0) ? 1f : -1f;
            b.optionalRigidbody!.AddForce(new Vector3(3f * side, 1f, 0.5f * side), ForceMode.VelocityChange);
        }
    }

    public static void Run()
    {
        using var driver = new HeadlessDriver(0.02f);
        var speaker = new Speaker(driver.FrameTime);
        Action mix = speaker.Mix;
        Engine.Host.RenderPass += mix;
        Log.Enabled = false;
        var previousSink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            SoundEngine.Bank = SoundBank.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "data", "audio"));
            var world = new SceneObject("ARWorldRoot");
            var levelRoot = new SceneObject("ARLevelRoot", world.Transform);
            var camera = new SceneObject("ARCamera", world.Transform);
            camera.Transform.LocalPosition = new Vector3(0f, 4f, -30f);
            camera.AddComponent<AudioListener>();
            var ar = new ARTransforms
            {
                ARWorldRoot = world.Transform, ARLevelRoot = levelRoot.Transform, arCamera = camera.Transform, scoreEffectRoot = world.Transform,
            };
            var pools = new SceneObject("Pools");
            pools.SetActive(false);

            var templates = new List<TavolinComponentLevelBlock>();
            var plank = new Vector3(1f, 1f, 3f);
            var wood = Template(BlockType.Wood, plank, templates);
            var ice = Template(BlockType.Ice, plank, templates);
            var rock = Template(BlockType.Rock, plank, templates);
            var tnt = Template(BlockType.Tnt, Vector3.One, templates, explosive: true);
            var pigT = Template(BlockType.Pig, Vector3.One, templates, pig: true);

            // Sixty towers of five: planks of three materials, a crate in two towers, a pig on every other.
            var level = SceneObject.CreateTemplate("CollapseLevel").AddComponent<TavolinComponentLevel>();
            int count = 0;
            for (int tx = 0; tx < 10; tx++)
                for (int tz = 0; tz < 6; tz++)
                {
                    int tower = tx * 6 + tz;
                    for (int y = 0; y < 5; y++)
                    {
                        TavolinComponentLevelBlock t = y == 4 && tower % 2 == 0 ? pigT
                            : y == 2 && (tower == 0 || tower == 59) ? tnt
                            : (y % 3) switch { 0 => rock, 1 => wood, _ => ice };
                        var p = new SceneObject("p" + count++, level.Transform);
                        p.Transform.LocalPosition = new Vector3(tx * 3.5f - 16f, 0.5f + y, tz * 4.5f - 11f);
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
            // The game's own hub (no pop-up or particle pools), so that the effect drain posts the impacts'
            // sounds; a hub without damage settings would fail on the first impact and leave the ring to fill.
            var hub = new TavolinTriggers(ar, new DamageSettings(), new StillInputHandler(new ARTransforms()), context, null,
                Array.Empty<LimitedPool<ScoreEffectComponent>?>(), Array.Empty<ParticleEffectComponent?>(), null);
            var damage = new DamageHandler(ar, new StillInputHandler(new ARTransforms()), context, hub, factory, new DamageSettings(), damageQueue,
                helper.CalcImpactMagnitudeThreshold(), birdQueue, helper, bars, effects, alchemy);
            var entry = new SceneObject("EntryPoint");
            var levels = new LevelFactory(entry.AddComponent<Host>(), ar, hub, new[] { level }, factory, alchemy);
            var play = entry.AddComponent<PlayStep>();
            play.damage = damage;
            play.damageQueue = damageQueue;
            play.birdQueue = birdQueue;
            play.context = context;
            Physics.Gravity = new PhysicsSettings().gravity;
            var ground = new SceneObject("Ground", levelRoot.Transform);
            ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

            const int steps = 240;
            var times = new double[steps];
            var mixTimes = new double[steps];
            long bytes = 0;
            for (int round = 0; round < 2; round++)
            {
                levels.DebugCreate(context, 0);
                // The level settles before the first launch, as in play; then the towers are knocked over.
                context.birdCountLaunched = 0;
                driver.Frames(60);
                context.birdCountLaunched = 1;
                Knock(context);
                play.damageBytes = 0;
                speaker.bytes = 0;
                speaker.peakVoices = 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < steps; i++)
                {
                    speaker.lastMs = 0;
                    long t0 = Stopwatch.GetTimestamp();
                    driver.Frame();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    mixTimes[i] = speaker.lastMs;
                    times[i] = ms - speaker.lastMs;
                }
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                int left = context.blocks.Count;
                levels.DebugDestroy(context);
                if (round == 1)
                {
                    Array.Sort(times);
                    Array.Sort(mixTimes);
                    Console.WriteLine($"damage: {count} blocks, {count - left} destroyed over {steps} steps");
                    Console.WriteLine($"damage: median step {times[steps / 2]:F4} ms, 90th percentile {times[steps * 9 / 10]:F4} ms");
                    Console.WriteLine($"damage: {play.damageBytes / (double)steps:F1} bytes allocated per step by the damage model (sound posts included)");
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"damage: sound mixing median {mixTimes[steps / 2]:F4} ms per frame, {speaker.bytes / (double)steps:F1} bytes allocated per step; at most {speaker.peakVoices} voices at once"));
                    Console.WriteLine($"damage: {bytes / (double)steps:F1} bytes allocated per step in all (physics included)");
                }
            }
        }
        finally
        {
            Engine.Host.RenderPass -= mix;
            Log.Sink = previousSink;
            Log.Enabled = true;
        }
    }
}
