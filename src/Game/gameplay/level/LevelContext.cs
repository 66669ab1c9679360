/// <summary>
/// The record of the level being played: one per front end, created at start-up and reused for
/// every level. Its lists are created once and cleared, never recreated; they are unordered.
/// </summary>
public class LevelContext
{
    public const float LEVEL_RADIUS = 15f;
    public const int BLOCK_SCORE = 500;
    public const int PIG_SCORE = 5000;
    public const int BIRD_SCORE = 10000;
    public const int GOLDENEGG_SCORE = 10000;

    /// <summary>The root of the running level; null when none.</summary>
    public TavolinComponentLevel? level;
    /// <summary>Index of the level in the flat level list.</summary>
    public int levelIndex;
    /// <summary>The running spawn or despawn routine; null when none runs.</summary>
    public Routine? levelSpawnEffect;
    public int pigScore;
    public int blockScore;
    public int unusedBirdScore;
    public int birdCountLaunched;
    public int goldenEggScore;
    /// <summary>
    /// While a level spawns: the egg was collected in an earlier run (its block is left out). During
    /// play: the egg was destroyed in this run.
    /// </summary>
    public bool goldenEggCollected;
    public WorldType world;
    /// <summary>True from the end of the spawn until the end of the despawn.</summary>
    public bool isInitialized;
    /// <summary>Counted once per physics step by the front end, also while paused.</summary>
    public int fixedFrameCounter;
    public int numStarsThisRound;
    public int numStarsBeforeThisRound;
    public int newLevelPointsForThisRun;
    public bool backToWorldSelect;
    public bool wasOnboardingLevel;

    public readonly List<TavolinComponentLevelBlock> blocks = new(256);
    public readonly List<FanComponent> fans = new(16);
    public readonly List<DamageComponent> damages = new(256);
    public readonly List<BalloonComponent> balloons = new(16);
    public readonly List<TavolinComponentPig> pigs = new(16);
    public readonly List<TavolinComponentBird> birds = new(16);
    public readonly List<InteractiveCharacterComponent> characters = new(16);
    public readonly List<TeleportationComponent> teleportationPoints = new(16);
}
