/// <summary>Categories of the developer log.</summary>
public enum LogCategory
{
    Standard = 0,
    Spam = 1,
    Lumeno = 2,
}

/// <summary>The developer log: game code reports here freely; the messages are discarded.</summary>
public static partial class DrDebug
{
    public static void Log(string message, LogCategory category) { }

    public static void LogWarning(string message, LogCategory category) { }

    public static void LogError(string message, LogCategory category) { }
}
