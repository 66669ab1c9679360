using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// `solve`: searches, headless and one worker process per level in parallel, for a sequence of
/// launches (slingshot point, pitch, yaw, tension, ability tap time) that wins each shipped level with
/// its own birds, and plays each level with a random player: a fixed, seeded sample of aimed launch
/// sequences. Prints per level the search's result, its tries to the first win and to three stars,
/// and the shares of the sample that won and that reached three stars; per world the rank
/// correlation between level number and the random win share, with the world's start, boss and
/// third-star figures; then `levels N, won W, three-star T, curve-worlds C/6, third-star-hard H%`,
/// and draws the picture sheet of all levels into the artifacts folder.
///
/// The search plays like a phone player: it stands in front of the level (on the side where its
/// birds wait for the slingshot) at one of a few spots, aims at a standing pig, the block under it or an explosive crate,
/// and taps the bird's ability through the game's own ability handler (the yellow bird dashes when
/// its path points at the target, the blue bird splits shortly before arriving, the black bird
/// explodes on arrival or lets its fuse burn). Per bird, a coarse random round is refined around its
/// best candidates; the level is played greedily bird by bird and restarted with a fresh seed when
/// the greedy line loses or misses the third star. Every candidate replays the level from its spawn
/// (the engine's state is process-wide, so the parallelism is in processes). The search is seeded
/// by the level index and a replay repeats exactly, in any worker process and in a debug build as
/// well, so every reported win is the replay of its own shots and two runs report the same lines.
///
/// Options: `--jobs N` (parallel workers, default the processor count), `--only 3,12,40` (those
/// level indices), `--sample N` (random sequences per level, default 200), `--no-sheet`,
/// `--sheet-only`, `--robust N` (up to N further searches per level for a line that also wins when
/// replayed a little late or from starts a little off; the line printed is the steadiest found),
/// `--check I` (replays the shot book's line of level I, on time, late and off; with `--after J,~K,framesN`
/// after other levels or idle frames in the same rig, to see whether a level plays the same whatever came before), `--lines FILE` (writes the winning lines into the phone player's shot book,
/// keeping the levels not solved in this run), `--from OUTPUT` (with `--lines`: takes the lines
/// from the printed output of an earlier run instead of solving); `--worker I` and `--sheet-worker`
/// are used by the runner.
/// </summary>
public static class SolveBench
{
    const int CoarseCandidates = 24;
    const int RefineRounds = 2;
    const int RefineTop = 3;
    const int RefinePerCandidate = 4;
    const int Attempts = 3;
    /// <summary>Fresh starts allowed while no line has won yet, or none has won with three stars.</summary>
    const int AttemptsUntilWon = 8;
    const float FlightSeconds = 5f;
    const float MinFlightSeconds = 1.25f;
    const float AfterWinSeconds = 1f;
    /// <summary>The physics step after the level's release at which the first bird is launched (even).</summary>
    public const int FirstLaunchStep = 400;

