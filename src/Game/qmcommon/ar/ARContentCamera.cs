namespace QMCommon.AR
{
    /// <summary>
    /// The camera that renders the game content. Every frame, after all per-frame work, it follows the
    /// tracked camera scaled about <see cref="scaledObjectOrigin"/> (content placed at O + d looks like a
    /// real object at O + s·d) and then raises <see cref="onCameraTransformUpdated"/>.
    /// </summary>
    public class ARContentCamera : SingleInstanceBehavior<ARContentCamera>
    {
        public const float MinScale = 0.0001f;
        public const float MaxScale = 10000f;

        /// <summary>Data of a scale change: the new, clamped scale.</summary>
        public sealed class ScaleEventArgs : EventArgs
        {
            public ScaleEventArgs(float scale) => Scale = scale;
            public float Scale { get; }
        }

        static readonly List<ARContentCamera> following = new();

        static ARContentCamera()
        {
            Host.CameraPass += FollowAll;
            Host.Resetting += following.Clear;
        }

        /// <summary>Raised by every <see cref="SetScale"/>.</summary>
        public event EventHandler<ScaleEventArgs> OnScaleChanged = delegate { };
        /// <summary>Raised once per frame after the content camera has followed the tracked camera.</summary>
        public event EventHandler? onCameraTransformUpdated;

        /// <summary>The AR-world point about which the content is scaled (where the level stands).</summary>
        public Vector3 scaledObjectOrigin;
        /// <summary>A reference direction for the gameplay; the camera does not use it.</summary>
        public Vector3 worldForward = new(1f, 1f, 1f);
        /// <summary>Rotation of the delta mode.</summary>
        public Quaternion rotationDelta = Quaternion.Identity;
        public bool useDeltas;
        /// <summary>The camera that renders the game content (designer reference).</summary>
        public Camera? scaledContentCamera;
        /// <summary>The designer's copy of the scale; <see cref="SetScale"/> writes it too.</summary>
        public float scaleParty;

        float currentScale;
        bool hasFoundARCamera;
        Camera? trackingDataCamera;

        /// <summary>The content scale; 0 until the first <see cref="SetScale"/>.</summary>
        public float cameraScale => currentScale;

        public Camera? scaledCamera => scaledContentCamera;

        public void SetScale(float newScale)
        {
            float s = MathX.Clamp(newScale, MinScale, MaxScale);
            currentScale = s;
            scaleParty = s;
            OnScaleChanged(this, new ScaleEventArgs(s));
        }

        public void SetCullingMask(int mask)
        {
            if (scaledContentCamera != null) scaledContentCamera.CullingMask = mask;
        }

        public override void Start() => TryGettingArCameraTransform();

        public override void OnEnable()
        {
            if (!following.Contains(this)) following.Add(this);
        }

        public override void OnDisable() => following.Remove(this);

        void TryGettingArCameraTransform()
        {
            var ar = ARCamera.GetInstance();
            var cam = ar != null ? ar.GetARCamera() : null;
            if (cam == null) return;
            trackingDataCamera = cam;
            hasFoundARCamera = true;
        }

        static void FollowAll()
        {
            for (int i = 0; i < following.Count; i++) following[i].Follow();
        }

        void Follow()
        {
            if (!hasFoundARCamera || !Alive(trackingDataCamera))
            {
                hasFoundARCamera = false;
                TryGettingArCameraTransform();
                return;
            }
            var tracked = trackingDataCamera!;
            var content = scaledContentCamera;
            float s = currentScale;
            // The same interval as SetScale: a clamped scale still moves the camera.
            if (content != null && s >= MinScale && s <= MaxScale)
            {
                var p = tracked.Transform.Position;
                var r = tracked.Transform.Rotation;
                var o = scaledObjectOrigin;
                if (!useDeltas)
                    content.Transform.SetPositionAndRotation(o + (p - o) / s, r);
                else
                    content.Transform.SetPositionAndRotation(MathX.Rotate(rotationDelta, (p - o) / s), rotationDelta * r);
                content.ProjectionMatrix = tracked.ProjectionMatrix;
            }
            onCameraTransformUpdated?.Invoke(this, EventArgs.Empty);
        }
    }
}
