/// <summary>Designer values for placing the head-mounted panels.</summary>
[Serializable]
public class MenuSettings
{
    public Vector3 startMenuPosition;
    public Vector3 worldMenuStartPosition;
    public Vector3 levelSelectMenuStartPosition;
    public float distanceFromFace = 2f;
    public float heightOffset = 0.3f;
}

/// <summary>The start screen of the Start world.</summary>
public class StartScreen : Behavior
{
    public Transform? root;
    public List<TavolinButton> buttons = new();
}

/// <summary>
/// The first panel in the Start world: its button hands the click to the entry point. Its
/// placement rule puts a panel where the designer's start position says, facing the player's start.
/// </summary>
public class StartScreenHandler
{
    public enum State
    {
        Init = 0,
        WaitForInput = 1,
    }

    public StartScreen startScreen;
    public ButtonHandler<TavolinButton> buttonHandler;
    public MenuSettings menuSettings;
    public Action<int>? onClickPlay;
    public Vector3? startPosition;
    public float? startRotation;
    public State state;

    public StartScreenHandler(StartScreen startScreen, InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler,
        MenuSettings menuSettings, Action<int>? onClickPlay)
    {
        this.startScreen = startScreen;
        this.menuSettings = menuSettings;
        this.onClickPlay = onClickPlay;
        buttonHandler = new ButtonHandler<TavolinButton>(inputHandler, tavolinTriggers, trajectoryHandler, startScreen.buttons, OnClickPlay, null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
    }

    public void Reset() => state = State.Init;

    public void Tick()
    {
        switch (state)
        {
            case State.Init:
                PositionGui();
                state = State.WaitForInput;
                startScreen.SceneObject.SetActive(true);
                break;
            case State.WaitForInput:
                buttonHandler.TickButtons();
                break;
        }
    }

    public void PositionGui()
    {
        PlaceAtStart(startScreen.Transform, menuSettings, ref startPosition, ref startRotation);
        buttonHandler.ResetButtons();
    }

    /// <summary>
    /// The start placement: computed once from the designer's start position and the world's start
    /// transform, then reused. Without a world record (no world scene loaded) the panel stays put.
    /// </summary>
    public static void PlaceAtStart(Transform panel, MenuSettings menuSettings, ref Vector3? startPosition, ref float? startRotation)
    {
        var start = TavolinPlatformVR.Instance?.startPosition;
        if (start == null) return;
        if (startPosition == null || startRotation == null)
        {
            var along = panel.TransformDirection(menuSettings.startMenuPosition);
            startRotation = MathX.Angle(start.Forward, along);
            startPosition = panel.Parent != null ? panel.Parent.TransformPoint(menuSettings.startMenuPosition) : menuSettings.startMenuPosition;
        }
        panel.Position = Vector3.Transform(startPosition.Value, MathX.AngleAxis(-startRotation.Value, MathX.Up));
        var look = start.Position - panel.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-8f) panel.Forward = look;
    }

    public void OnClickPlay(int buttonIndex)
    {
        startScreen.SceneObject.SetActive(false);
        onClickPlay?.Invoke(buttonIndex);
        state = State.Init;
    }
}
