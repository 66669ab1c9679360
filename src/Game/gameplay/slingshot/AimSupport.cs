using QMCommon.AR;

/// <summary>What both aim handlers do alike: find the loaded bird, hold birds in the band, scrub the band, launch.</summary>
static class AimSupport
{
    /// <summary>The last bird in the list with the flight state, or null.</summary>
    public static TavolinComponentBird? LastIn(List<TavolinComponentBird> birds, BirdFlightState state)
    {
        TavolinComponentBird? found = null;
        for (int i = 0; i < birds.Count; i++)
            if (birds[i].flightState == state) found = birds[i];
        return found;
    }

    /// <summary>Puts every loaded bird at the projectile location.</summary>
    public static void HoldLoadedBirds(List<TavolinComponentBird> birds, TavolinComponentSlingshot slingshot)
    {
        for (int i = 0; i < birds.Count; i++)
            if (birds[i].flightState == BirdFlightState.InSlingshot) Hold(birds[i], slingshot);
    }

    public static void Hold(TavolinComponentBird bird, TavolinComponentSlingshot slingshot)
    {
        var at = slingshot.projectileLocation;
        bird.Transform.SetPositionAndRotation(at.Position, at.Rotation);
    }

    /// <summary>
    /// At the release: the bird leaves the seat facing along the slingshot, whichever way the seat
    /// shows it while it waits (the phone's seat turns it to face the player), so its flight starts
    /// with its beak on its path.
    /// </summary>
    public static void LeaveSeat(TavolinComponentBird bird, TavolinComponentSlingshot slingshot) =>
        bird.Transform.Rotation = slingshot.Transform.Rotation;

    /// <summary>Shows the band's current state at a normalized time, without advancing it.</summary>
    public static void ScrubBand(Animator? animator, int stateNameHash, float normalizedTime) =>
        animator?.Play(stateNameHash, 0, normalizedTime);

    /// <summary>The transform of the camera that renders the scaled content, or null when there is none.</summary>
    public static Transform? ContentCameraTransform()
    {
        var contentCamera = ARContentCamera.Instance;
        if (contentCamera == null) return null;
        var camera = contentCamera.scaledCamera;
        return camera != null ? camera.Transform : contentCamera.Transform;
    }

    /// <summary>
    /// The forward axis of the scaled content camera; without one (a headset has no AR content
    /// camera) that of the main camera the player looks through; world forward when there is neither.
    /// </summary>
    public static Vector3 ContentCameraForward() => ContentCameraTransform()?.Forward ?? Camera.Main?.Transform.Forward ?? MathX.Forward;

    /// <summary>The launch itself: the body made dynamic by the hub, the velocity change, the bird in flight.</summary>
    /// <summary>
    /// The preview's drag factor (per second) that slows the predicted arc exactly as the flying bird
    /// is slowed: the bird loses birdAirDragMul × |v| × v in every physics step. A fixed factor
    /// ended the dots well short of where the bird came down.
    /// </summary>
    public static float PreviewDragFactor(PhysicsSettings physicsSettings)
    {
        float dt = Time.FixedDeltaTime;
        return dt > 0f ? physicsSettings.birdAirDragMul / dt : SlingshotAimHandlerSwipe.TRAJECTORY_DRAG_FACTOR;
    }

    public static void Launch(TavolinComponentBird bird, Vector3 velocity, SlingshotSettings slingshotSettings,
        LevelContext levelContext, TavolinTriggers tavolinTriggers)
    {
        tavolinTriggers.OnBirdLaunch(bird);
        bird.stayAliveForSeconds = slingshotSettings.birdStayAliveForSeconds;
        // An immediate velocity change: readable at once, and kept by a body that was kinematic a moment ago.
        bird.rb.Velocity += velocity;
        bird.flightState = BirdFlightState.InFlight;
        levelContext.birdCountLaunched += 1;
    }

    /// <summary>
    /// One frame of a pull after the band is scrubbed, alike for both ways of aiming: the tension
    /// reported to the hub, the tension haptics on both hands when due, and the launch velocity
    /// along the slingshot's forward axis. Returns the haptics' amplitude for the random ones.
    /// </summary>
    public static float PullTick(TavolinTriggers tavolinTriggers, InputHandler inputHandler, TavolinComponentSlingshot slingshot,
        float t, float previous, float dt, Vector3 slingshotForward, ARTransforms arTransforms, PhysicsSettings physicsSettings,
        SlingshotSettings slingshotSettings, out Vector3 launchVelocity)
    {
        tavolinTriggers.OnSlingshotTensionTick(slingshot, t, SlingshotAimMath.TensionDeltaPerSecond(t, previous, dt));
        float amplitude = SlingshotAimMath.TensionHapticAmplitude(t);
        if (SlingshotAimMath.TensionHapticDue(t, previous))
        {
            inputHandler.PlayHapticOnce(HapticType.SlingshotTension, InputType.SlingshotHand, amplitude);
            inputHandler.PlayHapticOnce(HapticType.SlingshotTension, InputType.TensionHand, amplitude);
        }
        launchVelocity = SlingshotAimMath.LaunchVelocity(slingshotForward, arTransforms.physicalLevelScaleUp,
            physicsSettings.birdVelocityMultiplier, slingshotSettings, t);
        return amplitude;
    }

    /// <summary>Each with a chance of one in six, a tension haptic on each hand.</summary>
    public static void RandomTensionHaptics(InputHandler inputHandler, float amplitude)
    {
        if (Rand.Range(0, 6) == 0) inputHandler.PlayHapticOnce(HapticType.SlingshotTension, InputType.SlingshotHand, amplitude);
        if (Rand.Range(0, 6) == 0) inputHandler.PlayHapticOnce(HapticType.SlingshotTension, InputType.TensionHand, amplitude);
    }

    /// <summary>The slingshot's impact marker at the preview's hit, when the setting asks for it.</summary>
    public static void UpdateImpactPoint(TavolinComponentSlingshot slingshot, TrajectoryHandler trajectoryHandler)
    {
        if (!DremmSettings.useImpactPoint || slingshot.impactPoint == null) return;
        bool hit = trajectoryHandler.IsIntersecting();
        slingshot.impactPoint.SetActive(hit);
        if (hit) slingshot.impactPoint.Transform.Position = trajectoryHandler.GetLatestTrajectoryHitWorldPosition();
    }

    public static void StopStretch(List<TavolinComponentBird> birds, TavolinComponentSlingshot slingshot, TavolinTriggers tavolinTriggers)
    {
        for (int i = 0; i < birds.Count; i++)
        {
            if (birds[i].flightState != BirdFlightState.InSlingshot) continue;
            tavolinTriggers.OnSlingshotTensionStop(slingshot);
            tavolinTriggers.OnSlingshotTensionStopBird(slingshot, birds[i]);
        }
    }
}
