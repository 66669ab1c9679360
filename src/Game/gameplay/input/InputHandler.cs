/// <summary>
/// The input facade of a front end. Gameplay code never reads a touch screen, a controller or a
/// head tracker itself: it asks this object for button edges, head and hand poses and haptics.
/// Each front end derives its own handler, which decides (in its static initialisation) which
/// physical hand plays which logical role and answers the two waiting-for-aim queries.
/// </summary>
/// <remarks>
/// Spaces: the device reports poses in device space, the local space of
/// <see cref="ARTransforms.ARCameraRoot"/>; core world space is the local space of
/// <see cref="ARTransforms.ARWorldRoot"/>, level space that of <see cref="ARTransforms.ARLevelRoot"/>.
/// </remarks>
public abstract partial class InputHandler
{
    const int InputTypeCount = 3;

    /// <summary>Which physical node plays each logical hand, indexed by <see cref="InputType"/>; shared by every handler.</summary>
    public static TrackedNode[] handLookup = new TrackedNode[InputTypeCount];

    public ARTransforms arTransforms;
    public TavolinInputDevice inputDevice;
    /// <summary>Kept for the derived handlers (where a bird waits to be grabbed).</summary>
    public TavolinComponentSlingshot? slingshot;
    public TavolinGameDataPersistent gameDataPersistent;
    /// <summary>The last non-zero hand position the device reported, per logical hand.</summary>
    public Vector3[] handPositionCache;
    /// <summary>The same for the aiming-hand position.</summary>
    public Vector3[] handPostionWhileAimingCache;

    /// <summary>The level context is accepted for symmetry with the other handlers and not kept.</summary>
    protected InputHandler(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TavolinGameDataPersistent gameDataPersistent)
    {
        handPositionCache = new Vector3[InputTypeCount];
        handPostionWhileAimingCache = new Vector3[InputTypeCount];
        this.arTransforms = arTransforms;
        this.inputDevice = inputDevice;
        this.slingshot = slingshot;
        this.gameDataPersistent = gameDataPersistent;
    }

    // ---- overridable operations ----

    /// <summary>Per-frame work of a derived handler.</summary>
    protected virtual void TickInternal()
    {
    }

    /// <summary>A handler that lets the player swap hands rewrites <see cref="handLookup"/>.</summary>
    public virtual void SetHandedness(PlayerHandedness handedness)
    {
    }

    public virtual bool BackButton() => inputDevice.BackButton();

    /// <summary>The trigger went down this frame. Every consumer of a tap asks this.</summary>
    public virtual bool TriggerPressDown() => inputDevice.TriggerPressDown();

    /// <summary>The front end's tap arbiter, where it hands one over (an open developer console takes the tap through it).</summary>
    public ConsumableInput? consumableInput;

    /// <summary>The trigger went down this frame and no one has taken the tap: what a menu button answers to.</summary>
    public bool MenuTriggerPressDown() => TriggerPressDown() && (consumableInput == null || consumableInput.CanConsumeInput());

    /// <summary>The aiming-hand position in device space; a hand that loses tracking stays where it was last seen.</summary>
    public virtual Vector3 GetHandLocalPositionWhileAiming(InputType hand)
    {
        var p = inputDevice.GetHandLocalPositionWhileAiming(Node(hand));
        return Cached(handPostionWhileAimingCache, hand, p);
    }

    /// <summary>Where a bird waits to be grabbed.</summary>
    public abstract Vector3 GetBirdWorldPositionWhileWaitingForAim();

    /// <summary>The hand that grabs a waiting bird.</summary>
    public abstract InputType GetBirdHandWhileWaitingForAim();

    // ---- frame ----

    /// <summary>Once per frame: the device's tick, then the handler's own.</summary>
    public void Tick()
    {
        inputDevice.Tick();
        TickInternal();
    }

    public void Recenter() => inputDevice.Recenter();

    // ---- haptics: gated by the player's switch, read at every call ----

    public void PlayHapticOnce(HapticType hapticType, InputType hand, float? amplitude = null)
    {
        if (gameDataPersistent.hapticsEnabled) inputDevice.PlayHaptic(hapticType, Node(hand), amplitude, false);
    }

    public void PlayHapticUntilStop(HapticType hapticType, InputType hand, float? amplitude = null)
    {
        if (gameDataPersistent.hapticsEnabled) inputDevice.PlayHaptic(hapticType, Node(hand), amplitude, true);
    }

    public void SetHapticAmplitude(HapticType hapticType, InputType hand, float amplitude)
    {
        if (gameDataPersistent.hapticsEnabled) inputDevice.SetHapticAmplitude(hapticType, Node(hand), amplitude);
    }

