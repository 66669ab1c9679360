using System.Globalization;
using System.Numerics;
using Content.HeadMounted;
using Engine;
using Engine.Desktop;
using Platform;
using State = TavolinEntryPoint.GameState;

namespace Dremm.Bench;

/// <summary>
/// A player of the head-mounted front end who uses only the desktop headset's documented controls,
/// fed at the window's boundary: the mouse points the hand at what the cursor shows, the left
/// button is the trigger, the wheel pulls the band while it is held, the right button held turns
/// the head, Esc is the menu button. It plays from the start screen on: privacy, how to play, the
/// world and level boards, each level with aimed shots (retrying a lost one, from another pad after
/// misses), stories, cut-scenes and the score board, world after world. It records each state the
/// game enters and how long the game held a state without the player's input changing it.
/// </summary>
public sealed class HeadsetPlayer
{
    /// <summary>Game seconds a state may be held while the player waits on it before the game counts as stuck.</summary>
    public const double StuckSeconds = 30.0;
    const float TurnDegreesPerPixel = 0.15f;
    const float PullPerWheelStep = 0.1f;

    readonly DesktopInputFeed feed;
    readonly Action frame;
    double elapsed, lastChange, lastInput;
    State? last;
    Vector2 pointer;
    TavolinEntryPoint? entry;

    /// <summary>Each state entered, at which game second.</summary>
    public readonly List<(double Time, State State)> States = new();
    public readonly HashSet<State> Visited = new();
    public int BirdsUsed, Losses, Teleports;
    public readonly List<int> LevelsWon = new();
    /// <summary>The longest the game held a state while the player waited, in game seconds, and that state.</summary>
    public double LongestWait;
    public State LongestWaitState;
    public Action<string>? Log;
    /// <summary>At the next world board, Settings → Swap hands before going on.</summary>
    public bool SwapHandsAtWorldBoard;

    public HeadsetPlayer(DesktopInputFeed feed, Action frame)
    {
        this.feed = feed;
        this.frame = frame;
        pointer = Centre;
    }

    public double Elapsed => elapsed;

    /// <summary>The outro has played (the game went through its state).</summary>
    public bool OutroSeen => Visited.Contains(State.Outro);

    static Vector2 Centre => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    public TavolinEntryPoint? Entry => entry != null && entry.IsAlive ? entry : entry = EngineObject.FindObjectOfType<TavolinEntryPoint>();

    TavolinEntryPoint E => Entry ?? throw new PlaythroughFailed("no entry point");

    DesktopHeadset Headset => (TavolinPlatform.Instance as DesktopTavolinPlatform)?.Headset ?? throw new PlaythroughFailed("the desktop headset is not in use");

    public State? GameState => Entry?.gameState;

    // ---- time ----

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    void Step()
    {
        frame();
        elapsed += Time.UnscaledDeltaTime;
        var e = Entry;
        if (e != null && e.gameState != last)
        {
            last = e.gameState;
            lastChange = elapsed;
            States.Add((elapsed, e.gameState));
            Visited.Add(e.gameState);
            Log?.Invoke(string.Format(CultureInfo.InvariantCulture, "{0,8:0.0} s  {1}", elapsed, e.gameState));
        }
        double wait = elapsed - Math.Max(lastChange, lastInput);
        if (wait > LongestWait && last is State s)
        {
            LongestWait = wait;
            LongestWaitState = s;
        }
        if (wait > StuckSeconds)
            throw new PlaythroughFailed(string.Format(CultureInfo.InvariantCulture, "stuck: {0} held {1:0.0} s of game time without input changing it ({2})", last, wait, Describe()));
    }

