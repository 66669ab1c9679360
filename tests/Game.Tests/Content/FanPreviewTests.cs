using System.Numerics;
using Content;
using Content.Templates;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Content;

/// <summary>The aiming preview on a shipped level with a fan: its swept sphere stops at the wind, a trigger.</summary>
public class FanPreviewTests
{
    [Fact]
    public void The_preview_of_either_aim_handler_ends_where_it_enters_a_fans_wind()
    {
        using var rig = new ContentRig();
        int level = Array.FindIndex(rig.Content.LevelFiles, l => l.blocks.Any(b => b.template == BlockTemplates.Fan));
        Assert.True(level >= 0, "no shipped level has a fan");
        rig.Spawn(level);
        var wind = rig.Context.blocks.First(b => b.optionalFanComponent != null).optionalFanComponent!.windVortexCol!;
        var box = wind.Bounds;

        var input = new TestInputHandler();
        var slingshot = new SceneObject("Slingshot").AddComponent<TavolinComponentSlingshot>();
        var trajectory = new TrajectoryHandler(rig.Content.TrajectoryMarkers);
        trajectory.SetNumberTrajectoryMarkers(128);
        var swipe = new SlingshotAimHandlerSwipe(rig.AR, rig.Content.Physics, rig.Content.Slingshot, slingshot, input, new ConsumableInput(),
            rig.Context, rig.Triggers, trajectory);
        var motion = new SlingshotAimHandler(rig.AR, rig.Content.Physics, rig.Content.Slingshot, rig.Content.TrajectoryMarkers, slingshot,
            input, new ConsumableInput(), rig.Context, rig.Triggers, trajectory, new TavolinGameDataPersistent());

        // A flat shot from well outside, across the wind low above the fan and on toward the tower.
        var across = MathX.SafeNormalize(new Vector3(-box.Center.X, 0f, -box.Center.Z));
        float reach = MathF.Max(box.Extents.X, box.Extents.Z);
        var start = box.Center - across * (reach + 8f);
        start.Y = box.Min.Y + MathF.Min(2f, box.Extents.Y);
        var velocity = across * 20f;

        foreach (EvalIsIntersecting hitTest in new EvalIsIntersecting[] { swipe.IsIntersectingTrajectory, motion.IsIntersectingTrajectory })
        {
            Assert.True(trajectory.UpdateTrajectory(start, velocity, Vector3.Zero, 0.04f, hitTest));
            var hit = trajectory.GetLatestTrajectoryHitWorldPosition();
            // The piece that hits starts before the wind's near face, not behind the volume at the tower.
            float depth = Vector3.Dot(hit - box.Center, across);
            Assert.InRange(depth, -reach - 2f, -reach + 0.5f);
        }
    }
}

/// <summary>What a player sees of a fan's wind on a shipped level.</summary>
public class FanWindLookTests
{
    [Fact]
    public void The_wind_streams_from_the_fan_along_its_axis_and_stays_within_its_reach()
    {
        using var rig = new ContentRig();
        int level = Array.FindIndex(rig.Content.LevelFiles, l => l.blocks.Any(b => b.template == BlockTemplates.Fan));
        rig.Spawn(level);
        var fan = rig.Context.blocks.First(b => b.optionalFanComponent != null).optionalFanComponent!;
        rig.Driver.Frames(180);
        var systems = fan.SceneObject.GetComponentsInChildren<ParticleSystem>(true);
        var particles = new Particle[64];
        int seen = 0;
        foreach (var ps in systems)
        {
            int n = ps.GetParticles(particles);
            for (int i = 0; i < n; i++)
            {
                var p = particles[i];
                // Particles live in world space: measured from the fan's face along and across its axis.
                var offset = p.Position - fan.Transform.Position;
                float along = Vector3.Dot(offset, fan.Transform.Forward);
                float across = (offset - along * fan.Transform.Forward).Length();
                Assert.InRange(along, -0.5f, fan.range + 2f);
                Assert.InRange(across, 0f, 4f);
                Assert.InRange(p.StartSize, 0f, 3f);
                seen++;
            }
        }
        Assert.True(seen > 0, "the fan shows no wind");
    }
}
