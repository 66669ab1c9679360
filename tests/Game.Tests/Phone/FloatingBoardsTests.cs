using System.Numerics;
using Engine;
using Game.Tests.App;
using QMCommon.AR;

namespace Game.Tests.Phone;

/// <summary>
/// The shipped menu boards float in the real front end: each comes off its spot toward the player
/// while it fills the middle of the view, grows a little, keeps facing the player, and its buttons
/// still answer taps through the pointer ray.
/// </summary>
public class FloatingBoardsTests
{
    static MemoryPreferenceStore ReturningPlayer()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(DremmLoadSave.PPKEY_GAMEDATA, JsonRecords.ToJson(new DremmGameDataPersistent { onboardingLevel = false }));
        return store;
    }

    static Transform Camera => ARContentCamera.Instance!.scaledCamera!.Transform;

    /// <summary>After a second and a half of floating: the body nearer the player than its spot, grown, its face toward the player.</summary>
    static void AssertFloatsTowardThePlayer(PhoneApp app, Transform root, string what)
    {
        var spot = root.Find("Float spot")!;
        var body = root.Find("Float")!;
        app.Frames(90);
        float spotDistance = Vector3.Distance(Camera.Position, spot.Position);
        float bodyDistance = Vector3.Distance(Camera.Position, body.Position);
        Assert.True(bodyDistance < spotDistance - 3f, $"{what} did not come toward the player: body {bodyDistance:F1} units away, its spot {spotDistance:F1}");
        Assert.True(body.Find("Float scale")!.LocalScale.X > 1.02f, what + " did not grow in focus");
        var toCamera = Vector3.Normalize(Camera.Position - body.Position);
        Assert.True(Vector3.Dot(body.Forward, toCamera) > 0.8f, $"{what} turned away from the player: {Vector3.Dot(body.Forward, toCamera):F2}");
        // Still on screen, and not past the wanted distance.
        var screen = ARContentCamera.Instance!.scaledCamera!.WorldToScreenPoint(body.Position);
        Assert.InRange(screen.X, 0f, Screen.Width);
        Assert.InRange(screen.Y, 0f, Screen.Height);
        Assert.True(bodyDistance > 28f, $"{what} came too near: {bodyDistance:F1}");
    }

    [Fact]
    public void The_world_board_and_the_purchase_panel_float_and_their_buttons_still_work()
    {
        using var app = new PhoneApp(ReturningPlayer()).Start();
        app.TapAnywhere();
        Assert.Equal(GameStateName.Scanning, app.State);
        app.PlaceLevel();
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 600), "no world select after the placement: " + app.State);
        AssertFloatsTowardThePlayer(app, app.Entry.worldSelect.Transform, "the world board");

        var locked = app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Cliff);
        app.Tap(locked);
        Assert.Equal(GameStateName.BuyWorld, app.State);
        var buy = app.Entry.buyWorldGameStateData;
        AssertFloatsTowardThePlayer(app, buy.root!.Transform, "the purchase panel");
        app.Tap(buy.buttons.First(b => b.buttonType == BuyWorldButtonType.Cancel && b.SceneObject.ActiveInHierarchy));
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 200), "cancel did not close the purchase panel: " + app.State);

        var beach = app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == WorldSelectButtonType.Beach);
        app.Tap(beach);
        Assert.Equal(GameStateName.LevelSelect, app.State);
    }

    /// <summary>How far a board's sideways axis leans on the screen at its frame (degrees; 0 is level).</summary>
    static float ScreenLean(Transform board)
    {
        var frame = board.GetComponentsInChildren<Renderer>().First(r => r.Name == "Frame").Transform;
        var cam = ARContentCamera.Instance!.scaledCamera!;
        var a = cam.WorldToScreenPoint(frame.Position);
        var b = cam.WorldToScreenPoint(frame.Position + frame.Right);
        return MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(WorldSelectButtonType.Cliff)]
    [InlineData(WorldSelectButtonType.Peak)]
    public void The_purchase_panel_of_a_world_at_the_boards_side_settles_level_on_the_screen(WorldSelectButtonType world)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [3, 3, 3], points: 30);
        using var app = new PhoneApp(Saves.Store(save)).Start().ToWorldSelect();
        app.Frames(120);
        app.Tap(app.Entry.worldSelect.buttons.OfType<WorldSelectButton>().First(b => b.buttonType == world));
        Assert.Equal(GameStateName.BuyWorld, app.State);
        app.Frames(240);
        float lean = ScreenLean(app.Entry.buyWorldGameStateData.root!.Transform);
        Assert.True(MathF.Abs(lean) < 0.5f, $"the purchase panel settled leaning {lean:F1} degrees on the screen");
    }

    [Fact]
    public void The_lose_board_floats_over_the_level_and_retry_plays_again()
    {
        using var app = new PhoneApp().Start();
        app.ToFirstLevel();
        app.ToLoseBoard();
        var root = app.Entry.levelLoseGameStateData.root!.Transform;
        AssertFloatsTowardThePlayer(app, root, "the lose board");
        // The board floats through the level without pushing a block: its colliders only answer the pointer.
        Assert.All(root.SceneObject.GetComponentsInChildren<Collider>(true), c => Assert.True(c.IsTrigger, c.Name));

        var retry = app.Entry.levelLoseGameStateData.loseScreen!.buttons.First(b => b.buttonType == ScoreBoardButtonType.Retry);
        app.Tap(retry);
        Assert.True(app.RunUntil(() => ReferenceEquals(app.Ingame.currentGameState, app.Play), 600), "retry on the floating board did not play again");
    }
}
