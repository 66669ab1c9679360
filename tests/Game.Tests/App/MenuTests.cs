/*
 * Drives the menus over a placed level through the headless PhoneApp and checks what the board
 * shows against the live state and the stored save. A test builds a save with Saves.Played, writes
 * it with Saves.Store and only then starts the application on that store through InMenus, because
 * the save is read during start-up. From world select it jumps to a state with
 * DEBUG_GotoGameState, lets a few frames pass and taps buttons through the pointer ray. Saves.Read
 * parses the store anew, so it shows what was written and not what the running application holds.
 */
using Engine;
using Game.Tests.QMCommonTests;
using QMCommon;

namespace Game.Tests.App;

/// <summary>A save as a test needs it, written where the application reads it at start-up.</summary>
static class Saves
{
    /// <summary>
    /// The save is turned into text here, so changes made to the object afterwards do not reach the
    /// store; finish the save first.
    /// </summary>
    public static MemoryPreferenceStore Store(DremmGameDataPersistent save)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(DremmLoadSave.PPKEY_GAMEDATA, JsonRecords.ToJson(save));
        return store;
    }

    /// <summary>What the store holds now (what a restart would read).</summary>
    public static DremmGameDataPersistent Read(IPreferenceStore store) =>
        JsonRecords.FromJson<DremmGameDataPersistent>(store.GetString(DremmLoadSave.PPKEY_GAMEDATA))!;

    /// <summary>A player past the onboarding level, with the given stars (and eggs) on the given levels.</summary>
    public static DremmGameDataPersistent Played(IReadOnlyList<TavolinComponentLevel> levels, int[] stars, bool[]? eggs = null, int points = 1)
    {
        // With onboardingLevel left true the first placement would lead straight into the
        // onboarding level, and ToWorldSelect would fail.
        var save = new DremmGameDataPersistent { onboardingLevel = false, levelPoints = points };
        // The three lists run in parallel: index i means the same level in each. The stars may
        // cover fewer levels than the world has, which leaves the later ones without an entry, but
        // not more; eggs, when given, need at least as many entries as stars. [2, 0] records two
        // levels, the second with no star.
        for (int i = 0; i < stars.Length; i++)
        {
            save.tavolin.levelGuid.Add(levels[i].levelSettings.guid);
            save.tavolin.levelStarCount.Add(stars[i]);
            save.tavolin.goldenEggCollected.Add(eggs != null && eggs[i]);
        }
        return save;
    }

    /// <summary>
    /// Keeps the order of the whole list, so element 0 is the world's first level. An index into
    /// this array is a place inside the world, not the levelIndex used for starting a level.
    /// </summary>
    public static TavolinComponentLevel[] LevelsOf(WorldType world) =>
        global::Content.GameContent.Load().Levels.Where(l => l != null && l.levelSettings.worldType == world).ToArray();
}

