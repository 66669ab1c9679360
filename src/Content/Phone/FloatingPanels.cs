namespace Content.Phone;

/// <summary>
/// The menu boards float: each stands on a body that its state's alignment handler pulls toward the
/// board's own spot on the table, nearer the player while the board sits in the middle of the view,
/// and turns toward the player, tilted half way up to the phone.
/// </summary>
public static class FloatingPanels
{
    /// <summary>
    /// The handlers' look: bodies that settle in about a second, a board in focus a little larger.
    /// The content camera stands 45–60 units from the boards; in focus a board comes to
    /// <paramref name="wantedDistance"/>, chosen per board so that it fills the view's height without
    /// its top leaving it (the boards stand on the table, above the middle of the view).
    /// </summary>
    public static WorldUIAlignmentHandlerData Data(float wantedDistance, params WorldUIAlignmentHandlerData.AlignObject[] objects) => new()
    {
        wantedDistanceFromCamera = wantedDistance,
        wantedHeightOffsetFromCamera = -2f,
        scaleOutOfFocus = 1f,
        scaleInFocus = 1.15f,
        // The derivative term brakes by the body's whole velocity each step; with a light body the
        // proportional gain then sets the pace (about a second), the small integral takes up what stays.
        movementKp = 1.5f,
        movementKi = 0.02f,
        movementKd = 0.02f,
        rotationKp = 30f,
        rotationKi = 0f,
        rotationKd = 0.15f,
        partyFloat = 0.5f,
        referenceDistanceFromCamera = ReferenceDistance,
        alignObjects = objects,
    };

    /// <summary>
    /// The content camera's distance from a board's stand for which the boards are built: the level
    /// on the coffee table from where the phone starts. A level placed further off (on the floor from
    /// across the room) stands further into the content world; its boards are drawn larger in step, so
    /// they read the same.
    /// </summary>
    public const float ReferenceDistance = 53f;

    /// <summary>The body's mass: light, so the controllers' output moves it briskly.</summary>
    public const float BodyMass = 0.2f;

    /// <summary>
    /// Puts <paramref name="parts"/> (children of <paramref name="root"/>, the transform its state
    /// places) on a floating body centred on <paramref name="centre"/> (local to the root), and
    /// returns the align object: the body pulled toward a fixed spot at that centre, turned, and a
    /// scale wrapper around the parts. The parts' colliders become triggers: the pointer ray still
    /// finds the buttons, but a floating board neither pushes level blocks nor is pushed by them.
    /// </summary>
    public static WorldUIAlignmentHandlerData.AlignObject Float(Transform root, Vector3 centre, params Transform[] parts)
    {
        var spot = new SceneObject("Float spot", root);
        spot.Transform.LocalPosition = centre;
        var bodyObject = new SceneObject("Float", root);
        bodyObject.Transform.LocalPosition = centre;
        var scale = new SceneObject("Float scale", bodyObject.Transform);
        foreach (var p in parts) p.SetParent(scale.Transform, true);
        foreach (var c in scale.GetComponentsInChildren<Collider>(true)) c.IsTrigger = true;
        var body = bodyObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = BodyMass;
        // A little drag stops a board whose state no longer steers it (the world board behind the purchase panel).
        body.Drag = 1f;
        body.AngularDrag = 1f;
        body.CenterOfMass = Vector3.Zero;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        return new WorldUIAlignmentHandlerData.AlignObject
        {
            wantedPosition = spot.Transform,
            movementBody = body,
            rotationBody = body,
            scaleRoot = scale.Transform,
        };
    }

    /// <summary>The middle of a board made with <see cref="PanelKit.Board"/>, local to <paramref name="root"/>.</summary>
    public static Vector3 CentreOf(Transform root, Transform board)
    {
        var frame = board.Find("Content/Frame");
        return frame == null ? Vector3.Zero : root.InverseTransformPoint(frame.Position);
    }
}
