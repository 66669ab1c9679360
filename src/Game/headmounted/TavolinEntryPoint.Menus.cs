/// <summary>
/// Where the world-space menus, the tutorial board, the health bars and the scenery effects plug
/// into the state machine. A panel the scene does not hold shows nothing; its state then waits
/// for the navigation callbacks.
/// </summary>
public partial class TavolinEntryPoint
{
    public StartScreen? startScreen;
    public PauseScreen? pauseScreen;
    public InstructionScreen? instructionScreen;
    public PrivacyMenu? privacyMenu;
    public StoryScreen? storyScreen;
    public Sprite[] storyPortraits = Array.Empty<Sprite>();
    public TutorialComponent? tutorial;
    public Transform? tutorialPlacement;
    public TutorialSettings tutorialSettings = new();
    public MenuSettings menuSettings = new();

    public StartScreenHandler? startScreenHandler;
    public WorldSelectHandler? worldSelectHandler;
    public LevelSelectHandler? levelSelectHandler;
    public PauseScreenHandler? pauseScreenHandler;
    public LoseScreenHandler? loseScreenHandler;
    public InstructionScreenHandler? instructionScreenHandler;
    public PrivacyMenuHandler? privacyMenuHandler;
    public SettingsMenuHandler? settingsMenuHandler;
    public StoryScreenHandler? storyScreenHandler;
    public TutorialHandler? tutorialHandler;
    /// <summary>The score board's buttons, picked with the menu arc once its show has ended.</summary>
    public ButtonHandler<ScoreboardButton>? scoreboardButtonHandler;
    public EnvironmentEffectsHandler environmentEffectsHandler = null!;
    public HealthBarHandler healthBarHandler = null!;
    /// <summary>The how-to-play panel opens once, on a new player's first way to the world board.</summary>
    bool instructionsPending;

