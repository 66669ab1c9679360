/*
 * Builds the developer console from code and returns its parts in a Console object for the caller
 * to wire. Build makes the root, turns it off, lays out the bar and six page panels, has one
 * method fill each page, then adds DrDebug, joins the buttons to it and turns the root on. Panels
 * read their references on waking, so these must be set before that last step. The frame-rate
 * meter and the light-tweak panel sit on canvases outside the root. Page indices 0 to 5 tie
 * PageNames, PageButtons, Pages and the page methods together.
 */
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
    /// <summary>
    /// Serves both as the canvases' reference resolution and as the width of one page. The viewport
    /// and page strip are derived from it, but the coordinates inside the pages are plain numbers
    /// written for a page 1064 units wide, so they don't follow a change here.
    /// </summary>
    public const float ReferenceSize = 1080f;
    const float BarHeight = 110f;
    /// <summary>
    /// The other two canvases are placed relative to this one: the frame-rate meter one above, at
    /// 1001, and the light-tweak panel one below, at 999, so the open console covers the tweak
    /// panel where they overlap.
    /// </summary>
    public const int SortingOrder = 1000;

    static readonly Color Back = new(0.07f, 0.08f, 0.10f, 0.90f);
    static readonly Color PageBack = new(0.12f, 0.13f, 0.16f, 0.96f);
    static readonly Color Heading = new(0.98f, 0.82f, 0.36f, 1f);

    /// <summary>What the builder made, for the front end that wires the panels.</summary>
    public sealed class Console
    {
        /// <summary>
        /// The null! fields are empty until Build and the page methods fill them; by the time Build
        /// returns, each has been set. A new panel needs its field here and an assignment in its
        /// page method.
        /// </summary>
        public DrDebug Debug = null!;
        public RectTransform[] Pages = new RectTransform[6];
        public DrDebugLogView LogView = null!;
        public FPSWidget Fps = null!;
        public DrDebugProgression Progression = null!;
        public DrDebugContentScaling ContentScaling = null!;
        public DrDebugInputHandler InputMode = null!;
        public DrDebugWidgets Widgets = null!;
        public DrDebugTestLevels TestLevels = null!;
        public DrDebugLevelPoints LevelPoints = null!;
        public DrDebugVisuals Visuals = null!;
        public TweakLightsWidget TweakLights = null!;
        public DrDebugLumeno Lumeno = null!;
        public DrDebugThermalMonitor Thermal = null!;
        public Button[] PageButtons = new Button[6];
        public Button Close = null!;
        public Dropdown CaptureFormat = null!;
        public EventSystem Events = null!;
    }

    /// <summary>The capture formats the widgets page offers, in its drop-down's order.</summary>
    public static readonly (string name, CaptureCamera.FileFormat format)[] CaptureFormats =
    {
        ("PNG", CaptureCamera.FileFormat.PNG),
        ("JPEG", CaptureCamera.FileFormat.JPG),
        ("OpenEXR", CaptureCamera.FileFormat.EXR),
    };

    /// <summary>Binds the widgets page's capture-format drop-down to the capture tool (the choice is kept).</summary>
    public static void BindCaptureFormat(Console c, CaptureCamera capture)
    {
        // Load first: the drop-down has to show the stored format, and fileFormat is read on the
        // next line.
        capture.LoadFileFormat();
        int shown = Array.FindIndex(CaptureFormats, f => f.format == capture.fileFormat);
        // FindIndex gives -1 for a format that isn't in the table, and Max turns that into 0, so
        // the drop-down shows PNG while the capture tool keeps its own format. The value is set
        // without notifying, so showing the stored choice doesn't count as making a new one.
        c.CaptureFormat.SetValueWithoutNotify(Math.Max(0, shown));
        c.CaptureFormat.OnValueChanged.AddListener(i =>
        {
            // The index is valid for CaptureFormats because BuildWidgetsPage fills the drop-down
            // from the same array in the same order. The range check ignores an index outside it.
            if (i >= 0 && i < CaptureFormats.Length) capture.SetFileFormat(CaptureFormats[i].format);
        });
    }

    /// <summary>
    /// The position is the page index. Reordering the names alone would put a wrong caption on a
    /// page, since Build passes fixed indices to the page methods: 0 for widgets, 1 for the log, up
    /// to 5 for thermal.
    /// </summary>
    public static readonly string[] PageNames = { "Widgets", "Log", "Levels", "Visuals", "Lumeno", "Thermal" };

    /// <summary>Builds the console (closed) and the frame-rate meter (hidden).</summary>
    public static Console Build()
    {
        var c = new Console();
        // An event system of the console's own, kept with it across scene loads: one borrowed from
        // the scene shown at start (the head-mounted splash) goes with that scene, and the console
        // would no longer take a click.
        c.Events = new SceneObject("Developer event system").AddComponent<EventSystem>();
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
        // The bar keeps a fixed width and hangs from the top centre, as does the viewport below,
        // so the two stay lined up when the screen is wider than the reference size.
        bar.SizeDelta = new Vector2(ReferenceSize, BarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 6; i++)
        {
            var b = UiFactory.Button("Page " + PageNames[i], bar, PageNames[i], new Vector2(140, 56), 24);
            // A step of 148 leaves 8 units between buttons 140 wide. The sixth starts at 10 + 5 *
            // 148 = 750 and ends at 890, short of the close button at 910; a seventh would run
            // into it.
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
        // The anchors stretch the viewport over the root's full height, so a negative size delta
        // takes the bar's height off. Together with the top pivot and the offset of -110, a root
        // 1080 high gives a viewport 970 high that starts just under the bar and ends at the
        // bottom edge.
        viewport.SizeDelta = new Vector2(ReferenceSize, -BarHeight);
        viewport.AnchoredPosition = new Vector2(0, -BarHeight);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var pageRoot = UiFactory.Element("Page strip", viewport);
        pageRoot.AnchorMin = new Vector2(0f, 0f);
        pageRoot.AnchorMax = new Vector2(0f, 1f);
        pageRoot.Pivot = new Vector2(0f, 0.5f);
        // Six pages in a row make the strip 6480 wide. The mask shows 1080 of it, so which page is
        // seen depends on where the strip stands; at offset zero that is page 0. DrDebug is given
        // this strip as its pageRoot.
        pageRoot.SizeDelta = new Vector2(ReferenceSize * 6, 0);
        pageRoot.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 6; i++)
        {
            var page = UiFactory.Panel("Page " + i + " " + PageNames[i], pageRoot, PageBack, UiSprite.RoundedRectSmall).RectTransform;
            page.AnchorMin = new Vector2(0f, 0f);
            page.AnchorMax = new Vector2(0f, 1f);
            page.Pivot = new Vector2(0f, 0.5f);
            // Each page is 16 narrower than its slot and set in by 8, which leaves a margin of 8
            // on both sides: page 2 runs from 2168 to 3232 in a slot from 2160 to 3240.
            // Vertically, 12 less height and a shift of 6 down leave 12 free at the top and none
            // at the bottom, so a 970 high viewport gives a page 958 high.
            page.SizeDelta = new Vector2(ReferenceSize - 16, -12);
            page.AnchoredPosition = new Vector2(i * ReferenceSize + 8, -6);
            c.Pages[i] = page;
        }

        // The meter has to exist before the widgets page is built, because that page copies c.Fps
        // into its own component.
        c.Fps = BuildFpsMeter();
        BuildWidgetsPage(c, c.Pages[0]);
        c.LogView = BuildLogPage(c.Pages[1]);
        BuildLevelsPage(c, c.Pages[2]);
        BuildVisualsPage(c, c.Pages[3]);
        BuildLumenoPage(c, c.Pages[4]);
        BuildThermalPage(c, c.Pages[5]);

        // DrDebug comes after the pages since it takes the log view and the strip they produced.
        // The root is still off here, so the component can be added first and given its references
        // afterwards.
        var dr = rootObject.AddComponent<DrDebug>();
        dr.uiScaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        dr.uiRoot = uiRoot;
        dr.pageRoot = pageRoot;
        dr.logView = c.LogView;
        dr.toggleShowDrDebugOnError = showOnError;
        c.Debug = dr;
        for (int i = 0; i < 6; i++)
        {
            // The loop variable is one variable shared by all the closures, and it is 6 once the
            // loop ends. The copy gives each button its own page number.
            int page = i;
            c.PageButtons[i].OnClick.AddListener(() => dr.ShowPage(page));
        }
        c.Close.OnClick.AddListener(dr.OnButtonClose);
        // Wakes what was built under the root, so it must stay behind the last reference and
        // listener set above.
        rootObject.SetActive(true);
        return c;
    }

    /// <summary>Places an element by its top-left corner inside its parent's top-left corner (canvas units, y down).</summary>
    public static RectTransform Put(RectTransform rt, float x, float y, float w, float h)
    {
        // Sets anchors, pivot, size and position together, so it overrides a size handed to the
        // factory earlier: the close button is made 150 wide and ends up 160. The y is negated
        // because anchored positions grow upwards. Put(rt, 30, 70, 240, 54) covers 30 to 270
        // across and 70 to 124 down from the parent's top.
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
        // Long text wraps at the width w instead of running into the next column; the key map and
        // the result lines count on this.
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
        // No parent is passed, unlike the console's canvas, so turning the console's root off
        // leaves the meter alone.
        var canvas = UiFactory.Canvas("FPS meter canvas", new Vector2(ReferenceSize, ReferenceSize), 1f, SortingOrder + 1);
        var meter = UiFactory.Panel("FPS meter", canvas.RectTransform, new Color(0f, 0f, 0f, 0.6f), UiSprite.RoundedRectSmall).RectTransform;
        // At the top's middle: the top corners hold the front ends' own buttons.
        meter.AnchorMin = meter.AnchorMax = new Vector2(0.5f, 1f);
        meter.Pivot = new Vector2(0.5f, 1f);
        meter.SizeDelta = new Vector2(230, 56);
        meter.AnchoredPosition = new Vector2(0, -16);
        // The text is a .NET format string with one argument shown to one decimal: 59.94 would
        // read "59.9 FPS". Replacing it with plain text would drop the place for the number.
        var label = UiFactory.Label("FPS label", meter, "{0:F1} FPS", 30, new Color(0.6f, 1f, 0.6f, 1f));
        UiFactory.Stretch(label.RectTransform, 4);
        // The widget sits on the canvas object and not on the meter panel, so it stays active
        // while the panel it is given as uiRoot is hidden.
        var fps = canvas.SceneObject.AddComponent<FPSWidget>();
        fps.uiRoot = meter.SceneObject;
        fps.fpsLabel = label;
        meter.SceneObject.SetActive(false);
        return fps;
    }

    static void BuildWidgetsPage(Console c, RectTransform page)
    {
        Title(page, "Input mode", 30, 20);
        // The page's components share the page's own scene object. It lies under the inactive
        // root, so filling their fields after AddComponent is still in time for their waking.
        var input = page.SceneObject.AddComponent<DrDebugInputHandler>();
        input.motionButton = Button(page, "Motion", "Motion aim", 30, 70);
        input.swipeButton = Button(page, "Swipe", "Swipe aim", 290, 70);
        c.InputMode = input;

        Title(page, "Widgets", 30, 150);
        var w = page.SceneObject.AddComponent<DrDebugWidgets>();
        w.toggleShowFPS = Toggle(page, "Show FPS", "frame-rate meter", 30, 200);
        w.toggleShowUI = Toggle(page, "Show UI", "game UI", 30, 248);
        w.toggleAutoFocus = Toggle(page, "Auto focus", "camera auto focus", 30, 296);
        w.toggleInvisiblePauseButton = Toggle(page, "Invisible pause", "invisible pause button", 30, 344);
        w.toggleDynamicShadowHandler = Toggle(page, "Dynamic shadows", "dynamic shadow distance", 30, 392);
        w.toggleTintHandler = Toggle(page, "Camera tint", "camera-feed tint", 30, 440);
        w.buttonHideSlingshot = Button(page, "Hide slingshot", "Hide slingshot", 30, 500);
        w.buttonShowSlingshot = Button(page, "Show slingshot", "Show slingshot", 290, 500);
        w.buttonPrintLocalization = Button(page, "Print localisation", "Localisation", 30, 570);
        // The single "Locale" entry only fills the list at build time; the real choices are not
        // set here.
        var locale = UiFactory.Dropdown("Locale", page, new Vector2(230, 54), new[] { "Locale" }, 22);
        Put(locale.RectTransform, 290, 570, 230, 54);
        w.dropdownSetLocale = locale;
        w.fpsWidget = c.Fps;
        c.Widgets = w;

        Title(page, "Captures (F9)", 30, 650);
        // The options are taken from CaptureFormats so that an option's index is also its index in
        // that table, which BindCaptureFormat relies on. The drop-down is only made here; nothing
        // listens to it until that method is called.
        var format = UiFactory.Dropdown("Capture format", page, new Vector2(230, 54), CaptureFormats.Select(f => f.name).ToArray(), 22);
        Put(format.RectTransform, 30, 700, 230, 54);
        c.CaptureFormat = format;

        Title(page, "Desktop keys", 560, 20);
        // The right-hand column starts at 560 because the left one reaches 530 (a button at 290,
        // 240 wide). It ends at 1050 across and 950 down, just inside a page of 1064 by 958.
        Line(page, "Key map", DevKeyMap.Text(), 560, 70, 490, 880, 19);
    }

    static DrDebugLogView BuildLogPage(RectTransform page)
    {
        // The entry template: a full-width row with its background, button and label.
        var entry = SceneObject.CreateTemplate("Log entry");
        var entryRt = entry.UseTransform<RectTransform>();
        // Width 0 is for a row stretched by its list. The height of 34 is repeated in the
        // LayoutElement below, where a layout group looks for it; change both together.
        entryRt.SizeDelta = new Vector2(0, 34);
        entry.Layer = LayerMask.NameToLayer("UI");
        var bg = entry.AddComponent<Image>();
        bg.Color = DrDebugLogEntry.colorEven;
        var button = entry.AddComponent<Button>();
        button.TargetGraphic = bg;
        // The row's background is also the button's target graphic. With no transition the button
        // leaves its colour alone, so the colour of the row itself stays visible.
        button.Transition = SelectableTransition.None;
        var label = UiFactory.Label("Label", entryRt, "", 20, Color.White, TextAnchor.MiddleLeft);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiFactory.Stretch(label.RectTransform);
        // Comes after Stretch, which sets the edges itself; this then moves only the left edge in
        // by 10 so the text doesn't touch the border.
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
        // The true asks for inactive objects as well. The holder is off, so a search of active
        // objects alone would not find the label.
        var catLabel = catButton.SceneObject.GetComponentInChildren<Text>(true)!;
        catLabel.Color = new Color(0.05f, 0.05f, 0.05f, 1f);
        var ce = catButton.SceneObject.AddComponent<DrDebugLogViewCategoryEntry>();
        ce.button = catButton;
        ce.label = catLabel;
        Put(catButton.RectTransform, 0, 0, 170, 44);
        var category = SceneObject.CreateTemplate("Category template");
        // False keeps the local placement set by Put instead of preserving the world position. The
        // move must come before the holder is destroyed, or the button would be destroyed with it.
        catButton.Transform.SetParent(category.Transform, false);
        EngineObject.Destroy(holder);

        Title(page, "Log", 30, 14, 120);
        var categories = UiFactory.Element("Categories", page);
        Put(categories, 160, 12, 880, 48);
        var row = categories.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        // With neither expansion nor width control the buttons keep their own 170 units. With 12
        // between them, four take 716 of the row's 880; five would need 898 and stick out.
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;

        var scroll = UiFactory.ScrollView("Entries", page, new Vector2(1020, 600), new Color(0.05f, 0.05f, 0.06f, 1f));
        // Put decides the final size, 1000 by 620. The list then ends at 690, and the stack trace
        // pane runs from 705 to 955, close to the bottom of a page 958 high.
        Put(scroll.RectTransform, 30, 70, 1000, 620);
        var trace = UiFactory.Panel("Stack trace pane", page, new Color(0.05f, 0.05f, 0.06f, 1f), UiSprite.RoundedRectSmall).RectTransform;
        Put(trace, 30, 705, 1000, 250);
        var traceLabel = UiFactory.Label("Stack trace", trace, "Click an entry to see its stack trace.", 18, UiTheme.MutedText, TextAnchor.UpperLeft);
        traceLabel.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Text wraps to the pane's width, and lines that don't fit its height are cut, as the pane
        // has no scrolling.
        traceLabel.VerticalOverflow = VerticalWrapMode.Truncate;
        UiFactory.Stretch(traceLabel.RectTransform, 10);

        var view = page.SceneObject.AddComponent<DrDebugLogView>();
        view.logScrollRect = scroll;
        view.logContentRoot = scroll.Content;
        view.logStackTraceLabel = traceLabel;
        view.logEntryPrefab = entry;
        // The prefab is the button itself, the object that carries DrDebugLogViewCategoryEntry,
        // and not the "Category template" object it was moved under.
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
        // The field is 50 high against the slider's 44, so it starts 3 higher: both are centred on
        // y 222. The row for level points below is lined up the same way, with field, buttons and
        // label all centred on 355.
        Put(field.RectTransform, 680, 197, 200, 50);
        scaling.scaleSlider = slider;
        scaling.inputField = field;
        c.ContentScaling = scaling;

        Title(page, "Level points", 30, 280);
        var points = page.SceneObject.AddComponent<DrDebugLevelPoints>();
        points.inputFieldAmount = UiFactory.InputField("Amount", page, new Vector2(200, 50), "amount");
        Put(points.inputFieldAmount.RectTransform, 30, 330, 200, 50);
        points.buttonGive = Button(page, "Give", "Give", 250, 328, 180);
        points.buttonTryUse = Button(page, "Try use", "Try use", 450, 328, 180);
        points.labelCurrentAmount = Line(page, "Current amount", "Level points: -", 660, 338, 380, 34);
        points.labelResult = Line(page, "Result", "", 30, 392, 1000, 34);
        c.LevelPoints = points;

        Title(page, "Test levels", 30, 440);
        var holder = new SceneObject("Level button holder");
        // As with the log's category button, the inactive holder keeps the button asleep while it
        // is made; it is moved out before the holder goes.
        holder.SetActive(false);
        var levelButton = UiFactory.Button("Level button", holder.Transform, "", new Vector2(240, 46), 18);
        var template = SceneObject.CreateTemplate("Level button template");
        levelButton.Transform.SetParent(template.Transform, false);
        EngineObject.Destroy(holder);
        var grid = UiFactory.ScrollView("Test level list", page, new Vector2(1000, 460), new Color(0.05f, 0.05f, 0.06f, 1f));
        Put(grid.RectTransform, 30, 490, 1000, 460);
        // Relies on the scroll view's content already carrying a vertical layout group; without
        // one, the next line would fail on null.
        var layout = grid.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Spacing = 6;
        // The list sets the width of its buttons, so the 240 they are made with doesn't matter in
        // it. Their height of 46 plus the spacing of 6 makes a step of 52: eight whole rows fit
        // into 460, as nine would need 462.
        layout.ChildControlWidth = true;
        levelButton.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 46;
        var levels = page.SceneObject.AddComponent<DrDebugTestLevels>();
        levels.buttonPrefab = levelButton.SceneObject;
        levels.buttonParent = grid.Content;
        c.TestLevels = levels;
    }

    static void BuildVisualsPage(Console c, RectTransform page)
    {
        Title(page, "Visuals", 30, 20);
        var v = page.SceneObject.AddComponent<DrDebugVisuals>();
        v.toggleEnvironmentProbes = Toggle(page, "Probes", "environment-probe debug view", 30, 70);
        v.toggleTweakLightsPanel = Toggle(page, "Tweak lights", "light-tweak panel", 30, 118);
        v.buttonApplyRandomSkybox = Button(page, "Skybox", "Next test skybox", 30, 180, 300);
        v.buttonSpawnFakeProbe = Button(page, "Fake probe", "Spawn fake probe", 350, 180, 300);
        v.buttonOpenLightTweakScene = Button(page, "Light tweak scene", "Open light-tweak scene", 30, 250, 400);
        v.randomSkyboxes = TestSkyboxes();
        c.Visuals = v;

        // The tweak panel lives on a canvas of its own: it stays while the console is closed.
        var canvas = UiFactory.Canvas("Light tweak canvas", new Vector2(ReferenceSize, ReferenceSize), 1f, SortingOrder - 1);
        var panel = UiFactory.Panel("Light tweak panel", canvas.RectTransform, new Color(0.07f, 0.08f, 0.10f, 0.85f), UiSprite.RoundedRectSmall).RectTransform;
        // At the middle of the left edge: the corners hold the front ends' own buttons (pause,
        // "Place again", "Turn left", "Turn right") and the head-mounted key legend.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 0.5f);
        panel.Pivot = new Vector2(0f, 0.5f);
        panel.SizeDelta = new Vector2(520, 330);
        panel.AnchoredPosition = new Vector2(16, 0);
        // Turned off before the widget is added, so the widget can't wake until its fields below
        // are filled and someone shows the panel. DrDebugVisuals gets the same object as its
        // tweakLightsPanel.
        panel.SceneObject.SetActive(false);
        var t = panel.SceneObject.AddComponent<TweakLightsWidget>();
        // The controls are matched to the fields by position alone. Four of the eight are Text, so
        // swapping two of those here or in BuildTweakControls would still compile and put values
        // under the wrong heading.
        var lines = BuildTweakControls(panel);
        (t.labelEstimatedIntensity, t.labelEstimatedTemperature, t.imageEstimatedTemperature, t.labelAppliedIntensity, t.sliderLightIntensity,
            t.labelAppliedAmbientIntensity, t.sliderAmbientIntensity, t.toggleShowSkybox) = lines;
        v.tweakLightsPanel = panel.SceneObject;
        c.TweakLights = t;
    }

    /// <summary>The light-tweak controls: estimate labels and swatch, the two sliders with their labels, the skybox switch.</summary>
    public static (Text, Text, Image, Text, Slider, Text, Slider, Toggle) BuildTweakControls(RectTransform panel)
    {
        // The coordinates are written for a panel 520 wide and 330 high: the sliders run from 16
        // to 504, leaving 16 on each side. The two estimate lines stop at 436 to keep clear of the
        // swatch at 450. Another caller's panel needs at least that room.
        var estI = Line(panel, "Estimated intensity", "Estimated intensity: -", 16, 12, 420, 30, 20);
        var estT = Line(panel, "Estimated temperature", "Estimated temperature: -", 16, 44, 420, 30, 20);
        var swatch = UiFactory.Panel("Temperature swatch", panel, Color.White, UiSprite.RoundedRectSmall);
        Put(swatch.RectTransform, 450, 14, 54, 54);
        Line(panel, "Light heading", "Light intensity", 16, 90, 300, 30, 20);
        var lightLabel = Line(panel, "Applied intensity", "", 420, 90, 90, 30, 20);
        var light = UiFactory.Slider("Light intensity", panel, new Vector2(488, 36), 0f, 3f, 1f);
        Put(light.RectTransform, 16, 124, 488, 36);
        Line(panel, "Ambient heading", "Ambient intensity", 16, 172, 300, 30, 20);
        var ambientLabel = Line(panel, "Applied ambient", "", 420, 172, 90, 30, 20);
        var ambient = UiFactory.Slider("Ambient intensity", panel, new Vector2(488, 36), 0f, 3f, 1f);
        Put(ambient.RectTransform, 16, 206, 488, 36);
        var sky = Toggle(panel, "Show skybox", "skybox camera", 16, 262, 400);
        return (estI, estT, swatch, lightLabel, light, ambientLabel, ambient, sky);
    }

    /// <summary>Three plain test skies (warm, cool, dusk) for the skybox button.</summary>
    static Texture[] TestSkyboxes()
    {
        var colours = new[] { new Color(1f, 0.85f, 0.6f, 1f), new Color(0.6f, 0.8f, 1f, 1f), new Color(0.5f, 0.35f, 0.55f, 1f) };
        var skies = new Texture[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var cube = new Cubemap(4, TextureFormat.RGBA32, false) { Name = "Test sky " + (i + 1) };
            // One colour for each texel of a face: 4 * 4 = 16. A change of the cube's edge length
            // needs this buffer changed with it.
            var px = new Color[16];
            Array.Fill(px, colours[i]);
            foreach (CubemapFace f in Enum.GetValues<CubemapFace>()) cube.SetPixels(px, f);
            // SetPixels only changes the texture's pixel data in memory; Apply is what makes the
            // change take effect for rendering, once for the whole cube.
            cube.Apply();
            skies[i] = cube;
        }
        return skies;
    }

    static void BuildLumenoPage(Console c, RectTransform page)
    {
        Title(page, "Cloud services", 30, 20);
        var l = page.SceneObject.AddComponent<DrDebugLumeno>();
        // The buttons stand in three columns at 30, 350 and 670. The last is 340 wide and ends at
        // 1010, inside the page's 1064. The toggles below step by 48, being 40 high with a gap of
        // 8.
        l.showAdsButton = Button(page, "Reward ad", "Show reward ad", 30, 70, 300);
        l.showInterstitialAdsButton = Button(page, "Interstitial", "Show interstitial", 350, 70, 300);
        l.adsAvaiablityButton = Button(page, "Ad available", "Reward ad available?", 670, 70, 340);
        l.analyticButton = Button(page, "Analytics", "Send test event", 30, 140, 300);
        l.registerNewSessionButton = Button(page, "Clear session", "Clear player session", 350, 140, 300);
        l.restartSessionWithNewPlayer = Button(page, "New player", "Register new player", 670, 140, 340);
        l.forceFailAdToggle = Toggle(page, "Force fail result", "force failed ad result", 30, 220);
        l.forcePauseToggle = Toggle(page, "Force pause", "force game pause", 30, 268);
        l.forceFailShowAd = Toggle(page, "Force fail show", "force failed ad show", 30, 316);
        l.debugToggle = Toggle(page, "Debug", "driver debug output", 30, 364);
        l.disabeAdsToggle = Toggle(page, "Disable ads", "disable ads", 30, 412);
        l.printPlayerIDButton = Button(page, "Player id", "Show player id", 30, 480, 300);
        // Starts empty and shares the row of the "Show player id" button, which ends at 330; the
        // component gets both.
        l.labelPlayerID = Line(page, "Player id label", "", 350, 490, 680, 34);
        c.Lumeno = l;
    }

    static void BuildThermalPage(Console c, RectTransform page)
    {
        Title(page, "Device state", 30, 20);
        var m = page.SceneObject.AddComponent<DrDebugThermalMonitor>();
        Line(page, "Uptime heading", "Uptime", 30, 80, 300, 34);
        // The heading at the left is fixed text and isn't kept; the value at the right, on the
        // same y, goes to the monitor. New rows should follow this pairing.
        m.labelCurrentUptime = Line(page, "Uptime", "", 340, 80, 400, 34);
        Line(page, "State heading", "Thermal state", 30, 124, 300, 34);
        m.labelCurrentThermalState = Line(page, "Thermal state", "", 340, 124, 400, 34);
        Line(page, "Fair heading", "Last went to Fair", 30, 190, 300, 34);
        // The three "last went to" values start as a dash, so a state not yet reached still shows
        // something beside its heading.
        m.labelWentToFair = Line(page, "Went to Fair", "-", 340, 190, 400, 34);
        Line(page, "Serious heading", "Last went to Serious", 30, 234, 300, 34);
        m.labelWentToSerious = Line(page, "Went to Serious", "-", 340, 234, 400, 34);
        Line(page, "Critical heading", "Last went to Critical", 30, 278, 300, 34);
        m.labelWentToCritical = Line(page, "Went to Critical", "-", 340, 278, 400, 34);
        // The proxy sits on the same page object and is handed this very monitor, so both work on
        // the labels made above.
        page.SceneObject.AddComponent<DrDebugBestPluginProxy>().thermalMonitor = m;
        c.Thermal = m;
    }
}
