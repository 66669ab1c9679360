// Stand-ins for the phone application's placement, menus, device and presentation pieces that are
// built beside the entry point and its states. Each has the shape its callers use and the least
// behaviour that keeps the road title -> level -> win going. A class is deleted from this file when
// its real one is added.

/// <summary>Device services: the camera permission, read from the platform stand-in.</summary>
public static class BestPluginEverMade
{
    public enum CameraPermission
    {
        Denied = 0,
        Granted = 1,
        ShouldAsk = 2,
    }

    public static void Init() { }

    /// <summary>
    /// Collapses the platform's answer to two values: Granted stays Granted, and every other
    /// platform state becomes Denied. ShouldAsk therefore never comes back from this call, and a
    /// caller must treat Denied as covering the not-yet-asked case too.
    /// </summary>
    public static CameraPermission GetCameraPermission() =>
        Platform.DevicePluginNative.GetCameraPermission() == Platform.CameraPermissionState.Granted ? CameraPermission.Granted : CameraPermission.Denied;

    public static bool CanOpenSettings() => Platform.DevicePluginNative.GetCanOpenSettings();

    public static void OpenSettings() => Platform.DevicePluginNative.OpenSettings();
}

[Serializable]
public class RescanHandlerData
{
    public SceneObject? gameObjectRescan;
    public Button? buttonRescan;
}

/// <summary>The single rescan button: shown exactly while a listener is registered.</summary>
public class RescanHandler
{
    readonly RescanHandlerData data;
    readonly TavolinTriggers tavolinTriggers;
    /// <summary>
    /// Null means no one is waiting for a rescan. It gates OnRescanClicked independently of whether
    /// the button is visible.
    /// </summary>
    Action? listener;

    /// <summary>
    /// Subscribes to the button once for the handler's lifetime; later listener changes only swap
    /// the field, so clicks are not delivered twice. The button starts hidden because no listener
    /// exists yet.
    /// </summary>
    public RescanHandler(RescanHandlerData data, TavolinTriggers tavolinTriggers)
    {
        this.data = data;
        this.tavolinTriggers = tavolinTriggers;
        data.buttonRescan?.OnClick.AddListener(OnRescanClicked);
        data.gameObjectRescan?.SetActive(false);
    }

    /// <summary>
    /// There is a single slot: a second call replaces the earlier listener without telling it.
    /// </summary>
    public void SetListener(Action onRescanClicked) { listener = onRescanClicked; data.gameObjectRescan?.SetActive(true); }
    public void RemoveListener() { data.gameObjectRescan?.SetActive(false); listener = null; }
    /// <summary>
    /// Changes visibility only and leaves the listener alone, as DeactivateButton does, so a state
    /// can hide the button for a while and show it again without registering anew. Shown with no
    /// listener, the button ignores presses.
    /// </summary>
    public void ActivateButton() => data.gameObjectRescan?.SetActive(true);
    public void DeactivateButton() => data.gameObjectRescan?.SetActive(false);

    /// <summary>
    /// The tap feedback runs before the listener, so it is already given if the listener changes
    /// state or calls RemoveListener. Without a listener there is neither feedback nor action.
    /// </summary>
    public void OnRescanClicked()
    {
        if (listener == null) return;
        if (data.buttonRescan != null) tavolinTriggers.OnTapEnabledButton(data.buttonRescan);
        listener();
    }
}

/// <summary>Aims the placement with the centre ray; this stand-in places on the first tap.</summary>
public class PlaceLevelHandlerDremm
{
    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly Action<Vector3> onPlace;

    public PlaceLevelHandlerDremm(InputHandler inputHandler, ConsumableInput consumableInput, SceneObject? placeLevelIndicator,
        Action<Vector3> onPlaceCallback, Action<Vector3> onHoverCallback, Action onHoverNoSurface, FunnelTrackingHandler funnelTrackingHandler)
    {
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        onPlace = onPlaceCallback;
    }

    /// <summary>
    /// Acts only on the frame the press begins, and only if nothing earlier has consumed it. The
    /// press is consumed before the callback, so code reached through onPlace, or running later and
    /// checking CanConsumeInput, does not take the same tap as its own. The callback receives the
    /// zero vector, not a surface point.
    /// </summary>
    public void Tick()
    {
        if (inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput())
        {
            consumableInput.ConsumeInput();
            onPlace(Vector3.Zero);
        }
    }

