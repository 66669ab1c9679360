/// <summary>
/// The console's widgets panel: the frame-rate meter, hiding the game's UI, the invisible pause
/// button, the shadow and camera-tint switches, the locale, and showing or hiding the slingshot.
/// </summary>
/// <remarks>
/// The shadow and tint handlers exist only once the entry point's start-up has built them, so the
/// panel asks the entry point for them whenever a switch is used, and a switch without its handler
/// does nothing. A locale that the string tables do not offer is never set.
/// </remarks>
public class DrDebugWidgets : Behavior
{
    public Toggle? toggleShowFPS;
    public Toggle? toggleShowUI;
    public Toggle? toggleAutoFocus;
    public Toggle? toggleInvisiblePauseButton;
    public Toggle? toggleDynamicShadowHandler;
    public Toggle? toggleTintHandler;
    public Button? buttonHideSlingshot;
    public Button? buttonShowSlingshot;
    public Button? buttonPrintLocalization;
    public Dropdown? dropdownSetLocale;
    public List<SceneObject> uiRoots = new();
    public SceneObject? slingshotRoot;
    public FPSWidget? fpsWidget;
    DynamicShadowHandler? dynamicShadowHandlerComponent;
    TintHandler? tintHandlerComponent;
    DremmEntryPoint? entryPoint;

    public override void Start()
    {
        // The search includes inactive objects, as the meter may be hidden when the panel starts.
        fpsWidget ??= SceneObject.GetComponentInChildren<FPSWidget>(true);
        if (toggleShowFPS != null)
        {
            toggleShowFPS.IsOn = false;
            toggleShowFPS.OnValueChanged.AddListener(v => fpsWidget?.SetVisibility(v));
        }
        if (toggleShowUI != null)
        {
            toggleShowUI.IsOn = true;
            // The list is read when the switch is used, so it may be filled further down. Canvases
            // destroyed since then are passed over.
            toggleShowUI.OnValueChanged.AddListener(v => { foreach (var o in uiRoots) if (o.IsAlive) o.SetActive(v); });
        }
        toggleInvisiblePauseButton?.OnValueChanged.AddListener(v => DremmSettings.invisiblePauseButtonActivated = v);
        toggleDynamicShadowHandler?.OnValueChanged.AddListener(OnShadows);
        toggleTintHandler?.OnValueChanged.AddListener(OnTint);
        buttonHideSlingshot?.OnClick.AddListener(HideSlingshot);
        buttonShowSlingshot?.OnClick.AddListener(ShowSlingshot);
        buttonPrintLocalization?.OnClick.AddListener(PrintLocalization);

        // Collects the root canvases that exist now; one created later is not touched by the UI
        // switch.
        uiRoots.Clear();
        foreach (var canvas in FindObjectsOfType<Canvas>())
        {
            // Nested canvases disappear with their root, so listing the roots is enough.
            if (!canvas.IsRootCanvas) continue;
            // The console's own canvas must stay out of the list: hiding it would also hide the
            // switch that brings the UI back. Both the root's parent and its ancestors, inactive
            // ones included, are searched for DrDebug.
            if (canvas.Transform.Parent?.SceneObject.GetComponent<DrDebug>() != null || canvas.SceneObject.GetComponentInParent<DrDebug>(true) != null)
            {
                Log.Info("Skip Dr. Debug canvas!");
                continue;
            }
            // The canvas with the frame-rate meter is left out, so the meter obeys only its own
            // switch and can be read with the UI hidden.
            if (canvas.SceneObject.GetComponentInChildren<FPSWidget>(true) != null) continue;
            uiRoots.Add(canvas.SceneObject);
        }
        FetchTargets();
        // Unlike the first two toggles, these two get their values after their listeners are
        // attached, so a change made here can reach OnShadows or OnTint. Both cope with handlers
        // that are not built yet.
        if (toggleDynamicShadowHandler != null) toggleDynamicShadowHandler.IsOn = false;
        if (toggleTintHandler != null) toggleTintHandler.IsOn = true;
        // No listener is attached to this toggle, so it is shown but cannot be operated.
        if (toggleAutoFocus != null) toggleAutoFocus.Interactable = false;

        if (dropdownSetLocale != null && QMCommon.Locale.GetInstance() is { } locale)
        {
            // Options are added before the listener, so filling the list does not choose a locale.
            // They are appended, so entries already in the dropdown stay, and OnLocaleChosen has
            // to check the chosen text.
            dropdownSetLocale.AddOptions(new List<string>(locale.GetAvailableLocales()));
            dropdownSetLocale.OnValueChanged.AddListener(OnLocaleChosen);
        }
    }

