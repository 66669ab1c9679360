/// <summary>
/// Turns the characters' necks toward the player and moves their eyes between look-at targets.
/// Ticked late in the frame, after the animators have posed the characters, so the procedural
/// rotations override the animated pose of that frame.
/// </summary>
public class CharacterLookAtHandler
{
    /// <summary>A look lasts at least this long, and so does looking away before looking again.</summary>
    public const float MIN_LOOK_OR_LOOK_AWAY_TIME = 0.5f;
    /// <summary>World-space eyes follow only while the character's rotation has a z component within this bound.</summary>
    public const float MAX_TILT_RADIANS_FOR_GLOBAL_LOOK_AT = 0.12217305f;

    static readonly int PlayerIsBehindID = Animator.StringToHash("PlayerIsBehind");

    readonly LevelContext levelContext;
    /// <summary>The first is the neck target; all are eye targets.</summary>
    readonly Transform[] characterLookAtTargets;
    /// <summary>One value shared by all characters.</summary>
    float blendedNeckLookWeight;
    Transform? target;
    readonly Transform? neckTarget;
    /// <summary>One value shared by all characters: each character's look counts it down.</summary>
    float switchTargetDelay;

    public CharacterLookAtHandler(LevelContext levelContext, Transform[] characterLookAtTargets)
    {
        this.levelContext = levelContext;
        this.characterLookAtTargets = characterLookAtTargets ?? Array.Empty<Transform>();
        // Without targets there is nothing to look at, and nothing turns.
        neckTarget = this.characterLookAtTargets.Length > 0 ? this.characterLookAtTargets[0] : null;
        SetNewTarget();
    }

    public float BlendedNeckLookWeight => blendedNeckLookWeight;

    /// <summary>The current eye target.</summary>
    public Transform? Target => target;

    /// <summary>Picks a uniformly random eye target.</summary>
    public void SetNewTarget() =>
        target = characterLookAtTargets.Length > 0 ? characterLookAtTargets[Rand.Range(0, characterLookAtTargets.Length)] : null;

    public void Reset() => blendedNeckLookWeight = 0f;

    /// <summary>Once per frame, late in the frame, while a level is played.</summary>
    public void LateTick()
    {
        float dt = Time.DeltaTime;
        var characters = levelContext.characters;
        for (int i = 0; i < characters.Count; i++)
        {
            var character = characters[i];
            if (character == null || !character.SceneObject.ActiveInHierarchy) continue;
            Tick(character, dt);
        }
    }

    void Tick(InteractiveCharacterComponent character, float dt)
    {
        var anim = character.anim;
        bool wantsLook = anim != null && anim.GetBool(InteractiveCharacterComponent.LookAtPlayerID);
        bool eyesOn = false;
        var t = character.Transform;

        if (character.neck != null && neckTarget != null)
        {
            var toTarget = neckTarget.Position - t.Position;
            var d = MathX.SafeNormalize(new Vector3(toTarget.X, 0f, toTarget.Z));
            float dot = Vector3.Dot(d, t.Forward);
            if (anim != null) anim.SetBool(PlayerIsBehindID, dot < 0f);

            float notLooking = character.timeNotLooking;
            bool ready = notLooking <= 0f || notLooking > MIN_LOOK_OR_LOOK_AWAY_TIME;
            bool neckOn = wantsLook && (character.alsoLookBehind || dot >= character.neckLookDotMin) && ready;
            eyesOn = wantsLook && (character.alsoLookBehind || dot >= character.eyesLookDotMin) && ready;

            float step = dt * character.neckBlendSwitchTimescale;
            blendedNeckLookWeight = neckOn
                ? MathF.Min(blendedNeckLookWeight + step, 1f)
                : MathF.Max(blendedNeckLookWeight - step, 0f);

            var neck = character.neck;
            var look = MathX.LookRotation(neckTarget.Position - neck.Position, t.Up) * character.GetFrontNeckRotation();
            neck.Rotation = MathX.Lerp(neck.Rotation, look, blendedNeckLookWeight * character.neckLookWeight);
        }

        bool lookHeld = wantsLook && character.timeLooking > 0f && character.timeLooking < MIN_LOOK_OR_LOOK_AWAY_TIME;
        if (!eyesOn && !lookHeld)
        {
            character.timeLooking = 0f;
            character.timeNotLooking += dt;
            return;
        }

        switchTargetDelay -= dt;
        if (switchTargetDelay < 0f)
        {
            switchTargetDelay = Rand.Range(character.targetSwitchDelay - character.targetSwitchDelayVariation,
                character.targetSwitchDelay + character.targetSwitchDelayVariation);
            SetNewTarget();
        }
        if (target != null)
        {
            var p = target.Position;
            if (character.useLocal)
            {
                TurnPupilTowardsTargetLocal(character, character.leftEye, p, character.leftEyeCenterRotation);
                TurnPupilTowardsTargetLocal(character, character.rightEye, p, character.rightEyeCenterRotation);
            }
            else
            {
                float z = t.Rotation.Z;
                if (z > -MAX_TILT_RADIANS_FOR_GLOBAL_LOOK_AT && z < MAX_TILT_RADIANS_FOR_GLOBAL_LOOK_AT)
                {
                    TurnPupilTowardsTargetGlobal(character, character.leftEye, p, character.leftEyeCenterRotation);
                    TurnPupilTowardsTargetGlobal(character, character.rightEye, p, character.rightEyeCenterRotation);
                }
            }
        }
        character.timeLooking += dt;
        character.timeNotLooking = 0f;
    }

    /// <summary>Turns the eye in its parent's space from its centre direction toward the target, at most the character's limit.</summary>
    static void TurnPupilTowardsTargetLocal(InteractiveCharacterComponent character, Transform? eye, Vector3 p, Vector3 centerRotation)
    {
        if (eye == null) return;
        var parent = eye.Parent;
        var local = parent != null ? parent.InverseTransformPoint(p) : p;
        var c = MathX.Rotate(MathX.Euler(centerRotation), character.frontDirectionEyes);
        var g = MathX.SafeNormalize(local - eye.LocalPosition);
        var v = MathX.RotateTowards(c, g, character.GetMaxRadiansFromCenter(), 0f);
        eye.LocalRotation = MathX.LookRotation(v, character.upDirectionEyes) * character.GetFrontEyeRotation();
    }

    /// <summary>The same in world space.</summary>
    static void TurnPupilTowardsTargetGlobal(InteractiveCharacterComponent character, Transform? eye, Vector3 p, Vector3 centerRotation)
    {
        if (eye == null) return;
        var parent = eye.Parent;
        var centre = MathX.Rotate(MathX.Euler(centerRotation), character.frontDirectionEyes);
        var c = parent != null ? parent.TransformDirection(centre) : centre;
        var g = MathX.SafeNormalize(p - eye.Position);
        var v = MathX.RotateTowards(c, g, character.GetMaxRadiansFromCenter(), 0f);
        eye.Rotation = MathX.LookRotation(v, character.upDirectionEyes) * character.GetFrontEyeRotation();
    }
}
