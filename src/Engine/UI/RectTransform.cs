using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by two anchor
/// points (fractions of the parent), a pivot (fraction of itself), the pivot's offset from the
/// anchors (<see cref="AnchoredPosition"/>) and the size beyond the anchors' span
/// (<see cref="SizeDelta"/>). The local position follows from those whenever the parent's size
/// changes; moving the local position directly moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchoredPosition;
    [SerializeField] Vector2 sizeDelta = new(100f, 100f);

    Vector2 appliedLocal;
    bool applied;
    internal Vector2 lastSize = new(float.NaN, float.NaN);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Sync(); anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Sync(); anchorMax = value; Apply(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { Sync(); pivot = value; Apply(); }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); anchoredPosition = value; Apply(); }
    }

    /// <summary>The size minus the span between the anchors (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Sync(); sizeDelta = value; Apply(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Sync();
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Sync();
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    internal Vector2 Size => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Sets the size along one axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parent = ParentSize();
        if (axis == Axis.Horizontal) sizeDelta.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        Apply();
    }

    /// <summary>Anchors to one edge of the parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = a;
            sizeDelta.X = size;
            anchoredPosition.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = a;
            sizeDelta.Y = size;
            anchoredPosition.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
        Apply();
    }

    /// <summary>Local corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        EnsureLayout();
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>World corners: lower-left, upper-left, upper-right, lower-right (screen pixels for a screen-space canvas).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    internal void GetWorldCorners(out Vector3 bl, out Vector3 tl, out Vector3 tr, out Vector3 br)
    {
        EnsureLayout();
        var r = Rect;
        var m = LocalToWorldMatrix;
        bl = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        tl = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        tr = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        br = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local units; false when the canvas cannot map it.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = SceneObject.GetComponentInParent<Canvas>(true);
        if (canvas != null && canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            if (UiCameraBridge.ScreenPointToRay == null) return false;
            var ray = UiCameraBridge.ScreenPointToRay(screen);
            var normal = Forward;
            float denom = Vector3.Dot(normal, ray.Direction);
            if (MathF.Abs(denom) < 1e-6f) return false;
            float t = Vector3.Dot(Position - ray.Origin, normal) / denom;
            if (t < 0f) return false;
            var p = InverseTransformPoint(ray.GetPoint(t));
            local = new Vector2(p.X, p.Y);
            return true;
        }
        EnsureLayout();
        var q = InverseTransformPoint(new Vector3(screen, 0));
        local = new Vector2(q.X, q.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocalPoint(screen, out var p) && Rect.Contains(p);

    // ---- keeping local position and anchored position in step ----

    Vector2 ParentSize() => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Takes in a local position moved from outside since the last layout.</summary>
    void Sync()
    {
        if (!applied) return;
        var lp = LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now == appliedLocal) return;
        anchoredPosition += now - appliedLocal;
        appliedLocal = now;
    }

    /// <summary>Places the local position from the anchors and the parent's size.</summary>
    internal void Apply()
    {
        var canvas = CanvasRoot();
        if (canvas != null)
        {
            // A screen-space root canvas covers the screen whatever its numbers say.
            canvas.UpdateRootRect();
            applied = false;
            return;
        }
        Vector2 anchorRef = Vector2.Zero;
        if (Parent is RectTransform p)
        {
            var pr = p.Rect;
            var lo = pr.Min + pr.Size * anchorMin;
            var hi = pr.Min + pr.Size * anchorMax;
            anchorRef = lo + (hi - lo) * pivot;
        }
        var want = anchorRef + anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y) LocalPosition = new Vector3(want, lp.Z);
        appliedLocal = want;
        applied = true;
    }

    Canvas? CanvasRoot()
    {
        var c = SceneObject.GetComponent<Canvas>();
        return c != null && c.RenderMode != CanvasRenderMode.WorldSpace && c.IsRootCanvas ? c : null;
    }

    /// <summary>Brings this rectangle and its ancestors up to date (top-down).</summary>
    internal void EnsureLayout()
    {
        if (Parent is RectTransform p) p.EnsureLayout();
        Sync();
        Apply();
    }

    /// <summary>Brings this rectangle up to date given its parent's current size.</summary>
    internal void EnsureLayoutSelf()
    {
        Sync();
        Apply();
    }

    /// <summary>Set by a canvas for its root rectangle (screen-space canvases).</summary>
    internal void SetCanvasRect(Vector2 size, Vector3 worldPosition, float scale)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = Vector2.Zero;
        applied = false;
        if (Rotation != Quaternion.Identity) Rotation = Quaternion.Identity;
        if (Position != worldPosition) Position = worldPosition;
        var ps = Parent?.LossyScale ?? Vector3.One;
        var want = new Vector3(Div(scale, ps.X), Div(scale, ps.Y), Div(scale, ps.Z));
        if (LocalScale != want) LocalScale = want;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
        }
        else
        {
            // A plain transform becoming a UI element keeps where it is.
            var lp = LocalPosition;
            anchoredPosition = new Vector2(lp.X, lp.Y);
        }
        applied = false;
    }
}

/// <summary>
/// How world-space canvases meet the camera that shows them: the rendering side sets these (the
/// main camera's conversions); without them world-space canvases are neither drawn nor hit.
/// </summary>
public static class UiCameraBridge
{
    /// <summary>A world point to screen pixels (y up) and its depth (negative: behind the camera).</summary>
    public static Func<Vector3, Vector3>? WorldToScreenPoint { get; set; }

    /// <summary>The ray from the camera through a screen point.</summary>
    public static Func<Vector2, Ray>? ScreenPointToRay { get; set; }
}
