using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object stays
/// in memory while something refers to it but is never used again: test <see cref="IsAlive"/>
/// (or <see cref="Alive"/>), never rely on a null check for it.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Stable, unique for the process; usable as a dictionary key.</summary>
    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>False from the moment the object is destroyed.</summary>
    public bool IsAlive => !destroyed;

    internal bool destroyed;

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys the object at once (detached, deactivated, marked); it is freed at the end of the frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        o.DestroyNow(immediate: false);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delaySeconds)
    {
        if (o is null || o.destroyed) return;
        if (delaySeconds <= 0f) Destroy(o);
        else World.ScheduleDestroy(o, Time.TimeSinceStart + delaySeconds);
    }

    /// <summary>Destroys and frees the object now, running its destroy hooks before this returns.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        o.DestroyNow(immediate: true);
    }

    /// <summary>Deactivation, detaching and marking; subclasses free what they own.</summary>
    internal virtual void DestroyNow(bool immediate)
    {
        destroyed = true;
    }

    /// <summary>Keeps a root object (or the root of this object's tree) across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var so = o switch { SceneObject s => s, Component c => c.SceneObject, _ => null };
        if (so == null || !so.IsAlive) return;
        SceneManager.MoveToPersistent(so.Transform.Root.SceneObject);
    }

    /// <summary>
    /// Deep-clones an object tree (a template or a live object) with its components; references that
    /// point inside the original are remapped to the copy. The copy's creation hooks run before this returns.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, null, null);

    /// <summary>Clone placed at a world pose (under <paramref name="parent"/> when given).</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>The first live component of a type on an active object in any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var root in SceneManager.AllRootObjects())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>All live components of a type in loaded scenes (active objects only unless asked).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        foreach (var root in SceneManager.AllRootObjects())
            root.GetComponentsInChildren(includeInactive, result, append: true);
        return result;
    }

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}
