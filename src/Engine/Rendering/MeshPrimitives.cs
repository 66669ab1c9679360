/*
 * Generates basic solids and flat shapes by feeding vertices with normals and UVs to a
 * MeshBuilder, joining them by index and calling Build. The builder turns each triangle to match
 * its vertex normals, so here the normals, not the corner order, decide which side is the front.
 * Curved shapes are grids of rows and columns whose last column repeats the first position with u
 * = 1, so the texture does not run backwards across the seam. Counts too small to form a shape are
 * raised to a minimum.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Procedural meshes, centred on the origin unless said otherwise, with normals, UVs and the
/// engine's clockwise front faces.
/// </summary>
internal static class MeshPrimitives
{
    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because the faces meeting at a corner
    /// need different normals and UVs.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // Each face: corners counter-clockwise in its own (u right, v up) frame seen from outside.
        void F(Vector3 n, Vector3 u, Vector3 v)
        {
            // The dot product picks the half size along the axis, and Abs removes the sign of a
            // negative axis. For size (2, 4, 6) and n = (0, 0, -1), h is (1, 2, 3), the dot
            // product is -3, and the face centre is (0, 0, -3).
            var c = n * MathF.Abs(Vector3.Dot(n, h));
            var du = u * MathF.Abs(Vector3.Dot(u, h));
            var dv = v * MathF.Abs(Vector3.Dot(v, h));
            b.Face(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        // Seen from outside with the engine's left-handed axes, +u is to the viewer's right.
        F(new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0));
        F(new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0));
        F(new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0));
        F(new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0));
        F(new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        F(new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1));
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        // Two rings are the least that leave a row between the poles; with one, both rows would be
        // poles and no triangle would be added.
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            // Runs from the bottom pole to the top: v = 0 gives y = -1, v = 0.5 the equator and v
            // = 1 gives y = 1.
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // The direction has length 1, so it serves both as the normal and, scaled by the
                // radius, as the position.
                b.V(n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is a vertex in row r and c the one directly above it, one row length further
                // on.
                int a = r * row + s, c = a + row;
                // All vertices of a pole row share one position, so one triangle of each cell
                // there would have no area. The bottom row skips this one and the top row the
                // next; 24 segments and 16 rings give 768 - 48 = 720 triangles.
                if (r > 0) b.Tri(a, a + 1, c + 1);
                if (r < rings - 1) b.Tri(a, c + 1, c);
            }
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments;
            float th = u * MathF.PI * 2f;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            // Each column adds its bottom vertex and then its top one, so column s owns indices 2s
            // and 2s + 1.
            b.V(n * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 0));
            b.V(n * radius + new Vector3(0, hy, 0), n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            // Goes round the cell: bottom, top, next column's top, next column's bottom. Quad
            // splits along a diagonal, so the corners must come in this order.
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        // The caps add their own rim vertices, because their normals point along y while those of
        // the side point outwards.
        Cap(b, radius, hy, segments, 1);
        Cap(b, radius, -hy, segments, -1);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// Adds a flat disc as a fan around a centre vertex. side is 1 or -1 and gives the normal's
    /// direction, and through it the way the triangles face.
    /// </summary>
    static void Cap(MeshBuilder b, float radius, float y, int segments, int side)
    {
        var n = new Vector3(0, side, 0);
        int centre = b.V(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float th = s / (float)segments * MathF.PI * 2f;
            float x = MathF.Cos(th), z = MathF.Sin(th);
            // Maps the disc into the unit square: the rim point at x = 1, z = 0 gets UV (1, 0.5).
            b.V(new Vector3(x * radius, y, z * radius), n, new Vector2(x * 0.5f + 0.5f, z * 0.5f + 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
    }

    public static Mesh Capsule(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(2, segments / 4);
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // twice the radius gives 0, and the result is a sphere of the given radius, taller than
        // the height asked for.
        float body = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rings = half * 2 + 1;
        // Rows from the bottom pole to the top pole; the middle pair of rows is the straight part.
        for (int r = 0; r <= rings; r++)
        {
            float phi, yOff;
            // Rows half and half + 1 both lie at 90 degrees, one at -body and one at +body, and
            // the band between them is the straight side. With half = 6, rows 0 to 6 cover 0 to 90
            // degrees and rows 7 to 13 cover 90 to 180.
            if (r <= half) { phi = r / (float)half * MathF.PI * 0.5f; yOff = -body; }
            else { phi = MathF.PI * 0.5f + (r - half - 1) / (float)half * MathF.PI * 0.5f; yOff = body; }
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var p = n * radius + new Vector3(0, yOff, 0);
                // v follows the height rather than the row, so the texture is not squeezed where
                // rows lie close together; the lower limit avoids dividing by a zero height.
                b.V(p, n, new Vector2(u, (p.Y + height * 0.5f) / MathF.Max(height, 1e-6f)));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // As in Sphere, the zero-area triangles at the two poles are left out.
                if (r > 0) b.Tri(a, a + 1, c + 1);
                if (r < rings - 1) b.Tri(a, c + 1, c);
            }
        return b.Build("Capsule");
    }

    /// <summary>A rectangle in the XY plane facing −z (seen by a camera that looks along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.Face(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), new Vector3(0, 0, -1));
        return b.Build("Quad");
    }

    /// <summary>A square in the XZ plane facing up, subdivided into a grid.</summary>
    public static Mesh Plane(float size, int subdivisions)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var n = new Vector3(0, 1, 0);
        for (int j = 0; j <= subdivisions; j++)
            for (int i = 0; i <= subdivisions; i++)
            {
                float u = i / (float)subdivisions, v = j / (float)subdivisions;
                // Shifts the grid to be centred: with size 10, u = 0 gives x = -5 and u = 1 gives
                // x = 5.
                b.V(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), n, new Vector2(u, v));
            }
        int row = subdivisions + 1;
        for (int j = 0; j < subdivisions; j++)
            for (int i = 0; i < subdivisions; i++)
            {
                // Rows hold subdivisions + 1 vertices, so a + row is the same column one step
                // further along z.
                int a = j * row + i;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Plane");
    }

    /// <summary>
    /// A ramp in the box of the given size: flat bottom, a vertical back face at +z, and a slope
    /// rising from the front bottom edge (−z) to the back top edge.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var fbl = new Vector3(-h.X, -h.Y, -h.Z);
        var fbr = new Vector3(h.X, -h.Y, -h.Z);
        var bbl = new Vector3(-h.X, -h.Y, h.Z);
        var bbr = new Vector3(h.X, -h.Y, h.Z);
        var btl = new Vector3(-h.X, h.Y, h.Z);
        var btr = new Vector3(h.X, h.Y, h.Z);
        b.Face(fbl, fbr, bbr, bbl, new Vector3(0, -1, 0));
        b.Face(bbr, bbl, btl, btr, new Vector3(0, 0, 1));
        // The cross product of two edges in the slope is perpendicular to it; a unit-sized wedge
        // gives (0, 1, -1) before normalizing.
        var slope = MathX.SafeNormalize(Vector3.Cross(btr - fbl, fbr - fbl));
        // The sign depends on the signs of the sizes, so it is flipped where needed to point up,
        // out of the ramp.
        if (slope.Y < 0) slope = -slope;
        b.Face(fbl, fbr, btr, btl, slope);
        // The ends are triangles, so they cannot use Face; each has its own three vertices to keep
        // a flat normal along x.
        void Side(Vector3 a, Vector3 c, Vector3 d, Vector3 n)
        {
            int i0 = b.V(a, n, new Vector2(0, 0));
            int i1 = b.V(c, n, new Vector2(1, 0));
            int i2 = b.V(d, n, new Vector2(1, 1));
            b.Tri(i0, i1, i2);
        }
        Side(fbl, bbl, btl, new Vector3(-1, 0, 0));
        Side(fbr, bbr, btr, new Vector3(1, 0, 0));
        return b.Build("Wedge");
    }
}
