using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collider made from a triangle mesh. It keeps its own copy of the vertices and triangles
/// taken when the mesh is assigned (assign again to pick up later edits). Static and kinematic
/// colliders use the triangles as they are; a convex one, or one on a dynamic body, uses the
/// convex hull of the vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Vector3[] vertices = Array.Empty<Vector3>();
    [SerializeField] int[] triangles = Array.Empty<int>();
    [SerializeField] bool convex;
    [SerializeField] Mesh? sharedMesh;
    bool warnedConcave;
    // The vertices and placement the last hull was built from: built again from the same, it is the same hull.
    Vector3[]? hullVertices;
    Matrix4x4 hullFrame;

    /// <summary>
    /// The mesh the shape was taken from. Assigning takes a copy of its vertices and triangles
    /// (all sub-meshes); assign it again after editing the mesh. Null leaves no shape.
    /// </summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (value == null) ClearMesh();
            else SetMesh(value.Vertices, value.Triangles);
            sharedMesh = value;
        }
    }

    /// <summary>Use the convex hull of the vertices (required on dynamic bodies).</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            MarkChanged();
        }
    }

    /// <summary>
    /// Takes a copy of a mesh's vertices and triangles (three indices each). Both may be empty,
    /// which leaves the collider without a shape.
    /// </summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshTriangles)
    {
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes", nameof(meshTriangles));
        for (int i = 0; i < meshTriangles.Length; i++)
        {
            if ((uint)meshTriangles[i] >= (uint)meshVertices.Length)
                throw new ArgumentException($"triangle index {meshTriangles[i]} is outside the {meshVertices.Length} vertices", nameof(meshTriangles));
        }
        vertices = meshVertices.ToArray();
        triangles = meshTriangles.ToArray();
        sharedMesh = null;
        warnedConcave = false;
        MarkChanged();
    }

    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles) => SetMesh(meshVertices.AsSpan(), meshTriangles.AsSpan());

    /// <summary>Drops the mesh: the collider has no shape until a mesh is set.</summary>
    public void ClearMesh() => SetMesh(ReadOnlySpan<Vector3>.Empty, ReadOnlySpan<int>.Empty);

    internal override void BuildShapes(in Matrix4x4 toFrame, bool allowConcave, List<RigidBodyShape> output)
    {
        if (vertices.Length == 0) return;
        bool hull = convex || !allowConcave || triangles.Length == 0;
        // A block back from its pool is built again as it was: its last hull is taken up again.
        if (hull && ReferenceEquals(hullVertices, vertices) && SameBits(hullFrame, toFrame) && TakeSpare<PointCloudProxy>() is { } same)
        {
            output.Add(same);
            return;
        }
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = PhysicsMath.J(Vector3.Transform(vertices[i], toFrame));
        if (!convex && !allowConcave && !warnedConcave && triangles.Length > 0)
        {
            warnedConcave = true;
            Log.Warning($"[MeshCollider] '{Name}' is on a dynamic body: using the convex hull of its mesh");
        }
        try
        {
            if (hull)
            {
                output.Add(new PointCloudProxy(this, Distinct(placed)));
                hullVertices = vertices;
                hullFrame = toFrame;
                return;
            }
            var mesh = new TriangleMesh(placed, triangles, ignoreDegenerated: true);
            int count = mesh.Indices.Length;
            for (int i = 0; i < count; i++) output.Add(new TriangleProxy(this, mesh, i));
        }
        catch (ArgumentException e)
        {
            Log.Warning($"[MeshCollider] '{Name}' has no usable shape: {e.Message}");
        }
    }

    static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    static JVector[] Distinct(JVector[] points)
    {
        var set = new HashSet<JVector>(points);
        var result = new JVector[set.Count];
        set.CopyTo(result);
        return result;
    }

    void LocalBounds(out Vector3 center, out Vector3 extents)
    {
        if (vertices.Length == 0)
        {
            center = extents = Vector3.Zero;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    internal override void MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centroid)
    {
        LocalBounds(out var c, out var e);
        volume = MathF.Abs(8f * e.X * e.Y * e.Z * toFrame.GetDeterminant());
        centroid = Vector3.Transform(c, toFrame);
    }

    internal override Bounds ComputeBounds()
    {
        LocalBounds(out var c, out var e);
        return PhysicsMath.TransformBox(c, e, Transform.LocalToWorldMatrix);
    }
}
