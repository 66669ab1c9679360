/*
 * Checks slingshot aiming from the bare formulas up to whole throws. The formulas turn a pull into
 * tension, pitch and yaw; the swipe and motion tests then play pointer, trigger and hand input
 * into a rig whose rig.Aim selects the handler. Input is set first and rig.Frame() lets the
 * handler see it, so press, drag and release need separate frames. Results are read from the bird,
 * the recorded trigger calls, the preview markers and the haptics. The last tests cover switching
 * between handlers and turning panels toward the camera.
 */
using System.Numerics;
using Engine;
using Game.Tests.QMCommonTests;

namespace Game.Tests.Slingshot;

/// <summary>
/// The formulas run here without a scene, on default settings: a swipe tensions between a pull of
/// 0.1 and 0.2, a motion between a distance of 1 and 2. The easing e(x) that fits the rows is 1 -
/// (1 - x)², so e(0.5) = 0.75 and e(0.1) = 0.19.
/// </summary>
public class AimMathTests
{
    static readonly SlingshotSettings Settings = new();

    /// <summary>
    /// For the fourth row, 720 × 0.15 / 2.3 is about 47 pixels, which gives a pull of 0.15. That is
    /// half way from 0.1 to 0.2, and e(0.5) = 0.75. A whole screen gives a pull of 2.3, which is
    /// held at tension 1.
    /// </summary>
    [Theory]
    // finger moved down by dy pixels of 720: pull = dy / 720 × 2.3
    [InlineData(0f, 0.05f)]                    // a tap without drag keeps the floor tension
    [InlineData(-100f, 0.05f)]                 // dragging up never tensions
    [InlineData(720f * 0.1f / 2.3f, 0.05f)]    // exactly the minimum pull: still 0.05
    [InlineData(720f * 0.15f / 2.3f, 0.75f)]   // half way between min and max: e(0.5)
    [InlineData(720f * 0.2f / 2.3f, 1f)]
    [InlineData(720f, 1f)]
    public void A_swipe_down_becomes_eased_tension(float dy, float tension)
    {
        // Pointer y grows upward, so a finger moving down ends at a smaller y and a positive dy is
        // a positive pull.
        float pull = SlingshotAimMath.SwipePull(new Vector2(600, 500), new Vector2(600, 500 - dy), 720);
        Assert.Equal(tension, SlingshotAimMath.SwipeTension(pull, Settings), 4);
    }

    /// <summary>
    /// 0.1 × 30 = 3 is inside the limits; 1 × 30 = 30 is cut to 20 and -5 × 30 = -150 to -20, so
    /// the limit holds on both sides.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3f)]
    [InlineData(1f, 20f)]
    [InlineData(-5f, -20f)]
    public void The_raise_is_30_degrees_per_pull_within_20(float pull, float pitch) =>
        Assert.Equal(pitch, SlingshotAimMath.SwipePitch(pull), 4);

    /// <summary>
    /// 128 of 1280 pixels is a tenth of the width, so 0.1 × 90 = 9 degrees, with the sign turned
    /// round. A full width would be 90 degrees and is cut to 20.
    /// </summary>
    [Theory]
    [InlineData(-128f, 9f)]   // moving left turns right
    [InlineData(128f, -9f)]
    [InlineData(-1280f, 20f)]
    [InlineData(5000f, -20f)]
    public void The_turn_is_90_degrees_per_screen_width_within_20(float dx, float yaw) =>
        Assert.Equal(yaw, SlingshotAimMath.SwipeYaw(new Vector2(640, 300), new Vector2(640 + dx, 300), 1280), 4);

    [Fact]
    public void Nothing_divides_by_an_empty_screen_or_a_paused_frame()
    {
        // A screen height of 0 and a frame time of 0 must both give 0, not infinity or NaN. With a
        // real frame time the change is divided as usual: (0.7 - 0.2) × 60 = 30 per second.
        Assert.Equal(0f, SlingshotAimMath.SwipePull(new Vector2(1, 2), new Vector2(3, 4), 0f));
        Assert.Equal(0f, SlingshotAimMath.TensionDeltaPerSecond(0.7f, 0.2f, 0f));
        Assert.Equal(30f, SlingshotAimMath.TensionDeltaPerSecond(0.7f, 0.2f, 1f / 60f), 3);
    }

