/// <summary>
/// Keeps a screen element inside the device's safe area by moving its anchored position, at start
/// and whenever its rectangle changes size. Screen and safe-area coordinates run from the
/// bottom-left corner with y upward; every value is an inset from the edge the element is anchored to.
/// </summary>
public class SafeAreaAnchoring : Behavior
{
    public enum Horizontal
    {
        Ignore = 0,
        Left = 1,
        Center = 2,
        Right = 3,
    }

    public enum Vertical
    {
        Ignore = 0,
        Top = 1,
        Center = 2,
        Bottom = 3,
    }

    public Horizontal horizontalAlignment;
    public Vertical verticalAlignment;

    public override void Start() => Apply();

    public override void OnRectTransformDimensionsChange() => Apply();

    public void Apply()
    {
        if (Transform is not RectTransform rect) return;
        var pos = rect.AnchoredPosition;
        var units = SafeAreaLayout.Insets(SceneObject);
        pos.X = SafeAreaLayout.AnchoredX(horizontalAlignment, units, pos.X, SceneObject.Name);
        pos.Y = SafeAreaLayout.AnchoredY(verticalAlignment, units, pos.Y, SceneObject.Name);
        rect.AnchoredPosition = pos;
    }
}

/// <summary>Stretches a screen element over the device's safe area (once, at start).</summary>
public class SafeAreaResizer : Behavior
{
    public override void Start()
    {
        if (Transform is not RectTransform rect) return;
        var i = SafeAreaLayout.Insets(SceneObject);
        rect.OffsetMin = new Vector2(i.Left, i.Bottom);
        rect.OffsetMax = new Vector2(-i.Right, -i.Top);
    }
}

/// <summary>The safe-area arithmetic shared by the two layout components.</summary>
public static class SafeAreaLayout
{
    /// <summary>How far each edge of the safe area lies inside the screen's, in canvas units, and the screen's size in the same units.</summary>
    public readonly record struct SafeInsets(float Left, float Right, float Top, float Bottom, float Width, float Height);

    /// <summary>The insets of a safe rectangle (pixels, origin bottom-left) on a screen of W × H pixels, divided by the canvas scale.</summary>
    public static SafeInsets Insets(Rect safe, float w, float h, float scale = 1f)
    {
        if (!(scale > 0f)) scale = 1f;
        return new SafeInsets(safe.XMin / scale, (w - safe.XMax) / scale, (h - safe.YMax) / scale, safe.YMin / scale, w / scale, h / scale);
    }

    public static SafeInsets Insets(SceneObject element)
    {
        var canvas = element.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        return Insets(Screen.SafeArea, Screen.Width, Screen.Height, scale);
    }

    /// <summary>
    /// The anchored x for an alignment: the left inset, minus the right inset, or for a centred
    /// element the shift of the safe area's centre from the screen's (0 for a symmetric area).
    /// Ignore keeps <paramref name="current"/>; an unknown value logs and keeps it.
    /// </summary>
    public static float AnchoredX(SafeAreaAnchoring.Horizontal alignment, SafeInsets i, float current, string name)
    {
        switch (alignment)
        {
            case SafeAreaAnchoring.Horizontal.Ignore: return current;
            case SafeAreaAnchoring.Horizontal.Left: return i.Left;
            case SafeAreaAnchoring.Horizontal.Center: return (i.Left - i.Right) * 0.5f;
            case SafeAreaAnchoring.Horizontal.Right: return -i.Right;
            default:
                Log.Error("Unknown horizontal alignment (" + (int)alignment + ") on game object " + name);
                return current;
        }
    }

    /// <summary>The anchored y: minus the top inset, the bottom inset, or the centre's shift (y upward).</summary>
    public static float AnchoredY(SafeAreaAnchoring.Vertical alignment, SafeInsets i, float current, string name)
    {
        switch (alignment)
        {
            case SafeAreaAnchoring.Vertical.Ignore: return current;
            case SafeAreaAnchoring.Vertical.Top: return -i.Top;
            case SafeAreaAnchoring.Vertical.Center: return (i.Bottom - i.Top) * 0.5f;
            case SafeAreaAnchoring.Vertical.Bottom: return i.Bottom;
            default:
                Log.Error("Unknown vertical alignment (" + (int)alignment + ") on game object " + name);
                return current;
        }
    }
}

/// <summary>Draws a line through moving points: late in every frame the line takes their world positions.</summary>
public class LineRendererUpdater : Behavior
{
    public Transform[] transforms = Array.Empty<Transform>();
    public LineRenderer? lineRenderer;
    public Vector3[] positions = Array.Empty<Vector3>();

    public override void Start()
    {
        positions = new Vector3[transforms.Length];
        if (lineRenderer != null) lineRenderer.PositionCount = positions.Length;
    }

    public override void LateUpdate()
    {
        if (lineRenderer == null) return;
        if (positions.Length != transforms.Length) Start();
        for (int i = 0; i < transforms.Length; i++)
            if (transforms[i] != null) positions[i] = transforms[i].Position;
        lineRenderer.SetPositions(positions);
    }
}

/// <summary>Names the particle renderer of a mesh particle effect; a reference only.</summary>
public class MeshParticleSystemComponent : Behavior
{
    public ParticleSystemRenderer? particleSystemRenderer;
}

/// <summary>The phone's 3D button looks.</summary>
public static class DremmTavolinButton
{
    /// <summary>Shows the disabled look of a disabled button and the default look of an enabled one; changes nothing when they already match.</summary>
    public static void Tick(TavolinButton button)
    {
        var disabled = button.disabledSprite;
        if (disabled == null) return;
        bool showing = disabled.ActiveSelf;
        if (!button.isEnabled && !showing)
        {
            disabled.SetActive(true);
            button.hoverSprite?.SetActive(false);
            button.defaultSprite?.SetActive(false);
        }
        else if (button.isEnabled && showing)
        {
            disabled.SetActive(false);
            button.defaultSprite?.SetActive(true);
        }
    }
}
