using System.Numerics;

namespace Engine;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// A typeface for UI text and the immediate-mode GUI: font files per style (a missing style falls
/// back to the regular file; no files at all means the backend's built-in font). The default is
/// the system's DejaVu Sans when installed.
/// </summary>
public sealed class UiFont : EngineObject
{
    static UiFont? sans, mono;
    string name;

    public UiFont(string name, string? regular, string? bold = null, string? italic = null, string? boldItalic = null)
    {
        this.name = name;
        Regular = regular;
        Bold = bold;
        Italic = italic;
        BoldItalic = boldItalic;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string? Regular { get; }
    public string? Bold { get; }
    public string? Italic { get; }
    public string? BoldItalic { get; }

    /// <summary>No font file: the backend draws with its own font.</summary>
    public bool IsBuiltIn => Regular == null;

    /// <summary>The file for a style (the nearest one present).</summary>
    public string? FileFor(FontStyle style) => style switch
    {
        FontStyle.Bold => Bold ?? Regular,
        FontStyle.Italic => Italic ?? Regular,
        FontStyle.BoldAndItalic => BoldItalic ?? Bold ?? Italic ?? Regular,
        _ => Regular,
    };

    /// <summary>Where the system keeps the DejaVu fonts.</summary>
    public static string[] SearchFolders { get; set; } =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    ];

    /// <summary>DejaVu Sans (regular, bold, oblique) when installed, the built-in font otherwise.</summary>
    public static UiFont Default => sans ??= Find("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf");

    /// <summary>DejaVu Sans Mono when installed (log views and numbers), the built-in font otherwise.</summary>
    public static UiFont Monospace => mono ??= Find("DejaVu Sans Mono", "DejaVuSansMono.ttf", "DejaVuSansMono-Bold.ttf", "DejaVuSansMono-Oblique.ttf", "DejaVuSansMono-BoldOblique.ttf");

    /// <summary>A font from TrueType files (missing files fall back as above).</summary>
    public static UiFont FromFiles(string name, string regular, string? bold = null, string? italic = null, string? boldItalic = null) =>
        new(name, File.Exists(regular) ? regular : null, Existing(bold), Existing(italic), Existing(boldItalic));

    static UiFont Find(string name, string regular, string bold, string italic, string boldItalic)
    {
        foreach (var folder in SearchFolders)
        {
            var r = Path.Combine(folder, regular);
            if (!File.Exists(r)) continue;
            return new UiFont(name, r, Existing(Path.Combine(folder, bold)), Existing(Path.Combine(folder, italic)), Existing(Path.Combine(folder, boldItalic)));
        }
        return new UiFont(name + " (built-in)", null);
    }

    static string? Existing(string? path) => path != null && File.Exists(path) ? path : null;
}

/// <summary>
/// Pixels the UI draws: from an image file (loaded by the backend) or from RGBA bytes made in
/// code (rows from the top). Changing the pixels bumps <see cref="Version"/> so the backend uploads again.
/// </summary>
public sealed class UiTexture : EngineObject
{
    string name;
    byte[]? pixels;

    UiTexture(string name) => this.name = name;

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Pixel size (for a file texture: 0 until the backend has read it).</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public string? FilePath { get; private set; }
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>RGBA bytes, four per pixel, rows from the top (null for a file texture).</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    internal bool HasPixels => pixels != null;

    public static UiTexture FromFile(string path) => new(Path.GetFileNameWithoutExtension(path)) { FilePath = path };

    public static UiTexture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("RGBA data must hold width × height × 4 bytes");
        return new UiTexture(name) { Width = width, Height = height, pixels = rgba };
    }

    /// <summary>A texture of one colour.</summary>
    public static UiTexture Solid(string name, int width, int height, Color color)
    {
        var p = new byte[width * height * 4];
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a;
        }
        return FromPixels(name, width, height, p);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Marks the pixels changed (after <see cref="SetPixel"/>).</summary>
    public void Apply() => Version++;

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// A part of a texture to draw UI with: its rectangle in texture pixels (from the top-left) and,
/// for nine-slicing, the border widths in pixels (left, bottom, right, top) that keep their size.
/// </summary>
public sealed class UiSprite : EngineObject
{
    static UiSprite? rounded, roundedSmall, circle, check, arrow;
    string name;

