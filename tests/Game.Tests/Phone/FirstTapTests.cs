using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.App;
using QMCommon.AR;

namespace Game.Tests.Phone;

/// <summary>A tap on a board's button reaches that button the first time, whatever stands behind the board.</summary>
public class FirstTapTests
{
    /// <summary>Whether a screen point lies on the button's face as it is drawn now (the face's front, in its own units).</summary>
    static bool OnFace(Transform face, Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        var o = face.InverseTransformPoint(ray.Origin);
        var d = face.InverseTransformDirection(ray.Direction);
        if (MathF.Abs(d.Z) < 1e-6f) return false;
        var p = o + d * ((-0.5f - o.Z) / d.Z);
        return MathF.Abs(p.X) < 0.45f && MathF.Abs(p.Y) < 0.45f;
    }

    /// <summary>
    /// Sweeps the pointer (fed at the window's boundary) over a button's drawn face for some frames,
    /// optionally walking the phone sideways with the keys in between, and lists the points on the
    /// face whose pick was not the button.
    /// </summary>
    static List<string> SweepFace(PhoneApp app, DesktopInputFeed feed, TavolinButton button, int frames, bool walk, out int checkedPoints)
    {
        var face = button.Transform.Find("Default/Face")!;
        var cam = ARContentCamera.Instance!.scaledCamera!;
        var missed = new List<string>();
        checkedPoints = 0;
        for (int f = 0; f < frames; f++)
        {
            if (walk && f == frames / 2 - 20) feed.KeyDown(KeyCode.D);
            if (walk && f == frames / 2 + 20) feed.KeyUp(KeyCode.D);
            float u = (f % 7) / 6f * 0.8f - 0.4f, v = (f / 7 % 5) / 4f * 0.8f - 0.4f;
            var s = cam.WorldToScreenPoint(face.TransformPoint(new Vector3(u, v, -0.5f)));
            feed.MoveTo(s.X, Screen.Height - s.Y);
            app.Frame();
            if (!OnFace(face, cam, Input.MousePosition)) continue;
            checkedPoints++;
            int hit = DremmAux.GetClosestColliderToTouch();
            var picked = hit < 0 ? null : DremmAux.hitInfo[hit].collider;
            if (picked?.SceneObject.GetComponentInParent<TavolinButton>() != button) missed.Add($"frame {f} ({u:F1},{v:F1}): {picked?.SceneObject.Name ?? "nothing"}");
        }
        return missed;
    }

    [Fact]
    public void The_lose_boards_retry_takes_every_tap_on_its_face_before_and_after_the_phone_walks_and_at_once_after()
    {
        using var app = new PhoneApp().Start();
        app.ToFirstLevel();
        app.ToLoseBoard();
        var retry = app.Entry.levelLoseGameStateData.loseScreen!.buttons.First(b => b.buttonType == ScoreBoardButtonType.Retry);
        var face = retry.Transform.Find("Default/Face")!;
        var cam = ARContentCamera.Instance!.scaledCamera!;
        using var feed = DesktopInputFeed.Install();
        // While the board shows, the phone walks sideways and the board floats after it: wherever the
        // pointer lies on the drawn face, the ray's pick is the button (the level's pigs and planks
        // stand right behind the board).
        var missed = SweepFace(app, feed, retry, 340, walk: true, out int checkedPoints);
        Assert.True(checkedPoints > 250, $"only {checkedPoints} pointer positions lay on the face");
        Assert.True(missed.Count == 0, $"{missed.Count} of {checkedPoints} points on Retry's face went elsewhere: " + string.Join("; ", missed.Take(8)));

        // Walked again, a tap on Retry's lower corner at once retries.
        feed.KeyDown(KeyCode.A);
        app.Frames(40);
        feed.KeyUp(KeyCode.A);
        var corner = cam.WorldToScreenPoint(face.TransformPoint(new Vector3(0.38f, -0.38f, -0.5f)));
        feed.Click(corner.X, Screen.Height - corner.Y);
        app.Frames(2);
        Assert.Same(app.Play, app.Ingame.currentGameState);
    }

    [Fact]
    public void The_win_boards_buttons_take_every_tap_on_their_faces_while_the_unlock_banner_shows()
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [3], points: 12);
        using var app = new PhoneApp(Saves.Store(save));
        app.Start().ToWorldSelect().IntoLevel(0);
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win screen did not reach its buttons");
        Assert.Equal(LevelPointReminderHandler.State.unlockReminder, app.Entry.levelPointReminderHandler.currentState);
        using var feed = DesktopInputFeed.Install();
        var d = app.Entry.levelWinGameStateData;
        foreach (var button in d.defualtButtons.Cast<TavolinButton>().Append(d.doubleRewardsButton!))
        {
            var missed = SweepFace(app, feed, button, 70, walk: false, out int checkedPoints);
            Assert.True(checkedPoints > 50, $"only {checkedPoints} pointer positions lay on {button.Name}'s face");
            Assert.True(missed.Count == 0, $"{missed.Count} of {checkedPoints} points on {button.Name}'s face went elsewhere: " + string.Join("; ", missed.Take(8)));
        }
    }
}
