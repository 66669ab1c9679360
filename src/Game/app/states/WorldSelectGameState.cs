/*
 * Drives the board on which the player picks a world, switches between the normal and nightmare
 * look, or heads for settings, rescan or a purchase. The constructor sorts the buttons by type and
 * takes their first lock state from the save; Init shows the board and Stop hides it. Each Tick
 * advances pending unlock animations, handles the back key and quit menu, refreshes the buttons if
 * the save has moved on, and then reads a tap. Handlers only set nextGameState, which Tick
 * returns. The choice of world is handed over through the shared levelSelect.world or
 * buyWorldGameStateData.world.
 */
using QMCommon;
using QMCommon.AR;

/// <summary>The world-select state's designer objects.</summary>
[Serializable]
public class WorldSelectGameStateData
{
    /// <summary>
    /// The board itself. Stop leaves it visible when the next state is BuyWorld, whereas uiRoot is
    /// hidden on every exit.
    /// </summary>
    public SceneObject? root;
    public SceneObject? uiRoot;
    public SceneObject? scanRoot;
    public SceneObject? coinCount;
    public Text? coinCountText;
    public Button? buttonSettings;
    public WorldUIAlignmentHandlerData worldUIAlignmentHandlerData = new();
    public SceneObject? quitCanvas;
    public Button? quitConfirmButton;
    public Button? quitCancelButton;
}

/// <summary>
/// The world-select board on the placed surface: one button per world with its stars, golden eggs
/// and price, the normal/nightmare switch, settings and rescan. A tap on an open world goes to its
/// levels, on a locked one to the purchase panel.
/// </summary>
public class WorldSelectGameState : GameStateBase
{
    /// <summary>
    /// Seconds between seeing a world opened and playing its unlock animation.
    /// </summary>
    public const float UNLOCK_DELAY = 0.5f;
    /// <summary>
    /// Also the dividing line between button types: values below it are world buttons and serve as
    /// indices into worldButtons.
    /// </summary>
    public const int MaxWorlds = 6;

    readonly InputHandler inputHandler;
    readonly RescanHandler rescanHandler;
    readonly ConsumableInput consumableInput;
    readonly TavolinTriggers tavolinTriggers;
    readonly WorldSelectGameStateData worldSelectGameStateData;
    readonly BuyWorldGameStateData buyWorldGameStateData;
    readonly WorldSelect worldSelect;
    readonly LevelSelect levelSelect;
    readonly TavolinWorld[] worldPrefabs;
    readonly List<string> levelGuids;
    readonly SceneObject?[] themeProps;
    readonly WorldContext worldContext;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly AmbientAudioComponent? ambientAudioComponent;
    readonly WorldUIAlignmentHandler worldUIAlignmentHandler;
    /// <summary>
    /// Indexed by button type, not by the order of the board's list. A slot is null when the board
    /// has no button for that world.
    /// </summary>
    public readonly WorldSelectButton?[] worldButtons = new WorldSelectButton?[MaxWorlds];
    public readonly WorldSelectButton? spookyModeButton;
    GameStateName nextGameState = GameStateName.WorldSelect;
    public Theme currentTheme;
    /// <summary>
    /// True until the first Stop, so the intro animation is asked for only on the first visit.
    /// </summary>
    bool showIntro = true;
    public bool showingQuitMenu;

    /// <summary>Unlocks waiting for their animation, each with its own delay (several worlds may open at once).</summary>
    public readonly List<(WorldSelectButton button, float timer)> pendingUnlocks = new();
    /// <summary>
    /// The points seen by the last UpdateButtons. The starting value differs from any ordinary
    /// score, so NeedsRefresh reports true until a refresh has run.
    /// </summary>
    int lastLevelPoints = int.MinValue;

