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
/// coffee table, and in the same run the render bench's raw Raylib path over as many blocks.
/// Prints both median frame times and the managed bytes the phone frame allocates.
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
            Host.Reset();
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
            // Which frames allocate tells steady garbage from a one-off (a panel shown for the first time).
            int allocatingFrames = 0;
            long largest = 0;
            void Counted()
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                if (d > 0) allocatingFrames++;
                largest = Math.Max(largest, d);
            }
            var ours = RenderBench.TimeFrames(frames, Counted, out long allocated);
            var passes = RenderBench.Profile(Math.Min(frames, 120), Frame);

            var raw = RenderBench.RawOf(blocks);
            for (int i = 0; i < 60; i++) raw();
            var theirs = RenderBench.TimeFrames(frames, raw, out _);
            double m = RenderBench.Median(ours), r = RenderBench.Median(theirs);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "phone-frame: level {0} ({1}, {2} blocks) in play on the coffee table at {3}x{4}, {5} frames per path",
                level, content.LevelFiles[level].file, blocks, Screen.Width, Screen.Height, frames));
            Console.WriteLine(string.Format(inv, "phone-frame: whole phone frame median {0:F2} ms ({1:F1} fps); raw Raylib, {2} blocks: {3:F2} ms ({4:F1} fps); ratio {5:F2}",
                m, 1000 / m, blocks, r, 1000 / r, m / r));
            var sorted = ours.ToArray();
            Array.Sort(sorted);
            Console.WriteLine(string.Format(inv, "phone-frame: 95th percentile frame {0:F2} ms, slowest {1:F2} ms",
                sorted[(int)(sorted.Length * 0.95)], sorted[^1]));
            Console.WriteLine(string.Format(inv, "phone-frame: {0:F1} managed bytes allocated per phone frame ({1} bytes in all; {2} of {3} frames allocated, the most {4} bytes)",
                allocated / (double)frames, allocated, allocatingFrames, frames, largest));
            Console.WriteLine("phone-frame: per frame " + passes);
        }
        finally
        {
            DesktopApp.Close();
        }
    }

    static void Frame()
    {
        Host.RunFrame();
        DesktopApp.Present();
    }
}
