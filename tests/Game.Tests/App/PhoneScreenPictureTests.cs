/*
 * Plays one continuous phone session in a real window and saves a PNG at each screen it reaches.
 * The steps form a chain: each picture continues from the state the last one left, so the order of
 * taps, dev keys and waits can't be shuffled. A road that gets stuck fails at once through its own
 * assertion, while a picture that was not written is only collected and reported at the end.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.Content;
using Xunit.Abstractions;
using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.App;

/// <summary>
/// The phone application's screens as the player sees them in the window, written to the
/// artifacts folder (<c>DREMM_ARTIFACTS</c>, else the test output's "artifacts"): title, level in
/// play, win, lose, level select and settings, each reached by playing from a fresh save.
/// </summary>
[Collection("Pictures")]
public class PhoneScreenPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public PhoneScreenPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void Every_screen_is_drawn_on_the_road_from_a_fresh_save() => window.Run(DrawScreens);

    void DrawScreens()
    {
        var folder = Artifacts.Folder();
        var faults = new List<string>();
        using var app = new PhoneApp();
        app.AfterFrame = DesktopApp.Present;
        app.Start();

        // Takes one picture and logs the state it was taken in. An older file of that name is
        // deleted first, so finding the file afterwards proves that this run wrote it. The capture
        // is asked for before the frame is run, and the file is looked for after it.
        void Shot(string name)
        {
            var path = Path.Combine(folder, "phone-" + name + ".png");
            if (File.Exists(path)) File.Delete(path);
            ScreenCapture.CaptureScreenshot(path);
            app.Frame();
            output.WriteLine(path + " " + app.State + " scoreboard " + app.Entry.scoreboard.SceneObject.ActiveInHierarchy
                + " level root " + app.Entry.arTransforms.ARLevelRoot.SceneObject.ActiveInHierarchy + " blocks " + app.Entry.levelContext.blocks.Count);
            if (!File.Exists(path)) faults.Add(path + ": not written");
        }

        app.Frames(30);
        Shot("title");
        app.ToFirstLevel();
        app.Frames(90);
        Shot("play");

        app.DevKey(KeyCode.K);
        // The comparison accepts the popup state or a later one in the enum's order, so the wait
        // does not depend on stopping at exactly that state.
        Assert.True(app.RunUntil(() => app.Win.currentState >= LevelWinGameState.State.WaitingForLevelpointPopup, 1200), "the win screen did not finish");
        app.Frames(30);
        Shot("win");

        // Close the level-point popup (and the unlock reminder when enough points open a world), retry, then lose the play.
        app.TapAnywhere();
        Assert.Equal(LevelWinGameState.State.Idle, app.Win.currentState);
        if (app.Entry.levelPointReminderHandler.currentState == LevelPointReminderHandler.State.unlockReminder)
        {
            app.Frames(30);
            Shot("win-unlock-reminder");
            app.TapAnywhere();
        }
        app.Frames(5);
        var retry = app.Entry.levelWinGameStateData.defualtButtons[1];
        // Read before the tap, because the tap may change what lies at that point; it only feeds
        // the failure message below.
        var at = app.WhatIsAt(app.ScreenPointOf(retry));
        app.Tap(retry);
        Assert.True(app.RunUntil(() => app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel
            && ReferenceEquals(app.Ingame.currentGameState, app.Play), 1200),
            "the retry did not reload the level: the tap found " + at + "; win " + app.Win.currentState + " next " + app.Win.nextGameState
            + " reminder " + app.Entry.levelPointReminderHandler.currentState + " retry enabled " + retry.isEnabled);
        app.DevKey(KeyCode.L);
        Assert.True(app.RunUntil(() => app.Lose.currentState == LevelLoseGameState.State.Running, 600), "the lose screen did not show");
        app.Frames(60);
        Shot("lose");

        app.Tap(app.Entry.levelLoseGameStateData.loseScreen!.buttons[2]);
        Assert.True(app.RunUntil(() => app.State == GameStateName.LevelSelect, 1200), "level select did not open");
        app.Frames(60);
        Shot("level-select");

        // Settings is entered by a direct change of state, not by taps.
        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(30);
        Shot("settings");
        // Checked last, so one missing picture does not keep the later ones from being taken.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
