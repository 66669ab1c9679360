namespace Content.Templates;

/// <summary>
/// The content's textures, painted in code. A surface texture is one tile (a block unit) wide and
/// holds three bands stacked from the bottom: whole, half-broken and broken. The damage model swaps
/// a block's mesh, never its material, so a worn mesh shows its state by sampling its own band.
/// Bands are a power of two high, so every mip level keeps them apart. Tiled surfaces repeat
/// across u and within a band across v; fitted ones (the crate's mark, the pond, the pad) span a
/// face once. Pixels are painted once per process and copied into each load's textures.
/// </summary>
static class SurfaceTextures
{
    public const int Tile = 128;
    public const int States = 3;

    /// <summary>Texels kept clear at a band's top and bottom edge, so filtering does not reach the next band.</summary>
    public const int Inset = 2;

    /// <summary>The names <see cref="Create"/> knows.</summary>
    public static readonly string[] Names =
    {
        "Ice", "Wood", "Rock", "Metal", "Crate", "Water", "Teleport", "Balloon", "GoldenEgg",
        "AlchemyIce", "AlchemyWood", "AlchemyRock",
    };

    /// <summary>Every look's pixels, painted side by side on first use (a few hundred milliseconds one after another).</summary>
    static readonly Lazy<Dictionary<string, Color[]>> painted = new(() =>
    {
        var pixels = new Color[Names.Length][];
        Parallel.For(0, Names.Length, i => pixels[i] = Paint(Names[i]));
        var byName = new Dictionary<string, Color[]>(StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++) byName[Names[i]] = pixels[i];
        return byName;
    });

    /// <summary>The v coordinate of a point t (0..1) up a state's band.</summary>
    public static float BandV(int state, float t)
    {
        float texels = state * Tile + Inset + MathX.Clamp01(t) * (Tile - 2 * Inset);
        return texels / (Tile * States);
    }

    /// <summary>A new texture of the named look (mipmapped, repeating); its pixels are painted once per process.</summary>
    public static Texture2D Create(string name)
    {
        var pixels = Pixels(name);
        var t = new Texture2D(Tile, Tile * States, TextureFormat.RGBA32, true)
        {
            Name = name,
            WrapMode = TextureWrapMode.Repeat,
            FilterMode = FilterMode.Bilinear,
        };
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    public static Color[] Pixels(string name) =>
        painted.Value.TryGetValue(name, out var p) ? p : throw new ArgumentException("no texture look '" + name + "'", nameof(name));

    static Color[] Paint(string name)
    {
        var px = new Color[Tile * Tile * States];
        for (int state = 0; state < States; state++)
        {
            var band = name switch
            {
                "Ice" => Ice(state),
                "Wood" => Wood(state),
                "Rock" => Rock(state),
                "Metal" => Metal(state),
                "Crate" => Crate(state),
                "Water" => Water(),
                "Teleport" => Teleport(),
                "Balloon" => Balloon(),
                "GoldenEgg" => Egg(),
                "AlchemyIce" => Flask(new Color(0.42f, 0.88f, 1f)),
                "AlchemyWood" => Flask(new Color(1f, 0.62f, 0.22f)),
                "AlchemyRock" => Flask(new Color(0.66f, 0.68f, 0.76f)),
                _ => throw new ArgumentException("no texture look '" + name + "'", nameof(name)),
            };
            Array.Copy(band, 0, px, state * Tile * Tile, band.Length);
        }
        return px;
    }

    // ---- noise (periodic over one tile) ----

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>Value noise on a lattice of cx × cy cells over the tile (u, v in 0..1), repeating at the tile's edges.</summary>
    static float Value(float u, float v, int cx, int cy, int seed)
    {
        float x = u * cx, y = v * cy;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int xa = Mod(x0, cx), xb = Mod(x0 + 1, cx), ya = Mod(y0, cy), yb = Mod(y0 + 1, cy);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return MathX.Lerp(MathX.Lerp(a, b, fx), MathX.Lerp(c, d, fx), fy);
    }

    /// <summary>Octaves of <see cref="Value"/>, 0..1.</summary>
    static float Fbm(float u, float v, int cx, int cy, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, cx, cy, seed + o * 17) * amp;
            norm += amp;
            amp *= 0.5f;
            cx *= 2;
            cy *= 2;
        }
        return sum / norm;
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = MathX.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    static Color Mul(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, MathX.Clamp01(t));

