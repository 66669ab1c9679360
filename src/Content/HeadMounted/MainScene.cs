using Content.Templates;

namespace Content.HeadMounted;

/// <summary>
/// The scene "Main": the play space's roots, the headset camera with its fade overlay, the slingshot
/// and the tension hand under the camera rig, the bird platform, the score board, the intro, the
/// outro and the cut-scenes, and the entry point holding them with the content's settings and
/// templates. The entry point is switched on last, so that it wakes with every reference set.
/// </summary>
public static class MainScene
{
    /// <summary>The camera rig's scale: how much larger than life the player's head and hands move.</summary>
    public const float PlayerScale = 2f;

    public static TavolinEntryPoint Build(GameContent content)
    {
        SaveNotice.Place();
        var ar = HeadMountedScenes.Transforms();
        var world = new SceneObject("ARWorldRoot");
        var level = new SceneObject("ARLevelRoot", world.Transform);
        var rig = new SceneObject("ARCameraRoot", world.Transform);
        // The player stands twice life size over the level: the towers are seen from a little above
        // and a bird held in the slingshot stays a hand's size instead of filling the view.
        rig.Transform.LocalScale = new Vector3(PlayerScale);
        ar.ARWorldRoot = world.Transform;
        ar.ARLevelRoot = level.Transform;
        ar.ARCameraRoot = rig.Transform;
        ar.scoreEffectRoot = new SceneObject("Score effects", level.Transform).Transform;

        var head = new SceneObject("Head camera", rig.Transform);
        head.Tag = "MainCamera";
        head.Transform.LocalPosition = new Vector3(0f, Platform.DesktopHeadset.EyeHeight, 0f);
        var cam = head.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        cam.CullingMask = LayerMask.Everything;
        ar.arCamera = head.Transform;
        ar.arCameraComponent = cam;
        var fade = head.AddComponent<CameraFadeComponent>();
        fade.Enabled = false;
        var collisionPoint = new SceneObject("Head collision point", head.Transform);
        var fadeOnImpact = collisionPoint.AddComponent<FadeOnImpactComponent>();
        var ambience = new SceneObject("Ambience", rig.Transform).AddComponent<AmbientAudioComponent>();
        ambience.right = new SceneObject("Right", ambience.Transform) { }.Transform;
        ambience.right.LocalPosition = new Vector3(1f, 0f, 0f);
        ambience.left = new SceneObject("Left", ambience.Transform).Transform;
        ambience.left.LocalPosition = new Vector3(-1f, 0f, 0f);

        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        var particleRoot = new SceneObject("Particle effects", level.Transform);

        var entryObject = new SceneObject("TavolinEntryPoint");
        entryObject.SetActive(false);
        var entry = entryObject.AddComponent<TavolinEntryPoint>();
        entry.arTransforms = ar;
        entry.physicsSettings = content.Physics;
        entry.damageSettings = content.Damage;
        entry.experimentalSettings = content.Experimental;
        entry.slingshotSettingsOneHanded = content.Slingshot;
        entry.slingshotSettingsTwoHanded = content.Slingshot;
        entry.trajectoryMarkerSettings = HeadsetMarkers(content.TrajectoryMarkers);
        entry.scoreboardSettings = content.Scoreboard;
        entry.blockScoreEffectComponentPrefab = content.Effects.BlockScore;
        entry.birdScoreEffectComponentPrefab = content.Effects.BirdScore;
        entry.pigScoreEffectComponentPrefab = content.Effects.PigScore;
        entry.worldPrefabs = content.Worlds;
        entry.particleEffectPrefabs = content.Effects.Effects.ToArray();
        entry.levelBlockPrefabs = content.Blocks.All.ToArray();
        entry.levelBlockPrefabMaxCount = content.PoolCounts;
        entry.allMaterials = content.Look.Materials.Values.ToArray();
        entry.characterLookAtTargets = new[] { head.Transform };
        entry.prefabPoolContainer = pools.Transform;
        entry.particleEffectRoot = particleRoot.Transform;
        entry.cameraFadeComponent = fade;
        entry.fadeOnImpactComponent = fadeOnImpact;
        entry.ambientAudioComponent = ambience;
        entry.musicAudioGroup = AudioMixer.Main.FindGroup("Music");
        entry.soundAudioGroup = AudioMixer.Main.FindGroup("Sound");
        foreach (var t in entry.levelBlockPrefabs)
            if (t.optionalTeleportationComponent != null) SetLayer(t.SceneObject, HeadMountedScenes.TeleportationLayer);
        HealthBars(entry.levelBlockPrefabs);

        entry.slingshot = Slingshot(rig.Transform);
        entry.tensionHand = TensionHandModel(rig.Transform);
        entry.birdPlatform = BirdPlatform(level.Transform);
        entry.scoreboard = ScoreboardPanel(world.Transform, content);
        entry.startScreen = Panels.StartScreen(level.Transform, entry.menuSettings);
        entry.worldSelect = Panels.WorldSelectBoard(level.Transform);
        entry.levelSelect = Panels.LevelSelectBoard(level.Transform, entry.levelSelectSettings);
        entry.menuSettings.distanceFromFace = LevelPanels.DistanceFromFace;
        entry.pauseScreen = LevelPanels.PauseScreen(world.Transform);
        entry.loseScreen = LevelPanels.LoseScreen(world.Transform);
        entry.instructionScreen = LevelPanels.InstructionScreen(world.Transform);
        entry.privacyMenu = LevelPanels.PrivacyMenu(level.Transform);
        entry.settingsMenu = LevelPanels.SettingsMenu(level.Transform);
        entry.storyScreen = LevelPanels.StoryScreen(world.Transform);
        entry.storyPortraits = new[] { LevelPanels.Portrait("Red", "#D83A2A"), LevelPanels.Portrait("Pig", "#7CC84A"), LevelPanels.Portrait("King", "#5AA83A") };
        Stories(content);
        entry.tutorial = LevelPanels.TutorialBoard(level.Transform, rig.Transform, out var tutorialPlace);
        entry.tutorialPlacement = tutorialPlace;
        entry.tutorialSettings.red = entry.storyPortraits[0];
        entry.tutorialSettings.flitt = LevelPanels.Portrait("Flitt", "#F2D23A");
        entry.tutorialSettings.tressel = LevelPanels.Portrait("Tressel", "#4A90E0");
        entry.tutorialSettings.gorrum = LevelPanels.Portrait("Gorrum", "#303038");
        entry.spookyRain = Rain(rig.Transform);
        entry.snowGlitterMaterial = content.Look.Materials.TryGetValue("Ice", out var ice) ? ice : null;
        entry.intro = Sequences.Intro(world.Transform, content);
        entry.outro = Sequences.Outro(level.Transform, content, entry.outroSettings);
        entry.cutscenes = Sequences.Cutscenes(level.Transform, content);
        entryObject.SetActive(true);
        return entry;
    }

