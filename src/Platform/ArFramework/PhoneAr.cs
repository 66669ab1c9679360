using System.Numerics;
using Engine;

namespace Platform.ArFramework;

/// <summary>Where the phone AR session stands.</summary>
public enum PhoneArSessionStatus
{
    None,
    Initializing,
    Tracking,
    LostTracking,
    NotTracking,
    FatalError,
}

/// <summary>Tracking state of a trackable.</summary>
public enum PhoneArTrackingState
{
    Tracking,
    Paused,
    Stopped,
}

/// <summary>What a ray cast may hit.</summary>
[Flags]
public enum PhoneArRaycastFilter
{
    None = 0,
    /// <summary>Detected planes, inside their boundary polygon.</summary>
    PlaneWithinPolygon = 1,
}

/// <summary>Something the framework tracks in the room.</summary>
public abstract class PhoneArTrackable
{
    public PhoneArTrackingState TrackingState { get; internal set; } = PhoneArTrackingState.Tracking;
}

/// <summary>
/// A plane the framework has detected: its centre pose, its extents along its own x and z, its
/// boundary polygon (world space) and the plane that absorbed it, if any.
/// </summary>
public sealed class PhoneArDetectedPlane : PhoneArTrackable
{
    internal readonly List<Vector3> polygon = new();

    public ArPose CenterPose { get; internal set; } = ArPose.Identity;
    public float ExtentX { get; internal set; }
    public float ExtentZ { get; internal set; }
    public PhoneArDetectedPlane? SubsumedBy { get; internal set; }

    /// <summary>Fills <paramref name="points"/> with the boundary polygon in AR world space.</summary>
    public void GetBoundaryPolygon(List<Vector3> points)
    {
        points.Clear();
        points.AddRange(polygon);
    }
}

/// <summary>The result of a ray cast: where it hit and what.</summary>
public readonly record struct PhoneArHit(ArPose Pose, float Distance, PhoneArTrackable? Trackable);

/// <summary>
/// Stand-in of the phone AR framework's session, driven by a script (tests and the developer tools):
/// planes appear, move, pause, stop and are absorbed as the script says; the session status and
/// lifecycle answer like the device's; ray casts hit plane polygons from <see cref="Camera"/>; the
/// frame carries a point cloud, a light estimate and a camera image colour.
/// Frame data set between frames belongs to the next frame (the framework updates its frame at the
/// start of each engine frame).
/// </summary>
public sealed class PhoneArSession
{
    readonly List<PhoneArDetectedPlane> planes = new();
    readonly List<string> lifecycleLog = new();
    readonly List<Vector3> scratchPolygon = new();
    Vector3[]? pendingPoints;
    Vector3[] framePoints = Array.Empty<Vector3>();
    int pointsFrame = -1;
    bool created = true;
    bool enabled = true;
    PhoneArSessionStatus statusWhileRunning = PhoneArSessionStatus.Tracking;

    /// <summary>The device camera ray casts start from.</summary>
    public ArDeviceCamera Camera { get; } = new();

    // ---- what the game reads ----

    /// <summary>Tracking while a created, enabled session tracks; none while it is down.</summary>
    public PhoneArSessionStatus Status => created && enabled ? statusWhileRunning : PhoneArSessionStatus.None;

    /// <summary>Every plane the session knows, of every tracking state, in detection order.</summary>
    public void GetPlanes(List<PhoneArDetectedPlane> result)
    {
        result.Clear();
        result.AddRange(planes);
    }

    /// <summary>
    /// Casts a ray from a screen point (pixels, y up) against what the filter allows; the nearest hit
    /// wins. Tracking planes are hit, also those that another plane absorbed.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, PhoneArRaycastFilter filter, out PhoneArHit hit)
    {
        hit = default;
        if (Status != PhoneArSessionStatus.Tracking || (filter & PhoneArRaycastFilter.PlaneWithinPolygon) == 0) return false;
        var ray = Camera.ScreenRay(screenPoint);
        float best = float.PositiveInfinity;
        foreach (var p in planes)
        {
            if (p.TrackingState != PhoneArTrackingState.Tracking) continue;
            p.GetBoundaryPolygon(scratchPolygon);
            if (!ArGeometry.RayHitsPolygon(ray, p.CenterPose.Position, p.CenterPose.Up, scratchPolygon, out var point, out var d)) continue;
            if (d >= best) continue;
            best = d;
            hit = new PhoneArHit(new ArPose(point, p.CenterPose.Rotation), d, p);
        }
        return hit.Trackable != null;
    }

    /// <summary>Whether the current frame brought a new point cloud.</summary>
    public bool PointCloudUpdatedThisFrame => pointsFrame == Time.FrameCount;

    public int PointCount => framePoints.Length;

    public Vector3 GetPoint(int index) => framePoints[index];

    /// <summary>The light estimate's average pixel intensity of the current camera image (0..1, 0.18 mid-grey).</summary>
    public float PixelIntensity { get; private set; } = 0.18f;

    /// <summary>The colour of the camera image the framework draws behind the content.</summary>
    public Color CameraImageColor { get; private set; } = new(0.45f, 0.42f, 0.38f, 1f);

