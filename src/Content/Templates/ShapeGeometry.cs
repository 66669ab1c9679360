namespace Content.Templates;

/// <summary>
/// Convex geometry of the shapes that are neither boxes nor spheres, as unit-size vertex and
/// triangle lists centred on the origin: the physics layer builds their convex colliders from it
/// (and the renderer their meshes). The wedge's slope faces +x: its tall side stands at −x.
/// </summary>
public static class ShapeGeometry
{
    public static (Vector3[] vertices, int[] triangles) Wedge() => (
        new[]
        {
            new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(-0.5f, -0.5f, 0.5f),
            new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, 0.5f),
        },
        new[] { 0, 1, 2, 1, 3, 2, 0, 4, 1, 2, 3, 5, 0, 2, 4, 2, 5, 4, 1, 4, 5, 1, 5, 3 });

    /// <summary>An upright cylinder of diameter 1 and height 1 with <paramref name="sides"/> sides.</summary>
    public static (Vector3[] vertices, int[] triangles) Cylinder(int sides = 16)
    {
        var v = new Vector3[2 * sides];
        var t = new List<int>(12 * sides);
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            v[i] = new Vector3(0.5f * MathF.Cos(a), -0.5f, 0.5f * MathF.Sin(a));
            v[sides + i] = v[i] with { Y = 0.5f };
        }
        for (int i = 1; i < sides - 1; i++)
        {
            t.Add(0); t.Add(i); t.Add(i + 1);
            t.Add(sides); t.Add(sides + i + 1); t.Add(sides + i);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            t.Add(i); t.Add(sides + i); t.Add(j);
            t.Add(j); t.Add(sides + i); t.Add(sides + j);
        }
        return (v, t.ToArray());
    }
}
