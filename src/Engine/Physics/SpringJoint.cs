using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A spring between this object's rigid body and <see cref="ConnectedBody"/> (or a fixed point in
/// the world when none is set). It does nothing while the anchors are between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/> apart; outside that range it pulls
/// (or pushes) them back with <see cref="Spring"/> and damps their speed along the line with
/// <see cref="Damper"/>. The spring is solved implicitly, so stiff values stay stable. While the
/// connected body's object is inactive or destroyed the joint holds nothing.
/// </summary>
public sealed class SpringJoint : Behavior, IIndexed
{
    [SerializeField] Rigidbody? connectedBody;
    [SerializeField] Vector3 anchor;
    [SerializeField] Vector3 connectedAnchor;
    [SerializeField] bool autoConfigureConnectedAnchor = true;
    [SerializeField] float spring = 10f;
    [SerializeField] float damper = 0.2f;
    [SerializeField] float minDistance;
    [SerializeField] float maxDistance;

    internal int registryIndex = -1;

    int IIndexed.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    Rigidbody? body;

    /// <summary>The other body (null: the joint holds to the world point <see cref="ConnectedAnchor"/>).</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            if (autoConfigureConnectedAnchor) ConfigureConnectedAnchor();
        }
    }

    /// <summary>Where the spring holds this body, in its object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            if (autoConfigureConnectedAnchor) ConfigureConnectedAnchor();
        }
    }

    /// <summary>Where the spring holds the connected body, in its local space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set => connectedAnchor = value;
    }

    /// <summary>When set, assigning the connected body or the anchor puts the connected anchor where the anchor is now.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            if (value) ConfigureConnectedAnchor();
        }
    }

    public float Spring { get => spring; set => spring = Sanitize(value); }

    public float Damper { get => damper; set => damper = Sanitize(value); }

    public float MinDistance { get => minDistance; set => minDistance = Sanitize(value); }

    public float MaxDistance { get => maxDistance; set => maxDistance = Sanitize(value); }

    static float Sanitize(float v) => float.IsFinite(v) ? MathF.Max(0f, v) : 0f;

    public override void OnEnable()
    {
        body = GetComponent<Rigidbody>();
        if (body == null) Log.Warning($"[SpringJoint] '{Name}' has no rigid body on its object: it holds nothing");
        PhysicsWorld.AddJoint(this);
    }

    public override void OnDisable() => PhysicsWorld.RemoveJoint(this);

    void ConfigureConnectedAnchor()
    {
        var o = OwnerOrNull;
        if (o == null) return;
        var world = o.Transform.TransformPoint(anchor);
        connectedAnchor = connectedBody != null && connectedBody.OwnerOrNull != null
            ? connectedBody.Transform.InverseTransformPoint(world)
            : world;
    }

    /// <summary>A local point of a body where the simulation has it (not where an interpolated transform shows it).</summary>
    static Vector3 BodyPoint(Rigidbody rb, Vector3 local)
    {
        var jb = rb.jbody!;
        var rot = PhysicsMath.Q(jb.Orientation);
        var scaled = local * rb.Transform.LossyScale;
        return PhysicsMath.V(jb.Position) + Vector3.Transform(scaled - rb.CenterOfMass, rot);
    }

    /// <summary>Applies this step's spring impulse to both bodies (called before the world is stepped).</summary>
    internal void Apply(float dt)
    {
        if (body == null || body.OwnerOrNull == null) body = GetComponent<Rigidbody>();
        var rb = body;
        if (rb?.jbody == null) return;
        var other = connectedBody;
        Jitter2.Dynamics.RigidBody? ob = null;
        if (other is not null)
        {
            ob = other.jbody;
            if (ob == null || other.destroyed) return;
        }
        var pA = BodyPoint(rb, anchor);
        var pB = ob != null ? BodyPoint(other!, connectedAnchor) : connectedAnchor;
        var d = pA - pB;
        float dist = d.Length();
        if (dist < 1e-6f) return;
        float low = MathF.Min(minDistance, maxDistance);
        float error;
        if (dist > maxDistance) error = dist - maxDistance;
        else if (dist < low) error = dist - low;
        else return;
        var n = d / dist;

        var ja = rb.jbody;
        bool aMoves = !rb.IsKinematic;
        bool bMoves = ob != null && !other!.IsKinematic;
        if (!aMoves && !bMoves) return;
        var rA = pA - PhysicsMath.V(ja.Position);
        var rB = ob != null ? pB - PhysicsMath.V(ob.Position) : Vector3.Zero;
        var vA = PhysicsMath.V(ja.Velocity) + Vector3.Cross(PhysicsMath.V(ja.AngularVelocity), rA);
        var vB = ob != null ? PhysicsMath.V(ob.Velocity) + Vector3.Cross(PhysicsMath.V(ob.AngularVelocity), rB) : Vector3.Zero;
        float vn = Vector3.Dot(vA - vB, n);

        float invMass = 0f;
        if (aMoves) invMass += InverseMassAlong(ja, rA, n);
        if (bMoves) invMass += InverseMassAlong(ob!, rB, n);
        if (invMass <= 0f) return;

        // Implicit spring and damper along n: the impulse that makes the velocity after the step
        // consistent with the force at the end of the step. The impulse reaches the bodies over the
        // step, so the stretch at its end grows by half of what it adds to the speed.
        float k = spring, c = damper;
        float soft = dt * (c + dt * k);
        float impulse = -(dt * k * error + soft * vn) / (1f + dt * (c + 0.5f * dt * k) * invMass);
        if (MathF.Abs(impulse) < 1e-9f) return;
        var p = n * impulse;
        if (aMoves) ApplyImpulse(rb, ja, p, rA, dt);
        if (bMoves) ApplyImpulse(other!, ob!, -p, rB, dt);
    }

    static float InverseMassAlong(Jitter2.Dynamics.RigidBody jb, Vector3 r, Vector3 n)
    {
        var rn = Vector3.Cross(r, n);
        var w = PhysicsMath.V(JVector.Transform(PhysicsMath.J(rn), jb.Data.InverseInertiaWorld));
        return 1f / jb.Mass + Vector3.Dot(Vector3.Cross(w, r), n);
    }

    /// <summary>The spring pulls through the step, like gravity, so that a load resting on something stays at rest.</summary>
    static void ApplyImpulse(Rigidbody rb, Jitter2.Dynamics.RigidBody jb, Vector3 p, Vector3 r, float dt)
    {
        rb.AddSpreadImpulse(p, r, dt);
        if (!jb.IsActive) rb.WakeUp();
    }
}
