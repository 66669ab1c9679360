using System.Diagnostics;

namespace Engine;

/// <summary>A source of real time in seconds; a stopwatch in the game, a manual clock in tests.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    readonly Stopwatch sw = Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// Frame timing. Scaled time stops at time scale 0 (and with it the fixed steps); unscaled and real
/// time go on. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step length.
/// </summary>
public static class Time
{
    static float timeScale = 1f;
    static float fixedDeltaTime = 0.02f;

    internal static IClock clock = new StopwatchClock();
    internal static double startupReal;
    internal static float deltaTime, unscaledDeltaTime;
    internal static double time, unscaledTime, fixedTime, fixedUnscaledTime;
    internal static int frameCount;
    internal static bool inFixedStep;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => inFixedStep ? fixedDeltaTime * (timeScale > 0f ? 1f : 0f) : deltaTime;

    public static float UnscaledDeltaTime => inFixedStep ? fixedDeltaTime : unscaledDeltaTime;

    /// <summary>Length of a physics step in scaled seconds.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = MathF.Max(0.0001f, value);
    }

    /// <summary>Scaled seconds since start (at the start of this frame; the step's time inside a fixed step).</summary>
    public static float TimeSinceStart => (float)(inFixedStep ? fixedTime : time);

    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Time of the current or last physics step.</summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>Real seconds since start-up, read now (not frame-latched).</summary>
    public static float RealtimeSinceStartup => (float)(clock.Now - startupReal);

    /// <summary>Frames begun since start-up.</summary>
    public static int FrameCount => frameCount;

    /// <summary>Multiplier of scaled time; 0 stops scaled time and physics steps.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : MathF.Min(value, 100f);
    }

    /// <summary>The longest frame that scaled time will count (a stall is not replayed as physics).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps run in one frame.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 16;

    public static bool InFixedTimeStep => inFixedStep;

    internal static void Reset(IClock c)
    {
        clock = c;
        startupReal = c.Now;
        deltaTime = unscaledDeltaTime = 0f;
        time = unscaledTime = fixedTime = fixedUnscaledTime = 0;
        frameCount = 0;
        inFixedStep = false;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        MaxFixedStepsPerFrame = 16;
    }
}
