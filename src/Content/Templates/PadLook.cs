using System.Numerics;

namespace Content.Templates;

/// <summary>
/// What a teleport pad shows of itself in the head-mounted game: a glowing ring while it can be
/// chosen, a brighter turning ring and an arrow bobbing above it while the pointing hand is on it.
/// The pad's own block stays what the phone game shows; these parts are hidden there.
/// </summary>
static class PadLook
{
    static Material? idle, idleFill, hover, arrow;
    static Mesh? idleRing, idleDisc, hoverRing, arrowMesh;

    static Material Glow(ref Material? m, string name, Color c) =>
        m is { IsAlive: true } ? m : m = new Material(Shader.Find("Unlit/Transparent")) { Name = name, Color = c };

    /// <summary>Fills the pad's three marker objects (children of the pad, in its block units: the pad is 2 × 2, 0.1 high).</summary>
    public static void Build(TeleportationComponent point)
    {
        const float top = 0.08f;
        var marker = point.regularMarkerGeo!;
        Part("Glow", marker.Transform, idleRing ??= Ring("Pad glow", 0.98f, 0.78f, 0), Glow(ref idle, "Pad glow", new Color(0.55f, 0.95f, 1f, 0.9f)), new Vector3(0f, top, 0f));
        Part("Fill", marker.Transform, idleDisc ??= Ring("Pad fill", 0.78f, 0f, 0), Glow(ref idleFill, "Pad fill", new Color(0.55f, 0.95f, 1f, 0.22f)), new Vector3(0f, top - 0.01f, 0f));

        // Dashed, so that its turn shows.
        Part("Ring", point.hoverVisual!.Transform, hoverRing ??= Ring("Pad hover ring", 1.3f, 1.02f, 12), Glow(ref hover, "Pad hover", new Color(1f, 0.88f, 0.35f, 0.95f)), new Vector3(0f, top + 0.01f, 0f));
        Part("Fill", point.hoverVisual.Transform, idleDisc, Glow(ref hover, "Pad hover", new Color(1f, 0.88f, 0.35f, 0.95f)), new Vector3(0f, top, 0f), 0.35f);

        // The arrow stands upright above the pad, its face turned toward the player while shown.
        point.arrowIconGeo!.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        Part("Arrow", point.arrowIconGeo.Transform, arrowMesh ??= Arrow(), Glow(ref arrow, "Pad arrow", new Color(1f, 0.88f, 0.35f, 1f)), Vector3.Zero);
        point.arrowIconGeo.Transform.GetChild(0).LocalScale = new Vector3(0.6f);
    }

    static void Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, float alphaScale = 1f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = alphaScale < 1f ? new Material(material) { Name = material.Name + " fill", Color = material.Color.WithAlpha(material.Color.A * alphaScale) } : material;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        r.ReceiveShadows = false;
    }

    /// <summary>
    /// A flat ring (a disc when <paramref name="inner"/> is 0) in the XZ plane, seen from above and
    /// below, of <paramref name="n"/> segments; <paramref name="dashes"/> above 0 leaves that many gaps.
    /// </summary>
    internal static Mesh Ring(string name, float outer, float inner, int dashes, int n = 48)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            verts.Add(d * outer);
            verts.Add(d * inner);
        }
        for (int i = 0; i < n; i++)
        {
            if (dashes > 0 && i * dashes * 2 / n % 2 == 1) continue;
            int k = i * 2;
            tris.AddRange(new[] { k, k + 2, k + 1, k + 1, k + 2, k + 3, k, k + 1, k + 2, k + 1, k + 3, k + 2 });
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A flat arrow pointing down, in its XY plane, seen from both sides.</summary>
    static Mesh Arrow()
    {
        var verts = new List<Vector3>
        {
            new(-0.8f, 0.2f, 0f), new(0.8f, 0.2f, 0f), new(0f, -0.9f, 0f),
            new(-0.3f, 0.2f, 0f), new(0.3f, 0.2f, 0f), new(0.3f, 1.1f, 0f), new(-0.3f, 1.1f, 0f),
        };
        var tris = new List<int> { 0, 1, 2, 0, 2, 1, 3, 4, 5, 3, 5, 4, 3, 5, 6, 3, 6, 5 };
        var mesh = new Mesh("Pad arrow");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}
