/*
 * Wires the phone application together in one pass and prepares the lists that other objects index
 * into. BuildObjectGraph runs strictly top to bottom: each step reads fields and locals set by
 * earlier ones, so moving a constructor up can hand it a null or half-filled reference. It goes
 * from save data and audio through tracking, queues and cameras to the pools, flattens the worlds'
 * levels into one array, then builds the handlers and finally the game states that receive them.
 * AddTemplates feeds the block pools, the two FindNum methods count golden eggs, and
 * ValidateContent reports content faults without ending the build.
 */
using QMCommon.AR;

public partial class DremmEntryPoint
{
    /// <summary>The most worlds the save keeps an unlock flag for.</summary>
    public const int MaxWorlds = TavolinGameDataPersistent.WorldCount;
    /// <summary>How the set slingshot pose is stretched to fit the phone's landscape view (per axis).</summary>
    public static readonly Vector3 SlingshotPoseScale = new(3.2f, 1.64f, 3.2f);
    /// <summary>
    /// The preview's markers in play: as many as the preview has, so that the dots (1.5 units apart)
    /// run the whole flight to where the arc first touches something, however far the shot goes.
    /// </summary>
    public const int TrajectoryMarkerCount = TrajectoryHandler.MAX_NUMBER_TRAJECTORY_MARKERS;

