using System.Collections;

namespace QMCommon.AR
{
    /// <summary>
    /// Copies the image the tracked camera shows (the camera feed behind the game content) into
    /// <see cref="targetTexture"/>, once on request or continuously. The copy runs before any game
    /// geometry is drawn over the feed.
    /// </summary>
    public class RealWorldTexture : SingleInstanceBehavior<RealWorldTexture>
    {
        public const string BufferName = "Grab AR feed";

        /// <summary>Receives the camera image (designer reference).</summary>
        public RenderTexture? targetTexture;
        /// <summary>Grab continuously from the start.</summary>
        public bool autoStart;

        bool grabbing;
        List<Action<RenderTexture>> onFrameGrabbedCallbacks = new();
        List<Action<RenderTexture>> delivering = new();
        Camera? arCamera;
        CommandBufferUtility? cmdBufferUtility;
        CommandBuffer? cmdBuffer;
        int stopFrame = -1;
        bool attached;
        bool forced;
        bool continuous;

        /// <summary>Whether the grab is set up (the frame after the component started).</summary>
        public bool IsReady => cmdBuffer != null;

        public RenderTexture? GetTargetTexture() => targetTexture;

        public override void Start() => StartRoutine(SetUp());

        IEnumerator SetUp()
        {
            yield return null;
            var ar = ARCamera.GetInstance();
            arCamera = ar != null ? ar.GetARCamera() : null;
            if (arCamera == null || targetTexture == null)
            {
                Log.Error("RealWorldTexture: needs the tracked camera and a target texture");
                yield break;
            }
            cmdBuffer = new CommandBuffer(BufferName);
            cmdBuffer.Blit(BuiltinRenderTextureType.CurrentActive, targetTexture);
            cmdBufferUtility = arCamera.SceneObject.GetOrAddComponent<CommandBufferUtility>();
            // Requests made before the set-up wait for it.
            if (grabbing) BeginOneShot();
            if (!autoStart) yield break;
            yield return null;
            continuous = true;
            StartGrabbing();
        }

        /// <summary>
        /// Asks for the next camera image: the callback receives the target texture once, in a later
        /// frame. Requests made while a grab is under way are delivered with it.
        /// </summary>
        public void GrabNextFrame(Action<RenderTexture> callback)
        {
            onFrameGrabbedCallbacks.Add(callback);
            if (grabbing) return;
            grabbing = true;
            if (IsReady) BeginOneShot();
        }

        void BeginOneShot()
        {
            StartGrabbing();
            stopFrame = Time.FrameCount + 1;
        }

        void StartGrabbing()
        {
            if (attached || arCamera == null || cmdBufferUtility == null || cmdBuffer == null) return;
            attached = true;
            forced = ClearsItsTarget(arCamera);
            if (forced) arCamera.ForceIntoRenderTexture = true;
            // The utility prefixes a buffer's name each time it is added; a grab attached twice a
            // second would otherwise carry an ever longer name (and a new, longer string each time).
            cmdBuffer.Name = BufferName;
            cmdBufferUtility.Add(cmdBuffer, CameraEvent.BeforeForwardOpaque, 1);
        }

        /// <summary>
        /// A camera that clears draws its whole image itself, so it can render into an intermediate
        /// texture of its own for the copy. One that draws over what earlier cameras composed (the
        /// desktop's tracked camera over the fake world's feed) must stay on the shared frame
        /// target: the copy then reads the frame as composed so far.
        /// </summary>
        static bool ClearsItsTarget(Camera camera) =>
            camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;

        void StopGrabbing()
        {
            grabbing = false;
            // Continuous grabbing stays on through one-shot deliveries.
            if (continuous || !attached || arCamera == null || cmdBufferUtility == null || cmdBuffer == null) return;
            attached = false;
            if (forced) arCamera.ForceIntoRenderTexture = false;
            forced = false;
            cmdBufferUtility.Remove(cmdBuffer, CameraEvent.BeforeForwardOpaque);
        }

        public override void Update()
        {
            if (stopFrame <= 0 || Time.FrameCount < stopFrame) return;
            StopGrabbing();
            stopFrame = -1;
            // Swap lists: a callback asking again lands in the empty list and starts a new grab.
            (onFrameGrabbedCallbacks, delivering) = (delivering, onFrameGrabbedCallbacks);
            var texture = targetTexture!;
            for (int i = 0; i < delivering.Count; i++)
            {
                try { delivering[i](texture); }
                catch (Exception e) { Log.Exception(e); }
            }
            delivering.Clear();
        }
    }
}
