namespace Content.Templates;

/// <summary>
/// How a score pop-up looks and moves: bold 3D digits in the colours of their kind with a dark
/// drop shadow, that pop in with an overshoot, rise while slowing, drift a little toward the
/// player and fade out at the end.
/// </summary>
public static class PopupLook
{
    public const string FontName = "DejaVuSans-Bold";

    /// <summary>Top and bottom colours of the digits of a kind.</summary>
    public readonly record struct Palette(string Top, string Bottom);

    public static readonly Palette Block = new("#FFF8DC", "#FFB52E");
    public static readonly Palette Bird = new("#FFE1DA", "#E5392C");
    public static readonly Palette Pig = new("#EEFFC8", "#5DBE2A");

    /// <param name="popup">The pop-up's component on its root (the root faces the player along +z).</param>
    /// <param name="scaled">The part the hub scales.</param>
    /// <param name="label">The object that carries the text, moved and faded by the hub.</param>
    /// <param name="text">The score shown.</param>
    /// <param name="height">Height of the digits in level units.</param>
    /// <param name="lifetime">Seconds the pop-up shows.</param>
    public static void Configure(ScoreEffectComponent popup, Transform scaled, SceneObject label, string text, float height, Palette palette, float lifetime)
    {
        // The text reads from its −z side; turned round, it reads from the player's side of the root.
        label.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        var font = Font.Load(FontName);
        var main = Text(label, font, text, height);
        main.EnableVertexGradient = true;
        var top = Color.FromHex(palette.Top);
        var bottom = Color.FromHex(palette.Bottom);
        main.ColorGradient = new VertexGradient(top, top, bottom, bottom);
        // Hidden until the hub's first tick places it.
        main.Color = new Color(1f, 1f, 1f, 0f);

        var shadowObject = new SceneObject("Shadow", label.Transform);
        shadowObject.Transform.LocalPosition = new Vector3(0.06f * height, -0.07f * height, 0.02f * height);
        var shadow = Text(shadowObject, font, text, height);
        // Drawn over the level, so that a score behind a wall still reads; the shadow first.
        main.Renderer.SharedMaterial = OverlayMaterial(font, RenderQueue.Overlay);
        shadow.Renderer.SharedMaterial = OverlayMaterial(font, RenderQueue.Overlay - 1);
        var look = label.AddComponent<ScoreTextLook>();
        look.text = main;
        look.shadow = shadow;
        look.shadowColor = new Color(0.16f, 0.09f, 0.04f, 0.8f);
        shadow.Color = new Color(look.shadowColor.R, look.shadowColor.G, look.shadowColor.B, 0f);

        popup.effectTransform = scaled;
        popup.scoreText = main;
        popup.stayAliveForSeconds = lifetime;
        scaled.LocalScale = Vector3.Zero;
        // Pops to 1.25 in the first tenth, settles to full size, shrinks a touch as it fades.
        popup.scaleAnimation = new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 14f), new Keyframe(0.1f, 1.25f, 0f, 0f), new Keyframe(0.22f, 1f, 0f, 0f),
            new Keyframe(0.8f, 1f, 0f, 0f), new Keyframe(1f, 0.85f, 0f, 0f));
        popup.alphaAnimation = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.65f, 1f, 0f, 0f), new Keyframe(1f, 0f, -3f, 0f));
        // Rises fast and slows: two digit heights over the life.
        popup.heightAnimation = new AnimationCurve(new Keyframe(0f, 0f, 0f, 5f * height), new Keyframe(1f, 2f * height, 0f, 0f));
        popup.forwardAnimation = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0.6f), new Keyframe(1f, 0.4f, 0f, 0f));
    }

    const string OverlayShader = "Dremm/Score Text";
    static readonly Dictionary<int, Material> overlays = new();
    static Shader? overlayShader;

    /// <summary>Text drawn after everything else without testing depth; one material per draw order.</summary>
    static Material OverlayMaterial(Font font, int queue)
    {
        if (overlays.TryGetValue(queue, out var m) && m.IsAlive) return m;
        if (overlayShader == null || !overlayShader.IsAlive)
        {
            overlayShader = Shader.Define(OverlayShader, ShaderKind.Text, BlendMode.Alpha, RenderQueue.Overlay);
            overlayShader.ZTest = false;
            overlayShader.ZWrite = false;
            overlayShader.Cull = CullMode.Off;
        }
        var shader = overlayShader;
        m = new Material(shader) { Name = "ScoreText" + queue.ToString(System.Globalization.CultureInfo.InvariantCulture), RenderQueue = queue, MainTexture = font.Atlas };
        overlays[queue] = m;
        return m;
    }

    static TextMesh Text(SceneObject o, Font font, string text, float height)
    {
        var t = o.AddComponent<TextMesh>();
        t.Font = font;
        t.Text = text;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.RichText = false;
        // One line is character size × 13 ÷ 10 units high.
        t.CharacterSize = height / 1.3f;
        t.Renderer.ShadowCastingMode = ShadowCastingMode.Off;
        t.Renderer.ReceiveShadows = false;
        return t;
    }
}

/// <summary>
/// Keeps a pop-up's text and its dark shadow copy in step: the shadow fades with the text (the hub
/// fades only the text), and both draw with the font's glyph atlas once the font has made it.
/// </summary>
public sealed class ScoreTextLook : Behavior
{
    public TextMesh? text;
    public TextMesh? shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.8f);

    public override void LateUpdate()
    {
        if (text == null || shadow == null) return;
        float a = text.Color.A * shadowColor.A;
        if (shadow.Color.A != a) shadow.Color = new Color(shadowColor.R, shadowColor.G, shadowColor.B, a);
        Sync(text);
        Sync(shadow);
    }

    static void Sync(TextMesh t)
    {
        var atlas = t.Font.Atlas;
        var m = t.Renderer.SharedMaterial;
        if (atlas != null && m != null && m.MainTexture != atlas) m.MainTexture = atlas;
    }
}
