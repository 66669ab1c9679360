using Platform;

/// <summary>How a menu state's panels float (designer data).</summary>
[Serializable]
public class WorldUIAlignmentHandlerData
{
    /// <summary>What one panel is made of; every reference is optional.</summary>
    [Serializable]
    public class AlignObject
    {
        public Transform? wantedPosition;
        public Rigidbody? movementBody;
        public Rigidbody? rotationBody;
        public Transform? scaleRoot;
    }

    public float wantedDistanceFromCamera = 14f;
    public float wantedHeightOffsetFromCamera = -2f;
    public float scaleOutOfFocus = 1f;
    public float scaleInFocus = 2f;
    public float movementKp = 0.03f;
    public float movementKi = 0.01f;
    public float movementKd = 0.02f;
    public float rotationKp = 60f;
    public float rotationKi = 3f;
    public float rotationKd = 0.1f;
    /// <summary>The share of the vertical a panel turns through to face the camera.</summary>
    public float partyFloat = 0.5f;
    /// <summary>
    /// The camera's distance from a panel's stand (content units) at which the panel has the size it
    /// was built with. A panel entered from further away (a level placed further off stands further
    /// into the content world) is sized and held off in proportion, so it fills the same share of the
    /// view wherever the level was placed. 0 keeps the built size.
    /// </summary>
    public float referenceDistanceFromCamera;
    public AlignObject[] alignObjects = Array.Empty<AlignObject>();
}

/// <summary>
/// Floats menu panels on physics bodies pulled by PID controllers toward their places in front of
/// the content camera, turns them toward it, and grows the panel nearest the centre of the view.
/// </summary>
public class WorldUIAlignmentHandler
{
    public class UIObject
    {
        public WorldUIAlignmentHandlerData.AlignObject alignObject = null!;
        public float wantedScale = 1f;
        public float currentScale = 1f;
        /// <summary>How much larger than built the panel is drawn and how much further off it is held (set on entry).</summary>
        public float sizeFactor = 1f;
        /// <summary>How far the panel reaches to either side per unit of its scale (measured once, −1 before).</summary>
        public float unitHalfWidth = -1f;
        /// <summary>The share of its size the panel is drawn at to fit the view's width.</summary>
        public float fit = 1f;
    }

    /// <summary>The size factor's bounds: a panel never shrinks or grows past these against its built size.</summary>
    public const float MinSizeFactor = 0.5f, MaxSizeFactor = 4f;

    /// <summary>
    /// The share of its size a panel is drawn at so that, held in focus, it fits between the sides of
    /// the view with a little room: 1 wherever it fits as built (every view held sideways), less in a
    /// narrow view (the phone held upright). <paramref name="unitHalfWidth"/> is how far the panel
    /// reaches to either side of its middle per unit of its own scale, in content units.
    /// </summary>
    public static float FitToWidth(Camera? cam, float unitHalfWidth, float scaleInFocus, float wantedDistance)
    {
        if (cam == null || cam.Orthographic || !(unitHalfWidth > 0f) || !(wantedDistance > 0f)) return 1f;
        float m = cam.ProjectionMatrix.M11;
        if (!(m > 0f) || !float.IsFinite(m)) return 1f;
        float viewHalfWidth = 1f / m;
        float need = unitHalfWidth * MathF.Max(1f, scaleInFocus) / wantedDistance;
        return MathX.Clamp(ViewShare * viewHalfWidth / need, 0.25f, 1f);
    }

    /// <summary>How much of the view's width a panel may take at most when it has to shrink to fit.</summary>
    public const float ViewShare = 0.92f;

