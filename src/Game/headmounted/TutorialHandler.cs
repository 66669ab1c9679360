/*
 * Runs a two-state machine from Tick: while hidden, HideTutorial watches the active bird and
 * decides when the board opens; while shown, ShowTutorial watches bird, slingshot and teleport
 * state and closes it on a change. The text is picked once per opening, so a new text means
 * closing and opening again. The states set targets for scale and time scale, and Tick eases the
 * real values towards them. Reset has to run for a level first, because it picks the tutorial
 * type, its delay and its portrait.
 */
using System.Globalization;

/// <summary>The board that shows the level's tutorial in head-mounted play.</summary>
public partial class TutorialComponent : Behavior
{
    public TextMesh? tutorialText;
    public MeshRenderer? board;
    public SpriteRenderer? character;
}

/// <summary>Designer values of the tutorial board: the birds' portraits.</summary>
[Serializable]
public class TutorialSettings
{
    public Sprite? red;
    public Sprite? flitt;
    public Sprite? tressel;
    public Sprite? gorrum;
}

/// <summary>
/// Shows a level's tutorial on a board beside the level: a text that follows what the player is
/// doing, and for the special-ability birds a portrait and a standstill of the game until the
/// ability is used. The board grows in and shrinks out and fades when the head comes too close.
/// </summary>
public class TutorialHandler
{
    public enum State
    {
        Hide = 0,
        Show = 1,
    }

    public const float SCALE_THRESHOLD = 0.01f;
    public const float SCALE_SPEED = 10f;
    public const float FOLLOW_SPEED = 30f;
    public const float TOO_CLOSE_TO_HEAD = 2f;
    public const float TRIGGER_DISTANCE_TO_LEVEL = 30f;
    public const float TIME_TO_NEXT_TUTORIAL_TEXT = 4f;
    public readonly float STRING_TENSION_THRESHOLD;

    public TutorialComponent tutorial;
    public Transform tutorialPlacement;
    public InputHandler inputHandler;
    public LevelContext levelContext;
    public TavolinTriggers tavolinTriggers;
    public TavolinComponentSlingshot slingshot;
    /// <summary>
    /// The row is the numeric value of TutorialType and the column is the entry chosen in
    /// UpdateTutorialText, so a new type needs its row at the matching position. A null cell leaves
    /// the text already on the board unchanged.
    /// </summary>
    public readonly List<string?[]> tutorialStringIds;
    public TutorialSettings tutorialSettings;
    public TutorialType tutorialType = TutorialType.Gameplay;
    /// <summary>
    /// Unscaled seconds that a bird has waited in the slingshot without a pull. They add up over
    /// several waits and are cleared only while the board is shown, or by Reset when the type
    /// changes.
    /// </summary>
    public float timeWithoutAction;
    /// <summary>
    /// Idle seconds that must be exceeded before the board opens: 30 for Gameplay. At -1 even an
    /// idle time of 0 passes, so the board opens as soon as a bird sits in the slingshot.
    /// </summary>
    public float timeToTutorial;
    /// <summary>
    /// Set by Freeze so that the standstill starts once per tutorial type; Reset clears it only
    /// when the type changes.
    /// </summary>
    public bool specialAbilityTutorialTriggered;
    public State state = State.Hide;
    public State prevState = State.Hide;
    public BirdFlightState prevBirdState = BirdFlightState.OnPlatform;
    /// <summary>
    /// The prev flags hold what ShowTutorial saw on its last run. hasTutorialShown blocks further
    /// openings but does not close a board that is already up.
    /// </summary>
    public bool prevEnoughForceState, prevIsRubberInRange, teleportHovering, prevTeleportHovering, hasTutorialShown, hide;
    /// <summary>
    /// A count, not a flag: ShowTutorial detects a teleport by the difference from its last run, so
    /// one that happens between ticks is not lost.
    /// </summary>
    public int teleportCounter, prevTeleportCounter;
    public TavolinComponentBird? targetBird;
    public Vector3 targetScale;
    public float targetAlpha = 1f;
    public float targetTimeScale = 1f;
    public string? targetLine;
    /// <summary>Whether the game's time scale is this board's to give back.</summary>
    bool changedTimeScale;
    float alpha = 1f;

