using System.Numerics;

namespace Engine;

public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// Draws what its culling mask lets through, after every camera of lower <see cref="Depth"/>.
/// Engine space is left-handed: the camera looks along its forward (+z of its object).
/// Screen positions are pixels from the bottom-left corner of the screen (or of the target
/// texture), y upward; viewport positions are 0..1 over the camera's rectangle; a z value is the
/// distance in front of the camera along its forward.
/// </summary>
public sealed class Camera : Behavior
{
    static readonly List<Camera> enabled = new();
    static int enableCounter;

    [SerializeField] float depth;
    [SerializeField] int cullingMask = LayerMask.Everything;
    [SerializeField] CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    [SerializeField] Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    [SerializeField] float fieldOfView = 60f;
    [SerializeField] float nearClipPlane = 0.3f;
    [SerializeField] float farClipPlane = 1000f;
    [SerializeField] bool orthographic;
    [SerializeField] float orthographicSize = 5f;
    [SerializeField] Rect rect = new(0, 0, 1, 1);
    [SerializeField] RenderTexture? targetTexture;
    [SerializeField] bool forceIntoRenderTexture;
    [SerializeField] bool allowMsaa = true;
    [NonSerialized] Matrix4x4? customProjection;
    [NonSerialized] float? customAspect;
    [NonSerialized] List<CommandBuffer>?[]? buffers;
    [NonSerialized] internal int enableOrder;
    [NonSerialized] internal bool rendering;

    /// <summary>Raised before any camera renders (every camera, every time).</summary>
    public static event Action<Camera>? PreRender;
    /// <summary>Raised after any camera has rendered.</summary>
    public static event Action<Camera>? PostRender;

    /// <summary>The first enabled camera whose object is tagged "MainCamera"; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < enabled.Count; i++)
            {
                var c = enabled[i];
                if (c.SceneObject.Tag != "MainCamera") continue;
                if (best == null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The camera being rendered now (null between cameras).</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>Enabled cameras on active objects, in the order they were enabled. Do not keep the list.</summary>
    public static IReadOnlyList<Camera> AllCameras => enabled;

    public static int AllCamerasCount => enabled.Count;

    /// <summary>Fills <paramref name="result"/> with the enabled cameras; returns how many.</summary>
    public static int GetAllCameras(Camera[] result)
    {
        int n = Math.Min(result.Length, enabled.Count);
        for (int i = 0; i < n; i++) result[i] = enabled[i];
        return n;
    }

    internal static List<Camera> EnabledList => enabled;

    public override void OnEnable()
    {
        enableOrder = ++enableCounter;
        if (!enabled.Contains(this)) enabled.Add(this);
        // World-space canvases meet the main camera through the UI's bridge.
        UiCameraBridge.WorldToScreenPoint ??= MainWorldToScreen;
        UiCameraBridge.ScreenPointToRay ??= MainScreenRay;
    }

    static readonly Func<Vector3, Vector3> MainWorldToScreen = p => Main?.WorldToScreenPoint(p) ?? new Vector3(0, 0, -1);
    static readonly Func<Vector2, Ray> MainScreenRay = p => Main?.ScreenPointToRay(new Vector3(p, 0)) ?? new Ray(Vector3.Zero, MathX.Forward);

    public override void OnDisable() => enabled.Remove(this);

    internal static void ResetStatics()
    {
        enabled.Clear();
        Current = null;
        PreRender = null;
        PostRender = null;
    }

    // ---- settings ----

    /// <summary>Rendering order: lower first.</summary>
    public float Depth { get => depth; set => depth = value; }
    public int CullingMask { get => cullingMask; set => cullingMask = value; }
    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }
    public bool Orthographic { get => orthographic; set => orthographic = value; }
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }
    public bool AllowMsaa { get => allowMsaa; set => allowMsaa = value; }

