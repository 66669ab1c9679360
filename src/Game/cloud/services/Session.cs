/*
 * Wraps one native identity session, passing calls down through its handle and bringing answers
 * back as managed callbacks. A call that expects an answer first has BeginAsyncCall file its
 * handlers under an id; the library returns that id to a static entry point, which dispatches to
 * the matching handler. The attached token source works differently: its registration sits in
 * SwigHandleTable and can be asked repeatedly, until another Attach replaces it or Dispose
 * releases it. The entry points are connected through SwigDirectorConnect and disconnected in
 * Dispose before the pointers are let go.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The player's identity session: made once from its parameters, started by registering a new player
/// or restoring the stored one. Every answer comes through the pump; each call is answered exactly once
/// and its record released then, whatever its handler does.
/// </summary>
public unsafe class Session : IdentitySessionBase
{
    /// <summary>
    /// The numbers cross the native boundary by a plain cast, so they must match the library's:
    /// code 4 arrives as ErrorNetworkFailure. An undefined number still reaches the handler as an
    /// unnamed value.
    /// </summary>
    public enum ErrorCode
    {
        ErrorInvalidParameters = 0,
        ErrorPlayerNotFound = 1,
        ErrorPlayerDeleted = 2,
        ErrorNotAvailable = 3,
        ErrorNetworkFailure = 4,
        ErrorSessionAlreadyInitialized = 5,
        ErrorBanned = 6,
        ErrorOtherReason = 7,
    }

    /// <summary>
    /// Passed to FindPlayers as its integer value, so renumbering a member changes which kind of id
    /// the library searches.
    /// </summary>
    public enum IdType
    {
        PlayerId = 0,
        FacebookId = 1,
        GameCenterId = 2,
        DummyId = 3,
    }

    public delegate void FailureCallback(ErrorCode errorCode);
    public delegate void NewSessionSuccessCallback();
    public delegate void UpdateAccessTokenCallback(AccessToken accessToken);
    /// <summary>
    /// Returns the token text for one request; a null result is sent on as "".
    /// </summary>
    public delegate string AttachedTokenUpdateRequestedCallback();

    /// <summary>
    /// These are raw addresses of static methods, so there is no delegate object the garbage
    /// collector could reclaim while the library holds them. Each signature must match its entry
    /// point exactly, because the cast to nint hides the types from the later connect call.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, int, void>)&SwigDirectorOnFailureCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnFindPlayersSuccessCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnNewSessionSuccessCallback;
    static readonly nint swigDelegate3 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnUpdateAccessTokenCallback;
    static readonly nint swigDelegate4 = (nint)(delegate* unmanaged<nint, byte*>)&SwigDirectorOnAttachedTokenUpdateRequestedCallback;

    /// <summary>
    /// Id of the current token source in SwigHandleTable, or 0 when none is attached. It is read
    /// and changed under the session's lock.
    /// </summary>
    nint attachRegistration;

    public Session(IdentitySessionParameters parameters) : this(Make(parameters)) { }

    /// <summary>
    /// Make has to finish before this runs, since the base constructor needs the pointers it
    /// produces. SharedPtr is set only in the body, so it is still null while the base constructor
    /// runs.
    /// </summary>
    Session((nint raw, SessionSharedPtr? sp, IdentitySessionBaseSharedPtr? isp) made)
        : base(SwigTools.GetIdentitySessionBasePtr(made.isp), made.isp, made.raw)
    {
        SharedPtr = made.sp;
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);
    }

    static (nint, SessionSharedPtr?, IdentitySessionBaseSharedPtr?) Make(IdentitySessionParameters parameters)
    {
        // Checked before the library is started or anything native is created, so a null argument
        // leaves nothing to release.
        if (parameters == null) throw new NullReferenceException("The session parameters are none.");
        NIMBRASDK.EnsureStarted();
        nint raw = Made<Session>(NIMBRASDKNATIVE.new_Session(IdentitySessionParameters.getCPtr(parameters)), NIMBRASDKNATIVE.delete_Session);
        var sp = SwigTools.MakeSessionSharedPtr(raw);
        var isp = SwigTools.DowncastSessionSharedPtr(sp);
        // The session pointer is read back from the shared pointer, while the downcast one goes to
        // the base class.
        return (SwigTools.GetSessionPtr(sp), sp, isp);
    }

    /// <summary>The session's own shared pointer (the base's is the identity one services are made from).</summary>
    public new SessionSharedPtr? SharedPtr { get; }

    /// <summary>
    /// The order is the contract here: slot 1 is the find-players answer and slot 2 the new-session
    /// answer, so swapping two would call an entry with the wrong arguments.
    /// </summary>
    protected override void SwigDirectorConnect() =>
        NIMBRASDKNATIVE.Session_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2, swigDelegate3, swigDelegate4);

    protected override void Dispose(bool disposing)
    {
        lock (this)
        {
            if (disposed) return;
            // Always disconnect, finaliser or not: the library must not keep entry addresses of a dead proxy.
            if (swigCPtr.Handle != 0) NIMBRASDKNATIVE.Session_director_connect(swigCPtr, 0, 0, 0, 0, 0);
            // Runs after the disconnect, which still needs a live native session, and before the
            // base class lets go of its own part.
            SharedPtr?.Dispose();
            if (attachRegistration != 0)
            {
                // From here a late token request carrying this id finds no registration and is
                // answered with "".
                SwigHandleTable.Release(attachRegistration);
                attachRegistration = 0;
            }
            base.Dispose(disposing);
        }
    }

    public static bool HasRestorableSession()
    {
        NIMBRASDK.EnsureStarted();
        return NIMBRASDKNATIVE.Session_HasRestorableSession();
    }

    public void RegisterPlayer(NewSessionSuccessCallback onSuccess, FailureCallback onFailure)
    {
        // The same id is passed for success and for failure, so whichever answer comes leads to
        // the one record holding both handlers.
        var id = BeginAsyncCall<Session>(onSuccess, onFailure);
        NIMBRASDKNATIVE.Session_RegisterPlayer(swigCPtr, id, id);
    }

    public void Login(NetworkCredentials credentials, NewSessionSuccessCallback onSuccess, FailureCallback onFailure)
    {
        var id = BeginAsyncCall<Session>(onSuccess, onFailure);
        NIMBRASDKNATIVE.Session_Login(swigCPtr, NetworkCredentials.getCPtr(credentials), id, id);
        EndAsyncCall(id);
    }

    public void Restore(NewSessionSuccessCallback onSuccess, FailureCallback onFailure)
    {
        var id = BeginAsyncCall<Session>(onSuccess, onFailure);
        NIMBRASDKNATIVE.Session_Restore_0(swigCPtr, id, id);
    }

    public void Restore(string refreshToken, NewSessionSuccessCallback onSuccess, FailureCallback onFailure)
    {
        var id = BeginAsyncCall<Session>(onSuccess, onFailure);
        NIMBRASDKNATIVE.Session_Restore_1(swigCPtr, refreshToken, id, id);
        EndAsyncCall(id);
    }

    /// <summary>Attaches a token source the library asks when it needs one; a second call replaces the first.</summary>
    public void Attach(AttachedTokenUpdateRequestedCallback? onTokenRequested, FailureCallback onFailure)
    {
        ThrowIfDisposed();
        var id = BeginAsyncCall<Session>(onFailure);
        nint token = 0;
        lock (this)
        {
            // The old id stops resolving before the library learns of the new one; a request
            // arriving in between gets "".
            if (attachRegistration != 0) SwigHandleTable.Release(attachRegistration);
            // A null callback detaches the source: the field becomes 0 and the library is given 0.
            attachRegistration = onTokenRequested == null ? 0 : SwigHandleTable.Add(new AttachRegistration(this, onTokenRequested));
            // Copied under the lock so the native call, made outside it, passes the id this call
            // created even if another thread attaches meanwhile.
            token = attachRegistration;
        }
        NIMBRASDKNATIVE.Session_Attach(swigCPtr, token, id);
    }

    public delegate void FindPlayersSuccessCallback(Dictionary<string, OtherPlayer> players);

    /// <summary>Finds players by their ids of one kind; the answer holds owned copies of their records.</summary>
    public void FindPlayers(IdType type, List<string> ids, FindPlayersSuccessCallback onSuccess, FailureCallback onFailure)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(ids, "c");
        // Built before the call record, so a failing conversion leaves no record waiting. The
        // native list lives only until this method returns, not until the answer.
        using var list = new StringList(ids);
        var id = BeginAsyncCall<Session>(onSuccess, onFailure);
        NIMBRASDKNATIVE.Session_FindPlayers(swigCPtr, (int)type, StringList.getCPtr(list), id, id);
        EndAsyncCall(id);
    }

    public void UpdateAccessToken(UpdateAccessTokenCallback onSuccess, FailureCallback onFailure)
    {
        var id = BeginAsyncCall<Session>(onSuccess, onFailure);
        NIMBRASDKNATIVE.Session_UpdateAccessToken_0(swigCPtr, id, id);
    }

    /// <summary>
    /// Files no handlers, so this caller gets no answer about the outcome.
    /// </summary>
    public void UpdateAccessToken()
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Session_UpdateAccessToken_1(swigCPtr);
    }

    /// <summary>The session's player (a view; none before a start succeeded).</summary>
    public Player? GetCurrentPlayer()
    {
        ThrowIfDisposed();
        nint h = NIMBRASDKNATIVE.Session_GetCurrentPlayer(swigCPtr);
        return h == 0 ? null : new Player(this, h, false);
    }

    public string GetRefreshToken() { ThrowIfDisposed(); return NIMBRASDKNATIVE.Session_GetRefreshToken(swigCPtr) ?? ""; }

    /// <summary>
    /// Unlike GetCurrentPlayer, this returns an object that owns its handle, so the caller should
    /// dispose it; null means the library gave no token.
    /// </summary>
    public AccessToken? GetAccessToken()
    {
        ThrowIfDisposed();
        nint h = NIMBRASDKNATIVE.Session_GetAccessToken(swigCPtr);
        return h == 0 ? null : new AccessToken(h, true);
    }

    public string GetEncodedAppEnv() { ThrowIfDisposed(); return NIMBRASDKNATIVE.Session_GetEncodedAppEnv(swigCPtr) ?? ""; }

    public static string GetEnvironment(IdentitySessionParameters parameters)
    {
        NIMBRASDK.EnsureStarted();
        var s = NIMBRASDKNATIVE.Session_GetEnvironment(IdentitySessionParameters.getCPtr(parameters));
        // Checked before the result is used; otherwise a native error that returned null would
        // pass as an empty environment.
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return s ?? "";
    }

    public ulong GetSessionId() { ThrowIfDisposed(); return NIMBRASDKNATIVE.Session_GetSessionId(swigCPtr); }

    public override string GetAccountId() { ThrowIfDisposed(); return NIMBRASDKNATIVE.Session_GetAccountId(swigCPtr) ?? ""; }
    public override string GetSharedAccountId() { ThrowIfDisposed(); return NIMBRASDKNATIVE.Session_GetSharedAccountId(swigCPtr) ?? ""; }
    public override string GetAccessTokenString() { ThrowIfDisposed(); return NIMBRASDKNATIVE.Session_GetAccessTokenString(swigCPtr) ?? ""; }

    /// <summary>An independent copy of the session's parameters.</summary>
    public override IdentitySessionParameters? GetParams()
    {
        ThrowIfDisposed();
        nint h = NIMBRASDKNATIVE.Session_GetParams(swigCPtr);
        if (h == 0) return null;
        // The view does not own the handle; the copy is made before the view closes, and it
        // belongs to the caller.
        using var view = new IdentitySessionParameters(h, false);
        return new IdentitySessionParameters(view);
    }

    /// <summary>
    /// Ties the callback to its session, so the static entry point can reach both from a single id.
    /// </summary>
    sealed record AttachRegistration(Session Session, AttachedTokenUpdateRequestedCallback Callback);

    [UnmanagedCallersOnly]
    static void SwigDirectorOnFailureCallback(nint id, int code) =>
        SwigCallbacks.Dispatch<Session, FailureCallback>(id, "Session failure callback", cb => SwigCallbacks.Handler(cb)((ErrorCode)code));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnNewSessionSuccessCallback(nint id) =>
        SwigCallbacks.Dispatch<Session, NewSessionSuccessCallback>(id, "Session new-session callback", cb => SwigCallbacks.Handler(cb)());

    [UnmanagedCallersOnly]
    static void SwigDirectorOnFindPlayersSuccessCallback(nint id, nint players) =>
        SwigCallbacks.Dispatch<Session, FindPlayersSuccessCallback>(id, "Session find-players callback", cb =>
        {
            // A pending native error is raised before the player data is touched.
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            Dictionary<string, OtherPlayer> copies;
            // The copies are taken while the view is open and the handler runs after it closes, so
            // the handler may keep the dictionary.
            using (var view = new OtherPlayerDict(players, false)) copies = SwigTypeExtensions.ToDictionary<string, OtherPlayer>(view);
            SwigCallbacks.Handler(cb)(copies);
        });

    [UnmanagedCallersOnly]
    static void SwigDirectorOnUpdateAccessTokenCallback(nint id, nint token) =>
        SwigCallbacks.Dispatch<Session, UpdateAccessTokenCallback>(id, "Session access-token callback", cb =>
        {
            // The handler is obtained before the token is copied, so a failure here leaves no copy
            // without an owner.
            var handler = SwigCallbacks.Checked(cb);
            using var view = new AccessToken(token, false);
            handler(new AccessToken(view));
        });

    /// <summary>The attached token source: answers a text the library frees, "" once the session is gone.</summary>
    [UnmanagedCallersOnly]
    static byte* SwigDirectorOnAttachedTokenUpdateRequestedCallback(nint id)
    {
        // This entry does not go through Dispatch, so it needs its own catch: an exception
        // escaping into native code would bring the process down.
        try
        {
            // Only looks the registration up and leaves it in place, because the library may ask
            // again.
            if (!SwigHandleTable.TryGet(id, out var o) || o is not AttachRegistration r)
            {
                Log.Warning("[Nimbra.Session] Ignoring callback from previously disposed object instance");
                return NativeText.GiveToLibrary("");
            }
            // Called outside the session's lock: a token source that waits on the disposing thread cannot deadlock.
            return NativeText.GiveToLibrary(r.Session.disposed ? "" : r.Callback() ?? "");
        }
        catch (Exception e)
        {
            SwigCallbacks.Failed("Session token request", e);
            // The library still expects a text after a failure, so it gets an empty one.
            return NativeText.GiveToLibrary("");
        }
    }
}
