namespace Content.Templates;

/// <summary>
/// The shared look of the content: one material per surface kind and damage state, and the meshes of
/// the block shapes with their half-broken and broken variants. Every template takes its materials
/// and meshes from here, so the whole game keeps one palette.
/// </summary>
public sealed class ContentLook
{
    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Material> Materials => materials;
    public IReadOnlyDictionary<string, Mesh> Meshes => meshes;

    /// <summary>Toy-like palette: saturated, bright, readable at table-top scale.</summary>
    static readonly (string name, string hex, float alpha)[] palette =
    {
        ("Ice", "#9ADCF5", 0.6f), ("Wood", "#D08A45", 1f), ("Rock", "#8C8F99", 1f),
        ("Pig", "#7CCF4A", 1f), ("BossPig", "#5FAE34", 1f), ("Red", "#E0342B", 1f), ("Yellow", "#F5CF22", 1f),
        ("Blue", "#4AA3E8", 1f), ("Black", "#2A2A30", 1f), ("Tnt", "#C8321F", 1f), ("Fan", "#6E7B8A", 1f),
        ("Balloon", "#F0548C", 1f), ("RockSphere", "#7A7D86", 1f), ("AlchemyIce", "#6FE3FF", 1f),
        ("AlchemyWood", "#E7A155", 1f), ("AlchemyRock", "#A9ACB6", 1f), ("Water", "#3C9BD9", 0.7f),
        ("Teleport", "#8FF0C8", 0.5f), ("GoldenEgg", "#F7C531", 1f), ("Rope", "#E8E2D0", 1f),
        ("HealthBar", "#7CE05A", 1f), ("Fx", "#FFFFFF", 1f),
    };

    public ContentLook()
    {
        foreach (var (name, hex, alpha) in palette)
        {
            var c = Color.FromHex(hex);
            c.A = alpha;
            Add(name, c, 0f);
            Add(name + "_HalfBroken", Color.Lerp(c, new Color(0.25f, 0.2f, 0.15f, alpha), 0.25f), 0.5f);
            Add(name + "_Broken", Color.Lerp(c, new Color(0.2f, 0.15f, 0.1f, alpha), 0.45f), 1f);
        }
    }

    void Add(string name, Color color, float cracks)
    {
        var m = new Material(Shader.Find(color.A < 1f ? "Transparent" : "Standard")) { Name = name, Color = color };
        m.SetFloat("_Cracks", cracks);
        m.SetFloat("_EmissionAdd", 0f);
        materials[name] = m;
    }

    public Material Material(string name) =>
        materials.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException("no material '" + name + "'");

    readonly Dictionary<string, ShapeKind> kinds = new(StringComparer.Ordinal);

    /// <summary>
    /// A shape's mesh in block units, made once per name. The variants "_HalfBroken" and "_Broken"
    /// are the same shape worn down a little (the damage model swaps meshes, not materials, on blocks),
    /// so a cracked block reads smaller and rougher at table-top scale.
    /// </summary>
    public Mesh Mesh(string shape, Vector3 size, string variant = "", ShapeKind kind = ShapeKind.Box)
    {
        var key = shape + variant;
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        if (kinds.TryGetValue(shape, out var known)) kind = known;
        else kinds[shape] = kind;
        var worn = variant switch { "_HalfBroken" => new Vector3(0.95f, 0.93f, 0.95f), "_Broken" => new Vector3(0.88f, 0.84f, 0.88f), _ => Vector3.One };
        var s = size * worn;
        mesh = kind switch
        {
            ShapeKind.Sphere => Engine.Mesh.CreateSphere(s.X * 0.5f, 20, 14),
            ShapeKind.Cylinder => Engine.Mesh.CreateCylinder(s.X * 0.5f, s.Y, 20),
            ShapeKind.Wedge => Engine.Mesh.CreateWedge(s),
            _ => Engine.Mesh.CreateBox(s),
        };
        mesh.Name = key;
        meshes[key] = mesh;
        return mesh;
    }
}
