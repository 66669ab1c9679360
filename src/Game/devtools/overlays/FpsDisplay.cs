using System.Globalization;

namespace QMCommon
{
    /// <summary>A frame-time display on a 3D text: frames per second, average, shortest and longest frame and slow frames per interval.</summary>
    public class FpsDisplay : Behavior
    {
        /// <summary>The desktop key (R, which a phone build uses, is the play state's retry key).</summary>
        public static KeyCode DesktopToggleKey = KeyCode.F2;

        public float updateInterval = 1f;
        public KeyCode toggleKey = DesktopToggleKey;
        public bool visible;
        public float warningTime = 0.018f;
        public Color standardColor = new(0.5f, 0.5f, 0.5f, 1f);
        public Color warningColor = new(1f, 0f, 0f, 1f);
        TextMesh textMesh = null!;
        // The text's renderer shows or hides it; switching the text component off would only
        // stop its updates and leave the last figures on screen.
        Renderer rendererComponent = null!;
        int frameCount, warningCount;
        float fps, msPerFrame, maxTime, minTime = float.PositiveInfinity;
        public string text = "";
        float lastUpdate, collectionStartTime;

        public int WarningCount => warningCount;

        /// <summary>Whether the text is drawn.</summary>
        public bool Shown => rendererComponent.Enabled;

        public override void Awake()
        {
            textMesh = Find.ComponentOnGameObject<TextMesh>(SceneObject);
            rendererComponent = textMesh.Renderer;
        }

        public override void Start()
        {
            collectionStartTime = Time.RealtimeSinceStartup;
            rendererComponent.Enabled = visible;
            textMesh.Color = standardColor;
        }

        public override void Update()
        {
            float now = Time.RealtimeSinceStartup;
            float d = now - lastUpdate;
            if (visible)
            {
                if (d > warningTime)
                {
                    textMesh.Color = warningColor;
                    warningCount++;
                }
                else textMesh.Color = standardColor;
            }
            maxTime = MathF.Max(maxTime, d);
            minTime = MathF.Min(minTime, d);
            lastUpdate = now;
            frameCount++;
            if (Input.GetKeyDown(toggleKey)) ToggleVisibility();
            float span = now - collectionStartTime;
            if (span >= updateInterval && frameCount > 0)
            {
                fps = frameCount / span;
                msPerFrame = span / frameCount * 1000f;
                if (visible) Refresh();
                frameCount = 0;
                warningCount = 0;
                maxTime = 0f;
                minTime = float.PositiveInfinity;
                collectionStartTime = now;
            }
        }

