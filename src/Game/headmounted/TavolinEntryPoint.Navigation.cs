using System.Collections;
using QMCommon;

/// <summary>What the menus call back into, the way into a level, and the routines that leave a level and change world scenes.</summary>
public partial class TavolinEntryPoint
{
    public void OnClickPlay(int buttonIndex)
    {
        if (!inputHandler.ShouldHandlePrivacyPolicy() || gameDataPersistent.acceptedPrivacyPolicy) StartIntro();
        else ChangeState(GameState.Privacy);
    }

    public void OnAcceptPrivacyPolicy() => StartIntro();

    public void StartIntro()
    {
        QueueInstructions();
        ChangeState(GameState.SelectWorld);
        tavolinTriggers.OnIntroStart(intro);
    }

    public void OnClickSettings()
    {
        Tracking.Track("nav_settings_open").AddParameter("from", gameState.ToString()).Submit();
        ChangeState(GameState.Settings);
    }

    public void OnClickWorldSelect()
    {
        Tracking.Track("nav_world_select").AddParameter("from", gameState.ToString()).Submit();
        ChangeState(GameState.SelectWorld);
    }

    public void OnClickWorldSelect(int worldIndex)
    {
        Tracking.Track("nav_world_selected").AddParameter("world", ((WorldType)worldIndex).ToString()).Submit();
        if (levelSelect != null) levelSelect.world = (WorldType)worldIndex;
        ChangeState(GameState.SelectLevel);
    }

    public void OnClickExitInstructionScreen()
    {
        Tracking.Track("nav_instructions_exit").Submit();
        ChangeState(GameState.SelectWorld);
    }

    public void OnClickPlaceLevel() => ChangeState(GameState.PlaceLevel);

    /// <summary>
    /// A theme chosen on the world-select board. In a Start world the view fades, the Start world of
    /// that theme replaces the one shown and the view comes back; elsewhere only the board changes.
    /// Choosing Nightmare marks NightmareBeach as opened only once nightmare mode has been earned.
    /// </summary>
    public void OnClickTheme(Theme theme)
    {
        worldContext.currentTheme = (int)theme;
        var board = worldSelectHandler;
        if (worldContext.activeWorldScene is WorldType.Start or WorldType.StartNightmare)
        {
            board?.DisableInput();
            fadeHandler!.Fade(0.5f, () =>
            {
                board?.ChangeTheme(theme);
                if (theme == Theme.Nightmare) tavolinTriggers.OnIntroStop(intro);
                else
                {
                    intro.SceneObject.SetActive(true);
                    if (intro.timeLine != null)
                    {
                        intro.timeLine.SceneObject.SetActive(true);
                        intro.timeLine.Time = intro.TIME_TO_REACH_TOP;
                        intro.timeLine.Play();
                    }
                }
                if (theme == Theme.Nightmare && board != null && board.IsNightmareModeUnlocked())
                {
                    gameDataPersistent.worldUnlocked[(int)WorldType.NightmareBeach] = true;
                    TavolinLoadSave.TrySave(gameDataPersistent);
                }
                board?.UpdateButtons();
                StartRoutine(ChangeStartScene(theme, () =>
                {
                    board?.EnableInput();
                    fadeHandler.FadeIn(0.5f);
                    bool rain = theme == Theme.Nightmare;
                    spookyRain?.SetActive(rain);
                    tavolinTriggers.OnRain(rain);
                }));
            });
        }
        else board?.ChangeTheme(theme);
    }

    public void OnClickSettingsMenu(SettingsMenuButtonType button)
    {
        if (button == SettingsMenuButtonType.Cancel) ChangeState(GameState.SelectWorld);
    }

