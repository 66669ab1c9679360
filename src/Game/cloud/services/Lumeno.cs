using System.Globalization;

/// <summary>
/// The game's one driver of the cloud services: it starts the session (restoring the stored one or
/// registering a new player) and retries a failed start, runs the consent and terms flow the start-up
/// waits on, owns the adverts, analytics and consents services, offers the advert placements and
/// tells the frame loop when the game must pause for an advert, is the analytics tracker, forwards
/// pause and resume to the library and releases everything at shutdown.
/// </summary>
/// <remarks>
/// Everything runs on the main thread: the library answers only inside <see cref="Tick"/>'s pump.
/// Where the failure of a step would leave the start-up waiting for ever, the wait ends and the
/// failure is logged. A consent flow that could not complete (the download, the dialog's set-up or the
/// saving of the answer failed) is not run again in this run: the terms dialog never opens in the
/// middle of play. An answer that was not saved is asked again at the next start.
/// </remarks>
public class Lumeno : QMCommon.Tracking.Tracker, QMCommon.Tracking.TrackingEvent
{
    public enum AdResult
    {
        Successfull = 0,
        Failed = 1,
    }

    public const string rewardPlacement = "RewardVideo.default";
    public const string levelStartPlacement = "LevelStartInterstitial.default";
    public const string rewardExtraBird = "RewardVideo.bird";
    public const string tosConsentId = "tos";
    public const string distributionChannel = "GooglePlay";

    public event Action<Nimbra.Session>? onSessionCreated;

    Nimbra.Session? session;
    Nimbra.Ads? ads;
    Nimbra.Analytics? analytics;
    Nimbra.Consents? consents;
    readonly Nimbra.IdentitySessionParameters sessionParameters;
    readonly Dictionary<string, Action<AdResult>> callbackLookUp = new(4);
    bool pauseGame;
    /// <summary>Room for the largest event's parameters (a throw has eleven), so that no event grows it.</summary>
    readonly Dictionary<string, string> eventParameters = new(16);
    /// <summary>
    /// The event's numbers, formatted as the library receives its texts (UTF-8, invariant culture)
    /// into one reused buffer: a throw's seven numbers make no string on the frame.
    /// </summary>
    readonly List<(string Name, int Start, int Length)> numberParameters = new(16);
    byte[] numberBytes = new byte[512];
    int numberByteCount;
    /// <summary>The library's map the parameters pass through, emptied and filled again for each event.</summary>
    Nimbra.StringDict? eventMap;
    string? eventName;
    bool isInitialized;
    float retryInitializeTimer;
    float retryInitializeDelay = 60f;
    bool isWaitingForResponse;
    float initializeStartTime;
    FunnelTrackingHandler? funnelTrackingHandler;
    bool forceFailAdResult;
    bool forceFailShowAd;
    bool forcePauseGame;
    bool debug;
    public bool disableAds;

    // Sound-behaviour state of our own.
    bool trackerRegistered;
    bool stopRetrying;
    Nimbra.TosDialog? dialog;

    /// <summary>Seconds of unscaled time the driver waits for one answer of the library before it goes on without it.</summary>
    public const float ANSWER_TIMEOUT = 10f;
    float answerTimer;
    bool dialogOnScreen;
    // A rewarded advert ends with its one reward result, which may come before or after it is hidden.
    // One hidden with a caller still waiting gets this long (real seconds) for the result, then fails,
    // so that a result the library never sends cannot hold the game paused.
    const float rewardResultGrace = 5f;
    readonly Dictionary<string, float> hiddenSince = new(2);

    public Lumeno()
    {
        Nimbra.NIMBRASDK.EnsureStarted();
        sessionParameters = new Nimbra.IdentitySessionParameters();
    }

    public bool IsWaitingForResponse => isWaitingForResponse;

    /// <summary>Whether a session start succeeded and its services exist.</summary>
    public bool IsInitialized => isInitialized;

    public bool ForceFailAdResult { get => forceFailAdResult; set => forceFailAdResult = value; }
    public bool ForcePauseGame { set => forcePauseGame = value; }
    public bool ForceFailShowAd { set => forceFailShowAd = value; }
    public void SetDebug(bool value) => debug = value;

    static void LogInfo(string m) => DrDebug.Log(m, LogCategory.Lumeno);
    static void LogWarning(string m) => DrDebug.LogWarning(m, LogCategory.Lumeno);
    static string Seconds(float since) => (Time.RealtimeSinceStartup - since).ToString("0.###", CultureInfo.InvariantCulture);

