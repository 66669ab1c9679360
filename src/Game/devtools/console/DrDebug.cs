/// <summary>
/// The developer console: a full-screen overlay with six pages side by side (widgets, log, levels,
/// visuals, cloud services, thermal state). It opens with four touches or <see cref="ToggleKey"/>,
/// which also closes it, and on the log page when an error is logged while
/// <see cref="showOnError"/> is on. While open it takes the frame's tap, so no game handler acts
/// through it.
/// </summary>
public partial class DrDebug : Behavior
{
    /// <summary>Width of one page in canvas units; page n sits at x = −n × this.</summary>
    public const float PageWidth = 1080f;

    public const int PageWidgets = 0, PageLog = 1, PageLevels = 2, PageVisuals = 3, PageLumeno = 4, PageThermalState = 5;

    /// <summary>
    /// The desktop key that opens and closes the console. C, which a phone build uses, is the
    /// head-mounted front end's turn-left and secondary-menu key on the desktop.
    /// </summary>
    public static KeyCode ToggleKey = KeyCode.F1;

    public CanvasScaler? uiScaler;
    public RectTransform? uiRoot;
    public RectTransform? pageRoot;
    public DrDebugLogView? logView;
    public Toggle? toggleShowDrDebugOnError;
    bool visible;
    ConsumableInput? consumableInput;
    int hiddenFrame = -1;
    public bool showOnError = true;
    bool subscribed;
    bool opening;

    /// <summary>The console placed over the running front end (none outside developer mode).</summary>
    public static DrDebug? Current { get; private set; }

    public bool IsVisible() => visible;

    /// <summary>The page the strip shows now.</summary>
    public int CurrentPage => pageRoot == null ? 0 : (int)MathF.Round(-pageRoot.AnchoredPosition.X / PageWidth);

    public void SetShowOnError(bool value) => showOnError = value;

    public void OnToggleShowDrDebugOnError(bool value) => showOnError = value;

    public override void Awake()
    {
        Current = this;
        logView?.Create();
        uiRoot?.SceneObject.SetActive(false);
        visible = false;
        if (toggleShowDrDebugOnError != null)
        {
            toggleShowDrDebugOnError.IsOn = true;
            toggleShowDrDebugOnError.OnValueChanged.AddListener(OnToggleShowDrDebugOnError);
        }
        Engine.Log.MessageReceived += OnLogMessage;
        Host.Resetting += Release;
        subscribed = true;
    }

    /// <summary>Stops listening to the log (the console's scene is gone).</summary>
    void Release()
    {
        if (subscribed)
        {
            Engine.Log.MessageReceived -= OnLogMessage;
            Host.Resetting -= Release;
        }
        subscribed = false;
        logView?.Release();
        if (Current == this) Current = null;
    }

    public override void OnDestroy() => Release();

    /// <summary>Keeps the tap arbiter of the front end that places the console.</summary>
    public void Setup(ConsumableInput consumableInput) => this.consumableInput = consumableInput;

    /// <summary>Run once per frame before the game's input handlers: an open console takes the tap.</summary>
    /// <remarks>
    /// The frame the console closes counts as open: the click on Close (or the key) that closed it
    /// is that frame's tap, and the game behind must not take it too.
    /// </remarks>
    public void Tick()
    {
        if ((visible || hiddenFrame == Time.FrameCount) && consumableInput != null) consumableInput.consumedThisFrame = true;
    }

    public void Show()
    {
        uiRoot?.SceneObject.SetActive(true);
        visible = true;
    }

    public void Hide()
    {
        if (visible) hiddenFrame = Time.FrameCount;
        visible = false;
        uiRoot?.SceneObject.SetActive(false);
    }

    public void OnButtonClose() => Hide();

    public void ShowPage(int page)
    {
        if (pageRoot == null) return;
        var p = pageRoot.AnchoredPosition;
        pageRoot.AnchoredPosition = new Vector2(-PageWidth * page, p.Y);
    }

    public void OnButtonFidgets() => ShowPage(PageWidgets);
    public void ShowWidgetsPage() => ShowPage(PageWidgets);
    public void OnButtonLog() => ShowPage(PageLog);
    public void ShowLogPage() => ShowPage(PageLog);
    public void OnButtonLevels() => ShowPage(PageLevels);
    public void ShowLevelPage() => ShowPage(PageLevels);
    public void OnButtonVisuals() => ShowPage(PageVisuals);
    public void ShowVisualsPage() => ShowPage(PageVisuals);
    public void OnButtonLumeno() => ShowPage(PageLumeno);
    public void ShowLumenoPage() => ShowPage(PageLumeno);
    public void OnButtonThermalState() => ShowPage(PageThermalState);
    public void ShowThermalStatePage() => ShowPage(PageThermalState);

    public override void Update()
    {
        if (visible)
        {
            if (uiScaler != null) uiScaler.MatchWidthOrHeight = Screen.Aspect < 0.5625f ? 0f : 1f;
            if (Input.GetKeyDown(ToggleKey)) Hide();
        }
        else if (FingersDown() == 4 || Input.GetKeyDown(ToggleKey))
        {
            Show();
        }
    }

    /// <summary>Touches still on the screen (a lifted finger is reported once more, as ended).</summary>
    static int FingersDown()
    {
        int n = 0;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
        return n;
    }

    void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (!IsAlive || uiRoot == null || !uiRoot.IsAlive)
        {
            // The scene ended without the destroy hook: stop listening.
            Release();
            return;
        }
        if (!showOnError || type is not (LogType.Error or LogType.Assert or LogType.Exception) || opening) return;
        opening = true;
        try
        {
            if (!visible) Show();
            ShowPage(PageLog);
        }
        finally { opening = false; }
    }
}
