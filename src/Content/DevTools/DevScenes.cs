using Content.Ar;
using QMCommon.AR;

namespace Content.DevTools;

/// <summary>
/// The developer scenes, registered by name with the engine's scenes: the AR layer's sample scenes
/// on the desktop's fake room (worked examples and manual checks of the layer), the mirror
/// experiment and the light-tweak scene. Each creates the AR rig once (it is kept across loads)
/// and its own scene component, light and on-screen text.
/// </summary>
public static class DevScenes
{
    public const string SurfaceTracker = "ExampleSceneBasicsSurfaceTracker";
    public const string Touch = "ExampleSceneBasicsTouch";
    public const string Mirror = "Mirrortest";
    public const string LightTweak = DrDebugVisuals.LightTweakScene;
    public const string SpawnPrefab = "SpawnPrefabTest";
    public const string DeviceServices = "BestPluginExample";
    public const string CameraImage = "RWTExample";

    /// <summary>Every developer scene, in the order the launcher lists them.</summary>
    public static readonly List<string> Names = new() { SurfaceTracker, Touch, SpawnPrefab, CameraImage, DeviceServices, Mirror, LightTweak };

    static readonly Dictionary<string, Action<Scene>> builders = new()
    {
        [SurfaceTracker] = _ => BuildSurfaceTracker(),
        [Touch] = _ => BuildTouch(),
        [Mirror] = _ => BuildMirror(),
        [LightTweak] = _ => BuildLightTweak(),
        [SpawnPrefab] = _ => BuildSpawnPrefab(),
        [DeviceServices] = _ => BuildDeviceServices(),
        [CameraImage] = _ => BuildCameraImage(),
    };

