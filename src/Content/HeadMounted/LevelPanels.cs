namespace Content.HeadMounted;

/// <summary>
/// The panels of head-mounted play beside the boards of <see cref="Panels"/>: pause, lose,
/// how-to-play, privacy, settings, the story screen and the tutorial board. The in-level panels
/// hang under the AR world root and are placed in front of the player; the privacy panel and the
/// settings panel in the Start world stand where the start screen does.
/// </summary>
public static class LevelPanels
{
    /// <summary>In-level panels stand this far from the player: near enough to read, far enough for the menu arc to pick their buttons.</summary>
    public const float DistanceFromFace = 4f;
    static readonly Vector3 InLevelScale = new(0.6f, 0.6f, 0.06f);
    static readonly Vector3 StartScale = new(1f, 1f, 0.1f);

    static SceneObject Panel(Transform parent, string name, Vector3 scale, Vector2 size, string color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalScale = scale;
        HeadMountedLook.Box(o.Transform, "Backdrop", new Vector3(0f, 0f, -1f), new Vector3(size.X, size.Y, 0.5f), HeadMountedLook.Hex(color));
        HeadMountedLook.Box(o.Transform, "Frame", new Vector3(0f, 0f, -1.3f), new Vector3(size.X + 0.3f, size.Y + 0.3f, 0.4f), HeadMountedLook.Hex("#E8C060"));
        return o;
    }

    static ScoreboardButton[] LevelButtons(Transform panel, float y, params (ScoreBoardButtonType type, string label, string color)[] kinds)
    {
        var result = new ScoreboardButton[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            float x = -(i - (kinds.Length - 1) * 0.5f) * 2.05f;
            var b = Panels.Button<ScoreboardButton>(panel, kinds[i].label, new Vector3(x, y, 0f), new Vector2(1.85f, 0.85f), kinds[i].color, 0.09f);
            b.buttonType = kinds[i].type;
            result[i] = b;
        }
        return result;
    }

    public static PauseScreen PauseScreen(Transform world)
    {
        var o = Panel(world, "Pause screen", InLevelScale, new Vector2(8.4f, 4.6f), "#2A3550");
        var p = o.AddComponent<PauseScreen>();
        p.menuTitle = Panels.Label(o.Transform, "Title", "Paused", new Vector3(0f, 1.8f, 0f), 0.16f, HeadMountedLook.Hex("#FFB84A"));
        p.levelName = Panels.Fit(Panels.Label(o.Transform, "Level name", "", new Vector3(0f, 1.05f, 0f), 0.12f, Color.White), 7.6f);
        p.levelDescription = Panels.Fit(Panels.Label(o.Transform, "Level description", "", new Vector3(0f, 0.35f, 0f), 0.07f, HeadMountedLook.Hex("#D8DEEA")), 7.6f);
        p.buttons = LevelButtons(o.Transform, -1.2f, (ScoreBoardButtonType.LevelSelect, "Levels", "#555A66"), (ScoreBoardButtonType.Retry, "Retry", "#4E7FD0"),
            (ScoreBoardButtonType.NextLevel, "Next", "#4E7FD0"), (ScoreBoardButtonType.Close, "Resume", "#3FA34D"));
        o.SetActive(false);
        return p;
    }

    public static LoseScreen LoseScreen(Transform world)
    {
        var o = Panel(world, "Lose screen", InLevelScale, new Vector2(7f, 4.6f), "#4A2A30");
        var p = o.AddComponent<LoseScreen>();
        p.menuTitle = Panels.Label(o.Transform, "Title", "Level failed", new Vector3(0f, 1.8f, 0f), 0.16f, HeadMountedLook.Hex("#FF8A6A"));
        p.levelName = Panels.Fit(Panels.Label(o.Transform, "Level name", "", new Vector3(0f, 1.05f, 0f), 0.12f, Color.White), 6.2f);
        p.levelDescription = Panels.Fit(Panels.Label(o.Transform, "Level description", "", new Vector3(0f, 0.35f, 0f), 0.07f, HeadMountedLook.Hex("#EAD8D8")), 6.2f);
        p.buttons = LevelButtons(o.Transform, -1.2f, (ScoreBoardButtonType.LevelSelect, "Levels", "#555A66"), (ScoreBoardButtonType.Retry, "Retry", "#3FA34D"),
            (ScoreBoardButtonType.NextLevel, "Next", "#4E7FD0"));
        o.SetActive(false);
        return p;
    }

