namespace QMCommon.AR
{
    /// <summary>
    /// Front end of the surface tracker: creates the platform's device on first request and drives it
    /// once per frame (new surfaces in the update, changes and removals late in the frame).
    /// </summary>
    public class SurfaceTracker : SingleInstanceBehavior<SurfaceTracker>
    {
        SurfaceTrackerDevice? device;

        public SurfaceTrackerDevice GetDevice()
        {
            if (device != null) return device;
            device = ARPlatform.Current switch
            {
                ARPlatformKind.Android => new SurfaceTrackerDeviceAndroid(),
                ARPlatformKind.IOS => new SurfaceTrackerDeviceIOS(),
                _ => new SurfaceTrackerDeviceStandalone(),
            };
            device.Init();
            return device;
        }

        public override void Start() => GetDevice();

        public override void Update() => device?.Update();

        public override void LateUpdate() => device?.LateUpdate();
    }
}
