/*
 * Runs the settings panel as one state of the game's state machine. Init copies the saved switches
 * onto the check marks, shows the main page and registers the rescan listener; Tick then turns a
 * back key or a tap into an action, and Stop undoes the listener and the panel. Handlers never
 * switch state themselves: they write nextGameState, which Tick returns. Press changes the shared
 * save record gameDataPersistent and stores it after each switch. Only one of the main, reset
 * question and player-id pages is meant to show, so the handlers toggle them together.
 */
using QMCommon.AR;

[Serializable]
public class SettingsMenuGameStateData
{
    public WorldUIAlignmentHandlerData worldUIAlignData = new();
}

/// <summary>
/// The settings panel: sound, music, vibration and the aiming arc (saved and applied to the mixer
/// at once), a progress reset behind a confirmation, the terms page and the player id.
/// </summary>
public class SettingsMenuGameState : GameStateBase
{
    /// <summary>The mixer value of a muted group.</summary>
    public const float MutedVolume = -80f;

    readonly InputHandler inputHandler;
    readonly RescanHandler rescanHandler;
    readonly ConsumableInput consumableInput;
    readonly TavolinTriggers tavolinTriggers;
    readonly AudioMixerGroup? musicAudioGroup;
    readonly AudioMixerGroup? soundAudioGroup;
    readonly Lumeno lumenoHandler;
    readonly float defaultMusicVolume;
    readonly float defaultSoundVolume;
    readonly TutorialAbilityHandler tutorialAbilityHandler;
    readonly SettingsMenu settingsMenu;
    readonly SettingsMenuGameStateData data;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly WorldContext worldContext;
    readonly WorldUIAlignmentHandler worldUIAlignmentHandler;
    /// <summary>Called after a progress reset has locked the worlds again (the world reminders are recomputed).</summary>
    readonly Action? onProgressReset;
    /// <summary>
    /// The state Tick answers with. It stays Settings until a handler names another one, and Init
    /// must set it back on each entry.
    /// </summary>
    GameStateName nextGameState;

    public SettingsMenuGameState(InputHandler inputHandler, RescanHandler rescanHandler, ConsumableInput consumableInput, TavolinTriggers tavolinTriggers,
        AudioMixerGroup? musicAudioGroup, AudioMixerGroup? soundAudioGroup, Lumeno lumenoHandler, float defaultMusicVolume, float defaultSoundVolume,
        TutorialAbilityHandler tutorialAbilityHandler, SettingsMenu settingsMenu, SettingsMenuGameStateData data, DremmGameDataPersistent gameDataPersistent,
        WorldContext worldContext, Action? onProgressReset = null)
    {
        this.inputHandler = inputHandler;
        this.rescanHandler = rescanHandler;
        this.consumableInput = consumableInput;
        this.tavolinTriggers = tavolinTriggers;
        this.musicAudioGroup = musicAudioGroup;
        this.soundAudioGroup = soundAudioGroup;
        this.lumenoHandler = lumenoHandler;
        this.defaultMusicVolume = defaultMusicVolume;
        this.defaultSoundVolume = defaultSoundVolume;
        this.tutorialAbilityHandler = tutorialAbilityHandler;
        this.settingsMenu = settingsMenu;
        this.data = data;
        this.gameDataPersistent = gameDataPersistent;
        this.worldContext = worldContext;
        this.onProgressReset = onProgressReset;
        worldUIAlignmentHandler = new WorldUIAlignmentHandler(data.worldUIAlignData);
    }

    /// <summary>
    /// A missing button or one without a check mark is passed over, so a panel may leave out a
    /// switch.
    /// </summary>
    static void SetCheck(SettingsMenuButton? button, bool on) => button?.optionalCheck?.SetActive(on);

    /// <summary>
    /// Answers null past the end of the list instead of throwing. Only the upper end is checked, so
    /// callers must not pass a negative index.
    /// </summary>
    SettingsMenuButton? ButtonAt(int i) => i < settingsMenu.buttons.Count ? settingsMenu.buttons[i] : null;

