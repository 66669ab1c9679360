/*
 * Tests the pieces of the head-mounted game apart from the full game: the camera fade, the save
 * record, cut-scenes, the outro and the platform base. The test classes build small worlds on a
 * HeadlessDriver, most of them in a disposable Rig, and step frames and handlers by hand so that
 * the tick of an event can be pinned down. FadeTriggers records the presentation calls, which lets
 * tests check their order and also that nothing else was called. Static state such as the
 * preference store and the time scale is put back when a Rig is disposed.
 */
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Game.Tests.Gameplay;
using Platform;

namespace Game.Tests.HeadMounted;

/// <summary>Counts the fade's presentation calls.</summary>
sealed class FadeTriggers : TavolinTriggers
{
    public int FadeOutStarts, FadeInDones;
    /// <summary>
    /// Kept as one list in order of arrival, so comparing the whole list also catches calls that
    /// should not have come.
    /// </summary>
    public readonly List<string> Calls = new();
    public override void OnFadeOutStart(CameraFadeComponent camera) => FadeOutStarts++;
    public override void OnFadeInDone(CameraFadeComponent camera) => FadeInDones++;
    public override void OnOutroSkip(OutroComponent outro) => Calls.Add(nameof(OnOutroSkip));
    public override void OnPlayOutroClip(Transform obj, string sound) => Calls.Add("play " + sound);
    public override void OnStopOutroClip(Transform obj, string sound) => Calls.Add("stop " + sound);
    public override void OnStartCutscene(int levelIndex, SceneObject cutSceneGamobject) => Calls.Add("start " + levelIndex);
    public override void OnStopCutscene(int levelIndex, SceneObject cutSceneGamobject) => Calls.Add("stop " + levelIndex);
}

