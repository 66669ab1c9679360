namespace Content.Phone;

/// <summary>
/// The look of the phone application's 3D boards and buttons: chunky wooden boards with a cream
/// face, bright rounded-looking slabs for buttons (a darker rim behind a lighter face), bold
/// white labels, and a grey slab for a button that cannot be used. Boards stand in level space
/// and face the player along their +z axis; inside a board the front is at −z, where texts read.
/// </summary>
public static class PanelKit
{
    public const string FontName = "DejaVuSans-Bold";

    public static readonly Color Wood = Color.FromHex("#8A5A2E");
    public static readonly Color WoodDark = Color.FromHex("#5C3A1C");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");
    public static readonly Color Ink = Color.FromHex("#3B2514");
    public static readonly Color Go = Color.FromHex("#43B047");
    public static readonly Color GoDark = Color.FromHex("#2A7A2E");
    public static readonly Color Warm = Color.FromHex("#FF9A1F");
    public static readonly Color WarmDark = Color.FromHex("#C96A00");
    public static readonly Color Sky = Color.FromHex("#2E9BE6");
    public static readonly Color SkyDark = Color.FromHex("#1A6AA6");
    public static readonly Color Berry = Color.FromHex("#E2404A");
    public static readonly Color BerryDark = Color.FromHex("#9E2229");
    public static readonly Color Off = Color.FromHex("#A7A7A7");
    public static readonly Color OffDark = Color.FromHex("#6E6E6E");
    public static readonly Color Gold = Color.FromHex("#FFC83A");
    public static readonly Color GoldDark = Color.FromHex("#C78F00");
    public static readonly Color StarDark = Color.FromHex("#5A4A3A");

    /// <summary>Depth of a button's collider.</summary>
    public const float ThinCollider = 0.05f;

    static readonly Dictionary<string, Material> materials = new();
    static Font? font;

    public static Font Font => font != null && font.IsAlive ? font : (font = Font.Load(FontName));

    /// <summary>
    /// A flat material of one colour, shared by every part of that colour. Menus read the same
    /// from any side of the room's light, so they are not lit: the rim and face colours give the shape.
    /// </summary>
    public static Material Mat(Color color, string name = "")
    {
        var key = name + color.ToString();
        if (materials.TryGetValue(key, out var m) && m.IsAlive) return m;
        m = new Material(Shader.Find("Unlit/Color")) { Name = name.Length > 0 ? name : "Panel " + color, Color = color };
        materials[key] = m;
        return m;
    }

    public static SceneObject Box(string name, Transform parent, Vector3 size, Vector3 localPosition, Material material, bool shadows = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox(size);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.ShadowCastingMode = shadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
        return o;
    }

    /// <summary>
    /// A board: a wooden frame and a cream face, its bottom edge at the pivot's height plus
    /// <paramref name="lift"/>. The root faces the player along +z (the menus turn it so); its
    /// parts go under <paramref name="content"/>, turned half round so that, seen from the player,
    /// +x is to the right, the front is at −z and texts read without turning.
    /// </summary>
    public static SceneObject Board(string name, Transform parent, Vector2 size, float lift, out Transform content, out MeshRenderer frame)
    {
        var root = new SceneObject(name, parent);
        var inner = new SceneObject("Content", root.Transform);
        inner.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        content = inner.Transform;
        var centre = new Vector3(0f, lift + size.Y * 0.5f, 0f);
        var frameObject = Box("Frame", content, new Vector3(size.X, size.Y, 0.6f), centre, Mat(Wood, "Board wood"), true);
        frame = frameObject.GetComponent<MeshRenderer>()!;
        Box("Face", content, new Vector3(size.X - 1.0f, size.Y - 1.0f, 0.2f), centre + new Vector3(0f, 0f, -0.35f), Mat(Cream, "Board face"));
        return root;
    }

