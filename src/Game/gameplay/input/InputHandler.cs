// Temporary: the part of the input facade that presentation code calls, until the input layer lands.

/// <summary>The logical hand of an input.</summary>
public enum InputType
{
    MenuHand = 0,
    TensionHand = 1,
    SlingshotHand = 2,
}

/// <summary>The kind of haptic feedback requested; the device decides what each feels like.</summary>
public enum HapticType
{
    OnHover = 0,
    OnClick = 1,
    OnDisabled = 2,
    SlingshotTension = 3,
    OnSlingshotFire = 4,
    OnBirdLandInSlingshot = 5,
    OnBirdSpecialAbility = 6,
    OnExplosion = 7,
    OnScorebarTick = 8,
    OnStarLightUp = 9,
    OnTeleport = 10,
}

/// <summary>A tracked device node as the input device receives it.</summary>
public enum TrackedNode
{
    LeftEye = 0,
    RightEye = 1,
    CenterEye = 2,
    Head = 3,
    LeftHand = 4,
    RightHand = 5,
    GameController = 6,
    TrackingReference = 7,
    HardwareTracker = 8,
}

/// <summary>The input facade of a front end.</summary>
public abstract partial class InputHandler
{
    const int InputTypeCount = 3;

    public static TrackedNode[] handLookup = new TrackedNode[InputTypeCount];

    public ARTransforms arTransforms = null!;
    public TavolinInputDevice inputDevice = null!;
    public TavolinComponentSlingshot? slingshot;
    public TavolinGameDataPersistent gameDataPersistent = new();

    protected InputHandler()
    {
    }

    protected InputHandler(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TavolinGameDataPersistent gameDataPersistent)
    {
        this.arTransforms = arTransforms;
        this.inputDevice = inputDevice;
        this.slingshot = slingshot;
        this.gameDataPersistent = gameDataPersistent;
    }

    TrackedNode Node(InputType hand) => handLookup[(int)hand];

    public virtual bool TriggerPressDown() => inputDevice.TriggerPressDown();

    public virtual Vector3 GetBirdWorldPositionWhileWaitingForAim() => Vector3.Zero;

    public virtual InputType GetBirdHandWhileWaitingForAim() => InputType.TensionHand;

    public void PlayHapticOnce(HapticType hapticType, InputType hand, float? amplitude = null)
    {
        if (gameDataPersistent.hapticsEnabled) inputDevice.PlayHaptic(hapticType, Node(hand), amplitude, false);
    }

    public void PlayHapticUntilStop(HapticType hapticType, InputType hand, float? amplitude = null)
    {
        if (gameDataPersistent.hapticsEnabled) inputDevice.PlayHaptic(hapticType, Node(hand), amplitude, true);
    }

    public void StopHaptic(HapticType hapticType, InputType hand)
    {
        if (gameDataPersistent.hapticsEnabled) inputDevice.StopHaptic(hapticType, Node(hand));
    }

    public Vector3 GetHeadLevelPosition() =>
        arTransforms.ARLevelRoot.InverseTransformPoint(arTransforms.ARCameraRoot.TransformPoint(inputDevice.GetHeadLocalPosition()));

    public Vector3 GetHeadTrelmWorldPosition() => arTransforms.ARCameraRoot.TransformPoint(inputDevice.GetHeadLocalPosition());
}
