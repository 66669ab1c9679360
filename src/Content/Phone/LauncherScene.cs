using Content.Ar;

namespace Content.Phone;

/// <summary>
/// The developer launcher scene: the aiming mode, the slingshot placement, the start level and the
/// impact marker, then Play opens the application scene with those switches.
/// </summary>
public static class LauncherScene
{
    public const string Name = "Launcher";

    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.Register(Name, _ => Build());
    }

    public static DremmSplashScreen Build(int? levelCount = null)
    {
        UiFactory.EventSystem();
        int levels = levelCount ?? GameContent.Load().Levels.Length;
        var canvas = UiFactory.Canvas("Launcher UI").Transform;
        var back = UiFactory.Panel("Backdrop", canvas, new Color(0.1f, 0.07f, 0.04f, 0.82f));
        UiFactory.Stretch(back.RectTransform);
        back.RaycastTarget = false;

        var title = UiFactory.Label("Title", canvas, "Dremm developer launcher", 40, Color.White);
        UiFactory.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 60f));
        title.FontStyle = FontStyle.Bold;

        var launcher = new SceneObject("Launcher").AddComponent<DremmSplashScreen>();
        launcher.arSetupPrefab = ArStackBuilder.BuildSetupTemplate(ArStackBuilder.LoadConfig(), FakeRoomData.Load());
        // The rig built here is the one the game plays with after Play: the same desktop phone, mouse free for play.
        DremmScene.FitDesktopRig(launcher.arSetupPrefab);

        Text Heading(string text, float y)
        {
            var t = UiFactory.Label(text, canvas, text, 28, new Color(1f, 0.86f, 0.55f));
            UiFactory.Place(t.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(900f, 40f));
            return t;
        }
        Button Choice(string label, float x, float y, float width = 200f)
        {
            var b = UiFactory.Button(label, canvas, label, new Vector2(width, 56f), 24, new Color(0.26f, 0.6f, 0.95f));
            UiFactory.Place((RectTransform)b.Transform, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, 56f));
            return b;
        }

        Heading("Aiming", -115f);
        launcher.buttonsInputType = new Button?[] { Choice("Swipe", -110f, -165f), Choice("Motion", 110f, -165f) };
        Heading("Slingshot placement", -220f);
        launcher.buttonsSlingshotPlacement = new Button?[] { Choice("Left", -220f, -270f), Choice("Middle", 0f, -270f), Choice("Right", 220f, -270f) };
        Heading("Level", -325f);
        // Five rows at most, so the last row stays clear of Play and the impact switch below them.
        const int columns = 16;
        var buttons = new Button?[levels];
        for (int i = 0; i < levels; i++)
        {
            int row = i / columns, col = i % columns;
            // Numbered as --level numbers them, from 0.
            buttons[i] = Choice(i.ToString(System.Globalization.CultureInfo.InvariantCulture), (col - (columns - 1) * 0.5f) * 74f, -370f - row * 50f, 66f);
            ((RectTransform)buttons[i]!.Transform).SizeDelta = new Vector2(66f, 44f);
        }
        launcher.buttonsLevel = buttons;
        var toggle = UiFactory.Toggle("Impact point", canvas, "Show the impact point", false, new Vector2(360f, 44f), 24);
        UiFactory.Place((RectTransform)toggle.Transform, new Vector2(0.5f, 0f), new Vector2(-200f, 60f), new Vector2(360f, 44f));
        launcher.toggleImpactPoint = toggle;
        var play = UiFactory.Button("Play", canvas, "Play", new Vector2(240f, 70f), 32, new Color(0.26f, 0.69f, 0.28f));
        UiFactory.Place((RectTransform)play.Transform, new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(240f, 70f));
        launcher.buttonPlay = play;
        // The launcher shows over the AR rig's camera feed; a plain camera keeps the screen cleared before the rig exists.
        var cam = new SceneObject("Launcher camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.FromBytes(40, 30, 22);
        cam.CullingMask = 0;
        cam.Depth = -100;
        return launcher;
    }
}
