/// <summary>A fan block: its wind volume and the per-instance values the level gives it.</summary>
public partial class FanComponent : Behavior
{
    public TavolinComponentLevelBlock levelBlock = null!;
    public Transform? windFX;
    public WindVortexComponent windVortex = null!;
    /// <summary>The wind volume.</summary>
    public BoxCollider windVortexCol = null!;
    public Rigidbody rb = null!;
    public Transform? optionalBlades;
    public float range = 20f;
    public float outwardsForce = 5f;
    public float speed = 100f;
    public float speedVariationAmplitude = 2f;
    public float speedVariationFrequency = 100f;
}

/// <summary>A fan's wind volume (a trigger); blocks with wind sample points inside it are queued.</summary>
public partial class WindVortexComponent : Behavior
{
    /// <summary>One per pooled fan, made at that copy's first spawn.</summary>
    public WindVortexImpactQueue? windVortexImpactQueue;
    public Dictionary<int, TavolinComponentLevelBlock>? colliderBlockLookup;
    public FanComponent? fan;
}

/// <summary>Wind sample points of a block that fans can push.</summary>
public partial class WindComponent : Behavior
{
    public Transform? blockTransform;
    public Rigidbody? rb;
    public int maxWindPoints;
    public float windMultiplier = 1f;
    /// <summary>Sample points inside a fan's volume at the last push.</summary>
    public int activeWindPoints;
    public Vector3[] localWindPoints = Array.Empty<Vector3>();
}

/// <summary>A balloon block: tether, rope and the per-instance values the level gives it.</summary>
public partial class BalloonComponent : Behavior
{
    public Rigidbody rb = null!;
    public SpringJoint joint = null!;
    public LineRenderer? rope;
    public Vector3 startUpVector;
    public float speedVariationAmplitude = 0.01f;
    public float speedVariationFrequency = 50f;
    public float buoyancyMultiplier = 1f;
    /// <summary>The tied block.</summary>
    public TavolinComponentLevelBlock? connectedBody;
    public bool connectedToPig;
}

/// <summary>World geometry outside the level that level blocks can hit.</summary>
public partial class WorldImpactComponent : Behavior
{
    public BlockType blockType;
    public ParticleEffectComponent? prefabImpactFx;
    public string soundImpact = "";
    public Collider? col;
    public WorldImpactQueue? worldImpactQueue;
}

/// <summary>Forces of the level beyond gravity and contacts.</summary>
public partial class EnvironmentPhysicsHandler
{
    public const int ROPE_STEPS = 10;

    // The rope's points, reused for every redraw.
    static readonly Vector3[] ropePoints = new Vector3[ROPE_STEPS];

    /// <summary>
    /// Redraws a balloon's rope as a cubic curve from the balloon down to its load, or, when the load
    /// is gone, as a straight line hanging one unit down.
    /// </summary>
    public static void DrawRope(BalloonComponent balloon, Rigidbody connectedBody, float physicalLevelScaleUp)
    {
        var bt = balloon.rb.Transform;
        Vector3 p0 = bt.Position, p1, p2, p3;
        var ct = connectedBody.Transform;
        if (connectedBody.SceneObject.ActiveInHierarchy)
        {
            p1 = p0 + bt.TransformVector(new Vector3(0f, -2f, 0f) * bt.LocalScale);
            p3 = ct.TransformPoint(balloon.joint.ConnectedAnchor);
            p2 = p3 + ct.TransformDirection(balloon.startUpVector) * physicalLevelScaleUp * 3f;
        }
        else
        {
            p1 = p0 - new Vector3(0f, 0.33f, 0f);
            p2 = p0 - new Vector3(0f, 0.66f, 0f);
            p3 = p0 - new Vector3(0f, 1f, 0f);
        }
        for (int i = 0; i < ROPE_STEPS; i++)
            ropePoints[i] = TavolinAux.CalculateCubicBezierPoint(i / 9f, p0, p1, p2, p3);
        if (balloon.rope != null)
        {
            balloon.rope.PositionCount = ROPE_STEPS;
            balloon.rope.SetPositions(ropePoints);
        }
    }
}
