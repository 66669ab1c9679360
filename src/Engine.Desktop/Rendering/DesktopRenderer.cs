using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the render model with OpenGL in the window that Raylib opened: forward shading with one
/// shadowed directional light, up to four more lights, hemisphere ambient light and reflection
/// cube maps; camera targets, intermediate targets and blits; particles, ribbons and text.
/// </summary>
internal sealed unsafe partial class DesktopRenderer : IRenderBackend
{
    GpuProgram[] programs = Array.Empty<GpuProgram>();
    // The lit program in its compiled variants: index by the Lit* flags.
    // Those at 16 + the flags but for extras have fog as their only extra (built when first drawn).
    // Those with fog (extras or fog alone) are at LitFogKind times the fog's kind (0 none, 1 linear,
    // 2 exponential, 3 squared) past those flags, each with its kind's formula alone.
    readonly GpuProgram?[] litVariants = new GpuProgram?[LitFogKind * 4];
    const int LitCutout = 1, LitShadows = 2, LitExtras = 4, LitPlain = 8, LitFogOnly = 16, LitFogKind = 32;
    // The unlit program by mode (0 colour, 1 text coverage in alpha, 2 progress bar, 3 luma/chroma
    // rows), its cut-out variants at 4 + mode, the untextured ones of both at 8 + those, and at 16 +
    // all those the ones that grade for a grading camera (built when first drawn).
    readonly GpuProgram?[] unlitVariants = new GpuProgram?[32];
    const int UnlitGraded = 16;
    static readonly string[] unlitModes = ["", "MODE_TEXT", "MODE_PROGRESS", "MODE_ROWS"];
    // The sky in its two kinds (a gradient, a cube map), each a program of its own: a software
    // rasteriser would run both kinds' code for every pixel behind a branch.
    GpuProgram unlit = null!, catcher = null!, ribbon = null!, particle = null!, depth = null!, blit = null!, skyGradient = null!, skyCube = null!, immediate = null!, smooth = null!, smoothMark = null!;
    uint fullscreenVao, instanceVbo, particleVao, particleVbo, immediateVao, immediateVbo;
    int instanceCapacity, particleCapacity, immediateCapacity;
    uint shadowFbo, shadowTex;
    int shadowSize;
    GpuTexture white = null!;
    GpuTarget? intermediate, screenCopy, selfCopy;
    // The frame's 3D picture while edges are smoothed: drawn here, then put on the window.
    GpuTarget? frameTarget;
    bool frameActive;

    /// <summary>Serial of this renderer's GL context: GPU objects made under an earlier window are made again.</summary>
    static int contexts;
    readonly int context = Interlocked.Increment(ref contexts);

    /// <summary>The serial of the newest renderer's context, for GPU objects made outside the renderer (font atlases).</summary>
    internal static int CurrentContext => contexts;

    int cameraSerial;
    CameraSetup camera;
    LightingSetup lighting;
    bool inCamera;
    int enterDepth;
    GpuTarget? bound;          // null: the screen
    int boundWidth, boundHeight;
    bool windowMultisampled;
    bool multisampledTargets;
    bool software;

    /// <summary>
    /// Smooth the edges of what the cameras draw to the window. The window itself is not
    /// multisampled: the cameras draw into a picture of the frame that is multisampled on a
    /// graphics card, and on a software rasteriser (where every sample costs a shading's worth of
    /// time) drawn once per pixel and smoothed where the brightness has edges.
    /// </summary>
    internal bool SmoothEdges { get; set; }

    /// <summary>The framebuffer that stands for the screen: the frame's picture while one is drawn.</summary>
    uint ScreenFbo => frameActive ? frameTarget!.DrawFbo : 0;

    // Cached GL state.
    uint currentProgram;
    BlendMode currentBlend = (BlendMode)(-1);
    int currentDepthWrite = -1, currentDepthTest = -1;
    CullMode currentCull = (CullMode)(-1);

    byte[] vertexScratch = new byte[64 * 1024];
    uint[] indexScratch = new uint[16 * 1024];
    float[] particleScratch = new float[9 * 1024];
    ImmediateVertex[] quadScratch = new ImmediateVertex[6 * 1024];
    readonly HashSet<int> warnedMeshes = new();

    public bool ShadowMapsEnabled { get; set; } = true;

    // Programs of content shaders by their source (a shader defined again reuses its program), built
    // on first use in this context; none for one that did not build.
    readonly Dictionary<ShaderProgramSource, GpuProgram?> contentPrograms = new();

