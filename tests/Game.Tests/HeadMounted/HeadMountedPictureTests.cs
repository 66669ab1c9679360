/*
 * Drives three headset rigs, one after another, through the game's screens and saves pictures
 * along the way. Draw moves the state machine by aiming and tapping the scripted device or by
 * calling the entry point's callbacks, lets frames pass, then calls Shot. Failures take two
 * routes: a state that is not reached fails an assertion and ends the run at once, while picture
 * problems and rig faults collect in one list that is asserted after the last rig. LookAt and Aim
 * only pose the scripted device, so frames must run afterwards for a picture to show the pose.
 */
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Engine.Desktop;
using Game.Tests.Content;
using Platform;
using Xunit.Abstractions;
using Raylib = Raylib_cs.Raylib;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>
/// The head-mounted front end as its player sees it through the headset's eye, written to the
/// artifacts folder (<c>DREMM_ARTIFACTS</c>, else the test output's "artifacts"): the splash
/// screen, the start world, a level standing in its world scene, aiming with the tension hand and a
/// frame of a cut-scene.
/// </summary>
[Collection("Pictures")]
public class HeadMountedPictureTests
{
    readonly ITestOutputHelper output;
    readonly PictureWindow window;
    /// <summary>
    /// Shared by Shot and Draw, so one bad picture does not keep the later ones from being taken.
    /// </summary>
    readonly List<string> faults = new();
    /// <summary>
    /// Shot builds its paths from this, so it has to be set before Draw runs.
    /// </summary>
    string folder = "";