    public override void Init()
    {
        // These three marks are found by position: buttons[0] is sound, buttons[1] music and
        // buttons[2] haptics. Press goes by button.type instead, so reordering the list would put
        // the saved values on the wrong marks. The marks matter beyond looks, because Flip derives
        // the new setting from them.
        var core = gameDataPersistent.tavolin;
        SetCheck(ButtonAt(1), core.musicEnabled);
        SetCheck(ButtonAt(0), core.soundEnabled);
        SetCheck(ButtonAt(2), core.hapticsEnabled);
        // The aiming arc's switch flips its mark and the stored value each on their own, so the mark
        // must start from the save or it would read the opposite of the setting for good.
        foreach (var b in settingsMenu.buttons)
            if (b.type == SettingsMenuButtonType.UseSlingshotAim) SetCheck(b, core.useSlingshotAim);
        var panel = settingsMenu.Transform;
        panel.LocalPosition = new Vector3(0f, 0.25f, 0f);
        panel.LocalRotation = Quaternion.Identity;
        settingsMenu.SceneObject.SetActive(true);
        settingsMenu.confirmFeedback?.SetActive(false);
        settingsMenu.confirmPrompt?.SetActive(false);
        // The player-id page of an earlier visit must not stay drawn over the main page (or later over the reset question).
        settingsMenu.confirmPlayerID?.SetActive(false);
        settingsMenu.main?.SetActive(true);
        // Clears the message a failed terms page may have left during an earlier visit.
        SetNotice("");
        // Without this a second visit would end at once: the field still holds the state the last
        // visit left for, such as WorldSelect, and the first Tick would return it.
        nextGameState = GameStateName.Settings;
        QMCommon.Tracking.Track("nav_settings_open").Submit();
        rescanHandler.SetListener(OnRescanClicked);
        worldUIAlignmentHandler.Init();
    }

    public override GameStateName Tick()
    {
        // The back key wins over a tap in the same frame, since the tap is only looked at in the
        // else branch. Closing a page leaves nextGameState at Settings, so a second press is
        // needed to leave the panel.
        if (inputHandler.BackButton())
        {
            // The back key closes an open page (the player id, the reset question) before it leaves the panel.
            if (OnSubPage()) ShowMain();
            else nextGameState = GameStateName.WorldSelect;
        }
        else if (inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput())
        {
            // The result is an index into DremmAux.hitInfo, and a negative one means the touch met
            // no collider. The entry must be read right here, as the array is shared.
            int hit = DremmAux.GetClosestColliderToTouch();
            if (hit >= 0)
            {
                var collider = DremmAux.hitInfo[hit].collider!;
                var button = collider.GetComponent<SettingsMenuButton>();
                if (button == null) Log.Info("You tapped something that wasn't a button. Cool cool cool. You tapped " + collider.SceneObject.Name);
                else if (!button.isEnabled) tavolinTriggers.OnTapDisabledButton(button);
                else
                {
                    tavolinTriggers.OnTapEnabledButton(button);
                    Press(button);
                }
            }
        }
        return nextGameState;
    }

    /// <summary>What a tap on an enabled button does.</summary>
    void Press(SettingsMenuButton button)
    {
        var core = gameDataPersistent.tavolin;
        switch (button.type)
        {
            case SettingsMenuButtonType.MuteSound:
                // Flip moves the mark and returns the new state, which is stored first so that the
                // mixer line and the save both see it. Going from on to off, for example, sends
                // MutedVolume (-80) to "SoundVolume"; going back sends defaultSoundVolume. With no
                // mixer group the setting is still flipped and saved.
                core.soundEnabled = Flip(button, core.soundEnabled);
                soundAudioGroup?.AudioMixer.SetFloat("SoundVolume", core.soundEnabled ? defaultSoundVolume : MutedVolume);
                DremmLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.MuteMusic:
                core.musicEnabled = Flip(button, core.musicEnabled);
                musicAudioGroup?.AudioMixer.SetFloat("MusicVolume", core.musicEnabled ? defaultMusicVolume : MutedVolume);
                DremmLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.Vibration:
                core.hapticsEnabled = Flip(button, core.hapticsEnabled);
                DremmLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.Reset:
                // Only swaps the pages. Nothing is erased until the Yes button reaches
                // ResetProgress.
                settingsMenu.main?.SetActive(false);
                settingsMenu.confirmPlayerID?.SetActive(false);
                settingsMenu.confirmPrompt?.SetActive(true);
                break;
            case SettingsMenuButtonType.Cancel:
                nextGameState = GameStateName.WorldSelect;
                break;
            case SettingsMenuButtonType.Yes:
                ResetProgress();
                break;
            case SettingsMenuButtonType.No:
                ShowMain();
                break;
            case SettingsMenuButtonType.BackControlsOculus:
                settingsMenu.main?.SetActive(true);
                break;
            case SettingsMenuButtonType.UseSlingshotAim:
                // When the check mark is missing, the whole call is skipped, its argument
                // included, so ActiveSelf is not read from null. The stored value below flips
                // either way.
                button.optionalCheck?.SetActive(!button.optionalCheck.ActiveSelf);
                core.useSlingshotAim = !core.useSlingshotAim;
                DremmLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.TOS:
                lumenoHandler.ShowTermsOfService();
                // Where no browser comes up the board says so, so the press is not lost without a word.
                if (!BestPluginEverMade.OpensSystemPages()) SetNotice(TavolinAux.GetLocalizedString("settings_termsnotopened") ?? "The terms could not be opened here.");
                break;
            case SettingsMenuButtonType.PlayerID:
                settingsMenu.confirmPlayerID?.SetActive(true);
                settingsMenu.main?.SetActive(false);
                // The id is fetched on each opening of the page rather than kept from an earlier
                // one.
                if (settingsMenu.playerIDText != null) settingsMenu.playerIDText.Text = lumenoHandler.GetPlayerID();
                break;
        }
    }

