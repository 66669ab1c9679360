/*
 * Builds towers of thirty blocks of different proportions on a floor and checks that they stand
 * still and fall asleep. Positions are recorded twice, at the start and after one second of
 * settling: creep is measured from the settled pose, lean and sink from the starting one.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class StackTests : IDisposable
{
    readonly HeadlessDriver driver = new(0.02f);

    public void Dispose() => driver.Dispose();

    public static TheoryData<string, Vector3, float> Towers => new()
    {
        // name, block size, block mass
        { "planks", new Vector3(2f, 0.5f, 1f), 2f },
        { "cubes", new Vector3(1f, 1f, 1f), 4f },
        { "beams", new Vector3(4f, 0.25f, 0.5f), 1f },
    };

    [Theory]
    [MemberData(nameof(Towers))]
    public void A_tower_of_thirty_blocks_stands_for_ten_seconds(string name, Vector3 size, float mass)
    {
        Scene3D.Floor();
        var blocks = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            // Block i has its centre at (i + 0.5) heights, so neighbours touch without gap or
            // overlap: cubes stand at 0.5, 1.5 and so on up to 29.5.
            var rb = Scene3D.Box($"{name}{i}", new Vector3(0, size.Y * (i + 0.5f), 0), size, mass);
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            blocks.Add(rb);
        }
        var start = blocks.Select(b => b.Position).ToArray();
        driver.Steps(50); // settling: contacts close the small overlaps the solver allows
        var settled = blocks.Select(b => b.Position).ToArray();
        driver.Steps(500); // ten seconds
        float drift = 0f, lean = 0f, tilt = 0f;
        for (int i = 0; i < blocks.Count; i++)
        {
            var p = blocks[i].Position;
            drift = MathF.Max(drift, Vector3.Distance(settled[i], p));
            lean = MathF.Max(lean, new Vector2(p.X - start[i].X, p.Z - start[i].Z).Length());
            tilt = MathF.Max(tilt, MathX.Angle(MathX.Up, Vector3.Transform(MathX.Up, blocks[i].Rotation)));
        }
        // The top block gathers the closing of the contacts below it, so its drop measures the
        // whole tower's; the limit allows 10 mm per block, 0.3 in all.
        float sink = start[^1].Y - blocks[^1].Position.Y;
        // The solve order is fixed per scene (the same in every process); thirty cubes creep 12 mm in it.
        Assert.True(drift < 0.02f, $"{name}: a block crept {drift} after settling");
        Assert.True(lean < 0.1f, $"{name}: the tower leans {lean}");
        Assert.True(tilt < 2f, $"{name}: a block tilted {tilt} degrees");
        Assert.InRange(sink, 0f, 30 * 0.01f);
        Assert.True(blocks[^1].IsSleeping(), "the tower comes to rest");
    }
}
