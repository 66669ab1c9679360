/*
 * Tests the engine's input layer: key and button edges, pointer and touches, smoothed axes, named
 * buttons, typed text and the wheel. Each test sets up state on a ScriptedInputSource, runs a
 * frame so that the engine takes it in, then reads Input. Edges, deltas, text and scroll belong to
 * a single frame, so the number and order of driver.Frame() calls matter. The input source and
 * configuration are shared, and Dispose puts them back after each test.
 */
using System.Numerics;

namespace Engine.Tests.Input;

using Input = Engine.Input;

public class InputTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    readonly ScriptedInputSource script = ScriptedInputSource.Install();

    public void Dispose()
    {
        script.Dispose();
        // One test adds a "Boost" axis to the shared configuration; without the reset it would
        // still be there for later tests.
        InputConfiguration.ResetToDefaults();
        driver.Dispose();
    }

    /// <summary>Reads one key's down/held/up in every frame of a script.</summary>
    sealed class KeyWatcher : Behavior
    {
        /// <summary>
        /// Gets one entry per Update, so the index is the frame number.
        /// </summary>
        public readonly List<(bool down, bool held, bool up)> seen = new();
        public KeyCode key;
        public override void Update() => seen.Add((Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        public override void LateUpdate()
        {
            // A second reader later in the frame sees the same edges.
            var last = seen[^1];
            // LateUpdate runs after Update in the same frame, so reading the edges once must not
            // use them up.
            Assert.Equal(last, (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        }
    }

    [Fact]
    public void KeyEdgesAreLatchedOncePerFrameAndATapLastsOneFrame()
    {
        var w = new SceneObject("W").AddComponent<KeyWatcher>();
        w.key = KeyCode.F;
        driver.Frame();
        script.Press(KeyCode.F);
        driver.Frame();
        driver.Frame();
        script.Release(KeyCode.F);
        driver.Frame();
        driver.Frame();
        script.Tap(KeyCode.F);
        driver.Frame();
        driver.Frame();
        // One row for each Frame call above: before the press, press, hold, release, idle, tap,
        // and the frame after the tap.
        Assert.Equal(new[]
        {
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
            (true, true, false),   // a press shorter than a frame is held for one frame...
            (false, false, true),  // ...and released in the next
        }, w.seen);
    }

    [Fact]
    public void PointerIsInPixelsWithDeltaAndTheMouseIsTheSingleTouch()
    {
        script.MovePointer(new Vector2(100, 50));
        // This frame sets the position that the next delta is measured from: (110, 60) less (100,
        // 50) is (10, 10).
        driver.Frame();
        script.PressPointerAt(new Vector2(110, 60));
        driver.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(110, 60), Input.MousePosition);
        Assert.Equal(new Vector2(10, 10), Input.MouseDelta);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        script.MovePointer(new Vector2(130, 60));
        driver.Frame();
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(20, 0), Input.GetTouch(0).DeltaPosition);
        // The axis gives a tenth of the pixel delta: 20 pixels read as 2.
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(0f, Input.GetAxis("Mouse Y"), 4);

        script.ReleasePointer();
        driver.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        // A released touch stays in the list for one more frame to report Ended. After that the
        // count is 0 and index 0 is out of range.
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        driver.Frame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void TouchesCountFingersAndTheFirstDrivesThePrimaryButton()
    {
        // Four fingers land in the same frame; the first also acts as the mouse, for both position
        // and button 0.
        script.SetTouches(new Vector2(10, 10), new Vector2(20, 20), new Vector2(30, 30), new Vector2(40, 40));
        driver.Frame();
        Assert.Equal(4, Input.TouchCount);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 10), Input.MousePosition);
        for (int i = 0; i < 4; i++) Assert.Equal(TouchPhase.Began, Input.GetTouch(i).Phase);

        script.LiftTouch(2);
        driver.Frame();
        Assert.Equal(4, Input.TouchCount);
        // Only the number of ended touches is checked, not which index the lifted finger has.
        Assert.Equal(1, Enumerable.Range(0, 4).Count(i => Input.GetTouch(i).Phase == TouchPhase.Ended));
        driver.Frame();
        // The lifted finger was still counted in the frame that reported its end and drops out
        // here.
        Assert.Equal(3, Input.TouchCount);

        script.ClearTouches();
        driver.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        // With no finger left, the pointer stays where the first one was.
        Assert.Equal(new Vector2(10, 10), Input.MousePosition);
        Assert.All(Enumerable.Range(0, Input.TouchCount), i => Assert.Equal(TouchPhase.Ended, Input.GetTouch(i).Phase));
        driver.Frame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void KeyAxesSmoothRawAxesJumpAndSnapReverses()
    {
        script.Press(KeyCode.D);
        driver.Frame(0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The smoothed axis moves by 3 per second: 0.1 s gives 0.3, while the raw axis is at 1 at
        // once.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        driver.Frames(5, 0.1f);
        // Five more frames would bring it to 1.8, so this also shows that it stops at 1.
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);

        script.Release(KeyCode.D);
        script.Press(KeyCode.LeftArrow);
        driver.Frame(0.1f);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        // Reversing snaps to zero first and then moves 0.3 the other way; without the snap it
        // would only have come down from 1 to 0.7.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);

        script.Release(KeyCode.LeftArrow);
        driver.Frame(0.1f);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        // With no key held it falls back towards zero, and 0.1 s is enough to cover the 0.3.
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);

        script.Press(KeyCode.W);
        script.Press(KeyCode.S);
        driver.Frame(0.1f);
        // Opposite keys held together cancel out.
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void NamedButtonsAndUnknownNames()
    {
        script.Tap(KeyCode.F9);
        driver.Frame();
        Assert.True(Input.GetButtonDown("CaptureCamera"));
        Assert.True(Input.AnyKeyDown);

        // A mouse button can serve as a key of a named button, here as the alternative one; the
        // test presses only that.
        InputConfiguration.Add(new InputAxis("Boost", KeyCode.LeftShift, altPositive: KeyCode.Mouse1));
        script.PressPointer(1);
        driver.Frame();
        Assert.True(Input.GetButton("Boost"));
        Assert.True(Input.GetButtonDown("Boost"));

        var errors = new List<string>();
        void Sink(string m, string s, LogType t) { if (t == LogType.Error) errors.Add(m); }
        // The event is static, so the finally block unsubscribes even when an assertion fails.
        Log.MessageReceived += Sink;
        try
        {
            Assert.False(Input.GetButton("NoSuchButton"));
            Assert.Equal(0f, Input.GetAxis("NoSuchButton"));
        }
        finally { Log.MessageReceived -= Sink; }
        // Two lookups of the same unknown name, as button and as axis, log one error between them.
        Assert.Single(errors);
        Assert.Contains("NoSuchButton", errors[0]);
    }

    [Fact]
    public void TypedTextAndWheelLastOneFrame()
    {
        script.Type("4.5");
        script.Scroll(3);
        driver.Frame();
        Assert.Equal("4.5", Input.InputString);
        // The wheel axis is also scaled by a tenth: 3 notches read as 0.3.
        Assert.Equal(0.3f, Input.GetAxis("Mouse ScrollWheel"), 4);
        driver.Frame();
        Assert.Equal("", Input.InputString);
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }
}
