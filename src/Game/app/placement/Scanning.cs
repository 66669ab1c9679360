/*
 * Runs the scanning step, in which the player aims the phone at a tracked surface and taps to put
 * the level there. Each frame ScanningGameState.Tick calls the placement handler, which casts a
 * ray and reports a hover, a miss or a tap through three callbacks. The handler is built before
 * the state that receives it, so whoever builds both must connect those callbacks to the state's
 * OnPlaceLevel methods. A tap sets a flag that the state's next Tick turns into analytics and the
 * next game state. Init and Stop bracket every visit, and the rescan button is a separate
 * one-listener switch.
 */
using QMCommon;
using QMCommon.AR;

/// <summary>The scanning state's designer objects and tuning.</summary>
[Serializable]
public class ScanningGameStateData
{
    /// <summary>
    /// The scene references in this class may be left empty: the scanning state tests each one
    /// before using it and carries on without it.
    /// </summary>
    public SceneObject? pointCloudVisualizer;
    public SceneObject? surfaceVisualizer;
    public SceneObject? tutorialCanvas;
    public SceneObject? tutorialRoot;
    public SceneObject? UIRoot;
    public SceneObject? tutorialFindSurface;
    public SceneObject? tutorialTapToPlace;
    public SceneObject? tutorialPlacementTooClose;
    public SceneObject? tutorialPlacementIdeal;
    public SceneObject? tutorialPlacementTooFar;
    public SceneObject? tutorialPlacementTooCloseText;
    public SceneObject? tutorialPlacementIdealText;
    public SceneObject? tutorialPlacementTooFarText;
    /// <summary>The quality bar: a screen rectangle with an image.</summary>
    public RectTransform? idealPlacementSlider;
    /// <summary>
    /// Tinted with the same gradient colour as the quality bar while the player aims.
    /// </summary>
    public MeshRenderer? placementRender;
    /// <summary>
    /// Hidden and lowered by Init, then put back and shown again by Stop.
    /// </summary>
    public SceneObject? shadowReciever;
    public SceneObject? levelRoot;
    public SceneObject? visualWorldRoot;
    /// <summary>Metres from the camera to the aimed point → content scale.</summary>
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 0.04f, 6f, 0.5f);
    /// <summary>Distance in content units → quality factor.</summary>
    public AnimationCurve distanceFactorCurve = AnimationCurve.Linear(0f, 0f, 20f, 0f);
    /// <summary>Camera pitch in degrees → quality factor.</summary>
    public AnimationCurve angleFactorCurve = AnimationCurve.Linear(0f, 0f, 180f, 0f);
    /// <summary>
    /// Sampled at the quality value, which is clamped to 0.1..1, so the part of the gradient below
    /// 0.1 is not reached.
    /// </summary>
    public Gradient sliderColor = new();
}

/// <summary>
/// Aims with the ray through the centre of the AR camera's view at the tracked surfaces, moves the
/// placement indicator there and places the level on a tap.
/// </summary>
public class PlaceLevelHandlerDremm
{
    public const float MaxRayLength = 100f;

    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    public readonly SceneObject placeLevelIndicator;
    readonly Transform placeLevelIndicatorTransform;
    /// <summary>
    /// Child 0 of the indicator, shown when the ray misses after a surface has been found. Both
    /// looks are picked by child order, so reordering the children in the scene swaps them; a
    /// missing child leaves its field null.
    /// </summary>
    public readonly SceneObject? placementNotPossibleObject;
    public readonly SceneObject? placementPossibleObject;
    readonly Action<Vector3> onPlaceCallback;
    readonly Action<Vector3> onHoverCallback;
    readonly Action onHoverNoSurface;
    readonly FunnelTrackingHandler funnelTrackingHandler;
    /// <summary>
    /// The last successful hit, written by both Tick and IsIntersectingTrajectory and left as it
    /// was on a miss. Tick uses it for a placement only in a frame whose own ray has hit.
    /// </summary>
    public RaycastHit trajectoryHit;
    /// <summary>
    /// True once the ray has hit a surface since the last Reset. It limits the PlaceableArea event
    /// to one per scanning visit and enables the "not possible" look.
    /// </summary>
    public bool foundPlaceableeArea;

