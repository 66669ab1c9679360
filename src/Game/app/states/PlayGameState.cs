/// <summary>
/// Runs one level in play, using the screens, buttons and thresholds held in the data class. Init
/// must come before ticking: it hooks up the buttons and clears the request flags, and Stop undoes
/// the hooks. Tick dispatches on currentGameState, and its return value tells the caller which
/// state to go to. Button handlers mostly just set nextGameState, addAnotherBird or finishUpLevel,
/// which a later Tick picks up. A level ends through LevelSettling, or from the pause menu, and
/// QuitLevel then turns the shared LevelContext into a score and, for a win, saved progress.
/// </summary>
[Serializable]
public class PlayGameStateData
{
    public SceneObject? uiRoot;
    /// <summary>The in-play screen (the pause button and others).</summary>
    public SceneObject? screenPlay;
    public Button? buttonPause;
    /// <summary>The pause menu and its buttons.</summary>
    public SceneObject? screenPaused;
    public Button? buttonSelectLevel;
    public Button? buttonRetry;
    public Button? buttonResume;
    /// <summary>The extra-bird offer and its buttons.</summary>
    public SceneObject? screenAnotherBird;
    public Button? buttonAddBird;
    public Button? buttonFinishLevel;
    /// <summary>The swipe hint.</summary>
    public SceneObject? tutorialSwipe;
    public SceneObject? tutorialCanvas;
    /// <summary>
    /// Multiplied by the physical level scale before use, so it is a speed for an unscaled level.
    /// The angular threshold below is used as it is, because turning speed does not grow with size.
    /// </summary>
    public float gameEndSpeedThreshold = 1.5f;
    public float gameEndAngularSpeedThreshold = 0.3f;
    /// <summary>The block template of the extra bird.</summary>
    public TavolinComponentLevelBlock? birdBlock;
    /// <summary>Kept in the data; this state does not use it.</summary>
    public Button? buttonReplace;
}

/// <summary>
/// The level in play: ticks the gameplay handlers in their order, runs the pause menu and the hints,
/// decides when the level is over (it waits for the level to settle, then wins, offers one extra
/// bird for an advert, or loses), and scores and stores the result.
/// </summary>
public class PlayGameState : GameStateBase
{
    /// <summary>
    /// Normal route: Playing, LevelSettling, then a win or loss, or LastChance, which leads back to
    /// Playing or LevelSettling. BirdTutorial and Paused both return to Playing.
    /// </summary>
    public enum GameState
    {
        Playing = 0,
        BirdTutorial = 1,
        Paused = 2,
        LevelSettling = 3,
        LastChance = 4,
    }

    /// <summary>
    /// How the level ended. Only Win stores progress. The member name in lower case is sent as the
    /// "type" parameter of the tracking event, so renaming a member changes the reported value.
    /// </summary>
    public enum QuiteLevelType
    {
        NotAtAll = 0,
        Win = 1,
        Fail = 2,
        Restart = 3,
        Quit = 4,
    }

    /// <summary>
    /// Seconds that moving blocks may hold back the verdict once settling starts.
    /// </summary>
    public const float TIMEOUT_LEVELSETTLE = 7.5f;

    readonly PlayGameStateData playGameStateData;
    readonly TavolinComponentSlingshot slingshot;
    readonly TavolinTriggers tavolinTriggers;
    readonly LevelContext levelContext;
    readonly TavolinComponentLevel[] levelPrefabs;
    readonly ScoreboardHandler scoreboardHandler;
    readonly SlingshotLoader slingshotLoader;
    readonly ISlingshotAimHandler slingshotAimHandler;
    readonly BirdsRemainingHandler birdsRemainingHandler;
    readonly DamageHandler damageHandler;
    readonly EnvironmentPhysicsHandler environmentPhysicsHandler;
    readonly PigEmotionalStateHandler pigEmotionalStateHandler;
    readonly BirdSpecialAbilityHandler birdSpecialAbilityHandler;
    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly CharacterLookAtHandler characterLookAtHandler;
    readonly LevelPointsHandler levelPointsHandler;
    readonly TutorialAbilityHandler tutorialAbilityHandler;
    readonly DamageQueue damageQueue;
    readonly BirdImpactQueue birdImpactQueue;
    readonly WorldImpactQueue worldImpactQueue;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly InvisiblePauseHandler invisiblePauseHandler;
    readonly ARTransforms arTransforms;
    readonly IngameContext ingameContext;
    readonly LevelBlockFactory levelBlockFactory;
    readonly Lumeno lumenoHandler;
    readonly EffectQueue effectQueue;
    readonly LevelRotationHandler levelRotationHandler;

