using System.Globalization;
using System.Text;
using System.Text.Json;
using CloudLibrary.Core;
using Engine;

namespace CloudLibrary;

/// <summary>One analytics event as the simulated cloud received it.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Player, string Name, IReadOnlyDictionary<string, string> Parameters);

/// <summary>
/// What the simulated cloud remembers across runs: the stored session (the player it restores) and,
/// per player, the answers given to each consent; plus the cloud storage of values. Kept in its own
/// JSON file ("cloud.json") in a folder of its own, apart from the game's save data; or in memory
/// only (tests). Analytics events are appended, one JSON object a line, to "analytics.jsonl" beside it
/// (by a thread of the library's own; reading the records waits for it).
/// </summary>
public static class CloudStore
{
    public const string StoreFileName = "cloud.json";
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The folder name beside the game's data.</summary>
    public const string FolderName = "cloud";

    internal sealed class StoredAnswer
    {
        public string Version { get; set; } = "";
        public int Answer { get; set; }
    }

    internal sealed class Model
    {
        public string? SessionPlayer { get; set; }
        public string? RefreshToken { get; set; }
        public Dictionary<string, Dictionary<string, StoredAnswer>> Consents { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, Dictionary<string, StoredValue>> Storage { get; set; } = new(StringComparer.Ordinal);
        /// <summary>Players whose accounts were removed or banned by the operator (for scenarios).</summary>
        public Dictionary<string, string> Blocked { get; set; } = new(StringComparer.Ordinal);
        /// <summary>Each player's data erasure, when one was ever asked for.</summary>
        public Dictionary<string, StoredErasure> Erasures { get; set; } = new(StringComparer.Ordinal);
    }

    internal sealed class StoredErasure
    {
        public int State { get; set; }
        public long Created { get; set; }
        public long LastModified { get; set; }
        public long Scheduled { get; set; }
    }

    internal sealed class StoredValue
    {
        public string Value { get; set; } = "";
        public long Version { get; set; }
    }

    static Model model = new();
    static string? folder;
    /// <summary>The store file could not be read nor kept aside: writing would destroy the only copy.</summary>
    static bool saveRefused;
    /// <summary>Another running copy of the game owns the folder: nothing is written there.</summary>
    static bool readOnly;

    /// <summary>Whether the folder is only read (another running copy of the game owns it).</summary>
    public static bool ReadOnly
    {
        get { lock (Lib.Gate) return readOnly; }
    }
    static readonly List<AnalyticsRecord> analytics = new();

    static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    /// <summary>The folder of the store file, or null when the store is in memory only.</summary>
    public static string? Folder
    {
        get { lock (Lib.Gate) return folder; }
    }

    /// <summary>Keeps the store in memory only, empty.</summary>
    public static void UseMemory()
    {
        AnalyticsWriter.Flush();
        lock (Lib.Gate)
        {
            folder = null;
            readOnly = false;
            saveRefused = false;
            model = new Model();
            lock (analytics) analytics.Clear();
            CloudInbox.Clear();
            AssetCatalogue.DropMemoryCache();
        }
    }

    /// <summary>
    /// Keeps the store in <paramref name="directory"/>, reading what an earlier run left there. With
    /// <paramref name="readOnly"/> (another running copy of the game owns the folder) it is read but
    /// nothing is ever written there, not the store, not the analytics log: this run's changes stay in memory.
    /// </summary>
    public static void UseFolder(string directory, bool readOnly = false)
    {
        var full = Path.GetFullPath(directory);
        AnalyticsWriter.Flush();
        lock (Lib.Gate)
        {
            folder = full;
            CloudStore.readOnly = readOnly;
            lock (analytics) analytics.Clear();
            AssetCatalogue.DropMemoryCache();
            model = Read(Path.Combine(full, StoreFileName));
        }
    }

    /// <summary>The folder beside the game's data ($DREMM_DATA_DIR or the user's data folder).</summary>
    public static string DefaultFolder => Path.Combine(Engine.Application.PersistentDataPath, FolderName);

    /// <summary>Forgets everything, as after a fresh install (the files too).</summary>
    public static void Wipe()
    {
        AnalyticsWriter.Flush();
        lock (Lib.Gate)
        {
            model = new Model();
            lock (analytics) analytics.Clear();
            if (folder == null || readOnly) return;
            TryDelete(Path.Combine(folder, StoreFileName));
            TryDelete(Path.Combine(folder, AnalyticsFileName));
        }
    }

