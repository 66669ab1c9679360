/// <summary>The result of a finished level, carried into the score board; one per front end.</summary>
public class ScoreboardContext
{
    /// <summary>The kinds of the birds left over, in list order.</summary>
    public readonly List<BlockType> unusedBirds = new(8);
    public LevelSettings levelSettings = new();
    public int levelIndex;
    public int pigScore;
    public int blockScore;
    public int unusedBirdScore;
    public int birdCountLaunched;
    public bool goldenEggCollected;
    /// <summary>The stars the level had before this run (filled and read by the phone win state).</summary>
    public int numStarsBeforeThisRound;
    public bool nextButtonGoToWorldSelect;
}

/// <summary>The designer's timings and looks of the score board show.</summary>
[Serializable]
public class ScoreboardSettings
{
    /// <summary>Wait between the board's appearance and the first row.</summary>
    public float timeBeforeStart = 0.3f;
    /// <summary>How long one row takes to grow.</summary>
    public float blockScalingTime;
    public float blockMinScale;
    public float blockMaxScale;
    /// <summary>The blend between the two scales over the growth.</summary>
    public AnimationCurve blockScalingCurve = new();
    /// <summary>When, within a row's growth, the breakdown text is shown, and for how long.</summary>
    public float textShowAfterTime;
    public float textShowForTime;
    public float particleFxScale = 2f;
    public ParticleEffectComponent? despawnEffect;
    public Transform? despawnEffectTransform;
    public string despawnEffectSound = "";
    /// <summary>The breakdown text's vertical gradient, by row colour: 0 pigs, 1 blocks, 2 birds, 3 golden egg.</summary>
    public Color[] blockScoreColorTop = Array.Empty<Color>();
    public Color[] blockScoreColorBottom = Array.Empty<Color>();
}

/// <summary>
/// The win show of the score board: the board comes up, the breakdown rows (pigs, blocks, each
/// bird left over, the golden egg) pop up one after another, the score counts up in three phases
/// while the bar fills, and the earned stars light one by one. A tap skips to the end. Ticked once
/// per frame by the win state.
/// </summary>
public class ScoreboardHandler
{
    public enum ScoreboardState
    {
        Init = 0,
        Wait = 1,
        ShowGeometry = 2,
        TickScore = 3,
        AnimateStars = 4,
        Skip = 5,
        Done = 6,
    }

    /// <summary>Blend per second of the count-up: a full bar takes 1.5 s.</summary>
    public const float INVERSE_GAME_OVER_COUNTER_DURATION = 0.6666667f;
    /// <summary>Seconds between stars.</summary>
    public const float GAME_OVER_STAR_DURATION_PER_STAR = 0.3f;

    const int PigColor = 0, BlockColor = 1, BirdColor = 2, GoldenEggColor = 3;

    readonly ARTransforms arTransforms;
    readonly InputHandler inputHandler;
    readonly TavolinTriggers tavolinTriggers;
    readonly ScoreboardContext scoreboardContext;
    readonly Scoreboard scoreboard;
    readonly ScoreboardSettings scoreboardSettings;
    readonly TavolinWorld[] worldPrefabs;
    readonly Action? onAnimationDone;
    Action<int>? onStarActivated;
    readonly Animator? scoreBarAnimator;
    readonly int scoreBarStateNameHash;

    ScoreboardState state = ScoreboardState.Init;
    ScoreboardState prevState = ScoreboardState.Done;
    float timeSinceStartActivatingStars;
    float timeSinceStartActivatingStarsPrevious;
    float timeScaling;
    float timeToWait;
    int score1, score2, score3;
    int numOfStars;
    readonly List<ScoreboardBreakdownComponent> scalingLevelBlocks = new(4);
    readonly float[] animationTimeBlendTargets = new float[3];
    readonly int[] targetScores = new int[3];
    readonly List<int> separateScores = new(10);
    readonly List<int> colorLookup = new(10);
    int currentBreakDownPhase;
    int scalingBlocksShown;
    ScoreboardBreakdownComponent? currentScalingObject;
    int shownScore = int.MinValue;
    bool scorebarHapticsOn;

