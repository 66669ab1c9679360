/// <summary>
/// The head-mounted handler for one controller: every logical hand is the right hand. Its trigger
/// press also notes where the aiming hand was at the press. The head-mounted front end completes
/// this class with its waiting-for-aim answers.
/// </summary>
public abstract partial class InputHandlerOneHanded : InputHandler
{
    /// <summary>The aiming-hand position noted at the last trigger press.</summary>
    protected Vector3 aimPositionAtPress;

    static InputHandlerOneHanded()
    {
        handLookup[(int)InputType.MenuHand] = TrackedNode.RightHand;
        handLookup[(int)InputType.TensionHand] = TrackedNode.RightHand;
        handLookup[(int)InputType.SlingshotHand] = TrackedNode.RightHand;
    }

    protected InputHandlerOneHanded(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TavolinGameDataPersistent gameDataPersistent)
        : base(arTransforms, inputDevice, slingshot, levelContext, gameDataPersistent)
    {
    }

    public override bool TriggerPressDown()
    {
        bool down = inputDevice.TriggerPressDown();
        if (down) aimPositionAtPress = base.GetHandLocalPositionWhileAiming(InputType.SlingshotHand);
        return down;
    }

    /// <summary>For the slingshot hand, the position noted at the last press; other hands as the base answers.</summary>
    public override Vector3 GetHandLocalPositionWhileAiming(InputType hand) =>
        hand == InputType.SlingshotHand ? aimPositionAtPress : base.GetHandLocalPositionWhileAiming(hand);
}
