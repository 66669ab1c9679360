using System.Numerics;

namespace Engine;

/// <summary>How the renderer shades a surface; chosen by the shader's name.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the lights, the ambient light and reflection probes; receives shadows.</summary>
    Lit = 0,
    /// <summary>Colour × texture × vertex colour, no lighting.</summary>
    Unlit = 1,
    /// <summary>Camera-facing particle quads (colour × texture × particle colour).</summary>
    Particle = 2,
    /// <summary>The background behind everything: a cube map ("_Tex") or a vertical gradient.</summary>
    Skybox = 3,
    /// <summary>Glyph quads from a font atlas (the atlas's alpha is the coverage).</summary>
    Text = 4,
    /// <summary>A camera image in luma/chroma turned to colour by the rows "_a", "_b", "_c".</summary>
    CameraFeed = 5,
    /// <summary>Invisible except where shadows fall: darkens what is behind it by the shadow.</summary>
    ShadowCatcher = 6,
    /// <summary>A bar filled up to "_MainProgress" (0..1 along u) in "_Color", the rest in "_BackColor".</summary>
    ProgressBar = 7,
    /// <summary>Line and trail ribbons that turn to face the camera.</summary>
    Ribbon = 8,
    /// <summary>
    /// Drawn by a program of its own (<see cref="Shader.Program"/>), written against the unlit
    /// program's inputs and uniforms; a program that does not build draws as <see cref="Unlit"/>.
    /// </summary>
    Program = 9,
}

/// <summary>
/// GLSL of a content-defined program: the bodies after the renderer's own preamble. The vertex body
/// sees the attributes <c>a_pos</c>, <c>a_normal</c>, <c>a_uv</c>, <c>a_color</c>, the uniforms
/// <c>u_viewProj</c> and <c>u_model</c> and <c>modelMatrix()</c>; the fragment body declares what it
/// reads of the material (<c>u_mainTex</c>, <c>u_color</c>, <c>u_tint</c>, <c>u_mainST</c>, and the
/// camera's <c>u_viewProj</c>) and writes <c>o_color</c>. A <c>float</c> or <c>vec4</c> uniform named
/// exactly as a material property (such as <c>_Strength</c>) receives the material's value.
/// </summary>
public sealed record ShaderProgramSource(string Vertex, string Fragment);

public enum BlendMode
{
    Opaque = 0,
    Alpha = 1,
    Additive = 2,
    Premultiplied = 3,
    Multiply = 4,
}

public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