    /// <summary>Normalised viewport (0..1, from the bottom-left).</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect PixelRect
    {
        get
        {
            TargetSize(out int w, out int h);
            float x0 = MathX.Clamp01(rect.X) * w, y0 = MathX.Clamp01(rect.Y) * h;
            float x1 = MathX.Clamp01(rect.XMax) * w, y1 = MathX.Clamp01(rect.YMax) * h;
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        set
        {
            TargetSize(out int w, out int h);
            rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    void TargetSize(out int w, out int h)
    {
        if (targetTexture != null && targetTexture.IsAlive)
        {
            w = targetTexture.Width;
            h = targetTexture.Height;
        }
        else
        {
            w = Screen.Width;
            h = Screen.Height;
        }
    }

    /// <summary>Where it draws; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get => targetTexture; set => targetTexture = value; }

    /// <summary>
    /// A camera feed material (its luma/chroma rows and colour) that grades what this camera draws
    /// unlit and its clear colour, as that material would grade the camera's picture laid on the
    /// screen, without drawing the picture into a texture first; null draws ungraded.
    /// </summary>
    public Material? Grading { get => grading; set => grading = value; }
    Material? grading;

    /// <summary>
    /// Keep the picture it drew and lay it down again, instead of drawing anew, in frames where
    /// nothing it draws has changed (its view, its viewport, and each draw's mesh, material, place
    /// and colour the same). For a camera that draws a still backdrop with unlit materials, clears
    /// with a solid colour and has no command buffers; others draw every frame as usual. Only the
    /// colours are kept: a camera drawing after it over its picture clears the depth first.
    /// </summary>
    public bool KeepsStillPicture { get; set; }

    /// <summary>What its last picture was drawn from (the pipeline's) and the kept picture (the backend's).</summary>
    [NonSerialized] internal object? stillDraws, keptPicture;

    /// <summary>Which of its draws have stood still and what its kept still world was drawn from (the pipeline's); that world (the backend's).</summary>
    [NonSerialized] internal object? stillWorld, keptWorld;

    /// <summary>Draw into an intermediate texture (copied to the screen afterwards) so that its picture can be copied mid-frame.</summary>
    public bool ForceIntoRenderTexture { get => forceIntoRenderTexture; set => forceIntoRenderTexture = value; }

    /// <summary>Width over height of the view: the viewport's unless set.</summary>
    public float Aspect
    {
        get
        {
            if (customAspect.HasValue) return customAspect.Value;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => customAspect = value;
    }

    public void ResetAspect() => customAspect = null;

    // ---- matrices ----

    /// <summary>World to view (engine space: the view looks along +z), row-vector.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// View to clip space: x, y and z of the clip volume from −w to w (z −w at the near plane),
    /// w the view depth. Setting it replaces the camera's own until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? (orthographic ? Ortho(orthographicSize, Aspect, nearClipPlane, farClipPlane) : Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane));
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    public bool UsesCustomProjection => customProjection.HasValue;

    internal Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        aspect = aspect > 1e-6f ? aspect : 1f;
        float range = far - near;
        if (MathF.Abs(range) < 1e-6f) range = 1e-6f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    public static Matrix4x4 Ortho(float halfHeight, float aspect, float near, float far)
    {
        float range = far - near;
        if (MathF.Abs(range) < 1e-6f) range = 1e-6f;
        halfHeight = MathF.Abs(halfHeight) > 1e-6f ? halfHeight : 1e-6f;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, v.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = PixelRect;
        return new Vector3(r.X + p.X * r.Width, r.Y + p.Y * r.Height, p.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) that lies z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 p)
    {
        UnprojectLine(p.X, p.Y, out var a, out var b);
        var fwd = Transform.Forward;
        var pos = Transform.Position;
        float da = Vector3.Dot(a - pos, fwd), db = Vector3.Dot(b - pos, fwd);
        float t = MathF.Abs(db - da) > 1e-12f ? (p.Z - da) / (db - da) : 0f;
        return a + (b - a) * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 p) => ViewportToWorldPoint(ScreenToViewportPoint(p));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 p)
    {
        UnprojectLine(p.X, p.Y, out var a, out var b);
        return new Ray(a, b - a);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, y up from the bottom).</summary>
    public Ray ScreenPointToRay(Vector3 p)
    {
        var v = ScreenToViewportPoint(p);
        return ViewportPointToRay(v);
    }

    public Ray ScreenPointToRay(Vector2 p) => ScreenPointToRay(new Vector3(p, 0));

    void UnprojectLine(float vx, float vy, out Vector3 near, out Vector3 far)
    {
        if (!Matrix4x4.Invert(ViewProjection, out var inv)) inv = Matrix4x4.Identity;
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        var a = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        near = new Vector3(a.X, a.Y, a.Z) / a.W;
        far = new Vector3(b.X, b.Y, b.Z) / b.W;
    }

    /// <summary>Whether a world box is at least partly inside the view (frustum test).</summary>
    public bool IsVisible(Bounds bounds) => RenderPipeline.Frustum.FromMatrix(ViewProjection).Intersects(bounds);

    // ---- command buffers ----

    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffers ??= new List<CommandBuffer>?[15];
        (buffers[(int)evt] ??= new List<CommandBuffer>()).Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        var list = buffers?[(int)evt];
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] == buffer) list.RemoveAt(i);
    }

    public void RemoveCommandBuffers(CameraEvent evt) => buffers?[(int)evt]?.Clear();

    public void RemoveAllCommandBuffers()
    {
        if (buffers == null) return;
        foreach (var l in buffers) l?.Clear();
    }

    /// <summary>The buffers attached at an event, in the order they run.</summary>
    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => buffers?[(int)evt]?.ToArray() ?? Array.Empty<CommandBuffer>();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the buffers attached at an event, in the
    /// order they run; for callers that look every few frames and must make no garbage.
    /// </summary>
    public void GetCommandBuffers(CameraEvent evt, List<CommandBuffer> results)
    {
        results.Clear();
        var list = buffers?[(int)evt];
        if (list != null) results.AddRange(list);
    }

    public int CommandBufferCount
    {
        get
        {
            int n = 0;
            if (buffers != null) foreach (var l in buffers) n += l?.Count ?? 0;
            return n;
        }
    }

    internal List<CommandBuffer>? BuffersAt(CameraEvent evt) => buffers?[(int)evt];

    // ---- rendering ----

    /// <summary>Renders this camera now (into its target texture, or the screen), outside the frame's order.</summary>
    public void Render()
    {
        if (rendering) return;
        RenderPipeline.RenderCamera(this);
    }

    internal void RaisePreRender()
    {
        PreRender?.Invoke(this);
        var comps = SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behavior b && b.Has(HookMask.PreRender) && b.IsActiveAndEnabled)
            {
                try { b.OnPreRender(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    internal void RaisePostRender()
    {
        var comps = SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behavior b && b.Has(HookMask.PostRender) && b.IsActiveAndEnabled)
            {
                try { b.OnPostRender(); }
                catch (Exception e) { Log.Exception(e); }
                GL.EndHook();
            }
        }
        PostRender?.Invoke(this);
        GL.EndHook();
    }
}
