using System.Collections;
using QMCommon.AR;

/// <summary>
/// Keeps, for every tracked surface, a quad whose mesh is the surface's outline, with a mesh
/// collider on the layer "Unscaled Content" (what the placement ray hits) and a drawn outline.
/// </summary>
public class SurfaceVisualiser : Behavior
{
    public const string UnscaledContentLayerName = "Unscaled Content";
    /// <summary>Where the layer lives when the project has not named it yet.</summary>
    public const int DefaultUnscaledContentLayer = 8;

    /// <summary>The quad, its mesh (shared by its filter and collider) and its outline (the quad's first child).</summary>
    public class SurfaceVisualization
    {
        public SceneObject surfaceGameObject = null!;
        public Mesh surfaceMesh = null!;
        public LineRenderer? surfaceBoundsLineRenderer;
    }

    public Material? surfaceMaterial;
    public LineRenderer? surfaceBoundsLineRenderer;
    public bool showDebugSurfaces = true;
    public Dictionary<Surface, SurfaceVisualization> surfaces = new(ReferenceEqualityComparer.Instance);
    FunnelTrackingHandler? funnelTrackingHandler;
    SurfaceTrackerDevice? subscribed;

    /// <summary>The layer of the surface colliders, registered on first use.</summary>
    public static int UnscaledContentLayer
    {
        get
        {
            int l = LayerMask.NameToLayer(UnscaledContentLayerName);
            if (l >= 0) return l;
            LayerMask.SetLayerName(DefaultUnscaledContentLayer, UnscaledContentLayerName);
            return DefaultUnscaledContentLayer;
        }
    }

    public override void Start()
    {
        var tracker = SurfaceTracker.GetInstance();
        if (tracker == null) return;
        subscribed = tracker.GetDevice();
        subscribed.AddSurfaceAddedListener(OnSurfaceAdded);
        subscribed.AddSurfaceUpdatedListener(OnSurfaceUpdated);
        subscribed.AddSurfaceRemovedListener(OnSurfaceRemoved);
    }

    public override void OnDestroy()
    {
        if (subscribed == null || SurfaceTracker.GetInstance() == null) return;
        subscribed.RemoveSurfaceAddedListener(OnSurfaceAdded);
        subscribed.RemoveSurfaceUpdatedListener(OnSurfaceUpdated);
        subscribed.RemoveSurfaceRemovedListener(OnSurfaceRemoved);
    }

    public void AddTracking(FunnelTrackingHandler funnel) => funnelTrackingHandler = funnel;

    public void OnSetVisible(bool visible)
    {
        showDebugSurfaces = visible;
        RefreshVisibility();
    }

    void RefreshVisibility()
    {
        foreach (var v in surfaces.Values) v.surfaceGameObject.SetActive(showDebugSurfaces);
    }

    public Dictionary<Surface, SurfaceVisualization> GetAllSurfaces() => surfaces;

    public void OnSurfaceAdded(Surface surface)
    {
        var quad = new SceneObject("Surface", Transform);
        quad.Layer = UnscaledContentLayer;
        var filter = quad.AddComponent<MeshFilter>();
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = surfaceMaterial;
        var collider = quad.AddComponent<MeshCollider>();
        var mesh = new Mesh("Surface outline mesh");
        filter.SharedMesh = mesh;
        LineRenderer? outline = null;
        if (surfaceBoundsLineRenderer != null)
        {
            outline = Instantiate(surfaceBoundsLineRenderer, quad.Transform);
            outline.SceneObject.SetActive(true);
            outline.SceneObject.Layer = quad.Layer;
        }
        collider.SharedMesh = mesh;
        quad.SetActive(showDebugSurfaces);
        var v = new SurfaceVisualization { surfaceGameObject = quad, surfaceMesh = mesh, surfaceBoundsLineRenderer = outline };
        surfaces[surface] = v;
        UpdatePose(v, surface);
        BuildMesh(v, surface, collider);
        funnelTrackingHandler?.TrackFunnelEvent(FunnelTrackingHandler.Funnel.SurfaceFound);
        if (SceneObject.ActiveInHierarchy) StartRoutine(BumpPhysicsLookup(collider));
    }

    public void OnSurfaceUpdated(Surface surface)
    {
        // A tracker that reports a surface it never added must not take the game down.
        if (!surfaces.TryGetValue(surface, out var v))
        {
            Log.Warning("SurfaceVisualiser: an update for a surface that was never added");
            return;
        }
        UpdatePose(v, surface);
        BuildMesh(v, surface, v.surfaceGameObject.GetComponent<MeshCollider>());
    }

