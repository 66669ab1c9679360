/// <summary>
/// Runs the screen after a won play as a chain of waits that ends with the buttons enabled. Init
/// notes how many points the counter still holds back, Show places the score board after the delay,
/// and lit stars release feathers through OnStarActivated. Each landing calls FeatherLand, which
/// lets the counter catch up by one. Once OnScoreboardAnimationDone has run and no point is
/// outstanding, the state becomes Idle, by way of a popup after the onboarding level. Tick returns
/// nextGameState, and a value other than Ingame_LevelWin ends the screen.
/// </summary>
[Serializable]
public class LevelWinGameStateData
{
    /// <summary>The level-point counter.</summary>
    public TextMesh? levelPointsLabel;
    public ScoreboardButton? doubleRewardsButton;
    /// <summary>The score board's regular buttons.</summary>
    public ScoreboardButton[] defualtButtons = Array.Empty<ScoreboardButton>();
    public SceneObject? nextLevelButtonGlowEffect;
    public SceneObject? doubleRewardButtonGlowEffect;
    public float timeBeforeShow = 0.3f;
    /// <summary>The feathers: one per star and one for the advert reward.</summary>
    public Animator? levelPointStar1Animator;
    public Animator? levelPointStar2Animator;
    public Animator? levelPointStar3Animator;
    public Animator? levelPointVideoAdAnimator;
    /// <summary>The first-time popup after the onboarding level.</summary>
    public SceneObject? levelPointTutorialPopup;
    public SceneObject? tutorialCanvas;
    public WorldUIAlignmentHandlerData worldUIAlignData = new();
    /// <summary>Kept in the data; this state does not use them.</summary>
    public Scoreboard? scoreboard;
    public TextMesh? scoreLabel;
}

/// <summary>
/// After a won play: the score board at the level, one feather per newly earned star flying into
/// the level-point counter, the first-time popup after the onboarding level, an extra level point
/// for an advert, the reminders, and the score board's buttons to leave.
/// </summary>
public class LevelWinGameState : GameStateBase
{
    public enum State
    {
        WaitingToShow = 0,
        /// <summary>
        /// Lasts from Show until OnScoreboardAnimationDone is called.
        /// </summary>
        WaitingForTavolin = 1,
        /// <summary>
        /// The score board has finished but points are still behind. Only in this state does Tick
        /// release missing feathers, and only here can a landing end the wait.
        /// </summary>
        WaitingForLevelPoints = 2,
        /// <summary>
        /// Ended by a press anywhere or by the back button; both lead to Idle.
        /// </summary>
        WaitingForLevelpointPopup = 3,
        /// <summary>
        /// The regular buttons are enabled on the way into this state and not before.
        /// </summary>
        Idle = 4,
    }

    public const float LevelPointsLabelScale_Default = 1.2f;
    /// <summary>
    /// FeatherLand makes the counter jump to this scale and Tick shrinks it by 1 per second, so the
    /// way back from 1.6 to 1.2 takes 0.4 seconds.
    /// </summary>
    public const float LevelPointsLabelScale_Large = 1.6f;

    readonly ScoreboardHandler scoreboardHandler;
    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly BirdsRemainingHandler birdsRemainingHandler;
    readonly LevelPointsHandler levelPointsHandler;
    readonly Lumeno lumenoHandler;
    readonly TavolinTriggers tavolinTriggers;
    readonly FunnelTrackingHandler funnelTrackingHandler;
    readonly RescanHandler rescanHandler;
    readonly LevelWinGameStateData levelWinGameStateData;
    readonly LevelContext levelContext;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly ScoreboardContext scoreboardContext;
    readonly IngameContext ingameContext;
    readonly LevelPointReminderHandler levelPointReminderHandler;
    readonly ARTransforms aRTransforms;
    readonly WorldUIAlignmentHandler worldUIAlignmentHandler;
    readonly Action<Lumeno.AdResult> onAdResult;
    /// <summary>Which star's feather has been released in this win (each flies once).</summary>
    readonly bool[] featherStarted = new bool[3];

