using CloudLibrary.Abi;
using CloudLibrary.Core;

namespace CloudLibrary;

/// <summary>How the simulated library answers one asynchronous call.</summary>
public enum ScriptedOutcome
{
    /// <summary>The success callback, in the next pump.</summary>
    Success,
    /// <summary>The error or failure callback with <see cref="ScriptedAnswer.Code"/> and <see cref="ScriptedAnswer.Message"/>.</summary>
    Error,
    /// <summary>No callback at all.</summary>
    Nothing,
    /// <summary>The success callback twice, as a faulty library might.</summary>
    Twice,
    /// <summary>The success callback, <see cref="ScriptedAnswer.Delay"/> pumps later than usual.</summary>
    Late,
}

/// <summary>
/// One scripted answer. <see cref="Code"/> is the error code of an error; a service may also read it as the
/// value its success carries (a dialog's state, say), as that service documents.
/// </summary>
public sealed record ScriptedAnswer(ScriptedOutcome Outcome, int Code = 0, string Message = "", int Delay = 0)
{
    public static ScriptedAnswer Success { get; } = new(ScriptedOutcome.Success);
    public static ScriptedAnswer Nothing { get; } = new(ScriptedOutcome.Nothing);
    public static ScriptedAnswer Twice { get; } = new(ScriptedOutcome.Twice);
    public static ScriptedAnswer Error(int code, string message = "") => new(ScriptedOutcome.Error, code, message);
    public static ScriptedAnswer Late(int pumps) => new(ScriptedOutcome.Late, Delay: pumps);
    public static ScriptedAnswer SuccessWith(int code) => new(ScriptedOutcome.Success, code);
}

/// <summary>
/// The test hook of the simulated library: the answers its asynchronous operations give, by entry point
/// (stub name, as "Session_RegisterPlayer"). Queued answers are used first, one per call, then the
/// operation's default, then plain success.
/// </summary>
public static class LibraryScript
{
    static readonly Dictionary<string, Queue<ScriptedAnswer>> queued = new(StringComparer.Ordinal);
    static readonly Dictionary<string, ScriptedAnswer> defaults = new(StringComparer.Ordinal);

    /// <summary>Queues the answer of the next call of <paramref name="operation"/>.</summary>
    public static void Enqueue(string operation, ScriptedAnswer answer)
    {
        CheckName(operation);
        lock (Lib.Gate)
        {
            if (!queued.TryGetValue(operation, out var q)) queued[operation] = q = new Queue<ScriptedAnswer>();
            q.Enqueue(answer);
        }
    }

    /// <summary>Sets (or, with null, clears) the answer of every call of <paramref name="operation"/> without a queued one.</summary>
    public static void SetDefault(string operation, ScriptedAnswer? answer)
    {
        CheckName(operation);
        lock (Lib.Gate)
        {
            if (answer == null) defaults.Remove(operation);
            else defaults[operation] = answer;
        }
    }

    /// <summary>Forgets every scripted answer and drops the answers already waiting for the pump.</summary>
    public static void Reset()
    {
        lock (Lib.Gate)
        {
            queued.Clear();
            defaults.Clear();
        }
        CallbackQueue.Clear();
    }

    /// <summary>Answers not yet delivered by the pump.</summary>
    public static int WaitingAnswers => CallbackQueue.Count;

    internal static ScriptedAnswer Next(string operation)
    {
        lock (Lib.Gate)
        {
            if (queued.TryGetValue(operation, out var q) && q.Count > 0) return q.Dequeue();
            return defaults.TryGetValue(operation, out var d) ? d : ScriptedAnswer.Success;
        }
    }

    static void CheckName(string operation)
    {
        if (EntryPointTable.Find(EntryPoint.Prefix + operation) == null)
            throw new ArgumentException($"The cloud library has no entry point named {operation}.", nameof(operation));
    }
}

/// <summary>How a service of the simulated library answers an asynchronous call: as the script says, through the pump.</summary>
internal static class AsyncAnswer
{
    /// <param name="operation">The entry point that was called, as named in the script.</param>
    /// <param name="owner">The handle of the object that answers; the answer is dropped if it is deleted first.</param>
    /// <param name="success">Calls the success callback; gets the answer's code.</param>
    /// <param name="failure">Calls the error callback with a code and a message.</param>
    public static void Schedule(string operation, nint owner, Action<int> success, Action<int, string> failure)
    {
        var a = LibraryScript.Next(operation);
        var ok = CallbackQueue.OrFailure(() => success(a.Code), failure, 0);
        switch (a.Outcome)
        {
            case ScriptedOutcome.Success:
                CallbackQueue.Post(ok, owner, a.Delay);
                break;
            case ScriptedOutcome.Error:
                CallbackQueue.Post(() => failure(a.Code, a.Message), owner, a.Delay);
                break;
            case ScriptedOutcome.Twice:
                CallbackQueue.Post(ok, owner, a.Delay);
                CallbackQueue.Post(ok, owner, a.Delay);
                break;
            case ScriptedOutcome.Late:
                CallbackQueue.Post(ok, owner, Math.Max(1, a.Delay));
                break;
            case ScriptedOutcome.Nothing:
                break;
        }
    }
}