    public PlaceLevelHandlerDremm(InputHandler inputHandler, ConsumableInput consumableInput, SceneObject? placeLevelIndicator,
        Action<Vector3> onPlaceCallback, Action<Vector3> onHoverCallback, Action onHoverNoSurface, FunnelTrackingHandler funnelTrackingHandler)
    {
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        // A scene without an indicator still places; the stand-in object shows nothing.
        this.placeLevelIndicator = placeLevelIndicator ?? new SceneObject("Place level indicator");
        placeLevelIndicatorTransform = this.placeLevelIndicator.Transform;
        if (placeLevelIndicatorTransform.ChildCount > 0) placementNotPossibleObject = placeLevelIndicatorTransform.GetChild(0).SceneObject;
        if (placeLevelIndicatorTransform.ChildCount > 1) placementPossibleObject = placeLevelIndicatorTransform.GetChild(1).SceneObject;
        this.onPlaceCallback = onPlaceCallback;
        this.onHoverCallback = onHoverCallback;
        this.onHoverNoSurface = onHoverNoSurface;
        this.funnelTrackingHandler = funnelTrackingHandler;
    }

    public void Reset() => foundPlaceableeArea = false;

    /// <summary>
    /// Reports exactly one of hover or no surface per call, and after a hover possibly a placement.
    /// Since the hover comes first, the content's origin and scale already belong to the tapped
    /// point when the place callback runs.
    /// </summary>
    public void Tick()
    {
        // A mask with a single bit, so the ray meets nothing but the surface colliders: layer 8
        // gives 1 << 8 = 256. Reading the layer also registers its name if the project has none.
        int mask = 1 << SurfaceVisualiser.UnscaledContentLayer;
        placeLevelIndicator.SetActive(true);
        bool possible = false;
        var cam = ARCamera.GetInstance()?.GetARCamera();
        if (cam != null)
        {
            var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            if (Physics.Raycast(ray, out var hit, MaxRayLength, mask))
            {
                trajectoryHit = hit;
                var p = hit.Point;
                // The horizontal direction from the player to the point turns the indicator to
                // face away from the player. With the head straight above the point this vector is
                // almost zero and gives no direction, so the length test below keeps the previous
                // rotation.
                var away = p - inputHandler.GetHeadTrelmWorldPosition();
                away.Y = 0f;
                placeLevelIndicatorTransform.Position = p;
                if (away.LengthSquared() > 1e-8f) placeLevelIndicatorTransform.Rotation = MathX.LookRotation(away, MathX.Up);
                var content = ARContentCamera.GetInstance();
                // The origin is moved before the hover callback because that callback sets the
                // content scale for this same point.
                if (content != null) content.scaledObjectOrigin = p;
                onHoverCallback(p);
                if (!foundPlaceableeArea)
                {
                    funnelTrackingHandler.TrackFunnelEvent(FunnelTrackingHandler.Funnel.PlaceableArea);
                    foundPlaceableeArea = true;
                }
                possible = true;
            }
        }
        if (!possible) onHoverNoSurface();
        placementPossibleObject?.SetActive(possible);
        // Before the first surface is found neither look is shown; afterwards a miss shows this
        // one.
        placementNotPossibleObject?.SetActive(!possible && foundPlaceableeArea);
        // The order of the tests matters: TryConsumeInput comes last, so a tap that hits no
        // surface is not consumed here.
        if (inputHandler.TriggerPressDown() && possible && consumableInput.TryConsumeInput())
        {
            // Tick switches the indicator on again at its start, so it stays hidden only while
            // Tick is not called, as after a placement.
            placeLevelIndicator.SetActive(false);
            onPlaceCallback(trajectoryHit.Point);
        }
    }

    /// <summary>A physics ray of the given length against the default ray-cast layers; the hit is kept.</summary>
    public bool IsIntersectingTrajectory(Vector3 position, Vector3 direction, float length)
    {
        bool hit = Physics.Raycast(position, direction, out var h, length, LayerMask.DefaultRaycastLayers);
        if (hit) trajectoryHit = h;
        return hit;
    }
}

