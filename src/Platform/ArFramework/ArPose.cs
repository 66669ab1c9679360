using System.Numerics;
using Engine;

namespace Platform.ArFramework;

/// <summary>A position and rotation in AR world space (the engine's left-handed, y-up space).</summary>
public readonly record struct ArPose(Vector3 Position, Quaternion Rotation)
{
    public static ArPose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Up => MathX.Rotate(Rotation, MathX.Up);
    public Vector3 Forward => MathX.Rotate(Rotation, MathX.Forward);
}

/// <summary>
/// The device camera that the scripted frameworks cast their rays from: its pose in AR world space,
/// its vertical field of view and the screen it fills. Tests set it; the desktop never uses it.
/// </summary>
public sealed class ArDeviceCamera
{
    public ArPose Pose = ArPose.Identity;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;

    /// <summary>The ray through a viewport point (0..1 across the view, y up).</summary>
    public Ray ViewportRay(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = ScreenHeight > 0 ? (float)ScreenWidth / ScreenHeight : 1f;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        return new Ray(Pose.Position, MathX.Rotate(Pose.Rotation, local));
    }

    /// <summary>The ray through a screen point in pixels (origin bottom-left, y up).</summary>
    public Ray ScreenRay(Vector2 screenPoint) =>
        ViewportRay(new Vector2(screenPoint.X / Math.Max(1, ScreenWidth), screenPoint.Y / Math.Max(1, ScreenHeight)));
}

/// <summary>Ray against a flat polygon: the geometry both scripted frameworks use for their hit tests.</summary>
public static class ArGeometry
{
    /// <summary>
    /// Where the ray meets the plane through <paramref name="center"/> with the given normal, when that
    /// point lies in front of the ray's origin and inside the polygon (world-space points on that
    /// plane, either winding; the edges count as inside).
    /// </summary>
    public static bool RayHitsPolygon(Ray ray, Vector3 center, Vector3 normal, IReadOnlyList<Vector3> polygon, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        if (polygon.Count < 3) return false;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(center - ray.Origin, normal) / denom;
        if (t < 0f) return false;
        var p = ray.Origin + ray.Direction * t;
        if (!ContainsProjected(p, center, normal, polygon)) return false;
        point = p;
        distance = t;
        return true;
    }

    /// <summary>Whether a point lies in the polygon, both projected onto the plane of the given normal.</summary>
    public static bool ContainsProjected(Vector3 p, Vector3 center, Vector3 normal, IReadOnlyList<Vector3> polygon)
    {
        // An in-plane frame: any axis not parallel to the normal gives a tangent.
        var n = MathX.SafeNormalize(normal);
        var seed = MathF.Abs(n.Y) < 0.9f ? MathX.Up : MathX.Right;
        var u = Vector3.Normalize(Vector3.Cross(seed, n));
        var v = Vector3.Cross(n, u);
        float px = Vector3.Dot(p - center, u), py = Vector3.Dot(p - center, v);
        bool inside = false;
        int count = polygon.Count;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            float xi = Vector3.Dot(polygon[i] - center, u), yi = Vector3.Dot(polygon[i] - center, v);
            float xj = Vector3.Dot(polygon[j] - center, u), yj = Vector3.Dot(polygon[j] - center, v);
            if (OnSegment(px, py, xi, yi, xj, yj)) return true;
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    static bool OnSegment(float px, float py, float ax, float ay, float bx, float by)
    {
        float cross = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        float len = MathF.Max(MathF.Abs(bx - ax), MathF.Abs(by - ay));
        if (MathF.Abs(cross) > 1e-5f * MathF.Max(1f, len)) return false;
        return px >= MathF.Min(ax, bx) - 1e-5f && px <= MathF.Max(ax, bx) + 1e-5f
            && py >= MathF.Min(ay, by) - 1e-5f && py <= MathF.Max(ay, by) + 1e-5f;
    }
}
