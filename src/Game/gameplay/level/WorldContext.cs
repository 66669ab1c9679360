/// <summary>The world-scene state of a front end.</summary>
public class WorldContext
{
    public const int START_SCENE_INDEX = -1;
    public const WorldType START_SCENE = WorldType.Start;

    /// <summary>The additive world scene of each world kind from Beach to StartNightmare.</summary>
    public static readonly string[] WorldNames =
    {
        "AdditiveVRBeach",
        "AdditiveVRCliff",
        "AdditiveVRSnow",
        "AdditiveVRPeak",
        "AdditiveVRNightmareBeach",
        "AdditiveVRNightmareCliffs",
        "AdditiveVRNightmareCliffs",
        "AdditiveVRNightmareCliffs",
        "AdditiveVRStart",
        "AdditiveVRStartNightmare",
    };

    public WorldType activeWorldScene;
    /// <summary>A <see cref="Theme"/> value.</summary>
    public int currentTheme;
    public TeleportationComponent? lastActiveTeleportationPoint;
    public EnvironmentParticleComponent[] environmentParticles = Array.Empty<EnvironmentParticleComponent>();
}
