/// <summary>
/// Loads and writes the head-mounted front end's save record under the preference key
/// "TavolinGameData".
/// </summary>
/// <remarks>
/// The stored text is outside input. Nothing here throws. The record is read member by member: a
/// bad member falls back to its default (or a value brought into range), with a log line naming
/// it, and the text as it was is kept aside before the mended record is saved. Text that does not
/// read as a record at all is kept under a backup key (<see cref="PPKEY_GAMEDATA_UNREADABLE"/>, numbered when that
/// already holds another text) before the caller starts over with a fresh record, so the first
/// save of the fresh record cannot destroy the player's only copy. A record that reads is
/// normalised (every list present, the per-level lists as long as the GUID list, one unlock flag
/// per world). Every save is written through to disk at once.
/// </remarks>
public static class TavolinLoadSave
{
    public const string PPKEY_GAMEDATA = "TavolinGameData";
    public const string PPKEY_GAMEDATA_UNREADABLE = PPKEY_GAMEDATA + ".bad";
    const int MaxUnreadableBackups = 9;

    public static bool HasData()
    {
        try { return Preferences.HasKey(PPKEY_GAMEDATA); }
        catch (Exception e)
        {
            TavolinDebug.Error("[TavolinLoadSave::HasData] FAIL: " + e.Message);
            return false;
        }
    }

    public static bool TryLoad(out TavolinGameDataPersistent? deserialized)
    {
        deserialized = null;
        string json = "";
        try
        {
            json = Preferences.GetString(PPKEY_GAMEDATA, "");
            // Member by member: a bad member falls back alone, and the text as it was is kept
            // before the mended record can be saved over it.
            var repairs = new List<string>();
            var record = JsonRecords.FromJson<TavolinGameDataPersistent>(json, repairs);
            if (record == null) throw new JsonRecordException("", "the text gives no record");
            record.Normalize();
            if (repairs.Count > 0)
            {
                foreach (var repair in repairs) TavolinDebug.Warn("[TavolinLoadSave::TryLoad] mended the stored save: " + repair);
                string kept = KeepUnreadable(json);
                if (kept.Length > 0) TavolinDebug.Warn("[TavolinLoadSave::TryLoad] the stored text as it was is kept under \"" + kept + "\"");
            }
            deserialized = record;
            return true;
        }
        catch (Exception e)
        {
            string kept = KeepUnreadable(json);
            TavolinDebug.Error("[TavolinLoadSave::TryLoad] FAIL: " + e.Message
                               + (kept.Length > 0 ? " (the unreadable text is kept under \"" + kept + "\")" : ""));
            return false;
        }
    }

    public static bool TrySave(TavolinGameDataPersistent deserialized)
    {
        string json;
        try
        {
            json = JsonRecords.ToJson(deserialized);
        }
        catch (Exception e)
        {
            TavolinDebug.Error("[TavolinLoadSave::TrySave] FAIL: " + e.Message);
            return false;
        }
        if (string.IsNullOrEmpty(json))
        {
            TavolinDebug.Error("[TavolinLoadSave::TrySave] FAIL");
            return false;
        }
        try
        {
            Preferences.SetString(PPKEY_GAMEDATA, json);
            if (Preferences.TrySave()) return true;
            TavolinDebug.Error("[TavolinLoadSave::TrySave] FAIL: the record did not reach the disk");
            return false;
        }
        catch (Exception e)
        {
            TavolinDebug.Error("[TavolinLoadSave::TrySave] FAIL: " + e.Message);
            return false;
        }
    }

    /// <summary>The stored record, or a fresh one when there is none or it does not read.</summary>
    public static TavolinGameDataPersistent LoadOrFresh() =>
        HasData() && TryLoad(out var record) && record != null ? record : new TavolinGameDataPersistent();

    static string KeepUnreadable(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return "";
        try
        {
            string key = PPKEY_GAMEDATA_UNREADABLE;
            for (int n = 2; n <= MaxUnreadableBackups; n++)
            {
                if (!Preferences.HasKey(key) || Preferences.GetString(key, "") == json) break;
                key = PPKEY_GAMEDATA_UNREADABLE + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            Preferences.SetString(key, json);
            Preferences.Save();
            return key;
        }
        catch (Exception e)
        {
            TavolinDebug.Error("[TavolinLoadSave::TryLoad] could not keep the unreadable save text: " + e.Message);
            return "";
        }
    }
}
