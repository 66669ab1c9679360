using QMCommon.AR;

public static partial class DremmExtensionMethods
{
    /// <summary>Turns a panel to face the content camera, keeping only the yaw (upright).</summary>
    public static void RotateTowardsContentCamera(this Transform transform)
    {
        var contentCamera = ARContentCamera.Instance;
        if (contentCamera == null) return;
        var look = MathX.LookRotation(contentCamera.Transform.Position - transform.Position, MathX.Up);
        transform.Rotation = MathX.Euler(0f, MathX.EulerAngles(look).Y, 0f);
    }
}
