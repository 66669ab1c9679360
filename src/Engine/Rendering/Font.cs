using System.Numerics;

namespace Engine;

/// <summary>
/// One glyph of a font at its base size, in pixels with y downward from the top of the line:
/// the glyph's box starts at (<see cref="OffsetX"/>, <see cref="OffsetY"/>) from the pen and the
/// pen moves on by <see cref="Advance"/>. UVs address the font's atlas as the GPU samples it.
/// </summary>
public struct FontGlyph
{
    public int Codepoint;
    public float OffsetX, OffsetY, Width, Height, Advance;
    /// <summary>Atlas UV of the box's top-left (U0, V0) and bottom-right (U1, V1) corners.</summary>
    public float U0, V0, U1, V1;
}

/// <summary>What a backend does for fonts: rasterise a font file into an atlas, draw screen text.</summary>
internal interface IFontBackend
{
    /// <summary>Fills the font's glyphs and atlas from its file; false leaves the built-in metrics.</summary>
    bool Load(Font font);
    /// <summary>Screen text in pixels from the top-left corner, y downward.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float fontSize, float spacing, Color color);
    void Release(Font font);
}

/// <summary>
/// A font asset shared by every text kind (screen texts, 3D text meshes, rich texts). The system's
/// DejaVu fonts are used when present (<c>/usr/share/fonts/truetype/dejavu/</c>), the backend's
/// built-in font otherwise. Measuring works without a window (with approximate metrics until a
/// backend has loaded the glyphs).
/// </summary>
public sealed class Font : EngineObject
{
    public const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu/";

    static Font? defaultFont;
    static readonly Dictionary<string, Font> loaded = new(StringComparer.OrdinalIgnoreCase);
    internal static IFontBackend? Backend;

    string name;
    internal readonly Dictionary<int, FontGlyph> glyphs = new();
    internal readonly FontGlyph[] ascii = new FontGlyph[128];
    internal bool[] asciiPresent = new bool[128];
    Material? material;
    internal object? native;
    bool backendTried;

