using Content.Templates;

namespace Content.HeadMounted;

/// <summary>
/// The scenes of the head-mounted front end, registered by name: "SplashScreen" (the logos and the
/// loading bar; it loads "Main"), "Main" (the entry point and every designer reference), the
/// platform scene with the desktop headset platform, and the world scenes.
/// </summary>
public static class HeadMountedScenes
{
    public const string SplashScreen = "SplashScreen";
    public const string Main = "Main";

    /// <summary>The front end's layout of the play space: life size, one level unit a metre.</summary>
    public static ARTransforms Transforms() => new() { visualLevelScaleDown = 1f, physicalLevelScaleUp = 1f, vrVisualScaleUpMultiplier = 2f };

    /// <summary>The layer the teleport pads' colliders are on, so the teleport ray meets nothing else.</summary>
    public const int TeleportationLayer = 17;

    /// <summary>Registers every scene of the front end over the loaded content; loads take a few frames, as from disk.</summary>
    public static void Register(GameContent content)
    {
        LayerMask.SetLayerName(TeleportationLayer, TeleportAimHandler.TeleportationLayerName);
        SceneManager.Register(SplashScreen, _ => BuildSplash(), frames: 1);
        SceneManager.Register(Main, _ => MainScene.Build(content), frames: 3);
        SceneManager.Register(TavolinEntryPoint.platformName, _ => BuildPlatform(), frames: 2);
        WorldScenes.Register(content);
    }

    /// <summary>Starts the front end: the splash scene alone, which brings in the rest.</summary>
    public static void Start()
    {
        SplashScreenHandler.done = false;
        SceneManager.LoadScene(SplashScreen);
    }

    static void BuildPlatform()
    {
        var o = new SceneObject("Desktop headset platform");
        o.AddComponent<DesktopTavolinPlatform>();
    }

    static void BuildSplash()
    {
        var camObject = new SceneObject("Logo camera");
        camObject.Transform.LocalPosition = new Vector3(0f, DesktopHeadsetEye, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Depth = -10f;
        camObject.Tag = "MainCamera";

        var logos = new SceneObject("Logos");
        var splashObject = new SceneObject("Splash screen", logos.Transform);
        splashObject.SetActive(false);
        var splash = splashObject.AddComponent<SplashScreenHandler>();
        splash.logoCamera = cam;
        splash.quenmoorLogo = Logo(logos.Transform, "Developer logo", "QUENMOOR", "a studio of toy-makers", new Color(0.95f, 0.85f, 0.55f));
        splash.vantrelLogo = Logo(logos.Transform, "Publisher logo", "VANTREL", "presents", new Color(0.6f, 0.85f, 1f));
        splash.gameLogo = Logo(logos.Transform, "Game logo", "Dremm", "", new Color(1f, 0.72f, 0.3f));

        var canvas = UiFactory.Canvas("Loading canvas", new Vector2(1280f, 720f));
        var bar = UiFactory.Slider("Loading bar", canvas.Transform, new Vector2(480f, 18f));
        UiFactory.Place(bar.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(480f, 18f));
        bar.Interactable = false;
        splash.loadingBar = bar;
        splashObject.SetActive(true);
        foreach (var logo in new[] { splash.quenmoorLogo, splash.vantrelLogo, splash.gameLogo }) splash.RefreshLogoTransform(logo!.Transform);
    }

    /// <summary>The eye height of the stand-in's head above its tracking origin.</summary>
    const float DesktopHeadsetEye = Platform.DesktopHeadset.EyeHeight;

    static SceneObject Logo(Transform parent, string name, string title, string line, Color color)
    {
        var o = new SceneObject(name, parent);
        HeadMountedLook.Text(o.Transform, "Title", title, new Vector3(0f, 0.08f, 0f), 0.06f, color);
        if (line.Length > 0) HeadMountedLook.Text(o.Transform, "Line", line, new Vector3(0f, -0.1f, 0f), 0.02f, new Color(0.85f, 0.85f, 0.85f));
        return o;
    }
}
