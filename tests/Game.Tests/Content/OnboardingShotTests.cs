using System.Numerics;
using Engine;

namespace Game.Tests.Content;

/// <summary>The first level is won with the first bird by a plain shot at the pig.</summary>
public class OnboardingShotTests
{
    [Fact]
    public void First_bird_flung_at_the_pig_wins_the_onboarding_level()
    {
        using var rig = new ContentRig();
        rig.Spawn(0);
        var ctx = rig.Context;
        Assert.Single(ctx.pigs);
        var bird = ctx.birds[0];
        var target = ctx.pigs[0].Transform.Position;
        var from = bird.Transform.Position;
        // A firm, flat shot (about four fifths of the slingshot's top speed) that arrives after
        // 0.2 s; gravity pulls at 30 units/s². One hit at half that speed leaves the pig hurt.
        const float t = 0.2f;
        var velocity = (target - from) / t - 0.5f * new Vector3(0f, -30f, 0f) * t;
        rig.Launch(bird, velocity);
        Assert.True(rig.Driver.RunUntil(() => ctx.pigs.Count == 0, 300), "the pig survived the first bird");
        Assert.True(ctx.pigScore >= LevelContext.PIG_SCORE);
    }
}
