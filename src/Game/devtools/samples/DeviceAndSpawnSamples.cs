/*
 * Holds two independent samples, one that logs device state and one that places objects on tracked
 * surfaces. In the second, SpawnPrefabTestSceneLogic creates and initialises a scanning state in
 * Start, then on each Update passes it the stored dropdown index before ticking it. The tick turns
 * a press that hits a surface into a placed copy of the chosen template. Init has to come before
 * Tick, because it creates the touch info the tick needs.
 */
using QMCommon.AR;

/// <summary>Sample of the device services: the camera permission at start, then the thermal state and low-power mode every 5 s.</summary>
public class BestPluginExample : Behavior
{
    public float timer;

    public override void Start()
    {
        var permission = BestPluginEverMade.GetCameraPermission();
        Log.Info("Camera permission=" + permission);
        // Only an outright denial leads to the settings; other permission values are just logged.
        if (permission == BestPluginEverMade.CameraPermission.Denied)
        {
            Log.Info("Going to camera permission");
            bool can = BestPluginEverMade.CanOpenSettings();
            Log.Info("Can open settings=" + (can ? "True" : "False"));
            if (can) BestPluginEverMade.OpenSettings();
        }
    }

    public override void Update()
    {
        // The timer starts at 0 unless set beforehand, so the first update logs at once. The frame
        // that brings it to zero or below still returns, and the log follows one frame later.
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            return;
        }
        Log.Info("Thermal state=" + BestPluginEverMade.GetThermalState() + ", Low power mode=" + (BestPluginEverMade.GetLowPowerModeEnabled() ? "True" : "False"));
        timer = 5f;
    }

    public void ThermalStateChanged(string text) => Log.Info("Thermal state changed. New state=" + text);

    public void PowerModeChanged(string text) => Log.Info("Power mode changed. New state=" + text);
}

namespace SpawnPrefabTest
{
    /// <summary>The sample scene's own state interface.</summary>
    public abstract class GameStateBase
    {
        public abstract void Init();
        public abstract GameStateName Tick();
        public abstract void Stop();
        /// <summary>
        /// Does nothing by default, so a state that has no use for the dropdown need not override
        /// it.
        /// </summary>
        public virtual void UpdateDropdownValue(int value) { }
    }

    /// <summary>Tap a tracked surface to place the chosen template there; each placement replaces the last.</summary>
    public class PrefabTestScanningGameState : GameStateBase
    {
        ARTouchDevice? touchDevice;
        ARTouchInfo? touchInfo;
        SceneObject? pointCloudVisualizer;
        SceneObject? surfaceVisualizer;
        /// <summary>
        /// Null until the first placement; kept so that the next one can destroy it.
        /// </summary>
        public SceneObject? currentPlacedPrefab;
        readonly SceneObject[] prefabs;
        int dropdownValue;
        readonly ScanningGameStateData data;

        public PrefabTestScanningGameState(ScanningGameStateData data, SceneObject[] prefabs)
        {
            this.data = data;
            this.prefabs = prefabs;
        }

        public override void Init()
        {
            Log.Info("Initialized Scanning");
            pointCloudVisualizer = data.pointCloudVisualizer;
            surfaceVisualizer = data.surfaceVisualizer;
            pointCloudVisualizer?.SetActive(true);
            surfaceVisualizer?.SetActive(true);
            touchInfo = new ARTouchInfo();
            // Stays null when there is no ARTouch instance, and is passed to the hit test as it
            // is.
            touchDevice = ARTouch.GetInstance()?.GetDevice();
        }

        public override void UpdateDropdownValue(int value) => dropdownValue = value;

        public override GameStateName Tick()
        {
            // The hit test runs only in the frame of the press, and touchInfo.worldPosition is
            // read only after it succeeds.
            if (Input.GetMouseButtonDown(0) && touchInfo != null && SampleHits.HitSurface(touchDevice, Input.MousePosition, touchInfo))
            {
                Log.Info("Hit a surface!");
                if (currentPlacedPrefab != null) EngineObject.Destroy(currentPlacedPrefab);
                var content = ARContentCamera.GetInstance();
                // The content camera's scaling origin moves to the same point the new object is
                // placed at.
                if (content != null) content.scaledObjectOrigin = touchInfo.worldPosition;
                // The unsigned casts check both ends at once: -1 becomes 4294967295 and fails like
                // an index past the end. With an empty template array every index fails and
                // nothing is created.
                if ((uint)dropdownValue < (uint)prefabs.Length)
                    currentPlacedPrefab = EngineObject.Instantiate(prefabs[dropdownValue], touchInfo.worldPosition, Quaternion.Identity);
            }
            // This state never asks for a change to another one, and the scene logic ignores the
            // result.
            return GameStateName.Scanning;
        }

        public override void Stop()
        {
            Log.Info("Stopped Scanning");
            pointCloudVisualizer?.SetActive(false);
            surfaceVisualizer?.SetActive(false);
        }
    }

    /// <summary>Drives the template-placing sample scene.</summary>
    public class SpawnPrefabTestSceneLogic : Behavior
    {
        public ARSetup? arSetupPrefab;
        public ScanningGameStateData scanningGameStateData = new();
        public SceneObject[] prefabs = Array.Empty<SceneObject>();
        public Dropdown? prefabsDropdown;
        public int dropdownValue;
        GameStateBase? currentState;

        public GameStateBase? State => currentState;

        public override void Awake()
        {
            if (arSetupPrefab != null) ARSetup.Create(arSetupPrefab);
            if (prefabsDropdown != null)
            {
                // Names are added in array order because the option index is later used directly
                // as the index into prefabs. The two agree only if the dropdown held no options
                // beforehand.
                var names = new List<string>();
                foreach (var p in prefabs) names.Add(p.Name);
                prefabsDropdown.AddOptions(names);
            }
        }

        public override void Start()
        {
            currentState = new PrefabTestScanningGameState(scanningGameStateData, prefabs);
            currentState.Init();
        }

        public void OnDropdownValueChanged(int value)
        {
            Log.Info("Dropdown value: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Only stored here; Update hands it to the state, so a choice made before the state
            // exists is not lost.
            dropdownValue = value;
        }

        public override void Update()
        {
            if (currentState == null) return;
            currentState.UpdateDropdownValue(dropdownValue);
            currentState.Tick();
        }
    }
}