/// <summary>Render queue values: lower draws first; above 2500 counts as transparent (sorted back to front).</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// A named way of drawing. <see cref="Find"/> knows the usual built-in names and answers any
/// other name with a shader guessed from it (transparent, unlit, particle, sprite, skybox, lit),
/// logging the guess once, so content that names a shader this engine lacks still draws.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    static readonly List<string> propertyNames = new();

    string name;

    public Shader(string name, ShaderKind kind, BlendMode blend = BlendMode.Opaque, int renderQueue = -1)
    {
        this.name = name;
        Kind = kind;
        Blend = blend;
        RenderQueue = renderQueue >= 0 ? renderQueue : blend == BlendMode.Opaque ? Engine.RenderQueue.Geometry : Engine.RenderQueue.Transparent;
        ZWrite = blend == BlendMode.Opaque;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public ShaderKind Kind { get; }

    /// <summary>The program of a <see cref="ShaderKind.Program"/> shader; none for the others.</summary>
    public ShaderProgramSource? Program { get; private init; }
    public BlendMode Blend { get; set; }
    public int RenderQueue { get; set; }
    public bool ZWrite { get; set; }
    /// <summary>Whether it tests against the depth buffer (off for overlays).</summary>
    public bool ZTest { get; set; } = true;
    public CullMode Cull { get; set; } = CullMode.Back;
    public bool IsSupported => true;

    /// <summary>The shader with this name; an unknown name gets a shader guessed from its words.</summary>
    public static Shader Find(string name)
    {
        EnsureBuiltIns();
        if (string.IsNullOrEmpty(name)) return byName["Standard"];
        if (byName.TryGetValue(name, out var s)) return s;
        s = Guess(name);
        Log.Warning($"[Shader::Find] no shader named '{name}', drawing it as '{s.Kind}' ({s.Blend})");
        byName[name] = s;
        return s;
    }

    /// <summary>Registers a shader under its name (content adds the game's own shaders this way).</summary>
    public static Shader Define(string name, ShaderKind kind, BlendMode blend = BlendMode.Opaque, int renderQueue = -1)
    {
        EnsureBuiltIns();
        var s = new Shader(name, kind, blend, renderQueue);
        byName[name] = s;
        return s;
    }

    /// <summary>Registers a shader drawn by its own GLSL program (see <see cref="ShaderProgramSource"/>).</summary>
    public static Shader DefineProgram(string name, ShaderProgramSource program, BlendMode blend = BlendMode.Opaque, int renderQueue = -1)
    {
        ArgumentNullException.ThrowIfNull(program);
        EnsureBuiltIns();
        var s = new Shader(name, ShaderKind.Program, blend, renderQueue) { Program = program };
        byName[name] = s;
        return s;
    }

    /// <summary>
    /// Registers a shader whose program is the pair of GLSL files "<paramref name="resourcePath"/>.vert"
    /// and ".frag" of the game's data; null, with the reason logged, when either file is missing.
    /// </summary>
    public static Shader? LoadProgram(string name, string resourcePath, BlendMode blend = BlendMode.Opaque, int renderQueue = -1)
    {
        var vertex = Resources.LoadText(resourcePath + ".vert");
        var fragment = Resources.LoadText(resourcePath + ".frag");
        if (vertex == null || fragment == null)
        {
            Log.Error($"The shader '{name}' has no program: '{resourcePath}.vert' or '.frag' is missing from the data.");
            return null;
        }
        return DefineProgram(name, new ShaderProgramSource(vertex, fragment), blend, renderQueue);
    }

    static Shader Guess(string name)
    {
        var n = name.ToLowerInvariant();
        BlendMode blend = n.Contains("additive") ? BlendMode.Additive
            : n.Contains("multiply") ? BlendMode.Multiply
            : n.Contains("transparent") || n.Contains("alpha") || n.Contains("fade") ? BlendMode.Alpha
            : BlendMode.Opaque;
        ShaderKind kind = n.Contains("skybox") ? ShaderKind.Skybox
            : n.Contains("particle") ? ShaderKind.Particle
            : n.Contains("sprite") || n.Contains("ui/") || n.Contains("unlit") || n.Contains("gui") ? ShaderKind.Unlit
            : n.Contains("text") || n.Contains("font") ? ShaderKind.Text
            : ShaderKind.Lit;
        if (kind is ShaderKind.Particle or ShaderKind.Text && blend == BlendMode.Opaque) blend = BlendMode.Alpha;
        if (n.Contains("sprite") && blend == BlendMode.Opaque) blend = BlendMode.Alpha;
        if (kind == ShaderKind.Skybox) return new Shader(name, kind, BlendMode.Opaque, Engine.RenderQueue.Background) { ZWrite = false, Cull = CullMode.Off };
        var s = new Shader(name, kind, blend);
        if (kind is ShaderKind.Particle or ShaderKind.Text or ShaderKind.Unlit && blend != BlendMode.Opaque) s.Cull = CullMode.Off;
        return s;
    }

    static bool builtIns;

    static void EnsureBuiltIns()
    {
        if (builtIns) return;
        builtIns = true;
        void Add(string n, ShaderKind k, BlendMode b, int q = -1, CullMode cull = CullMode.Back, bool? zwrite = null, bool ztest = true)
        {
            var s = new Shader(n, k, b, q) { Cull = cull, ZTest = ztest };
            if (zwrite.HasValue) s.ZWrite = zwrite.Value;
            byName[n] = s;
        }
        foreach (var n in new[] { "Standard", "Diffuse", "Legacy Shaders/Diffuse", "Mobile/Diffuse", "Standard (Specular setup)", "Legacy Shaders/Specular", "Bumped Diffuse", "VertexLit", "Mobile/VertexLit" })
            Add(n, ShaderKind.Lit, BlendMode.Opaque);
        foreach (var n in new[] { "Transparent/Diffuse", "Legacy Shaders/Transparent/Diffuse", "Transparent/VertexLit", "Standard (Transparent)" })
            Add(n, ShaderKind.Lit, BlendMode.Alpha);
        Add("Legacy Shaders/Transparent/Cutout/Diffuse", ShaderKind.Lit, BlendMode.Opaque, Engine.RenderQueue.AlphaTest);
        Add("Unlit/Color", ShaderKind.Unlit, BlendMode.Opaque);
        Add("Unlit/Texture", ShaderKind.Unlit, BlendMode.Opaque);
        Add("Unlit/Transparent Cutout", ShaderKind.Unlit, BlendMode.Opaque, Engine.RenderQueue.AlphaTest);
        Add("Unlit/Transparent", ShaderKind.Unlit, BlendMode.Alpha);
        Add("Sprites/Default", ShaderKind.Unlit, BlendMode.Alpha, cull: CullMode.Off);
        Add("UI/Default", ShaderKind.Unlit, BlendMode.Alpha, cull: CullMode.Off);
        Add("Hidden/Internal-Colored", ShaderKind.Unlit, BlendMode.Alpha, cull: CullMode.Off);
        Add("GUI/Text Shader", ShaderKind.Text, BlendMode.Alpha, cull: CullMode.Off);
        Add("Particles/Standard Unlit", ShaderKind.Particle, BlendMode.Alpha, cull: CullMode.Off);
        Add("Particles/Alpha Blended", ShaderKind.Particle, BlendMode.Alpha, cull: CullMode.Off);
        Add("Legacy Shaders/Particles/Alpha Blended", ShaderKind.Particle, BlendMode.Alpha, cull: CullMode.Off);
        Add("Particles/Additive", ShaderKind.Particle, BlendMode.Additive, cull: CullMode.Off);
        Add("Legacy Shaders/Particles/Additive", ShaderKind.Particle, BlendMode.Additive, cull: CullMode.Off);
        Add("Particles/Multiply", ShaderKind.Particle, BlendMode.Multiply, cull: CullMode.Off);
        Add("Skybox/Cubemap", ShaderKind.Skybox, BlendMode.Opaque, Engine.RenderQueue.Background, CullMode.Off, false);
        Add("Skybox/Procedural", ShaderKind.Skybox, BlendMode.Opaque, Engine.RenderQueue.Background, CullMode.Off, false);
        Add("Skybox/Gradient", ShaderKind.Skybox, BlendMode.Opaque, Engine.RenderQueue.Background, CullMode.Off, false);
        Add("Custom/CameraFeed", ShaderKind.CameraFeed, BlendMode.Opaque, Engine.RenderQueue.Background, CullMode.Off, false);
        // After the skybox (which fills wherever no depth was written), before ordinary transparents.
        Add("Custom/ShadowCatcher", ShaderKind.ShadowCatcher, BlendMode.Multiply, Engine.RenderQueue.GeometryLast + 1, zwrite: false);
        Add("Custom/ProgressBar", ShaderKind.ProgressBar, BlendMode.Alpha);
        Add("Custom/Line", ShaderKind.Ribbon, BlendMode.Alpha, cull: CullMode.Off);
        Add("Custom/LineAdditive", ShaderKind.Ribbon, BlendMode.Additive, cull: CullMode.Off);
    }

    // ---- property ids ----

    /// <summary>A stable number for a property name, for the fast overloads of materials and property blocks.</summary>
    public static int PropertyToID(string name)
    {
        if (propertyIds.TryGetValue(name, out int id)) return id;
        id = propertyNames.Count + 1;
        propertyNames.Add(name);
        propertyIds[name] = id;
        return id;
    }

    internal static string PropertyName(int id) => id > 0 && id <= propertyNames.Count ? propertyNames[id - 1] : "";

    /// <summary>
    /// Has the window's renderer compile and link every program it draws with and draw once with
    /// each, in each blend mode, off screen: the driver's first-use compiling is done here rather
    /// than in the first frame that needs it. The window does this itself when it opens; a start-up
    /// may call it again, for example after a new window. Without a window it does nothing.
    /// </summary>
    public static void WarmupAllShaders() => RenderPipeline.Backend?.WarmUp();

    // ---- global values (seen by every material that does not set its own) ----

    internal static readonly PropertyStore globals = new();

    public static void SetGlobalFloat(string name, float value) => globals.SetVector(PropertyToID(name), new Vector4(value, 0, 0, 0), PropertyKind.Float);
    public static void SetGlobalColor(string name, Color value) => globals.SetVector(PropertyToID(name), value.ToVector4(), PropertyKind.Color);
    public static void SetGlobalVector(string name, Vector4 value) => globals.SetVector(PropertyToID(name), value, PropertyKind.Vector);
    public static void SetGlobalTexture(string name, Texture? value) => globals.SetTexture(PropertyToID(name), value);
    public static float GetGlobalFloat(string name) => globals.TryGet(PropertyToID(name), out var v) ? v.X : 0f;
    public static Vector4 GetGlobalVector(string name) => globals.TryGet(PropertyToID(name), out var v) ? v : Vector4.Zero;
}

