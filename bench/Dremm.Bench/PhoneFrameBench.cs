using System.Diagnostics;
using System.Globalization;
using Content;
using Engine;
using Engine.Desktop;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- phone-frame [frames]`: the whole phone frame
/// in play (front end, physics, presentation, rendering with the camera feed and the table's
/// shadows) at 1280×720 under a virtual display, on the content's richest level placed on the
/// coffee table, against its raw reference (the same frame recorded and drawn with plain Raylib
/// calls) in the same run: medians, 95th percentiles, processor time and their ratios, the
/// managed bytes the phone frame allocates, and its time by pass.
/// </summary>
public static class PhoneFrameBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? Math.Max(60, f) : 600;
        using var display = BenchWindow.Open("phone-frame", "phone frame bench");
        if (display == null) return;
        try
        {
            Host.Reset(clock);
            var quiet = Log.Sink;
            Log.Sink = (_, _) => { };
            var content = GameContent.Load();
            int level = BenchWindow.RichestLevel(content);
            var road = new PhoneRoad(Frame, content, new MemoryPreferenceStore());
            bool there = road.ToLevel(level);
            Log.Sink = quiet;
            if (!there)
            {
                Console.WriteLine("phone-frame: the level did not load");
                return;
            }
            for (int i = 0; i < LevelFactory.LEVEL_SETTLE_FRAMES + 60; i++) Frame();
            int blocks = road.Entry.levelContext.blocks.Count;
            var shots = Environment.GetEnvironmentVariable("RENDER_BENCH_SHOTS");
            if (!string.IsNullOrEmpty(shots))
            {
                ScreenCapture.CaptureScreenshot(Path.Combine(shots, "phone-frame.png"));
                Frame();
            }
            clock.GoReal();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "phone-frame: level {0} ({1}, {2} blocks) in play on the coffee table at {3}x{4}",
                level, content.LevelFiles[level].file, blocks, Screen.Width, Screen.Height));
            WholeFrame.Compare("phone-frame", frames, Frame);
            var passes = RenderBench.Profile(Math.Min(frames, 120), Frame);
            Console.WriteLine("phone-frame: per frame " + passes);
        }
        finally
        {
            DesktopApp.Close();
        }
    }

    static readonly BenchWindow.SteppedClock clock = new();

    static void Frame()
    {
        Host.RunFrame();
        DesktopApp.Present();
        clock.Step();
    }
}
