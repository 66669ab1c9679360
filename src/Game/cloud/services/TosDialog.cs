/*
 * Wraps the native terms-of-service dialog as a managed service. Each constructor makes a native
 * object and hands its pointer to the base class as owned, with delete_TosDialog as the matching
 * release. Initialize and Show pass their handlers to CheckedCall, which supplies an id for the
 * native call. The library hands that id back to one of the static callbacks, and Dispatch uses it
 * to reach the handler of the type named there. The state and support queries return their answer
 * directly, without an id.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The library's terms-of-service dialog: initialised once, then shown as often as asked; every show
/// is answered by exactly one dismissal with the state the player left it in.
/// </summary>
public unsafe class TosDialog : SwigService<TosDialog>
{
    public enum TosState
    {
        TosStateUnknown = 0,
        TosStateNotAccepted = 1,
        TosStateAccepted = 2,
    }

    public enum ErrorCode
    {
        NetworkError = 0,
        OtherError = 1,
    }

    public delegate void InitSuccessCallback(TosState state);
    public delegate void DialogDismissedCallback(TosState state);
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    /// <summary>
    /// Each pointer type must match its callback's parameters exactly: enums cross as int and text
    /// as byte*. They point at static methods, so no delegate object has to be kept alive for the
    /// library. SwigDirectorConnect passes them in this order: init success, dismissal, error.
    /// </summary>
    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, int, void>)&SwigDirectorOnInitSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, void>)&SwigDirectorOnDialogDismissedCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public TosDialog(IdentitySessionBase session, string locale) : this(Made<TosDialog>(NIMBRASDKNATIVE.new_TosDialog_0(IdentitySessionBase.ServicePtr(session), locale), NIMBRASDKNATIVE.delete_TosDialog), true) { }

    public TosDialog(IdentitySessionBase session) : this(Made<TosDialog>(NIMBRASDKNATIVE.new_TosDialog_1(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_TosDialog), true) { }

    public TosDialog(IdentitySessionBase session, Consents.Consent tosConsent)
        : this(Made<TosDialog>(NIMBRASDKNATIVE.new_TosDialog_2(IdentitySessionBase.ServicePtr(session), Consents.Consent.getCPtr(tosConsent)), NIMBRASDKNATIVE.delete_TosDialog), true) { }

    internal TosDialog(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.TosDialog_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_TosDialog(handle);

    /// <summary>
    /// The same id is passed for both outcomes, so whichever callback the library runs, success or
    /// error, leads back to this one call.
    /// </summary>
    public void Initialize(InitSuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.TosDialog_Initialize(h, id, id), onSuccess, onError);

    /// <summary>Shows the dialog; a show while another is on screen waits for it.</summary>
    public void Show(DialogDismissedCallback onDismissed) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.TosDialog_Show(h, id), onDismissed);

    public TosState GetTosState()
    {
        // The handle is passed straight to the library here, not through CheckedCall, so the
        // disposed check has to come first.
        ThrowIfDisposed();
        return (TosState)NIMBRASDKNATIVE.TosDialog_GetTosState(swigCPtr);
    }

    public static string TosConsentIdentifier()
    {
        // A static query has no instance behind it, so the library's start is ensured before the
        // native call.
        NIMBRASDK.EnsureStarted();
        return NIMBRASDKNATIVE.TosDialog_TosConsentIdentifier() ?? "";
    }

    /// <summary>Whether the platform can show the dialog at all.</summary>
    public static bool IsSupported()
    {
        NIMBRASDK.EnsureStarted();
        return NIMBRASDKNATIVE.TosDialog_IsSupported();
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnInitSuccessCallback(nint id, int state) =>
        Dispatch<InitSuccessCallback>(id, "TosDialog init callback", cb => SwigCallbacks.Handler(cb)((TosState)state));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDialogDismissedCallback(nint id, int state) =>
        Dispatch<DialogDismissedCallback>(id, "TosDialog dismissed callback", cb => SwigCallbacks.Handler(cb)((TosState)state));

    /// <summary>
    /// The message arrives as a native pointer and is turned into a string inside the callback; a
    /// null text reaches the handler as an empty string.
    /// </summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "TosDialog error callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));
}