    /// <summary>
    /// Builds the whole application in one frame, in dependency order: each object gets what it
    /// needs through its constructor from what was built before it.
    /// </summary>
    public void BuildObjectGraph()
    {
        // One factor drives three things that must agree: the particle root here, and gravity and
        // the level root further down.
        float up = arTransforms.physicalLevelScaleUp;
        particleEffectRoot.LocalScale = new Vector3(up);

        // Each template is paired with the capacity of its own list, so a longer capacity list of
        // the real templates never shifts the developer templates' capacities.
        var templates = new List<TavolinComponentLevelBlock>(levelBlockPrefabs.Length + debugLevelBlockPrefabs.Length);
        // Index i in this list belongs to index i in templates. Both hold the real templates first
        // and the developer ones after them, and the pools are built from the pair.
        var capacities = new List<int>(templates.Capacity);
        AddTemplates(templates, capacities, levelBlockPrefabs, levelBlockPrefabMaxCount);
        AddTemplates(templates, capacities, debugLevelBlockPrefabs, debugLevelBlockPrefabMaxCount);

        Screen.SleepTimeout = SleepTimeouts.NeverSleep;

        // The checks short-circuit: with no data, a failed load or a null result, a fresh save is
        // used instead. This one object, and its tavolin part held in core, is handed to the
        // handlers and states below, so they see each other's changes.
        gameDataPersistent = DremmLoadSave.HasData() && DremmLoadSave.TryLoad(out var loaded) && loaded != null ? loaded : new DremmGameDataPersistent();
        var core = gameDataPersistent.tavolin;

        // The mixer's own levels are read before any muting below. In the other order a player who
        // starts with sound off would have the muted volume recorded as the default, and the
        // settings state receives these values as its defaults. Without a mixer group or the named
        // parameter, the field keeps the value it had.
        if (musicAudioGroup != null && musicAudioGroup.AudioMixer.GetFloat("MusicVolume", out var music)) defaultMusicVolume = music;
        if (soundAudioGroup != null && soundAudioGroup.AudioMixer.GetFloat("SoundVolume", out var sound)) defaultSoundVolume = sound;
        if (!core.soundEnabled) soundAudioGroup?.AudioMixer.SetFloat("SoundVolume", SettingsMenuGameState.MutedVolume);
        if (!core.musicEnabled) musicAudioGroup?.AudioMixer.SetFloat("MusicVolume", SettingsMenuGameState.MutedVolume);

        // Onboarding is switched on when the save has no level points, the flag is not yet set and
        // the first world is still locked. A save with 0 points but worldUnlocked[0] true is left
        // as it is.
        if (gameDataPersistent.levelPoints == 0 && !gameDataPersistent.onboardingLevel && !core.worldUnlocked[0])
            gameDataPersistent.onboardingLevel = true;

        // Created this early because the surface visualiser, the cloud driver, the triggers and
        // several states below take it. The Welcome event goes out before any of them exist.
        funnelTrackingHandler = new FunnelTrackingHandler(gameDataPersistent);
        funnelTrackingHandler.TrackFunnelEvent(FunnelTrackingHandler.Funnel.Welcome);
        surfaceVisualiser?.AddTracking(funnelTrackingHandler);

        consumableInput = new ConsumableInput();
        // The three impact queues share colliderBlockLookup with the block pools and the block
        // factory built later, so a collider registered by one can be found by the others. Giving
        // any of them a lookup of its own would break that link.
        damageQueue = new DamageQueue(4096, colliderBlockLookup, colliderWorldImpactLookup);
        birdImpactQueue = new BirdImpactQueue(16, colliderBlockLookup);
        worldImpactQueue = new WorldImpactQueue(128, colliderBlockLookup);
        effectQueue = new EffectQueue(256);

        // The helper is reused by the pools, the alchemy handler and the damage handler. The
        // threshold is worked out once here and passed to the damage handler as a plain number, so
        // later changes to the physics settings do not reach it.
        var levelBlockHelper = new LevelBlockHelper(arTransforms, physicsSettings);
        float impactThreshold = levelBlockHelper.CalcImpactMagnitudeThreshold();

        // Stays ahead of the ARCamera and ARContentCamera lookups below, which read shared
        // instances. Those lookups accept a missing instance, and the code that depends on a
        // camera is then skipped or given null.
        if (arSetupPrefab != null) ARSetup.Create(arSetupPrefab);

        lumeno = new Lumeno();
        lumeno.Setup(adSettings, funnelTrackingHandler);

        var arCamera = ARCamera.Instance?.GetARCamera();
        tintHandler = new TintHandler(tintHandlerSettings, arCamera, yuvTintMaterial, dremmContext, worldContext, levelSelect);

        // The camera's listener is removed before one is added on a separate object, so that the
        // scene does not end up with two. With no AR camera there is nothing to remove and the new
        // listener is still made.
        var oldListener = arCamera?.GetComponent<AudioListener>();
        if (oldListener != null) EngineObject.Destroy(oldListener);
        listenerGameObject = new SceneObject("Audio listener");
        listenerGameObject.AddComponent<AudioListener>();

        var contentCamera = ARContentCamera.Instance;
        var scaledCamera = contentCamera?.scaledCamera;
        // Needs both the content camera and the target texture; if either is missing, no grab is
        // installed and the rest of the build carries on.
        if (scaledCamera != null && opaqueRenderTargetTexture != null)
        {
            // Copies whatever the camera has drawn so far into the texture. Hooked in ahead of the
            // transparent pass, the copy leaves out transparent objects, and these can sample it
            // while they draw.
            var grab = new CommandBuffer("Grab AR feed");
            grab.Blit(BuiltinRenderTextureType.CurrentActive, opaqueRenderTargetTexture);
            var buffers = scaledCamera.GetComponent<CommandBufferUtility>() ?? scaledCamera.SceneObject.AddComponent<CommandBufferUtility>();
            // The camera draws straight onto the feed: forced into a texture of its own, a camera that
            // clears only depth would lay its previous frame over the feed here.
            buffers.Add(grab, CameraEvent.BeforeForwardAlpha, 1);
        }

        // Parenting with false keeps the local pose, so the values set below are relative to the
        // content camera and the slingshot position follows the view. Without that camera the
        // anchor stays at the scene root with the same numbers. The input device receives this
        // transform further down.
        var slingshotAnchor = new SceneObject("SlingshotPosition");
        if (scaledCamera != null) slingshotAnchor.Transform.SetParent(scaledCamera.Transform, false);
        // The set poses hold the slingshot close under a tall portrait view. In our landscape view (60°
        // high) they fall below its lower edge and the waiting bird, poking in from below, covers a
        // third of the screen; stretched out this way the slingshot stands at the foot of the view,
        // the bird about a tenth of its height, and the level and the aim stay in sight.
        slingshotAnchor.Transform.LocalPosition = DremmSettings.slingshotPosition * SlingshotPoseScale;
        slingshotAnchor.Transform.LocalRotation = MathX.Euler(DremmSettings.slingshotRotation);
        slingshotAnchor.Transform.LocalScale = Vector3.One;

        experimentalSettings.windsock?.SceneObject.SetActive(false);
        slingshot.SceneObject.SetActive(false);

        // Gravity grows with the level so that falls keep their timing. With a factor of 10, a
        // drop of 1 unit becomes 10 units under 10 times the pull, and since time goes with the
        // root of distance over gravity, it takes equally long.
        Physics.Gravity = physicsSettings.gravity * up;
        // The level keeps the size its physics and damage are tuned for; the content camera's scale
        // makes it a miniature on the table.
        arTransforms.ARWorldRoot.LocalScale = Vector3.One;
        arTransforms.ARLevelRoot.LocalScale = new Vector3(up);
        arTransforms.ARLevelRoot.SceneObject.SetActive(false);

        healthBarData = new HealthBarData();
        healthBarData.Init();

        // The token is the index of the effect's pool in the lookup below. Tokens start at 1 and
        // slot 0 stays null, which is why three pools need an array of 4. A new score effect needs
        // a new token, a longer array and its own pool.
        blockScoreEffectComponentPrefab.prefabPoolToken = 1;
        birdScoreEffectComponentPrefab.prefabPoolToken = 2;
        pigScoreEffectComponentPrefab.prefabPoolToken = 3;
        scoreEffectPrefabPoolLookup = new LimitedPool<ScoreEffectComponent>?[4];
        scoreEffectPrefabPoolLookup[1] = new LimitedPool<ScoreEffectComponent>(prefabPoolContainer, blockScoreEffectComponentPrefab, 4);
        scoreEffectPrefabPoolLookup[2] = new LimitedPool<ScoreEffectComponent>(prefabPoolContainer, birdScoreEffectComponentPrefab, 4);
        scoreEffectPrefabPoolLookup[3] = new LimitedPool<ScoreEffectComponent>(prefabPoolContainer, pigScoreEffectComponentPrefab, 4);

        // Particle effects use the same numbering, but each slot holds one shared instance and not
        // a pool. With 5 templates the array has 6 slots: template 0 gets token 1 and slot 1,
        // template 4 gets token 5 and slot 5, and slot 0 stays null.
        particleEffectPrefabPoolLookup = new ParticleEffectComponent?[particleEffectPrefabs.Length + 1];
        for (int k = 0; k < particleEffectPrefabs.Length; k++)
        {
            var template = particleEffectPrefabs[k];
            template.prefabPoolToken = k + 1;
            var instance = EngineObject.Instantiate(template, particleEffectRoot);
            // Parked far away until first used; the block-score burst plays where it stands.
            if (template.SceneObject.Name != "BlockScoreParticleEffect") instance.Transform.LocalPosition = new Vector3(-1000000f);
            particleEffectPrefabPoolLookup[k + 1] = instance;
        }

        // Needs templates and capacities complete and of equal length, since they are matched by
        // index.
        levelBlockPrefabPoolLookup = LevelBlockFactory.CreateBlockPools(templates, capacities, prefabPoolContainer, levelBlockHelper, colliderBlockLookup);

        foreach (var world in worldPrefabs)
        {
            // The total is stored on the world's own data. Empty level entries are passed over
            // here too, because the flattened list that drops them is built only afterwards.
            int eggs = 0;
            foreach (var level in world.levels)
                if (level != null) eggs += FindNumComponentsInLevel<DremmComponentGoldenEgg>(level);
            world.dremm.numGoldenEggs = eggs;
        }

        // One list of every world's levels in world order. An empty entry is dropped here, once,
        // so that every list indexed by level (templates, GUIDs, buttons) stays aligned.
        var levels = new List<TavolinComponentLevel>();
        foreach (var world in worldPrefabs)
        {
            foreach (var level in world.levels)
            {
                if (level == null)
                {
                    // The index logged is the number of levels kept so far over all worlds, not
                    // the position within this world. If the first world kept 10 levels and the
                    // second starts with an empty entry, it reads 10.
                    TavolinDebug.Error("[DremmEntryPoint::BuildObjectGraph] level prefab is null for index '" + levels.Count + "' in world " + world.worldType);
                    continue;
                }
                // Stamps the world onto the level template itself, so a level can tell its world
                // without a search. A template listed under two worlds keeps the type of the later
                // one, and ValidateContent then reports its GUID as repeated.
                level.levelSettings.worldType = world.worldType;
                levels.Add(level);
            }
        }
        levelPrefabs = levels.ToArray();
        // Has to follow the assignment of levelPrefabs, which it walks. It logs and returns, so
        // the build goes on even with faulty content.
        ValidateContent();

        alchemyHandler = new AlchemyHandler(levelBlockHelper);
        levelBlockFactory = new LevelBlockFactory(levelBlockPrefabPoolLookup, damageQueue, birdImpactQueue, healthBarData, colliderBlockLookup, alchemyHandler);

        // Filled from levelPrefabs in the same order, so levelGuids[i] is the GUID of
        // levelPrefabs[i]. The level-select state takes both lists; sorting or filtering one alone
        // would tie results to the wrong level.
        levelGuids = new List<string>(levelPrefabs.Length);
        levelSelect.SceneObject.SetActive(true);
        foreach (var level in levelPrefabs) levelGuids.Add(level.levelSettings.guid);
        levelSelect.SceneObject.SetActive(false);

        // One instance of each context is passed to everything below that works on the running
        // level. In this way the play, win, lose and in-game states see the same retry flag and
        // level data.
        levelContext = new LevelContext();
        ingameContext = new IngameContext();

        inputDevice = new MobileARInputDevice(arTransforms, slingshotAnchor.Transform);
        inputHandler = new InputHandlerMobileAR(arTransforms, inputDevice, slingshot, levelContext, core);

        // The delegate is kept in a field so that the same one can be taken off the camera's event
        // later.
        onCameraUpdated = OnCameraUpdated;
        if (contentCamera != null) contentCamera.onCameraTransformUpdated += onCameraUpdated;

        // The content camera replaces any earlier arCamera before the look-at targets are read
        // from it on the next line; swapped, characters could look at the old camera. With no
        // camera at all the array is empty, so it holds no null target.
        if (scaledCamera != null) arTransforms.arCamera = scaledCamera.Transform;
        characterLookAtTargets = arTransforms.arCamera != null ? new[] { arTransforms.arCamera } : Array.Empty<Transform>();

        // Both effect lookups must be filled by now, as they are passed in here. The pause
        // callback does no more than write to the log.
        tavolinTriggers = new TavolinTriggers(arTransforms, damageSettings, inputHandler, levelContext,
            paused => Log.Info("OnPause: " + (paused ? "True" : "False")),
            scoreEffectPrefabPoolLookup, particleEffectPrefabPoolLookup, funnelTrackingHandler);
        levelFactory = new LevelFactory(this, arTransforms, tavolinTriggers, levelPrefabs, levelBlockFactory, alchemyHandler);

        trajectoryHandler = new TrajectoryHandler(trajectoryMarkerSettings);
        levelPointsHandler = new LevelPointsHandler(gameDataPersistent);
        trajectoryHandler.SetNumberTrajectoryMarkers(TrajectoryMarkerCount);
        trajectoryHandler.SetDoFadeTrajectoryMarkers(true);
        slingshot.impactPoint?.SetActive(false);
        // Impact-point mode overrides the marker count set just above, so this block must stay
        // after it. The fade count is set to the same 100, to cover the whole row of markers.
        if (DremmSettings.useImpactPoint)
        {
            trajectoryHandler.SetNumberTrajectoryMarkers(100);
            trajectoryMarkerSettings.numMarkersToFade = 100;
        }

        slingshotLoader = new SlingshotLoader(levelContext, tavolinTriggers, slingshot, inputHandler);
        // The two aiming methods get the same slingshot, input and trajectory objects, and the
        // manager wraps both. The field and the play state hold the manager, so callers do not
        // pick a method themselves. The swipe handler gets the save through its initializer, the
        // motion handler through its constructor.
        var swipe = new SlingshotAimHandlerSwipe(arTransforms, physicsSettings, slingshotSettings, slingshot, inputHandler, consumableInput,
            levelContext, tavolinTriggers, trajectoryHandler) { gameDataPersistent = core };
        var motion = new SlingshotAimHandler(arTransforms, physicsSettings, slingshotSettings, trajectoryMarkerSettings, slingshot, inputHandler,
            consumableInput, levelContext, tavolinTriggers, trajectoryHandler, core);
        var aim = new SlingshotAimHandlerManager(swipe, motion);
        slingshotAimHandler = aim;

        placeLevelHandler = new PlaceLevelHandlerDremm(inputHandler, consumableInput, placeLevelIndicator, OnPlaceLevel, OnPlaceLevelHover,
            OnPlaceLevelHoverNoSurface, funnelTrackingHandler);
        birdsRemainingHandler = new BirdsRemainingHandler(arTransforms, levelContext, inputHandler);
        // Keeps the order the pools were built in: real templates first, then the developer ones.
        var combined = templates.ToArray();
        birdSpecialAbilityHandler = new BirdSpecialAbilityHandler(arTransforms, inputHandler, levelContext, tavolinTriggers, physicsSettings,
            levelBlockFactory, combined);
        environmentPhysicsHandler = new EnvironmentPhysicsHandler(arTransforms, levelContext, physicsSettings, experimentalSettings);
        // Takes the same damage and bird-impact queues as the block factory and the play state.
        // With separate queues, hits recorded on one side would not reach the damage worked out on
        // the other.
        damageHandler = new DamageHandler(arTransforms, inputHandler, levelContext, tavolinTriggers, levelBlockFactory, damageSettings, damageQueue,
            impactThreshold, birdImpactQueue, levelBlockHelper, healthBarData, effectQueue, alchemyHandler);
        pigEmotionalStateHandler = new PigEmotionalStateHandler(levelContext, tavolinTriggers, inputHandler, slingshot, trajectoryHandler);
        characterLookAtHandler = new CharacterLookAtHandler(levelContext, characterLookAtTargets);
        scoreboardHandler = new ScoreboardHandler(arTransforms, inputHandler, tavolinTriggers, trajectoryHandler, scoreboardContext, scoreboard,
            scoreboardSettings, worldPrefabs, OnScoreboardClick, OnScoreboardAnimationDone);

        fakeAmbientShadowsHandler = new FakeAmbientShadowsHandler(levelContext, fakeAmbientShadowsSettings);
        dynamicShadowHandler = new DynamicShadowHandler();
        groundPlanesHandler = new GroundPlanesHandler(groundPlanesHandlerSettings);
        invisiblePauseHandler = new InvisiblePauseHandler();
        tutorialAbilityHandler = new TutorialAbilityHandler(inputHandler, consumableInput, tutorialAbilityHandlerData, levelContext, gameDataPersistent);
        levelPointReminderHandler = new LevelPointReminderHandler(levelPointReminderData, levelPointsHandler, gameDataPersistent, worldPrefabs,
            consumableInput, inputHandler, lumeno);
        rescanHandler = new RescanHandler(rescanHandlerData, tavolinTriggers);
        levelRotationHandler = new LevelRotationHandler(levelRotationHandlerSettings, consumableInput, gameDataPersistent, levelContext);
        // Runs before the states are built, because the settings state takes this handler's
        // OnUnlockWorld and the buy-world and win states take the handler itself.
        levelPointReminderHandler.Init();

        var title = new TitleScreenGameState(titleScreenGameStateData, inputHandler, consumableInput, tavolinTriggers, funnelTrackingHandler);
        gameStates[GameStateName.TitleScreen] = title;
        // Kept in a local because this one scanning state is used twice: registered under its own
        // name and passed to the in-game state below, so both routes share its state.
        var scanning = new ScanningGameState(scanningGameStateData, placeLevelHandler, groundPlanesHandler, tavolinTriggers, gameDataPersistent,
            funnelTrackingHandler, themeProps, inputHandler, consumableInput);
        gameStates[GameStateName.Scanning] = scanning;
        gameStates[GameStateName.Settings] = new SettingsMenuGameState(inputHandler, rescanHandler, consumableInput, tavolinTriggers,
            musicAudioGroup, soundAudioGroup, lumeno, defaultMusicVolume, defaultSoundVolume, tutorialAbilityHandler, settingsMenu,
            settingsMenuGameStateData, gameDataPersistent, worldContext, levelPointReminderHandler.OnUnlockWorld);
        gameStates[GameStateName.WorldSelect] = new WorldSelectGameState(inputHandler, rescanHandler, consumableInput, tavolinTriggers,
            worldSelectGameStateData, buyWorldGameStateData, worldSelect, levelSelect, worldPrefabs, levelGuids, themeProps, worldContext,
            gameDataPersistent, ambientAudioComponent);
        gameStates[GameStateName.BuyWorld] = new BuyWorldGameState(inputHandler, rescanHandler, consumableInput, tavolinTriggers,
            levelPointsHandler, levelPointReminderHandler, buyWorldGameStateData, worldPrefabs, gameDataPersistent);
        gameStates[GameStateName.LevelSelect] = new LevelSelectGameState(levelSelectGameStateData, levelSelectSettings, levelSelect, levelGuids,
            levelPrefabs, worldPrefabs, core, inputHandler, consumableInput, tavolinTriggers, rescanHandler, worldContext);
        // The play, win and lose states are not added to gameStates here; they are handed to the
        // in-game state, which is the one registered. A switch by name therefore goes to Ingame
        // and not to one of them.
        var play = new PlayGameState(playGameStateData, slingshot, tavolinTriggers, levelContext, levelPrefabs, scoreboardHandler, slingshotLoader,
            aim, birdsRemainingHandler, damageHandler, environmentPhysicsHandler, pigEmotionalStateHandler, birdSpecialAbilityHandler,
            inputHandler, consumableInput, characterLookAtHandler, levelPointsHandler, tutorialAbilityHandler, damageQueue, birdImpactQueue,
            worldImpactQueue, gameDataPersistent, invisiblePauseHandler, arTransforms, ingameContext, levelBlockFactory, lumeno, effectQueue,
            levelRotationHandler);
        levelWinGameState = new LevelWinGameState(scoreboardHandler, inputHandler, consumableInput, birdsRemainingHandler, levelPointsHandler,
            lumeno, tavolinTriggers, funnelTrackingHandler, rescanHandler, levelWinGameStateData, levelContext, gameDataPersistent,
            scoreboardContext, ingameContext, levelPointReminderHandler, arTransforms);
        var lose = new LevelLoseGameState(inputHandler, consumableInput, tavolinTriggers, levelLoseGameStateData, worldPrefabs, levelGuids,
            levelContext, gameDataPersistent, ingameContext, arTransforms);
        gameStates[GameStateName.Ingame] = new IngameGameState(ingameGameStateData, scanning, play, levelWinGameState, lose, arTransforms,
            levelFactory, levelContext, ingameContext, trajectoryHandler, rescanHandler, levelPrefabs, gameDataPersistent, lumeno,
            tavolinTriggers, funnelTrackingHandler);

        fakeAmbientShadowsHandler.SetEnabled(false);
    }

