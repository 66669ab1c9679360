using System.Numerics;
using Content;
using Engine;

namespace Game.Tests.Content;

/// <summary>
/// The content's birds fire their abilities through the game's ability handler in their levels: the
/// yellow bird's dash with its speed trail, the blue bird's split into copies of the content's Blue
/// template, and the black bird's explosion.
/// </summary>
public class BirdAbilityContentTests
{
    /// <summary>
    /// Launches the first waiting bird of a kind in a flat arc at the level's first pig, or at the
    /// level's middle once an earlier bird has left no pig standing.
    /// </summary>
    static TavolinComponentBird LaunchAtPig(ContentRig rig, BlockType kind)
    {
        var ctx = rig.Context;
        var bird = ctx.birds.First(b => b.flightState == BirdFlightState.OnGround && b.levelBlock.BlockType == kind);
        var from = new Vector3(0f, 3f, -14f);
        bird.Transform.Position = from;
        const float t = 0.6f;
        var target = ctx.pigs.Count > 0 ? ctx.pigs[0].Transform.Position : new Vector3(0f, 2f, 0f);
        var velocity = (target - from) / t - 0.5f * new Vector3(0f, -30f, 0f) * t;
        rig.Launch(bird, velocity);
        return bird;
    }

    internal static int LevelWithMost(GameContent c, BlockType kind)
    {
        int best = -1, most = 0;
        for (int i = 0; i < c.LevelFiles.Length; i++)
        {
            int n = c.LevelFiles[i].blocks.Count(b => c.Blocks.Get(b.template).BlockType == kind);
            if (n > most) { most = n; best = i; }
        }
        return best;
    }

    [Fact]
    public void Every_blue_bird_of_the_bluest_level_splits_into_three()
    {
        using var rig = new ContentRig();
        int index = LevelWithMost(rig.Content, BlockType.Blue);
        rig.Spawn(index);
        var ctx = rig.Context;
        int blues = ctx.birds.Count(b => b.levelBlock.BlockType == BlockType.Blue);
        Assert.True(blues > 1, rig.Content.LevelFiles[index].file);
        for (int k = 0; k < blues; k++)
        {
            int before = ctx.birds.Count;
            var bird = LaunchAtPig(rig, BlockType.Blue);
            rig.Driver.Frames(6);
            Assert.True(rig.Abilities.ActivateSpecialAbilities(), "blue bird " + k + " did not split");
            Assert.Equal(before + 2, ctx.birds.Count);
            var family = ctx.birds.Skip(before).Append(bird).ToList();
            Assert.All(family, b => Assert.Equal(BirdFlightState.InFlight, b.flightState));
            Assert.Equal(3, family.Select(b => b.Transform.Position).Distinct().Count());
            Assert.All(family, b => Assert.InRange(b.rb.Velocity.Length(), bird.rb.Velocity.Length() * 0.9f, bird.rb.Velocity.Length() * 1.1f));
            rig.Driver.Frames(120);
        }
        Assert.False(rig.Logs.Has(LogType.Exception, ""));
    }

    [Fact]
    public void Yellow_bird_dashes_and_black_bird_explodes_on_a_tap()
    {
        using var rig = new ContentRig();
        var ctx = rig.Context;

        rig.Spawn(LevelWithMost(rig.Content, BlockType.Yellow));
        var yellow = LaunchAtPig(rig, BlockType.Yellow);
        float mass = yellow.rb.Mass;
        rig.Driver.Frames(6);
        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        Assert.Equal(rig.Content.Physics.yellowDashVelocityMul * rig.AR.physicalLevelScaleUp, yellow.rb.Velocity.Length(), 2);
        Assert.Equal(mass * rig.Content.Physics.yellowDashDensityMul, yellow.rb.Mass, 3);
        Assert.True(yellow.optionalSpeedTrail != null && yellow.optionalSpeedTrail.SceneObject.ActiveSelf, "no speed trail shown");
        rig.Levels.Destroy(ctx);
        Assert.True(rig.Driver.RunUntil(() => ctx.levelSpawnEffect == null && ctx.level == null, 2000));

        rig.Spawn(LevelWithMost(rig.Content, BlockType.Black));
        float health = ctx.damages.Sum(d => d.health);
        var black = LaunchAtPig(rig, BlockType.Black);
        rig.Driver.Frames(30);
        var at = black.Transform.Position;
        Assert.True(rig.Abilities.ActivateSpecialAbilities());
        rig.Driver.Frames(3);
        Assert.Equal(BirdFlightState.Dead, black.flightState);
        Assert.Contains(rig.Triggers.Calls, c => c == "OnBirdStopFuse");
        // The blast reaches what stands near the bird.
        rig.Driver.Frames(60);
        Assert.True(ctx.damages.Sum(d => d.health) < health, "the explosion at " + at + " harmed nothing");
        Assert.False(rig.Logs.Has(LogType.Exception, ""));
    }
}
