using System.Numerics;
using System.Reflection;

namespace Engine.Tests.Physics;

/// <summary>The simulation's steps make no garbage while blocks meet, pile up, split apart and are taken away.</summary>
public class GarbageTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    [Fact]
    public void A_ball_smashing_a_wall_of_blocks_allocates_nothing_from_its_first_step()
    {
        Scene3D.Floor();
        var blocks = new List<Rigidbody>();
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 8; col++)
            {
                var rb = Scene3D.Box($"b{row}.{col}", new Vector3(col * 1.02f - 4f, 0.5f + row * 1.01f, 0f), Vector3.One);
                rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
                blocks.Add(rb);
            }
        var ball = Scene3D.Ball("ball", new Vector3(0f, 2.5f, -12f), 0.6f, 8f);
        ball.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        ball.IsKinematic = true;
        // Its collider comes on at its launch, as a bird's does: its shape is made with the collider.
        var ballCollider = ball.SceneObject.GetComponent<SphereCollider>()!;
        ballCollider.Enabled = false;
        // The level is made and settles; the steps after it count, the ball's launch included.
        driver.Steps(60);
        var start = blocks.Select(b => b.Position).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ballCollider.Enabled = true;
        ball.IsKinematic = false;
        ball.Velocity = new Vector3(0f, 1f, 40f);
        driver.Steps(40);
        // Blocks knocked off the wall are taken away (their bodies leave the world, their groups split).
        for (int i = 0; i < blocks.Count; i += 5) blocks[i].SceneObject.SetActive(false);
        driver.Steps(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int moved = blocks.Where((b, i) => Vector3.Distance(start[i], b.Position) > 0.5f).Count();
        Assert.True(moved > 10, $"the ball moved {moved} blocks");
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("ball")]
    [InlineData("hull")]
    public void A_block_whose_collider_goes_off_and_on_again_takes_its_shape_up_again_and_still_rests_on_the_floor(string kind)
    {
        Scene3D.Floor();
        var o = new SceneObject(kind);
        o.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Collider col = kind switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "ball" => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<MeshCollider>(),
        };
        if (col is MeshCollider hull)
        {
            hull.Convex = true;
            var corners = new Vector3[8];
            for (int k = 0; k < 8; k++) corners[k] = new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
            hull.SetMesh(corners, Array.Empty<int>());
        }
        var block = o.AddComponent<Rigidbody>();
        driver.Steps(30);
        col.Enabled = false;
        driver.Steps(1);
        // Placed again as a level places a block from its pool.
        block.Position = new Vector3(0f, 0.52f, 0f);
        block.Rotation = Quaternion.Identity;
        long before = GC.GetAllocatedBytesForCurrentThread();
        col.Enabled = true;
        driver.Steps(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(block.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_sphere_shape_made_ahead_is_taken_up_as_a_new_one_would_be_made()
    {
        // A new collider, not yet built, holds the shape made with it; made ahead, it drew no
        // identifier: it takes up the one the next new shape would draw.
        var owner = Scene3D.Ball("owner", Vector3.Zero).SceneObject.GetComponent<SphereCollider>()!;
        ulong next = Jitter2.World.RequestId() + 1;
        var taken = owner.TakeSpare<SphereProxy>();
        Assert.NotNull(taken);
        Assert.Same(owner, taken!.Owner);
        taken.Radius = 0.75f;
        var made = new SphereProxy(owner, 0.75f);
        Assert.Equal(next, taken.ShapeId);
        Assert.Equal(next + 1, made.ShapeId);
        for (var t = typeof(SphereProxy); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.Name != "ShapeId") Assert.True(Equals(f.GetValue(made), f.GetValue(taken)), $"{t.Name}.{f.Name}: {f.GetValue(taken)} against {f.GetValue(made)}");
        Assert.Null(owner.TakeSpare<SphereProxy>());
    }
}
