using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>Remote configuration: the JSON the service holds for the game, passed through as it stands.</summary>
public unsafe class AppConfiguration : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, byte*, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public AppConfiguration(IdentitySessionBase session) : this(Made<AppConfiguration>(NIMBRASDKNATIVE.new_AppConfiguration(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_AppConfiguration), true) { }

    internal AppConfiguration(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(AppConfiguration? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.AppConfiguration_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_AppConfiguration(handle);

    public enum ErrorCode
    {
        ErrorSignatureMismatch = 0,
        ErrorOther = 1,
    }

    public delegate void SuccessCallback(string json);
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    public void Fetch(SuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<AppConfiguration>(onSuccess, onError);
        NIMBRASDKNATIVE.AppConfiguration_Fetch(swigCPtr, id, id);
        // A refusal the library reports at once belongs to this call, not to a later one.
        EndAsyncCall(id);
    }

    /// <summary>The configuration's signature; never logged.</summary>
    public string GetSignature()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.AppConfiguration_GetSignature(swigCPtr) ?? "";
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, byte* json) =>
        SwigCallbacks.Dispatch<AppConfiguration, SuccessCallback>(id, "AppConfiguration SuccessCallback callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(json) ?? ""));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        SwigCallbacks.Dispatch<AppConfiguration, ErrorCallback>(id, "AppConfiguration ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));
}

