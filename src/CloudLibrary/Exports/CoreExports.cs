/*
 * Takes the host's function pointers for exceptions and strings, reports the version numbers and
 * runs the pump. The registrations pass their pointers on to Lib while holding Lib.Gate; the pump
 * does not take that lock here, so a queued callback can take and release it for itself.
 * Exceptions from the registrations and the pump go to Lib.Fault, because one that leaves an
 * UnmanagedCallersOnly method ends the process.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;

namespace CloudLibrary.Exports;

/// <summary>Marks a static class whose <see cref="UnmanagedCallersOnlyAttribute"/> methods the library exports under their own names.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class NativeExportsAttribute : Attribute;

/// <summary>The callback registrations, the version numbers and the pump.</summary>
[NativeExports]
internal static class CoreExports
{
    internal const int SdkMajor = 4, SdkMinor = 12, SdkRevision = 1, SdkHotfix = 0;
    /// <summary>
    /// Gives each part below the major number two decimal digits: 4_000_000 + 120_000 + 100 + 0 =
    /// 4120100. Minor, revision and hotfix must stay below 100, or they carry into the part above.
    /// </summary>
    internal const int SdkVersion = SdkMajor * 1_000_000 + SdkMinor * 10_000 + SdkRevision * 100 + SdkHotfix;

    [UnmanagedCallersOnly]
    public static void SWIGRegisterExceptionCallbacks_NIMBRASDK(nint application, nint arithmetic, nint divideByZero, nint indexOutOfRange,
        nint invalidCast, nint invalidOperation, nint io, nint nullReference, nint outOfMemory, nint overflow, nint system)
    {
        lock (Lib.Gate) try
        {
            // The pointers lose their names here, so only the position tells the exception kinds
            // apart; keep the order when editing the list.
            Lib.RegisterMessageCallbacks([application, arithmetic, divideByZero, indexOutOfRange, invalidCast, invalidOperation, io, nullReference, outOfMemory, overflow, system]);
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static void SWIGRegisterExceptionArgumentCallbacks_NIMBRASDK(nint argument, nint argumentNull, nint argumentOutOfRange)
    {
        lock (Lib.Gate) try { Lib.RegisterArgumentCallbacks(argument, argumentNull, argumentOutOfRange); } catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static void SWIGRegisterStringCallback_NIMBRASDK(nint stringDelegate)
    {
        lock (Lib.Gate) try { Lib.RegisterStringCallback(stringDelegate); } catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly] public static int Nimbra_LumenoSdkMajor_get() => SdkMajor;
    [UnmanagedCallersOnly] public static int Nimbra_LumenoSdkMinor_get() => SdkMinor;
    [UnmanagedCallersOnly] public static int Nimbra_LumenoSdkRevision_get() => SdkRevision;
    [UnmanagedCallersOnly] public static int Nimbra_LumenoSdkHotfix_get() => SdkHotfix;
    [UnmanagedCallersOnly] public static int Nimbra_LumenoSdkVersion_get() => SdkVersion;

    /// <summary>The pump: every asynchronous answer reaches its caller from inside this call, on this thread.</summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Application_Update()
    {
        try { CallbackQueue.Pump(); } catch (Exception e) { Lib.Fault(e); }
    }
}
