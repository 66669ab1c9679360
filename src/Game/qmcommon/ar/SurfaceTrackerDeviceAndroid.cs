using Platform.ArFramework;

namespace QMCommon.AR
{
    /// <summary>
    /// Surfaces from the phone framework's detected planes: new planes are added in the frame update,
    /// tracked ones updated and stopped or absorbed ones removed late in the frame. While the session
    /// is being reset nothing is added and every surface is removed.
    /// </summary>
    public class SurfaceTrackerDeviceAndroid : SurfaceTrackerDevice
    {
        readonly Dictionary<PhoneArDetectedPlane, Surface> detectedPlanes = new(ReferenceEqualityComparer.Instance);
        readonly List<Surface> knownSurfaces = new();
        readonly List<PhoneArDetectedPlane> planeList = new(10);
        readonly List<PhoneArDetectedPlane> removePlaneList = new(10);
        readonly List<Vector3> polygon = new(16);
        readonly Dictionary<PhoneArDetectedPlane, int> planeNumbers = new(ReferenceEqualityComparer.Instance);
        int lastUpdatedFrame = -1;
        ARSessionHandler? sessionHandler;

        public override void Init()
        {
            sessionHandler = ARSessionHandler.GetInstance();
            if (sessionHandler == null)
                Log.Error("SurfaceTrackerDeviceAndroid: no ARSessionHandler is registered; build the AR stack before asking for the surface tracker");
        }

        bool IsResetting => sessionHandler != null && sessionHandler.isResetting;

        public override void Update()
        {
            if (IsResetting) return;
            CheckNewPlanes();
        }

        public override void LateUpdate() => CheckUpdatedAndRemovedPlanes();

        public override List<Surface> GetAllSurfaces() => knownSurfaces;

        /// <summary>Restarts the framework session: every surface goes, the new session's planes come back.</summary>
        public override void Reset()
        {
            if (sessionHandler == null)
            {
                Log.Error("SurfaceTrackerDeviceAndroid: cannot reset without an ARSessionHandler");
                return;
            }
            sessionHandler.ResetSession();
        }

        /// <summary>
        /// The surface of a detected plane, following the planes that absorbed it to the last one; none
        /// (with an error) when that plane has no surface.
        /// </summary>
        public Surface? GetSurfaceForTrackedPlane(PhoneArDetectedPlane plane)
        {
            // During a reset the late pass would remove whatever this added again.
            if (!IsResetting) CheckNewPlanes();
            var last = plane;
            for (int guard = 0; last.SubsumedBy != null && guard < 1024; guard++) last = last.SubsumedBy;
            if (detectedPlanes.TryGetValue(last, out var surface)) return surface;
            Log.Error("Didn't find a surface for TrackedPlane with ID " + PlaneNumber(last));
            return null;
        }

        void CheckNewPlanes()
        {
            if (PhoneAr.Session.Status != PhoneArSessionStatus.Tracking) return;
            if (lastUpdatedFrame >= Time.FrameCount) return;
            lastUpdatedFrame = Time.FrameCount;
            PhoneAr.Session.GetPlanes(planeList);
            for (int i = 0; i < planeList.Count; i++)
            {
                var plane = planeList[i];
                if (plane.SubsumedBy != null || plane.TrackingState == PhoneArTrackingState.Stopped) continue;
                if (detectedPlanes.ContainsKey(plane)) continue;
                var surface = new Surface();
                CopyPlane(plane, surface);
                detectedPlanes.Add(plane, surface);
                knownSurfaces.Add(surface);
                OnSurfaceAdded(surface);
            }
        }

        void CheckUpdatedAndRemovedPlanes()
        {
            removePlaneList.Clear();
            bool resetting = IsResetting;
            // By index: a listener's hit test may add surfaces during the pass; they are updated too.
            for (int i = 0; i < knownSurfaces.Count; i++)
            {
                var surface = knownSurfaces[i];
                var plane = (PhoneArDetectedPlane)surface.anchor!;
                if (resetting || plane.SubsumedBy != null || plane.TrackingState == PhoneArTrackingState.Stopped)
                {
                    removePlaneList.Add(plane);
                }
                else if (plane.TrackingState == PhoneArTrackingState.Tracking)
                {
                    CopyPlane(plane, surface);
                    OnSurfaceUpdated(surface);
                }
            }
            for (int i = 0; i < removePlaneList.Count; i++)
            {
                var plane = removePlaneList[i];
                if (!detectedPlanes.TryGetValue(plane, out var surface)) continue;
                OnSurfaceRemoved(surface);
                knownSurfaces.Remove(surface);
                detectedPlanes.Remove(plane);
            }
        }

        void CopyPlane(PhoneArDetectedPlane plane, Surface surface)
        {
            var centre = plane.CenterPose;
            surface.position = centre.Position;
            surface.bounds = new Vector3(plane.ExtentX, 0f, plane.ExtentZ);
            surface.rotation = centre.Rotation;
            surface.anchor = plane;
            plane.GetBoundaryPolygon(polygon);
            // Reversed order, as offsets in world axes. An unchanged outline keeps its array, so a
            // steady plane costs nothing per frame; a changed one gets a new array.
            int n = polygon.Count;
            var current = surface.boundaryVertices;
            bool same = current.Length == n;
            for (int i = 0; same && i < n; i++) same = current[i] == polygon[n - 1 - i] - centre.Position;
            if (same) return;
            var vertices = n == 0 ? Array.Empty<Vector3>() : new Vector3[n];
            for (int i = 0; i < n; i++) vertices[i] = polygon[n - 1 - i] - centre.Position;
            surface.boundaryVertices = vertices;
        }

        int PlaneNumber(PhoneArDetectedPlane plane)
        {
            if (!planeNumbers.TryGetValue(plane, out int n))
            {
                n = planeNumbers.Count + 1;
                planeNumbers.Add(plane, n);
            }
            return n;
        }
    }
}
