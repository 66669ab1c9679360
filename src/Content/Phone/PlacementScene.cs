using QMCommon.AR;
using static Content.Phone.PanelKit;

namespace Content.Phone;

/// <summary>
/// The scanning and placement screens, the world-select board and its purchase panel, the rescan
/// button, the level-rotation buttons, the ability tutorials, the camera feed with its gradings,
/// the light estimate and the table's shadow receiver.
/// </summary>
public static partial class DremmScene
{
    /// <summary>The layer of what lives in the real room's metres: surface quads, feature points.</summary>
    public const int UnscaledContentLayer = SurfaceVisualiser.DefaultUnscaledContentLayer;

    static readonly Vector2 Middle = new(0.5f, 0.5f);

    static partial void BuildMore(Parts parts)
    {
        var entry = parts.Entry;
        LayerMask.SetLayerName(UnscaledContentLayer, SurfaceVisualiser.UnscaledContentLayerName);
        FakeAmbientShadowsHandler.EnsureLayer();
        var canvas = ScreenUi.PhoneCanvas("Placement and menus UI", 5).Transform;

        entry.rescanHandlerData = BuildRescan(canvas);
        var visualiser = BuildSurfaceVisualiser();
        entry.surfaceVisualiser = visualiser;
        entry.groundPlanesHandlerSettings = new GroundPlanesHandlerSettings { surfaceVisualiser = visualiser };
        var indicator = BuildPlaceLevelIndicator(out var marker);
        entry.placeLevelIndicator = indicator;
        var receiver = BuildShadowReceiver(parts.LevelRoot);
        entry.scanningGameStateData = BuildScanning(canvas, visualiser, marker, receiver, entry);

        BuildWorldBoard(entry, canvas);
        entry.buyWorldGameStateData = BuildBuyPanel(entry, canvas);
        BuildFloatingBoards(entry);
        entry.levelRotationHandlerSettings = BuildRotation(canvas, entry);
        entry.tutorialAbilityHandlerData = BuildAbilityTutorials(canvas);

        BuildCameraFeed(entry);
        BuildLightEstimate();
        FitDesktopRig(entry.arSetupPrefab);
        BuildKeyLegend();

        var slingshot = SlingshotModel.Build();
        if (entry.slingshot != null) EngineObject.Destroy(entry.slingshot.SceneObject);
        entry.slingshot = slingshot;
    }

    /// <summary>Every menu board whose state places it at the level's spot floats there.</summary>
    static void BuildFloatingBoards(DremmEntryPoint entry)
    {
        var worldRoot = entry.worldSelect.Transform;
        var backboard = worldRoot.Find("Backboard")!;
        entry.worldSelectGameStateData.worldUIAlignmentHandlerData = FloatingPanels.Data(36f,
            FloatingPanels.Float(worldRoot, FloatingPanels.CentreOf(worldRoot, backboard), backboard));
        var buyRoot = entry.buyWorldGameStateData.root!.Transform;
        var panel = buyRoot.Find("Panel")!;
        entry.buyWorldGameStateData.worldUIAlignData = FloatingPanels.Data(28f,
            FloatingPanels.Float(buyRoot, FloatingPanels.CentreOf(buyRoot, panel), panel));
        if (entry.scoreboard != null && entry.levelWinGameStateData != null)
            entry.levelWinGameStateData.worldUIAlignData = FloatingPanels.Data(40f, FloatBoard(entry.scoreboard.Transform));
        if (entry.levelLoseGameStateData?.root != null)
            entry.levelLoseGameStateData.worldUIAlignData = FloatingPanels.Data(32f, FloatBoard(entry.levelLoseGameStateData.root.Transform));
        if (entry.levelSelect != null && entry.levelSelectGameStateData != null)
            // The level board is the tallest and stands highest on the table: held a little further
            // off than the score board, its top stays clear of the screen's top edge.
            entry.levelSelectGameStateData.worldUIAlignData = FloatingPanels.Data(43f, FloatBoard(entry.levelSelect.Transform));
        if (entry.settingsMenu != null)
            entry.settingsMenuGameStateData.worldUIAlignData = FloatingPanels.Data(44f, FloatBoard(entry.settingsMenu.Transform));
    }

    /// <summary>A board that is its own placed root: its content floats.</summary>
    static WorldUIAlignmentHandlerData.AlignObject FloatBoard(Transform board) =>
        FloatingPanels.Float(board, FloatingPanels.CentreOf(board, board), board.Find("Content")!);

    /// <summary>
    /// The desktop's keys for the phone: a hint in the corner, the whole list on H. The list is drawn
    /// over every screen (its own canvas sorts above them) in the bottom left corner, where the title
    /// keeps its logo, its line and its call to tap clear of it; the hint gives way to the open list.
    /// </summary>
    static void BuildKeyLegend()
    {
        var canvas = ScreenUi.PhoneCanvas("Key legend", KeyLegend.SortingOrder);
        var root = UiFactory.Element("Key legend", canvas.Transform);
        UiFactory.Stretch(root);
        var hint = UiFactory.Label("Hint", root, "H: keys", 18, Color.White.WithAlpha(0.75f), TextAnchor.LowerLeft);
        UiFactory.Place(hint.RectTransform, new Vector2(0f, 0f), new Vector2(70f, 118f), new Vector2(120f, 24f));
        hint.RaycastTarget = false;
        var panel = ScreenPanel("Keys", root, new Color(0.08f, 0.05f, 0.02f, 0.82f), new Vector2(0f, 0f), new Vector2(181f, 192f), new Vector2(330f, 184f));
        var text = UiFactory.Label("Text", panel.Transform, KeyLegend.Text, 18, Color.White, TextAnchor.UpperLeft);
        UiFactory.Place(text.RectTransform, Middle, Vector2.Zero, new Vector2(306f, 168f));
        text.RaycastTarget = false;
        panel.SceneObject.SetActive(false);
        var legend = root.SceneObject.AddComponent<KeyLegend>();
        legend.panel = panel.SceneObject;
        legend.hint = hint.SceneObject;
    }

