/*
 * Spawns and despawns levels as routines on routineHost, both working through the lists of one
 * LevelContext. Create picks a template, BeginSpawn makes the root, and SpawnLevelBlockByBlock
 * places frozen copies, applies the per-instance proxy values, releases the stack in one go and
 * holds it still while it settles. Destroy hands pigs, birds and the remaining blocks back to
 * LevelBlockFactory, then deletes the root and resets the context. The proxy caches belong to the
 * factory and not to a run, so two spawns must not overlap.
 */
using System.Collections;

/// <summary>
/// Builds the running level from a level template's proxies with pooled block copies, spread over
/// many frames as a visible build-up (nearest blocks first, then pigs one by one, then birds), and
/// tears it down again, furthest blocks first, returning every copy to its pool.
/// </summary>
public class LevelFactory
{
    public static readonly float spawnBlockDuration = 0.015f;
    public static readonly float spawnPigAndBirdDelay = 0.25f;
    public static readonly float spawnPigDuration = 0.15f;
    public static readonly float spawnBirdDuration = 0.15f;
    public static readonly float despawnPigDuration = 0.015f;
    public static readonly float despawnBirdDuration = 0.015f;
    public static readonly float despawnBlockDuration = 0.015f;
    public readonly WaitForEndOfFrame waitForEndOfFrame = WaitForEndOfFrame.Instance;
    public const int LEVEL_SETTLE_FRAMES = 30;

    /// <summary>
    /// Static fields are initialised in the order they are written, so these waits must stay below
    /// the durations they read; placed above them, they would be built with 0 seconds.
    /// </summary>
    static readonly WaitForSeconds waitSpawnBlock = new(spawnBlockDuration);
    static readonly WaitForSeconds waitSpawnPigAndBird = new(spawnPigAndBirdDelay);
    static readonly WaitForSeconds waitSpawnPig = new(spawnPigDuration);
    static readonly WaitForSeconds waitSpawnBird = new(spawnBirdDuration);
    static readonly WaitForSeconds waitDespawnPig = new(despawnPigDuration);
    static readonly WaitForSeconds waitDespawnBird = new(despawnBirdDuration);
    static readonly WaitForSeconds waitDespawnBlock = new(despawnBlockDuration);
    static readonly Comparison<LevelBlockProxy> nearestFirst = ShortestDistanceToOrigo;
    static readonly Comparison<TavolinComponentLevelBlock> furthestFirst = FurthestDistanceToOrigo;

    public Behavior routineHost;
    public ARTransforms arTransforms;
    public TavolinTriggers tavolinTriggers;
    public TavolinComponentLevel[] levelPrefabs;
    public LevelBlockFactory levelBlockFactory;
    public AlchemyHandler alchemyHandler;
    public readonly List<LevelBlockProxy> levelBlockProxyCache = new(256);
    /// <summary>
    /// Filled during the spawn with the copy made for each proxy. A skipped proxy has no entry,
    /// which is how the later steps know to leave out its values and ties.
    /// </summary>
    public readonly Dictionary<LevelBlockProxy, TavolinComponentLevelBlock> levelBlockLookupCache = new(256, LevelBlockProxyComparer.Instance);
    public readonly List<LevelBlockProxyBalloon> levelBlockProxyBalloonCache = new(32);
    public readonly List<LevelBlockProxyAttachment> levelBlockProxyAttachmentCache = new(32);
    public readonly List<LevelBlockProxyFan> levelBlockProxyFanCache = new(32);
    public readonly List<LevelBlockProxyTeleportationPoint> levelBlockProxyTeleportationPointCache = new(32);
    readonly List<ParticleSystem> particleSystemCache = new(8);

    public LevelFactory(Behavior routineHost, ARTransforms arTransforms, TavolinTriggers tavolinTriggers,
        TavolinComponentLevel[] levelPrefabs, LevelBlockFactory levelBlockFactory, AlchemyHandler alchemyHandler)
    {
        this.routineHost = routineHost;
        this.arTransforms = arTransforms;
        this.tavolinTriggers = tavolinTriggers;
        this.levelPrefabs = levelPrefabs;
        this.levelBlockFactory = levelBlockFactory;
        this.alchemyHandler = alchemyHandler;
    }

