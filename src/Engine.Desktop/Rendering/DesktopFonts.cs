/*
 * Loads engine fonts into Raylib atlases and draws screen text from them. Load picks the font file
 * or Raylib's built-in font, stores the result in the engine font's native field, and has
 * FillGlyphs copy the glyph metrics and texture coordinates into the engine font. DrawText then
 * needs both: the texture from native and the glyphs from the engine font. Release undoes the
 * load, and only an atlas rasterised here is unloaded, since the built-in font belongs to Raylib.
 */
using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Engine.Desktop;

/// <summary>
/// Fonts for the window: TrueType files rasterised by Raylib into an atlas (64-pixel glyphs with
/// mip maps, so that they stay crisp from far and near), or Raylib's built-in font. Screen text is
/// drawn glyph by glyph from the atlas without allocating.
/// </summary>
public static class DesktopFonts
{
    const int BaseSize = 64;

    internal sealed class Backend : IFontBackend
    {
        public bool Load(Engine.Font font) => DesktopFonts.Load(font);

        public void DrawText(Engine.Font font, ReadOnlySpan<char> text, Vector2 position, float fontSize, float spacing, Color color) =>
            DesktopFonts.DrawText(font, text, position, fontSize, spacing, color);

        public void Release(Engine.Font font)
        {
            // Unloading needs a live graphics context, so after the window has closed only the
            // reference is dropped.
            if (font.native is Loaded l && l.Owned && Raylib.IsWindowReady()) Raylib.UnloadFont(l.Font);
            font.native = null;
        }
    }

    sealed class Loaded
    {
        public RFont Font;
        public bool Owned;
    }

    static int[]? codepoints;

    /// <summary>
    /// Built on first use and then shared by each later load. A character outside these ranges has
    /// no glyph in a file's atlas, so DrawText gets whatever GlyphOrFallback returns for it.
    /// </summary>
    static int[] Codepoints()
    {
        if (codepoints != null) return codepoints;
        var list = new List<int>();
        // Both ends are included: Range(32, 126) adds 95 code points.
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 383);
        Range(0x370, 0x3FF);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717 });
        return codepoints = list.ToArray();
    }

    /// <summary>The Raylib font behind an engine font (loading it when needed), for drawing with Raylib directly.</summary>
    public static RFont GetRaylibFont(Engine.Font font)
    {
        font.EnsureLoaded();
        return font.native is Loaded l ? l.Font : Raylib.GetFontDefault();
    }

    internal static bool Load(Engine.Font font)
    {
        // Without a window there is no context to hold the atlas; native stays as it was.
        if (!Raylib.IsWindowReady()) return false;
        var loaded = new Loaded();
        if (font.Path != null && File.Exists(font.Path))
        {
            var cps = Codepoints();
            // The font library warns of every glyph taller than the raster size (accented capitals of a bold face); that is no fault.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            loaded.Font = Raylib.LoadFontEx(font.Path, BaseSize, cps, cps.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // A file that yields no texture or no glyphs counts as not loaded, and the built-in
            // font takes its place below.
            loaded.Owned = loaded.Font.Texture.Id != 0 && loaded.Font.GlyphCount > 0;
        }
        if (!loaded.Owned)
        {
            loaded.Font = Raylib.GetFontDefault();
            loaded.Owned = false;
        }
        var rf = loaded.Font;
        if (loaded.Owned)
        {
            // Mip maps come first because Raylib's trilinear filter needs them. The call updates
            // the texture inside the local struct copy, which is why rf is stored back into
            // loaded.
            Raylib.GenTextureMipmaps(ref rf.Texture);
            Raylib.SetTextureFilter(rf.Texture, TextureFilter.Trilinear);
            loaded.Font = rf;
        }
        font.native = loaded;
        FillGlyphs(font, rf);
        return true;
    }

    static unsafe void FillGlyphs(Engine.Font font, RFont rf)
    {
        font.ClearGlyphs();
        font.BaseSize = rf.BaseSize;
        font.LineHeight = rf.BaseSize * 1.12f;
        float tw = rf.Texture.Width, th = rf.Texture.Height;
        int pad = rf.GlyphPadding;
        for (int i = 0; i < rf.GlyphCount; i++)
        {
            var g = rf.Glyphs[i];
            var r = rf.Recs[i];
            // The cell grows by the atlas padding on each side and the offset shrinks by the same
            // amount, so the ink stays in place. With padding 4, a 20-wide glyph at x 100 becomes
            // a 28-wide cell from 96, drawn 4 further left. A zero advance falls back to the
            // unpadded width.
            font.SetGlyph(new FontGlyph
            {
                Codepoint = g.Value,
                OffsetX = g.OffsetX - pad,
                OffsetY = g.OffsetY - pad,
                Width = r.Width + 2 * pad,
                Height = r.Height + 2 * pad,
                Advance = g.AdvanceX == 0 ? r.Width : g.AdvanceX,
                U0 = (r.X - pad) / tw,
                V0 = (r.Y - pad) / th,
                U1 = (r.X + r.Width + pad) / tw,
                V1 = (r.Y + r.Height + pad) / th,
            });
        }
        // Not owned: the texture id is the Raylib font's, and Release frees it through UnloadFont.
        font.Atlas = new Texture2D(rf.Texture.Width, rf.Texture.Height,
            new GpuTexture { Context = DesktopRenderer.CurrentContext, Id = rf.Texture.Id, Owned = false, Width = rf.Texture.Width, Height = rf.Texture.Height })
        { Name = font.Name + " Atlas" };
    }

    /// <summary>Screen text at a position in pixels from the top-left (y downward); '\n' starts a new line.</summary>
    internal static void DrawText(Engine.Font font, ReadOnlySpan<char> text, Vector2 position, float fontSize, float spacing, Color color)
    {
        if (font.native is not Loaded l) return;
        var tex = l.Font.Texture;
        // At size 32 on a 64-pixel atlas the scale is 0.5, so a new line moves down 64 * 1.12 *
        // 0.5 = 35.84 pixels.
        float scale = fontSize / font.BaseSize;
        var tint = new Raylib_cs.Color(Color32.ToByte(color.R), Color32.ToByte(color.G), Color32.ToByte(color.B), Color32.ToByte(color.A));
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                x = position.X;
                y += font.LineHeight * scale;
                continue;
            }
            int cp = ch;
            // A surrogate pair is one glyph, so the second half is consumed here; a high surrogate
            // ending the text is looked up as it is.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length) cp = char.ConvertToUtf32(ch, text[++i]);
            var g = font.GlyphOrFallback(cp);
            if (g.Width > 0 && g.Height > 0 && cp != ' ')
            {
                // Texture coordinates go back to texels, as DrawTexturePro expects, while the size
                // is already in texels.
                var src = new Rectangle(g.U0 * tex.Width, g.V0 * tex.Height, g.Width, g.Height);
                var dst = new Rectangle(x + g.OffsetX * scale, y + g.OffsetY * scale, g.Width * scale, g.Height * scale);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
            }
            // Spacing is in screen pixels and is not scaled with the font; blank glyphs advance
            // too.
            x += g.Advance * scale + spacing;
        }
    }
}