/// <summary>The rescan button's designer objects.</summary>
[Serializable]
public class RescanHandlerData
{
    public SceneObject? gameObjectRescan;
    public Button? buttonRescan;
}

/// <summary>The one rescan button: it shows exactly while a state has registered a listener.</summary>
public class RescanHandler
{
    readonly RescanHandlerData data;
    readonly TavolinTriggers tavolinTriggers;
    /// <summary>
    /// Holds a single listener: SetListener replaces the earlier one, and null makes a click do
    /// nothing.
    /// </summary>
    Action? onRescanClicked;

    public RescanHandler(RescanHandlerData data, TavolinTriggers tavolinTriggers)
    {
        this.data = data;
        this.tavolinTriggers = tavolinTriggers;
        data.buttonRescan?.OnClick.AddListener(OnRescanClicked);
        data.gameObjectRescan?.SetActive(false);
    }

    public bool HasListener => onRescanClicked != null;

    public void SetListener(Action listener)
    {
        onRescanClicked = listener;
        data.gameObjectRescan?.SetActive(true);
    }

    public void RemoveListener()
    {
        data.gameObjectRescan?.SetActive(false);
        onRescanClicked = null;
    }

    /// <summary>
    /// Shows the button without touching the listener, as DeactivateButton hides it without
    /// dropping the listener. HasListener therefore does not tell whether the button is visible.
    /// </summary>
    public void ActivateButton() => data.gameObjectRescan?.SetActive(true);

    public void DeactivateButton() => data.gameObjectRescan?.SetActive(false);

    public void OnRescanClicked()
    {
        // The local copy is what gets called, so the click still reaches its listener if the tap
        // trigger leads to RemoveListener, and a listener may remove itself.
        var listener = onRescanClicked;
        if (listener == null) return;
        if (data.buttonRescan != null) tavolinTriggers.OnTapEnabledButton(data.buttonRescan);
        listener();
    }
}

/// <summary>
/// The player points the phone at a surface and taps to put the level there. Entered from the
/// title and the menus' rescan button, and run inside a level while the player rescans.
/// </summary>
public class ScanningGameState : GameStateBase
{
    /// <summary>
    /// How far below its base position the shadow receiver is put during scanning, in world units.
    /// </summary>
    public const float ShadowReceiverDrop = 0.03f;

    readonly ScanningGameStateData data;
    readonly PlaceLevelHandlerDremm placeLevelHandler;
    readonly GroundPlanesHandler groundPlanesHandler;
    readonly TavolinTriggers tavolinTriggers;
    readonly DremmGameDataPersistent dremmGameDataPersistent;
    readonly FunnelTrackingHandler funnelTrackingHandler;
    readonly SceneObject?[] themeProps;
    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly Image? sliderImage;
    /// <summary>Where the shadow receiver stands while the level is placed (taken at the first entry); scanning lowers it from here, never further.</summary>
    Vector3? shadowRecieverBase;
    GameStateName nextGameState = GameStateName.Scanning;
    /// <summary>
    /// Set by OnPlaceLevel and cleared by the Tick that follows. Despite its name it means that a
    /// placement is waiting to be handled; the next state may also be Ingame.
    /// </summary>
    bool goToWorldSelectGameState;
    public float duration;
    /// <summary>
    /// Figures of the last reported placement, from which the next rescan's deltas are taken.
    /// </summary>
    public float previousHeight, previousPitchAngle, previousGroundDistance;
    /// <summary>
    /// Stays true until the first placement is reported. Until then hovering keeps the level
    /// hidden; later scans show it moving with the aim.
    /// </summary>
    public bool isfirstScan = true;

