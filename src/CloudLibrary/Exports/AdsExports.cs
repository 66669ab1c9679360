/*
 * Exports the calls for adverts, analytics and the privacy page, each running under the library's
 * gate and turning an exception into a reported fault. An advert moves from adding to showing to
 * ending: adding stores a state by placement name, showing accepts only a ready one and posts the
 * Shown event and then the advert, and the presenter's end callback posts the reward results and
 * the Hidden event. Advert tracking and analytics both record events for the session's player. The
 * privacy calls check their arguments, build one web address with a query and post its opening to
 * the presenter.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;

namespace CloudLibrary.Exports;

/// <summary>
/// Adverts. A placement added reads Ready when the scenario fills it. A shown advert goes Shown, plays
/// on the presenter, then (rewarded) gives its reward results and goes Hidden; each event is addressed
/// to the handler set when it is sent. Interstitials are the placements whose name says so.
/// </summary>
[NativeExports]
internal static unsafe class AdsExports
{
    /// <summary>
    /// The numbers double as stored states and as the values sent to the state callback. The code
    /// here moves a placement only among Hidden, Shown and Ready.
    /// </summary>
    public const int Hidden = 0, Shown = 1, Expanded = 2, Ready = 3, Failed = 4;
    public const int RewardCanceled = 0, RewardCompleted = 1, RewardConfirmed = 2, RewardFailed = 3;

    /// <summary>
    /// A bad handle has already been reported when this gives null, so callers just return their
    /// default.
    /// </summary>
    static SimAds? Self(nint self) => Lib.Get<SimAds>(self, "self");

    /// <summary>
    /// Only a null pointer is reported; an empty name passes as a placement of its own.
    /// </summary>
    static string? Placement(byte* p)
    {
        var s = Lib.Text(p);
        if (s == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "placement");
        return s;
    }

    /// <summary>
    /// The match ignores case and position: "level_interstitial_2" is not rewarded, while
    /// "LevelEnd" is.
    /// </summary>
    public static bool IsRewarded(string placement) => !placement.Contains("Interstitial", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The handle is checked before the name, so a call with both wrong reports only the handle.
    /// Adding a name again overwrites its state with what the scenario says now.
    /// </summary>
    static void Add(nint self, byte* placement)
    {
        if (Self(self) is not { } a || Placement(placement) is not { } p) return;
        a.States[p] = CloudScenario.Placement(p).Filled ? Ready : Hidden;
    }

    [UnmanagedCallersOnly] public static nint Nimbra_new_Ads(nint session) { lock (Lib.Gate) try { return Sim.NewService(new SimAds(), session); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// An advert may still be playing when its service goes; its end callback then finds the handle
    /// stale and sends nothing.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_delete_Ads(nint self) { lock (Lib.Gate) try { Lib.Delete<SimAds>(self); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Keeps the caller's function pointers. They are read when an event runs, whereas the handler
    /// ids passed to them are fixed when a showing begins.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Ads_director_connect(nint self, nint sizeChanged, nint actionInvoked, nint renderer, nint stateChanged, nint newContent, nint rewardResult)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } a) return;
            a.SizeChanged = sizeChanged; a.ActionInvoked = actionInvoked; a.Renderer = renderer;
            a.StateChanged = stateChanged; a.NewContent = newContent; a.RewardResult = rewardResult;
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// The four ways of adding end in the same state: renderer, position and size are accepted but
    /// not used.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Ads_AddPlacement_0(nint self, byte* placement) { lock (Lib.Gate) try { Add(self, placement); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_AddPlacement_1(nint self, byte* placement, nint renderer) { lock (Lib.Gate) try { Add(self, placement); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_AddPlacement_2(nint self, byte* placement, int x, int y, int w, int h) { lock (Lib.Gate) try { Add(self, placement); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_AddPlacementNormalized(nint self, byte* placement, float x, float y, float w, float h) { lock (Lib.Gate) try { Add(self, placement); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_StartSession(nint self) { lock (Lib.Gate) try { Self(self); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Returns 1 once the showing is under way and 0 when it is refused. A refusal for the
    /// placement's state or the scenario reports no error and leaves the state as it was.
    /// </summary>
    [UnmanagedCallersOnly]
    public static int Nimbra_Ads_Show(nint self, byte* placement)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } a || Placement(placement) is not { } p) return 0;
            var scenario = CloudScenario.Placement(p);
            if (!a.States.TryGetValue(p, out var state) || state != Ready || !scenario.ShowReturns || CloudScenario.Offline) return 0;
            // Set before anything is posted, so a second call for the same placement gets 0 even
            // if no event has run yet.
            a.States[p] = Shown;
            // Every event of this showing goes to the handlers set when it began: a replaced handler's id is
            // released by the binding, so a late event for it is dropped there.
            var stateHandler = a.StateHandler;
            var rewardHandler = a.RewardHandler;
            // Posted ahead of the advert, so that Shown is queued before anything the advert's end
            // can post.
            Sim.Post(self, () => Calls.CtxTextI32(a.StateChanged, stateHandler, p, Shown));
            bool rewarded = IsRewarded(p);
            // The presenter is looked up when this action runs, not when the show call is made.
            // The end callback carries the handlers captured above.
            Sim.Post(self, () =>
            {
                var prompt = new AdvertPrompt(p, rewarded, scenario.DurationSeconds, playedToEnd => Ended(self, a, p, rewarded, scenario, playedToEnd, stateHandler, rewardHandler));
                Sim.Presenter.ShowAdvert(prompt);
            });
            return 1;
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }

    /// <summary>
    /// Runs when the presenter ends the advert, outside the show call, so it takes the gate itself.
    /// A rewarded advert played to its end with CompletedThenConfirmed sends rewards 1 and 2, then
    /// state 0; with HiddenThenConfirmed it sends state 0, then reward 2. One stopped early sends
    /// reward 0, then state 0.
    /// </summary>
    static void Ended(nint self, SimAds a, string p, bool rewarded, AdPlacementScenario scenario, bool playedToEnd, nint stateHandler, nint rewardHandler)
    {
        lock (Lib.Gate)
        {
            if (!Lib.Objects.IsLive(self)) return;
            // The reversed order needs a completed showing: a rewarded advert stopped early is
            // cancelled first and hidden afterwards, whatever the scenario's outcome.
            bool hiddenFirst = rewarded && playedToEnd && scenario.Outcome == AdOutcome.HiddenThenConfirmed;
            if (hiddenFirst) PostHidden(self, a, p, scenario, stateHandler);
            if (rewarded)
            {
                // Stopping early overrides the scenario. An outcome not named here gives no
                // result, so only the Hidden event follows.
                var results = !playedToEnd ? [RewardCanceled] : scenario.Outcome switch
                {
                    AdOutcome.Confirmed or AdOutcome.HiddenThenConfirmed => [RewardConfirmed],
                    AdOutcome.CompletedThenConfirmed => [RewardCompleted, RewardConfirmed],
                    AdOutcome.Canceled => [RewardCanceled],
                    AdOutcome.Failed => [RewardFailed],
                    _ => Array.Empty<int>(),
                };
                foreach (var r in results) Sim.Post(self, () => Calls.CtxTextI32Text(a.RewardResult, rewardHandler, p, r, ""));
            }
            if (!hiddenFirst) PostHidden(self, a, p, scenario, stateHandler);
        }
    }

    /// <summary>
    /// The state changes inside the posted action, so until it runs the placement still reads Shown
    /// and cannot be shown again. A filled placement is stored as Ready (3) although the event says
    /// Hidden (0), which lets the handler show it again at once. The lock covers the write alone,
    /// not the callback.
    /// </summary>
    static void PostHidden(nint self, SimAds a, string p, AdPlacementScenario scenario, nint stateHandler) =>
        Sim.Post(self, () =>
        {
            lock (Lib.Gate) a.States[p] = scenario.Filled ? Ready : Hidden;
            Calls.CtxTextI32(a.StateChanged, stateHandler, p, Hidden);
        });

    /// <summary>
    /// Checks its arguments and nothing more: the state stays as it is and no event is sent.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Ads_Hide(nint self, byte* placement) { lock (Lib.Gate) try { if (Self(self) is { } && Placement(placement) is { }) { } } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The map's handle and kind are checked, but its entries are not read.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetTargetingParams_0(nint self, nint parameters) { lock (Lib.Gate) try { if (Self(self) is { }) Lib.Get<SimStringDict>(parameters, "parameters"); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetTargetingParams_1(nint self, byte* placement, nint parameters) { lock (Lib.Gate) try { if (Self(self) is { } && Placement(placement) is { }) Lib.Get<SimStringDict>(parameters, "parameters"); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetTrackingParams(nint self, byte* placement, nint parameters) { lock (Lib.Gate) try { if (Self(self) is { } && Placement(placement) is { }) Lib.Get<SimStringDict>(parameters, "parameters"); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Takes effect from the next showing; one already begun keeps the handler it captured.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetStateChangedHandler(nint self, nint handler) { lock (Lib.Gate) try { if (Self(self) is { } a) a.StateHandler = handler; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetSizeChangedHandler(nint self, nint handler) { lock (Lib.Gate) try { if (Self(self) is { } a) a.SizeHandler = handler; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetActionInvokedHandler(nint self, nint handler) { lock (Lib.Gate) try { if (Self(self) is { } a) a.ActionHandler = handler; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetRewardResultHandler(nint self, nint handler) { lock (Lib.Gate) try { if (Self(self) is { } a) a.RewardHandler = handler; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_SetNewContentHandler(nint self, nint handler) { lock (Lib.Gate) try { if (Self(self) is { } a) a.NewContentHandler = handler; } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// A placement never added reads Hidden, the same answer as for a bad argument or a fault.
    /// </summary>
    [UnmanagedCallersOnly]
    public static int Nimbra_Ads_GetState(nint self, byte* placement)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } a || Placement(placement) is not { } p) return Hidden;
            return a.States.TryGetValue(p, out var s) ? s : Hidden;
        }
        catch (Exception e) { Lib.Fault(e); return Hidden; }
    }

    [UnmanagedCallersOnly] public static void Nimbra_Ads_HandleClick(nint self, byte* placement) { lock (Lib.Gate) try { if (Self(self) is { } && Placement(placement) is { }) { } } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Ads_RefreshNativePlacement(nint self, byte* placement) { lock (Lib.Gate) try { if (Self(self) is { } && Placement(placement) is { }) { } } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Records an "ad_event" with the placement and the type as plain digits, so type 2 becomes "2"
    /// in any culture. The id key is left out when the id is null.
    /// </summary>
    static void Track(nint self, byte* placement, int type, string? id)
    {
        if (Self(self) is not { } a || Placement(placement) is not { } p) return;
        var ps = new Dictionary<string, string>(StringComparer.Ordinal) { ["placement"] = p, ["type"] = type.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (id != null) ps["id"] = id;
        CloudStore.Record(Sim.PlayerOf(a.Session), "ad_event", ps);
    }

    [UnmanagedCallersOnly] public static void Nimbra_Ads_TrackEvent_0(nint self, byte* placement, int type) { lock (Lib.Gate) try { Track(self, placement, type, null); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// A null id pointer becomes an empty text, so this form records the id key every time, unlike
    /// the one without an id.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Ads_TrackEvent_1(nint self, byte* placement, int type, byte* id) { lock (Lib.Gate) try { Track(self, placement, type, Lib.Text(id) ?? ""); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>Analytics: every event is recorded with the session's player (see <see cref="CloudStore.Analytics"/>).</summary>
[NativeExports]
internal static unsafe class AnalyticsExports
{
    [UnmanagedCallersOnly] public static nint Nimbra_new_Analytics(nint session) { lock (Lib.Gate) try { return Sim.NewService(new SimAnalytics(), session); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The flush follows the delete even when the handle was refused, because a refusal is reported
    /// and not thrown.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_delete_Analytics(nint self) { lock (Lib.Gate) try { Lib.Delete<SimAnalytics>(self); CloudStore.FlushAnalyticsLog(); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// The flag tells a call without a map from one whose map handle is 0: the first records the
    /// event without parameters, the second is reported and records nothing.
    /// </summary>
    static void Log(nint self, byte* name, nint parameters, bool withMap)
    {
        if (Lib.Get<SimAnalytics>(self, "self") is not { } a) return;
        // Event names repeat, so the shared copy saves allocations; it needs the gate, which both
        // exports hold.
        var n = Lib.SharedText(name);
        if (string.IsNullOrEmpty(n)) { Lib.Report(ErrorKind.ArgumentNull, "the event name is empty", "eventName"); return; }
        SimStringDict? d = null;
        if (withMap && (d = Lib.Get<SimStringDict>(parameters, "parameters")) == null) return;
        CloudStore.Record(Sim.PlayerOf(a.Session), n, d?.Items);
    }

    [UnmanagedCallersOnly] public static void Nimbra_Analytics_Log_0(nint self, byte* name, nint parameters) { lock (Lib.Gate) try { Log(self, name, parameters, true); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Analytics_Log_1(nint self, byte* name) { lock (Lib.Gate) try { Log(self, name, 0, false); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>The privacy page: opened through the presenter at the configured address, the locale escaped.</summary>
[NativeExports]
internal static unsafe class PrivacyWebExports
{
    [UnmanagedCallersOnly] public static nint Nimbra_new_PrivacyWeb() { lock (Lib.Gate) try { return Lib.Add(new SimPrivacyWeb()); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_PrivacyWeb(nint self) { lock (Lib.Gate) try { Lib.Delete<SimPrivacyWeb>(self); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// A null base address means the configured page, and 0 for the arguments means none. The
    /// exports therefore reject a null or 0 that the caller passed explicitly before coming here.
    /// </summary>
    static void Open(nint session, byte* locale, string? baseUrl, nint arguments)
    {
        if (Sim.SessionOf(session, "session") is null) return;
        var l = Lib.Text(locale);
        if (l == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "locale"); return; }
        // Escaping keeps a value from breaking the query: "pt BR" becomes "locale=pt%20BR", and an
        // "&" becomes "%26". A custom argument also named locale is added after this one and does
        // not replace it.
        var query = new List<string> { "locale=" + Uri.EscapeDataString(l) };
        if (arguments != 0)
        {
            if (Lib.Get<SimStringDict>(arguments, "customArguments") is not { } d) return;
            foreach (var (k, v) in d.Items) query.Add(Uri.EscapeDataString(k) + "=" + Uri.EscapeDataString(v.ToString()));
        }
        var root = baseUrl ?? CloudScenario.PrivacyPageUrl;
        // The address must be absolute and use http or https; a relative path or a file address is
        // reported and nothing opens.
        if (!Uri.TryCreate(root, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
        {
            Lib.Report(ErrorKind.Argument, "the privacy page address is not a web address", "baseUrl");
            return;
        }
        // Only the part up to the path is kept, so a query or fragment in the base address is
        // dropped and the single "?" is right. The query has at least the locale.
        var url = u.GetLeftPart(UriPartial.Path) + "?" + string.Join("&", query);
        // Taken now, so the page opens on the presenter in place at the time of the call, even if
        // it is replaced before the action runs.
        var p = Sim.Presenter;
        Sim.Post(0, () => p.OpenUrl(url));
    }

    [UnmanagedCallersOnly] public static void Nimbra_PrivacyWeb_Open_0(nint session, byte* locale) { lock (Lib.Gate) try { Open(session, locale, null, 0); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_PrivacyWeb_Open_1(nint session, byte* locale, nint args) { lock (Lib.Gate) try { if (args == 0) Lib.Report(ErrorKind.ArgumentNull, "customArguments is null", "customArguments"); else Open(session, locale, null, args); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_PrivacyWeb_OpenCustom_0(nint session, byte* locale, byte* baseUrl) { lock (Lib.Gate) try { if (baseUrl == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "baseUrl"); else Open(session, locale, Lib.Text(baseUrl), 0); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The base address is checked first, so a call missing both reports only that one.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_PrivacyWeb_OpenCustom_1(nint session, byte* locale, byte* baseUrl, nint args) { lock (Lib.Gate) try { if (baseUrl == null) Lib.Report(ErrorKind.ArgumentNull, "null string", "baseUrl"); else if (args == 0) Lib.Report(ErrorKind.ArgumentNull, "customArguments is null", "customArguments"); else Open(session, locale, Lib.Text(baseUrl), args); } catch (Exception e) { Lib.Fault(e); } }
}