    /// <summary>The short stories told around the Beach's boss level: before it is first played and after it is won.</summary>
    static void Stories(GameContent content)
    {
        var beach = content.Worlds.FirstOrDefault(w => w.worldType == WorldType.Beach);
        if (beach == null || beach.levels.Length == 0) return;
        var boss = beach.levels[^1].levelSettings;
        boss.storyBefore = new[] { "Red-beach_boss_1/The king pig has built a fort on the beach.", "King-beach_boss_2/Come and get me, little birds!" };
        boss.storyAfter = new[] { "Red-beach_boss_3/The beach is ours again. On to the cliffs!" };
    }

    /// <summary>
    /// A health bar over every breakable block and pig of head-mounted play (the birds carry none):
    /// a thin bar above the block that the front end turns toward the player and shows once the
    /// block is hurt.
    /// </summary>
    static void HealthBars(TavolinComponentLevelBlock[] templates)
    {
        Material? material = null;
        foreach (var t in templates)
        {
            var damage = t.optionalDamageComponent;
            if (damage == null || t.optionalBirdComponent != null || damage.optionalHealthBar != null) continue;
            material ??= new Material(Shader.Find("Custom/ProgressBar")) { Name = "Health bar", Color = HeadMountedLook.Hex("#6CE06C") };
            material.SetColor("_BackColor", new Color(0.15f, 0.12f, 0.12f, 0.85f));
            float top = t.col switch
            {
                BoxCollider b => b.Center.Y + b.Size.Y * 0.5f,
                SphereCollider s => s.Center.Y + s.Radius,
                CapsuleCollider c => c.Center.Y + c.Height * 0.5f,
                _ => 0.5f,
            };
            var o = HeadMountedLook.Shape(t.Transform, "Health bar", HeadMountedLook.QuadMesh, new Vector3(0f, top + 0.35f, 0f), new Vector3(0.9f, 0.12f, 1f), material);
            var bar = o.AddComponent<ProgressMeter>();
            bar.renderer = o.GetComponent<MeshRenderer>();
            bar.renderer!.Enabled = false;
            damage.optionalHealthBar = bar;
        }
    }

