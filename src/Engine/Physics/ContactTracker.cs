using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Turns the simulation's contact pairs into the engine's collision and trigger callbacks.
/// Contacts are tracked per pair of colliders (a mesh collider touches with many shapes, and one
/// collider pair may hold several of the simulation's pairs); impulses and contact points are
/// read after each solve, before the simulation throws away pairs that came apart in the same
/// step. Trigger overlaps are tested by this class itself each step, so they also see sleeping
/// and kinematic bodies. Callbacks run after the step, from a list built first, so that they may
/// create, move, disable or destroy anything.
/// </summary>
internal static class ContactTracker
{
    /// <summary>Shape pairs one pair of colliders holds without growing.</summary>
    const int ShapePairs = 16;

    internal sealed class Pair
    {
        public Collider a = null!, b = null!;
        public long key;
        public int index = -1;
        /// <summary>The simulation's pairs of shapes of the two colliders: a block on a mesh touches several of its triangles at once.</summary>
        public readonly List<Arbiter> arbiters = new(ShapePairs);
        /// <summary>Per arbiter: whether its first body carries collider a.</summary>
        public readonly List<bool> aFirst = new(ShapePairs);
        public bool isNew, dead;
        /// <summary>Came apart and reported so; its simulation pairs linger a step and may touch again.</summary>
        public bool exited;
        public Vector3 impulseOnB;
        public Vector3 relativeVelocityOfB;
        /// <summary>Up to four per shape pair: room for a block resting on a few of a mesh's triangles.</summary>
        public ContactPointData[] points = new ContactPointData[16];
        public int pointCount;
    }

