/*
 * Runs the game from placing the level through menus, play, results and outro as a state machine
 * advanced by the engine's callbacks. A frame refreshes input and the shared handlers, then runs
 * the branch of the current GameState; ChangeState records the new state, and Enter lets its entry
 * work run once when the branch is next reached. In Play, EndOfLevel decides between win and loss,
 * and WinProcessing turns a win into stars, achievements and a saved record before choosing the
 * following state. Physics steps work through the queued impacts and then empty the queues. The
 * handler fields must be filled before gameState leaves Initialize, because the frame code then
 * uses them without null checks.
 */
using QMCommon;

/// <summary>
/// The one scene component that drives the head-mounted front end. It holds the designer's
/// references, builds every plain object of the front end in its start-up routine and then runs
/// the front end's own state machine from its frame, physics-step and late-frame hooks.
/// </summary>
public partial class TavolinEntryPoint : Behavior
{
    /// <summary>
    /// Initialize is 0, the default of the type, so gameState and gameStatePrev both begin there
    /// without being assigned.
    /// </summary>
    public enum GameState
    {
        Initialize = 0,
        PlaceLevel = 1,
        Start = 2,
        SelectWorld = 3,
        SelectLevel = 4,
        Settings = 5,
        SpawnLevel = 6,
        Play = 7,
        Pause = 8,
        Win = 9,
        Scoreboard = 10,
        Lose = 11,
        DespawnLevel = 12,
        ChangeScene = 13,
        Outro = 14,
        ShowStory = 15,
        Privacy = 16,
        Cutscene = 17,
    }

    public static string platformName = "MOXT-ERROR";
    public static readonly WaitForSeconds endOfLevelDelaySeconds = new(0.5f);
    public static bool isShaderWarmedUp;
    /// <summary>
    /// Three stars for each of 13 levels: the boss levels that WinProcessing checks, 12, 25, 38 and
    /// 51, are also 13 apart.
    /// </summary>
    public const int NUM_LEVEL_STARS_PER_WORLD = 39;
    /// <summary>
    /// Four times NUM_LEVEL_STARS_PER_WORLD, one share for each world that has an all-stars
    /// achievement in WinProcessing. Change the two together.
    /// </summary>
    public const int NUM_TOTAL_LEVEL_STARS = 156;

    // ---- designer references: settings records ----
    public ExperimentalSettings experimentalSettings = new();
    public PhysicsSettings physicsSettings = new();
    public DamageSettings damageSettings = new();
    public SlingshotSettings slingshotSettingsOneHanded = new();
    public SlingshotSettings slingshotSettingsTwoHanded = new();
    public TrajectoryMarkerSettings trajectoryMarkerSettings = new();
    public TensionHandSettings tensionHandSettings = new();
    public ScoreboardSettings scoreboardSettings = new();
    public LevelSelectSettings levelSelectSettings = new();
    public OutroSettings outroSettings = new();
    public ARTransforms arTransforms = new();

    // ---- templates and tables ----
    public ScoreEffectComponent? blockScoreEffectComponentPrefab;
    public ScoreEffectComponent? birdScoreEffectComponentPrefab;
    public ScoreEffectComponent? pigScoreEffectComponentPrefab;
    public TavolinWorld[] worldPrefabs = Array.Empty<TavolinWorld>();
    public ParticleEffectComponent[] particleEffectPrefabs = Array.Empty<ParticleEffectComponent>();
    public TavolinComponentLevelBlock[] levelBlockPrefabs = Array.Empty<TavolinComponentLevelBlock>();
    public int[] levelBlockPrefabMaxCount = Array.Empty<int>();
    public CutsceneComponent[] cutscenes = Array.Empty<CutsceneComponent>();
    public Material[] allMaterials = Array.Empty<Material>();
    public TavolinShaderVariant[] arShaderVariantCollection = Array.Empty<TavolinShaderVariant>();
    public Transform[] characterLookAtTargets = Array.Empty<Transform>();

    // ---- scene objects ----
    public Transform prefabPoolContainer = null!;
    public Transform particleEffectRoot = null!;
    public SceneObject? placeLevelIndicator;
    public TavolinComponentSlingshot slingshot = null!;
    public TensionHand tensionHand = null!;
    public WorldSelect? worldSelect;
    public LevelSelect? levelSelect;
    public Scoreboard scoreboard = null!;
    public LoseScreen? loseScreen;
    public SettingsMenu? settingsMenu;
    public CameraFadeComponent cameraFadeComponent = null!;
    public TavolinComponentBirdPlatform birdPlatform = null!;
    public IntroComponent intro = null!;
    public OutroComponent outro = null!;
    public AudioMixerGroup? musicAudioGroup;
    public AudioMixerGroup? soundAudioGroup;
    public AmbientAudioComponent ambientAudioComponent = null!;
    public FadeOnImpactComponent? fadeOnImpactComponent;
    public SceneObject? spookyRain;
    public Material? snowGlitterMaterial;
    /// <summary>Panels and boards hidden at creation that the handlers show.</summary>
    public SceneObject[] hiddenAtCreation = Array.Empty<SceneObject>();

    public bool isTwoHanded = true;

    /// <summary>
    /// Entry 0: the level index at which the Normal worlds' levels end. Filled from the level list
    /// at start-up (the first level of a Nightmare-theme world), so it always matches the content.
    /// </summary>
    public int[] themeLevelCount = Array.Empty<int>();

