/*
 * Checks rules of presentation and input: colour grading of the camera feed, shadow distance and
 * ambient light, turning the level in steps, the bird ability tutorials and the launcher's
 * choices. Where a handler needs frames, a nested Rig builds it with its settings on a
 * HeadlessDriver, and its step method runs a driver frame first and the handler's Tick after it.
 * Time scale, render and quality settings and DremmSettings are static, so tests set the values
 * they depend on, and the rigs for the ability tutorial and the launcher put theirs back in
 * Dispose.
 */
using System.Numerics;
using Engine;
using QMCommon;
using QMCommon.AR;
using Game.Tests.QMCommonTests;

namespace Game.Tests.Phone;

public class TintTests
{
    /// <summary>
    /// Adds the same amount to all four components of the three rows, so a grading lies exactly
    /// that far from the default one and a test can tell from one row which grading is in use.
    /// </summary>
    static Tint Shifted(float by)
    {
        var t = new Tint();
        var d = new Vector4(by);
        t.a += d;
        t.b += d;
        t.c += d;
        return t;
    }

    sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new();
        public readonly DremmContext Context = new();
        public readonly WorldContext World = new();
        public readonly LevelSelect Board = new SceneObject("Level select").AddComponent<LevelSelect>();
        public readonly Material Feed = new(Shader.Find("Custom/CameraFeed"));
        /// <summary>
        /// The tests tie Beach to index 0 and Cliff to index 1 of worlds; WorldType.Test has no
        /// entry. The shifts all differ, so no two gradings can be confused.
        /// </summary>
        public readonly TintHandlerSettings Settings = new()
        {
            worldSelect = new Tint(),
            nightmareWorldSelect = Shifted(-0.25f),
            worlds = new[] { Shifted(0.5f), Shifted(0.1f) },
        };
        public readonly TintHandler Handler;

        public Rig() => Handler = new TintHandler(Settings, null, Feed, Context, World, Board);