    /// <summary>A 3D text that reads from its −z side (a board's front).</summary>
    public static TextMesh Text(string name, Transform parent, string text, float height, Color color, Vector3 localPosition,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var t = o.AddComponent<TextMesh>();
        t.Font = Font;
        t.Text = text;
        t.Anchor = anchor;
        t.Alignment = anchor is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? TextAlignment.Left : TextAlignment.Center;
        t.RichText = false;
        // A large glyph size keeps the letters sharp; a line is character size × size ÷ 10 units high.
        t.FontSize = 64;
        t.CharacterSize = height / 6.4f;
        t.Color = color;
        t.Renderer.ShadowCastingMode = ShadowCastingMode.Off;
        t.Renderer.ReceiveShadows = false;
        return t;
    }

    /// <summary>
    /// A button: a collider the pointer ray hits, the default slab (rim and face), a lighter hover
    /// slab and a grey disabled slab (both hidden), and a label in front.
    /// </summary>
    public static T Button<T>(string name, Transform parent, string label, Vector2 size, Vector3 localPosition, Color face, Color rim,
        float labelHeight = 0f) where T : TavolinButton, new()
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        // A thin collider through the button's own origin: a tap is picked by how near its hit lies to
        // the collider's origin, so a tap on the button beats a level block standing behind or before it.
        o.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, ThinCollider);
        var button = o.AddComponent<T>();
        button.defaultSprite = Slab("Default", o.Transform, size, face, rim);
        button.hoverSprite = Slab("Hover", o.Transform, size, Color.Lerp(face, Color.White, 0.3f), rim);
        button.hoverSprite.SetActive(false);
        button.disabledSprite = Slab("Disabled", o.Transform, size, Off, OffDark);
        button.disabledSprite.SetActive(false);
        if (label.Length > 0)
            Text("Label", o.Transform, label, labelHeight > 0f ? labelHeight : size.Y * 0.42f, Color.White, new Vector3(0f, 0f, -0.75f));
        return button;
    }

    static SceneObject Slab(string name, Transform parent, Vector2 size, Color face, Color rim)
    {
        var o = new SceneObject(name, parent);
        Box("Rim", o.Transform, new Vector3(size.X, size.Y, 0.5f), new Vector3(0f, 0f, -0.15f), Mat(rim));
        Box("Face", o.Transform, new Vector3(size.X - 0.35f, size.Y - 0.35f, 0.3f), new Vector3(0f, -0.02f, -0.35f), Mat(face));
        return o;
    }

    /// <summary>A five-pointed star of the given outer radius, lying in the x-y plane, a little thick.</summary>
    public static Mesh StarMesh(float radius, float depth)
    {
        const int points = 5;
        float inner = radius * 0.45f;
        var rim = new Vector3[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / points;
            float r = i % 2 == 0 ? radius : inner;
            rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var tris = new List<int>();
        float h = depth * 0.5f;
        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = MathX.SafeNormalize(Vector3.Cross(b - a, c - a));
            int k = v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(normal); n.Add(normal); n.Add(normal);
            tris.Add(k); tris.Add(k + 1); tris.Add(k + 2);
        }
        var front = new Vector3(0f, 0f, h);
        var back = new Vector3(0f, 0f, -h);
        for (int i = 0; i < rim.Length; i++)
        {
            var a = rim[i];
            var b = rim[(i + 1) % rim.Length];
            // Both caps and the side, wound so that each faces outward in the engine's left-handed axes.
            Tri(front, b + front, a + front);
            Tri(back, a + back, b + back);
            Tri(a + front, b + front, b + back);
            Tri(a + front, b + back, a + back);
        }
        var mesh = new Mesh("Star");
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetTriangles(tris, 0);
        return mesh;
    }

    public static MeshRenderer Star(string name, Transform parent, float radius, Vector3 localPosition, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().SharedMesh = StarMesh(radius, radius * 0.3f);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        return r;
    }

    /// <summary>A controller with one state that only plays when scrubbed (speed 0), for bars filled by code.</summary>
    public static AnimatorController ScrubController(string name, string state, AnimationClip clip)
    {
        var c = new AnimatorController(name);
        var s = c.BaseMachine.AddState(state, clip);
        s.Speed = 0f;
        return c;
    }
}
