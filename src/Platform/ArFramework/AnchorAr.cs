using System.Numerics;
using Engine;

namespace Platform.ArFramework;

/// <summary>A detected plane as the anchor-based framework reports it.</summary>
public sealed class AnchorArPlaneAnchor
{
    public AnchorArPlaneAnchor(string identifier) => Identifier = identifier;

    public string Identifier { get; }
    /// <summary>The anchor's pose as a world matrix (row vectors, engine space).</summary>
    public Matrix4x4 Transform { get; internal set; } = Matrix4x4.Identity;
    /// <summary>Width, height and depth of the plane.</summary>
    public Vector3 Extent { get; internal set; }
    /// <summary>The outline of the plane geometry, as the framework delivers it (anchor-relative).</summary>
    public Vector3[] BoundaryVertices { get; internal set; } = Array.Empty<Vector3>();
}

/// <summary>What one framework frame delivers beside the camera pose.</summary>
public sealed class AnchorArFrame
{
    /// <summary>Ambient intensity on the framework's scale (1000 is neutral).</summary>
    public float AmbientIntensity;
    /// <summary>Colour temperature in kelvin.</summary>
    public float AmbientColorTemperature = 6500f;
    /// <summary>The frame's feature points in world space.</summary>
    public Vector3[] PointCloud = Array.Empty<Vector3>();
}

/// <summary>What a hit test may hit.</summary>
[Flags]
public enum AnchorArHitTestTypes
{
    None = 0,
    /// <summary>Existing plane anchors, inside their detected geometry.</summary>
    ExistingPlaneUsingGeometry = 1,
    /// <summary>Existing plane anchors, inside their extent rectangle.</summary>
    ExistingPlaneUsingExtent = 2,
}

/// <summary>One hit of a hit test.</summary>
public readonly record struct AnchorArHitResult(Matrix4x4 WorldTransform, float Distance, string AnchorIdentifier);

/// <summary>Which surfaces the session looks for.</summary>
[Flags]
public enum AnchorArPlaneDetection
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>How a session run treats what was tracked before.</summary>
public enum AnchorArRunOptions
{
    None,
    RemoveExistingAnchors,
}

/// <summary>A session configuration; the camera manager holds the one the game reuses.</summary>
public sealed class AnchorArSessionConfiguration
{
    public AnchorArPlaneDetection PlaneDetection = AnchorArPlaneDetection.Horizontal;
}

/// <summary>
/// Stand-in of the second platform's AR framework, driven by a script: plane anchors appear, change
/// and go through events; hit tests meet their geometry from <see cref="Camera"/>; frames arrive
/// through an event; session runs are recorded. (Its environment-probe anchors are
/// <see cref="Platform.EnvironmentProbeAnchors"/>.)
/// </summary>
public sealed class AnchorArSession
{
    readonly Dictionary<string, AnchorArPlaneAnchor> planes = new();
    readonly List<(AnchorArPlaneDetection detection, AnchorArRunOptions options)> runs = new();
    readonly List<Vector3> scratch = new();

    public event Action<AnchorArPlaneAnchor>? PlaneAnchorAdded;
    public event Action<AnchorArPlaneAnchor>? PlaneAnchorUpdated;
    public event Action<AnchorArPlaneAnchor>? PlaneAnchorRemoved;
    public event Action<AnchorArFrame>? FrameUpdated;

    /// <summary>The device camera hit tests start from.</summary>
    public ArDeviceCamera Camera { get; } = new();

    /// <summary>Each session run: the plane detection asked for and the run option.</summary>
    public IReadOnlyList<(AnchorArPlaneDetection detection, AnchorArRunOptions options)> Runs => runs;

    public int AnchorCount => planes.Count;

    /// <summary>Runs the session; removing existing anchors drops them without events.</summary>
    public void RunWithConfigAndOptions(AnchorArSessionConfiguration config, AnchorArRunOptions options)
    {
        runs.Add((config.PlaneDetection, options));
        if (options == AnchorArRunOptions.RemoveExistingAnchors) planes.Clear();
    }