    /// <summary>
    /// 1.5 lies half way between 1 and 2, so e(0.5) = 0.75. Unlike the swipe there is no floor of
    /// 0.05: at the minimum distance the tension is 0.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(2.0f, 1f)]
    [InlineData(3.5f, 1f)]
    public void The_motion_pull_tensions_between_one_and_two_units(float distance, float tension) =>
        Assert.Equal(tension, SlingshotAimMath.MotionTension(distance, Settings), 4);

    [Fact]
    public void The_throw_report_gives_numbers_even_straight_above_the_level()
    {
        // Straight above the level the ground distance is 0 and no compass direction exists. The
        // yaw must then be 0 and the pitch a full 90 degrees; height 5 with a factor of 2 is
        // reported as 10.
        var above = ThrowReport.Compute(new Vector3(0, 5, 0), 2f, Vector3.One, Vector3.Zero, Vector3.Zero);
        Assert.Equal(10f, above.height);
        Assert.Equal(90f, above.pitchAngle, 3);
        Assert.Equal(0f, above.groundDistance);
        Assert.Equal(0f, above.yawAngle);
        Assert.False(float.IsNaN(above.yawAngleWorld));

        // A factor of 0 shrinks height and ground distance to 0 alike, and the pitch must then be
        // 0 rather than NaN.
        var unscaled = ThrowReport.Compute(new Vector3(0, 5, 0), 0f, Vector3.One, Vector3.Zero, Vector3.Zero);
        Assert.Equal(0f, unscaled.pitchAngle);

        var beside = ThrowReport.Compute(new Vector3(-3, 3, 3), 1f, MathX.Forward, Vector3.Zero, new Vector3(-1, 7, 1));
        Assert.Equal(-45f, beside.yawAngle, 3);        // left of the level: negative
        Assert.Equal(-45f, beside.yawAngleWorld, 3);
        Assert.Equal(35.264f, beside.pitchAngle, 2);  // atan(3 / (3√2))
        Assert.Equal(MathF.Sqrt(18f), beside.groundDistance, 4);
    }
}

/// <summary>
/// Each test drags a pointer over a screen of 1280 × 720, with a bird already loaded in the
/// slingshot. Pull and turn are measured from the point where the finger came down.
/// </summary>
public class SwipeAimingTests
{
    const float Height = 720f, Width = 1280f;

    static SlingshotRig Rig(out TavolinComponentBird bird, BlockType kind = BlockType.Red)
    {
        var rig = new SlingshotRig().WithBirdTemplates().Build();
        rig.Aim = rig.Swipe;
        rig.Playing = false;
        rig.Save.hapticsEnabled = true;
        bird = rig.LoadedBird(kind);
        return rig;
    }

    /// <summary>Touches at <paramref name="from"/>, drags to <paramref name="to"/> over a few frames, and lets go.</summary>
    static void Swipe(SlingshotRig rig, Vector2 from, Vector2 to, bool release = true)
    {
        // The pointer is placed before the press, so that the handler takes this point as the
        // start of the drag. The press takes one frame and the drag four; a release adds a sixth,
        // which the timing test counts on.
        SlingshotRig.Pointer(from);
        rig.Device.Press();
        rig.Frame();
        for (int i = 1; i <= 4; i++)
        {
            SlingshotRig.Pointer(Vector2.Lerp(from, to, i / 4f));
            rig.Frame();
        }
        // Leaves the finger down, so the caller can look at the pull in progress and let go
        // itself.
        if (!release) return;
        rig.Device.Release();
        rig.Frame();
    }

