/// <summary>The pig (and boss pig) of a pig block.</summary>
public class TavolinComponentPig : Behavior
{
    public TavolinComponentLevelBlock levelBlock = null!;
    public Rigidbody rb = null!;
    public SphereCollider col = null!;
    public Animator? anim;
    public InteractiveCharacterComponent? character;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public Material? halfBrokenMaterial;
    public Material? brokenMaterial;
    public MeshFilter? optionalHatMesh;
    public MeshRenderer? optionalHatMeshRenderer;
    /// <summary>A boss pig hit by a block slower than this takes the multiplied damage.</summary>
    public float optionalOtherBlockVelocityThreshold;
    public float optionalBossPigDamageMultiplier;
    public ParticleSystem? scaredParticleSystem;
    public PigReactionState reactionState;
    public int? animationToPlayAfterDelay;
    public float delayBeforeAnimation;
    public bool screaming;
    public bool inFan;
    public bool hanging;

    public override void Awake()
    {
        if (scaredParticleSystem != null)
        {
            scaredParticleSystem.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            scaredParticleSystem.Clear(true);
        }
    }
}

/// <summary>What a pig is doing; the reactions move it between these.</summary>
public enum PigReactionState
{
    Wait = 0,
    Scared = 1,
    Relieved = 2,
    Happy = 3,
    Mad = 4,
    ShowOff = 5,
    Falling = 6,
    Hanging = 7,
}
