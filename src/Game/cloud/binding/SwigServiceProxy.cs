using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// A proxy of a library service with asynchronous operations: the registry of its outstanding calls.
/// Each call record is entered into the handle table, and its id is the context the library hands back
/// with the call's callback; disposal releases every record still outstanding.
/// </summary>
/// <remarks>
/// An asynchronous operation goes: <see cref="BeginAsyncCall{T}"/> (disposal tested, handlers validated,
/// record registered), the native call with the id once per callback parameter, then, for an operation
/// that checks, <see cref="EndAsyncCall"/>. Its dispatchers are <c>[UnmanagedCallersOnly]</c> statics that
/// find the record with <see cref="SwigCallbacks.Lookup{T}"/> and release it when the call is over.
/// </remarks>
public abstract class SwigServiceProxy : SwigProxy
{
    protected readonly List<nint> pendingCallbacks = new();

    /// <summary>The wrapping constructor: takes the handle and connects the service's callbacks to it.</summary>
    protected SwigServiceProxy(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) => SwigDirectorConnect();

    /// <summary>
    /// Hands the library the entry addresses of the service's callback dispatchers, in the order the
    /// service declares its callback kinds. Called from the wrapping constructor: it may use only the
    /// handle and static state.
    /// </summary>
    protected virtual void SwigDirectorConnect() { }

    /// <summary>Calls outstanding now.</summary>
    public int PendingCallbackCount
    {
        get { lock (this) return pendingCallbacks.Count; }
    }

    public nint AddPendingCallback<T>(AsyncCallInfo<T> callInfo) where T : SwigServiceProxy
    {
        lock (this)
        {
            var id = callInfo.Pin();
            pendingCallbacks.Add(id);
            return id;
        }
    }

    /// <summary>Releases a call record; an id not registered here (released already, or by disposal) is ignored.</summary>
    public void RemovePendingCallback(nint id)
    {
        lock (this)
        {
            if (pendingCallbacks.Remove(id)) SwigHandleTable.Release(id);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        // Marked before the release, as for every proxy.
        disposed = true;
        _DisposeUnmanaged();
        lock (this)
        {
            foreach (var id in pendingCallbacks) SwigHandleTable.Release(id);
            pendingCallbacks.Clear();
        }
    }

    /// <summary>
    /// The front of an asynchronous operation: a disposed service raises the object-disposed error, a
    /// missing handler raises "handler should be a delegate", both before anything is registered; then
    /// the call record is registered and its id returned.
    /// </summary>
    protected nint BeginAsyncCall<T>(params ReadOnlySpan<Delegate?> handlers) where T : SwigServiceProxy
    {
        ThrowIfDisposed();
        var info = new AsyncCallInfo<T>((T)this);
        foreach (var h in handlers) info.AddHandler(h);
        return AddPendingCallback(info);
    }

    /// <summary>
    /// The check after the native call of an asynchronous operation: an error the library reported is
    /// raised, and the call record released, since that call will not be answered.
    /// </summary>
    protected void EndAsyncCall(nint id)
    {
        if (!NIMBRASDK.SWIGPendingException.Pending) return;
        var e = NIMBRASDK.SWIGPendingException.Retrieve();
        RemovePendingCallback(id);
        if (e != null) throw e;
    }
}

/// <summary>
/// A service proxy of its own class: the typed pieces every such service shares, its handle lookup,
/// its asynchronous operations and its callbacks' dispatch.
/// </summary>
public abstract class SwigService<TSelf> : SwigServiceProxy where TSelf : SwigService<TSelf>
{
    protected SwigService(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    /// <summary>The handle of a service, or 0 for none; also 0 once it is disposed.</summary>
    public static HandleRef getCPtr(TSelf? obj) => HandleOf(obj);

    /// <summary>
    /// An asynchronous operation whose native call checks: the call registered with its handlers, the
    /// native call given the service's handle and the call's id, then the check.
    /// </summary>
    protected void CheckedCall(Action<HandleRef, nint> native, params ReadOnlySpan<Delegate?> handlers)
    {
        var id = BeginAsyncCall<TSelf>(handlers);
        native(swigCPtr, id);
        EndAsyncCall(id);
    }

    /// <summary>An asynchronous operation whose native call does not check.</summary>
    protected void UncheckedCall(Action<HandleRef, nint> native, params ReadOnlySpan<Delegate?> handlers) =>
        native(swigCPtr, BeginAsyncCall<TSelf>(handlers));

    /// <summary>The dispatch of one of this service's callbacks (<see cref="SwigCallbacks.Dispatch"/>).</summary>
    protected static void Dispatch<THandler>(nint id, string callback, Action<THandler> invoke, bool keepRecord = false) where THandler : Delegate =>
        SwigCallbacks.Dispatch<TSelf, THandler>(id, callback, invoke, keepRecord);
}

/// <summary>What the services' callback dispatchers share.</summary>
/// <remarks>
/// A dispatcher is the boundary: nothing it raises may reach the library. Each is an
/// <c>[UnmanagedCallersOnly]</c> static that hands its arguments to <see cref="Dispatch"/>:
/// <code>
/// [UnmanagedCallersOnly]
/// static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
///     SwigCallbacks.Dispatch&lt;Consents, ErrorCallback&gt;(id, "Consents error callback",
///         cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));
/// </code>
/// where <see cref="Checked"/> first checks the error channel (for a callback that carries a text or an
/// object) and <see cref="Handler"/> does not.
/// </remarks>
public static class SwigCallbacks
{
    /// <summary>
    /// The call record a callback names, or null once it is released (the callback is then dropped with
    /// the warning "[Nimbra.&lt;service&gt;] Ignoring callback from previously disposed object instance").
    /// </summary>
    public static AsyncCallInfo<T>? Lookup<T>(nint id) where T : SwigServiceProxy
    {
        if (SwigHandleTable.TryGet(id, out var target) && target is AsyncCallInfo<T> info) return info;
        Log.Warning("[Nimbra." + typeof(T).Name + "] Ignoring callback from previously disposed object instance");
        return null;
    }

