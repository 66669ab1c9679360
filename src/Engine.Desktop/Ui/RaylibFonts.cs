using Raylib_cs;

namespace Engine.Desktop;

using Font = Raylib_cs.Font;

/// <summary>
/// UI fonts as Raylib fonts, rasterised once per font file and pixel size (so text is drawn at
/// its own resolution), with their glyph advances for the text layout. A font without a file
/// (or one that fails to load) uses Raylib's built-in font.
/// </summary>
internal sealed unsafe class RaylibFonts : IUiFontMetrics, IDisposable
{
    /// <summary>Sizes above this are drawn scaled from it (the atlas would grow too large).</summary>
    const int MaxRasterSize = 96;

    static readonly int[] codepoints = BuildCodepoints();

    internal sealed class Entry
    {
        public Font Font;
        public bool BuiltIn;
        public float Scale;
        public float Spacing;
        public int RasterSize;
        public readonly float[] Advance = new float[0x500];
        public readonly Dictionary<int, float> Extra = new();
    }

    readonly Dictionary<(string? file, int size), Entry> entries = new();
    readonly HashSet<string> failed = new(StringComparer.Ordinal);
    Entry? last;
    string? lastFile;
    int lastSize = -1;

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x250; c++) list.Add(c);
        for (int c = 0x370; c < 0x400; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC });
        return list.ToArray();
    }

    /// <summary>The font entry for a style at a pixel size.</summary>
    internal Entry Get(UiFont font, FontStyle style, float pixelSize)
    {
        int size = Math.Max(1, (int)MathF.Round(pixelSize));
        var file = font.FileFor(style);
        if (file != null && failed.Contains(file)) file = null;
        if (last != null && size == lastSize && ReferenceEquals(file, lastFile)) return last;
        int raster = Math.Min(size, MaxRasterSize);
        if (!entries.TryGetValue((file, raster), out var e))
        {
            e = Load(file, raster);
            entries[(file, raster)] = e;
        }
        e.Scale = size / (float)e.RasterSize;
        last = e;
        lastFile = file;
        lastSize = size;
        return e;
    }

    Entry Load(string? file, int size)
    {
        var e = new Entry { RasterSize = size };
        if (file != null)
        {
            // The font library warns of every glyph taller than the raster size (accented capitals of a bold face); that is no fault.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var f = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                e.Font = f;
                e.Spacing = 0f;
                Fill(e);
                return e;
            }
            failed.Add(file);
            Log.Warning($"[RaylibFonts] could not load '{file}'; using the built-in font");
        }
        e.Font = Raylib.GetFontDefault();
        e.BuiltIn = true;
        e.RasterSize = Math.Max(1, e.Font.BaseSize);
        e.Spacing = 1f;
        Fill(e);
        return e;
    }

    static void Fill(Entry e)
    {
        var f = e.Font;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            adv += e.Spacing;
            if ((uint)g.Value < (uint)e.Advance.Length) e.Advance[g.Value] = adv;
            else e.Extra[g.Value] = adv;
        }
    }

    public float Advance(UiFont font, FontStyle style, float pixelSize, int codepoint)
    {
        var e = Get(font, style, pixelSize);
        float a;
        if ((uint)codepoint < (uint)e.Advance.Length) a = e.Advance[codepoint];
        else if (!e.Extra.TryGetValue(codepoint, out a)) a = 0f;
        // Characters outside the atlas draw as the fallback glyph.
        if (a == 0f) a = e.Advance['?'];
        return a * e.Scale;
    }

    public void Prepare(UiFont font, FontStyle style, float pixelSize) => Get(font, style, pixelSize);

    /// <summary>A TrueType font is rasterised so that its ascent to descent spans the pixel size: that is one line.</summary>
    public float LineHeight(UiFont font, float pixelSize) =>
        font.IsBuiltIn ? MathF.Round(pixelSize) * 1.2f : MathF.Round(pixelSize);

    public void Dispose()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        foreach (var e in entries.Values)
            if (!e.BuiltIn && e.Font.Texture.Id != def) Raylib.UnloadFont(e.Font);
        entries.Clear();
        last = null;
    }
}
