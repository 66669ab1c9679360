using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Nimbra;

/// <summary>
/// A map of the library with the full dictionary interface; every operation is forwarded to the
/// library, nothing is cached. Keys and values collections are snapshots taken at the call.
/// </summary>
/// <remarks>
/// Operations that fail on a missing or duplicate key (<see cref="getitem"/>, <see cref="setitem"/>,
/// <see cref="Add(TKey, TValue)"/>) and every call passing a text key check the error channel after
/// the call. <see cref="Contains"/> and <see cref="Remove(KeyValuePair{TKey, TValue})"/> answer false for a
/// missing key, as any dictionary does.
/// </remarks>
public abstract class SwigMap<TKey, TValue> : SwigProxy, IDictionary<TKey, TValue> where TKey : notnull
{
    protected SwigMap(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    // One entry point each; the handle and the conversions are the concrete map's.
    protected abstract uint NativeSize();
    protected abstract bool NativeEmpty();
    protected abstract void NativeClear();
    /// <summary>The stored value, converted (for a record value: a new view of the map's own record).</summary>
    protected abstract TValue NativeGetItem(TKey key);
    protected abstract void NativeSetItem(TKey key, TValue x);
    protected abstract bool NativeContainsKey(TKey key);
    protected abstract void NativeAdd(TKey key, TValue value);
    protected abstract bool NativeRemove(TKey key);
    protected abstract nint NativeIteratorBegin();
    protected abstract TKey NativeNextKey(nint swigiterator);
    protected abstract void NativeDestroyIterator(nint swigiterator);

    /// <summary>Whether <see cref="ContainsKey"/> and <see cref="Remove(TKey)"/> check: they do when the key is a text.</summary>
    protected abstract bool KeyCallsCheck { get; }

    /// <summary>Whether a stored value equals a given one (texts by ordinal equality).</summary>
    protected virtual bool ValuesEqual(TValue stored, TValue given) => EqualityComparer<TValue>.Default.Equals(stored, given);

    protected abstract SwigMapEnumerator<TKey, TValue> CreateEnumerator();

    public TValue getitem(TKey key)
    {
        ThrowIfDisposed();
        var value = NativeGetItem(key);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return value;
    }

    public void setitem(TKey key, TValue x)
    {
        ThrowIfDisposed();
        NativeSetItem(key, x);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public uint size()
    {
        ThrowIfDisposed();
        return NativeSize();
    }

    public bool empty()
    {
        ThrowIfDisposed();
        return NativeEmpty();
    }

    public nint create_iterator_begin()
    {
        ThrowIfDisposed();
        return NativeIteratorBegin();
    }

    public TKey get_next_key(nint swigiterator)
    {
        ThrowIfDisposed();
        return NativeNextKey(swigiterator);
    }

    public void destroy_iterator(nint swigiterator)
    {
        ThrowIfDisposed();
        NativeDestroyIterator(swigiterator);
    }

    public TValue this[TKey key]
    {
        get => getitem(key);
        set => setitem(key, value);
    }

    public int Count => (int)size();

    public bool IsReadOnly
    {
        get
        {
            ThrowIfDisposed();
            return false;
        }
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        ThrowIfDisposed();
        if (ContainsKey(key))
        {
            value = this[key];
            return true;
        }
        value = default;
        return false;
    }

    public bool ContainsKey(TKey key)
    {
        ThrowIfDisposed();
        bool found = NativeContainsKey(key);
        if (KeyCallsCheck) NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return found;
    }

    public void Add(TKey key, TValue value)
    {
        ThrowIfDisposed();
        NativeAdd(key, value);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool Remove(TKey key)
    {
        ThrowIfDisposed();
        bool removed = NativeRemove(key);
        if (KeyCallsCheck) NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return removed;
    }

    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        ThrowIfDisposed();
        return Contains(item) && Remove(item.Key);
    }

    public bool Contains(KeyValuePair<TKey, TValue> item)
    {
        ThrowIfDisposed();
        return ContainsKey(item.Key) && ValuesEqual(this[item.Key], item.Value);
    }

    public void Clear()
    {
        ThrowIfDisposed();
        NativeClear();
    }

    /// <summary>The keys in the library's order, read through one key iterator up to its end (at most <c>Count</c> of them).</summary>
    public ICollection<TKey> Keys
    {
        get
        {
            ThrowIfDisposed();
            var keys = new List<TKey>();
            int n = Count;
            if (n > 0)
            {
                nint it = create_iterator_begin();
                try
                {
                    // The count is an upper bound only: another thread may remove keys before the
                    // iterator is made, and the iterator's end is where its keys stop.
                    for (int i = 0; i < n; i++)
                    {
                        var key = get_next_key(it);
                        if (key is null || NIMBRASDK.SWIGPendingException.LastUncheckedCallFailed) break;
                        keys.Add(key);
                    }
                }
                finally
                {
                    destroy_iterator(it);
                }
            }
            return keys;
        }
    }

    /// <summary>The values in enumeration order.</summary>
    public ICollection<TValue> Values
    {
        get
        {
            ThrowIfDisposed();
            var values = new List<TValue>();
            using var e = CreateEnumerator();
            while (e.MoveNext()) values.Add(e.Current.Value);
            ISizeCheckedEnumerator.ThrowIfStoppedByChange(e);
            return values;
        }
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array) => CopyTo(array, 0);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0) throw new ArgumentOutOfRangeException(nameof(arrayIndex), "Value is less than zero");
        if (array.Rank > 1) throw new ArgumentException("Multi dimensional array.", nameof(array));
        if (array.Length - arrayIndex < Count) throw new ArgumentException("Number of elements to copy is too large.");
        var keys = new List<TKey>(Keys);
        for (int i = 0; i < keys.Count; i++) array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(keys[i], this[keys[i]]);
    }

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator()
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

/// <summary>
/// Walks the keys a map had when the enumerator was made, reading each value live; stops as soon as
/// the map's count differs from the count at creation.
/// </summary>
public abstract class SwigMapEnumerator<TKey, TValue> : IEnumerator<KeyValuePair<TKey, TValue>>, ISizeCheckedEnumerator where TKey : notnull
{
    readonly SwigMap<TKey, TValue> collectionRef;
    readonly IList<TKey> keyCollection;
    int currentIndex;
    KeyValuePair<TKey, TValue>? currentObject;
    bool finished;
    bool stoppedByChange;
    readonly bool marksEnd;
    readonly int currentSize;

