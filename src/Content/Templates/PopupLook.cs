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
        var follow = shadowObject.AddComponent<TextShadow>();
        follow.source = main;
        follow.shadow = shadow;
        follow.color = new Color(0.16f, 0.09f, 0.04f, 0.8f);
        shadow.Color = new Color(follow.color.R, follow.color.G, follow.color.B, 0f);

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

/// <summary>A dark copy of a text behind it, fading with it (the hub fades only the text itself).</summary>
public sealed class TextShadow : Behavior
{
    public TextMesh? source;
    public TextMesh? shadow;
    public Color color = new(0f, 0f, 0f, 0.8f);

    public override void LateUpdate()
    {
        if (source == null || shadow == null) return;
        float a = source.Color.A * color.A;
        if (shadow.Color.A != a) shadow.Color = new Color(color.R, color.G, color.B, a);
    }
}
