/// <summary>
/// Where the world-space menus, the tutorial board, the health bars and the scenery effects plug
/// into the state machine. Until a panel's handler exists its state shows nothing and waits for
/// the navigation callbacks.
/// </summary>
public partial class TavolinEntryPoint
{
    public StartScreen? startScreen;
    public MenuSettings menuSettings = new();
    public StartScreenHandler? startScreenHandler;
    public WorldSelectHandler? worldSelectHandler;
    public LevelSelectHandler? levelSelectHandler;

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
    }

    void StartScreenReset() => startScreenHandler?.Reset();
    void StartScreenTick() => startScreenHandler?.Tick();
    void InstructionScreenHide() { }
    void WorldSelectTick() => worldSelectHandler?.Tick();
    void LevelSelectTick() => levelSelectHandler?.Tick();
    void SettingsMenuTick() { }
    void PauseScreenShow() { }
    void PauseScreenTick() { }
    void PauseScreenHide() { }
    void PauseScreenPositionGui() { }
    void LoseScreenTick() { }
    void LoseScreenPositionGui() { }
    void StoryStart() { }
    void StoryTick() { }
    void PrivacyTick() { }
    void TutorialReset() { }
    void TutorialToggle(bool hide) { }
    void TutorialTick() { }
    void TutorialOnTeleport() { }
    void TutorialOnTeleportHovering(bool hovering) { }
    void HealthBarTick() { }
    void TickEnvironmentEffects() { }

    /// <summary>Whether the level has a story to tell after it is won (the stories' screen is not built yet).</summary>
    bool LevelHasStoryAfter(int levelIndex) => false;

    bool LevelHasStory(int levelIndex) => false;
}
