using System.Globalization;

/// <summary>
/// Makes the next waiting bird jump into the slingshot: once the slingshot is empty, a cooldown of
/// one second has passed and no launched bird is still flying without having hit anything. Keeps no
/// bird between frames: every tick rescans the list, so birds added or removed meanwhile count at once.
/// </summary>
public class SlingshotLoader
{
    public enum State
    {
        IdleEnter = 0,
        Idle = 1,
        Cooldown = 2,
        JumpEnter = 3,
        Jump = 4,
        JumpExit = 5,
    }

    /// <summary>Seconds in Cooldown before a bird may jump.</summary>
    public const float BIRD_JUMP_COOLDOWN = 1.0f;
    /// <summary>World units per frame that a jumping bird moves at first (not scaled by the frame time).</summary>
    public const float BIRD_JUMP_STEP = 0.2f;

    public LevelContext levelContext;
    public TavolinTriggers tavolinTriggers;
    public TavolinComponentSlingshot slingshot;
    public InputHandler inputHandler;
    public State state;
    public float timeInJump;
    public float cooldown;
    public bool idleAnimationActivated;

    public SlingshotLoader(LevelContext levelContext, TavolinTriggers tavolinTriggers, TavolinComponentSlingshot slingshot, InputHandler inputHandler)
    {
        this.levelContext = levelContext;
        this.tavolinTriggers = tavolinTriggers;
        this.slingshot = slingshot;
        this.inputHandler = inputHandler;
        state = State.IdleEnter;
    }

    public void Reset() => state = State.IdleEnter;

    /// <summary>Once per frame while a level is played or settling; one state per frame.</summary>
    public void Tick()
    {
        var birds = levelContext.birds;
        TavolinComponentBird? groundBird = null, movingBird = null, loadedBird = null;
        bool flyingWithoutImpact = false;
        for (int i = birds.Count - 1; i >= 0; i--)
        {
            var bird = birds[i];
            switch (bird.flightState)
            {
                case BirdFlightState.OnGround: groundBird = bird; break;
                case BirdFlightState.MovingToSlingshot: movingBird = bird; break;
                case BirdFlightState.InSlingshot: loadedBird = bird; break;
                case BirdFlightState.InFlight: if (!bird.hasImpacted) flyingWithoutImpact = true; break;
                default:
                    if ((int)bird.flightState > (int)BirdFlightState.Dead)
                        TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                            "[SlingshotLoader::Tick] Bird number '{0}' Unhandled state '{1}'", i, (int)bird.flightState));
                    break;
            }
        }

        switch (state)
        {
            case State.IdleEnter:
                cooldown = BIRD_JUMP_COOLDOWN;
                state = State.Idle;
                break;

            case State.Idle:
                if (loadedBird == null && groundBird != null) state = State.Cooldown;
                break;

            case State.Cooldown:
                cooldown -= Time.DeltaTime;
                if (cooldown < 0f && !flyingWithoutImpact) state = State.JumpEnter;
                break;

            case State.JumpEnter:
                // The bird may have gone (a level quit between frames): start over.
                if (groundBird == null) { state = State.IdleEnter; break; }
                timeInJump = 0f;
                groundBird.flightState = BirdFlightState.MovingToSlingshot;
                tavolinTriggers.OnBirdJumpToSlingshot(groundBird);
                state = State.Jump;
                break;

            case State.Jump:
                if (movingBird == null) { state = State.IdleEnter; break; }
                TickJump(movingBird);
                break;

            case State.JumpExit:
                if (movingBird == null) { state = State.IdleEnter; break; }
                movingBird.trail?.Stop();
                movingBird.flightState = BirdFlightState.InSlingshot;
                tavolinTriggers.OnBirdLandInSlingshot(movingBird);
                inputHandler.PlayHapticOnce(HapticType.OnBirdLandInSlingshot, InputType.SlingshotHand);
                state = State.IdleEnter;
                break;

            default:
                TavolinDebug.Log(string.Format(CultureInfo.InvariantCulture,
                    "[TavolinSystemSlingshotLoader::Tick] unhandled state '{0}'", (int)state));
                break;
        }
    }

    // The bird first rises, bends toward the slingshot within 0.4 s and speeds up after 0.5 s.
    void TickJump(TavolinComponentBird bird)
    {
        timeInJump += Time.DeltaTime;
        var t = bird.Transform;
        var target = slingshot.projectileLocation.Position;
        var delta = target - t.Position;
        float distance = delta.Length();
        float step = MathF.Max(0f, timeInJump - 0.5f) + BIRD_JUMP_STEP;
        if (distance > step)
        {
            var dir = delta / distance;
            var travel = MathX.Slerp(MathX.Up, dir, MathF.Min(1f, 2f * timeInJump + 0.2f));
            t.Position += step * travel;
            t.Forward = travel;
            if (step > BIRD_JUMP_STEP && !idleAnimationActivated)
            {
                tavolinTriggers.OnBirdLandInSlingshot(bird);
                idleAnimationActivated = true;
            }
        }
        else
        {
            t.Position = target;
            idleAnimationActivated = false;
            state = State.JumpExit;
        }
    }
}
