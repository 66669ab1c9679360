namespace Content.Templates;

/// <summary>
/// The shared look of the content: one material per surface kind and damage state, and the meshes of
/// the block shapes with their half-broken and broken variants. Every template takes its materials
/// and meshes from here, so the whole game keeps one palette.
/// </summary>
/// <remarks>
/// Ice, wood, rock and the props are textured (see <see cref="SurfaceTextures"/>): one texture per
/// surface, shared by every block of it, its bands holding the whole, half-broken and broken looks.
/// Their meshes are made per surface, because the damage model swaps a block's mesh and keeps its
/// material: a worn mesh samples its own band, and its border strip is shaded the surface's way
/// (dark on wood and rock, bright on ice). Pigs, birds and effects keep flat colours.
/// </remarks>
public sealed class ContentLook
{
    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Mesh> colliderMeshes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Material> Materials => materials;
    public IReadOnlyDictionary<string, Mesh> Meshes => meshes;

    /// <summary>The textures made for this look, by name (one per surface, shared by its materials).</summary>
    public IReadOnlyDictionary<string, Texture2D> Textures => textures;

    /// <summary>Toy-like palette: saturated, bright, readable at table-top scale.</summary>
    static readonly (string name, string hex, float alpha)[] palette =
    {
        ("Ice", "#9ADCF5", 0.6f), ("Wood", "#D08A45", 1f), ("Rock", "#8C8F99", 1f),
        ("Pig", "#7CCF4A", 1f), ("BossPig", "#5FAE34", 1f), ("Red", "#E0342B", 1f), ("Yellow", "#F5CF22", 1f),
        ("Blue", "#4AA3E8", 1f), ("Black", "#2A2A30", 1f), ("Tnt", "#C8321F", 1f), ("Fan", "#6E7B8A", 1f),
        ("Balloon", "#F0548C", 1f), ("RockSphere", "#7A7D86", 1f), ("AlchemyIce", "#6FE3FF", 1f),
        ("AlchemyWood", "#E7A155", 1f), ("AlchemyRock", "#A9ACB6", 1f), ("Water", "#3C9BD9", 0.7f),
        ("Teleport", "#8FF0C8", 0.5f), ("GoldenEgg", "#F7C531", 1f), ("Rope", "#E8E2D0", 1f),
        ("HealthBar", "#7CE05A", 1f), ("Fx", "#FFFFFF", 1f), ("FanBlade", "#E6EAEE", 1f),
    };

    /// <summary>A textured surface: its texture, how its meshes are laid out, and how it shines.</summary>
    /// <param name="Glow">Self-lighting as a share of the surface's colour: keeps the toy colours bright in a dim room.</param>
    sealed record Surface(string Texture, MeshStyle Style, float Gloss, float Glow = 0f);

    static readonly MeshStyle DarkEdges = new(false, Color.White, new Color(0.56f, 0.46f, 0.4f), 0.07f);

    static readonly Dictionary<string, Surface> surfaces = new(StringComparer.Ordinal)
    {
        // Ice: the inside a little dimmer and clearer than the rim, so edges glint.
        ["Ice"] = new("Ice", new MeshStyle(false, new Color(0.84f, 0.91f, 0.96f, 0.82f), Color.White, 0.08f), 0.8f, 0.1f),
        ["Wood"] = new("Wood", DarkEdges, 0.12f, 0.14f),
        ["Rock"] = new("Rock", new MeshStyle(false, Color.White, new Color(0.6f, 0.6f, 0.64f), 0.07f), 0.2f, 0.08f),
        ["Tnt"] = new("Crate", new MeshStyle(true, Color.White, new Color(0.62f, 0.55f, 0.52f), 0.06f), 0.25f),
        ["Fan"] = new("Metal", new MeshStyle(false, Color.White, new Color(0.55f, 0.58f, 0.62f), 0.06f), 0.5f),
        ["RockSphere"] = new("Rock", new MeshStyle(false, Color.White, Color.White, 0f), 0.2f),
        ["Water"] = new("Water", new MeshStyle(true, Color.White, Color.White, 0f), 0.9f),
        ["Teleport"] = new("Teleport", new MeshStyle(true, Color.White, Color.White, 0f), 0.5f, 0.45f),
        ["Balloon"] = new("Balloon", new MeshStyle(true, Color.White, Color.White, 0f), 0.7f, 0.15f),
        ["GoldenEgg"] = new("GoldenEgg", new MeshStyle(true, Color.White, Color.White, 0f), 0.85f, 0.12f),
        ["AlchemyIce"] = new("AlchemyIce", new MeshStyle(true, Color.White, Color.White, 0f), 0.75f, 0.18f),
        ["AlchemyWood"] = new("AlchemyWood", new MeshStyle(true, Color.White, Color.White, 0f), 0.75f, 0.18f),
        ["AlchemyRock"] = new("AlchemyRock", new MeshStyle(true, Color.White, Color.White, 0f), 0.75f, 0.18f),
    };