    /// <summary>
    /// The dispatch of a call-record callback: the record <paramref name="id"/> names (a released one is
    /// dropped with the warning), its handler of this kind, then <paramref name="invoke"/> with that
    /// handler; the record is released once the call is over, whatever the handler did, unless more
    /// callbacks of the same call follow (<paramref name="keepRecord"/>). A record without a handler of
    /// this kind is not answered by this callback: it stays registered for a callback of a kind it holds.
    /// Nothing raised here reaches the library.
    /// </summary>
    public static void Dispatch<TService, THandler>(nint id, string callback, Action<THandler> invoke, bool keepRecord = false)
        where TService : SwigServiceProxy where THandler : Delegate
    {
        try
        {
            var info = Lookup<TService>(id);
            if (info == null) return;
            var handler = info.GetHandler<THandler>();
            try { invoke(handler); }
            finally
            {
                if (!keepRecord) Release(info, id);
            }
        }
        catch (Exception e) { Failed(callback, e); }
    }

    /// <summary>
    /// <see cref="Dispatch{TService, THandler}"/> for a callback that answers the library:
    /// <paramref name="none"/> when the call is gone or its handler failed.
    /// </summary>
    public static TResult Answer<TService, THandler, TResult>(nint id, string callback, Func<THandler, TResult> invoke, TResult none, bool keepRecord = false)
        where TService : SwigServiceProxy where THandler : Delegate
    {
        var result = none;
        Dispatch<TService, THandler>(id, callback, h => result = invoke(h), keepRecord);
        return result;
    }

    /// <summary>The invoker's check for a callback that carries a text or an object: an error still pending on this thread is raised instead.</summary>
    public static T Checked<T>(T? cb) where T : Delegate
    {
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return Handler(cb);
    }

    /// <summary>Releases the record of a call that is over.</summary>
    public static void Release<T>(AsyncCallInfo<T> info, nint id) where T : SwigServiceProxy => info.Service?.RemovePendingCallback(id);

    /// <summary>An error that ended a dispatch: logged, and kept out of the library.</summary>
    public static void Failed(string callback, Exception e) => NIMBRASDK.CallbackFailed(callback, e);

    /// <summary>The invoker's guard: a missing handler is an argument-null error naming "cb".</summary>
    public static T Handler<T>(T? cb) where T : Delegate => cb ?? throw new ArgumentNullException(nameof(cb));
}
