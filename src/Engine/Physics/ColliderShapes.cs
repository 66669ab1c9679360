using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A simulation shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxProxy(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereProxy(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleProxy(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TransformedProxy(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class PointCloudProxy(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TriangleProxy(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>Conversions between the engine's math types and the simulation's, and shape placement helpers.</summary>
internal static class PhysicsMath
{
    public const float MinExtent = 1e-4f;

    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear part of a row-vector matrix as the simulation's column-vector matrix.</summary>
    public static JMatrix Linear(in Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    /// <summary>World-to-frame matrix of a frame with a position and rotation but no scale.</summary>
    public static Matrix4x4 InverseFrame(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    public static Vector3 Translation(in Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    /// <summary>Transforms a point by a row-vector affine matrix.</summary>
    public static Vector3 Point(Vector3 p, in Matrix4x4 m) => Vector3.Transform(p, m);

    /// <summary>
    /// Splits the linear part of <paramref name="m"/> into an axis scale followed by a rotation
    /// (row-vector: x · S · R). False when the matrix shears (a rotated parent with uneven scale).
    /// </summary>
    public static bool Decompose(in Matrix4x4 m, out Vector3 scale, out Matrix4x4 rotation)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        float s0 = r0.Length(), s1 = r1.Length(), s2 = r2.Length();
        rotation = Matrix4x4.Identity;
        scale = new Vector3(s0, s1, s2);
        if (s0 < 1e-12f || s1 < 1e-12f || s2 < 1e-12f) return false;
        r0 /= s0;
        r1 /= s1;
        r2 /= s2;
        if (MathF.Abs(Vector3.Dot(r0, r1)) > 1e-4f || MathF.Abs(Vector3.Dot(r0, r2)) > 1e-4f || MathF.Abs(Vector3.Dot(r1, r2)) > 1e-4f)
            return false;
        if (Vector3.Dot(Vector3.Cross(r0, r1), r2) < 0f)
        {
            // A mirror: symmetric shapes do not care, so fold it into the scale.
            r0 = -r0;
            scale.X = -s0;
        }
        rotation = new Matrix4x4(r0.X, r0.Y, r0.Z, 0, r1.X, r1.Y, r1.Z, 0, r2.X, r2.Y, r2.Z, 0, 0, 0, 0, 1);
        return true;
    }

    public static bool IsIdentityRotation(in Matrix4x4 r) =>
        MathF.Abs(r.M11 - 1f) < 1e-6f && MathF.Abs(r.M22 - 1f) < 1e-6f && MathF.Abs(r.M33 - 1f) < 1e-6f;

    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    /// <summary>Whether a shape at this offset and rotation can go in as it is, without a transform wrapper.</summary>
    public static bool IsPlain(Vector3 translation, in Matrix4x4 rotation) =>
        translation.LengthSquared() < 1e-12f && IsIdentityRotation(rotation);

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static Vector3 AtLeast(Vector3 v, float min) => new(MathF.Max(v.X, min), MathF.Max(v.Y, min), MathF.Max(v.Z, min));

    /// <summary>World bounds of a local box under a matrix (all eight corners).</summary>
    public static Bounds TransformBox(Vector3 center, Vector3 extents, in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // |M| applied to the extents gives the half size of the transformed box.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(c, e * 2f);
    }
}