    public void Reset() { }
}

[Serializable]
public class ScanningGameStateData
{
    public SceneObject? UIRoot;
}

/// <summary>Scanning: the stand-in places at once on a tap and goes on to the onboarding level or world select.</summary>
public class ScanningGameState : GameStateBase
{
    readonly ScanningGameStateData data;
    readonly PlaceLevelHandlerDremm placeLevelHandler;
    readonly DremmGameDataPersistent save;
    /// <summary>
    /// The state Tick will return. OnPlaceLevel is what moves it away from Scanning.
    /// </summary>
    GameStateName next;

    public ScanningGameState(ScanningGameStateData data, PlaceLevelHandlerDremm placeLevelHandler, GroundPlanesHandler groundPlanesHandler,
        TavolinTriggers tavolinTriggers, DremmGameDataPersistent dremmGameDataPersistent, FunnelTrackingHandler funnelTrackingHandler,
        SceneObject[] themeProps, InputHandler inputHandler, ConsumableInput consumableInput)
    {
        this.data = data;
        this.placeLevelHandler = placeLevelHandler;
        save = dremmGameDataPersistent;
    }

    /// <summary>
    /// Setting next back to Scanning matters on re-entry: the value left by the previous placement
    /// would otherwise end the state on its first Tick.
    /// </summary>
    public override void Init() { next = GameStateName.Scanning; data.UIRoot?.SetActive(true); placeLevelHandler.Reset(); }

    public override GameStateName Tick()
    {
        // Runs before next is read, so a placement made during this call changes the state in the
        // same frame.
        placeLevelHandler.Tick();
        return next;
    }

    public override void Stop() => data.UIRoot?.SetActive(false);

    public void OnPlaceLevelHover(Vector3 worldPosition) { }
    public void OnPlaceLevelHoverNoSurface() { }

    /// <summary>
    /// Takes the level's position from the tracked camera's pose rather than from the argument,
    /// then chooses the next state. If either camera is missing, the placement is skipped but the
    /// state still moves on.
    /// </summary>
    public void OnPlaceLevel(Vector3 worldPosition)
    {
        // The level stands 1.2 m in front of the camera, seen from 30 degrees above, 35 units away.
        var content = QMCommon.AR.ARContentCamera.Instance;
        var tracked = QMCommon.AR.ARCamera.Instance?.GetARCamera();
        if (content != null && tracked != null)
        {
            var forward = tracked.Transform.Forward;
            // Dropping the vertical part keeps the distance horizontal, so tilting the phone
            // neither raises nor sinks the level. A view direction of (0, -0.6, 0.8) becomes (0,
            // 0, 0.8), then (0, 0, 1) once normalised.
            forward.Y = 0f;
            forward = MathX.SafeNormalize(forward);
            // A camera looking straight up or down has no horizontal direction left. Without this
            // fallback the origin would land on the camera itself and the cross product below
            // would give a zero rotation axis.
            if (forward == Vector3.Zero) forward = MathX.Forward;
            // The height is the camera's own, since forward is flat: a camera at (0, 1.5, 0)
            // facing (0, 0, 1) gives the origin (0, 1.5, 1.2).
            content.scaledObjectOrigin = tracked.Transform.Position + forward * 1.2f;
            // Up and forward are perpendicular unit vectors here, so the result is a horizontal
            // unit axis that needs no normalising. Tilting about it pitches the view without
            // rolling it.
            var right = Vector3.Cross(MathX.Up, forward);
            content.rotationDelta = MathX.AngleAxis(30f, right);
            content.useDeltas = true;
            // Makes 35 content units span the 1.2 m above, about 0.034 m per unit. The two 1.2
            // values belong together: changing only one alters the apparent viewing distance.
            content.SetScale(1.2f / 35f);
        }
        // The onboarding route skips the world and level menus, so the level index has to be
        // chosen here. On the other route selectedLevel keeps its value.
        if (save.onboardingLevel) DremmSettings.selectedLevel = 0;
        next = save.onboardingLevel ? GameStateName.Ingame : GameStateName.WorldSelect;
    }
}

[Serializable]
public class WorldSelectGameStateData
{
    public SceneObject? root;
}