        /// <summary>
        /// Each round is 0.1 s, so n = 5 is half a second. The driver goes first, because the
        /// handler's step depends on the time of the frame just run.
        /// </summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Driver.Frame(0.1f);
                Handler.Tick();
            }
        }

        public void Dispose() => Driver.Dispose();
    }

    [Fact]
    public void AGradingHalfAUnitAwayIsReachedAfterHalfASecondAndStaysThroughPlayAndScanning()
    {
        using var r = new Rig();
        r.Context.currentGameStateName = GameStateName.LevelSelect;
        r.Board.world = WorldType.Beach;
        // After 0.3 s the grading, 0.5 away, is not reached yet; two more frames make 0.5 s. The
        // comparison there is exact, so the movement has to land on the target and not merely come
        // close.
        r.Frames(3);
        Assert.NotEqual(r.Settings.worlds[0].a, r.Handler.currentTint.a);
        r.Frames(2);
        Assert.Equal(r.Settings.worlds[0].a, r.Handler.currentTint.a);
        Assert.Equal(r.Settings.worlds[0].c, r.Feed.GetVector(TintHandler.RowC));
        // Neither state brings a grading of its own, so the one chosen in level select must still
        // be in use after another half second in each.
        foreach (var state in new[] { GameStateName.Ingame, GameStateName.Scanning })
        {
            r.Context.currentGameStateName = state;
            r.Frames(5);
            Assert.Equal(r.Settings.worlds[0].b, r.Handler.currentTint.b);
        }
    }

    [Fact]
    public void WhileTimeStandsStillTheRowsDoNotMove()
    {
        using var r = new Rig();
        r.Context.currentGameStateName = GameStateName.LevelSelect;
        Time.TimeScale = 0f;
        // Ten frames would make a whole second at normal speed. At a time scale of 0 they add up
        // to nothing, so the rows still equal those of a new Tint.
        r.Frames(10);
        Assert.Equal(new Tint().a, r.Handler.currentTint.a);
    }

    /// <summary>
    /// Theme 1 selects the nightmare grading at -0.25 and theme 0 the plain one. The ten frames
    /// leave ample time to arrive, so only the choice of target is tested.
    /// </summary>
    [Theory]
    [InlineData(GameStateName.WorldSelect, 1, -0.25f)]
    [InlineData(GameStateName.WorldSelect, 0, 0f)]
    public void WorldSelectTakesTheBoardsGradingByTheme(GameStateName state, int theme, float shift)
    {
        using var r = new Rig();
        r.Context.currentGameStateName = state;
        r.World.currentTheme = theme;
        r.Frames(10);
        Assert.Equal(new Tint().a + new Vector4(shift), r.Handler.currentTint.a);
    }

    [Fact]
    public void AWorldWithoutAGradingKeepsTheOneInUseAndDeactivatingHoldsTheBoardsGrading()
    {
        using var r = new Rig();
        r.Context.currentGameStateName = GameStateName.LevelSelect;
        r.Board.world = WorldType.Cliff;
        // The Cliff grading has to be reached first; only then does a stay at worlds[1] show that
        // a world without an entry keeps it.
        r.Frames(10);
        r.Board.world = WorldType.Test;
        r.Frames(10);
        Assert.Equal(r.Settings.worlds[1].a, r.Handler.currentTint.a);
        // From here the target is the world select grading, which equals a new Tint in these
        // settings. The later change to Beach would move the rows by 0.5 if the board were still
        // being read.
        r.Handler.DeactivateTint();
        r.Board.world = WorldType.Beach;
        r.Frames(10);
        Assert.Equal(new Tint().a, r.Handler.currentTint.a);
    }

    [Fact]
    public void TheDefaultTintIsThePlainConversionOfLumaAndChroma()
    {
        // Mid grey has no chroma: it stays grey; pure red in full-range YCbCr comes back red.
        var grey = new Tint().Apply(0.5f, 0.5f, 0.5f);
        Assert.Equal(0.5f, grey.R, 3);
        Assert.Equal(0.5f, grey.G, 3);
        Assert.Equal(0.5f, grey.B, 3);
        // The arguments are luma, Cb and Cr, with 0.5 as neutral chroma. Red comes to 0.299 +
        // 1.402 * 0.5 = 1 and blue to 0.299 - 1.772 * 0.1687 = 0, within the two decimals checked.
        var red = new Tint().Apply(0.299f, 0.5f - 0.1687f, 1f);
        Assert.Equal(1f, red.R, 2);
        Assert.Equal(0f, red.G, 2);
        Assert.Equal(0f, red.B, 2);
    }
}

public class LightingTests
{
    /// <summary>
    /// Between the bounds the shadow distance is 10/7 of the camera distance: 17.5 gives 25 and 35
    /// gives 50. At 2 that would be about 2.9, so the lower bound of 6 applies, and at 500 the
    /// upper bound of 50.
    /// </summary>
    [Theory]
    [InlineData(35f, 50f)]
    [InlineData(2f, 6f)]
    [InlineData(17.5f, 25f)]
    [InlineData(500f, 50f)]
    public void TheShadowDistanceFollowsTheCameraWithinItsBounds(float distance, float shadow) =>
        Assert.Equal(shadow, DynamicShadowHandler.ShadowDistanceFor(distance), 3);

    [Fact]
    public void DeactivatingRestoresTheShadowDistanceSeenAtConstruction()
    {
        using var driver = new HeadlessDriver();
        // The value has to be set before the handler is built, since that is the one it gives
        // back; the 12 written while it is active is discarded.
        QualitySettings.ShadowDistance = 30f;
        var h = new DynamicShadowHandler();
        h.Activate();
        QualitySettings.ShadowDistance = 12f;
        h.Deactivate();
        Assert.Equal(30f, QualitySettings.ShadowDistance);
    }

