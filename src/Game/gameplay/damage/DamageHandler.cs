/// <summary>
/// Turns the contacts of one physics step into damage, damage into damage states and destruction,
/// destruction into score, and explosions into more damage and push; decides how much of its speed
/// a bird keeps through what it hits, runs the black bird's fuse and retires birds whose time is up.
/// What the player should see or hear goes to the effect ring, drained into the hub once per frame.
/// </summary>
public class DamageHandler
{
    /// <summary>Rows of the impact tables: one per (striking, struck) pair, with a spare row.</summary>
    public static readonly int impactLookupLength = BlockTypeHelper.blockTypeCount * (BlockTypeHelper.blockTypeCount + 1);

    const string EmissionAdd = "_EmissionAdd";
    /// <summary>
    /// The fuse is shorter than the time the bird is kept alive, so ExpireBirds cannot retire the
    /// bird before TickFuse has set off its explosion.
    /// </summary>
    const float BLACK_FUSE_SECONDS = 3f;
    const float BLACK_STAY_ALIVE_SECONDS = 3.1f;

    public ARTransforms arTransforms;
    public LevelContext levelContext;
    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public LevelBlockFactory levelBlockFactory;
    public DamageQueue damageQueue;
    public BirdImpactQueue birdImpactQueue;
    /// <summary>
    /// Compared with the length of a contact's impulse; a weaker contact adds no damage, though it
    /// can still queue effects or kill a pig on ground.
    /// </summary>
    public float impactMagnitudeThreshold;
    public LevelBlockHelper levelBlockHelper;
    public HealthBarData healthBarData;
    public EffectQueue effectQueue;
    public AlchemyHandler alchemyHandler;
    /// <summary>
    /// Both tables are indexed by BlockTypeHelper.ImpactType with the striking kind first and the
    /// struck kind second; swapping the arguments reads another pair's row.
    /// </summary>
    public readonly float[] impactDamageMultiplierLookup = new float[impactLookupLength];
    public readonly float[] impactVelocityRetainLookup = new float[impactLookupLength];
    /// <summary>
    /// Filled by ApplyDamage and RemoveFallenBlocks, emptied by DestroyBlocks in the same step. A
    /// component may be in it only once, or its block would be scored and returned to the factory
    /// twice.
    /// </summary>
    public readonly List<DamageComponent> damageBlocksToDestroy = new(128);

    // The list is searched in the damage step: the runtime makes the type's default comparer on the
    // first search, which would otherwise be a block's first fall in play.
    static DamageHandler() => _ = EqualityComparer<DamageComponent>.Default;
    /// <summary>
    /// TickFuse and ApplyDamage add to it, DetonateExplosions reads it, and ApplyExplosionForces
    /// clears it.
    /// </summary>
    public readonly List<ExplosionComponent> explosionsToDetonate = new(16);
    public readonly List<int> impactBirdOnPigLookup = new(8);
    public int impactGroundPig;
    public int impactGroundBossPig;
    /// <summary>The egg shares its impact index with unknown kinds: the record's block tells them apart.</summary>
    public int impactGroundGoldenEgg;
    /// <summary>The egg meeting what is no block (the table, the floor, the level's own ground where no world impact names it).</summary>
    public int impactUnknownGoldenEgg;
    public readonly List<AlchemyExplosionComponent> alchemyExplosionsToDetonate = new(16);
    /// <summary>
    /// Measured in the level root's local space, as a positive distance below its origin.
    /// </summary>
    public float maxDistanceBelowLevelForBlocks;
    public int scoreMultiplier;
    /// <summary>
    /// Raised in the physics step and consumed by Tick, so several blasts between two frames give
    /// one pulse per hand.
    /// </summary>
    public bool triggerHaptics;

