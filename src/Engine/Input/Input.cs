using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen in the current frame. Positions are pixels from the bottom-left, y upward.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 DeltaPosition;
    public float DeltaTime;
    public TouchPhase Phase;
    public int TapCount;
}

/// <summary>
/// The input of the current frame, latched once at the start of the frame so that every caller
/// sees the same edges. Without explicit touches the mouse is the single touch (finger 0 while
/// the primary button is held); with touches the first one drives the primary mouse button and
/// the pointer position.
/// </summary>
public static class Input
{
    const int Slots = InputSnapshot.KeySlots;
    const int PrimarySlot = (int)KeyCode.Mouse0;

    static readonly InputSnapshot snapshot = new();
    static readonly bool[] held = new bool[Slots];
    static readonly bool[] down = new bool[Slots];
    static readonly bool[] up = new bool[Slots];
    static readonly Touch[] touches = new Touch[10];
    static readonly Touch[] previousTouches = new Touch[10];
    static int touchCount, previousTouchCount;
    static bool anyDown, anyHeld;
    static Vector2 position, previousPosition, pointerDelta, scroll;
    static bool hasPosition;
    static bool touchDriven;
    static readonly char[] typed = new char[64];
    static int typedCount;
    static string inputString = "";
    static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    static Input()
    {
        Host.InputLatch += Latch;
        Host.Resetting += ResetState;
    }

    /// <summary>The device polled at each latch; none means nothing is pressed.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>Raised right after each latch (the UI event system routes the pointer here).</summary>
    internal static event Action? Latched;

    // ---- pointer ----

    /// <summary>Pointer position in pixels from the bottom-left corner, y upward.</summary>
    public static Vector2 MousePosition => position;

    /// <summary>Pointer movement since the last frame in pixels.</summary>
    public static Vector2 MouseDelta => pointerDelta;

    public static Vector2 MouseScrollDelta => scroll;

    public static bool MousePresent => true;

    /// <summary>Held this frame (0 primary, 1 secondary, 2 middle).</summary>
    public static bool GetMouseButton(int button) => Slot(KeyCode.Mouse0 + button, held);
    public static bool GetMouseButtonDown(int button) => Slot(KeyCode.Mouse0 + button, down);
    public static bool GetMouseButtonUp(int button) => Slot(KeyCode.Mouse0 + button, up);

    // ---- touches ----