    public TutorialHandler(TutorialComponent tutorial, Transform tutorialPlacement, InputHandler inputHandler, LevelContext levelContext,
        TavolinTriggers tavolinTriggers, TavolinComponentSlingshot slingshot, SlingshotSettings slingshotSettings, TutorialSettings tutorialSettings)
    {
        this.tutorial = tutorial;
        this.tutorialPlacement = tutorialPlacement;
        this.inputHandler = inputHandler;
        this.levelContext = levelContext;
        this.tavolinTriggers = tavolinTriggers;
        this.slingshot = slingshot;
        this.tutorialSettings = tutorialSettings;
        // With stringTensionMin at 0.2 the threshold is 0.4, and EnoughForce needs more than that.
        STRING_TENSION_THRESHOLD = 2f * slingshotSettings.stringTensionMin;
        tutorialStringIds = new List<string?[]>
        {
            new string?[] { "Shooting-tutorial1", "Shooting-tutorial2", null },
            new string?[] { "New-tutorial01", "New-tutorial02", "Shooting-tutorial2" },
            new string?[] { "New-tutorial03", "New-tutorial04", null },
            new string?[] { "Flitt_01-tutorial1", "Shooting-tutorial2", "Flitt_01-tutorial3" },
            new string?[] { "Tressel_01-tutorial1", "Shooting-tutorial2", "Tressel_01-tutorial3" },
            new string?[] { "Gorrum_01-tutorial1", "Shooting-tutorial2", "Gorrum_01-tutorial3" },
        };
    }

    /// <summary>
    /// Picks the first bird in list order that is not dead. If all are dead it returns the last
    /// one, so callers can still read its flags; null means that the level has no birds.
    /// </summary>
    TavolinComponentBird? GetActiveBird()
    {
        var birds = levelContext.birds;
        if (birds.Count == 0) return null;
        foreach (var b in birds) if (b.flightState != BirdFlightState.Dead) return b;
        return birds[^1];
    }

    /// <summary>
    /// Closes the board at once, without easing, then sets up the tutorial of the current level. It
    /// leaves hide as it is, so a board that was switched off stays off until
    /// ToggleTutorial(false).
    /// </summary>
    public void Reset()
    {
        teleportHovering = false;
        tutorial.SceneObject.SetActive(false);
        tutorial.Transform.LocalScale = Vector3.Zero;
        state = State.Hide;
        RestoreTimeScale();
        tutorial.Transform.Position = tutorialPlacement.Position;
        tutorial.Transform.Forward = tutorialPlacement.Forward;
        var type = levelContext.level != null ? levelContext.level.levelSettings.tutorialType : tutorialType;
        // The same type as before counts as already shown, so a replayed level does not repeat its
        // tutorial. With no level loaded the type falls back to the current one and ends up here
        // too.
        if (type == tutorialType) hasTutorialShown = true;
        else
        {
            specialAbilityTutorialTriggered = false;
            prevIsRubberInRange = false;
            hasTutorialShown = false;
            tutorialType = type;
            timeWithoutAction = 0f;
            // Both counters are cleared together, since a difference between them would read as a
            // fresh teleport.
            teleportCounter = prevTeleportCounter = 0;
        }
        var portrait = tutorial.character;
        switch (type)
        {
            case TutorialType.Gameplay:
                timeToTutorial = 30f;
                break;
            case TutorialType.Flitt:
            case TutorialType.Tressel:
            case TutorialType.Gorrum:
                timeToTutorial = -1f;
                if (portrait != null)
                {
                    portrait.Sprite = type == TutorialType.Flitt ? tutorialSettings.flitt : type == TutorialType.Tressel ? tutorialSettings.tressel : tutorialSettings.gorrum;
                    portrait.Enabled = true;
                    portrait.Transform.LocalPosition = type == TutorialType.Gorrum ? new Vector3(7.3f, 0.15f, 0.3f) : new Vector3(6f, 0.15f, 0.3f);
                }
                break;
            case TutorialType.Introduction:
            case TutorialType.Teleportation:
                timeToTutorial = -1f;
                if (portrait != null) portrait.Enabled = false;
                break;
        }
    }