    public ContentLook()
    {
        foreach (var (name, hex, alpha) in palette)
        {
            var c = Color.FromHex(hex);
            c.A = alpha;
            bool transparent = alpha < 1f;
            if (surfaces.TryGetValue(name, out var surface))
            {
                // The texture carries the colour (and the translucency of ice and water): no tint.
                var texture = Texture(surface.Texture);
                var white = new Color(1f, 1f, 1f, 1f);
                Add(name, white, 0f, transparent, surface, texture);
                Add(name + "_HalfBroken", Color.Lerp(white, new Color(0.25f, 0.2f, 0.15f, 1f), 0.2f), 0.5f, transparent, surface, texture);
                Add(name + "_Broken", Color.Lerp(white, new Color(0.2f, 0.15f, 0.1f, 1f), 0.35f), 1f, transparent, surface, texture);
                continue;
            }
            Add(name, c, 0f, transparent, null, null);
            Add(name + "_HalfBroken", Color.Lerp(c, new Color(0.25f, 0.2f, 0.15f, alpha), 0.25f), 0.5f, transparent, null, null);
            Add(name + "_Broken", Color.Lerp(c, new Color(0.2f, 0.15f, 0.1f, alpha), 0.45f), 1f, transparent, null, null);
        }
    }

    Texture2D Texture(string name)
    {
        if (!textures.TryGetValue(name, out var t))
        {
            t = SurfaceTextures.Create(name);
            textures[name] = t;
        }
        return t;
    }

    void Add(string name, Color color, float cracks, bool transparent, Surface? surface, Texture2D? texture)
    {
        var m = new Material(Shader.Find(transparent ? "Transparent/Diffuse" : "Standard")) { Name = name, Color = color };
        m.SetFloat("_Cracks", cracks);
        m.SetFloat("_EmissionAdd", 0f);
        if (surface != null)
        {
            m.MainTexture = texture;
            m.SetFloat("_Glossiness", surface.Gloss);
            m.SetFloat("_EmissionAdd", surface.Glow);
        }
        materials[name] = m;
    }

    public Material Material(string name) =>
        materials.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException("no material '" + name + "'");

    readonly Dictionary<string, ShapeKind> kinds = new(StringComparer.Ordinal);

    /// <summary>
    /// A shape's mesh in block units, made once per name. The variants "_HalfBroken" and "_Broken"
    /// are the same shape worn down a little (the damage model swaps meshes, not materials, on blocks),
    /// so a cracked block reads smaller and rougher at table-top scale. Given a textured
    /// <paramref name="surface"/>, the mesh is that surface's own, laid out for its texture and
    /// sampling the variant's band; otherwise it is the plain primitive. Either way the mesh's
    /// bounds are the shape's box, worn.
    /// </summary>
    public Mesh Mesh(string shape, Vector3 size, string variant = "", ShapeKind kind = ShapeKind.Box, string? surface = null)
    {
        var style = surface != null && surfaces.TryGetValue(surface, out var sf) ? sf.Style : null;
        var key = style != null ? surface + "/" + shape + variant : shape + variant;
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        if (kinds.TryGetValue(shape, out var known)) kind = known;
        else kinds[shape] = kind;
        var s = size * Worn(variant);
        int state = variant switch { "_HalfBroken" => 1, "_Broken" => 2, _ => 0 };
        var name = shape + variant;
        int seed = StableSeed(shape);
        mesh = shape switch
        {
            "FanBlades" => BlockMeshes.FanBlades(name, s),
            _ when style == null => Primitive(kind, s),
            "Balloon" => BlockMeshes.Balloon(name, s),
            "Egg" => BlockMeshes.Egg(name, s),
            "Flask" => BlockMeshes.Flask(name, s),
            "Boulder" => BlockMeshes.Boulder(name, s, style, state, seed),
            _ => kind switch
            {
                ShapeKind.Sphere => BlockMeshes.Sphere(name, s, style, state, seed),
                ShapeKind.Cylinder => BlockMeshes.Cylinder(name, s, style, state, seed),
                ShapeKind.Wedge => BlockMeshes.Wedge(name, s, style, state, seed),
                _ => BlockMeshes.Box(name, s, style, state, seed),
            },
        };
        mesh.Name = name;
        meshes[key] = mesh;
        return mesh;
    }

    /// <summary>
    /// The plain primitive of a shape (whole), for a mesh collider: the shape physics has always
    /// had, whatever the drawn mesh adds for its looks.
    /// </summary>
    public Mesh ColliderMesh(string shape, Vector3 size, ShapeKind kind)
    {
        if (colliderMeshes.TryGetValue(shape, out var mesh)) return mesh;
        mesh = Primitive(kind, size);
        mesh.Name = shape;
        colliderMeshes[shape] = mesh;
        return mesh;
    }

    static Vector3 Worn(string variant) => variant switch
    {
        "_HalfBroken" => new Vector3(0.95f, 0.93f, 0.95f),
        "_Broken" => new Vector3(0.88f, 0.84f, 0.88f),
        _ => Vector3.One,
    };

    static Mesh Primitive(ShapeKind kind, Vector3 s) => kind switch
    {
        ShapeKind.Sphere => Engine.Mesh.CreateSphere(s.X * 0.5f, 20, 14),
        ShapeKind.Cylinder => Engine.Mesh.CreateCylinder(s.X * 0.5f, s.Y, 20),
        ShapeKind.Wedge => Engine.Mesh.CreateWedge(s),
        _ => Engine.Mesh.CreateBox(s),
    };

    /// <summary>A seed from the shape's name that does not change between runs (string hashes do).</summary>
    static int StableSeed(string shape)
    {
        int h = 17;
        foreach (char ch in shape) h = unchecked(h * 31 + ch);
        return h & 0x7FFF;
    }
}
