using QMCommon.AR;

/// <summary>
/// The desktop's fake AR world: a room far above the scene whose "Surfaces" are revealed to the
/// desktop surface tracker one by one, each wobbling a few times after it appears, as a scanned
/// plane would. Keypad minus takes a random surface away, keypad plus reveals one at once (a surface
/// taken away first, so a removed surface can be brought back; the cycle never brings one back).
/// </summary>
public class StandaloneWorldSpawner : Behavior
{
    /// <summary>How far above the scene the fake world lies; the world camera uses the same value.</summary>
    public float heightOffset = 200f;
    public const float fakeSurfaceHeightOffset = -1.3f;
    public const float fakeSurfaceNewDelay = 0.02f;
    public const float fakeSurfaceUpdateDelay = 0.01f;

    /// <summary>The fake room (designer data) with a child "Surfaces" holding the candidate surfaces.</summary>
    public SceneObject? scaleReferenceTemplate;

    public SceneObject? scaleReferenceGO;
    SurfaceTrackerDeviceStandalone? surfaceTrackerDeviceStandalone;
    List<Surface> fakeSurfaces = new();
    readonly List<Transform> fakeSurfaceGameObjects = new();
    readonly Dictionary<Transform, Surface> gameObjectToFakeSurfaceMap = new();
    readonly List<Transform> removedSurfaceGameObjects = new();
    Surface? newestSurface;
    int surfaceCount;
    float timer;
    int state;

    /// <summary>Surfaces revealed so far and not taken away, in order.</summary>
    public IReadOnlyList<Surface> FakeSurfaces => fakeSurfaces;

    /// <summary>Candidate objects not revealed yet.</summary>
    public int RemainingCandidates => fakeSurfaceGameObjects.Count;

    public override void Start()
    {
        if (scaleReferenceTemplate == null)
        {
            Log.Error("StandaloneWorldSpawner: no fake room template is set");
            return;
        }
        scaleReferenceGO = Instantiate(scaleReferenceTemplate);
        DontDestroyOnLoad(scaleReferenceGO);
        surfaceTrackerDeviceStandalone = SurfaceTracker.GetInstance()?.GetDevice() as SurfaceTrackerDeviceStandalone;
        ResetFakeSurfaces();
    }

    /// <summary>Starts the fake world again from a full set of candidates.</summary>
    public void ResetFakeSurfaces()
    {
        if (scaleReferenceGO == null) return;
        scaleReferenceGO.Transform.Position = new Vector3(0f, heightOffset + fakeSurfaceHeightOffset, 0f);
        var surfaces = QMCommon.Find.ChildByName(this, scaleReferenceGO, "Surfaces").Transform;
        fakeSurfaceGameObjects.Clear();
        for (int i = 0; i < surfaces.ChildCount; i++) fakeSurfaceGameObjects.Add(surfaces.GetChild(i));
        gameObjectToFakeSurfaceMap.Clear();
        removedSurfaceGameObjects.Clear();
        surfaceCount = 0;
        timer = fakeSurfaceNewDelay;
        state = 0;
        newestSurface = null;
        fakeSurfaces = new List<Surface>();
    }

    /// <summary>The fake surface revealed from that object, or none (also after it was taken away).</summary>
    public Surface? GetSurfaceForGameObject(Transform t) =>
        gameObjectToFakeSurfaceMap.TryGetValue(t, out var s) ? s : null;

    public override void Update()
    {
        timer -= Time.UnscaledDeltaTime;
        if (timer <= 0f)
        {
            if (state == 0)
            {
                NewFakeSurface();
                timer += fakeSurfaceUpdateDelay;
                state = 1;
            }
            else if (state <= 5)
            {
                UpdateLastSurface();
                timer += fakeSurfaceUpdateDelay;
                state++;
            }
            else if (fakeSurfaceGameObjects.Count > 0)
            {
                timer = fakeSurfaceNewDelay;
                state = 0;
            }
        }
        PollKeys();
    }

