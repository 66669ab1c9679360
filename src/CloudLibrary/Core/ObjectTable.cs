namespace CloudLibrary.Core;

/// <summary>
/// The library's objects by handle. A handle carries its slot and the slot's generation, so a handle is
/// never handed out twice: once its object is released, the handle is recognised as stale for good.
/// Not synchronised: the library's gate guards it.
/// </summary>
internal sealed class ObjectTable
{
    const int IndexBits = 24;
    const long IndexMask = (1L << IndexBits) - 1;
    const long MaxGeneration = (1L << 38) - 1;

    struct Slot
    {
        public object? Target;
        public long Generation;
        public nint Container;
        public int NextFree;
    }

    Slot[] slots = new Slot[64];
    int used;                 // slots ever handed out
    int freeHead = -1;        // free list through NextFree
    readonly Dictionary<string, int> liveByKind = new(StringComparer.Ordinal);

    public int Live { get; private set; }
    public long Created { get; private set; }
    public long Released { get; private set; }

    public int LiveOf(string kind) => liveByKind.TryGetValue(kind, out var n) ? n : 0;

    /// <summary>Enters an object; <paramref name="container"/> is the handle of the container that owns it, or 0.</summary>
    public nint Add(object target, nint container = 0)
    {
        int index;
        if (freeHead >= 0)
        {
            index = freeHead;
            freeHead = slots[index].NextFree;
        }
        else
        {
            if (used == slots.Length)
            {
                if (used > IndexMask - 1) throw new OutOfMemoryException("The cloud library's object table is full.");
                Array.Resize(ref slots, slots.Length * 2);
            }
            index = used++;
        }
        ref var s = ref slots[index];
        s.Generation++;
        s.Target = target;
        s.Container = container;
        s.NextFree = -1;
        Live++;
        Created++;
        var kind = KindOf(target);
        liveByKind[kind] = LiveOf(kind) + 1;
        return (nint)((s.Generation << IndexBits) | (index + 1L));
    }

    public bool TryGet(nint handle, out object target, out nint container)
    {
        if (TryIndex(handle, out int index))
        {
            target = slots[index].Target!;
            container = slots[index].Container;
            return true;
        }
        target = null!;
        container = 0;
        return false;
    }

    public bool IsLive(nint handle) => TryIndex(handle, out _);

    /// <summary>Forgets the object; the handle stays stale for the rest of the process.</summary>
    public bool Remove(nint handle)
    {
        if (!TryIndex(handle, out int index)) return false;
        ref var s = ref slots[index];
        var kind = KindOf(s.Target!);
        liveByKind[kind] = LiveOf(kind) - 1;
        s.Target = null;
        s.Container = 0;
        Live--;
        Released++;
        // A slot whose generation is used up is retired rather than risk repeating a handle.
        if (s.Generation < MaxGeneration)
        {
            s.NextFree = freeHead;
            freeHead = index;
        }
        return true;
    }

    /// <summary>The live objects of one class.</summary>
    public IEnumerable<T> All<T>() where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < used; i++)
        {
            if (slots[i].Target is T t) found.Add(t);
        }
        return found;
    }

    bool TryIndex(nint handle, out int index)
    {
        long h = handle;
        index = (int)(h & IndexMask) - 1;
        long generation = h >> IndexBits;
        return index >= 0 && index < used && slots[index].Target != null && slots[index].Generation == generation;
    }

    static string KindOf(object target) => target is SimObject o ? o.Kind : target.GetType().Name;
}

/// <summary>An object of the simulated library; <see cref="Kind"/> names its class as the library's errors do.</summary>
internal abstract class SimObject
{
    public abstract string Kind { get; }

    /// <summary>The handle the object was entered under, once it is in the table.</summary>
    public nint Handle;
}