    /// <summary>
    /// Appends to both lists in step, one capacity per template. A template without a count gets 1
    /// and surplus counts are ignored: 3 templates with counts 8 and 4 give capacities 8, 4, 1.
    /// </summary>
    static void AddTemplates(List<TavolinComponentLevelBlock> templates, List<int> capacities, TavolinComponentLevelBlock[] list, int[] counts)
    {
        for (int i = 0; i < list.Length; i++)
        {
            templates.Add(list[i]);
            capacities.Add(i < counts.Length ? counts[i] : 1);
        }
    }

    /// <summary>
    /// The designer data the states index by world and by level: at most one world per save flag,
    /// world types the save can lock, and one unique, non-empty GUID per level (results are stored
    /// by GUID, so a shared one would merge two levels' results). A fault is an error in the log.
    /// </summary>
    void ValidateContent()
    {
        if (worldPrefabs.Length > MaxWorlds)
            TavolinDebug.Error("[DremmEntryPoint::ValidateContent] " + worldPrefabs.Length + " worlds, but the save keeps flags for " + MaxWorlds);
        // The world type is used as a number from 0 to MaxWorlds - 1, so its value matters here
        // and not the world's place in the array. A short list can still fail if one type is
        // numbered too high.
        foreach (var w in worldPrefabs)
            if ((int)w.worldType < 0 || (int)w.worldType >= MaxWorlds)
                TavolinDebug.Error("[DremmEntryPoint::ValidateContent] world type " + w.worldType + " cannot be locked or unlocked in the save");
        // Add returns false for a GUID already seen, so the later of two equal levels is the one
        // reported. An empty GUID is caught first and does not enter the set, so several empty
        // ones are each logged as missing, not as repeats.
        var seen = new HashSet<string>();
        for (int i = 0; i < levelPrefabs.Length; i++)
        {
            var guid = levelPrefabs[i].levelSettings.guid;
            if (string.IsNullOrEmpty(guid)) TavolinDebug.Error("[DremmEntryPoint::ValidateContent] level " + i + " has no GUID");
            else if (!seen.Add(guid)) TavolinDebug.Error("[DremmEntryPoint::ValidateContent] level " + i + " repeats the GUID " + guid);
        }
        // The board shows one world at a time, so its buttons are compared with the largest world
        // and not with the total. Worlds of 10, 15 and 12 entries need 15 buttons. Empty entries
        // count here, as the length is taken from the world's own array.
        int largest = 0;
        foreach (var w in worldPrefabs) largest = Math.Max(largest, w.levels.Length);
        if (levelSelect.levelButtons.Count < largest)
            TavolinDebug.Error("[DremmEntryPoint::ValidateContent] the level board has " + levelSelect.levelButtons.Count + " buttons for a world of " + largest + " levels");
    }