    public static InstructionScreen InstructionScreen(Transform world)
    {
        var o = Panel(world, "Instruction screen", InLevelScale, new Vector2(8f, 5f), "#23304A");
        var p = o.AddComponent<InstructionScreen>();
        Panels.Label(o.Transform, "Title", "How to play", new Vector3(0f, 1.95f, 0f), 0.15f, HeadMountedLook.Hex("#FFB84A"));
        string[] lines =
        {
            "Point at a button and pull the trigger to choose it.",
            "In a level, grab the band with your pulling hand,",
            "pull back, aim and let go to launch the bird.",
            "Point at a glowing pad and pull the trigger to go there.",
            "The menu button pauses the game.",
        };
        for (int i = 0; i < lines.Length; i++)
            Panels.Fit(Panels.Label(o.Transform, "Line", lines[i], new Vector3(0f, 1.1f - i * 0.5f, 0f), 0.07f, Color.White), 7.2f);
        p.buttons = LevelButtons(o.Transform, -1.75f, (ScoreBoardButtonType.Close, "Got it", "#3FA34D"));
        o.SetActive(false);
        return p;
    }

    /// <summary>An anchor where the start screen's stands, so the start placement puts a panel in the start screen's place.</summary>
    static Transform StartAnchor(Transform level, string name)
    {
        var anchor = new SceneObject(name, level);
        anchor.Transform.LocalPosition = WorldScenes.StartStandingPoint + new Vector3(0f, 2.2f, 0f);
        return anchor.Transform;
    }

    public static PrivacyMenu PrivacyMenu(Transform level)
    {
        var o = Panel(StartAnchor(level, "Privacy anchor"), "Privacy menu", StartScale, new Vector2(9.8f, 4.4f), "#2A3550");
        var m = o.AddComponent<PrivacyMenu>();
        m.title = Panels.Fit(Panels.Label(o.Transform, "Title", "", new Vector3(0f, 1.65f, 0f), 0.15f, HeadMountedLook.Hex("#FFB84A")), 9f);
        m.description = Panels.Fit(Panels.Label(o.Transform, "Description", "", new Vector3(0f, 0.55f, 0f), 0.068f, Color.White), 9f);
        var box = Panels.Button<PrivacyButton>(o.Transform, "I have read it", new Vector3(1.6f, -1.2f, 0f), new Vector2(3.6f, 0.8f), "#555A66", 0.075f);
        box.type = PrivacyButtonType.Checkbox;
        box.optionalCheck = HeadMountedLook.Box(box.Transform, "Check", new Vector3(1.5f, 0f, 0.9f), new Vector3(0.35f, 0.35f, 0.5f), HeadMountedLook.Hex("#7CFC7C"), unlit: true);
        box.optionalCheck.SetActive(false);
        var accept = Panels.Button<PrivacyButton>(o.Transform, "Accept", new Vector3(-1.9f, -1.2f, 0f), new Vector2(2.2f, 0.8f), "#3FA34D", 0.09f);
        accept.type = PrivacyButtonType.Accept;
        var label = accept.Transform.Find("Label")?.SceneObject.GetComponent<TextMesh>();
        if (label != null) accept.optionalText = new[] { label };
        m.buttons.Add(box);
        m.buttons.Add(accept);
        o.SetActive(false);
        return m;
    }

    static SettingsMenuButton SettingsButton(Transform parent, SettingsMenuButtonType type, string label, Vector3 at, string color = "#4E7FD0", bool check = false)
    {
        var b = Panels.Button<SettingsMenuButton>(parent, label, at, new Vector2(2.5f, 0.7f), color, 0.075f);
        b.type = type;
        if (check)
        {
            // The on mark sits inside its own button's corner, not in the gap to the next button.
            b.optionalCheck = HeadMountedLook.Box(b.Transform, "Check", new Vector3(1.02f, 0.2f, 0.9f), new Vector3(0.22f, 0.22f, 0.5f), HeadMountedLook.Hex("#7CFC7C"), unlit: true);
            b.optionalCheck.SetActive(false);
        }
        return b;
    }

    static SceneObject HelpPage(Transform panel, string name, string trigger, string pause, string recenter)
    {
        var page = new SceneObject(name, panel);
        Panels.Label(page.Transform, "Title", name, new Vector3(0f, 1.2f, 0f), 0.11f, HeadMountedLook.Hex("#FFB84A"));
        var c = page.AddComponent<SettingsControlsComponent>();
        c.trigger = Panels.Label(page.Transform, "Trigger", trigger, new Vector3(0f, 0.5f, 0f), 0.075f, Color.White);
        c.pause = Panels.Label(page.Transform, "Pause", pause, new Vector3(0f, 0f, 0f), 0.075f, Color.White);
        c.recenter = Panels.Label(page.Transform, "Recenter", recenter, new Vector3(0f, -0.5f, 0f), 0.075f, Color.White);
        page.SetActive(false);
        return page;
    }

