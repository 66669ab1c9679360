using System.Globalization;

/// <summary>
/// Fires the abilities of the birds in flight on a tap: the yellow bird dashes forward at a fixed
/// high speed, the blue bird splits into three, the black bird explodes at once (in the next damage
/// step). The red bird has none.
/// </summary>
public class BirdSpecialAbilityHandler
{
    /// <summary>Distance of a split bird from its parent, in radii of the parent's sphere collider.</summary>
    public const float BLUE_SPLIT_SPAWN_OFFSET = 5.0f;
    /// <summary>Degrees by which the split birds' directions are tilted off the parent's flight direction.</summary>
    public const float BLUE_SPLIT_RIGHT_ANGLE = 8.0f;
    /// <summary>The turn of each split bird's direction about the flight direction; one split bird per entry.</summary>
    public readonly float[] BLUE_SPLIT_FORWARD_ANGLES;

    public ARTransforms arTransforms;
    public InputHandler inputHandler;
    public LevelContext levelContext;
    public TavolinTriggers tavolinTriggers;
    public PhysicsSettings physicsSettings;
    public LevelBlockFactory levelBlockFactory;
    /// <summary>The block template of split birds; null when no Blue template was given.</summary>
    public TavolinComponentLevelBlock? blueLevelBlockPrefab;

    public BirdSpecialAbilityHandler(ARTransforms arTransforms, InputHandler inputHandler, LevelContext levelContext,
        TavolinTriggers tavolinTriggers, PhysicsSettings physicsSettings, LevelBlockFactory levelBlockFactory,
        TavolinComponentLevelBlock[] levelBlockPrefabs)
    {
        this.arTransforms = arTransforms;
        this.inputHandler = inputHandler;
        this.levelContext = levelContext;
        this.tavolinTriggers = tavolinTriggers;
        this.physicsSettings = physicsSettings;
        this.levelBlockFactory = levelBlockFactory;
        BLUE_SPLIT_FORWARD_ANGLES = new[] { 120f, -120f };
        for (int i = 0; i < levelBlockPrefabs.Length; i++)
        {
            var prefab = levelBlockPrefabs[i];
            if (prefab != null && prefab.blockTypeData != null && prefab.BlockType == BlockType.Blue)
            {
                blueLevelBlockPrefab = prefab;
                break;
            }
        }
    }

    /// <summary>
    /// Fires the ability of every bird in flight that still has one; true when at least one fired.
    /// Called at most once per frame, on a fresh trigger press.
    /// </summary>
    public bool ActivateSpecialAbilities()
    {
        bool fired = false;
        var birds = levelContext.birds;
        int count = birds.Count; // split birds appended below are not visited
        for (int i = 0; i < count; i++)
        {
            var bird = birds[i];
            if (bird.hasUsedSpecialAbility || bird.flightState != BirdFlightState.InFlight) continue;
            var kind = bird.levelBlock.BlockType;
            switch (kind)
            {
                case BlockType.Red:
                    break;
                case BlockType.Yellow:
                    if (bird.hasImpacted) break;
                    Dash(bird);
                    fired = true;
                    break;
                case BlockType.Blue:
                    if (bird.hasImpacted) break;
                    Split(bird);
                    fired = true;
                    break;
                case BlockType.Black:
                    bird.hasImpacted = true;
                    inputHandler.PlayHapticOnce(HapticType.OnBirdSpecialAbility, InputType.TensionHand);
                    bird.hasUsedSpecialAbility = true;
                    // The damage step finds the fuse out in its next physics step and sets off the explosion.
                    bird.optionalExplosionCountdown = 0f;
                    inputHandler.HandleAchievement(Achievements.ActivateGorrumsAbility);
                    fired = true;
                    break;
                default:
                    TavolinDebug.Log(string.Format(CultureInfo.InvariantCulture,
                        "[BirdSpecialAbilityHandler::ActivateSpecialAbilities] Bird number '{0}' Unhandled type '{1}'", i, kind));
                    break;
            }
        }
        return fired;
    }

    void Dash(TavolinComponentBird bird)
    {
        bird.hasUsedSpecialAbility = true;
        tavolinTriggers.OnBirdActivateAbility(bird);
        inputHandler.PlayHapticOnce(HapticType.OnBirdSpecialAbility, InputType.TensionHand);
        if (bird.optionalSpeedTrail != null) bird.optionalSpeedTrail.SceneObject.SetActive(true);
        var rb = bird.rb;
        rb.Mass *= physicsSettings.yellowDashDensityMul;
        float speed = arTransforms.physicalLevelScaleUp * physicsSettings.birdVelocityMultiplier * physicsSettings.yellowDashVelocityMul;
        rb.Velocity = MathX.SafeNormalize(rb.Velocity) * speed;
        inputHandler.HandleAchievement(Achievements.ActivateFlittsAbility);
    }

    // The parent flies on; the two new birds leave on a cone of 8 degrees around its flight
    // direction, one up and to the right, one up and to the left, at the parent's speed.
    void Split(TavolinComponentBird bird)
    {
        bird.hasUsedSpecialAbility = true;
        tavolinTriggers.OnBirdActivateAbility(bird);
        inputHandler.PlayHapticOnce(HapticType.OnBirdSpecialAbility, InputType.TensionHand);
        var velocity = bird.rb.Velocity;
        float speed = velocity.Length();
        var dir = MathX.SafeNormalize(velocity);
        var t = bird.Transform;
        // The split birds start from where the simulation has the parent, not from the pose the
        // frame shows between two physics steps: otherwise a tap at the same step would split
        // differently at another frame rate. A parent that game code has just put somewhere
        // starts its next step from there.
        bool moved = t.HasChanged;
        var rotation = moved ? t.Rotation : bird.rb.Rotation;
        var tilted = MathX.Rotate(MathX.AngleAxis(BLUE_SPLIT_RIGHT_ANGLE, Vector3.Transform(MathX.Right, rotation)), dir);
        float offset = bird.col.Radius * BLUE_SPLIT_SPAWN_OFFSET;
        var prefab = blueLevelBlockPrefab;
        var parent = t.Parent;
        if (prefab != null && parent != null)
        {
            var localPosition = parent.InverseTransformPoint(moved ? t.Position : bird.rb.Position);
            var localRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            for (int k = 0; k < BLUE_SPLIT_FORWARD_ANGLES.Length; k++)
            {
                var d = MathX.Rotate(MathX.AngleAxis(BLUE_SPLIT_FORWARD_ANGLES[k], dir), tilted);
                var block = levelBlockFactory.Create(prefab, parent, localPosition + d * offset, localRotation);
                var child = block?.optionalBirdComponent;
                if (block == null || child == null) continue;
                block.SceneObject.SetActive(true);
                child.flightState = bird.flightState;
                child.hasUsedSpecialAbility = true;
                child.stayAliveForSeconds = bird.stayAliveForSeconds;
                levelContext.blocks.Add(block);
                levelContext.birds.Add(child);
                if (child.character != null) levelContext.characters.Add(child.character);
                tavolinTriggers.OnBirdLaunch(child);
                // Set once the launch has made the copy dynamic, so that it cannot be lost on a kinematic body.
                child.rb.Velocity = d * speed;
            }
        }
        else
        {
            TavolinDebug.Error("[BirdSpecialAbilityHandler::ActivateSpecialAbilities] no Blue block template to split into");
        }
        inputHandler.HandleAchievement(Achievements.ActivateTresselsAbility);
    }
}
