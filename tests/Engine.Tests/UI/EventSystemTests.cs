/*
 * Checks how pointer input finds its target: which element is hit, when a press and release make a
 * click, what gets selected and how a button's tint follows. The tests place buttons at known
 * screen positions with MakeButton, move or press the simulated pointer, and run a frame so that
 * the event system takes the input in. Coordinates are screen pixels with y measured from the
 * bottom, on a 1280×720 screen where one canvas unit is one pixel.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class EventSystemTests : UiFixture
{
    /// <summary>
    /// A null parent stands for the fixture's canvas and a null size for 200×80. The position is an
    /// offset from the centre, so (50, 0) covers x 590 to 790.
    /// </summary>
    Button MakeButton(string name, Vector2 position, Vector2? size = null, Transform? parent = null)
    {
        var b = UiFactory.Button(name, parent ?? canvas.Transform, name, size ?? new Vector2(200, 80));
        b.RectTransform.AnchoredPosition = position;
        return b;
    }

    [Fact]
    public void PointerIsOverUiInsideAVisibleButtonAndNotAHiddenOne()
    {
        var b = MakeButton("Play", Vector2.Zero); // centred: 540..740 × 320..400
        input.MovePointer(new Vector2(640, 360));
        driver.Frame();
        Assert.True(events.IsPointerOverUiObject());

        input.MovePointer(new Vector2(900, 360));
        driver.Frame();
        Assert.False(events.IsPointerOverUiObject());

        // The pointer goes back to where the button was hit before, so the false answer can only
        // come from the button being inactive.
        input.MovePointer(new Vector2(640, 360));
        b.SceneObject.SetActive(false);
        driver.Frame();
        Assert.False(events.IsPointerOverUiObject());

        b.SceneObject.SetActive(true);
        driver.Frame();
        Assert.True(events.IsPointerOverUiObject());
        // Hidden within the frame: the answer follows at once.
        canvas.Enabled = false;
        Assert.False(events.IsPointerOverUiObject());
        canvas.Enabled = true;
        // A canvas without a raycaster lets the pointer through.
        canvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        driver.Frame();
        Assert.False(events.IsPointerOverUiObject());
    }

    [Fact]
    public void AClickReachesOnlyTheTopmostButton()
    {
        var below = MakeButton("Below", Vector2.Zero);
        var above = MakeButton("Above", new Vector2(50, 0)); // later sibling: drawn on top
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        above.OnClick.AddListener(() => aboveClicks++);

        Click(new Vector2(660, 360)); // in both
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
        Click(new Vector2(560, 360)); // only in the lower one
        Assert.Equal((1, 1), (belowClicks, aboveClicks));

        // A canvas with a higher sorting order is on top of both.
        var overlay = UiFactory.Canvas("Overlay", sortingOrder: 5);
        // Placed exactly over the first button, so x 660 now lies within all three and only the
        // sorting order decides.
        var top = MakeButton("Top", Vector2.Zero, parent: overlay.Transform);
        int topClicks = 0;
        top.OnClick.AddListener(() => topClicks++);
        Click(new Vector2(660, 360));
        Assert.Equal((1, 1, 1), (belowClicks, aboveClicks, topClicks));

        // A non-interactable button still blocks what lies below.
        top.Interactable = false;
        Click(new Vector2(660, 360));
        Assert.Equal((1, 1, 1), (belowClicks, aboveClicks, topClicks));
    }

    [Fact]
    public void ReleaseOutsideOrAfterADragIsNoClickAndListenersComeAndGo()
    {
        var b = MakeButton("B", Vector2.Zero);
        int clicks = 0;
        void Count() => clicks++;
        b.OnClick.AddListener(Count);

        input.PressPointerAt(new Vector2(640, 360));
        driver.Frame();
        // The release comes far outside the button that took the press, so the pair makes no
        // click.
        input.MovePointer(new Vector2(1000, 100));
        driver.Frame();
        input.ReleasePointer();
        driver.Frame();
        Assert.Equal(0, clicks);

        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        b.OnClick.RemoveListener(Count);
        Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        b.OnClick.AddListener(Count);
        // The failing listener sits between two registrations of the same method. Each
        // registration is called once, so one click takes the count from 1 to 3.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        b.OnClick.AddListener(Count);
        // The sink is static and shared with other tests, so it is silenced for this one click and
        // put back even if the click throws.
        var old = Log.Sink;
        Log.Sink = (_, _) => { };
        try { Click(new Vector2(640, 360)); }
        finally { Log.Sink = old; }
        Assert.Equal(3, clicks); // a throwing listener does not stop the others
        b.OnClick.RemoveAllListeners();
        Click(new Vector2(640, 360));
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void PressingSelectsAndPressingNothingClearsTheSelectionBeforeUpdate()
    {
        var b = MakeButton("B", Vector2.Zero);
        bool? selectedSeenInUpdate = null;
        var watcher = new SceneObject("Watcher").AddComponent<UpdateProbe>();
        // The probe records the selection as a component sees it during Update, not as it stands
        // after the frame.
        watcher.probe = () => selectedSeenInUpdate = events.CurrentSelected != null;

        Click(new Vector2(640, 360));
        Assert.Same(b.SceneObject, events.CurrentSelected);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);

        input.PressPointerAt(new Vector2(100, 100));
        driver.Frame();
        // False here means the selection was already cleared when Update ran in the frame of the
        // press. The assertion also fails on null, so a probe that never ran would not pass.
        Assert.False(selectedSeenInUpdate);
        Assert.Null(events.CurrentSelected);
        input.ReleasePointer();
        driver.Frame();
    }

    /// <summary>
    /// Runs a delegate given by the test inside Update, and does nothing while none is set.
    /// </summary>
    sealed class UpdateProbe : Behavior
    {
        public Action? probe;
        public override void Update() => probe?.Invoke();
    }

    [Fact]
    public void ButtonTintsFollowTheirState()
    {
        var b = MakeButton("B", Vector2.Zero);
        var img = (Image)b.TargetGraphic!;
        var cb = b.Colors;
        // Without a fade the tint reaches its target at once, so it can be compared after a single
        // frame.
        cb.FadeDuration = 0f;
        b.Colors = cb;
        input.MovePointer(new Vector2(640, 360));
        driver.Frame();
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        Assert.Equal(cb.HighlightedColor * cb.ColorMultiplier, img.CurrentTint);
        input.PressPointer();
        driver.Frame();
        Assert.Equal(cb.PressedColor, img.CurrentTint);
        // No frame runs before the next check: switching the button off changes the tint
        // immediately, even with the pointer still held down.
        b.Interactable = false;
        Assert.Equal(cb.DisabledColor, img.CurrentTint);
        input.ReleasePointer();
        driver.Frame();
    }
}
