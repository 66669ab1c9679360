namespace QMCommon;

/// <summary>
/// A scene component that registers itself as the one instance of <typeparamref name="T"/> when it
/// is created; a later one replaces an earlier one. Its destruction clears the registration only
/// when it is the registered one, so that destroying a stale duplicate keeps the live instance
/// reachable. Derived components that override the hooks call the base.
/// </summary>
public abstract class SingleInstanceBehavior<T> : Behavior where T : SingleInstanceBehavior<T>
{
    protected static T? instance;

    /// <summary>The registered live component, or null; never creates one.</summary>
    public static T? Instance => Alive(instance) ? instance : null;

    public static T? GetInstance() => Instance;

    public override void Awake()
    {
        instance = (T)this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>
/// A scene component of which at most one lives: a second one removes itself (the component, not
/// its object) when it is created, and <see cref="Instance"/> makes one on a new object named
/// after the type when none lives. Derived components that override <see cref="Awake"/> call the
/// base first and stop when the component is no longer alive.
/// </summary>
public abstract class SingletonBehavior<T> : Behavior where T : SingletonBehavior<T>, new()
{
    protected static T? instance;

    /// <summary>The live instance, created on a new scene object when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (!Alive(instance))
            {
                var go = new SceneObject(typeof(T).Name);
                instance = go.AddComponent<T>();
            }
            return instance!;
        }
    }

    /// <summary>The registered instance without a liveness check, or null; never creates one.</summary>
    public static T? GetInstance() => instance;

    public override void Awake()
    {
        if (Alive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = (T)this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>A plain object created on first use; constructing one registers it (a later one replaces an earlier one).</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static T? instance;

    protected Singleton()
    {
        instance = (T)this;
    }

    /// <summary>The registered object, constructed with its parameterless constructor when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (instance == null) _ = new T();
            return instance!;
        }
    }

    public static T? GetInstance() => instance;

    /// <summary>Puts back a registration (tests restore what they found).</summary>
    internal static void SetInstanceForTests(T? value) => instance = value;
}
