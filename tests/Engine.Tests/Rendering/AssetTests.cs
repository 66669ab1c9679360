/*
 * Checks the assets that drawing depends on: materials and property blocks, shaders, meshes,
 * textures, cubemaps and gradients. A rule that returns for renderers and mesh filters is that
 * reading the plain property gives the object a copy of its own, while the shared property can
 * point at a common asset. Material tests inherit a driver and a backend that keeps its draws, so
 * one of them renders a frame and inspects the result. The mesh and texture tests work on the
 * assets directly, apart from the mesh filter test, which builds its own driver.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MaterialTests : HeadlessRenderTest
{
    [Fact]
    public void RendererMaterialIsItsOwnCopyWhileSharedMaterialIsShared()
    {
        var shared = new Material(Shader.Find("Standard")) { Name = "Bird", Color = Color.Red };
        var a = NewBox("a", Vector3.Zero, material: shared);
        var b = NewBox("b", Vector3.Zero, material: shared);
        // The first read makes the copy and installs it on the renderer, so later reads of
        // Material and SharedMaterial both return this instance.
        var own = a.Material!;
        own.SetFloat("_EmissionAdd", 1f);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(0f, shared.GetFloat("_EmissionAdd"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, own.Color);
        // Assigning a shared material drops the copy.
        a.SharedMaterial = shared;
        // SharedMaterial is read first because reading Material puts a fresh copy in its place.
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void NamedValuesTextureOffsetsAndCopies()
    {
        var m = new Material(Shader.Find("Custom/CameraFeed"));
        Assert.Equal(new Vector4(1, 0, 1.402f, -0.701f), m.GetVector("_a"));
        m.SetVector("_b", new Vector4(1, 2, 3, 4));
        m.SetTexture("_Tex", Texture2D.WhiteTexture);
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        m.MainTextureScale = new Vector2(2, 3);
        // MainTextureOffset and MainTextureScale are the _MainTex entries under another name: one
        // is set by name and read by property, the other the reverse.
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("_MainTex"));
        Assert.True(m.HasProperty("_b"));
        Assert.False(m.HasProperty("_Unknown"));
        Assert.Equal(0f, m.GetFloat("_Unknown"));

        var copy = new Material(m);
        // Values are copied, textures are shared by reference: changing the copy leaves m alone,
        // yet both hold the same texture object.
        copy.SetVector("_b", Vector4.Zero);
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_b"));
        Assert.Same(Texture2D.WhiteTexture, copy.GetTexture("_Tex"));

        var other = new Material(Shader.Find("Standard"));
        other.CopyPropertiesFrom(m);
        Assert.Equal(new Vector2(0.25f, 0.5f), other.MainTextureOffset);
        Assert.Equal("Standard", other.Shader.Name);
        other.EnableKeyword("_EMISSION");
        Assert.True(other.IsKeywordEnabled("_EMISSION"));
        other.DisableKeyword("_EMISSION");
        Assert.Empty(other.ShaderKeywords);
    }

    [Fact]
    public void PropertyBlocksOverrideWithoutTouchingTheMaterial()
    {
        var r = NewBox("bar", Vector3.Zero, material: new Material(Shader.Find("Custom/ProgressBar")) { Name = "bar" });
        var block = new MaterialPropertyBlock();
        block.SetFloat(Shader.PropertyToID("_MainProgress"), 0.3f);
        r.SetPropertyBlock(block);
        // SetPropertyBlock took the values as they were, so reusing the block afterwards does not
        // reach the renderer: 0.3 stays.
        block.SetFloat("_MainProgress", 0.9f);
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(0.3f, read.GetFloat("_MainProgress"));
        Assert.Equal(1f, r.SharedMaterial!.GetFloat("_MainProgress"));
        NewCamera("cam");
        Driver.Frame();
        // The override travels with the draw item, not through the material. Single also demands
        // that the one box gives exactly one draw.
        Assert.Equal(0.3f, Backend.Draws.Single().item.Props!.GetFloat("_MainProgress"));
    }

    /// <summary>
    /// The Game names are judged by the words in them: Transparent gives alpha blending, Unlit and
    /// Additive set kind and blend, and a name without a hint falls back to lit and opaque.
    /// </summary>
    public static TheoryData<string, ShaderKind, BlendMode> Shaders => new()
    {
        { "Standard", ShaderKind.Lit, BlendMode.Opaque },
        { "Transparent/Diffuse", ShaderKind.Lit, BlendMode.Alpha },
        { "Sprites/Default", ShaderKind.Unlit, BlendMode.Alpha },
        { "Particles/Additive", ShaderKind.Particle, BlendMode.Additive },
        { "Skybox/Cubemap", ShaderKind.Skybox, BlendMode.Opaque },
        { "Game/Some Transparent Thing", ShaderKind.Lit, BlendMode.Alpha },
        { "Game/Unlit Glow Additive", ShaderKind.Unlit, BlendMode.Additive },
        { "Game/Mystery", ShaderKind.Lit, BlendMode.Opaque },
    };

    [Theory]
    [MemberData(nameof(Shaders))]
    public void ShadersAreFoundByNameOrGuessedFromIt(string name, ShaderKind kind, BlendMode blend)
    {
        var s = Shader.Find(name);
        Assert.Equal((kind, blend), (s.Kind, s.Blend));
        Assert.Same(s, Shader.Find(name));
        // Skybox has to be asked first: it is opaque too and would otherwise be expected in the
        // Geometry queue.
        int queue = kind == ShaderKind.Skybox ? RenderQueue.Background : blend == BlendMode.Opaque ? RenderQueue.Geometry : RenderQueue.Transparent;
        Assert.Equal(queue, s.RenderQueue);
    }
}

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "cylinder", "capsule", "quad", "plane", "wedge" };

    /// <summary>
    /// The last arm builds a wedge for any name not listed, so a name added to Primitives needs an
    /// arm of its own here.
    /// </summary>
    static Mesh Make(string n) => n switch
    {
        "box" => Mesh.CreateBox(new Vector3(1, 2, 3)),
        "sphere" => Mesh.CreateSphere(),
        "cylinder" => Mesh.CreateCylinder(),
        "capsule" => Mesh.CreateCapsule(),
        "quad" => Mesh.CreateQuad(),
        "plane" => Mesh.CreatePlane(),
        _ => Mesh.CreateWedge(new Vector3(1, 1, 2)),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesFaceOutwardWithTheEnginesWindingAndHaveTheirBounds(string name)
    {
        var m = Make(name);
        var v = m.Vertices;
        var n = m.Normals;
        var t = m.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.Uv.Length);
        Assert.True(t.Length >= 3 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the winding faces, and the three
            // corner normals summed must lie on that side. Summing suits curved shapes, whose
            // corners have different normals.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle of practically no area has no direction to test.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{name}: triangle {i / 3} faces inward");
        }
        var b = m.Bounds;
        foreach (var p in v) Assert.True(b.Contains(p));
        if (name == "box") Assert.Equal(new Vector3(1, 2, 3), b.Size);
        if (name == "quad") Assert.All(n, x => Assert.Equal(new Vector3(0, 0, -1), x));
    }

    [Fact]
    public void VertexArraysAreCopiesAndBadTrianglesAreRefused()
    {
        var m = new Mesh();
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0) };
        // For the first triangle, UnitY × UnitX = (0, 0, -1), the normal expected after the
        // recalculation below.
        m.Triangles = new[] { 0, 2, 1, 1, 2, 3 };
        var copy = m.Vertices;
        copy[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
        var logged = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (_, msg) => logged.Add(msg);
        // Index 7 does not exist among four vertices: the setter logs once, does not throw and
        // keeps the old triangles. Log.Sink is static, hence the finally that puts the previous
        // one back.
        try { m.Triangles = new[] { 0, 1, 7 }; }
        finally { Log.Sink = sink; }
        Assert.Single(logged);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, m.Triangles);
        m.RecalculateNormals();
        Assert.All(m.Normals, x => Assert.Equal(new Vector3(0, 0, -1), x));
        m.Uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One };
        m.Clear();
        Assert.Equal(0, m.VertexCount);
        Assert.Empty(m.Triangles);
    }

    [Fact]
    public void FilterMeshIsAnInstanceAndSharedMeshIsShared()
    {
        using var d = new HeadlessDriver();
        var shared = Mesh.CreateQuad();
        var a = new SceneObject("a").AddComponent<MeshFilter>();
        var b = new SceneObject("b").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;
        var own = a.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        Assert.Same(own, a.SharedMesh);
        own.Vertices = new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One };
        Assert.NotEqual(Vector3.One, shared.Vertices[0]);
        Assert.Same(shared, b.SharedMesh);
        // b never read Mesh, so its clone still refers to the shared asset.
        var copy = EngineObject.Instantiate(b.SceneObject).GetComponent<MeshFilter>()!;
        Assert.Same(shared, copy.SharedMesh);
    }
}

public class TextureTests
{
    [Fact]
    public void PixelsKeepTheirFormatsPrecision()
    {
        var rgb = new Texture2D(2, 2, TextureFormat.RGB24, false);
        rgb.SetPixel(1, 0, new Color(0.5f, 2f, -1f, 0.3f));
        var p = rgb.GetPixel(1, 0);
        // 0.5 × 255 = 127.5 is stored as 128, 2 and -1 are clamped to 1 and 0, and alpha reads 1
        // because the format has no room for it.
        Assert.Equal((128 / 255f, 1f, 0f, 1f), (p.R, p.G, p.B, p.A));
        var hdr = new Texture2D(2, 2, TextureFormat.RGBAFloat, false);
        hdr.SetPixel(0, 1, new Color(2.5f, 0.125f, 0, 0.5f));
        Assert.Equal(new Color(2.5f, 0.125f, 0, 0.5f), hdr.GetPixel(0, 1));
        Assert.Throws<ArgumentException>(() => hdr.SetPixels(new Color[3]));
    }

    [Fact]
    public void PngRoundTripsWithAlphaAndRowsFromTheBottom()
    {
        var t = new Texture2D(5, 3, TextureFormat.RGBA32, false);
        // Each column and each row gets its own bytes, so swapped channels or rows in the wrong
        // order would show. The largest products, 4 × 50 and 2 × 100, fit a byte.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++) t.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), 7, (byte)(255 - x * 40)));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPNG()));
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        Assert.False(back.LoadImage(new byte[] { 1, 2, 3 }));
    }

    [Fact]
    public void JpegAndExrHaveTheirFileStructure()
    {
        var t = new Texture2D(17, 9, TextureFormat.RGBAFloat, false);
        t.SetPixel(3, 4, new Color(4f, 0.5f, 0.25f, 1f));
        var jpg = t.EncodeToJPG();
        Assert.Equal((0xFF, 0xD8), (jpg[0], jpg[1]));
        Assert.Equal((0xFF, 0xD9), (jpg[^2], jpg[^1]));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(jpg), "a JPEG loads as a PNG does");
        Assert.Equal((17, 9), (back.Width, back.Height));
        var half = t.EncodeToEXR();
        var full = t.EncodeToEXR(EXRFlags.OutputAsFloat);
        Assert.Equal(20000630, BitConverter.ToInt32(full, 0));
        // 17 × 9 pixels of four channels, each two bytes larger as a 32-bit float: at least 1224
        // bytes more.
        Assert.True(full.Length - half.Length >= 17 * 9 * 4 * 2, "float channels take twice the room of half floats");
        // The float file holds the HDR value as written (channel R of row 4 from the bottom).
        var needle = BitConverter.GetBytes(4f);
        Assert.True(full.AsSpan().IndexOf(needle) > 0);
    }

    [Fact]
    public void CubemapSamplesTheFaceADirectionPointsAt()
    {
        var c = new Cubemap(4, TextureFormat.RGBA32, false);
        var colors = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White, Color.Black };
        for (int f = 0; f < 6; f++)
        {
            var px = new Color[16];
            Array.Fill(px, colors[f]);
            c.SetPixels(px, (CubemapFace)f);
        }
        // The component of largest size picks the face, here X. Each face has one colour, so the
        // texel within it does not matter.
        Assert.Equal(Color.Red, c.Sample(new Vector3(1, 0.1f, 0.2f)));
        Assert.Equal(Color.Green, c.Sample(new Vector3(-1, 0, 0)));
        Assert.Equal(Color.Blue, c.Sample(Vector3.UnitY));
        Assert.Equal(Color.White, c.Sample(MathX.Forward));
        Assert.Equal(Color.Black, c.Sample(MathX.Back));
    }

    [Fact]
    public void GradientBlendsItsKeysAndHoldsBeyondThem()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.Black, 0.2f), new GradientColorKey(Color.White, 0.6f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        Assert.Equal(Color.Black, g.Evaluate(0f));
        var mid = g.Evaluate(0.4f);
        // Colour and alpha have separate keys: 0.4 is halfway from 0.2 to 0.6 and gives 0.5, while
        // alpha falls from 1 at 0 to 0 at 1 and gives 0.6.
        Assert.Equal(0.5f, mid.R, 4);
        Assert.Equal(0.6f, mid.A, 4);
        Assert.Equal(new Color(1, 1, 1, 0), g.Evaluate(1.5f));
    }
}
