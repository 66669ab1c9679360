using System.Numerics;

namespace Engine;

/// <summary>
/// The software mixer. <see cref="Mix"/> renders the next stretch of the final interleaved stereo
/// stream at <see cref="SampleRate"/>: every active voice, placed against the current listener,
/// through its mixer groups, then the listener volume and a limiter on the master bus so the
/// output never leaves −1..1. The desktop backend feeds the sound device from it; tests read it
/// to hear what would be heard. Without a device <see cref="Advance"/> lets the same time pass
/// without making the samples. Everything runs on the main thread; mixing allocates nothing.
/// </summary>
public static class AudioSystem
{
    public const int SampleRate = 48000;
    public const int OutputChannels = 2;
    /// <summary>Frames per internal block; level changes ramp over one block (about 5 ms).</summary>
    public const int BlockFrames = 256;

    /// <summary>Peak level the limiter holds the output to.</summary>
    public const float LimiterCeiling = 0.95f;

    const float PanSpread = 0.85f;
    const float LimiterReleaseSeconds = 0.15f;

    static readonly List<AudioVoice?> voices = new(128);
    static readonly List<AudioListener> listeners = new();
    static readonly float[] scratch = new float[BlockFrames * 2];
    static readonly float[] bus = new float[BlockFrames * 2];
    static readonly float limiterRelease = MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    static float limiterEnvelope;
    static int holes;
    static bool mixing;
    static bool listenerPause;
    static float listenerVolume = 1f;
    static long framesMixed;

    static AudioSystem()
    {
        Host.Resetting += Reset;
    }

    /// <summary>Makes sure the mixer takes part in engine resets (touching any audio type does this).</summary>
    internal static void EnsureInitialised() { }

    /// <summary>Voices now in the mixer (playing, paused or fading out).</summary>
    public static int VoiceCount => voices.Count - holes;

    /// <summary>Seconds of output mixed since start-up (or the last engine reset).</summary>
    public static double MixedSeconds => framesMixed / (double)SampleRate;

    /// <summary>The gain the limiter applied last (1 when it was not working).</summary>
    public static float LimiterGain => limiterEnvelope > LimiterCeiling ? LimiterCeiling / limiterEnvelope : 1f;

    internal static bool ListenerPause
    {
        get => listenerPause;
        set => listenerPause = value;
    }

    internal static float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The listener that voices are placed against: the last one enabled that is still enabled.</summary>
    public static AudioListener? CurrentListener => listeners.Count > 0 ? listeners[^1] : null;

    internal static void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal static void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal static void AddVoice(AudioVoice v)
    {
        v.registered = true;
        voices.Add(v);
    }

