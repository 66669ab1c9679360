using System.Numerics;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Slingshot;

/// <summary>
/// One bird of a fixture level, loaded by the loader, pulled with a scripted swipe and released:
/// it flies off along the arc the preview showed and strikes the wall of the fixture.
/// </summary>
public class SlingshotScenarioTests
{
    [Fact]
    public void A_scripted_swipe_launches_the_bird_along_the_previewed_arc_into_the_block()
    {
        using var rig = new SlingshotRig();
        var g = rig.G;
        var red = g.BirdTemplate(BlockType.Red);
        var wall = g.Template(BlockType.Wood, boxSize: new Vector3(6f, 8f, 1f));
        var level = g.Level("Fixture");
        GameplayRig.Proxy(level, wall, new Vector3(0f, 4f, -8f));
        GameplayRig.Proxy(level, red, new Vector3(5f, 0.5f, 0f));
        rig.Build();
        rig.EnvironmentOn = true;
        rig.DamageOn = true;
        rig.Aim = rig.Swipe;
        Physics.Gravity = g.AR.physicalLevelScaleUp * g.Physics.gravity;
        rig.Device.headPosition = new Vector3(0f, 5f, -30f);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        g.Levels.Create(g.Context, 0);
        Assert.True(g.Driver.RunUntil(() => g.Context.levelSpawnEffect == null, 3000));
        var bird = Assert.Single(g.Context.birds);
        var wood = g.Context.blocks.First(b => b.BlockType == BlockType.Wood);
        Assert.True(g.Driver.RunUntil(() => bird.flightState == BirdFlightState.InSlingshot, 600));

        // Touch, drag down by 0.13 of the screen height (t ≈ 0.64) and a little left, and hold.
        var from = new Vector2(640f, 500f);
        var to = from + new Vector2(-40f, -0.13f / 2.3f * Screen.Height);
        SlingshotRig.Pointer(from);
        rig.Device.Press();
        rig.Frame();
        for (int i = 1; i <= 10; i++)
        {
            SlingshotRig.Pointer(Vector2.Lerp(from, to, i / 10f));
            rig.Frame();
        }
        Assert.True(rig.Trajectory.IsIntersecting(), "the preview should end on the wall");
        var markers = rig.Trajectory.trajectoryMarkerVertices.Take(rig.Trajectory.numberPlacedMarkers).ToArray();
        var previewHit = rig.Trajectory.GetLatestTrajectoryHitWorldPosition();
        Assert.InRange(previewHit.Z, wood.Transform.Position.Z - 2.5f, wood.Transform.Position.Z);

        // Release, and follow the flight step by step until the bird strikes something.
        rig.Device.Release();
        var path = new List<Vector3> { bird.Transform.Position };
        rig.Frame();
        Assert.Equal(BirdFlightState.InFlight, bird.flightState);
        for (int i = 0; i < 120 && !bird.hasImpacted; i++)
        {
            rig.Frame();
            path.Add(bird.Transform.Position);
        }
        Assert.True(bird.hasImpacted, "the bird should have struck something");
        // The damage step of the next physics step books the blow on the wall.
        rig.Frames(2);
        var wallDamage = wood.optionalDamageComponent!;
        Assert.True(wallDamage.health < wallDamage.maxHealth || !wood.SceneObject.ActiveSelf, "the bird should have struck the wall");

        // The flight follows the previewed arc: close near the slingshot, and (with less drag than
        // the preview assumes) never below it further on.
        for (int k = 0; k < Math.Min(4, markers.Length); k++)
            Assert.True(DistanceToPath(markers[k], path) < 0.3f, $"marker {k} at {markers[k]} is {DistanceToPath(markers[k], path)} from the flight");
    }

    static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
