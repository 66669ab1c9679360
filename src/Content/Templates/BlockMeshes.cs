namespace Content.Templates;

/// <summary>How a surface's meshes are laid out and shaded at their edges.</summary>
/// <param name="Fitted">Each face spans its texture band once (a mark, a pond) instead of repeating per block unit.</param>
/// <param name="Inner">Vertex colour of a face's inside.</param>
/// <param name="Edge">Vertex colour along a face's border: darker edges part stacked blocks, bright ones make ice glint.</param>
/// <param name="Bevel">Width of the border strip in block units; its normals lean out, so edges catch light like a rounded corner.</param>
sealed record MeshStyle(bool Fitted, Color Inner, Color Edge, float Bevel);

/// <summary>
/// The block shapes as meshes of their own: flat faces with a narrow border strip (rounded-looking,
/// shaded edges) and UVs in the band of the damage state, plus the props' modelled shapes (balloon,
/// egg, flask, boulder, fan blades). Every mesh keeps the nominal box of its shape as its bounds.
/// </summary>
static class BlockMeshes
{
    /// <summary>How far a border strip's outer normals lean towards the neighbouring face.</summary>
    const float Lean = 0.85f;

    sealed class Builder
    {
        readonly List<Vector3> p = new();
        readonly List<Vector3> n = new();
        readonly List<Vector2> uv = new();
        readonly List<Color> c = new();
        readonly List<int> t = new();

        public int Count => p.Count;

        public int V(Vector3 pos, Vector3 normal, Vector2 coord, Color color)
        {
            p.Add(pos);
            n.Add(MathX.SafeNormalize(normal));
            uv.Add(coord);
            c.Add(color);
            return p.Count - 1;
        }

        /// <summary>A triangle wound so that it faces <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int d, Vector3 outward)
        {
            var face = Vector3.Cross(p[b] - p[a], p[d] - p[a]);
            if (Vector3.Dot(face, outward) < 0) (b, d) = (d, b);
            t.Add(a); t.Add(b); t.Add(d);
        }

        public void Quad(int a, int b, int d, int e, Vector3 outward)
        {
            Tri(a, b, d, outward);
            Tri(a, d, e, outward);
        }

        public Vector3 Normal(int i) => n[i];

        public Mesh Build(string name, Vector3 size)
        {
            var m = new Mesh(name);
            m.SetVertices(p);
            m.SetNormals(n);
            m.SetUVs(0, uv);
            m.SetColors(c);
            m.SetTriangles(t, 0);
            // Shapes drawn inside their box (egg, flask, balloon) still report the box: layout and checks use it.
            m.Bounds = new Bounds(Vector3.Zero, size);
            return m;
        }
    }

    static float Hash(int a, int b)
    {
        unchecked
        {
            uint h = (uint)(a * 73856093 ^ b * 19349663);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
        }
    }

    /// <summary>
    /// A flat face from corner <paramref name="o"/> along <paramref name="a"/> (length la) and
    /// <paramref name="b"/> (length lb). Tiled faces repeat the texture per block unit along a, and
    /// along b in strips of at most a unit; fitted faces span it once.
    /// </summary>
    static void Face(Builder mb, Vector3 o, Vector3 a, float la, Vector3 b, float lb, Vector3 n, MeshStyle s, int state, Vector2 offset)
    {
        float e = MathF.Min(s.Bevel, MathF.Min(la, lb) * 0.25f);
        Span<float> cols = stackalloc float[] { 0f, e, la - e, la };
        int strips = s.Fitted ? 1 : Math.Max(1, (int)MathF.Ceiling(lb - 1e-3f));
        float sl = lb / strips;
        if (strips == 1)
        {
            FrameFace(mb, o, a, la, b, lb, n, s, state, offset, e);
            return;
        }
        Span<float> rows = stackalloc float[4];
        for (int strip = 0; strip < strips; strip++)
        {
            float b0 = strip * sl, b1 = b0 + sl;
            int count = 0;
            rows[count++] = b0;
            if (strip == 0) rows[count++] = e;
            if (strip == strips - 1) rows[count++] = lb - e;
            rows[count++] = b1;
            float t0 = strips == 1 && sl < 1f ? offset.Y * (1f - sl) : 0f;
            int first = mb.Count;
            for (int r = 0; r < count; r++)
            {
                bool lowB = r == 0 && strip == 0, highB = r == count - 1 && strip == strips - 1;
                for (int k = 0; k < 4; k++)
                {
                    bool edgeA = k == 0 || k == 3;
                    var normal = n;
                    if (k == 0) normal -= a * Lean;
                    if (k == 3) normal += a * Lean;
                    if (lowB) normal -= b * Lean;
                    if (highB) normal += b * Lean;
                    Vector2 uv = s.Fitted
                        ? new Vector2(cols[k] / la, SurfaceTextures.BandV(state, rows[r] / lb))
                        : new Vector2(cols[k] + offset.X, SurfaceTextures.BandV(state, rows[r] - b0 + t0));
                    mb.V(o + a * cols[k] + b * rows[r], normal, uv, edgeA || lowB || highB ? s.Edge : s.Inner);
                }
            }
            for (int r = 0; r + 1 < count; r++)
                for (int k = 0; k < 3; k++)
                {
                    int i = first + r * 4 + k;
                    mb.Quad(i, i + 1, i + 5, i + 4, n);
                }
        }
    }

