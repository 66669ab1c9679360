namespace QMCommon;

/// <summary>Follows another object's pose (the main camera's when none is set) with critically damped smoothing.</summary>
public class FollowPose : Behavior
{
    /// <summary>The main camera's transform; set by the render backend (null: there is no main camera).</summary>
    public static Func<Transform?>? MainCameraTransform { get; set; } = static () => Camera.Main?.Transform;

    public Transform? objectToFollow;
    /// <summary>Seconds to settle at the target position.</summary>
    public float movementSmoothTime = 0.2f;
    /// <summary>Seconds to settle at the target rotation.</summary>
    public float rotationSmoothTime = 0.2f;
    /// <summary>Offset in world axes.</summary>
    public Vector3 globalPositionOffset;
    /// <summary>Offset in the followed object's axes.</summary>
    public Vector3 localPositionOffset;
    /// <summary>Euler angles in degrees applied after the followed rotation.</summary>
    public Vector3 rotationOffset;
    /// <summary>Keep the horizon straight (no roll).</summary>
    public bool keepHorizontal;

    Transform? transform;
    Vector3 movementVelocity;
    Quaternion rotationVelocity;

    public override void Awake()
    {
        transform = Transform;
    }

    public override void Update()
    {
        var self = transform ?? Transform;
        var target = Alive(objectToFollow) ? objectToFollow : MainCameraTransform?.Invoke();
        if (!Alive(target)) return;
        float dt = Time.DeltaTime;
        // Nothing moves in a frame without time (time scale 0); the smoothing would divide by it.
        if (dt <= 0f) return;

        var rot = target!.Rotation;
        var targetPosition = target.Position + globalPositionOffset + MathX.Rotate(rot, localPositionOffset);
        var baseRotation = keepHorizontal ? MathX.LookRotation(target.Forward, MathX.Up) : rot;
        var targetRotation = baseRotation * MathX.Euler(rotationOffset);

        self.Position = MathX.SmoothDamp(self.Position, targetPosition, ref movementVelocity, movementSmoothTime, dt);
        self.Rotation = SmoothDamp(self.Rotation, targetRotation, ref rotationVelocity, rotationSmoothTime, dt);
    }

    /// <summary>
    /// Smooths a rotation component-wise towards the target (the shorter way round), normalised as a
    /// 4-vector; <paramref name="deriv"/> carries the per-component velocity. A step without time
    /// returns the rotation unchanged.
    /// </summary>
    public static Quaternion SmoothDamp(Quaternion rot, Quaternion target, ref Quaternion deriv, float time, float deltaTime)
    {
        if (deltaTime <= 0f) return rot;
        if (Quaternion.Dot(rot, target) <= 0f) target = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);
        var r = new Vector4(
            MathX.SmoothDamp(rot.X, target.X, ref deriv.X, time, deltaTime),
            MathX.SmoothDamp(rot.Y, target.Y, ref deriv.Y, time, deltaTime),
            MathX.SmoothDamp(rot.Z, target.Z, ref deriv.Z, time, deltaTime),
            MathX.SmoothDamp(rot.W, target.W, ref deriv.W, time, deltaTime));
        float len = r.Length();
        if (!(len > 1e-12f)) return rot;
        r /= len;
        deriv = new Quaternion((r.X - rot.X) / deltaTime, (r.Y - rot.Y) / deltaTime, (r.Z - rot.Z) / deltaTime, (r.W - rot.W) / deltaTime);
        return new Quaternion(r.X, r.Y, r.Z, r.W);
    }
}
