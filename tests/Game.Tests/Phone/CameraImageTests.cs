/*
 * Checks components that put the camera picture on meshes, copy the opaque picture or manage a
 * skybox. The image tests each build a `Stack`, add the component under test to a scene object,
 * advance the AR world by a few frames and then read meshes, materials and command buffers.
 * Expected UVs are not constants: they are computed by projecting the mesh through the same
 * camera, so they must be taken at the pose the component is meant to have used. The probe tests
 * need no AR stack; they run on a bare driver and put the global skybox back afterwards.
 */
using System.Numerics;
using Engine;
using Game.Tests.AR;
using Platform.ArFramework;
using QMCommon.AR;

namespace Game.Tests.Phone;

/// <summary>
/// The scene components that lay the camera image on meshes, copy the opaque picture and turn a
/// skybox camera, on the desktop AR stack built from the game's own designer data.
/// </summary>
public class CameraImageTests
{
    /// <summary>
    /// One AR world per test, released through `using`. The field initialisers run before the
    /// constructor body, so the world already exists when the AR stack is created in it.
    /// </summary>
    sealed class Stack : IDisposable
    {
        public readonly ArWorld World = new(ARPlatformKind.Standalone);
        public readonly Camera Tracked;
        /// <summary>
        /// Shared by the patches as their designer material; a test relies on it staying without a
        /// texture while the patches show the image.
        /// </summary>
        public readonly Material PatchMaterial = new(Shader.Find("Unlit/Texture")) { Name = "Patch" };

        public Stack()
        {
            // The order matters: the stack is created, frames let it come up, and only then is the
            // tracked camera read from the `ARCamera` instance.
            ArStack.Create();
            World.Frames(3);
            Tracked = ARCamera.GetInstance()!.GetARCamera()!;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>A quad two units before the tracked camera, a little to the right, with an image component made from a template as a scene would.</summary>
    static ApplyScreenshotAndUVs Patch(Stack s, bool continuous)
    {
        // The settings go on the template rather than on the finished object, so the instance
        // already has `autoSetup` and the camera choice when it comes to life.
        var template = SceneObject.CreateTemplate("Patch");
        template.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(1f, 1f);
        template.AddComponent<MeshRenderer>().SharedMaterial = s.PatchMaterial;
        var c = template.AddComponent<ApplyScreenshotAndUVs>();
        c.autoSetup = true;
        c.autoApply = true;
        c.continousUpdate = continuous;
        c.cameraType = ApplyScreenshotAndUVs.CameraType.ARCamera;
        var t = s.Tracked.Transform;
        // The quad takes the camera's rotation and so lies parallel to the view plane. One unit
        // wide and centred 0.8 to the right, it spans 0.3 to 1.3 units right of the axis at depth
        // 2, which keeps even its left edge right of the middle of the view.
        var o = EngineObject.Instantiate(template, t.Position + 2f * t.Forward + 0.8f * t.Right, t.Rotation);
        return o.GetComponent<ApplyScreenshotAndUVs>()!;
    }

    /// <summary>
    /// Takes each vertex from local to world to viewport space and drops the depth. The result is a
    /// snapshot of the camera and patch poses at the moment of the call, so calling it before or
    /// after a move gives different values.
    /// </summary>
    static Vector2[] ExpectedUVs(Camera camera, ApplyScreenshotAndUVs c) =>
        c.myMesh!.Vertices.Select(v => { var p = camera.WorldToViewportPoint(c.Transform.TransformPoint(v)); return new Vector2(p.X, p.Y); }).ToArray();

    /// <summary>
    /// Compares to three decimals. The lengths are compared first, so a mesh with a different
    /// vertex count fails there instead of running past the end of the shorter array.
    /// </summary>
    static void AssertUVs(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, actual[i].X, 3);
            Assert.Equal(expected[i].Y, actual[i].Y, 3);
        }
    }

