/*
 * Brings the game from a bare scene to the moment the player places the level. Awake hides the
 * scene's objects, then Start launches StartUp, a routine that yields between steps so frames keep
 * passing while it loads the save, fills queues and pools, and warms up materials and world
 * scenes. The order is binding: BuildLevelList and the pools feed BuildHandlers, which also needs
 * the loaded platform scene, and the input, trigger and fade handlers exist only after it has run.
 * StartUp ends with the Start world loaded and a change to PlaceLevel, from which OnPlaceLevel
 * carries on.
 */
using System.Collections;

public partial class TavolinEntryPoint
{
    /// <summary>The world scenes warmed up at start-up, in this order.</summary>
    static readonly WorldType[] warmUpWorlds = { WorldType.Start, WorldType.Beach, WorldType.Cliff, WorldType.Snow, WorldType.Peak };
    public const string SplashSceneName = "SplashScreen";

    /// <summary>
    /// Holds the cubes made in step 12 until step 15 destroys them, so they stay in front of the
    /// camera through the world loads of step 13.
    /// </summary>
    readonly List<SceneObject> warmUpCubes = new(512);

    /// <summary>
    /// Switches off what must not show during start-up; a reference left unset is passed over. The
    /// camera comes back in step 12, once the fade is black. The slingshot, and the tension hand in
    /// two-handed play, come back in step 15; the others wait for a later state or scene change.
    /// </summary>
    public override void Awake()
    {
        if (arTransforms.arCameraComponent != null) arTransforms.arCameraComponent.Enabled = false;
        experimentalSettings.windsock?.SceneObject.SetActive(false);
        foreach (var o in hiddenAtCreation) o?.SetActive(false);
        worldSelect?.SceneObject.SetActive(false);
        levelSelect?.SceneObject.SetActive(false);
        startScreen?.SceneObject.SetActive(false);
        placeLevelIndicator?.SetActive(false);
        slingshot?.SceneObject.SetActive(false);
        tensionHand?.SceneObject.SetActive(false);
        scoreboard?.SceneObject.SetActive(false);
        birdPlatform?.SceneObject.SetActive(false);
        intro?.SceneObject.SetActive(false);
        outro?.SceneObject.SetActive(false);
        foreach (var c in cutscenes) c?.SceneObject.SetActive(false);
    }

    public override void Start() => StartRoutine(StartUp());

    /// <summary>
    /// Feeds the splash screen's progress value, which StartUp raises step by step to 1. When the
    /// shaders are already warm, the first value written is 0.633.
    /// </summary>
    void Progress(float value) => SplashScreenHandler.warmupShaderProgress = value;

