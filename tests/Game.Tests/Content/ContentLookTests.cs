/*
 * Checks that the generated look of the blocks keeps the geometry that physics and level layout
 * are tuned on, and that wear is shown through the texture. Build makes a new ContentLook and the
 * templates that use it, so tests share nothing but the two constant scale factors. SameBox
 * compares a mesh's bounds with an expected box, while InBand and Difference check the texture
 * side. The three damage states, whole, half-broken and broken, correspond to texture bands 0, 1
 * and 2.
 */
using System.Numerics;
using Content.Templates;
using Engine;

namespace Game.Tests.Content;

/// <summary>
/// The block look may change how blocks are drawn, never their size: levels, the overlap check and
/// the volumes (masses) are tuned on the meshes' boxes and the colliders' shapes.
/// </summary>
public class ContentLookTests
{
    /// <summary>
    /// Worn meshes shrink by these fixed factors of the whole size. A fan of 1.5 × 1.5 × 0.5 must
    /// measure 1.425 × 1.395 × 0.475 half-broken and 1.32 × 1.26 × 0.44 broken.
    /// </summary>
    static readonly Vector3 HalfWorn = new(0.95f, 0.93f, 0.95f), Worn = new(0.88f, 0.84f, 0.88f);

    /// <summary>
    /// The look is returned with the templates built from it, so a test can compare their textures
    /// by reference.
    /// </summary>
    static (ContentLook look, BlockTemplates blocks) Build() { var look = new ContentLook(); return (look, new BlockTemplates(look, new EffectTemplates())); }

    static void SameBox(Vector3 expected, Mesh? mesh, string what)
    {
        Assert.True(mesh != null, what + ": no mesh");
        var b = mesh!.Bounds;
        // Both size and centre count: a mesh of the right size that sits off the origin fails too.
        Assert.True(Vector3.Distance(b.Size, expected) < 1e-4f && b.Center.Length() < 1e-4f,
            $"{what}: bounds {b.Center} ± {b.Size}, expected the box {expected} about the origin");
    }

    /// <summary>
    /// Gives null when the template has no mesh filter, which SameBox reports as a missing mesh.
    /// </summary>
    static Mesh? Drawn(TavolinComponentLevelBlock t) => t.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;

    [Fact]
    public void Every_drawn_mesh_keeps_its_shapes_box_in_every_damage_state()
    {
        using var driver = new HeadlessDriver();
        var (_, blocks) = Build();
        foreach (var material in BlockTemplates.Materials)
            foreach (var (shape, _, size) in BlockTemplates.Shapes)
            {
                var t = blocks.Get(BlockTemplates.Block(material, shape));
                var dc = t.optionalDamageComponent!;
                SameBox(size, Drawn(t), t.Name);
                SameBox(size * HalfWorn, dc.optionalHalfBrokenMesh, t.Name + " half-broken");
                SameBox(size * Worn, dc.optionalBrokenMesh, t.Name + " broken");
            }
        // The worn flag says whether half-broken and broken meshes are checked too. Where it is
        // false, the loop below stops after the drawn mesh and never touches the damage component.
        var props = new (string template, Vector3 size, bool worn)[]
        {
            (BlockTemplates.Tnt, Vector3.One, true),
            (BlockTemplates.Fan, new Vector3(1.5f, 1.5f, 0.5f), true),
            (BlockTemplates.RockSphere, new Vector3(1.5f), true),
            (BlockTemplates.Balloon, new Vector3(1.5f), false),
            (BlockTemplates.GoldenEgg, new Vector3(0.6f), false),
            (BlockTemplates.AlchemyBomb(BlockType.Ice), Vector3.One, false),
            (BlockTemplates.Water, new Vector3(3f, 0.1f, 3f), false),
            (BlockTemplates.TeleportationPoint, new Vector3(2f, 0.1f, 2f), false),
        };
        foreach (var (name, size, worn) in props)
        {
            var t = blocks.Get(name);
            SameBox(size, Drawn(t), name);
            if (!worn) continue;
            SameBox(size * HalfWorn, t.optionalDamageComponent!.optionalHalfBrokenMesh, name + " half-broken");
            SameBox(size * Worn, t.optionalDamageComponent!.optionalBrokenMesh, name + " broken");
        }
    }