    /// <summary>Starts spawning level <paramref name="levelIndex"/> of the level list.</summary>
    public void Create(LevelContext levelContext, int levelIndex)
    {
        if (levelPrefabs.Length == 0)
        {
            Log.Error("[LevelFactory::Create] There are no levels to load.");
            return;
        }
        // An index past the end wraps round: 12 in a list of 10 loads level 2.
        if (levelIndex >= levelPrefabs.Length)
        {
            Log.Error("Tried loading a level index that wasn't in range. Loading another level instead.");
            levelIndex %= levelPrefabs.Length;
        }
        Run(levelContext, BeginSpawn(levelContext, levelIndex));
    }

    /// <summary>Starts returning the running level to the pools.</summary>
    public void Destroy(LevelContext levelContext) => Run(levelContext, NukeLevelFromOrbit(levelContext));

    /// <summary>
    /// Does not stop a routine that is already running, and spawn and despawn change the same
    /// lists, so call it only while levelSpawnEffect is null.
    /// </summary>
    void Run(LevelContext levelContext, IEnumerator body)
    {
        var routine = routineHost.StartRoutine(body);
        // A routine with nothing to wait for ends inside StartRoutine and has already cleared the handle.
        if (!routine.IsDone) levelContext.levelSpawnEffect = routine;
    }

    /// <summary>Spawns a level at once, every wait skipped (developer tool).</summary>
    public void DebugCreate(LevelContext levelContext, int levelIndex) => Routine.RunToCompletion(BeginSpawn(levelContext, levelIndex));

    /// <summary>Despawns the running level at once, every wait skipped (developer tool).</summary>
    public void DebugDestroy(LevelContext levelContext) => Routine.RunToCompletion(NukeLevelFromOrbit(levelContext));

    /// <summary>
    /// Contains no yield, so it is a plain method and not an iterator: the world, index and root
    /// are set in the context as soon as it is called, before the routine takes its first step.
    /// </summary>
    IEnumerator BeginSpawn(LevelContext levelContext, int levelIndex)
    {
        var template = levelPrefabs[levelIndex];
        levelContext.world = template.levelSettings.worldType;
        levelContext.levelIndex = levelIndex;
        var root = new SceneObject(template.Name).AddComponent<TavolinComponentLevel>();
        // The spawn writes scoreStar1 into these settings, so the level works on a clone and the
        // template keeps its own values.
        root.levelSettings = template.levelSettings.Clone();
        levelContext.level = root;
        return SpawnLevelBlockByBlock(levelContext, template, root);
    }

    /// <summary>Nearest to the origin first; equal distances compare equal.</summary>
    public static int ShortestDistanceToOrigo(Component r1, Component r2)
    {
        // Squared lengths sort the same way as lengths and need no square root: (3, 0, 0) gives 9
        // and comes before (0, 0, 4) with 16. Positions are in world space.
        float a = r1.Transform.Position.LengthSquared(), b = r2.Transform.Position.LengthSquared();
        return a < b ? -1 : a > b ? 1 : 0;
    }

    /// <summary>Furthest from the origin first; equal distances compare equal.</summary>
    public static int FurthestDistanceToOrigo(Component r1, Component r2)
    {
        float a = r1.Transform.Position.LengthSquared(), b = r2.Transform.Position.LengthSquared();
        return a < b ? 1 : a > b ? -1 : 0;
    }

    /// <summary>Drops blocks whose scene object has been destroyed, keeping the order of the rest.</summary>
    public static void ValidateBlockList(LevelContext levelContext)
    {
        var blocks = levelContext.blocks;
        // Compacts in place: w is the next slot to keep and never passes r. With a dead block in
        // the middle of three, the third moves to slot 1, w ends at 2 and one entry is cut from
        // the tail.
        int w = 0;
        for (int r = 0; r < blocks.Count; r++)
        {
            var b = blocks[r];
            if (EngineObject.Alive(b) && b.SceneObject.IsAlive) blocks[w++] = b;
        }
        if (w < blocks.Count) blocks.RemoveRange(w, blocks.Count - w);
    }