/// <summary>
/// The fade is stepped at 0.05 s a frame, so the expected alphas can be counted in ticks.
/// </summary>
public class CameraFadeTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new(0.05f);
        public readonly FadeTriggers Triggers = new();
        public readonly CameraFadeComponent Overlay;
        public readonly FadeHandler Fade;

        public Rig()
        {
            Overlay = new SceneObject("Camera").AddComponent<CameraFadeComponent>();
            // The overlay starts switched off; a running fade has to switch it on and the end of
            // the fade has to switch it off again.
            Overlay.Enabled = false;
            Fade = new FadeHandler(Overlay, Triggers);
        }

        /// <summary>Ticks the fade once per frame for the given real seconds; the alpha after each tick.</summary>
        public List<float> Run(float seconds)
        {
            var alphas = new List<float>();
            // Rounded, as the quotient of two floats may fall just short of a whole number: 0.25 s
            // at 0.05 s is meant to give 5 frames, not 4.
            int frames = (int)MathF.Round(seconds / Driver.FrameTime);
            for (int i = 0; i < frames; i++)
            {
                // The frame goes first, so Tick works with the time of this frame and the alpha is
                // read after it.
                Driver.Frame();
                Fade.Tick();
                alphas.Add(Overlay.currentAlpha);
            }
            return alphas;
        }

        public void Dispose()
        {
            // The time scale is static and one test sets it to zero, so it goes back to 1 for the
            // tests that follow.
            Time.TimeScale = 1f;
            Driver.Dispose();
        }
    }

    [Fact]
    public void A_fade_turns_black_in_half_its_time_runs_its_action_there_and_clears_in_the_other_half_also_while_time_stands_still()
    {
        using var rig = new Rig();
        // Game time stands still here. The fade can get on only by real time, as it must while the
        // game is paused.
        Time.TimeScale = 0f;
        int called = 0;
        float alphaAtCall = -1f;
        rig.Fade.Fade(0.5f, () => { called++; alphaAtCall = rig.Overlay.currentAlpha; });
        var down = rig.Run(0.25f);
        // Half of 0.5 s is 5 ticks: the fifth is fully black and the fourth is not yet.
        Assert.Equal(1f, down[^1], 3);
        Assert.True(down[^2] < 1f, "black too early");
        Assert.Equal(1, called);
        // Compared exactly, since the action may change the scene and must not run while anything
        // still shows through.
        Assert.Equal(1f, alphaAtCall);
        Assert.True(rig.Overlay.Enabled);
        // 0.4 s gives 8 ticks, more than the 5 needed to clear. Index 4 is the fifth tick and has
        // to be clear, index 3 must still show some black.
        var up = rig.Run(0.4f);
        Assert.Equal(0f, up[^1]);
        Assert.Equal(0f, up[4], 3);
        Assert.True(up[3] > 0f, "clear too early");
        Assert.Equal((1, 1, 1), (called, rig.Triggers.FadeOutStarts, rig.Triggers.FadeInDones));
        Assert.False(rig.Overlay.Enabled);
    }

    [Fact]
    public void A_hold_keeps_the_view_black_until_faded_in_and_a_fade_asked_for_meanwhile_acts_only_then()
    {
        using var rig = new Rig();
        rig.Fade.FadeOut(0.4f);
        // One second is far more than the fade takes, so the black seen afterwards is the hold and
        // not a fade still under way.
        rig.Run(1f);
        Assert.True(rig.Fade.IsFaded);
        int called = 0;
        rig.Fade.Fade(0.4f, () => called++);
        rig.Run(1f);
        // The fade asked for during the hold neither runs its action nor lightens the view,
        // however long it waits.
        Assert.Equal(0, called);
        Assert.Equal(1f, rig.Overlay.currentAlpha);
        rig.Fade.FadeIn(0.4f);
        // The hold is over as soon as FadeIn is called, before another tick has run.
        Assert.False(rig.Fade.IsFaded);
        var up = rig.Run(0.25f);
        // Five ticks are enough for the waiting action to run once and for the view to clear.
        Assert.Equal(1, called);
        Assert.Equal(0f, up[^1]);
    }

    [Fact]
    public void Overlapping_fades_run_both_actions_at_black()
    {
        using var rig = new Rig();
        var order = new List<string>();
        rig.Fade.Fade(0.4f, () => order.Add("teleport"));
        // After two ticks the first fade is still darkening, as it needs 0.2 s to turn black, so
        // the second request really overlaps it.
        rig.Run(0.1f);
        rig.Fade.Fade(0.5f, () => order.Add("enter level"));
        rig.Run(0.5f);
        // The later request must not drop the earlier action, and the actions run in the order
        // they were asked for.
        Assert.Equal(new[] { "teleport", "enter level" }, order);
    }

    [Fact]
    public void A_fade_of_no_duration_jumps_even_on_a_frame_without_time()
    {
        using var rig = new Rig();
        rig.Fade.FadeOut(0f);
        rig.Driver.FrameTime = 0f;
        rig.Run(0f);
        // With no duration and no elapsed time, progress cannot be had by dividing one by the
        // other. The alpha must still be exactly 1 after this one tick.
        rig.Driver.Frame(0f);
        rig.Fade.Tick();
        Assert.Equal(1f, rig.Overlay.currentAlpha);
        Assert.True(rig.Fade.IsFaded);
    }
}

