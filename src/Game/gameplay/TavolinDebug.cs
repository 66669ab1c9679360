/// <summary>
/// Gameplay logging. Error, Warn and Log write the message unchanged straight to the engine log's
/// output, so the switch that silences ordinary engine logging does not hide them; Spam goes to the
/// developer log, which drops it.
/// </summary>
public static partial class TavolinDebug
{
    public static void Error(string msg) => Engine.Log.Raw(LogType.Error, msg);

    public static void Warn(string msg) => Engine.Log.Raw(LogType.Warning, msg);

    public static void Log(string msg) => Engine.Log.Raw(LogType.Log, msg);

    public static void Spam(string msg) => DrDebug.Log(msg, LogCategory.Spam);
}