    /// <summary>The settings panel: the switches and entries of the main page, the confirmation and feedback pages, four controller help pages.</summary>
    public static SettingsMenu SettingsMenu(Transform level)
    {
        var o = Panel(StartAnchor(level, "Settings anchor"), "Settings menu", new Vector3(0.65f, 0.65f, 0.065f), new Vector2(8.6f, 5.4f), "#23304A");
        var m = o.AddComponent<SettingsMenu>();
        var main = new SceneObject("Main", o.Transform);
        m.main = main;
        Panels.Label(main.Transform, "Title", "Settings", new Vector3(0f, 2.15f, 0f), 0.14f, HeadMountedLook.Hex("#FFB84A"));
        // The first three entries are the sound, music and vibration switches, in this order.
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.MuteSound, "Sound", new Vector3(2.8f, 1.2f, 0f), check: true));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.MuteMusic, "Music", new Vector3(0f, 1.2f, 0f), check: true));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.Vibration, "Vibration", new Vector3(-2.8f, 1.2f, 0f), check: true));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.UseSlingshotAim, "Aim line", new Vector3(2.8f, 0.2f, 0f), check: true));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.SwapHandedness, "Swap hands", new Vector3(0f, 0.2f, 0f)));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.Controls, "Controls", new Vector3(-2.8f, 0.2f, 0f)));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.PrivacyPolicy, "Privacy", new Vector3(2.8f, -0.8f, 0f), "#555A66"));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.Reset, "Reset", new Vector3(0f, -0.8f, 0f), "#B0503A"));
        m.buttons.Add(SettingsButton(main.Transform, SettingsMenuButtonType.Exit, "Quit", new Vector3(-2.8f, -0.8f, 0f), "#B0503A"));
        var close = SettingsButton(o.Transform, SettingsMenuButtonType.Cancel, "Close", new Vector3(0f, -2f, 0f), "#3FA34D");
        m.buttons.Add(close);
        m.closeButton = close;

        var prompt = new SceneObject("Confirm prompt", o.Transform);
        m.confirmPrompt = prompt;
        m.confirmText = Panels.Label(prompt.Transform, "Text", "", new Vector3(0f, 0.9f, 0f), 0.09f, Color.White);
        m.buttons.Add(SettingsButton(prompt.Transform, SettingsMenuButtonType.Yes, "Yes", new Vector3(1.5f, -0.4f, 0f), "#B0503A"));
        m.buttons.Add(SettingsButton(prompt.Transform, SettingsMenuButtonType.No, "No", new Vector3(-1.5f, -0.4f, 0f), "#3FA34D"));
        prompt.SetActive(false);

        var feedback = new SceneObject("Confirm feedback", o.Transform);
        m.confirmFeedback = feedback;
        m.confirmFeedbackText = Panels.Label(feedback.Transform, "Text", "", new Vector3(0f, 0.9f, 0f), 0.09f, Color.White);
        m.buttons.Add(SettingsButton(feedback.Transform, SettingsMenuButtonType.Ok, "OK", new Vector3(0f, -0.4f, 0f), "#3FA34D"));
        feedback.SetActive(false);

        m.riftControls = HelpPage(o.Transform, "Rift controllers", "Index trigger: choose, pull the band", "Menu button: pause", "Hold the system button: recentre");
        m.viveControls = HelpPage(o.Transform, "Vive controllers", "Trigger: choose, pull the band", "Menu button: pause", "Grip: recentre");
        m.questControls = HelpPage(o.Transform, "Quest controllers", "Index trigger: choose, pull the band", "Menu button: pause", "Hold the system button: recentre");
        m.moveControls = HelpPage(o.Transform, "Desktop headset", "Left mouse button: choose, pull the band", "Esc: pause", "R: recentre");
        (SettingsMenuButtonType type, SceneObject page)[] backs =
        {
            (SettingsMenuButtonType.BackControlsOculus, m.riftControls), (SettingsMenuButtonType.BackControlsVive, m.viveControls),
            (SettingsMenuButtonType.BackControlsQuest, m.questControls), (SettingsMenuButtonType.BackControlsMove, m.moveControls),
        };
        foreach (var (type, page) in backs)
            m.buttons.Add(SettingsButton(page.Transform, type, "Back", new Vector3(0f, -1.2f, 0f), "#555A66"));
        o.SetActive(false);
        return m;
    }

    /// <summary>A round portrait of one colour, named for the speaker it shows.</summary>
    public static Sprite Portrait(string name, string color)
    {
        const int n = 64;
        var t = new Texture2D(n, n, TextureFormat.RGBA32, false) { Name = name };
        var c = HeadMountedLook.Hex(color);
        var pixels = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                pixels[y * n + x] = r > 1f ? Color.Clear : r > 0.86f ? Color.White : c;
            }
        t.SetPixels(pixels);
        t.Apply();
        var s = Sprite.Create(t, n);
        s.Name = name;
        return s;
    }

    public static StoryScreen StoryScreen(Transform world)
    {
        var o = Panel(world, "Story screen", InLevelScale, new Vector2(10f, 3.4f), "#2A3550");
        var s = o.AddComponent<StoryScreen>();
        s.subtitle = Panels.Fit(Panels.Label(o.Transform, "Subtitle", "", new Vector3(-1.1f, 0.4f, 0f), 0.075f, Color.White), 6.4f);
        var portrait = new SceneObject("Portrait", o.Transform);
        portrait.Transform.LocalPosition = new Vector3(3.7f, 0.4f, 0f);
        portrait.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        portrait.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        s.character = portrait.AddComponent<SpriteRenderer>();
        s.buttons = LevelButtons(o.Transform, -1.1f, (ScoreBoardButtonType.Close, "Next", "#3FA34D"));
        o.SetActive(false);
        return s;
    }

    /// <summary>
    /// The tutorial board and the place it stands: beside the player's view of the level, ahead and
    /// to the left, facing the player; the place rides with the player from pad to pad. The board's
    /// own scale is the handler's (it grows in and shrinks out), so its parts sit under a smaller inner frame.
    /// </summary>
    public static TutorialComponent TutorialBoard(Transform level, Transform rig, out Transform placement)
    {
        var place = new SceneObject("Tutorial placement", rig);
        place.Transform.LocalPosition = new Vector3(-1.6f, 1.5f, 3.6f);
        // Its front toward the eye, where the stand-in's head starts (the place rides with the rig).
        var toEye = new Vector3(0f, Platform.DesktopHeadset.EyeHeight, 0f) - place.Transform.LocalPosition;
        place.Transform.LocalRotation = MathX.LookRotation(Vector3.Normalize(new Vector3(toEye.X, 0f, toEye.Z)), MathX.Up);
        placement = place.Transform;
        var o = new SceneObject("Tutorial board", level);
        var t = o.AddComponent<TutorialComponent>();
        var inner = new SceneObject("Inner", o.Transform);
        inner.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        var board = HeadMountedLook.Shape(inner.Transform, "Board", HeadMountedLook.BoxMesh, new Vector3(1.2f, 0f, -0.2f), new Vector3(17f, 3.6f, 0.2f),
            new Material(Shader.Find("Unlit/Color")) { Color = HeadMountedLook.Hex("#23304A"), Name = "Tutorial board" });
        t.board = board.GetComponent<MeshRenderer>();
        t.tutorialText = Panels.Fit(Panels.Label(inner.Transform, "Text", "", new Vector3(-1.2f, 0f, 0.1f), 0.22f, Color.White), 11f);
        var portrait = new SceneObject("Portrait", inner.Transform);
        portrait.Transform.LocalScale = new Vector3(2.6f, 2.6f, 1f);
        portrait.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        t.character = portrait.AddComponent<SpriteRenderer>();
        t.character.Enabled = false;
        var layout = o.AddComponent<TutorialBoardLayout>();
        layout.text = t.tutorialText.Transform;
        layout.portrait = t.character;
        layout.boardCentreX = board.Transform.LocalPosition.X;
        o.SetActive(false);
        return t;
    }
}

