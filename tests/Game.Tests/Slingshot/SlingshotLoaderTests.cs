/*
 * Tests how SlingshotLoader brings the next ground bird into an empty slingshot, by running whole
 * rig frames of 1/60 s and watching its state. The path is Idle, Cooldown, JumpEnter, Jump and
 * then IdleEnter again, with a step usually showing one frame after its cause. Birds are placed on
 * the ground, and some tests then overwrite flightState to set up cases that would otherwise need
 * a real launch.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Slingshot;

public class SlingshotLoaderTests
{
    /// <summary>
    /// The bird templates must exist before Build. Haptics are switched on so that the landing
    /// pulse reaches the device, and the waiting-birds handler is off so that birds stay where the
    /// test puts them.
    /// </summary>
    static SlingshotRig Rig()
    {
        var rig = new SlingshotRig().WithBirdTemplates().Build();
        rig.Save.hapticsEnabled = true;
        rig.WaitingOn = false;
        return rig;
    }

    [Theory]
    [InlineData(0f, -3f, 1)] // straight below: arrives within 0.5 s, one landing call on arrival
    [InlineData(20f, 0f, 2)] // a longer jump: one at 0.5 s, one on arrival
    public void A_ground_bird_jumps_into_the_empty_slingshot_after_the_cooldown(float x, float y, int landingCalls)
    {
        using var rig = Rig();
        var target = rig.Slingshot.projectileLocation.Position;
        var bird = rig.GroundBird(BlockType.Red, target + new Vector3(x, y, 0f));

        rig.Frame();
        Assert.Equal(SlingshotLoader.State.Idle, rig.Loader.state);
        rig.Frame();
        Assert.Equal(SlingshotLoader.State.Cooldown, rig.Loader.state);
        rig.Frames(59);
        Assert.Equal(SlingshotLoader.State.Cooldown, rig.Loader.state); // 59/60 s of cooldown
        // Two more frames make 61/60 s, just past the one second cooldown. The state changes
        // first, and the bird itself starts to move one frame later.
        rig.Frames(2);
        Assert.Equal(SlingshotLoader.State.JumpEnter, rig.Loader.state);
        Assert.Equal(BirdFlightState.OnGround, bird.flightState);
        rig.Frame();
        Assert.Equal(BirdFlightState.MovingToSlingshot, bird.flightState);
        Assert.Equal(1, rig.Hub.Count(nameof(TavolinTriggers.OnBirdJumpToSlingshot)));

        // The first step rises mostly upward.
        var before = bird.Transform.Position;
        rig.Frame();
        var firstStep = bird.Transform.Position - before;
        Assert.Equal(SlingshotLoader.BIRD_JUMP_STEP, firstStep.Length(), 3);
        Assert.True(firstStep.Y > 0.15f, $"first step {firstStep}");

        Assert.True(rig.G.Driver.RunUntil(() => bird.flightState == BirdFlightState.InSlingshot, 600));
        // Exact equality: on arrival the bird must sit precisely on the projectile location, not
        // merely within one step of it.
        Assert.Equal(target, bird.Transform.Position);
        Assert.Equal(landingCalls, rig.Hub.Count(nameof(TavolinTriggers.OnBirdLandInSlingshot)));
        Assert.Contains("once:OnBirdLandInSlingshot:RightHand", rig.Device.Haptics);
        Assert.Equal(SlingshotLoader.State.IdleEnter, rig.Loader.state);

        // Loaded: nobody else jumps, however long we wait.
        var second = rig.GroundBird(BlockType.Red, new Vector3(-3f, 0f, 0f));
        // 200 frames are over three seconds, more than three cooldowns, so a loader that ignored
        // the loaded bird would have started a jump by now.
        rig.Frames(200);
        Assert.Equal(BirdFlightState.OnGround, second.flightState);
        Assert.Equal(SlingshotLoader.State.Idle, rig.Loader.state);
    }

    [Fact]
    public void A_flying_bird_that_has_hit_nothing_holds_the_next_load()
    {
        using var rig = Rig();
        var flying = rig.GroundBird(BlockType.Red, new Vector3(5f, 0f, 0f));
        flying.flightState = BirdFlightState.InFlight;
        var waiting = rig.GroundBird(BlockType.Red, new Vector3(2f, 0f, 0f));

        rig.Frames(300);
        Assert.Equal(SlingshotLoader.State.Cooldown, rig.Loader.state);
        // 300 frames are five seconds. After the one second cooldown the counter has run to about
        // -4, which leaves a margin to the -3 tested.
        Assert.True(rig.Loader.cooldown < -3f); // counts on below zero while the bird flies
        Assert.Equal(BirdFlightState.OnGround, waiting.flightState);

        // The cooldown ran out long ago, so the impact alone releases the loader, and the very
        // next frame enters the jump.
        flying.hasImpacted = true;
        rig.Frame();
        Assert.Equal(SlingshotLoader.State.JumpEnter, rig.Loader.state);
        rig.Frame();
        Assert.Equal(BirdFlightState.MovingToSlingshot, waiting.flightState);
    }

    [Fact]
    public void The_lowest_ground_bird_goes_first_and_head_mounted_states_are_ignored()
    {
        using var rig = Rig();
        var onPlatform = rig.GroundBird(BlockType.Red, new Vector3(1f, 0f, 0f));
        // Both birds in platform states were placed first and so come earlier in the order, yet
        // the loader has to pass over them. Lowest refers to that order, not to height, as all the
        // birds stand at y = 0.
        onPlatform.flightState = BirdFlightState.OnPlatform;
        var moving = rig.GroundBird(BlockType.Red, new Vector3(1f, 0f, 1f));
        moving.flightState = BirdFlightState.MovingToPlatform;
        var first = rig.GroundBird(BlockType.Yellow, new Vector3(2f, 0f, 0f));
        var second = rig.GroundBird(BlockType.Blue, new Vector3(3f, 0f, 0f));

        Assert.True(rig.G.Driver.RunUntil(() => first.flightState == BirdFlightState.InSlingshot, 600));
        Assert.Equal(BirdFlightState.OnGround, second.flightState);
        Assert.Equal(BirdFlightState.OnPlatform, onPlatform.flightState);
        Assert.Equal(BirdFlightState.MovingToPlatform, moving.flightState);
    }

    [Fact]
    public void A_bird_gone_mid_jump_restarts_the_loader_and_bad_states_are_reported()
    {
        using var rig = Rig();
        var bird = rig.GroundBird(BlockType.Red, new Vector3(20f, 0f, 0f));
        // The start 20 units away keeps the bird in the air long enough to be caught in the middle
        // of its jump.
        Assert.True(rig.G.Driver.RunUntil(() => rig.Loader.state == SlingshotLoader.State.Jump, 600));
        // A value the loader has no case for. It must log the bird's number and the raw state,
        // then go back to IdleEnter instead of staying in Jump.
        bird.flightState = (BirdFlightState)9;
        rig.Frame();
        Assert.Equal(SlingshotLoader.State.IdleEnter, rig.Loader.state);
        Assert.True(rig.G.Logs.Has(LogType.Error, "[SlingshotLoader::Tick] Bird number '0' Unhandled state '9'"));
    }
}
