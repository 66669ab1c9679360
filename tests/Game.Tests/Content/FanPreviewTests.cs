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
