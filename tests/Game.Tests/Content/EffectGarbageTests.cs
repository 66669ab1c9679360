using Engine;

namespace Game.Tests.Content;

/// <summary>The shipped birds' effects, started in play, make no garbage: the collector must not stall a frame of a shot.</summary>
public class EffectGarbageTests
{
    [Fact]
    public void A_black_birds_fuse_lit_in_play_allocates_nothing()
    {
        using var rig = new ContentRig();
        rig.Spawn(BirdAbilityContentTests.LevelWithMost(rig.Content, BlockType.Black));
        var bird = rig.Context.birds.Find(b => b.levelBlock.BlockType == BlockType.Black && b.optionalFuseEffect != null);
        Assert.NotNull(bird);
        var fuse = bird!.optionalFuseEffect!;
        Assert.False(fuse.SceneObject.ActiveSelf);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // As the presentation hub lights it: shown, played, and its sparks emitted over a second.
        fuse.SceneObject.SetActive(true);
        fuse.Play();
        for (int i = 0; i < 60; i++) rig.Driver.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(fuse.ParticleCount > 0, "the fuse emitted no spark");
        Assert.Equal(0, bytes);
    }
}
