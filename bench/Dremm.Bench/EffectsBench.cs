using Content;
using System.Diagnostics;
using System.Numerics;
using Content.Templates;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// The content's particle effects and score pop-ups in heavy play: every frame several effects
/// (all of them in turn), a block-score burst and now and then a pop-up, spawned through the
/// presentation hub, then the hub's tick and the frame's particle simulation. Reports the median
/// time per frame of that work, the live particle count and the bytes allocated per frame once
/// warm (the goal is none).
/// `dotnet run -c Release --project bench/Dremm.Bench -- effects`.
/// </summary>
public static class EffectsBench
{
    public static void Run()
    {
        using var driver = new HeadlessDriver();
        var world = new SceneObject("ARWorldRoot");
        var levelRoot = new SceneObject("ARLevelRoot", world.Transform);
        var cameraRoot = new SceneObject("ARCameraRoot", world.Transform);
        var camera = new SceneObject("ARCamera", cameraRoot.Transform);
        camera.Transform.Position = new Vector3(0f, 8f, -25f);
        var ar = new ARTransforms { ARWorldRoot = world.Transform, ARLevelRoot = levelRoot.Transform, ARCameraRoot = cameraRoot.Transform, arCamera = camera.Transform };
        var parked = new SceneObject("Parked");
        parked.SetActive(false);

        var fx = new EffectTemplates();
        fx.AssignTokens();
        var hub = new TavolinTriggers(ar, new DamageSettings(), new StillInputHandler(ar), new LevelContext(), null,
            fx.CreatePopupPools(parked.Transform, 4), fx.CreateInstances(levelRoot.Transform), null);
        var effects = fx.Effects;
        var burst = fx.Get(EffectTemplates.BlockScoreParticleEffect);
        var systems = new List<ParticleSystem>();
        levelRoot.GetComponentsInChildren(true, systems);

        const int warm = 600, frames = 3000;
        var times = new double[frames];
        long bytes = 0;
        int peak = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < warm + frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int k = 0; k < 5; k++)
            {
                int i = (f * 5 + k) % effects.Count;
                hub.SpawnEffect(new Vector3((i % 7) * 3f - 9f, 1f, (i / 7) * 3f - 9f), effects[i]);
            }
            hub.SpawnBlockScoreEffect(new Vector3(f % 11 - 5f, 1f, 2f), burst);
            if (f % 10 == 0) hub.SpawnScoreEffect(new Vector3(0f, 2f, 0f), fx.ScorePopups[f / 10 % 3]);
            hub.Tick();
            driver.Frame(1f / 60f);
            sw.Stop();
            if (f < warm) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[f - warm] = sw.Elapsed.TotalMilliseconds;
            int live = 0;
            foreach (var s in systems) live += s.ParticleCount;
            peak = Math.Max(peak, live);
        }
        Array.Sort(times);
        hub.Dispose();
        Console.WriteLine($"effects: median {times[frames / 2]:F4} ms per frame for 6 effect uses, the hub's tick and the particle step; " +
            $"up to {peak} live particles; {bytes / (double)frames:F1} bytes allocated per frame over {frames} frames");
    }
}
