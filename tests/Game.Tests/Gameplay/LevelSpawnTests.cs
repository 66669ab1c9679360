/*
 * Runs the level factory on a headless rig and checks spawning, settling, despawning and pooling.
 * A test makes block templates, places proxies on a level, calls Build, and then drives the
 * factory through Spawn and Despawn, which step frames until the context's levelSpawnEffect is
 * null. Results are read from the shared context, the pools, the logs and the trigger recorder,
 * whose entries carry the frame they were raised in. Templates and proxies have to be in place
 * before Build, and recorded events are cleared before a second phase is measured.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class LevelSpawnTests
{
    /// <summary>
    /// Null means that no spawn or despawn is running, which is also the state before Create, so
    /// this alone doesn't prove that a level was spawned.
    /// </summary>
    static bool Spawned(GameplayRig rig) => rig.Context.levelSpawnEffect == null;

    /// <summary>
    /// The NotNull check must come before the wait: a Create that started nothing would otherwise
    /// count as finished at once. For the same reason this helper can't be used where no spawn is
    /// expected.
    /// </summary>
    static void Spawn(GameplayRig rig, int levelIndex = 0)
    {
        rig.Levels.Create(rig.Context, levelIndex);
        Assert.NotNull(rig.Context.levelSpawnEffect);
        Assert.True(rig.Driver.RunUntil(() => Spawned(rig), 2000));
    }

    /// <summary>
    /// Waits on the same field as Spawn, since despawning also reports its end by clearing
    /// levelSpawnEffect.
    /// </summary>
    static void Despawn(GameplayRig rig)
    {
        rig.Levels.Destroy(rig.Context);
        Assert.True(rig.Driver.RunUntil(() => Spawned(rig), 2000));
    }

    /// <summary>
    /// The expected frames are the block count divided by the group size, rounded up: 100 / 4 = 25,
    /// 30 / 2 = 15, and 5 blocks in twos give groups of 2, 2 and 1, so 3 frames.
    /// </summary>
    [Theory]
    [InlineData(100, 4, 25)]
    [InlineData(30, 2, 15)]
    [InlineData(5, 2, 3)]
    public void PlainBlocksPopInNearestFirstInGroupsOfBlocksPerTick(int proxies, int perTick, int frames)
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood, poolCount: 128);
        var level = rig.Level();
        // Placed in reverse so that the sort, not the template order, decides.
        for (int i = proxies - 1; i >= 0; i--) GameplayRig.Proxy(level, wood, new Vector3(i + 1f, 0f, 0f));
        rig.Build();
        Spawn(rig);

        var spawns = rig.Triggers.Events.Where(e => e.name == nameof(TavolinTriggers.OnLevelBlockSpawn)).ToList();
        Assert.Equal(proxies, spawns.Count);
        // The proxies lie on the positive X axis, so X is the distance from the origin and can be
        // compared directly.
        var distances = spawns.Select(e => ((TavolinComponentLevelBlock)e.subject).Transform.LocalPosition.X).ToList();
        Assert.Equal(distances.OrderBy(d => d), distances);
        // GroupBy keeps the order of first appearance, so the last group is the last tick, the
        // only one allowed to be smaller than perTick.
        var groups = spawns.GroupBy(e => e.frame).Select(g => g.Count()).ToList();
        Assert.Equal(frames, groups.Count);
        Assert.All(groups.Take(groups.Count - 1), g => Assert.Equal(perTick, g));
        Assert.True(rig.Context.isInitialized);
        Assert.Equal(proxies, rig.Context.blocks.Count);
    }

    /// <summary>
    /// Keeps the templates, the level and the two tied proxies that BuildLevel creates, so that
    /// tests can find the spawned counterparts. The null! values only hold until BuildLevel fills
    /// them.
    /// </summary>
    sealed class Fixture
    {
        public TavolinComponentLevelBlock Wood = null!, Rock = null!, Pig = null!, Red = null!, Black = null!, Tnt = null!,
            Fan = null!, Balloon = null!, Egg = null!, Teleport = null!;
        public TavolinComponentLevel Level = null!;
        public LevelBlockProxy PigProxy = null!, EggProxy = null!;
    }

    /// <summary>A small level with one of nearly every kind: towers, pigs, birds, a fan, balloons, an egg.</summary>
    static Fixture BuildLevel(GameplayRig rig)
    {
        var f = new Fixture
        {
            Wood = rig.Template(BlockType.Wood, new Vector3(1f, 2f, 1f), poolCount: 16),
            Rock = rig.Template(BlockType.Rock),
            Pig = rig.PigTemplate(),
            Red = rig.BirdTemplate(BlockType.Red),
            Black = rig.BirdTemplate(BlockType.Black),
            Tnt = rig.TntTemplate(),
            Fan = rig.FanTemplate(),
            Balloon = rig.BalloonTemplate(),
            Egg = rig.EggTemplate(),
            Teleport = rig.TeleportTemplate(),
        };
        // Lets wood turn into rock, which the despawn test uses to leave a changed kind behind.
        rig.MakeAlchemisable(f.Wood, null, null, f.Rock);
        var level = f.Level = rig.Level();
        level.levelSettings.scoreStar1 = 30000;
        // Two rows of three: i % 3 gives x of -2, 0 or 2, and the integer division i / 3 gives y
        // of 1 or 3. For example i = 4 lands at x 0, y 3.
        for (int i = 0; i < 6; i++) GameplayRig.Proxy(level, f.Wood, new Vector3(2f * (i % 3) - 2f, 1f + 2f * (i / 3), 3f));
        GameplayRig.Proxy(level, f.Rock, new Vector3(0f, 0.5f, -3f));
        f.PigProxy = GameplayRig.Proxy(level, f.Pig, new Vector3(0f, 5.5f, 3f));
        GameplayRig.Proxy(level, f.Pig, new Vector3(0f, 1.5f, -3f));
        GameplayRig.Proxy(level, f.Tnt, new Vector3(4f, 0.5f, 0f));
        var fan = GameplayRig.Proxy(level, f.Fan, new Vector3(-4f, 0.5f, 0f));
        var fanValues = fan.SceneObject.AddComponent<LevelBlockProxyFan>();
        fanValues.range = 10f;
        fanValues.speed = 300f;
        var balloon = GameplayRig.Proxy(level, f.Balloon, new Vector3(0f, 9f, 3f));
        balloon.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        balloon.SceneObject.AddComponent<LevelBlockProxyBalloon>().buoyancyMultiplier = 3f;
        // Ties the balloon to the upper pig; the anchor is in the pig's local space, as the rope
        // length check in the settled test relies on.
        var tie = balloon.SceneObject.AddComponent<LevelBlockProxyAttachment>();
        tie.connectedBlock = f.PigProxy;
        tie.connectedAnchor = new Vector3(0f, 0.5f, 0f);
        f.EggProxy = GameplayRig.Proxy(level, f.Egg, new Vector3(6f, 0.25f, 6f));
        var eggBalloon = GameplayRig.Proxy(level, f.Balloon, new Vector3(6f, 4f, 6f));
        // This tie depends on the egg, so it has no partner when a collected egg is left out of
        // the spawn.
        eggBalloon.SceneObject.AddComponent<LevelBlockProxyAttachment>().connectedBlock = f.EggProxy;
        var point = GameplayRig.Proxy(level, f.Teleport, new Vector3(0f, 0f, -12f));
        level.levelSettings.startPoint = point.SceneObject.AddComponent<LevelBlockProxyTeleportationPoint>();
        GameplayRig.Proxy(level, f.Red, new Vector3(8f, 0f, -8f));
        GameplayRig.Proxy(level, f.Black, new Vector3(9f, 0f, -8f));
        // An inactive proxy must not spawn. If it did, the block count would be 18 instead of 17.
        var hidden = GameplayRig.Proxy(level, f.Rock, new Vector3(1f, 1f, 1f));
        hidden.SceneObject.SetActive(false);
        return f;
    }

    [Fact]
    public void AFixtureLevelSpawnsStandsReleasedAndSettled()
    {
        using var rig = new GameplayRig();
        var f = BuildLevel(rig);
        rig.Build();
        Spawn(rig);
        var ctx = rig.Context;

        // 17 is 6 wood, 2 pigs, 2 balloons, 2 birds and one each of rock, tnt, fan, egg and
        // teleportation point. A proxy added to BuildLevel changes this count and the ones in the
        // other tests that use it.
        Assert.Equal(17, ctx.blocks.Count);
        Assert.Equal((2, 2, 1, 2, 1), (ctx.pigs.Count, ctx.birds.Count, ctx.fans.Count, ctx.balloons.Count, ctx.teleportationPoints.Count));
        // Characters are the 2 pigs and 2 birds together.
        Assert.Equal(4, ctx.characters.Count);
        Assert.Equal(14, ctx.damages.Count);
        // The spawned level has settings of its own: its score is 10000 while the template keeps
        // the 30000 set in BuildLevel, so spawning must not write through to the template.
        Assert.Equal(10000, ctx.level!.levelSettings.scoreStar1);
        Assert.Equal(30000, f.Level.levelSettings.scoreStar1);
        Assert.Equal("Level", ctx.level.Name);
        Assert.Same(rig.AR.ARLevelRoot, ctx.level.Transform.Parent);

        // Plain blocks first, then pigs one by one, then birds.
        var calls = rig.Triggers.Calls;
        // A missing name gives -1. For a pig or bird that breaks the chain below, but a missing
        // block call would pass it, which is why the number of block spawns is asserted as well.
        int lastBlock = calls.LastIndexOf(nameof(TavolinTriggers.OnLevelBlockSpawn));
        int firstPig = calls.IndexOf(nameof(TavolinTriggers.OnPigSpawn));
        int firstBird = calls.IndexOf(nameof(TavolinTriggers.OnBirdSpawn));
        Assert.True(lastBlock < firstPig && firstPig < firstBird);
        Assert.Equal(12, rig.Triggers.Count(nameof(TavolinTriggers.OnLevelBlockSpawn)));
        Assert.Equal(1, rig.Triggers.Count(nameof(TavolinTriggers.OnBirdStopFuse)));

        // After the spawn, ordinary blocks are released to the physics with colliders on and
        // bodies not kinematic. Birds wait on the ground, kinematic and without collider, and
        // teleportation points have no active collider either.
        foreach (var b in ctx.blocks)
        {
            Assert.True(b.SceneObject.ActiveInHierarchy);
            if (b.optionalBirdComponent != null)
            {
                Assert.True(b.optionalRigidbody!.IsKinematic);
                Assert.False(b.col.Enabled);
                Assert.Equal(BirdFlightState.OnGround, b.optionalBirdComponent.flightState);
            }
            else if (b.optionalTeleportationComponent != null) Assert.False(b.col.Enabled);
            else
            {
                Assert.True(b.col.Enabled);
                if (b.hasRigidbody) Assert.False(b.optionalRigidbody!.IsKinematic);
            }
            Assert.Same(b.Transform, b.shadowTransform);
        }

        var pig = f.PigProxy;
        // The pig is matched to its proxy by exact position, which works only while it still
        // stands where it was placed, so this lookup belongs before the frames stepped further
        // down.
        var pigBlock = ctx.pigs.Select(p => p.levelBlock).First(b => b.Transform.LocalPosition == pig.Transform.LocalPosition);
        var balloon = ctx.balloons.First(b => b.connectedBody == pigBlock);
        Assert.True(balloon.connectedToPig);
        Assert.True(pigBlock.optionalPigComponent!.hanging);
        Assert.Same(pigBlock.optionalRigidbody, balloon.joint.ConnectedBody);
        Assert.Equal(3f, balloon.buoyancyMultiplier);
        Assert.Equal(new Vector3(2f), balloon.Transform.LocalScale);
        Assert.Equal(10, balloon.rope!.PositionCount);
        var anchorWorld = balloon.Transform.TransformPoint(balloon.joint.Anchor);
        // The rope may be as long as the world distance between the two anchors at spawn, so both
        // points are converted from local space first. The balloon's scale of 2 counts in its own
        // anchor.
        Assert.Equal(Vector3.Distance(anchorWorld, pigBlock.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f))), balloon.joint.MaxDistance, 4);
        Assert.Equal(2, ctx.balloons.Count(b => b.connectedBody != null));

        var fan = ctx.fans[0];
        Assert.Equal((10f, 300f), (fan.range, fan.speed));
        // The proxy's range of 10 shows up as a vortex 5 long, and its speed of 300 as a particle
        // simulation speed of 2.
        Assert.Equal(new Vector3(1f, 1f, 5f), fan.windVortex.Transform.LocalScale);
        Assert.Equal(2f, fan.GetComponentInChildren<ParticleSystem>(true)!.SimulationSpeed);
        Assert.NotNull(fan.windVortex.windVortexImpactQueue);
        Assert.Same(rig.ColliderLookup, fan.windVortex.colliderBlockLookup);

        var point = ctx.teleportationPoints[0];
        Assert.Equal(TeleportationPointState.Current, point.state);
        Assert.True(point.hidden);
        Assert.False(point.regularMarkerGeo!.ActiveSelf);
        // The point stands at z = -12, so facing +Z means looking towards the middle of the level.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), point.Transform.Forward) < 1e-4f);

        // Settling: velocities held at zero while the push-out speed ramps to unlimited.
        var rock = ctx.blocks.First(b => b.BlockType == BlockType.Rock).optionalRigidbody!;
        rig.Driver.Frames(10);
        Assert.InRange(rock.MaxDepenetrationVelocity, 1f, 99f);
        // A velocity set by hand has to be gone one frame later, which shows that the hold is
        // still active during the ramp.
        rock.Velocity = Vector3.One;
        rig.Driver.Frame();
        Assert.Equal(Vector3.Zero, rock.Velocity);
        // With these, 36 frames have passed since the spawn (10 + 1 + 25); by then the push-out
        // limit is lifted and the settling routine has ended.
        rig.Driver.Frames(25);
        Assert.Equal(1e32f, rock.MaxDepenetrationVelocity);
        Assert.Equal(0, Routines.ActiveCount);
        Assert.Empty(rig.Logs.Errors);
    }

    [Fact]
    public void DespawnReturnsEveryCopyAndTheLevelSpawnsAgainIdentical()
    {
        using var rig = new GameplayRig();
        var f = BuildLevel(rig);
        rig.Build();
        Spawn(rig);
        var ctx = rig.Context;
        // Sorting by text gives both spawns the same order whatever the order of ctx.blocks, and
        // it is needed because Vector3 has no ordering of its own.
        var first = ctx.blocks.Select(b => (b.BlockType, b.Transform.LocalPosition)).OrderBy(p => p.ToString()).ToList();
        var pigBlocks = ctx.pigs.Select(p => p.levelBlock).ToList();
        var birdBlocks = ctx.birds.Select(p => p.levelBlock).ToList();

        // Play leaves marks: a wood block broken, alchemised and moved; a tnt destroyed.
        var wood = ctx.blocks.First(b => b.BlockType == BlockType.Wood);
        // Damage is written to the field and handled by the next FixedTick. 25 leaves the wood
        // block in the level, while the 100 given to the tnt below removes it from ctx.blocks.
        wood.optionalDamageComponent!.damage = 25f;
        rig.Damage.FixedTick();
        rig.Alchemy.AlchemiseBlock(wood, BlockType.Rock);
        wood.optionalRigidbody!.Velocity = new Vector3(3f, 0f, 0f);
        wood.Transform.LocalPosition += Vector3.UnitX;
        var tnt = ctx.blocks.First(b => b.BlockType == BlockType.Tnt);
        tnt.optionalDamageComponent!.damage = 100f;
        rig.Damage.FixedTick();
        Assert.DoesNotContain(tnt, ctx.blocks);
        // Spawning and play have already recorded events, so both records are emptied to leave
        // only those of the despawn.
        rig.Triggers.Events.Clear();
        rig.Triggers.Calls.Clear();
        // Held separately because ctx.level is null after the despawn, and the old root must still
        // be checked for having been destroyed.
        var root = ctx.level!;

        Despawn(rig);

        var despawned = rig.Triggers.Events.Where(e => e.name == nameof(TavolinTriggers.OnLevelBlockDespawn)).Select(e => (TavolinComponentLevelBlock)e.subject).ToList();
        // 17 blocks less the destroyed tnt.
        Assert.Equal(16, despawned.Count);
        Assert.DoesNotContain(tnt, despawned);
        // Pigs leave first and birds second. Sets are compared because the order within each pair
        // is left open.
        Assert.Equal(pigBlocks.ToHashSet(), despawned.Take(2).ToHashSet());
        Assert.Equal(birdBlocks.ToHashSet(), despawned.Skip(2).Take(2).ToHashSet());
        // The remaining 12 blocks leave furthest first, the reverse of the spawn order.
        var rest = despawned.Skip(4).Select(b => b.Transform.Position.LengthSquared()).ToList();
        Assert.Equal(rest.OrderByDescending(d => d), rest);
        // Size grows with each Pop, so 0 means that every copy handed out has come back, including
        // the tnt destroyed during play. The first pool entry is not checked.
        Assert.All(rig.Pools.Skip(1), p => Assert.Equal(0, p!.Size));
        Assert.Null(ctx.level);
        Assert.False(root.IsAlive);
        Assert.False(ctx.isInitialized);
        Assert.Empty(ctx.blocks);
        Assert.Empty(ctx.damages);
        Assert.Empty(ctx.characters);
        Assert.False(rig.Logs.Has(LogType.Error, "lingering"));

        Spawn(rig);
        var second = ctx.blocks.Select(b => (b.BlockType, b.Transform.LocalPosition)).OrderBy(p => p.ToString()).ToList();
        Assert.Equal(first, second);
        // Whatever copies the pools hand out now, none may show marks of the first round: health,
        // damage state, mesh, velocity and kind all have to be as on a first spawn.
        foreach (var b in ctx.blocks)
        {
            var dc = b.optionalDamageComponent;
            if (dc != null)
            {
                Assert.Equal(DamageState.Whole, dc.damageState);
                Assert.Equal(dc.maxHealth, dc.health);
                Assert.Equal(0f, dc.damage);
                Assert.Same(rig.DamageQueue, dc.damageQueue);
                if (b.optionalPigComponent == null) Assert.Same(rig.WholeMesh, dc.meshFilter!.SharedMesh);
            }
            if (b.hasRigidbody) Assert.Equal(Vector3.Zero, b.optionalRigidbody!.Velocity);
            if (b.optionalAlchemyComponent != null)
            {
                Assert.False(b.optionalAlchemyComponent.hasBeenAlchemised);
                Assert.Equal(BlockType.Wood, b.BlockType);
                Assert.Equal(32f, dc!.maxHealth);
            }
        }
        Assert.Empty(rig.Logs.Errors);
    }

    [Fact]
    public void ACollectedEggIsLeftOutAndItsBalloonTieSkipped()
    {
        using var rig = new GameplayRig();
        var f = BuildLevel(rig);
        rig.Build();
        // Has to be set before the spawn, which reads it to decide whether the egg is placed.
        rig.Context.goldenEggCollected = true;
        Spawn(rig);
        var ctx = rig.Context;
        // One fewer than the usual 17. Both balloons still spawn, but only the pig's has a
        // connected body.
        Assert.Equal(16, ctx.blocks.Count);
        Assert.DoesNotContain(ctx.blocks, b => b.BlockType == BlockType.GoldenEgg);
        Assert.Equal(1, ctx.balloons.Count(b => b.connectedBody != null));
        Assert.True(ctx.isInitialized);
        Assert.Empty(rig.Logs.Errors);
        _ = f;
    }

    [Fact]
    public void DespawnGroupsBlocksByATwelfth()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood, poolCount: 32);
        var level = rig.Level();
        for (int i = 0; i < 24; i++) GameplayRig.Proxy(level, wood, new Vector3(i + 1f, 0f, 0f));
        rig.Build();
        Spawn(rig);
        // Lets the settling finish, so that the despawn is measured without it.
        rig.Driver.Frames(40);
        rig.Triggers.Events.Clear();
        Despawn(rig);
        var frames = rig.Triggers.Events.Where(e => e.name == nameof(TavolinTriggers.OnLevelBlockDespawn)).GroupBy(e => e.frame).Select(g => g.Count()).ToList();
        // 24 / 12 = 2 blocks per frame, over 12 frames.
        Assert.Equal(Enumerable.Repeat(2, 12), frames);
    }

    [Fact]
    public void ADespawnDuringSettlingEndsTheSettling()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood);
        var level = rig.Level();
        for (int i = 0; i < 4; i++) GameplayRig.Proxy(level, wood, new Vector3(i + 1f, 0f, 0f));
        rig.Build();
        Spawn(rig);
        // Follows the spawn directly, while the blocks are still settling. A settling routine that
        // outlived its level would still be counted as active one frame later.
        Despawn(rig);
        rig.Driver.Frame();
        Assert.Equal(0, Routines.ActiveCount);
    }

    [Fact]
    public void AnIndexPastTheEndWrapsAndAnEmptyListSpawnsNothing()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood);
        var a = rig.Level("A");
        GameplayRig.Proxy(a, wood, Vector3.One);
        var b = rig.Level("B");
        b.levelSettings.worldType = WorldType.Snow;
        GameplayRig.Proxy(b, wood, Vector3.One);
        rig.Build();
        // With two levels index 3 wraps to 3 mod 2 = 1, so level B with its snow world is loaded
        // and the error is logged.
        Spawn(rig, 3);
        Assert.True(rig.Logs.Has(LogType.Error, "Tried loading a level index that wasn't in range. Loading another level instead."));
        Assert.Equal((1, WorldType.Snow, "B"), (rig.Context.levelIndex, rig.Context.world, rig.Context.level!.Name));

        var empty = new LevelFactory(rig.Host, rig.AR, rig.Triggers, Array.Empty<TavolinComponentLevel>(), rig.BlockFactory, rig.Alchemy);
        var ctx = new LevelContext();
        // Called directly instead of through Spawn, whose NotNull check would fail here: with no
        // levels nothing starts and the context stays empty.
        empty.Create(ctx, 0);
        Assert.Null(ctx.levelSpawnEffect);
        Assert.Null(ctx.level);
    }

    [Fact]
    public void ABlockPoolAtItsLimitLeavesTheBlockOut()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood, poolCount: 1);
        var level = rig.Level();
        for (int i = 0; i < 3; i++) GameplayRig.Proxy(level, wood, new Vector3(i + 1f, 0f, 0f));
        rig.Build();
        // Take every copy the pool may ever make (parked inactive, out of the physics).
        var pool = rig.PoolOf(wood);
        var holderObject = new SceneObject("Holder");
        holderObject.SetActive(false);
        var holder = holderObject.Transform;
        while (pool.Size < PrefabPool<TavolinComponentLevelBlock>.MAX_CAPACITY - 1) pool.Pop(holder);
        Spawn(rig);
        Assert.Single(rig.Context.blocks);
        Assert.True(rig.Logs.Has(LogType.Error, "Godspeed"));
        Assert.True(rig.Context.isInitialized);
    }

    [Fact]
    public void DistanceOrdersAreConsistentForEqualDistances()
    {
        using var driver = new HeadlessDriver();
        var items = new List<TavolinComponentLevelBlock>();
        for (int i = 0; i < 64; i++)
        {
            var o = new SceneObject("b" + i);
            // i % 4 picks one of four directions and the integer division i / 16 one of four
            // radii, so 16 blocks share each distance. For example i = 37 points along +Z at
            // radius 3.
            float angle = MathF.PI / 2f * (i % 4);
            float radius = 1f + i / 16;
            o.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            items.Add(o.AddComponent<TavolinComponentLevelBlock>());
        }
        // Comparing an item with itself must give 0, as List.Sort may do so and can throw when a
        // comparer contradicts itself.
        Assert.Equal(0, LevelFactory.FurthestDistanceToOrigo(items[0], items[0]));
        Assert.Equal(0, LevelFactory.ShortestDistanceToOrigo(items[0], items[0]));
        items.Sort(LevelFactory.FurthestDistanceToOrigo);
        var d = items.Select(b => b.Transform.Position.LengthSquared()).ToList();
        // The tolerance covers rounding in Cos and Sin, which makes equal radii differ slightly.
        for (int i = 1; i < d.Count; i++) Assert.True(d[i - 1] >= d[i] - 1e-4f);
        items.Sort(LevelFactory.ShortestDistanceToOrigo);
        d = items.Select(b => b.Transform.Position.LengthSquared()).ToList();
        for (int i = 1; i < d.Count; i++) Assert.True(d[i - 1] <= d[i] + 1e-4f);
    }

    [Fact]
    public void DebugCreateAndDestroyRunAtOnce()
    {
        using var rig = new GameplayRig();
        var f = BuildLevel(rig);
        rig.Build();
        // No frames are stepped here: the debug variants must have done all their work by the time
        // they return.
        rig.Levels.DebugCreate(rig.Context, 0);
        Assert.True(rig.Context.isInitialized);
        Assert.Equal(17, rig.Context.blocks.Count);
        rig.Levels.DebugDestroy(rig.Context);
        Assert.False(rig.Context.isInitialized);
        Assert.All(rig.Pools.Skip(1), p => Assert.Equal(0, p!.Size));
        _ = f;
    }
}
