using Platform.ArFramework;

namespace QMCommon.AR
{
    /// <summary>Hit test of the second platform against its plane anchors' detected geometry.</summary>
    public class ARTouchDeviceIOS : ARTouchDevice
    {
        readonly List<AnchorArHitResult> results = new();

        public override bool HitSurface(Vector2 screenPoint, ARTouchInfo info)
        {
            var ar = ARCamera.GetInstance();
            var camera = ar != null ? ar.GetARCamera() : null;
            if (camera == null) return false;
            var viewport = camera.ScreenToViewportPoint(new Vector3(screenPoint, 0f));
            AnchorAr.Session.HitTest(new Vector2(viewport.X, viewport.Y), AnchorArHitTestTypes.ExistingPlaneUsingGeometry, results);
            if (results.Count == 0) return false;
            var hit = results[0];
            var tracker = SurfaceTracker.GetInstance()?.GetDevice() as SurfaceTrackerDeviceIOS;
            var surface = tracker?.GetAnchor(hit.AnchorIdentifier);
            // An anchor without a surface (already removed) is no hit.
            if (surface == null) return false;
            info.worldPosition = AnchorArMatrix.GetPosition(hit.WorldTransform);
            info.surface = surface;
            return true;
        }
    }

    public class ARTouchDeviceStandalone : ARTouchDevice { }
}
