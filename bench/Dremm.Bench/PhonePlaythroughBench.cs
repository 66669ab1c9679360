using System.Diagnostics;
using System.Globalization;
using CloudLibrary;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// `phone-playthrough`: the whole phone game from a fresh save, headless, played by
/// <see cref="PhonePlayer"/> through the desktop input feed: terms, title, placement on the coffee
/// table, every level of every world in order, each world bought as soon as the points allow, the
/// golden eggs aimed at, the nightmare worlds. Half-way (once the third world is bought) the process
/// ends and a new one goes on from the saved file. Prints each part's summary (levels, stars,
/// points, eggs, states, longest wait) and its faults, and fails (exit 1) on any fault or when not
/// every level was won. The player replays the shot book's winning line of each level (aiming by
/// the dots where a line misses). Options: `--frames N` the most frames per part (default
/// 3,000,000), `--log PREFIX` every step of the road into PREFIX-first.log and PREFIX-second.log,
/// `--level N` that level alone with every step printed, `--seed N` the engine's random seed (the
/// first part's; the second part takes the next one).
/// </summary>
public static class PhonePlaythroughBench
{
    /// <summary>
    /// Tries of one level before the road gives up. The road runs at the solver's frame rate (one
    /// physics step a frame), where a level plays the same whatever was played before it and the
    /// player brings the bird to within a few thousandths of a line's start, yet the front end's
    /// level does not follow the solver's rig bit for bit (it stands on the table's surface mesh,
    /// the rig on a box), so a fragile line may lose; each retry replays it a few steps later and
    /// from a start a little off, and every fourth try aims by the dots. A rescan that came up
    /// meanwhile and was answered with a tap where the walked phone then looked places the level on
    /// the floor: no drop off the table's edge.
    /// </summary>
    const int MaxTries = 500;

