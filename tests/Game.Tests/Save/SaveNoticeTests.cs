using System.Text.Json;
using Engine;
using Game.Tests.App;
using Game.Tests.HeadMounted;

namespace Game.Tests.Save;

/// <summary>
/// A preference store whose writes fail while <see cref="Failure"/> is set (a full disk, a
/// read-only folder, a second copy): what it holds in memory reaches <see cref="Written"/> only by
/// a save that succeeds, as a file store's text reaches the disk.
/// </summary>
sealed class FlakyStore : PreferenceStoreBase
{
    public SaveFailure Failure;
    public Dictionary<string, string> Written = new(StringComparer.Ordinal);
    public int FailedSaves;
    SaveFailure last;

    public override SaveFailure LastSaveFailure => last;

    public override void Save() => TrySave();

    public override bool TrySave()
    {
        last = Failure;
        if (Failure != SaveFailure.None)
        {
            FailedSaves++;
            return false;
        }
        foreach (var key in new[] { DremmLoadSave.PPKEY_GAMEDATA, TavolinLoadSave.PPKEY_GAMEDATA })
            if (HasKey(key)) Written[key] = GetString(key);
        return true;
    }
}

/// <summary>The player is told, in the game's words, when progress does not reach the disk, and the save lands once it can.</summary>
public class SaveNoticeTests
{
    static SaveNotice Notice() => EngineObject.FindObjectOfType<SaveNotice>() ?? throw new InvalidOperationException("the front end placed no save notice");

    static int StarsWritten(FlakyStore store)
    {
        if (!store.Written.TryGetValue(DremmLoadSave.PPKEY_GAMEDATA, out var json)) return 0;
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("tavolin").GetProperty("levelStarCount").EnumerateArray().Sum(e => e.GetInt32());
    }

    [Fact]
    public void A_level_won_on_a_full_disk_is_told_once_and_saved_when_space_returns()
    {
        var store = new FlakyStore();
        using var app = new PhoneApp(store);
        app.Start();
        var notice = Notice();
        Assert.Null(notice.Shown);

        store.Failure = SaveFailure.DiskFull;
        app.ToFirstLevel();
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Save.tavolin.levelStarCount.Sum() > 0, 2400), "the win gave no stars");
        app.Frames(2);
        Assert.Equal(0, StarsWritten(store));
        Assert.Equal(SaveNotice.TextOf(SaveFailure.DiskFull).Words, notice.Shown);
        // The whole line stays on an upright window.
        Screen.SetResolution(720, 1280);
        app.Frame();
        var line = Game.Tests.Phone.ScreenBoxes.OfUi(notice.Transform.Find("Line")!.SceneObject);
        Assert.True(line.Inside(Game.Tests.Phone.ScreenBoxes.WholeScreen, 1f), $"the save notice {line} leaves the upright screen");
        Screen.SetResolution(1280, 720);

        // Told once: the retries and the game's further saves fail alike and the line goes after its time.
        app.Frames((int)((SaveNotice.SHOW_SECONDS + 2 * SaveNotice.RETRY_SECONDS) * 60));
        Assert.Null(notice.Shown);
        Assert.True(store.FailedSaves >= 3, "the save was not tried again: " + store.FailedSaves);

        // Space returns: the next try writes the record, and the line says so.
        store.Failure = SaveFailure.None;
        app.Frames((int)(SaveNotice.RETRY_SECONDS * 60) + 2);
        Assert.Equal(app.Save.tavolin.levelStarCount.Sum(), StarsWritten(store));
        Assert.Equal("Your progress is saved.", notice.Shown);
    }

    [Theory]
    [InlineData(SaveFailure.DiskFull, "dremm/save_failed_full")]
    [InlineData(SaveFailure.NotPermitted, "dremm/save_failed_denied")]
    [InlineData(SaveFailure.OtherCopy, "dremm/save_failed_other_copy")]
    [InlineData(SaveFailure.Other, "dremm/save_failed")]
    public void Each_kind_of_failure_has_its_words_in_every_string_table(SaveFailure failure, string id)
    {
        Assert.Equal(id, SaveNotice.TextOf(failure).Id);
        foreach (var (locale, ids) in global::Content.ContentValidator.StringTables())
        {
            Assert.Contains(id, ids);
            Assert.True(ids.Contains(SaveNotice.SAVED_ID), locale + " lacks " + SaveNotice.SAVED_ID);
        }
    }

    [Fact]
    public void A_file_store_that_cannot_write_tells_its_kind_and_saves_once_it_can()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dremm-notice-" + Guid.NewGuid().ToString("N"));
        // The data folder's path is a regular file: nothing can be written under it.
        File.WriteAllText(folder, "not a folder");
        var previous = Preferences.Store;
        try
        {
            var store = new FilePreferenceStore(Path.Combine(folder, Preferences.FileName));
            Preferences.Store = store;
            Preferences.SetString("k", "v");
            Assert.False(Preferences.TrySave());
            Assert.Equal(SaveFailure.Other, Preferences.LastSaveFailure);
            File.Delete(folder);
            Assert.True(Preferences.TrySave());
            Assert.Equal(SaveFailure.None, Preferences.LastSaveFailure);
            Assert.Contains("\"v\"", File.ReadAllText(store.FilePath));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally
        {
            Preferences.Store = previous;
            if (File.Exists(folder)) File.Delete(folder);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_head_mounted_front_end_tells_it_too()
    {
        using var rig = new HeadsetRig();
        Assert.True(rig.RunUntilState(TavolinEntryPoint.GameState.Start));
        var store = new FlakyStore { Failure = SaveFailure.NotPermitted };
        Preferences.Store = store;
        var notice = Notice();
        Assert.Null(notice.Shown);
        Assert.False(TavolinLoadSave.TrySave(rig.Entry.gameDataPersistent));
        rig.Frames(2);
        Assert.Equal(SaveNotice.TextOf(SaveFailure.NotPermitted).Words, notice.Shown);
        store.Failure = SaveFailure.None;
        rig.Frames((int)(SaveNotice.RETRY_SECONDS * 60) + 2);
        Assert.True(store.Written.ContainsKey(TavolinLoadSave.PPKEY_GAMEDATA));
        Assert.Equal("Your progress is saved.", notice.Shown);
    }
}
