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
/// every level was won. Options: `--frames N` the most frames per part (default 3,000,000).
/// </summary>
public static class PhonePlaythroughBench
{
    public static int Run(string[] args)
    {
        int maxFrames = 3_000_000;
        string? part = null, data = null;
        for (int a = 0; a < args.Length; a++)
        {
            if (args[a] == "--part" && a + 1 < args.Length) part = args[++a];
            else if (args[a] == "--data" && a + 1 < args.Length) data = args[++a];
            else if (args[a] == "--frames" && a + 1 < args.Length) maxFrames = int.Parse(args[++a], CultureInfo.InvariantCulture);
        }
        if (part != null) return Part(part, data!, maxFrames);

        var folder = Path.Combine(Path.GetTempPath(), "dremm-playthrough-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        try
        {
            int first = Child("first", folder, maxFrames);
            int second = first == 0 ? Child("second", folder, maxFrames) : first;
            Console.WriteLine($"phone-playthrough: {(second == 0 ? "passed" : "FAILED")} in {clock.Elapsed.TotalMinutes:0.0} min (restart between the parts)");
            return second;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static int Child(string part, string folder, int maxFrames)
    {
        var exe = Environment.ProcessPath!;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        if (!exe.EndsWith("Dremm.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(PhonePlaythroughBench).Assembly.Location);
        foreach (var a in new[] { "phone-playthrough", "--part", part, "--data", folder, "--frames", maxFrames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    static int Part(string part, string folder, int maxFrames)
    {
        using var driver = new HeadlessDriver();
        var store = new FilePreferenceStore(Path.Combine(folder, Preferences.FileName));
        CloudScenario.Reset();
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        // The presenter plays adverts in real seconds: the +1 videos are kept short.
        CloudScenario.Placement(Lumeno.rewardPlacement).DurationSeconds = 0.05f;
        CloudScenario.Placement(Lumeno.rewardExtraBird).DurationSeconds = 0.05f;
        var road = new PhoneRoad(() => driver.Frame(), GameContent.Load(), store, Path.Combine(folder, "cloud"));
        using var player = new PhonePlayer(road.Entry, () => driver.Frame(), () => road.Presenter.OpenDialogs.Count > 0,
            () => road.Presenter.OpenDialogs[0].Answer(true));
        // The road as it goes: each win and each purchase (shots and losses are only counted).
        player.Trace = line =>
        {
            if (line.Contains("won level", StringComparison.Ordinal) || line.Contains("bought", StringComparison.Ordinal)) Console.WriteLine("  " + line.Trim());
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
