/*
 * Lets native callers create a session from parameters, start it, and use its player, tokens,
 * profile fields and shared pointers. Application.Initialize must come first, and director_connect
 * should precede a start so that the answer has callbacks to reach. Start is the common route: it
 * picks an answer, and on success lets Register or Restore settle the player id, after which
 * BecomePlayer builds the player and access token. CloudStore.Data carries the stored player and
 * refresh token between sessions. Callbacks are invoked after the lambda's own lock is released,
 * and shared pointers keep the session counted. Credentials and access tokens are independent
 * records.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;

namespace CloudLibrary.Exports;

/// <summary>The session parameters: eight texts. The secret among them is kept in memory only, never logged.</summary>
[NativeExports]
internal static unsafe class ParameterExports
{
    /// <summary>
    /// The parameters are an array in which only the index ties a name to its text, so getter and
    /// setter must use the same number.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_IdentitySessionParameters() { lock (Lib.Gate) try { return Lib.Add(new SimParams()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_IdentitySessionParameters(nint self) { lock (Lib.Gate) try { Lib.Delete<SimParams>(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Slot 0 is also read by Nimbra_Session_GetEnvironment; moving the server address to another
    /// index means changing it there too. Null is returned only when the record cannot be read, a
    /// slot without text gives an empty one.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_ServerUrl_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[0] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Changing the parameters after a session was made from them does not affect it, as the
    /// session works on its own clone. The session's set is reached through GetParams.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_ServerUrl_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[0] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_ClientId_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[1] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_ClientId_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[1] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_ClientVersion_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[2] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_ClientVersion_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[2] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Returns the secret to the caller as plain text, so whoever reads it is responsible for
    /// keeping it out of logs.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_ClientSecret_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[3] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_ClientSecret_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[3] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_Locale_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[4] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_Locale_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[4] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_DistributionChannel_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[5] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_DistributionChannel_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[5] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_Definition_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[6] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_Definition_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[6] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionParameters_BuildId_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimParams>(self, "self") is { } r ? Lib.ReturnText(r.Values[7] ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionParameters_BuildId_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimParams>(self, "self") is { } r) r.Values[7] = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>
/// Identity sessions. A session starts by registering a new player or restoring the stored one; the
/// outcome comes through the pump, as the scenario says. The session lives while a shared pointer or a
/// service made from it does.
/// </summary>
[NativeExports]
internal static unsafe class SessionExports
{
    /// <summary>
    /// These numbers go to the failure callbacks as they are, so renumbering changes what callers
    /// receive. Because 0 is a real error, the deciding functions of a start signal success with
    /// -1.
    /// </summary>
    public const int ErrorInvalidParameters = 0, ErrorPlayerNotFound = 1, ErrorPlayerDeleted = 2, ErrorNotAvailable = 3,
        ErrorNetworkFailure = 4, ErrorSessionAlreadyInitialized = 5, ErrorBanned = 6, ErrorOtherReason = 7;

    static SimSession? Self(nint self) => Lib.Get<SimSession>(self, "self");

    /// <summary>
    /// Makes a session that has no player yet; one of the start calls has to follow. The parameters
    /// are cloned, so the caller may change or delete its own afterwards. The session number comes
    /// from a shared counter advanced under Lib.Gate, which keeps two sessions from getting the
    /// same one, and a refused call uses up no number.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_new_Session(nint parameters)
    {
        lock (Lib.Gate) try
        {
            if (Sim.Refused(nameof(Nimbra_new_Session)) || Lib.Get<SimParams>(parameters, "parameters") is not { } p) return 0;
            if (!Sim.Initialized)
            {
                Lib.Report(ErrorKind.InvalidOperation, "the application is not initialised: call Application.Initialize first");
                return 0;
            }
            return Lib.Add(new SimSession { Params = (SimParams)p.Clone(), SessionId = Sim.NextSessionId++ });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }

    /// <summary>
    /// Stores the five callbacks together, so a second call replaces the whole set. They are read
    /// when an answer arrives, not when the request is made, so a change in between takes effect
    /// for requests already waiting.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Session_director_connect(nint self, nint failure, nint findPlayers, nint newSession, nint updateToken, nint attached)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            s.Failure = failure; s.FindPlayers = findPlayers; s.NewSession = newSession; s.UpdateToken = updateToken; s.AttachedTokenRequest = attached;
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Looks only at whether a player is stored. Restore can still fail after a 1 here, for
    /// instance when that player is blocked or the given token does not match.
    /// </summary>
    [UnmanagedCallersOnly]
    public static int Nimbra_Session_HasRestorableSession() { lock (Lib.Gate) try { return CloudStore.Data.SessionPlayer != null ? 1 : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }

    /// <summary>The common end of a session start: the player becomes the session's, or the failure is answered.</summary>
    static void Start(nint self, nint onSuccess, nint onFailure, string operation, Func<SimSession, int> decide)
    {
        // With a handle that does not resolve, neither callback is called.
        if (Self(self) is not { } s) return;
        // Offline is tested first, so the scenario is not asked for its next answer while the
        // network is down.
        var a = CloudScenario.Offline ? ScriptedAnswer.Error(ErrorNetworkFailure, "offline") : CloudScenario.NextSessionStart(operation);
        // A session takes one player. Only a success is turned into this error; a scripted failure
        // keeps its own code even on a session that has already started.
        if (a.Outcome == ScriptedOutcome.Success && s.PlayerId != null) a = ScriptedAnswer.Error(ErrorSessionAlreadyInitialized);
        Sim.Answer(a, self,
            _ =>
            {
                // The decision is made when the answer arrives and not at the call, so a failed
                // start leaves session and store unchanged. The code is declared outside the lock
                // because the callback is chosen after the lock has been left.
                int code;
                lock (Lib.Gate)
                {
                    code = decide(s);
                    // Below zero means the player id has been settled. For example, -1 leads to
                    // BecomePlayer and NewSession, while 6 goes to Failure as a ban with no player
                    // made.
                    if (code < 0) BecomePlayer(s);
                }
                if (code < 0) Calls.Ctx(s.NewSession, onSuccess);
                else Calls.CtxI32(s.Failure, onFailure, code);
            },
            (code, _) => Calls.CtxI32(s.Failure, onFailure, code), ErrorOtherReason);
    }

    /// <summary>
    /// Needs s.PlayerId to be set already, which Register and Restore do before returning -1, and
    /// Lib.Gate to be held.
    /// </summary>
    static void BecomePlayer(SimSession s)
    {
        // Handles to an earlier player of this session stop working here, so the table does not
        // keep a player that no longer matches the session.
        if (s.PlayerHandle != 0) Lib.Objects.Remove(s.PlayerHandle);
        // Registered with the session as owner and not marked Owned, which is why
        // Nimbra_delete_Player refuses it. Its callbacks start out unset: connect them after the
        // session has started.
        s.PlayerHandle = Lib.Add(new SimPlayer { PlayerId = s.PlayerId!, Session = s.Handle }, s.Handle);
        s.AccessToken = "at-" + Guid.NewGuid().ToString("N");
        // The line carries no player id or token, and should stay that way.
        Sim.LogLine("session started");
    }

    /// <summary>
    /// Gives the session a new player and makes it the stored one, so whichever player was stored
    /// before can no longer be restored. Id and refresh token are both set before Save, which
    /// writes them as a pair; saving in between could leave a new player with the old token.
    /// </summary>
    static int Register(SimSession s)
    {
        s.PlayerId = Guid.NewGuid().ToString("D");
        CloudStore.Data.SessionPlayer = s.PlayerId;
        CloudStore.Data.RefreshToken = "rt-" + Guid.NewGuid().ToString("N");
        CloudStore.Save();
        return -1;
    }

    /// <summary>
    /// Adopts the stored player and leaves the store as it is. A null token means that no token is
    /// to be checked; any other must equal the stored refresh token. A missing player and a wrong
    /// token share one code, ErrorPlayerNotFound, so the caller cannot tell them apart.
    /// </summary>
    static int Restore(SimSession s, string? token)
    {
        var stored = CloudStore.Data.SessionPlayer;
        if (stored == null || (token != null && token != CloudStore.Data.RefreshToken)) return ErrorPlayerNotFound;
        // Just the text "banned" counts as a ban and gives 6; any other entry for the player gives
        // 2, deleted. PlayerId is still unset at this point, so the same session can try another
        // start.
        if (CloudStore.Data.Blocked.TryGetValue(stored, out var block)) return block == "banned" ? ErrorBanned : ErrorPlayerDeleted;
        s.PlayerId = stored;
        return -1;
    }

    /// <summary>
    /// The operation name is what the scenario uses to choose an answer. Renaming it would separate
    /// the call from answers scripted for it.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Session_RegisterPlayer(nint self, nint ok, nint fail) { lock (Lib.Gate) try { Start(self, ok, fail, "Session_RegisterPlayer", Register); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Session_Restore_0(nint self, nint ok, nint fail) { lock (Lib.Gate) try { Start(self, ok, fail, "Session_Restore_0", s => Restore(s, null)); } catch (Exception e) { Lib.Fault(e); } }

    [UnmanagedCallersOnly]
    public static void Nimbra_Session_Restore_1(nint self, byte* token, nint ok, nint fail)
    {
        lock (Lib.Gate) try
        {
            var t = Lib.Text(token);
            // Null has to be stopped here: passed on, it would tell Restore to skip the token
            // check and restore the stored player without one.
            if (t == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "refreshToken"); return; }
            Start(self, ok, fail, "Session_Restore_1", s => Restore(s, t));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// The credentials handle only has to resolve. The session then gets a new player through
    /// Register, as in RegisterPlayer, but under its own operation name, so that a scenario can
    /// answer logins separately.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Session_Login(nint self, nint credentials, nint ok, nint fail)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimCredentials>(credentials, "credentials") is null) return;
            Start(self, ok, fail, "Session_Login", Register);
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_Session_Attach(nint self, nint tokenRequest, nint fail)
    {
        lock (Lib.Gate) try
        {
            // Without a token request there is nothing to ask for, so the call ends with no
            // callback.
            if (Self(self) is not { } s || tokenRequest == 0) return;
            // The library asks for the attached token once, on the next pump; the answer is the library's to free.
            Sim.Post(self, () =>
            {
                var token = Calls.CtxReturnsText(s.AttachedTokenRequest, tokenRequest);
                // Only a missing token is answered: null or empty text gives code 0 through the
                // failure callback. When a token does come back, no callback follows.
                if (string.IsNullOrEmpty(token)) Calls.CtxI32(s.Failure, fail, ErrorInvalidParameters);
            });
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Looks up players by id and hands the callback a map of those found. Unknown ids are left out
    /// and do not cause an error, so compare the keys of the map with the ids that were asked for.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Session_FindPlayers(nint self, int type, nint ids, nint ok, nint fail)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s || Lib.Get<SimStringList>(ids, "ids") is null) return;
            // The players the simulation knows are those its store holds: the stored one and those that answered consents.
            var wanted = Lib.Get<SimStringList>(ids, "ids")!.Items.ToList();
            // The ids were copied into a list beforehand, so the caller may delete its own list
            // before the answer comes. Offline fails at once without using up a scripted answer.
            Sim.Answer(CloudScenario.Offline ? ScriptedAnswer.Error(ErrorNetworkFailure) : LibraryScript.Next("Session_FindPlayers"), self,
                _ =>
                {
                    nint map;
                    lock (Lib.Gate)
                    {
                        var d = new SimOtherPlayerDict();
                        // The map is registered before it is filled, because the players added
                        // below need its handle as their owner; that is how they go when the map
                        // is deleted.
                        map = Lib.Add(d);
                        foreach (var id in wanted)
                        {
                            bool known = id == CloudStore.Data.SessionPlayer || CloudStore.Data.Consents.ContainsKey(id);
                            // With ids A, A and X, where only A is known, the map ends up with one
                            // entry. The duplicate test matters: a second record for A would
                            // replace the first in the map while the first stayed registered. A
                            // type other than 0 gives an empty map, which is still a success.
                            if (!known || type != 0 || d.Items.ContainsKey(id)) continue;
                            var state = PlayerExports.StateOf(id);
                            // The maps are copied from the player's state, so the record is a
                            // snapshot that does not follow later changes.
                            d.Items[id] = Lib.Add(new SimOtherPlayer { PlayerId = id, Public = new(state.Public, StringComparer.Ordinal), Networks = new(state.Networks) }, map);
                        }
                    }
                    try { Calls.CtxHandle(s.FindPlayers, ok, map); }
                    finally { lock (Lib.Gate) Lib.Delete<SimOtherPlayerDict>(map); }
                },
                (code, _) => Calls.CtxI32(s.Failure, fail, code));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Renews the session's access token after a scripted answer and passes it to the UpdateToken
    /// callback. It does not check for a player, and the refresh token stays the same.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Session_UpdateAccessToken_0(nint self, nint ok, nint fail)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            Sim.Answer(CloudScenario.Offline ? ScriptedAnswer.Error(ErrorNetworkFailure) : LibraryScript.Next("Session_UpdateAccessToken_0"), self,
                _ =>
                {
                    nint token;
                    lock (Lib.Gate)
                    {
                        s.AccessToken = "at-" + Guid.NewGuid().ToString("N");
                        // The lifetime is 3,600,000 milliseconds, one hour from now. The record is
                        // a carrier for the callback and is deleted right after it, so the client
                        // copies it with Nimbra_new_AccessToken_1 to keep it.
                        token = Lib.Add(new SimAccessToken { Token = s.AccessToken, ExpiresAtMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 3_600_000 });
                    }
                    try { Calls.CtxHandle(s.UpdateToken, ok, token); }
                    finally { lock (Lib.Gate) Lib.Delete<SimAccessToken>(token); }
                },
                (code, _) => Calls.CtxI32(s.Failure, fail, code));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// The short form swaps the token at once: no answer is awaited, being offline makes no
    /// difference, and no callback is called.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Session_UpdateAccessToken_1(nint self) { lock (Lib.Gate) try { if (Self(self) is { } s) s.AccessToken = "at-" + Guid.NewGuid().ToString("N"); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Gives 0 until a start has succeeded. The handle belongs to the session; for a player with
    /// its own lifetime, make one with Nimbra_new_Player_0 or Nimbra_new_Player_1.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_Session_GetCurrentPlayer(nint self) { lock (Lib.Gate) try { return Self(self)?.PlayerHandle ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The token comes from the store, not from the session, and is shown only once the session has
    /// a player. Here a bad handle gives empty text, where most getters nearby give null.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Session_GetRefreshToken(nint self) { lock (Lib.Gate) try { return Self(self) is { PlayerId: not null } ? Lib.ReturnText(CloudStore.Data.RefreshToken ?? "") : Lib.ReturnText(""); } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Builds a new record per call, which the caller deletes. The hour is counted from this call
    /// and not from when the token was made, so two calls return the same token with different
    /// expiry times. Before the session has a player the expiry is 0, which IsExpired reports as
    /// expired.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_Session_GetAccessToken(nint self)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return 0;
            return Lib.Add(new SimAccessToken { Token = s.AccessToken, ExpiresAtMs = s.PlayerId == null ? 0 : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 3_600_000 });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// The handle is only checked; the encoded text is the same for all sessions and does not
    /// follow GetEnvironment.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Session_GetEncodedAppEnv(nint self) { lock (Lib.Gate) try { return Self(self) is { } ? Lib.ReturnText(Convert.ToBase64String("production"u8.ToArray())) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Takes parameters and not a session, so it can be asked before a session exists. The match is
    /// case-sensitive: an address containing "staging" gives "staging", while one with "Staging",
    /// or none at all, gives "production".
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Session_GetEnvironment(nint parameters) { lock (Lib.Gate) try { return Lib.Get<SimParams>(parameters, "parameters") is { } p ? Lib.ReturnText(p.Values[0] is { } url && url.Contains("staging", StringComparison.Ordinal) ? "staging" : "production") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static ulong Nimbra_Session_GetSessionId(nint self) { lock (Lib.Gate) try { return Self(self)?.SessionId ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Session_GetAccountId(nint self) { lock (Lib.Gate) try { return Self(self) is { } s ? Lib.ReturnText(s.PlayerId ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Derived from the player id, so it is stable for a player and empty until the session has
    /// one.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Session_GetSharedAccountId(nint self) { lock (Lib.Gate) try { return Self(self) is { } s ? Lib.ReturnText(s.PlayerId == null ? "" : "shared-" + s.PlayerId) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Session_GetAccessTokenString(nint self) { lock (Lib.Gate) try { return Self(self) is { } s ? Lib.ReturnText(s.AccessToken) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static nint Nimbra_Session_GetParams(nint self) { lock (Lib.Gate) try { return ParamsView(Self(self)); } catch (Exception e) { Lib.Fault(e); return 0; } }

    /// <summary>A view of the session's parameters, owned by the session.</summary>
    static nint ParamsView(SimSession? s)
    {
        if (s == null) return 0;
        // The view is the session's own parameter object and not a copy, so the setters used on it
        // change the session. Its handle is reused while live, which gives callers the same value
        // on repeated reads, and is made anew if it was deleted.
        if (!Lib.Objects.IsLive(s.ParamsView)) s.ParamsView = Lib.Add(s.Params, s.Handle);
        return s.ParamsView;
    }

    // The identity base of a session: the same object.
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionBase_GetAccountId(nint self) { lock (Lib.Gate) try { return Self(self) is { } s ? Lib.ReturnText(s.PlayerId ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionBase_GetSharedAccountId(nint self) { lock (Lib.Gate) try { return Self(self) is { } s ? Lib.ReturnText(s.PlayerId == null ? "" : "shared-" + s.PlayerId) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_IdentitySessionBase_GetAccessTokenString(nint self) { lock (Lib.Gate) try { return Self(self) is { } s ? Lib.ReturnText(s.AccessToken) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static nint Nimbra_IdentitySessionBase_GetParams(nint self) { lock (Lib.Gate) try { return ParamsView(Self(self)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Key and value are checked before anything is stored, so a null key or a bad handle leaves
    /// the fields as they were. An existing key is overwritten.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_IdentitySessionBase_SetProfileField(nint self, byte* key, nint data)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return;
            var k = Lib.Text(key);
            if (k == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "key"); return; }
            if (Lib.Get<SimVariant>(data, "data") is not { } v) return;
            // The value is stored as finished JSON, which lets GetProfileFieldsAsJson join the
            // pieces without serializing them again. Any other writer to ProfileFields must keep
            // to this, or the joined text is no longer valid JSON.
            s.ProfileFields[k] = System.Text.Json.JsonSerializer.Serialize(v.AsText());
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    /// <summary>
    /// Merges into the existing fields: keys that are absent from data keep their values. Call
    /// ClearProfileFields first to replace the whole set.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_IdentitySessionBase_SetProfileFields(nint self, nint data)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s || Lib.Get<SimVariantDict>(data, "data") is not { } d) return;
            foreach (var (k, h) in d.Items)
            {
                // TryGet is used so that one entry whose handle is dead or is not a variant is
                // passed over, while the rest are still stored.
                if (Lib.Objects.TryGet(h, out var o, out _) && o is SimVariant v) s.ProfileFields[k] = System.Text.Json.JsonSerializer.Serialize(v.AsText());
            }
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    [UnmanagedCallersOnly] public static void Nimbra_IdentitySessionBase_ClearProfileFields(nint self) { lock (Lib.Gate) try { Self(self)?.ProfileFields.Clear(); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly]
    public static byte* Nimbra_IdentitySessionBase_GetProfileFieldsAsJson(nint self)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } s) return null;
            // Keys are serialized here because they are stored raw, values are inserted as they
            // stand. One field, key a with text x, gives {"a":"x"}; without fields the result is
            // {}.
            return Lib.ReturnText("{" + string.Join(",", s.ProfileFields.Select(p => System.Text.Json.JsonSerializer.Serialize(p.Key) + ":" + p.Value)) + "}");
        }
        catch (Exception e) { Lib.Fault(e); return null; }
    }

    // ---- shared pointers ----

    [UnmanagedCallersOnly]
    public static nint Nimbra_SwigTools_MakeSessionSharedPtr(nint session)
    {
        lock (Lib.Gate) try
        {
            // Making, copying or downcasting a pointer adds one reference, and freeing one takes
            // it away. After one make, one copy and one downcast, the caller owes two calls to
            // FreeSessionSharedPtr and one to FreeIdentitySharedPtr. A session handle of 0 gives
            // the pointer 0, with no lookup.
            if (session == 0 || Lib.Get<SimSession>(session, "session") is not { } s) return 0;
            s.Refs++;
            return Lib.Add(new SimSessionSharedPtr { Session = session });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    [UnmanagedCallersOnly]
    public static nint Nimbra_SwigTools_CopySessionSharedPtr(nint sp)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimSessionSharedPtr>(sp, "sharedPtr") is not { } p) return 0;
            Sim.Ref(p.Session);
            return Lib.Add(new SimSessionSharedPtr { Session = p.Session });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// The new identity pointer holds a reference of its own, so the session pointer it came from
    /// remains valid and still has to be freed separately.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_SwigTools_DowncastSessionSharedPtr(nint sp)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimSessionSharedPtr>(sp, "sharedPtr") is not { } p) return 0;
            Sim.Ref(p.Session);
            return Lib.Add(new SimIdentitySharedPtr { Session = p.Session });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// Gives the session's handle without adding a reference, so it should not be used beyond the
    /// life of the pointers that hold the session.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_SwigTools_GetSessionPtr(nint sp) { lock (Lib.Gate) try { return Lib.Get<SimSessionSharedPtr>(sp, "sharedPtr")?.Session ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly]
    public static void Nimbra_SwigTools_FreeSessionSharedPtr(nint sp)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimSessionSharedPtr>(sp, "sharedPtr") is not { } p) return;
            // The pointer's handle is removed before the reference is dropped. A repeated free
            // then no longer finds the pointer and returns early, so it cannot take away a
            // reference that belongs to another holder.
            Lib.Objects.Remove(sp);
            Sim.Unref(p.Session);
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    /// <summary>
    /// Counts on the same session as the session pointers do, since the identity base and the
    /// session are one object. The pointer type differs, so it needs its own free function.
    /// </summary>
    [UnmanagedCallersOnly]
    public static nint Nimbra_SwigTools_MakeIdentitySharedPtr(nint identity)
    {
        lock (Lib.Gate) try
        {
            if (identity == 0 || Lib.Get<SimSession>(identity, "identity") is not { } s) return 0;
            s.Refs++;
            return Lib.Add(new SimIdentitySharedPtr { Session = identity });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    [UnmanagedCallersOnly] public static nint Nimbra_SwigTools_GetIdentitySessionBasePtr(nint isp) { lock (Lib.Gate) try { return Lib.Get<SimIdentitySharedPtr>(isp, "sharedPtr")?.Session ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly]
    public static void Nimbra_SwigTools_FreeIdentitySharedPtr(nint isp)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<SimIdentitySharedPtr>(isp, "sharedPtr") is not { } p) return;
            Lib.Objects.Remove(isp);
            Sim.Unref(p.Session);
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    // ---- the player ----

    [UnmanagedCallersOnly]
    public static void Nimbra_Player_director_connect(nint self, nint failure, nint success)
    {
        lock (Lib.Gate) try
        {
            // The callbacks belong to this one player record and not to the player id: a copy, or
            // the player made by a later session start, has to be connected again.
            if (Lib.Get<SimPlayer>(self, "self") is not { } p) return;
            p.Failure = failure;
            p.Success = success;
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    [UnmanagedCallersOnly] public static byte* Nimbra_Player_GetPlayerId(nint self) { lock (Lib.Gate) try { return Lib.Get<SimPlayer>(self, "self") is { } p ? Lib.ReturnText(p.PlayerId) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
}

/// <summary>Login credentials and access tokens: records. Credentials stay in memory and are never logged.</summary>
[NativeExports]
internal static unsafe class CredentialExports
{
    /// <summary>
    /// Shared by the constructor and the builders. The argument name lets the report point at the
    /// parameter the caller actually passed. The provider number is stored without a range check,
    /// so readers have to cope with unknown ones.
    /// </summary>
    static nint Make(int provider, string? credentials, string arg)
    {
        if (credentials == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", arg); return 0; }
        return Lib.Add(new SimCredentials { Provider = provider, Credentials = credentials });
    }

    /// <summary>
    /// The position is the provider number, and the builders below rely on it with 0, 2, 3 and 4.
    /// Add new names at the end, since inserting one would shift the numbers after it.
    /// </summary>
    static readonly string[] networkNames = ["facebook", "gamecenter", "dummy", "vantrel", "google", "gameserver"];

    [UnmanagedCallersOnly] public static nint Nimbra_new_NetworkCredentials_0(int provider, byte* credentials) { lock (Lib.Gate) try { return Make(provider, Lib.Text(credentials), "credentials"); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_NetworkCredentials_1(nint other) { lock (Lib.Gate) try { return Lib.Get<SimCredentials>(other, "other") is { } c ? Lib.Add(c.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_NetworkCredentials(nint self) { lock (Lib.Gate) try { Lib.Delete<SimCredentials>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_NetworkCredentials_GetNetworkProvider(nint self) { lock (Lib.Gate) try { return Lib.Get<SimCredentials>(self, "self")?.Provider ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The cast to uint covers both ends with one comparison: -1 becomes 4294967295 and fails it
    /// just as 6 does, and both give "unknown". Provider 5 is the last with a name.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_NetworkCredentials_GetNetworkName(nint self) { lock (Lib.Gate) try { return Lib.Get<SimCredentials>(self, "self") is { } c ? Lib.ReturnText((uint)c.Provider < networkNames.Length ? networkNames[c.Provider] : "unknown") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_NetworkCredentials_GetCredentials(nint self) { lock (Lib.Gate) try { return Lib.Get<SimCredentials>(self, "self") is { } c ? Lib.ReturnText(c.Credentials) : null; } catch (Exception e) { Lib.Fault(e); return null; } }

    /// <summary>
    /// A null password is reported under its own name by handing Make a null text. The password is
    /// otherwise not used; the record keeps the email alone.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_VantrelAccountNetworkCredentialsBuilder_Create(byte* email, byte* password) { lock (Lib.Gate) try { return password == null ? Make(3, null, "password") : Make(3, Lib.Text(email), "email"); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_DummyNetworkCredentialsBuilder_Create(byte* id) { lock (Lib.Gate) try { return Make(2, Lib.Text(id), "id"); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_FacebookNetworkCredentialsBuilder_Create(byte* token) { lock (Lib.Gate) try { return Make(0, Lib.Text(token), "token"); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The server auth code is what the record keeps as its credentials; the other overload keeps
    /// the access token in the same place.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_GoogleNetworkCredentialsBuilder_Create_0(byte* clientId, byte* clientSecret, byte* serverAuthCode, byte* redirectUri) { lock (Lib.Gate) try { return Make(4, Lib.Text(serverAuthCode), "serverAuthCode"); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_GoogleNetworkCredentialsBuilder_Create_1(byte* clientId, byte* accessToken) { lock (Lib.Gate) try { return Make(4, Lib.Text(accessToken), "accessToken"); } catch (Exception e) { Lib.Fault(e); return 0; } }

    /// <summary>
    /// expiresAt is in Unix milliseconds, because the expiry checks compare it with the current
    /// time in that unit. A value in seconds would lie far in the past and read as expired.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_AccessToken_0(byte* token, long expiresAt) { lock (Lib.Gate) try { var t = Lib.Text(token); if (t == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "accessToken"); return 0; } return Lib.Add(new SimAccessToken { Token = t, ExpiresAtMs = expiresAt }); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_AccessToken_1(nint other) { lock (Lib.Gate) try { return Lib.Get<SimAccessToken>(other, "other") is { } t ? Lib.Add(t.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_AccessToken(nint self) { lock (Lib.Gate) try { Lib.Delete<SimAccessToken>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_AccessToken_GetToken(nint self) { lock (Lib.Gate) try { return Lib.Get<SimAccessToken>(self, "self") is { } t ? Lib.ReturnText(t.Token) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// A token whose expiry equals the current millisecond already counts as expired. A handle that
    /// does not resolve gives 0, the same as a token that is still good.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_AccessToken_IsExpired(nint self) { lock (Lib.Gate) try { return Lib.Get<SimAccessToken>(self, "self") is { } t && t.ExpiresAtMs <= DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() ? 1 : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The difference is cut off at zero: 5000 milliseconds ahead gives 5000, and 2000 behind gives
    /// 0 and not -2000. This agrees with IsExpired, which turns to 1 at the moment the remainder
    /// reaches zero.
    /// </summary>
    [UnmanagedCallersOnly] public static long Nimbra_AccessToken_ExpiresInMillis(nint self) { lock (Lib.Gate) try { return Lib.Get<SimAccessToken>(self, "self") is { } t ? Math.Max(0, t.ExpiresAtMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
}
