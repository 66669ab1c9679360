using System.Numerics;

namespace Content;

/// <summary>
/// An input device with nothing pressed, no hands and haptics going nowhere, the head where the
/// viewing camera is (the camera is the AR camera root, so the head sits at its origin): for the
/// desktop viewer and headless play runs.
/// </summary>
public sealed class StillInputDevice : TavolinInputDevice
{
    readonly Vector3 head;

    /// <param name="head">Where the head is in the AR camera root's space (its origin unless given).</param>
    public StillInputDevice(ARTransforms arTransforms, Vector3 head = default) : base(arTransforms)
    {
        this.head = head;
    }

    public override void Recenter() { }
    public override void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop) { }
    public override void StopHaptic(HapticType hapticType, TrackedNode hand) { }
    public override void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude) { }
    public override bool BackButton() => false;
    public override bool TriggerPressDown() => false;
    public override bool TriggerPress() => false;
    public override bool TriggerPressUp() => false;
    public override bool MenuPressDown() => false;
    public override bool MenuPress() => false;
    public override bool MenuPressUp() => false;
    public override bool SecondaryMenuPressDown() => false;
    public override bool SecondaryMenuPress() => false;
    public override bool SecondaryMenuPressUp() => false;
    public override bool TouchpadPressDown() => false;
    public override Vector3 TouchpadSwipeVelocity() => Vector3.Zero;
    public override Vector3 GetHeadLocalPosition() => head;
    public override Quaternion GetHeadLocalRotation() => Quaternion.Identity;
    public override Vector3 GetHandLocalPosition(TrackedNode hand) => Vector3.Zero;
    public override Quaternion GetHandLocalRotation(TrackedNode hand) => Quaternion.Identity;
    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => Vector3.Zero;
}

/// <summary>An input facade over <see cref="StillInputDevice"/>: nobody aims, so a waiting bird stays where it is.</summary>
public sealed class StillInputHandler : InputHandler
{
    public StillInputHandler(ARTransforms arTransforms, Vector3 head = default)
        : base(arTransforms, new StillInputDevice(arTransforms, head), null, null, new TavolinGameDataPersistent())
    {
    }

    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() => Vector3.Zero;
    public override InputType GetBirdHandWhileWaitingForAim() => InputType.TensionHand;
}
