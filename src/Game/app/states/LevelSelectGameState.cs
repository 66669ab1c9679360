/*
 * Shows the levels of one world as a board of numbered buttons and turns a tap into a level to
 * play or a way back. Init turns the board to the player, fills it through RefreshButtons and
 * SetMaterials, and registers the rescan listener. Tick then moves a shaking padlock, reads input
 * and returns nextGameState, which stays LevelSelect until a choice is made. levelSelect.world
 * must be set before Init, since it decides which levels and materials appear. RefreshButtons
 * leaves its results on the buttons, where Tick finds the level index and the lock.
 */
using QMCommon.AR;

[Serializable]
public class LevelSelectGameStateData
{
    /// <summary>Switched off when the state stops (the board's own object or its parent).</summary>
    public SceneObject? levelSelectScreenRoot;
    public LevelSelect? levelSelect;
    public WorldUIAlignmentHandlerData worldUIAlignData = new();
}

/// <summary>
/// The level board of one world (the one world select put in <see cref="LevelSelect.world"/>):
/// one button per level with its number, stars, lock and golden egg. A tap on an open level
/// starts it; the exit button and the back button return to world select.
/// </summary>
public class LevelSelectGameState : GameStateBase
{
    readonly LevelSelectGameStateData levelSelectGameStateData;
    readonly LevelSelectSettings levelSelectSettings;
    readonly LevelSelect levelSelect;
    /// <summary>
    /// Runs parallel to levelPrefabs: the guid at i belongs to the level at i and is the key into
    /// the save record.
    /// </summary>
    readonly List<string> levelSelectGuids;
    readonly TavolinComponentLevel[] levelPrefabs;
    readonly TavolinWorld[] worldPrefabs;
    readonly TavolinGameDataPersistent gameDataPersistent;
    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly TavolinTriggers tavolinTriggers;
    readonly RescanHandler rescanHandler;
    readonly WorldContext worldcontext;
    readonly WorldUIAlignmentHandler worldUIAlignmentHandler;
    GameStateName nextGameState;

    public LevelSelectGameState(LevelSelectGameStateData levelSelectGameStateData, LevelSelectSettings levelSelectSettings, LevelSelect levelSelect,
        List<string> levelSelectGuids, TavolinComponentLevel[] levelPrefabs, TavolinWorld[] worldPrefabs, TavolinGameDataPersistent gameDataPersistent,
        InputHandler inputHandler, ConsumableInput consumableInput, TavolinTriggers tavolinTriggers, RescanHandler rescanHandler, WorldContext worldcontext)
    {
        this.levelSelectGameStateData = levelSelectGameStateData;
        this.levelSelectSettings = levelSelectSettings;
        this.levelSelect = levelSelect;
        this.levelSelectGuids = levelSelectGuids;
        this.levelPrefabs = levelPrefabs;
        this.worldPrefabs = worldPrefabs;
        this.gameDataPersistent = gameDataPersistent;
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.tavolinTriggers = tavolinTriggers;
        this.rescanHandler = rescanHandler;
        this.worldcontext = worldcontext;
        worldUIAlignmentHandler = new WorldUIAlignmentHandler(levelSelectGameStateData.worldUIAlignData);
    }

    public override void Init()
    {
        // The last visit left its exit target here. Without the reset the first Tick would return
        // it and leave the board at once.
        nextGameState = GameStateName.LevelSelect;
        var board = levelSelect.Transform;
        board.LocalPosition = Vector3.Zero;
        board.RotateTowardsContentCamera();
        levelSelect.SceneObject.SetActive(true);
        RefreshButtons();
        SetMaterials();
        tavolinTriggers.OnEnterLevelSelect((Theme)worldcontext.currentTheme);
        // Paired with RemoveListener in Stop, so a rescan click reaches this state only between
        // Init and Stop.
        rescanHandler.SetListener(OnRescanClicked);
        worldUIAlignmentHandler.Init();
    }

