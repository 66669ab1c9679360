namespace Engine;

/// <summary>
/// A named object in a scene: a transform, a layer, an active flag and components. An inactive
/// object deactivates its whole subtree (<see cref="ActiveInHierarchy"/>).
/// </summary>
public sealed class SceneObject : EngineObject
{
    string name;
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;
    internal Scene? scene;
    internal readonly List<Component> components = new(4);

    /// <summary>A new active root object in the scene being built (or the active scene).</summary>
    public SceneObject(string name = "SceneObject") : this(name, null, typeof(Transform))
    {
    }

    /// <summary>A new object under <paramref name="parent"/> (local pose zero, identity, one).</summary>
    public SceneObject(string name, Transform? parent) : this(name, parent, typeof(Transform))
    {
    }

    internal SceneObject(string name, Transform? parent, Type transformType, bool activeSelf = true, Scene? scene = null)
    {
        this.name = name;
        this.activeSelf = activeSelf;
        var t = (Transform)Activator.CreateInstance(transformType)!;
        t.Attach(this);
        Transform = t;
        components.Add(t);
        if (parent != null)
        {
            this.scene = parent.SceneObject.scene;
            t.SetParentInternal(parent, false, runActivation: false);
            activeInHierarchy = activeSelf && parent.SceneObject.activeInHierarchy;
        }
        else
        {
            (scene ?? SceneManager.CreationScene).AddRoot(this);
            activeInHierarchy = activeSelf;
        }
    }

    /// <summary>
    /// A template: an object (active itself) under a hidden inactive root outside every scene, so
    /// that none of its hooks run and scene loads leave it alone; copies made with
    /// <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> are active.
    /// </summary>
    public static SceneObject CreateTemplate(string name) => new(name, SceneManager.TemplateRoot);

    /// <summary>Replaces the plain transform with a subtype (a rect transform for UI), keeping pose and children.</summary>
    public T UseTransform<T>() where T : Transform, new()
    {
        if (Transform is T already) return already;
        var old = Transform;
        var t = new T();
        t.Attach(this);
        t.CopyFrom(old);
        components[0] = t;
        Transform = t;
        old.destroyed = true;
        return t;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Transform Transform { get; private set; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene => Transform.Root.SceneObject.scene ?? SceneManager.ActiveScene;

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value & 31;
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].SceneObject.SetLayerRecursively(value);
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        var p = Transform.Parent;
        bool parentActive = p == null || p.SceneObject.activeInHierarchy;
        if (parentActive) World.PropagateActive(this, value);
    }

    internal void SetActiveInHierarchyFlag(bool v) => activeInHierarchy = v;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"cannot add '{type.Name}' as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        c.Attach(this);
        components.Add(c);
        if (activeInHierarchy && c is Behavior b)
        {
            b.Lifecycle_Awake();
            if (!b.destroyed && !destroyed && activeInHierarchy) b.Lifecycle_Enable();
        }
        return c;
    }

    /// <summary>The component of the type, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component of a type (in the order they were added), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i])) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        result.Clear();
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) result.Add(t);
    }

    /// <summary>This object's component, else the nearest ancestor's (active objects only unless asked).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first in hierarchy order, this object first; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(includeInactive, r);
        return r.ToArray();
    }

    /// <summary>Fills <paramref name="result"/> in hierarchy order (cleared first unless appending).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result, bool append = false) where T : class
    {
        if (!append) result.Clear();
        Collect(this, includeInactive, result);
    }

    static void Collect<T>(SceneObject o, bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy) return;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) result.Add(t);
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].SceneObject, includeInactive, result);
    }

    internal void RemoveComponentFromList(Component c) => components.Remove(c);

    /// <summary>Components in order (the transform first). Do not keep the list.</summary>
    public IReadOnlyList<Component> Components => components;

    // ---- lookup ----

    /// <summary>
    /// An active object by name, or by "/"-separated path from a root ("Root/Child"; a leading "/"
    /// anchors at a root); null when none.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool anchored = nameOrPath[0] == '/';
        var path = anchored ? nameOrPath[1..] : nameOrPath;
        int slash = path.IndexOf('/');
        foreach (var root in SceneManager.AllRootObjects())
        {
            if (!root.activeInHierarchy) continue;
            if (slash < 0)
            {
                if (anchored) { if (root.name == path) return root; continue; }
                var found = FindActiveByName(root, path);
                if (found != null) return found;
            }
            else if (root.name == path[..slash])
            {
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t != null && t.SceneObject.activeInHierarchy) return t.SceneObject;
            }
        }
        return null;
    }

    static SceneObject? FindActiveByName(SceneObject o, string n)
    {
        if (!o.activeInHierarchy) return null;
        if (o.name == n) return o;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = FindActiveByName(ch[i].SceneObject, n);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>"Root/Child/Leaf" for messages.</summary>
    public string Path => Transform.Path;

    // ---- destruction ----

    internal override void DestroyNow(bool immediate)
    {
        if (activeInHierarchy) World.PropagateActive(this, false);
        MarkDestroyed(this);
        Transform.SetParentInternal(null, false, runActivation: false);
        scene?.RemoveRoot(this);
        if (immediate) FreeTree(this);
        else World.QueueFree(this);
    }

    static void MarkDestroyed(SceneObject o)
    {
        o.destroyed = true;
        var list = o.components;
        for (int i = 0; i < list.Count; i++) list[i].destroyed = true;
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].SceneObject);
    }

    /// <summary>Destroy hooks of the tree, children first within each object; then the links are dropped.</summary>
    internal static void FreeTree(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++) list[i].FreeNow();
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) FreeTree(ch[i].SceneObject);
    }
}
