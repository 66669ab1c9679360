/// <summary>
/// The look-at rig of a pig or bird model: which bones turn toward the player, how far and how
/// fast. The look-at handler reads it after the animation has posed the character.
/// </summary>
public partial class InteractiveCharacterComponent : Behavior
{
    internal static readonly int LookAtPlayerID = Animator.StringToHash("LookAtPlayer");

    public Transform? leftEye;
    public Transform? rightEye;
    /// <summary>A character without a neck gets no look-at.</summary>
    public Transform? neck;
    public Animator? anim;
    /// <summary>How long the eyes rest on one target, and by how much that varies (seconds).</summary>
    public float targetSwitchDelay = 0.5f;
    public float targetSwitchDelayVariation = 0.1f;
    /// <summary>The largest share of the look rotation applied to the neck.</summary>
    public float neckLookWeight = 0.5f;
    /// <summary>How fast (per second) the neck blend rises and falls.</summary>
    public float neckBlendSwitchTimescale = 1f;
    /// <summary>The smallest dot product between the character's forward and the direction to the target for which neck, respectively eyes, follow.</summary>
    public float neckLookDotMin = 0.5f;
    public float eyesLookDotMin = 0.5f;
    /// <summary>Follow also when the target is behind.</summary>
    public bool alsoLookBehind;
    /// <summary>An eye's forward and up in its rest pose.</summary>
    public Vector3 frontDirectionEyes = new(0f, 0f, 1f);
    public Vector3 upDirectionEyes = new(0f, 1f, 0f);
    /// <summary>Euler degrees turning a look rotation into the eye's, respectively the neck's, rest orientation.</summary>
    public Vector3 frontRotationEyes;
    public Vector3 frontRotationNeck;
    /// <summary>Euler degrees of each eye's centre direction.</summary>
    public Vector3 rightEyeCenterRotation;
    public Vector3 leftEyeCenterRotation;
    /// <summary>How far an eye turns from its centre direction.</summary>
    public float maxDegreesFromCenter = 40f;
    /// <summary>Eyes are computed in their parent's space; otherwise in world space.</summary>
    public bool useLocal = true;
    public float timeLooking;
    public float timeNotLooking;

    [NonSerialized] Quaternion frontEyeRotation = Quaternion.Identity;
    [NonSerialized] Quaternion frontNeckRotation = Quaternion.Identity;
    [NonSerialized] float maxRadiansFromCenter = -1f;
    [NonSerialized] bool initialized;

    void Init()
    {
        frontEyeRotation = MathX.Euler(frontRotationEyes);
        frontNeckRotation = MathX.Euler(frontRotationNeck);
        maxRadiansFromCenter = maxDegreesFromCenter * 0.017453292f;
        initialized = true;
    }

    public float GetMaxRadiansFromCenter()
    {
        if (!initialized) Init();
        return maxRadiansFromCenter;
    }

    public Quaternion GetFrontEyeRotation()
    {
        if (!initialized) Init();
        return frontEyeRotation;
    }

    public Quaternion GetFrontNeckRotation()
    {
        if (!initialized) Init();
        return frontNeckRotation;
    }

    public void LookAtPlayer()
    {
        if (anim != null) anim.SetBool(LookAtPlayerID, true);
    }

    public void StopLookingAtPlayer()
    {
        if (anim != null) anim.SetBool(LookAtPlayerID, false);
    }
}
