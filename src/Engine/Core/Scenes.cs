namespace Engine;

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}

/// <summary>A loaded (or loading) scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    static int nextHandle;

    internal Scene(string name)
    {
        Name = name;
        Handle = ++nextHandle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => roots.Count;

    public IReadOnlyList<SceneObject> GetRootObjects() => roots;

    internal void AddRoot(SceneObject o)
    {
        o.scene = this;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => Name;
}

/// <summary>An operation completed over frames (asynchronous scene loads and unloads).</summary>
public class AsyncOperation : IWaitable
{
    internal int framesLeft;
    internal Action? complete;

    public bool IsDone { get; internal set; }

    /// <summary>0..1; held at 0.9 while activation is not allowed.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false, the load holds at 0.9 until it is set true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public int Priority { get; set; }

    public event Action<AsyncOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes built by named builders. A single load destroys every object of the loaded scenes except
/// those kept across loads; an additive load adds a scene. Asynchronous operations advance once per
/// frame (at the start of the frame) and complete after the builder's frame count.
/// </summary>
public static class SceneManager
{
    sealed record Builder(Action<Scene> Build, int Frames);

    static readonly Dictionary<string, Builder> builders = new(StringComparer.Ordinal);
    static readonly List<Scene> loaded = new();
    static readonly List<AsyncOperation> operations = new();
    static Scene? active;
    static Scene? building;
    static Scene persistent = new("DontDestroyOnLoad");
    static Scene templates = new("Templates");

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers how a scene is made; <paramref name="frames"/> is how long an asynchronous load takes.</summary>
    public static void Register(string name, Action<Scene> build, int frames = 1) =>
        builders[name] = new Builder(build, Math.Max(1, frames));

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static Scene ActiveScene => active ??= CreateDefault();

    public static int LoadedSceneCount => loaded.Count;
    public static Scene GetSceneAt(int i) => loaded[i];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        var old = ActiveScene;
        active = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal static Scene CreationScene => building ?? ActiveScene;

    static SceneObject? templateRoot;

    /// <summary>The hidden inactive parent of every template.</summary>
    internal static Transform TemplateRoot
    {
        get
        {
            if (templateRoot == null || !templateRoot.IsAlive)
                templateRoot = new SceneObject("Templates", null, typeof(Transform), activeSelf: false, scene: templates);
            return templateRoot.Transform;
        }
    }

    static Scene CreateDefault()
    {
        var s = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(s);
        return s;
    }

    /// <summary>Roots of every loaded scene and of the objects kept across loads (not templates).</summary>
    internal static IEnumerable<SceneObject> AllRootObjects()
    {
        _ = ActiveScene;
        for (int i = 0; i < loaded.Count; i++)
        {
            var roots = loaded[i].roots;
            for (int j = 0; j < roots.Count; j++) yield return roots[j];
        }
        var p = persistent.roots;
        for (int j = 0; j < p.Count; j++) yield return p[j];
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        if (root.scene == persistent) return;
        root.scene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    public static void MoveObjectToScene(SceneObject o, Scene scene)
    {
        if (o.Transform.Parent != null)
        {
            Log.Error($"[SceneManager::MoveObjectToScene] only root objects can move ('{o.Path}')");
            return;
        }
        o.scene?.RemoveRoot(o);
        scene.AddRoot(o);
    }

    /// <summary>Loads at once (the builder runs before this returns).</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var b)) throw new ArgumentException($"scene '{name}' is not registered");
        return Activate(name, b, mode);
    }

    /// <summary>Loads over frames; null (and an error) for an unknown name.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var b))
        {
            Log.Error($"[SceneManager::LoadSceneAsync] scene '{name}' is not registered");
            return null;
        }
        var op = new AsyncOperation { framesLeft = b.Frames };
        op.complete = () => Activate(name, b, mode);
        operations.Add(op);
        return op;
    }

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        if (s == null)
        {
            Log.Error($"[SceneManager::UnloadSceneAsync] scene '{name}' is not loaded");
            return null;
        }
        var op = new AsyncOperation { framesLeft = 1 };
        op.complete = () => Unload(s);
        operations.Add(op);
        return op;
    }

    static Scene Activate(string name, Builder b, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            active = null;
        }
        var scene = new Scene(name) { IsLoaded = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active == null) active = scene;
        var prev = building;
        building = scene;
        try { b.Build(scene); }
        catch (Exception e) { Log.Exception(e); }
        finally { building = prev; }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    static void Unload(Scene s)
    {
        foreach (var root in s.roots.ToArray()) EngineObject.Destroy(root);
        s.roots.Clear();
        s.IsLoaded = false;
        loaded.Remove(s);
        if (active == s) active = loaded.Count > 0 ? loaded[0] : null;
        SceneUnloaded?.Invoke(s);
    }

    /// <summary>Advances asynchronous operations by one frame.</summary>
    internal static void Tick()
    {
        for (int i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            if (op.framesLeft > 1)
            {
                op.framesLeft--;
                op.Progress = MathF.Min(0.9f, op.Progress + 0.9f / (op.framesLeft + 1));
                continue;
            }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) continue;
            operations.RemoveAt(i--);
            op.complete?.Invoke();
            op.Finish();
        }
    }

    internal static void Reset()
    {
        operations.Clear();
        foreach (var s in loaded.ToArray())
        {
            foreach (var r in s.roots.ToArray()) EngineObject.DestroyImmediate(r);
        }
        loaded.Clear();
        foreach (var r in persistent.roots.ToArray()) EngineObject.DestroyImmediate(r);
        foreach (var r in templates.roots.ToArray()) EngineObject.DestroyImmediate(r);
        persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        templates = new Scene("Templates") { IsLoaded = true };
        templateRoot = null;
        active = null;
        building = null;
        builders.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}
