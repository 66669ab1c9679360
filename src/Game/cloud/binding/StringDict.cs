/*
 * Binds the library's generic map to text keys and text values, and adds an overload that takes
 * the value as UTF-8 bytes. The base class checks for disposal, calls a Native override and, where
 * the operation is a checked one, raises the calling thread's pending error, so the overrides only
 * forward. Because the key is a text, lookups and removals are checked too. Enumerating walks a
 * snapshot of the keys and fetches each value by a fresh native call.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>The library's map of texts to texts.</summary>
public class StringDict : SwigMap<string, string>
{
    public StringDict() : this(NIMBRASDKNATIVE.new_StringDict_0(), true) { }

    /// <summary>A copy of <paramref name="other"/> (none is the library's error).</summary>
    public StringDict(StringDict? other) : this(NIMBRASDKNATIVE.new_StringDict_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal StringDict(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(StringDict? obj) => HandleOf(obj);

    /// <summary>Adds a value given as UTF-8 bytes (a formatted number): the library copies them, as it copies a text.</summary>
    public void Add(string key, ReadOnlySpan<byte> utf8Value)
    {
        // This overload goes straight to the stub instead of through NativeAdd, so it repeats what
        // the base Add does around it: the disposal check before and the error check after,
        // without which a duplicate key would go unnoticed here.
        ThrowIfDisposed();
        NIMBRASDKNATIVE.StringDict_Add(swigCPtr, key, utf8Value);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public StringDictEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new StringDictEnumerator(this);
    }

    protected override SwigMapEnumerator<string, string> CreateEnumerator() => new StringDictEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_StringDict(handle);
    protected override uint NativeSize() => NIMBRASDKNATIVE.StringDict_size(swigCPtr);
    protected override bool NativeEmpty() => NIMBRASDKNATIVE.StringDict_empty(swigCPtr);
    protected override void NativeClear() => NIMBRASDKNATIVE.StringDict_Clear(swigCPtr);
    protected override string NativeGetItem(string key) => NIMBRASDKNATIVE.StringDict_getitem(swigCPtr, key)!;
    protected override void NativeSetItem(string key, string x) => NIMBRASDKNATIVE.StringDict_setitem(swigCPtr, key, x);
    protected override bool NativeContainsKey(string key) => NIMBRASDKNATIVE.StringDict_ContainsKey(swigCPtr, key);
    protected override void NativeAdd(string key, string value) => NIMBRASDKNATIVE.StringDict_Add(swigCPtr, key, value);
    protected override bool NativeRemove(string key) => NIMBRASDKNATIVE.StringDict_Remove(swigCPtr, key);
    protected override nint NativeIteratorBegin() => NIMBRASDKNATIVE.StringDict_create_iterator_begin(swigCPtr);
    /// <summary>
    /// The result can be null in spite of the operator: Keys takes a null key as the end of the
    /// iteration and stops there.
    /// </summary>
    protected override string NativeNextKey(nint swigiterator) => NIMBRASDKNATIVE.StringDict_get_next_key(swigCPtr, swigiterator)!;
    protected override void NativeDestroyIterator(nint swigiterator) => NIMBRASDKNATIVE.StringDict_destroy_iterator(swigCPtr, swigiterator);
    protected override bool KeyCallsCheck => true;
    protected override bool ValuesEqual(string stored, string given) => string.Equals(stored, given, StringComparison.Ordinal);

    public sealed class StringDictEnumerator : SwigMapEnumerator<string, string>
    {
        /// <summary>
        /// Leaves marksEnd false, so once a walk has gone past the last of, say, two keys, Current
        /// throws "Collection modified." even if the map's size never changed.
        /// </summary>
        internal StringDictEnumerator(StringDict map) : base(map) { }
    }
}