    static float WrapDist(float a, float b, float period)
    {
        float d = MathF.Abs(a - b) % period;
        return MathF.Min(d, period - d);
    }

    // ---- cracks and chips (masks over one tile, wrapping at its edges) ----

    sealed class Mask
    {
        public readonly float[] V = new float[Tile * Tile];

        public float this[int x, int y] => V[Mod(y, Tile) * Tile + Mod(x, Tile)];

        public void Stamp(float cx, float cy, float radius, float strength)
        {
            int r = (int)MathF.Ceiling(radius + 1);
            int ix = (int)MathF.Floor(cx), iy = (int)MathF.Floor(cy);
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int x = ix + dx, y = iy + dy;
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    float a = MathX.Clamp01(radius + 0.5f - d) * strength;
                    int i = Mod(y, Tile) * Tile + Mod(x, Tile);
                    if (a > V[i]) V[i] = a;
                }
        }
    }

    /// <summary>
    /// A crack: a jagged line that keeps its general heading, turning by up to the jitter at each kink;
    /// it thins out and now and then branches off at an angle.
    /// </summary>
    static void Crack(Mask m, Random r, float x, float y, float angle, int steps, float width, float jitter, float strength, int depth = 0)
    {
        float heading = angle;
        for (int i = 0; i < steps; i++)
        {
            if (i % 5 == 0) heading = angle + (r.NextSingle() - 0.5f) * 2f * jitter;
            x += MathF.Cos(heading) * 1.5f;
            y += MathF.Sin(heading) * 1.5f;
            m.Stamp(x, y, width * (1f - 0.6f * i / steps), strength);
            if (depth < 2 && r.NextSingle() < 0.03f)
                Crack(m, r, x, y, angle + (r.NextSingle() < 0.5f ? -1f : 1f) * (0.5f + r.NextSingle() * 0.5f), steps / 2, width * 0.7f, jitter, strength, depth + 1);
        }
    }

    static Mask Cracks(int seed, int count, int steps, float width, float jitter, float strength, float? along = null)
    {
        var m = new Mask();
        var r = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float angle = along.HasValue ? along.Value + (r.NextSingle() - 0.5f) * 0.3f + (r.NextSingle() < 0.5f ? MathF.PI : 0f) : r.NextSingle() * MathF.PI * 2f;
            Crack(m, r, r.NextSingle() * Tile, r.NextSingle() * Tile, angle, steps, width, jitter, strength);
        }
        return m;
    }

    /// <summary>Chipped-off patches: irregular blobs.</summary>
    static Mask Chips(int seed, int count, float minRadius, float maxRadius)
    {
        var m = new Mask();
        var r = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float cx = r.NextSingle() * Tile, cy = r.NextSingle() * Tile;
            float radius = minRadius + r.NextSingle() * (maxRadius - minRadius);
            int phase = r.Next(1000);
            int ext = (int)radius + 2;
            for (int dy = -ext; dy <= ext; dy++)
                for (int dx = -ext; dx <= ext; dx++)
                {
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float ang = (MathF.Atan2(dy, dx) / (MathF.PI * 2f)) + 0.5f;
                    float edge = radius * (0.65f + 0.35f * Value(ang, 0.5f, 7, 1, phase));
                    float a = MathX.Clamp01(edge + 0.5f - d);
                    int idx = Mod((int)cy + dy, Tile) * Tile + Mod((int)cx + dx, Tile);
                    if (a > m.V[idx]) m.V[idx] = a;
                }
        }
        return m;
    }

    /// <summary>Dark cracks cut into a surface: a dark core with a lit lip on one side.</summary>
    static void CutCracks(Color[] px, Mask m, Color dark)
    {
        for (int y = 0; y < Tile; y++)
            for (int x = 0; x < Tile; x++)
            {
                int i = y * Tile + x;
                float c = m.V[i];
                float lip = MathX.Clamp01(m[x - 1, y + 1] - c) * 0.25f;
                var p = px[i];
                var o = Mix(p, new Color(dark.R, dark.G, dark.B, p.A), c * dark.A);
                o = Mix(o, new Color(1f, 1f, 1f, o.A), lip);
                px[i] = o;
            }
    }

    /// <summary>Chips: the patch shows a darker, rougher inside with a dark rim.</summary>
    static void CutChips(Color[] px, Mask m, Color inside, int seed)
    {
        for (int y = 0; y < Tile; y++)
            for (int x = 0; x < Tile; x++)
            {
                int i = y * Tile + x;
                float c = m.V[i];
                if (c <= 0f) continue;
                float rim = c * (1f - c) * 4f;
                float grit = 0.85f + 0.3f * Value(x / (float)Tile, y / (float)Tile, 32, 32, seed);
                var p = px[i];
                var o = Mix(p, new Color(inside.R * grit, inside.G * grit, inside.B * grit, MathF.Max(p.A, inside.A)), c);
                px[i] = Mix(o, new Color(inside.R * 0.45f, inside.G * 0.45f, inside.B * 0.45f, o.A), rim * 0.6f);
            }
    }

    static Color[] Fill(Func<float, float, int, int, Color> f)
    {
        var px = new Color[Tile * Tile];
        for (int y = 0; y < Tile; y++)
            for (int x = 0; x < Tile; x++)
                px[y * Tile + x] = f((x + 0.5f) / Tile, (y + 0.5f) / Tile, x, y);
        return px;
    }

    // ---- surfaces ----

    /// <summary>Two boards per tile along u: warm light wood with grain, seams, staggered joints and a knot.</summary>
    static Color[] Wood(int state)
    {
        var light = new Color(1f, 0.84f, 0.52f);
        var dark = new Color(0.9f, 0.6f, 0.3f);
        var px = Fill((u, v, x, y) =>
        {
            int board = y / (Tile / 2);
            float local = y % (Tile / 2);
            float warp = Fbm(u, v, 3, 4, 3, 11);
            float rings = 0.5f + 0.5f * MathF.Sin((v * 26f + warp * 3.2f + board * 1.7f) * MathF.PI);
            float fibre = Fbm(u, v, 4, 64, 2, 23);
            float tone = 0.35f + 0.45f * rings * rings + 0.35f * (fibre - 0.5f);
            var c = Mix(dark, light, tone);
            c = Mul(c, 0.93f + 0.12f * Hash(board, 0, 5));
            // The seam between boards and the joint where a board ends.
            float seam = MathF.Min(local, Tile / 2 - local);
            float k = seam < 1.5f ? 0.6f : seam < 3f ? 0.85f : 1f;
            float jointX = board == 0 ? 40f : 104f;
            if (WrapDist(x + 0.5f, jointX, Tile) < 1.2f) k = MathF.Min(k, 0.62f);
            // A knot in the upper board.
            if (board == 1)
            {
                float kx = WrapDist(x + 0.5f, 76f, Tile) / 7f, ky = (y + 0.5f - 90f) / 4f;
                float kd = MathF.Sqrt(kx * kx + ky * ky);
                if (kd < 1.6f) k *= 0.72f + 0.28f * (0.5f + 0.5f * MathF.Cos(kd * 7f));
            }
            return Mul(c, k);
        });
        var crackColor = new Color(0.3f, 0.16f, 0.07f, 1f);
        if (state >= 1) CutCracks(px, Cracks(101, state == 1 ? 3 : 7, state == 1 ? 36 : 50, state == 1 ? 1.7f : 2.3f, 0.18f, 1f, along: 0f), crackColor);
        if (state == 2)
        {
            CutCracks(px, Cracks(131, 3, 22, 2f, 0.5f, 1f), crackColor);
            CutChips(px, Chips(137, 3, 7f, 12f), new Color(0.98f, 0.84f, 0.6f), 3);
        }
        return px;
    }

    /// <summary>Pale translucent blue with frosty clouds, glints and faint cracks; worn states crack white.</summary>
    static Color[] Ice(int state)
    {
        var px = Fill((u, v, x, y) =>
        {
            float cloud = Fbm(u, v, 4, 4, 4, 41);
            var c = Mix(new Color(0.6f, 0.88f, 1f, 0.72f), new Color(0.92f, 0.98f, 1f, 0.86f), Smooth(0.4f, 0.9f, cloud));
            // A soft diagonal glint, as light catches a polished face.
            float g = (u + v + 0.1f * Fbm(u, v, 2, 2, 2, 43)) % 1f;
            float glint = Smooth(0.0f, 0.05f, g) * (1f - Smooth(0.1f, 0.22f, g));
            c = Mix(c, new Color(1f, 1f, 1f, 0.92f), glint * 0.45f);
            return c;
        });
        var white = new Color(1f, 1f, 1f, 1f);
        var cracks = state switch
        {
            0 => Cracks(201, 2, 18, 0.8f, 0.5f, 0.35f),
            1 => Cracks(211, 5, 38, 1.6f, 0.55f, 0.95f),
            _ => Cracks(221, 10, 48, 2.1f, 0.6f, 1f),
        };
        CutIceCracks(px, cracks, white);
        if (state == 2) CutChips(px, Chips(227, 3, 6f, 11f), new Color(0.95f, 0.99f, 1f, 0.95f), 7);
        return px;
    }

    /// <summary>Ice cracks are white and more opaque than the ice around them.</summary>
    static void CutIceCracks(Color[] px, Mask m, Color white)
    {
        for (int i = 0; i < px.Length; i++)
        {
            float c = m.V[i];
            if (c <= 0f) continue;
            var p = px[i];
            px[i] = new Color(MathX.Lerp(p.R, white.R, c), MathX.Lerp(p.G, white.G, c), MathX.Lerp(p.B, white.B, c), MathX.Lerp(p.A, white.A, c));
        }
    }

    /// <summary>Cool grey stone, mottled, with dark and light speckles and faint veins.</summary>
    static Color[] Rock(int state)
    {
        var px = Fill((u, v, x, y) =>
        {
            float mottle = Fbm(u, v, 4, 4, 4, 61);
            var c = Mix(new Color(0.56f, 0.56f, 0.58f), new Color(0.8f, 0.79f, 0.78f), mottle);
            float speck = Value(u, v, 32, 32, 63);
            if (speck > 0.8f) c = Mul(c, 0.58f);
            else if (speck < 0.16f) c = Mul(c, 1.22f);
            float grain = Hash(x, y, 67);
            c = Mul(c, 0.94f + 0.1f * grain);
            return c;
        });
        var dark = new Color(0.2f, 0.2f, 0.23f, 1f);
        if (state >= 1) CutCracks(px, Cracks(301, state == 1 ? 4 : 8, state == 1 ? 36 : 48, state == 1 ? 1.7f : 2.3f, 0.6f, 1f), dark);
        if (state == 2) CutChips(px, Chips(307, 4, 7f, 12f), new Color(0.46f, 0.47f, 0.51f), 9);
        return px;
    }

    /// <summary>Blue-grey brushed metal plate with riveted corners.</summary>
    static Color[] Metal(int state)
    {
        var px = Fill((u, v, x, y) =>
        {
            float brush = Fbm(u, v, 2, 64, 2, 81);
            var c = Mul(new Color(0.46f, 0.53f, 0.62f), 0.9f + 0.18f * brush);
            float ex = MathF.Min(x + 0.5f, Tile - x - 0.5f), ey = MathF.Min(y + 0.5f, Tile - y - 0.5f);
            if (MathF.Min(ex, ey) < 2f) c = Mul(c, 0.6f);
            else if (MathF.Min(ex, ey) < 4f) c = Mul(c, 1.15f);
            float rx = ex - 10f, ry = ey - 10f;
            float rd = MathF.Sqrt(rx * rx + ry * ry);
            if (rd < 4f) c = Mul(c, rx + ry < 0 ? 1.35f : 0.85f);
            else if (rd < 5f) c = Mul(c, 0.6f);
            return c;
        });
        if (state >= 1) CutCracks(px, Cracks(401, state == 1 ? 3 : 7, 36, state == 1 ? 1.6f : 2.2f, 0.7f, 1f), new Color(0.14f, 0.15f, 0.18f, 1f));
        return px;
    }

    static readonly string[] tntGlyphs =
    {
        // 5 × 5 cells per letter, rows from the top.
        "11111 10001 11111",
        "00100 11001 00100",
        "00100 10101 00100",
        "00100 10011 00100",
        "00100 10001 00100",
    };

    /// <summary>A red explosive crate: vertical boards in a dark frame, a cream label with the mark on every face.</summary>
    static Color[] Crate(int state)
    {
        var red = new Color(0.86f, 0.2f, 0.12f);
        var px = Fill((u, v, x, y) =>
        {
            float fibre = Fbm(u, v, 32, 3, 2, 91);
            var c = Mul(red, 0.88f + 0.2f * fibre);
            float bx = x % 32;
            if (bx < 1.5f || bx > 30.5f) c = Mul(c, 0.7f);
            float ex = MathF.Min(x + 0.5f, Tile - x - 0.5f), ey = MathF.Min(y + 0.5f, Tile - y - 0.5f);
            float e = MathF.Min(ex, ey);
            if (e < 12f)
            {
                c = Mul(new Color(0.55f, 0.13f, 0.08f), 0.9f + 0.2f * fibre);
                if (e < 2f) c = Mul(c, 0.6f);
                else if (e > 10f) c = Mul(c, 0.7f);
            }
            // The label: a cream plate with a dark border and the mark in the middle.
            float lx = x + 0.5f - 64f, ly = y + 0.5f - 64f;
            if (MathF.Abs(lx) < 42f && MathF.Abs(ly) < 18f)
            {
                bool border = MathF.Abs(lx) > 39.5f || MathF.Abs(ly) > 15.5f;
                c = border ? new Color(0.35f, 0.07f, 0.04f) : new Color(1f, 0.92f, 0.62f);
                int gx = (int)MathF.Floor((lx + 34f) / 4f), gy = (int)MathF.Floor((10f - ly) / 4f);
                if (gx >= 0 && gx < 17 && gy >= 0 && gy < 5 && tntGlyphs[gy][gx] == '1') c = new Color(0.62f, 0.07f, 0.04f);
            }
            return c;
        });
        var dark = new Color(0.22f, 0.05f, 0.03f, 1f);
        if (state >= 1) CutCracks(px, Cracks(501, state == 1 ? 3 : 6, 40, state == 1 ? 1.7f : 2.3f, 0.3f, 1f, along: MathF.PI / 2f), dark);
        if (state == 2) CutChips(px, Chips(507, 2, 7f, 11f), new Color(0.95f, 0.78f, 0.55f), 11);
        return px;
    }

    /// <summary>Translucent blue with rings of ripples and a lighter rim of foam.</summary>
    static Color[] Water() => Fill((u, v, x, y) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float d1 = MathF.Sqrt((dx - 0.12f) * (dx - 0.12f) + (dy + 0.08f) * (dy + 0.08f));
        float d2 = MathF.Sqrt((dx + 0.18f) * (dx + 0.18f) + (dy - 0.15f) * (dy - 0.15f));
        float ripple = MathF.Max(Smooth(0.8f, 1f, MathF.Sin(d1 * 60f)), Smooth(0.85f, 1f, MathF.Sin(d2 * 52f))) * (1f - Smooth(0.2f, 0.45f, MathF.Min(d1, d2)));
        float caustic = Fbm(u, v, 6, 6, 3, 121);
        var c = Mix(new Color(0.18f, 0.5f, 0.82f, 0.72f), new Color(0.36f, 0.72f, 0.95f, 0.72f), caustic);
        c = Mix(c, new Color(0.85f, 0.95f, 1f, 0.85f), ripple * 0.7f);
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        return Mix(c, new Color(0.9f, 0.97f, 1f, 0.9f), 1f - Smooth(0.0f, 0.06f, edge));
    });

    /// <summary>Glowing rings round a bright centre, clear between them.</summary>
    static Color[] Teleport() => Fill((u, v, x, y) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        float ring = MathF.Max(MathF.Max(Band(d, 0.44f, 0.025f), Band(d, 0.32f, 0.018f)), 1f - Smooth(0.08f, 0.12f, d));
        float ticks = MathF.Abs(MathF.Sin(MathF.Atan2(v - 0.5f, u - 0.5f) * 4f)) > 0.97f ? Band(d, 0.38f, 0.04f) : 0f;
        float a = MathF.Max(ring, ticks);
        return new Color(0.6f + 0.4f * a, 1f, 0.85f + 0.15f * a, 0.4f + 0.6f * a);
    });

    static float Band(float d, float centre, float half) => 1f - Smooth(half * 0.6f, half, MathF.Abs(d - centre));

    /// <summary>Rubber pink, lighter towards the top, with a soft sheen band.</summary>
    static Color[] Balloon() => Fill((u, v, x, y) =>
    {
        var c = Mix(new Color(0.95f, 0.3f, 0.52f), new Color(1f, 0.5f, 0.7f), Smooth(0.1f, 0.85f, v));
        float sheen = Band(v, 0.7f, 0.08f) * (0.5f + 0.5f * MathF.Sin(u * MathF.PI * 2f));
        return Mix(c, new Color(1f, 0.85f, 0.92f), sheen * 0.35f);
    });

    /// <summary>Warm gold with a darker zigzag band round the middle and sparkles.</summary>
    static Color[] Egg() => Fill((u, v, x, y) =>
    {
        var c = Mix(new Color(0.9f, 0.6f, 0.1f), new Color(1f, 0.88f, 0.35f), Smooth(0.1f, 0.9f, v));
        float zig = 0.5f + 0.06f * (MathF.Abs(((u * 12f) % 1f) - 0.5f) * 4f - 1f);
        if (MathF.Abs(v - zig) < 0.03f) c = Mul(c, 0.72f);
        if (MathF.Abs(v - 0.5f) > 0.09f && MathF.Abs(v - 0.5f) < 0.1f) c = Mul(c, 0.8f);
        if (Hash(x / 3, y / 3, 131) > 0.985f) c = Mix(c, new Color(1f, 1f, 0.9f), 0.8f);
        return c;
    });

    /// <summary>
    /// A potion: the left half of the tile is the flask (coloured liquid low with bubbles, pale glass
    /// above), the right half the cork. Both halves repeat on their own across u.
    /// </summary>
    static Color[] Flask(Color liquid) => Fill((u, v, x, y) =>
    {
        if (u >= 0.5f)
        {
            float n = Fbm(u * 2f % 1f, v, 8, 8, 2, 151);
            return Mul(new Color(0.72f, 0.5f, 0.3f), 0.8f + 0.35f * n);
        }
        float uu = u * 2f;
        float level = 0.55f + 0.02f * MathF.Sin(uu * MathF.PI * 4f);
        if (v > level)
        {
            var glass = new Color(0.86f, 0.95f, 1f);
            return v < level + 0.025f ? Mix(liquid, Color.White, 0.6f) : glass;
        }
        var c = Mix(Mul(liquid, 0.7f), liquid, v / level);
        for (int b = 0; b < 7; b++)
        {
            float bx = Hash(b, 1, 161), by = Hash(b, 2, 161) * level * 0.9f, br = 0.02f + 0.025f * Hash(b, 3, 161);
            float dx = WrapDist(uu, bx, 1f), dy = (v - by) * 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < br) c = Mix(c, Color.White, d > br * 0.6f ? 0.7f : 0.25f);
        }
        return c;
    });
}
