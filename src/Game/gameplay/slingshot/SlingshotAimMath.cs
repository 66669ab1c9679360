/// <summary>
/// The arithmetic of aiming, shared by the aim handlers: how a pull becomes tension, how a swipe
/// becomes pitch and yaw, how tension becomes launch speed. Screen positions are pixels with y up.
/// </summary>
public static class SlingshotAimMath
{
    /// <summary>The ease-out curve every handler applies to the linear tension.</summary>
    public static float EaseOut(float u) => u * (2f - u);

    /// <summary>A coordinate as a share of the screen extent; 0 for an empty extent.</summary>
    static float Share(float pixels, float extent) => extent > 0f ? pixels / extent : 0f;

    /// <summary>The swipe's pull: positive when the finger has moved down from where it touched.</summary>
    public static float SwipePull(Vector2 touchStart, Vector2 touchCurrent, float screenHeight) =>
        (Share(touchStart.Y, screenHeight) - Share(touchCurrent.Y, screenHeight)) * 2.3f;

    /// <summary>The swipe's tension for a pull: eased, never below 0.05.</summary>
    public static float SwipeTension(float pull, SlingshotSettings settings) =>
        MathF.Max(EaseOut(MathX.InverseLerp(settings.stringTensionMin, settings.stringTensionMax, pull)), 0.05f);

    /// <summary>
    /// The swipe's turn to the right in degrees: moving the finger left turns the aim right, 90 degrees
    /// per screen width and by at most 20. (At half that a finger's sideways move shifted the end of
    /// the dots by a fifth of its own length: the aim did not seem to follow it.)
    /// </summary>
    public static float SwipeYaw(Vector2 touchStart, Vector2 touchCurrent, float screenWidth) =>
        MathX.Clamp((Share(touchStart.X, screenWidth) - Share(touchCurrent.X, screenWidth)) * SwipeYawPerScreenWidth, -20f, 20f);

    public const float SwipeYawPerScreenWidth = 90f;

    /// <summary>The swipe's raise in degrees for a pull, by at most 20 degrees.</summary>
    public static float SwipePitch(float pull) => MathX.Clamp(pull * 30f, -20f, 20f);

    /// <summary>The motion handler's raise in degrees: the swipe's vertical share, more strongly weighted.</summary>
    public static float MotionPitch(Vector2 touchStart, Vector2 touchCurrent, float screenHeight) =>
        MathX.Clamp((Share(touchStart.Y, screenHeight) - Share(touchCurrent.Y, screenHeight)) * 2.3f * 35f, -20f, 20f);

    /// <summary>The motion handler's tension for a pull distance: starts at 1, full at 2 with the defaults.</summary>
    public static float MotionTension(float distance, SlingshotSettings settings) =>
        EaseOut(MathX.InverseLerp(settings.stringTensionMin, settings.stringTensionMax, distance * 0.1f));

    /// <summary>A base rotation raised by <paramref name="pitch"/> and turned right by <paramref name="yaw"/> degrees.</summary>
    public static Quaternion AimRotation(Quaternion baseRotation, float pitch, float yaw)
    {
        var e = MathX.EulerAngles(baseRotation);
        return MathX.Euler(e.X - pitch, e.Y + yaw, e.Z);
    }

    /// <summary>The launch velocity along the slingshot's forward axis for a tension.</summary>
    public static Vector3 LaunchVelocity(Vector3 forward, float physicalLevelScaleUp, float birdVelocityMultiplier, SlingshotSettings settings, float t) =>
        forward * (physicalLevelScaleUp * birdVelocityMultiplier * MathX.Lerp(settings.launchVelocityMin, settings.launchVelocityMax, t));

    /// <summary>The strength of the tension haptics.</summary>
    public static float TensionHapticAmplitude(float t) => MathX.Clamp01(9f * t) * MathX.Clamp(t, 0.25f, 1f);

    /// <summary>Whether a tension step is felt: at every third percent, when the tension moved.</summary>
    public static bool TensionHapticDue(float t, float previous) =>
        MathX.FloorToInt(100f * t) % 3 == 0 && MathF.Abs(t - previous) > 0.001f;

    /// <summary>Tension change per second; 0 when no time passed (the game is paused).</summary>
    public static float TensionDeltaPerSecond(float t, float previous, float dt) => dt > 0f ? (t - previous) / dt : 0f;
}
