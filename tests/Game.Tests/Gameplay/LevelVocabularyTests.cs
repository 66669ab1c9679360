/*
 * Pins down the small rules that gameplay code builds on: block kind indices and impact numbers,
 * floored modulo, curves and the PID controller, list removal, level settings, scene names and AR
 * conversions. Most tests call a pure helper and compare with a value worked out by hand; only the
 * one that builds scene transforms starts a headless driver. Several expected numbers depend on
 * enum values and their count, so changing a block kind means working them out again.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class LevelVocabularyTests
{
    /// <summary>
    /// Values below 1000 stay as they are and 1000 is subtracted from the others, so 1017 and 17
    /// share an index.
    /// </summary>
    [Theory]
    [InlineData(1000, 0)]
    [InlineData(999, 999)]
    [InlineData(1017, 17)]
    [InlineData(14, 14)]
    public void PatchBlockTypeIndexFoldsKindsFrom1000(int kind, int index) => Assert.Equal(index, DremmAux.PatchBlockTypeIndex(kind));

    /// <summary>
    /// With Red at 8 and Wood at 2, the result is 8 + 19 * 2 = 46. The golden egg counts as index
    /// 0, the same as Invalid, so Black striking either one gives 11.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Red, BlockType.Wood, 46)]
    [InlineData(BlockType.Black, BlockType.GoldenEgg, 11)]
    [InlineData(BlockType.Black, BlockType.Invalid, 11)]
    [InlineData(BlockType.Ground, BlockType.Pig, 92)]
    [InlineData(BlockType.Ground, BlockType.BossPig, 282)]
    [InlineData(BlockType.GoldenEgg, BlockType.GoldenEgg, 0)]
    public void ImpactTypeIsStrikingPlusNineteenTimesStruck(BlockType striking, BlockType struck, int type) =>
        Assert.Equal(type, BlockTypeHelper.ImpactType(striking, struck));

    [Fact]
    public void EveryKindIsListedInAscendingOrderWithTheEggLast()
    {
        Assert.Equal(19, BlockTypeHelper.blockTypeCount);
        Assert.Equal(BlockType.Invalid, BlockTypeHelper.blockTypeArray[0]);
        Assert.Equal(BlockType.AlchemyBomb, BlockTypeHelper.blockTypeArray[17]);
        Assert.Equal(BlockType.GoldenEgg, BlockTypeHelper.blockTypeArray[18]);
        // 380 is 20 rows of 19, which covers the highest impact number, 18 + 19 * 18 = 360.
        Assert.Equal(380, DamageHandler.impactLookupLength);
    }

    /// <summary>
    /// The result takes the sign of the divisor, unlike the % operator: -7 % 3 is -1 but gives 2
    /// here, and 5 % -3 is 2 but gives -1.
    /// </summary>
    [Theory]
    [InlineData(-7, 3, 2)]
    [InlineData(-1, 4, 3)]
    [InlineData(7, 3, 1)]
    [InlineData(5, -3, -1)]
    public void IntegerModIsFloored(int a, int b, int expected) => Assert.Equal(expected, TavolinAux.Mod(a, b));

    [Theory]
    [InlineData(-0.5f, 1f, 0.5f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void FloatModIsFloored(float a, float b, float expected) => Assert.Equal(expected, TavolinAux.Mod(a, b), 5);

    [Fact]
    public void TrajectoryVelocityGrowsWithTheAngleFromStraightDown()
    {
        Assert.Equal(Vector3.Zero, TavolinAux.CalcTrajectoryVelocity(-Vector3.UnitY));
        var v = TavolinAux.CalcTrajectoryVelocity(Vector3.UnitX);
        Assert.Equal(13.5f, v.X, 3);
        Assert.Equal(0f, v.Y, 5);
    }

    [Fact]
    public void CubicBezierRunsFromFirstToLastPoint()
    {
        var p0 = new Vector3(0, 0, 0); var p1 = new Vector3(1, 2, 0); var p2 = new Vector3(3, 2, 0); var p3 = new Vector3(4, 0, 0);
        Assert.Equal(p0, TavolinAux.CalculateCubicBezierPoint(0f, p0, p1, p2, p3));
        Assert.Equal(p3, TavolinAux.CalculateCubicBezierPoint(1f, p0, p1, p2, p3));
        // At 0.5 the points weigh 1, 3, 3 and 1 eighths: x = (3 + 9 + 4) / 8 = 2 and y = (6 + 6) /
        // 8 = 1.5.
        Assert.Equal(new Vector3(2f, 1.5f, 0f), TavolinAux.CalculateCubicBezierPoint(0.5f, p0, p1, p2, p3));
    }

    [Fact]
    public void PidScalarAccumulatesAndResets()
    {
        var pid = new TavolinAux.PidScalar { kp = 2f, ki = 1f, kd = 0.5f };
        // Proportional, integral and derivative parts: 2 + 0.5 + 1 = 3.5, with the previous error
        // starting at 0.
        Assert.Equal(2f * 1f + 1f * 0.5f + 0.5f * 1f / 0.5f, pid.Tick(1f, 0.5f), 5);
        // The integral has grown to 1 and the error hasn't changed, so the derivative part is 0
        // and the sum is 3.
        Assert.Equal(2f * 1f + 1f * 1f + 0f, pid.Tick(1f, 0.5f), 5);
        pid.ResetCache();
        Assert.Equal(0f, pid.integral);
        Assert.Equal(0f, pid.errorPrev);
    }

    [Fact]
    public void ReplaceWithLastInALoopRevisitsTheSlot()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        int n = list.Count;
        for (int i = 0; i < n; i++)
            if (list[i] % 2 == 0) TavolinAux.ReplaceWithLast(list, ref i, ref n);
        Assert.Equal(new[] { 1, 5, 3 }, list);
        Assert.Equal(3, n);
    }

    [Fact]
    public void ReplaceWithLastOfAnObjectSwapsInTheLastAndNeverRaises()
    {
        var a = new object(); var b = new object(); var c = new object();
        var list = new List<object> { a, b, c };
        TavolinAux.ReplaceWithLast(list, a);
        Assert.Equal(new[] { c, b }, list);
        // The item is already gone, so this call, the one with null and the one on an empty list
        // must change nothing.
        TavolinAux.ReplaceWithLast(list, a);
        TavolinAux.ReplaceWithLast(list, (object?)null);
        Assert.Equal(new[] { c, b }, list);
        var empty = new List<object>();
        TavolinAux.ReplaceWithLast(empty, a);
        Assert.Empty(empty);
    }

    [Fact]
    public void EnumToArrayIsAscending() =>
        Assert.Equal(new[] { DamageState.Whole, DamageState.HalfBroken, DamageState.Broken }, TavolinAux.EnumToArray<DamageState>());

    [Fact]
    public void LevelSettingsCloneIsShallow()
    {
        var s = new LevelSettings { scoreStar1 = 1, storyBefore = new[] { "a" } };
        var c = s.Clone();
        c.scoreStar1 = 2;
        Assert.Equal(1, s.scoreStar1);
        // The array is shared between both copies, so a change to one of its elements shows in the
        // original, unlike the score above.
        Assert.Same(s.storyBefore, c.storyBefore);
        Assert.Equal((30000, 40000, 50000, 16f), (new LevelSettings().scoreStar1, new LevelSettings().scoreStar2, new LevelSettings().scoreStar3, new LevelSettings().birdsRemainingRadius));
    }

    [Fact]
    public void WorldScenesShareTheNightmareCliffScene()
    {
        Assert.Equal(10, WorldContext.WorldNames.Length);
        Assert.Equal("AdditiveVRNightmareCliffs", WorldContext.WorldNames[(int)WorldType.NightmarePeak]);
        Assert.Equal("AdditiveVRStartNightmare", WorldContext.WorldNames[(int)WorldType.StartNightmare]);
    }

    /// <summary>
    /// The expected distance is 30 divided by the physical scale: 30 / 2 = 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(2f, 15f)]
    public void ArDistanceIsInLevelRootUnits(float physicalScale, float expected)
    {
        var ar = new ARTransforms { physicalLevelScaleUp = physicalScale };
        Assert.Equal(expected, ar.ARWorldToLevelWorld(1f), 5);
    }

    [Fact]
    public void ArPositionsGoThroughTheRootTransforms()
    {
        using var driver = new HeadlessDriver();
        var world = new SceneObject("World");
        world.Transform.LocalScale = new Vector3(30f);
        world.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        world.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        var level = new SceneObject("Level", world.Transform);
        level.Transform.LocalScale = new Vector3(2f);
        var ar = new ARTransforms { ARWorldRoot = world.Transform, ARLevelRoot = level.Transform, physicalLevelScaleUp = 2f };

        // A position comes out in engine-global coordinates (the world root's transform only), while a
        // distance comes out in level-root units: the two agree only at a level scale of 1.
        var p = ar.ARWorldToLevelWorld(new Vector3(0f, 0f, 1f));
        Assert.True(MathX.ApproxEqual(new Vector3(31f, 0f, 0f), p), p.ToString());
        Assert.Equal(15f, ar.ARWorldToLevelWorld(1f));

        // Not the inverse of the call above: only the level's scale of 2 shows, without the world
        // root's scale, turn or offset. Rotations, by contrast, do round-trip below.
        var back = ar.LevelWorldToARWorld(new Vector3(0f, 0f, 1f));
        Assert.True(MathX.ApproxEqual(new Vector3(0f, 0f, 2f), back), back.ToString());
        var q = ar.ARWorldToLevelWorld(Quaternion.Identity);
        Assert.True(MathX.Angle(q, world.Transform.LocalRotation) < 0.01f);
        Assert.True(MathX.Angle(ar.LevelWorldToARWorld(q), Quaternion.Identity) < 0.01f);
        // The height of 5 is dropped, leaving a point on the ground plane.
        Assert.Equal(0f, ar.ARWorldToLevelWorldInXZ(new Vector3(0f, 5f, 1f)).Y, 4);
    }
}
