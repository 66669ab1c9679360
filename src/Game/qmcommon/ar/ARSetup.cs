namespace QMCommon.AR
{
    /// <summary>The templates the AR stack is built from (designer data).</summary>
    public class FidelityAR : Component
    {
        /// <summary>Carries <see cref="ARCamera"/>, the session reset handler and the device front ends.</summary>
        public SceneObject? basicARTemplate;
        /// <summary>Carries <see cref="ARContentCamera"/>.</summary>
        public SceneObject? contentCameraTemplate;
        /// <summary>Carries <see cref="RealWorldTexture"/>.</summary>
        public SceneObject? videoGrabTemplate;
        /// <summary>Carries the <see cref="SmoothEnvironmentProbeManager"/>.</summary>
        public SceneObject? probeManagerTemplate;
    }

    /// <summary>
    /// Builds the AR stack once per process from its template: the basic AR objects and, as the
    /// configuration asks, the scaled content camera, the camera-image grab and the smoothed probes.
    /// Later calls of <see cref="Create"/> do nothing.
    /// </summary>
    public class ARSetup : SingleInstanceBehavior<ARSetup>
    {
        public FidelityAR? fidelityAR;
        public ARConfig? config;

        static ARSetup? singleton;

        static ARSetup() => Host.Resetting += () => singleton = null;

        /// <summary>Builds the stack from the set-up template the first time; later calls do nothing.</summary>
        public static void Create(ARSetup template)
        {
            if (singleton != null) return;
            singleton = Instantiate(template);
        }

        public override void Awake()
        {
            base.Awake();
            DontDestroyOnLoad(SceneObject);
            if (fidelityAR == null || config == null || fidelityAR.basicARTemplate == null)
            {
                Log.Error("ARSetup: the set-up template needs its templates (with the basic AR template) and a configuration");
                return;
            }
            var basic = Instantiate(fidelityAR.basicARTemplate);
            DontDestroyOnLoad(basic);
            var arCamera = ARCamera.GetInstance();
            var tracked = arCamera != null ? arCamera.GetARCamera() : null;
            if (tracked == null)
                Log.Error("ARSetup: the basic AR template carries no ARCamera, or its rig has no tracked camera \"AR Camera\"");
            else
                tracked.CullingMask = config.arCameraCullingMask;

            if (config.supportContentScaler)
            {
                if (fidelityAR.contentCameraTemplate == null)
                    Log.Error("ARSetup: the content camera is asked for but no template is set");
                else
                {
                    DontDestroyOnLoad(Instantiate(fidelityAR.contentCameraTemplate));
                    var content = ARContentCamera.GetInstance();
                    if (content == null) Log.Error("ARSetup: the content camera template carries no ARContentCamera");
                    else
                    {
                        content.SetScale(config.contentScalerScale);
                        content.SetCullingMask(config.contentScalerCameraCullingMask);
                    }
                }
            }

            if (config.supportVideoGrab)
            {
                if (fidelityAR.videoGrabTemplate == null) Log.Error("ARSetup: the camera-image grab is asked for but no template is set");
                else DontDestroyOnLoad(Instantiate(fidelityAR.videoGrabTemplate));
            }

            if (config.numberOfEnvironmentProbes >= 1)
            {
                if (fidelityAR.probeManagerTemplate == null) Log.Error("ARSetup: reflection probes are asked for but no template is set");
                else
                {
                    var managerObject = Instantiate(fidelityAR.probeManagerTemplate);
                    var manager = managerObject.GetComponent<SmoothEnvironmentProbeManager>();
                    if (manager == null) Log.Error("ARSetup: the probe manager template carries no SmoothEnvironmentProbeManager");
                    else manager.Setup(config);
                    DontDestroyOnLoad(managerObject);
                }
            }
        }
    }
}
