namespace QMCommon.AR
{
    /// <summary>
    /// Builds the platform's AR rig (its session and the tracked camera that shows the camera feed)
    /// when created, keeps it across scene loads, and tells everyone which camera is the tracked one.
    /// </summary>
    public class ARCamera : SingleInstanceBehavior<ARCamera>
    {
        /// <summary>The phone rig: the framework's session component and a child camera "AR Camera".</summary>
        public SceneObject? androidRigTemplate;
        /// <summary>The second platform's rig: its camera manager and a child camera "AR Camera".</summary>
        public SceneObject? iosRigTemplate;
        /// <summary>The desktop rig: fly camera, fake world spawner, "AR Camera" and "StandaloneWorld camera".</summary>
        public SceneObject? standaloneRigTemplate;

        SceneObject? root;
        Camera? arCamera;

        public override void Awake()
        {
            base.Awake();
            var template = ARPlatform.Current switch
            {
                ARPlatformKind.Android => androidRigTemplate,
                ARPlatformKind.IOS => iosRigTemplate,
                _ => standaloneRigTemplate,
            };
            if (template == null)
            {
                Log.Error($"ARCamera: no rig template is set for the {ARPlatform.Current} platform");
                return;
            }
            root = Instantiate(template);
            DontDestroyOnLoad(root);
            arCamera = Find.ComponentOnChild<Camera>(this, root, "AR Camera");
        }

        /// <summary>The tracked camera.</summary>
        public Camera? GetARCamera() => arCamera;

        /// <summary>The rig's root object.</summary>
        public SceneObject? GetRootObject() => root;
    }
}
