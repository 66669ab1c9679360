using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass × distance / time²), applied over the next step.</summary>
    Force = 0,
    /// <summary>A force that makes an impulse (mass × distance / time), applied at once.</summary>
    Impulse = 1,
    /// <summary>A velocity change (distance / time), applied at once, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration (distance / time²), applied over the next step, whatever the mass.</summary>
    Acceleration = 5,
}

public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

public enum RigidbodyInterpolation
{
    None = 0,
    /// <summary>The rendered pose follows one step behind, between the last two steps.</summary>
    Interpolate = 1,
    /// <summary>The rendered pose is the last step's, carried on by the velocity.</summary>
    Extrapolate = 2,
}

/// <summary>
/// A simulated body on a scene object. Its colliders (on the object and its children) give it a
/// shape; its mass is set here, never derived from the shapes. The simulation keeps a body's
/// origin at its centre of mass; this component keeps the offset, so that <see cref="Position"/>
/// and the transform stay at the object's origin. Poses are written back to the transform after
/// every step; game code that moves the transform teleports the body.
/// </summary>
public sealed class Rigidbody : Behavior, IIndexed
{
    /// <summary>Above this a maximum depenetration velocity counts as no limit.</summary>
    const float NoDepenetrationLimit = 1e30f;

    [SerializeField] float mass = 1f;
    [SerializeField] float drag;
    [SerializeField] float angularDrag = 0.05f;
    [SerializeField] bool useGravity = true;
    [SerializeField] bool isKinematic;
    [SerializeField] RigidbodyInterpolation interpolation;
    [SerializeField] CollisionDetectionMode collisionDetectionMode;
    [SerializeField] Vector3 centerOfMass;
    [SerializeField] bool centerOfMassSet;
    [SerializeField] float maxAngularVelocity = 7f;
    [SerializeField] float maxDepenetrationVelocity = 1e32f;

    internal JBody? jbody;
    internal readonly List<Collider> colliders = new(1);
    internal int registryIndex = -1;
    int IIndexed.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    internal bool shapesDirty;

    /// <summary>Centre of mass in use, from the origin in the body's axes (world units).</summary>
    Vector3 com;
    Vector3 builtScale;
    /// <summary>Velocities while there is no simulation body or it is kinematic (kept for the switch to dynamic).</summary>
    Vector3 velocity, angularVelocity;
    Vector3 linearAcceleration, angularAcceleration;
    /// <summary>The continuous forces of the step being simulated, spread over its sub-steps with gravity.</summary>
    Vector3 stepAcceleration, stepAngularAcceleration;
    Vector3 preStepVelocity, preStepPosition;
    bool movePositionSet, moveRotationSet, kinematicMoveActive;
    Vector3 movePosition;
    Quaternion moveRotation = Quaternion.Identity;
    int activationRequest; // 0 none, 1 sleep, 2 wake
    bool wokeThisStep;
    bool poseValid;
    Vector3 prevPosition, currPosition, shownPosition;
    Quaternion prevRotation = Quaternion.Identity, currRotation = Quaternion.Identity, shownRotation = Quaternion.Identity;

    // ---- settings ----

