namespace Content.Templates;

/// <summary>The particle shapes of the effects; each is drawn once, white or grey, and tinted per particle.</summary>
public enum ParticleShape
{
    /// <summary>A lumpy soft cloud: smoke, dust, poofs.</summary>
    Puff,
    /// <summary>A soft round glow: flashes, fire balls (additive).</summary>
    Glow,
    /// <summary>A four-pointed sparkle with a glowing core.</summary>
    Sparkle,
    /// <summary>A faceted stone chip.</summary>
    Chunk,
    /// <summary>A long pointed crystal with a bright facet.</summary>
    Shard,
    /// <summary>A thin grained splinter with ragged ends.</summary>
    Splinter,
    /// <summary>A feather with its quill.</summary>
    Feather,
    /// <summary>A water drop with a highlight.</summary>
    Drop,
    /// <summary>A thin soft ring: shock waves and pops.</summary>
    Ring,
    /// <summary>A vertical soft streak: wind.</summary>
    Streak,
    /// <summary>The block score, outlined digits across the middle of the square.</summary>
    BlockScore,
}

/// <summary>
/// Procedural particle textures, made once per shape on first use (drawing them costs a few
/// milliseconds at load, never during play). Coordinates below run −1..1 with y up.
/// </summary>
public static class ParticleTextures
{
    const int Size = 64;
    static readonly Texture2D?[] made = new Texture2D?[Enum.GetValues<ParticleShape>().Length];

    /// <summary>The text the block-score texture shows: the score one destroyed block earns.</summary>
    public static string BlockScoreText => DremmAux.ScoreString(LevelContext.BLOCK_SCORE);

    public static Texture2D Get(ParticleShape shape)
    {
        var t = made[(int)shape];
        if (t != null && t.IsAlive) return t;
        t = shape switch
        {
            ParticleShape.Puff => Draw("Puff", Size, Puff),
            ParticleShape.Glow => Draw("Glow", Size, Glow),
            ParticleShape.Sparkle => Draw("Sparkle", Size, Sparkle),
            ParticleShape.Chunk => Draw("Chunk", Size, Chunk),
            ParticleShape.Shard => Draw("Shard", Size, Shard),
            ParticleShape.Splinter => Draw("Splinter", Size, Splinter),
            ParticleShape.Feather => Draw("Feather", Size, Feather),
            ParticleShape.Drop => Draw("Drop", Size, Drop),
            ParticleShape.Ring => Draw("Ring", Size, Ring),
            ParticleShape.Streak => Draw("Streak", Size, Streak),
            _ => Digits("BlockScore", BlockScoreText),
        };
        made[(int)shape] = t;
        return t;
    }

