[Serializable]
public class TitleScreenGameStateData
{
    public SceneObject? uiRoot;
    public Text? versionLabel;
}

/// <summary>The title screen with the build version; a tap leads to scanning.</summary>
public class TitleScreenGameState : GameStateBase
{
    readonly TitleScreenGameStateData data;
    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly TavolinTriggers tavolinTriggers;
    readonly FunnelTrackingHandler funnelTrackingHandler;

    public TitleScreenGameState(TitleScreenGameStateData data, InputHandler inputHandler, ConsumableInput consumableInput,
        TavolinTriggers tavolinTriggers, FunnelTrackingHandler funnelTrackingHandler)
    {
        this.data = data;
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.tavolinTriggers = tavolinTriggers;
        this.funnelTrackingHandler = funnelTrackingHandler;
        if (data.versionLabel != null) data.versionLabel.Value = QMCommon.VersionInformation.Version;
    }

    public override void Init() => data.uiRoot?.SetActive(true);

    public override void Stop() => data.uiRoot?.SetActive(false);

    public override GameStateName Tick()
    {
        // The back key on the first screen leaves the application, as on any phone's home of an app.
        if (inputHandler.BackButton())
        {
            Application.Quit();
            return GameStateName.TitleScreen;
        }
        // A level asked for at launch is played at once: the title does not wait for a tap.
        if (DremmSettings.playSelectedLevelAtStart || inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput())
        {
            consumableInput.ConsumeInput();
            tavolinTriggers.OnTapTitleScreen();
            funnelTrackingHandler.TrackFunnelEvent(FunnelTrackingHandler.Funnel.PressPlay);
            return GameStateName.Scanning;
        }
        return GameStateName.TitleScreen;
    }
}
