using System.Collections;
using QMCommon.AR;

/// <summary>
/// The one scene component that drives the phone application. It holds the designer's references,
/// builds every plain object of the application in one frame of its start-up routine (behind the
/// boot screen), waits for the cloud driver and the camera permission, and then runs the frame loop
/// and the game-state machine.
/// </summary>
public partial class DremmEntryPoint : Behavior
{
    // ---- designer references: block templates and pools ----
    public TavolinComponentLevelBlock[] levelBlockPrefabs = Array.Empty<TavolinComponentLevelBlock>();
    /// <summary>Pool capacity of each template of <see cref="levelBlockPrefabs"/>, entry by entry.</summary>
    public int[] levelBlockPrefabMaxCount = Array.Empty<int>();
    public TavolinComponentLevelBlock[] debugLevelBlockPrefabs = Array.Empty<TavolinComponentLevelBlock>();
    public int[] debugLevelBlockPrefabMaxCount = Array.Empty<int>();
    public Transform prefabPoolContainer = null!;
    public ScoreEffectComponent blockScoreEffectComponentPrefab = null!;
    public ScoreEffectComponent birdScoreEffectComponentPrefab = null!;
    public ScoreEffectComponent pigScoreEffectComponentPrefab = null!;
    public ParticleEffectComponent[] particleEffectPrefabs = Array.Empty<ParticleEffectComponent>();
    public Transform particleEffectRoot = null!;

    // ---- gameplay scene objects and panels ----
    public TavolinComponentSlingshot slingshot = null!;
    public TavolinWorld[] worldPrefabs = Array.Empty<TavolinWorld>();
    public SceneObject[] themeProps = Array.Empty<SceneObject>();
    public SceneObject? placeLevelIndicator;
    public Scoreboard scoreboard = null!;
    public WorldSelect worldSelect = null!;
    public LevelSelect levelSelect = null!;
    public SettingsMenu settingsMenu = null!;
    public SurfaceVisualiser? surfaceVisualiser;
    public ARSetup? arSetupPrefab;
    public AmbientAudioComponent? ambientAudioComponent;

    // ---- settings records ----
    public ExperimentalSettings experimentalSettings = new();
    public SlingshotSettings slingshotSettings = new();
    public TrajectoryMarkerSettings trajectoryMarkerSettings = new();
    public ScoreboardSettings scoreboardSettings = new();
    public LevelSelectSettings levelSelectSettings = new();
    public FakeAmbientShadowsSettings fakeAmbientShadowsSettings = new();
    public GroundPlanesHandlerSettings groundPlanesHandlerSettings = new();
    public RescanHandlerData rescanHandlerData = new();
    public LevelRotationHandlerSettings levelRotationHandlerSettings = new();
    public TintHandlerSettings tintHandlerSettings = new();
    public PhysicsSettings physicsSettings = new();
    public DamageSettings damageSettings = new();
    public ARTransforms arTransforms = new();
    public AdSettings adSettings = new();
    public TutorialAbilityHandlerData tutorialAbilityHandlerData = new();
    public LevelPointReminderData levelPointReminderData = new();

    // ---- state data records ----
    public TitleScreenGameStateData titleScreenGameStateData = new();
    public ScanningGameStateData scanningGameStateData = new();
    public WorldSelectGameStateData worldSelectGameStateData = new();
    public BuyWorldGameStateData buyWorldGameStateData = new();
    public LevelSelectGameStateData levelSelectGameStateData = new();
    public SettingsMenuGameStateData settingsMenuGameStateData = new();
    public IngameGameStateData ingameGameStateData = new();
    public PlayGameStateData playGameStateData = new();
    public LevelWinGameStateData levelWinGameStateData = new();
    public LevelLoseGameStateData levelLoseGameStateData = new();

    // ---- boot screen and the camera-permission dialogue ----
    public SceneObject? bootRoot;
    public Image? bootImageVantrelLogo;
    public Image? bootImageQuenmoorLogo;
    public SceneObject? arCameraDeclinedDialogue;
    public Button? arCameraDeclinedQuitButton;
    public Button? arCameraDeclinedOpenSettingsButton;

    // ---- rendering and audio ----
    public RenderTexture? opaqueRenderTargetTexture;
    public Material? yuvTintMaterial;
    public AudioMixerGroup? musicAudioGroup;
    public AudioMixerGroup? soundAudioGroup;

    /// <summary>Where the audio listener sits from the level's origin, and how far it may stray from there.</summary>
    public float defualtAudioDistance;
    public float audioRange;

    /// <summary>Overwritten by the start-up build.</summary>
    public Transform[] characterLookAtTargets = Array.Empty<Transform>();