    public ScoreboardHandler(ARTransforms arTransforms, InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler? trajectoryHandler,
        ScoreboardContext scoreboardContext, Scoreboard scoreboard, ScoreboardSettings scoreboardSettings, TavolinWorld[] worldPrefabs,
        Action<ScoreboardButton>? onClick, Action? onAnimationDone)
    {
        this.arTransforms = arTransforms;
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.scoreboardContext = scoreboardContext;
        this.scoreboard = scoreboard;
        this.scoreboardSettings = scoreboardSettings;
        this.worldPrefabs = worldPrefabs ?? Array.Empty<TavolinWorld>();
        this.onAnimationDone = onAnimationDone;

        scoreBarAnimator = scoreboard.scoreBarAnimator;
        if (scoreBarAnimator != null) scoreBarAnimator.Speed = 0f;
        scoreBarStateNameHash = Animator.StringToHash("Increase");

        Hide(scoreboard.red);
        Hide(scoreboard.yellow);
        Hide(scoreboard.blue);
        Hide(scoreboard.black);
        Hide(scoreboard.goldenEgg);
    }

    public ScoreboardState State => state;

    /// <summary>The number of stars the result earns (set when the show starts).</summary>
    public int NumOfStars => numOfStars;

    /// <summary>Invoked with each star index as the star lights in the normal animation (never by a skip).</summary>
    public void SetOnStarActivatedCallback(Action<int>? onStarActivated) => this.onStarActivated = onStarActivated;

    /// <summary>Fills the score board context from the finished level.</summary>
    public void UpdateScoreboardContext(LevelContext levelContext)
    {
        var birds = levelContext.birds;
        int launched = Math.Max(0, levelContext.birdCountLaunched);
        int n = birds.Count;
        // A split blue bird added two entries to the list.
        for (int i = 0; i < launched && i < birds.Count; i++)
        {
            var bird = birds[i];
            if (bird.hasUsedSpecialAbility && bird.levelBlock.BlockType == BlockType.Blue) n -= 2;
        }
        var unused = scoreboardContext.unusedBirds;
        unused.Clear();
        for (int i = launched; i < n && i < birds.Count; i++) unused.Add(birds[i].levelBlock.BlockType);

        scoreboardContext.levelSettings = levelContext.level?.levelSettings ?? scoreboardContext.levelSettings;
        scoreboardContext.levelIndex = levelContext.levelIndex;
        scoreboardContext.pigScore = levelContext.pigScore;
        scoreboardContext.goldenEggCollected = levelContext.goldenEggCollected;
        scoreboardContext.blockScore = levelContext.blockScore;
        scoreboardContext.unusedBirdScore = levelContext.unusedBirdScore;
        scoreboardContext.birdCountLaunched = levelContext.birdCountLaunched;
        scoreboardContext.nextButtonGoToWorldSelect = levelContext.backToWorldSelect;
    }

    /// <summary>Places the board at the level's origin, turned toward the content camera.</summary>
    public void PositionGui()
    {
        Log.Info("Placing the score UI");
        scoreboard.Transform.LocalPosition = Vector3.Zero;
        scoreboard.Transform.RotateTowardsContentCamera();
    }

    /// <summary>Hides the board; the next tick starts a new show.</summary>
    public void Stop()
    {
        // Leaving during the count-up must not leave the bar's haptic running.
        StopScorebarHaptics();
        scoreboard.SceneObject.SetActive(false);
        state = ScoreboardState.Init;
    }

    /// <summary>One step of the show.</summary>
    public void Tick()
    {
        if (state != ScoreboardState.Init && state != ScoreboardState.Done && inputHandler.TriggerPressDown())
        {
            state = ScoreboardState.Skip;
            return;
        }
        bool entering = state != prevState;
        prevState = state;
        switch (state)
        {
            case ScoreboardState.Init: TickInit(); break;
            case ScoreboardState.Wait: TickWait(); break;
            case ScoreboardState.ShowGeometry: TickShowGeometry(); break;
            case ScoreboardState.TickScore: TickScore(entering); break;
            case ScoreboardState.AnimateStars: TickAnimateStars(); break;
            case ScoreboardState.Skip: TickSkip(entering); break;
            case ScoreboardState.Done: break;
            default:
                TavolinDebug.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[ScoreboardHandler::Tick] unhandled state '{0}'", state));
                break;
        }
    }