    static Texture2D Draw(string name, int n, Func<float, float, Color> shade)
    {
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Four samples per pixel smooth the hard-edged shapes.
                var sum = new Color(0, 0, 0, 0);
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / n * 2f - 1f;
                    float v = (y + 0.25f + 0.5f * (s >> 1)) / n * 2f - 1f;
                    var c = shade(u, v);
                    // Premultiply while averaging so that transparent samples carry no colour.
                    sum = new Color(sum.R + c.R * c.A, sum.G + c.G * c.A, sum.B + c.B * c.A, sum.A + c.A);
                }
                px[y * n + x] = sum.A > 1e-5f ? new Color(sum.R / sum.A, sum.G / sum.A, sum.B / sum.A, sum.A * 0.25f) : new Color(1, 1, 1, 0);
            }
        var t = new Texture2D(n, n, TextureFormat.RGBA32, true) { Name = "Particle" + name, WrapMode = TextureWrapMode.Clamp };
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = MathX.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    static Color Grey(float l, float a) => new(l, l, l, MathX.Clamp01(a));

    static Color Puff(float u, float v)
    {
        // Soft lobes merged into one billowy cloud, a little lighter on top; nothing reaches the quad's edge.
        float clear = 1f;
        clear *= 1f - Lobe(u, v, 0f, -0.05f, 0.72f);
        clear *= 1f - Lobe(u, v, -0.36f, 0.16f, 0.46f);
        clear *= 1f - Lobe(u, v, 0.34f, 0.2f, 0.46f);
        clear *= 1f - Lobe(u, v, 0.04f, 0.4f, 0.44f);
        clear *= 1f - Lobe(u, v, -0.12f, -0.36f, 0.5f);
        float d = MathF.Sqrt(u * u + v * v);
        float a = (1f - clear) * (1f - Smooth(0.8f, 1f, d));
        return Grey(0.8f + 0.2f * MathX.Clamp01(v * 0.5f + 0.5f), a);
    }

    static float Lobe(float u, float v, float cx, float cy, float r)
    {
        float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) / r;
        return 1f - Smooth(0.25f, 1f, d);
    }

    static Color Glow(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float a = MathX.Clamp01(1f - d);
        return Grey(1f, a * a * (0.5f + 0.5f * a) + 0.5f * (1f - Smooth(0.1f, 0.55f, d)));
    }

    static Color Sparkle(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float core = MathF.Pow(MathX.Clamp01(1f - d * 1.6f), 2f);
        float beamX = MathF.Exp(-MathF.Abs(v) * 18f) * MathX.Clamp01(1f - MathF.Abs(u));
        float beamY = MathF.Exp(-MathF.Abs(u) * 18f) * MathX.Clamp01(1f - MathF.Abs(v));
        float halo = 0.25f * MathF.Pow(MathX.Clamp01(1f - d), 3f);
        return Grey(1f, core + beamX + beamY + halo);
    }

    static readonly Vector2[] chunkCorners =
    {
        new(0.15f, 0.9f), new(0.8f, 0.35f), new(0.7f, -0.45f), new(0.05f, -0.85f), new(-0.7f, -0.55f), new(-0.88f, 0.2f),
    };

    static Color Chunk(float u, float v)
    {
        if (!InsidePolygon(chunkCorners, u, v, out float edge)) return Grey(1f, 0f);
        // Three facets around an off-centre apex, lit from the upper left; a dark rim reads at small sizes.
        var apex = new Vector2(-0.1f, 0.15f);
        float ang = MathF.Atan2(v - apex.Y, u - apex.X);
        float facet = ang > 1.2f ? 1f : ang > -1.4f ? 0.78f : 0.6f;
        float rim = Smooth(0f, 0.12f, edge);
        return Grey(facet * (0.55f + 0.45f * rim), Smooth(0f, 0.03f, edge));
    }

    static Color Shard(float u, float v)
    {
        // A long diamond leaning a little; the left facet catches the light, the edges glint.
        float x = u + v * 0.12f;
        float k = MathF.Abs(x) / 0.34f + MathF.Abs(v) / 0.95f;
        if (k > 1f) return Grey(1f, 0f);
        float edge = 1f - k;
        float l = x < 0f ? 1f : 0.72f;
        float glint = 1f - Smooth(0f, 0.1f, edge);
        return Grey(MathF.Min(1f, l + glint * 0.4f), 0.62f + 0.38f * glint);
    }

    static Color Splinter(float u, float v)
    {
        // Tapered towards both ragged ends; grain lines along the length.
        float half = 0.24f * (1f - 0.4f * v * v);
        float end = 0.9f - 0.18f * MathF.Abs(MathF.Sin(u * 23f + 1.3f)) - (v > 0 ? 0.05f : 0f);
        float inside = MathF.Min(half - MathF.Abs(u), end - MathF.Abs(v));
        if (inside <= 0f) return Grey(1f, 0f);
        float grain = 0.84f + 0.16f * MathF.Sin(u * 60f + v * 4f);
        float side = u < 0f ? 1f : 0.8f;
        return Grey(grain * side, Smooth(0f, 0.03f, inside));
    }

    static Color Feather(float u, float v)
    {
        // The vane is widest below the middle and narrows to a rounded tip; the quill runs through it.
        float t = (v + 0.95f) / 1.85f;
        if (t < 0f || t > 1f) return Grey(1f, 0f);
        float width = 0.42f * MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.05f)), 0.7f) * (t < 0.12f ? t / 0.12f : 1f);
        float x = u - 0.06f * MathF.Sin(t * 3f);
        float inside = width - MathF.Abs(x);
        bool quill = MathF.Abs(x) < 0.035f && t < 0.97f;
        if (inside <= 0f && !quill) return Grey(1f, 0f);
        if (quill) return Grey(0.7f, 1f);
        float barbs = 0.86f + 0.14f * MathF.Sin((v - MathF.Abs(x) * 0.9f) * 34f);
        return Grey(barbs * (x < 0 ? 1f : 0.88f), Smooth(0f, 0.06f, inside));
    }

    static Color Drop(float u, float v)
    {
        // A round belly with a point on top.
        float cy = -0.2f, r = 0.62f;
        float d = MathF.Sqrt(u * u + (v - cy) * (v - cy));
        float body = r - d;
        float cone = v > cy ? (0.95f - v) / (0.95f - cy) * r * 0.92f - MathF.Abs(u) : -1f;
        float inside = MathF.Max(body, cone);
        if (inside <= 0f) return Grey(1f, 0f);
        float hl = 1f - Smooth(0.05f, 0.22f, MathF.Sqrt((u + 0.22f) * (u + 0.22f) + (v + 0.02f) * (v + 0.02f)));
        return Grey(0.8f + 0.2f * hl, Smooth(0f, 0.05f, inside) * (0.8f + 0.2f * hl));
    }

    static Color Ring(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float a = 1f - Smooth(0f, 0.14f, MathF.Abs(d - 0.8f));
        return Grey(1f, a);
    }

    static Color Streak(float u, float v)
    {
        float a = MathX.Clamp01(1f - MathF.Abs(u) / 0.22f) * MathX.Clamp01(1f - v * v);
        return Grey(1f, a * a);
    }

    static bool InsidePolygon(Vector2[] p, float u, float v, out float edge)
    {
        // Convex, counter-clockwise or clockwise: inside when on the same side of every edge.
        edge = float.MaxValue;
        float sign = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var e = Vector2.Normalize(b - a);
            float cross = e.X * (v - a.Y) - e.Y * (u - a.X);
            if (sign == 0f) sign = MathF.Sign(cross);
            if (MathF.Sign(cross) != sign) return false;
            edge = MathF.Min(edge, MathF.Abs(cross));
        }
        return true;
    }

    // ---- the score digits ----

    /// <summary>Thick rounded digits, white with a dark outline, on one line across the square texture.</summary>
    static Texture2D Digits(string name, string text)
    {
        int count = 0;
        foreach (var ch in text) if (char.IsDigit(ch)) count++;
        const float height = 0.62f, advance = 0.45f;
        float width = count * advance;
        float left = -width * 0.5f + advance * 0.5f;
        const float stroke = 0.095f, outline = 0.065f;
        return Draw(name, 128, (u, v) =>
        {
            float d = float.MaxValue;
            int i = 0;
            foreach (var ch in text)
            {
                if (!char.IsDigit(ch)) continue;
                // Digit space: 0..1 across a digit box of the line's height.
                float cx = left + i * advance;
                float x = (u - cx) / height + 0.5f * 0.62f, y = v / height + 0.5f;
                d = MathF.Min(d, DigitDistance(ch, x, y) * height);
                i++;
            }
            if (d > stroke + outline) return Grey(1f, 0f);
            float fill = 1f - Smooth(stroke - 0.02f, stroke, d);
            // Fill lighter at the top, the outline a deep brown that keeps the number readable on any ground.
            float l = 0.86f + 0.14f * MathX.Clamp01(v / height + 0.5f);
            var rim = new Color(0.2f, 0.12f, 0.06f, 1f);
            var c = Color.Lerp(rim, new Color(l, l, l, 1f), fill);
            c.A = 1f - Smooth(stroke + outline - 0.025f, stroke + outline, d);
            return c;
        });
    }

    /// <summary>Distance from (x, y) to the strokes of a digit drawn in a 0.62 × 1 box.</summary>
    static float DigitDistance(char digit, float x, float y)
    {
        const float w = 0.62f;
        switch (digit)
        {
            case '0':
                return MathF.Abs(Ellipse(x - w * 0.5f, y - 0.5f, w * 0.5f - 0.04f, 0.46f));
            case '5':
            {
                float d = Segment(x, y, w - 0.03f, 0.95f, 0.12f, 0.95f);
                d = MathF.Min(d, Segment(x, y, 0.12f, 0.95f, 0.08f, 0.56f));
                // The bowl: a round arc from its upper left through the right to its lower left.
                d = MathF.Min(d, Arc(x, y, w * 0.5f - 0.02f, 0.33f, 0.3f, 2.35f));
                return d;
            }
            default:
                throw new ArgumentException("the score texture draws only the digits 0 and 5, not '" + digit + "'", nameof(digit));
        }
    }

    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        var p = new Vector2(x - ax, y - ay);
        var ab = new Vector2(bx - ax, by - ay);
        float t = MathX.Clamp01(Vector2.Dot(p, ab) / ab.LengthSquared());
        return (p - ab * t).Length();
    }

    /// <summary>A circle arc around (cx, cy) covering the angles within ±<paramref name="halfAngle"/> of the +x direction.</summary>
    static float Arc(float x, float y, float cx, float cy, float r, float halfAngle)
    {
        float ang = MathF.Atan2(y - cy, x - cx);
        if (MathF.Abs(ang) <= halfAngle) return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);
        float ex = cx + r * MathF.Cos(halfAngle), ey = cy + r * MathF.Sin(halfAngle);
        float fy = cy - r * MathF.Sin(halfAngle);
        return MathF.Min(MathF.Sqrt((x - ex) * (x - ex) + (y - ey) * (y - ey)), MathF.Sqrt((x - ex) * (x - ex) + (y - fy) * (y - fy)));
    }

    /// <summary>Approximate signed distance to an ellipse outline (negative inside).</summary>
    static float Ellipse(float x, float y, float rx, float ry)
    {
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        if (k < 1e-5f) return -MathF.Min(rx, ry);
        float gx = x / (rx * rx), gy = y / (ry * ry);
        float g = MathF.Sqrt(gx * gx + gy * gy);
        return (k - 1f) * k / g;
    }
}