    /// <summary>Runs frames until the condition holds; false after <paramref name="seconds"/> of game time.</summary>
    public bool WaitUntil(Func<bool> condition, double seconds)
    {
        double until = elapsed + seconds;
        while (elapsed < until)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    bool WaitForState(State s, double seconds) => WaitUntil(() => GameState == s, seconds);

    // ---- the controls ----

    void Input() => lastInput = elapsed;

    void MoveTo(Vector2 p)
    {
        pointer = p;
        feed.MoveTo(p);
        Input();
    }

    /// <summary>Left button pressed and released within one frame.</summary>
    void Click()
    {
        feed.ButtonDown(0);
        feed.ButtonUp(0);
        Input();
    }

    public void TapKey(KeyCode key)
    {
        feed.Tap(key);
        Input();
    }

    /// <summary>Turns the head by dragging with the right button held, in strokes that stay within the window.</summary>
    void Turn(float yawDegrees, float pitchDegrees)
    {
        float dx = yawDegrees / TurnDegreesPerPixel, dy = pitchDegrees / TurnDegreesPerPixel;
        var c = Centre;
        float reach = Math.Min(c.X, c.Y) * 0.9f;
        while (MathF.Abs(dx) > 0.5f || MathF.Abs(dy) > 0.5f)
        {
            float sx = Math.Clamp(dx, -reach, reach), sy = Math.Clamp(dy, -reach, reach);
            MoveTo(c);
            Frames(1);
            feed.ButtonDown(1);
            Frames(1);
            const int steps = 4;
            for (int i = 1; i <= steps; i++)
            {
                MoveTo(c + new Vector2(sx * i / steps, sy * i / steps));
                Frames(1);
            }
            feed.ButtonUp(1);
            Frames(1);
            dx -= sx;
            dy -= sy;
        }
        MoveTo(c);
        Frames(1);
    }

    /// <summary>Turns the head so that the view's middle is on the world point.</summary>
    void LookAt(Vector3 world)
    {
        var e = E;
        var h = Headset;
        for (int pass = 0; pass < 2; pass++)
        {
            var local = e.arTransforms.ARCameraRoot.InverseTransformPoint(world) - h.HeadPosition;
            if (local.LengthSquared() < 1e-6f) return;
            float yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
            float pitch = -MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * 180f / MathF.PI;
            float dyaw = ((yaw - h.Yaw) % 360f + 540f) % 360f - 180f;
            // Dragging up (y upward) lowers the head's pitch angle: a downward drag in window pixels raises it.
            Turn(dyaw, pitch - h.Pitch);
        }
    }

    /// <summary>Where a world point shows in the window (pixels from the top-left); null when behind or beside the view.</summary>
    static Vector2? OnScreen(Vector3 world, float margin)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f) return null;
        var p = new Vector2(s.X, Screen.Height - s.Y);
        if (p.X < margin || p.Y < margin || p.X > Screen.Width - margin || p.Y > Screen.Height - margin) return null;
        return p;
    }

    /// <summary>Points at the button and clicks once the arc hovers it; true when <paramref name="done"/> holds afterwards.</summary>
    public bool ClickButton<T>(ButtonHandler<T>? handler, int index, Func<bool> done, double settle = 1.5) where T : TavolinButton
    {
        if (handler == null || index < 0 || index >= handler.buttons.Count) return false;
        var b = handler.buttons[index];
        for (int attempt = 0; attempt < 6; attempt++)
        {
            if (done()) return true;
            var at = OnScreen(b.Transform.Position, 24f);
            if (at == null)
            {
                LookAt(b.Transform.Position);
                at = OnScreen(b.Transform.Position, 24f);
                if (at == null) continue;
            }
            var jitter = attempt == 0 ? Vector2.Zero : new Vector2((attempt % 2 == 0 ? 1 : -1) * 6f * attempt, (attempt % 3 - 1) * 5f);
            MoveTo(at.Value + jitter);
            WaitUntil(() => b.isHover, 0.5);
            if (!b.isHover)
            {
                var cam = Camera.Main!;
                var ray = cam.ScreenPointToRay(new Vector3(at.Value.X + jitter.X, Screen.Height - at.Value.Y - jitter.Y, 0f));
                Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 5000f, ~0, QueryTriggerInteraction.Ignore);
                Log?.Invoke(string.Format(CultureInfo.InvariantCulture, "  {0} not hovered at {1} (enabled {2}, time scale {3}, sight meets {4} at {5}, button at {6})", b.SceneObject.Name, at.Value + jitter, b.isEnabled, Time.TimeScale,
                    hit.Collider?.SceneObject.Name, hit.Point, b.Transform.Position));
                continue;
            }
            Click();
            if (WaitUntil(done, settle)) return true;
        }
        return done();
    }

    static int IndexOf<T>(IList<T> buttons, Func<T, bool> which)
    {
        for (int i = 0; i < buttons.Count; i++) if (which(buttons[i])) return i;
        return -1;
    }

    // ---- the road ----

    /// <summary>The first level up to <paramref name="lastLevel"/> without a star yet (the next one stays locked until it has one), or -1 when all have.</summary>
    public int NextLevel(int lastLevel)
    {
        var e = E;
        var save = e.gameDataPersistent;
        for (int i = 0; i <= lastLevel && i < e.levelPrefabs.Length; i++)
        {
            int at = save.levelGuid.IndexOf(e.levelPrefabs[i].levelSettings.guid);
            if (at < 0 || at >= save.levelStarCount.Count || save.levelStarCount[at] < 1) return i;
        }
        return -1;
    }

    /// <summary>The last level a player can open: the last of the last world the world board lets them choose.</summary>
    public static int LastReachableLevel(TavolinComponentLevel[] levels) =>
        Array.FindLastIndex(levels, l => l.levelSettings.worldType == WorldType.NightmareBeach);

    /// <summary>
    /// Plays on until <paramref name="until"/> holds (checked between steps), reacting to each state
    /// as a player would. Levels up to <paramref name="lastLevel"/> are played in order.
    /// </summary>
    public void PlayUntil(Func<HeadsetPlayer, bool> until, int lastLevel, double maxSeconds)
    {
        double end = elapsed + maxSeconds;
        while (!until(this))
        {
            if (elapsed > end) throw new PlaythroughFailed(string.Format(CultureInfo.InvariantCulture, "out of time in {0} after {1:0} s", GameState, elapsed));
            var e = Entry;
            if (e == null) { Frames(1); continue; }
            switch (e.gameState)
            {
                case State.Start:
                    ClickButton(e.startScreenHandler?.buttonHandler, 0, () => e.gameState != State.Start);
                    break;
                case State.Privacy:
                    AcceptPrivacy(e);
                    break;
                case State.SelectWorld:
                    ChooseWorld(e, lastLevel);
                    break;
                case State.SelectLevel:
                    ChooseLevel(e, lastLevel);
                    break;
                case State.ShowStory:
                    Frames(10);
                    {
                        int line = e.storyScreenHandler?.nextLine ?? 0;
                        ClickButton(e.storyScreenHandler?.buttonHandler, 0, () => e.gameState != State.ShowStory || e.storyScreenHandler!.nextLine != line, 0.6);
                    }
                    break;
                case State.Play:
                    PlayLevel(e);
                    break;
                case State.Lose:
                    Losses++;
                    Frames(30);
                    ClickButton(e.loseScreenHandler?.buttonHandler, IndexOf(e.loseScreen!.buttons, b => b.buttonType == ScoreBoardButtonType.Retry), () => e.gameState != State.Lose, 3);
                    break;
                case State.Scoreboard:
                    Scoreboard(e);
                    break;
                case State.Settings:
                    Frames(10);
                    ClickButton(e.settingsMenuHandler?.buttonHandler, IndexOf(e.settingsMenu!.buttons, b => b.type == SettingsMenuButtonType.Cancel), () => e.gameState != State.Settings, 3);
                    break;
                case State.Pause:
                    TapKey(KeyCode.Escape);
                    Frames(5);
                    break;
                case State.Cutscene:
                    // Watched ones may be skipped with the trigger; new ones play through.
                    if (e.cutsceneHandler.currentPlayingCutscene is { } c && e.gameDataPersistent.cutscenesWatched.Contains(c.guid))
                    {
                        Frames(30);
                        Click();
                    }
                    WaitUntil(() => e.gameState != State.Cutscene, 25);
                    break;
                case State.Outro:
                    WaitUntil(() => e.gameState != State.Outro, 25);
                    if (e.gameState == State.Outro) { Click(); Frames(30); }
                    break;
                default:
                    Frames(1);
                    break;
            }
        }
    }

    void AcceptPrivacy(TavolinEntryPoint e)
    {
        var menu = e.privacyMenu!;
        var handler = e.privacyMenuHandler!.buttonHandler;
        int box = IndexOf(menu.buttons, b => b.type == PrivacyButtonType.Checkbox);
        int accept = IndexOf(menu.buttons, b => b.type == PrivacyButtonType.Accept);
        Frames(10);
        if (!menu.buttons[accept].isEnabled) ClickButton(handler, box, () => menu.buttons[accept].isEnabled);
        ClickButton(handler, accept, () => e.gameState != State.Privacy, 2);
    }

    void ChooseWorld(TavolinEntryPoint e, int lastLevel)
    {
        Frames(10);
        if (e.instructionScreen != null && e.instructionScreen.SceneObject.ActiveSelf)
        {
            ClickButton(e.instructionScreenHandler!.buttonHandler, 0, () => !e.instructionScreen.SceneObject.ActiveSelf);
            return;
        }
        if (SwapHandsAtWorldBoard)
        {
            SwapHands(e);
            return;
        }
        int next = NextLevel(lastLevel);
        if (next < 0) { Frames(30); return; }
        var world = e.levelPrefabs[next].levelSettings.worldType;
        var board = e.worldSelectHandler!;
        var theme = e.worldPrefabs.FirstOrDefault(w => w != null && w.worldType == world)?.theme ?? Theme.Normal;
        bool open = (int)world < e.gameDataPersistent.worldUnlocked.Length && e.gameDataPersistent.worldUnlocked[(int)world];
        if (board.currentTheme != theme)
        {
            // The board's theme switch: in a Start world it fades, changes the Start world and opens the first nightmare world.
            var mode = theme == Theme.Nightmare ? WorldSelectButtonType.ModeNightmare : WorldSelectButtonType.ModeNormal;
            int m = IndexOf(e.worldSelect!.buttons, b => b.buttonType == mode);
            if (ClickButton(board.buttonHandler, m, () => board.currentTheme == theme, 4))
            {
                WaitUntil(() => board.inputEnabled && !(e.fadeHandler?.IsFaded ?? false), 10);
                Frames(30);
                Log?.Invoke("  theme " + theme + " in " + e.worldContext.activeWorldScene);
            }
            return;
        }
        if (!open) throw new PlaythroughFailed(string.Format(CultureInfo.InvariantCulture, "the world {0} of level {1} is locked on the {2} board in {3}", world, next, theme, e.worldContext.activeWorldScene));
        int i = IndexOf(e.worldSelect!.buttons, b => (int)b.buttonType == (int)world);
        ClickButton(board.buttonHandler, i, () => e.gameState != State.SelectWorld, 4);
    }

    void SwapHands(TavolinEntryPoint e)
    {
        int settings = IndexOf(e.worldSelect!.buttons, b => b.buttonType == WorldSelectButtonType.Settings);
        if (!ClickButton(e.worldSelectHandler!.buttonHandler, settings, () => e.gameState == State.Settings, 3)) return;
        Frames(20);
        int before = e.gameDataPersistent.handedness;
        var menu = e.settingsMenu!;
        ClickButton(e.settingsMenuHandler!.buttonHandler, IndexOf(menu.buttons, b => b.type == SettingsMenuButtonType.SwapHandedness), () => e.gameDataPersistent.handedness != before, 2);
        if (e.gameDataPersistent.handedness != before) SwapHandsAtWorldBoard = false;
        Log?.Invoke("  settings: hands swapped to " + e.gameDataPersistent.handedness);
        // Out of the settings with the hand that now points.
        ClickButton(e.settingsMenuHandler.buttonHandler, IndexOf(menu.buttons, b => b.type == SettingsMenuButtonType.Cancel), () => e.gameState != State.Settings, 3);
    }

    void ChooseLevel(TavolinEntryPoint e, int lastLevel)
    {
        Frames(10);
        int next = NextLevel(lastLevel);
        var board = e.levelSelect!;
        var handler = e.levelSelectHandler!;
        int i = next < 0 ? -1 : IndexOf(board.levelButtons, b => b.SceneObject.ActiveInHierarchy && b.levelIndex == next);
        if (i >= 0)
        {
            ClickButton(handler.levelButtonHandler, i, () => e.gameState != State.SelectLevel, 4);
            return;
        }
        int back = IndexOf(board.levelSelectButtons, b => b.buttonType == LevelSelectButtonType.ExitToWorldSelect);
        ClickButton(handler.closeMenuButtonHandler, back, () => e.gameState != State.SelectLevel, 4);
    }

    void Scoreboard(TavolinEntryPoint e)
    {
        int level = e.levelContext.levelIndex;
        if (!LevelsWon.Contains(level) && e.gameDataPersistent.levelGuid.Contains(e.levelPrefabs[level].levelSettings.guid)) LevelsWon.Add(level);
        // The board counts its stars (a click skips that), then its buttons take the arc.
        if (e.scoreboardHandler.State != ScoreboardHandler.ScoreboardState.Done)
        {
            WaitUntil(() => e.scoreboardHandler.State == ScoreboardHandler.ScoreboardState.Done || e.gameState != State.Scoreboard, 8);
            if (e.scoreboardHandler.State != ScoreboardHandler.ScoreboardState.Done && e.gameState == State.Scoreboard) { Click(); Frames(5); }
            return;
        }
        if (e.scoreboard.disableButtons) { Frames(5); return; }
        var buttons = e.scoreboard.buttons;
        int next = IndexOf(buttons, b => b.buttonType == ScoreBoardButtonType.NextLevel && b.SceneObject.ActiveInHierarchy && b.isEnabled);
        if (next < 0) next = IndexOf(buttons, b => b.buttonType == ScoreBoardButtonType.LevelSelect && b.SceneObject.ActiveInHierarchy);
        ClickButton(e.scoreboardButtonHandler, next, () => e.gameState != State.Scoreboard, 3);
    }

    // ---- a level ----

    static bool Loaded(TavolinEntryPoint e, out TavolinComponentBird? bird)
    {
        bird = null;
        foreach (var b in e.levelContext.birds)
            if (b.flightState == BirdFlightState.InSlingshot) { bird = b; return true; }
        return false;
    }

    int shotInLevel;
    int levelPlaying = -1;
    readonly Dictionary<float, float> speedAt = new();

    void PlayLevel(TavolinEntryPoint e)
    {
        if (e.levelContext.levelIndex != levelPlaying) { levelPlaying = e.levelContext.levelIndex; shotInLevel = 0; }
        if (!WaitUntil(() => e.gameState != State.Play || Loaded(e, out _), 12) || e.gameState != State.Play) return;
        // A tutorial board may ask for a teleport first.
        if (e.tutorialHandler is { } tut && TeleportAsked(e) && Teleport(e)) return;
        var pigs = e.levelContext.pigs;
        if (pigs.Count == 0) { Frames(5); return; }
        // After two misses in a row from a pad, try another one.
        if (shotInLevel > 0 && shotInLevel % 3 == 0 && e.levelContext.teleportationPoints.Count > 1 && Teleport(e)) { shotInLevel++; return; }
        var target = PickTarget(e, shotInLevel);
        Shoot(e, target, shotInLevel);
        shotInLevel++;
    }

    static bool TeleportAsked(TavolinEntryPoint e) =>
        e.tutorialHandler != null && e.tutorial != null && e.tutorial.SceneObject.ActiveSelf && e.levelContext.teleportationPoints.Count > 1 && e.tutorialHandler.teleportCounter == 0
        && e.levelContext.level != null && e.levelContext.level.levelSettings.tutorialType == TutorialType.Teleportation;

    Vector3 PickTarget(TavolinEntryPoint e, int shot)
    {
        var pigs = e.levelContext.pigs;
        var eye = e.arTransforms.arCamera.Position;
        // Near pigs first; each further try goes for another one.
        var ordered = pigs.OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, eye)).ToList();
        var at = ordered[shot % ordered.Count].Transform.Position;
        // Now and then the block under the pig, or a little beside it.
        return (shot / ordered.Count % 3) switch
        {
            1 => at + new Vector3(0f, -1.2f, 0f),
            2 => at + new Vector3(0f, 0.8f, 0f),
            _ => at,
        };
    }

    /// <summary>Points at another pad of the level and pulls the trigger there.</summary>
    public bool Teleport(TavolinEntryPoint e)
    {
        var current = e.worldContext.lastActiveTeleportationPoint;
        var pads = e.levelContext.teleportationPoints.Where(p => p != current && p.SceneObject.ActiveInHierarchy).ToList();
        if (pads.Count == 0) return false;
        var pad = pads[Teleports % pads.Count];
        var at = pad.levelBlock != null && pad.levelBlock.col != null ? pad.levelBlock.col.Transform.Position : pad.Transform.Position;
        var p = OnScreen(at, 24f);
        if (p == null) { LookAt(at); p = OnScreen(at, 24f); }
        if (p == null) return false;
        MoveTo(p.Value);
        if (!WaitUntil(() => pad.state == TeleportationPointState.Hover, 1))
        {
            Log?.Invoke(string.Format(CultureInfo.InvariantCulture, "  pad {0} not hovered at {1} (aiming {2}, band in reach {3})", pad.SceneObject.Name, p.Value, e.slingshot.isAiming, e.slingshot.isRubberbandInGrabRange));
            return false;
        }
        Click();
        bool moved = WaitUntil(() => e.worldContext.lastActiveTeleportationPoint == pad, 3);
        Frames(30);
        if (moved) Teleports++;
        Log?.Invoke("  teleport to " + pad.SceneObject.Name + (moved ? "" : ": did not move"));
        return moved;
    }

    /// <summary>The band's tension for a pull of the hand (the slingshot's own curve: 1 unit back starts it, 2 is full), as wheel steps.</summary>
    static float WheelStepsFor(float tension)
    {
        float u = 1f - MathF.Sqrt(1f - Math.Clamp(tension, 0f, 1f));
        // The band measures from a 0.1 floor: the hand must come back 0.9 + u.
        return (0.9f + u) / PullPerWheelStep;
    }

    static readonly float[] Tensions = { 0.85f, 1f, 0.7f, 0.95f, 0.6f, 0.9f };

    void Shoot(TavolinEntryPoint e, Vector3 target, int shot)
    {
        float tension = Tensions[shot % Tensions.Length];
        // A lobbed arc only on a gentle pull: a hard one would go nearly straight up.
        bool lob = shot % 4 == 3 && tension <= 0.7f;
        var aim = e.slingshotAimHandler;
        var g = Engine.Physics.Gravity;
        if (!speedAt.TryGetValue(tension, out float speed))
        {
            // The pull's launch speed, measured once: a pull is drawn, read and let back to nothing before the release.
            MoveTo(Centre);
            Frames(1);
            feed.ButtonDown(0);
            Frames(2);
            feed.Wheel(-WheelStepsFor(tension));
            Frames(3);
            speed = aim.launchVelocity.Length();
            feed.Wheel(WheelStepsFor(tension) + 5f);
            Frames(2);
            feed.ButtonUp(0);
            Input();
            Frames(3);
            if (speed <= 0f) return;
            speedAt[tension] = speed;
        }
        if (!Loaded(e, out var bird) || bird == null) return;
        var eye = e.arTransforms.arCamera.Position;
        for (int pass = 0; pass < 3; pass++)
        {
            if (!Aim(bird.Transform.Position, target, speed, -g.Y, lob, out var dir)) { lob = !lob; if (!Aim(bird.Transform.Position, target, speed, -g.Y, lob, out dir)) dir = Vector3.Normalize(target - bird.Transform.Position); }
            LookAt(e.arTransforms.arCamera.Position + dir * 1000f);
            if (!Loaded(e, out bird) || bird == null) return;
        }
        MoveTo(Centre);
        Frames(1);
        feed.ButtonDown(0);
        Input();
        Frames(2);
        feed.Wheel(-WheelStepsFor(tension));
        Input();
        Frames(4);
        var launch = aim.launchVelocity;
        bool aiming = e.slingshot.isAiming;
        feed.ButtonUp(0);
        Input();
        Frames(2);
        bool flew = bird.flightState == BirdFlightState.InFlight;
        if (flew) BirdsUsed++;
        double released = elapsed;
        // The bird's ability, as a player taps it: the yellow one dashes half-way, the blue one
        // splits before arriving, the black one blows up on arrival.
        float arrival = ArrivalSeconds(bird.Transform.Position, target, launch, -g.Y);
        float tap = bird.levelBlock.BlockType switch
        {
            BlockType.Yellow => 0.45f,
            BlockType.Blue => 0.7f,
            BlockType.Black => 1.05f,
            _ => -1f,
        };
        if (flew && tap > 0f && arrival > 0f)
        {
            WaitUntil(() => elapsed - released >= arrival * tap || e.gameState != State.Play || Time.TimeScale < 0.05f, arrival * tap + 1);
            if (e.gameState == State.Play && Time.TimeScale >= 0.05f) Click();
        }
        Log?.Invoke(string.Format(CultureInfo.InvariantCulture, "  shot {0} at level {1}: tension {2}, aiming {3}, launch {4} (wanted along {5}), {6}",
            shot, e.levelContext.levelIndex, tension, aiming, launch, Vector3.Normalize(target - bird.Transform.Position), flew ? "flew" : "did not fly"));
        // The bird flies and the level settles; the next bird comes or the level ends. A tutorial
        // board that stops the game mid-flight asks for the bird's ability: the trigger uses it.
        for (int i = 0; i < 4; i++)
        {
            if (WaitUntil(() => e.gameState != State.Play || Loaded(e, out _) || Time.TimeScale < 0.05f, 14) && Time.TimeScale < 0.05f && e.gameState == State.Play)
            {
                Frames(20);
                Click();
                Log?.Invoke("  the game stopped for the bird's ability: the trigger uses it");
                Frames(2);
                continue;
            }
            break;
        }
    }

    /// <summary>How long the launched bird takes to come above the target.</summary>
    static float ArrivalSeconds(Vector3 from, Vector3 target, Vector3 velocity, float g)
    {
        float vh = new Vector2(velocity.X, velocity.Z).Length();
        float x = new Vector2(target.X - from.X, target.Z - from.Z).Length();
        return vh > 1e-3f ? x / vh : -1f;
    }

    /// <summary>The launch direction (flat or lobbed arc) that reaches the target at this speed, if there is one.</summary>
    static bool Aim(Vector3 from, Vector3 target, float v, float g, bool lob, out Vector3 dir)
    {
        var d = target - from;
        float x = new Vector2(d.X, d.Z).Length(), y = d.Y;
        dir = default;
        float disc = v * v * v * v - g * (g * x * x + 2f * y * v * v);
        if (disc < 0f || x < 1e-3f || g <= 0f) return false;
        float angle = MathF.Atan((v * v + (lob ? 1f : -1f) * MathF.Sqrt(disc)) / (g * x));
        var flat = new Vector3(d.X, 0f, d.Z) / x;
        dir = flat * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle);
        return true;
    }

    /// <summary>Where the game stands: the level, its birds and pigs.</summary>
    public string Describe()
    {
        var e = Entry;
        if (e == null) return "no entry point";
        var ctx = e.levelContext;
        return string.Format(CultureInfo.InvariantCulture, "level {0}, birds {1}, pigs {2}, launched {3}, time scale {4}, fixed dt {5}",
            ctx.levelIndex, string.Join(",", ctx.birds.Select(b => b.flightState + (b.flightState == BirdFlightState.InFlight ? "@" + b.Transform.Position.ToString("0.0", CultureInfo.InvariantCulture) + " v" + b.rb.Velocity.Length().ToString("0.0", CultureInfo.InvariantCulture) + " alive " + b.stayAliveForSeconds.ToString("0.0", CultureInfo.InvariantCulture) + (b.rb.IsKinematic ? " kinematic" : "") + (b.col.Enabled ? "" : " no-collider") + " parent " + b.Transform.Parent?.SceneObject.Name : ""))),
            ctx.pigs.Count, ctx.birdCountLaunched, Time.TimeScale, Time.FixedDeltaTime);
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "levels won {0} ({10}), birds used {1}, losses {2}, teleports {3}, states visited {4} ({5}), state changes {6}, longest wait {7:0.0} s in {8}, game time {9:0} s",
        LevelsWon.Count, BirdsUsed, Losses, Teleports, Visited.Count, string.Join(" ", Visited.OrderBy(s => (int)s)), States.Count, LongestWait, LongestWaitState, elapsed, WonByWorld());

    /// <summary>The levels won per world, in world order: "Beach 13, Cliff 13, ...".</summary>
    public string WonByWorld()
    {
        var e = Entry;
        if (e == null) return "";
        return string.Join(", ", LevelsWon.GroupBy(l => e.levelPrefabs[l].levelSettings.worldType).OrderBy(g => (int)g.Key).Select(g => g.Key + " " + g.Count()));
    }
}

public sealed class PlaythroughFailed(string message) : Exception(message);