    public WorldSelectGameState(InputHandler inputHandler, RescanHandler rescanHandler, ConsumableInput consumableInput, TavolinTriggers tavolinTriggers,
        WorldSelectGameStateData worldSelectGameStateData, BuyWorldGameStateData buyWorldGameStateData, WorldSelect worldSelect, LevelSelect levelSelect,
        TavolinWorld[] worldPrefabs, List<string> levelGuids, SceneObject?[] themeProps, WorldContext worldContext, DremmGameDataPersistent gameDataPersistent,
        AmbientAudioComponent? ambientAudioComponent)
    {
        this.inputHandler = inputHandler;
        this.rescanHandler = rescanHandler;
        this.consumableInput = consumableInput;
        this.tavolinTriggers = tavolinTriggers;
        this.worldSelectGameStateData = worldSelectGameStateData;
        this.buyWorldGameStateData = buyWorldGameStateData;
        this.worldSelect = worldSelect;
        this.levelSelect = levelSelect;
        this.worldPrefabs = worldPrefabs;
        this.levelGuids = levelGuids;
        this.themeProps = themeProps;
        this.worldContext = worldContext;
        this.gameDataPersistent = gameDataPersistent;
        this.ambientAudioComponent = ambientAudioComponent;
        worldUIAlignmentHandler = new WorldUIAlignmentHandler(worldSelectGameStateData.worldUIAlignmentHandlerData);
        var unlocked = gameDataPersistent.tavolin.worldUnlocked;
        foreach (var b in worldSelect.buttons)
        {
            if (b == null) continue;
            int type = (int)b.buttonType;
            if (type < MaxWorlds)
            {
                worldButtons[type] = b;
                // Written straight to the button rather than through ApplyLock, so worlds that
                // were already open at startup do not play an unlock animation. A type beyond the
                // saved array counts as locked.
                b.unlocked = type < unlocked.Length && unlocked[type];
                b.worldLock?.SetActive(!b.unlocked);
            }
            else if (b.buttonType == WorldSelectButtonType.ModeNightmare)
            {
                spookyModeButton = b;
                b.unlocked = IsNightmareModeUnlocked();
                b.worldLock?.SetActive(!b.unlocked);
            }
        }
        if (worldPrefabs.Length > MaxWorlds)
            TavolinDebug.Error("[WorldSelectGameState] the board has " + MaxWorlds + " world buttons; worlds past them are not shown");
        worldSelectGameStateData.coinCount?.SetActive(false);
        worldSelectGameStateData.quitCanvas?.SetActive(false);
        // The quit buttons are bound once for the life of this state. The settings button is bound
        // in Init and unbound in Stop instead, so repeated visits do not stack listeners on it.
        worldSelectGameStateData.quitCancelButton?.OnClick.AddListener(OnQuitCancel);
        worldSelectGameStateData.quitConfirmButton?.OnClick.AddListener(OnQuitConfirm);
    }

    public bool IsNightmareModeUnlocked()
    {
        var u = gameDataPersistent.tavolin.worldUnlocked;
        // The nightmare mode has no flag of its own: it is open exactly when the NightmareBeach
        // world is. The length check makes a shorter saved array read as locked.
        return u.Length > (int)WorldType.NightmareBeach && u[(int)WorldType.NightmareBeach];
    }

    public override void Init()
    {
        var d = worldSelectGameStateData;
        d.root?.SetActive(true);
        d.uiRoot?.SetActive(true);
        // Must come before UpdateButtons, which writes currentTheme back into worldContext and
        // would otherwise overwrite the theme with the one from the previous visit.
        currentTheme = (Theme)worldContext.currentTheme;
        UpdateButtons(enteringOrThemeChanged: false);
        if (d.root != null)
        {
            d.root.Transform.Position = Vector3.Zero;
            d.root.Transform.RotateTowardsContentCamera();
        }
        nextGameState = GameStateName.WorldSelect;
        worldSelect.animator?.SetBool("Intro", showIntro);
        // Hides the prop that TickInput showed when a world was chosen. The cast to uint turns a
        // negative index into a huge one, so a single comparison rejects both ends of the range.
        int last = (int)levelSelect.world;
        if ((uint)last < (uint)themeProps.Length) themeProps[last]?.SetActive(false);
        // The entry sound and the menu music are posted once per entry, not with every refresh.
        tavolinTriggers.OnEnterLevelSelect(currentTheme);
        rescanHandler.SetListener(OnRescanClicked);
        d.buttonSettings?.OnClick.AddListener(OpenSettings);
        foreach (var b in worldButtons) b?.SceneObject.SetActive(true);
        d.coinCount?.SetActive(true);
        if (d.coinCountText != null) d.coinCountText.Value = DremmAux.ScoreString(gameDataPersistent.levelPoints);
        worldUIAlignmentHandler.Init();
    }

