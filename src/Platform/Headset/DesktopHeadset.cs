using System.Numerics;
using Engine;

namespace Platform;

/// <summary>A button of the desktop headset stand-in, latched once per frame.</summary>
public enum HeadsetButton
{
    Trigger = 0,
    Menu = 1,
    SecondaryMenu = 2,
    Back = 3,
    Touchpad = 4,
}

/// <summary>A haptic, achievement or focus change the stand-in received, for the screen and the tests.</summary>
public readonly record struct HeadsetEvent(double Time, string Text);

/// <summary>
/// A headset with two hand controllers stood in for by the mouse and the keyboard. The head is
/// an eye at <see cref="EyeHeight"/> above the tracking origin: the mouse (right button held)
/// turns it, WASD walks it within <see cref="PlayRadius"/> (F held steps past that, to try the
/// play-space limits). The hands hang at offsets from the head, turned with its yaw; the pulling
/// hand points along the ray from the eye through the mouse cursor, so menus and teleports follow
/// the cursor. The left button is the trigger; dragging down (or the wheel) while it is held pulls
/// the hand back along its aim, as far as a slingshot's band measures a full draw: about 100 px (or
/// 10 wheel steps) starts the tension, 200 px (20 steps) is a full pull. Esc is the menu button, R recentres, Backspace is back, T the
/// touchpad, G drops tracking of the pulling hand, H shows or hides the key legend and F8 takes the
/// headset off (focus lost) and on again.
/// </summary>
public sealed class DesktopHeadset
{
    public const float EyeHeight = 1.0f;
    /// <summary>How far the head may walk from the origin while F is not held (the head stays within 1.5 of it).</summary>
    public const float PlayRadius = 1.05f;
    public const float SteppedPastRadius = 2.5f;
    /// <summary>
    /// The longest pull, in device units: the band's tension starts at a hand 1 unit back and is
    /// full at 2, measured from a 0.1 floor, so the longest pull reaches full tension with room to spare.
    /// </summary>
    public const float MaxPull = 2.1f;
    const float LookDegreesPerPixel = 0.15f;
    const float WalkSpeed = 1.2f;
    const float PullPerPixel = 0.01f;
    const float PullPerWheelStep = 0.1f;

    public static readonly Vector3 RightHandOffset = new(0.25f, -0.45f, 0.5f);
    public static readonly Vector3 LeftHandOffset = new(-0.25f, -0.45f, 0.55f);

    public float Yaw, Pitch;
    /// <summary>The head's walk from the tracking origin, on the floor plane.</summary>
    public Vector2 Walk;
    /// <summary>How far the pulling hand is drawn back along its aim.</summary>
    public float Pull;
    /// <summary>The pulling hand reports no position (as a controller that lost tracking does).</summary>
    public bool HandLost;
    public bool LegendVisible = true;
    public bool HeadsetOff;
    /// <summary>The pointing ray in head space (z forward).</summary>
    public Vector3 PointerInHead = Vector3.UnitZ;
    public float FieldOfView = 90f;
    public string DeviceModelName = "Desktop";

    readonly bool[] held = new bool[5], down = new bool[5], up = new bool[5];
    public readonly List<HeadsetEvent> Events = new();
    public readonly List<string> Haptics = new();
    public readonly List<string> Achievements = new();

    /// <summary>Raised when F8 takes the headset off (false) or puts it back on (true).</summary>
    public event Action<bool>? FocusChanged;

    public Vector3 HeadPosition => new(Walk.X, EyeHeight, Walk.Y);
    public Quaternion HeadRotation => MathX.Euler(Pitch, Yaw, 0f);
    Quaternion YawRotation => MathX.Euler(0f, Yaw, 0f);

    public bool Held(HeadsetButton b) => held[(int)b];
    public bool Down(HeadsetButton b) => down[(int)b];
    public bool Up(HeadsetButton b) => up[(int)b];

