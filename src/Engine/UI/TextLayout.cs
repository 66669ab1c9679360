using System.Numerics;

namespace Engine;

public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>Glyph sizes of fonts at a pixel size; the backend supplies the real ones.</summary>
public interface IUiFontMetrics
{
    /// <summary>Horizontal advance of a character in pixels.</summary>
    float Advance(UiFont font, FontStyle style, float pixelSize, int codepoint);

    /// <summary>Distance between lines in pixels at line spacing 1.</summary>
    float LineHeight(UiFont font, float pixelSize);

    /// <summary>Gets a style at a pixel size ready to draw (a renderer rasterises it once here).</summary>
    void Prepare(UiFont font, FontStyle style, float pixelSize) { }
}

/// <summary>What a text looks like and where it goes, for <see cref="TextLayout"/>.</summary>
public struct TextSettings
{
    public string Text;
    public UiFont Font;
    /// <summary>Size in pixels.</summary>
    public float PixelSize;
    public FontStyle Style;
    public Color Color;
    public TextAnchor Alignment;
    public bool RichText;
    public bool Wrap;
    public bool OverflowVertically;
    public float LineSpacing;
    /// <summary>Pixels per unit of the text's own sizes (for &lt;size&gt; tags); 0 means 1.</summary>
    public float UnitScale;
}

/// <summary>
/// Lays text out into lines (wrapping at spaces, explicit line feeds), aligns it in a rectangle
/// and emits one glyph per visible character. Rich text understands &lt;b&gt;, &lt;i&gt;,
/// &lt;color=#RRGGBB[AA]|name&gt; and &lt;size=N&gt; with their closing tags; other tags stay text.
/// </summary>
public static class TextLayout
{
    /// <summary>Font sizes the layout measures with (the backend installs its own).</summary>
    public static IUiFontMetrics Metrics { get; set; } = new ApproximateMetrics();

    struct Glyph
    {
        public int Codepoint;
        public float X, Advance, Size;
        public FontStyle Style;
        public Color Color;
    }

    struct Line
    {
        public int Start, Count;
        public float Width, Height;
    }

    struct StyleState
    {
        public FontStyle Style;
        public Color Color;
        public float Size;
    }

    [ThreadStatic] static List<Glyph>? glyphs;
    [ThreadStatic] static List<Line>? lines;
    [ThreadStatic] static List<StyleState>? stack;

    /// <summary>Lays the text out in <paramref name="box"/> (pixels, y up) into the draw list.</summary>
    public static void Draw(in TextSettings s, Rect box, UiDrawList list, int clip)
    {
        Build(s, box.Width);
        var ls = lines!;
        var gs = glyphs!;
        float total = 0f;
        for (int i = 0; i < ls.Count; i++) total += ls[i].Height;
        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        float top = row switch
        {
            0 => box.YMax,
            1 => box.YMax - (box.Height - total) * 0.5f,
            _ => box.YMin + total,
        };
        float y = top;
        for (int li = 0; li < ls.Count; li++)
        {
            var line = ls[li];
            if (!s.OverflowVertically && li > 0 && y - line.Height < box.YMin - 0.5f) break;
            float x = col switch
            {
                0 => box.XMin,
                1 => box.XMin + (box.Width - line.Width) * 0.5f,
                _ => box.XMax - line.Width,
            };
            for (int gi = line.Start; gi < line.Start + line.Count; gi++)
            {
                var g = gs[gi];
                if (g.Codepoint == ' ' || g.Codepoint == '\t') continue;
                // Smaller runs sit on the line's baseline rather than its top.
                float drop = (line.Height - Metrics.LineHeight(s.Font, g.Size) * s.LineSpacing) * 0.8f;
                list.AddGlyph(new Vector2(MathF.Round(x + g.X), MathF.Round(y - drop)), g.Codepoint, s.Font, g.Style, g.Size, g.Color, clip);
            }
            y -= line.Height;
        }
    }

    /// <summary>The size the text needs (width unbounded unless wrapping at <paramref name="wrapWidth"/>).</summary>
    public static Vector2 Measure(in TextSettings s, float wrapWidth = float.PositiveInfinity)
    {
        Build(s, wrapWidth);
        float w = 0f, h = 0f;
        foreach (var l in lines!)
        {
            w = MathF.Max(w, l.Width);
            h += l.Height;
        }
        return new Vector2(w, h);
    }

    /// <summary>Where the text ends (the caret after the last character), relative to the box's top-left corner (y down).</summary>
    public static Vector2 EndOffset(in TextSettings s, Rect box)
    {
        Build(s, box.Width);
        var ls = lines!;
        if (ls.Count == 0) return Vector2.Zero;
        float y = 0f;
        for (int i = 0; i < ls.Count - 1; i++) y += ls[i].Height;
        var last = ls[^1];
        int col = (int)s.Alignment % 3;
        float x = col switch
        {
            0 => 0f,
            1 => (box.Width - last.Width) * 0.5f,
            _ => box.Width - last.Width,
        };
        return new Vector2(x + last.Width, y);
    }

