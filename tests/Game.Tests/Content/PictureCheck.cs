using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.Content;

/// <summary>What a written picture shows: not one flat colour, and a subject's colours where it stands.</summary>
static class PictureCheck
{
    /// <summary>Whether the picture's brightness varies at all (a blank or failed frame does not).</summary>
    public static bool HasVariance(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) return false;
            float sum = 0, sumSq = 0;
            int n = 0;
            for (int y = 0; y < image.Height; y += 7)
                for (int x = 0; x < image.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    float l = (c.R + c.G + c.B) / 3f;
                    sum += l;
                    sumSq += l * l;
                    n++;
                }
            float mean = sum / n;
            return sumSq / n - mean * mean > 25f;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The share of pixels in a screen box (pixels, y up from the bottom as the camera gives them)
    /// whose colour lies near the line from <paramref name="a"/> to <paramref name="b"/>: a gradient
    /// or, with a = b, one colour.
    /// </summary>
    public static float ShareNear(string path, float x0, float y0, float x1, float y1, Engine.Color a, Engine.Color b, float tolerance = 0.16f)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            int h = image.Height;
            int ix0 = Math.Clamp((int)x0, 0, image.Width - 1), ix1 = Math.Clamp((int)x1, 0, image.Width - 1);
            int iy0 = Math.Clamp(h - 1 - (int)y1, 0, h - 1), iy1 = Math.Clamp(h - 1 - (int)y0, 0, h - 1);
            int hits = 0, n = 0;
            var d = new System.Numerics.Vector3(b.R - a.R, b.G - a.G, b.B - a.B);
            var o = new System.Numerics.Vector3(a.R, a.G, a.B);
            float dd = System.Numerics.Vector3.Dot(d, d);
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var p = new System.Numerics.Vector3(c.R / 255f, c.G / 255f, c.B / 255f);
                    float t = dd > 0f ? Math.Clamp(System.Numerics.Vector3.Dot(p - o, d) / dd, 0f, 1f) : 0f;
                    if (System.Numerics.Vector3.Distance(p, o + d * t) < tolerance) hits++;
                    n++;
                }
            return n == 0 ? 0f : (float)hits / n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The colour of the picture where a world point lands for a camera.</summary>
    public static Engine.Color At(string path, Engine.Camera cam, System.Numerics.Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        var image = Raylib.LoadImage(path);
        try
        {
            int x = Math.Clamp((int)s.X, 0, image.Width - 1), y = Math.Clamp(image.Height - 1 - (int)s.Y, 0, image.Height - 1);
            var c = Raylib.GetImageColor(image, x, y);
            return new Engine.Color(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The share of pixels in a small box round where a subject stands on the picture that are
    /// unlike every one of the ground colours: near 1 where the subject is drawn, near 0 where the
    /// ground shows through in its place.
    /// </summary>
    public static float Stands(string path, Engine.Camera cam, System.Numerics.Vector3 subject, Engine.Color[] ground, int half = 3, float unlike = 0.12f)
    {
        var s = cam.WorldToScreenPoint(subject);
        var image = Raylib.LoadImage(path);
        try
        {
            int cx = (int)s.X, cy = image.Height - 1 - (int)s.Y, hits = 0, n = 0;
            for (int y = cy - half; y <= cy + half; y++)
                for (int x = cx - half; x <= cx + half; x++)
                {
                    if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                    var c = Raylib.GetImageColor(image, x, y);
                    var p = new System.Numerics.Vector3(c.R / 255f, c.G / 255f, c.B / 255f);
                    bool far = true;
                    foreach (var g in ground)
                        if (System.Numerics.Vector3.Distance(p, new System.Numerics.Vector3(g.R, g.G, g.B)) < unlike) far = false;
                    if (far) hits++;
                    n++;
                }
            return n == 0 ? 0f : (float)hits / n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The share of sampled pixels that differ clearly between two pictures of one size.</summary>
    public static float Difference(string a, string b)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            int differ = 0, n = 0;
            for (int j = 0; j < x.Height; j += 3)
                for (int i = 0; i < x.Width; i += 3)
                {
                    var p = Raylib.GetImageColor(x, i, j);
                    var q = Raylib.GetImageColor(y, i, j);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) differ++;
                    n++;
                }
            return differ / (float)n;
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
