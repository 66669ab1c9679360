/*
 * Computes sizes and positions for UI children and writes them into their RectTransforms. A group
 * measures itself with PreferredSize and places its children with Arrange; both first rebuild the
 * child list with Collect and ask UiLayout.Preferred for child sizes. That method calls back into
 * PreferredSize when a child is itself a group, so nested groups are measured recursively.
 * ContentSizeFitter uses the same measurement to resize its own element. Arrange reads the group's
 * current rectangle, so a fitter on the same element has to run first for the children to be laid
 * out in the new size.
 */
using System.Numerics;

namespace Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
[Serializable]
public struct RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Sizes a layout group should give this element (−1: not set), or leave it out.</summary>
public sealed class LayoutElement : Behavior
{
    [SerializeField] bool ignoreLayout;
    /// <summary>
    /// For minimum and preferred sizes any value from 0 up counts as set, so 0 is a real size. The
    /// minimum stands in when no preferred size is set. Flexible values count only above 0.
    /// </summary>
    [SerializeField] float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    /// <summary>Share of the space left over (0 or −1: none).</summary>
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
}

/// <summary>
/// Places its active children one after another (top to bottom or left to right) inside its
/// padding with a spacing. With "control" on it sets the children's sizes along that axis (their
/// preferred sizes, and "force expand" shares out any space left); otherwise children keep their own.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behavior
{
    [SerializeField] RectOffset padding;
    [SerializeField] float spacing;
    [SerializeField] TextAnchor childAlignment;
    [SerializeField] bool childControlWidth = true;
    [SerializeField] bool childControlHeight;
    [SerializeField] bool childForceExpandWidth = true;
    [SerializeField] bool childForceExpandHeight;

    /// <summary>
    /// Scratch list refilled by Collect. It must belong to the instance: measuring a nested group
    /// fills that group's list while this one is still being walked.
    /// </summary>
    readonly List<RectTransform> children = new();

    public RectOffset Padding { get => padding; set => padding = value; }
    public float Spacing { get => spacing; set => spacing = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }

    /// <summary>
    /// Selects the main axis, along which children are stacked; the other one is the cross axis.
    /// </summary>
    protected abstract bool IsVertical { get; }

    /// <summary>
    /// The cast holds only once Awake has made the object use a RectTransform.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    public override void Awake() => SceneObject.UseTransform<RectTransform>();

    void Collect()
    {
        children.Clear();
        foreach (var t in Transform)
        {
            // Skipped children keep their place and size, and take up no spacing either.
            if (t is not RectTransform rt || !rt.SceneObject.ActiveSelf) continue;
            var le = rt.SceneObject.GetComponent<LayoutElement>();
            if (le != null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            children.Add(rt);
        }
    }

    /// <summary>The size the group wants for its children (padding included).</summary>
    internal Vector2 PreferredSize()
    {
        Collect();
        // Main-axis sizes add up, while the cross axis takes the largest child.
        float along = 0f, across = 0f;
        int main = IsVertical ? 1 : 0;
        bool controlW = childControlWidth, controlH = childControlHeight;
        for (int i = 0; i < children.Count; i++)
        {
            // Along an axis the group does not control, a child counts with its own size.
            var own = children[i].Size;
            var pref = UiLayout.Preferred(children[i]);
            var p = new Vector2(controlW ? pref.X : own.X, controlH ? pref.Y : own.Y);
            along += main == 1 ? p.Y : p.X;
            across = MathF.Max(across, main == 1 ? p.X : p.Y);
        }
        // Gaps lie only between children. Heights 20, 30 and 40 with spacing 5 and padding 10
        // above and below give 90 + 10 + 20 = 120; without children only the padding remains.
        if (children.Count > 1) along += spacing * (children.Count - 1);
        return main == 1
            ? new Vector2(across + padding.Horizontal, along + padding.Vertical)
            : new Vector2(along + padding.Horizontal, across + padding.Vertical);
    }

    /// <summary>
    /// Works in two passes: the first finds the main-axis sizes and the space left, the second
    /// places each child. The sizes must be complete before placing, because the alignment offset
    /// depends on their total.
    /// </summary>
    internal void Arrange()
    {
        Collect();
        if (children.Count == 0) return;
        var rect = RectTransform.Rect;
        bool vertical = IsVertical;
        float innerW = rect.Width - padding.Horizontal, innerH = rect.Height - padding.Vertical;
        float innerMain = vertical ? innerH : innerW;
        bool controlMain = vertical ? childControlHeight : childControlWidth;
        bool controlCross = vertical ? childControlWidth : childControlHeight;
        bool expandMain = vertical ? childForceExpandHeight : childForceExpandWidth;
        bool expandCross = vertical ? childForceExpandWidth : childForceExpandHeight;

        // Up to 256 floats (1 KB) stay on the stack; larger groups use a heap array so the stack
        // use stays bounded.
        Span<float> sizes = children.Count <= 256 ? stackalloc float[children.Count] : new float[children.Count];
        float used = 0f;
        float flexTotal = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float s = controlMain ? Along(UiLayout.Preferred(c), vertical) : Along(c.Size, vertical);
            sizes[i] = s;
            used += s;
            flexTotal += Flexible(c, vertical, expandMain);
        }
        used += spacing * (children.Count - 1);
        float extra = innerMain - used;
        // Left-over space is shared by weight. Two children of 50 in 200 with spacing 10 leave 90;
        // weights 1 and 2 make them 80 and 110. When children need more than there is, nothing
        // shrinks and they run past the end.
        if (controlMain && extra > 0f && flexTotal > 0f)
        {
            for (int i = 0; i < children.Count; i++) sizes[i] += extra * Flexible(children[i], vertical, expandMain) / flexTotal;
            // The children now fill the axis, so the alignment offset below becomes 0.
            used = innerMain;
        }

        int row = (int)childAlignment / 3, col = (int)childAlignment % 3;
        float mainAlign = vertical ? row * 0.5f : col * 0.5f;
        // For a row the cross offset is measured from the bottom, hence the inversion: top
        // alignment gives 1, bottom gives 0.
        float crossAlign = vertical ? col * 0.5f : 1f - row * 0.5f;
        // Clamped so that overflowing children start at the leading padding, whatever the
        // alignment.
        float pos = MathF.Max(0f, innerMain - used) * mainAlign;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float crossInner = vertical ? innerW : innerH;
            // A controlled child fills the cross axis when expanding, otherwise takes its
            // preferred size capped to the inner space. An uncontrolled one keeps its size and may
            // overflow, making the offset below negative.
            float cross = controlCross
                ? (expandCross ? crossInner : MathF.Min(crossInner, Across(UiLayout.Preferred(c), vertical)))
                : Across(c.Size, vertical);
            float crossPos = (crossInner - cross) * crossAlign;
            float main = sizes[i];
            // Children are anchored at the group's top-left corner.
            float x, yTop, w, h;
            if (vertical)
            {
                x = padding.Left + crossPos;
                yTop = padding.Top + pos;
                w = cross;
                h = main;
            }
            else
            {
                x = padding.Left + pos;
                // Turns the offset from the bottom into one from the top. With innerH 100 and a
                // child of 40, top alignment has crossPos 60 and lands at the top padding; bottom
                // has 0 and lands 60 lower.
                yTop = padding.Top + (innerH - cross) - crossPos;
                w = main;
                h = cross;
            }
            UiLayout.Place(c, x, yTop, w, h);
            pos += main + spacing;
        }
    }

    static float Along(Vector2 v, bool vertical) => vertical ? v.Y : v.X;
    static float Across(Vector2 v, bool vertical) => vertical ? v.X : v.Y;

    /// <summary>
    /// Weight of a child in sharing left-over space. A positive flexible size wins; otherwise force
    /// expand gives 1, even if the element says 0. Both calls in Arrange must use the same
    /// arguments, or the shares would not add up to the extra space.
    /// </summary>
    static float Flexible(RectTransform c, bool vertical, bool expand)
    {
        var le = c.SceneObject.GetComponent<LayoutElement>();
        float f = le != null && le.IsActiveAndEnabled ? (vertical ? le.FlexibleHeight : le.FlexibleWidth) : -1f;
        if (f > 0f) return f;
        return expand ? 1f : 0f;
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its element to what its layout group or text needs (a growing list in a scroll view).</summary>
public sealed class ContentSizeFitter : Behavior
{
    [SerializeField] FitMode horizontalFit;
    [SerializeField] FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    public override void Awake() => SceneObject.UseTransform<RectTransform>();

    internal void Fit(RectTransform rt)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        // The element's own LayoutElement is skipped, so the size comes from its group or text.
        // Without either, the current size is returned and nothing changes.
        var p = UiLayout.Preferred(rt, ignoreOwnElement: true);
        // The tolerance keeps rounding noise from setting the size again on each call.
        if (horizontalFit != FitMode.Unconstrained && MathF.Abs(rt.Size.X - p.X) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, p.X);
        if (verticalFit != FitMode.Unconstrained && MathF.Abs(rt.Size.Y - p.Y) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, p.Y);
    }
}

