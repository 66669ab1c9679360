/*
 * Drives the board through a state machine in Tick: Init shows it and refreshes the buttons,
 * WaitForInput ticks the button handler, and the transition states count down before calling the
 * owner's callback. Clicks arrive in OnClickWorldSelectButton, which picks the next state or acts
 * at once. UpdateButtons compares the saved progress with what each button last showed and hands a
 * newly opened one to ScheduleUnlock, whose animation Tick plays after a delay. Reset returns to
 * Init, so the next Tick opens the board again.
 */
using System.Globalization;

/// <summary>
/// The head-mounted world-select board: a button per world with its stars, golden eggs and lock,
/// buttons for settings, level placement, the privacy page and the two themes, the unlock
/// animation of a newly opened world, and a short pause before handing over.
/// </summary>
/// <remarks>
/// Each world's counts come from its own level templates' GUIDs and each button follows its own
/// world's unlock flag, whatever order the designer lists the worlds and buttons in.
/// </remarks>
public class WorldSelectHandler
{
    public enum State
    {
        Init = 0,
        WaitForInput = 1,
        TransistionToWorld = 2,
        TransistionToSettings = 3,
        TransistionToPlaceLevel = 4,
    }

    public const float UNLOCK_DELAY = 0.5f;
    public static int NUMBER_OF_LEVELS_PER_WORLD = 12;
    public float TRANSITION_OUT_SECONDS;

    public WorldSelect worldSelect;
    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public ButtonHandler<WorldSelectButton> buttonHandler;
    public TavolinWorld[] worldPrefabs;
    public TavolinGameDataPersistent gameDataPersistent;
    public WorldContext worldContext;
    public List<string> levelGuids;
    public Action<int> onWorldClicked;
    public Action<Theme> onThemeClicked;
    public Action<int>? onLockedWorldClicked;
    public Action onClickSettings;
    public Action onClickPlaceLevel;
    public WorldSelectButton? spookyModeButton;
    public string privacyPolicyURL = "https://www.quenmoor.example/privacy";
    public State state;
    public int worldIndex;
    public float transitionTimer;
    /// <summary>
    /// Indexed by the numeric world type, which world buttons share with their button type. A slot
    /// stays null if the board has no button for that world.
    /// </summary>
    public readonly WorldSelectButton?[] worldButtons = new WorldSelectButton?[8];
    public bool shouldUnlock;
    public float unlockTimer;
    public WorldSelectButton? buttonToUnlock;
    public bool inputEnabled = true;
    public Theme currentTheme = Theme.Normal;

