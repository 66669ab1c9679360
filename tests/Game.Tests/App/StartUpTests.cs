using CloudLibrary;
using Engine;
using Platform;
using QMCommon.AR;

namespace Game.Tests.App;

/// <summary>
/// The boot screen of the shipped scene under the manual clock at 30 frames per second: the two
/// logos, the build in one frame, the holds, the cloud wait and the camera gate.
/// </summary>
public class StartUpTests
{
    static readonly GameStateName[] TopLevel =
    [
        GameStateName.TitleScreen, GameStateName.Scanning, GameStateName.Settings, GameStateName.WorldSelect,
        GameStateName.BuyWorld, GameStateName.LevelSelect, GameStateName.Ingame,
    ];

    static PhoneApp At30Fps(bool behindLogos = false)
    {
        var app = new PhoneApp(behindLogos: behindLogos);
        app.Driver.FrameTime = 1f / 30f;
        return app;
    }

    /// <summary>Frames run while the condition holds (up to a limit); each frame's check runs after it.</summary>
    static int FramesWhile(PhoneApp app, Func<bool> condition, int limit = 400, Action? eachFrame = null)
    {
        int n = 0;
        while (condition() && n < limit)
        {
            app.Frame();
            eachFrame?.Invoke();
            n++;
        }
        Assert.True(n < limit, "the boot screen stayed for " + limit + " frames");
        return n;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_logos_fade_and_hold_by_the_clock_the_graph_is_built_in_the_full_frame_and_the_cloud_wait_holds_the_second_logo(bool termsWaitForThePlayer, bool behindLogos)
    {
        using var app = At30Fps(behindLogos);
        if (termsWaitForThePlayer) CloudScenario.TosPolicy = TosPolicy.Interactive;
        var entry = app.Entry;
        var publisher = entry.bootImageVantrelLogo!;
        var developer = entry.bootImageQuenmoorLogo!;

        // Fade-in: a tenth brighter each frame; nothing of the application exists until the frame the logo is full.
        var rise = new List<float>();
        int fadeIn = FramesWhile(app, () => publisher.Color.R < 1f, eachFrame: () =>
        {
            rise.Add(publisher.Color.R);
            Assert.Equal(publisher.Color.R >= 1f, entry.gameStates.Count > 0);
            // The executable's build has loaded nothing of the content before that frame either.
            if (behindLogos) Assert.Equal(publisher.Color.R >= 1f, entry.levelBlockPrefabs.Length > 0 && entry.scoreboard != null);
        });
        // The first step is a frame's time like the others: the routine starts with the frame, not inside a fixed step.
        Assert.Equal(10, fadeIn);
        Assert.Equal(0.1f, rise[0], 3);
        for (int i = 1; i < rise.Count; i++) Assert.Equal(0.1f, rise[i] - rise[i - 1], 3);
        Assert.True(entry.bootRoot!.ActiveSelf && publisher.SceneObject.ActiveSelf && !developer.SceneObject.ActiveSelf);
        // That one frame built everything: every top-level state, the cloud driver, the level list and the contexts.
        Assert.Equal(TopLevel.Order(), entry.gameStates.Keys.Order());
        Assert.NotNull(entry.lumeno);
        Assert.NotNull(entry.levelContext);
        Assert.NotNull(entry.levelWinGameState);
        Assert.Equal(entry.levelPrefabs.Length, entry.levelGuids.Count);
        Assert.Null(entry.dremmContext.currentGameState);

        // Frame by frame from here: each logo's brightness, or null while it is off.
        var seen = new List<(float? publisher, float? developer, bool cloudWaits)>();
        var titleUi = entry.titleScreenGameStateData!.uiRoot!;
        var titleDrawnUnder = new List<float?>();
        for (int i = 0; i < 240 && !entry.IsStarted; i++)
        {
            app.Frame();
            seen.Add((publisher.SceneObject.ActiveSelf ? publisher.Color.R : null, developer.SceneObject.ActiveSelf ? developer.Color.R : null,
                entry.lumeno!.IsWaitingForResponse));
            if (!entry.IsStarted && titleUi.ActiveSelf) titleDrawnUnder.Add(seen[^1].developer);
        }
        // The title is drawn once under the boot screen, in the developer logo's hold, so that its first frame is ready.
        Assert.Equal([1f], titleDrawnUnder);
        // Hold: two seconds of real time counted from before the build (the build frame and 59 more), then ten frames of fade-out.
        Assert.Equal(59, seen.TakeWhile(f => f.publisher == 1f).Count());
        var fadeOut = seen.SkipWhile(f => f.publisher == 1f).TakeWhile(f => f.publisher != null).ToList();
        Assert.Equal(10, fadeOut.Count);
        Assert.Equal(0f, fadeOut[^1].publisher!.Value, 3);
        // The developer's logo rises in ten frames once the publisher's is off, and holds.
        var second = seen.SkipWhile(f => f.developer == null).ToList();
        Assert.All(second, f => Assert.Null(f.publisher));
        Assert.Equal(10, second.TakeWhile(f => f.developer < 1f).Count() + 1);
        var hold = second.SkipWhile(f => f.developer < 1f).TakeWhile(f => f.developer == 1f).ToList();
        Assert.True(hold.Count >= 60, "the developer logo held " + hold.Count + " frames");
        if (!termsWaitForThePlayer)
        {
            // The cloud has answered behind the logos: the hold is its two seconds, not a frame of it waits for
            // the cloud; then ten frames of fade-out and the title.
            Assert.InRange(hold.Count, 60, 61);
            Assert.All(hold, f => Assert.False(f.cloudWaits));
            Assert.True(entry.IsStarted);
            var tail = second.SkipWhile(f => f.developer < 1f).SkipWhile(f => f.developer == 1f).ToList();
            Assert.InRange(tail.Count, 10, 11);
            Assert.All(tail, f => Assert.False(f.cloudWaits));
        }
        else
        {
            // The terms dialog keeps the cloud waiting: the second logo stays full and the title does not start.
            Assert.False(entry.IsStarted);
            Assert.All(hold.Skip(60), f => Assert.True(f.cloudWaits));
            Assert.Equal(1f, developer.Color.R);
            Assert.Single(app.Presenter.OpenDialogs);
            app.Presenter.OpenDialogs[0].Answer(true);
            Assert.InRange(FramesWhile(app, () => !entry.IsStarted), 10, 13);
        }
        Assert.Equal(GameStateName.TitleScreen, app.State);
        Assert.False(entry.bootRoot.ActiveSelf);
        Assert.False(entry.arCameraDeclinedDialogue!.ActiveSelf);
    }

    public static TheoryData<CameraPermissionState, bool> Refusals => new()
    {
        { CameraPermissionState.Denied, true },
        { CameraPermissionState.Denied, false },
        { CameraPermissionState.ShouldAsk, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Without_the_camera_the_dialogue_holds_start_up_until_the_permission_is_granted(CameraPermissionState refused, bool canOpenSettings)
    {
        using var app = new PhoneApp();
        DevicePluginNative.CameraPermission = refused;
        DevicePluginNative.CanOpenSettings = canOpenSettings;
        DevicePluginNative.AnswerWhenAsked = CameraPermissionState.Denied;
        var entry = app.Entry;
        var dialogue = entry.arCameraDeclinedDialogue!;
        Assert.True(app.RunUntil(() => dialogue.ActiveSelf, 2000), "the camera dialogue did not show");
        app.Frames(30);
        Assert.False(entry.IsStarted);
        Assert.Null(entry.dremmContext.currentGameState);
        Assert.False(ARCamera.Instance!.GetRootObject()!.ActiveSelf);
        var openSettings = entry.arCameraDeclinedOpenSettingsButton!;
        Assert.Equal(canOpenSettings, openSettings.SceneObject.ActiveSelf);
        Assert.True(entry.arCameraDeclinedQuitButton!.SceneObject.ActiveInHierarchy);

        if (canOpenSettings)
        {
            // Where asking is still allowed the platform asks again (and is refused here); else its settings page opens.
            var body = dialogue.Transform.Find("Body")!.SceneObject.GetComponent<Text>()!;
            string asked = body.Value;
            app.Click(openSettings);
            Assert.Equal(refused == CameraPermissionState.ShouldAsk ? 1 : 0, DevicePluginNative.PermissionRequests);
            Assert.Equal(refused == CameraPermissionState.ShouldAsk ? 0 : 1, DevicePluginNative.SettingsPageOpens);
            Assert.True(dialogue.ActiveSelf);
            // The desktop shows no settings page: the dialogue says so instead of seeming to ignore the press.
            if (refused == CameraPermissionState.ShouldAsk) Assert.Equal(asked, body.Value);
            else Assert.StartsWith("The settings could not be opened here.", body.Value);
        }

        // Granted outside the game: the dialogue closes within a frame and the title starts.
        DevicePluginNative.CameraPermission = CameraPermissionState.Granted;
        app.Frames(2);
        Assert.False(dialogue.ActiveSelf);
        Assert.True(ARCamera.Instance!.GetRootObject()!.ActiveSelf);
        Assert.True(app.RunUntil(() => entry.IsStarted, 60));
        Assert.Equal(GameStateName.TitleScreen, app.State);
        Assert.False(Host.QuitRequested);
    }

    [Fact]
    public void Quit_on_the_camera_dialogue_ends_the_application()
    {
        using var app = new PhoneApp();
        DevicePluginNative.CameraPermission = CameraPermissionState.Denied;
        Assert.True(app.RunUntil(() => app.Entry.arCameraDeclinedDialogue!.ActiveSelf, 2000));
        app.Click(app.Entry.arCameraDeclinedQuitButton!);
        Assert.True(Host.QuitRequested);
        Assert.False(app.Entry.IsStarted);
    }

    [Fact]
    public void The_back_key_quits_from_the_camera_dialogue_and_the_title_and_leaves_the_scan_for_the_title()
    {
        using (var app = new PhoneApp())
        {
            DevicePluginNative.CameraPermission = CameraPermissionState.Denied;
            Assert.True(app.RunUntil(() => app.Entry.arCameraDeclinedDialogue!.ActiveSelf, 2000));
            app.Back();
            app.Frame();
            Assert.True(Host.QuitRequested);
        }
        using (var app = new PhoneApp().Start())
        {
            // From the scan (Place again or the first one) the back key returns to the title, and from there it quits.
            app.TapAnywhere();
            Assert.Equal(GameStateName.Scanning, app.State);
            app.Back();
            Assert.Equal(GameStateName.TitleScreen, app.State);
            Assert.False(Host.QuitRequested);
            app.Frame();
            app.Back();
            Assert.True(Host.QuitRequested);
        }
    }
}
