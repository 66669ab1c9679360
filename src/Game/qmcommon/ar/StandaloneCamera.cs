namespace QMCommon.AR
{
    /// <summary>
    /// Desktop fly camera for the tracked camera: the movement axes move it (Shift runs, Q and E go down
    /// and up), the mouse looks around while mouse look is on (F toggles it). Its object takes position
    /// and heading, its first child the pitch.
    /// </summary>
    public class StandaloneCamera : SingleInstanceBehavior<StandaloneCamera>
    {
        public float mouseLookSensitivity = 5f;
        public float mouseYInverter = 1f;
        public float movementWalkSpeed = 1f;
        public float movementRunSpeed = 2.5f;
        /// <summary>Whether the mouse looks around from the start (F toggles it); off where the mouse also plays.</summary>
        public bool mouseLookAtStart = true;

        Transform? rotationTransform;
        Transform? moveTransform;
        float rotationHeading;
        float rotationPitch;
        bool haveMouseFocus = true;

        public bool HaveMouseFocus() => haveMouseFocus;

        public override void Start()
        {
            haveMouseFocus = mouseLookAtStart;
            moveTransform = Transform;
            rotationTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
            if (rotationTransform == null) Log.Error("StandaloneCamera: the fly camera needs a child that takes the pitch");
            // Looking on from the pose the camera starts in, so switching the mouse on does not jump.
            rotationHeading = MathX.Repeat(moveTransform.LocalEulerAngles.Y, 360f);
            float pitch = rotationTransform != null ? rotationTransform.LocalEulerAngles.X : 0f;
            rotationPitch = pitch > 180f ? pitch - 360f : pitch;
        }

        public override void Update()
        {
            if (moveTransform == null || rotationTransform == null) return;
            float dt = Time.UnscaledDeltaTime;
            float speed = Input.GetKey(KeyCode.LeftShift) ? movementRunSpeed : movementWalkSpeed;
            float v = 0f;
            bool down = Input.GetKey(KeyCode.Q), up = Input.GetKey(KeyCode.E);
            if (down && !up) v = -1f;
            else if (up && !down) v = 1f;
            var p = moveTransform.Position;
            p += moveTransform.Forward * (Input.GetAxisRaw("Vertical") * dt * speed);
            p += moveTransform.Right * (Input.GetAxisRaw("Horizontal") * dt * speed);
            p += moveTransform.Up * (v * dt * speed);
            moveTransform.Position = p;

            if (Input.GetKeyDown(KeyCode.F)) haveMouseFocus = !haveMouseFocus;
            if (!haveMouseFocus) return;
            rotationPitch = MathX.Clamp(rotationPitch + Input.GetAxis("Mouse Y") * mouseYInverter * mouseLookSensitivity, -80f, 80f);
            rotationHeading = MathX.Repeat(rotationHeading + Input.GetAxis("Mouse X") * mouseLookSensitivity, 360f);
            if (rotationHeading >= 360f) rotationHeading = 0f;
            rotationTransform.LocalEulerAngles = new Vector3(rotationPitch, 0f, 0f);
            moveTransform.LocalEulerAngles = new Vector3(0f, rotationHeading, 0f);
        }
    }
}