    /// <summary>
    /// Whether the engine log keeps its warnings and errors once start-up has switched ordinary
    /// logging off. A shipped phone build drops them; the desktop keeps them visible.
    /// </summary>
    public static bool keepWarningsAndErrors = true;

    /// <summary>The filters installed, so a second start-up does not wrap the log twice.</summary>
    static readonly List<Action<LogType, string>> quietSinks = new();

    /// <summary>The log's sink and switch before start-up quietened it; put back when the entry point goes.</summary>
    Action<LogType, string>? sinkBeforeStart;
    bool logEnabledBeforeStart = true;

    // ---- owned objects (created by the constructor or the start-up build, never replaced) ----
    public readonly Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup;
    public readonly Dictionary<int, WorldImpactComponent> colliderWorldImpactLookup;
    public readonly ScoreboardContext scoreboardContext;
    public readonly DremmContext dremmContext;
    public readonly WorldContext worldContext;

    public DremmGameDataPersistent gameDataPersistent = null!;
    public LevelContext levelContext = null!;
    public IngameContext ingameContext = null!;
    public FunnelTrackingHandler funnelTrackingHandler = null!;
    public ConsumableInput consumableInput = null!;
    public DamageQueue damageQueue = null!;
    public BirdImpactQueue birdImpactQueue = null!;
    public WorldImpactQueue worldImpactQueue = null!;
    public EffectQueue effectQueue = null!;
    public HealthBarData healthBarData = null!;
    public Lumeno? lumeno;
    public TintHandler? tintHandler;
    public SceneObject? listenerGameObject;
    public LimitedPool<ScoreEffectComponent>?[] scoreEffectPrefabPoolLookup = Array.Empty<LimitedPool<ScoreEffectComponent>?>();
    public ParticleEffectComponent?[] particleEffectPrefabPoolLookup = Array.Empty<ParticleEffectComponent?>();
    public ComponentPrefabPool<TavolinComponentLevelBlock>?[] levelBlockPrefabPoolLookup = Array.Empty<ComponentPrefabPool<TavolinComponentLevelBlock>?>();
    public TavolinComponentLevel[] levelPrefabs = Array.Empty<TavolinComponentLevel>();
    public List<string> levelGuids = new();
    public AlchemyHandler alchemyHandler = null!;
    public LevelBlockFactory levelBlockFactory = null!;
    public TavolinInputDevice inputDevice = null!;
    public InputHandler inputHandler = null!;
    public TavolinTriggers tavolinTriggers = null!;
    public LevelFactory levelFactory = null!;
    public TrajectoryHandler trajectoryHandler = null!;
    public LevelPointsHandler levelPointsHandler = null!;
    public SlingshotLoader slingshotLoader = null!;
    public ISlingshotAimHandler? slingshotAimHandler;
    public PlaceLevelHandlerDremm placeLevelHandler = null!;
    public BirdsRemainingHandler birdsRemainingHandler = null!;
    public BirdSpecialAbilityHandler birdSpecialAbilityHandler = null!;
    public EnvironmentPhysicsHandler environmentPhysicsHandler = null!;
    public DamageHandler damageHandler = null!;
    public PigEmotionalStateHandler pigEmotionalStateHandler = null!;
    public CharacterLookAtHandler characterLookAtHandler = null!;
    public ScoreboardHandler scoreboardHandler = null!;
    public FakeAmbientShadowsHandler? fakeAmbientShadowsHandler;
    public DynamicShadowHandler? dynamicShadowHandler;
    public GroundPlanesHandler groundPlanesHandler = null!;
    public InvisiblePauseHandler invisiblePauseHandler = null!;
    public TutorialAbilityHandler tutorialAbilityHandler = null!;
    public LevelPointReminderHandler levelPointReminderHandler = null!;
    public RescanHandler rescanHandler = null!;
    public LevelRotationHandler levelRotationHandler = null!;
    public readonly Dictionary<GameStateName, GameStateBase> gameStates = new();
    public LevelWinGameState? levelWinGameState;

    public bool isGamePaused;
    /// <summary>The time scale when a pause began; a resume restores it, so a pause never restarts time that another owner had stopped.</summary>
    float timeScaleBeforePause = 1f;

    /// <summary>The mixer values read at start-up, before the saved switches muted anything.</summary>
    public float defaultMusicVolume, defaultSoundVolume;

    /// <summary>
    /// What the scene still has to build before the object graph (its content and the references
    /// made from it), when it was built with only the boot screen so that the first logo shows at
    /// once: run in the frame the first logo is fully bright, so that its hold covers the time.
    /// </summary>
    public Action? completeScene;