    public static int Run(string[] args)
    {
        int maxFrames = 3_000_000;
        string? part = null, data = null, log = null;
        int level = -1, seed = 1;
        for (int a = 0; a < args.Length; a++)
        {
            if (args[a] == "--part" && a + 1 < args.Length) part = args[++a];
            else if (args[a] == "--data" && a + 1 < args.Length) data = args[++a];
            else if (args[a] == "--frames" && a + 1 < args.Length) maxFrames = int.Parse(args[++a], CultureInfo.InvariantCulture);
            else if (args[a] == "--log" && a + 1 < args.Length) log = Path.GetFullPath(args[++a]);
            else if (args[a] == "--seed" && a + 1 < args.Length) seed = int.Parse(args[++a], CultureInfo.InvariantCulture);
            else if (args[a] == "--level" && a + 1 < args.Length) level = int.Parse(args[++a], CultureInfo.InvariantCulture);
        }
        if (level >= 0) return OneLevel(level);
        if (part != null) return Part(part, data!, maxFrames, log, seed);

        var folder = Path.Combine(Path.GetTempPath(), "dremm-playthrough-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        try
        {
            int first = Child("first", folder, maxFrames, log, seed);
            int second = first == 0 ? Child("second", folder, maxFrames, log, seed) : first;
            Console.WriteLine($"phone-playthrough: {(second == 0 ? "passed" : "FAILED")} in {clock.Elapsed.TotalMinutes:0.0} min (restart between the parts)");
            return second;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static int Child(string part, string folder, int maxFrames, string? log, int seed)
    {
        var exe = Environment.ProcessPath!;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (!exe.EndsWith("Dremm.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(PhonePlaythroughBench).Assembly.Location);
        foreach (var a in new[] { "phone-playthrough", "--part", part, "--data", folder, "--frames", maxFrames.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        if (log != null)
        {
            start.ArgumentList.Add("--log");
            start.ArgumentList.Add(log);
        }
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>`--level N`: that level alone, opened directly, played until won with the book's line (and the dots), every step logged.</summary>
    static int OneLevel(int level)
    {
        using var driver = new HeadlessDriver(PlayRig.FrameTime);
        Rand.InitState(1);
        CloudScenario.Reset();
        var content = GameContent.Load();
        var road = new PhoneRoad(() => driver.Frame(), content, new MemoryPreferenceStore());
        if (!road.ToLevel(level)) { Console.WriteLine("level " + level + " did not start"); return 1; }
        using var player = new PhonePlayer(road.Entry, () => driver.Frame(), () => false, () => { }) { Book = ShotBook.ForShippedContent(), Trace = Console.WriteLine, FrameOf = s => driver.Frame(s), FrameSeconds = PlayRig.FrameTime };
        player.PlayOn(l => l == level, () => player.LevelsWon > 0, 200_000);
        Console.WriteLine(player.Summary());
        return player.LevelsWon > 0 ? 0 : 1;
    }

    static int Part(string part, string folder, int maxFrames, string? log, int seed)
    {
        using var driver = new HeadlessDriver(PlayRig.FrameTime);
        // The engine's random source (contacts, idle reactions) is seeded from the clock otherwise: a run repeats.
        Rand.InitState(part == "first" ? seed : seed + 1);
        using var trace = log == null ? null : new StreamWriter(log + "-" + part + ".log");
        var store = new FilePreferenceStore(Path.Combine(folder, Preferences.FileName));
        CloudScenario.Reset();
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        // The presenter plays adverts in real seconds: the +1 videos are kept short.
        CloudScenario.Placement(Lumeno.rewardPlacement).DurationSeconds = 0.05f;
        CloudScenario.Placement(Lumeno.rewardExtraBird).DurationSeconds = 0.05f;
        var content = GameContent.Load();
        var road = new PhoneRoad(() => driver.Frame(), content, store, Path.Combine(folder, "cloud"));
        using var player = new PhonePlayer(road.Entry, () => driver.Frame(), () => road.Presenter.OpenDialogs.Count > 0,
            () => road.Presenter.OpenDialogs[0].Answer(true)) { Book = ShotBook.ForShippedContent(), MaxTriesPerLevel = MaxTries, FrameOf = s => driver.Frame(s), FrameSeconds = PlayRig.FrameTime };
        // The road as it goes: each win and each purchase (shots and losses are only counted).
        player.Trace = line =>
        {
            trace?.WriteLine(line);
            if (line.Contains("won level", StringComparison.Ordinal) || line.Contains("bought", StringComparison.Ordinal) || line.Contains("placed again", StringComparison.Ordinal) || line.Contains("placing again", StringComparison.Ordinal) || line.Contains("off the buttons", StringComparison.Ordinal)) Console.WriteLine("  " + line.Trim());
        };
        var clock = Stopwatch.StartNew();
        bool ok = player.StartUp() && player.ToPlaced();
        var save = road.Entry.gameDataPersistent;
        var levels = road.Entry.levelPrefabs;
        bool AllWon() => Enumerable.Range(0, levels.Length).All(l =>
        {
            int at = save.GetPersistentIndexOfLevel(levels[l].levelSettings.guid);
            return at >= 0 && save.tavolin.levelStarCount[at] > 0;
        });
        if (ok)
        {
            if (part == "first") player.PlayOn(_ => true, () => save.tavolin.worldUnlocked[(int)WorldType.Snow] && road.State == GameStateName.WorldSelect || AllWon(), maxFrames);
            else player.PlayOn(_ => true, () => AllWon() && save.tavolin.worldUnlocked.All(u => u), maxFrames);
        }
        Console.WriteLine($"part {part}: {player.Summary()}; {player.Frame} frames in {clock.Elapsed.TotalSeconds:0} s");
        Console.WriteLine("  stars by level: " + string.Join(" ", Enumerable.Range(0, levels.Length).Select(l =>
        {
            int at = save.GetPersistentIndexOfLevel(levels[l].levelSettings.guid);
            return at < 0 ? "-" : save.tavolin.levelStarCount[at].ToString(CultureInfo.InvariantCulture);
        })));
        Console.WriteLine("  panels per state: " + player.PanelsPerState());
        foreach (var f in player.Faults.Take(40)) Console.WriteLine("  fault: " + f);
        bool done = part == "first" ? save.tavolin.worldUnlocked[(int)WorldType.Snow] || AllWon() : AllWon();
        return ok && done && player.Faults.Count == 0 ? 0 : 1;
    }
}
