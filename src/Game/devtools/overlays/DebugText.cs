/// <summary>
/// On-screen text for developer output, one per scene. This build discards what it is given, so
/// the text stays empty and hidden.
/// </summary>
public class DebugText : Behavior
{
    static DebugText? _instance;

    public Text? textField;
    public int numLines = 10;
    Dictionary<string, string> logsByKeyword = new();
    string[] logTextLines = Array.Empty<string>();
    int currentLogIndex;

    /// <summary>The next line of the ring (the entry points fill nothing in this build).</summary>
    public int CurrentLogIndex => currentLogIndex;

    public static DebugText? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public override void Awake()
    {
        if (_instance != null && _instance.IsAlive)
            throw new InvalidOperationException("Only one DebugText instance allowed in each scene!");
        textField ??= SceneObject.GetComponent<Text>();
        if (textField == null) throw new InvalidOperationException("No textField assigned to DebugText!!");
        _instance = this;
        textField.Value = "";
        logTextLines = new string[Math.Max(0, numLines)];
        Array.Fill(logTextLines, "");
        logsByKeyword = new Dictionary<string, string>();
        currentLogIndex = 0;
        textField.SceneObject.SetActive(false);
        Transform.Parent?.SceneObject.SetActive(false);
    }

    // A rejected second instance must not unregister the first.
    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void Print(string text, string keyword) { }

    public static void Print(string format, params object[] arguments) { }

    public static void Clear(string keyword) { }
}
