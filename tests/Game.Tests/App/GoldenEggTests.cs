using System.Numerics;
using Engine;

namespace Game.Tests.App;

/// <summary>The golden egg of a shipped level: knocked off its perch it breaks where it lands, and the win keeps it.</summary>
public class GoldenEggTests
{
    [Fact]
    public void The_egg_knocked_off_its_block_breaks_on_landing_and_the_win_stores_it()
    {
        var levels = Saves.LevelsOf(WorldType.Beach);
        // The Beach's third level keeps its egg on a wooden cube.
        const int egged = 2;
        var save = Saves.Played(levels, Enumerable.Repeat(3, egged).ToArray());
        save.tutorialRotateLevelShown = true;
        var store = Saves.Store(save);
        using var app = new PhoneApp(store).Start().ToWorldSelect();
        int index = app.Entry.levelGuids.IndexOf(levels[egged].levelSettings.guid);
        app.IntoLevel(index);
        app.Frames(30);
        var ctx = app.Entry.levelContext;
        var egg = ctx.blocks.First(b => b.optionalGoldenEggComponent != null);
        var perch = ctx.blocks.Where(b => b != egg && b.hasRigidbody).OrderBy(b => Vector3.Distance(b.Transform.Position, egg.Transform.Position)).First();
        Assert.True(perch.Transform.Position.Y < egg.Transform.Position.Y, "the egg does not sit on a block");

        // A bird is out (damage counts from the first launch) and knocks the perch away under the egg.
        ctx.birdCountLaunched = 1;
        for (int i = 0; i < 8; i++)
        {
            perch.optionalRigidbody!.Velocity = new Vector3(25f, 0f, 0f);
            app.Frame();
        }
        Assert.True(app.RunUntil(() => ctx.goldenEggCollected, 240), "the egg fell and stayed whole, at " + egg.Transform.Position);
        Assert.False(egg.SceneObject.ActiveInHierarchy);

        app.DevKey(KeyCode.K);
        int at = Saves.Read(store).tavolin.levelGuid.IndexOf(levels[egged].levelSettings.guid);
        Assert.True(at >= 0 && Saves.Read(store).tavolin.goldenEggCollected[at], "the win did not store the egg");
    }
}