    IEnumerator SpawnLevelBlockByBlock(LevelContext ctx, TavolinComponentLevel template, TavolinComponentLevel root)
    {
        var rootTransform = root.Transform;
        rootTransform.SetParent(arTransforms.ARLevelRoot, false);
        var templateObject = template.SceneObject;
        // The template is read for its proxies and is not copied itself; the new root receives
        // only blocks from the factory.
        CollectActive(templateObject, levelBlockProxyCache);
        CollectActive(templateObject, levelBlockProxyBalloonCache);
        CollectActive(templateObject, levelBlockProxyAttachmentCache);
        CollectActive(templateObject, levelBlockProxyFanCache);
        CollectActive(templateObject, levelBlockProxyTeleportationPointCache);
        levelBlockProxyCache.Sort(nearestFirst);
        yield return null;

        var proxies = levelBlockProxyCache;
        // Aims at about 24 waits whatever the level's size: 240 proxies give 10 per tick, while 30
        // give 1, raised to 2. The index counts every proxy, so a tick that falls on a pig, a bird
        // or a skipped entry has no wait.
        int blocksPerTick = Math.Max(2, proxies.Count / 24);
        var startPoint = root.levelSettings.startPoint;
        for (int i = 0; i < proxies.Count; i++)
        {
            var proxy = proxies[i];
            var prefab = proxy.levelBlockPrefab;
            if (prefab == null) continue;
            // The flag is read here for each egg, so it must hold the result of earlier runs until
            // this loop is done.
            if (prefab.optionalGoldenEggComponent != null && ctx.goldenEggCollected) continue;

            var pt = proxy.Transform;
            // The pose is local to the proxy's own parent but is reused under the level root, so
            // an offset on a grouping object inside the template does not carry over.
            var block = levelBlockFactory.Create(prefab, rootTransform, pt.LocalPosition, pt.LocalRotation);
            if (block == null) continue;
            block.shadowTransform = block.Transform;
            ctx.blocks.Add(block);
            levelBlockLookupCache[proxy] = block;
            // With the collider off and the body kinematic, a half-built tower can neither fall
            // nor push its parts. The release loop further down undoes this for all but birds and
            // teleport points.
            block.col.Enabled = false;
            if (block.hasRigidbody) TavolinAux.SetKinematic(block.optionalRigidbody!, true);
            if (block.optionalDamageComponent != null) ctx.damages.Add(block.optionalDamageComponent);
            if (block.optionalFanComponent != null) ctx.fans.Add(block.optionalFanComponent);
            if (block.optionalBalloonComponent != null)
            {
                // Create is given only position and rotation; the proxy's scale is applied here,
                // and for balloons alone.
                block.Transform.LocalScale = pt.LocalScale * prefab.Transform.LocalScale;
                ctx.balloons.Add(block.optionalBalloonComponent);
            }

            if (block.optionalBirdComponent is { } bird)
            {
                ctx.birds.Add(bird);
                if (bird.character != null) ctx.characters.Add(bird.character);
                // Birds and pigs are placed now but stay hidden until their own phase below
                // switches them on one by one.
                block.SceneObject.SetActive(false);
                // The copy may have served in an earlier level, so its glow and fuse are put out
                // here before it is shown.
                if (block.BlockType == BlockType.Black)
                {
                    bird.optionalSkinnedMeshRenderer?.Material?.SetFloat("_EmissionAdd", 0f);
                    tavolinTriggers.OnBirdStopFuse(bird);
                }
            }
            else if (block.optionalPigComponent is { } pig)
            {
                ctx.pigs.Add(pig);
                if (pig.character != null) ctx.characters.Add(pig.character);
                block.SceneObject.SetActive(false);
            }
            else if (block.optionalTeleportationComponent is { } point)
            {
                var p = pt.LocalPosition;
                // Turns the point to face the level's centre horizontally: at (3, 1, 4) the
                // direction is (-3, 0, -4). A point on the vertical axis through the centre has no
                // such direction and keeps the proxy's rotation.
                var forward = new Vector3(-p.X, 0f, -p.Z);
                var pointProxy = proxy.GetComponent<LevelBlockProxyTeleportationPoint>();
                if (forward.LengthSquared() > 1e-12f)
                {
                    var facing = MathX.LookRotation(forward, MathX.Up);
                    block.Transform.LocalRotation = facing;
                    // This writes into the shared template. Repeating it does no harm, as the
                    // facing depends only on the position, which stays unchanged.
                    if (pointProxy != null) pointProxy.Transform.LocalRotation = facing;
                }
                ctx.teleportationPoints.Add(point);
                // Compared by reference with the proxy in the template, so the cloned settings
                // must still refer to that same object. The null test keeps a point without a
                // proxy from matching an unset start point.
                point.state = pointProxy != null && ReferenceEquals(pointProxy, startPoint)
                    ? TeleportationPointState.Current
                    : TeleportationPointState.Idle;
                TeleportationHandler.HidePoint(point);
            }
            else
            {
                block.SceneObject.SetActive(true);
                // The block is already visible when the wait begins and its trigger fires after
                // it; the blocks up to the next tick then follow without a pause.
                if (i % blocksPerTick == 0) yield return waitSpawnBlock;
                tavolinTriggers.OnLevelBlockSpawn(block);
            }
        }

        // Needs the finished pig list, so it comes after the loop: 3 pigs give 15000.
        root.levelSettings.scoreStar1 = ctx.pigs.Count * LevelContext.PIG_SCORE;
        yield return waitSpawnPigAndBird;

        for (int i = 0; i < ctx.pigs.Count; i++)
        {
            yield return waitSpawnPig;
            var pig = ctx.pigs[i];
            pig.levelBlock.SceneObject.SetActive(true);
            tavolinTriggers.OnPigSpawn(pig);
        }

        // Runs once all blocks exist, because a balloon may be tied to a block that lies further
        // out and was spawned after it.
        ApplyBalloonProxies(ctx);

        for (int i = 0; i < ctx.birds.Count; i++)
        {
            yield return waitSpawnBird;
            var bird = ctx.birds[i];
            bird.levelBlock.SceneObject.SetActive(true);
            tavolinTriggers.OnBirdSpawn(bird);
        }

        // There is no wait inside this loop, so no block is released while its support is still
        // missing. A depenetration speed of 0 keeps overlapping bodies from being thrown apart at
        // the moment their colliders come on.
        for (int i = 0; i < ctx.blocks.Count; i++)
        {
            var block = ctx.blocks[i];
            if (block.optionalBirdComponent != null || block.optionalTeleportationComponent != null) continue;
            if (block.hasRigidbody)
            {
                var rb = block.optionalRigidbody!;
                TavolinAux.SetKinematic(rb, false);
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                rb.MaxDepenetrationVelocity = 0f;
            }
            block.col.Enabled = true;
        }

        // Looks up the spawned fans through the caches, so it must come before they are cleared.
        ApplyFanProxies();

        ClearWorkLists();
        // The level's physics clock starts with its release (it decides the balloons' step parity
        // and the fans' and balloons' phases), so that how long the build-up took does not count.
        ctx.fixedFrameCounter = 0;
        ctx.isInitialized = true;
        // The routine goes on settling after this, but the level counts as spawned. The handle
        // must be cleared first, since the check in the loop below takes any handle for a newer
        // routine and would stop at once.
        ctx.levelSpawnEffect = null;

        // Let the released stack settle: velocities held at zero while the push-out speed ramps up.
        // Counted in physics steps, not frames: the stack must come to the same rest however fast
        // the frames go, or the same shots would meet different towers.
        for (int n = 0; n < LEVEL_SETTLE_FRAMES; n++)
        {
            yield return WaitForFixedUpdate.Instance;
            // A despawn or a new level ends the settling of this one.
            if (ctx.level != root || ctx.levelSpawnEffect != null) yield break;
            // Rises evenly from 0 at n = 0 through about 3.4 at n = 1 to about 96.6 at n = 28; the
            // last step sets 1e32, which in practice lifts the limit for play.
            float depenetration = n == LEVEL_SETTLE_FRAMES - 1 ? 1e32f : 100f * n / (LEVEL_SETTLE_FRAMES - 1);
            for (int i = 0; i < ctx.blocks.Count; i++)
            {
                var block = ctx.blocks[i];
                if (!block.hasRigidbody) continue;
                var rb = block.optionalRigidbody!;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                rb.MaxDepenetrationVelocity = depenetration;
            }
        }
    }

