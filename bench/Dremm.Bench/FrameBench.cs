using BenchmarkDotNet.Attributes;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// The frame's dispatch cost: 10,000 behaviours with update, fixed update and late update, and a
/// handful of routines, stepped by the headless driver. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[BenchmarkCategory("frame")]
public class FrameBench
{
    sealed class Spinner : Behavior
    {
        public float Angle;
        public override void Update() => Angle += Time.DeltaTime;
        public override void FixedUpdate() => Angle -= Time.DeltaTime * 0.5f;
        public override void LateUpdate() => Angle *= 0.999f;
    }

    sealed class Ticker : Behavior
    {
        static readonly WaitForSeconds Wait = new(0.05f);
        public int Ticks;
        public override void Start() => StartRoutine(Loop());

        System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                yield return Wait;
            }
        }
    }

    HeadlessDriver driver = null!;

    [Params(10_000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver(1f / 60f);
        for (int i = 0; i < Behaviours; i++) new SceneObject("b" + i).AddComponent<Spinner>();
        for (int i = 0; i < 16; i++) new SceneObject("t" + i).AddComponent<Ticker>();
        driver.Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => driver.Dispose();

    [Benchmark(Description = "frame")]
    public void Frame() => driver.Frame();
}
