/*
 * Checks the in-memory and the file-backed preference stores and the Preferences facade over them.
 * For the file store this covers saving through a temporary file, recovery at start-up, refusal of
 * damaged content and the lock that marks the owner. A restart is imitated by building another
 * FilePreferenceStore on the same path, which sees only what was saved. FilePath lies in a TempDir
 * made per test instance, so the tests do not meet each other's .tmp, .lock or .corrupt- files.
 */
namespace Engine.Tests.Data;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempDir dir = new();
    string FilePath => dir["preferences.json"];

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Any kind other than "memory" gives a file store, whose file does not exist yet.
    /// </summary>
    IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(FilePath);

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void ValuesAreTypedAndSettingAKeyReplacesItsType(string kind)
    {
        var s = Make(kind);
        s.SetString("s", "text");
        s.SetInt("i", -7);
        s.SetFloat("f", 0.1f);

        Assert.Equal(("text", -7, 0.1f), (s.GetString("s"), s.GetInt("i"), s.GetFloat("f")));
        // Read as another type, a key gives the caller's default.
        Assert.Equal((42, 3f, "d"), (s.GetInt("s", 42), s.GetFloat("i", 3f), s.GetString("f", "d")));
        // Without a caller's default, a missing string reads as "" and not as null.
        Assert.Equal((5, ""), (s.GetInt("missing", 5), s.GetString("missing")));

        s.SetInt("s", 9);
        Assert.Equal((9, "none"), (s.GetInt("s"), s.GetString("s", "none")));
        s.DeleteKey("i");
        Assert.False(s.HasKey("i"));
        Assert.True(s.HasKey("f"));
        s.DeleteAll();
        Assert.False(s.HasKey("f") || s.HasKey("s"));
    }

    [Fact]
    public void SavedValuesSurviveARestartWhateverTheCulture()
    {
        // Serves as key and value alike, so escaping and encoding are tested on both sides; the
        // emoji takes two UTF-16 units.
        var weird = "line\nbreak \"quoted\" \\ é ✓ 🙂";
        using (new CultureScope("de-DE"))
        {
            var s = new FilePreferenceStore(FilePath);
            s.SetString(weird, weird);
            s.SetString("empty", "");
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
            s.SetFloat("half", 1.5f);
            s.SetFloat("tiny", float.Epsilon);
            s.SetFloat("huge", float.MaxValue);
            s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.NegativeInfinity);
            s.Save();
            // Set after Save, so it must be missing from the reopened store: a setter alone writes
            // nothing to disk.
            s.SetInt("unsaved", 1);

            var text = File.ReadAllText(FilePath);
            Assert.Contains("1.5", text);
            Assert.DoesNotContain("1,5", text);
        }

        // Opened outside the German culture scope, so a number written in a culture's own format
        // would not read back.
        var r = new FilePreferenceStore(FilePath);
        Assert.Equal(weird, r.GetString(weird));
        // Checked with HasKey because GetString returns "" for a missing key too.
        Assert.True(r.HasKey("empty"));
        Assert.Equal((int.MinValue, int.MaxValue), (r.GetInt("min"), r.GetInt("max")));
        Assert.Equal(new[] { 1.5f, float.Epsilon, float.MaxValue, float.NegativeInfinity },
            new[] { r.GetFloat("half"), r.GetFloat("tiny"), r.GetFloat("huge"), r.GetFloat("inf") });
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.False(r.HasKey("unsaved"));
    }

    [Fact]
    public void AFailedSaveKeepsTheOldValueAndLeavesNoTemporaryFile()
    {
        var s = new FilePreferenceStore(FilePath);
        s.SetString("k", "old");
        Assert.True(s.TrySave());

        s.SetString("k", "new");
        // The hook runs once the temporary file is written but before it takes the place of the
        // real one, so throwing here breaks the save at its halfway point.
        s.AfterTempWritten = () => throw new IOException("simulated failure");
        using (var log = new LogCapture())
        {
            // The failure comes back as false with one logged error; the exception does not reach
            // the caller.
            Assert.False(s.TrySave());
            Assert.Single(log.Of(LogType.Error));
        }
        Assert.False(File.Exists(FilePath + ".tmp"));
        // A fresh store reads the disk, whereas s still holds "new" in memory.
        Assert.Equal("old", new FilePreferenceStore(FilePath).GetString("k"));

        // The store that failed keeps its change and writes it on the next save.
        s.AfterTempWritten = null;
        Assert.True(s.TrySave());
        Assert.Equal("new", new FilePreferenceStore(FilePath).GetString("k"));
    }

    [Fact]
    public void AnUnfinishedSaveLeftByACrashIsDiscardedAtStartUp()
    {
        var s = new FilePreferenceStore(FilePath);
        s.SetString("k", "old");
        s.Save();
        // Cut off in the middle of a value, as if the process had died while writing. It must be
        // neither loaded nor moved over the good file.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"entries\":{\"k\":{\"string\":\"ne");
        using (new LogCapture())
        {
            var restarted = new FilePreferenceStore(FilePath);
            Assert.Equal("old", restarted.GetString("k"));
        }
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void ASaveThatCannotReachTheDiskReportsFailure()
    {
        // The data folder is a file: nothing can be written under it.
        File.WriteAllText(dir["blocked"], "");
        var s = new FilePreferenceStore(Path.Combine(dir["blocked"], "preferences.json"));
        s.SetInt("n", 1);
        using var log = new LogCapture();
        Assert.False(s.TrySave());
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("could not save"));
        // The change stays marked as unsaved, so a later save can try again.
        Assert.True(s.IsDirty);
    }

    [Fact]
    public void ASecondCopyOfTheGameLeavesTheOwnersFilesAlone()
    {
        var owner = new FilePreferenceStore(FilePath);
        owner.SetInt("n", 1);
        owner.Save();
        File.WriteAllText(FilePath + ".tmp", "in flight");
        // The lock as another process holds it (the lock is per open file, so this stands in for one).
        var lockPath = FilePath + ".lock";
        // Reaches a private static field by name: if ownedLocks is renamed, GetField returns null
        // and the next line throws.
        var held = typeof(SafeFile).GetField("ownedLocks", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var locks = (Dictionary<string, FileStream>)held.GetValue(null)!;
        // Disposing the stream releases the lock, and removing the entry makes SafeFile forget
        // that this process owned it. Both are needed: the stream opened below could not get the
        // file otherwise, and the second store must ask for the lock anew.
        lock (locks) { locks[lockPath].Dispose(); locks.Remove(lockPath); }
        using (var otherProcess = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        using (var log = new LogCapture())
        {
            var second = new FilePreferenceStore(FilePath);
            Assert.False(second.OwnsFile);
            Assert.Contains(log.Of(LogType.Error), m => m.Contains("another running copy"));
            // An owner clears away a leftover .tmp at start-up; a store without the lock must not,
            // since the file may belong to a save in progress.
            Assert.Equal("in flight", File.ReadAllText(FilePath + ".tmp"));
            // Without the lock the store can still read the saved values, but its own changes
            // cannot be saved.
            Assert.Equal(1, second.GetInt("n"));
            second.SetInt("n", 2);
            Assert.False(second.TrySave());
        }
        // Once the other copy has gone, a new store takes the folder over.
        var next = new FilePreferenceStore(FilePath);
        Assert.True(next.OwnsFile);
        // Still 1, so the 2 set by the second store never reached the disk.
        Assert.Equal(1, next.GetInt("n"));
    }

    static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Pairs a case name with raw bytes, since some cases cannot be written as a string: 0xFF never
    /// occurs in UTF-8, and 0xC3 opens a two-byte sequence that the quote after it does not
    /// complete. Well-formed JSON is refused too when it lacks a version, gives an entry two values
    /// or holds half a surrogate pair.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", Utf8("") },
        { "cut short", Utf8("{\"version\":1,\"entries\":{\"a\":{\"int\":") },
        { "not an object", Utf8("[1,2]") },
        { "no version", Utf8("{\"entries\":{\"a\":{\"int\":1}}}") },
        { "int as text", Utf8("{\"version\":1,\"entries\":{\"a\":{\"int\":\"1\"}}}") },
        { "two values", Utf8("{\"version\":1,\"entries\":{\"a\":{\"int\":1,\"float\":2}}}") },
        { "fractional int", Utf8("{\"version\":1,\"entries\":{\"a\":{\"int\":1.5}}}") },
        { "binary", Utf8("\u0001\u00ff binary") },
        { "invalid UTF-8 in a string", [.. Utf8("{\"version\":1,\"entries\":{\"a\":{\"string\":\"x"), 0xFF, .. Utf8("y\"}}}")] },
        { "lone surrogate escape", Utf8("{\"version\":1,\"entries\":{\"a\":{\"string\":\"\\uD800\"}}}") },
        { "invalid UTF-8 in a key", [.. Utf8("{\"version\":1,\"entries\":{\"a"), 0xC3, .. Utf8("\":{\"int\":1}}}")] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string what, byte[] content)
    {
        // The name only labels the case in the test results.
        _ = what;
        File.WriteAllBytes(FilePath, content);
        var original = File.ReadAllBytes(FilePath);

        FilePreferenceStore s;
        using (var log = new LogCapture())
        {
            s = new FilePreferenceStore(FilePath);
            Assert.Contains(log.Of(LogType.Error), m => m.Contains(FilePath));
        }
        Assert.False(s.HasKey("a"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.corrupt-*"));
        // Compared as bytes, because decoding invalid UTF-8 to text would hide a change.
        Assert.Equal(original, File.ReadAllBytes(aside));

        s.SetInt("b", 1);
        s.Save();
        // The new save must create a fresh preferences file without touching the copy set aside.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, new FilePreferenceStore(FilePath).GetInt("b"));

        // A second bad file gets its own copy beside the first.
        File.WriteAllText(FilePath, "{");
        using (new LogCapture()) new FilePreferenceStore(FilePath);
        // The copies are made moments apart, so their names must differ even then.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "preferences.json.corrupt-*").Length);
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void TheFacadeOpensTheFileInTheDataFolderOnFirstUse()
    {
        // Tests start with no store opened; the first use opens the default one.
        try
        {
            // Points the data folder at the temporary one before the store is opened, so the test
            // does not write to the user's real preferences.
            using var env = new EnvScope(Application.DataDirVariable, dir["data"]);
            // With no store set, the next call opens the default one. The finally block clears it
            // again, so a later test does not inherit a store in a deleted folder.
            Preferences.Store = null;
            Preferences.SetInt("n", 3);
            Preferences.Save();
            var store = Assert.IsType<FilePreferenceStore>(Preferences.Store);
            Assert.Equal(Path.Combine(dir["data"], "preferences.json"), store.FilePath);
            Assert.Equal(3, new FilePreferenceStore(store.FilePath).GetInt("n"));
        }
        finally { Preferences.Store = null; }
    }
}
