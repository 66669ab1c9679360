/*
 * Converts between Color arrays, whose first row is the bottom of the picture, and image files,
 * whose first row is the top, so encoding and decoding both flip the rows. PNG and JPEG encoding
 * share one path: the floats become packed bytes, which a writer held per thread compresses into a
 * memory stream. Decoding runs the other way and reports unreadable data through its result. The
 * EXR path builds its file by hand, keeps samples as floats or halves, and uses neither the byte
 * conversion nor the shared writer.
 */
using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// Image file formats for texture pixels (rows from the bottom, float RGBA): PNG and JPEG in and
/// out through the stb ports, uncompressed OpenEXR out through our own writer (no managed
/// library writes it).
/// </summary>
internal static class ImageCodecs
{
    // The stb writers keep no state between calls, but one instance per thread keeps captures
    // written off the main thread from sharing one.
    [ThreadStatic] static ImageWriter? writer;

    /// <summary>
    /// Created on a thread's first use, because a thread-static field starts as null on each thread
    /// and an initialiser would run for one thread only.
    /// </summary>
    static ImageWriter Writer => writer ??= new ImageWriter();

    /// <summary>Texture pixels (bottom row first) as 8-bit rows from the top, 3 or 4 channels.</summary>
    static byte[] ToBytesTopDown(Color[] pixels, int width, int height, bool alpha)
    {
        int channels = alpha ? 4 : 3;
        var raw = new byte[width * height * channels];
        int o = 0;
        for (int row = 0; row < height; row++)
        {
            // Flips the rows: with width 4 and height 3, output row 0 reads from index 8, the last
            // stored row.
            int src = (height - 1 - row) * width;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[src + x];
                raw[o++] = Color32.ToByte(c.R);
                raw[o++] = Color32.ToByte(c.G);
                raw[o++] = Color32.ToByte(c.B);
                if (alpha) raw[o++] = Color32.ToByte(c.A);
            }
        }
        return raw;
    }

    public static byte[] EncodePng(Color[] pixels, int width, int height, bool alpha)
    {
        var raw = ToBytesTopDown(pixels, width, height, alpha);
        using var ms = new MemoryStream();
        Writer.WritePng(raw, width, height, alpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    public static byte[] EncodeJpeg(Color[] pixels, int width, int height, int quality)
    {
        var raw = ToBytesTopDown(pixels, width, height, alpha: false);
        using var ms = new MemoryStream();
        // JPEG has no alpha, so three channels go in; quality outside 1 to 100 is clamped, not
        // rejected.
        Writer.WriteJpg(raw, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// <summary>PNG or JPEG (whatever the stb reader takes) into texture pixels; false when unreadable.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out Color[] pixels)
    {
        // Set before anything can fail, so a false result leaves zero sizes and an empty array,
        // not null.
        width = height = 0;
        pixels = Array.Empty<Color>();
        ImageResult image;
        try
        {
            // Asking for four channels makes the reader expand grey or RGB images, which the fixed
            // step of 4 bytes below relies on.
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return false;
        }
        if (image == null || image.Width <= 0 || image.Height <= 0 || image.Data == null) return false;
        width = image.Width;
        height = image.Height;
        pixels = new Color[width * height];
        var d = image.Data;
        for (int row = 0; row < height; row++)
        {
            int dst = (height - 1 - row) * width;
            int src = row * width * 4;
            for (int x = 0; x < width; x++, src += 4)
                pixels[dst + x] = Color.FromBytes(d[src], d[src + 1], d[src + 2], d[src + 3]);
        }
        return true;
    }

    // ---------------- OpenEXR (scanline, no compression) ----------------

    public static byte[] EncodeExr(Color[] pixels, int width, int height, bool asFloat)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The OpenEXR magic number, then format version 2. BinaryWriter writes little-endian, as
        // the format requires.
        w.Write(20000630);
        w.Write(2);
        // Writes one header attribute: name and type each ended by a zero byte, then the value's
        // byte count and the value.
        void Attr(string name, string type, byte[] value)
        {
            w.Write(System.Text.Encoding.ASCII.GetBytes(name)); w.Write((byte)0);
            w.Write(System.Text.Encoding.ASCII.GetBytes(type)); w.Write((byte)0);
            w.Write(value.Length);
            w.Write(value);
        }
        using (var ch = new MemoryStream())
        using (var cw = new BinaryWriter(ch))
        {
            // Channels are listed alphabetically, and the pixel loop below must store them in this
            // same order.
            foreach (var name in new[] { "A", "B", "G", "R" })
            {
                cw.Write(System.Text.Encoding.ASCII.GetBytes(name)); cw.Write((byte)0);
                // Sample type in EXR terms: 2 is 32-bit float, 1 is half.
                cw.Write(asFloat ? 2 : 1);
                cw.Write((byte)0); cw.Write((byte)0); cw.Write((byte)0); cw.Write((byte)0);
                cw.Write(1); cw.Write(1);
            }
            cw.Write((byte)0);
            cw.Flush();
            Attr("channels", "chlist", ch.ToArray());
        }
        Attr("compression", "compression", new byte[] { 0 });
        var box = new byte[16];
        // Box maxima are inclusive, so a width of 640 gives 639; the minima stay 0.
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(8), width - 1);
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(12), height - 1);
        Attr("dataWindow", "box2i", box);
        Attr("displayWindow", "box2i", box);
        Attr("lineOrder", "lineOrder", new byte[] { 0 });
        Attr("pixelAspectRatio", "float", BitConverter.GetBytes(1f));
        Attr("screenWindowCenter", "v2f", new byte[8]);
        Attr("screenWindowWidth", "float", BitConverter.GetBytes(1f));
        // An empty name ends the header; the line offset table must follow directly.
        w.Write((byte)0);

        int bytesPerSample = asFloat ? 4 : 2;
        int lineBytes = width * 4 * bytesPerSample;
        long tableStart = ms.Position;
        long firstLine = tableStart + 8L * height;
        // Offsets count from the file start. Each line has 8 bytes of row number and size before
        // its samples: 2 half pixels take 16 bytes, so lines lie 24 apart.
        for (int y = 0; y < height; y++) w.Write(firstLine + (long)y * (8 + lineBytes));
        for (int y = 0; y < height; y++)
        {
            w.Write(y);
            w.Write(lineBytes);
            int row = (height - 1 - y) * width;
            // Samples are planar within a line: every A, then every B, G and R.
            for (int c = 0; c < 4; c++)
            {
                for (int x = 0; x < width; x++)
                {
                    var p = pixels[row + x];
                    float v = c switch { 0 => p.A, 1 => p.B, 2 => p.G, _ => p.R };
                    if (asFloat) w.Write(v);
                    else w.Write(BitConverter.HalfToUInt16Bits((Half)v));
                }
            }
        }
        w.Flush();
        return ms.ToArray();
    }
}
