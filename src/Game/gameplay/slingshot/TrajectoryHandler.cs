// Temporary: the trajectory query that presentation code calls, until the slingshot layer lands.

/// <summary>The trajectory preview.</summary>
public partial class TrajectoryHandler
{
    public Vector3 trajectoryHitPosition;

    public Vector3 GetLatestTrajectoryHitWorldPosition() => trajectoryHitPosition;
}