    /// <summary>
    /// A face of one strip as a frame: four border trapezoids round an inner rectangle, eight
    /// vertices and ten triangles (few triangles matter to a software rasteriser).
    /// </summary>
    static void FrameFace(Builder mb, Vector3 o, Vector3 a, float la, Vector3 b, float lb, Vector3 n, MeshStyle s, int state, Vector2 offset, float e)
    {
        float t0 = lb < 1f ? offset.Y * (1f - lb) : 0f;
        int first = mb.Count;
        for (int ring = 0; ring < 2; ring++)
        {
            float inset = ring == 0 ? 0f : e;
            for (int k = 0; k < 4; k++)
            {
                // Corners round the face: (0,0), (la,0), (la,lb), (0,lb).
                bool high = k == 1 || k == 2, top = k >= 2;
                float pa = high ? la - inset : inset, pb = top ? lb - inset : inset;
                var normal = ring == 0 ? n + (high ? a : -a) * Lean + (top ? b : -b) * Lean : n;
                Vector2 uv = s.Fitted
                    ? new Vector2(pa / la, SurfaceTextures.BandV(state, pb / lb))
                    : new Vector2(pa + offset.X, SurfaceTextures.BandV(state, pb + t0));
                mb.V(o + a * pa + b * pb, normal, uv, ring == 0 ? s.Edge : s.Inner);
            }
        }
        for (int k = 0; k < 4; k++)
        {
            int j = (k + 1) % 4;
            mb.Quad(first + k, first + j, first + 4 + j, first + 4 + k, n);
        }
        mb.Quad(first + 4, first + 5, first + 6, first + 7, n);
    }

    /// <summary>A triangular face with an inset border strip; texture planar along ua and va from <paramref name="origin"/>.</summary>
    static void TriangleFace(Builder mb, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n, MeshStyle s, int state, Vector3 origin, Vector3 ua, Vector3 va)
    {
        var g = (p0 + p1 + p2) / 3f;
        Span<Vector3> outer = stackalloc Vector3[] { p0, p1, p2 };
        Span<int> oi = stackalloc int[3];
        Span<int> ii = stackalloc int[3];
        for (int i = 0; i < 3; i++)
        {
            var toG = g - outer[i];
            float d = toG.Length();
            var inner = outer[i] + toG / d * MathF.Min(s.Bevel * 1.8f, d * 0.4f);
            oi[i] = mb.V(outer[i], n - toG / d * Lean, Planar(outer[i]), s.Edge);
            ii[i] = mb.V(inner, n, Planar(inner), s.Inner);
        }
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3;
            mb.Quad(oi[i], oi[j], ii[j], ii[i], n);
        }
        mb.Tri(ii[0], ii[1], ii[2], n);

