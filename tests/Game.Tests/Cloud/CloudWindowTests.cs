/*
 * Shows the simulated cloud's terms dialog and rewarded advert in a window and works them with
 * scripted pointer input. One long scenario closes the dialog, accepts it when it returns, cancels
 * an advert and then plays another to its end. Frames come from one driver, used directly or
 * through the rig, and screenshots are checked for expected colours to prove that things are
 * drawn. A full-screen game button lies underneath and must not have been clicked by the end.
 */
using System.Numerics;
using CloudLibrary;
using Engine;
using Engine.Desktop;
using Game.Tests.Content;
using Xunit.Abstractions;
using AdResult = Lumeno.AdResult;

namespace Game.Tests.Cloud;

/// <summary>The simulated cloud's terms dialog and rewarded advert in the window, clicked through the engine's input.</summary>
[Collection("Pictures")]
public class CloudWindowTests : CloudTest
{
    readonly PictureWindow window;
    readonly ITestOutputHelper output;

    public CloudWindowTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    static Vector2 Centre(RectTransform rt)
    {
        // Corners 0 and 2 are opposite each other, so their average is the middle: (0, 0) and
        // (100, 40) give (50, 20).
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [DisplayFact]
    public void TheTermsDialogAndARewardedAdvertAreShownAboveTheGameAndClickedThrough() => window.Run(() =>
    {
        var folder = Artifacts.Folder();
        using var driver = new HeadlessDriver();
        using var input = ScriptedInputSource.Install();
        var shown = new WindowPresenter();
        var opened = new List<string>();
        // Addresses the presenter would open go into a list, so no browser starts during the test.
        shown.UrlOpener = opened.Add;
        SimulatedLibrary.Presenter = shown;
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        // Far longer than the few frames shown before the close button is clicked, so the first
        // advert cannot finish by itself.
        CloudScenario.Placement(Lumeno.rewardExtraBird).DurationSeconds = 30f;

        // A sample scene: the game's own full-screen button, green, that must never get a click meant for the cloud.
        UiFactory.EventSystem();
        var game = UiFactory.Canvas("Game UI");
        var gameButton = UiFactory.Button("Game Button", game.RectTransform, "PLAY", new Vector2(10, 10), 40, Engine.Color.FromHex("#2E9E4F"));
        UiFactory.Stretch(gameButton.RectTransform);
        int gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);

        void Click(Vector2 at)
        {
            // Moving, pressing and releasing each get a frame of their own, so the input system
            // sees the pointer arrive, go down and come up as separate states.
            input.MovePointer(at);
            driver.Frame(1f / 60f);
            input.PressPointer();
            driver.Frame(1f / 60f);
            input.ReleasePointer();
            driver.Frame(1f / 60f);
        }

        // Made after the presenter and the terms policy are set, so that its start-up runs into
        // the interactive dialog.
        using var rig = new LumenoRig(driver: driver);
        for (int i = 0; i < 10 && shown.AcceptButton == null; i++) rig.Frame();
        var accept = shown.AcceptButton;
        Assert.NotNull(accept);
        // Further frames without an answer must not let start-up continue.
        for (int i = 0; i < 3; i++) rig.Frame();
        Assert.True(rig.Lumeno.IsWaitingForResponse);

        var dialogShot = Path.Combine(folder, "cloud-terms-dialog.png");
        Shoot(driver, dialogShot);
        var a = Centre(accept!.RectTransform);
        Assert.True(PictureCheck.ShareNear(dialogShot, a.X - 60, a.Y - 10, a.X + 60, a.Y + 10, UiTheme.Accent, UiTheme.Accent) > 0.3f, "the Accept button is drawn");
        // The game's green times 0.4 is what remains of it under the dialog's shade; a game left
        // bright or fully covered would not match.
        Assert.True(PictureCheck.ShareNear(dialogShot, 10, 10, 60, 60, Engine.Color.FromHex("#2E9E4F") * 0.4f, Engine.Color.FromHex("#2E9E4F") * 0.4f, 0.12f) > 0.5f, "the game shows dimmed behind the dialog");

        // Close first: the dialog comes back; then Accept.
        Click(Centre(shown.CloseButton!.RectTransform));
        for (int i = 0; i < 4; i++) rig.Frame();
        Assert.True(rig.Lumeno.IsWaitingForResponse);
        Assert.NotNull(shown.AcceptButton);
        // The button is read from the presenter again, not from the earlier variable, because this
        // is the dialog's second showing. The count of 2 below is one showing closed and one
        // accepted.
        Click(Centre(shown.AcceptButton!.RectTransform));
        Assert.True(rig.WaitForStartUp());
        Assert.Equal(2, SimulatedLibrary.TosDialogShows);
        Assert.Equal(2, CloudStore.StoredConsent(rig.Lumeno.GetPlayerID(), "tos")?.Answer);
        Assert.False(shown.IsBlockingInput);

        // The rewarded advert: the game pauses, the countdown runs on real time, the close button cancels.
        var results = new List<AdResult>();
        rig.Lumeno.ShowAd(Lumeno.rewardExtraBird, results.Add);
        for (int i = 0; i < 4; i++) rig.Frame();
        Assert.True(shown.IsBlockingInput);
        Assert.Equal(0f, Time.TimeScale);
        Assert.StartsWith("Reward in ", shown.CountdownText!.Value);
        var advertShot = Path.Combine(folder, "cloud-rewarded-advert.png");
        Shoot(driver, advertShot);
        Assert.True(PictureCheck.ShareNear(advertShot, 100, 100, 200, 200, Engine.Color.FromHex("#1B2838"), Engine.Color.FromHex("#1B2838"), 0.1f) > 0.5f, "the advert covers the game");
        var x = Centre(shown.AdvertCloseButton!.RectTransform);
        Assert.True(PictureCheck.ShareNear(advertShot, x.X - 20, x.Y - 20, x.X + 20, x.Y + 20, Engine.Color.FromHex("#C0443D"), Engine.Color.FromHex("#C0443D")) > 0.3f, "the close button is drawn");
        Click(x);
        for (int i = 0; i < 4; i++) rig.Frame();
        Assert.Equal([AdResult.Failed], results);
        Assert.False(rig.Paused);
        Assert.Equal(1f, Time.TimeScale);

        // Played to its end on real time, the reward is confirmed.
        CloudScenario.Placement(Lumeno.rewardExtraBird).DurationSeconds = 0.3f;
        rig.Lumeno.ShowAd(Lumeno.rewardExtraBird, results.Add);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (results.Count < 2 && DateTime.UtcNow < until)
        {
            rig.Frame();
            Thread.Sleep(10);
        }
        // The whole list is compared, so a second result from the cancelled advert would show up
        // here.
        Assert.Equal([AdResult.Failed, AdResult.Successfull], results);
        Assert.Equal(0, gameClicks);
    });

    void Shoot(HeadlessDriver driver, string path)
    {
        // An older picture is removed first, otherwise the check at the end could pass on a file
        // from an earlier run.
        if (File.Exists(path)) File.Delete(path);
        // Asks for the picture before the frame is drawn; the file is expected only after that
        // frame has been run and presented.
        ScreenCapture.CaptureScreenshot(path);
        driver.Frame(1f / 60f);
        DesktopApp.Present();
        output.WriteLine(path);
        Assert.True(File.Exists(path), path + ": not written");
    }
}
