/// <summary>
/// The menu arc's shape, shared by every panel: the hand's aim is tilted by
/// <see cref="RotationCompensation"/> degrees and thrown <see cref="VelocityFactor"/> times as fast
/// as a trajectory of that direction.
/// </summary>
public static class MenuArc
{
    public const float RotationCompensation = -18f;
    public const float VelocityFactor = 3f;

    /// <summary>The arc's launch velocity for a launch direction (the hand's aim after the tilt).</summary>
    public static Vector3 Velocity(Vector3 direction) => TavolinAux.CalcTrajectoryVelocity(direction) * VelocityFactor;

    /// <summary>
    /// The launch direction whose arc from <paramref name="from"/> passes through
    /// <paramref name="target"/>: the flattest one that reaches it, else the one that comes nearest.
    /// The arc is the one the trajectory handler steps: it begins a marker's step ahead of the hand
    /// along the launch direction, which lifts a steep arc well over a point aimed at from the hand.
    /// </summary>
    public static Vector3 DirectionToReach(Vector3 from, Vector3 target, Vector3 gravity)
    {
        var flat = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        float r = flat.Length();
        if (r < 1e-4f) return MathX.SafeNormalize(target - from);
        var across = flat / r;
        float rise = target.Y - from.Y, g = gravity.Y;
        // The height the arc has when it is above the target, less the target's height.
        float Miss(float elevation)
        {
            float cos = MathF.Cos(elevation), sin = MathF.Sin(elevation);
            var v = Velocity(across * cos + MathX.Up * sin);
            float vh = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            float ahead = r - TrajectoryHandler.STEP_SIZE * cos;
            if (vh < 1e-5f || ahead <= 0f) return float.NegativeInfinity;
            float t = ahead / vh;
            return v.Y * t + 0.5f * g * t * t - (rise - TrajectoryHandler.STEP_SIZE * sin);
        }
        const float Low = -1.4f, High = 1.4f, Step = 0.01f;
        float best = Low, bestMiss = float.NegativeInfinity, previous = Low, previousMiss = Miss(Low);
        for (float e = Low + Step; e <= High; e += Step)
        {
            float m = Miss(e);
            if (previousMiss < 0f && m >= 0f)
            {
                float a = previous, b = e;
                for (int i = 0; i < 30; i++)
                {
                    float mid = 0.5f * (a + b);
                    if (Miss(mid) < 0f) a = mid; else b = mid;
                }
                best = 0.5f * (a + b);
                bestMiss = 0f;
                break;
            }
            if (m > bestMiss) { bestMiss = m; best = e; }
            previous = e;
            previousMiss = m;
        }
        return across * MathF.Cos(best) + MathX.Up * MathF.Sin(best);
    }
}

/// <summary>
/// Picks the world-space buttons of one panel with the ballistic arc thrown from the menu hand:
/// the button the arc reaches is hovered, and a trigger press clicks it.
/// </summary>
public class ButtonHandler<TBUTTON> where TBUTTON : TavolinButton
{
    public const float REGISTER_SELECTED_MIN_SQR_DISTANCE = 0.36f;
    const string FadeEnvironmentLayer = "FadeEnvironment";
    static readonly Action<int> noHover = _ => { };

    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public TrajectoryHandler trajectoryHandler;
    public IList<TBUTTON> buttons;
    public Action<int> onClick;
    public Action<int> onHover;
    public float rotationCompensation;
    public float velocityFactor;
    public int minDistanceIndex = -1;
    bool scoreboardIsPlaying;
    bool skipScoreboard;
    readonly EvalIsIntersecting hitTest;

    public ButtonHandler(InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler, IList<TBUTTON> buttons,
        Action<int> onClick, Action<int>? onHover, float rotationCompensation, float velocityFactor)
    {
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.trajectoryHandler = trajectoryHandler;
        this.buttons = buttons;
        this.onClick = onClick;
        this.onHover = onHover ?? noHover;
        this.rotationCompensation = rotationCompensation;
        this.velocityFactor = velocityFactor;
        foreach (var b in buttons) b.rootPosition = b.Transform.LocalPosition;
        hitTest = IsIntersectingTrajectory;
    }

    public bool ScoreboardIsPlaying { set => scoreboardIsPlaying = value; }
    public bool SkipScoreboard { get => skipScoreboard; set => skipScoreboard = value; }

    void Arc(out Vector3 start, out Vector3 velocity)
    {
        start = inputHandler.GetHandTavolinWorldPosition(InputType.MenuHand);
        var rotation = inputHandler.GetHandTrelmWorldRotation(InputType.MenuHand) * MathX.Euler(rotationCompensation, 0f, 0f);
        var direction = Vector3.Transform(MathX.Forward, rotation);
        velocity = TavolinAux.CalcTrajectoryVelocity(direction) * velocityFactor;
        minDistanceIndex = -1;
    }

