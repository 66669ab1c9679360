using QMCommon.AR;

/// <summary>
/// Aiming by touch, the default way. The slingshot floats in front of the camera with the loaded
/// bird in its band; a finger put on the screen and dragged down pulls the band (longer drag, more
/// tension, higher launch speed), sideways and down turns and raises the aim, the predicted flight
/// shows as a dotted arc, and lifting the finger launches the bird.
/// </summary>
public class SlingshotAimHandlerSwipe : ISlingshotAimHandler
{
    /// <summary>The tension a release must exceed to launch.</summary>
    public const float STRING_TENSION_THRESHOLD = 0.05f;
    /// <summary>Radius of the sphere swept along each piece of the preview.</summary>
    public const float TRAJECTORY_HIT_RADIUS = 0.2f;
    public const float TRAJECTORY_DRAG_FACTOR = 0.04f;

    /// <summary>
    /// Whether the screen is held landscape-left, which lifts the slingshot higher. The desktop window
    /// has no orientation and counts as not landscape-left.
    /// </summary>
    public static bool screenIsLandscapeLeft;

    public ARTransforms arTransforms;
    public PhysicsSettings physicsSettings;
    public SlingshotSettings slingshotSettings;
    public TavolinComponentSlingshot slingshot;
    public InputHandler inputHandler;
    public ConsumableInput consumableInput;
    public LevelContext levelContext;
    public TavolinTriggers tavolinTriggers;
    public TrajectoryHandler trajectoryHandler;
    public Animator? slingshotAnimator;
    /// <summary>Addresses the animator's current state.</summary>
    public int slingshotStateNameHash;
    public float stringTensionNormalizedPrev;
    /// <summary>The pull began before the bird had landed.</summary>
    public bool isAimingWithoutBird;
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 touchStart;
    public Vector2 touchCurrent;
    /// <summary>Seconds since the last reset or throw.</summary>
    public float aimingDuration;

    /// <summary>
    /// The player's settings, where the front end has them: their "Aim arc" switch hides the dots
    /// (the arc shows without a record).
    /// </summary>
    public TavolinGameDataPersistent? gameDataPersistent;

    /// <summary>The launch velocity of the current pull (zero before the first).</summary>
    public Vector3 launchVelocity;

    readonly EvalIsIntersecting hitTest;

