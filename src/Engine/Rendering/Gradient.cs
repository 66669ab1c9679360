using System.Numerics;

namespace Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: colour at a time 0..1.</summary>
[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

/// <summary>An alpha key of a <see cref="Gradient"/>: opacity at a time 0..1.</summary>
[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

public enum GradientMode
{
    Blend = 0,
    Fixed = 1,
}

/// <summary>
/// Colour over a 0..1 parameter from colour keys and alpha keys (evaluated separately, each
/// linearly between its neighbours and held beyond the first and last key). White and opaque
/// when it has no keys.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    public GradientAlphaKey[] AlphaKeys = { new(1f, 0f), new(1f, 1f) };
    public GradientMode Mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(Color from, Color to)
    {
        SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });
    }

    /// <summary>Replaces the keys; each set is kept sorted by time.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = (GradientColorKey[])colorKeys.Clone();
        AlphaKeys = (GradientAlphaKey[])alphaKeys.Clone();
        Array.Sort(ColorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(AlphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.A = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        var keys = ColorKeys;
        if (keys == null || keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return Color.Lerp(a.Color, b.Color, span > 1e-6f ? (t - a.Time) / span : 1f);
        }
        return keys[^1].Color;
    }

    float EvaluateAlpha(float t)
    {
        var keys = AlphaKeys;
        if (keys == null || keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return MathX.LerpUnclamped(a.Alpha, b.Alpha, span > 1e-6f ? (t - a.Time) / span : 1f);
        }
        return keys[^1].Alpha;
    }
}
