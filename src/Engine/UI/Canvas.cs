using System.Numerics;

namespace Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Laid out in screen pixels like an overlay; drawn after the overlays' lower sorting orders.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the scene, in world units, seen through the camera.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen (divided by its scale factor,
/// which a <see cref="CanvasScaler"/> sets); its children lay out in those units. Canvases draw
/// in order of <see cref="SortingOrder"/> (then of creation); a disabled canvas shows nothing
/// and catches no pointer.
/// </summary>
public sealed class Canvas : Behavior
{
    [SerializeField] CanvasRenderMode renderMode;
    [SerializeField] int sortingOrder;
    [SerializeField] float planeDistance = 100f;

    float scaleFactor = 1f;
    internal int serial;
    // The scale at which this canvas's texts last had their fonts readied (0: not yet).
    internal float fontsPreparedAt;
    static int nextSerial;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Kept for screen-space camera canvases (they draw over the scene here).</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    /// <summary>Screen pixels per canvas unit (set by a scaler on the same object).</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent == null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>(true) == null;

    /// <summary>The outermost canvas this one is part of.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var up = t.SceneObject.GetComponent<Canvas>();
                if (up != null) c = up;
            }
            return c;
        }
    }

    public override void Awake()
    {
        SceneObject.UseTransform<RectTransform>();
        serial = ++nextSerial;
    }

    public override void OnEnable() => UiSystem.Register(this);
    public override void OnDisable() => UiSystem.Unregister(this);

    /// <summary>Covers the screen (screen-space root canvases); called by the layout pass.</summary>
    internal void UpdateRootRect()
    {
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        var screen = new Vector2(UiScreen.Width, UiScreen.Height);
        if (scaler != null && scaler.IsActiveAndEnabled) ScaleFactor = scaler.ComputeScaleFactor(screen);
        if (renderMode == CanvasRenderMode.WorldSpace) return;
        RectTransform.SetCanvasRect(screen / scaleFactor, new Vector3(screen * 0.5f, 0f), scaleFactor);
    }
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit per pixel times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize = 0,
    /// <summary>Scales with the screen against a reference resolution.</summary>
    ScaleWithScreenSize = 1,
    /// <summary>A constant physical size from the screen's dots per inch.</summary>
    ConstantPhysicalSize = 2,
}

public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/> (logarithmically).</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas is never smaller than the reference resolution.</summary>
    Expand = 1,
    /// <summary>The canvas is never larger than the reference resolution.</summary>
    Shrink = 2,
}

/// <summary>Sets its canvas's scale factor so a layout keeps its proportions on any screen.</summary>
public sealed class CanvasScaler : Behavior
{
    [SerializeField] CanvasScaleMode uiScaleMode;
    [SerializeField] float scaleFactor = 1f;
    [SerializeField] Vector2 referenceResolution = new(800f, 600f);
    [SerializeField] ScreenMatchMode screenMatchMode;
    [SerializeField] float matchWidthOrHeight;
    [SerializeField] float fallbackScreenDpi = 96f;
    [SerializeField] float defaultSpriteDpi = 96f;

    public CanvasScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = MathF.Max(0.01f, value); }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = Vector2.Max(value, Vector2.One); }
    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }

    /// <summary>0 follows the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = MathX.Clamp01(value); }

    public float FallbackScreenDpi { get => fallbackScreenDpi; set => fallbackScreenDpi = value; }
    public float DefaultSpriteDpi { get => defaultSpriteDpi; set => defaultSpriteDpi = value; }

    internal float ComputeScaleFactor(Vector2 screen)
    {
        switch (uiScaleMode)
        {
            case CanvasScaleMode.ScaleWithScreenSize:
            {
                var r = Vector2.Max(referenceResolution, Vector2.One);
                float lw = MathF.Log2(screen.X / r.X), lh = MathF.Log2(screen.Y / r.Y);
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(screen.X / r.X, screen.Y / r.Y),
                    ScreenMatchMode.Shrink => MathF.Max(screen.X / r.X, screen.Y / r.Y),
                    _ => MathF.Pow(2f, lw + (lh - lw) * matchWidthOrHeight),
                };
            }
            case CanvasScaleMode.ConstantPhysicalSize:
                return fallbackScreenDpi / MathF.Max(1f, defaultSpriteDpi);
            default:
                return scaleFactor;
        }
    }
}
