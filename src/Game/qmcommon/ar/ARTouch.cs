using Platform.ArFramework;

namespace QMCommon.AR
{
    /// <summary>The result of a touch hit test; the caller makes one and passes it to every test.</summary>
    public sealed class ARTouchInfo
    {
        /// <summary>Free for the caller; no test writes it.</summary>
        public Vector2 screenPoint;
        /// <summary>Where the hit lies, in AR world space.</summary>
        public Vector3 worldPosition;
        /// <summary>The surface that was hit; never none when the test answered true.</summary>
        public Surface? surface;
    }

    /// <summary>The platform's touch hit test against tracked surfaces.</summary>
    public class ARTouchDevice
    {
        public virtual void Init() { }

        /// <summary>
        /// Whether a ray through the screen point (pixels, y up) meets a tracked surface; on true, info
        /// holds the point and the surface.
        /// </summary>
        public virtual bool HitSurface(Vector2 screenPoint, ARTouchInfo info) => false;
    }

    /// <summary>Ray cast of the phone framework against the detected planes' polygons.</summary>
    public class ARTouchDeviceAndroid : ARTouchDevice
    {
        public override bool HitSurface(Vector2 screenPoint, ARTouchInfo info)
        {
            if (!PhoneAr.Session.Raycast(screenPoint, PhoneArRaycastFilter.PlaneWithinPolygon, out var hit))
            {
                Clear(info);
                return false;
            }
            if (hit.Trackable is not PhoneArDetectedPlane plane) return false;
            if (SurfaceTracker.GetInstance()?.GetDevice() is not SurfaceTrackerDeviceAndroid tracker)
            {
                Log.Error("ARTouchDeviceAndroid: the surface tracker is missing or not the phone variant");
                Clear(info);
                return false;
            }
            var surface = tracker.GetSurfaceForTrackedPlane(plane);
            if (surface == null)
            {
                // A plane without a surface (being reset, or already removed) is no hit.
                Clear(info);
                return false;
            }
            info.surface = surface;
            info.worldPosition = hit.Pose.Position;
            return true;
        }

        static void Clear(ARTouchInfo info)
        {
            info.worldPosition = Vector3.Zero;
            info.surface = null;
        }
    }

    /// <summary>Front end of the touch hit test: creates the platform's device on first request.</summary>
    public class ARTouch : SingleInstanceBehavior<ARTouch>
    {
        ARTouchDevice? device;

        public ARTouchDevice GetDevice()
        {
            if (device != null) return device;
            device = ARPlatform.Current switch
            {
                ARPlatformKind.Android => new ARTouchDeviceAndroid(),
                ARPlatformKind.IOS => new ARTouchDeviceIOS(),
                _ => new ARTouchDeviceStandalone(),
            };
            device.Init();
            return device;
        }
    }
}
