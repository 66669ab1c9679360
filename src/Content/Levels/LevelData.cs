namespace Content;

/// <summary>
/// A level template as stored in a level file: the level's settings, its start point and its block
/// placements (block template name, local pose and per-instance values).
/// </summary>
public sealed class LevelData
{
    /// <summary>The file the level came from, relative to the data folder (without extension).</summary>
    public string file = "";
    public LevelSettings settings = new();
    /// <summary>Id of the teleport-point placement that is the head-mounted start point.</summary>
    public string startPoint = "";
    public List<BlockPlacement> blocks = new();
}

/// <summary>One block of a level: which template goes where, and the values of this instance.</summary>
public sealed class BlockPlacement
{
    /// <summary>Optional name by which other placements refer to this one (attachments, start point).</summary>
    public string id = "";
    public string template = "";
    public Vector3 position;
    /// <summary>Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public FanValues? fan;
    public BalloonValues? balloon;
    public string attachTo = "";
    public Vector3 attachAnchor;
    public TeleportValues? teleport;
}

/// <summary>A world as stored in the world list: kind, theme, cost and its level files in play order.</summary>
public sealed class WorldData
{
    public WorldType worldType;
    public Theme theme;
    public int levelPointsCost;
    public string[] levels = Array.Empty<string>();
}

/// <summary>Per-instance fan values (the fan placeholder's fields, with its defaults).</summary>
public sealed class FanValues
{
    public float range = 20f;
    public float outwardsForce = 5f;
    public float speed = 100f;
    public float speedVariationAmplitude = 2f;
    public float speedVariationFrequency = 100f;
}

/// <summary>Per-instance balloon values (the balloon placeholder's fields, with its defaults).</summary>
public sealed class BalloonValues
{
    public float speedVariationAmplitude = 0.01f;
    public float speedVariationFrequency = 50f;
    public float buoyancyMultiplier = 1f;
}

/// <summary>Per-instance teleport-point values (the teleport placeholder's fields).</summary>
public sealed class TeleportValues
{
    public bool useCustomPlacement;
    public Vector3 birdPlatformOffset;
    public Vector3 birdPlatformRotation;
}