    [Fact]
    public void A_screenshot_patch_shows_the_part_of_the_image_behind_it_and_keeps_it_unless_updated()
    {
        using var s = new Stack();
        var still = Patch(s, continuous: false);
        var live = Patch(s, continuous: true);
        var source = still.SceneObject.GetComponent<MeshFilter>()!;
        // No frame has run since `Instantiate`, so the private mesh has to be in place as soon as
        // the instance exists.
        Assert.NotNull(still.myMesh);
        Assert.Same(still.myMesh, source.SharedMesh);
        Assert.NotSame(live.myMesh, still.myMesh); // each edits its own copy, never the shared quad
        // The image arrives within a frame of the request; the patch then shows with it.
        s.World.Frames(2);
        Assert.True(still.SceneObject.ActiveSelf, "the image never arrived");
        var grab = RealWorldTexture.GetInstance()!.GetTargetTexture();
        var renderer = still.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(grab, renderer.SharedMaterial!.MainTexture);
        Assert.NotSame(s.PatchMaterial, renderer.SharedMaterial); // the renderer's own instance carries the image
        Assert.Null(s.PatchMaterial.MainTexture);
        // Taken before the patches move and kept as an array, so it can serve later as the frozen
        // reference for the still patch.
        var atArrival = ExpectedUVs(s.Tracked, still);
        AssertUVs(atArrival, still.myMesh!.Uv);
        Assert.All(atArrival, uv => Assert.InRange(uv.X, 0.5f, 1f)); // right of the middle, as placed

        // The patches move in the view: the still one keeps the UVs of the moment, the live one follows.
        foreach (var p in new[] { still, live }) p.Transform.Position += 0.5f * s.Tracked.Transform.Right;
        s.World.Frames(3);
        AssertUVs(atArrival, still.myMesh.Uv);
        AssertUVs(ExpectedUVs(s.Tracked, live), live.myMesh!.Uv);
        // Proves that the move was large enough to change the UVs; without it both comparisons
        // above could pass on a patch that had not shifted in the view.
        Assert.NotEqual(atArrival[0].X, live.myMesh.Uv[0].X, 3);
    }

    /// <summary>
    /// Starts without a material, which lets the test step through three states: no background
    /// renderer, one without a material, and one with a material.
    /// </summary>
    sealed class FakeBackground : Behavior, IBackgroundRenderer
    {
        public Material? BackgroundMaterial { get; set; }
    }

    [Fact]
    public void A_video_patch_takes_the_background_material_once_it_exists_and_a_skybox_camera_turns_with_the_phone()
    {
        using var s = new Stack();
        var main = Camera.Main!;
        var o = new SceneObject("Video patch");
        var filter = o.AddComponent<MeshFilter>();
        filter.SharedMesh = Mesh.CreateQuad(1f, 1f);
        var own = new Material(Shader.Find("Unlit/Color")) { Name = "Own" };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = own;
        o.Transform.Position = main.Transform.Position + 3f * main.Transform.Forward;
        o.Transform.Rotation = main.Transform.Rotation;
        var video = o.AddComponent<ApplyVideoStreamAndUVs>();
        video.m_renderer = renderer;
        // Source and destination are the same filter, so the mesh the component makes replaces the
        // quad there, as the `Assert.Same` on `filter.SharedMesh` expects.
        video.m_sourceMeshFilter = filter;
        video.m_destMeshFilter = filter;
        video.m_sourceTransform = o.Transform;
        var sky = new SceneObject("Skybox camera").AddComponent<SkyboxCamera>();
        s.World.Frames(3);
        // No background renderer yet: it keeps its material and keeps asking.
        Assert.Same(own, renderer.SharedMaterial);
        Assert.True(video.waitToApply);
        Assert.NotNull(video.m_mesh);
        Assert.Same(video.m_mesh, filter.SharedMesh);
        // The quad faces the camera squarely, so all its corners have the same depth and their
        // projected average is the projection of its centre. That allows one point to check the
        // whole UV set.
        var centre = main.WorldToViewportPoint(o.Transform.Position);
        var uv = video.m_mesh!.Uv;
        Assert.Equal(centre.X, uv.Average(u => u.X), 2);
        Assert.Equal(centre.Y, uv.Average(u => u.Y), 2);

        // Added to the AR camera's root object while the video patch is still waiting, so the
        // component has to find it by asking again in a later frame.
        var feed = ARCamera.GetInstance()!.GetRootObject()!.AddComponent<FakeBackground>();
        s.World.Frames(2);
        Assert.Same(own, renderer.SharedMaterial); // a renderer without a material is not there yet
        feed.BackgroundMaterial = new Material(Shader.Find("Unlit/Texture")) { Name = "Feed" };
        s.World.Frames(2);
        Assert.Same(feed.BackgroundMaterial, renderer.SharedMaterial);
        Assert.False(video.waitToApply);

        s.Tracked.Transform.Rotation = MathX.Euler(-30f, 45f, 0f);
        s.World.Frames(2);
        // A quaternion and its negative describe the same turn, so a dot product near 1 or -1
        // passes. The 0.9999 limit allows about 1.6 degrees between the two rotations.
        Assert.True(Quaternion.Dot(s.Tracked.Transform.Rotation, sky.Transform.Rotation) is > 0.9999f or < -0.9999f, "the skybox camera did not turn with the phone");
    }

