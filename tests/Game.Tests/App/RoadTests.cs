/*
 * Follows a player from start-up to a won level, using pointer input and the shipped levels. The
 * early tests cover the way into a level, by the title or by a level asked for at launch, and a
 * single drag-and-release shot. The last one plays until the first level is won, drops the
 * application and reads the save file through a new store, so it sees only what had reached the
 * disk.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.App;

/// <summary>The road a player takes from a fresh save, with the shipped content and the real front end.</summary>
public class RoadTests
{
    [Fact]
    public void From_a_fresh_save_the_title_leads_into_the_onboarding_level()
    {
        using var app = new PhoneApp().Start();
        Assert.Equal(GameStateName.TitleScreen, app.State);
        app.ToFirstLevel();
        Assert.Equal(0, app.Entry.levelContext.levelIndex);
        Assert.NotEmpty(app.Entry.levelContext.pigs);
        Assert.Equal(PlayGameState.GameState.Playing, app.Play.currentGameState);
        // The taps that started the game and placed the level did not start an aim.
        Assert.Equal(0, app.Entry.levelContext.birdCountLaunched);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_asked_for_at_launch_is_played_after_the_placement_without_waiting_on_the_title(bool freshSave)
    {
        var store = freshSave ? new MemoryPreferenceStore() : Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [2]));
        using var app = new PhoneApp(store);
        // The third argument is the level index, confirmed at the end of the test. The request is
        // made after the application is built and before its first frame runs.
        DremmSplashScreen.Apply(-1, -1, 5);
        DremmSettings.playSelectedLevelAtStart = true;
        // No tap has been sent up to here, so reaching the scanning state shows that the title was
        // passed by itself.
        Assert.True(app.RunUntil(() => app.State == GameStateName.Scanning && app.Entry.IsStarted, 3000), "the title waited for a tap");
        app.PlaceLevel();
        Assert.True(app.RunUntil(() => app.State == GameStateName.Ingame && app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel, 1200),
            "the placement led to " + app.State);
        Assert.Equal(5, app.Entry.levelContext.levelIndex);
        // The request is used up by the one play; the flag is static and would otherwise still be
        // set for whatever runs next.
        Assert.False(DremmSettings.playSelectedLevelAtStart);
    }

    [Fact]
    public void A_press_pulled_down_and_released_launches_the_loaded_bird()
    {
        using var app = new PhoneApp().Start();
        app.ToFirstLevel();
        var ctx = app.Entry.levelContext;
        Assert.True(app.RunUntil(() => ctx.birds.Any(b => b.flightState == BirdFlightState.InSlingshot), 600), "no bird was loaded");
        var start = new Vector2(640, 360);
        app.Input.MovePointer(start);
        app.Input.PressPointer();
        // The press gets a frame of its own, so it is seen at the start point before the pointer
        // moves.
        app.Frame();
        for (int i = 1; i <= 12; i++)
        {
            // Screen y grows upwards, so subtracting pulls down: 20 pixels a frame, from y 360 to
            // 120 after twelve steps.
            app.Input.MovePointer(start - new Vector2(0, 20 * i));
            app.Frame();
        }
        Assert.True(app.Entry.slingshot.isAiming);
        app.Input.ReleasePointer();
        app.Frame();
        Assert.Equal(1, ctx.birdCountLaunched);
        Assert.Contains(ctx.birds, b => b.flightState == BirdFlightState.InFlight);
    }

    [Fact]
    public void A_won_first_level_is_on_disk_before_the_board_shows() => WonFirstLevelIsOnDisk(1);

    /// <summary>
    /// Plays level one with swipes until it is won, for at most eight attempts, then checks the
    /// file on disk. The seed is a parameter so that the same road can be run with other random
    /// sequences.
    /// </summary>
    internal static void WonFirstLevelIsOnDisk(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "dremm-road-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, Preferences.FileName);
        try
        {
            Directory.CreateDirectory(folder);
            using (var app = new PhoneApp(new FilePreferenceStore(file), seed: seed).Start())
            {
                // A missed play ends on the lose board (the extra bird declined), and the player retries.
                app.ToFirstLevel();
                var ctx = app.Entry.levelContext;
                // Each bird pulls a little shorter or longer than the last, as a player corrects a miss.
                var shares = new[] { 0.135f, 0.13f, 0.14f, 0.125f, 0.145f, 0.12f, 0.15f };
                // Counted across attempts, so a retry goes on with the next share instead of
                // repeating the shots that just missed. The eighth shot wraps round to 0.135.
                int shot = 0;
                for (int attempt = 0; attempt < 8 && !ReferenceEquals(app.Ingame.currentGameState, app.Win); attempt++)
                {
                    // States below InFlight in the enum's order belong to birds not yet launched.
                    // The loop ends when the pigs or those birds run out, or when the play is
                    // left.
                    while (ctx.pigs.Count > 0 && ctx.birds.Any(b => b.flightState < BirdFlightState.InFlight) && ReferenceEquals(app.Ingame.currentGameState, app.Play))
                    {
                        if (!app.RunUntil(() => Phone.EndToEndRoadTests.BirdLoaded(app) || !ReferenceEquals(app.Ingame.currentGameState, app.Play), 900)) break;
                        // The wait above also ends when the play does, and then there is no bird
                        // to swipe.
                        if (!ReferenceEquals(app.Ingame.currentGameState, app.Play)) break;
                        Phone.EndToEndRoadTests.Swipe(app, shares[shot++ % shares.Length]);
                        app.RunUntil(() => ctx.pigs.Count == 0 || ctx.birds.All(b => b.flightState != BirdFlightState.InFlight), 900);
                    }
                    // The wait may end because the play was left, so the offer is checked again
                    // before its decline button is clicked.
                    if (app.RunUntil(() => app.Play.currentGameState == PlayGameState.GameState.LastChance || !ReferenceEquals(app.Ingame.currentGameState, app.Play), 1200)
                        && app.Play.currentGameState == PlayGameState.GameState.LastChance && ReferenceEquals(app.Ingame.currentGameState, app.Play))
                        app.Click(app.Entry.playGameStateData.buttonFinishLevel!);
                    Assert.True(app.RunUntil(() => !ReferenceEquals(app.Ingame.currentGameState, app.Play), 1200),
                        "the play did not end: " + app.Play.currentGameState + ", birds " + string.Join(",", ctx.birds.Select(b => b.flightState)) + ", pigs " + ctx.pigs.Count);
                    if (ReferenceEquals(app.Ingame.currentGameState, app.Lose))
                    {
                        Assert.True(app.RunUntil(() => app.Lose.currentState == LevelLoseGameState.State.Running, 120));
                        app.Tap(app.Entry.levelLoseGameStateData.loseScreen!.buttons.First(b => b.buttonType == ScoreBoardButtonType.Retry));
                        Assert.True(app.RunUntil(() => app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel
                            && ReferenceEquals(app.Ingame.currentGameState, app.Play), 1200), "the retry did not reload the level");
                    }
                }
                Assert.True(ReferenceEquals(app.Ingame.currentGameState, app.Win), "the level was not won in 8 plays; " + ctx.pigs.Count + " pigs left");
                Assert.True(ctx.numStarsThisRound >= 1);
                // The store is dropped here without a further save: what a kill right after the win leaves.
            }
            // A new store over the same path holds nothing from the first one's memory; it has to
            // read the file.
            var second = new FilePreferenceStore(file);
            Assert.True(second.HasKey(DremmLoadSave.PPKEY_GAMEDATA));
            var saved = JsonRecords.FromJson<DremmGameDataPersistent>(second.GetString(DremmLoadSave.PPKEY_GAMEDATA))!;
            Assert.Single(saved.tavolin.levelGuid);
            Assert.True(saved.tavolin.levelStarCount[0] >= 1);
            // Only one level has been won, so the point total must equal its stars: two stars, two
            // points.
            Assert.Equal(saved.tavolin.levelStarCount[0], saved.levelPoints);
            Assert.False(saved.onboardingLevel);
        }
        finally
        {
            // A folder that is still locked is left behind, so that clean-up cannot fail the test
            // or hide its real error.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
