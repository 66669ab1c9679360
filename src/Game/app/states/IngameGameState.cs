/*
 * Drives one level at a time through loading, play and unloading, with a nested state machine for
 * play, win and lose inside it. Tick serves a running rescan first, otherwise the step for
 * currentLevelState; the nested state is ticked only while a level is ready. The name a nested
 * state returns decides what follows: one found in gameStates switches or restarts inside, any
 * other unloads the level and becomes the exit. Loading and unloading both wait for
 * levelContext.levelSpawnEffect to become null. Nested states, factory and this class share
 * levelContext, and rescanning freezes the time scale.
 */
using QMCommon.AR;

[Serializable]
public class IngameGameStateData
{
    /// <summary>Impulse of the push that scatters a level when it ends.</summary>
    public float levelDeathForce = 100f;
}

/// <summary>
/// The top-level state that holds a level: it loads the selected level, runs the play, win and lose
/// states nested inside it, reloads for a retry or the next level, lets the player rescan in the
/// middle of a level, and returns to the top level once the level is gone.
/// </summary>
public class IngameGameState : GameStateBase
{
    /// <summary>
    /// The normal round is LoadingLevel, HaveLevel, UnloadingLevel, NoLevel. With playAgain set,
    /// NoLevel turns into LoadingLevel within the same tick, so Tick never sees it and the top
    /// level stays here.
    /// </summary>
    public enum LevelState
    {
        LoadingLevel = 0,
        HaveLevel = 1,
        UnloadingLevel = 2,
        NoLevel = 3,
    }

    /// <summary>Registered so that a nested state can ask for a restart by its name; it never becomes current.</summary>
    public class RestartLevelGameState : GameStateBase
    {
        public override void Init() => throw new NotImplementedException();
        public override GameStateName Tick() => throw new NotImplementedException();
        public override void Stop() => throw new NotImplementedException();
    }

    readonly IngameGameStateData ingameGameStateData;
    readonly ScanningGameState scanningGameState;
    readonly PlayGameState playGameState;
    readonly LevelWinGameState levelWinGameState;
    readonly LevelLoseGameState levelLoseGameState;
    readonly ARTransforms arTransforms;
    readonly LevelFactory levelFactory;
    readonly LevelContext levelContext;
    readonly IngameContext ingameContext;
    readonly TrajectoryHandler trajectoryHandler;
    readonly RescanHandler rescanHandler;
    readonly TavolinComponentLevel[] levelPrefabs;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly Lumeno lumenoHandler;
    readonly TavolinTriggers tavolinTriggers;
    readonly FunnelTrackingHandler funnelTrackingHandler;
    readonly Action onRescanPressed;
    static readonly Action<Lumeno.AdResult> ignoreAdResult = _ => { };

    /// <summary>
    /// Membership is the test for staying inside: TickGameplay treats a name missing from this map
    /// as a request to leave.
    /// </summary>
    public readonly Dictionary<GameStateName, GameStateBase> gameStates = new();
    public GameStateBase currentGameState;
    public LevelState currentLevelState = LevelState.NoLevel;
    public bool isRescanning;
    /// <summary>
    /// The scale to restore after a rescan; meaningful only while isRescanning is true.
    /// </summary>
    public float timeScaleBeforeRescan;
    public bool playAgain;
    public GameStateName exitToGameState = GameStateName.TitleScreen;

    public IngameGameState(IngameGameStateData ingameGameStateData, ScanningGameState scanningGameState, PlayGameState playGameState,
        LevelWinGameState levelWinGameState, LevelLoseGameState levelLoseGameState, ARTransforms arTransforms, LevelFactory levelFactory,
        LevelContext levelContext, IngameContext ingameContext, TrajectoryHandler trajectoryHandler, RescanHandler rescanHandler,
        TavolinComponentLevel[] levelPrefabs, DremmGameDataPersistent gameDataPersistent, Lumeno lumenoHandler, TavolinTriggers tavolinTriggers,
        FunnelTrackingHandler funnelTrackingHandler)
    {
        this.ingameGameStateData = ingameGameStateData;
        this.scanningGameState = scanningGameState;
        this.playGameState = playGameState;
        this.levelWinGameState = levelWinGameState;
        this.levelLoseGameState = levelLoseGameState;
        this.arTransforms = arTransforms;
        this.levelFactory = levelFactory;
        this.levelContext = levelContext;
        this.ingameContext = ingameContext;
        this.trajectoryHandler = trajectoryHandler;
        this.rescanHandler = rescanHandler;
        this.levelPrefabs = levelPrefabs;
        this.gameDataPersistent = gameDataPersistent;
        this.lumenoHandler = lumenoHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.funnelTrackingHandler = funnelTrackingHandler;
        onRescanPressed = OnRescanPressed;
        gameStates[GameStateName.Ingame_Play] = playGameState;
        gameStates[GameStateName.Ingame_LevelWin] = levelWinGameState;
        gameStates[GameStateName.Ingame_LevelLose] = levelLoseGameState;
        // Needs an object of its own. When play returns Ingame_Play it means "stay", because that
        // maps to the current state; the restart name maps to a different object and so gets past
        // that check.
        gameStates[GameStateName.Ingame_RestartLevel] = new RestartLevelGameState();
        currentGameState = playGameState;
    }

