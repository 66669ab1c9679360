/*
 * Binds the generic native-vector proxy to texts and adds ways to build one: empty, copied, with
 * reserved room, from a managed sequence or by repeating one text. The constructors get a native
 * pointer first and pass it on as owned, so a failure after that point has to dispose the
 * half-built list. The Native overrides forward to the stubs with swigCPtr and make no checks of
 * their own. Other lists go in as a HandleRef, while a range comes out as a bare pointer that
 * still needs a wrapper.
 */
using System.Collections;
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>The library's vector of texts.</summary>
public class StringList : SwigList<StringList, string>
{
    public StringList() : this(NIMBRASDKNATIVE.new_StringList_0(), true) { }

    /// <summary>
    /// The argument is passed on without a null check here; an error the library reports disposes
    /// this new list before it is raised.
    /// </summary>
    public StringList(StringList? other) : this(NIMBRASDKNATIVE.new_StringList_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    /// <summary>An empty vector with room reserved (a negative capacity is the library's error).</summary>
    public StringList(int capacity) : this(NIMBRASDKNATIVE.new_StringList_2(capacity), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    /// <summary>A vector of the texts of <paramref name="c"/>, in its order; an element that is no text is an invalid-cast error.</summary>
    public StringList(IEnumerable c) : this()
    {
        // The chained constructor has already made a native vector by the time this body runs, so
        // even a null argument must release it before throwing.
        if (c == null)
        {
            Dispose();
            throw new ArgumentNullException(nameof(c));
        }
        try
        {
            // A null element passes the cast and reaches Add as null, while a boxed number fails
            // it. A string given as c is itself a sequence of chars, so "ab" fails at its first
            // element.
            foreach (var element in c) Add((string)element);
        }
        catch
        {
            // Whether the sequence, the cast or Add failed, the caller gets no list to dispose.
            // For "a" followed by 5, the vector already holding "a" is released and the cast error
            // goes on unchanged.
            Dispose();
            throw;
        }
    }

    internal StringList(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(StringList? obj) => HandleOf(obj);

    /// <summary>A new vector of <paramref name="count"/> copies of <paramref name="value"/>; none when the library makes none.</summary>
    public static StringList? Repeat(string value, int count)
    {
        nint h = NIMBRASDKNATIVE.StringList_Repeat(value, count);
        // A zero pointer is not wrapped, and the check below accepts null. Null is therefore
        // returned only when no error is pending; otherwise a list that was made is disposed and
        // the error raised.
        var result = h == 0 ? null : new StringList(h, true);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(result);
        return result;
    }

    public StringListEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new StringListEnumerator(this);
    }

    protected override SwigVectorEnumerator<StringList, string> CreateEnumerator() => new StringListEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_StringList(handle);
    /// <summary>
    /// Takes the pointer over as its owner, so it suits a vector newly made for this caller, not
    /// one that another proxy still owns.
    /// </summary>
    protected override StringList WrapOwned(nint cPtr) => new(cPtr, true);
    protected override bool AddChecks => true;
    protected override void NativeClear() => NIMBRASDKNATIVE.StringList_Clear(swigCPtr);
    protected override void NativeAdd(string x) => NIMBRASDKNATIVE.StringList_Add(swigCPtr, x);
    protected override uint NativeSize() => NIMBRASDKNATIVE.StringList_size(swigCPtr);
    protected override uint NativeCapacity() => NIMBRASDKNATIVE.StringList_capacity(swigCPtr);
    protected override void NativeReserve(uint n) => NIMBRASDKNATIVE.StringList_reserve(swigCPtr, n);
    protected override string NativeGetItemCopy(int index) => NIMBRASDKNATIVE.StringList_getitemcopy(swigCPtr, index)!;
    protected override string NativeGetItem(int index) => NIMBRASDKNATIVE.StringList_getitem(swigCPtr, index)!;
    protected override void NativeSetItem(int index, string val) => NIMBRASDKNATIVE.StringList_setitem(swigCPtr, index, val);
    protected override void NativeAddRange(HandleRef values) => NIMBRASDKNATIVE.StringList_AddRange(swigCPtr, values);
    protected override nint NativeGetRange(int index, int count) => NIMBRASDKNATIVE.StringList_GetRange(swigCPtr, index, count);
    protected override void NativeInsert(int index, string x) => NIMBRASDKNATIVE.StringList_Insert(swigCPtr, index, x);
    protected override void NativeInsertRange(int index, HandleRef values) => NIMBRASDKNATIVE.StringList_InsertRange(swigCPtr, index, values);
    protected override void NativeRemoveAt(int index) => NIMBRASDKNATIVE.StringList_RemoveAt(swigCPtr, index);
    protected override void NativeRemoveRange(int index, int count) => NIMBRASDKNATIVE.StringList_RemoveRange(swigCPtr, index, count);
    protected override void NativeReverse() => NIMBRASDKNATIVE.StringList_Reverse_0(swigCPtr);
    protected override void NativeReverse(int index, int count) => NIMBRASDKNATIVE.StringList_Reverse_1(swigCPtr, index, count);
    protected override void NativeSetRange(int index, HandleRef values) => NIMBRASDKNATIVE.StringList_SetRange(swigCPtr, index, values);
    protected override bool NativeContains(string value) => NIMBRASDKNATIVE.StringList_Contains(swigCPtr, value);
    protected override int NativeIndexOf(string value) => NIMBRASDKNATIVE.StringList_IndexOf(swigCPtr, value);
    protected override int NativeLastIndexOf(string value) => NIMBRASDKNATIVE.StringList_LastIndexOf(swigCPtr, value);
    protected override bool NativeRemove(string value) => NIMBRASDKNATIVE.StringList_Remove(swigCPtr, value);

    public sealed class StringListEnumerator : SwigVectorEnumerator<StringList, string>
    {
        internal StringListEnumerator(StringList list) : base(list) { }
    }
}
