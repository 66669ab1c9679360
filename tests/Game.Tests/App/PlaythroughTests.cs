using Dremm.Bench;
using Engine;

namespace Game.Tests.App;

/// <summary>
/// The short road of the phone playthrough, fed through the desktop input feed from a fresh save:
/// the terms, the title, the placement, the Beach played in order until Cliff can be bought, Cliff
/// bought once, a turn, the player id page left with Esc, and a restart that goes on from the save
/// with the next levels of the Beach.
/// </summary>
public class PlaythroughTests
{
    [Fact]
    public void The_first_world_is_played_through_the_input_feed_with_a_purchase_a_turn_the_player_id_page_and_a_restart()
    {
        var store = new MemoryPreferenceStore();
        var app = new PhoneApp(store);
        CloudLibrary.CloudScenario.TosPolicy = CloudLibrary.TosPolicy.Interactive;
        // The shipped lines of the levels, replayed through the front end (the dots aim where they miss).
        var book = ShotBook.ForShippedContent();
        Assert.True(book != null && book.Stale.Count == 0, "the shot book is missing or stale for levels " + (book == null ? "all" : string.Join(",", book.Stale)));
        Assert.Equal(ShotBook.LevelFiles().Length, book!.Lines.Count);
        var player = new PhonePlayer(app.Entry, app.Frame, () => app.Presenter.OpenDialogs.Count > 0, () => app.Presenter.OpenDialogs[0].Answer(true)) { Book = book, FrameOf = s => { app.Driver.Frame(s); app.AfterFrame?.Invoke(); } };
        var log = Path.Combine(Artifacts.Folder(), "phone-playthrough-short.log");
        File.Delete(log);
        player.Trace = line => File.AppendAllText(log, line + "\n");
        try
        {
            Assert.True(player.StartUp(), string.Join("\n", player.Faults));
            Assert.True(player.ToPlaced(), string.Join("\n", player.Faults));
            bool Beach(int l) => app.Entry.levelPrefabs[l].levelSettings.worldType == WorldType.Beach;
            // The onboarding level first, then a turn in the next one.
            player.PlayOn(Beach, () => player.LevelsWon >= 1 && app.State == GameStateName.Ingame && app.Entry.levelContext.levelIndex > 0
                && app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel && app.Play.currentGameState == PlayGameState.GameState.Playing);
            player.TurnOnce();
            player.PlayOn(Beach, () => app.Save.tavolin.worldUnlocked[(int)WorldType.Cliff] && app.State == GameStateName.WorldSelect);
            Assert.True(app.Save.tavolin.worldUnlocked[(int)WorldType.Cliff], "Cliff was never bought: " + player.Summary() + "\n" + string.Join("\n", player.Faults));
            player.PlayerIdAndBack();

            // Restart: a new application over the same save goes on where the player left.
            int won = player.LevelsWon;
            app.Dispose();
            app = new PhoneApp(store, keepCloud: true);
            player.Continue(app.Entry, app.Frame);
            Assert.True(player.StartUp(), "after the restart: " + string.Join("\n", player.Faults) + " in " + app.State + " started " + app.Entry.IsStarted);
            Assert.True(player.ToPlaced(), "after the restart: " + string.Join("\n", player.Faults));
            Assert.True(app.Save.tavolin.worldUnlocked[(int)WorldType.Cliff], "the purchase did not survive the restart");
            player.PlayOn(Beach, () => player.LevelsWon > won + 1);
            Assert.True(player.Faults.Count == 0, player.Summary() + "\n" + string.Join("\n", player.Faults) + "\n" + player.PanelsPerState());
            Assert.Equal([WorldType.Cliff], player.Bought);
            Assert.Equal(app.Entry.worldPrefabs[(int)WorldType.Cliff].dremm.levelPointsCost, player.PointsSpent);
            Assert.Equal(1, player.Turns);
            Assert.True(player.LevelsWon > won);
        }
        finally
        {
            player.Dispose();
            app.Dispose();
            // The sound engine is the process's: the road's adverts paused it and its sounds still play.
            global::Platform.SoundEngine.ResumeAll();
            global::Platform.SoundEngine.StopAll();
        }
    }

    [Fact]
    public void A_line_of_a_changed_level_is_dropped_as_stale_and_the_others_replay_as_written()
    {
        var shipped = ShotBook.Load(ShotBook.DefaultPath);
        var line = shipped.Lines[3];
        shipped.Lines[3] = line with { Identity = "0000000000000000" };
        // Egg lines go by the same rule: one of a changed level is dropped, the others kept.
        shipped.EggLines[2] = shipped.Lines[2];
        shipped.EggLines[7] = shipped.Lines[7] with { Identity = "0000000000000000" };
        var path = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            shipped.Save(path);
            var book = ShotBook.ForShippedContent(path)!;
            Assert.Equal([3, 7], book.Stale);
            Assert.False(book.Lines.ContainsKey(3));
            Assert.False(book.EggLines.ContainsKey(7));
            Assert.Equal(shipped.Lines[2].Launches, book.EggLines[2].Launches);
            Assert.True(book.Lines.ContainsKey(7), "an egg line gone stale leaves the level's own line");
            // What is written is read back launch for launch.
            var kept = book.Lines[4];
            Assert.Equal(ShotBook.Load(ShotBook.DefaultPath).Lines[4].Launches, kept.Launches);
            Assert.False(book.RulesChanged);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
