using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.Tests.App;
using Game.Tests.Content;
using Xunit.Abstractions;

namespace Game.Tests.Phone;

/// <summary>
/// The road in the window with the pointer only, a picture of every state written to the artifacts
/// folder (<c>DREMM_ARTIFACTS</c>, else the test output's "artifacts"): scanning before and after
/// the table is found, the onboarding level with the pull, the board of worlds, the purchase panel,
/// level select and a level of the next world with the turn buttons.
/// </summary>
[Collection("Pictures")]
public class PlacementScreenPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;

    public PlacementScreenPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void The_road_from_scanning_to_a_bought_world_is_drawn() => window.Run(Draw);

    void Draw()
    {
        var folder = Environment.GetEnvironmentVariable("DREMM_ARTIFACTS");
        if (string.IsNullOrEmpty(folder)) folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        var faults = new List<string>();
        using var app = new PhoneApp();
        app.AfterFrame = DesktopApp.Present;
        app.Start();

        void Shot(string name)
        {
            var path = Path.Combine(folder, "road-" + name + ".png");
            if (File.Exists(path)) File.Delete(path);
            ScreenCapture.CaptureScreenshot(path);
            app.Frame();
            output.WriteLine(path + " " + app.State);
            if (!File.Exists(path)) faults.Add(path + ": not written");
        }

        // Scanning: first looking away from every surface, then at the table.
        var rig = QMCommon.AR.ARCamera.Instance!.GetRootObject()!.Transform;
        var start = rig.Rotation;
        rig.Rotation = MathX.Euler(0f, 120f, 0f);
        app.TapAnywhere();
        app.Frames(20);
        Shot("scanning-no-surface");
        rig.Rotation = start;
        app.Frames(20);
        Shot("scanning-table");
        app.PlaceLevel();
        Assert.True(app.RunUntil(() => app.State == GameStateName.Ingame && app.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel));
        Assert.True(app.RunUntil(() => EndToEndRoadTests.BirdLoaded(app), 900));
        app.Frames(30);
        Shot("play-bird-in-slingshot");
        // Half a pull, held: the band stretched and the preview showing.
        var from = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        app.Input.MovePointer(from);
        app.Input.PressPointer();
        app.Frame();
        for (int i = 1; i <= 10; i++)
        {
            app.Input.MovePointer(from - new Vector2(0f, Screen.Height * 0.0135f * i));
            app.Frame();
        }
        Shot("play-pull");
        app.Input.ReleasePointer();
        Assert.True(app.RunUntil(() => app.Ingame.currentGameState == app.Win, 1800), "the onboarding level was not won");
        Assert.True(app.RunUntil(() => app.Win.currentState >= LevelWinGameState.State.WaitingForLevelpointPopup, 1800));
        app.TapAnywhere();
        app.Frames(30);

        // To the board of worlds through level select's back button.
        app.Tap(app.Entry.levelWinGameStateData.defualtButtons[(int)ScoreBoardButtonType.LevelSelect]);
        Assert.True(app.RunUntil(() => app.State == GameStateName.LevelSelect, 1200), "level select did not open");
        app.Frames(30);
        Shot("level-select");
        app.Tap(app.Entry.levelSelect.levelSelectButtons.First(b => b.buttonType == LevelSelectButtonType.ExitToWorldSelect));
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 600), "world select did not open");
        app.Frames(40);
        Shot("world-select");

        // A locked world: the purchase panel, first without enough points, then with.
        var cliff = app.Entry.worldSelect.buttons.First(b => b.buttonType == WorldSelectButtonType.Cliff);
        app.Tap(cliff);
        Assert.True(app.RunUntil(() => app.State == GameStateName.BuyWorld, 300), "the purchase panel did not open");
        app.Frames(20);
        Shot("buy-world-not-enough");
        app.Back();
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 300));
        app.Save.levelPoints = 99;
        app.Frames(5);
        app.Tap(cliff);
        Assert.True(app.RunUntil(() => app.State == GameStateName.BuyWorld, 300));
        app.Frames(20);
        Shot("buy-world-affordable");
        app.Tap(app.Entry.buyWorldGameStateData.buttons[0]);
        app.Frames(20);
        Shot("buy-world-bought");
        app.Back();
        Assert.True(app.RunUntil(() => app.State == GameStateName.WorldSelect, 300));
        app.Frames(50);
        Shot("world-select-opened");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
