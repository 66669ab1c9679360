/*
 * Runs fans, balloons and air drag in the physics world and checks how the bodies move. Templates
 * are registered through the callback of Rig before the scene is built; blocks are then placed,
 * made dynamic and stepped with rig.Frame(Step), where a frame lasts as long as a physics step.
 * Gravity is set by each test: off where a push or drag is measured alone, strong where the
 * balloon has to carry a load.
 */
using System.Numerics;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Slingshot;

/// <summary>What the environment's pushes do to bodies in the physics world.</summary>
public class EnvironmentForceTests
{
    /// <summary>
    /// Used both as the fixed time step and as the length of a frame, so the expected values can be
    /// worked out per step.
    /// </summary>
    const float Step = 0.02f;

    static SlingshotRig Rig(Action<GameplayRig> templates)
    {
        var rig = new SlingshotRig();
        templates(rig.G);
        rig.Build();
        rig.Playing = false;
        rig.EnvironmentOn = true;
        Time.FixedDeltaTime = Step;
        return rig;
    }

    /// <summary>
    /// A kinematic body ignores forces, so a placed block has to be freed before wind, gravity or a
    /// joint can move it.
    /// </summary>
    static void Dynamic(TavolinComponentLevelBlock block) => TavolinAux.SetKinematic(block.optionalRigidbody!, false);