[Serializable]
public class BuyWorldGameStateData
{
    public SceneObject? root;
}

/// <summary>World select: the stand-in opens the first world's level board on a tap.</summary>
public class WorldSelectGameState : GameStateBase
{
    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly LevelSelect levelSelect;

    public WorldSelectGameState(InputHandler inputHandler, RescanHandler rescanHandler, ConsumableInput consumableInput, TavolinTriggers tavolinTriggers,
        WorldSelectGameStateData worldSelectGameStateData, BuyWorldGameStateData buyWorldGameStateData, WorldSelect worldSelect, LevelSelect levelSelect,
        TavolinWorld[] worldPrefabs, List<string> levelGuids, SceneObject[] themeProps, WorldContext worldContext, DremmGameDataPersistent gameDataPersistent,
        AmbientAudioComponent? ambientAudioComponent)
    {
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.levelSelect = levelSelect;
    }

    public override void Init() { }

    /// <summary>
    /// Stays by returning its own name until an unconsumed press arrives. The world is set before
    /// LevelSelect is returned, so it is in place when that state starts, and the press is consumed
    /// so that it is not also read as a tap on the level board.
    /// </summary>
    public override GameStateName Tick()
    {
        if (inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput())
        {
            consumableInput.ConsumeInput();
            levelSelect.world = WorldType.Beach;
            return GameStateName.LevelSelect;
        }
        return GameStateName.WorldSelect;
    }

    public override void Stop() { }
}

public class BuyWorldGameState : GameStateBase
{
    public BuyWorldGameState(InputHandler inputHandler, RescanHandler rescanHandler, ConsumableInput consumableInput, TavolinTriggers tavolinTriggers,
        LevelPointsHandler levelPointsHandler, LevelPointReminderHandler levelPointReminderHandler, BuyWorldGameStateData data,
        TavolinWorld[] worldPrefabs, DremmGameDataPersistent gameDataPersistent)
    {
    }

    public override void Init() { }
    /// <summary>
    /// Hands control back to world select on the first Tick, leaving the point balance and the
    /// world locks untouched.
    /// </summary>
    public override GameStateName Tick() => GameStateName.WorldSelect;
    public override void Stop() { }
}

[Serializable]
public class WorldUIAlignmentHandlerData
{
}

/// <summary>Floating menu panels; the stand-in leaves the panels where they are.</summary>
public class WorldUIAlignmentHandler
{
    public WorldUIAlignmentHandler(WorldUIAlignmentHandlerData data) { }
    public void Init() { }
    public void FixedTick() { }
}

/// <summary>The phone as the input device: the primary pointer is the trigger, escape is the back key, the camera is head and hands.</summary>
public class MobileARInputDevice : TavolinInputDevice
{
    /// <summary>
    /// Read afresh on every pose query, so the answers follow the camera with nothing to update per
    /// frame.
    /// </summary>
    readonly Transform cameraTransform;

    public MobileARInputDevice(ARTransforms arTransforms, Transform cameraTransform) : base(arTransforms)
    {
        this.cameraTransform = cameraTransform;
    }

    /// <summary>
    /// Throws instead of doing nothing, so shared code must not reach this call when running on the
    /// phone.
    /// </summary>
    public override void Recenter() => throw new NotImplementedException();
    public override void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop) { }
    public override void StopHaptic(HapticType hapticType, TrackedNode hand) { }
    public override void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude) { }
    /// <summary>
    /// True only on the frame the key goes down; holding it does not repeat the back action.
    /// </summary>
    public override bool BackButton() => Input.GetKeyDown(KeyCode.Escape);
    public override bool TriggerPressDown() => Input.GetMouseButtonDown(0);
    public override bool TriggerPress() => Input.GetMouseButton(0);
    public override bool TriggerPressUp() => Input.GetMouseButtonUp(0);
    /// <summary>
    /// The menu queries answer false and can be polled every frame, unlike the secondary menu
    /// queries below, which throw.
    /// </summary>
    public override bool MenuPressDown() => false;
    public override bool MenuPress() => false;
    public override bool MenuPressUp() => false;
    public override bool SecondaryMenuPressDown() => throw new NotImplementedException();
    public override bool SecondaryMenuPress() => throw new NotImplementedException();
    public override bool SecondaryMenuPressUp() => throw new NotImplementedException();
    public override bool TouchpadPressDown() => false;
    public override Vector3 TouchpadSwipeVelocity() => Vector3.Zero;
    /// <summary>
    /// Head and both hands share one pose, so any offset computed between them is zero, and the
    /// hand argument of the methods below makes no difference.
    /// </summary>
    public override Vector3 GetHeadLocalPosition() => cameraTransform.Position;
    public override Quaternion GetHeadLocalRotation() => cameraTransform.Rotation;
    public override Vector3 GetHandLocalPosition(TrackedNode hand) => cameraTransform.Position;
    public override Quaternion GetHandLocalRotation(TrackedNode hand) => cameraTransform.Rotation;
    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => cameraTransform.Position;
}

