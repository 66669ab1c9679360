using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;

namespace Dremm.Bench;

/// <summary>
/// A front end's whole frame against its raw reference (<see cref="RawFrame"/>: one of its frames
/// recorded and drawn with plain Raylib calls), in alternating rounds of one run so that the
/// machine's load weighs on both alike. Prints both medians, 95th percentiles and processor time
/// per frame (all threads, the software rasteriser's included) and their ratios, and the managed
/// bytes the front end's frames allocate.
/// </summary>
static class WholeFrame
{
    public static void Compare(string bench, int frames, Action frame)
    {
        var inPlay = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
        var recording = new FrameRecording();
        FrameRecording.Current = recording;
        try { frame(); }
        finally { FrameRecording.Current = null; }
        using var raw = new RawFrame(recording);
        for (int i = 0; i < 60; i++) raw.Frame();
        var shots = Environment.GetEnvironmentVariable("RENDER_BENCH_SHOTS");
        if (!string.IsNullOrEmpty(shots)) raw.Frame(Path.Combine(shots, bench + "-raw.png"));
        if (Environment.GetEnvironmentVariable("RAW_FRAME_STEPS") == "time")
        {
            raw.TimeSteps = true;
            for (int i = 0; i < 30; i++) raw.Frame();
            Console.WriteLine($"{bench}: the reference's costliest steps (each waited for):");
            foreach (var line in raw.CostliestSteps(16)) Console.WriteLine("  " + line);
            raw.TimeSteps = false;
        }

        var ours = new List<double>(frames);
        var theirs = new List<double>(frames);
        var proc = Process.GetCurrentProcess();
        TimeSpan cpuOurs = TimeSpan.Zero, cpuRaw = TimeSpan.Zero;
        double mainOurs = 0, mainRaw = 0;
        long allocated = 0, largest = 0;
        int allocatingFrames = 0;
        int rounds = 6, perRound = Math.Max(10, frames / rounds);
        var sw = new Stopwatch();
        // Where in the frame the bytes went: marks at the frame's passes (input, animators, cameras, drawing).
        var phaseBytes = new long[5];
        var phaseTicks = new long[5];
        long tick = 0;
        // The renderer draws in the render pass before this mark (it subscribed first).
        var phaseNames = new[] { "before input", "fixed steps, update and routines", "animators and late update", "camera hooks and drawing (culling, GL calls, waits for the rasteriser)", "present" };
        long mark = 0;
        int phase = 0;
        void At(int p)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            phaseBytes[phase] += now - mark;
            phaseTicks[phase] += t - tick;
            mark = now;
            tick = t;
            phase = p;
        }
        Action input = () => At(1), animators = () => At(2), cameras = () => At(3), drawing = () => At(4);
        Engine.Desktop.RenderProfile.ResetWall();
        Engine.Host.InputLatch += input;
        Engine.Host.AnimatorPass += animators;
        Engine.Host.CameraPass += cameras;
        Engine.Host.RenderPass += drawing;
        for (int r = 0; r < rounds; r++)
        {
            proc.Refresh();
            var c0 = proc.TotalProcessorTime;
            double t0 = ThreadCpuMs();
            Engine.Desktop.RenderProfile.WallTiming = true;
            for (int i = 0; i < perRound; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                mark = before;
                phase = 0;
                tick = Stopwatch.GetTimestamp();
                sw.Restart();
                frame();
                ours.Add(sw.Elapsed.TotalMilliseconds);
                At(0);
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += d;
                if (d > 0) allocatingFrames++;
                largest = Math.Max(largest, d);
            }
            Engine.Desktop.RenderProfile.WallTiming = false;
            proc.Refresh();
            var c1 = proc.TotalProcessorTime;
            double t1 = ThreadCpuMs();
            for (int i = 0; i < perRound; i++)
            {
                sw.Restart();
                raw.Frame();
                theirs.Add(sw.Elapsed.TotalMilliseconds);
            }
            proc.Refresh();
            cpuOurs += c1 - c0;
            mainOurs += t1 - t0;
            mainRaw += ThreadCpuMs() - t1;
            cpuRaw += proc.TotalProcessorTime - c1;
        }
        Engine.Host.InputLatch -= input;
        Engine.Host.AnimatorPass -= animators;
        Engine.Host.CameraPass -= cameras;
        Engine.Host.RenderPass -= drawing;
        double m = RenderBench.Median(ours), rm = RenderBench.Median(theirs);
        double p = Percentile(ours, 0.95), rp = Percentile(theirs, 0.95);
        double c = cpuOurs.TotalMilliseconds / ours.Count, rc = cpuRaw.TotalMilliseconds / theirs.Count;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "{0}: raw reference: the same frame recorded and drawn with plain Raylib calls ({1})", bench, raw.Summary));
        Console.WriteLine(string.Format(inv, "{0}: whole frame median {1:F2} ms ({2:F1} fps), 95th percentile {3:F2} ms, processor time {4:F1} ms per frame ({5} frames)",
            bench, m, 1000 / m, p, c, ours.Count));
        Console.WriteLine(string.Format(inv, "{0}: raw reference median {1:F2} ms ({2:F1} fps), 95th percentile {3:F2} ms, processor time {4:F1} ms per frame",
            bench, rm, 1000 / rm, rp, rc));
        // The main thread's share is the frame's serial part: the rasteriser's threads wait on it, and
        // it holds up the frame however many cores shade the pixels.
        Console.WriteLine(string.Format(inv, "{0}: main thread's processor time {1:F2} ms per frame, the raw reference's {2:F2} ms", bench, mainOurs / ours.Count, mainRaw / theirs.Count));
        Console.WriteLine(string.Format(inv, "{0}: resident memory in play {1:F0} MB (before the raw reference is made)", bench, inPlay));
        Console.WriteLine(string.Format(inv, "{0}: ratio median {1:F2}, ratio processor time {2:F2} (goal at most 1.3 each)", bench, m / rm, c / rc));
        Console.WriteLine(string.Format(inv, "{0}: {1:F1} managed bytes allocated per frame ({2} bytes in all; {3} of {4} frames allocated, the most {5} bytes)",
            bench, allocated / (double)ours.Count, allocated, allocatingFrames, ours.Count, largest));
        Console.WriteLine(string.Format(inv, "{0}: time by part of the frame (ms per frame): {1}", bench,
            string.Join(", ", phaseNames.Select((n, i) => string.Format(inv, "{0} {1:F2}", n, phaseTicks[i] * 1000.0 / Stopwatch.Frequency / ours.Count)))));
        // By the clock alone: where the main thread spends the frame, its waits for the rasteriser's
        // pixels inside GL calls included (a stage's time is set-up work plus the wait it met).
        Console.WriteLine(string.Format(inv, "{0}: the main thread by stage, unwaited (ms per frame): {1}", bench,
            string.Join(", ", Enum.GetValues<Engine.Desktop.RenderStage>().Select(st => string.Format(inv, "{0} {1:F2}", st.ToString().ToLowerInvariant(), Engine.Desktop.RenderProfile.WallMilliseconds(st) / ours.Count)))));
        if (allocated > 0)
            Console.WriteLine(string.Format(inv, "{0}: the bytes by part of the frame: {1}", bench,
                string.Join(", ", phaseNames.Select((n, i) => $"{n} {phaseBytes[i]}"))));
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>Processor time of the calling thread so far, in milliseconds (0 where the clock is missing).</summary>
    internal static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0; }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }

    internal static double Percentile(List<double> v, double q)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * q))];
    }
}