    public WorldSelectHandler(ARTransforms arTransforms, WorldSelect worldSelect, InputHandler inputHandler, TavolinTriggers tavolinTriggers,
        TrajectoryHandler trajectoryHandler, TavolinWorld[] worldPrefabs, TavolinGameDataPersistent gameDataPersistent, WorldContext worldContext,
        MenuSettings menuSettings, List<string> levelGuids, Action<int> onWorldClicked, Action<Theme> onThemeClicked, Action onClickSettings,
        Action onClickPlaceLevel, Action<int>? onLockedWorldClicked)
    {
        TRANSITION_OUT_SECONDS = 0.5f;
        this.worldSelect = worldSelect;
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.worldPrefabs = worldPrefabs;
        this.gameDataPersistent = gameDataPersistent;
        this.worldContext = worldContext;
        this.levelGuids = levelGuids;
        this.onWorldClicked = onWorldClicked;
        this.onThemeClicked = onThemeClicked;
        this.onClickSettings = onClickSettings;
        this.onClickPlaceLevel = onClickPlaceLevel;
        this.onLockedWorldClicked = onLockedWorldClicked;
        // Clicks come back as an index into worldSelect.buttons, which OnClickWorldSelectButton
        // reads again, so both must see the same order.
        buttonHandler = new ButtonHandler<WorldSelectButton>(inputHandler, tavolinTriggers, trajectoryHandler, worldSelect.buttons, OnClickWorldSelectButton, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
        var platform = TavolinPlatform.Instance;
        foreach (var b in worldSelect.buttons)
        {
            int type = (int)b.buttonType;
            // World buttons have the lowest enum values, up to NightmarePeak, so one comparison
            // separates them from the rest. Their values must also fit the 8 slots of
            // worldButtons.
            if (type <= (int)WorldSelectButtonType.NightmarePeak)
            {
                worldButtons[type] = b;
                // Taking over the saved flag here means that UpdateButtons sees no change for a
                // world that was already open, and does not play its unlock again.
                b.unlocked = WorldUnlocked(type);
                b.worldLock?.SetActive(!b.unlocked);
            }
            else if (b.buttonType == WorldSelectButtonType.ModeNightmare)
            {
                spookyModeButton = b;
                if (platform != null && platform.IsThemeEnabledOnPlatform(Theme.Nightmare))
                {
                    // Enough stars while NightmareBeach is still locked in the save marks the mode
                    // as newly earned, so it gets the unlock animation.
                    if (IsNightmareModeUnlocked() && !WorldUnlocked((int)WorldType.NightmareBeach)) ScheduleUnlock(b);
                    else
                    {
                        // This also covers a mode that is not yet earned: UpdateButtons compares
                        // the flag with IsNightmareModeUnlocked and puts the lock back if stars
                        // are missing.
                        b.unlocked = true;
                        b.worldLock?.SetActive(false);
                    }
                }
                else b.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// An index outside the saved array reads as locked instead of throwing.
    /// </summary>
    bool WorldUnlocked(int world) => world >= 0 && world < gameDataPersistent.worldUnlocked.Length && gameDataPersistent.worldUnlocked[world];

    /// <summary>
    /// There is room for one pending unlock: a later call replaces the button and restarts the 0.5
    /// second delay.
    /// </summary>
    void ScheduleUnlock(WorldSelectButton b)
    {
        buttonToUnlock = b;
        unlockTimer = UNLOCK_DELAY;
        shouldUnlock = true;
    }

    /// <summary>
    /// Leaves inputEnabled and a pending unlock as they are.
    /// </summary>
    public void Reset()
    {
        state = State.Init;
        worldSelect.SceneObject.SetActive(false);
    }

    public void PositionGui() => buttonHandler.ResetButtons();

    public void DisableInput() => inputEnabled = false;

    public void EnableInput() => inputEnabled = true;

    public void UnlockButton(WorldSelectButton button) => ScheduleUnlock(button);

    /// <summary>Every level of every Normal-theme world has at least one star.</summary>
    public bool IsNightmareModeUnlocked()
    {
        // A missing level counts as unfinished and keeps the mode locked, while a missing world is
        // skipped. With no Normal world in the list the result is true.
        foreach (var world in worldPrefabs)
        {
            if (world == null || world.theme != Theme.Normal) continue;
            foreach (var level in world.levels)
                if (level == null || Stars(level.levelSettings.guid) <= 0) return false;
        }
        return true;
    }

    int Stars(string guid)
    {
        // levelStarCount runs parallel to levelGuid, so the GUID's position finds its count. An
        // unknown GUID, or a count list that is too short, reads as no stars.
        int i = gameDataPersistent.levelGuid.IndexOf(guid);
        return i >= 0 && i < gameDataPersistent.levelStarCount.Count ? gameDataPersistent.levelStarCount[i] : 0;
    }

    bool Egg(string guid)
    {
        int i = gameDataPersistent.levelGuid.IndexOf(guid);
        return i >= 0 && i < gameDataPersistent.goldenEggCollected.Count && gameDataPersistent.goldenEggCollected[i];
    }

    public void ChangeTheme(Theme newTheme)
    {
        foreach (var o in worldSelect.normalModeObjects) o?.SetActive(newTheme == Theme.Normal);
        foreach (var o in worldSelect.nightmareModeObejcts) o?.SetActive(newTheme == Theme.Nightmare);
        currentTheme = newTheme;
    }

    public void UpdateButtons()
    {
        // Applied first, because it shows and hides the theme's objects and the ActiveInHierarchy
        // test below depends on that.
        ChangeTheme(currentTheme);
        int eggsCounted = 0;
        foreach (var world in worldPrefabs)
        {
            if (world == null) continue;
            int type = (int)world.worldType;
            var button = type >= 0 && type < worldButtons.Length ? worldButtons[type] : null;
            if (button == null) continue;
            if (world.worldType is WorldType.NightmareCliff or WorldType.NightmareSnow or WorldType.NightmarePeak)
            {
                // These three worlds stay locked whatever the save says, and their stars and eggs
                // are not counted.
                button.worldLock?.SetActive(true);
                button.unlocked = false;
                button.isEnabled = false;
            }
            else
            {
                int stars = 0, eggs = 0;
                foreach (var level in world.levels)
                {
                    if (level == null) continue;
                    stars += Stars(level.levelSettings.guid);
                    if (Egg(level.levelSettings.guid)) eggs++;
                }
                // Added before the visibility test, so eggs from worlds whose buttons are hidden
                // still count towards the total.
                eggsCounted += eggs;
                // A hidden button keeps its old unlocked value, so a world opened in the meantime
                // plays its unlock at the first refresh that finds the button visible.
                if (button.SceneObject.ActiveInHierarchy)
                {
                    if (button.goldenEggText != null) button.goldenEggText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", eggs, world.dremm.numGoldenEggs);
                    // Three stars per level: 12 levels with 20 stars collected give "20/36".
                    if (button.starText != null) button.starText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, 3 * world.levels.Length);
                    bool flag = WorldUnlocked(type);
                    button.isEnabled = flag;
                    // Button and save agree, so the lock is set directly; only a change from
                    // locked to unlocked is animated.
                    if (button.unlocked == flag)
                    {
                        button.worldLock?.SetActive(!flag);
                        if (!flag) button.worldLockAnimator?.Play("Idle");
                    }
                    else
                    {
                        // Stored at once, so that the next refresh sees no change and does not
                        // schedule the unlock a second time.
                        button.unlocked = flag;
                        if (flag) ScheduleUnlock(button);
                        else button.worldLock?.SetActive(true);
                    }
                    button.buttonAnimator?.SetBool("Locked", !button.unlocked);
                }
            }
            if (button.optionalSpookyUnlockedSystem != null) button.optionalSpookyUnlockedSystem.SceneObject.SetActive(button.unlocked);
        }
        // Needs its own pass, because the total is complete only after all worlds are counted. A
        // single egg in any counted world activates the object on the buttons of all listed
        // worlds.
        foreach (var world in worldPrefabs)
        {
            if (world == null) continue;
            int type = (int)world.worldType;
            var button = type >= 0 && type < worldButtons.Length ? worldButtons[type] : null;
            button?.goldenEggHideObject?.SetActive(eggsCounted > 0);
        }
        var spooky = spookyModeButton;
        if (spooky == null) return;
        var platform = TavolinPlatform.Instance;
        if (platform != null && platform.IsThemeEnabledOnPlatform(Theme.Nightmare))
        {
            // Works like the world buttons above, except that the wanted state is computed from
            // the stars and not read from a saved flag.
            bool a = IsNightmareModeUnlocked();
            spooky.isEnabled = a;
            if (spooky.unlocked == a) spooky.worldLock?.SetActive(!a);
            else
            {
                spooky.unlocked = a;
                if (a) ScheduleUnlock(spooky);
                else spooky.worldLock?.SetActive(true);
            }
        }
        else spooky.SceneObject.SetActive(false);
    }

    public void Tick()
    {
        float dt = Time.DeltaTime;
        switch (state)
        {
            case State.Init:
                tavolinTriggers.OnEnterLevelSelect((Theme)worldContext.currentTheme);
                PositionGui();
                // Must come before UpdateButtons, which refreshes counts and locks only on buttons
                // that are active in the hierarchy.
                worldSelect.SceneObject.SetActive(true);
                UpdateButtons();
                state = State.WaitForInput;
                break;
            case State.WaitForInput:
                // The handler is ticked only in this state, so it takes no further clicks while a
                // transition runs.
                buttonHandler.TickButtons();
                break;
            case State.TransistionToWorld:
            case State.TransistionToSettings:
            case State.TransistionToPlaceLevel:
                transitionTimer -= dt;
                // The test is strict: from 0.5 with dt 0.25 the timer goes 0.25, 0, -0.25, so the
                // third tick hands over.
                if (transitionTimer < 0f)
                {
                    // Reset overwrites state, so the kind of transition is kept first. The
                    // callback comes last, so Reset cannot undo what it changes here.
                    var s = state;
                    Reset();
                    if (s == State.TransistionToWorld) onWorldClicked(worldIndex);
                    else if (s == State.TransistionToSettings) onClickSettings();
                    else onClickPlaceLevel();
                }
                break;
            default:
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture, "[WorldSelectHandler::Tick] Unhandled state' {0}'", state));
                break;
        }
        // Runs after the switch in every state, so an unlock scheduled during Init already loses
        // this tick's dt.
        if (shouldUnlock)
        {
            unlockTimer -= dt;
            if (unlockTimer < 0f && buttonToUnlock != null)
            {
                shouldUnlock = false;
                var b = buttonToUnlock;
                b.buttonAnimator?.SetBool("Locked", false);
                b.worldLockAnimator?.Play("Unlock");
                b.unlockParticleSystem?.Play();
                b.worldLock?.SetActive(false);
                // UpdateButtons has set this already, but a button scheduled by UnlockButton or
                // the constructor may not have it yet.
                b.unlocked = true;
                // Having an optionalSpookyUnlockedSystem is what makes a button count as spooky
                // here; nothing else chooses between the two triggers.
                if (b.optionalSpookyUnlockedSystem != null) tavolinTriggers.OnUnlockSpookyWorld();
                else tavolinTriggers.OnUnlockVacationWorld();
            }
        }
    }

    public void OnClickWorldSelectButton(int buttonIndex)
    {
        if (!inputEnabled || buttonIndex < 0 || buttonIndex >= worldSelect.buttons.Count) return;
        var b = worldSelect.buttons[buttonIndex];
        int type = (int)b.buttonType;
        switch (b.buttonType)
        {
            case <= WorldSelectButtonType.NightmarePeak:
                worldIndex = type;
                // Asks the save and not the button's own flag, so an opened world can be entered
                // while its unlock animation is still pending.
                if (WorldUnlocked(type))
                {
                    state = State.TransistionToWorld;
                    transitionTimer = TRANSITION_OUT_SECONDS;
                }
                else onLockedWorldClicked?.Invoke(type);
                break;
            case WorldSelectButtonType.Settings:
                state = State.TransistionToSettings;
                transitionTimer = TRANSITION_OUT_SECONDS;
                break;
            case WorldSelectButtonType.PlaceLevel:
                state = State.TransistionToPlaceLevel;
                transitionTimer = TRANSITION_OUT_SECONDS;
                break;
            case WorldSelectButtonType.PrivacyPolicy:
                Application.OpenURL(privacyPolicyURL);
                break;
            case WorldSelectButtonType.ModeNormal:
                // Theme changes skip the pause: the board closes at once and the callback follows.
                // currentTheme is not touched here, so ChangeTheme has to be called for the next
                // opening to show the new theme.
                Reset();
                onThemeClicked(Theme.Normal);
                break;
            case WorldSelectButtonType.ModeNightmare:
                Reset();
                onThemeClicked(Theme.Nightmare);
                break;
        }
    }
}