    public static void Run(string[] args)
    {
        int jobs = Math.Max(1, Environment.ProcessorCount);
        int sample = DefaultSample;
        int worker = -1;
        bool sheet = true, sheetOnly = false;
        string? linesFile = null, fromOutput = null;
        int robust = 0;
        List<int>? only = null;
        for (int a = 0; a < args.Length; a++)
        {
            if (args[a] == "--worker" && a + 1 < args.Length) worker = int.Parse(args[++a], CultureInfo.InvariantCulture);
            else if (args[a] == "--robust" && a + 1 < args.Length) robust = int.Parse(args[++a], CultureInfo.InvariantCulture);
            else if (args[a] == "--check" && a + 1 < args.Length)
            {
                int level = int.Parse(args[++a], CultureInfo.InvariantCulture);
                if (a + 2 < args.Length && args[a + 1] == "--after") { CheckAfter(level, args[a + 2]); return; }
                Check(level);
                return;
            }
            else if (args[a] == "--jobs" && a + 1 < args.Length) jobs = Math.Max(1, int.Parse(args[++a], CultureInfo.InvariantCulture));
            else if (args[a] == "--sample" && a + 1 < args.Length) sample = Math.Max(0, int.Parse(args[++a], CultureInfo.InvariantCulture));
            else if (args[a] == "--no-sheet") sheet = false;
            else if (args[a] == "--eggs") eggs = true;
            else if (args[a] == "--sheet-only") sheetOnly = true;
            else if (args[a] == "--lines" && a + 1 < args.Length) linesFile = args[++a];
            else if (args[a] == "--from" && a + 1 < args.Length) fromOutput = args[++a];
            else if (args[a] == "--sheet-worker") { LevelSheet.Draw(); return; }
            else if (args[a] == "--only" && a + 1 < args.Length)
                only = args[++a].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        }
        if (worker >= 0)
        {
            Console.WriteLine(SolveLevel(worker, sample, robust));
            return;
        }
        var exe = Environment.ProcessPath!;
        var self = typeof(SolveBench).Assembly.Location;
        ProcessStartInfo Child(params string[] childArgs)
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (!exe.EndsWith("Dremm.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(self);
            start.ArgumentList.Add("solve");
            foreach (var a in childArgs) start.ArgumentList.Add(a);
            return start;
        }
        if (linesFile != null && fromOutput != null)
        {
            WriteLines(linesFile, File.ReadAllLines(fromOutput));
            return;
        }
        if (sheetOnly)
        {
            DrawSheet(Child("--sheet-worker"));
            return;
        }
        int count;
        string[] files;
        using (new HeadlessDriver())
        {
            var quiet = Log.Sink;
            Log.Sink = (_, _) => { };
            var content = GameContent.Load();
            count = content.Levels.Length;
            files = content.LevelFiles.Select(f => f.file).ToArray();
            Log.Sink = quiet;
        }
        var indices = only ?? Enumerable.Range(0, count).ToList();
        var results = new string[indices.Count];
        var shotLines = new string?[indices.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, indices.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, n =>
        {
            var childArgs = new List<string> { "--worker", indices[n].ToString(CultureInfo.InvariantCulture), "--sample", sample.ToString(CultureInfo.InvariantCulture),
                "--robust", robust.ToString(CultureInfo.InvariantCulture) };
            if (eggs) childArgs.Add("--eggs");
            using var p = Process.Start(Child(childArgs.ToArray()))!;
            // The workers' engine log (animator and template notes of every replay) is dropped; their note of a line's steadiness is passed on.
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null && e.Data.Contains("replays a little off", StringComparison.Ordinal)) lock (results) Console.Error.WriteLine(e.Data);
            };
            p.BeginErrorReadLine();
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            p.WaitForExit();
            var last = lines.Length > 0 ? lines[^1] : "";
            var line = lines.FirstOrDefault(l => l.StartsWith("shots ", StringComparison.Ordinal) || l.StartsWith("eggshots ", StringComparison.Ordinal));
            if (line != null) lock (lines) shotLines[n] = line;
            results[n] = last.StartsWith(indices[n].ToString(CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal)
                ? last : indices[n].ToString(CultureInfo.InvariantCulture) + " " + files[indices[n]] + " failed (exit " + p.ExitCode.ToString(CultureInfo.InvariantCulture) + ")";
            lock (results) Console.Error.WriteLine(results[n]);
        });
        var figures = indices.Select((index, n) => LevelFigures.Parse(index, results[n])).ToList();
        foreach (var line in shotLines)
            if (line != null) Console.WriteLine(line);
        // Only the lines that won go into the book: a lost line is no help to the player.
        if (linesFile != null)
            WriteLines(linesFile, shotLines.Where((l, n) => l != null && results[n].Contains(" won ", StringComparison.Ordinal)).Select(l => l!));
        for (int n = 0; n < figures.Count; n++) Console.WriteLine(figures[n].Line(files[indices[n]]));
        foreach (var line in LevelFigures.WorldLines(figures, ContentValidator.LevelsPerWorld)) Console.WriteLine(line);
        Console.WriteLine(LevelFigures.Summary(figures, ContentValidator.LevelsPerWorld, count / ContentValidator.LevelsPerWorld));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "solve took {0:F0} s with {1} workers, {2} sampled sequences a level", clock.Elapsed.TotalSeconds, jobs, sample));
        if (sheet) DrawSheet(Child("--sheet-worker"));
    }

    /// <summary>`--check I`: replays the book's line of level I as it stands, later, and from starts a little off (aim kept on the line's path).</summary>
    static void Check(int index)
    {
        var book = ShotBook.Load(ShotBook.DefaultPath);
        var line = book.Lines[index];
        foreach (var (delay, offset, aimed) in new[] { (0, 0f, false), (150, 0f, false), (0, 0.25f, false), (0, 0.25f, true), (0, 0.1f, true) })
        {
            var (won, pigs) = Replay(index, line, delay, new Vector3(0f, offset, 0f), aimed);
            Console.WriteLine($"level {index} delay {delay} start {offset} higher{(aimed ? ", aimed to meet the line's path" : "")}: {(won ? "won" : "lost")}, {pigs} pigs left");
        }
        Console.WriteLine($"level {index}: the line wins {Steadiness(index, line)} of {Perturbations.Length} replays a little off");
    }

    /// <summary>
    /// `--check I --after J,~K,framesN`: level I's line replayed exactly in a rig that first played
    /// the line of level J, opened level K and left it standing, or ran N idle frames (each level
    /// taken down again), and once in a fresh rig; prints both results with a fingerprint of where
    /// the blocks ended. A level that plays the same whatever came before shows the same fingerprint.
    /// </summary>
    static void CheckAfter(int index, string before)
    {
        var book = ShotBook.Load(ShotBook.DefaultPath);
        using (var rig = new PlayRig())
        {
            foreach (var item in before.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (item.StartsWith("frames", StringComparison.Ordinal))
                {
                    rig.Driver.Frames(int.Parse(item[6..], CultureInfo.InvariantCulture));
                    continue;
                }
                int b = int.Parse(item.TrimStart('~'), CultureInfo.InvariantCulture);
                if (item.StartsWith('~'))
                {
                    rig.Spawn(b);
                    rig.RunToStep(rig.Release + FirstLaunchStep);
                }
                else PlayLine(rig, b, book.Lines[b], 0, Vector3.Zero, false);
                rig.Clear();
            }
            var (won, pigs) = PlayLine(rig, index, book.Lines[index], 0, Vector3.Zero, false);
            Console.WriteLine($"level {index} after {before}: {(won ? "won" : "lost")}, {pigs} pigs left, {rig.Fingerprint()} (released at step {rig.Release})");
        }
        using var fresh = new PlayRig();
        var (wonFresh, pigsFresh) = PlayLine(fresh, index, book.Lines[index], 0, Vector3.Zero, false);
        Console.WriteLine($"level {index} fresh: {(wonFresh ? "won" : "lost")}, {pigsFresh} pigs left, {fresh.Fingerprint()} (released at step {fresh.Release})");
    }

    /// <summary>The line played in the rig, every launch <paramref name="delay"/> steps later and its start moved up by <paramref name="offset"/>.</summary>
    static (bool won, int pigs) Replay(int index, ShotBook.Line line, int delay, Vector3 offset, bool aimed)
    {
        using var rig = new PlayRig();
        return PlayLine(rig, index, line, delay, offset, aimed);
    }

    static (bool won, int pigs) PlayLine(PlayRig rig, int index, ShotBook.Line line, int delay, Vector3 offset, bool aimed)
    {
        rig.Spawn(index);
        var ctx = rig.Context;
        int release = rig.Release;
        foreach (var l in line.Launches)
        {
            if (ctx.pigs.Count == 0) break;
            var bird = rig.NextBird();
            if (bird == null) break;
            rig.RunToStep(release + l.Step + delay);
            // Aimed: the velocity turned so that the bird passes where the line's did a fifth of a second on.
            var v = aimed ? l.Velocity - offset / 0.2f : l.Velocity;
            rig.Launch(bird, l.From + offset, v);
            int tap = l.TapStep < 0 ? -1 : release + l.TapStep + delay;
            if (tap >= 0)
            {
                rig.RunToStep(tap);
                rig.Abilities.ActivateSpecialAbilities();
            }
        }
        rig.RunToStep(release + line.End + delay + 100);
        return (ctx.pigs.Count == 0, ctx.pigs.Count);
    }

    /// <summary>Puts the printed "shots I: ..." lines into the shot book at <paramref name="path"/>, over the same levels' old lines.</summary>
    static void WriteLines(string path, IEnumerable<string> printed)
    {
        var files = ShotBook.LevelFiles();
        var book = File.Exists(path) ? ShotBook.Load(path) : new ShotBook();
        var won = printed.Select(l => l.Trim()).Where(l => l.StartsWith("shots ", StringComparison.Ordinal) || l.StartsWith("eggshots ", StringComparison.Ordinal)).ToList();
        foreach (var line in won)
        {
            bool egg = line.StartsWith("egg", StringComparison.Ordinal);
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            int head = egg ? 9 : 6;
            int level = int.Parse(line.AsSpan(head, colon - head), CultureInfo.InvariantCulture);
            (egg ? book.EggLines : book.Lines)[level] = ShotBook.Parse(level, ShotBook.LevelIdentity(files[level]), line[(colon + 1)..]);
        }
        book.Rules = ShotBook.RulesIdentity();
        book.Save(path);
        Console.WriteLine($"shot book {path}: {won.Count} lines written, {book.Lines.Count} levels and {book.EggLines.Count} golden eggs in all");
    }

    /// <summary>The picture sheet is drawn in a process of its own: it opens a window, and the engine's state is process-wide.</summary>
    static void DrawSheet(ProcessStartInfo start)
    {
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        p.WaitForExit();
        var said = lines.LastOrDefault(l => l.StartsWith("sheet", StringComparison.Ordinal));
        Console.WriteLine(said ?? "sheet: not drawn (exit " + p.ExitCode.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>One launch: where the slingshot stands, its aim and pull, and when the ability is tapped (seconds after the launch; negative: never).</summary>
    readonly record struct Shot(Vector3 From, float Pitch, float Yaw, float Tension, float Tap);

    /// <summary>What a play-through left: the result, and what still stands to aim at.</summary>
    sealed class Outcome
    {
        public string file = "";
        public bool won;
        public int score, stars, birds, used;
        public double value;
        public readonly List<Vector3> pigs = new();
        public readonly List<Vector3> crates = new();
        /// <summary>Golden eggs still in the level, and whether one was taken.</summary>
        public readonly List<Vector3> eggs = new();
        public bool egg;
        public readonly List<BlockType> birdKinds = new();
        public Vector3 front = -MathX.Forward;
        /// <summary>When the play ended and each launch (step from the release, start, velocity, tap step or -1).</summary>
        public string timeline = "";
    }

    static string R(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Sequences of aimed launches played per level when no <c>--sample</c> is given.</summary>
    const int DefaultSample = 200;

    /// <summary>Plays so far in this worker, and the play that first won and first won with three stars (0: none yet).</summary>
    static int plays, playsToWin, playsToThree;
    static bool counting;
    /// <summary>
    /// `--eggs`: the search wants the level won with its golden egg taken (some birds aimed at the
    /// egg); only such a line is printed, as "eggshots I: ...", for the player's egg hunt.
    /// </summary>
    static bool eggs;

    /// <summary>What the search is after: the level won, in egg mode with its egg, at best with three stars.</summary>
    static bool Goal(Outcome o) => o.won && (eggs ? o.egg : o.stars == 3);

    static string SolveLevel(int index, int sample, int robust = 0)
    {
        Outcome? best = null;
        counting = true;
        Outcome Greedy(int attempt)
        {
            var rng = new Random(index * 7919 + 1 + attempt * 104729);
            var shots = new List<Shot>();
            var state = Play(index, shots);
            while (!state.won && shots.Count < state.birds && state.pigs.Count > 0)
            {
                var kind = state.birdKinds[shots.Count];
                var (shot, outcome) = BestNextShot(index, shots, state, kind, rng);
                if (outcome == null) break;
                shots.Add(shot);
                state = outcome;
            }
            return state;
        }
        int tried = 0;
        for (int attempt = 0; attempt < Attempts || (attempt < AttemptsUntilWon && (best == null || !Goal(best))); attempt++, tried++)
        {
            var state = Greedy(attempt);
            if (best == null || state.value > best.value) best = state;
            if (Goal(best)) break;
        }
        counting = false;
        var b = best!;
        // For the phone player: the winning line that also wins most often from starts a little off.
        var line = b;
        int steady = -1;
        if (robust > 0 && b.won)
        {
            steady = Steadiness(index, b.timeline);
            for (int extra = 0; extra < robust && steady < Perturbations.Length; extra++)
            {
                var state = Greedy(++tried);
                if (!state.won) continue;
                int r = Steadiness(index, state.timeline);
                if (r > steady) { steady = r; line = state; }
            }
        }
        var (wins, threes, left) = Sample(index, sample);
        // The line that made the result, for replaying it: "shots I: end; launch from velocity tap; ...".
        if (!eggs) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "shots {0}: {1}", index, line.timeline));
        else if (line.won && line.egg) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "eggshots {0}: {1}", index, line.timeline));
        if (steady >= 0) Console.Error.WriteLine($"level {index}: the line wins {steady} of {Perturbations.Length} replays a little off");
        return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} score {3} stars {4} sample {5} random-win {6} random-three {7} tries-win {8} tries-three {9} random-left {10}",
            index, b.file, b.won ? "won " + b.used + "/" + b.birds : "lost", b.score, b.stars, sample, wins, threes,
            playsToWin > 0 ? playsToWin.ToString(CultureInfo.InvariantCulture) : "-", playsToThree > 0 ? playsToThree.ToString(CultureInfo.InvariantCulture) : "-", left);
    }

    /// <summary>How a replayed line is put off: steps later, and the start moved (the aim kept on the line's path).</summary>
    static readonly (int delay, Vector3 offset)[] Perturbations =
    [
        (4, Vector3.Zero), (0, new(0.12f, 0f, 0f)), (0, new(-0.12f, 0f, 0f)), (0, new(0f, 0.12f, 0f)), (0, new(0f, -0.12f, 0f)),
        (0, new(0f, 0f, 0.12f)), (0, new(0f, 0f, -0.12f)),
    ];

    /// <summary>Of the perturbed replays of a line, how many win.</summary>
    static int Steadiness(int index, string timeline) => Steadiness(index, ShotBook.Parse(index, "", timeline));

    static int Steadiness(int index, ShotBook.Line line)
    {
        int won = 0;
        foreach (var (delay, offset) in Perturbations)
            if (Replay(index, line, delay, offset, true).won) won++;
        return won;
    }

    /// <summary>
    /// The random player: a fixed, seeded series of launch sequences, alike for every level. Each
    /// bird is aimed, from one of the player's spots, at something still standing once the last
    /// one's work has settled, and taps its ability as the search does; no shot is tried twice.
    /// Returns how many sequences won, how many of those reached three stars, and the birds each winner had left.
    /// </summary>
    static (int wins, int threes, string left) Sample(int index, int count)
    {
        int wins = 0, threes = 0;
        var left = new List<int>();
        for (int n = 0; n < count; n++)
        {
            var rng = new Random(n * 104729 + 17);
            var o = Play(index, new List<Shot>(), (state, kind) => Propose(state, kind, rng, out var s) ? s : null);
            if (!o.won) continue;
            wins++;
            if (o.stars == 3) threes++;
            left.Add(o.birds - o.used);
        }
        left.Sort();
        return (wins, threes, left.Count > 0 ? string.Join(",", left) : "-");
    }

    /// <summary>A coarse random round of candidates, then rounds of small changes around the best ones.</summary>
    static (Shot, Outcome?) BestNextShot(int index, List<Shot> shots, Outcome state, BlockType kind, Random rng)
    {
        var tried = new List<(Shot shot, Outcome o)>();
        Outcome? Try(Shot s)
        {
            shots.Add(s);
            var o = Play(index, shots);
            shots.RemoveAt(shots.Count - 1);
            tried.Add((s, o));
            return o;
        }
        bool Done() => tried.Exists(t => Goal(t.o));

        for (int c = 0; c < CoarseCandidates && !Done(); c++)
            if (Propose(state, kind, rng, out var s)) Try(s);
        for (int round = 0; round < RefineRounds && !Done() && tried.Count > 0; round++)
        {
            var top = tried.OrderByDescending(t => t.o.value).Take(RefineTop).Select(t => t.shot).ToList();
            float scale = round == 0 ? 1f : 0.5f;
            foreach (var s in top)
                for (int k = 0; k < RefinePerCandidate && !Done(); k++) Try(Perturb(s, kind, scale, rng));
        }
        if (tried.Count == 0) return (default, null);
        var pick = tried.OrderByDescending(t => t.o.value).First();
        return (pick.shot, pick.o);
    }

    // ---- proposing shots ----

    static readonly float GravityY = 30f;

    /// <summary>The spots in front of the level where a player stands: straight in front and a little to either side, low and high.</summary>
    static Vector3 Stand(Vector3 front, Random rng)
    {
        float side = (float)(rng.NextDouble() * 2.0 - 1.0) * 35f;
        float distance = 13f + (float)rng.NextDouble() * 4f;
        float height = 2.5f + (float)rng.NextDouble() * 5f;
        var dir = Vector3.Transform(front, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 180f));
        return new Vector3(dir.X * distance, height, dir.Z * distance);
    }

    static bool Propose(Outcome state, BlockType kind, Random rng, out Shot shot)
    {
        shot = default;
        for (int tries = 0; tries < 8; tries++)
        {
            var from = Stand(state.front, rng);
            Vector3 target;
            double r = rng.NextDouble();
            if (eggs && state.eggs.Count > 0 && r < 0.6) target = state.eggs[rng.Next(state.eggs.Count)];
            else if (state.crates.Count > 0 && r < 0.15) target = state.crates[rng.Next(state.crates.Count)];
            else
            {
                // A standing pig, now and then the block under it, with a little spread.
                target = state.pigs[rng.Next(state.pigs.Count)];
                target += new Vector3((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.7) * 1.5f, (float)(rng.NextDouble() - 0.5) * 0.5f);
            }
            float tension = 0.45f + (float)rng.NextDouble() * 0.55f;
            bool lob = rng.NextDouble() < 0.2;
            if (!Aim(from, target, tension, lob, out var pitch, out var yaw, out var arrival)) continue;
            float tap = kind switch
            {
                BlockType.Yellow => DashTime(from, pitch, yaw, tension, target, arrival) * (0.85f + (float)rng.NextDouble() * 0.3f),
                BlockType.Blue => arrival * (0.55f + (float)rng.NextDouble() * 0.35f),
                BlockType.Black => rng.NextDouble() < 0.25 ? -1f : arrival * (0.9f + (float)rng.NextDouble() * 0.3f),
                _ => -1f,
            };
            shot = new Shot(from, pitch, yaw, tension, tap);
            return true;
        }
        return false;
    }

    static Shot Perturb(Shot s, BlockType kind, float scale, Random rng)
    {
        float N() => (float)(rng.NextDouble() * 2.0 - 1.0) * scale;
        float tap = s.Tap;
        if (tap >= 0f) tap = MathF.Max(0.02f, tap + N() * 0.12f);
        return new Shot(s.From, s.Pitch + N() * 1.5f, s.Yaw + N() * 1.5f, Math.Clamp(s.Tension + N() * 0.05f, 0.05f, 1f), kind == BlockType.Red ? -1f : tap);
    }

    static float Speed(float tension)
    {
        slingshot ??= GameContent.LoadSettings<SlingshotSettings>("SlingshotSettings");
        return slingshot.launchVelocityMin + (slingshot.launchVelocityMax - slingshot.launchVelocityMin) * tension;
    }

    static SlingshotSettings? slingshot;

    /// <summary>The launch (flat or lobbed arc) that reaches the target at the pull's speed, if there is one, and its flight time.</summary>
    static bool Aim(Vector3 from, Vector3 target, float tension, bool lob, out float pitch, out float yaw, out float arrival)
    {
        float v = Speed(tension);
        var d = target - from;
        float x = new Vector2(d.X, d.Z).Length(), y = d.Y, g = GravityY;
        float disc = v * v * v * v - g * (g * x * x + 2f * y * v * v);
        pitch = yaw = arrival = 0f;
        if (disc < 0f || x < 1e-3f) return false;
        float angle = MathF.Atan((v * v + (lob ? 1f : -1f) * MathF.Sqrt(disc)) / (g * x));
        pitch = angle * 180f / MathF.PI;
        yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        arrival = x / (v * MathF.Cos(angle));
        return true;
    }

    static Vector3 Direction(float pitch, float yaw) => Vector3.Transform(MathX.Forward, MathX.Euler(-pitch, yaw, 0f));

    /// <summary>When the bird's path first points at the target: a dash from there flies straight at it.</summary>
    static float DashTime(Vector3 from, float pitch, float yaw, float tension, Vector3 target, float arrival)
    {
        var v0 = Direction(pitch, yaw) * Speed(tension);
        float best = arrival * 0.5f, bestErr = float.MaxValue;
        for (int k = 1; k < 40; k++)
        {
            float t = arrival * k / 40f;
            var p = from + v0 * t + new Vector3(0f, -0.5f * GravityY * t * t, 0f);
            var v = v0 + new Vector3(0f, -GravityY * t, 0f);
            var to = target - p;
            if (to.LengthSquared() < 4f) break;
            float err = 1f - Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(to));
            if (err < bestErr) { bestErr = err; best = t; }
        }
        return best;
    }

    // ---- playing ----

    /// <summary>Spawns the level, launches the shots one after another (tapping abilities on time) and scores the result.</summary>
    static Outcome Play(int index, List<Shot> shots, Func<Outcome, BlockType, Shot?>? next = null)
    {
        // A play counts as a try once it launches a bird.
        if (shots.Count > 0 || next != null) plays++;
        using var rig = new PlayRig();
        rig.Spawn(index);
        var ctx = rig.Context;
        var o = new Outcome { file = rig.Content.LevelFiles[index].file, birds = ctx.birds.Count };
        foreach (var bird in ctx.birds) o.birdKinds.Add(bird.levelBlock.BlockType);
        // The player stands on the slingshot's side: where the birds wait.
        var waiting = Vector3.Zero;
        foreach (var bird in ctx.birds) waiting += bird.Transform.LocalPosition;
        waiting.Y = 0f;
        if (waiting.LengthSquared() > 1e-4f) o.front = Vector3.Normalize(waiting);
        int pigsAtStart = ctx.pigs.Count;
        float pigHealthAtStart = PigHealth(ctx);
        int used = 0;
        // Everything happens on even physics steps counted from the level's release, so that the
        // line can be replayed at a frame rate of half the physics rate as well.
        int release = rig.Release;
        var timeline = new StringBuilder();
        for (int k = 0; (k < shots.Count || next != null) && ctx.pigs.Count > 0; k++)
        {
            var bird = rig.NextBird();
            if (bird == null) break;
            Shot s;
            if (k < shots.Count) s = shots[k];
            else
            {
                // Aimed at what stands now.
                o.pigs.Clear();
                o.crates.Clear();
                o.eggs.Clear();
                Standing(ctx, o);
                var picked = next!(o, bird.levelBlock.BlockType);
                if (picked == null) break;
                s = picked.Value;
            }
            var velocity = Direction(s.Pitch, s.Yaw) * Speed(s.Tension) * rig.Content.Physics.birdVelocityMultiplier * rig.AR.physicalLevelScaleUp;
            int launch = rig.Steps + (rig.Steps - release) % 2;
            // The first bird leaves when a phone player has walked to the spot and pulled: the
            // level may still creep till then, and a line is replayed with its own timing.
            if (k == 0) launch = Math.Max(launch, release + FirstLaunchStep);
            rig.RunToStep(launch);
            rig.Launch(bird, s.From, velocity);
            used++;
            int tapStep = s.Tap >= 0f ? launch + 2 * Math.Max(1, (int)MathF.Round(s.Tap * 25f)) : -1;
            timeline.Append(CultureInfo.InvariantCulture, $"; {launch - release} {R(s.From.X)} {R(s.From.Y)} {R(s.From.Z)} {R(velocity.X)} {R(velocity.Y)} {R(velocity.Z)} {(tapStep < 0 ? -1 : tapStep - release)}");
            int end = launch + (int)(FlightSeconds * 50f), wonAt = -1;
            bool tapped = false;
            while (rig.Steps < end)
            {
                if (tapStep >= 0 && !tapped && rig.Steps >= tapStep)
                {
                    rig.Abilities.ActivateSpecialAbilities();
                    tapped = true;
                }
                int before = rig.Steps;
                rig.Driver.Frame();
                int f = rig.Steps - launch;
                if (rig.Steps == before || f % 2 != 0) continue;
                if (ctx.pigs.Count == 0)
                {
                    if (wonAt < 0) wonAt = f;
                    if (f - wonAt > AfterWinSeconds * 50f) break;
                }
                else if (f > MinFlightSeconds * 50f && (tapStep < 0 || rig.Steps > tapStep) && f % 10 == 0 && Quiet(ctx)) break;
            }
        }
        o.timeline = (rig.Steps - release).ToString(CultureInfo.InvariantCulture) + timeline;
        o.pigs.Clear();
        o.crates.Clear();
        o.eggs.Clear();
        Standing(ctx, o);
        var settings = ctx.level!.levelSettings;
        o.won = ctx.pigs.Count == 0;
        o.used = used;
        int unused = o.won ? o.birds - used : 0;
        o.score = ctx.pigScore + ctx.blockScore + unused * LevelContext.BIRD_SCORE + (ctx.goldenEggCollected ? LevelContext.GOLDENEGG_SCORE : 0);
        o.stars = !o.won ? 0 : o.score >= settings.scoreStar3 ? 3 : o.score >= settings.scoreStar2 ? 2 : 1;
        // Pigs gone count most, then the harm done to the ones left (a boss takes several hits), then the score.
        if (counting && o.won && playsToWin == 0) playsToWin = plays;
        if (counting && o.won && o.stars == 3 && playsToThree == 0) playsToThree = plays;
        o.egg = ctx.goldenEggCollected;
        o.value = (o.won ? 1e8 : 0) + (eggs && o.egg ? 5e8 : 0) + (pigsAtStart - ctx.pigs.Count) * 1e6 + (pigHealthAtStart - PigHealth(ctx)) * 2e4 / Math.Max(1f, pigHealthAtStart) + o.score;
        return o;
    }

    static void Standing(LevelContext ctx, Outcome o)
    {
        foreach (var pig in ctx.pigs) o.pigs.Add(pig.Transform.Position);
        foreach (var block in ctx.blocks)
            if (block.BlockType == BlockType.Tnt && block.SceneObject.ActiveInHierarchy) o.crates.Add(block.Transform.Position);
            else if (block.BlockType == BlockType.GoldenEgg && block.SceneObject.ActiveInHierarchy) o.eggs.Add(block.Transform.Position);
    }

    /// <summary>The health left in the standing pigs, as a share of each pig's full health.</summary>
    static float PigHealth(LevelContext ctx)
    {
        float sum = 0f;
        foreach (var pig in ctx.pigs)
        {
            var d = pig.levelBlock.optionalDamageComponent;
            sum += d != null && d.maxHealth > 0f ? Math.Clamp(d.health / d.maxHealth, 0f, 1f) : 1f;
        }
        return sum;
    }

    /// <summary>Nothing moves any more (balloons and what hangs on them sway by design) and no fuse burns.</summary>
    static bool Quiet(LevelContext ctx)
    {
        foreach (var bird in ctx.birds)
            if (bird.flightState == BirdFlightState.InFlight && bird.levelBlock.BlockType == BlockType.Black
                && (bird.hasImpacted || bird.hasUsedSpecialAbility) && bird.optionalExplosionCountdown > 0f && bird.stayAliveForSeconds > 0f)
                return false;
        foreach (var block in ctx.blocks)
        {
            var rb = block.optionalRigidbody;
            if (rb == null || rb.IsKinematic || !block.SceneObject.ActiveInHierarchy) continue;
            if (block.BlockType == BlockType.Balloon || block.optionalPigComponent is { hanging: true }) continue;
            if (rb.Velocity.LengthSquared() > 0.25f) return false;
        }
        return true;
    }
}