    public override GameStateName Tick()
    {
        // Walks backwards because RemoveAt shifts later entries down, which a forward loop would
        // skip. With frames of 0.2 s, a timer of 0.5 goes to 0.3, 0.1 and -0.1, so the animation
        // starts on the third Tick.
        for (int i = pendingUnlocks.Count - 1; i >= 0; i--)
        {
            var (button, timer) = pendingUnlocks[i];
            timer -= Time.DeltaTime;
            if (timer >= 0f)
            {
                pendingUnlocks[i] = (button, timer);
                continue;
            }
            pendingUnlocks.RemoveAt(i);
            button.buttonAnimator?.SetBool("Locked", false);
            button.worldLockAnimator?.Play("Unlock");
            button.unlocked = true;
            button.worldLock?.SetActive(false);
            tavolinTriggers.OnUnlockVacationWorld();
        }
        if (inputHandler.BackButton())
        {
            if (showingQuitMenu) OnQuitCancel();
            else OpenQuitMenu();
        }
        // While the quit menu is open the board neither refreshes nor takes taps. Unlock timers
        // above this line keep running.
        if (showingQuitMenu) return nextGameState;
        // A refresh when the save changed under the board (a purchase, a reset, the console), not every frame.
        if (NeedsRefresh()) UpdateButtons(enteringOrThemeChanged: false);
        TickInput();
        return nextGameState;
    }

    public override void FixedTick() => worldUIAlignmentHandler.FixedTick();

    public override void Stop()
    {
        var d = worldSelectGameStateData;
        rescanHandler.RemoveListener();
        d.uiRoot?.SetActive(false);
        d.buttonSettings?.OnClick.RemoveListener(OpenSettings);
        // The purchase state keeps the board and the coin count on screen, so both depend on where
        // this state is heading. nextGameState must therefore be final before Stop is called.
        if (nextGameState != GameStateName.BuyWorld) d.root?.SetActive(false);
        d.coinCount?.SetActive(nextGameState == GameStateName.BuyWorld);
        showIntro = false;
    }

    public void OpenSettings() => nextGameState = GameStateName.Settings;

    public void OnRescanClicked()
    {
        Tracking.Track("nav_rescan").AddParameter("action", "world").Submit();
        SurfaceTracker.GetInstance()?.GetDevice().Reset();
        nextGameState = GameStateName.Scanning;
    }

    void OpenQuitMenu()
    {
        showingQuitMenu = true;
        worldSelectGameStateData.quitCanvas?.SetActive(true);
        worldSelectGameStateData.uiRoot?.SetActive(false);
        worldSelectGameStateData.scanRoot?.SetActive(false);
    }

    /// <summary>
    /// Reached from the cancel button and from the back key. It restores precisely what
    /// OpenQuitMenu hid, so the two methods have to change together.
    /// </summary>
    public void OnQuitCancel()
    {
        showingQuitMenu = false;
        worldSelectGameStateData.quitCanvas?.SetActive(false);
        worldSelectGameStateData.uiRoot?.SetActive(true);
        worldSelectGameStateData.scanRoot?.SetActive(true);
    }

    public void OnQuitConfirm() => Application.Quit();

    /// <summary>Schedules the unlock animation of a button, as a refresh that sees it opened does.</summary>
    public void UnlockButton(WorldSelectButton button)
    {
        // A button already waiting keeps its first timer; adding it twice would play the animation
        // and its trigger twice.
        for (int i = 0; i < pendingUnlocks.Count; i++)
            if (pendingUnlocks[i].button == button) return;
        pendingUnlocks.Add((button, UNLOCK_DELAY));
    }

    bool NeedsRefresh()
    {
        // A cheap comparison made each frame in place of a full refresh. UpdateButtons records the
        // points and ApplyLock aligns the unlocked flags, which makes this answer false again.
        if (gameDataPersistent.levelPoints != lastLevelPoints) return true;
        var saved = gameDataPersistent.tavolin.worldUnlocked;
        for (int i = 0; i < worldButtons.Length; i++)
        {
            var b = worldButtons[i];
            // A button waiting for its animation is left out, so a difference on it is noticed
            // only after its entry has left the list.
            if (b != null && b.unlocked != (i < saved.Length && saved[i]) && !IsPending(b)) return true;
        }
        return spookyModeButton != null && spookyModeButton.unlocked != IsNightmareModeUnlocked() && !IsPending(spookyModeButton);
    }

    bool IsPending(WorldSelectButton b)
    {
        for (int i = 0; i < pendingUnlocks.Count; i++)
            if (pendingUnlocks[i].button == b) return true;
        return false;
    }

