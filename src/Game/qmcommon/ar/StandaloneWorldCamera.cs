/// <summary>
/// The desktop's camera feed: sees the fake world exactly as the tracked camera would if it stood
/// there, by following the tracked camera at the fake world's height.
/// </summary>
public class StandaloneWorldCamera : Behavior
{
    /// <summary>The transform it follows (the tracked camera; designer reference).</summary>
    public Transform? sourceCamera;

    /// <summary>Used only when no fake world spawner is found above it; otherwise the spawner's height wins.</summary>
    public float heightOffset = 100f;

    Transform? myTransform;
    StandaloneWorldSpawner? spawner;

    public override void Awake() => myTransform = Transform;

    /// <summary>The height the fake world lies above the scene: the spawner's, so that feed and surfaces line up.</summary>
    public float HeightOffset
    {
        get
        {
            if (!Alive(spawner)) spawner = GetComponentInParent<StandaloneWorldSpawner>(includeInactive: true);
            return spawner != null ? spawner.heightOffset : heightOffset;
        }
    }

    // Late, so that the fly camera's move of this frame is already in.
    public override void LateUpdate()
    {
        if (sourceCamera == null || myTransform == null) return;
        myTransform.SetPositionAndRotation(sourceCamera.Position + MathX.Up * HeightOffset, sourceCamera.Rotation);
    }
}
