using System.Numerics;
using Engine;
using Platform;

namespace Game.Tests.Platform;

/// <summary>A clean engine with a chosen sound bank, and ears to hear the mix.</summary>
public sealed class SoundScene : IDisposable
{
    readonly SoundBank previous;
    public readonly HeadlessDriver Driver = new();
    public readonly AudioListener Ears;

    public SoundScene(SoundBank? bank = null)
    {
        previous = SoundEngine.Bank;
        SoundEngine.Bank = bank ?? GameBank;
        Ears = new SceneObject("Ears").AddComponent<AudioListener>();
    }

    /// <summary>The game's bank as shipped beside the program.</summary>
    public static SoundBank GameBank { get; } = SoundBank.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "data", "audio"));

    /// <summary>An object to post sounds on, in front of the listener at <paramref name="x"/>, 0, 20.</summary>
    public SceneObject Emitter(string name, float x = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0f, 20f);
        return o;
    }

    public void Dispose()
    {
        SoundEngine.Bank = previous;
        Driver.Dispose();
    }

    /// <summary>The next <paramref name="seconds"/> of the final stereo mix.</summary>
    public static float[] Mix(double seconds)
    {
        var buffer = new float[(int)(seconds * AudioSystem.SampleRate) * 2];
        AudioSystem.Mix(buffer);
        return buffer;
    }

    public static float Rms(float[] stereo, int channel = -1)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < stereo.Length; i++)
        {
            if (channel >= 0 && i % 2 != channel) continue;
            sum += stereo[i] * (double)stereo[i];
            n++;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public static float Peak(float[] stereo)
    {
        float p = 0f;
        foreach (var s in stereo) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>Upward zero crossings of the left channel per second: the frequency of a plain tone.</summary>
    public static float Frequency(float[] stereo)
    {
        int crossings = 0;
        for (int i = 2; i < stereo.Length; i += 2)
            if (stereo[i - 2] < 0f && stereo[i] >= 0f) crossings++;
        return crossings / (stereo.Length / 2f / AudioSystem.SampleRate);
    }
}
