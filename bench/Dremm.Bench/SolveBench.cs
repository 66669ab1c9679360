using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// `solve`: searches, headless and one worker process per level in parallel, for launches (pitch,
/// yaw, tension) that win each shipped level with its own birds, greedily bird by bird; prints per
/// level whether it was won, the best score and its stars, then `levels N, won W, three-star T`.
/// Each candidate replays the level from its spawn (the engine's state is process-wide, so the
/// parallelism is in processes). Abilities are not tapped yet: their handler is not part of this
/// build, so Yellow, Blue and Black birds fly as plain birds here.
/// </summary>
public static class SolveBench
{
    const int CandidatesPerBird = 16;
    const float FlightSeconds = 5f;
    static readonly Vector3 LaunchPoint = new(0f, 3f, -14f);

    public static void Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--worker")
        {
            var r = SolveLevel(int.Parse(args[1], CultureInfo.InvariantCulture));
            Console.WriteLine(r);
            return;
        }
        int count;
        using (new HeadlessDriver()) count = GameContent.Load().Levels.Length;
        var results = new string[count];
        int parallel = Math.Max(1, Environment.ProcessorCount);
        var exe = Environment.ProcessPath!;
        var self = typeof(SolveBench).Assembly.Location;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!exe.EndsWith("Dremm.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(self);
            start.ArgumentList.Add("solve");
            start.ArgumentList.Add("--worker");
            start.ArgumentList.Add(i.ToString(CultureInfo.InvariantCulture));
            using var p = Process.Start(start)!;
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            p.WaitForExit();
            results[i] = lines.Length > 0 ? lines[^1] : i + " failed";
            Console.WriteLine(results[i]);
        });
        int won = results.Count(r => r.Contains(" won ", StringComparison.Ordinal));
        int three = results.Count(r => r.EndsWith("stars 3", StringComparison.Ordinal));
        Console.WriteLine($"levels {count}, won {won}, three-star {three}");
    }

    readonly record struct Shot(float Pitch, float Yaw, float Tension);

    static string SolveLevel(int index)
    {
        var chosen = new List<Shot>();
        var rng = new Random(index * 7919 + 1);
        var targets = new List<Vector3>();
        var best = Play(index, chosen, targets);
        while (!best.won && chosen.Count < best.birds && targets.Count > 0)
        {
            Shot pick = default;
            Outcome pickOutcome = default;
            bool any = false;
            for (int c = 0; c < CandidatesPerBird; c++)
            {
                // Aim like a player: at a pig still standing (now and then at the block under it),
                // with a firm pull and a little spread.
                var target = targets[rng.Next(targets.Count)] + new Vector3((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.7) * 1.5f, 0f);
                float tension = 0.45f + (float)rng.NextDouble() * 0.55f;
                if (!Aim(target, tension, out var shot)) continue;
                chosen.Add(shot);
                var o = Play(index, chosen, null);
                chosen.RemoveAt(chosen.Count - 1);
                if (!any || o.Value > pickOutcome.Value) { pick = shot; pickOutcome = o; any = true; }
                if (o.won) break;
            }
            if (!any) break;
            chosen.Add(pick);
            best = Play(index, chosen, targets);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} score {3} stars {4}",
            index, best.file, best.won ? "won " + chosen.Count + "/" + best.birds : "lost", best.score, best.stars);
    }

    static SlingshotValues? slingshot;

    /// <summary>The flat-arc launch that reaches the target at the pull's speed, if there is one.</summary>
    static bool Aim(Vector3 target, float tension, out Shot shot)
    {
        slingshot ??= GameContent.LoadSettings<SlingshotValues>("SlingshotSettings");
        float v = slingshot.launchVelocityMin + (slingshot.launchVelocityMax - slingshot.launchVelocityMin) * tension;
        var d = target - LaunchPoint;
        float x = new Vector2(d.X, d.Z).Length(), y = d.Y, g = 30f;
        float disc = v * v * v * v - g * (g * x * x + 2f * y * v * v);
        shot = default;
        if (disc < 0f || x < 1e-3f) return false;
        float pitch = MathF.Atan((v * v - MathF.Sqrt(disc)) / (g * x)) * 180f / MathF.PI;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        shot = new Shot(pitch, yaw, tension);
        return true;
    }

    readonly record struct Outcome(string file, bool won, int score, int stars, int birds, float Value);

    /// <summary>Spawns the level, launches the shots one after another and scores the result.</summary>
    static Outcome Play(int index, List<Shot> shots, List<Vector3>? livePigs)
    {
        using var rig = new PlayRig();
        rig.Spawn(index);
        var ctx = rig.Context;
        int birds = ctx.birds.Count;
        int pigsAtStart = ctx.pigs.Count;
        for (int k = 0; k < shots.Count && k < ctx.birds.Count && ctx.pigs.Count > 0; k++)
        {
            var bird = ctx.birds[k];
            var s = shots[k];
            var dir = Vector3.Transform(MathX.Forward, MathX.Euler(-s.Pitch, s.Yaw, 0f));
            float speed = rig.Slingshot.launchVelocityMin + (rig.Slingshot.launchVelocityMax - rig.Slingshot.launchVelocityMin) * s.Tension;
            bird.Transform.Position = LaunchPoint;
            rig.Launch(bird, dir * speed * rig.Content.Physics.birdVelocityMultiplier);
            rig.Driver.Frames((int)(FlightSeconds * 60f));
        }
        if (livePigs != null)
        {
            livePigs.Clear();
            foreach (var pig in ctx.pigs) livePigs.Add(pig.Transform.Position);
        }
        var settings = ctx.level!.levelSettings;
        bool won = ctx.pigs.Count == 0;
        int unused = won ? birds - Math.Min(shots.Count, birds) : 0;
        int score = ctx.pigScore + ctx.blockScore + unused * LevelContext.BIRD_SCORE + (ctx.goldenEggCollected ? LevelContext.GOLDENEGG_SCORE : 0);
        int stars = !won ? 0 : score >= settings.scoreStar3 ? 3 : score >= settings.scoreStar2 ? 2 : 1;
        float value = (pigsAtStart - ctx.pigs.Count) * 100000f + score;
        return new Outcome(rig.Content.LevelFiles[index].file, won, score, stars, birds, value);
    }
}
