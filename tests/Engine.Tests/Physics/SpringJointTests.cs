/*
 * Covers the spring joint: slack up to MaxDistance, a pull that grows with the stretch beyond it,
 * anchors worked out automatically, and release when the connected object or the joint goes away.
 * Balloon builds the usual body, a ball without gravity whose Buoyancy component adds an upward
 * force at each physics step. A test then ties it to a block, or to a point in the world when no
 * body is connected. Steady states are compared with lift or weight divided by the spring
 * constant.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Lifts its body like a balloon: a steady upward force each physics step.</summary>
public sealed class Buoyancy : Behavior
{
    public float Lift = 20f;
    Rigidbody? rb;
    /// <summary>
    /// Looked up once, so the Rigidbody has to be on the object before this component wakes;
    /// Balloon starts from a ball that already has one.
    /// </summary>
    public override void Awake() => rb = GetComponent<Rigidbody>();
    public override void FixedUpdate() => rb!.AddForce(Vector3.UnitY * Lift);
}

public class SpringJointTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    static SpringJoint Balloon(Vector3 position, float lift, float mass = 0.5f)
    {
        var rb = Scene3D.Ball("balloon", position, radius: 0.4f, mass: mass);
        rb.UseGravity = false;
        rb.Drag = 0.5f;
        rb.SceneObject.AddComponent<Buoyancy>().Lift = lift;
        var joint = rb.SceneObject.AddComponent<SpringJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.Spring = 50f;
        joint.Damper = 2f;
        return joint;
    }

    [Fact]
    public void A_weight_hangs_below_its_anchor_at_the_maximum_distance()
    {
        // Starts 1 m below the anchor, inside the slack, so it falls freely until the tether
        // tightens at 2 m.
        var weight = Scene3D.Ball("weight", new Vector3(0, 9, 0), mass: 1f);
        var joint = weight.SceneObject.AddComponent<SpringJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = new Vector3(0, 10, 0);
        joint.Spring = 1000f;
        joint.Damper = 20f;
        joint.MaxDistance = 2f;
        driver.Steps(400);
        var p = weight.Position;
        // 2 m of slack plus the stretch of 1000 N/m under 9.81 N.
        Assert.InRange(Vector3.Distance(p, new Vector3(0, 10, 0)), 2f, 2.02f);
        Assert.InRange(p.X, -0.01f, 0.01f);
        Assert.InRange(weight.Velocity.Length(), 0f, 0.05f);
        // Pushed sideways it swings on its tether without stretching it further.
        weight.Velocity = new Vector3(2, 0, 0);
        for (int i = 0; i < 100; i++)
        {
            driver.Steps(1);
            Assert.InRange(Vector3.Distance(weight.Position, new Vector3(0, 10, 0)), 1.9f, 2.1f);
        }
    }

    [Fact]
    public void A_balloon_tied_to_a_block_floats_above_it_within_the_maximum_distance()
    {
        Scene3D.Floor();
        var block = Scene3D.Box("block", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        var joint = Balloon(new Vector3(0, 2, 0), lift: 10f);
        // Anchors are local to their bodies: here the bottom of the ball (radius 0.4) and the top
        // face of the block.
        joint.Anchor = new Vector3(0, -0.4f, 0);
        joint.ConnectedBody = block;
        joint.ConnectedAnchor = new Vector3(0, 0.5f, 0);
        joint.MaxDistance = 2f;
        driver.Steps(300);
        var balloon = joint.GetComponent<Rigidbody>()!;
        float stretch = Vector3.Distance(balloon.Position + new Vector3(0, -0.4f, 0), block.Position + new Vector3(0, 0.5f, 0));
        Assert.InRange(stretch, 2f, 2.3f); // 10 N on a 50 N/m spring stretches it 0.2
        // A lift of 10 N is well under the block's weight of about 49 N, so the block stays on the
        // floor.
        Assert.InRange(block.Position.Y, 0.45f, 0.55f);
        Assert.True(balloon.Position.Y > block.Position.Y + 2f);

        // The load's object goes away: the balloon is free.
        block.SceneObject.SetActive(false);
        driver.Steps(100);
        Assert.True(balloon.Position.Y > 6f);
        block.SceneObject.SetActive(true);
    }

    [Fact]
    public void Auto_configuration_puts_the_connected_anchor_where_the_anchor_is()
    {
        var block = Scene3D.Box("block", new Vector3(3, 0, 0), Vector3.One);
        var joint = Balloon(new Vector3(0, 2, 0), lift: 0f);
        joint.AutoConfigureConnectedAnchor = true;
        joint.Anchor = new Vector3(0, -1, 0);
        joint.ConnectedBody = block;
        // The anchor sits at (0, 2, 0) + (0, -1, 0) = (0, 1, 0) in the world. Relative to the
        // block at x = 3 that is (-3, 1, 0); with no body connected the world point itself is the
        // answer.
        Assert.Equal(new Vector3(-3, 1, 0), joint.ConnectedAnchor);
        joint.ConnectedBody = null;
        Assert.Equal(new Vector3(0, 1, 0), joint.ConnectedAnchor);
    }

    [Fact]
    public void Removing_the_joint_before_the_body_lets_go_cleanly()
    {
        var block = Scene3D.Box("block", new Vector3(0, 0, 0), Vector3.One);
        block.UseGravity = false;
        var joint = Balloon(new Vector3(0, 3, 0), lift: 10f);
        joint.ConnectedBody = block;
        joint.MaxDistance = 1f;
        driver.Steps(20);
        // What the level does before returning a balloon to its pool.
        block.Sleep();
        block.WakeUp();
        // The joint goes first, while both bodies still exist, and the block after it; the balloon
        // must be rising after the steps that follow.
        EngineObject.Destroy(joint);
        EngineObject.Destroy(block.SceneObject);
        driver.Steps(20);
        var balloon = SceneObject.Find("balloon")!.GetComponent<Rigidbody>()!;
        Assert.True(balloon.Velocity.Y > 0f);
    }
}
