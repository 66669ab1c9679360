/*
 * Builds the level show under a headless driver and steps it frame by frame, checking that a valid
 * level spawns and keeps its pigs and blocks while the camera moves, and that an index out of
 * range yields null and a message on standard error.
 */
using System.Numerics;
using Dremm;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>The executable's level show, stepped headless: the level spawns, stands and the camera circles it.</summary>
public class LevelShowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void A_level_spawns_and_stands_while_the_camera_circles(int level)
    {
        using var driver = new HeadlessDriver();
        // Opened before the build, so errors logged during spawning count as faults below too.
        using var logs = new LogCapture();
        var stage = LevelShow.Build(level);
        Assert.NotNull(stage);
        var ctx = stage!.Context;
        Assert.True(driver.RunUntil(() => ctx.isInitialized && ctx.levelSpawnEffect == null, 2000), "level " + level + " did not finish spawning");
        driver.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 1, 1f / 60f);
        // Counted only after the settling frames, so the comparison covers just the 240 frames (4
        // s) that follow.
        int pigs = ctx.pigs.Count;
        int blocks = ctx.blocks.Count;
        Assert.True(pigs > 0, "no pigs");
        var cam = Camera.Main!.Transform.Position;

        driver.Frames(240, 1f / 60f);

        var faults = logs.Lines.Where(l => l.Type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.Message).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(pigs, ctx.pigs.Count);
        Assert.Equal(blocks, ctx.blocks.Count);
        Assert.True(Vector3.Distance(cam, Camera.Main!.Transform.Position) > 0.5f, "the camera did not move");
    }

    /// <summary>
    /// The nearest indices outside the 78 levels, which run from 0 to 77.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(78)]
    public void A_level_that_does_not_exist_is_refused(int level)
    {
        using var driver = new HeadlessDriver();
        var error = Console.Error;
        var captured = new StringWriter();
        // Console.Error is shared by the whole process, so the finally block restores it even when
        // the assertion throws.
        Console.SetError(captured);
        try
        {
            Assert.Null(LevelShow.Build(level));
        }
        finally { Console.SetError(error); }
        Assert.Contains("no level " + level, captured.ToString(), StringComparison.Ordinal);
    }
}
