namespace Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: time, value and the slopes on either side.</summary>
[Serializable]
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

public enum CurveWrapMode
{
    /// <summary>Hold the first or last value.</summary>
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}

/// <summary>
/// A curve through keyframes with cubic Hermite segments (an infinite tangent makes a step).
/// Outside the keys the wrap modes apply. Evaluating allocates nothing.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] Keys;
    public CurveWrapMode PreWrapMode;
    public CurveWrapMode PostWrapMode;

    public AnimationCurve() => Keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = (Keyframe[])keys.Clone();
        Array.Sort(Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public int Length => Keys.Length;

    public Keyframe this[int index] => Keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v0));
        float s = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, s), new Keyframe(t1, v1, s, 0));
    }

    /// <summary>A smooth start and stop from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v0));
        return new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key and returns its index (−1 when a key already sits at that time).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].Time == key.Time) return -1;
        var list = new List<Keyframe>(Keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Keys = list.ToArray();
        return Array.IndexOf(Keys, key);
    }

    /// <summary>Replaces the key at the index; returns its new index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = Keys[index];
        var list = new List<Keyframe>(Keys);
        list.RemoveAt(index);
        Keys = list.ToArray();
        int r = AddKey(key);
        // Another key already sits at the new time: the moved key stays where it was.
        return r >= 0 ? r : AddKey(old);
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(Keys);
        list.RemoveAt(index);
        Keys = list.ToArray();
    }

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].Value;
        float start = keys[0].Time, end = keys[n - 1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrapMode);
        else if (time > end) time = Wrap(time, start, end, PostWrapMode);
        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[n - 1].Value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(keys[lo], keys[hi], time);
    }

    static float Wrap(float t, float start, float end, CurveWrapMode mode)
    {
        float len = end - start;
        if (len <= 0f) return start;
        switch (mode)
        {
            case CurveWrapMode.Loop:
                return start + Repeat(t - start, len);
            case CurveWrapMode.PingPong:
            {
                float r = Repeat(t - start, len * 2f);
                return start + (r > len ? len * 2f - r : r);
            }
            default:
                return t < start ? start : end;
        }
    }

    static float Repeat(float t, float len) => t - MathF.Floor(t / len) * len;

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return a.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1;
        float h10 = t3 - 2 * t2 + t;
        float h01 = -2 * t3 + 3 * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
