/// <summary>
/// Runs the screen that follows a lost play, from a short delay to the player's choice of where to
/// go next. Init resets the delay and the buttons; Tick counts the delay down, calls Show when it
/// has passed, and reads the back button and taps. The choice travels in nextGameState: it holds
/// this state's own name while the player stays, and another value makes Tick close the score board
/// and return that value. Init has to run before each visit, because the fields and the scene's
/// buttons keep what the last visit left in them. Stop hides the panel.
/// </summary>
[Serializable]
public class LevelLoseGameStateData
{
    /// <summary>The lose panel's root.</summary>
    public SceneObject? root;
    public LoseScreen? loseScreen;
    public WorldUIAlignmentHandlerData worldUIAlignData = new();
    /// <summary>
    /// Seconds from Init to the panel, counted down in Tick. At 60 ticks a second 0.3 lasts about
    /// 18 ticks; zero or less shows the panel in the first Tick.
    /// </summary>
    public float timeBeforeShow = 0.3f;
}

/// <summary>
/// After a lost play: the lose panel at the level, facing the player, with the level's name and
/// description and its buttons (retry; next level only once the level was completed; level select).
/// </summary>
public class LevelLoseGameState : GameStateBase
{
    public enum State
    {
        WaitingToShow = 0,
        Running = 1,
    }

    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly TavolinTriggers tavolinTriggers;
    readonly LevelLoseGameStateData levelLoseGameStateData;
    readonly TavolinWorld[] worldPrefabs;
    /// <summary>
    /// A level index addresses this list, and the guid found there is the key into the save's
    /// lists, which may be in another order.
    /// </summary>
    readonly List<string> levelGuids;
    readonly LevelContext levelContext;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly IngameContext ingameContext;
    readonly ARTransforms aRTransforms;
    readonly WorldUIAlignmentHandler worldUIAlignmentHandler;

    public State currentState;
    public float timer;
    public GameStateName nextGameState;

    public LevelLoseGameState(InputHandler inputHandler, ConsumableInput consumableInput, TavolinTriggers tavolinTriggers,
        LevelLoseGameStateData levelLoseGameStateData, TavolinWorld[] worldPrefabs, List<string> levelGuids, LevelContext levelContext,
        DremmGameDataPersistent gameDataPersistent, IngameContext ingameContext, ARTransforms aRTransforms)
    {
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.tavolinTriggers = tavolinTriggers;
        this.levelLoseGameStateData = levelLoseGameStateData;
        this.worldPrefabs = worldPrefabs;
        this.levelGuids = levelGuids;
        this.levelContext = levelContext;
        this.gameDataPersistent = gameDataPersistent;
        this.ingameContext = ingameContext;
        this.aRTransforms = aRTransforms;
        worldUIAlignmentHandler = new WorldUIAlignmentHandler(levelLoseGameStateData.worldUIAlignData);
    }

    /// <summary>
    /// A missing lose screen, or one without a button array, gives an empty array, so the loops in
    /// Init and Show need no null checks.
    /// </summary>
    ScoreboardButton[] Buttons => levelLoseGameStateData.loseScreen?.buttons ?? Array.Empty<ScoreboardButton>();

    /// <summary>
    /// The flag is set first, so the button's Tick already runs with the new value.
    /// </summary>
    static void SetEnabled(ScoreboardButton button, bool enabled)
    {
        button.isEnabled = enabled;
        DremmTavolinButton.Tick(button);
    }

    public override void Init()
    {
        currentState = State.WaitingToShow;
        timer = levelLoseGameStateData.timeBeforeShow;
        nextGameState = GameStateName.Ingame_LevelLose;
        // Show may have disabled buttons after an earlier loss, and isEnabled stays on the button.
        // So all start enabled here, and Show then takes away the ones that don't apply.
        foreach (var b in Buttons) SetEnabled(b, true);
        worldUIAlignmentHandler.Init();
    }

