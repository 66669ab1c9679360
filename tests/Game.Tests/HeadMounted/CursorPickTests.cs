using System.Numerics;
using Dremm.Bench;
using Engine;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>
/// With the desktop headset, the button a player puts the cursor on is the one the menu arc takes,
/// anywhere on its face, on the boards a player meets: the pointer is fed at the window's boundary
/// and the shipped panels are used.
/// </summary>
public class CursorPickTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public CursorPickTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>Where a world point shows in the window (pixels from the top-left); null when out of the view.</summary>
    static Vector2? OnScreen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > Screen.Width || s.Y > Screen.Height) return null;
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>Turns the head by a drag with the right button held, from one point of the window to another.</summary>
    static void TurnHead(HeadsetRig rig, Vector2 from, Vector2 to)
    {
        rig.Feed!.MoveTo(from);
        rig.Frames(1);
        rig.Feed.ButtonDown(1);
        rig.Feed.MoveTo(to);
        rig.Frames(1);
        rig.Feed.ButtonUp(1);
    }

    /// <summary>
    /// The cursor on the middle of each enabled button and near its four corners; the picks that
    /// went to another button (or none), as "panel: button at point -> picked".
    /// </summary>
    static List<string> WrongPicks<T>(HeadsetRig rig, ButtonHandler<T> handler, string panel) where T : TavolinButton
    {
        var wrong = new List<string>();
        (float x, float y)[] points = { (0f, 0f), (-0.6f, -0.6f), (0.6f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f) };
        for (int i = 0; i < handler.buttons.Count; i++)
        {
            var b = handler.buttons[i];
            if (!b.SceneObject.ActiveInHierarchy || !b.isEnabled) continue;
            var size = ((BoxCollider)b.optionalCollider!).Size;
            foreach (var (fx, fy) in points)
            {
                var at = OnScreen(b.Transform.TransformPoint(new Vector3(fx * size.X / 2f, fy * size.Y / 2f, 0f)));
                if (at == null) { wrong.Add($"{panel}: {b.SceneObject.Name} is not in view"); break; }
                rig.Feed!.MoveTo(at.Value.X, at.Value.Y);
                rig.Frames(15);
                int picked = -1;
                for (int j = 0; j < handler.buttons.Count; j++) if (handler.buttons[j].isHover) picked = j;
                if (picked != i)
                    wrong.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1} at ({2:0}, {3:0}) -> {4}",
                        panel, b.SceneObject.Name, at.Value.X, at.Value.Y, picked < 0 ? "none" : handler.buttons[picked].SceneObject.Name));
            }
        }
        return wrong;
    }

    [Fact]
    public void The_arc_takes_the_button_under_the_cursor_on_the_world_and_level_boards_the_settings_and_the_pause_and_lose_panels()
    {
        using var rig = new HeadsetRig(splash: true, desktopHeadset: true);
        // Every normal world open, so that their buttons and all the beach's levels can be chosen.
        HeadsetSaves.NormalWorldsWon(rig.Content);
        var p = new HeadsetPlayer(rig.Feed!, () => rig.Driver.Frame()) { Log = output.WriteLine };
        p.PlayUntil(q => q.GameState == State.SelectWorld, 0, 300);
        var e = rig.Entry;
        rig.Frames(60);
        var wrong = WrongPicks(rig, e.worldSelectHandler!.buttonHandler, "world board");
        // A step to the left (A held) and the head turned a little (the right button dragged): the board is seen from aside.
        rig.Feed!.KeyDown(KeyCode.A);
        rig.Frames(20);
        rig.Feed.KeyUp(KeyCode.A);
        TurnHead(rig, new Vector2(640, 360), new Vector2(700, 380));
        rig.Frames(30);
        var headset = ((global::Content.HeadMounted.DesktopTavolinPlatform)TavolinPlatform.Instance!).Headset!;
        Assert.True(headset.Walk.Length() > 0.1f && MathF.Abs(headset.Yaw) > 3f, "the head did not move: walk " + headset.Walk + ", yaw " + headset.Yaw);
        wrong.AddRange(WrongPicks(rig, e.worldSelectHandler!.buttonHandler, "world board, from aside"));
        rig.Feed.Tap(KeyCode.R);
        rig.Frames(30);
        // The nightmare theme's board, in the nightmare Start world, and back.
        var worlds = e.worldSelectHandler!;
        Assert.True(p.ClickButton(worlds.buttonHandler, worlds.buttonHandler.buttons.ToList().FindIndex(b => b.buttonType == WorldSelectButtonType.ModeNightmare), () => worlds.currentTheme == Theme.Nightmare, 4));
        Assert.True(p.WaitUntil(() => worlds.inputEnabled && !(e.fadeHandler?.IsFaded ?? false), 10));
        rig.Frames(60);
        wrong.AddRange(WrongPicks(rig, worlds.buttonHandler, "nightmare world board"));
        Assert.True(p.ClickButton(worlds.buttonHandler, worlds.buttonHandler.buttons.ToList().FindIndex(b => b.buttonType == WorldSelectButtonType.ModeNormal), () => worlds.currentTheme == Theme.Normal, 4));
        Assert.True(p.WaitUntil(() => worlds.inputEnabled && !(e.fadeHandler?.IsFaded ?? false), 10));
        rig.Frames(60);

        var board = e.worldSelect!.buttons;
        Assert.True(p.ClickButton(e.worldSelectHandler!.buttonHandler, board.FindIndex(b => b.buttonType == WorldSelectButtonType.Settings), () => e.gameState == State.Settings, 3));
        rig.Frames(60);
        var settings = e.settingsMenuHandler!.buttonHandler;
        var entries = e.settingsMenu!.buttons;
        wrong.AddRange(WrongPicks(rig, settings, "settings"));
        // With the hands swapped the left hand points, and the arcs come from the other side.
        int swap = entries.FindIndex(b => b.type == SettingsMenuButtonType.SwapHandedness);
        Assert.True(p.ClickButton(settings, swap, () => e.gameDataPersistent.handedness == 1, 2));
        rig.Frames(30);
        wrong.AddRange(WrongPicks(rig, settings, "settings, hands swapped"));
        Assert.True(p.ClickButton(settings, swap, () => e.gameDataPersistent.handedness == 0, 2));
        rig.Frames(30);
        // Reset asks first: its Yes and No, then No back to the page and Close.
        Assert.True(p.ClickButton(settings, entries.FindIndex(b => b.type == SettingsMenuButtonType.Reset), () => e.settingsMenu.confirmPrompt!.ActiveSelf, 2));
        rig.Frames(30);
        wrong.AddRange(WrongPicks(rig, settings, "settings' question"));
        Assert.True(p.ClickButton(settings, entries.FindIndex(b => b.type == SettingsMenuButtonType.No), () => e.settingsMenu.main!.ActiveSelf, 2));
        Assert.True(p.ClickButton(settings, entries.FindIndex(b => b.type == SettingsMenuButtonType.Cancel), () => e.gameState == State.SelectWorld, 3));
        rig.Frames(60);

        Assert.True(p.ClickButton(e.worldSelectHandler!.buttonHandler, board.FindIndex(b => b.buttonType == WorldSelectButtonType.Beach), () => e.gameState == State.SelectLevel, 4));
        rig.Frames(60);
        wrong.AddRange(WrongPicks(rig, e.levelSelectHandler!.levelButtonHandler, "level board"));
        wrong.AddRange(WrongPicks(rig, e.levelSelectHandler!.closeMenuButtonHandler, "level board's exits"));

        int second = e.levelSelect!.levelButtons.FindIndex(b => b.SceneObject.ActiveInHierarchy && b.levelIndex == 1);
        Assert.True(p.ClickButton(e.levelSelectHandler!.levelButtonHandler, second, () => e.gameState != State.SelectLevel, 4));
        Assert.True(p.WaitUntil(() => e.gameState == State.Play && Time.TimeScale == 1f, 60));
        rig.Frames(60);
        rig.Feed!.Tap(KeyCode.Escape);
        Assert.True(p.WaitUntil(() => e.gameState == State.Pause, 2));
        rig.Frames(60);
        wrong.AddRange(WrongPicks(rig, e.pauseScreenHandler!.buttonHandler, "pause"));

        // Every bird thrown away from the tower, with the head turned aside: the lose panel.
        rig.Feed.Tap(KeyCode.Escape);
        Assert.True(p.WaitUntil(() => e.gameState == State.Play && Time.TimeScale == 1f, 5));
        TurnHead(rig, new Vector2(640, 360), new Vector2(1140, 360));
        rig.Feed.MoveTo(640, 360);
        for (int shot = 0; shot < 12 && e.gameState == State.Play; shot++)
        {
            p.WaitUntil(() => e.gameState != State.Play || e.levelContext.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot), 20);
            if (e.gameState != State.Play) break;
            rig.Feed.ButtonDown(0);
            rig.Frames(2);
            rig.Feed.Wheel(-20f);
            rig.Frames(4);
            rig.Feed.ButtonUp(0);
            rig.Frames(30);
        }
        Assert.True(p.WaitUntil(() => e.gameState == State.Lose, 60), "no lose panel: " + e.gameState);
        // The head turned back toward the level, where the panel stands.
        TurnHead(rig, new Vector2(1140, 360), new Vector2(640, 360));
        rig.Frames(90);
        wrong.AddRange(WrongPicks(rig, e.loseScreenHandler!.buttonHandler, "lose"));

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void The_arc_takes_the_button_under_the_cursor_on_a_new_players_start_privacy_how_to_play_panels_and_first_score_board()
    {
        using var rig = new HeadsetRig(splash: true, desktopHeadset: true);
        var p = new HeadsetPlayer(rig.Feed!, () => rig.Driver.Frame()) { Log = output.WriteLine };
        Assert.True(rig.RunUntilState(State.Start, 4000), "no start screen after the splash");
        var e = rig.Entry;
        rig.Frames(60);
        var wrong = WrongPicks(rig, e.startScreenHandler!.buttonHandler, "start");
        Assert.True(p.ClickButton(e.startScreenHandler!.buttonHandler, 0, () => e.gameState == State.Privacy, 3));
        rig.Frames(60);
        var privacy = e.privacyMenuHandler!.buttonHandler;
        var menu = e.privacyMenu!.buttons;
        // The box first (Accept opens with it ticked), then both.
        wrong.AddRange(WrongPicks(rig, privacy, "privacy"));
        int box = menu.FindIndex(b => b.type == PrivacyButtonType.Checkbox), accept = menu.FindIndex(b => b.type == PrivacyButtonType.Accept);
        if (!menu[accept].isEnabled) Assert.True(p.ClickButton(privacy, box, () => menu[accept].isEnabled, 2));
        rig.Frames(30);
        wrong.AddRange(WrongPicks(rig, privacy, "privacy, ticked"));
        Assert.True(p.ClickButton(privacy, accept, () => e.gameState == State.SelectWorld, 3));
        rig.Frames(60);
        Assert.True(e.instructionScreen!.SceneObject.ActiveSelf);
        wrong.AddRange(WrongPicks(rig, e.instructionScreenHandler!.buttonHandler, "how to play"));
        // The first level won: its score board once it has counted.
        p.PlayUntil(q => e.gameState == State.Scoreboard && e.scoreboardHandler.State == ScoreboardHandler.ScoreboardState.Done && !e.scoreboard.disableButtons, 0, 600);
        rig.Frames(30);
        wrong.AddRange(WrongPicks(rig, e.scoreboardButtonHandler!, "score board"));
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Empty(rig.Faults());
    }
}
