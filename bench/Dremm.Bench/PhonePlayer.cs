using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Desktop;
using QMCommon.AR;

namespace Dremm.Bench;

/// <summary>
/// A scripted player of the phone application, fed only through the desktop input feed (window
/// pixels from the top-left, as the window reports them): it starts the game, accepts the terms,
/// leaves the title, places the level on the coffee table, plays the levels in order, buys each
/// world with level points as soon as it can and switches to the nightmare worlds. Where the shot
/// book has the level's winning line it replays it as a player with the phone would (turned with
/// mouse look, walked with the movement keys, the last part of a step walked in a shorter frame
/// where the road has frames of any length, the pull corrected until the bird would meet the line's
/// path, let go and tapped on the line's physics steps; a retry a few steps later and from a start
/// a little off); on every fourth retry it aims as a player reads the dots: while pulling it sweeps
/// the finger and lets go where the dots end nearest a pig.
/// A won level whose golden egg stayed behind is played again with the first bird at the egg.
/// Every frame it records the state and the panels on screen, and it notes faults: a state
/// held past a bound without input, a point spent that opened no world (or a world paid twice), a
/// panel drawn outside the states it belongs to.
/// </summary>
public sealed class PhonePlayer : IDisposable
{
    /// <summary>Frames a state may stay unchanged while the player gives no input.</summary>
    public const int StallFrames = 60 * 40;
    /// <summary>Frames after a state change in which the panels of the state before may still be closing.</summary>
    const int PanelGraceFrames = 90;

    Action frame;
    readonly Func<bool> termsAsked;
    readonly Action acceptTerms;
    public DremmEntryPoint Entry { get; private set; }
    DesktopInputFeed feed;

    // ---- the record ----
    public readonly List<string> Faults = new();
    /// <summary>Every state entered, in order, with the panels seen in it.</summary>
    public readonly List<(string state, HashSet<string> panels)> States = new();
    public int Frame { get; private set; }
    public int LongestWait { get; private set; }
    public int LevelsWon, Retries, Shots, EggShots, Turns, Videos;
    /// <summary>Times the level was placed again in play, and presses the player moved off an on-screen button.</summary>
    public int Rescans, PressesMoved;
    /// <summary>Levels with a golden egg at which the player aimed.</summary>
    public readonly SortedSet<int> EggsAimed = new();
    public int PointsSpent;
    public readonly List<WorldType> Bought = new();
    public readonly Dictionary<int, int> StarsByLevel = new();
    string lastState = "";
    int stateSince, lastInputFrame;
    int lastPoints = -1;
    readonly Random random;

    /// <summary>The winning line per level, replayed through the front end; null: every shot aimed by the dots.</summary>
    public ShotBook? Book;
    public int LineTries, LineWins;

    /// <summary>Told each step of the road (level, shot, win, loss, purchase), for a log.</summary>
    public Action<string>? Trace;

    void Note(string what) => Trace?.Invoke($"{Frame,8} {FullState(),-22} {what}");

    public PhonePlayer(DremmEntryPoint entry, Action frame, Func<bool> termsAsked, Action acceptTerms, int seed = 1)
    {
        Entry = entry;
        this.frame = frame;
        this.termsAsked = termsAsked;
        this.acceptTerms = acceptTerms;
        random = new Random(seed);
        feed = DesktopInputFeed.Install();
    }

    /// <summary>The process was restarted: the same player goes on with the new application.</summary>
    public void Continue(DremmEntryPoint entry, Action frame)
    {
        feed.Dispose();
        Entry = entry;
        this.frame = frame;
        feed = DesktopInputFeed.Install();
        lastPoints = -1;
        lastState = "";
    }

    public void Dispose() => feed.Dispose();

    GameStateName State => Entry.dremmContext.currentGameStateName;
    IngameGameState Ingame => (IngameGameState)Entry.gameStates[GameStateName.Ingame];
    PlayGameState Play => (PlayGameState)Ingame.gameStates[GameStateName.Ingame_Play];
    LevelWinGameState Win => Entry.levelWinGameState!;
    LevelContext Ctx => Entry.levelContext;
    DremmGameDataPersistent Save => Entry.gameDataPersistent;

    string FullState()
    {
        if (Entry.dremmContext.currentGameState == null) return "StartUp";
        if (State != GameStateName.Ingame) return State.ToString();
        var sub = Ingame.currentGameState;
        if (ReferenceEquals(sub, Play)) return "Play." + Play.currentGameState;
        if (ReferenceEquals(sub, Win)) return "Win";
        if (sub is LevelLoseGameState) return "Lose";
        return "Ingame." + Ingame.currentLevelState;
    }

    // ---- frames and input ----

    /// <summary>
    /// A frame that took the given seconds (the desktop's frames are not all alike); null: only
    /// frames of the road's usual length. A movement key held through a shorter frame walks the
    /// phone by that frame's share of a step.
    /// </summary>
    public Action<float>? FrameOf;

    public void Step() => Step(null);

    void Step(float? seconds)
    {
        bool input = feed.Pending > 0;
        if (seconds is { } s && FrameOf != null) FrameOf(s); else frame();
        Frame++;
        if (input) lastInputFrame = Frame;
        bool rescanning = State == GameStateName.Ingame && Ingame.isRescanning;
        if (rescanning && !wasRescanning)
        {
            Rescans++;
            Note($"the level is being placed again (last press at {lastPress.X:0},{lastPress.Y:0}, {(lastPressOn.Length > 0 ? "on " + lastPressOn : "on no button")})");
        }
        wasRescanning = rescanning;
        // The level's release: the step from which a line's launches are counted.
        bool ready = Entry.dremmContext.currentGameState != null && State == GameStateName.Ingame && Ctx.isInitialized && Ctx.levelSpawnEffect == null;
        if (ready && !wasReady) releaseStep = PhysicsSteps;
        wasReady = ready;
        Record();
    }

    bool wasReady, wasRescanning;
    int releaseStep;
    /// <summary>Where the last press began (engine screen pixels).</summary>
    Vector2 lastPress;
    /// <summary>The on-screen buttons under the last press when it began.</summary>
    string lastPressOn = "";

    /// <summary>Physics steps simulated so far.</summary>
    static int PhysicsSteps => (int)MathF.Round(Time.FixedTime / Time.FixedDeltaTime);

    /// <summary>How many physics steps the next frame will simulate (of the frame time the road runs at).</summary>
    int StepsNextFrame()
    {
        float dt = MathF.Min(FrameSeconds, Time.MaximumDeltaTime) * Time.TimeScale;
        if (dt <= 0f) return 0;
        double fixedTime = Time.FixedTime, time = Time.TimeSinceStart + dt;
        int n = 0;
        while (fixedTime + Time.FixedDeltaTime * (n + 1) <= time + 1e-5) n++;
        return n;
    }