    internal sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        public long key;
        public int index = -1;
        public int seenStep;
        public bool isNew;
    }

    enum Kind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    struct PendingEvent
    {
        public Kind kind;
        public Collider a, b;
        public Vector3 impulseOnB, relativeVelocityOfB;
        public int pointStart, pointCount;
    }

    static readonly Dictionary<long, Pair> pairs = new(1024);
    static readonly List<Pair> pairList = new(1024);
    /// <summary>
    /// The simulation raises new pairs in the order of its own hash sets, which are seeded per
    /// process; the pair list is put back in key order before callbacks are built from it, so the
    /// game hears of contacts in the same order in every run.
    /// </summary>
    static bool pairsUnsorted;
    static readonly Comparison<Pair> ByKey = (x, y) => x.key.CompareTo(y.key);
    /// <summary>Pairs the solver works on in the current world step (at least one body awake).</summary>
    static readonly List<Pair> solving = new(1024);
    static bool solvingStale;
    static readonly Dictionary<Arbiter, Pair> arbiterPairs = new(1024, ReferenceEqualityComparer.Instance);
    /// <summary>Pairs are taken from here and put back: filled before play, so that blocks meeting make none.</summary>
    static readonly Stack<Pair> pairPool = FreshPairs(SimulationReserve.ContactPairs);

    static readonly Dictionary<long, TriggerPair> triggerPairs = new(64);
    static readonly List<TriggerPair> triggerList = new(64);
    static readonly Stack<TriggerPair> triggerPool = new();
    static readonly List<IDynamicTreeProxy> candidates = new(64);

    static PendingEvent[] events = new PendingEvent[256];
    static int eventCount;
    static ContactPointData[] eventPoints = new ContactPointData[1024];
    static int eventPointCount;

    static readonly Collision collision = new();

    /// <summary>Shape id to collider, for the simulation's pair keys.</summary>
    internal static readonly Dictionary<ulong, Collider> shapeOwners = new(1024);

    internal static readonly Action<Arbiter> BeginHandler = OnBegin;
    internal static readonly Action<Arbiter> EndHandler = OnEnd;

    static Stack<Pair> FreshPairs(int n)
    {
        var pool = new Stack<Pair>(2 * n);
        for (int i = 0; i < n; i++) pool.Push(new Pair());
        return pool;
    }

    static long Key(Collider x, Collider y)
    {
        int i = x.InstanceId, j = y.InstanceId;
        return i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
    }

    internal static void Reset()
    {
        pairs.Clear();
        pairList.Clear();
        pairsUnsorted = false;
        solving.Clear();
        arbiterPairs.Clear();
        triggerPairs.Clear();
        triggerList.Clear();
        shapeOwners.Clear();
        candidates.Clear();
        Array.Clear(events);
        eventCount = 0;
        eventPointCount = 0;
        collision.Collider = null;
        collision.thisCollider = null;
    }

    // ---- simulation pairs ----

    static void OnBegin(Arbiter arbiter)
    {
        // Raised once for each of the two bodies: the second time the arbiter is known.
        if (arbiterPairs.ContainsKey(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !shapeOwners.TryGetValue(data.Key.Key2, out var c2)) return;
        long key = Key(c1, c2);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
            pair.a = c1.InstanceId < c2.InstanceId ? c1 : c2;
            pair.b = pair.a == c1 ? c2 : c1;
            pair.key = key;
            pair.dead = false;
            pair.exited = true;
            pair.index = pairList.Count;
            pairList.Add(pair);
            pairs.Add(key, pair);
            pairsUnsorted = true;
        }
        if (pair.exited)
        {
            pair.exited = false;
            pair.isNew = true;
            pair.impulseOnB = Vector3.Zero;
            pair.pointCount = 0;
            pair.relativeVelocityOfB = RelativeVelocity(arbiter, c1 == pair.a, ref data);
        }
        // Kept in shape order (see pairsUnsorted): impulses add up and contact points list in that order.
        int at = pair.arbiters.Count;
        while (at > 0)
        {
            var before = pair.arbiters[at - 1].Handle;
            if (before.IsZero || ShapeOrder(ref before.Data, ref data) <= 0) break;
            at--;
        }
        pair.arbiters.Insert(at, arbiter);
        pair.aFirst.Insert(at, c1 == pair.a);
        arbiterPairs.Add(arbiter, pair);
    }

    static int ShapeOrder(ref ContactData x, ref ContactData y)
    {
        int c = x.Key.Key1.CompareTo(y.Key.Key1);
        return c != 0 ? c : x.Key.Key2.CompareTo(y.Key.Key2);
    }

    static void OnEnd(Arbiter arbiter)
    {
        if (!arbiterPairs.Remove(arbiter, out var pair)) return;
        int i = pair.arbiters.IndexOf(arbiter);
        if (i < 0) return;
        pair.arbiters.RemoveAt(i);
        pair.aFirst.RemoveAt(i);
    }

    static Vector3 RelativeVelocity(Arbiter arbiter, bool aFirst, ref ContactData data)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        Vector3 p = Vector3.Zero;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
            p = PhysicsMath.V(b1.Position) + PhysicsMath.V(data.Contact0.RelativePosition1);
        var v1 = PointVelocity(b1, p);
        var v2 = PointVelocity(b2, p);
        return aFirst ? v2 - v1 : v1 - v2;
    }

    static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        var r = point - PhysicsMath.V(body.Position);
        return PhysicsMath.V(body.Velocity) + Vector3.Cross(PhysicsMath.V(body.AngularVelocity), r);
    }

    static void ApplyMaterials(ref ContactData data, Collider c1, Collider c2)
    {
        var m1 = c1.EffectiveMaterial;
        var m2 = c2.EffectiveMaterial;
        data.Friction = PhysicsMaterial.Combine(m1.SolverFriction, m1.FrictionCombine, m2.SolverFriction, m2.FrictionCombine);
        data.Restitution = MathX.Clamp01(PhysicsMaterial.Combine(m1.Bounciness, m1.BounceCombine, m2.Bounciness, m2.BounceCombine));
    }

    /// <summary>A material changed: touching pairs take the new friction and bounciness.</summary>
    internal static void RefreshMaterials()
    {
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.dead) continue;
            for (int k = 0; k < p.arbiters.Count; k++)
            {
                var arb = p.arbiters[k];
                if (arb.Handle.IsZero) continue;
                ApplyMaterials(ref arb.Handle.Data, p.a, p.b);
            }
        }
    }

    /// <summary>
    /// The collider's shapes are about to leave the simulation (which drops their pairs without
    /// notice). With <paramref name="keepPairs"/> the pairs stay, waiting for the rebuilt shapes
    /// to touch again in the next step; otherwise they end, and exit callbacks follow the next step.
    /// </summary>
    internal static void ForgetCollider(Collider c, bool keepPairs)
    {
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            var p = pairList[i];
            if (p.a != c && p.b != c) continue;
            for (int k = 0; k < p.arbiters.Count; k++) arbiterPairs.Remove(p.arbiters[k]);
            p.arbiters.Clear();
            p.aFirst.Clear();
            if (!keepPairs && !p.dead)
            {
                p.dead = true;
                pairs.Remove(p.key);
            }
        }
        if (keepPairs) return;
        for (int i = triggerList.Count - 1; i >= 0; i--)
        {
            var t = triggerList[i];
            // Not seen in the coming step: it ends there.
            if (t.a == c || t.b == c) t.seenStep = -1;
        }
    }

    /// <summary>A world step begins: the pairs to read are gathered at its first solve, once bodies have woken or gone to sleep.</summary>
    internal static void BeforeWorldStep() => solvingStale = true;

    /// <summary>The world steps of a fixed step are done.</summary>
    internal static void AfterWorldSteps()
    {
        solving.Clear();
        solveCount = 0;
    }

    static int solveCount;

    static void GatherSolving()
    {
        solvingStale = false;
        solving.Clear();
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.dead || p.arbiters.Count == 0) continue;
            for (int k = 0; k < p.arbiters.Count; k++)
            {
                var arb = p.arbiters[k];
                if (arb.Handle.IsZero) continue;
                if (!arb.Body1.Data.IsActive && !arb.Body2.Data.IsActive) continue;
                solving.Add(p);
                break;
            }
        }
    }

    /// <summary>Reads impulses and contact points after each solve (the simulation's sub-step hook).</summary>
    internal static void AfterSolve()
    {
        if (solvingStale) GatherSolving();
        // Contact points are kept from the fixed step's last solve (and from every solve of a new
        // pair, which may come apart before the end); impulses add up over all solves.
        bool last = ++solveCount == PhysicsWorld.WorldSteps * PhysicsWorld.SolverSubsteps;
        for (int i = 0; i < solving.Count; i++)
        {
            var p = solving[i];
            if (p.dead || p.arbiters.Count == 0) continue;
            bool points = last || p.isNew || p.exited;
            int n = 0;
            var impulse = Vector3.Zero;
            for (int k = 0; k < p.arbiters.Count; k++)
            {
                var arb = p.arbiters[k];
                if (arb.Handle.IsZero) continue;
                var body1 = arb.Body1;
                var body2 = arb.Body2;
                // Resting pairs are not solved: nothing new to read.
                if (!body1.Data.IsActive && !body2.Data.IsActive) continue;
                ref var d = ref arb.Handle.Data;
                var sign = p.aFirst[k] ? 1f : -1f;
                var pos1 = PhysicsMath.V(body1.Data.Position);
                var pos2 = PhysicsMath.V(body2.Data.Position);
                uint mask = d.UsageMask;
                if ((mask & ContactData.MaskContact0) != 0) Read(ref d.Contact0, sign, pos1, pos2, p, points, ref n, ref impulse);
                if ((mask & ContactData.MaskContact1) != 0) Read(ref d.Contact1, sign, pos1, pos2, p, points, ref n, ref impulse);
                if ((mask & ContactData.MaskContact2) != 0) Read(ref d.Contact2, sign, pos1, pos2, p, points, ref n, ref impulse);
                if ((mask & ContactData.MaskContact3) != 0) Read(ref d.Contact3, sign, pos1, pos2, p, points, ref n, ref impulse);
            }
            if (n > 0 && p.exited)
            {
                // Touching again through a simulation pair that had come apart.
                p.exited = false;
                p.isNew = true;
                p.impulseOnB = Vector3.Zero;
                p.relativeVelocityOfB = CurrentRelativeVelocity(p);
            }
            p.impulseOnB += impulse;
            if (n > 0 && points) p.pointCount = n;
        }
    }

    static void Read(ref ContactData.Contact c, float sign, Vector3 pos1, Vector3 pos2, Pair p, bool points, ref int n, ref Vector3 impulse)
    {
        // The simulation's normal points from its first body to its second; the stored one from a to b.
        var cn = PhysicsMath.V(c.Normal);
        impulse += (cn * c.Impulse + PhysicsMath.V(c.Tangent1) * c.TangentImpulse1 + PhysicsMath.V(c.Tangent2) * c.TangentImpulse2) * sign;
        if (!points)
        {
            n++;
            return;
        }
        var normal = cn * sign;
        if (n == p.points.Length) Array.Resize(ref p.points, n * 2);
        var p1 = pos1 + PhysicsMath.V(c.RelativePosition1);
        var p2 = pos2 + PhysicsMath.V(c.RelativePosition2);
        ref var slot = ref p.points[n++];
        slot.point = (p1 + p2) * 0.5f;
        slot.normal = normal;
        slot.separation = Vector3.Dot(p2 - p1, cn);
    }

    // ---- triggers ----

    static void UpdateTriggers(int step)
    {
        var triggers = PhysicsWorld.triggers;
        var tree = PhysicsWorld.world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var shapes = t.shapes;
            if (shapes.Count == 0) continue;
            var box = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++)
            {
                var other = shapes[s].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }
            candidates.Clear();
            tree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape cs) continue;
                var o = cs.Owner;
                if (o == t) continue;
                // Two triggers: the pair is handled from the one created first.
                if (o.triggerBuilt && o.InstanceId < t.InstanceId) continue;
                var bodyT = t.body;
                var bodyO = o.body;
                if (bodyT == null && bodyO == null) continue;
                if (bodyT != null && bodyT == bodyO) continue;
                if (!PhysicsWorld.LayersCollide(t.Layer, o.Layer)) continue;
                long key = Key(t, o);
                triggerPairs.TryGetValue(key, out var pair);
                if (pair != null && pair.seenStep == step) continue;
                var shape = (RigidBodyShape)candidates[k];
                // Neither side has moved since the overlap was last confirmed: it still holds.
                bool still = pair != null && pair.seenStep == step - 1
                    && !shape.RigidBody.Data.IsActive && !t.shapes[0].RigidBody.Data.IsActive
                    && t.movedStep != step && o.movedStep != step;
                if (!still && !Overlaps(t, shape)) continue;
                if (pair == null)
                {
                    pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                    pair.a = t.InstanceId < o.InstanceId ? t : o;
                    pair.b = pair.a == t ? o : t;
                    pair.key = key;
                    pair.isNew = true;
                    pair.index = triggerList.Count;
                    triggerList.Add(pair);
                    triggerPairs.Add(key, pair);
                }
                pair.seenStep = step;
            }
        }
        candidates.Clear();
    }

    static bool Overlaps(Collider trigger, RigidBodyShape other)
    {
        var ob = other.RigidBody;
        var oq = ob.Orientation;
        var op = ob.Position;
        var shapes = trigger.shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var ts = shapes[s];
            var tb = ts.RigidBody;
            var tq = tb.Orientation;
            var tp = tb.Position;
            if (NarrowPhase.Overlap(ts, other, tq, oq, tp, op)) return true;
        }
        return false;
    }

    // ---- after the step ----

    /// <summary>Builds the callback list of the step just simulated.</summary>
    internal static void CollectEvents(int step)
    {
        if (pairsUnsorted)
        {
            pairsUnsorted = false;
            pairList.Sort(ByKey);
            for (int i = 0; i < pairList.Count; i++) pairList[i].index = i;
        }
        UpdateTriggers(step);
        for (int i = 0; i < triggerList.Count; i++)
        {
            var t = triggerList[i];
            if (t.seenStep == step)
            {
                Add(t.isNew ? Kind.TriggerEnter : Kind.TriggerStay, t.a, t.b);
                t.isNew = false;
                continue;
            }
            Add(Kind.TriggerExit, t.a, t.b);
            RemoveTrigger(t);
            i--;
        }

        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.dead)
            {
                if (!p.isNew && !p.exited) Add(Kind.CollisionExit, p.a, p.b);
                RemovePair(p);
                i--;
                continue;
            }
            if (p.exited)
            {
                if (p.arbiters.Count == 0)
                {
                    pairs.Remove(p.key);
                    RemovePair(p);
                    i--;
                }
                continue;
            }
            bool touching = Touching(p);
            if (p.isNew)
            {
                AddContact(Kind.CollisionEnter, p);
                p.isNew = false;
            }
            else if (touching && (IsAwake(p.a) || IsAwake(p.b)))
            {
                p.relativeVelocityOfB = CurrentRelativeVelocity(p);
                AddContact(Kind.CollisionStay, p);
            }
            p.impulseOnB = Vector3.Zero;
            if (touching) continue;
            // The simulation drops contact points as soon as the surfaces part by a hair, and
            // resting bodies part by a hair now and then. The pair ends only once its colliders
            // are further apart than the contact offset; until then touching again is no new hit.
            if (!Apart(p)) continue;
            // Apart at the end of the step: the simulation drops its pairs only in the next one.
            Add(Kind.CollisionExit, p.a, p.b);
            p.pointCount = 0;
            if (p.arbiters.Count == 0)
            {
                pairs.Remove(p.key);
                RemovePair(p);
                i--;
            }
            else p.exited = true;
        }
    }

    /// <summary>
    /// How far apart two colliders may come and still count as touching (world units): a gap
    /// below it is a resting contact that the solver let go of for a step, not a separation.
    /// </summary>
    internal const float ContactOffset = 0.05f;

    /// <summary>Whether no shape of one collider is within the contact offset of a shape of the other.</summary>
    static bool Apart(Pair p)
    {
        var sa = p.a.shapes;
        var sb = p.b.shapes;
        for (int i = 0; i < sa.Count; i++)
        {
            var x = sa[i];
            var bx = x.WorldBoundingBox;
            var bodyX = x.RigidBody;
            if (bodyX == null) continue;
            for (int k = 0; k < sb.Count; k++)
            {
                var y = sb[k];
                var bodyY = y.RigidBody;
                if (bodyY == null) continue;
                var by = y.WorldBoundingBox;
                if (bx.Min.X > by.Max.X + ContactOffset || by.Min.X > bx.Max.X + ContactOffset
                    || bx.Min.Y > by.Max.Y + ContactOffset || by.Min.Y > bx.Max.Y + ContactOffset
                    || bx.Min.Z > by.Max.Z + ContactOffset || by.Min.Z > bx.Max.Z + ContactOffset) continue;
                var qx = bodyX.Orientation;
                var qy = bodyY.Orientation;
                var px = bodyX.Position;
                var py = bodyY.Position;
                if (NarrowPhase.Overlap(x, y, qx, qy, px, py)) return false;
                if (NarrowPhase.Distance(x, y, qx, qy, px, py, out _, out _, out _, out float distance) && distance <= ContactOffset) return false;
            }
        }
        return true;
    }

    static bool Touching(Pair p)
    {
        for (int k = 0; k < p.arbiters.Count; k++)
        {
            var arb = p.arbiters[k];
            if (!arb.Handle.IsZero && (arb.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0) return true;
        }
        return false;
    }

    static bool IsAwake(Collider c)
    {
        var rb = c.body;
        return rb != null && rb.jbody != null && rb.jbody.IsActive;
    }

    static Vector3 CurrentRelativeVelocity(Pair p)
    {
        var point = p.pointCount > 0 ? p.points[0].point : Vector3.Zero;
        return BodyPointVelocity(p.b, point) - BodyPointVelocity(p.a, point);
    }

    static Vector3 BodyPointVelocity(Collider c, Vector3 point)
    {
        var jb = c.body?.jbody;
        return jb == null ? Vector3.Zero : PointVelocity(jb, point);
    }

    static void RemovePair(Pair p)
    {
        int i = p.index;
        int last = pairList.Count - 1;
        if (i != last)
        {
            var moved = pairList[last];
            pairList[i] = moved;
            moved.index = i;
        }
        pairList.RemoveAt(last);
        for (int k = 0; k < p.arbiters.Count; k++) arbiterPairs.Remove(p.arbiters[k]);
        p.arbiters.Clear();
        p.aFirst.Clear();
        p.a = null!;
        p.b = null!;
        p.index = -1;
        pairPool.Push(p);
    }

    static void RemoveTrigger(TriggerPair t)
    {
        triggerPairs.Remove(t.key);
        int i = t.index;
        int last = triggerList.Count - 1;
        if (i != last)
        {
            var moved = triggerList[last];
            triggerList[i] = moved;
            moved.index = i;
        }
        triggerList.RemoveAt(last);
        t.a = null!;
        t.b = null!;
        t.index = -1;
        triggerPool.Push(t);
    }

    static ref PendingEvent Add(Kind kind, Collider a, Collider b)
    {
        if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
        ref var e = ref events[eventCount++];
        e.kind = kind;
        e.a = a;
        e.b = b;
        e.impulseOnB = Vector3.Zero;
        e.relativeVelocityOfB = Vector3.Zero;
        e.pointStart = 0;
        e.pointCount = 0;
        return ref e;
    }

    static void AddContact(Kind kind, Pair p)
    {
        ref var e = ref Add(kind, p.a, p.b);
        e.impulseOnB = p.impulseOnB;
        e.relativeVelocityOfB = p.relativeVelocityOfB;
        e.pointStart = eventPointCount;
        e.pointCount = p.pointCount;
        if (eventPointCount + p.pointCount > eventPoints.Length)
            Array.Resize(ref eventPoints, Math.Max(eventPoints.Length * 2, eventPointCount + p.pointCount));
        Array.Copy(p.points, 0, eventPoints, eventPointCount, p.pointCount);
        eventPointCount += p.pointCount;
    }

    /// <summary>Raises the callbacks collected for the step, on both sides of each pair.</summary>
    internal static void Dispatch()
    {
        for (int i = 0; i < eventCount; i++)
        {
            ref var e = ref events[i];
            switch (e.kind)
            {
                case Kind.TriggerEnter:
                case Kind.TriggerStay:
                case Kind.TriggerExit:
                    DeliverTrigger(e.kind, e.a, e.b);
                    DeliverTrigger(e.kind, e.b, e.a);
                    break;
                default:
                    DeliverCollision(ref e, toB: false);
                    DeliverCollision(ref e, toB: true);
                    break;
            }
        }
        Array.Clear(events, 0, eventCount);
        eventCount = 0;
        eventPointCount = 0;
        collision.Collider = null;
        collision.thisCollider = null;
    }

    static HookMask Mask(Kind kind) => kind switch
    {
        Kind.CollisionEnter => HookMask.CollisionEnter,
        Kind.CollisionStay => HookMask.CollisionStay,
        Kind.CollisionExit => HookMask.CollisionExit,
        Kind.TriggerEnter => HookMask.TriggerEnter,
        Kind.TriggerStay => HookMask.TriggerStay,
        _ => HookMask.TriggerExit,
    };

    static bool Receives(Collider c) => !c.destroyed && c.OwnerOrNull is { } o && !o.destroyed && o.ActiveInHierarchy;

    static void DeliverCollision(ref PendingEvent e, bool toB)
    {
        var self = toB ? e.b : e.a;
        var other = toB ? e.a : e.b;
        if (!Receives(self)) return;
        var mask = Mask(e.kind);
        var selfObject = self.SceneObject;
        var bodyObject = self.body?.OwnerOrNull;
        if (bodyObject == selfObject || bodyObject == null || bodyObject.destroyed || !bodyObject.ActiveInHierarchy) bodyObject = null;
        if (!AnyListener(selfObject, mask) && (bodyObject == null || !AnyListener(bodyObject, mask))) return;

        var col = collision;
        col.Collider = other;
        col.thisCollider = self;
        col.flip = !toB;
        col.Impulse = toB ? e.impulseOnB : -e.impulseOnB;
        col.RelativeVelocity = toB ? -e.relativeVelocityOfB : e.relativeVelocityOfB;
        if (col.points.Length < e.pointCount) col.points = new ContactPointData[Math.Max(e.pointCount, col.points.Length * 2)];
        Array.Copy(eventPoints, e.pointStart, col.points, 0, e.pointCount);
        col.pointCount = e.pointCount;

        Call(selfObject, mask, e.kind, col, other);
        if (bodyObject != null)
        {
            // A callback may have changed the shared record: fill it again.
            col.Collider = other;
            col.thisCollider = self;
            col.flip = !toB;
            col.Impulse = toB ? e.impulseOnB : -e.impulseOnB;
            col.RelativeVelocity = toB ? -e.relativeVelocityOfB : e.relativeVelocityOfB;
            Array.Copy(eventPoints, e.pointStart, col.points, 0, e.pointCount);
            col.pointCount = e.pointCount;
            Call(bodyObject, mask, e.kind, col, other);
        }
    }

    static void DeliverTrigger(Kind kind, Collider self, Collider other)
    {
        if (!Receives(self)) return;
        var mask = Mask(kind);
        var selfObject = self.SceneObject;
        Call(selfObject, mask, kind, null, other);
        var bodyObject = self.body?.OwnerOrNull;
        if (bodyObject != null && bodyObject != selfObject && !bodyObject.destroyed && bodyObject.ActiveInHierarchy)
            Call(bodyObject, mask, kind, null, other);
    }

    static bool AnyListener(SceneObject o, HookMask mask)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behavior b && b.Has(mask)) return true;
        return false;
    }

    /// <summary>
    /// Contact callbacks reach every woken behaviour on the object, disabled ones included, so
    /// that a behaviour can switch itself on in response to a hit.
    /// </summary>
    static void Call(SceneObject o, HookMask mask, Kind kind, Collision? col, Collider other)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behavior b || !b.Has(mask) || !b.awoken || b.destroyed) continue;
            if (!o.ActiveInHierarchy || o.destroyed) return;
            try
            {
                switch (kind)
                {
                    case Kind.CollisionEnter: b.OnCollisionEnter(col!); break;
                    case Kind.CollisionStay: b.OnCollisionStay(col!); break;
                    case Kind.CollisionExit: b.OnCollisionExit(col!); break;
                    case Kind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case Kind.TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
