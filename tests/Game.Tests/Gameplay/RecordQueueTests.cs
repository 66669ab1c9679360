/*
 * Checks the buffers that hold impact, damage and effect records until they are read. The damage
 * and bird queues append at Size and, once at their maximum, overwrite the last slot; EffectQueue
 * is a ring whose Dequeue returns an index into Buffer, and it grows before it would lose an
 * unread record. Damage and bird records carry a type number, the striking kind plus 19 times the
 * struck kind, where a collider that no lookup knows counts as 0. Tests on a GameplayRig make
 * templates, call Build, then place blocks and enqueue by hand.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class RecordQueueTests
{
    /// <summary>
    /// Going from 16 to 1024 takes six doublings (32, 64, 128, 256, 512, 1024), hence six warnings,
    /// the last naming 512. The magnitude equals the slot index, so the extra record is easy to
    /// trace: 5000 replaces 1023 in slot 1023, and slot 1022 keeps its own value.
    /// </summary>
    [Fact]
    public void TheBirdQueueDoublesUpToItsMaximumThenOverwritesTheLastRecord()
    {
        using var rig = new GameplayRig();
        var red = rig.BirdTemplate(BlockType.Red);
        rig.Build();
        var bird = rig.Place(red, Vector3.Zero).optionalBirdComponent!;
        var q = rig.BirdQueue;
        Assert.Equal(16, q.Capacity);
        for (int i = 0; i < 1024; i++) q.Enqueue(bird, null, i);
        Assert.Equal(6, rig.Logs.Count(LogType.Warning, "[BirdImpactQueue] capacity"));
        Assert.True(rig.Logs.Has(LogType.Warning, "[BirdImpactQueue] capacity 512 exceeded. Doubling buffer size."));
        q.Enqueue(bird, null, 5000f);
        Assert.True(rig.Logs.Has(LogType.Error, "[BirdImpactQueue] max capacity 1024 reached. Returning last index. Godspeed"));
        Assert.Equal(1024, q.Size);
        Assert.Equal(5000f, q.Buffer[1023].impactMagnitude);
        Assert.Equal(1022f, q.Buffer[1022].impactMagnitude);
        // Clear empties the queue but keeps the grown buffer, so the capacity stays at 1024.
        q.Clear();
        Assert.Equal((0, 1024), (q.Size, q.Capacity));
    }

    /// <summary>
    /// Magnitudes run from 0 to 4096, one record more than fits. The last one overwrites slot 4095,
    /// which therefore reads 4096, and logs the single error. No doubling warning appears on the
    /// way, unlike in the bird queue.
    /// </summary>
    [Fact]
    public void TheDamageQueueNeverGrowsPastFourThousandNinetySix()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood);
        rig.Build();
        var dc = rig.Place(wood, Vector3.Zero).optionalDamageComponent!;
        for (int i = 0; i < 4097; i++) rig.DamageQueue.Enqueue(dc, null, i, Vector3.Zero);
        Assert.Equal(4096, rig.DamageQueue.Size);
        Assert.Equal(4096f, rig.DamageQueue.Buffer[4095].damageMagnitude);
        Assert.Equal(0, rig.Logs.Count(LogType.Warning, "Doubling"));
        Assert.Equal(1, rig.Logs.Count(LogType.Error, "[DamageQueue] max capacity 4096 reached."));
    }

    /// <summary>
    /// 126 rounds up to 128, while 128 and 1 are powers of two already and stay as they are.
    /// </summary>
    [Fact]
    public void ACapacityIsRoundedUpToAPowerOfTwo()
    {
        Assert.Equal(128, new EffectOnImpactQueue(126).Capacity);
        Assert.Equal(128, new WindVortexImpactQueue(128).Capacity);
        Assert.Equal(1, new WindVortexImpactQueue(1).Capacity);
    }

    [Fact]
    public void DamageRecordsNameTheStrikingKindFromEitherLookup()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood);
        var red = rig.BirdTemplate(BlockType.Red);
        rig.Build();
        var dc = rig.Place(wood, Vector3.Zero).optionalDamageComponent!;
        var bird = rig.Place(red, Vector3.One);
        var ground = new SceneObject("Ground");
        var groundCol = ground.AddComponent<BoxCollider>();
        var world = ground.AddComponent<WorldImpactComponent>();
        world.blockType = BlockType.Ground;
        // World objects are found by collider instance id in a lookup of their own, apart from the
        // blocks; the test enters the ground by hand. The stray collider below is entered in
        // neither.
        rig.WorldLookup[groundCol.InstanceId] = world;
        var stray = new SceneObject("Stray").AddComponent<BoxCollider>();

        rig.DamageQueue.Enqueue(dc, bird.col, 10f, new Vector3(1, 2, 3));
        rig.DamageQueue.Enqueue(dc, groundCol, 2f, Vector3.Zero);
        rig.DamageQueue.Enqueue(dc, stray, 3f, Vector3.Zero);
        var b = rig.DamageQueue.Buffer;
        // Red is kind 8 and wood kind 2, so red striking wood gives 8 + 2 × 19 = 46. Ground, kind
        // 16, gives 54, and the stray collider, counted as 0, gives 38.
        Assert.Equal((46, 10f, new Vector3(1, 2, 3)), (b[0].damageType, b[0].damageMagnitude, b[0].impactPosition));
        Assert.Equal(16 + 2 * 19, b[1].damageType);
        Assert.Equal(0 + 2 * 19, b[2].damageType);
        Assert.Same(dc, b[2].damageComponent);
    }

    /// <summary>
    /// The threshold is 1 and the multiplier 3: a striker moving at 0.5 is slower, so 10 becomes
    /// 30, while one at 2 leaves 10 as it is. Wood and a bird are both tried, since the rule goes
    /// by speed and not by the striker's kind.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30f)]
    [InlineData(2f, 10f)]
    public void ABossPigTakesMultipliedDamageFromSlowStrikers(float strikerSpeed, float expected)
    {
        using var rig = new GameplayRig();
        var boss = rig.PigTemplate(BlockType.BossPig);
        // Set on the template before Build, so that the boss placed later carries these values.
        boss.optionalPigComponent!.optionalOtherBlockVelocityThreshold = 1f;
        boss.optionalPigComponent.optionalBossPigDamageMultiplier = 3f;
        var red = rig.BirdTemplate(BlockType.Red);
        var wood = rig.Template(BlockType.Wood);
        rig.Build();
        var dc = rig.Place(boss, Vector3.Zero).optionalDamageComponent!;
        foreach (var striker in new[] { rig.Place(wood, Vector3.One), rig.Place(red, Vector3.UnitX) })
        {
            striker.optionalRigidbody!.Velocity = new Vector3(strikerSpeed, 0f, 0f);
            // Clearing before each striker puts its record in slot 0, where the assertion looks.
            rig.DamageQueue.Clear();
            rig.DamageQueue.Enqueue(dc, striker.col, 10f, Vector3.Zero);
            Assert.Equal(expected, rig.DamageQueue.Buffer[0].damageMagnitude);
        }
    }

    /// <summary>
    /// The bird gives the base number and the thing it hits the part multiplied by 19: blue is 10
    /// and rock 3, so 10 + 57 = 67. A collider with no known kind adds nothing and leaves 10, but
    /// the impact is still recorded.
    /// </summary>
    [Fact]
    public void BirdImpactsTakeTheBirdAsTheStrikingSide()
    {
        using var rig = new GameplayRig();
        var rock = rig.Template(BlockType.Rock);
        var blue = rig.BirdTemplate(BlockType.Blue);
        rig.Build();
        var block = rig.Place(rock, Vector3.Zero);
        var bird = rig.Place(blue, Vector3.One).optionalBirdComponent!;
        rig.BirdQueue.Enqueue(bird, block.col, 4f);
        rig.BirdQueue.Enqueue(bird, new SceneObject("Stray").AddComponent<SphereCollider>(), 1f);
        Assert.Equal((10 + 3 * 19, 4f), (rig.BirdQueue.Buffer[0].impactType, rig.BirdQueue.Buffer[0].impactMagnitude));
        Assert.Equal(10, rig.BirdQueue.Buffer[1].impactType);
    }

    [Fact]
    public void WorldImpactsAreRecordedOnlyForLevelBlocks()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood);
        rig.Build();
        var block = rig.Place(wood, new Vector3(4f, 5f, 6f));
        var world = new SceneObject("Prop").AddComponent<WorldImpactComponent>();
        // A collider that belongs to no level block is dropped without a record, unlike in the
        // damage and bird queues.
        rig.WorldQueue.Enqueue(world, new SceneObject("Stray").AddComponent<BoxCollider>());
        Assert.Equal(0, rig.WorldQueue.Size);
        rig.WorldQueue.Enqueue(world, block.col);
        Assert.Equal(1, rig.WorldQueue.Size);
        var r = rig.WorldQueue.Buffer[0];
        Assert.Same(block, r.levelBlock);
        Assert.Same(world, r.worldImpactComponent);
        // The position comes from the block that was hit, not from the world object, which was
        // never moved to this point.
        Assert.Equal(new Vector3(4f, 5f, 6f), r.impactPosition);
    }

    /// <summary>
    /// Asking for 256 gives 1024 slots, so the wrap lies at 1024. After 1020 pairs both indices
    /// stand at 1020; seven more slots are 1020 to 1023 and then 0 to 2, which leaves EndIndex at
    /// 3. Size has to add the capacity back: 3 - 1020 + 1024 = 7.
    /// </summary>
    [Fact]
    public void TheEffectRingCountsAcrossTheWrap()
    {
        var ring = new EffectQueue(256);
        Assert.Equal(1024, ring.capacity);
        ring.Allocate(); ring.Allocate(); ring.Allocate();
        ring.Dequeue();
        Assert.Equal(2, ring.Size);

        ring.Clear();
        for (int i = 0; i < 1020; i++) { ring.Allocate(); ring.Dequeue(); }
        for (int i = 0; i < 7; i++) ring.Allocate();
        Assert.Equal((1020, 3, 7), (ring.StartIndex, ring.EndIndex, ring.Size));
    }

    [Fact]
    public void TheEffectRingNeverOverwritesUnreadRecords()
    {
        using var driver = new HeadlessDriver();
        using var logs = new LogCapture();
        var ring = new EffectQueue(256);
        var pig = new SceneObject("Pig").AddComponent<TavolinComponentPig>();
        // Start near the wrap so that the grown ring has to keep the order across it.
        for (int i = 0; i < 1000; i++) { ring.Allocate(); ring.Dequeue(); }
        // The score serves as a serial number. Starting at slot 1000, the records wrap after 24,
        // and 3000 of them force growth from 1024 to 2048 and then 4096. Reading them back must
        // give 0 to 2999 without a gap or a swap, which fails if growing copies the slots without
        // unrolling the wrap.
        for (int i = 0; i < 3000; i++) ring.EnquequeOnPigScore(pig, i, 1);
        Assert.Equal(3000, ring.Size);
        Assert.True(logs.Has(LogType.Warning, "[EffectQueue] capacity 1024 exceeded. Doubling buffer size."));
        for (int i = 0; i < 3000; i++)
        {
            var r = ring.Buffer[ring.Dequeue()];
            Assert.Equal((EffectType.OnPigScore, i), (r.effectType, r.score));
        }
        Assert.Equal(0, ring.Size);
    }

    /// <summary>
    /// The damage is copied into the record when it is written. The component is set back to 0
    /// before anything is read, so a record that only pointed at it would show 0 and not 6. The
    /// second record shows that the two come out in the order they went in.
    /// </summary>
    [Fact]
    public void AnImpactRecordKeepsTheDamageGatheredWhenItWasWritten()
    {
        using var driver = new HeadlessDriver();
        var ring = new EffectQueue(256);
        var dc = new SceneObject("Block").AddComponent<DamageComponent>();
        dc.damage = 6f;
        ring.EnqueueOnImpact(Vector3.One, dc);
        dc.damage = 0f;
        ring.EnqueueOnDamageComponentSwitchState(dc);
        var first = ring.Buffer[ring.Dequeue()];
        Assert.Equal((EffectType.OnImpact, 6f, Vector3.One), (first.effectType, first.damage, first.impactPosition));
        Assert.Equal(EffectType.OnDamageComponentSwitchState, ring.Buffer[ring.Dequeue()].effectType);
    }
}
