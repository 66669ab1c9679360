/*
 * Replays UI draw lists through Raylib and ties that painting into the desktop frame. Draw walks
 * the commands in list order, switches the clip rectangle when the index changes, and hands each
 * command to Quad, Triangle or Glyph. Positions arrive with y growing upward, so each path
 * subtracts y from the screen height. Textures are uploaded on first use through Resolve and kept
 * until their version changes or the renderer is disposed. InitUi must run before DrawUi paints
 * anything, and ShutdownUi releases the renderer and fonts it created.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

using Font = Raylib_cs.Font;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>Paints a <see cref="UiDrawList"/> over the frame with Raylib: textured quads, triangles, glyphs and clip rectangles.</summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    readonly RaylibFonts fonts;
    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate GPU copies;
    /// version is the one that was last uploaded.
    /// </summary>
    readonly Dictionary<UiTexture, (Texture2D texture, int version)> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Textures whose load failed, remembered so that the file access and the warning are not
    /// repeated on each draw.
    /// </summary>
    readonly HashSet<UiTexture> failed = new(ReferenceEqualityComparer.Instance);

    public RaylibUiRenderer(RaylibFonts fonts) => this.fonts = fonts;

    public void Draw(UiDrawList list)
    {
        var cmds = list.Commands;
        if (cmds.Count == 0) return;
        float h = Raylib.GetScreenHeight();
        // A negative index means no clipping, so starting at -1 avoids ending a scissor that was
        // never begun.
        int clip = -1;
        // Rlgl batches vertices and draws them later under the state of that moment, so earlier
        // geometry must be flushed before culling and depth testing are switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            for (int i = 0; i < cmds.Count; i++)
            {
                var c = cmds[i];
                if (c.Clip != clip)
                {
                    if (clip >= 0) Raylib.EndScissorMode();
                    clip = c.Clip;
                    if (clip >= 0)
                    {
                        var r = list.Clips[clip];
                        // The rectangle is flipped and rounded outward so partly covered pixels
                        // stay visible. With h = 720, YMin 100.5 and YMax 200.25 give y0 =
                        // floor(519.75) = 519 and y1 = ceil(619.5) = 620, a height of 101.
                        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(h - r.YMax);
                        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(h - r.YMin);
                        // An inverted rectangle becomes an empty one instead of passing a negative
                        // size.
                        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    }
                }
                switch (c.Kind)
                {
                    case UiDrawKind.Quad: Quad(c, h); break;
                    case UiDrawKind.Triangle: Triangle(c, h); break;
                    case UiDrawKind.Glyph: Glyph(c, h); break;
                }
            }
        }
        finally
        {
            if (clip >= 0) Raylib.EndScissorMode();
            // Flushes the interface vertices while culling and depth testing are still off;
            // enabling them first would apply them to this batch.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, and the clamp keeps out-of-range channels from wrapping in the
    /// byte cast: 0.5 gives 128, and 1.2 gives 306, held at 255.
    /// </summary>
    static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    uint TextureId(UiTexture? t)
    {
        // Rlgl's default texture is a white pixel, so a missing or failed texture leaves the plain
        // vertex colour.
        if (t == null) return Rlgl.GetTextureIdDefault();
        var tex = Resolve(t);
        return tex.Id != 0 ? tex.Id : Rlgl.GetTextureIdDefault();
    }

    void Quad(in UiDrawCommand c, float h)
    {
        var col = ToRaylib(c.Color);
        // Flushes first when four more vertices would not fit, so the quad is not split across
        // batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureId(c.Texture));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // B, A, D, C follows the outline A, B, C, D in the opposite direction; a crossing order
        // would fold the quad.
        Vertex(c.UvB, c.B, h);
        Vertex(c.UvA, c.A, h);
        Vertex(c.UvD, c.D, h);
        Vertex(c.UvC, c.C, h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Triangle(in UiDrawCommand c, float h)
    {
        var col = ToRaylib(c.Color);
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.SetTexture(TextureId(c.Texture));
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(c.UvA, c.A, h);
        Vertex(c.UvB, c.B, h);
        Vertex(c.UvC, c.C, h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 uv, Vector2 p, float h)
    {
        // The texture coordinate has to come before the position, because Vertex2f emits the
        // vertex with the current coordinate.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    void Glyph(in UiDrawCommand c, float h)
    {
        // Glyph commands must carry a font. The drawn height is the raster size times the entry's
        // scale, so a raster size of 32 at scale 0.5 draws at 16.
        var e = fonts.Get(c.Font!, c.Style, c.Size);
        float size = e.RasterSize * e.Scale;
        Raylib.DrawTextCodepoint(e.Font, c.Codepoint, new Vector2(c.A.X, h - c.A.Y), size, ToRaylib(c.Color));
    }

    Texture2D Resolve(UiTexture t)
    {
        // On a miss, have is default with texture Id 0, which the branches below read as nothing
        // to reuse or unload.
        if (textures.TryGetValue(t, out var have) && have.version == t.Version) return have.texture;
        if (failed.Contains(t)) return default;
        Texture2D tex;
        if (t.HasPixels)
        {
            if (have.texture.Id != 0 && have.texture.Width == t.Width && have.texture.Height == t.Height)
            {
                // Same dimensions: the pixels are overwritten in place and the GPU texture keeps
                // its id.
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(have.texture, p);
                tex = have.texture;
            }
            else
            {
                if (have.texture.Id != 0) Raylib.UnloadTexture(have.texture);
                fixed (byte* p = t.Pixels)
                {
                    // The image only borrows the pinned pixels for the upload, so it must not go
                    // to UnloadImage, which would free managed memory.
                    var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib.LoadTextureFromImage(img);
                }
            }
        }
        else if (t.FilePath != null && File.Exists(t.FilePath))
        {
            tex = Raylib.LoadTexture(t.FilePath);
            // The size is known only after loading, so it is written back to the UI texture.
            t.Width = tex.Width;
            t.Height = tex.Height;
        }
        else tex = default;
        if (tex.Id == 0)
        {
            failed.Add(t);
            Log.Warning($"[RaylibUiRenderer] texture '{t.Name}' could not be loaded");
            return default;
        }
        // Smooth is read only after an upload, so changing it alone has no effect while the cached
        // version still matches.
        Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Edges must not pick up the opposite side when filtered (gradients, sliced sprites).
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[t] = (tex, t.Version);
        return tex;
    }

    /// <summary>
    /// Needs the graphics context to be still open. The fonts were passed in and are left to their
    /// owner.
    /// </summary>
    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values)
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
        textures.Clear();
        failed.Clear();
    }
}

public static partial class DesktopServices
{
    static RaylibFonts? uiFonts;
    static RaylibUiRenderer? uiRenderer;
    static IUiFontMetrics? previousMetrics;
    static readonly UiDrawList canvasDrawList = new();
    static readonly UiDrawList guiDrawList = new();

    static partial void InitUi()
    {
        uiFonts = new RaylibFonts();
        uiRenderer = new RaylibUiRenderer(uiFonts);
        previousMetrics = TextLayout.Metrics;
        // Layout measures with the same fonts object that Glyph draws from, so measured and
        // painted text agree.
        TextLayout.Metrics = uiFonts;
    }

    /// <summary>Canvases in their order, then the immediate-mode GUI pass over them.</summary>
    static partial void DrawUi()
    {
        if (uiRenderer == null) return;
        UiScreen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        UiSystem.BuildDrawList(canvasDrawList);
        FrameRecording.Current?.Ui(canvasDrawList);
        uiRenderer.Draw(canvasDrawList);
        // The GUI pass runs after the canvases are painted, and its list is drawn second so that
        // it lands on top.
        Gui.RunPass(guiDrawList);
        FrameRecording.Current?.Ui(guiDrawList);
        uiRenderer.Draw(guiDrawList);
    }

    /// <summary>An interface draw list painted as the frame's interface is (a recorded frame's replay).</summary>
    internal static void PaintUi(UiDrawList list) => uiRenderer?.Draw(list);

    static partial void ShutdownUi()
    {
        uiRenderer?.Dispose();
        uiFonts?.Dispose();
        // Once this is null, DrawUi and PaintUi do nothing, and a second shutdown finds nothing
        // left to dispose.
        uiRenderer = null;
        uiFonts = null;
        if (previousMetrics != null) TextLayout.Metrics = previousMetrics;
        previousMetrics = null;
        canvasDrawList.Clear();
        guiDrawList.Clear();
    }
}
