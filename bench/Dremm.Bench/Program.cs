/*
 * Chooses what to run from the first command-line argument. Main looks it up in the quick table
 * and calls the matching delegate with the remaining arguments; the word list prints the table
 * instead, and anything else goes to BenchmarkDotNet unchanged. The two allocation runs share
 * AllocationPerFrame, which takes a benchmark's setup, frame and cleanup as delegates, so the
 * classes can be measured here without BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- NAME`: one of the quick runs below, or
/// BenchmarkDotNet's own arguments (`--filter '*Frame*'`, `--anyCategories physics`).
/// </summary>
public static class Program
{
    /// <summary>
    /// The key is the exact, case-sensitive name typed on the command line. What is the text shown
    /// by list, and Run receives the arguments after the name; runs that take no options ignore
    /// them.
    /// </summary>
    static readonly Dictionary<string, (string What, Action<string[]> Run)> quick = new()
    {
        ["alloc"] = ("bytes allocated per frame by 10,000 behaviours", _ =>
        {
            // The three delegates are bound to this one instance, so Frame works on the state that
            // Setup built.
            var b = new FrameBench { Behaviours = 10_000 };
            AllocationPerFrame("frame", b.Setup, b.Frame, b.Cleanup);
        }),
        ["ui-alloc"] = ("bytes allocated per frame by a busy menu", _ =>
        {
            var u = new UiBench();
            AllocationPerFrame("ui frame", u.Setup, u.Frame, u.Cleanup);
        }),
        ["render"] = ("300 shadowed blocks, our renderer against raw Raylib; the richest level through the level stage; time by stage", a => RenderBench.Run(a)),
        ["audio"] = ("bytes allocated per frame by sound posting and mixing, with and without a flood of impacts", _ => AudioBench.Run()),
        ["look"] = ("300 textured content blocks against flat primitives", a => LookBench.Run(a)),
        ["damage"] = ("the damage step of a collapsing level", _ => DamageBench.Run()),
        ["presentation"] = ("the presentation hub's work per frame in play", _ => PresentationBench.Run()),
        ["effects"] = ("the content's particle effects and score pop-ups spawned through the hub", _ => EffectsBench.Run()),
        ["aim"] = ("aiming with the trajectory preview and the environment step", _ => AimBench.Run()),
        ["store-soak"] = ("several processes saving into one data folder: saves lost and whether the final file is valid; --procs N, --saves M", a => StoreSoakBench.Run(a)),
        ["phone-frame"] = ("the whole phone frame in play on the richest level against the raw Raylib path of as many blocks", a => PhoneFrameBench.Run(a)),
        ["headset-playthrough"] = ("the head-mounted game played from a fresh save to the outro with the desktop headset's controls fed at the window's boundary: levels won, birds used, states visited, longest wait; [--one-handed] [--verbose]", a => HeadsetPlaythroughBench.Run(a)),
        ["headset-frame"] = ("the whole head-mounted frame in play on the richest level in its world scene", a => HeadsetFrameBench.Run(a)),
        ["startup"] = ("the built executable's start-up: time to its window, first drawn frame and title, resident memory at both; [runs]", a => StartupBench.Run(a)),
        ["play"] = ("the play state headless on a content level with scripted launches: bytes per steady frame and the median frame split into front end, physics and presentation; [frames] [level]", a => PlayBench.Run(a)),
        ["soak"] = ("random taps, drags and keys through the phone application for 10+ minutes of game time; [minutes] [seed]", a => SoakBench.Run(a)),
        ["phone-playthrough"] = ("the whole phone game from a fresh save through the desktop input feed, every level in order, each world bought, a restart half-way; --frames N", a =>
        {
            // Main returns nothing, so a failing playthrough reports through the process exit
            // code. A zero result leaves the code as it was.
            int code = PhonePlaythroughBench.Run(a);
            if (code != 0) Environment.ExitCode = code;
        }),
        ["poses"] = ("replays the shot book's line of each given level and hashes every body's simulated pose step by step, to show a change keeps the physics bit-identical; I [I...]", a => PoseTrace.Run(a)),
        ["solve"] = ("searches winning launches (with ability taps) for every level and samples random ones, one process per level, then the per-world figures and the picture sheet; --jobs N, --only 3,12, --sample N, --no-sheet, --sheet-only", a => SolveBench.Run(a)),
    };

    public static void Main(string[] args)
    {
        if (args.Length > 0 && quick.TryGetValue(args[0], out var q))
        {
            // The run's own name is cut off: for "poses 3 4" the run receives "3" and "4".
            q.Run(args[1..]);
            return;
        }
        // Checked after the table, so an entry named list would take precedence over this listing.
        if (args.Length > 0 && args[0] == "list")
        {
            foreach (var (name, (what, _)) in quick) Console.WriteLine($"{name,-14}{what}");
            return;
        }
        // Also reached with no arguments at all, in which case BenchmarkDotNet offers its own
        // choice of benchmarks.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// Averages the bytes allocated over 600 calls of frame. Only the calling thread's allocations
    /// are counted, so work handed to other threads does not show. There are no warm-up calls:
    /// one-off allocations in the first frames are spread over the average, so 60,000 bytes in one
    /// frame add 100 to the result.
    /// </summary>
    static void AllocationPerFrame(string label, Action setup, Action frame, Action cleanup)
    {
        setup();
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Runs after the second reading, so that what the teardown allocates stays out of the
        // figure.
        cleanup();
        Console.WriteLine($"{label}: {bytes / (double)frames:F1} bytes allocated per frame over {frames} frames");
    }
}
