using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.Content;

/// <summary>
/// Content made once (shared meshes, textures and materials held by the look caches) outlives a
/// window: under the next window in the same process it must be sent to the GPU again, not drawn
/// with the buffer and texture names of a context that is gone.
/// </summary>
[Collection("Pictures")]
public class SecondWindowTests
{
    readonly PictureWindow window;

    public SecondWindowTests(PictureWindow window) => this.window = window;

    // Opens windows of its own, one after the other: the shared picture window is closed meanwhile.
    [DisplayFact]
    public void Mesh_and_texture_drawn_under_one_window_draw_the_same_under_the_next() => window.RunWithoutWindow(TwoWindows);

    static void TwoWindows()
    {
        var mesh = Mesh.CreateBox(2f);
        var texture = new Texture2D(4, 4) { Name = "Red" };
        var px = new Engine.Color[16];
        Array.Fill(px, new Engine.Color(1f, 0f, 0f, 1f));
        texture.SetPixels(px);
        texture.Apply();
        var material = new Material(Shader.Find("Unlit/Texture")) { MainTexture = texture };
        var path = Path.Combine(Path.GetTempPath(), "dremm-second-window-" + Environment.ProcessId + ".png");
        try
        {
            for (int window = 0; window < 2; window++)
            {
                using var display = VirtualDisplay.Acquire(out var reason);
                Assert.True(display != null, "the virtual display could not be started: " + reason);
                DesktopApp.Open(new DesktopOptions { Width = 160, Height = 120, TargetFps = 0, Title = "second window" });
                try
                {
                    using (var driver = new HeadlessDriver())
                    {
                        var cam = new SceneObject("Camera").AddComponent<Camera>();
                        cam.ClearFlags = CameraClearFlags.SolidColor;
                        cam.BackgroundColor = Engine.Color.Black;
                        cam.Transform.Position = new Vector3(0f, 0f, -3f);
                        cam.Transform.LookAt(Vector3.Zero);
                        var box = new SceneObject("Box");
                        box.AddComponent<MeshFilter>().SharedMesh = mesh;
                        box.AddComponent<MeshRenderer>().SharedMaterial = material;
                        driver.Frame();
                        if (File.Exists(path)) File.Delete(path);
                        ScreenCapture.CaptureScreenshot(path);
                        driver.Frame();
                        DesktopApp.Present();
                    }
                    var centre = Centre(path);
                    Assert.True(centre.R > 200 && centre.G < 60 && centre.B < 60, $"window {window + 1}: the box's centre is ({centre.R}, {centre.G}, {centre.B}), not red");
                }
                finally { DesktopApp.Close(); }
            }
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    static Raylib_cs.Color Centre(string path)
    {
        Assert.True(File.Exists(path), path + " was not written");
        var image = Raylib.LoadImage(path);
        try { return Raylib.GetImageColor(image, image.Width / 2, image.Height / 2); }
        finally { Raylib.UnloadImage(image); }
    }
}