    // ---- lifecycle (the game's session reset) ----

    public IReadOnlyList<string> LifecycleLog => lifecycleLog;

    public void DisableSession()
    {
        lifecycleLog.Add("disable");
        enabled = false;
    }

    /// <summary>Drops the session and everything it tracked; the planes stop.</summary>
    public void ResetSession()
    {
        lifecycleLog.Add("reset");
        created = false;
        foreach (var p in planes) p.TrackingState = PhoneArTrackingState.Stopped;
        planes.Clear();
    }

    public void CreateSession(object? sessionComponent)
    {
        lifecycleLog.Add("create");
        created = true;
    }

    public void EnableSession()
    {
        lifecycleLog.Add("enable");
        enabled = true;
    }

    // ---- the script ----

    /// <summary>The status the session reports while it is created and enabled.</summary>
    public void SetStatus(PhoneArSessionStatus status) => statusWhileRunning = status;

    /// <summary>A new plane; its polygon defaults to the rectangle of its extents around its centre.</summary>
    public PhoneArDetectedPlane AddPlane(ArPose centre, float extentX, float extentZ, IReadOnlyList<Vector3>? polygon = null,
        PhoneArTrackingState state = PhoneArTrackingState.Tracking)
    {
        var p = new PhoneArDetectedPlane { TrackingState = state };
        planes.Add(p);
        SetPlane(p, centre, extentX, extentZ, polygon);
        return p;
    }

    /// <summary>Moves or reshapes a plane.</summary>
    public void SetPlane(PhoneArDetectedPlane plane, ArPose centre, float extentX, float extentZ, IReadOnlyList<Vector3>? polygon = null)
    {
        plane.CenterPose = centre;
        plane.ExtentX = extentX;
        plane.ExtentZ = extentZ;
        plane.polygon.Clear();
        if (polygon != null)
        {
            plane.polygon.AddRange(polygon);
            return;
        }
        float hx = extentX * 0.5f, hz = extentZ * 0.5f;
        plane.polygon.Add(centre.Position + MathX.Rotate(centre.Rotation, new Vector3(-hx, 0, -hz)));
        plane.polygon.Add(centre.Position + MathX.Rotate(centre.Rotation, new Vector3(-hx, 0, hz)));
        plane.polygon.Add(centre.Position + MathX.Rotate(centre.Rotation, new Vector3(hx, 0, hz)));
        plane.polygon.Add(centre.Position + MathX.Rotate(centre.Rotation, new Vector3(hx, 0, -hz)));
    }

    public void SetTrackingState(PhoneArDetectedPlane plane, PhoneArTrackingState state) => plane.TrackingState = state;

    /// <summary>One plane absorbs another (the absorbed one keeps being reported until it stops).</summary>
    public void Subsume(PhoneArDetectedPlane plane, PhoneArDetectedPlane by) => plane.SubsumedBy = by;

    /// <summary>The next frame's point cloud.</summary>
    public void PublishPointCloud(Vector3[] points) => pendingPoints = points;

    public void SetPixelIntensity(float intensity) => PixelIntensity = intensity;

    public void SetCameraImageColor(Color color) => CameraImageColor = color;

    internal void BeginFrame()
    {
        if (pendingPoints == null) return;
        framePoints = pendingPoints;
        pendingPoints = null;
        pointsFrame = Time.FrameCount;
    }
}

/// <summary>The phone AR framework's entry point: the one running session of the process.</summary>
public static class PhoneAr
{
    static PhoneArSession session = new();

    static PhoneAr()
    {
        Host.InputLatch += () => session.BeginFrame();
        Host.Resetting += () => session = new PhoneArSession();
    }

    public static PhoneArSession Session => session;
}

/// <summary>The session component of the phone rig: what the framework re-creates its session from.</summary>
public sealed class PhoneArSessionComponent : Behavior
{
    /// <summary>Whether the session looks for planes (designer value).</summary>
    public bool planeFinding = true;
}

/// <summary>Moves its object to the device camera's pose every frame, as the framework does with its tracked camera.</summary>
public sealed class PhoneArPoseDriver : Behavior
{
    public override void Update()
    {
        var pose = PhoneAr.Session.Camera.Pose;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}

/// <summary>
/// Draws the framework's camera image behind everything on its camera, through a command buffer of
/// its own before opaque geometry (the scripted image is a plain colour).
/// </summary>
public sealed class PhoneArBackground : Behavior
{
    public const string BufferName = "Phone AR camera image";

    CommandBuffer? buffer;
    Camera? camera;
    Color drawn;

    public override void OnEnable()
    {
        camera = GetComponent<Camera>();
        if (camera == null) return;
        buffer ??= new CommandBuffer(BufferName);
        Record(PhoneAr.Session.CameraImageColor);
        camera.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
    }

    public override void OnDisable()
    {
        if (camera != null && buffer != null) camera.RemoveCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
    }

    public override void Update()
    {
        var color = PhoneAr.Session.CameraImageColor;
        if (buffer != null && color != drawn) Record(color);
    }

    void Record(Color color)
    {
        drawn = color;
        buffer!.Clear();
        buffer.ClearRenderTarget(false, true, color);
    }
}