public class HeadMountedSaveTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new();
        public readonly LogCapture Logs = new();
        public readonly MemoryPreferenceStore Prefs = new();
        /// <summary>
        /// The memory store is put in place before a test loads or saves anything, so these tests
        /// have a store of their own.
        /// </summary>
        public Rig() => Preferences.Store = Prefs;
        public void Dispose()
        {
            Preferences.Store = null!;
            Logs.Dispose();
            Driver.Dispose();
        }
    }

    [Fact]
    public void A_fresh_record_and_a_saved_one_read_back_as_they_were()
    {
        using var rig = new Rig();
        var fresh = TavolinLoadSave.LoadOrFresh();
        // Asked after the load, this also shows that making a fresh record writes nothing to the
        // store.
        Assert.False(TavolinLoadSave.HasData());
        Assert.Equal(new[] { true, false, false, false, false, false }, fresh.worldUnlocked);
        Assert.True(fresh.musicEnabled && fresh.soundEnabled && fresh.useSlingshotAim);
        Assert.False(fresh.hapticsEnabled || fresh.acceptedPrivacyPolicy || fresh.hasSeenOutro);
        Assert.Equal(0, fresh.handedness);

        // The same level is recorded with 2, 1 and then 3 stars. It must keep one entry that ends
        // at 3, so the total is 3 + 3 = 6 and not the sum of the four calls.
        TavolinEntryPoint.RecordStars(fresh, "level-a", 2);
        TavolinEntryPoint.RecordStars(fresh, "level-a", 1);
        TavolinEntryPoint.RecordStars(fresh, "level-b", 3);
        TavolinEntryPoint.RecordStars(fresh, "level-a", 3);
        fresh.cutscenesWatched.Add("cut-1");
        Assert.True(TavolinLoadSave.TrySave(fresh));
        Assert.True(TavolinLoadSave.TryLoad(out var back));
        Assert.Equal(new[] { "level-a", "level-b" }, back!.levelGuid);
        Assert.Equal(new[] { 3, 3 }, back.levelStarCount);
        // The golden egg list grows along with the other two, though no egg was collected.
        Assert.Equal(new[] { false, false }, back.goldenEggCollected);
        Assert.Equal(6, back.totalStarCount);
        Assert.Equal(new[] { "cut-1" }, back.cutscenesWatched);
    }

    /// <summary>
    /// The flag tells whether a record can be won from the text: broken JSON, plain words and a
    /// bare null give none, while missing, overlong or mistyped fields are mended.
    /// </summary>
    [Theory]
    [InlineData("{\"levelGuid\":[\"a\",\"b\"],\"levelStarCount\":[2", false)]
    [InlineData("not a record", false)]
    [InlineData("null", false)]
    [InlineData("{\"levelGuid\":[\"a\",\"b\"],\"levelStarCount\":[2],\"goldenEggCollected\":null,\"cutscenesWatched\":null}", true)]
    [InlineData("{\"levelGuid\":[\"a\"],\"levelStarCount\":[2,3,1],\"goldenEggCollected\":[true,true],\"worldUnlocked\":[true,true,true,true,true,true,true,true]}", true)]
    [InlineData("{\"levelGuid\":[\"a\"],\"levelStarCount\":[2.5],\"musicEnabled\":null,\"handedness\":\"left\"}", true)]
    public void Bad_stored_text_never_breaks_start_up_or_loses_the_old_text(string stored, bool readable)
    {
        using var rig = new Rig();
        // The text is planted in the store directly, because a save would never write it in this
        // form.
        rig.Prefs.SetString(TavolinLoadSave.PPKEY_GAMEDATA, stored);
        var record = TavolinLoadSave.LoadOrFresh();
        // The three lists belong together by index, so they must have equal lengths after loading.
        // Two names with one star count, or one name with three, would otherwise pair wrongly or
        // run past the end.
        Assert.Equal(record.levelGuid.Count, record.levelStarCount.Count);
        Assert.Equal(record.levelGuid.Count, record.goldenEggCollected.Count);
        Assert.NotNull(record.cutscenesWatched);
        // The world flags have a fixed length; the row with eight of them has to be cut down to
        // it.
        Assert.Equal(TavolinGameDataPersistent.WorldCount, record.worldUnlocked.Length);
        if (readable)
        {
            Assert.NotEmpty(record.levelGuid);
            // Each of these had to be mended: the text as it was is kept before the next save.
            Assert.True(rig.Logs.Has(LogType.Warning, "[TavolinLoadSave::TryLoad] mended the stored save"));
            Assert.Equal(stored, rig.Prefs.GetString(TavolinLoadSave.PPKEY_GAMEDATA_UNREADABLE, ""));
        }
        else
        {
            Assert.Empty(record.levelGuid);
            Assert.True(rig.Logs.Has(LogType.Error, "[TavolinLoadSave::TryLoad] FAIL"));
            // The next save overwrites the entry; the unreadable text is kept beside it.
            Assert.True(TavolinLoadSave.TrySave(record));
            Assert.Equal(stored, rig.Prefs.GetString(TavolinLoadSave.PPKEY_GAMEDATA_UNREADABLE, ""));
        }
    }
}