    void ApplyBalloonProxies(LevelContext ctx)
    {
        for (int i = 0; i < levelBlockProxyBalloonCache.Count; i++)
        {
            var values = levelBlockProxyBalloonCache[i];
            // Null when the proxy was skipped or its block is no balloon; the values are then
            // ignored.
            var balloon = SpawnedFrom(values)?.optionalBalloonComponent;
            if (balloon == null) continue;
            balloon.speedVariationAmplitude = values.speedVariationAmplitude;
            balloon.speedVariationFrequency = values.speedVariationFrequency;
            balloon.buoyancyMultiplier = values.buoyancyMultiplier;
        }
        for (int i = 0; i < levelBlockProxyAttachmentCache.Count; i++)
        {
            var attachment = levelBlockProxyAttachmentCache[i];
            var balloonBlock = SpawnedFrom(attachment);
            var balloon = balloonBlock?.optionalBalloonComponent;
            // A tie to a block that was not spawned (a golden egg collected before) is left out.
            if (balloonBlock == null || balloon == null || attachment.connectedBlock == null
                || !levelBlockLookupCache.TryGetValue(attachment.connectedBlock, out var target)) continue;
            var body = target.optionalRigidbody;
            var joint = balloon.joint;
            var bt = balloonBlock.Transform;
            var tt = target.Transform;
            // The rope starts half the height of the collider's bounds below the balloon's origin:
            // a half height of 0.5 gives the anchor (0, -0.5, 0).
            float h = balloonBlock.col.Bounds.Extents.Y;
            var anchor = new Vector3(0f, -h, 0f);
            if (joint != null)
            {
                joint.ConnectedBody = body;
                joint.Anchor = anchor;
                joint.ConnectedAnchor = attachment.connectedAnchor;
                // The rope is as long as the gap between the two anchors in the level's layout,
                // for example 1.5 for anchors at heights 2 and 0.5, so it starts neither slack nor
                // stretched. Both blocks must already have their final pose and scale; they are
                // still kinematic here and have not moved.
                joint.MaxDistance = Vector3.Distance(bt.TransformPoint(anchor), tt.TransformPoint(attachment.connectedAnchor));
            }
            balloon.startUpVector = tt.TransformVector(MathX.Up);
            // A rope is drawn only between a joint and a rigid body, but the tie itself is
            // recorded below even for a target without one.
            if (body != null && joint != null) EnvironmentPhysicsHandler.DrawRope(balloon, body, arTransforms.physicalLevelScaleUp);
            balloon.connectedBody = target;
            balloon.connectedToPig = target.optionalPigComponent != null;
            if (target.optionalPigComponent != null) target.optionalPigComponent.hanging = true;
        }
    }

