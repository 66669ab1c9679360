using System.Globalization;

namespace QMCommon
{
    /// <summary>
    /// Captures what the player sees through the cameras when the input button <see cref="inputName"/>
    /// goes down and writes the picture as PNG, JPEG or OpenEXR into <see cref="CaptureFolder"/>.
    /// </summary>
    /// <remarks>
    /// The picture has the view's aspect: <see cref="resolution"/> gives its width (and its height
    /// only for a view without a screen), so a wide window is not squeezed into a square. Every
    /// camera that draws to the screen is rendered into it in its order, so the phone's capture
    /// holds the room its camera image shows under the game content, as the player sees it.
    /// Only the render and the read-back happen in the frame of the press: encoding and writing run
    /// in the background, so a capture never stalls the game and each press gives its own file.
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

        /// <summary>The preference that keeps the chosen file format (the console's widgets page sets it).</summary>
        public const string FormatPreference = "captureFormat";

        public string inputName = "CaptureCamera";
        public (int x, int y) resolution = (2048, 2048);
        public FileFormat fileFormat = FileFormat.PNG;
        public Camera? cameraToCapture;

        /// <summary>Where captures go: "captures" under the data folder.</summary>
        public static string CaptureFolder => Path.Combine(Application.PersistentDataPath, "captures");

        /// <summary>The file the last finished capture wrote (none before the first).</summary>
        public string? LastFile { get; private set; }

        sealed class Pending
        {
            public required Task Write;
            public required Texture2D Picture;
            public required string Path;
        }

        readonly List<Pending> pending = new();
        static readonly Camera[] screenCameras = new Camera[32];

        public override void Awake() => LoadFileFormat();

        /// <summary>Takes the file format kept from an earlier choice, when there is one.</summary>
        public void LoadFileFormat()
        {
            int stored = Preferences.GetInt(FormatPreference, (int)fileFormat);
            if (Enum.IsDefined(typeof(FileFormat), stored)) fileFormat = (FileFormat)stored;
        }

        /// <summary>Chooses the file format of the next captures and keeps the choice for later runs.</summary>
        public void SetFileFormat(FileFormat format)
        {
            fileFormat = format;
            Preferences.SetInt(FormatPreference, (int)format);
            Preferences.TrySave();
        }

        public override void Update()
        {
            FinishWrites(wait: false);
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

        public override void OnDestroy() => FinishWrites(wait: true);

        internal TextureFormat GetTargetTextureFormat() => fileFormat switch
        {
            FileFormat.EXR => TextureFormat.RGBAFloat,
            FileFormat.PNGWithAlpha => TextureFormat.RGBA32,
            _ => TextureFormat.RGB24,
        };

        /// <summary>The picture's size: the resolution's width at the view's aspect.</summary>
        internal (int w, int h) PictureSize(Camera camera)
        {
            int w = Math.Max(1, resolution.x);
            float aspect = Screen.Height > 0 && Screen.Width > 0 ? (float)Screen.Width / Screen.Height : 0f;
            if (camera.TargetTexture != null) aspect = (float)camera.TargetTexture.Width / Math.Max(1, camera.TargetTexture.Height);
            if (!(aspect > 0f)) return (w, Math.Max(1, resolution.y));
            return (w, Math.Max(1, (int)MathF.Round(w / aspect)));
        }

        /// <summary>
        /// The cameras whose pictures make up the view: every enabled camera that draws to the screen,
        /// in drawing order, and the captured camera itself.
        /// </summary>
        static int ViewCameras(Camera captured, Camera[] into)
        {
            int n = 0;
            if (captured.TargetTexture == null)
            {
                foreach (var c in Camera.AllCameras)
                    if (n < into.Length && c.TargetTexture == null && c.IsActiveAndEnabled) into[n++] = c;
            }
            bool has = false;
            for (int i = 0; i < n; i++) has |= into[i] == captured;
            if (!has && n < into.Length) into[n++] = captured;
            // Stable by depth, as the frame draws them.
            for (int i = 1; i < n; i++)
            {
                var c = into[i];
                int j = i - 1;
                while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
                into[j + 1] = c;
            }
            return n;
        }

        internal void Capture(Camera camera)
        {
            var (w, h) = PictureSize(camera);
            var previousActive = RenderTexture.Active;
            var rt = new RenderTexture(w, h, 24, fileFormat == FileFormat.EXR ? RenderTextureFormat.ARGBFloat : RenderTextureFormat.ARGB32);
            int n = ViewCameras(camera, screenCameras);
            Texture2D picture;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = screenCameras[i];
                    var previousTarget = c.TargetTexture;
                    try
                    {
                        c.TargetTexture = rt;
                        c.Render();
                    }
                    finally { c.TargetTexture = previousTarget; }
                }
                picture = new Texture2D(w, h, GetTargetTextureFormat(), false);
                RenderTexture.Active = rt;
                picture.ReadPixels(new Rect(0, 0, w, h), 0, 0);
                picture.Apply();
            }
            finally
            {
                Array.Clear(screenCameras);
                RenderTexture.Active = previousActive;
                rt.Release();
                DestroyImmediate(rt);
            }
            if (!Enum.IsDefined(typeof(FileFormat), fileFormat))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid file format: {0}", fileFormat));
                DestroyImmediate(picture);
                return;
            }
            var format = fileFormat;
            // The name is taken now (the file is created empty), so captures in flight never share one.
            var path = CaptureFiles.NewPath(CaptureFolder, "camera", extensions[(int)format]);
            var write = Task.Run(() => File.WriteAllBytes(path, Encode(picture, format)));
            pending.Add(new Pending { Write = write, Picture = picture, Path = path });
        }

        static byte[] Encode(Texture2D picture, FileFormat format) => format switch
        {
            FileFormat.JPG => picture.EncodeToJPG(),
            FileFormat.EXR => picture.EncodeToEXR(EXRFlags.OutputAsFloat),
            _ => picture.EncodeToPNG(),
        };

        /// <summary>Reports the captures whose files are written (all of them, waiting, with <paramref name="wait"/>).</summary>
        public void FinishWrites(bool wait)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (!p.Write.IsCompleted)
                {
                    if (!wait) continue;
                    try { p.Write.Wait(); } catch (AggregateException) { }
                }
                pending.RemoveAt(i--);
                DestroyImmediate(p.Picture);
                if (p.Write.IsCompletedSuccessfully)
                {
                    LastFile = p.Path;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Saved image to {0}", p.Path));
                }
                else
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not write {0}: {1}", p.Path, p.Write.Exception?.GetBaseException().Message));
                    try { File.Delete(p.Path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
            }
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

    /// <summary>
    /// Names for capture files: the local time to the second, with a counter when that name is
    /// taken. The file is created (empty) as its name is chosen, so a name handed out is never
    /// handed out again, even before its picture is written.
    /// </summary>
    public static class CaptureFiles
    {
        public static string NewPath(string folder, string prefix, string extension)
        {
            Directory.CreateDirectory(folder);
            var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
            for (int n = 1; ; n++)
            {
                var name = n == 1 ? prefix + "-" + stamp : prefix + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
                var path = Path.Combine(folder, name + "." + extension);
                try
                {
                    using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                    return path;
                }
                catch (IOException) when (File.Exists(path)) { }
            }
        }
    }
}