    [Fact]
    public void TheAmbientLightMovesOnlyOnChangesAboveATenth()
    {
        using var driver = new HeadlessDriver();
        var apply = new SceneObject("light").AddComponent<ApplyLightEstimate>();
        // The curve maps each intensity to itself, so the numbers written below are the inputs
        // unchanged.
        apply.ambientLightIntensity = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var written = new List<float>();
        // The -1 marks "not written yet". It survives the first two calls, so the component
        // compares with a value of its own and not with RenderSettings, from which 0.05 would
        // already differ by more than a tenth.
        RenderSettings.AmbientIntensity = -1f;
        for (int i = 1; i <= 9; i++)
        {
            apply.Apply(i * 0.05f, 0.5f);
            written.Add(RenderSettings.AmbientIntensity);
        }
        // 0.05 per frame: 0.1 exactly is not enough, so the value changes every third frame.
        Assert.Equal(new[] { -1f, -1f, 0.15f, 0.15f, 0.15f, 0.3f, 0.3f, 0.3f, 0.45f }, written.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void TheShadowLayerIsRegisteredByName()
    {
        using var driver = new HeadlessDriver();
        var h = new FakeAmbientShadowsHandler(new LevelContext(), new FakeAmbientShadowsSettings());
        Assert.Equal(h.layer, LayerMask.NameToLayer("Ambient occlusion"));
        // The equality above would also hold if the name were unknown and both sides were -1, so
        // the layer is checked to be a real one.
        Assert.True(h.layer >= 0);
        // Rendering while disabled has to pass without an exception; there is nothing else to
        // observe here.
        h.SetEnabled(false);
        h.Render();
    }
}

public class LevelRotationTests : QMCommonTestBase
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new();
        public readonly RecordingTracker Tracker = new();
        public readonly ARContentCamera Content;
        public readonly LevelRotationHandlerSettings Settings = new();
        public readonly DremmGameDataPersistent Save = new();
        public readonly ConsumableInput Input = new();
        public readonly LevelRotationHandler Handler;
        public readonly Quaternion PropsStart = MathX.Euler(0, 30, 0);

        public Rig()
        {
            Tracking.RegisterTracker(Tracker);
            Content = new SceneObject("content").AddComponent<ARContentCamera>();
            // The start is 10 degrees and not 0, so a reset to no rotation would show up as a
            // wrong yaw. The props and the light get uneven starts for the same effect.
            Content.rotationDelta = MathX.Euler(0, 10, 0);
            Settings.levelRotationUI = new SceneObject("rotation ui");
            Settings.tutorial = new SceneObject("rotation tutorial");
            Settings.leftDirectionButton = new SceneObject("left").AddComponent<Button>();
            Settings.rightDirectionbutton = new SceneObject("right").AddComponent<Button>();
            Settings.themeProps = new SceneObject("props").Transform;
            Settings.themeProps.Rotation = PropsStart;
            Settings.shadowLight = new SceneObject("sun").Transform;
            Settings.shadowLight.Rotation = MathX.Euler(50, -30, 0);
            Handler = new LevelRotationHandler(Settings, Input, Save, new LevelContext { levelIndex = 7 });
        }

        /// <summary>
        /// Rounds to whole frames of 0.05 s: 0.3 s gives 6. The rounding matters because the float
        /// quotient may fall just below a whole number, and the cast alone would then lose a frame.
        /// </summary>
        public void Seconds(float s)
        {
            int n = (int)MathF.Round(s / 0.05f);
            for (int i = 0; i < n; i++)
            {
                Driver.Frame(0.05f);
                Handler.Tick();
            }
        }

        /// <summary>
        /// The angle is measured from the rig's starting turn and has no sign, so a step to the
        /// left reads as positive too.
        /// </summary>
        public float Yaw => MathX.Angle(MathX.Euler(0, 10, 0), Content.rotationDelta);

        public void Dispose() => Driver.Dispose();
    }

    [Fact]
    public void TwoRightStepsReportTheAccumulatedTurnAndEaseOut()
    {
        using var r = new Rig();
        r.Settings.rightDirectionbutton!.Press();
        Assert.False(r.Settings.levelRotationUI!.ActiveSelf);
        r.Seconds(0.5f);
        // The turn follows a sine over one second: halfway it stands at 45 * sin(45 degrees),
        // about 31.8, and not at 22.5 as an even turn would.
        Assert.Equal(45f * MathF.Sin(MathF.PI / 4f), r.Yaw, 1);
        r.Seconds(0.5f);
        Assert.True(r.Settings.levelRotationUI.ActiveSelf);
        Assert.Equal(45f, r.Yaw, 2);
        r.Handler.RotateRight();
        r.Seconds(1f);
        Assert.Equal(90f, r.Yaw, 2);
        var angles = r.Tracker.Events.Where(e => e.Name == "play_rotate").Select(e => (float)e.Parameters[0].Value).ToArray();
        // The second event reports 90, the sum of both steps, and not 45 again.
        Assert.Equal(new[] { 45f, 90f }, angles);
        Assert.Equal(("level", (object)7), r.Tracker.Events[0].Parameters[1]);
    }

