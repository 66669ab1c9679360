using System.Numerics;

using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Image file formats for texture pixels (rows from the bottom, float RGBA): PNG in and out,
/// baseline JPEG and uncompressed OpenEXR out.
/// </summary>
internal static class ImageCodecs
{
    // ---------------- PNG ----------------

    static readonly uint[] crcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static byte[] EncodePng(Color[] pixels, int width, int height, bool alpha)
    {
        int channels = alpha ? 4 : 3;
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (int row = 0; row < height; row++)
        {
            int src = (height - 1 - row) * width;
            int o = row * (stride + 1);
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[src + x];
                raw[o++] = Color32.ToByte(c.R);
                raw[o++] = Color32.ToByte(c.G);
                raw[o++] = Color32.ToByte(c.B);
                if (alpha) raw[o++] = Color32.ToByte(c.A);
            }
        }
        // Sub filter per row when it makes the row smaller to compress; cheap and effective on flat art.
        for (int row = height - 1; row >= 0; row--) ApplySubFilterIfFlat(raw, row * (stride + 1), stride, channels);

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        ihdr[9] = (byte)(alpha ? 6 : 2);
        WriteChunk(ms, "IHDR", ihdr);
        WriteChunk(ms, "IDAT", idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    static void ApplySubFilterIfFlat(byte[] raw, int start, int stride, int bpp)
    {
        long plain = 0, sub = 0;
        for (int i = 0; i < stride; i++)
        {
            byte v = raw[start + 1 + i];
            byte left = i >= bpp ? raw[start + 1 + i - bpp] : (byte)0;
            plain += Math.Min(v, (byte)(256 - v));
            byte d = (byte)(v - left);
            sub += Math.Min(d, (byte)(256 - d));
        }
        if (sub >= plain) return;
        raw[start] = 1;
        for (int i = stride - 1; i >= bpp; i--) raw[start + 1 + i] = (byte)(raw[start + 1 + i] - raw[start + 1 + i - bpp]);
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head[4..]);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>Non-interlaced PNG of bit depth 8 or 16 (grey, grey-alpha, RGB, RGBA, palette of 1..8 bits).</summary>
    public static bool TryDecodePng(byte[] data, out int width, out int height, out Color[] pixels)
    {
        width = height = 0;
        pixels = Array.Empty<Color>();
        try
        {
            if (data.Length < 33 || data[0] != 0x89 || data[1] != 0x50 || data[2] != 0x4E || data[3] != 0x47) return false;
            int pos = 8;
            int bitDepth = 0, colorType = 0, interlace = 0;
            byte[]? palette = null, trns = null;
            using var idat = new MemoryStream();
            while (pos + 8 <= data.Length)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
                if (len < 0 || pos + 12 + len > data.Length) return false;
                var body = data.AsSpan(pos + 8, len);
                switch (type)
                {
                    case "IHDR":
                        width = BinaryPrimitives.ReadInt32BigEndian(body);
                        height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                        bitDepth = body[8];
                        colorType = body[9];
                        interlace = body[12];
                        break;
                    case "PLTE": palette = body.ToArray(); break;
                    case "tRNS": trns = body.ToArray(); break;
                    case "IDAT": idat.Write(body); break;
                }
                pos += 12 + len;
                if (type == "IEND") break;
            }
            if (width <= 0 || height <= 0 || width > 16384 || height > 16384 || interlace != 0) return false;
            int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
            if (channels == 0 || (colorType == 3 && palette == null)) return false;
            if (bitDepth != 8 && bitDepth != 16 && !(bitDepth < 8 && (colorType == 0 || colorType == 3))) return false;
            int bitsPerPixel = channels * bitDepth;
            int stride = (width * bitsPerPixel + 7) / 8;
            int bpp = Math.Max(1, bitsPerPixel / 8);
            var raw = new byte[(stride + 1) * height];
            idat.Position = 0;
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                int read = 0;
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) return false;
                    read += n;
                }
            }
            var prev = new byte[stride];
            var cur = new byte[stride];
            pixels = new Color[width * height];
            for (int row = 0; row < height; row++)
            {
                int o = row * (stride + 1);
                byte filter = raw[o];
                Array.Copy(raw, o + 1, cur, 0, stride);
                Unfilter(filter, cur, prev, bpp);
                int dst = (height - 1 - row) * width;
                for (int x = 0; x < width; x++) pixels[dst + x] = ReadPixel(cur, x, colorType, bitDepth, palette, trns);
                (prev, cur) = (cur, prev);
            }
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => cur[i],
            };
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static Color ReadPixel(byte[] row, int x, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        if (depth < 8)
        {
            int perByte = 8 / depth;
            int v = (row[x / perByte] >> ((perByte - 1 - x % perByte) * depth)) & ((1 << depth) - 1);
            if (colorType == 3) return PaletteColor(v, palette!, trns);
            float g = v / (float)((1 << depth) - 1);
            return new Color(g, g, g, 1);
        }
        float S(int channel)
        {
            int w = depth / 8;
            return w == 1 ? row[x * Chan(colorType) + channel] / 255f
                : ((row[(x * Chan(colorType) + channel) * 2] << 8) | row[(x * Chan(colorType) + channel) * 2 + 1]) / 65535f;
        }
        switch (colorType)
        {
            case 0: { float g = S(0); return new Color(g, g, g, 1); }
            case 2: return new Color(S(0), S(1), S(2), 1);
            case 3: return PaletteColor(row[x], palette!, trns);
            case 4: { float g = S(0); return new Color(g, g, g, S(1)); }
            default: return new Color(S(0), S(1), S(2), S(3));
        }
    }

    static int Chan(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    static Color PaletteColor(int i, byte[] palette, byte[]? trns)
    {
        if (i * 3 + 2 >= palette.Length) return Color.Black;
        float a = trns != null && i < trns.Length ? trns[i] / 255f : 1f;
        return new Color(palette[i * 3] / 255f, palette[i * 3 + 1] / 255f, palette[i * 3 + 2] / 255f, a);
    }

    // ---------------- JPEG (baseline, 4:4:4) ----------------

    static readonly byte[] zigzag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21,
        28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61,
        54, 47, 55, 62, 63,
    };

    static readonly byte[] stdLuma =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51,
        87, 80, 62, 18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120,
        101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    static readonly byte[] stdChroma =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99,
    };

    static readonly byte[] dcLumaBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    static readonly byte[] dcLumaVals = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    static readonly byte[] dcChromaBits = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    static readonly byte[] dcChromaVals = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    static readonly byte[] acLumaBits = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    static readonly byte[] acLumaVals =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14,
        0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09,
        0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28, 0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a,
        0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65,
        0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88,
        0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9,
        0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca,
        0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea,
        0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };
    static readonly byte[] acChromaBits = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    static readonly byte[] acChromaVals =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32,
        0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16,
        0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26, 0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39,
        0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64,
        0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86,
        0x87, 0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8,
        0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9,
        0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };

    readonly struct HuffTable
    {
        public readonly ushort[] Code;
        public readonly byte[] Size;

        public HuffTable(byte[] bits, byte[] vals)
        {
            Code = new ushort[256];
            Size = new byte[256];
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < bits[len - 1]; i++)
                {
                    Code[vals[k]] = (ushort)code;
                    Size[vals[k]] = (byte)len;
                    k++;
                    code++;
                }
                code <<= 1;
            }
        }
    }

    sealed class BitWriter
    {
        readonly MemoryStream s;
        int buffer, count;

        public BitWriter(MemoryStream s) => this.s = s;

        public void Write(int code, int size)
        {
            for (int i = size - 1; i >= 0; i--)
            {
                buffer = (buffer << 1) | ((code >> i) & 1);
                if (++count == 8)
                {
                    s.WriteByte((byte)buffer);
                    if (buffer == 0xFF) s.WriteByte(0);
                    buffer = 0;
                    count = 0;
                }
            }
        }

        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }
    }

    public static byte[] EncodeJpeg(Color[] pixels, int width, int height, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var qY = new byte[64];
        var qC = new byte[64];
        for (int i = 0; i < 64; i++)
        {
            qY[i] = (byte)Math.Clamp((stdLuma[i] * scale + 50) / 100, 1, 255);
            qC[i] = (byte)Math.Clamp((stdChroma[i] * scale + 50) / 100, 1, 255);
        }
        var dcY = new HuffTable(dcLumaBits, dcLumaVals);
        var acY = new HuffTable(acLumaBits, acLumaVals);
        var dcC = new HuffTable(dcChromaBits, dcChromaVals);
        var acC = new HuffTable(acChromaBits, acChromaVals);

        using var ms = new MemoryStream();
        void W(params byte[] b) => ms.Write(b);
        void W16(int v) { ms.WriteByte((byte)(v >> 8)); ms.WriteByte((byte)v); }

        W(0xFF, 0xD8);
        W(0xFF, 0xE0); W16(16); W((byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0); W16(1); W16(1); W(0, 0);
        W(0xFF, 0xDB); W16(2 + 65 * 2);
        ms.WriteByte(0); for (int i = 0; i < 64; i++) ms.WriteByte(qY[zigzag[i]]);
        ms.WriteByte(1); for (int i = 0; i < 64; i++) ms.WriteByte(qC[zigzag[i]]);
        W(0xFF, 0xC0); W16(17); ms.WriteByte(8); W16(height); W16(width); ms.WriteByte(3);
        W(1, 0x11, 0); W(2, 0x11, 1); W(3, 0x11, 1);
        void Dht(int cls, byte[] bits, byte[] vals)
        {
            W(0xFF, 0xC4); W16(2 + 1 + 16 + vals.Length); ms.WriteByte((byte)cls); ms.Write(bits); ms.Write(vals);
        }
        Dht(0x00, dcLumaBits, dcLumaVals);
        Dht(0x10, acLumaBits, acLumaVals);
        Dht(0x01, dcChromaBits, dcChromaVals);
        Dht(0x11, acChromaBits, acChromaVals);
        W(0xFF, 0xDA); W16(12); ms.WriteByte(3); W(1, 0x00); W(2, 0x11); W(3, 0x11); W(0, 63, 0);

        var bw = new BitWriter(ms);
        var by = new float[64];
        var bcb = new float[64];
        var bcr = new float[64];
        int prevY = 0, prevCb = 0, prevCr = 0;
        for (int my = 0; my < height; my += 8)
        {
            for (int mx = 0; mx < width; mx += 8)
            {
                for (int j = 0; j < 8; j++)
                {
                    int py = Math.Min(my + j, height - 1);
                    int row = (height - 1 - py) * width;
                    for (int i = 0; i < 8; i++)
                    {
                        var c = pixels[row + Math.Min(mx + i, width - 1)];
                        float r = Color32.ToByte(c.R), g = Color32.ToByte(c.G), b = Color32.ToByte(c.B);
                        by[j * 8 + i] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                        bcb[j * 8 + i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                        bcr[j * 8 + i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                    }
                }
                prevY = EncodeBlock(bw, by, qY, prevY, dcY, acY);
                prevCb = EncodeBlock(bw, bcb, qC, prevCb, dcC, acC);
                prevCr = EncodeBlock(bw, bcr, qC, prevCr, dcC, acC);
            }
        }
        bw.Flush();
        W(0xFF, 0xD9);
        return ms.ToArray();
    }

    static readonly float[] cosTable = BuildCos();

    static float[] BuildCos()
    {
        var t = new float[64];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++) t[x * 8 + u] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        return t;
    }

    static int EncodeBlock(BitWriter bw, float[] block, byte[] q, int prevDc, HuffTable dc, HuffTable ac)
    {
        Span<float> tmp = stackalloc float[64];
        Span<int> coef = stackalloc int[64];
        // Separable DCT-II: rows, then columns.
        for (int y = 0; y < 8; y++)
            for (int u = 0; u < 8; u++)
            {
                float s = 0;
                for (int x = 0; x < 8; x++) s += block[y * 8 + x] * cosTable[x * 8 + u];
                tmp[y * 8 + u] = s * (u == 0 ? 0.35355339f : 0.5f);
            }
        for (int u = 0; u < 8; u++)
            for (int v = 0; v < 8; v++)
            {
                float s = 0;
                for (int y = 0; y < 8; y++) s += tmp[y * 8 + u] * cosTable[y * 8 + v];
                s *= v == 0 ? 0.35355339f : 0.5f;
                coef[v * 8 + u] = (int)MathF.Round(s / q[v * 8 + u]);
            }
        int dcVal = coef[0];
        int diff = dcVal - prevDc;
        WriteValue(bw, diff, dc, 0, isDc: true);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int v = coef[zigzag[k]];
            if (v == 0) { run++; continue; }
            while (run > 15)
            {
                bw.Write(ac.Code[0xF0], ac.Size[0xF0]);
                run -= 16;
            }
            WriteValue(bw, v, ac, run, isDc: false);
            run = 0;
        }
        if (run > 0) bw.Write(ac.Code[0x00], ac.Size[0x00]);
        return dcVal;
    }

    static void WriteValue(BitWriter bw, int v, HuffTable t, int run, bool isDc)
    {
        int a = Math.Abs(v);
        int size = 0;
        while (a > 0) { size++; a >>= 1; }
        int sym = isDc ? size : (run << 4) | size;
        bw.Write(t.Code[sym], t.Size[sym]);
        if (size == 0) return;
        int bits = v >= 0 ? v : v + (1 << size) - 1;
        bw.Write(bits, size);
    }

    // ---------------- OpenEXR (scanline, no compression) ----------------

    public static byte[] EncodeExr(Color[] pixels, int width, int height, bool asFloat)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(20000630);
        w.Write(2);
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
            foreach (var name in new[] { "A", "B", "G", "R" })
            {
                cw.Write(System.Text.Encoding.ASCII.GetBytes(name)); cw.Write((byte)0);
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
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(8), width - 1);
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(12), height - 1);
        Attr("dataWindow", "box2i", box);
        Attr("displayWindow", "box2i", box);
        Attr("lineOrder", "lineOrder", new byte[] { 0 });
        Attr("pixelAspectRatio", "float", BitConverter.GetBytes(1f));
        Attr("screenWindowCenter", "v2f", new byte[8]);
        Attr("screenWindowWidth", "float", BitConverter.GetBytes(1f));
        w.Write((byte)0);

        int bytesPerSample = asFloat ? 4 : 2;
        int lineBytes = width * 4 * bytesPerSample;
        long tableStart = ms.Position;
        long firstLine = tableStart + 8L * height;
        for (int y = 0; y < height; y++) w.Write(firstLine + (long)y * (8 + lineBytes));
        for (int y = 0; y < height; y++)
        {
            w.Write(y);
            w.Write(lineBytes);
            int row = (height - 1 - y) * width;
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
