using Platform;

namespace Content.HeadMounted;

/// <summary>
/// The input device of the desktop headset stand-in: the head, hands and buttons of a
/// <see cref="DesktopHeadset"/>, latched once per frame, written into the AR camera every frame so
/// that everything reading the head camera sees the same pose. Haptics and achievements are
/// recorded and shown on screen.
/// </summary>
public sealed class DesktopInputDevice : TavolinInputDevice
{
    public readonly DesktopHeadset Headset;
    /// <summary>Whether the pulling hand is the right hand of two; with one controller it is the only hand.</summary>
    public bool TwoHanded = true;
    bool privacy = true;

    public DesktopInputDevice(ARTransforms arTransforms, DesktopHeadset headset) : base(arTransforms)
    {
        Headset = headset;
    }

    public bool HandlesPrivacyPolicy { get => privacy; set => privacy = value; }

    /// <summary>The pointing hand's rotation in device space, aimed this frame at what the cursor shows.</summary>
    public Quaternion PointingRotation { get; private set; } = Quaternion.Identity;

    public override void Tick()
    {
        Headset.Latch();
        ApplyHead();
        PointingRotation = AimPointingHand();
    }

    /// <summary>The hand that points: the menu hand of the player's handedness (with one controller, the only hand).</summary>
    TrackedNode PointingNode => TwoHanded ? InputHandler.handLookup[(int)InputType.MenuHand] : TrackedNode.RightHand;

    Vector3 HandAt(TrackedNode hand, bool pulls) => hand == TrackedNode.LeftHand && TwoHanded ? Headset.LeftHandAt(pulls) : Headset.RightHand(pulls);

    /// <summary>
    /// Turns the pointing hand the way a player's would to reach what the cursor shows: the arc a
    /// menu throws from the hand lands on the button under the cursor, a straight ray from the hand
    /// meets the pad or block under it. With nothing under the cursor the hand points along the
    /// line of sight through it.
    /// </summary>
    Quaternion AimPointingHand()
    {
        var sight = Headset.PointerRotation;
        var cam = arTransforms.arCamera;
        var root = arTransforms.ARCameraRoot;
        var hand = HandAt(PointingNode, false);
        if (cam == null || root == null || hand == Vector3.Zero) return sight;
        var eye = cam.Position;
        var ray = cam.TransformDirection(Headset.PointerInHead);
        int fade = LayerMask.NameToLayer("FadeEnvironment");
        int mask = fade >= 0 ? ~(1 << fade) : ~0;
        if (!Physics.Raycast(eye, ray, out var hit, 5000f, mask, QueryTriggerInteraction.Ignore) || hit.Collider == null) return sight;
        var from = root.TransformPoint(hand);
        if (hit.Collider.SceneObject.GetComponentInParent<TavolinButton>() != null)
        {
            var world = arTransforms.ARWorldRoot != null ? arTransforms.ARWorldRoot.LocalRotation * root.LocalRotation : root.Rotation;
            var target = hit.Collider is BoxCollider box ? WithinButton(box, eye, ray, hit.Point) : hit.Point;
            var launch = MenuArc.DirectionToReach(from, target, Physics.Gravity);
            var handWorld = MathX.LookRotation(launch, MathX.Up) * Quaternion.Inverse(MathX.Euler(MenuArc.RotationCompensation, 0f, 0f));
            return Quaternion.Normalize(Quaternion.Inverse(world) * handWorld);
        }
        var toward = hit.Point - from;
        if (toward.LengthSquared() < 1e-8f) return sight;
        return Quaternion.Normalize(Quaternion.Inverse(root.Rotation) * MathX.LookRotation(Vector3.Normalize(toward), MathX.Up));
    }

    /// <summary>
    /// Where the arc must go to take the button the sight meets: the sight's point on the button's
    /// middle, kept off its edges. The sight meets the button's box on its near face, or on its top
    /// when seen from above; an arc thrown at that point from the hand, lower and to the side, would
    /// graze the box's edge and pass over it.
    /// </summary>
    static Vector3 WithinButton(BoxCollider box, Vector3 eye, Vector3 ray, Vector3 met)
    {
        var t = box.Transform;
        var e = t.InverseTransformPoint(eye);
        var d = t.InverseTransformDirection(ray);
        var c = box.Center;
        if (MathF.Abs(d.Z) < 1e-6f) return met;
        var p = e + d * ((c.Z - e.Z) / d.Z);
        const float Inside = 0.8f;
        float hx = box.Size.X * 0.5f * Inside, hy = box.Size.Y * 0.5f * Inside;
        p = new Vector3(Math.Clamp(p.X, c.X - hx, c.X + hx), Math.Clamp(p.Y, c.Y - hy, c.Y + hy), c.Z);
        return t.TransformPoint(p);
    }

