/*
 * Turns a screen point into a tracked surface and a world position, either through the second
 * platform's plane anchors or through a physics ray into the desktop's fake room. ARTouch creates
 * the device and callers reach it through HitSurface. Both variants need the tracked camera from
 * ARCamera, and both write info only on success, so after false it still holds what an earlier
 * test left there.
 */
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
            // Only the first result is tried: if its anchor has no surface, the test fails even
            // when later results have one.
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

    /// <summary>Desktop hit test: a physics ray from the fake world's camera into the fake room.</summary>
    public class ARTouchDeviceStandalone : ARTouchDevice
    {
        public override bool HitSurface(Vector2 screenPoint, ARTouchInfo info)
        {
            var ar = ARCamera.GetInstance();
            var tracked = ar != null ? ar.GetARCamera() : null;
            var rig = tracked != null ? tracked.Transform.Parent : null;
            if (rig == null) return false;
            var worldCamera = Find.ComponentOnChild<Camera>(this, rig.SceneObject, "StandaloneWorld camera");
            var spawner = rig.SceneObject.GetComponent<StandaloneWorldSpawner>();
            if (spawner == null) return false;
            var ray = worldCamera.ScreenPointToRay(screenPoint);
            // The camera's culling mask doubles as the ray's layer mask, so colliders on layers it
            // does not draw are passed over.
            if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, worldCamera.CullingMask)) return false;
            var surface = hit.Collider != null ? spawner.GetSurfaceForGameObject(hit.Collider.Transform) : null;
            if (surface == null) return false;
            // Shifts the hit down by the spawner's offset: a hit at y 1.5 with heightOffset 0.5 is
            // reported at y 1.
            info.worldPosition = hit.Point - new Vector3(0f, spawner.heightOffset, 0f);
            info.surface = surface;
            return true;
        }
    }
}