    public GameStateName nextGameState;
    public State currentState;
    public float timer;
    /// <summary>
    /// Points that PointsAvailable already includes but the counter leaves out until their feathers
    /// land.
    /// </summary>
    public int levelPointsBehind;
    public float levelPointsScale;
    /// <summary>
    /// Star feathers in flight: raised on release, lowered on landing. levelPointsBehind minus this
    /// value is the number of feathers still to be released.
    /// </summary>
    public int numAnimatingLevelPoints;

    public LevelWinGameState(ScoreboardHandler scoreboardHandler, InputHandler inputHandler, ConsumableInput consumableInput,
        BirdsRemainingHandler birdsRemainingHandler, LevelPointsHandler levelPointsHandler, Lumeno lumenoHandler, TavolinTriggers tavolinTriggers,
        FunnelTrackingHandler funnelTrackingHandler, RescanHandler rescanHandler, LevelWinGameStateData levelWinGameStateData, LevelContext levelContext,
        DremmGameDataPersistent gameDataPersistent, ScoreboardContext scoreboardContext, IngameContext ingameContext,
        LevelPointReminderHandler levelPointReminderHandler, ARTransforms aRTransforms)
    {
        this.scoreboardHandler = scoreboardHandler;
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.birdsRemainingHandler = birdsRemainingHandler;
        this.levelPointsHandler = levelPointsHandler;
        this.lumenoHandler = lumenoHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.funnelTrackingHandler = funnelTrackingHandler;
        this.rescanHandler = rescanHandler;
        this.levelWinGameStateData = levelWinGameStateData;
        this.levelContext = levelContext;
        this.gameDataPersistent = gameDataPersistent;
        this.scoreboardContext = scoreboardContext;
        this.ingameContext = ingameContext;
        this.levelPointReminderHandler = levelPointReminderHandler;
        this.aRTransforms = aRTransforms;
        onAdResult = OnAdResult;
        scoreboardHandler.SetOnStarActivatedCallback(OnStarActivated);
        var d = levelWinGameStateData;
        foreach (var animator in new[] { d.levelPointStar1Animator, d.levelPointStar2Animator, d.levelPointStar3Animator, d.levelPointVideoAdAnimator })
        {
            // Subscribed here and not in Init, which runs for each win: every += adds another
            // handler, so one landing would be counted several times. An animator that is missing
            // or has no proxy is skipped. The advert's feather shares the handler with the three
            // stars.
            var proxy = animator?.GetComponent<AnimationTriggerProxy>();
            if (proxy != null) proxy.onTriggerVoid += FeatherLand;
        }
        d.levelPointTutorialPopup?.SetActive(false);
        worldUIAlignmentHandler = new WorldUIAlignmentHandler(d.worldUIAlignData);
    }

    LevelWinGameStateData D => levelWinGameStateData;

    /// <summary>
    /// Stars count from 0. Another number, or an unassigned animator, gives null, which the callers
    /// skip.
    /// </summary>
    Animator? StarFeather(int i) => i switch
    {
        0 => D.levelPointStar1Animator,
        1 => D.levelPointStar2Animator,
        2 => D.levelPointStar3Animator,
        _ => null,
    };

    public override void Init()
    {
        nextGameState = GameStateName.Ingame_LevelWin;
        currentState = State.WaitingToShow;
        timer = D.timeBeforeShow;
        SetEnabled(D.doubleRewardsButton, false);
        D.doubleRewardButtonGlowEffect?.SetActive(false);
        // Has to be set before Show first writes the counter. With 12 points available and 2 of
        // them new, the counter starts at 10 and reaches 12 as two feathers land.
        levelPointsBehind = levelContext.newLevelPointsForThisRun;
        // Feathers of stars earned in earlier plays stay hidden: only the new ones are seen to fly.
        for (int i = 0; i < 3; i++)
        {
            featherStarted[i] = false;
            var feather = StarFeather(i);
            if (feather == null) continue;
            // With 1 star from earlier plays, feather 0 is hidden while 1 and 2 are shown and
            // reset. That includes a star missed in this play too: its feather is made ready but
            // never released.
            bool show = levelContext.numStarsBeforeThisRound <= i;
            feather.SceneObject.SetActive(show);
            if (show) feather.SetTrigger("Reset");
        }
        levelPointsScale = LevelPointsLabelScale_Default;
        SetButtonsEnabled(false);
        numAnimatingLevelPoints = 0;
        funnelTrackingHandler.TrackFunnelEvent(FunnelTrackingHandler.Funnel.WinScreen);
        worldUIAlignmentHandler.Init();
    }

