/*
 * Turns a level block's collider, kind and scale into the numbers its physics needs. SetUpTemplate
 * drives the chain for a block template: CalcVolume feeds CalcMass for the rigid body, and
 * CalcHealth fills the damage component. The impact threshold and the explosion values are worked
 * out on request from the level scale at that moment. Nothing is cached here, so a change to the
 * settings or the scale shows in later calls, while mass and health already written to a template
 * stay as they were.
 */
using System.Globalization;

/// <summary>Block volume, mass and health by kind, and the scaled impact threshold and explosion values.</summary>
public class LevelBlockHelper
{
    /// <summary>
    /// Four thirds of pi, rounded: a radius of 0.5 at scale 1 gives 0.125 * 4.18879, about 0.524.
    /// </summary>
    public const float SPHERE_VOLUME_FACTOR = 4.18879f;

    public ARTransforms arTransforms;
    public PhysicsSettings physicsSettings;

    public LevelBlockHelper(ARTransforms arTransforms, PhysicsSettings physicsSettings)
    {
        this.arTransforms = arTransforms;
        this.physicsSettings = physicsSettings;
    }

    /// <summary>The volume of the block's collider at the block's local scale.</summary>
    public float CalcVolume(TavolinComponentLevelBlock block)
    {
        // Only the block's own scale enters the volume; the scale of a parent does not.
        var s = block.Transform.LocalScale;
        switch (block.col)
        {
            // After the error is logged, a volume of 1 still lets CalcMass return a mass that
            // follows the density.
            case null:
                TavolinDebug.Error("[LevelBlockHelper::CalcVolume] levelblock '" + block.Name + "' missing collider");
                return 1f;
            case BoxCollider box:
                var size = box.Size;
                return size.X * s.X * (size.Y * s.Y) * (size.Z * s.Z);
            case SphereCollider sphere:
                float r = sphere.Radius;
                // Each axis is scaled separately, so an unevenly scaled sphere counts as an
                // ellipsoid: radius 1 at scale (1, 2, 1) gives about 8.38.
                return r * s.X * (r * s.Y) * (r * s.Z) * SPHERE_VOLUME_FACTOR;
            // A mesh collider is taken as 70% of its bounding box, so bounds of 2 x 1 x 1 at scale
            // 1 give 1.4. One without a shared mesh fails this pattern and ends in the default
            // case.
            case MeshCollider { SharedMesh: { } mesh }:
                var b = mesh.Bounds.Size;
                return b.X * s.X * (b.Y * s.Y) * (b.Z * s.Z) * 0.7f;
            default:
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                    "[LevelBlockHelper::CalcVolume] levelblock '{0}' invalid collider type '{1}'", block.Name, block.col.GetType().Name));
                return 1f;
        }
    }

    /// <summary>Mass from the volume and the density of the block's kind.</summary>
    public float CalcMass(TavolinComponentLevelBlock block, float volume)
    {
        var p = physicsSettings;
        float density;
        switch (block.BlockType)
        {
            case BlockType.Ice: density = p.iceDensity; break;
            case BlockType.Wood: density = p.woodDensity; break;
            case BlockType.Rock: density = p.rockDensity; break;
            case BlockType.Pig: density = p.pigDensity; break;
            case BlockType.Tnt: density = p.tntDensity; break;
            case BlockType.Fan: density = p.fanDensity; break;
            case BlockType.Balloon: density = p.balloonDensity; break;
            case BlockType.Red: density = p.redDensity; break;
            case BlockType.Yellow: density = p.yellowDensity; break;
            case BlockType.Blue: density = p.blueDensity; break;
            case BlockType.Black: density = p.blackDensity; break;
            case BlockType.BossPig: density = p.bossPigDensity; break;
            case BlockType.RockSphere: density = p.rockSphereDensity; break;
            case BlockType.AlchemyBomb: density = p.alchBombDensity; break;
            case BlockType.GoldenEgg: density = p.goldenEggDensity; break;
            default:
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                    "[LevelBlockHelper::CalcLevelBlockMass] Unhandled block type '{0}'", block.BlockType));
                // Same result as a density of 1.
                return p.densityMultiplier * volume;
        }
        return p.densityMultiplier * volume * density;
    }

    /// <summary>Health of the block's kind, scaled by the level scale and the density multiplier.</summary>
    public float CalcHealth(TavolinComponentLevelBlock block)
    {
        var p = physicsSettings;
        float health;
        switch (block.BlockType)
        {
            case BlockType.Ice: health = p.iceHealth; break;
            case BlockType.Wood: health = p.woodHealth; break;
            case BlockType.Rock: health = p.rockHealth; break;
            case BlockType.Pig: health = p.pigHealth; break;
            case BlockType.Tnt: health = p.tntHealth; break;
            case BlockType.Fan: health = p.fanHealth; break;
            case BlockType.Balloon: health = p.balloonHealth; break;
            case BlockType.BossPig: health = p.bossPigHealth; break;
            case BlockType.RockSphere: health = p.rockSphereHealth; break;
            case BlockType.AlchemyBomb: health = p.alchBombHealth; break;
            case BlockType.GoldenEgg: health = p.goldenEggHealth; break;
            // Red, Yellow, Blue and Black have a density above but no health here, so they end in
            // this case with a health of 1 that is not scaled.
            default:
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                    "[LevelBlockHelper::CalcLevelBlockHealth] Unhandled block type '{0}'", block.BlockType));
                return 1f;
        }
        // The density multiplier is also a factor of the mass, so raising it makes blocks heavier
        // and tougher in the same proportion.
        return arTransforms.physicalLevelScaleUp * p.densityMultiplier * health;
    }

    /// <summary>The contact impulse below which a hit does no damage, scaled by the cube of the level scale.</summary>
    public float CalcImpactMagnitudeThreshold()
    {
        // At level scale 2 a threshold setting of 3 becomes 8 * 3 = 24.
        float k = arTransforms.physicalLevelScaleUp;
        return k * k * k * physicsSettings.impactMagnitudeThreshold;
    }

    public float CalcExplosionRadius(ExplosionComponent xpl) => arTransforms.physicalLevelScaleUp * xpl.explosionRadius;

    public float CalcExplosionDamage(ExplosionComponent xpl) => arTransforms.physicalLevelScaleUp * xpl.explosionDamage;

    /// <summary>
    /// Dividing by the step length keeps force times step constant: at 1/90 s the divisor is 1, at
    /// 1/45 s it is 2 and the force is halved.
    /// </summary>
    public float CalcExplosionForce(ExplosionComponent xpl) =>
        arTransforms.physicalLevelScaleUp * xpl.explosionForce / (Time.FixedDeltaTime * 90f);

    /// <summary>
    /// The start-up set-up of one block template: mass from its volume and kind, and full health.
    /// Copies take both from their template at every spawn.
    /// </summary>
    public void SetUpTemplate(TavolinComponentLevelBlock template)
    {
        float volume = CalcVolume(template);
        if (template.optionalRigidbody != null) template.optionalRigidbody.Mass = CalcMass(template, volume);
        // CalcHealth runs only for templates with a damage component, so a kind without a health
        // value logs its error only when it has one.
        if (template.optionalDamageComponent != null)
            template.optionalDamageComponent.maxHealth = template.optionalDamageComponent.health = CalcHealth(template);
    }
}
