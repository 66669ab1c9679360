/*
 * Runs the level-select board as a small state machine driven by Tick. Init resets the board,
 * fills the buttons from the level prefabs and the save, and shows it; WaitForInput serves the
 * buttons; a click starts one of three timed transitions. When the timer runs out, the board is
 * reset and hidden before the matching callback is called. Button indexes count within this
 * world's board, while level indexes count through all prefabs, and ButtonIndexToLevelIndex
 * converts the first to the second.
 */
using System.Globalization;

/// <summary>
/// The head-mounted level-select board of one world: a button per level with its number, stars,
/// golden egg and lock, the level's name while pointed at, and control buttons back to world
/// select or to re-place the level. A chosen level is handed over after a short pause.
/// </summary>
/// <remarks>
/// Each level button remembers the global index of the level it shows while the board refreshes,
/// so the level spawned is the level shown whatever order the worlds are listed in.
/// </remarks>
public class LevelSelectHandler
{
    /// <summary>
    /// Tick handles each state besides Init and WaitForInput as a timed exit, and one it does not
    /// name goes to world select. A new state therefore needs its own case there.
    /// </summary>
    public enum State
    {
        Init = 0,
        WaitForInput = 1,
        TransitionOutToPlaceLevel = 2,
        TransitionOutToSpawnLevel = 3,
        TransitionOutToWorldSelect = 4,
    }

    /// <summary>
    /// Counted in unscaled time, so the pause lasts as long when game time is slowed or stopped.
    /// </summary>
    public const float TRANSITION_OUT_SECONDS = 0.5f;

    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public LevelContext levelContext;
    public LevelSelect levelSelect;
    public List<string> levelSelectGuids;
    public TavolinGameDataPersistent gameDataPersistent;
    public WorldContext worldContext;
    public TavolinWorld[] worldPrefabs;
    public TavolinComponentLevel[] levelPrefabs;
    public LevelSelectSettings levelSelectSettings;
    public Action onClickPlaceLevel;
    public Action<int, WorldType> onClickSpawnLevel;
    public Action onClickWorldSelect;
    public ButtonHandler<LevelSelectButton> closeMenuButtonHandler;
    public ButtonHandler<LevelButton> levelButtonHandler;
    public int numberOfLevels;
    /// <summary>
    /// Global index of the last level clicked, 0 before the first click. Reset copies it into
    /// levelContext, on opening the board as well as on leaving it.
    /// </summary>
    public int selectedLevelIndex;
    public State state;
    public float transitionOutTimer;