public class InputHandlerMobileAR : InputHandler
{
    public InputHandlerMobileAR(ARTransforms arTransforms, TavolinInputDevice inputDevice, TavolinComponentSlingshot? slingshot,
        LevelContext? levelContext, TavolinGameDataPersistent gameDataPersistent)
        : base(arTransforms, inputDevice, slingshot, levelContext, gameDataPersistent)
    {
    }

    /// <summary>
    /// The phone has no hand pose separate from the camera to hold a bird, so this query and the
    /// next one throw; callers must branch before asking.
    /// </summary>
    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() => throw new NotImplementedException();
    public override InputType GetBirdHandWhileWaitingForAim() => throw new NotImplementedException();
}

[Serializable]
public class TintHandlerSettings
{
}

public class TintHandler
{
    public TintHandler(TintHandlerSettings settings, Camera? arCamera, Material? tintMaterial, DremmContext dremmContext, WorldContext worldContext, LevelSelect levelSelect) { }
    public void Tick() { }
}

[Serializable]
public class FakeAmbientShadowsSettings
{
}

public class FakeAmbientShadowsHandler
{
    public FakeAmbientShadowsHandler(LevelContext levelContext, FakeAmbientShadowsSettings settings) { }
    public void SetEnabled(bool isEnabled) { }
    public void Render() { }
}

public class DynamicShadowHandler
{
    public void Tick() { }
}

[Serializable]
public class GroundPlanesHandlerSettings
{
}

public class GroundPlanesHandler
{
    public GroundPlanesHandler(GroundPlanesHandlerSettings settings) { }
    public void Reset() { }
}

/// <summary>Shows the tracked surfaces; the stand-in shows nothing.</summary>
public class SurfaceVisualiser : Behavior
{
    public void AddTracking(FunnelTrackingHandler funnelTrackingHandler) { }
}

[Serializable]
public class LevelRotationHandlerSettings
{
}

public class LevelRotationHandler
{
    public LevelRotationHandler(LevelRotationHandlerSettings settings, ConsumableInput consumableInput, DremmGameDataPersistent gameDataPersistent, LevelContext levelContext) { }
    public void Tick() { }
    public void ShowUI(bool show) { }
    /// <summary>
    /// False on every call, including after StartTutorial, so a caller waiting for the tutorial to
    /// end continues at once.
    /// </summary>
    public bool IsInTutorial() => false;
    public void StartTutorial() { }
    public void Reset() { }
}

[Serializable]
public class TutorialAbilityHandlerData
{
}

public class TutorialAbilityHandler
{
    public TutorialAbilityHandler(InputHandler inputHandler, ConsumableInput consumableInput, TutorialAbilityHandlerData data, LevelContext levelContext, DremmGameDataPersistent gameDataPersistent) { }
    /// <summary>
    /// Returns false on every call and consumes no input, so presses remain available to the
    /// caller.
    /// </summary>
    public bool Tick() => false;
    public void ResetTutorials() { }
}

/// <summary>Shows the default or the disabled look of a 3D button to match its enabled state.</summary>
public static class DremmTavolinButton
{
    /// <summary>
    /// Keeps no state and writes both looks from isEnabled, so exactly one is switched on where
    /// both exist; a missing sprite is skipped. A change to isEnabled becomes visible only at the
    /// next call, so this has to run repeatedly while the button is shown.
    /// </summary>
    public static void Tick(TavolinButton button)
    {
        button.defaultSprite?.SetActive(button.isEnabled);
        button.disabledSprite?.SetActive(!button.isEnabled);
    }
}
