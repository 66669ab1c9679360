/*
 * Lays out a string as one textured quad per visible glyph and supplies the resulting mesh to a
 * MeshRenderer on the same object. Property setters only change a field and mark the mesh dirty;
 * reading BuiltMesh or Size runs Rebuild, which calls Build when something changed or the font's
 * generation moved on. Build walks the text twice, first to measure the lines and then to place
 * the quads, and both walks rely on TryTag and Codepoint to step over tags and surrogate pairs
 * alike. Attach links renderer and text in both directions, and FreeNow undoes the link and
 * destroys the mesh.
 */
using System.Numerics;

namespace Engine;

/// <summary>How the lines of a text block line up with each other.</summary>
public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>Colours at the four corners of each character.</summary>
[Serializable]
public struct VertexGradient
{
    public Color TopLeft, TopRight, BottomLeft, BottomRight;

    public VertexGradient(Color color)
    {
        TopLeft = TopRight = BottomLeft = BottomRight = color;
    }

    public VertexGradient(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        TopLeft = topLeft;
        TopRight = topRight;
        BottomLeft = bottomLeft;
        BottomRight = bottomRight;
    }
}

/// <summary>
/// Text drawn in the world on its object's XY plane (readable from the −z side), through a
/// <see cref="MeshRenderer"/> on the same object that it adds when missing. One line is
/// <see cref="CharacterSize"/> × font size ÷ 10 world units high (font size 0 means 13).
/// Rich text understands &lt;color=#RRGGBB[AA]&gt; or a colour name and skips other tags.
/// </summary>
public sealed class TextMesh : Behavior
{
    const int DefaultFontSize = 13;

