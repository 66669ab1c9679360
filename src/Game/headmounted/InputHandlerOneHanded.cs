/// <summary>
/// The head-mounted handler for one controller: every logical hand is the right hand. Its trigger
/// press also notes where the aiming hand was at the press, so the pull is measured from there.
/// </summary>
public partial class InputHandlerOneHanded : InputHandler
{
    /// <summary>The slingshot-hand aiming position noted at the last trigger press.</summary>
    public Vector3 savedHandPosition;

    /// <remarks>
    /// The hand map is written here, not in a static initialiser: with both variants in one
    /// process, the map must belong to the handler made last.
    /// </remarks>
    public InputHandlerOneHanded(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TavolinGameDataPersistent gameDataPersistent)
        : base(arTransforms, inputDevice, slingshot, levelContext, gameDataPersistent)
    {
        handLookup[(int)InputType.MenuHand] = TrackedNode.RightHand;
        handLookup[(int)InputType.TensionHand] = TrackedNode.RightHand;
        handLookup[(int)InputType.SlingshotHand] = TrackedNode.RightHand;
        SeedFarAway(this);
    }

    public override bool TriggerPressDown()
    {
        if (!inputDevice.TriggerPressDown()) return false;
        savedHandPosition = base.GetHandLocalPositionWhileAiming(InputType.SlingshotHand);
        return true;
    }

    public override Vector3 GetHandLocalPositionWhileAiming(InputType hand) =>
        hand == InputType.SlingshotHand ? savedHandPosition : base.GetHandLocalPositionWhileAiming(hand);

    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() =>
        slingshot != null && slingshot.projectileLocation != null ? slingshot.projectileLocation.Position : Vector3.Zero;

    public override InputType GetBirdHandWhileWaitingForAim() => InputType.SlingshotHand;

    /// <summary>Until the device reports a hand, its rays start far outside the play space rather than at the origin.</summary>
    internal static void SeedFarAway(InputHandler handler)
    {
        foreach (var cache in new[] { handler.handPositionCache, handler.handPostionWhileAimingCache })
        {
            cache[(int)InputType.MenuHand] = new Vector3(1000f, 0f, 500f);
            cache[(int)InputType.TensionHand] = new Vector3(1000f, 0f, 500f);
            cache[(int)InputType.SlingshotHand] = new Vector3(1000f, 0f, -500f);
        }
    }
}
