using System.Collections;
using System.Globalization;
using System.Text;

namespace QMCommon;

/// <summary>
/// A self-contained analytics back end. Each event becomes one line of text; lines collect into a
/// batch, every closed batch is kept in the preference store until the collection endpoint has
/// taken it, and batches are sent by HTTP PUT in number order on a timer, retried in later cycles
/// and in later runs. A quit is held back until one last send has been made.
///
/// Line format: <c>E &lt;seconds since 1970 UTC&gt; &lt;name&gt;</c>, then per parameter a space
/// and <c>name=value</c> (text), <c>i.name=</c>, <c>f.name=</c>, <c>d.name=</c> or <c>b.name=1|0</c>,
/// then a line feed. Names and text values escape backslash, line feed and space with a backslash.
/// Numbers are written in the invariant culture.
///
/// The batch being written is stored too, under its number, within seconds of its events (see
/// <see cref="openBatchStoreSeconds"/>), so a run that is killed loses at most those seconds; the
/// next run finds it stored under the next batch number and closes it as it stands.
///
/// Batch n goes to <c>serverUrl + product + "/" + version + "/" + installation id + "/" + n</c>;
/// PUT to the same address replaces, so a batch that is sent again after an unanswered request
/// cannot be counted twice by the endpoint.
/// </summary>
public class HTTPTracking : Behavior, Tracking.Tracker, Tracking.TrackingEvent
{
    /// <summary>A send interval: uniformly random in [time − variation, time + variation] seconds.</summary>
    [Serializable]
    public struct Timing
    {
        public float time;
        public float variation;

        public Timing(float time, float variation)
        {
            this.time = time;
            this.variation = variation;
        }

        public readonly float Draw() => Rand.Range(time - variation, time + variation);
    }

    /// <summary>Seconds of real time after start-up during which the short interval applies.</summary>
    public const float highFrequencyTime = 300f;

    public readonly Timing highFrequencyTimeBetweenSends = new(30f, 0f);
    public readonly Timing standardTimeBetweenSends = new(1200f, 600f);

    /// <summary>The default collection endpoint.</summary>
    public const string DEFAULT_SERVER_URL = "https://collect.dremm.invalid/events/";

    /// <summary>
    /// Base address of the collection endpoint (configuration; a missing final "/" is added).
    /// Only https:// is used, except for a loopback address, whose traffic never leaves the machine:
    /// the address carries the installation id and the body carries the events.
    /// </summary>
    public static string serverUrl = DEFAULT_SERVER_URL;

    /// <summary>Seconds one upload may take before it counts as failed (status 0).</summary>
    public static int requestTimeoutSeconds = 30;

    /// <summary>The longest real time a quit is held back for the last send.</summary>
    public static float quitHoldTimeoutSeconds = 5f;

    /// <summary>The most undelivered batches kept; beyond it the oldest are dropped (and reported).</summary>
    public static int maxStoredBatches = 200;

    /// <summary>Seconds a submitted event may wait in memory before the open batch is stored.</summary>
    public static float openBatchStoreSeconds = 2f;

    /// <summary>Submitted events after which the open batch is stored at once.</summary>
    public static int openBatchStoreEvents = 20;

    public static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly string NEXT_BATCH_NUMBER_KEY = "tracking_batch_number";
    public static readonly string FIRST_UNSENT_BATCH_KEY = "tracking_unsent";
    public static readonly string BATCH_KEY_PREFIX = "events_";

    static string? baseUrl;
    static string? reportedConfigurationProblem;

    readonly StringBuilder eventLog = new(1024);
    bool eventOngoing;
    bool quitting;
    bool stopped;
    int currentBatchNumber;
    int firstUnsentBatch;
    bool lastSendFailed;
    int lastResponseCode;
    int consecutiveSendFailures;
    bool quitSubscribed;
    bool sending;
    Routine? sendLoop;
    int unstoredEvents;
    float firstUnstoredAt;

    // ---- read-outs for tools and tests ----

    public int CurrentBatchNumber => currentBatchNumber;
    public int FirstUnsentBatch => firstUnsentBatch;
    public bool LastSendFailed => lastSendFailed;
    public int ConsecutiveSendFailures => consecutiveSendFailures;
    public bool IsStopped => stopped;

    /// <summary>True while a pending send runs (from closing the batch to the last upload's answer).</summary>
    public bool IsSending => sending;

