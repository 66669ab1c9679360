namespace Engine.Tests.Audio;

/// <summary>Reads what the software mixer would send to the device.</summary>
internal static class Heard
{
    /// <summary>The next <paramref name="seconds"/> of interleaved stereo output.</summary>
    public static float[] Mix(double seconds)
    {
        var buffer = new float[(int)(seconds * AudioSystem.SampleRate) * 2];
        AudioSystem.Mix(buffer);
        return buffer;
    }

    /// <summary>Root-mean-square level of one channel (0 left, 1 right) of interleaved stereo.</summary>
    public static float Rms(float[] stereo, int channel)
    {
        double sum = 0;
        int n = stereo.Length / 2;
        for (int i = 0; i < n; i++) sum += stereo[2 * i + channel] * (double)stereo[2 * i + channel];
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public static float Peak(float[] stereo)
    {
        float p = 0f;
        foreach (var s in stereo) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>A mono sine clip at the mixer's rate.</summary>
    public static AudioClip Sine(float seconds, float frequency = 440f, float amplitude = 0.5f)
    {
        var data = new float[(int)(seconds * AudioSystem.SampleRate)];
        for (int i = 0; i < data.Length; i++)
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / AudioSystem.SampleRate);
        return AudioClip.Create("sine", data, 1, AudioSystem.SampleRate);
    }

    /// <summary>A mono clip holding one constant value (easy to measure exactly).</summary>
    public static AudioClip Constant(float seconds, float value) =>
        AudioClip.Create("dc", Enumerable.Repeat(value, (int)(seconds * AudioSystem.SampleRate)).ToArray(), 1, AudioSystem.SampleRate);

    public static AudioSource Source(AudioClip clip, string name = "Speaker")
    {
        var src = new SceneObject(name).AddComponent<AudioSource>();
        src.Clip = clip;
        return src;
    }
}
