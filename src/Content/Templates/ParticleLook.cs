namespace Content.Templates;

/// <summary>
/// One particle system of an effect: its shape, how many particles one use emits and how they
/// move, grow, spin and fade. Lengths are level units, times seconds; gravity is a multiple of
/// 9.81 units/s² (the level itself falls at about three times that).
/// </summary>
public sealed class ParticleLayer
{
    public string Name = "";
    public ParticleShape Texture = ParticleShape.Puff;
    public bool Additive;
    public int Count = 1;
    public MinMaxFloat Lifetime = new(0.5f, 0.8f);
    public MinMaxFloat Speed = new(1f, 2f);
    public MinMaxFloat Size = new(0.3f, 0.5f);
    public MinMaxFloat Rotation = new(0f, 360f);
    public MinMaxFloat Spin = 0f;
    public Color ColorA = Color.White, ColorB = Color.White;
    /// <summary>Colour keys over the life (times 0..1); null keeps the start colour.</summary>
    public (Color color, float time)[]? Tint;
    /// <summary>Alpha keys over the life; the default shows fully and fades over the last quarter.</summary>
    public (float alpha, float time)[] Fade = { (1f, 0f), (1f, 0.75f), (0f, 1f) };
    /// <summary>Size multipliers spread evenly over the life.</summary>
    public float[] Grow = { 1f, 1f };
    public float Gravity;
    public float Drag;
    public ParticleSystemShapeType Shape = ParticleSystemShapeType.Hemisphere;
    /// <summary>Start radius of the shape; cone half-angle in degrees.</summary>
    public float Radius = 0.2f, Angle = 25f;
    /// <summary>
    /// A number shown as a particle: drawn over the level rather than cut by the blocks it rises
    /// out of, and kept clear of the other numbers of the same effect.
    /// </summary>
    public bool Score;

    public ParticleLayer(string name, ParticleShape texture, int count)
    {
        Name = name;
        Texture = texture;
        Count = count;
    }

    public ParticleLayer Colors(string a, string? b = null, float alpha = 1f)
    {
        ColorA = Color.FromHex(a);
        ColorB = Color.FromHex(b ?? a);
        ColorA.A = ColorB.A = alpha;
        return this;
    }
}

/// <summary>
/// The looks of the particle effects: each effect is a few layers (a flash, debris, dust ...),
/// one particle system each, under the effect's object. The systems only emit when asked (the
/// hub emits each layer's count per use), live in world space and reserve their buffers up front.
/// </summary>
public static class ParticleLook
{
    /// <summary>How many uses of an effect may overlap before its oldest particles are refused.</summary>
    const int OverlappingUses = 6;

    static readonly Dictionary<(ParticleShape, bool), Material> materials = new();

    /// <summary>Builds the effect's particle systems under its object, filling the effect's emission list.</summary>
    public static void Build(ParticleEffectComponent effect, IReadOnlyList<ParticleLayer> layers)
    {
        var data = new ParticleEffectComponent.ParticleEffectData[layers.Count];
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var o = new SceneObject(layer.Name, effect.Transform);
            // Cones and hemispheres open upward: the emitter's forward turned to the sky.
            o.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
            var ps = o.AddComponent<ParticleSystem>();
            Configure(ps, layer);
            if (layer.Score) o.AddComponent<ScoreParticleSpread>().system = ps;
            data[i] = new ParticleEffectComponent.ParticleEffectData { particleSystem = ps, emitterCount = layer.Count };
        }
        effect.particleEffects = data;
        effect.SceneObject.GetOrAddComponent<ParticleBufferReserve>();
    }

    public static void Configure(ParticleSystem ps, ParticleLayer l)
    {
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.SetBurst(0, new ParticleBurst(0f, l.Count));
        ps.MaxParticles = Math.Max(16, l.Count * OverlappingUses);
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.StartLifetime = l.Lifetime;
        ps.StartSpeed = l.Speed;
        ps.StartSize = l.Size;
        ps.StartRotation = l.Rotation;
        ps.AngularVelocity = l.Spin;
        ps.StartColor = new MinMaxColor(l.ColorA, l.ColorB);
        ps.GravityModifier = l.Gravity;
        ps.Drag = l.Drag;
        ps.ShapeType = l.Shape;
        ps.ShapeRadius = l.Radius;
        ps.ShapeAngle = l.Angle;
        var g = new Gradient();
        var colors = l.Tint ?? new[] { (Color.White, 0f), (Color.White, 1f) };
        var ck = new GradientColorKey[colors.Length];
        for (int i = 0; i < colors.Length; i++) ck[i] = new GradientColorKey(colors[i].color, colors[i].time);
        var ak = new GradientAlphaKey[l.Fade.Length];
        for (int i = 0; i < l.Fade.Length; i++) ak[i] = new GradientAlphaKey(l.Fade[i].alpha, l.Fade[i].time);
        g.SetKeys(ck, ak);
        ps.ColorOverLifetime = g;
        ps.SizeOverLifetime = (float[])l.Grow.Clone();
        ps.Renderer.SharedMaterial = l.Score ? ScoreMaterial(l.Texture) : MaterialFor(l.Texture, l.Additive);
    }

    const string ScoreShader = "Dremm/Score Particles";
    static Shader? scoreShader;

    /// <summary>Numbers drawn after the level and the other effects, without testing depth.</summary>
    static Material ScoreMaterial(ParticleShape shape)
    {
        if (scoreMaterials.TryGetValue(shape, out var m) && m.IsAlive) return m;
        if (scoreShader == null || !scoreShader.IsAlive)
        {
            scoreShader = Shader.Define(ScoreShader, ShaderKind.Particle, BlendMode.Alpha, RenderQueue.Overlay);
            scoreShader.ZTest = false;
            scoreShader.ZWrite = false;
            scoreShader.Cull = CullMode.Off;
        }
        m = new Material(scoreShader) { Name = "ParticleScore" + shape, RenderQueue = RenderQueue.Overlay, MainTexture = ParticleTextures.Get(shape) };
        scoreMaterials[shape] = m;
        return m;
    }

    static readonly Dictionary<ParticleShape, Material> scoreMaterials = new();

    /// <summary>One shared material per particle shape and blend.</summary>
    public static Material MaterialFor(ParticleShape shape, bool additive)
    {
        if (materials.TryGetValue((shape, additive), out var m) && m.IsAlive) return m;
        m = new Material(Shader.Find(additive ? "Particles/Additive" : "Particles/Standard Unlit"))
        {
            Name = "Particle" + shape + (additive ? "Additive" : ""),
            MainTexture = ParticleTextures.Get(shape),
        };
        materials[(shape, additive)] = m;
        return m;
    }
}

/// <summary>
/// Sizes the particle buffers of an effect's systems for their caps when the effect's instance is
/// made, so that emitting it during play allocates nothing.
/// </summary>
public sealed class ParticleBufferReserve : Behavior
{
    static readonly List<ParticleSystem> scratch = new();

    public override void Awake()
    {
        scratch.Clear();
        SceneObject.GetComponentsInChildren(true, scratch);
        for (int i = 0; i < scratch.Count; i++) scratch[i].ReserveParticles();
        scratch.Clear();
    }
}
