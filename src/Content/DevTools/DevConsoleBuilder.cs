using QMCommon;

namespace Content.DevTools;

/// <summary>
/// The developer console's template in code: a canvas over everything, a bar of page buttons, the
/// six pages side by side behind a mask, the log view with its entry and category templates, the
/// panels of every page, and the frame-rate meter on a canvas of its own (it stays on screen while
/// the console is closed).
/// </summary>
public static class DevConsoleBuilder
{
    public const float ReferenceSize = 1080f;
    const float BarHeight = 110f;
    public const int SortingOrder = 1000;

    static readonly Color Back = new(0.07f, 0.08f, 0.10f, 0.90f);
    static readonly Color PageBack = new(0.12f, 0.13f, 0.16f, 0.96f);
    static readonly Color Heading = new(0.98f, 0.82f, 0.36f, 1f);

    /// <summary>What the builder made, for the front end that wires the panels.</summary>
    public sealed class Console
    {
        public DrDebug Debug = null!;
        public RectTransform[] Pages = new RectTransform[6];
        public DrDebugLogView LogView = null!;
        public FPSWidget Fps = null!;
        public DrDebugProgression Progression = null!;
        public DrDebugContentScaling ContentScaling = null!;
        public DrDebugInputHandler InputMode = null!;
        public Button[] PageButtons = new Button[6];
        public Button Close = null!;
    }

    public static readonly string[] PageNames = { "Widgets", "Log", "Levels", "Visuals", "Lumeno", "Thermal" };

    /// <summary>Builds the console (closed) and the frame-rate meter (hidden).</summary>
    public static Console Build()
    {
        UiFactory.EventSystem();
        var c = new Console();
        var rootObject = new SceneObject("Dr. Debug");
        var canvas = UiFactory.Canvas("Dr. Debug canvas", new Vector2(ReferenceSize, ReferenceSize), 1f, SortingOrder, rootObject.Transform);
        // The rest is made inactive: the panels read their references when they wake.
        rootObject.SetActive(false);
        var uiRoot = UiFactory.Panel("UI root", canvas.RectTransform, Back).RectTransform;
        UiFactory.Stretch(uiRoot);

        // The bar of page buttons, the show-on-error switch and the close button.
        var bar = UiFactory.Element("Bar", uiRoot);
        bar.AnchorMin = new Vector2(0.5f, 1f);
        bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(ReferenceSize, BarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 6; i++)
        {
            var b = UiFactory.Button("Page " + PageNames[i], bar, PageNames[i], new Vector2(140, 56), 24);
            Put(b.RectTransform, 10 + i * 148, 12, 140, 56);
            c.PageButtons[i] = b;
        }
        c.Close = UiFactory.Button("Close", bar, "Close", new Vector2(150, 56), 24, new Color(0.75f, 0.25f, 0.22f, 1f));
        Put(c.Close.RectTransform, ReferenceSize - 170, 12, 160, 56);
        var showOnError = UiFactory.Toggle("Show on error", bar, "open on errors", true, new Vector2(300, 34), 20);
        Put(showOnError.RectTransform, 12, 74, 300, 32);

        // The pages side by side behind a mask one page wide.
        var viewport = UiFactory.Element("Pages viewport", uiRoot);
        viewport.AnchorMin = new Vector2(0.5f, 0f);
        viewport.AnchorMax = new Vector2(0.5f, 1f);
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.SizeDelta = new Vector2(ReferenceSize, -BarHeight);
        viewport.AnchoredPosition = new Vector2(0, -BarHeight);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var pageRoot = UiFactory.Element("Page strip", viewport);
        pageRoot.AnchorMin = new Vector2(0f, 0f);
        pageRoot.AnchorMax = new Vector2(0f, 1f);
        pageRoot.Pivot = new Vector2(0f, 0.5f);
        pageRoot.SizeDelta = new Vector2(ReferenceSize * 6, 0);
        pageRoot.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 6; i++)
        {
            var page = UiFactory.Panel("Page " + i + " " + PageNames[i], pageRoot, PageBack, UiSprite.RoundedRectSmall).RectTransform;
            page.AnchorMin = new Vector2(0f, 0f);
            page.AnchorMax = new Vector2(0f, 1f);
            page.Pivot = new Vector2(0f, 0.5f);
            page.SizeDelta = new Vector2(ReferenceSize - 16, -12);
            page.AnchoredPosition = new Vector2(i * ReferenceSize + 8, -6);
            c.Pages[i] = page;
        }

