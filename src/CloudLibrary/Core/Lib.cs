using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace CloudLibrary.Core;

/// <summary>The kinds of error the library reports, in the order of the registered callbacks.</summary>
internal enum ErrorKind
{
    Application,
    Arithmetic,
    DivideByZero,
    IndexOutOfRange,
    InvalidCast,
    InvalidOperation,
    IO,
    NullReference,
    OutOfMemory,
    Overflow,
    System,
    Argument,
    ArgumentNull,
    ArgumentOutOfRange,
}

/// <summary>A library class whose handles the library checks by kind.</summary>
internal interface IKind
{
    static abstract string KindName { get; }
}

/// <summary>
/// What every export of the simulated library shares: the gate that makes the library safe to call
/// from any thread (the finaliser thread deletes objects too), the object table, and the two channels
/// back into the caller: the error callbacks, called on the calling thread before an export returns,
/// and the string callback through which every returned text is made.
/// </summary>
internal static unsafe class Lib
{
    public static readonly Lock Gate = new();
    public static readonly ObjectTable Objects = new();

    static readonly nint[] errorCallbacks = new nint[14];
    static nint stringCallback;

    public static void RegisterMessageCallbacks(ReadOnlySpan<nint> callbacks)
    {
        for (int i = 0; i < callbacks.Length; i++) errorCallbacks[i] = callbacks[i];
    }

    public static void RegisterArgumentCallbacks(nint argument, nint argumentNull, nint argumentOutOfRange)
    {
        errorCallbacks[(int)ErrorKind.Argument] = argument;
        errorCallbacks[(int)ErrorKind.ArgumentNull] = argumentNull;
        errorCallbacks[(int)ErrorKind.ArgumentOutOfRange] = argumentOutOfRange;
    }

    public static void RegisterStringCallback(nint callback) => stringCallback = callback;

    /// <summary>Reports an error to the caller through its registered callback, on this thread, now.</summary>
    public static void Report(ErrorKind kind, string message, string? paramName = null)
    {
        nint callback = errorCallbacks[(int)kind];
        if (callback == 0)
        {
            // Nobody listens yet (the binding registers its callbacks at start-up): keep the error visible.
            Log.Warning($"[CloudLibrary] {kind} error with no error callback registered: {message}");
            return;
        }
        byte* m = Utf8(message);
        byte* p = Utf8(paramName);
        try
        {
            if (kind >= ErrorKind.Argument) ((delegate* unmanaged<byte*, byte*, void>)callback)(m, p);
            else ((delegate* unmanaged<byte*, void>)callback)(m);
        }
        finally
        {
            NativeMemory.Free(m);
            NativeMemory.Free(p);
        }
    }

    /// <summary>A text result: made through the caller's string callback, so that the caller can free it.</summary>
    public static byte* ReturnText(string? text)
    {
        if (text == null) return null;
        byte* own = Utf8(text);
        nint callback = stringCallback;
        if (callback == 0) return own; // same C heap as the caller's, so the caller's free still matches
        try
        {
            return ((delegate* unmanaged<byte*, byte*>)callback)(own);
        }
        finally
        {
            NativeMemory.Free(own);
        }
    }

    /// <summary>A text argument, copied: the caller's buffer is not kept past the call.</summary>
    public static string? Text(byte* p) => p == null ? null : Marshal.PtrToStringUTF8((nint)p);

    const int MaxSharedTexts = 4096;
    const int MaxSharedTextBytes = 128;
    /// <summary>Room for the texts a run of the game shares (its events' names and parameter keys) without growing.</summary>
    static readonly Dictionary<string, string> sharedTexts = new(512, StringComparer.Ordinal);

    /// <summary>
    /// As <see cref="Text"/> for texts that come again and again (map keys, event names): a short one
    /// seen before is handed out as the same string instead of a new copy. Callers hold the gate.
    /// </summary>
    public static string? SharedText(byte* p)
    {
        if (p == null) return null;
        int n = 0;
        while (n <= MaxSharedTextBytes && p[n] != 0) n++;
        if (n > MaxSharedTextBytes) return Text(p);
        var bytes = new ReadOnlySpan<byte>(p, n);
        Span<char> chars = stackalloc char[MaxSharedTextBytes];
        if (!Encoding.UTF8.TryGetChars(bytes, chars, out int count)) return Text(p);
        var lookup = sharedTexts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars[..count], out var known)) return known;
        var text = Text(p)!;
        if (sharedTexts.Count < MaxSharedTexts) sharedTexts[text] = text;
        return text;
    }

    /// <summary>A library started afresh shares none of the texts it saw before (callers hold the gate).</summary>
    public static void ForgetSharedTexts() => sharedTexts.Clear();

    public static byte* Utf8(string? s)
    {
        if (s == null) return null;
        int n = Encoding.UTF8.GetByteCount(s);
        byte* p = (byte*)NativeMemory.Alloc((nuint)n + 1);
        Encoding.UTF8.GetBytes(s, new Span<byte>(p, n));
        p[n] = 0;
        return p;
    }

    public static nint Add(SimObject o, nint container = 0)
    {
        o.Handle = Objects.Add(o, container);
        return o.Handle;
    }

    /// <summary>
    /// The object behind a handle argument, or null after reporting why there is none: a null handle,
    /// a stale one (its object was released) or one of another kind.
    /// </summary>
    public static T? Get<T>(nint handle, string arg) where T : SimObject, IKind
    {
        if (handle == 0)
        {
            Report(ErrorKind.ArgumentNull, $"{T.KindName} {arg} is null", arg);
            return null;
        }
        if (!Objects.TryGet(handle, out var target, out _))
        {
            Report(ErrorKind.Argument, $"{T.KindName} {arg} is not a live object (0x{(long)handle:x}: released, or never made)", arg);
            return null;
        }
        if (target is not T t)
        {
            Report(ErrorKind.Argument, $"{arg} is a {((SimObject)target).Kind}, not a {T.KindName}", arg);
            return null;
        }
        return t;
    }

    /// <summary>Releases an object that its caller owns; an element held by a container is refused.</summary>
    public static void Delete<T>(nint handle) where T : SimObject, IKind
    {
        if (Get<T>(handle, "self") is not { } o) return;
        Objects.TryGet(handle, out _, out var container);
        if (container != 0)
        {
            Report(ErrorKind.InvalidOperation, $"{T.KindName} 0x{(long)handle:x} belongs to a container and cannot be deleted on its own");
            return;
        }
        if (o is IReleasable r) r.ReleaseContents();
        if (o is IHasDependents d) d.ReleaseDependents();
        Objects.Remove(handle);
    }

    /// <summary>An unexpected failure inside an export: logged, reported, and never let out.</summary>
    public static void Fault(Exception e, [CallerMemberName] string export = "")
    {
        try
        {
            Log.Error($"[CloudLibrary] {export} failed: {e}");
            Report(ErrorKind.System, $"{export}: internal error of the cloud library: {e.Message}");
        }
        catch
        {
            // Nothing may cross the boundary, not even a failing log sink.
        }
    }

    public static void IndexError(string arg) =>
        Report(ErrorKind.ArgumentOutOfRange, "Index was out of range. Must be non-negative and less than the size of the collection.", arg);
}

/// <summary>An object that owns further objects of the table and releases them with itself.</summary>
internal interface IReleasable
{
    void ReleaseContents();
}

/// <summary>
/// An object with objects that depend on it beyond its contents (a map's key iterators): they
/// survive a clear, but not the object itself.
/// </summary>
internal interface IHasDependents
{
    void ReleaseDependents();
}