    [Fact]
    public void Wedge_and_cylinder_colliders_keep_the_plain_primitive()
    {
        using var driver = new HeadlessDriver();
        var (_, blocks) = Build();
        foreach (var material in BlockTemplates.Materials)
        {
            var wedge = blocks.Get(BlockTemplates.Block(material, "Wedge")).SceneObject.GetComponent<MeshCollider>()!;
            var cylinder = blocks.Get(BlockTemplates.Block(material, "Cylinder")).SceneObject.GetComponent<MeshCollider>()!;
            // Vertices are compared one by one and in order, so a collider that took over a
            // reshaped drawn mesh would fail even with the same bounds.
            Assert.Equal(Mesh.CreateWedge(Vector3.One).Vertices, wedge.SharedMesh!.Vertices);
            Assert.Equal(Mesh.CreateCylinder(0.5f, 1f, 20).Vertices, cylinder.SharedMesh!.Vertices);
        }
    }

    [Fact]
    public void Each_material_shares_one_texture_whose_worn_bands_its_worn_meshes_sample()
    {
        using var driver = new HeadlessDriver();
        var (look, blocks) = Build();
        var seen = new HashSet<Texture>();
        foreach (var material in BlockTemplates.Materials)
        {
            var texture = (Texture2D)look.Material(material).MainTexture!;
            // Add returns false for a texture that an earlier material already brought in.
            Assert.True(seen.Add(texture), material + " shares its texture with another material");
            Assert.True(texture.Width <= 256 && texture.Height <= 3 * 256, $"{material}: {texture.Width}×{texture.Height} is not small");
            // The three bands are stacked by height, so with pixels stored row by row each is a
            // third of the array: 256 × 768 gives 65,536 pixels a band.
            int band = texture.Width * texture.Height / 3;
            var px = texture.GetPixels();
            // Wear shows: each worn band differs from the whole one, the broken one most.
            float half = Difference(px, 0, band, band), broken = Difference(px, 0, 2 * band, band);
            // Wear has to grow visibly: if the half-worn band differs by 0.05, the broken one must
            // differ by more than 0.065.
            Assert.True(half > 0.01f && broken > half * 1.3f, $"{material}: worn bands differ from whole by {half:F3} and {broken:F3}");
            Assert.Equal(px, new ContentLook().Textures[material].GetPixels()); // painted the same in every load

            foreach (var (shape, _, _) in BlockTemplates.Shapes)
            {
                var t = blocks.Get(BlockTemplates.Block(material, shape));
                Assert.Same(texture, t.optionalRendererComponent!.SharedMaterial!.MainTexture);
                var dc = t.optionalDamageComponent!;
                InBand(Drawn(t)!, 0, t.Name);
                InBand(dc.optionalHalfBrokenMesh!, 1, t.Name + " half-broken");
                InBand(dc.optionalBrokenMesh!, 2, t.Name + " broken");
            }
        }
    }

    /// <summary>
    /// Averages, over count pixels, the summed absolute differences of the four channels. Pixels
    /// that differ by 0.1 in red, green and blue alone give 0.3.
    /// </summary>
    static float Difference(Color[] px, int a, int b, int count)
    {
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            Color p = px[a + i], q = px[b + i];
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) + MathF.Abs(p.A - q.A);
        }
        return sum / count;
    }

    static void InBand(Mesh mesh, int band, string what)
    {
        // The limits are strict: band 1 allows v between 1/3 and 2/3 but not on either edge, where
        // filtered sampling could blend in the neighbouring band.
        foreach (var uv in mesh.Uv)
            Assert.True(uv.Y > band / 3f && uv.Y < (band + 1) / 3f, $"{what}: v {uv.Y} outside band {band}");
    }
}
