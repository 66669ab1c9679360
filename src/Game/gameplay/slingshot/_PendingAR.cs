// TEMPORARY: the members of the AR cameras that aiming reads, until the AR layer's own classes
// land. Delete this file then; the names here are theirs.
namespace QMCommon.AR
{
    /// <summary>The AR rig with its tracked camera (temporary subset).</summary>
    public partial class ARCamera : SingleInstanceBehavior<ARCamera>
    {
        public Camera? arCamera;

        public Camera? GetARCamera() => arCamera;
    }

    /// <summary>The camera that renders the scaled game content (temporary subset).</summary>
    public partial class ARContentCamera : SingleInstanceBehavior<ARContentCamera>
    {
        /// <summary>Raised at the end of every late update once the tracked camera is known.</summary>
        public event EventHandler? onCameraTransformUpdated;

        public Vector3 scaledObjectOrigin;
        public Vector3 worldForward = Vector3.One;
        public float cameraScale;

        public void RaiseCameraTransformUpdated() => onCameraTransformUpdated?.Invoke(this, EventArgs.Empty);
    }
}
