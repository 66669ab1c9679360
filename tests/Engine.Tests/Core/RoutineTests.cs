/*
 * Checks when routines resume, how they nest, stop and get cleaned up, and how many fixed steps a
 * frame brings. A routine runs its first part inside StartRoutine and continues as the driver runs
 * frames; Mark notes each point with the frame number, so a test compares one list with the
 * expected sequence. The second class counts FixedUpdate calls for different frame times and for a
 * stopped time scale.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessDriver driver = new(frameTime: 0.1f);
    readonly List<string> log = new();
    readonly Host_ host;

    /// <summary>
    /// An empty behaviour, needed only because routines are started on one and end with its object.
    /// </summary>
    public class Host_ : Behavior
    {
    }

    public RoutineTests()
    {
        host = new SceneObject("host").AddComponent<Host_>();
    }

    public void Dispose() => driver.Dispose();

    void Mark(string what) => log.Add($"{what}@{Time.FrameCount}");

    /// <summary>
    /// Brackets a single wait of any kind with two marks, so the frame number on "end" is the frame
    /// in which that wait finished.
    /// </summary>
    IEnumerator Body(object? wait)
    {
        Mark("begin");
        yield return wait;
        Mark("end");
    }

    /// <summary>Frame in which the routine resumes after its wait, with 0.1 s frames.</summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "null", 1 },
        { "0.25 scaled seconds", 3 },
        { "0.3 scaled seconds (deadline exactly on a frame)", 3 },
        { "0 scaled seconds", 1 },
        { "0.25 real seconds", 3 },
        { "end of frame", 1 },
        { "until frame 4", 4 },
    };

    /// <summary>
    /// With 0.1 s frames the elapsed time is 0.1, 0.2, 0.3, so 0.25 s ends in frame 3, the first to
    /// reach it. The 0.3 s row must not slip to frame 4 through rounding, and a wait of zero still
    /// resumes in frame 1, not at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesOnTheRightFrame(string wait, int frame)
    {
        object? w = wait switch
        {
            "null" => null,
            "0.25 scaled seconds" => new WaitForSeconds(0.25f),
            "0.3 scaled seconds (deadline exactly on a frame)" => new WaitForSeconds(0.3f),
            "0 scaled seconds" => new WaitForSeconds(0f),
            "0.25 real seconds" => new WaitForSecondsRealtime(0.25f),
            "end of frame" => WaitForEndOfFrame.Instance,
            "until frame 4" => new WaitUntil(() => Time.FrameCount >= 4),
            _ => throw new ArgumentException(wait),
        };
        host.StartRoutine(Body(w));
        Assert.Equal(new[] { "begin@0" }, log);
        driver.Frames(6);
        Assert.Equal(new[] { "begin@0", $"end@{frame}" }, log);
    }

    /// <summary>
    /// Real time reaches 0.2 s in frame 2 and passes 0.15 s. Scaled time stands still for five
    /// frames, then gains 0.1 s in each of frames 6 and 7, so that wait ends in frame 7.
    /// </summary>
    [Fact]
    public void ScaledWaitsStopAtTimeScaleZeroRealWaitsDoNot()
    {
        host.StartRoutine(Body(new WaitForSeconds(0.15f)));
        host.StartRoutine(Body(new WaitForSecondsRealtime(0.15f)));
        Time.TimeScale = 0f;
        driver.Frames(5);
        Assert.Equal(new[] { "begin@0", "begin@0", "end@2" }, log);
        Time.TimeScale = 1f;
        driver.Frames(2);
        Assert.Equal("end@7", log[^1]);
    }

    /// <summary>
    /// Covers both ways to wait for another routine: yielding the enumerator itself and yielding
    /// the handle from StartRoutine. Inner has two empty yields, so it takes two frames, and Outer
    /// goes on in the same frame in which Inner finishes: 0 to 2, then 2 to 4.
    /// </summary>
    [Fact]
    public void FirstStepRunsBeforeStartReturnsAndNestedRoutinesAreAwaited()
    {
        IEnumerator Inner()
        {
            Mark("inner");
            yield return null;
            yield return null;
            Mark("inner done");
        }
        IEnumerator Outer()
        {
            Mark("outer");
            yield return Inner();
            Mark("outer after nested");
            yield return host.StartRoutine(Inner());
            Mark("outer after handle");
        }
        host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer@0", "inner@0" }, log);
        driver.Frames(6);
        Assert.Equal(new[] { "outer@0", "inner@0", "inner done@2", "outer after nested@2", "inner@2", "inner done@4", "outer after handle@4" }, log);
    }

    [Fact]
    public void StoppedAndAbandonedRoutinesRunTheirCleanup()
    {
        IEnumerator Forever(string name)
        {
            // The loop never ends by itself, so the finally block runs only when the enumerator is
            // disposed. The marks therefore prove that stopping and deactivating both dispose it.
            try
            {
                while (true) yield return null;
            }
            finally { Mark($"cleanup {name}"); }
        }
        var r = host.StartRoutine(Forever("stopped"));
        host.StartRoutine(Forever("deactivated"));
        driver.Frame();
        r.Stop();
        Assert.True(r.IsDone);
        host.SceneObject.SetActive(false);
        Assert.Equal(new[] { "cleanup stopped@1", "cleanup deactivated@1" }, log);
    }

    /// <summary>
    /// Unlike deactivating the object, which ends its routines, disabling only the behaviour leaves
    /// them running for all three ticks.
    /// </summary>
    [Fact]
    public void DisablingTheBehaviourKeepsItsRoutinesRunning()
    {
        IEnumerator Count()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                Mark("tick");
            }
        }
        host.StartRoutine(Count());
        host.Enabled = false;
        driver.Frames(3);
        Assert.Equal(3, log.Count);
    }

    /// <summary>
    /// No frame is driven, so all marks carry frame 0 despite the 100 s wait. The nested enumerator
    /// is still run in full before "b".
    /// </summary>
    [Fact]
    public void RunToCompletionSkipsEveryWait()
    {
        IEnumerator Build()
        {
            Mark("a");
            yield return new WaitForSeconds(100f);
            yield return WaitForEndOfFrame.Instance;
            yield return Nested();
            Mark("b");
        }
        IEnumerator Nested()
        {
            yield return null;
            Mark("nested");
        }
        Routine.RunToCompletion(Build());
        Assert.Equal(new[] { "a@0", "nested@0", "b@0" }, log);
    }

    /// <summary>
    /// The flag is set between frames 2 and 3, so the wait is found complete in frame 3.
    /// </summary>
    [Fact]
    public void WaitsOnAWaitable()
    {
        var op = new Flag();
        host.StartRoutine(Body(op));
        driver.Frames(2);
        op.IsDone = true;
        driver.Frame();
        Assert.Equal(new[] { "begin@0", "end@3" }, log);
    }

    sealed class Flag : IWaitable
    {
        public bool IsDone { get; set; }
    }
}

public class FixedStepTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    sealed class Counter : Behavior
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Time left over from one frame carries into the next: 60 frames of 1/60 s make 1 s, or 50
    /// steps, and 10 frames of 0.01 s give 5. In the last row 1/3 s holds 16 whole steps of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.02f, 10, 10)]
    [InlineData(0.02f, 1f / 60f, 60, 50)]
    [InlineData(0.02f, 0.05f, 10, 25)]
    [InlineData(0.02f, 0.01f, 10, 5)]
    // A 2 s stall counts as the maximum frame time only (1/3 s), and at most 16 steps run.
    [InlineData(0.02f, 2f, 1, 16)]
    public void FixedStepsPerFrame(float fixedStep, float frameTime, int frames, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        Time.FixedDeltaTime = fixedStep;
        driver.Frames(frames, frameTime);
        Assert.Equal(expectedSteps, c.Steps);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndFixedSteps()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        driver.Frames(5, 0.02f);
        Time.TimeScale = 0f;
        float t = Time.TimeSinceStart;
        driver.Frames(5, 0.02f);
        // Still the 5 steps from before the stop. Unscaled time and the frame count go on
        // regardless.
        Assert.Equal(5, c.Steps);
        Assert.Equal(t, Time.TimeSinceStart);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(10, Time.FrameCount);
    }
}
