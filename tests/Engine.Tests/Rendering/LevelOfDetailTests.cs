using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// Coarser versions of a mesh chosen by the size a drawn object has on each camera's screen (and
/// in the shadow map), with the instanced batches split by the version drawn.
/// </summary>
public class LevelOfDetailTests : HeadlessRenderTest
{
    readonly Mesh fine = Mesh.CreateSphere(0.5f, 16, 12);
    readonly Mesh mid = Mesh.CreateSphere(0.5f, 8, 6);
    readonly Mesh coarse = Mesh.CreateSphere(0.5f, 4, 2);

    public LevelOfDetailTests()
    {
        fine.Name = "fine";
        mid.Name = "mid";
        coarse.Name = "coarse";
        // Named out of order: the sizes decide, not the order they were given in.
        fine.AddCoarser(coarse, 4f);
        fine.AddCoarser(mid, 40f);
    }

    [Theory]
    [InlineData(500f, "fine")]
    [InlineData(40f, "fine")]
    [InlineData(39.9f, "mid")]
    [InlineData(4f, "mid")]
    [InlineData(3f, "coarse")]
    [InlineData(0f, "coarse")]
    [InlineData(float.NaN, "fine")]
    public void The_coarsest_version_whose_size_the_object_is_below_is_drawn(float pixels, string drawn) =>
        Assert.Equal(drawn, fine.ForScreenSize(pixels).Name);

