/*
 * Checks the developer-only keys at two levels. The first class calls the TavolinDebug checks
 * directly on hand-made or spawned level contexts, with taps fed through a scripted input source
 * and a frame stepped so that the taps are seen, and also covers the registration of DebugText.
 * The second class installs the real developer tools in a running phone app, presses the mapped
 * keys in turn, notes what changed and compares the keys pressed with DevKeyMap.Entries, whose
 * order the README table must match too. DeveloperMode.Enabled is static, so both classes switch
 * it off when they finish.
 */
using Engine;
using Game.Tests.Content;

namespace Game.Tests.DevTools;

/// <summary>The gameplay core's developer keys act only in developer mode; the win key scores each pig once.</summary>
public sealed class DeveloperKeyTests : IDisposable
{
    readonly ScriptedInputSource input;
    /// <summary>
    /// Disposed early by the shipped-level test, which runs on the driver of its ContentRig
    /// instead. Dispose then calls it a second time, so HeadlessDriver has to accept repeated
    /// disposal.
    /// </summary>
    readonly HeadlessDriver? ownDriver;

    public DeveloperKeyTests()
    {
        ownDriver = new HeadlessDriver();
        input = ScriptedInputSource.Install();
    }

    public void Dispose()
    {
        // The switch is static and outlives the test, so a case that turned it on must not leave
        // it on for the next one.
        DeveloperMode.Enabled = false;
        input.Dispose();
        ownDriver?.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keys_answer_only_in_developer_mode(bool developer)
    {
        DeveloperMode.Enabled = developer;
        var context = new LevelContext();
        var bird = new SceneObject("Bird").AddComponent<TavolinComponentBird>();
        bird.flightState = BirdFlightState.InFlight;
        // A non-zero time makes the reset visible: it must read 0 when the keys act and still 5
        // when they do not.
        bird.stayAliveForSeconds = 5f;
        context.birds.Add(bird);
        context.level = new SceneObject("Level").AddComponent<TavolinComponentLevel>();
        context.level.levelSettings.scoreStar1 = 12345;

        // The four keys are tapped before a single frame is stepped, so the four calls below find
        // their keys pressed in that same frame.
        foreach (var key in new[] { TavolinDebug.LOSE_KEY, TavolinDebug.WIN_KEY, TavolinDebug.PLACE_LEVEL_KEY, TavolinDebug.SWITCH_FOV_MODE_KEY })
            input.Tap(key);
        ownDriver!.Frame();
        bool place = TavolinDebug.PlaceLevel();
        bool fov = TavolinDebug.SwitchFovMode();
        TavolinDebug.CheckLose(context);
        TavolinDebug.CheckWin(context);

        Assert.Equal(developer, place);
        Assert.Equal(developer, fov);
        // CheckLose and CheckWin have both run by now, so the bird's fields show their combined
        // effect.
        Assert.Equal(developer ? BirdFlightState.Dead : BirdFlightState.InFlight, bird.flightState);
        Assert.Equal(developer ? 0f : 5f, bird.stayAliveForSeconds);
        // Without pigs the win key still sets the launched count and the one-star score.
        Assert.Equal(developer ? 1 : 0, context.birdCountLaunched);
        // With no pigs to score, the block score is exactly the one-star threshold set above,
        // 12345, and the pig score stays at 0.
        Assert.Equal(developer ? 12345 : 0, context.blockScore);
        Assert.Equal(0, context.pigScore);
    }

    [Fact]
    public void The_win_key_on_a_shipped_level_removes_every_pig_and_scores_each_once()
    {
        // ContentRig brings its own driver, so the one from the constructor has to go first.
        ownDriver!.Dispose();
        using var rig = new ContentRig();
        using var keys = ScriptedInputSource.Install();
        DeveloperMode.Enabled = true;
        rig.Spawn(0);
        var ctx = rig.Context;
        int pigs = ctx.pigs.Count;
        Assert.True(pigs > 0);
        // Taken before the key is pressed, so the final assertion counts only what the win key
        // adds.
        int before = ctx.pigScore;
        keys.Tap(TavolinDebug.WIN_KEY);
        rig.Driver.Frame();
        TavolinDebug.CheckWin(ctx);
        // The extra frames give a pig that is still being removed the time to score again, which
        // would push the total above the expected sum.
        rig.Driver.Frames(10);
        Assert.Empty(ctx.pigs);
        // With three pigs, for example, the score must grow by exactly three times scoreMultiplier
        // * PIG_SCORE; a pig counted twice would make it four.
        Assert.Equal(before + pigs * rig.Content.Damage.scoreMultiplier * LevelContext.PIG_SCORE, ctx.pigScore);
        Assert.True(ctx.blockScore >= ctx.level!.levelSettings.scoreStar1);
    }

    [Fact]
    public void A_second_debug_text_is_refused_and_the_first_stays_registered()
    {
        var parent = new SceneObject("Debug parent");
        var first = new SceneObject("Debug text", parent.Transform);
        first.AddComponent<Text>();
        var one = first.AddComponent<DebugText>();
        Assert.Same(one, DebugText.Instance);
        // Adding DebugText to the child switches its parent object off.
        Assert.False(parent.ActiveSelf);

        var errors = new List<string>();
        // AddComponent does not throw to the caller here: the exception raised inside the
        // component arrives as a log message, so the test listens for that type and ignores the
        // rest.
        void Listen(string m, string _, LogType t) { if (t == LogType.Exception) errors.Add(m); }
        Log.MessageReceived += Listen;
        try
        {
            var second = new SceneObject("Second");
            second.AddComponent<Text>();
            second.AddComponent<DebugText>();
            Assert.Equal(new[] { "InvalidOperationException: Only one DebugText instance allowed in each scene!" }, errors);
            // Destroying the refused one leaves the first registered.
            EngineObject.DestroyImmediate(second);
            Assert.Same(one, DebugText.Instance);

            EngineObject.DestroyImmediate(first);
            Assert.Null(DebugText.Instance);
            // A DebugText without a Text beside it is refused and must not occupy Instance; the
            // third object below shows that the place is still free.
            new SceneObject("No text").AddComponent<DebugText>();
            Assert.Equal("InvalidOperationException: No textField assigned to DebugText!!", errors[^1]);
            var third = new SceneObject("Third");
            third.AddComponent<Text>();
            Assert.Same(third.AddComponent<DebugText>(), DebugText.Instance);
            // Instance is static, so the last registered object is destroyed to leave nothing
            // behind for other tests.
            EngineObject.DestroyImmediate(third);
        }
        finally { Log.MessageReceived -= Listen; }
    }
}

/// <summary>
/// Every key of the developer key map, pressed on the running phone game with the developer tools
/// placed, does what the map says; the README's table lists exactly the map's keys.
/// </summary>
public class DeveloperKeyMapTests
{
    /// <summary>The key column of the README's developer key table.</summary>
    static List<string> ReadmeKeys()
    {
        // Climbs from the test's output folder to the nearest parent holding README.md; reaching
        // the root without one leaves dir null and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md"));
        int start = Array.FindIndex(lines, l => l.StartsWith("### Developer mode", StringComparison.Ordinal));
        // The search starts at the heading, so a key table earlier in the README is not picked up
        // by mistake.
        int head = Array.FindIndex(lines, start, l => l.StartsWith("| key |", StringComparison.Ordinal));
        var keys = new List<string>();
        // Skips the header row and the separator row, then reads until the first line that is not
        // a table row. Splitting "| F1 | console |" gives an empty piece, " F1 " and so on, hence
        // index 1 and the trim. A key's text may therefore not contain a bar.
        for (int i = head + 2; i < lines.Length && lines[i].StartsWith('|'); i++) keys.Add(lines[i].Split('|')[1].Trim());
        return keys;
    }

