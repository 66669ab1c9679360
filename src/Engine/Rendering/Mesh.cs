/*
 * Stores mesh geometry as growable buffers: the arrays may be longer than the data in them, and
 * vertexCount and subMeshCounts say how much is live. Vertices go in first, because SetTriangles
 * checks each index against vertexCount. Methods that write vertex or index data finish with
 * Changed, whose version number tells the backend to upload again. Code that fills the arrays
 * directly calls EnsureCapacity, writes, then calls CommitBuilt to make the data live. A mesh can
 * also name coarser versions of itself, among which ForScreenSize picks by size on screen.
 */
using System.Numerics;

namespace Engine;

public enum MeshTopology
{
    Triangles = 0,
    Lines = 3,
}

/// <summary>
/// Vertex arrays and triangle lists (one list per sub-mesh). Front faces wind clockwise as seen
/// from outside in engine space: for a triangle (a, b, c) the cross product of (b − a) and (c − a)
/// points out of the surface. Array properties copy on get and set, as callers expect; the
/// <c>Get…(List)</c>/<c>Set…(List)</c> forms do not allocate.
/// </summary>
public sealed class Mesh : EngineObject, IInstantiable
{
    string name = "";
    /// <summary>
    /// Only the first vertexCount entries are live; the rest is spare room or leftovers from a
    /// larger mesh, so loops must stop at vertexCount and not at Length.
    /// </summary>
    internal Vector3[] positions = Array.Empty<Vector3>();
    /// <summary>
    /// This and the other per-vertex channels are optional: the array properties treat a channel
    /// shorter than vertexCount as absent and return an empty array.
    /// </summary>
    internal Vector3[] normals = Array.Empty<Vector3>();
    internal Vector2[] uv0 = Array.Empty<Vector2>();
    internal Vector2[] uv1 = Array.Empty<Vector2>();
    internal Color[] colors = Array.Empty<Color>();
    internal int vertexCount;
    /// <summary>
    /// Holds at least one list, and no entry may be null. An entry can be longer than its live
    /// part, whose length is at the same position in subMeshCounts.
    /// </summary>
    internal int[][] subMeshes = { Array.Empty<int>() };
    internal int[] subMeshCounts = { 0 };
    Bounds bounds;

    /// <summary>Grows with every change; the backend re-uploads when it moves.</summary>
    internal int version = 1;
    internal object? native;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public int VertexCount => vertexCount;

    public bool IsReadable => true;

