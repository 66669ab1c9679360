/*
 * Tests EnvironmentPhysicsHandler and the components it drives: fans with their wind volumes,
 * blocks that wind can push, balloons on ropes, and the wind on birds. Most tests create templates
 * in the callback given to Rig, place blocks through the gameplay rig, then call
 * Environment.FixedTick by hand, because the rig's own EnvironmentOn flag stays false here. A
 * fan's volume fills a queue of fan and wind pairs, and the fixed tick empties it and counts the
 * sample points that lie inside. The box and bird wind tests need no level, so they build their
 * objects directly under a HeadlessDriver.
 */
using System.Numerics;
using Engine;
using Game.Tests.Gameplay;

namespace Game.Tests.Slingshot;

/// <summary>Wind-carrying blocks, fans and balloons on top of the gameplay rig.</summary>
static class EnvironmentFixture
{
    /// <summary>A wood block that wind can push, with sample points at the given local offsets.</summary>
    public static TavolinComponentLevelBlock WindTemplate(GameplayRig g, int maxWindPoints, params Vector3[] points)
    {
        var block = g.Template(BlockType.Wood, boxSize: new Vector3(0.5f));
        var wind = block.SceneObject.AddComponent<WindComponent>();
        wind.maxWindPoints = maxWindPoints;
        foreach (var p in points)
        {
            // One child per point. The child stays at the block's origin and the offset goes into
            // the collider's Center, so the centre read back is already in block-local space.
            var child = new SceneObject("Wind_Colliders", block.Transform);
            child.AddComponent<SphereCollider>().Center = p;
        }
        block.optionalWindComponent = wind;
        return block;
    }
}

public class EnvironmentTests
{
    /// <summary>
    /// The callback has to run before Build, which hands the collected templates to the handlers it
    /// creates. With Playing off, a frame still ticks the tap arbiter and the input but skips the
    /// loader, the waiting birds and the abilities.
    /// </summary>
    static SlingshotRig Rig(Action<GameplayRig> templates)
    {
        var rig = new SlingshotRig();
        templates(rig.G);
        rig.Build();
        rig.Playing = false;
        return rig;
    }

    [Fact]
    public void Sample_points_come_from_the_wind_colliders_which_then_go()
    {
        TavolinComponentLevelBlock template = null!;
        using var rig = Rig(g => template = EnvironmentFixture.WindTemplate(g, 2, new Vector3(0.1f, 0, 0), new Vector3(0, 0.2f, 0)));
        var block = rig.G.Place(template, Vector3.Zero);
        var wind = block.optionalWindComponent!;
        Assert.Equal(new[] { new Vector3(0.1f, 0, 0), new Vector3(0, 0.2f, 0) }, wind.localWindPoints);
        Assert.Same(block.optionalRigidbody, wind.rb);
        Assert.Same(block.Transform, wind.blockTransform);
        // The colliders are looked for only after a full frame, so a removal that is deferred
        // until the frame ends also satisfies the test.
        rig.Frame();
        Assert.Empty(block.SceneObject.GetComponentsInChildren<SphereCollider>(true));
    }

    [Fact]
    public void A_wind_block_without_a_point_count_is_given_one_instead_of_a_NaN_push()
    {
        TavolinComponentLevelBlock template = null!;
        using var rig = Rig(g => template = EnvironmentFixture.WindTemplate(g, 0, Vector3.Zero));
        var wind = rig.G.Place(template, Vector3.Zero).optionalWindComponent!;
        // A count of 0 is raised to 1 with a warning. Dividing by zero points would be 0/0, which
        // is NaN in float arithmetic.
        Assert.Equal(1, wind.maxWindPoints);
        Assert.True(rig.G.Logs.Has(LogType.Warning, "maxWindPoints 0"));
    }

