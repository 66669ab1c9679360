using System.Numerics;
using Content;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>
/// Every shipped level, spawned with the game's own level factory from the content's pools and
/// left alone for 10 s: every placement is spawned, the pools never run dry, towers stand (no block
/// moves more than a small tolerance) and no pig dies. Balloons and what they carry move by design
/// and are left out of the stillness check.
/// </summary>
public class LevelSpawnStabilityTests
{
    const float Tolerance = 0.25f;
    const float SettleSeconds = 10f;

    [Fact]
    public void Every_level_spawns_completely_and_stands_for_ten_seconds()
    {
        using var rig = new ContentRig();
        var faults = new List<string>();
        for (int index = 0; index < rig.Content.Levels.Length; index++)
        {
            var data = rig.Content.LevelFiles[index];
            var ctx = rig.Context;
            rig.Levels.Create(ctx, index);
            Assert.True(rig.Driver.RunUntil(() => ctx.levelSpawnEffect == null && ctx.isInitialized, 2000), data.file + " did not finish spawning");
            rig.Driver.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 1);

            int expected = data.blocks.Count;
            if (ctx.blocks.Count != expected) faults.Add(data.file + ": spawned " + ctx.blocks.Count + " of " + expected + " blocks");
            int pigs = ctx.pigs.Count;

            var moving = new HashSet<TavolinComponentLevelBlock>();
            foreach (var b in ctx.blocks)
                if (b.optionalBalloonComponent is { } balloon)
                {
                    moving.Add(b);
                    if (balloon.connectedBody != null) moving.Add(balloon.connectedBody);
                }
            var start = ctx.blocks.ToDictionary(b => b, b => b.Transform.LocalPosition);
            rig.Driver.Frames((int)(SettleSeconds * 60f));

            if (ctx.pigs.Count != pigs) faults.Add(data.file + ": " + (pigs - ctx.pigs.Count) + " pig(s) died while the level stood");
            foreach (var (block, position) in start)
            {
                if (moving.Contains(block) || block.optionalBirdComponent != null) continue;
                float moved = Vector3.Distance(position, block.Transform.LocalPosition);
                if (moved > Tolerance) faults.Add(data.file + ": " + block.Name + " at " + position + " moved " + moved.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            }

            rig.Levels.Destroy(ctx);
            Assert.True(rig.Driver.RunUntil(() => ctx.levelSpawnEffect == null && ctx.level == null, 2000), data.file + " did not despawn");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
        // Every copy is back in its pool, and no pool had to grow during any level.
        foreach (var pool in rig.Pools) Assert.True(pool == null || pool.Size == 0);
        var bad = rig.Logs.Lines.Where(l => l.Message.Contains("capacity", StringComparison.Ordinal) || l.Type == LogType.Error).Select(l => l.Message).Distinct().Take(10).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
