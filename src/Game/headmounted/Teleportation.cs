/// <summary>
/// Head-mounted movement round a life-size level: the points' looks per state, the move itself
/// behind a fade (the camera rig and the bird platform jump to the chosen point), the level's start
/// position, and the re-selection of the player's point after a restart.
/// </summary>
public partial class TeleportationHandler
{
    public const float REGISTER_SELECTED_MIN_SQR_DISTANCE = 0.64f;
    public const float CONSIDERED_SAME_POINT_DISTANCE_THRESHOLD = 0.5f;
    /// <summary>
    /// Squared so that it compares directly with DistanceSquared: 0.5 * 0.5 = 0.25. Points 0.4
    /// apart give 0.16 and count as the same; points 0.6 apart give 0.36 and do not.
    /// </summary>
    const float SamePointSqr = CONSIDERED_SAME_POINT_DISTANCE_THRESHOLD * CONSIDERED_SAME_POINT_DISTANCE_THRESHOLD;

    public ARTransforms arTransforms;
    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public WorldContext worldContext;
    public LevelContext levelContext;
    public FadeHandler fadeHandler;
    /// <summary>
    /// Taken from the level context once, in the constructor. A different list assigned to the
    /// context later is not picked up here.
    /// </summary>
    public List<TeleportationComponent> points;
    public Action? onTeleport;
    public TavolinComponentBirdPlatform birdPlatform;
    /// <summary>
    /// Target of the pending move, together with the two platform fields below. EnterCurrent or
    /// GoToLevelStartPosition fills them, and MovePlayer reads them only when the fade calls back,
    /// so the last values written before that win.
    /// </summary>
    public Vector3 newPointLevelPosition;
    public Vector3 newBirdPlatformOffset;
    public Quaternion newBirdPlatformRotation = Quaternion.Identity;
    /// <summary>
    /// Rest position of the hovered point's arrow. There is one slot for all points, so it relies
    /// on a single point being hovered at a time and on the arrow being put back before another
    /// point enters hover.
    /// </summary>
    public Vector3 originalPosition;
    /// <summary>
    /// Where the player's point is, kept as a position so that a restart can find the point again
    /// by distance instead of by reference.
    /// </summary>
    public Vector3 activePointLocalPosition;
    public Vector3 originalScale = Vector3.One;
    public float timer;
    public bool hasRestartedLevel;
    public bool hidePoints;
    /// <summary>
    /// While true, the next point to become current is only recorded, with no fade, haptic pulse or
    /// move. It starts true, so the first current point of a new handler does not trigger a
    /// teleport.
    /// </summary>
    public bool resetted = true;
    readonly Action onFaded;

    public TeleportationHandler(ARTransforms arTransforms, InputHandler inputHandler, TavolinTriggers tavolinTriggers, WorldContext worldContext,
        LevelContext levelContext, FadeHandler fadeHandler, Action? onTeleport, TavolinComponentBirdPlatform birdPlatform)
    {
        this.arTransforms = arTransforms;
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.worldContext = worldContext;
        this.levelContext = levelContext;
        this.fadeHandler = fadeHandler;
        this.onTeleport = onTeleport;
        this.birdPlatform = birdPlatform;
        points = levelContext.teleportationPoints;
        onFaded = OnFaded;
    }

    public void Show() => hidePoints = false;

    /// <summary>
    /// Hides the points at once; the flag then makes Tick keep them hidden and hold back hover and
    /// idle visuals until Show.
    /// </summary>
    public void Hide()
    {
        foreach (var p in points) HidePoint(p);
        hidePoints = true;
    }

    public void Reset() => resetted = true;

    /// <summary>
    /// Only sets flags. The next Tick with points shown picks the player's point again, and
    /// resetted keeps that choice from being played as a teleport.
    /// </summary>
    public void RestartLevel()
    {
        hasRestartedLevel = true;
        resetted = true;
    }

