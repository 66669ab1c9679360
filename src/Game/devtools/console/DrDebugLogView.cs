/// <summary>
/// The developer log view: every message of the engine log as an entry of a scroll list, identical
/// consecutive messages counted on one entry, entries filtered by category, the clicked entry's
/// message and stack trace in a pane below.
/// </summary>
/// <remarks>
/// The view writes each new entry's label back to the engine log. Its own written lines must never
/// come back as new entries: a flag is up while it writes, and a message whose caller is the view's
/// own add operation is ignored as well. Messages without a stack trace (a build that does not
/// capture them) are still listed.
/// </remarks>
public partial class DrDebugLogView : Behavior
{
    /// <summary>Text of the engine's own logging frames; a message whose first frame is one of them came through the ordinary log.</summary>
    public const string EngineLogFramePrefix = "Log:";
    // The raw write (what the gameplay core's developer log calls) is the engine's own log call
    // too: it has printed its line already, and a copy written back would print it twice.
    static readonly string[] EngineLogFrames = { "Log:Info", "Log:Warning", "Log:Error", "Log:Assert", "Log:Exception", "Log:Write", "Log:Raw" };
    const string OwnFrame = "DrDebugLogView:LogAddMessage";

    public ScrollRect? logScrollRect;
    public RectTransform? logContentRoot;
    public Text? logStackTraceLabel;
    public SceneObject? logEntryPrefab;
    public int logMaxLines = 100;
    public SceneObject? categoryPrefab;
    public RectTransform? categoryRoot;
    public bool logScrollToEnd;
    public bool logNextLineOdd;
    DrDebugLogEntry? lastLogEntry;
    public readonly Dictionary<LogCategory, bool> filter = new();

    /// <summary>
    /// Raised when the view lists a message mentioning "infinity or nan"; the block pool's positioned
    /// take-out reads it to write its step-by-step diagnostics.
    /// </summary>
    public static bool highQualityCode;

    /// <summary>Live entries, oldest first (destroyed ones are dropped at once, so the cap holds within a frame).</summary>
    readonly List<DrDebugLogEntry> entries = new();
    bool relogging;
    bool subscribed;

    public IReadOnlyList<DrDebugLogEntry> Entries => entries;

    public override void Awake() => Create();

    /// <summary>
    /// The view's set-up: filters, category buttons and the log subscription. The console runs it
    /// when it is created, so the view lists messages while the console has never been opened.
    /// </summary>
    public void Create()
    {
        if (subscribed) return;
        lastLogEntry = null;
        filter.Clear();
        foreach (LogCategory c in Enum.GetValues<LogCategory>())
        {
            filter[c] = true;
            if (categoryPrefab == null || categoryRoot == null) continue;
            var button = Instantiate(categoryPrefab, categoryRoot).GetComponent<DrDebugLogViewCategoryEntry>();
            button?.Setup(c, OnCategoryClicked);
        }
        Log.MessageReceived += OnLogMessage;
        Host.Resetting += Release;
        subscribed = true;
    }

    public override void OnDestroy() => Release();

    public void Release()
    {
        if (subscribed)
        {
            Log.MessageReceived -= OnLogMessage;
            Host.Resetting -= Release;
        }
        subscribed = false;
    }

    /// <summary>The log hook.</summary>
    void OnLogMessage(string message, string stackTrace, LogType type)
    {
        // A view whose scene ended without its destroy hook (an engine reset) stops listening.
        if (!IsAlive || logContentRoot == null || !logContentRoot.IsAlive)
        {
            Release();
            return;
        }
        // Whatever the view's own work logs (its re-log included) is never listed again.
        if (relogging) return;
        var lines = (stackTrace ?? "").Split('\n');
        if (lines.Length >= 2 && lines[1].StartsWith(OwnFrame, StringComparison.Ordinal)) return;
        relogging = true;
        try { Trim(); }
        finally { relogging = false; }
        LogAddMessage(message, stackTrace ?? "", type, LogCategory.Standard);
        relogging = true;
        try { Trim(); }
        finally { relogging = false; }
    }

    void Trim()
    {
        entries.RemoveAll(e => !e.IsAlive);
        while (entries.Count > Math.Max(0, logMaxLines))
        {
            var oldest = entries[0];
            entries.RemoveAt(0);
            if (lastLogEntry == oldest) lastLogEntry = null;
            Destroy(oldest.SceneObject);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void LogAddMessage(string message, string stackTrace, LogType logType, LogCategory logCategory)
    {
        message ??= "";
        stackTrace ??= "";
        if (lastLogEntry != null && lastLogEntry.IsAlive && lastLogEntry.Equals(message, stackTrace, logType))
        {
            lastLogEntry.IncrementCounter();
            return;
        }
        if (logEntryPrefab == null || !logEntryPrefab.IsAlive || logContentRoot == null || !logContentRoot.IsAlive) return;
        bool wasRelogging = relogging;
        relogging = true;
        DrDebugLogEntry? entry;
        try
        {
            entry = Instantiate(logEntryPrefab, logContentRoot).GetComponent<DrDebugLogEntry>();
            if (entry == null) return;
            entry.Setup(message, stackTrace, logType, logCategory, OnLogMessageClicked, logNextLineOdd);
            entry.SceneObject.SetActive(filter.TryGetValue(logCategory, out var shown) ? shown : true);
        }
        finally { relogging = wasRelogging; }
        entries.Add(entry);
        if (message.ToLowerInvariant().Contains("infinity or nan")) highQualityCode = true;
        lastLogEntry = entry;
        logScrollToEnd = true;
        logNextLineOdd = !logNextLineOdd;

        string first = stackTrace.Split('\n')[0];
        if (IsEngineLogFrame(first)) return;
        var label = entry.GetLabelText();
        relogging = true;
        try
        {
            switch (logType)
            {
                case LogType.Error: Log.Error(label); break;
                case LogType.Warning: Log.Warning(label); break;
                case LogType.Log: Log.Info(label); break;
            }
        }
        finally { relogging = false; }
    }

    static bool IsEngineLogFrame(string frame)
    {
        foreach (var f in EngineLogFrames)
            if (frame.StartsWith(f, StringComparison.Ordinal)) return true;
        return false;
    }

    public override void Update()
    {
        if (!logScrollToEnd) return;
        if (logScrollRect != null) logScrollRect.VerticalNormalizedPosition = 0f;
        logScrollToEnd = false;
    }

    public void OnLogMessageClicked(DrDebugLogEntry entry)
    {
        if (logStackTraceLabel != null) logStackTraceLabel.Value = entry.message + "\n" + entry.stackTrace;
    }

    public void OnCategoryClicked(LogCategory category, bool visible)
    {
        filter[category] = visible;
        foreach (var e in SceneObject.GetComponentsInChildren<DrDebugLogEntry>(true))
            if (e.logCategory == category) e.SceneObject.SetActive(visible);
    }
}