    static void Build(in TextSettings s, float maxWidth)
    {
        var gs = glyphs ??= new List<Glyph>(256);
        var ls = lines ??= new List<Line>(16);
        var st = stack ??= new List<StyleState>(8);
        gs.Clear();
        ls.Clear();
        st.Clear();
        var text = s.Text ?? "";
        float spacing = s.LineSpacing <= 0f ? 1f : s.LineSpacing;
        var cur = new StyleState { Style = s.Style, Color = s.Color, Size = s.PixelSize };
        bool wrap = s.Wrap && maxWidth > 0f && float.IsFinite(maxWidth);
        int lineStart = 0;
        float x = 0f, lineHeight = 0f;
        int lastBreak = -1;

        var font = s.Font;
        void EndLine(int endExclusive, float width)
        {
            float h = lineHeight > 0f ? lineHeight : Metrics.LineHeight(font, cur.Size) * spacing;
            ls.Add(new Line { Start = lineStart, Count = endExclusive - lineStart, Width = width, Height = h });
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (s.RichText && ch == '<' && TryTag(text, i, ref cur, st, s, out int tagEnd))
            {
                i = tagEnd;
                continue;
            }
            if (ch == '\n')
            {
                EndLine(gs.Count, x);
                lineStart = gs.Count;
                x = 0f;
                lineHeight = 0f;
                lastBreak = -1;
                continue;
            }
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            float adv = cp == '\t' ? Metrics.Advance(s.Font, cur.Style, cur.Size, ' ') * 4f : Metrics.Advance(s.Font, cur.Style, cur.Size, cp);
            if (wrap && x + adv > maxWidth + 0.01f && cp != ' ' && gs.Count > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    // Break after the last space: the word moves to the next line.
                    float width = gs[lastBreak].X;
                    int next = lastBreak + 1;
                    EndLine(lastBreak, width);
                    lineStart = next;
                    float shift = next < gs.Count ? gs[next].X : x;
                    for (int k = next; k < gs.Count; k++)
                    {
                        var g = gs[k];
                        g.X -= shift;
                        gs[k] = g;
                    }
                    x -= shift;
                    lineHeight = 0f;
                    for (int k = next; k < gs.Count; k++) lineHeight = MathF.Max(lineHeight, Metrics.LineHeight(s.Font, gs[k].Size) * spacing);
                }
                else
                {
                    EndLine(gs.Count, x);
                    lineStart = gs.Count;
                    x = 0f;
                    lineHeight = 0f;
                }
                lastBreak = -1;
            }
            if (cp == ' ') lastBreak = gs.Count;
            gs.Add(new Glyph { Codepoint = cp, X = x, Advance = adv, Size = cur.Size, Style = cur.Style, Color = cur.Color });
            x += adv;
            lineHeight = MathF.Max(lineHeight, Metrics.LineHeight(s.Font, cur.Size) * spacing);
        }
        // Trailing spaces do not count toward a line's width.
        float end = x;
        for (int k = gs.Count - 1; k >= lineStart && gs[k].Codepoint == ' '; k--) end = gs[k].X;
        EndLine(gs.Count, end);
        for (int i = 0; i < ls.Count - 1; i++)
        {
            var l = ls[i];
            float w = l.Width;
            for (int k = l.Start + l.Count - 1; k >= l.Start && gs[k].Codepoint == ' '; k--) w = gs[k].X;
            l.Width = w;
            ls[i] = l;
        }
    }

    static bool TryTag(string text, int at, ref StyleState cur, List<StyleState> stack, in TextSettings s, out int end)
    {
        end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(at + 1, end - at - 1);
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        if (closing)
        {
            var nameSpan = tag[1..];
            if (!(nameSpan.SequenceEqual("b") || nameSpan.SequenceEqual("i") || nameSpan.SequenceEqual("color") || nameSpan.SequenceEqual("size"))) return false;
            if (stack.Count > 0)
            {
                cur = stack[^1];
                stack.RemoveAt(stack.Count - 1);
            }
            return true;
        }
        var next = cur;
        if (tag.SequenceEqual("b")) next.Style |= FontStyle.Bold;
        else if (tag.SequenceEqual("i")) next.Style |= FontStyle.Italic;
        else if (tag.StartsWith("color="))
        {
            if (!TryColor(tag[6..].Trim('"'), out var c)) return false;
            next.Color = new Color(c.R, c.G, c.B, c.A * s.Color.A);
        }
        else if (tag.StartsWith("size="))
        {
            if (!float.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size) || size <= 0f) return false;
            // Sizes are in the text's own units: they scale with the canvas like its base size.
            next.Size = size * (s.UnitScale > 0f ? s.UnitScale : 1f);
        }
        else return false;
        stack.Add(cur);
        cur = next;
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            if (v.Length != 7 && v.Length != 9) return false;
            foreach (var ch in v[1..])
                if (!char.IsAsciiHexDigit(ch)) return false;
            c = Color.FromHex(v.ToString());
            return true;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey": case "gray": c = Color.Grey; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            case "cyan": c = new Color(0f, 1f, 1f); return true;
            case "magenta": c = new Color(1f, 0f, 1f); return true;
            default: return false;
        }
    }

    /// <summary>Headless sizes: 0.55 em per character, 1.2 em per line.</summary>
    sealed class ApproximateMetrics : IUiFontMetrics
    {
        public float Advance(UiFont font, FontStyle style, float pixelSize, int codepoint) => pixelSize * 0.55f;
        public float LineHeight(UiFont font, float pixelSize) => pixelSize * 1.2f;
    }
}