    [Fact]
    public void A_fan_blows_a_body_in_its_volume_along_its_wind()
    {
        // Filled in by the callback, which Rig runs before it returns, so both are set by the time
        // Place needs them.
        TavolinComponentLevelBlock fanTemplate = null!, windTemplate = null!;
        using var rig = Rig(g =>
        {
            fanTemplate = g.FanTemplate();
            windTemplate = EnvironmentFixture.WindTemplate(g, 1, Vector3.Zero);
        });
        // Without gravity any velocity must come from the fan.
        Physics.Gravity = Vector3.Zero;
        var fan = rig.G.Place(fanTemplate, Vector3.Zero).optionalFanComponent!;
        fan.speedVariationAmplitude = 0f; // no gusts: a steady wind
        var block = rig.G.Place(windTemplate, new Vector3(0f, 0f, 0.85f));
        Dynamic(block);
        block.optionalRigidbody!.WakeUp();
        var body = block.optionalRigidbody!;

        // The volume notices the block (queued after a step), and the next step's wind pushes it.
        var queue = fan.windVortex.windVortexImpactQueue!;
        Assert.True(rig.G.Driver.RunUntil(() => queue.Size > 0, 10));
        // Being noticed is not yet a push: the block waits in the queue, still at rest, until the
        // next step.
        Assert.Equal(Vector3.Zero, body.Velocity);
        rig.Frame(Step);
        Assert.Equal(1, block.optionalWindComponent!.activeWindPoints);

        // Near the axis: pushed through its origin by wind × falloff, for one step, plus the fan's drag.
        float falloff = 1f - 0.85f / fan.range;
        // The wind fades in a straight line, from full strength at the fan to nothing at its
        // range; half way out the falloff is 0.5.
        float force = fan.speed * falloff * Step * 90f;
        // The drag grows with the square of the force but never exceeds the force itself. It goes
        // into the velocity as it is, whereas the push is divided by the mass and multiplied by
        // the step.
        float drag = MathF.Min(force * force * rig.G.Physics.fanAirDragMul, force);
        float expected = drag + force / body.Mass * Step;
        Assert.Equal(expected, body.Velocity.Z, expected * 0.02f);
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.True(body.AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void A_block_far_off_the_axis_is_also_pushed_outward()
    {
        TavolinComponentLevelBlock fanTemplate = null!, windTemplate = null!;
        using var rig = Rig(g =>
        {
            fanTemplate = g.FanTemplate();
            windTemplate = EnvironmentFixture.WindTemplate(g, 1, Vector3.Zero);
        });
        Physics.Gravity = Vector3.Zero;
        var fan = rig.G.Place(fanTemplate, Vector3.Zero).optionalFanComponent!;
        fan.speedVariationAmplitude = 0f;
        // Placed 1.5 to the side and just 0.5 in front, so an outward push shows as a positive X.
        var block = rig.G.Place(windTemplate, new Vector3(1.5f, 0f, 0.5f));
        Dynamic(block);
        block.optionalRigidbody!.WakeUp();
        rig.Frames(4, Step);
        var v = block.optionalRigidbody!.Velocity;
        Assert.True(v.Z > 0f && v.X > 0f, $"velocity {v}");
    }

    [Fact]
    public void A_balloon_holds_its_block_up_while_a_free_block_falls()
    {
        TavolinComponentLevelBlock balloonTemplate = null!, wood = null!;
        using var rig = Rig(g =>
        {
            balloonTemplate = g.BalloonTemplate();
            wood = g.Template(BlockType.Wood, boxSize: new Vector3(0.5f));
        });
        // In 50 steps of 0.02, one second, a free block falls about 0.5 × 30 × 1² = 15 units, well
        // past the 10 asked for below.
        Physics.Gravity = new Vector3(0f, -30f, 0f);
        var balloonBlock = rig.G.Place(balloonTemplate, new Vector3(0f, 6f, 0f));
        var balloon = balloonBlock.optionalBalloonComponent!;
        var tied = rig.G.Place(wood, new Vector3(0f, 4f, 0f));
        var free = rig.G.Place(wood, new Vector3(3f, 4f, 0f));
        foreach (var b in new[] { balloonBlock, tied, free }) Dynamic(b);
        var joint = balloon.joint;
        joint.ConnectedBody = tied.optionalRigidbody;
        // The rope runs from the balloon's underside at 6 - 0.5 = 5.5 to the top of the block at 4
        // + 0.25 = 4.25. The gap of 1.25 equals MaxDistance, so it starts just taut and the load
        // does not drop before it is held.
        joint.Anchor = new Vector3(0f, -0.5f, 0f);
        joint.ConnectedAnchor = new Vector3(0f, 0.25f, 0f);
        joint.MaxDistance = 1.25f;

        for (int i = 0; i < 50; i++)
        {
            rig.Frame(Step);
            // Checked at each step, so that an unstable joint is caught where it breaks down and
            // not at the end.
            Assert.True(float.IsFinite(balloonBlock.Transform.Position.Y));
        }
        Assert.True(free.Transform.Position.Y < 4f - 10f, $"free block at {free.Transform.Position}");
        Assert.True(tied.Transform.Position.Y > 4f - 0.5f, $"tied block at {tied.Transform.Position}");
        Assert.True(balloonBlock.Transform.Position.Y > tied.Transform.Position.Y, "the balloon floats above its load");
        Assert.Equal(EnvironmentPhysicsHandler.ROPE_STEPS, balloon.rope!.PositionCount);
    }

    [Fact]
    public void A_flying_bird_feels_drag_and_turns_its_beak_into_the_flight_until_it_hits()
    {
        TavolinComponentLevelBlock red = null!;
        using var rig = Rig(g => red = g.BirdTemplate(BlockType.Red));
        Physics.Gravity = Vector3.Zero;
        var bird = rig.G.Launch(red, Vector3.Zero);
        bird.rb.Velocity = new Vector3(0f, 0f, 50f);
        bird.Transform.Rotation = MathX.Euler(0f, 60f, 0f); // beak 60 degrees off the flight

        rig.Frame(Step);
        float speed = bird.rb.Velocity.Length();
        Assert.True(speed < 50f && speed > 49f, $"speed {speed}");
        float before = MathX.Angle(bird.Transform.Forward, bird.rb.Velocity);
        // The smallest angle over the steps is kept, because the beak may swing past the flight
        // and the last angle alone would not show how close it came.
        float least = before;
        for (int i = 0; i < 15; i++)
        {
            rig.Frame(Step);
            least = MathF.Min(least, MathX.Angle(bird.Transform.Forward, bird.rb.Velocity));
        }
        Assert.True(least < 5f, $"the beak came no closer than {least} degrees to the flight");

        bird.hasImpacted = true;
        bird.Transform.Rotation = MathX.Euler(0f, 60f, 0f);
        // The spin left from the steering has to go, or the bird would keep turning. With it at
        // zero, an angle still at 60 degrees after ten steps shows that steering ends with the
        // impact.
        bird.rb.AngularVelocity = Vector3.Zero;
        rig.Frames(10, Step);
        Assert.Equal(60f, MathX.Angle(bird.Transform.Forward, bird.rb.Velocity), 1);
    }
}
