/*
 * Keeps a ray's direction normalised and a box as centre plus half-size, for geometric queries on
 * them. The box's corners are not stored: Min and Max are worked out from Center and Extents on
 * each read, and the containment, overlap, closest-point and ray tests all start from them.
 * Growing a box goes the other way, through SetMinMax, which turns two corners back into centre
 * and extents. Both types are mutable structs, so a change made to a copy does not reach the
 * source.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line: origin and unit direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    /// <summary>
    /// Written only through SafeNormalize, so it has unit length, or is zero when the given
    /// vector's length is 1e-5 or less.
    /// </summary>
    Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = MathX.SafeNormalize(direction);
    }

    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = MathX.SafeNormalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Origin: {Origin}, Dir: {direction}");
}

/// <summary>An axis-aligned box: centre and extents (half the size).</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents must be set first, because the centre is derived from it: corners (0,0,0) and
        // (4,2,2) give extents (2,1,1), then centre (2,1,1).
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public void Encapsulate(Bounds b)
    {
        // Two opposite corners are enough, since the box is axis-aligned and its other corners lie
        // between them on each axis.
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>Slab test; distance along the ray to the entry point (0 when starting inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starting tmin at 0 rejects boxes behind the origin, whose exit distance is negative.
        float tmin = 0f, tmax = float.PositiveInfinity;
        var o = ray.Origin;
        var d = ray.Direction;
        var mn = Min;
        var mx = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? mn.X : axis == 1 ? mn.Y : mn.Z;
            float hi = axis == 0 ? mx.X : axis == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                // A ray parallel to this slab never crosses its faces, so it misses unless it
                // starts between them; skipping the axis also avoids dividing by zero.
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside the box only while inside all three slabs: latest entry, earliest
            // exit. From x = -5 along +x, a box spanning -1 to 1 gives 4 and 6, so the distance is
            // 4.
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return true;
    }

    /// <summary>The bounds of this box after a transform (the box around the transformed corners).</summary>
    public readonly Bounds Transformed(System.Numerics.Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute matrix terms add each axis's largest reach without visiting eight corners; a 45
        // degree turn about z takes extents (1,1,1) to about (1.41,1.41,1).
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds { Center = c, Extents = ax + ay + az };
    }
}
