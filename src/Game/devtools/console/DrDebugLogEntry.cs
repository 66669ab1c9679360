/// <summary>One entry of the developer log view.</summary>
public class DrDebugLogEntry : Behavior
{
    public static readonly Color colorEven = new(0.26f, 0.26f, 0.26f, 1f);
    public static readonly Color colorOdd = new(0.22f, 0.22f, 0.22f, 1f);

    public Image? imageBackground;
    public Button? button;
    public Text? label;
    public Action<DrDebugLogEntry>? onClicked;
    /// <summary>
    /// Holds the text without category prefix or counter, because Equals compares it with incoming
    /// messages and the log view's detail pane shows it as it stands.
    /// </summary>
    public string message = "";
    public string stackTrace = "";
    public LogType logType;
    public LogCategory logCategory;
    public int counter;
    /// <summary>
    /// Set once the click listener is attached, so a repeated Setup does not add a second one and
    /// fire each click twice.
    /// </summary>
    bool bound;

    /// <summary>The text colour of a log type.</summary>
    public static Color ColorOf(LogType type) => type switch
    {
        LogType.Error => new Color(1f, 0f, 0f, 1f),
        LogType.Assert => new Color(0f, 1f, 0f, 1f),
        LogType.Warning => new Color(1f, 0.922f, 0.016f, 1f),
        LogType.Log => new Color(1f, 1f, 1f, 1f),
        LogType.Exception => new Color(0f, 0f, 1f, 1f),
        _ => new Color(0f, 0f, 0f, 1f),
    };

    public void Setup(string message, string stackTrace, LogType logType, LogCategory logCategory, Action<DrDebugLogEntry> onClicked, bool isOdd)
    {
        this.message = message;
        this.stackTrace = stackTrace;
        this.logType = logType;
        this.logCategory = logCategory;
        this.onClicked = onClicked;
        // The first occurrence counts as one. This and the fields above must be set before the
        // label is written, since GetLabelText reads the category, message and counter.
        counter = 1;
        if (imageBackground != null) imageBackground.Color = isOdd ? colorOdd : colorEven;
        if (label != null)
        {
            label.Value = GetLabelText();
            label.Color = ColorOf(logType);
        }
        if (button != null && !bound)
        {
            bound = true;
            // The lambda reads the onClicked field at click time, so after another Setup the same
            // listener calls the newer handler.
            button.OnClick.AddListener(() => this.onClicked?.Invoke(this));
        }
    }

    /// <summary>Same type, same message and same stack trace, as exact texts.</summary>
    public bool Equals(string message, string stackTrace, LogType logType) =>
        this.logType == logType && string.Equals(this.message, message, StringComparison.Ordinal) &&
        string.Equals(this.stackTrace, stackTrace, StringComparison.Ordinal);

    public void IncrementCounter()
    {
        // The log view calls this when a message equals its latest entry, so a repeat changes this
        // label instead of adding a row.
        counter++;
        if (label != null) label.Value = GetLabelText();
    }

    public string GetLabelText()
    {
        var text = "[" + logCategory.ToString() + "] " + message;
        // The count appears from the second occurrence on: "Hit" in category Standard reads
        // "[Standard] Hit" at first, then "[Standard] Hit (2)" after one increment.
        return counter >= 2 ? text + " (" + counter.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : text;
    }
}
