using System.Numerics;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The one simulation world behind the engine's physics components. It is stepped from the
/// frame's fixed steps (after the behaviours' fixed update): changed transforms and colliders are
/// pushed in, forces and joints applied, the world stepped, poses written back to the transforms,
/// and the step's collision and trigger callbacks raised.
/// </summary>
internal static class PhysicsWorld
{
    internal static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// World steps per fixed step, and solver sub-steps per world step. At the game's 0.02 s step a
    /// single world step finds contacts too seldom for tall stacks: a column of thirty blocks leans
    /// and falls. Two steps of half the length with four sub-steps each keep it standing.
    /// </summary>
    internal const int WorldSteps = 2;
    internal const int SolverSubsteps = 4;

    internal static JWorld world = null!;
    internal static Vector3 gravity = DefaultGravity;
    internal static bool queriesHitTriggers = true;
    internal static bool autoSync = true;
    internal static readonly uint[] layerIgnore = new uint[32];

    internal static readonly List<Rigidbody> bodies = new(256);
    internal static readonly List<Collider> colliders = new(256);
    internal static readonly List<Collider> triggers = new(16);
    internal static readonly List<SpringJoint> joints = new(16);
    internal static readonly List<Rigidbody> shapeDirtyBodies = new(64);
    internal static bool materialsDirty;

    /// <summary>Length of the last step (damping is set per step length).</summary>
    internal static float stepDt = 0.02f;
    internal static int stepCount;
    static bool syncing;

    static readonly LayerFilter broadPhaseFilter = new();
    static readonly MaterialFilter narrowPhaseFilter = new();

    static PhysicsWorld()
    {
        Host.PhysicsStep += Step;
        Host.FixedStepsDone += Interpolate;
        Host.FixedStepsStarting += ShowSimulated;
        Host.Resetting += Reset;
        CreateWorld();
    }

    static void CreateWorld()
    {
        world = new JWorld
        {
            SubstepCount = SolverSubsteps,
            // The regular solve takes contacts in the order of hash sets seeded afresh in each
            // process: the same launches would topple a level one way here and another way there.
            SolveMode = Jitter2.SolveMode.Deterministic,
            BroadPhaseFilter = broadPhaseFilter,
            NarrowPhaseFilter = narrowPhaseFilter,
            // Bodies get gravity from the wrapper before each step (see Rigidbody.PreStep).
            Gravity = JVector.Zero,
        };
        world.PostSubStep += _ => ContactTracker.AfterSolve();
        SimulationReserve.World(world);
    }

