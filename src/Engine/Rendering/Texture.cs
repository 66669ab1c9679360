using System.Numerics;

namespace Engine;

public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGBAHalf = 17,
    RGBAFloat = 20,
    R8 = 63,
}

public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    Default = 7,
    ARGBFloat = 11,
    RFloat = 14,
    R8 = 16,
}

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

public enum TextureDimension
{
    Tex2D = 2,
    Cube = 4,
}

/// <summary>Base of every texture: size, sampling and the backend's copy of its pixels.</summary>
public abstract class Texture : EngineObject
{
    string name = "";

    protected Texture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>The backend's object for this texture (GPU texture, target); null until first drawn.</summary>
    internal object? native;

    /// <summary>Grows with every change the backend must upload.</summary>
    internal int version = 1;

    internal override void DestroyNow(bool immediate)
    {
        base.DestroyNow(immediate);
        RenderPipeline.ReleaseNative(this);
    }

    /// <summary>Releases the GPU copy; pixels kept on the CPU side stay.</summary>
    internal void ReleaseNative() => RenderPipeline.ReleaseNative(this);
}

/// <summary>
/// A 2D texture whose pixels live on the CPU side (rows from the bottom, as the GPU stores them)
/// until <see cref="Apply"/> hands them to the backend. Textures made by the backend itself (a
/// font atlas) have no readable pixels.
/// </summary>
public sealed class Texture2D : Texture, IInstantiable
{
    Color[]? pixels;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain, bool linear = false) : base(width, height)
    {
        Format = format;
        MipChain = mipChain;
        Linear = linear;
        pixels = new Color[Width * Height];
        // A new texture reads as opaque white where nothing has been written, like an unset pixel.
        Array.Fill(pixels, new Color(1, 1, 1, 1));
    }

    /// <summary>A texture owned by the backend (no CPU pixels).</summary>
    internal Texture2D(int width, int height, object native) : base(width, height)
    {
        Format = TextureFormat.RGBA32;
        this.native = native;
        pixels = null;
    }

    public TextureFormat Format { get; private set; }
    public bool MipChain { get; }
    public bool Linear { get; }

    /// <summary>Whether the pixels can be read and written on the CPU side.</summary>
    public bool IsReadable => pixels != null;

    public bool HasAlpha => Format is TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.RGBAFloat or TextureFormat.RGBAHalf or TextureFormat.Alpha8;

    public bool IsFloat => Format is TextureFormat.RGBAFloat or TextureFormat.RGBAHalf;

    internal Color[] PixelsForUpload => pixels ?? Array.Empty<Color>();

    static Texture2D? white, black;

    /// <summary>A shared 4×4 opaque white texture.</summary>
    public static Texture2D WhiteTexture => white ??= Solid(Color.White, "White");

    /// <summary>A shared 4×4 opaque black texture.</summary>
    public static Texture2D BlackTexture => black ??= Solid(Color.Black, "Black");

    static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { Name = name };
        Array.Fill(t.pixels!, c);
        t.Apply();
        return t;
    }

    Color[] Readable => pixels ?? throw new InvalidOperationException($"texture '{Name}' is not readable");

    public Color GetPixel(int x, int y)
    {
        var p = Readable;
        x = WrapMode == TextureWrapMode.Repeat ? Mod(x, Width) : Math.Clamp(x, 0, Width - 1);
        y = WrapMode == TextureWrapMode.Repeat ? Mod(y, Height) : Math.Clamp(y, 0, Height - 1);
        return p[y * Width + x];
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>Bilinear sample at normalised coordinates (0,0 bottom-left).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var p = Readable;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        p[y * Width + x] = Store(color);
    }

    /// <summary>All pixels, rows from the bottom (a copy).</summary>
    public Color[] GetPixels() => (Color[])Readable.Clone();

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        var p = Readable;
        CheckBlock(x, y, blockWidth, blockHeight);
        var r = new Color[blockWidth * blockHeight];
        for (int j = 0; j < blockHeight; j++) Array.Copy(p, (y + j) * Width + x, r, j * blockWidth, blockWidth);
        return r;
    }

    public void SetPixels(Color[] colors)
    {
        var p = Readable;
        if (colors.Length != p.Length) throw new ArgumentException($"expected {p.Length} pixels, got {colors.Length}", nameof(colors));
        for (int i = 0; i < p.Length; i++) p[i] = Store(colors[i]);
    }

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        var p = Readable;
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight) throw new ArgumentException("too few pixels", nameof(colors));
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++) p[(y + j) * Width + x + i] = Store(colors[j * blockWidth + i]);
    }

    public Color32[] GetPixels32()
    {
        var p = Readable;
        var r = new Color32[p.Length];
        for (int i = 0; i < p.Length; i++) r[i] = p[i];
        return r;
    }

    public void SetPixels32(Color32[] colors)
    {
        var p = Readable;
        if (colors.Length != p.Length) throw new ArgumentException($"expected {p.Length} pixels, got {colors.Length}", nameof(colors));
        for (int i = 0; i < p.Length; i++) p[i] = Store(colors[i]);
    }

    void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x}, {y}, {w}, {h}) outside {Width}×{Height}");
    }

    /// <summary>Values as the format keeps them: 8-bit formats clamp to 0..1 and lose precision.</summary>
    Color Store(Color c)
    {
        switch (Format)
        {
            case TextureFormat.RGBAFloat:
            case TextureFormat.RGBAHalf:
                return c;
            case TextureFormat.RGB24:
                return new Color(Q(c.R), Q(c.G), Q(c.B), 1f);
            case TextureFormat.Alpha8:
                return new Color(1, 1, 1, Q(c.A));
            case TextureFormat.R8:
                return new Color(Q(c.R), 0, 0, 1f);
            default:
                return new Color(Q(c.R), Q(c.G), Q(c.B), Q(c.A));
        }
    }

    static float Q(float v) => Color32.ToByte(v) / 255f;

    /// <summary>Hands the CPU pixels to the backend (they are uploaded before the next draw).</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        version++;
        if (makeNoLongerReadable)
        {
            RenderPipeline.UploadNow(this);
            pixels = null;
        }
    }

    /// <summary>Changes size and format; the pixels become opaque white.</summary>
    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap = false)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Format = format;
        pixels = new Color[Width * Height];
        Array.Fill(pixels, Color.White);
        version++;
        return true;
    }

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, Format);

    /// <summary>
    /// Copies a block of the active render target (<see cref="RenderTexture.Active"/>, the screen when
    /// none) into this texture at (destX, destY). Positions are in pixels from the bottom-left.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var p = Readable;
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        w = Math.Min(w, Width - destX);
        h = Math.Min(h, Height - destY);
        if (w <= 0 || h <= 0 || destX < 0 || destY < 0) return;
        // Read-backs repeat (a light estimate reads the camera image every few frames): the scratch
        // buffer is pooled rather than made anew each time.
        var buffer = System.Buffers.ArrayPool<Color>.Shared.Rent(w * h);
        try
        {
            var span = buffer.AsSpan(0, w * h);
            if (!RenderPipeline.ReadPixels(RenderTexture.Active, sx, sy, w, h, span))
                span.Fill(Color.Clear);
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) p[(destY + j) * Width + destX + i] = Store(span[j * w + i]);
        }
        finally
        {
            System.Buffers.ArrayPool<Color>.Shared.Return(buffer);
        }
    }

    /// <summary>Decodes a PNG or JPEG into this texture (resized to the image); false when the bytes are not a readable image.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (!ImageCodecs.TryDecode(data, out int w, out int h, out var decoded)) return false;
        Width = w;
        Height = h;
        if (Format is not (TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.RGB24)) Format = TextureFormat.RGBA32;
        pixels = decoded;
        Apply(true, markNonReadable);
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodecs.EncodePng(Readable, Width, Height, HasAlpha && Format != TextureFormat.RGB24);

    public byte[] EncodeToJPG(int quality = 75) => ImageCodecs.EncodeJpeg(Readable, Width, Height, quality);

    public byte[] EncodeToEXR(EXRFlags flags = EXRFlags.None) =>
        ImageCodecs.EncodeExr(Readable, Width, Height, (flags & EXRFlags.OutputAsFloat) != 0);

    public EngineObject CloneAsset()
    {
        var t = pixels == null ? new Texture2D(Width, Height, TextureFormat.RGBA32, MipChain) : new Texture2D(Width, Height, Format, MipChain, Linear);
        if (pixels != null) Array.Copy(pixels, t.pixels!, pixels.Length);
        t.Name = Name;
        t.FilterMode = FilterMode;
        t.WrapMode = WrapMode;
        t.Apply();
        return t;
    }
}

