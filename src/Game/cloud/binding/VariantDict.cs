using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The library's map of texts to variants. A read gives a new view of the value the map stores (valid
/// while the map holds that key); a write passes the given variant, of which the map keeps its own copy.
/// </summary>
public class VariantDict : SwigMap<string, Variant>
{
    public VariantDict() : this(NIMBRASDKNATIVE.new_VariantDict_0(), true) { }

    public VariantDict(VariantDict? other) : this(NIMBRASDKNATIVE.new_VariantDict_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal VariantDict(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(VariantDict? obj) => HandleOf(obj);

    public VariantDictEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new VariantDictEnumerator(this);
    }

    protected override SwigMapEnumerator<string, Variant> CreateEnumerator() => new VariantDictEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_VariantDict(handle);
    protected override uint NativeSize() => NIMBRASDKNATIVE.VariantDict_size(swigCPtr);
    protected override bool NativeEmpty() => NIMBRASDKNATIVE.VariantDict_empty(swigCPtr);
    protected override void NativeClear() => NIMBRASDKNATIVE.VariantDict_Clear(swigCPtr);
    protected override Variant NativeGetItem(string key) => new(NIMBRASDKNATIVE.VariantDict_getitem(swigCPtr, key), false);
    protected override void NativeSetItem(string key, Variant x) => NIMBRASDKNATIVE.VariantDict_setitem(swigCPtr, key, Variant.getCPtr(x));
    protected override bool NativeContainsKey(string key) => NIMBRASDKNATIVE.VariantDict_ContainsKey(swigCPtr, key);
    protected override void NativeAdd(string key, Variant value) => NIMBRASDKNATIVE.VariantDict_Add(swigCPtr, key, Variant.getCPtr(value));
    protected override bool NativeRemove(string key) => NIMBRASDKNATIVE.VariantDict_Remove(swigCPtr, key);
    protected override nint NativeIteratorBegin() => NIMBRASDKNATIVE.VariantDict_create_iterator_begin(swigCPtr);
    protected override string NativeNextKey(nint swigiterator) => NIMBRASDKNATIVE.VariantDict_get_next_key(swigCPtr, swigiterator)!;
    protected override void NativeDestroyIterator(nint swigiterator) => NIMBRASDKNATIVE.VariantDict_destroy_iterator(swigCPtr, swigiterator);
    protected override bool KeyCallsCheck => true;

    /// <summary>Every read makes a new view, so pairs are compared by kind and value, not by proxy.</summary>
    protected override bool ValuesEqual(Variant stored, Variant given) => Variant.SameValue(stored, given);

    public sealed class VariantDictEnumerator : SwigMapEnumerator<string, Variant>
    {
        internal VariantDictEnumerator(VariantDict map) : base(map) { }
    }
}
