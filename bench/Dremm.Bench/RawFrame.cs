/*
 * Replays a recorded engine frame with Raylib and a few direct GL calls. The constructor copies
 * the targets and prepares the meshes, shaders and shadow map the steps need, so that the first
 * Frame does not pay for them. Frame then walks the steps in recorded order, since later steps
 * read targets that earlier ones drew, and Finish restores the default state and presents. Cached
 * framebuffer, viewport and uniform values save repeated calls, so code that changes these behind
 * the cache must invalidate it. All of it needs the thread and GL context that own the engine's
 * textures.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using BlendMode = Engine.BlendMode;
using Material = Raylib_cs.Material;
using Mesh = Engine.Mesh;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Dremm.Bench;

/// <summary>
/// The raw reference of a whole frame: one frame of the engine's renderer recorded (targets,
/// clears, the shadow pass with every caster, each mesh with its program, uniform values,
/// textures and state, the full-screen passes, particles, immediate shapes and the interface's
/// quads) and drawn again with plain Raylib calls, as a hand-written Raylib program would draw
/// the same picture: the same meshes uploaded as Raylib meshes, the same GLSL under Raylib's
/// attribute names, Raylib render textures for the targets, the shadow map drawn afresh every
/// frame, the interface painted from its recorded lists. Nothing of the engine runs in it.
/// RAW_FRAME_STEPS=1 lists the recorded steps (and, with a screenshot, writes each target's picture);
/// RAW_FRAME_STEPS=time prints the costliest steps, each waited for.
/// </summary>
sealed unsafe class RawFrame : IDisposable
{
    readonly FrameRecording rec;
    /// <summary>
    /// Keyed by sub-mesh too, because a Raylib mesh holds a single triangle list.
    /// </summary>
    readonly Dictionary<(Mesh, int), Raylib_cs.Mesh> meshes = new();
    /// <summary>
    /// A program drawn both ways gets two shaders, since the model matrix location is a vertex
    /// attribute in the instanced one and a uniform in the other.
    /// </summary>
    readonly Dictionary<(object, bool), Shader> shaders = new();
    readonly Dictionary<uint, Dictionary<string, int>> locations = new();
    /// <summary>
    /// Per shader id, the value last sent to each location. Uniforms relies on this matching the GL
    /// state, so a uniform set by other means requires clearing the shader's entry.
    /// </summary>
    readonly Dictionary<uint, Dictionary<int, float[]>> lastValues = new();
    /// <summary>
    /// From the engine's framebuffer id to the copy that stands for it; the next map does the same
    /// for colour textures.
    /// </summary>
    readonly Dictionary<uint, RenderTexture2D> targets = new();
    readonly Dictionary<uint, uint> textures = new();
    /// <summary>
    /// Matrices already transposed for Raylib, so that drawing does not convert them again each
    /// frame.
    /// </summary>
    readonly Dictionary<FrameRecording.Step, Matrix4x4[]> instances = new();
    /// <summary>
    /// One material serves all mesh draws; each draw must set its shader and maps 0, 1 and 7, or it
    /// inherits the previous draw's.
    /// </summary>
    Material material;
    uint shadowFbo, shadowTex;
    int shadowSize;
    /// <summary>
    /// The largest value stands for unknown and forces the next Target call to bind. A vx of -1
    /// does the same for the viewport.
    /// </summary>
    uint boundFbo = uint.MaxValue;
    int vx = -1, vy, vw, vh;

    /// <summary>Steps by kind, for the report.</summary>
    public string Summary { get; }

    public RawFrame(FrameRecording recording)
    {
        rec = recording;
        material = Raylib.LoadMaterialDefault();
        foreach (var (fbo, (w, h, color)) in rec.Targets)
        {
            var rt = Raylib.LoadRenderTexture(w, h);
            targets[fbo] = rt;
            textures[color] = rt.Texture.Id;
            // Each starts with what the engine's holds: a picture the engine kept from an earlier
            // frame is data the frame reads, like a texture.
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, fbo);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, rt.Id);
            Gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        }
        // The blits leave the copies bound, so the window's framebuffer is bound again before
        // anything else is loaded.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        var counts = new Dictionary<FrameRecording.StepKind, int>();
        foreach (var s in rec.Steps)
        {
            // A shadow step counts once per caster, the others once: a step with 40 casters adds
            // 40, which makes the summary a count of draws.
            counts[s.Kind] = counts.GetValueOrDefault(s.Kind) + (s.Kind == FrameRecording.StepKind.Shadow ? s.Casters.Length : 1);
            switch (s.Kind)
            {
                case FrameRecording.StepKind.Mesh:
                    MeshOf(s.Mesh!, s.SubMesh);
                    ShaderOf(s.Program!, s.Instances != null);
                    // System.Numerics keeps a translation in the fourth row and Raylib reads it
                    // from the fourth column, hence the transposes here and at the other matrix
                    // hand-overs.
                    if (s.Instances != null) instances[s] = Array.ConvertAll(s.Instances, Matrix4x4.Transpose);
                    break;
                case FrameRecording.StepKind.Shadow:
                    foreach (var c in s.Casters) MeshOf(c.Mesh, c.SubMesh);
                    ShaderOf(s.Program!, false);
                    EnsureShadowMap(s.ShadowSize);
                    break;
                case FrameRecording.StepKind.Fullscreen:
                case FrameRecording.StepKind.Particles:
                case FrameRecording.StepKind.Immediate:
                    ShaderOf(s.Program!, false);
                    break;
            }
        }
        if (Environment.GetEnvironmentVariable("RAW_FRAME_STEPS") == "1")
            foreach (var s in rec.Steps)
                Console.WriteLine($"  {s.Kind} {s.ClearColor}/{s.ClearDepth} fbo {s.Fbo} {s.TargetWidth}x{s.TargetHeight} view {s.ViewX},{s.ViewY},{s.ViewWidth},{s.ViewHeight} {s.Program?.Name} tex {s.Texture0}/{s.Texture1} blend {s.Blend} depth {s.DepthTest}/{s.DepthWrite} cull {s.Cull} {s.Mesh?.Name} {s.Count}");
        if (Environment.GetEnvironmentVariable("RAW_FRAME_STEPS") == "1")
        {
            var keys = new HashSet<string>();
            int meshSteps = 0;
            foreach (var s in rec.Steps)
            {
                if (s.Kind != FrameRecording.StepKind.Mesh) continue;
                meshSteps++;
                // Draws that agree in everything but u_model give the same key, so the set's size
                // shows how many groups instancing could at best reduce them to.
                keys.Add($"{s.Fbo}|{s.Mesh!.InstanceId}|{s.SubMesh}|{s.Program!.Name}|{s.Texture0}|" + string.Join(";", s.Uniforms.Where(u => u.Name != "u_model").Select(u => u.Name + "=" + string.Join(",", u.Values))));
            }
            Console.WriteLine($"  {meshSteps} mesh draws, {keys.Count} distinct but for their model matrix");
            foreach (var s in rec.Steps)
            {
                if (s.Ui == null) continue;
                double area = 0;
                foreach (var c in s.Ui.Commands)
                {
                    // A and C are opposite corners, so this is the area of an upright quad. One of
                    // 1280 by 720 covers 921,600 and is listed on its own.
                    float a = MathF.Abs((c.C.X - c.A.X) * (c.C.Y - c.A.Y));
                    area += a;
                    if (a > 200000) Console.WriteLine($"  ui quad {c.Kind} {c.A}-{c.C} colour {c.Color} texture {c.Texture?.GetType().Name}");
                }
                Console.WriteLine($"  ui list: {s.Ui.Commands.Count} commands, {area / 1e6:F2} Mpx");
            }
        }
        Summary = string.Join(", ", counts.Select(kv => $"{kv.Value} {kv.Key.ToString().ToLowerInvariant()}"));
    }

    // ---- resources ----

    Raylib_cs.Mesh MeshOf(Mesh m, int sub)
    {
        // Converts a sub-mesh on first use and returns the cached copy afterwards, so later
        // changes to the engine's mesh do not reach the replay.
        if (meshes.TryGetValue((m, sub), out var rm)) return rm;
        var v = m.Vertices;
        var n = m.Normals;
        var uv = m.Uv;
        var col = m.Colors;
        // An index beyond the last sub-mesh takes the last one, and a negative one the first.
        var tris = m.GetTriangles(Math.Clamp(sub, 0, m.SubMeshCount - 1));
        // Raylib's indices are 16 bits wide. A larger mesh is written out with three vertices per
        // triangle: 70,000 vertices and 300,000 indices become 300,000 vertices without an index
        // list.
        bool indexed = v.Length <= ushort.MaxValue;
        int vc = indexed ? v.Length : tris.Length;
        rm = new Raylib_cs.Mesh(vc, tris.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        if (indexed) rm.AllocIndices();
        var vs = rm.VerticesAs<Vector3>();
        var ns = rm.NormalsAs<Vector3>();
        var ts = rm.TexCoordsAs<Vector2>();
        var cs = rm.ColorsAs<Raylib_cs.Color>();
        // Each Raylib vertex from which engine vertex: the same ones when indexed, three per triangle otherwise.
        var from = new int[vc];
        if (indexed)
        {
            for (int i = 0; i < vc; i++) from[i] = i;
            var ix = rm.IndicesAs<ushort>();
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                uint a = (uint)tris[i], b = (uint)tris[i + 1], c = (uint)tris[i + 2];
                // Wind takes the corners by reference and may reorder them, so they are stored
                // only after the call. Both branches use it, which gives indexed and expanded
                // meshes the same facing.
                Coords.Wind(ref a, ref b, ref c);
                ix[i] = (ushort)a; ix[i + 1] = (ushort)b; ix[i + 2] = (ushort)c;
            }
        }
        else
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                uint a = (uint)tris[i], b = (uint)tris[i + 1], c = (uint)tris[i + 2];
                Coords.Wind(ref a, ref b, ref c);
                from[i] = (int)a; from[i + 1] = (int)b; from[i + 2] = (int)c;
            }
        }
        for (int dst = 0; dst < vc; dst++)
        {
            int src = from[dst];
            vs[dst] = v[src];
            // Attribute arrays may be shorter than the vertex array or empty; the gaps get an
            // upward normal, a zero texture coordinate and white.
            ns[dst] = src < n.Length ? n[src] : Vector3.UnitY;
            ts[dst] = src < uv.Length ? uv[src] : Vector2.Zero;
            var c = src < col.Length ? col[src] : Engine.Color.White;
            cs[dst] = new Raylib_cs.Color(Color32.ToByte(c.R), Color32.ToByte(c.G), Color32.ToByte(c.B), Color32.ToByte(c.A));
        }
        Raylib.UploadMesh(ref rm, false);
        // Stored only after the upload: the Raylib mesh is a struct, and a copy taken earlier
        // would lack the buffer ids that UploadMesh writes into it.
        meshes[(m, sub)] = rm;
        return rm;
    }

    /// <summary>
    /// Takes the place of the engine's input block. The defines let the rest of the engine's source
    /// keep its a_ names while Raylib finds the attributes it binds by name, and modelMatrix reads
    /// the per-instance attribute or the uniform.
    /// </summary>
    const string MeshInputs = @"
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 u_viewProj;
uniform mat4 matModel;
uniform int u_instanced;
#define a_pos vertexPosition
#define a_normal vertexNormal
#define a_uv vertexTexCoord
#define a_color vertexColor
mat4 modelMatrix() { return u_instanced != 0 ? instanceTransform : matModel; }
";

    /// <summary>
    /// The position comes from the texture coordinate alone: (0, 0) goes to the corner (-1, -1) and
    /// (1, 1) to (1, 1), at the far plane. v_dir runs from the near plane to the far plane through
    /// the pixel, for shaders that need a view ray.
    /// </summary>
    const string FullscreenVertex = ShaderSources.Header + @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 u_invViewProj;
out vec2 v_uv;
out vec2 v_ndc;
out vec3 v_dir;
void main() {
    v_uv = vertexTexCoord;
    v_ndc = v_uv * 2.0 - 1.0;
    vec4 a = u_invViewProj * vec4(v_ndc, -1.0, 1.0);
    vec4 b = u_invViewProj * vec4(v_ndc, 1.0, 1.0);
    v_dir = b.xyz / b.w - a.xyz / a.w;
    gl_Position = vec4(v_ndc, 1.0, 1.0);
}";

    /// <summary>
    /// Serves particles and immediate shapes. Particles may use either matrix; for immediate shapes
    /// ShaderOf turns the switch into a constant 1, so that u_transform is taken.
    /// </summary>
    const string BatchVertex = ShaderSources.Header + @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 u_viewProj;
uniform mat4 u_transform;
uniform int u_useTransform;
out vec2 v_uv;
out vec4 v_color;
void main() {
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = (u_useTransform != 0 ? u_transform : u_viewProj) * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Builds the Raylib version of an engine program once per program and drawing mode. The
    /// fragment source is used as it is; only the vertex stage is adapted to the attributes Raylib
    /// supplies.
    /// </summary>
    Shader ShaderOf(GpuProgram p, bool instanced)
    {
        if (shaders.TryGetValue((p, instanced), out var sh)) return sh;
        string vs = p.VertexSource;
        // Mesh programs share an input block that can be replaced in place, while the full-screen,
        // particle and immediate sources are recognised whole and exchanged.
        if (vs.Contains(ShaderSources.VertexInputs)) vs = vs.Replace(ShaderSources.VertexInputs, MeshInputs);
        else if (vs == ShaderSources.FullscreenVertex || vs == ShaderSources.SkyboxVertex) vs = FullscreenVertex;
        else if (vs == ShaderSources.ParticleVertex) vs = BatchVertex;
        else if (vs == ShaderSources.ImmediateVertex) vs = BatchVertex.Replace("uniform int u_useTransform;", "const int u_useTransform = 1;");
        sh = Raylib.LoadShaderFromMemory(vs, p.FragmentSource);
        // Raylib answers a failed build with its default shader, which would go on to draw a wrong
        // picture and meaningless times, so the replay stops here.
        if (sh.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"the raw copy of the program '{p.Name}' did not build");
        // DrawMeshInstanced feeds its matrices to the location in this slot. Without instancing,
        // Raylib finds the uniform matModel by its default name.
        if (instanced) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        // The samplers on the units Raylib binds: the main texture on 0, the shadow map on 1, the cube map on 7.
        foreach (var (name, unit) in new[] { ("u_mainTex", 0), ("u_src", 0), ("u_shadowMap", 1), ("u_refl", 7), ("u_cube", 7) })
        {
            int loc = Raylib.GetShaderLocation(sh, name);
            if (loc >= 0) Raylib.SetShaderValue(sh, loc, unit, ShaderUniformDataType.Int);
        }
        shaders[(p, instanced)] = sh;
        // Uniforms indexes both caches directly, so they must exist before the shader is returned.
        locations[sh.Id] = new Dictionary<string, int>();
        lastValues[sh.Id] = new Dictionary<int, float[]>();
        return sh;
    }

    /// <summary>
    /// Makes the depth map at the size of the first shadow step; later calls return at once and
    /// their steps draw into the same map.
    /// </summary>
    void EnsureShadowMap(int size)
    {
        if (shadowTex != 0) return;
        shadowSize = size;
        shadowTex = Rlgl.LoadTextureDepth(size, size, false);
        Gl.BindTexture(Gl.TEXTURE_2D, shadowTex);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, (int)Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, (int)Gl.LINEAR);
        // With comparison on, a shadow sampler returns the result of the depth test and not the
        // depth, and linear filtering blends neighbouring results into softer edges.
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_MODE, (int)Gl.COMPARE_REF_TO_TEXTURE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_FUNC, (int)Gl.LEQUAL);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
    }

    /// <summary>
    /// Translates a recorded texture id: 0 stays none, an engine shadow map becomes the replay's
    /// own, a target's colour texture becomes its copy. Any other id is an ordinary engine texture
    /// and is used directly, so the engine must keep it loaded.
    /// </summary>
    uint TextureOf(uint engineId)
    {
        if (engineId == 0) return 0;
        if (rec.ShadowTextures.Contains(engineId)) return shadowTex;
        return textures.TryGetValue(engineId, out var t) ? t : engineId;
    }

    // ---- state ----

    void Target(uint fbo, int x, int y, int w, int h)
    {
        if (fbo != boundFbo)
        {
            // Quads still waiting in Raylib's batch belong to the old framebuffer and must be
            // drawn before the switch.
            Rlgl.DrawRenderBatchActive();
            if (fbo != 0 && targets.TryGetValue(fbo, out var rt)) Rlgl.EnableFramebuffer(rt.Id);
            else Rlgl.DisableFramebuffer();
            boundFbo = fbo;
            // Forces the viewport to be set again along with the new framebuffer.
            vx = -1;
        }
        if (x != vx || y != vy || w != vw || h != vh)
        {
            Rlgl.Viewport(x, y, w, h);
            (vx, vy, vw, vh) = (x, y, w, h);
        }
    }

    static void State(FrameRecording.Step s)
    {
        if (s.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (s.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        Gl.DepthFunc(s.DepthFunc);
        if (s.Cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Raylib's numbers for the culled side: 1 is back, 0 is front.
            Rlgl.SetCullFace(s.Cull == CullMode.Back ? 1 : 0);
        }
        if (s.Blend == BlendMode.Opaque) Rlgl.DisableColorBlend();
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(s.Blend switch
            {
                BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
                BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                _ => Raylib_cs.BlendMode.Alpha,
            });
        }
    }

    /// <summary>The recorded uniform values onto the shader, each only when it differs from what that shader holds.</summary>
    void Uniforms(Shader sh, FrameRecording.Uniform[] values)
    {
        // The shader must come from ShaderOf, which creates these two entries.
        var locs = locations[sh.Id];
        var last = lastValues[sh.Id];
        foreach (var u in values)
        {
            // A missing uniform is remembered as -1, so the name is looked up only once per
            // shader.
            if (!locs.TryGetValue(u.Name, out int loc)) locs[u.Name] = loc = Raylib.GetShaderLocation(sh, u.Name);
            if (loc < 0) continue;
            if (last.TryGetValue(loc, out var had) && had.AsSpan().SequenceEqual(u.Values)) continue;
            // Keeps a reference to the recorded array, not a copy; the recording must stay
            // unchanged while it is replayed.
            last[loc] = u.Values;
            var f = u.Values;
            switch (u.Type)
            {
                case Gl.FLOAT_MAT4:
                    var m = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
                    Raylib.SetShaderValueMatrix(sh, loc, Matrix4x4.Transpose(m));
                    break;
                // The recording holds integers as floats, hence the cast.
                case Gl.INT: Raylib.SetShaderValue(sh, loc, (int)f[0], ShaderUniformDataType.Int); break;
                case Gl.FLOAT_VEC2: Raylib.SetShaderValue(sh, loc, new Vector2(f[0], f[1]), ShaderUniformDataType.Vec2); break;
                case Gl.FLOAT_VEC3: Raylib.SetShaderValue(sh, loc, new Vector3(f[0], f[1], f[2]), ShaderUniformDataType.Vec3); break;
                case Gl.FLOAT_VEC4: Raylib.SetShaderValue(sh, loc, new Vector4(f[0], f[1], f[2], f[3]), ShaderUniformDataType.Vec4); break;
                default: Raylib.SetShaderValue(sh, loc, f[0], ShaderUniformDataType.Float); break;
            }
        }
    }

    /// <summary>
    /// Wraps a bare id in the struct Raylib's materials want. Binding needs only the id, so size
    /// and format are nominal, and DrawMesh skips a map whose id is 0.
    /// </summary>
    static Texture2D Tex(uint id) => new() { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    // ---- the frame ----

    /// <summary>Milliseconds each step took, summed over the frames drawn with <see cref="TimeSteps"/> on.</summary>
    double[]? stepTimes;
    int timedFrames;

    /// <summary>Waits for the rasteriser after every step and sums each step's time (slows the frame: time it apart).</summary>
    public bool TimeSteps
    {
        get => stepTimes != null;
        // Switching on starts from empty sums and switching off drops them, so CostliestSteps has
        // to be read while timing is still on.
        set => stepTimes = value ? new double[rec.Steps.Count] : null;
    }

    /// <summary>The costliest steps of the frames timed, one a line.</summary>
    public IEnumerable<string> CostliestSteps(int count)
    {
        // This is an iterator, so the check and the sums are read when the caller enumerates, not
        // when it calls.
        if (stepTimes == null || timedFrames == 0) yield break;
        var order = Enumerable.Range(0, stepTimes.Length).OrderByDescending(i => stepTimes[i]).Take(count);
        foreach (var i in order)
        {
            var s = rec.Steps[i];
            yield return $"{stepTimes[i] / timedFrames,6:F2} ms  #{i} {s.Kind} {s.Program?.Name ?? ""} {s.Mesh?.Name ?? ""} fbo {s.Fbo} view {s.ViewWidth}x{s.ViewHeight} blend {s.Blend}{(s.Instances != null ? $" x{s.Instances.Length}" : "")}{(s.Ui != null ? $" ({s.Ui.Commands.Count} commands)" : "")}";
        }
    }

    public void Frame(string? shot = null)
    {
        Raylib.BeginDrawing();
        // Whatever was bound between frames is unknown here, so the first step must bind its
        // target.
        boundFbo = uint.MaxValue;
        var clock = new System.Diagnostics.Stopwatch();
        // Waits for work left from before, which would otherwise be charged to the first step.
        if (stepTimes != null) { Gl.Finish(); timedFrames++; }
        for (int k = 0; k < rec.Steps.Count; k++)
        {
            var s = rec.Steps[k];
            if (stepTimes != null) clock.Restart();
            Step(s);
            if (stepTimes != null)
            {
                // Without the flush, quads still in the batch would be drawn, and timed, during a
                // later step.
                Rlgl.DrawRenderBatchActive();
                Gl.Finish();
                stepTimes[k] += clock.Elapsed.TotalMilliseconds;
            }
        }
        Finish(shot);
    }

    void Step(FrameRecording.Step s)
    {
            switch (s.Kind)
            {
                case FrameRecording.StepKind.Clear: Clear(s); break;
                case FrameRecording.StepKind.Shadow: Shadow(s); break;
                case FrameRecording.StepKind.Mesh: DrawMesh(s); break;
                case FrameRecording.StepKind.Fullscreen: Fullscreen(s); break;
                case FrameRecording.StepKind.Particles: Particles(s); break;
                case FrameRecording.StepKind.Immediate: Immediate(s); break;
                case FrameRecording.StepKind.Copy: Copy(s); break;
                case FrameRecording.StepKind.Ui:
                    // The interface goes to the window over its full size, with blending on,
                    // whatever state the step before it left.
                    Target(0, 0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                    DesktopServices.PaintUi(s.Ui!);
                    break;
            }
    }

    /// <summary>
    /// Ends the frame: draws what is left in the batch, returns to the window and the usual blend,
    /// depth and culling state, and saves the pictures before EndDrawing swaps the buffers away.
    /// </summary>
    void Finish(string? shot)
    {
        Rlgl.DrawRenderBatchActive();
        Target(0, 0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        if (shot != null)
        {
            if (Environment.GetEnvironmentVariable("RAW_FRAME_STEPS") == "1")
                foreach (var (fbo, rt) in targets)
                {
                    var ti = Raylib.LoadImageFromTexture(rt.Texture);
                    Raylib.ExportImage(ti, shot.Replace(".png", $"-target{fbo}.png"));
                    Raylib.UnloadImage(ti);
                }
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
    }

    void Clear(FrameRecording.Step s)
    {
        Target(s.Fbo, s.ViewX, s.ViewY, s.ViewWidth, s.ViewHeight);
        var c = s.Background;
        Rlgl.ClearColor(Color32.ToByte(c.R), Color32.ToByte(c.G), Color32.ToByte(c.B), Color32.ToByte(c.A));
        // GL ignores a depth clear while depth writes are masked, and an earlier step may have
        // left them off.
        Rlgl.EnableDepthMask();
        if (s.ClearColor && s.ClearDepth) Rlgl.ClearScreenBuffers();
        else Gl.Clear(s.ClearColor ? Gl.COLOR_BUFFER_BIT : Gl.DEPTH_BUFFER_BIT);
    }

    void Shadow(FrameRecording.Step s)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        // A marker that matches no recorded target, so the next Target call binds again after this
        // direct switch to the shadow map.
        boundFbo = uint.MaxValue - 1;
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        vx = -1;
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        var sh = ShaderOf(s.Program!, false);
        var vp = s.LightViewProjection;
        // These two uniforms bypass Uniforms, so the shader's remembered values are cleared below;
        // otherwise a later draw could skip a value it still has to send.
        Raylib.SetShaderValueMatrix(sh, Raylib.GetShaderLocation(sh, "u_viewProj"), Matrix4x4.Transpose(vp));
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "u_instanced"), 0, ShaderUniformDataType.Int);
        lastValues[sh.Id].Clear();
        material.Shader = sh;
        // Empty maps keep DrawMesh from binding textures, among them the shadow map now being
        // written.
        material.Maps[0].Texture = Tex(0);
        material.Maps[1].Texture = Tex(0);
        material.Maps[7].Texture = Tex(0);
        foreach (var c in s.Casters)
        {
            if (c.TwoSided) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                // Culls front faces, so closed casters write the depth of their far side;
                // two-sided ones write both.
                Rlgl.SetCullFace(0);
            }
            Raylib.DrawMesh(MeshOf(c.Mesh, c.SubMesh), material, Matrix4x4.Transpose(c.Model));
        }
        // Back to culling back faces, the setting the other passes expect by default.
        Rlgl.SetCullFace(1);
    }

    void DrawMesh(FrameRecording.Step s)
    {
        Target(s.Fbo, s.ViewX, s.ViewY, s.ViewWidth, s.ViewHeight);
        State(s);
        bool inst = s.Instances != null;
        var sh = ShaderOf(s.Program!, inst);
        Uniforms(sh, s.Uniforms);
        material.Shader = sh;
        // Units 0 and 1 may refer to replay targets or the shadow map and go through TextureOf;
        // the cube map is used under the engine's own id.
        material.Maps[0].Texture = Tex(TextureOf(s.Texture0));
        material.Maps[1].Texture = Tex(TextureOf(s.Texture1));
        material.Maps[7].Texture = Tex(s.Cube);
        var mesh = MeshOf(s.Mesh!, s.SubMesh);
        if (s.Scissor is { } r)
        {
            Gl.Enable(Gl.SCISSOR_TEST);
            Gl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
        if (inst)
        {
            var m = instances[s];
            Raylib.DrawMeshInstanced(mesh, material, m, m.Length);
        }
        else Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(s.Model));
        // The scissor test would otherwise clip the steps that follow, clears included.
        if (s.Scissor != null) Gl.Disable(Gl.SCISSOR_TEST);
    }

    void Fullscreen(FrameRecording.Step s)
    {
        Target(s.Fbo, s.ViewX, s.ViewY, s.ViewWidth, s.ViewHeight);
        State(s);
        var sh = ShaderOf(s.Program!, false);
        Raylib.BeginShaderMode(sh);
        Uniforms(sh, s.Uniforms);
        if (s.Scissor is { } r)
        {
            // Raylib's batch is drawn first: a flush would also drop the texture set for the quad.
            Rlgl.DrawRenderBatchActive();
            Gl.Enable(Gl.SCISSOR_TEST);
            Gl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
        Rlgl.SetTexture(TextureOf(s.Texture0));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The replaced vertex shader ignores the vertex positions and works from the texture
        // coordinates, so these corners cover the whole viewport.
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (s.Scissor != null)
        {
            // Draws the quad while the scissor test is still on; switching it off first would let
            // the quad fill the viewport.
            Rlgl.DrawRenderBatchActive();
            Gl.Disable(Gl.SCISSOR_TEST);
        }
        Raylib.EndShaderMode();
        // The quad is drawn by the flush above: the depth comparison goes back to the one the other draws take.
        if (s.DepthFunc != Gl.LEQUAL)
        {
            Rlgl.DrawRenderBatchActive();
            Gl.DepthFunc(Gl.LEQUAL);
        }
    }

    void Particles(FrameRecording.Step s)
    {
        Target(s.Fbo, s.ViewX, s.ViewY, s.ViewWidth, s.ViewHeight);
        State(s);
        var sh = ShaderOf(s.Program!, false);
        Raylib.BeginShaderMode(sh);
        Uniforms(sh, s.Uniforms);
        Rlgl.SetTexture(TextureOf(s.Texture0));
        var d = s.Data!;
        Span<Vector2> corners = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
        for (int i = 0; i < s.Count; i++)
        {
            // Nine floats a particle: position, size, four colour parts and the angle in radians.
            // Particle 2 starts at 18.
            int o = i * 9;
            var pos = new Vector3(d[o], d[o + 1], d[o + 2]);
            float size = d[o + 3], sn = MathF.Sin(d[o + 8]), cs = MathF.Cos(d[o + 8]);
            // Makes room for a whole quad beforehand, so the batch cannot fill up between its
            // corners.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(d[o + 4], d[o + 5], d[o + 6], d[o + 7]);
            foreach (var c in corners)
            {
                // Rotates and scales the corner in the plane of the recorded Right and Up vectors.
                // With size 2 and a quarter turn, (0.5, 0.5) becomes (-1, 1).
                var r = new Vector2(c.X * cs - c.Y * sn, c.X * sn + c.Y * cs) * size;
                var p = pos + s.Right * r.X + s.Up * r.Y;
                Rlgl.TexCoord2f(c.X + 0.5f, c.Y + 0.5f);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    void Immediate(FrameRecording.Step s)
    {
        Target(s.Fbo, s.ViewX, s.ViewY, s.ViewWidth, s.ViewHeight);
        State(s);
        var sh = ShaderOf(s.Program!, false);
        Raylib.BeginShaderMode(sh);
        Uniforms(sh, s.Uniforms);
        Rlgl.SetTexture(TextureOf(s.Texture0));
        var d = s.Data!;
        bool lines = s.Primitive is Gl.LINES or Gl.LINE_STRIP;
        bool strip = s.Primitive is Gl.LINE_STRIP or Gl.TRIANGLE_STRIP;
        // Strips grow when written out as separate primitives, but to fewer than three vertices
        // for each recorded one, so this bound covers all four kinds.
        Rlgl.CheckRenderBatchLimit(s.Count * 3);
        Rlgl.Begin(lines ? DrawMode.Lines : DrawMode.Triangles);
        void Vertex(int i)
        {
            // Also nine floats, in another order than for particles: position, four colour parts,
            // then the texture coordinate.
            int o = i * 9;
            Rlgl.Color4f(d[o + 3], d[o + 4], d[o + 5], d[o + 6]);
            Rlgl.TexCoord2f(d[o + 7], d[o + 8]);
            Rlgl.Vertex3f(d[o], d[o + 1], d[o + 2]);
        }
        // Raylib's batch has no strips, so they are unrolled: 5 vertices give 4 separate lines (8
        // vertices) or 3 triangles (9 vertices).
        if (!strip) for (int i = 0; i < s.Count; i++) Vertex(i);
        else if (lines) for (int i = 0; i + 1 < s.Count; i++) { Vertex(i); Vertex(i + 1); }
        else for (int i = 0; i + 2 < s.Count; i++) { Vertex(i); Vertex(i + 1); Vertex(i + 2); }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    void Copy(FrameRecording.Step s)
    {
        Rlgl.DrawRenderBatchActive();
        // An id without a copy stands for the window, framebuffer 0.
        uint from = targets.TryGetValue(s.CopyFrom, out var a) ? a.Id : 0, to = targets.TryGetValue(s.CopyTo, out var b) ? b.Id : 0;
        // Raylib's own framebuffer copy takes no rectangle in this binding: the GL call it wraps.
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, from);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, to);
        int dw = to != 0 ? b.Texture.Width : s.CopyWidth, dh = to != 0 ? b.Texture.Height : s.CopyHeight;
        // With a scissor the same rectangle is copied at the same place and size. Otherwise the
        // whole picture is copied, with linear filtering only when source and destination sizes
        // differ.
        if (s.Scissor is { } r)
            Gl.BlitFramebuffer(r.X, r.Y, r.X + r.Width, r.Y + r.Height, r.X, r.Y, r.X + r.Width, r.Y + r.Height, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        else Gl.BlitFramebuffer(0, 0, s.CopyWidth, s.CopyHeight, 0, 0, dw, dh, Gl.COLOR_BUFFER_BIT, dw == s.CopyWidth && dh == s.CopyHeight ? Gl.NEAREST : Gl.LINEAR);
        // The direct GL binds bypass the cache, so the next Target call must bind again.
        boundFbo = uint.MaxValue;
    }

    /// <summary>
    /// Releases what the replay created, and needs the window's GL context still open. Engine
    /// textures used by id are left to the engine, and zero shadow ids mean that no shadow step was
    /// recorded.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var s in shaders.Values) Raylib.UnloadShader(s);
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowTex != 0) Rlgl.UnloadTexture(shadowTex);
    }
}