    /// <summary>
    /// Runs in a fixed order: settle a pending restart, repeat the hiding, then act on each point's
    /// state. The restart comes first so that the states it assigns are handled in the same call.
    /// </summary>
    public void Tick()
    {
        bool birdInSlingshot = false;
        foreach (var b in levelContext.birds)
            if (b.flightState == BirdFlightState.InSlingshot) { birdInSlingshot = true; break; }

        // A restart while the points are hidden stays pending until they are shown again.
        if (!hidePoints && hasRestartedLevel)
        {
            foreach (var p in points)
            {
                if (Vector3.DistanceSquared(p.Transform.LocalPosition, activePointLocalPosition) < SamePointSqr)
                {
                    // The stored position is moved onto the matched point, so a small offset is
                    // not carried into later comparisons.
                    p.state = TeleportationPointState.Current;
                    activePointLocalPosition = p.Transform.LocalPosition;
                }
                else p.state = TeleportationPointState.Idle;
            }
            hasRestartedLevel = false;
        }
        if (hidePoints && !birdInSlingshot)
            foreach (var p in points) HidePoint(p);

        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // Others request a look by writing state; prevState holds the look last entered.
            // Comparing the two runs the entry code once per change, while the Tick methods run on
            // every call.
            switch (p.state)
            {
                case TeleportationPointState.Current:
                    // Becoming current works even while the points are hidden, unlike hover and
                    // idle, whose entry waits for Show. There the hidden flag makes the entry run
                    // again although the state did not change.
                    if (p.prevState != TeleportationPointState.Current) EnterCurrent(p);
                    break;
                case TeleportationPointState.Hover:
                    if (!hidePoints && (p.prevState != TeleportationPointState.Hover || p.hidden)) EnterHover(p);
                    if (!hidePoints) TickHover(p);
                    break;
                default:
                    if (!hidePoints && (p.prevState != TeleportationPointState.Idle || p.hidden)) EnterIdle(p);
                    if (!hidePoints) TickIdle(p);
                    break;
            }
        }
    }

    void EnterCurrent(TeleportationComponent p)
    {
        // The arrow may have been caught in mid-bob, so it goes back to its rest position before
        // prevState forgets the hover.
        if (p.prevState == TeleportationPointState.Hover && p.arrowIconGeo != null) p.arrowIconGeo.Transform.LocalPosition = originalPosition;
        p.prevState = TeleportationPointState.Current;
        HidePoint(p);
        var t = p.Transform;
        newPointLevelPosition = t.LocalPosition;
        // The offset is given in the point's own frame, so it is turned with the point before
        // being added. An offset of (1, 0, 0) on a point turned half round the vertical axis
        // becomes (-1, 0, 0).
        newBirdPlatformOffset = t.LocalPosition + Vector3.Transform(p.birdPlatformOffset, t.LocalRotation);
        newBirdPlatformRotation = t.LocalRotation * MathX.Euler(p.birdPlatformRotation);
        if (resetted) resetted = false;
        else
        {
            var last = worldContext.lastActiveTeleportationPoint;
            // The world context may still refer to a point that has been destroyed, hence the
            // IsAlive test. The old point gets its idle look later in this Tick if it follows in
            // the list, otherwise in the next one.
            if (last != null && last != p && last.IsAlive) last.state = TeleportationPointState.Idle;
            // Nothing moves here; the jump is made in OnFaded, which the fade handler receives as
            // its callback.
            fadeHandler.Fade(0.4f, onFaded);
            inputHandler.PlayHapticOnce(HapticType.OnTeleport, InputType.TensionHand);
        }
        worldContext.lastActiveTeleportationPoint = p;
        activePointLocalPosition = t.LocalPosition;
    }

    void EnterHover(TeleportationComponent p)
    {
        p.prevState = TeleportationPointState.Hover;
        p.hidden = false;
        // The pad's collider must be on while the point is shown, or the aiming ray could not hit
        // it.
        if (p.levelBlock != null && p.levelBlock.col != null) p.levelBlock.col.Enabled = true;
        p.arrowIconGeo?.SetActive(true);
        p.hoverVisual?.SetActive(true);
        p.regularMarkerGeo?.SetActive(false);
        tavolinTriggers.OnHoverTeleportationPoint(p);
        if (p.arrowIconGeo != null)
        {
            FaceCamera(p);
            // Must be read before TickHover starts to displace the arrow, since the bobbing is
            // added to this value and leaving hover restores it.
            originalPosition = p.arrowIconGeo.Transform.LocalPosition;
        }
        timer = 0f;
    }

    void TickHover(TeleportationComponent p)
    {
        // Unscaled time keeps the arrow moving when game time is slowed or stopped.
        timer += Time.UnscaledDeltaTime;
        if (p.arrowIconGeo != null)
        {
            // One full bob takes two seconds: the arrow is 0.5 up at 0.5 s, back at rest at 1 s
            // and 0.5 down at 1.5 s. Adding to the rest position rather than the current one
            // prevents drift.
            p.arrowIconGeo.Transform.LocalPosition = originalPosition + new Vector3(0f, 0.5f * MathF.Sin(timer * MathF.PI), 0f);
            FaceCamera(p);
        }
        p.hoverVisual?.Transform.Rotate(MathX.Up, 1f);
    }

    /// <summary>
    /// The caller must have checked that the arrow exists. The direction is measured from the
    /// point, not the arrow, so bobbing does not tilt it, and a camera practically on the point
    /// leaves the arrow's heading alone.
    /// </summary>
    void FaceCamera(TeleportationComponent p)
    {
        var d = arTransforms.arCamera.Position - p.Transform.Position;
        if (d.LengthSquared() > 1e-8f) p.arrowIconGeo!.Transform.Forward = d;
    }

    void EnterIdle(TeleportationComponent p)
    {
        if (p.prevState == TeleportationPointState.Hover && p.arrowIconGeo != null) p.arrowIconGeo.Transform.LocalPosition = originalPosition;
        p.prevState = TeleportationPointState.Idle;
        p.hidden = false;
        if (p.levelBlock != null && p.levelBlock.col != null) p.levelBlock.col.Enabled = true;
        p.regularMarkerGeo?.SetActive(true);
        p.arrowIconGeo?.SetActive(false);
        p.hoverVisual?.SetActive(false);
        originalScale = p.Transform.LocalScale;
    }

    void TickIdle(TeleportationComponent p)
    {
        var level = levelContext.level;
        // The pulsing marker is a hint for levels that teach teleportation; elsewhere idle points
        // stand still.
        if (level == null || level.levelSettings.tutorialType != TutorialType.Teleportation || p.regularMarkerGeo == null) return;
        var m = p.regularMarkerGeo.Transform;
        // The size swings by 0.1 either way, so a scale of 1 runs between 0.9 and 1.1, about once
        // every 0.84 s.
        m.LocalScale = originalScale + Vector3.One * 0.1f * MathF.Sin(Time.TimeSinceStart * 7.5f);
        m.Rotate(MathX.Up, 1f);
    }

    /// <summary>
    /// The move comes first, so the callback and the teleport sound find the player already at the
    /// new place.
    /// </summary>
    public void OnFaded()
    {
        MovePlayer();
        onTeleport?.Invoke();
        tavolinTriggers.OnTeleport();
    }

    public void MovePlayer()
    {
        var rig = arTransforms.ARCameraRoot;
        // The level position is converted to the rig's space and raised by 0.35 times the visual
        // scale: a multiplier of 2 lifts the rig by 0.7.
        rig.LocalPosition = arTransforms.LevelWorldToARWorld(newPointLevelPosition) + new Vector3(0f, 0.35f * arTransforms.vrVisualScaleUpMultiplier, 0f);
        var h = arTransforms.ARWorldRoot.TransformPoint(rig.LocalPosition + arTransforms.arCamera.LocalPosition);
        // Points from the head's new place back to the origin, so the player arrives facing it. A
        // head at (3, 1.6, 4) gives (-3, 0, -4); dropping the height keeps the rig upright.
        var look = new Vector3(-h.X, 0f, -h.Z);
        // A head exactly above the origin has no direction to face; the rig keeps its heading.
        if (look.LengthSquared() > 1e-8f) rig.Rotation = MathX.LookRotation(look, MathX.Up);
        var bp = birdPlatform.Transform;
        bp.LocalPosition = newBirdPlatformOffset;
        bp.Rotation = newBirdPlatformRotation;
        if (!birdPlatform.SceneObject.ActiveSelf) birdPlatform.SceneObject.SetActive(true);
    }

    public void GoToLevelStartPosition(TavolinComponentLevel level, bool forceFade)
    {
        birdPlatform.SceneObject.SetActive(true);
        var start = level.levelSettings.startPoint;
        // Without a start point the player stays put and only the bird platform is placed, half a
        // unit along x and z from the rig. The position goes through world space because rig and
        // platform use different parent spaces.
        if (start == null)
        {
            TavolinDebug.Error("[TeleportationHandler::GoToLevelStartPosition] No start teleportation point has been set for the level " + level.SceneObject.Name);
            var rig = arTransforms.ARCameraRoot;
            var world = arTransforms.ARWorldRoot.TransformPoint(rig.LocalPosition + new Vector3(0.5f, 0f, 0.5f));
            birdPlatform.Transform.LocalPosition = arTransforms.ARLevelRoot.InverseTransformPoint(world);
            birdPlatform.Transform.Rotation = rig.Rotation;
            return;
        }
        var t = start.Transform;
        newPointLevelPosition = t.LocalPosition;
        newBirdPlatformOffset = t.LocalPosition + Vector3.Transform(start.birdPlatformOffset, t.LocalRotation);
        newBirdPlatformRotation = t.LocalRotation * MathX.Euler(start.birdPlatformRotation);
        // A player already within 0.5 of the start is left there with no fade or move, unless the
        // caller forces one.
        if (Vector3.DistanceSquared(activePointLocalPosition, newPointLevelPosition) > SamePointSqr || forceFade)
        {
            activePointLocalPosition = newPointLevelPosition;
            fadeHandler.Fade(0.4f, onFaded);
            inputHandler.PlayHapticOnce(HapticType.OnTeleport, InputType.TensionHand);
            // With no last point recorded, the next teleport has no earlier point to send back to
            // idle.
            worldContext.lastActiveTeleportationPoint = null;
        }
    }

    /// <summary>
    /// Moves the rig at once, without a fade, and records the position so that later same-point
    /// tests measure from it.
    /// </summary>
    public void SetLocalPositionAndLocalRotation(Vector3 localPosition, Quaternion localRotation)
    {
        arTransforms.ARCameraRoot.LocalPosition = localPosition;
        arTransforms.ARCameraRoot.LocalRotation = localRotation;
        activePointLocalPosition = localPosition;
    }

    /// <summary>
    /// Puts only the arrow back; the point stays in the hover state.
    /// </summary>
    public void ResetHoveredPoint()
    {
        foreach (var p in points)
            if (p.state == TeleportationPointState.Hover && p.arrowIconGeo != null) p.arrowIconGeo.Transform.LocalPosition = originalPosition;
    }
}

