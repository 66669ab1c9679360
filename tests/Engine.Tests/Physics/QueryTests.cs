/*
 * Checks the physics queries: rays, sphere casts, overlaps and the calls on a single collider.
 * Most tests place colliders with Wall and query at once without stepping, so the queries
 * themselves must take in new, moved, resized or disabled colliders. The driver field supplies the
 * engine state for each case and is stepped only where a body has to fall or stopped time is the
 * subject. Expected distances follow from the shapes: a unit wall centred at z = 5 is met at 4.5.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class QueryTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    /// <summary>
    /// Makes a box without a body, one unit on each side unless the caller resizes it. position is
    /// in world space even with a parent, since it is assigned after parenting.
    /// </summary>
    static BoxCollider Wall(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_distance_collider_and_transform()
    {
        // The far wall is created first, so returning the first collider made would fail.
        Wall("far", new Vector3(0, 0, 10));
        var near = Wall("near", new Vector3(0, 0, 5));
        // The direction is 3 long, yet the distance must come back in world units: 4.5, not 1.5.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The three misses are a range that ends before the face at 4.5, a ray pointing away, and
        // a zero direction, which reports no hit instead of throwing.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        Wall("around", Vector3.Zero);
        var beyond = Wall("beyond", new Vector3(0, 0, 5));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void The_hit_transform_is_the_body_of_a_child_collider()
    {
        var root = new SceneObject("body");
        root.Transform.Position = new Vector3(0, 0, 5);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The collider sits on the child and the body on the root, so Collider and Transform of
        // the hit name different objects. Without a body, Transform is the collider's own.
        var child = Wall("child", new Vector3(0, 0, 5), parent: root.Transform);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(child, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(root.Transform, hit.Transform);
    }

    /// <summary>
    /// The walls a, b and c stand at z = 3, 6 and 9, so the nearest one the mask lets through is
    /// expected, and an empty name means no hit. int.MinValue is a marker, not a mask: the test
    /// swaps it for a mask looked up by name, because the layer is named only inside the test.
    /// </summary>
    public static TheoryData<string, int, string> Masks => new()
    {
        { "default layers skip Ignore Raycast", Engine.Physics.DefaultRaycastLayers, "b" },
        { "everything", Engine.Physics.AllLayers, "a" },
        { "only layer 9", 1 << 9, "c" },
        { "nothing", 0, "" },
        { "by name", int.MinValue, "c" },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Layer_masks_choose_what_a_ray_hits(string why, int mask, string expected)
    {
        // Layer names are static state, so the finally block resets them even when an assertion
        // fails; otherwise the name would leak into other tests.
        LayerMask.SetLayerName(9, "Unscaled Content");
        try
        {
            Wall("a", new Vector3(0, 0, 3), LayerMask.IgnoreRaycast);
            Wall("b", new Vector3(0, 0, 6));
            Wall("c", new Vector3(0, 0, 9), 9);
            if (mask == int.MinValue) mask = LayerMask.GetMask("Unscaled Content");
            bool any = Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f, mask);
            Assert.True(any == (expected != ""), why);
            if (any) Assert.Equal(expected, hit.Collider!.Name);
        }
        finally { LayerMask.ResetNames(); }
    }

    [Fact]
    public void All_hits_fill_the_callers_buffer_one_per_collider_without_allocating()
    {
        // Centres run from 3 to 18 in steps of 3, so the front faces lie at 2.5, 5.5 and so on up
        // to 17.5.
        for (int i = 0; i < 6; i++) Wall("w" + i, new Vector3(0, 0, 3 + 3 * i));
        var buffer = new RaycastHit[4];
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Six walls are on the ray, but the count stops at the buffer's length.
        Assert.Equal(4, Engine.Physics.RaycastNonAlloc(ray, buffer));
        Assert.Equal(4, buffer.Select(h => h.Collider).Distinct().Count());
        var big = new RaycastHit[10];
        Assert.Equal(6, Engine.Physics.RaycastNonAlloc(ray, big));
        // The distances are sorted before comparing, so the test does not rely on the order in
        // which hits fill the buffer.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f, 11.5f, 14.5f, 17.5f }, big.Take(6).Select(h => MathF.Round(h.Distance, 2)).OrderBy(d => d));
        // Within 7 units only the faces at 2.5 and 5.5 are reached.
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(ray, big, 7f));

        // Runs once before measuring, to keep one-time allocations of a first call out of the
        // count. The counter covers this thread only, so work on other threads does not disturb
        // it.
        Engine.Physics.RaycastNonAlloc(ray, big);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Engine.Physics.RaycastNonAlloc(ray, big);
            Engine.Physics.Raycast(ray, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Sphere_cast_finds_what_a_thin_ray_misses_and_skips_what_it_starts_in()
    {
        var post = Wall("post", new Vector3(0.8f, 0, 5));
        // The post now spans x 0.7 to 0.9, beside the thin ray but within the sphere's radius of
        // 0.75.
        post.Size = new Vector3(0.2f, 2, 0.2f);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.75f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(post, hit.Collider);
        // Distance is how far the centre travels. The sphere meets the edge at x = 0.7, z = 4.9
        // when the centre is sqrt(0.75² - 0.7²), about 0.27, short of it, so near 4.63.
        Assert.InRange(hit.Distance, 4.3f, 4.9f);
        Assert.InRange(hit.Point.X, 0.69f, 0.71f);
        Assert.False(Engine.Physics.SphereCast(Vector3.Zero, 0.75f, Vector3.UnitZ, out _, 3f));
        Wall("start", Vector3.Zero);
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.75f, Vector3.UnitZ, out hit, 20f));
        Assert.Same(post, hit.Collider);
    }

    [Fact]
    public void Overlap_sphere_lists_touching_colliders_in_creation_order()
    {
        // The names are out of alphabetical order and b follows a wall that is out of reach, so
        // only creation order gives c, a, b. The three near faces are 0.7 from the origin, inside
        // the radius of 1.
        var c = Wall("c", new Vector3(0, 0, 1.2f));
        var a = Wall("a", new Vector3(1.2f, 0, 0));
        Wall("far", new Vector3(5, 0, 0));
        var b = Wall("b", new Vector3(-1.2f, 0, 0));
        b.SceneObject.Layer = 16;
        var results = new Collider[8];
        // Repeats the query to show that the order is stable from call to call.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(3, Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));
            Assert.Equal(new Collider[] { c, a, b }, results.Take(3));
        }
        // b changed layer after its collider was created, so the mask must see the current layer.
        Assert.Equal(1, Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, 1 << 16));
        Assert.Same(b, results[0]);
        var two = new Collider[2];
        Assert.Equal(2, Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, two));
    }

    [Fact]
    public void Queries_see_this_frames_colliders_and_moves_even_with_time_stopped()
    {
        // With a time scale of 0 the frames run no physics steps. The stepCount check at the end
        // proves that each change below reached the queries without one.
        Time.TimeScale = 0f;
        driver.Frames(2);
        var wall = Wall("new", new Vector3(0, 0, 5));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        wall.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        // Three units deep around z = 8, the box now begins at 6.5.
        wall.Size = new Vector3(1, 1, 3);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);
        wall.Enabled = false;
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Enabled = true;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.SceneObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(0, PhysicsWorld.stepCount);
    }

    [Fact]
    public void World_scale_of_parents_is_baked_into_shapes()
    {
        // An AR-like rig: world root scaled 0.5, a rotated level root scaled 2 under it.
        var arRoot = new SceneObject("AR");
        arRoot.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var level = new SceneObject("Level", arRoot.Transform);
        // 0.5 times 2 gives the level a world scale of 1, so the sizes below match only if the
        // whole parent chain is multiplied.
        level.Transform.LocalScale = new Vector3(2, 2, 2);
        level.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var block = new SceneObject("block", level.Transform);
        block.Transform.LocalPosition = new Vector3(0, 0, 4);
        block.Transform.LocalScale = new Vector3(4, 1, 1);
        var box = block.AddComponent<BoxCollider>();
        var ball = new SceneObject("ball", level.Transform);
        ball.Transform.LocalPosition = new Vector3(0, 0, -4);
        ball.AddComponent<SphereCollider>().Radius = 1f;

        // block: world x = 4 (rotated +90° about y maps local z to world x), 1 tall, 4 long along world z
        Assert.True(Engine.Physics.Raycast(new Vector3(4, 10, 1.9f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);
        // The block ends at z = 2 and x = 4.5, so these two rays pass just outside it.
        Assert.False(Engine.Physics.Raycast(new Vector3(4, 10, 2.1f), -Vector3.UnitY, out _));
        Assert.False(Engine.Physics.Raycast(new Vector3(4.6f, 10, 0), -Vector3.UnitY, out _));
        // ball of radius 1 at world x = -4
        Assert.True(Engine.Physics.Raycast(new Vector3(-4, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), box.Bounds.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 4), box.Bounds.Size) < 1e-4f);

        // Rescaling the root at run time rebuilds the shapes.
        arRoot.Transform.LocalScale = Vector3.One;
        // The level's world scale is now 2: the block's centre moves to x = 8, it reaches z = 4
        // and its top rises to 1, so a ray from y = 10 travels 9.
        Assert.True(Engine.Physics.Raycast(new Vector3(8, 10, 3.9f), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Collider_raycast_closest_point_and_bounds()
    {
        var box = Wall("box", new Vector3(0, 0, 5));
        // Stands in front of the box, yet box.Raycast tests its own collider alone and must ignore
        // it.
        var other = Wall("other", new Vector3(0, 0, 2));
        Assert.True(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 10f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 4f));
        Assert.Equal(new Vector3(0, 0, 4.5f), Round(box.ClosestPoint(Vector3.Zero)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 4.5f), Round(box.ClosestPoint(new Vector3(3, 3, 0))));
        // A point inside the collider is returned unchanged.
        Assert.Equal(new Vector3(0, 0.1f, 5), box.ClosestPoint(new Vector3(0, 0.1f, 5)));
        Assert.Equal(new Bounds(new Vector3(0, 0, 5), Vector3.One), box.Bounds);
        // Bounds must stay available for a disabled collider.
        other.Enabled = false;
        Assert.Equal(new Bounds(new Vector3(0, 0, 2), Vector3.One), other.Bounds);
    }

    /// <summary>
    /// Rounds to three decimals so that whole vectors can be compared with Assert.Equal despite
    /// small float errors.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Mesh_colliders_are_static_triangles_or_convex_hulls()
    {
        // A flat square of two triangles (wound clockwise seen from above: facing up), and a tetrahedron.
        var plane = new SceneObject("plane").AddComponent<MeshCollider>();
        plane.SetMesh(new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) }, new[] { 0, 2, 1, 0, 3, 2 });
        Assert.True(Engine.Physics.Raycast(new Vector3(2, 3, -1), -Vector3.UnitY, out var hit));
        Assert.Same(plane, hit.Collider);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(new Vector3(10, 0, 10), plane.Bounds.Size);
        Assert.False(Engine.Physics.Raycast(new Vector3(2, -3, -1), Vector3.UnitY, out _), "triangles are hit from their front only");

        var rock = new SceneObject("rock");
        rock.Transform.Position = new Vector3(0, 3, 0);
        var hull = rock.AddComponent<MeshCollider>();
        hull.SetMesh(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1) }, new[] { 0, 1, 2, 0, 1, 3, 0, 2, 3, 1, 2, 3 });
        // The plane stays a set of triangles without a body, while the falling rock becomes a
        // convex hull before its body is added. Its origin is a corner of the base, so it ends
        // near height 0 once it has landed flat.
        hull.Convex = true;
        rock.AddComponent<Rigidbody>();
        driver.Steps(100);
        Assert.InRange(rock.Transform.Position.Y, -0.05f, 0.3f);

        // Index 1 has no vertex in a list of one, so the mesh is rejected.
        Assert.Throws<ArgumentException>(() => plane.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0, 1 }));

        // From a mesh: a snapshot, taken again on assignment.
        var mesh = new Mesh("ground") { Vertices = new[] { new Vector3(-5, 1, -5), new Vector3(5, 1, -5), new Vector3(5, 1, 5), new Vector3(-5, 1, 5) } };
        mesh.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        plane.SharedMesh = mesh;
        Assert.True(Engine.Physics.Raycast(new Vector3(2, 3, -1), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Distance, 3);
        // The collider keeps the vertices it took at assignment, so the ray still travels 2.
        // Assigning the same mesh again has to read it afresh, which gives 1; a setter that
        // skipped an unchanged reference would fail here.
        mesh.Vertices = new[] { new Vector3(-5, 2, -5), new Vector3(5, 2, -5), new Vector3(5, 2, 5), new Vector3(-5, 2, 5) };
        Assert.True(Engine.Physics.Raycast(new Vector3(2, 3, -1), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Distance, 3);
        plane.SharedMesh = mesh;
        Assert.True(Engine.Physics.Raycast(new Vector3(2, 3, -1), -Vector3.UnitY, out hit));
        Assert.Equal(1f, hit.Distance, 3);
        plane.ClearMesh();
        // Passes when the ray meets nothing or meets another collider; only a hit on the cleared
        // plane fails.
        Assert.False(Engine.Physics.Raycast(new Vector3(2, 3, -1), -Vector3.UnitY, out hit) && hit.Collider == plane);
    }
}
