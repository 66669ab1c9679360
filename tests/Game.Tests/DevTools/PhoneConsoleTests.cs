using Engine;
using Game.Tests.App;

namespace Game.Tests.DevTools;

/// <summary>The console placed over the running phone game: its level-points and levels pages act on the game's save.</summary>
public class PhoneConsoleTests
{
    static DremmGameDataPersistent Stored()
    {
        Assert.True(DremmLoadSave.TryLoad(out var r));
        return r!;
    }

    [Fact]
    public void The_level_points_and_test_level_pages_act_on_the_running_game()
    {
        DeveloperMode.Enabled = true;
        try
        {
            using var app = new PhoneApp();
            var tools = global::Content.DevTools.DevTools.Install()!;
            app.Start();
            var points = tools.Console.LevelPoints;
            Assert.True(app.RunUntil(() => points.levelPointsHandler != null && tools.Console.TestLevels.testLevels.Length > 0, 600));
            tools.Console.Debug.Show();
            tools.Console.Debug.ShowPage(DrDebug.PageLevels);
            app.Frames(2);

            int start = app.Save.levelPoints;
            var cases = new (string amount, bool give, string result, int balance)[]
            {
                ("25", true, "Result: Added 25 level points!", start + 25),
                ("-5", true, "Result: Added -5 level points!", start + 20),
                ("lots", true, "Result: Amount not parsable", start + 20),
                ("7", false, "Result: Used up 7 level points!", start + 13),
                ("100000", false, "Result: Failed to use up 100000 level points", start + 13),
            };
            foreach (var (amount, give, result, balance) in cases)
            {
                points.inputFieldAmount!.Text = amount;
                (give ? points.buttonGive : points.buttonTryUse)!.Press();
                app.Frame();
                Assert.Equal(result, points.labelResult!.Value);
                Assert.Equal(balance, app.Save.levelPoints);
                Assert.Equal(balance, Stored().levelPoints);
                Assert.Equal("Level points: " + DremmAux.ScoreString(balance), points.labelCurrentAmount!.Value);
            }

            // A test level starts at once, from the title screen, with the level it names.
            tools.Console.TestLevels.OnButtonStartLevel(3);
            Assert.True(app.RunUntil(() => app.State == GameStateName.Ingame && app.Entry.levelContext.isInitialized, 1200), "the level did not start");
            Assert.Equal(3, DremmSettings.selectedLevel);
            Assert.Equal(3, app.Entry.levelContext.levelIndex);

            // While open, the console takes the frame's tap from the game.
            app.Frame();
            Assert.True(app.Entry.consumableInput.consumedThisFrame);
        }
        finally
        {
            DeveloperMode.Enabled = false;
            DremmSettings.selectedLevel = 0;
        }
    }
}

/// <summary>The console over the head-mounted front end, after the splash scene that was shown when it was placed has gone.</summary>
public class HeadsetConsoleTests
{
    /// <summary>Where a UI control's middle is in the window (pixels from the top-left).</summary>
    static System.Numerics.Vector2 WindowPoint(Selectable control)
    {
        Assert.True(control.IsActiveAndEnabled, control.Name + " is not shown");
        var c = new System.Numerics.Vector3[4];
        ((RectTransform)control.Transform).GetWorldCorners(c);
        return new System.Numerics.Vector2((c[0].X + c[2].X) / 2, Screen.Height - (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>Where a world point shows in the window (pixels from the top-left).</summary>
    static System.Numerics.Vector2 WindowPoint(System.Numerics.Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        Assert.True(s.Z > 0f, "behind the view");
        return new System.Numerics.Vector2(s.X, Screen.Height - s.Y);
    }

    static void ClickAt(Game.Tests.HeadMounted.HeadsetRig rig, System.Numerics.Vector2 at)
    {
        rig.Feed!.Click(at.X, at.Y);
        rig.Frames(3);
    }

    [Fact]
    public void The_open_console_answers_the_mouse_on_every_page_and_the_menu_hand_behind_it_does_nothing()
    {
        DeveloperMode.Enabled = true;
        try
        {
            // The desktop headset fed at the window's boundary: the left button is both the
            // pointer the console's event system reads and the headset's trigger.
            using var rig = new Game.Tests.HeadMounted.HeadsetRig(desktopHeadset: true);
            var tools = global::Content.DevTools.DevTools.Install()!;
            Assert.True(rig.RunUntilState(TavolinEntryPoint.GameState.Start));
            rig.Frames(30);
            var e = rig.Entry;
            var play = e.startScreenHandler!.buttonHandler.buttons[0];
            var playAt = WindowPoint(play.Transform.Position);
            rig.Feed!.MoveTo(playAt);
            Assert.True(rig.Driver.RunUntil(() => play.isHover, 60), "the cursor on the start button does not hover it");

            rig.Feed.Tap(KeyCode.F1);
            rig.Frames(2);
            var console = tools.Console;
            Assert.True(console.Debug.IsVisible());
            // A click on the console where the start button shows behind it.
            ClickAt(rig, playAt);
            Assert.Equal(TavolinEntryPoint.GameState.Start, e.gameState);
            for (int page = 0; page < global::Content.DevTools.DevConsoleBuilder.PageNames.Length; page++)
            {
                ClickAt(rig, WindowPoint(console.PageButtons[page]));
                Assert.Equal(-1080f * page, console.Debug.pageRoot!.AnchoredPosition.X);
            }
            // The levels page lists the head-mounted levels and unlocks them all into the save.
            Assert.Equal(e.levelPrefabs.Length, console.TestLevels.buttonParent!.ChildCount);
            ClickAt(rig, WindowPoint(console.PageButtons[2]));
            ClickAt(rig, WindowPoint(console.Progression.buttonUnlockAll!));
            Assert.True(TavolinLoadSave.TryLoad(out var stored));
            Assert.Equal(e.levelPrefabs.Length, stored!.levelGuid.Count);
            Assert.Equal(e.levelPrefabs.Length * 3, stored.totalStarCount);
            Assert.Equal(stored.levelStarCount.Sum(), stored.totalStarCount);
            // Closing with a click takes that click as well.
            ClickAt(rig, WindowPoint(console.Close));
            Assert.False(console.Debug.IsVisible());
            Assert.Equal(TavolinEntryPoint.GameState.Start, e.gameState);
            // With the console closed the same click on the start button starts.
            rig.Feed.MoveTo(playAt);
            Assert.True(rig.Driver.RunUntil(() => play.isHover, 60));
            ClickAt(rig, playAt);
            Assert.NotEqual(TavolinEntryPoint.GameState.Start, e.gameState);
        }
        finally { DeveloperMode.Enabled = false; }
    }

    [Fact]
    public void A_test_level_button_starts_that_head_mounted_level()
    {
        DeveloperMode.Enabled = true;
        try
        {
            using var rig = new Game.Tests.HeadMounted.HeadsetRig();
            var tools = global::Content.DevTools.DevTools.Install()!;
            Assert.True(rig.RunUntilState(TavolinEntryPoint.GameState.Start));
            rig.Frames(2);
            tools.Console.TestLevels.OnButtonStartLevel(1);
            Assert.True(rig.Driver.RunUntil(() => rig.Entry.levelContext.level != null && rig.Entry.levelContext.levelIndex == 1, 600));
        }
        finally { DeveloperMode.Enabled = false; }
    }
}
