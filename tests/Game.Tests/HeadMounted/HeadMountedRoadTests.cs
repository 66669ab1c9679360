using System.Numerics;
using Content.HeadMounted;
using Engine;
using Platform;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>
/// A new player's whole road through the head-mounted front end, headless, with the shipped
/// content, the splash scene and the scripted headset only: the start screen, the privacy panel,
/// how to play, a setting changed, the world and level boards, a teleport to a pad, a launch by a
/// pull of the hands, the win and its score board, the next level; then the game starts again.
/// </summary>
public class HeadMountedRoadTests
{
    /// <summary>Points the pulling hand's ray at a world point.</summary>
    static void PointTensionHand(HeadsetRig rig, Vector3 world)
    {
        var e = rig.Entry;
        var origin = e.inputHandler.GetHandTrelmWorldPosition(InputType.TensionHand);
        var rigRotation = e.arTransforms.ARCameraRoot.Rotation;
        var local = Vector3.Transform(Vector3.Normalize(world - origin), Quaternion.Inverse(rigRotation));
        rig.Device!.HandRotations[InputHandler.handLookup[(int)InputType.TensionHand]] = MathX.LookRotation(local, MathX.Up);
    }

    static bool BirdLoaded(TavolinEntryPoint e) => e.levelContext.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot);

    /// <summary>Looks at the pig over a raised aim, holds the trigger, draws the slingshot hand back and lets go.</summary>
    static void PullAndRelease(HeadsetRig rig, float raise, float pull)
    {
        var e = rig.Entry;
        var d = rig.Device!;
        var pig = e.levelContext.pigs[0].Transform.Position;
        HeadMountedPictureTests.LookAt(rig, pig + new Vector3(0f, raise, 0f));
        var slingHand = InputHandler.handLookup[(int)InputType.SlingshotHand];
        var start = d.HandPositions[slingHand];
        d.Press(HeadsetButton.Trigger);
        rig.Frames(2);
        for (int i = 1; i <= 10; i++)
        {
            d.HandPositions[slingHand] = start + new Vector3(0f, 0f, -pull * i / 10f);
            rig.Frames(1);
        }
        d.Release(HeadsetButton.Trigger);
        rig.Frames(2);
        d.HandPositions[slingHand] = start;
    }

    [Fact]
    public void A_new_player_accepts_privacy_teleports_launches_wins_goes_on_and_a_restart_keeps_the_progress_and_settings()
    {
        var prefs = new MemoryPreferenceStore();
        string firstGuid;
        using (var rig = new HeadsetRig(splash: true, prefs: prefs))
        {
            Assert.True(rig.RunUntilState(State.Start, 4000), "no start screen after the splash");
            var e = rig.Entry;
            rig.Frames(30);
            HeadMountedMenuTests.Click(rig, e.startScreenHandler!.buttonHandler, 0);
            Assert.True(rig.RunUntilState(State.Privacy, 30), "a new player was not asked for privacy: " + e.gameState);
            rig.Frames(10);
            var privacy = e.privacyMenuHandler!;
            HeadMountedMenuTests.Click(rig, privacy.buttonHandler, HeadMountedMenuTests.IndexOf(e.privacyMenu!.buttons, b => b.type == PrivacyButtonType.Checkbox));
            HeadMountedMenuTests.Click(rig, privacy.buttonHandler, HeadMountedMenuTests.IndexOf(e.privacyMenu.buttons, b => b.type == PrivacyButtonType.Accept));
            Assert.True(rig.RunUntilState(State.SelectWorld, 30));
            rig.Frames(20);
            Assert.True(e.instructionScreen!.SceneObject.ActiveSelf, "a new player was not shown how to play");
            HeadMountedMenuTests.Click(rig, e.instructionScreenHandler!.buttonHandler, 0);
            rig.Frames(30);

            // Music off in the settings, saved and applied.
            var board = e.worldSelectHandler!;
            HeadMountedMenuTests.Click(rig, board.buttonHandler, HeadMountedMenuTests.IndexOf(e.worldSelect!.buttons, b => b.buttonType == WorldSelectButtonType.Settings));
            Assert.True(rig.RunUntilState(State.Settings, 30));
            rig.Frames(20);
            var settings = e.settingsMenuHandler!;
            HeadMountedMenuTests.Click(rig, settings.buttonHandler, HeadMountedMenuTests.IndexOf(e.settingsMenu!.buttons, b => b.type == SettingsMenuButtonType.MuteMusic));
            Assert.True(AudioMixer.Main.GetFloat("MusicVolume", out var music) && music == -80f);
            HeadMountedMenuTests.Click(rig, settings.buttonHandler, HeadMountedMenuTests.IndexOf(e.settingsMenu.buttons, b => b.type == SettingsMenuButtonType.Cancel));
            Assert.True(rig.RunUntilState(State.SelectWorld, 30));
            rig.Frames(30);

            HeadMountedMenuTests.Click(rig, board.buttonHandler, HeadMountedMenuTests.IndexOf(e.worldSelect.buttons, b => b.buttonType == WorldSelectButtonType.Beach));
            Assert.True(rig.RunUntilState(State.SelectLevel, 120));
            rig.Frames(30);
            HeadMountedMenuTests.Click(rig, e.levelSelectHandler!.levelButtonHandler, 0);
            // The first level's cut-scene plays through, then the level.
            Assert.True(rig.RunUntilState(State.Play, 4000), "the first level was not entered: " + e.gameState);
            Assert.Equal(0, e.levelContext.levelIndex);
            rig.Frames(30);

            // Teleport: the pulling hand points at another pad and the trigger takes the player there.
            var current = e.worldContext.lastActiveTeleportationPoint;
            var pad = e.levelContext.teleportationPoints.First(p => p != current);
            PointTensionHand(rig, pad.levelBlock.col.Transform.Position);
            rig.Frames(3);
            Assert.Equal(TeleportationPointState.Hover, pad.state);
            Assert.False(e.slingshot.isRubberbandInGrabRange);
            rig.Device!.Tap(HeadsetButton.Trigger);
            rig.Frames(90);
            Assert.Same(pad, e.worldContext.lastActiveTeleportationPoint);
            var rigInLevel = e.arTransforms.ARLevelRoot.InverseTransformPoint(e.arTransforms.ARCameraRoot.Position);
            var padAt = pad.Transform.LocalPosition;
            Assert.True(Vector2.Distance(new Vector2(padAt.X, padAt.Z), new Vector2(rigInLevel.X, rigInLevel.Z)) < 0.05f, $"rig at {rigInLevel}, pad at {padAt}");
            Assert.Equal(1, e.tutorialHandler!.teleportCounter);

            // Launch by pulling the hands apart, a little differently after each miss.
            // The pulling hand points away from every pad (up), so the trigger grabs the band.
            PointTensionHand(rig, e.arTransforms.ARCameraRoot.Position + new Vector3(0f, 30f, 0f));
            var tries = new[] { (2f, 1.6f), (3f, 1.8f), (1f, 1.5f), (4f, 2.0f), (2.5f, 1.7f), (1.5f, 1.9f) };
            for (int k = 0; k < tries.Length && e.gameState != State.Scoreboard; k++)
            {
                rig.Driver.RunUntil(() => BirdLoaded(e) || e.gameState is State.Scoreboard or State.Lose or State.Win, 900);
                if (e.gameState == State.Lose)
                {
                    rig.Frames(20);
                    HeadMountedMenuTests.Click(rig, e.loseScreenHandler!.buttonHandler, Array.FindIndex(e.loseScreen!.buttons, b => b.buttonType == ScoreBoardButtonType.Retry));
                    rig.Driver.RunUntil(() => BirdLoaded(e), 1500);
                }
                if (!BirdLoaded(e)) continue;
                int launched = e.levelContext.birdCountLaunched;
                PullAndRelease(rig, tries[k].Item1, tries[k].Item2);
                Assert.True(e.levelContext.birdCountLaunched > launched || e.gameState != State.Play, "the pull launched no bird");
                rig.Driver.RunUntil(() => e.gameState is State.Scoreboard or State.Lose || BirdLoaded(e), 900);
            }
            Assert.True(rig.RunUntilState(State.Scoreboard, 1200), "the level was not won: " + e.gameState);
            firstGuid = e.levelPrefabs[0].levelSettings.guid;
            Assert.Contains(firstGuid, e.gameDataPersistent.levelGuid);

            // The score board's Next Level leads into the second level.
            Assert.True(rig.Driver.RunUntil(() => e.scoreboardHandler.State == ScoreboardHandler.ScoreboardState.Done, 1200), "the score board did not finish");
            rig.Frames(5);
            HeadMountedPictureTests.LookAt(rig, e.scoreboard.buttons[0].Transform.Position);
            HeadMountedMenuTests.Click(rig, e.scoreboardButtonHandler!, Array.FindIndex(e.scoreboard.buttons, b => b.buttonType == ScoreBoardButtonType.NextLevel));
            Assert.False(e.scoreboard.SceneObject.ActiveSelf);
            Assert.True(rig.Driver.RunUntil(() => e.levelContext.levelIndex == 1 && e.gameState == State.Play && e.gameStatePrev == State.Play, 3000),
                "the next level did not start: " + e.gameState);
            Assert.Empty(rig.Faults());
        }

        // The game again: the privacy step is not asked, the progress and the music switch are kept.
        using (var again = new HeadsetRig(splash: true, prefs: prefs))
        {
            Assert.True(again.RunUntilState(State.Start, 4000));
            var e = again.Entry;
            Assert.Contains(firstGuid, e.gameDataPersistent.levelGuid);
            Assert.False(e.gameDataPersistent.musicEnabled);
            Assert.True(AudioMixer.Main.GetFloat("MusicVolume", out var music) && music == -80f);
            e.OnClickPlay(0);
            Assert.True(again.RunUntilState(State.SelectWorld, 30));
            Assert.False(e.instructionScreen!.SceneObject.ActiveSelf);
            Assert.Empty(again.Faults());
        }
    }
}
