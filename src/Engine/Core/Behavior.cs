using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which hooks a behaviour type overrides; the frame only visits those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    Start = 1 << 3,
    ApplicationPause = 1 << 4,
    ApplicationQuit = 1 << 5,
    Gui = 1 << 6,
    CollisionEnter = 1 << 7,
    CollisionStay = 1 << 8,
    CollisionExit = 1 << 9,
    TriggerEnter = 1 << 10,
    TriggerStay = 1 << 11,
    TriggerExit = 1 << 12,
    PreRender = 1 << 13,
    PostRender = 1 << 14,
    ApplicationFocus = 1 << 15,
    RectChanged = 1 << 16,
}

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Order for one behaviour:
/// <list type="number">
/// <item><see cref="Awake"/> at once when it is added to an object active in the hierarchy, or when its
/// object first becomes active (also for a disabled behaviour);</item>
/// <item><see cref="OnEnable"/> right after, when enabled (and each time it is enabled or its object activated);</item>
/// <item><see cref="Start"/> once, before its first fixed update or update;</item>
/// <item>per frame: <see cref="FixedUpdate"/> (each physics step), <see cref="Update"/>, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it was destroyed (only if it woke).</item>
/// </list>
/// Routines started on a behaviour stop when its object is deactivated or destroyed, not when the
/// behaviour is merely disabled.
/// </summary>
public abstract class Behavior : Component
{
    static readonly ConcurrentDictionary<Type, HookMask> maskCache = new();

    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledHooksCalled;
    internal bool pendingStart;
    internal readonly HookMask hooks;
    internal int updateIndex = -1, fixedIndex = -1, lateIndex = -1;
    internal List<Routine>? routines;

    protected Behavior()
    {
        hooks = maskCache.GetOrAdd(GetType(), ComputeMask);
    }

    /// <summary>Whether the per-frame hooks run. Disabling calls <see cref="OnDisable"/>; routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var o = OwnerOrNull;
            if (o == null || destroyed || !o.ActiveInHierarchy) return;
            if (value) Lifecycle_Enable();
            else Lifecycle_Disable();
        }
    }

    internal void SetEnabledSilently(bool v) => enabled = v;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && enabledHooksCalled;

    // ---- hooks ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>The application was paused (true) or resumed (false); delivered also to disabled behaviours.</summary>
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }
    /// <summary>The immediate-mode GUI pass, after the cameras have rendered.</summary>
    public virtual void OnGUI() { }
    /// <summary>On a camera's object: before and after that camera renders.</summary>
    public virtual void OnPreRender() { }
    public virtual void OnPostRender() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>A rect transform on this object changed size.</summary>
    public virtual void OnRectTransformDimensionsChange() { }

    internal bool Has(HookMask m) => (hooks & m) != 0;

    // ---- routines ----

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        var list = routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count) list[i].Stop();
        }
    }

    // ---- lifecycle (driven by SceneObject and World) ----

    internal void Lifecycle_Awake()
    {
        if (awoken || destroyed) return;
        awoken = true;
        World.RegisterAwake(this);
        try { Awake(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Lifecycle_Enable()
    {
        if (enabledHooksCalled || destroyed || !enabled) return;
        enabledHooksCalled = true;
        World.RegisterEnabled(this);
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Lifecycle_Disable()
    {
        if (!enabledHooksCalled) return;
        enabledHooksCalled = false;
        World.UnregisterEnabled(this);
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Lifecycle_Destroyed()
    {
        StopAllRoutines();
        World.UnregisterAwake(this);
        if (!awoken) return;
        try { OnDestroy(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Lifecycle_Start()
    {
        pendingStart = false;
        if (started || destroyed || !enabledHooksCalled) return;
        started = true;
        try { Start(); }
        catch (Exception e) { Log.Exception(e); }
    }

    static HookMask ComputeMask(Type t)
    {
        var m = HookMask.None;
        void Check(string name, HookMask flag, params Type[] args)
        {
            var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, args, null);
            if (mi != null && mi.DeclaringType != typeof(Behavior)) m |= flag;
        }
        Check(nameof(Update), HookMask.Update);
        Check(nameof(FixedUpdate), HookMask.FixedUpdate);
        Check(nameof(LateUpdate), HookMask.LateUpdate);
        Check(nameof(Start), HookMask.Start);
        Check(nameof(OnApplicationPause), HookMask.ApplicationPause, typeof(bool));
        Check(nameof(OnApplicationFocus), HookMask.ApplicationFocus, typeof(bool));
        Check(nameof(OnApplicationQuit), HookMask.ApplicationQuit);
        Check(nameof(OnGUI), HookMask.Gui);
        Check(nameof(OnPreRender), HookMask.PreRender);
        Check(nameof(OnPostRender), HookMask.PostRender);
        Check(nameof(OnCollisionEnter), HookMask.CollisionEnter, typeof(Collision));
        Check(nameof(OnCollisionStay), HookMask.CollisionStay, typeof(Collision));
        Check(nameof(OnCollisionExit), HookMask.CollisionExit, typeof(Collision));
        Check(nameof(OnTriggerEnter), HookMask.TriggerEnter, typeof(Collider));
        Check(nameof(OnTriggerStay), HookMask.TriggerStay, typeof(Collider));
        Check(nameof(OnTriggerExit), HookMask.TriggerExit, typeof(Collider));
        Check(nameof(OnRectTransformDimensionsChange), HookMask.RectChanged);
        return m;
    }
}
