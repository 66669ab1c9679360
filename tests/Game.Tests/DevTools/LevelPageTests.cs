/*
 * Drives the levels page of the developer console against an in-memory preference store. The
 * constructor swaps the store, builds the console, hands it a fresh save with the shipped levels
 * and opens the page; Dispose puts the old store back. The progress tests press the page's buttons
 * and then load the record again, so they judge what was saved and not just the live object. The
 * scaling test builds a second console once a content camera exists, and reads logged errors
 * through the small listener at the end.
 */
using Content;
using Content.DevTools;
using Engine;
using QMCommon.AR;

namespace Game.Tests.DevTools;

/// <summary>The console's levels page acting on the save of a game with the shipped levels.</summary>
public sealed class LevelPageTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the store that
    /// was in place before the swap.
    /// </summary>
    readonly IPreferenceStore oldStore = Preferences.Store;
    readonly DevConsoleBuilder.Console console;
    readonly DremmGameDataPersistent save = new();
    /// <summary>
    /// Loaded once and shared by the tests of this class, so they must not change it.
    /// </summary>
    static readonly GameContent content = GameContent.Load();

    public LevelPageTests()
    {
        // Swapped before the console is built, so that nothing the page saves reaches the store
        // used by the rest of the run.
        Preferences.Store = new MemoryPreferenceStore();
        console = DevConsoleBuilder.Build();
        console.Progression.Setup(save, content.Levels);
        console.Debug.Show();
        console.Debug.ShowPage(DrDebug.PageLevels);
        driver.Frames(2);
    }

    public void Dispose()
    {
        Preferences.Store = oldStore;
        driver.Dispose();
    }

    /// <summary>
    /// Loads the saved record afresh and fails the test if there is none, which also proves that
    /// the button saved at all.
    /// </summary>
    static DremmGameDataPersistent Stored()
    {
        Assert.True(DremmLoadSave.TryLoad(out var r));
        return r!;
    }

    [Fact]
    public void Unlock_all_gives_every_level_three_stars_once_and_opens_every_world()
    {
        var first = content.Levels[0].levelSettings.guid;
        // The three lists run in parallel by index: this level has one star and its egg found, all
        // at index 0.
        save.tavolin.levelGuid.Add(first);
        save.tavolin.levelStarCount.Add(1);
        save.tavolin.goldenEggCollected.Add(true);
        save.tavolin.totalStarCount = 1;
        console.Progression.buttonUnlockAll!.Press();
        // The second press must add nothing; appending without a check would list the levels
        // twice.
        console.Progression.buttonUnlockAll!.Press();

        var stored = Stored();
        Assert.Equal(content.Levels.Length, stored.tavolin.levelGuid.Count);
        Assert.Equal(content.Levels.Select(l => l.levelSettings.guid), stored.tavolin.levelGuid);
        Assert.All(stored.tavolin.levelStarCount, s => Assert.Equal(3, s));
        // The seeded star is raised to three, not added to: ten levels would give 30, not 31.
        Assert.Equal(content.Levels.Length * 3, stored.tavolin.totalStarCount);
        Assert.True(stored.tavolin.goldenEggCollected[0], "an egg already found stays found");
        Assert.All(stored.tavolin.worldUnlocked, Assert.True);
        Assert.False(stored.onboardingLevel);
    }

    [Fact]
    public void Reset_starts_progress_over_and_keeps_the_players_choices()
    {
        var t = save.tavolin;
        // Unlocking first gives the reset some progress to clear. The values set below differ from
        // what a reset produces, so each change is visible.
        console.Progression.buttonUnlockAll!.Press();
        save.levelPoints = 40;
        save.privacyAccepted = true;
        save.tutorialRotateLevelShown = true;
        Array.Fill(save.tutorialBirdAbilityShown, true);
        Array.Fill(save.funnelEventShown, true);
        t.handedness = 1;
        t.useSlingshotAim = false;
        t.cutscenesWatched.Add("intro");
        t.totalStarCount = 12;
        t.musicEnabled = false;
        t.hasSeenOutro = true;
        // Keeps a reference to the array itself, for the identity check at the end.
        var funnel = save.funnelEventShown;

        console.Progression.buttonReset!.Press();

        var stored = Stored();
        Assert.Empty(stored.tavolin.levelGuid);
        Assert.Empty(stored.tavolin.levelStarCount);
        // Only the first of the six worlds stays open.
        Assert.Equal(new[] { true, false, false, false, false, false }, stored.tavolin.worldUnlocked);
        Assert.True(stored.tavolin.musicEnabled && stored.tavolin.soundEnabled && stored.tavolin.hapticsEnabled);
        Assert.False(stored.tavolin.hasSeenOutro);
        // The star total survives at 12 even though the star list is emptied.
        Assert.Equal((1, false, 12), (stored.tavolin.handedness, stored.tavolin.useSlingshotAim, stored.tavolin.totalStarCount));
        Assert.Equal(new[] { "intro" }, stored.tavolin.cutscenesWatched);
        Assert.Equal((0, false, true, false, -1), (stored.levelPoints, stored.privacyAccepted, stored.onboardingLevel, stored.tutorialRotateLevelShown, stored.funnelProgression));
        Assert.All(stored.funnelEventShown, Assert.False);
        Assert.All(stored.tutorialBirdAbilityShown, Assert.False);
        // The live record keeps its arrays: the running handlers hold them.
        Assert.Same(funnel, save.funnelEventShown);
    }

    [Fact]
    public void The_scale_slider_and_field_follow_the_content_camera_both_ways()
    {
        var camera = new SceneObject("Content camera").AddComponent<ARContentCamera>();
        camera.SetScale(0.1f);
        // The constructor's console was built before the camera existed, so it is replaced. The
        // frame lets the destruction finish before the next one is built.
        EngineObject.Destroy(console.Debug.SceneObject);
        driver.Frame();
        var fresh = DevConsoleBuilder.Build();
        fresh.Debug.Show();
        fresh.Debug.ShowPage(DrDebug.PageLevels);
        driver.Frames(2);
        var page = fresh.ContentScaling;
        Assert.Equal(camera.cameraScale, page.scaleSlider!.Value);

        page.scaleSlider.Value = 0.25f;
        Assert.Equal(0.25f, camera.cameraScale);
        Assert.Equal("0.25", page.inputField!.Text);

        // A typed value may go beyond the slider: the camera takes 3 while the slider stops at 1,
        // and that stop must not write 1 back to the camera.
        page.OnTextInputChange("3");
        Assert.Equal(3f, camera.cameraScale);
        Assert.Equal(1f, page.scaleSlider.Value);

        camera.SetScale(0.5f);
        Assert.Equal(0.5f, page.scaleSlider.Value);
        Assert.Equal("0.5", page.inputField.Text);

        var errors = new List<string>();
        // Text that is no number leaves the camera at 0.5 and logs a single error.
        using (errors.AsLog()) page.OnTextInputChange("half");
        Assert.Equal(0.5f, camera.cameraScale);
        Assert.Equal(new[] { "Failed to parse float from scale input field. Only allows float values" }, errors);
    }
}

static class LogListExtensions
{
    public sealed class Listener : IDisposable
    {
        /// <summary>
        /// Kept in a field because unsubscribing needs the same delegate; writing the lambda again
        /// in Dispose would remove nothing.
        /// </summary>
        readonly Action<string, string, LogType> handler;
        public Listener(List<string> into)
        {
            handler = (m, _, t) => { if (t == LogType.Error) into.Add(m); };
            Log.MessageReceived += handler;
        }
        public void Dispose() => Log.MessageReceived -= handler;
    }

    /// <summary>
    /// Collects errors into the list until the result is disposed, so it belongs in a using
    /// statement.
    /// </summary>
    public static Listener AsLog(this List<string> into) => new(into);
}