/// <summary>Settings and level select over a placed level, reached as a returning player reaches them (title, placement, world select).</summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, also when an
    /// assertion failed, so the process-wide tracking is reset between cases.
    /// </summary>
    public void Dispose() => Tracking.ResetForTests();

    /// <summary>Starts with the save and places the level; a returning player then stands in world select.</summary>
    static PhoneApp InMenus(IPreferenceStore store) => new PhoneApp(store).Start().ToWorldSelect();

    static SettingsMenuButton Switch(PhoneApp app, SettingsMenuButtonType type) => app.Entry.settingsMenu.buttons.First(b => b.type == type);

    /// <summary>
    /// MixerParameter is null for a switch without a mixer level to check, and OnVolume is then not
    /// read.
    /// </summary>
    public sealed record SwitchCase(SettingsMenuButtonType Type, bool SavedOn, string? MixerParameter, float OnVolume)
    {
        public override string ToString() => Type + (SavedOn ? " saved on" : " saved off");
    }

    /// <summary>
    /// Each type comes once saved on and once saved off, so both start-up values are met.
    /// </summary>
    public static TheoryData<SwitchCase> Switches => new()
    {
        new(SettingsMenuButtonType.MuteSound, true, "SoundVolume", AudioMixer.DefaultSoundVolume),
        new(SettingsMenuButtonType.MuteSound, false, "SoundVolume", AudioMixer.DefaultSoundVolume),
        // Music's start-up level is not 0 dB: turning it on must give that level back.
        new(SettingsMenuButtonType.MuteMusic, true, "MusicVolume", AudioMixer.DefaultMusicVolume),
        new(SettingsMenuButtonType.MuteMusic, false, "MusicVolume", AudioMixer.DefaultMusicVolume),
        new(SettingsMenuButtonType.Vibration, false, null, 0f),
        new(SettingsMenuButtonType.Vibration, true, null, 0f),
        new(SettingsMenuButtonType.UseSlingshotAim, true, null, 0f),
        new(SettingsMenuButtonType.UseSlingshotAim, false, null, 0f),
    };

    /// <summary>
    /// True means the feature is on, also for the types whose names say mute. The last arm is meant
    /// for UseSlingshotAim but takes every other type too, so a new switch needs its own arm here
    /// and in SetStored.
    /// </summary>
    static bool Stored(DremmGameDataPersistent save, SettingsMenuButtonType type) => type switch
    {
        SettingsMenuButtonType.MuteSound => save.tavolin.soundEnabled,
        SettingsMenuButtonType.MuteMusic => save.tavolin.musicEnabled,
        SettingsMenuButtonType.Vibration => save.tavolin.hapticsEnabled,
        _ => save.tavolin.useSlingshotAim,
    };

    /// <summary>
    /// Must pair each type with the same field as Stored, or a case would save one setting and
    /// check another.
    /// </summary>
    static void SetStored(DremmGameDataPersistent save, SettingsMenuButtonType type, bool on)
    {
        switch (type)
        {
            case SettingsMenuButtonType.MuteSound: save.tavolin.soundEnabled = on; break;
            case SettingsMenuButtonType.MuteMusic: save.tavolin.musicEnabled = on; break;
            case SettingsMenuButtonType.Vibration: save.tavolin.hapticsEnabled = on; break;
            default: save.tavolin.useSlingshotAim = on; break;
        }
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_shows_the_saved_value_flips_it_saves_at_once_and_sets_the_mixer(SwitchCase c)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]);
        SetStored(save, c.Type, c.SavedOn);
        var store = Saves.Store(save);
        using var app = InMenus(store);
        var mixer = AudioMixer.Main;
        // GetFloat returns false for a parameter it cannot give; NaN then equals none of the
        // expected volumes, so the comparison fails. Call it only where MixerParameter is not
        // null.
        float Volume() => mixer.GetFloat(c.MixerParameter!, out var v) ? v : float.NaN;
        // Checked before settings is opened: start-up itself has to bring the mixer in line with
        // the save, without help from the menu.
        if (c.MixerParameter != null) Assert.Equal(c.SavedOn ? c.OnVolume : SettingsMenuGameState.MutedVolume, Volume());

        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(5);
        var button = Switch(app, c.Type);
        Assert.Equal(c.SavedOn, button.optionalCheck!.ActiveSelf);

        // Flips away from the saved value and then back. For music saved on, the loop runs false,
        // then true, and the mixer goes from its default to MutedVolume and back to
        // DefaultMusicVolume.
        foreach (bool on in new[] { !c.SavedOn, c.SavedOn })
        {
            app.Tap(button);
            Assert.Equal(on, button.optionalCheck.ActiveSelf);
            Assert.Equal(on, Stored(app.Save, c.Type));
            // Read from the store straight after the tap, so a switch that changed only the live
            // data, or saved on leaving the menu, would fail here.
            Assert.Equal(on, Stored(Saves.Read(store), c.Type));
            if (c.MixerParameter != null) Assert.Equal(on ? c.OnVolume : SettingsMenuGameState.MutedVolume, Volume());
        }
        Assert.Equal(GameStateName.Settings, app.State);
        app.Back();
        Assert.Equal(GameStateName.WorldSelect, app.State);
    }

    [Fact]
    public void A_reset_asks_first_no_changes_nothing_and_yes_clears_the_progress_and_opens_the_title()
    {
        var levels = Saves.LevelsOf(WorldType.Beach);
        var save = Saves.Played(levels, [3, 2], points: 5);
        save.tavolin.worldUnlocked[1] = true;
        save.tavolin.musicEnabled = false;
        save.tutorialRotateLevelShown = true;
        var store = Saves.Store(save);
        using var app = InMenus(store);
        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(5);
        var menu = app.Entry.settingsMenu;
        Button(SettingsMenuButtonType.Reset);
        Assert.True(menu.confirmPrompt!.ActiveSelf);
        Assert.False(menu.main!.ActiveSelf);
        Button(SettingsMenuButtonType.No);
        Assert.True(menu.main.ActiveSelf && !menu.confirmPrompt.ActiveSelf);
        // The stars [3, 2] made two level entries, and both must still be in the store after No.
        Assert.Equal(2, Saves.Read(store).tavolin.levelGuid.Count);

        Button(SettingsMenuButtonType.Reset);
        Button(SettingsMenuButtonType.Yes);
        app.Frame();
        Assert.Equal(GameStateName.TitleScreen, app.State);
        var after = Saves.Read(store);
        Assert.Empty(after.tavolin.levelGuid);
        Assert.Equal(0, after.levelPoints);
        Assert.True(after.onboardingLevel);
        // World 1 was opened by this test and must be locked again, while world 0 must be open
        // after the reset, so clearing the whole array would not do.
        Assert.False(after.tavolin.worldUnlocked[1]);
        Assert.True(after.tavolin.worldUnlocked[0]);
        Assert.False(after.tutorialRotateLevelShown);
        // The switches stay as they were.
        Assert.False(after.tavolin.musicEnabled);
        // The relocked worlds are offered again by the win screen's reminder.
        Assert.False(app.Entry.levelPointReminderHandler.hasShownWorldPopup);
        Assert.Equal(0, DremmSettings.selectedLevel);

        // Takes only a button that is active in the hierarchy, and First throws when there is
        // none, so a tap on Yes or No also proves that the prompt offers it.
        void Button(SettingsMenuButtonType type)
        {
            var b = menu.buttons.First(x => x.type == type && x.SceneObject.ActiveInHierarchy);
            app.Tap(b);
        }
    }

    [Fact]
    public void The_back_key_closes_the_player_id_page_which_never_shows_over_another_page()
    {
        using var app = InMenus(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [3])));
        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(5);
        var menu = app.Entry.settingsMenu;
        app.Tap(menu.buttons.First(b => b.type == SettingsMenuButtonType.PlayerID));
        Assert.True(menu.confirmPlayerID!.ActiveInHierarchy);
        // Back goes up one layer at a time: here it closes the page and the state stays Settings.
        // Only from the main page does it lead to world select, as the end of the test checks.
        app.Back();
        Assert.Equal(GameStateName.Settings, app.State);
        Assert.False(menu.confirmPlayerID.ActiveSelf);
        Assert.True(menu.main!.ActiveSelf);

        // Left from the page by another way (a rescan of the board leaves settings at once): the next visit starts on the main page.
        app.Tap(menu.buttons.First(b => b.type == SettingsMenuButtonType.PlayerID));
        app.Entry.DEBUG_GotoGameState(GameStateName.WorldSelect);
        app.Frames(3);
        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(5);
        Assert.False(menu.confirmPlayerID.ActiveSelf);
        app.Tap(menu.buttons.First(b => b.type == SettingsMenuButtonType.Reset));
        Assert.True(menu.confirmPrompt!.ActiveSelf);
        Assert.False(menu.confirmPlayerID.ActiveSelf);
        app.Back();
        Assert.True(menu.main.ActiveSelf && !menu.confirmPrompt.ActiveSelf);
        // Leaving the prompt with back counts as a No: the first level still has its three stars.
        Assert.Equal(3, app.Save.tavolin.levelStarCount[0]);
        app.Frame();
        app.Back();
        Assert.Equal(GameStateName.WorldSelect, app.State);
    }

    [Fact]
    public void Terms_says_on_the_board_that_they_could_not_be_opened_where_no_browser_comes_up()
    {
        using var app = InMenus(Saves.Store(Saves.Played(Saves.LevelsOf(WorldType.Beach), [3])));
        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(5);
        var menu = app.Entry.settingsMenu;
        // The text is found by its object's name directly under the main page, so renaming or
        // moving that object fails the test at the next assertion.
        var notice = menu.main!.Transform.Find("Notice")?.SceneObject.GetComponent<TextMesh>();
        Assert.NotNull(notice);
        Assert.Equal("", notice!.Text);
        app.Tap(menu.buttons.First(b => b.type == SettingsMenuButtonType.TOS));
        Assert.Equal(GameStateName.Settings, app.State);
        Assert.True(notice.SceneObject.ActiveInHierarchy);
        Assert.Equal("The terms could not be opened here.", notice.Text);

        // The next visit starts without it; where the system shows the page nothing is said.
        app.Entry.DEBUG_GotoGameState(GameStateName.WorldSelect);
        app.Frames(3);
        app.Entry.DEBUG_GotoGameState(GameStateName.Settings);
        app.Frames(5);
        Assert.Equal("", notice.Text);
        // The new visit has already emptied the notice, so an empty text after this second tap
        // means that the tap itself wrote nothing.
        global::Platform.DevicePluginNative.OpensSystemPages = true;
        app.Tap(menu.buttons.First(b => b.type == SettingsMenuButtonType.TOS));
        Assert.Equal("", notice.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_aim_arc_switch_shows_or_hides_the_dots_of_a_swipe_aim(bool arc)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [3]);
        save.tavolin.useSlingshotAim = arc;
        save.tutorialRotateLevelShown = true;
        using var app = InMenus(Saves.Store(save));
        app.IntoLevel(1);
        var ctx = app.Entry.levelContext;
        Assert.True(app.RunUntil(() => ctx.birds.Any(b => b.flightState == BirdFlightState.InSlingshot), 600), "no bird was loaded");
        var trajectory = app.Entry.trajectoryHandler;
        // Zeroed just before the swipe, so that a count above zero later can only come from
        // markers placed during it.
        trajectory.numberPlacedMarkers = 0;
        var start = new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        app.Input.MovePointer(start);
        app.Input.PressPointer();
        app.Frame();
        // Ten steps of 2.5% of the height, one frame each, drag the pointer down by a quarter of
        // the screen. On a screen 1000 pixels high it goes from 500 to 250.
        for (int i = 1; i <= 10; i++)
        {
            app.Input.MovePointer(start - new System.Numerics.Vector2(0, Screen.Height * 0.025f * i));
            app.Frame();
        }
        // Must hold in both cases; without it the case with the arc off would pass even if no aim
        // had begun. Both checks come before the release, while the aim is still held.
        Assert.True(app.Entry.slingshot.isAiming);
        Assert.Equal(arc, trajectory.numberPlacedMarkers > 0);
        app.Input.ReleasePointer();
        app.Frame();
    }

    /// <summary>
    /// Stars and Eggs start at the world's first level, and Eggs may be null for none.
    /// </summary>
    public sealed record BoardCase(string Name, WorldType World, bool WorldOpen, int[] Stars, bool[]? Eggs, string Buttons)
    {
        public override string ToString() => Name;
    }

    // Buttons: one entry per level of the world from the first: "L" locked, else the lit stars, "e" when the egg shows.
    public static TheoryData<BoardCase> Boards => new()
    {
        new("fresh save", WorldType.Beach, false, [], null, "0 L L L"),
        new("stars open the next level, none does not", WorldType.Beach, false, [2, 0], null, "2 0 L L"),
        new("a row of wins", WorldType.Beach, false, [1, 3, 2, 1], [false, true, false, false], "1 3e 2 1 0 L"),
        new("a locked world", WorldType.Cliff, false, [], null, "L L L"),
        new("an opened world", WorldType.Cliff, true, [], null, "0 L L"),
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_level_board_shows_locks_stars_and_eggs_from_the_save(BoardCase c)
    {
        var levels = Saves.LevelsOf(c.World);
        var save = Saves.Played(levels, c.Stars, c.Eggs);
        // Or-ed in, so false keeps what the new save already has: the Beach cases pass false and
        // still expect an open first level.
        save.tavolin.worldUnlocked[(int)c.World] |= c.WorldOpen;
        using var app = InMenus(Saves.Store(save));
        var board = app.Entry.levelSelect;
        board.world = c.World;
        app.Entry.DEBUG_GotoGameState(GameStateName.LevelSelect);
        app.Frames(5);

        var shown = board.levelButtons.Where(b => b.SceneObject.ActiveSelf).ToList();
        Assert.Equal(levels.Length, shown.Count);
        // Puts a button into the notation of Buttons. A star counts only when it is active and
        // shares the board's litStar material, so a visible but unlit star adds nothing: two lit
        // stars and a shown egg give "2e". A locked button must hide its stars as well.
        string Look(LevelButton b)
        {
            if (b.levelLock!.ActiveSelf)
            {
                Assert.All(b.levelStars, s => Assert.False(s.SceneObject.ActiveSelf));
                return "L";
            }
            int lit = b.levelStars.Count(s => s.SceneObject.ActiveSelf && ReferenceEquals(s.meshRenderer!.SharedMaterial, board.litStar));
            return lit + (b.goldenEgg?.ActiveSelf == true ? "e" : "");
        }
        var expected = c.Buttons.Split(' ');
        // Compares only as many buttons as the case names; the count of shown buttons was checked
        // above. In "a row of wins" the fifth level is open because the fourth has a star, and the
        // sixth is locked because the fifth has none.
        Assert.Equal(expected, shown.Take(expected.Length).Select(Look).ToArray());
        // Buttons carry their levels' places in the whole list and their numbers inside the world.
        var guids = app.Entry.levelGuids;
        Assert.Equal(levels.Select(l => l.levelSettings.guid), shown.Select(b => guids[b.levelIndex]));
        Assert.Equal("1", shown[0].levelTextDefault!.Text);
    }

    [Fact]
    public void A_locked_level_selects_nothing_and_an_open_one_starts_with_its_event()
    {
        var tracker = new RecordingTracker();
        Tracking.RegisterTracker(tracker);
        var levels = Saves.LevelsOf(WorldType.Beach);
        // Two stars on the first level open the second, buttons[1], and leave the third,
        // buttons[2], locked.
        using var app = InMenus(Saves.Store(Saves.Played(levels, [2])));
        app.Entry.levelSelect.world = WorldType.Beach;
        app.Entry.DEBUG_GotoGameState(GameStateName.LevelSelect);
        app.Frames(5);
        var buttons = app.Entry.levelSelect.levelButtons;
        // A known start value: a locked button that selected its level after all would change it.
        DremmSettings.selectedLevel = 0;

        var padlock = buttons[2].levelLock!;
        // Taken before the tap as the reference for both checks: clearly turned away shortly after
        // the tap, and back at the same rotation 60 frames later.
        var rest = padlock.Transform.LocalRotation;
        app.Tap(buttons[2]);
        Assert.Equal(GameStateName.LevelSelect, app.State);
        Assert.Equal(0, DremmSettings.selectedLevel);
        // The locked level answers where the player looks: its padlock shakes, then rests as it was.
        app.Frames(3);
        Assert.True(MathX.Angle(rest, padlock.Transform.LocalRotation) > 1f, "the padlock of the locked level did not move");
        app.Frames(60);
        Assert.True(MathX.Angle(rest, padlock.Transform.LocalRotation) < 0.01f);

        app.Tap(buttons[1]);
        Assert.Equal(GameStateName.Ingame, app.State);
        Assert.Equal(buttons[1].levelIndex, DremmSettings.selectedLevel);
        // Single also fails if the tap on the locked level had sent the event, or if the open one
        // sent it twice.
        var e = Assert.Single(tracker.Events, x => x.Name == "nav_level_select");
        Assert.Equal(buttons[1].levelIndex, e["Level"]);
        Assert.Equal("Beach", e["World"]);
        // The state changes at once, but the level takes further frames to load, so the index in
        // levelContext is compared only after HaveLevel.
        Assert.True(app.RunUntil(() => app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel, 1200));
        Assert.Equal(buttons[1].levelIndex, app.Entry.levelContext.levelIndex);
    }
}
