/// <summary>A prop of a world scene that wobbles, bursts and sounds when a level block hits it.</summary>
public partial class EffectOnImpactComponent : Behavior
{
    public Transform? optionalRotationRoot;
    public ParticleSystem? optionalParticleSystem;
    public string audioTriggerEvent = "";
    /// <summary>Given by the front end when the prop's world scene is wired.</summary>
    public EffectOnImpactQueue? effectOnImpactQueue;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider != null) TriggerEffect(collision.Collider);
    }

    public override void OnTriggerEnter(Collider other) => TriggerEffect(other);

    void TriggerEffect(Collider collider)
    {
        // Only the level's blocks and birds set a prop off; the ground or another prop does not.
        if (collider.SceneObject.GetComponent<TavolinComponentLevelBlock>() == null) return;
        effectOnImpactQueue?.Enqueue(this);
    }
}

/// <summary>A timed ambient effect of a world scene.</summary>
public partial class EnvironmentParticleComponent : Behavior
{
    public ParticleSystem? particleSystem;
    public float interval = 5f;
    public float intervalVariation = 2f;
    public string audioTriggerEvent = "";
    public float timer;

    public override void Awake()
    {
        timer = interval;
        particleSystem ??= GetComponent<ParticleSystem>();
    }
}