    /// <summary>
    /// Always reaches the device, whatever the switch: feedback started until stopped before the
    /// player turned haptics off must still be stopped.
    /// </summary>
    public void StopHaptic(HapticType hapticType, InputType hand) => inputDevice.StopHaptic(hapticType, Node(hand));

    // ---- buttons ----

    public bool TriggerPress() => inputDevice.TriggerPress();
    public bool TriggerPressUp() => inputDevice.TriggerPressUp();
    public bool MenuPressDown() => inputDevice.MenuPressDown();
    public bool MenuPress() => inputDevice.MenuPress();
    public bool MenuPressUp() => inputDevice.MenuPressUp();
    public bool SecondaryMenuPressDown() => inputDevice.SecondaryMenuPressDown();
    public bool SecondaryMenuPress() => inputDevice.SecondaryMenuPress();
    public bool SecondaryMenuPressUp() => inputDevice.SecondaryMenuPressUp();
    public bool TouchpadPressDown() => inputDevice.TouchpadPressDown();
    public Vector3 TouchpadSwipeVelocity() => inputDevice.TouchpadSwipeVelocity();
    public void HandleAchievement(Achievements type) => inputDevice.HandleAchievement(type);
    public bool ShouldHandlePrivacyPolicy() => inputDevice.ShouldHandlePrivacyPolicy();

    // ---- poses ----

    /// <summary>The head position in device space.</summary>
    public Vector3 GetHeadLocalPosition() => inputDevice.GetHeadLocalPosition();

    /// <summary>The head position in level space.</summary>
    public Vector3 GetHeadLevelPosition() =>
        arTransforms.ARLevelRoot.InverseTransformPoint(arTransforms.ARCameraRoot.TransformPoint(inputDevice.GetHeadLocalPosition()));

    /// <summary>The head position in core world space (local to the AR world root).</summary>
    public Vector3 GetHeadTavolinWorldPosition() =>
        arTransforms.ARWorldRoot.InverseTransformPoint(arTransforms.ARCameraRoot.TransformPoint(inputDevice.GetHeadLocalPosition()));

    public Quaternion GetHeadTavolinWorldRotation() => arTransforms.ARCameraRoot.LocalRotation * inputDevice.GetHeadLocalRotation();

    /// <summary>The head position in engine world space.</summary>
    public Vector3 GetHeadTrelmWorldPosition() => arTransforms.ARCameraRoot.TransformPoint(inputDevice.GetHeadLocalPosition());

    public Quaternion GetHeadTrelmWorldRotation() => arTransforms.ARWorldRoot.LocalRotation * GetHeadTavolinWorldRotation();

    /// <summary>The hand position in device space; a hand that loses tracking stays where it was last seen.</summary>
    public Vector3 GetHandLocalPosition(InputType hand)
    {
        var p = inputDevice.GetHandLocalPosition(Node(hand));
        return Cached(handPositionCache, hand, p);
    }

    public Quaternion GetHandLocalRotation(InputType hand) => inputDevice.GetHandLocalRotation(Node(hand));

    /// <summary>
    /// The last known hand position carried through the AR camera root: an engine world position,
    /// like <see cref="GetHandTrelmWorldPosition"/>, from which it differs only in the cache.
    /// </summary>
    public Vector3 GetHandTavolinWorldPosition(InputType hand) => arTransforms.ARCameraRoot.TransformPoint(GetHandLocalPosition(hand));

    public Quaternion GetHandTavolinWorldRotation(InputType hand) =>
        arTransforms.ARCameraRoot.LocalRotation * inputDevice.GetHandLocalRotation(Node(hand));

    /// <summary>The hand position as the device reports it now (no cache), in engine world space.</summary>
    public Vector3 GetHandTrelmWorldPosition(InputType hand) =>
        arTransforms.ARCameraRoot.TransformPoint(inputDevice.GetHandLocalPosition(Node(hand)));

    public Quaternion GetHandTrelmWorldRotation(InputType hand) =>
        arTransforms.ARWorldRoot.LocalRotation * arTransforms.ARCameraRoot.LocalRotation * GetHandLocalRotation(hand);

    // ---- helpers ----

    protected static TrackedNode Node(InputType hand) => handLookup[(int)hand];

    static Vector3 Cached(Vector3[] cache, InputType hand, Vector3 reported)
    {
        if (MathX.ApproxEqual(reported, Vector3.Zero)) return cache[(int)hand];
        cache[(int)hand] = reported;
        return reported;
    }
}
