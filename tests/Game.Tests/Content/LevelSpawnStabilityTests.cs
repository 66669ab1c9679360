using System.Globalization;
using System.Numerics;
using Content;
using Engine;

namespace Game.Tests.Content;

/// <summary>
/// Every shipped level as the player first meets it: spawned with the game's own level factory
/// from the content's pools, with the presentation hub, and the first bird launched straight up
/// and away from the level, so that the damage step runs while nothing is hit. For 10 s no block
/// may take damage and no pig die; every placement is spawned, the pools never run dry, towers
/// stand (no block moves more than a small tolerance) and balloons float with their loads in the
/// level's height. Balloons and what they carry sway by design and are left out of the stillness check.
/// </summary>
public class LevelSpawnStabilityTests
{
    const float Tolerance = 0.25f;
    const float SettleSeconds = 10f;
    static readonly Vector3 LaunchFrom = new(0f, 6f, -60f);
    static readonly Vector3 LaunchVelocity = new(0f, 40f, -40f);

    [Fact]
    public void Every_level_stands_untouched_for_ten_seconds_with_the_damage_step_on()
    {
        using var play = new PlayStage();
        var content = play.Content;
        var ctx = play.Context;
        var faults = new List<string>();
        for (int index = 0; index < content.Levels.Length; index++)
        {
            var data = content.LevelFiles[index];
            int release = play.Spawn(index);
            play.RunToStep(release + LevelFactory.LEVEL_SETTLE_FRAMES + 1);

            int expected = data.blocks.Count;
            if (ctx.blocks.Count != expected) faults.Add(data.file + ": spawned " + ctx.blocks.Count + " of " + expected + " blocks");
            int pigs = ctx.pigs.Count;
            var health = ctx.damages.ToDictionary(d => d, d => d.health);

            var moving = new HashSet<TavolinComponentLevelBlock>();
            foreach (var b in ctx.blocks)
                if (b.optionalBalloonComponent is { } balloon)
                {
                    moving.Add(b);
                    if (balloon.connectedBody != null) moving.Add(balloon.connectedBody);
                }
            var start = ctx.blocks.ToDictionary(b => b, b => b.Transform.LocalPosition);

            var bird = play.NextBird();
            Assert.True(bird != null, data.file + " has no bird");
            play.Launch(bird!, LaunchFrom, LaunchVelocity);
            Assert.True(ctx.birdCountLaunched > 0);

            float highest = float.MinValue;
            int frames = (int)(SettleSeconds * 60f);
            for (int f = 0; f < frames; f++)
            {
                play.Driver.Frame();
                foreach (var b in moving)
                    if (b.SceneObject.ActiveInHierarchy) highest = MathF.Max(highest, b.Transform.LocalPosition.Y);
            }

            if (ctx.pigs.Count != pigs) faults.Add(data.file + ": " + (pigs - ctx.pigs.Count) + " pig(s) died while the level stood");
            foreach (var (damage, before) in health)
                if (damage.health < before || !ctx.damages.Contains(damage))
                    faults.Add(data.file + ": " + damage.levelBlock.Name + " at " + start[damage.levelBlock] + " took damage (" + (before - damage.health).ToString("0.##", CultureInfo.InvariantCulture) + ")");
            if (moving.Count > 0 && highest > LevelContext.LEVEL_RADIUS)
                faults.Add(data.file + ": a balloon or its load rose to " + highest.ToString("0.0", CultureInfo.InvariantCulture) + ", above the level's height of " + LevelContext.LEVEL_RADIUS);
            foreach (var (block, position) in start)
            {
                if (moving.Contains(block) || block.optionalBirdComponent != null || !ctx.blocks.Contains(block)) continue;
                float moved = Vector3.Distance(position, block.Transform.LocalPosition);
                if (moved > Tolerance) faults.Add(data.file + ": " + block.Name + " at " + position + " moved " + moved.ToString("0.00", CultureInfo.InvariantCulture));
            }

            play.Stage.Levels.Destroy(ctx);
            Assert.True(play.Driver.RunUntil(() => ctx.levelSpawnEffect == null && ctx.level == null, 2000), data.file + " did not despawn");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
        // Every copy is back in its pool, and no pool had to grow during any level.
        foreach (var pool in play.Stage.Pools) Assert.True(pool == null || pool.Size == 0);
        var bad = play.Logs.Lines.Where(l => l.Message.Contains("capacity", StringComparison.Ordinal) || l.Type == LogType.Error).Select(l => l.Message).Distinct().Take(10).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
