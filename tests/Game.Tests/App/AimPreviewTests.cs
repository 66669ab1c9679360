/*
 * Plays the slingshot aim through the whole phone application with a simulated pointer. InLevel
 * starts the application from a prepared save and waits for a loaded bird; Pull then presses and
 * drags, and leaves the pointer down so the preview stays up. The tests read the hit position from
 * the trajectory handler and compare it with the real flight, or with the hit position after a
 * further drag. Callers own the application InLevel returns and must dispose it.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.Content;
using QMCommon.AR;
using Xunit.Abstractions;

namespace Game.Tests.App;

/// <summary>
/// The swipe aim's dots on the shipped level, as the player reads them: they run the whole flight
/// and end where the bird then lands, and a sideways drag visibly moves that end.
/// </summary>
public class AimPreviewTests
{
    readonly ITestOutputHelper output;

    public AimPreviewTests(ITestOutputHelper output) => this.output = output;

    internal static PhoneApp InLevel(int index, bool present = false)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]);
        save.tutorialRotateLevelShown = true;
        var app = new PhoneApp(Saves.Store(save));
        if (present) app.AfterFrame = DesktopApp.Present;
        app.Start().ToWorldSelect();
        app.IntoLevel(index);
        var ctx = app.Entry.levelContext;
        // Entering the level is not enough: callers pick the bird with First on this same state,
        // which throws when no bird is in the slingshot yet.
        Assert.True(app.RunUntil(() => ctx.birds.Any(b => b.flightState == BirdFlightState.InSlingshot), 600), "no bird was loaded");
        return app;
    }

    /// <summary>Presses in the middle of the screen and pulls to the given offset (pixels, y up) over ten frames, holding.</summary>
    internal static void Pull(PhoneApp app, Vector2 by)
    {
        // The press is at 55% of the height, so the longest pull used here, 0.4 of the height
        // downwards, ends at 15% and stays on the screen.
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        app.Input.MovePointer(start);
        app.Input.PressPointer();
        app.Frame();
        for (int i = 1; i <= 10; i++)
        {
            app.Input.MovePointer(start + by * (i / 10f));
            app.Frame();
        }
        app.Frames(3);
    }

    static Vector2 OnScreen(Vector3 world)
    {
        var p = ARContentCamera.Instance!.scaledCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0.22f)]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    public void The_dots_end_where_the_bird_lands(float pullShare)
    {
        using var app = InLevel(1);
        var trajectory = app.Entry.trajectoryHandler;
        var ctx = app.Entry.levelContext;
        Pull(app, new Vector2(0f, -Screen.Height * pullShare));
        Assert.True(trajectory.isIntersecting, $"the dots ({trajectory.numberPlacedMarkers} of them) stop in mid-air");
        var end = trajectory.trajectoryHitPosition;
        // Looked up before the release, because the launch changes the flight state and this
        // search would no longer find the bird.
        var bird = ctx.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
        app.Input.ReleasePointer();
        app.Frame();
        Assert.Equal(BirdFlightState.InFlight, bird.flightState);
        // Where it first touches something: the last place before its first impact.
        var last = bird.Transform.Position;
        // The position is stored only on frames without an impact, as the impact itself may
        // already have moved the bird. The result can therefore fall short of the contact by about
        // one frame of flight, which the distance allowed below has to absorb.
        Assert.True(app.RunUntil(() =>
        {
            if (bird.hasImpacted) return true;
            last = bird.Transform.Position;
            return false;
        }, 600), "the bird never landed");
        float d = Vector3.Distance(last, end);
        float px = Vector2.Distance(OnScreen(last), OnScreen(end));
        output.WriteLine($"dots end {end}, landed {last}: {d:0.00} units, {px:0} px");
        Assert.True(d < 2.5f, $"the dots end {d:0.0} units ({px:0} px) from where the bird landed");
    }

    [Fact]
    public void A_sideways_drag_moves_the_end_of_the_dots_visibly()
    {
        using var app = InLevel(1);
        var trajectory = app.Entry.trajectoryHandler;
        Pull(app, new Vector2(0f, -Screen.Height * 0.25f));
        var straight = OnScreen(trajectory.trajectoryHitPosition);
        // Repeats the point where Pull left the pointer, 0.55 - 0.25 = 0.30 of the height. Change
        // both together, or the first move below also shifts the aim vertically.
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f - Screen.Height * 0.25f);
        for (int i = 1; i <= 6; i++)
        {
            // Distances are given for a screen 1280 wide and scaled to the actual one: six steps
            // of 20 to the left there, and at 1920 wide six of 30, with the required shift growing
            // from 45 to 67.5 pixels.
            app.Input.MovePointer(start + new Vector2(-120f * Screen.Width / 1280f * i / 6f, 0f));
            app.Frame();
        }
        app.Frames(2);
        var turned = OnScreen(trajectory.trajectoryHitPosition);
        output.WriteLine($"end {straight} -> {turned}");
        Assert.True(Vector2.Distance(straight, turned) > 45f * Screen.Width / 1280f, $"120 px sideways moved the end {Vector2.Distance(straight, turned):0} px");
        app.Input.ReleasePointer();
        app.Frame();
    }
}
