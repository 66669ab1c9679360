/*
 * Checks how window events turn into the input state the engine reads. Events given to
 * DesktopInputFeed between two frames show up in Engine.Input at the next driver.Frame(), where
 * press and release edges last one frame. The first class sends events by hand with a headless
 * driver; the second clicks on a real window through xdotool to cover the path from the window
 * system as well.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Desktop;
using Engine.Tests.Rendering;

namespace Engine.Tests.Input;

/// <summary>The window's boundary: events of a frame as the engine's input sees them.</summary>
public class DesktopInputTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    readonly DesktopInputFeed feed = DesktopInputFeed.Install();

    public void Dispose()
    {
        // Taken down in reverse order of creation: the feed goes before the driver.
        feed.Dispose();
        driver.Dispose();
    }

    public static TheoryData<string> ShortPresses => new() { "click", "key tap" };

    [Theory]
    [MemberData(nameof(ShortPresses))]
    public void APressReleasedWithinOneFrameIsSeenDownThenUp(string what)
    {
        bool click = what == "click";
        if (click) feed.Click(200, 100);
        else feed.Tap(KeyCode.Escape);
        driver.Frame();
        // These local functions read the input afresh at each call, so the same three probes serve
        // all three frames.
        bool Down() => click ? Engine.Input.GetMouseButtonDown(0) : Engine.Input.GetKeyDown(KeyCode.Escape);
        bool Held() => click ? Engine.Input.GetMouseButton(0) : Engine.Input.GetKey(KeyCode.Escape);
        bool Up() => click ? Engine.Input.GetMouseButtonUp(0) : Engine.Input.GetKeyUp(KeyCode.Escape);
        Assert.True(Down() && Held() && !Up(), "the press frame");
        if (click)
        {
            Assert.Equal(1, Engine.Input.TouchCount);
            Assert.Equal(TouchPhase.Began, Engine.Input.GetTouch(0).Phase);
        }
        // Press and release came before the first frame, yet the release is reported only in this
        // one; otherwise the press would never be seen as held.
        driver.Frame();
        Assert.True(!Down() && !Held() && Up(), "the frame after");
        if (click) Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase);
        driver.Frame();
        Assert.False(Down() || Held() || Up());
    }

    [Fact]
    public void ADragHoldsAcrossFramesAndTheWindowsTopLeftBecomesBottomLeft()
    {
        feed.MoveTo(100, 20);
        driver.Frame();
        // The window counts y from the top and the engine from the bottom, hence the subtraction.
        Assert.Equal(new Vector2(100, Screen.Height - 20), Engine.Input.MousePosition);
        feed.ButtonDown();
        driver.Frame();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        feed.MoveTo(110, 60);
        driver.Frame();
        Assert.True(Engine.Input.GetMouseButton(0));
        // The pointer went from (100, 20) to (110, 60) in window terms: 10 right and 40 down,
        // which is -40 with y pointing up.
        Assert.Equal(new Vector2(10, -40), Engine.Input.MouseDelta);
        Assert.Equal(TouchPhase.Moved, Engine.Input.GetTouch(0).Phase);
        // No event is sent before this frame.
        driver.Frame();
        Assert.True(Engine.Input.GetMouseButton(0), "a button stays held until its release arrives");
        feed.ButtonUp();
        feed.Wheel(3);
        feed.Type("ok");
        driver.Frame();
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.Equal(3f, Engine.Input.MouseScrollDelta.Y);
        Assert.Equal("ok", Engine.Input.InputString);
    }

    [Fact]
    public void AKeyLetGoAndPressedAgainWithinOneFrameIsANewPress()
    {
        feed.KeyDown(KeyCode.F9);
        driver.Frame();
        // The second frame uses up the first press's down edge, so a later one can only come from
        // the new press.
        driver.Frame();
        Assert.False(Engine.Input.GetKeyDown(KeyCode.F9));
        // The key is held at the end of both frames, so comparing only those end states would miss
        // this press.
        feed.KeyUp(KeyCode.F9);
        feed.KeyDown(KeyCode.F9);
        driver.Frame();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.F9) && Engine.Input.GetKey(KeyCode.F9));
    }

    [Fact]
    public void NoPointerMotionBeforeThePointerIsFirstReported()
    {
        driver.Frame();
        // The first reported position has nothing to be measured from; counting from the origin
        // would give a false jump of (600, 300).
        feed.MoveTo(600, 300);
        driver.Frame();
        Assert.Equal(Vector2.Zero, Engine.Input.MouseDelta);
    }

    [Fact]
    public void DisposingLetsGoOfWhatTheFeedHeldAndGivesTheSourceBack()
    {
        var before = Engine.Input.Source;
        // Installed on top of the fixture's feed, which is the source that must return when this
        // one is disposed.
        var inner = DesktopInputFeed.Install();
        inner.KeyDown(KeyCode.W);
        driver.Frame();
        Assert.True(Engine.Input.GetKey(KeyCode.W));
        inner.Dispose();
        Assert.Same(before, Engine.Input.Source);
        // No KeyUp was ever sent for W; disposing the feed alone must release it.
        driver.Frame();
        Assert.False(Engine.Input.GetKey(KeyCode.W));
    }
}

/// <summary>The real window: a click pressed and released between two frames still reaches the engine.</summary>
[Collection("Rendering")]
public class WindowClickTests(RenderFixture window)
{
    [DisplayFact]
    public void AQuickClickOnTheWindowIsNotLost()
    {
        window.Run(driver =>
        {
            Assert.True(GlfwButtonHook.Installed, "the window system's button callback was not reached");
            // Without xdotool only the callback check above is made.
            if (!HasXdotool()) return;
            DesktopApp.Present();
            driver.Frame();
            // The search prints one window id per line; the first is used, and no match leaves id
            // null.
            var id = Run("xdotool", "search --name \"render tests\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(id), "the test window was not found");
            // The pointer goes back where it was: later windows of this display must not find it over them.
            var was = Run("xdotool", "getmouselocation --shell").Split('\n').Where(l => l.StartsWith('X') || l.StartsWith('Y')).Select(l => l[2..]).ToArray();
            // Move and click go in one command, so that press and release follow each other
            // closely, at 40, 40 inside the window.
            Run("xdotool", $"mousemove --window {id} 40 40 click 1");
            // Each entry of was is a line such as X=512 with its first two characters cut off;
            // without both coordinates the pointer is not moved back.
            if (was.Length == 2) Run("xdotool", $"mousemove {was[0]} {was[1]}");
            Thread.Sleep(100);
            bool seen = false;
            // The click may arrive some frames late. The loop stops at the first frame that shows
            // it, since the down edge is gone one frame later.
            for (int i = 0; i < 10 && !seen; i++)
            {
                DesktopApp.Present();
                driver.Frame();
                seen = Engine.Input.GetMouseButtonDown(0);
            }
            Assert.True(seen, "a click pressed and released within one frame was lost");
        });
    }

    static bool HasXdotool() => File.Exists("/usr/bin/xdotool");

    static string Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Output is read to its end before waiting, because a child blocked on a full output pipe
        // would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }
}
