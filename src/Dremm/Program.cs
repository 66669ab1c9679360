using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Dremm;

/// <summary>Command line: --frames N runs N frames and exits; --screenshot PATH saves the last frame.</summary>
public sealed record LaunchOptions(int Frames, string? ScreenshotPath, bool Developer)
{
    public static LaunchOptions Parse(string[] args)
    {
        int frames = 0;
        string? shot = null;
        bool dev = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n; i++; break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = Path.GetFullPath(args[++i]); break;
                case "--dev":
                    dev = true; break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
                    break;
            }
        }
        return new LaunchOptions(frames, shot, dev);
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        var window = new DesktopOptions
        {
            Width = 1280,
            Height = 720,
            Title = "Dremm",
            Resizable = true,
            TargetFps = 60,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        };
        return DesktopApp.Run(window, () =>
        {
            Debug.LinesVisible = options.Developer;
            SampleScene.Build();
        });
    }
}

/// <summary>
/// A small lit tabletop of towers until the game's own scene takes over the window: wood, ice and
/// stone blocks with a few round characters, under a soft sun with shadows.
/// </summary>
public static class SampleScene
{
    public static void Build()
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.62f, 0.7f, 0.84f);
        RenderSettings.AmbientEquatorColor = new Color(0.55f, 0.55f, 0.55f);
        RenderSettings.AmbientGroundColor = new Color(0.36f, 0.32f, 0.28f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 200f;
        camObj.Transform.Position = new Vector3(9f, 7.5f, -12f);
        camObj.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        camObj.AddComponent<Orbit>();
        if (Debug.LinesVisible) camObj.AddComponent<Axes>();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.15f;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.85f;
        sun.Transform.Rotation = MathX.Euler(48f, 62f, 0f);

        var table = Material(new Color(0.56f, 0.74f, 0.42f), 0.1f);
        var wood = Material(new Color(0.84f, 0.6f, 0.34f), 0.15f);
        var stone = Material(new Color(0.62f, 0.63f, 0.66f), 0.2f);
        var ice = Material(new Color(0.7f, 0.9f, 1f), 0.7f);
        var pig = Material(new Color(0.5f, 0.82f, 0.3f), 0.35f);
        var red = Material(new Color(0.86f, 0.2f, 0.16f), 0.4f);

        var ground = Box("Ground", new Vector3(0, -0.25f, 0), new Vector3(16, 0.5f, 12), table);
        ground.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;

        // Two towers of planks and blocks, an ice bridge and a stone base.
        Tower(new Vector3(-2.2f, 0, 0.6f), wood, stone);
        Tower(new Vector3(2.2f, 0, 0.2f), ice, wood);
        Box("Bridge", new Vector3(0, 3.35f, 0.4f), new Vector3(5.4f, 0.3f, 1.2f), ice);
        Sphere("Pig", new Vector3(-2.2f, 3.2f, 0.6f), 0.5f, pig);
        Sphere("Pig", new Vector3(2.2f, 3.2f, 0.2f), 0.45f, pig);
        Sphere("Pig", new Vector3(0.1f, 0.45f, -1.2f), 0.45f, pig);
        var wedge = new SceneObject("Ramp");
        wedge.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateWedge(new Vector3(1.2f, 1f, 2f));
        wedge.AddComponent<MeshRenderer>().SharedMaterial = stone;
        wedge.Transform.Position = new Vector3(5f, 0.5f, -1.5f);
        wedge.Transform.Rotation = MathX.Euler(0, -90f, 0);
        Sphere("Bird", new Vector3(-6f, 0.4f, -2.5f), 0.4f, red);
        Box("Slingshot", new Vector3(-6f, 0.6f, -1.4f), new Vector3(0.25f, 1.2f, 0.25f), wood);

        var title = new SceneObject("Title");
        var text = title.AddComponent<TextMesh>();
        text.Text = "Dremm";
        text.FontSize = 64;
        text.CharacterSize = 0.2f;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.Color = new Color(1f, 0.97f, 0.9f);
        text.EnableVertexGradient = true;
        text.ColorGradient = new VertexGradient(Color.White, Color.White, new Color(1f, 0.8f, 0.45f), new Color(1f, 0.8f, 0.45f));
        title.Transform.Position = new Vector3(0, 5.6f, 1f);
        title.AddComponent<FaceCamera>();

        var sparkle = new SceneObject("Sparkles");
        sparkle.Transform.Position = new Vector3(0, 3.6f, 0.4f);
        sparkle.Transform.Rotation = MathX.Euler(-90f, 0, 0);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.StartLifetime = new MinMaxFloat(0.8f, 1.6f);
        ps.StartSpeed = new MinMaxFloat(0.6f, 1.4f);
        ps.StartSize = new MinMaxFloat(0.08f, 0.18f);
        ps.StartColor = new MinMaxColor(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.75f, 0.4f));
        ps.RateOverTime = 24f;
        ps.ShapeType = ParticleSystemShapeType.Cone;
        ps.ShapeRadius = 0.4f;
        ps.GravityModifier = 0.15f;
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 1f, 1f, 0f));
    }

    static Material Material(Color c, float gloss)
    {
        var m = new Material(Shader.Find("Standard")) { Color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    static SceneObject Box(string name, Vector3 pos, Vector3 size, Material m)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox(size);
        o.AddComponent<MeshRenderer>().SharedMaterial = m;
        o.Transform.Position = pos;
        return o;
    }

    static void Sphere(string name, Vector3 pos, float radius, Material m)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateSphere(radius, 32, 20);
        o.AddComponent<MeshRenderer>().SharedMaterial = m;
        o.Transform.Position = pos;
    }

    static void Tower(Vector3 at, Material walls, Material slabs)
    {
        Box("Base", at + new Vector3(0, 0.2f, 0), new Vector3(2.2f, 0.4f, 1.6f), slabs);
        for (int side = -1; side <= 1; side += 2)
        {
            Box("Post", at + new Vector3(side * 0.8f, 1.1f, 0), new Vector3(0.3f, 1.4f, 1.2f), walls);
            Box("Post", at + new Vector3(side * 0.7f, 2.35f, 0), new Vector3(0.3f, 1.0f, 1.0f), walls);
        }
        Box("Slab", at + new Vector3(0, 1.95f, 0), new Vector3(2.1f, 0.2f, 1.4f), slabs);
        Box("Roof", at + new Vector3(0, 2.95f, 0), new Vector3(1.9f, 0.2f, 1.2f), slabs);
    }

    /// <summary>Slowly circles the camera around the towers.</summary>
    sealed class Orbit : Behavior
    {
        float angle;

        public override void Update()
        {
            angle += Time.DeltaTime * 6f;
            var offset = Vector3.Transform(new Vector3(9f, 7.5f, -12f), MathX.AngleAxis(angle, MathX.Up));
            Transform.Position = offset;
            Transform.LookAt(new Vector3(0f, 1.6f, 0f));
        }
    }

    /// <summary>Developer view: the world axes at the origin.</summary>
    sealed class Axes : Behavior
    {
        public override void Update()
        {
            Debug.DrawRay(Vector3.Zero, MathX.Right * 2, Color.Red);
            Debug.DrawRay(Vector3.Zero, MathX.Up * 2, Color.Green);
            Debug.DrawRay(Vector3.Zero, MathX.Forward * 2, Color.Blue);
        }
    }

    /// <summary>Turns about the vertical axis to face the main camera.</summary>
    sealed class FaceCamera : Behavior
    {
        public override void LateUpdate()
        {
            var cam = Camera.Main;
            if (cam == null) return;
            var d = Transform.Position - cam.Transform.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(d, MathX.Up);
        }
    }
}
