using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.Content;
using Xunit.Abstractions;

namespace Game.Tests.HeadMounted;

/// <summary>
/// A palm of the beach at rest and rocking with its burst after a block hit it, and the health
/// bars over the blocks a bird has hurt, through the headset's eye, written to the artifacts folder.
/// </summary>
[Collection("Pictures")]
public class SceneryPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public SceneryPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void A_hit_palm_rocks_and_bursts_on_screen_and_hurt_blocks_show_their_bars() => window.Run(() =>
    {
        var folder = Artifacts.Folder();
        using var rig = new HeadsetRig(splash: false);
        var e = HeadMountedPanelTests.PlayLevel(rig, 1);
        // A player's clicks on the start screen and the level board put them away; the shortcut into the level does not.
        e.startScreen!.SceneObject.SetActive(false);
        e.levelSelect!.SceneObject.SetActive(false);
        rig.Frames(LevelFactory.LEVEL_SETTLE_FRAMES + 30);
        var palm = TavolinPlatformVR.Instance!.effectOnImpactComponents!
            .Where(p => p.SceneObject.Name == "Palm")
            .OrderBy(p => Vector3.Distance(p.Transform.Position, e.arTransforms.arCamera!.Position)).First();
        HeadMountedPictureTests.LookAt(rig, palm.Transform.Position + new Vector3(0f, 4f, 0f));
        rig.Frames(5);
        var rest = Shot(rig, folder, "hmd-prop-rest.png");

        var block = e.levelContext.blocks.First(b => b.optionalRigidbody != null && b.optionalBirdComponent == null);
        palm.OnTriggerEnter(block.col);
        rig.Frames(5);
        var rocking = Shot(rig, folder, "hmd-prop-hit.png");
        rig.Frames(10);
        Shot(rig, folder, "hmd-prop-hit2.png");
        Assert.True(PictureCheck.Difference(rest, rocking) > 0.002f, "the hit palm looks the same as at rest");

        // A bird dropped hard onto the structure hurts some blocks: their bars show above them.
        var ctx = e.levelContext;
        Assert.True(rig.Driver.RunUntil(() => ctx.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot), 900));
        var bird = ctx.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
        bird.flightState = BirdFlightState.InFlight;
        bird.stayAliveForSeconds = 10f;
        bird.col.Enabled = true;
        TavolinAux.SetKinematic(bird.rb, false);
        bird.rb.Position = block.Transform.Position + new Vector3(0f, 3f, 0f);
        bird.Transform.Position = bird.rb.Position;
        bird.rb.Velocity = new Vector3(0f, -25f, 0f);
        ctx.birdCountLaunched++;
        // The first hurt block still standing, its bar above it.
        DamageComponent? hurt = null;
        for (int i = 0; i < 60 && hurt == null; i++)
        {
            rig.Frames(2);
            hurt = ctx.damages.FirstOrDefault(d => d.IsAlive && d.optionalHealthBar?.renderer?.Enabled == true
                && d.optionalHealthBar.renderer.Transform.Position.Y > d.Transform.Position.Y + 0.2f);
        }
        Assert.NotNull(hurt);
        var at = hurt.optionalHealthBar!.renderer!.Transform.Position;
        HeadMountedPictureTests.LookAt(rig, at);
        rig.Frames(3);
        Shot(rig, folder, "hmd-health-bars.png");
        Assert.Empty(rig.Faults());
    });

    string Shot(HeadsetRig rig, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        if (File.Exists(path)) File.Delete(path);
        ScreenCapture.CaptureScreenshot(path);
        rig.Driver.Frame();
        DesktopApp.Present();
        output.WriteLine(path);
        Assert.True(File.Exists(path), path + " not written");
        return path;
    }
}
