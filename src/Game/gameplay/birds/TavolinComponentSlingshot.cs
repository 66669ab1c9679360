// Temporary: the slingshot component as presentation code reads it, until the slingshot layer lands.

/// <summary>The slingshot: band animator, projectile location, impact marker and aiming flag.</summary>
public class TavolinComponentSlingshot : Behavior
{
    public Animator? anim;
    public Transform? projectileLocation;
    public ParticleSystem? pulseFX;
    public SceneObject? impactPoint;
    public bool isAiming;
    public bool isRubberbandInGrabRange;
    public float tensionMagnitude;
}
