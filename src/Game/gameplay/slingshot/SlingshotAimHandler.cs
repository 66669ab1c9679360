/// <summary>
/// Aiming by moving the device: while the trigger is held the player pulls the band by moving the
/// device back along its view line (the slingshot stays where it was), and turns and raises the aim
/// with the pointer. The head-mounted front end uses this handler directly.
/// </summary>
public class SlingshotAimHandler : ISlingshotAimHandler
{
    /// <summary>The tension a release must exceed to launch.</summary>
    public const float STRING_TENSION_THRESHOLD = 0.1f;
    /// <summary>Radius of the sphere swept along each piece of the preview.</summary>
    public const float TRAJECTORY_HIT_RADIUS = 0.5f;

    public ARTransforms arTransforms;
    public PhysicsSettings physicsSettings;
    public SlingshotSettings slingshotSettings;
    public TrajectoryMarkerSettings trajectoryMarkerSettings;
    public TavolinComponentSlingshot slingshot;
    public InputHandler inputHandler;
    public LevelContext levelContext;
    public TavolinTriggers tavolinTriggers;
    public TrajectoryHandler trajectoryHandler;
    public TavolinGameDataPersistent gameDataPersistent;
    public ConsumableInput consumableInput;
    public Transform slingshotTransform;
    public Animator? slingshotAnimator;
    public int slingshotStateNameHash;
    public float stringTensionNormalizedPrev;
    public bool prevEnoughForce;
    public bool isTensionMax;
    public bool isAimingWithoutBird;
    public Vector3 previousSlingshotPosition;
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 touchStart;
    public Vector2 touchCurrent;

    /// <summary>The launch velocity of the current pull (zero before the first).</summary>
    public Vector3 launchVelocity;

    /// <summary>
    /// Where a front end decides when the band may be grabbed (the head-mounted one: not while the
    /// pulling hand points at a teleport pad). Without it the band is always within reach.
    /// </summary>
    public Func<bool>? bandInReach;

    readonly EvalIsIntersecting hitTest;
    // Every layer but "FadeEnvironment", looked up once per tick (layer names may be given late).
    int hitMask = ~0;