    public void OnClickSelectLevel(int levelIndex, WorldType world)
    {
        tavolinTriggers.OnSelectLevel(levelContext.level);
        if (levelIndex < 0 || levelIndex >= levelPrefabs.Length)
        {
            TavolinDebug.Error("[TavolinEntryPoint::OnClickSelectLevel] there is no level " + levelIndex);
            return;
        }
        var levelWorld = levelPrefabs[levelIndex].levelSettings.worldType;
        Tracking.Track("nav_level_selected").AddParameter("level", levelIndex).AddParameter("world", levelWorld.ToString()).Submit();
        if (levelWorld == worldContext.activeWorldScene) EnterLevel(levelIndex, true);
        else
        {
            gameState = GameState.ChangeScene;
            StartRoutine(ChangeScene(levelIndex, world));
        }
    }

    /// <summary>Places the play space so that the given AR-world point is the level's origin and the player looks at it.</summary>
    public void OnPlaceLevel(Vector3 arWorldPosition)
    {
        var p = arTransforms.ARWorldToLevelWorld(arWorldPosition);
        var head = arTransforms.ARWorldToLevelWorld(arTransforms.ARCameraRoot.LocalPosition + arTransforms.arCamera.LocalPosition);
        var d = head - p;
        var flat = new Vector3(d.X, 0f, d.Z);
        var r = flat.LengthSquared() > 1e-8f ? Quaternion.Inverse(MathX.LookRotation(flat, MathX.Up)) : Quaternion.Identity;
        arTransforms.ARWorldRoot.LocalPosition = Vector3.Transform(-p, r);
        arTransforms.ARWorldRoot.LocalRotation = r;
        worldTracker.OnPlaceLevel();
        if (!startScreenShown)
        {
            // The first placement of a run opens the start screen where the Start world puts the player.
            startScreenShown = true;
            StandAtStartPosition();
            ChangeState(GameState.Start);
        }
        else ChangeState(GameState.SelectWorld);
    }

    public void EnterLevel(int levelIndex, bool teleportToStartPoint)
    {
        if (cutsceneHandler.LevelHasCutsceneBefore(levelIndex, out var cutscene) && cutscene != null)
        {
            ChangeState(GameState.Cutscene);
            teleportationHandler.GoToLevelStartPosition(levelPrefabs[levelIndex], false);
            cutsceneHandler.PlayCutscene(cutscene, () => fadeHandler!.Fade(0.5f, () =>
            {
                StartLevelOrStory(levelIndex, teleportToStartPoint);
                teleportationHandler.MovePlayer();
            }));
        }
        else StartLevelOrStory(levelIndex, teleportToStartPoint);
    }

    public void StartLevelOrStory(int levelIndex, bool teleportToStartPoint)
    {
        // A story before a level is told until the level is won; a won level starts at once
        // (its story after belongs to the win, not to a replay).
        if (LevelFinished(levelIndex) || !LevelHasStory(levelIndex)) StartLevelWithoutStory(levelIndex, teleportToStartPoint);
        else
        {
            levelContext.levelIndex = levelIndex;
            ChangeState(GameState.ShowStory);
        }
    }

    public void OnClickEndPreLevelStory() => StartLevelWithoutStory(levelContext.levelIndex, true);

    public void StartLevelWithoutStory(int levelIndex, bool teleportToStartPoint)
    {
        ChangeState(GameState.SpawnLevel);
        PutMenuBoardsAway();
        levelFactory.Create(levelContext, levelIndex);
        var level = levelContext.level;
        if (level == null) return;
        if (teleportToStartPoint) teleportationHandler.GoToLevelStartPosition(level, outro.done && outro.SceneObject.ActiveSelf);
        tavolinTriggers.OnStartLevel(level);
    }

    /// <summary>
    /// The story after a level ends back on the score board it interrupted, whose buttons come
    /// back; the win is not processed a second time.
    /// </summary>
    public void OnClickEndPostLevelStory()
    {
        ChangeState(GameState.Scoreboard);
        scoreboard.disableButtons = false;
    }

    /// <summary>The score board has shown its stars: a story after the level now takes over.</summary>
    public void OnScoreBoardAnimationDone()
    {
        if (gameState == GameState.Scoreboard && LevelHasStoryAfter(levelContext.levelIndex)) ChangeState(GameState.ShowStory);
    }

    public void OnOutroDone()
    {
        outro.done = true;
        outroHandler.Reset();
        ChangeState(GameState.Scoreboard);
    }

