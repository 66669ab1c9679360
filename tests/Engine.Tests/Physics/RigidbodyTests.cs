/*
 * Checks how a rigid body responds to forces, settings and transform moves by stepping a headless
 * engine and reading back position and velocity. xUnit builds a new instance for each test case,
 * so the driver is created and the engine-wide gravity zeroed before it, and the driver is
 * disposed after it. Many tests start from FreeBox, change a setting or push it, advance in steps
 * of 0.02 s and compare with a value worked out by hand. Those that need weight set gravity again
 * themselves.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class RigidbodyTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public RigidbodyTests() => Engine.Physics.Gravity = Vector3.Zero;

    public void Dispose() => driver.Dispose();

    /// <summary>A 2 kg box in empty space, no gravity, no drag.</summary>
    static Rigidbody FreeBox()
    {
        var rb = Scene3D.Box("box", Vector3.Zero, Vector3.One, mass: 2f);
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Force and Acceleration are spread over the step, Force and Impulse are divided by the mass:
    /// 1 × 0.02 / 2 = 0.01, 1 × 0.02 = 0.02, 1 / 2 = 0.5, and 1 unchanged.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // force (1, 0, 0) for one 0.02 s step on 2 kg
        { ForceMode.Force, 0.01f },
        { ForceMode.Acceleration, 0.02f },
        { ForceMode.Impulse, 0.5f },
        { ForceMode.VelocityChange, 1f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_as_expected(ForceMode mode, float expected)
    {
        var rb = FreeBox();
        driver.Steps(1);
        rb.AddForce(Vector3.UnitX, mode);
        driver.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A force counts for one step only. Were it kept, this second step would double the first
        // row from 0.01 to 0.02.
        driver.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Torque_modes_change_angular_velocity_as_expected(ForceMode mode, float forMassTwo)
    {
        var rb = FreeBox();
        driver.Steps(1);
        // Unit cube of 2 kg: inertia 2/6 about every axis.
        float inertia = 2f / 6f;
        rb.AddTorque(new Vector3(0, 0.1f, 0), mode);
        driver.Steps(1);
        // Same pattern as the linear table, with inertia in place of mass: 0.006, 0.002, 0.3 and
        // 0.1 rad/s for the torque of 0.1.
        float expected = mode switch
        {
            ForceMode.Force => 0.1f * 0.02f / inertia,
            ForceMode.Acceleration => 0.1f * 0.02f,
            ForceMode.Impulse => 0.1f / inertia,
            _ => 0.1f,
        };
        Assert.Equal(expected, rb.AngularVelocity.Y, 4);
        Assert.True(forMassTwo > 0f);
    }

    [Fact]
    public void Force_at_a_position_pushes_and_turns()
    {
        var rb = FreeBox();
        driver.Steps(1);
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.Equal(0.5f, rb.Velocity.Z, 4);
        // torque r × F = (0.5,0,0) × (0,0,1) = (0,-0.5,0), over inertia 1/3
        Assert.Equal(-1.5f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void A_velocity_set_while_kinematic_survives_the_switch_to_dynamic()
    {
        var rb = FreeBox();
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(3, 0, 0);
        // The kinematic body stores the velocity but does not travel by it, so 0.1 s at 3 m/s
        // leaves it in place.
        driver.Steps(5);
        Assert.Equal(0f, rb.Position.X, 5);
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        rb.IsKinematic = false;
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        driver.Steps(5);
        Assert.Equal(0.3f, rb.Position.X, 3);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_travel_with_move_position_pushing_dynamic_ones()
    {
        Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);
        Scene3D.Floor();
        var pusher = Scene3D.Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        pusher.IsKinematic = true;
        pusher.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        var crate = Scene3D.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        driver.Steps(5);
        Assert.Equal(-2f, pusher.Position.X, 4);
        for (int i = 0; i < 50; i++)
        {
            // The target is relative to the current position, so each move is followed by a step
            // that carries it out. Fifty moves of 0.04 cover the 2 m from -2 to 0.
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0, 0));
            driver.Steps(1);
        }
        Assert.Equal(0f, pusher.Position.X, 3);
        Assert.Equal(0.5f, pusher.Position.Y, 4);
        // The pusher's front face ends at 0.5, so a crate reaching half a metre to each side of
        // its centre has to be near 1 or beyond; 0.9 leaves room for contact tolerance.
        Assert.True(crate.Position.X > 0.9f, $"crate at {crate.Position.X}");
    }

    [Fact]
    public void Centre_of_mass_is_kept_away_from_the_origin()
    {
        var o = new SceneObject("lopsided");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var rb = o.AddComponent<Rigidbody>();
        rb.AngularDrag = 0f;
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        rb.CenterOfMass = new Vector3(0, 1, 0);
        driver.Steps(1);
        // The centre is given in the body's own space: 5 + 1 = 6 in the world. Moving it must not
        // move the body's origin.
        Assert.Equal(new Vector3(0, 6, 0), rb.WorldCenterOfMass);
        Assert.Equal(new Vector3(0, 5, 0), rb.Position);
        // Spun about its centre of mass the origin circles around it.
        rb.AngularVelocity = new Vector3(0, 0, MathF.PI);
        // One second at π rad/s is half a turn, which takes the origin from 1 below the centre at
        // 6 to 1 above it, at 7.
        driver.Steps(50);
        Assert.Equal(new Vector3(0, 6, 0).Y, rb.WorldCenterOfMass.Y, 3);
        Assert.Equal(7f, o.Transform.Position.Y, 2);
        Assert.Equal(0f, o.Transform.Position.X, 2);
        rb.ResetCenterOfMass();
        driver.Steps(1);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
    }

    [Fact]
    public void The_automatic_centre_of_mass_follows_the_colliders()
    {
        var o = new SceneObject("offset");
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        var rb = o.AddComponent<Rigidbody>();
        Engine.Physics.SyncTransforms();
        Assert.Equal(new Vector3(0, 0.5f, 0), rb.CenterOfMass);
    }

    [Fact]
    public void Mass_is_set_never_derived_from_the_shape()
    {
        var big = Scene3D.Box("big", Vector3.Zero, new Vector3(4, 4, 4), mass: 3f);
        var small = Scene3D.Box("small", new Vector3(10, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), mass: 3f);
        driver.Steps(1);
        big.AddForce(Vector3.UnitX * 3f, ForceMode.Impulse);
        small.AddForce(Vector3.UnitX * 3f, ForceMode.Impulse);
        Assert.Equal(1f, big.Velocity.X, 5);
        Assert.Equal(1f, small.Velocity.X, 5);
    }

    [Fact]
    public void Sleep_wake_and_gravity_switch()
    {
        Engine.Physics.Gravity = new Vector3(0, -10, 0);
        var rb = FreeBox();
        driver.Steps(3);
        Assert.False(rb.IsSleeping());
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        driver.Steps(1);
        var y = rb.Position.Y;
        driver.Steps(10);
        Assert.True(rb.IsSleeping());
        // Exact equality is meant: a sleeping body is not moved at all, even with gravity on.
        Assert.Equal(y, rb.Position.Y);
        rb.Sleep();
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
        driver.Steps(10);
        // From rest, 0.2 s under 10 m/s² is a fall of about 0.2 m, twice what is asked.
        Assert.True(rb.Position.Y < y - 0.1f);
        rb.UseGravity = false;
        var v = rb.Velocity;
        driver.Steps(5);
        Assert.Equal(v.Y, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Drag_and_maximum_angular_velocity()
    {
        var rb = FreeBox();
        rb.Drag = 1f;
        rb.MaxAngularVelocity = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        // Far above the limit of 2 and with no angular drag, so the spin must be cut to the limit
        // and then stay there.
        rb.AngularVelocity = new Vector3(0, 50, 0);
        driver.Steps(50); // one second
        Assert.InRange(rb.Velocity.X, 3.3f, 4f); // 10 / 1.02^50
        Assert.InRange(rb.AngularVelocity.Length(), 1.9f, 2.001f);
    }

    [Fact]
    public void The_maximum_depenetration_velocity_holds_how_fast_overlaps_are_pushed_out()
    {
        Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);
        Scene3D.Floor();
        // Both sunk 0.3 into the floor.
        var held = Scene3D.Box("held", new Vector3(0, 0.2f, 0), Vector3.One);
        held.MaxDepenetrationVelocity = 0f;
        var slow = Scene3D.Box("slow", new Vector3(3, 0.2f, 0), Vector3.One);
        slow.MaxDepenetrationVelocity = 0.5f;
        var free = Scene3D.Box("free", new Vector3(6, 0.2f, 0), Vector3.One);
        // The boxes rest at height 0.5 and start at 0.2. In 0.2 s a limit of 0.5 m/s allows 0.1 m,
        // hence about 0.3 at most for the slow one, while a limit of zero leaves the held one
        // where it is.
        driver.Steps(10); // 0.2 s
        Assert.InRange(held.Position.Y, 0.19f, 0.21f);
        Assert.InRange(slow.Position.Y, 0.2f, 0.31f);
        Assert.InRange(free.Position.Y, 0.45f, 0.51f);
        held.MaxDepenetrationVelocity = 1e32f;
        driver.Steps(20);
        Assert.InRange(held.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void Game_code_moving_the_transform_teleports_the_body()
    {
        var rb = FreeBox();
        rb.Velocity = new Vector3(1, 0, 0);
        driver.Steps(2);
        rb.Transform.Position = new Vector3(20, 0, 0);
        driver.Steps(1);
        // The body goes on from the assigned place, 20 + 1 × 0.02, and keeps its velocity.
        Assert.Equal(20.02f, rb.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Interpolation_shows_a_pose_between_the_last_two_steps()
    {
        var rb = FreeBox();
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1, 0, 0);
        // The body is now at 0.06 and was at 0.04 one step earlier; the transform is shown between
        // those two.
        driver.Steps(3);
        // Half a step more: no new step, the shown pose moves on half of the last step.
        driver.Frame(0.01f);
        Assert.Equal(0.06f, rb.Position.X, 4);
        Assert.Equal(0.05f, rb.Transform.Position.X, 3);
        // The two halves add up to a full step: the body moves to 0.08 and the transform reaches
        // 0.06, the start of the new interval.
        driver.Frame(0.01f);
        Assert.Equal(0.08f, rb.Position.X, 4);
        Assert.Equal(0.06f, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void Disabled_and_reenabled_bodies_start_again_at_rest()
    {
        var rb = FreeBox();
        rb.Velocity = Vector3.UnitX;
        driver.Steps(1);
        rb.SceneObject.SetActive(false);
        Assert.True(rb.IsSleeping());
        rb.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.Velocity = Vector3.UnitY;
        driver.Steps(1);
        Assert.Equal(Vector3.UnitY, rb.Velocity);
    }
}