    /// <summary>
    /// Runs as a routine, each yield handing a frame back to the engine. The platform scene starts
    /// loading first but is awaited only in step 9, so it loads while the steps between do their
    /// work.
    /// </summary>
    IEnumerator StartUp()
    {
        // 1. The platform scene.
        var platformLoad = SceneManager.LoadSceneAsync(platformName, LoadSceneMode.Additive);

        // 2. Shader warm-up, once per process: one frame per variant keeps the splash drawing.
        if (!isShaderWarmedUp)
        {
            int n = arShaderVariantCollection.Length;
            for (int i = 0; i < n; i++)
            {
                // The shader step owns the first 0.6 of the bar: with 4 variants it shows 0.15,
                // 0.3, 0.45 and 0.6. An empty collection skips the loop, so n is never zero in the
                // division.
                Progress((i + 1) / (float)n * 0.6f);
                yield return null;
            }
            isShaderWarmedUp = true;
        }

        // 3. Save, physics and the scales of the play space.
        gameDataPersistent = TavolinLoadSave.LoadOrFresh();
        // Gravity grows by the same factor as the level root below. A drop that is k times as high
        // under k times the gravity takes the same time, so changing one scale without the other
        // would make falls look too slow or too fast.
        Engine.Physics.Gravity = physicsSettings.gravity * arTransforms.physicalLevelScaleUp;
        arTransforms.ARWorldRoot.LocalScale = new Vector3(arTransforms.visualLevelScaleDown);
        arTransforms.ARLevelRoot.LocalScale = new Vector3(arTransforms.physicalLevelScaleUp);
        particleEffectRoot.LocalScale = new Vector3(arTransforms.physicalLevelScaleUp);
        if (arTransforms.arCameraComponent != null)
        {
            // The clip planes follow the visual scale, keeping their ratio at 2000: a scale of 0.5
            // gives 0.025 and 50.
            arTransforms.arCameraComponent.NearClipPlane = arTransforms.visualLevelScaleDown * 0.05f;
            arTransforms.arCameraComponent.FarClipPlane = arTransforms.visualLevelScaleDown * 100f;
        }
        Progress(0.633f);
        yield return null;

        // 4. The level list, world by world.
        BuildLevelList();
        Progress(0.667f);
        yield return null;

        // 5. Queues and helpers.
        damageQueue = new DamageQueue(4096, colliderBlockLookup, colliderWorldImpactLookup);
        // The queues take the collider lookups while these are still being filled: step 8
        // registers the blocks, and WireWorldScene adds a world's impact components. Those lookups
        // must therefore be cleared and refilled, as WireWorldScene does, not replaced by new
        // ones.
        birdImpactQueue = new BirdImpactQueue(16, colliderBlockLookup);
        worldImpactQueue = new WorldImpactQueue(128, colliderBlockLookup);
        effectQueue = new EffectQueue(256);
        effectOnImpactQueue = new EffectOnImpactQueue(126);
        consumableInput = new ConsumableInput();
        var blockHelper = new LevelBlockHelper(arTransforms, physicsSettings);
        float impactThreshold = blockHelper.CalcImpactMagnitudeThreshold();
        healthBarData = new HealthBarData();
        healthBarData.Init();
        Progress(0.7f);
        yield return null;

        // 6. Score pop-ups.
        scoreEffectPrefabPoolLookup = new LimitedPool<ScoreEffectComponent>?[4];
        var popups = new[] { blockScoreEffectComponentPrefab, birdScoreEffectComponentPrefab, pigScoreEffectComponentPrefab };
        for (int i = 0; i < popups.Length; i++)
        {
            var p = popups[i];
            if (p == null) continue;
            // The token is the prefab's index in the lookup. Numbering starts at 1, so slot 0
            // stays null, and so does the slot of a prefab that is not set.
            p.prefabPoolToken = i + 1;
            scoreEffectPrefabPoolLookup[i + 1] = new LimitedPool<ScoreEffectComponent>(prefabPoolContainer, p, 4);
        }
        Progress(0.733f);
        yield return null;

        // 7. One instance of every particle template.
        particleEffectPrefabPoolLookup = new ParticleEffectComponent?[particleEffectPrefabs.Length + 1];
        for (int j = 0; j < particleEffectPrefabs.Length; j++)
        {
            var template = particleEffectPrefabs[j];
            template.prefabPoolToken = j + 1;
            var instance = EngineObject.Instantiate(template, particleEffectRoot);
            particleEffectPrefabPoolLookup[j + 1] = instance;
            // Parks the instance a million units away on each axis, out of the player's sight
            // until it is needed. The block score effect is the exception and keeps its own
            // position.
            if (template.SceneObject.Name != "BlockScoreParticleEffect") instance.Transform.LocalPosition = new Vector3(-1000000f);
            yield return null;
        }
        Progress(0.767f);

        // 8. Block pools, one frame per template.
        levelBlockPrefabPoolLookup = new ComponentPrefabPool<TavolinComponentLevelBlock>?[levelBlockPrefabs.Length + 1];
        // Handed to each block pool so that a copy's colliders can be entered in
        // colliderBlockLookup, the lookup the impact queues were given in step 5.
        Action<TavolinComponentLevelBlock> register = copy => LevelBlockFactory.RegisterColliders(copy, colliderBlockLookup);
        for (int k = 0; k < levelBlockPrefabs.Length; k++)
        {
            var template = levelBlockPrefabs[k];
            template.prefabPoolToken = k + 1;
            // All changes to the template, from here to shadowMesh, come before the pool is built
            // from it, so that the copies carry them. Set later, they would miss copies already
            // made.
            blockHelper.SetUpTemplate(template);
            if (template.optionalRigidbody != null)
            {
                template.optionalRigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
                template.optionalRigidbody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
                template.optionalRigidbody.MaxAngularVelocity = physicsSettings.maxAngularVelocity;
            }
            // Takes the mesh filter on the template itself, or else the one its damage component
            // names. With neither, shadowMesh is null.
            var meshFilter = template.GetComponent<MeshFilter>() ?? template.optionalDamageComponent?.meshFilter;
            template.shadowMesh = meshFilter?.SharedMesh;
            // A template with no entry, or with an entry below 1, still gets a pool of one. Counts
            // of {5, 0} for three templates give pools of 5, 1 and 1.
            int count = k < levelBlockPrefabMaxCount.Length ? Math.Max(1, levelBlockPrefabMaxCount[k]) : 1;
            levelBlockPrefabPoolLookup[k + 1] = new ComponentPrefabPool<TavolinComponentLevelBlock>(prefabPoolContainer, template, count, register);
            yield return null;
        }
        Progress(0.8f);
        yield return null;

        // 9. The platform, then every handler.
        Progress(0.85f);
        while (platformLoad != null && !platformLoad.IsDone) yield return null;
        // Read only after the load has finished, since the platform comes with that scene. Without
        // one the routine ends here: no handler is built and PlaceLevel is not reached.
        platform = TavolinPlatform.Instance;
        if (platform == null)
        {
            TavolinDebug.Error("[TavolinEntryPoint::Start] the platform scene '" + platformName + "' holds no platform");
            yield break;
        }
        // Two-handed play needs both the setting and the platform's support. This must be settled
        // before BuildHandlers, which picks the input handler and the slingshot settings by it.
        isTwoHanded = isTwoHanded && platform.HasTwoHandedSupport();
        BuildHandlers(blockHelper, impactThreshold);
        Progress(1f);
        yield return new WaitForSeconds(0.5f);

        // 10. The splash screen.
        if (SceneManager.GetSceneByName(SplashSceneName) != null)
        {
            while (!SplashScreenHandler.done) yield return null;
            // The splash goes only after its handler reports that it is done. When the game is
            // started without that scene, one frame passes instead.
            var unload = SceneManager.UnloadSceneAsync(SplashSceneName);
            while (unload != null && !unload.IsDone) yield return null;
            yield return null;
        }
        else yield return null;

        // 11. Black until the first scene is in place.
        fadeHandler!.FadeOut(0f);
        yield return null;

        // 12. Materials drawn once in front of the camera so their first use does not stall.
        if (arTransforms.arCameraComponent != null) arTransforms.arCameraComponent.Enabled = true;
        // One mesh serves all the cubes; only the material and shadow settings differ between
        // them.
        var cube = Mesh.CreateBox(1f);
        for (int m = 0; m < allMaterials.Length; m++)
        {
            for (int a = 0; a < 4; a++)
            {
                // Parented to the camera, so the cube keeps its place in view wherever the head
                // turns.
                var o = new SceneObject("Warm-up cube", arTransforms.arCamera);
                // Whole-number division and remainder lay the cubes out in columns of 20, at a
                // depth of 30. For m = 25 and a = 3 the sum is 28, which gives x = 1 - 10 = -9 and
                // y = 8 - 10 = -2.
                o.Transform.LocalPosition = new Vector3((m + a) / 20 - 10, (m + a) % 20 - 10, 30);
                o.AddComponent<MeshFilter>().SharedMesh = cube;
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterial = allMaterials[m];
                r.ReceiveShadows = a == 1 || a == 2 ? a == 2 : false;
                r.ShadowCastingMode = a == 0 || a == 2 ? ShadowCastingMode.On : ShadowCastingMode.Off;
                warmUpCubes.Add(o);
            }
        }
        yield return null;

        // 13. Every world scene loaded once and dropped again.
        foreach (var world in warmUpWorlds)
        {
            // Only the worlds in warmUpWorlds pass through here; StartNightmare and the other
            // nightmare worlds load when a scene change asks for them.
            var name = WorldContext.WorldNames[(int)world];
            var load = SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
            while (load != null && !load.IsDone) yield return null;
            var scene = SceneManager.GetSceneByName(name);
            // Read after the load, because the record belongs to the scene just loaded. Impact
            // components are not wired and activeWorldScene is not set, as the scene is dropped
            // again straight away.
            var vr = TavolinPlatformVR.Instance;
            if (vr == null || vr.enviromentTransform == null)
                TavolinDebug.Error("[TavolinEntryPoint::Start] the world scene '" + name + "' has no platform record or no environment");
            else vr.enviromentTransform.SetParent(arTransforms.ARLevelRoot, false);
            if (scene != null) SceneManager.SetActiveScene(scene);
            // Gives the scene a frame as the active one before it is unloaded.
            yield return null;
            if (scene != null)
            {
                var unload = SceneManager.UnloadSceneAsync(name);
                while (unload != null && !unload.IsDone) yield return null;
            }
            yield return null;
        }

        // 14.
        yield return null;

        // 15. Hand over.
        for (int i = warmUpCubes.Count - 1; i >= 0; i--) EngineObject.Destroy(warmUpCubes[i]);
        warmUpCubes.Clear();
        var mixer = AudioMixer.Main;
        // The mixer's own levels become the defaults; if it lacks a parameter, the default keeps
        // the value it had.
        if (mixer.GetFloat("MusicVolume", out var music)) defaultMusicVolume = music;
        if (mixer.GetFloat("SoundVolume", out var sound)) defaultSoundVolume = sound;
        inputHandler.Recenter();
        slingshot.SceneObject.SetActive(true);
        if (arTransforms.arCameraComponent != null) arTransforms.arCameraComponent.Enabled = true;
        if (isTwoHanded) tensionHand.SceneObject.SetActive(true);

        // The first view: the Start world stands round the player, so the first scene change has a
        // scene to unload and the start screen (with its privacy step) is where play begins.
        var startName = WorldContext.WorldNames[(int)WorldType.Start];
        // Step 13 unloaded this scene after its warm-up, so it is loaded again, this time to stay
        // and with its impact components wired.
        var startLoad = SceneManager.LoadSceneAsync(startName, LoadSceneMode.Additive);
        while (startLoad != null && !startLoad.IsDone) yield return null;
        var startScene = SceneManager.GetSceneByName(startName);
        if (startScene != null)
        {
            WireWorldScene(TavolinPlatformVR.Instance);
            SceneManager.SetActiveScene(startScene);
        }
        // UnloadActiveWorld finds the scene to drop through this value, so it has to match the
        // world that is loaded.
        worldContext.activeWorldScene = WorldType.Start;

        platform.OnMainSetupDone();
        // The first OnPlaceLevel call after this opens the start screen; later ones go to world
        // select.
        ChangeState(GameState.PlaceLevel);
    }

