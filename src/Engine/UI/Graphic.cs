using System.Numerics;

namespace Engine;

/// <summary>Where a graphic draws: the canvas mode and the clip in force.</summary>
internal readonly struct UiDrawContext
{
    public readonly bool WorldSpace;
    public readonly float Scale;
    public readonly int Clip;

    public UiDrawContext(bool worldSpace, float scale, int clip)
    {
        WorldSpace = worldSpace;
        Scale = scale;
        Clip = clip;
    }

    /// <summary>A point in the element's local units to screen pixels.</summary>
    public bool ToScreen(in Matrix4x4 localToWorld, Vector2 local, out Vector2 screen)
    {
        var w = Vector3.Transform(new Vector3(local, 0), localToWorld);
        if (!WorldSpace)
        {
            screen = new Vector2(w.X, w.Y);
            return true;
        }
        var f = UiCameraBridge.WorldToScreenPoint;
        if (f == null)
        {
            screen = default;
            return false;
        }
        var s = f(w);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0f;
    }
}

/// <summary>
/// A visible UI element: a colour, whether it catches the pointer, and a tint that selectables
/// cross-fade. Adding one to an object turns its transform into a <see cref="RectTransform"/>.
/// </summary>
public abstract class Graphic : Behavior, IAnimatedPropertySink
{
    [SerializeField] Color color = Color.White;
    [SerializeField] bool raycastTarget = true;

    Color tintFrom = Color.White, tintTo = Color.White;
    float tintStart, tintDuration;
    float alphaFrom = 1f, alphaTo = 1f, alphaStart, alphaDuration;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer hits it (and so counts as over the UI and blocks what lies below).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas that draws it.</summary>
    public Canvas? Canvas => OwnerOrNull?.GetComponentInParent<Canvas>(true);

    public override void Awake() => SceneObject.UseTransform<RectTransform>();

    /// <summary>Fades the tint that multiplies <see cref="Color"/> (real time).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        tintFrom = CurrentTint;
        tintTo = target;
        tintStart = Time.RealtimeSinceStartup;
        tintDuration = MathF.Max(0f, duration);
    }

    /// <summary>Fades the extra opacity factor (real time).</summary>
    public void CrossFadeAlpha(float alpha, float duration)
    {
        alphaFrom = CurrentAlpha;
        alphaTo = MathX.Clamp01(alpha);
        alphaStart = Time.RealtimeSinceStartup;
        alphaDuration = MathF.Max(0f, duration);
    }

    internal Color CurrentTint => tintDuration <= 0f ? tintTo : Color.Lerp(tintFrom, tintTo, (Time.RealtimeSinceStartup - tintStart) / tintDuration);
    internal float CurrentAlpha => alphaDuration <= 0f ? alphaTo : MathX.Lerp(alphaFrom, alphaTo, MathX.Clamp01((Time.RealtimeSinceStartup - alphaStart) / alphaDuration));

    /// <summary>The colour it draws with: its colour, times the tint and the opacity factor.</summary>
    internal Color DrawColor
    {
        get
        {
            var c = color * CurrentTint;
            c.A *= CurrentAlpha;
            return c;
        }
    }

    /// <summary>Whether a screen point hits it (inside its rectangle).</summary>
    public virtual bool IsHit(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    internal abstract void Populate(UiDrawList list, in UiDrawContext ctx);

    // Animation clips may drive the colour ("_Color") like a material's.
    float IAnimatedPropertySink.GetAnimatedFloat(string property) => property == "_Alpha" ? color.A : 0f;
    void IAnimatedPropertySink.SetAnimatedFloat(string property, float value)
    {
        if (property == "_Alpha") color.A = value;
    }
    Color IAnimatedPropertySink.GetAnimatedColor(string property) => color;
    void IAnimatedPropertySink.SetAnimatedColor(string property, Color value) => color = value;
}

public enum ImageType
{
    Simple = 0,
    /// <summary>Nine-sliced: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced = 1,
    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/>.</summary>
    Filled = 2,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    /// <summary>A sweep around the centre, starting at <see cref="Image.FillOrigin"/> (0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360 = 2,
}

