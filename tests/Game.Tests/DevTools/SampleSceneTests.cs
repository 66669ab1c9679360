using Content.DevTools;
using Engine;
using Game.Tests.AR;
using QMCommon.AR;

namespace Game.Tests.DevTools;

/// <summary>The AR sample scenes on the desktop's fake room, loaded by name and stepped headless.</summary>
public class SampleSceneTests
{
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
        StandaloneWorldSpawner? spawner = null;
        Assert.True(world.Driver.RunUntil(() => (spawner = EngineObject.FindObjectOfType<StandaloneWorldSpawner>()) != null, 10));
        world.Frame();
        Assert.True(world.Driver.RunUntil(() => spawner!.RemainingCandidates == 0, 600));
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
        Assert.Equal(surfaces.Count, sample.Visualizations.Count);
        foreach (var s in surfaces)
        {
            var v = sample.Visualizations[s];
            Assert.Equal(s.boundaryVertices.Length, v.vertices.Count);
            Assert.Equal((s.boundaryVertices.Length - 2) * 3, v.surfaceMesh.Triangles.Length);
            Assert.Equal(s.position, v.surfaceGameObject.Transform.Position);
        }
        for (int i = 0; i < 70; i++) sample.debug("message " + i);
        Assert.Equal(ExampleSceneBasicsSurfaceTracker.MAX_DEBUG_MESSAGES + 1, sample.DebugMessages.Count);
        Assert.EndsWith("message 69", sample.DebugMessages[^1], StringComparison.Ordinal);
        Assert.StartsWith("[" + Time.FrameCount + "] ", sample.DebugMessages[^1], StringComparison.Ordinal);

        // A sample started after the surfaces were found hears of each at once.
        var late = new SceneObject("Late").AddComponent<ExampleSceneBasicsSurfaceTracker>();
        world.Frame();
        Assert.Equal(surfaces.Count, late.Visualizations.Count);
    }

    [Fact]
    public void A_click_on_a_fake_surface_drops_a_sphere_where_it_hit()
    {
        using var world = new ArWorld(ARPlatformKind.Standalone);
        using var input = ScriptedInputSource.Install();
        DevScenes.Register();
        SceneManager.LoadScene(DevScenes.Touch);
        var spawner = Spawner(world);
        var cam = ARCamera.GetInstance()!.GetARCamera()!;
        cam.Transform.LocalRotation = MathX.Euler(60, 0, 0);
        world.Frame();
        // The screen point of the floor's middle, seen by the camera that draws the fake room.
        var root = ARCamera.GetInstance()!.GetRootObject()!;
        var feed = root.Transform.Find("StandaloneWorld camera")!.SceneObject.GetComponent<Camera>()!;
        var floor = SurfaceTracker.GetInstance()!.GetDevice().GetAllSurfaces()!.OrderBy(s => s.position.Y).First();
        var p = feed.WorldToScreenPoint(floor.position + new System.Numerics.Vector3(0, spawner.heightOffset, 0.5f));
        var centre = new System.Numerics.Vector2(p.X, p.Y);
        var info = new ARTouchInfo();
        Assert.True(ARTouch.GetInstance()!.GetDevice().HitSurface(centre, info), "the view's centre should see a surface");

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
}