    public SlingshotAimHandlerSwipe(ARTransforms arTransforms, PhysicsSettings physicsSettings, SlingshotSettings slingshotSettings,
        TavolinComponentSlingshot slingshot, InputHandler inputHandler, ConsumableInput consumableInput, LevelContext levelContext,
        TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler)
    {
        this.arTransforms = arTransforms;
        this.physicsSettings = physicsSettings;
        this.slingshotSettings = slingshotSettings;
        this.slingshot = slingshot;
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.levelContext = levelContext;
        this.tavolinTriggers = tavolinTriggers;
        this.trajectoryHandler = trajectoryHandler;
        // The throw's analytics event names the bird: its texts are made with the level, not at the first throw.
        QMCommon.EnumText<BlockType>.Prepare();
        slingshotAnimator = slingshot.anim;
        slingshotStateNameHash = Animator.StringToHash("");
        hitTest = IsIntersectingTrajectory;
        AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, 0f);
    }

    /// <summary>A sphere of radius 0.2 swept along the piece hits anything on the default ray-cast layers, triggers such as a fan's wind included.</summary>
    public bool IsIntersectingTrajectory(Vector3 pos, Vector3 dir, float len) =>
        Physics.SphereCast(pos, TRAJECTORY_HIT_RADIUS, MathX.SafeNormalize(dir), out _, len, LayerMask.DefaultRaycastLayers,
            QueryTriggerInteraction.Collide);

    public void Tick()
    {
        float dt = Time.DeltaTime;
        aimingDuration += dt;
        var birds = levelContext.birds;
        var loaded = AimSupport.LastIn(birds, BirdFlightState.InSlingshot);
        var jumping = AimSupport.LastIn(birds, BirdFlightState.MovingToSlingshot);

        var anchor = inputHandler.GetHandLocalPosition(InputType.SlingshotHand) + MathX.Up * (screenIsLandscapeLeft ? 1.0f : 0.5f);
        var handRotation = inputHandler.GetHandLocalRotation(InputType.SlingshotHand);
        var forward = AimSupport.ContentCameraForward();
        var st = slingshot.Transform;

        if (!slingshot.isAiming)
        {
            st.SetPositionAndRotation(anchor, handRotation);
            AimSupport.HoldLoadedBirds(birds, slingshot);
        }

        if (loaded == null && jumping == null)
        {
            slingshot.isAiming = false;
            return;
        }

        if (inputHandler.TriggerPressDown() && consumableInput.TryConsumeInput())
        {
            slingshot.isAiming = true;
            slingshotAnimator?.SetTrigger("Tension");
            isAimingWithoutBird = loaded == null;
            stringTensionNormalizedPrev = 0f;
            tavolinTriggers.OnSlingshotTensionStart(slingshot);
            touchStart = Input.MousePosition;
            if (loaded != null) tavolinTriggers.OnSlingshotTensionStartBird(slingshot, loaded);
        }

        // The bird landed during a pull that began without it: the pull goes on with the bird.
        if (loaded != null && isAimingWithoutBird)
        {
            isAimingWithoutBird = false;
            tavolinTriggers.OnSlingshotTensionStop(slingshot);
            tavolinTriggers.OnSlingshotTensionStopBird(slingshot, loaded);
            inputHandler.PlayHapticOnce(HapticType.OnClick, InputType.TensionHand);
        }

        if (!slingshot.isAiming) return;

        st.SetPositionAndRotation(anchor, handRotation);
        touchCurrent = Input.MousePosition;
        float pull = SlingshotAimMath.SwipePull(touchStart, touchCurrent, Screen.Height);
        if (pull > 0f)
        {
            float pitch = SlingshotAimMath.SwipePitch(pull);
            float yaw = SlingshotAimMath.SwipeYaw(touchStart, touchCurrent, Screen.Width);
            st.Rotation = SlingshotAimMath.AimRotation(handRotation, pitch, yaw);
        }

        float t = SlingshotAimMath.SwipeTension(pull, slingshotSettings);
        float previous = stringTensionNormalizedPrev;
        stringTensionNormalizedPrev = t;
        st.Position = anchor + forward * (2f * t);
        AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, t * slingshotSettings.stringTensionAnimationMax * 0.8f);
        float amplitude = AimSupport.PullTick(tavolinTriggers, inputHandler, slingshot, t, previous, dt, st.Forward, arTransforms,
            physicsSettings, slingshotSettings, out launchVelocity);

        if (loaded != null)
        {
            AimSupport.Hold(loaded, slingshot);
            if (t > STRING_TENSION_THRESHOLD)
            {
                if (gameDataPersistent?.useSlingshotAim != false)
                {
                    trajectoryHandler.UpdateTrajectory(loaded.Transform.Position, launchVelocity, Physics.Gravity, AimSupport.PreviewDragFactor(physicsSettings), hitTest);
                    AimSupport.UpdateImpactPoint(slingshot, trajectoryHandler);
                }
                AimSupport.RandomTensionHaptics(inputHandler, amplitude);
            }
        }

        if (inputHandler.TriggerPressUp())
        {
            slingshot.impactPoint?.SetActive(false);
            slingshot.isAiming = false;
            AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, 0f);
            tavolinTriggers.OnSlingshotTensionStop(slingshot);
            if (loaded != null)
            {
                tavolinTriggers.OnSlingshotTensionStopBird(slingshot, loaded);
                if (t > STRING_TENSION_THRESHOLD)
                {
                    TrackSlingSHotReleased(loaded, levelContext.birdCountLaunched, t);
                    inputHandler.PlayHapticOnce(HapticType.OnSlingshotFire, InputType.SlingshotHand);
                    tavolinTriggers.OnSlingshotLaunch(slingshot);
                    AimSupport.LeaveSeat(loaded, slingshot);
                    AimSupport.Launch(loaded, launchVelocity, slingshotSettings, levelContext, tavolinTriggers);
                }
            }
        }
    }

    /// <summary>Reports the throw: "play_throw_bird" with the bird, its rank, the aiming time, the level, where the player stood and the strength.</summary>
    public void TrackSlingSHotReleased(TavolinComponentBird bird, int numBirdsFired, float strenght)
    {
        var report = ThrowReport.Measure(ARContentCamera.Instance, ARCamera.Instance);
        QMCommon.Tracking.Track("play_throw_bird")
            .AddParameter("bird", QMCommon.EnumText<BlockType>.Of(bird.levelBlock.BlockType))
            .AddParameter("rank", numBirdsFired)
            .AddParameter("time", aimingDuration)
            .AddParameter("level", levelContext.levelIndex)
            .AddParameter("height", report.height)
            .AddParameter("yaw_angle", report.yawAngle)
            .AddParameter("yaw_angle_world", report.yawAngleWorld)
            .AddParameter("pitch_angle", report.pitchAngle)
            .AddParameter("ground_distance", report.groundDistance)
            .AddParameter("strength", strenght)
            .Submit();
        aimingDuration = 0f;
    }

    public void Stop() => tavolinTriggers.OnSlingshotTensionStop(slingshot);

    public void Reset()
    {
        slingshot.isAiming = false;
        aimingDuration = 0f;
        slingshotAnimator?.SetTrigger("Tension");
        AimSupport.ScrubBand(slingshotAnimator, slingshotStateNameHash, 0f);
        AimSupport.StopStretch(levelContext.birds, slingshot, tavolinTriggers);
    }

    public void OnDestroy()
    {
    }
}

