namespace Content.DevTools;

/// <summary>
/// The desktop key map in developer mode: each key does one thing in a given front end. The
/// developer tools take function keys, so they never clash with the fly camera's letters, the
/// play state's developer keys or the head-mounted front end's desktop keys.
/// </summary>
public static class DevKeyMap
{
    public static readonly (string key, string action)[] Entries =
    {
        ("F1", "developer console open / close (four touches on a touch screen)"),
        ("F2", "frame-time display on / off"),
        ("F3", "recording slate: show the take number"),
        ("F4", "recording slate: beep and slate for 150 frames"),
        ("F9", "capture the view to a file (format: Captures, on this page)"),
        ("0", "slow motion (where the scene enables it)"),
        ("W A S D, Q E, Shift", "fly camera: move, down / up, faster"),
        ("F, mouse", "fly camera: mouse look on / off"),
        ("5 / 6", "fake light estimate darker / brighter"),
        ("keypad + / -", "fake room: reveal / remove a surface"),
        ("K / L", "phone play state: win / lose the level"),
        ("R / P / G", "phone play state: retry / pause / flip the golden egg"),
    };

    /// <summary>The map as lines "key: action".</summary>
    public static string Text()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (key, action) in Entries) sb.Append(key).Append(": ").Append(action).Append('\n');
        return sb.ToString().TrimEnd('\n');
    }
}
