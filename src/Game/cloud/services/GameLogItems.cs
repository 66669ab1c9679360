using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>The library's vector of <see cref="GameLogs.Item"/> records; reads hand out views, copies are owned.</summary>
public class GameLogItems : SwigVector<GameLogItems, GameLogs.Item>
{
    public GameLogItems() : this(NIMBRASDKNATIVE.new_GameLogItems_0(), true) { }

    public GameLogItems(GameLogItems? other) : this(NIMBRASDKNATIVE.new_GameLogItems_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    public GameLogItems(int capacity) : this(NIMBRASDKNATIVE.new_GameLogItems_2(capacity), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    /// <summary>A vector of copies of the records of <paramref name="c"/>, in order (checked before anything is made).</summary>
    public GameLogItems(System.Collections.ICollection c) : this(Checked(c))
    {
        try
        {
            foreach (var element in c) Add((GameLogs.Item)element);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    static nint Checked(System.Collections.ICollection c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return NIMBRASDKNATIVE.new_GameLogItems_0();
    }

    GameLogItems(nint cPtr) : this(cPtr, true) { }

    internal GameLogItems(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(GameLogItems? obj) => HandleOf(obj);

    public static GameLogItems? Repeat(GameLogs.Item value, int count)
    {
        nint h = NIMBRASDKNATIVE.GameLogItems_Repeat(GameLogs.Item.getCPtr(value), count);
        var result = h == 0 ? null : new GameLogItems(h, true);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(result);
        return result;
    }

    public GameLogItemsEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new GameLogItemsEnumerator(this);
    }

    protected override SwigVectorEnumerator<GameLogItems, GameLogs.Item> CreateEnumerator() => new GameLogItemsEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_GameLogItems(handle);
    protected override GameLogItems WrapOwned(nint cPtr) => new(cPtr, true);
    protected override bool AddChecks => true;
    protected override void NativeClear() => NIMBRASDKNATIVE.GameLogItems_Clear(swigCPtr);
    protected override void NativeAdd(GameLogs.Item x) => NIMBRASDKNATIVE.GameLogItems_Add(swigCPtr, GameLogs.Item.getCPtr(x));
    protected override uint NativeSize() => NIMBRASDKNATIVE.GameLogItems_size(swigCPtr);
    protected override uint NativeCapacity() => NIMBRASDKNATIVE.GameLogItems_capacity(swigCPtr);
    protected override void NativeReserve(uint n) => NIMBRASDKNATIVE.GameLogItems_reserve(swigCPtr, n);
    protected override GameLogs.Item NativeGetItemCopy(int index) => new(NIMBRASDKNATIVE.GameLogItems_getitemcopy(swigCPtr, index), true);
    protected override GameLogs.Item NativeGetItem(int index) => new(NIMBRASDKNATIVE.GameLogItems_getitem(swigCPtr, index), false);
    protected override void NativeSetItem(int index, GameLogs.Item val) => NIMBRASDKNATIVE.GameLogItems_setitem(swigCPtr, index, GameLogs.Item.getCPtr(val));
    protected override void NativeAddRange(HandleRef values) => NIMBRASDKNATIVE.GameLogItems_AddRange(swigCPtr, values);
    protected override nint NativeGetRange(int index, int count) => NIMBRASDKNATIVE.GameLogItems_GetRange(swigCPtr, index, count);
    protected override void NativeInsert(int index, GameLogs.Item x) => NIMBRASDKNATIVE.GameLogItems_Insert(swigCPtr, index, GameLogs.Item.getCPtr(x));
    protected override void NativeInsertRange(int index, HandleRef values) => NIMBRASDKNATIVE.GameLogItems_InsertRange(swigCPtr, index, values);
    protected override void NativeRemoveAt(int index) => NIMBRASDKNATIVE.GameLogItems_RemoveAt(swigCPtr, index);
    protected override void NativeRemoveRange(int index, int count) => NIMBRASDKNATIVE.GameLogItems_RemoveRange(swigCPtr, index, count);
    protected override void NativeReverse() => NIMBRASDKNATIVE.GameLogItems_Reverse_0(swigCPtr);
    protected override void NativeReverse(int index, int count) => NIMBRASDKNATIVE.GameLogItems_Reverse_1(swigCPtr, index, count);
    protected override void NativeSetRange(int index, HandleRef values) => NIMBRASDKNATIVE.GameLogItems_SetRange(swigCPtr, index, values);

    public sealed class GameLogItemsEnumerator : SwigVectorEnumerator<GameLogItems, GameLogs.Item>
    {
        internal GameLogItemsEnumerator(GameLogItems list) : base(list, marksEnd: true) { }
    }
}
