using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Gives the simulation's own collections their room before play, so that a step never grows one:
/// the world's contact tables, pools and scratch lists when the world is made, and each body's
/// contact and connection sets and the groups of touching bodies when a body is made (a level's
/// spawn). Otherwise they grow while blocks first meet, and the garbage collector stalls frames of a
/// play. Only capacities change: every collection keeps its elements in the order it would have had
/// (a list, stack or queue keeps its order, and a hash set or dictionary enumerates its slots in the
/// order they were filled whatever its size), and pooled objects are fresh ones, as those the
/// simulation makes when its pool is empty; no identifier is drawn. The simulation stays the same to
/// the bit.
/// </summary>
internal static class SimulationReserve
{
    /// <summary>Contacts in the world at once (block against block or ground) that its tables hold without growing.</summary>
    internal const int Contacts = 1024;
    /// <summary>Pairs of touching colliders the contact reports hold before they make more.</summary>
    internal const int ContactPairs = 512;
    /// <summary>Shapes swept against the rest in one step (blocks and birds move with continuous collision).</summary>
    internal const int SweptShapes = 256;
    /// <summary>Candidates one swept shape can hit in a step.</summary>
    internal const int SweepHits = 16;
    /// <summary>Contacts of one moving body at once.</summary>
    internal const int BodyContacts = 32;
    /// <summary>Contacts of one static body (a ground under a whole level) at once.</summary>
    internal const int StaticContacts = 256;
    /// <summary>Bodies one group of touching bodies holds without growing, at the least; more when the world holds more.</summary>
    internal const int GroupBodies = 128;
    /// <summary>Pooled groups beyond the world's bodies: a step that splits a group takes one from the pool.</summary>
    internal const int SpareGroups = 16;

    const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    static int groupBodies = GroupBodies;
    static JWorld? reservedWorld;
    static int reservedThread = -1;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    static extern ref ulong IdCounter(JWorld? world);

