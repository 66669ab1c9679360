using Content;
using Engine.Desktop;

namespace Dremm.Bench;

/// <summary>What the benches that draw share: their window on a virtual display and their level.</summary>
static class BenchWindow
{
    /// <summary>
    /// Opens the 1280×720 window without a frame cap on a virtual display (started when none is
    /// set), or says why the bench is skipped and gives null. Dispose the result after closing the window.
    /// </summary>
    public static VirtualDisplay? Open(string bench, string title, bool msaa = true)
    {
        var display = VirtualDisplay.Acquire(out var reason);
        if (display == null)
        {
            Console.WriteLine($"{bench}: skipped, {reason}");
            return null;
        }
        DesktopApp.Open(new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, Title = title, Msaa = msaa });
        return display;
    }

    /// <summary>
    /// The engine's clock for a frame bench: until <see cref="SteppedClock.GoReal"/> each frame
    /// moves it by a sixtieth of a second (<see cref="SteppedClock.Step"/>), so that the bench
    /// reaches the same moment of play, and takes its pictures there, however fast it draws;
    /// from then on real time passes.
    /// </summary>
    public sealed class SteppedClock : Engine.IClock
    {
        readonly System.Diagnostics.Stopwatch real = new();
        double stepped;
        public double Now => real.IsRunning ? stepped + real.Elapsed.TotalSeconds : stepped;
        public void Step() { if (!real.IsRunning) stepped += 1.0 / 60.0; }
        public void GoReal() => real.Start();
    }

    /// <summary>The level with the most blocks: the heaviest the content asks to draw and simulate.</summary>
    public static int RichestLevel(GameContent content)
    {
        int level = 0;
        for (int i = 1; i < content.LevelFiles.Length; i++)
            if (content.LevelFiles[i].blocks.Count > content.LevelFiles[level].blocks.Count) level = i;
        return level;
    }
}
