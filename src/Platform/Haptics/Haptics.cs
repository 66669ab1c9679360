using Engine;

namespace Platform;

/// <summary>The touch feedback patterns of the haptics package, and the device's plain vibration.</summary>
public enum HapticPattern
{
    Selection = 0,
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
    Success = 4,
    Warning = 5,
    Failure = 6,
    /// <summary>The device's plain vibration (not one of the package's patterns).</summary>
    Vibration = 7,
}

/// <summary>One played pattern and when (real seconds since start-up).</summary>
public readonly record struct HapticPulse(HapticPattern Pattern, float Time);

/// <summary>Hears every pattern the haptics package plays.</summary>
public interface IHapticsSink
{
    void OnHaptic(HapticPattern pattern);
}

/// <summary>
/// The haptics package. A desktop has no vibration motor: each pattern is recorded (for tests), kept
/// as <see cref="LastPulse"/> and raised through <see cref="Played"/>, so that a developer overlay can
/// show a brief pulse for it.
/// </summary>
public static class Haptics
{
    static readonly List<IHapticsSink> sinks = new();

    static Haptics()
    {
        Host.Resetting += Reset;
    }

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool IsInitialised { get; private set; }

    /// <summary>Whether the device plays the package's patterns (the desktop stand-in always does).</summary>
    public static bool IsSupported => true;

    /// <summary>The last pattern played, if any.</summary>
    public static HapticPulse? LastPulse { get; private set; }

    /// <summary>Raised for every pattern played (main thread).</summary>
    public static event Action<HapticPulse>? Played;

    public static void Init() => IsInitialised = true;

    public static void Selection() => Play(HapticPattern.Selection);
    public static void LightImpact() => Play(HapticPattern.LightImpact);
    public static void MediumImpact() => Play(HapticPattern.MediumImpact);
    public static void HeavyImpact() => Play(HapticPattern.HeavyImpact);
    public static void Success() => Play(HapticPattern.Success);
    public static void Warning() => Play(HapticPattern.Warning);
    public static void Failure() => Play(HapticPattern.Failure);

    /// <summary>The device's plain vibration.</summary>
    public static void Vibrate() => Deliver(HapticPattern.Vibration);

    /// <summary>
    /// Plays a pattern. Where a device cannot play patterns it plays nothing, or the plain vibration
    /// when <paramref name="vibrateWhenUnsupported"/> is set.
    /// </summary>
    public static void Play(HapticPattern pattern, bool vibrateWhenUnsupported = false)
    {
        if (pattern == HapticPattern.Vibration || IsSupported) Deliver(pattern);
        else if (vibrateWhenUnsupported) Deliver(HapticPattern.Vibration);
    }

    static void Deliver(HapticPattern pattern)
    {
        var pulse = new HapticPulse(pattern, Time.RealtimeSinceStartup);
        LastPulse = pulse;
        for (int i = 0; i < sinks.Count; i++) sinks[i].OnHaptic(pattern);
        Played?.Invoke(pulse);
    }

    /// <summary>Starts recording every pattern played (for tests); dispose the recorder to stop.</summary>
    public static HapticsRecorder Record()
    {
        var r = new HapticsRecorder();
        AddSink(r);
        return r;
    }

    public static void AddSink(IHapticsSink sink)
    {
        if (!sinks.Contains(sink)) sinks.Add(sink);
    }

    public static void RemoveSink(IHapticsSink sink) => sinks.Remove(sink);

    static void Reset()
    {
        sinks.Clear();
        LastPulse = null;
    }
}

/// <summary>Keeps every haptic pattern played, in order; dispose to stop recording.</summary>
public sealed class HapticsRecorder : IHapticsSink, IDisposable
{
    public List<HapticPattern> Played { get; } = new();
    public void OnHaptic(HapticPattern pattern) => Played.Add(pattern);
    public void Dispose() => Haptics.RemoveSink(this);
}
