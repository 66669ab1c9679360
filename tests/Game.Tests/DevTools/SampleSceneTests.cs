/*
 * Steps AR sample scenes in a simulated room and compares what they draw or spawn with the
 * surfaces the tracker reports. Each scene test opens an ArWorld, calls DevScenes.Register before
 * loading a scene by name, then waits in Spawner until the room has no candidates left, because
 * surface counts are only comparable after that. The tracker, touch device, camera and world
 * texture are reached through GetInstance, so the tests share them with the samples instead of
 * passing them around. The outline theory needs none of this and checks index arithmetic alone.
 */
using Content.DevTools;
using Engine;
using Game.Tests.AR;
using QMCommon.AR;

namespace Game.Tests.DevTools;

/// <summary>The AR sample scenes on the desktop's fake room, loaded by name and stepped headless.</summary>
public class SampleSceneTests
{
    /// <summary>
    /// An outline of n vertices gives n - 2 triangles, each starting at vertex 0 with its other two
    /// corners in descending order. Four vertices give (0,2,1) and (0,3,2); two vertices enclose
    /// nothing and give an empty array.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 2, 1 })]
    [InlineData(4, new[] { 0, 2, 1, 0, 3, 2 })]
    [InlineData(5, new[] { 0, 2, 1, 0, 3, 2, 0, 4, 3 })]
    [InlineData(2, new int[0])]
    public void A_surface_outline_is_meshed_as_a_fan(int vertices, int[] triangles) =>
        Assert.Equal(triangles, ExampleSceneBasicsSurfaceTracker.FanTriangles(vertices));

    /// <summary>Waits for the scene's rig, then until the fake room has shown every surface.</summary>
    static StandaloneWorldSpawner Spawner(ArWorld world)
    {
        // The wait's condition also assigns the variable, so the loop ends holding the spawner it
        // found.
        StandaloneWorldSpawner? spawner = null;
        Assert.True(world.Driver.RunUntil(() => (spawner = EngineObject.FindObjectOfType<StandaloneWorldSpawner>()) != null, 10));
        world.Frame();
        Assert.True(world.Driver.RunUntil(() => spawner!.RemainingCandidates == 0, 600));
        // Callers loop over the surfaces, and with none those loops would pass without checking
        // anything.
        Assert.NotEmpty(SurfaceTracker.GetInstance()!.GetDevice().GetAllSurfaces()!);
        return spawner!;
    }

    [Fact]
    public void The_surface_sample_draws_every_fake_surface_and_keeps_its_newest_lines()
    {
        using var world = new ArWorld(ARPlatformKind.Standalone);
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.SurfaceTracker);
        var spawner = Spawner(world);
        var sample = EngineObject.FindObjectOfType<ExampleSceneBasicsSurfaceTracker>()!;
        var surfaces = SurfaceTracker.GetInstance()!.GetDevice().GetAllSurfaces()!;
        // Equal counts plus a lookup for each surface below show that no surface is missed and no
        // visualization is left over.
        Assert.Equal(surfaces.Count, sample.Visualizations.Count);
        foreach (var s in surfaces)
        {
            var v = sample.Visualizations[s];
            Assert.Equal(s.boundaryVertices.Length, v.vertices.Count);
            // A fan over n boundary vertices holds (n - 2) * 3 indices, so a four-cornered surface
            // has 6.
            Assert.Equal((s.boundaryVertices.Length - 2) * 3, v.surfaceMesh.Triangles.Length);
            Assert.Equal(s.position, v.surfaceGameObject.Transform.Position);
        }
        for (int i = 0; i < 70; i++) sample.debug("message " + i);
        // Trimming leaves one entry more than the constant. The newest entry is last, so the ones
        // dropped are the oldest.
        Assert.Equal(ExampleSceneBasicsSurfaceTracker.MAX_DEBUG_MESSAGES + 1, sample.DebugMessages.Count);
        Assert.EndsWith("message 69", sample.DebugMessages[^1], StringComparison.Ordinal);
        // No frame is stepped between the debug calls and this check, so the current frame count
        // still equals the one in the prefix.
        Assert.StartsWith("[" + Time.FrameCount + "] ", sample.DebugMessages[^1], StringComparison.Ordinal);

