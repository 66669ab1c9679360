/// <summary>
/// An explosive block (and the black bird): damage falling off with distance, and a push for the
/// blocks that survive it. The values used are scaled by <see cref="LevelBlockHelper"/>.
/// </summary>
public class ExplosionComponent : Component
{
    public float explosionRadius = 10f;
    public float explosionDamage = 1000f;
    public float explosionForce = 50000f;
    public float explosionMultiplierForPigs = 1f;
}

/// <summary>An alchemy explosive: turns nearby changeable blocks into one target material.</summary>
public class AlchemyExplosionComponent : Component
{
    public TavolinComponentLevelBlock levelBlock = null!;
    public BlockType targetBlockType;
    /// <summary>Used unscaled.</summary>
    public float explosionRadius = 10f;
}

/// <summary>A block whose material can change, with the templates whose look and values it takes.</summary>
public class AlchemyComponent : Component
{
    public bool hasBeenAlchemised;
    /// <summary>The kind the block template has.</summary>
    public BlockType originalBlockType;
    public TavolinComponentLevelBlock? iceReferenceBlock;
    public TavolinComponentLevelBlock? woodReferenceBlock;
    public TavolinComponentLevelBlock? rockReferenceBlock;
}