    /// <summary>
    /// The desktop's phone starts standing in front of the coffee table, looking down at it, with
    /// the mouse free for play: F switches mouse look on, the movement keys walk.
    /// </summary>
    internal static void FitDesktopRig(ARSetup? setup)
    {
        var rig = setup?.fidelityAR?.basicARTemplate?.GetComponent<ARCamera>()?.standaloneRigTemplate;
        if (rig == null) return;
        var fly = rig.GetComponent<StandaloneCamera>();
        if (fly != null) fly.mouseLookAtStart = false;
        // The room's coffee table is at (−1.2, −0.875, 0.95) in the tracked world: kneeling a metre from it, the camera 1.15 m above the floor.
        rig.Transform.LocalPosition = new Vector3(-1.13f, -0.15f, 0.05f);
        rig.Transform.LocalRotation = Quaternion.Identity;
        var tracked = rig.Transform.Find("AR Camera");
        if (tracked != null) tracked.LocalRotation = MathX.Euler(38f, 0f, 0f);
    }

    // ---- screen kit ----

    static Image ScreenPanel(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UiFactory.Panel(name, parent, color, UiSprite.RoundedRect);
        UiFactory.Place(img.RectTransform, anchor, position, size);
        img.RaycastTarget = false;
        return img;
    }

    static Text ScreenText(string name, Transform parent, string key, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var t = UiFactory.Label(name, parent, "", size, color);
        UiFactory.Place(t.RectTransform, anchor, position, box);
        t.FontStyle = FontStyle.Bold;
        var localized = t.SceneObject.AddComponent<QMCommon.LocalizedText>();
        localized.stringID = key;
        return t;
    }

    static Button ScreenButton(string name, Transform parent, string key, Color color, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 28)
    {
        var b = UiFactory.Button(name, parent, "", size, fontSize, color);
        UiFactory.Place((RectTransform)b.Transform, anchor, position, size);
        var label = b.SceneObject.GetComponentInChildren<Text>()!;
        label.SceneObject.AddComponent<QMCommon.LocalizedText>().stringID = key;
        return b;
    }

