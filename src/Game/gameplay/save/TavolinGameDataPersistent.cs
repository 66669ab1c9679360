/// <summary>
/// The core save record: best stars, golden eggs and GUIDs per level, unlocked worlds, the audio,
/// haptics and aiming switches and the head-mounted front end's own flags. Written by field name
/// (in declaration order) into the preference store; the field names are the stored format.
/// </summary>
/// <remarks>
/// A stored record is outside input: after it is read, every list exists, the fixed array has its
/// fixed length and the three per-level lists are exactly as long as <see cref="levelGuid"/>, so
/// no reader can run past their ends.
/// </remarks>
[Serializable]
public partial class TavolinGameDataPersistent : ISerializationCallbacks
{
    /// <summary>One unlock flag per world, indexed by the world's number (Beach to NightmareCliff).</summary>
    public const int WorldCount = 6;

    /// <summary>The highest star count a level can have.</summary>
    public const int MaxStarsPerLevel = 3;

    /// <summary>GUID of each level with a recorded result; the two lists below are parallel to it.</summary>
    public List<string> levelGuid = new(64);
    /// <summary>Best star count (0 to 3) of the level at the same index.</summary>
    public List<int> levelStarCount = new(64);
    /// <summary>Whether the golden egg of the level at the same index was ever collected.</summary>
    public List<bool> goldenEggCollected = new(64);
    /// <summary>Cut-scenes already shown (head-mounted front end).</summary>
    public List<string> cutscenesWatched = new(2);
    public bool[] worldUnlocked = { true, false, false, false, false, false };
    public bool musicEnabled = true;
    public bool soundEnabled = true;
    /// <summary>Every haptic of the input handler is gated by this switch.</summary>
    public bool hapticsEnabled;
    public bool acceptedPrivacyPolicy;
    public bool hasSeenOutro;
    public int handedness;
    /// <summary>Whether the motion aim handler draws its trajectory arc.</summary>
    public bool useSlingshotAim = true;
    public int totalStarCount;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => Normalize();

    /// <summary>
    /// Most entries the level lists (and the cut-scene list) keep: far more than the game has
    /// levels, and small enough that a damaged or hostile file cannot make every lookup crawl.
    /// </summary>
    public const int MaxListEntries = 4096;

    /// <summary>
    /// Brings a record read from outside into the shape the game relies on. An older file with
    /// fewer worlds keeps its flags (missing ones are locked; the first world is not forced open);
    /// star counts and egg flags beyond the last GUID are dropped, missing ones are added as 0 and
    /// false, star counts are kept within 0..3, and a null GUID becomes the empty text. A level
    /// listed more than once becomes one entry, at its first place, with the best stars and the
    /// egg if any copy has it; the lists keep at most <see cref="MaxListEntries"/> entries. Each
    /// mend beyond the world flags is reported to the read in progress.
    /// </summary>
    public void Normalize()
    {
        levelGuid ??= new List<string>(64);
        levelStarCount ??= new List<int>(64);
        goldenEggCollected ??= new List<bool>(64);
        cutscenesWatched ??= new List<string>(2);
        worldUnlocked = Resized(worldUnlocked, WorldCount);

        int nullGuids = 0;
        for (int i = 0; i < levelGuid.Count; i++)
        {
            if (levelGuid[i] == null) { levelGuid[i] = ""; nullGuids++; }
        }
        if (nullGuids > 0) JsonRecords.NoteRepair($"levelGuid: {nullGuids} missing level id(s) read as empty");
        int removed = cutscenesWatched.RemoveAll(c => c == null);
        if (removed > 0) JsonRecords.NoteRepair($"cutscenesWatched: dropped {removed} missing entr(ies)");
        if (cutscenesWatched.Count > MaxListEntries)
        {
            JsonRecords.NoteRepair($"cutscenesWatched: {cutscenesWatched.Count} entries cut to {MaxListEntries}");
            cutscenesWatched.RemoveRange(MaxListEntries, cutscenesWatched.Count - MaxListEntries);
        }

        int n = levelGuid.Count;
        if (levelStarCount.Count != n || goldenEggCollected.Count != n)
            JsonRecords.NoteRepair($"levelStarCount/goldenEggCollected: {levelStarCount.Count} and {goldenEggCollected.Count} entries fitted to {n} level ids");
        if (levelStarCount.Count > n) levelStarCount.RemoveRange(n, levelStarCount.Count - n);
        while (levelStarCount.Count < n) levelStarCount.Add(0);
        if (goldenEggCollected.Count > n) goldenEggCollected.RemoveRange(n, goldenEggCollected.Count - n);
        while (goldenEggCollected.Count < n) goldenEggCollected.Add(false);
        for (int i = 0; i < n; i++)
        {
            int stars = Math.Clamp(levelStarCount[i], 0, MaxStarsPerLevel);
            if (stars != levelStarCount[i])
            {
                JsonRecords.NoteRepair($"levelStarCount[{i}]: {levelStarCount[i]} stars read as {stars}");
                levelStarCount[i] = stars;
            }
        }
        MergeDuplicateLevels();
        if (levelGuid.Count > MaxListEntries)
        {
            JsonRecords.NoteRepair($"levelGuid: {levelGuid.Count} levels cut to {MaxListEntries}");
            int extra = levelGuid.Count - MaxListEntries;
            levelGuid.RemoveRange(MaxListEntries, extra);
            levelStarCount.RemoveRange(MaxListEntries, extra);
            goldenEggCollected.RemoveRange(MaxListEntries, extra);
        }
    }

    /// <summary>One entry per level id (the three lists are already parallel).</summary>
    void MergeDuplicateLevels()
    {
        var first = new Dictionary<string, int>(levelGuid.Count, StringComparer.Ordinal);
        int write = 0, merged = 0;
        for (int read = 0; read < levelGuid.Count; read++)
        {
            var guid = levelGuid[read];
            if (first.TryGetValue(guid, out int at))
            {
                levelStarCount[at] = Math.Max(levelStarCount[at], levelStarCount[read]);
                goldenEggCollected[at] |= goldenEggCollected[read];
                merged++;
                continue;
            }
            first[guid] = write;
            levelGuid[write] = guid;
            levelStarCount[write] = levelStarCount[read];
            goldenEggCollected[write] = goldenEggCollected[read];
            write++;
        }
        if (merged == 0) return;
        JsonRecords.NoteRepair($"levelGuid: {merged} repeated level id(s) merged into their first entry");
        int count = levelGuid.Count - write;
        levelGuid.RemoveRange(write, count);
        levelStarCount.RemoveRange(write, count);
        goldenEggCollected.RemoveRange(write, count);
    }

    /// <summary>An array of exactly <paramref name="length"/> flags: extra entries dropped, missing ones false.</summary>
    internal static bool[] Resized(bool[]? flags, int length)
    {
        if (flags != null && flags.Length == length) return flags;
        var result = new bool[length];
        if (flags != null) Array.Copy(flags, result, Math.Min(flags.Length, length));
        return result;
    }
}
