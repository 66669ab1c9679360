namespace CloudLibrary.Core;

/// <summary>A record that containers copy in and out (a variant, a consent, an asset info...).</summary>
internal abstract class SimRecord : SimObject
{
    public abstract SimRecord Clone();
}

/// <summary>
/// A map of the library, in key order (the order its key iterators walk). Values come in as raw
/// arguments (a text pointer or a record handle) and are stored as the map's own copies.
/// </summary>
internal abstract class SimMap<TKey, TValue> : SimObject, IReleasable, IHasDependents where TKey : notnull
{
    /// <summary>The entries in key order; a sorted list, so that emptying and filling a map again makes nothing new.</summary>
    public readonly SortedList<TKey, TValue> Items;

    /// <summary>The key iterators made on this map and not yet destroyed: they go when the map goes.</summary>
    public readonly HashSet<nint> Iterators = new();

    public void ReleaseDependents()
    {
        foreach (var it in Iterators) Lib.Objects.Remove(it);
        Iterators.Clear();
    }

    /// <summary>Entries a map holds before it grows: a map refilled for every event (analytics parameters) never does.</summary>
    protected const int InitialCapacity = 16;

    protected SimMap(IComparer<TKey> comparer) => Items = new SortedList<TKey, TValue>(InitialCapacity, comparer);

    /// <summary>Makes the stored form of an argument, or reports why it cannot be stored.</summary>
    public abstract bool TryStore(nint raw, out TValue stored);

    /// <summary>Makes a stored value of this map from one of another map.</summary>
    public abstract TValue CopyValue(TValue value);

    public virtual void Release(TValue stored) { }

    public void ReleaseContents()
    {
        // By index: the values' enumerator would be made anew each time a map is emptied.
        var values = Items.Values;
        for (int i = 0; i < values.Count; i++) Release(values[i]);
        Items.Clear();
    }
}

/// <summary>
/// A text value as a map of the library keeps it: its own copy of the UTF-8 bytes it was given, as a
/// native map copies a C string. Read as a string only where a reader wants one; a map emptied and
/// filled again reuses its texts, so that refilling it (analytics parameters, event after event) makes
/// nothing new.
/// </summary>
internal sealed class LibText
{
    byte[] bytes;
    int length;
    string? text;

    public LibText(int capacity = 32) => bytes = new byte[Math.Max(1, capacity)];

    /// <summary>A text of a string the library holds elsewhere (a player's data, a consent's properties).</summary>
    public static LibText Of(string s)
    {
        var t = new LibText(System.Text.Encoding.UTF8.GetByteCount(s));
        t.length = System.Text.Encoding.UTF8.GetBytes(s, t.bytes);
        t.text = s;
        return t;
    }

    public ReadOnlySpan<byte> Utf8 => bytes.AsSpan(0, length);

    public void Set(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > bytes.Length) bytes = new byte[Math.Max(utf8.Length, 2 * bytes.Length)];
        utf8.CopyTo(bytes);
        length = utf8.Length;
        text = null;
    }

    public LibText Clone()
    {
        var t = new LibText(length);
        t.Set(Utf8);
        t.text = text;
        return t;
    }

    public override string ToString() => text ??= System.Text.Encoding.UTF8.GetString(Utf8);
}

/// <summary>A map whose values are texts.</summary>
internal abstract class TextMap<TKey> : SimMap<TKey, LibText> where TKey : notnull
{
    /// <summary>Texts of this map let go of, for its next values: a map's first filling takes these too.</summary>
    readonly Stack<LibText> spare = new(InitialCapacity);

    protected TextMap(IComparer<TKey> comparer) : base(comparer)
    {
        for (int i = 0; i < InitialCapacity; i++) spare.Push(new LibText());
    }

