using System.Numerics;

namespace Engine;

/// <summary>
/// Decides each frame what is drawn: cameras by depth, each with its layer mask, clear mode,
/// target and camera events; lights and the shadow map; queued immediate draws; post-render
/// hooks. A backend (<see cref="IRenderBackend"/>) does the drawing; without one nothing is drawn
/// but the per-frame queues are still emptied.
/// </summary>
internal static class RenderPipeline
{
    static IRenderBackend? backend;

    static readonly List<Renderer> renderers = new(1024);
    static readonly List<Light> lights = new();
    static readonly List<ReflectionProbe> probes = new();

    static RenderPipeline()
    {
        Host.RenderPass += OnRenderPass;
        Host.Resetting += OnReset;
    }

    /// <summary>Touching this makes sure the pipeline is hooked into the frame.</summary>
    internal static void EnsureHooked() { }

    public static IRenderBackend? Backend => backend;

    /// <summary>Installs the drawing backend (the window, or the null backend of a test); null removes it.</summary>
    public static void SetBackend(IRenderBackend? b)
    {
        if (backend == b) return;
        if (backend != null) ForgetNatives();
        backend = b;
    }

    static void ForgetNatives()
    {
        // GPU objects of the old backend mean nothing to a new one.
        for (int i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].CurrentMesh;
            if (m == null) continue;
            m.native = null;
            foreach (var (coarse, _) in m.coarser) coarse.native = null;
        }
        Font.ForgetBackendAll();
    }

    // ---- registry ----

    internal static void Register(Renderer r) => IndexedList.Add(renderers, r);

    internal static void Unregister(Renderer r) => IndexedList.Remove(renderers, r);

    internal static void Register(Light l) => IndexedList.Add(lights, l);

    internal static void Unregister(Light l) => IndexedList.Remove(lights, l);

    internal static void Register(ReflectionProbe p) => IndexedList.Add(probes, p);

    internal static void Unregister(ReflectionProbe p) => IndexedList.Remove(probes, p);

    internal static int RendererCount => renderers.Count;

    static void OnReset()
    {
        foreach (var r in renderers) r.registryIndex = -1;
        foreach (var l in lights) l.registryIndex = -1;
        foreach (var p in probes) p.registryIndex = -1;
        renderers.Clear();
        lights.Clear();
        probes.Clear();
        Camera.ResetStatics();
        RenderSettings.Reset();
        QualitySettings.Reset();
        RenderTexture.ResetStatics();
        GL.EndHook();
        GL.currentMaterial = null;
        Debug.lines.Clear();
        Debug.LinesVisible = false;
        ClearQueue();
        ScreenCapture.pendingPath = null;
        frame = 0;
    }

    // ---- default materials ----

    static Material? defaultLit, defaultSprite, defaultLine, defaultParticle, overlay;

    internal static Material DefaultLitMaterial => defaultLit ??= new Material(Shader.Find("Standard")) { Name = "Default-Material", Color = new Color(0.85f, 0.85f, 0.85f) };
    internal static Material DefaultSpriteMaterial => defaultSprite ??= new Material(Shader.Find("Sprites/Default")) { Name = "Sprites-Default" };
    internal static Material DefaultLineMaterial => defaultLine ??= new Material(Shader.Find("Custom/Line")) { Name = "Default-Line" };
    internal static Material OverlayMaterial => overlay ??= new Material(Shader.Find("Hidden/Internal-Colored")) { Name = "Overlay" };

    internal static Material DefaultParticleMaterial
    {
        get
        {
            if (defaultParticle != null) return defaultParticle;
            defaultParticle = new Material(Shader.Find("Particles/Standard Unlit")) { Name = "Default-Particle" };
            defaultParticle.MainTexture = SoftDisc;
            return defaultParticle;
        }
    }

    static Texture2D? softDisc;

    /// <summary>A round soft-edged spot, the look of a particle without a texture of its own.</summary>
    internal static Texture2D SoftDisc
    {
        get
        {
            if (softDisc != null) return softDisc;
            const int n = 64;
            var t = new Texture2D(n, n, TextureFormat.RGBA32, true) { Name = "Default-Particle", WrapMode = TextureWrapMode.Clamp };
            var px = new Color[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = MathX.Clamp01(1f - d);
                    px[y * n + x] = new Color(1, 1, 1, a * a * (3f - 2f * a));
                }
            t.SetPixels(px);
            t.Apply();
            softDisc = t;
            return t;
        }
    }

    // ---- immediate draws queued for this frame ----

    struct Queued
    {
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public Matrix4x4 Matrix;
        public int InstanceStart, InstanceCount;
        public int Layer;
        public Camera? Camera;
        public MaterialPropertyBlock? Props;
        public ShadowCastingMode Shadows;
        public bool ReceiveShadows;
    }

    static Queued[] queue = new Queued[64];
    static int queueCount;
    internal static Matrix4x4[] InstanceMatrices = new Matrix4x4[1024];
    static int instanceCount;

    /// <summary>Matrices of <see cref="InstanceMatrices"/> in use this frame.</summary>
    internal static int InstanceCount => instanceCount;

    /// <summary>Changes whenever <see cref="InstanceMatrices"/> gains or loses matrices: a backend sends them again.</summary>
    internal static int InstanceVersion { get; private set; }

    static int AppendInstances(int count)
    {
        if (instanceCount + count > InstanceMatrices.Length)
            Array.Resize(ref InstanceMatrices, Math.Max(InstanceMatrices.Length * 2, instanceCount + count));
        int start = instanceCount;
        instanceCount += count;
        InstanceVersion++;
        return start;
    }
    /// <summary>
    /// The copies of a frame's property blocks, reused frame after frame: made up front for a busy
    /// frame's draws (the aim's fading markers, pop-ups), so that the first aim in play makes none.
    /// </summary>
    static readonly List<MaterialPropertyBlock> blockPool = FreshBlocks(32);
    static int blocksUsed;

    static List<MaterialPropertyBlock> FreshBlocks(int n)
    {
        var pool = new List<MaterialPropertyBlock>(2 * n);
        for (int i = 0; i < n; i++) pool.Add(new MaterialPropertyBlock());
        return pool;
    }

    internal static void Queue(Mesh mesh, int submesh, Material material, Matrix4x4 matrix, int count, Matrix4x4[]? matrices,
        int layer, Camera? camera, MaterialPropertyBlock? props, ShadowCastingMode shadows, bool receive)
    {
        if (queueCount == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        int start = -1;
        if (matrices != null)
        {
            start = AppendInstances(count);
            Array.Copy(matrices, 0, InstanceMatrices, start, count);
        }
        MaterialPropertyBlock? copy = null;
        if (props != null && !props.IsEmpty)
        {
            if (blocksUsed == blockPool.Count) blockPool.Add(new MaterialPropertyBlock());
            copy = blockPool[blocksUsed++];
            copy.CopyFrom(props);
        }
        queue[queueCount++] = new Queued
        {
            Mesh = mesh, SubMesh = submesh, Material = material, Matrix = matrix, InstanceStart = start, InstanceCount = count,
            Layer = layer & 31, Camera = camera, Props = copy, Shadows = shadows, ReceiveShadows = receive,
        };
    }

    static void ClearQueue()
    {
        Array.Clear(queue, 0, queueCount);
        queueCount = 0;
        instanceCount = 0;
        InstanceVersion++;
        blocksUsed = 0;
    }

    // ---- the frame ----

    static int frame;
    static Camera[] cameraOrder = new Camera[8];

    /// <summary>Frames drawn by a backend since the last reset.</summary>
    internal static int FrameCount => frame;

    static void OnRenderPass()
    {
        try
        {
            if (backend != null)
            {
                frame++;
                backend.BeginFrame();
                RenderCameras();
                // The overlays include the immediate-mode GUI pass (the UI layer runs it among its own drawing).
                backend.DrawOverlays();
                if (ScreenCapture.pendingPath != null)
                {
                    var path = ScreenCapture.pendingPath;
                    ScreenCapture.pendingPath = null;
                    try
                    {
                        backend.Capture(path, ScreenCapture.pendingSuperSize);
                        ScreenCapture.lastWritten = path;
                    }
                    catch (Exception e) { Log.Error($"[ScreenCapture::CaptureScreenshot] could not write '{path}': {e.Message}"); }
                }
                backend.EndFrame();
            }
        }
        finally
        {
            ClearQueue();
            Debug.Expire();
            ScreenCapture.pendingPath = null;
        }
    }

    static void RenderCameras()
    {
        var list = Camera.EnabledList;
        int n = list.Count;
        if (cameraOrder.Length < n) cameraOrder = new Camera[Math.Max(n, cameraOrder.Length * 2)];
        for (int i = 0; i < n; i++) cameraOrder[i] = list[i];
        // Insertion sort by depth, then by the order they were enabled: stable and allocation-free.
        for (int i = 1; i < n; i++)
        {
            var c = cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && (cameraOrder[j].Depth > c.Depth || (cameraOrder[j].Depth == c.Depth && cameraOrder[j].enableOrder > c.enableOrder)))
            {
                cameraOrder[j + 1] = cameraOrder[j];
                j--;
            }
            cameraOrder[j + 1] = c;
        }
        // Without a camera that covers the screen, the screen starts black instead of last frame's picture.
        bool covered = false;
        for (int i = 0; i < n && !covered; i++)
        {
            var c = cameraOrder[i];
            var r = c.Rect;
            covered = c.TargetTexture == null && (c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
                && r.X <= 0 && r.Y <= 0 && r.XMax >= 1 && r.YMax >= 1;
        }
        if (!covered) backend!.Clear(true, true, Color.Black);
        for (int i = 0; i < n; i++)
        {
            var c = cameraOrder[i];
            cameraOrder[i] = null!;
            if (c.IsAlive && c.IsActiveAndEnabled) RenderCamera(c);
        }
    }

    // Per-camera draw lists, reused.
    static DrawItem[] opaque = new DrawItem[256];
    static int opaqueCount;
    static DrawItem[] transparent = new DrawItem[128];
    static int transparentCount;
    static DrawItem[] casters = new DrawItem[256];
    static int casterCount;
    static bool inCamera;
    static CameraSetup currentSetup;

    internal static ref readonly CameraSetup CurrentSetup => ref currentSetup;

    /// <summary>Renders one camera now (its frame slot, or a manual render).</summary>
    internal static void RenderCamera(Camera cam)
    {
        var b = backend;
        if (b == null || cam.rendering) return;
        var prevCamera = Camera.Current;
        var prevSetup = currentSetup;
        bool prevIn = inCamera;
        cam.rendering = true;
        Camera.Current = cam;
        try
        {
            cam.RaisePreRender();
            var setup = BuildSetup(cam);
            currentSetup = setup;
            inCamera = true;
            var lighting = BuildLighting(cam, setup, out var shadow, out bool hasShadow);
            Cull(cam, setup, hasShadow, shadow);
            if (hasShadow && casterCount > 0 && AnyShadowReceiver()) b.RenderShadowMap(shadow, casters.AsSpan(0, casterCount));
            else lighting.Shadows = false;

            bool keeps = cam.KeepsStillPicture && setup.ClearFlags == CameraClearFlags.SolidColor && cam.CommandBufferCount == 0 && !Debug.LinesVisible;
            if (keeps)
            {
                BatchOpaque();
                BatchTransparent();
                bool still = StillDraws(cam, setup);
                b.BeginCamera(setup, lighting);
                if (still && b.LayKeptPicture(setup))
                {
                    b.Clear(false, true, setup.Background);
                    cam.RaisePostRender();
                    b.EndCamera(setup);
                    return;
                }
                b.Clear(true, true, setup.Background);
                for (int i = 0; i < batchedCount; i++) b.Draw(batched[i], setup);
                for (int i = 0; i < runCount; i++) b.Draw(runs[i], setup);
                b.KeepPicture(setup);
                cam.RaisePostRender();
                b.EndCamera(setup);
                return;
            }
            // A camera whose view stands still keeps the part of its world that stands still, drawn
            // once (with the still casters' shadows), and draws over it only what moves.
            int stillBatched = WorldKeepable(cam, setup, b) ? SplitStill(cam) : -1;
            if (stillBatched < 0) BatchOpaque();
            BatchTransparent();
            b.BeginCamera(setup, lighting);
            bool worldLaid = false;
            if (stillBatched > 0 && frame >= ((StillWorld)cam.stillWorld!).PausedUntil)
            {
                var sw = (StillWorld)cam.stillWorld!;
                bool same = SameStillWorld(sw, setup, lighting, stillBatched);
                if (same && b.LayKeptWorld(setup)) worldLaid = true;
                else if (b.BeginKeptWorld(setup))
                {
                    // A world kept last time and not laid since changes every frame: keeping it is left off for a while.
                    if (sw.Built && !sw.Laid) sw.PausedUntil = frame + 8;
                    ClearFor(cam, setup);
                    for (int i = 0; i < stillBatched; i++) b.Draw(batched[i], setup);
                    if (setup.ClearFlags == CameraClearFlags.Skybox) b.DrawSkybox(setup, RenderSettings.Skybox);
                    b.EndKeptWorld(setup);
                    worldLaid = true;
                    sw.Built = true;
                    sw.Laid = false;
                }
                else sw.Valid = false;
                if (worldLaid)
                {
                    if (same) sw.Laid = true;
                    b.RedrawUnderMovingShadows(batched.AsSpan(0, stillBatched), setup);
                }
            }
            if (!worldLaid) ClearFor(cam, setup);
            RunEvent(cam, CameraEvent.BeforeForwardOpaque, setup);
            for (int i = worldLaid ? stillBatched : 0; i < batchedCount; i++) b.Draw(batched[i], setup);
            RunEvent(cam, CameraEvent.AfterForwardOpaque, setup);
            RunEvent(cam, CameraEvent.BeforeSkybox, setup);
            if (setup.ClearFlags == CameraClearFlags.Skybox && !worldLaid) b.DrawSkybox(setup, RenderSettings.Skybox);
            RunEvent(cam, CameraEvent.AfterSkybox, setup);
            RunEvent(cam, CameraEvent.BeforeImageEffectsOpaque, setup);
            RunEvent(cam, CameraEvent.AfterImageEffectsOpaque, setup);
            RunEvent(cam, CameraEvent.BeforeForwardAlpha, setup);
            for (int i = 0; i < runCount; i++) b.Draw(runs[i], setup);
            if (Debug.LinesVisible && Debug.lines.Count > 0)
                b.DrawLines(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Debug.lines), setup);
            RunEvent(cam, CameraEvent.AfterForwardAlpha, setup);
            RunEvent(cam, CameraEvent.BeforeImageEffects, setup);
            RunEvent(cam, CameraEvent.AfterImageEffects, setup);
            cam.RaisePostRender();
            RunEvent(cam, CameraEvent.AfterEverything, setup);
            b.EndCamera(setup);
        }
        finally
        {
            Array.Clear(opaque, 0, opaqueCount);
            Array.Clear(transparent, 0, transparentCount);
            Array.Clear(casters, 0, casterCount);
            Array.Clear(batched, 0, batchedCount);
            batchedCount = 0;
            Array.Clear(runs, 0, runCount);
            runCount = 0;
            opaqueCount = transparentCount = casterCount = 0;
            cam.rendering = false;
            Camera.Current = prevCamera;
            currentSetup = prevSetup;
            inCamera = prevIn;
        }
    }

    static void ClearFor(Camera cam, in CameraSetup setup)
    {
        var b = backend!;
        switch (setup.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky is drawn wherever the opaque draws leave the cleared depth, so it covers
                // every pixel the colour clear would: only a command buffer could see the colour before it.
                b.Clear(cam.CommandBufferCount > 0, true, setup.Background);
                break;
            case CameraClearFlags.SolidColor:
                b.Clear(true, true, setup.Background);
                break;
            case CameraClearFlags.Depth:
                b.Clear(false, true, setup.Background);
                break;
        }
    }

    // ---- the still part of a camera's world ----

    /// <summary>
    /// Frames a draw must keep its mesh, material, values and place before it counts as still: what
    /// moves now and then (a blinking eye, a block rocking to rest) stays out of the kept world.
    /// </summary>
    internal const int StillFramesForWorld = 90;

    /// <summary>One draw's part of a renderer, followed from frame to frame.</summary>
    readonly record struct DrawId(Renderer Renderer, int SubMesh, Material Material)
    {
        public bool Equals(DrawId o) => ReferenceEquals(Renderer, o.Renderer) && SubMesh == o.SubMesh && ReferenceEquals(Material, o.Material);
        public override int GetHashCode() => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Renderer), SubMesh, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material));
    }

    struct DrawState
    {
        public StillKey Key;
        public int StillFrames, SeenFrame;
    }

    /// <summary>A camera's still world: how long each draw has stood, and what the kept world was drawn from.</summary>
    sealed class StillWorld : DrawKeys
    {
        public readonly Dictionary<DrawId, DrawState> Draws = new(512);
        public int Frame, PausedUntil;
        public bool Valid, Built, Laid;
        public CameraSetup Setup;
        public LightingSetup Lighting;
        public Material? Sky;
        public int SkyVersion;
    }

    /// <summary>
    /// Whether the camera's still world may be kept this frame: a backend that keeps worlds, a view
    /// that clears and covers its target, nothing but its draws (no command buffers, no debug
    /// lines), and opaque draws that each test and write depth, whose order then matters only for
    /// what the depth test saves.
    /// </summary>
    static bool WorldKeepable(Camera cam, in CameraSetup setup, IRenderBackend b)
    {
        if (!b.KeepsWorlds || cam.CommandBufferCount > 0 || Debug.LinesVisible) return false;
        if (setup.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) return false;
        for (int i = 0; i < opaqueCount; i++)
        {
            ref readonly var it = ref opaque[i];
            if (it.Kind != DrawKind.Mesh) return false;
            var sh = it.Material.Shader;
            if (sh.Blend != BlendMode.Opaque || !sh.ZTest || !sh.ZWrite) return false;
        }
        return true;
    }

    static StillKey KeyOf(in DrawItem it)
    {
        var tex = it.TextureOverride ?? it.Material.MainTexture;
        var key = new StillKey
        {
            Mesh = it.Mesh, MeshVersion = it.Mesh?.version ?? 0, SubMesh = it.SubMesh, Material = it.Material, MaterialVersion = it.Material.Version,
            Props = it.Props, PropsVersion = it.Props?.props.Version ?? 0, InstanceCount = it.InstanceStart >= 0 ? it.InstanceCount : 0,
            Matrix = it.Matrix, Tint = it.Tint, TextureOverride = it.TextureOverride, Receive = it.ReceiveShadows, Probe = it.Probe, ProbeIntensity = it.ProbeIntensity,
        };
        // A texture's pixels count too: its version goes in with the material's.
        if (tex is Texture2D t2) key.MaterialVersion ^= t2.version * 397;
        return key;
    }

    /// <summary>Whether a draw can stand in a kept world at all: lit or unlit meshes whose pictures change only with their values.</summary>
    static bool KeepableDraw(in DrawItem it)
    {
        if (it.Renderer == null || it.Mesh == null || it.InstanceStart >= 0) return false;
        var kind = it.Material.Shader.Kind;
        if (kind is not (ShaderKind.Lit or ShaderKind.Unlit)) return false;
        var tex = it.TextureOverride ?? it.Material.MainTexture;
        return tex is not RenderTexture && it.Probe is not RenderTexture;
    }

    /// <summary>
    /// Orders the camera's opaque draws still ones first (each part in its order) and batches each
    /// part on its own; returns how many batched draws are still ones.
    /// </summary>
    static int SplitStill(Camera cam)
    {
        var sw = cam.stillWorld as StillWorld;
        if (sw == null) cam.stillWorld = sw = new StillWorld();
        int f = ++sw.Frame;
        int n = opaqueCount;
        if (splitMoving.Length < n) splitMoving = new int[opaqueOrder.Length];
        // Room for every draw being still, made as the draws come rather than when they first stand still.
        if (sw.Keys.Length < n) Array.Resize(ref sw.Keys, Math.Max(n, sw.Keys.Length * 2));
        if (sw.Instances.Length < n) Array.Resize(ref sw.Instances, Math.Max(n, sw.Instances.Length * 2));
        int still = 0, moving = 0;
        for (int p = 0; p < n; p++)
        {
            int idx = opaqueOrder[p];
            ref readonly var it = ref opaque[idx];
            bool isStill = false;
            if (KeepableDraw(it))
            {
                var key = KeyOf(it);
                ref var st = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(sw.Draws, new DrawId(it.Renderer!, it.SubMesh, it.Material), out bool existed);
                if (existed && st.SeenFrame == f - 1 && st.Key.Equals(key)) st.StillFrames = Math.Min(st.StillFrames + 1, StillFramesForWorld);
                else
                {
                    st.StillFrames = 0;
                    st.Key = key;
                }
                st.SeenFrame = f;
                isStill = st.StillFrames >= StillFramesForWorld;
            }
            if (isStill) opaqueOrder[still++] = idx;
            else splitMoving[moving++] = idx;
        }
        Array.Copy(splitMoving, 0, opaqueOrder, still, moving);
        if ((f & 255) == 0)
            foreach (var (id, st) in sw.Draws)
                if (f - st.SeenFrame > 255) sw.Draws.Remove(id);
        batchedCount = 0;
        BatchOpaque(0, still);
        int stillBatched = batchedCount;
        BatchOpaque(still, n);
        return stillBatched;
    }

    static int[] splitMoving = new int[256];

    /// <summary>Whether the camera's still draws, view and lighting are those its kept world was drawn from (and remembers them for the next frame).</summary>
    static bool SameStillWorld(StillWorld st, in CameraSetup setup, in LightingSetup lighting, int count)
    {
        var sky = setup.ClearFlags == CameraClearFlags.Skybox ? RenderSettings.Skybox : null;
        int skyVersion = sky?.Version ?? 0;
        bool same = st.Valid && st.Count == count && SameView(st.Setup, setup) && SameLighting(st.Lighting, lighting)
            && ReferenceEquals(st.Sky, sky) && st.SkyVersion == skyVersion;
        st.Sky = sky;
        st.SkyVersion = skyVersion;
        st.Setup = setup;
        st.Lighting = lighting;
        st.Valid = true;
        int instances = 0;
        for (int i = 0; i < count; i++) st.Remember(i, batched[i], KeyOf(batched[i]), ref instances, ref same);
        return st.End(count, instances, same);
    }

    static bool SameView(in CameraSetup a, in CameraSetup b) =>
        ReferenceEquals(a.Camera, b.Camera) && a.ViewProjection == b.ViewProjection && a.Position == b.Position && a.X == b.X && a.Y == b.Y
        && a.Width == b.Width && a.Height == b.Height && a.TargetWidth == b.TargetWidth && a.TargetHeight == b.TargetHeight
        && ReferenceEquals(a.Target, b.Target) && a.Intermediate == b.Intermediate && a.ClearFlags == b.ClearFlags && a.Background == b.Background
        && a.AllowMsaa == b.AllowMsaa && ReferenceEquals(a.Grading, b.Grading) && (a.Grading == null || a.Grading.Version == b.Grading!.Version);

    static bool SameLighting(in LightingSetup a, in LightingSetup b) =>
        a.HasMainLight == b.HasMainLight && a.MainDirection == b.MainDirection && a.MainColor == b.MainColor && a.Shadows == b.Shadows
        && a.ShadowStrength == b.ShadowStrength && a.ShadowMatrix == b.ShadowMatrix && a.ShadowTexel == b.ShadowTexel && a.ShadowBias == b.ShadowBias
        && a.ShadowNormalBias == b.ShadowNormalBias && a.AmbientMode == b.AmbientMode && a.AmbientSky == b.AmbientSky && a.AmbientEquator == b.AmbientEquator
        && a.AmbientGround == b.AmbientGround && a.ExtraLightCount == b.ExtraLightCount && SameLight(a.Extra0, b.Extra0) && SameLight(a.Extra1, b.Extra1)
        && SameLight(a.Extra2, b.Extra2) && SameLight(a.Extra3, b.Extra3) && a.Fog == b.Fog && a.FogMode == b.FogMode && a.FogColor == b.FogColor
        && a.FogDensity == b.FogDensity && a.FogStart == b.FogStart && a.FogEnd == b.FogEnd && ReferenceEquals(a.Reflection, b.Reflection)
        && a.ReflectionIntensity == b.ReflectionIntensity && a.CameraPosition == b.CameraPosition;

    static bool SameLight(in LightData a, in LightData b) =>
        a.Position == b.Position && a.Color == b.Color && a.Range == b.Range && a.SpotDirection == b.SpotDirection && a.SpotCos == b.SpotCos;

    /// <summary>What a camera's picture was drawn from: the view and each draw, compared whole.</summary>
    sealed class StillDrawsState : DrawKeys
    {
        public Matrix4x4 ViewProjection;
        public int X, Y, Width, Height, TargetWidth, TargetHeight;
        public RenderTexture? Target;
        public Color Background;
        public Material? Grading;
        public int GradingVersion;
    }

    /// <summary>The keys of a list of draws and their instances' matrices, compared with the last list's as they are remembered.</summary>
    class DrawKeys
    {
        public StillKey[] Keys = new StillKey[32];
        public int Count;
        public Matrix4x4[] Instances = new Matrix4x4[32];
        public int InstanceCount;

        /// <summary>
        /// Remembers the draw's key at place <paramref name="i"/> and its instances' matrices after
        /// the <paramref name="instances"/> remembered so far; <paramref name="same"/> turns false
        /// where they differ from the last list's.
        /// </summary>
        public void Remember(int i, in DrawItem it, in StillKey key, ref int instances, ref bool same)
        {
            if (Keys.Length <= i) { Array.Resize(ref Keys, Math.Max(i + 1, Keys.Length * 2)); same = false; }
            if (same && !Keys[i].Equals(key)) same = false;
            Keys[i] = key;
            if (key.InstanceCount == 0) return;
            if (Instances.Length < instances + key.InstanceCount) { Array.Resize(ref Instances, Math.Max(instances + key.InstanceCount, Instances.Length * 2)); same = false; }
            for (int k = 0; k < key.InstanceCount; k++)
            {
                var m = InstanceMatrices[it.InstanceStart + k];
                if (same && (instances >= InstanceCount || Instances[instances] != m)) same = false;
                Instances[instances++] = m;
            }
        }

        /// <summary>Ends the list at <paramref name="count"/> draws and <paramref name="instances"/> matrices; false where it differs from the last.</summary>
        public bool End(int count, int instances, bool same)
        {
            if (instances != InstanceCount || count != Count) same = false;
            InstanceCount = instances;
            Count = count;
            return same;
        }
    }

    struct StillKey
    {
        public Mesh? Mesh;
        public int MeshVersion, SubMesh, MaterialVersion, PropsVersion, InstanceCount;
        public Material Material;
        public MaterialPropertyBlock? Props;
        public Matrix4x4 Matrix;
        public Color Tint;
        public Texture? TextureOverride;
        public bool Receive;
        public Texture? Probe;
        public float ProbeIntensity;

        public readonly bool Equals(in StillKey o) => ReferenceEquals(Mesh, o.Mesh) && MeshVersion == o.MeshVersion && SubMesh == o.SubMesh
            && ReferenceEquals(Material, o.Material) && MaterialVersion == o.MaterialVersion && ReferenceEquals(Props, o.Props)
            && PropsVersion == o.PropsVersion && InstanceCount == o.InstanceCount && Matrix == o.Matrix && Tint == o.Tint
            && ReferenceEquals(TextureOverride, o.TextureOverride) && Receive == o.Receive && ReferenceEquals(Probe, o.Probe) && ProbeIntensity == o.ProbeIntensity;
    }

    /// <summary>
    /// Whether the camera draws exactly what its last picture was drawn from (and remembers what it
    /// draws now for the next frame). Only unlit, untextured or plain-textured draws count as still:
    /// lit ones depend on lights and shadows, particles and render textures change on their own.
    /// </summary>
    static bool StillDraws(Camera cam, in CameraSetup setup)
    {
        var st = cam.stillDraws as StillDrawsState ?? new StillDrawsState();
        cam.stillDraws = st;
        int grading = setup.Grading?.Version ?? 0;
        bool same = st.Count == batchedCount + transparentCount && st.ViewProjection == setup.ViewProjection && st.X == setup.X && st.Y == setup.Y
            && st.Width == setup.Width && st.Height == setup.Height && st.TargetWidth == setup.TargetWidth && st.TargetHeight == setup.TargetHeight
            && ReferenceEquals(st.Target, setup.Target) && st.Background == setup.Background && ReferenceEquals(st.Grading, setup.Grading)
            && st.GradingVersion == grading;
        st.ViewProjection = setup.ViewProjection;
        (st.X, st.Y, st.Width, st.Height, st.TargetWidth, st.TargetHeight) = (setup.X, setup.Y, setup.Width, setup.Height, setup.TargetWidth, setup.TargetHeight);
        st.Target = setup.Target;
        st.Background = setup.Background;
        st.Grading = setup.Grading;
        st.GradingVersion = grading;
        int n = batchedCount + transparentCount, instances = 0;
        bool stillKinds = true;
        for (int i = 0; i < n; i++)
        {
            ref readonly var it = ref i < batchedCount ? ref batched[i] : ref transparent[transparentOrder[i - batchedCount]];
            var kind = it.Material.Shader.Kind;
            var tex = it.TextureOverride ?? it.Material.MainTexture;
            if (it.Kind != DrawKind.Mesh || kind == ShaderKind.Lit || kind == ShaderKind.ShadowCatcher || kind == ShaderKind.Program || tex is RenderTexture) stillKinds = false;
            st.Remember(i, it, KeyOf(it), ref instances, ref same);
        }
        same = st.End(n, instances, same);
        return same && stillKinds;
    }

    /// <summary>Whether any of the camera's draws looks the shadow map up (unlit ones never do).</summary>
    static bool AnyShadowReceiver()
    {
        for (int i = 0; i < opaqueCount + transparentCount; i++)
        {
            ref readonly var it = ref i < opaqueCount ? ref opaque[i] : ref transparent[i - opaqueCount];
            if (it.Kind != DrawKind.Mesh || !it.ReceiveShadows) continue;
            if (it.Material.Shader.Kind is ShaderKind.Lit or ShaderKind.ShadowCatcher or ShaderKind.Program) return true;
        }
        return false;
    }

    static CameraSetup BuildSetup(Camera cam)
    {
        var target = cam.TargetTexture != null && cam.TargetTexture.IsAlive ? cam.TargetTexture : null;
        int tw = target?.Width ?? Screen.Width, th = target?.Height ?? Screen.Height;
        var r = cam.PixelRect;
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        return new CameraSetup
        {
            Camera = cam,
            View = view,
            Projection = proj,
            ViewProjection = view * proj,
            Position = cam.Transform.Position,
            Forward = cam.Transform.Forward,
            X = (int)MathF.Round(r.X),
            Y = (int)MathF.Round(r.Y),
            Width = Math.Max(1, (int)MathF.Round(r.Width)),
            Height = Math.Max(1, (int)MathF.Round(r.Height)),
            TargetWidth = tw,
            TargetHeight = th,
            Target = target,
            Intermediate = target == null && cam.ForceIntoRenderTexture,
            ClearFlags = cam.ClearFlags,
            Background = cam.BackgroundColor,
            Near = cam.NearClipPlane,
            Far = cam.FarClipPlane,
            Orthographic = cam.Orthographic,
            AllowMsaa = cam.AllowMsaa,
            Grading = cam.Grading != null && cam.Grading.Shader.Kind == ShaderKind.CameraFeed ? cam.Grading : null,
        };
    }

    // ---- lights ----

    static Light? MainLight()
    {
        var sun = RenderSettings.Sun;
        if (sun != null && sun.IsAlive && sun.IsActiveAndEnabled && sun.Type == LightType.Directional) return sun;
        Light? best = null;
        float bestValue = -1f;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Directional) continue;
            float v = l.Color.Grayscale * l.Intensity + (l.Shadows != LightShadows.None ? 1000f : 0f);
            if (v > bestValue) { bestValue = v; best = l; }
        }
        return best;
    }

    static LightingSetup BuildLighting(Camera cam, in CameraSetup setup, out ShadowSetup shadow, out bool hasShadow)
    {
        var l = new LightingSetup();
        float amb = RenderSettings.AmbientIntensity;
        l.AmbientMode = RenderSettings.AmbientMode;
        l.AmbientSky = RenderSettings.AmbientSkyColor * amb;
        l.AmbientEquator = (RenderSettings.AmbientMode == AmbientMode.Flat ? RenderSettings.AmbientSkyColor : RenderSettings.AmbientEquatorColor) * amb;
        l.AmbientGround = (RenderSettings.AmbientMode == AmbientMode.Flat ? RenderSettings.AmbientSkyColor : RenderSettings.AmbientGroundColor) * amb;
        l.Fog = RenderSettings.Fog;
        l.FogMode = RenderSettings.FogMode;
        l.FogColor = RenderSettings.FogColor;
        l.FogDensity = RenderSettings.FogDensity;
        l.FogStart = RenderSettings.FogStartDistance;
        l.FogEnd = RenderSettings.FogEndDistance;
        l.CameraPosition = setup.Position;
        l.Reflection = RenderSettings.DefaultReflectionMode == DefaultReflectionMode.Custom ? RenderSettings.CustomReflection
            : RenderSettings.Skybox?.GetTexture(ShaderIds.Tex) as Cubemap;
        l.ReflectionIntensity = RenderSettings.ReflectionIntensity;

        shadow = default;
        hasShadow = false;
        var main = MainLight();
        if (main != null && (main.CullingMask & cam.CullingMask) != 0)
        {
            l.HasMainLight = true;
            l.MainDirection = main.Transform.Forward;
            l.MainColor = main.Color * main.Intensity;
            if (main.Shadows != LightShadows.None && main.ShadowStrength > 0f && QualitySettings.ShadowDistance > 0f)
            {
                hasShadow = FitShadow(cam, setup, main, out shadow, out float texel);
                l.Shadows = hasShadow;
                l.ShadowStrength = main.ShadowStrength;
                l.ShadowMatrix = shadow.LightViewProjection;
                l.ShadowTexel = texel;
                l.ShadowBias = main.ShadowBias;
                l.ShadowNormalBias = main.ShadowNormalBias;
            }
        }

        // Up to four more lights: the other directional lights first, then the nearest point and spot lights.
        int extra = 0;
        for (int pass = 0; pass < 2 && extra < 4; pass++)
        {
            for (int i = 0; i < lights.Count && extra < 4; i++)
            {
                var li = lights[i];
                if (li == main || (li.CullingMask & cam.CullingMask) == 0 || li.Intensity <= 0f) continue;
                bool dir = li.Type == LightType.Directional;
                if ((pass == 0) != dir) continue;
                if (!dir && Vector3.Distance(li.Transform.Position, setup.Position) > li.Range + setup.Far) continue;
                var d = new LightData
                {
                    Position = dir ? new Vector4(li.Transform.Forward, 0) : new Vector4(li.Transform.Position, 1),
                    Color = li.Color * li.Intensity,
                    Range = li.Range,
                    SpotDirection = li.Transform.Forward,
                    SpotCos = li.Type == LightType.Spot ? MathF.Cos(li.SpotAngle * 0.5f * MathF.PI / 180f) : -2f,
                };
                switch (extra)
                {
                    case 0: l.Extra0 = d; break;
                    case 1: l.Extra1 = d; break;
                    case 2: l.Extra2 = d; break;
                    default: l.Extra3 = d; break;
                }
                extra++;
            }
        }
        l.ExtraLightCount = extra;
        return l;
    }

    /// <summary>
    /// An orthographic light view around the part of the camera's view that shadows cover (up to
    /// the shadow distance, tightened to the visible shadow receivers), snapped to whole texels
    /// so that shadow edges stay still while the camera moves.
    /// </summary>
    static bool FitShadow(Camera cam, in CameraSetup setup, Light light, out ShadowSetup shadow, out float texel)
    {
        shadow = default;
        texel = 0;
        float far = MathF.Min(setup.Far, QualitySettings.ShadowDistance);
        float near = MathF.Max(setup.Near, 0.0001f);
        if (far <= near) return false;
        if (!Matrix4x4.Invert(setup.ViewProjection, out var inv)) return false;

        // Frustum slice: the corners of the near plane and of the plane at the shadow distance.
        Span<Vector3> corners = stackalloc Vector3[8];
        var fwd = setup.Forward;
        for (int i = 0; i < 4; i++)
        {
            float nx = (i & 1) == 0 ? -1 : 1, ny = (i & 2) == 0 ? -1 : 1;
            var a4 = Vector4.Transform(new Vector4(nx, ny, -1, 1), inv);
            var b4 = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
            var a = new Vector3(a4.X, a4.Y, a4.Z) / a4.W;
            var bb = new Vector3(b4.X, b4.Y, b4.Z) / b4.W;
            float da = Vector3.Dot(a - setup.Position, fwd), db = Vector3.Dot(bb - setup.Position, fwd);
            float t = MathF.Abs(db - da) > 1e-9f ? (far - da) / (db - da) : 1f;
            corners[i] = a;
            corners[i + 4] = a + (bb - a) * t;
        }
        var sliceBox = new Bounds(corners[0], Vector3.Zero);
        for (int i = 1; i < 8; i++) sliceBox.Encapsulate(corners[i]);

        // Tighten to what can receive (the visible renderers' bounds inside the slice) and to where
        // the casters' shadows can fall (their box pushed along the light down to the lowest receiver).
        var frustum = Frustum.FromMatrix(setup.ViewProjection);
        bool any = false, anyCaster = false;
        var recv = new Bounds();
        var cast = new Bounds();
        var around = sliceBox;
        around.Expand(10f);
        int mask = cam.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.CurrentMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var wb = r.UsesWorldSpace ? mesh.Bounds : mesh.Bounds.Transformed(r.DrawMatrix);
            if (r.ShadowCastingMode != ShadowCastingMode.Off && wb.Intersects(around))
            {
                if (!anyCaster) { cast = wb; anyCaster = true; }
                else cast.Encapsulate(wb);
            }
            if (!r.ReceiveShadows || !frustum.Intersects(wb) || !wb.Intersects(sliceBox)) continue;
            if (!any) { recv = wb; any = true; }
            else recv.Encapsulate(wb);
        }
        if (!any || !anyCaster) return false;
        var dir = MathX.SafeNormalize(light.Transform.Forward);
        if (dir == Vector3.Zero) dir = MathX.Down;
        if (dir.Y < -0.05f)
        {
            float drop = (cast.Max.Y - recv.Min.Y) / -dir.Y;
            var moved = cast;
            moved.Center += dir * drop;
            cast.Encapsulate(moved);
        }
        else cast.SetMinMax(Vector3.Min(cast.Min, recv.Min), Vector3.Max(cast.Max, recv.Max));
        var fit = new Bounds();
        fit.SetMinMax(Vector3.Max(Vector3.Max(recv.Min, sliceBox.Min), cast.Min), Vector3.Min(Vector3.Min(recv.Max, sliceBox.Max), cast.Max));
        if (fit.Extents.X < 0 || fit.Extents.Y < 0 || fit.Extents.Z < 0) return false;
        var centre = fit.Center;
        var rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? MathX.Forward : MathX.Up);
        var lightToWorld = Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4.Invert(lightToWorld, out var worldToLightRot);
        int res = Math.Clamp(QualitySettings.ShadowResolution, 256, 4096);
        float radius = ShadowRadius(fit.Extents.Length(), res);
        texel = radius * 2f / res;
        // The centre moves in steps of a few texels: the light's view stays the same while the
        // camera moves a little, so an unchanged set of casters can keep its drawn shadow map.
        float step = texel * ShadowSnapTexels;
        var lc = Vector3.Transform(centre, worldToLightRot);
        lc.X = MathF.Floor(lc.X / step) * step;
        lc.Y = MathF.Floor(lc.Y / step) * step;
        lc.Z = MathF.Floor(lc.Z / step) * step;

        // Casters between the light and the receivers extend the box towards the light.
        float minZ = lc.Z - radius, maxZ = lc.Z + radius;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.ShadowCastingMode == ShadowCastingMode.Off || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.CurrentMesh;
            if (mesh == null) continue;
            var wb = r.UsesWorldSpace ? mesh.Bounds : mesh.Bounds.Transformed(r.DrawMatrix);
            var c = Vector3.Transform(wb.Center, worldToLightRot);
            float e = wb.Extents.Length();
            if (MathF.Abs(c.X - lc.X) > radius + e || MathF.Abs(c.Y - lc.Y) > radius + e || c.Z - e > maxZ) continue;
            minZ = MathF.Min(minZ, c.Z - e);
        }
        minZ = lc.Z + MathF.Floor((minZ - lc.Z) / step) * step;
        var lightView = Matrix4x4.CreateTranslation(-lc) ;
        var view = worldToLightRot * lightView;
        float depth = MathF.Max(maxZ - minZ, 0.01f);
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -((maxZ - lc.Z) + (minZ - lc.Z)) / depth, 1);
        shadow = new ShadowSetup
        {
            LightViewProjection = view * proj,
            LightDirection = dir,
            Resolution = res,
            Bias = light.ShadowBias,
            NormalBias = light.ShadowNormalBias,
            Texel = texel,
        };
        return true;
    }

    /// <summary>Texels the shadow view's centre snaps to.</summary>
    internal const int ShadowSnapTexels = 8;

    /// <summary>
    /// The half-width of the shadow view for a fit of <paramref name="needed"/>: rounded up in
    /// steps of 1/16 of an octave (so that it changes seldom while the camera moves), with room
    /// for the centre's snap.
    /// </summary>
    internal static float ShadowRadius(float needed, int resolution)
    {
        float r = MathF.Max(needed, 0.05f);
        float quantised = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(r) * 16f) / 16f);
        return MathF.Max(quantised, r) / (1f - 2f * ShadowSnapTexels / resolution);
    }

    // ---- culling ----

    static void Cull(Camera cam, in CameraSetup setup, bool shadows, in ShadowSetup shadow)
    {
        int f = Time.FrameCount;
        var frustum = Frustum.FromMatrix(setup.ViewProjection);
        var shadowFrustum = shadows ? Frustum.FromMatrix(shadow.LightViewProjection) : default;
        int mask = cam.CullingMask;
        var camPos = setup.Position;
        var camFwd = setup.Forward;
        var sizing = new Sizing(setup, shadows ? shadow.Texel : 0f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r.preparedFrame != f)
            {
                r.preparedFrame = f;
                r.PrepareFrame();
            }
            if (r is ParticleSystemRenderer psr)
            {
                var ps = psr.System;
                if (ps == null || ps.ParticleCount == 0) continue;
                var mat = psr.MaterialAt(0);
                var pb = psr.ParticleBounds;
                if (!frustum.Intersects(pb)) continue;
                r.lastVisibleFrame = f;
                Add(ref transparent, ref transparentCount, new DrawItem
                {
                    Kind = DrawKind.Particles, Material = mat, Matrix = psr.Transform.LocalToWorldMatrix, Particles = psr, Tint = Color.White,
                    Queue = Math.Max(mat.RenderQueue, RenderQueue.GeometryLast + 1), SortingOrder = r.SortingOrder,
                    Distance = Vector3.Dot(pb.Center - camPos, camFwd), InstanceStart = -1, InstanceCount = 1, Renderer = r,
                    TextureOverride = null,
                });
                continue;
            }
            var mesh = r.CurrentMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var matrix = r.DrawMatrix;
            var wb = r.UsesWorldSpace ? mesh.Bounds : mesh.Bounds.Transformed(matrix);
            bool visible = r.ShadowCastingMode != ShadowCastingMode.ShadowsOnly && frustum.Intersects(wb);
            bool caster = shadows && r.ShadowCastingMode != ShadowCastingMode.Off && shadowFrustum.IntersectsXY(wb);
            if (!visible && !caster) continue;
            if (visible) r.lastVisibleFrame = f;
            int subs = Math.Max(1, mesh.SubMeshCount);
            int mats = r.MaterialCount;
            int n = mats > subs ? mats : subs;
            float dist = Vector3.Dot(wb.Center - camPos, camFwd);
            var drawn = mesh;
            var cast = mesh;
            if (mesh.coarser.Length > 0) sizing.Choose(mesh, matrix, wb.Center, dist, visible, caster, out drawn, out cast);
            Texture? probe = null;
            float probeIntensity = 0f;
            if (probes.Count > 0) PickProbe(wb.Center, out probe, out probeIntensity);
            for (int s = 0; s < n; s++)
            {
                int sub = Math.Min(s, subs - 1);
                if (mesh.subMeshCounts[sub] == 0) continue;
                var mat = r.MaterialAt(mats == 0 ? 0 : Math.Min(s, mats - 1));
                var item = new DrawItem
                {
                    Kind = DrawKind.Mesh, Mesh = cast, SubMesh = sub, Material = mat, Matrix = matrix, Props = r.PropertyBlock,
                    Tint = r.Tint, TextureOverride = r.TextureOverride, ReceiveShadows = r.ReceiveShadows,
                    CastShadows = r.ShadowCastingMode != ShadowCastingMode.Off, Queue = mat.RenderQueue, SortingOrder = r.SortingOrder,
                    Distance = dist, InstanceStart = -1, InstanceCount = 1, Probe = probe, ProbeIntensity = probeIntensity, Renderer = r,
                };
                if (caster && mat.Shader.Kind is ShaderKind.Lit or ShaderKind.Unlit && mat.RenderQueue <= RenderQueue.GeometryLast)
                    Add(ref casters, ref casterCount, item);
                item.Mesh = drawn;
                if (!visible) continue;
                if (item.Queue > RenderQueue.GeometryLast) Add(ref transparent, ref transparentCount, item);
                else Add(ref opaque, ref opaqueCount, item);
            }
        }

        for (int i = 0; i < queueCount; i++)
        {
            ref var q = ref queue[i];
            if (q.Camera != null && q.Camera != cam) continue;
            if ((mask & (1 << q.Layer)) == 0) continue;
            if (!q.Mesh.IsAlive || !q.Material.IsAlive) continue;
            var wb = q.Mesh.Bounds.Transformed(q.InstanceStart >= 0 ? InstanceMatrices[q.InstanceStart] : q.Matrix);
            if (q.InstanceStart < 0 && !frustum.Intersects(wb)) continue;
            float qd = Vector3.Dot(wb.Center - camPos, camFwd);
            var qMesh = q.Mesh;
            var qCast = q.Mesh;
            // The instances of an instanced draw lie apart: their mesh is drawn as given.
            if (qMesh.coarser.Length > 0 && q.InstanceStart < 0) sizing.Choose(q.Mesh, q.Matrix, wb.Center, qd, true, shadows, out qMesh, out qCast);
            var item = new DrawItem
            {
                Kind = DrawKind.Mesh, Mesh = qCast, SubMesh = Math.Min(q.SubMesh, q.Mesh.SubMeshCount - 1), Material = q.Material, Matrix = q.Matrix,
                Props = q.Props, Tint = Color.White, ReceiveShadows = q.ReceiveShadows, CastShadows = q.Shadows != ShadowCastingMode.Off,
                Queue = q.Material.RenderQueue, Distance = qd, InstanceStart = q.InstanceStart,
                InstanceCount = q.InstanceCount,
            };
            if (shadows && item.CastShadows && q.Material.RenderQueue <= RenderQueue.GeometryLast) Add(ref casters, ref casterCount, item);
            item.Mesh = qMesh;
            if (item.Queue > RenderQueue.GeometryLast) Add(ref transparent, ref transparentCount, item);
            else Add(ref opaque, ref opaqueCount, item);
        }

        OrderOpaque();
        OrderTransparent();
    }

    /// <summary>
    /// Sizes drawn objects for the choice of a mesh's level of detail: on the camera's screen in
    /// pixels, and in the shadow map in texels.
    /// </summary>
    readonly struct Sizing
    {
        readonly Vector3 position;
        readonly float pixelsPerUnit, near, depthW, constW, perTexel;
        readonly bool perspective;

        public Sizing(in CameraSetup setup, float shadowTexel)
        {
            var p = setup.Projection;
            position = setup.Position;
            // Pixels per unit of clip space across the viewport; the larger of the two axes.
            pixelsPerUnit = MathF.Max(MathF.Abs(p.M11) * setup.Width, MathF.Abs(p.M22) * setup.Height) * 0.5f;
            depthW = p.M34;
            constW = p.M44;
            perspective = p.M34 != 0f;
            near = MathF.Max(setup.Near, 1e-4f);
            perTexel = shadowTexel > 0f ? 1f / shadowTexel : 0f;
        }

        /// <summary>
        /// The largest axis of the bounds as drawn, over its nearest depth; off the view's axis a
        /// perspective stretches it by up to the distance over the depth, which counts too.
        /// </summary>
        public void Choose(Mesh mesh, in Matrix4x4 m, Vector3 centre, float depth, bool visible, bool caster, out Mesh drawn, out Mesh cast)
        {
            var e = mesh.Bounds.Extents;
            float ax = new Vector3(m.M11, m.M12, m.M13).Length() * e.X;
            float ay = new Vector3(m.M21, m.M22, m.M23).Length() * e.Y;
            float az = new Vector3(m.M31, m.M32, m.M33).Length() * e.Z;
            float size = 2f * MathF.Max(ax, MathF.Max(ay, az));
            drawn = cast = mesh;
            if (visible)
            {
                float d = MathF.Max(depth - size * 0.5f, near);
                float w = d * depthW + constW;
                if (w > 1e-6f)
                {
                    float px = size * pixelsPerUnit / w;
                    if (perspective) px *= MathF.Max(1f, Vector3.Distance(centre, position) / MathF.Max(depth, near));
                    drawn = mesh.ForScreenSize(px);
                }
            }
            if (caster && perTexel > 0f) cast = mesh.ForScreenSize(size * perTexel);
        }
    }

    static void PickProbe(Vector3 p, out Texture? texture, out float intensity)
    {
        texture = null;
        intensity = 0f;
        int bestImportance = int.MinValue;
        float bestVolume = float.MaxValue;
        for (int i = 0; i < probes.Count; i++)
        {
            var pr = probes[i];
            var tex = pr.CustomBakedTexture;
            if (tex == null || !tex.IsAlive || pr.Intensity <= 0f) continue;
            var b = pr.Bounds;
            if (!b.Contains(p)) continue;
            float vol = b.Size.X * b.Size.Y * b.Size.Z;
            if (pr.Importance > bestImportance || (pr.Importance == bestImportance && vol < bestVolume))
            {
                bestImportance = pr.Importance;
                bestVolume = vol;
                texture = tex;
                intensity = pr.Intensity;
            }
        }
    }

    static void Add(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    // ---- batching: opaque draws that differ only in their matrix go as one instanced draw ----

    static DrawItem[] batched = new DrawItem[256];
    static int batchedCount;
    // Groups of equal draws, found through a hash of their leaders (by position in the draw order).
    static int[] buckets = new int[512], chain = new int[256], nextMember = new int[256], lastMember = new int[256], members = new int[256];

    /// <summary>Whose programs take their model matrix per instance: the lit and unlit ones.</summary>
    static bool Batchable(in DrawItem it) =>
        it.Kind == DrawKind.Mesh && it.InstanceStart < 0 && it.Mesh != null && it.Material.Shader.Kind is ShaderKind.Lit or ShaderKind.Unlit;

    static bool SameBatch(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.Props, b.Props)
        && a.Tint == b.Tint && ReferenceEquals(a.TextureOverride, b.TextureOverride) && a.ReceiveShadows == b.ReceiveShadows
        && ReferenceEquals(a.Probe, b.Probe) && a.ProbeIntensity == b.ProbeIntensity && a.Queue == b.Queue;

    static int BatchHash(in DrawItem it) =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(it.Mesh) * 31 + it.Material.InstanceId * 17 + it.SubMesh;

    /// <summary>
    /// The ordered opaque list with every set of draws that share mesh, material and all values
    /// but their matrix made into one instanced draw, at the place of the nearest of them. Opaque
    /// draws test depth, so their order changes only how much shading the depth test saves.
    /// </summary>
    static void BatchOpaque()
    {
        batchedCount = 0;
        BatchOpaque(0, opaqueCount);
    }

    /// <summary>The draws from <paramref name="from"/> to <paramref name="to"/> of the order, batched among themselves, after those batched so far.</summary>
    static void BatchOpaque(int from, int to)
    {
        int n = opaqueCount;
        if (batched.Length < n) Array.Resize(ref batched, opaque.Length);
        if (chain.Length < n)
        {
            int size = opaque.Length;
            chain = new int[size];
            nextMember = new int[size];
            lastMember = new int[size];
            members = new int[size];
        }
        int bucketCount = buckets.Length;
        while (bucketCount < n * 2) bucketCount *= 2;
        if (bucketCount != buckets.Length) buckets = new int[bucketCount];
        else Array.Clear(buckets);
        int mask = bucketCount - 1;
        for (int p = from; p < to; p++)
        {
            ref readonly var it = ref opaque[opaqueOrder[p]];
            nextMember[p] = -1;
            members[p] = 1;
            if (!Batchable(it)) continue;
            int h = BatchHash(it) & mask;
            int q = buckets[h] - 1;
            while (q >= 0 && !SameBatch(opaque[opaqueOrder[q]], it)) q = chain[q] - 1;
            if (q < 0)
            {
                chain[p] = buckets[h];
                buckets[h] = p + 1;
                lastMember[p] = p;
                continue;
            }
            nextMember[lastMember[q]] = p;
            lastMember[q] = p;
            members[q]++;
            members[p] = 0;
        }
        for (int p = from; p < to; p++)
        {
            int k = members[p];
            if (k == 0) continue;
            ref var item = ref batched[batchedCount++];
            item = opaque[opaqueOrder[p]];
            if (k == 1) continue;
            int start = AppendInstances(k);
            int w = start;
            for (int m = p; m >= 0; m = nextMember[m]) InstanceMatrices[w++] = opaque[opaqueOrder[m]].Matrix;
            item.InstanceStart = start;
            item.InstanceCount = k;
        }
    }

    static DrawItem[] runs = new DrawItem[128];
    static int runCount;

    /// <summary>
    /// The ordered transparent list with every run of neighbours that differ only in their matrix
    /// made into one instanced draw. Blending depends on order, so only neighbours join: the
    /// instances of a draw are drawn in their order, which keeps the back-to-front one.
    /// </summary>
    static void BatchTransparent()
    {
        runCount = 0;
        if (runs.Length < transparentCount) runs = new DrawItem[transparent.Length];
        for (int i = 0; i < transparentCount;)
        {
            ref readonly var first = ref transparent[transparentOrder[i]];
            int k = 1;
            if (Batchable(first))
                while (i + k < transparentCount && Batchable(transparent[transparentOrder[i + k]]) && SameBatch(first, transparent[transparentOrder[i + k]])) k++;
            ref var item = ref runs[runCount++];
            item = first;
            if (k > 1)
            {
                int start = AppendInstances(k);
                for (int m = 0; m < k; m++) InstanceMatrices[start + m] = transparent[transparentOrder[i + m]].Matrix;
                item.InstanceStart = start;
                item.InstanceCount = k;
            }
            i += k;
        }
    }

    // ---- draw order: sort keys with an index each, sorted in place without allocating ----

    static ulong[] sortKeys = new ulong[256];
    static int[] opaqueOrder = new int[256], transparentOrder = new int[128];

    static uint DistanceBits(float d) => BitConverter.SingleToUInt32Bits(MathF.Max(d, 0f));

    /// <summary>
    /// Opaque: by queue, then front to back, then shader and material. Nearest first lets the depth
    /// test skip the shading of what lies behind, which costs far more than a change of material
    /// (on a software rasteriser above all).
    /// </summary>
    static void OrderOpaque()
    {
        if (opaqueOrder.Length < opaqueCount) opaqueOrder = new int[opaque.Length];
        if (sortKeys.Length < opaqueCount) sortKeys = new ulong[Math.Max(opaqueCount, sortKeys.Length * 2)];
        for (int i = 0; i < opaqueCount; i++)
        {
            ref readonly var it = ref opaque[i];
            ulong queue = (ulong)Math.Clamp(it.Queue, 0, 4095);
            ulong shader = (ulong)(it.Material.Shader.Kind) & 0xFF;
            ulong mat = (ulong)it.Material.InstanceId & 0xFFFF;
            ulong near = DistanceBits(it.Distance) >> 8;
            sortKeys[i] = (queue << 52) | (near << 28) | (shader << 20) | (mat & 0xFFFFF);
            opaqueOrder[i] = i;
        }
        SortByKey(sortKeys, opaqueOrder, 0, opaqueCount - 1);
    }

    /// <summary>Transparent: by queue, then sorting order, then back to front.</summary>
    static void OrderTransparent()
    {
        if (transparentOrder.Length < transparentCount) transparentOrder = new int[transparent.Length];
        if (sortKeys.Length < transparentCount) sortKeys = new ulong[Math.Max(transparentCount, sortKeys.Length * 2)];
        for (int i = 0; i < transparentCount; i++)
        {
            ref readonly var it = ref transparent[i];
            ulong queue = (ulong)Math.Clamp(it.Queue, 0, 4095);
            ulong order = (ulong)(Math.Clamp(it.SortingOrder, -32768, 32767) + 32768);
            ulong far = ~DistanceBits(it.Distance) >> 4;
            sortKeys[i] = (queue << 52) | (order << 36) | (far & 0xFFFFFFFFFUL);
            transparentOrder[i] = i;
        }
        SortByKey(sortKeys, transparentOrder, 0, transparentCount - 1);
    }

    /// <summary>Quicksort on the keys carrying the indices; equal keys keep no particular order.</summary>
    static void SortByKey(ulong[] keys, int[] idx, int lo, int hi)
    {
        while (hi - lo > 12)
        {
            ulong pivot = keys[(lo + hi) >> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i <= j)
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    (idx[i], idx[j]) = (idx[j], idx[i]);
                    i++;
                    j--;
                }
            }
            if (j - lo < hi - i)
            {
                SortByKey(keys, idx, lo, j);
                lo = i;
            }
            else
            {
                SortByKey(keys, idx, i, hi);
                hi = j;
            }
        }
        for (int a = lo + 1; a <= hi; a++)
        {
            ulong k = keys[a];
            int v = idx[a];
            int b = a - 1;
            while (b >= lo && keys[b] > k)
            {
                keys[b + 1] = keys[b];
                idx[b + 1] = idx[b];
                b--;
            }
            keys[b + 1] = k;
            idx[b + 1] = v;
        }
    }

    // ---- camera events ----

    static void RunEvent(Camera cam, CameraEvent evt, in CameraSetup setup)
    {
        var list = cam.BuffersAt(evt);
        if (list == null || list.Count == 0) return;
        for (int i = 0; i < list.Count; i++) Execute(list[i], setup, inCameraEvent: true);
    }

    static void Execute(CommandBuffer cb, in CameraSetup setup, bool inCameraEvent)
    {
        var b = backend!;
        var cmds = cb.commands;
        bool retargeted = false;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case CommandKind.Blit:
                    b.Blit(ToEndpoint(c.Source, inCameraEvent), ToEndpoint(c.Dest, inCameraEvent), c.Material, setup);
                    retargeted |= !c.Dest.IsBuiltin;
                    break;
                case CommandKind.Clear:
                    b.Clear(c.ClearColor, c.ClearDepth, c.Color);
                    break;
                case CommandKind.SetRenderTarget:
                    b.SetTarget(ToEndpoint(c.Dest, inCameraEvent), setup);
                    retargeted = true;
                    break;
                case CommandKind.DrawMesh:
                    if (c.Mesh == null || c.Material == null || !c.Mesh.IsAlive) break;
                    b.Draw(new DrawItem
                    {
                        Kind = DrawKind.Mesh, Mesh = c.Mesh, SubMesh = Math.Min(c.SubMesh, c.Mesh.SubMeshCount - 1), Material = c.Material,
                        Matrix = c.Matrix, Props = c.Props, Tint = Color.White, Queue = c.Material.RenderQueue, InstanceStart = -1, InstanceCount = 1,
                    }, setup);
                    break;
            }
        }
        if (retargeted) b.RestoreCameraTarget(setup);
    }

    static Endpoint ToEndpoint(in RenderTargetIdentifier id, bool inCamera)
    {
        if (!id.IsBuiltin) return new Endpoint(EndpointKind.Texture, id.Texture);
        if (!inCamera) return new Endpoint(id.Builtin == BuiltinRenderTextureType.CameraTarget ? EndpointKind.Screen : EndpointKind.Current);
        return new Endpoint(id.Builtin == BuiltinRenderTextureType.CameraTarget ? EndpointKind.CameraTarget : EndpointKind.Current);
    }

    /// <summary>A setup for work outside any camera: the whole screen, or the active render texture.</summary>
    static CameraSetup ScreenSetup()
    {
        var rt = RenderTexture.Active;
        int w = rt?.Width ?? Screen.Width, h = rt?.Height ?? Screen.Height;
        return new CameraSetup
        {
            View = Matrix4x4.Identity, Projection = Matrix4x4.Identity, ViewProjection = Matrix4x4.Identity,
            Width = w, Height = h, TargetWidth = w, TargetHeight = h, Target = rt, ClearFlags = CameraClearFlags.Nothing,
        };
    }

    internal static void ExecuteNow(CommandBuffer cb)
    {
        if (backend == null) return;
        if (inCamera) Execute(cb, currentSetup, inCameraEvent: true);
        else
        {
            var s = ScreenSetup();
            Execute(cb, s, inCameraEvent: false);
            backend.RestoreCameraTarget(s);
        }
    }

    internal static void Blit(Texture? source, RenderTexture? dest, Material? material)
    {
        if (backend == null) return;
        var setup = inCamera ? currentSetup : ScreenSetup();
        var src = source != null ? new Endpoint(EndpointKind.Texture, source) : new Endpoint(inCamera ? EndpointKind.Current : EndpointKind.Screen);
        var dst = dest != null ? new Endpoint(EndpointKind.Texture, dest) : new Endpoint(inCamera ? EndpointKind.CameraTarget : EndpointKind.Screen);
        backend.Blit(src, dst, material, setup);
        backend.RestoreCameraTarget(setup);
    }

    internal static void ClearNow(bool depth, bool color, Color c) => backend?.Clear(color, depth, c);

    internal static void DrawImmediate()
    {
        if (backend == null) return;
        var transform = GL.model;
        if (!GL.ortho)
        {
            var vp = GL.projection ?? (inCamera ? currentSetup.ViewProjection : Matrix4x4.Identity);
            transform = GL.model * vp;
        }
        backend.DrawImmediate(GL.vertices.AsSpan(0, GL.vertexCount), GL.mode, GL.currentMaterial, GL.ortho, transform);
    }

    internal static bool ReadPixels(RenderTexture? source, int x, int y, int w, int h, Span<Color> result) =>
        backend != null && backend.ReadPixels(source, x, y, w, h, result);

    internal static void CreateNative(RenderTexture rt) => backend?.CreateTarget(rt);

    internal static void UploadNow(Texture2D t) => backend?.Upload(t);

    internal static void ReleaseNative(Texture t)
    {
        if (t.native != null) backend?.Release(t);
        t.native = null;
    }

    internal static void ReleaseNative(Mesh m)
    {
        if (m.native != null) backend?.Release(m);
        m.native = null;
    }

    // ---- frustum ----

    internal readonly struct Frustum
    {
        readonly Vector4 p0, p1, p2, p3, p4, p5;

        Frustum(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector4 e, Vector4 f)
        {
            p0 = a; p1 = b; p2 = c; p3 = d; p4 = e; p5 = f;
        }

        /// <summary>The six planes of a clip volume (−w..w on every axis) of a row-vector view-projection.</summary>
        public static Frustum FromMatrix(in Matrix4x4 m)
        {
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            return new Frustum(c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2);
        }

        static bool Outside(in Vector4 p, in Bounds b)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float d = Vector3.Dot(n, b.Center) + p.W;
            float r = Vector3.Dot(Vector3.Abs(n), b.Extents);
            return d + r < 0f;
        }

        public bool Intersects(in Bounds b) =>
            !Outside(p0, b) && !Outside(p1, b) && !Outside(p2, b) && !Outside(p3, b) && !Outside(p4, b) && !Outside(p5, b);

        /// <summary>Inside the sides and the far plane; anything nearer the light than the near plane may still cast.</summary>
        public bool IntersectsXY(in Bounds b) =>
            !Outside(p0, b) && !Outside(p1, b) && !Outside(p2, b) && !Outside(p3, b) && !Outside(p5, b);
    }
}
