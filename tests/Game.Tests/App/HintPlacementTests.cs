using System.Numerics;
using Engine;

namespace Game.Tests.App;

/// <summary>Where the play screen's hints stand: never over the bird the player presses, never over the pause menu.</summary>
public class HintPlacementTests
{
    static (Vector2 min, Vector2 max) Box(SceneObject o)
    {
        var c = new Vector3[4];
        ((RectTransform)o.Transform).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    static bool Covers((Vector2 min, Vector2 max) b, Vector2 p) => p.X >= b.min.X && p.X <= b.max.X && p.Y >= b.min.Y && p.Y <= b.max.Y;

    [Fact]
    public void The_shooting_hint_and_the_bird_powers_stand_clear_of_the_bird_and_the_hint_goes_with_the_pause()
    {
        using var app = AimPreviewTests.InLevel(1);
        var ctx = app.Entry.levelContext;
        var bird = ctx.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
        var at = app.ScreenPointOf(bird);
        var d = app.Entry.playGameStateData;
        var t = app.Entry.tutorialAbilityHandlerData;
        foreach (var hint in new[] { d.tutorialSwipe!, t.tutorialRootFlitt!.SceneObject, t.tutorialRootTressel!.SceneObject, t.tutorialRootGorrum!.SceneObject })
        {
            var box = Box(hint);
            // The finger presses at the bird and pulls down from it.
            foreach (var p in new[] { at, at - new Vector2(0f, Screen.Height * 0.15f) })
                Assert.False(Covers(box, p), $"{hint.Name} ({box.min}..{box.max}) covers {p}, where the player presses on the bird");
        }

        // The hint shows after a while without a shot; the pause menu hides it with the play screen.
        app.Frames(400);
        Assert.True(d.tutorialSwipe!.ActiveInHierarchy, "the shooting hint did not show");
        app.Click(d.buttonPause!);
        Assert.False(d.tutorialSwipe.ActiveInHierarchy);
        app.Click(d.buttonResume!);
    }
}