    // ---- start-up ----

    public void Setup(AdSettings settings, FunnelTrackingHandler funnel)
    {
        ArgumentNullException.ThrowIfNull(settings);
        funnelTrackingHandler = funnel;
        retryInitializeDelay = settings.retryInitalizDelay;
        Nimbra.NIMBRASDK.Initialize(settings.publisher, settings.productName);
        sessionParameters.ClientId = settings.clientId;
        sessionParameters.ClientSecret = settings.clientSecret;
        sessionParameters.ClientVersion = Engine.Application.Version;
        sessionParameters.ServerUrl = Nimbra.Application.ServerProduction;
        sessionParameters.DistributionChannel = distributionChannel;
        session = Refusable("session", "the cloud is off", () => new Nimbra.Session(sessionParameters));
        Initialize(false);
    }

    /// <summary>
    /// Makes a service of the library; one the library refuses is logged once and answered as none,
    /// so that the game goes on without it rather than keep a proxy of nothing.
    /// </summary>
    static T? Refusable<T>(string service, string consequence, Func<T> make) where T : class
    {
        try
        {
            return make();
        }
        catch (Exception e)
        {
            LogWarning("The cloud library refused the " + service + "; " + consequence + ": " + e.Message);
            return null;
        }
    }

    void Initialize(bool forceNewSession)
    {
        if (session == null) return;
        isWaitingForResponse = true;
        answerTimer = 0f;
        initializeStartTime = Time.RealtimeSinceStartup;
        var s = session;
        if (Nimbra.Session.HasRestorableSession() && !forceNewSession)
        {
            LogInfo("Restoring player session");
            s.Restore(() =>
            {
                LogInfo("Successfully restored the session");
                OnSessioncreated(s);
            }, code =>
            {
                LogWarning("Failed to restored the session with error " + code);
                // A stored player that no longer exists will never restore: register a new one instead.
                if (code is Nimbra.Session.ErrorCode.ErrorPlayerNotFound or Nimbra.Session.ErrorCode.ErrorPlayerDeleted && ReferenceEquals(s, session))
                    Register(s);
                else
                    StartFailed(code);
            });
        }
        else Register(s);
    }

    void Register(Nimbra.Session s)
    {
        LogInfo("Registering new player");
        s.RegisterPlayer(() =>
        {
            LogInfo("Successfully registered the player");
            OnSessioncreated(s);
        }, code =>
        {
            LogWarning("Failed register the player with error " + code);
            StartFailed(code);
        });
    }

    void StartFailed(Nimbra.Session.ErrorCode code)
    {
        isWaitingForResponse = false;
        // A banned player is refused every time: retrying would only hammer the service.
        if (code == Nimbra.Session.ErrorCode.ErrorBanned) stopRetrying = true;
    }

