/*
 * Exercises cloud storage, the record containers and the privacy page through the library's C#
 * proxies. Tests that need a player call Start first, which initialises the SDK, opens a session
 * and pumps; they then queue requests, call Pump, and read what the callbacks left in local lists.
 * Handle counts taken beforehand show that finished or refused requests keep nothing. The
 * container tests need no session: they check which records are views into a container, which are
 * copies, and what happens to each when the container changes.
 */
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>Cloud storage with its conflicts, the record containers of the services, and the privacy page's address.</summary>
public class StorageAndRecordTests : CloudTest
{
    readonly IdentitySessionParameters parameters;
    Session session = null!;

    public StorageAndRecordTests() => parameters = new IdentitySessionParameters();

    /// <summary>
    /// Initialize comes before the session is made. An existing player is restored and otherwise a
    /// new one is registered, which is how the two-process test gets the same player back. Both
    /// login callbacks ignore their outcome, so a failed login shows only in the asserts that
    /// follow.
    /// </summary>
    void Start()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        session = new Session(parameters);
        if (Session.HasRestorableSession()) session.Restore(() => { }, _ => { });
        else session.RegisterPlayer(() => { }, _ => { });
        Pump();
    }

    public override void Dispose()
    {
        // The session is still null in tests that never call Start. It goes before the parameters
        // it was built from, and the base class is torn down last.
        session?.Dispose();
        parameters.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AConflictAsksTheHandlerUntilTheWriteEndsAndNoDecisionKeepsTheStoredValue()
    {
        Start();
        using var storage = new Storage(session);
        var seen = new List<(string Local, string Remote)>();
        var ends = new List<string>();
        // Baseline taken with the session and the first store already open, so later differences
        // come from requests alone.
        int handles = SettledHandleCount();

        // Two conflicts are forced, so the handler runs twice before the write succeeds. Both
        // calls get the same pair, "level 3" and "": the merged text of the first call is not
        // passed back as the local value, and the stored result carries one " (merged)", not two.
        CloudScenario.StorageConflicts = 2;
        storage.Set("progress", "level 3", k => ends.Add("set " + k), (k, c) => ends.Add($"failed {k} {c}"), (_, local, remote) =>
        {
            seen.Add((local, remote));
            return local + " (merged)";
        }, Storage.UploadMode.ModeCompressed);
        // A pending write holds exactly one handle, which is released once Pump has delivered the
        // outcome.
        Assert.Equal(handles + 1, SwigHandleTable.Count);
        Pump();
        Assert.Equal([("level 3", ""), ("level 3", "")], seen);
        Assert.Equal(["set progress"], ends);
        Assert.Equal(handles, SwigHandleTable.Count);

        // Another writer (a store that never read the key) meets the stored value; declining keeps it.
        using var other = new Storage(session);
        // Returning null makes no decision, so the write ends in ErrorConflict and the merged
        // value stays stored, as the read below confirms.
        other.Set("progress", "level 1", k => ends.Add("set " + k), (k, c) => ends.Add($"failed {k} {c}"), (_, _, remote) =>
        {
            seen.Add(("level 1", remote));
            return null;
        });
        Pump();
        Assert.Equal(("level 1", "level 3 (merged)"), seen[^1]);
        Assert.Equal("failed progress ErrorConflict", ends[^1]);
        string? value = null;
        storage.Get("progress", (_, v) => value = v, (_, _) => { });
        Pump();
        Assert.Equal("level 3 (merged)", value);

        // A handler that raises decides nothing: the write fails and the process goes on.
        other.Set("progress", "level 2", _ => { }, (k, c) => ends.Add($"failed {k} {c}"), (_, _, _) => throw new InvalidOperationException("boom"));
        Pump();
        Assert.Equal("failed progress ErrorConflict", ends[^1]);
        Assert.Contains(log.Errors, e => e.Contains("Storage conflict callback") && e.Contains("boom"));

        // An empty value is a decision like any other: it is kept.
        other.Set("progress", "level 1", k => ends.Add("set " + k), (k, c) => ends.Add($"failed {k} {c}"), (_, _, _) => "");
        Pump();
        Assert.Equal("set progress", ends[^1]);
        storage.Get("progress", (_, v) => value = v, (_, _) => { });
        Pump();
        Assert.Equal("", value);

        var errors = new List<Storage.ErrorCode>();
        storage.Get("never-written", (_, _) => { }, (_, c) => errors.Add(c));
        // An upload mode of 0 is reported through the error callback, not thrown. Both requests
        // wait for the same Pump and finish in the order they were made, so the missing key comes
        // first in the list.
        storage.Set("k", "v", _ => { }, (_, c) => errors.Add(c), (_, l, _) => l, (Storage.UploadMode)0);
        Pump();
        Assert.Equal([Storage.ErrorCode.ErrorNoSuchKey, Storage.ErrorCode.ErrorMalformedRequest], errors);

        // A missing conflict handler is refused at the call itself, before anything is queued.
        Assert.Throws<ArgumentException>(() => storage.Set("k", "v", _ => { }, (_, _) => { }, null!));
        storage.Dispose();
        // The disposed store is reported even though the first argument is null as well. The
        // handle count then matches the baseline, so the refused calls left nothing behind.
        Assert.Throws<ObjectDisposedException>(() => storage.Get(null!, "k", (_, _) => { }, (_, _) => { }));
        Assert.Equal(handles, SwigHandleTable.Count);
    }

    [Fact]
    public void TheStorageRoundTripsAcrossTwoProcessesOverOneStore()
    {
        // A fresh name for each run keeps one run from finding the records of another.
        var folder = Path.Combine(Path.GetTempPath(), "dremm-cloud-storage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The child prints the player first and the outcome of the write last, hence the two
            // indexes used here.
            var written = CloudChildProcess.Run(folder, "write", "slot", "from the first process");
            Assert.Equal("set=slot", written[^1]);
            var player = written[0];

            // The folder must be chosen before Start, because Start looks for a restorable session
            // and should find the child's player there.
            CloudStore.UseFolder(folder);
            Start();
            using (var p = session.GetCurrentPlayer()) Assert.Equal(player, "player=" + p!.GetPlayerId());
            using var storage = new Storage(session);
            string? value = null, remote = null;
            storage.Get("slot", (_, v) => value = v, (_, _) => { });
            Pump();
            Assert.Equal("from the first process", value);
            // This store has not read the key, so its write conflicts with the stored value.
            // Returning the local text overwrites it, and the second child process then reads the
            // new value.
            using var stale = new Storage(session);
            stale.Set("slot", "from the second process", _ => { }, (_, _) => { }, (_, local, r) => { remote = r; return local; });
            Pump();
            Assert.Equal("from the first process", remote);

            var read = CloudChildProcess.Run(folder, "read", "slot");
            Assert.Equal([player, "value=from the second process"], read);
        }
        finally
        {
            // The store choice is static, so it goes back to memory even when an assert fails. An
            // IOException while deleting is swallowed so that cleanup cannot replace the test's
            // own result.
            CloudStore.UseMemory();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AssetRecordsInAMapAreViewsComparedByValueAndCopiedOut()
    {
        using var map = new AssetsInfoDict();
        // The size is 2 to the power 40, or 1099511627776, which does not fit in 32 bits; a
        // narrowing on the way to the library would show in the text below.
        using (var info = new Assets.Info { Name = "beach", Hash = "abc", CdnUrl = "https://cdn.invalid/beach", Size = 1L << 40 })
        {
            map.Add("beach", info);
            map.Add("snow", new Assets.Info(info) { Name = "snow" });
            // The map's own pair test compares the four values: every read is a new view.
            bool held = map.Contains(new KeyValuePair<string, Assets.Info>("beach", info));
            Assert.True(held);
            Assert.Equal("beach (1099511627776 bytes, abc) at https://cdn.invalid/beach", info.ToString());
        }
        // Each read makes its own proxy, so disposing one view leaves the other usable.
        var first = map["beach"];
        var second = map["beach"];
        Assert.NotSame(first, second);
        first.Dispose();
        Assert.Equal("abc", second.Hash);
        Assert.Throws<ObjectDisposedException>(() => first.Name);

        // These copies must not depend on the map: they are read again after it has been disposed,
        // and they lack "peak", which is added later.
        var copies = SwigTypeExtensions.ToDictionary<string, Assets.Info>(map);
        using (var e = map.GetEnumerator())
        {
            Assert.True(e.MoveNext());
            // Adding an entry ends the running enumeration: MoveNext returns false instead of
            // throwing, and only Current raises the error.
            map.Add("peak", new Assets.Info());
            Assert.False(e.MoveNext());
            Assert.Equal("Collection modified.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        }
        // The pair comes from the copied dictionary, so removal succeeds by equal values and not
        // by the same object.
        Assert.True(map.Remove(new KeyValuePair<string, Assets.Info>("beach", copies["beach"])));
        map.Dispose();
        Assert.Equal(1L << 40, copies["snow"].Size);
        Assert.Equal(["beach", "snow"], copies.Keys.Order());
        Assert.Throws<NullReferenceException>(() => new Assets.Info(null!));
    }

    [Fact]
    public void ListsOfRecordsHandOutViewsThatTheLibraryChecks()
    {
        using var sections = new ConsentSections([new Consents.Section("tos", "Terms", "en-US", "https://t.invalid"), new Consents.Section("pp", "Privacy", "en-US", "https://p.invalid")]);
        // The view refers to the record inside the list. It survives the Add below, but not the
        // removal of its own entry.
        var view = sections[1];
        Assert.Equal("Privacy", view.Text);
        using (var e = sections.GetEnumerator())
        {
            Assert.True(e.MoveNext());
            sections.Add(new Consents.Section("x", "x", "x", "x"));
            Assert.False(e.MoveNext());
            Assert.Equal("Collection modified.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        }
        sections.RemoveAt(1);
        // The record the view showed is gone: the library reports it rather than read other memory.
        Assert.Throws<ArgumentException>(() => view.Text);

        using var consent = new Consents.Consent("tos", "2", Consents.Answer.No, [new Consents.Section("s", "t", "l", "u")], new() { ["k"] = "v" }, ["analytics"], 42);
        var read = consent.Sections!;
        Assert.Equal("t", read[0].Text);
        // The property hands out a new proxy on each read, so callers cannot compare by reference.
        Assert.NotSame(read, consent.Sections);
        Assert.Equal(["analytics"], consent.Grants);
        Assert.Equal("v", consent.Properties!["k"]);
        // Assigning replaces the whole list; "analytics" is not kept beside the new entries.
        consent.Grants = ["a", "b"];
        Assert.Equal(["a", "b"], consent.Grants);

        using var items = new GameLogItems([new GameLogs.Item("d", "f", "t", [9])]);
        Assert.Equal(1, items.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => items.getitem(3));
    }

    [Fact]
    public void ThePrivacyPageOpensTheConfiguredAddressWithTheLocaleEscaped()
    {
        Start();
        PrivacyWeb.Open(session, "de-DE");
        // The locale is escaped as one query value: & becomes %26, = becomes %3D, the space %20
        // and # %23. Unescaped, it would add a parameter and cut the address at the fragment.
        PrivacyWeb.Open(session, "x&y=1 #z");
        // Custom pages get the locale first and the caller's own parameters after it.
        PrivacyWeb.OpenCustom(session, "fr", "https://help.invalid/page", new Dictionary<string, string> { ["from"] = "settings" });
        Pump();
        Assert.Equal([
            "https://privacy.nimbra.invalid/?locale=de-DE",
            "https://privacy.nimbra.invalid/?locale=x%26y%3D1%20%23z",
            "https://help.invalid/page?locale=fr&from=settings",
        ], presenter.OpenedUrls);
        // Bad arguments throw at the call, here for an address with the file scheme, so no Pump is
        // needed to see the refusal.
        Assert.Throws<ArgumentException>(() => PrivacyWeb.OpenCustom(session, "fr", "file:///etc/passwd"));
        Assert.Throws<NullReferenceException>(() => PrivacyWeb.Open(null!, "fr"));
    }
}
