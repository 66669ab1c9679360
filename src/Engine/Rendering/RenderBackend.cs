using System.Numerics;

namespace Engine;

/// <summary>What a camera draws into and how (built by the pipeline for each camera render).</summary>
internal struct CameraSetup
{
    public Camera? Camera;
    public Matrix4x4 View, Projection, ViewProjection;
    public Vector3 Position, Forward;
    /// <summary>Viewport in pixels of the target, from the bottom-left.</summary>
    public int X, Y, Width, Height;
    public int TargetWidth, TargetHeight;
    /// <summary>The target texture, or null for the screen.</summary>
    public RenderTexture? Target;
    /// <summary>Draw into the backend's intermediate texture and copy it to the screen at the end.</summary>
    public bool Intermediate;
    public CameraClearFlags ClearFlags;
    public Color Background;
    public float Near, Far;
    public bool Orthographic;
    public bool AllowMsaa;
    /// <summary>The camera feed material whose grading applies to the camera's unlit draws and clear (null: none).</summary>
    public Material? Grading;
}

/// <summary>Lights and environment for one camera's draws.</summary>
internal struct LightingSetup
{
    public bool HasMainLight;
    /// <summary>Direction the main light travels (its forward).</summary>
    public Vector3 MainDirection;
    /// <summary>Colour × intensity.</summary>
    public Color MainColor;
    public bool Shadows;
    public float ShadowStrength;
    public Matrix4x4 ShadowMatrix;
    public float ShadowTexel;
    public float ShadowBias, ShadowNormalBias;
    public AmbientMode AmbientMode;
    public Color AmbientSky, AmbientEquator, AmbientGround;
    public int ExtraLightCount;
    public LightData Extra0, Extra1, Extra2, Extra3;
    public bool Fog;
    public FogMode FogMode;
    public Color FogColor;
    public float FogDensity, FogStart, FogEnd;
    public Texture? Reflection;
    public float ReflectionIntensity;
    public Vector3 CameraPosition;

    public readonly LightData Extra(int i) => i switch { 0 => Extra0, 1 => Extra1, 2 => Extra2, _ => Extra3 };
}

internal struct LightData
{
    /// <summary>Position (w 1) or direction of travel (w 0 for directional lights).</summary>
    public Vector4 Position;
    public Color Color;
    public float Range;
    /// <summary>Spot axis and the cosine of the half angle (−2 for non-spot lights).</summary>
    public Vector3 SpotDirection;
    public float SpotCos;
}

/// <summary>The directional light's shadow map for one camera.</summary>
internal struct ShadowSetup
{
    public Matrix4x4 LightViewProjection;
    public Vector3 LightDirection;
    public int Resolution;
    public float Bias, NormalBias;
    /// <summary>The world size of one texel of the map.</summary>
    public float Texel;
}

internal enum DrawKind : byte
{
    Mesh,
    Particles,
}

/// <summary>One draw of a camera's list.</summary>
internal struct DrawItem
{
    public DrawKind Kind;
    public Mesh? Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 Matrix;
    public MaterialPropertyBlock? Props;
    public Color Tint;
    public Texture? TextureOverride;
    public bool ReceiveShadows;
    public bool CastShadows;
    public int Queue;
    public int SortingOrder;
    public float Distance;
    /// <summary>Instances: a range of <see cref="RenderPipeline.InstanceMatrices"/> (count 1 and start −1: just <see cref="Matrix"/>).</summary>
    public int InstanceStart, InstanceCount;
    public ParticleSystemRenderer? Particles;
    public Texture? Probe;
    public float ProbeIntensity;
    public Renderer? Renderer;
}

internal enum EndpointKind : byte
{
    /// <summary>Whatever is bound now.</summary>
    Current,
    /// <summary>The camera's own target (its texture, its intermediate texture or the screen).</summary>
    CameraTarget,
    Screen,
    Texture,
}

internal readonly struct Endpoint
{
    public readonly EndpointKind Kind;
    public readonly Texture? Texture;

    public Endpoint(EndpointKind kind, Texture? texture = null)
    {
        Kind = texture != null ? EndpointKind.Texture : kind;
        Texture = texture;
    }
}

