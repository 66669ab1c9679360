namespace Content.HeadMounted;

/// <summary>Small builders of the head-mounted scenes' look: coloured materials, primitive props, 3D texts, the floor grid.</summary>
public static class HeadMountedLook
{
    static readonly Dictionary<(Color, bool), Material> materials = new();
    static Mesh? box, sphere, cylinder, quad;

    public static Mesh BoxMesh => box is { IsAlive: true } ? box : box = Mesh.CreateBox(1f);
    public static Mesh SphereMesh => sphere is { IsAlive: true } ? sphere : sphere = RoundSphere();
    public static Mesh CylinderMesh => cylinder is { IsAlive: true } ? cylinder : cylinder = Mesh.CreateCylinder(0.5f, 1f);
    public static Mesh QuadMesh => quad is { IsAlive: true } ? quad : quad = Mesh.CreateQuad(1f, 1f);

    // The player's hands, held close, and the props far off share one sphere: where one is small on
    // screen (or in the shadow map) a version with fewer segments draws the same outline, within
    // half a pixel of the round one.
    static readonly (int segments, int rings)[] coarserSpheres = { (16, 12), (12, 9), (8, 6), (8, 4) };

    static Mesh RoundSphere()
    {
        var round = Mesh.CreateSphere(0.5f);
        foreach (var (segments, rings) in coarserSpheres)
        {
            var coarse = Mesh.CreateSphere(0.5f, segments, rings);
            coarse.Name = $"Sphere{segments}x{rings}";
            round.AddCoarser(coarse, Templates.CharacterMeshes.SphereBelow(segments, rings));
        }
        return round;
    }

    /// <summary>One shared material per colour (lit or unlit).</summary>
    public static Material Mat(Color c, bool unlit = false)
    {
        if (materials.TryGetValue((c, unlit), out var m) && m.IsAlive) return m;
        m = new Material(Shader.Find(unlit ? "Unlit/Color" : "Standard")) { Color = c, Name = (unlit ? "Unlit " : "") + c };
        materials[(c, unlit)] = m;
        return m;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);

    public static SceneObject Shape(Transform? parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3 euler = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = MathX.Euler(euler);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    public static SceneObject Box(Transform? parent, string name, Vector3 position, Vector3 size, Color color, Vector3 euler = default, bool unlit = false) =>
        Shape(parent, name, BoxMesh, position, size, Mat(color, unlit), euler);

    public static TextMesh Text(Transform? parent, string name, string text, Vector3 position, float size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = 64;
        t.CharacterSize = size;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = color;
        return t;
    }

    /// <summary>The real room's floor as the world tracker draws it in wireframe: a grid of thin lines and the play-space ring.</summary>
    public static SceneObject FloorGrid()
    {
        var root = new SceneObject("Room floor grid");
        var line = new Color(0.55f, 0.85f, 1f, 1f);
        const int n = 8;
        const float step = 0.5f, y = 0.01f;
        for (int i = -n; i <= n; i++)
        {
            Box(root.Transform, "Line", new Vector3(i * step, y, 0f), new Vector3(0.01f, 0.005f, 2 * n * step), line, unlit: true);
            Box(root.Transform, "Line", new Vector3(0f, y, i * step), new Vector3(2 * n * step, 0.005f, 0.01f), line, unlit: true);
        }
        var ring = new Color(1f, 0.85f, 0.3f, 1f);
        for (int k = 0; k < 48; k++)
        {
            float a = k * MathF.PI * 2f / 48f;
            Box(root.Transform, "Ring", new Vector3(MathF.Sin(a) * 1.5f, y + 0.005f, MathF.Cos(a) * 1.5f), new Vector3(0.2f, 0.006f, 0.03f), ring,
                new Vector3(0f, a * 180f / MathF.PI + 90f, 0f), unlit: true);
        }
        root.SetActive(false);
        return root;
    }
}
