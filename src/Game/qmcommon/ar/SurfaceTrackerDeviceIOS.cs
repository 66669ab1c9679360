/*
 * Turns the session's plane anchor events into Surface records and passes them on through the base
 * class's added, updated and removed events. Init subscribes the handlers, and no per-frame work
 * is done here. A dictionary by anchor identifier serves the handlers' lookups, while a list in
 * order of addition serves GetAllSurfaces, from which the base class replays surfaces and finds
 * the ground level. Both hold the same Surface objects, so they must change together.
 */
using Platform.ArFramework;

namespace QMCommon.AR
{
    /// <summary>
    /// Surfaces from the second platform's plane anchors, driven by the framework's anchor events. A
    /// reset reports every surface as removed and restarts the session without its old anchors.
    /// </summary>
    public class SurfaceTrackerDeviceIOS : SurfaceTrackerDevice
    {
        Dictionary<string, Surface> trackedSurfaces = new();
        List<Surface> knownSurfaces = new();
        AnchorArCameraManager? cameraManager;

        public override void Init()
        {
            trackedSurfaces = new Dictionary<string, Surface>();
            knownSurfaces = new List<Surface>();
            var session = AnchorAr.Session;
            session.PlaneAnchorAdded += OnAnchorAdded;
            session.PlaneAnchorUpdated += OnAnchorUpdated;
            session.PlaneAnchorRemoved += OnAnchorRemoved;
            cameraManager = EngineObject.FindObjectOfType<AnchorArCameraManager>();
        }

        public override List<Surface> GetAllSurfaces() => knownSurfaces;

        /// <summary>The surface of a plane anchor's identifier, or none.</summary>
        public Surface? GetAnchor(string identifier) =>
            trackedSurfaces.TryGetValue(identifier, out var s) ? s : null;

        /// <summary>
        /// Touches neither collection and reports no removal: known surfaces stay listed while
        /// detection is off.
        /// </summary>
        public override void SetTrackingEnabled(bool enabled) => RestartTracking(enabled, keepKnownPlanes: true);

        public override void Reset()
        {
            Log.Info("Resetting surfaces");
            SetTrackingEnabled(false);
            for (int i = 0; i < knownSurfaces.Count; i++) OnSurfaceRemoved(knownSurfaces[i]);
            // Emptied before the restart, so a late removal event for an old anchor finds no entry
            // and is not reported twice, and an anchor added afterwards gets a new Surface.
            trackedSurfaces.Clear();
            knownSurfaces.Clear();
            RestartTracking(true, keepKnownPlanes: false);
        }

        void RestartTracking(bool trackingEnabled, bool keepKnownPlanes)
        {
            // The manager may have been missing at Init or destroyed since, so it is looked up
            // again; without one the session is left as it is.
            if (!EngineObject.Alive(cameraManager)) cameraManager = EngineObject.FindObjectOfType<AnchorArCameraManager>();
            if (cameraManager == null) return;
            var config = cameraManager.SessionConfiguration();
            // Disabling only switches plane detection off in the configuration; the session itself
            // is still run.
            if (!trackingEnabled) config.PlaneDetection = AnchorArPlaneDetection.None;
            AnchorAr.Session.RunWithConfigAndOptions(config,
                keepKnownPlanes ? AnchorArRunOptions.None : AnchorArRunOptions.RemoveExistingAnchors);
        }

        void OnAnchorAdded(AnchorArPlaneAnchor anchor)
        {
            if (trackedSurfaces.ContainsKey(anchor.Identifier))
            {
                Log.Error("SurfaceTrackerDeviceIOS: plane anchor " + anchor.Identifier + " was added twice; keeping the first");
                return;
            }
            var surface = new Surface();
            CopyAnchor(anchor, surface);
            // Entered in both collections before the event, so a listener can already find the
            // surface through GetAnchor or GetAllSurfaces.
            trackedSurfaces.Add(anchor.Identifier, surface);
            knownSurfaces.Add(surface);
            OnSurfaceAdded(surface);
        }

        void OnAnchorUpdated(AnchorArPlaneAnchor anchor)
        {
            if (!trackedSurfaces.TryGetValue(anchor.Identifier, out var surface)) return;
            // Refills the existing record instead of making a new one, because listeners recognise
            // a surface by identity.
            CopyAnchor(anchor, surface);
            OnSurfaceUpdated(surface);
        }

        void OnAnchorRemoved(AnchorArPlaneAnchor anchor)
        {
            if (!trackedSurfaces.TryGetValue(anchor.Identifier, out var surface)) return;
            // Listeners see the surface still listed, as on every platform.
            OnSurfaceRemoved(surface);
            knownSurfaces.Remove(surface);
            trackedSurfaces.Remove(anchor.Identifier);
        }

        static void CopyAnchor(AnchorArPlaneAnchor anchor, Surface surface)
        {
            surface.position = AnchorArMatrix.GetPosition(anchor.Transform);
            surface.rotation = AnchorArMatrix.GetRotation(anchor.Transform);
            surface.bounds = anchor.Extent;
            surface.anchor = anchor;
            surface.boundaryVertices = anchor.BoundaryVertices;
        }
    }
}
