using Engine;

namespace Game.Tests.App;

/// <summary>The win and lose screens over the first level, reached with the developer keys from a prepared save.</summary>
public class InLevelStateTests
{
    /// <summary>A store holding a save: the first level's stars (none when null), and whether onboarding still applies.</summary>
    static MemoryPreferenceStore SaveWith(GameContentGuid first, int? stars, bool onboarding)
    {
        var save = new DremmGameDataPersistent { onboardingLevel = onboarding, levelPoints = onboarding ? 0 : 1 };
        if (stars is int s)
        {
            save.tavolin.levelGuid.Add(first.Guid);
            save.tavolin.levelStarCount.Add(s);
            save.tavolin.goldenEggCollected.Add(false);
        }
        var store = new MemoryPreferenceStore();
        store.SetString(DremmLoadSave.PPKEY_GAMEDATA, JsonRecords.ToJson(save));
        return store;
    }

    public readonly record struct GameContentGuid(string Guid);

    static GameContentGuid FirstLevel() => new(global::Content.GameContent.Load().Levels[0].levelSettings.guid);

    static void IntoFirstLevel(PhoneApp app)
    {
        DremmSettings.selectedLevel = 0;
        app.Entry.DEBUG_GotoGameState(GameStateName.Ingame);
        Assert.True(app.RunUntil(() => app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel, 1200), "the level did not load");
    }

    [Theory]
    // stars before (none: never played), onboarding, then whether Next and Levels can be used; Retry always can.
    [InlineData(null, true, false, false)]
    [InlineData(null, false, false, true)]
    [InlineData(0, false, false, true)]
    [InlineData(1, false, true, true)]
    public void The_lose_board_enables_next_only_for_a_won_level_and_levels_only_after_onboarding(int? stars, bool onboarding, bool next, bool levels)
    {
        using var app = new PhoneApp(SaveWith(FirstLevel(), stars, onboarding)).Start();
        IntoFirstLevel(app);
        app.ToLoseBoard();
        var buttons = app.Entry.levelLoseGameStateData.loseScreen!.buttons;
        bool Enabled(ScoreBoardButtonType t) => buttons.Single(b => b.buttonType == t).isEnabled;
        Assert.True(Enabled(ScoreBoardButtonType.Retry));
        Assert.Equal(next, Enabled(ScoreBoardButtonType.NextLevel));
        Assert.Equal(levels, Enabled(ScoreBoardButtonType.LevelSelect));
    }

    [Fact]
    public void A_lit_star_of_an_earlier_play_starts_no_feather_and_the_win_screen_still_reaches_its_buttons()
    {
        using var app = new PhoneApp(SaveWith(FirstLevel(), 1, onboarding: false)).Start();
        IntoFirstLevel(app);
        app.DevKey(KeyCode.K);
        Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Win));
        Assert.Equal(1, app.Entry.levelContext.numStarsBeforeThisRound);
        Assert.True(app.Entry.levelContext.numStarsThisRound > 1);
        // The score board lights the earlier star first: its feather is hidden and must not be waited for.
        app.Win.OnStarActivated(0);
        Assert.Equal(0, app.Win.numAnimatingLevelPoints);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win screen waited for ever: " + app.Win.currentState
            + ", " + app.Win.levelPointsBehind + " points behind, " + app.Win.numAnimatingLevelPoints + " feathers flying");
        Assert.All(app.Entry.levelWinGameStateData.defualtButtons, b => Assert.True(b.isEnabled));
        Assert.Equal(app.Save.levelPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), app.Entry.levelWinGameStateData.levelPointsLabel!.Text);
    }
}
