/// <summary>
/// The world scenes' reactions: a prop a block hits rocks toward and away from the player, bursts
/// and sounds; the ambient effects fire every few seconds outside the start worlds.
/// </summary>
public class EnvironmentEffectsHandler
{
    public const float EFFECT_TIME = 0.33f;
    public const float MAX_ROTATION = 5f;

    public struct ImpactEffectData
    {
        public Transform rootTransform;
        public float time;
        public Quaternion originalRotation;
    }

    public WorldContext worldContext;
    public ARTransforms arTransforms;
    public EffectOnImpactQueue effectOnImpactQueue;
    public TavolinTriggers tavolinTriggers;
    public readonly List<ImpactEffectData> impacts = new(16);

    public EnvironmentEffectsHandler(WorldContext worldContext, ARTransforms arTransforms, EffectOnImpactQueue effectOnImpactQueue, TavolinTriggers tavolinTriggers)
    {
        this.worldContext = worldContext;
        this.arTransforms = arTransforms;
        this.effectOnImpactQueue = effectOnImpactQueue;
        this.tavolinTriggers = tavolinTriggers;
    }

    static float CalcTimeUntilEffect(EnvironmentParticleComponent particle) =>
        particle.interval + Rand.Range(-particle.intervalVariation, particle.intervalVariation);

    /// <summary>
    /// The pose a prop returns to. A hit during a running wobble would see a tilted pose; the
    /// running wobble's rest pose is kept instead, so repeated hits never leave the prop tilted.
    /// </summary>
    Quaternion RestRotation(Transform root, Quaternion queued)
    {
        foreach (var w in impacts)
            if (w.rootTransform == root) return w.originalRotation;
        return queued;
    }

    public void Tick()
    {
        float dt = Time.DeltaTime;
        var buf = effectOnImpactQueue.Buffer;
        for (int i = 0; i < effectOnImpactQueue.Size; i++)
        {
            ref var r = ref buf[i];
            var c = r.effectOnImpactComponent;
            if (c == null || !c.IsAlive) continue;
            if (c.optionalRotationRoot != null)
                impacts.Add(new ImpactEffectData { rootTransform = c.optionalRotationRoot, time = 0f, originalRotation = RestRotation(c.optionalRotationRoot, r.originalRotation) });
            var ps = c.optionalParticleSystem;
            if (ps != null)
            {
                if (ps.IsPlaying) ps.Clear();
                ps.Play();
            }
            tavolinTriggers.OnEnvironmentEffect(c, c.audioTriggerEvent);
        }

        var head = arTransforms.arCamera != null ? arTransforms.arCamera.Position : Vector3.Zero;
        for (int i = impacts.Count - 1; i >= 0; i--)
        {
            var w = impacts[i];
            w.time += dt;
            if (w.rootTransform == null || !w.rootTransform.IsAlive)
            {
                impacts.RemoveAt(i);
                continue;
            }
            if (w.time <= EFFECT_TIME)
            {
                float t = w.time / EFFECT_TIME;
                float angle = (1f - t * t) * MathF.Sin(2f * MathF.PI * t) * MAX_ROTATION;
                var axis = Vector3.Cross(head - w.rootTransform.Position, MathX.Up);
                var rock = axis.LengthSquared() > 1e-10f ? MathX.AngleAxis(angle, Vector3.Normalize(axis)) : Quaternion.Identity;
                w.rootTransform.LocalRotation = w.originalRotation * rock;
                impacts[i] = w;
            }
            else
            {
                w.rootTransform.LocalRotation = w.originalRotation;
                impacts.RemoveAt(i);
            }
        }
        effectOnImpactQueue.Clear();

        if (worldContext.activeWorldScene is WorldType.Start or WorldType.StartNightmare) return;
        var ambient = worldContext.environmentParticles;
        if (ambient == null) return;
        foreach (var p in ambient)
        {
            if (p == null || !p.IsAlive) continue;
            p.timer -= dt;
            if (p.timer > 0f) continue;
            p.timer = CalcTimeUntilEffect(p);
            p.particleSystem?.Play();
            tavolinTriggers.OnEnvironmentEffect(p, p.audioTriggerEvent);
        }
    }
}

/// <summary>Turns every block's health bar toward the player; a bar shows once its block is hurt.</summary>
public class HealthBarHandler
{
    public ARTransforms arTransforms;
    public LevelContext levelContext;
    public InputHandler inputHandler;

    public HealthBarHandler(ARTransforms arTransforms, LevelContext levelContext, InputHandler inputHandler)
    {
        this.arTransforms = arTransforms;
        this.levelContext = levelContext;
        this.inputHandler = inputHandler;
    }

    public void Tick()
    {
        var head = arTransforms.ARWorldToLevelWorld(inputHandler.GetHeadTavolinWorldPosition());
        if (head.LengthSquared() < 1e-10f) return;
        var n = Vector3.Normalize(head);
        var facing = MathX.LookRotation(-n, MathX.Up);
        foreach (var d in levelContext.damages)
        {
            var bar = d.optionalHealthBar;
            if (bar?.renderer == null) continue;
            // A whole block's bar would only crowd the view.
            bool hurt = bar.mainProgress < 1f;
            if (bar.renderer.Enabled != hurt) bar.renderer.Enabled = hurt;
            // A hidden bar is turned when it shows, in this same pass.
            if (hurt) bar.renderer.Transform.Rotation = facing;
        }
    }
}