    /// <summary>
    /// The unit vector expected for a launch: no pitch and no yaw is +z, positive yaw turns toward
    /// +x, and a pitch of 6 degrees gives about (0, 0.105, 0.995).
    /// </summary>
    static Vector3 Direction(float pitchUp, float yawRight)
    {
        float p = pitchUp * MathF.PI / 180f, y = yawRight * MathF.PI / 180f;
        return new Vector3(MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y));
    }

    [Theory]
    // pull 0.15 (t = 0.75), raise 4.5 degrees, turn 18 degrees right, then left
    [InlineData(-0.2f, 0.15f, 0.75f, 4.5f, 18f)]
    [InlineData(0.2f, 0.15f, 0.75f, 4.5f, -18f)]
    // full pull 0.2 (t = 1), raise 6 degrees, no turn
    [InlineData(0f, 0.2f, 1f, 6f, 0f)]
    // beyond: raise capped at 20 degrees, turn capped at 20
    [InlineData(-0.9f, 1.0f, 1f, 20f, 20f)]
    public void A_release_launches_the_bird_with_the_velocity_of_its_pitch_yaw_and_tension(float dxShare, float pull, float t,
        float pitch, float yaw)
    {
        using var rig = Rig(out var bird);
        var from = new Vector2(640, 600);
        // Turns the wanted pull back into pixels: 0.15 / 2.3 × 720 is about 47 pixels down. The
        // sideways share is taken of the width, so -0.2 is 256 pixels left and 0.2 × 90 = 18
        // degrees right.
        var to = from + new Vector2(dxShare * Width, -pull / 2.3f * Height);
        Swipe(rig, from, to);

        Assert.Equal(BirdFlightState.InFlight, bird.flightState);
        Assert.Equal(1, rig.G.Context.birdCountLaunched);
        Assert.Equal(rig.SlingshotSettings.birdStayAliveForSeconds, bird.stayAliveForSeconds);
        Assert.False(bird.rb.IsKinematic);
        Assert.True(bird.col.Enabled);
        // Speed runs in a straight line from 10 to 100 over the eased tension: t = 0.75 gives 10 +
        // 0.75 × 90 = 77.5.
        float speed = MathX.Lerp(10f, 100f, t);
        InputHandlerTests.AssertNear(Direction(pitch, yaw) * speed, bird.rb.Velocity, 0.05f);
        Assert.False(rig.Slingshot.isAiming);
        // The whole sequence is compared, so order counts too: the tension must have stopped, for
        // the slingshot and for the bird, before the launch is announced.
        Assert.Equal(new[] { nameof(TavolinTriggers.OnSlingshotTensionStart), nameof(TavolinTriggers.OnSlingshotTensionStartBird),
                nameof(TavolinTriggers.OnSlingshotTensionStop), nameof(TavolinTriggers.OnSlingshotTensionStopBird),
                nameof(TavolinTriggers.OnSlingshotLaunch), nameof(TavolinTriggers.OnBirdLaunch) },
            rig.Hub.Calls);
        Assert.Contains("once:OnSlingshotFire:RightHand", rig.Device.Haptics);
    }

    [Theory]
    [InlineData(0f)]                          // a tap without drag
    [InlineData(-80f)]                        // a drag upward
    [InlineData(0.1f / 2.3f * Height)]        // exactly the minimum pull
    public void A_release_without_enough_pull_keeps_the_bird(float dy)
    {
        using var rig = Rig(out var bird);
        Swipe(rig, new Vector2(640, 400), new Vector2(700, 400 - dy), release: false);
        // The drag also goes 60 pixels to the right. Without any downward pull this must not turn
        // the slingshot.
        if (dy <= 0f) InputHandlerTests.AssertNear(Quaternion.Identity, rig.Slingshot.Transform.Rotation);
        rig.Device.Release();
        rig.Frame();
        Assert.Equal(BirdFlightState.InSlingshot, bird.flightState);
        Assert.Equal(0, rig.G.Context.birdCountLaunched);
        Assert.Equal(0, rig.Hub.Count(nameof(TavolinTriggers.OnBirdLaunch)));
        // The stop event comes even though nothing is launched, so whatever began with the tension
        // can end.
        Assert.Equal(1, rig.Hub.Count(nameof(TavolinTriggers.OnSlingshotTensionStopBird)));
        Assert.Equal(0, rig.Trajectory.numberPlacedMarkers);
    }

    [Fact]
    public void The_preview_starts_at_the_loaded_bird_along_the_launch_velocity()
    {
        using var rig = Rig(out var bird);
        // The finger stays down at a pull of 0.15, tension 0.75, because the preview is cleared
        // once the pull ends.
        Swipe(rig, new Vector2(640, 600), new Vector2(640, 600 - 0.15f / 2.3f * Height), release: false);
        Assert.True(rig.Slingshot.isAiming);
        Assert.Equal(10, rig.Trajectory.numberPlacedMarkers);
        var v = rig.Swipe.launchVelocity;
        // The first marker stands 1.5 units from the bird along the launch direction, whatever the
        // launch speed.
        InputHandlerTests.AssertNear(bird.Transform.Position + Vector3.Normalize(v) * 1.5f, rig.Trajectory.trajectoryMarkerVertices[0]);
        InputHandlerTests.AssertNear(rig.Slingshot.projectileLocation.Position, bird.Transform.Position);
        // The slingshot stands 2t ahead of its anchor, half a unit above the hand.
        InputHandlerTests.AssertNear(rig.SlingshotHandPosition + new Vector3(0, 0.5f, 2f * 0.75f), rig.Slingshot.Transform.Position);
    }

    [Fact]
    public void The_impact_point_follows_the_preview_when_asked_for()
    {
        using var rig = Rig(out _);
        rig.Slingshot.impactPoint = new SceneObject("ImpactPoint");
        DremmSettings.useImpactPoint = true;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = rig.SlingshotHandPosition + new Vector3(0, 0, 14f);
        // The wall is far larger than the arc's rise, so the preview is sure to end on it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 1);
        // 100 pixels give a pull of 100 / 720 × 2.3, about 0.32. That is over 0.2 and so means
        // full tension.
        Swipe(rig, new Vector2(640, 600), new Vector2(640, 500), release: false);
        Assert.True(rig.Slingshot.impactPoint.ActiveSelf);
        Assert.Equal(rig.Trajectory.GetLatestTrajectoryHitWorldPosition(), rig.Slingshot.impactPoint.Transform.Position);
        rig.Device.Release();
        rig.Frame();
        Assert.False(rig.Slingshot.impactPoint.ActiveSelf);
    }

    [Fact]
    public void A_press_while_the_bird_jumps_becomes_a_pull_with_the_bird_once_it_lands()
    {
        using var rig = Rig(out var bird);
        // Puts the loaded bird back into its jump by hand; the state is all the handler needs to
        // start without a bird.
        bird.flightState = BirdFlightState.MovingToSlingshot;
        SlingshotRig.Pointer(new Vector2(640, 600));
        rig.Device.Press();
        rig.Frame();
        Assert.True(rig.Slingshot.isAiming);
        Assert.True(rig.Swipe.isAimingWithoutBird);
        // The press is already taken, although there is no bird to shoot yet, and the bird's own
        // tension event has not been raised.
        Assert.False(rig.Arbiter.CanConsumeInput());
        Assert.Equal(new[] { nameof(TavolinTriggers.OnSlingshotTensionStart) }, rig.Hub.Calls);

        bird.flightState = BirdFlightState.InSlingshot;
        // The finger moves in the same frame in which the bird lands. It does not move again, so
        // the launch at the end shows that the pull still counts from the first touch at 600: from
        // 500 it would be 0 and the bird would stay.
        SlingshotRig.Pointer(new Vector2(640, 500));
        rig.Frame();
        Assert.False(rig.Swipe.isAimingWithoutBird);
        Assert.Equal(1, rig.Hub.Count(nameof(TavolinTriggers.OnSlingshotTensionStopBird)));
        Assert.Single(rig.Device.Haptics, h => h == "once:OnClick:RightHand");

        rig.Device.Release();
        rig.Frame();
        Assert.Equal(BirdFlightState.InFlight, bird.flightState);
    }

    [Fact]
    public void A_tap_claimed_by_an_ability_starts_no_pull()
    {
        using var rig = Rig(out var loaded);
        // The game has to be running here, so that the frame itself offers the tap to the
        // abilities before the slingshot can take it.
        rig.Playing = true;
        rig.WaitingOn = false;
        var yellow = rig.G.Launch(rig.Birds[BlockType.Yellow], new Vector3(0, 5, 0));
        yellow.rb.Velocity = new Vector3(0, 0, 10);
        SlingshotRig.Pointer(new Vector2(640, 600));
        rig.Device.Press();
        rig.Frame();
        Assert.True(yellow.hasUsedSpecialAbility);
        Assert.False(rig.Slingshot.isAiming);
        Assert.DoesNotContain(rig.Hub.Calls, c => c.StartsWith("OnSlingshotTension", StringComparison.Ordinal));

        // The next press is free again and aims.
        rig.Device.Release();
        rig.Frame();
        // The yellow bird's ability is spent, so nothing claims this press before the slingshot.
        rig.Device.Press();
        rig.Frame();
        Assert.True(rig.Slingshot.isAiming);
        Assert.Equal(BirdFlightState.InSlingshot, loaded.flightState);
    }

    [Fact]
    public void A_pull_while_paused_reports_no_infinite_tension_change()
    {
        using var rig = Rig(out _);
        SlingshotRig.Pointer(new Vector2(640, 600));
        rig.Device.Press();
        rig.Frame();
        // From here on a frame takes no time while the pull still grows, 20 pixels or about 0.064
        // per frame. Each change of tension would thus be divided by 0.
        Time.TimeScale = 0f;
        for (int i = 1; i <= 5; i++)
        {
            SlingshotRig.Pointer(new Vector2(640, 600 - 20 * i));
            rig.Frame();
        }
        // Checked first, because Assert.All passes on an empty list.
        Assert.NotEmpty(rig.Hub.TensionDeltas);
        Assert.All(rig.Hub.TensionDeltas, d => Assert.True(float.IsFinite(d)));
        // A release while paused still launches (the bird stays frozen until the game resumes).
        rig.Device.Release();
        rig.Frame();
        Assert.Equal(1, rig.G.Context.birdCountLaunched);
    }

    [Fact]
    public void Each_throw_is_reported_with_its_rank_and_the_time_since_the_last()
    {
        using var rig = Rig(out var first);
        var tracker = new RecordingTracker();
        // Trackers are registered in static state, so the reset must happen even when an assertion
        // fails; otherwise later tests would report to this tracker.
        try
        {
            QMCommon.Tracking.RegisterTracker(tracker);
            rig.G.Context.levelIndex = 7;
            rig.Frames(60); // waiting counts
            Swipe(rig, new Vector2(640, 600), new Vector2(640, 500));
            Assert.Equal(BirdFlightState.InFlight, first.flightState);
            var second = rig.LoadedBird(BlockType.Blue);
            rig.Frames(30);
            Swipe(rig, new Vector2(640, 600), new Vector2(640, 500));
            Assert.Equal(BirdFlightState.InFlight, second.flightState);

            Assert.Equal(new[] { "play_throw_bird", "play_throw_bird" }, tracker.Names);
            var a = tracker.Events[0];
            Assert.Equal(new[] { "bird", "rank", "time", "level", "height", "yaw_angle", "yaw_angle_world", "pitch_angle",
                "ground_distance", "strength" }, a.Parameters.Select(p => p.Name));
            Assert.Equal("Red", a["bird"]);
            Assert.Equal(0, a["rank"]);
            Assert.Equal(7, a["level"]);
            // 60 frames of waiting and the swipe's six make 66 / 60 = 1.1 seconds. The range also
            // accepts one frame less, so it does not matter whether the launching frame is
            // counted.
            Assert.InRange((float)a["time"]!, 65f / 60f - 0.01f, 66f / 60f + 0.01f);
            Assert.Equal(1, a.Submits);
            var b = tracker.Events[1];
            Assert.Equal("Blue", b["bird"]);
            Assert.Equal(1, b["rank"]);
            // The clock starts again at the first throw: 30 + 6 frames are 0.6 seconds, not 1.7.
            Assert.InRange((float)b["time"]!, 35f / 60f - 0.01f, 36f / 60f + 0.01f);
            Assert.All(a.Parameters.Concat(b.Parameters), p => Assert.False(p.Value is float f && !float.IsFinite(f)));
        }
        finally
        {
            QMCommon.Tracking.ResetForTests();
        }
    }

    [Fact]
    public void Reset_puts_the_band_to_rest_and_stops_the_stretch()
    {
        using var rig = Rig(out _);
        Swipe(rig, new Vector2(640, 600), new Vector2(640, 550), release: false);
        // Forgets the events of the pull, so that the comparison below sees just what Reset
        // raises: both stops and no launch.
        rig.Hub.Calls.Clear();
        rig.Swipe.Reset();
        Assert.False(rig.Slingshot.isAiming);
        Assert.Equal(0f, rig.Swipe.aimingDuration);
        Assert.Equal(new[] { nameof(TavolinTriggers.OnSlingshotTensionStop), nameof(TavolinTriggers.OnSlingshotTensionStopBird) }, rig.Hub.Calls);
    }
}