    internal static void RemoveVoice(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i < 0) return;
        voices[i] = null;
        holes++;
        v.registered = false;
        v.stopping = false;
        v.OnRemoved();
        if (!mixing) Compact();
    }

    static void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < voices.Count; r++)
        {
            var v = voices[r];
            if (v != null) voices[w++] = v;
        }
        voices.RemoveRange(w, voices.Count - w);
        holes = 0;
    }

    /// <summary>
    /// Renders the next <c>buffer.Length / 2</c> frames of interleaved stereo into <paramref name="buffer"/>
    /// (overwriting it) and advances every voice by that much.
    /// </summary>
    public static void Mix(Span<float> buffer)
    {
        int frames = buffer.Length / OutputChannels;
        Run(buffer, frames);
        buffer[(frames * OutputChannels)..].Clear();
    }

    /// <summary>
    /// Lets <paramref name="frames"/> frames of sound time pass with nobody to hear them: every voice
    /// advances, fades, finishes and leaves exactly when <see cref="Mix"/> would have it, but the
    /// samples themselves are not made (the limiter holds its state).
    /// </summary>
    public static void Advance(int frames) => Run(Span<float>.Empty, Math.Max(0, frames));

    static void Run(Span<float> output, int frames)
    {
        if (mixing) throw new InvalidOperationException("Mix is not re-entrant");
        bool heard = !output.IsEmpty;
        mixing = true;
        try
        {
            int done = 0;
            while (done < frames)
            {
                int n = Math.Min(BlockFrames, frames - done);
                MixBlock(heard ? output.Slice(done * OutputChannels, n * OutputChannels) : Span<float>.Empty, n);
                done += n;
            }
        }
        finally
        {
            mixing = false;
            Compact();
        }
        framesMixed += frames;
    }

    /// <summary>One block of every voice; with an empty <paramref name="output"/> the voices only advance.</summary>
    static void MixBlock(Span<float> output, int frames)
    {
        bool heard = !output.IsEmpty;
        var outBus = bus.AsSpan(0, frames * 2);
        if (heard) outBus.Clear();

        var listener = CurrentListener;
        Vector3 lp = Vector3.Zero, right = Vector3.UnitX;
        if (listener != null && listener.IsAlive)
        {
            var t = listener.Transform;
            lp = t.Position;
            right = t.Right;
        }

        // Voices added during this block (by a sample callback) wait for the next one.
        int count = voices.Count;
        for (int i = 0; i < count; i++)
        {
            var v = voices[i];
            if (v == null) continue;
            v.BeforeBlock();
            if (!v.registered) continue;

            bool silent = v.stopping || v.Paused || (listenerPause && !v.IgnoreListenerPause);
            float tl = 0f, tr = 0f;
            if (!silent) TargetGains(v, lp, right, out tl, out tr);

            if (silent && v.gainL == 0f && v.gainR == 0f)
            {
                // Faded out: a stopped voice leaves, a paused one holds its place.
                if (v.stopping) RemoveVoice(v);
                continue;
            }

            int channels = v.Channels == 2 ? 2 : 1;
            var span = scratch.AsSpan(0, frames * channels);
            int written;
            if (heard)
            {
                written = Math.Clamp(v.Render(span, frames, SampleRate), 0, frames);
                if (written < frames) span[(written * channels)..].Clear();
                AddToBus(span, outBus, frames, channels, v.gainL, v.gainR, tl, tr);
            }
            else written = Math.Clamp(v.Skip(span, frames, SampleRate), 0, frames);
            v.gainL = tl;
            v.gainR = tr;

            if (!v.registered) continue; // removed from inside its own render
            if (written < frames || (v.stopping && tl == 0f && tr == 0f)) RemoveVoice(v);
        }

        if (heard) MasterBus(outBus, output, frames);
    }

    /// <summary>Adds a voice's block to the bus, ramping its gains from where they were to their targets.</summary>
    static void AddToBus(Span<float> span, Span<float> outBus, int frames, int channels, float gl, float gr, float tl, float tr)
    {
        float dl = (tl - gl) / frames, dr = (tr - gr) / frames;
        if (channels == 1)
        {
            for (int f = 0; f < frames; f++)
            {
                float s = span[f];
                if (!float.IsFinite(s)) s = 0f;
                gl += dl; gr += dr;
                outBus[2 * f] += s * gl;
                outBus[2 * f + 1] += s * gr;
            }
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                float a = span[2 * f], b = span[2 * f + 1];
                if (!float.IsFinite(a)) a = 0f;
                if (!float.IsFinite(b)) b = 0f;
                gl += dl; gr += dr;
                outBus[2 * f] += a * gl;
                outBus[2 * f + 1] += b * gr;
            }
        }
    }

    static void TargetGains(AudioVoice v, Vector3 listenerPos, Vector3 listenerRight, out float l, out float r)
    {
        var group = v.OutputGroup ?? AudioMixer.Main.Master;
        float g = v.Volume * group.ChainGain;
        if (g <= 0f) { l = r = 0f; return; }

        PanGains(v.StereoPan, out float l2, out float r2);
        float b = v.SpatialBlend;
        if (b <= 0f) { l = g * l2; r = g * r2; return; }

        var d = v.Position - listenerPos;
        float dist = d.Length();
        float att = Attenuation(v, dist);
        float pan = dist > 1e-4f ? Vector3.Dot(d / dist, listenerRight) * PanSpread : 0f;
        PanGains(pan, out float l3, out float r3);
        l = g * (l2 + (l3 * att - l2) * b);
        r = g * (r2 + (r3 * att - r2) * b);
    }

    /// <summary>Distance attenuation of a positional voice (0..1).</summary>
    public static float Attenuation(AudioVoice v, float distance)
    {
        float min = v.MinDistance, max = Math.Max(v.MaxDistance, v.MinDistance);
        if (distance <= min) return 1f;
        if (v.RolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / Math.Min(distance, max);
    }

    /// <summary>Centre is full level on both sides; a side falls to silence at the far end.</summary>
    static void PanGains(float pan, out float l, out float r)
    {
        l = MathF.Min(1f, MathF.Sqrt(MathF.Max(0f, 1f - pan)));
        r = MathF.Min(1f, MathF.Sqrt(MathF.Max(0f, 1f + pan)));
    }

    static void MasterBus(Span<float> src, Span<float> dst, int frames)
    {
        float vol = listenerVolume;
        float env = limiterEnvelope;
        for (int f = 0; f < frames; f++)
        {
            float a = src[2 * f] * vol, b = src[2 * f + 1] * vol;
            float peak = MathF.Max(MathF.Abs(a), MathF.Abs(b));
            env = peak > env ? peak : peak + (env - peak) * limiterRelease;
            if (env > LimiterCeiling)
            {
                float k = LimiterCeiling / env;
                a *= k; b *= k;
            }
            dst[2 * f] = Math.Clamp(a, -1f, 1f);
            dst[2 * f + 1] = Math.Clamp(b, -1f, 1f);
        }
        limiterEnvelope = env;
    }

    /// <summary>Removes every voice at once and returns the mixer to its start state.</summary>
    internal static void Reset()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v == null) continue;
            voices[i] = null;
            v.registered = false;
            v.stopping = false;
            v.OnRemoved();
        }
        voices.Clear();
        holes = 0;
        listeners.Clear();
        listenerPause = false;
        listenerVolume = 1f;
        limiterEnvelope = 0f;
        framesMixed = 0;
        AudioMixer.ResetMain();
    }
}
