/// <summary>
/// A fixed ring of copies that never runs out: when every copy is out, the next take-out hands out
/// again the copy that has been out longest. Copies come back in the order they went out.
/// </summary>
public class LimitedPool<T> where T : Component
{
    protected Transform disabledParentTransform;
    protected T[] buffer;
    protected int capacity;
    protected int endIndex;
    protected int startIndex;

    public LimitedPool(Transform disabledParentTransform, T prefab, int capacity)
    {
        this.disabledParentTransform = disabledParentTransform;
        this.capacity = capacity;
        buffer = new T[capacity];
        for (int i = 0; i < capacity; i++)
        {
            var copy = EngineObject.Instantiate(prefab);
            copy.Transform.SetParent(disabledParentTransform, false);
            // A copy's texts are laid out now, with the pool: its first showing in play would
            // otherwise make their meshes then.
            foreach (var text in copy.GetComponentsInChildren<TextMesh>(true)) _ = text.Size;
            buffer[i] = copy;
        }
    }

    public int Size => endIndex < startIndex ? endIndex - startIndex + capacity : endIndex - startIndex;
    public T[] Buffer => buffer;
    public int Capacity => capacity;
    public int StartIndex => startIndex;
    public int EndIndex => endIndex;

    /// <summary>The slot to hand out next; when the ring is full the oldest copy counts as returned.</summary>
    public int Allocate()
    {
        int e = endIndex;
        endIndex = (e + 1) % capacity;
        if (endIndex == startIndex) Deallocate();
        return e;
    }

    public int Deallocate()
    {
        int s = startIndex;
        startIndex = (s + 1) % capacity;
        return s;
    }

    public T Pop(Transform parent)
    {
        var obj = buffer[Allocate()];
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    public T Pop(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var obj = buffer[Allocate()];
        var t = obj.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = localPosition;
        t.LocalRotation = localRotation;
        return obj;
    }

    /// <summary>
    /// Parks the copy again and frees the oldest slot. With nothing out the call is refused, so that
    /// an extra return can never run the ring's start past its end and reissue copies still in use.
    /// </summary>
    public void Push(T obj)
    {
        if (Size == 0)
        {
            TavolinDebug.Error("[LimitedPool::Push] Trying to push more objects than was popped. Ignored pushing " + obj.Name + ".");
            return;
        }
        obj.Transform.SetParent(disabledParentTransform, false);
        Deallocate();
    }

    /// <summary>
    /// Whether the ring's books still count this copy as out. A copy the ring has counted as
    /// returned to make room (the oldest, once every copy is out) may still be on show.
    /// </summary>
    public bool IsCountedOut(T obj)
    {
        int size = Size;
        for (int k = 0; k < size; k++)
            if (ReferenceEquals(buffer[(startIndex + k) % capacity], obj)) return true;
        return false;
    }

    /// <summary>Parks a copy the ring has already counted as returned, leaving the books as they are.</summary>
    public void Park(T obj) => obj.Transform.SetParent(disabledParentTransform, false);

    public void Clear()
    {
        startIndex = 0;
        endIndex = 0;
    }
}