    void TickInit()
    {
        var ctx = scoreboardContext;
        var settings = ctx.levelSettings;

        timeSinceStartActivatingStars = 0f;
        timeSinceStartActivatingStarsPrevious = 0f;
        timeScaling = 0f;
        currentBreakDownPhase = 0;
        scalingBlocksShown = 0;
        currentScalingObject = null;
        for (int i = 0; i < scalingLevelBlocks.Count; i++) Hide(scalingLevelBlocks[i]);
        // A new show starts with its own rows only.
        scalingLevelBlocks.Clear();
        separateScores.Clear();
        colorLookup.Clear();

        PositionGui();
        scoreboard.SceneObject.SetActive(true);
        if (scoreboard.levelText != null)
            scoreboard.levelText.Text = TavolinAux.CalcVisibleLevelName(ctx.levelIndex, settings.levelNameId, worldPrefabs);
        SetScoreText(0);
        scoreboard.animationTimeBlend = 0f;
        PlayBar(0f);
        var stars = scoreboard.stars;
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star == null) continue;
            if (star.meshRenderer != null) star.meshRenderer.SharedMaterial = scoreboard.darkStar;
            if (star.starFX != null) star.starFX.SetActive(false);
        }

        targetScores[0] = ctx.pigScore;
        targetScores[1] = targetScores[0] + ctx.blockScore;
        targetScores[2] = targetScores[1] + ctx.unusedBirdScore + (ctx.goldenEggCollected ? LevelContext.GOLDENEGG_SCORE : 0);

        score1 = settings.scoreStar1;
        score2 = settings.scoreStar2;
        score3 = settings.scoreStar3;
        int total = targetScores[2];
        numOfStars = total >= score3 ? 3 : total >= score2 ? 2 : total >= score1 ? 1 : 0;

        for (int k = 0; k < 3; k++) animationTimeBlendTargets[k] = BlendTarget(targetScores[k]);

        AddRow(scoreboard.pig, ctx.pigScore, PigColor);
        AddRow(scoreboard.levelBlock, ctx.blockScore, BlockColor);
        var unused = ctx.unusedBirds;
        for (int i = 0; i < unused.Count; i++)
        {
            var row = unused[i] switch
            {
                BlockType.Red => scoreboard.red,
                BlockType.Yellow => scoreboard.yellow,
                BlockType.Blue => scoreboard.blue,
                BlockType.Black => scoreboard.black,
                _ => null,
            };
            if (row == null && unused[i] is not (BlockType.Red or BlockType.Yellow or BlockType.Blue or BlockType.Black))
            {
                TavolinDebug.Error("[ScoreboardHandler::Tick] Unused bird does not have a bird BlockType!");
                continue;
            }
            AddRow(row, LevelContext.BIRD_SCORE, BirdColor);
        }
        if (ctx.goldenEggCollected) AddRow(scoreboard.goldenEgg, LevelContext.GOLDENEGG_SCORE, GoldenEggColor);

        var scale = new Vector3(scoreboardSettings.blockMinScale);
        for (int i = 0; i < scalingLevelBlocks.Count; i++)
        {
            var row = scalingLevelBlocks[i];
            row.Transform.LocalScale = scale;
            Hide(row);
        }
        ShowBreakdownText(false);
        timeToWait = scoreboardSettings.timeBeforeStart;

        tavolinTriggers.OnScoreboardWin(scoreboard, settings);
        state = ScoreboardState.Wait;
    }

    /// <summary>
    /// The bar position of a score: a third per star threshold reached. The factor is 0.333, so a
    /// score exactly on the third threshold gives 0.999, and the last term is not capped. Every
    /// denominator is at least 1: a level with a zero first threshold (no pigs) must still end its
    /// count-up instead of waiting for a blend that is not a number.
    /// </summary>
    float BlendTarget(int t) =>
        0.333f * MathX.Clamp01(t / (float)Math.Max(1, score1))
        + 0.333f * MathX.Clamp01((t - score1) / (float)Math.Max(1, score2 - score1))
        + 0.333f * MathF.Max(0f, (t - score2) / (float)Math.Max(1, score3 - score2));

    void AddRow(ScoreboardBreakdownComponent? row, int score, int color)
    {
        if (row == null) return;
        scalingLevelBlocks.Add(row);
        separateScores.Add(score);
        colorLookup.Add(color);
    }

    void TickWait()
    {
        if (timeToWait > 0f)
        {
            timeToWait -= Time.DeltaTime;
            return;
        }
        ShowScalingObject();
        state = ScoreboardState.ShowGeometry;
    }

    bool RowsRemain => scalingBlocksShown < scalingLevelBlocks.Count;

    void ShowScalingObject()
    {
        if (!RowsRemain)
        {
            currentScalingObject = null;
            return;
        }
        int i = scalingBlocksShown;
        var row = scalingLevelBlocks[i];
        currentScalingObject = row;
        row.SceneObject.SetActive(true);
        var text = scoreboard.scoreBreakdownText;
        if (text != null) text.Text = DremmAux.ScoreString(separateScores[i]);
        tavolinTriggers.OnScaleScoreObject(row);
        if (text != null)
        {
            int c = colorLookup[i];
            var top = ColorAt(scoreboardSettings.blockScoreColorTop, c, text.ColorGradient.TopLeft);
            var bottom = ColorAt(scoreboardSettings.blockScoreColorBottom, c, text.ColorGradient.BottomLeft);
            text.ColorGradient = new VertexGradient(top, top, bottom, bottom);
        }
    }

    static Color ColorAt(Color[]? colors, int i, Color fallback) =>
        colors != null && (uint)i < (uint)colors.Length ? colors[i] : fallback;

    void TickShowGeometry()
    {
        var settings = scoreboardSettings;
        timeScaling += Time.DeltaTime;
        if (timeScaling < settings.blockScalingTime)
        {
            float s = settings.blockScalingCurve.Evaluate(timeScaling / settings.blockScalingTime);
            if (currentScalingObject != null)
                currentScalingObject.Transform.LocalScale = new Vector3(s * settings.blockMaxScale + (1f - s) * settings.blockMinScale);
        }
        else
        {
            timeScaling = 0f;
            Hide(currentScalingObject);
            var where = settings.despawnEffectTransform != null
                ? arTransforms.ARLevelRoot.InverseTransformPoint(settings.despawnEffectTransform.Position)
                : Vector3.Zero;
            float fx = settings.particleFxScale;
            tavolinTriggers.OnScoreboardObjectDespawn(where, new Vector3(fx, fx, fx), settings.despawnEffect, settings.despawnEffectSound);
            scalingBlocksShown++;
            if (currentBreakDownPhase == 2 && RowsRemain)
            {
                ShowScalingObject();
            }
            else
            {
                tavolinTriggers.OnScoreboardCounterStart(scoreboard);
                state = ScoreboardState.TickScore;
            }
        }

        float end = settings.textShowAfterTime + settings.textShowForTime;
        if (timeScaling >= end) ShowBreakdownText(false);
        else if (timeScaling >= settings.textShowAfterTime) ShowBreakdownText(true);
    }

    void TickScore(bool entering)
    {
        if (entering)
        {
            inputHandler.PlayHapticUntilStop(HapticType.OnScorebarTick, InputType.SlingshotHand);
            inputHandler.PlayHapticUntilStop(HapticType.OnScorebarTick, InputType.TensionHand);
            scorebarHapticsOn = true;
        }
        int phase = currentBreakDownPhase;
        float target = animationTimeBlendTargets[phase];
        float a = MathF.Min(target, scoreboard.animationTimeBlend + Time.DeltaTime * INVERSE_GAME_OVER_COUNTER_DURATION);
        scoreboard.animationTimeBlend = a;
        float c = 3f * a;
        SetScoreText(MathX.FloorToInt(MathX.Clamp01(c) * score1 + MathX.Clamp01(c - 1f) * (score2 - score1) + MathF.Max(0f, c - 2f) * (score3 - score2)));
        PlayBar(MathF.Min(0.999f, a));

        if (a < target) return;
        tavolinTriggers.OnScoreboardCounterStop(scoreboard);
        SetScoreText(targetScores[phase]);
        currentBreakDownPhase = ++phase;
        // The next phase grows a row only while one is left: the rows, not the scores, decide, so
        // that a bonus without a row of its own can never run the show past its last row.
        if (phase < 3 && RowsRemain)
        {
            ShowScalingObject();
            tavolinTriggers.OnScoreboardCounterPause(scoreboard);
            state = ScoreboardState.ShowGeometry;
        }
        else
        {
            state = ScoreboardState.AnimateStars;
        }
        StopScorebarHaptics();
    }

    void TickAnimateStars()
    {
        timeSinceStartActivatingStars += Time.UnscaledDeltaTime;
        float now = timeSinceStartActivatingStars, before = timeSinceStartActivatingStarsPrevious;
        for (int i = 0; i < 3 && i < numOfStars; i++)
        {
            float at = (i + 1) * GAME_OVER_STAR_DURATION_PER_STAR;
            if (now < at || before >= at) continue;
            onStarActivated?.Invoke(i);
            LightStar(i);
            inputHandler.PlayHapticOnce(HapticType.OnStarLightUp, InputType.TensionHand);
            inputHandler.PlayHapticOnce(HapticType.OnStarLightUp, InputType.SlingshotHand);
        }
        timeSinceStartActivatingStarsPrevious = now;
        if (now > numOfStars * GAME_OVER_STAR_DURATION_PER_STAR) Finish();
    }

    void TickSkip(bool entering)
    {
        if (entering) StopScorebarHaptics(force: true);
        for (int i = 0; i < scalingLevelBlocks.Count; i++) Hide(scalingLevelBlocks[i]);
        ShowBreakdownText(false);
        float b = animationTimeBlendTargets[2];
        scoreboard.animationTimeBlend = b;
        SetScoreText(targetScores[2]);
        PlayBar(MathF.Min(0.999f, b));
        for (int i = 0; i < 3 && i < numOfStars; i++)
        {
            if (timeSinceStartActivatingStars < (i + 1) * GAME_OVER_STAR_DURATION_PER_STAR) LightStar(i);
        }
        Finish();
    }

    void Finish()
    {
        state = ScoreboardState.Done;
        onAnimationDone?.Invoke();
    }

    void LightStar(int i)
    {
        var stars = scoreboard.stars;
        if (i < stars.Length && stars[i] != null) tavolinTriggers.OnScoreboardStar(scoreboard, stars[i]);
    }

    void StopScorebarHaptics(bool force = false)
    {
        if (!scorebarHapticsOn && !force) return;
        scorebarHapticsOn = false;
        inputHandler.StopHaptic(HapticType.OnScorebarTick, InputType.SlingshotHand);
        inputHandler.StopHaptic(HapticType.OnScorebarTick, InputType.TensionHand);
    }

    void SetScoreText(int score)
    {
        // Formatting only when the number changes keeps the count-up from making a string every frame.
        if (score == shownScore || scoreboard.scoreText == null) return;
        shownScore = score;
        scoreboard.scoreText.Text = DremmAux.ScoreString(score);
    }

    void PlayBar(float normalizedTime)
    {
        if (scoreBarAnimator != null) scoreBarAnimator.Play(scoreBarStateNameHash, 0, normalizedTime);
    }

    void ShowBreakdownText(bool show)
    {
        var text = scoreboard.scoreBreakdownText;
        if (text != null && text.SceneObject.ActiveSelf != show) text.SceneObject.SetActive(show);
    }

    static void Hide(Component? row)
    {
        if (row != null) row.SceneObject.SetActive(false);
    }
}