/// <summary>Preferred sizes and placement shared by the layout components.</summary>
internal static class UiLayout
{
    /// <summary>What an element would like to be: its layout element's sizes, its group's or text's needs, else its size.</summary>
    public static Vector2 Preferred(RectTransform rt, bool ignoreOwnElement = false)
    {
        var o = rt.SceneObject;
        var size = rt.Size;
        // NaN marks an axis still undecided. Each axis is resolved separately: a preferred width
        // of 100 on a group that wants 80 by 60 gives 100 by 60.
        float w = float.NaN, h = float.NaN;
        if (!ignoreOwnElement)
        {
            var le = o.GetComponent<LayoutElement>();
            if (le != null && le.IsActiveAndEnabled)
            {
                if (le.PreferredWidth >= 0f) w = le.PreferredWidth;
                else if (le.MinWidth >= 0f) w = le.MinWidth;
                if (le.PreferredHeight >= 0f) h = le.PreferredHeight;
                else if (le.MinHeight >= 0f) h = le.MinHeight;
            }
        }
        // The group is measured only if an axis is still open, which saves walking its children
        // when the layout element settles both.
        if (float.IsNaN(w) || float.IsNaN(h))
        {
            var group = o.GetComponent<HorizontalOrVerticalLayoutGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                var g = group.PreferredSize();
                if (float.IsNaN(w)) w = g.X;
                if (float.IsNaN(h)) h = g.Y;
            }
            else
            {
                var text = o.GetComponent<Text>();
                // Text is measured only for a fitter's request; inside a group, a text without
                // layout sizes counts with its current size. An active group on the same object
                // takes precedence over the text.
                if (text != null && text.IsActiveAndEnabled && ignoreOwnElement)
                {
                    if (float.IsNaN(w)) w = text.PreferredWidth;
                    if (float.IsNaN(h)) h = text.PreferredHeight;
                }
            }
        }
        return new Vector2(float.IsNaN(w) ? size.X : w, float.IsNaN(h) ? size.Y : h);
    }

    /// <summary>Puts a child at (x, top) from its parent's top-left corner with a size.</summary>
    public static void Place(RectTransform c, float x, float top, float w, float h)
    {
        // Both anchors sit on the parent's top-left corner, so SizeDelta is the actual size and
        // does not vary with the parent's.
        var anchor = new Vector2(0f, 1f);
        var pivot = c.Pivot;
        // The anchored position locates the pivot, with y upward, hence the minus. At x 10, top
        // 20, size 100 by 40 and a centred pivot it is (60, -40).
        var pos = new Vector2(x + w * pivot.X, -(top + h * (1f - pivot.Y)));
        // Each property is written only if it differs, so arranging an already settled layout sets
        // nothing.
        if (c.AnchorMin != anchor) c.AnchorMin = anchor;
        if (c.AnchorMax != anchor) c.AnchorMax = anchor;
        var size = new Vector2(w, h);
        if (c.SizeDelta != size) c.SizeDelta = size;
        if (c.AnchoredPosition != pos) c.AnchoredPosition = pos;
    }
}
