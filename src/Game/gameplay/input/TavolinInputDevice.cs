// Temporary: the input device contract as presentation code relies on it, until the input layer lands.

/// <summary>The abstract input device of a platform.</summary>
public abstract class TavolinInputDevice
{
    protected ARTransforms arTransforms;

    protected TavolinInputDevice(ARTransforms arTransforms)
    {
        this.arTransforms = arTransforms;
    }

    public abstract void Recenter();

    public abstract void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop);

    public abstract void StopHaptic(HapticType hapticType, TrackedNode hand);

    public abstract void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude);

    public abstract bool BackButton();

    public abstract bool TriggerPressDown();

    public abstract bool TriggerPress();

    public abstract bool TriggerPressUp();

    public abstract bool MenuPressDown();

    public abstract bool MenuPress();

    public abstract bool MenuPressUp();

    public abstract bool SecondaryMenuPressDown();

    public abstract bool SecondaryMenuPress();

    public abstract bool SecondaryMenuPressUp();

    public abstract bool TouchpadPressDown();

    public abstract Vector3 TouchpadSwipeVelocity();

    public abstract Vector3 GetHeadLocalPosition();

    public abstract Quaternion GetHeadLocalRotation();

    public abstract Vector3 GetHandLocalPosition(TrackedNode hand);

    public abstract Quaternion GetHandLocalRotation(TrackedNode hand);

    public abstract Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand);
}