    [SerializeField] string text = "";
    /// <summary>
    /// Null stands for Font.Default, which the Font property resolves on each read.
    /// </summary>
    [SerializeField] Font? font;
    [SerializeField] int fontSize;
    [SerializeField] float characterSize = 1f;
    [SerializeField] float lineSpacing = 1f;
    [SerializeField] float offsetZ;
    [SerializeField] TextAnchor anchor = TextAnchor.UpperLeft;
    [SerializeField] TextAlignment alignment = TextAlignment.Left;
    [SerializeField] Color color = Color.White;
    [SerializeField] bool richText = true;
    [SerializeField] bool enableVertexGradient;
    [SerializeField] VertexGradient colorGradient = new(Color.White);
    [NonSerialized] Mesh? mesh;
    /// <summary>
    /// Starts true so that the first read of the mesh or size builds it.
    /// </summary>
    [NonSerialized] bool dirty = true;
    /// <summary>
    /// Generation of the font at the last build; a different value forces a rebuild even when no
    /// property of the text changed.
    /// </summary>
    [NonSerialized] int fontGeneration;
    [NonSerialized] MeshRenderer? meshRenderer;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            dirty = true;
        }
    }

    public Font Font
    {
        get => font ?? Font.Default;
        set
        {
            // Read before the field is overwritten, because the material test below needs the font
            // that was in effect, including the default one.
            var previous = Font;
            font = value;
            dirty = true;
            if (meshRenderer == null || meshRenderer.SharedMaterial is not { } m) return;
            // The earlier font's own material is shared by every text of that font: the text takes
            // the new font's material instead of pointing the shared one at another atlas (which
            // would draw the other texts with glyph boxes of the wrong atlas).
            if (ReferenceEquals(m, previous.MadeMaterial)) meshRenderer.SharedMaterial = Font.Material;
            else if (m.Shader.Kind == ShaderKind.Text) m.MainTexture = Font.Material.MainTexture;
        }
    }

    /// <summary>
    /// Like the setters below, does nothing for an equal value, and several changes in a row cost a
    /// single rebuild at the next read of the mesh or size.
    /// </summary>
    public int FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; dirty = true; } } }
    public float CharacterSize { get => characterSize; set { if (characterSize != value) { characterSize = value; dirty = true; } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; dirty = true; } } }
    public float OffsetZ { get => offsetZ; set { if (offsetZ != value) { offsetZ = value; dirty = true; } } }
    public TextAnchor Anchor { get => anchor; set { if (anchor != value) { anchor = value; dirty = true; } } }
    public TextAlignment Alignment { get => alignment; set { if (alignment != value) { alignment = value; dirty = true; } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; dirty = true; } } }

    /// <summary>Colour of every character (its alpha fades the text).</summary>
    public Color Color { get => color; set { if (color != value) { color = value; dirty = true; } } }

    /// <summary>Four-corner colours of each character, multiplied with <see cref="Color"/> while enabled.</summary>
    public VertexGradient ColorGradient { get => colorGradient; set { colorGradient = value; dirty = true; } }
    public bool EnableVertexGradient { get => enableVertexGradient; set { if (enableVertexGradient != value) { enableVertexGradient = value; dirty = true; } } }

    /// <summary>The renderer that draws this text.</summary>
    public MeshRenderer Renderer
    {
        get
        {
            // Covers a read before Awake as well as a renderer that has since been destroyed.
            if (meshRenderer == null || !meshRenderer.IsAlive) Attach();
            return meshRenderer!;
        }
    }

    internal Material DefaultMaterial => Font.Material;

    public override void Awake() => Attach();

    void Attach()
    {
        meshRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        meshRenderer.text = this;
        // Fills only an empty slot, so a material already chosen for the renderer survives
        // attaching.
        if (meshRenderer.SharedMaterial == null) meshRenderer.SharedMaterial = Font.Material;
        dirty = true;
    }

    public override void OnEnable()
    {
        if (meshRenderer == null || !meshRenderer.IsAlive) Attach();
    }

    /// <summary>The glyph mesh, rebuilt when the text or its look changed.</summary>
    internal Mesh BuiltMesh
    {
        get
        {
            Rebuild();
            return mesh!;
        }
    }

    /// <summary>Size of the text block in world units (before the object's scale).</summary>
    public Vector2 Size
    {
        get
        {
            Rebuild();
            return blockSize;
        }
    }

    /// <summary>
    /// Written by Build, so it is current only after Rebuild; read it through Size.
    /// </summary>
    [NonSerialized] Vector2 blockSize;
    [NonSerialized] List<float>? lineWidths;

    /// <summary>
    /// Loads the font before comparing generations, then returns early if the mesh still matches.
    /// The same Mesh object is refilled on each build, so references to it stay valid.
    /// </summary>
    internal void Rebuild()
    {
        var f = Font;
        f.EnsureLoaded();
        if (!dirty && mesh != null && fontGeneration == f.Generation) return;
        dirty = false;
        fontGeneration = f.Generation;
        mesh ??= new Mesh("Text");
        Build(f);
    }

    void Build(Font f)
    {
        int size = fontSize > 0 ? fontSize : DefaultFontSize;
        // With character size 1 and font size 13 a line is 1 × 13 × 0.1 = 1.3 world units high.
        float lineWorld = characterSize * size * 0.1f;
        // Scale from the font's own units to world units: glyph advances, offsets and sizes are
        // all multiplied by it.
        float s = lineWorld / f.LineHeight;
        float lineStep = lineWorld * lineSpacing;
        lineWidths ??= new List<float>(4);
        lineWidths.Clear();

        // First pass: line widths (tags skipped).
        float w = 0f;
        int glyphCount = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // The loop's own increment then steps past the closing '>'. This pass must skip
            // exactly what the second one skips, or widths and the reserved vertex count would not
            // fit the quads.
            if (c == '<' && richText && TryTag(text, i, out int end, out _)) { i = end; continue; }
            if (c == '\n') { lineWidths.Add(w); w = 0; continue; }
            if (c == '\r') continue;
            int cp = Codepoint(text, ref i);
            w += f.GlyphOrFallback(cp).Advance * s;
            glyphCount++;
        }
        // The last line has no newline to close it. Empty text therefore still counts as one line
        // of zero width, and the block is one line high.
        lineWidths.Add(w);
        float blockW = 0f;
        foreach (var lw in lineWidths) blockW = MathF.Max(blockW, lw);
        // Spacing applies between lines only: three lines of 1.3 with spacing 1.5 give 1.95 × 2 +
        // 1.3 = 5.2.
        float blockH = lineWidths.Count > 0 ? lineStep * (lineWidths.Count - 1) + lineWorld : 0f;
        blockSize = new Vector2(blockW, blockH);

        // The anchor is read as a 3 × 3 grid, row by row from the top: value 5 gives column 2 and
        // row 1, so the block ends at the origin horizontally and is centred on it vertically.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float left = col == 0 ? 0 : col == 1 ? -blockW * 0.5f : -blockW;
        float top = row == 0 ? 0 : row == 1 ? blockH * 0.5f : blockH;

        // Reserves for the upper bound, as blank glyphs are counted too. The arrays are fetched
        // only afterwards, so that they have the reserved size.
        mesh!.EnsureCapacity(glyphCount * 4, glyphCount * 6);
        var pos = mesh.positions;
        var nor = mesh.normals;
        var uv = mesh.uv0;
        var cols = mesh.colors;
        var idx = mesh.subMeshes[0];
        int v = 0, k = 0, line = 0;
        float penX = left + LineOffset(0, blockW), penY = top;
        var current = color;
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && richText && TryTag(text, i, out int end, out var tagColor))
            {
                i = end;
                // A closing tag returns to the text's own colour, not to that of an enclosing tag.
                // An opening one keeps the text's alpha: red inside text of alpha 0.5 is drawn at
                // 0.5. Tags without a colour leave the current one in place.
                if (tagColor.HasValue) current = tagColor.Value.A < 0 ? color : tagColor.Value * new Color(1, 1, 1, color.A);
                continue;
            }
            if (c == '\n')
            {
                line++;
                penX = left + LineOffset(line, blockW);
                penY -= lineStep;
                continue;
            }
            if (c == '\r') continue;
            int cp = Codepoint(text, ref i);
            var g = f.GlyphOrFallback(cp);
            // Glyphs without area, such as a space, produce no quad but still move the pen below.
            if (g.Width > 0 && g.Height > 0)
            {
                float x0 = penX + g.OffsetX * s, x1 = x0 + g.Width * s;
                // penY is the top of the line and y grows upwards, so the glyph's offset and
                // height are subtracted; y0 is the upper edge.
                float y0 = penY - g.OffsetY * s, y1 = y0 - g.Height * s;
                pos[v] = new Vector3(x0, y1, offsetZ);
                pos[v + 1] = new Vector3(x1, y1, offsetZ);
                pos[v + 2] = new Vector3(x1, y0, offsetZ);
                pos[v + 3] = new Vector3(x0, y0, offsetZ);
                // Vertices run bottom-left, bottom-right, top-right, top-left; V1 belongs to the
                // lower edge and V0 to the upper.
                uv[v] = new Vector2(g.U0, g.V1);
                uv[v + 1] = new Vector2(g.U1, g.V1);
                uv[v + 2] = new Vector2(g.U1, g.V0);
                uv[v + 3] = new Vector2(g.U0, g.V0);
                if (enableVertexGradient)
                {
                    cols[v] = current * colorGradient.BottomLeft;
                    cols[v + 1] = current * colorGradient.BottomRight;
                    cols[v + 2] = current * colorGradient.TopRight;
                    cols[v + 3] = current * colorGradient.TopLeft;
                }
                else cols[v] = cols[v + 1] = cols[v + 2] = cols[v + 3] = current;
                for (int q = 0; q < 4; q++)
                {
                    nor[v + q] = new Vector3(0, 0, -1);
                    mn = Vector3.Min(mn, pos[v + q]);
                    mx = Vector3.Max(mx, pos[v + q]);
                }
                // Facing −z: bottom-left, top-left, top-right, then bottom-left, top-right, bottom-right.
                idx[k++] = v; idx[k++] = v + 3; idx[k++] = v + 2;
                idx[k++] = v; idx[k++] = v + 2; idx[k++] = v + 1;
                v += 4;
            }
            penX += g.Advance * s;
        }
        var b = new Bounds();
        // Without quads the minimum and maximum still hold their extreme starting values, so the
        // bounds stay at their default.
        if (v > 0) b.SetMinMax(mn, mx);
        // Passes the counts actually written, which can be lower than the reserved capacity.
        mesh.CommitBuilt(v, k, b);
    }

    /// <summary>
    /// Shift of a line inside the block: in a block 10 wide, a line of 4 starts at 0, 3 or 6 for
    /// left, centre and right.
    /// </summary>
    float LineOffset(int line, float blockW)
    {
        float lw = line < lineWidths!.Count ? lineWidths[line] : 0f;
        return alignment == TextAlignment.Left ? 0 : alignment == TextAlignment.Center ? (blockW - lw) * 0.5f : blockW - lw;
    }

    static int Codepoint(string s, ref int i)
    {
        char c = s[i];
        // Advances i onto the low surrogate, so the caller's loop passes the pair as one
        // character. An unpaired surrogate is returned as its own value.
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    /// <summary>A rich-text tag at i: its end index and, for colour tags, the colour (alpha −1 closes one).</summary>
    static bool TryTag(string s, int i, out int end, out Color? tagColor)
    {
        tagColor = null;
        end = s.IndexOf('>', i + 1);
        // On false the caller draws the '<' as an ordinary character, as in "a < b", and must
        // ignore end.
        if (end < 0) return false;
        var tag = s.AsSpan(i + 1, end - i - 1);
        if (tag.Length == 0 || tag.Length > 40) return false;
        if (tag.StartsWith("/color", StringComparison.OrdinalIgnoreCase)) { tagColor = new Color(0, 0, 0, -1); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Accepts the value with or without quotes: color="red" and color=red both give red.
            var value = tag[6..].Trim().Trim('"').ToString();
            tagColor = value.StartsWith('#') ? Color.FromHex(value) : NamedColor(value);
            return true;
        }
        var known = tag.TrimStart('/');
        // Matches by prefix, opening or closing, so anything beginning with b or i is skipped too,
        // while a tag such as <u> is drawn as text.
        return known.StartsWith("b", StringComparison.OrdinalIgnoreCase) || known.StartsWith("i", StringComparison.OrdinalIgnoreCase)
            || known.StartsWith("size", StringComparison.OrdinalIgnoreCase) || known.StartsWith("material", StringComparison.OrdinalIgnoreCase)
            || known.StartsWith("quad", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Ignores case; an unknown name gives white.
    /// </summary>
    static Color NamedColor(string n) => n.ToLowerInvariant() switch
    {
        "red" => Color.Red,
        "green" => Color.Green,
        "blue" => Color.Blue,
        "yellow" => Color.Yellow,
        "black" => Color.Black,
        "white" => Color.White,
        "grey" or "gray" => Color.Grey,
        "orange" => new Color(1f, 0.65f, 0f),
        "cyan" => new Color(0f, 1f, 1f),
        "magenta" => new Color(1f, 0f, 1f),
        _ => Color.White,
    };

    internal override void FreeNow()
    {
        base.FreeNow();
        // Clears the link only if the renderer still points here, as another text may have
        // attached to it since.
        if (meshRenderer != null && meshRenderer.text == this) meshRenderer.text = null;
        if (mesh != null) DestroyImmediate(mesh);
    }
}
