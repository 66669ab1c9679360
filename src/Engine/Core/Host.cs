namespace Engine;

/// <summary>
/// Owns the frame. One call of <see cref="RunFrame"/> does, in order: input latched; asynchronous
/// scene operations advanced; start hooks of what was made before the frame; fixed steps while the accumulated scaled time allows (each: start
/// hooks, behaviours' fixed update, physics simulate and its callbacks, fixed-step routines);
/// start hooks; update; routines; animators; late update; camera hooks; render (with the GUI pass);
/// end-of-frame routines; delayed and pending destroys freed.
/// Engine systems hook into the phases through the events below.
/// </summary>
public static class Host
{
    static double lastReal;
    static bool paused;

    /// <summary>Latch the input devices once per frame.</summary>
    public static event Action? InputLatch;
    /// <summary>Simulate one physics step of the given length and raise its callbacks.</summary>
    public static event Action<float>? PhysicsStep;
    /// <summary>Advance animators and raise their events.</summary>
    public static event Action? AnimatorPass;
    /// <summary>Camera hooks after late update (content cameras follow tracked ones here).</summary>
    public static event Action? CameraPass;
    /// <summary>Draw the frame: cameras, overlays and the GUI pass.</summary>
    public static event Action? RenderPass;
    /// <summary>Engine systems drop their state (tests start each case clean).</summary>
    public static event Action? Resetting;
    /// <summary>After the frame's fixed steps (also when none ran), before start hooks and update.</summary>
    internal static event Action? FixedStepsDone;
    /// <summary>Before the first fixed step of a frame that runs any.</summary>
    internal static event Action? FixedStepsStarting;

    static bool quitRequested;

    /// <summary>Set by <see cref="RequestQuit"/> (the application's quit handler); the loop ends after this frame.</summary>
    public static bool QuitRequested => quitRequested || Application.IsQuitRequested;

    /// <summary>Whether the application is paused (delivered to behaviours through their pause hook).</summary>
    public static bool ApplicationPaused => paused;

    /// <summary>Drops every object and starts time again on the given clock.</summary>
    public static void Reset(IClock? clock = null)
    {
        Routines.Reset();
        SceneManager.Reset();
        World.FlushDestroyed();
        World.Reset();
        Resetting?.Invoke();
        Application.ResetForTests();
        Application.QuitHandler = RequestQuit;
        Time.Reset(clock ?? new StopwatchClock());
        lastReal = Time.clock.Now;
        paused = false;
        quitRequested = false;
    }

    /// <summary>
    /// A frame went to the screen outside <see cref="RunFrame"/> (the window's first, shown before
    /// the scene existed): the next frame's time counts from now, so that whatever follows on
    /// screen is timed from what the player has already seen, not from when the scene was built.
    /// </summary>
    public static void FrameShown() => lastReal = Time.clock.Now;

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public static void RequestQuit() => quitRequested = true;

    public static void RunFrame()
    {
        Application.IsPlaying = true;
        double now = Time.clock.Now;
        float unscaled = (float)Math.Max(0.0, now - lastReal);
        lastReal = now;

        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        float dt = MathF.Min(unscaled, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.deltaTime = dt;
        Time.time += dt;
        Routines.InFrame = true;

        InputLatch?.Invoke();
        SceneManager.Tick();
        // What was made before this frame starts with the frame's own time, not inside a fixed step
        // (whose time is the step length); what the steps make starts before the next step.
        World.RunPendingStarts();

        float step = Time.FixedDeltaTime;
        int steps = 0;
        if (Time.TimeScale > 0f)
        {
            while (Time.fixedTime + step <= Time.time + 1e-7)
            {
                if (steps >= Time.MaxFixedStepsPerFrame)
                {
                    // A stall is not replayed as a burst of physics.
                    Time.fixedTime = Time.time;
                    break;
                }
                if (steps == 0) FixedStepsStarting?.Invoke();
                steps++;
                Time.fixedTime += step;
                Time.inFixedStep = true;
                try
                {
                    World.RunPendingStarts();
                    World.RunFixedUpdate();
                    PhysicsStep?.Invoke(step);
                    Routines.RunFixedPass();
                }
                finally { Time.inFixedStep = false; }
            }
        }

        FixedStepsDone?.Invoke();
        World.RunPendingStarts();
        World.RunUpdate();
        Routines.RunUpdatePass();
        AnimatorPass?.Invoke();
        World.RunLateUpdate();
        CameraPass?.Invoke();
        RenderPass?.Invoke();
        Routines.RunEndOfFramePass();
        World.RunDelayedDestroys((float)Time.time);
        World.FlushDestroyed();
        Routines.InFrame = false;

        if (QuitRequested) World.DeliverApplicationQuit();
    }

    /// <summary>The immediate-mode GUI pass; the backend calls it after the cameras have drawn.</summary>
    public static void RunGuiPass() => World.RunGui();

    /// <summary>Application pause or resume; reaches every awake behaviour on an active object.</summary>
    public static void SetApplicationPause(bool value)
    {
        if (paused == value) return;
        paused = value;
        World.DeliverApplicationPause(value);
    }

    public static void SetApplicationFocus(bool focused) => World.DeliverApplicationFocus(focused);
}

/// <summary>Runs frames on a manual clock, for tests and headless play.</summary>
public sealed class HeadlessDriver : IDisposable
{
    public ManualClock Clock { get; } = new();
    public float FrameTime { get; set; }

    public HeadlessDriver(float frameTime = 1f / 60f)
    {
        FrameTime = frameTime;
        Host.Reset(Clock);
    }

    /// <summary>Advances the clock (by the frame time unless given) and runs one frame.</summary>
    public void Frame(float? seconds = null)
    {
        Clock.Advance(seconds ?? FrameTime);
        Host.RunFrame();
    }

    public void Frames(int count, float? seconds = null)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose() => Host.Reset();
}
