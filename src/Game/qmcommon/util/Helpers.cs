namespace QMCommon;

public static class Interpolation
{
    /// <summary>The smooth-step curve 3p² − 2p³ (p clamped to 0..1) applied depth − 1 times; depth ≤ 1 returns progress.</summary>
    public static float EaseInEaseOut(float progress, int depth)
    {
        for (int i = 1; i < depth; i++)
        {
            float p = MathX.Clamp01(progress);
            progress = p * p * (3f - 2f * p);
        }
        return progress;
    }

    /// <summary>
    /// Advances <paramref name="progress"/> to (scaled time − start) / total, clamped to 0..1, and
    /// answers true; once it has reached 1 the next call answers false. A loop running while this
    /// answers true sees its last pass with progress exactly 1. A total time of zero or less is
    /// over at once (progress 1).
    /// </summary>
    public static bool ProgressOverTime(float startTime, float totalTime, ref float progress)
    {
        if (progress >= 1f)
        {
            progress = 1f;
            return false;
        }
        progress = totalTime > 0f ? MathX.Clamp01((Time.TimeSinceStart - startTime) / totalTime) : 1f;
        return true;
    }
}

public static class BestMatch
{
    /// <summary>Replaces the best when the candidate's value is strictly greater (ties keep the earlier).</summary>
    public static void UpdateIfGreater<T>(ref T currentBest, ref float bestValue, T candidate, float candidateValue)
    {
        if (candidateValue > bestValue)
        {
            currentBest = candidate;
            bestValue = candidateValue;
        }
    }

    /// <summary>Replaces the best when the candidate's value is strictly less (ties keep the earlier).</summary>
    public static void UpdateIfLess<T>(ref T currentBest, ref float bestValue, T candidate, float candidateValue)
    {
        if (candidateValue < bestValue)
        {
            currentBest = candidate;
            bestValue = candidateValue;
        }
    }
}

public static class Collections
{
    /// <summary>Forward Fisher–Yates shuffle with the engine's random source.</summary>
    public static void Shuffle<T>(T[] values)
    {
        for (int i = 0; i < values.Length - 1; i++)
        {
            int j = Rand.Range(i, values.Length);
            (values[i], values[j]) = (values[j], values[i]);
        }
    }

    public static void Shuffle<T>(List<T> values)
    {
        for (int i = 0; i < values.Count - 1; i++)
        {
            int j = Rand.Range(i, values.Count);
            (values[i], values[j]) = (values[j], values[i]);
        }
    }
}
