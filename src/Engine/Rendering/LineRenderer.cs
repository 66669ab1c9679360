/*
 * Turns lists of points into ribbon meshes, for a polyline set by the caller and for a trail left
 * by a moving object. Both renderers hand their points to Ribbon.Build, which puts two vertices
 * per point on the centreline and leaves the sideways spread to the line shader. LineRenderer
 * marks itself dirty when its points or settings are changed and rebuilds at the next read of
 * CurrentMesh. TrailRenderer gathers and drops points in LateUpdate and rebuilds at the first read
 * in a frame, because its widths and colours depend on age. Each renderer creates its mesh on
 * first use, reuses it and destroys it in FreeNow.
 */
using System.Numerics;

namespace Engine;

public enum LineTextureMode
{
    /// <summary>
    /// Length coordinate runs from 0 to 1 over the whole line, however long it is.
    /// </summary>
    Stretch = 0,
    /// <summary>
    /// Length coordinate is the distance covered so far, so a texture repeats at a fixed size
    /// instead of stretching.
    /// </summary>
    Tile = 1,
}

/// <summary>Builds camera-facing ribbon meshes: each point gives two vertices that the line shader spreads sideways.</summary>
internal static class Ribbon
{
    /// <summary>
    /// Points → mesh. Normals carry the direction along the line, UV x the length coordinate and
    /// UV y the signed half width (the shader turns it into the side offset and a 0..1 v).
    /// </summary>
    public static void Build(Mesh mesh, ReadOnlySpan<Vector3> points, bool loop, float startWidth, float endWidth,
        Color startColor, Color endColor, LineTextureMode mode, ReadOnlySpan<float> widths = default, ReadOnlySpan<Color> pointColors = default)
    {
        int n = points.Length;
        if (n < 2)
        {
            // A single point has no direction, so an empty mesh is committed; otherwise the shape
            // of an earlier build would stay visible.
            mesh.EnsureCapacity(0, 0);
            mesh.CommitBuilt(0, 0, default);
            return;
        }
        // A loop visits its first point twice, because the closing copy needs its own length
        // coordinate: with 4 points, count is 5, giving 10 vertices and 24 indices.
        int count = loop ? n + 1 : n;
        mesh.EnsureCapacity(count * 2, (count - 1) * 6);
        var pos = mesh.positions;
        var nor = mesh.normals;
        var uv = mesh.uv0;
        var col = mesh.colors;
        var idx = mesh.subMeshes[0];
        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(points[(i - 1) % n], points[i % n]);
        // When all points coincide the length is 0; dividing by 1 instead keeps t at about 0
        // rather than NaN.
        if (total < 1e-6f) total = 1f;
        float run = 0f;
        var mn = points[0];
        var mx = points[0];
        float maxHalf = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = points[i % n];
            if (i > 0) run += Vector3.Distance(points[(i - 1) % n], p);
            // An open line uses the point itself as the missing neighbour at its ends, so only the
            // one real segment sets the direction there. A loop wraps around, which gives the
            // first point and its closing copy the same direction and lets the seam meet.
            Vector3 prev = i > 0 ? points[(i - 1) % n] : loop ? points[n - 1] : p;
            Vector3 next = i < count - 1 ? points[(i + 1) % n] : loop ? points[1 % n] : p;
            var dir = MathX.SafeNormalize(MathX.SafeNormalize(next - p) + MathX.SafeNormalize(p - prev));
            // Where the line turns straight back, the two unit directions cancel. For x positions
            // 0, 2, 1 the middle point gets +1 and -1, so the direction from previous to next (0
            // to 1) is used instead.
            if (dir == Vector3.Zero) dir = MathX.SafeNormalize(next - prev);
            float t = run / total;
            // Per-point widths count only when there is exactly one for each point; an omitted
            // span has length 0, which can't equal n here, so the start and end widths are
            // blended. Colours follow the same rule.
            float half = 0.5f * (widths.Length == n ? widths[i % n] : MathX.LerpUnclamped(startWidth, endWidth, t));
            var c = pointColors.Length == n ? pointColors[i % n] : Color.Lerp(startColor, endColor, t);
            float u = mode == LineTextureMode.Tile ? run : t;
            pos[i * 2] = p;
            pos[i * 2 + 1] = p;
            nor[i * 2] = dir;
            nor[i * 2 + 1] = dir;
            uv[i * 2] = new Vector2(u, -half);
            uv[i * 2 + 1] = new Vector2(u, half);
            col[i * 2] = c;
            col[i * 2 + 1] = c;
            mn = Vector3.Min(mn, p);
            mx = Vector3.Max(mx, p);
            // Abs, because a negative width still spreads the ribbon just as far.
            maxHalf = MathF.Max(maxHalf, MathF.Abs(half));
        }
        int k = 0;
        for (int i = 0; i < count - 1; i++)
        {
            int a = i * 2;
            // Two triangles join this point's vertices (a, a+1) to the next point's (a+2, a+3);
            // the first segment gives 0, 1, 3 and 0, 3, 2.
            idx[k++] = a; idx[k++] = a + 1; idx[k++] = a + 3;
            idx[k++] = a; idx[k++] = a + 3; idx[k++] = a + 2;
        }
        var b = new Bounds();
        // The vertices lie on the centreline, so the box is grown by the largest half width to
        // cover what the shader spreads out.
        b.SetMinMax(mn - new Vector3(maxHalf), mx + new Vector3(maxHalf));
        mesh.CommitBuilt(count * 2, k, b);
    }
}

