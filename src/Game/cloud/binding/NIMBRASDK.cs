using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The SDK facade. Its start-up (<see cref="EnsureStarted"/>) registers the binding's error and string
/// callbacks with the library and reads the SDK version numbers; every static member of the facade
/// runs it first. Start-up is explicit, lock-guarded and retried on the next use after a failure (a
/// missing library does not make the facade unusable for the rest of the process).
/// </summary>
public partial class NIMBRASDK
{
    /// <summary>A sink for the library's log lines.</summary>
    public delegate void Logger(string message);

    static readonly Lock startLock = new();
    static volatile bool started;

    static SWIGExceptionHelper? swigExceptionHelper;
    static SWIGStringHelper? swigStringHelper;
    static int lumenoSdkMajor, lumenoSdkMinor, lumenoSdkRevision, lumenoSdkHotfix, lumenoSdkVersion;

    public NIMBRASDK() { }

    /// <summary>Whether the start-up has completed.</summary>
    public static bool IsStarted => started;

    /// <summary>
    /// Runs the start-up once: the eleven message callbacks, the three argument callbacks, the string
    /// callback, then the five version numbers. A failure (the library or an entry point missing) is
    /// raised to the caller and leaves the facade unstarted, so the next use tries again.
    /// </summary>
    public static void EnsureStarted()
    {
        if (started) return;
        lock (startLock)
        {
            if (started) return;
            swigExceptionHelper = new SWIGExceptionHelper();
            swigStringHelper = new SWIGStringHelper();
            lumenoSdkMajor = NIMBRASDKNATIVE.LumenoSdkMajor_get();
            lumenoSdkMinor = NIMBRASDKNATIVE.LumenoSdkMinor_get();
            lumenoSdkRevision = NIMBRASDKNATIVE.LumenoSdkRevision_get();
            lumenoSdkHotfix = NIMBRASDKNATIVE.LumenoSdkHotfix_get();
            lumenoSdkVersion = NIMBRASDKNATIVE.LumenoSdkVersion_get();
            started = true;
        }
    }

    /// <summary>Forgets the start-up so that the next use runs it again (tests of the start-up only).</summary>
    internal static void ForgetStartUp()
    {
        lock (startLock) started = false;
    }

    public static int LumenoSdkMajor { get { EnsureStarted(); return lumenoSdkMajor; } }
    public static int LumenoSdkMinor { get { EnsureStarted(); return lumenoSdkMinor; } }
    public static int LumenoSdkRevision { get { EnsureStarted(); return lumenoSdkRevision; } }
    public static int LumenoSdkHotfix { get { EnsureStarted(); return lumenoSdkHotfix; } }
    public static int LumenoSdkVersion { get { EnsureStarted(); return lumenoSdkVersion; } }

    /// <summary>Logs a failure inside a callback from the library: nothing may be raised into native code.</summary>
    internal static void CallbackFailed(string callback, Exception e)
    {
        try
        {
            Log.Error($"[Nimbra] {callback} failed: {e}");
        }
        catch
        {
            // A failing log sink must not take the process down either.
        }
    }

    /// <summary>
    /// The fourteen error callbacks, each making an error of one kind and parking it in the calling
    /// thread's pending slot; their entry addresses stay valid for the life of the process.
    /// </summary>
    public sealed unsafe class SWIGExceptionHelper
    {
        public readonly nint applicationDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingApplicationException;
        public readonly nint arithmeticDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingArithmeticException;
        public readonly nint divideByZeroDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingDivideByZeroException;
        public readonly nint indexOutOfRangeDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingIndexOutOfRangeException;
        public readonly nint invalidCastDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingInvalidCastException;
        public readonly nint invalidOperationDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingInvalidOperationException;
        public readonly nint ioDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingIOException;
        public readonly nint nullReferenceDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingNullReferenceException;
        public readonly nint outOfMemoryDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingOutOfMemoryException;
        public readonly nint overflowDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingOverflowException;
        public readonly nint systemDelegate = (nint)(delegate* unmanaged<byte*, void>)&SetPendingSystemException;
        public readonly nint argumentDelegate = (nint)(delegate* unmanaged<byte*, byte*, void>)&SetPendingArgumentException;
        public readonly nint argumentNullDelegate = (nint)(delegate* unmanaged<byte*, byte*, void>)&SetPendingArgumentNullException;
        public readonly nint argumentOutOfRangeDelegate = (nint)(delegate* unmanaged<byte*, byte*, void>)&SetPendingArgumentOutOfRangeException;

