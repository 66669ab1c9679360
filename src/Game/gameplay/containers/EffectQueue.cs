public enum EffectType
{
    OnImpact = 0,
    OnBirdImpactPig = 1,
    OnDamageComponentSwitchState = 2,
    OnBlockScore = 3,
    OnPigScore = 4,
    OnDamageBlockDestroy = 5,
}

/// <summary>
/// The effect ring: what the physics step wants shown, drained into the presentation hub once per
/// frame. Each kind writes only its own fields; the others keep what an earlier record left.
/// </summary>
public class EffectQueue : FIFOQueue<EffectQueue.Data>
{
    public const int RING_CAPACITY = 1024;

    public struct Data
    {
        public EffectType effectType;
        public Vector3 impactPosition;
        public DamageComponent damageComponent;
        public TavolinComponentLevelBlock block;
        public TavolinComponentPig pig;
        public int score;
        public int scoreMultiplier;
        /// <summary>An impact record's copy of the component's gathered damage when it was written.</summary>
        public float damage;
    }

    /// <param name="capacity">Not used: the ring has <see cref="RING_CAPACITY"/> slots.</param>
    public EffectQueue(int capacity) : base(capacity, RING_CAPACITY)
    {
    }

    public void EnqueueOnImpact(Vector3 impactPosition, DamageComponent damageComponent)
    {
        int i = Allocate();
        if (i < 0) return;
        ref var r = ref buffer[i];
        r.effectType = EffectType.OnImpact;
        r.impactPosition = impactPosition;
        r.damageComponent = damageComponent;
        r.damage = damageComponent.damage;
    }

    public void EnqueueOnBirdImpactPig(Vector3 impactPosition, DamageComponent damageComponent)
    {
        int i = Allocate();
        if (i < 0) return;
        ref var r = ref buffer[i];
        r.effectType = EffectType.OnBirdImpactPig;
        r.impactPosition = impactPosition;
        r.damageComponent = damageComponent;
    }

    public void EnqueueOnDamageComponentSwitchState(DamageComponent damageComponent)
    {
        int i = Allocate();
        if (i < 0) return;
        ref var r = ref buffer[i];
        r.effectType = EffectType.OnDamageComponentSwitchState;
        r.damageComponent = damageComponent;
    }

    public void EnquequeOnBlockScore(TavolinComponentLevelBlock block)
    {
        int i = Allocate();
        if (i < 0) return;
        ref var r = ref buffer[i];
        r.effectType = EffectType.OnBlockScore;
        r.block = block;
    }

    public void EnquequeOnPigScore(TavolinComponentPig pig, int score, int scoreMultiplier)
    {
        int i = Allocate();
        if (i < 0) return;
        ref var r = ref buffer[i];
        r.effectType = EffectType.OnPigScore;
        r.pig = pig;
        r.score = score;
        r.scoreMultiplier = scoreMultiplier;
    }

    public void EnquequeOnDamageComponentDestroy(TavolinComponentLevelBlock block, DamageComponent damageComponent)
    {
        int i = Allocate();
        if (i < 0) return;
        ref var r = ref buffer[i];
        r.effectType = EffectType.OnDamageBlockDestroy;
        r.block = block;
        r.damageComponent = damageComponent;
    }

    /// <summary>The slot of the oldest record, which now counts as read.</summary>
    public int Dequeue() => Deallocate();
}
