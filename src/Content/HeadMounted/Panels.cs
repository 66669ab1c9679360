using System.Globalization;

namespace Content.HeadMounted;

/// <summary>
/// The world-space panels of head-mounted play: the start screen, the world-select board and the
/// level-select board. Each panel turns its front (+z, the way a hovered button slides out)
/// toward the player; its texts are turned back so they read from the player's side. Button
/// colliders are on the layer ordinary rays pass by, so only the menu arc's own test meets them.
/// </summary>
public static class Panels
{
    const int ButtonLayer = 2; // "Ignore Raycast"
    /// <summary>
    /// Panels are thin along their z: a hovered button slides out 2 of their units, which this
    /// makes a hand's width in the world.
    /// </summary>
    static readonly Vector3 PanelScale = new(1f, 1f, 0.1f);
    static readonly Quaternion Facing = MathX.Euler(0f, 180f, 0f);

    /// <summary>A button: a backing box (default look), a brighter one (hover look), a dim one (disabled), a label and a collider.</summary>
    public static T Button<T>(Transform panel, string label, Vector3 at, Vector2 size, string color, float textSize = 0.09f) where T : TavolinButton, new()
    {
        var o = new SceneObject(label + " button", panel);
        o.Layer = ButtonLayer;
        o.Transform.LocalPosition = at;
        var c = HeadMountedLook.Hex(color);
        var normal = HeadMountedLook.Box(o.Transform, "Default", Vector3.Zero, new Vector3(size.X, size.Y, 1f), c);
        var hover = HeadMountedLook.Box(o.Transform, "Hover", Vector3.Zero, new Vector3(size.X * 1.08f, size.Y * 1.08f, 1.2f), Color.Lerp(c, Color.White, 0.45f));
        var disabled = HeadMountedLook.Box(o.Transform, "Disabled", Vector3.Zero, new Vector3(size.X, size.Y, 1f), Color.Lerp(c, new Color(0.2f, 0.2f, 0.22f), 0.7f));
        hover.SetActive(false);
        disabled.SetActive(false);
        Label(o.Transform, "Label", label, new Vector3(0f, 0f, 0.7f), textSize, Color.White);
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vector3(size.X, size.Y, 4f);
        // The button slides when hovered: a collider that moves rides on a kinematic body.
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var b = o.AddComponent<T>();
        b.defaultSprite = normal;
        b.hoverSprite = hover;
        b.disabledSprite = disabled;
        b.useCollider = true;
        b.optionalCollider = col;
        return b;
    }

    /// <summary>Keeps the label no wider than <paramref name="maxWidth"/> panel units: a longer text is drawn smaller.</summary>
    public static TextMesh Fit(TextMesh text, float maxWidth)
    {
        text.SceneObject.AddComponent<FitText>().maxWidth = maxWidth;
        return text;
    }

    /// <summary>A text reading from the player's side of a panel that faces the player with its +z.</summary>
    public static TextMesh Label(Transform parent, string name, string text, Vector3 at, float size, Color color)
    {
        var t = HeadMountedLook.Text(parent, name, text, at, size, color);
        t.Transform.LocalRotation = Facing;
        return t;
    }

    static SceneObject Backdrop(Transform panel, Vector2 size, string color)
    {
        var b = HeadMountedLook.Box(panel, "Backdrop", new Vector3(0f, 0f, -1f), new Vector3(size.X, size.Y, 0.5f), HeadMountedLook.Hex(color));
        HeadMountedLook.Box(panel, "Frame", new Vector3(0f, 0f, -1.3f), new Vector3(size.X + 0.3f, size.Y + 0.3f, 0.4f), HeadMountedLook.Hex("#E8C060"));
        return b;
    }

    /// <summary>The start screen, placed by the start placement rule: 7 units ahead of the Start world's standing point.</summary>
    public static StartScreen StartScreen(Transform level, MenuSettings settings)
    {
        var anchor = new SceneObject("Start menu anchor", level);
        anchor.Transform.LocalPosition = WorldScenes.StartStandingPoint + new Vector3(0f, 2.2f, 0f);
        settings.startMenuPosition = new Vector3(0f, 0f, 7f);
        var o = new SceneObject("Start screen", anchor.Transform);
        o.Transform.LocalScale = PanelScale;
        var screen = o.AddComponent<StartScreen>();
        screen.root = o.Transform;
        Backdrop(o.Transform, new Vector2(5f, 3.2f), "#2A3550");
        Label(o.Transform, "Title", "Dremm", new Vector3(0f, 0.8f, 0f), 0.22f, HeadMountedLook.Hex("#FFB84A"));
        screen.buttons.Add(Button<TavolinButton>(o.Transform, "Play", new Vector3(0f, -0.6f, 0f), new Vector2(2.2f, 0.9f), "#3FA34D", 0.13f));
        return screen;
    }

