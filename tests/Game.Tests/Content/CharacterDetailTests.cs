using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.App;
using Game.Tests.HeadMounted;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// The characters' meshes as the window's renderer draws them in play: the level's pigs on the
/// coffee table, seen through the phone, draw coarser spheres; the bird in the slingshot held
/// in the head-mounted player's hand draws the fine one.
/// </summary>
[Collection("Pictures")]
public class CharacterDetailTests
{
    const string Fine = "CharacterSphere";

    readonly PictureWindow window;
    readonly ITestOutputHelper output;

    public CharacterDetailTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    /// <summary>The mesh steps of one frame, each with every matrix it drew.</summary>
    static List<(Mesh mesh, Matrix4x4[] at)> RecordFrame(Action frame)
    {
        var rec = new FrameRecording();
        FrameRecording.Current = rec;
        try { frame(); }
        finally { FrameRecording.Current = null; }
        return rec.Steps.Where(s => s.Kind == FrameRecording.StepKind.Mesh && s.Mesh != null)
            .Select(s => (s.Mesh!, s.Instances ?? new[] { s.Model })).ToList();
    }

    static bool DrawnAt(Matrix4x4[] at, Vector3 position) => at.Any(m => Vector3.Distance(m.Translation, position) < 1e-4f);

    static string Summary(List<(Mesh mesh, Matrix4x4[] at)> steps) =>
        string.Join(", ", steps.Where(s => s.mesh.Name.StartsWith("Character", StringComparison.Ordinal))
            .GroupBy(s => s.mesh.Name).Select(g => $"{g.Key} ×{g.Sum(s => s.at.Length)}"));

    [DisplayFact]
    public void The_pigs_on_the_table_draw_coarse_spheres() => window.Run(() =>
    {
        using var app = TurnTests.InLevel(1, present: true);
        var steps = RecordFrame(app.Frame);
        output.WriteLine(Summary(steps));
        var level = app.Entry.levelContext;
        Assert.NotEmpty(level.pigs);
        // The birds wait by the slingshot, which the player carries, nearer than the level.
        foreach (var body in level.pigs.Select(p => p.skinnedMeshRenderer!.Transform))
        {
            var drawn = steps.Where(s => DrawnAt(s.at, body.Position)).Select(s => s.mesh.Name).ToList();
            Assert.True(drawn.Count > 0, body.SceneObject.Name + " was not drawn");
            Assert.DoesNotContain(Fine, drawn);
        }
        Assert.Contains(steps, s => s.mesh.Name.StartsWith(Fine, StringComparison.Ordinal) && s.mesh.Name != Fine);
    });

    [DisplayFact]
    public void The_bird_in_the_head_mounted_hand_draws_the_fine_sphere() => window.Run(() =>
    {
        using var rig = new HeadsetRig();
        HeadMountedPlayTests.EnterLevel(rig, 1);
        rig.Frames(60);
        HeadMountedPictureTests.Aim(rig);
        var bird = rig.Entry.levelContext.birds.Single(b => b.flightState == BirdFlightState.InSlingshot);
        var steps = RecordFrame(() =>
        {
            rig.Driver.Frame();
            DesktopApp.Present();
        });
        output.WriteLine(Summary(steps));
        var body = bird.optionalSkinnedMeshRenderer!;
        Assert.Equal(Fine, body.SharedMesh!.Name);
        Assert.Contains(steps, s => s.mesh.Name == Fine && DrawnAt(s.at, body.Transform.Position));
    });
}
