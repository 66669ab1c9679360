/// <summary>
/// The desktop phone's lens. A phone's camera image spans its lens's field across its shorter side
/// whichever way the phone is held: a window taller than it is wide is the phone held upright, so the
/// view widens upward and downward instead of narrowing at the sides (a level or a board that fits
/// the view held sideways then fits it held upright too).
/// </summary>
public class StandaloneLens : Behavior
{
    /// <summary>The cameras that see through the lens (the tracked camera and the camera feed's).</summary>
    public Camera[] cameras = Array.Empty<Camera>();

    /// <summary>The field of view, in degrees, across the image's shorter side.</summary>
    public float shortSideFieldOfView = 60f;

    /// <summary>The vertical field of view for a screen of that shape.</summary>
    public static float VerticalFieldOfView(float shortSide, float width, float height)
    {
        if (!(width > 0f) || !(height > width)) return shortSide;
        float half = shortSide * 0.5f * MathF.PI / 180f;
        return 2f * MathF.Atan(MathF.Tan(half) * height / width) * 180f / MathF.PI;
    }

    public override void Awake() => Apply();

    // Before the content camera copies the tracked camera's projection (after the frame's work).
    public override void LateUpdate() => Apply();

    void Apply()
    {
        float fov = VerticalFieldOfView(shortSideFieldOfView, Screen.Width, Screen.Height);
        foreach (var cam in cameras)
            if (cam != null && cam.FieldOfView != fov) cam.FieldOfView = fov;
    }
}