    public void OnClickLevelGui(ScoreboardButton button)
    {
        Time.TimeScale = 1f;
        if (button.buttonType == ScoreBoardButtonType.Close) ChangeState(GameState.Play);
        else StartRoutine(DelayedClickEndOfLevelScreen(button.buttonType));
    }

    public void OnClickPauseScreen(ScoreboardButton button)
    {
        worldTracker.SetRenderMode(WorldTrackerRenderMode.Occlusion);
        particleEffectRoot.SceneObject.SetActive(true);
        arTransforms.scoreEffectRoot.SceneObject.SetActive(true);
        OnClickLevelGui(button);
    }

    // ---- routines ----

    /// <summary>Leaves the Start world for the Start world of the other theme; an unknown theme stays where it is and still completes.</summary>
    public IEnumerator ChangeStartScene(Theme newTheme, Action? onComplete)
    {
        WorldType target;
        switch (newTheme)
        {
            case Theme.Nightmare: target = WorldType.StartNightmare; break;
            case Theme.Normal: target = WorldType.Start; break;
            default:
                TavolinDebug.Error("Unhandled theme " + newTheme);
                onComplete?.Invoke();
                yield break;
        }
        yield return UnloadActiveWorld();
        var name = WorldContext.WorldNames[(int)target];
        var load = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        while (load != null && !load.IsDone) yield return null;
        var scene = SceneManager.GetSceneByName(name);
        if (scene != null)
        {
            WireWorldScene(TavolinPlatformVR.Instance);
            SceneManager.SetActiveScene(scene);
        }
        worldContext.activeWorldScene = target;
        tavolinTriggers.OnSwitchWorld(target, RightEmitter, LeftEmitter);
        onComplete?.Invoke();
    }

    public IEnumerator ChangeScene(int levelIndex, WorldType world)
    {
        fadeHandler!.HoldForSceneChange(0.4f);
        while (!fadeHandler.IsFaded) yield return null;
        yield return UnloadActiveWorld();
        var name = WorldContext.WorldNames[(int)world];
        var load = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
        while (load != null && !load.IsDone) yield return null;
        var scene = SceneManager.GetSceneByName(name);
        var vr = TavolinPlatformVR.Instance;
        WireWorldScene(vr);
        if (scene != null) SceneManager.SetActiveScene(scene);
        worldContext.activeWorldScene = world;
        bool peak = world == WorldType.Peak;
        if (outro.SceneObject.ActiveSelf != peak) outro.SceneObject.SetActive(peak);
        updateSnowGlitter = world is WorldType.Snow or WorldType.Peak;
        bool rain = world is WorldType.NightmareBeach or WorldType.NightmareCliff or WorldType.NightmareSnow or WorldType.NightmarePeak;
        spookyRain?.SetActive(rain);
        tavolinTriggers.OnRain(rain);
        tavolinTriggers.OnSwitchWorld(world, RightEmitter, LeftEmitter);
        fadeHandler.ReleaseSceneChange(0.4f);
        if (world != WorldType.Start) EnterLevel(levelIndex, true);
        else
        {
            StandAtStartPosition();
            ChangeState(GameState.Start);
        }
    }

    /// <summary>Unloads the active world's scene; passes over a scene that is not loaded.</summary>
    IEnumerator UnloadActiveWorld()
    {
        var name = WorldContext.WorldNames[(int)worldContext.activeWorldScene];
        if (SceneManager.GetSceneByName(name) == null) yield break;
        var unload = SceneManager.UnloadSceneAsync(name);
        while (unload != null && !unload.IsDone) yield return null;
    }

