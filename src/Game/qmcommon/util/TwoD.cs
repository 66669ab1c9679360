namespace QMCommon;

/// <summary>Triangle tests in the plane and barycentric coordinates.</summary>
public static class TwoD
{
    /// <summary>Twice the signed area of the triangle p0, p1, p2 (positive when counter-clockwise).</summary>
    public static float Determinant(Vector2 p0, Vector2 p1, Vector2 p2) =>
        p0.Y * p2.X + (p0.X * p1.Y + p1.X * p2.Y) - p0.X * p2.Y - p0.Y * p1.X - p1.Y * p2.X;

    /// <summary>Whether both points lie on the same side of the line; a point on the line counts as on both sides.</summary>
    public static bool PointsOnSameSide(Vector2 line0, Vector2 line1, Vector2 point0, Vector2 point1) =>
        Determinant(line0, line1, point0) * Determinant(line0, line1, point1) >= 0f;

    /// <summary>Whether the point lies in the triangle; its edges and vertices count as inside.</summary>
    public static bool TriangleContainsPoint(Vector2 vertex0, Vector2 vertex1, Vector2 vertex2, Vector2 point) =>
        PointsOnSameSide(vertex0, vertex1, vertex2, point)
        && PointsOnSameSide(vertex1, vertex2, vertex0, point)
        && PointsOnSameSide(vertex2, vertex0, vertex1, point);

    const int Left = 1, Bottom = 2, Right = 4, Top = 8, Inside = Left | Bottom;

    static int Outcode(Vector2 v, in Rect r)
    {
        int code = 0;
        if (v.X > r.XMin) code |= Left;
        if (v.Y > r.YMin) code |= Bottom;
        if (v.X > r.XMax) code |= Right;
        if (v.Y > r.YMax) code |= Top;
        return code;
    }

    /// <summary>
    /// Whether a vertex lies in the rectangle (minimum edges excluded, maximum edges included) or an
    /// edge crosses one of its sides. A triangle that encloses the whole rectangle is not detected
    /// here (<see cref="TriangleIsInBounds"/> adds that).
    /// </summary>
    public static bool TriangleIntersectsRectangle(Vector2 vertex0, Vector2 vertex1, Vector2 vertex2, Rect rect)
    {
        int c0 = Outcode(vertex0, rect), c1 = Outcode(vertex1, rect), c2 = Outcode(vertex2, rect);
        if (c0 == Inside || c1 == Inside || c2 == Inside) return true;
        return EdgeCrosses(vertex0, vertex1, c0, c1, rect)
            || EdgeCrosses(vertex1, vertex2, c1, c2, rect)
            || EdgeCrosses(vertex2, vertex0, c2, c0, rect);
    }

    static bool EdgeCrosses(Vector2 a, Vector2 b, int ca, int cb, in Rect r)
    {
        int diff = ca ^ cb;
        if (diff == 0) return false;
        // An edge with equal x at both ends has no finite slope: it is the line x = a.x, which only
        // crosses the horizontal sides (its ends never differ in the x bits).
        bool vertical = b.X == a.X;
        float g = vertical ? 0f : (b.Y - a.Y) / (b.X - a.X);
        float h = a.Y - a.X * g;
        if ((diff & Left) != 0 && !vertical && StrictlyBetween(h + g * r.XMin, r.YMin, r.YMax)) return true;
        if ((diff & Bottom) != 0 && StrictlyBetween(vertical ? a.X : (r.YMin - h) / g, r.XMin, r.XMax)) return true;
        if ((diff & Right) != 0 && !vertical && StrictlyBetween(h + g * r.XMax, r.YMin, r.YMax)) return true;
        if ((diff & Top) != 0 && StrictlyBetween(vertical ? a.X : (r.YMax - h) / g, r.XMin, r.XMax)) return true;
        return false;
    }

    static bool StrictlyBetween(float v, float lo, float hi) => v > lo && v < hi;

    /// <summary>Whether the triangle and the rectangle meet, including a rectangle wholly inside the triangle.</summary>
    public static bool TriangleIsInBounds(Rect bounds, Vector2 p0, Vector2 p1, Vector2 p2) =>
        TriangleIntersectsRectangle(p0, p1, p2, bounds)
        || TriangleContainsPoint(p0, p1, p2, new Vector2(bounds.XMin, bounds.YMin))
        || TriangleContainsPoint(p0, p1, p2, new Vector2(bounds.XMax, bounds.YMin))
        || TriangleContainsPoint(p0, p1, p2, new Vector2(bounds.XMin, bounds.YMax))
        || TriangleContainsPoint(p0, p1, p2, new Vector2(bounds.XMax, bounds.YMax));

    /// <summary>Barycentric coordinates (l0, l1, 1 − l0 − l1) of p; not finite for a degenerate triangle.</summary>
    public static Vector3 ToBarycentric(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p)
    {
        float d = (p1.Y - p2.Y) * (p0.X - p2.X) + (p2.X - p1.X) * (p0.Y - p2.Y);
        float l0 = ((p1.Y - p2.Y) * (p.X - p2.X) + (p2.X - p1.X) * (p.Y - p2.Y)) / d;
        float l1 = ((p2.Y - p0.Y) * (p.X - p2.X) + (p0.X - p2.X) * (p.Y - p2.Y)) / d;
        return new Vector3(l0, l1, 1f - l0 - l1);
    }

    /// <summary>(v.x, v.z). Deprecated: use the swizzle family's SwizzleXZ.</summary>
    public static Vector2 SwizzleXZ(Vector3 v) => new(v.X, v.Z);
}
