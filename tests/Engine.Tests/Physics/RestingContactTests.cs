/*
 * Checks that resting bodies fall asleep without repeating their contact callbacks, and that
 * fixed-step code sees simulated poses. The contact tests attach a ContactRecorder to each watched
 * body, step the scene and count enter and exit entries. The pose test builds a separate driver
 * for each frame time and compares what PoseLog collected. Gravity is set after a driver is
 * created, because a new driver restores the default.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// Bodies that rest on each other stay at rest: they sleep, and each touching pair reports one
/// collision-enter, when it starts touching, however long it rests.
/// </summary>
public class RestingContactTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-30f)]
    public void A_frame_of_planks_on_the_floor_sleeps_and_reports_each_pair_once(float gravity)
    {
        Engine.Physics.Gravity = new Vector3(0f, gravity, 0f);
        Scene3D.Floor();
        // Two planks on end and one across them: the shape that kept bobbing and coming loose.
        var left = Scene3D.Box("left", new Vector3(-2.1875f, 1.25f, 0f), new Vector3(0.625f, 2.5f, 1.25f), 1f);
        // The uprights are 2.5 tall, so their tops meet the underside of the plank above at 2.8125
        // - 0.3125 = 2.5, and their outer sides line up with its ends. All three start just
        // touching.
        var right = Scene3D.Box("right", new Vector3(2.1875f, 1.25f, 0f), new Vector3(0.625f, 2.5f, 1.25f), 1f);
        var top = Scene3D.Box("top", new Vector3(0f, 2.8125f, 0f), new Vector3(5f, 0.625f, 1.25f), 2f);
        var bodies = new[] { left, right, top };
        var recorders = new List<ContactRecorder>();
        foreach (var rb in bodies)
        {
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            recorders.Add(rb.SceneObject.AddComponent<ContactRecorder>());
        }

        driver.Steps(150);
        Assert.All(bodies, rb => Assert.True(rb.IsSleeping(), rb.Name + " still moves at " + rb.Velocity));
        // Goes on well after the bodies sleep, so an enter or exit repeated during a long rest
        // would show up in the log.
        driver.Steps(350);
        foreach (var rec in recorders)
        {
            Assert.DoesNotContain(rec.Entries, e => e.Kind == "exit");
            // Entries are grouped by the other object's name, so names in this scene must be
            // unique.
            foreach (var group in rec.Of("enter").GroupBy(e => e.Other))
                Assert.True(group.Count() == 1, rec.Name + " entered " + group.Key + " " + group.Count() + " times");
        }
        Assert.InRange(top.Position.Y, 2.78f, 2.82f);
    }

    [Fact]
    public void A_hop_below_the_contact_offset_is_no_new_hit_and_a_jump_above_it_is()
    {
        Engine.Physics.Gravity = new Vector3(0f, -30f, 0f);
        Scene3D.Floor();
        var box = Scene3D.Box("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rec = box.SceneObject.AddComponent<ContactRecorder>();
        driver.Steps(60);
        Assert.Single(rec.Of("enter"));

        // Up at 1.2 units per second: about 2.4 cm high, within the offset.
        box.Velocity = new Vector3(0f, 1.2f, 0f);
        driver.Steps(40);
        Assert.Single(rec.Of("enter"));
        Assert.Empty(rec.Of("exit"));

        // Up at 6 units per second: 0.6 high, a separation and a landing.
        box.Velocity = new Vector3(0f, 6f, 0f);
        // With gravity 30 the flight lasts 2 * 6 / 30 = 0.4 s, about 20 steps of 0.02 s, which
        // leaves time to land and settle.
        driver.Steps(60);
        Assert.Single(rec.Of("exit"));
        Assert.Equal(2, rec.Of("enter").Count);
        // Entries keep the order of arrival, so index 1 is the landing. A mass of 1 coming down at
        // about 6 units per second needs an impulse near 6.
        Assert.True(rec.Of("enter")[1].Impulse.Length() > 5f, "the landing is a hit");
    }

    /// <summary>Reads its body's pose in each fixed step.</summary>
    sealed class PoseLog : Behavior
    {
        public readonly List<Vector3> Positions = new();

        /// <summary>
        /// Interpolation may place the transform between two steps for display; this read must
        /// still give the pose of the simulation.
        /// </summary>
        public override void FixedUpdate() => Positions.Add(Transform.Position);
    }

    [Fact]
    public void Fixed_step_code_reads_the_simulated_pose_however_frames_are_paced()
    {
        // Collects the first 40 fixed-step poses at one frame time. The loop counts poses, not
        // frames, because a frame may hold no step or several; Take drops any extras from the last
        // frame.
        List<Vector3> Run(float frameTime)
        {
            using var d = new HeadlessDriver(frameTime);
            Engine.Physics.Gravity = new Vector3(0f, -30f, 0f);
            var ball = Scene3D.Ball("ball", new Vector3(0f, 50f, 0f));
            ball.Interpolation = RigidbodyInterpolation.Interpolate;
            ball.Velocity = new Vector3(3f, 0f, 0f);
            var log = ball.SceneObject.AddComponent<PoseLog>();
            while (log.Positions.Count < 40) d.Frame();
            return log.Positions.Take(40).ToList();
        }

        // Step i must give the same position in each run, whether frames are shorter or longer
        // than the reference's.
        var reference = Run(0.02f);
        foreach (var frameTime in new[] { 1f / 60f, 1f / 144f, 1f / 25f, 0.03f })
        {
            var seen = Run(frameTime);
            for (int i = 0; i < reference.Count; i++)
                Assert.True(Vector3.Distance(reference[i], seen[i]) < 1e-4f, $"step {i} at {1f / frameTime:0} fps: {seen[i]} against {reference[i]}");
        }
    }
}