    /// <summary>The lines of the batch being written.</summary>
    public string PendingText => eventLog.ToString();

    // ---- engine hooks ----

    public override void Awake()
    {
        currentBatchNumber = Preferences.GetInt(NEXT_BATCH_NUMBER_KEY, 0);
        firstUnsentBatch = Preferences.GetInt(FIRST_UNSENT_BATCH_KEY, 0);
        // Stored counters are outside input: never let them run backwards or cross.
        if (currentBatchNumber < 0) currentBatchNumber = 0;
        if (firstUnsentBatch < 0) firstUnsentBatch = 0;
        if (firstUnsentBatch > currentBatchNumber) currentBatchNumber = firstUnsentBatch;
        // The open batch of a run that ended without closing it (killed, crashed) is stored under
        // the next number: it is closed as it stands and sent like any other.
        if (Preferences.HasKey(BatchKey(currentBatchNumber)))
        {
            currentBatchNumber++;
            Preferences.SetInt(NEXT_BATCH_NUMBER_KEY, currentBatchNumber);
            Preferences.Save();
        }
        Tracking.RegisterTracker(this);
        Application.WantsToQuit += OnWantsToQuit;
        quitSubscribed = true;
    }

    public override void Start()
    {
        sendLoop = StartRoutine(SendLoop());
    }

