using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

/// <summary>
/// A fact that needs a window: skipped, with the reason, when there is no display and no Xvfb to
/// start one.
/// </summary>
public sealed class RenderFactAttribute : FactAttribute
{
    public RenderFactAttribute()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (File.Exists("/usr/bin/Xvfb") || File.Exists("/usr/local/bin/Xvfb")) return;
        Skip = "rendering check: no display is set and Xvfb is not installed (apt-get install xvfb)";
    }
}

/// <summary>
/// One window for every rendering check, on a thread of its own (the GL context belongs to the
/// thread that made it). Starts Xvfb on a free display when none is set, and stops it at the end.
/// </summary>
public sealed class RenderFixture : IDisposable
{
    public const int Width = 320, Height = 240;

    readonly Thread thread;
    readonly BlockingCollection<(Action work, TaskCompletionSource done)> queue = new();
    VirtualDisplay? display;
    Exception? startFailure;

    public RenderFixture()
    {
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                display = VirtualDisplay.Acquire(out var reason);
                if (display == null) throw new InvalidOperationException(reason);
                DesktopApp.Open(new DesktopOptions { Width = Width, Height = Height, TargetFps = 0, Title = "render tests" });
            }
            catch (Exception e) { startFailure = e; }
            ready.Set();
            foreach (var (work, done) in queue.GetConsumingEnumerable())
            {
                try { work(); done.SetResult(); }
                catch (Exception e) { done.SetException(e); }
            }
            if (startFailure == null) DesktopApp.Close();
        }) { IsBackground = true, Name = "render tests" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs a check on the window's thread with a fresh engine and the window's renderer installed.</summary>
    public void Run(Action<HeadlessDriver> check)
    {
        if (startFailure != null) throw new InvalidOperationException($"the test window could not be opened: {startFailure.Message}", startFailure);
        var done = new TaskCompletionSource();
        queue.Add((() =>
        {
            using var driver = new HeadlessDriver();
            DesktopApp.AttachRenderer();
            try { check(driver); }
            finally
            {
                DesktopApp.Present();
                RenderPipeline.SetBackend(null);
            }
        }, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerException != null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
    }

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

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        display?.Dispose();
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