    /// <summary>Reads the keyboard and mouse once for this frame.</summary>
    public void Latch()
    {
        Set(HeadsetButton.Trigger, Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
        Set(HeadsetButton.Menu, Input.GetKey(KeyCode.Escape), Input.GetKeyDown(KeyCode.Escape), Input.GetKeyUp(KeyCode.Escape));
        Set(HeadsetButton.SecondaryMenu, Input.GetKey(KeyCode.R), Input.GetKeyDown(KeyCode.R), Input.GetKeyUp(KeyCode.R));
        Set(HeadsetButton.Back, Input.GetKey(KeyCode.Backspace), Input.GetKeyDown(KeyCode.Backspace), Input.GetKeyUp(KeyCode.Backspace));
        Set(HeadsetButton.Touchpad, Input.GetKey(KeyCode.T), Input.GetKeyDown(KeyCode.T), Input.GetKeyUp(KeyCode.T));
        if (Input.GetKeyDown(KeyCode.H)) LegendVisible = !LegendVisible;
        HandLost = Input.GetKey(KeyCode.G);
        if (Input.GetKeyDown(KeyCode.F8))
        {
            HeadsetOff = !HeadsetOff;
            Note(HeadsetOff ? "headset off: focus lost" : "headset on: focus back");
            FocusChanged?.Invoke(!HeadsetOff);
        }

        float dt = Time.UnscaledDeltaTime;
        var delta = Input.MouseDelta;
        if (Input.GetMouseButton(1))
        {
            Yaw = (Yaw + delta.X * LookDegreesPerPixel) % 360f;
            Pitch = Math.Clamp(Pitch - delta.Y * LookDegreesPerPixel, -80f, 80f);
        }
        var move = Vector2.Zero;
        if (Input.GetKey(KeyCode.W)) move.Y += 1f;
        if (Input.GetKey(KeyCode.S)) move.Y -= 1f;
        if (Input.GetKey(KeyCode.D)) move.X += 1f;
        if (Input.GetKey(KeyCode.A)) move.X -= 1f;
        if (move != Vector2.Zero)
        {
            var world = Vector3.Transform(new Vector3(move.X, 0f, move.Y), YawRotation);
            StepBy(new Vector2(world.X, world.Z) * (WalkSpeed * dt), Input.GetKey(KeyCode.F));
        }
        if (held[(int)HeadsetButton.Trigger])
            Pull = Math.Clamp(Pull - delta.Y * PullPerPixel - Input.MouseScrollDelta.Y * PullPerWheelStep, 0f, MaxPull);
        // The hand is still drawn back in the frame the trigger is let go (that is where the band is
        // released from); it comes forward the frame after.
        else if (!up[(int)HeadsetButton.Trigger]) Pull = 0f;
        PointerInHead = PointerRay(Input.MousePosition);
    }

    /// <summary>Walks the head, kept within the play radius unless stepping past it.</summary>
    public void StepBy(Vector2 step, bool stepPast)
    {
        var w = Walk + step;
        float limit = stepPast ? SteppedPastRadius : PlayRadius;
        if (w.Length() > limit) w = Vector2.Normalize(w) * limit;
        Walk = w;
    }

    /// <summary>The direction, in head space, from the eye through a screen position (pixels from the bottom left, y up).</summary>
    public Vector3 PointerRay(Vector2 screen)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float x = (screen.X / w * 2f - 1f) * t * (w / h);
        float y = (screen.Y / h * 2f - 1f) * t;
        return Vector3.Normalize(new Vector3(x, y, 1f));
    }

    public void Recenter()
    {
        Yaw = 0f;
        Walk = Vector2.Zero;
        Note("recentred");
    }

    /// <summary>Where the pointing ray leaves the head, as a rotation in device space.</summary>
    public Quaternion PointerRotation => MathX.LookRotation(Vector3.Transform(PointerInHead, HeadRotation), MathX.Up);

    /// <summary>The right hand, drawn back along its aim by <see cref="Pull"/> when it pulls; zero while its tracking is lost.</summary>
    public Vector3 RightHand(bool pulls)
    {
        if (HandLost) return Vector3.Zero;
        var p = HeadPosition + Vector3.Transform(RightHandOffset, YawRotation);
        if (pulls) p -= Vector3.Transform(Vector3.UnitZ, PointerRotation) * Pull;
        return p;
    }

    public Vector3 LeftHand => LeftHandAt(false);

    /// <summary>The other hand; drawn back along the pointing ray when it is the one that pulls.</summary>
    public Vector3 LeftHandAt(bool pulls)
    {
        var p = HeadPosition + Vector3.Transform(LeftHandOffset, YawRotation);
        if (pulls) p -= Vector3.Transform(Vector3.UnitZ, PointerRotation) * Pull;
        return p;
    }

    public void Note(string text)
    {
        Events.Add(new HeadsetEvent(Time.RealtimeSinceStartup, text));
        if (Events.Count > 64) Events.RemoveAt(0);
    }

    void Set(HeadsetButton b, bool h, bool d, bool u)
    {
        held[(int)b] = h;
        down[(int)b] = d;
        up[(int)b] = u;
    }
}