    [Fact]
    public void AResetInTheMiddleOfAStepReturnsTheWorldThePropsAndTheLightToTheirStart()
    {
        using var r = new Rig();
        var sun = r.Settings.shadowLight!.Rotation;
        r.Handler.RotateLeft();
        // The step is under way at 0.3 s, about 20 degrees in, when the reset comes.
        r.Seconds(0.3f);
        r.Handler.Reset();
        Assert.True(r.Yaw < 0.01f, $"{r.Yaw}");
        Assert.True(MathX.Angle(sun, r.Settings.shadowLight.Rotation) < 0.01f);
        Assert.True(MathX.Angle(r.PropsStart, r.Settings.themeProps!.Rotation) < 0.01f);
        // Another second must bring no movement, which shows that the reset also dropped the rest
        // of the step.
        r.Seconds(1f);
        Assert.True(r.Yaw < 0.01f);
    }

    [Fact]
    public void TheTutorialNeverHoldsATapAndEndsWithTheFirstStepForGood()
    {
        using var r = new Rig();
        r.Handler.StartTutorial();
        Assert.True(r.Handler.IsInTutorial());
        r.Seconds(0.1f);
        // The tap stays free for the slingshot while the buttons pulse.
        Assert.True(r.Input.CanConsumeInput());
        r.Handler.RotateRight();
        Assert.False(r.Handler.IsInTutorial());
        Assert.False(r.Settings.tutorial!.ActiveSelf);
        // The first step sets the flag and writes the save at once, without waiting for the turn
        // to finish; no frame runs between the step and these checks.
        Assert.True(r.Save.tutorialRotateLevelShown);
        Assert.True(Prefs.HasKey(DremmLoadSave.PPKEY_GAMEDATA));
        r.Handler.StartTutorial();
        Assert.False(r.Handler.IsInTutorial());
    }

    [Fact]
    public void ATurnBeforeTheTutorialEverRanMeansItIsNeverShown()
    {
        using var r = new Rig();
        r.Handler.RotateLeft();
        r.Seconds(1f);
        // The turn alone marks the tutorial as shown, though it was not started before.
        Assert.True(r.Save.tutorialRotateLevelShown);
        r.Handler.StartTutorial();
        Assert.False(r.Handler.IsInTutorial());
    }

    [Fact]
    public void APressElsewhereEndsTheTutorialForThisPlayOnly()
    {
        using var r = new Rig();
        r.Handler.StartTutorial();
        r.Handler.ShowUI(true);
        r.Handler.EndTutorial();
        Assert.False(r.Handler.IsInTutorial());
        Assert.False(r.Settings.tutorial!.ActiveSelf);
        // Ending the tutorial this way leaves the saved flag alone, which is why it can start
        // again below; only a turn sets the flag.
        Assert.False(r.Save.tutorialRotateLevelShown);
        r.Handler.StartTutorial();
        Assert.True(r.Handler.IsInTutorial());
    }
}