    /// <summary>Reveals a random candidate as a new fake surface.</summary>
    public void NewFakeSurface()
    {
        if (fakeSurfaceGameObjects.Count == 0)
        {
            Log.Info("Out of fake surfaces");
            return;
        }
        int pick = Rand.Range(0, fakeSurfaceGameObjects.Count);
        var t = fakeSurfaceGameObjects[pick];
        fakeSurfaceGameObjects.RemoveAt(pick);
        Reveal(t);
    }

    /// <summary>
    /// Keypad plus: brings back the surface taken away last, else reveals a new candidate
    /// (which logs "Out of fake surfaces" when none is left either).
    /// </summary>
    public void RevealFakeSurface()
    {
        if (removedSurfaceGameObjects.Count == 0)
        {
            NewFakeSurface();
            return;
        }
        var t = removedSurfaceGameObjects[^1];
        removedSurfaceGameObjects.RemoveAt(removedSurfaceGameObjects.Count - 1);
        Reveal(t);
    }

    void Reveal(Transform t)
    {
        var scale = t.LocalScale;
        var surface = new Surface
        {
            position = t.Position - new Vector3(0f, heightOffset, 0f),
            bounds = new Vector3(scale.X, 0f, scale.Y),
            rotation = Quaternion.Identity,
            anchor = null,
            boundaryVertices = Outline(t),
        };
        surfaceCount++;
        fakeSurfaces.Add(surface);
        gameObjectToFakeSurfaceMap[t] = surface;
        newestSurface = surface;
        surfaceTrackerDeviceStandalone?.DEBUG_AddFakeSurface(surface);
    }

    /// <summary>Wobbles the outline of the newest surface, when it is still there.</summary>
    void UpdateLastSurface()
    {
        var s = newestSurface;
        if (s == null) return;
        var jitter = s.bounds * 0.1f;
        var v = s.boundaryVertices;
        var moved = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
            moved[i] = v[i] + new Vector3(Rand.Range(-jitter.X, jitter.X), 0f, Rand.Range(-jitter.Z, jitter.Z));
        s.boundaryVertices = moved;
        surfaceTrackerDeviceStandalone?.DEBUG_UpdateFakeSurface(s);
    }

    /// <summary>Takes a random fake surface away: it is reported removed and no longer answers taps; only keypad plus brings it back.</summary>
    public void RemoveRandomSurface()
    {
        if (fakeSurfaces.Count == 0) return;
        var s = fakeSurfaces[Rand.Range(0, fakeSurfaces.Count)];
        fakeSurfaces.Remove(s);
        foreach (var pair in gameObjectToFakeSurfaceMap)
        {
            if (pair.Value != s) continue;
            gameObjectToFakeSurfaceMap.Remove(pair.Key);
            removedSurfaceGameObjects.Add(pair.Key);
            break;
        }
        if (newestSurface == s) newestSurface = null;
        surfaceTrackerDeviceStandalone?.DEBUG_RemoveFakeSurface(s);
    }

    static Vector3[] Outline(Transform t)
    {
        var mesh = t.SceneObject.GetComponent<MeshFilter>()?.SharedMesh?.Vertices;
        if (mesh == null || mesh.Length != 4)
        {
            Log.Error($"StandaloneWorldSpawner: fake surface '{t.SceneObject.Name}' needs a mesh of four vertices");
            return Array.Empty<Vector3>();
        }
        var origin = t.Position;
        return new[]
        {
            t.TransformPoint(mesh[0]) - origin,
            t.TransformPoint(mesh[2]) - origin,
            t.TransformPoint(mesh[1]) - origin,
            t.TransformPoint(mesh[3]) - origin,
        };
    }

    void PollKeys()
    {
        if (Input.GetKeyDown(KeyCode.KeypadMinus)) RemoveRandomSurface();
        if (Input.GetKeyDown(KeyCode.KeypadPlus)) RevealFakeSurface();
    }
}
