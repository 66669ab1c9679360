/*
 * Checks how contacts use physics materials, and what cloning, an engine reset and a late-added
 * body do to the simulation. xUnit builds a new class instance for each test case, so each case
 * gets its own HeadlessDriver and disposes it at the end. Tests build objects, advance them with
 * driver.Steps, then read bodies, callbacks or raycasts. Gravity and the other settings on
 * Engine.Physics are static, and a new driver puts them back to their defaults, so a test changes
 * them only once its driver exists.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class MaterialTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    /// <summary>
    /// The floor's combine rule stays at its default, so the ball's Maximum or Minimum has to win
    /// over it: from 1 and 0, Maximum gives 1 and Minimum gives 0. A last value of 0 means that no
    /// rebound is allowed.
    /// </summary>
    public static TheoryData<float, PhysicsMaterialCombine, float, float> Bounces => new()
    {
        // ball bounciness, its combine rule, floor bounciness, rebound height range low end
        { 0f, PhysicsMaterialCombine.Average, 0f, 0f },
        { 1f, PhysicsMaterialCombine.Maximum, 0f, 1.5f },
        { 1f, PhysicsMaterialCombine.Average, 1f, 1.5f },
        { 1f, PhysicsMaterialCombine.Minimum, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void Bounciness_combines_by_the_stronger_rule(float ball, PhysicsMaterialCombine rule, float floor, float minRebound)
    {
        var f = Scene3D.Floor();
        f.SharedMaterial = new PhysicsMaterial { Bounciness = floor };
        var rb = Scene3D.Ball("ball", new Vector3(0, 2.5f, 0));
        rb.GetComponent<SphereCollider>()!.SharedMaterial = new PhysicsMaterial { Bounciness = ball, BounceCombine = rule };
        // The centre falls 2 units, from 2.5 to its resting height of 0.5. At 9.81 and 0.02 s a
        // step that takes about 32 steps, so the 60 steps sampled next hold the top of the first
        // rebound but not the drop.
        driver.Steps(40); // down and (perhaps) up again
        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            driver.Steps(1);
            top = MathF.Max(top, rb.Position.Y);
        }
        // A row with 1.5 asks for a top above 2.0 after a drop from 2.5; a row with 0 keeps the
        // centre below 0.7, close to its resting height.
        if (minRebound > 0f) Assert.True(top > 0.5f + minRebound, $"rebound to {top}");
        else Assert.True(top < 0.7f, $"rebound to {top}");
    }

    [Fact]
    public void Friction_follows_a_material_swapped_while_sliding()
    {
        Engine.Physics.Gravity = new Vector3(0, -10, 0);
        var floor = Scene3D.Floor();
        floor.SharedMaterial = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        var box = Scene3D.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        driver.Steps(5);
        box.Velocity = new Vector3(3, 0, 0);
        driver.Steps(25);
        Assert.InRange(box.Velocity.X, 2.9f, 3.01f);
        // Material is the floor's own copy, and the contact must pick up these writes while the
        // box slides. With friction 1 and gravity 10 the box loses 0.2 per step of 0.02 s, so its
        // speed of 3 is gone after about 15 of the 25 steps.
        floor.Material.DynamicFriction = 1f;
        floor.Material.StaticFriction = 1f;
        floor.Material.FrictionCombine = PhysicsMaterialCombine.Maximum;
        driver.Steps(25);
        Assert.InRange(box.Velocity.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Material_gives_a_collider_its_own_copy()
    {
        var shared = new PhysicsMaterial("ice") { DynamicFriction = 0.05f };
        var a = Scene3D.Floor("a");
        var b = Scene3D.Floor("b", y: 10);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material replaces a's SharedMaterial with a copy, and later reads return that
        // same copy, so the write reaches neither the shared material nor b.
        a.Material.DynamicFriction = 0.9f;
        Assert.Equal(0.05f, shared.DynamicFriction);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.SharedMaterial);
    }
}

public class CloneAndLifecycleTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    sealed class Switch : Behavior
    {
        public int Hits;
        public override void OnCollisionEnter(Collision collision) => Hits++;
    }

    [Fact]
    public void Instantiated_copies_carry_their_physics_settings_and_references()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var template = SceneObject.CreateTemplate("balloon");
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        rb.IsKinematic = true;
        rb.CenterOfMass = new Vector3(0, 1, 0);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var load = new SceneObject("load", template.Transform);
        load.Transform.LocalPosition = new Vector3(0, -3, 0);
        var loadBody = load.AddComponent<Rigidbody>();
        load.AddComponent<SphereCollider>();
        var joint = template.AddComponent<SpringJoint>();
        // The joint points at a body inside the template's own hierarchy, so a plain copy of the
        // reference would tie the clone to the template's load.
        joint.ConnectedBody = loadBody;
        joint.MaxDistance = 1.5f;

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, crb.Mass);
        Assert.True(crb.IsKinematic);
        Assert.Equal(new Vector3(0, 1, 0), crb.CenterOfMass);
        Assert.Equal(RigidbodyInterpolation.Interpolate, crb.Interpolation);
        var cbox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 2, 2), cbox.Size);
        Assert.True(cbox.IsTrigger);
        var cjoint = copy.GetComponent<SpringJoint>()!;
        Assert.Same(copy.Transform.Find("load")!.SceneObject.GetComponent<Rigidbody>(), cjoint.ConnectedBody);
        Assert.Equal(1.5f, cjoint.MaxDistance);
        // The template itself never entered the simulation; the copy did.
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        // No step has run since the copy was made, so the query itself has to see it. The box is a
        // trigger and is hit because QueriesHitTriggers is true by default.
        Assert.Same(cbox, hit.Collider);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Contact_callbacks_reach_disabled_behaviours_so_they_can_wake_up()
    {
        Scene3D.Floor();
        var ball = Scene3D.Ball("ball", new Vector3(0, 1, 0));
        var sw = ball.SceneObject.AddComponent<Switch>();
        // Switched off before the first step, so the landing comes while the behaviour is
        // disabled. A count of exactly 1 also shows that resting on the floor for the remaining
        // steps adds no second enter.
        sw.Enabled = false;
        driver.Steps(50);
        Assert.Equal(1, sw.Hits);
    }

    [Fact]
    public void Resetting_the_engine_restores_gravity_layers_and_trigger_setting()
    {
        Engine.Physics.Gravity = new Vector3(0, -30, 0);
        Engine.Physics.IgnoreLayerCollision(3, 4);
        Engine.Physics.QueriesHitTriggers = false;
        Scene3D.Floor();
        driver.Steps(2);
        // The constructor does the reset, while the outer driver is still undisposed. The raycast
        // below would hit the floor if the old scene had survived.
        using (new HeadlessDriver())
        {
            Assert.Equal(new Vector3(0, -9.81f, 0), Engine.Physics.Gravity);
            Assert.False(Engine.Physics.GetIgnoreLayerCollision(3, 4));
            Assert.True(Engine.Physics.QueriesHitTriggers);
            Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        }
    }

    [Fact]
    public void Adding_a_rigid_body_under_static_colliders_takes_them_over()
    {
        var o = new SceneObject("crate");
        o.Transform.Position = new Vector3(0, 5, 0);
        var child = new SceneObject("part", o.Transform);
        var c = child.AddComponent<BoxCollider>();
        // Brings the collider into the world without a step, so that the body added below has to
        // take over a collider already there.
        Engine.Physics.SyncTransforms();
        Assert.Null(c.AttachedRigidbody);
        var rb = o.AddComponent<Rigidbody>();
        Assert.Same(rb, c.AttachedRigidbody);
        driver.Steps(10);
        Assert.True(o.Transform.Position.Y < 4.9f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // One step runs before the check so that the destruction has taken effect. The height is
        // read after that step, so motion during it does not count, and the exact comparison then
        // holds because a collider without a body is not moved.
        EngineObject.Destroy(rb);
        driver.Steps(1);
        Assert.Null(c.AttachedRigidbody);
        var y = o.Transform.Position.Y;
        driver.Steps(10);
        Assert.Equal(y, o.Transform.Position.Y);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Null(hit.Rigidbody);
    }
}
