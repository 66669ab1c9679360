/*
 * Drives the pigs' reactions and the characters' look toward the player by hand, one simulated
 * frame at a time. For the pigs a recorder takes the place of the trigger hub: a test changes the
 * level, the aim, the player's head or a pig, and Tick then steps the rig, ticks the handler and
 * returns the reactions asked for. Launches and deaths are found by comparing counts between
 * ticks, so those tests tick once before the change. For the characters LateTick follows the
 * frame, so the look is laid over the pose that frame produced.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation;

/// <summary>A hub that records the reactions it is asked for, with the pig's name and the delay.</summary>
sealed class ReactionRecorder : TavolinTriggers
{
    public readonly List<string> Calls = new();

    void Add(string what, TavolinComponentPig pig) => Calls.Add(what + " " + pig.Name);

    /// <summary>
    /// Reactions without a delay go through the other overload and leave Delays alone, so the two
    /// lists match by index only while none of those occur.
    /// </summary>
    void Add(string what, TavolinComponentPig pig, float delay)
    {
        Calls.Add(what + " " + pig.Name);
        Delays.Add(delay);
    }

    public readonly List<float> Delays = new();

    public override void OnPigHanging(TavolinComponentPig pig) => Add("hang", pig);
    public override void OnPigHappyReaction(TavolinComponentPig pig, float delay) => Add("happy", pig, delay);
    public override void OnPigMadReaction(TavolinComponentPig pig, float delay) => Add("mad", pig, delay);
    public override void OnPigScaredReaction(TavolinComponentPig pig, float delay) => Add("scared", pig, delay);
    public override void OnPigShowOffReaction(TavolinComponentPig pig, float delay) => Add("showoff", pig, delay);
    public override void OnPigFlinchReaction(TavolinComponentPig pig, float delay) => Add("flinch", pig, delay);
    public override void OnPigFallStart(TavolinComponentPig pig) => Add("fall", pig);
    public override void OnPigScreamReactionStart(TavolinComponentPig pig) => Add("scream", pig);
    public override void OnPigScreamReactionStop(TavolinComponentPig pig) => Add("unscream", pig);

    /// <summary>
    /// Returns a copy, since Calls is cleared straight after. Delays is not cleared, so a test that
    /// checks it twice must empty it in between.
    /// </summary>
    public List<string> Take()
    {
        var l = new List<string>(Calls);
        Calls.Clear();
        return l;
    }
}

public class PigReactionTests : IDisposable
{
    readonly PresentationRig rig = new();
    readonly ReactionRecorder hub = new();
    readonly TavolinComponentSlingshot slingshot = new SceneObject("Slingshot").AddComponent<TavolinComponentSlingshot>();
    readonly TrajectoryHandler trajectory = new(new TrajectoryMarkerSettings());
    readonly PigEmotionalStateHandler handler;
    readonly TavolinComponentPig first, second;

    public PigReactionTests()
    {
        // The head and the aimed point start far from both pigs, so none shows off or cowers until
        // a test moves them.
        rig.Device.Head = new Vector3(0f, 0f, -100f);
        trajectory.trajectoryHitPosition = new Vector3(0f, 0f, 1000f);
        // First is made before Second, and the expected lists name them in that order.
        first = rig.MakePig("First", new Vector3(0f, 0f, 0f));
        second = rig.MakePig("Second", new Vector3(5f, 0f, 0f));
        handler = new PigEmotionalStateHandler(rig.Level, hub, rig.Input, slingshot, trajectory);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The frame comes first so that the handler works with the new time.
    /// </summary>
    List<string> Tick(float dt = 0.1f)
    {
        rig.Frame(dt);
        handler.Tick();
        return hub.Take();
    }

    /// <summary>
    /// Only the count is raised. The handler notices the launch at its next tick.
    /// </summary>
    void Launch() => rig.Level.birdCountLaunched++;

    /// <summary>
    /// The flinch comes at once with a fixed delay of 0.1. The shot is judged later, within the
    /// twelve ticks that make 1.2 seconds, and each pig then gloats once with a delay between 0 and
    /// 0.3.
    /// </summary>
    [Fact]
    public void A_launch_that_kills_no_pig_makes_every_pig_flinch_then_gloat_once()
    {
        Assert.Empty(Tick());
        Launch();
        Assert.Equal(new[] { "flinch First", "flinch Second" }, Tick());
        Assert.All(hub.Delays, d => Assert.Equal(0.1f, d));
        hub.Delays.Clear();

        var seen = new List<string>();
        for (int i = 0; i < 12; i++) seen.AddRange(Tick());
        Assert.Equal(new[] { "happy First", "happy Second" }, seen);
        Assert.All(hub.Delays, d => Assert.InRange(d, 0f, 0.3f));

        // The shot was judged: a pig dying afterwards makes no pig mad.
        rig.Level.pigs.Remove(second);
        for (int i = 0; i < 5; i++) Assert.Empty(Tick());
    }

    /// <summary>
    /// The pig is removed before the shot has been judged, so its loss is put down to the launch.
    /// The mad reaction settles that shot: the 1.5 seconds after it bring neither a second one nor
    /// gloating.
    /// </summary>
    [Fact]
    public void A_pig_dying_soon_after_a_launch_makes_the_others_mad_at_once_and_never_happy()
    {
        Tick();
        Launch();
        Tick();
        for (int i = 0; i < 3; i++) Tick();
        rig.Level.pigs.Remove(second);
        Assert.Equal(new[] { "mad First" }, Tick());
        for (int i = 0; i < 15; i++) Assert.Empty(Tick());
    }

    [Fact]
    public void A_pig_blown_by_a_fan_falls_once_and_the_next_pig_still_reacts_that_frame()
    {
        Tick();
        var wind = first.SceneObject.AddComponent<WindComponent>();
        wind.activeWindPoints = 2;
        first.levelBlock.optionalWindComponent = wind;
        Launch();
        // First falls instead of flinching, and Second's flinch shows that a pig in the wind does
        // not end the pass over the others.
        Assert.Equal(new[] { "fall First", "flinch Second" }, Tick());
        Assert.Equal(PigReactionState.Falling, first.reactionState);
        Assert.True(first.inFan);
        Assert.Empty(Tick());

        // On the ground again (the ray finds the floor), it is no longer in the fan.
        PhysicsQueries.raycastNonAlloc = (ray, hits, length, mask) => 1;
        // One hit means there is floor below, which ends the fall even though the wind still has 2
        // active points.
        Tick();
        Assert.False(first.inFan);
        Assert.Equal(PigReactionState.Wait, first.reactionState);
        Assert.Contains("idle", PresentationRig.Raised(first.anim!));
    }

    [Fact]
    public void The_ground_ray_points_down_from_the_pig_and_is_a_tenth_of_its_width()
    {
        first.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        var asked = new List<(Vector3, Vector3, float, int)>();
        PhysicsQueries.raycastNonAlloc = (ray, hits, length, mask) =>
        {
            asked.Add((ray.Origin, ray.Direction, length, mask));
            // The ray needs room for one hit only, as the question is just whether there is ground
            // at all.
            Assert.Single(hits);
            return 0;
        };
        Tick();
        // The first ray asked for belongs to First. Its X scale of 3 gives the length 0.3,
        // compared with a tolerance because of float rounding.
        Assert.Equal((first.Transform.Position, -Vector3.UnitY, 0.3f, 1), (asked[0].Item1, asked[0].Item2, asked[0].Item3, asked[0].Item4), new ToleranceComparer());
    }

    sealed class ToleranceComparer : IEqualityComparer<(Vector3, Vector3, float, int)>
    {
        public bool Equals((Vector3, Vector3, float, int) a, (Vector3, Vector3, float, int) b) =>
            MathX.ApproxEqual(a.Item1, b.Item1) && MathX.ApproxEqual(a.Item2, b.Item2) && MathF.Abs(a.Item3 - b.Item3) < 1e-5f && a.Item4 == b.Item4;

        /// <summary>
        /// Values equal within a tolerance could have different hashes, so all share one, which
        /// keeps this consistent with Equals.
        /// </summary>
        public int GetHashCode((Vector3, Vector3, float, int) obj) => 0;
    }

    [Fact]
    public void A_hanging_pig_only_ever_hangs_once()
    {
        Tick();
        first.hanging = true;
        Launch();
        Assert.Equal(new[] { "hang First", "flinch Second" }, Tick());
        // The 1.5 seconds cover the time in which a pig would gloat. Second may still do so, hence
        // the filter on First.
        for (int i = 0; i < 15; i++) Assert.DoesNotContain(Tick(), c => c.EndsWith("First", StringComparison.Ordinal));
        Assert.Equal(PigReactionState.Hanging, first.reactionState);
    }

    /// <summary>
    /// Both pigs fall at the same speed and both get the screaming flag, but only First's start and
    /// stop reach the hub. The empty tick between shows that the scream is asked for once, not each
    /// frame.
    /// </summary>
    [Fact]
    public void A_falling_pig_screams_until_it_slows_and_a_boss_pig_screams_without_a_sound()
    {
        var boss = rig.MakePig("Boss", new Vector3(-5f, 0f, 0f), BlockType.BossPig);
        Tick();
        first.rb.Velocity = new Vector3(0f, -4f, 0f);
        boss.rb.Velocity = new Vector3(0f, -4f, 0f);
        Assert.Equal(new[] { "scream First" }, Tick());
        Assert.True(boss.screaming);
        Assert.Empty(Tick());
        first.rb.Velocity = Vector3.Zero;
        boss.rb.Velocity = Vector3.Zero;
        Assert.Equal(new[] { "unscream First" }, Tick());
        Assert.False(boss.screaming);
    }

    [Fact]
    public void A_pig_near_the_player_shows_off_once_while_it_stays_close()
    {
        // At 9.9 First is near, while Second at x = 5 is 14.9 away and stays silent.
        rig.Device.Head = first.Transform.Position - new Vector3(9.9f, 0f, 0f);
        Assert.Equal(new[] { "showoff First" }, Tick());
        for (int i = 0; i < 5; i++) Assert.Empty(Tick());
        Assert.Equal(PigReactionState.ShowOff, first.reactionState);

        rig.Device.Head = new Vector3(0f, 0f, -100f);
        Tick();
        Assert.Equal(PigReactionState.Wait, first.reactionState);
        Assert.Contains("idle", PresentationRig.Raised(first.anim!));
    }

    [Fact]
    public void A_pig_in_the_aim_cowers_once_and_its_particles_stop_when_the_aim_moves_away()
    {
        var particles = new SceneObject("Sweat", first.Transform).AddComponent<ParticleSystem>();
        first.scaredParticleSystem = particles;
        slingshot.isAiming = true;
        // A hit point 1.9 from First is in the aim and one at 2.1 is not. Second is 3.1 and then
        // 2.9 away, so it does not react.
        trajectory.trajectoryHitPosition = first.Transform.Position + new Vector3(1.9f, 0f, 0f);

        Assert.Equal(new[] { "scared First" }, Tick());
        Assert.Empty(Tick());
        // Played by hand, since the recorder only notes the reaction and starts no particles.
        particles.Play();

        trajectory.trajectoryHitPosition = first.Transform.Position + new Vector3(2.1f, 0f, 0f);
        // A delay above zero marks a reaction still to come. The pig returns to Wait at once, but
        // its particles run on until the delay is 0.
        first.delayBeforeAnimation = 0.05f;
        Tick();
        Assert.Equal(PigReactionState.Wait, first.reactionState);
        Assert.True(particles.IsPlaying, "a reaction is still pending");
        first.delayBeforeAnimation = 0f;
        Tick();
        // Emission is checked, as particles already in the air may outlast the stop.
        Assert.False(particles.IsEmitting);
    }

    [Fact]
    public void After_a_reset_the_first_tick_counts_the_pigs_again()
    {
        Tick();
        rig.Level.pigs.Remove(second);
        handler.Reset();
        Tick();
        Launch();
        Tick();
        for (int i = 0; i < 12; i++) Tick();
        Assert.DoesNotContain(hub.Calls, c => c.StartsWith("mad", StringComparison.Ordinal));
    }
}

/// <summary>
/// Checks how CharacterLookAtHandler turns neck and eyes, with one character whose pose is simple
/// enough to work out the expected rotations.
/// </summary>
public class CharacterLookAtTests : IDisposable
{
    readonly PresentationRig rig = new();
    readonly Transform player;
    readonly InteractiveCharacterComponent character;
    readonly Transform neck, leftEye, rightEye;

    public CharacterLookAtTests()
    {
        player = new SceneObject("Player").Transform;
        // The neck is also at height 1, so the player is level with it and straight ahead.
        player.Position = new Vector3(0f, 1f, 10f);
        var o = new SceneObject("Character");
        character = o.AddComponent<InteractiveCharacterComponent>();
        neck = new SceneObject("Neck", o.Transform).Transform;
        neck.LocalPosition = new Vector3(0f, 1f, 0f);
        // The eyes are children of the neck and move with it, so their LocalRotation shows only
        // the turn they make themselves.
        leftEye = new SceneObject("LeftEye", neck).Transform;
        rightEye = new SceneObject("RightEye", neck).Transform;
        character.neck = neck;
        character.leftEye = leftEye;
        character.rightEye = rightEye;
        character.anim = PresentationRig.MakeAnimator("Model", o.Transform);
        rig.Level.characters.Add(character);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_character_facing_away_knows_the_player_is_behind_and_does_not_turn()
    {
        var handler = new CharacterLookAtHandler(rig.Level, new[] { player });
        // Half a turn about Y puts the player directly behind. As alsoLookBehind is not set here,
        // the weight must stay 0.
        character.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        rig.Frame(0.1f);
        character.LookAtPlayer();
        var neckBefore = neck.Rotation;
        rig.Frame(0.1f);
        handler.LateTick();

        Assert.True(character.anim!.GetBool("PlayerIsBehind"));
        Assert.Equal(0f, handler.BlendedNeckLookWeight);
        Assert.Equal(neckBefore, neck.Rotation);
        Assert.Equal(Quaternion.Identity, leftEye.LocalRotation);
        // Two frames have run but only one late tick, so the timer holds 0.1 and not 0.2.
        Assert.Equal(0.1f, character.timeNotLooking, 4);
    }

    [Fact]
    public void The_neck_blends_toward_the_player_and_the_eyes_turn_at_most_their_limit()
    {
        player.Position = new Vector3(10f, 1f, 10f);
        var handler = new CharacterLookAtHandler(rig.Level, new[] { player });
        character.alsoLookBehind = true;
        character.maxDegreesFromCenter = 20f;
        rig.Frame(0.1f);
        character.LookAtPlayer();

        rig.Frame(0.5f);
        handler.LateTick();
        float w = handler.BlendedNeckLookWeight;
        // One late tick after 0.5 seconds brings the weight to a third. The neck takes half of it,
        // so it goes a sixth of the way from rest to the player, about 7 of the 45 degrees.
        Assert.Equal(1f / 3f, w, 3);
        var look = MathX.LookRotation(player.Position - neck.Position, MathX.Up);
        var expected = MathX.Lerp(Quaternion.Identity, look, w * 0.5f);
        Assert.True(MathX.Angle(expected, neck.Rotation) < 0.01f, $"{MathX.Angle(expected, neck.Rotation)}");

        // The eye turned 20 degrees from its centre toward the player (who is 45 degrees off).
        float eyeTurn = MathX.Angle(MathX.Forward, MathX.Rotate(leftEye.LocalRotation, MathX.Forward));
        Assert.Equal(20f, eyeTurn, 1);
        Assert.True(character.timeLooking > 0f);

        character.StopLookingAtPlayer();
        rig.Frame(0.1f);
        handler.LateTick();
        // Looking away lowers the weight from where it stood.
        Assert.True(handler.BlendedNeckLookWeight < w);
    }

    [Fact]
    public void World_space_eyes_keep_their_pose_while_the_character_is_tilted_but_the_timers_run()
    {
        var handler = new CharacterLookAtHandler(rig.Level, new[] { player });
        character.useLocal = false;
        // A rotation about Z whose half angle has sine 0.2, a tilt of about 23 degrees. The square
        // root gives the quaternion unit length.
        character.Transform.Rotation = Quaternion.Normalize(new Quaternion(0f, 0f, 0.2f, MathF.Sqrt(1f - 0.04f)));
        character.alsoLookBehind = true;
        rig.Frame(0.1f);
        character.LookAtPlayer();
        rig.Frame(0.1f);
        handler.LateTick();
        Assert.Equal(Quaternion.Identity, leftEye.LocalRotation);
        // Keeping the eyes still must not skip the timers: the single late tick adds its 0.1 to
        // the looking side alone.
        Assert.Equal(0.1f, character.timeLooking, 4);
        Assert.Equal(0f, character.timeNotLooking);
    }

    /// <summary>
    /// An empty target list leaves Target null, and the late tick must cope with that even while
    /// the character is asked to look.
    /// </summary>
    [Fact]
    public void Without_targets_nothing_turns_and_nothing_fails()
    {
        var handler = new CharacterLookAtHandler(rig.Level, Array.Empty<Transform>());
        rig.Frame(0.1f);
        character.LookAtPlayer();
        rig.Frame(0.1f);
        handler.LateTick();
        Assert.Null(handler.Target);
        Assert.Equal(Quaternion.Identity, neck.LocalRotation);
    }

    /// <summary>Ticks the handler in the late update, as the front end does.</summary>
    sealed class LateTicker : Behavior
    {
        /// <summary>
        /// Null until a test sets it, and until then LateUpdate does nothing.
        /// </summary>
        public CharacterLookAtHandler? handler;
        public override void LateUpdate() => handler?.LateTick();
    }

    [Fact]
    public void The_look_is_laid_over_the_pose_the_animation_gave_that_frame()
    {
        var c = new AnimatorController("Posed");
        // This controller replaces the one from the constructor, so it declares the two bools used
        // for looking itself.
        c.AddParameter("LookAtPlayer", AnimatorControllerParameterType.Bool);
        c.AddParameter("PlayerIsBehind", AnimatorControllerParameterType.Bool);
        var turned = AnimationCurve.Constant(0f, 1f, 90f);
        var clip = new AnimationClip("pose") { Loop = true }.SetLocalEuler("Neck", null, turned, null);
        c.BaseMachine.AddState("Pose", clip);
        // Added to the character's own object, so that the clip's path "Neck" leads to its child.
        var anim = character.SceneObject.AddComponent<Animator>();
        anim.Controller = c;
        character.anim = anim;
        character.alsoLookBehind = true;
        var handler = new CharacterLookAtHandler(rig.Level, new[] { player });
        // Here rig.Frame itself runs the late tick, so the test does not call LateTick.
        new SceneObject("Ticker").AddComponent<LateTicker>().handler = handler;

        // Not looking for longer than the shortest look-away first.
        for (int i = 0; i < 6; i++) rig.Frame(0.1f);
        Assert.Equal(0.6f, character.timeNotLooking, 3);
        anim.SetBool("LookAtPlayer", true);
        rig.Frame(0.1f);

        // The blend starts from the clip's 90 degrees and not from rest or from the neck's last
        // result. Building on the last result would let the turn add up from frame to frame.
        var animated = MathX.Euler(0f, 90f, 0f);
        var look = MathX.LookRotation(player.Position - neck.Position, MathX.Up);
        var expected = MathX.Lerp(animated, look, handler.BlendedNeckLookWeight * 0.5f);
        Assert.True(handler.BlendedNeckLookWeight > 0f);
        Assert.True(MathX.Angle(expected, neck.Rotation) < 0.05f, $"off by {MathX.Angle(expected, neck.Rotation)} degrees");
    }
}
