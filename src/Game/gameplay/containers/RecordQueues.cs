/// <summary>
/// Damage records: contacts reported by blocks with a damage component. The struck side is the
/// reporting block, the striking side the other collider's kind.
/// </summary>
public class DamageQueue : ImpactQueue<DamageQueue.Data>
{
    public const int MAX_CAPACITY = 4096;

    public struct Data
    {
        public DamageComponent damageComponent;
        public int damageType;
        public float damageMagnitude;
        public Vector3 impactPosition;
    }

    public Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup;
    /// <summary>World geometry by collider; only the head-mounted front end fills it.</summary>
    public Dictionary<int, WorldImpactComponent> colliderWorldImpactLookup;
    TavolinComponentLevelBlock? otherBlock;
    WorldImpactComponent? worldImpact;

    public DamageQueue(int capacity, Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup,
        Dictionary<int, WorldImpactComponent> colliderWorldImpactLookup)
        : base(capacity, MAX_CAPACITY)
    {
        this.colliderBlockLookup = colliderBlockLookup;
        this.colliderWorldImpactLookup = colliderWorldImpactLookup;
    }

    public void Enqueue(DamageComponent dst, Collision collision) =>
        Enqueue(dst, collision.Collider, collision.Impulse.Length(),
            collision.ContactCount > 0 ? collision.GetContact(0).Point : dst.Transform.Position);

    /// <summary>One damage record for a contact of <paramref name="dst"/>'s block with <paramref name="other"/>.</summary>
    public void Enqueue(DamageComponent dst, Collider? other, float impulseMagnitude, Vector3 contactPoint)
    {
        BlockType striking = BlockType.Invalid;
        otherBlock = null;
        worldImpact = null;
        if (other != null)
        {
            int id = other.InstanceId;
            if (colliderBlockLookup.TryGetValue(id, out otherBlock)) striking = otherBlock.BlockType;
            else if (colliderWorldImpactLookup.TryGetValue(id, out worldImpact)) striking = worldImpact.blockType;
        }
        var struckBlock = dst.levelBlock;
        int i = Allocate();
        ref var r = ref buffer[i];
        r.damageComponent = dst;
        r.damageType = BlockTypeHelper.ImpactType(striking, struckBlock.BlockType);
        r.damageMagnitude = impulseMagnitude;
        r.impactPosition = contactPoint;

        // A boss pig shrugs off slow hits less: a slow striker's damage is multiplied.
        if (struckBlock.BlockType == BlockType.BossPig && otherBlock != null && otherBlock.hasRigidbody
            && struckBlock.optionalPigComponent is { } boss
            && otherBlock.optionalRigidbody!.Velocity.Length() < boss.optionalOtherBlockVelocityThreshold)
        {
            r.damageMagnitude *= boss.optionalBossPigDamageMultiplier;
        }
    }
}

/// <summary>Impacts of launched birds; the bird is the striking side.</summary>
public class BirdImpactQueue : ImpactQueue<BirdImpactQueue.Data>
{
    public const int MAX_CAPACITY = 1024;

    public struct Data
    {
        public TavolinComponentBird bird;
        public int impactType;
        public float impactMagnitude;
    }

    public Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup;

    public BirdImpactQueue(int capacity, Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup)
        : base(capacity, MAX_CAPACITY)
    {
        this.colliderBlockLookup = colliderBlockLookup;
    }

    public void Enqueue(TavolinComponentBird dst, Collision collision) =>
        Enqueue(dst, collision.Collider, collision.Impulse.Length());

    public void Enqueue(TavolinComponentBird dst, Collider? other, float impulseMagnitude)
    {
        BlockType struck = BlockType.Invalid;
        if (other != null && colliderBlockLookup.TryGetValue(other.InstanceId, out var block)) struck = block.BlockType;
        int i = Allocate();
        ref var r = ref buffer[i];
        r.bird = dst;
        r.impactType = BlockTypeHelper.ImpactType(dst.levelBlock.BlockType, struck);
        r.impactMagnitude = impulseMagnitude;
    }
}

/// <summary>Contacts and trigger entries of level blocks with world geometry.</summary>
public class WorldImpactQueue : ImpactQueue<WorldImpactQueue.Data>
{
    public const int MAX_CAPACITY = 1024;

    public struct Data
    {
        public WorldImpactComponent worldImpactComponent;
        public TavolinComponentLevelBlock levelBlock;
        public Vector3 impactPosition;
    }

    public Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup;

    public WorldImpactQueue(int capacity, Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup)
        : base(capacity, MAX_CAPACITY)
    {
        this.colliderBlockLookup = colliderBlockLookup;
    }

    public void Enqueue(WorldImpactComponent dst, Collision collision) => Enqueue(dst, collision.Collider);

    /// <summary>
    /// Records a level block touching world geometry; a collider that is no level block (the ground
    /// plane touching itself, a stray prop) is not recorded, so every record names its block.
    /// </summary>
    public void Enqueue(WorldImpactComponent dst, Collider? collider)
    {
        if (collider == null || !colliderBlockLookup.TryGetValue(collider.InstanceId, out var block)) return;
        int i = Allocate();
        ref var r = ref buffer[i];
        r.worldImpactComponent = dst;
        r.levelBlock = block;
        r.impactPosition = collider.Transform.LocalPosition;
    }
}

/// <summary>Blocks with wind sample points staying inside a fan's wind volume; one queue per pooled fan.</summary>
public class WindVortexImpactQueue : ImpactQueue<WindVortexImpactQueue.Data>
{
    public const int MAX_CAPACITY = 1048576;

    public struct Data
    {
        public FanComponent fan;
        public WindComponent windComponent;
    }

    public WindVortexImpactQueue(int capacity) : base(capacity, MAX_CAPACITY)
    {
    }

    public void Enqueue(WindComponent windComponent, FanComponent fan)
    {
        int i = Allocate();
        ref var r = ref buffer[i];
        r.fan = fan;
        r.windComponent = windComponent;
    }
}

/// <summary>Hits of level blocks on environment props (head-mounted front end).</summary>
public class EffectOnImpactQueue : ImpactQueue<EffectOnImpactQueue.Data>
{
    public const int MAX_CAPACITY = 128;

    public struct Data
    {
        public EffectOnImpactComponent effectOnImpactComponent;
        public Quaternion originalRotation;
    }

    public EffectOnImpactQueue(int capacity) : base(capacity, MAX_CAPACITY)
    {
    }

    public void Enqueue(EffectOnImpactComponent effectOnImpactComponent)
    {
        int i = Allocate();
        ref var r = ref buffer[i];
        r.effectOnImpactComponent = effectOnImpactComponent;
        if (effectOnImpactComponent.optionalRotationRoot != null) r.originalRotation = effectOnImpactComponent.optionalRotationRoot.LocalRotation;
    }
}
