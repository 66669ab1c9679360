/*
 * Builds UI controls as trees of scene objects and returns the component that drives each one, so
 * callers can go on changing it. Element makes an object with a RectTransform under a parent;
 * Panel and Label put an image or a text on it, and the control methods combine these, then hand
 * the driving component references to its parts. Stretch and Place set only geometry, and later
 * offset assignments refine what Stretch wrote, so their order matters. Canvas and EventSystem are
 * not called by the control methods; the caller sets those up. The only state kept here is the set
 * of UiTheme colours, read while a control is being built.
 */
using System.Numerics;

namespace Engine;

/// <summary>Colours the factory's controls start with.</summary>
public static class UiTheme
{
    /// <summary>
    /// These fields can be changed at run time, but the factory reads them only while building, so
    /// set them before making the controls that should use them.
    /// </summary>
    public static Color Accent = new(0.27f, 0.55f, 0.96f, 1f);
    public static Color AccentText = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Default background of ScrollView; Panel takes its colour from the caller instead.
    /// </summary>
    public static Color Panel = new(0.11f, 0.13f, 0.17f, 0.92f);
    public static Color Field = new(0.93f, 0.94f, 0.96f, 1f);
    public static Color FieldText = new(0.12f, 0.14f, 0.18f, 1f);
    /// <summary>
    /// Colour of the slider's bar behind the fill.
    /// </summary>
    public static Color Track = new(0.28f, 0.31f, 0.37f, 1f);
    public static Color Text = new(0.94f, 0.95f, 0.97f, 1f);
    public static Color MutedText = new(0.55f, 0.58f, 0.64f, 1f);
}