/// <summary>
/// A warm-up list of shaders. Every program of the renderer serves all shaders, so warming the
/// list warms them all (<see cref="Shader.WarmupAllShaders"/>).
/// </summary>
public sealed class ShaderVariantCollection
{
    public bool IsWarmedUp { get; private set; }

    public void WarmUp()
    {
        Shader.WarmupAllShaders();
        IsWarmedUp = true;
    }
}

/// <summary>Ids of the properties the renderer itself reads.</summary>
internal static class ShaderIds
{
    public static readonly int Color = Shader.PropertyToID("_Color");
    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
    public static readonly int MainTexST = Shader.PropertyToID("_MainTex_ST");
    public static readonly int EmissionColor = Shader.PropertyToID("_EmissionColor");
    public static readonly int EmissionAdd = Shader.PropertyToID("_EmissionAdd");
    public static readonly int MainProgress = Shader.PropertyToID("_MainProgress");
    public static readonly int BackColor = Shader.PropertyToID("_BackColor");
    public static readonly int Cutoff = Shader.PropertyToID("_Cutoff");
    public static readonly int Glossiness = Shader.PropertyToID("_Glossiness");
    public static readonly int Metallic = Shader.PropertyToID("_Metallic");
    public static readonly int Tex = Shader.PropertyToID("_Tex");
    public static readonly int Tint = Shader.PropertyToID("_Tint");
    public static readonly int Exposure = Shader.PropertyToID("_Exposure");
    public static readonly int Rotation = Shader.PropertyToID("_Rotation");
    public static readonly int SkyColor = Shader.PropertyToID("_SkyColor");
    public static readonly int HorizonColor = Shader.PropertyToID("_HorizonColor");
    public static readonly int GroundColor = Shader.PropertyToID("_GroundColor");
    public static readonly int RowA = Shader.PropertyToID("_a");
    public static readonly int RowB = Shader.PropertyToID("_b");
    public static readonly int RowC = Shader.PropertyToID("_c");
    public static readonly int ShadowStrength = Shader.PropertyToID("_ShadowStrength");
    public static readonly int TintColor = Shader.PropertyToID("_TintColor");
}