    /// <summary>Drops every body and setting (the engine is being reset).</summary>
    static void Reset()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].ForgetSimulation();
        for (int i = 0; i < colliders.Count; i++) colliders[i].ForgetSimulation();
        for (int i = 0; i < joints.Count; i++) joints[i].registryIndex = -1;
        bodies.Clear();
        colliders.Clear();
        triggers.Clear();
        joints.Clear();
        shapeDirtyBodies.Clear();
        ContactTracker.Reset();
        world.Dispose();
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        autoSync = true;
        Array.Clear(layerIgnore);
        materialsDirty = false;
        stepDt = 0.02f;
        stepCount = 0;
        CreateWorld();
    }

    internal static void SetGravity(Vector3 g)
    {
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y) || !float.IsFinite(g.Z)) return;
        gravity = g;
        // Resting bodies feel the new gravity at once.
        for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
    }

    internal static void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if (ignore)
        {
            layerIgnore[a] |= 1u << b;
            layerIgnore[b] |= 1u << a;
        }
        else
        {
            layerIgnore[a] &= ~(1u << b);
            layerIgnore[b] &= ~(1u << a);
        }
    }

    internal static bool LayersCollide(int a, int b) => (layerIgnore[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>
    /// Rejects pairs the layer matrix excludes, pairs with a trigger (triggers only report
    /// overlaps, tested separately) and pairs of which neither side is dynamic: a kinematic body
    /// never gets a contact with a static collider or another kinematic one.
    /// </summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.triggerBuilt || b.triggerBuilt) return false;
            if (((RigidBodyShape)proxyA).RigidBody.Data.MotionType != MotionType.Dynamic
                && ((RigidBodyShape)proxyB).RigidBody.Data.MotionType != MotionType.Dynamic) return false;
            return (layerIgnore[a.Layer] & (1u << b.Layer)) == 0;
        }
    }

    /// <summary>
    /// Keeps the simulation's handling of mesh edges, and gives each contact its pair's friction
    /// and bounciness: the simulation takes them from the two bodies when it creates a contact
    /// (right after this filter), and bounciness only counts from a contact's creation on.
    /// </summary>
    sealed class MaterialFilter : INarrowPhaseFilter
    {
        readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
            var ma = a.Owner.EffectiveMaterial;
            var mb = b.Owner.EffectiveMaterial;
            float friction = PhysicsMaterial.Combine(ma.SolverFriction, ma.FrictionCombine, mb.SolverFriction, mb.FrictionCombine);
            float bounce = MathX.Clamp01(PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine));
            var ba = shapeA.RigidBody;
            var bb = shapeB.RigidBody;
            ba.Friction = friction;
            bb.Friction = friction;
            ba.Restitution = bounce;
            bb.Restitution = bounce;
            return true;
        }
    }

    // ---- registry ----

    internal static void AddBody(Rigidbody rb)
    {
        if (IndexedList.Add(bodies, rb)) rb.CreateSimulationBody();
    }

    internal static void RemoveBody(Rigidbody rb)
    {
        if (rb.registryIndex < 0) return;
        rb.DestroySimulationBody();
        IndexedList.Remove(bodies, rb);
        shapeDirtyBodies.Remove(rb);
    }

    internal static void AddCollider(Collider c)
    {
        if (IndexedList.Add(colliders, c)) c.dirty = true;
    }

    internal static void RemoveCollider(Collider c)
    {
        if (c.registryIndex < 0) return;
        c.Detach(keepPairs: false);
        IndexedList.Remove(colliders, c);
        c.dirty = false;
    }

    internal static void AddJoint(SpringJoint j) => IndexedList.Add(joints, j);

    internal static void RemoveJoint(SpringJoint j) => IndexedList.Remove(joints, j);

    internal static void MarkShapesDirty(Rigidbody rb)
    {
        if (rb.shapesDirty) return;
        rb.shapesDirty = true;
        shapeDirtyBodies.Add(rb);
    }

    internal static void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0) return;
        c.triggerIndex = triggers.Count;
        triggers.Add(c);
    }

    internal static void RemoveTrigger(Collider c)
    {
        int i = c.triggerIndex;
        if (i < 0) return;
        int last = triggers.Count - 1;
        if (i != last)
        {
            triggers[i] = triggers[last];
            triggers[i].triggerIndex = i;
        }
        triggers.RemoveAt(last);
        c.triggerIndex = -1;
    }

    // ---- the step ----

    /// <summary>
    /// Pushes into the simulation what changed since it last looked: transforms moved by game code,
    /// colliders enabled, resized or moved to another body, bodies whose shapes must be rebuilt.
    /// </summary>
    internal static void Sync()
    {
        if (syncing) return;
        syncing = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();
            for (int i = 0; i < colliders.Count; i++) colliders[i].SyncState();
            for (int i = 0; i < shapeDirtyBodies.Count; i++) shapeDirtyBodies[i].RebuildShapes();
            shapeDirtyBodies.Clear();
            if (materialsDirty)
            {
                materialsDirty = false;
                ContactTracker.RefreshMaterials();
            }
        }
        finally { syncing = false; }
    }

    static void Step(float dt)
    {
        if (dt <= 0f) return;
        Sync();
        if (dt != stepDt)
        {
            stepDt = dt;
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyDamping();
        }
        for (int i = 0; i < joints.Count; i++) joints[i].Apply(dt);
        for (int i = 0; i < bodies.Count; i++) bodies[i].PreStep(dt);
        float h = dt / WorldSteps;
        SimulationReserve.SteppingThread(world);
        for (int k = 0; k < WorldSteps; k++)
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyGravity(h, first: k == 0);
            ContactTracker.BeforeWorldStep();
            world.Step(h, false);
        }
        ContactTracker.AfterWorldSteps();
        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep(dt);
        stepCount++;
        ContactTracker.CollectEvents(stepCount);
        ContactTracker.Dispatch();
    }

    /// <summary>
    /// Before a frame's fixed steps: bodies that showed an interpolated pose are put back where the
    /// simulation has them, so that fixed-step code reads the same poses however frames fall.
    /// </summary>
    static void ShowSimulated()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].ShowSimulated();
    }

    /// <summary>Once per frame, after the fixed steps: bodies that interpolate show a pose between their last two steps.</summary>
    static void Interpolate()
    {
        if (bodies.Count == 0) return;
        float alpha = (float)((Time.time - Time.fixedTime) / Time.FixedDeltaTime);
        alpha = MathX.Clamp01(alpha);
        for (int i = 0; i < bodies.Count; i++) bodies[i].ShowInterpolated(alpha);
    }
}
