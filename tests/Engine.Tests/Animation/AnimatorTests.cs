/*
 * Runs the animator in a headless engine loop and checks states, transitions, parameters, clip
 * events, animated output, state behaviours and JSON loading. A test builds a controller, gives it
 * to an Animator through Make, sets parameters or calls Play between frames, then steps driver and
 * reads back the state, its time or the animated objects. A frame is 0.125 s unless a test passes
 * its own step. The starting state has already advanced one step after the first frame, while a
 * state entered by a transition shows time 0 on the frame of entry.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    // 1/8 s frames keep normalised times exact.
    readonly HeadlessDriver driver = new(0.125f);
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own driver, released even
    /// when an assertion fails.
    /// </summary>
    public void Dispose() => driver.Dispose();

    static AnimationClip Clip(string name, float length, bool loop = false) =>
        new AnimationClip(name) { Length = length, Loop = loop };

    /// <summary>Idle (looping) → "Jump" trigger → Jump (1 s) → exit time → Idle; "Dead" bool → Dead from anywhere.</summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Bird");
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Dead", AnimatorControllerParameterType.Bool);
        var m = c.BaseMachine;
        var idle = m.AddState("Idle", Clip("idle", 0.5f, loop: true));
        var jump = m.AddState("Jump", Clip("jump", 1f));
        var dead = m.AddState("Dead", Clip("dead", 1f));
        idle.AddTransition(jump).When("Jump");
        // Exit time is normalised: 1 means one full pass of the clip, whatever its length in
        // seconds.
        jump.AddTransition(idle).AtExitTime(1f);
        // The any-state transition also applies while Dead is playing. The bool stays true, so
        // without this setting Dead could restart itself again and again.
        m.AddAnyStateTransition(dead).When("Dead").CanTransitionToSelf = false;
        return c;
    }

    static Animator Make(AnimatorController c, string name = "Bird")
    {
        // No frame has run when this returns, so callers can still add children and listeners
        // before the first evaluation.
        var a = new SceneObject(name).AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>
    /// Finds the state of layer 0 by trying a fixed list of names. A state outside the list, such
    /// as Talk or Spin, gives "?", so a test that checks a new state name must add it here.
    /// </summary>
    static string StateOf(Animator a)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        foreach (var n in new[] { "Idle", "Jump", "Dead", "Move", "Other", "A", "B", "C" })
            if (info.IsName(n)) return n;
        return "?";
    }

    /// <summary>
    /// Runs a callback from inside the frame's Update step, so a test can change parameters where
    /// game code would, instead of between frames.
    /// </summary>
    sealed class Setter : Behavior
    {
        public Action? onUpdate;
        public override void Update() => onUpdate?.Invoke();
    }

    [Fact]
    public void TriggerMovesOnTheFrameItIsSetAndExitTimeReturnsAfterTheClip()
    {
        var a = Make(Controller());
        driver.Frame();
        Assert.Equal("Idle", StateOf(a));

        var setter = a.SceneObject.AddComponent<Setter>();
        // Set during Update, the trigger must be seen by the animator later in the same frame; the
        // check for Jump after one frame relies on that order.
        setter.onUpdate = () => a.SetTrigger("Jump");
        driver.Frame();
        // Left in place, the callback would set the trigger again on each later frame and leave
        // one waiting for Idle.
        setter.onUpdate = null;
        Assert.Equal("Jump", StateOf(a));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.False(a.GetBool("Jump")); // the transition used the trigger up

        // Jump lasts 1 s = 8 frames: still in Jump after 7, back in Idle on the 8th.
        driver.Frames(7);
        Assert.Equal("Jump", StateOf(a));
        Assert.Equal(0.875f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        driver.Frame();
        Assert.Equal("Idle", StateOf(a));
    }

    [Fact]
    public void AnUnusedTriggerWaitsAndBoolsHoldWithoutBeingConsumed()
    {
        var a = Make(Controller());
        driver.Frame();
        a.SetTrigger("Jump");
        driver.Frame();
        Assert.Equal("Jump", StateOf(a));
        a.SetTrigger("Jump"); // no transition from Jump takes it: it stays set
        // Jump was entered at 0, so 8 frames bring it to exactly 1 s and the exit is taken. The
        // waiting trigger is not used in that same frame; it takes one more.
        driver.Frames(8);
        Assert.Equal("Idle", StateOf(a));
        driver.Frame();
        Assert.Equal("Jump", StateOf(a)); // taken as soon as Idle offers it
        a.ResetTrigger("Jump");

        a.SetBool("Dead", true);
        driver.Frame();
        Assert.Equal("Dead", StateOf(a));
        driver.Frames(20);
        Assert.Equal("Dead", StateOf(a)); // no restart of itself, the bool is still set
        Assert.True(a.GetBool("Dead"));
        // Time keeps counting past the end of a non-looping clip: 20 frames are 2.5 s on a 1 s
        // clip, so about 2.5 and not a value held at 1.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
    }

    [Fact]
    public void ParametersByHashAndUnknownNamesAreReportedOnce()
    {
        var a = Make(Controller());
        int id = Animator.StringToHash("Dead");
        Assert.Equal(id, Animator.StringToHash("Dead"));
        Assert.NotEqual(id, Animator.StringToHash("dead"));
        a.SetBool(id, true);
        Assert.True(a.GetBool("Dead"));

        var warnings = new List<string>();
        void Sink(string m, string s, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Log.MessageReceived += Sink;
        try
        {
            a.SetTrigger("Nope");
            a.SetTrigger("Nope");
            a.SetInteger("Dead", 3); // wrong type
        }
        finally { Log.MessageReceived -= Sink; }
        // Two, not three: the repeated unknown name counts once, and the integer written to a bool
        // gives the other.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Nope", warnings[0]);
    }

    public sealed class Listener : Behavior
    {
        /// <summary>
        /// Entries start with the frame number, so one list comparison checks order, frame and
        /// argument together.
        /// </summary>
        public readonly List<string> calls = new();
        public void OnVoid() => calls.Add($"{Time.FrameCount}:void");
        public void OnInt(int v) => calls.Add($"{Time.FrameCount}:int {v}");
        /// <summary>
        /// Not public, so the test also shows that events reach private methods. The invariant
        /// culture keeps the text "2.5" on machines whose locale writes a comma.
        /// </summary>
        void OnFloat(float v) => calls.Add($"{Time.FrameCount}:float {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        public void OnString(string v) => calls.Add($"{Time.FrameCount}:string {v}");
    }

    [Fact]
    public void EventsCallMethodsByNameOncePerPassWithTheirArgument()
    {
        var c = new AnimatorController();
        // An event fires on the frame whose step reaches its time. Frame n ends at n × 0.125 s, so
        // 0.25 s falls on frame 2 and 0.75 s on frame 6. Frame 8 ends at 1 s, which wraps to 0 and
        // fires OnVoid again. The start of the clip counts as reached on frame 1.
        var clip = Clip("talk", 1f, loop: true)
            .AddEvent(0f, "OnVoid")
            .AddEvent(0.25f, "OnInt", 7)
            .AddEvent(0.5f, "OnFloat", 2.5f)
            .AddEvent(0.75f, "OnString", "hi");
        c.BaseMachine.AddState("Talk", clip);
        var a = Make(c);
        var l = a.SceneObject.AddComponent<Listener>();
        driver.Frames(10); // frames 1..10: a loop and a quarter
        Assert.Equal(new[] { "1:void", "2:int 7", "4:float 2.5", "6:string hi", "8:void", "10:int 7" }, l.calls);
    }

    [Fact]
    public void AnEventCrossedSeveralTimesInOneLongFrameFiresOnce()
    {
        var c = new AnimatorController();
        c.BaseMachine.AddState("Spin", Clip("spin", 0.1f, loop: true).AddEvent(0.05f, "OnVoid"));
        var a = Make(c);
        var l = a.SceneObject.AddComponent<Listener>();
        // This frame runs from 0 to 0.125 s and passes the event once. The long one ends at 0.425
        // s and passes it at 0.15, 0.25 and 0.35 s, yet makes a single call.
        driver.Frame();
        driver.Frame(0.3f); // three loops in one pass
        Assert.Equal(new[] { "1:void", "2:void" }, l.calls);
    }

    [Fact]
    public void AnEventWithoutReceiverIsReportedOnce()
    {
        var c = new AnimatorController();
        c.BaseMachine.AddState("Spin", Clip("spin", 0.25f, loop: true).AddEvent(0.1f, "Missing"));
        Make(c);
        int errors = 0;
        void Sink(string m, string s, LogType t) { if (t == LogType.Error && m.Contains("Missing")) errors++; }
        Log.MessageReceived += Sink;
        // Eight frames are 1 s, or four passes of the clip, so the event comes up four times for
        // one error.
        try { driver.Frames(8); }
        finally { Log.MessageReceived -= Sink; }
        Assert.Equal(1, errors);
    }

    [Fact]
    public void ClipsBoundBeforeTheirFirstPlayKeepTheirWarningsTargetsAndReceivers()
    {
        // Every clip is bound when the controller starts; what cannot bind yet waits for its play.
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Break", AnimatorControllerParameterType.Trigger);
        var m = c.BaseMachine;
        // The event at 0 comes up on frame 1, before a Listener exists. One added later must still
        // be found when the loop wraps at 0.5 s, on frame 4.
        var idle = m.AddState("Idle", Clip("idle", 0.5f, loop: true).AddEvent(0f, "OnVoid"));
        var move = m.AddState("Move", Clip("move", 1f).SetLocalPosition("Arm", AnimationCurve.Linear(0, 0, 1, 10), null, null));
        var broken = m.AddState("Other", Clip("broken", 1f).SetLocalPosition("Nope", AnimationCurve.Constant(0, 1, 1), null, null));
        idle.AddTransition(move).When("Go");
        move.AddTransition(broken).When("Break");
        var a = Make(c);
        var warnings = new List<string>();
        void Sink(string msg, string s, LogType t) { if (t == LogType.Warning) warnings.Add(msg); }
        Log.MessageReceived += Sink;
        try
        {
            driver.Frame();
            Assert.Empty(warnings); // the broken clip has not played

            // The arm and the listener come after the start.
            var arm = new SceneObject("Arm", a.Transform);
            var l = a.SceneObject.AddComponent<Listener>();
            driver.Frames(4);
            Assert.Equal(new[] { "4:void" }, l.calls);
            a.SetTrigger("Go");
            // The first of these frames enters Move at 0 and the other three take it to 0.375 s.
            // The curve gives ten times the time, so x is 3.75.
            driver.Frames(4);
            Assert.Equal(3.75f, arm.Transform.LocalPosition.X, 3);

            a.SetTrigger("Break");
            // One frame enters Other and one more plays it, so a warning repeated on each write
            // would show up as a second entry.
            driver.Frames(2);
            Assert.Single(warnings);
            Assert.Contains("Nope", warnings[0]);
        }
        finally { Log.MessageReceived -= Sink; }
    }

    /// <summary>
    /// Has no transitions, so only Play or CrossFade changes the state. Move takes Arm's x from 0
    /// to 10 over 1 s and Other holds it at −4, so x alone shows state, time and blend weight. The
    /// null curves leave y and z undriven.
    /// </summary>
    static AnimatorController Mover()
    {
        var c = new AnimatorController();
        var move = Clip("move", 1f).SetLocalPosition("Arm", AnimationCurve.Linear(0, 0, 1, 10), null, null);
        c.BaseMachine.AddState("Move", move);
        c.BaseMachine.AddState("Other", Clip("other", 1f).SetLocalPosition("Arm", AnimationCurve.Constant(0, 1, -4), null, null));
        return c;
    }

    [Fact]
    public void ScrubbingAtSpeedZeroHoldsThePose()
    {
        var a = Make(Mover());
        var arm = new SceneObject("Arm", a.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 2, 3);
        // At speed 0 frames do not advance the time, so the pose depends only on the time given to
        // Play.
        a.Speed = 0f;
        a.Play("Move", 0, 0.5f);
        Assert.Equal(new Vector3(5, 2, 3), arm.Transform.LocalPosition); // written at once; y and z left alone
        driver.Frames(5);
        Assert.Equal(5f, arm.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        a.Play(Animator.StringToHash("Move"), 0, 0.25f);
        driver.Frame();
        Assert.Equal(2.5f, arm.Transform.LocalPosition.X, 4);

        a.Speed = 1f;
        // Two frames add 0.25 to the 0.25 set by Play, so x is 5. The ten after them run to 1.75
        // s, past the end of the clip.
        driver.Frames(2);
        Assert.Equal(5f, arm.Transform.LocalPosition.X, 4);
        driver.Frames(10);
        Assert.Equal(10f, arm.Transform.LocalPosition.X, 4); // held at the end of a non-looping clip
    }

    [Fact]
    public void TheEmptyNamesHashScrubsWhateverStateTheLayerIsIn()
    {
        var a = Make(Mover());
        var arm = new SceneObject("Arm", a.Transform);
        a.Speed = 0f;
        var warnings = new List<string>();
        void Sink(string m, string st, LogType t) { if (t != LogType.Log) warnings.Add(m); }
        Log.MessageReceived += Sink;
        try
        {
            Assert.Equal(0, Animator.StringToHash(""));
            // No frame has run yet, so this call itself has to start the default state and write
            // the pose: 0.3 of the way gives x = 3.
            a.Play(0, 0, 0.3f); // the default state, Move
            Assert.Equal(3f, arm.Transform.LocalPosition.X, 4);
            a.Play("Other", 0, 0f);
            a.Play(0, -1, 0.5f); // stays in Other: only the time moves
            driver.Frame();
            Assert.Equal("Other", StateOf(a));
            Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
            Assert.Equal(-4f, arm.Transform.LocalPosition.X, 4);
        }
        finally { Log.MessageReceived -= Sink; }
        Assert.Empty(warnings);
    }

    [Fact]
    public void CrossFadeBlendsBothStatesOverItsDuration()
    {
        var a = Make(Mover());
        var arm = new SceneObject("Arm", a.Transform);
        a.Speed = 0f;
        a.Play("Move", 0, 1f); // x = 10
        // Speed must be back at 1 before the fade, or the frames would not move it forward.
        a.Speed = 1f;
        a.CrossFade("Other", 0.5f); // toward x = −4 over 4 frames
        Assert.True(a.IsInTransition(0));
        driver.Frames(2);
        // Move held at its end (10), Other at −4, half way: 3.
        Assert.Equal(3f, arm.Transform.LocalPosition.X, 3);
        driver.Frames(2);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Other", StateOf(a));
        Assert.Equal(-4f, arm.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Keeps the material values a clip writes so that a test can read them. A float not yet
    /// written reads as 0, and the single color answers for any property name.
    /// </summary>
    sealed class Sink : Component, IAnimatedPropertySink
    {
        public readonly Dictionary<string, float> floats = new();
        public Color color = Color.White;
        public float GetAnimatedFloat(string property) => floats.GetValueOrDefault(property);
        public void SetAnimatedFloat(string property, float value) => floats[property] = value;
        public Color GetAnimatedColor(string property) => color;
        public void SetAnimatedColor(string property, Color value) => color = value;
    }

    [Fact]
    public void ClipsDriveActiveFlagsMaterialValuesAndNamedPoseBlends()
    {
        var c = new AnimatorController();
        c.AddPose(new AnimationPose("Rest").Set("Band", Vector3.Zero, Quaternion.Identity, Vector3.One));
        c.AddPose(new AnimationPose("Stretched").Set("Band", new Vector3(0, 0, -2), MathX.Euler(0, 90, 0), new Vector3(1, 1, 3)));
        var clip = Clip("all", 1f)
            .BlendPoses("Rest", "Stretched", AnimationCurve.Linear(0, 0, 1, 1))
            .SetActive("Flash", AnimationCurve.Linear(0, 0, 1, 1))
            .SetMaterialFloat("", "_EmissionAdd", AnimationCurve.Linear(0, 0, 1, 2))
            .SetMaterialColor("", "_Color", null, null, null, AnimationCurve.Linear(0, 1, 1, 0));
        c.BaseMachine.AddState("A", clip);
        var a = Make(c);
        var sink = a.SceneObject.AddComponent<Sink>();
        var band = new SceneObject("Band", a.Transform).Transform;
        var flash = new SceneObject("Flash", a.Transform);
        a.Speed = 0f;

        a.Play("A", 0, 0.25f);
        // The flag's curve is 0.25 here and 0.5 at the second Play. It is off at the first and on
        // at the second, so the switch lies above 0.25 and no higher than 0.5.
        Assert.False(flash.ActiveSelf);
        Assert.Equal(0.5f, sink.floats["_EmissionAdd"], 4);
        Assert.Equal(0.75f, sink.color.A, 4);
        // Red has no curve, so it keeps the 1 of the white the sink started with.
        Assert.Equal(1f, sink.color.R, 4);

        a.Play("A", 0, 0.5f);
        Assert.True(flash.ActiveSelf);
        // Half way between the poses: z from 0 to −2 gives −1, scale from 1 to 3 gives 2, and the
        // turn from 0 to 90 degrees gives 45.
        Assert.Equal(-1f, band.LocalPosition.Z, 4);
        Assert.Equal(2f, band.LocalScale.Z, 4);
        Assert.Equal(45f, band.LocalEulerAngles.Y, 2);
    }

    sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Shared by all recorders, so calls from several animators land in one list in the order
        /// they happen. It outlives a test and has to be cleared before use.
        /// </summary>
        public static readonly List<string> log = new();
        public string tag = "";
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add($"{tag} enter {Name(stateInfo)}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add($"{tag} exit {Name(stateInfo)}");
        public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => log.Add($"{tag} machine enter");
        public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) => log.Add($"{tag} machine exit");
        static string Name(AnimatorStateInfo i) => i.IsName("A") ? "A" : i.IsName("B") ? "B" : i.IsName("C") ? "C" : "?";
    }

    /// <summary>Sets a bool when its sub-machine is left (like a "done" flag a cut-scene waits for).</summary>
    public sealed class SetBoolTrueOnExitForTest : StateMachineBehaviour
    {
        public string boolParameterName = "";
        public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) => animator.SetBool(boolParameterName, true);
    }

    [Fact]
    public void StateAndStateMachineBehavioursHearEnterAndExitPerAnimator()
    {
        Recorder.log.Clear();
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Done", AnimatorControllerParameterType.Bool);
        var root = c.BaseMachine;
        var a = root.AddState("A");
        var sub = root.AddStateMachine("Crash");
        var b = sub.AddState("B", Clip("b", 0.25f));
        var cs = root.AddState("C");
        a.AddTransition(sub).When("Go");
        b.AddTransition(cs).AtExitTime(1f);
        a.AddBehaviour<Recorder>().tag = "a";
        sub.AddBehaviour<Recorder>().tag = "sub";
        sub.AddBehaviour<SetBoolTrueOnExitForTest>().boolParameterName = "Done";

        // Both animators run the same controller, which shows that progress and parameters belong
        // to each animator: both enter A, but only the first gets Done.
        var one = Make(c, "One");
        var two = Make(c, "Two");
        driver.Frame();
        Assert.Equal(new[] { "a enter A", "a enter A" }, Recorder.log);
        Recorder.log.Clear();

        one.SetTrigger("Go");
        driver.Frame();
        // A is left first, then the sub-machine is entered, then its inner state. A behaviour on
        // the sub-machine also hears the states inside it.
        Assert.Equal(new[] { "a exit A", "sub machine enter", "sub enter B" }, Recorder.log);
        Recorder.log.Clear();
        driver.Frame(); // B (0.25 s) half way
        Assert.False(one.GetBool("Done"));
        // B was entered at 0 two frames ago, so its 0.25 s end here. Leaving runs from the inside
        // out, state before machine.
        driver.Frame();
        Assert.Equal(new[] { "sub exit B", "sub machine exit" }, Recorder.log);
        Assert.True(one.GetBool("Done"));
        Assert.False(two.GetBool("Done"));
        Assert.Equal("C", StateOf(one));
    }

    [Fact]
    public void ReactivatingStartsAfreshUnlessTheStateIsKept()
    {
        var a = Make(Controller());
        driver.Frame();
        a.SetBool("Dead", true);
        driver.Frame();
        // Without KeepStateOnDisable, switching off and on drops both the state and the parameter
        // values, so Dead is false again and cannot pull the animator back.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        driver.Frame();
        Assert.Equal("Idle", StateOf(a));
        Assert.False(a.GetBool("Dead"));

        a.KeepStateOnDisable = true;
        a.SetBool("Dead", true);
        driver.Frame();
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        driver.Frame();
        Assert.Equal("Dead", StateOf(a));
    }

    [Fact]
    public void UnscaledAnimatorsPlayWhileTimeIsStopped()
    {
        var scaled = Make(Controller(), "Scaled");
        var unscaled = Make(Controller(), "Unscaled");
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        driver.Frame();
        Time.TimeScale = 0f;
        // Idle lasts 0.5 s, so a frame adds 0.25 normalised. The scaled animator stays where the
        // first frame left it, and the unscaled one gains two more steps.
        driver.Frames(2);
        Assert.Equal(0.25f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0.75f, unscaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void ControllersFromDataBehaveLikeCodeBuiltOnes()
    {
        const string json = """
        {
          "name": "Bird",
          "parameters": [ { "name": "Jump", "type": "Trigger" }, { "name": "Dead", "type": "Bool" } ],
          "clips": [
            { "name": "idle", "length": 0.5, "loop": true },
            { "name": "jump", "length": 1, "events": [ { "time": 0.5, "function": "OnInt", "intParameter": 3 } ] }
          ],
          "layers": [ {
            "name": "Base Layer",
            "states": [
              { "name": "Idle", "clip": "idle", "transitions": [ { "to": "Jump", "conditions": [ { "parameter": "Jump", "mode": "If" } ] } ] },
              { "name": "Jump", "clip": "jump", "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] }
            ]
          } ]
        }
        """;
        var a = Make(AnimatorController.FromJson(json, "bird.json"));
        var l = a.SceneObject.AddComponent<Listener>();
        driver.Frame();
        a.SetTrigger("Jump");
        // Frame 2 enters Jump at 0 and frames 3 to 6 carry it to 0.5 s, where the event fires.
        // Four more frames reach 1 s and the exit.
        driver.Frames(5);
        Assert.Equal("Jump", StateOf(a));
        Assert.Equal(new[] { "6:int 3" }, l.calls);
        driver.Frames(4);
        Assert.Equal("Idle", StateOf(a));

        // A misspelt clip name must fail at load, with a message that names both the source and
        // the clip.
        var bad = json.Replace("\"clip\": \"jump\"", "\"clip\": \"jmup\"");
        var e = Assert.Throws<AnimatorControllerDataException>(() => AnimatorController.FromJson(bad, "bird.json"));
        Assert.Contains("bird.json", e.Message);
        Assert.Contains("jmup", e.Message);
    }
}