    public override void Init()
    {
        arTransforms.ARLevelRoot.SceneObject.SetActive(true);
        currentLevelState = LevelState.NoLevel;
        LoadLevel();
        isRescanning = false;
        if (levelContext.levelIndex > 0) funnelTrackingHandler.TrackFunnelEvent(FunnelTrackingHandler.Funnel.NextLevel);
        currentGameState = playGameState;
        // The play state is initialised while the level is still loading, but gets its first Tick
        // only in HaveLevel.
        currentGameState.Init();
    }

    public override GameStateName Tick()
    {
        // Takes priority over the level state, so neither gameplay nor loading advances during a
        // rescan.
        if (isRescanning)
        {
            TickRescan();
            return GameStateName.Ingame;
        }
        switch (currentLevelState)
        {
            case LevelState.LoadingLevel: TickLoadLevel(); return GameStateName.Ingame;
            case LevelState.HaveLevel: TickGameplay(); return GameStateName.Ingame;
            case LevelState.UnloadingLevel: TickUnloadLevel(); return GameStateName.Ingame;
            // Reached in NoLevel, once an unload without playAgain has finished; this is the only
            // way out through Tick.
            default: return exitToGameState;
        }
    }

    bool Forwarding => !isRescanning && currentLevelState == LevelState.HaveLevel;

    public override void FixedTick()
    {
        if (Forwarding) currentGameState.FixedTick();
    }

    public override void LateTick()
    {
        if (Forwarding) currentGameState.LateTick();
    }

    public override void TickAfterCameraUpdate()
    {
        if (Forwarding) currentGameState.TickAfterCameraUpdate();
    }

    /// <summary>
    /// Not limited by Forwarding, so the nested state hears of a pause during loading, unloading
    /// and rescans too.
    /// </summary>
    public override void OnApplicationPause() => currentGameState.OnApplicationPause();

    public override void Stop()
    {
        // An exit through TickGameplay does not stop the nested state, so it gets its Stop here.
        currentGameState.Stop();
        arTransforms.ARLevelRoot.SceneObject.SetActive(false);
    }

    /// <summary>The level index the factory will load for the selected one (past the end wraps round).</summary>
    int LoadedIndex()
    {
        int n = levelPrefabs.Length;
        if (n == 0) return 0;
        int i = DremmSettings.selectedLevel;
        // With 10 prefabs, a selected level of 12 loads index 2, and -3 loads index 0.
        return i >= n ? i % n : Math.Max(0, i);
    }

    void LoadLevel()
    {
        if (!ingameContext.ignoreAdOnNextLevelLoad && lumenoHandler.IsAdAvailable(Lumeno.levelStartPlacement))
            lumenoHandler.ShowAd(Lumeno.levelStartPlacement, ignoreAdResult);
        // The flag skips one ad only; clearing it on each load lets the next level show one again.
        ingameContext.ignoreAdOnNextLevelLoad = false;

        levelContext.goldenEggCollected = false;
        if (levelPrefabs.Length > 0)
        {
            // The egg flag is taken from the save before Create receives the context. A negative
            // index means the level has no saved entry, and the flag stays false.
            int stored = gameDataPersistent.GetPersistentIndexOfLevel(levelPrefabs[LoadedIndex()]);
            if (stored >= 0) levelContext.goldenEggCollected = gameDataPersistent.tavolin.goldenEggCollected[stored];
        }
        levelFactory.Create(levelContext, DremmSettings.selectedLevel);
        if (levelContext.level != null) tavolinTriggers.OnStartLevel(levelContext.level);
        currentLevelState = LevelState.LoadingLevel;
        // Rescanning is off until TickLoadLevel finds the level ready and sets the listener again.
        rescanHandler.RemoveListener();
    }

    void TickLoadLevel()
    {
        // The level counts as ready only when the spawn effect is gone; until then each tick ends
        // here.
        if (levelContext.levelSpawnEffect != null) return;
        playGameState.Reset();
        trajectoryHandler.SetNumberTrajectoryMarkers(DremmEntryPoint.TrajectoryMarkerCount);
        trajectoryHandler.SetDoFadeTrajectoryMarkers(true);
        // From here the flag stands for this attempt, no longer for the saved result that was
        // present during loading.
        levelContext.goldenEggCollected = false;
        currentLevelState = LevelState.HaveLevel;
        rescanHandler.SetListener(onRescanPressed);
    }

