using System.Numerics;
using Engine;
using Platform;

namespace Game.Tests.HeadMounted;

/// <summary>
/// The world scenes' props and the blocks' health bars in real head-mounted play: shipped levels
/// and world scenes, damage on, contacts coming from the physics step rather than called by hand.
/// </summary>
public class SceneryHitTests
{
    /// <summary>Throws the body at a world point from <paramref name="distance"/> away, level with it, along the line from the level.</summary>
    static void Throw(TavolinEntryPoint e, Rigidbody rb, Vector3 target, float distance, float speed)
    {
        var away = e.arTransforms.ARLevelRoot.Position - target;
        away.Y = 0f;
        away = Vector3.Normalize(away);
        TavolinAux.SetKinematic(rb, false);
        rb.Position = target + away * distance;
        rb.Transform.Position = rb.Position;
        rb.Velocity = -away * speed;
        rb.WakeUp();
    }

    [Fact]
    public void A_block_flying_into_a_palm_of_the_beach_rocks_it_bursts_and_sounds_once_and_the_palm_comes_back_to_rest()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 1);
        // The level's settle holds its blocks still for its first frames.
        rig.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 30);
        using var sounds = SoundEngine.Record();
        var palm = TavolinPlatformVR.Instance!.effectOnImpactComponents!.First(p => p.SceneObject.Name == "Palm");
        var root = palm.optionalRotationRoot!;
        var rest = root.LocalRotation;
        var box = palm.SceneObject.GetComponent<BoxCollider>()!;
        var trunk = palm.Transform.TransformPoint(box.Center);
        var block = e.levelContext.blocks.First(b => b.optionalRigidbody != null && b.optionalBirdComponent == null);

        Throw(e, block.optionalRigidbody!, trunk, 3f, 15f);
        float most = 0f;
        for (int i = 0; i < 90; i++)
        {
            rig.Frames(1);
            most = MathF.Max(most, MathX.Angle(root.LocalRotation, rest));
        }
        Assert.True(most > 0.5f, "the palm did not rock; at most " + most + "°");
        Assert.True(most <= EnvironmentEffectsHandler.MAX_ROTATION + 0.01f, "rocked " + most + "°");
        Assert.True(MathX.Angle(root.LocalRotation, rest) < 0.01f, "left tilted");
        Assert.Equal(1, sounds.Posted().Count(n => n == palm.audioTriggerEvent));
        Assert.Equal(0, e.effectOnImpactQueue.Size);
        Assert.Empty(e.environmentEffectsHandler.impacts);
        Assert.Empty(rig.Faults());
    }

    [Fact]
    public void After_a_bird_strikes_the_level_only_the_hurt_blocks_show_a_bar_and_every_shown_bar_faces_the_player()
    {
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 1);
        // The level's settle holds its blocks still for its first frames.
        rig.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 30);
        var ctx = e.levelContext;
        var bars = ctx.damages.Where(d => d.optionalHealthBar?.renderer != null).ToList();
        Assert.NotEmpty(bars);
        rig.Frames(2);
        Assert.All(bars, d => Assert.False(d.optionalHealthBar!.renderer!.Enabled));

        // A fast bird straight down onto a block, launched as the slingshot releases it.
        Assert.True(rig.Driver.RunUntil(() => ctx.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot), 900), "no bird in the slingshot");
        var bird = ctx.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
        var target = ctx.blocks.First(b => b.optionalBirdComponent == null && b.optionalRigidbody != null).Transform.Position;
        bird.flightState = BirdFlightState.InFlight;
        bird.stayAliveForSeconds = 10f;
        bird.col.Enabled = true;
        TavolinAux.SetKinematic(bird.rb, false);
        bird.rb.Position = target + new Vector3(0f, 3f, 0f);
        bird.Transform.Position = bird.rb.Position;
        bird.rb.Velocity = new Vector3(0f, -25f, 0f);
        ctx.birdCountLaunched++;
        rig.Frames(120);

        var hurt = ctx.damages.Where(d => d.optionalHealthBar?.renderer != null && d.IsAlive && d.health < d.maxHealth).ToList();
        Assert.NotEmpty(hurt);
        var towardPlayer = Vector3.Normalize(e.arTransforms.ARWorldToLevelWorld(e.inputHandler.GetHeadTavolinWorldPosition()));
        foreach (var d in ctx.damages.Where(d => d.optionalHealthBar?.renderer != null && d.IsAlive))
        {
            var r = d.optionalHealthBar!.renderer!;
            Assert.Equal(d.health < d.maxHealth, r.Enabled);
            Assert.InRange(d.optionalHealthBar.mainProgress, 0f, 1f);
            if (r.Enabled) Assert.True(Vector3.Dot(r.Transform.Forward, -towardPlayer) > 0.999f);
        }
        Assert.Empty(rig.Faults());
    }
}