    [Fact]
    public void The_readme_lists_the_key_map_of_the_console()
    {
        // The sequences are compared in order, so moving a row in either place without the other
        // fails too.
        Assert.Equal(global::Content.DevTools.DevKeyMap.Entries.Select(e => e.key), ReadmeKeys());
    }

    [Fact]
    public void Each_key_of_the_map_acts_on_the_running_phone_game()
    {
        // Has to be on before the tools are installed, since Install returns null outside
        // developer mode.
        DeveloperMode.Enabled = true;
        try
        {
            using var app = new Game.Tests.App.PhoneApp();
            var tools = global::Content.DevTools.DevTools.Install()!;
            // The room reveals its surfaces one by one during start-up; "+" reveals the next one at once.
            StandaloneWorldSpawner? spawner = null;
            // The predicate also stores the spawner it finds. A missing camera or spawner gives
            // null, which does not match the pattern, so the wait covers both until surfaces are
            // left to reveal.
            Assert.True(app.RunUntil(() => (spawner = QMCommon.AR.StandaloneCamera.Instance?.GetComponent<StandaloneWorldSpawner>()) is { RemainingCandidates: > 0 }, 600));
            // Past the first reveal, which comes at once; the next one waits seconds.
            app.Frames(3);
            int hidden = spawner!.RemainingCandidates;
            app.DevKey(KeyCode.KeypadPlus);
            app.Frame();
            // Measured here, while the room still hides surfaces, and only reported much later by
            // the "a surface comes" check. Exactly one fewer candidate is required.
            bool revealed = hidden > 0 && spawner.RemainingCandidates == hidden - 1;
            app.Start();
            app.ToFirstLevel();
            app.Frames(60);
            var input = app.Input;
            var rig = QMCommon.AR.StandaloneCamera.Instance!;
            int Surfaces() => QMCommon.AR.SurfaceTracker.GetInstance()!.GetDevice().GetAllSurfaces()!.Count;
            float Light() => QMCommon.AR.ARLightEstimate.GetInstance()!.GetCurrent()!.ambientIntensity;
            int Captures()
            {
                // Pending files are written out before counting, otherwise a capture still in
                // progress would be missed.
                tools.Capture.FinishWrites(wait: true);
                return Directory.Exists(QMCommon.CaptureCamera.CaptureFolder) ? Directory.GetFiles(QMCommon.CaptureCamera.CaptureFolder).Length : 0;
            }
            void Hold(KeyCode key, int frames, KeyCode? with = null)
            {
                input.Press(key);
                if (with is { } w) input.Press(w);
                app.Frames(frames);
                input.Release(key);
                if (with is { } w2) input.Release(w2);
                // One more frame lets the release be seen before the result is observed or another
                // key is pressed.
                app.Frame();
            }
            // Results by the text of the map's key column. It feeds both the failure report and
            // the final comparison with the whole map.
            var acted = new Dictionary<string, List<string>>();
            // Observes a value, presses, observes again and records the outcome under the map's
            // key. Without a changed function, any difference by Equals counts as success. A
            // failure is noted and not thrown, so one run reports all the keys: a light stuck at 1
            // gives "darker FAILED (1 -> 1)". Values are boxed, so a changed function must cast to
            // the exact type observed.
            void Check(string mapKey, string what, Func<object> observe, Action press, Func<object, object, bool>? changed = null)
            {
                var before = observe();
                press();
                var after = observe();
                bool ok = changed?.Invoke(before, after) ?? !Equals(before, after);
                if (!acted.TryGetValue(mapKey, out var list)) acted[mapKey] = list = new List<string>();
                list.Add(what + (ok ? "" : $" FAILED ({before} -> {after})"));
            }
            void Key(KeyCode k)
            {
                app.DevKey(k);
                app.Frame();
            }

            // Toggles are pressed twice, which tests both directions and puts the state back
            // before the next key.
            Check("F1", "console opens", () => tools.Console.Debug.IsVisible(), () => Key(KeyCode.F1));
            Check("F1", "console closes", () => tools.Console.Debug.IsVisible(), () => Key(KeyCode.F1));
            Check("F2", "frame times shown", () => tools.FrameTimes.Shown, () => Key(KeyCode.F2));
            Check("F2", "frame times hidden", () => tools.FrameTimes.Shown, () => Key(KeyCode.F2));
            Check("F3", "slate number", () => tools.Slate.showSlateNumber, () => Key(KeyCode.F3));
            Check("F4", "slate runs", () => tools.Slate.framesLeft > 0, () => Key(KeyCode.F4));
            Check("F9", "a capture file", () => Captures(), () => { Key(KeyCode.F9); app.Frame(); });
            Check("0", "slow motion", () => Time.TimeScale, () => Key(KeyCode.Alpha0), (b, a) => (float)a == 0.2f);
            // Normal speed must be back before the movement checks, which hold keys for a fixed
            // number of frames.
            Check("0", "normal speed", () => Time.TimeScale, () => Key(KeyCode.Alpha0), (b, a) => (float)a == 1f);
            Check("W A S D, Q E, Shift", "W moves ahead", () => rig.Transform.Position, () => Hold(KeyCode.W, 20));
            Check("W A S D, Q E, Shift", "E rises", () => rig.Transform.Position.Y, () => Hold(KeyCode.E, 20), (b, a) => (float)a > (float)b);
            // Holds the walking distance first and then the ratio of running to walking. Walking
            // 0.4 and running 1.0 over the same 20 frames gives 2.5, above the 1.5 required. If
            // neither moves, 0 / 0 is NaN and the comparison fails.
            float walk = 0f;
            Check("W A S D, Q E, Shift", "Shift runs", () => rig.Transform.Position, () =>
            {
                var p = rig.Transform.Position;
                Hold(KeyCode.S, 20);
                walk = System.Numerics.Vector3.Distance(p, rig.Transform.Position);
                p = rig.Transform.Position;
                Hold(KeyCode.S, 20, KeyCode.LeftShift);
                walk = System.Numerics.Vector3.Distance(p, rig.Transform.Position) / walk;
            }, (_, _) => walk > 1.5f);
            Check("F, mouse", "mouse look", () => rig.HaveMouseFocus(), () => Key(KeyCode.F));
            Check("F, mouse", "mouse look off", () => rig.HaveMouseFocus(), () => Key(KeyCode.F));
            // The margin of 0.05 keeps a tiny drift of the light from passing as a key press: from
            // 1 it must fall below 0.95.
            Check("5 / 6", "darker", () => Light(), () => Key(KeyCode.Alpha5), (b, a) => (float)a < (float)b - 0.05f);
            Check("5 / 6", "brighter", () => Light(), () => Key(KeyCode.Alpha6), (b, a) => (float)a > (float)b + 0.05f);
            Check("keypad + / -", "a surface goes", () => Surfaces(), () => Key(KeyCode.KeypadMinus), (b, a) => (int)a == (int)b - 1);
            // The key was pressed at start-up, so nothing is pressed here and the observed values
            // are ignored; only the stored result counts.
            Check("keypad + / -", "a surface comes (while the room hides one)", () => hidden, () => { }, (_, _) => revealed);
            Check("R / P / G", "golden egg", () => app.Entry.levelContext.goldenEggCollected, () => Key(KeyCode.G));
            Check("R / P / G", "pause", () => app.Entry.playGameStateData.screenPaused!.ActiveSelf, () => Key(KeyCode.P));
            // Leaves the pause screen again, so that the win key is tried on a running level.
            app.Click(app.Entry.playGameStateData.buttonResume!);
            app.Frames(10);
            // Winning takes longer than the one frame Key steps, so the changed function ignores
            // both observations and runs the game until the win state is current, up to its limit
            // of 300.
            Check("K / L", "win", () => ReferenceEquals(app.Ingame.currentGameState, app.Win), () => Key(KeyCode.K),
                (_, _) => app.RunUntil(() => ReferenceEquals(app.Ingame.currentGameState, app.Win), 300));
            // Ends the won game before another app is created. The using declaration disposes it
            // once more at the end of the block, so PhoneApp must accept that.
            app.Dispose();
            // The keys of the level's end each on a level of their own, in play.
            static Game.Tests.App.PhoneApp InPlay()
            {
                var fresh = new Game.Tests.App.PhoneApp();
                global::Content.DevTools.DevTools.Install();
                fresh.Start();
                fresh.ToFirstLevel();
                fresh.Frames(30);
                return fresh;
            }
            using (var again = InPlay())
                Check("K / L", "lose", () => ReferenceEquals(again.Ingame.currentGameState, again.Lose), () => again.DevKey(KeyCode.L),
                    (_, _) => again.RunUntil(() => ReferenceEquals(again.Ingame.currentGameState, again.Lose), 300));
            using (var again = InPlay())
            {
                again.Frames(30);
                // The level is built anew.
                Check("R / P / G", "retry", () => again.Entry.levelContext.level!, () =>
                {
                    // The wait ends once a level is loaded and in play again. Its own result is
                    // not checked; the comparison by reference with the old level decides.
                    again.DevKey(KeyCode.R);
                    again.RunUntil(() => again.Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel
                        && ReferenceEquals(again.Ingame.currentGameState, again.Play) && again.Entry.levelContext.level != null, 600);
                }, (b, a) => !ReferenceEquals(b, a));
            }

            // One line per map key, such as "F1: console opens, console closes", so a failed
            // assertion shows the whole picture.
            var report = string.Join("\n", acted.Select(p => p.Key + ": " + string.Join(", ", p.Value)));
            Assert.DoesNotContain("FAILED", report);
            // Every key the map lists was pressed above.
            Assert.Equal(global::Content.DevTools.DevKeyMap.Entries.Select(e => e.key).OrderBy(k => k), acted.Keys.OrderBy(k => k));
        }
        finally { DeveloperMode.Enabled = false; }
    }
}
