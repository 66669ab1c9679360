/// <summary>
/// Where the world-space menus, the tutorial board, the health bars and the scenery effects plug
/// into the state machine. Until a panel's handler exists its state shows nothing and waits for
/// the navigation callbacks.
/// </summary>
public partial class TavolinEntryPoint
{
    void StartScreenReset() { }
    void StartScreenTick() { }
    void InstructionScreenHide() { }
    void WorldSelectTick() { }
    void LevelSelectTick() { }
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