    public DamageHandler(ARTransforms arTransforms, InputHandler inputHandler, LevelContext levelContext,
        TavolinTriggers tavolinTriggers, LevelBlockFactory levelBlockFactory, DamageSettings damageSettings,
        DamageQueue damageQueue, float impactMagnitudeThreshold, BirdImpactQueue birdImpactQueue,
        LevelBlockHelper levelBlockHelper, HealthBarData healthBarData, EffectQueue effectQueue, AlchemyHandler alchemyHandler)
    {
        this.arTransforms = arTransforms;
        this.inputHandler = inputHandler;
        this.levelContext = levelContext;
        this.tavolinTriggers = tavolinTriggers;
        this.levelBlockFactory = levelBlockFactory;
        this.damageQueue = damageQueue;
        this.impactMagnitudeThreshold = impactMagnitudeThreshold;
        this.birdImpactQueue = birdImpactQueue;
        this.levelBlockHelper = levelBlockHelper;
        this.healthBarData = healthBarData;
        this.effectQueue = effectQueue;
        this.alchemyHandler = alchemyHandler;
        // The settings are copied into the tables here and the scale ratio is worked out below, so
        // later changes to either object do not reach this handler.
        BuildLookups(damageSettings);
        maxDistanceBelowLevelForBlocks = arTransforms.visualLevelScaleDown / arTransforms.physicalLevelScaleUp;
        scoreMultiplier = damageSettings.scoreMultiplier;
    }

    /// <summary>The same, with the bird-impact queue before the threshold as the front ends pass them.</summary>
    public DamageHandler(ARTransforms arTransforms, InputHandler inputHandler, LevelContext levelContext,
        TavolinTriggers tavolinTriggers, LevelBlockFactory levelBlockFactory, DamageSettings damageSettings,
        DamageQueue damageQueue, BirdImpactQueue birdImpactQueue, float impactMagnitudeThreshold,
        LevelBlockHelper levelBlockHelper, HealthBarData healthBarData, EffectQueue effectQueue, AlchemyHandler alchemyHandler)
        : this(arTransforms, inputHandler, levelContext, tavolinTriggers, levelBlockFactory, damageSettings, damageQueue,
            impactMagnitudeThreshold, birdImpactQueue, levelBlockHelper, healthBarData, effectQueue, alchemyHandler)
    {
    }

    void BuildLookups(DamageSettings s)
    {
        // Pairs that no row names, such as one block falling on another or a bird hitting an
        // ordinary pig, deal their plain impulse as damage, and a bird gets none of its stored
        // velocity back from them.
        Array.Fill(impactDamageMultiplierLookup, 1f);
        Array.Fill(impactVelocityRetainLookup, 0f);
        SetBirdRows(BlockType.Red, s.redIceDamageMult, s.redWoodDamageMult, s.redRockDamageMult, s.redBossPigDamageMult, s.redGoldenEggDamageMult,
            s.redIceVelocityRetain, s.redWoodVelocityRetain, s.redRockVelocityRetain, s.redBossPigVelocityRetain, s.redBalloonVelocityRetain, s.redGoldenEggVelocityRetain);
        SetBirdRows(BlockType.Yellow, s.yellowIceDamageMult, s.yellowWoodDamageMult, s.yellowRockDamageMult, s.yellowBossPigDamageMult, s.yellowGoldenEggDamageMult,
            s.yellowIceVelocityRetain, s.yellowWoodVelocityRetain, s.yellowRockVelocityRetain, s.yellowBossPigVelocityRetain, s.yellowBalloonVelocityRetain, s.yellowGoldenEggVelocityRetain);
        SetBirdRows(BlockType.Blue, s.blueIceDamageMult, s.blueWoodDamageMult, s.blueRockDamageMult, s.blueBossPigDamageMult, s.blueGoldenEggDamageMult,
            s.blueIceVelocityRetain, s.blueWoodVelocityRetain, s.blueRockVelocityRetain, s.blueBossPigVelocityRetain, s.blueBalloonVelocityRetain, s.blueGoldenEggVelocityRetain);
        SetBirdRows(BlockType.Black, s.blackIceDamageMult, s.blackWoodDamageMult, s.blackRockDamageMult, s.blackBossPigDamageMult, s.blackGoldenEggDamageMult,
            s.blackIceVelocityRetain, s.blackWoodVelocityRetain, s.blackRockVelocityRetain, s.blackBossPigVelocityRetain, s.blackBalloonVelocityRetain, s.blackGoldenEggVelocityRetain);

        // Two pig kinds times four bird kinds give eight indexes, few enough for the linear
        // Contains in ConsumeDamageRecords.
        impactBirdOnPigLookup.Clear();
        foreach (var pig in new[] { BlockType.Pig, BlockType.BossPig })
            foreach (var bird in new[] { BlockType.Red, BlockType.Yellow, BlockType.Blue, BlockType.Black })
                impactBirdOnPigLookup.Add(BlockTypeHelper.ImpactType(bird, pig));
        impactGroundPig = BlockTypeHelper.ImpactType(BlockType.Ground, BlockType.Pig);
        impactGroundBossPig = BlockTypeHelper.ImpactType(BlockType.Ground, BlockType.BossPig);
        impactGroundGoldenEgg = BlockTypeHelper.ImpactType(BlockType.Ground, BlockType.GoldenEgg);
        impactUnknownGoldenEgg = BlockTypeHelper.ImpactType(BlockType.Invalid, BlockType.GoldenEgg);
    }

