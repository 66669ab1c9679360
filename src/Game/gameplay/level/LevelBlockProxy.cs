/// <summary>A placeholder in a level template: the block template to place at this object's local pose.</summary>
public class LevelBlockProxy : Component
{
    public TavolinComponentLevelBlock levelBlockPrefab = null!;
}

/// <summary>Per-instance values of a balloon placed by the proxy on the same object.</summary>
public class LevelBlockProxyBalloon : Component
{
    public float speedVariationAmplitude = 0.01f;
    public float speedVariationFrequency = 50f;
    public float buoyancyMultiplier = 1f;
}

/// <summary>Per-instance values of a fan placed by the proxy on the same object.</summary>
public class LevelBlockProxyFan : Component
{
    public float range = 20f;
    public float outwardsForce = 5f;
    public float speed = 100f;
    public float speedVariationAmplitude = 2f;
    public float speedVariationFrequency = 100f;
}

/// <summary>Ties the balloon placed by the proxy on the same object to the block of another proxy.</summary>
public class LevelBlockProxyAttachment : Component
{
    public LevelBlockProxy? connectedBlock;
    public Vector3 connectedAnchor;
}

/// <summary>Marks a teleport point; the spawned point has its own placement values.</summary>
public class LevelBlockProxyTeleportationPoint : Component
{
    public bool useCustomPlacement;
    public Vector3 birdPlatformOffset;
    public Vector3 birdPlatformRotation;
}

/// <summary>Proxies are equal when they are the same scene object.</summary>
public sealed class LevelBlockProxyComparer : IEqualityComparer<LevelBlockProxy>
{
    public static readonly LevelBlockProxyComparer Instance = new();

    public bool Equals(LevelBlockProxy? x, LevelBlockProxy? y) =>
        ReferenceEquals(x, y) || (x is not null && y is not null && ReferenceEquals(x.SceneObject, y.SceneObject));

    public int GetHashCode(LevelBlockProxy obj) => obj.SceneObject.GetHashCode();
}
