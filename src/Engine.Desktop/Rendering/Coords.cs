using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The one place where engine space (left-handed: x right, y up, z forward) meets the GPU's
/// right-handed conventions. The view gets its z flipped (the GPU's camera looks down −z) and the
/// projection takes the flipped view back to the same clip space; a mirror reverses winding, so
/// the engine's clockwise front faces are handed to the GPU counter-clockwise (its default).
/// </summary>
internal static class Coords
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to the GPU's right-handed view.</summary>
    public static Matrix4x4 GpuView(in Matrix4x4 engineView) => engineView * FlipZ;

    /// <summary>The GPU's right-handed view to clip space.</summary>
    public static Matrix4x4 GpuProjection(in Matrix4x4 engineProjection) => FlipZ * engineProjection;

    /// <summary>
    /// World to clip space for the GPU. The two flips cancel in the product, so this is the
    /// engine's own view-projection; kept here so that every GPU matrix comes through one door.
    /// </summary>
    public static Matrix4x4 GpuViewProjection(in Matrix4x4 engineViewProjection) => engineViewProjection;

    /// <summary>Triangle (a, b, c) in engine winding → the GPU's order.</summary>
    public static void Wind(ref uint a, ref uint b, ref uint c) => (b, c) = (c, b);
}

/// <summary>Writes captured frames to image files.</summary>
internal static class DesktopCapture
{
    /// <summary>RGBA bytes (rows from the bottom) to a PNG, scaled up by the factor with bilinear filtering.</summary>
    public static void WritePng(string path, byte[] rgba, int width, int height, int superSize)
    {
        superSize = Math.Clamp(superSize, 1, 8);
        int w = width * superSize, h = height * superSize;
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            float sy = (y + 0.5f) / superSize - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(sy), 0, height - 1), y1 = Math.Min(y0 + 1, height - 1);
            float fy = Math.Clamp(sy - y0, 0f, 1f);
            for (int x = 0; x < w; x++)
            {
                float sx = (x + 0.5f) / superSize - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(sx), 0, width - 1), x1 = Math.Min(x0 + 1, width - 1);
                float fx = Math.Clamp(sx - x0, 0f, 1f);
                var a = Color.Lerp(At(rgba, width, x0, y0), At(rgba, width, x1, y0), fx);
                var b = Color.Lerp(At(rgba, width, x0, y1), At(rgba, width, x1, y1), fx);
                var c = Color.Lerp(a, b, fy);
                c.A = 1f;
                px[y * w + x] = c;
            }
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, ImageCodecs.EncodePng(px, w, h, alpha: false));
    }

    static Color At(byte[] b, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return Color.FromBytes(b[i], b[i + 1], b[i + 2], b[i + 3]);
    }
}
