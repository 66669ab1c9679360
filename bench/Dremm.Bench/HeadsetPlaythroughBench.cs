using System.Diagnostics;
using System.Globalization;
using Content;
using Content.HeadMounted;
using Engine;
using Engine.Desktop;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- headset-playthrough [--one-handed] [--verbose] [--from-normal-won]`:
/// the head-mounted front end played from a fresh save by <see cref="HeadsetPlayer"/> through the
/// Normal worlds and the outro, back to the Start world, into the nightmare theme and through every
/// level of the nightmare world the board opens, to that world's boss and the world board after it,
/// with the desktop headset's documented controls fed at the window's boundary, headless on a
/// manual clock of 60 frames a second. `--from-normal-won` starts from a save with the Normal worlds
/// won instead. Prints each level won (world, birds, losses, game seconds), then the levels won per
/// world, birds used, the states visited and the longest wait; fails (exit code 1) when a state is
/// held longer than 30 s of game time without input changing it, or the end is not reached.
/// </summary>
public static class HeadsetPlaythroughBench
{
    public static void Run(string[] args)
    {
        bool oneHanded = args.Contains("--one-handed"), verbose = args.Contains("--verbose"), fromNormalWon = args.Contains("--from-normal-won");
        var inv = CultureInfo.InvariantCulture;
        var quiet = Log.Sink;
        var clock = Stopwatch.StartNew();
        using var driver = new HeadlessDriver(1f / 60f);
        using var feed = DesktopInputFeed.Install();
        HeadsetPlayer? player = null;
        int normal = 0, nightmare = 0;
        bool reached = false;
        string? failure = null;
        try
        {
            // A fresh save that lives only in this run (reading the store first would open the real data folder).
            Preferences.Store = new MemoryPreferenceStore();
            Log.Sink = (_, _) => { };
            var content = GameContent.Load();
            if (fromNormalWon) HeadsetSaves.NormalWorldsWon(content);
            int last = HeadsetPlayer.LastReachableLevel(content.Levels);
            normal = content.Levels.Count(l => (int)l.levelSettings.worldType < (int)WorldType.NightmareBeach);
            nightmare = last + 1 - normal;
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
                    Console.WriteLine(string.Format(inv, "level {0,2} won ({1}): birds {2}, losses {3}, {4:0} s", level, content.Levels[level].levelSettings.worldType, p.BirdsUsed - birdsBefore, p.Losses - lossesBefore, p.Elapsed - since));
                    wonBefore = p.LevelsWon.Count;
                    birdsBefore = p.BirdsUsed;
                    lossesBefore = p.Losses;
                    since = p.Elapsed;
                }
                var e = p.Entry;
                // The end: the last nightmare level won, and its score board left for the world board.
                return e != null && p.LevelsWon.Contains(last) && (fromNormalWon || p.OutroSeen) && e.gameState == TavolinEntryPoint.GameState.SelectWorld;
            }, last, 6 * 3600);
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
            int wonNormal = player.LevelsWon.Count(l => l < normal), wonNightmare = player.LevelsWon.Count(l => l >= normal);
            Console.WriteLine(string.Format(inv, "headset-playthrough: Normal levels won {0} of {1}{2}, Nightmare levels won {3} of {4}", wonNormal, normal, fromNormalWon ? " (in the save)" : "", wonNightmare, nightmare));
            Console.WriteLine(string.Format(inv, "headset-playthrough: {0}, {1:0} s of wall time", reached ? "the end was reached (" + (fromNormalWon ? "" : "outro, ") + "the last nightmare level won, back on the world board)" : "FAILED: " + failure + " at " + player.Describe(), clock.Elapsed.TotalSeconds));
        }
        if (!reached) Environment.ExitCode = 1;
    }
}
