using System.Collections;

// Small components that designers attach to objects of the world scenes, level templates and
// character models. The engine runs them on their own objects; only the lightning trigger and the
// ambience emitters are reached by game code. Times are scaled frame time.

/// <summary>Plays one of its lightnings at random intervals and tells whoever listens.</summary>
public class NightmareSceneLightningTrigger : Behavior
{
    public ParticleSystem?[] lightnings = Array.Empty<ParticleSystem?>();
    public float emitInterval = 5f;
    public float emitIntervalRandomness = 1f;
    [NonSerialized] public float emitTimer;

    /// <summary>Raised on the main thread with the scene object of the lightning that struck.</summary>
    public static event Action<SceneObject>? LightningStrike;

    public override void Awake()
    {
        // The engine clamp returns a bound when they cross (an interval under 0.02 s) instead of throwing.
        emitIntervalRandomness = MathX.Clamp(emitIntervalRandomness, 0.01f, emitInterval - 0.01f);
        emitTimer = emitInterval;
    }

    public override void Update()
    {
        emitTimer -= Time.DeltaTime;
        if (emitTimer > 0f) return;
        emitTimer = emitInterval + Rand.Range(-emitIntervalRandomness, emitIntervalRandomness);
        if (lightnings == null || lightnings.Length == 0) return;
        var lightning = lightnings[Rand.Range(0, lightnings.Length)];
        if (lightning == null) return;
        lightning.Clear(true);
        lightning.Play(true);
        LightningStrike?.Invoke(lightning.SceneObject);
    }
}

/// <summary>The right and left ambience emitters of a world scene.</summary>
public class AmbientAudioComponent : Behavior
{
    public Transform? right;
    public Transform? left;
}

/// <summary>Opens a hatch over 2 s, holds it 3 s, closes it over 1.5 s and then removes itself.</summary>
public class HatchController : Behavior
{
    public SceneObject? m_hatch;
    public float m_targetAngle = 120f;

    [NonSerialized] float angle;

    public override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return Open();
        yield return new WaitForSeconds(3f);
        yield return Close();
        Destroy(SceneObject);
    }

    IEnumerator Open()
    {
        angle = 0f;
        while (angle < m_targetAngle)
        {
            angle = MathF.Min(angle + m_targetAngle / 2f * Time.DeltaTime, m_targetAngle);
            Apply();
            yield return null;
        }
    }

    IEnumerator Close()
    {
        while (angle > 0f)
        {
            angle = MathF.Max(angle - m_targetAngle / 1.5f * Time.DeltaTime, 0f);
            Apply();
            yield return null;
        }
    }

    void Apply()
    {
        if (m_hatch != null) m_hatch.Transform.LocalRotation = MathX.AngleAxis(angle, MathX.Forward);
    }

    /// <summary>The hatch's opening angle in degrees.</summary>
    public float Angle => angle;
}

/// <summary>Scrolls the texture of its renderer's own material.</summary>
public class GodRayDust : Behavior
{
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    public Vector2 uvAnimationRate = new(1f, 0f);
    public Renderer? dustRenderer;
    public Vector2 uvOffset;

    [NonSerialized] Material? ownMaterial;

    public override void Start() => dustRenderer = GetComponent<Renderer>();

    public override void Update()
    {
        uvOffset += uvAnimationRate * Time.DeltaTime;
        if (dustRenderer == null || !dustRenderer.IsAlive) return;
        ownMaterial ??= dustRenderer.Material;
        ownMaterial?.SetTextureOffset(MainTexId, uvOffset);
    }

    public override void OnDestroy()
    {
        // The material copy belongs to this renderer alone; nothing else would free it.
        if (ownMaterial != null && ownMaterial.IsAlive) Destroy(ownMaterial);
        ownMaterial = null;
    }
}

/// <summary>Turns its object by a constant Euler rate.</summary>
public class Rotator : Behavior
{
    /// <summary>Degrees per second per axis.</summary>
    public Vector3 rotationSpeed;
    [NonSerialized] public Transform? currentTransform;

    public override void Start() => currentTransform = Transform;

    public override void Update()
    {
        if (currentTransform == null) return;
        currentTransform.LocalEulerAngles += rotationSpeed * Time.DeltaTime;
    }
}

/// <summary>Moves a speaker effect to a random one of its places every <see cref="effectDuration"/> seconds.</summary>
public class RandomSpeakerEffectPosition : Behavior
{
    public Transform?[] positions = Array.Empty<Transform?>();
    public float effectDuration = 1f;
    [NonSerialized] public float timer;

    public override void Start() => timer = Rand.Range(0f, effectDuration);

    public override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        timer = effectDuration;
        // The last entry is never chosen; with a single entry that one is used, with none nothing moves.
        int n = positions == null ? 0 : positions.Length;
        if (n == 0) return;
        var target = positions![n >= 2 ? Rand.Range(0, n - 1) : 0];
        if (target == null) return;
        var t = Transform;
        t.LocalPosition = target.LocalPosition;
        t.LocalRotation = target.LocalRotation;
        t.LocalScale = target.LocalScale;
    }
}

/// <summary>Restarts its particle system whenever its object is enabled.</summary>
public class ParticleSystemPlayOnEnable : Behavior
{
    public ParticleSystem? system;

    public override void OnEnable()
    {
        if (system == null) return;
        system.Clear(true);
        system.Play(true);
    }
}

/// <summary>Forwards the animation events of a clip to callbacks, when set.</summary>
public class AnimationTriggerProxy : Behavior
{
    [NonSerialized] public Action? onTriggerVoid;
    [NonSerialized] public Action<int>? onTriggerInt;
    [NonSerialized] public Action<float>? onTriggerFloat;
    [NonSerialized] public Action<string>? onTriggerString;

    public void OnTrigger() => onTriggerVoid?.Invoke();

    public void OnTriggerInt(int value) => onTriggerInt?.Invoke(value);

    public void OnTriggerFloat(float value) => onTriggerFloat?.Invoke(value);

    public void OnTriggerString(string value) => onTriggerString?.Invoke(value);
}

/// <summary>On entering its state machine, picks one of the animation variants at random.</summary>
public class RandomAnimationChooser : StateMachineBehaviour
{
    public int numOfAvailableAnimations;
    public string intParameterName = "";

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        animator.SetInteger(intParameterName, Rand.Range(0, numOfAvailableAnimations));
}

/// <summary>On leaving its state machine, sets a bool parameter.</summary>
public class SetBoolTrueOnExit : StateMachineBehaviour
{
    public string boolParameterName = "";

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) =>
        animator.SetBool(boolParameterName, true);
}