    public LevelSelectHandler(ARTransforms arTransforms, InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler,
        LevelContext levelContext, LevelSelect levelSelect, List<string> levelSelectGuids, TavolinGameDataPersistent gameDataPersistent, WorldContext worldContext,
        MenuSettings menuSettings, TavolinWorld[] worldPrefabs, TavolinComponentLevel[] levelPrefabs, LevelSelectSettings levelSelectSettings,
        Action onClickPlaceLevel, Action<int, WorldType> onClickSpawnLevel, Action onClickWorldSelect)
    {
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.levelContext = levelContext;
        this.levelSelect = levelSelect;
        this.levelSelectGuids = levelSelectGuids;
        this.gameDataPersistent = gameDataPersistent;
        this.worldContext = worldContext;
        this.worldPrefabs = worldPrefabs;
        this.levelPrefabs = levelPrefabs;
        this.levelSelectSettings = levelSelectSettings;
        this.onClickPlaceLevel = onClickPlaceLevel;
        this.onClickSpawnLevel = onClickSpawnLevel;
        this.onClickWorldSelect = onClickWorldSelect;
        closeMenuButtonHandler = new ButtonHandler<LevelSelectButton>(inputHandler, tavolinTriggers, trajectoryHandler, levelSelect.levelSelectButtons, OnClickLevelSelectButton, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
        levelButtonHandler = new ButtonHandler<LevelButton>(inputHandler, tavolinTriggers, trajectoryHandler, levelSelect.levelButtons, OnClickLevelButton, OnHoverLevelButton, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
        numberOfLevels = levelPrefabs.Length;
    }

    /// <summary>
    /// Runs both when the board opens and before each callback, so the callbacks find the board
    /// hidden, the state at Init and levelContext.levelIndex already set.
    /// </summary>
    public void Reset()
    {
        levelContext.levelIndex = selectedLevelIndex;
        if (levelSelect.levelName != null) levelSelect.levelName.Text = "";
        levelSelect.SceneObject.SetActive(false);
        state = State.Init;
    }

    /// <summary>
    /// Sets the board on its parent's origin, so moving the parent moves the board.
    /// </summary>
    public void PositionGui()
    {
        levelSelect.Transform.LocalPosition = Vector3.Zero;
        levelSelect.Transform.LocalRotation = Quaternion.Identity;
        closeMenuButtonHandler.ResetButtons();
    }

    /// <summary>The global index of the level a button shows; past the shown levels, the index the designer layout implies.</summary>
    public int ButtonIndexToLevelIndex(int buttonIndex)
    {
        var buttons = levelSelect.levelButtons;
        // An active button was filled by the last refresh, so its remembered index is the right
        // one.
        if (buttonIndex >= 0 && buttonIndex < buttons.Count && buttons[buttonIndex].SceneObject.ActiveSelf) return buttons[buttonIndex].levelIndex;
        // Adds the level counts of the worlds listed before this one: with 10 and 12 levels before
        // it, button 3 gives 3 + 10 + 12 = 25.
        int g = buttonIndex;
        for (int w = 0; w < worldPrefabs.Length && w < (int)levelSelect.world; w++) g += worldPrefabs[w].levels.Length;
        return g;
    }

    /// <summary>
    /// A guid missing from the save, or a star list shorter than the guid list, counts as 0 stars.
    /// </summary>
    int Stars(string guid)
    {
        int i = gameDataPersistent.levelGuid.IndexOf(guid);
        return i >= 0 && i < gameDataPersistent.levelStarCount.Count ? gameDataPersistent.levelStarCount[i] : 0;
    }

    public void RefreshLevelButtons()
    {
        var buttons = levelSelect.levelButtons;
        // All buttons are hidden first, so those left over when a world has fewer levels stay
        // hidden and do not pass for shown ones in ButtonIndexToLevelIndex.
        foreach (var b in buttons) b.SceneObject.SetActive(false);
        int k = 0;
        int previousStars = 0;
        for (int g = 0; g < levelPrefabs.Length; g++)
        {
            var level = levelPrefabs[g];
            // g counts through all prefabs and k only through this world's levels. If 10 levels of
            // another world come first, this world's first button has k = 0, shows "1" and
            // remembers g = 10.
            if (level == null || level.levelSettings.worldType != levelSelect.world) continue;
            if (k >= buttons.Count)
            {
                TavolinDebug.Error("[LevelSelectHandler::RefreshLevelButtons] the board has " + buttons.Count + " level buttons, too few for " + levelSelect.world);
                break;
            }
            var b = buttons[k];
            b.levelIndex = g;
            var number = (k + 1).ToString(CultureInfo.InvariantCulture);
            if (b.levelTextDefault != null) b.levelTextDefault.Text = number;
            if (b.levelTextHover != null) b.levelTextHover.Text = number;
            var guid = level.levelSettings.guid;
            int s = Stars(guid);
            int world = (int)levelSelect.world;
            // The first level opens with its world, and Beach needs no unlocking; each later one
            // needs a star on the level before it. With stars 3, 0, 0 the first two levels are
            // open and the third is locked.
            bool locked = k == 0
                ? levelSelect.world != WorldType.Beach && !(world < gameDataPersistent.worldUnlocked.Length && gameDataPersistent.worldUnlocked[world])
                : previousStars == 0;
            for (int j = 0; j < b.levelStars.Length; j++)
            {
                var star = b.levelStars[j];
                if (star == null) continue;
                // The first s stars are lit, so 2 stars light indexes 0 and 1. On a locked level
                // the stars are hidden altogether.
                if (star.meshRenderer != null) star.meshRenderer.SharedMaterial = j < s ? levelSelect.litStar : levelSelect.darkStar;
                star.SceneObject.SetActive(!locked);
            }
            b.levelLock?.SetActive(locked);
            if (b.goldenEgg != null)
            {
                int i = gameDataPersistent.levelGuid.IndexOf(guid);
                b.goldenEgg.SetActive(i >= 0 && i < gameDataPersistent.goldenEggCollected.Count && gameDataPersistent.goldenEggCollected[i]);
            }
            b.SceneObject.SetActive(true);
            // Kept for the lock of the next shown level, so prefabs of other worlds in between
            // have no influence.
            previousStars = s;
            k++;
        }
    }

    public void SetMaterials()
    {
        var s = levelSelectSettings;
        Material? button, border;
        Sprite? boss;
        switch (levelSelect.world)
        {
            case WorldType.Beach: (button, border, boss) = (s.beachButton, s.beachBorder, s.beachBossSprite); break;
            case WorldType.Cliff: (button, border, boss) = (s.cliffButton, s.cliffBorder, s.cliffBossSprite); break;
            case WorldType.Snow: (button, border, boss) = (s.snowButton, s.snowBorder, s.snowBossSprite); break;
            // A range over the enum's values: a world placed between these two gets the peak look
            // as well.
            case >= WorldType.Peak and <= WorldType.NightmarePeak: (button, border, boss) = (s.peakButton, s.peakBorder, s.peakBossSprite); break;
            default:
                TavolinDebug.Log(string.Format(CultureInfo.InvariantCulture, "[LevelSelectHandler::SetMaterials] No level select materials set for {0}", levelSelect.world));
                // An unlisted world keeps the materials and sprite the board already has.
                return;
        }
        // The boss sprite is assigned even when null, whereas a null border or button material
        // leaves the present one in place.
        if (levelSelect.bossButton?.optionalBossSprite != null) levelSelect.bossButton.optionalBossSprite.Sprite = boss;
        if (levelSelect.backDrop != null && border != null) levelSelect.backDrop.SharedMaterial = border;
        if (button != null)
            foreach (var b in levelSelect.levelButtons)
                if (b.meshRenderer != null) b.meshRenderer.SharedMaterial = button;
    }

    public void OnHoverLevelButton(int buttonIndex)
    {
        int g = ButtonIndexToLevelIndex(buttonIndex);
        // Guards the levelPrefabs lookup below, as the index can come from the layout fallback.
        if (g < 0 || g >= numberOfLevels || levelSelect.levelName == null) return;
        var b = levelSelect.levelButtons[buttonIndex];
        // A locked level hides its name but keeps its number: button index 4 shows "5. ?????".
        levelSelect.levelName.Text = b.levelLock == null || !b.levelLock.ActiveSelf
            ? TavolinAux.CalcVisibleLevelName(g, levelPrefabs[g].levelSettings.levelNameId, worldPrefabs)
            : string.Format(CultureInfo.InvariantCulture, "{0}. ?????", buttonIndex + 1);
    }

    public void OnClickLevelButton(int buttonIndex)
    {
        var b = levelSelect.levelButtons[buttonIndex];
        // A locked button only triggers the disabled-click response; selection and state stay as
        // they were.
        if (b.levelLock != null && b.levelLock.ActiveSelf)
        {
            tavolinTriggers.OnDisabledButtonClick(b);
            return;
        }
        // The choice is stored now because the callback runs only after the pause. Meanwhile Tick
        // serves no buttons, so a second click cannot replace it.
        selectedLevelIndex = ButtonIndexToLevelIndex(buttonIndex);
        state = State.TransitionOutToSpawnLevel;
        transitionOutTimer = TRANSITION_OUT_SECONDS;
    }

    public void OnClickLevelSelectButton(int buttonIndex)
    {
        var type = levelSelect.levelSelectButtons[buttonIndex].buttonType;
        switch (type)
        {
            case LevelSelectButtonType.PlaceLevel:
                state = State.TransitionOutToPlaceLevel;
                transitionOutTimer = TRANSITION_OUT_SECONDS;
                break;
            case LevelSelectButtonType.ExitToWorldSelect:
                state = State.TransitionOutToWorldSelect;
                transitionOutTimer = TRANSITION_OUT_SECONDS;
                break;
            default:
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture, "[LevelSelectHandler::OnClickLevelButton] Unhandled case '{0}'", type));
                break;
        }
    }