        internal SWIGExceptionHelper()
        {
            NIMBRASDKNATIVE.SWIGRegisterExceptionCallbacks_NIMBRASDK(applicationDelegate, arithmeticDelegate, divideByZeroDelegate,
                indexOutOfRangeDelegate, invalidCastDelegate, invalidOperationDelegate, ioDelegate, nullReferenceDelegate,
                outOfMemoryDelegate, overflowDelegate, systemDelegate);
            NIMBRASDKNATIVE.SWIGRegisterExceptionArgumentCallbacks_NIMBRASDK(argumentDelegate, argumentNullDelegate, argumentOutOfRangeDelegate);
        }

        // Each builder takes the thread's earlier error (it becomes the inner error), then parks the new one.
        // The texts are the library's: copied here, never freed.

        [UnmanagedCallersOnly]
        static void SetPendingApplicationException(byte* message)
        {
            try { SWIGPendingException.Set(new ApplicationException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the application error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingArithmeticException(byte* message)
        {
            try { SWIGPendingException.Set(new ArithmeticException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the arithmetic error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingDivideByZeroException(byte* message)
        {
            try { SWIGPendingException.Set(new DivideByZeroException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the divide-by-zero error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingIndexOutOfRangeException(byte* message)
        {
            try { SWIGPendingException.Set(new IndexOutOfRangeException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the index-out-of-range error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingInvalidCastException(byte* message)
        {
            try { SWIGPendingException.Set(new InvalidCastException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the invalid-cast error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingInvalidOperationException(byte* message)
        {
            try { SWIGPendingException.Set(new InvalidOperationException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the invalid-operation error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingIOException(byte* message)
        {
            try { SWIGPendingException.Set(new IOException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the input/output error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingNullReferenceException(byte* message)
        {
            try { SWIGPendingException.Set(new NullReferenceException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the null-reference error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingOutOfMemoryException(byte* message)
        {
            try { SWIGPendingException.Set(new OutOfMemoryException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the out-of-memory error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingOverflowException(byte* message)
        {
            try { SWIGPendingException.Set(new OverflowException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the overflow error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingSystemException(byte* message)
        {
            try { SWIGPendingException.Set(new SystemException(NativeText.Read(message), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the system error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingArgumentException(byte* message, byte* paramName)
        {
            try { SWIGPendingException.Set(new ArgumentException(NativeText.Read(message), NativeText.Read(paramName), SWIGPendingException.Retrieve())); }
            catch (Exception e) { CallbackFailed("the argument error callback", e); }
        }

        // The argument-null and argument-out-of-range kinds carry no inner error: an earlier one is appended to the message.
        [UnmanagedCallersOnly]
        static void SetPendingArgumentNullException(byte* message, byte* paramName)
        {
            try { SWIGPendingException.Set(new ArgumentNullException(NativeText.Read(paramName), WithEarlier(NativeText.Read(message)))); }
            catch (Exception e) { CallbackFailed("the argument-null error callback", e); }
        }

        [UnmanagedCallersOnly]
        static void SetPendingArgumentOutOfRangeException(byte* message, byte* paramName)
        {
            try { SWIGPendingException.Set(new ArgumentOutOfRangeException(NativeText.Read(paramName), WithEarlier(NativeText.Read(message)))); }
            catch (Exception e) { CallbackFailed("the argument-out-of-range error callback", e); }
        }

        static string? WithEarlier(string? message)
        {
            var earlier = SWIGPendingException.Retrieve();
            return earlier == null ? message : message + " Inner Exception: " + earlier.Message;
        }
    }

    /// <summary>The string callback: every text the library returns is made here, on the C heap, for the stub to free.</summary>
    public sealed unsafe class SWIGStringHelper
    {
        public readonly nint stringDelegate = (nint)(delegate* unmanaged<byte*, byte*>)&CreateString;

        internal SWIGStringHelper() => NIMBRASDKNATIVE.SWIGRegisterStringCallback_NIMBRASDK(stringDelegate);

        [UnmanagedCallersOnly]
        static byte* CreateString(byte* cString)
        {
            try
            {
                return NativeText.Copy(NativeText.Read(cString));
            }
            catch (Exception e)
            {
                CallbackFailed("the string callback", e);
                return null;
            }
        }
    }
}