    /// <summary>The frame time of the headless clock the road runs on.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Runs frames until the next one simulates physics step <paramref name="step"/> (false when it is already past).</summary>
    bool StepUntilBefore(int step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (PhysicsSteps >= step) return false;
            if (PhysicsSteps + StepsNextFrame() >= step) return true;
            Step();
        }
        return false;
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    public bool StepUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>An engine screen point (pixels, y up) as the window reports it (y down from the top).</summary>
    static Vector2 ToWindow(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    /// <summary>A click on the screen's free area: moved off any on-screen button it would land on.</summary>
    void Click(Vector2 screen) => Press(ClearOfButtons(screen));

    /// <summary>A click exactly where asked (a button the player means to press).</summary>
    void Press(Vector2 screen)
    {
        // The level is being placed again (a tap before took it there): it is put back on the table
        // first, and the screen this tap was meant for is gone.
        if (!placingAgain && State == GameStateName.Ingame && Ingame.isRescanning) { PlaceAgain(); return; }
        Down(screen);
        Step();
        feed.ButtonUp();
        Step();
    }

    /// <summary>The pointer moved to a screen point and the button pressed there.</summary>
    void Down(Vector2 screen)
    {
        lastPress = screen;
        lastPressOn = string.Join(", ", PlayButtons().Where(b => Contains(b.rect, screen)).Select(b => b.name));
        feed.MoveTo(ToWindow(screen));
        feed.ButtonDown();
    }

    // ---- the buttons on the screen in play ----

    /// <summary>The buttons drawn over the level in play, each with its screen rectangle (min, max) as laid out now.</summary>
    IEnumerable<(string name, (Vector2 min, Vector2 max) rect)> PlayButtons()
    {
        var rotation = Entry.levelRotationHandlerSettings;
        foreach (var (name, button) in new[] { ("pause", Entry.playGameStateData.buttonPause), ("place again", Entry.rescanHandlerData.buttonRescan),
                     ("turn left", rotation.leftDirectionButton), ("turn right", rotation.rightDirectionbutton) })
        {
            if (button == null || !button.IsActiveAndEnabled) continue;
            var c = new Vector3[4];
            ((RectTransform)button.Transform).GetWorldCorners(c);
            var min = new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y));
            var max = new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
            yield return (name, (min, max));
        }
    }

    bool OnAButton(Vector2 p) => PlayButtons().Any(b => Contains(b.rect, p, 16f));

    static bool Contains((Vector2 min, Vector2 max) r, Vector2 p, float margin = 0f) =>
        p.X >= r.min.X - margin && p.X <= r.max.X + margin && p.Y >= r.min.Y - margin && p.Y <= r.max.Y + margin;


    /// <summary>
    /// A press point on the free screen: one inside (or near) an on-screen button moves past its
    /// lower edge, or its upper one near the screen's bottom, until no button is under it.
    /// </summary>
    Vector2 ClearOfButtons(Vector2 screen)
    {
        const float margin = 16f;
        var p = screen;
        for (int i = 0; i < 8; i++)
        {
            var hit = PlayButtons().FirstOrDefault(b => Contains(b.rect, p, margin));
            if (hit.name == null) break;
            float below = hit.rect.min.Y - margin - 1f, above = hit.rect.max.Y + margin + 1f;
            p.Y = below > Screen.Height * 0.05f ? below : above;
        }
        if (p != screen)
        {
            PressesMoved++;
            Note($"a press at {screen.X:0},{screen.Y:0} moved to {p.X:0},{p.Y:0}, off the buttons");
        }
        return p;
    }

    void ClickTop() => Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f));

    void Key(KeyCode key)
    {
        feed.Tap(key);
        Step();
        Step();
    }

    /// <summary>Clicks a 3D button where the content camera shows it.</summary>
    void Click(Component c)
    {
        var cam = ARContentCamera.Instance!.scaledCamera!;
        var p = cam.WorldToScreenPoint(c.Transform.Position);
        if (p.Z <= 0f || p.X < 0f || p.X > Screen.Width || p.Y < 0f || p.Y > Screen.Height)
        {
            // The phone was walked and turned for a shot and looks past the board: back to where it stood at the start.
            Note($"{c.SceneObject.Name} is off the screen at {p.X:0},{p.Y:0}: the phone goes back to its start");
            BackToStart();
            p = cam.WorldToScreenPoint(c.Transform.Position);
        }
        var at = new Vector2(p.X, p.Y);
        // A screen button drawn over the object takes the tap: another point of the object is tapped.
        var collider = (c as TavolinButton)?.optionalCollider ?? c.SceneObject.GetComponentInChildren<Collider>();
        if (OnAButton(at) && collider != null)
        {
            var box = collider.Bounds;
            foreach (float f in new[] { 0.3f, 0.6f })
                foreach (var d in new[] { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ })
                {
                    var q = cam.WorldToScreenPoint(box.Center + d * box.Extents * f);
                    var there = new Vector2(q.X, q.Y);
                    if (OnAButton(there)) continue;
                    PressesMoved++;
                    Note($"a tap on {c.SceneObject.Name} at {at.X:0},{at.Y:0} moved to {there.X:0},{there.Y:0}, off the buttons");
                    Press(there);
                    return;
                }
        }
        Press(at);
    }

    /// <summary>Clicks an engine UI button in its middle.</summary>
    void ClickUi(Button button)
    {
        var c = new Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(c);
        Press(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
    }

    // ---- the record of every frame ----

    /// <summary>Which states a panel belongs to; drawn in any other (past the grace after a change) it is stale.</summary>
    IEnumerable<(string name, SceneObject? panel, string[] states)> Panels()
    {
        var e = Entry;
        yield return ("settings", e.settingsMenu?.SceneObject, ["Settings"]);
        yield return ("player id", e.settingsMenu?.confirmPlayerID, ["Settings"]);
        yield return ("buy world", e.buyWorldGameStateData.root, ["BuyWorld"]);
        yield return ("world board", e.worldSelectGameStateData.root, ["WorldSelect", "BuyWorld"]);
        yield return ("quit question", e.worldSelectGameStateData.quitCanvas, ["WorldSelect"]);
        yield return ("level board", e.levelSelect?.SceneObject, ["LevelSelect"]);
        yield return ("lose board", e.levelLoseGameStateData.root, ["Lose"]);
        yield return ("pause menu", e.playGameStateData.screenPaused, ["Play.Paused"]);
        yield return ("extra bird", e.playGameStateData.screenAnotherBird, ["Play.LastChance"]);
    }

    void Record()
    {
        string s = FullState();
        if (s != lastState)
        {
            int held = Frame - stateSince;
            if (held > LongestWait && lastState != "StartUp") LongestWait = held;
            lastState = s;
            stateSince = Frame;
            States.Add((s, new HashSet<string>()));
        }
        else if (Frame - stateSince > StallFrames && Frame - lastInputFrame > StallFrames)
        {
            Faults.Add($"frame {Frame}: {s} held {Frame - stateSince} frames without input changing it");
            stateSince = Frame;
        }
        if (Entry.dremmContext.currentGameState == null) return;
        var seen = States[^1].panels;
        foreach (var (name, panel, states) in Panels())
        {
            if (panel == null || !panel.ActiveInHierarchy) continue;
            seen.Add(name);
            if (Frame - stateSince > PanelGraceFrames && Array.IndexOf(states, s) < 0 && !(s.StartsWith("Ingame.", StringComparison.Ordinal)))
            {
                Faults.Add($"frame {Frame}: the {name} panel is drawn in {s}");
                stateSince = Frame;
            }
        }
        int points = Save.levelPoints;
        // A player that starts on a returning save (the restart) finds the worlds bought before it
        // already open: they are not bought again by the next purchase.
        if (lastPoints < 0)
            for (int w = 1; w < Save.tavolin.worldUnlocked.Length; w++)
                if (Save.tavolin.worldUnlocked[w] && !Bought.Contains((WorldType)w)) Bought.Add((WorldType)w);
        if (lastPoints >= 0 && points < lastPoints)
        {
            int spent = lastPoints - points;
            var opened = Enumerable.Range(0, Save.tavolin.worldUnlocked.Length).Where(w => Save.tavolin.worldUnlocked[w] && !Bought.Contains((WorldType)w) && w > 0).ToList();
            var price = opened.Select(w => Entry.worldPrefabs[w].dremm.levelPointsCost).ToList();
            if (opened.Count != 1 || price[0] != spent)
                Faults.Add($"frame {Frame}: {spent} points spent, opening {string.Join(",", opened.Select(w => (WorldType)w))} (prices {string.Join(",", price)})");
            foreach (var w in opened) Bought.Add((WorldType)w);
            PointsSpent += spent;
        }
        lastPoints = points;
    }

    // ---- the road ----

    /// <summary>From start-up (a fresh save: the terms) to the title.</summary>
    public bool StartUp()
    {
        bool title = StepUntil(() => State == GameStateName.TitleScreen && Entry.IsStarted || termsAsked(), 3000);
        if (termsAsked())
        {
            Steps(30);
            acceptTerms();
            title = StepUntil(() => State == GameStateName.TitleScreen && Entry.IsStarted, 3000);
        }
        if (!title) Faults.Add("start-up did not reach the title");
        return title;
    }

    /// <summary>Title, scan, place on the coffee table (the view's centre rests on it at the start).</summary>
    public bool ToPlaced()
    {
        if (State == GameStateName.TitleScreen)
        {
            Steps(20);
            ClickTop();
        }
        if (!StepUntil(() => State == GameStateName.Scanning, 300)) { Faults.Add("the title did not lead to scanning"); return false; }
        var hint = Entry.scanningGameStateData.tutorialTapToPlace;
        if (!StepUntil(() => hint != null && hint.ActiveInHierarchy, 900)) { Faults.Add("the scan found no surface in the middle of the view"); return false; }
        if (startPose is { } pose)
        {
            // Placed again from a board: first back to where the phone stood at the start.
            Note($"placing again from a board (last press at {lastPress.X:0},{lastPress.Y:0})");
            LookTo(pose.view.heading, pose.view.pitch);
            if (pose.at is { } at) WalkTo(at);
            LookTo(pose.view.heading, pose.view.pitch);
        }
        startPose ??= (StandaloneCamera.Instance?.Transform.Position, View());
        Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        return StepUntil(() => State is GameStateName.Ingame or GameStateName.WorldSelect, 600);
    }

    /// <summary>Where the phone stood and looked when the level was first placed (on the coffee table).</summary>
    (Vector3? at, (float heading, float pitch) view)? startPose;

    /// <summary>
    /// The level is being placed again in play: the phone walked and turned back to where it stood
    /// at the start, so the view's centre rests on the coffee table again, and the level placed there.
    /// </summary>
    void PlaceAgain()
    {
        placingAgain = true;
        try { PlaceAgainFromStart(); }
        finally { placingAgain = false; }
    }

    bool placingAgain;

    void PlaceAgainFromStart()
    {
        feed.ButtonUp();
        foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Q, KeyCode.E, KeyCode.LeftShift }) feed.KeyUp(k);
        Step();
        BackToStart();
        var hint = Entry.scanningGameStateData.tutorialTapToPlace;
        if (!StepUntil(() => !Ingame.isRescanning || hint != null && hint.ActiveInHierarchy, 900)) { Faults.Add("placing again found no surface in the middle of the view"); return; }
        if (Ingame.isRescanning) Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        if (!StepUntil(() => !Ingame.isRescanning, 600)) Faults.Add("the level was not placed again");
        var rig = StandaloneCamera.Instance;
        Note($"placed again from {rig?.Transform.Position} looking {View()}");
    }

    /// <summary>The phone turned and walked back to where it stood and looked when the level was first placed.</summary>
    void BackToStart()
    {
        if (startPose is not { } pose) return;
        LookTo(pose.view.heading, pose.view.pitch);
        if (pose.at is { } at) WalkTo(at);
        LookTo(pose.view.heading, pose.view.pitch);
    }

    /// <summary>Walks the phone (movement keys) to a point, each axis measured and walked again.</summary>
    void WalkTo(Vector3 target)
    {
        var rig = StandaloneCamera.Instance;
        if (rig == null) return;
        float unit = rig.movementWalkSpeed * FrameSeconds;
        for (int pass = 0; pass < 4; pass++)
        {
            var m = rig.Transform;
            if (Vector3.Distance(m.Position, target) < unit) return;
            foreach (var (axis, plus, minus) in new[] { (m.Forward, KeyCode.W, KeyCode.S), (m.Right, KeyCode.D, KeyCode.A), (m.Up, KeyCode.E, KeyCode.Q) })
            {
                var dir = Vector3.Normalize(axis);
                int frames = (int)MathF.Round(Vector3.Dot(target - m.Position, dir) / unit);
                Hold(frames > 0 ? plus : minus, Math.Min(Math.Abs(frames), 1200));
            }
        }
    }

    int LevelCount => Entry.levelPrefabs.Length;
    WorldType WorldOf(int level) => Entry.levelPrefabs[level].levelSettings.worldType;
    bool WorldOpen(WorldType w) => (int)w < Save.tavolin.worldUnlocked.Length && Save.tavolin.worldUnlocked[(int)w];

    int StoredStars(int level)
    {
        int at = Save.GetPersistentIndexOfLevel(Entry.levelPrefabs[level].levelSettings.guid);
        return at < 0 ? 0 : Save.tavolin.levelStarCount[at];
    }

    readonly Dictionary<int, bool> hasEgg = new();
    readonly Dictionary<int, int> eggTries = new();
    /// <summary>Tries of a level's egg line before the player leaves it without the egg.</summary>
    public int MaxEggTries = 12;

    bool HasEgg(int level)
    {
        if (!hasEgg.TryGetValue(level, out bool egg))
            hasEgg[level] = egg = Entry.levelPrefabs[level].GetComponentsInChildren<LevelBlockProxy>(true).Any(b => b.levelBlockPrefab?.optionalGoldenEggComponent != null);
        return egg;
    }

    bool EggSaved(int level)
    {
        int at = Save.GetPersistentIndexOfLevel(Entry.levelPrefabs[level].levelSettings.guid);
        return at >= 0 && at < Save.tavolin.goldenEggCollected.Count && Save.tavolin.goldenEggCollected[at];
    }

    /// <summary>The level has an egg not yet taken home, the book a line that takes it, and the player still goes for it.</summary>
    bool EggPending(int level) => HasEgg(level) && !EggSaved(level) && Book != null && Book.EggLines.ContainsKey(level)
        && eggTries.GetValueOrDefault(level) < MaxEggTries;

    /// <summary>A won level played again for its egg with the book's egg line.</summary>
    bool EggHunt(int level) => StoredStars(level) > 0 && EggPending(level);

    /// <summary>The next world to buy, in order, or null when every world is open.</summary>
    WorldType? NextLocked()
    {
        for (int w = 1; w < Entry.worldPrefabs.Length; w++)
            if (!WorldOpen((WorldType)w)) return (WorldType)w;
        return null;
    }

    bool CanBuy(out WorldType world)
    {
        var next = NextLocked();
        world = next ?? WorldType.Beach;
        return next != null && Save.levelPoints >= Entry.worldPrefabs[(int)world].dremm.levelPointsCost;
    }

    /// <summary>The first level in order without a star in an open world; then, for points, the first without three.</summary>
    int NextLevel(Func<int, bool> within)
    {
        for (int l = 0; l < LevelCount; l++)
            if (within(l) && WorldOpen(WorldOf(l)) && (StoredStars(l) == 0 || EggHunt(l))) return l;
        return -1;
    }

    int LevelForPoints(Func<int, bool> within)
    {
        for (int l = 0; l < LevelCount; l++)
            if (within(l) && WorldOpen(WorldOf(l)) && StoredStars(l) < 3) return l;
        return -1;
    }

    /// <summary>
    /// Plays on until <paramref name="done"/> holds or nothing is left: each level of the worlds
    /// <paramref name="within"/> admits, in order, buying each world as soon as the points allow.
    /// </summary>
    /// <summary>A level was not won within <see cref="MaxTriesPerLevel"/>: the road ends there.</summary>
    public bool gaveUp;

    public void PlayOn(Func<int, bool> within, Func<bool> done, int maxFrames = 2_000_000)
    {
        stop = () => gaveUp || done();
        if (gaveUp) return;
        int start = Frame;
        int stuck = 0;
        while (!stop() && Frame - start < maxFrames)
        {
            int before = Frame;
            switch (State)
            {
                case GameStateName.TitleScreen:
                case GameStateName.Scanning:
                    if (!ToPlaced()) return;
                    break;
                case GameStateName.Ingame:
                    PlayLevel();
                    break;
                case GameStateName.WorldSelect:
                    if (!OnWorldBoard(within)) return;
                    break;
                case GameStateName.LevelSelect:
                    OnLevelBoard(within);
                    break;
                case GameStateName.BuyWorld:
                    Key(KeyCode.Escape);
                    StepUntil(() => State != GameStateName.BuyWorld, 120);
                    break;
                default:
                    Key(KeyCode.Escape);
                    Steps(10);
                    break;
            }
            if (Frame == before && ++stuck > 100) { Faults.Add("the player found nothing to do in " + FullState()); return; }
        }
    }

    // ---- the boards ----

    WorldSelectGameState Board => (WorldSelectGameState)Entry.gameStates[GameStateName.WorldSelect];

    bool OnWorldBoard(Func<int, bool> within)
    {
        Steps(20);
        if (CanBuy(out var world))
        {
            Buy(world);
            return true;
        }
        int level = NextLevel(within);
        if (level < 0) level = LevelForPoints(within);
        if (level < 0)
        {
            Faults.Add("no level left to play and no world to buy with " + Save.levelPoints + " points");
            return false;
        }
        var w = WorldOf(level);
        bool nightmare = (int)w >= (int)WorldType.NightmareBeach;
        var theme = nightmare ? Theme.Nightmare : Theme.Normal;
        if (Board.currentTheme != theme)
        {
            var mode = Entry.worldSelect.GetComponentsInChildren<WorldSelectButton>()
                .First(b => b.buttonType == (nightmare ? WorldSelectButtonType.ModeNightmare : WorldSelectButtonType.ModeNormal) && b.SceneObject.ActiveInHierarchy);
            Click(mode);
            Steps(30);
        }
        Entry.levelSelect.world = w;
        var button = Board.worldButtons[(int)w];
        if (button == null || !button.SceneObject.ActiveInHierarchy) { Faults.Add("the world board shows no button for " + w); return false; }
        Click(button);
        if (!StepUntil(() => State == GameStateName.LevelSelect, 120)) Faults.Add($"the open world {w} did not open its levels (state {FullState()})");
        return true;
    }

    void Buy(WorldType world)
    {
        int points = Save.levelPoints;
        WorldSelectButton? button;
        if (world == WorldType.NightmareBeach) button = Board.spookyModeButton;
        else
        {
            if (world == WorldType.NightmareCliff && Board.currentTheme != Theme.Nightmare)
            {
                Click(Board.spookyModeButton!);
                Steps(30);
            }
            button = Board.worldButtons[(int)world];
        }
        if (button == null) { Faults.Add("no button to buy " + world); return; }
        Click(button);
        if (!StepUntil(() => State == GameStateName.BuyWorld, 120)) { Faults.Add("the locked world " + world + " offered no purchase"); return; }
        Steps(40);
        var data = Entry.buyWorldGameStateData;
        var accept = data.buttons.FirstOrDefault(b => b.buttonType == BuyWorldButtonType.Accept && b.SceneObject.ActiveInHierarchy
            && (data.resultButton == null || !b.Transform.IsChildOf(data.resultButton.Transform)));
        if (accept == null) { Faults.Add($"no Accept for {world} with {points} points"); Key(KeyCode.Escape); return; }
        // A player taps again when nothing seems to happen: each try is counted.
        for (int tries = 0; tries < 3 && !WorldOpen(world); tries++)
        {
            Click(accept);
            Steps(10);
        }
        if (!WorldOpen(world)) { Faults.Add("Accept did not open " + world); return; }
        Note($"bought {world} for {points - Save.levelPoints}");
        var ok = data.resultButton?.GetComponentInChildren<BuyWorldButton>();
        if (ok != null) Click(ok);
        StepUntil(() => State == GameStateName.WorldSelect, 180);
        // Straight back on the board the bought world must open, never sell itself again.
        Steps(2);
    }

    void OnLevelBoard(Func<int, bool> within)
    {
        Steps(30);
        if (CanBuy(out _))
        {
            Key(KeyCode.Escape);
            StepUntil(() => State != GameStateName.LevelSelect, 120);
            return;
        }
        var world = Entry.levelSelect.world;
        int level = NextLevel(l => within(l) && WorldOf(l) == world);
        if (level < 0) level = NextLevel(within) < 0 ? LevelForPoints(l => within(l) && WorldOf(l) == world) : -1;
        var button = level < 0 ? null : Entry.levelSelect.levelButtons.FirstOrDefault(b => b.levelIndex == level && b.SceneObject.ActiveInHierarchy);
        if (button == null)
        {
            Key(KeyCode.Escape);
            StepUntil(() => State != GameStateName.LevelSelect, 120);
            return;
        }
        Click(button);
        if (StepUntil(() => State == GameStateName.Ingame, 120)) return;
        Faults.Add($"level {level} did not start from its button ({What(button)}, state {FullState()}, last press at {lastPress.X:0},{lastPress.Y:0})");
        // The road cannot go on without the level: it ends once the button has failed a few times.
        if (++buttonFailures >= 5)
        {
            stop = () => true;
            gaveUp = true;
        }
    }

    int buttonFailures;

    /// <summary>What a tap at a 3D button's place on the screen meets first, for a fault's note.</summary>
    string What(Component c)
    {
        var cam = ARContentCamera.Instance?.scaledCamera;
        if (cam == null) return "no camera";
        var p = cam.WorldToScreenPoint(c.Transform.Position);
        var ray = cam.ScreenPointToRay(p);
        string hit = Physics.Raycast(ray, out var h, 1e6f, LayerMask.Everything, QueryTriggerInteraction.Collide) ? h.Collider?.SceneObject.Name ?? "?" : "nothing";
        return $"{c.SceneObject.Name} at {p.X:0},{p.Y:0}, the ray meets {hit}";
    }

    // ---- a level ----

    /// <summary>The goal of the current <see cref="PlayOn"/>, also looked at inside a level.</summary>
    Func<bool> stop = () => false;

    void PlayLevel()
    {
        int level = -1;
        int frames = 0;
        while (State == GameStateName.Ingame && frames++ < 20_000 && !stop())
        {
            if (Ingame.isRescanning) { PlaceAgain(); continue; }
            if (Ingame.currentLevelState != IngameGameState.LevelState.HaveLevel) { Step(); continue; }
            level = Ctx.levelIndex;
            // Tries are counted per level: another level starts from the first.
            if (level != attemptLevel) { attemptLevel = level; attempt = 0; }
            var sub = Ingame.currentGameState;
            if (ReferenceEquals(sub, Win)) { OnWin(level); return; }
            if (sub is LevelLoseGameState lose) { OnLose(lose); continue; }
            if (!ReferenceEquals(sub, Play)) { Step(); continue; }
            switch (Play.currentGameState)
            {
                case PlayGameState.GameState.BirdTutorial:
                    Steps(40);
                    ClickTop();
                    break;
                case PlayGameState.GameState.LastChance:
                    Steps(20);
                    var no = Entry.playGameStateData.buttonFinishLevel;
                    if (no != null && no.IsActiveAndEnabled) ClickUi(no); else Key(KeyCode.Escape);
                    break;
                case PlayGameState.GameState.Paused:
                    Key(KeyCode.Escape);
                    break;
                case PlayGameState.GameState.Playing:
                    // A retried level is seen from another side: the turn buttons, a step more every second try.
                    if (Ctx.birdCountLaunched == 0 && turnedFor != (level, attempt) && !ReplaysLine(level))
                    {
                        turnedFor = (level, attempt);
                        for (int i = 0; i < attempt / 2 % 8; i++) TurnStep();
                    }
                    // A line's next launch is made ready while the bird before still flies.
                    if (Ctx.birds.Any(b => b.flightState == BirdFlightState.InSlingshot)
                        && (ReplaysLine(level) || !Ctx.birds.Any(b => b.flightState == BirdFlightState.InFlight && !b.hasImpacted)))
                        Shoot();
                    else Step();
                    break;
                default:
                    Step();
                    break;
            }
        }
    }

    int attempt, attemptLevel = -1;
    (int level, int attempt) turnedFor = (-1, -1);

    /// <summary>The level's line (its egg line when it is played again for the egg), when the book has one for its content.</summary>
    ShotBook.Line? LineFor(int level) => Book == null ? null
        : (EggHunt(level) ? Book.EggLines : Book.Lines).TryGetValue(level, out var line) ? line : null;

    /// <summary>Whether this try replays the level's line: the first four, then three of every four (the dots aim the rest); an egg line always.</summary>
    bool ReplaysLine(int level) => LineFor(level) != null && (EggHunt(level) || attempt < 4 || attempt % 4 != 3);
    /// <summary>Tries of one level before the player gives up (a fault: the road cannot go on without its star).</summary>
    public int MaxTriesPerLevel = 150;

    void TurnStep()
    {
        var right = Entry.levelRotationHandlerSettings.rightDirectionbutton;
        if (right == null) return;
        StepUntil(() => right.IsActiveAndEnabled, 120);
        ClickUi(right);
        Steps(70);
    }

    /// <summary>The target of this shot: a pig.</summary>
    Vector3? Target()
    {
        var pigs = Ctx.pigs.Where(p => p.SceneObject.ActiveInHierarchy).ToList();
        if (pigs.Count == 0) return null;
        // The first tries go round the pigs in turn; later ones pick at random, as a player tries things.
        var pig = attempt < 6 ? pigs[(attempt + Ctx.birdCountLaunched) % pigs.Count] : pigs[random.Next(pigs.Count)];
        // Every third try goes for the explosive crate nearest the pig, when there is one.
        if (attempt % 3 == 2)
        {
            var tnt = Ctx.blocks.Where(b => b.optionalExplosionComponent != null && b.SceneObject.ActiveInHierarchy && b.optionalBirdComponent == null)
                .OrderBy(b => Vector3.Distance(b.Transform.Position, pig.Transform.Position)).FirstOrDefault();
            if (tnt != null) return tnt.Transform.Position;
        }
        // On a retry the same pig is aimed a little lower or higher, at what holds it up, or beside it.
        if (attempt < 6) return pig.Transform.Position + new Vector3(0f, (attempt % 3 - 1) * 0.8f, 0f);
        return pig.Transform.Position + new Vector3((float)(random.NextDouble() * 3 - 1.5), (float)(random.NextDouble() * 3 - 1.2), (float)(random.NextDouble() * 3 - 1.5));
    }

    void Shoot()
    {
        int level = Ctx.levelIndex;
        if (ReplaysLine(level))
        {
            var line = LineFor(level)!;
            if (Ctx.birdCountLaunched == 0)
            {
                LineTries++;
                if (EggHunt(level))
                {
                    EggsAimed.Add(level);
                    EggShots++;
                    eggTries[level] = eggTries.GetValueOrDefault(level) + 1;
                }
            }
            if (Ctx.birdCountLaunched < line.Launches.Length)
            {
                Replay(line, Ctx.birdCountLaunched);
                return;
            }
        }
        var target = Target();
        if (target == null) { Step(); return; }
        var trajectory = Entry.trajectoryHandler;
        var start = ClearOfButtons(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f));
        Down(start);
        Step();
        Vector2 best = start - new Vector2(0f, Screen.Height * 0.25f);
        float bestD = float.MaxValue;
        void Try(Vector2 at)
        {
            feed.MoveTo(ToWindow(at));
            Step();
            if (!trajectory.isIntersecting) return;
            float d = Vector3.Distance(trajectory.trajectoryHitPosition, target.Value);
            if (d < bestD)
            {
                bestD = d;
                best = at;
            }
        }
        // Coarse: pulls from a short to a long one, turned from one side to the other; then finer round the best.
        for (float pull = 0.1f; pull <= 0.46f; pull += 0.04f)
            for (float side = -0.2f; side <= 0.201f; side += 0.05f)
                Try(start + new Vector2(side * Screen.Width, -pull * Screen.Height));
        var coarse = best;
        for (int i = -3; i <= 3; i++)
            for (int j = -3; j <= 3; j++)
                Try(coarse + new Vector2(i * 0.008f * Screen.Width, j * 0.007f * Screen.Height));
        feed.MoveTo(ToWindow(best));
        Step();
        Step();
        var bird = Ctx.birds.LastOrDefault(b => b.flightState == BirdFlightState.InSlingshot);
        feed.ButtonUp();
        Step();
        Shots++;
        Note($"level {Ctx.levelIndex} shot {Shots}: {bird?.levelBlock.BlockType} at {target.Value} dots end {bestD:0.0} from it");
        if (bird == null || bird.flightState != BirdFlightState.InFlight) return;
        var kind = bird.levelBlock.BlockType;
        bool tapped = false;
        for (int i = 0; i < 600 && bird.flightState == BirdFlightState.InFlight; i++)
        {
            var p = bird.Transform.Position;
            var flat = new Vector2(p.X - target.Value.X, p.Z - target.Value.Z);
            float near = kind == BlockType.Black ? 2.5f : 14f;
            if (!tapped && !bird.hasImpacted && kind is BlockType.Yellow or BlockType.Blue or BlockType.Black && flat.Length() < near)
            {
                tapped = true;
                ClickTop();
                continue;
            }
            if (bird.hasImpacted && i > 90) break;
            Step();
        }
        Steps(30);
    }

    // ---- replaying a line ----

    /// <summary>Level units a frame of walking moves the bird in the band, forward, right and up, as measured.</summary>
    readonly float[] walkUnit = new float[3];

    /// <summary>Steps the replay runs behind its line (the walk to the first spot takes time); kept for the level's later launches.</summary>
    int lineDelay;
    /// <summary>Degrees the view turns per window pixel of mouse look, as measured (heading, pitch).</summary>
    float lookGainX = 0.5f, lookGainY = -0.5f;

    static float Deg(float radians) => radians * 180f / MathF.PI;

    static float Wrap(float degrees) => degrees - 360f * MathF.Floor((degrees + 180f) / 360f);

    /// <summary>The content camera's heading (degrees right of +z) and pitch (degrees down).</summary>
    static (float heading, float pitch) View()
    {
        var f = AimSupport.ContentCameraTransform()!.Forward;
        return (Deg(MathF.Atan2(f.X, f.Z)), -Deg(MathF.Asin(Math.Clamp(f.Y, -1f, 1f))));
    }

    /// <summary>Turns the phone to a heading and pitch with mouse look (F on, the mouse moved, F off).</summary>
    void LookTo(float heading, float pitch)
    {
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        feed.MoveTo(centre);
        Step();
        Key(KeyCode.F);
        var at = centre;
        for (int round = 0; round < 8; round++)
        {
            var (h, p) = View();
            float dh = Wrap(heading - h), dp = pitch - p;
            float px = Math.Clamp(dh / lookGainX, -300f, 300f), py = Math.Clamp(dp / lookGainY, -200f, 200f);
            if (MathF.Abs(px) < 0.05f && MathF.Abs(py) < 0.05f) break;
            at += new Vector2(px, py);
            feed.MoveTo(at);
            Step();
            var (h2, p2) = View();
            // The gain as the view answered (a move of a few pixels is too coarse to measure it).
            if (MathF.Abs(px) >= 8f) lookGainX = Wrap(h2 - h) / px;
            if (MathF.Abs(py) >= 8f) lookGainY = (p2 - p) / py;
            if (MathF.Abs(at.X - centre.X) > 400f || MathF.Abs(at.Y - centre.Y) > 250f)
            {
                // Mouse look off, the pointer back in the middle, on again.
                Key(KeyCode.F);
                at = centre;
                feed.MoveTo(at);
                Step();
                Key(KeyCode.F);
            }
        }
        Key(KeyCode.F);
    }

    /// <summary>Where a bird launched from <paramref name="p"/> at <paramref name="v"/> is after <paramref name="seconds"/>, stepped as the physics steps it (gravity, then the air's drag).</summary>
    static Vector3 Arc(Vector3 p, Vector3 v, float drag, float seconds)
    {
        float dt = Time.FixedDeltaTime;
        var g = Physics.Gravity;
        for (float t = 0f; t < seconds - dt * 0.5f; t += dt)
        {
            v += g * dt;
            v -= drag * v.Length() * v;
            p += v * dt;
        }
        return p;
    }

    /// <summary>Seconds until the arc first meets a solid (at most two and a half).</summary>
    static float FirstContact(Vector3 p, Vector3 v, float drag)
    {
        float dt = Time.FixedDeltaTime;
        var g = Physics.Gravity;
        float t = 0f;
        var start = p;
        for (; t < 2.5f; t += dt)
        {
            v += g * dt;
            v -= drag * v.Length() * v;
            var step = v * dt;
            // Near the start the arc passes the slingshot and the bird in it.
            if (Vector3.Distance(p, start) > 3f && Physics.SphereCast(p, SlingshotAimHandlerSwipe.TRAJECTORY_HIT_RADIUS, Vector3.Normalize(step), out _, step.Length(), LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                break;
            p += step;
        }
        return t;
    }

    /// <summary>Holds a key for a number of frames.</summary>
    void Hold(KeyCode key, int frames)
    {
        if (frames <= 0) return;
        feed.KeyDown(key);
        Steps(frames);
        feed.KeyUp(key);
        Step();
    }

    /// <summary>
    /// One launch of the level's line as a player would make it with the phone: turned with mouse
    /// look so that a straight pull of the line's tension points the band along the line's launch,
    /// the pull begun, then walked (movement keys) until the bird in the band is where the line's
    /// bird left, the pull finely corrected by what the game reports of the launch, let go on the
    /// line's step, and the ability tapped on its step.
    /// </summary>
    void Replay(ShotBook.Line line, int k)
    {
        // A tutorial or a pause that comes up meanwhile takes the screen: the pull is put back and let go without a launch.
        bool Interrupted() => State != GameStateName.Ingame || Ingame.isRescanning || !ReferenceEquals(Ingame.currentGameState, Play) || Play.currentGameState != PlayGameState.GameState.Playing;
        var l = line.Launches[k];
        var root = Entry.arTransforms.ARLevelRoot;
        // The same shot gives the same result on every try: a retry of the line is made a little
        // later and from a start a little off, as a player's next try would be.
        int level = Ctx.levelIndex;
        var (shift, offset) = RetryVariation(EggHunt(level) ? eggTries.GetValueOrDefault(level) - 1 : attempt);
        var from = root.TransformPoint(l.From + offset);
        var velocity = root.TransformVector(l.Velocity);
        var swipe = (SlingshotAimHandlerSwipe)((SlingshotAimHandlerManager)Entry.slingshotAimHandler!).slingshotAimHandlerSwipe;
        var ss = swipe.slingshotSettings;
        float speed = velocity.Length() / (swipe.arTransforms.physicalLevelScaleUp * swipe.physicsSettings.birdVelocityMultiplier);
        float t = Math.Clamp((speed - ss.launchVelocityMin) / (ss.launchVelocityMax - ss.launchVelocityMin), 0.06f, 1f);
        float pull = ss.stringTensionMin + (1f - MathF.Sqrt(1f - t)) * (ss.stringTensionMax - ss.stringTensionMin);
        var dir = Vector3.Normalize(velocity);
        float heading = Deg(MathF.Atan2(dir.X, dir.Z)), elevation = Deg(MathF.Asin(dir.Y));
        LookTo(heading, SlingshotAimMath.SwipePitch(pull) - elevation);
        if (Interrupted()) return;

        var press = ToWindow(ClearOfButtons(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f)));
        var drag = new Vector2(0f, MathF.Round(pull / 2.3f * Screen.Height));
        Down(ToWindow(press));
        Step();
        feed.MoveTo(press + drag);
        Steps(2);
        TavolinComponentBird? Loaded() => Ctx.birds.LastOrDefault(b => b.flightState == BirdFlightState.InSlingshot);
        if (!StepUntil(() => Loaded() != null, 300)) { feed.ButtonUp(); Step(); return; }
        // Where the line's bird is when its flight first meets something: the launch made now must
        // bring its bird there at the same moment (a start a little off is made up for by the aim).
        float air = swipe.physicsSettings.birdAirDragMul;
        float meet = FirstContact(from, velocity, air);
        var meetAt = Arc(from, velocity, air, meet);
        float Error()
        {
            var bird = Loaded();
            if (bird == null) return float.MaxValue;
            var start = bird.Transform.Position;
            return Vector3.Distance(Arc(start, swipe.launchVelocity, air, meet), meetAt) + 0.1f * Vector3.Distance(start, from);
        }
        var rig = StandaloneCamera.Instance;
        var content = ARContentCamera.Instance;
        // Tilting while pulling: mouse look on, the mouse moved, mouse look off, the pull put back.
        float best = Error();
        float before = best;
        // The search ends in time for the line's launch (the first one has a walk's time of its own).
        int deadline = k == 0 ? Math.Max(PhysicsSteps + 60, releaseStep + l.Step - 8) : releaseStep + l.Step + lineDelay - 8;
        bool Late() => PhysicsSteps >= deadline || Interrupted();
        void Tilt(float degrees)
        {
            Key(KeyCode.F);
            feed.MoveTo(press + drag + new Vector2(0f, degrees / lookGainY));
            Step();
            Key(KeyCode.F);
            feed.MoveTo(press + drag);
            Step();
        }
        void Walk()
        {
            if (rig == null || content == null) return;
            // Walking: a frame of a held key moves the view by about the walk speed's frame share,
            // scaled into the level; what each key really moved is measured and walked again.
            float run = rig.movementRunSpeed / rig.movementWalkSpeed;
            for (int pass = 0; pass < 3; pass++)
            {
                var bird = Loaded();
                if (bird == null) return;
                var e = from - bird.Transform.Position;
                if (e.Length() < (FrameOf != null ? 0.01f : 0.1f)) return;
                var m = rig.Transform;
                var axes = new[] { (m.Forward, KeyCode.W, KeyCode.S, 0), (m.Right, KeyCode.D, KeyCode.A, 1), (m.Up, KeyCode.E, KeyCode.Q, 2) };
                foreach (var (axisVector, plus, minus, axis) in axes)
                {
                    var dir = Vector3.Normalize(axisVector);
                    float unit = walkUnit[axis] > 0f ? walkUnit[axis] : rig.movementWalkSpeed * FrameSeconds / MathF.Max(content.cameraScale, 1e-4f);
                    var at = Loaded()?.Transform.Position ?? from;
                    float d = Vector3.Dot(from - at, dir) / unit;
                    // Frames walked and frames run (Shift) together reach finer than a frame's walk.
                    int bestWalk = (int)MathF.Round(d), bestRun = 0;
                    float bestMiss = MathF.Abs(d - bestWalk);
                    for (int r = -4; r <= 4; r++)
                    {
                        int w = (int)MathF.Round(d - r * run);
                        float miss = MathF.Abs(d - w - r * run);
                        if (miss < bestMiss - 1e-3f) { bestMiss = miss; bestWalk = w; bestRun = r; }
                    }
                    if (FrameOf != null)
                    {
                        // Whole frames, then the rest in one shorter frame.
                        bestWalk = (int)MathF.Truncate(d);
                        bestRun = 0;
                    }
                    Hold(bestWalk > 0 ? plus : minus, Math.Min(Math.Abs(bestWalk), 600));
                    if (bestRun != 0)
                    {
                        feed.KeyDown(KeyCode.LeftShift);
                        Hold(bestRun > 0 ? plus : minus, Math.Abs(bestRun));
                        feed.KeyUp(KeyCode.LeftShift);
                        Step();
                    }
                    float frames = bestWalk + bestRun * run;
                    var now = Loaded()?.Transform.Position;
                    if (now != null && MathF.Abs(frames) >= 4f) walkUnit[axis] = Vector3.Dot(now.Value - at, dir) / frames;
                    if (FrameOf != null && now != null)
                    {
                        float rest = Vector3.Dot(from - now.Value, dir) / unit;
                        if (MathF.Abs(rest) > 0.01f && MathF.Abs(rest) < 1.5f)
                        {
                            feed.KeyDown(rest > 0 ? plus : minus);
                            Step(MathF.Abs(rest) * FrameSeconds);
                            feed.KeyUp(rest > 0 ? plus : minus);
                            Step();
                        }
                    }
                }
            }
        }
        Walk();
        best = before = Error();
        // Then the pull (down and sideways) and the phone's tilt are corrected together: each nudged
        // once to see how the bird's path answers, then all three moved so that it meets the line's.
        Vector3 Miss()
        {
            var bird = Loaded();
            return bird == null ? Vector3.Zero : Arc(bird.Transform.Position, swipe.launchVelocity, air, meet) - meetAt;
        }
        for (int round = 0; round < 4 && !Late(); round++)
        {
            if (round == 2)
            {
                // The corrections move the bird in the band: walked again onto the line's start.
                Walk();
            }
            var miss = Miss();
            if (miss.Length() < 0.01f && round != 2) break;
            feed.MoveTo(press + drag + new Vector2(1f, 0f));
            Step();
            var bySide = Miss() - miss;
            feed.MoveTo(press + drag + new Vector2(0f, 0.5f));
            Step();
            var byPull = (Miss() - miss) * 2f;
            feed.MoveTo(press + drag);
            Step();
            Tilt(0.2f);
            var byTilt = (Miss() - miss) * 5f;
            var j = new Matrix4x4(bySide.X, bySide.Y, bySide.Z, 0f, byPull.X, byPull.Y, byPull.Z, 0f, byTilt.X, byTilt.Y, byTilt.Z, 0f, 0f, 0f, 0f, 1f);
            if (!Matrix4x4.Invert(j, out var inverse)) { Tilt(-0.2f); break; }
            // Rows are the controls' effects: the step solves side·a + pull·b + tilt·c = −miss.
            var step = Vector3.Transform(-miss, inverse);
            float side = Math.Clamp(step.X, -40f, 40f), down = Math.Clamp(step.Y, -20f, 20f), tilt = Math.Clamp(step.Z, -3f, 3f);
            drag += new Vector2(side, down);
            feed.MoveTo(press + drag);
            Step();
            Tilt(tilt - 0.2f);
        }
        best = Error();
        // Let go on the line's step (the first launch sets how far the replay runs behind).
        if (k == 0) lineDelay = Math.Max(0, PhysicsSteps + 1 - (releaseStep + l.Step)) + shift;
        int launchStep = releaseStep + l.Step + lineDelay;
        StepUntilBefore(launchStep, 2000);
        if (Interrupted())
        {
            feed.MoveTo(press);
            Step();
            feed.ButtonUp();
            Step();
            return;
        }
        var launched = Loaded();
        var startError = launched == null ? -1f : Vector3.Distance(launched.Transform.Position, from);
        float velocityError = Vector3.Distance(swipe.launchVelocity, velocity) / velocity.Length();
        float meetError = Error();
        feed.ButtonUp();
        Step();
        Shots++;
        int late = PhysicsSteps - launchStep;
        Note($"level {Ctx.levelIndex} line shot {k + 1}/{line.Launches.Length}: start {startError:0.000} off, velocity {velocityError * 100f:0.00}% off, {meetError:0.000} (before the fine pull {before:0.000}) off the line's bird at {meet:0.00} s, {lineDelay} steps behind, {late} late");
        if (launched == null || launched.flightState != BirdFlightState.InFlight) return;
        if (l.TapStep >= 0 && StepUntilBefore(releaseStep + l.TapStep + lineDelay, 2000))
        {
            Down(ClearOfButtons(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f)));
            Step();
            feed.ButtonUp();
            Step();
        }
        // The next launch is the line's: the player waits for it in the next shot.
    }

    /// <summary>How the line's n-th try differs from the first: steps later (even), and the start moved in level units.</summary>
    static (int steps, Vector3 offset) RetryVariation(int n)
    {
        if (n == 0) return (0, Vector3.Zero);
        int steps = 2 * (n % 4);
        float size = 0.015f * ((n / 4) % 5);
        var dirs = new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY };
        return (steps, dirs[(n / 2) % dirs.Length] * size);
    }

    void OnWin(int level)
    {
        LevelsWon++;
        Note($"won level {level}{(HasEgg(level) ? Ctx.goldenEggCollected ? " with its egg" : " without its egg" : "")}");
        attempt = 0;
        StepUntil(() => Win.currentState >= LevelWinGameState.State.WaitingForLevelpointPopup, 1500);
        StarsByLevel[level] = Math.Max(StarsByLevel.GetValueOrDefault(level), Ctx.numStarsThisRound);
        for (int i = 0; i < 4 && Win.currentState != LevelWinGameState.State.Idle; i++)
        {
            Steps(20);
            ClickTop();
        }
        Steps(20);
        if (Entry.levelPointReminderHandler.currentState == LevelPointReminderHandler.State.unlockReminder)
        {
            ClickTop();
            Steps(10);
        }
        // Short of the next world's price: the +1 badge's video gives one more point.
        var extra = Entry.levelWinGameStateData.doubleRewardsButton;
        if (NextLocked() != null && !CanBuy(out _) && extra != null && extra.SceneObject.ActiveInHierarchy && extra.isEnabled)
        {
            int before = Save.levelPoints;
            // A player taps again when the video does not come.
            for (int tries = 0; tries < 3 && Save.levelPoints == before && extra.SceneObject.ActiveInHierarchy; tries++)
            {
                Click(extra);
                StepUntil(() => Save.levelPoints > before, 900);
            }
            if (Save.levelPoints > before) Videos++;
            Steps(30);
            for (int i = 0; i < 4 && Win.currentState != LevelWinGameState.State.Idle; i++)
            {
                Steps(20);
                ClickTop();
            }
            if (Entry.levelPointReminderHandler.currentState == LevelPointReminderHandler.State.unlockReminder)
            {
                ClickTop();
                Steps(10);
            }
        }
        var buttons = Entry.levelWinGameStateData.defualtButtons;
        var next = buttons.FirstOrDefault(b => b.buttonType == ScoreBoardButtonType.NextLevel && b.SceneObject.ActiveInHierarchy);
        var levels = buttons.FirstOrDefault(b => b.buttonType == ScoreBoardButtonType.LevelSelect && b.SceneObject.ActiveInHierarchy);
        var again = buttons.FirstOrDefault(b => b.buttonType == ScoreBoardButtonType.Retry && b.SceneObject.ActiveInHierarchy);
        // Points for the next world: back to the boards to buy it at once; an egg left behind: the level again.
        // Next level only when it is the next on the road (after a level played again, the boards lead on).
        var pick = CanBuy(out _) ? levels : EggHunt(level) && again != null ? again
            : next == null || level + 1 >= LevelCount || NextLevel(_ => true) != level + 1 ? levels : next;
        if (pick == null) { Key(KeyCode.Escape); return; }
        Click(pick);
        StepUntil(() => !(State == GameStateName.Ingame && ReferenceEquals(Ingame.currentGameState, Win)), 300);
    }

    void OnLose(LevelLoseGameState lose)
    {
        StepUntil(() => lose.currentState == LevelLoseGameState.State.Running, 300);
        Steps(20);
        Retries++;
        attempt++;
        if (attempt >= MaxTriesPerLevel)
        {
            Faults.Add($"level {Ctx.levelIndex} not won in {attempt} tries");
            stop = () => true;
            gaveUp = true;
            return;
        }
        Note($"lost level {Ctx.levelIndex}, retry {attempt}");
        var buttons = Entry.levelLoseGameStateData.loseScreen?.buttons;
        // A won level played for its egg, the egg's tries spent: on with the road.
        var retry = buttons?.FirstOrDefault(b => b.buttonType == (StoredStars(Ctx.levelIndex) > 0 && !EggPending(Ctx.levelIndex) ? ScoreBoardButtonType.LevelSelect : ScoreBoardButtonType.Retry));
        if (retry == null) { Key(KeyCode.Escape); return; }
        Click(retry);
        StepUntil(() => !ReferenceEquals(Ingame.currentGameState, lose), 300);
    }

    // ---- the extra steps of the short road ----

    /// <summary>In play: turns the level once with Turn right (and back).</summary>
    public void TurnOnce()
    {
        var s = Entry.levelRotationHandlerSettings;
        if (s.rightDirectionbutton == null || !s.rightDirectionbutton.IsActiveAndEnabled) { Faults.Add("no Turn right button in play"); return; }
        ClickUi(s.rightDirectionbutton);
        Steps(75);
        ClickUi(s.leftDirectionButton!);
        Steps(75);
        Turns++;
    }

    /// <summary>From the world board: settings, the player id page, Esc twice back to the board.</summary>
    public void PlayerIdAndBack()
    {
        var settings = Board.worldButtons.Length > 0
            ? Entry.worldSelect.GetComponentsInChildren<WorldSelectButton>().FirstOrDefault(b => b.buttonType == WorldSelectButtonType.Settings && b.SceneObject.ActiveInHierarchy)
            : null;
        if (settings != null) Click(settings);
        else if (Entry.worldSelectGameStateData.buttonSettings != null) ClickUi(Entry.worldSelectGameStateData.buttonSettings);
        if (!StepUntil(() => State == GameStateName.Settings, 120)) { Faults.Add("settings did not open"); return; }
        Steps(30);
        var id = Entry.settingsMenu.buttons.First(b => b.type == SettingsMenuButtonType.PlayerID);
        Click(id);
        Steps(10);
        if (Entry.settingsMenu.confirmPlayerID?.ActiveInHierarchy != true) Faults.Add("the player id page did not open");
        Key(KeyCode.Escape);
        Steps(5);
        if (Entry.settingsMenu.confirmPlayerID?.ActiveInHierarchy == true) Faults.Add("Esc left the player id page open");
        Key(KeyCode.Escape);
        if (!StepUntil(() => State == GameStateName.WorldSelect, 120)) Faults.Add("Esc did not leave settings");
    }

    // ---- the summary ----

    /// <summary>Levels with an egg (with <paramref name="saved"/>: whose egg the save holds).</summary>
    public int EggLevels(bool saved) => Enumerable.Range(0, LevelCount).Count(l => HasEgg(l) && (!saved || EggSaved(l)));

    /// <summary>Levels whose egg the player aimed at without taking it home.</summary>
    public IEnumerable<int> EggsMissed => EggsAimed.Where(l => !EggSaved(l));

    public string Summary()
    {
        int stars = Save.tavolin.levelStarCount.Sum();
        int won = Enumerable.Range(0, LevelCount).Count(l => StoredStars(l) > 0);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"levels {won}/{LevelCount}, stars {stars}, points left {Save.levelPoints}, spent {PointsSpent}");
        sb.Append(CultureInfo.InvariantCulture, $" (worlds bought {string.Join(",", Bought)}), eggs {EggLevels(true)}/{EggLevels(false)} ({EggsAimed.Count} aimed in {EggShots} tries, missed {(EggsMissed.Any() ? string.Join(",", EggsMissed) : "none")}), +1 videos {Videos}, retries {Retries}, shots {Shots}, placed again {Rescans}, presses moved off buttons {PressesMoved}");
        sb.Append(CultureInfo.InvariantCulture, $", states {States.Count} ({States.Select(s => s.state).Distinct().Count()} kinds), longest wait {LongestWait} frames ({LongestWait * FrameSeconds:0.0} s), faults {Faults.Count}");
        return sb.ToString();
    }

    /// <summary>The panels seen per kind of state, for the record.</summary>
    public string PanelsPerState() => string.Join("; ", States.GroupBy(s => s.state)
        .Select(g => g.Key + ": " + string.Join(",", g.SelectMany(x => x.panels).Distinct().Order())));
}
