/*
 * Pins down which behaviour hooks run, in what order and in which frame, and what destroying an
 * object does at once versus at the end of a frame. Probe writes each hook as text such as
 * "p.Start@1" into one static list, and the tests compare the joined text. Frame 0 means before
 * the first driven frame, so hooks caused directly by a test's own calls carry the number of the
 * last frame that ran. As the list outlives each test, it has to be cleared before its content is
 * compared.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>Records every hook with its frame so orders can be compared as text.</summary>
public class Probe : Behavior
{
    /// <summary>
    /// Shared by all probes, in other test classes too, so entries pile up until somebody clears
    /// them. LifecycleTests does so in its constructor; the destroy test that reads the log clears
    /// it itself.
    /// </summary>
    public static readonly List<string> Events = new();
    public string Tag = "p";
    /// <summary>
    /// Invoked after the hook is recorded, so anything the action triggers shows up later in the
    /// log than the hook itself.
    /// </summary>
    public Action<Probe>? OnAwakeAction;
    public Action<Probe>? OnUpdateAction;

    void Rec(string hook) => Events.Add($"{Tag}.{hook}@{Time.FrameCount}");
    public override void Awake() { Rec("Awake"); OnAwakeAction?.Invoke(this); }
    public override void OnEnable() => Rec("OnEnable");
    public override void Start() => Rec("Start");
    public override void FixedUpdate() => Rec("FixedUpdate");
    public override void Update() { Rec("Update"); OnUpdateAction?.Invoke(this); }
    public override void LateUpdate() => Rec("LateUpdate");
    public override void OnDisable() => Rec("OnDisable");
    public override void OnDestroy() => Rec("OnDestroy");
}

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// Frames of 0.02 s give exactly one fixed step each, which is why the expected logs show one
    /// FixedUpdate per frame.
    /// </summary>
    readonly HeadlessDriver driver = new(frameTime: 0.02f);

    public LifecycleTests() => Probe.Events.Clear();
    public void Dispose() => driver.Dispose();

    static string Log() => string.Join(" ", Probe.Events);

    /// <summary>
    /// The first string selects a case in the switch of the test below and the second is the
    /// complete log expected from it. A row without a matching case would run nothing and be
    /// compared with an empty log.
    /// </summary>
    public static TheoryData<string, string> Situations => new()
    {
        {
            "created active",
            "p.Awake@0 p.OnEnable@0 p.Start@1 p.FixedUpdate@1 p.Update@1 p.LateUpdate@1 p.FixedUpdate@2 p.Update@2 p.LateUpdate@2"
        },
        {
            "created inactive then activated",
            "p.Awake@1 p.OnEnable@1 p.Start@2 p.FixedUpdate@2 p.Update@2 p.LateUpdate@2"
        },
        {
            "instantiated from a template",
            "p.Awake@0 p.OnEnable@0 p.Start@1 p.FixedUpdate@1 p.Update@1 p.LateUpdate@1 p.FixedUpdate@2 p.Update@2 p.LateUpdate@2"
        },
        {
            "destroyed in update",
            "p.Awake@0 p.OnEnable@0 p.Start@1 p.FixedUpdate@1 p.Update@1 p.OnDisable@1 p.OnDestroy@1"
        },
        {
            "destroyed in awake",
            "p.Awake@0 p.OnDestroy@1"
        },
    };

    /// <summary>
    /// Sets up the named situation, drives its frames and compares the whole log, so an extra hook
    /// fails as surely as a missing one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Situations))]
    public void HooksRunInDocumentedOrder(string situation, string expected)
    {
        switch (situation)
        {
            case "created active":
                new SceneObject("a").AddComponent<Probe>();
                driver.Frames(2);
                break;
            case "created inactive then activated":
            {
                var o = new SceneObject("a");
                // Deactivated before the component is added; on an active object AddComponent
                // would run Awake and OnEnable straight away.
                o.SetActive(false);
                o.AddComponent<Probe>();
                driver.Frame();
                Assert.Empty(Probe.Events);
                // Activated during frame 1 (after it ran): hooks at once, start before frame 2's work.
                o.SetActive(true);
                driver.Frame();
                break;
            }
            case "instantiated from a template":
            {
                var t = SceneObject.CreateTemplate("t");
                t.AddComponent<Probe>();
                // Adding a component to a template wakes nothing; only the copy made next does.
                Assert.Empty(Probe.Events);
                EngineObject.Instantiate(t);
                driver.Frames(2);
                break;
            }
            case "destroyed in update":
                // The action can be attached after AddComponent because Update first runs in frame
                // 1. Destruction then gives OnDisable at once and OnDestroy at the end of that
                // frame, with no LateUpdate and nothing in frame 2.
                new SceneObject("a").AddComponent<Probe>().OnUpdateAction = p => EngineObject.Destroy(p.SceneObject);
                driver.Frames(2);
                break;
            case "destroyed in awake":
            {
                var o = new SceneObject("a");
                // Inactive first, so the action is in place before Awake runs. The behaviour is
                // destroyed before it was ever enabled, hence neither OnEnable nor OnDisable in
                // the expected log.
                o.SetActive(false);
                o.AddComponent<Probe>().OnAwakeAction = p => EngineObject.Destroy(p);
                Probe.Events.Clear();
                // Awake runs outside a frame here (frame 0); the destroy hook waits for the frame's end.
                o.SetActive(true);
                driver.Frames(2);
                break;
            }
        }
        Assert.Equal(expected, Log());
    }

    /// <summary>
    /// Copies the clock's values inside Start, as they may differ once the frame is over. The
    /// initial -1 would reveal a Start that never ran.
    /// </summary>
    sealed class StartClock : Behavior
    {
        public float DeltaTime = -1f;
        public bool InFixedStep;
        public override void Start() { DeltaTime = Time.DeltaTime; InFixedStep = Time.InFixedTimeStep; }
    }

    [Fact]
    public void A_frame_shown_before_the_loop_starts_the_first_frames_time_and_a_start_sees_that_time()
    {
        // The window shows a frame, then the scene takes a tenth of a second to build: the first
        // frame's time counts from what was shown, and a behaviour made before that frame starts
        // with the frame's own time, not inside one of the fixed steps that time brings.
        driver.Clock.Advance(1.0);
        Host.FrameShown();
        driver.Clock.Advance(0.1);
        var start = new SceneObject("s").AddComponent<StartClock>();
        var probe = new SceneObject("p").AddComponent<Probe>();
        driver.Frame(0.02f);
        // 0.1 s of building plus the 0.02 s frame.
        Assert.Equal(0.12f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(0.12f, start.DeltaTime, 4);
        Assert.False(start.InFixedStep);
        // The start still comes before the frame's first fixed step, and each step runs.
        Assert.Equal("p.Awake@0 p.OnEnable@0 p.Start@1 " + string.Concat(Enumerable.Repeat("p.FixedUpdate@1 ", 6)) + "p.Update@1 p.LateUpdate@1", Log());
    }

    /// <summary>
    /// Awake depends only on the object being active, while OnEnable and Start also need the
    /// behaviour enabled. Enabling it after frame 1 logs OnEnable@1 at once and leaves Start to
    /// frame 2.
    /// </summary>
    [Fact]
    public void DisabledBehaviourWakesButDoesNotStartUntilEnabled()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Enabled = false;
        o.SetActive(true);
        driver.Frame();
        Assert.Equal("p.Awake@0", Log());
        p.Enabled = true;
        driver.Frame();
        Assert.Equal("p.Awake@0 p.OnEnable@1 p.Start@2 p.FixedUpdate@2 p.Update@2 p.LateUpdate@2", Log());
    }

    [Fact]
    public void DeactivatingParentDisablesSubtreeAndKeepsChildActiveSelf()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        // Lets the probe start first, so the later log can only hold what reactivation causes.
        driver.Frame();
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(p.IsActiveAndEnabled);
        Probe.Events.Clear();
        driver.Frame();
        Assert.Empty(Probe.Events);
        parent.SetActive(true);
        // The frame driven while inactive still counted, hence 2. Awake is not repeated on
        // reactivation.
        Assert.Equal("p.OnEnable@2", Log());
    }

    /// <summary>
    /// Both the pause and the resume must arrive although the behaviour is disabled, unlike the
    /// per-frame hooks.
    /// </summary>
    [Fact]
    public void ApplicationPauseReachesDisabledBehaviours()
    {
        var o = new SceneObject("a");
        var b = o.AddComponent<PauseProbe>();
        b.Enabled = false;
        Host.SetApplicationPause(true);
        Host.SetApplicationPause(false);
        Assert.Equal(new[] { true, false }, b.Seen);
    }

    public class PauseProbe : Behavior
    {
        public readonly List<bool> Seen = new();
        public override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}

public class DestroyTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    /// <summary>
    /// Destroy works in two stages: lookups, parent link, active state and OnDisable change inside
    /// the call, while OnDestroy waits for the end of the next driven frame.
    /// </summary>
    [Fact]
    public void DestroyMarksDetachesAndDeactivatesAtOnceAndFreesAtFrameEnd()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        // Set after AddComponent, so Awake and OnEnable were logged under "p"; the clears remove
        // them and the entries of frame 1.
        probe.Tag = "c";
        Probe.Events.Clear();
        driver.Frame();
        Probe.Events.Clear();

        EngineObject.Destroy(child);
        Assert.False(child.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.False(EngineObject.Alive(child));
        Assert.Null(child.Transform.Parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("c.OnDisable@1", string.Join(" ", Probe.Events));
        Assert.Null(SceneObject.Find("child"));

        driver.Frame();
        Assert.Equal("c.OnDisable@1 c.OnDestroy@2", string.Join(" ", Probe.Events));
        // Having lost its parent, the child could be mistaken for a root object, so the root list
        // is checked too.
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootObjects(), r => r.Name == "child");
    }

    [Fact]
    public void DestroyedComponentIsGoneFromLookupsButObjectLives()
    {
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        EngineObject.Destroy(p);
        Assert.Null(o.GetComponent<Probe>());
        Assert.True(o.IsAlive);
    }

    /// <summary>
    /// At 0.02 s a frame, 20 frames make 0.4 s, short of the 0.5 s delay; 10 more reach 0.6 s and
    /// pass it.
    /// </summary>
    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        driver.Frames(20, 0.02f);
        Assert.True(o.IsAlive);
        driver.Frames(10, 0.02f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void TransformCannotBeDestroyedAlone()
    {
        var o = new SceneObject("o");
        var oldSink = Engine.Log.Sink;
        // Swallows any message the refused call logs. The sink is static, so it is restored in a
        // finally block even if Destroy throws.
        Engine.Log.Sink = (_, _) => { };
        try { EngineObject.Destroy(o.Transform); }
        finally { Engine.Log.Sink = oldSink; }
        Assert.True(o.Transform.IsAlive);
    }
}