    public HeadMountedPictureTests(PictureWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void The_splash_the_start_world_a_placed_level_aiming_and_a_cut_scene_are_drawn() => window.Run(() =>
    {
        folder = Artifacts.Folder();
        // Pausing sets the static time scale to 0, and Draw passes through the pause screen.
        // Without the finally, an assertion failing there would leave time stopped for whatever
        // runs next in this process.
        try { Draw(); }
        finally { Time.TimeScale = 1f; }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    });

    void Draw()
    {
        using (var rig = new HeadsetRig())
        {
            // A fixed number of frames, not a wait for a state, because the picture has to be
            // taken while the splash is still up. EnterLevel then waits for the start screen
            // itself.
            rig.Frames(40);
            Shot(rig, "hmd-splash.png");
            HeadMountedPlayTests.EnterLevel(rig, 1);
            rig.Frames(60);
            Shot(rig, "hmd-level.png");
            Aim(rig);
            Shot(rig, "hmd-aim.png");
            // Read while the rig is still alive; it is disposed at the end of this block.
            faults.AddRange(rig.Faults());
        }
        using (var rig = new HeadsetRig(splash: false))
        {
            // A new player on a device that asks for the privacy step: start, privacy, how to play,
            // the world board, the settings panel, the level board, the cut-scene before the first level.
            Assert.True(rig.RunUntilState(State.Start));
            var e = rig.Entry;
            rig.Frames(20);
            // The order is aim, picture, tap: the picture shows the pointer on the button, and the
            // tap then presses that same button. Moving the hand or head in between would change
            // what the trigger hits.
            Assert.True(HeadMountedMenuTests.AimAt(rig, e.startScreenHandler!.buttonHandler, 0));
            Shot(rig, "hmd-start.png");
            rig.Device!.Tap(HeadsetButton.Trigger);
            Assert.True(rig.RunUntilState(State.Privacy, 60));
            rig.Frames(20);
            var privacy = e.privacyMenuHandler!;
            // The checkbox is clicked before the pointer moves on to Accept, so the picture shows
            // the state in which Accept is then pressed.
            HeadMountedMenuTests.Click(rig, privacy.buttonHandler, HeadMountedMenuTests.IndexOf(e.privacyMenu!.buttons, b => b.type == PrivacyButtonType.Checkbox));
            Assert.True(HeadMountedMenuTests.AimAt(rig, privacy.buttonHandler, HeadMountedMenuTests.IndexOf(e.privacyMenu.buttons, b => b.type == PrivacyButtonType.Accept)));
            Shot(rig, "hmd-privacy.png");
            rig.Device.Tap(HeadsetButton.Trigger);
            Assert.True(rig.RunUntilState(State.SelectWorld, 60));
            rig.Frames(20);
            // The how-to-play screen appears within the SelectWorld state. Closing it does not
            // change the state, so a fixed count of frames follows the tap where the other steps
            // wait for a state.
            Assert.True(HeadMountedMenuTests.AimAt(rig, e.instructionScreenHandler!.buttonHandler, 0));
            Shot(rig, "hmd-instructions.png");
            rig.Device.Tap(HeadsetButton.Trigger);
            rig.Frames(30);
            var board = e.worldSelectHandler!;
            HeadMountedMenuTests.Click(rig, board.buttonHandler, HeadMountedMenuTests.IndexOf(e.worldSelect!.buttons, b => b.buttonType == WorldSelectButtonType.Settings));
            Assert.True(rig.RunUntilState(State.Settings, 60));
            rig.Frames(20);
            var settings = e.settingsMenuHandler!;
            int close = HeadMountedMenuTests.IndexOf(e.settingsMenu!.buttons, b => b.type == SettingsMenuButtonType.Cancel);
            Assert.True(HeadMountedMenuTests.AimAt(rig, settings.buttonHandler, close));
            Shot(rig, "hmd-settings.png");
            rig.Device.Tap(HeadsetButton.Trigger);
            Assert.True(rig.RunUntilState(State.SelectWorld, 60));
            rig.Frames(30);
            var beach = HeadMountedMenuTests.IndexOf(e.worldSelect.buttons, b => b.buttonType == WorldSelectButtonType.Beach);
            Assert.True(HeadMountedMenuTests.AimAt(rig, board.buttonHandler, beach));
            Shot(rig, "hmd-worlds.png");
            rig.Device.Tap(HeadsetButton.Trigger);
            Assert.True(rig.RunUntilState(State.SelectLevel, 120));
            rig.Frames(30);
            Assert.True(HeadMountedMenuTests.AimAt(rig, e.levelSelectHandler!.levelButtonHandler, 0));
            Shot(rig, "hmd-levels.png");
            rig.Device.Tap(HeadsetButton.Trigger);
            Assert.True(rig.RunUntilState(State.Cutscene, 2000), "no cut-scene before the first level");
            rig.Frames(40);
            // The head turns to a point one unit above the cut-scene's origin. It keeps that
            // rotation until it is reset once play starts.
            LookAt(rig, e.cutsceneHandler.currentPlayingCutscene!.Transform.Position + new Vector3(0f, 1f, 0f));
            rig.Frames(60 * 3 + 100);
            Shot(rig, "hmd-cutscene.png");
            Assert.True(rig.RunUntilState(State.Play, 3000), "the first level did not start after its cut-scene");
            // Undoes the turn made for the cut-scene. The tutorial check below measures against
            // the camera's forward direction, so a head still turned away could fail it.
            rig.Device.HeadRotation = Quaternion.Identity;
            // Reaching Play is not enough: the first bird still has to arrive in the slingshot
            // before the tutorial board is checked.
            Assert.True(rig.Driver.RunUntil(() => e.levelContext.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot), 900));
            rig.Frames(60);
            var tutorialAt = e.tutorial!.Transform.Position;
            Assert.True(e.tutorial.SceneObject.ActiveSelf, "the first level's tutorial board is not up");
            // The dot product of two unit vectors is the cosine of the angle between them, so 0.7
            // accepts a board up to about 45 degrees off the view's centre.
            Assert.True(Vector3.Dot(Vector3.Normalize(tutorialAt - e.arTransforms.arCamera.Position), e.arTransforms.arCamera.Forward) > 0.7f,
                $"the tutorial board at {tutorialAt} is out of the view from {e.arTransforms.arCamera.Position} along {e.arTransforms.arCamera.Forward}");
            Shot(rig, "hmd-tutorial.png");
            rig.Device.Tap(HeadsetButton.Menu);
            Assert.True(rig.RunUntilState(State.Pause, 60));
            rig.Frames(20);
            Assert.True(HeadMountedMenuTests.AimAt(rig, e.pauseScreenHandler!.buttonHandler, HeadMountedMenuTests.IndexOf(e.pauseScreen!.buttons, b => b.buttonType == ScoreBoardButtonType.Close)));
            Shot(rig, "hmd-pause.png");
            // Resumes with the menu button, although the pointer rests on Close, because the birds
            // below must die in the Play state.
            rig.Device.Tap(HeadsetButton.Menu);
            Assert.True(rig.RunUntilState(State.Play, 60));
            // With every bird dead the level is lost without a shot being fired.
            foreach (var b in e.levelContext.birds) b.flightState = BirdFlightState.Dead;
            Assert.True(rig.RunUntilState(State.Lose, 600));
            rig.Frames(20);
            Assert.True(HeadMountedMenuTests.AimAt(rig, e.loseScreenHandler!.buttonHandler, Array.FindIndex(e.loseScreen!.buttons, b => b.buttonType == ScoreBoardButtonType.Retry)));
            Shot(rig, "hmd-lose.png");
            faults.AddRange(rig.Faults());
        }
        using (var rig = new HeadsetRig(splash: false))
        {
            // The Beach boss's story, and the settings panel in front of the player in a world scene.
            Assert.True(rig.RunUntilState(State.Start));
            var e = rig.Entry;
            foreach (var c in Sequences.CutsceneList) e.gameDataPersistent.cutscenesWatched.Add(c.guid);
            // With the policy accepted, play leads straight to the world choice; the rig above,
            // without it, was sent to the privacy screen first.
            e.gameDataPersistent.acceptedPrivacyPolicy = true;
            e.OnClickPlay(0);
            Assert.True(rig.RunUntilState(State.SelectWorld));
            // Called from the world choice, so the level board is passed over.
            e.OnClickSelectLevel(12, WorldType.Beach);
            Assert.True(rig.RunUntilState(State.ShowStory, 600));
            rig.Frames(30);
            Assert.True(HeadMountedMenuTests.AimAt(rig, e.storyScreenHandler!.buttonHandler, 0));
            Shot(rig, "hmd-story.png");
            e.OnClickSettings();
            Assert.True(rig.RunUntilState(State.Settings, 10));
            // Hidden by hand so that the picture holds the settings panel without the story
            // screen.
            e.storyScreen!.SceneObject.SetActive(false);
            rig.Frames(20);
            Shot(rig, "hmd-settings-in-world.png");
            faults.AddRange(rig.Faults());
        }
    }

