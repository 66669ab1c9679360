using System.Runtime.InteropServices;
using CloudLibrary;
using CloudLibrary.Core;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>
/// A test double of a library service, written as the binding's services are: a proxy with one
/// asynchronous operation whose callbacks come back through [UnmanagedCallersOnly] dispatchers. Its
/// native side (an object kind of its own) is laid over the remote-configuration entry points by a
/// resolver overlay while a test runs, and answers through the library's scripted queue.
/// </summary>
public sealed unsafe class EchoService : SwigServiceProxy
{
    public delegate void SuccessCallback(string json);
    public delegate void ErrorCallback(int status, string message);
    public delegate void UnusedCallback();

    readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, byte*, void>)&SwigDirectorOnSuccessCallback;
    readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public EchoService() : this(Made<EchoService>(NIMBRASDKNATIVE.new_AppConfiguration(0), NIMBRASDKNATIVE.delete_AppConfiguration), true) { }

    internal EchoService(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public nint Handle => swigCPtr.Handle;

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.AppConfiguration_director_connect(swigCPtr, swigDelegate0, swigDelegate1);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_AppConfiguration(handle);

    public void Fetch(SuccessCallback? onSuccess, ErrorCallback? onError)
    {
        var id = BeginAsyncCall<EchoService>(onSuccess, onError);
        NIMBRASDKNATIVE.AppConfiguration_Fetch(swigCPtr, id, id);
    }

    /// <summary>The same call through an entry point whose callers check (it passes a text).</summary>
    public void FetchNamed(string name, SuccessCallback? onSuccess, ErrorCallback? onError)
    {
        var id = BeginAsyncCall<EchoService>(onSuccess, onError);
        NIMBRASDKNATIVE.PushNotifications_NotificationClicked(swigCPtr, name, id, id);
        EndAsyncCall(id);
    }

    /// <summary>A call whose record lacks the handler kind the success callback needs.</summary>
    public void FetchWithWrongHandlers(UnusedCallback onSuccess, ErrorCallback onError)
    {
        var id = BeginAsyncCall<EchoService>(onSuccess, onError);
        NIMBRASDKNATIVE.AppConfiguration_Fetch(swigCPtr, id, id);
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnSuccessCallback(nint id, byte* json) =>
        SwigCallbacks.Dispatch<EchoService, SuccessCallback>(id, "EchoService success callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(json) ?? ""));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int status, byte* message) =>
        SwigCallbacks.Dispatch<EchoService, ErrorCallback>(id, "EchoService error callback", cb => SwigCallbacks.Checked(cb)(status, NativeText.Read(message) ?? ""));
}

/// <summary>The native side of <see cref="EchoService"/>, inside the simulated library's conventions.</summary>
internal static unsafe class EchoNative
{
    sealed class Service : SimObject, IKind
    {
        public static string KindName => "Echo";
        public override string Kind => KindName;
        public nint Success, Error;
    }

    /// <summary>When set, a fetch is refused synchronously through the error channel.</summary>
    public static bool RefuseFetch;

    /// <summary>When set, a fetch is answered twice, as scripted: a faulty library's callbacks of two kinds for one call.</summary>
    public static bool AnswerTwice;

    public static ResolverOverlay Install() => new(new Dictionary<string, nint>
    {
        ["Nimbra_new_AppConfiguration"] = (nint)(delegate* unmanaged<nint, nint>)&New,
        ["Nimbra_AppConfiguration_director_connect"] = (nint)(delegate* unmanaged<nint, nint, nint, void>)&Connect,
        ["Nimbra_AppConfiguration_Fetch"] = (nint)(delegate* unmanaged<nint, nint, nint, void>)&Fetch,
        ["Nimbra_PushNotifications_NotificationClicked"] = (nint)(delegate* unmanaged<nint, byte*, nint, nint, void>)&FetchNamed,
        ["Nimbra_delete_AppConfiguration"] = (nint)(delegate* unmanaged<nint, void>)&Delete,
    });

    [UnmanagedCallersOnly]
    static nint New(nint identity)
    {
        lock (Lib.Gate) try { return Lib.Add(new Service()); } catch (Exception e) { Lib.Fault(e); return 0; }
    }

    [UnmanagedCallersOnly]
    static void Connect(nint self, nint success, nint error)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<Service>(self, "self") is { } s)
            {
                s.Success = success;
                s.Error = error;
            }
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    static void Fetch(nint self, nint onSuccess, nint onError) => Answer(self, onSuccess, onError);

    [UnmanagedCallersOnly]
    static void FetchNamed(nint self, byte* name, nint onSuccess, nint onError) => Answer(self, onSuccess, onError);

    static void Answer(nint self, nint onSuccess, nint onError)
    {
        lock (Lib.Gate) try
        {
            if (Lib.Get<Service>(self, "self") is not { } s) return;
            if (RefuseFetch)
            {
                Lib.Report(ErrorKind.InvalidOperation, "fetch refused");
                return;
            }
            for (int i = AnswerTwice ? 2 : 1; i > 0; i--)
            {
                AsyncAnswer.Schedule("AppConfiguration_Fetch", self,
                    code => CallText(s.Success, onSuccess, "{\"n\":" + code + "}"),
                    (code, message) => CallError(s.Error, onError, code, message));
            }
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    static void Delete(nint self)
    {
        lock (Lib.Gate) try { Lib.Delete<Service>(self); } catch (Exception e) { Lib.Fault(e); }
    }

    static void CallText(nint entry, nint context, string text)
    {
        byte* t = Lib.Utf8(text);
        try { ((delegate* unmanaged<nint, byte*, void>)entry)(context, t); }
        finally { NativeMemory.Free(t); }
    }

    static void CallError(nint entry, nint context, int code, string message)
    {
        byte* t = Lib.Utf8(message);
        try { ((delegate* unmanaged<nint, int, byte*, void>)entry)(context, code, t); }
        finally { NativeMemory.Free(t); }
    }
}