    /// <summary>
    /// Kept in fields so that Init and Stop hand the same delegates to AddListener and
    /// RemoveListener, and so that the tick, which passes the two invisible-pause ones, creates no
    /// new delegate each time.
    /// </summary>
    readonly Action onButtonPause, onButtonResume, onButtonRetry, onButtonSelectLevel, onButtonAddBird, onButtonFinishLevel;
    readonly Action onInvisiblePause, onInvisibleResume;
    /// <summary>
    /// Ignores the advert's result, since addAnotherBird is already set before the advert is shown.
    /// </summary>
    static readonly Action<Lumeno.AdResult> extraBirdAdResult = _ => { };

    public GameState currentGameState;
    /// <summary>
    /// The state a button has asked for. Ingame means that nothing is requested; with any other
    /// value Tick returns it in place of its own result.
    /// </summary>
    public GameStateName nextGameState;
    /// <summary>
    /// Seconds left until the swipe hint appears. Zero or less means it has been shown or is no
    /// longer wanted, and it does not start again until Init.
    /// </summary>
    public float tutorialTimer;
    public float tutorialSkipGraceTimer;
    /// <summary>
    /// Seconds left of the settling wait, set anew each time TickPlaying enters LevelSettling.
    /// </summary>
    public float waitingForLevelToSettleTimeOut;
    public readonly float maxDistanceBelowLevelForBlocks;
    public bool isRescanning;
    /// <summary>
    /// This flag and finishUpLevel carry the answer to the extra-bird offer from the button to
    /// TickLastChance. They stay set until the next Init, which limits the offer to one per run of
    /// this state.
    /// </summary>
    public bool addAnotherBird;
    public bool finishUpLevel;
    public float gameDuration;

    /// <summary>Developer keys (end as win or loss, retry, egg, pause) answer only in developer mode.</summary>
    static bool developerKeys => DeveloperMode.Enabled;

    public PlayGameState(PlayGameStateData playGameStateData, TavolinComponentSlingshot slingshot, TavolinTriggers tavolinTriggers,
        LevelContext levelContext, TavolinComponentLevel[] levelPrefabs, ScoreboardHandler scoreboardHandler, SlingshotLoader slingshotLoader,
        ISlingshotAimHandler slingshotAimHandler, BirdsRemainingHandler birdsRemainingHandler, DamageHandler damageHandler,
        EnvironmentPhysicsHandler environmentPhysicsHandler, PigEmotionalStateHandler pigEmotionalStateHandler,
        BirdSpecialAbilityHandler birdSpecialAbilityHandler, InputHandler inputHandler, ConsumableInput consumableInput,
        CharacterLookAtHandler characterLookAtHandler, LevelPointsHandler levelPointsHandler, TutorialAbilityHandler tutorialAbilityHandler,
        DamageQueue damageQueue, BirdImpactQueue birdImpactQueue, WorldImpactQueue worldImpactQueue, DremmGameDataPersistent gameDataPersistent,
        InvisiblePauseHandler invisiblePauseHandler, ARTransforms arTransforms, IngameContext ingameContext, LevelBlockFactory levelBlockFactory,
        Lumeno lumenoHandler, EffectQueue effectQueue, LevelRotationHandler levelRotationHandler)
    {
        this.playGameStateData = playGameStateData;
        this.slingshot = slingshot;
        this.tavolinTriggers = tavolinTriggers;
        this.levelContext = levelContext;
        this.levelPrefabs = levelPrefabs;
        this.scoreboardHandler = scoreboardHandler;
        this.slingshotLoader = slingshotLoader;
        this.slingshotAimHandler = slingshotAimHandler;
        this.birdsRemainingHandler = birdsRemainingHandler;
        this.damageHandler = damageHandler;
        this.environmentPhysicsHandler = environmentPhysicsHandler;
        this.pigEmotionalStateHandler = pigEmotionalStateHandler;
        this.birdSpecialAbilityHandler = birdSpecialAbilityHandler;
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.characterLookAtHandler = characterLookAtHandler;
        this.levelPointsHandler = levelPointsHandler;
        this.tutorialAbilityHandler = tutorialAbilityHandler;
        this.damageQueue = damageQueue;
        this.birdImpactQueue = birdImpactQueue;
        this.worldImpactQueue = worldImpactQueue;
        this.gameDataPersistent = gameDataPersistent;
        this.invisiblePauseHandler = invisiblePauseHandler;
        this.arTransforms = arTransforms;
        this.ingameContext = ingameContext;
        this.levelBlockFactory = levelBlockFactory;
        this.lumenoHandler = lumenoHandler;
        this.effectQueue = effectQueue;
        this.levelRotationHandler = levelRotationHandler;
        // Converted once at construction into level units; LevelStillMoving ignores blocks that
        // are lower than this below zero height.
        maxDistanceBelowLevelForBlocks = arTransforms.ARWorldToLevelWorld(1.2f);
        onButtonPause = OnButtonPause;
        onButtonResume = OnButtonResume;
        onButtonRetry = OnButtonRetry;
        onButtonSelectLevel = OnButtonSelectLevel;
        onButtonAddBird = OnButtonAddBird;
        onButtonFinishLevel = OnButtonFinishLevel;
        onInvisiblePause = OnInvisiblePause;
        onInvisibleResume = OnInvisibleResume;
    }