        c.Fps = BuildFpsMeter();
        BuildWidgetsPage(c, c.Pages[0]);
        c.LogView = BuildLogPage(c.Pages[1]);
        BuildLevelsPage(c, c.Pages[2]);

        var dr = rootObject.AddComponent<DrDebug>();
        dr.uiScaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        dr.uiRoot = uiRoot;
        dr.pageRoot = pageRoot;
        dr.logView = c.LogView;
        dr.toggleShowDrDebugOnError = showOnError;
        c.Debug = dr;
        for (int i = 0; i < 6; i++)
        {
            int page = i;
            c.PageButtons[i].OnClick.AddListener(() => dr.ShowPage(page));
        }
        c.Close.OnClick.AddListener(dr.OnButtonClose);
        rootObject.SetActive(true);
        return c;
    }

    /// <summary>Places an element by its top-left corner inside its parent's top-left corner (canvas units, y down).</summary>
    public static RectTransform Put(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    public static Text Title(RectTransform page, string text, float x, float y, float w = 500)
    {
        var t = UiFactory.Label("Heading " + text, page, text, 30, Heading, TextAnchor.MiddleLeft);
        t.FontStyle = FontStyle.Bold;
        Put(t.RectTransform, x, y, w, 40);
        return t;
    }

    public static Text Line(RectTransform parent, string name, string text, float x, float y, float w, float h, int size = 24)
    {
        var t = UiFactory.Label(name, parent, text, size, UiTheme.Text, TextAnchor.UpperLeft);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Put(t.RectTransform, x, y, w, h);
        return t;
    }

    public static Button Button(RectTransform parent, string name, string label, float x, float y, float w = 240, float h = 54)
    {
        var b = UiFactory.Button(name, parent, label, new Vector2(w, h), 22);
        Put(b.RectTransform, x, y, w, h);
        return b;
    }

    public static Toggle Toggle(RectTransform parent, string name, string label, float x, float y, float w = 460)
    {
        var t = UiFactory.Toggle(name, parent, label, false, new Vector2(w, 40), 22);
        Put(t.RectTransform, x, y, w, 40);
        return t;
    }

    static FPSWidget BuildFpsMeter()
    {
        var canvas = UiFactory.Canvas("FPS meter canvas", new Vector2(ReferenceSize, ReferenceSize), 1f, SortingOrder + 1);
        var meter = UiFactory.Panel("FPS meter", canvas.RectTransform, new Color(0f, 0f, 0f, 0.6f), UiSprite.RoundedRectSmall).RectTransform;
        meter.AnchorMin = meter.AnchorMax = new Vector2(1f, 1f);
        meter.Pivot = new Vector2(1f, 1f);
        meter.SizeDelta = new Vector2(230, 56);
        meter.AnchoredPosition = new Vector2(-16, -16);
        var label = UiFactory.Label("FPS label", meter, "{0:F1} FPS", 30, new Color(0.6f, 1f, 0.6f, 1f));
        UiFactory.Stretch(label.RectTransform, 4);
        var fps = canvas.SceneObject.AddComponent<FPSWidget>();
        fps.uiRoot = meter.SceneObject;
        fps.fpsLabel = label;
        meter.SceneObject.SetActive(false);
        return fps;
    }

    static void BuildWidgetsPage(Console c, RectTransform page)
    {
        Title(page, "Input mode", 30, 20);
        var input = page.SceneObject.AddComponent<DrDebugInputHandler>();
        input.motionButton = Button(page, "Motion", "Motion aim", 30, 70);
        input.swipeButton = Button(page, "Swipe", "Swipe aim", 290, 70);
        c.InputMode = input;

        Title(page, "Desktop keys", 560, 20);
        Line(page, "Key map", DevKeyMap.Text(), 560, 70, 490, 880, 19);
    }

    static DrDebugLogView BuildLogPage(RectTransform page)
    {
        // The entry template: a full-width row with its background, button and label.
        var entry = SceneObject.CreateTemplate("Log entry");
        var entryRt = entry.UseTransform<RectTransform>();
        entryRt.SizeDelta = new Vector2(0, 34);
        entry.Layer = LayerMask.NameToLayer("UI");
        var bg = entry.AddComponent<Image>();
        bg.Color = DrDebugLogEntry.colorEven;
        var button = entry.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.Transition = SelectableTransition.None;
        var label = UiFactory.Label("Label", entryRt, "", 20, Color.White, TextAnchor.MiddleLeft);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiFactory.Stretch(label.RectTransform);
        label.RectTransform.OffsetMin = new Vector2(10, 0);
        entry.AddComponent<LayoutElement>().PreferredHeight = 34;
        var e = entry.AddComponent<DrDebugLogEntry>();
        e.imageBackground = bg;
        e.button = button;
        e.label = label;

        // The category template: a button made under a parked holder, then moved to the templates.
        var holder = new SceneObject("Category holder");
        holder.SetActive(false);
        var catButton = UiFactory.Button("Category button", holder.Transform, "", new Vector2(170, 44), 20, Color.White);
        var catLabel = catButton.SceneObject.GetComponentInChildren<Text>(true)!;
        catLabel.Color = new Color(0.05f, 0.05f, 0.05f, 1f);
        var ce = catButton.SceneObject.AddComponent<DrDebugLogViewCategoryEntry>();
        ce.button = catButton;
        ce.label = catLabel;
        Put(catButton.RectTransform, 0, 0, 170, 44);
        var category = SceneObject.CreateTemplate("Category template");
        catButton.Transform.SetParent(category.Transform, false);
        EngineObject.Destroy(holder);

        Title(page, "Log", 30, 14, 120);
        var categories = UiFactory.Element("Categories", page);
        Put(categories, 160, 12, 880, 48);
        var row = categories.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;

        var scroll = UiFactory.ScrollView("Entries", page, new Vector2(1020, 600), new Color(0.05f, 0.05f, 0.06f, 1f));
        Put(scroll.RectTransform, 30, 70, 1000, 620);
        var trace = UiFactory.Panel("Stack trace pane", page, new Color(0.05f, 0.05f, 0.06f, 1f), UiSprite.RoundedRectSmall).RectTransform;
        Put(trace, 30, 705, 1000, 250);
        var traceLabel = UiFactory.Label("Stack trace", trace, "Click an entry to see its stack trace.", 18, UiTheme.MutedText, TextAnchor.UpperLeft);
        traceLabel.HorizontalOverflow = HorizontalWrapMode.Wrap;
        traceLabel.VerticalOverflow = VerticalWrapMode.Truncate;
        UiFactory.Stretch(traceLabel.RectTransform, 10);

        var view = page.SceneObject.AddComponent<DrDebugLogView>();
        view.logScrollRect = scroll;
        view.logContentRoot = scroll.Content;
        view.logStackTraceLabel = traceLabel;
        view.logEntryPrefab = entry;
        view.categoryPrefab = catButton.SceneObject;
        view.categoryRoot = categories;
        return view;
    }

    static void BuildLevelsPage(Console c, RectTransform page)
    {
        Title(page, "Progression", 30, 20);
        var progression = page.SceneObject.AddComponent<DrDebugProgression>();
        progression.buttonReset = Button(page, "Reset", "Reset progress", 30, 70, 300);
        progression.buttonUnlockAll = Button(page, "Unlock all", "Unlock everything", 350, 70, 300);
        c.Progression = progression;

        Title(page, "Content scale", 30, 150);
        var scaling = page.SceneObject.AddComponent<DrDebugContentScaling>();
        var slider = UiFactory.Slider("Scale", page, new Vector2(620, 44), 0.01f, 1f, 0.1f);
        Put(slider.RectTransform, 30, 200, 620, 44);
        var field = UiFactory.InputField("Scale value", page, new Vector2(200, 50), "scale");
        Put(field.RectTransform, 680, 197, 200, 50);
        scaling.scaleSlider = slider;
        scaling.inputField = field;
        c.ContentScaling = scaling;
    }
}