    GpuProgram ProgramOf(Shader shader)
    {
        if (!contentPrograms.TryGetValue(shader.Program!, out var p))
        {
            try
            {
                p = new GpuProgram(shader.Name, ShaderSources.ProgramVertex(shader.Program!.Vertex), ShaderSources.ProgramFragment(shader.Program.Fragment));
                Gl.UseProgram(p.Id);
                GpuProgram.Set(p.Loc("u_mainTex"), 0);
                Gl.UseProgram(currentProgram);
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"The shader '{shader.Name}' cannot be used ({e.Message}); it draws unlit.");
                p = null;
            }
            contentPrograms[shader.Program!] = p;
        }
        return p ?? unlit;
    }

    public void Initialise()
    {
        Gl.Load();
        contentPrograms.Clear();
        Array.Clear(litVariants);
        for (int v = 0; v < LitFogOnly; v++) LitVariant(v);
        Array.Clear(unlitVariants);
        for (int v = 0; v < UnlitGraded; v++) UnlitVariant(v);
        unlit = unlitVariants[0]!;
        catcher = new GpuProgram("shadow catcher", ShaderSources.UnlitVertex, ShaderSources.ShadowCatcherFragment) { TakesLighting = true };
        ribbon = new GpuProgram("ribbon", ShaderSources.RibbonVertex, ShaderSources.WithDefine(ShaderSources.UnlitFragment, "CUTOUT"));
        particle = new GpuProgram("particle", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        depth = new GpuProgram("depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        blit = new GpuProgram("blit", ShaderSources.FullscreenVertex, ShaderSources.BlitFragment);
        skyGradient = new GpuProgram("skybox", ShaderSources.SkyboxVertex, ShaderSources.SkyboxFragment);
        skyCube = new GpuProgram("skybox cube map", ShaderSources.SkyboxVertex, ShaderSources.WithDefine(ShaderSources.SkyboxFragment, "CUBE"));
        immediate = new GpuProgram("immediate", ShaderSources.ImmediateVertex, ShaderSources.ImmediateFragment);
        smooth = new GpuProgram("edge smoothing", ShaderSources.FullscreenVertex, ShaderSources.SmoothFragment);
        smoothMark = new GpuProgram("edge marking", ShaderSources.FullscreenVertex, ShaderSources.WithDefine(ShaderSources.SmoothFragment, "MARK"));
        programs = [.. litVariants.Take(LitFogOnly).Select(p => p!), .. unlitVariants.Take(UnlitGraded).Select(p => p!), catcher, ribbon, particle, blit, skyGradient, skyCube, immediate, depth, smooth, smoothMark];
        foreach (var p in programs) BindSamplers(p);
        Gl.UseProgram(0);

        uint id;
        Gl.GenVertexArrays(1, &id);
        fullscreenVao = id;
        Gl.GenBuffers(1, &id);
        instanceVbo = id;
        EnsureInstanceCapacity(128);

        Gl.GenVertexArrays(1, &id);
        particleVao = id;
        Gl.GenBuffers(1, &id);
        particleVbo = id;
        Gl.BindVertexArray(particleVao);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, particleVbo);
        particleCapacity = 256;
        Gl.BufferData(Gl.ARRAY_BUFFER, particleCapacity * 36, null, Gl.STREAM_DRAW);
        Gl.VertexAttribPointer(4, 4, Gl.FLOAT, 0, 36, 0);
        Gl.EnableVertexAttribArray(4);
        Gl.VertexAttribDivisor(4, 1);
        Gl.VertexAttribPointer(5, 4, Gl.FLOAT, 0, 36, 16);
        Gl.EnableVertexAttribArray(5);
        Gl.VertexAttribDivisor(5, 1);
        Gl.VertexAttribPointer(6, 1, Gl.FLOAT, 0, 36, 32);
        Gl.EnableVertexAttribArray(6);
        Gl.VertexAttribDivisor(6, 1);

        Gl.GenVertexArrays(1, &id);
        immediateVao = id;
        Gl.GenBuffers(1, &id);
        immediateVbo = id;
        Gl.BindVertexArray(immediateVao);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, immediateVbo);
        immediateCapacity = 1024;
        Gl.BufferData(Gl.ARRAY_BUFFER, immediateCapacity * sizeof(ImmediateVertex), null, Gl.STREAM_DRAW);
        Gl.VertexAttribPointer(0, 3, Gl.FLOAT, 0, sizeof(ImmediateVertex), 0);
        Gl.EnableVertexAttribArray(0);
        Gl.VertexAttribPointer(3, 4, Gl.FLOAT, 0, sizeof(ImmediateVertex), 12);
        Gl.EnableVertexAttribArray(3);
        Gl.VertexAttribPointer(2, 2, Gl.FLOAT, 0, sizeof(ImmediateVertex), 28);
        Gl.EnableVertexAttribArray(2);
        Gl.BindVertexArray(0);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, 0);

        white = new GpuTexture { Context = context };
        uint whitePixel = 0xFFFFFFFF;
        Gl.GenTextures(1, &id);
        white.Id = id;
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA8, 1, 1, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, &whitePixel);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, (int)Gl.NEAREST);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, (int)Gl.NEAREST);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);

        int samples;
        Gl.GetIntegerv(Gl.SAMPLES, &samples);
        windowMultisampled = samples > 1;
        var name = Gl.GetString(Gl.RENDERER);
        software = name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase);
        int maxSamples;
        Gl.GetIntegerv(Gl.MAX_SAMPLES, &maxSamples);
        multisampledTargets = windowMultisampled || (!software && maxSamples >= 4);
        RestoreWindowLibraryState();
    }

    static void BindSamplers(GpuProgram p)
    {
        Gl.UseProgram(p.Id);
        GpuProgram.Set(p.Loc("u_mainTex"), 0);
        GpuProgram.Set(p.Loc("u_src"), 0);
        GpuProgram.Set(p.Loc("u_shadowMap"), 1);
        GpuProgram.Set(p.Loc("u_refl"), 2);
        GpuProgram.Set(p.Loc("u_cube"), 2);
    }

    /// <summary>The lit variant <paramref name="v"/> (see <see cref="litVariants"/>), built on first use.</summary>
    GpuProgram LitVariant(int v)
    {
        if (litVariants[v] is { } built) return built;
        var source = ShaderSources.LitFragment;
        var label = "lit";
        if ((v & LitCutout) != 0) { source = ShaderSources.WithDefine(source, "CUTOUT"); label += " cut-out"; }
        if ((v & LitShadows) != 0) { source = ShaderSources.WithDefine(source, "SHADOWS"); label += " shadowed"; }
        if ((v & LitExtras) != 0) { source = ShaderSources.WithDefine(source, "EXTRAS"); label += " with extras"; }
        if ((v & LitFogOnly) != 0) { source = ShaderSources.WithDefine(source, "FOG"); label += " with fog"; }
        if ((v & (LitExtras | LitFogOnly)) != 0)
        {
            int kind = v / LitFogKind;
            source = ShaderSources.WithDefine(source, "FOG_MODE " + kind);
            if (kind > 0) label += " " + (FogMode)kind;
        }
        if ((v & LitPlain) != 0) { source = ShaderSources.WithDefine(source, "NOTEX"); label += " untextured"; }
        var p = new GpuProgram(label, ShaderSources.LitVertex, source) { IsLit = true, TakesLighting = true };
        litVariants[v] = p;
        if (v >= LitFogOnly)
        {
            BindSamplers(p);
            Gl.UseProgram(currentProgram);
            programs = [.. programs, p];
        }
        return p;
    }

    /// <summary>The unlit variant <paramref name="v"/> (see <see cref="unlitVariants"/>), built on first use.</summary>
    GpuProgram UnlitVariant(int v)
    {
        if (unlitVariants[v] is { } built) return built;
        var source = ShaderSources.UnlitFragment;
        if (unlitModes[v & 3].Length > 0) source = ShaderSources.WithDefine(source, unlitModes[v & 3]);
        if ((v & 4) != 0) source = ShaderSources.WithDefine(source, "CUTOUT");
        if ((v & 8) != 0) source = ShaderSources.WithDefine(source, "NOTEX");
        if ((v & UnlitGraded) != 0) source = ShaderSources.WithDefine(source, "GRADED");
        var p = new GpuProgram($"unlit {v & 3}{((v & 4) != 0 ? " cut-out" : "")}{((v & 8) != 0 ? " untextured" : "")}{((v & UnlitGraded) != 0 ? " graded" : "")}",
            ShaderSources.UnlitVertex, source) { IsUnlit = true, Graded = (v & UnlitGraded) != 0 };
        unlitVariants[v] = p;
        if ((v & UnlitGraded) != 0)
        {
            BindSamplers(p);
            Gl.UseProgram(currentProgram);
            programs = [.. programs, p];
        }
        return p;
    }

    GpuTarget? warmTarget;

    public int WarmUp()
    {
        Enter();
        warmTarget = EnsureOwnTarget(warmTarget, 4, 4, 1, true);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, warmTarget.Fbo);
        Gl.Viewport(0, 0, 4, 4);
        Gl.BindVertexArray(fullscreenVao);
        var blends = new[] { BlendMode.Opaque, BlendMode.Alpha, BlendMode.Additive, BlendMode.Premultiplied, BlendMode.Multiply };
        foreach (var p in programs)
        {
            UseProgram(p);
            foreach (var b in blends)
            {
                SetBlend(b);
                SetDepth(true, b == BlendMode.Opaque);
                SetCull(CullMode.Off);
                Gl.DrawArrays(Gl.TRIANGLES, 0, 3);
            }
        }
        // The drawing runs now: a software rasteriser builds its code for each program and state here.
        Gl.Finish();
        Leave();
        return programs.Length;
    }

    public void Shutdown()
    {
        // The GL context goes with the window; only the bookkeeping is dropped here.
        intermediate = screenCopy = selfCopy = frameTarget = warmTarget = null;
        keeping.Clear();
        foreach (var c in keepingWorlds) c.keptWorld = null;
        keepingWorlds.Clear();
        frameActive = false;
        frameHoldsKept = frameHoldsFrame = backdropKept = null;
    }

    // ---- frame ----

    public void BeginFrame()
    {
        DesktopApp.BeginDrawingFrame();
        depthClearedFbo = uint.MaxValue;
        // Materials may have been destroyed since: forget the references the draw cache holds.
        foreach (var p in programs) p.ForgetDrawState();
        backdrop = null;
        screenBinds = 0;
        if (keeping.Count > 0) ForgetKeptPictures();
        if (keepingWorlds.Count > 0 && (RenderPipeline.FrameCount & 63) == 0) ForgetKeptWorlds();
        if (SmoothEdges && QualitySettings.AntiAliasing > 1 && !windowMultisampled)
        {
            frameTarget = EnsureOwnTarget(frameTarget, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), software ? 1 : 4, true);
            frameActive = true;
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, frameTarget.DrawFbo);
            frameTarget.Dirty = true;
            FrameRecording.Current?.Target(frameTarget);
        }
        else frameHoldsKept = null;
    }

    public void EndFrame()
    {
        PutFrameOnWindow();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The frame's picture onto the window, its edges smoothed; the window's own 2D drawing goes on top.</summary>
    void PutFrameOnWindow()
    {
        if (!frameActive) return;
        Enter();
        var t = frameTarget!;
        frameActive = false;
        bound = null;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (t.Samples > 1)
        {
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, t.DrawFbo);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, 0);
            RecordCopy(t.DrawFbo, 0, t.Width, t.Height);
            Gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        }
        else if (backdrop is { } b && b.Width == t.Width && b.Height == t.Height && w == t.Width && h == t.Height)
        {
            // Where only the backdrop shows, its smoothed picture is what smoothing the frame would
            // give: copied as it is, and only the part drawn over it (with a margin as wide as the
            // smoothing reaches) smoothed.
            const int reach = 8;
            int x0 = Math.Max(0, drawnX0 - reach), y0 = Math.Max(0, drawnY0 - reach), x1 = Math.Min(w, drawnX1 + reach), y1 = Math.Min(h, drawnY1 + reach);
            if (x1 <= x0 || y1 <= y0) x0 = y0 = x1 = y1 = 0;
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, b.Fbo);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, 0);
            FrameRecording.Current?.Target(b);
            // The window takes a copy at the cost of a drawing: only the four strips round the smoothed part.
            CopyPart(b.Fbo, 0, y1, w, h - y1);
            CopyPart(b.Fbo, 0, 0, w, y0);
            CopyPart(b.Fbo, 0, y0, x0, y1 - y0);
            CopyPart(b.Fbo, x1, y0, w - x1, y1 - y0);
            if (x1 > x0 && y1 > y0)
            {
                Gl.Enable(Gl.SCISSOR_TEST);
                Gl.Scissor(x0, y0, x1 - x0, y1 - y0);
                Smooth(t, 0, w, h, (x0, y0, x1 - x0, y1 - y0));
                Gl.Disable(Gl.SCISSOR_TEST);
            }
            // The frame keeps this picture: the laid one but for what was drawn over it.
            frameHoldsKept = backdropKept;
            frameHoldsFrame = t;
            frameHoldsDirty = new TexelRect(Math.Max(0, drawnX0), Math.Max(0, drawnY0), Math.Min(w, drawnX1), Math.Min(h, drawnY1));
        }
        else
        {
            Smooth(t, 0, w, h, null);
            frameHoldsKept = null;
        }
        backdrop = null;
        Leave();
    }

    /// <summary>A rectangle of the bound read framebuffer (<paramref name="from"/>) into the same place of the window.</summary>
    void CopyPart(uint from, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (Record(FrameRecording.StepKind.Copy, null) is { } s)
        {
            s.CopyFrom = from;
            s.CopyTo = 0;
            s.CopyWidth = Raylib.GetRenderWidth();
            s.CopyHeight = Raylib.GetRenderHeight();
            s.Scissor = (x, y, width, height);
        }
        Gl.BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
    }

    /// <summary>
    /// The picture <paramref name="t"/> into the framebuffer, its edges smoothed: copied with its
    /// edges marked in the window's depth, then smoothed where the mark lets the draw through (a
    /// software rasteriser shades no block of flat pixels twice; without a depth buffer every pixel
    /// is smoothed, to the same picture).
    /// </summary>
    void Smooth(GpuTarget t, uint fbo, int w, int h, (int, int, int, int)? scissor)
    {
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.Viewport(0, 0, w, h);
        SetBlend(BlendMode.Opaque);
        SetCull(CullMode.Off);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, t.Color.Id);
        Gl.BindVertexArray(fullscreenVao);
        SmoothPass(smoothMark, t, true, Gl.ALWAYS, scissor);
        SmoothPass(smooth, t, false, Gl.GREATER, scissor);
        // The depth states go back to what the cached ones say.
        Gl.DepthFunc(Gl.LEQUAL);
        currentDepthTest = currentDepthWrite = -1;
    }

    void SmoothPass(GpuProgram p, GpuTarget t, bool mark, uint depthFunc, (int, int, int, int)? scissor)
    {
        UseProgram(p);
        GpuProgram.Set(p.Loc("u_texel"), new Vector2(1f / t.Width, 1f / t.Height));
        SetDepth(true, mark);
        Gl.DepthFunc(depthFunc);
        if (Record(FrameRecording.StepKind.Fullscreen, p) is { } rec)
        {
            rec.Scissor = scissor;
            rec.DepthFunc = depthFunc;
        }
        Gl.DrawArrays(Gl.TRIANGLES, 0, 3);
        RenderProfile.DrawCalls++;
    }

    // ---- what the frame's picture holds over a laid backdrop ----

    // The smoothed picture of the backdrop laid into the frame this frame (null: none, or something
    // was drawn into the frame whose place is not known), and the pixels (from the bottom-left,
    // x1 and y1 past the end) that were drawn over it since.
    GpuTarget? backdrop;
    int drawnX0, drawnY0, drawnX1, drawnY1;

    // The kept picture the backdrop was laid from this frame.
    GpuTarget? backdropKept;

    // The kept picture the frame's own picture held at the end of the last frame (null: something
    // else), but for the pixels drawn over it, and the frame picture that was: laying the same kept
    // picture again puts back only those pixels, while nothing else has been drawn into the frame
    // first (the screen bound once: by the camera that lays it).
    GpuTarget? frameHoldsKept, frameHoldsFrame;
    TexelRect frameHoldsDirty;
    int screenBinds;

    // The kept world the frame's picture holds but for what was drawn over it since it was laid or
    // drawn (null: something else, or drawn over where it is not known), its contents then, and the
    // parts drawn over: laying the same world again puts back only those.
    KeptWorld? frameHoldsWorld;
    int frameHoldsWorldSerial;
    GpuTarget? frameHoldsWorldFrame;
    readonly TexelRects worldDrawnOver = new();
    // The parts of those whose depth may have changed too (what moves and writes depth): only these
    // take the kept depth back, the rest its colours alone.
    readonly TexelRects worldDepthDrawnOver = new();

    /// <summary>Whether what is drawn now lands in the frame over a picture whose drawn parts are followed.</summary>
    bool FollowingFrame => bound == null && (backdrop != null || frameHoldsWorld != null);

    /// <summary>Something covers the frame where it may: the whole frame is smoothed.</summary>
    void DrawnAnywhere()
    {
        if (bound != null) return;
        backdrop = null;
        frameHoldsWorld = null;
    }

    /// <summary>What is drawn into the frame lies inside the world box (seen by the current camera); <paramref name="depth"/>: it may write depth.</summary>
    void DrawnWithin(in Bounds box, bool depth = true)
    {
        if (!FollowingFrame) return;
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(box, corners);
        DrawnWithin(corners, depth);
    }

    static void Corners(in Bounds box, Span<Vector3> corners)
    {
        var lo = box.Min;
        var hi = box.Max;
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
    }

    /// <summary>What is drawn into the frame lies inside a box (its eight corners, in the order of <see cref="Corners"/>).</summary>
    void DrawnWithin(ReadOnlySpan<Vector3> corners, bool depth = true)
    {
        if (!FollowingFrame) return;
        if (!inCamera)
        {
            DrawnAnywhere();
            return;
        }
        // What of it lies behind the eye or beside the view is not drawn.
        if (PixelsOfBox(corners, out int x0, out int y0, out int x1, out int y1)) DrawnWithin(x0, y0, x1, y1, depth);
    }

    /// <summary>What is drawn into the frame lies inside the pixels from (x0, y0) to (x1, y1), past the end; <paramref name="depth"/>: it may write depth.</summary>
    void DrawnWithin(int x0, int y0, int x1, int y1, bool depth = true)
    {
        if (x1 <= x0 || y1 <= y0) return;
        if (frameHoldsWorld != null)
        {
            var r = new TexelRect(Math.Max(0, x0), Math.Max(0, y0), Math.Min(boundWidth, x1), Math.Min(boundHeight, y1));
            worldDrawnOver.Add(r);
            if (depth) worldDepthDrawnOver.Add(r);
        }
        if (backdrop == null) return;
        if (drawnX1 <= drawnX0 || drawnY1 <= drawnY0) (drawnX0, drawnY0, drawnX1, drawnY1) = (x0, y0, x1, y1);
        else
        {
            drawnX0 = Math.Min(drawnX0, x0); drawnY0 = Math.Min(drawnY0, y0);
            drawnX1 = Math.Max(drawnX1, x1); drawnY1 = Math.Max(drawnY1, y1);
        }
    }

    /// <summary>
    /// The pixels of the current camera's viewport (from the bottom-left, x1 and y1 past the end;
    /// empty when the points lie beside the view) that the points' hull may cover; false when part
    /// of it lies behind the eye and it may reach anywhere.
    /// </summary>
    bool PixelsOf(ReadOnlySpan<Vector3> points, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        var vp = camera.ViewProjection;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            if (c.W <= 1e-4f) return false;
            float x = c.X / c.W, y = c.Y / c.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        if (maxX < -1f || minX > 1f || maxY < -1f || minY > 1f) return true;
        x0 = camera.X + (int)MathF.Floor((Math.Max(minX, -1f) * 0.5f + 0.5f) * camera.Width) - 1;
        x1 = camera.X + (int)MathF.Ceiling((Math.Min(maxX, 1f) * 0.5f + 0.5f) * camera.Width) + 1;
        y0 = camera.Y + (int)MathF.Floor((Math.Max(minY, -1f) * 0.5f + 0.5f) * camera.Height) - 1;
        y1 = camera.Y + (int)MathF.Ceiling((Math.Min(maxY, 1f) * 0.5f + 0.5f) * camera.Height) + 1;
        return true;
    }

    /// <summary>
    /// The pixels of the current camera's viewport (as <see cref="PixelsOf"/>) that a box (its eight
    /// corners, in the order of <see cref="Corners"/>) may cover: its faces cut to the view's
    /// frustum, so that a box reaching past the eye or far beside the view covers only what of it
    /// shows; false when none of it does.
    /// </summary>
    bool PixelsOfBox(ReadOnlySpan<Vector3> corners, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        var vp = camera.ViewProjection;
        Span<Vector4> c = stackalloc Vector4[8];
        bool inFront = true;
        for (int i = 0; i < 8; i++)
        {
            c[i] = Vector4.Transform(new Vector4(corners[i], 1f), vp);
            inFront &= c[i].W > 1e-4f;
        }
        // Wholly in front of the eye, the corners alone bound it (cutting to the sides only narrows what is clamped to the view anyway).
        if (inFront) return PixelsOf(corners, out x0, out y0, out x1, out y1) && x1 > x0 && y1 > y0;
        Span<Vector4> a = stackalloc Vector4[16];
        Span<Vector4> b = stackalloc Vector4[16];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        for (int f = 0; f < 6; f++)
        {
            // Face f: the four corners whose bit (f / 2) is f % 2, in order round the face.
            int axis = 1 << (f >> 1), side = (f & 1) != 0 ? axis : 0;
            int u = axis == 1 ? 2 : 1, v = axis == 4 ? 2 : 4;
            a[0] = c[side]; a[1] = c[side | u]; a[2] = c[side | u | v]; a[3] = c[side | v];
            int n = 4;
            for (int plane = 0; plane < 6 && n > 0; plane++)
            {
                int m = 0;
                for (int k = 0; k < n; k++)
                {
                    var p = a[k];
                    var q = a[(k + 1) % n];
                    float dp = Side(p, plane), dq = Side(q, plane);
                    if (dp >= 0f) b[m++] = p;
                    if ((dp >= 0f) != (dq >= 0f)) b[m++] = p + (q - p) * (dp / (dp - dq));
                }
                n = m;
                b.Slice(0, n).CopyTo(a);
            }
            for (int k = 0; k < n; k++)
            {
                var p = a[k];
                if (p.W <= 1e-6f) continue;
                float x = p.X / p.W, y = p.Y / p.W;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
                any = true;
            }
        }
        if (!any) return false;
        x0 = camera.X + (int)MathF.Floor((Math.Max(minX, -1f) * 0.5f + 0.5f) * camera.Width) - 1;
        x1 = camera.X + (int)MathF.Ceiling((Math.Min(maxX, 1f) * 0.5f + 0.5f) * camera.Width) + 1;
        y0 = camera.Y + (int)MathF.Floor((Math.Max(minY, -1f) * 0.5f + 0.5f) * camera.Height) - 1;
        y1 = camera.Y + (int)MathF.Ceiling((Math.Min(maxY, 1f) * 0.5f + 0.5f) * camera.Height) + 1;
        return true;

        // How far inside a plane of the clip-space frustum a point lies (negative: outside).
        static float Side(in Vector4 p, int plane) => plane switch
        {
            0 => p.W + p.X,
            1 => p.W - p.X,
            2 => p.W + p.Y,
            3 => p.W - p.Y,
            4 => p.W + p.Z,
            _ => p.W - p.Z,
        };
    }

    public void DrawOverlays()
    {
        RenderProfile.Enter(RenderStage.Overlays);
        // The window library draws from here on: what it writes is not tracked.
        depthClearedFbo = uint.MaxValue;
        PutFrameOnWindow();
        DesktopServices.DrawOverlays();
    }

    void Enter()
    {
        if (enterDepth++ > 0) return;
        Rlgl.DrawRenderBatchActive();
        currentProgram = 0;
        currentBlend = (BlendMode)(-1);
        currentDepthWrite = currentDepthTest = -1;
        currentCull = (CullMode)(-1);
    }

    void Leave()
    {
        if (--enterDepth > 0) return;
        enterDepth = 0;
        RestoreWindowLibraryState();
    }

    /// <summary>Puts back what the window library's own 2D drawing expects.</summary>
    void RestoreWindowLibraryState()
    {
        Gl.BindVertexArray(0);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, 0);
        Gl.UseProgram(0);
        Gl.ActiveTexture(Gl.TEXTURE0 + 2);
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, 0);
        Gl.ActiveTexture(Gl.TEXTURE0 + 1);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        Gl.Enable(Gl.BLEND);
        Gl.BlendEquation(Gl.FUNC_ADD);
        Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Gl.Disable(Gl.DEPTH_TEST);
        Gl.DepthMask(1);
        Gl.DepthFunc(Gl.LEQUAL);
        Gl.Enable(Gl.CULL_FACE);
        Gl.CullFace(Gl.BACK);
        Gl.FrontFace(Gl.CCW);
        Gl.Disable(Gl.SCISSOR_TEST);
        Gl.Disable(Gl.POLYGON_OFFSET_FILL);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, ScreenFbo);
        Gl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bound = null;
        currentProgram = 0;
    }

    // ---- cameras ----

    // A camera rendered from inside another's hooks: the outer one's state comes back afterwards.
    readonly Stack<(CameraSetup camera, LightingSetup lighting, bool inCamera, int serial)> outer = new(4);

    public void BeginCamera(in CameraSetup setup, in LightingSetup light)
    {
        Enter();
        RenderProfile.Enter(RenderStage.Opaque);
        if (inCamera) outer.Push((camera, lighting, inCamera, cameraSerial));
        camera = setup;
        lighting = light;
        inCamera = true;
        cameraSerial++;
        BindCameraTarget();
    }

    public void EndCamera(in CameraSetup setup)
    {
        if (setup.Intermediate && intermediate != null)
        {
            Resolve(intermediate);
            BindTarget(null);
            Gl.Viewport(setup.X, setup.Y, setup.Width, setup.Height);
            DrawFullscreen(intermediate.Color.Id, null, new Vector4(
                setup.Width / (float)intermediate.Width, setup.Height / (float)intermediate.Height,
                setup.X / (float)intermediate.Width, setup.Y / (float)intermediate.Height));
        }
        inCamera = false;
        if (outer.Count > 0)
        {
            (camera, lighting, inCamera, _) = outer.Pop();
            cameraSerial++;
            BindCameraTarget();
        }
        Leave();
    }

    public void RestoreCameraTarget(in CameraSetup setup)
    {
        if (!inCamera) return;
        BindCameraTarget();
    }

    // ---- kept pictures ----

    public bool LayKeptPicture(in CameraSetup setup)
    {
        if (setup.Camera?.keptPicture is not GpuTarget kept || kept.Context != context) return false;
        var t = bound;
        int w = t?.Width ?? Raylib.GetRenderWidth(), h = t?.Height ?? Raylib.GetRenderHeight();
        if (kept.Width != w || kept.Height != h || !CopiesPlainly(t)) return false;
        Enter();
        uint to = t?.DrawFbo ?? ScreenFbo;
        if (t == null) frameHoldsWorld = null;
        bool whole = setup.X == 0 && setup.Y == 0 && setup.Width == w && setup.Height == h;
        // A recorded frame stands alone: its copy is whole.
        var part = t == null && frameActive && whole && screenBinds == 1 && ReferenceEquals(frameHoldsKept, kept)
            && ReferenceEquals(frameHoldsFrame, frameTarget) && FrameRecording.Current == null
            ? frameHoldsDirty : new TexelRect(0, 0, w, h);
        if (FrameRecording.Current is { } r)
        {
            r.Target(kept);
            RecordCopy(kept.Fbo, to, w, h);
        }
        // Same size and format: the copy is a plain copy of memory, far cheaper than drawing the picture.
        if (!part.Empty)
        {
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, kept.Fbo);
            Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, to);
            Gl.BlitFramebuffer(part.X0, part.Y0, part.X1, part.Y1, part.X0, part.Y0, part.X1, part.Y1, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        }
        frameHoldsKept = null;
        BindCameraTarget();
        // The whole frame is the backdrop now: what is drawn over it is tracked from here.
        if (t == null && frameActive && whole && kept.Smoothed is { } smoothed && smoothed.Width == w && smoothed.Height == h)
        {
            backdrop = smoothed;
            backdropKept = kept;
            drawnX0 = drawnY0 = drawnX1 = drawnY1 = 0;
        }
        else DrawnAnywhere();
        Leave();
        return true;
    }

    public void KeepPicture(in CameraSetup setup)
    {
        if (setup.Camera == null) return;
        var t = bound;
        if (!CopiesPlainly(t))
        {
            setup.Camera.keptPicture = null;
            return;
        }
        Enter();
        frameHoldsKept = null;
        int w = t?.Width ?? Raylib.GetRenderWidth(), h = t?.Height ?? Raylib.GetRenderHeight();
        var kept = setup.Camera.keptPicture as GpuTarget;
        if (kept != null && kept.Context != context) kept = null;
        kept = EnsureOwnTarget(kept, w, h, 1, false);
        setup.Camera.keptPicture = kept;
        if (!keeping.Contains(setup.Camera)) keeping.Add(setup.Camera);
        uint from = t?.DrawFbo ?? ScreenFbo;
        FrameRecording.Current?.Target(kept);
        RecordCopy(from, kept.Fbo, w, h);
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, from);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, kept.Fbo);
        Gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        if (t == null && frameActive && frameTarget!.Samples <= 1)
        {
            // The frame's edges are smoothed at its end: the kept picture's smoothed copy stands
            // in for that where nothing is drawn over it.
            var smoothed = EnsureOwnTarget(kept.Smoothed, w, h, 1, false);
            kept.Smoothed = smoothed;
            FrameRecording.Current?.Target(smoothed);
            Smooth(kept, smoothed.Fbo, w, h, null);
        }
        else kept.Smoothed = null;
        BindCameraTarget();
        Leave();
    }

    // ---- kept still worlds ----

    /// <summary>A camera's still world: its colours and depth, and the still casters' layer its shadows came from.</summary>
    sealed class KeptWorld
    {
        public GpuTarget? Target;
        public int LayerSerial;
        public bool Shadows;
        public int ShadowSize;
        // Of its contents: one more each time it is drawn.
        public int Serial;
    }

    public bool KeepsWorlds => KeepWorlds;

    /// <summary>Whether cameras keep their still worlds (off: every draw every frame, as a check of the picture).</summary>
    internal static bool KeepWorlds = Environment.GetEnvironmentVariable("DREMM_KEEP_WORLDS") != "0";

    /// <summary>How many times a kept still world has been laid (for the checks).</summary>
    internal static int WorldsLaid;

    // The still casters' layer of the current camera's shadow map this frame (serial 0: none, the
    // map was drawn whole), and the texels of the map the other casters cover.
    Camera? worldLayerCamera;
    int worldLayerSerial;
    uint worldLayerTex;
    // The kept world being drawn (between its begin and its end).
    KeptWorld? keepingWorld;
    readonly List<Camera> keepingWorlds = new();

    bool ShadowsLookedUp => lighting.Shadows && ShadowMapsEnabled && shadowTex != 0;

    // The stencil goes with the depth (nothing draws with it): the whole depth and stencil buffer
    // copies as plain memory, while depth alone is drawn across by the rasteriser and waited for.
    const uint WorldBuffers = Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT | Gl.STENCIL_BUFFER_BIT;

    /// <summary>
    /// Whether the bound target can hold a kept world and take it back: the whole of it in the
    /// camera's view, single-sampled with 8-bit colours and a depth buffer (a copy in and out is
    /// then a copy of memory), and no frame being recorded (a recording stands alone, drawn whole).
    /// </summary>
    bool WorldCopiesPlainly()
    {
        if (!inCamera || FrameRecording.Current != null) return false;
        var t = bound ?? (frameActive ? frameTarget : null);
        if (t == null || t.Samples > 1 || t.InternalFormat != Gl.RGBA8 || t.Depth <= 0) return false;
        return camera.X == 0 && camera.Y == 0 && camera.Width == t.Width && camera.Height == t.Height;
    }

    /// <summary>Whether the current camera's shadows can come from its still casters' layer this frame (or it has none).</summary>
    bool StillShadowsKnown(out int serial)
    {
        serial = 0;
        if (!ShadowsLookedUp) return true;
        if (!ReferenceEquals(worldLayerCamera, camera.Camera) || worldLayerSerial == 0) return false;
        serial = worldLayerSerial;
        return true;
    }

    public bool LayKeptWorld(in CameraSetup setup)
    {
        if (setup.Camera?.keptWorld is not KeptWorld kept || kept.Target is not { } k || k.Context != context) return false;
        if (!WorldCopiesPlainly() || !StillShadowsKnown(out int serial)) return false;
        if (kept.Shadows != ShadowsLookedUp || kept.LayerSerial != serial || (kept.Shadows && kept.ShadowSize != shadowSize)) return false;
        var t = bound ?? frameTarget!;
        if (k.Width != t.Width || k.Height != t.Height) return false;
        Enter();
        // The frame's picture is this world but for the parts drawn over since: only those go back
        // (a copy costs the main thread its bytes).
        bool part = bound == null && ReferenceEquals(frameHoldsWorld, kept) && frameHoldsWorldSerial == kept.Serial && ReferenceEquals(frameHoldsWorldFrame, frameTarget);
        backdrop = null;
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, k.Fbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, t.DrawFbo);
        if (part)
        {
            // Depth and stencil go back together, so that the copy stays plain memory.
            for (int i = 0; i < worldDrawnOver.Count; i++)
            {
                var r = worldDrawnOver[i];
                Gl.BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
            }
            for (int i = 0; i < worldDepthDrawnOver.Count; i++)
            {
                var r = worldDepthDrawnOver[i];
                Gl.BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, Gl.DEPTH_BUFFER_BIT | Gl.STENCIL_BUFFER_BIT, Gl.NEAREST);
            }
        }
        else Gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, WorldBuffers, Gl.NEAREST);
        depthClearedFbo = uint.MaxValue;
        frameHoldsKept = null;
        FrameHoldsWorld(kept);
        BindCameraTarget();
        Leave();
        WorldsLaid++;
        return true;
    }

    /// <summary>The frame's picture is the kept world (when the camera draws into the frame): what is drawn over it from here is followed.</summary>
    void FrameHoldsWorld(KeptWorld kept)
    {
        worldDrawnOver.Clear();
        worldDepthDrawnOver.Clear();
        if (bound != null)
        {
            frameHoldsWorld = null;
            return;
        }
        frameHoldsWorld = kept;
        frameHoldsWorldSerial = kept.Serial;
        frameHoldsWorldFrame = frameTarget;
    }

    public bool BeginKeptWorld(in CameraSetup setup)
    {
        if (setup.Camera == null || !WorldCopiesPlainly() || !StillShadowsKnown(out int serial)) return false;
        var kept = setup.Camera.keptWorld as KeptWorld ?? new KeptWorld();
        setup.Camera.keptWorld = kept;
        if (!keepingWorlds.Contains(setup.Camera)) keepingWorlds.Add(setup.Camera);
        kept.Shadows = ShadowsLookedUp;
        kept.LayerSerial = serial;
        kept.ShadowSize = shadowSize;
        keepingWorld = kept;
        if (kept.Shadows && shadowSampled != worldLayerTex)
        {
            // The still world is shaded with the still casters' shadows alone: the moving ones'
            // are drawn over it, where they fall, every frame.
            shadowSampled = worldLayerTex;
            cameraSerial++;
        }
        return true;
    }

    public void EndKeptWorld(in CameraSetup setup)
    {
        var kept = keepingWorld;
        keepingWorld = null;
        if (kept == null) return;
        Enter();
        var t = bound ?? frameTarget!;
        kept.Target = EnsureOwnTarget(kept.Target is { } old && old.Context == context ? old : null, t.Width, t.Height, 1, true);
        kept.Serial++;
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, t.DrawFbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, kept.Target.Fbo);
        Gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, WorldBuffers, Gl.NEAREST);
        BindCameraTarget();
        FrameHoldsWorld(kept);
        if (kept.Shadows && shadowSampled != worldShadowMap)
        {
            shadowSampled = worldShadowMap;
            cameraSerial++;
        }
        Leave();
    }

    /// <summary>The map the current camera's draws look their shadows up in (the still casters' layer while a still world is drawn).</summary>
    uint worldShadowMap;

    void ForgetKeptWorlds()
    {
        for (int i = keepingWorlds.Count - 1; i >= 0; i--)
        {
            var c = keepingWorlds[i];
            if (c.IsAlive && c.IsActiveAndEnabled && KeepWorlds) continue;
            if (c.keptWorld is KeptWorld { Target: { } t } && t.Context == context) DeleteTarget(t);
            c.keptWorld = null;
            keepingWorlds.RemoveAt(i);
        }
    }

    // Cameras holding a kept picture: freed when the camera goes or stops keeping.
    readonly List<Camera> keeping = new();

    void ForgetKeptPictures()
    {
        for (int i = keeping.Count - 1; i >= 0; i--)
        {
            var c = keeping[i];
            if (c.IsAlive && c.KeepsStillPicture) continue;
            if (c.keptPicture is GpuTarget kept && kept.Context == context)
            {
                if (kept.Smoothed != null) DeleteTarget(kept.Smoothed);
                DeleteTarget(kept);
            }
            c.keptPicture = null;
            keeping.RemoveAt(i);
        }
    }

    /// <summary>Whether a picture copies to and from the target (null: the screen) as it stands: single-sampled, 8 bits a channel.</summary>
    bool CopiesPlainly(GpuTarget? t)
    {
        if (t != null) return t.Samples <= 1 && t.InternalFormat == Gl.RGBA8;
        return frameActive ? frameTarget!.Samples <= 1 : !windowMultisampled;
    }

    GpuTarget? CameraTarget()
    {
        if (camera.Target != null) return EnsureTarget(camera.Target);
        if (camera.Intermediate) return intermediate = EnsureOwnTarget(intermediate, Screen.Width, Screen.Height, camera.AllowMsaa ? 4 : 1, true);
        return null;
    }

    void BindCameraTarget()
    {
        BindTarget(CameraTarget());
        Gl.Viewport(camera.X, camera.Y, camera.Width, camera.Height);
    }

    void BindTarget(GpuTarget? t)
    {
        bound = t;
        if (t == null)
        {
            screenBinds++;
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, ScreenFbo);
            if (frameActive) frameTarget!.Dirty = true;
            boundWidth = Raylib.GetRenderWidth();
            boundHeight = Raylib.GetRenderHeight();
        }
        else
        {
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, t.DrawFbo);
            t.Dirty = true;
            FrameRecording.Current?.Target(t);
            boundWidth = t.Width;
            boundHeight = t.Height;
        }
    }

    // The framebuffer whose depth buffer holds only a clear since it was last cleared (none:
    // uint.MaxValue). Cameras drawn one over another each clear depth: a clear of a depth buffer
    // that nothing has written since its last clear is skipped, a whole-frame write saved.
    uint depthClearedFbo = uint.MaxValue;

    public void Clear(bool color, bool depthBuffer, Color background)
    {
        uint fbo = bound?.DrawFbo ?? ScreenFbo;
        if (depthBuffer && depthClearedFbo == fbo) depthBuffer = false;
        if (!color && !depthBuffer) return;
        if (color && inCamera && camera.Grading != null) background = Graded(background, camera.Grading);
        Enter();
        if (color) DrawnAnywhere();
        // The depth alone: a kept world laid in the frame no longer stands there (what the backdrop shows is its colours alone).
        else if (depthBuffer && bound == null) frameHoldsWorld = null;
        if (bound == null && !inCamera) screenBinds++;
        bool partial = inCamera && (camera.X != 0 || camera.Y != 0 || camera.Width != boundWidth || camera.Height != boundHeight);
        if (partial)
        {
            Gl.Enable(Gl.SCISSOR_TEST);
            Gl.Scissor(camera.X, camera.Y, camera.Width, camera.Height);
        }
        uint mask = 0;
        if (color)
        {
            Gl.ColorMask(1, 1, 1, 1);
            Gl.ClearColor(background.R, background.G, background.B, background.A);
            mask |= Gl.COLOR_BUFFER_BIT;
        }
        if (depthBuffer)
        {
            Gl.DepthMask(1);
            currentDepthWrite = 1;
            Gl.ClearDepth(1.0);
            mask |= Gl.DEPTH_BUFFER_BIT;
        }
        if (depthBuffer && !partial) depthClearedFbo = fbo;
        if (Record(FrameRecording.StepKind.Clear, null) is { } rec)
        {
            rec.ClearColor = color;
            rec.ClearDepth = depthBuffer;
            rec.Background = background;
        }
        Gl.Clear(mask);
        if (partial) Gl.Disable(Gl.SCISSOR_TEST);
        Leave();
    }

    /// <summary>A colour as the camera feed material <paramref name="grading"/> shows it (what its graded programs do).</summary>
    internal static Color Graded(Color c, Material grading)
    {
        float r = Math.Clamp(c.R, 0f, 1f), g = Math.Clamp(c.G, 0f, 1f), b = Math.Clamp(c.B, 0f, 1f);
        float y = r * 0.299f + g * 0.587f + b * 0.114f;
        var ycc = new Vector4(y, 0.5f + (b - y) * 0.564f, 0.5f + (r - y) * 0.713f, 1f);
        var tint = grading.Color;
        return new Color(Vector4.Dot(grading.GetVector(ShaderIds.RowA), ycc) * tint.R, Vector4.Dot(grading.GetVector(ShaderIds.RowB), ycc) * tint.G,
            Vector4.Dot(grading.GetVector(ShaderIds.RowC), ycc) * tint.B, c.A);
    }

    // ---- state ----

    void UseProgram(GpuProgram p)
    {
        if (currentProgram == p.Id) return;
        Gl.UseProgram(p.Id);
        currentProgram = p.Id;
        RenderProfile.ProgramChanges++;
    }

    void SetBlend(BlendMode b)
    {
        if (b == currentBlend) return;
        currentBlend = b;
        RenderProfile.StateChanges++;
        switch (b)
        {
            case BlendMode.Opaque:
                Gl.Disable(Gl.BLEND);
                break;
            case BlendMode.Alpha:
                Gl.Enable(Gl.BLEND);
                Gl.BlendFuncSeparate(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA, Gl.ONE, Gl.ONE_MINUS_SRC_ALPHA);
                break;
            case BlendMode.Additive:
                Gl.Enable(Gl.BLEND);
                Gl.BlendFuncSeparate(Gl.SRC_ALPHA, Gl.ONE, Gl.ZERO, Gl.ONE);
                break;
            case BlendMode.Premultiplied:
                Gl.Enable(Gl.BLEND);
                Gl.BlendFunc(Gl.ONE, Gl.ONE_MINUS_SRC_ALPHA);
                break;
            case BlendMode.Multiply:
                Gl.Enable(Gl.BLEND);
                Gl.BlendFuncSeparate(Gl.DST_COLOR, Gl.ZERO, Gl.ZERO, Gl.ONE);
                break;
        }
    }

    void SetDepth(bool test, bool write)
    {
        if (write) depthClearedFbo = uint.MaxValue;
        int t = test ? 1 : 0, w = write ? 1 : 0;
        if (t != currentDepthTest)
        {
            if (test) Gl.Enable(Gl.DEPTH_TEST); else Gl.Disable(Gl.DEPTH_TEST);
            RenderProfile.StateChanges++;
            Gl.DepthFunc(Gl.LEQUAL);
            currentDepthTest = t;
        }
        if (w != currentDepthWrite)
        {
            Gl.DepthMask((byte)w);
            currentDepthWrite = w;
        }
    }

    void SetCull(CullMode c)
    {
        if (c == currentCull) return;
        currentCull = c;
        RenderProfile.StateChanges++;
        if (c == CullMode.Off) Gl.Disable(Gl.CULL_FACE);
        else
        {
            Gl.Enable(Gl.CULL_FACE);
            Gl.CullFace(c == CullMode.Back ? Gl.BACK : Gl.FRONT);
        }
    }

    // ---- textures ----

    uint TextureId(Texture? t)
    {
        if (t == null || !t.IsAlive) return white.Id;
        switch (t)
        {
            case Texture2D t2: return Upload2D(t2).Id;
            case RenderTexture rt:
            {
                var g = EnsureTarget(rt);
                if (g == bound) return white.Id;
                Resolve(g);
                return g.Color.Id;
            }
            case Cubemap: return white.Id;
        }
        return white.Id;
    }

    uint CubeId(Texture? t) => t is Cubemap c && c.IsAlive ? UploadCube(c).Id : 0;

    GpuTexture Upload2D(Texture2D t)
    {
        var g = t.native as GpuTexture;
        if (g != null && g.Context != context) g = null;
        if (g == null)
        {
            g = new GpuTexture { Context = context };
            uint id;
            Gl.GenTextures(1, &id);
            g.Id = id;
            t.native = g;
        }
        if (g.Owned && g.Version != t.version)
        {
            g.Version = t.version;
            var px = t.PixelsForUpload;
            if (px.Length == t.Width * t.Height)
            {
                Gl.BindTexture(Gl.TEXTURE_2D, g.Id);
                Gl.PixelStorei(Gl.UNPACK_ALIGNMENT, 1);
                if (t.IsFloat)
                {
                    fixed (Color* p = px) Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA32F, t.Width, t.Height, 0, Gl.RGBA, Gl.FLOAT, p);
                }
                else
                {
                    int n = px.Length * 4;
                    if (vertexScratch.Length < n) vertexScratch = new byte[n];
                    for (int i = 0; i < px.Length; i++)
                    {
                        var c = px[i];
                        vertexScratch[i * 4] = Color32.ToByte(c.R);
                        vertexScratch[i * 4 + 1] = Color32.ToByte(c.G);
                        vertexScratch[i * 4 + 2] = Color32.ToByte(c.B);
                        vertexScratch[i * 4 + 3] = Color32.ToByte(c.A);
                    }
                    fixed (byte* p = vertexScratch) Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.RGBA8, t.Width, t.Height, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
                }
                g.Width = t.Width;
                g.Height = t.Height;
                g.Mipmaps = t.MipChain;
                if (t.MipChain) Gl.GenerateMipmap(Gl.TEXTURE_2D);
                g.Filter = (FilterMode)(-1);
            }
        }
        if (g.Owned && (g.Filter != t.FilterMode || g.Wrap != t.WrapMode))
        {
            Gl.BindTexture(Gl.TEXTURE_2D, g.Id);
            ApplySampling(Gl.TEXTURE_2D, t.FilterMode, t.WrapMode, g.Mipmaps);
            g.Filter = t.FilterMode;
            g.Wrap = t.WrapMode;
        }
        return g;
    }

    static void ApplySampling(uint target, FilterMode filter, TextureWrapMode wrap, bool mips)
    {
        int min = filter == FilterMode.Point ? (int)Gl.NEAREST : mips ? (int)(filter == FilterMode.Trilinear ? Gl.LINEAR_MIPMAP_LINEAR : Gl.LINEAR_MIPMAP_NEAREST) : (int)Gl.LINEAR;
        int mag = filter == FilterMode.Point ? (int)Gl.NEAREST : (int)Gl.LINEAR;
        int w = wrap == TextureWrapMode.Repeat ? (int)Gl.REPEAT : wrap == TextureWrapMode.Mirror ? (int)Gl.MIRRORED_REPEAT : (int)Gl.CLAMP_TO_EDGE;
        Gl.TexParameteri(target, Gl.TEXTURE_MIN_FILTER, min);
        Gl.TexParameteri(target, Gl.TEXTURE_MAG_FILTER, mag);
        Gl.TexParameteri(target, Gl.TEXTURE_WRAP_S, w);
        Gl.TexParameteri(target, Gl.TEXTURE_WRAP_T, w);
        if (target == Gl.TEXTURE_CUBE_MAP) Gl.TexParameteri(target, Gl.TEXTURE_WRAP_R, w);
    }

    GpuTexture UploadCube(Cubemap c)
    {
        var g = c.native as GpuTexture;
        if (g != null && g.Context != context) g = null;
        if (g == null)
        {
            g = new GpuTexture { Target = Gl.TEXTURE_CUBE_MAP, Context = context };
            uint id;
            Gl.GenTextures(1, &id);
            g.Id = id;
            c.native = g;
        }
        if (g.Version == c.version) return g;
        g.Version = c.version;
        int n = c.Width;
        Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, g.Id);
        Gl.PixelStorei(Gl.UNPACK_ALIGNMENT, 1);
        if (vertexScratch.Length < n * n * 4) vertexScratch = new byte[n * n * 4];
        for (int f = 0; f < 6; f++)
        {
            var px = c.FaceForUpload(f);
            // Cube faces are addressed from their top row; engine rows run from the bottom.
            for (int y = 0; y < n; y++)
            {
                int src = (n - 1 - y) * n, dst = y * n * 4;
                for (int x = 0; x < n; x++)
                {
                    var col = px[src + x];
                    vertexScratch[dst + x * 4] = Color32.ToByte(col.R);
                    vertexScratch[dst + x * 4 + 1] = Color32.ToByte(col.G);
                    vertexScratch[dst + x * 4 + 2] = Color32.ToByte(col.B);
                    vertexScratch[dst + x * 4 + 3] = Color32.ToByte(col.A);
                }
            }
            fixed (byte* p = vertexScratch) Gl.TexImage2D(Gl.TEXTURE_CUBE_MAP_POSITIVE_X + (uint)f, 0, (int)Gl.RGBA8, n, n, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        }
        Gl.GenerateMipmap(Gl.TEXTURE_CUBE_MAP);
        ApplySampling(Gl.TEXTURE_CUBE_MAP, FilterMode.Trilinear, TextureWrapMode.Clamp, true);
        return g;
    }

    public void Upload(Texture2D texture)
    {
        Enter();
        Upload2D(texture);
        Leave();
    }

    public void Release(Texture texture)
    {
        if (texture.native is GpuTexture g)
        {
            if (g.Owned && g.Id != 0 && g.Context == context) { uint id = g.Id; Gl.DeleteTextures(1, &id); }
        }
        else if (texture.native is GpuTarget t && t.Context == context) DeleteTarget(t);
        texture.native = null;
    }

    // ---- targets ----

    GpuTarget EnsureTarget(RenderTexture rt)
    {
        var t = rt.native as GpuTarget;
        if (t != null && t.Context != context) t = null;
        int samples = Math.Max(1, rt.AntiAliasing);
        uint format = rt.Format switch
        {
            RenderTextureFormat.ARGBFloat => Gl.RGBA32F,
            RenderTextureFormat.ARGBHalf => Gl.RGBA16F,
            RenderTextureFormat.RFloat => Gl.R32F,
            RenderTextureFormat.R8 => Gl.R8,
            _ => Gl.RGBA8,
        };
        if (t != null && t.Width == rt.Width && t.Height == rt.Height && t.Samples == samples && t.InternalFormat == format && t.Depth == rt.Depth) return t;
        if (t != null) DeleteTarget(t);
        t = CreateTarget(rt.Width, rt.Height, samples, format, rt.Depth);
        rt.native = t;
        rt.MarkCreated();
        return t;
    }

    public void CreateTarget(RenderTexture texture)
    {
        Enter();
        EnsureTarget(texture);
        Leave();
    }

    GpuTarget EnsureOwnTarget(GpuTarget? t, int w, int h, int samples, bool depthBuffer)
    {
        if (!multisampledTargets) samples = 1;
        if (t != null && t.Width == w && t.Height == h && t.Samples == samples) return t;
        if (t != null) DeleteTarget(t);
        return CreateTarget(w, h, samples, Gl.RGBA8, depthBuffer ? 24 : 0);
    }

    GpuTarget CreateTarget(int w, int h, int samples, uint format, int depthBits)
    {
        depthClearedFbo = uint.MaxValue;
        var t = new GpuTarget { Context = context, Width = w, Height = h, Samples = samples, InternalFormat = format, Depth = depthBits };
        uint id;
        Gl.GenTextures(1, &id);
        t.Color.Id = id;
        t.Color.Width = w;
        t.Color.Height = h;
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        uint type = format is Gl.RGBA32F or Gl.R32F ? Gl.FLOAT : format == Gl.RGBA16F ? Gl.HALF_FLOAT : Gl.UNSIGNED_BYTE;
        uint fmt = format is Gl.R32F or Gl.R8 ? Gl.RED : Gl.RGBA;
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)format, w, h, 0, fmt, type, null);
        ApplySampling(Gl.TEXTURE_2D, FilterMode.Bilinear, TextureWrapMode.Clamp, false);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        Gl.GenFramebuffers(1, &id);
        t.Fbo = id;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, t.Fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, t.Color.Id, 0);
        if (depthBits > 0 && samples <= 1)
        {
            Gl.GenRenderbuffers(1, &id);
            t.DepthRb = id;
            Gl.BindRenderbuffer(Gl.RENDERBUFFER, id);
            Gl.RenderbufferStorage(Gl.RENDERBUFFER, Gl.DEPTH24_STENCIL8, w, h);
            Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_STENCIL_ATTACHMENT, Gl.RENDERBUFFER, id);
        }
        CheckFramebuffer("render target");
        if (samples > 1)
        {
            Gl.GenFramebuffers(1, &id);
            t.MsFbo = id;
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, t.MsFbo);
            Gl.GenRenderbuffers(1, &id);
            t.MsColorRb = id;
            Gl.BindRenderbuffer(Gl.RENDERBUFFER, id);
            Gl.RenderbufferStorageMultisample(Gl.RENDERBUFFER, samples, format, w, h);
            Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.RENDERBUFFER, id);
            if (depthBits > 0)
            {
                Gl.GenRenderbuffers(1, &id);
                t.MsDepthRb = id;
                Gl.BindRenderbuffer(Gl.RENDERBUFFER, id);
                Gl.RenderbufferStorageMultisample(Gl.RENDERBUFFER, samples, Gl.DEPTH24_STENCIL8, w, h);
                Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_STENCIL_ATTACHMENT, Gl.RENDERBUFFER, id);
            }
            CheckFramebuffer("multisampled render target");
        }
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, 0);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, bound?.DrawFbo ?? ScreenFbo);
        return t;
    }

    static void CheckFramebuffer(string what)
    {
        uint status = Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER);
        if (status != Gl.FRAMEBUFFER_COMPLETE) Log.Error($"[DesktopRenderer] {what} is incomplete (0x{status:X})");
    }

    void DeleteTarget(GpuTarget t)
    {
        depthClearedFbo = uint.MaxValue;
        uint id;
        if (t.Fbo != 0) { id = t.Fbo; Gl.DeleteFramebuffers(1, &id); }
        if (t.MsFbo != 0) { id = t.MsFbo; Gl.DeleteFramebuffers(1, &id); }
        if (t.Color.Id != 0) { id = t.Color.Id; Gl.DeleteTextures(1, &id); }
        if (t.DepthRb != 0) { id = t.DepthRb; Gl.DeleteRenderbuffers(1, &id); }
        if (t.MsColorRb != 0) { id = t.MsColorRb; Gl.DeleteRenderbuffers(1, &id); }
        if (t.MsDepthRb != 0) { id = t.MsDepthRb; Gl.DeleteRenderbuffers(1, &id); }
        if (bound == t) bound = null;
        t.Fbo = t.MsFbo = t.Color.Id = t.DepthRb = t.MsColorRb = t.MsDepthRb = 0;
    }

    /// <summary>Multisampled targets: copies the samples into the readable texture.</summary>
    void Resolve(GpuTarget t)
    {
        if (t.Samples <= 1 || !t.Dirty) return;
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, t.MsFbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, t.Fbo);
        Gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        t.Dirty = bound == t;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, bound?.DrawFbo ?? ScreenFbo);
    }

    /// <summary>The screen's picture as a texture (the window's buffer resolved into a copy of the same size).</summary>
    GpuTarget CopyOfScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        screenCopy = EnsureOwnTarget(screenCopy, w, h, 1, false);
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, ScreenFbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, screenCopy.Fbo);
        FrameRecording.Current?.Target(screenCopy);
        RecordCopy(ScreenFbo, screenCopy.Fbo, w, h);
        Gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, bound?.DrawFbo ?? ScreenFbo);
        return screenCopy;
    }
}