    void SetBirdRows(BlockType bird, float ice, float wood, float rock, float bossPig, float goldenEgg,
        float iceRetain, float woodRetain, float rockRetain, float bossPigRetain, float balloonRetain, float goldenEggRetain)
    {
        // The golden egg folds onto index 0, which it shares with Invalid (anything unknown).
        var mult = impactDamageMultiplierLookup;
        mult[BlockTypeHelper.ImpactType(bird, BlockType.Ice)] = ice;
        mult[BlockTypeHelper.ImpactType(bird, BlockType.Wood)] = wood;
        mult[BlockTypeHelper.ImpactType(bird, BlockType.Rock)] = rock;
        mult[BlockTypeHelper.ImpactType(bird, BlockType.BossPig)] = bossPig;
        // Rock spheres have no settings of their own and share the rock values, here and in the
        // retain table.
        mult[BlockTypeHelper.ImpactType(bird, BlockType.RockSphere)] = rock;
        mult[BlockTypeHelper.ImpactType(bird, BlockType.GoldenEgg)] = goldenEgg;
        var retain = impactVelocityRetainLookup;
        retain[BlockTypeHelper.ImpactType(bird, BlockType.Ice)] = iceRetain;
        retain[BlockTypeHelper.ImpactType(bird, BlockType.Wood)] = woodRetain;
        retain[BlockTypeHelper.ImpactType(bird, BlockType.Rock)] = rockRetain;
        retain[BlockTypeHelper.ImpactType(bird, BlockType.BossPig)] = bossPigRetain;
        retain[BlockTypeHelper.ImpactType(bird, BlockType.RockSphere)] = rockRetain;
        retain[BlockTypeHelper.ImpactType(bird, BlockType.Balloon)] = balloonRetain;
        retain[BlockTypeHelper.ImpactType(bird, BlockType.GoldenEgg)] = goldenEggRetain;
    }

    /// <summary>One damage step. Reads and clears the bird-impact and damage queues.</summary>
    public void FixedTick()
    {
        float dt = Time.FixedDeltaTime;
        ExpireBirds(dt);
        // The order from here on matters: TickBirds needs the impact sums gathered here, and both
        // it and ApplyDamage fill the explosion list that is worked off further down.
        ConsumeBirdImpacts();
        TickBirds(dt);
        ConsumeDamageRecords();
        ApplyDamage();
        DetonateAlchemyExplosions();
        DetonateExplosions();
        ApplyExplosionForces();
        // Runs after ApplyDamage so that it can skip what is already listed, and before
        // DestroyBlocks so that fallen pigs are scored in this step.
        RemoveFallenBlocks();
        // Comes last because the steps above still read the positions and components of blocks
        // that are about to go back to the factory.
        DestroyBlocks();
    }

