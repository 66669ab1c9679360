/// <summary>The life of one bird.</summary>
public enum BirdFlightState
{
    OnGround = 0,
    /// <summary>Head-mounted front end only.</summary>
    OnPlatform = 1,
    /// <summary>Head-mounted front end only.</summary>
    MovingToPlatform = 2,
    MovingToSlingshot = 3,
    InSlingshot = 4,
    InFlight = 5,
    Dead = 6,
}

/// <summary>What a waiting bird is doing. Values from RotateToReactEnter on are never entered.</summary>
public enum BirdMoveState
{
    Init = 0,
    Idle = 1,
    RotateToMoveEnter = 2,
    RotateToMove = 3,
    Move = 4,
    RotateToStopEnter = 5,
    RotateToStop = 6,
    RotateToReactEnter = 7,
    RotateToReact = 8,
    ReactEnter = 9,
    React = 10,
}

/// <summary>
/// The bird on every bird block: flight and waiting state, impact accumulators, ability flag,
/// stay-alive time and the controller that turns its beak into the flight direction. Its engine
/// callbacks only store a velocity or append a record; the handlers decide.
/// </summary>
public partial class TavolinComponentBird : Behavior
{
    /// <summary>The block of this bird; its kind is the bird's colour.</summary>
    public TavolinComponentLevelBlock levelBlock = null!;
    public Rigidbody rb = null!;
    public SphereCollider col = null!;
    public Animator? anim;
    /// <summary>The look-at rig.</summary>
    public InteractiveCharacterComponent? character;
    /// <summary>The flight trail.</summary>
    public ParticleSystem? trail;
    /// <summary>Uniform scale given by the level factory.</summary>
    public float birdStartScale = 1f;
    public string soundStretch = "bird/stretch";
    public string soundLaunch = "bird/release";
    public string soundJumpToSlingshot = "bird/select";
    public string soundSpecialAbility = "bird/special";
    public string soundHitTeleportationPoint = "bird/special";
    public ParticleEffectComponent? prefabLaunchFx;
    public ParticleEffectComponent? prefabSpecialAbilityFx;
    /// <summary>The yellow bird's dash trail.</summary>
    public TrailRenderer? optionalSpeedTrail;
    /// <summary>The black bird's fuse.</summary>
    public ParticleSystem? optionalFuseEffect;
    /// <summary>The mesh whose emission the black bird's blink drives.</summary>
    public SkinnedMeshRenderer? optionalSkinnedMeshRenderer;
    /// <summary>Seconds left on the black bird's fuse.</summary>
    public float optionalExplosionCountdown;
    public string winAnimationName = "";
    public string animationToPlayAfterDelay = "";
    public float delayBeforeAnimation;
    /// <summary>Where this bird's collisions go; set by the level factory.</summary>
    public BirdImpactQueue? birdImpactQueue;
    public BirdFlightState flightState;
    public BirdMoveState moveState;
    /// <summary>The rigid body's velocity at the end of the previous physics step.</summary>
    public Vector3 lastVelocity;
    /// <summary>Seconds the bird may still fly; set at launch, counted down by the damage step.</summary>
    public float stayAliveForSeconds;
    public float stayHiddenForSeconds;
    public float timeInHappyAnimation;
    /// <summary>Accumulated by the damage step from this bird's impacts.</summary>
    public float impactMagnitude;
    public float velocityRetainValue;
    public bool hasImpacted;
    public bool hasUsedSpecialAbility;
    /// <summary>Turns the beak into the flight direction until the first impact.</summary>
    public TavolinAux.PidScalar pidRotation = new() { kp = 2f, ki = 0f, kd = 0.8f };

    public override void Awake()
    {
        if (optionalSpeedTrail != null) optionalSpeedTrail.SceneObject.SetActive(false);
        if (optionalFuseEffect != null) optionalFuseEffect.SceneObject.SetActive(false);
    }

    public override void FixedUpdate()
    {
        if (rb != null) lastVelocity = rb.Velocity;
    }

    public override void OnCollisionEnter(Collision collision) => birdImpactQueue?.Enqueue(this, collision);
}
