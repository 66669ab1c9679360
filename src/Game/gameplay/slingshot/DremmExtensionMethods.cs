// Temporary: the panel turn that the score board calls, until the slingshot layer lands.

public static partial class DremmExtensionMethods
{
    /// <summary>Turns the transform toward the content camera, yaw only.</summary>
    public static void RotateTowardsContentCamera(this Transform transform)
    {
    }
}