    PlayGameStateData D => playGameStateData;

    public override void Init()
    {
        slingshot.SceneObject.SetActive(true);
        D.screenPlay?.SetActive(true);
        D.screenPaused?.SetActive(false);
        D.screenAnotherBird?.SetActive(false);
        // While the onboarding level is being played the player cannot leave for the level list.
        if (D.buttonSelectLevel != null) D.buttonSelectLevel.Interactable = !gameDataPersistent.onboardingLevel;
        D.uiRoot?.SetActive(true);
        D.buttonPause?.OnClick.AddListener(onButtonPause);
        D.buttonRetry?.OnClick.AddListener(onButtonRetry);
        D.buttonResume?.OnClick.AddListener(onButtonResume);
        D.buttonSelectLevel?.OnClick.AddListener(onButtonSelectLevel);
        D.buttonAddBird?.OnClick.AddListener(onButtonAddBird);
        D.buttonFinishLevel?.OnClick.AddListener(onButtonFinishLevel);
        // Clears requests left from the previous run; a stale value here would make the first Tick
        // leave the level at once.
        nextGameState = GameStateName.Ingame;
        isRescanning = false;
        addAnotherBird = false;
        finishUpLevel = false;
        tutorialSkipGraceTimer = 0.2f;
        tutorialTimer = 5f;
        ChangeGameState(GameState.Playing);
        // The first level of the list (index 0) starts without the turn hint. Until that hint
        // ends, TickPlaying does not run the swipe hint's timers.
        if (levelContext.levelIndex > 0) levelRotationHandler.StartTutorial();
        gameDuration = 0f;
    }

    /// <summary>
    /// Changes of state should go through here, because the turn buttons may show only while
    /// Playing and are switched together with the state.
    /// </summary>
    void ChangeGameState(GameState s)
    {
        currentGameState = s;
        levelRotationHandler.ShowUI(s == GameState.Playing);
    }

    /// <summary>Empties the collision records and puts the slingshot, the aim and the waiting birds back to their start.</summary>
    public void Reset()
    {
        damageQueue.Clear();
        birdImpactQueue.Clear();
        worldImpactQueue.Clear();
        effectQueue.Clear();
        slingshotAimHandler.Reset();
        slingshotLoader.Reset();
        birdsRemainingHandler.Reset();
        pigEmotionalStateHandler.Reset();
    }

    /// <summary>
    /// Runs the handler of the current state. A handler that changes currentGameState takes effect
    /// on the next Tick, not in this switch.
    /// </summary>
    public override GameStateName Tick()
    {
        if (developerKeys && Input.GetKeyDown(KeyCode.P)) OnApplicationPause();
        gameDuration += Time.DeltaTime;
        var r = GameStateName.Ingame_Play;
        switch (currentGameState)
        {
            case GameState.Playing:
                r = TickPlaying();
                break;
            case GameState.BirdTutorial:
                // Only the ability tutorial is ticked here, so slingshot, birds and damage
                // handling stand still until its Tick returns false.
                if (!tutorialAbilityHandler.Tick())
                {
                    D.screenPlay?.SetActive(true);
                    ChangeGameState(GameState.Playing);
                }
                break;
            case GameState.Paused:
                if (inputHandler.BackButton()) OnButtonResume();
                break;
            case GameState.LevelSettling:
                r = TickLevelSettling();
                break;
            case GameState.LastChance:
                TickLastChance();
                break;
        }
        // A button's request wins over the handler's result. For example, after "select level" the
        // state is still Paused and r is Ingame_Play, but LevelSelect is returned.
        return nextGameState != GameStateName.Ingame ? nextGameState : r;
    }

