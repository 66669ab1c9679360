using System.Numerics;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

/// <summary>The rendering checks' window: each check gets a fresh engine with the window's renderer installed.</summary>
public sealed class RenderFixture : WindowFixture
{
    public const int Width = 320, Height = 240;

    public RenderFixture() : base(Width, Height, "render tests") { }

    /// <summary>Runs a check on the window's thread with a fresh engine and the window's renderer installed.</summary>
    public void Run(Action<HeadlessDriver> check) => Run(() =>
    {
        using var driver = new HeadlessDriver();
        DesktopApp.AttachRenderer();
        try { check(driver); }
        finally
        {
            DesktopApp.Present();
            RenderPipeline.SetBackend(null);
        }
    });

    /// <summary>The colour of a pixel of the frame just drawn (from the bottom-left).</summary>
    public static Color Pixel(int x, int y)
    {
        Span<Color> c = stackalloc Color[1];
        Assert.True(RenderPipeline.ReadPixels(null, x, y, 1, 1, c), "the screen could not be read");
        return c[0];
    }

    /// <summary>The pixel where a world point lands for a camera.</summary>
    public static Color PixelAt(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return Pixel((int)s.X, (int)s.Y);
    }
}

[CollectionDefinition("Rendering")]
public sealed class RenderingCollection : ICollectionFixture<RenderFixture> { }

/// <summary>Small scene builders for the checks.</summary>
internal static class Scenes
{
    public static Camera Camera(Vector3 position, Vector3 target, CameraClearFlags clear = CameraClearFlags.SolidColor, Color? background = null, float depth = 0, int mask = LayerMask.Everything)
    {
        var o = new SceneObject("Camera");
        var c = o.AddComponent<Camera>();
        c.ClearFlags = clear;
        c.BackgroundColor = background ?? Color.Black;
        c.Depth = depth;
        c.CullingMask = mask;
        c.NearClipPlane = 0.1f;
        c.FarClipPlane = 100f;
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        return c;
    }

    public static Material Unlit(Color c) => new(Shader.Find("Unlit/Color")) { Color = c };

    public static Material Lit(Color c) => new(Shader.Find("Standard")) { Color = c };

    public static MeshRenderer Box(Vector3 position, Vector3 size, Material m, int layer = 0)
    {
        var o = new SceneObject("Box") { Layer = layer };
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox(size);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = m;
        o.Transform.Position = position;
        return r;
    }

    public static Light Sun(Vector3 eulerDegrees, float intensity = 1f, LightShadows shadows = LightShadows.Soft)
    {
        var l = new SceneObject("Sun").AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = intensity;
        l.Shadows = shadows;
        l.Transform.Rotation = MathX.Euler(eulerDegrees);
        return l;
    }
}
