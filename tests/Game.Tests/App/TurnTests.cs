using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.Content;
using QMCommon.AR;
using Xunit.Abstractions;

namespace Game.Tests.App;

/// <summary>
/// Turn left / Turn right as the player sees them: after each step every block, pig and pad of
/// the shipped level shows where its spot on the table, turned 45° about the placement point, shows
/// through the phone's own camera; and the window draws the level turned.
/// </summary>
public class TurnTests
{
    /// <summary>A returning player's save in the Beach's second level, the rotation tutorial already seen.</summary>
    internal static PhoneApp InLevel(int index, bool present = false, bool tutorialSeen = true)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]);
        save.onboardingLevel = false;
        save.tutorialRotateLevelShown = tutorialSeen;
        var app = new PhoneApp(Saves.Store(save));
        if (present) app.AfterFrame = DesktopApp.Present;
        app.Start().ToWorldSelect();
        app.IntoLevel(index);
        app.Frames(60);
        return app;
    }

    static List<Component> Drawn(PhoneApp app)
    {
        var l = app.Entry.levelContext;
        var list = new List<Component>();
        // The birds wait by the slingshot, which the player carries: they are not the level's.
        list.AddRange(l.blocks.Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.GetComponent<TavolinComponentBird>() == null));
        list.AddRange(l.teleportationPoints.Where(p => p.SceneObject.ActiveInHierarchy));
        return list;
    }

    /// <summary>Where a content point stands in the room: the content world is the room scaled and turned about the placement point.</summary>
    static Vector3 InRoom(Vector3 content)
    {
        var c = ARContentCamera.Instance!;
        return c.scaledObjectOrigin + c.cameraScale * MathX.Rotate(Quaternion.Inverse(c.rotationDelta), content);
    }

    static Vector2 ThroughPhone(Vector3 room)
    {
        var p = ARCamera.Instance!.GetARCamera()!.WorldToScreenPoint(room);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Each_step_shows_the_level_turned_on_the_table_about_its_placement_point()
    {
        using var app = InLevel(1);
        var c = ARContentCamera.Instance!;
        var things = Drawn(app);
        Assert.NotEmpty(app.Entry.levelContext.pigs);
        var room = things.Select(t => InRoom(t.Transform.Position)).ToArray();
        for (int i = 0; i < things.Count; i++)
            Assert.True(Vector2.Distance(ThroughPhone(room[i]), app.ScreenPointOf(things[i])) < 1f, "the room mapping does not hold for " + things[i].Name);
        // Right, right, left: after each step the level stands turned 0°, 45°, 90°, 45° about the placement point.
        var steps = new (Action turn, float total)[]
        {
            (app.Entry.levelRotationHandler.RotateRight, 45f),
            (app.Entry.levelRotationHandler.RotateRight, 90f),
            (app.Entry.levelRotationHandler.RotateLeft, 45f),
        };
        foreach (var (turn, total) in steps)
        {
            turn();
            app.Frames(75);
            // Seen from above a right turn brings the table's near side to the player's right (clockwise about up, which points at the viewer).
            var q = MathX.AngleAxis(-total, MathX.Up);
            float worst = 0f;
            string at = "";
            for (int i = 0; i < things.Count; i++)
            {
                // Settling blocks move a little by themselves: only where it stands in the room counts.
                var expected = ThroughPhone(c.scaledObjectOrigin + MathX.Rotate(q, room[i] - c.scaledObjectOrigin));
                float d = Vector2.Distance(expected, app.ScreenPointOf(things[i]));
                if (d > worst) { worst = d; at = things[i].Name; }
            }
            Assert.True(worst < 6f, $"after {total}° {at} shows {worst:0.0} px from where the turned level puts it");
        }
    }


    [Fact]
    public void The_turn_hint_never_takes_the_shot_and_never_shows_once_the_buttons_were_used()
    {
        using var app = InLevel(1, tutorialSeen: false);
        var ctx = app.Entry.levelContext;
        var hint = app.Entry.levelRotationHandlerSettings.tutorial!;
        Assert.True(hint.ActiveInHierarchy, "the turn hint did not show in the first level past the onboarding one");
        Assert.True(app.RunUntil(() => ctx.birds.Any(b => b.flightState == BirdFlightState.InSlingshot), 600), "no bird was loaded");
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        app.Input.MovePointer(start);
        app.Input.PressPointer();
        app.Frame();
        for (int i = 1; i <= 12; i++)
        {
            app.Input.MovePointer(start - new Vector2(0, Screen.Height * 0.025f * i));
            app.Frame();
        }
        app.Input.ReleasePointer();
        app.Frame();
        Assert.Equal(1, ctx.birdCountLaunched);
        Assert.False(hint.ActiveInHierarchy);

        // Turned once in the next play: the hint is done with for good.
        app.IntoLevel(2);
        Assert.True(hint.ActiveInHierarchy);
        app.Click(app.Entry.levelRotationHandlerSettings.rightDirectionbutton!);
        Assert.False(hint.ActiveInHierarchy);
        Assert.True(app.Save.tutorialRotateLevelShown);
        app.Frames(80);
        app.IntoLevel(3);
        Assert.False(hint.ActiveInHierarchy);
    }
}

[Collection("Pictures")]
public class TurnPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public TurnPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void The_window_draws_each_step_turned() => window.Run(() =>
    {
        var folder = Artifacts.Folder();
        using var app = TurnTests.InLevel(1, present: true);
        var shots = new List<string>();
        void Shot(string name)
        {
            var path = Path.Combine(folder, "phone-turn-" + name + ".png");
            if (File.Exists(path)) File.Delete(path);
            ScreenCapture.CaptureScreenshot(path);
            app.Frame();
            Assert.True(File.Exists(path), path + " not written");
            shots.Add(path);
            output.WriteLine(path);
        }
        Shot("0");
        app.Entry.levelRotationHandler.RotateRight();
        app.Frames(75);
        Shot("45");
        app.Entry.levelRotationHandler.RotateRight();
        app.Frames(75);
        Shot("90");
        // Each step changes a good part of the picture where the level stands (a level that stays put changes only its shadows).
        for (int i = 1; i < shots.Count; i++)
        {
            float changed = PictureCheck.Difference(shots[i - 1], shots[i]);
            output.WriteLine($"{Path.GetFileName(shots[i])}: {changed:P1} of the picture changed");
            Assert.True(changed > 0.012f, $"step {i} changed only {changed:P1} of the picture");
        }
    });
}
