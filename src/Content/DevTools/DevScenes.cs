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

    /// <summary>Every developer scene, in the order the launcher lists them.</summary>
    public static readonly List<string> Names = new() { SurfaceTracker, Touch, Mirror };

    static readonly Dictionary<string, Action<Scene>> builders = new()
    {
        [SurfaceTracker] = _ => BuildSurfaceTracker(),
        [Touch] = _ => BuildTouch(),
        [Mirror] = _ => BuildMirror(),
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
        ARSetup.Create(ArStackBuilder.BuildSetupTemplate(ArStackBuilder.LoadConfig(), FakeRoomData.Load()));
    }

    /// <summary>A canvas with a title and a text block on the left for the scene's own lines.</summary>
    public static Text Caption(string title, string help)
    {
        UiFactory.EventSystem();
        var canvas = UiFactory.Canvas(title + " canvas", new Vector2(1280, 720), 1f, 10);
        var head = UiFactory.Label("Title", canvas.RectTransform, title, 28, new Color(0.98f, 0.82f, 0.36f, 1f), TextAnchor.UpperLeft);
        head.FontStyle = FontStyle.Bold;
        DevConsoleBuilder.Put(head.RectTransform, 16, 12, 900, 36);
        var hint = UiFactory.Label("Help", canvas.RectTransform, help, 18, UiTheme.Text, TextAnchor.UpperLeft);
        DevConsoleBuilder.Put(hint.RectTransform, 16, 48, 900, 26);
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
        var lines = Caption(SurfaceTracker, "Every tracked surface as a quad with its boundary vertices; fly with W A S D, look with F and the mouse.");
        new SceneObject(SurfaceTracker).AddComponent<ExampleSceneBasicsSurfaceTracker>().debugText = lines;
    }

    static void BuildTouch()
    {
        CreateArRig();
        Sun();
        Caption(Touch, "Click a tracked surface to drop a sphere on it.").SceneObject.SetActive(false);
        new SceneObject(Touch).AddComponent<ExampleSceneBasicsTouch>();
    }

    static void BuildMirror()
    {
        CreateArRig();
        Sun();
        Caption(Mirror, "A quad whose texture coordinates follow its own screen position; the boxes mark the bottom vertex and its mirror.").SceneObject.SetActive(false);
        var quad = SamplePrimitives.Create(SamplePrimitives.Kind.Quad, "Mirror");
        quad.Transform.Position = new Vector3(0f, 0.9f, 1.2f);
        quad.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var m = quad.AddComponent<Mirrortest>();
        m.opaqueRenderTargetTexture = new RenderTexture(512, 512, 24) { Name = "Mirror feed" };
    }
}
