using BenchmarkDotNet.Running;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- --filter '*Frame*'` (BenchmarkDotNet), or
/// `-- alloc` for a quick allocation check of the frame without the full harness, `-- damage` for
/// the damage step of a collapsing level, `-- presentation` for the presentation hub in play, `-- render` for the renderer against raw Raylib (see <see cref="RenderBench"/>),
/// `-- aim` for aiming with the preview and the environment step.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            RenderBench.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc")
        {
            var b = new FrameBench { Behaviours = 10_000 };
            b.Setup();
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 600;
            for (int i = 0; i < frames; i++) b.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            b.Cleanup();
            Console.WriteLine($"frame: {bytes / (double)frames:F1} bytes allocated per frame over {frames} frames");
            return;
        }
        if (args.Length > 0 && args[0] == "ui-alloc")
        {
            var u = new UiBench();
            u.Setup();
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 600;
            for (int i = 0; i < frames; i++) u.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            u.Cleanup();
            Console.WriteLine($"ui frame: {bytes / (double)frames:F1} bytes allocated per frame over {frames} frames");
            return;
        }
        if (args.Length > 0 && args[0] == "damage")
        {
            DamageBench.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "presentation")
        {
            PresentationBench.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "aim")
        {
            AimBench.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
