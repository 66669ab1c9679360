public static partial class DremmExtensionMethods
{
    /// <summary>Turns a panel to face the content camera, keeping only the yaw (upright).</summary>
    public static void RotateTowardsContentCamera(this Transform transform)
    {
        // A headset has no scaled content camera: the board turns toward the eye the player sees through.
        var camera = AimSupport.ContentCameraTransform() ?? Camera.Main?.Transform;
        if (camera == null) return;
        var look = MathX.LookRotation(camera.Position - transform.Position, MathX.Up);
        transform.Rotation = MathX.Euler(0f, MathX.EulerAngles(look).Y, 0f);
    }
}
