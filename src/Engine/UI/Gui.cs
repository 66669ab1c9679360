using System.Numerics;

namespace Engine;

/// <summary>How one state of a GUI style looks: its background texture and text colour.</summary>
public sealed class GuiStyleState
{
    /// <summary>Stretched over the rectangle (none: a plain fill in <see cref="BackgroundColor"/> when that is visible).</summary>
    public UiTexture? Background;
    public Color BackgroundColor = Color.Clear;
    public Color TextColor = Color.White;
}

/// <summary>The look of an immediate-mode GUI element: font, size, alignment, wrapping, padding, colours.</summary>
public sealed class GuiStyle
{
    public UiFont? Font;
    /// <summary>Pixels; 0 uses 14.</summary>
    public int FontSize;
    public FontStyle FontStyle;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool WordWrap;
    public bool RichText = true;
    public RectOffset Padding;
    public GuiStyleState Normal = new();
    public GuiStyleState Hover = new();
    public GuiStyleState Active = new();

    public GuiStyle() { }

    /// <summary>A copy to change without touching the original.</summary>
    public GuiStyle(GuiStyle other)
    {
        Font = other.Font;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        RichText = other.RichText;
        Padding = other.Padding;
        Normal = Copy(other.Normal);
        Hover = Copy(other.Hover);
        Active = Copy(other.Active);
    }

    static GuiStyleState Copy(GuiStyleState s) => new() { Background = s.Background, BackgroundColor = s.BackgroundColor, TextColor = s.TextColor };
}

/// <summary>
/// Immediate-mode GUI for developer overlays, called from behaviours' <c>OnGUI</c>: rectangles
/// are screen pixels from the top-left corner, y downward. Calls made during the GUI pass are
/// recorded and drawn over everything else in that frame; outside the pass they do nothing.
/// </summary>
public static class Gui
{
    static UiDrawList? list;
    static Vector2 pressAt = new(float.NaN, float.NaN);

    static Gui() => Host.Resetting += () =>
    {
        Color = BackgroundColor = ContentColor = Engine.Color.White;
        pressAt = new Vector2(float.NaN, float.NaN);
    };

    /// <summary>Tints everything drawn.</summary>
    public static Color Color = Color.White;
    /// <summary>Tints backgrounds.</summary>
    public static Color BackgroundColor = Color.White;
    /// <summary>Tints text and textures.</summary>
    public static Color ContentColor = Color.White;

    public static GuiStyle LabelStyle { get; } = new() { Normal = { TextColor = new Color(0.95f, 0.95f, 0.95f) } };

    public static GuiStyle BoxStyle { get; } = new()
    {
        Alignment = TextAnchor.UpperCenter,
        Padding = new RectOffset(6, 6, 4, 4),
        Normal = { BackgroundColor = new Color(0.08f, 0.09f, 0.11f, 0.78f), TextColor = new Color(0.95f, 0.95f, 0.95f) },
    };