    public void OnSurfaceRemoved(Surface surface)
    {
        if (!surfaces.TryGetValue(surface, out var v))
        {
            Log.Warning("SurfaceVisualiser: a removal of a surface that was never added");
            return;
        }
        Destroy(v.surfaceGameObject);
        // The mesh is the record's own: the ground planes keep shapes of their own.
        Destroy(v.surfaceMesh);
        surfaces.Remove(surface);
    }

    static void UpdatePose(SurfaceVisualization v, Surface s) =>
        v.surfaceGameObject.Transform.SetPositionAndRotation(s.position, s.rotation);

    static void BuildMesh(SurfaceVisualization v, Surface s, MeshCollider? collider)
    {
        var boundary = s.boundaryVertices;
        int n = boundary.Length;
        if (n <= 2)
        {
            Log.Warning("Generated mesh have too few vertices: " + n);
            return;
        }
        var mesh = v.surfaceMesh;
        mesh.Clear();
        mesh.SetVertices(boundary);
        // The fan (0, k+2, k+1) faces up for an outline that runs one way round; an outline that runs
        // the other way gets (0, k+1, k+2), so the triangles always face up, where the rays come from.
        bool flip = FacesDown(boundary);
        var tris = new int[(n - 2) * 3];
        for (int k = 0; k < n - 2; k++)
        {
            tris[k * 3] = 0;
            tris[k * 3 + 1] = flip ? k + 1 : k + 2;
            tris[k * 3 + 2] = flip ? k + 2 : k + 1;
        }
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        if (collider != null) collider.SharedMesh = mesh;
        var line = v.surfaceBoundsLineRenderer;
        if (line != null)
        {
            line.PositionCount = n;
            line.SetPositions(boundary);
        }
    }

    /// <summary>Whether the fan (0, k+2, k+1) of this outline would face down (its summed normal, in the engine's handedness).</summary>
    static bool FacesDown(Vector3[] outline)
    {
        float y = 0f;
        for (int k = 0; k + 2 < outline.Length; k++)
        {
            var a = outline[0];
            y += Vector3.Cross(outline[k + 2] - a, outline[k + 1] - a).Y;
        }
        return y < 0f;
    }

    /// <summary>Switches a collider made this frame off and on again a frame later, so the physics picks it up.</summary>
    static IEnumerator BumpPhysicsLookup(Collider c)
    {
        c.Enabled = false;
        yield return null;
        if (c.IsAlive) c.Enabled = true;
    }
}

/// <summary>Which visualiser's surfaces become ground (designer data).</summary>
[Serializable]
public class GroundPlanesHandlerSettings
{
    public SurfaceVisualiser? surfaceVisualiser;
}

/// <summary>
/// Copies the tracked surfaces, when the level is placed, into invisible colliders in the level's
/// scaled and turned space, so birds and blocks fall onto the real table or floor under the level.
/// Only surfaces at or below the placement height become ground.
/// </summary>
public class GroundPlanesHandler
{
    readonly GroundPlanesHandlerSettings settings;
    public readonly Transform intermediateRoot;
    public readonly Transform correctPivotRoot;
    readonly List<Transform> moving = new();
    readonly List<Mesh> snapshots = new();

    public GroundPlanesHandler(GroundPlanesHandlerSettings settings)
    {
        this.settings = settings;
        intermediateRoot = new SceneObject("GroundPlanesHandler-Intermediate").Transform;
        correctPivotRoot = new SceneObject("GroundPlanesHandler-CorrectPivot").Transform;
    }

    /// <summary>How far below its surface a ground plane's origin is put.</summary>
    public const float OriginDepth = 1000f;

