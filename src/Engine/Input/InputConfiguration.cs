namespace Engine;

public enum InputAxisKind
{
    /// <summary>Driven by keys or mouse buttons; also usable as a named button.</summary>
    KeyOrMouseButton = 0,
    /// <summary>Horizontal pointer movement in pixels since the last frame.</summary>
    MouseX = 1,
    /// <summary>Vertical pointer movement (upward positive).</summary>
    MouseY = 2,
    /// <summary>Wheel movement.</summary>
    MouseScroll = 3,
}

/// <summary>
/// One named entry of the input configuration: an axis and, for key entries, a button. Key axes
/// move toward their target at <see cref="Sensitivity"/> units per second and fall back at
/// <see cref="Gravity"/>; pointer axes are the movement times <see cref="Sensitivity"/>.
/// </summary>
public sealed class InputAxis
{
    public string Name = "";
    public InputAxisKind Kind;
    public KeyCode PositiveKey, NegativeKey, AltPositiveKey, AltNegativeKey;
    public float Gravity = 1000f;
    public float Sensitivity = 1000f;
    public float Dead = 0.001f;
    /// <summary>Pressing the opposite direction jumps to zero first.</summary>
    public bool Snap;
    public bool Invert;

    internal float value;

    public InputAxis() { }

    public InputAxis(string name, KeyCode positive, KeyCode negative = KeyCode.None, KeyCode altPositive = KeyCode.None,
        KeyCode altNegative = KeyCode.None)
    {
        Name = name;
        PositiveKey = positive;
        NegativeKey = negative;
        AltPositiveKey = altPositive;
        AltNegativeKey = altNegative;
    }
}

/// <summary>
/// The named axes and buttons that <see cref="Input.GetAxis"/> and <see cref="Input.GetButton"/>
/// answer. Several entries may share a name; the strongest wins.
/// </summary>
public static class InputConfiguration
{
    static readonly Dictionary<string, InputAxis[]> byName = new(StringComparer.Ordinal);
    static readonly List<InputAxis> all = new();

    static InputConfiguration() => ResetToDefaults();

    /// <summary>Every entry, in the order they were added.</summary>
    public static IReadOnlyList<InputAxis> Axes => all;

    public static void Add(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        all.Add(axis);
        byName[axis.Name] = byName.TryGetValue(axis.Name, out var list) ? [.. list, axis] : [axis];
    }

    /// <summary>Removes every entry of that name; false when there was none.</summary>
    public static bool Remove(string name)
    {
        if (!byName.Remove(name)) return false;
        all.RemoveAll(a => a.Name == name);
        return true;
    }

    public static bool Has(string name) => byName.ContainsKey(name);

    internal static bool TryGet(string name, out InputAxis[] entries) => byName.TryGetValue(name, out entries!);

    internal static void Step(float dt)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (a.Kind != InputAxisKind.KeyOrMouseButton) continue;
            float target = Input.RawKeyAxis(a);
            float v = a.value;
            if (target != 0f)
            {
                if (a.Snap && v != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
                v = MathX.Clamp(v + target * a.Sensitivity * dt, -1f, 1f);
            }
            else if (v > 0f) v = MathF.Max(0f, v - a.Gravity * dt);
            else if (v < 0f) v = MathF.Min(0f, v + a.Gravity * dt);
            a.value = v;
        }
    }

    internal static void ResetValues()
    {
        for (int i = 0; i < all.Count; i++) all[i].value = 0f;
    }

    /// <summary>Back to the built-in entries (tests that change the configuration call this after).</summary>
    public static void ResetToDefaults()
    {
        all.Clear();
        byName.Clear();
        Add(new InputAxis("Horizontal", KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.D, KeyCode.A) { Gravity = 3, Sensitivity = 3, Snap = true });
        Add(new InputAxis("Vertical", KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.W, KeyCode.S) { Gravity = 3, Sensitivity = 3, Snap = true });
        Add(new InputAxis("Fire1", KeyCode.LeftControl, altPositive: KeyCode.Mouse0));
        Add(new InputAxis("Fire2", KeyCode.LeftAlt, altPositive: KeyCode.Mouse1));
        Add(new InputAxis("Fire3", KeyCode.LeftShift, altPositive: KeyCode.Mouse2));
        Add(new InputAxis("Jump", KeyCode.Space));
        Add(new InputAxis("Submit", KeyCode.Return, altPositive: KeyCode.KeypadEnter));
        Add(new InputAxis("Cancel", KeyCode.Escape));
        // The developer capture of a camera into an image file.
        Add(new InputAxis("CaptureCamera", KeyCode.F9));
        Add(new InputAxis { Name = "Mouse X", Kind = InputAxisKind.MouseX, Sensitivity = 0.1f, Dead = 0f });
        Add(new InputAxis { Name = "Mouse Y", Kind = InputAxisKind.MouseY, Sensitivity = 0.1f, Dead = 0f });
        Add(new InputAxis { Name = "Mouse ScrollWheel", Kind = InputAxisKind.MouseScroll, Sensitivity = 0.1f, Dead = 0f });
    }
}
