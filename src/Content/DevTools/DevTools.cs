using QMCommon;

namespace Content.DevTools;

/// <summary>
/// Places the developer tools over a running front end: the console with its pages, the
/// frame-rate meter, the frame-time display, the recording slate, the camera capture, the slow
/// motion key and the version label. Only in developer mode; outside it nothing is created.
/// </summary>
public static class DevTools
{
    public sealed class Installed
    {
        public DevConsoleBuilder.Console Console = null!;
        public SceneObject Overlays = null!;
        public VideoSlate Slate = null!;
        public CaptureCamera Capture = null!;
        public SpeedControl Speed = null!;
        public FpsDisplay FrameTimes = null!;
        public Text Version = null!;
    }

    public static Installed? Install()
    {
        if (!DeveloperMode.Enabled) return null;
        var tools = new Installed { Console = DevConsoleBuilder.Build() };
        var overlays = new SceneObject("Developer overlays");
        overlays.SetActive(false);
        tools.Overlays = overlays;
        tools.Slate = overlays.AddComponent<VideoSlate>();
        tools.Capture = overlays.AddComponent<CaptureCamera>();
        DevConsoleBuilder.BindCaptureFormat(tools.Console, tools.Capture);
        tools.Speed = overlays.AddComponent<SpeedControl>();
        // A desktop developer build is where slow motion is wanted.
        tools.Speed.enableOnDevice = true;

        // The frame-time display: a 3D text that follows whichever camera is the main one.
        var display = new SceneObject("Frame times", overlays.Transform);
        var text = display.AddComponent<TextMesh>();
        text.FontSize = 64;
        text.CharacterSize = 0.006f;
        text.Anchor = TextAnchor.UpperCenter;
        text.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        tools.FrameTimes = display.AddComponent<FpsDisplay>();
        display.AddComponent<FollowMainCamera>();

        // The version label in a corner of the console's canvas, seen with the console.
        var version = DevConsoleBuilder.Line(tools.Console.Debug.uiRoot!, "Version", "", 0, 0, 300, 30, 20);
        version.RectTransform.AnchorMin = version.RectTransform.AnchorMax = new Vector2(1f, 0f);
        version.RectTransform.Pivot = new Vector2(1f, 0f);
        version.RectTransform.AnchoredPosition = new Vector2(-14, 8);
        version.Alignment = TextAnchor.LowerRight;
        version.Color = UiTheme.MutedText;
        version.SceneObject.AddComponent<VersionDisplay>();
        tools.Version = version;

        overlays.AddComponent<FrontEndWiring>().console = tools.Console;
        overlays.SetActive(true);
        // The tools stay over whatever scene a front end or the console loads next.
        foreach (var root in new[] { tools.Console.Debug.SceneObject, tools.Console.Fps.SceneObject, tools.Console.TweakLights.Transform.Root.SceneObject, tools.Console.Events.SceneObject, overlays })
            EngineObject.DontDestroyOnLoad(root);
        return tools;
    }

    /// <summary>
    /// Hands the console the phone front end's objects as soon as its start-up has built them: the
    /// tap arbiter, the save record with the level list, the level points and the cloud driver.
    /// </summary>
    sealed class FrontEndWiring : Behavior
    {
        public DevConsoleBuilder.Console console = null!;
        bool input, save, points, cloud;

        public override void Update()
        {
            var entry = FindObjectOfType<DremmEntryPoint>();
            if (entry == null)
            {
                // The head-mounted front end, once its start-up has read the save and the levels:
                // its tap arbiter, its core record and its level list.
                var headset = FindObjectOfType<TavolinEntryPoint>();
                if (headset != null && headset.IsStarted && headset.consumableInput != null)
                {
                    console.Debug.Setup(headset.consumableInput);
                    var levels = headset.levelPrefabs;
                    console.Progression.Setup(headset.gameDataPersistent, levels, TavolinLoadSave.TrySave);
                    console.TestLevels.testLevels = levels;
                    console.TestLevels.SetFirstLevelIndex(0);
                    console.TestLevels.startLevel = i =>
                    {
                        if (i >= 0 && i < levels.Length) headset.OnClickSelectLevel(i, levels[i].levelSettings.worldType);
                    };
                    console.TestLevels.Build();
                    Enabled = false;
                }
                return;
            }
            if (!input && entry.consumableInput != null)
            {
                console.Debug.Setup(entry.consumableInput);
                input = true;
            }
            if (!save && entry.gameDataPersistent != null && entry.levelPrefabs.Length > 0)
            {
                console.Progression.Setup(entry.gameDataPersistent, entry.levelPrefabs);
                console.TestLevels.testLevels = entry.levelPrefabs;
                console.TestLevels.SetFirstLevelIndex(0);
                console.TestLevels.dremmEntryPoint = entry;
                console.TestLevels.Build();
                save = true;
            }
            if (!points && entry.levelPointsHandler != null && entry.gameDataPersistent != null)
            {
                console.LevelPoints.Setup(entry.levelPointsHandler, entry.gameDataPersistent);
                points = true;
            }
            if (!cloud && entry.lumeno != null)
            {
                console.Lumeno.Setup(entry.lumeno);
                cloud = true;
            }
            if (input && save && points && cloud) Enabled = false;
        }
    }

    /// <summary>
    /// Keeps the frame-time text at the top middle of the main camera's view, below the frame-rate
    /// meter: the top corners hold the front ends' buttons and the head-mounted legend.
    /// </summary>
    sealed class FollowMainCamera : Behavior
    {
        public override void LateUpdate()
        {
            var cam = Camera.Main;
            if (cam == null) return;
            float d = cam.NearClipPlane * 4f + 0.5f;
            float h = d * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
            var t = cam.Transform;
            Transform.Position = t.Position + t.Forward * d + t.Up * (h * 0.84f);
            Transform.Rotation = t.Rotation;
            Transform.LocalScale = Vector3.One * (d / 0.9f);
        }
    }
}
