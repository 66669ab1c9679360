using Engine;

namespace Content.Phone;

/// <summary>
/// The phone application's screen-space canvases: the boot screen with its two logos and the
/// camera-permission dialogue, the title screen, the play screen (pause button, pause menu,
/// extra-bird offer, swipe hint) and the win screen's popups and reminders. Only real buttons
/// take the pointer: every backdrop and text lets a tap through to the game.
/// </summary>
public static class ScreenUi
{
    public static readonly Color Backdrop = new(0.08f, 0.05f, 0.02f, 0.55f);
    public static readonly Color PanelFill = Color.FromHex("#FFF3D6");
    public static readonly Color PanelInk = Color.FromHex("#3B2514");
    public static readonly Color Orange = Color.FromHex("#FF9A1F");
    public static readonly Color Green = Color.FromHex("#43B047");
    public static readonly Color Blue = Color.FromHex("#2E9BE6");
    public static readonly Color Red = Color.FromHex("#E2404A");

    static Image Panel(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool takesPointer = false)
    {
        var img = UiFactory.Panel(name, parent, color, UiSprite.RoundedRect);
        UiFactory.Place(img.RectTransform, anchor, position, size);
        img.RaycastTarget = takesPointer;
        return img;
    }

    static Image FullScreen(string name, Transform parent, Color color, bool takesPointer = false)
    {
        var img = UiFactory.Panel(name, parent, color);
        UiFactory.Stretch(img.RectTransform);
        img.RaycastTarget = takesPointer;
        return img;
    }

