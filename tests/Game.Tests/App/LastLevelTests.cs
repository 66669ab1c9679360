using Engine;
using Engine.Desktop;

namespace Game.Tests.App;

/// <summary>The end of the game: what the last level's boards lead to.</summary>
public sealed class LastLevelTests
{
    /// <summary>Every world open and every level but the last won with three stars.</summary>
    static PhoneApp AllButTheLastWon()
    {
        var levels = global::Content.GameContent.Load().Levels;
        var save = Saves.Played(levels, Enumerable.Repeat(3, levels.Length - 1).ToArray(), points: 50);
        for (int i = 0; i < save.tavolin.worldUnlocked.Length; i++) save.tavolin.worldUnlocked[i] = true;
        save.tutorialRotateLevelShown = true;
        save.tutorialBirdAbilityShown = [true, true, true];
        var app = new PhoneApp(Saves.Store(save));
        app.Start().ToWorldSelect();
        return app;
    }

    /// <summary>A tap on a board's button, fed where the window reads the mouse.</summary>
    static void TapAtTheWindow(PhoneApp app, Component button)
    {
        var p = app.ScreenPointOf(button);
        using var feed = DesktopInputFeed.Install();
        feed.MoveTo(p.X, Screen.Height - p.Y);
        app.Frame();
        feed.ButtonDown();
        app.Frame();
        feed.ButtonUp();
        app.Frames(2);
    }

    static ScoreboardButton Next(IEnumerable<ScoreboardButton> buttons) => buttons.First(b => b.buttonType == ScoreBoardButtonType.NextLevel);

    [Fact]
    public void The_last_levels_next_leads_to_the_world_board_from_its_win_and_its_lose_board()
    {
        using var app = AllButTheLastWon();
        int last = app.Entry.levelPrefabs.Length - 1;
        app.IntoLevel(last);
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win screen did not reach its buttons");
        var next = Next(app.Entry.levelWinGameStateData.defualtButtons);
        Assert.True(next.isEnabled);
        TapAtTheWindow(app, next);
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 600), "Next on the last level's win board led to " + app.State + ", level " + app.Entry.levelContext.levelIndex);
        Assert.Equal(3, app.Save.tavolin.levelStarCount[^1]);

        // Won once, the last level's lose board offers Next too: it also ends on the world board.
        app.IntoLevel(last);
        app.ToLoseBoard();
        app.Frames(60);
        next = Next(app.Entry.levelLoseGameStateData.loseScreen!.buttons);
        Assert.True(next.isEnabled);
        TapAtTheWindow(app, next);
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 600), "Next on the last level's lose board led to " + app.State + ", level " + app.Entry.levelContext.levelIndex);
    }
}