/// <summary>
/// The drawing side of the render model: the desktop backend over the GPU, or the null backend of
/// tests. The pipeline decides what is drawn, in which order, with which lights; the backend draws.
/// </summary>
internal interface IRenderBackend
{
    void BeginFrame();
    void EndFrame();
    void BeginCamera(in CameraSetup camera, in LightingSetup lighting);
    void EndCamera(in CameraSetup camera);
    void RenderShadowMap(in ShadowSetup shadow, ReadOnlySpan<DrawItem> casters);
    void Clear(bool color, bool depth, Color background);
    void DrawSkybox(in CameraSetup camera, Material? skybox);
    void Draw(in DrawItem item, in CameraSetup camera);
    void DrawLines(ReadOnlySpan<Debug.Line> lines, in CameraSetup camera);
    void DrawImmediate(ReadOnlySpan<ImmediateVertex> vertices, int mode, Material? material, bool ortho, Matrix4x4 transform);
    void Blit(in Endpoint source, in Endpoint dest, Material? material, in CameraSetup camera);
    void SetTarget(in Endpoint target, in CameraSetup camera);
    void RestoreCameraTarget(in CameraSetup camera);
    bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color> result);
    void CreateTarget(RenderTexture texture);
    void Upload(Texture2D texture);
    void Release(Texture texture);
    void Release(Mesh mesh);
    /// <summary>Writes the finished frame to a PNG file (scaled up by the factor).</summary>
    void Capture(string path, int superSize);
    /// <summary>What is drawn over every camera: the UI layer and the immediate-mode GUI pass (<see cref="Host.RunGuiPass"/>, once).</summary>
    void DrawOverlays();
    /// <summary>
    /// Compiles and links every program the backend draws with and draws once with each, in each
    /// blend mode, off screen, so that the driver's own first-use work is done now rather than in
    /// the first frame that needs it. Returns how many programs were warmed.
    /// </summary>
    int WarmUp();
    /// <summary>
    /// Lays the picture kept for the camera (see <see cref="KeepPicture"/>) into its target, which
    /// then needs no clear of its colour; false when there is none of the target's size.
    /// </summary>
    bool LayKeptPicture(in CameraSetup camera) => false;
    /// <summary>Keeps a copy of what the camera has drawn into its target so far.</summary>
    void KeepPicture(in CameraSetup camera) { }

    /// <summary>Whether it keeps a camera's still world (see <see cref="BeginKeptWorld"/>).</summary>
    bool KeepsWorlds => false;
    /// <summary>
    /// Lays the still world kept for the camera (colours and depth, as <see cref="EndKeptWorld"/>
    /// kept them) into its target in place of its clear, its still draws and its sky; false when
    /// there is none or it was shaded with shadows other than the ones cast by still casters now.
    /// </summary>
    bool LayKeptWorld(in CameraSetup camera) => false;
    /// <summary>
    /// Starts drawing the camera's still world: what follows (its clear, its still draws and its
    /// sky) is shaded with the shadows of the still casters alone; false when it cannot be kept.
    /// </summary>
    bool BeginKeptWorld(in CameraSetup camera) => false;
    /// <summary>Keeps the still world drawn since <see cref="BeginKeptWorld"/>; the moving casters' shadows are looked up again.</summary>
    void EndKeptWorld(in CameraSetup camera) { }
    /// <summary>Draws the still draws again where the moving casters' shadows may fall on them.</summary>
    void RedrawUnderMovingShadows(ReadOnlySpan<DrawItem> still, in CameraSetup camera) { }
}

/// <summary>
/// The backend of headless tests: draws nothing, remembers what it was asked to do (cameras in
/// order, draws per camera, blits, command buffers), so that the pipeline's decisions can be checked.
/// </summary>
internal sealed class NullRenderBackend : IRenderBackend
{
    public int WarmUp() => 0;

    public readonly List<string> Log = new();
    public readonly List<Camera?> CamerasRendered = new();
    public readonly List<(Camera? camera, DrawItem item)> Draws = new();
    public int ShadowMaps;
    public int Frames;
    public bool Recording = true;

    Camera? current;

    public void BeginFrame() => Frames++;
    public void EndFrame() { }

    /// <summary>The lights of the last camera rendered.</summary>
    public LightingSetup LastLighting;

    public void BeginCamera(in CameraSetup camera, in LightingSetup lighting)
    {
        current = camera.Camera;
        LastLighting = lighting;
        CamerasRendered.Add(camera.Camera);
        if (Recording) Log.Add($"camera {camera.Camera?.Name}");
    }

    public void EndCamera(in CameraSetup camera)
    {
        if (Recording) Log.Add($"end {camera.Camera?.Name}");
        current = null;
    }

    /// <summary>The casters of the last shadow map.</summary>
    public readonly List<DrawItem> Casters = new();

    public void RenderShadowMap(in ShadowSetup shadow, ReadOnlySpan<DrawItem> casters)
    {
        ShadowMaps++;
        Casters.Clear();
        foreach (var c in casters) Casters.Add(c);
    }

    public void Clear(bool color, bool depth, Color background)
    {
        if (Recording) Log.Add($"clear color={color} depth={depth}");
    }

    public void DrawSkybox(in CameraSetup camera, Material? skybox)
    {
        if (Recording) Log.Add("skybox");
    }

    public void Draw(in DrawItem item, in CameraSetup camera)
    {
        if (!Recording) return;
        Draws.Add((current, item));
        Log.Add($"draw {item.Mesh?.Name ?? item.Kind.ToString()} {item.Material.Name}");
    }

    public void DrawLines(ReadOnlySpan<Debug.Line> lines, in CameraSetup camera)
    {
        if (Recording) Log.Add($"lines {lines.Length}");
    }

    public void DrawImmediate(ReadOnlySpan<ImmediateVertex> vertices, int mode, Material? material, bool ortho, Matrix4x4 transform)
    {
        if (Recording) Log.Add($"immediate {vertices.Length} ortho={ortho}");
    }

    public void Blit(in Endpoint source, in Endpoint dest, Material? material, in CameraSetup camera)
    {
        if (Recording) Log.Add($"blit {source.Kind} {source.Texture?.Name} -> {dest.Kind} {dest.Texture?.Name}");
    }

    public void SetTarget(in Endpoint target, in CameraSetup camera)
    {
        if (Recording) Log.Add($"target {target.Kind} {target.Texture?.Name}");
    }

    public void RestoreCameraTarget(in CameraSetup camera) { }

    public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color> result) => false;
    public void CreateTarget(RenderTexture texture) { }
    public void Upload(Texture2D texture) { }
    public void Release(Texture texture) { }
    public void Release(Mesh mesh) { }

    public void Capture(string path, int superSize)
    {
        if (Recording) Log.Add($"capture {path} x{superSize}");
    }

    public void DrawOverlays()
    {
        if (Recording) Log.Add("overlays");
        Host.RunGuiPass();
    }
}
