/// <summary>Categories of the developer log.</summary>
public enum LogCategory
{
    Standard = 0,
    Spam = 1,
    Lumeno = 2,
}

/// <summary>
/// The developer log that game code reports to everywhere (static operations), and the developer
/// console that shows the engine log (the scene component, in the developer tools). Ordinary messages are dropped; warnings
/// and errors go to the engine log's output (past the switch that silences ordinary engine
/// logging), so that a failure reported here is never mistaken for success.
/// </summary>
public partial class DrDebug
{
    public static void Log(string message, LogCategory category)
    {
    }

    public static void LogWarning(string message, LogCategory category) => Engine.Log.Raw(LogType.Warning, Tagged(message, category));

    public static void LogError(string message, LogCategory category) => Engine.Log.Raw(LogType.Error, Tagged(message, category));

    /// <summary>Messages of a category other than Standard carry its name, so the cloud driver's lines can be told apart.</summary>
    static string Tagged(string message, LogCategory category) =>
        category == LogCategory.Standard ? message ?? "" : "[" + category.ToString() + "] " + message;
}