    /// <summary>A hint bubble: a cream rounded panel with ink text, anchored at the bottom middle.</summary>
    static SceneObject Hint(string name, Transform parent, string key, float y, float width = 760f)
    {
        var panel = ScreenPanel(name, parent, ScreenUi.PanelFill.WithAlpha(0.94f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(width, 74f));
        var text = ScreenText("Text", panel.Transform, key, 30, ScreenUi.PanelInk, Middle, Vector2.Zero, new Vector2(width - 30f, 64f));
        text.RectTransform.AnchorMin = Vector2.Zero;
        text.RectTransform.AnchorMax = Vector2.One;
        text.RectTransform.SizeDelta = new Vector2(-30f, -10f);
        return panel.SceneObject;
    }

    // ---- rescan ----

    static RescanHandlerData BuildRescan(Transform canvas)
    {
        var b = ScreenButton("Rescan button", canvas, "dremm/rescan", ScreenUi.Blue, new Vector2(1f, 1f), new Vector2(-110f, -50f), new Vector2(190f, 64f), 26);
        var anchoring = b.SceneObject.AddComponent<SafeAreaAnchoring>();
        anchoring.horizontalAlignment = SafeAreaAnchoring.Horizontal.Ignore;
        anchoring.verticalAlignment = SafeAreaAnchoring.Vertical.Ignore;
        b.SceneObject.SetActive(false);
        return new RescanHandlerData { gameObjectRescan = b.SceneObject, buttonRescan = b };
    }

    // ---- scanning ----

    static SurfaceVisualiser BuildSurfaceVisualiser()
    {
        var o = new SceneObject("Surface visualiser") { Layer = UnscaledContentLayer };
        var visualiser = o.AddComponent<SurfaceVisualiser>();
        var fill = new Material(Shader.Find("Unlit/Transparent")) { Name = "Found surface", Color = new Color(0.35f, 0.85f, 1f, 0.28f) };
        visualiser.surfaceMaterial = fill;
        var outline = SceneObject.CreateTemplate("Surface outline");
        outline.Layer = UnscaledContentLayer;
        var line = outline.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(Shader.Find("Custom/Line")) { Name = "Surface outline", Color = Color.White };
        line.StartWidth = line.EndWidth = 0.012f;
        line.StartColor = line.EndColor = new Color(1f, 1f, 1f, 0.9f);
        line.UseWorldSpace = false;
        line.Loop = true;
        line.ShadowCastingMode = ShadowCastingMode.Off;
        visualiser.surfaceBoundsLineRenderer = line;
        o.SetActive(false);
        return visualiser;
    }

    static SceneObject BuildPointCloud()
    {
        var o = new SceneObject("Point cloud") { Layer = UnscaledContentLayer };
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnAwake = true;
        ps.EmissionEnabled = false;
        ps.ShapeEnabled = false;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 1.2f;
        ps.StartSize = 0.012f;
        ps.StartColor = new MinMaxColor(new Color(1f, 0.95f, 0.5f, 0.9f));
        ps.MaxParticles = 400;
        ps.ColorOverLifetime = new Gradient(new Color(1f, 0.95f, 0.5f, 1f), new Color(1f, 0.95f, 0.5f, 0f));
        var r = o.GetComponent<ParticleSystemRenderer>();
        if (r != null) r.SharedMaterial = new Material(Shader.Find("Particles/Additive")) { Name = "Feature point" };
        o.AddComponent<PointCloudVisualizer>();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Where the level would stand: a ring of the level's own size (it lives in content space, so it
    /// shrinks and grows with the placement scale), with a "not possible" child 0 and a "possible" child 1.
    /// </summary>
    static SceneObject BuildPlaceLevelIndicator(out MeshRenderer marker)
    {
        var o = new SceneObject("Place level indicator");
        var notPossible = new SceneObject("Placement not possible", o.Transform);
        Disc("Ring", notPossible.Transform, 17.5f, 16.5f, new Material(Shader.Find("Unlit/Transparent")) { Name = "Placement not possible", Color = new Color(1f, 0.3f, 0.25f, 0.75f) });
        notPossible.SetActive(false);
        var possible = new SceneObject("Placement possible", o.Transform);
        var ring = Disc("Ring", possible.Transform, 17.5f, 16.3f, new Material(Shader.Find("Unlit/Transparent")) { Name = "Placement marker", Color = new Color(0.4f, 1f, 0.5f, 0.85f) });
        Disc("Fill", possible.Transform, 16.3f, 0f, new Material(Shader.Find("Unlit/Transparent")) { Name = "Placement fill", Color = new Color(1f, 1f, 1f, 0.16f) });
        // An arrow toward the far side: the level's front faces the player.
        var arrow = PanelKit.Box("Arrow", possible.Transform, new Vector3(1.2f, 0.05f, 6f), new Vector3(0f, 0.06f, 10f), Mat(Color.White, "Placement arrow"));
        arrow.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        possible.SetActive(false);
        marker = ring;
        o.SetActive(false);
        return o;
    }

    /// <summary>A flat ring (or disc when <paramref name="inner"/> is 0) lying on y = 0.02.</summary>
    static MeshRenderer Disc(string name, Transform parent, float outer, float inner, Material material)
    {
        var mesh = Templates.PadLook.Ring(name, outer, inner, 0, 64);
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        r.ReceiveShadows = false;
        return r;
    }

    /// <summary>Catches the level's shadows on the surface it stands on, fitted to that surface's outline.</summary>
    static SceneObject BuildShadowReceiver(Transform levelRoot)
    {
        var o = new SceneObject("Shadow receiver", levelRoot.Parent);
        o.AddComponent<MeshFilter>();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Custom/ShadowCatcher")) { Name = "Table shadows" };
        r.SharedMaterial.SetFloat("_ShadowStrength", 0.42f);
        r.ShadowCastingMode = ShadowCastingMode.Off;
        o.AddComponent<ShadowReceiverFit>();
        o.SetActive(false);
        return o;
    }

    static ScanningGameStateData BuildScanning(Transform canvas, SurfaceVisualiser visualiser, MeshRenderer marker, SceneObject receiver, DremmEntryPoint entry)
    {
        var ui = UiFactory.Element("Scanning UI", canvas);
        UiFactory.Stretch(ui);
        var hintsCanvas = UiFactory.Element("Scanning hints", ui);
        UiFactory.Stretch(hintsCanvas);
        var hints = UiFactory.Element("Hints", hintsCanvas);
        UiFactory.Stretch(hints);

        // The centre of the view aims: a small cross shows where.
        var cross = UiFactory.Element("Aim", hints);
        UiFactory.Place(cross, Middle, Vector2.Zero, new Vector2(36f, 36f));
        ScreenPanel("Bar", cross, Color.White.WithAlpha(0.85f), Middle, Vector2.Zero, new Vector2(36f, 5f));
        ScreenPanel("Bar", cross, Color.White.WithAlpha(0.85f), Middle, Vector2.Zero, new Vector2(5f, 36f));

        var find = Hint("Find a surface", hints, "dremm/scan_find_surface", 80f);
        var tap = Hint("Tap to place", hints, "dremm/scan_tap_to_place", 80f);

        // The quality: a bar filling with the quality and three markers over it.
        var quality = UiFactory.Element("Placement quality", hints);
        UiFactory.Place(quality, new Vector2(0.5f, 0f), new Vector2(0f, 178f), new Vector2(1000f, 70f));
        ScreenPanel("Track", quality, new Color(0.08f, 0.05f, 0.02f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(1000f, 14f));
        var fill = UiFactory.Panel("Fill", quality, Color.White, UiSprite.RoundedRectSmall);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = fill.RectTransform.AnchorMax = new Vector2(0f, 0f);
        fill.RectTransform.Pivot = new Vector2(0f, 0f);
        fill.RectTransform.AnchoredPosition = new Vector2(0f, 1f);
        fill.RectTransform.SizeDelta = new Vector2(100f, 14f);
        SceneObject Marker(string name, float x, Color color) =>
            ScreenPanel(name, quality, color, new Vector2(0f, 0f), new Vector2(x, 8f), new Vector2(26f, 26f)).SceneObject;
        SceneObject Label(string name, string key, float x) =>
            ScreenText(name, quality, key, 24, Color.White, new Vector2(0f, 0f), new Vector2(x, 46f), new Vector2(300f, 34f)).SceneObject;
        var tooClose = Marker("Too close", 200f, ScreenUi.Red);
        var ideal = Marker("Ideal", 585f, ScreenUi.Green);
        var tooFar = Marker("Too far", 885f, ScreenUi.Orange);
        var tooCloseText = Label("Too close text", "dremm/scan_too_close", 200f);
        var idealText = Label("Ideal text", "dremm/scan_ideal", 585f);
        var tooFarText = Label("Too far text", "dremm/scan_too_far", 885f);
        foreach (var o in new[] { find, tap, tooClose, ideal, tooFar, tooCloseText, idealText, tooFarText }) o.SetActive(false);

        hintsCanvas.SceneObject.SetActive(false);
        ui.SceneObject.SetActive(false);
        var data = new ScanningGameStateData
        {
            pointCloudVisualizer = BuildPointCloud(),
            surfaceVisualizer = visualiser.SceneObject,
            tutorialCanvas = hintsCanvas.SceneObject,
            tutorialRoot = hints.SceneObject,
            UIRoot = ui.SceneObject,
            tutorialFindSurface = find,
            tutorialTapToPlace = tap,
            tutorialPlacementTooClose = tooClose,
            tutorialPlacementIdeal = ideal,
            tutorialPlacementTooFar = tooFar,
            tutorialPlacementTooCloseText = tooCloseText,
            tutorialPlacementIdealText = idealText,
            tutorialPlacementTooFarText = tooFarText,
            idealPlacementSlider = fill.RectTransform,
            placementRender = marker,
            shadowReciever = receiver,
            levelRoot = entry.arTransforms.ARLevelRoot.SceneObject,
            visualWorldRoot = entry.arTransforms.ARWorldRoot.SceneObject,
            // Real metres to the aimed point → metres per level unit. A whole level (its birds and
            // pads included, some 35 units across) fits a coffee table from the couch, the floor from standing.
            scaleCurve = new AnimationCurve(new Keyframe(0f, 0.012f), new Keyframe(1f, 0.021f), new Keyframe(2f, 0.027f), new Keyframe(4f, 0.034f), new Keyframe(8f, 0.05f)),
            // Viewing distance in level units → quality: close up the level does not fit the view, far away it is tiny.
            distanceFactorCurve = new AnimationCurve(new Keyframe(30f, 0.2f), new Keyframe(48f, 0.6f), new Keyframe(64f, 0.62f), new Keyframe(90f, 0.9f), new Keyframe(140f, 1f)),
            // Camera pitch in degrees → quality: looking down at 25 to 60 degrees is best.
            angleFactorCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(25f, 1f), new Keyframe(60f, 1f), new Keyframe(90f, 0.7f), new Keyframe(180f, 0.7f), new Keyframe(300f, 0.6f), new Keyframe(360f, 0.6f)),
            sliderColor = Grade(ScreenUi.Red, ScreenUi.Green, ScreenUi.Orange),
        };
        return data;
    }

    static Gradient Grade(Color low, Color middle, Color high)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(low, 0f), new GradientColorKey(low, 0.35f), new GradientColorKey(middle, 0.5f), new GradientColorKey(middle, 0.72f), new GradientColorKey(high, 0.85f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return g;
    }

    // ---- world select ----

    static readonly (WorldSelectButtonType type, string key, Color face, Color rim)[] WorldButtons =
    {
        (WorldSelectButtonType.Beach, "dremm/world_beach", Color.FromHex("#F2B950"), Color.FromHex("#B07A1E")),
        (WorldSelectButtonType.Cliff, "dremm/world_cliff", Color.FromHex("#6FB24A"), Color.FromHex("#3F7426")),
        (WorldSelectButtonType.Snow, "dremm/world_snow", Color.FromHex("#79C6EE"), Color.FromHex("#3E86B0")),
        (WorldSelectButtonType.Peak, "dremm/world_peak", Color.FromHex("#A98BD6"), Color.FromHex("#6A4E98")),
        (WorldSelectButtonType.NightmareBeach, "dremm/world_nightmarebeach", Color.FromHex("#6C4A8E"), Color.FromHex("#3A2352")),
        (WorldSelectButtonType.NightmareCliff, "dremm/world_nightmarecliff", Color.FromHex("#4B5E7A"), Color.FromHex("#27344A")),
    };

    const float BoardWidth = 26f, BoardHeight = 15f, Front = -0.9f;

    static void BuildWorldBoard(DremmEntryPoint entry, Transform canvas)
    {
        var board = entry.worldSelect;
        var root = board.SceneObject;
        var boardRoot = Board("Backboard", root.Transform, new Vector2(BoardWidth, BoardHeight), 0.5f, out var t, out _);
        t.LocalScale = new Vector3(1.25f);
        Text("Title", t, "", 1.6f, Ink, new Vector3(0f, BoardHeight - 0.9f, Front)).SceneObject.AddComponent<QMCommon.LocalizedText>().stringID = "dremm/choose_world";
        var normal = new SceneObject("Normal worlds", t);
        var nightmare = new SceneObject("Nightmare worlds", t);
        for (int i = 0; i < WorldButtons.Length; i++)
        {
            var (type, key, face, rim) = WorldButtons[i];
            bool isNightmare = i >= 4;
            int slot = isNightmare ? i - 4 : i;
            int slots = isNightmare ? 2 : 4;
            float x = (slot - (slots - 1) * 0.5f) * 6.2f;
            var parent = isNightmare ? nightmare.Transform : normal.Transform;
            board.buttons.Add(WorldButton(type, key, parent, new Vector3(x, 8.4f, Front), face, rim));
        }
        nightmare.SetActive(false);
        board.normalModeObjects = new[] { normal };
        board.nightmareModeObejcts = new[] { nightmare };

        var toNightmare = Button<WorldSelectButton>("Nightmare mode", t, "dremm/mode_nightmare", new Vector2(6.2f, 2f), new Vector3(-5f, 2.9f, Front), Color.FromHex("#6C4A8E"), Color.FromHex("#3A2352"), 0.8f);
        toNightmare.buttonType = WorldSelectButtonType.ModeNightmare;
        Localize(toNightmare, "dremm/mode_nightmare");
        // Locked, the mode button shows its lock at its right end, the label moved aside for it.
        var nightmareLabel = toNightmare.Transform.Find("Label");
        if (nightmareLabel != null) nightmareLabel.LocalPosition += new Vector3(-0.5f, 0f, 0f);
        toNightmare.worldLock = SmallLock(toNightmare.Transform, new Vector3(2.3f, -0.15f, -0.7f));
        toNightmare.worldLock.Transform.LocalScale = new Vector3(0.8f);
        toNightmare.unlockEffect = Glow(toNightmare.Transform, new Vector2(6.6f, 2.4f));
        normal.Transform.SetParent(t, false);
        toNightmare.Transform.SetParent(normal.Transform, true);
        var toNormal = Button<WorldSelectButton>("Normal mode", nightmare.Transform, "dremm/mode_normal", new Vector2(6.2f, 2f), new Vector3(-5f, 2.9f, Front), Sky, SkyDark, 0.8f);
        toNormal.buttonType = WorldSelectButtonType.ModeNormal;
        Localize(toNormal, "dremm/mode_normal");
        var settings = Button<WorldSelectButton>("Settings", t, "dremm/settings", new Vector2(5.2f, 2f), new Vector3(4.2f, 2.9f, Front), Warm, WarmDark, 0.8f);
        settings.buttonType = WorldSelectButtonType.Settings;
        Localize(settings, "dremm/settings");
        var place = Button<WorldSelectButton>("Place again", t, "dremm/rescan", new Vector2(5.2f, 2f), new Vector3(9.8f, 2.9f, Front), Sky, SkyDark, 0.8f);
        place.buttonType = WorldSelectButtonType.PlaceLevel;
        Localize(place, "dremm/rescan");
        board.buttons.Add(toNightmare);
        board.buttons.Add(toNormal);
        board.buttons.Add(settings);
        board.buttons.Add(place);

        // Screen parts: the level points, the screen settings button, the quit question.
        var ui = UiFactory.Element("World select UI", canvas);
        UiFactory.Stretch(ui);
        var gear = ScreenButton("Settings button", ui, "dremm/settings", ScreenUi.Orange, new Vector2(0f, 1f), new Vector2(110f, -50f), new Vector2(190f, 64f), 26);
        ui.SceneObject.SetActive(false);
        // The balance stands in the top right corner under "Place again", clear of the board in the
        // middle of the view (and of the purchase panel in front of it).
        var coins = ScreenPanel("Level points", canvas, ScreenUi.PanelFill.WithAlpha(0.94f), new Vector2(1f, 1f), new Vector2(-90f, -128f), new Vector2(150f, 64f));
        var coinText = UiFactory.Label("Count", coins.Transform, "0", 32, ScreenUi.PanelInk);
        UiFactory.Place(coinText.RectTransform, Middle, new Vector2(22f, 0f), new Vector2(96f, 56f));
        coinText.FontStyle = FontStyle.Bold;
        LevelPointIcon.Image(coins.Transform, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 50f);
        coins.SceneObject.SetActive(false);

        var quit = UiFactory.Panel("Quit question", canvas, ScreenUi.Backdrop);
        UiFactory.Stretch(quit.RectTransform);
        quit.RaycastTarget = true;
        var box = ScreenPanel("Box", quit.Transform, ScreenUi.PanelFill, Middle, Vector2.Zero, new Vector2(560f, 250f));
        ScreenText("Question", box.Transform, "dremm/quit_question", 34, ScreenUi.PanelInk, Middle, new Vector2(0f, 55f), new Vector2(520f, 60f));
        var yes = ScreenButton("Quit", box.Transform, "dremm/quit_yes", ScreenUi.Red, Middle, new Vector2(-130f, -50f), new Vector2(220f, 70f));
        var no = ScreenButton("Stay", box.Transform, "dremm/quit_no", ScreenUi.Green, Middle, new Vector2(130f, -50f), new Vector2(220f, 70f));
        quit.SceneObject.SetActive(false);

        entry.worldSelectGameStateData = new WorldSelectGameStateData
        {
            root = root,
            uiRoot = ui.SceneObject,
            scanRoot = entry.rescanHandlerData.gameObjectRescan,
            coinCount = coins.SceneObject,
            coinCountText = coinText,
            buttonSettings = gear,
            quitCanvas = quit.SceneObject,
            quitConfirmButton = yes,
            quitCancelButton = no,
        };
    }

    static void Localize(TavolinButton button, string key)
    {
        var label = button.Transform.Find("Label");
        if (label != null) label.SceneObject.AddComponent<QMCommon.LocalizedText>().stringID = key;
    }

    static WorldSelectButton WorldButton(WorldSelectButtonType type, string key, Transform parent, Vector3 at, Color face, Color rim)
    {
        var b = Button<WorldSelectButton>("World " + type, parent, key, new Vector2(5.6f, 6.4f), at, face, rim, 0.9f);
        b.buttonType = type;
        var label = b.Transform.Find("Label");
        if (label != null)
        {
            label.LocalPosition = new Vector3(0f, 2.2f, -0.75f);
            label.SceneObject.AddComponent<QMCommon.LocalizedText>().stringID = key;
        }
        b.starText = Text("Stars", b.Transform, "0/0", 0.75f, Color.White, new Vector3(0.4f, 0.6f, -0.75f));
        Star("Star", b.Transform, 0.45f, new Vector3(-1.5f, 0.6f, -0.75f), Mat(Gold, "Star lit"));
        var eggs = new SceneObject("Golden eggs", b.Transform);
        b.goldenEggText = Text("Eggs", eggs.Transform, "0/0", 0.65f, Color.White, new Vector3(0.4f, -0.6f, -0.75f));
        var egg = new SceneObject("Egg", eggs.Transform);
        egg.Transform.LocalPosition = new Vector3(-1.5f, -0.6f, -0.75f);
        egg.Transform.LocalScale = new Vector3(0.5f, 0.65f, 0.5f);
        egg.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateSphere(0.6f, 16, 10);
        egg.AddComponent<MeshRenderer>().SharedMaterial = Mat(Gold, "Golden egg");
        eggs.SetActive(false);
        b.goldenEggHideObject = eggs;
        var cost = new SceneObject("Price", b.Transform);
        // A locked world keeps its stars and eggs in sight: the lock and the price share the button's foot.
        // Dark like the score board's counter, so the white feather and figure read on it.
        var tag = Box("Tag", cost.Transform, new Vector3(3.2f, 1.1f, 0.3f), new Vector3(0.8f, -2.3f, -0.7f), Mat(WoodDark, "Counter back"));
        tag.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        b.worldCostText = Text("Cost", cost.Transform, "0", 0.7f, Color.White, new Vector3(1.3f, -2.3f, -0.9f));
        LevelPointIcon.Build(cost.Transform, new Vector3(-0.2f, -2.3f, -0.9f), 0.55f);
        var lockObject = SmallLock(b.Transform, new Vector3(-1.75f, -2.45f, -0.9f));
        // The price shows only on a locked world: it goes with the lock.
        cost.Transform.SetParent(lockObject.Transform, true);
        b.worldLock = lockObject;
        b.unlockEffect = Glow(b.Transform, new Vector2(6.2f, 7f));
        return b;
    }

    static SceneObject SmallLock(Transform parent, Vector3 at)
    {
        var o = new SceneObject("Lock", parent);
        o.Transform.LocalPosition = at;
        var body = Mat(Color.FromHex("#4A4A52"), "Lock");
        var steel = Mat(Color.FromHex("#8C8C96"), "Shackle");
        Box("Body", o.Transform, new Vector3(1.2f, 1f, 0.35f), Vector3.Zero, body);
        Box("ShackleL", o.Transform, new Vector3(0.18f, 0.7f, 0.18f), new Vector3(-0.38f, 0.72f, 0f), steel);
        Box("ShackleR", o.Transform, new Vector3(0.18f, 0.7f, 0.18f), new Vector3(0.38f, 0.72f, 0f), steel);
        Box("ShackleTop", o.Transform, new Vector3(0.94f, 0.18f, 0.18f), new Vector3(0f, 1.04f, 0f), steel);
        o.SetActive(false);
        return o;
    }

    /// <summary>A pulsing golden frame behind a button: the player can afford to open it.</summary>
    static SceneObject Glow(Transform parent, Vector2 size)
    {
        var o = new SceneObject("Affordable", parent);
        var m = new Material(Shader.Find("Unlit/Transparent")) { Name = "Affordable glow", Color = Gold.WithAlpha(0.7f) };
        var frame = Box("Glow", o.Transform, new Vector3(size.X, size.Y, 0.1f), new Vector3(0f, 0f, 0.2f), m);
        frame.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        o.AddComponent<Pulse>();
        o.SetActive(false);
        return o;
    }

    // ---- buy world ----

    static readonly string[] WorldNameKeys =
    {
        "dremm/world_beach", "dremm/world_cliff", "dremm/world_snow", "dremm/world_peak", "dremm/world_nightmarebeach", "dremm/world_nightmarecliff",
    };

    static BuyWorldGameStateData BuildBuyPanel(DremmEntryPoint entry, Transform canvas)
    {
        var boardT = entry.worldSelect.Transform;
        var root = new SceneObject("Buy world panel", boardT.Parent);
        var t = root.Transform;
        Board("Panel", t, new Vector2(23f, 8.6f), 0f, out var inner, out _);
        // As large against the level as the other boards' texts, so the question reads from the phone.
        inner.LocalScale = new Vector3(1.3f);
        var panel = inner.SceneObject;
        var description = Text("Description", panel.Transform, "", 0.85f, Ink, new Vector3(0f, 5.9f, Front));
        description.LineSpacing = 1.1f;
        var fit = description.SceneObject.AddComponent<FitText>();
        fit.maxWidth = 21f;
        fit.maxLines = 2;
        var accept = Button<BuyWorldButton>("Accept", panel.Transform, "dremm/buy_accept", new Vector2(5.6f, 2.2f), new Vector3(-3.4f, 2f, Front), Go, GoDark, 0.9f);
        accept.buttonType = BuyWorldButtonType.Accept;
        Localize(accept, "dremm/buy_accept");
        var cancel = Button<BuyWorldButton>("Cancel", panel.Transform, "dremm/buy_cancel", new Vector2(5.6f, 2.2f), new Vector3(3.4f, 2f, Front), Berry, BerryDark, 0.9f);
        cancel.buttonType = BuyWorldButtonType.Cancel;
        Localize(cancel, "dremm/buy_cancel");
        var result = Button<BuyWorldButton>("OK", panel.Transform, "dremm/buy_ok", new Vector2(5.6f, 2.2f), new Vector3(0f, 2f, Front), Sky, SkyDark, 0.9f);
        result.buttonType = BuyWorldButtonType.Cancel;
        Localize(result, "dremm/buy_ok");
        result.SceneObject.SetActive(false);

        // One stand per world: in front of its button, a little toward the player and above the board's foot.
        var placements = new Transform?[WorldButtons.Length];
        for (int i = 0; i < WorldButtons.Length; i++)
        {
            var stand = new SceneObject("Buy panel at " + WorldButtons[i].type, boardT);
            float x = i < 4 ? (i - 1.5f) * 6.2f : (i - 4 - 0.5f) * 6.2f;
            // The board's face is turned round (its content looks along −z): its x runs the other way.
            stand.Transform.LocalPosition = new Vector3(-MathX.Clamp(x, -5f, 5f), 3.5f, 3.5f);
            placements[i] = stand.Transform;
        }
        root.SetActive(false);
        return new BuyWorldGameStateData
        {
            root = root,
            descriptionLabel = description,
            buttons = new[] { accept, cancel, result },
            confirmButton = accept.SceneObject,
            cancelButton = cancel.SceneObject,
            resultButton = result.SceneObject,
            placements = placements,
            placementsLocalizationStringID = WorldNameKeys,
            coinCountText = entry.worldSelectGameStateData.coinCountText,
        };
    }

    // ---- level rotation and ability tutorials ----

    static LevelRotationHandlerSettings BuildRotation(Transform canvas, DremmEntryPoint entry)
    {
        var ui = UiFactory.Element("Level rotation", canvas);
        UiFactory.Stretch(ui);
        var left = ScreenButton("Turn left", ui, "dremm/turn_left", ScreenUi.Blue, new Vector2(0f, 0f), new Vector2(110f, 60f), new Vector2(180f, 72f), 26);
        var right = ScreenButton("Turn right", ui, "dremm/turn_right", ScreenUi.Blue, new Vector2(1f, 0f), new Vector2(-110f, 60f), new Vector2(180f, 72f), 26);
        foreach (var b in new[] { left, right })
        {
            var a = b.SceneObject.AddComponent<SafeAreaAnchoring>();
            a.horizontalAlignment = SafeAreaAnchoring.Horizontal.Ignore;
            a.verticalAlignment = SafeAreaAnchoring.Vertical.Ignore;
        }
        var tutorial = Hint("Rotation hint", ui, "dremm/rotate_hint", 150f, 700f);
        tutorial.SetActive(false);
        ui.SceneObject.SetActive(false);
        var sun = RenderSettings.Sun;
        return new LevelRotationHandlerSettings
        {
            levelRotationUI = ui.SceneObject,
            leftDirectionButton = left,
            rightDirectionbutton = right,
            tutorial = tutorial,
            themeProps = entry.themeProps.Length > 0 ? entry.themeProps[0].Transform.Parent : null,
            shadowLight = sun != null ? sun.Transform : null,
            tutorialButtonAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        };
    }

    static TutorialAbilityHandlerData BuildAbilityTutorials(Transform canvas)
    {
        var root = UiFactory.Element("Ability tutorials", canvas);
        UiFactory.Stretch(root);
        var shade = UiFactory.Panel("Shade", root, new Color(0.05f, 0.03f, 0.01f, 0.35f));
        UiFactory.Stretch(shade.RectTransform);
        shade.RaycastTarget = false;
        TutorialAbilityScreen Screen(string name, Color accent)
        {
            // At the top: the bird the player is about to press sits at the bottom middle.
            var panel = ScreenPanel(name, root, ScreenUi.PanelFill, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(820f, 190f));
            ScreenPanel("Accent", panel.Transform, accent, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(28f, 150f));
            var label = UiFactory.Label("Line", panel.Transform, "", 30, ScreenUi.PanelInk);
            UiFactory.Place(label.RectTransform, Middle, new Vector2(20f, 16f), new Vector2(720f, 120f));
            label.FontStyle = FontStyle.Bold;
            ScreenText("Tap", panel.Transform, "dremm/tutorial_tap", 22, ScreenUi.PanelInk.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(20f, 24f), new Vector2(720f, 30f));
            var screen = panel.SceneObject.AddComponent<TutorialAbilityScreen>();
            screen.labelInteraction = label;
            panel.SceneObject.SetActive(false);
            return screen;
        }
        var data = new TutorialAbilityHandlerData
        {
            tutorialRoot = root.SceneObject,
            tutorialRootFlitt = Screen("Flitt", Color.FromHex("#FFD93B")),
            tutorialRootTressel = Screen("Tressel", Color.FromHex("#4FA8F0")),
            tutorialRootGorrum = Screen("Gorrum", Color.FromHex("#3A3A3A")),
        };
        root.SceneObject.SetActive(false);
        return data;
    }

    // ---- camera feed, gradings and light ----

    /// <summary>The camera feed: the fake room drawn behind everything, graded by the grading material.</summary>
    static void BuildCameraFeed(DremmEntryPoint entry)
    {
        var tint = new Material(Shader.Find("Custom/CameraFeed")) { Name = "YUV tint" };
        entry.yuvTintMaterial = tint;
        entry.tintHandlerSettings = Gradings();
        var rig = entry.arSetupPrefab?.fidelityAR?.basicARTemplate?.GetComponent<ARCamera>()?.standaloneRigTemplate;
        if (rig == null) return;
        var presenter = rig.AddComponent<CameraFeedPresenter>();
        presenter.tint = tint;
    }

    static Tint Graded(float warmth, float saturation, float brightness, float lift = 0f)
    {
        // Full-range conversion with the chroma scaled (saturation), a warm/cool shift of the two
        // chroma offsets, the luma scaled (brightness) and lifted.
        var t = new Tint();
        t.a = new Vector4(brightness, 0f, 1.402f * saturation, -0.701f * saturation + lift + warmth * 0.06f);
        t.b = new Vector4(brightness, -0.3441f * saturation, -0.7141f * saturation, 0.5291f * saturation + lift);
        t.c = new Vector4(brightness, 1.772f * saturation, 0f, -0.886f * saturation + lift - warmth * 0.06f);
        return t;
    }

    /// <summary>Each world's grading of the room: warm sand, green cliffs, cold snow, violet dusk, and the nightmares darker.</summary>
    static TintHandlerSettings Gradings() => new()
    {
        worldSelect = Graded(0.2f, 0.95f, 1f),
        nightmareWorldSelect = Graded(-0.5f, 0.55f, 0.7f, -0.02f),
        worlds = new[]
        {
            Graded(0.6f, 1.05f, 1.03f),
            Graded(0.1f, 1.0f, 1f),
            Graded(-0.7f, 0.8f, 1.05f, 0.02f),
            Graded(-0.2f, 0.9f, 0.92f),
            Graded(-0.6f, 0.5f, 0.62f, -0.03f),
            Graded(-0.8f, 0.45f, 0.6f, -0.03f),
        },
    };

    /// <summary>The room's light drives the level's: the sun and the ambient follow the light estimate.</summary>
    static void BuildLightEstimate()
    {
        var o = new SceneObject("Light estimate");
        var apply = o.AddComponent<ApplyLightEstimate>();
        apply.targetLight = RenderSettings.Sun;
        apply.directionalLightIntensity = new AnimationCurve(new Keyframe(0f, 0.35f), new Keyframe(1f, 1.1f), new Keyframe(2f, 1.5f));
        apply.ambientLightIntensity = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(1f, 1f), new Keyframe(2f, 1.3f));
        apply.temperature = new Gradient(Color.FromHex("#FFD2A0"), Color.FromHex("#DDE8FF"));
    }
}

/// <summary>Shows or hides the list of the desktop's keys (H).</summary>
public sealed class KeyLegend : Behavior
{
    /// <summary>Above the phone's screens (title, play, win popups), below the boot screen.</summary>
    public const int SortingOrder = 50;

