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

/// <summary>The console over the head-mounted front end.</summary>
public class HeadsetConsoleTests
{
    [Fact]
    public void An_open_console_takes_the_headsets_tap()
    {
        DeveloperMode.Enabled = true;
        try
        {
            using var rig = new Game.Tests.HeadMounted.HeadsetRig();
            var tools = global::Content.DevTools.DevTools.Install()!;
            Assert.True(rig.RunUntilState(TavolinEntryPoint.GameState.Start));
            rig.Driver.Frame();
            Assert.False(rig.Entry.consumableInput.consumedThisFrame);
            tools.Console.Debug.Show();
            rig.Driver.Frame();
            Assert.True(rig.Entry.consumableInput.consumedThisFrame);
        }
        finally { DeveloperMode.Enabled = false; }
    }
}