    void ChangeTheme(Theme theme, bool announce)
    {
        // Any other theme leaves the look and worldContext unchanged and posts no sound.
        if (theme != Theme.Normal && theme != Theme.Nightmare) return;
        worldSelect.animator?.SetBool("NightmareMode", theme == Theme.Nightmare);
        worldContext.currentTheme = (int)theme;
        currentTheme = theme;
        foreach (var o in worldSelect.normalModeObjects) o?.SetActive(theme == Theme.Normal);
        foreach (var o in worldSelect.nightmareModeObejcts) o?.SetActive(theme == Theme.Nightmare);
        // Init passes false through UpdateButtons and posts the sound itself, so entering the
        // board does not play it twice.
        if (announce) tavolinTriggers.OnEnterLevelSelect(theme);
    }

    /// <summary>Refreshes the board from the save record.</summary>
    public void UpdateButtons(bool enteringOrThemeChanged)
    {
        ChangeTheme(currentTheme, enteringOrThemeChanged);
        var save = gameDataPersistent.tavolin;
        // Recorded here so that NeedsRefresh stays quiet until the points change again.
        lastLevelPoints = gameDataPersistent.levelPoints;
        // A running index over one flat list holding the levels of all worlds in order. If the
        // first two worlds have 10 and 12 levels, they use entries 0 to 9 and 10 to 21. It must
        // not restart per world.
        int guid = 0;
        bool anyEgg = false;
        int worlds = Math.Min(worldPrefabs.Length, MaxWorlds);
        for (int i = 0; i < worldPrefabs.Length; i++)
        {
            var world = worldPrefabs[i];
            int stars = 0, eggs = 0;
            int count = world.levels.Length;
            for (int l = 0; l < count && guid < levelGuids.Count; l++, guid++)
            {
                // Finds the level's place in the save, which also indexes the star and egg lists.
                // A level not found adds nothing, and the length checks tolerate lists shorter
                // than levelGuid.
                int at = save.levelGuid.IndexOf(levelGuids[guid]);
                if (at < 0) continue;
                if (at < save.levelStarCount.Count) stars += save.levelStarCount[at];
                if (at < save.goldenEggCollected.Count && save.goldenEggCollected[at]) eggs++;
            }
            if (eggs > 0) anyEgg = true;
            // Worlds past the board's limit still had their eggs counted above, so they can affect
            // anyEgg, but they get no button.
            if (i >= worlds) continue;
            // The button is chosen by the world's type, or by its position in the array when the
            // type lies outside the board's range.
            var b = worldButtons[(int)world.worldType < MaxWorlds ? (int)world.worldType : i];
            if (b == null) continue;
            if (b.goldenEggText != null) b.goldenEggText.Text = eggs + "/" + world.dremm.numGoldenEggs;
            // Each level is worth three stars, so a world of 10 levels with 12 collected shows
            // 12/30.
            if (b.starText != null) b.starText.Text = stars + "/" + 3 * count;
            if (b.worldCostText != null) b.worldCostText.Text = world.dremm.levelPointsCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            b.isEnabled = true;
            int type = (int)b.buttonType;
            bool saved = type < save.worldUnlocked.Length && save.worldUnlocked[type];
            ApplyLock(b, saved, world.dremm.levelPointsCost);
        }
        // One egg found in any world switches this object on for all the world buttons, so it
        // needs the finished loop.
        foreach (var b in worldButtons) b?.goldenEggHideObject?.SetActive(anyEgg);
        if (spookyModeButton != null)
        {
            // The price is read by position, so this relies on NightmareBeach standing in the
            // array at its enum value. A shorter array gives a cost of 0.
            int cost = worldPrefabs.Length > (int)WorldType.NightmareBeach ? worldPrefabs[(int)WorldType.NightmareBeach].dremm.levelPointsCost : 0;
            ApplyLock(spookyModeButton, IsNightmareModeUnlocked(), cost);
        }
    }

    void ApplyLock(WorldSelectButton b, bool saved, int cost)
    {
        // Three cases: the flag already matches the save, the world was opened since, or it was
        // locked again. Only the second schedules an animation.
        if (b.unlocked == saved)
        {
            // A waiting button already has unlocked set, so it lands in this branch on the next
            // refresh. Without the check its lock would vanish before the animation.
            if (!IsPending(b))
            {
                b.worldLock?.SetActive(!b.unlocked);
                var state = b.animatorState;
                state?.Clear();
                // Copied to a local because the deferred action may run later, when b.unlocked
                // might have changed.
                bool locked = !b.unlocked;
                if (locked) Defer(b, () => b.worldLockAnimator?.Play("Idle"));
                Defer(b, () => b.buttonAnimator?.SetBool("Locked", locked));
            }
        }
        else if (saved)
        {
            // Opened under the board: the button is open at once (a tap now selects the world, it never
            // offers it for sale again); only the look keeps its lock until the animation's moment.
            b.unlocked = true;
            UnlockButton(b);
        }
        else
        {
            b.unlocked = false;
            b.worldLock?.SetActive(true);
        }
        // Marks a locked world the player can afford; points equal to the cost are enough, so 40
        // points light up a world priced at 40.
        b.unlockEffect?.SetActive(!saved && gameDataPersistent.levelPoints >= cost);
    }

