using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>The head-mounted frame in play makes no garbage: the collector must never stall a frame in the headset.</summary>
public class HeadsetGarbageTests
{
    [Fact]
    public void A_level_in_play_with_a_bird_taken_in_hand_allocates_nothing_frame_after_frame()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPlayTests.EnterLevel(rig, 73);
        var birds = e.levelContext.birds;
        // The level settles and its first bird comes to the slingshot hand before anything counts.
        Assert.True(rig.Driver.RunUntil(() => birds.Exists(b => b.flightState == BirdFlightState.OnGround), 2000), "no bird waits");
        rig.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 30);
        int held = 0;
        long bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Driver.Frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var b in birds)
                if (b.flightState == BirdFlightState.InSlingshot) held++;
        }
        Assert.Equal(State.Play, e.gameState);
        Assert.True(held > 0, "no bird was ever held in the slingshot");
        Assert.Equal(0, bytes);
        Assert.Empty(rig.Faults());
    }
}
