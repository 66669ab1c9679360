using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>The stages of a frame that <see cref="RenderProfile"/> times apart.</summary>
public enum RenderStage
{
    Shadows,
    Opaque,
    Transparent,
    Particles,
    Overlays,
    Present,
}

/// <summary>
/// What a frame of the desktop renderer costs, by stage, and how much it asks of the GPU: draw
/// calls and state changes are always counted; with <see cref="Timing"/> on, the renderer also
/// waits for the GPU at every change of stage so that each stage's time is its own (which makes
/// the frame itself slower: time stages in frames of their own).
/// </summary>
public static class RenderProfile
{
    static readonly double[] milliseconds = new double[6];
    static readonly long[] fragments = new long[6];
    static uint query;
    static readonly Stopwatch clock = new();
    static RenderStage current;
    static bool running;

    /// <summary>Wait for the GPU at each stage change and time the stages.</summary>
    public static bool Timing { get; set; }

    /// <summary>
    /// Time each stage by the clock alone, without waiting for the GPU: what the main thread spends
    /// in a stage, its waits for the rasteriser inside GL calls included (the frame is not slowed).
    /// </summary>
    public static bool WallTiming { get; set; }

    static readonly double[] wallMs = new double[6];
    static readonly Stopwatch wallClock = Stopwatch.StartNew();
    static int wallStage = -1;
    static double wallMark;

    /// <summary>Milliseconds spent in a stage by the clock with <see cref="WallTiming"/> on, since <see cref="ResetWall"/>.</summary>
    public static double WallMilliseconds(RenderStage stage) => wallMs[(int)stage];

    public static void ResetWall()
    {
        Array.Clear(wallMs);
        wallStage = -1;
    }

    static void WallEnter(int stage)
    {
        double now = wallClock.Elapsed.TotalMilliseconds;
        if (wallStage >= 0) wallMs[wallStage] += now - wallMark;
        wallMark = now;
        wallStage = stage;
    }

    public static int DrawCalls { get; internal set; }
    /// <summary>Triangles sent with the draw calls.</summary>
    public static long Triangles { get; internal set; }
    /// <summary>Shader program switches.</summary>
    public static int ProgramChanges { get; internal set; }
    /// <summary>Blend, depth and cull switches, and material uniform uploads.</summary>
    public static int StateChanges { get; internal set; }
    /// <summary>Objects drawn in one instanced call together (counted once per extra object).</summary>
    public static int Batched { get; internal set; }

    /// <summary>Milliseconds spent in a stage since the last <see cref="Reset"/>.</summary>
    public static double Milliseconds(RenderStage stage) => milliseconds[(int)stage];

    /// <summary>Fragments that passed the depth test in a stage since the last <see cref="Reset"/> (counted while timing).</summary>
    public static long Fragments(RenderStage stage) => fragments[(int)stage];

    public static void Reset()
    {
        Array.Clear(milliseconds);
        Array.Clear(fragments);
        DrawCalls = ProgramChanges = StateChanges = Batched = 0;
        Triangles = 0;
        running = false;
    }

    /// <summary>From here on the time goes to <paramref name="stage"/>.</summary>
    internal static void Enter(RenderStage stage)
    {
        if (WallTiming && wallStage != (int)stage) WallEnter((int)stage);
        if (!Timing || (running && current == stage)) return;
        Gl.Finish();
        if (running)
        {
            milliseconds[(int)current] += clock.Elapsed.TotalMilliseconds;
            EndCount();
        }
        current = stage;
        running = true;
        unsafe
        {
            if (query == 0) { uint q; Gl.GenQueries(1, &q); query = q; }
        }
        Gl.BeginQuery(Gl.SAMPLES_PASSED, query);
        clock.Restart();
    }

    static unsafe void EndCount()
    {
        Gl.EndQuery(Gl.SAMPLES_PASSED);
        uint n;
        Gl.GetQueryObjectuiv(query, Gl.QUERY_RESULT, &n);
        fragments[(int)current] += n;
    }

    /// <summary>The frame is shown: what is running now ends.</summary>
    internal static void Stop()
    {
        if (WallTiming) WallEnter(-1);
        if (!Timing || !running) return;
        Gl.Finish();
        milliseconds[(int)current] += clock.Elapsed.TotalMilliseconds;
        EndCount();
        running = false;
    }
}
