using QMCommon.AR;

/// <summary>
/// Sample of the AR layer's camera-image grab: every tracked surface is outlined by four bars, and a
/// tap on a surface spawns a copy of <see cref="examplePrefab"/> there, textured with the next camera
/// image mapped from the camera's view, so that it blends with the room behind it at that moment.
/// </summary>
public class RWTExampleController : Behavior
{
    /// <summary>The four bars of one surface's outline under an empty root.</summary>
    public sealed class bbIndicator
    {
        public SceneObject root = null!;
        public SceneObject left = null!;
        public SceneObject right = null!;
        public SceneObject up = null!;
        public SceneObject down = null!;
    }

    /// <summary>Template holding an <see cref="ApplyScreenshotAndUVs"/> (on itself or a child).</summary>
    public SceneObject? examplePrefab;
    ARTouchDevice? touchDevice;
    ARTouchInfo touchInfo = new();
    SurfaceTrackerDevice? surfaceTrackerDevice;
    Dictionary<Surface, bbIndicator> squares = new();

    public IReadOnlyDictionary<Surface, bbIndicator> Squares => squares;

    public override void Start()
    {
        touchInfo = new ARTouchInfo();
        squares = new Dictionary<Surface, bbIndicator>();
        touchDevice = ARTouch.GetInstance()?.GetDevice();
        surfaceTrackerDevice = SurfaceTracker.GetInstance()?.GetDevice();
        surfaceTrackerDevice?.AddSurfaceAddedListener(OnSurfaceAdded);
        surfaceTrackerDevice?.AddSurfaceUpdatedListener(OnSurfaceUpdated);
        surfaceTrackerDevice?.AddSurfaceRemovedListener(OnSurfaceRemoved);
    }

    public override void OnDestroy()
    {
        surfaceTrackerDevice?.RemoveSurfaceAddedListener(OnSurfaceAdded);
        surfaceTrackerDevice?.RemoveSurfaceUpdatedListener(OnSurfaceUpdated);
        surfaceTrackerDevice?.RemoveSurfaceRemovedListener(OnSurfaceRemoved);
    }

    public override void Update()
    {
        Vector2 point;
        if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Began) point = Input.GetTouch(0).Position;
        else if (Input.GetMouseButtonDown(0)) point = Input.MousePosition;
        else return;
        if (touchDevice == null || !touchDevice.HitSurface(point, touchInfo)) return;
        var grab = RealWorldTexture.GetInstance();
        if (grab == null) return;
        // Each tap keeps its own hit: a second tap before the image arrives must not move the first copy.
        var at = touchInfo.worldPosition;
        grab.GrabNextFrame(texture => Spawn(at, texture));
    }

    void Spawn(Vector3 at, RenderTexture texture)
    {
        if (examplePrefab == null || !IsAlive) return;
        var copy = Instantiate(examplePrefab, at, Quaternion.Identity);
        var apply = copy.GetComponentInChildren<ApplyScreenshotAndUVs>(true);
        if (apply == null) return;
        apply.ApplyTextureToMaterial(texture);
        apply.UpdateUVs();
    }

    void OnSurfaceAdded(Surface s)
    {
        var root = new SceneObject("Surface outline");
        SceneObject Bar(string name)
        {
            var bar = SamplePrimitives.Create(SamplePrimitives.Kind.Cube, name);
            bar.Transform.SetParent(root.Transform, false);
            return bar;
        }
        var b = new bbIndicator { root = root, up = Bar("up"), down = Bar("down"), left = Bar("left"), right = Bar("right") };
        squares[s] = b;
        UpdateIndicator(s, b);
    }

    void OnSurfaceUpdated(Surface s)
    {
        if (squares.TryGetValue(s, out var b)) UpdateIndicator(s, b);
    }

    void OnSurfaceRemoved(Surface s)
    {
        if (!squares.TryGetValue(s, out var b)) return;
        Destroy(b.up);
        Destroy(b.down);
        Destroy(b.left);
        Destroy(b.right);
        Destroy(b.root);
        squares.Remove(s);
    }

    /// <summary>A rectangular outline of the surface's bounds (bx, 0, bz) in the surface's own frame.</summary>
    static void UpdateIndicator(Surface s, bbIndicator b)
    {
        b.root.Transform.Position = s.position;
        b.root.Transform.Rotation = s.rotation;
        float bx = s.bounds.X, bz = s.bounds.Z;
        Place(b.up, new Vector3(bx, 0.05f, 0.05f), new Vector3(0f, 0f, -bz / 2f));
        Place(b.down, new Vector3(bx, 0.05f, 0.05f), new Vector3(0f, 0f, bz / 2f));
        Place(b.left, new Vector3(0.05f, 0.05f, bz), new Vector3(-bx / 2f, 0f, 0f));
        Place(b.right, new Vector3(0.05f, 0.05f, bz), new Vector3(bx / 2f, 0f, 0f));
    }

    static void Place(SceneObject bar, Vector3 scale, Vector3 local)
    {
        bar.Transform.LocalScale = scale;
        bar.Transform.LocalPosition = local;
    }
}
