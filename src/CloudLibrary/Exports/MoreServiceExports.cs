/*
 * Serves the simulated cloud's configuration, push, time, summary, attribution, erasure, storage
 * and game-log calls. A typical request checks its handle and arguments under Lib.Gate, copies
 * what it needs from the caller, draws an outcome from Net.Answer and gives Sim.Answer one lambda
 * for success and one for failure. Those lambdas change state under the gate but call the host
 * outside it, so host code never runs while they hold the lock. Longer-lived state sits in
 * CloudStore and CloudInbox, and CloudScenario steers outcomes. Callback pointers are read at
 * delivery, so connect them before pumping.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;
using GL = CloudLibrary.Core.Vectors<CloudLibrary.Core.SimGameLogItems, nint>;

namespace CloudLibrary.Exports;

/// <summary>
/// Decides the outcome of a request before any service code runs. While the scenario is offline the
/// script is not consulted, so its next answer is not drawn and remains for a later call. The
/// caller supplies the network error code because the services number their errors differently.
/// </summary>
internal static class Net
{
    /// <summary>The scripted answer of a network operation; offline, the service's network error.</summary>
    public static ScriptedAnswer Answer(string operation, int networkError) =>
        CloudScenario.Offline ? ScriptedAnswer.Error(networkError, "offline") : LibraryScript.Next(operation);

    /// <summary>
    /// Milliseconds since 1970 in UTC, so stamps kept in the store mean the same in another process
    /// or time zone. It follows the system clock and can jump; NetworkTime uses the tick count to
    /// measure elapsed time.
    /// </summary>
    public static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

/// <summary>Remote configuration: the scenario's JSON, passed through as it stands.</summary>
[NativeExports]
internal static unsafe class AppConfigurationExports
{
    /// <summary>
    /// Stands for the constructors of the services below: Sim.NewService ties the new object to the
    /// identity handle and returns the handle that later calls receive as self. A result of 0 means
    /// that nothing was created.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_AppConfiguration(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimAppConfiguration(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_AppConfiguration(nint self) { lock (Lib.Gate) try { Lib.Delete<SimAppConfiguration>(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Stores the host's function pointers on the object. The answer lambdas read these fields when
    /// they run, so a pointer connected after a request but before its delivery is the one that
    /// gets called.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_AppConfiguration_director_connect(nint self, nint success, nint error) { lock (Lib.Gate) try { if (Lib.Get<SimAppConfiguration>(self, "self") is { } s) { s.Success = success; s.Error = error; } } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_AppConfiguration_Fetch(nint self, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimAppConfiguration>(self, "self") is not { } s) return;
            // Read at the time of the call, so a scenario changed before the pump does not alter
            // an answer already on its way. GetSignature, in contrast, reads the scenario whenever
            // it is asked.
            var json = CloudScenario.RemoteConfigJson;
            // Here ok and err are not functions but the caller's context values: each goes back as
            // the first argument of the connected function, which lets the host match an answer to
            // its request. This service passes 1 as its network error code, where push, time and
            // summary pass 0.
            Sim.Answer(Net.Answer("AppConfiguration_Fetch", 1), self, _ => Calls.CtxText(s.Success, ok, json), (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    [UnmanagedCallersOnly] public static byte* Nimbra_AppConfiguration_GetSignature(nint self) { lock (Lib.Gate) try { return Lib.Get<SimAppConfiguration>(self, "self") is { } ? Lib.ReturnText(CloudScenario.RemoteConfigSignature) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
}

/// <summary>Push notifications: device registrations and notification clicks are recorded in <see cref="CloudInbox"/>.</summary>
[NativeExports]
internal static unsafe class PushNotificationExports
{
    /// <summary>
    /// Resolves the handle to the live object, or null when there is none of this type; callers
    /// then stop without queuing an answer.
    /// </summary>
    static SimPushNotifications? Self(nint self) => Lib.Get<SimPushNotifications>(self, "self");

    [UnmanagedCallersOnly]
    public static nint Nimbra_new_PushNotifications(nint identity, byte* token)
    {
        lock (Lib.Gate) try
        {
            var t = Lib.Text(token);
            // Refusing a null token here means that the requests below can use DeviceToken without
            // checking it again. The caller gets 0 instead of a handle.
            if (t == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "deviceToken"); return 0; }
            return Sim.NewService(new SimPushNotifications { DeviceToken = t }, identity);
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    [UnmanagedCallersOnly] public static void Nimbra_delete_PushNotifications(nint self) { lock (Lib.Gate) try { Lib.Delete<SimPushNotifications>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_PushNotifications_director_connect(nint self, nint success, nint error) { lock (Lib.Gate) try { if (Self(self) is { } s) { s.Success = success; s.Error = error; } } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Carries the three push requests, which differ only in their operation name and effect. The
    /// effect runs on success alone, so a scripted failure or an offline scenario leaves CloudInbox
    /// as it was.
    /// </summary>
    static void Request(nint self, string op, nint ok, nint err, Action<SimPushNotifications> effect)
    {
        if (Self(self) is not { } s) return;
        Sim.Answer(Net.Answer(op, 0), self, _ =>
        {
            // The effect comes before the callback, so a host that inspects the inbox from inside
            // its success handler already finds the change. The lock ends before the callback
            // starts.
            lock (Lib.Gate) effect(s);
            Calls.Ctx(s.Success, ok);
        }, (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
    }

    /// <summary>
    /// Registering and unregistering record the same token and differ only in the flag, true here
    /// and false in the next export.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_PushNotifications_RegisterDevice(nint self, nint ok, nint err) { lock (Lib.Gate) try { Request(self, "PushNotifications_RegisterDevice", ok, err, s => CloudInbox.Device(s.DeviceToken, true)); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_PushNotifications_UnregisterDevice(nint self, nint ok, nint err) { lock (Lib.Gate) try { Request(self, "PushNotifications_UnregisterDevice", ok, err, s => CloudInbox.Device(s.DeviceToken, false)); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_PushNotifications_NotificationClicked(nint self, byte* campaign, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            // The pointer is only good during this call, while the effect runs later in the pump,
            // so the lambda must capture a managed string. A null campaign is reported at once and
            // neither draws a scripted answer nor calls back.
            var c = Lib.Text(campaign);
            if (c == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "campaignId"); return; }
            Request(self, "PushNotifications_NotificationClicked", ok, err, _ => CloudInbox.Click(c));
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    [UnmanagedCallersOnly] public static byte* Nimbra_PushNotifications_GetDeviceToken(nint self) { lock (Lib.Gate) try { return Self(self) is { } s ? Lib.ReturnText(s.DeviceToken) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
}

/// <summary>Network time: a sync takes the wall clock; the time then runs on from it.</summary>
[NativeExports]
internal static unsafe class NetworkTimeExports
{
    static SimNetworkTime? Self(nint self) => Lib.Get<SimNetworkTime>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_NetworkTime(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimNetworkTime(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_NetworkTime(nint self) { lock (Lib.Gate) try { Lib.Delete<SimNetworkTime>(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Both pointers serve Sync alone; GetTime and IsSync return their results directly.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_NetworkTime_director_connect(nint self, nint ok, nint err) { lock (Lib.Gate) try { if (Self(self) is { } s) { s.SyncSuccess = ok; s.SyncError = err; } } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_NetworkTime_Sync(nint self, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            Sim.Answer(Net.Answer("NetworkTime_Sync", 0), self, _ =>
            {
                ulong now;
                lock (Lib.Gate)
                {
                    // The wall-clock time and the tick count must be taken together, because
                    // GetTime adds the ticks elapsed since the second to the first. Setting them
                    // under one lock keeps a reader on another thread from seeing a new time with
                    // an old tick. A repeated sync replaces both.
                    s.Synced = true;
                    s.SyncedAt = now = (ulong)Net.NowMs;
                    s.SyncedAtTick = Environment.TickCount64;
                }
                // Uses the local copy, so the value reported is the one this sync stored even if
                // another thread syncs again after the lock is released.
                Calls.CtxU64(s.SyncSuccess, ok, now);
            }, (code, m) => Calls.CtxI32Text(s.SyncError, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    /// <summary>
    /// Synced at 1_000_000 with the tick count at 5_000, a call at tick 5_750 returns 1_000_750.
    /// Changing the system clock after a sync has no effect, since only ticks are added. Before the
    /// first sync, or with an unknown handle, the result is 0.
    /// </summary>
    [UnmanagedCallersOnly] public static ulong Nimbra_NetworkTime_GetTime(nint self) { lock (Lib.Gate) try { return Self(self) is { Synced: true } s ? s.SyncedAt + (ulong)(Environment.TickCount64 - s.SyncedAtTick) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_NetworkTime_IsSync(nint self) { lock (Lib.Gate) try { return Self(self) is { Synced: true } ? 1 : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
}

/// <summary>The data summary: a request is answered with the summary's state, handed over for the callback only.</summary>
[NativeExports]
internal static unsafe class SummaryExports
{
    /// <summary>
    /// Resolves a response record, whether the host created it or received it in a callback; null
    /// makes the getters return 0 or null and the setters do nothing.
    /// </summary>
    static SimSummaryResponse? R(nint self) => Lib.Get<SimSummaryResponse>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_Summary(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimSummary(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Summary(nint self) { lock (Lib.Gate) try { Lib.Delete<SimSummary>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Summary_director_connect(nint self, nint ok, nint err) { lock (Lib.Gate) try { if (Lib.Get<SimSummary>(self, "self") is { } s) { s.Success = ok; s.Error = err; } } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_Summary_RequestSummary(nint self, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimSummary>(self, "self") is not { } s) return;
            // The player is fixed when the request is made, so the answer names that player even
            // if the session changes before the pump.
            var player = Sim.PlayerOf(s.Session);
            Sim.Answer(Net.Answer("Summary_RequestSummary", 0), self, _ =>
            {
                nint view;
                lock (Lib.Gate)
                {
                    long now = Net.NowMs;
                    // The completion estimate is one day ahead: 24 * 60 * 60 * 1000 = 86_400_000
                    // ms. The player is escaped in the address because a character such as a slash
                    // or a space would otherwise change the path; the id keeps the plain text.
                    view = Lib.Add(new SimSummaryResponse
                    {
                        State = 1, Requested = now, Completed = 0, EstimatedCompletion = now + 86_400_000,
                        Id = "summary-" + player, Url = "https://privacy.nimbra.invalid/summary/" + Uri.EscapeDataString(player), Details = "scheduled",
                    });
                }
                // The handle is valid only until the callback returns, and the finally block
                // deletes the record even when the call throws. A host that wants to keep the data
                // must read the fields or clone the record inside its callback.
                try { Calls.CtxHandle(s.Success, ok, view); }
                finally { lock (Lib.Gate) Lib.Delete<SimSummaryResponse>(view); }
            }, (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly] public static nint Nimbra_new_Summary_Response_0() { lock (Lib.Gate) try { return Lib.Add(new SimSummaryResponse()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly]
    public static nint Nimbra_new_Summary_Response_1(int state, long requested, long completed, long estimated, byte* id, byte* url, byte* details)
    {
        // The texts are converted to managed strings, so the caller may free its buffers after the
        // call. A null text is accepted and stays null in the record; the getters later turn it
        // into an empty string.
        lock (Lib.Gate) try { return Lib.Add(new SimSummaryResponse { State = state, Requested = requested, Completed = completed, EstimatedCompletion = estimated, Id = Lib.Text(id), Url = Lib.Text(url), Details = Lib.Text(details) }); }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// Gives the host a record of its own with a separate handle, which is how a response can
    /// outlive its callback. The caller must delete the clone.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_Summary_Response_2(nint other) { lock (Lib.Gate) try { return Lib.Get<SimSummaryResponse>(other, "other") is { } r ? Lib.Add(r.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Summary_Response(nint self) { lock (Lib.Gate) try { Lib.Delete<SimSummaryResponse>(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// An unknown handle gives 0, which is also a possible field value, so the number alone does
    /// not prove that the record exists. The other numeric getters behave alike.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_Summary_Response_State_get(nint self) { lock (Lib.Gate) try { return R(self)?.State ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Summary_Response_State_set(nint self, int v) { lock (Lib.Gate) try { if (R(self) is { } r) r.State = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Summary_Response_Requested_get(nint self) { lock (Lib.Gate) try { return R(self)?.Requested ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Summary_Response_Requested_set(nint self, long v) { lock (Lib.Gate) try { if (R(self) is { } r) r.Requested = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Summary_Response_Completed_get(nint self) { lock (Lib.Gate) try { return R(self)?.Completed ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Summary_Response_Completed_set(nint self, long v) { lock (Lib.Gate) try { if (R(self) is { } r) r.Completed = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Summary_Response_EstimatedCompletion_get(nint self) { lock (Lib.Gate) try { return R(self)?.EstimatedCompletion ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Summary_Response_EstimatedCompletion_set(nint self, long v) { lock (Lib.Gate) try { if (R(self) is { } r) r.EstimatedCompletion = v; } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// A null id is returned as an empty string, which leaves a null pointer to mean that the
    /// record was not found or the call failed.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Summary_Response_Id_get(nint self) { lock (Lib.Gate) try { return R(self) is { } r ? Lib.ReturnText(r.Id ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Passing null clears the text; reading it back then gives an empty string, not null.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Summary_Response_Id_set(nint self, byte* v) { lock (Lib.Gate) try { if (R(self) is { } r) r.Id = Lib.Text(v); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Summary_Response_Url_get(nint self) { lock (Lib.Gate) try { return R(self) is { } r ? Lib.ReturnText(r.Url ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Summary_Response_Url_set(nint self, byte* v) { lock (Lib.Gate) try { if (R(self) is { } r) r.Url = Lib.Text(v); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Summary_Response_Details_get(nint self) { lock (Lib.Gate) try { return R(self) is { } r ? Lib.ReturnText(r.Details ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Summary_Response_Details_set(nint self, byte* v) { lock (Lib.Gate) try { if (R(self) is { } r) r.Details = Lib.Text(v); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>Attribution: one registered deep-link handler per service; <see cref="SimulatedLibrary.DeliverDeepLink"/> answers it once.</summary>
[NativeExports]
internal static unsafe class AttributionExports
{
    [UnmanagedCallersOnly] public static nint Nimbra_new_Attribution(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimAttribution(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Attribution(nint self) { lock (Lib.Gate) try { Lib.Delete<SimAttribution>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Attribution_director_connect(nint self, nint deepLink) { lock (Lib.Gate) try { if (Lib.Get<SimAttribution>(self, "self") is { } s) s.DeepLink = deepLink; } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The handler value is the context for a later delivery, while the function to call comes from
    /// director_connect. One slot holds it, so a second registration replaces the first, and 0
    /// withdraws it.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Attribution_SetDeferredDeepLinkHandler(nint self, nint handler) { lock (Lib.Gate) try { if (Lib.Get<SimAttribution>(self, "self") is { } s) s.Registration = handler; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_Attribution_SendPostInstallEvent(byte* data)
    {
        lock (Lib.Gate) try
        {
            var d = Lib.Text(data);
            // Null and empty data are refused alike, with a report and no inbox entry. The event
            // needs no service handle, and it is recorded at once rather than on the pump.
            if (string.IsNullOrEmpty(d)) { Lib.Report(ErrorKind.Argument, "the post-install event is empty", "data"); return; }
            CloudInbox.PostInstall(d);
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>Sends a deferred deep link to every registered handler, on the next pump; each registration gets at most one.</summary>
    internal static int Deliver(string link)
    {
        int n = 0;
        foreach (var s in Lib.Objects.All<SimAttribution>())
        {
            if (s.Registration == 0) continue;
            nint ctx = s.Registration;
            // Cleared before the answer is queued, so a second Deliver ahead of the pump skips
            // this service instead of answering the same registration twice. The host must
            // register again to receive another link.
            s.Registration = 0;
            // Goes through Sim.Post instead of Sim.Answer, so no scripted answer is drawn and the
            // offline setting is not consulted. The function pointer is read when the callback
            // runs, the context now.
            Sim.Post(s.Handle, () => Calls.CtxText(s.DeepLink, ctx, link));
            n++;
        }
        // Counts the deliveries queued, not those completed; 0 means that no service had a handler
        // registered.
        return n;
    }
}

/// <summary>
/// Data erasure: per player, not scheduled → scheduled (on request) → in progress → succeeded, moving
/// on real time; a scheduled erasure can be cancelled. The erasure record is handed over for the callback only.
/// </summary>
[NativeExports]
internal static unsafe class EraserExports
{
    /// <summary>
    /// These numbers are written to the store and also handed to the host in the record's State, so
    /// renumbering them would change the meaning of saved erasures as well as the native contract.
    /// </summary>
    public const int NotScheduled = 0, Scheduled = 1, InProgress = 2, Succeeded = 3, Failed = 4;
    /// <summary>
    /// Codes for the error callback of the eraser itself. The erasure dialog numbers its errors
    /// separately, so its OtherError has a different value.
    /// </summary>
    public const int NetworkError = 0, OtherError = 1;

    static SimErasure? E(nint self) => Lib.Get<SimErasure>(self, "self");

    /// <summary>The player's erasure as it stands now (advanced on the clock).</summary>
    internal static CloudStore.StoredErasure StateOf(string player)
    {
        // The first question about a player adds a fresh record to the in-memory data without
        // saving it; a save follows when the state changes. Callers therefore get a record in
        // every case and may modify it in place.
        if (!CloudStore.Data.Erasures.TryGetValue(player, out var e)) CloudStore.Data.Erasures[player] = e = new CloudStore.StoredErasure();
        long now = Net.NowMs;
        // No timer moves an erasure on; reading it does. The two steps are separate tests, so one
        // call can pass through both: scheduled for 10_000 with a run of 2_000 and read at 13_000,
        // it becomes in progress with LastModified 10_000, then succeeded with LastModified
        // 12_000. The stamps are the times at which the changes fell due, not the time of reading.
        if (e.State == Scheduled && now >= e.Scheduled) { e.State = InProgress; e.LastModified = e.Scheduled; CloudStore.Save(); }
        if (e.State == InProgress && now >= e.Scheduled + CloudScenario.ErasureRunMs) { e.State = Succeeded; e.LastModified = e.Scheduled + CloudScenario.ErasureRunMs; CloudStore.Save(); }
        return e;
    }

    internal static void Request(string player)
    {
        var e = StateOf(player);
        // A request during a pending or running erasure changes nothing, so repeating it cannot
        // push the date back. From any other state, a finished erasure included, a new schedule
        // starts with fresh stamps.
        if (e.State is Scheduled or InProgress) return;
        long now = Net.NowMs;
        e.State = Scheduled;
        e.Created = now;
        e.LastModified = now;
        // The start lies ErasureDelayMs after the request. Until then Cancel can succeed; from
        // that moment on StateOf reports the erasure as in progress.
        e.Scheduled = now + CloudScenario.ErasureDelayMs;
        CloudStore.Save();
    }

    internal static bool Cancel(string player)
    {
        // Advancing the state first closes the window in time: an erasure scheduled for 10_000 can
        // be cancelled at 9_999, but at 10_000 it has become in progress and the method returns
        // false.
        var e = StateOf(player);
        if (e.State != Scheduled) return false;
        // Only the state and the modification time change. Created and Scheduled keep their old
        // values, which have no effect until the next request overwrites them.
        e.State = NotScheduled;
        e.LastModified = Net.NowMs;
        CloudStore.Save();
        return true;
    }

    [UnmanagedCallersOnly] public static nint Nimbra_new_Eraser(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimEraser(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Eraser(nint self) { lock (Lib.Gate) try { Lib.Delete<SimEraser>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Eraser_director_connect(nint self, nint ok, nint err, nint cancel) { lock (Lib.Gate) try { if (Lib.Get<SimEraser>(self, "self") is { } s) { s.Success = ok; s.Error = err; s.CancelSuccess = cancel; } } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Runs the two requests that answer with an erasure record. The act runs at delivery, under
    /// the gate, and returns true when a record should follow or false to send OtherError instead.
    /// </summary>
    static void Answer(nint self, string op, nint ok, nint err, Func<string, bool> act)
    {
        if (Lib.Get<SimEraser>(self, "self") is not { } s) return;
        var player = Sim.PlayerOf(s.Session);
        // A missing player is reported during the call, and neither callback is invoked for it.
        // The check comes before Net.Answer, so no scripted answer is used up.
        if (player.Length == 0) { Lib.Report(ErrorKind.InvalidOperation, "no player: the session has not started"); return; }
        Sim.Answer(Net.Answer(op, NetworkError), self, _ =>
        {
            nint view;
            lock (Lib.Gate)
            {
                // The act and the reading of the state share one lock, so the record shows the
                // result of this act with nothing from another thread in between. The record is a
                // copy of the stored values, not the stored object.
                if (!act(player))
                {
                    view = 0;
                }
                else
                {
                    var e = StateOf(player);
                    view = Lib.Add(new SimErasure { State = e.State, Created = e.Created, LastModified = e.LastModified, ScheduledErasure = e.Scheduled });
                }
            }
            // No record has the handle 0, which makes it usable as the sign that act refused. The
            // error is sent from here, after the lock has been released.
            if (view == 0)
            {
                Calls.CtxI32Text(s.Error, err, OtherError, "no erasure is scheduled");
                return;
            }
            // The host may use the record only during its callback; it is deleted afterwards even
            // when the call throws. Cloning it through the copy export keeps the data.
            try { Calls.CtxHandle(s.Success, ok, view); }
            finally { lock (Lib.Gate) Lib.Delete<SimErasure>(view); }
        }, (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
    }

    /// <summary>
    /// Asking again while an erasure is pending still counts as success: Request leaves the
    /// schedule alone and the host receives the existing one.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Eraser_RequestErasure(nint self, nint ok, nint err) { lock (Lib.Gate) try { Answer(self, "Eraser_RequestErasure", ok, err, p => { Request(p); return true; }); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The act does nothing, but the query is not purely a read, since StateOf may advance and save
    /// the erasure before it is copied.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Eraser_GetErasureState(nint self, nint ok, nint err) { lock (Lib.Gate) try { Answer(self, "Eraser_GetErasureState", ok, err, _ => true); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_Eraser_CancelErasure(nint self, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimEraser>(self, "self") is not { } s) return;
            // Cancelling has its own path because its success callback takes only the context and
            // no record, through the separate CancelSuccess pointer.
            var player = Sim.PlayerOf(s.Session);
            if (player.Length == 0) { Lib.Report(ErrorKind.InvalidOperation, "no player: the session has not started"); return; }
            Sim.Answer(Net.Answer("Eraser_CancelErasure", NetworkError), self, _ =>
            {
                bool cancelled;
                // Whether the erasure can still be cancelled is decided at delivery, not when the
                // host asked. If its start time passes between the call and the pump, the host
                // gets the error.
                lock (Lib.Gate) cancelled = Cancel(player);
                if (cancelled) Calls.Ctx(s.CancelSuccess, ok);
                else Calls.CtxI32Text(s.Error, err, OtherError, "no scheduled erasure to cancel");
            }, (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly] public static nint Nimbra_new_Eraser_Erasure_0() { lock (Lib.Gate) try { return Lib.Add(new SimErasure()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_Eraser_Erasure_1(int state, long created, long modified, long scheduled) { lock (Lib.Gate) try { return Lib.Add(new SimErasure { State = state, Created = created, LastModified = modified, ScheduledErasure = scheduled }); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_Eraser_Erasure_2(nint other) { lock (Lib.Gate) try { return Lib.Get<SimErasure>(other, "other") is { } r ? Lib.Add(r.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Eraser_Erasure(nint self) { lock (Lib.Gate) try { Lib.Delete<SimErasure>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_Eraser_Erasure_State_get(nint self) { lock (Lib.Gate) try { return E(self)?.State ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Changes only the host-visible record. The player's stored erasure has its own object, so no
    /// setter here can schedule, finish or cancel anything.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Eraser_Erasure_State_set(nint self, int v) { lock (Lib.Gate) try { if (E(self) is { } r) r.State = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Eraser_Erasure_Created_get(nint self) { lock (Lib.Gate) try { return E(self)?.Created ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Eraser_Erasure_Created_set(nint self, long v) { lock (Lib.Gate) try { if (E(self) is { } r) r.Created = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Eraser_Erasure_LastModified_get(nint self) { lock (Lib.Gate) try { return E(self)?.LastModified ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Eraser_Erasure_LastModified_set(nint self, long v) { lock (Lib.Gate) try { if (E(self) is { } r) r.LastModified = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Eraser_Erasure_ScheduledErasure_get(nint self) { lock (Lib.Gate) try { return E(self)?.ScheduledErasure ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Eraser_Erasure_ScheduledErasure_set(nint self, long v) { lock (Lib.Gate) try { if (E(self) is { } r) r.ScheduledErasure = v; } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>The erasure dialog: drawn by the presenter as the terms dialog is (Accept requests the erasure).</summary>
[NativeExports]
internal static unsafe class ErasureDialogExports
{
    /// <summary>
    /// The dialog has its own numbering: OtherError is 3 here but 1 for the eraser, so use the
    /// constants of this class when answering through the dialog's error callback.
    /// </summary>
    public const int NetworkError = 0, NotScheduledError = 1, AlreadyErasedError = 2, OtherError = 3;

    static SimErasureDialog? Self(nint self) => Lib.Get<SimErasureDialog>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_ErasureDialog_0(nint identity, byte* locale) { lock (Lib.Gate) try { return Sim.NewService(new SimErasureDialog(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ErasureDialog_1(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimErasureDialog(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_ErasureDialog(nint self) { lock (Lib.Gate) try { Lib.Delete<SimErasureDialog>(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The success of Initialize and the closing of the dialog have separate functions, and the
    /// error function is used by Initialize. Show has one outcome for the host, the dismissal,
    /// whatever the player chose.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_ErasureDialog_director_connect(nint self, nint init, nint dismissed, nint error) { lock (Lib.Gate) try { if (Self(self) is { } s) { s.InitSuccess = init; s.Dismissed = dismissed; s.Error = error; } } catch (Exception e) { Lib.Fault(e); } }

    [UnmanagedCallersOnly]
    public static void Nimbra_ErasureDialog_Initialize(nint self, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } d) return;
            var player = Sim.PlayerOf(d.Session);
            // A scripted or offline error takes precedence, since the two tests below replace only
            // a success. Of these, an unsupported dialog wins over an erasure already done. All of
            // this is settled during the call and not again at delivery.
            var a = Net.Answer("ErasureDialog_Initialize", NetworkError);
            if (a.Outcome == ScriptedOutcome.Success && !CloudScenario.ErasureDialogSupported) a = ScriptedAnswer.Error(OtherError, "the erasure dialog is not supported here");
            else if (a.Outcome == ScriptedOutcome.Success && player.Length > 0 && EraserExports.StateOf(player).State == EraserExports.Succeeded) a = ScriptedAnswer.Error(AlreadyErasedError, "the player's data is erased");
            Sim.Answer(a, self, _ => Calls.Ctx(d.InitSuccess, ok), (code, m) => Calls.CtxI32Text(d.Error, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_ErasureDialog_Show(nint self, nint ctx)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } d) return;
            var player = Sim.PlayerOf(d.Session);
            // Applies the player's choice and then queues the dismissal. It takes the gate itself,
            // because it runs after Show has returned and released the lock.
            void Done(ErasureChoice choice)
            {
                lock (Lib.Gate)
                {
                    // Without a player there is nothing to change, but the dismissal is still
                    // sent. Close matches neither branch, so it leaves the erasure alone. The
                    // result of Cancel is not needed, as the host learns only that the dialog was
                    // closed.
                    if (player.Length > 0)
                    {
                        if (choice == ErasureChoice.RequestErasure) EraserExports.Request(player);
                        else if (choice == ErasureChoice.CancelErasure) EraserExports.Cancel(player);
                    }
                }
                // Queued instead of called directly, because the presenter may finish at any
                // moment, while the host expects its callbacks from the pump.
                Sim.Post(self, () => Calls.Ctx(d.Dismissed, ctx));
            }
            // The terms policy governs this dialog as well. Unless it is interactive, nothing is
            // drawn: the scenario's choice, read now, is applied on the pump, and the dismissal is
            // then posted in turn.
            if (CloudScenario.TosPolicy != TosPolicy.Interactive)
            {
                var choice = CloudScenario.ErasureDialogChoice;
                Sim.Post(self, () => Done(choice));
                return;
            }
            // The presenter is taken at the time of the call, so replacing it before the pump does
            // not affect this dialog. Accepting requests the erasure and refusing only closes, so
            // this route cannot cancel a scheduled one.
            var p = Sim.Presenter;
            Sim.Post(self, () => p.ShowTos(new TosPrompt("Delete your data",
                "Your game progress and account will be erased a few days after you confirm. You can cancel until then.",
                accepted => Done(accepted ? ErasureChoice.RequestErasure : ErasureChoice.Close))));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static int Nimbra_ErasureDialog_GetErasureCompleted(nint self)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } d) return 0;
            var player = Sim.PlayerOf(d.Session);
            // Goes through StateOf, so an erasure whose run has ended counts as completed at the
            // first question, without a pump. The length test also keeps a session without a
            // player from creating a record under an empty name.
            return player.Length > 0 && EraserExports.StateOf(player).State == EraserExports.Succeeded ? 1 : 0;
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }

    [UnmanagedCallersOnly] public static int Nimbra_ErasureDialog_IsSupported() { lock (Lib.Gate) return CloudScenario.ErasureDialogSupported ? 1 : 0; }
}

/// <summary>
/// Cloud storage: per player and scope, kept in the store so another process reads what this one
/// wrote. A write over a version this object has not seen is a conflict: the conflict handler's
/// answer is stored (an empty one too); no answer fails the write with a conflict and keeps the
/// stored value.
/// </summary>
[NativeExports]
internal static unsafe class StorageExports
{
    /// <summary>
    /// Reaches the host as the code in the failure callbacks of both reads and writes.
    /// ErrorNoSuchKey comes from a read and ErrorConflict from a write.
    /// </summary>
    public const int ErrorMalformedRequest = 0, ErrorNoSuchKey = 1, ErrorConflict = 2, ErrorServiceNotAvailable = 3, ErrorNetworkFailure = 4;

    static SimStorage? Self(nint self) => Lib.Get<SimStorage>(self, "self");

    /// <summary>
    /// Puts the scope first, so player p1 has the separate spaces 0/p1 and 1/p1. The invariant
    /// culture keeps the number's form the same on each machine, which matters because the result
    /// is a key in the saved data.
    /// </summary>
    static string Space(string player, int scope) => scope.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + player;

    static Dictionary<string, CloudStore.StoredValue> Values(string player, int scope)
    {
        // An unknown player gets an empty dictionary, which is added to the store's data so that a
        // later write lands there. Keys are compared ordinally in it, so save and Save are two
        // entries. Call it under the gate, as the lambdas below do.
        var k = Space(player, scope);
        if (!CloudStore.Data.Storage.TryGetValue(k, out var m)) CloudStore.Data.Storage[k] = m = new(StringComparer.Ordinal);
        return m;
    }

    /// <summary>
    /// Shared by both constructors; only scopes 0 and 1 are accepted. The caller's name is filled
    /// in by the compiler, so NewService receives the name of the export, such as
    /// Nimbra_new_Storage_1, and not that of this helper.
    /// </summary>
    static nint New(nint identity, int scope, [System.Runtime.CompilerServices.CallerMemberName] string export = "")
    {
        if (scope is not (0 or 1)) { Lib.Report(ErrorKind.ArgumentOutOfRange, "unknown storage scope", "scope"); return 0; }
        return Sim.NewService(new SimStorage { Scope = scope }, identity, export);
    }

    [UnmanagedCallersOnly] public static nint Nimbra_new_Storage_0(nint identity, int scope) { lock (Lib.Gate) try { return New(identity, scope); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_Storage_1(nint identity) { lock (Lib.Gate) try { return New(identity, 0); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Storage(nint self) { lock (Lib.Gate) try { Lib.Delete<SimStorage>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_Storage_director_connect(nint self, nint getError, nint byAccount, nint conflict, nint get, nint set, nint setFailed)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            s.DataGetError = getError; s.DataByAccountIdGet = byAccount; s.DataSetConflict = conflict; s.DataGet = get; s.DataSet = set; s.DataSetFailed = setFailed;
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Performs both write exports: it validates during the call, then settles conflicts and stores
    /// the value when the answer is delivered. The host hears about a success only after the value
    /// is saved.
    /// </summary>
    static void Set(nint self, byte* key, byte* value, nint ok, nint fail, nint conflict, int mode)
    {
        if (Self(self) is not { } s) return;
        // Both texts are copied into managed strings now, because the lambda runs in a later pump
        // when the caller's buffers may be gone. An empty text is a valid value; only null is
        // refused, with the key named first if both are null.
        string? k = Lib.Text(key), v = Lib.Text(value);
        if (k == null || v == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", k == null ? "key" : "value"); return; }
        var player = Sim.PlayerOf(s.Session);
        if (player.Length == 0) { Lib.Report(ErrorKind.InvalidOperation, "no player: the session has not started"); return; }
        // Both write exports draw from the script under this one name, so an answer meant for
        // either of them is queued as Storage_Set_0.
        var a = Net.Answer("Storage_Set_0", ErrorNetworkFailure);
        // A bad mode reaches the host through the failure callback, like a server's refusal, and
        // not as a reported exception. A scripted or offline error is left in place.
        if (a.Outcome == ScriptedOutcome.Success && mode is not (1 or 2)) a = ScriptedAnswer.Error(ErrorMalformedRequest, "unknown upload mode");
        // The forced conflicts are taken and cleared during the call, so this write uses up the
        // whole number, even if it then fails for another reason. Two writes made before one pump
        // do not share the count.
        int scripted = CloudScenario.StorageConflicts;
        CloudScenario.StorageConflicts = 0;
        Sim.Answer(a, self, _ =>
        {
            string? decided = v;
            int conflicts;
            string remote;
            lock (Lib.Gate)
            {
                var values = Values(player, s.Scope);
                // A write is stale when the key exists and this object has not seen its current
                // version. With version 3 stored, having seen 2 or nothing is stale and having
                // seen 3 is not. A key that is not stored cannot be stale.
                bool stale = values.TryGetValue(k, out var stored) && (!s.Seen.TryGetValue(k, out var seen) || seen != stored.Version);
                // A real conflict asks the handler at least once: stale with 0 scripted gives 1,
                // stale with 2 gives 2, and a write that is not stale with 0 gives none.
                conflicts = stale ? Math.Max(1, scripted) : scripted;
                // A scripted conflict can hit a key that was never stored; the handler then gets
                // an empty text as the remote value.
                remote = stored?.Value ?? "";
            }
            // Each round passes the same key, local value and remote value, not the previous
            // reply, so the last reply is the one that counts. A null reply ends the rounds early.
            // The gate is not held, since the handler is host code and may take long.
            for (int i = 0; i < conflicts && decided != null; i++)
            {
                decided = Calls.CtxTextTextTextReturnsText(s.DataSetConflict, conflict, k, v, remote);
            }
            // Only null means that the conflict was left unresolved. An empty reply passes this
            // test and is stored like any other text.
            if (decided == null)
            {
                Calls.CtxTextI32(s.DataSetFailed, fail, k, ErrorConflict);
                return;
            }
            lock (Lib.Gate)
            {
                // The entry is looked up again because the gate was open while the handler ran, so
                // another write may have landed. The version follows whatever is stored now: none
                // gives 1, and version 3 gives 4.
                var values = Values(player, s.Scope);
                long version = (values.TryGetValue(k, out var old) ? old.Version : 0) + 1;
                values[k] = new CloudStore.StoredValue { Value = decided, Version = version };
                // Remembers the object's own write as seen, so its next write to this key is not
                // stale unless someone else has written in between. A second storage object keeps
                // its own memory and does conflict until it reads.
                s.Seen[k] = version;
                CloudStore.Save();
            }
            Calls.CtxText(s.DataSet, ok, k);
        }, (code, _) => Calls.CtxTextI32(s.DataSetFailed, fail, k, code));
    }

    [UnmanagedCallersOnly] public static void Nimbra_Storage_Set_0(nint self, byte* key, byte* value, nint ok, nint fail, nint conflict, int mode) { lock (Lib.Gate) try { Set(self, key, value, ok, fail, conflict, mode); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The short form is the long one with upload mode 1.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Storage_Set_1(nint self, byte* key, byte* value, nint ok, nint fail, nint conflict) { lock (Lib.Gate) try { Set(self, key, value, ok, fail, conflict, 1); } catch (Exception e) { Lib.Fault(e); } }

    [UnmanagedCallersOnly]
    public static void Nimbra_Storage_Get_0(nint self, byte* key, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            var k = Lib.Text(key);
            if (k == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "key"); return; }
            var player = Sim.PlayerOf(s.Session);
            Sim.Answer(Net.Answer("Storage_Get_0", ErrorNetworkFailure), self, _ =>
            {
                string? value = null;
                lock (Lib.Gate)
                {
                    if (Values(player, s.Scope).TryGetValue(k, out var stored))
                    {
                        value = stored.Value;
                        // Reading is what entitles this object to overwrite: it notes the version
                        // it was given, and a later write conflicts only if that version has
                        // changed since.
                        s.Seen[k] = stored.Version;
                    }
                }
                // A value still null here means that the key was not in the player's space, which
                // becomes ErrorNoSuchKey. A stored empty text is a normal success.
                if (value == null) Calls.CtxTextI32(s.DataGetError, err, k, ErrorNoSuchKey);
                else Calls.CtxTextText(s.DataGet, ok, k, value);
            }, (code, _) => Calls.CtxTextI32(s.DataGetError, err, k, code));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_Storage_Get_1(nint self, nint accountIds, byte* key, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            if (Lib.Get<SimStringList>(accountIds, "accountIds") is not { } ids) return;
            var k = Lib.Text(key);
            if (k == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "key"); return; }
            // The host may change or delete its list once this call returns, so the account ids
            // are copied before the answer is queued.
            var accounts = ids.Items.ToList();
            Sim.Answer(Net.Answer("Storage_Get_1", ErrorNetworkFailure), self, _ =>
            {
                nint map;
                lock (Lib.Gate)
                {
                    var d = new SimStringDict();
                    foreach (var account in accounts)
                    {
                        // An account without the key is left out, so the map may be smaller than
                        // the list or even empty, and this is still a success. Seen is not
                        // updated, so such a read does not spare a later write its conflict.
                        if (Values(account, s.Scope).TryGetValue(k, out var stored)) d.Put(account, stored.Value);
                    }
                    map = Lib.Add(d);
                }
                // The map is lent for the length of the callback and deleted afterwards, even if
                // the call throws; the host must copy what it wants to keep.
                try { Calls.CtxTextHandle(s.DataByAccountIdGet, ok, k, map); }
                finally { lock (Lib.Gate) Lib.Delete<SimStringDict>(map); }
            }, (code, _) => Calls.CtxTextI32(s.DataGetError, err, k, code));
        }
        catch (Exception e) { Lib.Fault(e); }
    }
}

/// <summary>Game-log uploads: recorded whole (bytes copied) in <see cref="CloudInbox.Uploads"/>, with ids above 2^31.</summary>
[NativeExports]
internal static unsafe class GameLogExports
{
    /// <summary>
    /// Starts at 4_294_967_297. Cut to 32 bits this would read as 1, so a host that keeps the id in
    /// an int gets a visibly different number. The count is changed under the gate and starts over
    /// with each process.
    /// </summary>
    static long nextId = (1L << 32) + 1;

    [UnmanagedCallersOnly] public static nint Nimbra_new_GameLogs(nint identity) { lock (Lib.Gate) try { return Sim.NewService(new SimGameLogs(), identity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_GameLogs(nint self) { lock (Lib.Gate) try { Lib.Delete<SimGameLogs>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogs_director_connect(nint self, nint ok, nint err) { lock (Lib.Gate) try { if (Lib.Get<SimGameLogs>(self, "self") is { } s) { s.Success = ok; s.Error = err; } } catch (Exception e) { Lib.Fault(e); } }

    [UnmanagedCallersOnly]
    public static void Nimbra_GameLogs_Post(nint self, byte* description, nint items, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimGameLogs>(self, "self") is not { } s) return;
            var d = Lib.Text(description);
            if (d == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "description"); return; }
            if (Lib.Get<SimGameLogItems>(items, "items") is not { } list) return;
            // ToList makes the copying happen now. A lazy sequence would look up the item handles
            // during the pump, when the host may already have deleted or changed them. Each item's
            // bytes are duplicated as well.
            var copies = list.Items.Select(h =>
            {
                Lib.Objects.TryGet(h, out var o, out _);
                var i = (SimGameLogItem)o;
                return new GameLogUploadItem(i.Description, i.FileName, i.ContentType, i.Content.ToArray());
            }).ToList();
            var player = Sim.PlayerOf(s.Session);
            Sim.Answer(Net.Answer("GameLogs_Post", 0), self, _ =>
            {
                long id;
                lock (Lib.Gate)
                {
                    // The id is drawn at delivery and only on success, so failed uploads leave no
                    // gap and the ids follow the order of delivery. The upload is in the inbox
                    // before the host is told its id.
                    id = nextId++;
                    CloudInbox.Upload(new GameLogUpload(id, player, d, copies));
                }
                Calls.CtxI64(s.Success, ok, id);
            }, (code, m) => Calls.CtxI32Text(s.Error, err, code, m));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static nint Nimbra_new_GameLogs_Item_0(byte* description, byte* fileName, byte* contentType, nint content, ulong length)
    {
        lock (Lib.Gate) try
        {
            string? d = Lib.Text(description), f = Lib.Text(fileName), t = Lib.Text(contentType);
            // Names the first null text in parameter order, so with both description and fileName
            // null the report is about description.
            if (d == null || f == null || t == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", d == null ? "description" : f == null ? "fileName" : "contentType"); return 0; }
            // A span's length is an int, so 2_147_483_648 bytes or more cannot be expressed and
            // the cast below would change the number. This test has to come before that cast.
            if (length > int.MaxValue) { Lib.Report(ErrorKind.ArgumentOutOfRange, "the content is too large", "length"); return 0; }
            // A null pointer is fine for an empty item, since length 0 never reads from it; with
            // any other length it is refused before the memory is touched.
            if (length > 0 && content == 0) { Lib.Report(ErrorKind.ArgumentNull, "no content", "content"); return 0; }
            // Copies the bytes into a managed array, so the caller may free its buffer as soon as
            // the call returns.
            var bytes = length == 0 ? [] : new ReadOnlySpan<byte>((void*)content, (int)length).ToArray();
            return Lib.Add(new SimGameLogItem { Description = d, FileName = f, ContentType = t, Content = bytes });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// Clones an item under a new handle, which the caller deletes separately from the original.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_GameLogs_Item_1(nint other) { lock (Lib.Gate) try { return Lib.Get<SimGameLogItem>(other, "other") is { } i ? Lib.Add(i.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_GameLogs_Item(nint self) { lock (Lib.Gate) try { Lib.Delete<SimGameLogItem>(self); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>
/// Exposes the list of log items that GameLogs_Post reads. The exports hand their arguments to the
/// generic Vectors class, whose element type here is an item handle, and return 0 when a call that
/// should give a value or handle throws.
/// </summary>
[NativeExports]
internal static unsafe class GameLogItemsExports
{
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_Clear(nint self) { lock (Lib.Gate) try { GL.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_Add(nint self, nint x) { lock (Lib.Gate) try { GL.Add(self, x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static uint Nimbra_GameLogItems_size(nint self) { lock (Lib.Gate) try { return GL.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_GameLogItems_capacity(nint self) { lock (Lib.Gate) try { return GL.Capacity(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_reserve(nint self, uint n) { lock (Lib.Gate) try { GL.Reserve(self, n); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_GameLogItems_0() { lock (Lib.Gate) try { return GL.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_GameLogItems_1(nint other) { lock (Lib.Gate) try { return GL.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_GameLogItems_2(int capacity) { lock (Lib.Gate) try { return GL.NewWithCapacity(capacity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Goes through TryCopy where getitem uses TryGet, so choose between them by whether a copy or
    /// the list's own element is wanted. Both return 0 when there is no item to give.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_GameLogItems_getitemcopy(nint self, int index) { lock (Lib.Gate) try { return GL.TryCopy(self, index, out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_GameLogItems_getitem(nint self, int index) { lock (Lib.Gate) try { return GL.TryGet(self, index, out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_setitem(nint self, int index, nint val) { lock (Lib.Gate) try { GL.Set(self, index, val); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_AddRange(nint self, nint values) { lock (Lib.Gate) try { GL.AddRange(self, values); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The result is a handle to a list, not to an item, so it is released with
    /// delete_GameLogItems.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_GameLogItems_GetRange(nint self, int index, int count) { lock (Lib.Gate) try { return GL.GetRange(self, index, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_Insert(nint self, int index, nint x) { lock (Lib.Gate) try { GL.Insert(self, index, x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_InsertRange(nint self, int index, nint values) { lock (Lib.Gate) try { GL.InsertRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_RemoveAt(nint self, int index) { lock (Lib.Gate) try { GL.RemoveAt(self, index); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_RemoveRange(nint self, int index, int count) { lock (Lib.Gate) try { GL.RemoveRange(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Takes no list: it starts from one item handle and a count and returns the handle of the list
    /// it makes, or 0 when that throws.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_GameLogItems_Repeat(nint value, int count) { lock (Lib.Gate) try { return GL.Repeat(value, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_Reverse_0(nint self) { lock (Lib.Gate) try { GL.Reverse(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_Reverse_1(nint self, int index, int count) { lock (Lib.Gate) try { GL.Reverse(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_GameLogItems_SetRange(nint self, int index, nint values) { lock (Lib.Gate) try { GL.SetRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// An upload already posted is unaffected by this, because Post copied the items and their
    /// bytes during its own call.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_delete_GameLogItems(nint self) { lock (Lib.Gate) try { GL.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}

