/// <summary>
/// A growable power-of-two ring of copies of one template. Copies in the pool sit under an inactive
/// parent; <see cref="PopInternal"/> hands one out and <see cref="PushInternal"/> takes one back, in
/// any order. The pool grows by doubling when every copy is out, up to <see cref="MAX_CAPACITY"/>.
/// A copy can be in the pool only once: returning a copy that is not out is refused.
/// </summary>
public class PrefabPool<T> where T : EngineObject
{
    public const int MAX_CAPACITY = 4096;
    public const double INV_LOG2 = 1.44269504088896;

    protected Transform disabledParentTransform;
    protected T prefab;
    protected T[] buffer = Array.Empty<T>();
    protected int capacity;
    protected int size;
    protected int head;
    protected int tail;

    // The copies currently handed out, so that a copy returned twice cannot sit in the ring twice.
    readonly HashSet<T> outCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Called with every copy the pool makes (at construction and when it grows).</summary>
    protected readonly Action<T>? copyCreated;

    /// <param name="copyCreated">
    /// Told of every copy the pool makes, so that lookups keyed by copies (the collider-to-block map)
    /// also know the copies made when the pool grows during play.
    /// </param>
    public PrefabPool(Transform disabledParentTransform, T prefab, int capacity, Action<T>? copyCreated = null)
    {
        this.copyCreated = copyCreated;
        if (disabledParentTransform.SceneObject.ActiveInHierarchy)
            TavolinDebug.Error("[PrefabPool::PrefabPool] Parent transform for pooled objects IS NOT disabled.");
        this.disabledParentTransform = disabledParentTransform;
        this.prefab = prefab;
        IncreaseCapacity(RoundUpToPowerOfTwo(capacity));
    }

    /// <summary>2 to the power ceil(log2(n)): 1 stays 1, 100 gives 128, 128 stays 128.</summary>
    public static int RoundUpToPowerOfTwo(int n) => (int)Math.Pow(2.0, Math.Ceiling(Math.Log(n) * INV_LOG2));

    public Transform DisabledParentTransform => disabledParentTransform;
    public T Prefab => prefab;
    public T[] Buffer => buffer;
    public int Capacity => capacity;
    /// <summary>Copies currently handed out.</summary>
    public int Size => size;
    public int Head => head;
    public int Tail => tail;

    /// <summary>Grows the ring to <paramref name="n"/> slots, making a copy for every new slot.</summary>
    public virtual void IncreaseCapacity(int n)
    {
        int old = buffer.Length;
        Array.Resize(ref buffer, n);
        for (int i = old; i < n; i++)
        {
            buffer[i] = MakeCopy();
            copyCreated?.Invoke(buffer[i]);
        }
        capacity = n;
        outCopies.EnsureCapacity(n);
    }

    /// <summary>A new copy of the template, parked under the disabled parent.</summary>
    protected virtual T MakeCopy() => EngineObject.Instantiate(prefab, disabledParentTransform);

    /// <summary>The next copy, or null when every one of <see cref="MAX_CAPACITY"/> copies is out.</summary>
    public T? PopInternal()
    {
        if (size == capacity)
        {
            if (size >= MAX_CAPACITY)
            {
                TavolinDebug.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[PrefabPool::PopInternal] {0} max capacity {1} reached. Returning null. Godspeed", prefab.Name, MAX_CAPACITY));
                return null;
            }
            TavolinDebug.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[PrefabPool::PopInternal] {0} capacity {1} exceeded. Doubling buffer size.", prefab.Name, capacity));
            int oldCapacity = capacity;
            IncreaseCapacity(capacity * 2);
            head = oldCapacity;
            tail = 0;
        }
        var obj = buffer[head];
        size += 1;
        head = (head + 1) & (capacity - 1);
        outCopies.Add(obj);
        return obj;
    }

    /// <summary>Whether <paramref name="obj"/> may come back now: it must be a copy that is out.</summary>
    protected bool CanPush(T obj)
    {
        if (size == 0)
        {
            TavolinDebug.Error("[PrefabPool::PushInternal] Trying to push more objects than was popped. Ignored pushing " + obj.Name + ".");
            return false;
        }
        if (!outCopies.Contains(obj))
        {
            TavolinDebug.Error("[PrefabPool::PushInternal] Trying to push an object that is not out of this pool. Ignored pushing " + obj.Name + ".");
            return false;
        }
        return true;
    }

    /// <summary>Takes a copy back; a copy that is not out is refused with an error.</summary>
    public void PushInternal(T obj)
    {
        if (!CanPush(obj)) return;
        outCopies.Remove(obj);
        buffer[tail] = obj;
        tail = (tail + 1) & (capacity - 1);
        size -= 1;
    }

    public void AssertSizeZero()
    {
        if (size != 0)
            TavolinDebug.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[PrefabPool::AssertSizeZero] PrefabPool size == {0} when expected size == 0.", size));
    }

    public void AssertAllObjectsAlive()
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            if (!EngineObject.Alive(buffer[i]))
                TavolinDebug.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[PrefabPool::AssertAllObjectsAlive] PrefabPool.buffer[{0}] == null. Must have been destroyed by external code.", i));
        }
    }
}
