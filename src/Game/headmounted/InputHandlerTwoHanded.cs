/// <summary>
/// The head-mounted handler for two controllers: the menu and tension hand is the preferred hand,
/// the slingshot is held in the other. The tension-hand model follows the pulling controller and
/// grows while the trigger is held.
/// </summary>
public partial class InputHandlerTwoHanded : InputHandler
{
    /// <summary>
    /// Offset in the slingshot hand's own frame. GetHandLocalPositionWhileAiming turns it with that
    /// hand before adding it.
    /// </summary>
    public static readonly Vector3 slingshotHandTensionOffset = new(0f, -0.13f, 0f);

    public TensionHandSettings tensionHandSettings;
    public Transform tensionHandTransform;
    /// <summary>
    /// Reciprocal of timeToScaleUp, turning seconds into a 0 to 1 fraction: 0.2 s gives 5.
    /// </summary>
    public float timeNormalizer;
    public bool isAiming;
    /// <summary>
    /// 1 while growing or held at full size, -1 while shrinking, 0 at rest.
    /// </summary>
    public int scaling;
    /// <summary>
    /// Seconds of growth reached, kept within 0 and timeToScaleUp. Both directions share it, so an
    /// early release shrinks from the size reached.
    /// </summary>
    public float scalingValueBasedOntime;

    public InputHandlerTwoHanded(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TensionHandSettings tensionHandSettings, TensionHand tensionHand, TavolinGameDataPersistent gameDataPersistent)
        : base(arTransforms, inputDevice, slingshot, levelContext, gameDataPersistent)
    {
        this.tensionHandSettings = tensionHandSettings;
        tensionHandTransform = tensionHand.Transform;
        timeNormalizer = tensionHandSettings.timeToScaleUp > 0f ? 1f / tensionHandSettings.timeToScaleUp : float.PositiveInfinity;
        Assign(gameDataPersistent.handedness);
        InputHandlerOneHanded.SeedFarAway(this);
    }

    /// <summary>
    /// Only the hand map changes; the next tick moves the model to the newly assigned controller.
    /// </summary>
    public override void SetHandedness(PlayerHandedness handedness) => Assign((int)handedness);

    protected override void TickInternal()
    {
        tensionHandTransform.LocalPosition = GetHandLocalPosition(InputType.TensionHand);
        tensionHandTransform.LocalRotation = GetHandLocalRotation(InputType.TensionHand);
        if (TriggerPressDown()) scaling = 1;
        else
        {
            // A release turns growth into shrinking. At rest the tick ends here, leaving the scale
            // untouched.
            if (scaling == 1 && !inputDevice.TriggerPress()) scaling = -1;
            if (scaling == 0) return;
        }
        float max = tensionHandSettings.timeToScaleUp;
        scalingValueBasedOntime = MathX.Clamp(scalingValueBasedOntime + Time.DeltaTime * scaling, 0f, max);
        // With the default settings, 0.1 s of growth gives 0.1 * 5 = 0.5 and so a scale of 1.1.
        float f = MathX.Lerp(1f, tensionHandSettings.maxScale, MathX.Clamp01(scalingValueBasedOntime * timeNormalizer));
        // The exact comparison works because the clamp brings the time to 0, where the lerp
        // returns 1.
        if (f == 1f) scaling = 0;
        tensionHandTransform.LocalScale = new Vector3(f);
    }

    public override Vector3 GetHandLocalPositionWhileAiming(InputType hand)
    {
        if (hand != InputType.TensionHand) return base.GetHandLocalPositionWhileAiming(hand);
        // Only the tension hand is shifted, and by the slingshot hand's rotation, so tilting the
        // slingshot moves the point the pull is measured from.
        return Vector3.Transform(slingshotHandTensionOffset, GetHandLocalRotation(InputType.SlingshotHand)) + base.GetHandLocalPositionWhileAiming(InputType.TensionHand);
    }

    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() => GetHandTavolinWorldPosition(InputType.TensionHand);

    public override InputType GetBirdHandWhileWaitingForAim() => InputType.TensionHand;

    /// <summary>Handedness 0 pulls with the right hand; any other value mirrors it.</summary>
    static void Assign(int handedness)
    {
        // The map is static, so this changes the hands for all handlers at once.
        var preferred = handedness != 0 ? TrackedNode.LeftHand : TrackedNode.RightHand;
        var other = handedness != 0 ? TrackedNode.RightHand : TrackedNode.LeftHand;
        handLookup[(int)InputType.MenuHand] = preferred;
        handLookup[(int)InputType.TensionHand] = preferred;
        handLookup[(int)InputType.SlingshotHand] = other;
    }
}
