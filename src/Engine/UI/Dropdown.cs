/*
 * Keeps a list of options and a chosen index, mirrors the chosen text into a caption, and builds
 * the pop-up list from scratch at each opening. A click toggles between `Show` and `Hide`; `Show`
 * creates a separate scene object with its own canvas, and `Hide` destroys it. Clicking an item
 * runs `Choose`, which closes the list and then goes through `Value` to `Set`, where the index is
 * clamped, the caption rewritten and listeners told of a change. `listCanvas` is the only link to
 * the open list, so it also decides whether the control counts as expanded.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A drop-down list: the caption shows the chosen option; a click opens the list of options
/// above everything else, a click on one chooses it, a click elsewhere closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string Text = "";
        public UiSprite? Image;

        public OptionData() { }
        public OptionData(string text) => Text = text;
    }

    [SerializeField] Text? captionText;
    [SerializeField] List<OptionData> options = new();
    [SerializeField] int value;
    [SerializeField] float itemHeight = 40f;
    [SerializeField] int maxVisibleItems = 7;
    [SerializeField] Color listColor = new(0.16f, 0.18f, 0.22f, 1f);
    [SerializeField] Color itemTextColor = new(0.93f, 0.95f, 0.98f, 1f);
    [SerializeField] Color itemHighlightColor = new(0.30f, 0.55f, 0.95f, 1f);

    readonly UiEvent<int> onValueChanged = new();
    SceneObject? listCanvas;

    public Text? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    /// <summary>
    /// Hands out the live list: edits made through it neither refresh the caption nor clamp the
    /// index, so call `RefreshShownValue` afterwards.
    /// </summary>
    public List<OptionData> Options => options;
    public UiEvent<int> OnValueChanged => onValueChanged;
    /// <summary>
    /// Read only while `Show` builds the list, so a change while it is open appears at the next
    /// opening.
    /// </summary>
    public float ItemHeight { get => itemHeight; set => itemHeight = MathF.Max(8f, value); }
    public int MaxVisibleItems { get => maxVisibleItems; set => maxVisibleItems = Math.Max(1, value); }
    public Color ListColor { get => listColor; set => listColor = value; }
    public Color ItemTextColor { get => itemTextColor; set => itemTextColor = value; }
    public Color ItemHighlightColor { get => itemHighlightColor; set => itemHighlightColor = value; }

    /// <summary>The chosen option's index (kept within the options).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    /// <summary>
    /// The alive check covers a list object destroyed by something other than `Hide`.
    /// </summary>
    public bool IsExpanded => listCanvas != null && listCanvas.IsAlive;

    void Set(int v, bool notify)
    {
        // An empty list gives 0, since a clamp to an upper bound of -1 would throw.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value)
        {
            // The index is the same but the option's text may have changed, so the caption is
            // rewritten without raising the event.
            RefreshShownValue();
            return;
        }
        // Stored before the event is raised, so listeners reading `Value` get the new index.
        value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly rather than through `Set`, so clearing raises no event.
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option's text into the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText == null) return;
        // An index past the end, possible after options are removed through `Options`, shows an
        // empty caption.
        captionText.Value = options.Count > 0 && value < options.Count ? options[value].Text : "";
    }

    public override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    public override void OnDisable()
    {
        // The list is not a child of this object, so disabling the drop-down would otherwise leave
        // it on screen.
        Hide();
        base.OnDisable();
    }

    public override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || options.Count == 0) return;
        var myCanvas = GetComponentInParent<Canvas>();
        // Taken from the root canvas and given to the list's scaler, so list units have the same
        // pixel size as the drop-down's.
        float scale = myCanvas?.RootCanvas.ScaleFactor ?? 1f;
        var font = captionText?.Font ?? UiFont.Default;
        int fontSize = captionText?.FontSize ?? 20;

        // The list lives on a canvas of its own above every other.
        listCanvas = new SceneObject(SceneObject.Name + " List");
        var canvas = listCanvas.AddComponent<Canvas>();
        canvas.SortingOrder = 30000;
        var scaler = listCanvas.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = scale;
        listCanvas.AddComponent<GraphicRaycaster>();
        UiSystem.LayoutCanvasOf(listCanvas.Transform);

        // Added before the list panel so that it lies behind it; it is invisible and takes the
        // clicks that miss the list.
        var blocker = UiFactory.Panel("Blocker", canvas.RectTransform, Color.Clear);
        UiFactory.Stretch(blocker.RectTransform);
        blocker.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);

        // Below the drop-down when it fits, else above it.
        var screen = UiSystem.ScreenBounds(RectTransform, myCanvas?.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace);
        int visible = Math.Min(options.Count, maxVisibleItems);
        // The extra 8 units make room for the viewport's inset of 4 at top and bottom.
        float height = visible * itemHeight + 8f;
        float width = screen.Width / scale;
        float below = screen.YMin / scale;
        // Opens downwards if the list fits or there is at least as much room below as above. With
        // scale 2, a 1080-pixel screen, edges at 200 and 280 pixels and a height of 288, there are
        // 100 units below and 400 above, so it opens upwards with its top at 140 + 288 = 428.
        bool down = below >= height || below >= (UiScreen.Height / scale - screen.YMax / scale);
        float top = down ? screen.YMin / scale : screen.YMax / scale + height;

        var panel = UiFactory.Panel("Dropdown List", canvas.RectTransform, listColor, UiSprite.RoundedRectSmall);
        var prt = panel.RectTransform;
        // Anchored to the canvas's bottom left with a top-left pivot, so the position below is
        // that of the panel's upper left corner.
        prt.AnchorMin = prt.AnchorMax = Vector2.Zero;
        prt.Pivot = new Vector2(0f, 1f);
        prt.SizeDelta = new Vector2(width, height);
        prt.AnchoredPosition = new Vector2(screen.XMin / scale, top);

        var viewport = new SceneObject("Viewport", prt).UseTransform<RectTransform>();
        UiFactory.Stretch(viewport, 4f);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = new SceneObject("Content", viewport).UseTransform<RectTransform>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, options.Count * itemHeight);
        content.AnchoredPosition = Vector2.Zero;
        if (options.Count > visible)
        {
            var scroll = panel.SceneObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Viewport = viewport;
            scroll.Horizontal = false;
            scroll.MovementType = ScrollMovementType.Clamped;
        }

        for (int i = 0; i < options.Count; i++)
        {
            // A copy per pass: the click handler would otherwise share `i` and see its final
            // value, `options.Count`.
            int index = i;
            var item = UiFactory.Panel("Item " + i + ": " + options[i].Text, content, Color.White, UiSprite.RoundedRectSmall);
            var irt = item.RectTransform;
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(0f, itemHeight);
            irt.AnchoredPosition = new Vector2(0f, -i * itemHeight);
            var b = item.SceneObject.AddComponent<Button>();
            var cb = ColorBlock.Default;
            var selectedTint = i == value ? itemHighlightColor.WithAlpha(0.45f) : Color.Clear;
            cb.NormalColor = selectedTint;
            cb.SelectedColor = selectedTint;
            cb.HighlightedColor = itemHighlightColor.WithAlpha(0.8f);
            cb.PressedColor = itemHighlightColor;
            cb.FadeDuration = 0.05f;
            b.Colors = cb;
            b.OnClick.AddListener(() => Choose(index));
            var label = UiFactory.Label("Label", irt, options[i].Text, fontSize, itemTextColor, TextAnchor.MiddleLeft, font);
            UiFactory.Stretch(label.RectTransform);
            label.RectTransform.OffsetMin = new Vector2(14f, 0f);
            label.RectTransform.OffsetMax = new Vector2(-10f, 0f);
            // Lets the pointer reach the item's button beneath the text.
            label.RaycastTarget = false;
        }
        if (options.Count > visible)
        {
            // Brings the chosen option near the middle without scrolling past either end. With 10
            // options, 7 visible and a height of 40, index 5 gives 5 - 3 = 2 rows, or 80 units;
            // index 9 gives 6, clamped to 3, or 120.
            float scrollTo = Math.Clamp(value - visible / 2, 0, options.Count - visible) * itemHeight;
            content.AnchoredPosition = new Vector2(0f, scrollTo);
        }
        UiSystem.LayoutCanvasOf(listCanvas.Transform);
    }

    void Choose(int index)
    {
        // Closed first, so listeners of the value change find `IsExpanded` false and may open the
        // list again.
        Hide();
        Value = index;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (listCanvas == null) return;
        var l = listCanvas;
        // Cleared before the destroy call, so `IsExpanded` turns false at once and a repeated
        // `Hide` does nothing.
        listCanvas = null;
        Destroy(l);
    }
}
