using Platform.ArFramework;

namespace QMCommon.AR
{
    /// <summary>The platform's feature points.</summary>
    public class PointCloudDevice
    {
        public virtual void Init() { }
        public virtual void Update() { }
        /// <summary>The current feature points in AR world space; empty until the first frame with points, never none.</summary>
        public virtual Vector3[] GetPointCloud() => Array.Empty<Vector3>();
    }

    /// <summary>Feature points of the phone framework: a new array whenever a frame brings points.</summary>
    public class PointCloudDeviceAndroid : PointCloudDevice
    {
        Vector3[] pointCloud = Array.Empty<Vector3>();

        public override void Update()
        {
            var session = PhoneAr.Session;
            if (!session.PointCloudUpdatedThisFrame || session.PointCount < 1) return;
            var points = new Vector3[session.PointCount];
            for (int i = 0; i < points.Length; i++) points[i] = session.GetPoint(i);
            pointCloud = points;
        }

        public override Vector3[] GetPointCloud() => pointCloud;
    }

    /// <summary>Feature points of the second platform: each frame event's array, as delivered.</summary>
    public class PointCloudDeviceIOS : PointCloudDevice
    {
        Vector3[] pointCloud = Array.Empty<Vector3>();

        public override void Init() => AnchorAr.Session.FrameUpdated += OnFrameUpdated;

        void OnFrameUpdated(AnchorArFrame frame) => pointCloud = frame.PointCloud ?? Array.Empty<Vector3>();

        public override Vector3[] GetPointCloud() => pointCloud;
    }

    /// <summary>Desktop feature points: ten points scattered anew every frame.</summary>
    public class PointCloudDeviceStandalone : PointCloudDevice
    {
        public const int numPoints = 10;
        readonly Vector3[] pointCloud = new Vector3[numPoints];

        public override void Update()
        {
            for (int i = 0; i < pointCloud.Length; i++)
                pointCloud[i] = new Vector3(Rand.Range(-5f, 5f), Rand.Range(-1.5f, 0.5f), Rand.Range(-5f, 5f));
        }

        public override Vector3[] GetPointCloud() => pointCloud;
    }

    /// <summary>Front end of the feature points: creates the platform's device on first request and refreshes it each frame.</summary>
    public class PointCloud : SingleInstanceBehavior<PointCloud>
    {
        PointCloudDevice? device;

        public PointCloudDevice GetDevice()
        {
            if (device != null) return device;
            device = ARPlatform.Current switch
            {
                ARPlatformKind.Android => new PointCloudDeviceAndroid(),
                ARPlatformKind.IOS => new PointCloudDeviceIOS(),
                _ => new PointCloudDeviceStandalone(),
            };
            device.Init();
            return device;
        }

        public override void Update() => device?.Update();
    }
}