/// <summary>Points the tension hand at teleport points: hover with the ray, choose with the trigger.</summary>
public class TeleportAimHandler
{
    public TavolinComponentSlingshot slingshot;
    public InputHandler inputHandler;
    public LevelContext levelContext;
    public TrajectoryHandler trajectoryHandler;
    public TensionHand tensionHand;
    public Action<bool>? onTeleportHovering;
    public int layerMask;

    public const string TeleportationLayerName = "Teleportation";

    public TeleportAimHandler(TavolinComponentSlingshot slingshot, InputHandler inputHandler, LevelContext levelContext, TrajectoryHandler trajectoryHandler,
        TensionHand tensionHand, Action<bool>? onTeleportHovering)
    {
        this.slingshot = slingshot;
        this.inputHandler = inputHandler;
        this.levelContext = levelContext;
        this.trajectoryHandler = trajectoryHandler;
        this.tensionHand = tensionHand;
        this.onTeleportHovering = onTeleportHovering;
        // Limits both raycasts to the pads' layer, so colliders on other layers neither block the
        // ray nor count as hits.
        layerMask = LayerMask.GetMask(TeleportationLayerName);
    }

    /// <summary>
    /// The ray runs along the tension hand. With one controller that hand's model is not shown and
    /// no input handler poses it, so it takes the pointing hand's pose here; otherwise the ray
    /// would keep the start-up direction and no pad could be pointed at.
    /// </summary>
    Vector3 RayDirection()
    {
        var t = tensionHand.Transform;
        if (!tensionHand.SceneObject.ActiveInHierarchy)
        {
            t.LocalPosition = inputHandler.GetHandLocalPosition(InputType.TensionHand);
            t.LocalRotation = inputHandler.GetHandLocalRotation(InputType.TensionHand);
        }
        return t.Forward;
    }

