/*
 * Checks the end-of-level scoreboard show by driving its handler tick by tick and reading the
 * states, sounds, haptics, texts and materials it leaves behind. The constructor builds a board
 * whose object names double as keys, since the recorded sound lines end in them. A test fills the
 * context with Result, then either calls Run to reach Done or steps Frame and Tick by hand to stop
 * inside a phase. The expected path is Wait, ShowGeometry and TickScore for each phase, then
 * AnimateStars and Done, with a tap leading through Skip instead.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation;

public class ScoreboardHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the rig, the context and both
    /// recorders below start fresh.
    /// </summary>
    readonly PresentationRig rig = new();
    readonly Scoreboard board;
    readonly ScoreboardContext context = new();
    readonly ScoreboardSettings settings;
    readonly ScoreboardHandler handler;
    readonly List<int> starsActivated = new();
    /// <summary>
    /// Counts calls of the done callback. The tests want exactly one for each finished show, even
    /// if ticks continue afterwards.
    /// </summary>
    int doneCalls;

    public ScoreboardHandlerTests()
    {
        // Rows, texts and stars all hang below this object, so hiding it on Stop hides the whole
        // show.
        board = new SceneObject("Board", rig.Ar.ARLevelRoot).AddComponent<Scoreboard>();
        var bar = new AnimatorController("Bar");
        bar.BaseMachine.AddState("Increase");
        board.scoreBarAnimator = new SceneObject("Bar", board.Transform).AddComponent<Animator>();
        board.scoreBarAnimator.Controller = bar;
        board.darkStar = new Material(Shader.Find("Standard")) { Name = "Dark" };
        board.litStar = new Material(Shader.Find("Standard")) { Name = "Lit" };
        board.levelText = Text("LevelText");
        board.scoreText = Text("ScoreText");
        board.scoreBreakdownText = Text("BreakdownText");
        board.pig = Row("PigRow");
        board.levelBlock = Row("BlockRow");
        board.red = Row("RedRow");
        board.yellow = Row("YellowRow");
        board.blue = Row("BlueRow");
        board.black = Row("BlackRow");
        board.goldenEgg = Row("EggRow");
        board.stars = new TavolinComponentStar[3];
        for (int i = 0; i < 3; i++)
        {
            // Objects are named Star1 to Star3, while the activation callback reports indexes 0 to
            // 2.
            var o = new SceneObject("Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), board.Transform);
            var star = o.AddComponent<TavolinComponentStar>();
            star.meshRenderer = o.AddComponent<MeshRenderer>();
            star.starFX = new SceneObject("FX", o.Transform);
            // All three stars play the same event, so only the object name in the sound line tells
            // which one lit up.
            star.audioEventName = "star1";
            board.stars[i] = star;
        }
        // Thresholds are inclusive: 20000 earns two stars and 19999 earns one.
        context.levelSettings = new LevelSettings { scoreStar1 = 10000, scoreStar2 = 20000, scoreStar3 = 30000 };
        // The tests' frame steps are worked out from these times: a row grows for 0.5 s, and its
        // text is visible from 0.1 s to 0.4 s of that.
        settings = new ScoreboardSettings
        {
            blockScalingTime = 0.5f,
            blockMinScale = 0.1f,
            blockMaxScale = 1f,
            blockScalingCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            textShowAfterTime = 0.1f,
            textShowForTime = 0.3f,
            despawnEffect = rig.EffectLookup[2],
            despawnEffectTransform = new SceneObject("DespawnHere", rig.Ar.ARLevelRoot).Transform,
            despawnEffectSound = "scoreboardpause",
            blockScoreColorTop = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow },
            blockScoreColorBottom = new[] { Color.Black, Color.White, Color.Black, Color.White },
        };
        // Away from the origin, so a test can tell that the despawn effect was really moved here.
        settings.despawnEffectTransform.LocalPosition = new Vector3(0f, 2f, 0f);
        var world = new SceneObject("World").AddComponent<TavolinWorld>();
        world.levels = new TavolinComponentLevel[10];
        handler = new ScoreboardHandler(rig.Ar, rig.Input, rig.Hub, null, context, board, settings, new[] { world }, null, () => doneCalls++);
        handler.SetOnStarActivatedCallback(starsActivated.Add);
    }

    public void Dispose() => rig.Dispose();

    TextMesh Text(string name) => new SceneObject(name, board.Transform).AddComponent<TextMesh>();

    /// <summary>
    /// The object name matters: showing a row posts a sound on it, and RowsShown reads the name
    /// back from that line.
    /// </summary>
    ScoreboardBreakdownComponent Row(string name) => new SceneObject(name, board.Transform).AddComponent<ScoreboardBreakdownComponent>();

    /// <summary>
    /// Replaces the whole result. The bird score is not derived from leftOver, so a test can pair
    /// them inconsistently on purpose.
    /// </summary>
    void Result(int pigs, int blocks, int birdScore, bool egg, params BlockType[] leftOver)
    {
        context.pigScore = pigs;
        context.blockScore = blocks;
        context.unusedBirdScore = birdScore;
        context.goldenEggCollected = egg;
        context.unusedBirds.Clear();
        context.unusedBirds.AddRange(leftOver);
    }

    /// <summary>What happened in one tick: the rows shown, counter sounds, and the score text at the end of it.</summary>
    sealed record Step(ScoreboardHandler.ScoreboardState State, List<string> Sounds, string Score);

    /// <summary>
    /// Time moves before each tick, and draining the sounds every time ties them to the tick that
    /// made them. The default limit covers 2000 x 0.05 = 100 s of show.
    /// </summary>
    List<Step> Run(float dt = 0.05f, int maxTicks = 2000)
    {
        var steps = new List<Step>();
        for (int i = 0; i < maxTicks && handler.State != ScoreboardHandler.ScoreboardState.Done; i++)
        {
            rig.Frame(dt);
            handler.Tick();
            steps.Add(new Step(handler.State, rig.SoundLines(), board.scoreText!.Text));
        }
        // Turns a show that never ends into a failure at the tick limit instead of an endless
        // loop.
        Assert.Equal(ScoreboardHandler.ScoreboardState.Done, handler.State);
        return steps;
    }

    static List<string> RowsShown(List<Step> steps)
    {
        var rows = new List<string>();
        // Uses the sound as evidence that a row appeared, in order: "post tutorialshow on PigRow"
        // gives "PigRow".
        foreach (var s in steps)
            foreach (var line in s.Sounds)
                if (line.StartsWith("post tutorialshow on ", StringComparison.Ordinal)) rows.Add(line["post tutorialshow on ".Length..]);
        return rows;
    }

    /// <summary>The score text right after each counter stop: the phase targets.</summary>
    static List<string> PhaseEnds(List<Step> steps) =>
        steps.FindAll(s => s.Sounds.Contains("stop scoreboardstop on Board")).ConvertAll(s => s.Score);

    /// <summary>
    /// Pigs end at 15,000 and blocks at 15,000 + 2,000 = 17,000. Birds and egg then count together
    /// to 17,000 + 30,000 = 57,000, so there are six rows but only three counter starts. No yellow
    /// bird is left, so YellowRow must not appear.
    /// </summary>
    [Fact]
    public void Three_leftover_birds_and_the_egg_grow_four_rows_in_phase_two_and_count_up_once()
    {
        Result(15000, 2000, 30000, true, BlockType.Red, BlockType.Blue, BlockType.Black);
        var steps = Run();

        Assert.Equal(new[] { "PigRow", "BlockRow", "RedRow", "BlueRow", "BlackRow", "EggRow" }, RowsShown(steps));
        Assert.Equal(new[] { "15,000", "17,000", "57,000" }, PhaseEnds(steps));
        var starts = steps.FindAll(s => s.Sounds.Contains("post scoreboardstart on Board")).Count;
        Assert.Equal(3, starts);
        Assert.Equal(new[] { 0, 1, 2 }, starsActivated);
        Assert.Equal(1, doneCalls);
        Assert.Equal("57,000", board.scoreText!.Text);
        Assert.All(board.stars, s => Assert.Same(board.litStar, s.meshRenderer!.SharedMaterial));
        Assert.Contains("post Win", steps[0].Sounds);
    }

    /// <summary>
    /// With no bird score and no egg there is no third phase. The total of 15,000 lies between the
    /// first two thresholds, hence one star.
    /// </summary>
    [Fact]
    public void Without_leftovers_the_show_ends_after_the_block_phase()
    {
        Result(10000, 5000, 0, false);
        var steps = Run();
        Assert.Equal(new[] { "PigRow", "BlockRow" }, RowsShown(steps));
        Assert.Equal(new[] { "10,000", "15,000" }, PhaseEnds(steps));
        Assert.Equal(new[] { 0 }, starsActivated);
    }

    /// <summary>
    /// Counting from 0 to 0 has no distance to cover, so the counter must stop on the tick right
    /// after it started.
    /// </summary>
    [Fact]
    public void A_pig_phase_of_nothing_still_shows_its_row_and_ends_at_once()
    {
        Result(0, 20000, 0, false);
        var steps = Run();
        Assert.Equal(new[] { "PigRow", "BlockRow" }, RowsShown(steps));
        Assert.Equal(new[] { "0", "20,000" }, PhaseEnds(steps));
        int pigStart = steps.FindIndex(s => s.Sounds.Contains("post scoreboardstart on Board"));
        Assert.Contains("stop scoreboardstop on Board", steps[pigStart + 1].Sounds);
    }

    /// <summary>
    /// A threshold of 0 must not upset the bar's blend, which has to stay finite, nor push the
    /// shown score below zero. The limit of 400 ticks gives the show 20 s to finish by itself, and
    /// 500 points still earn the first star.
    /// </summary>
    [Fact]
    public void A_zero_first_star_threshold_still_ends_the_show_without_a_tap()
    {
        context.levelSettings.scoreStar1 = 0;
        Result(0, 500, 0, false);
        var steps = Run(maxTicks: 400);
        Assert.Equal(new[] { "0", "500" }, PhaseEnds(steps));
        Assert.All(steps, s => Assert.False(s.Score.StartsWith('-'), "the count-up showed " + s.Score));
        Assert.True(float.IsFinite(board.animationTimeBlend));
        Assert.Equal(1, handler.NumOfStars);
        Assert.Equal(1, doneCalls);
    }

    /// <summary>
    /// Pig is not a bird kind, so there is no row for it although the bird score is not zero. The
    /// show must log the error, move on and still finish once.
    /// </summary>
    [Fact]
    public void A_bird_score_without_a_row_to_show_does_not_run_past_the_rows()
    {
        Result(10000, 1000, 10000, false, BlockType.Pig);
        var steps = Run();
        Assert.Equal(new[] { "PigRow", "BlockRow" }, RowsShown(steps));
        Assert.Contains(rig.Logged, l => l.Type == LogType.Error && l.Message == "[ScoreboardHandler::Tick] Unused bird does not have a bird BlockType!");
        Assert.Equal(1, doneCalls);
    }

    /// <summary>
    /// Tests both sides of the top and bottom thresholds. All points come from pigs, so the total
    /// equals the first phase's target.
    /// </summary>
    [Theory]
    [InlineData(30000, 3)]
    [InlineData(29999, 2)]
    [InlineData(20000, 2)]
    [InlineData(10000, 1)]
    [InlineData(9999, 0)]
    public void The_total_earns_its_stars(int total, int stars)
    {
        Result(total, 0, 0, false);
        Run();
        Assert.Equal(stars, handler.NumOfStars);
        Assert.Equal(stars, starsActivated.Count);
        // A full score leaves the blend at 0.999, just short of 1, compared to four decimals.
        if (total == 30000) Assert.Equal(0.999f, board.animationTimeBlend, 4);
    }

    [Fact]
    public void With_no_star_the_show_ends_on_the_first_star_tick()
    {
        Result(100, 0, 0, false);
        var steps = Run();
        // The last step is Done, so the one before it is the tick that entered AnimateStars.
        // Nothing waits there when no star was earned.
        Assert.Equal(ScoreboardHandler.ScoreboardState.AnimateStars, steps[^2].State);
        Assert.Empty(starsActivated);
        Assert.All(board.stars, s => Assert.Same(board.darkStar, s.meshRenderer!.SharedMaterial));
    }

    /// <summary>
    /// One frame of 0.65 s must not carry on to a second star: 12,000 points earn only the first,
    /// and the show ends in that same tick.
    /// </summary>
    [Fact]
    public void A_long_star_frame_with_one_star_lights_only_it_and_ends_the_show()
    {
        Result(12000, 0, 0, false);
        while (handler.State != ScoreboardHandler.ScoreboardState.AnimateStars)
        {
            rig.Frame(0.05f);
            handler.Tick();
        }
        // Drops the haptics of the counting phases, so the later check sees only the star's two
        // pulses.
        rig.HapticLines();
        rig.Frame(0.65f);
        handler.Tick();
        Assert.Equal(ScoreboardHandler.ScoreboardState.Done, handler.State);
        Assert.Equal(new[] { 0 }, starsActivated);
        Assert.Equal(new[] { "once OnStarLightUp RightHand", "once OnStarLightUp LeftHand" }, rig.HapticLines());
        Assert.Same(board.darkStar, board.stars[1].meshRenderer!.SharedMaterial);
    }

    /// <summary>
    /// The target is 15,000 + 2,000 + 10,000 = 27,000, which lights two stars and leaves the third
    /// dark.
    /// </summary>
    [Fact]
    public void A_tap_during_the_wait_shows_the_end_at_once_and_later_taps_change_nothing()
    {
        Result(15000, 2000, 10000, false, BlockType.Yellow);
        rig.Frame(0.05f);
        handler.Tick();
        Assert.Equal(ScoreboardHandler.ScoreboardState.Wait, handler.State);

        // The tap takes two ticks: the first only enters Skip, the second shows the final state.
        // The trigger is released in between because the device would otherwise report another
        // press.
        rig.Device.TriggerDown = true;
        rig.Frame(0.05f);
        handler.Tick();
        Assert.Equal(ScoreboardHandler.ScoreboardState.Skip, handler.State);
        rig.Device.TriggerDown = false;
        rig.HapticLines();
        rig.Frame(0.05f);
        handler.Tick();

        Assert.Equal(ScoreboardHandler.ScoreboardState.Done, handler.State);
        Assert.Equal("27,000", board.scoreText!.Text);
        Assert.Equal(1, doneCalls);
        // Skipping sets the star materials but does not report activations, so code that relies on
        // the callback hears nothing here.
        Assert.Empty(starsActivated);
        Assert.Same(board.litStar, board.stars[1].meshRenderer!.SharedMaterial);
        Assert.Same(board.darkStar, board.stars[2].meshRenderer!.SharedMaterial);
        Assert.False(board.scoreBreakdownText!.SceneObject.ActiveSelf);
        // The stop goes to both hands even though no count had started yet.
        Assert.Equal(new[] { "stop OnScorebarTick LeftHand", "stop OnScorebarTick RightHand" }, rig.HapticLines());

        // The trigger is held through five more ticks, so each one sees a press after Done.
        rig.Device.TriggerDown = true;
        for (int i = 0; i < 5; i++)
        {
            rig.Frame(0.05f);
            handler.Tick();
        }
        Assert.Equal(1, doneCalls);
        Assert.Equal(ScoreboardHandler.ScoreboardState.Done, handler.State);
    }

    /// <summary>
    /// 35,000 points earn three stars, and the loop stops as soon as the first is reported. The tap
    /// must then play the sounds of Star2 and Star3 only, again without activation callbacks.
    /// </summary>
    [Fact]
    public void A_tap_among_the_stars_lights_only_the_ones_not_yet_lit()
    {
        Result(35000, 0, 0, false);
        while (starsActivated.Count < 1)
        {
            rig.Frame(0.05f);
            handler.Tick();
        }
        // Discards the first star's own sound, so that the count below covers the skip alone.
        rig.SoundLines();
        rig.Device.TriggerDown = true;
        rig.Frame(0.01f);
        handler.Tick();
        rig.Device.TriggerDown = false;
        rig.Frame(0.01f);
        handler.Tick();
        Assert.Equal(new[] { 0 }, starsActivated);
        Assert.Equal(2, rig.SoundLines().Count(l => l == "post star1 on Star2" || l == "post star1 on Star3"));
    }

    /// <summary>
    /// Two phases, pigs and blocks, give the same four lines twice, left hand before right. The
    /// single star for 15,000 points then pulses right before left, so order is checked as well as
    /// content.
    /// </summary>
    [Fact]
    public void The_count_up_holds_the_bar_haptic_on_both_hands_for_each_phase()
    {
        Result(10000, 5000, 0, false);
        var haptics = new List<string>();
        while (handler.State != ScoreboardHandler.ScoreboardState.Done)
        {
            rig.Frame(0.05f);
            handler.Tick();
            haptics.AddRange(rig.HapticLines());
        }
        var phase = new[] { "hold OnScorebarTick LeftHand", "hold OnScorebarTick RightHand", "stop OnScorebarTick LeftHand", "stop OnScorebarTick RightHand" };
        Assert.Equal(phase.Concat(phase).Append("once OnStarLightUp RightHand").Append("once OnStarLightUp LeftHand"), haptics);
    }

    /// <summary>
    /// Steps through the first row by time. The wait is still on after 0.35 s and over at 0.40 s,
    /// when the row appears with the first entry of each colour array.
    /// </summary>
    [Fact]
    public void Rows_grow_between_their_scales_and_the_breakdown_text_shows_in_its_window_with_the_row_colours()
    {
        Result(10000, 5000, 0, false);
        var row = board.pig!;
        handler.Tick();
        rig.Frame(0.35f);
        handler.Tick();
        Assert.Equal(ScoreboardHandler.ScoreboardState.Wait, handler.State);
        Assert.False(row.SceneObject.ActiveSelf);
        rig.Frame(0.05f);
        handler.Tick();
        Assert.Equal(ScoreboardHandler.ScoreboardState.ShowGeometry, handler.State);
        Assert.True(row.SceneObject.ActiveSelf);
        Assert.Equal("10,000", board.scoreBreakdownText!.Text);
        Assert.Equal(Color.Red, board.scoreBreakdownText.ColorGradient.TopRight);
        Assert.Equal(Color.Black, board.scoreBreakdownText.ColorGradient.BottomLeft);

        // Half of the 0.5 s growth on a linear curve gives scale 0.1 + 0.9 x 0.5 = 0.55. The text
        // is inside its window at 0.25 s and past its end at 0.45 s.
        rig.Frame(0.25f);
        handler.Tick();
        Assert.Equal(0.1f + 0.9f * 0.5f, row.Transform.LocalScale.X, 3);
        Assert.True(board.scoreBreakdownText.SceneObject.ActiveSelf);
        rig.Frame(0.2f);
        handler.Tick();
        Assert.False(board.scoreBreakdownText.SceneObject.ActiveSelf);

        // Now 0.5 s in, the growth is complete: the row hides, the despawn effect jumps to its
        // marker and counting begins.
        rig.Frame(0.05f);
        handler.Tick();
        Assert.False(row.SceneObject.ActiveSelf);
        Assert.Equal(ScoreboardHandler.ScoreboardState.TickScore, handler.State);
        Assert.Equal(new Vector3(0f, 2f, 0f), rig.EffectLookup[2]!.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), rig.EffectLookup[2]!.Transform.LocalScale);
    }

    [Fact]
    public void Stopping_mid_count_silences_the_bar_haptic_and_the_next_show_starts_with_its_own_rows()
    {
        Result(15000, 2000, 10000, false, BlockType.Red);
        while (handler.State != ScoreboardHandler.ScoreboardState.TickScore)
        {
            rig.Frame(0.05f);
            handler.Tick();
        }
        // Entering TickScore is not enough; one more tick starts the count, which gives the two
        // hold lines checked next.
        rig.Frame(0.05f);
        handler.Tick();
        Assert.Equal(2, rig.HapticLines().Count);
        // Stop must release the haptics it holds and hide the board, but not call done: the count
        // is still 1 after the second show ends.
        handler.Stop();
        Assert.False(board.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "stop OnScorebarTick LeftHand", "stop OnScorebarTick RightHand" }, rig.HapticLines());

        // Without this drain, the first step of Run would also carry the earlier PigRow sound and
        // the row list would be wrong. The context is left alone, so the second show replays the
        // same result from its first row.
        rig.SoundLines();
        var steps = Run();
        Assert.Equal(new[] { "PigRow", "BlockRow", "RedRow" }, RowsShown(steps));
        Assert.True(board.SceneObject.ActiveSelf);
        Assert.Equal(1, doneCalls);
    }

    /// <summary>
    /// Two of the six birds were launched, Blue and Red. The extra two blue birds at the end come
    /// from Blue's split and are not leftovers, so only Yellow and Black remain.
    /// </summary>
    [Fact]
    public void The_context_takes_the_birds_not_launched_counting_a_split_blue_bird_once()
    {
        var level = new LevelContext { birdCountLaunched = 2, pigScore = 5, blockScore = 6, unusedBirdScore = 7, levelIndex = 4, backToWorldSelect = true };
        var blue = rig.MakeBird("Blue", BlockType.Blue, Vector3.Zero);
        blue.hasUsedSpecialAbility = true;
        level.birds.Add(blue);
        level.birds.Add(rig.MakeBird("Red", BlockType.Red, Vector3.Zero));
        level.birds.Add(rig.MakeBird("Yellow", BlockType.Yellow, Vector3.Zero));
        level.birds.Add(rig.MakeBird("Black", BlockType.Black, Vector3.Zero));
        level.birds.Add(rig.MakeBird("SplitA", BlockType.Blue, Vector3.Zero));
        level.birds.Add(rig.MakeBird("SplitB", BlockType.Blue, Vector3.Zero));

        handler.UpdateScoreboardContext(level);

        Assert.Equal(new[] { BlockType.Yellow, BlockType.Black }, context.unusedBirds);
        // The source values all differ, so a field copied into the wrong place would show up here.
        Assert.Equal((5, 6, 7, 4, 2), (context.pigScore, context.blockScore, context.unusedBirdScore, context.levelIndex, context.birdCountLaunched));
        Assert.True(context.nextButtonGoToWorldSelect);
    }
}
