/*
 * Answers the engine's spatial queries by handing rays, swept spheres and boxes to the physics
 * tree and turning what comes back into engine hits and colliders. A tree query refuses unusable
 * input first, then Prepare syncs the simulation and stores the layer and trigger settings that
 * Accepts reads while the tree calls back. Hits pass through Fill, which gives them their common
 * form. RaycastCollider and ClosestPoint skip the tree and the filters and test the shapes of one
 * given collider, so neither layers nor triggers matter there.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Ray casts, sphere casts and overlaps over the simulation's tree, with the engine's layer masks
/// and trigger rule. The filters are cached delegates reading the query's settings from static
/// fields, so no query allocates (one thread only).
/// </summary>
internal static class PhysicsQueries
{
    /// <summary>
    /// Written by Prepare and left in place afterwards, so Accepts gives a meaningful answer only
    /// once Prepare has run for the current query.
    /// </summary>
    static int mask;
    static bool hitTriggers;
    /// <summary>
    /// The ray and the caller's array for CollectAll, which receives only the tree's result and
    /// needs these to compute hit points. RaycastAll sets them before its cast.
    /// </summary>
    static Vector3 rayOrigin, rayDirection;
    static RaycastHit[]? allResults;
    static int allCount;

    static readonly DynamicTree.RayCastFilterPre RayPre = proxy => Accepts(proxy);
    /// <summary>
    /// Refusing a lambda of 0 drops a hit at the very start of the ray and lets the tree go on to
    /// shapes further along.
    /// </summary>
    static readonly DynamicTree.RayCastFilterPost RayPostNearest = result => result.Lambda > 0f;
    static readonly DynamicTree.RayCastFilterPost RayPostAll = CollectAll;
    static readonly DynamicTree.SweepCastFilterPre SweepPre = proxy => Accepts(proxy);
    static readonly DynamicTree.SweepCastFilterPost SweepPost = result => result.Lambda > 0f;

    /// <summary>
    /// Scratch lists for OverlapSphere, reused between calls and emptied before it returns so that
    /// they hold no colliders or shapes alive.
    /// </summary>
    static readonly List<IDynamicTreeProxy> candidates = new(64);
    static readonly List<Collider> found = new(64);
    static readonly IComparer<Collider> ByInstanceId = Comparer<Collider>.Create((x, y) => x.InstanceId.CompareTo(y.InstanceId));

    /// <summary>
    /// Proxies that are not collider shapes are refused, so code running after this filter may cast
    /// to IColliderShape. The layer is tested as a bit: with mask 5 (binary 101), layers 0 and 2
    /// pass and layer 1 does not.
    /// </summary>
    static bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c.triggerBuilt && !hitTriggers) return false;
        return (mask & (1 << c.Layer)) != 0;
    }

    static void Prepare(int layerMask, QueryTriggerInteraction qti)
    {
        if (PhysicsWorld.autoSync) PhysicsWorld.Sync();
        mask = layerMask;
        hitTriggers = qti switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => PhysicsWorld.queriesHitTriggers,
        };
    }

    /// <summary>
    /// Scales to unit length, so that the lambda of a cast is a distance in world units: (0, 0, 5)
    /// becomes (0, 0, 1). The negated comparison also turns away NaN, which fails every ordering
    /// test.
    /// </summary>
    static bool Direction(ref Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// Turns the default infinite distance into the largest finite float before it reaches the
    /// tree.
    /// </summary>
    static float Limit(float maxDistance) => float.IsNaN(maxDistance) ? 0f : MathF.Min(maxDistance, float.MaxValue);

    static void Fill(out RaycastHit hit, IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance, Vector3 direction)
    {
        // Keeps the normal facing the caster: for a cast along (0, 0, 1), a normal of (0, 0, 1)
        // becomes (0, 0, -1).
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        hit = new RaycastHit
        {
            Point = point,
            Normal = MathX.SafeNormalize(normal),
            Distance = distance,
            Collider = ((IColliderShape)proxy).Owner,
        };
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        hit = default;
        if (!Direction(ref direction) || !(maxDistance > 0f)) return false;
        Prepare(layerMask, qti);
        var tree = PhysicsWorld.world.DynamicTree;
        if (!tree.RayCast(PhysicsMath.J(origin), PhysicsMath.J(direction), Limit(maxDistance), RayPre, RayPostNearest,
                out var proxy, out var normal, out var lambda) || proxy == null)
            return false;
        Fill(out hit, proxy, origin + direction * lambda, PhysicsMath.V(normal), lambda, direction);
        return true;
    }

    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Direction(ref direction) || !(maxDistance > 0f)) return 0;
        Prepare(layerMask, qti);
        // Must be in place before the cast, because CollectAll runs inside it. The cast's own
        // result is ignored; the hits are in the array.
        allResults = results;
        allCount = 0;
        rayOrigin = origin;
        rayDirection = direction;
        PhysicsWorld.world.DynamicTree.RayCast(PhysicsMath.J(origin), PhysicsMath.J(direction), Limit(maxDistance), RayPre, RayPostAll,
            out _, out _, out _);
        // Lets go of the caller's array, which the static field would otherwise keep alive.
        allResults = null;
        return allCount;
    }

    /// <summary>Keeps every hit (the nearest per collider) and tells the tree to go on looking.</summary>
    static bool CollectAll(DynamicTree.RayCastResult result)
    {
        if (!(result.Lambda > 0f)) return false;
        var results = allResults!;
        if (result.Entity is not IColliderShape shape) return false;
        var collider = shape.Owner;
        // A collider may own many shapes, such as one per mesh triangle. If one is hit at 5 and
        // another at 3, the entry is overwritten with the hit at 3 and the count stays the same.
        for (int i = 0; i < allCount; i++)
        {
            if (results[i].Collider != collider) continue;
            if (result.Lambda < results[i].Distance)
                Fill(out results[i], result.Entity, rayOrigin + rayDirection * result.Lambda, PhysicsMath.V(result.Normal), result.Lambda, rayDirection);
            return false;
        }
        // Once the array is full, further colliders are dropped in the order the tree finds them,
        // so those kept need not be the nearest. Stored entries can still be replaced by nearer
        // hits.
        if (allCount < results.Length)
            Fill(out results[allCount++], result.Entity, rayOrigin + rayDirection * result.Lambda, PhysicsMath.V(result.Normal), result.Lambda, rayDirection);
        return false;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        hit = default;
        if (!Direction(ref direction) || !(maxDistance > 0f) || !(radius > 0f) || !float.IsFinite(radius)) return false;
        Prepare(layerMask, qti);
        var o = PhysicsMath.J(origin);
        var d = PhysicsMath.J(direction);
        if (!PhysicsWorld.world.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), SweepPre, SweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda) || proxy == null)
            return false;
        // The sweep's normal points along the motion into the surface; the hit's faces back.
        Fill(out hit, proxy, PhysicsMath.V(pointB), -PhysicsMath.V(normal), lambda, direction);
        return true;
    }

    public static int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction qti)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        Prepare(layerMask, qti);
        var center = PhysicsMath.J(position);
        // The box is only a coarse first pass: with radius 1, a small shape near the corner (0.9,
        // 0.9, 0.9) is a candidate though it lies about 1.56 from the center.
        var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
        candidates.Clear();
        found.Clear();
        PhysicsWorld.world.DynamicTree.Query(candidates, box);
        // A radius of 0 is accepted as a point test; the small minimum keeps the sphere from
        // having no size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accepts(proxy)) continue;
            var c = ((IColliderShape)proxy).Owner;
            // One overlapping shape is enough, so the collider's remaining shapes skip the
            // costlier exact test.
            if (found.Contains(c)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            // The sphere sits at the origin of the narrow-phase test, so the body is placed
            // relative to its center.
            var rel = body.Position - center;
            if (NarrowPhase.Overlap(sphere, shape, body.Orientation, rel)) found.Add(c);
        }
        candidates.Clear();
        // Sorting comes before the cut to the array's length: with five found and room for three,
        // the three lowest ids are returned, whatever order the tree gave.
        found.Sort(ByInstanceId);
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        found.Clear();
        return n;
    }

    /// <summary>Nearest hit of a ray against one collider's shapes.</summary>
    public static bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Direction(ref direction) || !(maxDistance > 0f)) return false;
        if (PhysicsWorld.autoSync) PhysicsWorld.Sync();
        var o = PhysicsMath.J(origin);
        var d = PhysicsMath.J(direction);
        // Shrinks with each accepted hit, so a later shape counts only if it is no further than
        // the best so far.
        float best = maxDistance;
        bool any = false;
        var shapes = c.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!shapes[i].RayCast(o, d, out var normal, out var lambda) || !(lambda > 0f) || lambda > best) continue;
            best = lambda;
            Fill(out hit, shapes[i], origin + direction * lambda, PhysicsMath.V(normal), lambda, direction);
            any = true;
        }
        return any;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        if (PhysicsWorld.autoSync) PhysicsWorld.Sync();
        var shapes = c.shapes;
        if (shapes.Count == 0) return position;
        var point = SupportPrimitives.CreatePoint();
        var origin = PhysicsMath.J(position);
        float best = float.PositiveInfinity;
        var result = position;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var body = shape.RigidBody;
            var rel = body.Position - origin;
            // No separation means the position touches or lies inside this shape, which settles
            // the answer without looking at the others.
            if (!NarrowPhase.Distance(point, shape, body.Orientation, rel, out _, out var pointB, out _, out var distance))
                return position;
            if (distance < best)
            {
                best = distance;
                // The test ran with the position as origin, so pointB is an offset from it:
                // position (10, 0, 0) and pointB (-2, 0, 0) give (8, 0, 0).
                result = position + PhysicsMath.V(pointB);
            }
        }
        return result;
    }
}