    /// <summary>Hangs a loaded world scene's environment under the level root and hands its impact components the front end's queues.</summary>
    void WireWorldScene(TavolinPlatformVR? vr)
    {
        colliderWorldImpactLookup.Clear();
        if (vr == null)
        {
            TavolinDebug.Error("[TavolinEntryPoint::ChangeScene] the world scene has no platform record");
            worldContext.environmentParticles = Array.Empty<EnvironmentParticleComponent>();
            return;
        }
        // The environment is authored round the level's origin: it takes its local placement under
        // the level root, so it stands wherever the play space was placed.
        if (vr.enviromentTransform != null) vr.enviromentTransform.SetParent(arTransforms.ARLevelRoot, false);
        else TavolinDebug.Error("[TavolinEntryPoint::ChangeScene] the world scene's platform record has no environment");
        foreach (var c in vr.impactComponents)
        {
            if (c == null) continue;
            c.worldImpactQueue = worldImpactQueue;
            if (c.col != null) colliderWorldImpactLookup[c.col.InstanceId] = c;
        }
        foreach (var e in vr.effectOnImpactComponents ?? Array.Empty<EffectOnImpactComponent>())
            if (e != null) e.effectOnImpactQueue = effectOnImpactQueue;
        worldContext.environmentParticles = vr.environmentParticles;
    }

    /// <summary>Puts the player where the Start world wants them, keeping the head's height.</summary>
    void StandAtStartPosition()
    {
        teleportationHandler.SetLocalPositionAndLocalRotation(Vector3.Zero, Quaternion.Identity);
        var start = TavolinPlatformVR.Instance?.startPosition;
        if (start == null) return;
        var rig = arTransforms.ARCameraRoot;
        var sp = start.Position;
        rig.Position = new Vector3(sp.X, rig.Position.Y, sp.Z);
        rig.Rotation = start.Rotation;
    }

    /// <summary>
    /// Leaves the end-of-level screen. The route is settled before the level goes: a button of a
    /// kind this screen does not handle goes back to level select instead of leaving the game in
    /// the despawn state with no way out.
    /// </summary>
    public IEnumerator DelayedClickEndOfLevelScreen(ScoreBoardButtonType buttonType)
    {
        if (buttonType is not (ScoreBoardButtonType.NextLevel or ScoreBoardButtonType.Retry or ScoreBoardButtonType.LevelSelect))
        {
            TavolinDebug.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[TavolinEntryPoint::DelayedClickEndOfLevelScreen] Unhandled Scoreboard button state '{0}'", buttonType));
            buttonType = ScoreBoardButtonType.LevelSelect;
        }
        if (levelContext.isInitialized) yield return StartRoutine(DespawnLevel());
        tavolinTriggers.OnScoreboardClose();
        int i = levelContext.levelIndex;
        switch (buttonType)
        {
            case ScoreBoardButtonType.NextLevel:
                teleportationHandler.Reset();
                if (themeLevelCount.Length > 0 && i + 1 == themeLevelCount[0])
                {
                    ChangeState(GameState.ChangeScene);
                    StartRoutine(ChangeScene(-1, WorldType.Start));
                    birdPlatform.SceneObject.SetActive(false);
                }
                else if (i + 1 < levelPrefabs.Length && levelPrefabs[i + 1].levelSettings.worldType == levelPrefabs[i].levelSettings.worldType)
                    EnterLevel(i + 1, true);
                else ChangeState(GameState.SelectWorld);
                break;
            case ScoreBoardButtonType.Retry:
                teleportationHandler.RestartLevel();
                StartLevelWithoutStory(i, i == levelPrefabs.Length - 1 && outro.done && outro.SceneObject.ActiveSelf);
                break;
            default:
                teleportationHandler.Reset();
                ChangeState(GameState.SelectLevel);
                birdPlatform.SceneObject.SetActive(false);
                break;
        }
    }

    public IEnumerator DespawnLevel()
    {
        ChangeState(GameState.DespawnLevel);
        yield return null;
        levelFactory.Destroy(levelContext);
        while (levelContext.levelSpawnEffect != null) yield return null;
        yield return endOfLevelDelaySeconds;
    }

    public IEnumerator PrepareOutro()
    {
        var level = levelContext.level;
        yield return StartRoutine(DespawnLevel());
        if (level != null) teleportationHandler.GoToLevelStartPosition(level, true);
        outroHandler.Start();
        tavolinTriggers.OnOutroStart(outro);
    }
}