[Flags]
public enum EXRFlags
{
    None = 0,
    /// <summary>32-bit float channels instead of 16-bit half floats.</summary>
    OutputAsFloat = 1,
}

/// <summary>
/// A texture the GPU draws into: a camera's target, a blit's destination. Its pixels live only
/// on the GPU; read them with <see cref="Texture2D.ReadPixels"/> while it is <see cref="Active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    bool created;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default) : base(width, height)
    {
        Depth = depth;
        Format = format == RenderTextureFormat.Default ? RenderTextureFormat.ARGB32 : format;
        WrapMode = TextureWrapMode.Clamp;
    }

    public RenderTexture(RenderTexture other) : this(other.Width, other.Height, other.Depth, other.Format)
    {
        AntiAliasing = other.AntiAliasing;
        Dimension = other.Dimension;
    }

    /// <summary>Bits of the depth buffer: 0 (none), 16, 24 or 32.</summary>
    public int Depth { get; set; }

    public RenderTextureFormat Format { get; set; }

    public TextureDimension Dimension { get; set; } = TextureDimension.Tex2D;

    /// <summary>Samples per pixel (1 = none); the backend resolves before anyone reads it.</summary>
    public int AntiAliasing { get; set; } = 1;

    public bool IsFloat => Format is RenderTextureFormat.ARGBFloat or RenderTextureFormat.ARGBHalf or RenderTextureFormat.RFloat;

    public new int Width
    {
        get => base.Width;
        set { if (base.Width != value) { base.Width = Math.Max(1, value); Resized(); } }
    }

    public new int Height
    {
        get => base.Height;
        set { if (base.Height != value) { base.Height = Math.Max(1, value); Resized(); } }
    }

    void Resized()
    {
        if (created) ReleaseNative();
        version++;
    }

    /// <summary>The target that draws and reads use when none is given; null is the screen.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>Makes the GPU copy now (drawing into it also does).</summary>
    public bool Create()
    {
        created = true;
        RenderPipeline.CreateNative(this);
        return true;
    }

    public bool IsCreated() => created;

    /// <summary>Frees the GPU copy; the texture can be created again.</summary>
    public void Release()
    {
        created = false;
        ReleaseNative();
        if (Active == this) Active = null;
    }

    internal void MarkCreated() => created = true;

    public void DiscardContents() { }

    static readonly List<RenderTexture> temporaryPool = new();

    /// <summary>A render texture from the pool of temporaries; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (format == RenderTextureFormat.Default) format = RenderTextureFormat.ARGB32;
        for (int i = 0; i < temporaryPool.Count; i++)
        {
            var t = temporaryPool[i];
            if (t.Width == width && t.Height == height && t.Depth == depth && t.Format == format)
            {
                temporaryPool.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depth, format) { Name = "TempBuffer" };
    }

    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture == null || !texture.IsAlive) return;
        if (temporaryPool.Count >= 16) { texture.Release(); return; }
        temporaryPool.Add(texture);
    }

    internal static void ResetStatics()
    {
        Active = null;
        temporaryPool.Clear();
    }
}