    public override unsafe bool TryStore(nint raw, out LibText stored)
    {
        stored = null!;
        if (raw == 0)
        {
            Lib.Report(ErrorKind.ArgumentNull, "null string", "value");
            return false;
        }
        stored = spare.Count > 0 ? spare.Pop() : new LibText();
        stored.Set(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)raw));
        return true;
    }

    public override LibText CopyValue(LibText value) => value.Clone();

    public override void Release(LibText stored) => spare.Push(stored);

    /// <summary>Sets a key to a string's text (views of what the library holds in its own records).</summary>
    public void Put(TKey key, string value)
    {
        if (Items.TryGetValue(key, out var old)) Release(old);
        Items[key] = LibText.Of(value);
    }
}

/// <summary>A map whose values are records: the map holds its own copies, which its reads hand out as views.</summary>
internal abstract class RecordMap<TKey, TRecord> : SimMap<TKey, nint> where TKey : notnull where TRecord : SimRecord, IKind
{
    protected RecordMap(IComparer<TKey> comparer) : base(comparer) { }

    public override bool TryStore(nint raw, out nint stored)
    {
        stored = 0;
        if (Lib.Get<TRecord>(raw, "value") is not { } record) return false;
        stored = Lib.Add(record.Clone(), Handle);
        return true;
    }

    public override nint CopyValue(nint value)
    {
        Lib.Objects.TryGet(value, out var record, out _);
        return Lib.Add(((SimRecord)record).Clone(), Handle);
    }

    public override void Release(nint stored) => ReleaseElement(stored);

    internal static void ReleaseElement(nint stored)
    {
        if (Lib.Objects.TryGet(stored, out var o, out _))
        {
            if (o is IReleasable r) r.ReleaseContents();
            if (o is IHasDependents d) d.ReleaseDependents();
        }
        Lib.Objects.Remove(stored);
    }
}

/// <summary>A key iterator: the map's keys as they were when it was made, walked once.</summary>
internal sealed class SimKeyIterator<TKey> : SimObject, IKind where TKey : notnull
{
    public static string KindName => "iterator";
    public override string Kind => KindName;

    public required nint Map;
    public required TKey[] Keys;
    public int Next;
}

/// <summary>The operations every map of the library shares, over decoded keys.</summary>
internal static class Maps<TMap, TKey, TValue> where TMap : SimMap<TKey, TValue>, IKind, new() where TKey : notnull
{
    public static nint New() => Lib.Add(new TMap());

    public static nint Copy(nint other)
    {
        if (Lib.Get<TMap>(other, "other") is not { } source) return 0;
        var copy = new TMap();
        Lib.Add(copy);
        foreach (var (k, v) in source.Items) copy.Items.Add(k, copy.CopyValue(v));
        return copy.Handle;
    }

    public static uint Size(nint self) => Lib.Get<TMap>(self, "self") is { } m ? (uint)m.Items.Count : 0u;

    public static int Empty(nint self) => Lib.Get<TMap>(self, "self") is { } m && m.Items.Count == 0 ? 1 : 0;

    public static void Clear(nint self) => Lib.Get<TMap>(self, "self")?.ReleaseContents();

    public static bool TryGet(nint self, TKey? key, out TValue value)
    {
        value = default!;
        if (Lib.Get<TMap>(self, "self") is not { } m || !KeyGiven(key)) return false;
        if (m.Items.TryGetValue(key!, out value!)) return true;
        Lib.Report(ErrorKind.ArgumentOutOfRange, "key not found", "key");
        return false;
    }

    public static void Set(nint self, TKey? key, nint raw)
    {
        if (Lib.Get<TMap>(self, "self") is not { } m || !KeyGiven(key) || !m.TryStore(raw, out var stored)) return;
        if (m.Items.TryGetValue(key!, out var old)) m.Release(old);
        m.Items[key!] = stored;
    }

    public static void Add(nint self, TKey? key, nint raw)
    {
        if (Lib.Get<TMap>(self, "self") is not { } m || !KeyGiven(key)) return;
        if (m.Items.ContainsKey(key!))
        {
            Lib.Report(ErrorKind.Argument, "key already exists", "key");
            return;
        }
        if (m.TryStore(raw, out var stored)) m.Items.Add(key!, stored);
    }