    /// <summary>
    /// A tap picks the collider whose hit lies nearest that collider's own origin (a button before the
    /// board behind it). A ground plane's origin sits under the level, so a tap through a button onto
    /// the table could win over the button: the plane's origin moves far down, its shape stays.
    /// </summary>
    static void SinkOrigin(Transform plane)
    {
        var collider = plane.SceneObject.GetComponent<MeshCollider>();
        var filter = plane.SceneObject.GetComponent<MeshFilter>();
        var mesh = filter?.SharedMesh;
        if (collider == null || mesh == null) return;
        var offset = plane.InverseTransformVector(new Vector3(0f, OriginDepth, 0f));
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] += offset;
        mesh.SetVertices(vertices);
        mesh.RecalculateBounds();
        plane.Position -= new Vector3(0f, OriginDepth, 0f);
        collider.SharedMesh = mesh;
    }

    public void Reset()
    {
        foreach (var m in snapshots) EngineObject.Destroy(m);
        snapshots.Clear();
        Clear(intermediateRoot);
        Clear(correctPivotRoot);
        intermediateRoot.Position = Vector3.Zero;
        intermediateRoot.LocalScale = Vector3.One;
        correctPivotRoot.Rotation = Quaternion.Identity;
    }

    static void Clear(Transform root)
    {
        for (int i = root.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(root.GetChild(i).SceneObject);
    }

    /// <summary>Ground under a placement at the AR-world point <paramref name="unscaledOrigo"/> with the content scale and yaw (degrees).</summary>
    public void GenerateGroundPlanes(Vector3 unscaledOrigo, float scale, float rotation)
    {
        Reset();
        var visualiser = settings.surfaceVisualiser;
        if (visualiser == null || !(scale > 0f)) return;
        foreach (var v in visualiser.GetAllSurfaces().Values)
        {
            var source = v.surfaceGameObject;
            if (!source.IsAlive) continue;
            if (source.Transform.Position.Y > unscaledOrigo.Y + 0.001f) continue;
            var copy = EngineObject.Instantiate(source, intermediateRoot);
            copy.Name = "Ground plane";
            copy.Transform.LocalPosition = source.Transform.LocalPosition;
            copy.Transform.LocalRotation = source.Transform.LocalRotation;
            copy.Transform.LocalScale = source.Transform.LocalScale;
            copy.Layer = 0;
            var renderer = copy.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
            // The collider keeps the shape it took; the filter gets a snapshot of its own, since the
            // visualiser's mesh changes and goes with its surface (the shadow receiver reads the snapshot).
            var filter = copy.GetComponent<MeshFilter>();
            if (filter != null)
            {
                var snapshot = new Mesh("Ground plane");
                snapshot.SetVertices(v.surfaceMesh.Vertices);
                snapshot.SetTriangles(v.surfaceMesh.Triangles, 0);
                filter.SharedMesh = snapshot;
                snapshots.Add(snapshot);
            }
            if (copy.Transform.ChildCount > 0) EngineObject.Destroy(copy.Transform.GetChild(0).SceneObject);
            copy.SetActive(true);
            var collider = copy.GetComponent<MeshCollider>();
            if (collider != null) collider.Enabled = true;
        }
        intermediateRoot.Position = -unscaledOrigo / scale;
        intermediateRoot.LocalScale = new Vector3(1f / scale);
        moving.Clear();
        for (int i = 0; i < intermediateRoot.ChildCount; i++)
        {
            var t = intermediateRoot.GetChild(i);
            if (t.SceneObject.ActiveSelf) moving.Add(t);
        }
        foreach (var t in moving) t.SetParent(correctPivotRoot, true);
        correctPivotRoot.Rotation = MathX.AngleAxis(rotation, MathX.Up);
        foreach (var t in moving) SinkOrigin(t);

    }
}

/// <summary>Shows the AR framework's feature points as particles while scanning: up to ten per pass, 0.01 s apart.</summary>
public class PointCloudVisualizer : Behavior
{
    public const int k_MaxPointCount = 61440;

    public Vector3[] m_Points = new Vector3[k_MaxPointCount];
    PointCloudDevice? device;
    ParticleSystem? particles;
    readonly WaitForSecondsRealtime waitBetweenParticles = new(0.01f);
    Routine? routine;

    public override void OnEnable()
    {
        particles = GetComponent<ParticleSystem>();
        device = PointCloud.GetInstance()?.GetDevice();
        routine = StartRoutine(Emit());
    }

    public override void OnDisable()
    {
        routine?.Stop();
        routine = null;
    }

    IEnumerator Emit()
    {
        while (true)
        {
            m_Points = device?.GetPointCloud() ?? Array.Empty<Vector3>();
            yield return null;
            while (m_Points.Length == 0)
            {
                m_Points = device?.GetPointCloud() ?? Array.Empty<Vector3>();
                yield return null;
            }
            int n = Math.Min(m_Points.Length, 10);
            for (int i = 0; i < n; i++)
            {
                particles?.Emit(new EmitParams { Position = m_Points[i] }, 1);
                yield return waitBetweenParticles;
            }
            yield return null;
        }
    }
}
