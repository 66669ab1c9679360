using System.Runtime.InteropServices;
using System.Text;

namespace Nimbra;

/// <summary>
/// Texts at the boundary of the cloud library: NUL-terminated UTF-8 buffers on the C heap
/// (<c>malloc</c>/<c>free</c>), a null pointer for an absent text.
/// </summary>
internal static unsafe class NativeText
{
    static long allocated, freed;

    /// <summary>Buffers this binding made and has not freed yet (argument copies, and results the library still holds).</summary>
    public static long Outstanding => Interlocked.Read(ref allocated) - Interlocked.Read(ref freed);

    /// <summary>A new C-heap copy of <paramref name="text"/>, or null for an absent text.</summary>
    public static byte* Copy(string? text)
    {
        if (text == null) return null;
        int n = Encoding.UTF8.GetByteCount(text);
        byte* p = (byte*)NativeMemory.Alloc((nuint)n + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(p, n));
        p[n] = 0;
        Interlocked.Increment(ref allocated);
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

    public static void Free(byte* p)
    {
        if (p == null) return;
        NativeMemory.Free(p);
        Interlocked.Increment(ref freed);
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
