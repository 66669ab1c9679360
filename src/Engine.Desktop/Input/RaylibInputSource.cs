/*
 * Reads Raylib's keyboard and mouse state straight into an input snapshot, without keeping its own
 * record of what is held. Poll walks two fixed tables that pair engine codes with Raylib keys and
 * buttons, then adds the pointer, the wheel and the typed characters. The only state carried from
 * one poll to the next is whether the mouse has moved yet. DesktopServices makes an instance the
 * engine's input source at start and puts the earlier source back at shutdown.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's mouse and keyboard for the input model (the mouse is the single touch).</summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Once true it stays true, so a mouse that comes to rest still has a known position.
    /// </summary>
    bool pointerSeen;

    static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeys();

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
        // These runs count up both enums in step, so they hold only while each side numbers the
        // range without gaps: i = 25 pairs Z with Z, and i = 11 in the last loop pairs F12 with
        // F12.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    static readonly (KeyCode code, MouseButton button)[] buttons =
    [
        (KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle),
        (KeyCode.Mouse3, MouseButton.Side), (KeyCode.Mouse4, MouseButton.Extra),
    ];

    public void Poll(InputSnapshot s)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            var (code, key) = keys[i];
            // Only true is ever written, so a key that is up leaves its slot in the snapshot
            // untouched.
            if (Raylib.IsKeyDown(key)) s.SetHeld(code, true);
            // Raylib's pressed test is the change from up to down between two polls, so a key kept
            // down is marked in its first frame only.
            if (Raylib.IsKeyPressed(key)) s.MarkPressed(code);
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var (code, button) = buttons[i];
            if (Raylib.IsMouseButtonDown(button)) s.SetHeld(code, true);
            if (Raylib.IsMouseButtonPressed(button)) s.MarkPressed(code);
        }
        var m = Raylib.GetMousePosition();
        // Until the mouse first moves over the window its position is a placeholder (the corner).
        var moved = Raylib.GetMouseDelta();
        pointerSeen |= moved.X != 0 || moved.Y != 0;
        s.PointerKnown = pointerSeen;
        // Raylib counts y down from the top edge and the snapshot counts it up from the bottom: in
        // a window 720 high, a mouse y of 20 becomes 700.
        if (pointerSeen) s.PointerPosition = new System.Numerics.Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        s.Scroll = Raylib.GetMouseWheelMoveV();
        // Zero means that the queue is empty, so the loop takes in every character waiting for
        // this frame.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) s.AddChar((char)c);
            else
            {
                // A char holds 16 bits, so a code point from 0x10000 up goes in as its two
                // surrogates, high one first: 0x1F600 becomes D83D, then DE00.
                var pair = char.ConvertFromUtf32(c);
                s.AddChar(pair[0]);
                s.AddChar(pair[1]);
            }
        }
    }
}

public static partial class DesktopServices
{
    static IInputSource? previousInput;

    static partial void InitInput()
    {
        previousInput = Input.Source;
        Input.Source = new RaylibInputSource();
    }

    static partial void ShutdownInput()
    {
        // A source that other code has installed since the start is left in place.
        if (Input.Source is RaylibInputSource) Input.Source = previousInput;
        previousInput = null;
    }
}
