using System.Diagnostics;
using System.Globalization;
using Content;
using Content.HeadMounted;
using Engine;
using Engine.Desktop;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- headset-playthrough [--one-handed] [--verbose]`:
/// the head-mounted front end played from a fresh save to the outro by <see cref="HeadsetPlayer"/>,
/// with the desktop headset's documented controls fed at the window's boundary, headless on a
/// manual clock of 60 frames a second. Prints each level won (birds, losses, game seconds), then
/// levels won, birds used, the states visited and the longest wait; fails (exit code 1) when a
/// state is held longer than 30 s of game time without input changing it, or the outro is not reached.
/// </summary>
public static class HeadsetPlaythroughBench
{
    const int LastNormalLevel = 51;

    public static void Run(string[] args)
    {
        bool oneHanded = args.Contains("--one-handed"), verbose = args.Contains("--verbose");
        var inv = CultureInfo.InvariantCulture;
        var quiet = Log.Sink;
        var clock = Stopwatch.StartNew();
        using var driver = new HeadlessDriver(1f / 60f);
        using var feed = DesktopInputFeed.Install();
        HeadsetPlayer? player = null;
        bool reached = false;
        string? failure = null;
        try
        {
            // A fresh save that lives only in this run (reading the store first would open the real data folder).
            Preferences.Store = new MemoryPreferenceStore();
            Log.Sink = (_, _) => { };
            var content = GameContent.Load();
            DesktopTavolinPlatform.DeviceFactory = null;
            DesktopTavolinPlatform.TwoHandedSupport = !oneHanded;
            HeadMountedScenes.Register(content);
            SplashScreenHandler.done = false;
            HeadMountedScenes.Start();
            player = new HeadsetPlayer(feed, () => driver.Frame());
            if (verbose) player.Log = Console.WriteLine;
            int wonBefore = 0, birdsBefore = 0, lossesBefore = 0;
            double since = 0;
            player.PlayUntil(p =>
            {
                if (p.LevelsWon.Count > wonBefore)
                {
                    int level = p.LevelsWon[^1];
                    Console.WriteLine(string.Format(inv, "level {0,2} won: birds {1}, losses {2}, {3:0} s", level, p.BirdsUsed - birdsBefore, p.Losses - lossesBefore, p.Elapsed - since));
                    wonBefore = p.LevelsWon.Count;
                    birdsBefore = p.BirdsUsed;
                    lossesBefore = p.Losses;
                    since = p.Elapsed;
                }
                var e = p.Entry;
                return e != null && p.LevelsWon.Contains(LastNormalLevel) && p.OutroSeen && e.gameState == TavolinEntryPoint.GameState.Scoreboard;
            }, LastNormalLevel, 4 * 3600);
            reached = true;
        }
        catch (PlaythroughFailed f)
        {
            failure = f.Message;
        }
        finally
        {
            Log.Sink = quiet;
            DesktopTavolinPlatform.TwoHandedSupport = true;
        }
        if (player != null)
        {
            Console.WriteLine("headset-playthrough: " + player.Summary());
            Console.WriteLine(string.Format(inv, "headset-playthrough: {0}, {1:0} s of wall time", reached ? "the outro was reached" : "FAILED: " + failure + " at " + player.Describe(), clock.Elapsed.TotalSeconds));
        }
        if (!reached) Environment.ExitCode = 1;
    }
}