    /// <summary>
    /// How far a panel's drawing reaches to either side of its middle, per unit of its scale (its
    /// widest side counts: a button standing out on one side is kept on the screen too).
    /// </summary>
    static float UnitHalfWidth(WorldUIAlignmentHandlerData.AlignObject? a)
    {
        var root = a?.scaleRoot;
        if (root == null) return 0f;
        // Per unit of the panel's own scale; what stands above it (the board's build scale) is measured in.
        float scale = root.LocalScale.X;
        if (!(MathF.Abs(scale) > 1e-6f)) return 0f;
        var centre = root.Position;
        var right = root.Right;
        float reach = 0f;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            var b = r.LocalBounds;
            var m = r.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                reach = MathF.Max(reach, MathF.Abs(Vector3.Dot(Vector3.Transform(corner, m) - centre, right)));
            }
        }
        return reach / MathF.Abs(scale);
    }

    readonly WorldUIAlignmentHandlerData data;
    public readonly UIObject[] objects;
    readonly PidController[] pidControllersMovement;
    readonly RotationPidController pidControllerRotation;

    public WorldUIAlignmentHandler(WorldUIAlignmentHandlerData data)
    {
        this.data = data;
        objects = new UIObject[data.alignObjects.Length];
        for (int i = 0; i < objects.Length; i++) objects[i] = new UIObject { alignObject = data.alignObjects[i] };
        pidControllersMovement = new[]
        {
            new PidController(data.movementKp, data.movementKi, data.movementKd),
            new PidController(data.movementKp, data.movementKi, data.movementKd),
            new PidController(data.movementKp, data.movementKi, data.movementKd),
        };
        pidControllerRotation = new RotationPidController(data.rotationKp, data.rotationKi, data.rotationKd);
    }

    static Transform? CameraTransform => AimSupport.ContentCameraTransform();

    public void Init()
    {
        var camT = CameraTransform;
        var cam = camT?.SceneObject.GetComponent<Camera>();
        foreach (var o in objects)
        {
            o.currentScale = 1f;
            o.wantedScale = 1f;
            o.sizeFactor = SizeFactor(camT, o.alignObject);
            o.fit = Fit(cam, o);
            if (o.alignObject?.scaleRoot != null) o.alignObject.scaleRoot.LocalScale = new Vector3(o.sizeFactor * o.fit);
        }
    }

    float Fit(Camera? cam, UIObject o)
    {
        if (o.unitHalfWidth < 0f) o.unitHalfWidth = UnitHalfWidth(o.alignObject);
        return FitToWidth(cam, o.unitHalfWidth, data.scaleInFocus, data.wantedDistanceFromCamera);
    }

    /// <summary>The point a panel stands on: the parent of its wanted position (the board's root), else the wanted position itself.</summary>
    static Vector3? Stand(WorldUIAlignmentHandlerData.AlignObject? a)
    {
        var w = a?.wantedPosition;
        if (w == null) return null;
        return w.Parent != null ? w.Parent.Position : w.Position;
    }

    float SizeFactor(Transform? camT, WorldUIAlignmentHandlerData.AlignObject? a)
    {
        float reference = data.referenceDistanceFromCamera;
        var stand = Stand(a);
        if (!(reference > 0f) || camT == null || stand == null) return 1f;
        float d = Vector3.Distance(camT.Position, stand.Value);
        return float.IsFinite(d) ? MathX.Clamp(d / reference, MinSizeFactor, MaxSizeFactor) : 1f;
    }

    /// <summary>
    /// How central a screen point (pixels) is: 1 at the centre of the largest centred square, 0 at
    /// its corners and beyond. A point behind the camera is never in focus.
    /// </summary>
    public static float Focus(Vector3 screen, float width, float height)
    {
        if (screen.Z < 0f) return 0f;
        float side = MathF.Min(width, height);
        if (!(side > 0f)) return 0f;
        float u = (screen.X - (width - side) * 0.5f) / side;
        float v = (screen.Y - (height - side) * 0.5f) / side;
        float r = new Vector2(2f * u - 1f, 2f * v - 1f).Length();
        return MathX.Clamp(1f - r, 0f, 1f);
    }

    /// <summary>
    /// The up hint that keeps a panel's edges level on the screen: its sideways axis is held in the
    /// plane through the camera's sideways axis and the ray to the panel, so that a panel off the
    /// middle of a view that looks down at the table does not show a slant (world up would turn it
    /// toward the camera's position and leave it tilted on the screen by a few degrees).
    /// </summary>
    public static Vector3 LevelOnScreen(Transform camT, Vector3 panel)
    {
        var ray = panel - camT.Position;
        var n = Vector3.Cross(camT.Right, ray);
        if (n.LengthSquared() < 1e-10f) return MathX.Up;
        if (Vector3.Dot(n, camT.Up) < 0f) n = -n;
        return Vector3.Normalize(n);
    }

    public void FixedTick()
    {
        var camT = CameraTransform;
        var cam = camT?.SceneObject.GetComponent<Camera>();
        if (camT == null || cam == null) return;
        float dt = Time.FixedDeltaTime;
        foreach (var o in objects)
        {
            var a = o.alignObject;
            if (a == null) continue;
            Vector3 point = a.movementBody != null ? a.movementBody.Position
                : a.rotationBody != null ? a.rotationBody.Position
                : a.scaleRoot != null ? a.scaleRoot.Position : Vector3.Zero;
            float focus = Focus(cam.WorldToScreenPoint(point), Screen.Width, Screen.Height);
            if (a.scaleRoot != null)
            {
                o.wantedScale = MathX.Lerp(data.scaleOutOfFocus, data.scaleInFocus, focus);
                o.currentScale += (o.wantedScale - o.currentScale) * 0.1f;
                // Only the drawn size follows the view's width: where the panel stands and how far off it is held do not.
                o.fit = Fit(cam, o);
                a.scaleRoot.LocalScale = new Vector3(o.currentScale * o.sizeFactor * o.fit);
            }
            if (a.movementBody != null)
            {
                Vector3 target;
                float k = o.sizeFactor;
                float wanted = data.wantedDistanceFromCamera * k;
                if (a.wantedPosition != null)
                {
                    // A panel drawn k times its size stands k times as high above its stand.
                    var stand = Stand(a)!.Value;
                    var spot = stand + (a.wantedPosition.Position - stand) * k;
                    var local = camT.InverseTransformPoint(spot);
                    if (local.Z > wanted)
                        local.Z = (1f - focus) * local.Z + focus * wanted;
                    target = camT.TransformPoint(local);
                }
                else
                {
                    target = camT.Position + wanted * camT.Forward + data.wantedHeightOffsetFromCamera * k * camT.Up;
                }
                var body = a.movementBody;
                var error = target - body.Position;
                var change = -body.Velocity;
                var force = new Vector3(
                    pidControllersMovement[0].Step(error.X, change.X, dt),
                    pidControllersMovement[1].Step(error.Y, change.Y, dt),
                    pidControllersMovement[2].Step(error.Z, change.Z, dt));
                body.AddForce(force);
                if (a.rotationBody != null && a.rotationBody != body) a.rotationBody.Position = body.Position;
            }
            if (a.rotationBody != null)
            {
                var rb = a.rotationBody;
                var look = camT.Position - rb.Position;
                look.Y *= data.partyFloat;
                if (look.LengthSquared() > 1e-8f)
                {
                    var desired = MathX.LookRotation(look, LevelOnScreen(camT, rb.Position));
                    var accel = pidControllerRotation.Step(rb.Rotation, desired, rb.AngularVelocity, dt);
                    rb.AddTorque(accel, ForceMode.Acceleration);
                }
            }
        }
    }
}