        void Refresh()
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0:F2}FPS avg={1:F2} min={3:F2} max={2:F2} ms {4}W",
                fps, msPerFrame, maxTime * 1000f, minTime * 1000f, warningCount);
            textMesh.Text = text;
        }

        public void ToggleVisibility()
        {
            visible = !visible;
            rendererComponent.Enabled = visible;
            if (visible) Refresh();
        }
    }

    /// <summary>Keyboard, mouse and touch steering of a camera for editor runs; it removes itself in the frame it starts, so a build leaves the camera as found.</summary>
    public class EditorCameraControl : Behavior
    {
        public float mouseSpeed = 2f;
        public float maxKeyboardRotation = 30f;
        public KeyCode freezeKey = KeyCode.F;
        public float touchRotationSpeed = 0.3f;
        public float keyboardRotationSpeed = 5f;
        public KeyCode turnLeftKey = KeyCode.LeftArrow;
        public KeyCode turnRightKey = KeyCode.RightArrow;
        public KeyCode lookUpKey = KeyCode.UpArrow;
        public KeyCode lookDownKey = KeyCode.DownArrow;
        public KeyCode recenterKey = KeyCode.F12;
        public bool startMouseEnabled = true;
        public Transform? vrHead;
        Quaternion startRotation = Quaternion.Identity;
        Vector3 currentRotation;
        Vector3? currentPosition;
        bool mouseEnabled;

        public override void Start() => Destroy(this);

        public override void OnEnable()
        {
            startRotation = Transform.LocalRotation;
            currentRotation = MathX.EulerAngles(startRotation);
        }

        public override void OnDisable() => Transform.LocalRotation = startRotation;

        public override void OnDestroy() => Transform.LocalRotation = startRotation;

        public void SetPosition(Vector3 position)
        {
            currentPosition = position;
            Transform.LocalPosition = position;
        }

        public override void Update()
        {
            if (Input.GetKeyDown(freezeKey)) mouseEnabled = !mouseEnabled;
            if (Input.GetKeyDown(recenterKey)) currentRotation = Vector3.Zero;
            if (mouseEnabled)
            {
                if (Input.TouchCount > 0)
                {
                    var m = Input.GetTouch(0).DeltaPosition * touchRotationSpeed;
                    currentRotation.X -= m.Y;
                    currentRotation.Y += m.X;
                }
                currentRotation.X -= Input.GetAxis("Mouse Y") * mouseSpeed;
                currentRotation.Y += Input.GetAxis("Mouse X") * mouseSpeed;
                currentRotation.Z = -(Input.GetAxis("Horizontal") * maxKeyboardRotation);
            }
            if (Input.GetKey(turnLeftKey)) currentRotation.Y -= keyboardRotationSpeed;
            if (Input.GetKey(turnRightKey)) currentRotation.Y += keyboardRotationSpeed;
            if (Input.GetKey(lookUpKey)) currentRotation.X -= keyboardRotationSpeed;
            if (Input.GetKey(lookDownKey)) currentRotation.X += keyboardRotationSpeed;
            var q = MathX.Euler(currentRotation.X, currentRotation.Y, currentRotation.Z);
            if (vrHead != null)
            {
                Transform.LocalRotation = q * Quaternion.Inverse(vrHead.LocalRotation);
                if (currentPosition.HasValue)
                    Transform.LocalPosition = currentPosition.Value + Vector3.Transform(-vrHead.LocalPosition, Transform.LocalRotation);
            }
            else Transform.LocalRotation = q;
        }
    }

    /// <summary>A slow-motion key: the time scale drops to <see cref="speedFactorWhenActivated"/> and back.</summary>
    public class SpeedControl : Behavior
    {
        public bool enableOnDevice;
        public KeyCode activationKey = KeyCode.Alpha0;
        public float speedFactorWhenActivated = 0.2f;
        public bool activated;

        public override void Start() => Enabled = enableOnDevice;

        public override void Update()
        {
            if (!Input.GetKeyDown(activationKey)) return;
            activated = !activated;
            Time.TimeScale = activated ? speedFactorWhenActivated : 1f;
        }
    }

    /// <summary>A key that flips objects on and off.</summary>
    public class ToggleActive : Behavior
    {
        public SceneObject[] objects = Array.Empty<SceneObject>();
        public KeyCode key = KeyCode.T;

        public override void Update()
        {
            if (!Input.GetKeyDown(key)) return;
            foreach (var o in objects)
                if (o != null && o.IsAlive) o.SetActive(!o.ActiveSelf);
        }
    }

    /// <summary>The build version on every text of its object.</summary>
    public class VersionDisplay : Behavior
    {
        public override void Start()
        {
            var v = QMVersion.VERSION;
            if (SceneObject.GetComponent<TextMesh>() is { } mesh) mesh.Text = v;
            if (SceneObject.GetComponent<Text>() is { } ui) ui.Value = v;
        }
    }

    /// <summary>Marks a measuring point of a developer scene.</summary>
    public class MeasurePoint : Behavior
    {
        public static int nextNumber;
        public int number;
    }

    /// <summary>Per-frame counters of developer builds; this build keeps none.</summary>
    public static class PerFrameCounter
    {
        public static void Add(string name, int amount) { }
    }

    /// <summary>Removes itself at once: what it marks exists only in the editor.</summary>
    public class EditorOnly : Behavior
    {
        public override void Awake() => Destroy(this);
    }
}

/// <summary>Remote rotation of developer cameras; nothing drives it in this build.</summary>
public class TrelmRemoteRotation : Behavior
{
    public float moveSpeed = 5f;
    public bool gyro;
    public Quaternion baseRotation = Quaternion.Identity;
    public Camera[] cameras = Array.Empty<Camera>();
}

/// <summary>Post-reprojection of a head-mounted view; nothing drives it in this build.</summary>
public class VRPostReprojection : Behavior
{
    public Camera? mainCamera;
    public SceneObject? loadingScreen;
}

/// <summary>Tweak values of the head-mounted buttons; registered, read by nothing.</summary>
public class TweakValues : Behavior
{
    public static TweakValues? instance;
    public bool buttonHandlerUseTweakValues;
    public float buttonHandlerRotationCompensation = -32.5f;
    public float buttonHandlerVelocityFactor = 2f;

    public override void Awake() => instance = this;
}