    public static int ContainsKey(nint self, TKey? key) =>
        Lib.Get<TMap>(self, "self") is { } m && KeyGiven(key) && m.Items.ContainsKey(key!) ? 1 : 0;

    public static int Remove(nint self, TKey? key)
    {
        if (Lib.Get<TMap>(self, "self") is not { } m || !KeyGiven(key) || !m.Items.Remove(key!, out var old)) return 0;
        m.Release(old);
        return 1;
    }

    public static nint IteratorBegin(nint self)
    {
        if (Lib.Get<TMap>(self, "self") is not { } m) return 0;
        var keys = new TKey[m.Items.Count];
        m.Items.Keys.CopyTo(keys, 0);
        var handle = Lib.Add(new SimKeyIterator<TKey> { Map = self, Keys = keys });
        m.Iterators.Add(handle);
        return handle;
    }

    public static bool NextKey(nint self, nint iterator, out TKey key)
    {
        key = default!;
        if (Lib.Get<TMap>(self, "self") is null || Iterator(self, iterator) is not { } it) return false;
        if (it.Next >= it.Keys.Length)
        {
            Lib.Report(ErrorKind.InvalidOperation, "the iterator is past the last key of the map");
            return false;
        }
        key = it.Keys[it.Next++];
        return true;
    }

    public static void DestroyIterator(nint self, nint iterator)
    {
        if (Lib.Get<TMap>(self, "self") is not { } m || Iterator(self, iterator) is null) return;
        m.Iterators.Remove(iterator);
        Lib.Objects.Remove(iterator);
    }

    public static void Delete(nint self) => Lib.Delete<TMap>(self);

    static SimKeyIterator<TKey>? Iterator(nint self, nint iterator)
    {
        if (Lib.Get<SimKeyIterator<TKey>>(iterator, "swigiterator") is not { } it) return null;
        if (it.Map == self) return it;
        Lib.Report(ErrorKind.Argument, "the iterator belongs to another map", "swigiterator");
        return null;
    }

    static bool KeyGiven(TKey? key)
    {
        if (key != null) return true;
        Lib.Report(ErrorKind.ArgumentNull, "null string", "key");
        return false;
    }
}

/// <summary>A vector of the library. Elements come in as raw arguments, as for maps.</summary>
internal abstract class SimVector<T> : SimObject, IReleasable
{
    public readonly List<T> Items = new();

    public abstract bool TryStore(nint raw, out T stored);

    /// <summary>An element as a new vector (or a caller) gets it: the element itself, or a copy of a record.</summary>
    public abstract T CopyElement(T element, nint container);

    public virtual void Release(T stored) { }

    public virtual bool ElementEquals(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    public void ReleaseContents()
    {
        foreach (var e in Items) Release(e);
        Items.Clear();
    }
}

internal abstract class RecordVector<TRecord> : SimVector<nint> where TRecord : SimRecord, IKind
{
    public override bool TryStore(nint raw, out nint stored)
    {
        stored = 0;
        if (Lib.Get<TRecord>(raw, "x") is not { } record) return false;
        stored = Lib.Add(record.Clone(), Handle);
        return true;
    }

    public override nint CopyElement(nint element, nint container)
    {
        Lib.Objects.TryGet(element, out var record, out _);
        return Lib.Add(((SimRecord)record).Clone(), container);
    }

    public override void Release(nint stored) => RecordMap<int, TRecord>.ReleaseElement(stored);

    public override bool ElementEquals(nint a, nint b) => a == b;
}

/// <summary>The operations every vector of the library shares, with its bounds checks.</summary>
internal static class Vectors<TVec, T> where TVec : SimVector<T>, IKind, new()
{
    /// <summary>The most elements a vector may be asked to hold; more is refused rather than exhausting memory.</summary>
    const int MaxElements = 1 << 24;

    public static nint New() => Lib.Add(new TVec());

