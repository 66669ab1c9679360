/*
 * Managed front ends to a native online-services library: remote configuration, push
 * notifications, a service clock, install attribution, log upload, and the summary and erasure of
 * a player's data. A request registers the caller's handlers under an id, and that id travels to
 * the native function in place of the handlers. The library later calls a static director method
 * with the same id, and Dispatch finds the handler registered for it. Nested record types wrap
 * native objects, either as their owner or as a view of memory the library keeps. The services'
 * own instance getters skip this path and ask the library directly after a disposal check.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>Remote configuration: the JSON the service holds for the game, passed through as it stands.</summary>
public unsafe class AppConfiguration : SwigService<AppConfiguration>
{
    /// <summary>
    /// The address of a static method that native code can call directly; there is no delegate
    /// object, so nothing has to be kept alive for the garbage collector. The compiler checks the
    /// pointer type against the method, but the cast to nint drops it, so nothing checks it against
    /// what the library calls.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, byte*, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    /// <summary>
    /// The native object is created first, as an argument of the chained constructor, and Made
    /// receives it together with the delete function of the same type. Keep each new_ function
    /// paired with its own delete_ function. The final true makes this wrapper the owner of the
    /// native object.
    /// </summary>
    public AppConfiguration(IdentitySessionBase session) : this(Made<AppConfiguration>(NIMBRASDKNATIVE.new_AppConfiguration(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_AppConfiguration), true) { }

    internal AppConfiguration(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    /// <summary>
    /// The position of each pointer decides which event it answers. They are plain nint values, so
    /// the compiler would accept two swapped ones, and the library would then call a method with
    /// the wrong parameters.
    /// </summary>
    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.AppConfiguration_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_AppConfiguration(handle);

    /// <summary>
    /// The numbers are the contract with the library: the error callback casts the incoming int
    /// without a range check. A code of 7 would reach the handler as an ErrorCode without a name,
    /// so a switch over it needs a default case.
    /// </summary>
    public enum ErrorCode
    {
        ErrorSignatureMismatch = 0,
        ErrorOther = 1,
    }

    public delegate void SuccessCallback(string json);
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    // A refusal the library reports at once belongs to this call, not to a later one.
    public void Fetch(SuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.AppConfiguration_Fetch(h, id, id), onSuccess, onError);

    /// <summary>The configuration's signature; never logged.</summary>
    public string GetSignature()
    {
        // Comes before swigCPtr is used, so a disposed service raises here instead of handing its
        // old handle to the library.
        ThrowIfDisposed();
        // A null answer is turned into an empty string, so callers need no null test but cannot
        // tell a missing signature from an empty one.
        return NIMBRASDKNATIVE.AppConfiguration_GetSignature(swigCPtr) ?? "";
    }

    /// <summary>
    /// Native code enters here. The attribute forbids calls from managed code and allows only
    /// blittable parameters, which is why text arrives as a byte pointer and becomes a string
    /// inside the method. An exception must not escape from it into the native caller.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, byte* json) =>
        Dispatch<SuccessCallback>(id, "AppConfiguration SuccessCallback callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(json) ?? ""));

    /// <summary>
    /// Both handlers of one Fetch are registered under one id, so the type argument of Dispatch is
    /// what selects the error handler here and the success handler above.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "AppConfiguration ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));
}

/// <summary>Push notifications of this device. The device token is never logged.</summary>
public unsafe class PushNotifications : SwigService<PushNotifications>
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    /// <summary>
    /// The token is fixed when the native object is made. This class has no way to change it, so a
    /// device that gets another token needs a new PushNotifications object.
    /// </summary>
    public PushNotifications(IdentitySessionBase session, string deviceToken) : this(Made<PushNotifications>(NIMBRASDKNATIVE.new_PushNotifications(IdentitySessionBase.ServicePtr(session), deviceToken), NIMBRASDKNATIVE.delete_PushNotifications), true) { }

    internal PushNotifications(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.PushNotifications_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_PushNotifications(handle);

    public delegate void SuccessCallback();
    /// <summary>
    /// The code stays a plain int because this class has no enum that names its values.
    /// </summary>
    public delegate void ErrorCallback(int errorCode, string message);

    /// <summary>
    /// The same id fills both the success and the error slot of the native call, because one record
    /// holds both handlers. Whichever callback comes back leads to that record.
    /// </summary>
    public void RegisterDevice(SuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.PushNotifications_RegisterDevice(h, id, id), onSuccess, onError);

    public void UnregisterDevice(SuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.PushNotifications_UnregisterDevice(h, id, id), onSuccess, onError);

    /// <summary>
    /// The lambda captures campaignId and passes it on unchanged; null or empty text is not tested
    /// here and is left to the library.
    /// </summary>
    public void NotificationClicked(string campaignId, SuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.PushNotifications_NotificationClicked(h, campaignId, id, id), onSuccess, onError);

    public string GetDeviceToken()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.PushNotifications_GetDeviceToken(swigCPtr) ?? "";
    }

    /// <summary>
    /// A fixed text, so that printing or logging the service cannot show the device token.
    /// </summary>
    public override string ToString() => "PushNotifications";

    /// <summary>
    /// This event brings no text, so it goes through SwigCallbacks.Handler. In these services,
    /// callbacks that read a native string use SwigCallbacks.Checked instead; follow the same split
    /// when adding one.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id) =>
        Dispatch<SuccessCallback>(id, "PushNotifications SuccessCallback callback", cb => SwigCallbacks.Handler(cb)());

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "PushNotifications ErrorCallback callback", cb => SwigCallbacks.Checked(cb)(code, NativeText.Read(message) ?? ""));
}

/// <summary>The service's clock, once synchronised.</summary>
public unsafe class NetworkTime : SwigService<NetworkTime>
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, ulong, void>)&SwigDirectorOnSyncSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnSyncErrorCallback;

    public NetworkTime(IdentitySessionBase session) : this(Made<NetworkTime>(NIMBRASDKNATIVE.new_NetworkTime(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_NetworkTime), true) { }

    internal NetworkTime(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.NetworkTime_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_NetworkTime(handle);

    public delegate void SyncSuccessCallback(ulong time);
    public delegate void SyncErrorCallback(int errorCode, string message);

    public void Sync(SyncSuccessCallback onSuccess, SyncErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.NetworkTime_Sync(h, id, id), onSuccess, onError);

    /// <summary>Milliseconds since 1970 on the service's clock; 0 before a sync.</summary>
    public ulong GetTime()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.NetworkTime_GetTime(swigCPtr);
    }

    /// <summary>
    /// Asks the library on each call rather than remembering the outcome of Sync. Use it to tell a
    /// real time from the 0 that GetTime gives before the clock is synchronised.
    /// </summary>
    public bool IsSync()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.NetworkTime_IsSync(swigCPtr);
    }

    /// <summary>
    /// The time comes by value and is handed on unchanged, so unlike text or records it needs no
    /// copy before the native call ends.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnSyncSuccessCallback(nint id, ulong time) =>
        Dispatch<SyncSuccessCallback>(id, "NetworkTime SyncSuccessCallback callback", cb => SwigCallbacks.Handler(cb)(time));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSyncErrorCallback(nint id, int code, byte* message) =>
        Dispatch<SyncErrorCallback>(id, "NetworkTime SyncErrorCallback callback", cb => SwigCallbacks.Checked(cb)(code, NativeText.Read(message) ?? ""));
}

/// <summary>The request of a summary of the data kept about the player.</summary>
public unsafe class Summary : SwigService<Summary>
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public Summary(IdentitySessionBase session) : this(Made<Summary>(NIMBRASDKNATIVE.new_Summary(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Summary), true) { }

    internal Summary(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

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

    public void RequestSummary(SuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Summary_RequestSummary(h, id, id), onSuccess, onError);

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, nint response) =>
        Dispatch<SuccessCallback>(id, "Summary success callback", cb =>
        {
            // Raised before the pointer is wrapped, so the handler never sees a record that came
            // along with an error of the library.
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            // The false marks a view, so disposing it leaves the library's record alone. The using
            // ends the view when the handler returns or throws, and a handler that merely stores
            // the reference is left with a disposed object. To keep the data, it makes new
            // Response(response) while it runs.
            using var view = new Response(response, false);
            SwigCallbacks.Handler(cb)(view);
        });

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "Summary ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    /// <summary>The state of a data summary. A disposed record raises object-disposed rather than reach the library.</summary>
    public class Response : SwigProxy
    {
        /// <summary>
        /// These numbers cross to the library and back as int, in the constructor and in the State
        /// property, with no range check. Renumbering them would change the meaning of the stored
        /// states.
        /// </summary>
        public enum SummaryState
        {
            StateNotScheduled = 0,
            StateScheduled = 1,
            StateInProgress = 2,
            StateSucceeded = 3,
            StateFailed = 4,
        }

        public Response() : this(NIMBRASDKNATIVE.new_Summary_Response_0(), true) { }

        /// <summary>
        /// The chained constructor builds the wrapper first, and only then is the library's refusal
        /// of an argument, if there was one, raised. The three counts and times are all long, so
        /// the compiler will not notice two of them swapped.
        /// </summary>
        public Response(SummaryState state, long requested, long completed, long estimatedCompletion, string id, string url, string details)
            : this(NIMBRASDKNATIVE.new_Summary_Response_1((int)state, requested, completed, estimatedCompletion, id, url, details), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        /// <summary>
        /// Makes a second native record, owned by this wrapper and independent of the one copied. A
        /// null is not tested here: it goes through getCPtr to the library, and the check
        /// afterwards raises whatever the library refuses.
        /// </summary>
        public Response(Response? other) : this(NIMBRASDKNATIVE.new_Summary_Response_2(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Response(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        /// <summary>
        /// A HandleRef carries the wrapper along with its pointer, which keeps the wrapper from
        /// being collected while a native call is using that pointer.
        /// </summary>
        public static HandleRef getCPtr(Response? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Summary_Response(handle);

    /// <summary>
    /// The accessors pass the native function itself to Read and Write, so the disposed case is
    /// dealt with there and not in each property. An accessor that called the library on its own
    /// would lose that protection.
    /// </summary>
    public SummaryState State
    {
        get => (SummaryState)Read(NIMBRASDKNATIVE.Summary_Response_State_get);
        set => Write(NIMBRASDKNATIVE.Summary_Response_State_set, (int)value);
    }

    public long Requested
    {
        get => Read(NIMBRASDKNATIVE.Summary_Response_Requested_get);
        set => Write(NIMBRASDKNATIVE.Summary_Response_Requested_set, value);
    }

    public long Completed
    {
        get => Read(NIMBRASDKNATIVE.Summary_Response_Completed_get);
        set => Write(NIMBRASDKNATIVE.Summary_Response_Completed_set, value);
    }

    public long EstimatedCompletion
    {
        get => Read(NIMBRASDKNATIVE.Summary_Response_EstimatedCompletion_get);
        set => Write(NIMBRASDKNATIVE.Summary_Response_EstimatedCompletion_set, value);
    }

    /// <summary>
    /// Text properties use ReadText and WriteChecked, while numeric ones use Read and Write. A new
    /// property should take the pair that fits its type.
    /// </summary>
    public string Id
    {
        get => ReadText(NIMBRASDKNATIVE.Summary_Response_Id_get);
        set => WriteChecked(NIMBRASDKNATIVE.Summary_Response_Id_set, value);
    }

    public string Url
    {
        get => ReadText(NIMBRASDKNATIVE.Summary_Response_Url_get);
        set => WriteChecked(NIMBRASDKNATIVE.Summary_Response_Url_set, value);
    }

    public string Details
    {
        get => ReadText(NIMBRASDKNATIVE.Summary_Response_Details_get);
        set => WriteChecked(NIMBRASDKNATIVE.Summary_Response_Details_set, value);
    }
    }
}

/// <summary>Install attribution: a deferred deep link, delivered at most once per registration.</summary>
public unsafe class Attribution : SwigService<Attribution>
{
    /// <summary>
    /// The only callback of this service: there is no error event, so a handler may simply never be
    /// called.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, byte*, void>)&SwigDirectorOnDeferredDeepLinkHandler;

    public Attribution(IdentitySessionBase session) : this(Made<Attribution>(NIMBRASDKNATIVE.new_Attribution(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Attribution), true) { }

    internal Attribution(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.Attribution_director_connect(swigCPtr, swigDelegate0);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Attribution(handle);

    public delegate void DeferredDeepLinkHandler(string deeplink);

    /// <summary>
    /// The id of the latest registered handler, or 0 while there has been none. It is read and
    /// replaced under the lock below.
    /// </summary>
    nint registration;

    /// <summary>Registers the handler of the deferred deep link; a later registration replaces (and frees) the earlier one.</summary>
    public void SetDeferredDeepLinkHandler(DeferredDeepLinkHandler handler)
    {
        // The new handler gets its id before the swap, so the field never holds an id without a
        // registration behind it.
        var id = BeginAsyncCall<Attribution>(handler);
        nint old;
        // Reading and replacing must be one step: two threads that both read the same old id would
        // leave one of the new registrations forgotten. With ids 5 and then 6, the first call
        // finds 0 and stores 5; the second finds 5, stores 6 and goes on to remove 5.
        lock (this)
        {
            old = registration;
            registration = id;
        }
        // 0 means this is the first registration and there is nothing to free. The field is not
        // cleared when a link is delivered, so the old id may belong to a handler that has already
        // run.
        if (old != 0) RemovePendingCallback(old);
        // The library learns the new id only after the record exists, because it may answer with
        // that id from then on. EndAsyncCall must get the same id that BeginAsyncCall returned.
        NIMBRASDKNATIVE.Attribution_SetDeferredDeepLinkHandler(swigCPtr, id);
        EndAsyncCall(id);
    }

    public static void SendPostInstallEvent(string data)
    {
        // A static call has no service object whose creation came first, so the library's start is
        // ensured here.
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Attribution_SendPostInstallEvent(data);
        // Raises a refusal of the event in the call that caused it. Left pending, it would surface
        // at some later, unrelated check.
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDeferredDeepLinkHandler(nint id, byte* deeplink) =>
        Dispatch<DeferredDeepLinkHandler>(id, "Attribution DeferredDeepLinkHandler callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(deeplink) ?? ""));
}

/// <summary>The erasure of the player's data: request, state, cancel. Each call checks for a refusal at once.</summary>
public unsafe class Eraser : SwigService<Eraser>
{
    /// <summary>
    /// RequestErasure and GetErasureState share this callback, since both answer with an Erasure.
    /// Cancelling brings no record and has its own callback, while the error callback serves all
    /// three requests.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnCancelSuccessCallback;

    public Eraser(IdentitySessionBase session) : this(Made<Eraser>(NIMBRASDKNATIVE.new_Eraser(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Eraser), true) { }

    internal Eraser(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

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

    public void RequestErasure(SuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Eraser_RequestErasure(h, id, id), onSuccess, onError);

    public void GetErasureState(SuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Eraser_GetErasureState(h, id, id), onSuccess, onError);

    public void CancelErasure(CancelSuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Eraser_CancelErasure(h, id, id), onSuccess, onError);

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, nint erasure) =>
        Dispatch<SuccessCallback>(id, "Eraser success callback", cb =>
        {
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            Erasure copy;
            // The copy is taken while the library's record is still valid, and the view is ended
            // before the handler runs. This differs from Summary, where the handler gets the view
            // itself. The copy owns its native record, so disposing it falls to the receiver.
            using (var view = new Erasure(erasure, false)) copy = new Erasure(view);
            SwigCallbacks.Handler(cb)(copy);
        });

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "Eraser ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnCancelSuccessCallback(nint id) =>
        Dispatch<CancelSuccessCallback>(id, "Eraser CancelSuccessCallback callback", cb => SwigCallbacks.Handler(cb)());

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

        /// <summary>
        /// The three times are all long and are told apart only by their order: created, last
        /// modified, scheduled. A swapped pair would compile and give a wrong record.
        /// </summary>
        public Erasure(ErasureState state, long created, long lastModified, long scheduledErasure)
            : this(NIMBRASDKNATIVE.new_Eraser_Erasure_1((int)state, created, lastModified, scheduledErasure), true) { }

        public Erasure(Erasure? other) : this(NIMBRASDKNATIVE.new_Eraser_Erasure_2(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Erasure(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Erasure? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Eraser_Erasure(handle);

    public ErasureState State
    {
        get => (ErasureState)Read(NIMBRASDKNATIVE.Eraser_Erasure_State_get);
        set => Write(NIMBRASDKNATIVE.Eraser_Erasure_State_set, (int)value);
    }

    public long Created
    {
        get => Read(NIMBRASDKNATIVE.Eraser_Erasure_Created_get);
        set => Write(NIMBRASDKNATIVE.Eraser_Erasure_Created_set, value);
    }

    public long LastModified
    {
        get => Read(NIMBRASDKNATIVE.Eraser_Erasure_LastModified_get);
        set => Write(NIMBRASDKNATIVE.Eraser_Erasure_LastModified_set, value);
    }

    public long ScheduledErasure
    {
        get => Read(NIMBRASDKNATIVE.Eraser_Erasure_ScheduledErasure_get);
        set => Write(NIMBRASDKNATIVE.Eraser_Erasure_ScheduledErasure_set, value);
    }
    }
}

/// <summary>The library's dialog where the player asks for (or cancels) the erasure of their data.</summary>
public unsafe class ErasureDialog : SwigService<ErasureDialog>
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnInitSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnDialogDismissedCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    /// <summary>
    /// The locale goes to the library unchanged and is not validated here. The constructor below
    /// calls a separate native function without a locale and so leaves the choice of language to
    /// the library.
    /// </summary>
    public ErasureDialog(IdentitySessionBase session, string locale) : this(Made<ErasureDialog>(NIMBRASDKNATIVE.new_ErasureDialog_0(IdentitySessionBase.ServicePtr(session), locale), NIMBRASDKNATIVE.delete_ErasureDialog), true) { }

    public ErasureDialog(IdentitySessionBase session) : this(Made<ErasureDialog>(NIMBRASDKNATIVE.new_ErasureDialog_1(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_ErasureDialog), true) { }

    internal ErasureDialog(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.ErasureDialog_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_ErasureDialog(handle);

    /// <summary>
    /// Not interchangeable with Eraser.ErrorCode: there 1 is OtherError, here 1 is
    /// NotScheduledError and OtherError is 3. Casting from one enum to the other would report the
    /// wrong reason.
    /// </summary>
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

    public void Initialize(InitSuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.ErasureDialog_Initialize(h, id, id), onSuccess, onError);

    /// <summary>
    /// One handler and one slot, so the id is passed once. The dismissal carries no result; what
    /// came of the dialog has to be asked for with GetErasureCompleted.
    /// </summary>
    public void Show(DialogDismissedCallback onDismissed) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.ErasureDialog_Show(h, id), onDismissed);

    public bool GetErasureCompleted()
    {
        ThrowIfDisposed();
        return NIMBRASDKNATIVE.ErasureDialog_GetErasureCompleted(swigCPtr);
    }

    public static bool IsSupported()
    {
        // Support can be asked before a session or a dialog exists, so ensuring the library's
        // start takes the place of the disposal check.
        NIMBRASDK.EnsureStarted();
        return NIMBRASDKNATIVE.ErasureDialog_IsSupported();
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnInitSuccessCallback(nint id) =>
        Dispatch<InitSuccessCallback>(id, "ErasureDialog InitSuccessCallback callback", cb => SwigCallbacks.Handler(cb)());

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDialogDismissedCallback(nint id) =>
        Dispatch<DialogDismissedCallback>(id, "ErasureDialog DialogDismissedCallback callback", cb => SwigCallbacks.Handler(cb)());

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "ErasureDialog ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));
}

/// <summary>The upload of game logs (descriptions and attached files).</summary>
public unsafe class GameLogs : SwigService<GameLogs>
{
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, long, void>)&SwigDirectorOnSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public GameLogs(IdentitySessionBase session) : this(Made<GameLogs>(NIMBRASDKNATIVE.new_GameLogs(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_GameLogs), true) { }

    internal GameLogs(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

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
        // The order keeps failures free of leftovers: a disposed service or a null list is refused
        // first, then the native list is built, and only then are the handlers registered. An
        // exception before that point leaves no record waiting for an answer.
        ThrowIfDisposed();
        // A null list is reported under the parameter name "c". An empty list passes and is posted
        // as a log without attached files.
        ArgumentNullException.ThrowIfNull(items, "c");
        using var list = new GameLogItems(items);
        var id = BeginAsyncCall<GameLogs>(onSuccess, onError);
        NIMBRASDKNATIVE.GameLogs_Post(swigCPtr, description, GameLogItems.getCPtr(list), id, id);
        EndAsyncCall(id);
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, long logId) =>
        Dispatch<SuccessCallback>(id, "GameLogs SuccessCallback callback", cb => SwigCallbacks.Handler(cb)(logId));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "GameLogs ErrorCallback callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    /// <summary>One attached file of a log: written once, read by nobody but the library.</summary>
    public class Item : SwigProxy
    {
        /// <summary>
        /// Make runs as an argument of the chained constructor, so its null tests come before the
        /// native item and the wrapper are created.
        /// </summary>
        public Item(string description, string fileName, string contentType, byte[] content) : this(Make(description, fileName, contentType, content), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        static nint Make(string description, string fileName, string contentType, byte[] content)
        {
            if (description == null || fileName == null || contentType == null || content == null) throw new NullReferenceException("A game-log item needs a description, a file name, a content type and content.");
            // Pins the array so the garbage collector cannot move it while the library reads it.
            // The pin ends as the call returns, so the pointer must not be used later. An array of
            // 3 bytes passes its address and 3; an empty one passes a null pointer and 0.
            fixed (byte* p = content) return NIMBRASDKNATIVE.new_GameLogs_Item_0(description, fileName, contentType, (nint)p, (ulong)content.Length);
        }

        public Item(Item? other) : this(NIMBRASDKNATIVE.new_GameLogs_Item_1(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Item(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Item? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_GameLogs_Item(handle);
    }
}
