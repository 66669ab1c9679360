using System.Collections;
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>The library's vector of bytes.</summary>
public class ByteList : SwigList<ByteList, byte>
{
    public ByteList() : this(NIMBRASDKNATIVE.new_ByteList_0(), true) { }

    public ByteList(ByteList? other) : this(NIMBRASDKNATIVE.new_ByteList_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    /// <summary>An empty vector with room reserved (a negative capacity is the library's error).</summary>
    public ByteList(int capacity) : this(NIMBRASDKNATIVE.new_ByteList_2(capacity), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    /// <summary>A vector of the bytes of <paramref name="c"/>, in its order; an element that is no byte is an invalid-cast error.</summary>
    public ByteList(IEnumerable c) : this()
    {
        if (c == null)
        {
            Dispose();
            throw new ArgumentNullException(nameof(c));
        }
        try
        {
            foreach (var element in c) Add((byte)element);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    internal ByteList(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(ByteList? obj) => HandleOf(obj);

    /// <summary>A new vector of <paramref name="count"/> copies of <paramref name="value"/>; none when the library makes none.</summary>
    public static ByteList? Repeat(byte value, int count)
    {
        nint h = NIMBRASDKNATIVE.ByteList_Repeat(value, count);
        var result = h == 0 ? null : new ByteList(h, true);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(result);
        return result;
    }

    public ByteListEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new ByteListEnumerator(this);
    }

    protected override SwigVectorEnumerator<ByteList, byte> CreateEnumerator() => new ByteListEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_ByteList(handle);
    protected override ByteList WrapOwned(nint cPtr) => new(cPtr, true);
    protected override bool AddChecks => false;
    protected override void NativeClear() => NIMBRASDKNATIVE.ByteList_Clear(swigCPtr);
    protected override void NativeAdd(byte x) => NIMBRASDKNATIVE.ByteList_Add(swigCPtr, x);
    protected override uint NativeSize() => NIMBRASDKNATIVE.ByteList_size(swigCPtr);
    protected override uint NativeCapacity() => NIMBRASDKNATIVE.ByteList_capacity(swigCPtr);
    protected override void NativeReserve(uint n) => NIMBRASDKNATIVE.ByteList_reserve(swigCPtr, n);
    protected override byte NativeGetItemCopy(int index) => NIMBRASDKNATIVE.ByteList_getitemcopy(swigCPtr, index);
    protected override byte NativeGetItem(int index) => NIMBRASDKNATIVE.ByteList_getitem(swigCPtr, index);
    protected override void NativeSetItem(int index, byte val) => NIMBRASDKNATIVE.ByteList_setitem(swigCPtr, index, val);
    protected override void NativeAddRange(HandleRef values) => NIMBRASDKNATIVE.ByteList_AddRange(swigCPtr, values);
    protected override nint NativeGetRange(int index, int count) => NIMBRASDKNATIVE.ByteList_GetRange(swigCPtr, index, count);
    protected override void NativeInsert(int index, byte x) => NIMBRASDKNATIVE.ByteList_Insert(swigCPtr, index, x);
    protected override void NativeInsertRange(int index, HandleRef values) => NIMBRASDKNATIVE.ByteList_InsertRange(swigCPtr, index, values);
    protected override void NativeRemoveAt(int index) => NIMBRASDKNATIVE.ByteList_RemoveAt(swigCPtr, index);
    protected override void NativeRemoveRange(int index, int count) => NIMBRASDKNATIVE.ByteList_RemoveRange(swigCPtr, index, count);
    protected override void NativeReverse() => NIMBRASDKNATIVE.ByteList_Reverse_0(swigCPtr);
    protected override void NativeReverse(int index, int count) => NIMBRASDKNATIVE.ByteList_Reverse_1(swigCPtr, index, count);
    protected override void NativeSetRange(int index, HandleRef values) => NIMBRASDKNATIVE.ByteList_SetRange(swigCPtr, index, values);
    protected override bool NativeContains(byte value) => NIMBRASDKNATIVE.ByteList_Contains(swigCPtr, value);
    protected override int NativeIndexOf(byte value) => NIMBRASDKNATIVE.ByteList_IndexOf(swigCPtr, value);
    protected override int NativeLastIndexOf(byte value) => NIMBRASDKNATIVE.ByteList_LastIndexOf(swigCPtr, value);
    protected override bool NativeRemove(byte value) => NIMBRASDKNATIVE.ByteList_Remove(swigCPtr, value);

    public sealed class ByteListEnumerator : SwigVectorEnumerator<ByteList, byte>
    {
        internal ByteListEnumerator(ByteList list) : base(list) { }
    }
}