    public SlingshotAimHandler(ARTransforms arTransforms, PhysicsSettings physicsSettings, SlingshotSettings slingshotSettings,
        TrajectoryMarkerSettings trajectoryMarkerSettings, TavolinComponentSlingshot slingshot, InputHandler inputHandler,
        ConsumableInput consumableInput, LevelContext levelContext, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler,
        TavolinGameDataPersistent gameDataPersistent)
    {
        this.arTransforms = arTransforms;
        this.physicsSettings = physicsSettings;
        this.slingshotSettings = slingshotSettings;
        this.trajectoryMarkerSettings = trajectoryMarkerSettings;
        this.slingshot = slingshot;
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.levelContext = levelContext;
        this.tavolinTriggers = tavolinTriggers;
        this.trajectoryHandler = trajectoryHandler;
        this.gameDataPersistent = gameDataPersistent;
        slingshotTransform = slingshot.Transform;
        slingshotAnimator = slingshot.anim;
        slingshotStateNameHash = Animator.StringToHash("");
        hitTest = IsIntersectingTrajectory;
        AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, 0f);
    }

    /// <summary>A sphere of radius 0.5 swept along the piece hits anything on any layer but "FadeEnvironment", triggers such as a fan's wind included.</summary>
    public bool IsIntersectingTrajectory(Vector3 pos, Vector3 dir, float len) =>
        Physics.SphereCast(pos, TRAJECTORY_HIT_RADIUS, MathX.SafeNormalize(dir), out _, len, hitMask, QueryTriggerInteraction.Collide);

    /// <summary>The slingshot hangs under the camera rig, in the device space the hand poses are given in.</summary>
    bool HeldUnderRig => arTransforms.ARCameraRoot != null && slingshotTransform.Parent == arTransforms.ARCameraRoot;

    public void Tick()
    {
        float dt = Time.DeltaTime;
        int fade = LayerMask.NameToLayer("FadeEnvironment");
        hitMask = fade >= 0 ? ~(1 << fade) : ~0;
        var birds = levelContext.birds;
        var loaded = AimSupport.LastIn(birds, BirdFlightState.InSlingshot);

        if (!slingshot.isAiming)
        {
            // Hand poses are in device space: a slingshot held under the camera rig (a headset's hand)
            // takes them as its local pose; any other slingshot as its world pose.
            var held = inputHandler.GetHandLocalPosition(InputType.SlingshotHand);
            var heldRotation = inputHandler.GetHandLocalRotation(InputType.SlingshotHand);
            if (HeldUnderRig) { slingshotTransform.LocalPosition = held; slingshotTransform.LocalRotation = heldRotation; }
            else slingshotTransform.SetPositionAndRotation(held, heldRotation);
            AimSupport.HoldLoadedBirds(birds, slingshot);
        }

        bool inReach = bandInReach == null || bandInReach();
        if (inReach != slingshot.isRubberbandInGrabRange)
        {
            slingshot.isRubberbandInGrabRange = inReach;
            if (inReach && loaded != null && !slingshot.isAiming) inputHandler.PlayHapticOnce(HapticType.OnClick, InputType.TensionHand);
        }

        if (loaded == null)
        {
            slingshot.isAiming = false;
            slingshot.tensionMagnitude = 0f;
            return;
        }

        // A held trigger starts a pull without claiming the tap, also one held from an earlier frame.
        // The pull is measured from where the hand is now, not from where an earlier pull ended.
        if (!slingshot.isAiming && inputHandler.TriggerPress() && slingshot.isRubberbandInGrabRange)
        {
            slingshot.isAiming = true;
            stringTensionNormalizedPrev = 0f;
            previousSlingshotPosition = inputHandler.GetHandLocalPosition(InputType.SlingshotHand);
            tavolinTriggers.OnSlingshotTensionStart(slingshot);
            slingshotAnimator?.SetTrigger("Tension");
        }

        if (inputHandler.TriggerPressDown() && slingshot.isRubberbandInGrabRange && consumableInput.TryConsumeInput())
        {
            slingshot.isAiming = true;
            isAimingWithoutBird = false;
            stringTensionNormalizedPrev = 0f;
            tavolinTriggers.OnSlingshotTensionStart(slingshot);
            touchStart = Input.MousePosition;
            previousSlingshotPosition = inputHandler.GetHandLocalPosition(InputType.SlingshotHand);
            tavolinTriggers.OnSlingshotTensionStartBird(slingshot, loaded);
        }

        if (!slingshot.isAiming) return;

        var hand = inputHandler.GetHandLocalPosition(InputType.SlingshotHand);
        float distance = MathX.Clamp(Vector3.Distance(hand, previousSlingshotPosition), 0.1f, 3.5f);
        var forward = AimSupport.ContentCameraForward();
        bool underRig = HeldUnderRig;
        if (underRig) forward = MathX.SafeNormalize(arTransforms.ARCameraRoot.InverseTransformDirection(forward));
        var position = hand + forward * distance;
        if (underRig) slingshotTransform.LocalPosition = position;
        else slingshotTransform.Position = position;
        previousSlingshotPosition = position;

        touchCurrent = Input.MousePosition;
        float pitch = SlingshotAimMath.MotionPitch(touchStart, touchCurrent, Screen.Height);
        float yaw = SlingshotAimMath.SwipeYaw(touchStart, touchCurrent, Screen.Width);
        var aim = SlingshotAimMath.AimRotation(MathX.LookRotation(forward, MathX.Up), pitch, yaw);
        if (underRig) slingshotTransform.LocalRotation = aim;
        else slingshotTransform.Rotation = aim;

        float t = SlingshotAimMath.MotionTension(distance, slingshotSettings);
        float previous = stringTensionNormalizedPrev;
        stringTensionNormalizedPrev = t;

        AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, t * slingshotSettings.stringTensionAnimationMax);
        float amplitude = AimSupport.PullTick(tavolinTriggers, inputHandler, slingshot, t, previous, dt, slingshotTransform.Forward,
            arTransforms, physicsSettings, slingshotSettings, out launchVelocity);

        AimSupport.Hold(loaded, slingshot);
        if (t > STRING_TENSION_THRESHOLD)
        {
            if (gameDataPersistent.useSlingshotAim)
                trajectoryHandler.UpdateTrajectory(loaded.Transform.Position, launchVelocity, Physics.Gravity,
                    AimSupport.PreviewDragFactor(physicsSettings), hitTest);
            if (!prevEnoughForce)
            {
                prevEnoughForce = true;
                tavolinTriggers.OnSlingshotTensionStartBird(slingshot, loaded);
            }
            AimSupport.RandomTensionHaptics(inputHandler, amplitude);
            if (MathX.Approximately(t, 1f) && !isTensionMax)
            {
                isTensionMax = true;
                tavolinTriggers.OnSlingshotMaxStart(slingshot);
            }
            else if (t < 1f && isTensionMax)
            {
                isTensionMax = false;
                tavolinTriggers.OnSlingshotMaxStop(slingshot);
            }
            trajectoryMarkerSettings.markerAlphaValue = t;
        }
        else if (prevEnoughForce)
        {
            prevEnoughForce = false;
            tavolinTriggers.OnSlingshotTensionStopBird(slingshot, loaded);
        }
        AimSupport.UpdateImpactPoint(slingshot, trajectoryHandler);

        if (inputHandler.TriggerPressUp())
        {
            slingshot.impactPoint?.SetActive(false);
            slingshot.isAiming = false;
            AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, 0f);
            tavolinTriggers.OnSlingshotTensionStop(slingshot);
            trajectoryMarkerSettings.markerAlphaValue = 1f;
            isTensionMax = false;
            tavolinTriggers.OnSlingshotMaxStop(slingshot);
            bool launch = t > STRING_TENSION_THRESHOLD;
            if (launch)
            {
                tavolinTriggers.OnSlingshotLaunch(slingshot);
                inputHandler.PlayHapticOnce(HapticType.OnSlingshotFire, InputType.SlingshotHand);
            }
            else
            {
                AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, 0f);
            }
            tavolinTriggers.OnSlingshotTensionStopBird(slingshot, loaded);
            if (launch)
            {
                AimSupport.LeaveSeat(loaded, slingshot);
                AimSupport.Launch(loaded, launchVelocity, slingshotSettings, levelContext, tavolinTriggers);
                prevEnoughForce = false;
            }
        }
    }

    public void Stop()
    {
    }

    public void Reset()
    {
        if (slingshot.isAiming)
        {
            inputHandler.StopHaptic(HapticType.SlingshotTension, InputType.SlingshotHand);
            inputHandler.StopHaptic(HapticType.SlingshotTension, InputType.TensionHand);
        }
        slingshot.isAiming = false;
        slingshot.tensionMagnitude = 0f;
        slingshotAnimator?.SetTrigger("Tension");
        AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, 0f);
        AimSupport.StopStretch(levelContext.birds, slingshot, tavolinTriggers);
    }

    public void OnDestroy()
    {
    }
}