    public static nint NewWithCapacity(int capacity)
    {
        if (!CountInRange(capacity, "capacity")) return 0;
        var v = new TVec();
        v.Items.Capacity = capacity;
        return Lib.Add(v);
    }

    public static nint Copy(nint other)
    {
        if (Lib.Get<TVec>(other, "other") is not { } source) return 0;
        var copy = new TVec();
        Lib.Add(copy);
        foreach (var e in source.Items) copy.Items.Add(copy.CopyElement(e, copy.Handle));
        return copy.Handle;
    }

    public static uint Size(nint self) => Lib.Get<TVec>(self, "self") is { } v ? (uint)v.Items.Count : 0u;

    public static uint Capacity(nint self) => Lib.Get<TVec>(self, "self") is { } v ? (uint)v.Items.Capacity : 0u;

    public static void Reserve(nint self, uint n)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v) return;
        if (n > MaxElements)
        {
            Lib.Report(ErrorKind.ArgumentOutOfRange, $"cannot reserve room for more than {MaxElements} elements", "n");
            return;
        }
        if (n > v.Items.Capacity) v.Items.Capacity = (int)n;
    }

    public static void Clear(nint self) => Lib.Get<TVec>(self, "self")?.ReleaseContents();

    public static void Add(nint self, nint raw)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v || !Room(v, 1) || !v.TryStore(raw, out var stored)) return;
        v.Items.Add(stored);
    }

    /// <summary>The element at an index, as the vector holds it (for records: the view's handle).</summary>
    public static bool TryGet(nint self, int index, out T element)
    {
        element = default!;
        if (Lib.Get<TVec>(self, "self") is not { } v) return false;
        if ((uint)index >= (uint)v.Items.Count)
        {
            Lib.IndexError("index");
            return false;
        }
        element = v.Items[index];
        return true;
    }

    /// <summary>A copy of the element at an index that the caller owns.</summary>
    public static bool TryCopy(nint self, int index, out T element)
    {
        if (!TryGet(self, index, out element)) return false;
        element = Lib.Get<TVec>(self, "self")!.CopyElement(element, 0);
        return true;
    }

    public static void Set(nint self, int index, nint raw)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v) return;
        if ((uint)index >= (uint)v.Items.Count)
        {
            Lib.IndexError("index");
            return;
        }
        if (!v.TryStore(raw, out var stored)) return;
        v.Release(v.Items[index]);
        v.Items[index] = stored;
    }

    public static void AddRange(nint self, nint values)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v || Lib.Get<TVec>(values, "values") is not { } source) return;
        if (!Room(v, source.Items.Count)) return;
        var copies = Copies(v, source.Items, 0, source.Items.Count);
        v.Items.AddRange(copies);
    }

    public static nint GetRange(nint self, int index, int count)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v || !RangeValid(v, index, count)) return 0;
        var result = new TVec();
        Lib.Add(result);
        result.Items.AddRange(Copies(result, v.Items, index, count));
        return result.Handle;
    }

    public static void Insert(nint self, int index, nint raw)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v) return;
        if ((uint)index > (uint)v.Items.Count)
        {
            Lib.IndexError("index");
            return;
        }
        if (Room(v, 1) && v.TryStore(raw, out var stored)) v.Items.Insert(index, stored);
    }

    public static void InsertRange(nint self, int index, nint values)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v || Lib.Get<TVec>(values, "values") is not { } source) return;
        if ((uint)index > (uint)v.Items.Count)
        {
            Lib.IndexError("index");
            return;
        }
        if (!Room(v, source.Items.Count)) return;
        v.Items.InsertRange(index, Copies(v, source.Items, 0, source.Items.Count));
    }

    public static void RemoveAt(nint self, int index)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v) return;
        if ((uint)index >= (uint)v.Items.Count)
        {
            Lib.IndexError("index");
            return;
        }
        v.Release(v.Items[index]);
        v.Items.RemoveAt(index);
    }

    public static void RemoveRange(nint self, int index, int count)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v || !RangeValid(v, index, count)) return;
        for (int i = index; i < index + count; i++) v.Release(v.Items[i]);
        v.Items.RemoveRange(index, count);
    }

    public static nint Repeat(nint raw, int count)
    {
        if (!CountInRange(count, "count")) return 0;
        var result = new TVec();
        Lib.Add(result);
        if (!result.TryStore(raw, out var first))
        {
            Lib.Objects.Remove(result.Handle);
            return 0;
        }
        if (count == 0)
        {
            result.Release(first);
            return result.Handle;
        }
        result.Items.Add(first);
        for (int i = 1; i < count; i++) result.Items.Add(result.CopyElement(first, result.Handle));
        return result.Handle;
    }

    public static void Reverse(nint self) => Lib.Get<TVec>(self, "self")?.Items.Reverse();

    public static void Reverse(nint self, int index, int count)
    {
        if (Lib.Get<TVec>(self, "self") is { } v && RangeValid(v, index, count)) v.Items.Reverse(index, count);
    }

    public static void SetRange(nint self, int index, nint values)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v || Lib.Get<TVec>(values, "values") is not { } source) return;
        if (index < 0 || (long)index + source.Items.Count > v.Items.Count)
        {
            Lib.IndexError("index");
            return;
        }
        var copies = Copies(v, source.Items, 0, source.Items.Count);
        for (int i = 0; i < copies.Count; i++)
        {
            v.Release(v.Items[index + i]);
            v.Items[index + i] = copies[i];
        }
    }

    public static int IndexOf(nint self, nint raw, bool last)
    {
        if (Lib.Get<TVec>(self, "self") is not { } v || !v.TryStore(raw, out var probe)) return -1;
        try
        {
            if (last)
            {
                for (int i = v.Items.Count - 1; i >= 0; i--) if (v.ElementEquals(v.Items[i], probe)) return i;
            }
            else
            {
                for (int i = 0; i < v.Items.Count; i++) if (v.ElementEquals(v.Items[i], probe)) return i;
            }
            return -1;
        }
        finally
        {
            v.Release(probe);
        }
    }

    public static int Remove(nint self, nint raw)
    {
        int i = IndexOf(self, raw, last: false);
        if (i < 0) return 0;
        var v = Lib.Get<TVec>(self, "self")!;
        v.Release(v.Items[i]);
        v.Items.RemoveAt(i);
        return 1;
    }

    public static void Delete(nint self) => Lib.Delete<TVec>(self);

    static List<T> Copies(TVec into, List<T> source, int index, int count)
    {
        var copies = new List<T>(count);
        for (int i = index; i < index + count; i++) copies.Add(into.CopyElement(source[i], into.Handle));
        return copies;
    }

    static bool RangeValid(TVec v, int index, int count)
    {
        if (index < 0)
        {
            Lib.Report(ErrorKind.ArgumentOutOfRange, "Value is less than zero", "index");
            return false;
        }
        if (count < 0)
        {
            Lib.Report(ErrorKind.ArgumentOutOfRange, "Value is less than zero", "count");
            return false;
        }
        if ((long)index + count > v.Items.Count)
        {
            Lib.Report(ErrorKind.Argument, "invalid range: index and count do not denote a range of elements of the vector");
            return false;
        }
        return true;
    }

    static bool CountInRange(int count, string arg)
    {
        if (count < 0)
        {
            Lib.Report(ErrorKind.ArgumentOutOfRange, "Value is less than zero", arg);
            return false;
        }
        if (count > MaxElements)
        {
            Lib.Report(ErrorKind.ArgumentOutOfRange, $"a vector holds at most {MaxElements} elements", arg);
            return false;
        }
        return true;
    }

    static bool Room(TVec v, int more)
    {
        if ((long)v.Items.Count + more <= MaxElements) return true;
        Lib.Report(ErrorKind.OutOfMemory, $"a vector holds at most {MaxElements} elements");
        return false;
    }
}
