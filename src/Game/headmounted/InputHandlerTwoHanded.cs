/// <summary>
/// The head-mounted handler for two controllers: the menu and tension hand is the preferred hand,
/// the slingshot is held in the other. The head-mounted front end completes this class with its
/// waiting-for-aim answers.
/// </summary>
public abstract partial class InputHandlerTwoHanded : InputHandler
{
    static InputHandlerTwoHanded()
    {
        Assign(PlayerHandedness.Right);
    }

    protected InputHandlerTwoHanded(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TavolinGameDataPersistent gameDataPersistent)
        : base(arTransforms, inputDevice, slingshot, levelContext, gameDataPersistent)
    {
    }

    public override void SetHandedness(PlayerHandedness handedness) => Assign(handedness);

    static void Assign(PlayerHandedness handedness)
    {
        var preferred = handedness == PlayerHandedness.Left ? TrackedNode.LeftHand : TrackedNode.RightHand;
        var other = handedness == PlayerHandedness.Left ? TrackedNode.RightHand : TrackedNode.LeftHand;
        handLookup[(int)InputType.MenuHand] = preferred;
        handLookup[(int)InputType.TensionHand] = preferred;
        handLookup[(int)InputType.SlingshotHand] = other;
    }
}