    public static GuiStyle ButtonStyle { get; } = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        Padding = new RectOffset(6, 6, 3, 3),
        Normal = { BackgroundColor = new Color(0.22f, 0.25f, 0.31f, 0.95f), TextColor = Color.White },
        Hover = { BackgroundColor = new Color(0.30f, 0.35f, 0.43f, 0.95f), TextColor = Color.White },
        Active = { BackgroundColor = new Color(0.27f, 0.55f, 0.96f, 1f), TextColor = Color.White },
    };

    /// <summary>Whether calls are being recorded (inside the GUI pass).</summary>
    public static bool InPass => list != null;

    /// <summary>Runs every behaviour's GUI hook, recording its calls into <paramref name="into"/> (cleared first).</summary>
    public static void RunPass(UiDrawList into)
    {
        into.Clear();
        if (Input.GetMouseButtonDown(0)) pressAt = Input.MousePosition;
        list = into;
        try { Host.RunGuiPass(); }
        finally
        {
            list = null;
            if (!Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) pressAt = new Vector2(float.NaN, float.NaN);
        }
    }

    static int ScreenHeight => UiScreen.Height;

    /// <summary>A GUI rectangle (top-left, y down) as a draw-list rectangle (bottom-left, y up).</summary>
    static Rect Flip(Rect r) => new(r.X, ScreenHeight - r.Y - r.Height, r.Width, r.Height);

    static bool Inside(Rect guiRect, Vector2 pointer) => guiRect.Contains(new Vector2(pointer.X, ScreenHeight - pointer.Y));

    /// <summary>Text in a rectangle (over the style's background, when it has one).</summary>
    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        if (list == null) return;
        var s = style ?? LabelStyle;
        DrawBackground(position, s.Normal);
        DrawText(position, text, s, s.Normal);
    }

    public static void Box(Rect position, string text = "", GuiStyle? style = null)
    {
        if (list == null) return;
        var s = style ?? BoxStyle;
        DrawBackground(position, s.Normal);
        if (!string.IsNullOrEmpty(text)) DrawText(position, text, s, s.Normal);
    }

    /// <summary>A button; true in the frame it is clicked (pressed and released inside it).</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null)
    {
        if (list == null) return false;
        var s = style ?? ButtonStyle;
        var pointer = Input.MousePosition;
        bool over = Inside(position, pointer);
        bool pressedHere = !float.IsNaN(pressAt.X) && Inside(position, pressAt);
        bool held = pressedHere && Input.GetMouseButton(0);
        var state = held && over ? s.Active : over ? s.Hover : s.Normal;
        if (state.Background == null && state.BackgroundColor.A <= 0f) state = s.Normal;
        DrawBackground(position, state);
        if (!string.IsNullOrEmpty(text)) DrawText(position, text, s, state);
        return over && pressedHere && Input.GetMouseButtonUp(0);
    }

    /// <summary>A texture stretched over the rectangle (or fitted inside it keeping its aspect).</summary>
    public static void DrawTexture(Rect position, UiTexture texture, bool keepAspect = false, Color? tint = null)
    {
        if (list == null || texture == null) return;
        var r = position;
        if (keepAspect && texture.Width > 0 && texture.Height > 0)
        {
            float aspect = texture.Width / (float)texture.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }
        var f = Flip(r);
        var c = (tint ?? Color.White) * Color * ContentColor;
        list.AddQuad(new(f.XMin, f.YMin), new(f.XMin, f.YMax), new(f.XMax, f.YMax), new(f.XMax, f.YMin), c, texture,
            new(0, 1), new(0, 0), new(1, 0), new(1, 1), -1);
    }

    static void DrawBackground(Rect position, GuiStyleState state)
    {
        var f = Flip(position);
        var tint = Color * BackgroundColor;
        if (state.Background != null)
        {
            list!.AddQuad(new(f.XMin, f.YMin), new(f.XMin, f.YMax), new(f.XMax, f.YMax), new(f.XMax, f.YMin), tint, state.Background,
                new(0, 1), new(0, 0), new(1, 0), new(1, 1), -1);
        }
        else if (state.BackgroundColor.A > 0f)
        {
            list!.AddRect(f, state.BackgroundColor * tint);
        }
    }

    static void DrawText(Rect position, string text, GuiStyle s, GuiStyleState state)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = s.Padding;
        var inner = new Rect(position.X + p.Left, position.Y + p.Top, MathF.Max(0f, position.Width - p.Horizontal), MathF.Max(0f, position.Height - p.Vertical));
        var settings = new TextSettings
        {
            Text = text,
            Font = s.Font ?? UiFont.Default,
            PixelSize = s.FontSize > 0 ? s.FontSize : 14,
            Style = s.FontStyle,
            Color = state.TextColor * Color * ContentColor,
            Alignment = s.Alignment,
            RichText = s.RichText,
            Wrap = s.WordWrap,
            OverflowVertically = true,
            LineSpacing = 1f,
            UnitScale = 1f,
        };
        TextLayout.Draw(settings, Flip(inner), list!, -1);
    }
}
