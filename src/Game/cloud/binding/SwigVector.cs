using System.Collections;
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// A vector of the library; every operation is forwarded. Bounds of indexes, counts and ranges are the
/// library's to check (it reports a bad one through the error channel, and the operations that take
/// one check after the call); only <see cref="Capacity"/> and <c>CopyTo</c> check on this side.
/// </summary>
/// <remarks>The vectors of records derive from this directly; the vectors of plain elements take part in the list interface too.</remarks>
public abstract class SwigVector<TSelf, T> : SwigProxy, IEnumerable<T> where TSelf : SwigVector<TSelf, T>
{
    protected SwigVector(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    // One entry point each.
    protected abstract void NativeClear();
    protected abstract void NativeAdd(T x);
    protected abstract uint NativeSize();
    protected abstract uint NativeCapacity();
    protected abstract void NativeReserve(uint n);
    /// <summary>A copy of the element that the caller owns.</summary>
    protected abstract T NativeGetItemCopy(int index);
    /// <summary>The element (for a record: a new view of the vector's own record).</summary>
    protected abstract T NativeGetItem(int index);
    protected abstract void NativeSetItem(int index, T val);
    protected abstract void NativeAddRange(HandleRef values);
    protected abstract nint NativeGetRange(int index, int count);
    protected abstract void NativeInsert(int index, T x);
    protected abstract void NativeInsertRange(int index, HandleRef values);
    protected abstract void NativeRemoveAt(int index);
    protected abstract void NativeRemoveRange(int index, int count);
    protected abstract void NativeReverse();
    protected abstract void NativeReverse(int index, int count);
    protected abstract void NativeSetRange(int index, HandleRef values);

    /// <summary>Wraps a vector the library returned as new (it is owned).</summary>
    protected abstract TSelf WrapOwned(nint cPtr);

    /// <summary>Whether <see cref="Add"/> checks: it does when the element is a text or a record.</summary>
    protected abstract bool AddChecks { get; }

    protected static void CheckDropping(T value)
    {
        if (!NIMBRASDK.SWIGPendingException.Pending) return;
        var e = NIMBRASDK.SWIGPendingException.Retrieve();
        if (value is IDisposable d) d.Dispose();
        if (e != null) throw e;
    }

    public bool IsFixedSize
    {
        get
        {
            ThrowIfDisposed();
            return false;
        }
    }

    public bool IsReadOnly
    {
        get
        {
            ThrowIfDisposed();
            return false;
        }
    }

    public bool IsSynchronized
    {
        get
        {
            ThrowIfDisposed();
            return false;
        }
    }

    public T this[int index]
    {
        get => getitem(index);
        set => setitem(index, value);
    }

    public T getitem(int index)
    {
        ThrowIfDisposed();
        var value = NativeGetItem(index);
        CheckDropping(value);
        return value;
    }

    public T getitemcopy(int index)
    {
        ThrowIfDisposed();
        var value = NativeGetItemCopy(index);
        CheckDropping(value);
        return value;
    }

    public void setitem(int index, T val)
    {
        ThrowIfDisposed();
        NativeSetItem(index, val);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public int Capacity
    {
        get => (int)capacity();
        set
        {
            ThrowIfDisposed();
            if (value < 0 || (uint)value < size()) throw new ArgumentOutOfRangeException(nameof(Capacity));
            reserve((uint)value);
        }
    }

    public int Count => (int)size();

    public uint size()
    {
        ThrowIfDisposed();
        return NativeSize();
    }

    public uint capacity()
    {
        ThrowIfDisposed();
        return NativeCapacity();
    }

    public void reserve(uint n)
    {
        ThrowIfDisposed();
        NativeReserve(n);
    }

    public void Add(T x)
    {
        ThrowIfDisposed();
        NativeAdd(x);
        if (AddChecks) NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void AddRange(TSelf values)
    {
        ThrowIfDisposed();
        NativeAddRange(HandleOf(values));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    /// <summary>A new vector of <paramref name="count"/> elements from <paramref name="index"/>; none when the library makes none.</summary>
    public TSelf? GetRange(int index, int count)
    {
        ThrowIfDisposed();
        nint h = NativeGetRange(index, count);
        var range = h == 0 ? null : WrapOwned(h);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(range);
        return range;
    }

    public void Insert(int index, T x)
    {
        ThrowIfDisposed();
        NativeInsert(index, x);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void InsertRange(int index, TSelf values)
    {
        ThrowIfDisposed();
        NativeInsertRange(index, HandleOf(values));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void RemoveAt(int index)
    {
        ThrowIfDisposed();
        NativeRemoveAt(index);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void RemoveRange(int index, int count)
    {
        ThrowIfDisposed();
        NativeRemoveRange(index, count);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void Reverse()
    {
        ThrowIfDisposed();
        NativeReverse();
    }

    public void Reverse(int index, int count)
    {
        ThrowIfDisposed();
        NativeReverse(index, count);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void SetRange(int index, TSelf values)
    {
        ThrowIfDisposed();
        NativeSetRange(index, HandleOf(values));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void Clear()
    {
        ThrowIfDisposed();
        NativeClear();
    }

    public void CopyTo(T[] array) => CopyTo(0, array, 0, Count);

    public void CopyTo(T[] array, int arrayIndex) => CopyTo(0, array, arrayIndex, Count);

    /// <summary>Copies <paramref name="count"/> elements from <paramref name="index"/> (records as owned copies).</summary>
    public void CopyTo(int index, T[] array, int arrayIndex, int count)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Value is less than zero");
        if (arrayIndex < 0) throw new ArgumentOutOfRangeException(nameof(arrayIndex), "Value is less than zero");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "Value is less than zero");
        if (array.Rank > 1) throw new ArgumentException("Multi dimensional array.", nameof(array));
        if ((long)index + count > Count || (long)arrayIndex + count > array.Length)
            throw new ArgumentException("Number of elements to copy is too large.");
        for (int i = 0; i < count; i++) array[arrayIndex + i] = getitemcopy(index + i);
    }

    protected abstract SwigVectorEnumerator<TSelf, T> CreateEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        ThrowIfDisposed();
        return CreateEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator()
    {
        ThrowIfDisposed();
        return CreateEnumerator();
    }
}

/// <summary>A vector of plain elements (texts, bytes), with the list interface and element search.</summary>
public abstract class SwigList<TSelf, T> : SwigVector<TSelf, T>, IList<T> where TSelf : SwigList<TSelf, T>
{
    protected SwigList(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected abstract bool NativeContains(T value);
    protected abstract int NativeIndexOf(T value);
    protected abstract int NativeLastIndexOf(T value);
    protected abstract bool NativeRemove(T value);

    public bool Contains(T value)
    {
        ThrowIfDisposed();
        bool found = NativeContains(value);
        if (AddChecks) NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return found;
    }

    /// <summary>The index of the first equal element; what is answered for none is the library's (-1).</summary>
    public int IndexOf(T value)
    {
        ThrowIfDisposed();
        int i = NativeIndexOf(value);
        if (AddChecks) NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return i;
    }

    public int LastIndexOf(T value)
    {
        ThrowIfDisposed();
        int i = NativeLastIndexOf(value);
        if (AddChecks) NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return i;
    }

    public bool Remove(T value)
    {
        ThrowIfDisposed();
        bool removed = NativeRemove(value);
        if (AddChecks) NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return removed;
    }
}

/// <summary>An enumerator of a library container that can tell why it stopped.</summary>
public interface ISizeCheckedEnumerator
{
    /// <summary>Whether the last advance answered false because the container's size had changed.</summary>
    bool StoppedByChange { get; }

    /// <summary>
    /// Raises "Collection modified." when <paramref name="e"/> is a library enumerator that stopped because
    /// its container changed size: a copy made from it would be short, so it must not pass as complete.
    /// </summary>
    static void ThrowIfStoppedByChange(System.Collections.IEnumerator e)
    {
        if (e is ISizeCheckedEnumerator { StoppedByChange: true }) throw new InvalidOperationException("Collection modified.");
    }
}

/// <summary>Reads each element live; a change of the count ends the enumeration.</summary>
public abstract class SwigVectorEnumerator<TSelf, T> : IEnumerator<T>, ISizeCheckedEnumerator where TSelf : SwigVector<TSelf, T>
{
    readonly SwigVector<TSelf, T> collectionRef;
    int currentIndex;
    T currentObject = default!;
    bool hasCurrent;
    bool finished;
    bool stoppedByChange;
    readonly bool marksEnd;
    readonly int currentSize;

    /// <param name="marksEnd">
    /// Whether the end is told apart: after the last element, <see cref="Current"/> says "Enumeration
    /// finished." rather than "Collection modified." (which then means only that the size changed).
    /// </param>
    protected SwigVectorEnumerator(SwigVector<TSelf, T> collection, bool marksEnd = false)
    {
        this.marksEnd = marksEnd;
        collectionRef = collection;
        currentIndex = -1;
        currentSize = collectionRef.Count;
    }

    public T Current
    {
        get
        {
            if (finished) throw new InvalidOperationException("Enumeration finished.");
            if (currentIndex == -1) throw new InvalidOperationException("Enumeration not started.");
            if (!hasCurrent) throw new InvalidOperationException("Collection modified.");
            return currentObject;
        }
    }

    object? IEnumerator.Current => Current;

    public bool MoveNext()
    {
        int size = collectionRef.Count;
        bool moved = currentIndex + 1 < size && size == currentSize;
        if (moved)
        {
            currentIndex++;
            currentObject = collectionRef[currentIndex];
            hasCurrent = true;
        }
        else
        {
            currentObject = default!;
            hasCurrent = false;
            finished = marksEnd && size == currentSize;
            stoppedByChange = size != currentSize;
        }
        return moved;
    }

    public bool StoppedByChange => stoppedByChange;

    public void Reset()
    {
        currentIndex = -1;
        currentObject = default!;
        hasCurrent = false;
        finished = false;
        if (collectionRef.Count != currentSize) throw new InvalidOperationException("Collection modified.");
    }

    /// <summary>Back to not started, the end mark included.</summary>
    public void Dispose()
    {
        currentIndex = -1;
        currentObject = default!;
        hasCurrent = false;
        finished = false;
        stoppedByChange = false;
    }
}
