/// <summary>The logical hand of an input; every per-hand operation of <see cref="InputHandler"/> takes one.</summary>
public enum InputType
{
    /// <summary>Points at menus.</summary>
    MenuHand = 0,
    /// <summary>Pulls the band.</summary>
    TensionHand = 1,
    /// <summary>Holds the slingshot.</summary>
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

/// <summary>Which hand the player prefers.</summary>
public enum PlayerHandedness
{
    Right = 0,
    Left = 1,
}

/// <summary>Platform achievements that the core reports through the input device.</summary>
public enum Achievements
{
    ClearFirstLevel = 0,
    Collect10Stars = 1,
    UnlockSecondWorld = 2,
    DefeatBossPig1 = 3,
    DefeatBossPig2 = 4,
    DefeatBossPig3 = 5,
    DefeatBossPig4 = 6,
    CollectAllStarsOnBeach = 7,
    CollectAllStarsOnCliffs = 8,
    CollectAllStarsOnSnow = 9,
    CollectAllStarsOnPeak = 10,
    CollectAllStarsInGame = 11,
    ActivateFlittsAbility = 12,
    ActivateGorrumsAbility = 13,
    ActivateTresselsAbility = 14,
}

/// <summary>
/// A tracked device node as the input device receives it. The core only uses the two hands; the
/// other values keep the usual numbering of tracked nodes so that a device can pass its own through.
/// </summary>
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
