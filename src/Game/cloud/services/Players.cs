/*
 * Wraps the library's players, their data and its asset-download service for managed callers.
 * Player and Assets are services: they register handlers under an id, give that id to the native
 * request, and are answered through static director methods from which Dispatch reaches the
 * handler. PlayerData, OtherPlayer, OtherPlayerData and Assets.Info wrap native records, and the
 * two Dict classes adapt native maps to the SwigMap base. A wrapper made with true owns its native
 * object, while one made with false is a view that depends on another owner. Results given as
 * plain dictionaries are built from such views before these are disposed.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>A player of the session: id, linked networks and data. Requests are answered once, through the pump.</summary>
public unsafe class Player : SwigService<Player>
{
    /// <summary>
    /// The failure callback casts the library's int to this enum without a range check, so the
    /// numbers must stay as they are. An unlisted code arrives as a value without a name, and
    /// handlers need a default case for it.
    /// </summary>
    public enum ErrorCode
    {
        ErrorInvalidParameters = 0,
        ErrorConflict = 1,
        ErrorDuplicateNetwork = 2,
        ErrorNotFound = 3,
        ErrorNetworkFailure = 4,
        ErrorInvalidAccessToken = 5,
        ErrorOtherReason = 6,
    }

    /// <summary>
    /// A player's failure is a code alone. The native signature has no message either, so adding
    /// one would mean changing the pointer type, the director method and this delegate together.
    /// </summary>
    public delegate void FailureCallback(ErrorCode errorCode);
    public delegate void SuccessCallback();

    /// <summary>
    /// Failure comes first and success second, the reverse of Assets, where load success comes
    /// first. The order must match the parameters of Player_director_connect, and nint values give
    /// the compiler no way to notice a swap.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, int, void>)&SwigDirectorOnFailureCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnSuccessCallback;

    // Keeps the session proxy alive as long as this player.
    readonly IdentitySessionBase? identitySession;

    /// <summary>
    /// The session is used twice: its service pointer creates the native player, and the proxy
    /// itself is stored, so it cannot be collected while this player is in use.
    /// </summary>
    public Player(IdentitySessionBase session)
        : this(session, Made<Player>(NIMBRASDKNATIVE.new_Player_0(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Player), true) { }

    /// <summary>
    /// Arguments are evaluated from left to right, so Existing rejects a null player before the
    /// native copy is made. The copy shares the session proxy of the original but has a native
    /// player of its own.
    /// </summary>
    public Player(Player other)
        : this(Existing(other).identitySession, Made<Player>(NIMBRASDKNATIVE.new_Player_1(getCPtr(other)), NIMBRASDKNATIVE.delete_Player), true) { }

    /// <summary>Wraps a player of <paramref name="session"/>; the reference keeps that session proxy alive as long as this one.</summary>
    internal Player(IdentitySessionBase? session, nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) => identitySession = session;

    static Player Existing(Player? other) => other ?? throw new NullReferenceException("The player to copy is none.");

    /// <summary>The session this player belongs to.</summary>
    public IdentitySessionBase? IdentitySession => identitySession;

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.Player_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Player(handle);

    /// <summary>
    /// The credentials' handle is read inside the lambda, when the request is made, so they must
    /// not be disposed before this method returns. The one id fills both callback slots because one
    /// record holds both handlers.
    /// </summary>
    public void AddNetwork(NetworkCredentials credentials, SuccessCallback onSuccess, FailureCallback onFailure) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Player_AddNetwork(h, NetworkCredentials.getCPtr(credentials), id, id), onSuccess, onFailure);

    /// <summary>
    /// The provider crosses as its int value, so renumbering NetworkProvider would unlink a
    /// different network.
    /// </summary>
    public void RemoveNetwork(NetworkProvider network, SuccessCallback onSuccess, FailureCallback onFailure) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Player_RemoveNetwork(h, (int)network, id, id), onSuccess, onFailure);

    /// <summary>
    /// Hands a whole record to the player. Setting values on a PlayerData goes to that record's own
    /// native object, so a record made by the caller reaches the player through this request.
    /// </summary>
    public void SetData(PlayerData data, SuccessCallback onSuccess, FailureCallback onFailure) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Player_SetData(h, PlayerData.getCPtr(data), id, id), onSuccess, onFailure);

    /// <summary>The player's id; "" for a player that does not exist yet.</summary>
    public string GetPlayerId()
    {
        ThrowIfDisposed();
        // A wrapper may stand on a null pointer while no player exists. Answering here keeps that
        // pointer from reaching the library. The disposal test comes first, so a disposed player
        // still raises instead of looking like a new one.
        if (swigCPtr.Handle == 0) return "";
        return NIMBRASDKNATIVE.Player_GetPlayerId(swigCPtr) ?? "";
    }

    public string GetCustomerId()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.Player_GetCustomerId(swigCPtr) ?? "";
    }

    /// <summary>A new dictionary of the linked networks on every call.</summary>
    public Dictionary<NetworkProvider, string> GetNetworks()
    {
        ThrowIfDisposed();
        // The map belongs to the library, so it is wrapped with false, and disposing the wrapper
        // does not free it. The using covers the error check and the copying that follow.
        using var view = new NetworkProviderDict(NIMBRASDKNATIVE.Player_GetNetworks(swigCPtr), false);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        // The copy is finished before the using disposes the view. The caller may change the
        // returned dictionary without touching the player's links.
        return SwigTypeExtensions.ToDictionary<NetworkProvider, string>(view);
    }

    public PlayerData GetData()
    {
        ThrowIfDisposed();
        // Wrapped with true: the record becomes the caller's to dispose. This differs from
        // OtherPlayer.GetData, which gets a view and has to copy it.
        var d = new PlayerData(NIMBRASDKNATIVE.Player_GetData(swigCPtr), true);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(d);
        return d;
    }

    public bool IsMigrated()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.Player_IsMigrated(swigCPtr);
    }

    /// <summary>
    /// The code is a plain number and there is no text to read, so this goes through
    /// SwigCallbacks.Handler and not through Checked.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnFailureCallback(nint id, int code) =>
        Dispatch<FailureCallback>(id, "Player failure callback", cb => SwigCallbacks.Handler(cb)((ErrorCode)code));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id) =>
        Dispatch<SuccessCallback>(id, "Player success callback", cb => SwigCallbacks.Handler(cb)());
}

/// <summary>A player's data: public and private texts, birthday and gender. Map reads give new, independent dictionaries.</summary>
public class PlayerData : SwigProxy
{
    /// <summary>
    /// SetGender and GetGender cast between these values and the library's int with no range check,
    /// so the numbers must not change.
    /// </summary>
    public enum Gender
    {
        GenderUnknown = 0,
        GenderMale = 1,
        GenderFemale = 2,
    }

    public PlayerData() : this(NIMBRASDKNATIVE.new_PlayerData_0(), true) { }

    public PlayerData(PlayerData? other) : this(NIMBRASDKNATIVE.new_PlayerData_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal PlayerData(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(PlayerData? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_PlayerData(handle);

    /// <summary>
    /// Turns a map the library owns into a managed dictionary. The caller's native call has already
    /// run when this starts, so the first step raises the error of that call before the pointer is
    /// wrapped.
    /// </summary>
    Dictionary<string, string> Copy(nint view)
    {
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        using var d = new StringDict(view, false);
        return SwigTypeExtensions.ToDictionary<string, string>(d);
    }

    /// <summary>
    /// The disposal test must stay ahead of the native call in the argument: Copy itself never
    /// looks at this record's handle.
    /// </summary>
    public Dictionary<string, string> GetPublic() { ThrowIfDisposed(); return Copy(NIMBRASDKNATIVE.PlayerData_GetPublic(swigCPtr)); }
    public Dictionary<string, string> GetPrivate() { ThrowIfDisposed(); return Copy(NIMBRASDKNATIVE.PlayerData_GetPrivate(swigCPtr)); }

    /// <summary>
    /// The native call is evaluated as the argument, so the check sees that very call. A refusal
    /// raises, whereas the library's own true or false is passed back and callers have to look at
    /// it.
    /// </summary>
    bool Checked(bool r)
    {
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return r;
    }

    public bool SetPublic(Dictionary<string, string> data)
    {
        ThrowIfDisposed();
        // A temporary native map that lives until the method returns or throws. The library must
        // have finished with it by then, so it may not keep the pointer.
        using var m = SwigTypeExtensions.ToSwigDict(data);
        return Checked(NIMBRASDKNATIVE.PlayerData_SetPublic_0(swigCPtr, StringDict.getCPtr(m)));
    }

    /// <summary>
    /// Passes a single key and value without building a temporary map. Neither text is tested for
    /// null here; a refusal by the library is raised by Checked.
    /// </summary>
    public bool SetPublic(string key, string value) { ThrowIfDisposed(); return Checked(NIMBRASDKNATIVE.PlayerData_SetPublic_1(swigCPtr, key, value)); }

    public bool SetPrivate(Dictionary<string, string> data)
    {
        ThrowIfDisposed();
        using var m = SwigTypeExtensions.ToSwigDict(data);
        return Checked(NIMBRASDKNATIVE.PlayerData_SetPrivate_0(swigCPtr, StringDict.getCPtr(m)));
    }

    public bool SetPrivate(string key, string value) { ThrowIfDisposed(); return Checked(NIMBRASDKNATIVE.PlayerData_SetPrivate_1(swigCPtr, key, value)); }

    /// <summary>A date written yyyy-MM-dd.</summary>
    public void SetBirthday(string date)
    {
        ThrowIfDisposed();
        // The text is not parsed on this side. A date such as 2001-02-30 would go to the library
        // as written, and only an error the library leaves pending is raised by the next line.
        NIMBRASDKNATIVE.PlayerData_SetBirthday(swigCPtr, date);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    /// <summary>
    /// The age is unsigned, so a negative number cannot be passed without an explicit cast. The
    /// birthday that results is worked out by the library and can be read with GetBirthday.
    /// </summary>
    public void SetBirthdayFromAge(uint age) { ThrowIfDisposed(); NIMBRASDKNATIVE.PlayerData_SetBirthdayFromAge(swigCPtr, age); }
    public string GetBirthday() { ThrowIfDisposed(); return NIMBRASDKNATIVE.PlayerData_GetBirthday(swigCPtr) ?? ""; }
    public void SetGender(Gender gender) { ThrowIfDisposed(); NIMBRASDKNATIVE.PlayerData_SetGender(swigCPtr, (int)gender); }
    public Gender GetGender() { ThrowIfDisposed(); return (Gender)NIMBRASDKNATIVE.PlayerData_GetGender(swigCPtr); }
}

/// <summary>What is known of another player.</summary>
public class OtherPlayer : SwigProxy
{
    /// <summary>
    /// Callers can create an OtherPlayer only by copying another one; the constructor below, which
    /// takes a raw pointer, is internal. The copy owns its native record.
    /// </summary>
    public OtherPlayer(OtherPlayer? other) : this(NIMBRASDKNATIVE.new_OtherPlayer_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal OtherPlayer(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(OtherPlayer? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_OtherPlayer(handle);

    public string GetPlayerId() { ThrowIfDisposed(); return NIMBRASDKNATIVE.OtherPlayer_GetPlayerId(swigCPtr) ?? ""; }

    /// <summary>An owned copy of the player's public data.</summary>
    public OtherPlayerData GetData()
    {
        ThrowIfDisposed();
        // The pointer is kept in a local so that the library's error is raised before anything
        // wraps it.
        nint h = NIMBRASDKNATIVE.OtherPlayer_GetData(swigCPtr);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        // The view does not own the record. The return expression makes the owned copy before the
        // using disposes the view, so the result does not depend on this player staying alive.
        using var view = new OtherPlayerData(h, false);
        return new OtherPlayerData(view);
    }

    public Dictionary<NetworkProvider, string> GetNetworks()
    {
        ThrowIfDisposed();
        nint h = NIMBRASDKNATIVE.OtherPlayer_GetNetworks(swigCPtr);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        // Same pattern as GetData: check first, wrap as a view, copy, then drop the view. The
        // dictionary returned is new on each call.
        using var view = new NetworkProviderDict(h, false);
        return SwigTypeExtensions.ToDictionary<NetworkProvider, string>(view);
    }
}

/// <summary>Another player's public data.</summary>
public class OtherPlayerData : SwigProxy
{
    /// <summary>
    /// Builds another player's data from a PlayerData. The library makes the conversion, so what is
    /// taken over from the source is decided there, and the result is a separate record.
    /// </summary>
    public OtherPlayerData(PlayerData? data) : this(NIMBRASDKNATIVE.new_OtherPlayerData_0(PlayerData.getCPtr(data)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    public OtherPlayerData(OtherPlayerData? other) : this(NIMBRASDKNATIVE.new_OtherPlayerData_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal OtherPlayerData(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(OtherPlayerData? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_OtherPlayerData(handle);

    public Dictionary<string, string> GetPublic()
    {
        ThrowIfDisposed();
        // The check has to stand between this call and the wrapping below, so that a failed read
        // raises instead of being read as a map.
        nint h = NIMBRASDKNATIVE.OtherPlayerData_GetPublic(swigCPtr);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        using var d = new StringDict(h, false);
        return SwigTypeExtensions.ToDictionary<string, string>(d);
    }
}

/// <summary>
/// The library's map of player ids to other players. A read gives a new view of the record the map
/// stores; a write passes the given record, of which the map keeps its own copy.
/// </summary>
public class OtherPlayerDict : SwigMap<string, OtherPlayer>
{
    public OtherPlayerDict() : this(NIMBRASDKNATIVE.new_OtherPlayerDict_0(), true) { }

    /// <summary>
    /// Copies the whole native map into one that this wrapper owns. The check runs once the wrapper
    /// exists and raises a refusal, for instance over the handle passed for a null argument.
    /// </summary>
    public OtherPlayerDict(OtherPlayerDict? other) : this(NIMBRASDKNATIVE.new_OtherPlayerDict_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal OtherPlayerDict(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(OtherPlayerDict? obj) => HandleOf(obj);

    /// <summary>
    /// A foreach over this class binds to this method by its shape, and so gets the specific
    /// enumerator type and a disposal test before the first step. Enumeration through the base
    /// class uses CreateEnumerator instead.
    /// </summary>
    public OtherPlayerDictEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new OtherPlayerDictEnumerator(this);
    }

    protected override SwigMapEnumerator<string, OtherPlayer> CreateEnumerator() => new OtherPlayerDictEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_OtherPlayerDict(handle);
    /// <summary>
    /// This and the overrides below connect the generic map to the native functions of this one map
    /// type. They pass swigCPtr on with no test of their own, so a new caller must make sure that
    /// the map is not disposed.
    /// </summary>
    protected override uint NativeSize() => NIMBRASDKNATIVE.OtherPlayerDict_size(swigCPtr);
    protected override bool NativeEmpty() => NIMBRASDKNATIVE.OtherPlayerDict_empty(swigCPtr);
    protected override void NativeClear() => NIMBRASDKNATIVE.OtherPlayerDict_Clear(swigCPtr);
    /// <summary>
    /// The false makes this a view of the record inside the map: disposing it frees nothing, and it
    /// must not be used after the map is gone or the entry removed. Copy it with new
    /// OtherPlayer(view) to keep it.
    /// </summary>
    protected override OtherPlayer NativeGetItem(string key) => new(NIMBRASDKNATIVE.OtherPlayerDict_getitem(swigCPtr, key), false);
    protected override void NativeSetItem(string key, OtherPlayer x) => NIMBRASDKNATIVE.OtherPlayerDict_setitem(swigCPtr, key, OtherPlayer.getCPtr(x));
    protected override bool NativeContainsKey(string key) => NIMBRASDKNATIVE.OtherPlayerDict_ContainsKey(swigCPtr, key);
    protected override void NativeAdd(string key, OtherPlayer value) => NIMBRASDKNATIVE.OtherPlayerDict_Add(swigCPtr, key, OtherPlayer.getCPtr(value));
    protected override bool NativeRemove(string key) => NIMBRASDKNATIVE.OtherPlayerDict_Remove(swigCPtr, key);
    /// <summary>
    /// Creates a native iterator that the garbage collector does not know. It has to be given back
    /// through NativeDestroyIterator, on the same map, or it stays allocated.
    /// </summary>
    protected override nint NativeIteratorBegin() => NIMBRASDKNATIVE.OtherPlayerDict_create_iterator_begin(swigCPtr);
    /// <summary>
    /// Gets the key and moves the iterator on, so it cannot be called twice for one entry. The !
    /// only silences the compiler's null warning and tests nothing at run time.
    /// </summary>
    protected override string NativeNextKey(nint swigiterator) => NIMBRASDKNATIVE.OtherPlayerDict_get_next_key(swigCPtr, swigiterator)!;
    protected override void NativeDestroyIterator(nint swigiterator) => NIMBRASDKNATIVE.OtherPlayerDict_destroy_iterator(swigCPtr, swigiterator);
    protected override bool KeyCallsCheck => true;

    /// <summary>Every read makes a new view, so records are compared by the player they describe.</summary>
    protected override bool ValuesEqual(OtherPlayer stored, OtherPlayer given) => stored.GetPlayerId() == given.GetPlayerId();

    public sealed class OtherPlayerDictEnumerator : SwigMapEnumerator<string, OtherPlayer>
    {
        internal OtherPlayerDictEnumerator(OtherPlayerDict map) : base(map) { }
    }
}

/// <summary>
/// The asset-download service: loads named assets from the publisher's content network into the
/// library's local cache, tells their metadata and checksums, and removes cached assets the network no
/// longer offers in that form.
/// </summary>
public unsafe class Assets : SwigService<Assets>
{
    /// <summary>
    /// Loading and reading metadata end in different success callbacks but share swigDelegate1 for
    /// errors. Removing obsolete assets has a pair of its own, with a separate handler type for its
    /// failure.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnLoadSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, long, long, void>)&SwigDirectorOnProgressCallback;
    static readonly nint swigDelegate3 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnMetadataCallback;
    static readonly nint swigDelegate4 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnRemoveCompleteCallback;
    static readonly nint swigDelegate5 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnRemoveFailedCallback;

    public Assets(IdentitySessionBase session) : this(Made<Assets>(NIMBRASDKNATIVE.new_Assets_0(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Assets), true) { }

    /// <param name="enableResume">Whether a load skips assets whose cached copy is already the offered one.</param>
    public Assets(IdentitySessionBase session, bool enableResume) : this(Made<Assets>(NIMBRASDKNATIVE.new_Assets_1(IdentitySessionBase.ServicePtr(session), enableResume), NIMBRASDKNATIVE.delete_Assets), true) { }

    internal Assets(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    /// <summary>
    /// Six pointers of the same nint type, told apart by position alone. A new callback needs its
    /// field, its director method and its place in this call to change together.
    /// </summary>
    protected override void SwigDirectorConnect() =>
        NIMBRASDKNATIVE.Assets_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2, swigDelegate3, swigDelegate4, swigDelegate5);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Assets(handle);

    /// <summary>
    /// The codes are negative, and 0 is not among them, so default(ErrorCode) names no error. The
    /// callbacks cast without a range check, and an unlisted code reaches the handler as a bare
    /// number.
    /// </summary>
    public enum ErrorCode
    {
        ErrorAssetNotFound = -1,
        ErrorOther = -100,
    }

    public delegate void SuccessCallback();
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    /// <summary>Bytes transferred so far by one load, of the bytes it transfers in all.</summary>
    public delegate void ProgressCallback(long loadedBytes, long totalBytes);

    /// <summary>Owned copies of the records, by asset name; the receiver disposes them.</summary>
    public delegate void MetadataCallback(Dictionary<string, Info> assets);

    public delegate void CompleteCallback();
    public delegate void FailedCallback(ErrorCode errorCode, string message);

    /// <summary>The local file of a loaded asset; "" when it is not in the cache.</summary>
    public string Get(string assetName)
    {
        ThrowIfDisposed();
        // Held in a local so that the error check comes before null is replaced. Otherwise a
        // refused call would look like an asset that is not in the cache.
        var path = NIMBRASDKNATIVE.Assets_Get(swigCPtr, assetName);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return path ?? "";
    }

    /// <summary>The checksum of the cached copy of an asset (as the metadata's hash); "" when it is not in the cache.</summary>
    public string GetChecksum(string assetName)
    {
        ThrowIfDisposed();
        // Follows the same steps as Get. Comparing the result with Info.Hash shows whether the
        // cached copy is the one now offered.
        var sum = NIMBRASDKNATIVE.Assets_GetChecksum(swigCPtr, assetName);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return sum ?? "";
    }

    /// <summary>
    /// The three short forms end in the full Load below, which holds the tests and the order of
    /// steps. They fill in a timeout of 0, a null progress handler, or both.
    /// </summary>
    public void Load(List<string> assetNames, SuccessCallback onSuccess, ErrorCallback onError) =>
        Load(assetNames, 0, onSuccess, onError, null);

    public void Load(List<string> assetNames, SuccessCallback onSuccess, ErrorCallback onError, ProgressCallback? onProgress) =>
        Load(assetNames, 0, onSuccess, onError, onProgress);

    public void Load(List<string> assetNames, int timeoutMs, SuccessCallback onSuccess, ErrorCallback onError) =>
        Load(assetNames, timeoutMs, onSuccess, onError, null);

    /// <summary>
    /// Loads the assets into the cache; <paramref name="timeoutMs"/> 0 waits as long as the transfer takes.
    /// Progress is reported only to a call that asked for it.
    /// </summary>
    public void Load(List<string> assetNames, int timeoutMs, SuccessCallback onSuccess, ErrorCallback onError, ProgressCallback? onProgress)
    {
        // The refusals come before the native list and the record are made, so a bad argument
        // leaves no registered handlers. An empty list of names is not refused here and goes on to
        // the library.
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(assetNames, "c");
        // Only negative values are refused: -1 raises, 0 selects the load without a time limit,
        // and 5000 gives the library five seconds.
        if (timeoutMs < 0) throw new ArgumentOutOfRangeException(nameof(timeoutMs), "Value is less than zero");
        using var list = new StringList(assetNames);
        // The progress handler joins the record only when there is one, so the record holds two or
        // three handlers under a single id.
        var id = onProgress == null ? BeginAsyncCall<Assets>(onSuccess, onError) : BeginAsyncCall<Assets>(onSuccess, onError, onProgress);
        // A 0 in the progress slot tells the library that nobody listens. With id 7, a timeout of
        // 5000 and no progress handler, the call is Assets_Load_1(..., 5000, 7, 7, 0); with a
        // handler the last value is 7.
        nint progress = onProgress == null ? 0 : id;
        // A timeout of 0 is never passed on as a number; it selects the native function that has
        // no such parameter.
        if (timeoutMs == 0) NIMBRASDKNATIVE.Assets_Load_0(swigCPtr, StringList.getCPtr(list), id, id, progress);
        else NIMBRASDKNATIVE.Assets_Load_1(swigCPtr, StringList.getCPtr(list), timeoutMs, id, id, progress);
        // Comes after the native call and gets the same id, closing what BeginAsyncCall opened.
        EndAsyncCall(id);
    }

    /// <summary>The records of every asset offered.</summary>
    public void LoadMetadata(MetadataCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Assets_LoadMetadata_0(h, id, id), onSuccess, onError);

    /// <summary>The records of the named assets; a name not offered is the error <see cref="ErrorCode.ErrorAssetNotFound"/>.</summary>
    public void LoadMetadata(List<string> assetNames, MetadataCallback onSuccess, ErrorCallback onError)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(assetNames, "c");
        // The using keeps the native list alive over the request and frees it when the method
        // returns. The answer arrives by callback later, so the library may not rely on this list
        // by then.
        using var list = new StringList(assetNames);
        var id = BeginAsyncCall<Assets>(onSuccess, onError);
        NIMBRASDKNATIVE.Assets_LoadMetadata_1(swigCPtr, StringList.getCPtr(list), id, id);
        EndAsyncCall(id);
    }

    /// <summary>Removes cached assets that are no longer offered, or no longer offered in the cached form.</summary>
    public void RemoveObsoleteAssets(CompleteCallback onComplete, FailedCallback onFailed) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Assets_RemoveObsoleteAssets(h, id, id), onComplete, onFailed);

    /// <summary>As above; a failure is not reported, but its call is still released.</summary>
    public void RemoveObsoleteAssets(CompleteCallback onComplete) => RemoveObsoleteAssets(onComplete, (_, _) => { });

    /// <summary>As above, reporting nothing: no call record is kept.</summary>
    public void RemoveObsoleteAssets()
    {
        ThrowIfDisposed();
        // With 0 in both slots there is no id to answer to, and so no handler to find. The check
        // that follows is needed because this call does not go through CheckedCall: it raises a
        // refusal here and not at a later call.
        NIMBRASDKNATIVE.Assets_RemoveObsoleteAssets(swigCPtr, 0, 0);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnLoadSuccessCallback(nint id) =>
        Dispatch<SuccessCallback>(id, "Assets load success callback", cb => SwigCallbacks.Handler(cb)());

    // Both the load and the metadata request fail through here: a record holds the one error handler.
    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "Assets error callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    // More callbacks of the same load follow, so the record stays registered.
    [UnmanagedCallersOnly]
    static void SwigDirectorOnProgressCallback(nint id, long loaded, long total) =>
        Dispatch<ProgressCallback>(id, "Assets progress callback", cb => SwigCallbacks.Handler(cb)(loaded, total), keepRecord: true);

    [UnmanagedCallersOnly]
    static void SwigDirectorOnMetadataCallback(nint id, nint assets) =>
        Dispatch<MetadataCallback>(id, "Assets metadata callback", cb =>
        {
            // An error is raised before the map pointer is wrapped, so the handler does not get a
            // partly readable map.
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            Dictionary<string, Info> copies;
            // The records are copied while the library's map is valid, and the view ends before
            // the handler runs. The handler may therefore keep the dictionary, but each Info in it
            // holds a native record to dispose.
            using (var view = new AssetsInfoDict(assets, false)) copies = SwigTypeExtensions.ToDictionary<string, Info>(view);
            SwigCallbacks.Handler(cb)(copies);
        });

    [UnmanagedCallersOnly]
    static void SwigDirectorOnRemoveCompleteCallback(nint id) =>
        Dispatch<CompleteCallback>(id, "Assets remove-complete callback", cb => SwigCallbacks.Handler(cb)());

    /// <summary>
    /// Has its own director method because its handler is a FailedCallback: Dispatch asks for the
    /// handler by type, and an ErrorCallback would not be found in the record of a removal.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnRemoveFailedCallback(nint id, int code, byte* message) =>
        Dispatch<FailedCallback>(id, "Assets remove-failed callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    /// <summary>One asset: name, hash, download address and size. A disposed record raises object-disposed.</summary>
    public class Info : SwigProxy
    {
        public Info() : this(NIMBRASDKNATIVE.new_Assets_Info(), true) { }

        /// <summary>A copy, field by field (none is a null-reference error, before anything is made).</summary>
        public Info(Info info) : this(Checked(info), true)
        {
            // Each assignment reads from the source and writes to the new record through the
            // properties, so their disposal and error checks apply. A field added to Info must be
            // added here and in SameAs as well.
            Name = info.Name;
            Hash = info.Hash;
            CdnUrl = info.CdnUrl;
            Size = info.Size;
        }

        /// <summary>
        /// Runs as an argument of the chained constructor, the one place where a null can be
        /// refused before a native record exists.
        /// </summary>
        static nint Checked(Info info)
        {
            if (info == null) throw new NullReferenceException("The asset record to copy is none.");
            return NIMBRASDKNATIVE.new_Assets_Info();
        }

        internal Info(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Info? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Assets_Info(handle);

        /// <summary>
        /// Shared reader of the text properties. The overload below writes; the compiler picks
        /// between the two by the delegate type of the native function and the number of arguments.
        /// </summary>
        string Text(Func<HandleRef, string?> get)
        {
            ThrowIfDisposed();
            // Read first and checked afterwards, since the getter itself may leave the error.
            // Replacing null comes last, so a failed read raises instead of giving an empty text.
            var v = get(swigCPtr);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            return v ?? "";
        }

        void Text(Action<HandleRef, string?> set, string value)
        {
            ThrowIfDisposed();
            set(swigCPtr, value);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
        }

        public string Name { get => Text(NIMBRASDKNATIVE.Assets_Info_Name_get); set => Text(NIMBRASDKNATIVE.Assets_Info_Name_set, value); }
        public string Hash { get => Text(NIMBRASDKNATIVE.Assets_Info_Hash_get); set => Text(NIMBRASDKNATIVE.Assets_Info_Hash_set, value); }
        public string CdnUrl { get => Text(NIMBRASDKNATIVE.Assets_Info_CdnUrl_get); set => Text(NIMBRASDKNATIVE.Assets_Info_CdnUrl_set, value); }

        public long Size
        {
            get => Read(NIMBRASDKNATIVE.Assets_Info_Size_get);
            set => Write(NIMBRASDKNATIVE.Assets_Info_Size_set, value);
        }

        /// <summary>The library's text of the record.</summary>
        public override string ToString()
        {
            // Even printing a disposed record raises, so logging code must not be handed one.
            ThrowIfDisposed();
            return NIMBRASDKNATIVE.Assets_Info_ToString(swigCPtr) ?? "";
        }

        /// <summary>
        /// Stops at the first difference. Every property read is a native call, so two equal
        /// records cost eight of them, four on each side. Texts are compared exactly, including
        /// upper and lower case.
        /// </summary>
        internal bool SameAs(Info other) => Name == other.Name && Hash == other.Hash && CdnUrl == other.CdnUrl && Size == other.Size;
    }
}

/// <summary>The library's map of asset names to asset records; reads give views, writes are copied.</summary>
public class AssetsInfoDict : SwigMap<string, Assets.Info>
{
    public AssetsInfoDict() : this(NIMBRASDKNATIVE.new_AssetsInfoDict_0(), true) { }

    public AssetsInfoDict(AssetsInfoDict? other) : this(NIMBRASDKNATIVE.new_AssetsInfoDict_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal AssetsInfoDict(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(AssetsInfoDict? obj) => HandleOf(obj);

    /// <summary>
    /// Gives foreach the specific enumerator type and tests for disposal first, before any native
    /// iterator could be created.
    /// </summary>
    public AssetsInfoDictEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new AssetsInfoDictEnumerator(this);
    }

    protected override SwigMapEnumerator<string, Assets.Info> CreateEnumerator() => new AssetsInfoDictEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_AssetsInfoDict(handle);
    protected override uint NativeSize() => NIMBRASDKNATIVE.AssetsInfoDict_size(swigCPtr);
    protected override bool NativeEmpty() => NIMBRASDKNATIVE.AssetsInfoDict_empty(swigCPtr);
    protected override void NativeClear() => NIMBRASDKNATIVE.AssetsInfoDict_Clear(swigCPtr);
    /// <summary>
    /// A view of the record stored in the map, valid only as long as the map keeps that entry.
    /// Writing to its properties changes the stored record, while disposing it frees nothing.
    /// </summary>
    protected override Assets.Info NativeGetItem(string key) => new(NIMBRASDKNATIVE.AssetsInfoDict_getitem(swigCPtr, key), false);
    protected override void NativeSetItem(string key, Assets.Info x) => NIMBRASDKNATIVE.AssetsInfoDict_setitem(swigCPtr, key, Assets.Info.getCPtr(x));
    protected override bool NativeContainsKey(string key) => NIMBRASDKNATIVE.AssetsInfoDict_ContainsKey(swigCPtr, key);
    /// <summary>
    /// Add and NativeSetItem pass the handle of the given record. The map stores its own copy, so
    /// the caller still owns and disposes the record, and later changes to it do not reach the map.
    /// </summary>
    protected override void NativeAdd(string key, Assets.Info value) => NIMBRASDKNATIVE.AssetsInfoDict_Add(swigCPtr, key, Assets.Info.getCPtr(value));
    protected override bool NativeRemove(string key) => NIMBRASDKNATIVE.AssetsInfoDict_Remove(swigCPtr, key);
    protected override nint NativeIteratorBegin() => NIMBRASDKNATIVE.AssetsInfoDict_create_iterator_begin(swigCPtr);
    protected override string NativeNextKey(nint swigiterator) => NIMBRASDKNATIVE.AssetsInfoDict_get_next_key(swigCPtr, swigiterator)!;
    /// <summary>
    /// Must get the pointer that NativeIteratorBegin returned for this same map; the iterator is
    /// not to be used afterwards.
    /// </summary>
    protected override void NativeDestroyIterator(nint swigiterator) => NIMBRASDKNATIVE.AssetsInfoDict_destroy_iterator(swigCPtr, swigiterator);
    protected override bool KeyCallsCheck => true;

    /// <summary>Every read makes a new view, so records are compared by their four values.</summary>
    protected override bool ValuesEqual(Assets.Info stored, Assets.Info given) => stored.SameAs(given);

    public sealed class AssetsInfoDictEnumerator : SwigMapEnumerator<string, Assets.Info>
    {
        /// <summary>
        /// Passes marksEnd: true to the base enumerator, an argument that the enumerator of
        /// OtherPlayerDict leaves out. Keep that difference in mind before merging the two classes.
        /// </summary>
        internal AssetsInfoDictEnumerator(AssetsInfoDict map) : base(map, marksEnd: true) { }
    }
}