    /// <summary>
    /// Flattens the worlds' levels into levelPrefabs, whose positions are the level indexes used by
    /// level select, cutscenes and the factory. Reordering worlds or levels shifts those indexes.
    /// It runs before BuildHandlers because LevelFactory is given the finished array.
    /// </summary>
    void BuildLevelList()
    {
        var levels = new List<TavolinComponentLevel>();
        int firstNightmare = -1;
        foreach (var world in worldPrefabs)
        {
            if (world == null) continue;
            foreach (var level in world.levels)
            {
                // The world's type overwrites whatever the level holds. OnClickSelectLevel
                // compares it with the active world to decide whether a scene change is needed,
                // and the next-level button compares it between neighbours.
                if (level != null) level.levelSettings.worldType = world.worldType;
                // The count before adding is the index of the level about to be added. With Normal
                // worlds of 10 and 8 levels ahead of a Nightmare world it is 18, so after level 17
                // the next-level button leads back to the Start world. With no Nightmare level the
                // total count is used, and a themeLevelCount that already has entries is left
                // alone.
                if (firstNightmare < 0 && world.theme == Theme.Nightmare) firstNightmare = levels.Count;
                // An unset level is added too, so the levels after it keep their indexes; the loop
                // below reports it and gives it no guid.
                levels.Add(level!);
            }
        }
        levelPrefabs = levels.ToArray();
        levelSelectGuids.Clear();
        for (int i = 0; i < levelPrefabs.Length; i++)
        {
            if (levelPrefabs[i] == null)
            {
                TavolinDebug.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TavolinEntryPoint::Start] level prefab is null for index '{0}'", i));
                continue;
            }
            levelSelectGuids.Add(levelPrefabs[i].levelSettings.guid);
        }
        // Nothing in the content names the Normal worlds' end; it is where the first Nightmare world begins.
        if (themeLevelCount.Length == 0) themeLevelCount = new[] { firstNightmare >= 0 ? firstNightmare : levelPrefabs.Length };
    }

    /// <summary>
    /// Constructors receive the handlers built above them, so the order matters: input before
    /// triggers, alchemy before the block factory, that before the level factory, and fade before
    /// teleportation. Moving one above something it takes would hand it a field that is not yet
    /// set.
    /// </summary>
    void BuildHandlers(LevelBlockHelper blockHelper, float impactThreshold)
    {
        var device = platform!.CreateInputDevice(arTransforms);
        inputHandler = isTwoHanded
            ? new InputHandlerTwoHanded(arTransforms, device, slingshot, levelContext, tensionHandSettings, tensionHand, gameDataPersistent)
            : new InputHandlerOneHanded(arTransforms, device, slingshot, levelContext, gameDataPersistent);
        inputHandler.consumableInput = consumableInput;
        slingshotSettings = isTwoHanded ? slingshotSettingsTwoHanded : slingshotSettingsOneHanded;
        tavolinTriggers = new TavolinTriggers(arTransforms, damageSettings, inputHandler, levelContext, OnPauseGame,
            scoreEffectPrefabPoolLookup, particleEffectPrefabPoolLookup, null);
        trajectoryHandler = new TrajectoryHandler(trajectoryMarkerSettings);
        alchemyHandler = new AlchemyHandler(blockHelper);
        levelBlockFactory = new LevelBlockFactory(levelBlockPrefabPoolLookup, damageQueue, birdImpactQueue, healthBarData, colliderBlockLookup, alchemyHandler);
        levelFactory = new LevelFactory(this, arTransforms, tavolinTriggers, levelPrefabs, levelBlockFactory, alchemyHandler);
        fadeHandler = new FadeHandler(cameraFadeComponent, tavolinTriggers);
        cutsceneHandler = new CutsceneHandler(arTransforms, cutscenes, tavolinTriggers, inputHandler, gameDataPersistent);
        worldTracker = platform.CreateWorldTracker(arTransforms, tavolinTriggers, worldImpactQueue);
        // The menus are built at this point, with input, triggers, fade, cutscenes and the world
        // tracker ready; the handlers assigned below do not exist yet.
        BuildMenuHandlers();
        // The two callbacks lead back into navigation: a button starts the routine that leaves the
        // level or resumes play, and the end of the star animation may open the story after the
        // level.
        scoreboardHandler = new ScoreboardHandler(arTransforms, inputHandler, tavolinTriggers, trajectoryHandler, scoreboardContext, scoreboard,
            scoreboardSettings, worldPrefabs, OnClickLevelGui, OnScoreBoardAnimationDone);
        slingshotLoader = new SlingshotLoader(levelContext, tavolinTriggers, slingshot, inputHandler);
        slingshotAimHandler = new SlingshotAimHandler(arTransforms, physicsSettings, slingshotSettings, trajectoryMarkerSettings, slingshot, inputHandler,
            consumableInput, levelContext, tavolinTriggers, trajectoryHandler, gameDataPersistent);
        birdsRemainingHandler = new BirdsRemainingHandler(arTransforms, levelContext, inputHandler);
        teleportAimHandler = new TeleportAimHandler(slingshot, inputHandler, levelContext, trajectoryHandler, tensionHand, OnTeleportHovering);
        // Pointing the pulling hand at a pad chooses the pad; anywhere else the trigger grabs the band.
        slingshotAimHandler.bandInReach = () => !teleportAimHandler.PointsAtPad();
        damageHandler = new DamageHandler(arTransforms, inputHandler, levelContext, tavolinTriggers, levelBlockFactory, damageSettings, damageQueue,
            impactThreshold, birdImpactQueue, blockHelper, healthBarData, effectQueue, alchemyHandler);
        birdSpecialAbilityHandler = new BirdSpecialAbilityHandler(arTransforms, inputHandler, levelContext, tavolinTriggers, physicsSettings,
            levelBlockFactory, levelBlockPrefabs);
        environmentPhysicsHandler = new EnvironmentPhysicsHandler(arTransforms, levelContext, physicsSettings, experimentalSettings);
        pigEmotionalStateHandler = new PigEmotionalStateHandler(levelContext, tavolinTriggers, inputHandler, slingshot, trajectoryHandler);
        characterLookAtHandler = new CharacterLookAtHandler(levelContext, characterLookAtTargets);
        teleportationHandler = new TeleportationHandler(arTransforms, inputHandler, tavolinTriggers, worldContext, levelContext, fadeHandler, OnTeleport, birdPlatform);
        playerConstraintsHandler = new PlayerConstraintsHandler(arTransforms, fadeHandler, fadeOnImpactComponent);
        // OnOutroDone marks the outro as done and moves on to the score board; the done mark later
        // affects where a restarted level puts the player.
        outroHandler = new OutroHandler(inputHandler, tavolinTriggers, outroSettings, outro, gameDataPersistent, OnOutroDone);
    }

    /// <summary>The world-space menus' handlers, for the panels the scene holds.</summary>
    partial void BuildMenuHandlers();
}
