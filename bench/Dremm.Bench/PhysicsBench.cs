using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Dremm.Bench;

/// <summary>
/// One scene of 300 boxes in ten leaning towers that fall onto a floor and onto each other,
/// stepped (a) through the engine's physics with collision callbacks on every box and (b) through
/// the bare simulation library with the same world settings. Each operation is one fixed step; the
/// "Median ratio" column gives (a)/(b) of the median step time (goal: at most 1.3) and "Allocated"
/// the bytes per step (goal: 0 for the settled scene; the library allocates on its own while
/// contact islands form and merge, which the raw column shows). Run with
/// `dotnet run -c Release --project bench/Dremm.Bench -- --anyCategories physics`.
/// </summary>
[MemoryDiagnoser]
[BenchmarkCategory("physics")]
[Config(typeof(PhysicsBenchConfig))]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 30)]
public class PhysicsBench : PhysicsScene
{
    [GlobalSetup]
    public void Setup() => Build();

    [IterationSetup(Targets = new[] { nameof(Collapse_Raw) })]
    public void BeforeRaw() => ResetRaw();

    [IterationSetup(Targets = new[] { nameof(Collapse_Engine) })]
    public void BeforeEngine() => ResetWrapper();

    /// <summary>The first two seconds of the collapse: towers falling, boxes hitting boxes.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    [BenchmarkCategory("collapse")]
    public void Collapse_Raw() => RunRaw(Steps);

    [Benchmark(OperationsPerInvoke = Steps)]
    [BenchmarkCategory("collapse")]
    public void Collapse_Engine() => RunWrapper(Steps);
}

/// <summary>The scene both benchmarks step, built twice: once as engine objects, once as bare simulation bodies.</summary>
public abstract class PhysicsScene
{
    protected const int Steps = StepsPerOp;
    const int Towers = 10;
    const int Levels = 30;
    const int StepsPerOp = 100;
    const float Dt = 0.02f;
    static readonly Vector3 BoxSize = new(2f, 0.5f, 1f);

    /// <summary>Counts every contact and trigger callback, as gameplay code listening on each block would.</summary>
    public sealed class Listener : Behavior
    {
        public int Enters, Stays, Exits, Triggers;
        public override void OnCollisionEnter(Collision collision) => Enters += collision.ContactCount > 0 ? 1 : 0;
        public override void OnCollisionStay(Collision collision) => Stays++;
        public override void OnCollisionExit(Collision collision) => Exits++;
        public override void OnTriggerEnter(Collider other) => Triggers++;
        public override void OnTriggerStay(Collider other) => Triggers++;
        public override void OnTriggerExit(Collider other) => Triggers++;
    }