        // A sample started after the surfaces were found hears of each at once.
        var late = new SceneObject("Late").AddComponent<ExampleSceneBasicsSurfaceTracker>();
        // The room has no candidates left, so the late sample's count has to come from surfaces
        // that were already tracked.
        world.Frame();
        Assert.Equal(surfaces.Count, late.Visualizations.Count);
    }

    [Fact]
    public void A_click_on_a_fake_surface_drops_a_sphere_where_it_hit()
    {
        using var world = new ArWorld(ARPlatformKind.Standalone);
        // Declared after the world, so it is disposed before it: using declarations unwind in
        // reverse order.
        using var input = ScriptedInputSource.Install();
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.Touch);
        var spawner = Spawner(world);
        var cam = ARCamera.GetInstance()!.GetARCamera()!;
        // Pitches the view down to bring the floor in sight; this must come before the projection
        // and hit test that depend on the view.
        cam.Transform.LocalRotation = MathX.Euler(60, 0, 0);
        world.Frame();
        // The screen point of the floor's middle, seen by the camera that draws the fake room.
        var root = ARCamera.GetInstance()!.GetRootObject()!;
        var feed = root.Transform.Find("StandaloneWorld camera")!.SceneObject.GetComponent<Camera>()!;
        var floor = SurfaceTracker.GetInstance()!.GetDevice().GetAllSurfaces()!.OrderBy(s => s.position.Y).First();
        // The height offset is added only to project through the camera that draws the room; the
        // sphere's height is compared below with tracked positions that lack it. The aim point is
        // half a unit along Z from the surface's position.
        var p = feed.WorldToScreenPoint(floor.position + new System.Numerics.Vector3(0, spawner.heightOffset, 0.5f));
        var centre = new System.Numerics.Vector2(p.X, p.Y);
        var info = new ARTouchInfo();
        // Checking the hit first separates a badly aimed point from a click that spawns nothing.
        Assert.True(ARTouch.GetInstance()!.GetDevice().HitSurface(centre, info), "the view's centre should see a surface");

        // Press and release fall in separate frames, so the sample gets a frame with the pointer
        // down and one after it is up.
        input.PressPointerAt(centre);
        world.Frame();
        input.ReleasePointer();
        world.Frame();
        var sphere = SceneObject.Find("Touch");
        Assert.NotNull(sphere);
        // The sphere stands on a fake surface.
        var device = SurfaceTracker.GetInstance()!.GetDevice();
        Assert.Contains(device.GetAllSurfaces()!, s => MathF.Abs(s.position.Y - sphere!.Transform.Position.Y) < 0.01f);
        Assert.Equal(0.3f, sphere.Transform.LocalScale.X, 4);
    }

    /// <summary>Screen points, far apart, whose hit test finds a tracked surface in the current view.</summary>
    static System.Numerics.Vector2[] SurfacePoints(int count)
    {
        var device = ARTouch.GetInstance()!.GetDevice();
        var found = new List<System.Numerics.Vector2>();
        var info = new ARTouchInfo();
        // Scans a grid in tenths of the screen, with x taking 1, 5 and 9. On a screen 1000 wide
        // that is 100, 500 and 900, so points in one row are at least 400 apart. Both loops stop
        // once enough points are found.
        for (int y = 1; y < 10 && found.Count < count; y++)
            for (int x = 1; x < 10 && found.Count < count; x += 4)
            {
                var p = new System.Numerics.Vector2(Screen.Width * x / 10f, Screen.Height * y / 10f);
                if (device.HitSurface(p, info)) found.Add(p);
            }
        Assert.True(found.Count == count, "the view should show tracked surfaces");
        return found.ToArray();
    }

    [Fact]
    public void The_camera_image_sample_outlines_every_surface_and_dresses_a_copy_at_each_tap_in_the_next_image()
    {
        using var world = new ArWorld(ARPlatformKind.Standalone);
        using var input = ScriptedInputSource.Install();
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.CameraImage);
        var spawner = Spawner(world);
        var sample = EngineObject.FindObjectOfType<RWTExampleController>()!;
        var surfaces = SurfaceTracker.GetInstance()!.GetDevice().GetAllSurfaces()!;
        Assert.Equal(surfaces.Count, sample.Squares.Count);
        foreach (var s in surfaces)
        {
            var b = sample.Squares[s];
            Assert.Equal(s.position, b.root.Transform.Position);
            float bx = s.bounds.X, bz = s.bounds.Z;
            // Bars are 0.05 thick and centred on the edges, with up on the negative Z side. For
            // bounds of 2 by 1, up is 2 long at z = -0.5 and left is 1 long at x = -1.
            foreach (var (bar, scale, at) in new[]
            {
                (b.up, new System.Numerics.Vector3(bx, 0.05f, 0.05f), new System.Numerics.Vector3(0, 0, -bz / 2)),
                (b.down, new System.Numerics.Vector3(bx, 0.05f, 0.05f), new System.Numerics.Vector3(0, 0, bz / 2)),
                (b.left, new System.Numerics.Vector3(0.05f, 0.05f, bz), new System.Numerics.Vector3(-bx / 2, 0, 0)),
                (b.right, new System.Numerics.Vector3(0.05f, 0.05f, bz), new System.Numerics.Vector3(bx / 2, 0, 0)),
            })
            {
                Assert.Equal(scale, bar.Transform.LocalScale);
                Assert.Equal(at, bar.Transform.LocalPosition);
                Assert.Same(b.root.Transform, bar.Transform.Parent);
            }
        }

        var cam = ARCamera.GetInstance()!.GetARCamera()!;
        // The view held still (the fly camera would follow the pointer), looking down at the floor.
        EngineObject.FindObjectOfType<StandaloneCamera>()!.Enabled = false;
        cam.Transform.LocalRotation = MathX.Euler(40, 0, 0);
        world.Frames(2);
        Assert.Empty(EngineObject.FindObjectsOfType<ApplyScreenshotAndUVs>());
        // Two touches, both before the camera image arrives (the grab held back meanwhile).
        var realWorld = RealWorldTexture.GetInstance()!;
        realWorld.Enabled = false;
        // Picked after the camera has settled, since the points are valid only for this view. The
        // camera must then stay put until the UV check, which projects through it again.
        var taps = SurfacePoints(2);
        var hits = new List<System.Numerics.Vector3>();
        foreach (var tap in taps)
        {
            var info = new ARTouchInfo();
            Assert.True(ARTouch.GetInstance()!.GetDevice().HitSurface(tap, info), "a surface should be hit at " + tap);
            hits.Add(info.worldPosition);
            // The touch is cleared for a frame so that the second tap begins as a new touch.
            input.SetTouches(tap);
            world.Frame();
            input.ClearTouches();
            world.Frame();
        }
        // The hits must lie well apart, or one copy could match both under the small tolerance
        // used below.
        Assert.True(System.Numerics.Vector3.Distance(hits[0], hits[1]) > 0.1f);
        Assert.Empty(EngineObject.FindObjectsOfType<ApplyScreenshotAndUVs>());
        realWorld.Enabled = true;
        world.Frames(3);
        var copies = EngineObject.FindObjectsOfType<ApplyScreenshotAndUVs>();
        Assert.Equal(2, copies.Count);
        var grab = realWorld.GetTargetTexture();
        Assert.NotNull(grab);
        // A copy's place is read from its parent's position. With two copies and two separate
        // hits, one match per hit pairs them off completely.
        foreach (var hit in hits)
        {
            // Each copy stands at its own tap's hit, wearing the grabbed image mapped from the camera's view.
            var at = copies.Where(c => System.Numerics.Vector3.Distance(c.Transform.Parent!.Position, hit) < 1e-4f).ToList();
            Assert.True(at.Count == 1, "hit " + hit + ", copies at " + string.Join(" ", copies.Select(c => c.Transform.Parent!.Position)));
            var copy = at[0];
            Assert.Same(grab, copy.targetRenderer!.Material!.MainTexture);
            var mesh = copy.myMesh!;
            var uvs = new List<System.Numerics.Vector2>();
            mesh.GetUVs(0, uvs);
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                // Each UV must equal the vertex's viewport position: a vertex seen at the middle
                // of the view carries (0.5, 0.5).
                var p = cam.WorldToViewportPoint(copy.Transform.TransformPoint(v[i]));
                Assert.True(System.Numerics.Vector2.Distance(new System.Numerics.Vector2(p.X, p.Y), uvs[i]) < 1e-4f, "vertex " + i);
            }
        }
        // The UVs depend on where a copy stands, so a shared mesh would let one copy overwrite the
        // other's mapping.
        Assert.NotSame(copies[0].myMesh, copies[1].myMesh);
    }
}
