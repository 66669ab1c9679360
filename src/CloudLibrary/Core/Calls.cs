using System.Runtime.InteropServices;

namespace CloudLibrary.Core;

/// <summary>
/// Calls into the caller's connected entry addresses. Texts are the library's own for the length of
/// the call; an entry that was never connected (address 0) is skipped.
/// </summary>
internal static unsafe class Calls
{
    [ThreadStatic] static long made;

    /// <summary>Callbacks into the caller made on this thread so far: an answer that failed before making one can still be answered otherwise.</summary>
    public static long Made => made;

    public static void Ctx(nint entry, nint ctx)
    {
        if (entry == 0) return;
        made++;
        ((delegate* unmanaged<nint, void>)entry)(ctx);
    }

    public static void CtxI32(nint entry, nint ctx, int a)
    {
        if (entry == 0) return;
        made++;
        ((delegate* unmanaged<nint, int, void>)entry)(ctx, a);
    }

    public static void CtxU64(nint entry, nint ctx, ulong a)
    {
        if (entry == 0) return;
        made++;
        ((delegate* unmanaged<nint, ulong, void>)entry)(ctx, a);
    }

    public static void CtxHandle(nint entry, nint ctx, nint h)
    {
        if (entry == 0) return;
        made++;
        ((delegate* unmanaged<nint, nint, void>)entry)(ctx, h);
    }

    public static void CtxText(nint entry, nint ctx, string? text)
    {
        if (entry == 0) return;
        made++;
        byte* t = Lib.Utf8(text);
        try { ((delegate* unmanaged<nint, byte*, void>)entry)(ctx, t); }
        finally { NativeMemory.Free(t); }
    }

    public static void CtxI32Text(nint entry, nint ctx, int code, string? text)
    {
        if (entry == 0) return;
        made++;
        byte* t = Lib.Utf8(text);
        try { ((delegate* unmanaged<nint, int, byte*, void>)entry)(ctx, code, t); }
        finally { NativeMemory.Free(t); }
    }

    public static void CtxTextI32(nint entry, nint ctx, string? text, int value)
    {
        if (entry == 0) return;
        made++;
        byte* t = Lib.Utf8(text);
        try { ((delegate* unmanaged<nint, byte*, int, void>)entry)(ctx, t, value); }
        finally { NativeMemory.Free(t); }
    }

    public static void CtxTextI32Text(nint entry, nint ctx, string? a, int value, string? b)
    {
        if (entry == 0) return;
        made++;
        byte* ta = Lib.Utf8(a);
        byte* tb = Lib.Utf8(b);
        try { ((delegate* unmanaged<nint, byte*, int, byte*, void>)entry)(ctx, ta, value, tb); }
        finally
        {
            NativeMemory.Free(ta);
            NativeMemory.Free(tb);
        }
    }

    /// <summary>A callback that answers a text: the library takes the answer and frees it; a null answer is "no decision".</summary>
    public static string? CtxReturnsText(nint entry, nint ctx)
    {
        if (entry == 0) return null;
        made++;
        byte* r = ((delegate* unmanaged<nint, byte*>)entry)(ctx);
        if (r == null) return null;
        try { return Marshal.PtrToStringUTF8((nint)r); }
        finally { NativeMemory.Free(r); }
    }

    public static void CtxI64(nint entry, nint ctx, long a)
    {
        if (entry == 0) return;
        made++;
        ((delegate* unmanaged<nint, long, void>)entry)(ctx, a);
    }

    public static void CtxTextText(nint entry, nint ctx, string? a, string? b)
    {
        if (entry == 0) return;
        made++;
        byte* ta = Lib.Utf8(a);
        byte* tb = Lib.Utf8(b);
        try { ((delegate* unmanaged<nint, byte*, byte*, void>)entry)(ctx, ta, tb); }
        finally
        {
            NativeMemory.Free(ta);
            NativeMemory.Free(tb);
        }
    }

    public static void CtxTextHandle(nint entry, nint ctx, string? a, nint h)
    {
        if (entry == 0) return;
        made++;
        byte* ta = Lib.Utf8(a);
        try { ((delegate* unmanaged<nint, byte*, nint, void>)entry)(ctx, ta, h); }
        finally { NativeMemory.Free(ta); }
    }

    /// <summary>The storage conflict callback: (key, local, remote) → the decided text, which the library frees; null is "no decision".</summary>
    public static string? CtxTextTextTextReturnsText(nint entry, nint ctx, string? a, string? b, string? c)
    {
        if (entry == 0) return null;
        made++;
        byte* ta = Lib.Utf8(a);
        byte* tb = Lib.Utf8(b);
        byte* tc = Lib.Utf8(c);
        try
        {
            byte* r = ((delegate* unmanaged<nint, byte*, byte*, byte*, byte*>)entry)(ctx, ta, tb, tc);
            if (r == null) return null;
            try { return Marshal.PtrToStringUTF8((nint)r); }
            finally { NativeMemory.Free(r); }
        }
        finally
        {
            NativeMemory.Free(ta);
            NativeMemory.Free(tb);
            NativeMemory.Free(tc);
        }
    }
}
