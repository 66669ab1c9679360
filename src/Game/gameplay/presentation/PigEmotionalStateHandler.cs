/// <summary>
/// Decides how the pigs react to what the player does and raises the reactions on the
/// presentation hub: they cower at the aim, flinch at each launch, gloat when a shot kills no pig,
/// turn mad when one dies, show off when the player comes close, scream while they tumble, fall
/// when a fan blows them off the ground and hang from balloons. Ticked once per frame during play.
/// </summary>
public class PigEmotionalStateHandler
{
    public const float TIME_BEFORE_REACTION = 1.0f;
    public const float MIN_ANIMATION_DELAY = 0f;
    public const float MAX_ANIMATION_DELAY = 0.3f;
    /// <summary>Engine world units.</summary>
    public const float PLAYER_TOO_CLOSE_DISTANCE = 10f;
    public const float AIM_TOO_CLOSE_DISTANCE = 2f;
    /// <summary>Level physics units per second.</summary>
    public const float TOO_HIGH_VELOCITY = 3f;
    const float ReactionDelay = 0.1f;

    static readonly int IdleID = Animator.StringToHash("idle");

    readonly LevelContext levelContext;
    readonly TavolinTriggers tavolinTriggers;
    readonly InputHandler inputHandler;
    readonly TavolinComponentSlingshot slingshot;
    readonly TrajectoryHandler trajectoryHandler;

    /// <summary>The launch count at which the last mad or happy decision was taken (−1: not started).</summary>
    int launchedBirdAtLastHitReaction = -1;
    /// <summary>The launch count at which the pigs last flinched (−1: not started).</summary>
    int launchedBirdAtLastLaunchReaction = -1;
    int alivePigsAtLastReaction = 10;
    float timeSinceChange;
    readonly RayHit[] raycastHitResult = new RayHit[1];
    readonly int defaultLayerMask;

    public PigEmotionalStateHandler(LevelContext levelContext, TavolinTriggers tavolinTriggers, InputHandler inputHandler,
        TavolinComponentSlingshot slingshot, TrajectoryHandler trajectoryHandler)
    {
        this.levelContext = levelContext;
        this.tavolinTriggers = tavolinTriggers;
        this.inputHandler = inputHandler;
        this.slingshot = slingshot;
        this.trajectoryHandler = trajectoryHandler;
        defaultLayerMask = LayerMask.GetMask("Default");
    }

    /// <summary>The shot bookkeeping starts over: the next tick re-reads the pig count.</summary>
    public void Reset()
    {
        launchedBirdAtLastHitReaction = -1;
        launchedBirdAtLastLaunchReaction = -1;
    }

    /// <summary>Once per frame while a level is played.</summary>
    public void Tick()
    {
        var pigs = levelContext.pigs;
        int launched = levelContext.birdCountLaunched;

        if (launchedBirdAtLastHitReaction == -1)
        {
            launchedBirdAtLastHitReaction = 0;
            launchedBirdAtLastLaunchReaction = 0;
            alivePigsAtLastReaction = pigs.Count;
        }

        // Each launch makes every pig flinch once, and is then judged once: mad as soon as a pig
        // has died, happy when a whole second passes first.
        bool flinch = false, happy = false, mad = false;
        if (launched > launchedBirdAtLastHitReaction)
        {
            flinch = launched > launchedBirdAtLastLaunchReaction;
            launchedBirdAtLastLaunchReaction = launched;
            timeSinceChange += Time.DeltaTime;
            if (pigs.Count < alivePigsAtLastReaction) mad = true;
            else if (timeSinceChange >= TIME_BEFORE_REACTION) happy = true;
            if (mad || happy)
            {
                launchedBirdAtLastHitReaction = launched;
                alivePigsAtLastReaction = pigs.Count;
                timeSinceChange = 0f;
            }
        }

        int n = pigs.Count;
        for (int i = 0; i < n; i++) React(pigs[i], flinch, happy, mad);
    }

    void React(TavolinComponentPig pig, bool flinch, bool happy, bool mad)
    {
        var t = pig.Transform;
        bool falling = pig.rb != null && pig.rb.Velocity.Length() > TOO_HIGH_VELOCITY;
        var ray = new Ray(t.Position, MathX.Down);
        bool grounded = PhysicsQueries.RaycastNonAlloc(ray, raycastHitResult, 0.1f * t.LossyScale.X, defaultLayerMask) > 0;
        var wind = pig.levelBlock.optionalWindComponent;
        pig.inFan = wind != null && wind.activeWindPoints > 0 && !grounded;

        if (pig.inFan)
        {
            if (pig.reactionState != PigReactionState.Falling)
            {
                tavolinTriggers.OnPigFallStart(pig);
                pig.reactionState = PigReactionState.Falling;
            }
            return;
        }
        if (pig.hanging)
        {
            if (pig.reactionState != PigReactionState.Hanging)
            {
                pig.reactionState = PigReactionState.Hanging;
                tavolinTriggers.OnPigHanging(pig);
            }
            return;
        }
        if (slingshot.isAiming
            && Vector3.Distance(trajectoryHandler.GetLatestTrajectoryHitWorldPosition(), t.Position) < AIM_TOO_CLOSE_DISTANCE)
        {
            if (pig.reactionState != PigReactionState.Scared)
            {
                tavolinTriggers.OnPigScaredReaction(pig, ReactionDelay);
                pig.reactionState = PigReactionState.Scared;
            }
            return;
        }

        bool boss = pig.levelBlock.BlockType == BlockType.BossPig;
        if (flinch)
        {
            tavolinTriggers.OnPigFlinchReaction(pig, ReactionDelay);
            pig.reactionState = PigReactionState.Wait;
        }
        else if (!pig.screaming && falling)
        {
            pig.screaming = true;
            if (!boss) tavolinTriggers.OnPigScreamReactionStart(pig);
        }
        else if (pig.screaming && !falling)
        {
            pig.screaming = false;
            if (!boss) tavolinTriggers.OnPigScreamReactionStop(pig);
        }
        else if (Vector3.Distance(t.Position, inputHandler.GetHeadTrelmWorldPosition()) < PLAYER_TOO_CLOSE_DISTANCE)
        {
            if (pig.reactionState != PigReactionState.ShowOff)
            {
                tavolinTriggers.OnPigShowOffReaction(pig, ReactionDelay);
                pig.reactionState = PigReactionState.ShowOff;
            }
        }
        else if (happy)
        {
            tavolinTriggers.OnPigHappyReaction(pig, Rand.Range(MIN_ANIMATION_DELAY, MAX_ANIMATION_DELAY));
            pig.reactionState = PigReactionState.Wait;
        }
        else if (mad)
        {
            tavolinTriggers.OnPigMadReaction(pig, Rand.Range(MIN_ANIMATION_DELAY, MAX_ANIMATION_DELAY));
            pig.reactionState = PigReactionState.Wait;
        }
        else if (pig.reactionState != PigReactionState.Wait)
        {
            pig.reactionState = PigReactionState.Wait;
            if (pig.anim != null) pig.anim.SetTrigger(IdleID);
        }

        // The cowering particles end once the pig is out of the aim and no reaction is pending.
        var scared = pig.scaredParticleSystem;
        if (pig.reactionState != PigReactionState.Scared && scared != null && scared.IsPlaying && pig.delayBeforeAnimation <= 0f)
            scared.Stop();
    }
}
