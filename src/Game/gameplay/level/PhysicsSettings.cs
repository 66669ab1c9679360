/// <summary>
/// The tuning record of block physics: mass and health come from here by block kind, so that a
/// material behaves the same in every level.
/// </summary>
[Serializable]
public class PhysicsSettings
{
    /// <summary>
    /// Negative Y is down; at 30 units per second squared, a drag-free body dropped from rest falls
    /// 15 units in its first second (½ · 30 · 1²).
    /// </summary>
    public Vector3 gravity = new(0f, -30f, 0f);
    public float maxAngularVelocity = 7f;
    public float densityMultiplier = 1f;
    public float impactMagnitudeThreshold = 1f;
    public float birdVelocityMultiplier = 1f;
    public float birdAirDragMul = 0.0003f;
    public float redDensity = 1f;
    public float yellowDensity = 1f;
    public float blueDensity = 1f;
    public float blackDensity = 1f;
    public float yellowDashDensityMul = 2.666667f;
    public float yellowDashVelocityMul = 80f;
    public float pigDensity = 1f;
    /// <summary>
    /// A quarter of the boss pig's 128, while both densities are equal.
    /// </summary>
    public float pigHealth = 32f;
    public float bossPigDensity = 1f;
    public float bossPigHealth = 128f;
    public float iceDensity = 1f;
    public float iceHealth = 16f;
    public float rockDensity = 3f;
    public float rockHealth = 128f;
    /// <summary>
    /// Held apart from the plain rock values though equal to them, so retuning one pair leaves the
    /// other unchanged.
    /// </summary>
    public float rockSphereDensity = 3f;
    public float rockSphereHealth = 128f;
    /// <summary>
    /// A sixth of rock's density, and half of ice's, yet wood has twice ice's health.
    /// </summary>
    public float woodDensity = 0.5f;
    public float woodHealth = 32f;
    public float tntDensity = 0.5f;
    public float tntHealth = 8f;
    public float alchBombDensity = 0.5f;
    public float alchBombHealth = 8f;
    public float fanAirDragMul = 0.0003f;
    public float fanDensity = 3f;
    public float fanHealth = 8f;
    public float balloonBuoyancyStartHeight = 100f;
    /// <summary>
    /// A hundred times the bird and fan multipliers (0.03 against 0.0003).
    /// </summary>
    public float balloonAirDragMul = 0.03f;
    public float balloonAirDensityMul = 10f;
    public float balloonDensity = 0.15f;
    public float balloonHealth = 8f;
    public float goldenEggDensity = 0.15f;
    /// <summary>
    /// The lowest health here, an eightieth of the balloon's 8 at the same density.
    /// </summary>
    public float goldenEggHealth = 0.1f;
}
