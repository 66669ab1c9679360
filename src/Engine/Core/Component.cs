namespace Engine;

/// <summary>
/// A part of a scene object. Plain components carry data (meshes, filters); <see cref="Behavior"/>
/// adds the enabled flag and the lifecycle hooks. Values that templates carry to their copies are
/// public fields or fields marked <see cref="SerializeFieldAttribute"/>; everything else starts
/// fresh in a copy, as the component's constructor leaves it.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? owner;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal SceneObject? OwnerOrNull => owner;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set { if (owner != null) owner.Name = value; }
    }

    internal void Attach(SceneObject o) => owner = o;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    internal override void DestroyNow(bool immediate)
    {
        if (this is Transform)
        {
            Log.Error($"[Component::Destroy] a transform cannot be destroyed alone ('{Name}'); destroy its object");
            return;
        }
        var o = owner;
        base.DestroyNow(immediate);
        if (o == null) return;
        if (this is Behavior b) b.Lifecycle_Disable();
        o.RemoveComponentFromList(this);
        if (immediate) FreeNow();
        else World.QueueFree(this);
    }

    /// <summary>Runs the destroy hook (for behaviours that woke) and lets go of engine resources.</summary>
    internal virtual void FreeNow()
    {
        if (this is Behavior b) b.Lifecycle_Destroyed();
    }
}