    void ApplyFanProxies()
    {
        for (int i = 0; i < levelBlockProxyFanCache.Count; i++)
        {
            var values = levelBlockProxyFanCache[i];
            var fan = SpawnedFrom(values)?.optionalFanComponent;
            if (fan == null) continue;
            fan.range = values.range;
            fan.outwardsForce = values.outwardsForce;
            fan.speed = values.speed;
            fan.speedVariationAmplitude = values.speedVariationAmplitude;
            fan.speedVariationFrequency = values.speedVariationFrequency;
            if (fan.windVortex != null && fan.windVortexCol != null)
            {
                // Stretches the wind effect along Z to the fan's range: range 20 over a depth of 4
                // gives scale 5. A depth of 0 would divide by zero, so the scale is then left
                // alone.
                float depth = fan.Transform.LocalScale.Z * fan.windVortexCol.Size.Z;
                if (depth != 0f) fan.windVortex.Transform.LocalScale = new Vector3(1f, 1f, fan.range / depth);
            }
            fan.SceneObject.GetComponentsInChildren(true, particleSystemCache);
            // Particles follow the fan's speed within limits: 100 gives about 1.33, 30 gives 0.4
            // and is raised to 0.5, 200 gives 2.67 and is cut to 2.
            float simulationSpeed = MathX.Clamp(fan.speed / 75f, 0.5f, 2f);
            for (int k = 0; k < particleSystemCache.Count; k++) particleSystemCache[k].SimulationSpeed = simulationSpeed;
            particleSystemCache.Clear();
        }
    }

    /// <summary>The block spawned from the proxy on the same object as a per-instance proxy.</summary>
    TavolinComponentLevelBlock? SpawnedFrom(Component perInstance)
    {
        // The null test must come first, as a dictionary lookup throws on a null key.
        var proxy = perInstance.GetComponent<LevelBlockProxy>();
        return proxy != null && levelBlockLookupCache.TryGetValue(proxy, out var block) ? block : null;
    }

    void ClearWorkLists()
    {
        levelBlockProxyCache.Clear();
        levelBlockLookupCache.Clear();
        levelBlockProxyBalloonCache.Clear();
        levelBlockProxyAttachmentCache.Clear();
        levelBlockProxyFanCache.Clear();
        levelBlockProxyTeleportationPointCache.Clear();
    }

    /// <summary>
    /// The components of type T under a template whose objects are active within the template (a
    /// template itself may sit under an inactive root), in hierarchy order.
    /// </summary>
    static void CollectActive<T>(SceneObject templateRoot, List<T> result) where T : Component
    {
        result.Clear();
        if (!templateRoot.ActiveSelf) return;
        Collect(templateRoot, result);
    }

