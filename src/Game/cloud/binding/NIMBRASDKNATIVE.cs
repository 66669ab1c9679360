using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;

namespace Nimbra;

/// <summary>
/// The entry-point table of the binding: one stub per native operation (generated into
/// NIMBRASDKNATIVE.g.cs from the shared table), each resolved by name on its first call and cached.
/// A stub converts its arguments and result and raises only lookup errors; its caller checks the
/// error channel.
/// </summary>
public static unsafe partial class NIMBRASDKNATIVE
{
    /// <summary>
    /// <c>StringDict_Add</c> with a value already in UTF-8 (a number formatted into a buffer of the
    /// caller's): copied onto the stack with its terminator, no string made.
    /// </summary>
    public static void StringDict_Add(HandleRef self, string? key, ReadOnlySpan<byte> utf8Value)
    {
        var __fn = (delegate* unmanaged<nint, byte*, byte*, void>)Resolve(ref _StringDict_Add, "Nimbra_StringDict_Add", "StringDict_Add");
        Span<byte> value = utf8Value.Length < 256 ? stackalloc byte[utf8Value.Length + 1] : new byte[utf8Value.Length + 1];
        utf8Value.CopyTo(value);
        value[^1] = 0;
        byte* __key = NativeText.Copy(key);
        try
        {
            fixed (byte* __value = value)
            {
                NIMBRASDK.SWIGPendingException.BeginCheckedCall("StringDict_Add");
                __fn(self.Handle, __key, __value);
                GC.KeepAlive(self.Wrapper);
            }
        }
        finally
        {
            NativeText.Free(__key);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static nint Resolve(ref nint slot, string exportName, string stubName)
    {
        nint address = Volatile.Read(ref slot);
        return address != 0 ? address : Lookup(ref slot, exportName, stubName);
    }

    // A failed lookup leaves the slot empty, so the next call looks again.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static nint Lookup(ref nint slot, string exportName, string stubName)
    {
        var resolver = NativeLibraryLoader.Current;
        switch (resolver.Lookup(exportName, out nint address, out string? detail))
        {
            case NativeLookup.Found when address != 0:
                // The resolver may have been replaced while this lookup ran (another thread, a finaliser):
                // the replacement forgets the slots, so an address of the old resolver must not be kept.
                Interlocked.Exchange(ref slot, address);
                if (!ReferenceEquals(NativeLibraryLoader.Current, resolver)) Interlocked.CompareExchange(ref slot, 0, address);
                return address;
            case NativeLookup.LibraryNotFound:
                throw new DllNotFoundException($"Unable to load the cloud library '{NativeLibraryLoader.LibraryName}' ({resolver.Description}): {detail}");
            case NativeLookup.EntryPointNotFound:
                throw new EntryPointNotFoundException($"Unable to find an entry point named '{exportName}' in the cloud library '{NativeLibraryLoader.LibraryName}' ({resolver.Description}).");
            default:
                throw new NotSupportedException($"The method for {stubName} cannot be found" + (detail != null ? $": {detail}." : "."));
        }
    }
}
