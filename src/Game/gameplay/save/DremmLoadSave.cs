/// <summary>
/// Loads and writes the phone application's save record under the preference key "DremmGameData".
/// </summary>
/// <remarks>
/// The stored text is outside input: it may be truncated, hand-edited or written by another
/// version. Nothing here throws. The record is read member by member: a bad member (wrong type,
/// out of range, a fraction for a count, null for a flag) falls back to its default or a value
/// brought into range, with a log line naming it, and every good member is kept. Text that had
/// to be mended, and text that does not read as a record at all, is not thrown away: it is kept
/// under a backup key (<see cref="PPKEY_GAMEDATA_UNREADABLE"/>, or a numbered one when that
/// already holds another text) and saved before any save can write over it. Every save is written
/// through to disk at once (the file store replaces its file atomically), so progress survives an
/// abrupt end, and a save that did not reach the disk is reported as a failure.
/// </remarks>
public static class DremmLoadSave
{
    public const string PPKEY_GAMEDATA = "DremmGameData";

    /// <summary>Where an unreadable save is kept.</summary>
    public const string PPKEY_GAMEDATA_UNREADABLE = PPKEY_GAMEDATA + ".bad";

    /// <summary>Backup keys tried in turn (".bad", ".bad.2", …) before the last one is reused.</summary>
    internal const int MaxUnreadableBackups = 9;

    public static bool HasData()
    {
        try { return Preferences.HasKey(PPKEY_GAMEDATA); }
        catch (Exception e)
        {
            DrDebug.LogError("[DremmLoadSave::HasData] The preference store cannot be read: " + e.Message, LogCategory.Standard);
            return false;
        }
    }

    /// <summary>
    /// Reads the stored record. False, with no record, when the text is missing, empty or does not
    /// read as a record; the caller then starts from a fresh one.
    /// </summary>
    public static bool TryLoad(out DremmGameDataPersistent? dremmGameDataPersistent)
    {
        dremmGameDataPersistent = null;
        string json = "";
        try
        {
            json = Preferences.GetString(PPKEY_GAMEDATA, "");
            var repairs = new List<string>();
            var record = JsonRecords.FromJson<DremmGameDataPersistent>(json, repairs);
            if (record == null) throw new JsonRecordException("", "the text gives no record");
            if (repairs.Count > 0)
            {
                foreach (var repair in repairs)
                    DrDebug.LogWarning("[DremmLoadSave::TryLoad] Mended the stored save: " + repair, LogCategory.Standard);
                // The next save writes the mended record over the text: keep the original first.
                string kept = KeepUnreadable(json);
                if (kept.Length > 0)
                    DrDebug.LogWarning("[DremmLoadSave::TryLoad] The stored text as it was is kept under \"" + kept + "\"", LogCategory.Standard);
            }
            dremmGameDataPersistent = record;
            return true;
        }
        catch (Exception e)
        {
            string kept = KeepUnreadable(json);
            DrDebug.LogError("Failed to deserialize persistent data JSON: " + e.Message
                             + (kept.Length > 0 ? " (the unreadable text is kept under \"" + kept + "\")" : ""),
                             LogCategory.Standard);
            return false;
        }
    }

    /// <summary>Writes the record and saves the preference store at once. False when nothing could be written.</summary>
    public static bool TrySave(DremmGameDataPersistent dremmGameDataPersistent)
    {
        string json;
        try
        {
            json = JsonRecords.ToJson(dremmGameDataPersistent);
        }
        catch (Exception e)
        {
            DrDebug.LogError("Failed to serialize persistent game data object to JSON: " + e.Message, LogCategory.Standard);
            return false;
        }
        if (string.IsNullOrEmpty(json))
        {
            DrDebug.LogError("Failed to serialize persistent game data object to JSON", LogCategory.Standard);
            return false;
        }
        try
        {
            Preferences.SetString(PPKEY_GAMEDATA, json);
            if (Preferences.TrySave()) return true;
            DrDebug.LogError("[DremmLoadSave::TrySave] The persistent game data did not reach the disk", LogCategory.Standard);
            return false;
        }
        catch (Exception e)
        {
            DrDebug.LogError("[DremmLoadSave::TrySave] Failed to store the persistent game data: " + e.Message, LogCategory.Standard);
            return false;
        }
    }

    /// <summary>
    /// Copies unreadable text to a backup key and saves the store, so that the next save of a fresh
    /// record cannot destroy the only copy. Returns the key used, "" when there was nothing to keep.
    /// </summary>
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
            if (!Preferences.TrySave())
                DrDebug.LogError("[DremmLoadSave::TryLoad] The kept save text did not reach the disk", LogCategory.Standard);
            return key;
        }
        catch (Exception e)
        {
            DrDebug.LogError("[DremmLoadSave::TryLoad] Could not keep the unreadable save text: " + e.Message, LogCategory.Standard);
            return "";
        }
    }
}