    /// <summary>The world-select board: the six playable worlds, the two themes, settings, placement and the privacy page.</summary>
    public static WorldSelect WorldSelectBoard(Transform level)
    {
        var o = new SceneObject("World select", level);
        o.Transform.LocalPosition = new Vector3(0f, 2.4f, -2f);
        o.Transform.LocalRotation = Facing;
        o.Transform.LocalScale = PanelScale;
        var board = o.AddComponent<WorldSelect>();
        Backdrop(o.Transform, new Vector2(9.5f, 5.4f), "#23304A");
        var normalTitle = Label(o.Transform, "Title", "Choose a world", new Vector3(0f, 2.2f, 0f), 0.14f, Color.White);
        var nightmareTitle = Label(o.Transform, "Nightmare title", "Nightmare worlds", new Vector3(0f, 2.2f, 0f), 0.14f, HeadMountedLook.Hex("#D8B0FF"));
        board.normalModeObjects = new[] { normalTitle.SceneObject };
        board.nightmareModeObejcts = new[] { nightmareTitle.SceneObject };
        (WorldSelectButtonType type, string name, string color)[] worlds =
        {
            (WorldSelectButtonType.Beach, "Beach", "#E0B050"), (WorldSelectButtonType.Cliff, "Cliffs", "#9A8F78"),
            (WorldSelectButtonType.Snow, "Snow", "#8FB3D6"), (WorldSelectButtonType.Peak, "Peak", "#5E7FB0"),
            (WorldSelectButtonType.NightmareBeach, "Dark beach", "#6A3A7A"), (WorldSelectButtonType.NightmareCliff, "Dark cliffs", "#7A3A3A"),
        };
        for (int i = 0; i < worlds.Length; i++)
        {
            var (type, name, color) = worlds[i];
            bool nightmare = type >= WorldSelectButtonType.NightmareBeach;
            var at = nightmare ? new Vector3(-(i - 4.5f) * 2.4f, -0.6f, 0f) : new Vector3(-(i - 1.5f) * 2.2f, 0.9f, 0f);
            // Two-word names get the width of the lower row and a smaller type, so they fit their button.
            var size = nightmare ? new Vector2(2.2f, 1.3f) : new Vector2(2f, 1.3f);
            var b = Button<WorldSelectButton>(o.Transform, name, at, size, color, nightmare ? 0.07f : 0.085f);
            b.buttonType = type;
            // The counts sit on a dark strip: yellow on a light button would not read.
            HeadMountedLook.Box(b.Transform, "Counts backing", new Vector3(0f, -0.4f, 0.62f), new Vector3(0.9f, 0.28f, 0.1f), HeadMountedLook.Hex("#1E2838"));
            b.starText = Label(b.Transform, "Stars", "0/39", new Vector3(0f, -0.4f, 0.7f), 0.06f, HeadMountedLook.Hex("#FFE27A"));
            b.goldenEggText = Label(b.Transform, "Eggs", "0/0", new Vector3(-0.6f, 0.45f, 0.7f), 0.045f, HeadMountedLook.Hex("#FFD84A"));
            b.goldenEggHideObject = b.goldenEggText.SceneObject;
            // The lock sits in the button's upper corner, beside the name rather than over it.
            b.worldLock = HeadMountedLook.Box(b.Transform, "Lock", new Vector3(size.X * 0.5f - 0.22f, 0.4f, 1f), new Vector3(0.28f, 0.28f, 0.5f), HeadMountedLook.Hex("#303038"));
            board.buttons.Add(b);
        }
        (WorldSelectButtonType type, string name, float x, string color)[] controls =
        {
            (WorldSelectButtonType.ModeNormal, "Normal", -3.6f, "#3FA34D"), (WorldSelectButtonType.ModeNightmare, "Nightmare", -1.2f, "#6A3A7A"),
            (WorldSelectButtonType.Settings, "Settings", 1.2f, "#4E7FD0"), (WorldSelectButtonType.PlaceLevel, "Place", 3.6f, "#4E7FD0"),
        };
        foreach (var (type, name, x, color) in controls)
        {
            var b = Button<WorldSelectButton>(o.Transform, name, new Vector3(-x, -2f, 0f), new Vector2(2f, 0.7f), color, 0.07f);
            b.buttonType = type;
            if (type == WorldSelectButtonType.ModeNightmare)
                b.worldLock = HeadMountedLook.Box(b.Transform, "Lock", new Vector3(1.2f, 0f, 1f), new Vector3(0.3f, 0.3f, 0.5f), HeadMountedLook.Hex("#303038"));
            board.buttons.Add(b);
        }
        var privacy = Button<WorldSelectButton>(o.Transform, "Privacy", new Vector3(-4.1f, 2.2f, 0f), new Vector2(1.2f, 0.45f), "#555A66", 0.045f);
        privacy.buttonType = WorldSelectButtonType.PrivacyPolicy;
        board.buttons.Add(privacy);
        // Where the board tells what came of its Privacy button.
        Fit(Label(o.Transform, "Notice", "", new Vector3(0f, -2.95f, 0f), 0.055f, HeadMountedLook.Hex("#FFE27A")), 9f);
        o.SetActive(false);
        return board;
    }