    [Fact]
    public void Destroyed_versions_and_versions_of_other_sub_meshes_are_passed_over_and_bad_ones_refused()
    {
        EngineObject.DestroyImmediate(coarse);
        Assert.Same(mid, fine.ForScreenSize(1f));
        // Its draws name the fine mesh's sub-meshes: a version with other sub-meshes cannot stand in.
        mid.SubMeshCount = 2;
        Assert.Same(fine, fine.ForScreenSize(1f));
        Assert.Throws<ArgumentException>(() => fine.AddCoarser(fine, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.AddCoarser(mid, 0f));
        Assert.Equal(0, fine.CloneAsset() is Mesh copy ? copy.CoarserCount : -1);
    }

    /// <summary>The depth at which an object one unit across is <paramref name="pixels"/> tall on the camera's screen, measured through its own projection.</summary>
    static float DepthFor(Camera cam, float pixels)
    {
        var at = cam.Transform.Position + cam.Transform.Forward * 10f;
        var top = cam.WorldToScreenPoint(at + cam.Transform.Up * 0.5f);
        var bottom = cam.WorldToScreenPoint(at - cam.Transform.Up * 0.5f);
        return 10f * (top.Y - bottom.Y) / pixels;
    }

    MeshRenderer Ball(string name, Vector3 position, Material? material = null)
    {
        var r = NewBox(name, position, material: material);
        r.GetComponent<MeshFilter>()!.SharedMesh = fine;
        return r;
    }

    Mesh DrawnFor(Camera cam, MeshRenderer r) =>
        Backend.Draws.Single(d => d.camera == cam && d.item.Renderer == r).item.Mesh!;

    [Fact]
    public void Each_camera_draws_near_objects_fine_and_far_ones_coarse_and_a_move_changes_the_choice()
    {
        var wide = NewCamera("wide", at: Vector3.Zero);
        var near = Ball("near", new Vector3(0f, 0f, DepthFor(wide, 200f)));
        var middle = Ball("middle", new Vector3(0.5f, 0f, DepthFor(wide, 15f)));
        var far = Ball("far", new Vector3(-0.5f, 0f, DepthFor(wide, 2f)));
        // A narrow camera beside it sees the far ball ten times larger.
        var zoom = NewCamera("zoom", depth: 1, at: Vector3.Zero);
        zoom.FieldOfView = 2f * MathF.Atan(MathF.Tan(wide.FieldOfView * MathF.PI / 360f) / 10f) * 180f / MathF.PI;
        Driver.Frame();
        Assert.Equal(new[] { "fine", "mid", "coarse" }, new[] { near, middle, far }.Select(r => DrawnFor(wide, r).Name));
        Assert.Equal("mid", DrawnFor(zoom, far).Name);

        // Walking up to the far ball: it is drawn fine; the near one, now behind, not at all.
        wide.Transform.Position = far.Transform.Position - new Vector3(0f, 0f, DepthFor(wide, 100f));
        zoom.Enabled = false;
        Backend.Draws.Clear();
        Driver.Frame();
        Assert.Equal("fine", DrawnFor(wide, far).Name);
        Assert.DoesNotContain(Backend.Draws, d => d.item.Renderer == near);
    }

    [Fact]
    public void Equal_draws_batch_by_the_version_drawn()
    {
        var cam = NewCamera("cam", at: Vector3.Zero);
        var shared = new Material(Shader.Find("Standard")) { Name = "shared" };
        float nearZ = DepthFor(cam, 100f), farZ = DepthFor(cam, 2f);
        for (int i = 0; i < 3; i++)
        {
            Ball("near" + i, new Vector3(i - 1f, 0f, nearZ), shared);
            Ball("far" + i, new Vector3(i - 1f, 0f, farZ), shared);
        }
        Driver.Frame();
        var draws = Backend.Draws.Select(d => d.item).ToList();
        Assert.Equal(2, draws.Count);
        foreach (var (name, z) in new[] { ("fine", nearZ), ("coarse", farZ) })
        {
            var d = draws.Single(x => x.Mesh!.Name == name);
            Assert.Equal(3, d.InstanceCount);
            for (int k = 0; k < 3; k++) Assert.Equal(z, RenderPipeline.InstanceMatrices[d.InstanceStart + k].Translation.Z, 3);
        }
    }

    [Fact]
    public void The_shadow_pass_sizes_casters_by_its_texels()
    {
        var cam = NewCamera("cam", at: new Vector3(0f, 1f, -2f));
        cam.Transform.LookAt(Vector3.Zero);
        Scenes.Sun(new Vector3(60f, 30f, 0f));
        var ground = NewBox("ground", new Vector3(0f, -0.5f, 20f));
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var ball = Ball("ball", Vector3.Zero);
        Driver.Frame();
        float texel = Backend.LastLighting.ShadowTexel;
        Assert.True(texel > 0f, "no shadow map");
        // Two texels across, close to the camera: fine on screen, coarse in the shadow map.
        ball.Transform.LocalScale = new Vector3(2f * texel);
        Backend.Draws.Clear();
        Driver.Frame();
        Assert.Equal("fine", DrawnFor(cam, ball).Name);
        Assert.Equal("coarse", Backend.Casters.Single(c => c.Renderer == ball).Mesh!.Name);
    }
}

[Collection("Rendering")]
public class LevelOfDetailWindowTests
{
    readonly RenderFixture window;

    public LevelOfDetailWindowTests(RenderFixture window) => this.window = window;

    [DisplayFact]
    public void A_mesh_goes_to_the_GPU_with_its_coarser_versions() => window.Run(driver =>
    {
        var fine = Mesh.CreateSphere(0.5f, 16, 12);
        var coarse = Mesh.CreateSphere(0.5f, 6, 4);
        fine.AddCoarser(coarse, 4f);
        Scenes.Camera(new Vector3(0f, 0f, -3f), Vector3.Zero);
        var ball = new SceneObject("Ball");
        ball.AddComponent<MeshFilter>().SharedMesh = fine;
        ball.AddComponent<MeshRenderer>().SharedMaterial = Scenes.Unlit(Color.White);
        driver.Frame();
        // Drawn close up, only the fine one was drawn: the coarse one is ready before it is first needed in play.
        Assert.NotNull(fine.native);
        Assert.NotNull(coarse.native);
    });
}
