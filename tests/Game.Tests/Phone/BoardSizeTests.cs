using System.Numerics;
using Engine;
using Game.Tests.App;
using QMCommon.AR;

namespace Game.Tests.Phone;

/// <summary>
/// The menu boards read the same whatever the placement distance: placed on the coffee table from
/// where the phone starts, or on the floor from further back, the world board, the settings board
/// and the level board fill about the same share of the screen and their texts stay large.
/// </summary>
public class BoardSizeTests
{
    /// <summary>The phone steps back and stands up (keys held at the window's keyboard), so the centre of the view meets the floor.</summary>
    static void StepBackToTheFloor(PhoneApp app)
    {
        using var feed = Engine.Desktop.DesktopInputFeed.Install();
        feed.KeyDown(KeyCode.S);
        feed.KeyDown(KeyCode.E);
        app.Frames(50);
        feed.KeyUp(KeyCode.E);
        app.Frames(30);
        feed.KeyUp(KeyCode.S);
        app.Frames(5);
    }

    static float TextHeight(TextMesh t) => ScreenBoxes.Of(t.Renderer).Height;

    /// <summary>A board's frame and title on the screen once it has floated in.</summary>
    record Look(ScreenBoxes.Box Board, float Title);

    static Look Settled(Transform board, string frame)
    {
        var renderer = board.GetComponentsInChildren<Renderer>().First(r => r.Name == "Frame" && (frame.Length == 0 || r.Transform.Parent!.Parent!.Name == frame));
        var title = board.GetComponentsInChildren<TextMesh>().First(t => t.Name == "Title");
        return new Look(ScreenBoxes.Of(renderer), TextHeight(title));
    }

    /// <summary>The world board and the settings board of a returning player, the level placed from where the phone starts or from further back onto the floor.</summary>
    static (Look world, Look settings, float metres) Boards(bool floor)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]);
        using var app = new PhoneApp(Saves.Store(save)).Start();
        app.TapAnywhere();
        if (floor) StepBackToTheFloor(app);
        app.PlaceLevel();
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 600));
        float metres = Vector3.Distance(ARCamera.Instance!.GetARCamera()!.Transform.Position, ARContentCamera.Instance!.scaledObjectOrigin);
        app.Frames(120);
        var world = Settled(app.Entry.worldSelect.Transform, "Backboard");
        app.Tap(app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Settings));
        Assert.Equal(GameStateName.Settings, app.State);
        app.Frames(120);
        return (world, Settled(app.Entry.settingsMenu.Transform, ""), metres);
    }

    [Fact]
    public void Boards_keep_their_size_on_screen_whether_the_level_stands_on_the_table_or_on_the_floor()
    {
        var table = Boards(floor: false);
        var floor = Boards(floor: true);
        Assert.True(floor.metres > table.metres * 1.8f, $"the floor was not further off: {floor.metres:F2} m against {table.metres:F2} m");
        foreach (var (what, near, far) in new[] { ("world board", table.world, floor.world), ("settings board", table.settings, floor.settings) })
        {
            Assert.InRange(far.Board.Height / near.Board.Height, 0.85f, 1.18f);
            Assert.True(far.Title >= 18f && near.Title >= 18f, $"the {what}'s title is {near.Title:F0} px tall on the table, {far.Title:F0} px on the floor");
            foreach (var look in new[] { near, far })
                Assert.True(look.Board.Inside(ScreenBoxes.WholeScreen, 2f), $"the {what} leaves the screen: {look.Board}");
        }
    }

    [Fact]
    public void The_level_board_stands_clear_of_the_screens_edges_on_the_coffee_table_while_it_floats_and_once_settled()
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [1]);
        using var app = new PhoneApp(Saves.Store(save)).Start().ToWorldSelect();
        app.Frames(120);
        app.Tap(app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Beach));
        Assert.Equal(GameStateName.LevelSelect, app.State);
        var frame = app.Entry.levelSelect.GetComponentsInChildren<Renderer>().First(r => r.Name == "Frame");
        // Every frame of its float toward the player and after: a margin to the top and the sides.
        for (int f = 0; f < 240; f++)
        {
            app.Frame();
            var board = ScreenBoxes.Of(frame);
            var clear = new ScreenBoxes.Box(12f, 12f, Screen.Width - 12f, Screen.Height - 12f);
            Assert.True(board.Inside(clear), $"frame {f}: the level board {board} comes within 12 px of the screen's edge ({Screen.Width}x{Screen.Height})");
        }
    }
}