/// <summary>A polyline drawn as a camera-facing ribbon (ropes, aim lines).</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] Vector3[] positions = { Vector3.Zero, new(0, 0, 1) };
    /// <summary>
    /// Only the first positionCount entries of positions are live; the array may be longer.
    /// </summary>
    [SerializeField] int positionCount = 2;
    [SerializeField] bool useWorldSpace = true;
    [SerializeField] bool loop;
    [SerializeField] float startWidth = 0.1f, endWidth = 0.1f, widthMultiplier = 1f;
    [SerializeField] Color startColor = Color.White, endColor = Color.White;
    [SerializeField] LineTextureMode textureMode;
    [NonSerialized] Mesh? mesh;
    [NonSerialized] bool dirty = true;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            value = Math.Max(0, value);
            // Grows to at least double, so adding points one by one seldom reallocates: going from
            // 2 to 3 gives room for 4. Shrinking keeps the array, so old values reappear if the
            // count rises again.
            if (positions.Length < value) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            if (value != positionCount) dirty = true;
            positionCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge number, so one comparison checks both ends.
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = position;
        dirty = true;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)positionCount ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Sets the first points from the array (as many as <see cref="PositionCount"/> or the array holds).</summary>
    public void SetPositions(Vector3[] points)
    {
        // Never changes the count, so set PositionCount first: with a count of 2, an array of 5
        // points supplies only its first 2.
        int n = Math.Min(points.Length, positionCount);
        Array.Copy(points, positions, n);
        dirty = true;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        int n = Math.Min(points.Length, positionCount);
        points[..n].CopyTo(positions);
        dirty = true;
    }

    public int GetPositions(Vector3[] result)
    {
        int n = Math.Min(result.Length, positionCount);
        Array.Copy(positions, result, n);
        return n;
    }

    public bool UseWorldSpace { get => useWorldSpace; set { useWorldSpace = value; dirty = true; } }
    public bool Loop { get => loop; set { loop = value; dirty = true; } }
    public float StartWidth { get => startWidth; set { startWidth = value; dirty = true; } }
    public float EndWidth { get => endWidth; set { endWidth = value; dirty = true; } }
    public float WidthMultiplier { get => widthMultiplier; set { widthMultiplier = value; dirty = true; } }
    public Color StartColor { get => startColor; set { startColor = value; dirty = true; } }
    public Color EndColor { get => endColor; set { endColor = value; dirty = true; } }
    public LineTextureMode TextureMode { get => textureMode; set { textureMode = value; dirty = true; } }

    internal override bool UsesWorldSpace => useWorldSpace;

    internal override Material DefaultMaterial => RenderPipeline.DefaultLineMaterial;

    internal override Mesh? CurrentMesh
    {
        get
        {
            // Rebuilding on read means that many setter calls in a row cost one build.
            if (dirty || mesh == null) Rebuild();
            return mesh;
        }
    }

    void Rebuild()
    {
        mesh ??= new Mesh("Line");
        // The span hides the spare entries past positionCount, and the multiplier is applied here
        // because Build takes final widths.
        Ribbon.Build(mesh, positions.AsSpan(0, positionCount), loop, startWidth * widthMultiplier, endWidth * widthMultiplier,
            startColor, endColor, textureMode);
        dirty = false;
    }

    internal override void FreeNow()
    {
        base.FreeNow();
        if (mesh != null) DestroyImmediate(mesh);
    }
}