/// <summary>
/// Builds the standard controls from code with a clean default look (rounded sprites, the
/// default font): what a designer would otherwise assemble by hand. Every control is an ordinary
/// object tree that can be changed afterwards.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas scaled against a reference resolution, receiving the pointer.</summary>
    public static Canvas Canvas(string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortingOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        var s = o.AddComponent<CanvasScaler>();
        s.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Without a given resolution, layout is scaled against 1280 × 720.
        s.ReferenceResolution = referenceResolution ?? new Vector2(1280, 720);
        s.MatchWidthOrHeight = matchWidthOrHeight;
        o.AddComponent<GraphicRaycaster>();
        // Element copies the layer from its parent, so setting it here, before the caller adds
        // children, carries it down the whole tree.
        o.Layer = LayerMask.NameToLayer("UI");
        return c;
    }

    /// <summary>The current event system, made when there is none.</summary>
    public static EventSystem EventSystem()
    {
        // The Engine prefix is needed: in an expression the bare name would mean this method,
        // while a type argument can only mean the class.
        return Engine.EventSystem.Current ?? new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>A new UI object under a parent.</summary>
    public static RectTransform Element(string name, Transform parent)
    {
        var rt = new SceneObject(name, parent).UseTransform<RectTransform>();
        // Copied once at creation; changing the parent's layer later does not reach this element
        // through here.
        rt.SceneObject.Layer = parent.SceneObject.Layer;
        return rt;
    }

    /// <summary>Anchors an element to fill its parent, inset on every side.</summary>
    public static void Stretch(RectTransform rt, float inset = 0f)
    {
        // With the anchors on opposite corners the element follows its parent's size, and the
        // offsets become distances from those corners. The upper one is negated to point inward:
        // an inset of 6 in a 200 × 50 parent leaves 188 × 38.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Centres an element on a point of its parent (anchor fractions) with a size.</summary>
    public static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Both anchors share one point, so SizeDelta is the plain size and does not vary with the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    public static Image Panel(string name, Transform parent, Color color, UiSprite? sprite = null)
    {
        var img = Element(name, parent).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        // Only a sprite with a border is nine-sliced. The rounded sprites have borders of 17 and 7
        // pixels, so their corners keep their shape; the circle, tick and arrow have none and are
        // scaled whole.
        img.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize = 24, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, UiFont? font = null)
    {
        var t = Element(name, parent).SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? UiTheme.Text;
        t.Alignment = alignment;
        // With no font passed, the Text component keeps the one it starts with.
        if (font != null) t.Font = font;
        // A label takes no pointer hits, so it does not block the control it lies on.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 size, int fontSize = 26, Color? color = null)
    {
        var img = Panel(name, parent, color ?? UiTheme.Accent, UiSprite.RoundedRect);
        img.RectTransform.SizeDelta = size;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // Starts from the default block, so whatever is not set below keeps its default.
        var cb = ColorBlock.Default;
        cb.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        cb.PressedColor = new Color(0.78f, 0.8f, 0.86f);
        cb.SelectedColor = Color.White;
        cb.DisabledColor = new Color(0.6f, 0.6f, 0.62f, 0.55f);
        b.Colors = cb;
        var t = Label("Text", img.RectTransform, label, fontSize, UiTheme.AccentText);
        t.FontStyle = FontStyle.Bold;
        // The label follows the button when it is resized, staying 6 units inside each edge.
        Stretch(t.RectTransform, 6f);
        return b;
    }

    /// <summary>A check box with a label on its right.</summary>
    public static Toggle Toggle(string name, Transform parent, string label, bool isOn, Vector2 size, int fontSize = 24)
    {
        var root = Element(name, parent);
        root.SizeDelta = size;
        var tog = root.SceneObject.AddComponent<Toggle>();
        // The box is as tall as the row but at most 40: a row of 30 gives 30, a row of 60 gives
        // 40.
        float box = MathF.Min(size.Y, 40f);
        var bg = Panel("Background", root, UiTheme.Field, UiSprite.RoundedRectSmall);
        var brt = bg.RectTransform;
        // Anchor and pivot both sit at the middle of the left edge, so the box stays there,
        // centred vertically, at any row height.
        brt.AnchorMin = brt.AnchorMax = new Vector2(0f, 0.5f);
        brt.Pivot = new Vector2(0f, 0.5f);
        brt.SizeDelta = new Vector2(box, box);
        brt.AnchoredPosition = Vector2.Zero;
        var check = Panel("Checkmark", brt, UiTheme.Accent, UiSprite.Checkmark);
        Stretch(check.RectTransform, box * 0.12f);
        check.RaycastTarget = false;
        var t = Label("Label", root, label, fontSize, UiTheme.Text, TextAnchor.MiddleLeft);
        Stretch(t.RectTransform);
        // Must come after Stretch, which resets the offsets. The text starts 14 units past the
        // box, at 54 for a box of 40.
        t.RectTransform.OffsetMin = new Vector2(box + 14f, 0f);
        // The whole row catches the pointer.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        // The visible box is the target, not the transparent row image, where a state colour would
        // have nothing to show on.
        tog.TargetGraphic = bg;
        tog.Graphic = check;
        // Set last, once the tick is assigned, and without raising the change event.
        tog.SetIsOnWithoutNotify(isOn);
        return tog;
    }

    /// <summary>A horizontal slider with a fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 size, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = Element(name, parent);
        root.SizeDelta = size;
        // This transparent image catches the pointer for the whole slider, since the bar, fill and
        // handle all have their raycasts turned off.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = root.SceneObject.AddComponent<Slider>();
        // At least 6 units thick: a height of 20 would give 5.6 and becomes 6, while 40 gives
        // 11.2.
        float track = MathF.Max(6f, size.Y * 0.28f);
        var bg = Panel("Background", root, UiTheme.Track, UiSprite.RoundedRectSmall);
        var brt = bg.RectTransform;
        brt.AnchorMin = new Vector2(0f, 0.5f);
        brt.AnchorMax = new Vector2(1f, 0.5f);
        brt.SizeDelta = new Vector2(0f, track);
        brt.AnchoredPosition = Vector2.Zero;
        bg.RaycastTarget = false;

        var fillArea = Element("Fill Area", root);
        Stretch(fillArea);
        // Narrows the stretched area to the parent's middle line, so the height comes from
        // SizeDelta alone.
        fillArea.AnchorMin = new Vector2(0f, 0.5f);
        fillArea.AnchorMax = new Vector2(1f, 0.5f);
        fillArea.SizeDelta = new Vector2(0f, track);
        var fill = Panel("Fill", fillArea, UiTheme.Accent, UiSprite.RoundedRectSmall);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;

        float knob = size.Y * 0.9f;
        var handleArea = Element("Handle Slide Area", root);
        Stretch(handleArea);
        // Half a knob is kept free at each end, so the handle stays inside the slider at both
        // limits.
        handleArea.OffsetMin = new Vector2(knob * 0.5f, 0f);
        handleArea.OffsetMax = new Vector2(-knob * 0.5f, 0f);
        var handle = Panel("Handle", handleArea, Color.White, UiSprite.Circle);
        // The second value is a difference, not a height: at a slider height of 40 it is 36 − 40 =
        // −4, which gives 36 once the handle's anchors span the area's full height.
        handle.RectTransform.SizeDelta = new Vector2(knob, knob - size.Y);
        handle.RaycastTarget = false;

        // The fill ends under the handle's centre.
        fillArea.OffsetMax = new Vector2(-knob, fillArea.OffsetMax.Y);
        // Replaces the zero size set above. In a 200 × 40 slider the knob is 36 and both areas are
        // 164 wide; at fraction f the handle's centre lies at 18 + 164f and the fill ends at 164f
        // + 18, the same point.
        fill.RectTransform.SizeDelta = new Vector2(knob * 0.5f, 0f);
        // With the pivot on the left, the extra half knob extends only to the right; a centred
        // pivot would push part of it past the left end.
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);

        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The range goes in before the value, so a value of 50 in 0..100 meets its own range and
        // not the starting one.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField InputField(string name, Transform parent, Vector2 size, string placeholder = "", int fontSize = 24)
    {
        var bg = Panel(name, parent, UiTheme.Field, UiSprite.RoundedRectSmall);
        bg.RectTransform.SizeDelta = size;
        var field = bg.SceneObject.AddComponent<InputField>();
        var ph = Label("Placeholder", bg.RectTransform, placeholder, fontSize, UiTheme.MutedText, TextAnchor.MiddleLeft);
        ph.FontStyle = FontStyle.Italic;
        Stretch(ph.RectTransform);
        // Same insets as the typed text below, so both start at the same place.
        ph.RectTransform.OffsetMin = new Vector2(14f, 0f);
        ph.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        var text = Label("Text", bg.RectTransform, "", fontSize, UiTheme.FieldText, TextAnchor.MiddleLeft);
        // Long text runs on in one line instead of wrapping; the RectMask2D added below cuts it
        // off at the field's edges.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Stretch(text.RectTransform);
        text.RectTransform.OffsetMin = new Vector2(14f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        bg.SceneObject.AddComponent<RectMask2D>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }

    /// <summary>A drop-down with a caption and an arrow.</summary>
    public static Dropdown Dropdown(string name, Transform parent, Vector2 size, IEnumerable<string> options, int fontSize = 24)
    {
        var bg = Panel(name, parent, UiTheme.Field, UiSprite.RoundedRectSmall);
        bg.RectTransform.SizeDelta = size;
        var dd = bg.SceneObject.AddComponent<Dropdown>();
        var caption = Label("Label", bg.RectTransform, "", fontSize, UiTheme.FieldText, TextAnchor.MiddleLeft);
        Stretch(caption.RectTransform);
        caption.RectTransform.OffsetMin = new Vector2(14f, 0f);
        // Leaves a square as wide as the control is high for the arrow: at 200 × 40 the caption
        // spans 14 to 160, and the arrow, 24 wide, is placed 20 in from the right edge.
        caption.RectTransform.OffsetMax = new Vector2(-size.Y, 0f);
        var arrow = Panel("Arrow", bg.RectTransform, UiTheme.FieldText, UiSprite.DropdownArrow);
        var art = arrow.RectTransform;
        art.AnchorMin = art.AnchorMax = new Vector2(1f, 0.5f);
        art.SizeDelta = new Vector2(size.Y * 0.6f, size.Y * 0.6f);
        art.AnchoredPosition = new Vector2(-size.Y * 0.5f, 0f);
        arrow.RaycastTarget = false;
        dd.TargetGraphic = bg;
        dd.CaptionText = caption;
        dd.ItemHeight = size.Y;
        // ToList copies the sequence, so later changes to the caller's collection are not seen. A
        // null sequence throws here, after the objects above were already created under the
        // parent.
        dd.AddOptions(options.ToList());
        return dd;
    }

    /// <summary>A vertical scroll view whose content grows with a vertical layout of its children.</summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 size, Color? background = null)
    {
        var bg = Panel(name, parent, background ?? UiTheme.Panel, UiSprite.RoundedRectSmall);
        bg.RectTransform.SizeDelta = size;
        var scroll = bg.SceneObject.AddComponent<ScrollRect>();
        var viewport = Element("Viewport", bg.RectTransform);
        Stretch(viewport, 4f);
        // The mask sits on the inset viewport, so rows are cut 4 units inside the background,
        // whose own edge stays visible.
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = Element("Content", viewport);
        // Anchored along the viewport's top edge with the pivot there too, so the content takes
        // the full width and added height extends downward.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        // The layout group sets the heights of the rows and the fitter below sizes the content to
        // their preferred total. Rows therefore belong under the returned component's Content, not
        // under the view itself.
        content.SceneObject.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return scroll;
    }
}
