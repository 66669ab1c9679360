using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Content;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Dremm.Bench -- play [frames] [level]`: the phone
/// application headless on the manual clock (60 frames per second of game time), in the play state
/// of a content level (the richest by default) placed on the coffee table, with scripted swipes
/// launching every bird as soon as it sits in the slingshot. A lost or won play is retried, and only
/// the frames of steady play count (the play state current, the level loaded, playing or settling).
/// Prints the managed bytes allocated per steady frame (goal 0), the run's first throw apart, and the median frame time split into
/// front end (input, the state machine, the gameplay handlers and the presentation hub's tick in the
/// frame update), physics (the fixed steps: the world step, its contacts, the environment and the
/// damage step) and presentation (animators, late frame, camera hooks: look-at, shadows, listener,
/// aim preview, score board). With PLAY_ALLOC_TYPES=1 the runtime's allocation samples (one per
/// about 100 kB) are summed by type, to find what a frame allocates.
/// </summary>
public static class PlayBench
{
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static long fixedStart, fixedDone, presentationStart;
    static long fixedStartBytes, fixedDoneBytes, presentationStartBytes;
    static bool fixedRan;

    static void OnFixedStart()
    {
        fixedStart = clock.ElapsedTicks;
        fixedStartBytes = GC.GetAllocatedBytesForCurrentThread();
        fixedRan = true;
    }

    static void OnFixedDone()
    {
        fixedDone = clock.ElapsedTicks;
        fixedDoneBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    static void OnPresentationStart()
    {
        presentationStart = clock.ElapsedTicks;
        presentationStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Puts the marker first among the animator pass's handlers, so the animators' own time counts as presentation.</summary>
    static void MarkFirstOnAnimatorPass()
    {
        var field = typeof(Host).GetField(nameof(Host.AnimatorPass), BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException("the animator pass cannot be reached");
        Action marker = OnPresentationStart;
        var others = Delegate.Remove((Action?)field.GetValue(null), marker);
        field.SetValue(null, Delegate.Combine(marker, others));
    }

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? Math.Max(300, f) : 3600;
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : -1;
        var inv = CultureInfo.InvariantCulture;
        using var driver = new HeadlessDriver();
        var quiet = Log.Sink;
        Log.Sink = (_, _) => { };
        var content = GameContent.Load();
        if (level < 0) level = BenchWindow.RichestLevel(content);
        // The first-time hints (ability and rotation tutorials) would hold play for a tap: they count as seen. The
        // onboarding steps count as reported, as for any player past their first minutes: each is reported and
        // written into the save once per installation (its first throw and first hit among them). The save is
        // otherwise fresh, so the first placement leads straight into the chosen level.
        var save = new DremmGameDataPersistent { tutorialRotateLevelShown = true, privacyAccepted = true };
        Array.Fill(save.tutorialBirdAbilityShown, true);
        Array.Fill(save.funnelEventShown, true);
        var store = new MemoryPreferenceStore();
        store.SetString(DremmLoadSave.PPKEY_GAMEDATA, JsonRecords.ToJson(save));
        var road = new PhoneRoad(() => driver.Frame(), content, store);
        bool there = road.ToLevel(level);
        if (!there)
        {
            Log.Sink = quiet;
            Console.WriteLine("play: the level did not load");
            return;
        }
        var entry = road.Entry;
        var ingame = (IngameGameState)entry.gameStates[GameStateName.Ingame];
        var play = (PlayGameState)ingame.gameStates[GameStateName.Ingame_Play];
        var lose = (LevelLoseGameState)ingame.gameStates[GameStateName.Ingame_LevelLose];
        var win = entry.levelWinGameState!;
        var ctx = entry.levelContext;

        bool Steady() => ReferenceEquals(ingame.currentGameState, play) && ingame.currentLevelState == IngameGameState.LevelState.HaveLevel
            && ctx.levelSpawnEffect == null && play.currentGameState is PlayGameState.GameState.Playing or PlayGameState.GameState.LevelSettling;

        Host.FixedStepsStarting += OnFixedStart;
        Host.FixedStepsDone += OnFixedDone;
        MarkFirstOnAnimatorPass();

        var front = new List<double>(frames);
        var physics = new List<double>(frames);
        var presentation = new List<double>(frames);
        var total = new List<double>(frames);
        long steadyBytes = 0, steadyAllBytes = 0, steadyLibraryBytes = 0;
        // The run's first throw is the first time the process sends its throw's analytics event.
        long firstThrowBytes = -1;
        var frameBytes = new List<double>(frames);
        // Bytes of the light frames (under 100 kB) by phase: front end, physics, presentation.
        long lightFront = 0, lightPhysics = 0, lightPresentation = 0;
        int light = 0;
        int launches = 0, plays = 1, swipeFrame = -1;
        float share = 0.1f;
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        double toMs = 1000.0 / Stopwatch.Frequency;

        // Warm up: the level settles and the first bird is loaded before anything counts.
        for (int i = 0; i < LevelFactory.LEVEL_SETTLE_FRAMES + 120; i++) driver.Frame();

        var sampler = Environment.GetEnvironmentVariable("PLAY_ALLOC_TYPES") == "1" ? new AllocSampler() : null;
        if (sampler != null) sampler.On = true;
        int run = 0;
        while (total.Count < frames && run < frames * 4)
        {
            run++;
            // The script: a swipe over twelve frames whenever a bird waits and none flies.
            if (swipeFrame < 0 && Steady() && play.currentGameState == PlayGameState.GameState.Playing
                && ctx.birds.Exists(b => b.flightState == BirdFlightState.InSlingshot) && !ctx.birds.Exists(b => b.flightState == BirdFlightState.InFlight))
                swipeFrame = 0;
            if (swipeFrame == 0)
            {
                road.Input.MovePointer(start);
                road.Input.PressPointer();
            }
            else if (swipeFrame is > 0 and <= 10) road.Input.MovePointer(start - new Vector2(0f, Screen.Height * share * swipeFrame / 10f));
            else if (swipeFrame == 11)
            {
                road.Input.ReleasePointer();
                launches++;
                share = 0.06f + (launches * 0.037f % 0.09f);
            }

            bool firstThrow = swipeFrame == 11 && launches == 1;
            bool steadyBefore = Steady();
            fixedRan = false;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long all0 = GC.GetTotalAllocatedBytes(true);
            long lib0 = CloudLibrary.SimulatedLibrary.OwnThreadsAllocatedBytes;
            long t0 = clock.ElapsedTicks;
            driver.Frame();
            long t1 = clock.ElapsedTicks;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long all1 = GC.GetTotalAllocatedBytes(true);
            long lib1 = CloudLibrary.SimulatedLibrary.OwnThreadsAllocatedBytes;
            if (swipeFrame >= 0) swipeFrame = swipeFrame >= 11 ? -1 : swipeFrame + 1;

            if (steadyBefore && Steady())
            {
                double phys = fixedRan ? (fixedDone - fixedStart) * toMs : 0;
                double pres = (t1 - presentationStart) * toMs;
                double all = (t1 - t0) * toMs;
                front.Add(all - phys - pres);
                physics.Add(phys);
                presentation.Add(pres);
                total.Add(all);
                steadyBytes += a1 - a0;
                if (firstThrow) firstThrowBytes = a1 - a0;
                frameBytes.Add(a1 - a0);
                if (a1 - a0 < 100_000)
                {
                    long physBytes = fixedRan ? fixedDoneBytes - fixedStartBytes : 0;
                    long presBytes = a1 - presentationStartBytes;
                    lightPhysics += physBytes;
                    lightPresentation += presBytes;
                    lightFront += a1 - a0 - physBytes - presBytes;
                    light++;
                }
                steadyAllBytes += all1 - all0;
                steadyLibraryBytes += lib1 - lib0;
                continue;
            }

            // The play is over: take the offer's refusal, and retry from the board.
            if (ReferenceEquals(ingame.currentGameState, play) && play.currentGameState == PlayGameState.GameState.LastChance) play.OnButtonFinishLevel();
            else if (ReferenceEquals(ingame.currentGameState, lose) && lose.currentState == LevelLoseGameState.State.Running && lose.nextGameState == GameStateName.Ingame_LevelLose)
            {
                entry.ingameContext.ignoreAdOnNextLevelLoad = true;
                lose.nextGameState = GameStateName.Ingame_Play;
                plays++;
            }
            else if (ReferenceEquals(ingame.currentGameState, win) && win.currentState == LevelWinGameState.State.Idle && win.nextGameState == GameStateName.Ingame_LevelWin)
            {
                entry.ingameContext.ignoreAdOnNextLevelLoad = true;
                entry.levelPointReminderHandler.Reset();
                win.nextGameState = GameStateName.Ingame_Play;
                plays++;
            }
            else if (ReferenceEquals(ingame.currentGameState, win) && win.currentState < LevelWinGameState.State.Idle && swipeFrame < 0)
            {
                // A tap skips the score board's count-up.
                road.Input.MovePointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f));
                road.Input.PressPointer();
                driver.Frame();
                road.Input.ReleasePointer();
            }
        }
        if (sampler != null)
        {
            sampler.On = false;
            foreach (var (t, b) in sampler.Bytes.OrderByDescending(x => x.Value).Take(15)) Console.WriteLine("alloc " + t + " ~" + b);
        }
        Host.FixedStepsStarting -= OnFixedStart;
        Host.FixedStepsDone -= OnFixedDone;
        Log.Sink = quiet;

        int n = total.Count;
        if (n == 0)
        {
            Console.WriteLine("play: no frame of steady play; in " + entry.dremmContext.currentGameStateName + ", level state " + ingame.currentLevelState
                + ", nested " + ingame.currentGameState?.GetType().Name + ", play " + play.currentGameState + ", spawning " + (ctx.levelSpawnEffect != null));
            return;
        }
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        Console.WriteLine(string.Format(inv, "play: level {0} ({1}, {2} blocks), {3} steady frames of {4} run, {5} launches over {6} plays; load average {7} on {8} cores",
            level, content.LevelFiles[level].file, ctx.blocks.Count, n, run, launches, plays, load, Environment.ProcessorCount));
        Console.WriteLine(string.Format(inv, "play: median frame {0:F3} ms = front end {1:F3} + physics {2:F3} + presentation {3:F3} (each its own median); 95th percentile frame {4:F3} ms",
            RenderBench.Median(total), RenderBench.Median(front), RenderBench.Median(physics), RenderBench.Median(presentation), Percentile(total, 0.95)));
        Console.WriteLine(string.Format(inv, "play: {0:F1} managed bytes allocated per steady frame on the main thread, {1:F1} on all threads (goal 0)",
            steadyBytes / (double)n, steadyAllBytes / (double)n));
        // The simulated cloud library writes its analytics records and log lines on a thread of its
        // own, as a native library would in its own memory: apart from the game's threads.
        // (Its records are counted when each is done, the threads' sum as it goes: a record under way when counting starts or stops shows on one side only.)
        Console.WriteLine(string.Format(inv, "play: all threads {0} bytes in the steady frames: the main thread {1}, the simulated cloud library's own thread {2} (its records and log lines of {3} launches' events), the rest {4}",
            steadyAllBytes, steadyBytes, steadyLibraryBytes, launches, steadyAllBytes - steadyBytes - steadyLibraryBytes));
        if (firstThrowBytes >= 0 && n > 1)
            Console.WriteLine(string.Format(inv, "play: the run's first throw {0} bytes once (the simulated cloud library's first copies of the throw event's name and keys); the other {1} steady frames {2} bytes in all",
                firstThrowBytes, n - 1, steadyBytes - firstThrowBytes));
        int heavy = frameBytes.Count(b => b >= 100_000);
        Console.WriteLine(string.Format(inv, "play: median {0:F0} bytes per steady frame; {1} frames allocated 100 kB or more, {2:F0} kB on average (the rest {3:F1} bytes per frame)",
            RenderBench.Median(frameBytes), heavy, heavy > 0 ? frameBytes.Where(b => b >= 100_000).Average() / 1000 : 0,
            n > heavy ? frameBytes.Where(b => b < 100_000).Sum() / (n - heavy) : 0));
        if (light > 0)
            Console.WriteLine(string.Format(inv, "play: the light frames' bytes by phase: front end {0:F1}, physics {1:F1}, presentation {2:F1} per frame",
                lightFront / (double)light, lightPhysics / (double)light, lightPresentation / (double)light));
    }

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
