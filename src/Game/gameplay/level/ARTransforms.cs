/// <summary>
/// The spaces of a placed level. The AR world root is scaled by <see cref="visualLevelScaleDown"/> so
/// that a full-size level shows as a table-top miniature; the level root under it is scaled by
/// <see cref="physicalLevelScaleUp"/>. Level space is the space under the level root.
/// </summary>
[Serializable]
public class ARTransforms
{
    /// <summary>Extra visual scale of the head-mounted front end.</summary>
    public float vrVisualScaleUpMultiplier = 2f;
    /// <summary>How many level units one AR metre spans.</summary>
    public float visualLevelScaleDown = 30f;
    /// <summary>The level root's scale: gravity, health and explosions scale with it, the impact threshold with its cube.</summary>
    public float physicalLevelScaleUp = 1f;
    public Transform ARLevelRoot = null!;
    public Transform ARWorldRoot = null!;
    public Transform ARCameraRoot = null!;
    public Transform scoreEffectRoot = null!;
    public Transform arCamera = null!;
    public Camera arCameraComponent = null!;

    public Vector3 ARWorldToLevelWorld(Vector3 position) => ARWorldRoot.TransformPoint(position);

    public Quaternion ARWorldToLevelWorld(Quaternion orientation) => ARWorldRoot.LocalRotation * orientation;

    /// <summary>An AR distance in level units (level-root space: divided by the level root's scale).</summary>
    public float ARWorldToLevelWorld(float distance) => distance * visualLevelScaleDown / physicalLevelScaleUp;

    public Vector3 LevelWorldToARWorld(Vector3 position) => ARWorldRoot.InverseTransformPoint(ARLevelRoot.TransformPoint(position));

    public Quaternion LevelWorldToARWorld(Quaternion orientation) => Quaternion.Inverse(ARWorldRoot.LocalRotation) * orientation;

    public Vector3 ARWorldToLevelWorldInXZ(Vector3 worldPosition) =>
        ARWorldToLevelWorld(new Vector3(worldPosition.X, 0f, worldPosition.Z));

    public Quaternion ARWorldToLevelWorldLookRotationInXZ(Vector3 worldPosition) =>
        MathX.LookRotation(ARWorldToLevelWorldInXZ(worldPosition), MathX.Up);
}
