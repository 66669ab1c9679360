using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// `store-soak`: several game processes started on one data folder at staggered times, each saving
/// its own progress (a level result per save) through the game's save path as fast as it can. Every
/// save a process was told succeeded must be in the final file; a process that does not own the
/// folder must be told its saves failed. Prints per process how many saves it made and how many were
/// reported saved, then `saves reported N, lost L, final file valid yes|no` (goal: lost 0, valid yes).
/// Options: `--procs N` (default 6), `--saves M` per process (default 200), `--stagger MS` between
/// starts (default 150).
/// </summary>
public static class StoreSoakBench
{
    public static void Run(string[] args)
    {
        int procs = 6, saves = 200, stagger = 150;
        for (int a = 0; a + 1 < args.Length; a++)
        {
            switch (args[a])
            {
                case "--worker":
                    Worker(int.Parse(args[a + 1], CultureInfo.InvariantCulture), int.Parse(args[a + 2], CultureInfo.InvariantCulture));
                    return;
                case "--procs": procs = int.Parse(args[++a], CultureInfo.InvariantCulture); break;
                case "--saves": saves = int.Parse(args[++a], CultureInfo.InvariantCulture); break;
                case "--stagger": stagger = int.Parse(args[++a], CultureInfo.InvariantCulture); break;
            }
        }

        var folder = Directory.CreateTempSubdirectory("dremm-soak-").FullName;
        try
        {
            var exe = Environment.ProcessPath!;
            var self = typeof(StoreSoakBench).Assembly.Location;
            var clock = Stopwatch.StartNew();
            var workers = new List<(int id, Process p, Task<string> output)>();
            for (int i = 0; i < procs; i++)
            {
                if (i > 0) Thread.Sleep(stagger);
                var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                if (!exe.EndsWith("Dremm.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(self);
                foreach (var s in new[] { "store-soak", "--worker", i.ToString(CultureInfo.InvariantCulture), saves.ToString(CultureInfo.InvariantCulture) })
                    start.ArgumentList.Add(s);
                start.Environment[Application.DataDirVariable] = folder;
                var p = Process.Start(start)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                workers.Add((i, p, p.StandardOutput.ReadToEndAsync()));
            }

            // What each process was told was saved: "<id> <level>" per reported save.
            var reported = new List<string>();
            foreach (var (id, p, output) in workers)
            {
                p.WaitForExit();
                var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                var ok = lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => l[6..]).ToList();
                reported.AddRange(ok);
                var summary = lines.LastOrDefault(l => l.StartsWith("worker ", StringComparison.Ordinal)) ?? $"worker {id} failed (exit {p.ExitCode})";
                Console.WriteLine(summary);
                p.Dispose();
            }

            // The final file as the next run of the game reads it.
            var quiet = Log.Sink;
            var problems = new List<string>();
            Log.Sink = (t, m) => { if (t is LogType.Error or LogType.Warning) problems.Add(m); };
            Preferences.Store = new FilePreferenceStore(Path.Combine(folder, Preferences.FileName));
            bool loaded = DremmLoadSave.TryLoad(out var record);
            Log.Sink = quiet;
            var kept = new HashSet<string>(record?.tavolin.levelGuid ?? new List<string>(), StringComparer.Ordinal);
            int lost = reported.Count(r => !kept.Contains(r));
            bool valid = loaded && problems.Count == 0 && Directory.GetFiles(folder, "*.corrupt-*").Length == 0
                         && !File.Exists(Path.Combine(folder, Preferences.FileName + ".tmp"));
            foreach (var problem in problems) Console.WriteLine("  " + problem);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "saves reported {0}, lost {1}, final file valid {2} ({3} processes x {4} saves, {5:F1} s)",
                reported.Count, lost, valid ? "yes" : "no", procs, saves, clock.Elapsed.TotalSeconds));
        }
        finally
        {
            Preferences.Store = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One game process: loads the record as start-up does, then saves a new level result each time.</summary>
    static void Worker(int id, int saves)
    {
        Log.Sink = (_, _) => { };
        if (!DremmLoadSave.HasData() || !DremmLoadSave.TryLoad(out var record) || record == null) record = new DremmGameDataPersistent();
        int ok = 0;
        for (int k = 0; k < saves; k++)
        {
            var level = string.Format(CultureInfo.InvariantCulture, "w{0}-{1}", id, k);
            record.tavolin.levelGuid.Add(level);
            record.tavolin.levelStarCount.Add(k % 4);
            record.tavolin.goldenEggCollected.Add(false);
            if (!DremmLoadSave.TrySave(record)) continue;
            ok++;
            Console.WriteLine("saved " + level);
        }
        bool owner = Preferences.Store is FilePreferenceStore f && f.OwnsFile;
        Console.WriteLine($"worker {id}: {ok} of {saves} saves reported saved (owns the folder: {(owner ? "yes" : "no")})");
    }
}
