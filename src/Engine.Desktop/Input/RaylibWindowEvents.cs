/*
 * Turns Raylib's polled state into the ordered event list that DesktopInput applies each frame.
 * ReadFrame compares keys and buttons with what it last reported and emits only the changes,
 * adding short taps from Raylib's key queue and short clicks from GlfwButtonHook. Pointer, wheel
 * and text events follow. The remembered states must change together with each event emitted, or
 * the next comparison would repeat or lose one. DesktopServices installs the hook and the source
 * once the window exists and takes both away before it closes.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The real window's events. Raylib reports keys and buttons as states polled once a frame, which
/// loses a press released before the next poll; keys come back from its pressed-key queue, and
/// mouse buttons from the window system's own button callback where it can be reached
/// (<see cref="GlfwButtonHook"/>). States are compared each frame as well, so what is held always
/// ends as the window says.
/// </summary>
internal sealed class RaylibWindowEvents : IDesktopEventReader
{
    /// <summary>
    /// Must stay above codeOfKey: static fields are initialized from top to bottom, and
    /// BuildCodeOfKey reads this table.
    /// </summary>
    static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeys();
    static readonly KeyCode[] codeOfKey = BuildCodeOfKey();

    /// <summary>
    /// A row's position must equal the button number that the hook reports, because both button
    /// loops in ReadFrame share buttonDown: index 1 is the right button in either.
    /// </summary>
    static readonly (KeyCode code, MouseButton button)[] buttons =
    [
        (KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle),
        (KeyCode.Mouse3, MouseButton.Side), (KeyCode.Mouse4, MouseButton.Extra),
    ];

    /// <summary>
    /// The state last reported for each key, indexed by KeyCode and not by Raylib's key number.
    /// </summary>
    readonly bool[] keyDown = new bool[InputSnapshot.KeySlots];
    readonly bool[] buttonDown = new bool[5];
    readonly bool[] pressedThisFrame = new bool[InputSnapshot.KeySlots];
    readonly List<(int button, bool down)> hooked = new(16);
    bool pointerSeen;

    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>
    /// Buttons are listed before the pointer move. DesktopInput.Poll writes the pointer position
    /// only after the whole list is applied, so a click is still seen with this frame's position.
    /// </summary>
    public void ReadFrame(List<DesktopInputEvent> events)
    {
        Array.Clear(pressedThisFrame);
        for (int i = 0; i < keys.Length; i++)
        {
            var (code, key) = keys[i];
            bool down = Raylib.IsKeyDown(key);
            if (down == keyDown[(int)code]) continue;
            keyDown[(int)code] = down;
            events.Add(new DesktopInputEvent(down ? DesktopInputKind.KeyDown : DesktopInputKind.KeyUp, code));
            if (down) pressedThisFrame[(int)code] = true;
        }
        // A key pressed and let go between two polls is only in the queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // The unsigned comparison turns a negative number into a huge one, so a single test
            // covers both ends of the array.
            var code = (uint)k < (uint)codeOfKey.Length ? codeOfKey[k] : KeyCode.None;
            // A key that the state comparison already reports as down is skipped, or its press
            // would count twice and the added KeyUp would release a key still held. A tap between
            // polls reads as up both times, passes this test and yields a KeyDown and a KeyUp.
            if (code == KeyCode.None || pressedThisFrame[(int)code] || keyDown[(int)code]) continue;
            events.Add(new DesktopInputEvent(DesktopInputKind.KeyDown, code));
            events.Add(new DesktopInputEvent(DesktopInputKind.KeyUp, code));
        }

        hooked.Clear();
        GlfwButtonHook.Drain(hooked);
        for (int i = 0; i < hooked.Count; i++)
        {
            var (b, down) = hooked[i];
            // Drops buttons beyond the five tracked and reports that change nothing. For a quick
            // left click the hook gives (0, true) and (0, false), and both pass because
            // buttonDown[0] flips in between.
            if ((uint)b >= (uint)buttonDown.Length || buttonDown[b] == down) continue;
            buttonDown[b] = down;
            events.Add(new DesktopInputEvent(down ? DesktopInputKind.ButtonDown : DesktopInputKind.ButtonUp, KeyCode.Mouse0 + b));
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            // Where the hook is not installed Drain adds nothing, and this comparison is the only
            // source of button events. Otherwise it only corrects a state on which the hook's
            // events and Raylib disagree.
            bool down = Raylib.IsMouseButtonDown(buttons[i].button);
            if (down == buttonDown[i]) continue;
            buttonDown[i] = down;
            events.Add(new DesktopInputEvent(down ? DesktopInputKind.ButtonDown : DesktopInputKind.ButtonUp, buttons[i].code));
        }

        // Until the mouse first moves over the window its position is a placeholder (the corner).
        var moved = Raylib.GetMouseDelta();
        pointerSeen |= moved.X != 0 || moved.Y != 0;
        // From the first movement on, a PointerMove is sent every frame, even when the mouse
        // rests. It keeps y counted from the top, since DesktopInput does the flip with
        // WindowHeight.
        if (pointerSeen)
        {
            var m = Raylib.GetMousePosition();
            events.Add(new DesktopInputEvent(DesktopInputKind.PointerMove, Position: new Vector2(m.X, m.Y)));
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) events.Add(new DesktopInputEvent(DesktopInputKind.Wheel, Position: new Vector2(wheel.X, wheel.Y)));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Text events carry one 16-bit char each, so larger code points are sent as two
            // events, high surrogate first.
            if (c < 0x10000) events.Add(new DesktopInputEvent(DesktopInputKind.Text, Char: (char)c));
            else
            {
                var pair = char.ConvertFromUtf32(c);
                events.Add(new DesktopInputEvent(DesktopInputKind.Text, Char: pair[0]));
                events.Add(new DesktopInputEvent(DesktopInputKind.Text, Char: pair[1]));
            }
        }
    }

    /// <summary>
    /// Each KeyCode may appear only once, since keyDown has one slot per code: two keys sharing a
    /// code, one held and one not, would send a KeyDown and a KeyUp every frame.
    /// </summary>
    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.Numlock, KeyboardKey.NumLock), (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.ScrollLock, KeyboardKey.ScrollLock), (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>
    /// Inverts the key table so that a number from Raylib's queue leads straight to its code: A is
    /// 65 there, so entry 65 holds KeyCode.A. The array reaches up to the highest key number in the
    /// table, and numbers without a pair keep the enum's zero value.
    /// </summary>
    static KeyCode[] BuildCodeOfKey()
    {
        int max = 0;
        foreach (var (_, key) in keys) max = Math.Max(max, (int)key);
        var map = new KeyCode[max + 1];
        foreach (var (code, key) in keys) map[(int)key] = code;
        return map;
    }
}

public static partial class DesktopServices
{
    static IInputSource? previousInput;

    static partial void InitInput()
    {
        previousInput = Input.Source;
        // Needs the open window's handle. If the hook cannot be installed, start-up goes on and
        // buttons come from the polled states.
        GlfwButtonHook.TryInstall();
        // Setting Window lets DesktopInputFeed.Install swap this source's reader instead of
        // replacing the engine's source.
        DesktopInput.Window = new DesktopInput(new RaylibWindowEvents());
        Input.Source = DesktopInput.Window;
    }

    static partial void ShutdownInput()
    {
        // Compared before Window is cleared, and only this window's own source is replaced, so one
        // installed later by other code stays.
        if (Input.Source == DesktopInput.Window) Input.Source = previousInput;
        DesktopInput.Window = null;
        // Puts the earlier callback back through the window's handle, so it has to run while the
        // window is still open.
        GlfwButtonHook.Remove();
        previousInput = null;
    }
}
