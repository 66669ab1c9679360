/*
 * Checks the render model without a window by recording what the engine would send to a graphics
 * backend and comparing that record with the expected one. The shared base class starts an engine
 * and installs a recording backend for the test. The pipeline and camera tests then build a small
 * scene through its helpers. Pipeline tests step the engine with Driver.Frame() and read the
 * backend's draws, cameras and log, while the conversion tests ask the camera directly and render
 * nothing. The command buffer name tests need neither engine nor backend, so they stand outside
 * that base class.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Base for headless checks of the render model: a fresh engine with the null backend.</summary>
public abstract class HeadlessRenderTest : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is already up when the
    /// backend is installed. The test runner makes a new instance for each test case, so recorded
    /// draws don't carry over between cases.
    /// </summary>
    protected readonly HeadlessDriver Driver = new();
    private protected readonly NullRenderBackend Backend = new();

    protected HeadlessRenderTest() => RenderPipeline.SetBackend(Backend);

    /// <summary>
    /// Takes down in the reverse order of setup: the pipeline lets go of the backend first, then
    /// the engine that was feeding it is disposed.
    /// </summary>
    public void Dispose()
    {
        RenderPipeline.SetBackend(null);
        Driver.Dispose();
    }

    /// <summary>
    /// With no position given the camera sits at z = -10 and, being unrotated, looks along +z. A
    /// box at the origin is therefore in view and one at z = -20 is behind it.
    /// </summary>
    protected static Camera NewCamera(string name, float depth = 0, int mask = LayerMask.Everything, Vector3? at = null)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        c.ClearFlags = CameraClearFlags.SolidColor;
        o.Transform.Position = at ?? new Vector3(0, 0, -10);
        return c;
    }

    /// <summary>
    /// Without a material the box gets its own, named after the box, which lets DrawnBy report
    /// boxes by name. A new mesh is also made per call, so tests of batching must share a mesh
    /// themselves instead of relying on this helper.
    /// </summary>
    protected static MeshRenderer NewBox(string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox(1f);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? new Material(Shader.Find("Standard")) { Name = name };
        o.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// Returns material names in the order drawn. An instanced draw adds its name once, however
    /// many instances it holds.
    /// </summary>
    protected List<string> DrawnBy(Camera c)
    {
        var names = new List<string>();
        foreach (var (cam, item) in Backend.Draws)
            if (cam == c) names.Add(item.Material.Name);
        return names;
    }
}

public class CameraPipelineTests : HeadlessRenderTest
{
    [Fact]
    public void CamerasRenderByDepthThenEnableOrderAndDrawOnlyTheirLayers()
    {
        // Created first but with the highest depth, so creation order alone would put it in the
        // wrong place. The mask 1 << 9 has only bit 9 set and lets through layer 9 alone.
        var late = NewCamera("late", depth: 2, mask: 1 << 9);
        var early = NewCamera("early", depth: -1, mask: 1 << 8);
        var tieA = NewCamera("tieA", depth: 0);
        var tieB = NewCamera("tieB", depth: 0);
        NewBox("eight", Vector3.Zero, layer: 8);
        NewBox("nine", Vector3.Zero, layer: 9);
        // Its depth of 1 would place it between tieB and late, so its absence from the expected
        // list shows that a disabled camera is skipped.
        var off = NewCamera("off", depth: 1);
        off.Enabled = false;
        Driver.Frame();
        // Depth -1 comes first and 2 last. The two cameras at depth 0 keep the order in which they
        // were enabled.
        Assert.Equal(new[] { early, tieA, tieB, late }, Backend.CamerasRendered);
        Assert.Equal(new[] { "eight" }, DrawnBy(early));
        Assert.Equal(new[] { "nine" }, DrawnBy(late));
        Assert.Equal(2, DrawnBy(tieA).Count);
    }

    [Fact]
    public void RenderersOutsideTheViewDisabledOrInactiveAreNotDrawn()
    {
        var cam = NewCamera("cam");
        NewBox("visible", Vector3.Zero);
        NewBox("behind", new Vector3(0, 0, -20));
        NewBox("disabled", Vector3.Zero).Enabled = false;
        NewBox("inactive", Vector3.Zero).SceneObject.SetActive(false);
        var gone = NewBox("destroyed", Vector3.Zero);
        // The object is destroyed before the frame runs, so its renderer must be out of the
        // pipeline by the time the camera draws.
        EngineObject.Destroy(gone.SceneObject);
        Driver.Frame();
        Assert.Equal(new[] { "visible" }, DrawnBy(cam));
    }

    [Fact]
    public void CommandBuffersRunAtTheirEventsInTheOrderAttached()
    {
        var cam = NewCamera("cam");
        NewBox("opaque", Vector3.Zero);
        NewBox("glass", Vector3.Zero, material: new Material(Shader.Find("Transparent/Diffuse")) { Name = "glass" });
        // The target texture takes the buffer's name, and that name shows up in the logged blit
        // line, which is how the log tells the buffers apart.
        CommandBuffer Buffer(string name)
        {
            var cb = new CommandBuffer(name);
            cb.Blit(BuiltinRenderTextureType.CurrentActive, new RenderTexture(4, 4, 0) { Name = name });
            return cb;
        }
        var first = Buffer("first");
        var second = Buffer("second");
        var removed = Buffer("removed");
        cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, first);
        // Attached between the other two, so taking it out again has to leave first and second in
        // their order.
        cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, removed);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, second);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, Buffer("alpha"));
        cam.AddCommandBuffer(CameraEvent.AfterEverything, Buffer("last"));
        cam.RemoveCommandBuffer(CameraEvent.BeforeForwardOpaque, removed);
        Assert.Equal(new[] { first, second }, cam.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));
        Driver.Frame();
        // The log is filtered to the line kinds named here, and their order is the check:
        // opaque-stage buffers before the opaque box, the alpha buffer between the opaque box and
        // the glass, and the last buffer after both draws but before the camera ends.
        Assert.Equal(new[]
        {
            "camera cam", "clear color=True depth=True",
            "blit Current  -> Texture first", "blit Current  -> Texture second",
            "draw Box opaque",
            "blit Current  -> Texture alpha",
            "draw Box glass",
            "blit Current  -> Texture last",
            "end cam",
        }, Backend.Log.Where(l => l.StartsWith("camera") || l.StartsWith("clear") || l.StartsWith("blit") || l.StartsWith("draw") || l.StartsWith("end")));
    }

    sealed class Hooks : Behavior
    {
        /// <summary>
        /// Must be set straight after AddComponent and before a frame runs, since both hooks add to
        /// it without a null check.
        /// </summary>
        public List<string> Seen = null!;
        public override void OnPreRender() => Seen.Add("hook pre");
        public override void OnPostRender()
        {
            Seen.Add("hook post");
            // Drawing from inside the hook leaves the "immediate" line that the test looks for in
            // the backend's log.
            Graphics.DrawFullScreenQuad(new Color(0, 0, 0, 0.5f));
        }
    }

    [Fact]
    public void PreAndPostRenderReachTheCameraObjectAndEveryListener()
    {
        var seen = new List<string>();
        var cam = NewCamera("cam");
        cam.SceneObject.AddComponent<Hooks>().Seen = seen;
        var other = NewCamera("other", depth: 1);
        Camera.PreRender += c => seen.Add("pre " + c.Name);
        Camera.PostRender += c => seen.Add("post " + c.Name);
        Driver.Frame();
        // The static event comes before the object's hook on the way in and after it on the way
        // out. The second camera has no Hooks component, so only the static events report it.
        Assert.Equal(new[] { "pre cam", "hook pre", "hook post", "post cam", "pre other", "post other" }, seen);
        Assert.Contains("immediate 4 ortho=True", Backend.Log);
    }

    [Fact]
    public void QueuedDrawsLastOneFrameAndKeepTheValuesOfTheCall()
    {
        var main = NewCamera("main");
        var shadowCam = NewCamera("shadow", depth: 1);
        var mesh = Mesh.CreateQuad();
        var mat = new Material(Shader.Find("Unlit/Transparent")) { Name = "marker" };
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(1, 1, 1, 0.2f));
        // Queued for the second camera only, with alpha 0.2. The same block is changed just below,
        // so this draw must hold the values it had at the call.
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, mat, 0, shadowCam, 0, block, castShadows: false);
        block.SetColor("_Color", new Color(1, 1, 1, 0.8f));
        // A null camera means the draw goes to both cameras here.
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, mat, 0, null, 0, block);
        var matrices = new Matrix4x4[130];
        for (int i = 0; i < matrices.Length; i++) matrices[i] = Matrix4x4.CreateTranslation(i, 0, 0);
        // Only the first 128 of the 130 matrices are asked for, so the recorded instance count
        // must be 128 and not the array's length.
        Graphics.DrawMeshInstanced(mesh, 0, mat, matrices, 128, null, ShadowCastingMode.Off);
        // Changed after the call but before the frame: the first instance must still be at x = 0,
        // not 99.
        matrices[0] = Matrix4x4.CreateTranslation(99, 0, 0);
        Driver.Frame();

        var onMain = Backend.Draws.Where(d => d.camera == main).Select(d => d.item).ToList();
        var onShadow = Backend.Draws.Where(d => d.camera == shadowCam).Select(d => d.item).ToList();
        // The main camera gets the 0.8 draw and the instanced one. The other camera gets those two
        // and the 0.2 draw meant for it alone, which makes three.
        Assert.Equal(2, onMain.Count);
        Assert.Equal(3, onShadow.Count);
        Assert.Contains(onShadow, i => i.Props != null && i.Props.GetColor("_Color").A == 0.2f);
        Assert.DoesNotContain(onMain, i => i.Props != null && i.Props.GetColor("_Color").A == 0.2f);
        var instanced = onMain.Single(i => i.InstanceStart >= 0);
        Assert.Equal(128, instanced.InstanceCount);
        Assert.Equal(0f, RenderPipeline.InstanceMatrices[instanced.InstanceStart].Translation.X);

        // The backend goes on adding to its list from frame to frame, so it is emptied first. With
        // no renderers in the scene, anything recorded now would be a queued draw that outlived
        // its frame.
        Backend.Draws.Clear();
        Driver.Frame();
        Assert.Empty(Backend.Draws);
    }

    [Fact]
    public void NeighbouringTransparentDrawsThatDifferOnlyInTheirMatrixGoAsOneDrawInTheirBackToFrontOrder()
    {
        var cam = NewCamera("cam");
        // One mesh for the four blocks and one material per kind, since draws can only merge when
        // nothing but the matrix differs.
        var mesh = Mesh.CreateBox(1f);
        var ice = new Material(Shader.Find("Transparent/Diffuse")) { Name = "ice" };
        var water = new Material(Shader.Find("Transparent/Diffuse")) { Name = "water" };
        foreach (var (z, m) in new[] { (2f, ice), (8f, ice), (4f, water), (6f, ice) })
        {
            var o = new SceneObject("block");
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = m;
            o.Transform.Position = new Vector3(0, 0, z);
        }
        Driver.Frame();

        // Back to front: ice at 8 and 6 side by side in the order, water at 4 between them and the ice at 2.
        var drawn = Backend.Draws.Where(d => d.camera == cam).Select(d => d.item).ToList();
        Assert.Equal(new[] { "ice", "water", "ice" }, drawn.Select(i => i.Material.Name));
        Assert.Equal(2, drawn[0].InstanceCount);
        // Order inside the batch matters for blending: the farther block at z = 8 must come before
        // the one at 6.
        Assert.Equal(new[] { 8f, 6f }, new[] { 0, 1 }.Select(k => RenderPipeline.InstanceMatrices[drawn[0].InstanceStart + k].Translation.Z));
        // A negative InstanceStart marks a plain draw, whose place is in Matrix and not in the
        // shared instance list.
        Assert.True(drawn[1].InstanceStart < 0 && drawn[2].InstanceStart < 0);
        Assert.Equal(2f, drawn[2].Matrix.Translation.Z);
    }

    [Fact]
    public void ResetDropsCamerasAndRenderers()
    {
        NewCamera("cam");
        NewBox("box", Vector3.Zero);
        Assert.Equal(1, Camera.AllCamerasCount);
        Host.Reset(Driver.Clock);
        Assert.Equal(0, Camera.AllCamerasCount);
        Assert.Equal(0, RenderPipeline.RendererCount);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void MainCameraIsTheTaggedOne()
    {
        NewCamera("plain");
        var main = NewCamera("main", depth: 3);
        main.SceneObject.Tag = "MainCamera";
        Assert.Same(main, Camera.Main);
        // The untagged camera is still enabled, yet it must not step in for the disabled main one.
        main.Enabled = false;
        Assert.Null(Camera.Main);
    }
}

public class CameraConversionTests : HeadlessRenderTest
{
    /// <summary>
    /// Points are in the camera's own space, so z is the depth in front of it. The same three are
    /// used for perspective (false) and orthographic (true).
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 5f }, { false, 3f, -2f, 12f }, { false, -4f, 1.5f, 0.5f },
        { true, 0f, 0f, 5f }, { true, 3f, -2f, 12f }, { true, -4f, 1.5f, 0.5f },
    };

    /// <summary>
    /// Moved off the origin and turned about three axes, because an unrotated camera could hide a
    /// swapped axis or a wrong sign.
    /// </summary>
    Camera Cam(bool ortho)
    {
        var c = NewCamera("cam");
        c.Orthographic = ortho;
        c.OrthographicSize = 6f;
        c.Transform.Position = new Vector3(1, 2, -8);
        c.Transform.Rotation = MathX.Euler(10, 20, 5);
        return c;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenAndWorldPointsRoundTripAndRaysPassThroughThem(bool ortho, float x, float y, float z)
    {
        var cam = Cam(ortho);
        var world = cam.Transform.TransformPoint(new Vector3(x, y, z));
        var screen = cam.WorldToScreenPoint(world);
        // Screen z carries the depth along the camera's forward axis in world units, which
        // ScreenToWorldPoint needs to find its way back.
        Assert.Equal(z, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} → {screen} → {back}");
        var ray = cam.ScreenPointToRay(screen);
        var toPoint = world - ray.Origin;
        // Takes away the part of toPoint that runs along the ray, leaving the sideways miss. This
        // relies on a unit direction: for (3, 4, 0) and direction (1, 0, 0) the dot product is 3,
        // the rest is (0, 4, 0) and the miss is 4.
        var offRay = toPoint - Vector3.Dot(toPoint, ray.Direction) * ray.Direction;
        Assert.True(offRay.Length() < 1e-3f, $"ray misses by {offRay.Length()}");
        var vp = cam.WorldToViewportPoint(world);
        Assert.Equal(screen.X, cam.ViewportToScreenPoint(vp).X, 2);
    }

    [Fact]
    public void ScreenPixelsCountFromTheBottomLeftWithYUp()
    {
        var cam = NewCamera("cam", at: Vector3.Zero);
        var centre = cam.ScreenPointToRay(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0));
        Assert.True(Vector3.Distance(centre.Direction, MathX.Forward) < 1e-4f);
        // If y were counted from the top, this point would lie near the bottom edge and the ray
        // would look down.
        var up = cam.ScreenPointToRay(new Vector3(Screen.Width / 2f, Screen.Height - 1, 0));
        Assert.True(up.Direction.Y > 0.3f, "the top of the screen looks up");
        var right = cam.ScreenPointToRay(new Vector3(Screen.Width - 1, Screen.Height / 2f, 0));
        Assert.True(right.Direction.X > 0.3f, "the right of the screen looks right (+x)");
    }

    [Fact]
    public void ProjectionCopiedFromAnotherCameraGivesTheSameView()
    {
        var a = Cam(false);
        a.FieldOfView = 35f;
        var b = NewCamera("b");
        // The projection matrix holds the lens but not the pose, so position and rotation are
        // copied separately.
        b.Transform.SetPositionAndRotation(a.Transform.Position, a.Transform.Rotation);
        b.ProjectionMatrix = a.ProjectionMatrix;
        var p = new Vector3(2, 3, 4);
        Assert.True(Vector3.Distance(a.WorldToViewportPoint(p), b.WorldToViewportPoint(p)) < 1e-5f);
        // Goes back to the projection from b's own settings. Its field of view was never set to
        // 35, so the two views must now differ.
        b.ResetProjectionMatrix();
        Assert.False(b.UsesCustomProjection);
        Assert.True(Vector3.Distance(a.WorldToViewportPoint(p), b.WorldToViewportPoint(p)) > 1e-3f);
    }

    [Fact]
    public void ViewportRectAndTargetTextureSetThePixelRect()
    {
        var cam = NewCamera("cam");
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(Screen.Width / 2f, 0, Screen.Width / 2f, Screen.Height / 2f), cam.PixelRect);
        // Halving both width and height leaves their ratio as it was, so the aspect still equals
        // the screen's.
        Assert.Equal(Screen.Aspect, cam.Aspect, 3);
        cam.TargetTexture = new RenderTexture(200, 100, 24);
        // The rectangle now scales with the texture, not the screen: 0.5 × 200 = 100 for x and
        // width, 0.5 × 100 = 50 for height.
        Assert.Equal(new Rect(100, 0, 100, 50), cam.PixelRect);
        var s = cam.ViewportToScreenPoint(new Vector3(1, 1, 0));
        // The viewport's offset counts in screen points: its top right corner is at 100 + 100 =
        // 200 across and 0 + 50 = 50 up.
        Assert.Equal((200f, 50f), (s.X, s.Y));
    }
}

public class CommandBufferNameTests
{
    public static TheoryData<string, string, int, string, int, bool> NameCases => new()
    {
        // the first buffer: prefix, name before, number; the second (named "x" before): prefix, number; same name?
        { "P", "x", 7, "P", 7, true },
        { "P", "x", 7, "P", 8, false },
        { "P", "2-x", 1, "P", 12, false },   // "P1-2-x" and "P12-x"
        { "P1", "x", 2, "P", 12, true },     // both read "P12-x"
    };

    [Theory]
    [MemberData(nameof(NameCases))]
    public void PrefixedNamesCompareAsTheNamesTheyRead(string prefixA, string restA, int a, string prefixB, int b, bool same)
    {
        // Comparisons come before any read of Name, so they cover names still held as prefix and
        // number. Reading Name earlier would leave that case untested.
        var first = new CommandBuffer(restA);
        first.PrefixName(prefixA, a);
        var second = new CommandBuffer("x");
        second.PrefixName(prefixB, b);
        Assert.Equal(same, first.HasSameName(second));
        Assert.Equal(same, second.HasSameName(first));
        // Against a buffer whose name is plain text, and once the names have been read.
        var plain = new CommandBuffer(second.Name);
        // Making plain has read second's name but not first's, so this compares a prefixed name
        // with plain text. The final check repeats the first once both have been read.
        Assert.Equal(same, first.HasSameName(plain));
        Assert.Equal(same, plain.HasSameName(first));
        Assert.Equal(same, first.Name == second.Name);
        Assert.Equal(same, first.HasSameName(second));
    }

    [Fact]
    public void APrefixedNameReadsPrefixNumberDashAndTheNameBefore()
    {
        var buffer = new CommandBuffer("Grab");
        buffer.PrefixName("S", 3);
        buffer.PrefixName("S", 10);
        // A later prefix goes in front of the earlier one: "Grab" becomes "S3-Grab", then
        // "S10-S3-Grab".
        Assert.Equal("S10-S3-Grab", buffer.Name);
        // Setting the name outright replaces the prefixes too, and the comparison below must see
        // only the new text.
        buffer.Name = "plain";
        Assert.Equal("plain", buffer.Name);
        Assert.True(buffer.HasSameName(new CommandBuffer("plain")));
    }
}