/// <summary>Push notifications of this device. The device token is never logged.</summary>
public unsafe class PushNotifications : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public PushNotifications(IdentitySessionBase session, string deviceToken) : this(Made<PushNotifications>(NIMBRASDKNATIVE.new_PushNotifications(IdentitySessionBase.ServicePtr(session), deviceToken), NIMBRASDKNATIVE.delete_PushNotifications), true) { }

    internal PushNotifications(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(PushNotifications? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.PushNotifications_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_PushNotifications(handle);

    public delegate void SuccessCallback();
    public delegate void ErrorCallback(int errorCode, string message);

    public void RegisterDevice(SuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<PushNotifications>(onSuccess, onError);
        NIMBRASDKNATIVE.PushNotifications_RegisterDevice(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    public void UnregisterDevice(SuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<PushNotifications>(onSuccess, onError);
        NIMBRASDKNATIVE.PushNotifications_UnregisterDevice(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    public void NotificationClicked(string campaignId, SuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<PushNotifications>(onSuccess, onError);
        NIMBRASDKNATIVE.PushNotifications_NotificationClicked(swigCPtr, campaignId, id, id);
        EndAsyncCall(id);
    }

    public string GetDeviceToken()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.PushNotifications_GetDeviceToken(swigCPtr) ?? "";
    }

    public override string ToString() => "PushNotifications";

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id) =>
        SwigCallbacks.Dispatch<PushNotifications, SuccessCallback>(id, "PushNotifications SuccessCallback callback", cb => SwigCallbacks.Handler(cb)());

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        SwigCallbacks.Dispatch<PushNotifications, ErrorCallback>(id, "PushNotifications ErrorCallback callback", cb => SwigCallbacks.Checked(cb)(code, NativeText.Read(message) ?? ""));
}

/// <summary>The service's clock, once synchronised.</summary>
public unsafe class NetworkTime : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, ulong, void>)&SwigDirectorOnSyncSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnSyncErrorCallback;

    public NetworkTime(IdentitySessionBase session) : this(Made<NetworkTime>(NIMBRASDKNATIVE.new_NetworkTime(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_NetworkTime), true) { }

    internal NetworkTime(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(NetworkTime? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.NetworkTime_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_NetworkTime(handle);

    public delegate void SyncSuccessCallback(ulong time);
    public delegate void SyncErrorCallback(int errorCode, string message);

    public void Sync(SyncSuccessCallback onSuccess, SyncErrorCallback onError)
    {
        var id = BeginAsyncCall<NetworkTime>(onSuccess, onError);
        NIMBRASDKNATIVE.NetworkTime_Sync(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    /// <summary>Milliseconds since 1970 on the service's clock; 0 before a sync.</summary>
    public ulong GetTime()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.NetworkTime_GetTime(swigCPtr);
    }

    public bool IsSync()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.NetworkTime_IsSync(swigCPtr);
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSyncSuccessCallback(nint id, ulong time) =>
        SwigCallbacks.Dispatch<NetworkTime, SyncSuccessCallback>(id, "NetworkTime SyncSuccessCallback callback", cb => SwigCallbacks.Handler(cb)(time));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSyncErrorCallback(nint id, int code, byte* message) =>
        SwigCallbacks.Dispatch<NetworkTime, SyncErrorCallback>(id, "NetworkTime SyncErrorCallback callback", cb => SwigCallbacks.Checked(cb)(code, NativeText.Read(message) ?? ""));
}

/// <summary>The request of a summary of the data kept about the player.</summary>
public unsafe class Summary : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public Summary(IdentitySessionBase session) : this(Made<Summary>(NIMBRASDKNATIVE.new_Summary(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Summary), true) { }

    internal Summary(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(Summary? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.Summary_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Summary(handle);

    public enum ErrorCode
    {
        NetworkError = 0,
        OtherError = 1,
    }

    /// <summary>Gets a view of the library's answer, valid during the call only: copy it to keep it.</summary>
    public delegate void SuccessCallback(Response response);
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    public void RequestSummary(SuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<Summary>(onSuccess, onError);
        NIMBRASDKNATIVE.Summary_RequestSummary(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, nint response) =>
        SwigCallbacks.Dispatch<Summary, SuccessCallback>(id, "Summary success callback", cb =>
        {
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            using var view = new Response(response, false);
            SwigCallbacks.Handler(cb)(view);
        });

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        SwigCallbacks.Dispatch<Summary, ErrorCallback>(id, "Summary ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    /// <summary>The state of a data summary. A disposed record raises object-disposed rather than reach the library.</summary>
    public class Response : SwigProxy
    {
        public enum SummaryState
        {
            StateNotScheduled = 0,
            StateScheduled = 1,
            StateInProgress = 2,
            StateSucceeded = 3,
            StateFailed = 4,
        }

        public Response() : this(NIMBRASDKNATIVE.new_Summary_Response_0(), true) { }

        public Response(SummaryState state, long requested, long completed, long estimatedCompletion, string id, string url, string details)
            : this(NIMBRASDKNATIVE.new_Summary_Response_1((int)state, requested, completed, estimatedCompletion, id, url, details), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        public Response(Response? other) : this(NIMBRASDKNATIVE.new_Summary_Response_2(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Response(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Response? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Summary_Response(handle);

    public SummaryState State
    {
        get { ThrowIfDisposed(); return (SummaryState)NIMBRASDKNATIVE.Summary_Response_State_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Summary_Response_State_set(swigCPtr, (int)value); }
    }

    public long Requested
    {
        get { ThrowIfDisposed(); return NIMBRASDKNATIVE.Summary_Response_Requested_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Summary_Response_Requested_set(swigCPtr, value); }
    }

    public long Completed
    {
        get { ThrowIfDisposed(); return NIMBRASDKNATIVE.Summary_Response_Completed_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Summary_Response_Completed_set(swigCPtr, value); }
    }

    public long EstimatedCompletion
    {
        get { ThrowIfDisposed(); return NIMBRASDKNATIVE.Summary_Response_EstimatedCompletion_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Summary_Response_EstimatedCompletion_set(swigCPtr, value); }
    }

    public string Id
    {
        get
        {
            ThrowIfDisposed();
            var v = NIMBRASDKNATIVE.Summary_Response_Id_get(swigCPtr);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            return v ?? "";
        }
        set
        {
            ThrowIfDisposed();
            NIMBRASDKNATIVE.Summary_Response_Id_set(swigCPtr, value);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
        }
    }

    public string Url
    {
        get
        {
            ThrowIfDisposed();
            var v = NIMBRASDKNATIVE.Summary_Response_Url_get(swigCPtr);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            return v ?? "";
        }
        set
        {
            ThrowIfDisposed();
            NIMBRASDKNATIVE.Summary_Response_Url_set(swigCPtr, value);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
        }
    }

    public string Details
    {
        get
        {
            ThrowIfDisposed();
            var v = NIMBRASDKNATIVE.Summary_Response_Details_get(swigCPtr);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            return v ?? "";
        }
        set
        {
            ThrowIfDisposed();
            NIMBRASDKNATIVE.Summary_Response_Details_set(swigCPtr, value);
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
        }
    }
    }
}

/// <summary>Install attribution: a deferred deep link, delivered at most once per registration.</summary>
public unsafe class Attribution : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, byte*, void>)&SwigDirectorOnDeferredDeepLinkHandler;

    public Attribution(IdentitySessionBase session) : this(Made<Attribution>(NIMBRASDKNATIVE.new_Attribution(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Attribution), true) { }

    internal Attribution(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(Attribution? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.Attribution_director_connect(swigCPtr, swigDelegate0);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Attribution(handle);

    public delegate void DeferredDeepLinkHandler(string deeplink);

    nint registration;

    /// <summary>Registers the handler of the deferred deep link; a later registration replaces (and frees) the earlier one.</summary>
    public void SetDeferredDeepLinkHandler(DeferredDeepLinkHandler handler)
    {
        var id = BeginAsyncCall<Attribution>(handler);
        nint old;
        lock (this)
        {
            old = registration;
            registration = id;
        }
        if (old != 0) RemovePendingCallback(old);
        NIMBRASDKNATIVE.Attribution_SetDeferredDeepLinkHandler(swigCPtr, id);
        EndAsyncCall(id);
    }

    public static void SendPostInstallEvent(string data)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Attribution_SendPostInstallEvent(data);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDeferredDeepLinkHandler(nint id, byte* deeplink) =>
        SwigCallbacks.Dispatch<Attribution, DeferredDeepLinkHandler>(id, "Attribution DeferredDeepLinkHandler callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(deeplink) ?? ""));
}

/// <summary>The erasure of the player's data: request, state, cancel. Each call checks for a refusal at once.</summary>
public unsafe class Eraser : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnCancelSuccessCallback;

    public Eraser(IdentitySessionBase session) : this(Made<Eraser>(NIMBRASDKNATIVE.new_Eraser(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Eraser), true) { }

    internal Eraser(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(Eraser? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.Eraser_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Eraser(handle);

    public enum ErrorCode
    {
        NetworkError = 0,
        OtherError = 1,
    }

    /// <summary>Gets an owned copy of the erasure's state: it stays valid after the call.</summary>
    public delegate void SuccessCallback(Erasure erasure);
    public delegate void ErrorCallback(ErrorCode errorCode, string message);
    public delegate void CancelSuccessCallback();

    public void RequestErasure(SuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<Eraser>(onSuccess, onError);
        NIMBRASDKNATIVE.Eraser_RequestErasure(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    public void GetErasureState(SuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<Eraser>(onSuccess, onError);
        NIMBRASDKNATIVE.Eraser_GetErasureState(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    public void CancelErasure(CancelSuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<Eraser>(onSuccess, onError);
        NIMBRASDKNATIVE.Eraser_CancelErasure(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, nint erasure) =>
        SwigCallbacks.Dispatch<Eraser, SuccessCallback>(id, "Eraser success callback", cb =>
        {
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            Erasure copy;
            using (var view = new Erasure(erasure, false)) copy = new Erasure(view);
            SwigCallbacks.Handler(cb)(copy);
        });

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        SwigCallbacks.Dispatch<Eraser, ErrorCallback>(id, "Eraser ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnCancelSuccessCallback(nint id) =>
        SwigCallbacks.Dispatch<Eraser, CancelSuccessCallback>(id, "Eraser CancelSuccessCallback callback", cb => SwigCallbacks.Handler(cb)());

    /// <summary>The state of an erasure, with its times in milliseconds since 1970.</summary>
    public class Erasure : SwigProxy
    {
        public enum ErasureState
        {
            StateNotScheduled = 0,
            StateScheduled = 1,
            StateInProgress = 2,
            StateSucceeded = 3,
            StateFailed = 4,
        }

        public Erasure() : this(NIMBRASDKNATIVE.new_Eraser_Erasure_0(), true) { }

        public Erasure(ErasureState state, long created, long lastModified, long scheduledErasure)
            : this(NIMBRASDKNATIVE.new_Eraser_Erasure_1((int)state, created, lastModified, scheduledErasure), true) { }

        public Erasure(Erasure? other) : this(NIMBRASDKNATIVE.new_Eraser_Erasure_2(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Erasure(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Erasure? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Eraser_Erasure(handle);

    public ErasureState State
    {
        get { ThrowIfDisposed(); return (ErasureState)NIMBRASDKNATIVE.Eraser_Erasure_State_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Eraser_Erasure_State_set(swigCPtr, (int)value); }
    }

    public long Created
    {
        get { ThrowIfDisposed(); return NIMBRASDKNATIVE.Eraser_Erasure_Created_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Eraser_Erasure_Created_set(swigCPtr, value); }
    }

    public long LastModified
    {
        get { ThrowIfDisposed(); return NIMBRASDKNATIVE.Eraser_Erasure_LastModified_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Eraser_Erasure_LastModified_set(swigCPtr, value); }
    }

    public long ScheduledErasure
    {
        get { ThrowIfDisposed(); return NIMBRASDKNATIVE.Eraser_Erasure_ScheduledErasure_get(swigCPtr); }
        set { ThrowIfDisposed(); NIMBRASDKNATIVE.Eraser_Erasure_ScheduledErasure_set(swigCPtr, value); }
    }
    }
}

/// <summary>The library's dialog where the player asks for (or cancels) the erasure of their data.</summary>
public unsafe class ErasureDialog : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnInitSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnDialogDismissedCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public ErasureDialog(IdentitySessionBase session, string locale) : this(Made<ErasureDialog>(NIMBRASDKNATIVE.new_ErasureDialog_0(IdentitySessionBase.ServicePtr(session), locale), NIMBRASDKNATIVE.delete_ErasureDialog), true) { }

    public ErasureDialog(IdentitySessionBase session) : this(Made<ErasureDialog>(NIMBRASDKNATIVE.new_ErasureDialog_1(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_ErasureDialog), true) { }

    internal ErasureDialog(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(ErasureDialog? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.ErasureDialog_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_ErasureDialog(handle);

    public enum ErrorCode
    {
        NetworkError = 0,
        NotScheduledError = 1,
        AlreadyErasedError = 2,
        OtherError = 3,
    }

    public delegate void InitSuccessCallback();
    public delegate void DialogDismissedCallback();
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    public void Initialize(InitSuccessCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<ErasureDialog>(onSuccess, onError);
        NIMBRASDKNATIVE.ErasureDialog_Initialize(swigCPtr, id, id);
        EndAsyncCall(id);
    }

    public void Show(DialogDismissedCallback onDismissed)
    {
        var id = BeginAsyncCall<ErasureDialog>(onDismissed);
        NIMBRASDKNATIVE.ErasureDialog_Show(swigCPtr, id);
        EndAsyncCall(id);
    }

    public bool GetErasureCompleted()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.ErasureDialog_GetErasureCompleted(swigCPtr);
    }

    public static bool IsSupported()
    {
        NIMBRASDK.EnsureStarted();
        return NIMBRASDKNATIVE.ErasureDialog_IsSupported();
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnInitSuccessCallback(nint id) =>
        SwigCallbacks.Dispatch<ErasureDialog, InitSuccessCallback>(id, "ErasureDialog InitSuccessCallback callback", cb => SwigCallbacks.Handler(cb)());

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDialogDismissedCallback(nint id) =>
        SwigCallbacks.Dispatch<ErasureDialog, DialogDismissedCallback>(id, "ErasureDialog DialogDismissedCallback callback", cb => SwigCallbacks.Handler(cb)());

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        SwigCallbacks.Dispatch<ErasureDialog, ErrorCallback>(id, "ErasureDialog ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));
}

/// <summary>The upload of game logs (descriptions and attached files).</summary>
public unsafe class GameLogs : SwigServiceProxy
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, long, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public GameLogs(IdentitySessionBase session) : this(Made<GameLogs>(NIMBRASDKNATIVE.new_GameLogs(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_GameLogs), true) { }

    internal GameLogs(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(GameLogs? obj) => HandleOf(obj);

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.GameLogs_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_GameLogs(handle);

    public enum ErrorCode
    {
        NetworkError = 0,
        OtherError = 1,
    }

    public delegate void SuccessCallback(long logId);
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    /// <summary>Uploads a log; the library copies the items during the call, and their native list is released right after it.</summary>
    public void Post(string description, List<Item> items, SuccessCallback onSuccess, ErrorCallback onError)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(items, "c");
        using var list = new GameLogItems(items);
        var id = BeginAsyncCall<GameLogs>(onSuccess, onError);
        NIMBRASDKNATIVE.GameLogs_Post(swigCPtr, description, GameLogItems.getCPtr(list), id, id);
        EndAsyncCall(id);
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, long logId) =>
        SwigCallbacks.Dispatch<GameLogs, SuccessCallback>(id, "GameLogs SuccessCallback callback", cb => SwigCallbacks.Handler(cb)(logId));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        SwigCallbacks.Dispatch<GameLogs, ErrorCallback>(id, "GameLogs ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    /// <summary>One attached file of a log: written once, read by nobody but the library.</summary>
    public class Item : SwigProxy
    {
        public Item(string description, string fileName, string contentType, byte[] content) : this(Make(description, fileName, contentType, content), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        static nint Make(string description, string fileName, string contentType, byte[] content)
        {
            if (description == null || fileName == null || contentType == null || content == null) throw new NullReferenceException("A game-log item needs a description, a file name, a content type and content.");
            fixed (byte* p = content) return NIMBRASDKNATIVE.new_GameLogs_Item_0(description, fileName, contentType, (nint)p, (ulong)content.Length);
        }

        public Item(Item? other) : this(NIMBRASDKNATIVE.new_GameLogs_Item_1(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Item(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Item? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_GameLogs_Item(handle);
    }
}
