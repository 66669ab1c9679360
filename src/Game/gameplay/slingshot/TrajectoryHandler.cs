// Temporary: the trajectory query that presentation code calls, until the slingshot layer lands.

/// <summary>How the trajectory preview's markers look.</summary>
public class TrajectoryMarkerSettings
{
}

/// <summary>The trajectory preview.</summary>
public partial class TrajectoryHandler
{
    public TrajectoryMarkerSettings settings;
    public Vector3 trajectoryHitPosition;

    public TrajectoryHandler(TrajectoryMarkerSettings settings) => this.settings = settings;

    public Vector3 GetLatestTrajectoryHitWorldPosition() => trajectoryHitPosition;
}
