/*
 * Mirrors the surfaces reported by the tracker device as scene objects and logs each event. Start
 * subscribes three handlers and OnDestroy removes the same three from the same device. The
 * handlers share a dictionary from surface to its visualization: an added surface creates an
 * entry, an update moves and rebuilds it, and a removal destroys its markers and drops the entry.
 */
using System.Globalization;
using System.Text;
using QMCommon.AR;

/// <summary>
/// Sample of the AR layer's surface events: each tracked surface is drawn as a quad with a marker
/// at every boundary vertex, and each event is written to an on-screen list of recent lines.
/// </summary>
public class ExampleSceneBasicsSurfaceTracker : Behavior
{
    public const int MAX_DEBUG_MESSAGES = 60;

    public sealed class SurfaceVisualization
    {
        public SceneObject surfaceGameObject = null!;
        public Mesh surfaceMesh = null!;
        public List<SceneObject> vertices = new();
    }

    public Text? debugText;
    List<string> debugMessages = new();
    Dictionary<Surface, SurfaceVisualization> tempObjects = new();
    SurfaceTrackerDevice? device;

    public IReadOnlyList<string> DebugMessages => debugMessages;
    public IReadOnlyDictionary<Surface, SurfaceVisualization> Visualizations => tempObjects;

    public override void Start()
    {
        debugMessages = new List<string>();
        debug("Welcome home!");
        // Created before the listeners are registered, since the handlers write to it.
        tempObjects = new Dictionary<Surface, SurfaceVisualization>();
        // Without a tracker instance the device is null, and subscribing and unsubscribing are
        // both skipped.
        device = SurfaceTracker.GetInstance()?.GetDevice();
        device?.AddSurfaceAddedListener(OnSurfaceAdded);
        device?.AddSurfaceUpdatedListener(OnSurfaceUpdated);
        device?.AddSurfaceRemovedListener(OnSurfaceRemoved);
    }

    public override void OnDestroy()
    {
        device?.RemoveSurfaceAddedListener(OnSurfaceAdded);
        device?.RemoveSurfaceUpdatedListener(OnSurfaceUpdated);
        device?.RemoveSurfaceRemovedListener(OnSurfaceRemoved);
    }

    public void debug(string message)
    {
        Log.Info(message);
        if (debugMessages.Count > MAX_DEBUG_MESSAGES) debugMessages.RemoveAt(0);
        debugMessages.Add("[" + Time.FrameCount.ToString(CultureInfo.InvariantCulture) + "] " + message);
        // Without a text field the message has still been logged and kept in the list.
        if (debugText == null) return;
        var sb = new StringBuilder();
        // Walks backwards so that the newest message is at the top.
        for (int i = debugMessages.Count - 1; i >= 0; i--) sb.Append(debugMessages[i]).Append('\n');
        debugText.Value = sb.ToString();
    }

    /// <summary>
    /// A label for the log and object names only. Hash codes can coincide, so lookups use the
    /// surface itself as the key.
    /// </summary>
    static string Number(Surface s) => s.GetHashCode().ToString(CultureInfo.InvariantCulture);

    void OnSurfaceAdded(Surface s)
    {
        debug("Found new surface [" + Number(s) + "] at " + s.position + " with boundaries " + s.bounds);
        var quad = SamplePrimitives.Create(SamplePrimitives.Kind.Quad, "Surface " + Number(s));
        var v = new SurfaceVisualization { surfaceGameObject = quad, surfaceMesh = quad.GetComponent<MeshFilter>()!.Mesh };
        tempObjects[s] = v;
        Place(s, v);
        BuildMesh(s, v);
    }

    void OnSurfaceUpdated(Surface s)
    {
        debug("Updated surface [" + Number(s) + "] to " + s.position + " with boundaries " + s.bounds);
        // An update for a surface that has no entry is logged but draws nothing.
        if (!tempObjects.TryGetValue(s, out var v)) return;
        Place(s, v);
        // Must come before BuildMesh, which only appends markers; otherwise the old outline's
        // markers would remain among the new ones.
        DestroyMarkers(v);
        BuildMesh(s, v);
    }

    void OnSurfaceRemoved(Surface s)
    {
        debug("Removed surface [" + Number(s) + "]");
        if (!tempObjects.TryGetValue(s, out var v)) return;
        DestroyMarkers(v);
        tempObjects.Remove(s);
    }

    static void Place(Surface s, SurfaceVisualization v)
    {
        v.surfaceGameObject.Transform.Position = s.position;
        v.surfaceGameObject.Transform.Rotation = s.rotation;
    }

    static void DestroyMarkers(SurfaceVisualization v)
    {
        foreach (var m in v.vertices) Destroy(m);
        v.vertices.Clear();
    }

    static void BuildMesh(Surface s, SurfaceVisualization v)
    {
        var points = s.boundaryVertices;
        foreach (var p in points)
        {
            var marker = SamplePrimitives.Create(SamplePrimitives.Kind.Cube, "Vertex");
            // Boundary vertices are in the surface's own space, so parenting the marker to the
            // quad and setting local values makes it follow the pose set by Place.
            marker.Transform.SetParent(v.surfaceGameObject.Transform, false);
            marker.Transform.LocalPosition = p;
            marker.Transform.LocalScale = new Vector3(0.05f);
            v.vertices.Add(marker);
        }
        // Cleared first so that triangles of a longer old outline never refer past the end of a
        // shorter new vertex array.
        v.surfaceMesh.Clear();
        v.surfaceMesh.Vertices = points;
        v.surfaceMesh.Triangles = FanTriangles(points.Length);
        v.surfaceMesh.RecalculateBounds();
        // Normals depend on the vertices and triangles, so both are assigned beforehand.
        v.surfaceMesh.RecalculateNormals();
    }

    /// <summary>The fan (0, k + 2, k + 1) for k = 0 … n − 3.</summary>
    public static int[] FanTriangles(int n)
    {
        // Fewer than three points span no triangle, and n - 2 would give a zero or negative array
        // size.
        if (n < 3) return Array.Empty<int>();
        var t = new int[(n - 2) * 3];
        // Every triangle shares vertex 0, which fills a convex outline. Four points give (0, 2, 1)
        // and (0, 3, 2); putting k + 2 before k + 1 makes the winding opposite to the boundary
        // order.
        for (int k = 0; k < n - 2; k++)
        {
            t[3 * k] = 0;
            t[3 * k + 1] = k + 2;
            t[3 * k + 2] = k + 1;
        }
        return t;
    }
}
