// Temporary: the input device contract as presentation code relies on it, until the input layer lands.

/// <summary>The abstract input device of a platform.</summary>
public abstract class TavolinInputDevice
{
    public abstract void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop);

    public abstract void StopHaptic(HapticType hapticType, TrackedNode hand);

    public abstract bool TriggerPressDown();

    public abstract Vector3 GetHeadLocalPosition();
}
