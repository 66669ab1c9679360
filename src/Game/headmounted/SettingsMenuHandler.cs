/*
 * The settings panel's lifecycle and clicks are driven from here. The constructor records the
 * mixers' starting volumes, brings check marks, handedness and audio in line with the saved
 * record, then leaves the panel hidden. The first Tick after a Reset places and shows the panel;
 * later Ticks pass to the ButtonHandler, which was given OnClickButton as its click callback.
 * OnClickButton edits the shared save record and switches between the main page, the help page,
 * the confirm prompt and the feedback page. Closing the panel informs the owner through
 * onClickSettingsMenu and then calls Reset, so the next Tick places it afresh.
 */
using QMCommon;

/// <summary>The three texts of a controller help page.</summary>
public class SettingsControlsComponent : Behavior
{
    public TextMesh? trigger;
    public TextMesh? pause;
    public TextMesh? recenter;
}

/// <summary>
/// The head-mounted settings panel: sound, music and vibration switches, the aim switch, the hand
/// swap, the controller help page of the headset in use, the privacy page, and resetting progress
/// or quitting behind a confirmation. Every change is saved at once.
/// </summary>
public class SettingsMenuHandler
{
    /// <summary>
    /// One prompt and one Yes button serve both questions, so this value tells the Yes click which
    /// action was asked for.
    /// </summary>
    public enum ConfirmType
    {
        Quit = 0,
        Reset = 1,
    }

    /// <summary>
    /// Muting writes this level to the mixer parameter instead of stopping playback, so unmuting
    /// only has to write the default volume back.
    /// </summary>
    const float Silent = AudioMixer.MinDecibels;

    public ARTransforms arTransforms;
    public SettingsMenu settingsMenu;
    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public ButtonHandler<SettingsMenuButton> buttonHandler;
    public AudioMixerGroup? musicAudioGroup;
    public AudioMixerGroup? soundAudioGroup;
    /// <summary>
    /// The record is shared with the other menu handlers and is changed in place, never replaced,
    /// so they see a change without being told.
    /// </summary>
    public TavolinGameDataPersistent gameDataPersistent;
    public MenuSettings menuSettings;
    public WorldContext worldContext;
    public Action<SettingsMenuButtonType> onClickSettingsMenu;
    /// <summary>
    /// Finds a button by kind so the constructor can set its check mark; clicks go by index into
    /// settingsMenu.buttons instead.
    /// </summary>
    public readonly Dictionary<SettingsMenuButtonType, SettingsMenuButton> buttons = new();
    public float defaultMusicVolume;
    public float defaultSoundVolume;
    /// <summary>
    /// False means the panel still has to be placed and shown by the next Tick; Reset clears it.
    /// </summary>
    public bool init;
    public string confirmQuit, confirmReset, resetFeedback, privacyFeedback;
    /// <summary>
    /// Placement cache for the Start worlds, filled by StartScreenHandler.PlaceAtStart on the first
    /// placement that finds a start transform and reused afterwards. Null means not yet computed.
    /// </summary>
    public Vector3? startPosition;
    public float? startRotation;
    public ConfirmType confirmType;
    /// <summary>Where the privacy page is; configuration.</summary>
    public string privacyPolicyURL = "https://www.quenmoor.example/privacy";