public class AbilityTutorialTests : QMCommonTestBase
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new();
        public readonly ScriptedInputSource Input = ScriptedInputSource.Install();
        public readonly LevelContext Level = new();
        public readonly DremmGameDataPersistent Save = new();
        public readonly ConsumableInput Consumable = new();
        public readonly TutorialAbilityHandlerData Data = new();
        public readonly TutorialAbilityHandler Handler;

        public Rig()
        {
            // The root has to be assigned before the three screens are made, because Screen
            // parents each of them to it.
            Data.tutorialRoot = new SceneObject("tutorials");
            Data.tutorialRootFlitt = Screen("Flitt");
            Data.tutorialRootTressel = Screen("Tressel");
            Data.tutorialRootGorrum = Screen("Gorrum");
            var ar = new ARTransforms();
            var input = new InputHandlerMobileAR(ar, new MobileARInputDevice(ar, new SceneObject("anchor").Transform), null, null, Save.tavolin);
            Handler = new TutorialAbilityHandler(input, Consumable, Data, Level, Save);
        }

        TutorialAbilityScreen Screen(string name)
        {
            var s = new SceneObject(name, Data.tutorialRoot!.Transform).AddComponent<TutorialAbilityScreen>();
            s.labelInteraction = new SceneObject("label", s.Transform).AddComponent<Text>();
            s.SceneObject.SetActive(false);
            return s;
        }

        /// <summary>
        /// Block and bird sit on one object and are joined through levelBlock, which carries the
        /// kind. Adding the bird to Level.birds puts it before the handler, which was given the
        /// same Level.
        /// </summary>
        public TavolinComponentBird Bird(BlockType kind, BirdFlightState state)
        {
            var go = new SceneObject(kind + " bird");
            var block = go.AddComponent<TavolinComponentLevelBlock>();
            block.blockTypeData = new BlockTypeData { type = kind };
            var bird = go.AddComponent<TavolinComponentBird>();
            bird.levelBlock = block;
            bird.flightState = state;
            Level.birds.Add(bird);
            return bird;
        }

        /// <summary>
        /// Returns true while a tutorial is showing. Tap and Escape are queued before the driver
        /// frame, so the handler can react to them in the same call.
        /// </summary>
        public bool Tick(bool tap = false, bool back = false)
        {
            if (tap) Input.Tap(KeyCode.Mouse0);
            if (back) Input.Tap(KeyCode.Escape);
            Driver.Frame();
            Consumable.Tick();
            return Handler.Tick();
        }

        public void Dispose()
        {
            // An open tutorial holds the static time scale at 0 and a test may end in the middle
            // of one, so it is set back to 1 for whatever runs next.
            Time.TimeScale = 1f;
            Input.Dispose();
            Driver.Dispose();
        }
    }

    [Fact]
    public void TwoLinesTakeTwoTapsAndTheSecondRestoresTimeAndSavesTheFlag()
    {
        using var r = new Rig();
        r.Bird(BlockType.Yellow, BirdFlightState.InSlingshot);
        Time.TimeScale = 0.5f;
        Assert.True(r.Tick());
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(Locale.Instance.GetString("Flitt_01-tutorial1"), r.Data.tutorialRootFlitt!.labelInteraction!.Value);
        Assert.True(r.Tick(tap: true));
        Assert.Equal(Locale.Instance.GetString("dremm/Flitt_01-tutorial3"), r.Data.tutorialRootFlitt.labelInteraction.Value);
        // Escape moves the tutorial on just as a tap does, and false means that it has closed.
        Assert.False(r.Tick(back: true));
        // Time goes back to 1 and not to the 0.5 that was set before the tutorial opened.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { true, false, false }, r.Save.tutorialBirdAbilityShown);
        Assert.False(r.Data.tutorialRoot!.ActiveSelf);
        Assert.False(r.Tick());
    }

    [Fact]
    public void TheActiveBirdDecidesAndASeenTutorialOfAnotherBirdDoesNotHoldItBack()
    {
        using var r = new Rig();
        r.Save.tutorialBirdAbilityShown[1] = true;
        // The handler was built before the flag changed and works with cached flags of its own, so
        // the reset has to come after the change.
        r.Handler.ResetTutorials();
        r.Bird(BlockType.Blue, BirdFlightState.Dead);
        var yellow = r.Bird(BlockType.Yellow, BirdFlightState.MovingToSlingshot);
        // The dead bird is passed over, and the yellow one does not count until it sits in the
        // slingshot.
        Assert.False(r.Tick());
        yellow.flightState = BirdFlightState.InSlingshot;
        Assert.True(r.Tick());
        Assert.Equal(TutorialAbilityHandler.TUTORIALINDEX_FLITT, r.Handler.currentTutorialIndex);
    }

    [Fact]
    public void LeavingInTheMiddleShowsItAgainInALaterRunButNotInThisOne()
    {
        using var r = new Rig();
        r.Bird(BlockType.Black, BirdFlightState.InSlingshot);
        Assert.True(r.Tick());
        // The level ends while it shows (the next level, the same bird kind).
        r.Handler.state = TutorialAbilityHandler.State.Idle;
        // Putting the state back to Idle does not bring the tutorial up again for the same kind of
        // bird, because this handler remembers having shown it. The saved flag is set only when
        // the tutorial is finished, so it is still false.
        Assert.False(r.Tick());
        Assert.False(r.Save.tutorialBirdAbilityShown[2]);
        var ar = new ARTransforms();
        var input = new InputHandlerMobileAR(ar, new MobileARInputDevice(ar, new SceneObject("a").Transform), null, null, r.Save.tavolin);
        // A new handler takes its cached flags from the save, where entry 2 is still false, so
        // this kind of bird can get its tutorial again.
        var nextRun = new TutorialAbilityHandler(input, r.Consumable, r.Data, r.Level, r.Save);
        Assert.False(nextRun.cachedTutorialShown[2]);
    }
}