    /// <summary>Hit test at a viewport point (0..1, y up); results nearest first.</summary>
    public void HitTest(Vector2 viewportPoint, AnchorArHitTestTypes types, List<AnchorArHitResult> results)
    {
        results.Clear();
        var ray = Camera.ViewportRay(viewportPoint);
        foreach (var a in planes.Values)
        {
            Matrix4x4.Decompose(a.Transform, out _, out var rotation, out var position);
            var normal = MathX.Rotate(rotation, MathX.Up);
            scratch.Clear();
            if ((types & AnchorArHitTestTypes.ExistingPlaneUsingGeometry) != 0)
                foreach (var v in a.BoundaryVertices) scratch.Add(Vector3.Transform(v, a.Transform));
            else if ((types & AnchorArHitTestTypes.ExistingPlaneUsingExtent) != 0)
            {
                float hx = a.Extent.X * 0.5f, hz = a.Extent.Z * 0.5f;
                scratch.Add(Vector3.Transform(new Vector3(-hx, 0, -hz), a.Transform));
                scratch.Add(Vector3.Transform(new Vector3(-hx, 0, hz), a.Transform));
                scratch.Add(Vector3.Transform(new Vector3(hx, 0, hz), a.Transform));
                scratch.Add(Vector3.Transform(new Vector3(hx, 0, -hz), a.Transform));
            }
            if (!ArGeometry.RayHitsPolygon(ray, position, normal, scratch, out var point, out var d)) continue;
            results.Add(new AnchorArHitResult(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(point), d, a.Identifier));
        }
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
    }

    // ---- the script ----

    /// <summary>A new plane anchor; its geometry defaults to the rectangle of its extent.</summary>
    public AnchorArPlaneAnchor AddPlaneAnchor(string identifier, ArPose pose, Vector3 extent, Vector3[]? boundary = null)
    {
        var a = new AnchorArPlaneAnchor(identifier);
        Shape(a, pose, extent, boundary);
        planes[identifier] = a;
        PlaneAnchorAdded?.Invoke(a);
        return a;
    }

    public void UpdatePlaneAnchor(AnchorArPlaneAnchor anchor, ArPose pose, Vector3 extent, Vector3[]? boundary = null)
    {
        Shape(anchor, pose, extent, boundary);
        PlaneAnchorUpdated?.Invoke(anchor);
    }

    public void RemovePlaneAnchor(AnchorArPlaneAnchor anchor)
    {
        planes.Remove(anchor.Identifier);
        PlaneAnchorRemoved?.Invoke(anchor);
    }

    public void PublishFrame(AnchorArFrame frame) => FrameUpdated?.Invoke(frame);

    public static Matrix4x4 ToMatrix(ArPose pose) =>
        Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);

    static void Shape(AnchorArPlaneAnchor a, ArPose pose, Vector3 extent, Vector3[]? boundary)
    {
        a.Transform = ToMatrix(pose);
        a.Extent = extent;
        float hx = extent.X * 0.5f, hz = extent.Z * 0.5f;
        a.BoundaryVertices = boundary ?? new[]
        {
            new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz),
        };
    }
}

/// <summary>The second platform framework's conversions of its matrices.</summary>
public static class AnchorArMatrix
{
    public static Vector3 GetPosition(Matrix4x4 m) => m.Translation;

    public static Quaternion GetRotation(Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out _, out var r, out _);
        return r;
    }
}

/// <summary>The anchor framework's entry point: the one running session of the process.</summary>
public static class AnchorAr
{
    static AnchorArSession session = new();

    static AnchorAr() => Host.Resetting += () => session = new AnchorArSession();

    public static AnchorArSession Session => session;
}

/// <summary>The camera manager of the second platform's rig: holds the session configuration it started with.</summary>
public sealed class AnchorArCameraManager : Behavior
{
    /// <summary>The plane detection the rig is configured for (designer value).</summary>
    public AnchorArPlaneDetection planeDetection = AnchorArPlaneDetection.Horizontal;

    /// <summary>A fresh configuration with the designer's settings.</summary>
    public AnchorArSessionConfiguration SessionConfiguration() => new() { PlaneDetection = planeDetection };
}

/// <summary>Moves its object to the device camera's pose every frame, as the framework does with its tracked camera.</summary>
public sealed class AnchorArPoseDriver : Behavior
{
    public override void Update()
    {
        var pose = AnchorAr.Session.Camera.Pose;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