    /// <summary>Whether the pulling hand's ray meets a teleport pad of the level.</summary>
    public bool PointsAtPad()
    {
        // A level without pads needs no raycast. Otherwise the collider may sit on a child of the
        // point, so the component is looked up through the parents. No point's state changes, but
        // RayDirection may re-pose a hidden tension hand.
        if (levelContext.teleportationPoints.Count == 0) return false;
        var origin = inputHandler.GetHandTrelmWorldPosition(InputType.TensionHand);
        return Engine.Physics.Raycast(origin, RayDirection(), out var hit, 50f, layerMask)
               && hit.Collider != null && hit.Collider.SceneObject.GetComponentInParent<TeleportationComponent>() != null;
    }

    /// <summary>
    /// Only writes the points' states; TeleportationHandler.Tick turns them into looks and moves.
    /// </summary>
    public void Tick()
    {
        TeleportationComponent? hovered = null;
        foreach (var p in levelContext.teleportationPoints)
            if (p.state == TeleportationPointState.Hover) { hovered = p; break; }
        // The slingshot takes precedence: while it is aimed or its band is within reach, a hovered
        // pad is released and none can be chosen.
        if (slingshot.isAiming || slingshot.isRubberbandInGrabRange)
        {
            if (hovered != null) hovered.state = TeleportationPointState.Idle;
            return;
        }
        // No aiming until the flying bird has hit something; a pad already hovered keeps its state
        // meanwhile.
        foreach (var b in levelContext.birds)
            if (b.flightState == BirdFlightState.InFlight && !b.hasImpacted) return;

        var origin = inputHandler.GetHandTrelmWorldPosition(InputType.TensionHand);
        var dir = RayDirection();
        if (Engine.Physics.Raycast(origin, dir, out var hit, 50f, layerMask))
        {
            var p = hit.Collider != null ? hit.Collider.SceneObject.GetComponentInParent<TeleportationComponent>() : null;
            // The old pad is released before a new one is hovered, which keeps hover to one point
            // at a time.
            if (hovered != null && hovered != p) hovered.state = TeleportationPointState.Idle;
            if (p == null) return;
            trajectoryHandler.DrawLinearTrajectoryWithSpecialMarker(origin, dir);
            // The trigger chooses a pad even if it was not hovered first. Pressing on the pad that
            // is already current changes nothing, because its entry code has already run.
            if (inputHandler.TriggerPressDown()) p.state = TeleportationPointState.Current;
            else if (p.state != TeleportationPointState.Hover && p.state != TeleportationPointState.Current)
            {
                // Reached only on the change into hover, so a ray resting on a pad does not repeat
                // the pulse or the callback.
                p.state = TeleportationPointState.Hover;
                inputHandler.PlayHapticOnce(HapticType.OnClick, InputType.TensionHand);
                onTeleportHovering?.Invoke(true);
            }
        }
        else
        {
            if (hovered != null) hovered.state = TeleportationPointState.Idle;
            // Called on every tick in which the ray misses, not just when a hover ends, so the
            // callback must tolerate repeats.
            onTeleportHovering?.Invoke(false);
        }
    }
}

