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

/// <summary>
/// Keeps score pop-ups that show at once apart, so that a blast scoring several blocks and pigs
/// together reads as separate numbers rather than one smear. Every pop-up faces the player along
/// the same direction, so they are compared in that shared plane: a newer pop-up that covers an
/// older one is lifted just clear above it. The lift eases in and never drops back while the
/// pop-up lives, so nothing jumps when a neighbour ends; a pop-up that starts over starts low again.
/// </summary>
public sealed class PopupSpread : Behavior
{
    /// <summary>Free space kept between two pop-ups, in digit heights.</summary>
    const float Gap = 0.1f;
    /// <summary>How fast the lift reaches its target (per second).</summary>
    const float Ease = 14f;

    public ScoreEffectComponent? popup;
    public TextMesh? text;
    /// <summary>The part lifted, between the pop-up's root and the part the hub scales.</summary>
    public Transform? spread;

    float lift, target, lastT;
    long stamp;
    // Resolved by this frame's placement, in world units of the shared plane.
    float x, y, halfW, halfH;

    // Room for every pop-up of a big blast from the start: growing these in play would make garbage.
    const int RoomFor = 256;
    static readonly List<PopupSpread> live = new(RoomFor);
    static int placed;

    /// <summary>
    /// How far a box of the main camera's view plane (centre and half sizes along the camera's
    /// right and up axes) must rise to clear every pop-up placed this frame.
    /// </summary>
    public static float LiftToClear(float x, float y, float halfW, float halfH)
    {
        float need = 0f;
        for (int pass = 0; pass < placed; pass++)
        {
            bool moved = false;
            for (int j = 0; j < placed; j++)
            {
                var q = order[j];
                if (!q.IsAlive || !q.SceneObject.ActiveInHierarchy) continue;
                if (MathF.Abs(x - q.x) >= halfW + q.halfW) continue;
                if (MathF.Abs(y + need - q.y) >= halfH + q.halfH) continue;
                need = q.y + q.halfH + halfH - y;
                moved = true;
            }
            if (!moved) break;
        }
        return need;
    }
    static PopupSpread[] order = new PopupSpread[RoomFor];
    static int resolvedFrame = -1;
    static long counter;

    /// <summary>How far this pop-up is lifted now (world units along its up axis).</summary>
    public float Lift => lift;

    public override void OnEnable()
    {
        live.Add(this);
        Restart();
    }

    public override void OnDisable() => live.Remove(this);

    void Restart()
    {
        stamp = ++counter;
        lift = target = 0f;
        lastT = 0f;
        if (spread != null) spread.LocalPosition = Vector3.Zero;
    }

    public override void LateUpdate()
    {
        if (resolvedFrame == Time.FrameCount) return;
        resolvedFrame = Time.FrameCount;
        Resolve(Time.DeltaTime);
    }

