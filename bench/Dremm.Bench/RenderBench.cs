/*
 * Measures how long a frame takes for one scene of shadowed blocks, drawn first by the engine and
 * then by plain Raylib calls, and after that for a game level drawn by the engine. Run opens the
 * window and builds the block scene, and RawScene converts that scene's meshes, matrices and
 * colours once, so its frames only issue draw calls. Both paths share the scene's camera and light
 * and the shadow map size in QualitySettings, so that setting must be made before a RawScene is
 * constructed. Building a scene or a level resets the engine's host, which is why the block
 * measurements finish before LevelRun starts. GPU objects are released while the window is still
 * open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Content;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Camera = Engine.Camera;
using Color = Engine.Color;
using Material = Engine.Material;
using Mesh = Engine.Mesh;
using Shader = Engine.Shader;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- render [frames] [level]`: 300 shadowed blocks at
/// 1280×720 (under a virtual display when none is set), drawn through the engine's renderer and
/// through the same meshes and shaders with raw Raylib calls, in alternating rounds of one run.
/// Prints both median frame times, their ratio, and the managed bytes the engine's frame allocates,
/// then the same scene against its recorded raw reference (with the engine's edge smoothing in both);
/// then the content's richest level through the level stage: its median frame, processor time and
/// allocation. Each part also prints its time by stage, draw calls and state changes. With `level`
/// only the level part runs.
/// </summary>
public static unsafe class RenderBench
{
    /// <summary>
    /// Equals 5 by 4 columns of 15 levels, so the default scene fills every column in BuildScene
    /// exactly.
    /// </summary>
    const int Blocks = 300;

    public static void Run(string[] args)
    {
        // Only the first argument can be the frame count: 10 is raised to 30, while a missing or
        // non-numeric one, such as a lone `level`, gives 600.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? Math.Max(30, f) : 600;
        bool levelOnly = args.Contains("level");
        // Setting BENCH_NO_MSAA to 1 turns the last argument false. A null result ends the run
        // with nothing measured. The display is disposed after the finally block below has closed
        // the app.
        using var display = BenchWindow.Open("render", "render bench", Environment.GetEnvironmentVariable("BENCH_NO_MSAA") != "1");
        if (display == null) return;
        try
        {
            if (levelOnly)
            {
                LevelRun(frames);
                return;
            }
            // The order matters: BuildScene resets the host and may change the shadow resolution,
            // which RawScene reads while it is being constructed.
            var scene = BuildScene();
            var raw = new RawScene(scene);
            // Warm both paths up (uploads, shader compiles, JIT).
            for (int i = 0; i < 60; i++) { EngineFrame(); raw.Frame(); }
            var shots = Environment.GetEnvironmentVariable("RENDER_BENCH_SHOTS");
            if (!string.IsNullOrEmpty(shots))
            {
                // The engine's shot is requested first and a frame is run after it, while the raw
                // path writes its own shot inside Frame. Both come before the timed rounds, to
                // keep file writing out of the medians.
                ScreenCapture.CaptureScreenshot(Path.Combine(shots, "render-bench-engine.png"));
                EngineFrame();
                raw.Frame(Path.Combine(shots, "render-bench-raw.png"));
            }

            // Sized up front: six rounds of perRound frames never exceed `frames`, which is at
            // least 30, so the lists do not grow and add nothing to the allocation count.
            var ours = new List<double>(frames);
            var theirs = new List<double>(frames);
            long allocated = 0;
            var proc = Process.GetCurrentProcess();
            TimeSpan cpuOurs = TimeSpan.Zero, cpuRaw = TimeSpan.Zero;
            // Alternating short rounds spread slow drifts in machine speed over both paths. The
            // division rounds down: 600 frames give 100 per round, but 100 give 16 per round and
            // 96 per path, so the report prints the list's count and not `frames`.
            int rounds = 6, perRound = Math.Max(5, frames / rounds);
            var sw = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                // A Process object may hold on to values it has read, so it is refreshed before
                // each reading of the processor time.
                proc.Refresh();
                var c0 = proc.TotalProcessorTime;
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < perRound; i++)
                {
                    sw.Restart();
                    EngineFrame();
                    ours.Add(sw.Elapsed.TotalMilliseconds);
                }
                // Counts this thread's allocations only, and is read before the raw frames start
                // so that theirs stay out of it.
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                proc.Refresh();
                var c1 = proc.TotalProcessorTime;
                for (int i = 0; i < perRound; i++)
                {
                    sw.Restart();
                    raw.Frame();
                    theirs.Add(sw.Elapsed.TotalMilliseconds);
                }
                proc.Refresh();
                // c1 ends the engine's share and begins the raw path's, so each round is split in
                // two without a gap.
                cpuOurs += c1 - c0;
                cpuRaw += proc.TotalProcessorTime - c1;
            }
            // The median keeps a few slow frames, such as a garbage collection or a scheduling
            // hiccup, from shifting the result as they would a mean.
            double mo = Median(ours), mr = Median(theirs);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "render: {0} blocks with shadows at {1}x{2}, {3} frames per path", Blocks, Screen.Width, Screen.Height, ours.Count));
            Console.WriteLine(string.Format(inv, "render: engine renderer median {0:F2} ms ({1:F1} fps)", mo, 1000 / mo));
            Console.WriteLine(string.Format(inv, "render: raw Raylib      median {0:F2} ms ({1:F1} fps)", mr, 1000 / mr));
            Console.WriteLine(string.Format(inv, "render: ratio engine/raw {0:F2} (goal at most 1.5)", mo / mr));
            Console.WriteLine(string.Format(inv, "render: processor time per frame (all threads, the software rasteriser's included): engine {0:F1} ms, raw {1:F1} ms",
                cpuOurs.TotalMilliseconds / ours.Count, cpuRaw.TotalMilliseconds / theirs.Count));
            Console.WriteLine(string.Format(inv, "render: engine frame allocated {0:F1} managed bytes per frame (goal 0)", allocated / (double)ours.Count));
            // Profiled after the medians are computed, because stage timing slows the frames down.
            Console.WriteLine(string.Format(inv, "render: per frame {0}", Profile(perRound, EngineFrame)));
            // Released here, after the last raw frame and while the window's graphics context
            // still exists.
            raw.Dispose();
            // The hand-written raw path draws straight to the window, without the engine's edge
            // smoothing: the same scene recorded from the engine's frame (its smoothing pass with it)
            // and drawn with plain Raylib calls compares like with like.
            WholeFrame.Compare("render", frames, EngineFrame);
            LevelRun(frames);
        }
        finally
        {
            // Reached on the early return for `level` and on exceptions too.
            DesktopApp.Close();
        }
    }

    /// <summary>
    /// The content's richest level (the most blocks) standing on the fake room's coffee table, as
    /// the desktop game shows it through the level stage: room, sun, camera slowly circling the
    /// table, the presentation hub ticked each frame.
    /// </summary>
    static void LevelRun(int frames)
    {
        Host.Reset();
        var quiet = Log.Sink;
        // Log output is swallowed while the content loads, then the previous sink is put back so
        // that later messages show again.
        Log.Sink = (_, _) => { };
        var content = GameContent.Load();
        Log.Sink = quiet;
        int level = BenchWindow.RichestLevel(content);
        var ar = new ARTransforms();
        var context = new LevelContext();
        var input = new StillInputHandler(ar);
        content.AssignEffectTokens();
        // Serves as the parent for the pop-up pools and is switched off before the stage is given
        // the factory that creates them.
        var parked = new SceneObject("Parked pop-ups");
        parked.SetActive(false);
        // The triggers are passed as a factory, so the pools, the effect instances and the
        // ARLevelRoot they hang from are evaluated when the stage calls it and not while these
        // arguments are built.
        var stage = new LevelStage(content, ar, context, input, () => new TavolinTriggers(ar, content.Damage, input, context, null,
            content.Effects.CreatePopupPools(parked.Transform, 8), content.Effects.CreateInstances(ar.ARLevelRoot), null));
        stage.BuildRoom();
        LevelStage.BuildSun();
        var cam = stage.BuildCamera("Main Camera");
        cam.SceneObject.Tag = "MainCamera";
        ar.ARCameraRoot = cam.Transform;
        ar.arCamera = cam.Transform;
        stage.Levels.Create(context, level);
        // Runs frames until the level is initialised and its spawn effect is gone. The cap of 2000
        // frames keeps the bench from hanging; when it is hit, the run simply carries on.
        for (int i = 0; i < 2000 && !(context.isInitialized && context.levelSpawnEffect == null); i++) EngineFrame();
        // Extra frames let the blocks come to rest, so that the extent read next belongs to the
        // settled level.
        for (int i = 0; i < LevelFactory.LEVEL_SETTLE_FRAMES + 60; i++) EngineFrame();
        var (centre, extent, _) = stage.LevelExtent();
        float radius = MathF.Max(9f, extent + 1f);
        // Distance at which a sphere of this radius roughly fills the vertical view, plus 15
        // percent of margin. With a radius of 9 and a 60 degree field of view: 9 / tan(30°) is
        // about 15.6, times 1.15 about 17.9. Small levels share the minimum radius of 9.
        float distance = radius / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 1.15f;
        // Both are captured by Frame as variables, not as values, so changing `step` later changes
        // the speed of the camera in the frames that follow.
        float angle = 0f, step = 1f;
        void Frame()
        {
            angle += step;
            // The starting direction is normalised and then turned about the vertical axis only,
            // so the camera keeps its height (about 0.43 of the distance above the centre) and its
            // distance while it circles.
            var dir = Vector3.Transform(Vector3.Normalize(new Vector3(0.3f, 0.5f, -1f)), MathX.AngleAxis(angle, MathX.Up));
            cam.Transform.Position = centre + dir * distance;
            cam.Transform.LookAt(centre);
            stage.Triggers.Tick();
            EngineFrame();
        }
        // One turn round the table first: every object has been drawn (and sent to the GPU) once.
        for (int i = 0; i < 360; i++) Frame();
        // The measured frames turn by a tenth of a degree each, so 600 of them sweep 60 degrees
        // and neighbouring frames show nearly the same view.
        step = 0.1f;
        var shots = Environment.GetEnvironmentVariable("RENDER_BENCH_SHOTS");
        if (!string.IsNullOrEmpty(shots))
        {
            ScreenCapture.CaptureScreenshot(Path.Combine(shots, "render-bench-level.png"));
            Frame();
        }
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        // Covers the whole of Frame, so allocations by the camera movement and the triggers' tick
        // count as well as the renderer's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        double m = Median(times);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "render: level {0} ({1}, {2} blocks) through the level stage at {3}x{4}: median {5:F2} ms ({6:F1} fps), {7:F1} managed bytes per frame",
            level, content.LevelFiles[level].file, context.blocks.Count, Screen.Width, Screen.Height, m, 1000 / m, allocated / (double)frames));
        Console.WriteLine(string.Format(inv, "render: level processor time per frame (all threads, the software rasteriser's included) {0:F1} ms", cpu));
        // At most 120 frames are profiled, since waiting for the GPU makes them slow. The camera
        // goes on from where the measured frames left it.
        Console.WriteLine(string.Format(inv, "render: level per frame {0}", Profile(Math.Min(frames, 120), Frame)));
    }

    /// <summary>
    /// Frames of their own with the stages timed apart (the GPU waited for at each change of stage,
    /// so these frames are slower than the measured ones): milliseconds per stage, draw calls and
    /// state changes per frame.
    /// </summary>
    internal static string Profile(int frames, Action frame)
    {
        // The counters are shared static state: they are cleared before the frames and again after
        // the report, so nothing gathered earlier survives this call. `frames` must be at least 1,
        // as the integer division below would throw on zero.
        RenderProfile.Timing = true;
        RenderProfile.Reset();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        double total = sw.Elapsed.TotalMilliseconds / frames;
        RenderProfile.Timing = false;
        var inv = CultureInfo.InvariantCulture;
        var b = new System.Text.StringBuilder();
        double staged = 0;
        foreach (var stage in Enum.GetValues<RenderStage>())
        {
            double ms = RenderProfile.Milliseconds(stage) / frames;
            staged += ms;
            // Whole fragments per frame, rounded down. When this is zero the shorter format is
            // used, which ignores the third argument; 921,600 fragments, one full 1280×720 layer,
            // print as 0.92 Mpx.
            long fr = RenderProfile.Fragments(stage) / frames;
            b.Append(string.Format(inv, fr > 0 ? "{0} {1:F2} ms ({2:F2} Mpx), " : "{0} {1:F2} ms, ", stage.ToString().ToLowerInvariant(), ms, fr / 1e6));
        }
        // Whatever the stages do not account for is reported as scripts, physics and culling: 10
        // ms in total with 7 ms staged leaves 3 ms. The two come from separate timers, so a
        // slightly negative remainder is clamped to zero.
        b.Append(string.Format(inv, "scripts, physics and culling {0:F2} ms (of {1:F2} ms timed); {2:F0} draw calls ({5:F0} triangles), {3:F0} program changes, {4:F0} state changes",
            Math.Max(0, total - staged), total, RenderProfile.DrawCalls / (double)frames, RenderProfile.ProgramChanges / (double)frames, RenderProfile.StateChanges / (double)frames, RenderProfile.Triangles / (double)frames));
        if (RenderProfile.Batched > 0) b.Append(string.Format(inv, ", {0:F0} objects batched", RenderProfile.Batched / (double)frames));
        RenderProfile.Reset();
        return b.ToString();
    }

    /// <summary>The raw Raylib path over a scene of <paramref name="blocks"/> shadowed blocks (the engine is reset for it): one frame per call.</summary>
    internal static Action RawOf(int blocks)
    {
        // The scene is built and uploaded here, before the action is returned, so even its first
        // call costs only a frame of drawing.
        var raw = new RawScene(BuildScene(blocks));
        return () => raw.Frame();
    }

    /// <summary>
    /// The unit that the engine timings count: the host's frame and its presentation together, just
    /// as a raw frame includes its EndDrawing.
    /// </summary>
    static void EngineFrame()
    {
        Host.RunFrame();
        DesktopApp.Present();
    }

    /// <summary>Times <paramref name="frames"/> runs of a frame in milliseconds; the managed bytes they allocated on this thread come back too.</summary>
    internal static List<double> TimeFrames(int frames, Action frame, out long allocated)
    {
        // The list at its full size and the stopwatch are created before the first reading, so
        // only what the frames themselves allocate is reported.
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return times;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in the order of measurement. An even count averages
    /// the two middle values: 1, 2, 3, 10 gives 2.5. At least one value is needed, since an empty
    /// list would index below zero and throw.
    /// </summary>
    internal static double Median(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : 0.5 * (a[a.Length / 2 - 1] + a[a.Length / 2]);
    }

    internal sealed class Scene
    {
        /// <summary>
        /// Kept in the order of adding, with the ground first; RawScene relies on that position to
        /// know which item casts no shadow.
        /// </summary>
        public readonly List<(Mesh mesh, Matrix4x4 matrix, Color color)> Items = new();
        public Camera Camera = null!;
        public Light Sun = null!;
    }

    /// <summary>
    /// Builds the scene as live engine objects and, through Add, records the same items for the raw
    /// path. The host is reset first, so objects from an earlier scene must not be used after this
    /// call.
    /// </summary>
    static Scene BuildScene(int blocks = Blocks)
    {
        Host.Reset();
        // Set before any RawScene exists, so both paths get the same shadow map size. An unset or
        // non-numeric variable leaves the current setting alone.
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_SHADOW_RES"), out int res)) QualitySettings.ShadowResolution = res;
        var s = new Scene();
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        s.Camera = camObj.AddComponent<Camera>();
        s.Camera.FieldOfView = 45f;
        s.Camera.NearClipPlane = 0.3f;
        s.Camera.FarClipPlane = 200f;
        // A plain background in both paths (the raw one clears to this colour); the sky is not what is compared.
        s.Camera.ClearFlags = CameraClearFlags.SolidColor;
        // Must stay equal to the clear colour in RawScene.Frame, or the two paths show different
        // backgrounds.
        s.Camera.BackgroundColor = Color.FromBytes(170, 180, 195);
        camObj.Transform.Position = new Vector3(0f, 16f, -30f);
        camObj.Transform.LookAt(new Vector3(0f, 2f, 2f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(50f, 60f, 0f);
        sun.Shadows = LightShadows.Soft;
        s.Sun = sun;

        var colors = new[] { new Color(0.84f, 0.6f, 0.34f), new Color(0.62f, 0.63f, 0.66f), new Color(0.7f, 0.9f, 1f) };
        // Three materials and a few meshes are shared by all the blocks, which leaves the engine
        // free to batch and lets RawScene upload each mesh once.
        var materials = new Material[3];
        for (int i = 0; i < 3; i++) materials[i] = new Material(Shader.Find("Standard")) { Color = colors[i] };
        var block = Mesh.CreateBox(new Vector3(1f, 0.5f, 1f));
        var plank = Mesh.CreateBox(new Vector3(2.2f, 0.25f, 0.5f));
        var ground = Mesh.CreateBox(new Vector3(40f, 0.5f, 30f));
        // Added before any block, because RawScene treats item 0 as the one that receives shadows
        // without casting them.
        Add(s, "Ground", ground, new Vector3(0, -0.25f, 4f), Quaternion.Identity, new Material(Shader.Find("Standard")) { Color = new Color(0.56f, 0.74f, 0.42f) }, cast: false);
        // Counts blocks over all columns; each loop tests it, so building stops at exactly
        // `blocks`, even partway up a column.
        int n = 0;
        for (int tx = 0; tx < 5 && n < blocks; tx++)
            for (int tz = 0; tz < 4 && n < blocks; tz++)
            {
                var basePos = new Vector3((tx - 2) * 6f, 0, tz * 5f);
                // Columns grow by 15 levels for each started 300 blocks: 300 gives 15 levels, 301
                // gives 30. Those 301 then fill ten columns and leave a single block in the
                // eleventh.
                for (int level = 0; level < 15 * ((blocks + 299) / 300) && n < blocks; level++, n++)
                {
                    // Levels 2, 5, 8 and so on are planks laid across the middle; the others are
                    // blocks shifted to the left on even levels and to the right on odd ones.
                    bool isPlank = level % 3 == 2;
                    var mesh = isPlank ? plank : block;
                    // Levels are 0.55 apart, a little more than a block's 0.5, so the fifteenth
                    // sits at a height of 8.0.
                    float y = level * 0.55f + 0.3f;
                    var offset = isPlank ? Vector3.Zero : new Vector3(level % 2 == 0 ? -0.6f : 0.6f, 0, 0);
                    var rot = MathX.Euler(0, level * 7f, 0);
                    // Column heights are multiples of 3, so n % 3 equals level % 3: planks get the
                    // third colour, and blocks next to each other in the list differ in material.
                    Add(s, "Block", mesh, basePos + offset + new Vector3(0, y, 0), rot, materials[n % 3], cast: true);
                }
            }
        // Settle transforms once.
        Host.RunFrame();
        return s;
    }

    static void Add(Scene s, string name, Mesh mesh, Vector3 pos, Quaternion rot, Material m, bool cast)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = m;
        r.ShadowCastingMode = cast ? ShadowCastingMode.On : ShadowCastingMode.Off;
        o.Transform.SetPositionAndRotation(pos, rot);
        // The matrix is recorded after the transform is set. It is a value, so moving the object
        // later would move it in the engine's picture but not in the raw one.
        s.Items.Add((mesh, o.Transform.LocalToWorldMatrix, m.Color));
    }

    /// <summary>The same scene through Raylib's own mesh and material calls: a depth pass into a shadow map, then a lit pass.</summary>
    sealed class RawScene : IDisposable
    {
        readonly Scene scene;
        readonly Raylib_cs.Mesh[] meshes;
        readonly Raylib_cs.Material[] litMaterials;
        readonly Raylib_cs.Material depthMaterial;
        readonly Raylib_cs.Shader litShader, depthShader;
        readonly uint shadowFbo, shadowTex;
        /// <summary>
        /// Maps an engine mesh to its place in `meshes`. The item arrays below run in parallel, one
        /// entry per scene item, so that Frame needs only array lookups.
        /// </summary>
        readonly Dictionary<Mesh, int> meshIndex = new();
        readonly int[] itemMesh;
        readonly Matrix4x4[] itemMatrix;
        readonly int[] itemMaterial;
        readonly bool[] itemCasts;
        readonly Matrix4x4 lightViewProj;
        readonly int locShadowMatrix, locCamPos;
        // The same shadow map size as the engine's renderer uses.
        readonly int ShadowSize = QualitySettings.ShadowResolution;

        public RawScene(Scene s)
        {
            scene = s;
            // These are the attribute and uniform names Raylib looks up by itself when it loads a
            // shader. DrawMesh fills them in, so renaming one would leave it unset.
            const string rlVertexIn = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
";
            string litVs = ShaderSources.Header + rlVertexIn + @"
out vec3 v_world;
out vec3 v_normal;
out vec2 v_uv;
out vec4 v_color;
void main() {
    v_world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    v_normal = mat3(matNormal) * vertexNormal;
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";
            // Renames the engine's uniforms to the ones DrawMesh sets from a material: the colour
            // and texture of map 0 and the texture of map 1. The replacement is plain text, so a
            // longer name that begins with one of these would be changed too.
            string litFs = ShaderSources.LitFragment.Replace("u_color", "colDiffuse").Replace("u_mainTex", "texture0").Replace("u_shadowMap", "texture1");
            litShader = Raylib.LoadShaderFromMemory(litVs, litFs);
            depthShader = Raylib.LoadShaderFromMemory(ShaderSources.Header + rlVertexIn + "void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }", ShaderSources.DepthFragment);

            // The last argument asks for a texture and not a render buffer, because the lit pass
            // has to sample this depth.
            shadowTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Gl.BindTexture(Gl.TEXTURE_2D, shadowTex);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, (int)Gl.LINEAR);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, (int)Gl.LINEAR);
            // Makes a lookup return the result of comparing a reference depth with the stored one:
            // lit where the reference is less or equal. With linear filtering, neighbouring
            // results can blend into softer edges.
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_MODE, (int)Gl.COMPARE_REF_TO_TEXTURE);
            Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_FUNC, (int)Gl.LEQUAL);
            Gl.BindTexture(Gl.TEXTURE_2D, 0);
            shadowFbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);

            var distinct = new List<Mesh>();
            // Uploads each distinct mesh once. The default scene has 301 items but only three
            // meshes: ground, block and plank.
            foreach (var it in s.Items)
                if (!meshIndex.ContainsKey(it.mesh)) { meshIndex[it.mesh] = distinct.Count; distinct.Add(it.mesh); }
            meshes = new Raylib_cs.Mesh[distinct.Count];
            for (int i = 0; i < distinct.Count; i++) meshes[i] = Upload(distinct[i]);

            var colors = new List<Color>();
            itemMesh = new int[s.Items.Count];
            itemMatrix = new Matrix4x4[s.Items.Count];
            itemMaterial = new int[s.Items.Count];
            itemCasts = new bool[s.Items.Count];
            for (int i = 0; i < s.Items.Count; i++)
            {
                var it = s.Items[i];
                itemMesh[i] = meshIndex[it.mesh];
                // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
                itemMatrix[i] = Matrix4x4.Transpose(it.matrix);
                // Items of equal colour share a material, so the default scene ends up with four:
                // the ground's and the three block colours.
                int c = colors.IndexOf(it.color);
                if (c < 0) { c = colors.Count; colors.Add(it.color); }
                itemMaterial[i] = c;
                // Item 0 is the ground, the only item BuildScene adds with casting off.
                itemCasts[i] = i > 0;
            }
            litMaterials = new Raylib_cs.Material[colors.Count];
            for (int i = 0; i < colors.Count; i++)
            {
                var m = Raylib.LoadMaterialDefault();
                m.Shader = litShader;
                m.Maps[0].Color = new Raylib_cs.Color(Color32.ToByte(colors[i].R), Color32.ToByte(colors[i].G), Color32.ToByte(colors[i].B), (byte)255);
                // Only describes the existing depth texture to Raylib so that DrawMesh binds it as
                // texture1; no pixels are copied.
                m.Maps[1].Texture = new Raylib_cs.Texture2D { Id = shadowTex, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                litMaterials[i] = m;
            }
            var dm = Raylib.LoadMaterialDefault();
            dm.Shader = depthShader;
            depthMaterial = dm;

            // A light box around the whole field, like the engine's fit.
            var dir = scene.Sun.Transform.Forward;
            var rot = MathX.LookRotation(dir, MathX.Up);
            // The inverse of the light's rotation turns world directions into light space. The
            // view then moves the point (0, 3, 4), near the middle of the field, to the origin.
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot), out var toLight);
            var centre = Vector3.Transform(new Vector3(0, 3, 4), toLight);
            float radius = 24f;
            var view = toLight * Matrix4x4.CreateTranslation(-centre);
            // Gives 68: light-space depths from -44 to 24 map to -1 to 1, since -44 · 2/68 + 20/68
            // = -1 and 24 · 2/68 + 20/68 = 1. The extra 20 lies on the light's side, leaving room
            // for casters there. Sideways the box reaches 24 each way.
            float depth = 2 * radius + 20;
            var proj = new Matrix4x4(1 / radius, 0, 0, 0, 0, 1 / radius, 0, 0, 0, 0, 2 / depth, 0, 0, 0, 20 / depth, 1);
            lightViewProj = view * proj;

            // Samplers of different kinds may not share a unit: the cube map gets its own.
            Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, "u_refl"), 2, ShaderUniformDataType.Int);
            SetLit("u_hasLight", 1f);
            SetLit3("u_lightDir", dir);
            SetLit3("u_lightColor", new Vector3(1, 1, 1));
            // The shaders light in a gamma-2 space: colours arrive squared, as the engine's renderer sends them.
            SetLit3("u_ambSky", Sq(new Vector3(0.56f, 0.62f, 0.72f)));
            SetLit3("u_ambEq", Sq(new Vector3(0.46f, 0.47f, 0.49f)));
            SetLit3("u_ambGround", Sq(new Vector3(0.32f, 0.29f, 0.26f)));
            SetLit("u_shadowOn", 1f);
            SetLit3("u_shadowParams", new Vector3(1f, 0.01f, 0.0015f));
            SetLit("u_receive", 1f);
            SetLit("u_gloss", 0.25f);
            SetLit("u_cutoff", -1f);
            SetLit4("u_mainST", new Vector4(1, 1, 0, 0));
            SetLit4("u_tint", Vector4.One);
            locShadowMatrix = Raylib.GetShaderLocation(litShader, "u_shadowMatrix");
            locCamPos = Raylib.GetShaderLocation(litShader, "u_camPos");
            // Set once, as the sun does not move. It must be the same matrix the depth pass draws
            // with, or lookups would land in the wrong place on the shadow map.
            Raylib.SetShaderValueMatrix(litShader, locShadowMatrix, Matrix4x4.Transpose(lightViewProj));
        }

        /// <summary>
        /// Squares each component, so 0.56 becomes 0.3136.
        /// </summary>
        static Vector3 Sq(Vector3 v) => v * v;

        /// <summary>
        /// These helpers look the uniform up by name on each call, which suits set-up. The camera
        /// position, sent every frame, uses a stored location instead.
        /// </summary>
        void SetLit(string name, float v) => Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, name), v, ShaderUniformDataType.Float);
        void SetLit3(string name, Vector3 v) => Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, name), v, ShaderUniformDataType.Vec3);
        void SetLit4(string name, Vector4 v) => Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, name), v, ShaderUniformDataType.Vec4);

        /// <summary>
        /// Copies an engine mesh into memory Raylib allocates, then sends it to the GPU. Normals
        /// and texture coordinates must be at least as many as the vertices, and indices are cut to
        /// 16 bits, so a mesh may have at most 65,536 vertices.
        /// </summary>
        static Raylib_cs.Mesh Upload(Mesh m)
        {
            var rm = new Raylib_cs.Mesh(m.VertexCount, m.Triangles.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            rm.AllocIndices();
            var v = m.Vertices;
            var n = m.Normals;
            var uv = m.Uv;
            var t = m.Triangles;
            // Views over the buffers allocated above, so writing to them fills the mesh directly;
            // the Alloc calls have to come first.
            var vs = rm.VerticesAs<Vector3>();
            var ns = rm.NormalsAs<Vector3>();
            var ts = rm.TexCoordsAs<Vector2>();
            var isx = rm.IndicesAs<ushort>();
            for (int i = 0; i < v.Length; i++) { vs[i] = v[i]; ns[i] = n[i]; ts[i] = uv[i]; }
            // The GPU's front faces are counter-clockwise: the engine's winding, reversed.
            for (int i = 0; i < t.Length; i += 3) { isx[i] = (ushort)t[i]; isx[i + 1] = (ushort)t[i + 2]; isx[i + 2] = (ushort)t[i + 1]; }
            // Passed by reference because the upload writes the GPU buffer ids into the struct;
            // false marks the data as static.
            Raylib.UploadMesh(ref rm, false);
            return rm;
        }

        public void Frame(string? shot = null)
        {
            Raylib.BeginDrawing();
            // Shadow pass.
            Rlgl.DrawRenderBatchActive();
            // From here until the framebuffer is disabled, drawing goes to the shadow map, so the
            // viewport has to match its size and be set back to the window's afterwards.
            Rlgl.EnableFramebuffer(shadowFbo);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            // Culls front faces, so the map stores the far sides of the blocks, which keeps lit
            // faces from shadowing themselves. Back-face culling is restored after the pass.
            Rlgl.SetCullFace(0);
            // DrawMesh multiplies the model matrix by the current view and projection. The light's
            // combined matrix goes in as the projection, so the view is left as identity.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightViewProj));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            for (int i = 0; i < itemMesh.Length; i++)
                if (itemCasts[i]) Raylib.DrawMesh(meshes[itemMesh[i]], depthMaterial, itemMatrix[i]);
            Rlgl.SetCullFace(1);
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            // Lit pass.
            Raylib.ClearBackground(new Raylib_cs.Color(170, 180, 195, 255));
            var cam = scene.Camera;
            // The engine camera's own matrices are used in place of Raylib's camera mode, so both
            // paths see the scene through the same lens.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
            Rlgl.EnableDepthTest();
            // Opaque blocks: no blending, as the engine draws them.
            Rlgl.DisableColorBlend();
            Raylib.SetShaderValue(litShader, locCamPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
            // One draw call per item in list order, without sorting or batching: 301 here and 300
            // in the depth pass for the default scene.
            for (int i = 0; i < itemMesh.Length; i++)
                Raylib.DrawMesh(meshes[itemMesh[i]], litMaterials[itemMaterial[i]], itemMatrix[i]);
            // Blending on and depth testing off is the state Raylib's own 2D drawing expects, so
            // it is restored before the frame ends.
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
            if (shot != null)
            {
                // Pending batched drawing is flushed first, and the pixels are read before
                // EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Needs a live graphics context, so it must run before the window closes, and Frame must
        /// not be called afterwards.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in meshes) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(litShader);
            Raylib.UnloadShader(depthShader);
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowTex);
        }
    }
}