    void TickRescan()
    {
        var next = scanningGameState.Tick();
        // Both results mean the scan is finished. Even WorldSelect only resumes the level here,
        // since Tick keeps returning Ingame.
        if (next == GameStateName.Ingame || next == GameStateName.WorldSelect) RescanDone();
    }

    void TickGameplay()
    {
        var next = currentGameState.Tick();
        if (!gameStates.TryGetValue(next, out var nextState))
        {
            // A nested state leaves the level only for a top-level state other than this one: the
            // top level would otherwise be told to stay here with no level, for ever.
            if (next == GameStateName.Ingame || (int)next > (int)GameStateName.Ingame)
            {
                TavolinDebug.Error("[IngameGameState::TickGameplay] a nested state asked for " + next + "; leaving for level select");
                next = GameStateName.LevelSelect;
            }
            // The exit name is kept until the level has gone, so the top level changes state some
            // ticks later, not now.
            UnloadLevel(false);
            exitToGameState = next;
            return;
        }
        if (ReferenceEquals(nextState, currentGameState)) return;
        switch (next)
        {
            case GameStateName.Ingame_RestartLevel:
            case GameStateName.Ingame_Play:
                // Play is initialised again while the old level unloads; Tick then holds it back
                // until the replacement has loaded.
                UnloadLevel(true);
                GoToGameState(playGameState);
                break;
            case GameStateName.Ingame_LevelWin:
            case GameStateName.Ingame_LevelLose:
                GoToGameState(nextState);
                // The level stays in HaveLevel after a win or loss, so the new nested state is
                // ticked while the blocks scatter.
                ExplodeLevel();
                break;
        }
    }

    void GoToGameState(GameStateBase next)
    {
        // The old state must stop before the new one starts, and currentGameState already names
        // the new one when its Init runs.
        currentGameState.Stop();
        currentGameState = next;
        next.Init();
    }

    void UnloadLevel(bool playAgain)
    {
        // Destroy does not end the level at once for this class: TickUnloadLevel waits for the
        // effect before moving on.
        levelFactory.Destroy(levelContext);
        currentLevelState = LevelState.UnloadingLevel;
        rescanHandler.RemoveListener();
        this.playAgain = playAgain;
    }

    void TickUnloadLevel()
    {
        // Lifts the play-time marker limit and fading; TickLoadLevel sets both again for the next
        // level.
        trajectoryHandler.SetNumberTrajectoryMarkers(int.MaxValue);
        trajectoryHandler.SetDoFadeTrajectoryMarkers(false);
        if (levelContext.levelSpawnEffect != null) return;
        currentLevelState = LevelState.NoLevel;
        if (playAgain) LoadLevel();
    }

    /// <summary>A horizontal push away from the level's vertical axis, the same strength for every block.</summary>
    public void ExplodeLevel()
    {
        float force = ingameGameStateData.levelDeathForce;
        foreach (var block in levelContext.blocks)
        {
            var rb = block.optionalRigidbody;
            if (rb == null) continue;
            var v = block.Transform.LocalPosition;
            v.Y = 0f;
            // For a position of (3, 5, 4) the height is dropped, the length is 5 and a force of
            // 100 gives (60, 0, 80). The lower bound of 0.1 prevents division by zero: a block on
            // the axis gets no push, and one at 0.05 gets half strength.
            rb.AddForce(v / Math.Clamp(v.Length(), 0.1f, float.MaxValue) * force, ForceMode.Impulse);
        }
    }

    void OnRescanPressed()
    {
        QMCommon.Tracking.Track("nav_rescan").AddParameter("action", "level").Submit();
        if (ReferenceEquals(currentGameState, playGameState)) playGameState.EnterRescan();
        else if (ReferenceEquals(currentGameState, levelWinGameState)) levelWinGameState.EnterRescan();
        // Must be off during the rescan: a second press would store the frozen scale of 0 as the
        // one to restore.
        rescanHandler.RemoveListener();
        isRescanning = true;
        SurfaceTracker.Instance?.GetDevice().Reset();
        scanningGameState.Init();
        timeScaleBeforeRescan = Time.TimeScale;
        // Freezes scaled time while the scan runs; RescanDone puts the stored value back.
        Time.TimeScale = 0f;
    }

    void RescanDone()
    {
        // The nested state cannot have changed meanwhile, as TickGameplay does not run during a
        // rescan, so the one that got EnterRescan also gets ExitRescan.
        if (ReferenceEquals(currentGameState, playGameState)) playGameState.ExitRescan();
        else if (ReferenceEquals(currentGameState, levelWinGameState)) levelWinGameState.ExitRescan();
        rescanHandler.SetListener(onRescanPressed);
        Time.TimeScale = timeScaleBeforeRescan;
        isRescanning = false;
        scanningGameState.Stop();
    }
}