    /// <summary>
    /// One frame of normal play. Opening the pause menu or starting an ability tutorial ends the
    /// frame early, so the handlers further down do not run in that frame.
    /// </summary>
    GameStateName TickPlaying()
    {
        if (inputHandler.BackButton())
        {
            OnButtonPause();
            return GameStateName.Ingame_Play;
        }
        levelRotationHandler.Tick();
        // A press away from the turn buttons (theirs is taken by the UI) is a shot: the turn hint steps aside.
        if (levelRotationHandler.IsInTutorial() && inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput())
            levelRotationHandler.EndTutorial();
        if (tutorialAbilityHandler.Tick())
        {
            ChangeGameState(GameState.BirdTutorial);
            D.screenPlay?.SetActive(false);
            return GameStateName.Ingame_Play;
        }
        if (!levelRotationHandler.IsInTutorial()) TickSwipeHint();
        slingshotLoader.Tick();
        ShadeHeldBird(levelContext.birds);
        birdsRemainingHandler.Tick();
        damageHandler.Tick();
        pigEmotionalStateHandler.Tick();
        invisiblePauseHandler.Tick(onInvisiblePause, onInvisibleResume);
        // The tests run left to right, so abilities are tried only on a press that nobody has
        // consumed yet. The press is consumed only if an ability really started; otherwise it
        // stays available to others.
        if (inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput() && birdSpecialAbilityHandler.ActivateSpecialAbilities())
            consumableInput.ConsumeInput();
        // Retry has by now marked the birds dead through QuitLevel, which would look like a
        // finished level. The restart test keeps this last frame from starting to settle.
        if (nextGameState != GameStateName.Ingame_RestartLevel && CheckShouldWaitForLevelToSettle())
        {
            ChangeGameState(GameState.LevelSettling);
            waitingForLevelToSettleTimeOut = TIMEOUT_LEVELSETTLE;
        }
        if (developerKeys)
        {
            if (Input.GetKeyDown(KeyCode.L))
            {
                // The developer win and loss skip settling and the extra-bird offer: records and
                // handlers are cleared first, then the level is scored as it stands.
                Reset();
                QuitLevel(QuiteLevelType.Fail);
                return GameStateName.Ingame_LevelLose;
            }
            if (Input.GetKeyDown(KeyCode.K))
            {
                Reset();
                QuitLevel(QuiteLevelType.Win);
                return GameStateName.Ingame_LevelWin;
            }
            if (Input.GetKeyDown(KeyCode.R))
            {
                OnButtonRetry();
                return GameStateName.Ingame_RestartLevel;
            }
            if (Input.GetKeyDown(KeyCode.G))
            {
                levelContext.goldenEggCollected = !levelContext.goldenEggCollected;
                Log.Info("levelContext.goldenEggCollected=" + (levelContext.goldenEggCollected ? "True" : "False"));
            }
        }
        return GameStateName.Ingame_Play;
    }

    /// <summary>No pig left, or every bird spent (also when there are no birds).</summary>
    bool CheckShouldWaitForLevelToSettle()
    {
        if (levelContext.pigs.Count == 0) return true;
        foreach (var bird in levelContext.birds)
            if (bird.flightState != BirdFlightState.Dead) return false;
        return true;
    }

    /// <summary>
    /// Also true for an empty list, so a level without birds but with pigs goes on to the offer or
    /// the loss instead of waiting.
    /// </summary>
    bool AllBirdsDead()
    {
        foreach (var bird in levelContext.birds)
            if (bird.flightState != BirdFlightState.Dead) return false;
        return true;
    }