    // ---- tuning ----
    public float noPigsEndGameSeconds;
    /// <summary>
    /// Longest wait in scaled seconds once all birds are dead while pigs remain. It has to exceed
    /// noBirdsEndGameAlwaysWaitSeconds for an early loss on settled blocks to be possible.
    /// </summary>
    public float noBirdsEndGameSeconds;
    /// <summary>
    /// The first part of noBirdsEndGameSeconds, which is waited out even when nothing moves any
    /// more.
    /// </summary>
    public float noBirdsEndGameAlwaysWaitSeconds;
    /// <summary>
    /// Speed at which a block still counts as moving, before LevelSettled multiplies it by the
    /// level's physical scale. The angular limit below is used unscaled, since turning speed does
    /// not depend on size.
    /// </summary>
    public float gameEndSpeedThreshold;
    public float gameEndAngularSpeedThreshold;

    // ---- run time ----
    public TavolinGameDataPersistent gameDataPersistent = new();
    public float defaultMusicVolume;
    public float defaultSoundVolume;
    public GameState gameState;
    /// <summary>
    /// The state whose entry work ran last, which is not the same as the state before the current
    /// one: between ChangeState and the next RunState it still names the old state, and afterwards
    /// it equals gameState.
    /// </summary>
    public GameState gameStatePrev;
    /// <summary>
    /// Indexed by level index. The order matters: WinProcessing takes the entry after the won level
    /// as the next level when it looks for a world to unlock.
    /// </summary>
    public TavolinComponentLevel[] levelPrefabs = Array.Empty<TavolinComponentLevel>();
    public readonly LevelContext levelContext;
    public readonly ScoreboardContext scoreboardContext;
    public readonly WorldContext worldContext;
    public readonly List<string> levelSelectGuids;
    /// <summary>
    /// Time left, not time passed. Both timers are refilled in SpawnLevel and counted down in
    /// EndOfLevel while their condition holds, so a pause in mid-level does not give the wait back.
    /// </summary>
    public float noPigsTimer;
    public float noBirdsTimer;
    public bool gameHasStarted;
    public bool updateSnowGlitter;
    /// <summary>Set once start-up has handed over; the first placement then opens the start screen.</summary>
    public bool startScreenShown;

    public LimitedPool<ScoreEffectComponent>?[] scoreEffectPrefabPoolLookup = Array.Empty<LimitedPool<ScoreEffectComponent>?>();
    public ParticleEffectComponent?[] particleEffectPrefabPoolLookup = Array.Empty<ParticleEffectComponent?>();
    public ComponentPrefabPool<TavolinComponentLevelBlock>?[] levelBlockPrefabPoolLookup = Array.Empty<ComponentPrefabPool<TavolinComponentLevelBlock>?>();
    public readonly Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup;
    public readonly Dictionary<int, WorldImpactComponent> colliderWorldImpactLookup;

    public DamageQueue damageQueue = null!;
    public BirdImpactQueue birdImpactQueue = null!;
    public WorldImpactQueue worldImpactQueue = null!;
    public EffectQueue effectQueue = null!;
    public EffectOnImpactQueue effectOnImpactQueue = null!;
    public HealthBarData healthBarData = null!;
    public ConsumableInput consumableInput = null!;

    public TavolinPlatform? platform;
    public InputHandler inputHandler = null!;
    public TavolinTriggers tavolinTriggers = null!;
    public LevelBlockFactory levelBlockFactory = null!;
    public LevelFactory levelFactory = null!;
    public WorldTracker worldTracker = null!;
    public ScoreboardHandler scoreboardHandler = null!;
    public TrajectoryHandler trajectoryHandler = null!;
    public SlingshotLoader slingshotLoader = null!;
    public SlingshotAimHandler slingshotAimHandler = null!;
    public TeleportAimHandler teleportAimHandler = null!;
    public SlingshotSettings slingshotSettings = null!;
    public BirdsRemainingHandler birdsRemainingHandler = null!;
    public DamageHandler damageHandler = null!;
    public BirdSpecialAbilityHandler birdSpecialAbilityHandler = null!;
    public EnvironmentPhysicsHandler environmentPhysicsHandler = null!;
    public PigEmotionalStateHandler pigEmotionalStateHandler = null!;
    public CharacterLookAtHandler characterLookAtHandler = null!;
    public TeleportationHandler teleportationHandler = null!;
    /// <summary>
    /// Nullable because Update already ticks it during Initialize, when it may not exist yet.
    /// </summary>
    public FadeHandler? fadeHandler;
    public PlayerConstraintsHandler playerConstraintsHandler = null!;
    public OutroHandler outroHandler = null!;
    public AlchemyHandler alchemyHandler = null!;
    public CutsceneHandler cutsceneHandler = null!;