    public bool IsTrajectoryIntersecting()
    {
        Arc(out var start, out var velocity);
        return trajectoryHandler.IsIntersecting(start, velocity, Engine.Physics.Gravity, 0f, hitTest);
    }

    public bool TickButtons()
    {
        Arc(out var start, out var velocity);
        bool result = trajectoryHandler.UpdateTrajectory(start, velocity, Engine.Physics.Gravity, 0f, hitTest);
        float k = MathX.Clamp01(Time.UnscaledDeltaTime * 12f);
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.elapsedNormalized = MathX.Lerp(b.elapsedNormalized, b.isHover ? 1f : 0f, k);
            b.Transform.LocalPosition = b.rootPosition + new Vector3(0f, 0f, 2f * b.elapsedNormalized);
            if (b.disabledSprite != null)
            {
                if (!b.isEnabled && !b.disabledSprite.ActiveSelf)
                {
                    b.disabledSprite.SetActive(true);
                    b.hoverSprite?.SetActive(false);
                    b.defaultSprite?.SetActive(false);
                }
                else if (b.isEnabled && b.disabledSprite.ActiveSelf)
                {
                    b.disabledSprite.SetActive(false);
                    b.defaultSprite?.SetActive(true);
                }
            }
            if (b.isEnabled)
            {
                bool hovered = result && i == minDistanceIndex;
                if (hovered != b.isHover)
                {
                    b.defaultSprite?.SetActive(!hovered);
                    b.hoverSprite?.SetActive(hovered);
                    b.isHover = hovered;
                    tavolinTriggers.OnButtonHover(b, hovered);
                    if (hovered)
                    {
                        onHover(i);
                        inputHandler.PlayHapticOnce(HapticType.OnHover, InputType.TensionHand);
                    }
                }
                if (hovered && inputHandler.MenuTriggerPressDown())
                {
                    if (scoreboardIsPlaying) skipScoreboard = true;
                    else
                    {
                        tavolinTriggers.OnButtonClick(b);
                        onClick(i);
                        inputHandler.PlayHapticOnce(HapticType.OnClick, InputType.TensionHand);
                    }
                }
            }
            else if (result && i == minDistanceIndex && inputHandler.MenuTriggerPressDown())
            {
                tavolinTriggers.OnDisabledButtonClick(b);
                inputHandler.PlayHapticOnce(HapticType.OnDisabled, InputType.TensionHand);
            }
        }
        return result;
    }

    public void TickButtonsWhenNotIntersecting()
    {
        foreach (var b in buttons)
        {
            if (!b.isEnabled) continue;
            b.defaultSprite?.SetActive(true);
            b.hoverSprite?.SetActive(false);
            b.isHover = false;
            tavolinTriggers.OnButtonHover(b, false);
        }
    }

    public void ResetButtons()
    {
        foreach (var b in buttons)
        {
            tavolinTriggers.OnButtonHover(b, false);
            b.Transform.LocalScale = Vector3.One;
            b.SceneObject.SetActive(true);
            b.isEnabled = true;
        }
    }

    public void DisableButtons()
    {
        foreach (var b in buttons) b.isEnabled = false;
    }

    bool IsIntersectingTrajectory(Vector3 pos, Vector3 dir, float len)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.SceneObject.ActiveInHierarchy) continue;
            if (b.useCollider && b.optionalCollider != null)
            {
                int fade = LayerMask.NameToLayer(FadeEnvironmentLayer);
                int mask = fade >= 0 ? ~(1 << fade) : ~0;
                // A step that begins inside the button's collider meets it too (a ray cast from
                // inside a collider does not report it): the button slides out toward the arc.
                if ((Engine.Physics.Raycast(pos, MathX.SafeNormalize(dir), out var hit, len, mask) && hit.Collider == b.optionalCollider)
                    || Vector3.DistanceSquared(b.optionalCollider.ClosestPoint(pos), pos) < 1e-8f)
                {
                    minDistanceIndex = i;
                    return true;
                }
            }
            if (Vector3.DistanceSquared(pos, b.Transform.Position) < REGISTER_SELECTED_MIN_SQR_DISTANCE)
            {
                minDistanceIndex = i;
                return true;
            }
        }
        // Only something solid stops the arc: a trigger volume (a fan's wind) is passed through, or
        // a board standing behind one could not be chosen.
        return Engine.Physics.Raycast(pos, MathX.SafeNormalize(dir), len, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }
}
