using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its object or a parent (colliders on child objects make up one compound body), or stands
/// alone as static geometry. The world scale of its object (parents included) is baked into the
/// shape. Disabling the collider takes it out of collisions and queries at once; changes to its
/// size, transform or material reach the simulation before the next step or query.
/// </summary>
public abstract class Collider : Behavior, IIndexed
{
    [SerializeField] bool isTrigger;
    [SerializeField] PhysicsMaterial? sharedMaterial;
    /// <summary>The instance made for this collider by <see cref="Material"/> (not shared with copies).</summary>
    PhysicsMaterial? ownMaterial;

    internal Rigidbody? body;
    internal JBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>
    /// A shape out of the simulation for this collider's next build to take up: its last one, or one
    /// made with the collider. A bird's collider comes on only at its launch, and its shape would
    /// otherwise be made in that frame of play.
    /// </summary>
    private protected RigidBodyShape? spare;
    /// <summary>As <see cref="spare"/>, a shape placed in its body (off its centre, or round a centre of mass set apart).</summary>
    private protected TransformedProxy? placedSpare;
    internal int registryIndex = -1;
    int IIndexed.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    internal int triggerIndex = -1;
    /// <summary>Re-resolve the body and rebuild the shapes at the next sync.</summary>
    internal bool dirty;
    /// <summary>The shapes in the simulation are triggers (the flag as it was when they were built).</summary>
    internal bool triggerBuilt;
    /// <summary>Collider space to the frame the shapes were built in (its body's origin, or its own pose when static).</summary>
    internal Matrix4x4 frame = Matrix4x4.Identity;
    PhysicsMaterial? seenMaterial;
    int seenMaterialVersion;
    /// <summary>The step in which this collider last moved or changed shape without its body waking (static colliders).</summary>
    internal int movedStep = -1;

