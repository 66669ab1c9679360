using System.Globalization;
using System.Numerics;
using Content;
using Content.Ar;
using Engine;
using Engine.Desktop;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// A picture of each world's first level standing on the fake room's coffee table, as the desktop
/// player sees it, written to the artifacts folder (<c>DREMM_ARTIFACTS</c>, else the test output's
/// "artifacts"). The level keeps its full size, as in play, and the fake room is drawn scaled up by
/// the AR transforms' miniature factor around the table surface: the same picture as a level
/// scaled down onto a metre-sized room.
/// </summary>
[Collection("Pictures")]
public class WorldPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public WorldPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void Each_worlds_first_level_is_drawn_on_the_coffee_table() => window.Run(DrawWorlds);

    void DrawWorlds()
    {
        var folder = Artifacts.Folder();

        using var rig = new ContentRig();
        rig.Stage.BuildRoom();
        LevelStage.BuildSun();
        var cam = rig.Stage.BuildCamera("Picture camera");

        var faults = new List<string>();
        int first = 0;
        for (int w = 0; w < rig.Content.Worlds.Length; w++)
        {
            var world = rig.Content.Worlds[w];
            int index = first;
            first += world.levels.Length;
            rig.Spawn(index);
            Frame(cam, rig.Stage);
            var path = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "world-{0}-{1}.png", w + 1, world.worldType.ToString().ToLowerInvariant()));
            if (File.Exists(path)) File.Delete(path);
            ScreenCapture.CaptureScreenshot(path);
            rig.Driver.Frame();
            DesktopApp.Present();
            output.WriteLine(path);
            if (!File.Exists(path)) faults.Add(path + ": not written");
            else if (!PictureCheck.HasVariance(path)) faults.Add(path + ": blank");

            rig.Levels.Destroy(rig.Context);
            Assert.True(rig.Driver.RunUntil(() => rig.Context.levelSpawnEffect == null && rig.Context.level == null, 2000), rig.Content.LevelFiles[index].file + " did not despawn");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Frames the level's standing blocks from the slingshot's side, a little above, as a player at the table would.</summary>
    static void Frame(Camera cam, LevelStage stage)
    {
        var (centre, extent, _) = stage.LevelExtent();
        // At least 0.3 m of the room, so the table's edge around a small level still shows.
        float radius = MathF.Max(9f, extent + 1f);
        float distance = radius / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 1.15f;
        var dir = Vector3.Normalize(new Vector3(0.3f, 0.5f, -1f));
        cam.Transform.Position = centre + dir * distance;
        cam.Transform.LookAt(centre);
    }
}