    public ScanningGameState(ScanningGameStateData data, PlaceLevelHandlerDremm placeLevelHandler, GroundPlanesHandler groundPlanesHandler,
        TavolinTriggers tavolinTriggers, DremmGameDataPersistent dremmGameDataPersistent, FunnelTrackingHandler funnelTrackingHandler,
        SceneObject?[] themeProps, InputHandler inputHandler, ConsumableInput consumableInput)
    {
        this.data = data;
        this.placeLevelHandler = placeLevelHandler;
        this.groundPlanesHandler = groundPlanesHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.dremmGameDataPersistent = dremmGameDataPersistent;
        this.funnelTrackingHandler = funnelTrackingHandler;
        this.themeProps = themeProps;
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        sliderImage = data.idealPlacementSlider?.SceneObject.GetComponent<Image>();
    }

    /// <summary>
    /// Looked up at each access and possibly null, so callers take it into a local and test it.
    /// </summary>
    static ARContentCamera? Content => ARContentCamera.GetInstance();

    static SurfaceTrackerDevice? Tracker => SurfaceTracker.GetInstance()?.GetDevice();

    public override void Init()
    {
        data.pointCloudVisualizer?.SetActive(true);
        data.surfaceVisualizer?.SetActive(true);
        data.tutorialCanvas?.SetActive(true);
        data.tutorialRoot?.SetActive(true);
        data.tutorialTapToPlace?.SetActive(false);
        data.tutorialFindSurface?.SetActive(false);
        if (data.shadowReciever != null)
        {
            // The base is taken once, so entering again without a Stop still gives base minus
            // 0.03, not minus 0.06.
            shadowRecieverBase ??= data.shadowReciever.Transform.Position;
            data.shadowReciever.Transform.Position = shadowRecieverBase.Value - new Vector3(0f, ShadowReceiverDrop, 0f);
            data.shadowReciever.SetActive(false);
        }
        // Destroys the ground colliders made for the previous placement; OnPlaceLevel builds new
        // ones.
        groundPlanesHandler.Reset();
        var content = Content;
        if (content != null)
        {
            // Drops the turn set by an earlier placement, so aiming starts unrotated. OnPlaceLevel
            // sets both values again.
            content.useDeltas = false;
            content.rotationDelta = Quaternion.Identity;
        }
        Tracker?.SetTrackingEnabled(true);
        data.UIRoot?.SetActive(true);
        // Tick returns this field, which still holds the state chosen when the last visit ended.
        // Without this line a new visit would leave again on its first Tick.
        nextGameState = GameStateName.Scanning;
        duration = 0f;
        placeLevelHandler.Reset();
    }

    /// <summary>
    /// Returns Scanning while the player aims. A tap is handled inside placeLevelHandler.Tick, so
    /// that call still returns Scanning and the change of state comes one Tick later.
    /// </summary>
    public override GameStateName Tick()
    {
        // Unscaled time, so the reported scan duration does not depend on the game's time scale.
        duration += Time.UnscaledDeltaTime;
        // The back key before a placement goes back to the title (inside a level the rescan ignores it).
        if (!goToWorldSelectGameState && inputHandler.BackButton())
        {
            nextGameState = GameStateName.TitleScreen;
            return nextGameState;
        }
        if (goToWorldSelectGameState)
        {
            ReportPlacement();
            if (DremmSettings.playSelectedLevelAtStart)
            {
                // The level asked for at launch, once: later placements follow the ordinary road.
                DremmSettings.playSelectedLevelAtStart = false;
                nextGameState = GameStateName.Ingame;
            }
            else if (dremmGameDataPersistent.onboardingLevel)
            {
                nextGameState = GameStateName.Ingame;
                if (themeProps.Length > 0) themeProps[0]?.SetActive(true);
            }
            else nextGameState = GameStateName.WorldSelect;
            // Init does not clear this flag, so it must be cleared here; otherwise the next visit
            // would report a placement at once instead of aiming.
            goToWorldSelectGameState = false;
        }
        else placeLevelHandler.Tick();
        return nextGameState;
    }

    public override void Stop()
    {
        data.tutorialCanvas?.SetActive(false);
        data.tutorialRoot?.SetActive(false);
        data.tutorialTapToPlace?.SetActive(false);
        data.tutorialFindSurface?.SetActive(false);
        data.UIRoot?.SetActive(false);
        data.pointCloudVisualizer?.SetActive(false);
        data.surfaceVisualizer?.SetActive(false);
        if (data.shadowReciever != null)
        {
            // The position is restored before the receiver is shown, so it does not appear at the
            // lowered height.
            if (shadowRecieverBase != null) data.shadowReciever.Transform.Position = shadowRecieverBase.Value;
            data.shadowReciever.SetActive(true);
        }
    }