    /// <summary>
    /// The markers as a headset shows them: the arc starts at the player's own hand, so its dots are
    /// small enough to leave a button's label readable, and the ray to a pad is a line of small
    /// glowing beads rather than one ball the size of a head in front of the eye.
    /// </summary>
    static TrajectoryMarkerSettings HeadsetMarkers(TrajectoryMarkerSettings shared) => new()
    {
        markerScale = 0.1f,
        specialMarkerScale = 0.18f,
        numMarkersToFade = shared.numMarkersToFade,
        markerMesh = shared.markerMesh,
        markerMaterial = shared.markerMaterial,
        specialMarkerMesh = shared.specialMarkerMesh,
        specialMarkerMaterial = HeadMountedLook.Mat(HeadMountedLook.Hex("#FFE27A"), unlit: true),
        markerAlphaValue = shared.markerAlphaValue,
        impactPoint = shared.impactPoint,
    };

    static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform) SetLayer(child.SceneObject, layer);
    }

    static TavolinComponentSlingshot Slingshot(Transform rig)
    {
        var o = new SceneObject("Slingshot", rig);
        var wood = HeadMountedLook.Hex("#8A5A32");
        HeadMountedLook.Box(o.Transform, "Handle", new Vector3(0f, -0.12f, 0f), new Vector3(0.05f, 0.24f, 0.05f), wood);
        HeadMountedLook.Box(o.Transform, "Fork left", new Vector3(-0.06f, 0.05f, 0f), new Vector3(0.04f, 0.14f, 0.04f), wood, new Vector3(0f, 0f, 20f));
        HeadMountedLook.Box(o.Transform, "Fork right", new Vector3(0.06f, 0.05f, 0f), new Vector3(0.04f, 0.14f, 0.04f), wood, new Vector3(0f, 0f, -20f));
        HeadMountedLook.Box(o.Transform, "Band", new Vector3(0f, 0.1f, -0.02f), new Vector3(0.2f, 0.015f, 0.015f), HeadMountedLook.Hex("#402018"));
        var s = o.AddComponent<TavolinComponentSlingshot>();
        s.projectileLocation = new SceneObject("Projectile location", o.Transform).Transform;
        s.projectileLocation.LocalPosition = new Vector3(0f, 0.12f, -0.1f);
        return s;
    }

    static TensionHand TensionHandModel(Transform rig)
    {
        var o = new SceneObject("Tension hand", rig);
        var glove = HeadMountedLook.Hex("#F2F2F2");
        HeadMountedLook.Shape(o.Transform, "Palm", HeadMountedLook.SphereMesh, Vector3.Zero, new Vector3(0.09f, 0.05f, 0.11f), HeadMountedLook.Mat(glove));
        HeadMountedLook.Box(o.Transform, "Pointer", new Vector3(0f, 0f, 0.09f), new Vector3(0.02f, 0.02f, 0.08f), glove);
        var hand = o.AddComponent<TensionHand>();
        var marker = HeadMountedLook.Shape(o.Transform, "Marker", HeadMountedLook.SphereMesh, new Vector3(0f, 0.04f, 0f), new Vector3(0.03f), HeadMountedLook.Mat(HeadMountedLook.Hex("#FFCC33"), unlit: true));
        hand.tensionHandMarker = marker.GetComponent<MeshRenderer>();
        return hand;
    }

    static TavolinComponentBirdPlatform BirdPlatform(Transform level)
    {
        var o = new SceneObject("Bird platform", level);
        HeadMountedLook.Shape(o.Transform, "Disc", HeadMountedLook.CylinderMesh, new Vector3(0f, 0.05f, 0f), new Vector3(2.2f, 0.1f, 2.2f), HeadMountedLook.Mat(HeadMountedLook.Hex("#6B8FB8")));
        var p = o.AddComponent<TavolinComponentBirdPlatform>();
        p.highLight = HeadMountedLook.Shape(o.Transform, "Highlight", HeadMountedLook.CylinderMesh, new Vector3(0f, 0.11f, 0f), new Vector3(2.3f, 0.01f, 2.3f), HeadMountedLook.Mat(HeadMountedLook.Hex("#CFE8FF"), unlit: true));
        p.highLight.SetActive(false);
        return p;
    }

    static SceneObject Rain(Transform rig)
    {
        var o = new SceneObject("Spooky rain", rig);
        o.Transform.LocalPosition = new Vector3(0f, 8f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ParticleLook.Configure(ps, new ParticleLayer("Rain", ParticleShape.Shard, 1)
        {
            Lifetime = new(0.8f, 1.1f), Speed = new(9f, 12f), Size = new(0.15f, 0.25f), Gravity = 1f,
            Shape = ParticleSystemShapeType.Box, Fade = new[] { (0.6f, 0f), (0.6f, 0.9f), (0f, 1f) },
        }.Colors("#9AA8D8", "#C0C8F0", 0.7f));
        ps.SetBurst(0, new ParticleBurst(0f, 0));
        ps.ShapeBoxSize = new Vector3(30f, 1f, 30f);
        ps.Loop = true;
        ps.Duration = 2f;
        ps.RateOverTime = 160f;
        ps.MaxParticles = 400;
        ps.PlayOnAwake = true;
        // Sized for its cap when it wakes: frames long enough to keep more drops alive than its rate expects then allocate nothing.
        o.AddComponent<ParticleBufferReserve>();
        o.SetActive(false);
        return o;
    }

    /// <summary>The end-of-level board: a backdrop with the level name, the score, three stars, the breakdown rows and the bar.</summary>
    static Scoreboard ScoreboardPanel(Transform world, GameContent content)
    {
        // The board hangs under an anchor that the front end puts where the in-level panels stand
        // (in front of the player, toward the level), at about their size: at the level's middle
        // it would stand among the towers, behind what is left of them.
        var anchor = new SceneObject("Scoreboard anchor", world);
        anchor.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        var o = new SceneObject("Scoreboard", anchor.Transform);
        var board = o.AddComponent<Scoreboard>();
        var panel = new SceneObject("Panel", o.Transform);
        // Raised so that its buttons, along the bottom, come at the height of the other panels' buttons.
        panel.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // Its texts read from the panel's -z side: turned round, that side is the board's front
        // (+z), which the board turns toward the player.
        panel.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        HeadMountedLook.Box(panel.Transform, "Backdrop", Vector3.Zero, new Vector3(9f, 5.6f, 0.2f), HeadMountedLook.Hex("#2A3550"));
        HeadMountedLook.Box(panel.Transform, "Frame", new Vector3(0f, 0f, 0.05f), new Vector3(9.4f, 6f, 0.15f), HeadMountedLook.Hex("#E8C060"));
        board.levelText = Panels.Fit(HeadMountedLook.Text(panel.Transform, "Level", "", new Vector3(0f, 2.1f, -0.15f), 0.3f, Color.White), 8.4f);
        board.scoreText = HeadMountedLook.Text(panel.Transform, "Score", "0", new Vector3(0f, -0.6f, -0.15f), 0.45f, HeadMountedLook.Hex("#FFE27A"));
        board.scoreBreakdownText = HeadMountedLook.Text(panel.Transform, "Breakdown", "", new Vector3(0f, -1.5f, -0.15f), 0.22f, Color.White);
        board.darkStar = HeadMountedLook.Mat(HeadMountedLook.Hex("#3A3A48"));
        board.litStar = HeadMountedLook.Mat(HeadMountedLook.Hex("#FFD84A"), unlit: true);
        board.stars = new TavolinComponentStar[3];
        for (int i = 0; i < 3; i++)
        {
            var s = HeadMountedLook.Shape(panel.Transform, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), HeadMountedLook.SphereMesh,
                new Vector3((i - 1) * 1.6f, 0.9f + (i == 1 ? 0.3f : 0f), -0.2f), new Vector3(i == 1 ? 1.2f : 0.9f), board.darkStar);
            var star = s.AddComponent<TavolinComponentStar>();
            star.meshRenderer = s.GetComponent<MeshRenderer>();
            star.starFX = new SceneObject("FX", s.Transform);
            star.starFX.SetActive(false);
            star.audioEventName = "star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            board.stars[i] = star;
        }
        var bar = new AnimatorController("Score bar");
        bar.BaseMachine.AddState("Increase");
        board.scoreBarAnimator = new SceneObject("Bar", panel.Transform).AddComponent<Animator>();
        board.scoreBarAnimator.Controller = bar;
        board.pig = Row(panel.Transform, "Pig row");
        board.levelBlock = Row(panel.Transform, "Block row");
        board.red = Row(panel.Transform, "Red row");
        board.yellow = Row(panel.Transform, "Yellow row");
        board.blue = Row(panel.Transform, "Blue row");
        board.black = Row(panel.Transform, "Black row");
        board.goldenEgg = Row(panel.Transform, "Egg row");
        var buttons = new List<ScoreboardButton>();
        // The buttons take the menu arc like every panel's: they sit on a face turned toward the
        // board's reader (the board's texts read from its -z side), thin along z so a hovered one
        // slides out a hand's width.
        var face = new SceneObject("Buttons", panel.Transform);
        face.Transform.LocalPosition = new Vector3(0f, -3.6f, -0.1f);
        face.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        face.Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
        (ScoreBoardButtonType type, string label, float x)[] kinds =
        {
            (ScoreBoardButtonType.LevelSelect, "Levels", -3f), (ScoreBoardButtonType.Retry, "Retry", 0f), (ScoreBoardButtonType.NextLevel, "Next", 3f),
        };
        foreach (var (type, label, x) in kinds)
        {
            var sb = Panels.Button<ScoreboardButton>(face.Transform, label, new Vector3(-x, 0f, 0f), new Vector2(2.4f, 0.9f), "#4E7FD0", 0.2f);
            sb.buttonType = type;
            buttons.Add(sb);
        }
        board.buttons = buttons.ToArray();
        o.SetActive(false);
        return board;
    }

    static ScoreboardBreakdownComponent Row(Transform parent, string name)
    {
        var r = new SceneObject(name, parent).AddComponent<ScoreboardBreakdownComponent>();
        r.Transform.LocalPosition = new Vector3(0f, -2.4f, -0.2f);
        return r;
    }
}
