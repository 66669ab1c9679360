using System.Diagnostics.CodeAnalysis;

namespace Nimbra;

/// <summary>
/// The process-wide table of managed objects the library refers to by an opaque id (call records,
/// persistent handlers). An id keeps its object alive until it is released; ids are never 0 and never
/// handed out twice, so an id that was released stays unknown for good (a late callback cannot reach
/// another call's record). Safe for concurrent use.
/// </summary>
public static class SwigHandleTable
{
    const int IndexBits = 24;
    const long IndexMask = (1L << IndexBits) - 1;
    const long MaxGeneration = (1L << 38) - 1;

    static readonly Lock gate = new();
    static object?[] targets = new object?[16];
    static long[] generations = new long[16];
    static int[] nextFree = new int[16];
    static int used;
    static int freeHead = -1;
    static int count;

    /// <summary>Objects held now.</summary>
    public static int Count
    {
        get { lock (gate) return count; }
    }

    public static nint Add(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Environment.Is64BitProcess) throw new PlatformNotSupportedException("The cloud binding needs a 64-bit process.");
        lock (gate)
        {
            int index;
            if (freeHead >= 0)
            {
                index = freeHead;
                freeHead = nextFree[index];
            }
            else
            {
                if (used == targets.Length)
                {
                    if (used >= IndexMask) throw new OutOfMemoryException("The cloud binding's handle table is full.");
                    Array.Resize(ref targets, used * 2);
                    Array.Resize(ref generations, used * 2);
                    Array.Resize(ref nextFree, used * 2);
                }
                index = used++;
            }
            generations[index]++;
            targets[index] = target;
            count++;
            return (nint)((generations[index] << IndexBits) | (index + 1L));
        }
    }

    public static bool TryGet(nint id, [NotNullWhen(true)] out object? target)
    {
        lock (gate)
        {
            target = Find(id, out _);
            return target != null;
        }
    }

    /// <summary>Releases an id; false when it was not held (already released, or never made).</summary>
    public static bool Release(nint id)
    {
        lock (gate)
        {
            if (Find(id, out int index) == null) return false;
            targets[index] = null;
            count--;
            if (generations[index] < MaxGeneration)
            {
                nextFree[index] = freeHead;
                freeHead = index;
            }
            return true;
        }
    }

    static object? Find(nint id, out int index)
    {
        long h = id;
        index = (int)(h & IndexMask) - 1;
        if (index < 0 || index >= used || generations[index] != h >> IndexBits) return null;
        return targets[index];
    }
}
