using System.Numerics;

namespace Engine;

/// <summary>
/// Builds a mesh a vertex and a triangle at a time, with the engine's clockwise front faces: each
/// triangle is turned so that it faces the way it is told (its vertex normals, or an outward
/// direction), whatever order its corners come in.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();

    /// <summary>Vertices so far.</summary>
    public int Count => positions.Count;

    public Vector3 Position(int i) => positions[i];
    public Vector3 Normal(int i) => normals[i];

    /// <summary>Adds a vertex; returns its index.</summary>
    public int V(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>A triangle turned so that it faces the way its vertex normals point.</summary>
    public void Tri(int a, int b, int c) => Tri(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>A triangle turned so that it faces <paramref name="outward"/>.</summary>
    public void Tri(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>A flat four-cornered face: corners in order around it, normal given, UVs at the unit square's corners.</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int i0 = V(a, n, new Vector2(0, 0));
        int i1 = V(b, n, new Vector2(1, 0));
        int i2 = V(c, n, new Vector2(1, 1));
        int i3 = V(d, n, new Vector2(0, 1));
        Quad(i0, i1, i2, i3);
    }

    /// <summary>A flat-shaded triangle of its own three vertices, facing <paramref name="outward"/>.</summary>
    public void FlatTri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = MathX.SafeNormalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int i0 = V(a, n, new Vector2(0f, 0f));
        int i1 = V(b, n, new Vector2(1f, 0f));
        int i2 = V(c, n, new Vector2(0.5f, 1f));
        Tri(i0, i1, i2, n);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(positions);
        m.SetNormals(normals);
        m.SetUVs(0, uvs);
        m.SetTriangles(triangles, 0);
        return m;
    }
}