    void ApplyHead()
    {
        var cam = arTransforms.arCamera;
        if (cam == null) return;
        cam.LocalPosition = Headset.HeadPosition;
        cam.LocalRotation = Headset.HeadRotation;
    }

    public override void HandleAchievement(Achievements type)
    {
        Headset.Achievements.Add(type.ToString());
        Headset.Note("achievement " + type);
    }

    public override bool ShouldHandlePrivacyPolicy() => privacy;

    public override void Recenter()
    {
        Headset.Recenter();
        ApplyHead();
    }

    public override void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop)
    {
        Headset.Haptics.Add(hapticType + " " + hand);
        Headset.Note("haptic " + hapticType + " on " + hand + (amplitude is float a ? " at " + a.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "") + (playUntilStop ? " until stopped" : ""));
    }

    public override void StopHaptic(HapticType hapticType, TrackedNode hand) => Headset.Note("haptic " + hapticType + " on " + hand + " stopped");

    public override void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude)
    {
    }

    public override bool BackButton() => Headset.Down(HeadsetButton.Back);
    public override bool TriggerPressDown() => Headset.Down(HeadsetButton.Trigger);
    public override bool TriggerPress() => Headset.Held(HeadsetButton.Trigger);
    public override bool TriggerPressUp() => Headset.Up(HeadsetButton.Trigger);
    public override bool MenuPressDown() => Headset.Down(HeadsetButton.Menu);
    public override bool MenuPress() => Headset.Held(HeadsetButton.Menu);
    public override bool MenuPressUp() => Headset.Up(HeadsetButton.Menu);
    public override bool SecondaryMenuPressDown() => Headset.Down(HeadsetButton.SecondaryMenu);
    public override bool SecondaryMenuPress() => Headset.Held(HeadsetButton.SecondaryMenu);
    public override bool SecondaryMenuPressUp() => Headset.Up(HeadsetButton.SecondaryMenu);
    public override bool TouchpadPressDown() => Headset.Down(HeadsetButton.Touchpad);
    public override Vector3 TouchpadSwipeVelocity() => Vector3.Zero;
    public override Vector3 GetHeadLocalPosition() => Headset.HeadPosition;
    public override Quaternion GetHeadLocalRotation() => Headset.HeadRotation;

    /// <remarks>The drag pulls the hand the slingshot aiming measures: the slingshot hand (with one controller, the only hand).</remarks>
    public override Vector3 GetHandLocalPosition(TrackedNode hand) =>
        HandAt(hand, hand == InputHandler.handLookup[(int)InputType.SlingshotHand]);

    /// <remarks>The pointing hand follows the cursor (for either hand, after a swap too); the other hand is held level, turned with the head.</remarks>
    public override Quaternion GetHandLocalRotation(TrackedNode hand) =>
        !TwoHanded || hand == PointingNode ? PointingRotation : MathX.Euler(0f, Headset.Yaw, 0f);

    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => GetHandLocalPosition(hand);
}

/// <summary>
/// An input device fed by a script instead of a person: the test sets the head and hand poses and
/// presses buttons for the next frame; an edge lasts exactly one frame, a hold until released.
/// Haptics and achievements are recorded.
/// </summary>
public sealed class ScriptedInputDevice : TavolinInputDevice
{
    public Vector3 HeadPosition = new(0f, DesktopHeadset.EyeHeight, 0f);
    public Quaternion HeadRotation = Quaternion.Identity;
    public readonly Dictionary<TrackedNode, Vector3> HandPositions = new()
    {
        [TrackedNode.RightHand] = new Vector3(0f, DesktopHeadset.EyeHeight, 0f) + DesktopHeadset.RightHandOffset,
        [TrackedNode.LeftHand] = new Vector3(0f, DesktopHeadset.EyeHeight, 0f) + DesktopHeadset.LeftHandOffset,
    };
    public readonly Dictionary<TrackedNode, Quaternion> HandRotations = new()
    {
        [TrackedNode.RightHand] = Quaternion.Identity,
        [TrackedNode.LeftHand] = Quaternion.Identity,
    };
    public bool HandlesPrivacyPolicy = true;
    public readonly List<Achievements> Achievements = new();
    public readonly List<(HapticType type, TrackedNode hand)> Haptics = new();
    public int Recentred;

