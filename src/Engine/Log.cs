using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine;

/// <summary>Severity of an engine log message; the numeric values are part of the log-message event.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// The engine log. <see cref="Enabled"/> silences the ordinary output, and the message event for
/// plain messages; warnings, errors, failed assertions and exceptions still raise the event, so a
/// developer view of the log never misses a failure. <see cref="Raw"/> writes past the switch (for
/// the few messages that must always reach a developer) and raises the event too.
/// </summary>
/// <remarks>
/// The logging calls are never inlined: the first line of a message's stack trace is always the
/// log call itself ("Log:Info", "Log:Raw", …) and the second its caller, which listeners rely on.
/// </remarks>
public static class Log
{
    /// <summary>Message, stack trace ("Class:Method" lines) and severity.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>The logger on/off switch.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Where messages go; the console by default, a list in tests.</summary>
    public static Action<LogType, string> Sink { get; set; } = DefaultSink;

    /// <summary>Whether message events carry a stack trace (costly; off in steady play loops).</summary>
    public static bool CaptureStackTraces { get; set; } = true;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string message) => Write(LogType.Log, message, 0);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string message) => Write(LogType.Warning, message, 0);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message) => Write(LogType.Error, message, 0);
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogType.Assert, message, 0);
    }

    public static void Exception(Exception e)
    {
        var text = e.GetType().Name + ": " + e.Message;
        if (Enabled) Sink(LogType.Exception, text + "\n" + e.StackTrace);
        MessageReceived?.Invoke(text, e.StackTrace ?? "", LogType.Exception);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Write(LogType type, string message) => Write(type, message, 0);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Write(LogType type, string message, int unused)
    {
        if (Enabled) Sink(type, message);
        else if (type == LogType.Log) return;
        var handler = MessageReceived;
        if (handler != null) handler(message, CaptureStackTraces ? StackTraceText(2) : "", type);
    }

    /// <summary>Writes whatever the switch says: the raw handler of the engine log (and the message event).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Raw(LogType type, string message)
    {
        Sink(type, message);
        var handler = MessageReceived;
        if (handler != null) handler(message, CaptureStackTraces ? StackTraceText(1) : "", type);
    }

    static void DefaultSink(LogType type, string message)
    {
        var w = type is LogType.Log ? Console.Out : Console.Error;
        w.WriteLine(type switch
        {
            LogType.Log => message,
            LogType.Warning => "warning: " + message,
            _ => "error: " + message,
        });
    }

    /// <summary>The caller's stack as "Class:Method" lines.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string StackTraceText(int skipFrames)
    {
        var st = new StackTrace(skipFrames, false);
        var sb = new StringBuilder();
        foreach (var f in st.GetFrames())
        {
            var m = f.GetMethod();
            if (m == null) continue;
            sb.Append(m.DeclaringType?.Name ?? "?").Append(':').Append(m.Name).Append('\n');
        }
        return sb.ToString();
    }
}