    public override void Update()
    {
        if (unstoredEvents > 0 && Time.RealtimeSinceStartup - firstUnstoredAt >= openBatchStoreSeconds) StoreOpenBatch();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) EndBatch();
    }

    public override void OnDestroy()
    {
        UnsubscribeQuit();
        if (eventLog.Length > 0) EndBatch();
    }

    // ---- tracker and event ----

    public Tracking.TrackingEvent Track(string eventName)
    {
        // Trackers are never unregistered; a destroyed uploader would only grow its buffer.
        if (!IsAlive) return DummyEvent.instance;
        if (eventOngoing)
        {
            // Two events must never merge into one line: close the unfinished one as it stands.
            Log.Warning("[HTTPTracking::Track] \"" + eventName + "\" begun before the previous event was submitted; the previous event is closed as it is");
            eventLog.Append('\n');
        }
        eventOngoing = true;
        double seconds = (DateTime.UtcNow - epoch).TotalSeconds;
        eventLog.Append("E ").Append(CultureInfo.InvariantCulture, $"{seconds:G15}").Append(' ');
        AppendEncoded(eventLog, eventName);
        return this;
    }

    public Tracking.TrackingEvent AddParameter(string name, string value)
    {
        if (!BeginParameter(name)) return this;
        AppendEncoded(eventLog, name);
        eventLog.Append('=');
        AppendEncoded(eventLog, value);
        return this;
    }

    public Tracking.TrackingEvent AddParameter(string name, int value)
    {
        if (!BeginParameter(name)) return this;
        eventLog.Append("i.");
        AppendEncoded(eventLog, name);
        eventLog.Append('=').Append(CultureInfo.InvariantCulture, $"{value}");
        return this;
    }

    public Tracking.TrackingEvent AddParameter(string name, float value)
    {
        if (!BeginParameter(name)) return this;
        eventLog.Append("f.");
        AppendEncoded(eventLog, name);
        eventLog.Append('=').Append(CultureInfo.InvariantCulture, $"{value:G7}");
        return this;
    }

    public Tracking.TrackingEvent AddParameter(string name, double value)
    {
        if (!BeginParameter(name)) return this;
        eventLog.Append("d.");
        AppendEncoded(eventLog, name);
        eventLog.Append('=').Append(CultureInfo.InvariantCulture, $"{value:G15}");
        return this;
    }

    public Tracking.TrackingEvent AddParameter(string name, bool value)
    {
        if (!BeginParameter(name)) return this;
        eventLog.Append("b.");
        AppendEncoded(eventLog, name);
        eventLog.Append('=').Append(value ? '1' : '0');
        return this;
    }

    public void Submit()
    {
        if (!eventOngoing) return;
        eventOngoing = false;
        eventLog.Append('\n');
        if (unstoredEvents++ == 0) firstUnstoredAt = Time.RealtimeSinceStartup;
        if (unstoredEvents >= openBatchStoreEvents) StoreOpenBatch();
    }

    bool BeginParameter(string name)
    {
        if (!eventOngoing)
        {
            // Outside an event the text would start a line of its own that no reader can parse.
            Log.Warning("[HTTPTracking::AddParameter] parameter \"" + name + "\" given outside an event; ignored");
            return false;
        }
        eventLog.Append(' ');
        return true;
    }

    /// <summary>Backslash, line feed and space are escaped with a backslash; a missing text is empty.</summary>
    internal static void AppendEncoded(StringBuilder sb, string? text)
    {
        if (text == null) return;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\\': sb.Append('\\').Append('\\'); break;
                case '\n': sb.Append('\\').Append('n'); break;
                case ' ': sb.Append('\\').Append(' '); break;
                default: sb.Append(c); break;
            }
        }
    }

    // ---- batches ----

    /// <summary>Stores the whole lines of the batch being written under its number, without closing it.</summary>
    void StoreOpenBatch()
    {
        unstoredEvents = 0;
        int end = eventLog.Length;
        while (end > 0 && eventLog[end - 1] != '\n') end--;
        if (end == 0) return;
        Preferences.SetString(BatchKey(currentBatchNumber), eventLog.ToString(0, end));
        Preferences.Save();
    }

    static string BatchKey(int batch) => BATCH_KEY_PREFIX + batch.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores the lines written so far as the next batch (not while an event is half built).</summary>
    public void EndBatch()
    {
        if (eventOngoing)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Warning: EndBatch called with ongoing event: {0}", eventLog));
            return;
        }
        if (eventLog.Length == 0) return;
        Preferences.SetString(BatchKey(currentBatchNumber), eventLog.ToString());
        currentBatchNumber++;
        Preferences.SetInt(NEXT_BATCH_NUMBER_KEY, currentBatchNumber);
        int dropped = DropBatchesBeyondLimit();
        Preferences.Save();
        eventLog.Clear();
        unstoredEvents = 0;
        if (dropped > 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[HTTPTracking::EndBatch] {0} undelivered batches dropped (at most {1} are kept)", dropped, maxStoredBatches));
            Tracking.Track("tracking_warn_batches_dropped").AddParameter("count", dropped).Submit();
        }
    }

    int DropBatchesBeyondLimit()
    {
        int limit = Math.Max(1, maxStoredBatches);
        int dropped = 0;
        while (currentBatchNumber - firstUnsentBatch > limit)
        {
            Preferences.DeleteKey(BatchKey(firstUnsentBatch));
            firstUnsentBatch++;
            dropped++;
        }
        if (dropped > 0) Preferences.SetInt(FIRST_UNSENT_BATCH_KEY, firstUnsentBatch);
        return dropped;
    }

    // ---- sending ----

    IEnumerator SendLoop()
    {
        while (true)
        {
            float now = Time.RealtimeSinceStartup;
            var timing = now < highFrequencyTime ? highFrequencyTimeBetweenSends : standardTimeBetweenSends;
            float next = now + timing.Draw();
            while (Time.RealtimeSinceStartup < next && !quitting) yield return null;
            yield return PendingSend();
            if (quitting)
            {
                stopped = true;
                yield break;
            }
        }
    }

    IEnumerator PendingSend()
    {
        sending = true;
        try
        {
            if (eventLog.Length > 0 && !eventOngoing) EndBatch();
            while (firstUnsentBatch < currentBatchNumber)
            {
                int batch = firstUnsentBatch;
                var key = BatchKey(batch);
                var text = Preferences.GetString(key, "X");
                if (text == "X")
                {
                    Tracking.Track("tracking_warn_batch_missing").AddParameter("batch", batch).Submit();
                }
                else if (text.Length == 0)
                {
                    Tracking.Track("tracking_warn_batch_empty").AddParameter("batch", batch).Submit();
                }
                else
                {
                    lastSendFailed = false;
                    yield return UploadBatch(text, batch);
                    if (lastSendFailed)
                    {
                        Preferences.Save();
                        yield break;
                    }
                }
                // The limit may have dropped this batch while it was on its way.
                if (firstUnsentBatch == batch)
                {
                    Preferences.DeleteKey(key);
                    firstUnsentBatch = batch + 1;
                    Preferences.SetInt(FIRST_UNSENT_BATCH_KEY, firstUnsentBatch);
                }
                // Recorded at once: a run that ends now must not send this batch again.
                Preferences.Save();
            }
        }
        finally
        {
            sending = false;
        }
    }

    IEnumerator UploadBatch(string text, int batch)
    {
        var url = BatchUrl(batch);
        if (url == null)
        {
            OnUploadFinished(0, batch);
            yield break;
        }
        var request = HttpRequest.Put(url, Encoding.UTF8.GetBytes(text), "");
        request.Timeout = requestTimeoutSeconds;
        try
        {
            request.Send();
            yield return request;
            OnUploadFinished((int)request.ResponseCode, batch);
        }
        finally
        {
            request.Dispose();
        }
    }

    void OnUploadFinished(int status, int batch)
    {
        // Any 2xx is delivery: an endpoint answering 204 must not get the same batch every cycle.
        if (status >= 200 && status <= 299)
        {
            lastSendFailed = false;
            if (consecutiveSendFailures != 0)
            {
                Tracking.Track("tracking_requests_reconnected")
                    .AddParameter("fail_count", consecutiveSendFailures)
                    .AddParameter("response_code", lastResponseCode)
                    .AddParameter("batch", batch)
                    .Submit();
            }
            consecutiveSendFailures = 0;
            return;
        }
        lastSendFailed = true;
        lastResponseCode = status;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Sending events failed with code {0}", status));
        if (consecutiveSendFailures == 0)
        {
            Tracking.Track("tracking_request_failed")
                .AddParameter("response_code", status)
                .AddParameter("batch", batch)
                .Submit();
        }
        consecutiveSendFailures++;
    }

    /// <summary>The upload address of a batch; null (logged once per cause) when it cannot be formed.</summary>
    static string? BatchUrl(int batch)
    {
        if (baseUrl == null)
        {
            if (!TryGetServerBase(out var server, out var problem))
            {
                ReportConfigurationProblem(problem);
                return null;
            }
            string product;
            try { product = Tracking.GetProduct(); }
            catch (InvalidOperationException e)
            {
                ReportConfigurationProblem(e.Message + ": events stay stored until a product id is set");
                return null;
            }
            baseUrl = server + Uri.EscapeDataString(product) + "/" + Uri.EscapeDataString(Tracking.GetVersion())
                + "/" + Uri.EscapeDataString(Tracking.GetUserId()) + "/";
        }
        return baseUrl + batch.ToString(CultureInfo.InvariantCulture);
    }

    static bool TryGetServerBase(out string server, out string problem)
    {
        server = serverUrl ?? "";
        problem = "";
        if (!server.EndsWith('/')) server += "/";
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri))
        {
            problem = "the collection address '" + serverUrl + "' is not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) return true;
        problem = "the collection address '" + serverUrl + "' is not https://; nothing is sent in the clear";
        return false;
    }

    static void ReportConfigurationProblem(string problem)
    {
        if (reportedConfigurationProblem == problem) return;
        reportedConfigurationProblem = problem;
        Log.Error("[HTTPTracking::Upload] " + problem);
    }

    // ---- holding back the quit ----

    bool OnWantsToQuit()
    {
        UnsubscribeQuit();
        // Owned by the engine, so that the quit completes even if this object goes away meanwhile.
        Routines.Run(QuitRoutine());
        return false;
    }

    IEnumerator QuitRoutine()
    {
        Log.Info("Quit starting");
        quitting = true;
        float deadline = Time.RealtimeSinceStartup + quitHoldTimeoutSeconds;
        // Checked from the next frame on: the quit request that started this is still being answered.
        yield return null;
        while (!stopped)
        {
            // No send loop to wait for: never started, or its object was switched off or destroyed.
            if (sendLoop == null || sendLoop.IsDone) break;
            if (Time.RealtimeSinceStartup >= deadline)
            {
                Log.Warning("[HTTPTracking::Quit] the last send did not finish in time; undelivered batches stay stored for the next run");
                break;
            }
            yield return null;
        }
        Log.Info("Tracking stopped - now quitting for real");
        Application.Quit();
    }

    void UnsubscribeQuit()
    {
        if (!quitSubscribed) return;
        quitSubscribed = false;
        Application.WantsToQuit -= OnWantsToQuit;
    }

    /// <summary>Forgets the upload address built for this process (tests change the endpoint).</summary>
    internal static void ResetForTests()
    {
        baseUrl = null;
        reportedConfigurationProblem = null;
        serverUrl = DEFAULT_SERVER_URL;
        requestTimeoutSeconds = 30;
        quitHoldTimeoutSeconds = 5f;
        openBatchStoreSeconds = 2f;
        openBatchStoreEvents = 20;
        maxStoredBatches = 200;
    }
}
