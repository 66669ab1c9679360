using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- startup [runs]`: starts the built
/// executable (src/Dremm/bin/Release) under a virtual display, a new player each time (a fresh
/// data folder whose cloud scenario accepts the terms at once), and reads its start-up report:
/// when the window opened, the first frame was drawn, the renderer and the scene were built and
/// the title was reached (the logos done), each in milliseconds since the process started, with
/// its resident memory. Prints each run and the medians; the logos' own time is 2 × (⅓ s fade in,
/// 2 s hold, ⅓ s fade out). The medians are of runs on a cloud without latency; a last run with the
/// window's own simulated latency shows what a slow network adds to the cloud wait after the logos.
/// </summary>
public static class StartupBench
{
    const double LogosMs = 2 * (1000.0 / 3 + 2000 + 1000.0 / 3);

    public static void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(1, r) : 3;
        var exe = FindExecutable();
        if (exe == null)
        {
            Console.WriteLine("startup: skipped, the executable is not built (dotnet build -c Release src/Dremm)");
            return;
        }
        using var display = VirtualDisplay.Acquire(out var reason);
        if (display == null)
        {
            Console.WriteLine($"startup: skipped, {reason}");
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        var results = new List<Dictionary<string, (double ms, double mb)>>();
        // The runs leave the simulated network's latency out (the game's own start-up is measured);
        // one more run keeps the window's default latency, which the cloud wait after the logos adds to.
        for (int i = 0; i <= runs; i++)
        {
            bool networked = i == runs;
            var data = Path.Combine(Path.GetTempPath(), $"dremm-startup-{Environment.ProcessId}-{i}");
            Directory.CreateDirectory(Path.Combine(data, "cloud"));
            File.WriteAllText(Path.Combine(data, "cloud", "scenario.json"), networked ? "{\"tosPolicy\":\"autoAccept\"}" : "{\"tosPolicy\":\"autoAccept\",\"latencyMs\":0}");
            var report = Path.Combine(data, "startup.txt");
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["DREMM_DATA_DIR"] = data;
            psi.Environment["DREMM_STARTUP_REPORT"] = report;
            using (var p = Process.Start(psi)!)
            {
                p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(60_000))
                {
                    p.Kill(true);
                    Console.WriteLine("startup: a run did not reach the title within a minute");
                }
            }
            var marks = new Dictionary<string, (double, double)>();
            if (File.Exists(report))
                foreach (var line in File.ReadAllLines(report))
                {
                    var parts = line.Split(' ');
                    if (parts.Length == 3) marks[parts[0]] = (double.Parse(parts[1], inv), double.Parse(parts[2], inv));
                }
            Directory.Delete(data, true);
            if (!networked) results.Add(marks);
            Console.WriteLine("startup: " + (networked ? "with the window's simulated network latency" : "run " + (i + 1)) + ": " + string.Join(", ", marks.Select(m => string.Format(inv, "{0} {1:F0} ms ({2:F0} MB)", m.Key, m.Value.Item1, m.Value.Item2))));
        }
        double Med(string key, bool memory)
        {
            var v = results.Where(x => x.ContainsKey(key)).Select(x => memory ? x[key].mb : x[key].ms).OrderBy(x => x).ToArray();
            return v.Length == 0 ? double.NaN : v[v.Length / 2];
        }
        Console.WriteLine(string.Format(inv, "startup: median over {0} runs: window open {1:F0} ms, first frame drawn {2:F0} ms ({3:F0} MB resident), title {4:F0} ms ({5:F0} MB resident)",
            runs, Med("window", false), Med("first-frame", false), Med("first-frame", true), Med("title", false), Med("title", true)));
        Console.WriteLine(string.Format(inv, "startup: from the first frame to the title {0:F0} ms, the logos' own time {1:F0} ms; renderer built at {2:F0} ms, scene built at {3:F0} ms",
            Med("title", false) - Med("first-frame", false), LogosMs, Med("renderer", false), Med("scene", false)));
    }

    static string? FindExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var exe = Path.Combine(dir.FullName, "src", "Dremm", "bin", "Release", "net10.0", "Dremm");
            if (File.Exists(exe)) return exe;
        }
        return null;
    }
}