/// <summary>
/// The handlers do not tick themselves here. A test advances a frame and then calls the handler's
/// Tick, so input is read before it is acted on.
/// </summary>
public class CutsceneAndOutroTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessDriver Driver = new();
        public readonly LogCapture Logs = new();
        public readonly MemoryPreferenceStore Prefs = new();
        public readonly FadeTriggers Triggers = new();
        public readonly ARTransforms Ar = new();
        public readonly ScriptedInputDevice Device;
        public readonly InputHandlerOneHanded Input;
        public readonly TavolinGameDataPersistent Save = new();

        public Rig()
        {
            Preferences.Store = Prefs;
            // The level and the camera rig both hang under the world root and the head under the
            // rig. The device and the input handler are given this tree, so it is built before
            // them.
            Ar.ARWorldRoot = new SceneObject("World").Transform;
            Ar.ARLevelRoot = new SceneObject("Level", Ar.ARWorldRoot).Transform;
            Ar.ARCameraRoot = new SceneObject("Rig", Ar.ARWorldRoot).Transform;
            Ar.arCamera = new SceneObject("Head", Ar.ARCameraRoot).Transform;
            Device = new ScriptedInputDevice(Ar);
            Input = new InputHandlerOneHanded(Ar, Device, null, null, Save);
        }

        /// <summary>
        /// Makes a cut-scene that ends itself: its timeline carries a signal named end at 5
        /// seconds, aimed at the same object. The object is left switched off, so it shows only
        /// once a handler plays it.
        /// </summary>
        public CutsceneComponent Cutscene(string guid, int level, bool focus, Vector3 at)
        {
            var o = new SceneObject("Cut-scene " + guid);
            o.Transform.Position = at;
            var c = o.AddComponent<CutsceneComponent>();
            c.guid = guid;
            c.levelIndex = level;
            c.requiresPlayerFocus = focus;
            var director = o.AddComponent<TimelinePlayer>();
            var asset = new TimelineAsset();
            asset.AddTrack(new SignalTrack { Target = o }).AddMarker(5f, "end");
            director.Asset = asset;
            c.director = director;
            o.SetActive(false);
            return c;
        }

        /// <summary>
        /// Input is ticked before the frame, and the caller ticks the handler afterwards.
        /// </summary>
        public void Frame()
        {
            Input.Tick();
            Driver.Frame();
        }

        public void Dispose()
        {
            Preferences.Store = null!;
            Logs.Dispose();
            Driver.Dispose();
        }
    }

    [Fact]
    public void A_cut_scene_that_needs_the_players_look_waits_for_three_seconds_of_looking_and_a_first_showing_cannot_be_skipped()
    {
        using var rig = new Rig();
        // The level root sits at the origin; the cut-scene's local placement puts it 10 ahead.
        var cut = rig.Cutscene("cut-1", 4, focus: true, Vector3.Zero);
        cut.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var handler = new CutsceneHandler(rig.Ar, new[] { cut }, rig.Triggers, rig.Input, rig.Save);
        // A cut-scene with level index 4 belongs before level 4, and the same index must not be
        // found as one that follows it.
        Assert.True(handler.LevelHasCutsceneBefore(4, out _));
        Assert.False(handler.LevelHasCutsceneAfter(4, out _));
        int done = 0;
        handler.PlayCutscene(cut, () => done++);
        rig.Device.HeadRotation = MathX.Euler(0f, 90f, 0f); // looking away
        // Four seconds at 60 frames a second, longer than the look would need, so it is the
        // direction of the head that holds the timeline back.
        for (int i = 0; i < 240; i++) { rig.Frame(); handler.Tick(); }
        Assert.False(cut.director!.IsPlaying);
        // The first showing cannot be skipped, so this tap must not call the end action.
        rig.Device.Tap(HeadsetButton.Trigger);
        rig.Frame();
        handler.Tick();
        Assert.Equal(0, done);
        rig.Device.HeadRotation = Quaternion.Identity;
        // At 60 frames a second 170 frames are about 2.8 s of looking and not enough; 15 more
        // bring it to about 3.1 s and start the timeline.
        for (int i = 0; i < 170; i++) { rig.Frame(); handler.Tick(); }
        Assert.False(cut.director.IsPlaying);
        for (int i = 0; i < 15; i++) { rig.Frame(); handler.Tick(); }
        Assert.True(cut.director.IsPlaying);
        Assert.Contains("start 4", rig.Triggers.Calls);
        // The handler is not ticked in these frames. The signal at 5 s ends the cut-scene, and 330
        // frames run past it.
        rig.Driver.Frames(330);
        Assert.Equal(1, done);
        Assert.False(cut.SceneObject.ActiveSelf);
        // Watched, and saved at once.
        Assert.True(TavolinLoadSave.TryLoad(out var saved));
        Assert.Contains("cut-1", saved!.cutscenesWatched);

        // The cut-scene now counts as watched, so one tap and one tick end it, although it still
        // asks for the player's look.
        handler.PlayCutscene(cut, () => done++);
        rig.Device.Tap(HeadsetButton.Trigger);
        rig.Frame();
        handler.Tick();
        Assert.Equal(2, done);
        Assert.Null(handler.currentPlayingCutscene);
    }

    [Fact]
    public void A_second_cut_scene_for_the_same_level_is_left_out_with_an_error()
    {
        using var rig = new Rig();
        var first = rig.Cutscene("a", 7, false, Vector3.Zero);
        var second = rig.Cutscene("b", 7, false, Vector3.Zero);
        // Both claim level 7; the one that comes first in the array is kept and the other is
        // reported.
        var handler = new CutsceneHandler(rig.Ar, new[] { first, second }, rig.Triggers, rig.Input, rig.Save);
        Assert.True(handler.LevelHasCutsceneBefore(7, out var kept));
        Assert.Same(first, kept);
        Assert.True(rig.Logs.Has(LogType.Error, "a second cut-scene for level 7"));
    }

    /// <summary>
    /// The controller has the CrashComplete parameter but nothing that sets it, so a test decides
    /// for itself when the balloon has crashed.
    /// </summary>
    static OutroComponent Outro(bool withAnimator)
    {
        var o = new SceneObject("Outro").AddComponent<OutroComponent>();
        if (!withAnimator) return o;
        var c = new AnimatorController("Balloon");
        c.AddParameter("CrashComplete", AnimatorControllerParameterType.Bool);
        c.BaseMachine.AddState("Idle");
        o.balloonAnimator = o.SceneObject.AddComponent<Animator>();
        o.balloonAnimator.Controller = c;
        return o;
    }

    [Fact]
    public void The_outro_runs_its_clips_to_the_balloons_crash_and_only_then_can_be_skipped()
    {
        using var rig = new Rig();
        var outro = Outro(withAnimator: true);
        // The clip runs from 0.5 s to 1.5 s, so the 200 frames below cover its start and its stop.
        var settings = new OutroSettings { clips = new[] { new OutroClip { obj = new SceneObject("Clip"), startAfterXSec = 0.5f, duration = 1f, sound = "star1" } } };
        int done = 0;
        var handler = new OutroHandler(rig.Input, rig.Triggers, settings, outro, rig.Save, () => done++);
        handler.Start();
        // Nobody has seen the outro yet, so this tap must leave no skip among the calls.
        rig.Device.Tap(HeadsetButton.Trigger);
        for (int i = 0; i < 200; i++) { rig.Frame(); handler.Tick(); }
        Assert.Equal(new[] { "play star1", "stop star1" }, rig.Triggers.Calls);
        Assert.Equal(0, done); // the clips are done, the balloon has not crashed
        outro.balloonAnimator!.SetBool("CrashComplete", true);
        rig.Frame();
        handler.Tick();
        Assert.Equal(1, done);
        Assert.True(rig.Save.hasSeenOutro);

        // Seen once: the trigger skips, and nothing of the reset clips starts in the skipping tick.
        rig.Triggers.Calls.Clear();
        handler.Reset();
        // With a start time of zero the clip is due in the first tick, the same one that reads the
        // trigger. The second Reset comes after the change so that the handler starts over with
        // it.
        settings.clips[0].startAfterXSec = 0f;
        handler.Reset();
        handler.Start();
        rig.Device.Tap(HeadsetButton.Trigger);
        rig.Frame();
        handler.Tick();
        // The skip stands alone in the list, so it was handled before the clip that was due.
        Assert.Equal(new[] { nameof(TavolinTriggers.OnOutroSkip) }, rig.Triggers.Calls);
        Assert.Equal(2, done);
        Assert.False(settings.clips[0].obj!.ActiveSelf);
    }

    [Fact]
    public void An_outro_without_clips_ends_when_the_balloon_has_crashed()
    {
        using var rig = new Rig();
        var outro = Outro(withAnimator: true);
        int done = 0;
        var handler = new OutroHandler(rig.Input, rig.Triggers, new OutroSettings(), outro, rig.Save, () => done++);
        handler.Start();
        rig.Frame();
        handler.Tick();
        // Having no clips left to play is not enough to end the outro; it still waits for the
        // crash.
        Assert.Equal(0, done);
        outro.balloonAnimator!.SetBool("CrashComplete", true);
        rig.Frame();
        handler.Tick();
        Assert.Equal(1, done);
    }
}

