using System.Numerics;

namespace Engine.Desktop;

/// <summary>What the window reports between two frames.</summary>
public enum DesktopInputKind
{
    /// <summary>The pointer is now at <see cref="DesktopInputEvent.Position"/> (window pixels from the top-left).</summary>
    PointerMove,
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
    /// <summary>The wheel turned by <see cref="DesktopInputEvent.Position"/> (y: steps away from the user).</summary>
    Wheel,
    /// <summary>A character was typed.</summary>
    Text,
}

/// <summary>One mouse or key event of the window; buttons are <see cref="KeyCode.Mouse0"/> and on.</summary>
public readonly record struct DesktopInputEvent(DesktopInputKind Kind, KeyCode Code = KeyCode.None, Vector2 Position = default, char Char = '\0');

/// <summary>Where the events of one frame come from: the real window, or a feed that a script fills.</summary>
public interface IDesktopEventReader
{
    /// <summary>Appends the events since the last read, in the order they happened.</summary>
    void ReadFrame(List<DesktopInputEvent> events);

    /// <summary>The window's height in the pointer's pixels (positions are flipped to y upward with it).</summary>
    int WindowHeight { get; }
}

/// <summary>
/// The one place where the window's mouse and keyboard become the engine's input: each frame the
/// events the reader reports are applied in order to the held state, and every press is marked even
/// when its release came in the same frame, so a click or key tap shorter than a frame still counts.
/// The mouse is the single touch of the input model.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    readonly bool[] held = new bool[InputSnapshot.KeySlots];
    readonly List<DesktopInputEvent> events = new(64);
    Vector2 pointer;
    bool pointerSeen;

    public DesktopInput(IDesktopEventReader reader) => Reader = reader;

    /// <summary>The reader polled each frame; swapping it keeps what is held (a feed takes over from the window).</summary>
    public IDesktopEventReader Reader { get; set; }

    /// <summary>The source installed by the window, if one is open.</summary>
    internal static DesktopInput? Window { get; set; }

    public void Poll(InputSnapshot s)
    {
        events.Clear();
        Reader.ReadFrame(events);
        Vector2 scroll = default;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            int slot = (int)e.Code;
            switch (e.Kind)
            {
                case DesktopInputKind.PointerMove:
                    pointer = e.Position;
                    pointerSeen = true;
                    break;
                case DesktopInputKind.ButtonDown or DesktopInputKind.KeyDown:
                    if ((uint)slot < (uint)held.Length) held[slot] = true;
                    s.MarkPressed(e.Code);
                    break;
                case DesktopInputKind.ButtonUp or DesktopInputKind.KeyUp:
                    if ((uint)slot < (uint)held.Length) held[slot] = false;
                    break;
                case DesktopInputKind.Wheel:
                    scroll += e.Position;
                    break;
                case DesktopInputKind.Text:
                    s.AddChar(e.Char);
                    break;
            }
        }
        for (int i = 1; i < held.Length; i++)
            if (held[i]) s.SetHeld((KeyCode)i, true);
        // Until the pointer is first reported its position is not a reading (a window before the mouse moves over it).
        s.PointerKnown = pointerSeen;
        if (pointerSeen) s.PointerPosition = new Vector2(pointer.X, Reader.WindowHeight - pointer.Y);
        s.Scroll = scroll;
    }

    /// <summary>Lets go of everything held (the window lost the keyboard, or a feed hands back to the window).</summary>
    public void ReleaseAll() => Array.Clear(held);
}

/// <summary>
/// Mouse and key events played by a script at the window's boundary: what is queued is read by the
/// next frame exactly as the window's own events would be, so everything above (the engine's input,
/// the headset stand-in, the UI, the game's handlers) sees a player. Positions are window pixels from
/// the top-left, as a screenshot shows them.
/// </summary>
public sealed class DesktopInputFeed : IDesktopEventReader, IDisposable
{
    readonly List<DesktopInputEvent> queued = new();
    DesktopInput? owner;
    IDesktopEventReader? replaced;
    IInputSource? previousSource;
    bool ownsSource;

    /// <summary>
    /// Puts a feed in the window's place: an open window's reader is replaced (until disposed);
    /// without a window the feed becomes the engine's input source.
    /// </summary>
    public static DesktopInputFeed Install()
    {
        var feed = new DesktopInputFeed();
        var window = DesktopInput.Window;
        if (window != null)
        {
            feed.owner = window;
            feed.replaced = window.Reader;
            window.ReleaseAll();
            window.Reader = feed;
        }
        else
        {
            feed.owner = new DesktopInput(feed);
            feed.previousSource = Input.Source;
            feed.ownsSource = true;
            Input.Source = feed.owner;
        }
        return feed;
    }

    public int WindowHeight => Screen.Height;

    /// <summary>Events waiting for the next frame.</summary>
    public int Pending => queued.Count;

    public Vector2 Pointer { get; private set; }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void MoveTo(Vector2 position)
    {
        Pointer = position;
        queued.Add(new DesktopInputEvent(DesktopInputKind.PointerMove, Position: position));
    }

    /// <summary>Presses a mouse button (0 left, 1 right, 2 middle).</summary>
    public void ButtonDown(int button = 0) => queued.Add(new DesktopInputEvent(DesktopInputKind.ButtonDown, KeyCode.Mouse0 + button));

    public void ButtonUp(int button = 0) => queued.Add(new DesktopInputEvent(DesktopInputKind.ButtonUp, KeyCode.Mouse0 + button));

    /// <summary>Moves there and presses and releases the button within one frame.</summary>
    public void Click(float x, float y, int button = 0)
    {
        MoveTo(x, y);
        ButtonDown(button);
        ButtonUp(button);
    }

    public void KeyDown(KeyCode key) => queued.Add(new DesktopInputEvent(DesktopInputKind.KeyDown, key));

    public void KeyUp(KeyCode key) => queued.Add(new DesktopInputEvent(DesktopInputKind.KeyUp, key));

    /// <summary>A key pressed and released within one frame.</summary>
    public void Tap(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Wheel steps (positive: away from the user).</summary>
    public void Wheel(float steps) => queued.Add(new DesktopInputEvent(DesktopInputKind.Wheel, Position: new Vector2(0, steps)));

    public void Type(string text)
    {
        foreach (var c in text) queued.Add(new DesktopInputEvent(DesktopInputKind.Text, Char: c));
    }

    void IDesktopEventReader.ReadFrame(List<DesktopInputEvent> events)
    {
        events.AddRange(queued);
        queued.Clear();
    }

    /// <summary>Gives the boundary back to the window (or the previous source), with nothing left held.</summary>
    public void Dispose()
    {
        if (owner == null) return;
        owner.ReleaseAll();
        if (ownsSource)
        {
            if (Input.Source == owner) Input.Source = previousSource;
        }
        else if (owner.Reader == this && replaced != null)
        {
            owner.Reader = replaced;
        }
        owner = null;
        queued.Clear();
    }
}
