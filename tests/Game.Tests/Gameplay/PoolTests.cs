/*
 * Checks the pools that lend out copies of a component. ComponentPrefabPool works as a ring: Pop
 * takes the copy at Head, Push writes the returned one at Tail, and Size is the number out; when
 * every copy is out it doubles, up to 4096. LimitedPool does not grow and hands its oldest copy
 * out again. Most tests start from Setup and dispose its driver themselves, and a LogCapture has
 * to be open before the call whose message is checked. The last test uses a full GameplayRig to
 * follow pool growth into the collider lookup.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class PoolTests
{
    sealed class Item : Component
    {
    }

    /// <summary>
    /// The parent is switched off so that copies waiting under it are inactive in the hierarchy;
    /// the pool logs an error when given an active one. The caller owns the returned driver and
    /// must dispose it.
    /// </summary>
    static (HeadlessDriver driver, Transform parent, Item prefab) Setup()
    {
        var driver = new HeadlessDriver();
        var parent = new SceneObject("Pool");
        parent.SetActive(false);
        var prefab = SceneObject.CreateTemplate("Item").AddComponent<Item>();
        return (driver, parent.Transform, prefab);
    }

    /// <summary>
    /// 3 rounds up to 4 and 100 to 128, while 1 and 128 are powers of two already and stay. The
    /// buffer is filled on construction, so its copies can be checked before any Pop.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(100, 128)]
    [InlineData(128, 128)]
    public void CapacityIsRoundedUpToAPowerOfTwo(int requested, int capacity)
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        var pool = new ComponentPrefabPool<Item>(parent, prefab, requested);
        Assert.Equal(capacity, pool.Capacity);
        Assert.All(pool.Buffer, c => Assert.Same(parent, c.Transform.Parent));
        Assert.All(pool.Buffer, c => Assert.False(c.SceneObject.ActiveInHierarchy));
    }

    /// <summary>
    /// A request for 3 gives 4 slots, which four pops use up. The fifth doubles the buffer to 8 and
    /// takes slot 4, the first new one, leaving Head at 5. Tail stays 0 because nothing has come
    /// back, so Size is 5 - 0 = 5.
    /// </summary>
    [Fact]
    public void AnExhaustedPoolDoublesAndHandsOutTheFirstNewCopy()
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        using var logs = new LogCapture();
        var pool = new ComponentPrefabPool<Item>(parent, prefab, 3);
        var target = new SceneObject("Level").Transform;
        for (int i = 0; i < 4; i++) pool.Pop(target);
        var fifth = pool.Pop(target);
        Assert.True(logs.Has(LogType.Warning, "[PrefabPool::PopInternal] Item capacity 4 exceeded. Doubling buffer size."));
        Assert.Equal(8, pool.Capacity);
        Assert.Same(pool.Buffer[4], fifth);
        Assert.Equal((5, 0, 5), (pool.Head, pool.Tail, pool.Size));
        Assert.Same(target, fifth!.Transform.Parent);
    }

    /// <summary>
    /// The copies go back in the opposite order to the one they came out in, which tells return
    /// order from pop order: second lands in slot 0 and first in slot 1. Tail is then 2, level with
    /// Head, so Size is 0. A returned copy also moves back under the pool's parent.
    /// </summary>
    [Fact]
    public void ReturnedCopiesAreWrittenAtTheTailInReturnOrder()
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        var pool = new ComponentPrefabPool<Item>(parent, prefab, 4);
        var level = new SceneObject("Level").Transform;
        var first = pool.Pop(level)!;
        var second = pool.Pop(level)!;
        pool.Push(second);
        pool.Push(first);
        Assert.Equal(2, pool.Tail);
        Assert.Same(second, pool.Buffer[0]);
        Assert.Same(first, pool.Buffer[1]);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(0, pool.Size);
    }

    [Fact]
    public void ACopyCanNeverBeReturnedTwice()
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        using var logs = new LogCapture();
        var pool = new ComponentPrefabPool<Item>(parent, prefab, 4);
        var level = new SceneObject("Level").Transform;

        // Nothing has been popped yet, so this return is refused and Tail does not move, even
        // though the copy does belong to the pool.
        pool.Push(pool.Buffer[0]);
        Assert.True(logs.Has(LogType.Error, "[PrefabPool::PushInternal] Trying to push more objects than was popped. Ignored pushing Item."));
        Assert.Equal((0, 0), (pool.Tail, pool.Size));

        // Returning one copy twice while another is out would put it in the ring twice and later
        // hand one object out as two blocks; the second return is refused.
        var a = pool.Pop(level)!;
        var b = pool.Pop(level)!;
        pool.Push(a);
        pool.Push(a);
        Assert.Equal(1, pool.Size);
        Assert.True(logs.Has(LogType.Error, "not out of this pool"));
        Assert.Same(level, b.Transform.Parent);
        var handedOut = new HashSet<Item>(ReferenceEqualityComparer.Instance);
        // With b still out, three of the four copies are free: slots 2 and 3, which were never
        // popped, then a, which went back into slot 0. The set compares by reference, so Add
        // returns false only for the very same object.
        for (int i = 0; i < 3; i++) Assert.True(handedOut.Add(pool.Pop(level)!));
        Assert.DoesNotContain(b, handedOut);
    }

    /// <summary>
    /// The pool starts at 2048 and doubles once to reach 4096. The next Pop returns null instead of
    /// throwing and leaves Size at 4096, so callers have to be ready for null.
    /// </summary>
    [Fact]
    public void AtFourThousandNinetySixCopiesOutThePoolAnswersNull()
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        using var logs = new LogCapture();
        var pool = new ComponentPrefabPool<Item>(parent, prefab, 2048);
        var level = new SceneObject("Level").Transform;
        for (int i = 0; i < 4096; i++) Assert.NotNull(pool.Pop(level));
        Assert.Null(pool.Pop(level));
        Assert.True(logs.Has(LogType.Error, "[PrefabPool::PopInternal] Item max capacity 4096 reached. Returning null. Godspeed"));
        Assert.Equal(4096, pool.Size);
    }

    /// <summary>
    /// The active parent is only reported: construction goes on and both copies are made.
    /// </summary>
    [Fact]
    public void AnActiveParentIsReportedAndThePoolBuiltAnyway()
    {
        var (driver, _, prefab) = Setup();
        using var __ = driver;
        using var logs = new LogCapture();
        var pool = new ComponentPrefabPool<Item>(new SceneObject("Active").Transform, prefab, 2);
        Assert.True(logs.Has(LogType.Error, "[PrefabPool::PrefabPool] Parent transform for pooled objects IS NOT disabled."));
        Assert.Equal(2, pool.Buffer.Length);
    }

    /// <summary>
    /// Both checks log and do not throw. One copy is out, hence size 1. The copy in slot 1 is still
    /// waiting in the pool; DestroyImmediate takes effect at once, so the scan already finds that
    /// slot null.
    /// </summary>
    [Fact]
    public void AssertionsReportCopiesOutAndDestroyedCopies()
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        using var logs = new LogCapture();
        var pool = new ComponentPrefabPool<Item>(parent, prefab, 2);
        pool.Pop(new SceneObject("Level").Transform);
        pool.AssertSizeZero();
        EngineObject.DestroyImmediate(pool.Buffer[1].SceneObject);
        pool.AssertAllObjectsAlive();
        Assert.True(logs.Has(LogType.Error, "[PrefabPool::AssertSizeZero] PrefabPool size == 1 when expected size == 0."));
        Assert.True(logs.Has(LogType.Error, "[PrefabPool::AssertAllObjectsAlive] PrefabPool.buffer[1] == null. Must have been destroyed by external code."));
    }

    [Fact]
    public void PositionedPopSetsThePoseAndWritesDiagnosticsWhileFlagged()
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        using var logs = new LogCapture();
        var pool = new ComponentPrefabPool<Item>(parent, prefab, 2);
        var level = new SceneObject("Level").Transform;
        var rot = MathX.Euler(0f, 45f, 0f);
        var a = pool.Pop(level, new Vector3(1f, 2f, 3f), rot)!;
        Assert.Equal(new Vector3(1f, 2f, 3f), a.Transform.LocalPosition);
        // With the flag off, a positioned Pop must write nothing at all.
        Assert.Empty(logs.Lines);

        // The flag is static, so it outlives this test. Pop switches it off itself after writing
        // its lines, and the finally block does so too in case Pop or an assertion throws first.
        DrDebugLogView.highQualityCode = true;
        try
        {
            pool.Pop(level, Vector3.One, Quaternion.Identity);
            Assert.True(logs.Has(LogType.Log, "Error after PopInternal"));
            Assert.True(logs.Has(LogType.Log, "Error after tfm.localRotation = localRotation"));
            Assert.False(DrDebugLogView.highQualityCode);
        }
        finally { DrDebugLogView.highQualityCode = false; }
    }

    /// <summary>
    /// Four pops hand out slots 0 to 3 in order, yet Size reads 3 and StartIndex 1: the fourth pop
    /// has already given up the oldest entry, so a full ring counts one less than its capacity. The
    /// fifth pop returns slot 0 again, with its new pose applied, although nobody returned it.
    /// </summary>
    [Fact]
    public void LimitedPoolHandsOutTheOldestCopyAgainWhenFull()
    {
        var (driver, parent, prefab) = Setup();
        using var _ = driver;
        using var logs = new LogCapture();
        var pool = new LimitedPool<Item>(parent, prefab, 4);
        var level = new SceneObject("Level").Transform;
        var handed = new List<Item>();
        for (int i = 0; i < 4; i++) handed.Add(pool.Pop(level));
        Assert.Equal(pool.Buffer, handed);
        Assert.Equal((3, 1), (pool.Size, pool.StartIndex));
        Assert.Same(pool.Buffer[0], pool.Pop(level, Vector3.UnitX, Quaternion.Identity));
        Assert.Equal(Vector3.UnitX, pool.Buffer[0].Transform.LocalPosition);

        // Clear puts the counters back to zero, so the push that follows exceeds the pops. It is
        // logged, and all three counters stay at 0.
        pool.Clear();
        pool.Push(pool.Buffer[0]);
        Assert.True(logs.Has(LogType.Error, "[LimitedPool::Push] Trying to push more objects than was popped."));
        Assert.Equal((0, 0, 0), (pool.Size, pool.StartIndex, pool.EndIndex));
    }

    /// <summary>
    /// One pooled copy means one lookup entry after Build. The second Create finds the pool used up
    /// and makes it grow, and the new copy must be entered under its collider's instance id while
    /// the entry for a stays valid. Without that entry, a contact with b could not be traced to its
    /// block.
    /// </summary>
    [Fact]
    public void CopiesMadeWhenABlockPoolGrowsAreEnteredInTheColliderLookup()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood, poolCount: 1);
        rig.Build();
        Assert.Single(rig.ColliderLookup);
        var a = rig.BlockFactory.Create(wood, rig.AR.ARLevelRoot, Vector3.Zero, Quaternion.Identity)!;
        var b = rig.BlockFactory.Create(wood, rig.AR.ARLevelRoot, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(b, rig.ColliderLookup[b.col.InstanceId]);
        Assert.Same(a, rig.ColliderLookup[a.col.InstanceId]);
        Assert.Equal(1, wood.prefabPoolToken);
    }
}