    public void Tick()
    {
        switch (state)
        {
            case State.Init:
                // Clears the old level name and hides the board while its buttons are being
                // refilled.
                Reset();
                levelSelect.SceneObject.SetActive(true);
                RefreshLevelButtons();
                SetMaterials();
                PositionGui();
                tavolinTriggers.OnEnterLevelSelect((Theme)worldContext.currentTheme);
                state = State.WaitForInput;
                break;
            case State.WaitForInput:
                // The placement shortcut is a developer key: a player's keyboard must not jump out of the board.
                if (DeveloperMode.Enabled && Input.GetKeyDown(KeyCode.P))
                {
                    // Reset comes before the callback, so the board starts from Init when it is
                    // next ticked.
                    Reset();
                    onClickPlaceLevel();
                }
                // The control buttons take the arc only when it picks one of them: an arc that ends on
                // the ground behind the board must still reach the level buttons.
                else if (closeMenuButtonHandler.IsTrajectoryIntersecting() && closeMenuButtonHandler.minDistanceIndex >= 0) closeMenuButtonHandler.TickButtons();
                else
                {
                    // The control buttons still get their turn when the arc is not theirs, and the
                    // level buttons then take the arc.
                    closeMenuButtonHandler.TickButtonsWhenNotIntersecting();
                    levelButtonHandler.TickButtons();
                }
                break;
            default:
                transitionOutTimer -= Time.UnscaledDeltaTime;
                if (transitionOutTimer < 0f)
                {
                    // Kept in a local because Reset sets the state to Init, and the choice of
                    // callback below depends on it.
                    var s = state;
                    Reset();
                    if (s == State.TransitionOutToPlaceLevel) onClickPlaceLevel();
                    else if (s == State.TransitionOutToSpawnLevel) onClickSpawnLevel(selectedLevelIndex, levelSelect.world);
                    else onClickWorldSelect();
                }
                break;
        }
    }
}