    Font(string name, string? path, int baseSize)
    {
        this.name = name;
        Path = path;
        BaseSize = baseSize;
        FillApproximate();
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>The font file, or null for the backend's built-in font.</summary>
    public string? Path { get; }

    /// <summary>Pixel size at which the glyphs are rasterised (the atlas's scale).</summary>
    public int BaseSize { get; internal set; }

    /// <summary>Height of one line at the base size, in pixels.</summary>
    public float LineHeight { get; internal set; }

    /// <summary>Grows when the glyphs change (a backend loaded the real ones): texts rebuild.</summary>
    internal int Generation { get; private set; } = 1;

    /// <summary>The glyph atlas (null until a backend made one).</summary>
    public Texture? Atlas { get; internal set; }

    /// <summary>The material 3D texts draw with: the text shader over the atlas.</summary>
    /// <summary>The font's own material when it has been made (none is made to answer).</summary>
    internal Material? MadeMaterial => material;

    public Material Material
    {
        get
        {
            EnsureLoaded();
            if (material == null)
            {
                material = new Material(Shader.Find("GUI/Text Shader")) { Name = name + " Material" };
                material.MainTexture = Atlas;
            }
            else if (material.MainTexture != Atlas) material.MainTexture = Atlas;
            return material;
        }
    }

    /// <summary>The default font: DejaVu Sans when installed, the built-in font otherwise.</summary>
    public static Font Default
    {
        get
        {
            if (defaultFont != null && defaultFont.IsAlive) return defaultFont;
            var path = DejaVuFolder + "DejaVuSans.ttf";
            defaultFont = File.Exists(path) ? LoadFile("DejaVu Sans", path) : new Font("Built-in", null, 32);
            return defaultFont;
        }
    }

    /// <summary>
    /// A font by DejaVu file name ("DejaVuSans-Bold") or by path to a TrueType file; the default
    /// font when neither is found.
    /// </summary>
    public static Font Load(string nameOrPath)
    {
        if (string.IsNullOrWhiteSpace(nameOrPath)) return Default;
        if (loaded.TryGetValue(nameOrPath, out var f) && f.IsAlive) return f;
        string? path = null;
        if (File.Exists(nameOrPath)) path = System.IO.Path.GetFullPath(nameOrPath);
        else
        {
            var compact = nameOrPath.Replace(" ", "", StringComparison.Ordinal);
            foreach (var candidate in new[] { compact, compact + ".ttf" })
            {
                var p = DejaVuFolder + candidate;
                if (candidate.IndexOfAny(new[] { '/', '\\' }) < 0 && File.Exists(p)) { path = p; break; }
            }
        }
        if (path == null)
        {
            Log.Warning($"[Font::Load] no font '{nameOrPath}', using '{Default.Name}'");
            return Default;
        }
        var font = LoadFile(System.IO.Path.GetFileNameWithoutExtension(path), path);
        loaded[nameOrPath] = font;
        return font;
    }

    /// <summary>A font by operating-system name; on this platform the DejaVu families serve.</summary>
    public static Font CreateDynamicFontFromOSFont(string fontName, int size)
    {
        var n = fontName.ToLowerInvariant();
        string file = n.Contains("mono") || n.Contains("courier") ? "DejaVuSansMono"
            : n.Contains("serif") && !n.Contains("sans") ? "DejaVuSerif"
            : "DejaVuSans";
        if (n.Contains("bold")) file += "-Bold";
        return Load(file);
    }

    static Font LoadFile(string name, string path) => new(name, path, 64);

    /// <summary>Glyph metrics that stand in until the backend rasterises the font.</summary>
    void FillApproximate()
    {
        glyphs.Clear();
        Array.Clear(asciiPresent);
        LineHeight = BaseSize * 1.16f;
        for (int c = 32; c < 127; c++)
        {
            var g = new FontGlyph
            {
                Codepoint = c,
                Advance = BaseSize * (c == ' ' ? 0.32f : 0.6f),
                OffsetX = BaseSize * 0.05f,
                OffsetY = BaseSize * 0.25f,
                Width = c == ' ' ? 0 : BaseSize * 0.5f,
                Height = c == ' ' ? 0 : BaseSize * 0.7f,
                U0 = 0, V0 = 0, U1 = 1, V1 = 1,
            };
            SetGlyph(g);
        }
    }

    internal void SetGlyph(in FontGlyph g)
    {
        glyphs[g.Codepoint] = g;
        if ((uint)g.Codepoint < 128u)
        {
            ascii[g.Codepoint] = g;
            asciiPresent[g.Codepoint] = true;
        }
    }

    /// <summary>Called by the backend after it replaced the glyphs.</summary>
    internal void GlyphsReplaced()
    {
        Generation++;
        if (material != null) material.MainTexture = Atlas;
    }

    internal void ClearGlyphs()
    {
        glyphs.Clear();
        Array.Clear(asciiPresent);
    }

    internal void EnsureLoaded()
    {
        if (backendTried || Backend == null) return;
        backendTried = true;
        if (Backend.Load(this)) GlyphsReplaced();
    }

    /// <summary>Called when the backend goes away: the next backend loads the font again.</summary>
    internal void ForgetBackend()
    {
        backendTried = false;
        native = null;
        Atlas = null;
        FillApproximate();
        Generation++;
    }

    public bool HasCharacter(char c) => TryGetGlyph(c, out _);

    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        EnsureLoaded();
        if ((uint)codepoint < 128u)
        {
            glyph = ascii[codepoint];
            return asciiPresent[codepoint];
        }
        return glyphs.TryGetValue(codepoint, out glyph);
    }

    /// <summary>The glyph for a character, or the one for '?' when the font lacks it.</summary>
    internal FontGlyph GlyphOrFallback(int codepoint)
    {
        if (TryGetGlyph(codepoint, out var g)) return g;
        return TryGetGlyph('?', out g) ? g : default;
    }

    /// <summary>Width and height in pixels of a text at a font size (lines split at '\n').</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, float spacing = 0f, float lineSpacing = 1f)
    {
        EnsureLoaded();
        float scale = fontSize / BaseSize;
        float lineW = 0f, maxW = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                maxW = MathF.Max(maxW, lineW);
                lineW = 0;
                lines++;
                continue;
            }
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length) cp = char.ConvertToUtf32(c, text[++i]);
            var g = GlyphOrFallback(cp);
            lineW += g.Advance * scale + spacing;
        }
        maxW = MathF.Max(maxW, lineW);
        return new Vector2(maxW, (lines - 1) * LineHeight * scale * lineSpacing + fontSize);
    }

    /// <summary>Draws screen text now (pixels from the top-left, y downward); nothing without a backend.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, float spacing = 0f)
    {
        EnsureLoaded();
        Backend?.DrawText(this, text, position, fontSize, spacing, color);
    }

    internal override void DestroyNow(bool immediate)
    {
        base.DestroyNow(immediate);
        Backend?.Release(this);
        if (defaultFont == this) defaultFont = null;
    }

    internal static void ForgetBackendAll()
    {
        defaultFont?.ForgetBackend();
        foreach (var f in loaded.Values) f.ForgetBackend();
    }
}
