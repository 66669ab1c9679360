/*
 * Builds a small scene by hand and drives a TavolinTriggers hub through 3300 frames of scripted
 * events. Run makes the roots, the effects with Effect, one pop-up pool and sixteen blocks, four
 * of them also pigs, and hands them to the hub. Each turn of the loop first lets the headless
 * driver advance the engine, then times the hub's event calls together with its Tick. The sound
 * bank is shared by the whole process, so it is swapped before the hub is built and put back once
 * the hub is disposed.
 */
using Content;
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// The presentation hub in steady play: every frame a handful of impacts, block-score bursts, a
/// pig pop-up, pending pig reactions and now and then a delayed sound, then the hub's tick.
/// Reports the median time per frame of that work and the bytes it allocates per frame once warm.
/// The sound middleware runs with an empty bank, so that its voices (its own business) do not hide
/// what the hub itself costs; every event is still posted to it.
/// `dotnet run -c Release --project bench/Dremm.Bench -- presentation`.
/// </summary>
public static class PresentationBench
{
    /// <summary>
    /// With the steady rate at zero, particles come only from the burst of 8 at time 0. The token
    /// must equal the effect's index in the array given to the hub.
    /// </summary>
    static ParticleEffectComponent Effect(Transform parent, int token)
    {
        var o = new SceneObject("Fx" + token.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = 0.5f;
        ps.SetBurst(0, new ParticleBurst(0f, 8));
        var fx = o.AddComponent<ParticleEffectComponent>();
        fx.prefabPoolToken = token;
        return fx;
    }

    public static void Run()
    {
        using var driver = new HeadlessDriver();
        var bank = Platform.SoundEngine.Bank;
        Platform.SoundEngine.Bank = Platform.SoundBank.Empty;
        var world = new SceneObject("ARWorldRoot");
        var levelRoot = new SceneObject("ARLevelRoot", world.Transform);
        var cameraRoot = new SceneObject("ARCameraRoot", world.Transform);
        var ar = new ARTransforms
        {
            ARWorldRoot = world.Transform, ARLevelRoot = levelRoot.Transform, ARCameraRoot = cameraRoot.Transform,
            arCamera = new SceneObject("ARCamera", cameraRoot.Transform).Transform,
        };
        var parked = new SceneObject("Parked");
        parked.SetActive(false);

        // Slot 0 stays null, so tokens 1 to 3 are also array indices. The pop-up pools follow the
        // same scheme: null first, then the pool for token 1.
        var effects = new ParticleEffectComponent?[4];
        for (int t = 1; t < 4; t++) effects[t] = Effect(levelRoot.Transform, t);
        var popup = SceneObject.CreateTemplate("Popup");
        var score = popup.AddComponent<ScoreEffectComponent>();
        score.prefabPoolToken = 1;
        score.stayAliveForSeconds = 0.8f;
        score.scoreText = new SceneObject("Text", popup.Transform).AddComponent<TextMesh>();
        score.effectTransform = score.scoreText.Transform;
        score.alphaAnimation = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        score.scaleAnimation = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
        score.heightAnimation = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        var pools = new LimitedPool<ScoreEffectComponent>?[] { null, new(parked.Transform, score, 4) };

        var level = new LevelContext();
        var blocks = new List<TavolinComponentLevelBlock>();
        for (int i = 0; i < 16; i++)
        {
            var o = new SceneObject("Block" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), levelRoot.Transform);
            // Lays the blocks out four to a row: block 6 lands at (2, 1, 0).
            o.Transform.LocalPosition = new Vector3(i % 4, i / 4, 0f);
            var data = o.AddComponent<BlockTypeData>();
            data.type = i < 4 ? BlockType.Pig : BlockType.Wood;
            data.soundImpactLight = data.soundImpactMedium = data.soundImpactHeavy = data.soundImpactHit = "klickbutton";
            data.prefabImpactFx = effects[1];
            data.prefabScoreFx = effects[2];
            data.scoreFx = score;
            var block = o.AddComponent<TavolinComponentLevelBlock>();
            block.blockTypeData = data;
            blocks.Add(block);
            if (i < 4)
            {
                var pig = o.AddComponent<TavolinComponentPig>();
                pig.levelBlock = block;
                level.pigs.Add(pig);
            }
        }
        var hub = new TavolinTriggers(ar, new DamageSettings(), new StillInputHandler(ar, new Vector3(0f, 5f, -20f)), level, null, pools, effects, null);

        const int warm = 300, frames = 3000;
        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < warm + frames; f++)
        {
            // The engine's own frame runs before the readings start, so neither its time nor its
            // allocations count as hub work.
            driver.Frame(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            // Four neighbouring blocks are hit, wrapping at 16, while the last argument cycles
            // through 0 to 39. In frame 15 the blocks are 15, 0, 1 and 2, with 15 to 18 as that
            // argument.
            for (int k = 0; k < 4; k++) hub.OnImpact(blocks[(f + k) % 16].Transform.LocalPosition, blocks[(f + k) % 16].blockTypeData, (f + k) % 40);
            // The index runs from 4 to 15, which leaves out the four pig blocks.
            hub.OnBlockScore(blocks[4 + f % 12]);
            // Frames divisible by 6 are even, so f % 4 gives 0 or 2 and these pop-ups alternate
            // between those two pigs.
            if (f % 6 == 0) hub.OnPigScore(level.pigs[f % 4], 5000, 1);
            hub.OnPigHappyReaction(level.pigs[f % 4], 0.1f);
            if (f % 90 == 0) hub.PlaySoundAfterDelay("klickbutton", 0.5f);
            hub.Tick();
            sw.Stop();
            // The first 300 frames do the same work but are not recorded, which keeps one-off
            // growth of buffers and pools out of the figures.
            if (f >= warm)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times[f - warm] = sw.Elapsed.TotalMilliseconds;
            }
        }
        // Sorting turns the middle element, times[1500], into the median, so a few slow frames
        // hardly move the result.
        Array.Sort(times);
        hub.Dispose();
        Platform.SoundEngine.Bank = bank;
        Console.WriteLine($"presentation: median {times[frames / 2]:F4} ms of hub work per frame, {bytes / (double)frames:F1} bytes allocated per frame by the hub's work over {frames} frames");
    }
}