    /// <summary>
    /// Runs for each frame whose ray hits a surface. Without an AR camera or content camera it
    /// still switches the hints and the level, but leaves scale and quality alone.
    /// </summary>
    public void OnPlaceLevelHover(Vector3 worldPosition)
    {
        data.tutorialTapToPlace?.SetActive(true);
        data.tutorialFindSurface?.SetActive(false);
        data.levelRoot?.SetActive(!isfirstScan);
        data.visualWorldRoot?.SetActive(!isfirstScan);
        var cam = ARCamera.GetInstance()?.GetARCamera();
        var content = Content;
        if (cam == null || content == null) return;
        float d = Vector3.Distance(cam.Transform.Position, worldPosition);
        content.SetScale(data.scaleCurve.Evaluate(d));
        float pitch = content.scaledCamera != null ? content.scaledCamera.Transform.EulerAngles.X : cam.Transform.EulerAngles.X;
        // The distance in metres is divided by cameraScale, read after SetScale, to get content
        // units: 3 m at a scale of 0.25 is 12 units.
        float q = Quality(data, pitch, d / content.cameraScale);
        ShowQuality(q);
    }

    /// <summary>The placement quality 0.1..1 for a camera pitch (degrees) and a distance in content units.</summary>
    public static float Quality(ScanningGameStateData data, float pitch, float contentDistance) =>
        MathX.Clamp(data.angleFactorCurve.Evaluate(pitch) * data.distanceFactorCurve.Evaluate(contentDistance), 0.1f, 1f);

    public enum QualityBand
    {
        TooClose,
        Ideal,
        TooFar,
    }

    /// <summary>
    /// Lower bounds belong to the higher band: an angle factor of 0.8 times a distance factor of
    /// 0.5 gives 0.4, which is Ideal, and 0.77 is already TooFar. A product of 0 is clamped to 0.1
    /// and gives TooClose.
    /// </summary>
    public static QualityBand BandOf(float q) => q < 0.4f ? QualityBand.TooClose : q < 0.77f ? QualityBand.Ideal : QualityBand.TooFar;

