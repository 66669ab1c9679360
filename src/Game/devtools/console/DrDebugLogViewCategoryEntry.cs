/// <summary>A category button of the developer log view: shows or hides the entries of one category.</summary>
public class DrDebugLogViewCategoryEntry : Behavior
{
    public Color categoryVisible = new(0f, 1f, 0f, 1f);
    public Color categoryHidden = new(1f, 0f, 0f, 1f);
    public Button? button;
    public Text? label;
    public LogCategory logCategory;
    public bool visible;
    public Action<LogCategory, bool>? onToggle;
    /// <summary>
    /// Stops a repeated Setup from adding Click again; with two listeners one press would flip
    /// visible twice and end where it began.
    /// </summary>
    bool bound;

    public void Setup(LogCategory logCategory, Action<LogCategory, bool> onToggle)
    {
        this.logCategory = logCategory;
        this.onToggle = onToggle;
        // Every Setup returns the entry to shown without calling onToggle, so the owner has to
        // start with this category visible.
        visible = true;
        if (label != null) label.Value = logCategory.ToString();
        RefreshColors();
        if (button != null && !bound)
        {
            bound = true;
            button.OnClick.AddListener(Click);
        }
    }

    public void Click()
    {
        // Flipped first, since both the colours and the callback read the new value.
        visible = !visible;
        RefreshColors();
        onToggle?.Invoke(logCategory, visible);
    }

    void RefreshColors()
    {
        if (button == null) return;
        var c = visible ? categoryVisible : categoryHidden;
        var block = button.Colors;
        block.NormalColor = c;
        block.HighlightedColor = Scaled(c, 0.9f);
        block.PressedColor = Scaled(c, 0.6f);
        block.DisabledColor = Scaled(c, 0.3f);
        button.Colors = block;
    }

    /// <summary>
    /// Scales only red, green and blue and keeps alpha: the visible green at 0.6 becomes (0, 0.6,
    /// 0, 1), darker but just as opaque.
    /// </summary>
    static Color Scaled(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