    /// <summary>
    /// Makes shapes now for a collider's later build without using up identifiers: the counter the
    /// simulation draws them from is put back, so that everything made before that build has the
    /// identifier it would have had. The build takes the shape up and draws its identifiers then
    /// (<see cref="Collider.TakeSpare{T}"/>). Shapes are made on the main thread only.
    /// </summary>
    internal static T MadeAhead<T>(Func<T> make)
    {
        ref ulong counter = ref IdCounter(null);
        ulong before = counter;
        try { return make(); }
        finally { counter = before; }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPoolOf(JWorld world);

    /// <summary>Reserves a new world's tables, pools and scratch lists.</summary>
    internal static void World(JWorld world)
    {
        groupBodies = GroupBodies;
        var pool = ArbiterPoolOf(world);
        pool.EnsureCapacity(Contacts);
        while (pool.Count < Contacts) pool.Push(new Arbiter());
        IslandPoolOf(world).EnsureCapacity(Contacts);

        // The swept shapes' queries, each with room for its hits.
        var queries = (System.Collections.IList)Get(world, "ccdQueries");
        var queryType = typeof(JWorld).GetNestedType("CcdQuery", BindingFlags.NonPublic)
            ?? throw new MissingMemberException(nameof(JWorld), "CcdQuery");
        Capacity(queries, SweptShapes);
        while (queries.Count < SweptShapes)
        {
            var query = Activator.CreateInstance(queryType, world)!;
            Capacity(Get(query, "Hits"), SweepHits);
            queries.Add(query);
        }
        foreach (var name in new[] { "ccdBodies", "ccdShapes", "ccdContacts" }) Capacity(Get(world, name), SweptShapes);
        foreach (var name in new[] { "ccdBodySet", "ccdPairs" }) Ensure(Get(world, name), SweptShapes);

        // The contact table, by shard: each shard holds a quarter of them, four times its share.
        foreach (var shard in (Array)Get(Get(world, "arbiters"), "dictionaries")) Ensure(shard, Contacts / 4);
        Ensure(Get(world, "handleToIsland"), Contacts);
        foreach (var name in new[] { "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints", "dispatchArbiters", "retiredArbiters" })
            Capacity(Get(world, name), Contacts);
        foreach (var name in new[] { "deferredArbiters", "brokenArbiters" }) Ensure(Get(world, name), Contacts);
        Ensure(Get(world, "inactivateIslands"), Contacts);
        var tree = world.DynamicTree;
        Ensure(Get(tree, "freeNodes"), Contacts);
        Ensure(Get(tree, "movedProxies"), Contacts);
        // The search for where a moved shape goes in the tree queues the tree's nodes by cost.
        Ensure(Get(tree, "priorityQueue"), Contacts);
        Capacity(Get(tree, "tempList"), Contacts);

        // Lists of these are searched when a body or collider leaves the world: the runtime makes
        // each type's default comparer on its first search.
        _ = EqualityComparer<Jitter2.Collision.Shapes.RigidBodyShape>.Default;
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
    }

    /// <summary>
    /// Reserves what the simulation keeps per thread, for the thread that steps the world (the
    /// world may be made on another): cheap to call before every step.
    /// </summary>
    internal static void SteppingThread(JWorld world)
    {
        int thread = Environment.CurrentManagedThreadId;
        if (ReferenceEquals(reservedWorld, world) && reservedThread == thread) return;
        reservedWorld = world;
        reservedThread = thread;
        // The solver's per-thread queues: this thread's.
        foreach (var name in new[] { "deferredContacts", "deferredConstraints", "deferredSmallConstraints" })
            Ensure(((ThreadLocal<Queue<int>>)Get(world, name)).Value!, Contacts);

        // The scratch of splitting a group, kept per thread.
        var helper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?? throw new MissingMemberException("IslandHelper");
        foreach (var (name, make) in new (string, Func<object>)[]
        {
            ("leftSearchQueue", () => new Queue<JBody>(Contacts)), ("rightSearchQueue", () => new Queue<JBody>(Contacts)),
            ("visitedBodiesLeft", () => new List<JBody>(Contacts)), ("visitedBodiesRight", () => new List<JBody>(Contacts)),
        })
        {
            var field = helper.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) ?? throw new MissingFieldException(helper.Name, name);
            field.SetValue(null, make());
        }

        // The deep-contact solver's buffers, made on its first use on a thread: one query between
        // two spheres of no shape (a shape would draw an identifier) makes them now.
        var ball = new Ball();
        NarrowPhase.Collision(in ball, in ball, JQuaternion.Identity, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
    }

    /// <summary>A unit sphere's support, for the solver's warm-up.</summary>
    readonly struct Ball : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = JVector.Normalize(direction);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>
    /// Reserves a body just made: its contact and connection sets, its group, and enough pooled
    /// groups, each with room for every body of the world, that no step has to make one.
    /// </summary>
    internal static void Body(JWorld world, JBody body, bool isStatic)
    {
        ContactsOf(body).EnsureCapacity(isStatic ? StaticContacts : BodyContacts);
        if (!isStatic)
        {
            var connections = ConnectionsOf(body);
            if (connections.Capacity < BodyContacts) connections.Capacity = BodyContacts;
        }
        var pool = IslandPoolOf(world);
        int bodies = world.RigidBodies.Count;
        if (bodies > groupBodies)
        {
            while (groupBodies < bodies) groupBodies *= 2;
            foreach (var island in world.Islands) BodiesOf(island).EnsureCapacity(groupBodies);
            foreach (var island in pool) BodiesOf(island).EnsureCapacity(groupBodies);
        }
        if (body.Island != null) BodiesOf(body.Island).EnsureCapacity(groupBodies);
        while (pool.Count + world.Islands.Count < bodies + SpareGroups)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(groupBodies);
            pool.Push(island);
        }
    }

    static object Get(object owner, string name)
    {
        var field = owner.GetType().GetField(name, Members) ?? throw new MissingFieldException(owner.GetType().Name, name);
        return field.GetValue(owner) ?? throw new MissingFieldException(owner.GetType().Name, name);
    }

    /// <summary>A list's capacity, raised to at least <paramref name="n"/>.</summary>
    static void Capacity(object list, int n)
    {
        var p = list.GetType().GetProperty("Capacity", Members) ?? throw new MissingMemberException(list.GetType().Name, "Capacity");
        if ((int)p.GetValue(list)! < n) p.SetValue(list, n);
    }

    /// <summary>A collection's room, raised to at least <paramref name="n"/> through its own EnsureCapacity.</summary>
    static void Ensure(object collection, int n)
    {
        var m = collection.GetType().GetMethod("EnsureCapacity", Members, [typeof(int)])
            ?? throw new MissingMethodException(collection.GetType().Name, "EnsureCapacity");
        m.Invoke(collection, [n]);
    }
}