    public const string Text =
        "Mouse: the touch screen\n" +
        "Drag down: pull, let go: launch\n" +
        "Esc, Backspace: back (pause)\n" +
        "W A S D, arrows: walk\n" +
        "Q / E: phone down / up, Shift: faster\n" +
        "F: mouse look on / off\n" +
        "5 / 6: the room darker / brighter\n" +
        "Keypad + / -: find / lose a surface\n" +
        "H: hide this list";

    public SceneObject? panel;
    public SceneObject? hint;

    public override void Update()
    {
        if (panel == null || !Input.GetKeyDown(KeyCode.H)) return;
        panel.SetActive(!panel.ActiveSelf);
        hint?.SetActive(!panel.ActiveSelf);
    }
}

/// <summary>
/// Shows the fake room behind everything graded by the grading material, as a phone shows its
/// camera image behind the game: the room's camera draws it straight onto the screen, graded as
/// it draws, and lays its kept picture down again while neither the room nor the view changes.
/// </summary>
public sealed class CameraFeedPresenter : Behavior, IBackgroundRenderer
{
    public Material? BackgroundMaterial => tint;

    public Material? tint;

    public override void Start()
    {
        var world = Transform.Find("StandaloneWorld camera")?.SceneObject.GetComponent<Camera>();
        var tracked = Transform.Find("AR Camera")?.SceneObject.GetComponent<Camera>();
        if (world == null || tracked == null || tint == null) return;
        world.Grading = tint;
        // The room stands still, and so does the phone for most of a play: its picture is kept.
        world.KeepsStillPicture = true;
        // The feed covers the screen: the tracked camera starts from it rather than from a cleared screen.
        tracked.ClearFlags = CameraClearFlags.Depth;
    }
}

/// <summary>
/// Fits the shadow receiver to the ground the level stands on: when it shows, it takes the outline
/// of every ground plane at the level's height, so shadows fall on the table and never past its edge.
/// </summary>
public sealed class ShadowReceiverFit : Behavior
{
    /// <summary>How far above or below the level's foot a ground plane still counts as its table.</summary>
    public float heightTolerance = 0.5f;
    Mesh? mesh;

    public override void OnEnable() => Fit();

    public void Fit()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter == null) return;
        mesh ??= new Mesh("Shadow receiver");
        mesh.Clear();
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var pivot = SceneObject.Find("GroundPlanesHandler-CorrectPivot")?.Transform;
        if (pivot != null)
        {
            var toLocal = Transform.WorldToLocalMatrix;
            for (int i = 0; i < pivot.ChildCount; i++)
            {
                var plane = pivot.GetChild(i);
                var source = plane.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
                if (source == null || !plane.SceneObject.ActiveSelf) continue;
                var toWorld = plane.LocalToWorldMatrix;
                if (source.VertexCount == 0 || MathF.Abs(Vector3.Transform(source.Vertices[0], toWorld).Y - Transform.Position.Y) > heightTolerance) continue;
                int start = verts.Count;
                foreach (var v in source.Vertices) verts.Add(Vector3.Transform(Vector3.Transform(v, toWorld), toLocal));
                foreach (var k in source.Triangles) tris.Add(start + k);
            }
        }
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        filter.SharedMesh = mesh;
    }
}
