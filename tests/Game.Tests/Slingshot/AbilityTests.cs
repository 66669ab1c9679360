/*
 * Fires the birds' special abilities by hand and checks what they do to the body, the list of
 * birds, the achievements and the haptics. A scene is built with the bird templates, a bird is put
 * in flight with a known velocity, and ActivateSpecialAbilities is called directly; its result
 * tells whether the tap was used up. Several tests tap again to show that a spent ability stays
 * spent. Template changes go in through the callback of Rig, which runs before the scene is built.
 * The black bird's blast also needs damage steps run by hand after the tap.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Slingshot;

public class AbilityTests
{
    /// <summary>
    /// The callback runs between WithBirdTemplates and Build, so it can find the stock birds in
    /// rig.Birds and still change them, or add block templates, before the scene is built.
    /// </summary>
    static SlingshotRig Rig(Action<SlingshotRig>? templates = null)
    {
        var rig = new SlingshotRig().WithBirdTemplates();
        templates?.Invoke(rig);
        rig.Build();
        rig.Playing = false; // the abilities are fired by hand here
        rig.Save.hapticsEnabled = true;
        return rig;
    }

    /// <summary>
    /// The velocity is set after the launch and so replaces whatever the launch gave the body; the
    /// tests can then count on an exact direction and speed.
    /// </summary>
    static TavolinComponentBird Fly(SlingshotRig rig, BlockType kind, Vector3 position, Vector3 velocity)
    {
        var bird = rig.G.Launch(rig.Birds[kind], position);
        bird.rb.Velocity = velocity;
        return bird;
    }

    [Fact]
    public void A_red_bird_has_no_ability_and_leaves_the_tap_free()
    {
        using var rig = Rig();
        var red = Fly(rig, BlockType.Red, Vector3.Zero, new Vector3(0, 0, 10));
        Assert.False(rig.Abilities.ActivateSpecialAbilities());
        Assert.False(red.hasUsedSpecialAbility);
        Assert.Empty(rig.Device.Haptics);
    }

    /// <summary>
    /// A slow and a fast launch must end at the same speed: 5 and 50 both become 80. This shows
    /// that the dash replaces the speed and neither adds to it nor multiplies it, while the
    /// direction is kept.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    public void The_yellow_dash_sets_a_fixed_speed_and_a_heavier_body(float launchSpeed)
    {
        using var rig = Rig(r =>
        {
            // The trail goes on the template, so that the bird launched from it has one too; the
            // test then reads the trail of the launched bird.
            var template = r.Birds[BlockType.Yellow];
            template.optionalBirdComponent!.optionalSpeedTrail = new SceneObject("SpeedTrail", template.Transform).AddComponent<TrailRenderer>();
        });
        rig.G.Physics.yellowDashVelocityMul = 80f;
        var dir = Vector3.Normalize(new Vector3(1, 1, 3));
        var yellow = Fly(rig, BlockType.Yellow, Vector3.Zero, dir * launchSpeed);
        // Read before the tap, because the dash changes the mass: a body of mass 3 would end at 8.
        float mass = yellow.rb.Mass;
        Assert.False(yellow.optionalSpeedTrail!.SceneObject.ActiveSelf);

        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        Assert.Equal(80f, yellow.rb.Velocity.Length(), 3);
        InputHandlerTests.AssertNear(dir, Vector3.Normalize(yellow.rb.Velocity));
        Assert.Equal(mass * 2.666667f, yellow.rb.Mass, 4);
        Assert.True(yellow.optionalSpeedTrail.SceneObject.ActiveSelf);
        Assert.Contains(Achievements.ActivateFlittsAbility, rig.Device.AchievementsReported);
        Assert.Equal(new[] { "once:OnBirdSpecialAbility:RightHand" }, rig.Device.Haptics);

        // Once only.
        Assert.False(rig.Abilities.ActivateSpecialAbilities());
        Assert.Equal(80f, yellow.rb.Velocity.Length(), 3);
    }

    [Fact]
    public void The_dash_speed_scales_with_the_level_and_the_bird_multiplier()
    {
        using var rig = Rig();
        rig.G.AR.physicalLevelScaleUp = 2f;
        rig.G.Physics.birdVelocityMultiplier = 1.5f;
        var yellow = Fly(rig, BlockType.Yellow, Vector3.Zero, new Vector3(0, 0, 3));
        rig.Abilities.ActivateSpecialAbilities();
        // 2 × 1.5 × 80 = 240. The launch speed of 3 plays no part, and the 80 is the setting's own
        // value, as this test does not set it.
        Assert.Equal(2f * 1.5f * 80f, yellow.rb.Velocity.Length(), 3);
    }

    [Fact]
    public void Birds_that_have_hit_something_ignore_taps_except_the_burning_black_bird()
    {
        using var rig = Rig();
        var yellow = Fly(rig, BlockType.Yellow, Vector3.Zero, new Vector3(0, 0, 10));
        var blue = Fly(rig, BlockType.Blue, new Vector3(5, 0, 0), new Vector3(0, 0, 10));
        yellow.hasImpacted = blue.hasImpacted = true;
        Assert.False(rig.Abilities.ActivateSpecialAbilities());
        // Still two birds: the blue one did not split, which would have made four.
        Assert.Equal(2, rig.G.Context.birds.Count);

        var black = Fly(rig, BlockType.Black, new Vector3(-5, 0, 0), new Vector3(0, 0, 10));
        black.hasImpacted = true;
        // A running fuse is what keeps a black bird eligible after its impact. The tap does not
        // wait for the two seconds but cuts the countdown to 0.
        black.optionalExplosionCountdown = 2f;
        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        Assert.Equal(0f, black.optionalExplosionCountdown);
        Assert.Contains(Achievements.ActivateGorrumsAbility, rig.Device.AchievementsReported);
    }

    [Fact]
    public void One_tap_fires_every_eligible_bird_and_reports_once()
    {
        using var rig = Rig();
        var yellow = Fly(rig, BlockType.Yellow, Vector3.Zero, new Vector3(0, 0, 10));
        var black = Fly(rig, BlockType.Black, new Vector3(5, 0, 0), new Vector3(0, 0, 10));
        // Blue has an ability of its own, so it is left out here because it still sits in the
        // slingshot, not because of its kind.
        var loaded = rig.LoadedBird(BlockType.Blue);
        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        Assert.True(yellow.hasUsedSpecialAbility && black.hasUsedSpecialAbility);
        Assert.False(loaded.hasUsedSpecialAbility); // not in flight
    }

    [Fact]
    public void The_blue_split_makes_two_more_birds_on_a_cone_around_the_flight()
    {
        using var rig = Rig();
        var start = new Vector3(1f, 4f, 2f);
        var blue = Fly(rig, BlockType.Blue, start, new Vector3(0, 0, 20)); // flying level along +z
        // An uneven value, so that finding it on the two new birds shows it was taken over from
        // the parent.
        blue.stayAliveForSeconds = 7.5f;
        // Counted before the tap, because the scene may already hold other blocks and characters;
        // the split must add two to each list.
        int blocks = rig.G.Context.blocks.Count, characters = rig.G.Context.characters.Count;

        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        var birds = rig.G.Context.birds;
        Assert.Equal(3, birds.Count);
        Assert.Equal(blocks + 2, rig.G.Context.blocks.Count);
        Assert.Equal(characters + 2, rig.G.Context.characters.Count);
        Assert.Equal(new Vector3(0, 0, 20), blue.rb.Velocity); // the parent flies on
        Assert.Equal(2, rig.Hub.Count(nameof(TavolinTriggers.OnBirdLaunch)));
        Assert.Contains(Achievements.ActivateTresselsAbility, rig.Device.AchievementsReported);

        // The new birds start this far from the parent, each along its own new direction, not at
        // the parent's centre.
        float offset = blue.col.Radius * BirdSpecialAbilityHandler.BLUE_SPLIT_SPAWN_OFFSET;
        // The parent stays at index 0 and the new birds are appended, right before left. The sign
        // checks on X below depend on this order.
        var right = birds[1];
        var left = birds[2];
        foreach (var child in new[] { right, left })
        {
            Assert.Equal(BlockType.Blue, child.levelBlock.BlockType);
            Assert.Equal(BirdFlightState.InFlight, child.flightState);
            // Without this mark a second tap would split both new birds again and turn three birds
            // into seven.
            Assert.True(child.hasUsedSpecialAbility);
            Assert.Equal(7.5f, child.stayAliveForSeconds);
            Assert.True(child.SceneObject.ActiveInHierarchy);
            Assert.False(child.rb.IsKinematic);
            Assert.True(child.col.Enabled);
            Assert.Equal(20f, child.rb.Velocity.Length(), 3);
            // A tilt of 8 degrees at speed 20 leaves 19.8 along z and 2.78 sideways. Turned by
            // +120 degrees from straight below, that becomes about (2.41, 1.39, 19.8) for the
            // right bird; the left one has the opposite X.
            Assert.Equal(8f, MathX.Angle(MathX.Forward, child.rb.Velocity), 2);
            var d = Vector3.Normalize(child.rb.Velocity);
            InputHandlerTests.AssertNear(start + d * offset, child.Transform.LocalPosition);
        }
        // +120 degrees about the flight from a tilt 8 degrees below it: up and to the right; -120: up and to the left.
        Assert.True(right.rb.Velocity.X > 0f && right.rb.Velocity.Y > 0f, $"right {right.rb.Velocity}");
        Assert.True(left.rb.Velocity.X < 0f && left.rb.Velocity.Y > 0f, $"left {left.rb.Velocity}");

        // A second tap fires nothing for the family.
        Assert.False(rig.Abilities.ActivateSpecialAbilities());
        Assert.Equal(3, birds.Count);
    }

    [Fact]
    public void A_split_without_a_blue_template_is_reported_instead_of_failing()
    {
        using var rig = Rig();
        rig.Abilities.blueLevelBlockPrefab = null;
        var blue = Fly(rig, BlockType.Blue, Vector3.Zero, new Vector3(0, 0, 20));
        // The ability still counts as fired, so the tap is used up although no bird was added.
        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        Assert.Single(rig.G.Context.birds);
        Assert.True(rig.G.Logs.Has(LogType.Error, "no Blue block template"));
    }

    [Fact]
    public void The_black_bird_explodes_in_the_next_damage_step()
    {
        using var rig = Rig(r => r.G.Template(BlockType.Wood));
        var black = Fly(rig, BlockType.Black, Vector3.Zero, new Vector3(0, 0, 10));
        // Long enough not to run out during the two steps, so the 0 seen later must come from the
        // explosion.
        black.stayAliveForSeconds = 10f;
        var wood = rig.G.Place(rig.G.Templates.First(t => t.BlockType == BlockType.Wood), new Vector3(1.5f, 0, 0));
        TavolinAux.SetKinematic(wood.optionalRigidbody!, false);

        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        // The tap only arms the bird: it counts as having hit something, but the fuse event has to
        // wait for the damage step.
        Assert.True(black.hasImpacted);
        Assert.Equal(0, rig.G.Triggers.Count(nameof(TavolinTriggers.OnBirdStopFuse)));

        // The step's fuse sees 0 - dt < 0: no fuse left, the bird's time ends and its blast hits the wood.
        rig.G.Damage.FixedTick();
        Assert.Equal(0f, black.stayAliveForSeconds);
        Assert.Equal(1, rig.G.Triggers.Count(nameof(TavolinTriggers.OnBirdStopFuse)));
        var woodDamage = wood.optionalDamageComponent!;
        // The hit may show as pending damage, as lost health or as a block already switched off;
        // any of the three proves that the blast reached the wood.
        Assert.True(woodDamage.damage > 0f || woodDamage.health < woodDamage.maxHealth || !wood.SceneObject.ActiveSelf);

        // The bird's time is already 0 when this step begins, and by its end the bird must be
        // dead.
        rig.G.Damage.FixedTick();
        Assert.Equal(BirdFlightState.Dead, black.flightState);
    }
}
