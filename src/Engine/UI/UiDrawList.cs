using System.Numerics;

namespace Engine;

public enum UiDrawKind : byte
{
    /// <summary>A textured quad: corners A (lower-left), B (upper-left), C (upper-right), D (lower-right).</summary>
    Quad = 0,
    /// <summary>A textured triangle A, B, C.</summary>
    Triangle = 1,
    /// <summary>One character of a font: A is the top-left of its line box, <see cref="UiDrawCommand.Size"/> the pixel size.</summary>
    Glyph = 2,
}

/// <summary>
/// One primitive of the UI in screen pixels (origin bottom-left, y up). Texture coordinates run
/// 0..1 from the texture's top-left; no texture means plain colour.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 A, B, C, D;
    public Vector2 UvA, UvB, UvC, UvD;
    public Color Color;
    public UiTexture? Texture;
    public UiFont? Font;
    public FontStyle Style;
    public int Codepoint;
    public float Size;
    /// <summary>Index into <see cref="UiDrawList.Clips"/>, −1 for none.</summary>
    public int Clip;
}

/// <summary>The UI of one frame as primitives, in drawing order (built by the engine, drawn by the backend).</summary>
public sealed class UiDrawList
{
    public readonly List<UiDrawCommand> Commands = new(1024);
    /// <summary>Screen rectangles (pixels, y up) that clip the commands referring to them.</summary>
    public readonly List<Rect> Clips = new(16);

    public void Clear()
    {
        Commands.Clear();
        Clips.Clear();
    }

    public int AddClip(Rect r)
    {
        Clips.Add(r);
        return Clips.Count - 1;
    }

    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color, UiTexture? texture, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, int clip)
    {
        if (color.A <= 0f) return;
        Commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad, A = bl, B = tl, C = tr, D = br, Color = color, Texture = texture,
            UvA = uvBl, UvB = uvTl, UvC = uvTr, UvD = uvBr, Clip = clip,
        });
    }

    /// <summary>An axis-aligned plain quad (x, y: lower-left in pixels).</summary>
    public void AddRect(Rect r, Color color, int clip = -1) =>
        AddQuad(new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin), color, null,
            new(0, 1), new(0, 0), new(1, 0), new(1, 1), clip);

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color, UiTexture? texture, int clip)
    {
        if (color.A <= 0f) return;
        Commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Triangle, A = a, B = b, C = c, UvA = uvA, UvB = uvB, UvC = uvC, Color = color, Texture = texture, Clip = clip,
        });
    }

    public void AddGlyph(Vector2 topLeft, int codepoint, UiFont font, FontStyle style, float pixelSize, Color color, int clip)
    {
        if (color.A <= 0f) return;
        Commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Glyph, A = topLeft, Codepoint = codepoint, Font = font, Style = style, Size = pixelSize, Color = color, Clip = clip,
        });
    }
}