    void ShowQuality(float q)
    {
        var band = BandOf(q);
        data.tutorialPlacementTooClose?.SetActive(band == QualityBand.TooClose);
        data.tutorialPlacementTooCloseText?.SetActive(band == QualityBand.TooClose);
        data.tutorialPlacementIdeal?.SetActive(band == QualityBand.Ideal);
        data.tutorialPlacementIdealText?.SetActive(band == QualityBand.Ideal);
        data.tutorialPlacementTooFar?.SetActive(band == QualityBand.TooFar);
        data.tutorialPlacementTooFarText?.SetActive(band == QualityBand.TooFar);
        var color = data.sliderColor.Evaluate(q);
        // The bar's width follows the quality: 0.1 gives 100 and 1 gives 1000.
        data.idealPlacementSlider?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, q * 1000f);
        if (sliderImage != null) sliderImage.Color = color;
        if (data.placementRender != null && data.placementRender.Material != null) data.placementRender.Material.Color = color;
    }

    public void OnPlaceLevelHoverNoSurface()
    {
        data.tutorialTapToPlace?.SetActive(false);
        data.tutorialFindSurface?.SetActive(true);
        // Hides the level on rescans too; the next hover on a surface brings it back.
        data.levelRoot?.SetActive(false);
        data.visualWorldRoot?.SetActive(false);
    }

    /// <summary>
    /// Fixes the content's turn and origin, asks for the state change, stops tracking and builds
    /// the ground. Without a content camera no ground is made, but the placement still goes
    /// through.
    /// </summary>
    public void OnPlaceLevel(Vector3 worldPosition)
    {
        var cam = ARCamera.GetInstance()?.GetARCamera();
        var content = Content;
        if (content != null && cam != null)
        {
            // The levels are built facing −z (their birds wait on that side, toward the slingshot): the
            // turn that keeps the camera's heading puts the player on that side. A further half turn
            // would show the player the level's back, with the birds beyond it.
            var r = Quaternion.Inverse(cam.Transform.Rotation);
            // Takes the heading of the inverse camera rotation, flattened onto the horizontal
            // plane so that pitch does not tilt the level. For a level camera turned 30 degrees
            // about the up axis this is 30 degrees the other way.
            float yaw = MathX.EulerAngles(MathX.LookRotation(MathX.ProjectOnPlane(MathX.Rotate(r, MathX.Forward), MathX.Up), MathX.Up)).Y;
            content.useDeltas = true;
            content.rotationDelta = MathX.AngleAxis(yaw, MathX.Up);
            content.scaledObjectOrigin = worldPosition;
            // The horizontal vector from the placed point toward the camera, not normalised.
            var forward = cam.Transform.Position - worldPosition;
            forward.Y = 0f;
            content.worldForward = forward;
        }
        goToWorldSelectGameState = true;
        tavolinTriggers.OnPlaceLevel(worldPosition);
        Tracker?.SetTrackingEnabled(false);
        // Must follow the assignments above, because the origin and yaw are read back from the
        // content camera. The colliders are built with the same scale and turn as the content.
        if (content != null)
            groundPlanesHandler.GenerateGroundPlanes(content.scaledObjectOrigin, content.cameraScale, MathX.EulerAngles(content.rotationDelta).Y);
        data.levelRoot?.SetActive(true);
        data.visualWorldRoot?.SetActive(true);
    }

    /// <summary>The numbers the placement analytics report for a content camera at <paramref name="p"/> with content scale <paramref name="s"/>.</summary>
    public static (float height, float groundDistance, float pitchAngle, float width) PlacementFigures(Vector3 p, float s)
    {
        // The scale cancels out of the pitch but not out of the lengths: p = (3, 5, 4) with s =
        // 0.1 gives height 0.5, ground distance 0.5, pitch 45 degrees and width 0.9.
        float height = s * p.Y;
        float ground = s * new Vector2(p.X, p.Z).Length();
        // Straight above the level (no ground distance) is 90 degrees, not the NaN of a division by zero.
        float pitch = MathF.Atan2(height, ground) * 57.29578f;
        return (height, ground, pitch, 9f * s);
    }

    void ReportPlacement()
    {
        var content = Content;
        // With no scaled camera the position is zero, so height, ground distance and pitch are all
        // reported as 0.
        var p = content?.scaledCamera != null ? content.scaledCamera.Transform.Position : Vector3.Zero;
        float s = content?.cameraScale ?? 1f;
        var (height, ground, pitch, width) = PlacementFigures(p, s);
        if (isfirstScan)
        {
            funnelTrackingHandler.TrackFunnelEvent(FunnelTrackingHandler.Funnel.TapToPlaceLevel);
            Tracking.Track("scan")
                .AddParameter("action", dremmGameDataPersistent.onboardingLevel ? "1st scan " : "scan")
                .AddParameter("duration", duration)
                .AddParameter("width", width)
                .AddParameter("height", height)
                .AddParameter("pitch_angle", pitch)
                .AddParameter("ground_distance", ground)
                .Submit();
            isfirstScan = false;
        }
        else
        {
            // Deltas are previous minus current, so a height going from 0.5 to 0.3 reports +0.2.
            Tracking.Track("rescan")
                .AddParameter("duration", duration)
                .AddParameter("width", width)
                .AddParameter("height", height)
                .AddParameter("height_delta", previousHeight - height)
                .AddParameter("pitch_angle", pitch)
                .AddParameter("pitch_angle_delta", previousPitchAngle - pitch)
                .AddParameter("ground_distance", ground)
                .AddParameter("ground_distance_delta", previousGroundDistance - ground)
                .Submit();
        }
        // Stored after both kinds of report, so the first rescan is compared with the first scan
        // and each later one with the rescan before it.
        previousHeight = height;
        previousPitchAngle = pitch;
        previousGroundDistance = ground;
    }
}
