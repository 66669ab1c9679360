/*
 * Compares the frame cost of three looks on one scene. Run opens the window and has Scene build
 * the blocks once, together with parallel lists of mesh and material pairs in which index i is the
 * same block throughout. Before each measured round Use puts one of those lists onto the same
 * scene objects, so camera, light, shadows and positions stay equal and only mesh and material
 * differ. Frame advances the engine and presents, and that pair of calls is what gets timed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Content;
using Content.Templates;
using Engine;
using Engine.Desktop;
using Camera = Engine.Camera;
using Color = Engine.Color;
using Material = Engine.Material;
using Mesh = Engine.Mesh;
using Shader = Engine.Shader;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- look [frames]`: 300 of the content's own
/// blocks (ice, wood and rock in every shape and damage state, textured, with their shaded edges)
/// drawn with shadows at 1280×720, against the same blocks as flat-coloured engine primitives, in
/// alternating rounds, and the look's meshes with the flat materials (the meshes' share of the
/// cost). Prints the median frame times, their ratios and the managed bytes a frame allocates
/// with the textured look.
/// </summary>
public static class LookBench
{
    const int Blocks = 300;

    public static void Run(string[] args)
    {
        // A missing or unreadable count gives 600 and a smaller one is raised to 30, so "look 10"
        // measures 30 frames per look.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? Math.Max(30, f) : 600;
        using var display = BenchWindow.Open("look", "look bench");
        if (display == null) return;
        try
        {
            Host.Reset();
            var look = new ContentLook();
            var blocks = new BlockTemplates(look, new EffectTemplates());
            Scene(blocks, out var renderers, out var textured, out var plain);
            // The look's meshes with the flat materials: what the meshes cost apart from the textures.
            var meshesOnly = new List<(Mesh, Material)>(textured.Count);
            // Relies on both lists being in block order: entry i takes its mesh from the textured
            // look and its material from the flat one.
            for (int i = 0; i < textured.Count; i++) meshesOnly.Add((textured[i].Item1, plain[i].Item2));
            // Warm-up with the textured look, which Scene leaves in use; these frames are not
            // recorded.
            for (int i = 0; i < 60; i++) { Frame(); }
            var withLook = new List<double>(frames);
            var flat = new List<double>(frames);
            var untextured = new List<double>(frames);
            long allocated = 0;
            // Integer division can drop a few frames: 100 asked for gives 16 a round and 96 per
            // look, which is why the report prints the list's count. Six rounds never exceed the
            // capacity reserved above, so the time lists do not grow while allocations are
            // counted.
            int rounds = 6, perRound = Math.Max(5, frames / rounds);
            var sw = new Stopwatch();
            var proc = Process.GetCurrentProcess();
            var cpu = new TimeSpan[3];
            void Round(List<(Mesh, Material)> set, List<double> times, int slot, bool count)
            {
                Use(renderers, set);
                // Unmeasured frames after the swap, so that first-use costs of the new meshes and
                // materials stay out of the medians.
                for (int i = 0; i < 5; i++) Frame();
                proc.Refresh();
                var c0 = proc.TotalProcessorTime;
                // Counts this thread only; allocations made on other threads do not show in the
                // result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < perRound; i++) { sw.Restart(); Frame(); times.Add(sw.Elapsed.TotalMilliseconds); }
                if (count) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // Process caches its figures, so without a refresh the second reading could repeat
                // the first and the difference would be zero.
                proc.Refresh();
                cpu[slot] += proc.TotalProcessorTime - c0;
            }
            // The looks take turns, so a slow drift in machine speed falls on all three instead of
            // on whichever ran last.
            for (int r = 0; r < rounds; r++)
            {
                Round(textured, withLook, 0, true);
                Round(plain, flat, 1, false);
                Round(meshesOnly, untextured, 2, false);
            }
            // A ratio above 1 means slower than flat: 3 ms against 2 ms prints 1.50.
            double a = RenderBench.Median(withLook), b = RenderBench.Median(flat), c = RenderBench.Median(untextured);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "look: {0} content blocks with shadows at {1}x{2}, {3} frames per look", Blocks, Screen.Width, Screen.Height, withLook.Count));
            Console.WriteLine(string.Format(inv, "look: textured blocks median {0:F2} ms, flat primitives median {1:F2} ms, ratio {2:F2}", a, b, a / b));
            Console.WriteLine(string.Format(inv, "look: the look's meshes untextured median {0:F2} ms (ratio to flat {1:F2})", c, c / b));
            Console.WriteLine(string.Format(inv, "look: processor time per frame (all threads, the software rasteriser's included): textured {0:F1} ms, flat {1:F1} ms, untextured meshes {2:F1} ms",
                cpu[0].TotalMilliseconds / withLook.Count, cpu[1].TotalMilliseconds / flat.Count, cpu[2].TotalMilliseconds / untextured.Count));
            Console.WriteLine(string.Format(inv, "look: textured frame allocated {0:F1} managed bytes per frame (goal 0)", allocated / (double)withLook.Count));
        }
        finally
        {
            DesktopApp.Close();
        }
    }

    static void Frame()
    {
        Host.RunFrame();
        DesktopApp.Present();
    }

    /// <summary>
    /// Both lists must be in the same block order, and look needs at least as many entries as
    /// renderers.
    /// </summary>
    static void Use(List<(MeshFilter filter, MeshRenderer renderer)> renderers, List<(Mesh mesh, Material material)> look)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].filter.SharedMesh = look[i].mesh;
            renderers[i].renderer.SharedMaterial = look[i].material;
        }
    }

    /// <summary>Towers of blocks in rows; each block remembers its textured and its flat look.</summary>
    static void Scene(BlockTemplates blocks, out List<(MeshFilter, MeshRenderer)> renderers,
        out List<(Mesh, Material)> textured, out List<(Mesh, Material)> plain)
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 200f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.FromBytes(170, 180, 195);
        cam.Transform.Position = new Vector3(0f, 16f, -30f);
        cam.Transform.LookAt(new Vector3(0f, 2f, 2f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(50f, 60f, 0f);
        sun.Shadows = LightShadows.Soft;

        renderers = new();
        textured = new();
        plain = new();
        // One flat material per material name, shared by all blocks of that name.
        var flatMaterials = new Dictionary<string, Material>();
        string[] variants = { "", "_HalfBroken", "_Broken" };
        for (int n = 0; n < Blocks; n++)
        {
            // Material changes with every block, shape with every third and damage state with
            // every thirtieth. Block 47 takes material 2, shape 15 (wrapped to the table's length)
            // and variant 1, the half-broken one.
            var material = BlockTemplates.Materials[n % 3];
            var (shape, kind, size) = BlockTemplates.Shapes[n / 3 % BlockTemplates.Shapes.Length];
            var variant = variants[n / 30 % 3];
            var t = blocks.Get(BlockTemplates.Block(material, shape));
            var dc = t.optionalDamageComponent!;
            // The intact mesh comes from the template's own filter, the damaged ones from its
            // damage component. The material is the same in every state, and the flat primitive
            // below ignores damage.
            var mesh = variant == "" ? t.SceneObject.GetComponent<MeshFilter>()!.SharedMesh! : variant == "_Broken" ? dc.optionalBrokenMesh! : dc.optionalHalfBrokenMesh!;
            var mat = t.optionalRendererComponent!.SharedMaterial!;
            textured.Add((mesh, mat));
            var s = size;
            var flatMesh = kind switch
            {
                ShapeKind.Sphere => Mesh.CreateSphere(s.X * 0.5f, 20, 14),
                ShapeKind.Cylinder => Mesh.CreateCylinder(s.X * 0.5f, s.Y, 20),
                ShapeKind.Wedge => Mesh.CreateWedge(s),
                _ => Mesh.CreateBox(s),
            };
            if (!flatMaterials.TryGetValue(material, out var flatMat))
            {
                var color = material switch { "Ice" => new Color(0.6f, 0.86f, 0.96f, 0.6f), "Wood" => new Color(0.82f, 0.54f, 0.27f), _ => new Color(0.55f, 0.56f, 0.6f) };
                // Ice stays see-through in the flat look too, so both looks draw it blended.
                flatMat = new Material(Shader.Find(material == "Ice" ? "Transparent/Diffuse" : "Standard")) { Color = color };
                flatMaterials[material] = flatMat;
            }
            plain.Add((flatMesh, flatMat));
            var o = new SceneObject("Block");
            var filter = o.AddComponent<MeshFilter>();
            var renderer = o.AddComponent<MeshRenderer>();
            // The scale sits on the object, so it applies equally to whichever mesh Use assigns.
            o.Transform.LocalScale = new Vector3(BlockTemplates.Unit);
            // Fifteen blocks to a tower and five towers to a row, so 300 blocks make 20 towers in
            // four rows. Block 47 is level 2 of tower 3, at x 6, y 3.3, z 0; the integer division
            // in tower / 5 keeps a whole row at one depth.
            int tower = n / 15, level = n % 15;
            o.Transform.Position = new Vector3((tower % 5 - 2) * 6f, level * 1.3f + 0.7f, tower / 5 * 5f);
            renderers.Add((filter, renderer));
        }
        Use(renderers, textured);
        Host.RunFrame();
    }
}