/// <summary>Where the player stood at a throw, as the analytics report gives it.</summary>
public readonly struct ThrowReport
{
    public readonly float height, yawAngle, yawAngleWorld, pitchAngle, groundDistance;

    public ThrowReport(float height, float yawAngle, float yawAngleWorld, float pitchAngle, float groundDistance)
    {
        this.height = height;
        this.yawAngle = yawAngle;
        this.yawAngleWorld = yawAngleWorld;
        this.pitchAngle = pitchAngle;
        this.groundDistance = groundDistance;
    }

    /// <summary>Measured from the content camera and the tracked camera; zeros where either is missing.</summary>
    public static ThrowReport Measure(ARContentCamera? contentCamera, ARCamera? arCamera)
    {
        if (contentCamera == null) return default;
        var content = contentCamera.scaledCamera != null ? contentCamera.scaledCamera.Transform : contentCamera.Transform;
        var tracked = arCamera?.GetARCamera();
        var trackedPosition = tracked != null ? tracked.Transform.Position : contentCamera.scaledObjectOrigin;
        return Compute(content.Position, contentCamera.cameraScale, contentCamera.worldForward,
            contentCamera.scaledObjectOrigin, trackedPosition);
    }

    /// <summary>
    /// The report's numbers for a content camera at <paramref name="c"/> with scale <paramref name="s"/>.
    /// The pitch is taken with atan2, so that a camera straight above the level, or a zero scale, gives
    /// a number instead of 0/0.
    /// </summary>
    public static ThrowReport Compute(Vector3 c, float s, Vector3 worldForward, Vector3 scaledObjectOrigin, Vector3 arCameraPosition)
    {
        var h = new Vector3(c.X, 0f, c.Z);
        var g = TavolinAux.x0z(arCameraPosition - scaledObjectOrigin);
        float yaw = MathX.Angle(MathX.Forward, h) * (c.X >= 0f ? 1f : -1f);
        float upOfCross = Vector3.Cross(MathX.SafeNormalize(worldForward), MathX.SafeNormalize(g)).Y;
        float yawWorld = MathX.Angle(worldForward, g) * (upOfCross >= 0f ? 1f : -1f);
        float ground = s * h.Length();
        float pitch = MathF.Atan2(s * c.Y, ground) * 57.29578f;
        return new ThrowReport(s * c.Y, yaw, yawWorld, pitch, ground);
    }
}
