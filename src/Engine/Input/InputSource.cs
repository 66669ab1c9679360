using System.Numerics;

namespace Engine;

/// <summary>What a device says at one latch: keys and buttons held, presses since the last latch, pointer, wheel, typed text, touches.</summary>
public sealed class InputSnapshot
{
    /// <summary>Key slots: every <see cref="KeyCode"/> value is below this.</summary>
    public const int KeySlots = 512;

    internal readonly bool[] held = new bool[KeySlots];
    internal readonly bool[] pressed = new bool[KeySlots];
    internal readonly char[] chars = new char[64];
    internal int charCount;
    internal readonly RawTouch[] touches = new RawTouch[10];
    internal int touchCount;

    /// <summary>Pointer position in pixels from the bottom-left corner, y upward.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>
    /// False while the device has not yet seen the pointer (a window before the mouse first moves
    /// over it): the position is then not a reading, and no pointer motion is derived from it.
    /// </summary>
    public bool PointerKnown { get; set; } = true;

    /// <summary>Wheel movement since the last latch (y: away from the user is positive).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>The key is held now.</summary>
    public void SetHeld(KeyCode key, bool value)
    {
        int i = (int)key;
        if ((uint)i < KeySlots) held[i] = value;
    }

    /// <summary>The key went down since the last latch (it may already be up again: a tap shorter than a frame).</summary>
    public void MarkPressed(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i < KeySlots) pressed[i] = true;
    }

    /// <summary>A character typed since the last latch (dropped beyond 64 per frame).</summary>
    public void AddChar(char c)
    {
        if (charCount < chars.Length) chars[charCount++] = c;
    }

    /// <summary>A finger on the screen now (at most ten).</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        if (touchCount < touches.Length) touches[touchCount++] = new RawTouch(fingerId, position);
    }

    internal void Clear()
    {
        PointerKnown = true;
        Array.Clear(held);
        Array.Clear(pressed);
        charCount = 0;
        touchCount = 0;
        Scroll = Vector2.Zero;
    }

    internal readonly record struct RawTouch(int FingerId, Vector2 Position);
}

/// <summary>A device the input model polls once per frame (the window's mouse and keyboard, or a script in tests).</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot (cleared before the call) with the device's state.</summary>
    void Poll(InputSnapshot snapshot);
}

/// <summary>
/// Input played by a test: what is set here is seen at the next latch and stays until changed;
/// taps, clicks, wheel movement and typed text last one latch.
/// </summary>
public sealed class ScriptedInputSource : IInputSource, IDisposable
{
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> taps = new();
    readonly List<char> typed = new();
    readonly List<(int id, Vector2 position)> touches = new();
    IInputSource? previous;
    bool installed;
    Vector2 scroll;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Makes a new script the input source until it is disposed (the previous source comes back).</summary>
    public static ScriptedInputSource Install()
    {
        var s = new ScriptedInputSource { previous = Input.Source, installed = true };
        Input.Source = s;
        return s;
    }

    public void Press(KeyCode key) => held.Add(key);
    public void Release(KeyCode key) => held.Remove(key);

    /// <summary>Down at the next latch, up at the one after.</summary>
    public void Tap(KeyCode key) => taps.Add(key);

    public void PressPointer(int button = 0) => held.Add(KeyCode.Mouse0 + button);
    public void ReleasePointer(int button = 0) => held.Remove(KeyCode.Mouse0 + button);

    /// <summary>Moves the pointer and presses the button there.</summary>
    public void PressPointerAt(Vector2 position, int button = 0)
    {
        PointerPosition = position;
        PressPointer(button);
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void Scroll(float amount) => scroll += new Vector2(0, amount);

    public void Type(string text) => typed.AddRange(text);

    /// <summary>Fingers on the screen (ids 0..n−1), replacing any before.</summary>
    public void SetTouches(params Vector2[] positions)
    {
        touches.Clear();
        for (int i = 0; i < positions.Length; i++) touches.Add((i, positions[i]));
    }

    public void SetTouch(int fingerId, Vector2 position)
    {
        int i = touches.FindIndex(t => t.id == fingerId);
        if (i >= 0) touches[i] = (fingerId, position);
        else touches.Add((fingerId, position));
    }

    public void LiftTouch(int fingerId) => touches.RemoveAll(t => t.id == fingerId);
    public void ClearTouches() => touches.Clear();

    /// <summary>Releases everything held.</summary>
    public void ReleaseAll()
    {
        held.Clear();
        touches.Clear();
    }

    void IInputSource.Poll(InputSnapshot s)
    {
        foreach (var k in held) s.SetHeld(k, true);
        foreach (var k in taps) s.MarkPressed(k);
        taps.Clear();
        foreach (var c in typed) s.AddChar(c);
        typed.Clear();
        for (int i = 0; i < touches.Count; i++) s.AddTouch(touches[i].id, touches[i].position);
        s.PointerPosition = PointerPosition;
        s.Scroll = scroll;
        scroll = Vector2.Zero;
    }

    public void Dispose()
    {
        if (!installed) return;
        installed = false;
        if (Input.Source == this) Input.Source = previous;
    }
}