    /// <param name="marksEnd">Whether the end is told apart ("Enumeration finished.") from a change of the map's size.</param>
    protected SwigMapEnumerator(SwigMap<TKey, TValue> collection, bool marksEnd = false)
    {
        this.marksEnd = marksEnd;
        collectionRef = collection;
        keyCollection = (IList<TKey>)collection.Keys; // already a fresh snapshot
        currentIndex = -1;
        currentObject = null;
        currentSize = collectionRef.Count;
    }

    public KeyValuePair<TKey, TValue> Current
    {
        get
        {
            if (finished) throw new InvalidOperationException("Enumeration finished.");
            if (currentIndex == -1) throw new InvalidOperationException("Enumeration not started.");
            if (currentObject == null) throw new InvalidOperationException("Collection modified.");
            return currentObject.Value;
        }
    }

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        int size = collectionRef.Count;
        bool moved = currentIndex + 1 < size && size == currentSize;
        if (moved)
        {
            currentIndex++;
            var key = keyCollection[currentIndex];
            currentObject = new KeyValuePair<TKey, TValue>(key, collectionRef[key]);
        }
        else
        {
            currentObject = null;
            finished = marksEnd && size == currentSize;
            stoppedByChange = size != currentSize;
        }
        return moved;
    }

    public bool StoppedByChange => stoppedByChange;

    public void Reset()
    {
        currentIndex = -1;
        currentObject = null;
        finished = false;
        if (collectionRef.Count != currentSize) throw new InvalidOperationException("Collection modified.");
    }

    /// <summary>Back to not started, the end mark included.</summary>
    public void Dispose()
    {
        currentIndex = -1;
        currentObject = null;
        finished = false;
    }
}
