/*
 * Checks the desktop AR stack as one piece: fake room, feed camera, surface tracker and touch
 * device. A test starts from a Desk, which builds the stack and lets the spawner reveal the whole
 * room before anything is asserted. Tests then move the tracked camera's parent or turn the
 * camera, run a frame so that the feed camera follows, and turn scene points into screen points
 * for taps. The stack is reached through singletons, so the Desk must be disposed when a test
 * ends.
 */
using System.Numerics;
using Engine;
using QMCommon.AR;

namespace Game.Tests.AR;

public class DesktopRigTests
{
    sealed class Desk : IDisposable
    {
        public readonly ArWorld World = new(ARPlatformKind.Standalone);
        public readonly StandaloneWorldSpawner Spawner;
        public readonly Camera WorldCamera;
        public readonly Camera Tracked;
        public readonly SurfaceTrackerDeviceStandalone Tracker;

        /// <summary>
        /// The frame has to run between creating the stack and the lookups, which dereference the
        /// rig, its spawner and the feed camera without a null check.
        /// </summary>
        public Desk()
        {
            ArStack.Create();
            World.Frame();
            var root = ARCamera.GetInstance()!.GetRootObject()!;
            Spawner = root.GetComponent<StandaloneWorldSpawner>()!;
            Tracked = ARCamera.GetInstance()!.GetARCamera()!;
            WorldCamera = root.Transform.Find("StandaloneWorld camera")!.SceneObject.GetComponent<Camera>()!;
            Tracker = (SurfaceTrackerDeviceStandalone)SurfaceTracker.GetInstance()!.GetDevice();
            // Waits up to 300 frames until no candidate is left, so that tests can look up
            // surfaces by name; a timeout fails the test here.
            Assert.True(World.Driver.RunUntil(() => Spawner.RemainingCandidates == 0, 300));
        }

        /// <summary>The screen point where a scene-space point shows (the fake world lies above it).</summary>
        public Vector2 ScreenOf(Vector3 scenePoint)
        {
            // The feed camera stands heightOffset above the tracked one, so the point is raised by
            // the same amount before it is projected.
            var s = WorldCamera.WorldToScreenPoint(scenePoint + new Vector3(0, Spawner.heightOffset, 0));
            return new Vector2(s.X, s.Y);
        }

        public Surface SurfaceNamed(string name) =>
            Spawner.GetSurfaceForGameObject(Spawner.scaleReferenceGO!.Transform.Find("Surfaces/" + name)!)!;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheFeedCameraSeesTheFakeWorldFromWhereTheTrackedCameraStands()
    {
        using var d = new Desk();
        // The parent is moved, not the camera itself; the frame after it carries the new pose to
        // the feed camera.
        d.Tracked.Transform.Parent!.Position = new Vector3(0.5f, 0.2f, -1f);
        d.World.Frame();
        Assert.True(Vector3.Distance(d.Tracked.Transform.Position + new Vector3(0, d.Spawner.heightOffset, 0), d.WorldCamera.Transform.Position) < 1e-4f);
        Assert.Equal(d.Tracked.Transform.Rotation, d.WorldCamera.Transform.Rotation);
        Assert.Equal(4, d.Tracker.GetAllSurfaces().Count);
    }

    [Fact]
    public void ATapOnAFakeSurfaceAnswersThePointInSceneSpaceAndTheSurface()
    {
        using var d = new Desk();
        var table = d.SurfaceNamed("Coffee table");
        // Straight in front of the coffee table, looking at it from above.
        var rig = d.Tracked.Transform.Parent!;
        rig.Position = new Vector3(-1.2f, 0.3f, -0.2f);
        d.Tracked.Transform.LocalRotation = MathX.Euler(45, 0, 0);
        d.World.Frame();
        var touch = ARTouch.GetInstance()!.GetDevice();
        var info = new ARTouchInfo();
        // Off the table's centre on both axes, so answering the surface's own position would miss
        // the 0.01 tolerance.
        var target = table.position + new Vector3(0.1f, 0, 0.05f);
        Assert.True(touch.HitSurface(d.ScreenOf(target), info));
        Assert.Same(table, info.surface);
        Assert.True(Vector3.Distance(target, info.worldPosition) < 0.01f, $"{info.worldPosition}");

        // The sofa's back is no surface: a tap on it answers nothing and leaves the record alone.
        Assert.False(touch.HitSurface(d.ScreenOf(new Vector3(-1.2f, -1.3f + 0.7f, 2.75f)), info));
        Assert.Same(table, info.surface);
    }

    [Fact]
    public void ATapOnASurfaceTheRemovalKeyTookAwayAnswersNothing()
    {
        using var d = new Desk();
        var floor = d.SurfaceNamed("Floor");
        d.Tracked.Transform.LocalRotation = MathX.Euler(50, 0, 0);
        d.World.Frame();
        var touch = ARTouch.GetInstance()!.GetDevice();
        var info = new ARTouchInfo();
        var spot = new Vector3(0.3f, floor.position.Y, 1.0f);
        Assert.True(touch.HitSurface(d.ScreenOf(spot), info));
        Assert.Same(floor, info.surface);
        while (d.Tracker.GetAllSurfaces().Count > 0) d.Spawner.RemoveRandomSurface();
        // A fresh record, because a failed hit leaves the old one untouched and it would still
        // name the floor.
        info = new ARTouchInfo();
        Assert.False(touch.HitSurface(d.ScreenOf(spot), info));
        Assert.Null(info.surface);
    }
}