public enum CubemapFace
{
    PositiveX = 0,
    NegativeX = 1,
    PositiveY = 2,
    NegativeY = 3,
    PositiveZ = 4,
    NegativeZ = 5,
}

/// <summary>Six square faces sampled by direction: skyboxes and reflection probes.</summary>
public sealed class Cubemap : Texture, IInstantiable
{
    readonly Color[][] faces = new Color[6][];

    public Cubemap(int size, TextureFormat format, bool mipChain) : base(size, size)
    {
        Format = format;
        MipChain = mipChain;
        for (int i = 0; i < 6; i++)
        {
            faces[i] = new Color[size * size];
            Array.Fill(faces[i], Color.White);
        }
        WrapMode = TextureWrapMode.Clamp;
    }

    public TextureFormat Format { get; }
    public bool MipChain { get; }

    internal Color[] FaceForUpload(int face) => faces[face];

    public Color GetPixel(CubemapFace face, int x, int y) =>
        faces[(int)face][Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(CubemapFace face, int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        faces[(int)face][y * Width + x] = color;
    }

    public Color[] GetPixels(CubemapFace face) => (Color[])faces[(int)face].Clone();

    public void SetPixels(Color[] colors, CubemapFace face)
    {
        var f = faces[(int)face];
        if (colors.Length != f.Length) throw new ArgumentException($"expected {f.Length} pixels, got {colors.Length}", nameof(colors));
        Array.Copy(colors, f, f.Length);
    }

    public void Apply(bool updateMipmaps = true) => version++;

    /// <summary>The colour seen in a direction (engine space), nearest texel.</summary>
    public Color Sample(Vector3 dir)
    {
        var a = Vector3.Abs(dir);
        CubemapFace face;
        float u, v, m;
        if (a.X >= a.Y && a.X >= a.Z)
        {
            m = a.X;
            face = dir.X > 0 ? CubemapFace.PositiveX : CubemapFace.NegativeX;
            u = dir.X > 0 ? -dir.Z : dir.Z;
            v = dir.Y;
        }
        else if (a.Y >= a.Z)
        {
            m = a.Y;
            face = dir.Y > 0 ? CubemapFace.PositiveY : CubemapFace.NegativeY;
            u = dir.X;
            v = dir.Y > 0 ? -dir.Z : dir.Z;
        }
        else
        {
            m = a.Z;
            face = dir.Z > 0 ? CubemapFace.PositiveZ : CubemapFace.NegativeZ;
            u = dir.Z > 0 ? dir.X : -dir.X;
            v = dir.Y;
        }
        if (m < 1e-12f) return GetPixel(CubemapFace.PositiveZ, Width / 2, Height / 2);
        int x = (int)((u / m * 0.5f + 0.5f) * (Width - 1) + 0.5f);
        int y = (int)((v / m * 0.5f + 0.5f) * (Height - 1) + 0.5f);
        return GetPixel(face, x, y);
    }

    public EngineObject CloneAsset()
    {
        var c = new Cubemap(Width, Format, MipChain) { Name = Name };
        for (int i = 0; i < 6; i++) Array.Copy(faces[i], c.faces[i], faces[i].Length);
        c.Apply();
        return c;
    }
}
