namespace QMCommon.AR
{
    /// <summary>The desktop's surface tracker: reports the fake surfaces that the fake AR world reveals.</summary>
    public class SurfaceTrackerDeviceStandalone : SurfaceTrackerDevice
    {
        List<Surface> fakeSurfaces = new();

        public override void Init() => fakeSurfaces = new List<Surface>();

        public override List<Surface> GetAllSurfaces() => fakeSurfaces;

        public void DEBUG_AddFakeSurface(Surface surface)
        {
            fakeSurfaces.Add(surface);
            OnSurfaceAdded(surface);
        }

        public void DEBUG_UpdateFakeSurface(Surface surface) => OnSurfaceUpdated(surface);

        public void DEBUG_RemoveFakeSurface(Surface surface)
        {
            if (!fakeSurfaces.Contains(surface)) return;
            // Listeners see the surface still listed, as on every platform.
            OnSurfaceRemoved(surface);
            fakeSurfaces.Remove(surface);
        }

        /// <summary>Every fake surface goes, and the fake world starts revealing from a full set again.</summary>
        public override void Reset()
        {
            var old = fakeSurfaces;
            for (int i = 0; i < old.Count; i++) OnSurfaceRemoved(old[i]);
            fakeSurfaces = new List<Surface>();
            var spawner = EngineObject.FindObjectOfType<StandaloneWorldSpawner>();
            if (spawner != null) spawner.ResetFakeSurfaces();
        }
    }
}