    [Fact]
    public void The_opaque_picture_is_copied_before_transparent_geometry_on_the_main_camera()
    {
        using var s = new Stack();
        var main = Camera.Main!;
        var target = new RenderTexture(64, 36, 0) { Name = "Opaque copy" };
        // Counted first because the stack may have put buffers of its own at this event; the test
        // asks for exactly one more.
        var before = main.GetCommandBuffers(CameraEvent.BeforeForwardAlpha).Length;
        new SceneObject("Opaque grab").AddComponent<RenderOpaqueIntoTexture>().targetTexture = target;
        s.World.Frame();
        var buffers = main.GetCommandBuffers(CameraEvent.BeforeForwardAlpha);
        Assert.Equal(before + 1, buffers.Length);
        Assert.Contains(buffers, b => b.Name.EndsWith("Grab AR feed", StringComparison.Ordinal));
        Assert.True(main.ForceIntoRenderTexture);
        Assert.NotNull(main.SceneObject.GetComponent<CommandBufferUtility>());
    }
}

/// <summary>The environment-probe components where this platform can exercise them: the skybox switch and an anchor request that is refused.</summary>
public class EnvironmentProbeComponentsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so each test gets its
    /// own driver and the skybox setting is saved and restored around it.
    /// </summary>
    readonly HeadlessDriver driver = new();
    readonly Material? previousSkybox = RenderSettings.Skybox;

    public void Dispose()
    {
        RenderSettings.Skybox = previousSkybox;
        driver.Dispose();
    }

    [Fact]
    public void The_skybox_works_on_its_own_copy_switches_cubemaps_in_the_next_frame_and_lets_go_of_the_probe_events()
    {
        var designer = new Material(Shader.Find("Skybox/Cubemap")) { Name = "Room sky" };
        var designed = new Cubemap(8, TextureFormat.RGBA32, false);
        designer.SetTexture("_Tex", designed);
        // The count is static, so the test compares against this starting value: two more while
        // the component lives, and the same value again once it is destroyed.
        int subscribers = global::Platform.EnvironmentProbeAnchors.SubscriberCount;
        var template = SceneObject.CreateTemplate("Probe skybox");
        template.AddComponent<EnvironmentProbeSkybox>().skyboxMaterial = designer;
        var sky = EngineObject.Instantiate(template).GetComponent<EnvironmentProbeSkybox>()!;
        Assert.NotNull(sky.skyboxMaterialWorkingCopy);
        Assert.NotSame(designer, sky.skyboxMaterialWorkingCopy);
        Assert.Same(sky.skyboxMaterialWorkingCopy, RenderSettings.Skybox);
        Assert.Equal(subscribers + 2, global::Platform.EnvironmentProbeAnchors.SubscriberCount);

        var probe = new Cubemap(8, TextureFormat.RGBA32, false);
        sky.DEBUG_SwitchSkybox(probe);
        Assert.Same(designed, sky.skyboxMaterialWorkingCopy!.GetTexture("_Tex")); // latched: applied in the frame update
        driver.Frame();
        Assert.Same(probe, sky.skyboxMaterialWorkingCopy.GetTexture("_Tex"));
        // Writing the probe's cubemap must touch the working copy only; the designer's material
        // still holds the cubemap it was given.
        Assert.Same(designed, designer.GetTexture("_Tex"));
        Assert.False(sky.latchUpdate);

        EngineObject.Destroy(sky.SceneObject);
        driver.Frame();
        Assert.Equal(subscribers, global::Platform.EnvironmentProbeAnchors.SubscriberCount);
    }

    [Fact]
    public void A_probe_request_on_a_platform_without_probes_is_refused_quietly()
    {
        var errors = new List<string>();
        // Keeps errors and exceptions only, so a refusal may still log a warning or a plain
        // message. Being a named local function, it can be unsubscribed again in the `finally`.
        void Sink(string m, string st, LogType t) { if (t is LogType.Error or LogType.Exception) errors.Add(m); }
        Log.MessageReceived += Sink;
        try
        {
            // Runs once with the request and once without, so both settings must leave the
            // component alive and the log free of errors.
            foreach (bool ask in new[] { true, false })
            {
                var o = new SceneObject("Probe " + ask).AddComponent<EnvironmentProbeGameObject>();
                o.createARKitEnvironmentProbe = ask;
                driver.Frames(2);
                Assert.True(o.IsAlive);
            }
        }
        finally { Log.MessageReceived -= Sink; }
        Assert.Empty(errors);
        Assert.False(global::Platform.EnvironmentProbeAnchors.IsSupported);
    }
}
