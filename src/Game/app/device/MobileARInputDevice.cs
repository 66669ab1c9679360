using Platform;

/// <summary>
/// The phone's input device: one touch screen (the primary pointer), the back key and a single pose
/// standing for the head and both hands, the slingshot anchor in front of the camera.
/// </summary>
public class MobileARInputDevice : TavolinInputDevice
{
    /// <summary>Whose world pose answers every head and hand query.</summary>
    public Transform cameraTransform;

    public MobileARInputDevice(ARTransforms arTransforms, Transform cameraTransform) : base(arTransforms)
    {
        this.cameraTransform = cameraTransform;
        Haptics.Init();
    }

    public override void Recenter() => throw new NotImplementedException("the phone has no tracked device to recentre");

    /// <summary>
    /// Plays the pattern of the kind; hand, amplitude and play-until-stop mean nothing on a phone.
    /// A launch gives no feedback: the band's snap and the bird's flight already say it.
    /// </summary>
    public override void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop)
    {
        var pattern = PatternOf(hapticType);
        if (pattern == null) return;
        if (pattern == HapticPattern.Vibration) Haptics.Vibrate();
        else Haptics.Play(pattern.Value);
    }

    /// <summary>The haptics pattern of a kind; null for none.</summary>
    public static HapticPattern? PatternOf(HapticType hapticType) => hapticType switch
    {
        HapticType.OnHover => HapticPattern.Selection,
        HapticType.OnClick => HapticPattern.MediumImpact,
        HapticType.OnDisabled => HapticPattern.Vibration,
        HapticType.SlingshotTension => HapticPattern.LightImpact,
        HapticType.OnSlingshotFire => null,
        HapticType.OnBirdLandInSlingshot => HapticPattern.LightImpact,
        HapticType.OnBirdSpecialAbility => HapticPattern.MediumImpact,
        HapticType.OnExplosion => HapticPattern.HeavyImpact,
        HapticType.OnScorebarTick => HapticPattern.MediumImpact,
        HapticType.OnStarLightUp => HapticPattern.MediumImpact,
        HapticType.OnTeleport => null,
        _ => HapticPattern.Vibration,
    };

    public override void StopHaptic(HapticType hapticType, TrackedNode hand) { }

    public override void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude) { }

    /// <summary>The phone's back key: Escape, or Backspace on a desktop keyboard.</summary>
    public override bool BackButton() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace);

    public override bool TriggerPressDown() => Input.GetMouseButtonDown(0);

    public override bool TriggerPress() => Input.GetMouseButton(0);

    public override bool TriggerPressUp() => Input.GetMouseButtonUp(0);

    public override bool MenuPressDown() => false;

    public override bool MenuPress() => false;

    public override bool MenuPressUp() => false;

    public override bool SecondaryMenuPressDown() => throw new NotImplementedException("the phone has no secondary menu button");

    public override bool SecondaryMenuPress() => throw new NotImplementedException("the phone has no secondary menu button");

    public override bool SecondaryMenuPressUp() => throw new NotImplementedException("the phone has no secondary menu button");

    public override bool TouchpadPressDown() => false;

    public override Vector3 TouchpadSwipeVelocity() => Vector3.Zero;

    public override Vector3 GetHeadLocalPosition() => cameraTransform.Position;

    public override Quaternion GetHeadLocalRotation() => cameraTransform.Rotation;

    public override Vector3 GetHandLocalPosition(TrackedNode hand) => cameraTransform.Position;

    public override Quaternion GetHandLocalRotation(TrackedNode hand) => cameraTransform.Rotation;

    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => cameraTransform.Position;
}

/// <summary>The phone's input facade: every logical hand is the one node the phone device answers for.</summary>
public class InputHandlerMobileAR : InputHandler
{
    static InputHandlerMobileAR() => UseSingleNode();

    public InputHandlerMobileAR(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TavolinGameDataPersistent gameDataPersistent)
        : base(arTransforms, inputDevice, slingshot, levelContext, gameDataPersistent)
    {
        // The table is shared with the other front ends' handlers: take it back for the phone.
        UseSingleNode();
    }

    static void UseSingleNode()
    {
        handLookup[(int)InputType.MenuHand] = TrackedNode.RightHand;
        handLookup[(int)InputType.TensionHand] = TrackedNode.RightHand;
        handLookup[(int)InputType.SlingshotHand] = TrackedNode.RightHand;
    }

    public override bool TriggerPressDown() => inputDevice.TriggerPressDown();

    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() =>
        throw new NotImplementedException("the phone's bird waits in the slingshot, not in a hand");

    public override InputType GetBirdHandWhileWaitingForAim() =>
        throw new NotImplementedException("the phone's bird waits in the slingshot, not in a hand");
}