    /// <summary>Stars, locks and eggs of the shown world's levels from the save record.</summary>
    public void RefreshButtons()
    {
        // Two counters run through the loop: i is the level's index among all worlds, n its place
        // on this board. If the shown world's first level is at i = 12, its button shows 1 and
        // gets levelIndex 12.
        var buttons = levelSelect.levelButtons;
        // Hiding all buttons first keeps the spare ones hidden when the world has fewer levels
        // than the board has buttons.
        foreach (var b in buttons) b.SceneObject.SetActive(false);
        var record = gameDataPersistent;
        int n = 0;
        int previousStars = 0;
        for (int i = 0; i < levelPrefabs.Length; i++)
        {
            var level = levelPrefabs[i];
            if (level.levelSettings.worldType != levelSelect.world) continue;
            // Stops before buttons[n] would run past the end of the list; the levels beyond it are
            // left off the board and the error is logged.
            if (n >= buttons.Count)
            {
                TavolinDebug.Error("[LevelSelectGameState::RefreshButtons] world " + levelSelect.world + " has more levels than the board has buttons");
                break;
            }
            var button = buttons[n];
            var number = (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (button.levelTextDefault != null) button.levelTextDefault.Text = number;
            if (button.levelTextHover != null) button.levelTextHover.Text = number;
            button.levelIndex = i;
            // -1 marks a level with no guid or no record, which then counts as zero stars and no
            // egg. The record's lists share one index, so stored serves both the stars and the
            // egg.
            int stored = i < levelSelectGuids.Count ? record.levelGuid.IndexOf(levelSelectGuids[i]) : -1;
            int stars = stored >= 0 ? record.levelStarCount[stored] : 0;
            // A world's first level depends on the world's own flag, each later one on at least
            // one star in the level before it on this board. In an open world with stars 2, 0, 0
            // the buttons come out open, open, locked.
            bool locked;
            if (n == 0)
            {
                int world = (int)levelSelect.world;
                // The first world is always open; a world the save keeps no flag for stays locked.
                locked = world != 0 && (world >= record.worldUnlocked.Length || !record.worldUnlocked[world]);
            }
            else locked = previousStars < 1;
            // With 2 stars, s = 0 and s = 1 are lit and s = 2 is dark. On a locked level the star
            // objects are hidden, whatever their material.
            for (int s = 0; s < button.levelStars.Length; s++)
            {
                var star = button.levelStars[s];
                if (star.meshRenderer != null) star.meshRenderer.SharedMaterial = s < stars ? levelSelect.litStar : levelSelect.darkStar;
                star.SceneObject.SetActive(!locked);
            }
            // More than decoration: the padlock's active flag is what Tick reads to tell a locked
            // level from an open one.
            button.levelLock?.SetActive(locked);
            button.goldenEgg?.SetActive(stored >= 0 && record.goldenEggCollected[stored]);
            button.SceneObject.SetActive(true);
            // Has to come after the lock test, which needs the stars of the level before. Levels
            // of other worlds are skipped above and so never change it.
            previousStars = stars;
            n++;
        }
    }

    void SetMaterials()
    {
        var s = levelSelectSettings;
        Material? button, border;
        Sprite? boss;
        switch (levelSelect.world)
        {
            case WorldType.Beach: button = s.beachButton; border = s.beachBorder; boss = s.beachBossSprite; break;
            case WorldType.Cliff: button = s.cliffButton; border = s.cliffBorder; boss = s.cliffBossSprite; break;
            case WorldType.Snow: button = s.snowButton; border = s.snowBorder; boss = s.snowBossSprite; break;
            case WorldType.Peak: button = s.peakButton; border = s.peakBorder; boss = s.peakBossSprite; break;
            case WorldType.NightmareBeach: button = s.nightmareBeachButton; border = s.nightmareBeachBorder; boss = s.nightmareBeachBossSprite; break;
            case WorldType.NightmareCliff: button = s.nightmareCliffBossButton; border = s.nightmareCliffBorder; boss = s.nightmareCliffBossSprite; break;
            // For a world without a case, the boss button's current sprite is read here and
            // written back below, so it stays as it is.
            default:
                TavolinDebug.Log("[LevelSelectHandler::SetMaterials] No level select materials set for " + levelSelect.world);
                button = null;
                border = null;
                boss = levelSelect.bossButton?.optionalBossSprite?.Sprite;
                break;
        }
        foreach (var b in levelSelect.levelButtons)
            if (b.meshRenderer != null) b.meshRenderer.SharedMaterial = button;
        if (levelSelect.backDrop != null) levelSelect.backDrop.SharedMaterial = border;
        if (levelSelect.bossButton?.optionalBossSprite != null) levelSelect.bossButton.optionalBossSprite.Sprite = boss;
    }

    /// <summary>The padlock that shakes after a tap on its locked level, and how long it still shakes.</summary>
    public SceneObject? shakingLock;
    public float shakeTimer;
    /// <summary>
    /// The padlock's rotation before its shake. There is one such value, and it belongs to
    /// shakingLock, so only one padlock can shake at a time.
    /// </summary>
    Quaternion shakeRest;
    public const float LockShakeSeconds = 0.45f;

    /// <summary>A locked level answers a tap where the player looks, not only with a sound: its padlock shakes.</summary>
    void ShakeLock(LevelButton button)
    {
        var padlock = button.levelLock;
        // A button without a padlock, or with a hidden one, has nothing to shake, and a shake
        // already running elsewhere goes on.
        if (padlock == null || !padlock.ActiveInHierarchy) return;
        // A padlock still shaking gets its rest rotation back first, while shakeRest still holds
        // it; the next line overwrites that value for the new padlock.
        if (shakingLock != null && shakingLock.IsAlive && shakingLock != padlock) shakingLock.Transform.LocalRotation = shakeRest;
        // A second tap in mid-shake finds the same padlock tilted. Storing that tilt as the rest
        // rotation would leave it crooked afterwards, so the stored value is kept and only the
        // timer starts again.
        if (shakingLock != padlock) shakeRest = padlock.Transform.LocalRotation;
        shakingLock = padlock;
        shakeTimer = LockShakeSeconds;
    }

    void TickShake()
    {
        if (shakingLock == null || !shakingLock.IsAlive) return;
        shakeTimer -= Time.DeltaTime;
        if (shakeTimer <= 0f)
        {
            // The rest rotation is written outright, so the padlock ends straight whatever angle
            // the last tick gave it.
            shakingLock.Transform.LocalRotation = shakeRest;
            shakingLock = null;
            return;
        }
        // A swing that fades with the time left: its limit is 18 degrees at 0.45 s and 9 degrees
        // at 0.225 s. The sine runs through 40 radians a second, about 6.4 swings, so one shake
        // holds nearly three. The angle is applied to shakeRest, not to the current rotation, so
        // the tilts do not add up from tick to tick.
        float angle = 18f * MathF.Sin(shakeTimer * 40f) * (shakeTimer / LockShakeSeconds);
        shakingLock.Transform.LocalRotation = shakeRest * MathX.AngleAxis(angle, new Vector3(0f, 0f, 1f));
    }

    public override GameStateName Tick()
    {
        // Comes before the input, so a shake started by this tick's tap makes its first move in
        // the next tick.
        TickShake();
        if (inputHandler.BackButton()) nextGameState = GameStateName.WorldSelect;
        else if (consumableInput.CanConsumeInput() && inputHandler.TriggerPressDown())
        {
            int hit = DremmAux.GetClosestColliderToTouch();
            if (hit >= 0)
            {
                var collider = DremmAux.hitInfo[hit].collider!;
                var levelButton = collider.GetComponent<LevelButton>();
                if (levelButton != null)
                {
                    // A tap can be refused in two ways: the button itself is disabled, or it is
                    // enabled but its padlock is active. Both shake the padlock and leave
                    // nextGameState alone.
                    if (!levelButton.isEnabled)
                    {
                        tavolinTriggers.OnTapDisabledButton(levelButton);
                        ShakeLock(levelButton);
                    }
                    else
                    {
                        tavolinTriggers.OnTapEnabledButton(levelButton);
                        if (levelButton.levelLock != null && levelButton.levelLock.ActiveSelf)
                        {
                            tavolinTriggers.OnTapDisabledButton(levelButton);
                            ShakeLock(levelButton);
                        }
                        else
                        {
                            // This is the index among the levels of all worlds that RefreshButtons
                            // stored, not the number shown on the button.
                            DremmSettings.selectedLevel = levelButton.levelIndex;
                            nextGameState = GameStateName.Ingame;
                            tavolinTriggers.OnButtonClick(levelButton);
                            inputHandler.PlayHapticOnce(HapticType.OnClick, InputType.MenuHand);
                            consumableInput.ConsumeInput();
                            QMCommon.Tracking.Track("nav_level_select")
                                .AddParameter("Level", DremmSettings.selectedLevel)
                                .AddParameter("World", levelSelect.world.ToString())
                                .Submit();
                        }
                    }
                }
                var exit = collider.GetComponent<LevelSelectButton>();
                if (exit != null && exit.buttonType == LevelSelectButtonType.ExitToWorldSelect)
                {
                    tavolinTriggers.OnTapEnabledButton(exit);
                    nextGameState = GameStateName.WorldSelect;
                    consumableInput.ConsumeInput();
                }
            }
        }
        return nextGameState;
    }

    public override void FixedTick() => worldUIAlignmentHandler.FixedTick();

    /// <summary>
    /// Called through the rescan listener and not by Tick, so it only notes the target; the state
    /// changes when a later Tick returns it. Without a SurfaceTracker instance the reset is
    /// skipped, but scanning is still the target.
    /// </summary>
    public void OnRescanClicked()
    {
        SurfaceTracker.Instance?.GetDevice().Reset();
        nextGameState = GameStateName.Scanning;
    }

    public override void Stop()
    {
        // Leaving in mid-shake would otherwise keep the padlock tilted, and its next shake would
        // take that tilt for the rest rotation.
        if (shakingLock != null && shakingLock.IsAlive) shakingLock.Transform.LocalRotation = shakeRest;
        shakingLock = null;
        rescanHandler.RemoveListener();
        levelSelectGameStateData.levelSelectScreenRoot?.SetActive(false);
    }
}