/// <summary>
/// Keeps the tutorial's text in the middle of the free part of its board: beside the bird's
/// portrait when a bird is introduced, in the middle of the board when the board has no portrait
/// (most boards), where the text would otherwise sit off to one side next to an empty space.
/// </summary>
public sealed class TutorialBoardLayout : Behavior
{
    public Transform? text;
    public SpriteRenderer? portrait;
    public float boardCentreX;
    /// <summary>Room for the text across the whole board (a portrait leaves the fitted width it was built with).</summary>
    public float boardTextWidth = 15.5f;
    /// <summary>The text's place and room beside a portrait, as the board was laid out.</summary>
    float besidePortraitX = float.NaN, besidePortraitWidth;
    FitText? fit;

    public override void LateUpdate()
    {
        if (text == null) return;
        var fit = this.fit ??= text.SceneObject.GetComponent<FitText>();
        var p = text.LocalPosition;
        if (float.IsNaN(besidePortraitX)) { besidePortraitX = p.X; besidePortraitWidth = fit?.maxWidth ?? boardTextWidth; }
        bool withPortrait = portrait != null && portrait.Enabled;
        float x = withPortrait ? besidePortraitX : boardCentreX;
        if (p.X != x) text.LocalPosition = new Vector3(x, p.Y, p.Z);
        float width = withPortrait ? besidePortraitWidth : boardTextWidth;
        if (fit != null && fit.maxWidth != width) { fit.maxWidth = width; fit.Refit(); fit.LateUpdate(); }
    }
}