    public SettingsMenuHandler(ARTransforms arTransforms, SettingsMenu settingsMenu, InputHandler inputHandler, TavolinTriggers tavolinTriggers,
        TrajectoryHandler trajectoryHandler, AudioMixerGroup? musicAudioGroup, AudioMixerGroup? soundAudioGroup, TavolinGameDataPersistent gameDataPersistent,
        MenuSettings menuSettings, WorldContext worldContext, Action<SettingsMenuButtonType> onClickSettingsMenu)
    {
        this.arTransforms = arTransforms;
        this.settingsMenu = settingsMenu;
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.musicAudioGroup = musicAudioGroup;
        this.soundAudioGroup = soundAudioGroup;
        this.gameDataPersistent = gameDataPersistent;
        this.menuSettings = menuSettings;
        this.worldContext = worldContext;
        this.onClickSettingsMenu = onClickSettingsMenu;
        buttonHandler = new ButtonHandler<SettingsMenuButton>(inputHandler, tavolinTriggers, trajectoryHandler, settingsMenu.buttons, OnClickButton, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
        // A panel holding one kind twice keeps the first: the designer data must not stop start-up.
        foreach (var b in settingsMenu.buttons)
            if (!buttons.TryAdd(b.type, b)) TavolinDebug.Warn("[SettingsMenuHandler] the panel holds more than one " + b.type + " button");

        // Read before ApplyAudio further down: with music saved as off, that call writes Silent,
        // which would otherwise be captured here as the volume to restore. If the mixer lacks the
        // parameter, the default stays 0.
        if (MusicMixer.GetFloat("MusicVolume", out var music)) defaultMusicVolume = music;
        if (SoundMixer.GetFloat("SoundVolume", out var sound)) defaultSoundVolume = sound;

        // Toggle later derives the new state from the check mark's visibility, so the marks must
        // match the saved record before the first click.
        ShowCheck(SettingsMenuButtonType.MuteMusic, gameDataPersistent.musicEnabled);
        ShowCheck(SettingsMenuButtonType.MuteSound, gameDataPersistent.soundEnabled);
        ShowCheck(SettingsMenuButtonType.Vibration, gameDataPersistent.hapticsEnabled);
        ShowCheck(SettingsMenuButtonType.UseSlingshotAim, gameDataPersistent.useSlingshotAim);
        inputHandler.SetHandedness((PlayerHandedness)gameDataPersistent.handedness);
        ApplyAudio();

        // Reset and the page switches only touch whole pages and the close button, so a privacy
        // button hidden here stays hidden.
        if (!inputHandler.ShouldHandlePrivacyPolicy())
            foreach (var b in settingsMenu.buttons)
                if (b.type == SettingsMenuButtonType.PrivacyPolicy)
                {
                    b.SceneObject.SetActive(false);
                    break;
                }

        // Must come before Reset below, which hides whichever help page is held in controls.
        // Without a platform instance the model name is null and the fallback page is taken.
        settingsMenu.controls = HelpPageFor(settingsMenu, TavolinPlatform.Instance?.GetDeviceModelName());
        confirmReset = TavolinAux.GetLocalizedString("settings_confirmreset") ?? "";
        confirmQuit = TavolinAux.GetLocalizedString("settings_confirmquit") ?? "";
        privacyFeedback = TavolinAux.GetLocalizedString("settings_openedprivacy") ?? "";
        resetFeedback = TavolinAux.GetLocalizedString("settings_resetsuccess") ?? "";
        Reset();
    }

    /// <summary>
    /// Looked up on each use, falling back to the main mixer when the group is null or has no
    /// mixer. Music and sound may thus share one mixer; their separate parameter names keep them
    /// apart.
    /// </summary>
    AudioMixer MusicMixer => musicAudioGroup?.AudioMixer ?? AudioMixer.Main;
    AudioMixer SoundMixer => soundAudioGroup?.AudioMixer ?? AudioMixer.Main;

    /// <summary>The controller help page for a headset model name.</summary>
    public static SceneObject? HelpPageFor(SettingsMenu menu, string? modelName)
    {
        var m = modelName ?? "";
        if (m.Contains("Vive", StringComparison.Ordinal)) return menu.viveControls;
        if (m.Contains("Rift", StringComparison.Ordinal)) return menu.riftControls;
        if (m.Contains("Quest", StringComparison.Ordinal)) return menu.questControls;
        return menu.moveControls;
    }

    void ShowCheck(SettingsMenuButtonType type, bool shown)
    {
        if (buttons.TryGetValue(type, out var b)) b.optionalCheck?.SetActive(shown);
    }

    /// <summary>
    /// Flips the check mark and returns its new visibility, which the sound, music and vibration
    /// cases store as the setting: a visible mark is hidden and yields false.
    /// </summary>
    static bool Toggle(SettingsMenuButton b)
    {
        if (b.optionalCheck == null) return false;
        bool shown = !b.optionalCheck.ActiveSelf;
        b.optionalCheck.SetActive(shown);
        return shown;
    }

    void ApplyAudio()
    {
        SoundMixer.SetFloat("SoundVolume", gameDataPersistent.soundEnabled ? defaultSoundVolume : Silent);
        MusicMixer.SetFloat("MusicVolume", gameDataPersistent.musicEnabled ? defaultMusicVolume : Silent);
    }

    /// <summary>
    /// Returns to the main page while the panel itself is hidden, so a prompt or help page left
    /// open does not reappear at the next opening.
    /// </summary>
    public void Reset()
    {
        settingsMenu.confirmFeedback?.SetActive(false);
        settingsMenu.confirmPrompt?.SetActive(false);
        settingsMenu.controls?.SetActive(false);
        settingsMenu.main?.SetActive(true);
        settingsMenu.SceneObject.SetActive(false);
        init = false;
    }

    public void Tick()
    {
        // The opening tick only places and shows the panel; buttons are first ticked on the
        // following call, when the panel is already in position.
        if (!init)
        {
            PositionGui();
            settingsMenu.SceneObject.SetActive(true);
            init = true;
            return;
        }
        buttonHandler.TickButtons();
    }

    public void PositionGui()
    {
        // The Start worlds use the designer's fixed spot with the cached values; in other worlds
        // the panel is placed as the in-level panels are.
        if (worldContext.activeWorldScene is not (WorldType.Start or WorldType.StartNightmare))
            TavolinAux.PlaceLevelGui(settingsMenu.Transform, arTransforms, inputHandler, worldContext, menuSettings);
        else StartScreenHandler.PlaceAtStart(settingsMenu.Transform, menuSettings, ref startPosition, ref startRotation);
    }

    void ShowMain()
    {
        settingsMenu.closeButton?.SceneObject.SetActive(true);
        settingsMenu.main?.SetActive(true);
    }

    /// <summary>
    /// The close button is hidden while a question is open, leaving Yes or No to answer it. The
    /// type is stored for the later Yes click.
    /// </summary>
    void Confirm(ConfirmType type, string text)
    {
        settingsMenu.closeButton?.SceneObject.SetActive(false);
        confirmType = type;
        settingsMenu.main?.SetActive(false);
        if (settingsMenu.confirmText != null) settingsMenu.confirmText.Text = text;
        settingsMenu.confirmPrompt?.SetActive(true);
    }

    /// <summary>
    /// Fills the page shared by the reset and privacy messages; the Ok case closes it.
    /// </summary>
    void Feedback(string text)
    {
        if (settingsMenu.confirmFeedbackText != null) settingsMenu.confirmFeedbackText.Text = text;
        settingsMenu.confirmFeedback?.SetActive(true);
    }

    public void OnClickButton(int buttonIndex)
    {
        // The index refers to settingsMenu.buttons, the same collection the ButtonHandler was
        // built with, so its order must not change afterwards.
        var b = settingsMenu.buttons[buttonIndex];
        Log.Info("Pressing index " + b.type);
        switch (b.type)
        {
            case SettingsMenuButtonType.MuteSound:
                gameDataPersistent.soundEnabled = Toggle(b);
                SoundMixer.SetFloat("SoundVolume", gameDataPersistent.soundEnabled ? defaultSoundVolume : Silent);
                TavolinLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.MuteMusic:
                gameDataPersistent.musicEnabled = Toggle(b);
                MusicMixer.SetFloat("MusicVolume", gameDataPersistent.musicEnabled ? defaultMusicVolume : Silent);
                TavolinLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.Vibration:
                gameDataPersistent.hapticsEnabled = Toggle(b);
                TavolinLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.Reset:
                Confirm(ConfirmType.Reset, confirmReset);
                break;
            case SettingsMenuButtonType.Exit:
                Confirm(ConfirmType.Quit, confirmQuit);
                break;
            // The guard splits Cancel in two: with no help page showing it closes the panel,
            // otherwise it falls to the next case and only steps back to the main page.
            case SettingsMenuButtonType.Cancel when settingsMenu.controls == null || !settingsMenu.controls.ActiveSelf:
                onClickSettingsMenu(SettingsMenuButtonType.Cancel);
                Reset();
                break;
            case SettingsMenuButtonType.Cancel:
            case SettingsMenuButtonType.BackControlsOculus:
            case SettingsMenuButtonType.BackControlsVive:
            case SettingsMenuButtonType.BackControlsMove:
            case SettingsMenuButtonType.BackControlsQuest:
                settingsMenu.controls?.SetActive(false);
                ShowMain();
                break;
            case SettingsMenuButtonType.Yes when confirmType == ConfirmType.Quit:
                Application.Quit();
                break;
            // Reached only when the pending question is not Quit, hence Reset. The record is
            // cleared and saved before OnGameDataReset, so listeners find the emptied progress.
            case SettingsMenuButtonType.Yes:
                ResetProgress(gameDataPersistent);
                TavolinLoadSave.TrySave(gameDataPersistent);
                tavolinTriggers.OnGameDataReset();
                settingsMenu.confirmPrompt?.SetActive(false);
                Feedback(resetFeedback);
                break;
            // Ends the prompt and the feedback page alike: hiding both is harmless when just one
            // is showing, and the close button hidden on the way in returns.
            case SettingsMenuButtonType.No:
            case SettingsMenuButtonType.Ok:
                settingsMenu.closeButton?.SceneObject.SetActive(true);
                settingsMenu.confirmPrompt?.SetActive(false);
                settingsMenu.confirmFeedback?.SetActive(false);
                settingsMenu.main?.SetActive(true);
                break;
            case SettingsMenuButtonType.Controls:
                settingsMenu.main?.SetActive(false);
                settingsMenu.closeButton?.SceneObject.SetActive(false);
                settingsMenu.controls?.SetActive(true);
                break;
            case SettingsMenuButtonType.PrivacyPolicy:
                // The address is read at click time, so the one BuildMenuHandlers assigns after
                // construction is used.
                Application.OpenURL(privacyPolicyURL);
                settingsMenu.closeButton?.SceneObject.SetActive(false);
                settingsMenu.main?.SetActive(false);
                Feedback(privacyFeedback);
                break;
            case SettingsMenuButtonType.SwapHandedness:
                // Subtracting from 1 swaps the two valid values, 0 to 1 and 1 to 0. Any other
                // stored number is left as it is, since 5 would become -4.
                if (gameDataPersistent.handedness is 0 or 1)
                {
                    gameDataPersistent.handedness = 1 - gameDataPersistent.handedness;
                    inputHandler.SetHandedness((PlayerHandedness)gameDataPersistent.handedness);
                }
                TavolinLoadSave.TrySave(gameDataPersistent);
                break;
            case SettingsMenuButtonType.UseSlingshotAim:
                // Toggle's result is ignored here: the saved flag is flipped by itself, so the
                // setting changes even on a button without a check mark.
                Toggle(b);
                gameDataPersistent.useSlingshotAim = !gameDataPersistent.useSlingshotAim;
                TavolinLoadSave.TrySave(gameDataPersistent);
                break;
        }
    }

    /// <summary>
    /// Clears the progress and keeps the audio, vibration, aim, handedness and privacy choices.
    /// The unlock flags are made the record's own size, so the record in memory is what a reload gives.
    /// </summary>
    public static void ResetProgress(TavolinGameDataPersistent save)
    {
        // An empty levelGuid also makes the player count as new for QueueInstructions, so the
        // how-to-play panel can be queued again after a reset.
        save.levelGuid.Clear();
        save.levelStarCount.Clear();
        save.goldenEggCollected.Clear();
        save.cutscenesWatched.Clear();
        save.totalStarCount = 0;
        save.hasSeenOutro = false;
        save.worldUnlocked = new bool[TavolinGameDataPersistent.WorldCount];
        // A new bool array is all false, so the first world is opened explicitly.
        save.worldUnlocked[0] = true;
    }
}