    /// <summary>The level-select board: thirteen level buttons (the last the boss's), the level's name, and the way back.</summary>
    public static LevelSelect LevelSelectBoard(Transform level, LevelSelectSettings settings)
    {
        var anchor = new SceneObject("Level select anchor", level);
        anchor.Transform.LocalPosition = new Vector3(0f, 2.4f, -2f);
        anchor.Transform.LocalRotation = Facing;
        var o = new SceneObject("Level select", anchor.Transform);
        o.Transform.LocalScale = PanelScale;
        var board = o.AddComponent<LevelSelect>();
        board.backDrop = Backdrop(o.Transform, new Vector2(9.5f, 5.6f), "#23304A").GetComponent<MeshRenderer>();
        board.levelName = Label(o.Transform, "Level name", "", new Vector3(0f, 2.3f, 0f), 0.12f, Color.White);
        board.darkStar = HeadMountedLook.Mat(HeadMountedLook.Hex("#3A3A48"));
        board.litStar = HeadMountedLook.Mat(HeadMountedLook.Hex("#FFD84A"), unlit: true);
        for (int i = 0; i < 13; i++)
        {
            int row = i / 5, column = i % 5;
            var at = i == 12 ? new Vector3(-3.4f, -1.25f, 0f) : new Vector3(-(column - 2f) * 1.7f, 1.2f - row * 1.25f, 0f);
            var b = Button<LevelButton>(o.Transform, (i + 1).ToString(CultureInfo.InvariantCulture), at, new Vector2(i == 12 ? 2.2f : 1.4f, 1f), i == 12 ? "#B0503A" : "#4E7FD0", 0.1f);
            b.levelTextDefault = b.Transform.Find("Label")?.SceneObject.GetComponent<TextMesh>();
            b.levelTextHover = b.levelTextDefault;
            b.meshRenderer = b.defaultSprite!.GetComponent<MeshRenderer>();
            float half = (i == 12 ? 2.2f : 1.4f) * 0.5f;
            b.levelLock = HeadMountedLook.Box(b.Transform, "Lock", new Vector3(half - 0.2f, 0.28f, 1f), new Vector3(0.26f, 0.26f, 0.5f), HeadMountedLook.Hex("#303038"));
            b.levelStars = new TavolinComponentStar[3];
            for (int s = 0; s < 3; s++)
            {
                var star = HeadMountedLook.Shape(b.Transform, "Star", HeadMountedLook.SphereMesh, new Vector3(-(s - 1) * 0.3f, -0.38f, 0.8f), new Vector3(0.22f, 0.22f, 1f), board.darkStar);
                var c = star.AddComponent<TavolinComponentStar>();
                c.meshRenderer = star.GetComponent<MeshRenderer>();
                b.levelStars[s] = c;
            }
            board.levelButtons.Add(b);
            if (i == 12) board.bossButton = b;
        }
        var back = Button<LevelSelectButton>(o.Transform, "Worlds", new Vector3(3.2f, -2.4f, 0f), new Vector2(2f, 0.6f), "#555A66", 0.07f);
        back.buttonType = LevelSelectButtonType.ExitToWorldSelect;
        var place = Button<LevelSelectButton>(o.Transform, "Place", new Vector3(0.8f, -2.4f, 0f), new Vector2(2f, 0.6f), "#555A66", 0.07f);
        place.buttonType = LevelSelectButtonType.PlaceLevel;
        board.levelSelectButtons.Add(back);
        board.levelSelectButtons.Add(place);
        settings.beachButton = HeadMountedLook.Mat(HeadMountedLook.Hex("#E0B050"));
        settings.cliffButton = HeadMountedLook.Mat(HeadMountedLook.Hex("#9A8F78"));
        settings.snowButton = HeadMountedLook.Mat(HeadMountedLook.Hex("#8FB3D6"));
        settings.peakButton = HeadMountedLook.Mat(HeadMountedLook.Hex("#5E7FB0"));
        settings.beachBorder = HeadMountedLook.Mat(HeadMountedLook.Hex("#3A3020"));
        settings.cliffBorder = HeadMountedLook.Mat(HeadMountedLook.Hex("#2E2A24"));
        settings.snowBorder = HeadMountedLook.Mat(HeadMountedLook.Hex("#24303C"));
        settings.peakBorder = HeadMountedLook.Mat(HeadMountedLook.Hex("#1C2840"));
        o.SetActive(false);
        return board;
    }
}

/// <summary>
/// Shrinks a panel's label evenly when its text (set by the game at any time) is wider than the
/// room the panel gives it, so that no text runs past the board's edge.
/// </summary>
public sealed class FitText : Behavior
{
    public float maxWidth = float.PositiveInfinity;
    TextMesh? text;
    string? fitted;

    /// <summary>Fits the text again at the next late update (its room changed).</summary>
    public void Refit() => fitted = null;

    public override void LateUpdate()
    {
        text ??= GetComponent<TextMesh>();
        if (text == null || ReferenceEquals(text.Text, fitted)) return;
        fitted = text.Text;
        float width = text.Size.X;
        float k = width > maxWidth && width > 0f ? maxWidth / width : 1f;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
