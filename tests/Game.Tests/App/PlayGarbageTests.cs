using System.Numerics;
using Content;
using Engine;

namespace Game.Tests.App;

/// <summary>
/// A phone play of the richest level with shots, as a returning player meets it: its frames make no
/// garbage (the collector would stall a frame of the shot).
/// </summary>
public class PlayGarbageTests
{
    [Fact]
    public void Shots_on_the_richest_level_allocate_nothing()
    {
        var content = GameContent.Load();
        int level = Enumerable.Range(0, content.LevelFiles.Length).MaxBy(i => content.LevelFiles[i].blocks.Count);
        var save = new DremmGameDataPersistent { tutorialRotateLevelShown = true, privacyAccepted = true };
        Array.Fill(save.tutorialBirdAbilityShown, true);
        Array.Fill(save.funnelEventShown, true);
        var store = new MemoryPreferenceStore();
        store.SetString(DremmLoadSave.PPKEY_GAMEDATA, JsonRecords.ToJson(save));
        // The application's driver is the only tracker, as in its own process: one left by an
        // earlier test would have each event fanned out, the fan-out made anew for each.
        QMCommon.Tracking.ResetForTests();
        using var app = new PhoneApp(store);
        DremmSplashScreen.Apply(-1, -1, level);
        Assert.True(app.RunUntil(() => app.Entry.IsStarted, 3000), "start-up stopped in " + app.State);
        app.TapAnywhere();
        app.PlaceLevel();
        var ctx = app.Entry.levelContext;
        Assert.True(app.RunUntil(() => app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel && ctx.isInitialized && ctx.levelSpawnEffect == null, 3000), "the level did not load");
        app.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 120);

        bool Steady() => ReferenceEquals(app.Ingame.currentGameState, app.Play) && app.Play.currentGameState is PlayGameState.GameState.Playing or PlayGameState.GameState.LevelSettling;
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        var allocating = new List<long>();
        int launches = 0;
        // The first shot of a run makes the analytics keys' texts once; the three after it count.
        for (int shot = 0; shot < 4 && Steady(); shot++)
        {
            if (!app.RunUntil(() => ctx.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot) && !ctx.birds.Exists(b => b.flightState == BirdFlightState.InFlight), 600)) break;
            // The frames run many times faster than play's pace: the simulated cloud's own thread
            // gets what a player's seconds between shots give it to write its records (events of
            // runs before this one included) and hand its pooled entries back.
            CloudLibrary.CloudStore.FlushAnalyticsLog();
            for (int f = 0; f <= 200 && Steady(); f++)
            {
                if (f == 0) { app.Input.MovePointer(start); app.Input.PressPointer(); }
                else if (f <= 10) app.Input.MovePointer(start - new Vector2(0f, Screen.Height * 0.08f * f / 10f));
                else if (f == 11) app.Input.ReleasePointer();
                long before = GC.GetAllocatedBytesForCurrentThread();
                app.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (shot > 0 && bytes > 0) allocating.Add(bytes);
            }
            if (shot > 0) launches++;
        }
        Assert.True(launches >= 2, $"only {launches} counted shots");
        Assert.True(allocating.Count == 0, "frames allocated " + string.Join(", ", allocating) + $" over {launches} shots");
    }
}
