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

/// <summary>The input facade of a front end.</summary>
public abstract partial class InputHandler
{
    protected InputHandler()
    {
    }

    /// <summary>Plays one haptic of the kind on the logical hand.</summary>
    public void PlayHapticOnce(HapticType hapticType, InputType hand, float? amplitude = null)
    {
    }
}
