/*
 * Exercises the damage model step by step: contacts, pending damage, damage states, scoring,
 * explosions, alchemy and the life of a bird. A test makes its templates, calls Build, places
 * blocks and then drives DamageHandler by hand. FixedTick turns queued contacts into damage,
 * applies pending damage and removes what is destroyed, while Tick delivers the effects that wait
 * in the ring to the recording triggers. Damage dealt by a blast stays pending until the next
 * FixedTick, so the number and order of these calls matter in the assertions.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

public class DamageModelTests
{
    /// <summary>
    /// Places a striker of the given kind at height 50, far from the target at the origin; only its
    /// collider matters, since contacts are queued by hand. First throws if no template of that
    /// kind was made before Build.
    /// </summary>
    static TavolinComponentLevelBlock Striker(GameplayRig rig, BlockType kind)
    {
        var template = rig.Templates.First(t => t.BlockType == kind);
        return rig.Place(template, new Vector3(0f, 50f, 0f));
    }

    /// <summary>
    /// Each row gives an impulse and the damage expected from it, which is impulse × table factor:
    /// Red on Wood is 10 × 0.6 = 6, Yellow on Wood 2 × 5 = 10. In the last row the impulse 0.9 lies
    /// under the threshold of 1, so neither damage nor an impact effect results.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Red, BlockType.Wood, 10f, 6f)]
    [InlineData(BlockType.Red, BlockType.Ice, 10f, 2f)]
    [InlineData(BlockType.Red, BlockType.RockSphere, 10f, 8f)]
    [InlineData(BlockType.Yellow, BlockType.Wood, 2f, 10f)]
    [InlineData(BlockType.Blue, BlockType.Ice, 3f, 15f)]
    [InlineData(BlockType.Black, BlockType.Rock, 10f, 10f)]
    [InlineData(BlockType.Wood, BlockType.Wood, 5f, 5f)]
    [InlineData(BlockType.Red, BlockType.Pig, 0.9f, 0f)]
    public void ContactsBecomeDamageByTheImpactTables(BlockType striking, BlockType struck, float impulse, float damage)
    {
        using var rig = new GameplayRig();
        var target = struck == BlockType.Pig ? rig.PigTemplate() : rig.Template(struck);
        // Relies on the order of BlockType: values from Red to Black get a bird template, others a
        // plain one. When both kinds are equal no second template is made, and the target's own
        // template supplies the striker.
        if (striking is >= BlockType.Red and <= BlockType.Black) rig.BirdTemplate(striking);
        else if (striking != struck) rig.Template(striking);
        rig.Build();
        var dc = rig.Place(target, Vector3.Zero).optionalDamageComponent!;
        var striker = striking == struck ? rig.Place(target, Vector3.UnitY) : Striker(rig, striking);
        // Health is read before the hit so that the row needs to state only the damage, not the
        // starting health of each kind.
        float before = dc.health;

        rig.DamageQueue.Enqueue(dc, striker.col, impulse, Vector3.Zero);
        rig.Damage.FixedTick();

        Assert.Equal(before - damage, dc.health, 4);
        Assert.Equal(0, rig.DamageQueue.Size);
        // The impact effect waits in the ring after FixedTick; without this Tick the count would
        // be 0 in every row.
        rig.Damage.Tick();
        Assert.Equal(damage > 0 ? 1 : 0, rig.Triggers.Count(nameof(TavolinTriggers.OnImpact)));
        if (damage > 0) Assert.Equal(damage, rig.Triggers.ImpactMagnitudes[0], 4);
    }

    [Fact]
    public void ABirdHittingAPigBelowTheThresholdStillRaisesTheHitEffect()
    {
        using var rig = new GameplayRig();
        var pig = rig.PigTemplate();
        rig.BirdTemplate(BlockType.Red);
        rig.Build();
        var dc = rig.Place(pig, Vector3.Zero).optionalDamageComponent!;
        rig.DamageQueue.Enqueue(dc, Striker(rig, BlockType.Red).col, 0.9f, Vector3.Zero);
        rig.Damage.FixedTick();
        rig.Damage.Tick();
        // The contact of 0.9 is below the threshold and leaves the pig at its full 32, yet the
        // bird-on-pig effect is queued. Comparing the whole call list also proves that no OnImpact
        // came with it.
        Assert.Equal(new[] { nameof(TavolinTriggers.OnBirdImpactPig) }, rig.Triggers.Calls);
        Assert.Equal(32f, dc.health);
    }

    [Fact]
    public void TheGoldenEggBreaksAtTheFirstBirdHitAndCountsAsCollected()
    {
        using var rig = new GameplayRig();
        var egg = rig.EggTemplate();
        rig.BirdTemplate(BlockType.Black);
        rig.Template(BlockType.Wood);
        rig.Build();
        var eggBlock = rig.Place(egg, Vector3.Zero);
        var dc = eggBlock.optionalDamageComponent!;

        // Another block hitting it: impulse × 1 (the impact record keeps the damage).
        rig.DamageQueue.Enqueue(dc, Striker(rig, BlockType.Wood).col, 0.05f, Vector3.Zero);
        rig.Damage.FixedTick();
        // The contact of 0.05 is below the threshold, so the egg keeps its 0.1 health and no
        // impact is queued.
        Assert.Equal(0.1f, dc.health, 5);

        // A bird's hit on the egg is multiplied by 100000, so an impulse of 1 becomes the
        // magnitude 100000 checked below.
        rig.DamageQueue.Enqueue(dc, Striker(rig, BlockType.Black).col, 1f, Vector3.Zero);
        rig.Damage.FixedTick();
        Assert.True(rig.Context.goldenEggCollected);
        // A collected egg sets the flag in the context but adds to neither score, and no score
        // effect appears among the calls.
        Assert.Equal((0, 0), (rig.Context.blockScore, rig.Context.pigScore));
        Assert.DoesNotContain(eggBlock, rig.Context.blocks);
        Assert.DoesNotContain(dc, rig.Context.damages);
        // The pool's Size counts blocks that are out in play, so 0 means the egg has gone back.
        Assert.Equal(0, rig.PoolOf(egg).Size);
        rig.Damage.Tick();
        Assert.Equal(new[] { nameof(TavolinTriggers.OnImpact), nameof(TavolinTriggers.OnDamageComponentDestroy) }, rig.Triggers.Calls);
        Assert.Equal(100000f, rig.Triggers.ImpactMagnitudes[0]);
    }

    /// <summary>
    /// Wood starts at 32 health, so 12 damage leaves 20 (62.5 %) and gives HalfBroken, 22 leaves 10
    /// (about 31 %) and gives Broken, and 5 leaves 27 (about 84 %) and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(12f, DamageState.HalfBroken, "half")]
    [InlineData(22f, DamageState.Broken, "broken")]
    [InlineData(5f, DamageState.Whole, "whole")]
    public void DamageStatesFollowTheHealthShare(float damage, DamageState state, string mesh)
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood);
        rig.Build();
        var dc = rig.Place(wood, Vector3.Zero).optionalDamageComponent!;
        // Writing to damage skips the contact tables and the threshold; FixedTick subtracts this
        // pending amount from health.
        dc.damage = damage;
        rig.Damage.FixedTick();
        Assert.Equal(state, dc.damageState);
        Assert.Equal(mesh, dc.meshFilter!.SharedMesh!.Name);
        rig.Damage.Tick();
        Assert.Equal(state == DamageState.Whole ? 0 : 1, rig.Triggers.Count(nameof(TavolinTriggers.OnDamageComponentSwitchState)));
    }

    [Fact]
    public void StatesOnlyMoveForwardAndWithoutMeshesChangeSilently()
    {
        using var rig = new GameplayRig();
        // Without broken meshes the state is still tracked, but the mesh stays as it was and no
        // switch effect is raised.
        var plain = rig.Template(BlockType.Wood, brokenMeshes: false);
        var pigT = rig.PigTemplate();
        rig.Build();
        var dc = rig.Place(plain, Vector3.Zero).optionalDamageComponent!;
        var pig = rig.Place(pigT, Vector3.UnitX);
        var pdc = pig.optionalDamageComponent!;
        dc.damage = 22f;
        pdc.damage = 12f;
        rig.Damage.FixedTick();
        // One large hit takes the block from Whole straight to Broken without stopping at
        // HalfBroken.
        Assert.Equal(DamageState.Broken, dc.damageState);
        Assert.Equal("whole", dc.meshFilter!.SharedMesh!.Name);
        Assert.Equal(DamageState.HalfBroken, pdc.damageState);
        // A pig shows its state by swapping the material of its skinned renderer.
        Assert.Equal("pigHalf", pig.optionalPigComponent!.skinnedMeshRenderer!.SharedMaterial!.Name);
        rig.Damage.Tick();
        // The single switch effect belongs to the pig; the block without meshes adds none.
        Assert.Equal(1, rig.Triggers.Count(nameof(TavolinTriggers.OnDamageComponentSwitchState)));

        // The pig stands at 20 of 32. Losing 1 leaves 19 and the same state, and losing 10 more
        // leaves 9 (about 28 %), which is Broken.
        pdc.damage = 1f;
        rig.Damage.FixedTick();
        Assert.Equal(DamageState.HalfBroken, pdc.damageState);
        pdc.damage = 10f;
        rig.Damage.FixedTick();
        Assert.Equal(DamageState.Broken, pdc.damageState);
        Assert.Equal("pigBroken", pig.optionalPigComponent.skinnedMeshRenderer.SharedMaterial!.Name);
    }

    [Fact]
    public void DestroyedBlocksAndPigsAreScoredRemovedAndPooled()
    {
        using var rig = new GameplayRig();
        // The multiplier applies to both scores: a block gives 500 × 2 = 1000 and the boss pig
        // 5000 × 2 = 10000.
        rig.DamageSettings.scoreMultiplier = 2;
        var wood = rig.Template(BlockType.Wood);
        var pigT = rig.PigTemplate(BlockType.BossPig);
        rig.Build();
        var block = rig.Place(wood, Vector3.Zero);
        var pig = rig.Place(pigT, Vector3.UnitX);
        block.optionalDamageComponent!.damage = 40f;
        pig.optionalDamageComponent!.damage = 500f;
        rig.Damage.FixedTick();
        Assert.Equal((1000, 10000), (rig.Context.blockScore, rig.Context.pigScore));
        // A destroyed pig has to leave four lists: blocks, damages, pigs and characters. A
        // reference left in any of them would outlive the block's return to its pool.
        Assert.Empty(rig.Context.blocks);
        Assert.Empty(rig.Context.damages);
        Assert.Empty(rig.Context.pigs);
        Assert.Empty(rig.Context.characters);
        Assert.Equal(0, rig.PoolOf(wood).Size + rig.PoolOf(pigT).Size);
        rig.Damage.Tick();
        // The ring keeps the order of events: for each destroyed object the score comes before the
        // destroy effect, and the block placed first is handled first.
        Assert.Equal(new[] { "OnBlockScore", "OnDamageComponentDestroy", "OnPigScore", "OnDamageComponentDestroy" }, rig.Triggers.Calls);
    }

    [Fact]
    public void APigTouchingTheGroundDies()
    {
        using var rig = new GameplayRig();
        var pigT = rig.PigTemplate();
        rig.Build();
        var ground = new SceneObject("Ground");
        var col = ground.AddComponent<BoxCollider>();
        var world = ground.AddComponent<WorldImpactComponent>();
        world.blockType = BlockType.Ground;
        // Ground is no level block, so the damage queue recognises it through the world lookup.
        // The entry may be added after Build because the queue holds the same dictionary.
        rig.WorldLookup[col.InstanceId] = world;
        var pig = rig.Place(pigT, Vector3.Zero);
        // An impulse of 0.01 is far below the threshold of 1, so it is the ground kind and not the
        // force of the contact that kills the pig.
        rig.DamageQueue.Enqueue(pig.optionalDamageComponent!, col, 0.01f, Vector3.Zero);
        rig.Damage.FixedTick();
        Assert.Equal(5000, rig.Context.pigScore);
        Assert.Empty(rig.Context.pigs);
    }

    [Fact]
    public void APigThatDiesAndFallsInOneStepIsScoredOnce()
    {
        using var rig = new GameplayRig();
        var pigT = rig.PigTemplate();
        rig.Build();
        // This pig qualifies for removal twice in one step, by 100 damage against 32 health and by
        // its height of -31.
        var pig = rig.Place(pigT, new Vector3(0f, -31f, 0f));
        pig.optionalDamageComponent!.damage = 100f;
        var faller = rig.Place(pigT, new Vector3(2f, -31f, 0f));
        var stays = rig.Place(pigT, new Vector3(4f, -29f, 0f));
        rig.Damage.FixedTick();
        // Two pigs at 5000 each make 10000; scoring the first one twice would give 15000. The pig
        // at -29 is still above the fall limit and stays.
        Assert.Equal(10000, rig.Context.pigScore);
        Assert.Equal(new[] { stays.optionalPigComponent }, rig.Context.pigs);
        // Three pigs were taken from the pool and two came back, so one is still out.
        Assert.Equal(1, rig.PoolOf(pigT).Size);
        _ = faller;
    }

    [Fact]
    public void AFanThatBreaksAndFallsInOneStepGoesBackToItsPoolOnce()
    {
        using var rig = new GameplayRig();
        // The pool holds just the two fans that are placed, so a fan returned twice would soon be
        // handed out twice.
        var fanT = rig.FanTemplate(poolCount: 2);
        rig.Build();
        var broken = rig.Place(fanT, new Vector3(0f, -40f, 0f));
        broken.optionalDamageComponent!.damage = 100f;
        var fallen = rig.Place(fanT, new Vector3(3f, -40f, 0f));
        rig.Damage.FixedTick();

        // Only the fan that broke scores 500; the one that merely fell is removed without points
        // or effects.
        Assert.Equal(500, rig.Context.blockScore);
        Assert.Empty(rig.Context.fans);
        Assert.Empty(rig.Context.blocks);
        Assert.Empty(rig.Context.damages);
        var pool = rig.PoolOf(fanT);
        Assert.Equal(0, pool.Size);
        Assert.Empty(rig.Logs.Errors);
        // Two fresh fans are two different objects.
        var a = rig.BlockFactory.Create(fanT, rig.AR.ARLevelRoot, Vector3.Zero, Quaternion.Identity);
        var b = rig.BlockFactory.Create(fanT, rig.AR.ARLevelRoot, Vector3.Zero, Quaternion.Identity);
        // If the broken fan had entered the pool twice, both Create calls could return the same
        // object.
        Assert.NotSame(a, b);
        rig.Damage.Tick();
        Assert.Equal(new[] { "OnBlockScore", "OnDamageComponentDestroy" }, rig.Triggers.Calls);
        _ = fallen;
    }

    [Fact]
    public void AnExplosionDealsDamageByDistanceAndPushesOnlySurvivors()
    {
        using var rig = new GameplayRig();
        var tnt = rig.TntTemplate();
        var wood = rig.Template(BlockType.Wood);
        var rockT = rig.Template(BlockType.Rock);
        var pigT = rig.PigTemplate();
        rig.Build();
        var bomb = rig.Place(tnt, Vector3.Zero);
        var near = rig.Place(wood, new Vector3(5f, 0f, 0f));
        var rock = rig.Place(rockT, new Vector3(0f, 0f, 9f));
        var rim = rig.Place(wood, new Vector3(0f, 10f, 0f));
        var pig = rig.Place(pigT, new Vector3(-5f, 0f, 0f));
        // Pigs take the blast damage times this factor: 1000 × (1 - 5/10) × 2 = 1000 at distance
        // 5.
        bomb.optionalExplosionComponent!.explosionMultiplierForPigs = 2f;
        bomb.optionalDamageComponent!.damage = 100f;
        // The force is read before the step that destroys the bomb and sends it back to its pool.
        float force = rig.Helper.CalcExplosionForce(bomb.optionalExplosionComponent);

        rig.Damage.FixedTick();

        // Damage falls off linearly from 1000 at the centre to 0 at radius 10: 500 at distance 5,
        // 100 at distance 9 and nothing at the rim.
        Assert.Equal(500f, near.optionalDamageComponent!.damage, 2);
        Assert.Equal(100f, rock.optionalDamageComponent!.damage, 2);
        Assert.Equal(1000f, pig.optionalDamageComponent!.damage, 2);
        Assert.Equal(0f, rim.optionalDamageComponent!.damage);
        // The accumulated force is already back at zero, since the same FixedTick hands it on to
        // the rigid body.
        Assert.Equal(Vector3.Zero, rock.accumulatedExplosionForce);
        Assert.True(rig.Damage.triggerHaptics);
        // The blast's 100 damage is only pending here; the health falls in the next FixedTick.
        Assert.Equal(128f, rock.optionalDamageComponent.health);

        // The push is a force over the next physics step: 0.1 F on the rock (mass 3), nothing on the doomed wood.
        rig.Driver.Frame(Time.FixedDeltaTime);
        // The rock is pushed because 100 damage leaves it alive with 28. The step length cancels
        // out, since force × step is 50000 / 90 = 555.6, so its speed is 0.1 × 555.6 / 3, about
        // 18.5.
        Assert.Equal(0.1f * force / 3f * Time.FixedDeltaTime, rock.optionalRigidbody!.Velocity.Z, 1);
        Assert.Equal(0f, near.optionalRigidbody!.Velocity.X, 3);

        rig.Damage.FixedTick();
        Assert.Equal(28f, rock.optionalDamageComponent.health, 2);
        Assert.DoesNotContain(near, rig.Context.blocks);
        rig.Damage.Tick();
        // The haptics flag lasts from the blast until the next Tick, which clears it.
        Assert.False(rig.Damage.triggerHaptics);
    }

    [Fact]
    public void ExplosivesChainOneStepAfterAnother()
    {
        using var rig = new GameplayRig();
        var tnt = rig.TntTemplate();
        var rockT = rig.Template(BlockType.Rock);
        rig.Build();
        var a = rig.Place(tnt, Vector3.Zero);
        var b = rig.Place(tnt, new Vector3(4f, 0f, 0f));
        var c = rig.Place(rockT, new Vector3(9f, 0f, 0f));
        a.optionalDamageComponent!.damage = 100f;

        // The first bomb leaves 600 pending on b at distance 4 and 100 on c at distance 9. Neither
        // loses health yet, so b is still in the context.
        rig.Damage.FixedTick();
        Assert.DoesNotContain(a, rig.Context.blocks);
        Assert.Contains(b, rig.Context.blocks);
        Assert.Equal(128f, c.optionalDamageComponent!.health);

        // Now b dies and explodes, while c drops from 128 to 28 and receives 500 pending from b at
        // distance 5.
        rig.Damage.FixedTick();
        Assert.DoesNotContain(b, rig.Context.blocks);
        Assert.Equal(28f, c.optionalDamageComponent.health, 2);

        // The 500 pending finish c in the third step, which makes three blocks at 500 points each.
        rig.Damage.FixedTick();
        Assert.DoesNotContain(c, rig.Context.blocks);
        Assert.Equal(1500, rig.Context.blockScore);
    }

    [Fact]
    public void AnAlchemyExplosionTurnsNearbyBlocksIntoItsTargetKeepingTheirDamage()
    {
        using var rig = new GameplayRig();
        var rockRef = rig.Template(BlockType.Rock);
        var iceRef = rig.Template(BlockType.Ice);
        var wood = rig.Template(BlockType.Wood, new Vector3(2f, 1f, 1f));
        // Only the ice and rock references are set; wood needs none, as it is the kind that a
        // reset restores.
        rig.MakeAlchemisable(wood, iceRef, null, rockRef);
        var plainWood = rig.Template(BlockType.Wood);
        var bombT = rig.Template(BlockType.AlchemyBomb);
        var ax = bombT.SceneObject.AddComponent<AlchemyExplosionComponent>();
        ax.levelBlock = bombT;
        ax.targetBlockType = BlockType.Rock;
        bombT.optionalAlchemyExplosionComponent = ax;
        rig.Build();

        var bomb = rig.Place(bombT, Vector3.Zero);
        // The range takes in distance 10 and leaves out 10.5. The plain wood lies closer than both
        // but has no AlchemyComponent, so it does not change.
        var changing = rig.Place(wood, new Vector3(10f, 0f, 0f));
        var far = rig.Place(wood, new Vector3(10.5f, 0f, 0f));
        var plain = rig.Place(plainWood, new Vector3(1f, 0f, 0f));
        changing.optionalDamageComponent!.health = 16f;
        bomb.optionalDamageComponent!.damage = 100f;

        rig.Damage.FixedTick();

        Assert.Equal(BlockType.Rock, changing.BlockType);
        Assert.Same(rockRef.blockTypeData, changing.blockTypeData);
        // The share of health is kept, not the amount: 16 of 32 is one half, which becomes 64 of
        // 128.
        Assert.Equal((128f, 64f), (changing.optionalDamageComponent.maxHealth, changing.optionalDamageComponent.health));
        // Mass is computed afresh for the new kind from the block's own volume: 2 × 3 = 6.
        Assert.Equal(6f, changing.optionalRigidbody!.Mass, 4);
        Assert.Same(rockRef.optionalRendererComponent!.SharedMaterial, changing.optionalRendererComponent!.SharedMaterial);
        Assert.True(changing.optionalAlchemyComponent!.hasBeenAlchemised);
        Assert.Equal(DamageState.Whole, changing.optionalDamageComponent.damageState);
        Assert.Equal(BlockType.Wood, far.BlockType);
        Assert.Equal(BlockType.Wood, plain.BlockType);
        // This call is recorded although no Tick has run, so it comes straight from the damage
        // step and not through the ring.
        Assert.Equal(1, rig.Triggers.Count(nameof(TavolinTriggers.OnLevelBlockDestroy)));

        // A reset brings back kind and mass but not the earlier damage: health returns to the full
        // 32, not to 16.
        rig.Alchemy.ResetBlock(changing);
        Assert.Equal(BlockType.Wood, changing.BlockType);
        Assert.Equal((32f, 32f), (changing.optionalDamageComponent.maxHealth, changing.optionalDamageComponent.health));
        Assert.Equal(1f, changing.optionalRigidbody.Mass, 4);
        Assert.False(changing.optionalAlchemyComponent.hasBeenAlchemised);
    }

    [Fact]
    public void AlchemyIntoIceLeavesIceAndUnchangeableBlocksAlone()
    {
        using var rig = new GameplayRig();
        var iceRef = rig.Template(BlockType.Ice);
        var ice = rig.Template(BlockType.Ice);
        rig.MakeAlchemisable(ice, null, null, null);
        rig.Build();
        var block = rig.Place(ice, Vector3.One);
        var bomb = new SceneObject("Bomb").AddComponent<AlchemyExplosionComponent>();
        // The bomb here is a bare component that borrows the placed block as its level block, and
        // it is put on the detonation list directly, so no block has to die first.
        bomb.levelBlock = block;
        bomb.targetBlockType = BlockType.Ice;
        rig.Damage.alchemyExplosionsToDetonate.Add(bomb);
        rig.Damage.FixedTick();
        // The block already is the target kind, so nothing is changed, and its missing references
        // are never needed. The list is still emptied, which keeps the explosion from going off
        // again.
        Assert.False(block.optionalAlchemyComponent!.hasBeenAlchemised);
        Assert.Empty(rig.Damage.alchemyExplosionsToDetonate);

        var noAlchemy = rig.Place(iceRef, Vector3.Zero);
        rig.Alchemy.AlchemiseBlock(noAlchemy, BlockType.Rock);
        Assert.True(rig.Logs.Has(LogType.Error, $"Trying to alchemise block {noAlchemy.Name} but it has no AlchemyComponent"));
    }

    [Fact]
    public void AlchemyOfATemplateWithoutMeshOrRendererIsReportedNotFatal()
    {
        using var rig = new GameplayRig();
        var rockRef = rig.Template(BlockType.Rock);
        var wood = rig.Template(BlockType.Wood);
        rig.MakeAlchemisable(wood, null, null, rockRef);
        rig.Build();
        var block = rig.Place(wood, Vector3.Zero);
        // The parts are removed from the placed block and not from the template, so the reference
        // block still has its own.
        block.optionalRendererComponent = null;
        block.optionalDamageComponent!.meshFilter = null;
        rig.Alchemy.AlchemiseBlock(block, BlockType.Rock);
        Assert.Equal(BlockType.Rock, block.BlockType);
        // The change of kind goes through, and two errors are logged for the two removed parts.
        Assert.Equal(2, rig.Logs.Count(LogType.Error, "[AlchemyHandler::AlchemiseBlock]"));
    }

    /// <summary>
    /// A share of 1 restores the velocity from before the hit, 0 keeps the velocity after it, and
    /// 0.4 turns the bird part of the way back. In the last row the struck object is no level
    /// block, and the bird keeps everything.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Blue, BlockType.Wood, 1f)]
    [InlineData(BlockType.Red, BlockType.Rock, 0f)]
    [InlineData(BlockType.Red, BlockType.Ice, 0.4f)]
    [InlineData(BlockType.Red, BlockType.Balloon, 1f)]
    [InlineData(BlockType.Yellow, BlockType.Invalid, 1f)]
    public void ABirdKeepsTheShareOfItsStoredVelocityItsTargetAllows(BlockType birdKind, BlockType target, float share)
    {
        using var rig = new GameplayRig();
        var birdT = rig.BirdTemplate(birdKind);
        var targetT = target == BlockType.Invalid ? null : rig.Template(target);
        rig.Build();
        var bird = rig.Launch(birdT, Vector3.Zero);
        var stored = new Vector3(10f, 0f, 0f);
        var afterHit = new Vector3(0f, 10f, 0f);
        bird.lastVelocity = stored;
        // The two velocities are perpendicular and equally long, so the direction of the result
        // shows the share.
        bird.rb.Velocity = afterHit;
        Collider struck = targetT != null ? rig.Place(targetT, Vector3.One).col : new SceneObject("Ground plane").AddComponent<BoxCollider>();
        // Two contacts of one bird in the same step are settled together; its impact values must
        // be back at zero afterwards so that they do not leak into the next step.
        rig.BirdQueue.Enqueue(bird, struck, 3f);
        rig.BirdQueue.Enqueue(bird, struck, 1f);

        rig.Damage.FixedTick();

        var expected = MathX.Slerp(afterHit, stored, share);
        // No physics frame runs in this test, so gravity cannot disturb the velocity being
        // compared.
        Assert.True(Vector3.Distance(expected, bird.rb.Velocity) < 1e-3f, bird.rb.Velocity.ToString());
        Assert.True(bird.hasImpacted);
        Assert.Equal((0f, 0f), (bird.impactMagnitude, bird.velocityRetainValue));
        Assert.Equal(0, rig.BirdQueue.Size);
    }

    [Fact]
    public void ABlackBirdWhoseAbilityIsUsedExplodesInTheNextStep()
    {
        using var rig = new GameplayRig();
        var black = rig.BirdTemplate(BlockType.Black);
        var wood = rig.Template(BlockType.Wood);
        rig.Build();
        var bird = rig.Launch(black, Vector3.Zero);
        var neighbour = rig.Place(wood, new Vector3(3f, 0f, 0f));
        bird.hasImpacted = true;
        bird.hasUsedSpecialAbility = true;
        // A countdown of 0 together with the used ability makes the bird explode in the very next
        // step.
        bird.optionalExplosionCountdown = 0f;

        rig.Damage.FixedTick();
        Assert.Equal(0f, bird.stayAliveForSeconds);
        // The bird's blast follows the same falloff as a bomb's: 1000 × (1 - 3/10) = 700.
        Assert.Equal(700f, neighbour.optionalDamageComponent!.damage, 2);
        Assert.Equal(new[] { nameof(TavolinTriggers.OnBirdStopFuse) }, rig.Triggers.Calls);
        Assert.Equal(0f, bird.optionalSkinnedMeshRenderer!.SharedMaterial!.GetFloat("_EmissionAdd"));

        // Its time is up: the next damage step retires it, before that step's physics.
        rig.Damage.FixedTick();
        Assert.Equal(BirdFlightState.Dead, bird.flightState);
        Assert.False(bird.SceneObject.ActiveSelf);
        Assert.Contains(nameof(TavolinTriggers.OnLevelBlockDestroy), rig.Triggers.Calls);
        // A retired bird is marked dead and switched off, but unlike a destroyed block or pig it
        // stays in the context's list.
        Assert.Contains(bird, rig.Context.birds);
    }

    [Fact]
    public void ABlackBirdThatHitsSomethingBlinksEverFasterAndGoesOffAfterThreeSeconds()
    {
        using var rig = new GameplayRig();
        var black = rig.BirdTemplate(BlockType.Black);
        rig.Build();
        var bird = rig.Launch(black, Vector3.Zero);
        // A contact without a collider is accepted and still counts as the impact that lights the
        // fuse.
        rig.BirdQueue.Enqueue(bird, null, 2f);
        rig.Damage.FixedTick();
        // The impact cuts the remaining life from 10 to 3.1 seconds, slightly longer than the
        // fuse, so the bird cannot be retired before it explodes.
        Assert.Equal((3f, 3.1f), (bird.optionalExplosionCountdown, bird.stayAliveForSeconds));
        Assert.Equal(new[] { nameof(TavolinTriggers.OnBirdStartFuse) }, rig.Triggers.Calls);

        float dt = Time.FixedDeltaTime;
        var blinks = new List<float>();
        int steps = 0;
        // The explosion sets the remaining life to 0, which ends the loop at about 3 seconds and
        // not at 3.1. The step limit keeps a fuse that never fires from hanging the test.
        while (bird.stayAliveForSeconds > 0f && steps < 1000)
        {
            int before = rig.Triggers.Count(nameof(TavolinTriggers.OnBirdBlink));
            rig.Damage.FixedTick();
            steps++;
            if (rig.Triggers.Count(nameof(TavolinTriggers.OnBirdBlink)) > before) blinks.Add(steps * dt);
        }
        Assert.InRange(steps * dt, 2.99f, 3.03f);
        // The gaps shrink from 1.10 to 0.11 seconds. Blinks are noticed only at whole steps, hence
        // the tolerance of 0.03.
        var expected = new[] { 0f, 1.10f, 1.61f, 1.95f, 2.20f, 2.40f, 2.56f, 2.71f, 2.83f, 2.94f };
        Assert.Equal(expected.Length, blinks.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(blinks[i], expected[i] - 0.03f, expected[i] + 0.03f);
        Assert.Equal(nameof(TavolinTriggers.OnBirdStopFuse), rig.Triggers.Calls[^1]);
    }

    [Fact]
    public void TheFrameTickDrainsTheRingInOrderAndTheDamageStepRetiresBirds()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood);
        var red = rig.BirdTemplate(BlockType.Red);
        rig.Build();
        var block = rig.Place(wood, Vector3.Zero);
        var bird = rig.Launch(red, Vector3.One);
        // This is short enough to run out within a single damage step.
        bird.stayAliveForSeconds = 0.01f;
        rig.Effects.EnquequeOnBlockScore(block);
        rig.Effects.EnqueueOnDamageComponentSwitchState(block.optionalDamageComponent!);

        // The damage step retires the bird whose time ran out; the frame's tick drains the ring.
        rig.Damage.FixedTick();
        rig.Damage.Tick();
        // The retirement call comes first although the two effects were queued before it, because
        // it is made during FixedTick while the ring waits for Tick.
        Assert.Equal(new[] { "OnLevelBlockDestroy", "OnBlockScore", "OnDamageComponentSwitchState" }, rig.Triggers.Calls);
        Assert.Equal(BirdFlightState.Dead, bird.flightState);
        Assert.Equal(0, rig.Effects.Size);
        // A second Tick finds the ring empty and must not repeat anything.
        rig.Damage.Tick();
        Assert.Equal(3, rig.Triggers.Calls.Count);
    }
}