    /// <summary>
    /// RecalculateBounds overwrites a value set here, and SetVertices and, by default, SetTriangles
    /// call it, so custom bounds go in after those.
    /// </summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            // Zero and negative counts become 1, so sub-mesh 0 exists for the Triangles setter and
            // EnsureCapacity to use.
            int n = Math.Max(1, value);
            if (n == subMeshes.Length) return;
            int old = subMeshes.Length;
            Array.Resize(ref subMeshes, n);
            Array.Resize(ref subMeshCounts, n);
            // Array.Resize leaves null in the added slots, which SubMeshSpan and the getters could
            // not read as an index list. The added counts are already 0. On shrinking the loop
            // does not run and the lists past the new end are dropped.
            for (int i = old; i < n; i++) subMeshes[i] = Array.Empty<int>();
            Changed();
        }
    }

    /// <summary>
    /// Call this after the data is written, since the number is the signal that the arrays are
    /// worth reading again.
    /// </summary>
    void Changed() => version++;

    // ---- vertex arrays (copies) ----

    public Vector3[] Vertices
    {
        get => Copy(positions, vertexCount);
        set => SetVertices(value, value?.Length ?? 0);
    }

    public Vector3[] Normals
    {
        // After SetVertices grows the mesh past the stored normals, this returns an empty array
        // until normals are set or recalculated; without the length test, Copy would throw.
        get => normals.Length >= vertexCount ? Copy(normals, vertexCount) : Array.Empty<Vector3>();
        set => SetNormals(value, value?.Length ?? 0);
    }

    public Vector2[] Uv
    {
        get => uv0.Length >= vertexCount ? Copy(uv0, vertexCount) : Array.Empty<Vector2>();
        set => SetUv(ref uv0, value, value?.Length ?? 0);
    }

    public Vector2[] Uv2
    {
        get => uv1.Length >= vertexCount ? Copy(uv1, vertexCount) : Array.Empty<Vector2>();
        set => SetUv(ref uv1, value, value?.Length ?? 0);
    }

    public Color[] Colors
    {
        get => colors.Length >= vertexCount ? Copy(colors, vertexCount) : Array.Empty<Color>();
        set => SetColors(value, value?.Length ?? 0);
    }

    public Color32[] Colors32
    {
        get
        {
            if (colors.Length < vertexCount) return Array.Empty<Color32>();
            var r = new Color32[vertexCount];
            for (int i = 0; i < vertexCount; i++) r[i] = colors[i];
            return r;
        }
        set
        {
            int n = value?.Length ?? 0;
            // Replaces the array only when it is too short; a longer one is reused and keeps its
            // tail.
            if (colors.Length < n) colors = new Color[n];
            for (int i = 0; i < n; i++) colors[i] = value![i];
            if (n == 0) colors = Array.Empty<Color>();
            Changed();
        }
    }

    /// <summary>All triangles of every sub-mesh, in order; setting makes one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            int total = 0;
            for (int s = 0; s < subMeshes.Length; s++) total += subMeshCounts[s];
            var r = new int[total];
            int o = 0;
            for (int s = 0; s < subMeshes.Length; s++)
            {
                // Lists are packed end to end by live count: with counts 6 and 3, the first goes
                // to 0..5, the second to 6..8, and the total is 9.
                Array.Copy(subMeshes[s], 0, r, o, subMeshCounts[s]);
                o += subMeshCounts[s];
            }
            return r;
        }
        set
        {
            // Shrinks to one sub-mesh first, so the lists of the others do not linger behind the
            // new one.
            SubMeshCount = 1;
            SetTriangles(value ?? Array.Empty<int>(), 0);
        }
    }

    /// <summary>
    /// Needs src to hold at least n entries, and leaves out the spare room past n.
    /// </summary>
    static T[] Copy<T>(T[] src, int n)
    {
        var r = new T[n];
        Array.Copy(src, r, n);
        return r;
    }

    // ---- non-allocating forms ----

    public void SetVertices(List<Vector3> list) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        // A fresh array will do instead of a resize because the old contents are overwritten in
        // full. The array does not shrink, so refilling a mesh with as many or fewer vertices
        // allocates nothing.
        if (positions.Length < v.Length) positions = new Vector3[v.Length];
        v.CopyTo(positions);
        vertexCount = v.Length;
        // Must come after vertexCount is set, as it reads that count to know which positions are
        // live.
        RecalculateBounds();
        Changed();
    }

    /// <summary>
    /// Turns null into an empty span, so assigning null to Vertices empties the vertex data.
    /// </summary>
    void SetVertices(Vector3[]? v, int n) => SetVertices(v == null ? ReadOnlySpan<Vector3>.Empty : v.AsSpan(0, n));

    public void GetVertices(List<Vector3> result)
    {
        result.Clear();
        for (int i = 0; i < vertexCount; i++) result.Add(positions[i]);
    }

    public void SetNormals(List<Vector3> list) => SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    public void SetNormals(ReadOnlySpan<Vector3> v)
    {
        if (normals.Length < v.Length) normals = new Vector3[v.Length];
        v.CopyTo(normals);
        // An empty input copies nothing, and the old buffer would still be long enough to pass for
        // valid normals; dropping it marks the channel absent.
        if (v.Length == 0) normals = Array.Empty<Vector3>();
        Changed();
    }

    void SetNormals(Vector3[]? v, int n) => SetNormals(v == null ? ReadOnlySpan<Vector3>.Empty : v.AsSpan(0, n));

    public void GetNormals(List<Vector3> result)
    {
        result.Clear();
        // The smaller length is the limit because normals may be missing or shorter than the
        // vertices, or have spare room past them.
        for (int i = 0; i < Math.Min(vertexCount, normals.Length); i++) result.Add(normals[i]);
    }

    /// <summary>
    /// Takes the field by reference so that a newly allocated array lands in uv0 or uv1 itself. A
    /// count of 0, which the properties also pass for null, removes the channel.
    /// </summary>
    void SetUv(ref Vector2[] target, Vector2[]? v, int n)
    {
        if (n == 0) target = Array.Empty<Vector2>();
        else
        {
            if (target.Length < n) target = new Vector2[n];
            Array.Copy(v!, target, n);
        }
        Changed();
    }

    /// <summary>UV channel 0 or 1 from a list.</summary>
    public void SetUVs(int channel, List<Vector2> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        // Binds to the field and not to its value, so the assignments below replace uv0 or uv1.
        // Channel 0 selects uv0 and any other number selects uv1.
        ref var target = ref channel == 0 ? ref uv0 : ref uv1;
        if (target.Length < span.Length) target = new Vector2[span.Length];
        span.CopyTo(target);
        if (span.Length == 0) target = Array.Empty<Vector2>();
        Changed();
    }

    public void SetUVs(int channel, Vector2[] uvs)
    {
        // Reads the length directly, so uvs must not be null here, unlike in the Uv and Uv2
        // setters.
        if (channel == 0) SetUv(ref uv0, uvs, uvs.Length);
        else SetUv(ref uv1, uvs, uvs.Length);
    }

    public void GetUVs(int channel, List<Vector2> result)
    {
        result.Clear();
        var src = channel == 0 ? uv0 : uv1;
        for (int i = 0; i < Math.Min(vertexCount, src.Length); i++) result.Add(src[i]);
    }

    public void SetColors(List<Color> list) => SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    public void SetColors(ReadOnlySpan<Color> c)
    {
        if (colors.Length < c.Length) colors = new Color[c.Length];
        c.CopyTo(colors);
        if (c.Length == 0) colors = Array.Empty<Color>();
        Changed();
    }

    void SetColors(Color[]? c, int n) => SetColors(c == null ? ReadOnlySpan<Color>.Empty : c.AsSpan(0, n));

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true) =>
        SetTriangles(triangles.AsSpan(), submesh, calculateBounds);

    public void SetTriangles(List<int> triangles, int submesh, bool calculateBounds = true) =>
        SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), submesh, calculateBounds);

    /// <summary>
    /// Replaces one sub-mesh's list. All indices are checked before anything is written, so a
    /// rejected call leaves the list, the bounds and the version as they were.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int submesh, bool calculateBounds = true)
    {
        if ((uint)submesh >= (uint)subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(submesh));
        // Drops a trailing incomplete triangle: 8 indices give 8 - 2 = 6, or two triangles.
        int n = triangles.Length - triangles.Length % 3;
        for (int i = 0; i < n; i++)
        {
            // The unsigned comparison catches negative indices too: -1 becomes 4294967295, which
            // is above any vertex count.
            if ((uint)triangles[i] >= (uint)vertexCount)
            {
                Log.Error($"[Mesh::SetTriangles] index {triangles[i]} references a vertex that mesh '{name}' lacks ({vertexCount} vertices); triangles left as they were");
                return;
            }
        }
        if (subMeshes[submesh].Length < n) subMeshes[submesh] = new int[n];
        triangles[..n].CopyTo(subMeshes[submesh]);
        subMeshCounts[submesh] = n;
        // Bounds come from the vertices and not from these indices, so passing false saves the
        // scan and keeps bounds that were set by hand.
        if (calculateBounds) RecalculateBounds();
        Changed();
    }

    public int[] GetTriangles(int submesh)
    {
        if ((uint)submesh >= (uint)subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(submesh));
        return Copy(subMeshes[submesh], subMeshCounts[submesh]);
    }

    /// <summary>
    /// Refills the caller's list, so a list with enough capacity is reused without allocating.
    /// </summary>
    public void GetTriangles(List<int> result, int submesh)
    {
        result.Clear();
        var s = subMeshes[submesh];
        for (int i = 0; i < subMeshCounts[submesh]; i++) result.Add(s[i]);
    }

    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    public void SetIndices(int[] indices, MeshTopology topology, int submesh) => SetTriangles(indices, submesh);

    /// <summary>
    /// A view of the live part of the stored list, not a copy: later writes to the sub-mesh show
    /// through it, or leave it on a replaced array.
    /// </summary>
    internal ReadOnlySpan<int> SubMeshSpan(int s) => subMeshes[s].AsSpan(0, subMeshCounts[s]);

    /// <summary>Drops vertices and triangles (the sub-mesh count stays).</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        vertexCount = 0;
        // Only the counts go to zero; the index arrays and positions keep their room for the next
        // fill.
        for (int s = 0; s < subMeshCounts.Length; s++) subMeshCounts[s] = 0;
        // With the layout kept, the channel arrays stay allocated with their old values, ready to
        // be overwritten.
        if (!keepVertexLayout)
        {
            normals = Array.Empty<Vector3>();
            uv0 = uv1 = Array.Empty<Vector2>();
            colors = Array.Empty<Color>();
        }
        bounds = default;
        Changed();
    }

    public void MarkDynamic() { }

    /// <summary>
    /// Uploads nothing itself; raising the version is what makes the backend do it.
    /// </summary>
    public void UploadMeshData(bool markNoLongerReadable) => Changed();

    /// <summary>
    /// Fits the box around all live vertices, whether or not a triangle uses them. It does not
    /// raise the version; callers that changed data do so themselves.
    /// </summary>
    public void RecalculateBounds()
    {
        // Without vertices, positions[0] may not exist or may be a leftover, so the bounds become
        // the default value.
        if (vertexCount == 0)
        {
            bounds = default;
            return;
        }
        var mn = positions[0];
        var mx = mn;
        for (int i = 1; i < vertexCount; i++)
        {
            // Works per axis: (-1, 0, 2) and (3, -4, 2) give the minimum (-1, -4, 2) and the
            // maximum (3, 0, 2).
            mn = Vector3.Min(mn, positions[i]);
            mx = Vector3.Max(mx, positions[i]);
        }
        bounds.SetMinMax(mn, mx);
    }

    /// <summary>Smooth normals from the triangles (area-weighted); shared vertices share a normal.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length < vertexCount) normals = new Vector3[vertexCount];
        // The sums below start from zero; a reused array would otherwise add the old normals in.
        Array.Clear(normals, 0, vertexCount);
        for (int s = 0; s < subMeshes.Length; s++)
        {
            var t = subMeshes[s];
            for (int i = 0; i + 2 < subMeshCounts[s]; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                // Left unnormalized on purpose of the weighting: its length is twice the
                // triangle's area, so a right triangle with legs of 2 adds a vector of length 4,
                // and one with legs of 1 adds length 1.
                var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        // Normalizing comes last, once all sub-meshes have added their share, so a vertex used by
        // several of them gets one blended normal.
        for (int i = 0; i < vertexCount; i++) normals[i] = MathX.SafeNormalize(normals[i]);
        Changed();
    }

    public void RecalculateTangents() { }

    public EngineObject CloneAsset()
    {
        var m = new Mesh(name);
        m.CopyFrom(this);
        return m;
    }

    /// <summary>Takes every array and the bounds of another mesh.</summary>
    internal void CopyFrom(Mesh o)
    {
        vertexCount = o.vertexCount;
        positions = Copy(o.positions, o.positions.Length);
        normals = Copy(o.normals, o.normals.Length);
        uv0 = Copy(o.uv0, o.uv0.Length);
        uv1 = Copy(o.uv1, o.uv1.Length);
        colors = Copy(o.colors, o.colors.Length);
        subMeshes = new int[o.subMeshes.Length][];
        subMeshCounts = (int[])o.subMeshCounts.Clone();
        // Index lists are trimmed to their live part, which keeps each array's length in step with
        // the count cloned above.
        for (int s = 0; s < subMeshes.Length; s++) subMeshes[s] = Copy(o.subMeshes[s], o.subMeshCounts[s]);
        bounds = o.bounds;
        Changed();
    }

    internal override void DestroyNow(bool immediate)
    {
        base.DestroyNow(immediate);
        RenderPipeline.ReleaseNative(this);
    }

    // ---- levels of detail ----

    /// <summary>Coarser versions, finest first: each is drawn below its size on screen.</summary>
    internal (Mesh mesh, float below)[] coarser = Array.Empty<(Mesh, float)>();

    /// <summary>
    /// Names a coarser version of this mesh and the size on screen below which it is drawn
    /// instead: the largest axis of this mesh's bounds as drawn, in the camera's pixels (in
    /// shadow-map texels for the shadow pass). Of the versions whose size the object is below,
    /// the coarsest is drawn. Culling keeps this mesh's bounds, so a coarser version must lie
    /// within them; one without as many sub-meshes as this mesh is passed over. A copy of the mesh (<see cref="CloneAsset"/>) has no coarser versions: they
    /// would not show its changes.
    /// </summary>
    public void AddCoarser(Mesh coarser, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(coarser);
        if (coarser == this) throw new ArgumentException("a mesh is not a coarser version of itself", nameof(coarser));
        // Written as a negated test so that NaN, for which every comparison is false, is rejected
        // too.
        if (!(belowPixels > 0f)) throw new ArgumentOutOfRangeException(nameof(belowPixels), "the size must be above 0 pixels");
        var list = new List<(Mesh, float)>(this.coarser.Length + 1);
        list.AddRange(this.coarser);
        list.Add((coarser, belowPixels));
        // Largest size first, the order ForScreenSize relies on to stop early.
        list.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
        // Swaps in a new array and leaves the old one unchanged, so a loop already walking it is
        // not disturbed.
        this.coarser = list.ToArray();
    }

    /// <summary>How many coarser versions this mesh names.</summary>
    public int CoarserCount => coarser.Length;

    /// <summary>The version to draw for an object <paramref name="pixels"/> large on screen: this mesh or a coarser one.</summary>
    public Mesh ForScreenSize(float pixels)
    {
        var chosen = this;
        var c = coarser;
        // Later entries are coarser, so the last usable one wins. With sizes 200, 100 and 50, an
        // object of 80 pixels passes 200 and 100, stops at 50, and gets the version for 100. A
        // size equal to the limit does not count as below it.
        for (int i = 0; i < c.Length && pixels < c[i].below; i++)
            if (c[i].mesh.IsAlive && c[i].mesh.subMeshes.Length == subMeshes.Length) chosen = c[i].mesh;
        return chosen;
    }

    // ---- building in place (renderers that make their own meshes reuse the arrays) ----

    internal void EnsureCapacity(int vertices, int indices)
    {
        if (positions.Length < vertices)
        {
            // At least doubles, so repeated small growth does not reallocate each time: from 100,
            // a need of 120 gives 200 and a need of 500 gives 500.
            int n = Math.Max(vertices, positions.Length * 2);
            Array.Resize(ref positions, n);
            Array.Resize(ref normals, n);
            Array.Resize(ref uv0, n);
            Array.Resize(ref colors, n);
        }
        else
        {
            // Positions may have grown alone through SetVertices, or the channels may have been
            // dropped by Clear; matching lengths let a builder write all four arrays with one
            // index.
            if (normals.Length < positions.Length) Array.Resize(ref normals, positions.Length);
            if (uv0.Length < positions.Length) Array.Resize(ref uv0, positions.Length);
            if (colors.Length < positions.Length) Array.Resize(ref colors, positions.Length);
        }
        if (subMeshes[0].Length < indices) Array.Resize(ref subMeshes[0], Math.Max(indices, subMeshes[0].Length * 2));
    }

    /// <summary>
    /// Makes directly written data live. Unlike SetTriangles it checks no indices and computes no
    /// bounds, so the caller must pass counts within the reserved room, indices below vertices, and
    /// a box that fits. Only the count of sub-mesh 0 is set.
    /// </summary>
    internal void CommitBuilt(int vertices, int indices, Bounds b)
    {
        vertexCount = vertices;
        subMeshCounts[0] = indices;
        bounds = b;
        Changed();
    }

    // ---- primitives ----

    public static Mesh CreateBox(Vector3 size) => MeshPrimitives.Box(size);
    public static Mesh CreateBox(float size = 1f) => MeshPrimitives.Box(new Vector3(size));
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24, int rings = 16) => MeshPrimitives.Sphere(radius, segments, rings);
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24) => MeshPrimitives.Cylinder(radius, height, segments);
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 24) => MeshPrimitives.Capsule(radius, height, segments);
    public static Mesh CreateQuad(float width = 1f, float height = 1f) => MeshPrimitives.Quad(width, height);
    public static Mesh CreatePlane(float size = 10f, int subdivisions = 10) => MeshPrimitives.Plane(size, subdivisions);
    public static Mesh CreateWedge(Vector3 size) => MeshPrimitives.Wedge(size);
    public static Mesh CreateWedge(float size = 1f) => MeshPrimitives.Wedge(new Vector3(size));
}