public class LauncherTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new();
        public readonly DremmSplashScreen Launcher;
        public int Loads;

        public Rig()
        {
            // The settings are static, so they are set to their start values both here and in
            // Dispose; otherwise one test's choices would be the next one's defaults.
            DremmSettings.SetStartValues();
            Launcher = new SceneObject("Launcher").AddComponent<DremmSplashScreen>();
            Launcher.buttonsInputType = new[] { Button("Swipe"), Button("Motion") };
            Launcher.buttonsSlingshotPlacement = new[] { Button("Left"), Button("Mid"), Button("Right") };
            Launcher.buttonsLevel = Enumerable.Range(0, 4).Select(i => Button("Level " + i)).ToArray();
            Launcher.buttonPlay = Button("Play");
            // Play calls this delegate, so counting here stands for loading the application.
            Launcher.loadApplication = () => Loads++;
            // The first frame runs only after the buttons and the delegate are in place.
            Driver.Frame();
        }

        static Button Button(string name)
        {
            var go = new SceneObject(name);
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }

        /// <summary>
        /// A chosen button shows by its opacity, so anything above half counts as lit. This is why
        /// Button puts an Image on the same object.
        /// </summary>
        public bool Lit(Button? b) => b!.SceneObject.GetComponent<Image>()!.Color.A > 0.5f;

        public void Dispose()
        {
            DremmSettings.SetStartValues();
            Driver.Dispose();
        }
    }

    [Fact]
    public void WithTheDefaultSwitchesSwipeIsLitAndNoPlacementAndPlayKeepsTheDefaultPose()
    {
        using var r = new Rig();
        Assert.True(r.Lit(r.Launcher.buttonsInputType[0]));
        // With no placement chosen Play leaves the slingshot at its default position, checked
        // below.
        Assert.All(r.Launcher.buttonsSlingshotPlacement, b => Assert.False(r.Lit(b)));
        r.Launcher.buttonPlay!.Press();
        Assert.Equal(1, r.Loads);
        Assert.Equal(new Vector3(0f, -2.2f, 2.8f), DremmSettings.slingshotPosition);
        Assert.Equal(DremmSettings.InputType.Swipe, DremmSettings.inputType);
    }

    [Fact]
    public void MotionThenMiddleIsTheDefaultPoseAndSwitchingInputKeepsThePlacementIndex()
    {
        using var r = new Rig();
        r.Launcher.buttonsInputType[1]!.Press();
        r.Launcher.buttonsSlingshotPlacement[1]!.Press();
        // Going back to swipe must not clear the placement, so index 1 is still lit and still goes
        // into the pose when Play is pressed.
        r.Launcher.buttonsInputType[0]!.Press();
        r.Launcher.buttonsLevel[3]!.Press();
        Assert.True(r.Lit(r.Launcher.buttonsSlingshotPlacement[1]));
        r.Launcher.OnButtonPlay();
        // The position depends on input type and placement together: the middle with swipe gives
        // (0, -1.7, 5), while Apply(1, 1, 0) below, the middle with motion, gives the default (0,
        // -2.2, 2.8).
        Assert.Equal(new Vector3(0f, -1.7f, 5f), DremmSettings.slingshotPosition);
        Assert.Equal(DremmSettings.InputType.Swipe, DremmSettings.inputType);
        Assert.Equal(3, DremmSettings.selectedLevel);
        DremmSplashScreen.Apply(1, 1, 0);
        Assert.Equal(new Vector3(0f, -2.2f, 2.8f), DremmSettings.slingshotPosition);
    }
}
