/*
 * Checks where the birds waiting on the ground stand around the centre and when they walk after
 * the player's head. Rig places birds and a head position; the tests then move the head, run
 * frames and compare local positions with the slots that rig.Waiting calculates. Slots lie on a
 * circle, the first in the head's horizontal direction and the next ones 12 degrees further round.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Slingshot;

public class WaitingBirdsTests
{
    static readonly Vector3 Head = new(0f, 5f, -10f);

    static SlingshotRig Rig(out List<TavolinComponentBird> birds, int count = 3)
    {
        var rig = new SlingshotRig().WithBirdTemplates(6).Build();
        rig.Loader.state = (SlingshotLoader.State)99; // keep the loader out of the way (it logs and stays)
        rig.Device.headPosition = Head;
        birds = new List<TavolinComponentBird>();
        for (int i = 0; i < count; i++) birds.Add(rig.GroundBird(BlockType.Red, new Vector3(i, 0f, 3f)));
        return rig;
    }

    /// <summary>
    /// Degrees around the vertical axis, 0 along +z and 90 along +x. The result runs from -180 to
    /// 180, so callers that compare angles past 180 wrap it first.
    /// </summary>
    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    [Fact]
    public void Waiting_birds_stand_12_degrees_apart_toward_the_player_counting_ground_birds_only()
    {
        using var rig = Rig(out var birds, 4);
        // A bird in flight takes no slot: birds 0, 2 and 3 get 180, 192 and 204 degrees, with no
        // gap left for bird 1.
        birds[1].flightState = BirdFlightState.InFlight;
        var flyingAt = birds[1].Transform.LocalPosition;
        rig.Waiting.Reset();

        float radius = new LevelSettings().birdsRemainingRadius;
        var ground = new[] { birds[0], birds[2], birds[3] };
        for (int i = 0; i < ground.Length; i++)
        {
            var p = ground[i].Transform.LocalPosition;
            Assert.Equal(radius, p.Length(), 3);
            Assert.Equal(180f + 12f * i, (Yaw(p) + 360f) % 360f, 2);
            // All face the player: outward along the first slot's direction.
            InputHandlerTests.AssertNear(MathX.LookRotation(new Vector3(0, 0, -1), MathX.Up), ground[i].Transform.LocalRotation);
        }
        Assert.Equal(flyingAt, birds[1].Transform.LocalPosition);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(-30f, true)]
    [InlineData(20f, false)]
    public void A_walk_around_the_table_moves_the_birds_only_beyond_20_degrees(float walk, bool moves)
    {
        using var rig = Rig(out var birds);
        rig.Frame();
        Assert.All(birds, b => Assert.Equal(BirdMoveState.Idle, b.moveState));
        var start = birds.Select(b => b.Transform.LocalPosition).ToList();

        rig.Device.headPosition = MathX.Rotate(MathX.AngleAxis(walk, MathX.Up), Head);
        rig.Frames(30);
        if (!moves)
        {
            // The longer wait rules out a walk that merely starts late; positions must stay
            // exactly equal.
            rig.Frames(300);
            for (int i = 0; i < birds.Count; i++) Assert.Equal(start[i], birds[i].Transform.LocalPosition);
            return;
        }

        Assert.All(birds, b => Assert.NotEqual(BirdMoveState.Idle, b.moveState));
        // About 20 degrees of arc per second: after half a second a bird has not yet covered its walk.
        Assert.True(rig.G.Driver.RunUntil(() => birds.All(b => b.moveState == BirdMoveState.Idle), 1200));
        var slot = rig.Waiting.CalcTargetPosition();
        var facing = rig.Waiting.CalcTargetRotation();
        for (int i = 0; i < birds.Count; i++)
        {
            var p = birds[i].Transform.LocalPosition;
            // A bird may stop a little short of its slot, hence the 5 degrees, which is still well
            // below the 12 between neighbours.
            Assert.True(MathX.Angle(p, slot) < 5f, $"bird {i} stopped {MathX.Angle(p, slot)} degrees from its slot");
            Assert.True(MathX.Angle(birds[i].Transform.LocalRotation, facing) < 1f);
            // It walked around the circle the short way, keeping its distance.
            Assert.Equal(start[i].Length(), p.Length(), 2);
            Assert.Equal(MathF.Sign(walk), MathF.Sign(MathX.SignedAngle(start[i], p, MathX.Up)));
            // Turns the expected slot on by one place, so birds must keep their list order around
            // the circle.
            slot = MathX.Rotate(rig.Waiting.birdOffsetRotation, slot);
        }
    }

    [Fact]
    public void A_head_straight_above_the_centre_keeps_the_last_direction()
    {
        using var rig = Rig(out var birds, 1);
        rig.Frame();
        var before = birds[0].Transform.LocalPosition;
        // The head now has no horizontal offset from the centre, so there is no direction to
        // normalise; the previous slot must come back unchanged instead of NaN.
        rig.Device.headPosition = new Vector3(0f, 8f, 0f);
        var slot = rig.Waiting.CalcTargetPosition();
        Assert.False(float.IsNaN(slot.X) || float.IsNaN(slot.Z));
        Assert.Equal(before, slot);
        rig.Frames(10);
        Assert.Equal(before, birds[0].Transform.LocalPosition);
    }
}