/// <summary>
/// Here the tension comes from how far the hand moves back. At the start position the distance is
/// already 0.1, so moving back by 1 gives d = 1.1.
/// </summary>
public class MotionAimingTests
{
    static SlingshotRig Rig(out TavolinComponentBird bird)
    {
        var rig = new SlingshotRig().WithBirdTemplates().Build();
        rig.Aim = rig.Motion;
        rig.Playing = false;
        rig.Save.hapticsEnabled = true;
        bird = rig.LoadedBird(BlockType.Red);
        return rig;
    }

    /// <summary>
    /// Measured from the fixed starting position, not from the last one: calling it with 1 and then
    /// with 2 leaves the hand 2 units back, not 3.
    /// </summary>
    void MoveHand(SlingshotRig rig, float back) =>
        rig.Device.handPositions[TrackedNode.RightHand] = rig.SlingshotHandPosition - MathX.Forward * back;

    [Fact]
    public void Moving_the_device_back_pulls_the_band_and_a_release_launches()
    {
        using var rig = Rig(out var bird);
        // A frame without a press lets the handler notice that the hand is in reach of the band,
        // which gives the click.
        rig.Frame();
        Assert.True(rig.Slingshot.isRubberbandInGrabRange);
        Assert.Contains("once:OnClick:RightHand", rig.Device.Haptics);

        SlingshotRig.Pointer(new Vector2(640, 360));
        rig.Device.Press();
        rig.Frame();
        Assert.True(rig.Slingshot.isAiming);
        Assert.False(rig.Arbiter.CanConsumeInput());

        MoveHand(rig, 1f);
        rig.Frame(); // d = 1.1: t = e(0.1)
        // d = 1.1 is a tenth of the way from 1 to 2, and 1 - 0.9² = 0.19. The markers' alpha
        // follows the same number until the release sets it back to 1.
        Assert.Equal(0.19f, rig.Motion.stringTensionNormalizedPrev, 3);
        Assert.True(rig.Motion.prevEnoughForce);
        Assert.Equal(10, rig.Trajectory.numberPlacedMarkers);
        Assert.Equal(0.19f, rig.MarkerSettings.markerAlphaValue, 3);

        MoveHand(rig, 2f);
        rig.Frame(); // d = 2.1: full
        Assert.Equal(1f, rig.Motion.stringTensionNormalizedPrev, 4);
        Assert.Equal(1, rig.Hub.Count(nameof(TavolinTriggers.OnSlingshotMaxStart)));

        rig.Device.Release();
        rig.Frame();
        Assert.Equal(BirdFlightState.InFlight, bird.flightState);
        Assert.Equal(1, rig.G.Context.birdCountLaunched);
        Assert.Equal(100f, bird.rb.Velocity.Length(), 2);
        // The hand went straight back, so the bird leaves straight ahead, at the top speed of 100
        // for full tension.
        InputHandlerTests.AssertNear(MathX.Forward * 100f, bird.rb.Velocity, 0.05f);
        Assert.Equal(1f, rig.MarkerSettings.markerAlphaValue);
        Assert.False(rig.Motion.prevEnoughForce);
    }