    /// <summary>Registers every developer scene (a second call changes nothing).</summary>
    public static void Register()
    {
        foreach (var (name, build) in builders)
            if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, build);
    }

    /// <summary>Adds a scene's builder; the light-tweak and device scenes add theirs beside these.</summary>
    internal static void Add(string name, Action<Scene> build)
    {
        builders[name] = build;
        if (!Names.Contains(name)) Names.Add(name);
    }

    /// <summary>The AR rig over the fake room, once per process.</summary>
    public static void CreateArRig()
    {
        var setup = ArStackBuilder.BuildSetupTemplate(ArStackBuilder.LoadConfig(), FakeRoomData.Load());
        // The mouse clicks surfaces and drags sliders here: mouse look waits for F.
        var fly = setup.fidelityAR?.basicARTemplate?.GetComponent<ARCamera>()?.standaloneRigTemplate?.GetComponent<StandaloneCamera>();
        if (fly != null) fly.mouseLookAtStart = false;
        ARSetup.Create(setup);
    }

    /// <summary>The fly camera's keys, said at the end of every scene's help line.</summary>
    public const string FlyHelp = "W A S D: fly, F: mouse look on / off.";

    /// <summary>A canvas with a title and a text block on the left for the scene's own lines.</summary>
    public static Text Caption(string title, string help)
    {
        UiFactory.EventSystem();
        var canvas = UiFactory.Canvas(title + " canvas", new Vector2(1280, 720), 1f, 10);
        var head = UiFactory.Label("Title", canvas.RectTransform, title, 28, new Color(0.98f, 0.82f, 0.36f, 1f), TextAnchor.UpperLeft);
        head.FontStyle = FontStyle.Bold;
        DevConsoleBuilder.Put(head.RectTransform, 16, 12, 900, 36);
        var hint = UiFactory.Label("Help", canvas.RectTransform, help + "  " + FlyHelp, 18, UiTheme.Text, TextAnchor.UpperLeft);
        DevConsoleBuilder.Put(hint.RectTransform, 16, 48, 1248, 26);
        var back = UiFactory.Panel("Lines back", canvas.RectTransform, new Color(0f, 0f, 0f, 0.45f), UiSprite.RoundedRectSmall).RectTransform;
        DevConsoleBuilder.Put(back, 12, 80, 620, 600);
        back.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var lines = UiFactory.Label("Lines", back, "", 15, UiTheme.Text, TextAnchor.UpperLeft);
        lines.HorizontalOverflow = HorizontalWrapMode.Wrap;
        lines.VerticalOverflow = VerticalWrapMode.Truncate;
        UiFactory.Stretch(lines.RectTransform, 8);
        return lines;
    }

    static void Sun()
    {
        if (EngineObject.FindObjectOfType<Light>() == null) LevelStage.BuildSun();
    }

    static void BuildSurfaceTracker()
    {
        CreateArRig();
        Sun();
        var lines = Caption(SurfaceTracker, "Every tracked surface as a quad with its boundary vertices.");
        new SceneObject(SurfaceTracker).AddComponent<ExampleSceneBasicsSurfaceTracker>().debugText = lines;
    }

    static void BuildTouch()
    {
        CreateArRig();
        Sun();
        Caption(Touch, "Click a tracked surface to drop a sphere on it.").SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        new SceneObject(Touch).AddComponent<ExampleSceneBasicsTouch>();
    }

    /// <summary>Game models to drop or place: a pig, a bird and a few blocks of the shipped content.</summary>
    static SceneObject[] Models()
    {
        var blocks = GameContent.Load().Blocks.All;
        var picked = new List<SceneObject>();
        foreach (var b in blocks)
        {
            var kind = b.BlockType;
            if (kind is BlockType.Pig or BlockType.Red or BlockType.Tnt or BlockType.Wood or BlockType.Ice or BlockType.Rock
                && picked.TrueForAll(p => p.GetComponent<TavolinComponentLevelBlock>()!.BlockType != kind))
                picked.Add(b.SceneObject);
        }
        return picked.ToArray();
    }

    static void BuildLightTweak()
    {
        CreateArRig();
        var sun = EngineObject.FindObjectOfType<Light>() ?? LevelStage.BuildSun();
        // The automatic estimate the scene takes over.
        var apply = new SceneObject("Apply light estimate").AddComponent<ApplyLightEstimate>();
        apply.targetLight = sun;
        apply.temperature = new Gradient(new Color(1f, 0.72f, 0.42f, 1f), new Color(0.72f, 0.82f, 1f, 1f));
        var lines = Caption(LightTweak, "Click a surface to drop a game model; set the light by hand below.");
        lines.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        var canvas = lines.SceneObject.GetComponentInParent<Canvas>(true)!;
        var panel = UiFactory.Panel("Light tweak panel", canvas.RectTransform, new Color(0.07f, 0.08f, 0.10f, 0.85f), UiSprite.RoundedRectSmall).RectTransform;
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 0f);
        panel.Pivot = new Vector2(0f, 0f);
        panel.SizeDelta = new Vector2(520, 400);
        panel.AnchoredPosition = new Vector2(16, 16);
        var holder = new SceneObject("Light tweak");
        holder.SetActive(false);
        var tweak = holder.AddComponent<EstimatedLightTweak>();
        (tweak.labelEstimatedIntensity, tweak.labelEstimatedTemperature, tweak.imageEstimatedTemperature, tweak.labelAppliedIntensity, tweak.sliderLightIntensity,
            tweak.labelAppliedAmbientIntensity, tweak.sliderAmbientIntensity, tweak.toggleShowSkybox) = DevConsoleBuilder.BuildTweakControls(panel);
        tweak.toggleShowSnouts = DevConsoleBuilder.Toggle(panel, "Show surfaces", "surfaces", 16, 300, 240);
        tweak.buttonRecenterLight = DevConsoleBuilder.Button(panel, "Recentre light", "Recentre light", 260, 296, 240, 46);
        tweak.spawnPrefabs = Models();
        tweak.opaqueRenderTargetTexture = new RenderTexture(512, 512, 24) { Name = "Light tweak feed" };
        // The tracked surfaces as see-through quads with colliders, for the dropped models to land on.
        var surfaces = new SceneObject("Surfaces") { Layer = SurfaceVisualiser.UnscaledContentLayer };
        surfaces.SetActive(false);
        surfaces.AddComponent<SurfaceVisualiser>().surfaceMaterial =
            new Material(Shader.Find("Unlit/Transparent")) { Name = "Tracked surface", Color = new Color(0.35f, 0.85f, 1f, 0.25f) };
        surfaces.SetActive(true);
        tweak.snoutSurfaceVisualiser = surfaces;
        holder.SetActive(true);
    }

    static void BuildSpawnPrefab()
    {
        CreateArRig();
        Sun();
        Caption(SpawnPrefab, "Pick a model, then click a tracked surface to place it; the next click moves it.").SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        var holder = new SceneObject(SpawnPrefab);
        holder.SetActive(false);
        var logic = holder.AddComponent<SpawnPrefabTest.SpawnPrefabTestSceneLogic>();
        logic.prefabs = Models();
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var dd = UiFactory.Dropdown("Models", canvas.RectTransform, new Vector2(300, 50), Array.Empty<string>(), 22);
        DevConsoleBuilder.Put(dd.RectTransform, 16, 84, 300, 50);
        dd.OnValueChanged.AddListener(logic.OnDropdownValueChanged);
        logic.prefabsDropdown = dd;
        holder.SetActive(true);
    }

    static void BuildCameraImage()
    {
        CreateArRig();
        Sun();
        Caption(CameraImage, "Click a tracked surface: a cube appears there wearing the camera image of that moment; fly around it to see.")
            .SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        var template = SceneObject.CreateTemplate("Camera-image cube");
        var cube = SamplePrimitives.Create(SamplePrimitives.Kind.Cube, "Cube");
        cube.Transform.SetParent(template.Transform, false);
        cube.Transform.LocalPosition = new Vector3(0f, 0.175f, 0f);
        cube.Transform.LocalScale = new Vector3(0.35f);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Texture")) { Name = "Camera image" };
        var apply = cube.AddComponent<ApplyScreenshotAndUVs>();
        apply.autoSetup = true;
        apply.cameraType = ApplyScreenshotAndUVs.CameraType.ARCamera;
        new SceneObject(CameraImage).AddComponent<RWTExampleController>().examplePrefab = template;
    }

    static void BuildDeviceServices()
    {
        CreateArRig();
        Sun();
        Caption(DeviceServices, "The device services, written to the log (open the console's log page with F1).").SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        new SceneObject(DeviceServices).AddComponent<BestPluginExample>();
    }

    /// <summary>The mirror experiment's shader: the picture above the quad's top edge, reflected below it.</summary>
    public const string MirrorShader = "Dremm/Mirror";

    /// <summary>The height of the shelf line the mirror hangs from, a little below the tracked camera's start.</summary>
    const float ShelfHeight = -0.35f;

    static void BuildMirror()
    {
        CreateArRig();
        Sun();
        Caption(Mirror, "The quad below the cube reflects the picture above its top edge; the boxes mark the bottom vertex and its mirror.")
            .SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        // Something standing on the shelf line for the mirror to show.
        var cube = SamplePrimitives.Create(SamplePrimitives.Kind.Cube, "Mirrored cube");
        cube.Transform.Position = new Vector3(0f, ShelfHeight + 0.2f, 2.2f);
        cube.Transform.LocalScale = new Vector3(0.4f);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")) { Name = "Mirrored cube", Color = new Color(0.85f, 0.2f, 0.15f, 1f) };
        var ball = SamplePrimitives.Create(SamplePrimitives.Kind.Sphere, "Mirrored ball");
        ball.Transform.Position = new Vector3(0f, ShelfHeight + 0.55f, 2.2f);
        ball.Transform.LocalScale = new Vector3(0.3f);
        ball.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")) { Name = "Mirrored ball", Color = new Color(0.2f, 0.45f, 0.9f, 1f) };

        // The mirror hangs below the cube's front face, its top edge on the shelf line.
        var quad = SamplePrimitives.Create(SamplePrimitives.Kind.Quad, "Mirror");
        quad.Transform.Position = new Vector3(0f, ShelfHeight - 0.3f, 2.0f);
        quad.Transform.LocalScale = new Vector3(0.9f, 0.6f, 1f);
        var feed = new RenderTexture(512, 512, 24) { Name = "Mirror feed" };
        var shader = Shader.LoadProgram(MirrorShader, "shaders/mirror", BlendMode.Alpha, RenderQueue.Transparent) ?? Shader.Find("Unlit/Transparent");
        var material = new Material(shader) { Name = "Mirror", MainTexture = feed, Color = new Color(0.85f, 0.9f, 1f, 0.9f) };
        material.SetFloat("_MirrorTop", 0.5f);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        var m = quad.AddComponent<Mirrortest>();
        // The engine's quad lists its corners bottom-left, bottom-right, top-right, top-left.
        m.topVertex = 3;
        m.bottomVertex = 0;
        m.opaqueRenderTargetTexture = feed;
    }
}
