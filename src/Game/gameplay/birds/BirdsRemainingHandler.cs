using System.Globalization;

/// <summary>
/// Keeps the waiting birds on a circle around the level, on the side facing the player, 12 degrees
/// apart; when the player walks around the table they turn, jog around the circle to their new
/// slot and turn back to face the player. Positions are local to the level.
/// </summary>
public class BirdsRemainingHandler
{
    public const float STOP_MOVE_ANGLE_THRESHOLD = 5f;
    public const float START_MOVE_ANGLE_THRESHOLD = 20f;
    /// <summary>Degrees per second.</summary>
    public const float ROTATE_MAX_DEGREES_DELTA = 150f;
    /// <summary>Radians of arc per second (20 degrees).</summary>
    public const float MOVE_MAX_RADIANS_DELTA = 0.34906584f;

    /// <summary>12 degrees about the up axis: the turn from one slot to the next.</summary>
    public Quaternion birdOffsetRotation;
    public ARTransforms arTransforms;
    public LevelContext levelContext;
    public InputHandler inputHandler;

    // The direction toward the player when the head stands exactly above the level centre.
    Vector3 lastTowardPlayer = MathX.Forward;

    public BirdsRemainingHandler(ARTransforms arTransforms, LevelContext levelContext, InputHandler inputHandler)
    {
        this.arTransforms = arTransforms;
        this.levelContext = levelContext;
        this.inputHandler = inputHandler;
        birdOffsetRotation = MathX.AngleAxis(12f, MathX.Up);
    }

    /// <summary>The unit direction from the level centre toward the player, flat on the ground.</summary>
    Vector3 TowardPlayer()
    {
        var head = arTransforms.ARWorldToLevelWorld(inputHandler.GetHeadLocalPosition());
        var flat = MathX.SafeNormalize(TavolinAux.x0z(head));
        if (flat != Vector3.Zero) lastTowardPlayer = flat;
        return lastTowardPlayer;
    }

    float Radius => levelContext.level != null ? levelContext.level.levelSettings.birdsRemainingRadius : new LevelSettings().birdsRemainingRadius;

    /// <summary>The point of the circle around the level centre that lies toward the player: slot 0.</summary>
    public Vector3 CalcTargetPosition() => TowardPlayer() * Radius;

    /// <summary>Looking outward, toward the player.</summary>
    public Quaternion CalcTargetRotation() => MathX.LookRotation(TowardPlayer(), MathX.Up);

    /// <summary>The direction to walk along the circle at <paramref name="src"/> toward <paramref name="dst"/>.</summary>
    public Vector3 CalcTargetDirection(Vector3 src, Vector3 dst) =>
        MathX.Project(MathX.SafeNormalize(dst - src), Vector3.Cross(MathX.Up, src));

    /// <summary>Turns left or right by the sign of the angle about the up axis.</summary>
    public void RotateToTargetEnter(TavolinComponentBird bird, Vector3 myPosition, Vector3 targetPosition)
    {
        bool left = MathX.SignedAngle(myPosition, targetPosition, MathX.Up) < 0f;
        bird.anim?.SetTrigger(left ? "TurnLeft" : "TurnRight");
    }

    /// <summary>Snaps every waiting bird to its slot, all facing the player.</summary>
    public void Reset()
    {
        var slot = CalcTargetPosition();
        var rotation = CalcTargetRotation();
        var birds = levelContext.birds;
        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (bird.flightState != BirdFlightState.OnGround) continue;
            bird.Transform.SetLocalPositionAndRotation(slot, rotation);
            slot = MathX.Rotate(birdOffsetRotation, slot);
        }
    }

    /// <summary>Once per frame while a level is played or settling, and on the win screen.</summary>
    public void Tick()
    {
        var birds = levelContext.birds;
        if (birds.Count == 0) return;
        float dt = Time.DeltaTime;
        float maxDegrees = ROTATE_MAX_DEGREES_DELTA * dt;
        float maxRadians = MOVE_MAX_RADIANS_DELTA * dt;
        var slot = CalcTargetPosition();
        var targetRotation = CalcTargetRotation();
        var towardPlayer = lastTowardPlayer;

        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (bird.flightState != BirdFlightState.OnGround) continue;
            var t = bird.Transform;
            var position = t.LocalPosition;
            switch (bird.moveState)
            {
                case BirdMoveState.Init:
                    t.SetLocalPositionAndRotation(slot, targetRotation);
                    bird.moveState = BirdMoveState.Idle;
                    break;

                case BirdMoveState.Idle:
                    if (MathX.Angle(position, slot) > START_MOVE_ANGLE_THRESHOLD) bird.moveState = BirdMoveState.RotateToMoveEnter;
                    break;

                case BirdMoveState.RotateToMoveEnter:
                    RotateToTargetEnter(bird, position, slot);
                    bird.moveState = BirdMoveState.RotateToMove;
                    break;

                case BirdMoveState.RotateToMove:
                {
                    var look = MathX.LookRotation(CalcTargetDirection(position, slot), MathX.Up);
                    t.LocalRotation = MathX.RotateTowards(t.LocalRotation, look, maxDegrees);
                    if (MathX.Angle(t.LocalRotation, look) < 1f)
                    {
                        bird.anim?.SetTrigger("jog");
                        bird.moveState = BirdMoveState.Move;
                    }
                    break;
                }

                case BirdMoveState.Move:
                {
                    var moved = MathX.RotateTowards(position, slot, maxRadians, 0f);
                    var dir = CalcTargetDirection(moved, slot);
                    t.LocalPosition = moved;
                    if (dir != Vector3.Zero) t.LocalRotation = MathX.LookRotation(dir, MathX.Up);
                    if (MathX.Angle(moved, slot) < STOP_MOVE_ANGLE_THRESHOLD) bird.moveState = BirdMoveState.RotateToStopEnter;
                    break;
                }

                case BirdMoveState.RotateToStopEnter:
                    RotateToTargetEnter(bird, MathX.Rotate(t.LocalRotation, MathX.Forward), towardPlayer);
                    bird.moveState = BirdMoveState.RotateToStop;
                    break;

                case BirdMoveState.RotateToStop:
                    t.LocalRotation = MathX.RotateTowards(t.LocalRotation, targetRotation, maxDegrees);
                    if (MathX.Angle(t.LocalRotation, targetRotation) < 1f)
                    {
                        bird.anim?.SetTrigger("idle");
                        bird.moveState = BirdMoveState.Idle;
                    }
                    break;

                default:
                    TavolinDebug.Log(string.Format(CultureInfo.InvariantCulture,
                        "[TavolinSystemBirdsRemaining::Tick] Bird number '{0}' Unhandled state '{1}'", i, (int)bird.moveState));
                    break;
            }
            slot = MathX.Rotate(birdOffsetRotation, slot);
        }
    }
}