    [Fact]
    public void A_held_trigger_pulls_without_claiming_the_tap_and_a_weak_release_keeps_the_bird()
    {
        using var rig = Rig(out var bird);
        // Held from an earlier frame, after an earlier pull that ended far away: it starts afresh.
        rig.Motion.previousSlingshotPosition = rig.SlingshotHandPosition + new Vector3(0, 0, 30);
        // Set directly instead of through Press, so the trigger counts as held but not as newly
        // pressed. The pull starts all the same, and the tap stays free for others.
        rig.Device.trigger = true;
        rig.Frame();
        // The old position lies 30 units away and would mean full tension if it were still used.
        Assert.Equal(0f, rig.Motion.stringTensionNormalizedPrev);
        Assert.True(rig.Slingshot.isAiming);
        Assert.True(rig.Arbiter.CanConsumeInput());
        rig.Device.Release();
        rig.Frame();
        Assert.Equal(BirdFlightState.InSlingshot, bird.flightState);
        Assert.Equal(0, rig.Hub.Count(nameof(TavolinTriggers.OnSlingshotLaunch)));
    }

    [Fact]
    public void Without_the_aiming_switch_the_motion_handler_draws_no_arc()
    {
        using var rig = Rig(out _);
        rig.Save.useSlingshotAim = false;
        rig.Device.Press();
        rig.Frame();
        // d = 1.6 gives a tension of 1 - 0.4² = 0.84, plenty for a launch; the missing arc is
        // therefore due to the switch and not to a weak pull.
        MoveHand(rig, 1.5f);
        rig.Frame();
        Assert.True(rig.Motion.prevEnoughForce);
        Assert.Equal(0, rig.Trajectory.numberPlacedMarkers);
    }