    /// <summary>Retries a failed start, pumps the library and answers whether the game must pause for an advert.</summary>
    public bool Tick()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!isInitialized && !isWaitingForResponse && !stopRetrying && session != null)
        {
            retryInitializeTimer += dt;
            if (retryInitializeTimer > retryInitializeDelay)
            {
                Initialize(false);
                retryInitializeTimer = 0f;
            }
        }
        Nimbra.Application.Update();
        // The player may read the terms as long as they like; a library that never answers may not keep the game waiting.
        if (isWaitingForResponse && !dialogOnScreen && (answerTimer += dt) > ANSWER_TIMEOUT) AnswerTimedOut();
        if (hiddenSince.Count > 0) FailResultsNeverSent();
        return pauseGame || forcePauseGame;
    }

    /// <summary>
    /// The outstanding call is given up as a network failure would be: a session start is retried
    /// after the retry delay, a consent step as a failed one is. Its service is replaced, so a late
    /// answer reaches nobody (the library drops the answers of a released object).
    /// </summary>
    void AnswerTimedOut()
    {
        LogWarning("The cloud did not answer within " + ANSWER_TIMEOUT.ToString(CultureInfo.InvariantCulture) + " seconds; going on without it");
        try
        {
            if (!isInitialized || consents == null)
            {
                var abandoned = session;
                session = null;
                abandoned?.Dispose();
                session = new Nimbra.Session(sessionParameters);
                StartFailed(Nimbra.Session.ErrorCode.ErrorNetworkFailure);
                return;
            }
            var c = consents;
            consents = null;
            c.Dispose();
            consents = new Nimbra.Consents(session!);
        }
        catch (Exception e)
        {
            LogWarning("Setting the cloud services up again failed: " + e.Message);
            isWaitingForResponse = false;
            return;
        }
        EndFlow();
    }

    void OnSessioncreated(Nimbra.Session s)
    {
        if (!ReferenceEquals(s, session)) return; // an answer for a session replaced meanwhile
        isInitialized = true;
        LogInfo("Initialization done it took " + Seconds(initializeStartTime) + " seconds");
        // Each service stands on its own: one the library refuses is off, the others run.
        ads = Refusable("adverts service", "no advert is offered", () => StartAds(s));
        analytics = Refusable("analytics service", "analytics events are dropped", () => new Nimbra.Analytics(s));
        if (analytics != null)
        {
            if (!trackerRegistered)
            {
                QMCommon.Tracking.RegisterTracker(this);
                trackerRegistered = true;
            }
            // Only a service that can send them takes the funnel's pending steps.
            funnelTrackingHandler?.SetTrackingAvaiable();
        }
        consents?.Dispose();
        consents = Refusable("consents service", "the terms are not asked", () => new Nimbra.Consents(s));
        // The start-up must not wait for ever on a step that failed.
        if (consents != null) RequestConsents();
        else EndFlow();
        ads?.SetStateChangedHandler(OnSetStateChangeHandler);
        try
        {
            onSessionCreated?.Invoke(s);
        }
        catch (Exception e)
        {
            LogWarning("A session-created listener failed: " + e.Message);
        }
    }

    Nimbra.Ads StartAds(Nimbra.Session s)
    {
        var a = new Nimbra.Ads(s);
        try
        {
            a.StartSession();
            a.AddPlacement(rewardPlacement);
            a.AddPlacement(levelStartPlacement);
            a.AddPlacement(rewardExtraBird);
            a.SetRewardResultHandler(OnAdResult);
            return a;
        }
        catch
        {
            a.Dispose();
            throw;
        }
    }

    // ---- consents and the terms dialog ----

    void RequestConsents()
    {
        answerTimer = 0f;
        var c = consents;
        if (c == null)
        {
            isWaitingForResponse = false;
            return;
        }
        try
        {
            c.GetConsents("", OnConsentCallabck, (code, message) =>
            {
                LogWarning(string.Format(CultureInfo.InvariantCulture, "Consent failed to download with error {0} and message {1} it took {2} seconds from start ", code, message, Seconds(initializeStartTime)));
                EndFlow();
            });
        }
        catch (Exception e)
        {
            LogWarning("Consent request failed: " + e.Message);
            EndFlow();
        }
    }

    void EndFlow()
    {
        isWaitingForResponse = false;
        dialogOnScreen = false;
        dialog?.Dispose();
        dialog = null;
    }

    void OnConsentCallabck(List<Nimbra.Consents.Consent> list)
    {
        LogInfo("Consent data downloaded it took " + Seconds(initializeStartTime) + " seconds from start");
        bool dialogStarted = false;
        try
        {
            foreach (var consent in list)
            {
                if (consent.Id != tosConsentId) continue;
                var answer = consent.Answer;
                if (answer is Nimbra.Consents.Answer.Obsolete or Nimbra.Consents.Answer.NotAnswered)
                {
                    if (dialogStarted || session == null) continue;
                    if (!Nimbra.TosDialog.IsSupported())
                    {
                        // Without a dialog the player cannot be asked; showing it again would only spin.
                        LogWarning("The terms dialog is not supported here; the terms cannot be asked");
                        continue;
                    }
                    dialogStarted = StartDialog(new Nimbra.Consents.Consent(consent));
                }
                else if (answer == Nimbra.Consents.Answer.Yes)
                {
                    funnelTrackingHandler?.TrackFunnelEvent(FunnelTrackingHandler.Funnel.TermsOfService);
                }
            }
        }
        finally
        {
            foreach (var c in list) c.Dispose();
        }
        if (!dialogStarted) EndFlow();
    }

    /// <summary>Starts the terms dialog for <paramref name="consent"/>; false when the library refused the dialog.</summary>
    bool StartDialog(Nimbra.Consents.Consent consent)
    {
        dialog?.Dispose();
        dialog = null;
        var d = Refusable("terms dialog", "the terms are not asked", () => new Nimbra.TosDialog(session!));
        if (d == null)
        {
            consent.Dispose();
            return false;
        }
        dialog = d;
        answerTimer = 0f;
        d.Initialize(_ => ShowConsentButton(d, consent), (code, message) =>
        {
            LogWarning(string.Format(CultureInfo.InvariantCulture, "Consent failed to initialize with error {0} and message {1} it took {2} seconds: ", code, message, Seconds(initializeStartTime)));
            consent.Dispose();
            EndFlow();
        });
        return true;
    }

    void ShowConsentButton(Nimbra.TosDialog d, Nimbra.Consents.Consent consent)
    {
        if (!ReferenceEquals(d, dialog)) return;
        dialogOnScreen = true;
        d.Show(state =>
        {
            if (!ReferenceEquals(d, dialog)) return;
            dialogOnScreen = false;
            answerTimer = 0f;
            if (state != Nimbra.TosDialog.TosState.TosStateAccepted)
            {
                // Shown again on the next pump: a person who keeps closing it is asked again, frames keep running.
                ShowConsentButton(d, consent);
                return;
            }
            float acceptedAt = Time.RealtimeSinceStartup;
            var c = consents;
            if (c == null)
            {
                EndFlow();
                return;
            }
            string id = consent.Id, version = consent.Version;
            consent.Dispose();
            c.UpdateAnswer(id, version, Nimbra.Consents.Answer.Yes, () =>
            {
                LogInfo("Consent confirmed it took " + Seconds(acceptedAt) + " seconds from user input");
                funnelTrackingHandler?.TrackFunnelEvent(FunnelTrackingHandler.Funnel.TermsOfService);
                EndFlow();
            }, (code, message) =>
            {
                LogWarning(string.Format(CultureInfo.InvariantCulture, "Consent confirmation failed with error {0} and message {1} it took {2} seconds: ", code, message, Seconds(acceptedAt)));
                EndFlow();
            });
        });
    }

    // ---- adverts ----

    public bool IsAdAvailable(string placement)
    {
        Log.Info("Is ad available with name " + placement);
        if (placement == levelStartPlacement) return false;
        if (ads == null) return false;
        return ads.GetState(placement) == Nimbra.Ads.State.Ready && !disableAds;
    }

    /// <summary>Shows an advert; <paramref name="callback"/> is called exactly once, at once when it cannot be shown.</summary>
    public void ShowAd(string placement, Action<AdResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsAdAvailable(placement) || forceFailShowAd || !ads!.Show(placement))
        {
            LogInfo("Failed to show ad");
            callback(AdResult.Failed);
            return;
        }
        // A callback still waiting for this placement will get no result now: it is answered here.
        Answer(placement, AdResult.Failed);
        callbackLookUp[placement] = callback;
        pauseGame = true;
    }

    public void TrackAdEvent(string placement)
    {
        if (IsAdAvailable(placement)) ads!.TrackEvent(placement, Nimbra.Ads.EventType.Available);
    }

    void OnSetStateChangeHandler(string placement, Nimbra.Ads.State state)
    {
        if (debug) LogInfo(placement + " changed state to " + state);
        switch (state)
        {
            case Nimbra.Ads.State.Shown:
                pauseGame = true;
                break;
            case Nimbra.Ads.State.Hidden when placement == levelStartPlacement:
                pauseGame = false;
                Answer(placement, AdResult.Successfull);
                break;
            case Nimbra.Ads.State.Hidden when callbackLookUp.ContainsKey(placement):
                hiddenSince.TryAdd(placement, Time.RealtimeSinceStartup);
                break;
            case Nimbra.Ads.State.Failed when callbackLookUp.ContainsKey(placement):
                // An advert that failed while waiting for its result will give none: it has failed, and the game goes on.
                pauseGame = false;
                Answer(placement, AdResult.Failed);
                break;
        }
    }

    void FailResultsNeverSent()
    {
        string? expired = null;
        foreach (var (placement, since) in hiddenSince)
        {
            if (Time.RealtimeSinceStartup - since <= rewardResultGrace) continue;
            expired = placement;
            break;
        }
        if (expired == null) return;
        LogWarning(expired + " went away without a reward result");
        pauseGame = false;
        Answer(expired, AdResult.Failed);
    }

    void OnAdResult(string placement, Nimbra.Ads.RewardResult result, string _)
    {
        if (debug) LogInfo(placement + " ad result is " + result);
        if (result == Nimbra.Ads.RewardResult.RewardCompleted) return;
        var outcome = result == Nimbra.Ads.RewardResult.RewardConfirmed && !forceFailAdResult ? AdResult.Successfull : AdResult.Failed;
        pauseGame = false;
        Answer(placement, outcome);
    }

    /// <summary>Calls the placement's waiting callback once and forgets it, so a late or repeated result changes nothing.</summary>
    void Answer(string placement, AdResult outcome)
    {
        hiddenSince.Remove(placement);
        if (callbackLookUp.Remove(placement, out var cb)) cb(outcome);
    }

    // ---- the privacy page, the player id, lifecycle ----

    public void ShowTermsOfService()
    {
        if (session == null || QMCommon.Locale.GetInstance() is not { } locale) return;
        Nimbra.PrivacyWeb.Open(session, locale.GetCurrentLocale());
    }

    public string GetPlayerID()
    {
        if (session == null) return "";
        using var player = session.GetCurrentPlayer();
        return player?.GetPlayerId() ?? "";
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) Nimbra.Application.Suspend();
        else Nimbra.Application.Activate();
    }

    public void OnDestroy()
    {
        ReleaseServices();
        isWaitingForResponse = false;
        pauseGame = false;
    }

    // ---- the analytics tracker: the driver is the one event under construction ----

    public QMCommon.Tracking.TrackingEvent Track(string eventName)
    {
        // A chain abandoned before its Submit must not leak its parameters into this event.
        ClearParameters();
        this.eventName = eventName;
        return this;
    }

    void ClearParameters()
    {
        eventParameters.Clear();
        numberParameters.Clear();
        numberByteCount = 0;
    }

    public QMCommon.Tracking.TrackingEvent AddParameter(string name, string value)
    {
        if (HasNumber(name)) ThrowDuplicate(name);
        eventParameters.Add(name, value);
        return this;
    }

    bool HasNumber(string name)
    {
        for (int i = 0; i < numberParameters.Count; i++)
            if (string.Equals(numberParameters[i].Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    // As the dictionary of texts refuses a parameter given twice.
    static void ThrowDuplicate(string name) => throw new ArgumentException("An item with the same key has already been added. Key: " + name);

    /// <summary>Keeps a number's text, formatted by <paramref name="format"/> into the event's buffer.</summary>
    QMCommon.Tracking.TrackingEvent AddNumber<T>(string name, T value, string? format) where T : IUtf8SpanFormattable
    {
        ArgumentNullException.ThrowIfNull(name);
        if (HasNumber(name) || eventParameters.ContainsKey(name)) ThrowDuplicate(name);
        int written;
        while (!value.TryFormat(numberBytes.AsSpan(numberByteCount), out written, format, CultureInfo.InvariantCulture))
            Array.Resize(ref numberBytes, 2 * numberBytes.Length);
        numberParameters.Add((name, numberByteCount, written));
        numberByteCount += written;
        return this;
    }

    public QMCommon.Tracking.TrackingEvent AddParameter(string name, int value) => AddNumber(name, value, null);

    // Numbers leave the process in the invariant culture, whatever the player's locale.
    public QMCommon.Tracking.TrackingEvent AddParameter(string name, float value) => AddNumber(name, value, "G7");

    public QMCommon.Tracking.TrackingEvent AddParameter(string name, double value) => AddNumber(name, value, "G15");

    public QMCommon.Tracking.TrackingEvent AddParameter(string name, bool value) => AddParameter(name, value ? "True" : "False");

    public void Submit()
    {
        try
        {
            if (analytics != null && eventName != null)
            {
                var map = eventMap ??= new Nimbra.StringDict();
                map.Clear();
                foreach (var (k, v) in eventParameters) map.Add(k, v);
                for (int i = 0; i < numberParameters.Count; i++)
                {
                    var (k, start, length) = numberParameters[i];
                    map.Add(k, numberBytes.AsSpan(start, length));
                }
                analytics.Log(eventName, map);
            }
        }
        finally
        {
            eventName = null;
            ClearParameters();
        }
    }

    // ---- developer operations ----

    void ReleaseServices()
    {
        dialog?.Dispose();
        dialog = null;
        ads?.Dispose();
        ads = null;
        analytics?.Dispose();
        analytics = null;
        eventMap?.Dispose();
        eventMap = null;
        consents?.Dispose();
        consents = null;
        session?.Dispose();
        session = null;
    }

    public void ClearPlayerSession()
    {
        ReleaseServices();
        var s = session = Refusable("session", "the cloud is off", () => new Nimbra.Session(sessionParameters));
        if (s == null) return;
        LogInfo("Registering new player");
        s.RegisterPlayer(() => { }, code =>
        {
            isWaitingForResponse = false;
            LogWarning("Failed register the player with error " + code);
        });
    }

    public void RegisterNewPlayer()
    {
        ReleaseServices();
        session = Refusable("session", "the cloud is off", () => new Nimbra.Session(sessionParameters));
        stopRetrying = false;
        Initialize(true);
    }
}
