/// <summary>
/// The input device of a platform: button edges, head and hand poses in device space (the local
/// space of the AR camera root), haptics and achievements. One per application, owned and disposed
/// by the front end's platform layer. Operations a device cannot support raise an error; the front
/// end that owns such a device never calls them.
/// </summary>
public abstract class TavolinInputDevice : IDisposable
{
    /// <summary>The roots of the AR camera, the AR world and the level, for the derived devices.</summary>
    protected ARTransforms arTransforms;

    protected TavolinInputDevice(ARTransforms arTransforms)
    {
        this.arTransforms = arTransforms;
    }

    ~TavolinInputDevice()
    {
        DisposeInternal(false);
    }

    public virtual void Dispose()
    {
        DisposeInternal(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeInternal(bool disposeManagedResources)
    {
    }

    /// <summary>Once per frame, through <see cref="InputHandler.Tick"/>.</summary>
    public virtual void Tick()
    {
    }

    public virtual void HandleAchievement(Achievements type)
    {
    }

    /// <summary>Whether the front end must run its privacy-policy step.</summary>
    public virtual bool ShouldHandlePrivacyPolicy() => true;

    public abstract void Recenter();

    /// <summary>Starts feedback of the kind on the hand; with <paramref name="playUntilStop"/> it lasts until <see cref="StopHaptic"/>.</summary>
    public abstract void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop);

    public abstract void StopHaptic(HapticType hapticType, TrackedNode hand);

    public abstract void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude);

    /// <summary>The back or escape button went down this frame.</summary>
    public abstract bool BackButton();

    /// <summary>The trigger (on the phone: the primary touch) went down this frame.</summary>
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

    /// <summary>The head (on the phone: the camera) position in device space.</summary>
    public abstract Vector3 GetHeadLocalPosition();

    public abstract Quaternion GetHeadLocalRotation();

    /// <summary>A hand position in device space; the zero vector while the hand is not tracked.</summary>
    public abstract Vector3 GetHandLocalPosition(TrackedNode hand);

    public abstract Quaternion GetHandLocalRotation(TrackedNode hand);

    /// <summary>The hand position to use while aiming (a device may filter it).</summary>
    public abstract Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand);
}