/// <summary>A sprite (or a plain rectangle without one) in a colour, whole, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    [SerializeField] UiSprite? sprite;
    [SerializeField] ImageType type;
    [SerializeField] FillMethod fillMethod;
    [SerializeField] int fillOrigin;
    [SerializeField] float fillAmount = 1f;
    [SerializeField] bool fillClockwise = true;
    [SerializeField] bool preserveAspect;
    [SerializeField] float pixelsPerUnitMultiplier = 1f;

    public UiSprite? Sprite { get => sprite; set => sprite = value; }
    public ImageType Type { get => type; set => type = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = MathX.Clamp01(value); }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    /// <summary>Divides the sliced borders (2 draws them at half size).</summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => pixelsPerUnitMultiplier = MathF.Max(0.01f, value); }

    /// <summary>Sets the size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var r = sprite.PixelRect;
        RectTransform.SizeDelta = new Vector2(r.Width, r.Height) / sprite.PixelsPerUnit;
    }

    internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var m = rt.LocalToWorldMatrix;
        var col = DrawColor;
        var tex = sprite?.Texture;
        Rect uv = UvRect();
        if (preserveAspect && sprite != null) rect = Fit(rect, sprite.PixelRect);

        switch (type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                Sliced(list, ctx, m, rect, uv, col, tex);
                break;
            case ImageType.Filled when fillMethod == FillMethod.Radial360:
                Radial(list, ctx, m, rect, uv, col, tex);
                break;
            case ImageType.Filled:
            {
                if (fillAmount <= 0f) return;
                var (r2, uv2) = Crop(rect, uv);
                Quad(list, ctx, m, r2, uv2, col, tex);
                break;
            }
            default:
                Quad(list, ctx, m, rect, uv, col, tex);
                break;
        }
    }

    /// <summary>Texture coordinates of the sprite (u, v from the top-left; y is the top).</summary>
    Rect UvRect()
    {
        if (sprite == null || sprite.Rect == null || sprite.Texture.Width <= 0 || sprite.Texture.Height <= 0) return new Rect(0, 0, 1, 1);
        var r = sprite.Rect.Value;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        return new Rect(r.X / tw, r.Y / th, r.Width / tw, r.Height / th);
    }

    static Rect Fit(Rect rect, Rect sprite)
    {
        if (sprite.Width <= 0f || sprite.Height <= 0f) return rect;
        float aspect = sprite.Width / sprite.Height;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    (Rect, Rect) Crop(Rect r, Rect uv)
    {
        float f = fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, uw = uv.Width * f;
            return fillOrigin == 1
                ? (new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.X + uv.Width - uw, uv.Y, uw, uv.Height))
                : (new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height));
        }
        float h = r.Height * f, uh = uv.Height * f;
        // Texture v runs downward: the bottom of the rectangle is the bottom of the uv range.
        return fillOrigin == 1
            ? (new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, uh))
            : (new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y + uv.Height - uh, uv.Width, uh));
    }

    static void Quad(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Rect r, Rect uv, Color col, UiTexture? tex)
    {
        if (!ctx.ToScreen(m, new Vector2(r.XMin, r.YMin), out var bl) || !ctx.ToScreen(m, new Vector2(r.XMin, r.YMax), out var tl)
            || !ctx.ToScreen(m, new Vector2(r.XMax, r.YMax), out var tr) || !ctx.ToScreen(m, new Vector2(r.XMax, r.YMin), out var br)) return;
        list.AddQuad(bl, tl, tr, br, col, tex,
            new Vector2(uv.XMin, uv.YMax), new Vector2(uv.XMin, uv.YMin), new Vector2(uv.XMax, uv.YMin), new Vector2(uv.XMax, uv.YMax), ctx.Clip);
    }

    void Sliced(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Rect r, Rect uv, Color col, UiTexture? tex)
    {
        var s = sprite!;
        var px = s.PixelRect;
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float unit = 1f / (s.PixelsPerUnit * pixelsPerUnitMultiplier);
        float l = b.X * unit, bo = b.Y * unit, ri = b.Z * unit, to = b.W * unit;
        // Borders wider than the rectangle shrink together.
        float sx = l + ri > r.Width ? r.Width / (l + ri) : 1f;
        float sy = bo + to > r.Height ? r.Height / (bo + to) : 1f;
        l *= sx; ri *= sx; bo *= sy; to *= sy;
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - to, r.YMax];
        float pw = px.Width > 0f ? px.Width : 1f, ph = px.Height > 0f ? px.Height : 1f;
        Span<float> us = [uv.XMin, uv.XMin + uv.Width * b.X / pw, uv.XMax - uv.Width * b.Z / pw, uv.XMax];
        // v from the top: the bottom row of the rectangle uses the bottom of the sprite.
        Span<float> vs = [uv.YMax, uv.YMax - uv.Height * b.Y / ph, uv.YMin + uv.Height * b.W / ph, uv.YMin];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                var cell = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                var cuv = Rect.MinMax(us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
                Quad(list, ctx, m, cell, cuv, col, tex);
            }
        }
    }

    void Radial(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Rect r, Rect uv, Color col, UiTexture? tex)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        if (f >= 1f)
        {
            Quad(list, ctx, m, r, uv, col, tex);
            return;
        }
        var c = r.Center;
        float start = fillOrigin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
        float sweep = f * MathF.Tau * (fillClockwise ? -1f : 1f);
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = 0f;
        // The rectangle's corners as sweep offsets, so each triangle has one straight edge.
        Span<Vector2> corners = [new(r.XMax, r.YMax), new(r.XMin, r.YMax), new(r.XMin, r.YMin), new(r.XMax, r.YMin)];
        Span<float> offsets = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Atan2(corners[i].Y - c.Y, corners[i].X - c.X) - start;
            if (fillClockwise) a = -a;
            a %= MathF.Tau;
            if (a < 0f) a += MathF.Tau;
            offsets[i] = a;
        }
        offsets.Sort();
        float total = MathF.Abs(sweep);
        for (int i = 0; i < 4; i++)
            if (offsets[i] > 0f && offsets[i] < total) angles[n++] = offsets[i];
        angles[n++] = total;
        var cs = Point(c, r, uv, c);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = Edge(r, c, start + (fillClockwise ? -angles[i] : angles[i]));
            var p1 = Edge(r, c, start + (fillClockwise ? -angles[i + 1] : angles[i + 1]));
            if (!ctx.ToScreen(m, c, out var s0) || !ctx.ToScreen(m, p0, out var s1) || !ctx.ToScreen(m, p1, out var s2)) return;
            list.AddTriangle(s0, s1, s2, cs, Point(p0, r, uv, c), Point(p1, r, uv, c), col, tex, ctx.Clip);
        }
    }

    static Vector2 Point(Vector2 p, Rect r, Rect uv, Vector2 _)
    {
        float u = uv.X + (p.X - r.X) / r.Width * uv.Width;
        float v = uv.YMax - (p.Y - r.Y) / r.Height * uv.Height;
        return new Vector2(u, v);
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    static Vector2 Edge(Rect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : (d.X > 0 ? r.XMax - c.X : r.XMin - c.X) / d.X;
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : (d.Y > 0 ? r.YMax - c.Y : r.YMin - c.Y) / d.Y;
        return c + d * MathF.Min(tx, ty);
    }
}