    /// <summary>Turns the scripted head toward a world point.</summary>
    internal static void LookAt(HeadsetRig rig, Vector3 world)
    {
        var e = rig.Entry;
        var rigRoot = e.arTransforms.ARCameraRoot;
        // The head pose is relative to the camera root, so the target is brought into that space
        // before the head position is subtracted. A target exactly at the head would give a zero
        // vector, which cannot be normalized.
        var local = rigRoot.InverseTransformPoint(world) - rig.Device!.HeadPosition;
        rig.Device.HeadRotation = MathX.LookRotation(Vector3.Normalize(local), MathX.Up);
    }

    /// <summary>A bird in the slingshot, the trigger held and the slingshot hand drawn back.</summary>
    internal static void Aim(HeadsetRig rig)
    {
        var e = rig.Entry;
        var d = rig.Device!;
        Assert.True(rig.Driver.RunUntil(() => e.levelContext.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot), 600), "no bird reached the slingshot");
        LookAt(rig, e.arTransforms.ARLevelRoot.Position + new Vector3(0f, 2f, 0f));
        // The trigger is still held when this method returns, so the caller's picture shows the
        // slingshot drawn.
        d.Press(HeadsetButton.Trigger);
        var start = d.HandPositions[TrackedNode.LeftHand];
        for (int i = 0; i < 20; i++)
        {
            // Offsets are taken from the starting position, so they do not add up from frame to
            // frame. At i = 19 the hand ends 0.19 up and 0.38 back along Z, having moved one small
            // step per frame.
            d.HandPositions[TrackedNode.LeftHand] = start + new Vector3(0f, 0.01f * i, -0.02f * i);
            rig.Frames(1);
        }
    }

    void Shot(HeadsetRig rig, string name)
    {
        var path = Path.Combine(folder, name);
        // Removes a picture left by an earlier run, so that the existence check below proves this
        // run wrote one.
        if (File.Exists(path)) File.Delete(path);
        // The capture is requested first; the frame and the present that follow must run before
        // the file is looked for.
        ScreenCapture.CaptureScreenshot(path);
        rig.Driver.Frame();
        DesktopApp.Present();
        output.WriteLine(path);
        if (!File.Exists(path)) faults.Add(path + ": not written");
        else if (!HasVariance(path)) faults.Add(path + ": blank");
    }

    static bool HasVariance(string path)
    {
        // The image lives in native memory, hence the finally that unloads it.
        var image = Raylib.LoadImage(path);
        try
        {
            float sum = 0, sumSq = 0;
            int n = 0;
            for (int y = 0; y < image.Height; y += 7)
                for (int x = 0; x < image.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    float l = (c.R + c.G + c.B) / 3f;
                    sum += l;
                    sumSq += l * l;
                    n++;
                }
            float mean = sum / n;
            // Mean of squares minus squared mean is the variance of brightness over every seventh
            // pixel in both directions. Above 25 means a standard deviation over 5 on the 0 to 255
            // scale: an even split of 100 and 112 gives 36 and passes, 100 and 108 gives 16 and
            // counts as blank. An image without pixels makes the mean NaN, and the result is
            // false.
            return image.Width > 0 && sumSq / n - mean * mean > 25f;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