    /// <summary>The player the stored session restores, or null.</summary>
    public static string? StoredPlayer
    {
        get { lock (Lib.Gate) return model.SessionPlayer; }
    }

    /// <summary>Marks a player as removed ("deleted") or banned ("banned") by the operator; null lifts it.</summary>
    public static void SetPlayerBlock(string playerId, string? block)
    {
        lock (Lib.Gate)
        {
            if (block == null) model.Blocked.Remove(playerId);
            else model.Blocked[playerId] = block;
            Save();
        }
    }

    /// <summary>The stored answer of a player to a consent: (version, answer number), or null.</summary>
    public static (string Version, int Answer)? StoredConsent(string playerId, string consentId)
    {
        lock (Lib.Gate)
        {
            // An answer that does not read (no version, a number the library never gives) is no answer: the player is asked again.
            return model.Consents.TryGetValue(playerId, out var m) && m != null && m.TryGetValue(consentId, out var a)
                   && a is { Version: not null, Answer: >= 0 and <= 3 } ? (a.Version, a.Answer) : null;
        }
    }

    /// <summary>Stores a player's answer to a consent, as an earlier run would have (scenarios and tests).</summary>
    public static void SetConsentAnswer(string playerId, string consentId, string version, int answer)
    {
        lock (Lib.Gate)
        {
            if (!model.Consents.TryGetValue(playerId, out var m)) model.Consents[playerId] = m = new(StringComparer.Ordinal);
            m[consentId] = new StoredAnswer { Version = version, Answer = answer };
            Save();
        }
    }

    /// <summary>The analytics events received since the store was chosen, oldest first (each in the log by the time this returns).</summary>
    public static IReadOnlyList<AnalyticsRecord> Analytics
    {
        get
        {
            AnalyticsWriter.Flush();
            lock (analytics) return analytics.ToList();
        }
    }

    /// <summary>Returns once every analytics event received so far is in the log file (an analytics service let go of has its events written).</summary>
    internal static void FlushAnalyticsLog() => AnalyticsWriter.Flush();

    internal static Model Data => model;