    /// <summary>A trigger reports overlaps (trigger callbacks) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkChanged();
        }
    }

    /// <summary>The material shared with other colliders (null: the default material).</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            if (value != ownMaterial) ownMaterial = null;
        }
    }

    /// <summary>This collider's own material: the first read makes a copy of the shared one, which changes this collider only.</summary>
    public PhysicsMaterial Material
    {
        get
        {
            if (ownMaterial == null || ownMaterial != sharedMaterial)
            {
                ownMaterial = (PhysicsMaterial)(sharedMaterial ?? PhysicsMaterial.Default).CloneAsset();
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set => SharedMaterial = value;
    }

    internal PhysicsMaterial EffectiveMaterial => sharedMaterial ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider moves with (null for static geometry).</summary>
    public Rigidbody? AttachedRigidbody => registryIndex >= 0 && !dirty ? body : FindBody();

    /// <summary>World-space bounding box of the shape, computed from the transform (also while disabled).</summary>
    public Bounds Bounds => ComputeBounds();

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when it is inside (or the collider is disabled).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsQueries.ClosestPoint(this, position);

    /// <summary>Casts a ray against this collider only (whatever its layer and trigger flag).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) =>
        PhysicsQueries.RaycastCollider(this, ray.Origin, ray.Direction, out hitInfo, maxDistance);

    internal int Layer => OwnerOrNull?.Layer ?? 0;

    public sealed override void OnEnable() => PhysicsWorld.AddCollider(this);

    public sealed override void OnDisable() => PhysicsWorld.RemoveCollider(this);

    /// <summary>A shape parameter changed: rebuild before the next step or query.</summary>
    protected void MarkChanged()
    {
        if (registryIndex >= 0) dirty = true;
    }

    // ---- shape building (per collider kind) ----

    /// <summary>Adds the shapes for this collider, placed by <paramref name="toFrame"/> (collider space to body space).</summary>
    internal abstract void BuildShapes(in Matrix4x4 toFrame, bool allowConcave, List<RigidBodyShape> output);

    /// <summary>Volume and centroid in the frame, for the automatic centre of mass.</summary>
    internal abstract void MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centroid);

    internal abstract Bounds ComputeBounds();

    // ---- attachment ----

    internal Rigidbody? FindBody()
    {
        for (var t = OwnerOrNull?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.jbody != null) return rb;
        }
        return null;
    }

    /// <summary>Brings the simulation up to date with this collider (called by the world's sync).</summary>
    internal void SyncState()
    {
        var t = Transform;
        if (dirty || t.HasChanged)
        {
            var target = FindBody();
            if (dirty || target != body || (target == null && staticBody == null))
            {
                Detach(keepPairs: true);
                dirty = false;
                if (target != null)
                {
                    body = target;
                    target.colliders.Add(this);
                    PhysicsWorld.MarkShapesDirty(target);
                }
                else BuildStatic();
            }
            else if (body != null)
            {
                if (!PhysicsMath.NearlyEqual(body.ColliderFrame(this), frame)) PhysicsWorld.MarkShapesDirty(body);
            }
            else if (staticBody != null)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                var m = t.LocalToWorldMatrix * PhysicsMath.InverseFrame(pos, rot);
                if (!PhysicsMath.NearlyEqual(m, frame))
                {
                    Detach(keepPairs: true);
                    BuildStatic();
                }
                else
                {
                    staticBody.Position = PhysicsMath.J(pos);
                    staticBody.Orientation = PhysicsMath.J(rot);
                    movedStep = PhysicsWorld.stepCount + 1;
                }
            }
            t.HasChanged = false;
        }
        var mat = EffectiveMaterial;
        if (mat != seenMaterial || mat.version != seenMaterialVersion)
        {
            seenMaterial = mat;
            seenMaterialVersion = mat.version;
            PhysicsWorld.materialsDirty = true;
        }
    }

    void BuildStatic()
    {
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        frame = t.LocalToWorldMatrix * PhysicsMath.InverseFrame(pos, rot);
        shapes.Clear();
        BuildShapes(frame, allowConcave: true, shapes);
        if (shapes.Count == 0) return;
        var jb = PhysicsWorld.world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        SimulationReserve.Body(PhysicsWorld.world, jb, isStatic: true);
        jb.Tag = this;
        jb.Position = PhysicsMath.J(pos);
        jb.Orientation = PhysicsMath.J(rot);
        jb.BeginCollide += ContactTracker.BeginHandler;
        jb.EndCollide += ContactTracker.EndHandler;
        staticBody = jb;
        AddShapesTo(jb);
    }

    /// <summary>Adds the built shapes to a simulation body and registers them.</summary>
    internal void AddShapesTo(JBody jb)
    {
        triggerBuilt = isTrigger;
        movedStep = PhysicsWorld.stepCount + 1;
        for (int i = 0; i < shapes.Count; i++)
        {
            jb.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
            ContactTracker.shapeOwners[shapes[i].ShapeId] = this;
        }
        if (triggerBuilt && shapes.Count > 0) PhysicsWorld.AddTrigger(this);
    }

    /// <summary>Takes this collider's shapes out of the simulation (its body keeps existing).</summary>
    internal void RemoveShapesFrom(JBody? jb, bool keepPairs)
    {
        ContactTracker.ForgetCollider(this, keepPairs);
        for (int i = 0; i < shapes.Count; i++)
        {
            ContactTracker.shapeOwners.Remove(shapes[i].ShapeId);
            if (jb != null && shapes[i].RigidBody == jb) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        if (shapes.Count == 1 && shapes[0].RigidBody == null)
        {
            if (shapes[0] is TransformedProxy placed) placedSpare = placed;
            else spare = shapes[0];
        }
        shapes.Clear();
        PhysicsWorld.RemoveTrigger(this);
    }

    /// <summary>
    /// The spare shape when it is of kind <typeparamref name="T"/>, made over as a new one would be
    /// made: its identifier drawn at this moment, so that the simulation orders its pairs exactly as
    /// it would for a new shape, and its bounds those of its own space. The caller sets its size.
    /// </summary>
    internal T? TakeSpare<T>() where T : RigidBodyShape
    {
        if (spare is not T s || s.RigidBody != null) return null;
        spare = null;
        Unsafe.AsRef(in s.ShapeId) = Jitter2.World.RequestId();
        s.UpdateWorldBoundingBox();
        return s;
    }

    /// <summary>
    /// The spare shape when it is a placed shape around one of kind <typeparamref name="TInner"/>,
    /// made over as a new one would be: both draw their identifiers, the inner one first, as making
    /// the inner shape and then the placed one would; the inner shape is given its size, and the
    /// placed one its placement and its bounds.
    /// </summary>
    internal TransformedProxy? TakePlacedSpare<TInner, TSize>(TSize size, Action<TInner, TSize> resize, JVector translation, JMatrix transform)
        where TInner : RigidBodyShape
    {
        if (placedSpare is not { } t || t.RigidBody != null || t.OriginalShape is not TInner inner || inner.RigidBody != null) return null;
        placedSpare = null;
        Unsafe.AsRef(in inner.ShapeId) = Jitter2.World.RequestId();
        Unsafe.AsRef(in t.ShapeId) = Jitter2.World.RequestId();
        resize(inner, size);
        t.Translation = translation;
        t.Transformation = transform;
        t.UpdateWorldBoundingBox();
        return t;
    }

    /// <summary>Leaves the simulation entirely: static body removed, or shapes taken off its rigid body.</summary>
    internal void Detach(bool keepPairs)
    {
        if (staticBody != null)
        {
            RemoveShapesFrom(null, keepPairs);
            PhysicsWorld.world.Remove(staticBody);
            staticBody = null;
        }
        else if (body != null)
        {
            var rb = body;
            RemoveShapesFrom(rb.jbody, keepPairs);
            rb.colliders.Remove(this);
            if (rb.jbody != null) PhysicsWorld.MarkShapesDirty(rb);
            body = null;
        }
        else if (shapes.Count > 0) RemoveShapesFrom(null, keepPairs);
    }

    /// <summary>The world was reset under this collider: drop every handle without touching it.</summary>
    internal void ForgetSimulation()
    {
        shapes.Clear();
        staticBody = null;
        body = null;
        registryIndex = -1;
        triggerIndex = -1;
        dirty = false;
    }
}
