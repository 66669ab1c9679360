/*
 * Carries advert, analytics and privacy-page calls from C# to the native library, and brings
 * advert events back to C# handlers. Outgoing calls pass the proxy's native pointer, or the
 * session's service pointer, and calls that take text then raise whatever exception the library
 * left pending. For events, a delegate is stored in SwigHandleTable and only its numeric id goes
 * to the library. The library later calls one of the static entry points with that id, which looks
 * the delegate up, turns the native texts into strings and invokes it. The ids belong to the Ads
 * instance and are released when it is disposed.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The adverts of one session. It has no call records: each handler that is set is held under one
/// id, and the library calls it for every later event of its kind until it is replaced (the old id is
/// released, so a late event for it is dropped with the warning) or the service is released.
/// </summary>
public unsafe class Ads : SwigProxy
{
    /// <summary>
    /// The numbers are shared with the library: GetState and the state-changed entry point cast a
    /// raw int straight to this enum. The cast checks nothing, so a number outside 0 to 4 arrives
    /// as a State without a name.
    /// </summary>
    public enum State
    {
        Hidden = 0,
        Shown = 1,
        Expanded = 2,
        Ready = 3,
        Failed = 4,
    }

    public enum EventType
    {
        /// <summary>
        /// Sent to the library as its number by TrackEvent, so renumbering a member changes which
        /// event is reported.
        /// </summary>
        Impression = 0,
        Click = 1,
        Available = 2,
        Unavailable = 3,
    }

    public enum RewardResult
    {
        RewardCanceled = 0,
        RewardCompleted = 1,
        RewardConfirmed = 2,
        RewardFailed = 3,
    }

    public delegate void SizeChangedHandler(string placement, int width, int height);
    /// <summary>
    /// The answer goes back to the library as 1 for true and 0 for false. The library also gets 0
    /// when the id finds no handler or the handler throws.
    /// </summary>
    public delegate bool ActionInvokedHandler(string placement, string action);
    public delegate bool RendererHandler(string placement, string contentType, List<byte> content);
    public delegate void StateChangedHandler(string placement, State state);
    public delegate void NewContentHandler(string placement, int count);
    public delegate void RewardResultHandler(string placement, RewardResult result, string data);

    /// <summary>
    /// Addresses of the static entry points below. Each cast must match its method's parameters
    /// exactly, and the numbering must match the argument order of Ads_director_connect, or the
    /// library would call the wrong method. Static methods have fixed entry addresses, so nothing
    /// has to be kept alive for them.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, byte*, int, int, void>)&SwigDirectorOnSizeChanged;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, byte*, byte*, int>)&SwigDirectorOnActionInvoked;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, byte*, byte*, nint, int>)&SwigDirectorOnRenderer;
    static readonly nint swigDelegate3 = (nint)(delegate* unmanaged<nint, byte*, int, void>)&SwigDirectorOnStateChanged;
    static readonly nint swigDelegate4 = (nint)(delegate* unmanaged<nint, byte*, int, void>)&SwigDirectorOnNewContent;
    static readonly nint swigDelegate5 = (nint)(delegate* unmanaged<nint, byte*, int, byte*, void>)&SwigDirectorOnRewardResult;

    /// <summary>
    /// Ids in SwigHandleTable, one slot for each kind of event; 0 means that no handler is set.
    /// Replace swaps them under the lock on this object.
    /// </summary>
    nint stateChangedGCHandle, actionInvokedGCHandle, rewardResultGCHandle, newContentGCHandle, sizeChangedGCHandle;
    /// <summary>
    /// A list rather than a slot, because each placement added with a renderer brings its own id.
    /// The ids stay here until Dispose.
    /// </summary>
    readonly List<nint> rendererGCHandles = new();

    public Ads(IdentitySessionBase session)
        : this(Made<Ads>(NIMBRASDKNATIVE.new_Ads(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Ads), true) { }

    /// <summary>
    /// Connecting comes after the base constructor because it passes swigCPtr, which must already
    /// hold the new object.
    /// </summary>
    internal Ads(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) => SwigDirectorConnect();

    public static HandleRef getCPtr(Ads? obj) => HandleOf(obj);

    void SwigDirectorConnect() =>
        NIMBRASDKNATIVE.Ads_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2, swigDelegate3, swigDelegate4, swigDelegate5);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Ads(handle);

    protected override void Dispose(bool disposing)
    {
        lock (this)
        {
            // The flag is tested and set under the same lock, so a second Dispose does nothing and
            // no id is released twice. This override does not call the base version, so it has to
            // set the flag itself.
            if (disposed) return;
            // The native side is let go before the ids are released. An event that still arrives
            // with a released id finds no delegate in Handler and is dropped.
            _DisposeUnmanaged();
            // The span covers a temporary array holding copies of the five slots, so changing h
            // would not reach the fields; that is why they are set to 0 separately afterwards.
            foreach (ref var h in new Span<nint>([stateChangedGCHandle, actionInvokedGCHandle, rewardResultGCHandle, newContentGCHandle, sizeChangedGCHandle]))
            {
                if (h != 0) SwigHandleTable.Release(h);
            }
            stateChangedGCHandle = actionInvokedGCHandle = rewardResultGCHandle = newContentGCHandle = sizeChangedGCHandle = 0;
            foreach (var h in rendererGCHandles) SwigHandleTable.Release(h);
            rendererGCHandles.Clear();
            disposed = true;
        }
    }

    /// <summary>
    /// Turns an exception recorded during the native call into a C# one. It must follow its call
    /// directly, otherwise the error would surface at some later, unrelated call.
    /// </summary>
    void Checked()
    {
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void AddPlacement(string placement)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_AddPlacement_0(swigCPtr, placement);
        Checked();
    }

    /// <summary>
    /// Without a renderer the library gets id 0. With one, the id is stored in the list before the
    /// native call, so Dispose can still release it if Checked throws.
    /// </summary>
    public void AddPlacement(string placement, RendererHandler? renderer)
    {
        ThrowIfDisposed();
        nint h = 0;
        if (renderer != null)
        {
            h = SwigHandleTable.Add(renderer);
            lock (this) rendererGCHandles.Add(h);
        }
        NIMBRASDKNATIVE.Ads_AddPlacement_1(swigCPtr, placement, h);
        Checked();
    }

    public void AddPlacement(string placement, int x, int y, int width, int height)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_AddPlacement_2(swigCPtr, placement, x, y, width, height);
        Checked();
    }

    public void AddPlacementNormalized(string placement, float x, float y, float width, float height)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_AddPlacementNormalized(swigCPtr, placement, x, y, width, height);
        Checked();
    }

    public void StartSession()
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_StartSession(swigCPtr);
    }

    public bool Show(string placement)
    {
        ThrowIfDisposed();
        var r = NIMBRASDKNATIVE.Ads_Show(swigCPtr, placement);
        // Checked before returning, so the caller sees the result only if the call left no
        // exception.
        Checked();
        return r;
    }

    public void Hide(string placement)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_Hide(swigCPtr, placement);
        Checked();
    }

    public void SetTargetingParams(Dictionary<string, string> parameters)
    {
        ThrowIfDisposed();
        // The native copy of the parameters lives only for this call; using disposes it on leaving
        // the method, also when Checked throws.
        using var map = SwigTypeExtensions.ToSwigDict(parameters);
        NIMBRASDKNATIVE.Ads_SetTargetingParams_0(swigCPtr, StringDict.getCPtr(map));
        Checked();
    }

    public void SetTargetingParams(string placement, Dictionary<string, string> parameters)
    {
        ThrowIfDisposed();
        using var map = SwigTypeExtensions.ToSwigDict(parameters);
        NIMBRASDKNATIVE.Ads_SetTargetingParams_1(swigCPtr, placement, StringDict.getCPtr(map));
        Checked();
    }

    public void SetTrackingParams(string placement, Dictionary<string, string> parameters)
    {
        ThrowIfDisposed();
        using var map = SwigTypeExtensions.ToSwigDict(parameters);
        NIMBRASDKNATIVE.Ads_SetTrackingParams(swigCPtr, placement, StringDict.getCPtr(map));
        Checked();
    }

    /// <summary>
    /// Swaps the delegate behind one slot and returns the id to give to the library. If the slot
    /// holds 7 and a new handler is stored under 8, then 7 is released and 8 is both kept and
    /// returned. A null handler leaves the slot at 0 and returns 0.
    /// </summary>
    nint Replace(ref nint slot, Delegate? handler)
    {
        ThrowIfDisposed();
        lock (this)
        {
            if (slot != 0) SwigHandleTable.Release(slot);
            slot = handler == null ? 0 : SwigHandleTable.Add(handler);
            return slot;
        }
    }

    /// <summary>
    /// Replace runs while the arguments are evaluated, so the old id is already released when the
    /// library learns the new one. An event that comes in between with the old id is dropped by
    /// Handler.
    /// </summary>
    public void SetStateChangedHandler(StateChangedHandler? handler) => NIMBRASDKNATIVE.Ads_SetStateChangedHandler(swigCPtr, Replace(ref stateChangedGCHandle, handler));
    public void SetSizeChangedHandler(SizeChangedHandler? handler) => NIMBRASDKNATIVE.Ads_SetSizeChangedHandler(swigCPtr, Replace(ref sizeChangedGCHandle, handler));
    public void SetActionInvokedHandler(ActionInvokedHandler? handler) => NIMBRASDKNATIVE.Ads_SetActionInvokedHandler(swigCPtr, Replace(ref actionInvokedGCHandle, handler));
    public void SetRewardResultHandler(RewardResultHandler? handler) => NIMBRASDKNATIVE.Ads_SetRewardResultHandler(swigCPtr, Replace(ref rewardResultGCHandle, handler));
    public void SetNewContentHandler(NewContentHandler? handler) => NIMBRASDKNATIVE.Ads_SetNewContentHandler(swigCPtr, Replace(ref newContentGCHandle, handler));

    public State GetState(string placement)
    {
        ThrowIfDisposed();
        var s = NIMBRASDKNATIVE.Ads_GetState(swigCPtr, placement);
        Checked();
        return (State)s;
    }

    public void HandleClick(string placement)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_HandleClick(swigCPtr, placement);
        Checked();
    }

    public void TrackEvent(string placement, EventType type)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_TrackEvent_0(swigCPtr, placement, (int)type);
        Checked();
    }

    public void TrackEvent(string placement, EventType type, string id)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_TrackEvent_1(swigCPtr, placement, (int)type, id);
        Checked();
    }

    public void RefreshNativePlacement(string placement)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Ads_RefreshNativePlacement(swigCPtr, placement);
        Checked();
    }

    /// <summary>
    /// Finds the delegate for an id coming from the library. An id that is no longer in the table,
    /// or one whose delegate is of another type, gives the warning and null, and the entry point
    /// then returns without calling anything.
    /// </summary>
    static T? Handler<T>(nint id) where T : Delegate
    {
        if (SwigHandleTable.TryGet(id, out var o) && o is T t) return t;
        Log.Warning("[Nimbra.Ads] Ignoring callback from previously disposed object instance");
        return null;
    }

    /// <summary>
    /// Only native code can call a method marked this way, through its address. No exception may
    /// leave it, since it would unwind into native frames and end the process, so the whole body
    /// sits in a try and failures are reported instead. The other entry points follow the same
    /// pattern.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnSizeChanged(nint id, byte* placement, int w, int h)
    {
        try
        {
            if (Handler<SizeChangedHandler>(id) is not { } cb) return;
            // An exception still pending from an earlier native call is raised here, so it goes to
            // the catch and the handler is not run.
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            cb(NativeText.Read(placement) ?? "", w, h);
        }
        catch (Exception e) { SwigCallbacks.Failed("Ads size-changed handler", e); }
    }

    /// <summary>
    /// Returns int because bool is not allowed in the signature of an unmanaged entry point.
    /// </summary>
    [UnmanagedCallersOnly]
    static int SwigDirectorOnActionInvoked(nint id, byte* placement, byte* action)
    {
        try
        {
            if (Handler<ActionInvokedHandler>(id) is not { } cb) return 0;
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            return cb(NativeText.Read(placement) ?? "", NativeText.Read(action) ?? "") ? 1 : 0;
        }
        catch (Exception e)
        {
            SwigCallbacks.Failed("Ads action handler", e);
            return 0;
        }
    }

    [UnmanagedCallersOnly]
    static int SwigDirectorOnRenderer(nint id, byte* placement, byte* contentType, nint content)
    {
        try
        {
            if (Handler<RendererHandler>(id) is not { } cb) return 0;
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            // The view does not own the library's bytes (false), so disposing it leaves them
            // alone. The handler gets a managed list instead of the view, so it may keep the
            // content after this call returns.
            using var view = new ByteList(content, false);
            return cb(NativeText.Read(placement) ?? "", NativeText.Read(contentType) ?? "", SwigTypeExtensions.ToList<byte>(view)) ? 1 : 0;
        }
        catch (Exception e)
        {
            SwigCallbacks.Failed("Ads renderer", e);
            return 0;
        }
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnStateChanged(nint id, byte* placement, int state)
    {
        try
        {
            if (Handler<StateChangedHandler>(id) is not { } cb) return;
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            cb(NativeText.Read(placement) ?? "", (State)state);
        }
        catch (Exception e) { SwigCallbacks.Failed("Ads state handler", e); }
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnNewContent(nint id, byte* placement, int count)
    {
        try
        {
            if (Handler<NewContentHandler>(id) is not { } cb) return;
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            cb(NativeText.Read(placement) ?? "", count);
        }
        catch (Exception e) { SwigCallbacks.Failed("Ads new-content handler", e); }
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnRewardResult(nint id, byte* placement, int result, byte* data)
    {
        try
        {
            if (Handler<RewardResultHandler>(id) is not { } cb) return;
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            // The result number is cast without a check, and a null text reaches the handler as an
            // empty string.
            cb(NativeText.Read(placement) ?? "", (RewardResult)result, NativeText.Read(data) ?? "");
        }
        catch (Exception e) { SwigCallbacks.Failed("Ads reward handler", e); }
    }
}

/// <summary>Analytics of one session: events with text parameters.</summary>
public class Analytics : SwigProxy
{
    public Analytics(IdentitySessionBase session)
        : this(Made<Analytics>(NIMBRASDKNATIVE.new_Analytics(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Analytics), true) { }

    internal Analytics(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(Analytics? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Analytics(handle);

    /// <summary>The map the parameters of every event pass through, emptied and filled again for each.</summary>
    StringDict? parameterMap;

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // Still null if no event was sent with a dictionary, since the map is made on first use.
        parameterMap?.Dispose();
    }

    /// <summary>Sends an event; the parameters go in the dictionary's order, through the service's one map.</summary>
    public void Log(string eventName, Dictionary<string, string> parameters)
    {
        // The check comes before the map is touched, so a disposed service neither makes a new map
        // nor refills a disposed one. Because events share one map, calls to this overload must
        // not overlap: a second refill would change the parameters of the first.
        ThrowIfDisposed();
        var map = parameterMap ??= new StringDict();
        SwigTypeExtensions.Refill(map, parameters);
        NIMBRASDKNATIVE.Analytics_Log_0(swigCPtr, eventName, StringDict.getCPtr(map));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    /// <summary>Sends an event with the parameters of a map the caller fills.</summary>
    public void Log(string eventName, StringDict parameters)
    {
        ThrowIfDisposed();
        // A missing map is refused here, before its pointer is taken. The map remains the
        // caller's, who may refill it for another event and must dispose it.
        ArgumentNullException.ThrowIfNull(parameters);
        NIMBRASDKNATIVE.Analytics_Log_0(swigCPtr, eventName, StringDict.getCPtr(parameters));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void Log(string eventName)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.Analytics_Log_1(swigCPtr, eventName);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }
}

/// <summary>The privacy page in the system browser: static operations only, nothing to make.</summary>
public static class PrivacyWeb
{
    public static void Open(IdentitySessionBase session, string locale)
    {
        NIMBRASDKNATIVE.PrivacyWeb_Open_0(IdentitySessionBase.ServicePtr(session), locale);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void Open(IdentitySessionBase session, string locale, Dictionary<string, string> customArguments)
    {
        // Resolved before the map is made, so if this throws there is no map left to dispose.
        var isp = IdentitySessionBase.ServicePtr(session);
        using var map = SwigTypeExtensions.ToSwigDict(customArguments);
        NIMBRASDKNATIVE.PrivacyWeb_Open_1(isp, locale, StringDict.getCPtr(map));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void OpenCustom(IdentitySessionBase session, string locale, string baseUrl)
    {
        NIMBRASDKNATIVE.PrivacyWeb_OpenCustom_0(IdentitySessionBase.ServicePtr(session), locale, baseUrl);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void OpenCustom(IdentitySessionBase session, string locale, string baseUrl, Dictionary<string, string> customArguments)
    {
        var isp = IdentitySessionBase.ServicePtr(session);
        // Disposed when the method ends, after the native call has used it and the pending
        // exception has been checked.
        using var map = SwigTypeExtensions.ToSwigDict(customArguments);
        NIMBRASDKNATIVE.PrivacyWeb_OpenCustom_1(isp, locale, baseUrl, StringDict.getCPtr(map));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }
}