    [Fact]
    public void Reset_while_pulling_stops_the_tension_haptics_whatever_the_switch()
    {
        using var rig = Rig(out _);
        rig.Device.Press();
        rig.Frame();
        // Switched off in the middle of the pull: the stop must still reach the device, or the
        // vibration already started would go on.
        rig.Save.hapticsEnabled = false;
        rig.Motion.Reset();
        Assert.False(rig.Slingshot.isAiming);
        Assert.Contains("stop:SlingshotTension:RightHand", rig.Device.Haptics);
    }
}

public class AimManagerTests
{
    /// <summary>
    /// Both recorders write to one shared list, so the order of calls across the two handlers can
    /// be checked as well.
    /// </summary>
    sealed class Recorder : ISlingshotAimHandler
    {
        readonly string name;
        readonly List<string> log;
        public Recorder(string name, List<string> log) { this.name = name; this.log = log; }
        public void Tick() => log.Add(name + ".Tick");
        public void Stop() => log.Add(name + ".Stop");
        public void Reset() => log.Add(name + ".Reset");
        public void OnDestroy() => log.Add(name + ".OnDestroy");
    }

    [Fact]
    public void The_manager_ticks_the_selected_handler_after_the_camera_and_resets_the_old_one_on_a_switch()
    {
        using var rig = new SlingshotRig().Build();
        var log = new List<string>();
        DremmSettings.inputType = DremmSettings.InputType.Swipe;
        rig.Playing = false;
        rig.Frames(2); // the content camera has found the tracked camera and follows it
        var manager = new SlingshotAimHandlerManager(new Recorder("swipe", log), new Recorder("motion", log));
        manager.Tick(); // does nothing itself
        rig.Frame();
        // The change is noticed in the next frame: the old handler gets Reset and Stop first, and
        // just then does the new one tick.
        DremmSettings.inputType = DremmSettings.InputType.Motion;
        rig.Frame();
        manager.Reset();
        manager.Stop();
        // The recorders' OnDestroy must not be called, as the expected list has no such entry. The
        // frame after it adds no tick, so the manager no longer reacts to frames.
        manager.OnDestroy();
        rig.Frame();
        Assert.Equal(new[] { "swipe.Tick", "swipe.Reset", "swipe.Stop", "motion.Tick", "motion.Reset", "motion.Stop" }, log);
    }

    [Fact]
    public void Panels_turn_upright_toward_the_content_camera()
    {
        using var rig = new SlingshotRig().Build();
        rig.Playing = false;
        // Seen from the panel at the origin, the camera is 10 along x and 10 along z, hence a turn
        // of 45 degrees. The height of 30 must not tilt the panel.
        rig.TrackedCamera.Position = new Vector3(10, 30, 10);
        rig.Frames(2);
        var panel = new SceneObject("Panel").Transform;
        panel.RotateTowardsContentCamera();
        var e = MathX.EulerAngles(panel.Rotation);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        Assert.Equal(45f, e.Y, 3);
    }
}
