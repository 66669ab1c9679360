using Dremm.Bench;
using Engine;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>
/// The head-mounted front end played from a fresh save with the desktop headset's documented
/// controls only, fed at the window's boundary (the pointer, the pull and every handler above it in
/// the loop), headless on a manual clock.
/// </summary>
public class HeadsetPlaythroughTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public HeadsetPlaythroughTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    HeadsetPlayer Player(HeadsetRig rig)
    {
        var player = new HeadsetPlayer(rig.Feed!, () => rig.Driver.Frame()) { Log = output.WriteLine };
        return player;
    }

    [Fact]
    public void A_new_player_plays_the_first_level()
    {
        using var rig = new HeadsetRig(splash: true, desktopHeadset: true);
        var p = Player(rig);
        try
        {
            p.PlayUntil(q => q.LevelsWon.Count >= 1, 0, 600);
        }
        finally { output.WriteLine(p.Summary()); }
        Assert.Empty(rig.Faults());
    }
}
