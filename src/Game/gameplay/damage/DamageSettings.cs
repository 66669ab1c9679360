/// <summary>
/// Damage tuning: the score multiplier, the impact-sound bands, and per bird kind and target the
/// damage multiplier and the share of its speed the bird keeps through what it hits.
/// </summary>
[Serializable]
public class DamageSettings
{
    public int scoreMultiplier = 1;
    /// <summary>
    /// The three limits must stay in ascending order: a medium limit at or below the light one
    /// would leave the medium band empty.
    /// </summary>
    public float impactLightMax = 5f;
    public float impactMediumMax = 15f;
    public float impactHeavyMax = 30f;

    /// <summary>
    /// Factors on the damage dealt, so 1 is neutral: an impact worth 50 counts as 10 on ice here
    /// and 30 on wood. Balloons have a retained speed below but no factor here.
    /// </summary>
    public float redIceDamageMult = 0.2f;
    public float redWoodDamageMult = 0.6f;
    public float redRockDamageMult = 0.8f;
    public float redBossPigDamageMult = 1f;
    /// <summary>
    /// Large enough to swamp the impact itself: even 0.01 becomes 1000.
    /// </summary>
    public float redGoldenEggDamageMult = 100000f;
    public float yellowIceDamageMult = 1f;
    public float yellowWoodDamageMult = 5f;
    public float yellowRockDamageMult = 0.5f;
    public float yellowBossPigDamageMult = 1f;
    public float yellowGoldenEggDamageMult = 100000f;
    public float blueIceDamageMult = 5f;
    public float blueWoodDamageMult = 1f;
    public float blueRockDamageMult = 1f;
    public float blueBossPigDamageMult = 1f;
    public float blueGoldenEggDamageMult = 100000f;
    /// <summary>
    /// Neutral on all four materials, as the blast has its own damage value in ExplosionComponent.
    /// </summary>
    public float blackIceDamageMult = 1f;
    public float blackWoodDamageMult = 1f;
    public float blackRockDamageMult = 1f;
    public float blackBossPigDamageMult = 1f;
    public float blackGoldenEggDamageMult = 100000f;

    /// <summary>
    /// Shares from 0 (stopped) to 1 (unslowed); above 1 a hit would speed the bird up. At speed 20,
    /// red leaves ice at 8 and wood at 2.
    /// </summary>
    public float redIceVelocityRetain = 0.4f;
    public float redWoodVelocityRetain = 0.1f;
    public float redRockVelocityRetain = 0f;
    public float redBossPigVelocityRetain = 0f;
    public float redBalloonVelocityRetain = 1f;
    public float redGoldenEggVelocityRetain = 1f;
    public float yellowIceVelocityRetain = 0f;
    public float yellowWoodVelocityRetain = 0.6f;
    public float yellowRockVelocityRetain = 0f;
    public float yellowBossPigVelocityRetain = 0f;
    public float yellowBalloonVelocityRetain = 1f;
    public float yellowGoldenEggVelocityRetain = 1f;
    public float blueIceVelocityRetain = 0f;
    /// <summary>
    /// Independent of the damage factor: blue deals 5 times damage to ice yet keeps no speed there,
    /// but passes wood unslowed at factor 1.
    /// </summary>
    public float blueWoodVelocityRetain = 1f;
    public float blueRockVelocityRetain = 1f;
    public float blueBossPigVelocityRetain = 0f;
    public float blueBalloonVelocityRetain = 1f;
    public float blueGoldenEggVelocityRetain = 1f;
    public float blackIceVelocityRetain = 0f;
    public float blackWoodVelocityRetain = 0f;
    public float blackRockVelocityRetain = 0f;
    public float blackBossPigVelocityRetain = 0f;
    public float blackBalloonVelocityRetain = 1f;
    public float blackGoldenEggVelocityRetain = 1f;
}
