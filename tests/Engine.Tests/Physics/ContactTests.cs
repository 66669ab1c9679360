/*
 * Tests collision callbacks, trigger callbacks and ray queries on small scenes advanced in fixed
 * steps of 0.02 s. Tests of callbacks put a ContactRecorder on the objects, run steps and then
 * read its entries: a kind, the partner's name and the step number, counted from 1. Collisions are
 * recorded as enter, stay and exit, triggers as tenter, tstay and texit. Since callbacks come only
 * while steps run, a change made between two Steps calls shows up in the entries of the next step.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ContactTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(8f)]
    public void Collision_enter_impulse_matches_momentum_change(float height)
    {
        Scene3D.Floor();
        var ball = Scene3D.Ball("ball", new Vector3(0, 0.5f + height, 0), mass: 2f);
        var rec = ball.SceneObject.AddComponent<ContactRecorder>();
        Vector3 before = default;
        bool hit = false;
        // Steps singly, so that before holds the velocity going into the very step that reports
        // the hit. The limit of 500 steps is 10 s of simulated time.
        for (int i = 0; i < 500 && !hit; i++)
        {
            before = ball.Velocity;
            driver.Steps(1);
            hit = rec.Of("enter").Count > 0;
        }
        Assert.True(hit);
        var enter = rec.Of("enter")[0];
        // Impulse is mass times change of velocity: a 2 kg ball going from -6 to 0 needs 12.
        float expected = 2f * (ball.Velocity.Y - before.Y);
        Assert.Equal("floor", enter.Other);
        // Gravity still pulls during the step, so the floor may have to give more than the net
        // change; the extra 0.5 on the upper side leaves room for that. An expected 12 accepts
        // 10.2 to 14.3.
        Assert.InRange(enter.Impulse.Length(), expected * 0.85f, expected * 1.15f + 0.5f);
        Assert.True(enter.Impulse.Y > 0f, "the floor pushes the ball up");
        Assert.True(enter.Contacts >= 1);
        Assert.InRange(enter.Point.Y, -0.1f, 0.1f);
        Assert.True(enter.Normal.Y > 0.9f, "normal points from the floor towards the ball");
        // The velocity is the partner's as seen from the ball: a still floor seen from a falling
        // ball moves up.
        Assert.True(enter.RelativeVelocity.Y > 0f, "the floor comes at the ball from below");
    }

    [Fact]
    public void Impulses_grow_with_drop_height()
    {
        Scene3D.Floor();
        var heights = new[] { 0.5f, 2f, 8f };
        var recs = new List<ContactRecorder>();
        for (int i = 0; i < heights.Length; i++)
        {
            // Set 5 apart along x, so that the balls do not meet each other.
            var b = Scene3D.Ball("b" + i, new Vector3(i * 5f, 0.5f + heights[i], 0));
            recs.Add(b.SceneObject.AddComponent<ContactRecorder>());
        }
        driver.Steps(150);
        // Takes the first enter of each ball, so that bounces do not count. The index fails if a
        // ball has not landed within the 150 steps, 3 s.
        var impulses = recs.Select(r => r.Of("enter")[0].Impulse.Length()).ToArray();
        Assert.True(impulses[0] < impulses[1] && impulses[1] < impulses[2], string.Join(", ", impulses));
    }
}

public class ContactSequenceTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    [Fact]
    public void Enter_stay_exit_arrive_in_their_steps_on_both_sides()
    {
        var floor = Scene3D.Floor();
        var floorRec = floor.SceneObject.AddComponent<ContactRecorder>();
        // Slightly sunk in: the pair exists from the first step.
        var box = Scene3D.Box("box", new Vector3(0, 0.49f, 0), Vector3.One);
        var rec = box.SceneObject.AddComponent<ContactRecorder>();

        driver.Steps(3);
        // Summary writes each entry as kind:partner@step, in order and separated by spaces.
        Assert.Equal("enter:floor@1 stay:floor@2 stay:floor@3", rec.Summary());
        Assert.Equal("enter:box@1 stay:box@2 stay:box@3", floorRec.Summary());

        // Thrown up and away: the pair ends in the step the contact breaks.
        box.Velocity = new Vector3(0, 20, 0);
        driver.Steps(3);
        Assert.Equal("exit", rec.Entries[^1].Kind);
        // Of the three steps run since the throw, the first, step 4, brings the exit, and nothing
        // is recorded after it.
        Assert.Equal(4, rec.Entries[^1].Step);
        Assert.Equal(0, rec.Entries[^1].Contacts);
        Assert.Equal("exit:box@4", floorRec.Summary(e => e.Kind == "exit"));
        Assert.Equal(rec.Entries.Count, rec.Summary().Split(' ').Length);
    }

    [Fact]
    public void Sleeping_bodies_get_no_stay()
    {
        Scene3D.Floor();
        var box = Scene3D.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rec = box.SceneObject.AddComponent<ContactRecorder>();
        // Runs up to 400 steps and returns whether the condition came true, so a box that never
        // falls asleep fails here.
        Assert.True(driver.RunUntil(() => box.IsSleeping(), 400));
        int count = rec.Entries.Count;
        driver.Steps(20);
        // Sleep silences the pair without ending it: 20 more steps add neither a stay nor an exit.
        Assert.Equal(count, rec.Entries.Count);
        Assert.DoesNotContain(rec.Entries, e => e.Kind == "exit");
    }

    [Fact]
    public void Child_colliders_compose_one_body_and_report_to_body_and_child()
    {
        Scene3D.Floor();
        var root = new SceneObject("dumbbell");
        root.Transform.Position = new Vector3(0, 2, 0);
        // The only Rigidbody: the children have colliders but no body of their own, so theirs
        // become parts of this one.
        var rb = root.AddComponent<Rigidbody>();
        var rootRec = root.AddComponent<ContactRecorder>();
        var left = new SceneObject("left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<SphereCollider>();
        var leftRec = left.AddComponent<ContactRecorder>();
        var right = new SceneObject("right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>();

        driver.Steps(100);
        Assert.Same(rb, left.GetComponent<Collider>()!.AttachedRigidbody);
        // It lies on both spheres, level, the body's origin between them.
        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(left.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(right.Transform.Position.Y, 0.45f, 0.55f);
        // The root hears of both spheres, one enter for each, while the left child hears only of
        // its own.
        Assert.Equal(2, rootRec.Of("enter").Count);
        Assert.Single(leftRec.Of("enter"));
    }

    [Fact]
    public void A_disabled_collider_leaves_at_once_and_its_partner_gets_exit_next_step()
    {
        Scene3D.Floor();
        var box = Scene3D.Box("box", new Vector3(0, 0.49f, 0), Vector3.One);
        var rec = box.SceneObject.AddComponent<ContactRecorder>();
        driver.Steps(2);
        var floorCollider = SceneObject.Find("floor")!.GetComponent<BoxCollider>()!;
        floorCollider.Enabled = false;
        // No step has run since the collider was disabled, so the query has to reflect the change
        // immediately, whereas the exit waits for step 3.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, -0.2f, 3), Vector3.UnitZ * -1, 10f));
        driver.Steps(1);
        Assert.Equal("exit:floor@3", rec.Summary(e => e.Kind == "exit"));
        driver.Steps(10);
        Assert.True(box.Position.Y < 0.4f, "nothing holds the box up any more");
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        Scene3D.Floor();
        var box = Scene3D.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        box.SceneObject.Layer = 8;
        Engine.Physics.IgnoreLayerCollision(8, 0);
        // Set as (8, 0) and read as (0, 8): the order of the two layers makes no difference.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(0, 8));
        driver.Steps(30);
        Assert.True(box.Position.Y < -1f);
        // The ignore setting is static, not part of the scene, so it is switched back for later
        // tests.
        Engine.Physics.IgnoreLayerCollision(8, 0, false);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(8, 0));
    }

    [Fact]
    public void Callbacks_may_destroy_what_they_hit()
    {
        Scene3D.Floor();
        var a = Scene3D.Ball("a", new Vector3(0, 1, 0));
        var b = Scene3D.Ball("b", new Vector3(3, 1, 0));
        var rec = a.SceneObject.AddComponent<ContactRecorder>();
        // Destroys both sides of the contact from inside the callback that reports it, while the
        // step's events are being delivered.
        rec.OnEnter = (r, c) => { EngineObject.Destroy(r.SceneObject); EngineObject.Destroy(c.Collider!.SceneObject); };
        b.SceneObject.AddComponent<ContactRecorder>();
        driver.Steps(60);
        Assert.False(a.IsAlive);
        // A destroyed floor may no longer be found at all, so null passes as well as a dead
        // object.
        Assert.False(SceneObject.Find("floor")?.IsAlive ?? false);
        Assert.True(b.Position.Y < 0f, "the floor is gone for the other ball too");
    }
}

public class TriggerTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    /// <summary>
    /// Makes a box trigger with no Rigidbody, so it stays put unless a test moves it.
    /// </summary>
    static BoxCollider Volume(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void Trigger_enter_stay_exit_every_step_while_overlapping_and_nothing_is_pushed()
    {
        var volume = Volume("volume", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var vrec = volume.SceneObject.AddComponent<ContactRecorder>();
        var ball = Scene3D.Ball("ball", new Vector3(0, 1.6f, 0), radius: 0.5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, -5, 0); // 0.1 per step
        var rec = ball.SceneObject.AddComponent<ContactRecorder>();

        // At 0.1 per step, 60 steps take the ball from 1.6 to -4.4, well past the volume.
        driver.Steps(60);
        var kinds = rec.Entries.Select(e => e.Kind).ToList();
        Assert.Equal("tenter", kinds[0]);
        Assert.Equal("texit", kinds[^1]);
        // The first and last entries are checked above, so both are left out here.
        Assert.All(kinds.Skip(1).Take(kinds.Count - 2), k => Assert.Equal("tstay", k));
        // In while the sphere reaches into the box: from y 1.5 down to -1.5, 0.1 per step.
        Assert.InRange(kinds.Count, 29, 33);
        // With the partner names made equal, both sides must hold the same kinds in the same
        // steps.
        Assert.Equal(rec.Summary().Replace("volume", "x"), vrec.Summary().Replace("ball", "x"));
        Assert.Equal(-5f, ball.Velocity.Y, 3);
        Assert.Empty(rec.Of("enter"));
    }

    [Fact]
    public void Triggers_see_kinematic_and_sleeping_bodies_but_not_static_ones()
    {
        Scene3D.Floor();
        var volume = Volume("volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var vrec = volume.SceneObject.AddComponent<ContactRecorder>();
        var resting = Scene3D.Box("resting", new Vector3(0, 0.5f, 0), Vector3.One);
        var kin = Scene3D.Box("kinematic", new Vector3(1.5f, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        kin.IsKinematic = true;
        // Has a collider but no Rigidbody, which is what makes it static.
        var staticBox = new SceneObject("static");
        staticBox.Transform.Position = new Vector3(-1.5f, 1, 0);
        staticBox.AddComponent<BoxCollider>();

        Assert.True(driver.RunUntil(() => resting.IsSleeping(), 400));
        // Drops what was recorded while the box settled; only steps with the box asleep count from
        // here.
        vrec.Entries.Clear();
        driver.Steps(3);
        Assert.Equal("tstay:kinematic@S tstay:resting@S", Normalise(vrec, "tstay"));
        Assert.DoesNotContain(vrec.Entries, e => e.Other == "static" || e.Other == "floor");
    }

    /// <summary>
    /// Reduces the entries to a sorted set of partners, with a plain S in place of the step number.
    /// Three steps with two bodies give six entries but two words, whatever the order of the
    /// callbacks.
    /// </summary>
    static string Normalise(ContactRecorder r, string kind) =>
        string.Join(" ", r.Of(kind).Select(e => $"{e.Kind}:{e.Other}@S").Distinct().OrderBy(s => s));

    [Fact]
    public void A_trigger_moved_off_a_sleeping_body_ends_the_overlap()
    {
        Scene3D.Floor();
        var volume = Volume("volume", new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var box = Scene3D.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rec = box.SceneObject.AddComponent<ContactRecorder>();
        Assert.True(driver.RunUntil(() => box.IsSleeping(), 400));
        rec.Entries.Clear();
        driver.Steps(2);
        // Unlike a collision, a trigger overlap goes on reporting stay while the body sleeps.
        Assert.Equal(2, rec.Of("tstay").Count);
        // Only the trigger moves; the box is not touched and must still be asleep at the end.
        volume.Transform.Position = new Vector3(10, 1, 0);
        driver.Steps(2);
        Assert.Single(rec.Of("texit"));
        // Still the two from before the move: the first step after it reports the exit, not
        // another stay.
        Assert.Equal(2, rec.Of("tstay").Count);
        Assert.True(box.IsSleeping());
    }

    [Fact]
    public void Disabling_the_trigger_ends_its_overlaps()
    {
        var volume = Volume("volume", Vector3.Zero, new Vector3(2, 2, 2));
        var ball = Scene3D.Ball("ball", Vector3.Zero);
        ball.UseGravity = false;
        var rec = ball.SceneObject.AddComponent<ContactRecorder>();
        driver.Steps(2);
        volume.Enabled = false;
        driver.Steps(2);
        // The volume is disabled after step 2, so the exit comes in step 3 and step 4 adds
        // nothing.
        Assert.Equal("tenter:volume@1 tstay:volume@2 texit:volume@3", rec.Summary());
    }

    [Fact]
    public void Queries_hit_triggers_as_asked()
    {
        Volume("volume", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The volume lies in front of the wall on the ray, so it is the nearest hit whenever
        // triggers count.
        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        Assert.Equal("volume", hit.Collider!.Name);
        Assert.True(Engine.Physics.Raycast(ray, out hit, 100f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.Collider!.Name);
        // Rays that give no trigger option follow this static switch; an explicit Ignore or
        // Collide overrides it, as the last query shows.
        Engine.Physics.QueriesHitTriggers = false;
        Assert.True(Engine.Physics.Raycast(ray, out hit));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.True(Engine.Physics.Raycast(ray, out hit, 100f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("volume", hit.Collider!.Name);
    }
}
