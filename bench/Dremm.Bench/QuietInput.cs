/*
 * Supplies input that never changes, so that a headless run depends on its script alone.
 * QuietInput hands its base class a QuietDevice, whose buttons all read as up, whose poses stay at
 * the origin without rotation and whose haptic calls do nothing.
 */
using System.Numerics;
using Engine;

namespace Dremm.Bench;

/// <summary>An input handler over a device with nothing pressed, for headless play runs.</summary>
sealed class QuietInput : InputHandler
{
    /// <summary>
    /// For callers with no rig: the fresh transforms are shared with nobody, so positions relative
    /// to a scene's head or roots need the other constructor.
    /// </summary>
    public QuietInput() : this(new ARTransforms())
    {
    }

    /// <summary>Over the rig's own AR transforms, so that head-relative placements (score pop-ups) resolve.</summary>
    public QuietInput(ARTransforms ar) : base(ar, new QuietDevice(), null, null, new TavolinGameDataPersistent())
    {
    }

    /// <summary>
    /// The default vector is the origin, whatever the transforms hold.
    /// </summary>
    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() => default;
    public override InputType GetBirdHandWhileWaitingForAim() => InputType.TensionHand;
}

// A device with nothing pressed and haptics going nowhere.
sealed class QuietDevice : TavolinInputDevice
{
    /// <summary>
    /// The device gets transforms of its own, separate from those given to the handler.
    /// </summary>
    public QuietDevice() : base(new ARTransforms()) { }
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
    public override Vector3 TouchpadSwipeVelocity() => default;
    public override Vector3 GetHeadLocalPosition() => default;
    /// <summary>
    /// Identity and not default: a default quaternion is all zeros, which is not a rotation.
    /// </summary>
    public override Quaternion GetHeadLocalRotation() => Quaternion.Identity;
    public override Vector3 GetHandLocalPosition(TrackedNode hand) => default;
    public override Quaternion GetHandLocalRotation(TrackedNode hand) => Quaternion.Identity;
    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => default;
}
