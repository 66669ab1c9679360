using System.Globalization;

/// <summary>
/// A growable buffer of value records, filled by engine callbacks during a physics step and read by
/// index in the next one, then cleared. Full at its maximum, a new record overwrites the last.
/// </summary>
public class ImpactQueue<T> where T : struct
{
    public const double INV_LOG2 = 1.44269504088896;

    protected T[] buffer;
    protected int maxCapacity;
    protected int capacity;
    protected int size;

    public ImpactQueue(int capacity, int maxCapacity)
    {
        this.maxCapacity = maxCapacity;
        this.capacity = PrefabPool<EngineObject>.RoundUpToPowerOfTwo(capacity);
        buffer = new T[this.capacity];
    }

    public int Size => size;
    public T[] Buffer => buffer;
    public int Capacity => capacity;
    public int MaxCapacity => maxCapacity;

    /// <summary>The index of a fresh record slot; the caller writes the record there.</summary>
    public int Allocate()
    {
        if (size == capacity)
        {
            if (capacity < maxCapacity)
            {
                TavolinDebug.Warn(string.Format(CultureInfo.InvariantCulture,
                    "[{0}] capacity {1} exceeded. Doubling buffer size.", GetType().Name, capacity));
                capacity *= 2;
                Array.Resize(ref buffer, capacity);
            }
            else
            {
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                    "[{0}] max capacity {1} reached. Returning last index. Godspeed", GetType().Name, maxCapacity));
                return size - 1;
            }
        }
        return size++;
    }

    public void Clear() => size = 0;
}
