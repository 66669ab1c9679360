/// <summary>The slingshot: where a loaded bird sits and is launched from, and the aiming state others read.</summary>
public class TavolinComponentSlingshot : Behavior
{
    /// <summary>The band's animation, scrubbed by the aim handlers.</summary>
    public Animator? anim;
    /// <summary>Where a loaded bird sits and from where it is launched.</summary>
    public Transform projectileLocation = null!;
    public ParticleSystem? pulseFX;
    /// <summary>The predicted impact marker; hidden at start-up.</summary>
    public SceneObject? impactPoint;
    /// <summary>True while the player holds the band pulled.</summary>
    public bool isAiming;
    /// <summary>Whether the band may be grabbed (motion aiming).</summary>
    public bool isRubberbandInGrabRange;
    public float tensionMagnitude;
}

/// <summary>The slingshot's tuning record.</summary>
[Serializable]
public class SlingshotSettings
{
    /// <summary>The pull that maps to tension 0.</summary>
    public float stringTensionMin = 0.1f;
    /// <summary>The pull that maps to tension 1.</summary>
    public float stringTensionMax = 0.2f;
    /// <summary>The band animation position at full tension.</summary>
    public float stringTensionAnimationMax = 0.5f;
    /// <summary>Launch speed at tension 0.</summary>
    public float launchVelocityMin = 10f;
    /// <summary>Launch speed at tension 1.</summary>
    public float launchVelocityMax = 100f;
    /// <summary>Given to each launched bird.</summary>
    public float birdStayAliveForSeconds = 10f;
}