    /// <summary>
    /// Refreshes the cached targets from the entry point, which is searched for until it is found
    /// and then kept. A target the entry point returns as null leaves the earlier one in place.
    /// </summary>
    void FetchTargets()
    {
        entryPoint ??= FindObjectOfType<DremmEntryPoint>();
        if (entryPoint == null) return;
        var (slingshot, shadows, tint) = entryPoint.DEBUG_GetToolTargets();
        if (slingshot != null) slingshotRoot = slingshot.SceneObject;
        dynamicShadowHandlerComponent = shadows ?? dynamicShadowHandlerComponent;
        tintHandlerComponent = tint ?? tintHandlerComponent;
    }

    void OnShadows(bool on)
    {
        FetchTargets();
        if (dynamicShadowHandlerComponent == null) return;
        // Only the handler present at the time of the switch is changed; the toggle's position is
        // not applied later to a handler that is built afterwards.
        if (on) dynamicShadowHandlerComponent.Activate();
        else dynamicShadowHandlerComponent.Deactivate();
    }

    void OnTint(bool on)
    {
        FetchTargets();
        if (tintHandlerComponent == null) return;
        if (on) tintHandlerComponent.ActivateTint();
        else tintHandlerComponent.DeactivateTint();
    }

    void OnLocaleChosen(int index)
    {
        // The unsigned comparison tests both ends at once: -1 becomes 4294967295 and fails like
        // any index past the end.
        if (dropdownSetLocale == null || (uint)index >= (uint)dropdownSetLocale.Options.Count) return;
        var code = dropdownSetLocale.Options[index].Text;
        var locale = QMCommon.Locale.GetInstance();
        // The text must equal one of the locales offered now, so a leftover dropdown entry is
        // ignored.
        if (locale == null || Array.IndexOf(locale.GetAvailableLocales(), code) < 0) return;
        locale.SetLocale(code);
    }

    /// <summary>
    /// Switches on the renderers of the slingshot and of every bird found, whatever its flight
    /// state, so a bird hidden on the slingshot and launched since becomes visible again.
    /// </summary>
    public void ShowSlingshot()
    {
        FetchTargets();
        if (slingshotRoot != null)
            foreach (var r in slingshotRoot.GetComponentsInChildren<Renderer>(true)) r.Enabled = true;
        foreach (var bird in FindObjectsOfType<TavolinComponentBird>())
            foreach (var r in bird.SceneObject.GetComponentsInChildren<Renderer>(true)) r.Enabled = true;
    }

    public void HideSlingshot()
    {
        FetchTargets();
        // Only renderers are switched off. The objects stay active, so their behaviours go on
        // running and the slingshot can still be used unseen.
        if (slingshotRoot != null)
            foreach (var r in slingshotRoot.GetComponentsInChildren<Renderer>(true)) r.Enabled = false;
        foreach (var bird in FindObjectsOfType<TavolinComponentBird>())
        {
            // Hides just the birds that are on the slingshot or on their way to it; one already
            // flying stays visible.
            if (bird.flightState is not (BirdFlightState.MovingToSlingshot or BirdFlightState.InSlingshot)) continue;
            foreach (var r in bird.SceneObject.GetComponentsInChildren<Renderer>(true)) r.Enabled = false;
        }
    }

    /// <summary>Composes the two localisation lines; like the phone build, it shows them nowhere.</summary>
    void PrintLocalization()
    {
        var locale = QMCommon.Locale.GetInstance();
        // The composed text is discarded, but the right-hand sides still run, so the locale is
        // still asked for its default language.
        _ = "System language: " + System.Globalization.CultureInfo.CurrentUICulture.EnglishName;
        _ = "Localization: We currently get the following localization from Locale " + (locale?.GetDefaultLanguageOrLocale() ?? "");
    }
}