    /// <summary>Whether some block still moves (stops at the first one that does).</summary>
    bool LevelStillMoving()
    {
        float speed = arTransforms.physicalLevelScaleUp * D.gameEndSpeedThreshold;
        // Squared once here so that the loop can compare squared lengths without a square root.
        // With a scale of 10 and the default 1.5 the limit is 15, compared as 225.
        float speedSq = speed * speed;
        float angular = D.gameEndAngularSpeedThreshold;
        float angularSq = angular * angular;
        foreach (var block in levelContext.blocks)
        {
            // Inactive blocks, blocks without a rigidbody and sleeping bodies count as still.
            if (!block.SceneObject.ActiveInHierarchy) continue;
            var rb = block.optionalRigidbody;
            if (rb == null || rb.IsSleeping()) continue;
            // A block is still only if it is below both limits; one that spins on the spot faster
            // than the angular limit keeps the level moving.
            if (rb.Velocity.LengthSquared() < speedSq && rb.AngularVelocity.LengthSquared() < angularSq) continue;
            // A block that has dropped off the level may go on falling; without this test it would
            // hold back the verdict until the timeout.
            if (block.Transform.Position.Y < -maxDistanceBelowLevelForBlocks) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The bird in the slingshot is held at the phone, high above the level: a shadow of it on the
    /// table (or on the floor beside it) would show it hanging in the air. It throws its shadow again
    /// once it is launched.
    /// </summary>
    static void ShadeHeldBird(List<TavolinComponentBird> birds)
    {
        for (int i = 0; i < birds.Count; i++)
        {
            var skin = birds[i].optionalSkinnedMeshRenderer;
            if (skin == null) continue;
            var mode = birds[i].flightState == BirdFlightState.InSlingshot ? ShadowCastingMode.Off : ShadowCastingMode.On;
            // Written only when the mode differs, since this runs for every bird in each playing
            // or settling frame.
            if (skin.ShadowCastingMode != mode) skin.ShadowCastingMode = mode;
        }
    }

    /// <summary>
    /// Waits for the blocks to rest, then decides. Birds and damage are still ticked, so a pig can
    /// be lost during the wait and turn a likely loss into a win.
    /// </summary>
    GameStateName TickLevelSettling()
    {
        slingshotLoader.Tick();
        ShadeHeldBird(levelContext.birds);
        birdsRemainingHandler.Tick();
        damageHandler.Tick();
        bool moving = LevelStillMoving();
        waitingForLevelToSettleTimeOut -= Time.DeltaTime;
        // Goes on as soon as nothing moves, or after the timeout even if something does: a block
        // that rocks without end delays the result by 7.5 seconds at most.
        if (moving && waitingForLevelToSettleTimeOut > 0f) return GameStateName.Ingame_Play;
        // Tested before the birds, so clearing the last pig wins even if the bird that did it is
        // still flying.
        if (levelContext.pigs.Count == 0)
        {
            QuitLevel(QuiteLevelType.Win);
            return GameStateName.Ingame_LevelWin;
        }
        // A bird added while settling (split birds of an ability) is still to be waited for.
        if (!AllBirdsDead()) return GameStateName.Ingame_Play;
        // No offer without an advert, nor after an earlier answer. A refused offer comes back here
        // with finishUpLevel set and loses; an accepted one whose extra bird also fails loses
        // directly.
        if (!lumenoHandler.IsAdAvailable(Lumeno.rewardExtraBird) || addAnotherBird || finishUpLevel)
        {
            QuitLevel(QuiteLevelType.Fail);
            return GameStateName.Ingame_LevelLose;
        }
        lumenoHandler.TrackAdEvent(Lumeno.rewardExtraBird);
        // Stops the game time while the offer is open; TickLastChance sets it back to 1 once there
        // is an answer.
        Time.TimeScale = 0f;
        D.buttonPause?.SceneObject.SetActive(false);
        D.screenAnotherBird?.SetActive(true);
        ChangeGameState(GameState.LastChance);
        return GameStateName.Ingame_Play;
    }

    /// <summary>
    /// Waits for one of the two answer flags. The back button counts as refusing and is handled in
    /// the same tick; if both flags are set, the extra bird wins.
    /// </summary>
    void TickLastChance()
    {
        if (inputHandler.BackButton()) OnButtonFinishLevel();
        if (addAnotherBird)
        {
            // The bird must be in the level's list before the state is Playing again. If none
            // could be made, every bird is still dead, so the next playing tick settles again and
            // the level is lost.
            AddExtraBird();
            ChangeGameState(GameState.Playing);
        }
        else if (finishUpLevel) ChangeGameState(GameState.LevelSettling);
        if (addAnotherBird || finishUpLevel)
        {
            D.screenAnotherBird?.SetActive(false);
            D.buttonPause?.SceneObject.SetActive(true);
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Builds the template block at its own local pose under the level and enters it into the
    /// context's lists. Without a template, a level or a created block it does nothing more and
    /// reports no failure.
    /// </summary>
    void AddExtraBird()
    {
        var template = D.birdBlock;
        var level = levelContext.level;
        if (template == null || level == null) return;
        level.Transform.SetParent(arTransforms.ARLevelRoot, false);
        var block = levelBlockFactory.Create(template, level.Transform, template.Transform.LocalPosition, template.Transform.LocalRotation);
        if (block == null) return;
        block.shadowTransform = block.Transform;
        levelContext.blocks.Add(block);
        var bird = block.optionalBirdComponent;
        if (bird != null)
        {
            // The bird list decides when the level is over, so this entry is what keeps the level
            // going after the offer.
            levelContext.birds.Add(bird);
            if (bird.character != null) levelContext.characters.Add(bird.character);
        }
        // The block is switched off before the bird's object is switched on, and the spawn trigger
        // comes last, when the bird is active and listed.
        block.SceneObject.SetActive(false);
        if (bird != null)
        {
            bird.SceneObject.SetActive(true);
            tavolinTriggers.OnBirdSpawn(bird);
        }
    }

    /// <summary>
    /// Shows the hint after 5 seconds without a press. A press at 3 seconds sets the timer to 0, so
    /// the hint does not appear; a press after it has appeared hides it.
    /// </summary>
    void TickSwipeHint()
    {
        if (tutorialTimer > 0f)
        {
            tutorialTimer -= Time.DeltaTime;
            if (tutorialTimer <= 0f)
            {
                D.tutorialCanvas?.SetActive(true);
                D.tutorialSwipe?.SetActive(true);
            }
        }
        // Presses in the first 0.2 seconds are ignored and do not cancel the hint.
        if (tutorialSkipGraceTimer > 0f) tutorialSkipGraceTimer -= Time.DeltaTime;
        else if (inputHandler.TriggerPressDown())
        {
            tutorialTimer = 0f;
            D.tutorialCanvas?.SetActive(false);
            D.tutorialSwipe?.SetActive(false);
        }
    }

    public override void FixedTick()
    {
        environmentPhysicsHandler.FixedTick();
        // Before the first launch this step is skipped, and the clearing below then drops the
        // collisions recorded so far.
        if (levelContext.birdCountLaunched > 0) damageHandler.FixedTick();
        // Collision records of this step are never carried over.
        damageQueue.Clear();
        birdImpactQueue.Clear();
        worldImpactQueue.Clear();
        foreach (var fan in levelContext.fans) fan.windVortex.windVortexImpactQueue?.Clear();
    }

    public override void LateTick() => characterLookAtHandler.LateTick();

    /// <summary>Ends the play: scores it, and for a win stores stars, egg and level points and saves.</summary>
    public void QuitLevel(QuiteLevelType type)
    {
        var ctx = levelContext;
        ctx.numStarsThisRound = 0;
        ctx.newLevelPointsForThisRun = 0;
        int birdsRemaining = 0;
        foreach (var bird in ctx.birds)
        {
            // Dead birds are passed over, so a second call does not add their score again.
            if (bird.flightState == BirdFlightState.Dead) continue;
            // Relies on the numeric order of BirdFlightState: values below InFlight are birds not
            // yet launched. Two of them add twice BIRD_SCORE; a bird still in the air is removed
            // without a bonus.
            if ((int)bird.flightState < (int)BirdFlightState.InFlight)
            {
                ctx.unusedBirdScore += LevelContext.BIRD_SCORE;
                birdsRemaining++;
            }
            // Once per bird: its despawn effect and sound are not restarted.
            tavolinTriggers.OnLevelBlockDespawn(bird.levelBlock);
            bird.flightState = BirdFlightState.Dead;
            bird.SceneObject.SetActive(false);
        }
        ctx.goldenEggScore = ctx.goldenEggCollected ? LevelContext.GOLDENEGG_SCORE : 0;
        int score = ctx.pigScore + ctx.blockScore + ctx.unusedBirdScore + ctx.goldenEggScore;
        // Must run before the tracking call, because it sets the stars and the earlier best that
        // are reported there.
        if (type == QuiteLevelType.Win && ctx.level != null) StoreWin(score);
        QMCommon.Tracking.Track("play_level_end")
            .AddParameter("type", type.ToString().ToLowerInvariant())
            .AddParameter("score", score)
            .AddParameter("time", gameDuration)
            .AddParameter("level", ctx.levelIndex)
            .AddParameter("world", ctx.world.ToString())
            .AddParameter("stars", ctx.numStarsThisRound)
            .AddParameter("stars_delta", Math.Clamp(ctx.numStarsThisRound - ctx.numStarsBeforeThisRound, 0, 3))
            .AddParameter("birds_remaining", birdsRemaining)
            .AddParameter("pigs_remaining", ctx.pigs.Count)
            .AddParameter("egg", ctx.goldenEggCollected ? 1 : 0)
            .Submit();
        gameDuration = 0f;
        slingshotLoader.Reset();
    }

    /// <summary>
    /// Merges the result into the saved progress, keeping the best stars and an egg once found, and
    /// then prepares the context for the result screen. The level must not be null.
    /// </summary>
    void StoreWin(int score)
    {
        var ctx = levelContext;
        var settings = ctx.level!.levelSettings;
        // Tested from the highest threshold down, so the first one reached decides. With limits of
        // 100, 200 and 300, a score of 250 gives 2 stars and 99 gives 0.
        int stars = score >= settings.scoreStar3 ? 3 : score >= settings.scoreStar2 ? 2 : score >= settings.scoreStar1 ? 1 : 0;
        ctx.numStarsThisRound = stars;
        var core = gameDataPersistent.tavolin;
        int stored = gameDataPersistent.GetPersistentIndexOfLevel(settings.guid);
        int previous;
        if (stored < 0)
        {
            // The three lists belong together by index, so a new level must be added to all of
            // them, even with 0 stars.
            core.levelGuid.Add(settings.guid);
            core.levelStarCount.Add(stars);
            core.goldenEggCollected.Add(ctx.goldenEggCollected);
            previous = 0;
        }
        else
        {
            // Read before the stored value is raised, since the gain is worked out from it.
            previous = core.levelStarCount[stored];
            if (core.levelStarCount[stored] < stars) core.levelStarCount[stored] = stars;
            if (ctx.goldenEggCollected) core.goldenEggCollected[stored] = true;
        }
        int next = ctx.levelIndex + 1;
        // After the last level of the list there is no next level to play: Next leads back to the
        // world board, as it does at the end of every other world.
        ctx.backToWorldSelect = next >= levelPrefabs.Length || levelPrefabs[next].levelSettings.worldType != levelPrefabs[ctx.levelIndex].levelSettings.worldType;
        // Replays pay only for the difference: 3 stars after a best of 1 adds 2 to the total and
        // to the points, and 2 stars after 3 adds nothing.
        int gained = stars - previous;
        if (gained > 0)
        {
            // The star total follows the best results, as the level list does.
            core.totalStarCount += gained;
            levelPointsHandler.AddPoints(gained);
            ctx.newLevelPointsForThisRun += gained;
        }
        // Copied before the next line may clear the flag, so the context still knows that this was
        // the onboarding level.
        ctx.wasOnboardingLevel = gameDataPersistent.onboardingLevel;
        if (levelPointsHandler.PointsAvailable() > 0 && gameDataPersistent.onboardingLevel) gameDataPersistent.onboardingLevel = false;
        DremmLoadSave.TrySave(gameDataPersistent);
        ctx.numStarsBeforeThisRound = previous;
        scoreboardHandler.UpdateScoreboardContext(ctx);
    }

    // ---- the pause menu ----

    public void OnButtonPause()
    {
        if (D.buttonPause != null) tavolinTriggers.OnTapEnabledButton(D.buttonPause);
        Time.TimeScale = 0f;
        D.screenPlay?.SetActive(false);
        D.screenPaused?.SetActive(true);
        ChangeGameState(GameState.Paused);
    }

    public void OnButtonResume()
    {
        if (D.buttonResume != null) tavolinTriggers.OnTapEnabledButton(D.buttonResume);
        ClosePauseMenu();
        ChangeGameState(GameState.Playing);
        QMCommon.Tracking.Track("nav_level_pause").AddParameter("action", "continue").Submit();
    }

    void ClosePauseMenu()
    {
        // Does nothing if the menu is not open, so a rescan during the extra-bird offer leaves the
        // game time stopped.
        if (D.screenPaused == null || !D.screenPaused.ActiveSelf) return;
        Time.TimeScale = 1f;
        D.screenPlay?.SetActive(true);
        D.screenPaused.SetActive(false);
    }

    public void OnButtonRetry()
    {
        if (D.buttonRetry != null) tavolinTriggers.OnTapEnabledButton(D.buttonRetry);
        ingameContext.ignoreAdOnNextLevelLoad = true;
        // Set before resuming, so that the playing tick that follows sees the restart request and
        // does not start settling.
        nextGameState = GameStateName.Ingame_RestartLevel;
        OnButtonResume();
        QuitLevel(QuiteLevelType.Restart);
        QMCommon.Tracking.Track("nav_level_pause").AddParameter("action", "retry").Submit();
    }

    public void OnButtonSelectLevel()
    {
        if (D.buttonSelectLevel != null) tavolinTriggers.OnTapEnabledButton(D.buttonSelectLevel);
        Time.TimeScale = 1f;
        // The state stays Paused; the next Tick hands this request to the caller.
        nextGameState = GameStateName.LevelSelect;
        D.screenPaused?.SetActive(false);
        QuitLevel(QuiteLevelType.Quit);
        QMCommon.Tracking.Track("nav_level_pause").AddParameter("action", "levels").Submit();
    }

    public override void OnApplicationPause()
    {
        // The offer has already stopped the time, and the pause menu's resume would lead to
        // Playing without an answer. During a rescan the play screens are hidden on purpose.
        if (!isRescanning && currentGameState != GameState.LastChance) OnButtonPause();
    }

    // ---- the extra-bird offer ----

    /// <summary>The bird is granted whatever the advert's outcome: the player asked for it and is not punished for a failed advert.</summary>
    public void OnButtonAddBird()
    {
        QMCommon.Tracking.Track("nav_level_extra_bird").AddParameter("action", "extra")
            .AddParameter("world", levelContext.world.ToString()).AddParameter("level", levelContext.levelIndex).Submit();
        addAnotherBird = true;
        lumenoHandler.ShowAd(Lumeno.rewardExtraBird, extraBirdAdResult);
    }

    public void OnButtonFinishLevel()
    {
        QMCommon.Tracking.Track("nav_level_extra_bird").AddParameter("action", "cancel")
            .AddParameter("world", levelContext.world.ToString()).AddParameter("level", levelContext.levelIndex).Submit();
        finishUpLevel = true;
    }

    // ---- developer pause without a menu ----

    void OnInvisiblePause()
    {
        Time.TimeScale = 0f;
        D.screenPlay?.SetActive(false);
        ChangeGameState(GameState.Paused);
    }

    void OnInvisibleResume()
    {
        Time.TimeScale = 1f;
        D.screenPlay?.SetActive(true);
    }

    // ---- rescan ----

    public void EnterRescan()
    {
        if (currentGameState == GameState.LastChance) D.screenAnotherBird?.SetActive(false);
        isRescanning = true;
        ClosePauseMenu();
        // Must follow ClosePauseMenu, which shows the play screen again when it closes an open
        // menu.
        D.screenPlay?.SetActive(false);
        levelRotationHandler.Reset();
        levelRotationHandler.ShowUI(false);
    }

    public void ExitRescan()
    {
        // The offer was only hidden, so it returns and still waits for its answer.
        if (currentGameState == GameState.LastChance) D.screenAnotherBird?.SetActive(true);
        isRescanning = false;
        D.screenPlay?.SetActive(true);
        levelRotationHandler.ShowUI(true);
    }

    /// <summary>
    /// Takes back what Init set up. Without removing the listeners, the next Init would add them a
    /// second time and one tap would run its handler twice.
    /// </summary>
    public override void Stop()
    {
        D.uiRoot?.SetActive(false);
        D.screenPlay?.SetActive(false);
        D.buttonPause?.OnClick.RemoveListener(onButtonPause);
        D.buttonRetry?.OnClick.RemoveListener(onButtonRetry);
        D.buttonResume?.OnClick.RemoveListener(onButtonResume);
        D.buttonSelectLevel?.OnClick.RemoveListener(onButtonSelectLevel);
        D.buttonAddBird?.OnClick.RemoveListener(onButtonAddBird);
        D.buttonFinishLevel?.OnClick.RemoveListener(onButtonFinishLevel);
        D.tutorialSwipe?.SetActive(false);
        D.tutorialCanvas?.SetActive(false);
        slingshot.SceneObject.SetActive(false);
        slingshotAimHandler.Stop();
        levelRotationHandler.ShowUI(false);
        levelRotationHandler.Reset();
    }
}
