/*
 * Gives native callers a flat C interface to player maps, players, player data, records about
 * other players and asset records. Objects cross the boundary as integer handles: an entry point
 * takes Lib.Gate, resolves the handle, does its work, and passes an exception to Lib.Fault before
 * returning 0 or null. What belongs to a player id sits in one static table that outlives the
 * handles and is reached through StateOf, also when a session looks up other players. Changes to
 * that table go through Request, which applies them only after a successful answer. Map reads on a
 * record build a new map owned by that record.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;
using OPD = CloudLibrary.Core.Maps<CloudLibrary.Core.SimOtherPlayerDict, string, nint>;
using AID = CloudLibrary.Core.Maps<CloudLibrary.Core.SimAssetsInfoDict, string, nint>;

namespace CloudLibrary.Exports;

/// <summary>Player ids to other players; a read hands out the map's own record (a view), a write stores a copy.</summary>
[NativeExports]
internal static unsafe class OtherPlayerDictExports
{
    /// <summary>
    /// The lock and catch frame is repeated on each entry point because an exception may not leave
    /// an UnmanagedCallersOnly method: unhandled there, it ends the process. Managed code cannot
    /// call such methods either, so work that is shared has to live in ordinary helpers like those
    /// of Maps.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_OtherPlayerDict_0() { lock (Lib.Gate) try { return OPD.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_OtherPlayerDict_1(nint other) { lock (Lib.Gate) try { return OPD.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_OtherPlayerDict_size(nint self) { lock (Lib.Gate) try { return OPD.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Returns int because UnmanagedCallersOnly signatures accept only blittable types, and bool is
    /// not one of them.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_OtherPlayerDict_empty(nint self) { lock (Lib.Gate) try { return OPD.Empty(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_OtherPlayerDict_Clear(nint self) { lock (Lib.Gate) try { OPD.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// A missing key gives 0, not an error, which is also what a fault gives. Ask ContainsKey first
    /// where the difference matters.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_OtherPlayerDict_getitem(nint self, byte* key) { lock (Lib.Gate) try { return OPD.TryGet(self, Lib.Text(key), out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Because the map keeps a copy, later edits through x do not reach the stored record; to
    /// change that one, use the handle getitem returns.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_OtherPlayerDict_setitem(nint self, byte* key, nint x) { lock (Lib.Gate) try { OPD.Set(self, Lib.Text(key), x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_OtherPlayerDict_ContainsKey(nint self, byte* key) { lock (Lib.Gate) try { return OPD.ContainsKey(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_OtherPlayerDict_Add(nint self, byte* key, nint value) { lock (Lib.Gate) try { OPD.Add(self, Lib.Text(key), value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_OtherPlayerDict_Remove(nint self, byte* key) { lock (Lib.Gate) try { return OPD.Remove(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Iteration is a fixed sequence: take an iterator here, call get_next_key until it returns
    /// null, then pass the iterator to destroy_iterator. The same self goes into all three calls,
    /// as the map and its iterator are looked up together.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_OtherPlayerDict_create_iterator_begin(nint self) { lock (Lib.Gate) try { return OPD.IteratorBegin(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Null ends the loop, whether the keys have run out or a fault was caught, so a caller that
    /// must know which has to look at the reported error.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_OtherPlayerDict_get_next_key(nint self, nint swigiterator) { lock (Lib.Gate) try { return OPD.NextKey(self, swigiterator, out var k) ? Lib.ReturnText(k) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_OtherPlayerDict_destroy_iterator(nint self, nint swigiterator) { lock (Lib.Gate) try { OPD.DestroyIterator(self, swigiterator); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Records obtained through getitem are views into this map, so finish with their handles
    /// before deleting it; copy a record with its own copy constructor to keep it longer.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_delete_OtherPlayerDict(nint self) { lock (Lib.Gate) try { OPD.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>Asset names to asset records; a read hands out the map's own record (a view), a write stores a copy.</summary>
[NativeExports]
internal static unsafe class AssetsInfoDictExports
{
    /// <summary>
    /// The functions from here on mirror those for other players line by line, with the alias AID
    /// in place of OPD. A change to locking, error results or iteration in one set needs the same
    /// change in the other, or callers will see two behaviours.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_AssetsInfoDict_0() { lock (Lib.Gate) try { return AID.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_AssetsInfoDict_1(nint other) { lock (Lib.Gate) try { return AID.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_AssetsInfoDict_size(nint self) { lock (Lib.Gate) try { return AID.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_AssetsInfoDict_empty(nint self) { lock (Lib.Gate) try { return AID.Empty(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_AssetsInfoDict_Clear(nint self) { lock (Lib.Gate) try { AID.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// As with other players, 0 stands for a missing name as well as for a fault.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_AssetsInfoDict_getitem(nint self, byte* key) { lock (Lib.Gate) try { return AID.TryGet(self, Lib.Text(key), out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_AssetsInfoDict_setitem(nint self, byte* key, nint x) { lock (Lib.Gate) try { AID.Set(self, Lib.Text(key), x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_AssetsInfoDict_ContainsKey(nint self, byte* key) { lock (Lib.Gate) try { return AID.ContainsKey(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_AssetsInfoDict_Add(nint self, byte* key, nint value) { lock (Lib.Gate) try { AID.Add(self, Lib.Text(key), value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_AssetsInfoDict_Remove(nint self, byte* key) { lock (Lib.Gate) try { return AID.Remove(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_AssetsInfoDict_create_iterator_begin(nint self) { lock (Lib.Gate) try { return AID.IteratorBegin(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_AssetsInfoDict_get_next_key(nint self, nint swigiterator) { lock (Lib.Gate) try { return AID.NextKey(self, swigiterator, out var k) ? Lib.ReturnText(k) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_AssetsInfoDict_destroy_iterator(nint self, nint swigiterator) { lock (Lib.Gate) try { AID.DestroyIterator(self, swigiterator); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_AssetsInfoDict(nint self) { lock (Lib.Gate) try { AID.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>
/// Players: the session's own player and records about other players. A player's data and networks
/// live in the library for the process; reads of a record's maps hand out views owned by the record.
/// </summary>
[NativeExports]
internal static unsafe class PlayerExports
{
    /// <summary>
    /// Keyed by player id and compared ordinally, so ids that differ in case are different players.
    /// Entries are not removed here, which lets a player's data survive the deletion of its
    /// handles. A plain Dictionary does not tolerate concurrent writes, so hold Lib.Gate around any
    /// access.
    /// </summary>
    static readonly Dictionary<string, PlayerState> states = new(StringComparer.Ordinal);

    /// <summary>
    /// Gets or creates the state of a player, so even a read can add an entry. The caller must hold
    /// Lib.Gate. The empty id, carried by a player whose session has not started, gets an entry
    /// too, but Request refuses to write for it, so that entry keeps its initial contents.
    /// </summary>
    internal static PlayerState StateOf(string player)
    {
        // The customer id is "c-" plus at most eight leading characters of the player id:
        // "3f2a9c1e-77b0" gives "c-3f2a9c1e" and "ab" gives "c-ab". Math.Min keeps the range
        // inside ids shorter than eight, which would otherwise throw.
        if (!states.TryGetValue(player, out var s)) states[player] = s = new PlayerState { CustomerId = player.Length == 0 ? "" : "c-" + player[..Math.Min(8, player.Length)] };
        return s;
    }

    /// <summary>
    /// Yields null when the handle does not resolve to a player; callers then return at once with
    /// their neutral result.
    /// </summary>
    static SimPlayer? P(nint self) => Lib.Get<SimPlayer>(self, "self");
    static SimPlayerData? D(nint self) => Lib.Get<SimPlayerData>(self, "self");

    /// <summary>
    /// Builds a map from the items as they are now and registers it under the owner. The map holds
    /// its own entries, so writing to it does not change the record, and later changes to the
    /// record do not show in it. Read again for current values, and use the setters to change them.
    /// </summary>
    static nint MapView<TMap, TKey>(ref nint slot, nint owner, IEnumerable<KeyValuePair<TKey, string>> items) where TMap : TextMap<TKey>, new() where TKey : notnull
    {
        // The slot's earlier view goes before the new one is stored, so a record has at most one
        // view per slot. Do not keep a handle from an earlier read once the same getter has been
        // called again.
        SimConsent.Drop(ref slot);
        var m = new TMap();
        foreach (var (k, v) in items) m.Put(k, v);
        return slot = Lib.Add(m, owner);
    }

    /// <summary>
    /// Makes a player the caller owns and must delete. The id is taken from the session at this
    /// moment: made before the session has started, the player keeps an empty id and its requests
    /// are refused.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_new_Player_0(nint identity)
    {
        lock (Lib.Gate) try
        {
            if (Sim.Refused(nameof(Nimbra_new_Player_0)) || Sim.SessionOf(identity, "identity") is not { } s) return 0;
            // The new player counts as a holder of the session, so the count rises before the
            // handle is given out.
            s.Refs++;
            return Lib.Add(new SimPlayer { PlayerId = s.PlayerId ?? "", Session = s.Handle, Owned = true });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// The copy is Owned even when the source is the session's own player, so it may be deleted by
    /// the caller. It shares id and session but not the Success and Failure callbacks, which need
    /// their own director_connect.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_new_Player_1(nint other)
    {
        lock (Lib.Gate) try
        {
            if (Sim.Refused(nameof(Nimbra_new_Player_1)) || P(other) is not { } p) return 0;
            Sim.Ref(p.Session);
            return Lib.Add(new SimPlayer { PlayerId = p.PlayerId, Session = p.Session, Owned = true });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    [UnmanagedCallersOnly]
    public static void Nimbra_delete_Player(nint self)
    {
        lock (Lib.Gate) try
        {
            // The pattern does not match null, so a handle that fails to resolve falls through to
            // Lib.Delete. Only a live player that is not Owned, such as the one a session makes
            // for itself when it starts, is turned away.
            if (P(self) is { Owned: false }) { Lib.Report(ErrorKind.InvalidOperation, "the session's player belongs to the session"); return; }
            Lib.Delete<SimPlayer>(self);
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Common path for changes to a player. The operation name selects the answer; on success the
    /// effect runs and ok is called, on failure the state stays untouched and fail gets the code.
    /// When the handle or the player id is unusable, neither callback is called. Call it with
    /// Lib.Gate held.
    /// </summary>
    static void Request(nint self, string op, nint ok, nint fail, Action<SimPlayer> effect)
    {
        if (P(self) is not { } p) return;
        if (p.PlayerId.Length == 0) { Lib.Report(ErrorKind.InvalidOperation, "no player: the session has not started"); return; }
        Sim.Answer(Net.Answer(op, 4), self, _ =>
        {
            // The effect needs the gate for the state table, but the client's callback runs after
            // this lock is released, so client code does not run inside it. Success is read only
            // now, so callbacks connected after the request was made still count.
            lock (Lib.Gate) effect(p);
            Calls.Ctx(p.Success, ok);
        }, (code, _) => Calls.CtxI32(p.Failure, fail, code));
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_Player_AddNetwork(nint self, nint credentials, nint ok, nint fail)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimCredentials>(credentials, "credentials") is not { } c) return;
            // The answer arrives after this call has returned, by which time the caller may have
            // changed or deleted its credentials; the clone keeps the provider as it was.
            var cred = (SimCredentials)c.Clone();
            // A provider that is already linked fails with code 2 without asking for an answer.
            // The failure is posted and not called directly, so the client does not get its
            // callback while still inside this call.
            if (P(self) is { } p && StateOf(p.PlayerId).Networks.ContainsKey(cred.Provider))
            {
                var player = p;
                Sim.Post(self, () => Calls.CtxI32(player.Failure, fail, 2));
                return;
            }
            Request(self, "Player_AddNetwork", ok, fail, p => StateOf(p.PlayerId).Networks[cred.Provider] = "linked");
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    /// <summary>
    /// The result of Remove is ignored, so removing a network that was not linked still ends in ok.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Player_RemoveNetwork(nint self, int network, nint ok, nint fail) { lock (Lib.Gate) try { Request(self, "Player_RemoveNetwork", ok, fail, p => StateOf(p.PlayerId).Networks.Remove(network)); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static void Nimbra_Player_SetData(nint self, nint data, nint ok, nint fail)
    {
        lock (Lib.Gate) try
        {
            if (D(data) is not { } d) return;
            // Cloned for the same reason as credentials: what gets stored is the data at the time
            // of the call, not at the time of the answer.
            var copy = (SimPlayerData)d.Clone();
            Request(self, "Player_SetData", ok, fail, p =>
            {
                var s = StateOf(p.PlayerId);
                // The stored data is replaced, not merged. If the state holds a and b and the new
                // data holds only b, then a is gone afterwards. To change one entry, start from
                // GetData, edit that record and send it back whole.
                s.Public.Clear();
                foreach (var (k, v) in copy.Public) s.Public[k] = v;
                s.Private.Clear();
                foreach (var (k, v) in copy.Private) s.Private[k] = v;
                s.Birthday = copy.Birthday;
                s.Gender = copy.Gender;
            });
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    [UnmanagedCallersOnly] public static byte* Nimbra_Player_GetCustomerId(nint self) { lock (Lib.Gate) try { return P(self) is { } p ? Lib.ReturnText(StateOf(p.PlayerId).CustomerId) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static nint Nimbra_Player_GetNetworks(nint self) { lock (Lib.Gate) try { return P(self) is { } p ? MapView<SimNetworkProviderDict, int>(ref p.NetworksView, self, StateOf(p.PlayerId).Networks) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Returns a separate record without an owner, so the caller deletes it with
    /// Nimbra_delete_PlayerData. Both maps are copied, which means edits stay local until the
    /// record is passed to SetData.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_Player_GetData(nint self)
    {
        lock (Lib.Gate) try
        {
            if (P(self) is not { } p) return 0;
            var s = StateOf(p.PlayerId);
            return Lib.Add(new SimPlayerData { Public = new(s.Public, StringComparer.Ordinal), Private = new(s.Private, StringComparer.Ordinal), Birthday = s.Birthday, Gender = s.Gender });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// The handle is still resolved, so a bad one goes through the same check as in the other
    /// calls; the answer is 0 either way.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_Player_IsMigrated(nint self) { lock (Lib.Gate) try { P(self); return 0; } catch (Exception e) { Lib.Fault(e); return 0; } }

    [UnmanagedCallersOnly] public static nint Nimbra_new_PlayerData_0() { lock (Lib.Gate) try { return Lib.Add(new SimPlayerData()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_PlayerData_1(nint other) { lock (Lib.Gate) try { return D(other) is { } d ? Lib.Add(d.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_PlayerData(nint self) { lock (Lib.Gate) try { Lib.Delete<SimPlayerData>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_PlayerData_GetPublic(nint self) { lock (Lib.Gate) try { return D(self) is { } d ? MapView<SimStringDict, string>(ref d.PublicView, self, d.Public) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_PlayerData_GetPrivate(nint self) { lock (Lib.Gate) try { return D(self) is { } d ? MapView<SimStringDict, string>(ref d.PrivateView, self, d.Private) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }

    /// <summary>
    /// Replaces the whole map and returns 1, or returns 0 and leaves the old entries alone, because
    /// the source is resolved before anything is cleared. A view from GetPublic or GetPrivate can
    /// be passed straight back: it is a separate map, so Clear does not empty it.
    /// </summary>
    static int SetAll(SortedDictionary<string, string> into, nint map)
    {
        if (Lib.Get<SimStringDict>(map, "data") is not { } m) return 0;
        into.Clear();
        foreach (var (k, v) in m.Items) into[k] = v.ToString();
        return 1;
    }

    /// <summary>
    /// Adds one entry or overwrites the one with the same key, leaving the others in place. Both
    /// texts are read before the check; if both are null, the key is the one reported.
    /// </summary>
    static int SetOne(SortedDictionary<string, string> into, byte* key, byte* value)
    {
        string? k = Lib.Text(key), v = Lib.Text(value);
        if (k == null || v == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", k == null ? "key" : "value"); return 0; }
        into[k] = v;
        return 1;
    }

    [UnmanagedCallersOnly] public static int Nimbra_PlayerData_SetPublic_0(nint self, nint data) { lock (Lib.Gate) try { return D(self) is { } d ? SetAll(d.Public, data) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_PlayerData_SetPublic_1(nint self, byte* key, byte* value) { lock (Lib.Gate) try { return D(self) is { } d ? SetOne(d.Public, key, value) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_PlayerData_SetPrivate_0(nint self, nint data) { lock (Lib.Gate) try { return D(self) is { } d ? SetAll(d.Private, data) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_PlayerData_SetPrivate_1(nint self, byte* key, byte* value) { lock (Lib.Gate) try { return D(self) is { } d ? SetOne(d.Private, key, value) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly]
    public static void Nimbra_PlayerData_SetBirthday(nint self, byte* date)
    {
        lock (Lib.Gate) try
        {
            if (D(self) is not { } d) return;
            var t = Lib.Text(date);
            // Checks the calendar as well as the shape, so 29 February is refused outside leap
            // years. The invariant culture keeps the machine's regional settings out of it. On
            // refusal the earlier birthday stays.
            if (t == null || !DateOnly.TryParseExact(t, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
            {
                Lib.Report(ErrorKind.Argument, "a birthday is written yyyy-MM-dd", "date");
                return;
            }
            d.Birthday = t;
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    /// <summary>
    /// Sets the birthday to today's month and day in UTC, age years back: 30 gives this day thirty
    /// years ago. The cap of 150 keeps the cast to int from overflowing and the year within
    /// DateOnly's range. From 29 February, AddYears lands on 28 February if the target year has no
    /// leap day.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_PlayerData_SetBirthdayFromAge(nint self, uint age)
    {
        lock (Lib.Gate) try
        {
            if (D(self) is { } d) d.Birthday = DateOnly.FromDateTime(DateTime.UtcNow).AddYears(-(int)Math.Min(age, 150)).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    [UnmanagedCallersOnly] public static byte* Nimbra_PlayerData_GetBirthday(nint self) { lock (Lib.Gate) try { return D(self) is { } d ? Lib.ReturnText(d.Birthday) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_PlayerData_SetGender(nint self, int gender) { lock (Lib.Gate) try { if (D(self) is { } d) d.Gender = gender; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_PlayerData_GetGender(nint self) { lock (Lib.Gate) try { return D(self)?.Gender ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }

    static SimOtherPlayer? O(nint self) => Lib.Get<SimOtherPlayer>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_OtherPlayer_0() { lock (Lib.Gate) try { return Lib.Add(new SimOtherPlayer()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_OtherPlayer_1(nint other) { lock (Lib.Gate) try { return O(other) is { } o ? Lib.Add(o.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_OtherPlayer(nint self) { lock (Lib.Gate) try { Lib.Delete<SimOtherPlayer>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_OtherPlayer_GetPlayerId(nint self) { lock (Lib.Gate) try { return O(self) is { } o ? Lib.ReturnText(o.PlayerId) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Unlike Nimbra_Player_GetData, this returns a view owned by the other player, so it is not
    /// for the caller to keep: a second call replaces it. Ownership is nested, since a map read
    /// from the view belongs to the view in turn.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_OtherPlayer_GetData(nint self)
    {
        lock (Lib.Gate) try
        {
            if (O(self) is not { } o) return 0;
            SimConsent.Drop(ref o.DataView);
            return o.DataView = Lib.Add(new SimOtherPlayerData { Public = new(o.Public, StringComparer.Ordinal) }, self);
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    [UnmanagedCallersOnly] public static nint Nimbra_OtherPlayer_GetNetworks(nint self) { lock (Lib.Gate) try { return O(self) is { } o ? MapView<SimNetworkProviderDict, int>(ref o.NetworksView, self, o.Networks) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }

    static SimOtherPlayerData? OD(nint self) => Lib.Get<SimOtherPlayerData>(self, "self");

    /// <summary>
    /// Only the public map is carried over; private entries, birthday and gender do not pass into a
    /// record about another player.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_OtherPlayerData_0(nint data) { lock (Lib.Gate) try { return D(data) is { } d ? Lib.Add(new SimOtherPlayerData { Public = new(d.Public, StringComparer.Ordinal) }) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_OtherPlayerData_1(nint other) { lock (Lib.Gate) try { return OD(other) is { } o ? Lib.Add(o.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_OtherPlayerData(nint self) { lock (Lib.Gate) try { Lib.Delete<SimOtherPlayerData>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_OtherPlayerData_GetPublic(nint self) { lock (Lib.Gate) try { return OD(self) is { } o ? MapView<SimStringDict, string>(ref o.PublicView, self, o.Public) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
}

/// <summary>Asset records.</summary>
[NativeExports]
internal static unsafe class AssetsInfoExports
{
    static SimAssetsInfo? I(nint self) => Lib.Get<SimAssetsInfo>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_Assets_Info() { lock (Lib.Gate) try { return Lib.Add(new SimAssetsInfo()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Assets_Info(nint self) { lock (Lib.Gate) try { Lib.Delete<SimAssetsInfo>(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Null means the record could not be read, while a name that was not set comes back as empty
    /// text. Hash and CdnUrl keep the same distinction.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Assets_Info_Name_get(nint self) { lock (Lib.Gate) try { return I(self) is { } r ? Lib.ReturnText(r.Name ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// A null text is stored as null, which resets the field: the getter then gives empty text.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Assets_Info_Name_set(nint self, byte* v) { lock (Lib.Gate) try { if (I(self) is { } r) r.Name = Lib.Text(v); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Assets_Info_Hash_get(nint self) { lock (Lib.Gate) try { return I(self) is { } r ? Lib.ReturnText(r.Hash ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Assets_Info_Hash_set(nint self, byte* v) { lock (Lib.Gate) try { if (I(self) is { } r) r.Hash = Lib.Text(v); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Assets_Info_CdnUrl_get(nint self) { lock (Lib.Gate) try { return I(self) is { } r ? Lib.ReturnText(r.CdnUrl ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Assets_Info_CdnUrl_set(nint self, byte* v) { lock (Lib.Gate) try { if (I(self) is { } r) r.CdnUrl = Lib.Text(v); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Assets_Info_Size_get(nint self) { lock (Lib.Gate) try { return I(self)?.Size ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Assets_Info_Size_set(nint self, long v) { lock (Lib.Gate) try { if (I(self) is { } r) r.Size = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static byte* Nimbra_Assets_Info_ToString(nint self)
    {
        lock (Lib.Gate) try
        {
            // With name "map", size 2048, hash "ab12" and address "x" this gives "map (2048 bytes,
            // ab12) at x". Null texts are written as nothing. The invariant culture keeps the
            // number the same on machines with other regional settings.
            return I(self) is { } r ? Lib.ReturnText($"{r.Name} ({r.Size.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes, {r.Hash}) at {r.CdnUrl}") : null;
        }
        catch (Exception e) { Lib.Fault(e); return null; }
    }
}