    static void Defer(WorldSelectButton b, Action action)
    {
        // With an animatorState the action is handed to it. Without one it runs now, but only on
        // an active object; on an inactive one it is dropped.
        if (b.animatorState != null) b.animatorState.SetState(action);
        else if (b.SceneObject.ActiveInHierarchy) action();
    }

    void TickInput()
    {
        // CanConsumeInput is asked only when there was a press, since the first test ends the
        // method otherwise.
        if (!inputHandler.TriggerPressDown() || !consumableInput.CanConsumeInput()) return;
        int hit = DremmAux.GetClosestColliderToTouch();
        if (hit < 0) return;
        var collider = DremmAux.hitInfo[hit].collider;
        if (collider == null) return;
        // Searches upwards from the collider, so a tap on a child part of a button counts for the
        // button.
        var button = collider.SceneObject.GetComponentInParent<WorldSelectButton>();
        if (button == null)
        {
            Log.Info("You tapped something that wasn't a button. Cool cool cool. You tapped " + collider.SceneObject.Name);
            return;
        }
        if (!button.isEnabled)
        {
            tavolinTriggers.OnTapDisabledButton(button);
            return;
        }
        tavolinTriggers.OnTapEnabledButton(button);
        // The sound anchors fall back to the board itself when there is no ambient component or it
        // lacks that side.
        var right = ambientAudioComponent?.right ?? worldSelect.Transform;
        var left = ambientAudioComponent?.left ?? worldSelect.Transform;
        switch (button.buttonType)
        {
            case <= WorldSelectButtonType.NightmareCliff:
                // The numeric value is carried over directly, so the world entries of
                // WorldSelectButtonType and WorldType must keep the same numbers.
                var world = (WorldType)(int)button.buttonType;
                if (button.unlocked)
                {
                    // The level-select data takes the chosen world here, and Init reads it on
                    // return to find the prop to hide again.
                    levelSelect.world = world;
                    int w = (int)world;
                    if ((uint)w < (uint)themeProps.Length) themeProps[w]?.SetActive(true);
                    nextGameState = GameStateName.LevelSelect;
                    tavolinTriggers.OnSwitchWorld(world, right, left);
                    Tracking.Track("nav_world_select").AddParameter("world", world.ToString()).Submit();
                }
                else GoToBuy(world);
                break;
            case WorldSelectButtonType.Settings:
                nextGameState = GameStateName.Settings;
                break;
            case WorldSelectButtonType.Exit:
                Log.Info("WHAAA!! No this is not right...");
                break;
            case WorldSelectButtonType.PlaceLevel:
                OnRescanClicked();
                break;
            case WorldSelectButtonType.ModeNormal:
                // Set before UpdateButtons, which applies whatever currentTheme holds. Passing
                // true makes ChangeTheme post the entry sound for the new theme.
                currentTheme = Theme.Normal;
                tavolinTriggers.OnSwitchWorld(WorldType.Start, right, left);
                UpdateButtons(enteringOrThemeChanged: true);
                break;
            case WorldSelectButtonType.ModeNightmare:
                // Asks the save rather than the button's flag, so the switch follows a purchase or
                // reset even before the board has refreshed. When locked, the tap offers the world
                // that opens the mode.
                if (IsNightmareModeUnlocked())
                {
                    currentTheme = Theme.Nightmare;
                    UpdateButtons(enteringOrThemeChanged: true);
                    DremmLoadSave.TrySave(gameDataPersistent);
                    tavolinTriggers.OnSwitchWorld(WorldType.StartNightmare, right, left);
                }
                else GoToBuy(WorldType.NightmareBeach);
                break;
        }
    }

    void GoToBuy(WorldType world)
    {
        // The purchase state learns which world is for sale from this shared data, so it is
        // written before the change of state is requested.
        buyWorldGameStateData.world = world;
        nextGameState = GameStateName.BuyWorld;
        Tracking.Track("nav_buy_world_start").Submit();
    }
}
