using Engine;

namespace CloudLibrary.Core;

/// <summary>The running state of the simulated services (what a process of the real library keeps in memory).</summary>
internal static class Sim
{
    public static bool Initialized;
    public static string? Publisher, Product;
    public static nint Logger;
    public static bool InternalLogger;
    public static nint SdkVersionHandle;
    public static ulong NextSessionId = 1000;

    static ICloudPresenter presenter = new HeadlessPresenter();
    public static ICloudPresenter Presenter
    {
        get { lock (Lib.Gate) return presenter; }
        set { lock (Lib.Gate) presenter = value; }
    }

    // Terms dialogs are shown one at a time; a further Show waits for the one on screen to be answered.
    static readonly Queue<(nint Dialog, nint Ctx)> tosWaiting = new();
    static bool tosOnScreen;
    static int declinesGiven;
    public static int TosShows;

    public static void ResetRuntime()
    {
        tosWaiting.Clear();
        tosOnScreen = false;
        declinesGiven = 0;
        TosShows = 0;
        // The texts a run shared fill the table only so far: a run after many (tests) starts with it empty.
        Lib.ForgetSharedTexts();
    }

    public static double Latency => CloudScenario.LatencyMs;

    /// <summary>Posts an answer for the pump, after the scenario's latency; dropped if its owner is deleted first.</summary>
    public static void Post(nint owner, Action deliver, int afterUpdates = 0) =>
        CallbackQueue.PostAfter(deliver, owner, afterUpdates, Latency);

    /// <summary>
    /// Answers an asynchronous call as scripted, after the scenario's latency. A success that fails
    /// while it is being made answers the error <paramref name="faultCode"/> instead.
    /// </summary>
    public static void Answer(ScriptedAnswer a, nint owner, Action<int> success, Action<int, string> failure, int faultCode = 0)
    {
        var ok = CallbackQueue.OrFailure(() => success(a.Code), failure, faultCode);
        switch (a.Outcome)
        {
            case ScriptedOutcome.Success:
                Post(owner, ok, a.Delay);
                break;
            case ScriptedOutcome.Error:
                Post(owner, () => failure(a.Code, a.Message), a.Delay);
                break;
            case ScriptedOutcome.Twice:
                Post(owner, ok, a.Delay);
                Post(owner, ok, a.Delay);
                break;
            case ScriptedOutcome.Late:
                Post(owner, ok, Math.Max(1, a.Delay));
                break;
            case ScriptedOutcome.Nothing:
                break;
        }
    }

    public static SimSession? SessionOf(nint isp, string arg)
    {
        if (Lib.Get<SimIdentitySharedPtr>(isp, arg) is not { } p) return null;
        return Lib.Get<SimSession>(p.Session, arg);
    }

    public static void Ref(nint session)
    {
        if (Lib.Objects.TryGet(session, out var o, out _) && o is SimSession s) s.Refs++;
    }

    public static void Unref(nint session)
    {
        if (!Lib.Objects.TryGet(session, out var o, out _) || o is not SimSession s) return;
        if (--s.Refs > 0) return;
        s.ReleaseContents();
        Lib.Objects.Remove(session);
    }

    /// <summary>
    /// Whether the scenario refuses the constructor entry point <paramref name="export"/>; a refused one
    /// reports its error to the caller, as a library that cannot make the object does, and makes nothing.
    /// </summary>
    public static bool Refused(string export)
    {
        if (!CloudScenario.RefusesConstructor(export)) return false;
        Lib.Report(ErrorKind.InvalidOperation, $"{export}: the service is not available (refused by the cloud scenario)");
        return true;
    }

    /// <summary>Makes a service of a session given as its identity shared pointer (0 when the pointer is bad or the scenario refuses it).</summary>
    public static nint NewService(SimService service, nint isp, [System.Runtime.CompilerServices.CallerMemberName] string export = "")
    {
        if (Refused(export)) return 0;
        if (SessionOf(isp, "session") is not { } s) return 0;
        service.Session = s.Handle;
        s.Refs++;
        return Lib.Add(service);
    }

    public static string PlayerOf(nint session) =>
        Lib.Objects.TryGet(session, out var o, out _) && o is SimSession s ? s.PlayerId ?? "" : "";

    // ---- the terms dialog ----

    public static bool TosSupported => CloudScenario.TosPolicy != TosPolicy.Unsupported;

    public static void QueueTos(nint dialog, nint ctx)
    {
        TosShows++;
        tosWaiting.Enqueue((dialog, ctx));
        if (!tosOnScreen) Post(0, PresentNextTos);
    }

    static void PresentNextTos()
    {
        (nint Dialog, nint Ctx) next;
        TosPolicy policy;
        ICloudPresenter p;
        lock (Lib.Gate)
        {
            if (tosOnScreen) return;
            while (true)
            {
                if (tosWaiting.Count == 0) return;
                next = tosWaiting.Dequeue();
                if (Lib.Objects.IsLive(next.Dialog)) break;
            }
            tosOnScreen = true;
            policy = CloudScenario.TosPolicy;
            p = presenter;
        }
        switch (policy)
        {
            case TosPolicy.AutoAccept:
                Dismiss(next, true);
                break;
            case TosPolicy.NeverAccept:
            case TosPolicy.Unsupported:
                Dismiss(next, false);
                break;
            case TosPolicy.DeclineThenAccept:
                bool accept;
                lock (Lib.Gate) accept = declinesGiven++ >= CloudScenario.DeclinesBeforeAccept;
                Dismiss(next, accept);
                break;
            default:
                p.ShowTos(new TosPrompt("Terms of Service",
                    "To play, please read and accept our Terms of Service and Privacy Policy. "
                    + "They explain how your game progress and device data are used.",
                    accepted => Dismiss(next, accepted)));
                break;
        }
    }

    static void Dismiss((nint Dialog, nint Ctx) shown, bool accepted)
    {
        lock (Lib.Gate)
        {
            tosOnScreen = false;
            int state = accepted ? 2 : 1;
            if (Lib.Objects.TryGet(shown.Dialog, out var o, out _) && o is SimTosDialog d)
            {
                d.State = state;
                Post(shown.Dialog, () => Calls.CtxI32(d.Dismissed, shown.Ctx, state));
            }
            if (tosWaiting.Count > 0) Post(0, PresentNextTos);
        }
    }

    /// <summary>Where the library's own log lines go: the connected logger, else the engine log.</summary>
    public static unsafe void LogLine(string line)
    {
        nint logger = Logger;
        if (logger != 0)
        {
            byte* t = Lib.Utf8(line);
            try { ((delegate* unmanaged<byte*, void>)logger)(t); }
            finally { System.Runtime.InteropServices.NativeMemory.Free(t); }
        }
        else if (InternalLogger) Log.Info("[CloudLibrary] " + line);
    }
}
