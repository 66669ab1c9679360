/// <summary>
/// The pooled level block: pool token, kind data, collider, optional rigid body and the optional
/// components that give its kind its behaviour. Code tests <see cref="hasRigidbody"/>, not the reference.
/// </summary>
public class TavolinComponentLevelBlock : Behavior
{
    /// <summary>1-based index of the block pool that owns this copy.</summary>
    public int prefabPoolToken;
    public BlockTypeData blockTypeData = null!;
    /// <summary>Explosion force gathered in the current physics step.</summary>
    public Vector3 accumulatedExplosionForce;
    public Collider col = null!;
    public Rigidbody? optionalRigidbody;
    public DamageComponent? optionalDamageComponent;
    public FanComponent? optionalFanComponent;
    public BalloonComponent? optionalBalloonComponent;
    public ExplosionComponent? optionalExplosionComponent;
    public TavolinComponentPig? optionalPigComponent;
    public TavolinComponentBird? optionalBirdComponent;
    public TeleportationComponent? optionalTeleportationComponent;
    public WindComponent? optionalWindComponent;
    public bool hasRigidbody;
    public AlchemyComponent? optionalAlchemyComponent;
    public AlchemyExplosionComponent? optionalAlchemyExplosionComponent;
    public Renderer? optionalRendererComponent;
    public DremmComponentGoldenEgg? optionalGoldenEggComponent;
    /// <summary>Where the phone front end draws the block's fake ambient shadow, and with which mesh.</summary>
    public Transform? shadowTransform;
    public Mesh? shadowMesh;

    public BlockType BlockType => blockTypeData.type;

    public override void Awake() => hasRigidbody = optionalRigidbody != null;
}
