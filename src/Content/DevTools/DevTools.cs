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
        tools.Speed = overlays.AddComponent<SpeedControl>();
        // A desktop developer build is where slow motion is wanted.
        tools.Speed.enableOnDevice = true;

        // The frame-time display: a 3D text that follows whichever camera is the main one.
        var display = new SceneObject("Frame times", overlays.Transform);
        var text = display.AddComponent<TextMesh>();
        text.FontSize = 64;
        text.CharacterSize = 0.006f;
        text.Anchor = TextAnchor.UpperLeft;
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

        overlays.SetActive(true);
        return tools;
    }

    /// <summary>Keeps the frame-time text at the top left of the main camera's view.</summary>
    sealed class FollowMainCamera : Behavior
    {
        public override void LateUpdate()
        {
            var cam = Camera.Main;
            if (cam == null) return;
            float d = cam.NearClipPlane * 4f + 0.5f;
            float h = d * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
            float w = h * cam.Aspect;
            var t = cam.Transform;
            Transform.Position = t.Position + t.Forward * d - t.Right * (w * 0.95f) + t.Up * (h * 0.93f);
            Transform.Rotation = t.Rotation;
            Transform.LocalScale = Vector3.One * (d / 0.9f);
        }
    }
}
