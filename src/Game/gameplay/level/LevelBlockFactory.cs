/*
 * Builds the block pools at start-up, then lends out pooled level blocks and takes them back.
 * CreateBlockPools has to run first: it numbers each template with a pool token and has the
 * colliders of the copies entered into the shared lookup. Create follows the token to the pool,
 * pops a copy and overwrites what an earlier use left behind, reading values such as mass and
 * health from the pool's template. Destroy only pushes the copy back, so state added to a block
 * later needs its reset in Create.
 */
using System.Globalization;

/// <summary>
/// Takes block copies out of their pools and resets every piece of state an earlier use may have
/// left on them; gives them back by their pool token.
/// </summary>
public class LevelBlockFactory
{
    /// <summary>
    /// Indexed by pool token; slot 0 stays null, so a block whose token was never set finds no
    /// pool.
    /// </summary>
    public ComponentPrefabPool<TavolinComponentLevelBlock>?[] levelBlockPrefabPoolLookup;
    public DamageQueue damageQueue;
    public BirdImpactQueue birdImpactQueue;
    public HealthBarData healthBarData;
    /// <summary>Every collider of every pooled copy, by instance id (shared with the queues and fans).</summary>
    public Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup;
    public AlchemyHandler alchemyHandler;
    /// <summary>Collapses a balloon's rope.</summary>
    public readonly Vector3[] zeroPositions = new Vector3[10];

    static readonly Vector3 BalloonCenterOfMass = new(0f, 1f, 0f);
    static readonly Vector3 LowCenterOfMass = new(0f, -0.5f, 0f);

    /// <summary>
    /// Keeps the references it is given, so colliders entered into the lookup later are also seen
    /// through this object.
    /// </summary>
    public LevelBlockFactory(ComponentPrefabPool<TavolinComponentLevelBlock>?[] levelBlockPrefabPoolLookup, DamageQueue damageQueue,
        BirdImpactQueue birdImpactQueue, HealthBarData healthBarData, Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup,
        AlchemyHandler alchemyHandler)
    {
        this.levelBlockPrefabPoolLookup = levelBlockPrefabPoolLookup;
        this.damageQueue = damageQueue;
        this.birdImpactQueue = birdImpactQueue;
        this.healthBarData = healthBarData;
        this.colliderBlockLookup = colliderBlockLookup;
        this.alchemyHandler = alchemyHandler;
    }