    public UiSprite(string name, UiTexture texture, Rect? rect = null, Vector4 border = default)
    {
        this.name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public UiTexture Texture { get; }
    /// <summary>Pixels of the texture (null: the whole texture).</summary>
    public Rect? Rect { get; }
    public Vector4 Border { get; }
    /// <summary>Sprite pixels per canvas unit for sliced borders.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    internal Rect PixelRect => Rect ?? new Rect(0, 0, Texture.Width, Texture.Height);

    /// <summary>A white rounded rectangle for nine-sliced panels and buttons (radius 16 px).</summary>
    public static UiSprite RoundedRect => rounded ??= MakeRounded("UI Rounded", 16);

    /// <summary>A white rounded rectangle with a small radius (6 px) for fields and bars.</summary>
    public static UiSprite RoundedRectSmall => roundedSmall ??= MakeRounded("UI Rounded Small", 6);

    /// <summary>A white disc (handles, knobs).</summary>
    public static UiSprite Circle => circle ??= MakeCircle("UI Circle", 64);

    /// <summary>A white tick mark (toggles).</summary>
    public static UiSprite Checkmark => check ??= MakeCheck("UI Checkmark", 64);

    /// <summary>A white downward arrow (drop-downs).</summary>
    public static UiSprite DropdownArrow => arrow ??= MakeArrow("UI Arrow", 32);

    static UiSprite MakeRounded(string n, int radius)
    {
        int size = radius * 2 + 4;
        var px = Shape(size, size, (x, y) => RoundedCoverage(x, y, size, size, radius));
        var tex = UiTexture.FromPixels(n, size, size, px);
        float b = radius + 1;
        return new UiSprite(n, tex, null, new Vector4(b, b, b, b));
    }

    static UiSprite MakeCircle(string n, int size)
    {
        float r = size / 2f;
        var px = Shape(size, size, (x, y) => Clamp01(r - MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) + 0.5f));
        return new UiSprite(n, UiTexture.FromPixels(n, size, size, px));
    }

    static UiSprite MakeCheck(string n, int size)
    {
        var a = new Vector2(size * 0.18f, size * 0.52f);
        var b = new Vector2(size * 0.42f, size * 0.76f);
        var c = new Vector2(size * 0.84f, size * 0.26f);
        float half = size * 0.075f;
        var px = Shape(size, size, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
            return Clamp01(half - d + 0.5f);
        });
        return new UiSprite(n, UiTexture.FromPixels(n, size, size, px));
    }

    static UiSprite MakeArrow(string n, int size)
    {
        var px = Shape(size, size, (x, y) =>
        {
            // A downward triangle: rows from the top, widest at 30 %.
            float top = size * 0.3f, bottom = size * 0.72f;
            if (y < top - 0.5f || y > bottom + 0.5f) return 0f;
            float t = (y - top) / (bottom - top);
            float halfWidth = size * 0.36f * (1f - t);
            return Clamp01(halfWidth - MathF.Abs(x - size / 2f) + 0.5f) * Clamp01(MathF.Min(y - top + 0.5f, bottom - y + 0.5f) + 0.5f);
        });
        return new UiSprite(n, UiTexture.FromPixels(n, size, size, px));
    }

    static byte[] Shape(int w, int h, Func<float, float, float> coverage)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Four samples per pixel smooth the edge.
                float c = 0f;
                for (int s = 0; s < 4; s++) c += coverage(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1));
                int i = (y * w + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = 255;
                p[i + 3] = UiTexture.ToByte(c / 4f);
            }
        }
        return p;
    }

    static float RoundedCoverage(float x, float y, int w, int h, int r)
    {
        float cx = MathX.Clamp(x, r + 2, w - r - 2);
        float cy = MathX.Clamp(y, r + 2, h - r - 2);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Clamp01(r - d + 0.5f);
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