    /// <summary>
    /// Takes null, so an unassigned button needs no check at the call. The flag is set before the
    /// button's Tick, which then runs with the new value.
    /// </summary>
    static void SetEnabled(TavolinButton? button, bool enabled)
    {
        if (button == null) return;
        button.isEnabled = enabled;
        DremmTavolinButton.Tick(button);
    }

    void SetButtonsEnabled(bool e)
    {
        foreach (var b in D.defualtButtons) SetEnabled(b, e);
        if (e) D.nextLevelButtonGlowEffect?.SetActive(true);
    }

    public override GameStateName Tick()
    {
        // During the delay neither taps nor the back button are read, so the screen cannot be left
        // before Show has run.
        if (currentState == State.WaitingToShow)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0f) Show();
        }
        else if (!inputHandler.BackButton())
        {
            levelPointReminderHandler.Tick();
            TapTest();
        }
        else
        {
            levelPointReminderHandler.Tick();
            if (consumableInput.CanConsumeInput())
            {
                // While the popup is open the back button only closes it; leaving the screen takes
                // another press.
                if (currentState == State.WaitingForLevelpointPopup)
                {
                    GoToIdleState();
                    D.levelPointTutorialPopup?.SetActive(false);
                    D.tutorialCanvas?.SetActive(false);
                }
                else
                {
                    TrackWinGameExit("levels");
                    levelPointReminderHandler.Reset();
                    nextGameState = GameStateName.LevelSelect;
                }
            }
        }
        worldUIAlignmentHandler.Init();
        // The one place that closes the score board. Each way out just sets nextGameState, and
        // this step does the closing in the same tick, before the new state is returned.
        if (nextGameState != GameStateName.Ingame_LevelWin)
        {
            tavolinTriggers.OnScoreboardClose();
            scoreboardHandler.Stop();
        }
        // Catches up on points for which no lit star released a feather, one per tick. With 3
        // stars, 2 points behind and none in flight, the index is 3 + 0 - 2 = 1; the next tick has
        // one in flight and gets 3 + 1 - 2 = 2; then 2 - 2 = 0 ends it.
        if (currentState == State.WaitingForLevelPoints && levelPointsBehind - numAnimatingLevelPoints > 0)
        {
            OnStarActivated(levelContext.numStarsThisRound + numAnimatingLevelPoints - levelPointsBehind);
            Log.Info("Stars added " + numAnimatingLevelPoints + " level poinst" + levelPointsBehind);
        }
        if (levelPointsScale > LevelPointsLabelScale_Default)
        {
            // Math.Max makes the last step end at exactly the default scale, so the test above
            // turns false and the label is left alone until the next landing.
            levelPointsScale = Math.Max(LevelPointsLabelScale_Default, levelPointsScale - Time.DeltaTime);
            if (D.levelPointsLabel != null) D.levelPointsLabel.Transform.LocalScale = new Vector3(levelPointsScale);
        }
        return nextGameState;
    }

    void Show()
    {
        rescanHandler.DeactivateButton();
        scoreboardHandler.PositionGui();
        // Lets TickAfterCameraUpdate start running the score board, which PositionGui has just
        // placed, and lets Tick read input from the next tick on.
        currentState = State.WaitingForTavolin;
        RefreshCounter();
    }

    void RefreshCounter()
    {
        if (D.levelPointsLabel != null)
            D.levelPointsLabel.Text = DremmAux.ScoreString(levelPointsHandler.PointsAvailable() - levelPointsBehind);
    }

    /// <summary>
    /// Does nothing until Show has placed the score board, so the board is not ticked before it has
    /// its position.
    /// </summary>
    public override void TickAfterCameraUpdate()
    {
        if (currentState == State.WaitingToShow) return;
        birdsRemainingHandler.Tick();
        scoreboardHandler.Tick();
    }

    void TapTest()
    {
        if (!consumableInput.CanConsumeInput() || !inputHandler.TriggerPressDown()) return;
        if (currentState == State.WaitingForLevelpointPopup)
        {
            // The press may be anywhere, as no collider is tested. The return keeps the same press
            // from also reaching one of the buttons that GoToIdleState has just enabled.
            GoToIdleState();
            D.levelPointTutorialPopup?.SetActive(false);
            D.tutorialCanvas?.SetActive(false);
            return;
        }
        int hit = DremmAux.GetClosestColliderToTouch();
        if (hit < 0) return;
        var button = DremmAux.hitInfo[hit].collider!.GetComponent<ScoreboardButton>();
        // A hit on something other than a score board button leaves the input unconsumed, whereas
        // a tap on a disabled button does consume it.
        if (button == null) return;
        consumableInput.ConsumeInput();
        if (!button.isEnabled)
        {
            tavolinTriggers.OnTapDisabledButton(button);
            return;
        }
        tavolinTriggers.OnTapEnabledButton(button);
        switch (button.buttonType)
        {
            case ScoreBoardButtonType.LevelSelect:
                TrackWinGameExit("levels");
                levelPointReminderHandler.Reset();
                nextGameState = GameStateName.LevelSelect;
                break;
            case ScoreBoardButtonType.Retry:
                TrackWinGameExit("retry");
                levelPointReminderHandler.Reset();
                ingameContext.ignoreAdOnNextLevelLoad = true;
                nextGameState = GameStateName.Ingame_Play;
                break;
            case ScoreBoardButtonType.NextLevel:
                TrackWinGameExit("next");
                levelPointReminderHandler.Reset();
                // With the flag set, selectedLevel stays as it is and the player picks a world;
                // otherwise the following level starts directly.
                if (scoreboardContext.nextButtonGoToWorldSelect) nextGameState = GameStateName.WorldSelect;
                else
                {
                    DremmSettings.selectedLevel += 1;
                    nextGameState = GameStateName.Ingame_Play;
                }
                break;
            case ScoreBoardButtonType.Close:
                Log.Info("This button doesn't exist. Well played pressing it!");
                break;
            case ScoreBoardButtonType.DoubleReward:
                levelPointReminderHandler.numRoundsSinceLastReward = 0;
                ShowDoubleRewardAd();
                break;
        }
    }

    /// <summary>
    /// A star the score board lights. Only stars new in this play release a feather, each once:
    /// the feathers of earlier stars are hidden and never land, so counting them would leave the
    /// screen waiting for ever.
    /// </summary>
    public void OnStarActivated(int iStar)
    {
        // The limits admit only new stars: with 1 star before and 3 now, 1 and 2 pass and 0 is
        // turned away. featherStarted lets both the score board's callback and the catch-up in
        // Tick ask for a star without its feather flying, or being counted, twice.
        if (iStar < 0 || iStar > 2) return;
        if (iStar < levelContext.numStarsBeforeThisRound || iStar >= levelContext.numStarsThisRound) return;
        if (featherStarted[iStar]) return;
        featherStarted[iStar] = true;
        StarFeather(iStar)?.SetTrigger("Release");
        numAnimatingLevelPoints += 1;
    }

    public void FeatherLand()
    {
        tavolinTriggers.OnGotLevelPoint();
        // Lowered before RefreshCounter, which subtracts it, so the number shown goes up by one
        // with this landing. It stops at 0 if a feather lands with nothing outstanding.
        levelPointsBehind = Math.Max(levelPointsBehind - 1, 0);
        levelPointsScale = LevelPointsLabelScale_Large;
        Log.Info("Feather land, yay! We are now " + levelPointsBehind + " level points behind");
        RefreshCounter();
        // The advert's feather lands without a star having started it.
        numAnimatingLevelPoints = Math.Max(numAnimatingLevelPoints - 1, 0);
        // The feathers may all land before the score board has finished. The state is then still
        // WaitingForTavolin, and OnScoreboardAnimationDone takes this step instead. The state test
        // also keeps the advert's feather, landing in Idle, from going through it again.
        if (currentState == State.WaitingForLevelPoints && levelPointsBehind == 0) OnAnimationAndLevelPointsDone();
    }

    /// <summary>
    /// With no points outstanding, because none were earned or all feathers have landed, it moves
    /// on at once. Otherwise the last landing in FeatherLand takes over.
    /// </summary>
    public void OnScoreboardAnimationDone()
    {
        if (levelPointsBehind <= 0) OnAnimationAndLevelPointsDone();
        else currentState = State.WaitingForLevelPoints;
    }

    void OnAnimationAndLevelPointsDone()
    {
        // After the onboarding level GoToIdleState is put off until the popup is dismissed, by a
        // press in TapTest or the back button in Tick, so the buttons stay disabled behind the
        // popup.
        if (levelContext.wasOnboardingLevel)
        {
            currentState = State.WaitingForLevelpointPopup;
            D.levelPointTutorialPopup?.SetActive(true);
            D.tutorialCanvas?.SetActive(true);
        }
        else
        {
            rescanHandler.ActivateButton();
            GoToIdleState();
        }
    }

    void GoToIdleState()
    {
        // The reminder is left out when the next button leads to world select instead of another
        // level.
        if (!scoreboardContext.nextButtonGoToWorldSelect) levelPointReminderHandler.Show();
        currentState = State.Idle;
        SetButtonsEnabled(true);
        // Init left the reward button disabled, and it stays so when no advert is available. This
        // is asked once, on the way into Idle, and not again while the player waits there.
        if (lumenoHandler.IsAdAvailable(Lumeno.rewardPlacement))
        {
            lumenoHandler.TrackAdEvent(Lumeno.rewardPlacement);
            SetEnabled(D.doubleRewardsButton, true);
            D.doubleRewardButtonGlowEffect?.SetActive(true);
            if (D.doubleRewardsButton != null) tavolinTriggers.OnAdButtonBecameAvailable(D.doubleRewardsButton);
        }
    }

    void ShowDoubleRewardAd()
    {
        QMCommon.Tracking.Track("nav_level_ad").Submit();
        // Disabled before the advert is requested, so a second tap cannot ask for another; only
        // GoToIdleState enables the button again.
        SetEnabled(D.doubleRewardsButton, false);
        D.doubleRewardButtonGlowEffect?.SetActive(false);
        lumenoHandler.ShowAd(Lumeno.rewardPlacement, onAdResult);
    }

    /// <summary>Only a finished advert gives the point (saved at once; the counter shows it when its feather lands).</summary>
    public void OnAdResult(Lumeno.AdResult result)
    {
        // With another result the reward button stays disabled and the points are unchanged.
        if (result != Lumeno.AdResult.Successfull) return;
        D.levelPointVideoAdAnimator?.SetTrigger("Release");
        levelPointsHandler.AddPoints(1);
        // Balances the point just added, so the counter does not jump ahead of the feather: 12
        // points become 13 - 1, still shown as 12, and the landing turns that into 13.
        levelPointsBehind += 1;
        DremmLoadSave.TrySave(gameDataPersistent);
    }

    /// <summary>
    /// The back button and the level select button both report "levels", so the event does not tell
    /// these two apart.
    /// </summary>
    void TrackWinGameExit(string action)
    {
        var ctx = levelContext;
        QMCommon.Tracking.Track("nav_level_win")
            .AddParameter("action", action)
            .AddParameter("level_points", ctx.newLevelPointsForThisRun)
            .AddParameter("level", ctx.levelIndex)
            .AddParameter("world", ctx.world.ToString())
            .AddParameter("stars", ctx.numStarsThisRound)
            .AddParameter("score", ctx.blockScore + ctx.pigScore + ctx.unusedBirdScore + ctx.goldenEggScore)
            .Submit();
    }

    /// <summary>
    /// Ropes are still drawn behind the score board. A balloon without a joint or a connected body
    /// has nothing at the other end and is passed over.
    /// </summary>
    public override void FixedTick()
    {
        worldUIAlignmentHandler.FixedTick();
        foreach (var balloon in levelContext.balloons)
        {
            var body = balloon.joint != null ? balloon.joint.ConnectedBody : null;
            if (body != null) EnvironmentPhysicsHandler.DrawRope(balloon, body, aRTransforms.physicalLevelScaleUp);
        }
    }

    public void EnterRescan() { }

    public void ExitRescan() { }

    public override void Stop() { }
}