        Vector2 Planar(Vector3 p) => new(Vector3.Dot(p - origin, ua), SurfaceTextures.BandV(state, Vector3.Dot(p - origin, va)));
    }

    public static Mesh Box(string name, Vector3 size, MeshStyle s, int state, int seed)
    {
        var mb = new Builder();
        var h = size * 0.5f;
        int face = 0;
        // Fitted faces keep the frame of the engine's box (u to the viewer's right, v up seen from
        // outside), so a mark reads the right way round; tiled ones run u along the longer side.
        void F(Vector3 n, Vector3 u, Vector3 v)
        {
            float lu = 2f * MathF.Abs(Vector3.Dot(u, h)), lv = 2f * MathF.Abs(Vector3.Dot(v, h));
            if (!s.Fitted && lv > lu + 1e-4f)
            {
                (u, v) = (v, u);
                (lu, lv) = (lv, lu);
            }
            var o = n * MathF.Abs(Vector3.Dot(n, h)) - u * (lu * 0.5f) - v * (lv * 0.5f);
            var offset = new Vector2(Hash(seed, face), Hash(seed, face + 31));
            Face(mb, o, u, lu, v, lv, n, s, state, offset);
            face++;
        }
        F(new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0));
        F(new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0));
        F(new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0));
        F(new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0));
        F(new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        F(new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1));
        return mb.Build(name, size);
    }

    /// <summary>The engine's ramp (flat bottom, upright back at +z, slope rising from the front bottom edge).</summary>
    public static Mesh Wedge(string name, Vector3 size, MeshStyle s, int state, int seed)
    {
        var mb = new Builder();
        var h = size * 0.5f;
        var fbl = new Vector3(-h.X, -h.Y, -h.Z);
        var bbl = new Vector3(-h.X, -h.Y, h.Z);
        var btl = new Vector3(-h.X, h.Y, h.Z);
        var fbr = new Vector3(h.X, -h.Y, -h.Z);
        var bbr = new Vector3(h.X, -h.Y, h.Z);
        var btr = new Vector3(h.X, h.Y, h.Z);
        var x = Vector3.UnitX;
        Face(mb, fbl, x, size.X, Vector3.UnitZ, size.Z, -Vector3.UnitY, s, state, new Vector2(Hash(seed, 1), Hash(seed, 2)));
        Face(mb, bbl, x, size.X, Vector3.UnitY, size.Y, Vector3.UnitZ, s, state, new Vector2(Hash(seed, 3), Hash(seed, 4)));
        var up = btl - fbl;
        var slope = MathX.SafeNormalize(Vector3.Cross(up, x));
        if (slope.Y < 0) slope = -slope;
        Face(mb, fbl, x, size.X, Vector3.Normalize(up), up.Length(), slope, s, state, new Vector2(Hash(seed, 5), Hash(seed, 6)));
        var origin = new Vector3(0, -h.Y, -h.Z);
        TriangleFace(mb, fbl, bbl, btl, -x, s, state, origin, Vector3.UnitZ, Vector3.UnitY);
        TriangleFace(mb, fbr, bbr, btr, x, s, state, origin, Vector3.UnitZ, Vector3.UnitY);
        return mb.Build(name, size);
    }

    public static Mesh Cylinder(string name, Vector3 size, MeshStyle s, int state, int seed)
    {
        const int segments = 20;
        var mb = new Builder();
        float r = size.X * 0.5f, hy = size.Y * 0.5f;
        float e = MathF.Min(s.Bevel, MathF.Min(r, hy) * 0.4f);
        float tilesU = MathF.Max(1f, MathF.Round(MathF.PI * 2f * r));
        float t0 = size.Y < 1f ? Hash(seed, 7) * (1f - size.Y) : 0f;
        Span<float> ys = stackalloc float[] { -hy, -hy + e, hy - e, hy };
        int first = mb.Count;
        for (int row = 0; row < 4; row++)
            for (int i = 0; i <= segments; i++)
            {
                float th = i / (float)segments * MathF.PI * 2f;
                var radial = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                var normal = radial + (row == 0 ? -Vector3.UnitY * Lean : row == 3 ? Vector3.UnitY * Lean : Vector3.Zero);
                var uv = new Vector2(i / (float)segments * tilesU, SurfaceTextures.BandV(state, ys[row] + hy + t0));
                mb.V(radial * r + new Vector3(0f, ys[row], 0f), normal, uv, row == 0 || row == 3 ? s.Edge : s.Inner);
            }
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < segments; i++)
            {
                int a = first + row * (segments + 1) + i;
                float th = (i + 0.5f) / segments * MathF.PI * 2f;
                mb.Quad(a, a + 1, a + segments + 2, a + segments + 1, new Vector3(MathF.Cos(th), 0f, MathF.Sin(th)));
            }
        var off = new Vector2(Hash(seed, 8), 0.5f);
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(0f, side, 0f);
            int centre = mb.V(new Vector3(0f, side * hy, 0f), n, CapUv(0f, 0f), s.Inner);
            int ring = mb.Count;
            for (int i = 0; i <= segments; i++)
            {
                float th = i / (float)segments * MathF.PI * 2f;
                float cx = MathF.Cos(th), cz = MathF.Sin(th);
                mb.V(new Vector3(cx * (r - e), side * hy, cz * (r - e)), n, CapUv(cx * (r - e), cz * (r - e)), s.Inner);
                mb.V(new Vector3(cx * r, side * hy, cz * r), n + new Vector3(cx, 0f, cz) * Lean, CapUv(cx * r, cz * r), s.Edge);
            }
            for (int i = 0; i < segments; i++)
            {
                int a = ring + i * 2;
                mb.Tri(centre, a, a + 2, n);
                mb.Quad(a, a + 1, a + 3, a + 2, n);
            }
        }
        return mb.Build(name, size);

        Vector2 CapUv(float x, float z) => new(x + off.X, SurfaceTextures.BandV(state, z + off.Y));
    }

    /// <summary>
    /// A surface of revolution or a deformed sphere from a function of (around, up) in 0..1 each;
    /// normals from the surface's own slopes, UVs and colours from callbacks.
    /// </summary>
    static void Surface(Builder mb, int segments, int rings, Func<float, float, Vector3> f, Func<float, float, Vector2> uv, Func<float, float, Color> color)
    {
        int first = mb.Count;
        const float d = 1e-3f;
        for (int j = 0; j <= rings; j++)
        {
            float v = j / (float)rings;
            for (int i = 0; i <= segments; i++)
            {
                float u = i / (float)segments;
                var p = f(u, v);
                var du = f(u + d, v) - f(u - d, v);
                var dv = f(u, MathF.Min(1f, v + d)) - f(u, MathF.Max(0f, v - d));
                // v runs bottom to top and u round from +x towards +z: (dv × du) points outward.
                var n = Vector3.Cross(dv, du);
                var axis = p with { X = 0f, Z = 0f };
                if ((p - axis).LengthSquared() < 1e-10f || n.LengthSquared() < 1e-20f) n = v < 0.5f ? -Vector3.UnitY : Vector3.UnitY;
                else n = Vector3.Normalize(n); // the slopes are small: normalise before the builder's safe normalise drops them
                mb.V(p, n, uv(u, v), color(u, v));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = first + j * row + i;
                var outward = mb.Normal(a) + mb.Normal(a + row + 1);
                mb.Quad(a, a + 1, a + row + 1, a + row, outward);
            }
    }

    static Vector3 Around(float u, float radius, float y)
    {
        float th = u * MathF.PI * 2f;
        return new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius);
    }

    public static Mesh Sphere(string name, Vector3 size, MeshStyle s, int state, int seed)
    {
        var mb = new Builder();
        float r = size.X * 0.5f;
        const float tilesU = 2f; // the band spans pole to pole once: twice round keeps texels square
        float offset = Hash(seed, 9);
        Surface(mb, 20, 14, (u, v) => Around(u, MathF.Sin(v * MathF.PI) * r, -MathF.Cos(v * MathF.PI) * r),
            (u, v) => new Vector2(u * tilesU + offset, SurfaceTextures.BandV(state, v)), (_, _) => s.Inner);
        return mb.Build(name, size);
    }

    /// <summary>A lumpy stone ball inside its sphere.</summary>
    public static Mesh Boulder(string name, Vector3 size, MeshStyle s, int state, int seed)
    {
        var mb = new Builder();
        float r = size.X * 0.5f;
        const float tilesU = 2f; // the band spans pole to pole once: twice round keeps texels square
        Surface(mb, 24, 16, (u, v) =>
            {
                float th = u * MathF.PI * 2f, ph = v * MathF.PI;
                var dir = new Vector3(MathF.Sin(ph) * MathF.Cos(th), -MathF.Cos(ph), MathF.Sin(ph) * MathF.Sin(th));
                float bump = 0.5f + 0.5f * MathF.Sin(dir.X * 5.1f + seed) * MathF.Sin(dir.Y * 4.3f + 1.7f) * MathF.Sin(dir.Z * 4.7f + 0.6f);
                return dir * r * (0.95f + 0.05f * bump);
            },
            (u, v) => new Vector2(u * tilesU, SurfaceTextures.BandV(state, v)), (_, _) => s.Inner);
        return mb.Build(name, size);
    }

    /// <summary>A profile (y, radius) from bottom to top, turned about the y axis; v runs up the profile.</summary>
    static void Lathe(Builder mb, int segments, ReadOnlySpan<Vector2> profile, Func<float, float, Vector2> uv, Func<float, float, Color> color)
    {
        var pts = profile.ToArray();
        Surface(mb, segments, pts.Length - 1, (u, v) =>
        {
            float x = v * (pts.Length - 1);
            int i = Math.Clamp((int)MathF.Floor(x), 0, pts.Length - 2);
            var q = Vector2.Lerp(pts[i], pts[i + 1], x - i);
            return Around(u, q.Y, q.X);
        }, uv, color);
    }

    /// <summary>A rubber balloon: rounder at the top, narrowing to a tied knot at the bottom.</summary>
    public static Mesh Balloon(string name, Vector3 size)
    {
        var mb = new Builder();
        float h = size.Y * 0.5f, rmax = size.X * 0.5f;
        const int n = 20;
        var prof = new List<Vector2> { new(-h, 0f), new(-h, rmax * 0.08f), new(-h * 0.93f, rmax * 0.1f), new(-h * 0.88f, rmax * 0.06f) };
        float bottom = -h * 0.88f;
        var body = new Vector2[n + 1];
        float widest = 0f;
        for (int i = 0; i <= n; i++)
        {
            float ph = 0.12f + i / (float)n * (MathF.PI - 0.12f);
            float yn = -MathF.Cos(ph);
            float squeeze = 1f + 0.22f * yn; // an egg upside down: full at the top, tapering to the knot
            body[i] = new Vector2(yn, MathF.Sin(ph) * squeeze);
            widest = MathF.Max(widest, body[i].Y);
        }
        float y0 = body[0].X;
        foreach (var b in body)
            prof.Add(new Vector2(bottom + (b.X - y0) / (1f - y0) * (h - bottom), b.Y / widest * rmax));
        var knot = new Color(0.7f, 0.7f, 0.72f);
        float knotV = 3f / (prof.Count - 1);
        Lathe(mb, 28, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(prof),
            (u, v) => new Vector2(u, SurfaceTextures.BandV(0, v)), (_, v) => v <= knotV + 1e-4f ? knot : Color.White);
        return mb.Build(name, size);
    }

    /// <summary>An egg standing on its broad end, a little narrower than its box.</summary>
    public static Mesh Egg(string name, Vector3 size)
    {
        var mb = new Builder();
        float h = size.Y * 0.5f, w = size.X * 0.4f;
        const int n = 18;
        var prof = new Vector2[n + 1];
        float widest = 0f;
        for (int i = 0; i <= n; i++)
        {
            float ph = i / (float)n * MathF.PI;
            float yn = -MathF.Cos(ph);
            prof[i] = new Vector2(yn * h, MathF.Sin(ph) * (1f - 0.18f * yn));
            widest = MathF.Max(widest, prof[i].Y);
        }
        for (int i = 0; i <= n; i++) prof[i].Y = prof[i].Y / widest * w;
        Lathe(mb, 24, prof, (u, v) => new Vector2(u, SurfaceTextures.BandV(0, v)), (_, _) => Color.White);
        return mb.Build(name, size);
    }

    /// <summary>A round-bottomed potion flask with a neck, a lip and a cork; the cork samples the texture's right half.</summary>
    public static Mesh Flask(string name, Vector3 size)
    {
        var mb = new Builder();
        float k = size.Y;
        var body = new List<Vector2>();
        const float radius = 0.37f, centre = -0.13f;
        for (int i = 0; i <= 12; i++)
        {
            float a = (-90f + i * 12.5f) * MathF.PI / 180f;
            body.Add(new Vector2(centre + radius * MathF.Sin(a), radius * MathF.Cos(a)) * k);
        }
        body.Add(new Vector2(0.24f, 0.12f) * k);
        body.Add(new Vector2(0.35f, 0.12f) * k);
        body.Add(new Vector2(0.36f, 0.16f) * k);
        body.Add(new Vector2(0.41f, 0.16f) * k);
        body.Add(new Vector2(0.41f, 0.11f) * k);
        float bottom = body[0].X, top = 0.41f * k;
        Lathe(mb, 24, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(body),
            (u, v) => new Vector2(0.01f + 0.48f * u, SurfaceTextures.BandV(0, 0f)), (_, _) => Color.White);
        // The lathe's v runs by profile points; the liquid level wants height, so set v from y.
        Vector2[] cork = { new Vector2(0.39f, 0.11f) * k, new Vector2(0.5f, 0.11f) * k, new Vector2(0.5f, 0f) * k };
        Lathe(mb, 24, cork, (u, v) => new Vector2(0.51f + 0.48f * u, SurfaceTextures.BandV(0, v)), (_, _) => Color.White);
        var m = mb.Build(name, size);
        var verts = m.Vertices;
        var uvs = m.Uv;
        for (int i = 0; i < uvs.Length; i++)
            if (uvs[i].X < 0.5f) uvs[i].Y = SurfaceTextures.BandV(0, (verts[i].Y - bottom) / (top - bottom));
        m.Uv = uvs;
        m.Bounds = new Bounds(Vector3.Zero, size);
        return m;
    }

    /// <summary>
    /// Four pitched blades round a hub over a dark disc (the housing's opening), coloured by vertex:
    /// the disc turns with them unseen.
    /// </summary>
    public static Mesh FanBlades(string name, Vector3 size)
    {
        var mb = new Builder();
        float r = MathF.Min(size.X, size.Z) * 0.5f, hy = size.Y * 0.5f;
        var dark = new Color(0.1f, 0.11f, 0.13f);
        var hubColor = new Color(0.32f, 0.34f, 0.38f);
        var blade = new Color(0.93f, 0.94f, 0.96f);
        const int segments = 32;
        var up = Vector3.UnitY;
        int centre = mb.V(new Vector3(0f, -hy * 0.8f, 0f), up, new Vector2(0.5f, 0.5f), dark);
        for (int i = 0; i <= segments; i++)
            mb.V(Around(i / (float)segments, r * 0.98f, -hy * 0.8f), up, new Vector2(0.5f, 0.5f), dark);
        for (int i = 0; i < segments; i++) mb.Tri(centre, centre + 1 + i, centre + 2 + i, up);
        // Hub: a short cylinder with a cap.
        float hr = r * 0.2f;
        int ring = mb.Count;
        for (int i = 0; i <= 12; i++)
        {
            var side = Around(i / 12f, 1f, 0f);
            mb.V(side * hr + new Vector3(0f, -hy * 0.8f, 0f), side, Vector2.Zero, hubColor);
            mb.V(side * hr + new Vector3(0f, hy, 0f), side, Vector2.Zero, hubColor);
        }
        for (int i = 0; i < 12; i++)
        {
            int a = ring + i * 2;
            mb.Quad(a, a + 1, a + 3, a + 2, Around((i + 0.5f) / 12f, 1f, 0f));
        }
        int cap = mb.V(new Vector3(0f, hy, 0f), up, Vector2.Zero, hubColor);
        int capRing = mb.Count;
        for (int i = 0; i <= 12; i++) mb.V(Around(i / 12f, hr, hy), up, Vector2.Zero, hubColor);
        for (int i = 0; i < 12; i++) mb.Tri(cap, capRing + i, capRing + i + 1, up);
        // Blades: a quad from root to tip, leading edge raised, drawn on both sides.
        for (int b = 0; b < 4; b++)
        {
            float th = (b * 90f + 45f) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
            var side = new Vector3(-dir.Z, 0f, dir.X);
            float r0 = hr * 0.8f, r1 = r * 0.93f;
            var lift = up * (hy * 0.55f);
            Vector3 p0 = dir * r0 - side * (r * 0.08f) - lift * 0.4f, p1 = dir * r0 + side * (r * 0.08f) + lift * 0.4f;
            Vector3 p2 = dir * r1 + side * (r * 0.2f) + lift, p3 = dir * r1 - side * (r * 0.2f) - lift;
            var n = MathX.SafeNormalize(Vector3.Cross(p2 - p0, p1 - p3));
            if (n.Y < 0) n = -n;
            for (int face = 0; face < 2; face++)
            {
                var fn = face == 0 ? n : -n;
                var shade = face == 0 ? blade : new Color(0.78f, 0.8f, 0.83f);
                int i0 = mb.V(p0, fn, Vector2.Zero, shade), i1 = mb.V(p1, fn, Vector2.Zero, shade);
                int i2 = mb.V(p2, fn, Vector2.Zero, shade), i3 = mb.V(p3, fn, Vector2.Zero, shade);
                mb.Quad(i0, i1, i2, i3, fn);
            }
        }
        return mb.Build(name, size);
    }
}
