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

    [Theory]
    [InlineData("ball", false)]
    [InlineData("ball", true)]
    [InlineData("box", false)]
    [InlineData("box", true)]
    public void A_shape_made_ahead_is_built_as_a_new_one_would_be(string kind, bool offCentre)
    {
        // A copy of a template, as pools make them, not yet built: it holds the shape made with it.
        var template = new SceneObject(kind);
        template.AddComponent<Rigidbody>();
        if (kind == "ball") template.AddComponent<SphereCollider>().Center = offCentre ? new Vector3(0f, 0.3f, 0f) : Vector3.Zero;
        else template.AddComponent<BoxCollider>().Center = offCentre ? new Vector3(0f, 0.3f, 0f) : Vector3.Zero;
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Collider col = kind == "ball" ? copy.GetComponent<SphereCollider>()! : copy.GetComponent<BoxCollider>()!;
        // Turned in its body only when off its centre: a turned box is placed as one off its centre is.
        var frame = Matrix4x4.CreateScale(1.5f, 2f, 0.5f) * Matrix4x4.CreateRotationY(offCentre ? 0.4f : 0f);
        var taken = new List<Jitter2.Collision.Shapes.RigidBodyShape>();
        var made = new List<Jitter2.Collision.Shapes.RigidBodyShape>();
        // Taken up, it draws the identifiers a new one would draw at that moment.
        ulong next = Jitter2.World.RequestId() + 1;
        col.BuildShapes(frame, false, taken);
        col.BuildShapes(frame, false, made);
        // A placed shape's inner one draws first.
        if (taken[0] is TransformedProxy placed) Assert.Equal((next, next + 1), (placed.OriginalShape.ShapeId, placed.ShapeId));
        else Assert.Equal(next, taken[0].ShapeId);
        Assert.True(made[0].ShapeId > taken[0].ShapeId);
        Assert.Equal(offCentre, taken[0] is TransformedProxy);
        Assert.Equal(made[0].GetType(), taken[0].GetType());
        SameState(made[0], taken[0], kind);
    }

    /// <summary>Every field of the two shapes (the inner one of a placed shape included) but their identifiers is the same.</summary>
    static void SameState(object made, object taken, string what)
    {
        for (var t = made.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.Name == "ShapeId") continue;
                object? a = f.GetValue(made), b = f.GetValue(taken);
                if (a is Jitter2.Collision.Shapes.RigidBodyShape inner) SameState(inner, b!, what + "." + f.Name);
                else Assert.True(Equals(a, b), $"{what} {t.Name}.{f.Name}: {b} against {a}");
            }
    }
}