    /// <summary>
    /// A launched bird's time runs out: it leaves the level before the next physics step (a bird
    /// that went off in the last damage step takes part in that step's physics, no more). Counted
    /// in physics steps, not frames, so that a bird leaves the simulation in the same step however
    /// the frames are paced.
    /// </summary>
    void ExpireBirds(float dt)
    {
        var birds = levelContext.birds;
        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (bird.flightState != BirdFlightState.InFlight) continue;
            // The time only runs in flight; a bird still waiting for its launch loses none.
            bird.stayAliveForSeconds -= dt;
            if (bird.stayAliveForSeconds > 0f) continue;
            // The trigger is raised while the bird is still active and marked as in flight; only
            // then is it switched off. The bird stays in the context's list as Dead.
            tavolinTriggers.OnLevelBlockDestroy(bird.levelBlock);
            bird.flightState = BirdFlightState.Dead;
            bird.SceneObject.SetActive(false);
        }
    }

    void ConsumeBirdImpacts()
    {
        // Fetched anew in each step, because the queue replaces its array when it grows.
        var records = birdImpactQueue.Buffer;
        for (int i = 0, n = birdImpactQueue.Size; i < n; i++)
        {
            ref var r = ref records[i];
            r.bird.impactMagnitude += r.impactMagnitude;
            // Together the two sums form a mean weighted by impact. Hits of 4 with retain 0.5 and
            // 1 with retain 0 give 2 over 5, so the bird gets a blend of 0.4 in TickBirds.
            r.bird.velocityRetainValue += r.impactMagnitude * impactVelocityRetainLookup[r.impactType];
        }
        birdImpactQueue.Clear();
    }

    void TickBirds(float dt)
    {
        var birds = levelContext.birds;
        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (bird.flightState != BirdFlightState.InFlight || bird.stayAliveForSeconds <= 0f) continue;
            var kind = bird.levelBlock.BlockType;

            // The fuse is ticked before impacts are handled, so the step of the first hit only
            // lights it and the countdown begins one step later. Using the special ability also
            // makes it run, without any hit.
            if (kind == BlockType.Black && (bird.hasImpacted || bird.hasUsedSpecialAbility)) TickFuse(bird, dt);

            // Also guards the division below: without an impact the blend would be zero over zero.
            if (bird.impactMagnitude > 0f)
            {
                // Runs once per flight, on the first hit; later hits only change the velocity.
                if (!bird.hasImpacted)
                {
                    bird.hasImpacted = true;
                    bird.trail?.Stop();
                    bird.anim?.SetBool("Dead", true);
                    if (kind == BlockType.Black)
                    {
                        bird.optionalExplosionCountdown = BLACK_FUSE_SECONDS;
                        // Replaces whatever time was left, so a black bird that hits something
                        // late in its flight still lives long enough to explode.
                        bird.stayAliveForSeconds = BLACK_STAY_ALIVE_SECONDS;
                        tavolinTriggers.OnBirdStartFuse(bird);
                    }
                    else if (kind == BlockType.Yellow && bird.optionalSpeedTrail != null)
                    {
                        bird.optionalSpeedTrail.SceneObject.SetActive(false);
                    }
                }
                // A retain value of 1 gives the bird its stored velocity back: it flies on through what it hit.
                var rb = bird.rb;
                // A blend of 0 leaves the velocity the collision produced, and values between turn
                // and scale it towards lastVelocity.
                rb.Velocity = MathX.Slerp(rb.Velocity, bird.lastVelocity, bird.velocityRetainValue / bird.impactMagnitude);
                // Both sums start again from zero, so the next step's mean covers only its own
                // contacts.
                bird.impactMagnitude = 0f;
                bird.velocityRetainValue = 0f;
            }
        }
    }

    void TickFuse(TavolinComponentBird bird, float dt)
    {
        // Without a skinned renderer the glow is skipped, but the countdown, the triggers and the
        // explosion work the same.
        var material = bird.optionalSkinnedMeshRenderer?.Material;
        bird.optionalExplosionCountdown -= dt;
        if (bird.optionalExplosionCountdown < 0f)
        {
            // Zero makes ExpireBirds retire the bird at the start of the next damage step, after
            // one more physics step.
            bird.stayAliveForSeconds = 0f;
            material?.SetFloat(EmissionAdd, 0f);
            var xpl = bird.levelBlock.optionalExplosionComponent;
            // DetonateExplosions runs later in this same step, so the blast is not delayed.
            if (xpl != null) explosionsToDetonate.Add(xpl);
            tavolinTriggers.OnBirdStopFuse(bird);
            return;
        }
        // Blinks come where the sign of e^-t sin((e^t - 1) pi/2) flips: ever faster toward the bang.
        float t = BLACK_FUSE_SECONDS - bird.optionalExplosionCountdown;
        // The first test makes the step right after lighting blink, when t equals one dt. The
        // second looks one step ahead, so a blink comes in the step that leads up to a sign
        // change.
        bool blink = t <= dt + float.Epsilon || MathF.Sign(FuseWave(t)) != MathF.Sign(FuseWave(t + dt));
        if (blink)
        {
            tavolinTriggers.OnBirdBlink(bird);
            material?.SetFloat(EmissionAdd, 1f);
        }
        else if (material != null)
        {
            // Fades the glow by a tenth per physics step; ten steps after a blink about 35 percent
            // is left.
            material.SetFloat(EmissionAdd, material.GetFloat(EmissionAdd) * 0.9f);
        }
    }

    /// <summary>
    /// The factor e^-t is positive and never changes the sign, so flips come where e^t = 1 + 2k: at
    /// about 1.10, 1.61 and 1.95 seconds, and lastly at 2.94. That makes nine flips within the
    /// three-second fuse, the last two 0.11 seconds apart.
    /// </summary>
    static float FuseWave(float t) => MathF.Exp(-t) * MathF.Sin((MathF.Exp(t) - 1f) * MathF.PI / 2f);

    void ConsumeDamageRecords()
    {
        var records = damageQueue.Buffer;
        var levelRoot = arTransforms.ARLevelRoot;
        for (int i = 0, n = damageQueue.Size; i < n; i++)
        {
            ref var r = ref records[i];
            var comp = r.damageComponent;
            float m = r.damageMagnitude;
            int type = r.damageType;
            // The threshold is a cut-off and is not subtracted: a contact just above it counts
            // with its full magnitude.
            float multiplier = m < impactMagnitudeThreshold ? 0f : impactDamageMultiplierLookup[type];
            // Adds to what is already there, which includes damage that explosions left behind in
            // the previous step.
            comp.damage += m * multiplier;
            var local = levelRoot.InverseTransformPoint(r.impactPosition);
            // Tests the damage gathered so far, so a weak contact also shows an impact when an
            // earlier record or blast has already hurt the block.
            if (comp.damage > 0f && comp.health > 0f) effectQueue.EnqueueOnImpact(local, comp);
            // Does not depend on the threshold: a bird merely brushing a pig is reported too.
            if (impactBirdOnPigLookup.Contains(type)) effectQueue.EnqueueOnBirdImpactPig(local, comp);
            if (type == impactGroundPig || type == impactGroundBossPig)
            {
                // A pig touching ground geometry dies.
                comp.health = 0f;
                // Must be above zero, because ApplyDamage passes over components without damage;
                // health then goes from 0 to -1 and the pig is listed for destruction.
                comp.damage = 1f;
            }
            else if ((type == impactGroundGoldenEgg || type == impactUnknownGoldenEgg) && comp.levelBlock.optionalGoldenEggComponent != null && comp.health > 0f)
            {
                // The egg knocked off its perch breaks where it lands, however light it is (its fall
                // alone is far below the impact threshold): that is how it is collected.
                comp.damage = comp.health + 1f;
            }
        }
        damageQueue.Clear();
    }

    void ApplyDamage()
    {
        // Nothing leaves this list during the loop; dead components are only noted, and
        // DestroyBlocks removes them later.
        var damages = levelContext.damages;
        for (int i = 0; i < damages.Count; i++)
        {
            var comp = damages[i];
            if (comp.damage <= 0f) continue;
            comp.health -= comp.damage;
            comp.damage = 0f;
            if (comp.optionalHealthBar != null) healthBarData.Show(comp.optionalHealthBar, comp.health / comp.maxHealth);

            var block = comp.levelBlock;
            if (comp.health <= 0f)
            {
                damageBlocksToDestroy.Add(comp);
                // Queued here, these go off further on in the same step, while the block is still
                // in the level.
                if (block.optionalExplosionComponent != null) explosionsToDetonate.Add(block.optionalExplosionComponent);
                if (block.optionalAlchemyExplosionComponent != null) alchemyExplosionsToDetonate.Add(block.optionalAlchemyExplosionComponent);
                continue;
            }
            if (comp.damageState == DamageState.Broken) continue;

            DamageState next = comp.damageState;
            // With a maximum of 90, health below 29.7 means Broken and below 60.3 HalfBroken. The
            // lower limit is tested first, so one hard hit can take a block from Whole straight to
            // Broken.
            if (comp.health < 0.33f * comp.maxHealth) next = DamageState.Broken;
            else if (comp.damageState == DamageState.Whole && comp.health < 0.67f * comp.maxHealth) next = DamageState.HalfBroken;
            if (next == comp.damageState) continue;
            // Stored even when there is no mesh to show for it, so the same change is not tried
            // again on the next hit.
            comp.damageState = next;

            var pig = block.optionalPigComponent;
            if (pig != null)
            {
                if (pig.skinnedMeshRenderer != null)
                    pig.skinnedMeshRenderer.SharedMaterial = next == DamageState.Broken ? pig.brokenMaterial : pig.halfBrokenMaterial;
                // A pig reports the change even without a renderer, while other blocks report it
                // only if their mesh was really swapped.
                effectQueue.EnqueueOnDamageComponentSwitchState(comp);
            }
            else
            {
                var mesh = next == DamageState.Broken ? comp.optionalBrokenMesh : comp.optionalHalfBrokenMesh;
                if (mesh != null && comp.meshFilter != null)
                {
                    comp.meshFilter.SharedMesh = mesh;
                    effectQueue.EnqueueOnDamageComponentSwitchState(comp);
                }
            }
        }
    }

    void DetonateAlchemyExplosions()
    {
        var blocks = levelContext.blocks;
        for (int e = 0; e < alchemyExplosionsToDetonate.Count; e++)
        {
            var xpl = alchemyExplosionsToDetonate[e];
            tavolinTriggers.OnLevelBlockDestroy(xpl.levelBlock);
            var c = xpl.Transform.Position;
            // Comparing squared distances spares a square root per block; a block exactly at the
            // radius is still changed.
            float r2 = xpl.explosionRadius * xpl.explosionRadius;
            for (int i = 0; i < blocks.Count; i++)
            {
                var block = blocks[i];
                // Skipping blocks that already have the target kind also avoids the error
                // AlchemiseBlock logs for blocks without an AlchemyComponent.
                if (block.optionalAlchemyComponent == null || block.BlockType == xpl.targetBlockType) continue;
                if (Vector3.DistanceSquared(block.Transform.Position, c) > r2) continue;
                alchemyHandler.AlchemiseBlock(block, xpl.targetBlockType);
            }
        }
        alchemyExplosionsToDetonate.Clear();
    }

    void DetonateExplosions()
    {
        var blocks = levelContext.blocks;
        for (int e = 0; e < explosionsToDetonate.Count; e++)
        {
            var xpl = explosionsToDetonate[e];
            float radius = levelBlockHelper.CalcExplosionRadius(xpl);
            float damage = levelBlockHelper.CalcExplosionDamage(xpl);
            float force = levelBlockHelper.CalcExplosionForce(xpl);
            float pigMultiplier = xpl.explosionMultiplierForPigs;
            var c = xpl.Transform.Position;
            for (int i = 0; i < blocks.Count; i++)
            {
                var block = blocks[i];
                var offset = block.Transform.Position - c;
                float d = offset.Length();
                // A block exactly at the centre has no direction to be pushed in and would cause a
                // division by zero below. Written as a negation, the test rejects a distance that
                // is not a number as well.
                if (!(d > 0f && d < radius)) continue;
                triggerHaptics = true;
                // Linear falloff: a block at distance 1 from a blast of radius 4 receives 0.75 of
                // the damage and force.
                float falloff = 1f - d / radius;
                var comp = block.optionalDamageComponent;
                // Blocks without a damage component get neither damage nor push, though they have
                // already triggered the haptics.
                if (comp == null) continue;
                var kind = block.BlockType;
                // ApplyDamage has already run, so this damage counts in the next step. A row of
                // explosive blocks therefore goes off one physics step per link.
                comp.damage += damage * falloff * (kind is BlockType.Pig or BlockType.BossPig ? pigMultiplier : 1f);
                // A block this blast will destroy is not pushed.
                if (comp.health - comp.damage > 0f) block.accumulatedExplosionForce += offset / d * (force * falloff);
            }
        }
    }

    void ApplyExplosionForces()
    {
        var blocks = levelContext.blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            // Zero stands for no blast. The pushes of all blasts in the step have been summed, so
            // each body receives a single force.
            if (block.accumulatedExplosionForce == Vector3.Zero) continue;
            if (block.hasRigidbody) block.optionalRigidbody!.AddForce(block.accumulatedExplosionForce, ForceMode.Force);
            block.accumulatedExplosionForce = Vector3.Zero;
        }
        // Cleared here rather than in DetonateExplosions, so the two must run as a pair; otherwise
        // the same explosions would go off again in the next step.
        explosionsToDetonate.Clear();
    }

    void RemoveFallenBlocks()
    {
        var levelRoot = arTransforms.ARLevelRoot;
        float floor = -maxDistanceBelowLevelForBlocks;
        var pigs = levelContext.pigs;
        for (int i = 0; i < pigs.Count; i++)
        {
            var comp = pigs[i].levelBlock.optionalDamageComponent;
            // A pig already killed in this step must not be listed again. One that has fallen is
            // added to the list and scored like any other kill.
            if (comp == null || damageBlocksToDestroy.Contains(comp)) continue;
            if (levelRoot.InverseTransformPoint(pigs[i].levelBlock.Transform.Position).Y < floor) damageBlocksToDestroy.Add(comp);
        }
        var fans = levelContext.fans;
        // Counts down because the loop removes fans from the list it is walking.
        for (int i = fans.Count - 1; i >= 0; i--)
        {
            var block = fans[i].levelBlock;
            if (levelRoot.InverseTransformPoint(block.Transform.Position).Y >= floor) continue;
            var comp = block.optionalDamageComponent;
            // A fan destroyed in this step is scored and returned to its pool with the others.
            if (comp != null && damageBlocksToDestroy.Contains(comp)) continue;
            // A fallen fan is removed without score or effects. It has to leave every context list
            // before the factory takes it back, or later steps would go on handling a copy that is
            // no longer in the level.
            TavolinAux.ReplaceWithLast(fans, fans[i]);
            TavolinAux.ReplaceWithLast(levelContext.blocks, block);
            if (comp != null) TavolinAux.ReplaceWithLast(levelContext.damages, comp);
            levelBlockFactory.Destroy(block);
        }
    }

    void DestroyBlocks()
    {
        var ctx = levelContext;
        for (int i = 0; i < damageBlocksToDestroy.Count; i++)
        {
            var comp = damageBlocksToDestroy[i];
            var block = comp.levelBlock;
            // Read after the alchemy explosions, so a block changed in this step counts as its new
            // kind.
            var kind = block.BlockType;
            if (kind is BlockType.Pig or BlockType.BossPig)
            {
                ctx.pigScore += scoreMultiplier * LevelContext.PIG_SCORE;
                var pig = block.optionalPigComponent;
                if (pig != null)
                {
                    // The effect gets the base score and the multiplier separately, while the
                    // total above already holds their product.
                    effectQueue.EnquequeOnPigScore(pig, LevelContext.PIG_SCORE, scoreMultiplier);
                    TavolinAux.ReplaceWithLast(ctx.pigs, pig);
                    if (pig.character != null) TavolinAux.ReplaceWithLast(ctx.characters, pig.character);
                }
            }
            else if (kind == BlockType.GoldenEgg)
            {
                // Scored by the front end at the end of the level.
                ctx.goldenEggCollected = true;
            }
            else
            {
                ctx.blockScore += scoreMultiplier * LevelContext.BLOCK_SCORE;
                effectQueue.EnquequeOnBlockScore(block);
                if (block.optionalFanComponent != null) TavolinAux.ReplaceWithLast(ctx.fans, block.optionalFanComponent);
                var balloon = block.optionalBalloonComponent;
                if (balloon != null)
                {
                    // The joint has to be released while the balloon still belongs to the level,
                    // before the factory takes its block back below.
                    TavolinAux.DisconnectFromJointBeforeDestroy(balloon.joint);
                    TavolinAux.ReplaceWithLast(ctx.balloons, balloon);
                }
            }
            // Queued before the block is handed back; the trigger itself is only raised when Tick
            // drains the queue.
            effectQueue.EnquequeOnDamageComponentDestroy(block, comp);
            TavolinAux.ReplaceWithLast(ctx.blocks, block);
            TavolinAux.ReplaceWithLast(ctx.damages, comp);
            levelBlockFactory.Destroy(block);
        }
        damageBlocksToDestroy.Clear();
    }

    /// <summary>Once per rendered frame: the effect drain into the hub, explosion haptics.</summary>
    public void Tick()
    {
        DrainEffects();

        if (triggerHaptics)
        {
            inputHandler.PlayHapticOnce(HapticType.OnExplosion, InputType.SlingshotHand);
            inputHandler.PlayHapticOnce(HapticType.OnExplosion, InputType.TensionHand);
            triggerHaptics = false;
        }
    }

    void DrainEffects()
    {
        // Records added while draining wait for the next frame.
        int count = effectQueue.Size;
        for (int k = 0; k < count; k++)
        {
            int slot = effectQueue.Dequeue();
            // The buffer is asked for again on each pass and not held across the triggers, since
            // these may add records.
            ref var r = ref effectQueue.Buffer[slot];
            switch (r.effectType)
            {
                case EffectType.OnImpact:
                    // The material is looked up now and not when the hit was recorded, so a block
                    // alchemised in between reports its new one.
                    tavolinTriggers.OnImpact(r.impactPosition, r.damageComponent.levelBlock.blockTypeData, r.damage);
                    break;
                case EffectType.OnBirdImpactPig:
                    tavolinTriggers.OnBirdImpactPig(r.impactPosition, r.damageComponent.levelBlock.blockTypeData);
                    break;
                case EffectType.OnDamageComponentSwitchState:
                    tavolinTriggers.OnDamageComponentSwitchState(r.damageComponent);
                    break;
                case EffectType.OnBlockScore:
                    tavolinTriggers.OnBlockScore(r.block);
                    break;
                case EffectType.OnPigScore:
                    tavolinTriggers.OnPigScore(r.pig, r.score, r.scoreMultiplier);
                    break;
                case EffectType.OnDamageBlockDestroy:
                    tavolinTriggers.OnDamageComponentDestroy(r.block, r.damageComponent);
                    break;
            }
        }
    }
}
