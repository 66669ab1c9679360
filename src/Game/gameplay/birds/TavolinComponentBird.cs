/// <summary>The life of one bird.</summary>
public enum BirdFlightState
{
    OnGround = 0,
    OnPlatform = 1,
    MovingToPlatform = 2,
    MovingToSlingshot = 3,
    InSlingshot = 4,
    InFlight = 5,
    Dead = 6,
}

/// <summary>What a waiting bird is doing.</summary>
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

/// <summary>The bird on every bird block: flight and waiting state, impact accumulators, abilities.</summary>
public partial class TavolinComponentBird : Behavior
{
    public TavolinComponentLevelBlock levelBlock = null!;
    public Rigidbody rb = null!;
    public SphereCollider col = null!;
    public Animator? anim;
    public InteractiveCharacterComponent? character;
    public ParticleSystem? trail;
    public float birdStartScale = 1f;
    public string soundStretch = "bird/stretch";
    public string soundLaunch = "bird/release";
    public string soundJumpToSlingshot = "bird/select";
    public string soundSpecialAbility = "bird/special";
    public string soundHitTeleportationPoint = "bird/special";
    public ParticleEffectComponent? prefabLaunchFx;
    public ParticleEffectComponent? prefabSpecialAbilityFx;
    public TrailRenderer? optionalSpeedTrail;
    public ParticleSystem? optionalFuseEffect;
    public SkinnedMeshRenderer? optionalSkinnedMeshRenderer;
    /// <summary>Seconds left on the black bird's fuse.</summary>
    public float optionalExplosionCountdown;
    public string winAnimationName = "";
    public string animationToPlayAfterDelay = "";
    public float delayBeforeAnimation;
    public BirdImpactQueue? birdImpactQueue;
    public BirdFlightState flightState;
    public BirdMoveState moveState;
    /// <summary>The rigid body's velocity at the end of the previous physics step.</summary>
    public Vector3 lastVelocity;
    public float stayAliveForSeconds;
    public float stayHiddenForSeconds;
    public float timeInHappyAnimation;
    public float impactMagnitude;
    public float velocityRetainValue;
    public bool hasImpacted;
    public bool hasUsedSpecialAbility;
    public TavolinAux.PidScalar pidRotation = new() { kp = 2f, ki = 0f, kd = 0.8f };

    public override void Awake()
    {
        if (optionalSpeedTrail != null) optionalSpeedTrail.SceneObject.SetActive(false);
        if (optionalFuseEffect != null) optionalFuseEffect.SceneObject.SetActive(false);
    }

    public override void FixedUpdate() => lastVelocity = rb.Velocity;

    public override void OnCollisionEnter(Collision collision) => birdImpactQueue?.Enqueue(this, collision);
}