    /// <summary>Mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) value = 1e-7f;
            if (mass == value) return;
            mass = value;
            if (jbody != null) UpdateMassInertia();
        }
    }

    /// <summary>Linear drag: the velocity loses the share drag·dt / (1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (jbody != null)
            {
                jbody.AffectedByGravity = value;
                Wake();
            }
        }
    }

    /// <summary>
    /// A kinematic body is moved by game code only (transform, <see cref="MovePosition"/>) and pushes
    /// dynamic bodies. A velocity set while kinematic is kept and applies when it turns dynamic.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (jbody != null)
            {
                if (value)
                {
                    velocity = PhysicsMath.V(jbody.Velocity);
                    angularVelocity = PhysicsMath.V(jbody.AngularVelocity);
                    jbody.MotionType = MotionType.Kinematic;
                    jbody.Velocity = JVector.Zero;
                    jbody.AngularVelocity = JVector.Zero;
                    linearAcceleration = angularAcceleration = Vector3.Zero;
                }
                else
                {
                    jbody.MotionType = MotionType.Dynamic;
                    jbody.Velocity = PhysicsMath.J(velocity);
                    jbody.AngularVelocity = PhysicsMath.J(angularVelocity);
                    kinematicMoveActive = false;
                }
                isKinematic = value;
                UpdateMassInertia();
                ApplySleepPolicy();
                // Awake with a fresh sleep clock: how long the body stood kinematic must not
                // decide when it first sleeps as a dynamic one.
                activationRequest = 2;
                if (HasConcaveMesh()) PhysicsWorld.MarkShapesDirty(this);
                return;
            }
            isKinematic = value;
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            if (jbody != null) jbody.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            interpolation = value;
            poseValid = false;
        }
    }

    /// <summary>The angular speed (radians per second) the body is held below.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>
    /// How fast contacts may push overlapping bodies apart. The solver has no such limit of its
    /// own; the body's speed gained in a step beyond free fall is held to this value (0 keeps
    /// overlapping bodies from being thrown apart; 1e32, the default, is no limit).
    /// </summary>
    public float MaxDepenetrationVelocity
    {
        get => maxDepenetrationVelocity;
        set => maxDepenetrationVelocity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>
    /// Centre of mass relative to the object's origin, in its axes (unscaled). Until set it follows
    /// the colliders' geometry.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : com;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            bool same = centerOfMassSet && centerOfMass == value;
            centerOfMass = value;
            centerOfMassSet = true;
            if (!same && jbody != null) PhysicsWorld.MarkShapesDirty(this);
        }
    }

    /// <summary>Lets the centre of mass follow the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        if (!centerOfMassSet) return;
        centerOfMassSet = false;
        if (jbody != null) PhysicsWorld.MarkShapesDirty(this);
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => jbody != null ? PhysicsMath.V(jbody.Position) : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    // ---- state ----

    /// <summary>Velocity of the centre of mass (world units per second).</summary>
    public Vector3 Velocity
    {
        get => jbody == null || isKinematic ? velocity : PhysicsMath.V(jbody.Velocity);
        set
        {
            if (!Finite(value)) return;
            velocity = value;
            if (jbody == null || isKinematic) return;
            jbody.Velocity = PhysicsMath.J(value);
            Wake();
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => jbody == null || isKinematic ? angularVelocity : PhysicsMath.V(jbody.AngularVelocity);
        set
        {
            if (!Finite(value)) return;
            angularVelocity = value;
            if (jbody == null || isKinematic) return;
            jbody.AngularVelocity = PhysicsMath.J(value);
            Wake();
        }
    }

    /// <summary>The body's position (its object's origin) in the simulation.</summary>
    public Vector3 Position
    {
        get
        {
            if (jbody == null) return Transform.Position;
            return PhysicsMath.V(jbody.Position) - Vector3.Transform(com, PhysicsMath.Q(jbody.Orientation));
        }
        set
        {
            if (!Finite(value)) return;
            Transform.Position = value;
            if (jbody != null) Teleport();
        }
    }

    public Quaternion Rotation
    {
        get => jbody == null ? Transform.Rotation : PhysicsMath.Q(jbody.Orientation);
        set
        {
            Transform.Rotation = value;
            if (jbody != null) Teleport();
        }
    }

    /// <summary>Moves the body to the position in the next step: a kinematic body travels there (pushing what it meets), a dynamic one is put there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) return;
        movePosition = position;
        movePositionSet = true;
        Wake();
    }

    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = MathX.NormalizeSafe(rotation);
        moveRotationSet = true;
        Wake();
    }

    public bool IsSleeping()
    {
        if (jbody == null) return true;
        if (activationRequest == 1) return true;
        if (activationRequest == 2) return false;
        return !jbody.IsActive;
    }

    /// <summary>Stops the body and lets it rest until something wakes it.</summary>
    public void Sleep()
    {
        if (jbody == null) return;
        activationRequest = 1;
        if (!isKinematic)
        {
            jbody.Velocity = JVector.Zero;
            jbody.AngularVelocity = JVector.Zero;
        }
        linearAcceleration = angularAcceleration = Vector3.Zero;
    }

    public void WakeUp()
    {
        if (jbody == null) return;
        activationRequest = 2;
    }

    void Wake()
    {
        if (jbody != null && (activationRequest == 1 || !jbody.IsActive)) activationRequest = 2;
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (jbody == null || isKinematic || !Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: linearAcceleration += force / mass; break;
            case ForceMode.Acceleration: linearAcceleration += force; break;
            case ForceMode.Impulse: jbody.Velocity += PhysicsMath.J(force / mass); break;
            default: jbody.Velocity += PhysicsMath.J(force); break;
        }
        Wake();
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (jbody == null || isKinematic || !Finite(force) || !Finite(position)) return;
        AddForce(force, mode);
        var r = position - PhysicsMath.V(jbody.Position);
        var torque = Vector3.Cross(r, force);
        // As a torque the two mass-free modes scale with the mass, like the linear part.
        switch (mode)
        {
            case ForceMode.Force: angularAcceleration += InverseInertiaWorld(torque); break;
            case ForceMode.Acceleration: angularAcceleration += InverseInertiaWorld(torque * mass); break;
            case ForceMode.Impulse: jbody.AngularVelocity += PhysicsMath.J(InverseInertiaWorld(torque)); break;
            default: jbody.AngularVelocity += PhysicsMath.J(InverseInertiaWorld(torque * mass)); break;
        }
    }

    /// <summary>A torque in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (jbody == null || isKinematic || !Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: angularAcceleration += InverseInertiaWorld(torque); break;
            case ForceMode.Acceleration: angularAcceleration += torque; break;
            case ForceMode.Impulse: jbody.AngularVelocity += PhysicsMath.J(InverseInertiaWorld(torque)); break;
            default: jbody.AngularVelocity += PhysicsMath.J(torque); break;
        }
        Wake();
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/> (moved down by <paramref name="upwardsModifier"/>,
    /// which lifts what it throws): a push of <paramref name="explosionForce"/> falling off linearly to
    /// nothing at <paramref name="explosionRadius"/> (0: no fall-off), at the point of the body's
    /// colliders nearest to the blast.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (jbody == null || isKinematic || !float.IsFinite(explosionForce) || !Finite(explosionPosition)) return;
        var center = PhysicsMath.V(jbody.Position);
        var point = center;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].triggerBuilt) continue;
            var p = colliders[i].ClosestPoint(explosionPosition);
            float d = Vector3.DistanceSquared(p, explosionPosition);
            if (d < best)
            {
                best = d;
                point = p;
            }
        }
        float distance = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = point - origin;
        if (dir.LengthSquared() < 1e-12f) dir = center - origin;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        AddForceAtPosition(dir * (explosionForce * falloff), point, mode);
    }

    Vector3 InverseInertiaWorld(Vector3 v)
    {
        var j = PhysicsMath.J(v);
        var r = JVector.Transform(j, jbody!.Data.InverseInertiaWorld);
        return PhysicsMath.V(r);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- lifecycle ----

    public sealed override void OnEnable() => PhysicsWorld.AddBody(this);

    public sealed override void OnDisable() => PhysicsWorld.RemoveBody(this);

    internal void CreateSimulationBody()
    {
        var t = Transform;
        var jb = PhysicsWorld.world.CreateRigidBody();
        jb.Tag = this;
        jb.BeginCollide += ContactTracker.BeginHandler;
        jb.EndCollide += ContactTracker.EndHandler;
        jb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = useGravity;
        jb.EnableCcd = collisionDetectionMode != CollisionDetectionMode.Discrete;
        SimulationReserve.Body(PhysicsWorld.world, jb, isStatic: false);
        jbody = jb;
        ApplySleepPolicy();
        com = centerOfMassSet ? centerOfMass : Vector3.Zero;
        var rot = t.Rotation;
        jb.Orientation = PhysicsMath.J(rot);
        jb.Position = PhysicsMath.J(t.Position + Vector3.Transform(com, rot));
        if (!isKinematic)
        {
            jb.Velocity = PhysicsMath.J(velocity);
            jb.AngularVelocity = PhysicsMath.J(angularVelocity);
        }
        builtScale = t.LossyScale;
        ApplyDamping();
        UpdateMassInertia();
        poseValid = false;
        activationRequest = 0;
        PhysicsWorld.MarkShapesDirty(this);
        // Colliders below now belong to this body.
        var list = ColliderScratch;
        SceneObject.GetComponentsInChildren(false, list);
        for (int i = 0; i < list.Count; i++)
            if (list[i].registryIndex >= 0) list[i].dirty = true;
        list.Clear();
    }

    static readonly List<Collider> ColliderScratch = new();

    internal void DestroySimulationBody()
    {
        var jb = jbody;
        if (jb == null) return;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            c.RemoveShapesFrom(jb, keepPairs: false);
            c.body = null;
            c.dirty = true;
        }
        colliders.Clear();
        jbody = null;
        PhysicsWorld.world.Remove(jb);
        velocity = angularVelocity = Vector3.Zero;
        linearAcceleration = angularAcceleration = Vector3.Zero;
        movePositionSet = moveRotationSet = kinematicMoveActive = false;
        shapesDirty = false;
        activationRequest = 0;
    }

    /// <summary>The world was reset under this body: drop every handle without touching it.</summary>
    internal void ForgetSimulation()
    {
        jbody = null;
        colliders.Clear();
        registryIndex = -1;
        shapesDirty = false;
    }

    /// <summary>
    /// A kinematic body never falls asleep. The simulation keeps its bodies in an order that each
    /// sleep and wake reshuffles, and solves in that order: kinematic bodies that slept or not
    /// depending on how long they waited (blocks placed before a level starts) would make the same
    /// shots end differently. Only dynamic bodies sleep, on the same clock in every run.
    /// </summary>
    void ApplySleepPolicy()
    {
        if (jbody != null) jbody.DeactivationTime = isKinematic ? KinematicNeverSleeps : DynamicDeactivationTime;
    }

    static readonly TimeSpan KinematicNeverSleeps = TimeSpan.FromDays(36500);
    static readonly TimeSpan DynamicDeactivationTime = TimeSpan.FromSeconds(1);

    internal void ApplyDamping()
    {
        if (jbody == null) return;
        float dt = PhysicsWorld.stepDt / PhysicsWorld.WorldSteps;
        float lin = drag * dt / (1f + drag * dt);
        float ang = angularDrag * dt / (1f + angularDrag * dt);
        jbody.Damping = (lin, ang);
    }

    bool HasConcaveMesh()
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i] is MeshCollider { Convex: false }) return true;
        return false;
    }

    // ---- shapes and mass ----

    /// <summary>A collider's space relative to this body's origin frame (position and rotation of the transform, no scale).</summary>
    internal Matrix4x4 ColliderFrame(Collider c)
    {
        var t = Transform;
        return c.Transform.LocalToWorldMatrix * PhysicsMath.InverseFrame(t.Position, t.Rotation);
    }

    /// <summary>Rebuilds every collider's shapes around the centre of mass, and the mass properties.</summary>
    internal void RebuildShapes()
    {
        shapesDirty = false;
        var jb = jbody;
        if (jb == null) return;
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var inverse = PhysicsMath.InverseFrame(pos, rot);
        builtScale = t.LossyScale;
        float volume = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.RemoveShapesFrom(jb, keepPairs: true);
            c.frame = c.Transform.LocalToWorldMatrix * inverse;
            if (c.IsTrigger) continue;
            c.MassProperties(c.frame, out float v, out var centroid);
            volume += v;
            weighted += centroid * v;
        }
        var newCom = centerOfMassSet ? centerOfMass : volume > 1e-12f ? weighted / volume : Vector3.Zero;
        var shift = Matrix4x4.CreateTranslation(-newCom);
        bool concave = isKinematic;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.BuildShapes(c.frame * shift, concave, c.shapes);
            c.AddShapesTo(jb);
            c.Transform.HasChanged = false;
        }
        if (newCom != com || !PhysicsMath.V(jb.Position).Equals(pos + Vector3.Transform(newCom, rot)))
        {
            com = newCom;
            jb.Position = PhysicsMath.J(pos + Vector3.Transform(com, rot));
        }
        UpdateMassInertia();
        if (!jb.IsActive) activationRequest = 2;
    }

    void UpdateMassInertia()
    {
        var jb = jbody;
        if (jb == null) return;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.triggerBuilt) continue;
            var shapes = c.shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is TriangleShape) continue;
                shapes[s].CalculateMassInertia(out var inertiaS, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, inertiaS);
                volume += m;
            }
        }
        if (volume > 1e-12f && inertia.Determinant() > 0f)
            inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        else
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.4f);
        jb.SetMassInertia(inertia, mass, false);
    }

    // ---- the step ----

    /// <summary>Game code moved the transform (or a parent): the body follows, without interpolating across the jump.</summary>
    internal void SyncFromTransform()
    {
        if (jbody == null) return;
        var t = Transform;
        if (!t.HasChanged) return;
        if (t.LossyScale != builtScale) PhysicsWorld.MarkShapesDirty(this);
        Teleport();
    }

    void Teleport()
    {
        var jb = jbody!;
        var t = Transform;
        var rot = t.Rotation;
        jb.Orientation = PhysicsMath.J(rot);
        jb.Position = PhysicsMath.J(t.Position + Vector3.Transform(com, rot));
        t.HasChanged = false;
        poseValid = false;
        Wake();
    }

    internal void PreStep(float dt)
    {
        var jb = jbody;
        if (jb == null) return;
        bool woke = activationRequest == 2;
        if (activationRequest != 0)
        {
            jb.SetActivationState(woke);
            activationRequest = 0;
        }
        // Per-step changes go to the raw body data: the body's own setters would keep it from sleeping.
        ref var data = ref jb.Data;
        if (isKinematic)
        {
            kinematicMoveActive = movePositionSet || moveRotationSet;
            if (kinematicMoveActive)
            {
                var curRot = PhysicsMath.Q(data.Orientation);
                var curCom = PhysicsMath.V(data.Position);
                var targetRot = moveRotationSet ? moveRotation : curRot;
                var targetOrigin = movePositionSet ? movePosition : curCom - Vector3.Transform(com, curRot);
                moveRotation = targetRot;
                movePosition = targetOrigin;
                var targetCom = targetOrigin + Vector3.Transform(com, targetRot);
                jb.Velocity = PhysicsMath.J((targetCom - curCom) / dt);
                jb.AngularVelocity = PhysicsMath.J(AngularVelocityBetween(curRot, targetRot, dt));
                movePositionSet = moveRotationSet = false;
            }
            else if (data.Velocity.LengthSquared() > 0f || data.AngularVelocity.LengthSquared() > 0f)
            {
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (movePositionSet || moveRotationSet)
        {
            var rot = moveRotationSet ? moveRotation : PhysicsMath.Q(jb.Orientation);
            var origin = movePositionSet ? movePosition : PhysicsMath.V(jb.Position) - Vector3.Transform(com, PhysicsMath.Q(jb.Orientation));
            jb.Orientation = PhysicsMath.J(rot);
            jb.Position = PhysicsMath.J(origin + Vector3.Transform(com, rot));
            movePositionSet = moveRotationSet = false;
        }
        stepAcceleration = linearAcceleration;
        stepAngularAcceleration = angularAcceleration;
        linearAcceleration = angularAcceleration = Vector3.Zero;
        wokeThisStep = woke;
        var w = data.AngularVelocity;
        float wl = w.LengthSquared();
        if (wl > maxAngularVelocity * maxAngularVelocity)
            data.AngularVelocity = w * (maxAngularVelocity / MathF.Sqrt(wl));
        // The forces' share of the step's motion is not a push out of an overlap.
        preStepVelocity = PhysicsMath.V(data.Velocity) + stepAcceleration * dt;
        preStepPosition = PhysicsMath.V(data.Position);
    }

    /// <summary>
    /// Gravity and the step's continuous forces for one world step, handed to the simulation as
    /// the velocity change of each of its sub-steps. Gravity is given here rather than by the
    /// simulation's own, which would apply it a step late (a body would not fall in its first
    /// step, nor stop falling when gravity is switched off, nor stay put for a step after its
    /// velocity was zeroed). Both must be spread over the sub-steps: given all at once before the
    /// step, the solver carries the support of the first sub-step into the next ones, and resting
    /// stacks bob up, come loose and never sleep.
    /// </summary>
    internal void ApplyGravity(float h, bool first)
    {
        var jb = jbody;
        if (jb == null || isKinematic) return;
        ref var data = ref jb.Data;
        if (!data.IsActive && !(first && wokeThisStep))
        {
            data.DeltaVelocity = JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
            return;
        }
        var a = useGravity ? PhysicsWorld.gravity + stepAcceleration : stepAcceleration;
        float share = h / PhysicsWorld.SolverSubsteps;
        data.DeltaVelocity = PhysicsMath.J(a * share);
        data.DeltaAngularVelocity = PhysicsMath.J(stepAngularAcceleration * share);
    }

    /// <summary>
    /// An impulse that acts over the coming step like a steady force (a spring's pull): it reaches
    /// the velocity by the step's end, sub-step by sub-step, as gravity does.
    /// </summary>
    internal void AddSpreadImpulse(Vector3 impulse, Vector3 arm, float dt)
    {
        if (jbody == null || isKinematic || dt <= 0f) return;
        linearAcceleration += impulse / (jbody.Mass * dt);
        angularAcceleration += InverseInertiaWorld(Vector3.Cross(arm, impulse)) / dt;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    internal void PostStep(float dt)
    {
        var jb = jbody;
        if (jb == null) return;
        if (isKinematic)
        {
            if (kinematicMoveActive)
            {
                // Integrated to the target already; this only removes rounding drift.
                ref var d = ref jb.Data;
                d.Orientation = PhysicsMath.J(moveRotation);
                d.Position = PhysicsMath.J(movePosition + Vector3.Transform(com, moveRotation));
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                kinematicMoveActive = false;
                WritePose();
            }
            return;
        }
        if (!jb.IsActive) return;
        if (maxDepenetrationVelocity < NoDepenetrationLimit) LimitDepenetration(jb, dt);
        WritePose();
    }

    /// <summary>
    /// The solver pushes overlapping bodies apart by moving them (a displacement its final
    /// velocity does not explain) and may leave them faster than they came in. Both are held to
    /// the maximum depenetration velocity.
    /// </summary>
    void LimitDepenetration(JBody jb, float dt)
    {
        ref var data = ref jb.Data;
        var v = PhysicsMath.V(data.Velocity);
        float speed = v.Length();
        float limit = preStepVelocity.Length() + maxDepenetrationVelocity;
        if (speed > limit && speed > 1e-9f)
        {
            v *= limit / speed;
            data.Velocity = PhysicsMath.J(v);
        }
        var position = PhysicsMath.V(data.Position);
        var push = position - preStepPosition - v * dt;
        float length = push.Length();
        float allowed = maxDepenetrationVelocity * dt;
        // Small corrections stay inside the shapes' padded bounds in the broad phase, which the
        // next step refreshes.
        if (length > allowed && length > 1e-9f)
            data.Position = PhysicsMath.J(position - push * (1f - allowed / length));
    }

    /// <summary>Puts the transform at the body's pose (and remembers it for interpolation).</summary>
    void WritePose()
    {
        var jb = jbody!;
        var rot = PhysicsMath.Q(jb.Orientation);
        var origin = PhysicsMath.V(jb.Position) - Vector3.Transform(com, rot);
        var t = Transform;
        t.SetPositionAndRotation(origin, rot);
        ClearChanged();
        if (interpolation == RigidbodyInterpolation.None) return;
        if (!poseValid)
        {
            prevPosition = origin;
            prevRotation = rot;
            poseValid = true;
        }
        else
        {
            prevPosition = currPosition;
            prevRotation = currRotation;
        }
        currPosition = shownPosition = origin;
        currRotation = shownRotation = rot;
    }

    void ClearChanged()
    {
        Transform.HasChanged = false;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Transform.HasChanged = false;
    }

    /// <summary>Back from the rendered pose to the simulated one, unless game code has moved the body since.</summary>
    internal void ShowSimulated()
    {
        if (interpolation == RigidbodyInterpolation.None || jbody == null || !poseValid) return;
        if (shownPosition == currPosition && shownRotation == currRotation) return;
        var t = Transform;
        if (t.HasChanged) return;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Transform.HasChanged) return;
        shownPosition = currPosition;
        shownRotation = currRotation;
        t.SetPositionAndRotation(currPosition, currRotation);
        ClearChanged();
    }

    /// <summary>The rendered pose for this frame (interpolating bodies only).</summary>
    internal void ShowInterpolated(float alpha)
    {
        if (interpolation == RigidbodyInterpolation.None || jbody == null || !poseValid) return;
        Vector3 p;
        Quaternion r;
        if (!jbody.IsActive)
        {
            // At rest: show where it lies, not a pose on the way there.
            p = currPosition;
            r = currRotation;
        }
        else if (interpolation == RigidbodyInterpolation.Interpolate)
        {
            p = Vector3.Lerp(prevPosition, currPosition, alpha);
            r = Quaternion.Slerp(prevRotation, currRotation, alpha);
        }
        else
        {
            float ahead = alpha * PhysicsWorld.stepDt;
            p = currPosition + PhysicsMath.V(jbody.Velocity) * ahead;
            var w = PhysicsMath.V(jbody.AngularVelocity);
            float angle = w.Length() * ahead;
            r = angle > 1e-9f ? MathX.NormalizeSafe(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * currRotation) : currRotation;
        }
        if (p == shownPosition && r == shownRotation) return;
        shownPosition = p;
        shownRotation = r;
        Transform.SetPositionAndRotation(p, r);
        ClearChanged();
    }
}
