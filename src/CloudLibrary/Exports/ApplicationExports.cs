/*
 * Gives native callers flat entry points for starting and stopping the simulated application, its
 * logging switches and its version records. The exports that initialise convert their text and
 * meet in one private Initialize, which fills the shared state in Sim. Apart from the activate and
 * suspend pair and the bodies that are empty or constant, the exports hold Lib.Gate while they
 * touch that state, and version records are reached through handles kept by Lib. A caught
 * exception goes to Lib.Fault and the caller gets 0 or null where a result is due, because an
 * exception must not leave an UnmanagedCallersOnly method.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;

namespace CloudLibrary.Exports;

/// <summary>The application's lifecycle, its log sink and the SDK's version records.</summary>
[NativeExports]
internal static unsafe class ApplicationExports
{
    /// <summary>
    /// Native callers cannot read managed constants, so each address has a getter below that passes
    /// it through Lib.ReturnText.
    /// </summary>
    public const string ServerProduction = "https://api.nimbra.invalid/", ServerStaging = "https://staging.nimbra.invalid/", ServerDevelopment = "https://dev.nimbra.invalid/";

    /// <summary>
    /// Shared target of the five exports that initialise, since managed code cannot call an
    /// UnmanagedCallersOnly method directly. The caller must hold Lib.Gate. A further successful
    /// call overwrites publisher and product, as nothing here tests whether the application is
    /// already initialised.
    /// </summary>
    static void Initialize(string? publisher, string? product)
    {
        // The test comes before the first assignment, so a rejected call leaves the values of an
        // earlier initialisation in place.
        if (string.IsNullOrEmpty(publisher))
        {
            Lib.Report(ErrorKind.ArgumentNull, "the publisher name is empty", "publisherName");
            return;
        }
        Sim.Publisher = publisher;
        // Null is a legal product: the exports without one pass it, and it replaces a product set
        // earlier.
        Sim.Product = product;
        Sim.Initialized = true;
        Sim.LogLine("application initialised");
    }

    /// <summary>
    /// The handle is the caller's to give back to the delete export, and 0 means that creation
    /// failed. Creating the object does not set Sim.Initialized; that is left to the Initialize
    /// exports.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_Application() { lock (Lib.Gate) try { return Lib.Add(new SimApplication()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Application(nint self) { lock (Lib.Gate) try { Lib.Delete<SimApplication>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Application_ServerProduction_get() { lock (Lib.Gate) try { return Lib.ReturnText(ServerProduction); } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Application_ServerStaging_get() { lock (Lib.Gate) try { return Lib.ReturnText(ServerStaging); } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Application_ServerDevelopment_get() { lock (Lib.Gate) try { return Lib.ReturnText(ServerDevelopment); } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_SetRequestTimeout(int ms) { }
    [UnmanagedCallersOnly] public static void Nimbra_Application_Initialize_0(byte* publisher, byte* product) { lock (Lib.Gate) try { Initialize(Lib.Text(publisher), Lib.Text(product)); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_Initialize_1(byte* publisher) { lock (Lib.Gate) try { Initialize(Lib.Text(publisher), null); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_Initialize_2() { lock (Lib.Gate) try { Initialize("default", null); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The last part of the path becomes the publisher: "/data/game" gives "game". A null or empty
    /// path, or one ending in a separator such as "/data/game/", gives no name and ends in the
    /// publisher error of Initialize.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Application_InitializeWithPath_0(byte* path) { lock (Lib.Gate) try { Initialize(Lib.Text(path) is { Length: > 0 } p ? Path.GetFileName(p) : null, null); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_InitializeWithPath_1() { lock (Lib.Gate) try { Initialize("default", null); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Activate and Suspend do not take Lib.Gate, so they do not wait for an export that holds it.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Application_Activate() { try { LatencyClock.Resume(); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_Suspend() { try { LatencyClock.Suspend(); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Only the flag is reset here. Publisher, product, logger and the objects behind existing
    /// handles are not touched.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Application_Destroy() { lock (Lib.Gate) try { Sim.Initialized = false; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_UrlOpened_0(byte* url, byte* source) { lock (Lib.Gate) try { if (url == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "url"); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_UrlOpened_1(byte* url) { lock (Lib.Gate) try { if (url == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "url"); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_SetLogger(nint logger) { lock (Lib.Gate) try { Sim.Logger = logger; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_EnableInternalLogger() { lock (Lib.Gate) Sim.InternalLogger = true; }
    [UnmanagedCallersOnly] public static void Nimbra_Application_DisableInternalLogger() { lock (Lib.Gate) Sim.InternalLogger = false; }
    /// <summary>
    /// The result is an int because bool is not blittable and so is not allowed in the signature of
    /// an UnmanagedCallersOnly method.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_Application_IsInternalLoggerEnabled() { lock (Lib.Gate) return Sim.InternalLogger ? 1 : 0; }
    [UnmanagedCallersOnly] public static void Nimbra_Application_OverwriteServiceConfiguration(byte* name, byte* url, nint parameters)
    {
        lock (Lib.Gate) try
        {
            // When both strings are null, the report names "name". The parameters handle is
            // optional, with 0 meaning none; a given one is looked up only so that Lib.Get can
            // judge it, and the result is discarded.
            if (name == null || url == null) Lib.Report(ErrorKind.ArgumentNull, "null string", name == null ? "name" : "url");
            else if (parameters != 0) Lib.Get<SimStringDict>(parameters, "parameters");
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    [UnmanagedCallersOnly] public static void Nimbra_Application_StartFlurrySession(byte* apiKey) { lock (Lib.Gate) try { if (apiKey == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "apiKey"); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Application_RequestRatingsPrompt() { }
    [UnmanagedCallersOnly] public static int Nimbra_Application_IsRatingsPromptSupported() => 0;
    [UnmanagedCallersOnly] public static void Nimbra_Application_LogRemote(int level, byte* tag, byte* message)
    {
        lock (Lib.Gate) try
        {
            // Only the message is required. A null tag is written as nothing by the interpolation,
            // so level 3 with the message "hi" gives "remote log 3 : hi".
            if (message == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "message");
            else Sim.LogLine($"remote log {level} {Lib.Text(tag)}: {Lib.Text(message)}");
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    // ---- the SDK's version ----

    [UnmanagedCallersOnly]
    public static nint Nimbra_SdkVersion_get()
    {
        lock (Lib.Gate) try
        {
            // The record is made on the first request and reused, so callers share one handle.
            // Testing whether the handle is live, and not just whether it is 0, also replaces a
            // record that has left the object table.
            if (!Lib.Objects.IsLive(Sim.SdkVersionHandle))
            {
                Sim.SdkVersionHandle = Lib.Add(new SimVersion
                {
                    Major = CoreExports.SdkMajor, Minor = CoreExports.SdkMinor, Revision = CoreExports.SdkRevision, Hotfix = CoreExports.SdkHotfix,
                    Text = $"{CoreExports.SdkMajor}.{CoreExports.SdkMinor}.{CoreExports.SdkRevision}.{CoreExports.SdkHotfix}",
                });
            }
            return Sim.SdkVersionHandle;
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }

    /// <summary>The simulation runs inside no engine of the library's: there is no engine version.</summary>
    [UnmanagedCallersOnly] public static nint Nimbra_EngineVersion_get() => 0;

    /// <summary>
    /// Clears the remembered player and the refresh token together and saves once afterwards, so
    /// the saved data does not keep one without the other.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_RemoveSessionRefreshToken()
    {
        lock (Lib.Gate) try
        {
            CloudStore.Data.SessionPlayer = null;
            CloudStore.Data.RefreshToken = null;
            CloudStore.Save();
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly] public static nint Nimbra_new_Version() { lock (Lib.Gate) try { return Lib.Add(new SimVersion()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly]
    public static void Nimbra_delete_Version(nint self)
    {
        lock (Lib.Gate) try
        {
            // The shared record must outlive its readers, so its deletion is refused. The test for
            // 0 keeps a null handle from being taken for that record while SdkVersionHandle is
            // itself still 0.
            if (self == Sim.SdkVersionHandle && self != 0) Lib.Report(ErrorKind.InvalidOperation, "the SDK's own version record cannot be deleted");
            else Lib.Delete<SimVersion>(self);
        }
        catch (Exception e) { Lib.Fault(e); }
    }
    /// <summary>
    /// The number getters fall back to 0 when the handle does not resolve, so a 0 does not tell a
    /// bad handle from a version part that is 0.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_Version_Major_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVersion>(self, "self")?.Major ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// With an unresolved handle the pattern fails and the value is dropped. Only the number
    /// changes: the record's text is a separate field and is not rebuilt from the parts.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Version_Major_set(nint self, int v) { lock (Lib.Gate) try { if (Lib.Get<SimVersion>(self, "self") is { } r) r.Major = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_Version_Minor_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVersion>(self, "self")?.Minor ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Version_Minor_set(nint self, int v) { lock (Lib.Gate) try { if (Lib.Get<SimVersion>(self, "self") is { } r) r.Minor = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_Version_Revision_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVersion>(self, "self")?.Revision ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Version_Revision_set(nint self, int v) { lock (Lib.Gate) try { if (Lib.Get<SimVersion>(self, "self") is { } r) r.Revision = v; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_Version_Hotfix_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVersion>(self, "self")?.Hotfix ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Version_Hotfix_set(nint self, int v) { lock (Lib.Gate) try { if (Lib.Get<SimVersion>(self, "self") is { } r) r.Hotfix = v; } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Null means that the handle did not resolve, while a record without text gives an empty
    /// string.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Version_String_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVersion>(self, "self") is { } r ? Lib.ReturnText(r.Text ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Version_String_set(nint self, byte* v) { lock (Lib.Gate) try { if (Lib.Get<SimVersion>(self, "self") is { } r) r.Text = Lib.Text(v); } catch (Exception e) { Lib.Fault(e); } }
}
