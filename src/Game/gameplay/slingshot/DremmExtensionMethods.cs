public static partial class DremmExtensionMethods
{
    /// <summary>Turns a panel to face the content camera, keeping only the yaw (upright).</summary>
    public static void RotateTowardsContentCamera(this Transform transform)
    {
        var camera = AimSupport.ContentCameraTransform();
        if (camera == null) return;
        var look = MathX.LookRotation(camera.Position - transform.Position, MathX.Up);
        transform.Rotation = MathX.Euler(0f, MathX.EulerAngles(look).Y, 0f);
    }
}
