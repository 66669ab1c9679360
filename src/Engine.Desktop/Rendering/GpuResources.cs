using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>A linked shader program with the uniform locations the renderer sets.</summary>
internal sealed unsafe class GpuProgram
{
    public readonly uint Id;
    public readonly string Name;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    /// <summary>The camera whose values were last set on it.</summary>
    public int CameraSerial = -1;
    /// <summary>One of the unlit programs (also what a content shader that did not build draws with).</summary>
    public bool IsUnlit;
    /// <summary>One of the lit programs (material lighting values).</summary>
    public bool IsLit;
    /// <summary>Takes the camera's lighting values (lit programs and the shadow catcher).</summary>
    public bool TakesLighting;
    /// <summary>Grades its colour by the camera's grading.</summary>
    public bool Graded;

    // Locations of the per-draw uniforms, looked up once.
    public int LColor = -2, LTint, LMainST, LCutoff, LMode, LEmission, LEmissionAdd, LGloss, LReceive, LReflOn, LReflIntensity;
    public int LModel, LInstanced, LProgress, LBackColor, LRowA, LRowB, LRowC, LCatcher;

    // The material values set last: a draw with the same ones only sets its matrix.
    public Material? LastMaterial;
    public int LastMaterialVersion, LastPropsVersion, LastSerial = -1, LastMode = -1;
    public MaterialPropertyBlock? LastProps;
    public Color LastTint;
    public Texture? LastTexture, LastProbe;
    public bool LastReceive;
    public int LastInstanced = -1;

    public void ResolveDrawLocations()
    {
        if (LColor != -2) return;
        LColor = Loc("u_color"); LTint = Loc("u_tint"); LMainST = Loc("u_mainST"); LCutoff = Loc("u_cutoff"); LMode = Loc("u_mode");
        LEmission = Loc("u_emission"); LEmissionAdd = Loc("u_emissionAdd"); LGloss = Loc("u_gloss"); LReceive = Loc("u_receive");
        LReflOn = Loc("u_reflOn"); LReflIntensity = Loc("u_reflIntensity"); LModel = Loc("u_model"); LInstanced = Loc("u_instanced");
        LProgress = Loc("u_progress"); LBackColor = Loc("u_backColor"); LRowA = Loc("u_rowA"); LRowB = Loc("u_rowB"); LRowC = Loc("u_rowC");
        LCatcher = Loc("u_catcherStrength");
    }

    /// <summary>Forgets the values set last (another pass may have changed the GL state behind them).</summary>
    public void ForgetDrawState()
    {
        LastMaterial = null;
        LastProps = null;
        LastTexture = LastProbe = null;
        LastSerial = -1;
        LastInstanced = -1;
    }

    /// <summary>The sources it was built from (a frame's recording builds the same program elsewhere).</summary>
    public readonly string VertexSource, FragmentSource;

    public GpuProgram(string name, string vertex, string fragment)
    {
        Name = name;
        VertexSource = vertex;
        FragmentSource = fragment;
        uint vs = Compile(Gl.VERTEX_SHADER, vertex);
        uint fs = Compile(Gl.FRAGMENT_SHADER, fragment);
        Id = Gl.CreateProgram();
        Gl.AttachShader(Id, vs);
        Gl.AttachShader(Id, fs);
        Gl.LinkProgram(Id);
        int ok;
        Gl.GetProgramiv(Id, Gl.LINK_STATUS, &ok);
        if (ok == 0) throw new InvalidOperationException($"shader program '{name}' did not link: {ProgramLog(Id)}");
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
    }

    uint Compile(uint type, string source)
    {
        uint s = Gl.CreateShader(type);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            byte* ptr = p;
            int len = bytes.Length;
            Gl.ShaderSource(s, 1, &ptr, &len);
        }
        Gl.CompileShader(s);
        int ok;
        Gl.GetShaderiv(s, Gl.COMPILE_STATUS, &ok);
        if (ok == 0) throw new InvalidOperationException($"shader '{Name}' ({(type == Gl.VERTEX_SHADER ? "vertex" : "fragment")}) did not compile: {ShaderLog(s)}");
        return s;
    }

    static string ShaderLog(uint s)
    {
        var buf = new byte[4096];
        int n;
        fixed (byte* p = buf) Gl.GetShaderInfoLog(s, buf.Length, &n, p);
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, n));
    }

    static string ProgramLog(uint s)
    {
        var buf = new byte[4096];
        int n;
        fixed (byte* p = buf) Gl.GetProgramInfoLog(s, buf.Length, &n, p);
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, n));
    }

    /// <summary>A uniform's location, looked up once (−1 when the program does not use it).</summary>
    public int Loc(string name)
    {
        if (locations.TryGetValue(name, out int l)) return l;
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) l = Gl.GetUniformLocation(Id, p);
        locations[name] = l;
        return l;
    }

    public static void Set(int loc, float v) { if (loc >= 0) Gl.Uniform1f(loc, v); }
    public static void Set(int loc, int v) { if (loc >= 0) Gl.Uniform1i(loc, v); }
    public static void Set(int loc, Vector2 v) { if (loc >= 0) Gl.Uniform2f(loc, v.X, v.Y); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Gl.Uniform3f(loc, v.X, v.Y, v.Z); }
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Gl.Uniform4f(loc, v.X, v.Y, v.Z, v.W); }
    public static void Set(int loc, Color c) { if (loc >= 0) Gl.Uniform4f(loc, c.R, c.G, c.B, c.A); }
    public static void SetRgb(int loc, Color c) { if (loc >= 0) Gl.Uniform3f(loc, c.R, c.G, c.B); }

    public static void Set(int loc, in Matrix4x4 m)
    {
        if (loc < 0) return;
        var copy = m;
        Gl.UniformMatrix4fv(loc, 1, 0, (float*)&copy);
    }
}

/// <summary>A GPU texture: made from a texture's pixels, or a target's colour buffer, or borrowed from the window library.</summary>
internal sealed class GpuTexture
{
    /// <summary>The GL context it was made in (<see cref="DesktopRenderer"/>'s serial); another context's objects are made again.</summary>
    public int Context;
    public uint Id;
    public uint Target = Gl.TEXTURE_2D;
    public int Width, Height;
    public int Version = -1;
    public bool Owned = true;
    public FilterMode Filter = (FilterMode)(-1);
    public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    public bool Mipmaps;
}

/// <summary>A mesh's vertex and index buffers with the layout of the renderer's programs.</summary>
internal sealed class GpuMesh
{
    public int Context;
    public uint Vao, Vbo, Ibo;
    public int Version = -1;
    public int VertexCapacity, IndexCapacity;
    public int[] SubOffsets = new int[1];
    public int[] SubCounts = new int[1];
}

/// <summary>A framebuffer to draw into: a render texture's or one of the renderer's own.</summary>
internal sealed class GpuTarget
{
    public int Context;
    public uint Fbo;
    public GpuTexture Color = new();
    public uint DepthRb;
    /// <summary>With multisampling: the framebuffer that is drawn into, resolved into <see cref="Fbo"/> when read.</summary>
    public uint MsFbo, MsColorRb, MsDepthRb;
    public int Samples = 1;
    public int Width, Height;
    public uint InternalFormat;
    public int Depth;
    public bool Dirty;
    /// <summary>A kept picture's copy with its edges smoothed, as the frame's smoothing would show it where nothing covers it.</summary>
    public GpuTarget? Smoothed;

    public uint DrawFbo => Samples > 1 ? MsFbo : Fbo;
}

/// <summary>The interleaved vertex of the renderer: position, normal, UV, colour (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public uint Color;
    public const int Size = 36;
}
