/*
 * Sends requests of many cloud services through the native boundary, using a session and a
 * registered player that the constructor prepares for each test. A request only queues work: its
 * handlers run when Pump delivers the answers, so tests call, pump and then look at the results.
 * The large theory takes each row of Requests through success, scripted errors, a doubled answer
 * and disposal, and compares SwigHandleTable.Count with a baseline to find callbacks that were not
 * released. The other tests check single services, above all who owns the objects that callbacks
 * hand over and how long these stay usable.
 */
using System.Runtime.InteropServices;
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The services the game does not call, through the real boundary: every request's success, its error codes, disposal and late answers.</summary>
public unsafe class MoreServicesTests : CloudTest
{
    readonly IdentitySessionParameters parameters;
    readonly Session session;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own session and player. The
    /// Pump delivers the answer to the registration before the test body starts.
    /// </summary>
    public MoreServicesTests()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        parameters = new IdentitySessionParameters();
        session = new Session(parameters);
        session.RegisterPlayer(() => { }, _ => { });
        Pump();
        // The Assets requests name this pack, so it is published for them here.
        AssetCatalogue.Publish("level-pack", [1, 2, 3]);
    }

    public override void Dispose()
    {
        // The session goes before the parameters it was made from, and the base class cleans up
        // last.
        session.Dispose();
        parameters.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// One request of one service: the operation named in the script, how to make the service, and how
    /// to call it with a success and an error handler (the error handler gets the code as a number).
    /// </summary>
    public sealed record Request(string Service, string Operation, Func<Session, SwigProxy> Make, Action<SwigProxy, Action, Action<int>> Call)
    {
        /// <summary>
        /// Labels the theory case with the operation, which differs from row to row, while several
        /// rows share a service name.
        /// </summary>
        public override string ToString() => Operation;
    }

    static readonly GameLogs.Item[] noItems = [];

    /// <summary>
    /// Each row fits one service's own callback shapes to two plain handlers: success without a
    /// value, and the error code as an int. Operation must be the exact native name, because the
    /// script finds its call by it; the suffix separates overloads, such as Assets_Load_0 with a
    /// third callback and Assets_Load_1 without one. Rows whose success callback receives
    /// disposable objects dispose them there.
    /// </summary>
    public static TheoryData<Request> Requests => new()
    {
        new("AppConfiguration", "AppConfiguration_Fetch", s => new AppConfiguration(s), (p, ok, err) => ((AppConfiguration)p).Fetch(_ => ok(), (c, _) => err((int)c))),
        new("PushNotifications", "PushNotifications_RegisterDevice", s => new PushNotifications(s, "device-token"), (p, ok, err) => ((PushNotifications)p).RegisterDevice(() => ok(), (c, _) => err(c))),
        new("PushNotifications", "PushNotifications_UnregisterDevice", s => new PushNotifications(s, "device-token"), (p, ok, err) => ((PushNotifications)p).UnregisterDevice(() => ok(), (c, _) => err(c))),
        new("PushNotifications", "PushNotifications_NotificationClicked", s => new PushNotifications(s, "device-token"), (p, ok, err) => ((PushNotifications)p).NotificationClicked("campaign-7", () => ok(), (c, _) => err(c))),
        new("NetworkTime", "NetworkTime_Sync", s => new NetworkTime(s), (p, ok, err) => ((NetworkTime)p).Sync(_ => ok(), (c, _) => err(c))),
        new("Summary", "Summary_RequestSummary", s => new Summary(s), (p, ok, err) => ((Summary)p).RequestSummary(_ => ok(), (c, _) => err((int)c))),
        new("Eraser", "Eraser_RequestErasure", s => new Eraser(s), (p, ok, err) => ((Eraser)p).RequestErasure(e => { e.Dispose(); ok(); }, (c, _) => err((int)c))),
        new("Eraser", "Eraser_GetErasureState", s => new Eraser(s), (p, ok, err) => ((Eraser)p).GetErasureState(e => { e.Dispose(); ok(); }, (c, _) => err((int)c))),
        new("ErasureDialog", "ErasureDialog_Initialize", s => new ErasureDialog(s), (p, ok, err) => ((ErasureDialog)p).Initialize(() => ok(), (c, _) => err((int)c))),
        new("GameLogs", "GameLogs_Post", s => new GameLogs(s), (p, ok, err) => ((GameLogs)p).Post("crash", noItems.ToList(), _ => ok(), (c, _) => err((int)c))),
        new("Storage", "Storage_Set_0", s => new Storage(s), (p, ok, err) => ((Storage)p).Set("k", "v", _ => ok(), (_, c) => err((int)c), (_, l, _) => l, Storage.UploadMode.ModeRaw)),
        new("Storage", "Storage_Get_0", s => new Storage(s), (p, ok, err) => ((Storage)p).Get("missing-is-fine-when-scripted", (_, _) => ok(), (_, c) => err((int)c))),
        new("Player", "Player_SetData", s => new Player(s), (p, ok, err) => { using var d = new PlayerData(); ((Player)p).SetData(d, () => ok(), c => err((int)c)); }),
        new("Assets", "Assets_Load_0", s => new Assets(s), (p, ok, err) => ((Assets)p).Load(["level-pack"], () => ok(), (c, _) => err((int)c), (_, _) => { })),
        new("Assets", "Assets_Load_1", s => new Assets(s, true), (p, ok, err) => ((Assets)p).Load(["level-pack"], 5000, () => ok(), (c, _) => err((int)c))),
        new("Assets", "Assets_LoadMetadata_0", s => new Assets(s), (p, ok, err) => ((Assets)p).LoadMetadata(d => { foreach (var i in d.Values) i.Dispose(); ok(); }, (c, _) => err((int)c))),
        new("Assets", "Assets_LoadMetadata_1", s => new Assets(s), (p, ok, err) => ((Assets)p).LoadMetadata(["level-pack"], d => { foreach (var i in d.Values) i.Dispose(); ok(); }, (c, _) => err((int)c))),
        new("Assets", "Assets_RemoveObsoleteAssets", s => new Assets(s), (p, ok, err) => ((Assets)p).RemoveObsoleteAssets(() => ok(), (c, _) => err((int)c))),
        new("Player", "Player_RemoveNetwork", s => new Player(s), (p, ok, err) => ((Player)p).RemoveNetwork(NetworkProvider.ProviderDummy, () => ok(), c => err((int)c))),
    };

    /// <summary>
    /// The steps build on each other: successes goes from 0 to 1 to 2 and errors fills up once, so
    /// a step that is moved or added changes the numbers expected after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequestSucceedsFailsWithEachCodeAndIsRefusedOnceDisposed(Request r)
    {
        using var service = r.Make(session);
        // The baseline is taken before any request. A return to this number after a pump shows
        // that the handles taken for the callbacks were given back.
        int handles = SettledHandleCount();

        // Success (a get of a missing key reads as the service's error, so it is scripted to succeed on a stored one).
        if (r.Operation == "Storage_Get_0") Store("missing-is-fine-when-scripted");
        int successes = 0;
        var errors = new List<int>();
        r.Call(service, () => successes++, errors.Add);
        Pump(2);
        Assert.Equal(1, successes);
        Assert.Empty(errors);
        Assert.Equal(handles, SwigHandleTable.Count);

        // Each error code, an unknown one included, reaches the handler as the library gave it.
        foreach (int code in new[] { 0, 1, 3, 7 })
        {
            // One queued answer serves one call, so codes and calls stay in step and the errors
            // arrive in the order 0, 1, 3, 7 with successes still at 1.
            LibraryScript.Enqueue(r.Operation, ScriptedAnswer.Error(code, "scripted " + code));
            r.Call(service, () => successes++, errors.Add);
            Pump();
        }
        Assert.Equal([0, 1, 3, 7], errors);
        Assert.Equal(1, successes);
        Assert.Equal(handles, SwigHandleTable.Count);

        // A second answer to one call is dropped with the warning.
        LibraryScript.Enqueue(r.Operation, ScriptedAnswer.Twice);
        r.Call(service, () => successes++, errors.Add);
        Pump();
        // The count goes from 1 to 2 and not to 3: only the first answer gets through. The warning
        // is the one used for a disposed instance, although the service is still alive here.
        Assert.Equal(2, successes);
        Assert.Contains(log.Warnings, w => w == "[Nimbra." + r.Service + "] Ignoring callback from previously disposed object instance");

        service.Dispose();
        // The refusal must come before the callbacks are registered, since the handle count
        // afterwards is still the baseline. ObjectName carries the service name, without its
        // namespace.
        var e = Assert.Throws<ObjectDisposedException>(() => r.Call(service, () => successes++, errors.Add));
        Assert.Equal(r.Service, e.ObjectName);
        Assert.Equal(handles, SwigHandleTable.Count);

        // An answer that comes after the proxy was disposed (its native object kept alive here) is dropped with the warning.
        int warnings = log.Warnings.Count();
        // While the overlay is active, the native delete of this service, found by its export
        // name, leads to KeepNative. That function only notes the handle, so the native object
        // stays able to answer.
        using (new ResolverOverlay(new Dictionary<string, nint> { ["Nimbra_delete_" + r.Service] = (nint)(delegate* unmanaged<nint, void>)&KeepNative }))
        {
            var late = r.Make(session);
            // The call and the disposal both come before the Pump, so the answer is still
            // outstanding when the proxy goes away.
            r.Call(late, () => successes++, errors.Add);
            late.Dispose();
            Pump(2);
        }
        // Runs once the overlay is gone, because the noted objects were never deleted and would
        // otherwise stay in the library's object table.
        ReleaseKept();
        Assert.Equal(2, successes);
        Assert.Equal([0, 1, 3, 7], errors);
        Assert.True(log.Warnings.Count() > warnings, "the late answer is reported");
        Assert.Equal(handles, SwigHandleTable.Count);
    }

    /// <summary>
    /// Writes the key through the real Set request and checks that the answer has arrived, so that
    /// a Get made afterwards finds it.
    /// </summary>
    void Store(string key)
    {
        using var s = new Storage(session);
        bool done = false;
        s.Set(key, "stored", _ => done = true, (_, _) => { }, (_, l, _) => l, Storage.UploadMode.ModeRaw);
        Pump();
        Assert.True(done);
    }

    /// <summary>
    /// Native handles whose deletion was put off, filled by KeepNative and emptied by ReleaseKept.
    /// The list is static because a function for unmanaged callers must be static too; both sides
    /// lock it.
    /// </summary>
    static readonly List<nint> kept = new();

    /// <summary>
    /// The attribute allows calls only through the function pointer, so the signature has to match
    /// the nint-to-void pointer type used in the overlays. No exception may escape from it into
    /// native code.
    /// </summary>
    [UnmanagedCallersOnly]
    static void KeepNative(nint self)
    {
        lock (kept) kept.Add(self);
    }

    /// <summary>Deletes what <see cref="KeepNative"/> kept, as the library's delete would have.</summary>
    static void ReleaseKept()
    {
        lock (kept)
        {
            // Held over the whole loop, so that looking a handle up, releasing its contents and
            // removing it form one step for other users of the gate.
            lock (CloudLibrary.Core.Lib.Gate)
            {
                foreach (var h in kept)
                {
                    // The contents have to be released while the handle can still be looked up;
                    // after Remove the object could no longer be found.
                    if (CloudLibrary.Core.Lib.Objects.TryGet(h, out var o, out _) && o is CloudLibrary.Core.IReleasable r) r.ReleaseContents();
                    CloudLibrary.Core.Lib.Objects.Remove(h);
                }
            }
            kept.Clear();
        }
    }

    [Fact]
    public void AnAnswerAfterTheProxyWasDisposedIsDroppedWithTheWarning()
    {
        // The native object outlives its proxy here, so its answer does arrive.
        using (new ResolverOverlay(new Dictionary<string, nint> { ["Nimbra_delete_NetworkTime"] = (nint)(delegate* unmanaged<nint, void>)&KeepNative }))
        {
            var time = new NetworkTime(session);
            int calls = 0;
            time.Sync(_ => calls++, (_, _) => calls++);
            time.Dispose();
            Pump(2);
            // Both handlers add to the same counter, so 0 rules out a late error as well as a late
            // success.
            Assert.Equal(0, calls);
            Assert.Contains(log.Warnings, w => w == "[Nimbra.NetworkTime] Ignoring callback from previously disposed object instance");
        }
        ReleaseKept();
    }

    [Fact]
    public void RemoteConfigurationPassesItsJsonThroughAndTheClockRunsOnceSynchronised()
    {
        // The spaces and the letter outside ASCII would show any re-formatting of the JSON or a
        // wrong text encoding at the boundary.
        CloudScenario.RemoteConfigJson = "{ \"birds\": [1, 2], \"name\": \"Zoë\" }";
        CloudScenario.RemoteConfigSignature = "sig-1";
        using var config = new AppConfiguration(session);
        string? json = null;
        config.Fetch(j => json = j, (_, _) => { });
        Pump();
        Assert.Equal(CloudScenario.RemoteConfigJson, json);
        Assert.Equal("sig-1", config.GetSignature());

        using var time = new NetworkTime(session);
        Assert.False(time.IsSync());
        // Before the first synchronisation the clock reads 0 and does not fall back to the local
        // time.
        Assert.Equal(0UL, time.GetTime());
        ulong synced = 0;
        time.Sync(t => synced = t, (_, _) => { });
        Pump();
        Assert.True(time.IsSync());
        // Times are Unix milliseconds. The clock moves on from the synchronised value, and 60,000
        // leaves a minute of slack for a slow machine.
        Assert.InRange(time.GetTime(), synced, synced + 60_000);
        Assert.InRange((long)synced, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    [Fact]
    public void PushRegistrationsAndClicksReachTheCloud()
    {
        using var push = new PushNotifications(session, "token-1");
        Assert.Equal("token-1", push.GetDeviceToken());
        // Two requests of one service are outstanding at the same time and are both answered by
        // the one Pump.
        push.RegisterDevice(() => { }, (_, _) => { });
        push.NotificationClicked("spring-sale", () => { }, (_, _) => { });
        Pump();
        Assert.True(CloudInbox.IsDeviceRegistered("token-1"));
        Assert.Equal(["spring-sale"], CloudInbox.NotificationClicks);
        push.UnregisterDevice(() => { }, (_, _) => { });
        Pump();
        Assert.False(CloudInbox.IsDeviceRegistered("token-1"));
        // The device token must not turn up in any log line, whatever its level.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("token-1"));
    }

    [Fact]
    public void ASummaryViewLivesForItsCallbackAndACopyLongerThanThat()
    {
        using var summary = new Summary(session);
        Summary.Response? kept = null, copy = null;
        // kept is the view itself and copy an object of its own. The copy has to be made inside
        // the callback, because the view is disposed once the callback is over.
        summary.RequestSummary(r => { kept = r; copy = new Summary.Response(r); }, (_, _) => { });
        Pump();
        Assert.Equal(Summary.Response.SummaryState.StateScheduled, copy!.State);
        Assert.StartsWith("https://", copy.Url);
        Assert.Throws<ObjectDisposedException>(() => kept!.State);
        copy.Dispose();

        // A view used after the library freed it gets the library's error, never another object's data.
        nint stale = 0;
        // Only the raw address is kept. Using the proxy again would stop at its own disposed check
        // and never reach the library.
        summary.RequestSummary(r => stale = Summary.Response.getCPtr(r).Handle, (_, _) => { });
        Pump();
        using var view = new SummaryProbe(stale);
        Assert.Throws<ArgumentException>(() => view.Id);
    }

    /// <summary>
    /// Reads a summary's id from any native address, without the disposed check of the real proxy.
    /// It owns nothing, so Dispose has nothing to do.
    /// </summary>
    sealed class SummaryProbe(nint h) : IDisposable
    {
        readonly HandleRef handle = new(null, h);
        public string Id
        {
            get
            {
                var v = NIMBRASDKNATIVE.Summary_Response_Id_get(handle);
                // A native error does not throw by itself but waits as a pending exception.
                // Without this call the failed read would come back as an empty text and the error
                // would stay pending.
                NIMBRASDK.SWIGPendingException.ThrowIfPending();
                return v ?? "";
            }
        }
        public void Dispose() { }
    }

    [Fact]
    public void AnErasureIsScheduledRunsOnRealTimeAndCanBeCancelledWhileScheduled()
    {
        // Scheduled for 150 ms, then running for 150 ms of real time. The first sleep of 200 ms
        // ends in the running phase, between 150 and 300, and the second at about 400, when the
        // erasure is done; longer pauses between the steps would shift the states seen.
        CloudScenario.ErasureDelayMs = 150;
        CloudScenario.ErasureRunMs = 150;
        using var eraser = new Eraser(session);
        var states = new List<Eraser.Erasure.ErasureState>();
        Eraser.Erasure? last = null;
        // Each erasure passed to a callback belongs to the receiver. Record notes the state,
        // disposes the one before and keeps the newest for the date check and the final disposal.
        void Record(Eraser.Erasure e)
        {
            states.Add(e.State);
            last?.Dispose();
            last = e;
        }
        var errors = new List<Eraser.ErrorCode>();
        // Both requests wait for the same Pump and are answered in order: not scheduled first,
        // then scheduled.
        eraser.GetErasureState(Record, (c, _) => errors.Add(c));
        eraser.RequestErasure(Record, (c, _) => errors.Add(c));
        Pump();
        Assert.True(last!.ScheduledErasure > last.Created);
        int cancelled = 0;
        eraser.CancelErasure(() => cancelled++, (c, _) => errors.Add(c));
        Pump();
        // The first cancel has already taken the schedule away, so this one fails with OtherError
        // and cancelled stays at 1. The request after it schedules a new erasure, which is left to
        // run.
        eraser.CancelErasure(() => cancelled++, (c, _) => errors.Add(c));
        eraser.RequestErasure(Record, (c, _) => errors.Add(c));
        Pump();
        Thread.Sleep(200);
        eraser.GetErasureState(Record, (c, _) => errors.Add(c));
        Pump();
        Thread.Sleep(200);
        eraser.GetErasureState(Record, (c, _) => errors.Add(c));
        Pump();
        last?.Dispose();
        Assert.Equal(1, cancelled);
        Assert.Equal([Eraser.ErrorCode.OtherError], errors);
        Assert.Equal([Eraser.Erasure.ErasureState.StateNotScheduled, Eraser.Erasure.ErasureState.StateScheduled, Eraser.Erasure.ErasureState.StateScheduled,
            Eraser.Erasure.ErasureState.StateInProgress, Eraser.Erasure.ErasureState.StateSucceeded], states);

        // Erased: the dialog knows, and refuses to start again.
        using var dialog = new ErasureDialog(session);
        Assert.True(dialog.GetErasureCompleted());
        var initErrors = new List<ErasureDialog.ErrorCode>();
        dialog.Initialize(() => { }, (c, _) => initErrors.Add(c));
        Pump();
        Assert.Equal([ErasureDialog.ErrorCode.AlreadyErasedError], initErrors);
    }

    [Fact]
    public void TheErasureDialogIsDrawnByThePresenterAndItsAcceptRequestsTheErasure()
    {
        // The policy for the terms governs this dialog as well: Interactive leaves it open until
        // the presenter gives an answer.
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        Assert.True(ErasureDialog.IsSupported());
        using var dialog = new ErasureDialog(session, "de-DE");
        int inits = 0, dismissals = 0;
        dialog.Initialize(() => inits++, (_, _) => { });
        Pump();
        dialog.Show(() => dismissals++);
        Pump();
        Assert.Equal("Delete your data", Assert.Single(presenter.OpenDialogs).Title);
        presenter.OpenDialogs[0].Answer(accepted: true);
        Pump();
        Assert.Equal((1, 1), (inits, dismissals));
        using var eraser = new Eraser(session);
        Eraser.Erasure.ErasureState? state = null;
        // The dialog itself reports only its dismissal, so a separate service is asked whether
        // accepting has scheduled the erasure.
        eraser.GetErasureState(e => { state = e.State; e.Dispose(); }, (_, _) => { });
        Pump();
        Assert.Equal(Eraser.Erasure.ErasureState.StateScheduled, state);
        // Built by hand with the extreme values and -1, to show that the times cross the boundary
        // as full signed 64-bit numbers.
        var erasure = new Eraser.Erasure(Eraser.Erasure.ErasureState.StateFailed, long.MinValue, -1, long.MaxValue);
        Assert.Equal((long.MinValue, -1L, long.MaxValue), (erasure.Created, erasure.LastModified, erasure.ScheduledErasure));
        erasure.Dispose();
        Assert.Throws<ObjectDisposedException>(() => erasure.State);
    }

    [Fact]
    public void AttributionDeliversOneLinkToTheLatestRegistration()
    {
        using var attribution = new Attribution(session);
        var first = new List<string>();
        var second = new List<string>();
        int handles = SettledHandleCount();
        attribution.SetDeferredDeepLinkHandler(first.Add);
        attribution.SetDeferredDeepLinkHandler(second.Add);
        // The second registration replaces the first and releases its handle, so the table grows
        // by 1 and not by 2.
        Assert.Equal(handles + 1, SwigHandleTable.Count);
        // The returned number tells how many registrations took the link. The first link uses up
        // the only one, so the next finds none, and after the Pump the handle count is back at its
        // baseline.
        Assert.Equal(1, SimulatedLibrary.DeliverDeepLink("dremm://level/12"));
        Assert.Equal(0, SimulatedLibrary.DeliverDeepLink("dremm://level/13"));
        Pump();
        Assert.Empty(first);
        Assert.Equal(["dremm://level/12"], second);
        Assert.Equal(handles, SwigHandleTable.Count);

        Attribution.SendPostInstallEvent("{\"source\":\"store\"}");
        Assert.Equal(["{\"source\":\"store\"}"], CloudInbox.PostInstallEvents);
        Assert.Throws<ArgumentException>(() => Attribution.SendPostInstallEvent(""));
        Assert.Throws<ArgumentException>(() => attribution.SetDeferredDeepLinkHandler(null!));
    }

    [Fact]
    public void AGameLogCarriesItsItemsBytesAndAnIdBeyondThirtyTwoBits()
    {
        using var logs = new GameLogs(session);
        // The content begins with a zero byte and ends with 255, so treating it as text or
        // stopping at zero would change it.
        var a = new GameLogs.Item("save", "save.json", "application/json", [0, 1, 255]);
        var b = new GameLogs.Item("empty", "empty.bin", "application/octet-stream", []);
        long id = 0;
        Settle();
        int lists = SimulatedLibrary.LiveObjectsOf("GameLogItems");
        logs.Post("desync on level 12", [a, b], i => id = i, (_, _) => { });
        // The native list the items travelled in is released as soon as the call returns.
        Assert.Equal(lists, SimulatedLibrary.LiveObjectsOf("GameLogItems"));
        // The items are disposed before the Pump, so the upload checked below must have copied
        // their bytes during the Post call.
        a.Dispose();
        b.Dispose();
        Pump();
        var upload = Assert.Single(CloudInbox.Uploads);
        Assert.Equal(id, upload.Id);
        // An id above int.MaxValue would not survive a cut to 32 bits anywhere on its way back.
        Assert.True(id > int.MaxValue);
        Assert.Equal("desync on level 12", upload.Description);
        Assert.Equal(new byte[] { 0, 1, 255 }, upload.Items[0].Content);
        Assert.Equal(("empty.bin", 0), (upload.Items[1].FileName, upload.Items[1].Content.Length));

        int handles = SettledHandleCount();
        Assert.Throws<ArgumentNullException>(() => logs.Post("x", null!, _ => { }, (_, _) => { }));
        Assert.Throws<NullReferenceException>(() => new GameLogs.Item("d", "f", "t", null!));
        // Neither failed attempt may leave a registered callback or another handle behind.
        Assert.Equal(handles, SwigHandleTable.Count);
    }

    [Fact]
    public void EveryPlayerProxyKeepsTheSessionItBelongsTo()
    {
        using var current = session.GetCurrentPlayer()!;
        using var made = new Player(session);
        using var copy = new Player(current);
        // Compares references: each of the three ways to get a player, the copy constructor
        // included, must carry the very same session object.
        Assert.All(new[] { current, made, copy }, p => Assert.Same(session, p.IdentitySession));
        Assert.Equal(current.GetPlayerId(), copy.GetPlayerId());
    }

    [Fact]
    public void PlayerRecordsGiveIndependentCopiesOfTheirMaps()
    {
        using var player = new Player(session);
        Assert.Equal(session.GetCurrentPlayer()!.GetPlayerId(), player.GetPlayerId());
        using var data = new PlayerData();
        Assert.True(data.SetPublic("nick", "Zoë"));
        Assert.True(data.SetPrivate(new Dictionary<string, string> { ["email"] = "a@b.invalid" }));
        // A number cast to the enum travels through unchanged, as the values read back from the
        // stored record show.
        data.SetGender((PlayerData.Gender)7);
        data.SetBirthday("2001-02-03");
        Assert.Throws<ArgumentException>(() => data.SetBirthday("3 Feb 2001"));
        // GetPublic returns a copy, so editing it leaves the record alone; changes go in through
        // SetPublic.
        var pub = data.GetPublic();
        pub["nick"] = "changed";
        Assert.Equal("Zoë", data.GetPublic()["nick"]);
        int done = 0;
        player.SetData(data, () => done++, _ => { });
        using var credentials = DummyNetworkCredentialsBuilder.Create("dummy-1");
        player.AddNetwork(credentials, () => done++, _ => { });
        Pump();
        // One success from SetData and one from AddNetwork, both delivered by the same Pump.
        Assert.Equal(2, done);
        using var stored = player.GetData();
        Assert.Equal(("Zoë", "a@b.invalid", (PlayerData.Gender)7, "2001-02-03"), (stored.GetPublic()["nick"], stored.GetPrivate()["email"], stored.GetGender(), stored.GetBirthday()));
        Assert.Equal(["ProviderDummy"], player.GetNetworks().Keys.Select(k => k.ToString()));
        var failures = new List<Player.ErrorCode>();
        // Adding the same credentials again is refused through the error callback, not by an
        // exception, and done does not move.
        player.AddNetwork(credentials, () => done++, failures.Add);
        Pump();
        Assert.Equal([Player.ErrorCode.ErrorDuplicateNetwork], failures);

        // Built from the player's stored record, it gives the same public values through its own
        // type.
        using var other = new OtherPlayerData(stored);
        Assert.Equal("Zoë", other.GetPublic()["nick"]);
        player.Dispose();
        Assert.Equal("Player", Assert.Throws<ObjectDisposedException>(() => player.GetPlayerId()).ObjectName);
    }

    [Fact]
    public void FindingPlayersHandsOverOwnedCopiesAndTheirMapGivesViews()
    {
        string me;
        using (var p = session.GetCurrentPlayer()) me = p!.GetPlayerId();
        Dictionary<string, OtherPlayer>? found = null;
        session.FindPlayers(Session.IdType.PlayerId, [me, "nobody"], d => found = d, _ => { });
        Pump();
        // The unknown id "nobody" raises no error and is simply absent from the result, which
        // leaves a single entry.
        var other = Assert.Single(found!).Value;
        Assert.Equal(me, other.GetPlayerId());
        // The native map of the result is already gone while other still answers, so the callback
        // received copies and not views into it.
        Assert.Equal(0, SimulatedLibrary.LiveObjectsOf("OtherPlayerDict"));
        Assert.Empty(other.GetNetworks());

        using var map = new OtherPlayerDict();
        map.Add(me, other);
        var a = map[me];
        var b = map[me];
        Assert.NotSame(a, b);
        // A view does not own the stored player, so disposing one leaves the map's entry and the
        // second view usable.
        a.Dispose();
        Assert.Equal(me, b.GetPlayerId());
        bool held = map.Contains(new KeyValuePair<string, OtherPlayer>(me, other));
        Assert.True(held);
        using (var e = map.GetEnumerator())
        {
            Assert.True(e.MoveNext());
            // The same key count rule as in the text maps: growing the map ends the enumeration,
            // and Current then raises the error.
            map.Add("second", other);
            Assert.False(e.MoveNext());
            Assert.Equal("Collection modified.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        }
        map.Dispose();
        Assert.Equal("OtherPlayerDict", Assert.Throws<ObjectDisposedException>(() => map.Count).ObjectName);
        // Add stored a copy, so the player outlives the map and has to be disposed separately.
        Assert.Equal(me, other.GetPlayerId());
        other.Dispose();
        Assert.Throws<ArgumentNullException>(() => session.FindPlayers(Session.IdType.PlayerId, null!, _ => { }, _ => { }));
    }
}
