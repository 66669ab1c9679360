using System.Globalization;

namespace Dremm.Bench;

/// <summary>
/// The figures of one level's `solve` line, and what they add up to per world: how the random
/// player's win share falls through a world (rank correlation with the level number), the share at
/// a world's start and at its boss, and how often the third star asks for more than a win.
/// </summary>
sealed record LevelFigures(int Index, bool Won, int Score, int Stars, int Sample, int RandomWins, int RandomThrees, string TriesWin, string TriesThree)
{
    /// <summary>The share of sampled sequences that won (0 without a sample).</summary>
    public double WinShare => Sample > 0 ? RandomWins / (double)Sample : 0;

    /// <summary>
    /// The third star asks for more than a win: fewer than half the winning sequences reach it. A
    /// level that no sequence wins counts as hard, since none of them reaches three stars either.
    /// </summary>
    public bool ThirdStarHard => RandomThrees * 2 < RandomWins || RandomWins == 0;

    /// <summary>Reads the figures from a worker's result line (a failed worker: lost, nothing sampled).</summary>
    public static LevelFigures Parse(int index, string line)
    {
        var t = line.Split(' ');
        string Value(string key, string missing)
        {
            int k = Array.IndexOf(t, key);
            return k >= 0 && k + 1 < t.Length ? t[k + 1] : missing;
        }
        int Int(string key) => int.TryParse(Value(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return new LevelFigures(index, Array.IndexOf(t, "won") >= 0, Int("score"), Int("stars"), Int("sample"), Int("random-win"), Int("random-three"), Value("tries-win", "-"), Value("tries-three", "-"));
    }

    /// <summary>Spearman's rank correlation (ties get their mean rank); NaN for fewer than three pairs or no spread.</summary>
    public static double RankCorrelation(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        if (x.Count != y.Count || x.Count < 3) return double.NaN;
        var rx = Ranks(x);
        var ry = Ranks(y);
        double mx = rx.Average(), my = ry.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < rx.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        return sxx > 0 && syy > 0 ? sxy / Math.Sqrt(sxx * syy) : double.NaN;
    }

    static double[] Ranks(IReadOnlyList<double> v)
    {
        var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Count];
        for (int a = 0; a < order.Length;)
        {
            int b = a;
            while (b + 1 < order.Length && v[order[b + 1]] == v[order[a]]) b++;
            for (int k = a; k <= b; k++) ranks[order[k]] = (a + b) * 0.5 + 1;
            a = b + 1;
        }
        return ranks;
    }

    static string Pct(double share) => (share * 100).ToString("F0", CultureInfo.InvariantCulture) + "%";

    /// <summary>The per-level line: the search's result and tries, the random player's shares.</summary>
    public string Line(string file) => string.Format(CultureInfo.InvariantCulture,
        "{0,2} {1,-28} {2,-4} score {8,6} stars {3}  random win {4,4} three-star {5,4} of winners  search tries: win {6}, three-star {7}",
        Index, file, Won ? "won" : "LOST", Stars, Pct(WinShare), RandomWins > 0 ? Pct(RandomThrees / (double)RandomWins) : "-", TriesWin, TriesThree, Score);

    /// <summary>Levels past the third of a world: where the third star should ask for more than a win.</summary>
    static bool PastThird(LevelFigures f, int perWorld) => f.Index % perWorld >= 3;

    /// <summary>The worlds whose levels were all measured, with their figures in play order.</summary>
    static IEnumerable<(int world, List<LevelFigures> levels)> Worlds(List<LevelFigures> all, int perWorld) =>
        all.GroupBy(f => f.Index / perWorld).Where(g => g.Count() == perWorld).OrderBy(g => g.Key)
            .Select(g => (g.Key, g.OrderBy(f => f.Index).ToList()));

    /// <summary>World number to name: the normal worlds come first, the nightmare ones after them.</summary>
    public static readonly string[] WorldNames = { "beach", "cliff", "snow", "peak", "nightmarebeach", "nightmarecliff" };

    const int NormalWorlds = 4;

    /// <summary>One line per fully measured world, then the line comparing the nightmare starts with the normal ends.</summary>
    public static List<string> WorldLines(List<LevelFigures> all, int perWorld)
    {
        var lines = new List<string>();
        foreach (var (w, levels) in Worlds(all, perWorld))
        {
            double rho = RankCorrelation(levels.Select(f => (double)f.Index).ToList(), levels.Select(f => f.WinShare).ToList());
            var past = levels.Where(f => PastThird(f, perWorld)).ToList();
            lines.Add(string.Format(CultureInfo.InvariantCulture,
                "world {0} {1}: rank correlation {2} ({3}), first two {4}/{5} ({6}), boss {7} ({8}), third star hard in {9}/{10} past the third, search won {11}/{12}, three-star {13}/{12}; random win by level {14}",
                w + 1, w < WorldNames.Length ? WorldNames[w] : "?", double.IsNaN(rho) ? "n/a" : rho.ToString("F2", CultureInfo.InvariantCulture), rho <= -0.5 ? "falls" : "does not fall",
                Pct(levels[0].WinShare), Pct(levels[1].WinShare),
                w >= NormalWorlds ? "a harder mode: no warm-up, set against the normal ends below"
                    : levels[0].WinShare >= 0.5 && levels[1].WinShare >= 0.5 ? "easy" : "NOT easy",
                Pct(levels[^1].WinShare), levels[^1].WinShare <= 0.1 ? "hard" : "NOT hard",
                past.Count(f => f.ThirdStarHard), past.Count, levels.Count(f => f.Won), levels.Count, levels.Count(f => f.Won && f.Stars == 3),
                string.Join(" ", levels.Select(f => Pct(f.WinShare)))));
        }
        // The warm-up (first two levels won by half the sequences) belongs to the normal worlds; a
        // nightmare world is the harder mode that follows them, so its first two levels are set
        // against where the normal worlds end: their last three levels before the boss.
        var worlds = Worlds(all, perWorld).ToList();
        var normalEnds = worlds.Where(x => x.world < NormalWorlds).SelectMany(x => x.levels.Skip(perWorld - 4).Take(3)).Select(f => f.WinShare).ToList();
        var nightmareStarts = worlds.Where(x => x.world >= NormalWorlds).Select(x => (x.levels[0].WinShare + x.levels[1].WinShare) / 2).ToList();
        if (normalEnds.Count > 0 && nightmareStarts.Count > 0)
            lines.Add(string.Format(CultureInfo.InvariantCulture,
                "nightmare starts (mean of the first two levels) {0} against normal ends (mean of the three levels before the bosses) {1}: {2}",
                string.Join(" ", nightmareStarts.Select(Pct)), Pct(normalEnds.Average()),
                nightmareStarts.Max() < normalEnds.Average() ? "harder" : "NOT harder"));
        return lines;
    }

    /// <summary>`levels N, won W, three-star T, curve-worlds C/6, third-star-hard H%`.</summary>
    public static string Summary(List<LevelFigures> all, int perWorld, int worldCount)
    {
        int curve = 0;
        foreach (var (_, levels) in Worlds(all, perWorld))
            if (RankCorrelation(levels.Select(f => (double)f.Index).ToList(), levels.Select(f => f.WinShare).ToList()) <= -0.5) curve++;
        var past = all.Where(f => PastThird(f, perWorld)).ToList();
        double hard = past.Count > 0 ? past.Count(f => f.ThirdStarHard) / (double)past.Count : 0;
        return string.Format(CultureInfo.InvariantCulture, "levels {0}, won {1}, three-star {2}, curve-worlds {3}/{4}, third-star-hard {5:F0}%",
            all.Count, all.Count(f => f.Won), all.Count(f => f.Won && f.Stars == 3), curve, worldCount, hard * 100);
    }
}
