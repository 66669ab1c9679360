using Content.Ar;
using QMCommon.AR;
using Content.Templates;
using static Content.Phone.PanelKit;

namespace Content.Phone;

/// <summary>
/// The scene "Dremm": the phone application's entry point with every designer reference it
/// holds — the content's block, effect and pop-up templates and worlds, the AR set-up template,
/// the AR roots, the slingshot, the 3D boards, the screen canvases, the boot screen and the
/// settings and state records.
/// </summary>
public static partial class DremmScene
{
    public const string Name = "Dremm";

    /// <summary>The parts other builders fill in before the entry point starts.</summary>
    public sealed class Parts
    {
        public DremmEntryPoint Entry = null!;
        public GameContent Content = null!;
        /// <summary>Where the boards stand: the AR world root, which stays on while the level root is off in the menus.</summary>
        public Transform BoardRoot = null!;
        public Transform LevelRoot = null!;
    }

    /// <summary>The entry point of the last build (tests and tools reach the application through it).</summary>
    public static DremmEntryPoint? Current { get; private set; }

    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.Register(Name, _ => Build());
    }

    /// <summary>Fills the panels, menus and presentation that are built beside this scene's own.</summary>
    static partial void BuildMore(Parts parts);

    /// <summary>Builds the scene in the active scene; the entry point starts with the next frame.</summary>
    public static DremmEntryPoint Build(GameContent? content = null)
    {
        // The pointer goes to the engine's UI before any game object looks at the frame's tap.
        UiFactory.EventSystem();
        content ??= GameContent.Load();
        SaveNotice.Place();
        var entry = BuildEntry();
        Complete(entry, content);
        Current = entry;
        entry.SceneObject.SetActive(true);
        return entry;
    }

    /// <summary>
    /// Builds the entry point and its boot screen only, so that the first logo fades in at once;
    /// the content is loaded and the rest of the scene built by the entry point's start-up in the
    /// frame its first logo is fully bright, inside that logo's hold. <paramref name="built"/>
    /// is told when the scene is whole.
    /// </summary>
    public static DremmEntryPoint BuildBehindLogos(Func<GameContent> load, Action? built = null)
    {
        UiFactory.EventSystem();
        SaveNotice.Place();
        var entry = BuildEntry();
        BuildBootScreen(entry);
        entry.completeScene = () =>
        {
            Complete(entry, load());
            built?.Invoke();
        };
        Current = entry;
        entry.SceneObject.SetActive(true);
        return entry;
    }

    static DremmEntryPoint BuildEntry()
    {
        var holder = new SceneObject("DremmEntryPoint");
        holder.SetActive(false);
        return holder.AddComponent<DremmEntryPoint>();
    }

    static void BuildBootScreen(DremmEntryPoint entry)
    {
        var boot = ScreenUi.BuildBoot();
        entry.bootRoot = boot.Root;
        entry.bootImageVantrelLogo = boot.Publisher;
        entry.bootImageQuenmoorLogo = boot.Developer;
        entry.arCameraDeclinedDialogue = boot.Dialogue;
        entry.arCameraDeclinedQuitButton = boot.Quit;
        entry.arCameraDeclinedOpenSettingsButton = boot.OpenSettings;
    }

    /// <summary>Everything of the scene but the entry point's holder and its boot screen.</summary>
    static void Complete(DremmEntryPoint entry, GameContent content)
    {
        var ar = entry.arTransforms;
        var worldRoot = new SceneObject("ARWorldRoot");
        var levelRoot = new SceneObject("ARLevelRoot", worldRoot.Transform);
        var cameraRoot = new SceneObject("ARCameraRoot");
        ar.ARWorldRoot = worldRoot.Transform;
        ar.ARLevelRoot = levelRoot.Transform;
        ar.ARCameraRoot = cameraRoot.Transform;
        ar.scoreEffectRoot = levelRoot.Transform;

        entry.arSetupPrefab = ArStackBuilder.BuildSetupTemplate(ArStackBuilder.LoadConfig(), FakeRoomData.Load());

        // Templates: every block kind with the pool capacity of its largest use, one more red bird for the extra bird.
        entry.levelBlockPrefabs = content.Blocks.All.ToArray();
        var counts = content.PoolCounts.ToArray();
        var redBird = content.Blocks.Get(BlockTemplates.Bird(BlockType.Red));
        int red = Array.IndexOf(entry.levelBlockPrefabs, redBird);
        if (red >= 0) counts[red] += 1;
        entry.levelBlockPrefabMaxCount = counts;
        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        entry.prefabPoolContainer = pools.Transform;
        entry.blockScoreEffectComponentPrefab = content.Effects.BlockScore;
        entry.birdScoreEffectComponentPrefab = content.Effects.BirdScore;
        entry.pigScoreEffectComponentPrefab = content.Effects.PigScore;
        entry.particleEffectPrefabs = content.Effects.Effects.ToArray();
        entry.particleEffectRoot = new SceneObject("Effects", levelRoot.Transform).Transform;

        entry.worldPrefabs = content.Worlds;
        entry.themeProps = new SceneObject[content.Worlds.Length];
        // The props of every world share one holder of their own: the level rotation turns that holder,
        // never the world root that also carries the level (turning both with the camera cancels out).
        var propsHolder = new SceneObject("ThemeProps", worldRoot.Transform);
        for (int w = 0; w < entry.themeProps.Length; w++)
        {
            entry.themeProps[w] = new SceneObject("ThemeProps" + content.Worlds[w].worldType, propsHolder.Transform);
            entry.themeProps[w].SetActive(false);
        }
        entry.slingshot = BuildSlingshot();

        var ambience = new SceneObject("Ambience").AddComponent<AmbientAudioComponent>();
        ambience.right = new SceneObject("Right", ambience.Transform).Transform;
        ambience.right.LocalPosition = new Vector3(20f, 0f, 0f);
        ambience.left = new SceneObject("Left", ambience.Transform).Transform;
        ambience.left.LocalPosition = new Vector3(-20f, 0f, 0f);
        entry.ambientAudioComponent = ambience;

        // Settings records from the content.
        entry.physicsSettings = content.Physics;
        entry.damageSettings = content.Damage;
        entry.experimentalSettings = content.Experimental;
        entry.slingshotSettings = content.Slingshot;
        entry.trajectoryMarkerSettings = content.TrajectoryMarkers;
        entry.scoreboardSettings = content.Scoreboard;
        entry.levelSelectSettings = Boards.LevelLooks();
        // The designer file, with the client secret from the environment (never from the repository).
        entry.adSettings = GameContent.LoadSettings<AdSettings>("AdSettings").ApplyLocalSecret();

        // The boards stand at the level's origin on the world root, which the menus keep on.
        var boardRoot = worldRoot.Transform;
        var win = Boards.BuildScoreboard(boardRoot);
        entry.scoreboard = win.Scoreboard;
        var popups = ScreenUi.BuildWinPopups();
        win.Win.levelPointTutorialPopup = popups.Popup;
        win.Win.tutorialCanvas = popups.Canvas;
        entry.levelWinGameStateData = win.Win;
        entry.levelPointReminderData = popups.Reminders;
        entry.levelLoseGameStateData = Boards.BuildLoseBoard(boardRoot);
        int largestWorld = 1;
        foreach (var w in content.Worlds) largestWorld = Math.Max(largestWorld, w.levels.Length);
        entry.levelSelect = Boards.BuildLevelBoard(boardRoot, largestWorld, entry.levelSelectSettings);
        entry.levelSelectGameStateData = new LevelSelectGameStateData { levelSelect = entry.levelSelect, levelSelectScreenRoot = entry.levelSelect.SceneObject };
        entry.settingsMenu = Boards.BuildSettingsBoard(boardRoot);
        var worldSelect = new SceneObject("WorldSelect", boardRoot);
        worldSelect.SetActive(false);
        entry.worldSelect = worldSelect.AddComponent<WorldSelect>();

        entry.titleScreenGameStateData = ScreenUi.BuildTitle();
        var play = ScreenUi.BuildPlay();
        play.birdBlock = redBird;
        entry.playGameStateData = play;

        // Built here unless the boot screen came first, to show while the rest was loaded.
        if (entry.bootRoot == null) BuildBootScreen(entry);

        // No opaque copy of the picture: nothing in the phone game samples one, and copying it
        // mid-frame would cost a wait for everything drawn so far.
        entry.yuvTintMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "YUV tint" };
        // A soft sun over the table until the room's own light estimate takes over. It is the scene's
        // sun: the light estimate (keys 5 and 6 on the desktop) and the level rotation act on it.
        RenderSettings.Sun = LevelStage.BuildSun();
        var mixer = AudioMixer.Main;
        entry.musicAudioGroup = mixer.FindGroup("Music");
        entry.soundAudioGroup = mixer.FindGroup("Sound");

        var parts = new Parts { Entry = entry, Content = content, BoardRoot = boardRoot, LevelRoot = levelRoot.Transform };
        BuildMore(parts);
    }

    /// <summary>A wooden slingshot: handle, fork and a band, with the loaded bird's seat between the prongs.</summary>
    static TavolinComponentSlingshot BuildSlingshot()
    {
        var o = new SceneObject("Slingshot");
        var slingshot = o.AddComponent<TavolinComponentSlingshot>();
        var wood = Mat(Color.FromHex("#9A6230"), "Slingshot wood");
        var band = Mat(Color.FromHex("#5A2E12"), "Slingshot band");
        var visual = new SceneObject("Visual", o.Transform);
        visual.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        Box("Handle", visual.Transform, new Vector3(0.22f, 0.9f, 0.22f), new Vector3(0f, 0.1f, 0f), wood, true);
        var left = Box("ProngL", visual.Transform, new Vector3(0.18f, 0.8f, 0.18f), new Vector3(-0.25f, 0.8f, 0f), wood, true);
        left.Transform.LocalRotation = MathX.Euler(0f, 0f, 22f);
        var right = Box("ProngR", visual.Transform, new Vector3(0.18f, 0.8f, 0.18f), new Vector3(0.25f, 0.8f, 0f), wood, true);
        right.Transform.LocalRotation = MathX.Euler(0f, 0f, -22f);
        Box("Band", visual.Transform, new Vector3(0.75f, 0.07f, 0.07f), new Vector3(0f, 1.12f, -0.05f), band);
        var seat = new SceneObject("ProjectileLocation", o.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 0.25f, -0.1f);
        slingshot.projectileLocation = seat.Transform;
        var impact = new SceneObject("ImpactPoint");
        impact.SetActive(false);
        slingshot.impactPoint = impact;
        o.SetActive(false);
        return slingshot;
    }
}