    /// <summary>Fingers on the screen this frame, including one lifted in this frame (phase Ended).</summary>
    public static int TouchCount => touchCount;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), "no touch with that index this frame");
        return touches[index];
    }

    public static bool TouchSupported => true;

    // ---- keys ----

    public static bool GetKey(KeyCode key) => Slot(key, held);
    public static bool GetKeyDown(KeyCode key) => Slot(key, down);
    public static bool GetKeyUp(KeyCode key) => Slot(key, up);

    /// <summary>A key or button is held.</summary>
    public static bool AnyKey => anyHeld;

    /// <summary>A key or button went down this frame.</summary>
    public static bool AnyKeyDown => anyDown;

    /// <summary>Text typed this frame ("" when none).</summary>
    public static string InputString => inputString;

    // ---- named axes and buttons ----

    /// <summary>A configured axis, smoothed for key axes; 0 (and one logged error) for an unknown name.</summary>
    public static float GetAxis(string name) => Axis(name, raw: false);

    /// <summary>A configured axis without smoothing: −1, 0 or 1 for keys, movement for the pointer.</summary>
    public static float GetAxisRaw(string name) => Axis(name, raw: true);

    public static bool GetButton(string name) => Button(name, held);
    public static bool GetButtonDown(string name) => Button(name, down);
    public static bool GetButtonUp(string name) => Button(name, up);

    static float Axis(string name, bool raw)
    {
        if (!InputConfiguration.TryGet(name, out var entries))
        {
            ReportMissing(name, "axis");
            return 0f;
        }
        float best = 0f;
        for (int i = 0; i < entries.Length; i++)
        {
            var a = entries[i];
            float v = a.Kind switch
            {
                InputAxisKind.MouseX => pointerDelta.X * a.Sensitivity,
                InputAxisKind.MouseY => pointerDelta.Y * a.Sensitivity,
                InputAxisKind.MouseScroll => scroll.Y * a.Sensitivity,
                _ => raw ? RawKeyAxis(a) : (MathF.Abs(a.value) < a.Dead ? 0f : a.value),
            };
            if (a.Invert) v = -v;
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    static bool Button(string name, bool[] table)
    {
        if (!InputConfiguration.TryGet(name, out var entries))
        {
            ReportMissing(name, "button");
            return false;
        }
        for (int i = 0; i < entries.Length; i++)
        {
            var a = entries[i];
            if (a.Kind != InputAxisKind.KeyOrMouseButton) continue;
            if (Slot(a.PositiveKey, table) || Slot(a.AltPositiveKey, table)) return true;
        }
        return false;
    }

    internal static float RawKeyAxis(InputAxis a)
    {
        float v = 0f;
        if (Slot(a.PositiveKey, held) || Slot(a.AltPositiveKey, held)) v += 1f;
        if (Slot(a.NegativeKey, held) || Slot(a.AltNegativeKey, held)) v -= 1f;
        return v;
    }

    static void ReportMissing(string name, string what)
    {
        if (reportedMissing.Add(name)) Log.Error($"[Input::Get] input {what} '{name}' is not set up in the input configuration");
    }

    static bool Slot(KeyCode key, bool[] table)
    {
        int i = (int)key;
        return i > 0 && i < Slots && table[i];
    }

    // ---- latch ----

    /// <summary>Polls the source and works out this frame's edges; runs first in every frame.</summary>
    internal static void Latch()
    {
        snapshot.Clear();
        snapshot.PointerPosition = position;
        try { Source?.Poll(snapshot); }
        catch (Exception e) { Log.Exception(e); }

        bool explicitTouches = snapshot.touchCount > 0;
        bool liftedLastFinger = touchDriven && !explicitTouches;
        if (explicitTouches)
        {
            // A touch screen drives the primary button and the pointer with its first finger.
            snapshot.held[PrimarySlot] = true;
            snapshot.PointerPosition = snapshot.touches[0].Position;
        }
        else if (liftedLastFinger)
        {
            snapshot.PointerPosition = position;
        }
        touchDriven = explicitTouches;

        var sh = snapshot.held;
        var sp = snapshot.pressed;
        anyDown = anyHeld = false;
        for (int i = 1; i < Slots; i++)
        {
            bool was = held[i];
            bool now = sh[i] || (sp[i] && !was);
            // A press marked while the key stays held is a new press after a release within the frame.
            down[i] = now && (!was || sp[i]);
            up[i] = !now && was;
            held[i] = now;
            anyDown |= down[i];
            anyHeld |= now;
        }

        previousPosition = position;
        position = snapshot.PointerPosition;
        bool known = snapshot.PointerKnown || explicitTouches;
        pointerDelta = hasPosition && known ? position - previousPosition : Vector2.Zero;
        hasPosition |= known;
        scroll = snapshot.Scroll;

        typedCount = snapshot.charCount;
        Array.Copy(snapshot.chars, typed, typedCount);
        inputString = typedCount == 0 ? "" : new string(typed, 0, typedCount);

        LatchTouches(explicitTouches, liftedLastFinger);
        InputConfiguration.Step(Time.UnscaledDeltaTime);
        Latched?.Invoke();
    }

    static void LatchTouches(bool explicitTouches, bool liftedLastFinger)
    {
        Array.Copy(touches, previousTouches, touchCount);
        previousTouchCount = touchCount;
        touchCount = 0;
        float dt = Time.UnscaledDeltaTime;
        if (explicitTouches)
        {
            for (int i = 0; i < snapshot.touchCount; i++)
            {
                var raw = snapshot.touches[i];
                AddTouch(raw.FingerId, raw.Position, dt);
            }
        }
        else if (!liftedLastFinger && (held[PrimarySlot] || up[PrimarySlot]))
        {
            AddTouch(0, position, dt);
        }
        // Fingers gone since the last frame are reported once more as ended (the mouse's on its release frame).
        for (int p = 0; p < previousTouchCount; p++)
        {
            var prev = previousTouches[p];
            if (prev.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (IndexOfFinger(prev.FingerId) >= 0) continue;
            if (touchCount >= touches.Length) break;
            prev.Phase = TouchPhase.Ended;
            prev.DeltaPosition = Vector2.Zero;
            prev.DeltaTime = dt;
            touches[touchCount++] = prev;
        }
    }

    static void AddTouch(int fingerId, Vector2 pos, float dt)
    {
        if (touchCount >= touches.Length) return;
        int p = -1;
        for (int i = 0; i < previousTouchCount; i++)
        {
            if (previousTouches[i].FingerId == fingerId && previousTouches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) { p = i; break; }
        }
        var t = new Touch { FingerId = fingerId, Position = pos, DeltaTime = dt, TapCount = 1 };
        bool released = !InSnapshot(fingerId) && up[PrimarySlot];
        if (p < 0)
        {
            t.Phase = released ? TouchPhase.Ended : TouchPhase.Began;
        }
        else
        {
            t.DeltaPosition = pos - previousTouches[p].Position;
            t.Phase = released ? TouchPhase.Ended : t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        touches[touchCount++] = t;
    }

    static bool InSnapshot(int fingerId)
    {
        for (int i = 0; i < snapshot.touchCount; i++)
            if (snapshot.touches[i].FingerId == fingerId) return true;
        return false;
    }

    static int IndexOfFinger(int fingerId)
    {
        for (int i = 0; i < touchCount; i++)
            if (touches[i].FingerId == fingerId) return i;
        return -1;
    }

    /// <summary>Forgets everything latched (the source stays).</summary>
    internal static void ResetState()
    {
        Array.Clear(held);
        Array.Clear(down);
        Array.Clear(up);
        touchCount = previousTouchCount = 0;
        anyDown = anyHeld = false;
        position = previousPosition = pointerDelta = scroll = Vector2.Zero;
        hasPosition = false;
        touchDriven = false;
        typedCount = 0;
        inputString = "";
        reportedMissing.Clear();
        InputConfiguration.ResetValues();
    }
}