    /// <summary>
    /// A copy of <paramref name="prefab"/> under <paramref name="levelTransform"/> at the local pose,
    /// as good as new; null (with an error) when its pool has no copy left or the template has no pool.
    /// </summary>
    public TavolinComponentLevelBlock? Create(TavolinComponentLevelBlock prefab, Transform levelTransform, Vector3 localPosition, Quaternion localRotation)
    {
        // Only the token and the name of the argument are read; the values restored below come
        // from the pool's own template.
        var pool = PoolOf(prefab);
        if (pool == null) return null;
        var block = pool.Pop(levelTransform, localPosition, localRotation);
        if (block == null)
        {
            TavolinDebug.Error("[LevelBlockFactory::Create] no copy of " + prefab.Name + " left; the block is left out");
            return null;
        }
        var template = pool.Prefab;

        // The flag vouches for the optional body. A popped body would otherwise keep the speed and
        // spin it had when it was returned.
        if (block.hasRigidbody)
        {
            var rb = block.optionalRigidbody!;
            if (template.optionalRigidbody != null) rb.Mass = template.optionalRigidbody.Mass;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        var dc = block.optionalDamageComponent;
        if (dc != null)
        {
            // Pigs keep their mesh here; other blocks get the template's mesh back in place of one
            // swapped in during an earlier use.
            var tdc = template.optionalDamageComponent;
            if (block.optionalPigComponent == null && dc.meshFilter != null && tdc?.meshFilter != null)
                dc.meshFilter.SharedMesh = tdc.meshFilter.SharedMesh;
            dc.damageQueue = damageQueue;
            dc.damageState = DamageState.Whole;
            // Assigns from right to left: maximum first, then current health. A copy returned with
            // 12 of 50 restarts at 50 of 50; without a damage component on the template it refills
            // to its own maximum.
            dc.health = dc.maxHealth = tdc != null ? tdc.maxHealth : dc.maxHealth;
            dc.damage = 0f;
            if (dc.optionalHealthBar != null) healthBarData.Show(dc.optionalHealthBar, 1f);
        }

        var fan = block.optionalFanComponent;
        // Runs once in the life of a copy, because the queue stays on it between uses; the lookup
        // set here is therefore kept for later uses too.
        if (fan != null && fan.windVortex != null && fan.windVortex.windVortexImpactQueue == null)
        {
            fan.windVortex.windVortexImpactQueue = new WindVortexImpactQueue(128);
            fan.windVortex.colliderBlockLookup = colliderBlockLookup;
        }

        var balloon = block.optionalBalloonComponent;
        if (balloon != null)
        {
            balloon.rb.CenterOfMass = BalloonCenterOfMass;
            if (balloon.rope != null)
            {
                // The count is set before the points, so that all ten are written and none from an
                // earlier use remains.
                balloon.rope.PositionCount = zeroPositions.Length;
                balloon.rope.SetPositions(zeroPositions);
            }
            if (balloon.joint != null)
            {
                // Unties the balloon from the body it held in its last use; the anchor is cleared
                // with it.
                balloon.joint.ConnectedBody = null;
                balloon.joint.ConnectedAnchor = Vector3.Zero;
            }
        }

        var bird = block.optionalBirdComponent;
        if (bird != null)
        {
            var tb = template.optionalBirdComponent;
            // A bird starts kinematic and without collision, and stays out of the physics until
            // OnBirdLaunch switches both.
            TavolinAux.SetKinematic(bird.rb, true);
            bird.col.Enabled = false;
            if (bird.optionalSkinnedMeshRenderer != null) bird.optionalSkinnedMeshRenderer.ShadowCastingMode = ShadowCastingMode.On;
            bird.winAnimationName = "";
            bird.birdImpactQueue = birdImpactQueue;
            bird.flightState = BirdFlightState.OnGround;
            bird.moveState = BirdMoveState.Init;
            bird.lastVelocity = Vector3.Zero;
            bird.animationToPlayAfterDelay = "";
            bird.delayBeforeAnimation = 0f;
            bird.hasImpacted = false;
            bird.hasUsedSpecialAbility = false;
            bird.stayHiddenForSeconds = 0f;
            bird.timeInHappyAnimation = 0f;
            bird.impactMagnitude = 0f;
            bird.velocityRetainValue = 0f;
            // Comes from the template because the copy's own value may have changed during an
            // earlier use.
            if (tb != null) bird.stayAliveForSeconds = tb.stayAliveForSeconds;
            // Drops the controller's remembered values, so the first rotation step does not react
            // to the previous flight.
            bird.pidRotation.ResetCache();
            block.Transform.LocalScale = new Vector3(bird.birdStartScale);
        }

        var point = block.optionalTeleportationComponent;
        if (point != null)
        {
            point.state = TeleportationPointState.Idle;
            // Null equals none of the three states, so a comparison with the current state finds a
            // difference even when that is Idle.
            point.prevState = null;
            point.hidden = false;
        }

        if (block.optionalWindComponent != null) block.optionalWindComponent.activeWindPoints = 0;

        var pig = block.optionalPigComponent;
        if (pig != null)
        {
            var tp = template.optionalPigComponent;
            // Unlike a bird, a pig takes part in the physics at once: collider on and body
            // dynamic.
            pig.col.Enabled = true;
            TavolinAux.SetKinematic(pig.rb, false);
            pig.rb.CenterOfMass = LowCenterOfMass;
            if (pig.skinnedMeshRenderer != null && tp?.skinnedMeshRenderer != null)
                pig.skinnedMeshRenderer.SharedMaterial = tp.skinnedMeshRenderer.SharedMaterial;
            pig.screaming = false;
            pig.inFan = false;
            pig.reactionState = PigReactionState.Wait;
            pig.animationToPlayAfterDelay = null;
            pig.delayBeforeAnimation = 0f;
            if (pig.scaredParticleSystem != null)
            {
                // Removes particles already in the air as well as stopping new ones, child systems
                // included, so a reused pig shows no leftovers.
                pig.scaredParticleSystem.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                pig.scaredParticleSystem.Clear(true);
            }
        }

        if (block.optionalGoldenEggComponent != null && block.hasRigidbody)
        {
            block.optionalRigidbody!.IsKinematic = false;
            block.optionalRigidbody.CenterOfMass = LowCenterOfMass;
        }

        var alchemy = block.optionalAlchemyComponent;
        if (alchemy != null)
        {
            // A copy that was transformed in its last use is turned back before its references are
            // set.
            if (alchemy.hasBeenAlchemised) alchemyHandler.ResetBlock(block);
            // Only the reference of the block's original kind is pointed at the template: a Wood
            // block gets woodReferenceBlock, and its rock and ice references are left as they are.
            switch (alchemy.originalBlockType)
            {
                case BlockType.Rock: alchemy.rockReferenceBlock = template; break;
                case BlockType.Wood: alchemy.woodReferenceBlock = template; break;
                case BlockType.Ice: alchemy.iceReferenceBlock = template; break;
            }
        }
        return block;
    }

    /// <summary>Returns the copy to the pool of its token; nothing else is reset here.</summary>
    public void Destroy(TavolinComponentLevelBlock levelBlock) => PoolOf(levelBlock)?.Push(levelBlock);

    ComponentPrefabPool<TavolinComponentLevelBlock>? PoolOf(TavolinComponentLevelBlock block)
    {
        // Valid tokens run from 1 to Length - 1. With five templates the array has six slots, so 1
        // to 5 find a pool, while 0, -1 and 6 log an error and give null.
        int token = block.prefabPoolToken;
        var pool = token > 0 && token < levelBlockPrefabPoolLookup.Length ? levelBlockPrefabPoolLookup[token] : null;
        if (pool == null)
            TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                "[LevelBlockFactory] block {0} has pool token {1}, which names no block pool", block.Name, token));
        return pool;
    }

    /// <summary>Enters every collider of a pooled copy into the collider-to-block lookup.</summary>
    public static void RegisterColliders(TavolinComponentLevelBlock copy, Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup)
    {
        // Inactive children are searched too, since copies sit under an inactive container.
        // Writing through the indexer lets a collider be entered twice without an exception.
        var colliders = new List<Collider>();
        copy.SceneObject.GetComponentsInChildren(true, colliders);
        for (int i = 0; i < colliders.Count; i++) colliderBlockLookup[colliders[i].InstanceId] = copy;
    }

    /// <summary>
    /// The start-up set-up of the block pools: template k of the list gets pool token k + 1, its mass
    /// and health, interpolation and continuous dynamic detection, its mesh as the shadow mesh; then a
    /// pool of counts[k] copies is made under <paramref name="poolContainer"/> (which must be inactive).
    /// Every collider of every copy, including copies made later when a pool grows, is entered into
    /// <paramref name="colliderBlockLookup"/>. Slot 0 of the result is empty.
    /// </summary>
    public static ComponentPrefabPool<TavolinComponentLevelBlock>?[] CreateBlockPools(IReadOnlyList<TavolinComponentLevelBlock> templates,
        IReadOnlyList<int> counts, Transform poolContainer, LevelBlockHelper levelBlockHelper,
        Dictionary<int, TavolinComponentLevelBlock> colliderBlockLookup)
    {
        var pools = new ComponentPrefabPool<TavolinComponentLevelBlock>?[templates.Count + 1];
        // Handed to each pool, which calls it for the copies it makes, so growth during play keeps
        // the lookup complete.
        Action<TavolinComponentLevelBlock> register = copy => RegisterColliders(copy, colliderBlockLookup);
        for (int k = 0; k < templates.Count; k++)
        {
            var template = templates[k];
            // The template is fully set up before its pool is made, because the copies take over
            // its token, body settings and shadow mesh.
            template.prefabPoolToken = k + 1;
            levelBlockHelper.SetUpTemplate(template);
            if (template.optionalRigidbody != null)
            {
                template.optionalRigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
                template.optionalRigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            }
            // Prefers a mesh filter on the template itself, then the one its damage component
            // names; with neither, the shadow mesh is null.
            var meshFilter = template.GetComponent<MeshFilter>() ?? template.optionalDamageComponent?.meshFilter;
            template.shadowMesh = meshFilter?.SharedMesh;
            // A count of zero or less still yields one copy. The counts list needs an entry for
            // every template, or the index throws.
            pools[k + 1] = new ComponentPrefabPool<TavolinComponentLevelBlock>(poolContainer, template, Math.Max(1, counts[k]), register);
        }
        return pools;
    }
}
