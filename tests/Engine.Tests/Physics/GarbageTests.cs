using System.Numerics;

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
        // The level is made and settles; the steps after it count, the ball's launch included.
        driver.Steps(60);
        var start = blocks.Select(b => b.Position).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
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
}
