using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Why the last save did not reach permanent storage.</summary>
public enum SaveFailure
{
    /// <summary>It did (or there was nothing to write).</summary>
    None,
    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,
    /// <summary>The data folder may not be written (read-only, no permission).</summary>
    NotPermitted,
    /// <summary>Another running copy of the game owns the data folder.</summary>
    OtherCopy,
    /// <summary>Anything else (the data folder's path is a file, the disk failed...).</summary>
    Other,
}

/// <summary>
/// A key-value store of typed values: a key holds a string, an int or a float, and reading it as
/// another type gives the default. Setting a key replaces whatever type it held.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string def = "");
    void SetString(string key, string value);
    int GetInt(string key, int def = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float def = 0f);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to permanent storage.</summary>
    void Save();

    /// <summary>Writes pending changes; false when they did not reach permanent storage.</summary>
    bool TrySave()
    {
        Save();
        return true;
    }

    /// <summary>Why the last <see cref="TrySave"/> failed; <see cref="SaveFailure.None"/> after one that succeeded.</summary>
    SaveFailure LastSaveFailure => SaveFailure.None;
}

/// <summary>
/// The process-wide preference store. By default a file in <see cref="Application.PersistentDataPath"/>,
/// opened on first use; tests put a <see cref="MemoryPreferenceStore"/> in <see cref="Store"/>.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>
    /// The lock file that makes one running copy of the game the owner of the whole data folder:
    /// the preference file and every other store kept there (the cloud's files too).
    /// </summary>
    public static string DataFolderLockPath => Path.Combine(Application.PersistentDataPath, FileName + ".lock");

    /// <summary>Null when this process owns the data folder (taking it now if need be); else why not.</summary>
    public static string? TakeDataFolder() => SafeFile.TakeOwnership(DataFolderLockPath);

    static IPreferenceStore? store;

    /// <summary>The store behind the facade; setting null goes back to the default file store.</summary>
    [AllowNull]
    public static IPreferenceStore Store
    {
        get => store ??= new FilePreferenceStore(Path.Combine(Application.PersistentDataPath, FileName));
        set
        {
            store = value;
            LastSaveFailure = SaveFailure.None;
        }
    }

    /// <summary>
    /// Why the last save through the facade did not reach the disk, or <see cref="SaveFailure.None"/>
    /// when it did: what the player is told while their progress is not saved.
    /// </summary>
    public static SaveFailure LastSaveFailure { get; private set; }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string def = "") => Store.GetString(key, def);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static int GetInt(string key, int def = 0) => Store.GetInt(key, def);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float def = 0f) => Store.GetFloat(key, def);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => TrySave();

    /// <summary>Writes pending changes; false when they did not reach permanent storage (<see cref="LastSaveFailure"/> says why).</summary>
    public static bool TrySave()
    {
        var s = Store;
        bool saved = s.TrySave();
        LastSaveFailure = saved ? SaveFailure.None : s.LastSaveFailure is SaveFailure.None ? SaveFailure.Other : s.LastSaveFailure;
        return saved;
    }

    /// <summary>Saves the store if one was ever opened (the quit path; never opens the file just to save it).</summary>
    internal static void SaveIfOpen()
    {
        try { store?.Save(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>The typed values of a preference store, shared by the memory and file stores.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    internal enum ValueType : byte { String, Int, Float }

    internal readonly struct Value
    {
        public readonly ValueType Type;
        public readonly string? Text;
        public readonly int Int;
        public readonly float Float;

        public Value(string text) { Type = ValueType.String; Text = text; Int = 0; Float = 0; }
        public Value(int i) { Type = ValueType.Int; Text = null; Int = i; Float = 0; }
        public Value(float f) { Type = ValueType.Float; Text = null; Int = 0; Float = f; }
    }

    private protected readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private protected readonly object gate = new();

    /// <summary>Whether something changed since the last save.</summary>
    public bool IsDirty { get; private protected set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public string GetString(string key, string def = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == ValueType.String ? v.Text! : def;
    }

    public int GetInt(string key, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == ValueType.Int ? v.Int : def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == ValueType.Float ? v.Float : def;
    }

    public void SetString(string key, string value) => Set(key, new Value(value ?? ""));
    public void SetInt(string key, int value) => Set(key, new Value(value));
    public void SetFloat(string key, float value) => Set(key, new Value(value));

    void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = v;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) IsDirty = true;
            values.Clear();
        }
    }

    public abstract void Save();

    /// <summary>Writes pending changes; false when they did not reach permanent storage.</summary>
    public virtual bool TrySave()
    {
        Save();
        return true;
    }

    /// <summary>Why the last <see cref="TrySave"/> failed; <see cref="SaveFailure.None"/> after one that succeeded.</summary>
    public virtual SaveFailure LastSaveFailure => SaveFailure.None;
}

/// <summary>A preference store that lives only in memory; counts its saves for tests.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public override void Save()
    {
        lock (gate)
        {
            SaveCount++;
            IsDirty = false;
        }
    }
}
