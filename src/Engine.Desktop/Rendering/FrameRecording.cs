using System.Numerics;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// What one frame of the renderer sent to the GPU, step by step: targets and clears, the shadow
/// pass with all its casters, every mesh, full-screen, particle and immediate draw with its
/// program, uniform values, textures and state, and the interface's draw lists. A benchmark
/// replays it with plain window-library calls as the reference the renderer is measured against.
/// </summary>
internal sealed unsafe class FrameRecording
{
    public enum StepKind { Clear, Mesh, Shadow, Fullscreen, Particles, Immediate, Copy, Ui }

    public readonly record struct Uniform(string Name, uint Type, float[] Values);

    public sealed class Step
    {
        public StepKind Kind;
        public uint Fbo;
        public int TargetWidth, TargetHeight;
        public int ViewX, ViewY, ViewWidth, ViewHeight;
        public GpuProgram? Program;
        public Uniform[] Uniforms = Array.Empty<Uniform>();
        /// <summary>Textures bound at units 0 (main), 1 (shadow map) and the cube map at 2.</summary>
        public uint Texture0, Texture1, Cube;
        public BlendMode Blend;
        public bool DepthTest, DepthWrite;
        /// <summary>The depth comparison, where a step sets its own.</summary>
        public uint DepthFunc = Gl.LEQUAL;
        public CullMode Cull;
        public Mesh? Mesh;
        public int SubMesh;
        public Matrix4x4 Model;
        public Matrix4x4[]? Instances;
        public bool ClearColor, ClearDepth;
        public Color Background;
        public Matrix4x4 LightViewProjection;
        public int ShadowSize;
        public (Mesh Mesh, int SubMesh, Matrix4x4 Model, bool TwoSided)[] Casters = Array.Empty<(Mesh, int, Matrix4x4, bool)>();
        public float[]? Data;
        public int Count;
        public uint Primitive;
        public Vector3 Right, Up;
        public uint CopyFrom, CopyTo;
        public int CopyWidth, CopyHeight;
        public UiDrawList? Ui;
        /// <summary>A draw or copy made only inside this rectangle (pixels from the bottom-left), when set.</summary>
        public (int X, int Y, int Width, int Height)? Scissor;
    }

    public readonly List<Step> Steps = new();
    /// <summary>Framebuffers drawn into (not the window's) with their size and colour texture.</summary>
    public readonly Dictionary<uint, (int Width, int Height, uint Color)> Targets = new();
    /// <summary>Depth textures the lit programs sample as the shadow map.</summary>
    public readonly HashSet<uint> ShadowTextures = new();

    /// <summary>The recording being made (the next whole frame goes into it), or null.</summary>
    internal static FrameRecording? Current;

    internal void Target(GpuTarget t)
    {
        Targets[t.DrawFbo] = (t.Width, t.Height, t.Color.Id);
        if (t.Fbo != t.DrawFbo) Targets[t.Fbo] = (t.Width, t.Height, t.Color.Id);
    }

    internal Step Begin(StepKind kind, int targetWidth, int targetHeight)
    {
        var s = new Step { Kind = kind, TargetWidth = targetWidth, TargetHeight = targetHeight };
        int v;
        Gl.GetIntegerv(Gl.FRAMEBUFFER_BINDING, &v);
        s.Fbo = (uint)v;
        int* vp = stackalloc int[4];
        Gl.GetIntegerv(Gl.VIEWPORT, vp);
        s.ViewX = vp[0]; s.ViewY = vp[1]; s.ViewWidth = vp[2]; s.ViewHeight = vp[3];
        Steps.Add(s);
        return s;
    }

    /// <summary>The program's uniform values and the textures bound now.</summary>
    internal static void Capture(Step s, GpuProgram p)
    {
        s.Program = p;
        int count;
        Gl.GetProgramiv(p.Id, Gl.ACTIVE_UNIFORMS, &count);
        var list = new List<Uniform>(count);
        byte* name = stackalloc byte[128];
        float* values = stackalloc float[16];
        for (uint i = 0; i < count; i++)
        {
            int len, size;
            uint type;
            Gl.GetActiveUniform(p.Id, i, 128, &len, &size, &type, name);
            var full = Encoding.ASCII.GetString(name, len);
            if (type is Gl.SAMPLER_2D or Gl.SAMPLER_CUBE or Gl.SAMPLER_2D_SHADOW) continue;
            var baseName = full.EndsWith("[0]", StringComparison.Ordinal) ? full[..^3] : full;
            for (int k = 0; k < size; k++)
            {
                var n = size > 1 ? $"{baseName}[{k}]" : full;
                int loc = p.Loc(n);
                if (loc < 0) continue;
                int floats = type switch { Gl.FLOAT_VEC2 => 2, Gl.FLOAT_VEC3 => 3, Gl.FLOAT_VEC4 => 4, Gl.FLOAT_MAT4 => 16, _ => 1 };
                var v = new float[floats];
                if (type == Gl.INT)
                {
                    int iv;
                    Gl.GetUniformiv(p.Id, loc, &iv);
                    v[0] = iv;
                }
                else
                {
                    Gl.GetUniformfv(p.Id, loc, values);
                    for (int j = 0; j < floats; j++) v[j] = values[j];
                }
                list.Add(new Uniform(n, type, v));
            }
        }
        s.Uniforms = list.ToArray();
        int t;
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.GetIntegerv(Gl.TEXTURE_BINDING_2D, &t);
        s.Texture0 = (uint)t;
        Gl.ActiveTexture(Gl.TEXTURE0 + 1);
        Gl.GetIntegerv(Gl.TEXTURE_BINDING_2D, &t);
        s.Texture1 = (uint)t;
        Gl.ActiveTexture(Gl.TEXTURE0 + 2);
        Gl.GetIntegerv(Gl.TEXTURE_BINDING_CUBE_MAP, &t);
        s.Cube = (uint)t;
        Gl.ActiveTexture(Gl.TEXTURE0);
    }

    internal void Ui(UiDrawList list)
    {
        var copy = new UiDrawList();
        copy.Commands.AddRange(list.Commands);
        copy.Clips.AddRange(list.Clips);
        Steps.Add(new Step { Kind = StepKind.Ui, Ui = copy });
    }
}
