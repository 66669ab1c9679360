using System.Diagnostics;
using System.Numerics;
using System.Globalization;
using Content;
using Content.HeadMounted;
using Engine;
using Engine.Desktop;
using Platform;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- headset-frame [frames]`: the whole
/// head-mounted frame in play (front end, physics, presentation, its world scene round the level,
/// rendering through the headset's eye) at 1280×720 under a virtual display, on the content's
/// richest level, against its raw reference (the same frame recorded and drawn with plain Raylib
/// calls) in the same run: medians, 95th percentiles, processor time and their ratios, the
/// managed bytes allocated per frame, and its time by pass.
/// </summary>
public static class HeadsetFrameBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? Math.Max(60, f) : 600;
        using var display = BenchWindow.Open("headset-frame", "headset frame bench");
        if (display == null) return;
        var store = Preferences.Store;
        try
        {
            Host.Reset(clock);
            Preferences.Store = new MemoryPreferenceStore();
            var quiet = Log.Sink;
            Log.Sink = (_, _) => { };
            var content = GameContent.Load();
            int level = BenchWindow.RichestLevel(content);
            ScriptedInputDevice? device = null;
            DesktopTavolinPlatform.DeviceFactory = ar => device = new ScriptedInputDevice(ar) { HandlesPrivacyPolicy = false };
            HeadMountedScenes.Register(content);
            SceneManager.LoadScene(HeadMountedScenes.Main);
            var entry = ToLevel(level);
            Log.Sink = quiet;
            if (entry == null)
            {
                Console.WriteLine("headset-frame: the level did not start");
                return;
            }
            for (int i = 0; i < LevelFactory.LEVEL_SETTLE_FRAMES + 60; i++) Frame();
            // The head looks at the level, as a player aiming does.
            var rig = entry.arTransforms.ARCameraRoot;
            var toLevel = rig.InverseTransformPoint(entry.arTransforms.ARLevelRoot.Position + new Vector3(0f, 2f, 0f)) - device!.HeadPosition;
            device.HeadRotation = MathX.LookRotation(Vector3.Normalize(toLevel), MathX.Up);
            for (int i = 0; i < 30; i++) Frame();
            int blocks = entry.levelContext.blocks.Count;
            var shots = Environment.GetEnvironmentVariable("RENDER_BENCH_SHOTS");
            if (!string.IsNullOrEmpty(shots))
            {
                // The still world is kept after 90 frames of standing still: the picture is that of the timed frames, laid.
                for (int i = 0; i < 120; i++) Frame();
                ScreenCapture.CaptureScreenshot(Path.Combine(shots, "headset-frame.png"));
                Frame();
            }
            clock.GoReal();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "headset-frame: level {0} ({1}, {2} blocks) in play in world scene {3} at {4}x{5}, state {6}",
                level, content.LevelFiles[level].file, blocks, entry.worldContext.activeWorldScene, Screen.Width, Screen.Height, entry.gameState));
            WholeFrame.Compare("headset-frame", frames, Frame);
            Console.WriteLine("headset-frame: per frame " + RenderBench.Profile(Math.Min(frames, 120), Frame));
        }
        finally
        {
            DesktopTavolinPlatform.DeviceFactory = null;
            Preferences.Store = store;
            DesktopApp.Close();
        }
    }

    /// <summary>From the start screen into the level by the front end's own callbacks, every cut-scene counted as seen.</summary>
    static TavolinEntryPoint? ToLevel(int level)
    {
        TavolinEntryPoint? e = null;
        for (int i = 0; i < 3000 && (e == null || e.gameState != TavolinEntryPoint.GameState.Start); i++)
        {
            Frame();
            e ??= EngineObject.FindObjectOfType<TavolinEntryPoint>();
        }
        if (e == null || e.gameState != TavolinEntryPoint.GameState.Start) return null;
        foreach (var c in Sequences.CutsceneList) e.gameDataPersistent.cutscenesWatched.Add(c.guid);
        e.gameDataPersistent.acceptedPrivacyPolicy = true;
        // The how-to-play panel is for a new player only.
        TavolinEntryPoint.RecordStars(e.gameDataPersistent, e.levelPrefabs[0].levelSettings.guid, 1);
        e.OnClickPlay(0);
        for (int i = 0; i < 10; i++) Frame();
        var world = e.levelPrefabs[level].levelSettings.worldType;
        e.OnClickWorldSelect((int)world);
        for (int i = 0; i < 10; i++) Frame();
        e.OnClickSelectLevel(level, world);
        for (int i = 0; i < 4000; i++)
        {
            Frame();
            if (e.gameState == TavolinEntryPoint.GameState.ShowStory && i % 10 == 0) e.storyScreenHandler?.buttonHandler.onClick(0);
            if (e.gameState == TavolinEntryPoint.GameState.Play && e.gameStatePrev == TavolinEntryPoint.GameState.Play)
            {
                // A player's clicks on the start screen, the world board and the level board put them away; the shortcut into the level does not.
                e.startScreen?.SceneObject.SetActive(false);
                e.levelSelect?.SceneObject.SetActive(false);
                e.worldSelect?.SceneObject.SetActive(false);
                return e;
            }
        }
        return null;
    }

    static readonly BenchWindow.SteppedClock clock = new();

    static void Frame()
    {
        Host.RunFrame();
        DesktopApp.Present();
        clock.Step();
    }
}