/// <summary>
/// A ribbon that follows its object: a point is added when the object has moved
/// <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds fall off the tail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [SerializeField] float time = 0.5f;
    [SerializeField] float minVertexDistance = 0.1f;
    [SerializeField] float startWidth = 0.2f, endWidth, widthMultiplier = 1f;
    [SerializeField] Color startColor = Color.White, endColor = new(1, 1, 1, 0);
    [SerializeField] bool emitting = true;
    [SerializeField] bool autodestruct;
    [NonSerialized] Vector3[] points = new Vector3[64];
    [NonSerialized] float[] stamps = new float[64];
    /// <summary>
    /// points and stamps form a ring in which head is the oldest entry: with 64 slots, head 62 and
    /// count 4, the trail is in slots 62, 63, 0 and 1.
    /// </summary>
    [NonSerialized] int head, count;
    [NonSerialized] Vector3[] scratch = new Vector3[64];
    [NonSerialized] float[] widthScratch = new float[64];
    [NonSerialized] Color[] colorScratch = new Color[64];
    [NonSerialized] Mesh? mesh;
    [NonSerialized] int builtFrame = -1;

    public float Time { get => time; set => time = MathF.Max(0f, value); }
    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = MathF.Max(0f, value); }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Whether new points are added (old ones still fade away while off).</summary>
    public bool Emitting { get => emitting; set => emitting = value; }

    /// <summary>Destroys the object once the trail has faded and it is no longer emitting.</summary>
    public bool Autodestruct { get => autodestruct; set => autodestruct = value; }

    public int PositionCount => count;

    /// <summary>Point i of the trail, from the oldest.</summary>
    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? points[(head + index) % points.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        // Resetting the indices is enough, since reads are bounded by count; the arrays are kept
        // for reuse.
        head = 0;
        count = 0;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Without this, a re-enabled trail would be joined to where the object was before.
        Clear();
    }

    public override void LateUpdate()
    {
        // Qualified, because this class has its own Time property.
        float now = Engine.Time.TimeSinceStart;
        // Stamps never decrease from head onwards, so the loop can stop at the first point that is
        // young enough.
        while (count > 0 && now - stamps[head] > time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (emitting)
        {
            var p = Transform.Position;
            // The count test must come first: with an empty ring and head 0 the index would be -1.
            if (count == 0 || Vector3.DistanceSquared(points[(head + count - 1) % points.Length], p) >= minVertexDistance * minVertexDistance)
                Add(p, now);
            else
            {
                // The newest point follows the object until it has moved far enough for another.
                points[(head + count - 1) % points.Length] = p;
            }
        }
        else if (count == 0 && autodestruct)
        {
            // Reached only with no points left, so a trail enabled with emitting off and
            // autodestruct on goes at its first LateUpdate.
            Destroy(SceneObject);
        }
    }

    void Add(Vector3 p, float stamp)
    {
        if (count == points.Length)
        {
            // A full ring is unrolled oldest first into arrays twice the size. Merely lengthening
            // the arrays would leave a gap in the middle of a wrapped trail, and head may be reset
            // only after the copy has used it.
            var np = new Vector3[points.Length * 2];
            var ns = new float[points.Length * 2];
            for (int i = 0; i < count; i++)
            {
                np[i] = points[(head + i) % points.Length];
                ns[i] = stamps[(head + i) % points.Length];
            }
            points = np;
            stamps = ns;
            head = 0;
        }
        int at = (head + count) % points.Length;
        points[at] = p;
        stamps[at] = stamp;
        count++;
    }

    /// <summary>
    /// The points are past positions of the object, so they must not move along with it.
    /// </summary>
    internal override bool UsesWorldSpace => true;

    internal override Material DefaultMaterial => RenderPipeline.DefaultLineMaterial;

    internal override Mesh? CurrentMesh
    {
        get
        {
            int f = Engine.Time.FrameCount;
            // Ages change even when no point does, so there is one build per frame; points added
            // after that read show from the next frame.
            if (mesh == null || builtFrame != f) Rebuild(f);
            return mesh;
        }
    }

    void Rebuild(int frame)
    {
        mesh ??= new Mesh("Trail");
        builtFrame = frame;
        // The three scratch arrays share one length, so testing one is enough; sizing them from
        // the ring avoids growing them point by point.
        if (scratch.Length < count + 1)
        {
            scratch = new Vector3[points.Length + 1];
            widthScratch = new float[points.Length + 1];
            colorScratch = new Color[points.Length + 1];
        }
        float now = Engine.Time.TimeSinceStart;
        // Newest first: the head of the trail is at the object and has the start width and colour.
        int n = 0;
        for (int i = count - 1; i >= 0; i--)
        {
            int at = (head + i) % points.Length;
            // Age runs from 0 (new) to 1 (about to drop): with time 0.5, a point 0.1 seconds old
            // has age 0.2. A time of 0 counts as fully aged, which avoids dividing by zero.
            float age = time > 0f ? MathX.Clamp01((now - stamps[at]) / time) : 1f;
            scratch[n] = points[at];
            widthScratch[n] = MathX.LerpUnclamped(startWidth, endWidth, age) * widthMultiplier;
            colorScratch[n] = Color.Lerp(startColor, endColor, age);
            n++;
        }
        // The slices must be exactly n long, or Build would ignore the widths and colours by age
        // and blend along the length instead.
        Ribbon.Build(mesh, scratch.AsSpan(0, n), false, startWidth, endWidth, startColor, endColor, LineTextureMode.Stretch,
            widthScratch.AsSpan(0, n), colorScratch.AsSpan(0, n));
    }

    internal override void FreeNow()
    {
        base.FreeNow();
        if (mesh != null) DestroyImmediate(mesh);
    }
}