/// <summary>Text in a font, size, colour and alignment, wrapped in its rectangle; rich-text tags optional.</summary>
public sealed class Text : Graphic
{
    [SerializeField] string text = "";
    [SerializeField] UiFont? font;
    [SerializeField] int fontSize = 14;
    [SerializeField] FontStyle fontStyle;
    [SerializeField] TextAnchor alignment;
    [SerializeField] bool supportRichText = true;
    [SerializeField] HorizontalWrapMode horizontalOverflow;
    [SerializeField] VerticalWrapMode verticalOverflow;
    [SerializeField] float lineSpacing = 1f;

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    public UiFont Font
    {
        get => font ?? UiFont.Default;
        set => font = value;
    }

    public int FontSize { get => fontSize; set => fontSize = Math.Max(1, value); }
    public FontStyle FontStyle { get => fontStyle; set => fontStyle = value; }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool SupportRichText { get => supportRichText; set => supportRichText = value; }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => horizontalOverflow = value; }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => verticalOverflow = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    internal TextSettings Settings(float scale) => new()
    {
        Text = text,
        Font = Font,
        PixelSize = fontSize * scale,
        Style = fontStyle,
        Color = DrawColor,
        Alignment = alignment,
        RichText = supportRichText,
        Wrap = horizontalOverflow == HorizontalWrapMode.Wrap,
        OverflowVertically = verticalOverflow == VerticalWrapMode.Overflow,
        LineSpacing = lineSpacing,
        UnitScale = scale,
    };

    /// <summary>The width the text needs on one line, in its own units.</summary>
    public float PreferredWidth => TextLayout.Measure(Settings(1f)).X;

    /// <summary>The height the text needs at its current width (wrapping when it wraps).</summary>
    public float PreferredHeight => TextLayout.Measure(Settings(1f), horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity).Y;

    internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        if (text.Length == 0) return;
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        if (!ctx.ToScreen(m, new Vector2(r.XMin, r.YMin), out var a) || !ctx.ToScreen(m, new Vector2(r.XMax, r.YMax), out var b)) return;
        var box = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        float scale = r.Width > 0f ? box.Width / r.Width : ctx.Scale;
        TextLayout.Draw(Settings(scale), box, list, ctx.Clip);
    }

    /// <summary>
    /// Readies the font at the size this text would draw at now, shown or not, so that a panel
    /// shown later in play does not rasterise a font in the middle of a frame.
    /// </summary>
    internal void PrepareFont(in UiDrawContext ctx)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        float scale = ctx.Scale;
        if (r.Width > 0f && ctx.ToScreen(m, new Vector2(r.XMin, r.YMin), out var a) && ctx.ToScreen(m, new Vector2(r.XMax, r.YMax), out var b))
            scale = MathF.Abs(b.X - a.X) / r.Width;
        if (scale > 0f && float.IsFinite(scale)) TextLayout.Metrics.Prepare(Font, fontStyle, fontSize * scale);
    }
}

/// <summary>Clips its children (drawing and pointer hits) to its rectangle.</summary>
public sealed class RectMask2D : Behavior
{
    public RectTransform RectTransform => (RectTransform)Transform;

    public override void Awake() => SceneObject.UseTransform<RectTransform>();
}
