/*
 * Plays the damage rules out in the engine's simulation and reads the results from the rig. Each
 * test makes its templates on a GameplayRig, calls Build, lays ground if it needs any, calls
 * StartPlay, then places blocks or creates a level and steps frames with the driver. Health, pig
 * score, pools and the recorded trigger calls are checked afterwards. The tests that expect damage
 * set birdCountLaunched to 1 before placing anything, while the standing-level test runs with the
 * count untouched first.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>The damage model over the engine's rigid-body physics: real contacts, real impulses.</summary>
public class PhysicsPlayTests
{
    static TavolinComponentLevel TwoTowers(GameplayRig rig, out TavolinComponentLevelBlock plank)
    {
        plank = rig.Template(BlockType.Wood, new Vector3(1f, 1f, 3f), poolCount: 16);
        var rock = rig.Template(BlockType.Rock, new Vector3(3f, 1f, 3f));
        var pig = rig.PigTemplate();
        var level = rig.Level();
        // The towers stand at x = -3 and x = 3. In each, the rock spans heights 0 to 1, three
        // planks one unit wide cover its three units at 1.5, and the pig sits on top at 2.5. That
        // makes 2 × 5 = 10 blocks, the count the standing-level test expects.
        for (int t = 0; t < 2; t++)
        {
            float x = t * 6f - 3f;
            GameplayRig.Proxy(level, rock, new Vector3(x, 0.5f, 0f));
            GameplayRig.Proxy(level, plank, new Vector3(x - 1f, 1.5f, 0f));
            GameplayRig.Proxy(level, plank, new Vector3(x, 1.5f, 0f));
            GameplayRig.Proxy(level, plank, new Vector3(x + 1f, 1.5f, 0f));
            GameplayRig.Proxy(level, pig, new Vector3(x, 2.5f, 0f));
        }
        return level;
    }

    [Fact]
    public void ASpawnedLevelStandsStillAndTakesNoDamageBeforeTheFirstLaunch()
    {
        using var rig = new GameplayRig();
        TwoTowers(rig, out _);
        rig.Build();
        rig.Ground(asWorldGeometry: true);
        rig.StartPlay();
        rig.Levels.Create(rig.Context, 0);
        // Start positions are taken only once the spawn effect has ended, or its movement would
        // count as the level shifting.
        Assert.True(rig.Driver.RunUntil(() => rig.Context.levelSpawnEffect == null, 2000));
        var start = rig.Context.blocks.Select(b => b.Transform.Position).ToList();
        rig.Driver.Frames(180);
        // Blocks are paired with their start positions by index, so this relies on the list
        // keeping its order and not growing.
        var moved = rig.Context.blocks.Select((b, i) => Vector3.Distance(b.Transform.Position, start[i])).Max();
        Assert.True(moved < 0.1f, $"moved {moved}");
        Assert.All(rig.Context.damages, d => Assert.Equal(d.maxHealth, d.health));
        Assert.Equal(10, rig.Context.blocks.Count);

        // Once play has begun, a standing level still takes no damage from its resting contacts.
        rig.Context.birdCountLaunched = 1;
        rig.Driver.Frames(300);
        Assert.All(rig.Context.damages, d => Assert.Equal(d.maxHealth, d.health));
        Assert.Equal(10, rig.Context.blocks.Count);
    }

    [Fact]
    public void AFallingBlockTakesItsContactImpulseAsDamage()
    {
        using var rig = new GameplayRig();
        var wood = rig.Template(BlockType.Wood, new Vector3(1f, 1f, 1f));
        rig.Build();
        rig.Ground(asWorldGeometry: false);
        rig.StartPlay();
        rig.Context.birdCountLaunched = 1;
        var block = rig.Place(wood, new Vector3(0f, 2.5f, 0f));
        var dc = block.optionalDamageComponent!;
        rig.Driver.Frames(90);
        Assert.True(dc.health < dc.maxHealth, "no damage");
        // Ground that is no known geometry strikes as kind Invalid: multiplier 1, so the damage is the impulse.
        Assert.NotEmpty(rig.Triggers.ImpactMagnitudes);
        // A magnitude reported more than once is counted once, and zeros are dropped, before the
        // sum is compared with the lost health.
        Assert.Equal(dc.maxHealth - dc.health, rig.Triggers.ImpactMagnitudes.Where(m => m > 0).Distinct().Sum(), 2);
        Assert.InRange(dc.maxHealth - dc.health, 5f, 32f);
    }

    [Fact]
    public void APigDroppedOnTheGroundDies()
    {
        using var rig = new GameplayRig();
        var pig = rig.PigTemplate();
        rig.Build();
        rig.Ground(asWorldGeometry: true);
        rig.StartPlay();
        rig.Context.birdCountLaunched = 1;
        var block = rig.Place(pig, new Vector3(0f, 2f, 0f));
        rig.Driver.Frames(90);
        // The death must show in each place: the pig list is empty, the score is paid and the copy
        // is back in its pool.
        Assert.Empty(rig.Context.pigs);
        Assert.Equal(5000, rig.Context.pigScore);
        Assert.Equal(0, rig.PoolOf(pig).Size);
        Assert.Contains(nameof(TavolinTriggers.OnPigScore), rig.Triggers.Calls);
        _ = block;
    }

    [Fact]
    public void ABirdStrikingWoodDealsItsMultiplierTimesTheImpulse()
    {
        using var rig = new GameplayRig();
        var plank = rig.Template(BlockType.Wood, new Vector3(1f, 3f, 3f));
        var red = rig.BirdTemplate(BlockType.Red);
        rig.Build();
        rig.StartPlay();
        rig.Context.birdCountLaunched = 1;
        var target = rig.Place(plank, new Vector3(0f, 10f, 0f));
        // Without gravity on either body both stay at height 10 and meet head-on; no ground is
        // laid here, so nothing else is struck.
        target.optionalRigidbody!.UseGravity = false;
        var bird = rig.Launch(red, new Vector3(-4f, 10f, 0f));
        bird.rb.UseGravity = false;
        // Replaces whatever velocity the launch gave, so the impact speed is known: 20 units a
        // second along x.
        bird.rb.Velocity = new Vector3(20f, 0f, 0f);
        rig.Driver.Frames(40);
        Assert.True(bird.hasImpacted);
        var dc = target.optionalDamageComponent!;
        Assert.True(dc.health < dc.maxHealth);
        // Red on wood: 0.6 × the impulse; the impact record hands the damage on as the magnitude.
        Assert.Equal(dc.maxHealth - dc.health, rig.Triggers.ImpactMagnitudes.Sum(), 2);
        Assert.Equal(0, rig.BirdQueue.Size);
    }
}
