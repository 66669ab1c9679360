/*
 * Pins the text format of the persistent game record and the way loading mends damaged or older
 * text. Most tests put JSON straight into the preference entry, load it through DremmLoadSave and
 * compare the resulting record; others save first and load back. Loading has three outcomes: a
 * clean record, a mended record with a warning, or no record with an error. In the last two, the
 * stored text is copied to a separate entry before a later save can overwrite it. The final tests
 * swap in a file-backed store to check what reaches the disk, and must put the shared in-memory
 * store back afterwards.
 */
using Engine;

namespace Game.Tests.Save;

public class SaveRecordTests : SaveTestBase
{
    /// <summary>
    /// Compared character by character, so renaming, reordering or adding a written member breaks
    /// the match. It also serves as the valid base text for the truncated and byte-order-mark
    /// cases. A funnelProgression of -1 means the earlier funnel form is not in use.
    /// </summary>
    const string FreshFile =
        "{\"tavolin\":{\"levelGuid\":[],\"levelStarCount\":[],\"goldenEggCollected\":[],\"cutscenesWatched\":[]," +
        "\"worldUnlocked\":[true,false,false,false,false,false],\"musicEnabled\":true,\"soundEnabled\":true," +
        "\"hapticsEnabled\":false,\"acceptedPrivacyPolicy\":false,\"hasSeenOutro\":false,\"handedness\":0," +
        "\"useSlingshotAim\":true,\"totalStarCount\":0},\"levelPoints\":0,\"privacyAccepted\":false," +
        "\"onboardingLevel\":true,\"tutorialBirdAbilityShown\":[false,false,false],\"tutorialRotateLevelShown\":false," +
        "\"funnelProgression\":-1,\"funnelEventShown\":[false,false,false,false,false,false,false,false,false,false,false]}";

    /// <summary>
    /// Bypasses TrySave so that a test can store text the game itself would not write. It requires
    /// the load to succeed, so it suits mendable input; unreadable text has to call TryLoad
    /// directly.
    /// </summary>
    static DremmGameDataPersistent Load(string json)
    {
        Preferences.SetString(DremmLoadSave.PPKEY_GAMEDATA, json);
        Assert.True(DremmLoadSave.TryLoad(out var record), "the text should load: " + json);
        return record!;
    }

    [Fact]
    public void A_fresh_record_is_written_in_the_stored_format()
    {
        Assert.True(DremmLoadSave.TrySave(new DremmGameDataPersistent()));
        Assert.Equal(FreshFile, Preferences.GetString(DremmLoadSave.PPKEY_GAMEDATA));
        Assert.Equal(1, Prefs.SaveCount);
        Assert.True(DremmLoadSave.HasData());
    }

    [Fact]
    public void Saving_and_loading_keeps_every_field_and_the_order_of_the_lists()
    {
        // Nearly every value differs from its default, so a member lost on the way would show. The
        // values also keep within the loader's rules (stars 0 to 3, distinct ids, lists of equal
        // length), so mending has nothing to change and the two JSON texts can be compared whole.
        var r = new DremmGameDataPersistent
        {
            levelPoints = 7, privacyAccepted = true, onboardingLevel = false, tutorialRotateLevelShown = true,
        };
        r.tutorialBirdAbilityShown[1] = true;
        r.funnelEventShown[0] = r.funnelEventShown[10] = true;
        var t = r.tavolin;
        // Deliberately unsorted, so a loader that sorted the ids would be caught. The index of an
        // id is also its position in the star and egg lists, which is why order matters.
        t.levelGuid.AddRange(new[] { "b-2", "a-1", "c-3" });
        t.levelStarCount.AddRange(new[] { 3, 1, 0 });
        t.goldenEggCollected.AddRange(new[] { false, true, false });
        t.cutscenesWatched.Add("intro");
        t.worldUnlocked[3] = true;
        t.musicEnabled = false;
        t.soundEnabled = false;
        t.hapticsEnabled = t.acceptedPrivacyPolicy = t.hasSeenOutro = true;
        t.handedness = 1;
        t.useSlingshotAim = false;
        t.totalStarCount = 4;

        Assert.True(DremmLoadSave.TrySave(r));
        Assert.True(DremmLoadSave.TryLoad(out var back));

        Assert.Equal(JsonRecords.ToJson(r), JsonRecords.ToJson(back));
        Assert.Equal(new[] { "b-2", "a-1", "c-3" }, back!.tavolin.levelGuid);
        Assert.Equal(1, back.GetPersistentIndexOfLevel("a-1"));
    }