    /// <summary>How many <typeparamref name="T"/> the level's block proxies bring, nested proxies included.</summary>
    public static int FindNumComponentsInLevel<T>(TavolinComponentLevel level) where T : class
    {
        // Starts from the level's direct children; a proxy on the level object itself is not
        // counted.
        int n = 0;
        foreach (var child in level.Transform)
            if (child != null) n += FindNumComponentsInLevelBlockProxys<T>(child);
        return n;
    }

    /// <summary>
    /// Counts the matches in the prefab this node's proxy refers to, then adds those of its
    /// children, depth first. A proxy whose prefab holds 1 egg, with a child proxy whose prefab
    /// holds 2, gives 3. The prefab's own contents are searched for T but not for further proxies.
    /// </summary>
    public static int FindNumComponentsInLevelBlockProxys<T>(Transform levelBlockProxyGO) where T : class
    {
        int n = 0;
        var proxy = levelBlockProxyGO.GetComponent<LevelBlockProxy>();
        // A node with no proxy, or a proxy with no prefab, adds nothing itself, yet its children
        // are still visited, so plain grouping objects may sit between proxies.
        if (proxy?.levelBlockPrefab != null)
        {
            var found = new List<T>();
            // Passing true includes inactive objects, so parts hidden in the prefab count as well.
            proxy.levelBlockPrefab.SceneObject.GetComponentsInChildren(true, found);
            n += found.Count;
        }
        foreach (var child in levelBlockProxyGO) n += FindNumComponentsInLevelBlockProxys<T>(child);
        return n;
    }
}