    [Fact]
    public void The_volume_queues_wind_blocks_but_never_its_own_fan()
    {
        TavolinComponentLevelBlock fanTemplate = null!, windTemplate = null!, plain = null!;
        using var rig = Rig(g =>
        {
            fanTemplate = g.FanTemplate();
            windTemplate = EnvironmentFixture.WindTemplate(g, 1, Vector3.Zero);
            plain = g.Template(BlockType.Ice);
        });
        var fan = rig.G.Place(fanTemplate, Vector3.Zero).optionalFanComponent!;
        var other = rig.G.Place(fanTemplate, new Vector3(0, 0, 1)).optionalFanComponent!;
        // Both fans get a wind component, so the fan's own collider can only be turned away for
        // being its own, not for lacking the component as the ice block does.
        other.levelBlock.optionalWindComponent = other.levelBlock.SceneObject.AddComponent<WindComponent>();
        fan.levelBlock.optionalWindComponent = fan.levelBlock.SceneObject.AddComponent<WindComponent>();
        var windBlock = rig.G.Place(windTemplate, new Vector3(0, 0, 0.5f));
        var iceBlock = rig.G.Place(plain, new Vector3(0, 0, 0.5f));
        var vortex = fan.windVortex;
        var queue = vortex.windVortexImpactQueue!;

        vortex.OnTriggerStay(windBlock.col);
        vortex.OnTriggerStay(iceBlock.col);      // no wind component
        vortex.OnTriggerStay(fan.levelBlock.col); // its own fan
        vortex.OnTriggerStay(other.levelBlock.col); // another fan is blown
        // Four contacts leave two entries, in the order of the calls. Only the first Size slots of
        // Buffer are checked, hence the Take(2) below.
        Assert.Equal(2, queue.Size);
        Assert.Same(windBlock.optionalWindComponent, queue.Buffer[0].windComponent);
        Assert.Same(other.levelBlock.optionalWindComponent, queue.Buffer[1].windComponent);
        Assert.All(queue.Buffer.Take(2), r => Assert.Same(fan, r.fan));
    }

    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(4, 1, 1)]
    [InlineData(2, 0, 0)]
    public void The_share_of_sample_points_inside_the_volume_is_counted(int points, int inside, int active)
    {
        TavolinComponentLevelBlock fanTemplate = null!, windTemplate = null!;
        // For 4 points with 1 inside, the local z offsets are 0, 6, 7 and 8. With the block at z
        // -0.5 the samples lie at -0.5, 5.5, 6.5 and 7.5, and only the first is in the volume.
        var offsets = Enumerable.Range(0, points).Select(i => new Vector3(0, 0, i < inside ? 0.1f * i : 5f + i)).ToArray();
        using var rig = Rig(g =>
        {
            fanTemplate = g.FanTemplate();
            windTemplate = EnvironmentFixture.WindTemplate(g, points, offsets);
        });
        var fan = rig.G.Place(fanTemplate, Vector3.Zero).optionalFanComponent!;
        var block = rig.G.Place(windTemplate, new Vector3(0, 0, -0.5f));
        // The pair is queued by hand, so the result depends on the fixed tick alone and not on
        // trigger contacts.
        fan.windVortex.windVortexImpactQueue!.Enqueue(block.optionalWindComponent!, fan);
        rig.Environment.FixedTick();
        Assert.Equal(active, block.optionalWindComponent!.activeWindPoints);
        Assert.Equal(0, fan.windVortex.windVortexImpactQueue.Size);
    }

    [Fact]
    public void Points_strictly_inside_the_box_count()
    {
        using var driver = new HeadlessDriver();
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 4);
        // The 90 degree yaw turns local z into world x. The centre lands at x = 10 + 1 = 11 and
        // the half length is 2, so the box spans x from 9 to 13, and one unit either way in y and
        // z.
        box.Center = new Vector3(0, 0, 1);
        Assert.True(EnvironmentPhysicsHandler.PointInOABB(new Vector3(12.9f, 0, 0), box)); // along the box's z, which is world x
        Assert.False(EnvironmentPhysicsHandler.PointInOABB(new Vector3(13f, 0, 0), box));  // on the face: not inside
        // World z 2.5 is beyond the half width of 1. If the rotation were ignored, this point
        // would fall inside, since the box would then span z from -1 to 3.
        Assert.False(EnvironmentPhysicsHandler.PointInOABB(new Vector3(10, 0, 2.5f), box));
    }

    [Fact]
    public void Balloons_are_tended_on_even_steps_only_and_a_lost_load_leaves_a_hanging_rope()
    {
        TavolinComponentLevelBlock balloonTemplate = null!, wood = null!;
        using var rig = Rig(g =>
        {
            balloonTemplate = g.BalloonTemplate();
            wood = g.Template(BlockType.Wood);
        });
        var balloon = rig.G.Place(balloonTemplate, new Vector3(0, 5, 0)).optionalBalloonComponent!;
        var load = rig.G.Place(wood, Vector3.Zero);
        balloon.joint.ConnectedBody = load.optionalRigidbody;
        // Zero marks the rope as untouched, so any later count shows that the handler has redrawn
        // it.
        balloon.rope!.PositionCount = 0;

        // The counter is set by hand because no engine frame runs here to advance it: step 3 must
        // be skipped, steps 4 and 6 must be handled.
        rig.G.Context.fixedFrameCounter = 3;
        rig.Environment.FixedTick();
        Assert.Equal(0, balloon.rope.PositionCount);

        rig.G.Context.fixedFrameCounter = 4;
        rig.Environment.FixedTick();
        Assert.Equal(EnvironmentPhysicsHandler.ROPE_STEPS, balloon.rope.PositionCount);

        // Deactivating the connected block is what makes the load count as lost. The rope then
        // runs from the balloon's body to a point one unit straight below it.
        load.SceneObject.SetActive(false);
        rig.G.Context.fixedFrameCounter = 6;
        rig.Environment.FixedTick();
        var top = balloon.rb.Transform.Position;
        var rope = RopePoints(balloon.rope);
        Assert.Equal(top, rope[0]);
        InputHandlerTests.AssertNear(top - new Vector3(0, 1, 0), rope[^1]);
        Assert.All(rope, p => Assert.Equal(top.X, p.X, 4));
    }

    static Vector3[] RopePoints(LineRenderer rope)
    {
        var points = new Vector3[rope.PositionCount];
        for (int i = 0; i < points.Length; i++) points[i] = rope.GetPosition(i);
        return points;
    }

    [Fact]
    public void The_experimental_bird_wind_switches_in_the_next_step()
    {
        using var driver = new HeadlessDriver();
        var sock = new SceneObject("Windsock");
        var settings = new ExperimentalSettings { windVelocity = new Vector3(50, 0, 0), windsock = sock.Transform };
        var handler = new EnvironmentPhysicsHandler(new ARTransforms(), new LevelContext(), new PhysicsSettings(), settings);
        Assert.False(sock.ActiveSelf);
        Assert.Equal(Vector3.Zero, handler.birdWindVelocity);

        // The flag is changed after construction, which had hidden the windsock and left the
        // velocity at zero. Only the following fixed tick picks the change up.
        settings.useBirdWindAndDrag = true;
        handler.FixedTick();
        Assert.True(sock.ActiveSelf);
        Assert.Equal(new Vector3(50, 0, 0), handler.birdWindVelocity);
        InputHandlerTests.AssertNear(MathX.Right, sock.Transform.Forward);
        // The windsock's length follows the wind: a speed of 50 gives a z scale of 0.5.
        Assert.Equal(0.5f, sock.Transform.LocalScale.Z, 4);
    }
}