    /// <summary>
    /// Depth first, parent before children. An inactive object cuts off its whole branch, and a
    /// disabled Behavior is left out while its children are still searched. It only appends, so
    /// CollectActive clears the list beforehand.
    /// </summary>
    static void Collect<T>(SceneObject o, List<T> result) where T : Component
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && (t is not Behavior b || b.Enabled)) result.Add(t);
        var t2 = o.Transform;
        for (int i = 0; i < t2.ChildCount; i++)
        {
            var child = t2.GetChild(i).SceneObject;
            if (child.ActiveSelf) Collect(child, result);
        }
    }

    IEnumerator NukeLevelFromOrbit(LevelContext ctx)
    {
        // Takes the first pig until none is left; removing it from ctx.pigs is what ends the loop.
        // The trigger fires before the block goes back to the factory, while it still stands in
        // the level.
        while (ctx.pigs.Count > 0)
        {
            yield return waitDespawnPig;
            var pig = ctx.pigs[0];
            var block = pig.levelBlock;
            tavolinTriggers.OnLevelBlockDespawn(block);
            // Taken out of ctx.blocks here so that the block loop below does not return the same
            // copy a second time.
            TavolinAux.ReplaceWithLast(ctx.blocks, block);
            if (block.optionalDamageComponent != null) TavolinAux.ReplaceWithLast(ctx.damages, block.optionalDamageComponent);
            if (pig.character != null) TavolinAux.ReplaceWithLast(ctx.characters, pig.character);
            TavolinAux.ReplaceWithLast(ctx.pigs, pig);
            levelBlockFactory.Destroy(block);
        }

        while (ctx.birds.Count > 0)
        {
            yield return waitDespawnBird;
            var bird = ctx.birds[0];
            var block = bird.levelBlock;
            tavolinTriggers.OnLevelBlockDespawn(block);
            TavolinAux.ReplaceWithLast(ctx.blocks, block);
            if (bird.character != null) TavolinAux.ReplaceWithLast(ctx.characters, bird.character);
            TavolinAux.ReplaceWithLast(ctx.birds, bird);
            levelBlockFactory.Destroy(block);
        }

        // Must come before the sort, which reads the position of each block.
        ValidateBlockList(ctx);
        ctx.blocks.Sort(furthestFirst);
        // Half as many ticks as the build-up: 120 blocks give 10 per tick and 12 waits.
        int blocksPerTick = Math.Max(2, ctx.blocks.Count / 12);
        for (int i = 0; i < ctx.blocks.Count; i++)
        {
            var block = ctx.blocks[i];
            // A pig or bird still in the block list but no longer in its own list goes back
            // without a wait or a trigger.
            if (block.optionalBirdComponent == null && block.optionalPigComponent == null)
            {
                if (i % blocksPerTick == 0) yield return waitDespawnBlock;
                tavolinTriggers.OnLevelBlockDespawn(block);
            }
            // An alchemised block is reset before it is returned, so that the change does not
            // travel into the pool with it.
            if (block.optionalAlchemyComponent is { hasBeenAlchemised: true }) alchemyHandler.ResetBlock(block);
            levelBlockFactory.Destroy(block);
        }

        var root = ctx.level;
        if (root != null)
        {
            // By now each block should have left the root for its pool. A child still here is
            // destroyed along with the root and lost to reuse, hence the error.
            if (root.Transform.ChildCount > 0)
                TavolinDebug.Error("[LevelFactory::Destroy] Resource management failure! Level contains lingering child gameobjects!");
            EngineObject.Destroy(root.SceneObject);
        }
        // A settling loop of this level that is still running sees that the root has gone and ends
        // itself.
        ctx.level = null;
        ctx.levelSpawnEffect = null;
        ctx.pigScore = 0;
        ctx.blockScore = 0;
        ctx.unusedBirdScore = 0;
        ctx.birdCountLaunched = 0;
        ctx.goldenEggScore = 0;
        ctx.numStarsBeforeThisRound = 0;
        // The egg flag is lost with each despawn, so it has to be set again before the next spawn
        // for a collected egg to stay out.
        ctx.goldenEggCollected = false;
        // The block loop above leaves its entries in place, so until this point the list still
        // holds copies that are already back in the pool.
        ctx.blocks.Clear();
        ctx.fans.Clear();
        ctx.damages.Clear();
        ctx.balloons.Clear();
        ctx.pigs.Clear();
        ctx.birds.Clear();
        ctx.characters.Clear();
        ctx.teleportationPoints.Clear();
        ctx.isInitialized = false;
    }
}