    readonly HashSet<HeadsetButton> pending = new(), down = new(), held = new(), up = new(), releasing = new();

    public ScriptedInputDevice(ARTransforms arTransforms) : base(arTransforms)
    {
    }

    /// <summary>The button goes down in the next frame and is held until <see cref="Release"/>.</summary>
    public void Press(HeadsetButton button) => pending.Add(button);

    public void Release(HeadsetButton button) => releasing.Add(button);

    /// <summary>Down and up again: down in the next frame, up in the one after.</summary>
    public void Tap(HeadsetButton button)
    {
        Press(button);
        tapped.Add(button);
    }

    readonly HashSet<HeadsetButton> tapped = new();

    public override void Tick()
    {
        down.Clear();
        up.Clear();
        foreach (var b in releasing) if (held.Remove(b)) up.Add(b);
        releasing.Clear();
        foreach (var b in pending) { down.Add(b); held.Add(b); }
        pending.Clear();
        foreach (var b in tapped) if (down.Contains(b)) releasing.Add(b);
        // A tap goes down once: drop the taps now released (without a predicate, which would be a new delegate every frame).
        foreach (var b in releasing) tapped.Remove(b);
        var cam = arTransforms.arCamera;
        if (cam != null)
        {
            cam.LocalPosition = HeadPosition;
            cam.LocalRotation = HeadRotation;
        }
    }

    public override void HandleAchievement(Achievements type) => Achievements.Add(type);
    public override bool ShouldHandlePrivacyPolicy() => HandlesPrivacyPolicy;
    public override void Recenter() => Recentred++;
    public override void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop) => Haptics.Add((hapticType, hand));
    public override void StopHaptic(HapticType hapticType, TrackedNode hand) { }
    public override void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude) { }
    public override bool BackButton() => down.Contains(HeadsetButton.Back);
    public override bool TriggerPressDown() => down.Contains(HeadsetButton.Trigger);
    public override bool TriggerPress() => held.Contains(HeadsetButton.Trigger);
    public override bool TriggerPressUp() => up.Contains(HeadsetButton.Trigger);
    public override bool MenuPressDown() => down.Contains(HeadsetButton.Menu);
    public override bool MenuPress() => held.Contains(HeadsetButton.Menu);
    public override bool MenuPressUp() => up.Contains(HeadsetButton.Menu);
    public override bool SecondaryMenuPressDown() => down.Contains(HeadsetButton.SecondaryMenu);
    public override bool SecondaryMenuPress() => held.Contains(HeadsetButton.SecondaryMenu);
    public override bool SecondaryMenuPressUp() => up.Contains(HeadsetButton.SecondaryMenu);
    public override bool TouchpadPressDown() => down.Contains(HeadsetButton.Touchpad);
    public override Vector3 TouchpadSwipeVelocity() => Vector3.Zero;
    public override Vector3 GetHeadLocalPosition() => HeadPosition;
    public override Quaternion GetHeadLocalRotation() => HeadRotation;
    public override Vector3 GetHandLocalPosition(TrackedNode hand) => HandPositions.TryGetValue(hand, out var p) ? p : Vector3.Zero;
    public override Quaternion GetHandLocalRotation(TrackedNode hand) => HandRotations.TryGetValue(hand, out var r) ? r : Quaternion.Identity;
    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => GetHandLocalPosition(hand);
}

/// <summary>
/// The world tracker of the stand-in: in wireframe mode (menus, pause) it draws the real room's
/// floor as a grid with the play-space circle round the rig; in occlusion mode (play) nothing.
/// </summary>
public sealed class DesktopWorldTracker : WorldTracker
{
    public WorldTrackerRenderMode Mode = WorldTrackerRenderMode.Occlusion;
    readonly SceneObject grid;

    public DesktopWorldTracker(ARTransforms arTransforms, SceneObject grid) : base(arTransforms)
    {
        this.grid = grid;
    }