    static Vector3 StartPosition(int i, out Quaternion rotation)
    {
        int tower = i / Levels, level = i % Levels;
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, level % 2 == 0 ? 0f : MathF.PI / 2f);
        // Each level is shifted a little further out: the towers lean and come down.
        float lean = level * 0.06f;
        return new Vector3((tower % 5) * 5f + lean, BoxSize.Y * (level + 0.5f), (tower / 5) * 5f);
    }

    protected HeadlessDriver driver = null!;
    protected readonly List<Engine.Rigidbody> bodies = new();
    protected JWorld raw = null!;
    readonly List<JBody> rawBodies = new();

    protected void Build()
    {
        driver = new HeadlessDriver(Dt);
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(10, -0.5f, 2.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        // Two wind volumes (triggers) that the falling boxes pass through.
        for (int v = 0; v < 2; v++)
        {
            var volume = new SceneObject("volume" + v);
            volume.Transform.Position = new Vector3(5f + v * 10f, 2f, 2.5f);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 4);
            box.IsTrigger = true;
            volume.AddComponent<Listener>();
        }
        for (int i = 0; i < Towers * Levels; i++)
        {
            var o = new SceneObject("box" + i);
            o.Transform.SetPositionAndRotation(StartPosition(i, out var r), r);
            o.AddComponent<BoxCollider>().Size = BoxSize;
            var rb = o.AddComponent<Engine.Rigidbody>();
            rb.Mass = 2f;
            // Nothing the bare library lacks: no spin limit, no drag (its damping is set to none too).
            rb.MaxAngularVelocity = 1e6f;
            rb.AngularDrag = 0f;
            o.AddComponent<Listener>();
            bodies.Add(rb);
        }

        // Gravity is given per world step as the engine does (the library's own comes a step late),
        // so that both worlds simulate the same motion and only the wrapper's work differs.
        raw = new JWorld { SubstepCount = PhysicsWorld.SolverSubsteps, Gravity = JVector.Zero };
        var ground = raw.CreateRigidBody();
        ground.AddShape(new BoxShape(80, 1, 80));
        ground.Position = new JVector(10, -0.5f, 2.5f);
        ground.MotionType = MotionType.Static;
        // The engine's default material: friction 0.6 (the mean of its two values), no bounce.
        ground.Friction = 0.6f;
        for (int i = 0; i < Towers * Levels; i++)
        {
            var b = raw.CreateRigidBody();
            b.AddShape(new BoxShape(BoxSize.X, BoxSize.Y, BoxSize.Z), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(2f);
            b.Friction = 0.6f;
            b.Damping = (0f, 0f);
            rawBodies.Add(b);
        }
        // One full collapse first, so that both worlds have grown their pools.
        ResetWrapper();
        RunWrapper(250);
        ResetRaw();
        RunRaw(250);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int enters = 0, stays = 0, exits = 0, triggers = 0;
        foreach (var rb in bodies)
        {
            var l = rb.GetComponent<Listener>()!;
            enters += l.Enters;
            stays += l.Stays;
            exits += l.Exits;
            triggers += l.Triggers;
        }
        Console.WriteLine($"// callbacks: {enters} enter, {stays} stay, {exits} exit, {triggers} trigger");
        driver.Dispose();
        raw.Dispose();
    }

    protected void ResetWrapper()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var p = StartPosition(i, out var r);
            rb.Transform.SetPositionAndRotation(p, r);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
    }

    protected void ResetRaw()
    {
        for (int i = 0; i < rawBodies.Count; i++)
        {
            var b = rawBodies[i];
            var p = StartPosition(i, out var r);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.SetActivationState(true);
        }
    }

    protected void RunWrapper(int steps)
    {
        for (int i = 0; i < steps; i++) driver.Frame(Dt);
    }

    protected void RunRaw(int steps)
    {
        const float h = Dt / PhysicsWorld.WorldSteps;
        var g = new JVector(0, -9.81f * h, 0);
        for (int i = 0; i < steps; i++)
        {
            for (int k = 0; k < PhysicsWorld.WorldSteps; k++)
            {
                for (int b = 0; b < rawBodies.Count; b++)
                {
                    ref var data = ref rawBodies[b].Data;
                    if (data.IsActive) data.Velocity += g;
                }
                raw.Step(h, false);
            }
        }
    }
}

/// <summary>
/// The same scene once it has come down and lies still (a few boxes may still rock): the step of
/// a quiet level, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[BenchmarkCategory("physics")]
[Config(typeof(PhysicsBenchConfig))]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 30, invocationCount: 1)]
public class PhysicsSettledBench : PhysicsScene
{
    [GlobalSetup]
    public void Setup()
    {
        Build();
        ResetWrapper();
        RunWrapper(1500);
        ResetRaw();
        RunRaw(1500);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    [BenchmarkCategory("settled")]
    public void Settled_Raw() => RunRaw(Steps);

    [Benchmark(OperationsPerInvoke = Steps)]
    [BenchmarkCategory("settled")]
    public void Settled_Engine() => RunWrapper(Steps);
}

public sealed class PhysicsBenchConfig : ManualConfig
{
    public PhysicsBenchConfig()
    {
        AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory);
        AddColumn(new MedianRatioColumn());
    }
}

/// <summary>Median of a case over the median of its group's baseline.</summary>
public sealed class MedianRatioColumn : IColumn
{
    public string Id => nameof(MedianRatioColumn);
    public string ColumnName => "Median ratio";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Median step time over the baseline's median in the same group";
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
        var own = summary[benchmarkCase]?.ResultStatistics;
        var reference = baseline == null ? null : summary[baseline]?.ResultStatistics;
        if (own == null || reference == null || reference.Median <= 0) return "?";
        return (own.Median / reference.Median).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
