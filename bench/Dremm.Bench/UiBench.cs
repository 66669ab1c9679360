/*
 * Builds one headless scene in Setup and then measures Frame, which feeds scripted pointer input,
 * steps the engine, and builds the canvas and GUI draw lists. Setup must finish first, because it
 * creates the driver, the input source and the scene that Frame uses. The tick counter drives the
 * pointer path, the clicks and the animator triggers, so the load repeats in a fixed pattern.
 * Cleanup disposes the input source before the driver, the reverse of their creation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// A busy menu frame: a canvas of buttons, toggles, sliders, a scroll list and texts with the
/// pointer moving and clicking over it, twenty animators playing with events, a timeline, the
/// canvas draw list and a GUI overlay. In steady state none of it may allocate.
/// </summary>
[MemoryDiagnoser]
[BenchmarkCategory("ui")]
public class UiBench
{
    HeadlessDriver driver = null!;
    ScriptedInputSource input = null!;
    /// <summary>
    /// Reused by every frame, so their storage can settle during the warm-up instead of being
    /// allocated while measuring.
    /// </summary>
    readonly UiDrawList canvasList = new(), guiList = new();
    int tick;

    sealed class Overlay : Behavior
    {
        public override void OnGUI()
        {
            Gui.Box(new Rect(10, 10, 240, 80), "Stats");
            Gui.Label(new Rect(20, 36, 220, 20), "60.00FPS avg=16.67");
            Gui.Button(new Rect(20, 58, 90, 24), "Reset");
        }
    }

    sealed class EventSink : Behavior
    {
        public int calls;
        /// <summary>
        /// The clip's event passes 1, so the sum counts the events delivered. The method name must
        /// match the "Step" string given to AddEvent.
        /// </summary>
        public void Step(int v) => calls += v;
    }

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver();
        input = ScriptedInputSource.Install();
        UiFactory.EventSystem();
        var canvas = UiFactory.Canvas("Menu");
        for (int i = 0; i < 8; i++)
        {
            var b = UiFactory.Button("Button " + i, canvas.Transform, "Button " + i, new Vector2(220, 56));
            UiFactory.Place(b.RectTransform, new Vector2(0.25f, 1f), new Vector2(0, -50 - i * 70), new Vector2(220, 56));
            b.OnClick.AddListener(() => { });
        }
        for (int i = 0; i < 4; i++)
        {
            var t = UiFactory.Toggle("Toggle " + i, canvas.Transform, "Option " + i, i % 2 == 0, new Vector2(260, 40));
            UiFactory.Place(t.RectTransform, new Vector2(0.6f, 1f), new Vector2(0, -50 - i * 60), new Vector2(260, 40));
            var s = UiFactory.Slider("Slider " + i, canvas.Transform, new Vector2(260, 36), 0, 1, i / 4f);
            UiFactory.Place(s.RectTransform, new Vector2(0.6f, 0.5f), new Vector2(0, -i * 60), new Vector2(260, 36));
        }
        var list = UiFactory.ScrollView("Log", canvas.Transform, new Vector2(360, 300));
        UiFactory.Place(list.RectTransform, new Vector2(0.85f, 0.5f), Vector2.Zero, new Vector2(360, 300));
        for (int i = 0; i < 30; i++)
        {
            var row = UiFactory.Label("Row " + i, list.Content!, "[Standard] message number " + i + " <b>bold</b>", 18);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 24;
        }
        new SceneObject("Dev").AddComponent<Overlay>();

        var controller = new AnimatorController();
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        // Loops every 0.5 s with its event at the midpoint, so an idling animator raises Step once
        // per loop.
        var clip = new AnimationClip("bob") { Loop = true, Length = 0.5f }
            .SetLocalPosition("", null, AnimationCurve.EaseInOut(0, 0, 0.5f, 1), null)
            .AddEvent(0.25f, "Step", 1);
        var idle = controller.BaseMachine.AddState("Idle", clip);
        var hop = controller.BaseMachine.AddState("Hop", new AnimationClip("hop") { Length = 0.2f });
        idle.AddTransition(hop).When("Go");
        // Returns to Idle once the 0.2 s hop has played through, which leaves the animator ready
        // for the next Go.
        hop.AddTransition(idle).AtExitTime(1f);
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Pig " + i);
            o.AddComponent<EventSink>();
            o.AddComponent<Animator>().Controller = controller;
        }
        // Also takes tick past 45, so the animator list below is already found and cached before
        // measuring starts.
        for (int i = 0; i < 300; i++) Frame(); // warm caches, pools and font metrics
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        input.Dispose();
        driver.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        tick++;
        // The pointer sweeps over the buttons and clicks every half second.
        input.MovePointer(new Vector2(320, 720 - 50 - (tick % 120) * 4));
        // The button stays down for two frames: pressed at tick 30, released at tick 32, pressed
        // again at tick 60.
        if (tick % 30 == 0) input.PressPointer();
        else if (tick % 30 == 2) input.ReleasePointer();
        if (tick % 45 == 0)
            foreach (var a in animators ??= EngineObject.FindObjectsOfType<Animator>()) a.SetTrigger("Go");
        driver.Frame();
        UiSystem.BuildDrawList(canvasList);
        Gui.RunPass(guiList);
    }

    /// <summary>
    /// Filled at the first trigger frame and kept, since searching the scene again would add its
    /// own allocations to the result.
    /// </summary>
    List<Animator>? animators;
}