public class HeadMountedPlatformTests
{
    /// <summary>
    /// A minimal platform that counts how often it is asked to build a device.
    /// </summary>
    sealed class Plain : TavolinPlatform
    {
        public int Made;
        public override bool HasTwoHandedSupport() => false;
        protected override TavolinInputDevice CreateInputDeviceInternal(ARTransforms arTransforms) { Made++; return new ScriptedInputDevice(arTransforms); }
        protected override WorldTracker CreateWorldTrackerInternal(ARTransforms arTransforms, TavolinTriggers tavolinTriggers) => new(arTransforms);
    }

    [Fact]
    public void A_plain_platform_offers_the_normal_theme_makes_its_device_once_and_a_world_record_has_an_effect_list()
    {
        using var driver = new HeadlessDriver();
        var p = new SceneObject("Platform").AddComponent<Plain>();
        Assert.Same(p, TavolinPlatform.Instance);
        Assert.True(p.IsThemeEnabledOnPlatform(Theme.Normal));
        Assert.False(p.IsThemeEnabledOnPlatform(Theme.Nightmare));
        var ar = new ARTransforms();
        // Asking twice must hand back the same device, and the count of one shows that the second
        // request built nothing.
        Assert.Same(p.CreateInputDevice(ar), p.CreateInputDevice(ar));
        Assert.Equal(1, p.Made);
        var vr = new SceneObject("World").AddComponent<TavolinPlatformVR>();
        Assert.NotNull(vr.effectOnImpactComponents);
        // The list exists and is empty on a new component, so code that walks it needs no check
        // for null.
        Assert.Empty(vr.effectOnImpactComponents!);

        // A stale platform destroyed after a newer one registered leaves the newer one reachable.
        var newer = new SceneObject("Platform 2").AddComponent<Plain>();
        // The older platform goes last. Its removal may clear the shared instance only if that
        // instance is itself, or the newer platform would be lost.
        EngineObject.DestroyImmediate(p.SceneObject);
        Assert.Same(newer, TavolinPlatform.Instance);
    }
}