    /// <summary>
    /// The contexts and lookups are created here rather than in start-up because FixedUpdate counts
    /// up levelContext.fixedFrameCounter in every state, Initialize included.
    /// </summary>
    public TavolinEntryPoint()
    {
        noPigsEndGameSeconds = 2f;
        noBirdsEndGameSeconds = 7f;
        noBirdsEndGameAlwaysWaitSeconds = 2f;
        gameEndSpeedThreshold = 1.5f;
        gameEndAngularSpeedThreshold = 0.3f;
        levelContext = new LevelContext();
        scoreboardContext = new ScoreboardContext();
        worldContext = new WorldContext();
        levelSelectGuids = new List<string>(32);
        colliderBlockLookup = new Dictionary<int, TavolinComponentLevelBlock>();
        colliderWorldImpactLookup = new Dictionary<int, WorldImpactComponent>();
    }

    /// <summary>Once start-up has ended: the first real state.</summary>
    public bool IsStarted => gameState != GameState.Initialize;

    /// <summary>
    /// Accepts any transition and does no entry or exit work for the states themselves. When called
    /// from inside a RunState branch, the rest of that branch still runs and the new state's branch
    /// follows in the next frame, so code after a tick that may change the state has to test
    /// gameState again.
    /// </summary>
    public void ChangeState(GameState newGameState)
    {
        TavolinDebug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TavolinEntryPoint::ChangeState] {0} -> {1}", gameState, newGameState));
        gameState = newGameState;
        CloseInstructionsOutsideWorldSelect(newGameState);
    }

    /// <summary>
    /// Returns true on the first call for a state and records it, so a second call in the next
    /// frame returns false. A state that is left and entered again before RunState gets to run does
    /// not count as a new entry.
    /// </summary>
    bool Enter(GameState state)
    {
        if (gameStatePrev == state) return false;
        gameStatePrev = state;
        return true;
    }

    // ---- frame ----

    public override void Update()
    {
        if (gameState == GameState.Initialize)
        {
            fadeHandler?.Tick();
            // The fade tick can itself move the state on. In that case the same frame carries on
            // below with the full set of handlers.
            if (gameState == GameState.Initialize) return;
        }
        // Comes ahead of the ticks that read input, so what was consumed in the last frame does
        // not carry over into this one.
        consumableInput.ResetFrameState();
        // An open developer console takes the tap before any game handler sees it.
        DrDebug.Current?.Tick();
        inputHandler.Tick();
        tavolinTriggers.Tick();
        worldTracker.Tick();
        fadeHandler!.Tick();
        playerConstraintsHandler.Tick();
        TickEnvironmentEffects();
        if (inputHandler.SecondaryMenuPressDown()) inputHandler.Recenter();
        ambientAudioComponent.Transform.LocalPosition = arTransforms.arCamera.LocalPosition;
        if (updateSnowGlitter && snowGlitterMaterial != null)
        {
            var p = arTransforms.arCamera.Position;
            snowGlitterMaterial.SetVector("_CenterEyePosition", new Vector4(p, 0f));
        }
        // Runs last so that the state branches see this frame's input, tracking and fade results.
        RunState();
    }

    void RunState()
    {
        switch (gameState)
        {
            case GameState.Initialize:
                break;
            case GameState.PlaceLevel:
                if (Enter(GameState.PlaceLevel))
                {
                    // The game-start triggers belong to the first placement. Coming back to
                    // PlaceLevel later skips them but still resets the world root below.
                    if (!gameHasStarted)
                    {
                        tavolinTriggers.OnStartGame();
                        tavolinTriggers.OnSwitchWorld(WorldType.Start, RightEmitter, LeftEmitter);
                        gameHasStarted = true;
                    }
                    arTransforms.ARWorldRoot.LocalPosition = Vector3.Zero;
                    arTransforms.ARWorldRoot.LocalRotation = Quaternion.Identity;
                    worldTracker.OnLevelUnplaced();
                }
                // Called in each frame spent in this state, not just on entry. The distance grows
                // with the visual scale while the height does not: a multiplier of 2 gives (0,
                // -0.55, 2.4).
                OnPlaceLevel(new Vector3(0f, -0.55f, arTransforms.vrVisualScaleUpMultiplier * 1.2f));
                break;
            case GameState.Start:
                if (Enter(GameState.Start))
                {
                    StartScreenReset();
                    fadeHandler!.FadeIn(0.2f);
                }
                StartScreenTick();
                break;
            case GameState.SelectWorld:
                if (Enter(GameState.SelectWorld))
                {
                    worldTracker.SetRenderMode(WorldTrackerRenderMode.Wireframe);
                    InstructionScreenHide();
                }
                WorldSelectTick();
                break;
            case GameState.SelectLevel:
                if (Enter(GameState.SelectLevel))
                {
                    worldTracker.SetRenderMode(WorldTrackerRenderMode.Wireframe);
                    InstructionScreenHide();
                }
                LevelSelectTick();
                break;
            case GameState.Settings:
                // The result is unused, but the call is needed to record the state. Without it,
                // going from Start to Settings and back would leave gameStatePrev at Start, and
                // the start screen would not be reset or faded in. The other bare Enter calls
                // serve the same purpose.
                Enter(GameState.Settings);
                SettingsMenuTick();
                break;
            case GameState.SpawnLevel:
                if (Enter(GameState.SpawnLevel))
                {
                    worldTracker.SetRenderMode(WorldTrackerRenderMode.Occlusion);
                    TutorialReset();
                    if (intro.SceneObject.ActiveSelf) tavolinTriggers.OnIntroStop(intro);
                }
                birdsRemainingHandler.Tick();
                HealthBarTick();
                // A null effect means the spawn has finished. If it is null from the start, this
                // state lasts a single frame, yet its entry work above has still run.
                if (levelContext.levelSpawnEffect == null)
                {
                    // Refilled here rather than on entering Play, because Play is also entered
                    // when a pause ends and the waits must not start over then.
                    noPigsTimer = noPigsEndGameSeconds;
                    noBirdsTimer = noBirdsEndGameSeconds;
                    ChangeState(GameState.Play);
                }
                break;
            case GameState.Play:
                if (Enter(GameState.Play))
                {
                    // Play shows ten fading markers. PlayTick undoes both settings when it leaves,
                    // and resuming from Pause runs this entry again to restore them.
                    trajectoryHandler.SetNumberTrajectoryMarkers(10);
                    trajectoryHandler.SetDoFadeTrajectoryMarkers(true);
                    TutorialToggle(false);
                    teleportationHandler.Show();
                }
                PlayTick();
                break;
            case GameState.Pause:
                if (Enter(GameState.Pause))
                {
                    trajectoryMarkerSettings.markerAlphaValue = 1f;
                    // Stops scaled time, and with it the physics steps. ResumeFromPause has to
                    // undo this and the hidden effect roots below.
                    Time.TimeScale = 0f;
                    PauseScreenShow();
                    worldTracker.SetRenderMode(WorldTrackerRenderMode.Wireframe);
                    particleEffectRoot.SceneObject.SetActive(false);
                    arTransforms.scoreEffectRoot.SceneObject.SetActive(false);
                }
                PauseScreenTick();
                // PauseScreenTick may already have chosen another state. Without the state test, a
                // menu press in the same frame would overwrite that choice with Play.
                if (gameState == GameState.Pause && inputHandler.MenuPressDown()) ResumeFromPause();
                break;
            case GameState.Win:
                // The Enter guard is essential: WinProcessing adds to scores, reports the level
                // and saves, so a second run would count things twice. It sets the following state
                // itself, which is why nothing is ticked here.
                if (Enter(GameState.Win)) WinProcessing();
                break;
            case GameState.Scoreboard:
                if (Enter(GameState.Scoreboard)) PlaceScoreboard();
                scoreboardHandler.Tick();
                birdsRemainingHandler.Tick();
                // The handler's tick can leave the state, and the buttons must not act on a board
                // that is no longer current.
                if (gameState == GameState.Scoreboard) ScoreboardButtonsTick();
                break;
            case GameState.Lose:
                if (Enter(GameState.Lose)) SendLevelEndEvent("fail", 0, 0, 0);
                birdsRemainingHandler.Tick();
                LoseScreenTick();
                HealthBarTick();
                break;
            case GameState.DespawnLevel:
                if (Enter(GameState.DespawnLevel))
                {
                    effectQueue.Clear();
                    slingshotLoader.Reset();
                    pigEmotionalStateHandler.Reset();
                    characterLookAtHandler.Reset();
                }
                HealthBarTick();
                break;
            case GameState.ChangeScene:
                Enter(GameState.ChangeScene);
                break;
            case GameState.Outro:
                Enter(GameState.Outro);
                outroHandler.Tick();
                break;
            case GameState.ShowStory:
                if (Enter(GameState.ShowStory)) StoryStart();
                birdsRemainingHandler.Tick();
                StoryTick();
                break;
            case GameState.Privacy:
                Enter(GameState.Privacy);
                PrivacyTick();
                break;
            case GameState.Cutscene:
                Enter(GameState.Cutscene);
                cutsceneHandler.Tick();
                break;
            default:
                TavolinDebug.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TavolinEntryPoint::Update] unhandled game state '{0}'", gameState));
                break;
        }
    }

    /// <summary>
    /// Mirrors the entry work of Pause. The time scale has to return to exactly 1, because PlayTick
    /// accepts the menu button for a new pause at that value alone.
    /// </summary>
    void ResumeFromPause()
    {
        PauseScreenHide();
        worldTracker.SetRenderMode(WorldTrackerRenderMode.Occlusion);
        particleEffectRoot.SceneObject.SetActive(true);
        arTransforms.scoreEffectRoot.SceneObject.SetActive(true);
        Time.TimeScale = 1f;
        ChangeState(GameState.Play);
    }

    Transform RightEmitter => ambientAudioComponent.right ?? ambientAudioComponent.Transform;
    Transform LeftEmitter => ambientAudioComponent.left ?? ambientAudioComponent.Transform;

    // ---- play ----

    /// <summary>
    /// The score board stands where the in-level panels do, in front of the player toward the
    /// level (the board turns its front to the player itself); a board hung straight under the
    /// level stays where the level put it.
    /// </summary>
    void PlaceScoreboard()
    {
        var anchor = scoreboard.Transform.Parent;
        // These roots carry the whole level, so moving one of them to place a panel would move the
        // level too.
        if (anchor == null || anchor == arTransforms.ARLevelRoot || anchor == arTransforms.ARWorldRoot) return;
        TavolinAux.PlaceLevelGui(anchor, arTransforms, inputHandler, worldContext, menuSettings);
        // The anchor has just been moved, so clearing the board's own offset puts it exactly
        // there.
        scoreboard.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>How wide a bird waiting in the slingshot is, in the player's own units: a thing held in the hand.</summary>
    public const float HELD_BIRD_DIAMETER = 0.1f;
    // Sized up front: the first bird taken in hand must not grow them in the middle of play.
    readonly Dictionary<TavolinComponentBird, Vector3> heldBirdScales = new(4);
    /// <summary>
    /// Scratch list, empty between calls. It is a field so that no list is allocated per frame.
    /// </summary>
    readonly List<TavolinComponentBird> releasedBirds = new(4);

    /// <summary>
    /// A bird in the slingshot is shown at the size of a thing held in the hand, not at the level's
    /// size (which would fill the view from the hand); it has its own size back the moment it leaves
    /// the slingshot, before the physics step sees it.
    /// </summary>
    void HoldBirdsInHand()
    {
        var birds = levelContext.birds;
        // World scale of the player's rig, which converts HELD_BIRD_DIAMETER from the player's
        // units to world units; 1 when there is no rig root.
        float unit = arTransforms.ARCameraRoot != null ? arTransforms.ARCameraRoot.LossyScale.X : 1f;
        for (int i = 0; i < birds.Count; i++)
        {
            var b = birds[i];
            if (b.flightState != BirdFlightState.InSlingshot || b.col == null) continue;
            // The bird's own scale is stored the first time it is seen in the slingshot. Later
            // frames compute from that stored value and not from the already reduced one,
            // otherwise the bird would shrink further each frame.
            if (!heldBirdScales.TryGetValue(b, out var own))
            {
                own = b.Transform.LocalScale;
                heldBirdScales[b] = own;
            }
            float parent = b.Transform.Parent != null ? b.Transform.Parent.LossyScale.X : 1f;
            float diameter = 2f * b.col.Radius * own.X * parent;
            // A zero radius or scale would lead to a division by zero below.
            if (diameter <= 1e-6f) continue;
            // Shrinks but does not enlarge. With radius 0.25, own scale 1, parent scale 1 and unit
            // 1 the diameter is 0.5, so the factor is 0.1 / 0.5 = 0.2; a bird 0.08 wide would give
            // 1.25 and is held at 1.
            b.Transform.LocalScale = own * MathF.Min(1f, HELD_BIRD_DIAMETER * unit / diameter);
        }
        // Birds that left the slingshot are gathered first and removed afterwards, so the
        // dictionary is not changed while it is being enumerated. Destroyed birds are dropped too,
        // but their transform is not touched.
        foreach (var (b, own) in heldBirdScales)
            if (!b.IsAlive || b.flightState != BirdFlightState.InSlingshot) releasedBirds.Add(b);
        foreach (var b in releasedBirds)
        {
            if (b.IsAlive) b.Transform.LocalScale = heldBirdScales[b];
            heldBirdScales.Remove(b);
        }
        releasedBirds.Clear();
    }

    void PlayTick()
    {
        GameState? next = null;
        // A menu press skips all play ticks of this frame, the end-of-level check included. The
        // time-scale test ignores the button while time is stopped or altered.
        if (inputHandler.MenuPressDown() && Time.TimeScale == 1f) next = GameState.Pause;
        else
        {
            // Taken before the ticks below so that the first launch of the level can be recognised
            // after them.
            int launchedBefore = levelContext.birdCountLaunched;
            if (inputHandler.TriggerPressDown()) birdSpecialAbilityHandler.ActivateSpecialAbilities();
            slingshotLoader.Tick();
            slingshotAimHandler.Tick();
            // Follows the slingshot ticks, so a bird they have just released gets its own size
            // back in the same frame.
            HoldBirdsInHand();
            teleportAimHandler.Tick();
            teleportationHandler.Tick();
            birdsRemainingHandler.Tick();
            HealthBarTick();
            TutorialTick();
            damageHandler.Tick();
            pigEmotionalStateHandler.Tick();
            // Drops the damage queued while the level was still coming to rest. FixedUpdate
            // applies damage once a bird has been launched, so impacts from before the first shot
            // must not count.
            if (launchedBefore == 0 && levelContext.birdCountLaunched > 0) damageQueue.Clear();
            next = EndOfLevel(Time.DeltaTime);
        }
        // Shared exit work for Pause, Win and Lose: it takes back what the entry of Play set up
        // and lets go of the slingshot.
        if (next is GameState n)
        {
            trajectoryHandler.SetNumberTrajectoryMarkers(int.MaxValue);
            trajectoryHandler.SetDoFadeTrajectoryMarkers(false);
            slingshot.isRubberbandInGrabRange = false;
            ChangeState(n);
            TutorialToggle(true);
            teleportationHandler.Hide();
            slingshotAimHandler.Reset();
        }
    }

    /// <summary>The end-of-level rules for one tick of <paramref name="dt"/> scaled seconds: Win, Lose or no decision.</summary>
    public GameState? EndOfLevel(float dt)
    {
        bool pigsLeft = levelContext.pigs.Count > 0;
        GameState? candidate = null;
        bool waiting;
        if (!pigsLeft)
        {
            candidate = GameState.Win;
            noPigsTimer -= dt;
            waiting = noPigsTimer > 0f;
        }
        else if (AllBirdsDead())
        {
            candidate = GameState.Lose;
            noBirdsTimer -= dt;
            waiting = noBirdsTimer > 0f;
        }
        else return null;

        // With 7 and 2 seconds the limit is 5: at 5.5 left there is no decision yet, at 4.9 the
        // level is lost if it has settled, and at 0 it is lost regardless of movement. This gives
        // a late collapse time to hit the last pigs.
        if (pigsLeft && noBirdsTimer > noBirdsEndGameSeconds - noBirdsEndGameAlwaysWaitSeconds) return null;
        // Once the timer has run out, movement no longer matters, so a block that keeps rolling
        // cannot hold up the result.
        if (waiting && !LevelSettled()) return null;
        return candidate;
    }

    /// <summary>
    /// An empty list counts as all dead, so a level without birds but with pigs runs into the loss
    /// timer.
    /// </summary>
    bool AllBirdsDead()
    {
        foreach (var b in levelContext.birds)
            if (b.flightState != BirdFlightState.Dead) return false;
        return true;
    }

    /// <summary>
    /// Compares squared lengths to avoid square roots. With a physical scale of 2 the speed limit
    /// is 3, so 9 squared; the angular limit of 0.3 gives 0.09. Inactive blocks, blocks without a
    /// body and sleeping bodies count as settled.
    /// </summary>
    bool LevelSettled()
    {
        float speed = arTransforms.physicalLevelScaleUp * gameEndSpeedThreshold;
        float speedSqr = speed * speed;
        float angularSqr = gameEndAngularSpeedThreshold * gameEndAngularSpeedThreshold;
        foreach (var block in levelContext.blocks)
        {
            if (!block.SceneObject.ActiveInHierarchy) continue;
            var rb = block.optionalRigidbody;
            if (rb == null || rb.IsSleeping()) continue;
            if (rb.Velocity.LengthSquared() >= speedSqr || rb.AngularVelocity.LengthSquared() >= angularSqr) return false;
        }
        return true;
    }

    // ---- win ----

    void WinProcessing()
    {
        int levelIndex = levelContext.levelIndex;
        var level = levelContext.level;
        var settings = level != null ? level.levelSettings : new LevelSettings();
        // A spawn plays a copy of the template: the mark that the level was won goes on the
        // template, which every later spawn, story and achievement asks.
        var template = levelIndex >= 0 && levelIndex < levelPrefabs.Length ? levelPrefabs[levelIndex] : null;
        // Must be tested before the finished marks are set below. It limits the level achievements
        // to the first win.
        if (!settings.finished && !LevelFinished(levelIndex))
        {
            switch (levelIndex)
            {
                case 0: inputHandler.HandleAchievement(Achievements.ClearFirstLevel); break;
                case 12: inputHandler.HandleAchievement(Achievements.DefeatBossPig1); break;
                case 25: inputHandler.HandleAchievement(Achievements.DefeatBossPig2); break;
                case 38: inputHandler.HandleAchievement(Achievements.DefeatBossPig3); break;
                case 51: inputHandler.HandleAchievement(Achievements.DefeatBossPig4); break;
            }
        }
        settings.finished = true;
        if (template != null) template.levelSettings.finished = true;
        scoreboard.disableButtons = LevelHasStoryAfter(levelIndex);
        slingshotAimHandler.Reset();
        slingshotLoader.Reset();

        int unlaunched = 0;
        foreach (var bird in levelContext.birds)
        {
            if (bird.flightState == BirdFlightState.Dead) continue;
            // Relies on the order of BirdFlightState: values below InFlight have not been launched
            // and earn the unused-bird bonus. Dead is sorted out beforehand.
            if (bird.flightState < BirdFlightState.InFlight)
            {
                levelContext.unusedBirdScore += LevelContext.BIRD_SCORE;
                unlaunched++;
                tavolinTriggers.OnLevelBlockDespawn(bird.levelBlock);
            }
            tavolinTriggers.OnLevelBlockDespawn(bird.levelBlock);
            bird.flightState = BirdFlightState.Dead;
            bird.SceneObject.SetActive(false);
        }

        // Has to follow the bird loop, which adds the unused-bird bonus, and precede the possible
        // destruction of the level below.
        scoreboardHandler.UpdateScoreboardContext(levelContext);
        bool hasCutsceneAfter = cutsceneHandler.LevelHasCutsceneAfter(levelIndex, out var cutscene);

        // The golden egg counts as it does on the score board, so the stars match the total shown.
        int score = levelContext.pigScore + levelContext.blockScore + levelContext.unusedBirdScore
                    + (levelContext.goldenEggCollected ? LevelContext.GOLDENEGG_SCORE : 0);
        // Tested from the top down, and reaching a limit exactly is enough. With limits of 100,
        // 200 and 300, a score of 200 earns two stars and 99 earns none.
        int stars = score >= settings.scoreStar3 ? 3 : score >= settings.scoreStar2 ? 2 : score >= settings.scoreStar1 ? 1 : 0;

        // RecordStars changes the save in place, so the counts before it must be read now. The
        // star achievements below depend on the difference.
        int worldStarsBefore = GetNumLevelStarsCollected(levelContext.world, gameDataPersistent);
        int totalBefore = gameDataPersistent.totalStarCount;
        RecordStars(gameDataPersistent, settings.guid, stars, levelContext.goldenEggCollected);
        int worldStarsAfter = GetNumLevelStarsCollected(levelContext.world, gameDataPersistent);
        int totalAfter = gameDataPersistent.totalStarCount;

        // Fires when the total crosses the limit, not whenever it is above it: going from 8 to 11
        // fires, going from 10 to 12 does not.
        if (totalBefore <= 9 && totalAfter > 9) inputHandler.HandleAchievement(Achievements.Collect10Stars);
        if (worldStarsBefore <= NUM_LEVEL_STARS_PER_WORLD - 1 && worldStarsAfter > NUM_LEVEL_STARS_PER_WORLD - 1)
        {
            switch (levelContext.world)
            {
                case WorldType.Beach: inputHandler.HandleAchievement(Achievements.CollectAllStarsOnBeach); break;
                case WorldType.Cliff: inputHandler.HandleAchievement(Achievements.CollectAllStarsOnCliffs); break;
                case WorldType.Snow: inputHandler.HandleAchievement(Achievements.CollectAllStarsOnSnow); break;
                case WorldType.Peak: inputHandler.HandleAchievement(Achievements.CollectAllStarsOnPeak); break;
            }
        }
        if (totalBefore <= NUM_TOTAL_LEVEL_STARS - 1 && totalAfter > NUM_TOTAL_LEVEL_STARS - 1) inputHandler.HandleAchievement(Achievements.CollectAllStarsInGame);

        // The last level has no successor and so unlocks nothing. Otherwise a world opens when the
        // next level in the list belongs to a different world than the one just won.
        if (levelIndex + 1 < levelPrefabs.Length && levelIndex >= 0 && levelIndex < levelPrefabs.Length)
        {
            var nextWorld = levelPrefabs[levelIndex + 1].levelSettings.worldType;
            if (nextWorld != levelPrefabs[levelIndex].levelSettings.worldType)
            {
                // The record keeps one flag per world it knows; a world past them has nothing to unlock there.
                int w = (int)nextWorld;
                if (w >= 0 && w < gameDataPersistent.worldUnlocked.Length) gameDataPersistent.worldUnlocked[w] = true;
                if (nextWorld == WorldType.Cliff) inputHandler.HandleAchievement(Achievements.UnlockSecondWorld);
            }
        }

        SendLevelEndEvent("pass", unlaunched, score, stars);
        // Saved after both the stars and the unlocked world have been written, so the two reach
        // storage together.
        TavolinLoadSave.TrySave(gameDataPersistent);

        // The outro needs at least one star. A win of level 51 with none goes on like any other
        // level.
        if (levelIndex == 51 && stars >= 1)
        {
            StartRoutine(PrepareOutro());
            ChangeState(GameState.Outro);
        }
        else if (!hasCutsceneAfter || cutscene == null) ChangeState(GameState.Scoreboard);
        else
        {
            ChangeState(GameState.Cutscene);
            // Uses the level's start position, so it has to come before the level is destroyed on
            // the next line. The score board waits for the cutscene's callback.
            if (level != null) teleportationHandler.GoToLevelStartPosition(level, true);
            levelFactory.Destroy(levelContext);
            cutsceneHandler.PlayCutscene(cutscene, () => ChangeState(GameState.Scoreboard));
        }
    }

    /// <summary>
    /// Keeps the best result of a level under its GUID and counts the gain into the total. A new
    /// GUID gets its golden-egg entry beside it, so the per-level lists stay parallel.
    /// </summary>
    public static void RecordStars(TavolinGameDataPersistent save, string guid, int stars, bool goldenEgg = false)
    {
        int i = save.levelGuid.IndexOf(guid);
        if (i < 0)
        {
            save.levelGuid.Add(guid);
            save.levelStarCount.Add(stars);
            save.goldenEggCollected.Add(goldenEgg);
            save.totalStarCount += stars;
            return;
        }
        // The star list may be shorter than the GUID list; a missing entry reads as 0 and is then
        // padded, so that the writes by index below are valid.
        int stored = i < save.levelStarCount.Count ? save.levelStarCount[i] : 0;
        while (save.levelStarCount.Count <= i) save.levelStarCount.Add(0);
        while (save.goldenEggCollected.Count <= i) save.goldenEggCollected.Add(false);
        // Once collected, the egg stays collected: a replay without it does not clear the flag.
        if (goldenEgg) save.goldenEggCollected[i] = true;
        // Only the gain counts. With 1 star stored, a result of 3 adds 2 to the total; a later
        // result of 2 changes nothing.
        if (stars > stored)
        {
            save.totalStarCount += stars - stored;
            save.levelStarCount[i] = stars;
        }
    }

    /// <summary>
    /// The stars collected in a world's levels. Summed by the GUIDs of the world's own levels, so
    /// levels first won out of world order count where they belong.
    /// </summary>
    public int GetNumLevelStarsCollected(WorldType world, TavolinGameDataPersistent save)
    {
        // World numbers above 7 have no stars to count. The caller gets 0 and an error in the log.
        if ((int)world > 7)
        {
            TavolinDebug.Error("Cannot get level start for the Start world.");
            return 0;
        }
        int sum = 0;
        foreach (var level in levelPrefabs)
        {
            if (level == null || level.levelSettings.worldType != world) continue;
            // A level that has not been won has no GUID in the save and adds nothing.
            int i = save.levelGuid.IndexOf(level.levelSettings.guid);
            if (i >= 0 && i < save.levelStarCount.Count) sum += save.levelStarCount[i];
        }
        return sum;
    }

    /// <summary>
    /// Level index and world are taken from levelContext at the moment of the call, so it must
    /// still describe the level that has ended.
    /// </summary>
    public void SendLevelEndEvent(string type, int unusedBirdsCount, int score, int nStars)
    {
        Tracking.Track("play_level_end")
            .AddParameter("type", type)
            .AddParameter("score", score)
            .AddParameter("level", levelContext.levelIndex)
            .AddParameter("world", levelContext.world.ToString())
            .AddParameter("stars", nStars)
            .AddParameter("birds_remaining", unusedBirdsCount)
            .Submit();
    }

    // ---- physics step and late frame ----

    public override void FixedUpdate()
    {
        levelContext.fixedFrameCounter++;
        // Read once, so a trigger that changes the state during this step does not alter which of
        // the parts below run.
        var s = gameState;
        if (s is GameState.SpawnLevel or GameState.Play or GameState.Win or GameState.Scoreboard or GameState.Lose or GameState.DespawnLevel)
        {
            var buf = worldImpactQueue.Buffer;
            // Bounded by Size because the buffer can hold more slots than there are current
            // records.
            for (int i = 0; i < worldImpactQueue.Size; i++)
            {
                ref var r = ref buf[i];
                if (r.worldImpactComponent == null) continue;
                tavolinTriggers.OnWorldImpact(r.worldImpactComponent, r.impactPosition);
                // A record whose block is gone (returned to its pool) has nothing left to sink.
                if (r.worldImpactComponent.blockType == BlockType.Water && r.levelBlock != null)
                {
                    var dmg = r.levelBlock.optionalDamageComponent;
                    // Water does full damage whatever the force of the impact: a block with 80
                    // health gets 80 damage.
                    if (dmg != null) dmg.damage = dmg.health;
                    var bird = r.levelBlock.optionalBirdComponent;
                    if (bird != null) bird.impactMagnitude = 1f;
                }
            }
            environmentPhysicsHandler.FixedTick();
            // Before the first launch, blocks that shift as the level settles take no damage.
            if (s == GameState.Play && levelContext.birdCountLaunched > 0) damageHandler.FixedTick();
        }
        // Also done in states that do not handle impacts, so that these do not pile up and take
        // effect later. It comes last because the work above still needs the records.
        if (s != GameState.Initialize && damageQueue != null)
        {
            damageQueue.Clear();
            birdImpactQueue.Clear();
            worldImpactQueue.Clear();
            foreach (var fan in levelContext.fans) fan.windVortex?.windVortexImpactQueue?.Clear();
        }
    }

    public override void LateUpdate()
    {
        if (gameState == GameState.Play) characterLookAtHandler.LateTick();
    }

    // ---- application pause ----

    public void OnPauseGame(bool pause)
    {
        var mixer = AudioMixer.Main;
        if (pause)
        {
            mixer.SetFloat("SoundVolume", -70f);
            mixer.SetFloat("MusicVolume", -70f);
            particleEffectRoot.SceneObject.SetActive(false);
            if (gameState == GameState.Play)
            {
                // Time is not stopped here; the entry work of Pause does that in the next frame
                // and also shows the pause screen.
                ChangeState(GameState.Pause);
                return;
            }
            Time.TimeScale = 0f;
            if (intro.SceneObject.ActiveSelf) intro.timeLine?.Pause();
        }
        else
        {
            // Goes by the saved preferences, so sound or music that the player has switched off
            // stays silent after the return.
            mixer.SetFloat("SoundVolume", gameDataPersistent.soundEnabled ? defaultSoundVolume : AudioMixer.MinDecibels);
            mixer.SetFloat("MusicVolume", gameDataPersistent.musicEnabled ? defaultMusicVolume : AudioMixer.MinDecibels);
            particleEffectRoot.SceneObject.SetActive(true);
            if (gameState == GameState.Pause)
            {
                PauseScreenHide();
                worldTracker.SetRenderMode(WorldTrackerRenderMode.Occlusion);
                arTransforms.scoreEffectRoot.SceneObject.SetActive(true);
                Time.TimeScale = 1f;
                ChangeState(GameState.Play);
                return;
            }
            Time.TimeScale = 1f;
            if (intro.SceneObject.ActiveSelf) intro.timeLine?.Play();
        }
    }

    public void OnTeleport()
    {
        birdsRemainingHandler.Reset();
        TutorialOnTeleport();
        // Clearing done makes the party-peak trigger fire once for a finished outro and not again
        // at the next teleport.
        if (outro.done && outro.SceneObject.ActiveSelf)
        {
            outro.done = false;
            tavolinTriggers.OnEnterPartyPeak(outro);
        }
        // The open panel was placed for the player's old position, so it is placed again for the
        // new one. States without such a panel need nothing here.
        switch (gameState)
        {
            case GameState.Win:
            case GameState.Scoreboard:
                // Moves the board's anchor first, so that the handler then positions its display
                // from the new place.
                PlaceScoreboard();
                scoreboardHandler.PositionGui();
                break;
            case GameState.Lose:
                LoseScreenPositionGui();
                break;
            case GameState.Pause:
                PauseScreenPositionGui();
                break;
        }
    }

    public void OnTeleportHovering(bool hovering) => TutorialOnTeleportHovering(hovering);
}
