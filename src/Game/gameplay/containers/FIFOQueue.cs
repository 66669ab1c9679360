using System.Globalization;

/// <summary>
/// A ring of value records: written at the end, read from the start. It never overwrites a record
/// that has not been read: a ring about to fill up doubles (keeping the records in order, with a
/// warning), and only past <see cref="GROWTH_LIMIT"/> is a new record dropped, with an error.
/// </summary>
public class FIFOQueue<T> where T : struct
{
    public const double INV_LOG2 = 1.44269504088896;
    /// <summary>The ring grows no larger than this many slots.</summary>
    public const int GROWTH_LIMIT = 1 << 16;

    protected T[] buffer;
    protected int maxCapacity;
    protected int endIndex;
    protected int startIndex;

    /// <param name="capacity">Not used: the ring has <paramref name="maxCapacity"/> slots.</param>
    public FIFOQueue(int capacity, int maxCapacity)
    {
        this.maxCapacity = maxCapacity;
        buffer = new T[maxCapacity];
    }

    public int Size => endIndex >= startIndex ? endIndex - startIndex : endIndex + maxCapacity - startIndex;
    public T[] Buffer => buffer;
    public int capacity => maxCapacity;
    public int StartIndex => startIndex;
    public int EndIndex => endIndex;

    /// <summary>The slot for a new record, or −1 when the record had to be dropped.</summary>
    public int Allocate()
    {
        int next = (endIndex + 1) % maxCapacity;
        if (next == startIndex)
        {
            // Writing here would make a full ring look empty and lose every unread record.
            if (maxCapacity >= GROWTH_LIMIT)
            {
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                    "[{0}] capacity {1} full. Dropping the newest record.", GetType().Name, maxCapacity));
                return -1;
            }
            TavolinDebug.Warn(string.Format(CultureInfo.InvariantCulture,
                "[{0}] capacity {1} exceeded. Doubling buffer size.", GetType().Name, maxCapacity));
            Grow();
            next = endIndex + 1;
        }
        int e = endIndex;
        endIndex = next;
        return e;
    }

    /// <summary>The slot of the oldest unread record, which now counts as read.</summary>
    public int Deallocate()
    {
        int s = startIndex;
        startIndex = (s + 1) % maxCapacity;
        return s;
    }

    public void Clear()
    {
        startIndex = 0;
        endIndex = 0;
    }

    void Grow()
    {
        int size = Size;
        var grown = new T[maxCapacity * 2];
        for (int k = 0; k < size; k++) grown[k] = buffer[(startIndex + k) % maxCapacity];
        buffer = grown;
        maxCapacity *= 2;
        startIndex = 0;
        endIndex = size;
    }
}
