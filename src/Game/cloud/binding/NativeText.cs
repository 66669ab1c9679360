using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Nimbra;

/// <summary>
/// Texts at the boundary of the cloud library: NUL-terminated UTF-8 buffers on the C heap
/// (<c>malloc</c>/<c>free</c>), a null pointer for an absent text.
/// </summary>
internal static unsafe class NativeText
{
    /// <summary>
    /// The buffers this binding made and has not freed. Results the library made itself (before the
    /// string callback is registered, say) are freed without being counted, so the count never
    /// drifts below what is really outstanding.
    /// </summary>
    static readonly HashSet<nint> live = new();

    /// <summary>A text argument refused on this thread, raised by the call's start (after every argument is copied, so all are freed).</summary>
    [ThreadStatic] static ArgumentException? refused;

    /// <summary>Buffers this binding made and has not freed yet (argument copies, and results the library still holds).</summary>
    public static long Outstanding
    {
        get { lock (live) return live.Count; }
    }

    /// <summary>
    /// A new C-heap copy of <paramref name="text"/>, or null for an absent text. A text holding a NUL
    /// would be cut short at it on the other side: it is refused, naming the parameter, when the
    /// call starts.
    /// </summary>
    public static byte* Copy(string? text, [CallerArgumentExpression(nameof(text))] string parameter = "")
    {
        if (text == null) return null;
        if (text.Contains('\0') && refused == null)
            refused = new ArgumentException("a text given to the cloud library cannot hold a NUL character", parameter);
        int n = Encoding.UTF8.GetByteCount(text);
        byte* p = (byte*)NativeMemory.Alloc((nuint)n + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(p, n));
        p[n] = 0;
        // A set under a lock rather than a concurrent map: it makes nothing per text once it has grown.
        lock (live) live.Add((nint)p);
        return p;
    }

    /// <summary>A C-heap copy handed over to the library, which frees it (a callback's text answer): not counted as ours.</summary>
    public static byte* GiveToLibrary(string text)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        byte* p = (byte*)NativeMemory.Alloc((nuint)n + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(p, n));
        p[n] = 0;
        return p;
    }

    /// <summary>Raises the argument error of a text refused since the last call started, if any.</summary>
    public static void ThrowIfRefused()
    {
        var e = refused;
        if (e == null) return;
        refused = null;
        throw e;
    }

    public static void Free(byte* p)
    {
        if (p == null) return;
        lock (live) live.Remove((nint)p);
        NativeMemory.Free(p);
    }

    /// <summary>Reads a text that stays its owner's.</summary>
    public static string? Read(byte* p) => p == null ? null : Marshal.PtrToStringUTF8((nint)p);

    /// <summary>Reads a returned text and frees its buffer (the library made it through our string callback).</summary>
    public static string? TakeResult(byte* p)
    {
        var s = Read(p);
        Free(p);
        return s;
    }
}