    /// <summary>Switches the board off (play ended) or on. Hiding gives back a game this board has slowed.</summary>
    public void ToggleTutorial(bool hide)
    {
        this.hide = hide;
        // Switching on activates the object even in the Hide state; the next Tick deactivates it
        // again if its scale is still near zero.
        tutorial.SceneObject.SetActive(!hide);
        if (hide) RestoreTimeScale();
    }

    void RestoreTimeScale()
    {
        // The target is reset even when nothing was changed yet, because Tick would otherwise go
        // on easing the game to a standstill. The real time scale is written only if this board
        // changed it.
        targetTimeScale = 1f;
        if (changedTimeScale)
        {
            Time.TimeScale = 1f;
            changedTimeScale = false;
        }
    }

    public void OnTeleportHovering(bool hovering) => teleportHovering = hovering;

    public void OnTeleport() => teleportCounter++;

    public void ChangeState(State newState) => state = newState;

    public void Tick()
    {
        if (hide) return;
        // Unscaled time keeps the board moving while Freeze holds the time scale at zero; with
        // scaled time the ease back to 1 would never advance.
        float dt = Time.UnscaledDeltaTime;
        var bird = GetActiveBird();
        // The idle time counts while a bird waits in the slingshot and no pull runs, so the
        // Gameplay board does come for a player who does not know what to do.
        if (bird != null && bird.flightState == BirdFlightState.InSlingshot && !slingshot.isAiming) timeWithoutAction += dt;
        switch (state)
        {
            case State.Show: ShowTutorial(); break;
            case State.Hide: HideTutorial(); break;
            default:
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture, "[TutorialHandler::Tick] unhandled state '{0}'", state));
                break;
        }
        var t = tutorial.Transform;
        t.LocalScale = MathX.Slerp(t.LocalScale, targetScale, dt * SCALE_SPEED);
        t.Position = tutorialPlacement.Position;
        t.Forward = tutorialPlacement.Forward;
        if (MathF.Abs(Time.TimeScale - targetTimeScale) > 1e-4f)
        {
            // At dt = 1/60 the factor is 0.5, so a freeze runs 1, 0.5, 0.25 and so on, and the
            // 14th step, about 0.00006, is within the tolerance.
            Time.TimeScale = MathX.Lerp(Time.TimeScale, targetTimeScale, dt * FOLLOW_SPEED);
            // The snap to the exact target matters for the next line: a value merely close to 1
            // would leave changedTimeScale set after the game is back at full speed.
            if (MathF.Abs(Time.TimeScale - targetTimeScale) <= 1e-4f) Time.TimeScale = targetTimeScale;
            changedTimeScale = Time.TimeScale != 1f;
        }
        // Tested after the easing, so the object stays active while it shrinks and is switched off
        // once its scale vector is shorter than 0.01.
        if (state == State.Hide && t.LocalScale.LengthSquared() < SCALE_THRESHOLD * SCALE_THRESHOLD) tutorial.SceneObject.SetActive(false);
        var head = inputHandler.GetHeadTrelmWorldPosition();
        // Both sides are squared: a head 1.5 units away gives 2.25 < 4 and fades the board out,
        // while at exactly 2 units it stays visible.
        targetAlpha = Vector3.DistanceSquared(head, t.Position) < TOO_CLOSE_TO_HEAD * TOO_CLOSE_TO_HEAD ? 0f : 1f;
        if (MathF.Abs(alpha - targetAlpha) > 1e-3f)
        {
            alpha = MathX.Lerp(alpha, targetAlpha, dt * SCALE_SPEED);
            // Once alpha equals its target the outer test fails, and the colours are no longer
            // rewritten on each tick.
            if (MathF.Abs(alpha - targetAlpha) <= 1e-3f) alpha = targetAlpha;
            ApplyAlpha(alpha);
        }
    }

    /// <summary>The board's text, material and portrait at one opacity.</summary>
    public float Alpha => alpha;

    /// <summary>
    /// Only the opacity changes; red, green and blue are read back and kept. A part that is not
    /// assigned is skipped.
    /// </summary>
    void ApplyAlpha(float a)
    {
        if (tutorial.tutorialText != null)
        {
            var c = tutorial.tutorialText.Color;
            tutorial.tutorialText.Color = new Color(c.R, c.G, c.B, a);
        }
        var board = tutorial.board;
        if (board != null)
        {
            var m = board.Material;
            if (m != null)
            {
                var c = m.Color;
                m.Color = new Color(c.R, c.G, c.B, a);
                board.SharedMaterial = m;
            }
        }
        if (tutorial.character != null)
        {
            var c = tutorial.character.Color;
            tutorial.character.Color = new Color(c.R, c.G, c.B, a);
        }
    }

    /// <summary>
    /// Runs on each hidden tick, also during the shrink, so the board can reopen before it has
    /// closed completely.
    /// </summary>
    void HideTutorial()
    {
        if (state != prevState)
        {
            prevState = state;
            targetScale = Vector3.Zero;
        }
        if (hasTutorialShown || levelContext.pigs.Count == 0) return;
        targetBird = GetActiveBird();
        if (targetBird == null) return;
        var bird = targetBird;
        // The general rule for opening, applied at the end for all types. It needs a waiting bird,
        // so a bird in flight can open the board here only through Freeze.
        bool show = timeWithoutAction > timeToTutorial && bird.flightState == BirdFlightState.InSlingshot;
        switch (tutorialType)
        {
            case TutorialType.Flitt:
            case TutorialType.Tressel:
                // After the standstill, or when the bird is not in flight, a used ability or an
                // impact ends this tutorial.
                if (specialAbilityTutorialTriggered || bird.flightState != BirdFlightState.InFlight)
                {
                    if (bird.hasUsedSpecialAbility || bird.hasImpacted) hasTutorialShown = true;
                }
                else if (!bird.hasImpacted && !bird.hasUsedSpecialAbility
                         && bird.Transform.LocalPosition.LengthSquared() <= TRIGGER_DISTANCE_TO_LEVEL * TRIGGER_DISTANCE_TO_LEVEL)
                {
                    // LocalPosition is measured from the bird's parent: (20, 10, 5) gives 525,
                    // within 900, and freezes; (30, 5, 0) gives 925 and flies on.
                    Freeze();
                    return;
                }
                break;
            case TutorialType.Gorrum:
                // Gorrum's standstill begins after the impact, whereas for Flitt and Tressel an
                // impact rules it out.
                if (specialAbilityTutorialTriggered)
                {
                    if (bird.hasUsedSpecialAbility) hasTutorialShown = true;
                }
                else if (bird.hasImpacted && !bird.hasUsedSpecialAbility)
                {
                    Freeze();
                    return;
                }
                break;
            case > TutorialType.Gorrum:
                TavolinDebug.Log(string.Format(CultureInfo.InvariantCulture, "[TutorialHandler::Tick] unhandled tutorial type: {0}", tutorialType));
                break;
        }
        if (show) state = State.Show;
    }

    /// <summary>
    /// Tick starts easing the time scale down in this same call, and ShowTutorial opens the board
    /// on the next one.
    /// </summary>
    void Freeze()
    {
        specialAbilityTutorialTriggered = true;
        targetTimeScale = 0f;
        state = State.Show;
    }

    bool EnoughForce => slingshot.tensionMagnitude > STRING_TENSION_THRESHOLD;

    /// <summary>
    /// A change seen on tick N sets Hide. On tick N+1 HideTutorial may set Show again if its
    /// conditions still hold, and tick N+2 enters here with a new text and grows the board from
    /// zero.
    /// </summary>
    void ShowTutorial()
    {
        bool entering = state != prevState;
        if (entering)
        {
            prevState = state;
            // The text is set before the object is activated, so the board does not come up with
            // the previous line.
            UpdateTutorialText();
            tutorial.Transform.LocalScale = Vector3.Zero;
            targetScale = Vector3.One;
            tutorial.SceneObject.SetActive(true);
            tavolinTriggers.OnTutorialSpawn(tutorial);
        }
        bool enough = EnoughForce;
        targetBird = GetActiveBird();
        var birdState = targetBird?.flightState ?? BirdFlightState.Dead;
        bool birdChanged = birdState != prevBirdState;
        bool forceChanged = enough != prevEnoughForceState;
        bool used = targetBird != null && targetBird.hasUsedSpecialAbility;
        bool hit = targetBird != null && targetBird.hasImpacted;
        bool leave = false;
        switch (tutorialType)
        {
            case TutorialType.Gameplay:
                leave = birdChanged;
                if (birdState == BirdFlightState.InFlight) timeWithoutAction = 0f;
                if (slingshot.isAiming && forceChanged) leave = true;
                break;
            case TutorialType.Introduction:
                leave = birdChanged;
                if (slingshot.isAiming && forceChanged) leave = true;
                // Letting go with enough force completes the introduction, but does not close the
                // board; one of the other conditions does that.
                if (inputHandler.TriggerPressUp() && enough) hasTutorialShown = true;
                // The grab range counts only without a pull, because UpdateTutorialText ignores it
                // while aiming.
                if (!slingshot.isAiming && slingshot.isRubberbandInGrabRange != prevIsRubberInRange) leave = true;
                break;
            case TutorialType.Teleportation:
                leave = birdChanged;
                if (birdChanged) timeWithoutAction = 0f;
                if (teleportCounter != prevTeleportCounter)
                {
                    timeWithoutAction = 0f;
                    hasTutorialShown = true;
                    leave = true;
                }
                if (teleportHovering != prevTeleportHovering)
                {
                    timeWithoutAction = 0f;
                    leave = true;
                }
                break;
            case TutorialType.Gorrum:
                // An impact does not release this standstill, since it had already happened when
                // the standstill began.
                if (specialAbilityTutorialTriggered && used)
                {
                    targetTimeScale = 1f;
                    leave = true;
                }
                else leave = birdChanged || (slingshot.isAiming && forceChanged);
                break;
            case TutorialType.Flitt:
            case TutorialType.Tressel:
                // Here an impact releases the game as well, because the standstill began before
                // any impact.
                if (specialAbilityTutorialTriggered && (used || hit))
                {
                    targetTimeScale = 1f;
                    leave = true;
                }
                else leave = birdChanged || (slingshot.isAiming && forceChanged);
                break;
            default:
                TavolinDebug.Log(string.Format(CultureInfo.InvariantCulture, "[TutorialHandler::Tick] unhandled tutorial type: {0}", tutorialType));
                break;
        }
        prevEnoughForceState = enough;
        prevBirdState = birdState;
        prevTeleportCounter = teleportCounter;
        prevIsRubberInRange = slingshot.isRubberbandInGrabRange;
        prevTeleportHovering = teleportHovering;
        // The opening tick ignores leave: the prev values may date from an earlier showing and
        // would close the board at once. They have just been refreshed, so the comparison holds
        // from the next tick on.
        if (!entering && leave) state = State.Hide;
    }

    void UpdateTutorialText()
    {
        int type = (int)tutorialType;
        // A type without a row keeps the current text instead of indexing out of range.
        if (type < 0 || type >= tutorialStringIds.Count) return;
        var ids = tutorialStringIds[type];
        bool enough = EnoughForce;
        int entry;
        switch (tutorialType)
        {
            case TutorialType.Introduction:
                entry = slingshot.isAiming ? (enough ? 2 : 1) : (slingshot.isRubberbandInGrabRange ? 1 : 0);
                break;
            case TutorialType.Teleportation:
                entry = teleportHovering ? 1 : 0;
                break;
            default:
                var bird = targetBird ?? GetActiveBird();
                // Flight is tested before force, so a Flitt frozen in flight gets entry 2 even if
                // the tension still reads above the threshold.
                entry = bird != null && bird.flightState == BirdFlightState.InFlight ? 2 : enough ? 1 : 0;
                break;
        }
        targetLine = ids[entry];
        // A key without a localized string is shown as it is, so the gap is visible on the board.
        if (!string.IsNullOrEmpty(targetLine) && tutorial.tutorialText != null)
            tutorial.tutorialText.Text = TavolinAux.GetLocalizedString(targetLine) ?? targetLine;
    }
}
