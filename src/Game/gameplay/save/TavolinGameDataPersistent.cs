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
    /// Brings a record read from outside into the shape the game relies on. An older file with
    /// fewer worlds keeps its flags (missing ones are locked; the first world is not forced open);
    /// star counts and egg flags beyond the last GUID are dropped, missing ones are added as 0 and
    /// false, star counts are kept within 0..3, and a null GUID becomes the empty text.
    /// </summary>
    public void Normalize()
    {
        levelGuid ??= new List<string>(64);
        levelStarCount ??= new List<int>(64);
        goldenEggCollected ??= new List<bool>(64);
        cutscenesWatched ??= new List<string>(2);
        worldUnlocked = Resized(worldUnlocked, WorldCount);

        for (int i = 0; i < levelGuid.Count; i++) levelGuid[i] ??= "";
        for (int i = cutscenesWatched.Count - 1; i >= 0; i--)
        {
            if (cutscenesWatched[i] == null) cutscenesWatched.RemoveAt(i);
        }

        int n = levelGuid.Count;
        if (levelStarCount.Count > n) levelStarCount.RemoveRange(n, levelStarCount.Count - n);
        while (levelStarCount.Count < n) levelStarCount.Add(0);
        if (goldenEggCollected.Count > n) goldenEggCollected.RemoveRange(n, goldenEggCollected.Count - n);
        while (goldenEggCollected.Count < n) goldenEggCollected.Add(false);
        for (int i = 0; i < n; i++) levelStarCount[i] = Math.Clamp(levelStarCount[i], 0, MaxStarsPerLevel);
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