    void SetNotice(string text)
    {
        // Looks up the "Notice" child by name on each call. If the main page, the child or its
        // TextMesh is missing, the text is dropped silently; renaming that object would therefore
        // disable the message without an error.
        var notice = settingsMenu.main?.Transform.Find("Notice")?.SceneObject.GetComponent<TextMesh>();
        if (notice != null) notice.Text = text;
    }

    /// <summary>
    /// The comparison with true is needed because a missing page gives null, which then counts as
    /// closed.
    /// </summary>
    bool OnSubPage() => settingsMenu.confirmPlayerID?.ActiveSelf == true || settingsMenu.confirmPrompt?.ActiveSelf == true;

    /// <summary>
    /// Closes the other pages before showing the main one. Both the back key and the No button come
    /// through here, so a new page has to be hidden here and added to OnSubPage.
    /// </summary>
    void ShowMain()
    {
        settingsMenu.confirmPrompt?.SetActive(false);
        settingsMenu.confirmFeedback?.SetActive(false);
        settingsMenu.confirmPlayerID?.SetActive(false);
        settingsMenu.main?.SetActive(true);
    }

    /// <summary>
    /// Flips a switch's check mark and answers the new state. A switch without a check mark has
    /// nothing to show: it flips the stored value itself.
    /// </summary>
    static bool Flip(SettingsMenuButton button, bool current)
    {
        // The mark, not the current argument, decides the result when there is one: a shown mark
        // is hidden and false is returned, whatever was stored. This is why Init has to align the
        // marks with the save first.
        var check = button.optionalCheck;
        if (check == null) return !current;
        check.SetActive(!check.ActiveSelf);
        return check.ActiveSelf;
    }

    void ResetProgress()
    {
        var core = gameDataPersistent.tavolin;
        // The three lists are parallel, with one index describing one level, so they must be
        // emptied together. The sound, music, haptics and aiming settings are left as they are.
        core.levelGuid.Clear();
        core.levelStarCount.Clear();
        core.goldenEggCollected.Clear();
        core.totalStarCount = 0;
        // Starts at 1 so that the first world keeps its unlocked state; a player always has the
        // entry at index 0 untouched.
        for (int i = 1; i < core.worldUnlocked.Length; i++) core.worldUnlocked[i] = false;
        gameDataPersistent.onboardingLevel = true;
        gameDataPersistent.tutorialBirdAbilityShown = new bool[DremmGameDataPersistent.TutorialBirdAbilityCount];
        tutorialAbilityHandler.ResetTutorials();
        gameDataPersistent.tutorialRotateLevelShown = false;
        gameDataPersistent.levelPoints = 0;
        // Saved once all fields of the record are reset, so the stored file does not hold a
        // half-finished reset.
        DremmLoadSave.TrySave(gameDataPersistent);
        settingsMenu.confirmPrompt?.SetActive(false);
        settingsMenu.confirmFeedback?.SetActive(true);
        DremmSettings.selectedLevel = 0;
        SurfaceTracker.Instance?.GetDevice().Reset();
        nextGameState = GameStateName.TitleScreen;
        // The world-select state reads its theme from this context on entry, so a player who was
        // in nightmare mode comes back to the normal board.
        worldContext.currentTheme = (int)Theme.Normal;
        // Runs last, so the callback sees the worlds already locked and the theme already changed.
        onProgressReset?.Invoke();
    }

    public override void FixedTick() => worldUIAlignmentHandler.FixedTick();

    public void OnRescanClicked()
    {
        // The placed surface is dropped together with the move to Scanning, where a new one is
        // looked for. Tick reports the change on its next return.
        SurfaceTracker.Instance?.GetDevice().Reset();
        nextGameState = GameStateName.Scanning;
    }

    public override void Stop()
    {
        // Pairs with SetListener in Init; a listener left behind would let a rescan click act on
        // this state after it has ended.
        rescanHandler.RemoveListener();
        settingsMenu.SceneObject.SetActive(false);
    }
}