/// <summary>
/// Fades the view to black while the head is too close to the level, has walked too far from its
/// rig's origin, or is inside scenery; fades it back in when none holds.
/// </summary>
public class PlayerConstraintsHandler
{
    public enum State
    {
        Visibile = 0,
        Faded = 1,
    }

    public const float TOO_CLOSE_TO_LEVEL = 6f;
    public const float TOO_FAR_AWAY_FROM_CAMERA_ORIGIN = 1.5f;

    public ARTransforms arTransforms;
    public FadeHandler fadeHandler;
    public FadeOnImpactComponent? fadeOnImpactComponent;
    /// <summary>
    /// The wanted view; prevState is the one whose fade has been started. Both start as Visibile,
    /// so no fade runs until a limit is broken.
    /// </summary>
    public State state;
    public State prevState;

    public PlayerConstraintsHandler(ARTransforms arTransforms, FadeHandler fadeHandler, FadeOnImpactComponent? fadeOnImpactComponent)
    {
        this.arTransforms = arTransforms;
        this.fadeHandler = fadeHandler;
        this.fadeOnImpactComponent = fadeOnImpactComponent;
    }

    /// <summary>
    /// One broken limit is enough to black out the view, and all must be clear before it returns.
    /// </summary>
    bool Violated => (fadeOnImpactComponent != null && fadeOnImpactComponent.fade) || IsTooCloseToLevel() || IsTooFarAwayFromCameraOrigin();