    /// <summary>
    /// Runs once per visit, because it leaves WaitingToShow, the one state in which Tick calls it.
    /// A missing root or text is skipped, but a missing lose screen ends the method before the
    /// buttons and the trigger.
    /// </summary>
    void Show()
    {
        currentState = State.Running;
        var root = levelLoseGameStateData.root;
        if (root != null)
        {
            root.Transform.Position = Vector3.Zero;
            root.Transform.RotateTowardsContentCamera();
            root.SetActive(true);
        }
        var screen = levelLoseGameStateData.loseScreen;
        if (screen == null) return;
        if (screen.menuTitle != null) screen.menuTitle.Text = QMCommon.Singleton<QMCommon.Locale>.Instance.GetString("Menu-Retry");
        int index = levelContext.levelIndex;
        // Looks up the level's place in the save by its guid; -1 stands for an index outside the
        // list or a level with no record. The save's lists run in parallel: a guid at place 4 has
        // its stars in levelStarCount[4].
        int stored = index >= 0 && index < levelGuids.Count ? gameDataPersistent.tavolin.levelGuid.IndexOf(levelGuids[index]) : -1;
        // The order of the two tests matters, as the star list must not be read at -1. No record
        // and zero stars count the same: the level was never completed.
        if (stored < 0 || gameDataPersistent.tavolin.levelStarCount[stored] == 0)
        {
            foreach (var b in Buttons)
            {
                if (b.buttonType == ScoreBoardButtonType.NextLevel) SetEnabled(b, false);
                if (b.buttonType == ScoreBoardButtonType.LevelSelect && gameDataPersistent.onboardingLevel) SetEnabled(b, false);
            }
        }
        var level = levelContext.level;
        if (level != null)
        {
            if (screen.levelName != null) screen.levelName.Text = TavolinAux.CalcVisibleLevelName(index, level.levelSettings.levelNameId, worldPrefabs);
            if (screen.levelDescription != null) screen.levelDescription.Text = TavolinAux.GetLocalizedString(level.levelSettings.levelDescriptionId) ?? "";
            tavolinTriggers.OnScoreboardLose(screen, level);
        }
    }

    public override GameStateName Tick()
    {
        if (currentState == State.WaitingToShow)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0f) Show();
        }
        // The back button goes first, and a tap in the same tick is then not read, even on the
        // onboarding level, where the back button changes nothing.
        if (inputHandler.BackButton())
        {
            // The onboarding level is left only by retrying it, as its disabled button says.
            if (!gameDataPersistent.onboardingLevel)
            {
                nextGameState = GameStateName.LevelSelect;
                TrackExit("levels");
            }
        }
        else if (inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput())
        {
            int hit = DremmAux.GetClosestColliderToTouch();
            // The result is an index into DremmAux.hitInfo; a negative one means there is no hit
            // to read.
            if (hit >= 0)
            {
                var collider = DremmAux.hitInfo[hit].collider!;
                var button = collider.GetComponent<ScoreboardButton>();
                if (button == null) Log.Info("You tapped something that wasn't a button. Cool cool cool. You tapped " + collider.SceneObject.Name);
                else if (!button.isEnabled) tavolinTriggers.OnTapDisabledButton(button);
                else
                {
                    tavolinTriggers.OnTapEnabledButton(button);
                    switch (button.buttonType)
                    {
                        case ScoreBoardButtonType.LevelSelect:
                            nextGameState = GameStateName.LevelSelect;
                            TrackExit("levels");
                            break;
                        case ScoreBoardButtonType.Retry:
                            // Has to be set before this state ends, as it is meant for the level
                            // load that follows.
                            ingameContext.ignoreAdOnNextLevelLoad = true;
                            nextGameState = GameStateName.Ingame_Play;
                            TrackExit("retry");
                            break;
                        // Level indices count from zero. With 30 levels, index 29 gives 30 >= 30
                        // and goes to world select, while index 28 raises selectedLevel by one and
                        // plays on.
                        case ScoreBoardButtonType.NextLevel:
                            // The last level has no next one: its Next leads back to the world board.
                            if (levelContext.levelIndex + 1 >= levelGuids.Count) nextGameState = GameStateName.WorldSelect;
                            else
                            {
                                DremmSettings.selectedLevel += 1;
                                nextGameState = GameStateName.Ingame_Play;
                            }
                            TrackExit("next");
                            break;
                    }
                }
            }
        }
        if (nextGameState == GameStateName.Ingame_LevelLose) return nextGameState;
        tavolinTriggers.OnScoreboardClose();
        return nextGameState;
    }

    /// <summary>
    /// Reports the level in levelContext, not DremmSettings.selectedLevel, which the next button
    /// has already raised when this runs.
    /// </summary>
    void TrackExit(string action)
    {
        QMCommon.Tracking.Track("nav_level_fail")
            .AddParameter("action", action)
            .AddParameter("level", levelContext.levelIndex)
            .AddParameter("world", levelContext.world.ToString())
            .Submit();
    }

    /// <summary>
    /// Keeps drawing the ropes while the panel is up. A balloon whose joint is gone or has no
    /// connected body lacks a second end for its rope, so it is passed over.
    /// </summary>
    public override void FixedTick()
    {
        worldUIAlignmentHandler.FixedTick();
        foreach (var balloon in levelContext.balloons)
        {
            var body = balloon.joint != null ? balloon.joint.ConnectedBody : null;
            if (body != null) EnvironmentPhysicsHandler.DrawRope(balloon, body, aRTransforms.physicalLevelScaleUp);
        }
    }

    public override void Stop() => levelLoseGameStateData.root?.SetActive(false);
}