    internal static void Save()
    {
        if (folder == null || readOnly) return;
        if (saveRefused)
        {
            Log.Error($"[CloudLibrary] not saving the cloud store over the unreadable one in '{folder}'");
            return;
        }
        try
        {
            SafeFile.Replace(Path.Combine(folder, StoreFileName), JsonSerializer.SerializeToUtf8Bytes(model, json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[CloudLibrary] cannot write the cloud store in '{folder}': {e.Message}");
        }
    }

    /// <summary>An event received (its parameters in the order given), kept until the writer has made its record.</summary>
    sealed class Received
    {
        public DateTime Time;
        public string Player = "", Name = "";
        /// <summary>Where its log line goes; null when there is no log (memory only, or the folder is only read).</summary>
        public string? Folder;
        public readonly List<KeyValuePair<string, string>> Parameters = new(16);
        /// <summary>Parameters as a map of the library holds them: their keys, and their texts' bytes in <see cref="Bytes"/>, made strings by the writer.</summary>
        public readonly List<(string Key, int Start, int Length)> Raw = new(16);
        public byte[] Bytes = new byte[512];
        public int ByteCount;
    }

    /// <summary>Records an analytics event with its parameters as a map of the library holds them (in key order).</summary>
    internal static void Record(string player, string name, SortedList<string, LibText>? parameters)
    {
        var e = AnalyticsWriter.Take(player, name);
        if (parameters != null)
        {
            // By index: the list's own enumerator would be made anew for every event. The values'
            // bytes are copied: the writer makes the record's strings, the frame makes none.
            var keys = parameters.Keys;
            var values = parameters.Values;
            for (int i = 0; i < keys.Count; i++)
            {
                var utf8 = values[i].Utf8;
                if (e.ByteCount + utf8.Length > e.Bytes.Length) Array.Resize(ref e.Bytes, Math.Max(2 * e.Bytes.Length, e.ByteCount + utf8.Length));
                utf8.CopyTo(e.Bytes.AsSpan(e.ByteCount));
                e.Raw.Add((keys[i], e.ByteCount, utf8.Length));
                e.ByteCount += utf8.Length;
            }
        }
        AnalyticsWriter.Append(e);
    }

    /// <summary>Records an analytics event with parameters the library itself gives (in the dictionary's order).</summary>
    internal static void Record(string player, string name, Dictionary<string, string> parameters)
    {
        var e = AnalyticsWriter.Take(player, name);
        foreach (var pair in parameters) e.Parameters.Add(pair);
        AnalyticsWriter.Append(e);
    }

    /// <summary>The record of a received event, added to the events received and written to the log.</summary>
    static void Keep(Received e)
    {
        var parameters = new Dictionary<string, string>(e.Parameters.Count + e.Raw.Count, StringComparer.Ordinal);
        foreach (var (k, v) in e.Parameters) parameters[k] = v;
        foreach (var (k, start, length) in e.Raw) parameters[k] = Encoding.UTF8.GetString(e.Bytes, start, length);
        var r = new AnalyticsRecord(e.Time, e.Player, e.Name, parameters);
        lock (analytics) analytics.Add(r);
        if (e.Folder != null) WriteLine(e.Folder, r);
    }

    /// <summary>Writes one record as its line of the analytics log in <paramref name="directory"/>.</summary>
    static void WriteLine(string directory, AnalyticsRecord r)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var line = JsonSerializer.Serialize(new
            {
                time = r.Time.ToString("O", CultureInfo.InvariantCulture),
                player = r.Player,
                name = r.Name,
                parameters = r.Parameters,
            });
            SafeFile.AppendLine(Path.Combine(directory, AnalyticsFileName), Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[CloudLibrary] cannot append to the analytics log in '{directory}': {e.Message}");
        }
    }

    /// <summary>Managed bytes the analytics writer's thread has allocated so far.</summary>
    internal static long AnalyticsWriterBytes => Interlocked.Read(ref AnalyticsWriter.OwnThreadBytes);

    /// <summary>
    /// Received events become records and log lines on a thread of the library's own, in the order
    /// they came, so that the game's frame neither builds them nor waits on the disk: what the game
    /// hands over is copied into pooled entries. Whatever reads the records, changes the folder or
    /// ends the process waits for the events still on their way.
    /// </summary>
    static class AnalyticsWriter
    {
        static readonly object sync = new();
        /// <summary>Events on their way at once that need no new entry (the game sends a few per shot at most).</summary>
        const int Spares = 8;
        static readonly Queue<Received> pending = new(2 * Spares);
        static readonly Stack<Received> spare = NewSpares();

        static Stack<Received> NewSpares()
        {
            var s = new Stack<Received>(2 * Spares);
            for (int i = 0; i < Spares; i++) s.Push(new Received());
            return s;
        }
        static Thread? thread;
        static bool writing;

        /// <summary>Managed bytes the writer's thread has allocated making records and log lines.</summary>
        internal static long OwnThreadBytes;

        /// <summary>A pooled entry for an event received now (the caller holds the gate).</summary>
        internal static Received Take(string player, string name)
        {
            Received? e;
            lock (sync) spare.TryPop(out e);
            e ??= new Received();
            e.Time = DateTime.UtcNow;
            e.Player = player;
            e.Name = name;
            e.Folder = folder != null && !readOnly ? folder : null;
            e.Parameters.Clear();
            e.Raw.Clear();
            e.ByteCount = 0;
            return e;
        }

        internal static void Append(Received e)
        {
            lock (sync)
            {
                pending.Enqueue(e);
                if (thread == null)
                {
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                    thread = new Thread(Run) { IsBackground = true, Name = "Cloud analytics" };
                    thread.Start();
                }
                Monitor.PulseAll(sync);
            }
        }

        /// <summary>Returns once every event handed over so far is a record and in its log.</summary>
        internal static void Flush()
        {
            if (Thread.CurrentThread == thread) return;
            lock (sync)
            {
                while (pending.Count > 0 || writing) Monitor.Wait(sync);
            }
        }

        static void Run()
        {
            Received? done = null;
            while (true)
            {
                Received next;
                lock (sync)
                {
                    if (done != null)
                    {
                        done.Parameters.Clear();
                        done.Raw.Clear();
                        done.ByteCount = 0;
                        spare.Push(done);
                    }
                    writing = false;
                    while (pending.Count == 0)
                    {
                        Monitor.PulseAll(sync);
                        Monitor.Wait(sync);
                    }
                    next = pending.Dequeue();
                    writing = true;
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                try { Keep(next); }
                catch (Exception e) { Log.Error("[CloudLibrary] an analytics event could not be kept: " + e.Message); }
                Interlocked.Add(ref OwnThreadBytes, GC.GetAllocatedBytesForCurrentThread() - before);
                done = next;
            }
        }
    }

    /// <summary>A store of sessions and answers is a few kilobytes; a file far beyond it is not one, and is not read into memory.</summary>
    const long MaxStoreBytes = 16 << 20;

    /// <summary>
    /// The stored model, or an empty one. A store that cannot be read (not JSON, the wrong shape,
    /// null, far too big, a folder in its place) is kept aside as "cloud.json.corrupt-&lt;time&gt;",
    /// never written over: when it cannot be moved, nothing is saved this run.
    /// </summary>
    static Model Read(string path)
    {
        saveRefused = false;
        string damage;
        if (Directory.Exists(path)) damage = "a folder stands in its place";
        else if (!File.Exists(path)) return new Model();
        else
        {
            try
            {
                long length = new FileInfo(path).Length;
                if (length > MaxStoreBytes) damage = $"{length} bytes, far more than a store holds";
                else if (JsonSerializer.Deserialize<Model>(File.ReadAllBytes(path), json) is not { } m) damage = "it holds null";
                else
                {
                    m.Consents ??= new(StringComparer.Ordinal);
                    m.Storage ??= new(StringComparer.Ordinal);
                    m.Blocked ??= new(StringComparer.Ordinal);
                    m.Erasures ??= new(StringComparer.Ordinal);
                    DropNulls(m.Consents);
                    foreach (var answers in m.Consents.Values) DropNulls(answers);
                    DropNulls(m.Storage);
                    foreach (var values in m.Storage.Values) DropNulls(values);
                    DropNulls(m.Erasures);
                    return m;
                }
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
            {
                damage = e.Message;
            }
        }
        if (readOnly)
        {
            // The owner deals with its own file; this copy only stays away from it.
            Log.Error($"[CloudLibrary] the cloud store '{path}' cannot be read ({damage}); starting from an empty store");
            return new Model();
        }
        try
        {
            var aside = SafeFile.KeepAside(path);
            Log.Error($"[CloudLibrary] the cloud store '{path}' cannot be read ({damage}); it was kept as '{aside}' and the cloud starts from an empty store");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveRefused = true;
            Log.Error($"[CloudLibrary] the cloud store '{path}' cannot be read ({damage}) and could not be kept aside ({e.Message}); " +
                      "the cloud starts from an empty store that will not be saved");
        }
        return new Model();
    }

    /// <summary>Entries written as null (by hand, or by another version) are taken as absent.</summary>
    static void DropNulls<T>(Dictionary<string, T> d) where T : class
    {
        foreach (var (k, v) in d)
            if (v is null) d.Remove(k);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"[CloudLibrary] cannot delete '{path}': {e.Message}"); }
    }
}

/// <summary>One game-log upload the simulated cloud received.</summary>
public sealed record GameLogUpload(long Id, string Player, string Description, IReadOnlyList<GameLogUploadItem> Items);

public sealed record GameLogUploadItem(string Description, string FileName, string ContentType, byte[] Content);

/// <summary>What the simulated cloud received that tests look at and a real service would keep on its side.</summary>
public static class CloudInbox
{
    static readonly List<GameLogUpload> uploads = new();
    static readonly List<string> postInstallEvents = new();
    static readonly List<string> notificationClicks = new();
    static readonly Dictionary<string, bool> registeredDevices = new(StringComparer.Ordinal);

    public static IReadOnlyList<GameLogUpload> Uploads { get { lock (Core.Lib.Gate) return uploads.ToList(); } }
    public static IReadOnlyList<string> PostInstallEvents { get { lock (Core.Lib.Gate) return postInstallEvents.ToList(); } }
    public static IReadOnlyList<string> NotificationClicks { get { lock (Core.Lib.Gate) return notificationClicks.ToList(); } }

    /// <summary>Whether a device token is registered for push notifications now.</summary>
    public static bool IsDeviceRegistered(string token) { lock (Core.Lib.Gate) return registeredDevices.TryGetValue(token, out var r) && r; }

    internal static void Upload(GameLogUpload u) => uploads.Add(u);
    internal static void PostInstall(string text) => postInstallEvents.Add(text);
    internal static void Click(string campaign) => notificationClicks.Add(campaign);
    internal static void Device(string token, bool registered) => registeredDevices[token] = registered;

    internal static void Clear()
    {
        uploads.Clear();
        postInstallEvents.Clear();
        notificationClicks.Clear();
        registeredDevices.Clear();
    }
}