    /// <summary>
    /// A change takes two calls: one sets the new state, the next starts its fade. A limit broken
    /// for a moment therefore still gets its fade-out before the fade-in follows.
    /// </summary>
    public void Tick()
    {
        if (state == State.Visibile)
        {
            if (prevState != State.Visibile)
            {
                prevState = State.Visibile;
                fadeHandler.FadeIn(0.4f);
            }
            if (Violated) state = State.Faded;
        }
        else
        {
            if (prevState != State.Faded)
            {
                prevState = State.Faded;
                fadeHandler.FadeOut(0.4f);
            }
            if (!Violated) state = State.Visibile;
        }
    }

    /// <summary>
    /// Clears only the scenery contact. The view state is untouched, so a faded view comes back
    /// through Tick, and only if both distance limits hold.
    /// </summary>
    public void Reset()
    {
        if (fadeOnImpactComponent == null) return;
        fadeOnImpactComponent.fade = false;
        fadeOnImpactComponent.collisionCounter = 0;
    }

    /// <summary>
    /// Compares squares to avoid a root: a head 5 units from the level root gives 25, under 36, and
    /// is too close; exactly 6 is allowed.
    /// </summary>
    public bool IsTooCloseToLevel() =>
        Vector3.DistanceSquared(arTransforms.ARLevelRoot.Position, arTransforms.arCamera.Position) < TOO_CLOSE_TO_LEVEL * TOO_CLOSE_TO_LEVEL;

    /// <summary>
    /// The camera's local position is relative to its rig, so a teleport, which moves the rig, does
    /// not count as walking away. Height counts too: 1.2 sideways and 1 up give 2.44, over the
    /// limit of 2.25.
    /// </summary>
    public bool IsTooFarAwayFromCameraOrigin() =>
        arTransforms.arCamera.LocalPosition.LengthSquared() > TOO_FAR_AWAY_FROM_CAMERA_ORIGIN * TOO_FAR_AWAY_FROM_CAMERA_ORIGIN;
}
