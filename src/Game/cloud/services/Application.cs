/*
 * Wraps the library's process-wide operations as static methods that make sure the binding is
 * started and then call the native function, and adds version records and a few entry points on
 * NIMBRASDK. Log lines take a longer path: the library calls OnLogMessage, which queues the text,
 * and Update hands the queue to the sink after pumping the library. The queue and the current sink
 * are shared between threads and guarded by one lock. The host has to call Update regularly, or
 * queued lines are not delivered.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The library's application lifecycle: initialisation, the pump that delivers every answer of the
/// library (<see cref="Update"/>, once per frame), suspend and resume, the server addresses and the
/// library's log sink. Every member starts the binding first.
/// </summary>
public unsafe class Application : SwigProxy
{
    /// <summary>
    /// Numbering starts at 1, so a default LogLevel, which is 0, names no level. LogRemote passes
    /// the number on as it is.
    /// </summary>
    public enum LogLevel
    {
        LoglevelError = 1,
        LoglevelWarning = 2,
        LoglevelInfo = 3,
        LoglevelDebug = 4,
    }

    static NIMBRASDK.Logger? managedLogger;
    /// <summary>
    /// Lines waiting for the next FlushLog. The queue object is also the lock that guards
    /// managedLogger.
    /// </summary>
    static readonly Queue<string> logLines = new();
    /// <summary>
    /// One fixed address serves every sink: changing the sink changes managedLogger, while the
    /// library keeps calling the same method.
    /// </summary>
    static readonly nint unmanagedLogger = (nint)(delegate* unmanaged<byte*, void>)&OnLogMessage;

    public Application() : this(Started(NIMBRASDKNATIVE.new_Application), true) { }

    internal Application(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    /// <summary>
    /// Takes the constructor function rather than its result, so that the binding is started before
    /// the native object is made. Passing a finished pointer would run the native call first.
    /// </summary>
    static nint Started(Func<nint> make)
    {
        NIMBRASDK.EnsureStarted();
        return make();
    }

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Application(handle);

    /// <summary>
    /// A null from the library is turned into an empty string, here and in the two properties
    /// below.
    /// </summary>
    public static string ServerProduction { get { NIMBRASDK.EnsureStarted(); return NIMBRASDKNATIVE.Application_ServerProduction_get() ?? ""; } }
    public static string ServerStaging { get { NIMBRASDK.EnsureStarted(); return NIMBRASDKNATIVE.Application_ServerStaging_get() ?? ""; } }
    public static string ServerDevelopment { get { NIMBRASDK.EnsureStarted(); return NIMBRASDKNATIVE.Application_ServerDevelopment_get() ?? ""; } }

    public static void SetRequestTimeout(int connectionTimeoutMillis) { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_SetRequestTimeout(connectionTimeoutMillis); }

    public static void Initialize(string publisherName, string productName)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_Initialize_0(publisherName, productName);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void Initialize(string publisherName)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_Initialize_1(publisherName);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void Initialize() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_Initialize_2(); }

    public static void InitializeWithPath(string absolutePath)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_InitializeWithPath_0(absolutePath);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void InitializeWithPath() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_InitializeWithPath_1(); }

    /// <summary>
    /// The pump: every callback of the library runs inside this call, on this thread. Log lines the
    /// library wrote from other threads reach the sink here too.
    /// </summary>
    public static void Update()
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_Update();
        // Runs after the native update, so lines logged during this update reach the sink in the
        // same call and not one frame later.
        FlushLog();
    }

    public static void Activate() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_Activate(); }
    public static void Suspend() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_Suspend(); }
    public static void Destroy() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_Destroy(); }

    public static void UrlOpened(string url, string sourceApplication)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_UrlOpened_0(url, sourceApplication);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void UrlOpened(string url)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_UrlOpened_1(url);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    /// <summary>Sets (or, with none, removes) the sink of the library's log lines; a later call replaces it.</summary>
    public static void SetLogger(NIMBRASDK.Logger? logger)
    {
        NIMBRASDK.EnsureStarted();
        // The sink is stored before the library gets the callback, so the first line already finds
        // it. When the sink is removed, lines that still arrive are ignored, and lines already
        // queued are dropped by the next flush unless a new sink is set before it.
        lock (logLines) managedLogger = logger;
        NIMBRASDKNATIVE.Application_SetLogger(logger == null ? 0 : unmanagedLogger);
    }

    public static void EnableInternalLogger() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_EnableInternalLogger(); }
    public static void DisableInternalLogger() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_DisableInternalLogger(); }
    public static bool IsInternalLoggerEnabled() { NIMBRASDK.EnsureStarted(); return NIMBRASDKNATIVE.Application_IsInternalLoggerEnabled(); }

    public static void OverwriteServiceConfiguration(string name, string url, Dictionary<string, string> parameters)
    {
        NIMBRASDK.EnsureStarted();
        // Made only after the binding is started, and disposed when the method ends, even if the
        // pending check throws.
        using var map = SwigTypeExtensions.ToSwigDict(parameters);
        NIMBRASDKNATIVE.Application_OverwriteServiceConfiguration(name, url, StringDict.getCPtr(map));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void StartFlurrySession(string apiKey)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_StartFlurrySession(apiKey);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public static void RequestRatingsPrompt() { NIMBRASDK.EnsureStarted(); NIMBRASDKNATIVE.Application_RequestRatingsPrompt(); }
    public static bool IsRatingsPromptSupported() { NIMBRASDK.EnsureStarted(); return NIMBRASDKNATIVE.Application_IsRatingsPromptSupported(); }

    public static void LogRemote(LogLevel level, string tag, string message)
    {
        NIMBRASDK.EnsureStarted();
        NIMBRASDKNATIVE.Application_LogRemote((int)level, tag, message);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    // The library may log from any thread: lines are queued here and handed to the sink by the pump, on the game's thread.
    [UnmanagedCallersOnly]
    static void OnLogMessage(byte* message)
    {
        try
        {
            // The text is copied into a managed string before the lock is taken, which keeps the
            // lock short and leaves nothing in the queue that points at the library's memory.
            var line = NativeText.Read(message) ?? "";
            lock (logLines)
            {
                if (managedLogger == null) return;
                // Bounds memory when the pump does not run: with 1000 lines waiting, the next one
                // is dropped and the older ones are kept. Room returns when FlushLog takes lines
                // out.
                if (logLines.Count < 1000) logLines.Enqueue(line);
            }
        }
        catch (Exception e) { NIMBRASDK.CallbackFailed("the log sink", e); }
    }

    /// <summary>
    /// Empties the queue one line at a time, oldest first. It stops only when the queue is empty,
    /// so lines added while it runs are delivered in the same pass.
    /// </summary>
    static void FlushLog()
    {
        while (true)
        {
            string line;
            NIMBRASDK.Logger? sink;
            lock (logLines)
            {
                if (logLines.Count == 0) return;
                line = logLines.Dequeue();
                // Read again for each line, so a sink that calls SetLogger hands the remaining
                // lines to its successor.
                sink = managedLogger;
            }
            // Called outside the lock, so threads that are logging do not wait for a slow sink. If
            // the sink throws, that line is not retried and the loop goes on with the next.
            try { sink?.Invoke(line); }
            catch (Exception e) { NIMBRASDK.CallbackFailed("the log sink", e); }
        }
    }
}

/// <summary>A version record of the library.</summary>
public class Version : SwigProxy
{
    public Version() : this(NIMBRASDKNATIVE.new_Version(), true) { }

    internal Version(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(Version? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Version(handle);

    /// <summary>
    /// These properties hand the matching native accessor to Read or Write; no number is cached in
    /// this class.
    /// </summary>
    public int Major { get => Read(NIMBRASDKNATIVE.Version_Major_get); set => Write(NIMBRASDKNATIVE.Version_Major_set, value); }
    public int Minor { get => Read(NIMBRASDKNATIVE.Version_Minor_get); set => Write(NIMBRASDKNATIVE.Version_Minor_set, value); }
    public int Revision { get => Read(NIMBRASDKNATIVE.Version_Revision_get); set => Write(NIMBRASDKNATIVE.Version_Revision_set, value); }
    public int Hotfix { get => Read(NIMBRASDKNATIVE.Version_Hotfix_get); set => Write(NIMBRASDKNATIVE.Version_Hotfix_set, value); }

    public string String
    {
        get
        {
            ThrowIfDisposed();
            var s = NIMBRASDKNATIVE.Version_String_get(swigCPtr);
            // Checked before the text is used, so a failed read throws instead of passing for an
            // empty version text.
            NIMBRASDK.SWIGPendingException.ThrowIfPending();
            return s ?? "";
        }
        set => WriteChecked(NIMBRASDKNATIVE.Version_String_set, value);
    }
}

public partial class NIMBRASDK
{
    /// <summary>
    /// Only forwards: starting the binding and raising a pending exception both happen in
    /// Application.
    /// </summary>
    public static void Initialize(string publisherName, string productName) => Nimbra.Application.Initialize(publisherName, productName);

    public static void InitializeWithPath(string absolutePath) => Nimbra.Application.InitializeWithPath(absolutePath);

    /// <summary>The library's version record (a view of the library's own), or none.</summary>
    public static Version? SdkVersion
    {
        get
        {
            EnsureStarted();
            nint h = NIMBRASDKNATIVE.SdkVersion_get();
            // Pointer 0 means there is no record. Otherwise each read makes a new proxy with
            // ownership off (false), because the record belongs to the library and must not be
            // deleted through the proxy.
            return h == 0 ? null : new Version(h, false);
        }
    }

    /// <summary>The version of the engine the library runs in, or none.</summary>
    public static Version? EngineVersion
    {
        get
        {
            EnsureStarted();
            nint h = NIMBRASDKNATIVE.EngineVersion_get();
            // The same rule as for SdkVersion: 0 gives null, and the proxy does not own the
            // record.
            return h == 0 ? null : new Version(h, false);
        }
    }

    /// <summary>Forgets the stored session, so the next start registers a new player.</summary>
    public static void RemoveSessionRefreshToken()
    {
        EnsureStarted();
        NIMBRASDKNATIVE.RemoveSessionRefreshToken();
    }
}
