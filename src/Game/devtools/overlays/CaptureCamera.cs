using System.Globalization;

namespace QMCommon
{
    /// <summary>
    /// Renders a camera once at a fixed resolution when the input button <see cref="inputName"/>
    /// goes down and writes the picture as PNG, JPEG or OpenEXR into <see cref="CaptureFolder"/>.
    /// </summary>
    /// <remarks>
    /// A capture never replaces an earlier file: two captures within one second get a counter in
    /// their name. The render texture is released and the previous render target restored after
    /// each capture, so repeated captures do not pile up large textures.
    /// </remarks>
    public class CaptureCamera : Behavior
    {
        public enum FileFormat
        {
            PNG = 0,
            PNGWithAlpha = 1,
            JPG = 2,
            EXR = 3,
        }

        public static readonly string[] extensions = { "png", "png", "jpg", "exr" };

        public string inputName = "CaptureCamera";
        public (int x, int y) resolution = (2048, 2048);
        public FileFormat fileFormat = FileFormat.PNG;
        public Camera? cameraToCapture;

        /// <summary>Where captures go: "captures" under the data folder.</summary>
        public static string CaptureFolder => Path.Combine(Application.PersistentDataPath, "captures");

        /// <summary>The file the last capture wrote (none before the first).</summary>
        public string? LastFile { get; private set; }

        public override void Update()
        {
            if (!Input.GetButtonDown(inputName)) return;
            var camera = cameraToCapture ?? Camera.Main;
            if (camera == null)
            {
                Log.Info("No camera to capture!");
                return;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Capturing camera {0}...", camera.SceneObject.Name));
            Capture(camera);
        }

        internal TextureFormat GetTargetTextureFormat() => fileFormat switch
        {
            FileFormat.EXR => TextureFormat.RGBAFloat,
            FileFormat.PNGWithAlpha => TextureFormat.RGBA32,
            _ => TextureFormat.RGB24,
        };

        internal void Capture(Camera camera)
        {
            int w = Math.Max(1, resolution.x), h = Math.Max(1, resolution.y);
            var previousTarget = camera.TargetTexture;
            var previousActive = RenderTexture.Active;
            var rt = new RenderTexture(w, h, 24, fileFormat == FileFormat.EXR ? RenderTextureFormat.ARGBFloat : RenderTextureFormat.ARGB32);
            Texture2D? picture = null;
            try
            {
                camera.TargetTexture = rt;
                camera.Render();
                camera.TargetTexture = previousTarget;
                picture = new Texture2D(w, h, GetTargetTextureFormat(), false);
                RenderTexture.Active = rt;
                picture.ReadPixels(new Rect(0, 0, w, h), 0, 0);
                picture.Apply();
            }
            finally
            {
                camera.TargetTexture = previousTarget;
                RenderTexture.Active = previousActive;
                rt.Release();
                DestroyImmediate(rt);
            }
            byte[] bytes;
            switch (fileFormat)
            {
                case FileFormat.PNG:
                case FileFormat.PNGWithAlpha:
                    bytes = picture.EncodeToPNG();
                    break;
                case FileFormat.JPG:
                    bytes = picture.EncodeToJPG();
                    break;
                case FileFormat.EXR:
                    bytes = picture.EncodeToEXR(EXRFlags.OutputAsFloat);
                    break;
                default:
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid file format: {0}", fileFormat));
                    DestroyImmediate(picture);
                    return;
            }
            DestroyImmediate(picture);
            var path = CaptureFiles.NewPath(CaptureFolder, "camera", extensions[(int)fileFormat]);
            File.WriteAllBytes(path, bytes);
            LastFile = path;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Saved image to {0}", path));
        }
    }

    /// <summary>A screen capture key of editor builds; it removes itself when it starts, so a build never takes one.</summary>
    public class Screenshot : Behavior
    {
        public KeyCode screenshotKey = KeyCode.C;
        public int superSize = 4;

        public override void Start() => Destroy(this);

        public override void LateUpdate()
        {
            if (Input.GetKeyDown(screenshotKey)) TakeScreenshot();
        }

        public void TakeScreenshot()
        {
            var name = ScreenShotName();
            ScreenCapture.CaptureScreenshot(name, superSize);
            Log.Info("Screenshot captured: " + name);
        }

        public static string ScreenShotName() => CaptureFiles.NewPath(CaptureCamera.CaptureFolder, "screen", "png");
    }

    /// <summary>Names for capture files: the local time to the second, with a counter when that name is taken.</summary>
    public static class CaptureFiles
    {
        public static string NewPath(string folder, string prefix, string extension)
        {
            Directory.CreateDirectory(folder);
            var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, prefix + "-" + stamp + "." + extension);
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, prefix + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + "." + extension);
            return path;
        }
    }
}
