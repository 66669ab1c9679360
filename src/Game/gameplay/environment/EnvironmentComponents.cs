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

/// <summary>
/// A fan's wind volume (a trigger). Every physics step it queues the wind-carrying blocks whose
/// colliders stay inside it; the environment physics pushes them in the next step.
/// </summary>
public partial class WindVortexComponent : Behavior
{
    /// <summary>One per pooled fan, made at that copy's first spawn.</summary>
    public WindVortexImpactQueue? windVortexImpactQueue;
    public Dictionary<int, TavolinComponentLevelBlock>? colliderBlockLookup;
    public FanComponent? fan;

    public override void Awake()
    {
        if (fan == null) fan = GetComponentInParent<FanComponent>(true);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (windVortexImpactQueue == null || colliderBlockLookup == null || fan == null) return;
        if (!colliderBlockLookup.TryGetValue(other.InstanceId, out var block)) return;
        var wind = block.optionalWindComponent;
        // A fan does not blow itself.
        if (wind == null || block.optionalFanComponent == fan) return;
        windVortexImpactQueue.Enqueue(wind, fan);
    }
}

/// <summary>Wind sample points of a block that fans can push.</summary>
public partial class WindComponent : Behavior
{
    public Transform? blockTransform;
    public Rigidbody? rb;
    /// <summary>How many sample points make the full force; at least 1.</summary>
    public int maxWindPoints = 1;
    public float windMultiplier = 1f;
    /// <summary>Sample points inside a fan's volume at the last push.</summary>
    public int activeWindPoints;
    /// <summary>In the component's local space.</summary>
    public Vector3[] localWindPoints = Array.Empty<Vector3>();

    static readonly List<SphereCollider> scratch = new();

    public override void Awake()
    {
        rb = GetComponentInParent<Rigidbody>(true);
        blockTransform = rb != null ? rb.Transform : null;
        scratch.Clear();
        SceneObject.GetComponentsInChildren(true, scratch);
        localWindPoints = new Vector3[scratch.Count];
        for (int i = 0; i < scratch.Count; i++)
        {
            var sphere = scratch[i];
            if (sphere.SceneObject.Name != "Wind_Colliders") continue;
            localWindPoints[i] = sphere.Center;
            Destroy(sphere);
        }
        scratch.Clear();
        if (maxWindPoints < 1)
        {
            // The share of points inside is divided by it: 0 would turn the push into NaN.
            TavolinDebug.Warn("[WindComponent] " + Name + " has maxWindPoints " + maxWindPoints.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; 1 is used");
            maxWindPoints = 1;
        }
    }
}

/// <summary>A balloon block: tether, rope and the per-instance values the level gives it.</summary>
public partial class BalloonComponent : Behavior
{
    public Rigidbody rb = null!;
    /// <summary>The spring joint to the load.</summary>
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
    /// <summary>Given by the front end.</summary>
    public WorldImpactQueue? worldImpactQueue;

    public override void Awake()
    {
        if (col == null) col = GetComponentInChildren<Collider>(true);
    }

    public override void OnCollisionEnter(Collision collision) => worldImpactQueue?.Enqueue(this, collision);

    public override void OnTriggerEnter(Collider other) => worldImpactQueue?.Enqueue(this, other);
}
