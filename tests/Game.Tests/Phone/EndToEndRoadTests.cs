using System.Numerics;
using CloudLibrary;
using Engine;
using Game.Tests.App;
using Game.Tests.QMCommonTests;
using QMCommon;

namespace Game.Tests.Phone;

/// <summary>
/// The whole road of a new player, headless, with the shipped content, the simulated cloud and the
/// pointer only: the terms dialog, the title, the scan of the room, the onboarding level won with a
/// swipe, the score board, the next level; then the game starts again from the same saves.
/// </summary>
public class EndToEndRoadTests : QMCommonTestBase
{
    /// <summary>A swipe down from the middle of the screen by a share of its height, over ten frames, released in the frame after.</summary>
    internal static void Swipe(PhoneApp app, float share)
    {
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        app.Input.MovePointer(start);
        app.Input.PressPointer();
        app.Frame();
        for (int i = 1; i <= 10; i++)
        {
            app.Input.MovePointer(start - new Vector2(0f, Screen.Height * share * i / 10f));
            app.Frame();
        }
        app.Input.ReleasePointer();
        app.Frame();
    }

    internal static bool BirdLoaded(PhoneApp app) =>
        app.Entry.levelContext.birds.Any(b => b.flightState == BirdFlightState.InSlingshot);

    [Fact]
    public void A_new_player_accepts_the_terms_places_the_level_wins_it_with_a_swipe_goes_on_and_comes_back_to_the_same_progress()
    {
        var tracker = new RecordingTracker();
        Tracking.RegisterTracker(tracker);
        CloudScenario.Reset();
        var store = Prefs;
        using (var app = new PhoneApp(store))
        {
            CloudScenario.TosPolicy = TosPolicy.Interactive;
            Assert.True(app.RunUntil(() => app.Presenter.OpenDialogs.Count > 0, 2000), "the terms dialog did not show");
            Assert.False(app.Entry.IsStarted);
            app.Presenter.OpenDialogs[0].Answer(true);
            app.Start();
            Assert.Equal(GameStateName.TitleScreen, app.State);

            app.TapAnywhere();
            Assert.Equal(GameStateName.Scanning, app.State);
            app.PlaceLevel();
            // The onboarding level follows the first placement straight away.
            Assert.True(app.RunUntil(() => app.State == GameStateName.Ingame && app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel));
            Assert.Equal(0, app.Entry.levelContext.levelIndex);
            // Everything of the level stands on the table: no block, bird or pad hangs past its edge.
            foreach (var b in app.Entry.levelContext.blocks)
                Assert.True(Physics.Raycast(b.Transform.Position + new Vector3(0f, 0.5f, 0f), -MathX.Up, 3f), b.SceneObject.Name + " stands on nothing");

            // A short straight pull lands the bird in the arch; each further bird tries a little shorter or longer,
            // and a lost level is tried again from its lose screen.
            var shares = new[] { 0.135f, 0.13f, 0.14f, 0.125f, 0.145f, 0.135f, 0.12f, 0.15f, 0.135f };
            for (int k = 0; k < shares.Length && app.Ingame.currentGameState != app.Win; k++)
            {
                app.RunUntil(() => BirdLoaded(app) || app.Ingame.currentGameState == app.Win || app.Ingame.currentGameState == app.Lose, 900);
                if (app.Ingame.currentGameState == app.Lose)
                {
                    app.RunUntil(() => app.Lose.currentState == LevelLoseGameState.State.Running, 600);
                    app.Tap(app.Entry.levelLoseGameStateData.loseScreen!.buttons.First(b => b.buttonType == ScoreBoardButtonType.Retry));
                    app.RunUntil(() => BirdLoaded(app), 1200);
                }
                if (!BirdLoaded(app)) continue;
                Swipe(app, shares[k]);
                app.RunUntil(() => app.Ingame.currentGameState == app.Win || app.Ingame.currentGameState == app.Lose || BirdLoaded(app), 900);
            }
            Assert.True(app.RunUntil(() => app.Ingame.currentGameState == app.Win, 1800), "the level was not won");
            Assert.True(app.RunUntil(() => app.Win.currentState >= LevelWinGameState.State.WaitingForLevelpointPopup, 1800), "the score board did not finish");
            app.TapAnywhere();
            Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 600));
            app.Frames(10);
            app.Tap(app.Entry.levelWinGameStateData.defualtButtons[(int)ScoreBoardButtonType.NextLevel]);
            Assert.True(app.RunUntil(() => app.Entry.levelContext.levelIndex == 1 && app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel, 1800),
                "the next level did not load");
            Assert.True(app.Save.levelPoints > 0);
            Assert.True(app.Save.tavolin.levelStarCount[0] > 0);
        }
        int stars, points;
        var funnel = tracker.Events.Where(e => e.Name == FunnelTrackingHandler.EventName).Select(e => (string)e.Parameters[0].Value).ToList();
        Assert.Equal(funnel.Distinct().Count(), funnel.Count);
        // The next level from the win screen loads inside the level state, which reports that step only when entered anew.
        foreach (var step in new[] { "01_welcome", "02_camera_permission", "03_ToS", "04_play", "05_surface_found", "06_placeable_area", "07_tap_to_place", "08_throw_bird", "09_hit_block", "10_win_screen" })
            Assert.Contains(step, funnel);
        Assert.Single(tracker.Events, e => e.Name == "scan");

        // The returning player: no terms dialog, the stars and points kept, no funnel step reported again.
        tracker.Events.Clear();
        using (var again = new PhoneApp(store, keepCloud: true))
        {
            again.Start();
            Assert.Equal(0, again.Presenter.DialogsShown);
            stars = again.Save.tavolin.levelStarCount[0];
            points = again.Save.levelPoints;
            Assert.True(stars > 0 && points > 0);
            Assert.False(again.Save.onboardingLevel);
            // Now the scan leads to the world board.
            again.TapAnywhere();
            again.PlaceLevel();
            Assert.True(again.RunUntil(() => again.State == GameStateName.WorldSelect, 300));
        }
        Assert.DoesNotContain(tracker.Events, e => e.Name == FunnelTrackingHandler.EventName);
        Assert.Single(tracker.Events, e => e.Name == "rescan" || e.Name == "scan");
    }
}