    static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box, bool bold = true)
    {
        var t = UiFactory.Label(name, parent, text, size, color);
        UiFactory.Place(t.RectTransform, anchor, position, box);
        if (bold) t.FontStyle = FontStyle.Bold;
        return t;
    }

    static Button Button(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 30)
    {
        var b = UiFactory.Button(name, parent, label, size, fontSize, color);
        UiFactory.Place((RectTransform)b.Transform, anchor, position, size);
        return b;
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A canvas of the phone's screens: laid out for a 1280 × 720 screen and scaled so that all of
    /// that fits any window, a narrow or upright one included (nothing is pushed past the sides).
    /// </summary>
    internal static Canvas PhoneCanvas(string name, int sortingOrder)
    {
        var canvas = UiFactory.Canvas(name, sortingOrder: sortingOrder);
        canvas.SceneObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        return canvas;
    }


    // ---- boot screen ----

    public sealed class BootParts
    {
        public SceneObject Root = null!;
        public Image Publisher = null!;
        public Image Developer = null!;
        public SceneObject Dialogue = null!;
        public Button Quit = null!;
        public Button OpenSettings = null!;
    }

    public static BootParts BuildBoot()
    {
        var canvas = PhoneCanvas("Boot screen", 100);
        var p = new BootParts { Root = canvas.SceneObject };
        var t = canvas.Transform;
        FullScreen("Black", t, Color.Black, takesPointer: true);
        p.Publisher = Logo("PublisherLogo", t, "VANTREL", "presents", Color.FromHex("#FFB300"));
        p.Developer = Logo("DeveloperLogo", t, "QUENMOOR", "a game by", Color.FromHex("#4FC3F7"));
        p.Publisher.SceneObject.SetActive(false);
        p.Developer.SceneObject.SetActive(false);

        var dialogue = Panel("CameraDialogue", t, PanelFill, Centre, Vector2.Zero, new Vector2(720, 360), takesPointer: true);
        p.Dialogue = dialogue.SceneObject;
        Label("Heading", dialogue.Transform, "The camera is needed", 38, PanelInk, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(660, 60));
        Label("Body", dialogue.Transform, "Dremm shows its levels on the table in front of you\nthrough the camera. Allow the camera to play.", 24,
            PanelInk, Centre, new Vector2(0, 10), new Vector2(660, 110), bold: false);
        p.Quit = Button("Quit", dialogue.Transform, "Quit", Red, new Vector2(0.5f, 0f), new Vector2(-150, 70), new Vector2(240, 76));
        p.OpenSettings = Button("OpenSettings", dialogue.Transform, "Open Settings", Green, new Vector2(0.5f, 0f), new Vector2(150, 70), new Vector2(240, 76));
        p.Dialogue.SetActive(false);
        canvas.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>A logo: an emblem disc with the maker's name; the boot routine fades the emblem's colour, the texts follow it.</summary>
    static Image Logo(string name, Transform parent, string word, string caption, Color accent)
    {
        var emblem = UiFactory.Panel(name, parent, Color.Black, UiSprite.Circle);
        UiFactory.Place(emblem.RectTransform, Centre, new Vector2(0, 60), new Vector2(200, 200));
        emblem.RaycastTarget = false;
        var fade = emblem.SceneObject.AddComponent<FollowGraphicColor>();
        var inner = UiFactory.Panel("Mark", emblem.Transform, accent, UiSprite.Circle);
        UiFactory.Place(inner.RectTransform, Centre, Vector2.Zero, new Vector2(120, 120));
        inner.RaycastTarget = false;
        var title = Label("Name", emblem.Transform, word, 64, Color.White, Centre, new Vector2(0, -170), new Vector2(700, 80));
        var small = Label("Caption", emblem.Transform, caption, 26, new Color(0.85f, 0.85f, 0.85f), Centre, new Vector2(0, -230), new Vector2(500, 40), bold: false);
        fade.source = emblem;
        fade.followers = new Graphic[] { inner, title, small };
        fade.tints = new[] { accent, Color.White, new Color(0.85f, 0.85f, 0.85f) };
        // The emblem's own disc is the white ring behind the mark.
        emblem.Color = Color.Black;
        return emblem;
    }

    // ---- title screen ----

    public static TitleScreenGameStateData BuildTitle()
    {
        var canvas = PhoneCanvas("Title screen", 10);
        var t = canvas.Transform;
        FullScreen("Shade", t, new Color(0.05f, 0.12f, 0.2f, 0.35f));
        // A dark copy a little down and right reads as a drop shadow under the bright title.
        // Each box holds its text and little more, so the screens laid over the title can keep clear of it.
        Label("TitleShadow", t, "DREMM", 150, Color.FromHex("#7A3B00"), new Vector2(0.5f, 0.62f), new Vector2(7, -7), new Vector2(620, 170));
        Label("Title", t, "DREMM", 150, Color.FromHex("#FFD23F"), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(620, 170));
        Label("Subtitle", t, "Slingshot mayhem on your table", 34, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 46));
        var tap = Label("TapToPlay", t, "Tap to play", 46, Color.White, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(300, 64));
        tap.SceneObject.AddComponent<Pulse>();
        var version = Label("Version", t, "", 20, new Color(1f, 1f, 1f, 0.7f), new Vector2(1f, 0f), new Vector2(-110, 24), new Vector2(200, 30), bold: false);
        canvas.SceneObject.SetActive(false);
        return new TitleScreenGameStateData { uiRoot = canvas.SceneObject, versionLabel = version };
    }

    // ---- play screen ----

    public static PlayGameStateData BuildPlay()
    {
        var d = new PlayGameStateData();
        var canvas = PhoneCanvas("Play screen", 20);
        var t = canvas.Transform;
        d.uiRoot = canvas.SceneObject;

        var play = UiFactory.Element("Playing", t);
        UiFactory.Stretch(play);
        d.screenPlay = play.SceneObject;
        d.buttonPause = Button("Pause", play, "II", Orange, new Vector2(0f, 1f), new Vector2(60, -60), new Vector2(84, 84), 38);

        var paused = UiFactory.Element("Paused", t);
        UiFactory.Stretch(paused);
        FullScreen("Dim", paused, Backdrop, takesPointer: true);
        var menu = Panel("Menu", paused, PanelFill, Centre, Vector2.Zero, new Vector2(460, 420), takesPointer: true);
        Label("Heading", menu.Transform, "Paused", 48, PanelInk, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(400, 60));
        d.buttonResume = Button("Resume", menu.Transform, "Resume", Green, Centre, new Vector2(0, 45), new Vector2(340, 76));
        d.buttonRetry = Button("Retry", menu.Transform, "Retry", Orange, Centre, new Vector2(0, -45), new Vector2(340, 76));
        d.buttonSelectLevel = Button("Levels", menu.Transform, "Levels", Blue, Centre, new Vector2(0, -135), new Vector2(340, 76));
        d.screenPaused = paused.SceneObject;
        paused.SceneObject.SetActive(false);

        var offer = UiFactory.Element("AnotherBird", t);
        UiFactory.Stretch(offer);
        FullScreen("Dim", offer, Backdrop, takesPointer: true);
        var card = Panel("Card", offer, PanelFill, Centre, Vector2.Zero, new Vector2(620, 380), takesPointer: true);
        Label("Heading", card.Transform, "Out of birds!", 46, PanelInk, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(560, 60));
        Label("Body", card.Transform, "Watch a short video for one more bird?", 26, PanelInk, Centre, new Vector2(0, 30), new Vector2(560, 60), bold: false);
        d.buttonAddBird = Button("AddBird", card.Transform, "One more bird", Green, new Vector2(0.5f, 0f), new Vector2(-140, 75), new Vector2(250, 76), 26);
        d.buttonFinishLevel = Button("NoThanks", card.Transform, "No thanks", Red, new Vector2(0.5f, 0f), new Vector2(140, 75), new Vector2(250, 76), 26);
        d.screenAnotherBird = offer.SceneObject;
        offer.SceneObject.SetActive(false);

        // The shooting hint belongs to the play screen (it goes with it when the pause menu or the
        // extra-bird offer opens) and stands at the top, away from the bird where the finger presses.
        var hintCanvas = UiFactory.Element("SwipeHint", play);
        UiFactory.Stretch(hintCanvas);
        d.tutorialCanvas = hintCanvas.SceneObject;
        var hint = Panel("Hint", hintCanvas, new Color(0f, 0f, 0f, 0.45f), new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(640, 120));
        Label("Text", hint.Transform, "Press, pull down and let go to shoot", 30, Color.White, Centre, new Vector2(0, 18), new Vector2(600, 44));
        var arrow = Label("Arrow", hint.Transform, "v  v  v", 28, Color.FromHex("#FFD23F"), Centre, new Vector2(0, -28), new Vector2(600, 40));
        arrow.SceneObject.AddComponent<Pulse>();
        d.tutorialSwipe = hint.SceneObject;
        hintCanvas.SceneObject.SetActive(false);

        canvas.SceneObject.SetActive(false);
        return d;
    }

    // ---- win screen popups and reminders ----

    public sealed class WinPopups
    {
        public SceneObject Popup = null!;
        public SceneObject Canvas = null!;
        public LevelPointReminderData Reminders = new();
    }

    public static WinPopups BuildWinPopups()
    {
        var p = new WinPopups();
        // The canvas itself stays on: each popup and reminder is switched by itself, so the advert
        // reminder (which has no group of its own to switch) is seen when it is turned on.
        var canvas = PhoneCanvas("Win popups", 30);
        var t = canvas.Transform;
        var onboarding = UiFactory.Element("LevelPointTutorial", t);
        UiFactory.Stretch(onboarding);
        p.Canvas = onboarding.SceneObject;
        var popup = Panel("LevelPointPopup", onboarding, PanelFill, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(760, 190));
        Label("Heading", popup.Transform, "You earned level points!", 38, PanelInk, new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(700, 50));
        Label("Body", popup.Transform, "Every new star is a feather. Spend them to open new worlds.\nTap to continue.",
            24, PanelInk, Centre, new Vector2(0, -25), new Vector2(700, 80), bold: false);
        p.Popup = popup.SceneObject;
        p.Popup.SetActive(false);
        onboarding.SceneObject.SetActive(false);

        // The reminders stand at the foot of the screen, below the score board that floats in the middle of the view.
        var unlockGroup = UiFactory.Element("UnlockReminderGroup", t);
        UiFactory.Stretch(unlockGroup);
        var unlock = Panel("UnlockReminder", unlockGroup, Green, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(760, 90));
        Label("Text", unlock.Transform, "You have enough level points to open a new world!", 28, Color.White, Centre, Vector2.Zero, new Vector2(720, 60));
        var reward = Panel("RewardReminder", t, Red, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(760, 90));
        Label("Text", reward.Transform, "Watch a video for an extra level point!", 28, Color.White, Centre, Vector2.Zero, new Vector2(720, 60));
        p.Reminders.levelPointUnlockLevelReminder = unlock.SceneObject;
        p.Reminders.levelPointRewardReminder = reward.SceneObject;
        p.Reminders.tutorialCanvas = unlockGroup.SceneObject;
        unlock.SceneObject.SetActive(false);
        reward.SceneObject.SetActive(false);
        unlockGroup.SceneObject.SetActive(false);
        return p;
    }
}

/// <summary>Keeps other graphics in the brightness of one graphic (the boot logos fade as one).</summary>
public sealed class FollowGraphicColor : Behavior
{
    public Graphic? source;
    public Graphic[] followers = Array.Empty<Graphic>();
    public Color[] tints = Array.Empty<Color>();

    public override void LateUpdate()
    {
        if (source == null) return;
        var c = source.Color;
        for (int i = 0; i < followers.Length && i < tints.Length; i++)
        {
            var tint = tints[i];
            followers[i].Color = new Color(tint.R * c.R, tint.G * c.G, tint.B * c.B, tint.A * c.A);
        }
    }
}

/// <summary>Gently pulses a graphic's size so a call to action catches the eye.</summary>
public sealed class Pulse : Behavior
{
    public float speed = 3f;
    public float amount = 0.06f;

    public override void Update()
    {
        float s = 1f + MathF.Sin(Time.UnscaledTime * speed) * amount;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
