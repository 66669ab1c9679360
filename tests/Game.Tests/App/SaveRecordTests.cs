/*
 * Drives the whole application through PhoneApp against an in-memory preference store, then
 * compares the live save with what Saves.Read gets back from that store. One test answers the
 * terms dialog; the other wins two levels over a seeded save and then resets it through the
 * settings menu.
 */
using CloudLibrary;
using Engine;

namespace Game.Tests.App;

/// <summary>The save record's totals and flags as the phone application writes them.</summary>
public class SaveRecordTests
{
    [Fact]
    public void Accepting_the_terms_is_kept_in_the_save()
    {
        var store = new MemoryPreferenceStore();
        using var app = new PhoneApp(store);
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        Assert.True(app.RunUntil(() => app.Presenter.OpenDialogs.Count > 0, 1200), "the terms did not ask");
        Assert.False(app.Save.privacyAccepted);
        app.Presenter.OpenDialogs[0].Answer(true);
        Assert.True(app.RunUntil(() => app.Entry.IsStarted, 600));
        Assert.True(app.Save.privacyAccepted);
        // The live save could hold the flag without it being written, so the store is read back as
        // well.
        Assert.True(Saves.Read(store).privacyAccepted);
    }

    [Fact]
    public void The_star_total_follows_the_best_results_and_a_reset_clears_it()
    {
        var levels = Saves.LevelsOf(WorldType.Beach);
        var save = Saves.Played(levels, [2, 1]);
        // Matches the seeded 2 + 1 stars, so the later comparison of sum and total starts from a
        // consistent record.
        save.tavolin.totalStarCount = 3;
        save.tutorialRotateLevelShown = true;
        var store = Saves.Store(save);
        using var app = new PhoneApp(store).Start().ToWorldSelect();
        var guids = app.Entry.levelGuids;
        // A better result on a played level adds only the gain; a first win adds all its stars.
        foreach (int level in new[] { 1, 2 })
        {
            app.IntoLevel(guids.IndexOf(levels[level].levelSettings.guid));
            foreach (var pig in app.Entry.levelContext.pigs.ToList()) pig.levelBlock.optionalDamageComponent!.damage = 1e6f;
            app.Entry.levelContext.birdCountLaunched = 1;
            app.Frames(5);
            app.DevKey(KeyCode.K);
            app.Frames(5);
        }
        var after = Saves.Read(store).tavolin;
        Assert.Equal(after.levelStarCount.Sum(), after.totalStarCount);
        Assert.True(after.totalStarCount > 3, "no stars were won: " + string.Join(",", after.levelStarCount));

        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(5);
        app.Tap(app.Entry.settingsMenu.buttons.First(b => b.type == SettingsMenuButtonType.Reset));
        // First throws when no Yes button is on screen, so this step also proves that the Reset
        // tap brought up the confirmation.
        app.Tap(app.Entry.settingsMenu.buttons.First(b => b.type == SettingsMenuButtonType.Yes && b.SceneObject.ActiveInHierarchy));
        Assert.Equal(0, Saves.Read(store).tavolin.totalStarCount);
    }
}