    public override void SetRenderMode(WorldTrackerRenderMode mode)
    {
        Mode = mode;
        grid.SetActive(mode == WorldTrackerRenderMode.Wireframe);
    }

    public override void Tick()
    {
        // The grid is the room's floor: it stays under the rig whatever the play space does.
        var rig = arTransforms.ARCameraRoot;
        grid.Transform.Position = rig.Position;
        grid.Transform.Rotation = rig.Rotation;
        grid.Transform.LocalScale = rig.LossyScale;
    }
}

/// <summary>
/// The desktop headset platform of the platform scene: two hands (or one, as chosen at launch),
/// both themes, the desktop device or an injected one, the focus of the window and F8 raising the
/// application pause, and the key legend on screen.
/// </summary>
public sealed class DesktopTavolinPlatform : TavolinPlatform
{
    /// <summary>What the next platform made is given (tests set a scripted device; the executable a real one).</summary>
    public static Func<ARTransforms, TavolinInputDevice>? DeviceFactory;
    public static bool TwoHandedSupport = true;
    public static Theme[] EnabledThemes = { Theme.Normal, Theme.Nightmare };
    /// <summary>The model name the stand-in reports when set (the settings panel's help page follows it); else the desktop headset's.</summary>
    public static string? ModelName;

    public bool SetUpDone;
    public DesktopHeadset? Headset;
    public SceneObject? Grid;

    public override bool HasTwoHandedSupport() => TwoHandedSupport;

    /// <remarks>This build hands addresses to a sink that only logs them: no browser opens.</remarks>
    public override bool OpensWebPages() => false;

    public override Theme[] GetEnabledThemes() => EnabledThemes;

    public override string GetDeviceModelName() => ModelName ?? Headset?.DeviceModelName ?? "Desktop";

    public override void OnMainSetupDone()
    {
        SetUpDone = true;
        Headset?.Note("set-up done");
    }

    protected override TavolinInputDevice CreateInputDeviceInternal(ARTransforms arTransforms)
    {
        if (DeviceFactory != null) return DeviceFactory(arTransforms);
        Headset ??= new DesktopHeadset();
        Headset.FocusChanged += focused =>
        {
            if (focused) TavolinTriggers.OnUnpauseAudio();
            else TavolinTriggers.OnPauseAudio();
        };
        return new DesktopInputDevice(arTransforms, Headset) { TwoHanded = TwoHandedSupport };
    }

    protected override WorldTracker CreateWorldTrackerInternal(ARTransforms arTransforms, TavolinTriggers tavolinTriggers)
    {
        Grid ??= HeadMountedLook.FloorGrid();
        return new DesktopWorldTracker(arTransforms, Grid);
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (InputDevice == null) return;
        if (focused) TavolinTriggers.OnUnpauseAudio();
        else TavolinTriggers.OnPauseAudio();
    }

    public override void OnGUI()
    {
        var h = Headset;
        // The open developer console covers the screen; the key legend would sit on its page buttons.
        if (h == null || DrDebug.Current?.IsVisible() == true) return;
        float y = 8f;
        if (h.LegendVisible)
        {
            foreach (var line in Legend)
            {
                Gui.Label(new Rect(10f, y, 520f, 18f), line);
                y += 18f;
            }
        }
        else
        {
            Gui.Label(new Rect(10f, y, 300f, 18f), "H: keys");
            y += 18f;
        }
        Gui.Label(new Rect(10f, y + 4f, 600f, 18f), "device " + GetDeviceModelName() + (TwoHandedSupport ? ", two hands" : ", one hand") + (h.HeadsetOff ? ", HEADSET OFF" : ""));
        y += 22f;
        int from = Math.Max(0, h.Events.Count - 4);
        for (int i = from; i < h.Events.Count; i++)
        {
            if (Time.RealtimeSinceStartup - h.Events[i].Time > 4.0) continue;
            Gui.Label(new Rect(10f, y, 600f, 18f), h.Events[i].Text);
            y += 18f;
        }
    }

    public static readonly string[] Legend =
    {
        "mouse + right button: look    WASD: walk (F held: step past the limit)",
        "left button: trigger (drag down while held: pull)    Esc: menu / pause",
        "R: recentre    Backspace: back    T: touchpad    G: lose the hand",
        "F8: headset off / on    H: hide these keys",
    };
}