    /// <summary>Whether the start-up routine has finished: the frame loop runs from then on.</summary>
    public bool IsStarted { get; private set; }

    EventHandler? onCameraUpdated;

    public DremmEntryPoint()
    {
        defualtAudioDistance = 62f;
        audioRange = 12f;
        colliderBlockLookup = new Dictionary<int, TavolinComponentLevelBlock>();
        colliderWorldImpactLookup = new Dictionary<int, WorldImpactComponent>();
        scoreboardContext = new ScoreboardContext();
        dremmContext = new DremmContext();
        worldContext = new WorldContext();
    }

    public override void Start() => StartRoutine(StartupRoutine());

    // ---- start-up ----

    IEnumerator StartupRoutine()
    {
        sinkBeforeStart = Log.Sink;
        logEnabledBeforeStart = Log.Enabled;
        SwitchOffEngineLog();
        BestPluginEverMade.Init();
        Enabled = false;
        // Background loading priority: the desktop engine loads in the frame, so there is none to raise.
        const float FADE_SPEED = 3f;
        float c = 0f;
        var logoColor = new Color(0f, 0f, 0f, 1f);
        bootRoot?.SetActive(true);
        SetLogo(bootImageVantrelLogo, logoColor, true);

        // The publisher's logo fades in; in the frame it is fully bright the whole graph is built.
        while (c < 1f)
        {
            c = Math.Clamp(c + Time.DeltaTime * FADE_SPEED, 0f, 1f);
            logoColor = new Color(c, c, c, logoColor.A);
            SetLogo(bootImageVantrelLogo, logoColor, true);
            if (c < 1f) yield return null;
        }
        // The hold counts from before the build, so the build's time is part of it.
        float logoFadeOutStart = Time.RealtimeSinceStartup + 2f;
        var complete = completeScene;
        completeScene = null;
        complete?.Invoke();
        BuildObjectGraph();
        // The sound bank is read here, inside the hold, rather than by the title's first sound.
        Platform.SoundEngine.Init();
        while (Time.RealtimeSinceStartup < logoFadeOutStart)
        {
            PumpCloudBehindLogos();
            yield return null;
        }

        while (c > 0f)
        {
            c = Math.Clamp(c - Time.DeltaTime * FADE_SPEED, 0f, 1f);
            logoColor = new Color(c, c, c, logoColor.A);
            SetLogo(bootImageVantrelLogo, logoColor, true);
            PumpCloudBehindLogos();
            yield return null;
        }
        bootImageVantrelLogo?.SceneObject.SetActive(false);

        SetLogo(bootImageQuenmoorLogo, logoColor, true);
        while (c < 1f)
        {
            c = Math.Clamp(c + Time.DeltaTime * FADE_SPEED, 0f, 1f);
            logoColor = new Color(c, c, c, logoColor.A);
            SetLogo(bootImageQuenmoorLogo, logoColor, true);
            PumpCloudBehindLogos();
            // As with the first logo, the hold counts from the frame the logo is full, not the next.
            if (c < 1f) yield return null;
        }
        logoFadeOutStart = Time.RealtimeSinceStartup + 2f;
        // The title is drawn once under the boot screen's black, so that its first frame finds its
        // glyphs, textures and drawing states made instead of making them while the player waits.
        var titleUi = titleScreenGameStateData?.uiRoot;
        bool warmTitle = titleUi != null && !titleUi.ActiveSelf;
        if (warmTitle) titleUi!.SetActive(true);
        PumpCloudBehindLogos();
        yield return null;
        if (warmTitle) titleUi!.SetActive(false);
        while (Time.RealtimeSinceStartup < logoFadeOutStart)
        {
            PumpCloudBehindLogos();
            yield return null;
        }

        // The driver stops waiting on success and on failure alike.
        while (lumeno != null && lumeno.IsWaitingForResponse)
        {
            lumeno.Tick();
            yield return null;
        }

        while (c > 0f)
        {
            c = Math.Clamp(c - Time.DeltaTime * FADE_SPEED, 0f, 1f);
            logoColor = new Color(c, c, c, logoColor.A);
            SetLogo(bootImageQuenmoorLogo, logoColor, true);
            yield return null;
        }
        bootImageQuenmoorLogo?.SceneObject.SetActive(false);

        if (BestPluginEverMade.GetCameraPermission() != BestPluginEverMade.CameraPermission.Granted)
        {
            arCameraDeclinedDialogue?.SetActive(true);
            ARCamera.Instance?.GetRootObject()?.SetActive(false);
            arCameraDeclinedQuitButton?.OnClick.AddListener(OnARCameraDeclinedQuitButton);
            if (arCameraDeclinedOpenSettingsButton != null)
            {
                if (BestPluginEverMade.CanOpenSettings())
                {
                    arCameraDeclinedOpenSettingsButton.SceneObject.SetActive(true);
                    arCameraDeclinedOpenSettingsButton.OnClick.AddListener(OnARCameraDeclinedOpenSettingsButton);
                }
                else arCameraDeclinedOpenSettingsButton.SceneObject.SetActive(false);
            }
            while (BestPluginEverMade.GetCameraPermission() != BestPluginEverMade.CameraPermission.Granted)
            {
                // The phone's back key on the dialogue is its Quit: nothing else can be done without the camera.
                if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace)) OnARCameraDeclinedQuitButton();
                yield return null;
            }
            arCameraDeclinedDialogue?.SetActive(false);
            ARCamera.Instance?.GetRootObject()?.SetActive(true);
        }

        funnelTrackingHandler.TrackFunnelEvent(FunnelTrackingHandler.Funnel.CameraPermission);
        tavolinTriggers.OnStartGame();
        bootRoot?.SetActive(false);
        GoToGameState(GameStateName.TitleScreen);
        IsStarted = true;
        Enabled = true;
    }

    /// <summary>
    /// The cloud session and the terms answers are pumped while the logos show, so that their round
    /// trips overlap the logos instead of following them: the wait after the second logo covers only
    /// what is still outstanding then. The pause answer means nothing before the title.
    /// </summary>
    void PumpCloudBehindLogos()
    {
        if (lumeno != null && lumeno.IsWaitingForResponse) lumeno.Tick();
    }

    static void SetLogo(Image? logo, Color color, bool on)
    {
        if (logo == null) return;
        logo.Color = color;
        logo.SceneObject.SetActive(on);
    }

    /// <summary>
    /// Ordinary messages are dropped from here on, as in a shipped phone build. Unless
    /// <see cref="keepWarningsAndErrors"/> is off, warnings and errors still reach the log, so a
    /// fault is never silent on the desktop.
    /// </summary>
    static void SwitchOffEngineLog()
    {
        if (!keepWarningsAndErrors)
        {
            Log.Enabled = false;
            return;
        }
        Log.Enabled = true;
        var sink = Log.Sink;
        if (sink is not null && !quietSinks.Contains(sink))
        {
            Action<LogType, string> quiet = (type, message) =>
            {
                if (type != LogType.Log) sink(type, message);
            };
            quietSinks.Add(quiet);
            Log.Sink = quiet;
        }
    }

    public void OnARCameraDeclinedQuitButton() => Application.Quit();

    public void OnARCameraDeclinedOpenSettingsButton()
    {
        // Where the player was asked again, the system's own permission question answered the press.
        bool asked = BestPluginEverMade.OpenSettings();
        if (asked || BestPluginEverMade.OpensSystemPages() || BestPluginEverMade.GetCameraPermission() == BestPluginEverMade.CameraPermission.Granted) return;
        // No settings page came up: the dialogue says so rather than leaving the press unanswered.
        var body = arCameraDeclinedDialogue?.Transform.Find("Body")?.SceneObject.GetComponent<Text>();
        if (body != null) body.Value = TavolinAux.GetLocalizedString("settings_appsettingsnotopened") ?? "The settings could not be opened here.";
    }

    public override void OnDestroy()
    {
        slingshotAimHandler?.OnDestroy();
        var contentCamera = ARContentCamera.Instance;
        if (contentCamera != null && onCameraUpdated != null) contentCamera.onCameraTransformUpdated -= onCameraUpdated;
        lumeno?.OnDestroy();
        if (sinkBeforeStart != null)
        {
            Log.Sink = sinkBeforeStart;
            Log.Enabled = logEnabledBeforeStart;
        }
    }

    /// <summary>The slingshot and the two shadow/tint handlers, for the developer console (the handlers are empty before the build).</summary>
    public (TavolinComponentSlingshot slingshot, DynamicShadowHandler? dynamicShadowHandler, TintHandler? tintHandler) DEBUG_GetToolTargets() =>
        (slingshot, dynamicShadowHandler, tintHandler);

    // ---- the frame loop ----

    public override void Update()
    {
        bool p = lumeno != null && lumeno.Tick();
        if (p != isGamePaused) PauseGame(p);
        if (isGamePaused) return;

        consumableInput.Tick();
        // An open developer console takes the tap before any game handler sees it.
        DrDebug.Current?.Tick();
        tavolinTriggers.Tick();
        inputHandler.Tick();
        tintHandler?.Tick();
        dynamicShadowHandler?.Tick();

        // A press on the engine's UI (the pause or rescan button) is the UI's, never the game's.
        if (Input.GetMouseButton(0) || Input.TouchCount > 0)
        {
            var events = EventSystem.Current;
            if (events != null && (events.CurrentSelected != null || events.IsPointerOverUiObject()))
                consumableInput.ConsumeInput();
        }

        var current = dremmContext.currentGameState;
        if (current == null) return;
        var next = current.Tick();
        if (gameStates.TryGetValue(next, out var nextState) && ReferenceEquals(nextState, current)) return;
        TryGoToGameStateType(next);
    }

    public override void FixedUpdate()
    {
        // The level's physics-step counter also advances while paused.
        if (levelContext != null) levelContext.fixedFrameCounter++;
        if (isGamePaused) return;
        dremmContext.currentGameState?.FixedTick();
    }

    public override void LateUpdate()
    {
        if (isGamePaused) return;
        dremmContext.currentGameState?.LateTick();
        fakeAmbientShadowsHandler?.Render();
    }

    /// <summary>After the content camera has moved (also while paused): the listener, then the state's hook.</summary>
    public void OnCameraUpdated(object? sender, EventArgs e)
    {
        var contentCamera = ARContentCamera.Instance;
        if (listenerGameObject != null && contentCamera != null)
        {
            var pos = contentCamera.Transform.Position;
            float d = defualtAudioDistance * arTransforms.physicalLevelScaleUp;
            float r = audioRange * arTransforms.physicalLevelScaleUp;
            float m = Math.Clamp(pos.Length(), d - r, d + r);
            var listener = listenerGameObject.Transform;
            listener.Rotation = contentCamera.Transform.Rotation;
            listener.Position = MathX.SafeNormalize(pos) * m;
            if (ambientAudioComponent != null)
            {
                var at = listener.Position;
                ambientAudioComponent.Transform.Position = at;
                if (at != Vector3.Zero) ambientAudioComponent.Transform.Rotation = MathX.LookRotation(-at, MathX.Up);
            }
        }
        dremmContext.currentGameState?.TickAfterCameraUpdate();
    }

    public override void OnApplicationPause(bool isPaused)
    {
        lumeno?.OnApplicationPause(isPaused);
        if (isPaused) dremmContext.currentGameState?.OnApplicationPause();
    }

    /// <summary>
    /// Stops or resumes time and all sound. Resuming restores the time scale that held when the
    /// pause began, so that an advert ending over the pause menu leaves time stopped.
    /// </summary>
    public void PauseGame(bool pauseGame)
    {
        isGamePaused = pauseGame;
        if (pauseGame)
        {
            timeScaleBeforePause = Time.TimeScale;
            Time.TimeScale = 0f;
            Platform.SoundEngine.PauseAll();
        }
        else
        {
            Time.TimeScale = timeScaleBeforePause;
            Platform.SoundEngine.ResumeAll();
        }
    }

    // ---- the state switch ----

    public void GoToGameState(GameStateName newGameStateName)
    {
        dremmContext.currentGameState?.Stop();
        dremmContext.currentGameState = gameStates[newGameStateName];
        dremmContext.currentGameStateName = newGameStateName;
        dremmContext.currentGameState.Init();
    }

    public void TryGoToGameStateType(GameStateName newGameStateName)
    {
        if (gameStates.ContainsKey(newGameStateName)) GoToGameState(newGameStateName);
        else Log.Error("This game state type does not exist: " + newGameStateName);
    }

    /// <summary>Switches at once, for the developer tools (which pass names that are in the table).</summary>
    public void DEBUG_GotoGameState(GameStateName newGameStateName) => GoToGameState(newGameStateName);

    // ---- callbacks handed to the placement handler and the score board ----

    ScanningGameState? Scanning => gameStates.TryGetValue(GameStateName.Scanning, out var s) ? s as ScanningGameState : null;

    public void OnPlaceLevel(Vector3 arWorldPosition) => Scanning?.OnPlaceLevel(arWorldPosition);

    public void OnPlaceLevelHover(Vector3 arWorldPosition) => Scanning?.OnPlaceLevelHover(arWorldPosition);

    public void OnPlaceLevelHoverNoSurface() => Scanning?.OnPlaceLevelHoverNoSurface();

    public void OnScoreboardAnimationDone() => levelWinGameState?.OnScoreboardAnimationDone();

    /// <summary>The score board's buttons are handled by the win state's own tap test.</summary>
    public void OnScoreboardClick(ScoreboardButton scoreboardButton) => Log.Error("NOOOOOOOO!");
}