    [Fact]
    public void A_level_without_a_result_has_no_index_and_gets_the_one_it_was_appended_at()
    {
        var r = new DremmGameDataPersistent();
        r.tavolin.levelGuid.Add("first");
        using var driver = new HeadlessDriver();
        var level = new SceneObject("Level").AddComponent<TavolinComponentLevel>();
        level.levelSettings.guid = "second";
        Assert.Equal(-1, r.GetPersistentIndexOfLevel(level));
        // The lookup is case-sensitive: "FIRST" does not find "first".
        Assert.Equal(-1, r.GetPersistentIndexOfLevel("FIRST"));
        r.tavolin.levelGuid.Add("second");
        // The overload taking a level looks up its levelSettings.guid, which was appended second
        // and so has index 1.
        Assert.Equal(1, r.GetPersistentIndexOfLevel(level));
    }

    [Fact]
    public void No_stored_entry_means_no_data_and_no_record()
    {
        Assert.False(DremmLoadSave.HasData());
        Assert.False(DremmLoadSave.TryLoad(out var record));
        Assert.Null(record);
        // A missing entry is logged as one error, yet nothing is set aside because there is no
        // text to keep.
        Assert.Single(Errors);
        Assert.False(Preferences.HasKey(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE));
    }

    /// <summary>
    /// The first string of each row is a label for the assertion message. Valid JSON counts as
    /// unreadable too when its root is not an object, as with the array and the string.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "truncated", FreshFile[..(FreshFile.Length / 2)] },
        { "not json", "level points: lots" },
        { "not an object", "[true,false]" },
        { "a string", "\"save\"" },
        { "only a byte-order mark", "\uFEFF" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_text_gives_no_record_is_kept_aside_and_is_logged(string why, string text)
    {
        Preferences.SetString(DremmLoadSave.PPKEY_GAMEDATA, text);

        Assert.False(DremmLoadSave.TryLoad(out var record), why);
        Assert.Null(record);
        // The copy must equal the stored text exactly, so that nothing of the player's save is
        // lost.
        Assert.Equal(text, Preferences.GetString(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE));
        var error = Assert.Single(Errors);
        Assert.StartsWith("Failed to deserialize persistent data JSON", error);
        Assert.Contains(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE, error);
        Assert.True(Prefs.SaveCount > 0, "the kept copy must reach the disk before the next save overwrites the entry");

        // The caller goes on with a fresh record; saving it leaves the kept text alone.
        Assert.True(DremmLoadSave.TrySave(new DremmGameDataPersistent()));
        Assert.Equal(text, Preferences.GetString(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE));
    }

    [Fact]
    public void A_second_different_unreadable_text_does_not_replace_the_first_kept_one()
    {
        Preferences.SetString(DremmLoadSave.PPKEY_GAMEDATA, "{broken");
        DremmLoadSave.TryLoad(out _);
        // Loading the same broken text again must not make a second copy. The different text below
        // therefore lands under ".2", and ".3" stays absent.
        DremmLoadSave.TryLoad(out _);
        Preferences.SetString(DremmLoadSave.PPKEY_GAMEDATA, "{also broken");
        DremmLoadSave.TryLoad(out _);

        Assert.Equal("{broken", Preferences.GetString(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE));
        Assert.Equal("{also broken", Preferences.GetString(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE + ".2"));
        Assert.False(Preferences.HasKey(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE + ".3"));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        // Holds one known member at each level plus an unknown object. Everything else must come
        // from the constructor defaults, including the first world being unlocked.
        var r = Load("{\"levelPoints\":12,\"fromANewerVersion\":{\"x\":[1,2]},\"tavolin\":{\"soundEnabled\":false}}");
        Assert.Equal(12, r.levelPoints);
        Assert.False(r.tavolin.soundEnabled);
        Assert.True(r.tavolin.musicEnabled);
        Assert.True(r.onboardingLevel);
        Assert.Equal(-1, r.funnelProgression);
        Assert.Equal(new[] { true, false, false, false, false, false }, r.tavolin.worldUnlocked);
    }

    /// <summary>
    /// Short lists are padded with false and long ones cut: the eight flags of the second row keep
    /// their first six. An empty or null list gives six false flags, unlike a missing member, which
    /// keeps the default with the first world unlocked.
    /// </summary>
    public static TheoryData<string, bool[]> WorldFlags => new()
    {
        { "[true,true,false,false]", new[] { true, true, false, false, false, false } },
        { "[true,false,true,false,false,true,true,true]", new[] { true, false, true, false, false, true } },
        { "[]", new bool[6] },
        { "null", new bool[6] },
    };

    [Theory]
    [MemberData(nameof(WorldFlags))]
    public void World_flags_always_come_back_as_six(string stored, bool[] expected)
    {
        var r = Load("{\"tavolin\":{\"worldUnlocked\":" + stored + "}}");
        Assert.Equal(expected, r.tavolin.worldUnlocked);
    }

    /// <summary>
    /// The same padding and cutting as for the world flags, with a length of three; null gives
    /// three false flags.
    /// </summary>
    [Theory]
    [InlineData("[true]", new[] { true, false, false })]
    [InlineData("[true,true,true,true,true]", new[] { true, true, true })]
    [InlineData("null", new[] { false, false, false })]
    public void Tutorial_flags_always_come_back_as_three(string stored, bool[] expected)
    {
        var r = Load("{\"tutorialBirdAbilityShown\":" + stored + "}");
        Assert.Equal(expected, r.tutorialBirdAbilityShown);
    }

    /// <summary>
    /// The second argument is how many leading flags should be true: two stored flags leave indexes
    /// 2 to 10 false.
    /// </summary>
    [Theory]
    [InlineData("[true,true]", 2)]
    [InlineData("null", 0)]
    public void Funnel_flags_always_come_back_as_eleven(string stored, int set)
    {
        var flags = Load("{\"funnelEventShown\":" + stored + "}").funnelEventShown;
        Assert.Equal(11, flags.Length);
        for (int i = 0; i < 11; i++) Assert.Equal(i < set, flags[i]);

        // A list far over the limit must be cut to eleven without failing the load.
        var many = "[" + string.Join(",", Enumerable.Repeat("true", 5000)) + "]";
        Assert.Equal(Enumerable.Repeat(true, 11), Load("{\"funnelEventShown\":" + many + "}").funnelEventShown);
    }

    [Fact]
    public void A_file_of_the_earlier_funnel_form_has_every_step_reported()
    {
        // A progression of zero or more marks the earlier form; here 3 turns into all eleven flags
        // set, and the value itself goes back to -1 so the conversion is not repeated.
        var r = Load("{\"funnelProgression\":3}");
        Assert.Equal(-1, r.funnelProgression);
        Assert.Equal(Enumerable.Repeat(true, 11), r.funnelEventShown);

        // A negative progression does not trigger the conversion. The -5 is left as it is, and the
        // single stored flag is padded with ten false ones.
        var notUsed = Load("{\"funnelProgression\":-5,\"funnelEventShown\":[true]}");
        Assert.Equal(-5, notUsed.funnelProgression);
        Assert.Equal(1, notUsed.funnelEventShown.Count(f => f));
    }

    [Fact]
    public void Parallel_level_lists_are_trimmed_or_padded_to_the_guids()
    {
        // The three ids set the length for the other lists. The null id becomes an empty string
        // instead of being removed, so "c" keeps index 2. Stars 2, 9, -4 are limited to 2, 3, 0
        // and the two extra entries dropped, while the eggs are padded with false.
        var r = Load("{\"tavolin\":{\"levelGuid\":[\"a\",null,\"c\"],\"levelStarCount\":[2,9,-4,1,1]," +
                     "\"goldenEggCollected\":[true]}}").tavolin;
        Assert.Equal(new[] { "a", "", "c" }, r.levelGuid);
        Assert.Equal(new[] { 2, 3, 0 }, r.levelStarCount);
        Assert.Equal(new[] { true, false, false }, r.goldenEggCollected);

        // Without ids the stored star has no level to belong to and is dropped. The null cutscene
        // is removed outright, since no other list depends on its position.
        var noGuids = Load("{\"tavolin\":{\"levelGuid\":null,\"levelStarCount\":[3],\"cutscenesWatched\":[null,\"outro\"]}}").tavolin;
        Assert.Empty(noGuids.levelGuid);
        Assert.Empty(noGuids.levelStarCount);
        Assert.Empty(noGuids.goldenEggCollected);
        Assert.Equal(new[] { "outro" }, noGuids.cutscenesWatched);
    }

    /// <summary>
    /// Only the nested record is replaced; levelPoints beside it keeps its stored value.
    /// </summary>
    [Fact]
    public void A_null_core_record_becomes_a_fresh_one()
    {
        var r = Load("{\"tavolin\":null,\"levelPoints\":3}");
        Assert.NotNull(r.tavolin);
        Assert.Equal(3, r.levelPoints);
        Assert.Equal(JsonRecords.ToJson(new TavolinGameDataPersistent()), JsonRecords.ToJson(r.tavolin));
    }

    /// <summary>
    /// Each row gives a label, the stored text and a check on the mended record. Wrong types fall
    /// back to a default, fractions are cut (2.5 becomes 2), and numbers are limited to their range
    /// (1e20 becomes int.MaxValue). Repeated ids merge into the first occurrence with the best
    /// result: "a" with stars 1, 3, 0 and an egg on its last entry ends with 3 stars and the egg.
    /// </summary>
    public static TheoryData<string, string, Func<DremmGameDataPersistent, bool>> BadMembers => new()
    {
        { "wrong type at the top", "{\"levelPoints\":\"many\",\"onboardingLevel\":false}", r => r.levelPoints == 0 && !r.onboardingLevel },
        { "wrong type in a list", "{\"tavolin\":{\"levelGuid\":[\"a\",\"b\"],\"levelStarCount\":[3,\"three\"]}}",
            r => r.tavolin.levelStarCount.SequenceEqual(new[] { 3, 0 }) },
        { "record as a number", "{\"tavolin\":5,\"levelPoints\":4}", r => r.levelPoints == 4 && r.tavolin.musicEnabled },
        { "integer out of range", "{\"levelPoints\":1e20,\"tavolin\":{\"soundEnabled\":false}}", r => r.levelPoints == int.MaxValue && !r.tavolin.soundEnabled },
        { "fraction for a count", "{\"levelPoints\":2.5}", r => r.levelPoints == 2 },
        { "fractional star", "{\"tavolin\":{\"levelGuid\":[\"a\",\"b\"],\"levelStarCount\":[2.5,3]}}",
            r => r.tavolin.levelStarCount.SequenceEqual(new[] { 2, 3 }) },
        { "numbers for flags", "{\"tavolin\":{\"worldUnlocked\":[true,1,true]}}", r => r.tavolin.worldUnlocked.SequenceEqual(new[] { true, false, true, false, false, false }) },
        { "null flag", "{\"tavolin\":{\"musicEnabled\":null,\"hapticsEnabled\":true}}", r => r.tavolin.musicEnabled && r.tavolin.hapticsEnabled },
        { "null in a list of flags", "{\"tavolin\":{\"levelGuid\":[\"a\"],\"goldenEggCollected\":[null]}}", r => !r.tavolin.goldenEggCollected[0] },
        { "negative level points", "{\"levelPoints\":-3,\"tutorialRotateLevelShown\":true}", r => r.levelPoints == 0 && r.tutorialRotateLevelShown },
        { "repeated level ids", "{\"tavolin\":{\"levelGuid\":[\"a\",\"b\",\"a\",\"a\"],\"levelStarCount\":[1,2,3,0],\"goldenEggCollected\":[false,false,false,true]}}",
            r => r.tavolin.levelGuid.SequenceEqual(new[] { "a", "b" }) && r.tavolin.levelStarCount.SequenceEqual(new[] { 3, 2 })
                 && r.tavolin.goldenEggCollected.SequenceEqual(new[] { true, false }) },
        { "stars out of range", "{\"tavolin\":{\"levelGuid\":[\"a\",\"b\"],\"levelStarCount\":[9,-1]}}", r => r.tavolin.levelStarCount.SequenceEqual(new[] { 3, 0 }) },
    };

    [Theory]
    [MemberData(nameof(BadMembers))]
    public void A_bad_member_falls_back_alone_is_logged_and_the_original_is_kept_before_the_next_save(
        string why, string text, Func<DremmGameDataPersistent, bool> check)
    {
        var r = Load(text);
        Assert.True(check(r), why);
        // Mending is reported as a warning and not an error, because the player still gets a
        // usable record.
        Assert.NotEmpty(Logged.FindAll(l => l.Type == LogType.Warning && l.Message.Contains("Mended the stored save")));
        Assert.Empty(Errors);
        Assert.Equal(text, Preferences.GetString(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE));
        int saves = Prefs.SaveCount;
        Assert.True(saves > 0, "the original must reach the disk before the mended record is saved over it");

        // The mended record saves and loads cleanly; the original is kept once, not again.
        Assert.True(DremmLoadSave.TrySave(r));
        // Emptied so that the check below sees only messages from the second load. A silent load
        // shows that the mended record needs no further mending once saved.
        Logged.Clear();
        Assert.True(DremmLoadSave.TryLoad(out var again));
        Assert.Empty(Logged);
        Assert.Equal(JsonRecords.ToJson(r), JsonRecords.ToJson(again));
        Assert.False(Preferences.HasKey(DremmLoadSave.PPKEY_GAMEDATA_UNREADABLE + ".2"));
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_the_text_is_ignored()
    {
        // A leading mark is skipped without a warning, whereas a mark with nothing after it counts
        // as unreadable.
        var r = Load("\uFEFF" + FreshFile.Replace("\"levelPoints\":0", "\"levelPoints\":6"));
        Assert.Equal(6, r.levelPoints);
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_save_with_too_many_levels_keeps_the_first_ones()
    {
        var r = new DremmGameDataPersistent();
        // Goes 500 entries over the limit; the surplus must be dropped from all three lists alike
        // so they stay parallel.
        int many = TavolinGameDataPersistent.MaxListEntries + 500;
        for (int i = 0; i < many; i++)
        {
            r.tavolin.levelGuid.Add("level-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Cycles through 0 to 3, all valid star counts, so limiting leaves them unchanged. The
            // last kept entry, at index MaxListEntries - 1, is expected to hold 3.
            r.tavolin.levelStarCount.Add(i % 4);
            r.tavolin.goldenEggCollected.Add(i % 2 == 0);
        }
        Assert.True(DremmLoadSave.TrySave(r));
        Assert.True(DremmLoadSave.TryLoad(out var back));
        Assert.Equal(TavolinGameDataPersistent.MaxListEntries, back!.tavolin.levelGuid.Count);
        Assert.Equal(TavolinGameDataPersistent.MaxListEntries, back.tavolin.levelStarCount.Count);
        Assert.Equal(TavolinGameDataPersistent.MaxListEntries, back.tavolin.goldenEggCollected.Count);
        Assert.Equal(3, back.tavolin.levelStarCount[^1]);
        Assert.Equal(100, back.GetPersistentIndexOfLevel("level-100"));
    }

    [Fact]
    public void A_save_that_does_not_reach_the_disk_is_a_failure()
    {
        var dir = Directory.CreateTempSubdirectory("dremm-save-").FullName;
        try
        {
            // The data folder is a file: nothing can be written under it.
            var blocked = Path.Combine(dir, "Dremm");
            File.WriteAllText(blocked, "");
            Preferences.Store = new FilePreferenceStore(Path.Combine(blocked, "preferences.json"));
            Assert.False(DremmLoadSave.TrySave(new DremmGameDataPersistent { levelPoints = 2 }));
            Assert.Contains(Logged, l => l.Type == LogType.Error && l.Message.Contains("could not save"));
            Assert.Contains(Errors, e => e.Contains("did not reach the disk"));
            // A failed write must leave no temporary file behind.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        }
        finally
        {
            // The store goes back before the folder is deleted, so later code does not use one
            // that points into a removed path.
            Preferences.Store = Prefs;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_preference_file_in_the_data_folder_leaves_the_game_saving()
    {
        // The game's own store in its data folder, as a player's machine has it.
        var dir = Directory.CreateTempSubdirectory("dremm-save-").FullName;
        try
        {
            var path = Path.Combine(dir, Preferences.FileName);
            File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"DremmGameData\":{\"string\":\"\\uDC00"), 0xFF, .. "\"}}}"u8]);
            Preferences.Store = new FilePreferenceStore(path);
            // The damaged file must read as an empty store and not throw.
            Assert.False(DremmLoadSave.HasData());
            Assert.False(DremmLoadSave.TryLoad(out _));
            Assert.True(DremmLoadSave.TrySave(new DremmGameDataPersistent { levelPoints = 9 }));
            // The damaged file is kept under a ".corrupt-" name, so the new save does not destroy
            // it.
            Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".corrupt-*"));

            // A second store on the same path has to read the file, so the 9 found below cannot
            // come from the first store's memory.
            Preferences.Store = new FilePreferenceStore(path);
            Assert.True(DremmLoadSave.TryLoad(out var back));
            Assert.Equal(9, back!.levelPoints);
        }
        finally
        {
            Preferences.Store = Prefs;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Every_save_reaches_the_file_at_once()
    {
        // Only the path is made here, not the folder, so the store must create the folder when it
        // first saves.
        var dir = Path.Combine(Path.GetTempPath(), "dremm-save-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "preferences.json");
        try
        {
            Preferences.Store = new FilePreferenceStore(path);
            var r = new DremmGameDataPersistent { levelPoints = 5 };
            Assert.True(DremmLoadSave.TrySave(r));

            // A new process reading the file finds the record without any further save.
            Preferences.Store = new FilePreferenceStore(path);
            Assert.True(DremmLoadSave.TryLoad(out var back));
            Assert.Equal(5, back!.levelPoints);
        }
        finally
        {
            Preferences.Store = Prefs;
            // The folder may not exist if the test failed before the first save; deleting it
            // unchecked would throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