    partial void BuildMenuHandlers()
    {
        if (startScreen != null)
            startScreenHandler = new StartScreenHandler(startScreen, inputHandler, tavolinTriggers, trajectoryHandler, menuSettings, OnClickPlay);
        if (worldSelect != null)
            worldSelectHandler = new WorldSelectHandler(arTransforms, worldSelect, inputHandler, tavolinTriggers, trajectoryHandler, worldPrefabs, gameDataPersistent,
                worldContext, menuSettings, levelSelectGuids, OnClickWorldSelect, OnClickTheme, OnClickSettings, OnClickPlaceLevel, null);
        if (levelSelect != null)
            levelSelectHandler = new LevelSelectHandler(arTransforms, inputHandler, tavolinTriggers, trajectoryHandler, levelContext, levelSelect, levelSelectGuids,
                gameDataPersistent, worldContext, menuSettings, worldPrefabs, levelPrefabs, levelSelectSettings, OnClickPlaceLevel, OnClickSelectLevel, OnClickWorldSelect);
        if (pauseScreen != null)
            pauseScreenHandler = new PauseScreenHandler(arTransforms, inputHandler, tavolinTriggers, trajectoryHandler, levelContext, pauseScreen, gameDataPersistent,
                worldContext, menuSettings, worldPrefabs, levelSelectGuids, OnClickPauseScreen);
        if (loseScreen != null)
            loseScreenHandler = new LoseScreenHandler(arTransforms, inputHandler, tavolinTriggers, trajectoryHandler, levelContext, loseScreen, gameDataPersistent,
                worldContext, menuSettings, worldPrefabs, levelSelectGuids, OnClickLevelGui);
        if (instructionScreen != null)
            instructionScreenHandler = new InstructionScreenHandler(arTransforms, inputHandler, tavolinTriggers, trajectoryHandler, instructionScreen, worldContext,
                menuSettings, OnClickExitInstructionScreen);
        if (privacyMenu != null)
            privacyMenuHandler = new PrivacyMenuHandler(inputHandler, tavolinTriggers, trajectoryHandler, privacyMenu, menuSettings, gameDataPersistent, OnAcceptPrivacyPolicy);
        if (settingsMenu != null)
        {
            settingsMenuHandler = new SettingsMenuHandler(arTransforms, settingsMenu, inputHandler, tavolinTriggers, trajectoryHandler, musicAudioGroup, soundAudioGroup,
                gameDataPersistent, menuSettings, worldContext, OnClickSettingsMenu);
            if (worldSelectHandler != null) settingsMenuHandler.privacyPolicyURL = worldSelectHandler.privacyPolicyURL;
        }
        if (storyScreen != null)
            storyScreenHandler = new StoryScreenHandler(levelContext, inputHandler, tavolinTriggers, trajectoryHandler, storyScreen, storyPortraits, levelPrefabs,
                OnClickEndPreLevelStory, OnClickEndPostLevelStory);
        if (tutorial != null)
            tutorialHandler = new TutorialHandler(tutorial, tutorialPlacement ?? tutorial.Transform, inputHandler, levelContext, tavolinTriggers, slingshot,
                isTwoHanded ? slingshotSettingsTwoHanded : slingshotSettingsOneHanded, tutorialSettings);
        if (scoreboard != null && scoreboard.buttons.Length > 0)
            scoreboardButtonHandler = new ButtonHandler<ScoreboardButton>(inputHandler, tavolinTriggers, trajectoryHandler, scoreboard.buttons, OnClickScoreboardButton, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
        environmentEffectsHandler = new EnvironmentEffectsHandler(worldContext, arTransforms, effectOnImpactQueue, tavolinTriggers);
        healthBarHandler = new HealthBarHandler(arTransforms, levelContext, inputHandler);
    }

    /// <summary>The score board's buttons answer once its show is over and no story holds them.</summary>
    void ScoreboardButtonsTick()
    {
        if (scoreboardButtonHandler == null || scoreboardHandler.State != ScoreboardHandler.ScoreboardState.Done || scoreboard.disableButtons) return;
        if (!scoreboardButtonsShown)
        {
            scoreboardButtonsShown = true;
            scoreboardButtonHandler.ResetButtons();
        }
        scoreboardButtonHandler.TickButtons();
    }

    bool scoreboardButtonsShown;

    void OnClickScoreboardButton(int index)
    {
        scoreboardButtonsShown = false;
        scoreboardHandler.Stop();
        OnClickLevelGui(scoreboard.buttons[index]);
    }

    void StartScreenReset() => startScreenHandler?.Reset();

    /// <summary>
    /// The boards stand where a level spawns and their buttons are solid: a level entered without a
    /// board's own click (the developer console's level jump) puts them away, or its stack would be
    /// released into them. Before the spawn, which sets the level index the level board's reset writes.
    /// </summary>
    void PutMenuBoardsAway()
    {
        startScreen?.SceneObject.SetActive(false);
        startScreenHandler?.Reset();
        worldSelectHandler?.Reset();
        levelSelectHandler?.Reset();
        settingsMenuHandler?.Reset();
    }
    void StartScreenTick() => startScreenHandler?.Tick();
    void InstructionScreenHide() => instructionScreenHandler?.Hide();

    /// <summary>The how-to-play panel belongs to the world board: leaving the board closes it and forgets a pending showing.</summary>
    void CloseInstructionsOutsideWorldSelect(GameState newGameState)
    {
        if (newGameState == GameState.SelectWorld) return;
        instructionsPending = false;
        InstructionScreenHide();
    }

    /// <summary>Marks the how-to-play panel for a player who has not won a level yet.</summary>
    void QueueInstructions() => instructionsPending = instructionScreenHandler != null && gameDataPersistent.levelGuid.Count == 0;

    /// <summary>The world board, or the how-to-play panel in front of it until the player closes it.</summary>
    void WorldSelectTick()
    {
        var instructions = instructionScreenHandler;
        if (instructions != null && instructionsPending)
        {
            instructionsPending = false;
            instructions.Show();
        }
        if (instructions != null && instructions.IsShown) instructions.Tick();
        else worldSelectHandler?.Tick();
    }

    void LevelSelectTick() => levelSelectHandler?.Tick();
    void SettingsMenuTick() => settingsMenuHandler?.Tick();
    void PauseScreenShow() => pauseScreenHandler?.Show();
    void PauseScreenTick() => pauseScreenHandler?.Tick();
    void PauseScreenHide() => pauseScreenHandler?.Hide();
    void PauseScreenPositionGui() => pauseScreenHandler?.PositionGui();
    void LoseScreenTick() => loseScreenHandler?.Tick();
    void LoseScreenPositionGui() => loseScreenHandler?.PositionGui();

    void StoryStart()
    {
        if (storyScreenHandler != null)
        {
            // The story is told on a panel in front of the player, as the other in-level panels are.
            TavolinAux.PlaceLevelGui(storyScreenHandler.storyScreen.Transform, arTransforms, inputHandler, worldContext, menuSettings);
            storyScreenHandler.StartStory();
        }
        else if (LevelFinished(levelContext.levelIndex)) OnClickEndPostLevelStory();
        else OnClickEndPreLevelStory();
    }

    void StoryTick() => storyScreenHandler?.Tick();
    void PrivacyTick() => privacyMenuHandler?.Tick();
    void TutorialReset() => tutorialHandler?.Reset();
    void TutorialToggle(bool hide) => tutorialHandler?.ToggleTutorial(hide);
    void TutorialTick() => tutorialHandler?.Tick();
    void TutorialOnTeleport() => tutorialHandler?.OnTeleport();
    void TutorialOnTeleportHovering(bool hovering) => tutorialHandler?.OnTeleportHovering(hovering);
    void HealthBarTick() => healthBarHandler.Tick();
    void TickEnvironmentEffects() => environmentEffectsHandler.Tick();

    /// <summary>Whether the won level has a story to tell after it.</summary>
    /// <remarks>Asked of the template, not the live level: a cut-scene after the win has already taken the level down.</remarks>
    bool LevelHasStoryAfter(int levelIndex) =>
        storyScreenHandler != null && LevelFinished(levelIndex) && storyScreenHandler.LevelHasStory(levelIndex);

    /// <summary>Whether the level at this index has been won (its template carries the mark).</summary>
    bool LevelFinished(int levelIndex) =>
        levelIndex >= 0 && levelIndex < levelPrefabs.Length && levelPrefabs[levelIndex] != null && levelPrefabs[levelIndex].levelSettings.finished;

    bool LevelHasStory(int levelIndex) => storyScreenHandler != null && storyScreenHandler.LevelHasStory(levelIndex);
}
