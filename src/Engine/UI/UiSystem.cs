using System.Numerics;

namespace Engine;

/// <summary>Lets a canvas's graphics receive the pointer (a canvas without one lets the pointer through).</summary>
public sealed class GraphicRaycaster : Behavior
{
    public override void Awake() => SceneObject.UseTransform<RectTransform>();
}

/// <summary>
/// The canvases of the running scenes: their layout pass, the draw list the backend paints and
/// the pointer ray against their graphics. Canvases go in order of sorting order, then creation;
/// within one canvas, parents before children and siblings in order (later ones on top).
/// </summary>
public static class UiSystem
{
    static readonly List<Canvas> canvases = new();
    static readonly List<Canvas> roots = new();
    static readonly List<Canvas> rootWork = new();
    static readonly Comparison<Canvas> byOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.serial.CompareTo(b.serial);

    static UiSystem() => Host.Resetting += () => canvases.Clear();

    internal static void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Enabled root canvases in drawing order (do not keep the list).</summary>
    internal static List<Canvas> RootCanvases()
    {
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        }
        roots.Sort(byOrder);
        return roots;
    }

    // ---- layout ----

    /// <summary>Lays out every visible canvas: root rectangles, anchors, layout groups and fitters.</summary>
    public static void Layout()
    {
        rootWork.Clear();
        rootWork.AddRange(RootCanvases());
        for (int i = 0; i < rootWork.Count; i++)
        {
            var c = rootWork[i];
            if (!c.IsAlive) continue;
            c.UpdateRootRect();
            LayoutNode(c.Transform);
        }
        rootWork.Clear();
    }

    /// <summary>Lays out the canvas an element belongs to (after building or resizing a list in code).</summary>
    public static void LayoutCanvasOf(Transform t)
    {
        var c = t.SceneObject.GetComponentInParent<Canvas>(true);
        if (c == null) return;
        var root = c.RootCanvas;
        root.UpdateRootRect();
        LayoutNode(root.Transform);
    }

    static void LayoutNode(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (t is RectTransform rt)
        {
            rt.EnsureLayoutSelf();
            var fitter = o.GetComponent<ContentSizeFitter>();
            var group = o.GetComponent<HorizontalOrVerticalLayoutGroup>();
            if (fitter != null && fitter.IsActiveAndEnabled)
            {
                // The fitter needs the children's sizes; lay them out once before measuring.
                if (group != null && group.IsActiveAndEnabled) group.Arrange();
                fitter.Fit(rt);
            }
            if (group != null && group.IsActiveAndEnabled) group.Arrange();
            var size = rt.Size;
            if (size != rt.lastSize)
            {
                bool first = float.IsNaN(rt.lastSize.X);
                rt.lastSize = size;
                if (!first) NotifyResized(o);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) LayoutNode(t.GetChild(i));
    }

    static void NotifyResized(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behavior b && b.IsActiveAndEnabled && b.Has(HookMask.RectChanged))
            {
                try { b.OnRectTransformDimensionsChange(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    // ---- drawing ----

    /// <summary>Lays out and fills the draw list with every visible canvas.</summary>
    public static void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        Layout();
        var rs = RootCanvases();
        rootWork.Clear();
        rootWork.AddRange(rs);
        for (int i = 0; i < rootWork.Count; i++)
        {
            var c = rootWork[i];
            bool world = c.RenderMode == CanvasRenderMode.WorldSpace;
            if (world && UiCameraBridge.WorldToScreenPoint == null) continue;
            // A world canvas's text size follows the camera; a screen canvas's only its scale.
            if (!world && c.fontsPreparedAt != c.ScaleFactor)
            {
                c.fontsPreparedAt = c.ScaleFactor;
                PrepareFonts(c.Transform, new UiDrawContext(false, c.ScaleFactor, -1));
            }
            DrawNode(c.Transform, list, -1, world, c.ScaleFactor);
        }
        rootWork.Clear();
    }

    /// <summary>Readies the fonts of every text under a canvas, the hidden ones too.</summary>
    static void PrepareFonts(Transform t, in UiDrawContext ctx)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Text text) continue;
            try { text.PrepareFont(ctx); }
            catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < t.ChildCount; i++) PrepareFonts(t.GetChild(i), ctx);
    }

    static void DrawNode(Transform t, UiDrawList list, int clip, bool world, float scale)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        int childClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !nested.IsActiveAndEnabled) return;
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                try { g.Populate(list, new UiDrawContext(world, scale, clip)); }
                catch (Exception e) { Log.Exception(e); }
            }
            else if (c is RectMask2D mask && mask.IsActiveAndEnabled)
            {
                var r = ScreenBounds(mask.RectTransform, world);
                if (clip >= 0) r = Intersect(r, list.Clips[clip]);
                childClip = list.AddClip(r);
            }
            else if (c is IUiDrawExtra extra && c is Behavior eb && eb.IsActiveAndEnabled)
            {
                extra.PopulateExtra(list, new UiDrawContext(world, scale, clip));
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), list, childClip, world, scale);
    }

    internal static Rect ScreenBounds(RectTransform rt, bool world)
    {
        rt.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
        if (world)
        {
            var f = UiCameraBridge.WorldToScreenPoint;
            if (f == null) return default;
            bl = f(bl); tl = f(tl); tr = f(tr); br = f(br);
        }
        float xmin = MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(tr.X, br.X));
        float xmax = MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(tr.X, br.X));
        float ymin = MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(tr.Y, br.Y));
        float ymax = MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(tr.Y, br.Y));
        return Rect.MinMax(xmin, ymin, xmax, ymax);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // ---- pointer ----

    /// <summary>
    /// The topmost graphic under a screen point (pixels, y up) that catches the pointer, among
    /// canvases with an enabled <see cref="GraphicRaycaster"/>; null when none.
    /// </summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var rs = RootCanvases();
        Graphic? top = null;
        // Highest canvas first: the first canvas with a hit holds the topmost one.
        for (int i = rs.Count - 1; i >= 0; i--)
        {
            var c = rs[i];
            var raycaster = c.SceneObject.GetComponent<GraphicRaycaster>();
            if (raycaster == null || !raycaster.IsActiveAndEnabled) continue;
            if (c.RenderMode == CanvasRenderMode.WorldSpace && UiCameraBridge.ScreenPointToRay == null) continue;
            RayNode(c.Transform, screen, ref top);
            if (top != null) return top;
        }
        return null;
    }

    static void RayNode(Transform t, Vector2 screen, ref Graphic? top)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !nested.IsActiveAndEnabled) return;
            if (c is RectMask2D mask && mask.IsActiveAndEnabled && !mask.RectTransform.ContainsScreenPoint(screen)) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.IsHit(screen)) top = g;
        }
        for (int i = 0; i < t.ChildCount; i++) RayNode(t.GetChild(i), screen, ref top);
    }

    /// <summary>Whether a graphic would still be hit at a point (visible, enabled, on a live canvas).</summary>
    internal static bool StillHit(Graphic g, Vector2 screen)
    {
        if (!g.IsAlive || !g.IsActiveAndEnabled || !g.RaycastTarget) return false;
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && !c.IsActiveAndEnabled) return false;
        }
        return g.IsHit(screen);
    }
}

/// <summary>A component that draws something of its own beside its graphics (a text field's caret).</summary>
internal interface IUiDrawExtra
{
    void PopulateExtra(UiDrawList list, in UiDrawContext ctx);
}