    static void Resolve(float dt)
    {
        int n = 0;
        if (order.Length < live.Count) order = new PopupSpread[live.Count * 2];
        foreach (var p in live)
        {
            if (p.popup == null || p.text == null || p.spread == null) continue;
            // Started over in place: a fresh pop-up, placed anew as the newest.
            if (p.popup.elapsedTimeNormalized < p.lastT) p.Restart();
            p.lastT = p.popup.elapsedTimeNormalized;
            // Oldest first: the older a pop-up, the more its place is kept.
            int i = n++;
            while (i > 0 && order[i - 1].stamp > p.stamp) { order[i] = order[i - 1]; i--; }
            order[i] = p;
        }

        placed = n;
        var cam = Camera.Main;
        for (int i = 0; i < n; i++)
        {
            var p = order[i];
            var root = p.Transform;
            // Compared as the player sees them; without a main camera, in the plane they face in.
            var right = cam != null ? cam.Transform.Right : root.Right;
            var up = cam != null ? cam.Transform.Up : root.Up;
            float scale = root.LossyScale.Y;
            // Where the text stands without any lift, and its size at full scale.
            var at = p.text!.Transform.Position - root.Up * p.lift;
            var size = p.text.Size * scale;
            p.halfW = size.X * 0.5f;
            p.halfH = size.Y * 0.5f;
            p.x = Vector3.Dot(at, right);
            float baseY = Vector3.Dot(at, up);
            float gap = Gap * size.Y;
            float need = 0f;
            // Lift clear of every older pop-up it would cover, until nothing more is covered.
            for (int pass = 0; pass < n; pass++)
            {
                bool moved = false;
                for (int j = 0; j < i; j++)
                {
                    var q = order[j];
                    float yi = baseY + need;
                    if (MathF.Abs(p.x - q.x) >= p.halfW + q.halfW + gap) continue;
                    if (MathF.Abs(yi - q.y) >= p.halfH + q.halfH + gap) continue;
                    need = q.y + q.halfH + p.halfH + gap - baseY;
                    moved = true;
                }
                if (!moved) break;
            }
            p.target = MathF.Max(p.target, need);
            p.lift += (p.target - p.lift) * MathF.Min(1f, dt * Ease);
            if (dt <= 0f && p.lift < p.target) p.lift = p.target;
            p.y = baseY + p.target;
            p.spread!.LocalPosition = new Vector3(0f, scale > 0f ? p.lift / scale : 0f, 0f);
        }
    }
}

/// <summary>
/// Keeps the numbers of a particle score burst apart when several blocks score at once: seen from
/// the main camera, a newer number that covers an older one is eased up until it clears it. The
/// numbers rise alike, so once clear they stay clear.
/// </summary>
public sealed class ScoreParticleSpread : Behavior
{
    /// <summary>The number's box on its square particle, as shares of the particle's size.</summary>
    const float BoxWidth = 0.95f, BoxHeight = 0.5f;
    const float Ease = 14f;

    public ParticleSystem? system;
    Particle[] buffer = Array.Empty<Particle>();
    int[] order = Array.Empty<int>();

    // The burst's buffers are made with the effect, not at its first burst in play.
    public override void Awake() => Reserve();

    void Reserve()
    {
        if (system == null || buffer.Length >= system.MaxParticles) return;
        buffer = new Particle[system.MaxParticles];
        order = new int[system.MaxParticles];
    }

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (system == null || cam == null) return;
        int n = system.ParticleCount;
        if (n == 0) return;
        Reserve();
        n = system.GetParticles(buffer);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Oldest first: an older number keeps its place.
        for (int k = 0; k < n; k++)
        {
            int i = k;
            float age = buffer[k].StartLifetime - buffer[k].RemainingLifetime;
            while (i > 0 && buffer[order[i - 1]].StartLifetime - buffer[order[i - 1]].RemainingLifetime < age) { order[i] = order[i - 1]; i--; }
            order[i] = k;
        }
        float ease = MathF.Min(1f, Time.DeltaTime * Ease);
        bool changed = false;
        for (int a = 0; a < n; a++)
        {
            ref var p = ref buffer[order[a]];
            float px = Vector3.Dot(p.Position, right), py = Vector3.Dot(p.Position, up);
            float need = 0f;
            for (int b = 0; b < a; b++)
            {
                ref readonly var q = ref buffer[order[b]];
                float qx = Vector3.Dot(q.Position, right), qy = Vector3.Dot(q.Position, up);
                float w = (p.StartSize + q.StartSize) * 0.5f * BoxWidth;
                float h = (p.StartSize + q.StartSize) * 0.5f * BoxHeight;
                if (MathF.Abs(px - qx) >= w || MathF.Abs(py + need - qy) >= h) continue;
                need = MathF.Max(need, qy + h - py);
            }
            // Clear of the pop-ups of pigs and birds of the same blast too.
            need += PopupSpread.LiftToClear(px, py + need, p.StartSize * BoxWidth * 0.5f, p.StartSize * BoxHeight * 0.5f);
            if (need <= 0f) continue;
            p.Position += up * (ease > 0f ? need * ease : need);
            changed = true;
        }
        if (changed) system.SetParticles(buffer, n);
    }
}
