using System.Numerics;

namespace Engine;

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
    Circle = 10,
}

/// <summary>A value picked at random between two bounds for each particle (equal bounds: a constant).</summary>
[Serializable]
public struct MinMaxFloat
{
    public float Min, Max;

    public MinMaxFloat(float value) { Min = Max = value; }
    public MinMaxFloat(float min, float max) { Min = min; Max = max; }

    public static implicit operator MinMaxFloat(float v) => new(v);

    public readonly float Pick(float t) => Min + (Max - Min) * t;

    /// <summary>The upper bound (a constant's value).</summary>
    public readonly float Constant => Max;
}

/// <summary>A colour picked at random between two colours for each particle.</summary>
[Serializable]
public struct MinMaxColor
{
    public Color Min, Max;

    public MinMaxColor(Color c) { Min = Max = c; }
    public MinMaxColor(Color min, Color max) { Min = min; Max = max; }

    public static implicit operator MinMaxColor(Color c) => new(c);

    public readonly Color Pick(float t) => Color.Lerp(Min, Max, t);
}

/// <summary>A number of particles emitted at a time of each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int MinCount, MaxCount;
    /// <summary>How often it fires per cycle (0: as often as the interval allows).</summary>
    public int Cycles;
    public float RepeatInterval;
    public float Probability;

    public ParticleBurst(float time, int count) : this(time, count, count) { }

    public ParticleBurst(float time, int minCount, int maxCount, int cycles = 1, float repeatInterval = 0.01f)
    {
        Time = time;
        MinCount = minCount;
        MaxCount = maxCount;
        Cycles = cycles;
        RepeatInterval = repeatInterval;
        Probability = 1f;
    }
}

/// <summary>Values that override the system's for particles made by <see cref="ParticleSystem.Emit(EmitParams, int)"/>.</summary>
public struct EmitParams
{
    /// <summary>Where the particles start (in the simulation space); unset: from the emitter's shape.</summary>
    public Vector3? Position;
    public Vector3? Velocity;
    /// <summary>Rotation of each particle in degrees (x, y, z); the renderer uses z for the billboard spin.</summary>
    public Vector3? Rotation3D;
    public float? StartSize;
    public float? StartLifetime;
    public Color? StartColor;
    /// <summary>With a position set: still add the shape's offset to it.</summary>
    public bool ApplyShapeToPosition;
}

/// <summary>One live particle (positions in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public Vector3 Rotation3D;
    public float AngularVelocity;
    public uint RandomSeed;
}

/// <summary>
/// Emits, moves and ages particles; a <see cref="ParticleSystemRenderer"/> on the same object (added
/// when missing) draws them. Designer values are fields (templates carry them to copies);
/// simulation runs after the behaviours' late update, in scaled time × <see cref="SimulationSpeed"/>.
/// </summary>
public sealed class ParticleSystem : Behavior
{
    [SerializeField] float duration = 5f;
    [SerializeField] bool loop = true;
    [SerializeField] bool prewarm;
    [SerializeField] float startDelay;
    [SerializeField] MinMaxFloat startLifetime = 5f;
    [SerializeField] MinMaxFloat startSpeed = 5f;
    [SerializeField] MinMaxFloat startSize = 1f;
    [SerializeField] MinMaxFloat startRotation = 0f;
    [SerializeField] MinMaxFloat angularVelocity = 0f;
    [SerializeField] MinMaxColor startColor = Color.White;
    [SerializeField] float gravityModifier;
    [SerializeField] float drag;
    [SerializeField] ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    [SerializeField] float simulationSpeed = 1f;
    [SerializeField] bool playOnAwake = true;
    [SerializeField] int maxParticles = 1000;
    [SerializeField] bool emissionEnabled = true;
    [SerializeField] float rateOverTime = 10f;
    [SerializeField] ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    [SerializeField] bool shapeEnabled = true;
    [SerializeField] ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    [SerializeField] float shapeRadius = 1f;
    [SerializeField] float shapeAngle = 25f;
    [SerializeField] Vector3 shapeBoxSize = Vector3.One;
    [SerializeField] bool colorOverLifetimeEnabled;
    [SerializeField] Gradient colorOverLifetime = new();
    [SerializeField] bool sizeOverLifetimeEnabled;
    [SerializeField] float[] sizeOverLifetime = { 1f, 1f };
    [SerializeField] uint randomSeed;
    [SerializeField] bool useAutoRandomSeed = true;

    [NonSerialized] Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] int count;
    [NonSerialized] bool playing, emitting, paused;
    [NonSerialized] float time, emitAccumulator, delayLeft;
    [NonSerialized] int[] burstFired = Array.Empty<int>();
    [NonSerialized] uint rng = 0x9E3779B9u;
    [NonSerialized] internal int simulatedFrame = -1;
    static readonly List<ParticleSystem> childScratch = new();

    // ---- designer values ----

    public float Duration { get => duration; set => duration = MathF.Max(0.05f, value); }
    public bool Loop { get => loop; set => loop = value; }
    public bool Prewarm { get => prewarm; set => prewarm = value; }
    public float StartDelay { get => startDelay; set => startDelay = MathF.Max(0f, value); }
    public MinMaxFloat StartLifetime { get => startLifetime; set => startLifetime = value; }
    public MinMaxFloat StartSpeed { get => startSpeed; set => startSpeed = value; }
    public MinMaxFloat StartSize { get => startSize; set => startSize = value; }
    /// <summary>Billboard spin at birth, degrees.</summary>
    public MinMaxFloat StartRotation { get => startRotation; set => startRotation = value; }
    /// <summary>Spin speed, degrees per second.</summary>
    public MinMaxFloat AngularVelocity { get => angularVelocity; set => angularVelocity = value; }
    public MinMaxColor StartColor { get => startColor; set => startColor = value; }
    /// <summary>Multiplies the world gravity (0, −9.81, 0) for the particles.</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }
    public float SimulationSpeed { get => simulationSpeed; set => simulationSpeed = MathF.Max(0f, value); }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }
    public bool EmissionEnabled { get => emissionEnabled; set => emissionEnabled = value; }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get => rateOverTime; set => rateOverTime = MathF.Max(0f, value); }
    public bool ShapeEnabled { get => shapeEnabled; set => shapeEnabled = value; }
    public ParticleSystemShapeType ShapeType { get => shapeType; set => shapeType = value; }
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = MathF.Max(0f, value); }
    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle { get => shapeAngle; set => shapeAngle = Math.Clamp(value, 0f, 90f); }
    public Vector3 ShapeBoxSize { get => shapeBoxSize; set => shapeBoxSize = value; }
    public bool ColorOverLifetimeEnabled { get => colorOverLifetimeEnabled; set => colorOverLifetimeEnabled = value; }
    public Gradient ColorOverLifetime { get => colorOverLifetime; set { colorOverLifetime = value ?? new Gradient(); colorOverLifetimeEnabled = true; } }
    public bool SizeOverLifetimeEnabled { get => sizeOverLifetimeEnabled; set => sizeOverLifetimeEnabled = value; }

    /// <summary>Size multipliers spread evenly over a particle's life (linear between them).</summary>
    public float[] SizeOverLifetime
    {
        get => sizeOverLifetime;
        set { sizeOverLifetime = value is { Length: > 0 } ? value : new[] { 1f }; sizeOverLifetimeEnabled = true; }
    }

    public uint RandomSeed { get => randomSeed; set { randomSeed = value; useAutoRandomSeed = false; rng = value == 0 ? 1u : value; } }
    public bool UseAutoRandomSeed { get => useAutoRandomSeed; set => useAutoRandomSeed = value; }

    /// <summary>Where particles live: with the emitter (Local) or left behind in the world. Switching keeps live particles where they are.</summary>
    public ParticleSystemSimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set
        {
            if (value == simulationSpace) return;
            var m = Transform.LocalToWorldMatrix;
            if (value == ParticleSystemSimulationSpace.World)
            {
                for (int i = 0; i < count; i++)
                {
                    particles[i].Position = Vector3.Transform(particles[i].Position, m);
                    particles[i].Velocity = Vector3.TransformNormal(particles[i].Velocity, m);
                }
            }
            else
            {
                var inv = Transform.WorldToLocalMatrix;
                for (int i = 0; i < count; i++)
                {
                    particles[i].Position = Vector3.Transform(particles[i].Position, inv);
                    particles[i].Velocity = Vector3.TransformNormal(particles[i].Velocity, inv);
                }
            }
            simulationSpace = value;
        }
    }

    // ---- bursts ----

    public int BurstCount => bursts.Length;

    public ParticleBurst GetBurst(int index) => bursts[index];

    public void SetBurst(int index, ParticleBurst burst)
    {
        if (index >= bursts.Length) Array.Resize(ref bursts, index + 1);
        bursts[index] = burst;
    }

    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])bursts.Clone();
        set => bursts = value == null ? Array.Empty<ParticleBurst>() : (ParticleBurst[])value.Clone();
    }

    // ---- state ----

    public bool IsPlaying => playing && !paused;
    public bool IsEmitting => playing && emitting && !paused;
    public bool IsPaused => paused;
    public bool IsStopped => !playing && count == 0;
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get => time; set => time = MathF.Max(0f, value); }

    /// <summary>Playing or with particles left (children counted when asked).</summary>
    /// <remarks>Hides the engine-object check of the same name: use <see cref="EngineObject.Alive"/> for that.</remarks>
    public new bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        if (!withChildren) return false;
        bool alive = false;
        CollectChildren();
        for (int i = 0; i < childScratch.Count && !alive; i++)
            if (childScratch[i] != this && (childScratch[i].playing || childScratch[i].count > 0)) alive = true;
        childScratch.Clear();
        return alive;
    }

    /// <summary>The renderer that draws the particles (added to the object when missing).</summary>
    public ParticleSystemRenderer Renderer => SceneObject.GetComponent<ParticleSystemRenderer>() ?? SceneObject.AddComponent<ParticleSystemRenderer>();

    public override void Awake()
    {
        _ = Renderer;
        // Each burst's count is made with the system, not at its first play in the middle of a game.
        if (burstFired.Length != bursts.Length) burstFired = new int[bursts.Length];
        if (useAutoRandomSeed) rng = (uint)(InstanceId * 2654435761u) | 1u;
        else rng = randomSeed == 0 ? 1u : randomSeed;
    }

    public override void OnEnable()
    {
        if (playOnAwake && !playing) Play(false);
    }

    public override void OnDisable()
    {
        // A deactivated system keeps its particles but does not move them; playing resumes when enabled.
    }

    // ---- control ----

    /// <summary>Starts (or resumes) emitting; children too when asked.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(playSelf); return; }
        PlaySelf();
    }

    void PlaySelf()
    {
        if (paused) { paused = false; return; }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0f;
        emitAccumulator = 0f;
        delayLeft = startDelay;
        if (burstFired.Length != bursts.Length) burstFired = new int[bursts.Length];
        else Array.Clear(burstFired);
        if (prewarm && loop) RunPrewarm();
    }

    void RunPrewarm()
    {
        float step = 1f / 30f;
        for (float t = 0f; t < duration; t += step) Step(step);
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForChildren(pauseSelf); return; }
        paused = playing;
    }

    /// <summary>Stops emitting; with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> live particles vanish too.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(stopAndClearSelf);
            else ForChildren(stopSelf);
            return;
        }
        StopSelf(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    void StopSelf(bool clear)
    {
        emitting = false;
        paused = false;
        playing = count > 0 && !clear;
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle (emission goes on when playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForChildren(clearSelf); return; }
        count = 0;
    }

    // Made with the type: a lambda's delegate would otherwise be made at its first use, in play.
    static readonly Action<ParticleSystem> playSelf = static c => c.PlaySelf();
    static readonly Action<ParticleSystem> pauseSelf = static c => c.paused = c.playing;
    static readonly Action<ParticleSystem> stopAndClearSelf = static c => c.StopSelf(true);
    static readonly Action<ParticleSystem> stopSelf = static c => c.StopSelf(false);
    static readonly Action<ParticleSystem> clearSelf = static c => c.count = 0;

    void ForChildren(Action<ParticleSystem> act)
    {
        CollectChildren();
        int n = childScratch.Count;
        for (int i = 0; i < n && i < childScratch.Count; i++) act(childScratch[i]);
        childScratch.Clear();
    }

    void CollectChildren()
    {
        childScratch.Clear();
        SceneObject.GetComponentsInChildren(true, childScratch);
    }

    /// <summary>Emits particles now from the shape (also while stopped).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(null);
    }

    /// <summary>Emits particles now with the given values overriding the system's.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        for (int i = 0; i < count; i++) Spawn(emitParams);
    }

    /// <summary>Advances the simulation by t seconds at once.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (restart) { count = 0; time = 0; }
        if (!playing) PlaySelf();
        float step = 1f / 30f;
        while (t > 0f)
        {
            float d = MathF.Min(step, t);
            Step(d);
            t -= d;
        }
    }

    /// <summary>Copies the live particles into the array; returns how many.</summary>
    public int GetParticles(Particle[] result)
    {
        int n = Math.Min(result.Length, count);
        Array.Copy(particles, result, n);
        return n;
    }

    public void SetParticles(Particle[] source, int size)
    {
        size = Math.Min(size, source.Length);
        EnsureCapacity(size);
        Array.Copy(source, particles, size);
        count = size;
    }

    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    /// <summary>
    /// Sizes the particle buffer for <see cref="MaxParticles"/> now, so that emitting later never
    /// grows it (an effect emitted during play then allocates nothing).
    /// </summary>
    public void ReserveParticles()
    {
        if (particles.Length < maxParticles) Array.Resize(ref particles, maxParticles);
    }

    // ---- simulation ----

    public override void LateUpdate()
    {
        if (paused) return;
        if (simulatedFrame == Engine.Time.FrameCount) return;
        simulatedFrame = Engine.Time.FrameCount;
        float dt = Engine.Time.DeltaTime * simulationSpeed;
        if (dt <= 0f) return;
        Step(dt);
    }

    void Step(float dt)
    {
        if (playing && emitting)
        {
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                if (delayLeft > 0f) { Age(dt); return; }
                dt = -delayLeft;
                delayLeft = 0f;
            }
            float before = time;
            time += dt;
            if (emissionEnabled)
            {
                emitAccumulator += rateOverTime * dt;
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                for (int i = 0; i < n; i++) Spawn(null);
                FireBursts(before, MathF.Min(time, duration));
            }
            if (time >= duration)
            {
                if (loop)
                {
                    time -= duration;
                    Array.Clear(burstFired);
                    if (emissionEnabled) FireBursts(-1e-6f, time);
                }
                else
                {
                    emitting = false;
                    time = duration;
                }
            }
        }
        Age(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void FireBursts(float from, float to)
    {
        if (burstFired.Length != bursts.Length) burstFired = new int[bursts.Length];
        for (int b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            int cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            while (burstFired[b] < cycles)
            {
                float at = burst.Time + burstFired[b] * MathF.Max(0.0001f, burst.RepeatInterval);
                if (at > to || at > duration) break;
                burstFired[b]++;
                if (burst.Probability < 1f && Next() > burst.Probability) continue;
                int n = burst.MinCount + (int)(Next() * (burst.MaxCount - burst.MinCount + 1));
                n = Math.Min(n, burst.MaxCount);
                for (int i = 0; i < n; i++) Spawn(null);
            }
        }
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocalMatrix);
        float damp = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        // At once room for as many as the emission keeps alive; past that (particles emitted by
        // hand), room for the most it may ever hold: a buffer grown step by step while an effect
        // plays would be garbage in frame after frame of play.
        int cap = particles.Length == 0 ? Math.Max(16, ExpectedLive()) : maxParticles;
        while (cap < n) cap *= 2;
        Array.Resize(ref particles, Math.Min(cap, Math.Max(n, maxParticles)));
    }

    /// <summary>How many particles the emission and the bursts keep alive at most, by the designer values.</summary>
    int ExpectedLive()
    {
        float life = MathF.Max(startLifetime.Min, startLifetime.Max);
        double live = emissionEnabled ? Math.Ceiling(MathF.Max(rateOverTime, 0f) * life) : 0;
        foreach (var b in bursts)
        {
            int repeats = b.RepeatInterval > 0f ? Math.Max(1, (int)MathF.Ceiling(life / b.RepeatInterval)) : 1;
            if (b.Cycles > 0) repeats = Math.Min(repeats, b.Cycles);
            live += Math.Max(b.MinCount, b.MaxCount) * (double)repeats;
        }
        return (int)Math.Min(live + 1, maxParticles);
    }

    float Next()
    {
        // xorshift32: cheap, seedable, no allocation.
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    void Spawn(EmitParams? ep)
    {
        if (count >= maxParticles) return;
        EnsureCapacity(count + 1);
        ShapeSample(out var pos, out var dir);
        var e = ep ?? default;
        float speed = startSpeed.Pick(Next());
        var vel = dir * speed;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            vel = Vector3.TransformNormal(vel, m);
        }
        if (e.Position.HasValue) pos = e.ApplyShapeToPosition ? pos + e.Position.Value - (simulationSpace == ParticleSystemSimulationSpace.World ? Transform.Position : Vector3.Zero) : e.Position.Value;
        if (e.Velocity.HasValue) vel = e.Velocity.Value;
        float life = MathF.Max(0.0001f, e.StartLifetime ?? startLifetime.Pick(Next()));
        var rot3 = e.Rotation3D ?? new Vector3(0, 0, startRotation.Pick(Next()));
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = e.StartSize ?? startSize.Pick(Next()),
            StartColor = e.StartColor ?? startColor.Pick(Next()),
            Rotation = rot3.Z,
            Rotation3D = rot3,
            AngularVelocity = angularVelocity.Pick(Next()),
            RandomSeed = rng,
        };
    }

    /// <summary>A start point and direction in the emitter's own space.</summary>
    void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        if (!shapeEnabled)
        {
            pos = Vector3.Zero;
            dir = MathX.Forward;
            return;
        }
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = RandomUnit();
                if (shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                pos = dir * shapeRadius * MathF.Cbrt(Next());
                return;
            }
            case ParticleSystemShapeType.Box:
            {
                pos = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * shapeBoxSize;
                dir = MathX.Forward;
                return;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = Next() * MathF.PI * 2f, r = shapeRadius * MathF.Sqrt(Next());
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                dir = MathX.SafeNormalize(pos);
                if (dir == Vector3.Zero) dir = MathX.Right;
                return;
            }
            default:
            {
                // Cone along +z: start on the base disc, direction spread by the angle towards the rim.
                float a = Next() * MathF.PI * 2f, r = MathF.Sqrt(Next());
                var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                pos = disc * shapeRadius;
                float tilt = MathF.Tan(shapeAngle * MathF.PI / 180f);
                dir = MathX.SafeNormalize(new Vector3(disc.X * tilt, disc.Y * tilt, 1f));
                return;
            }
        }
    }

    Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Colour and size of a live particle now.</summary>
    internal void Evaluate(in Particle p, out Color color, out float size)
    {
        float t = p.StartLifetime > 0 ? 1f - p.RemainingLifetime / p.StartLifetime : 1f;
        color = p.StartColor;
        if (colorOverLifetimeEnabled && colorOverLifetime != null) color *= colorOverLifetime.Evaluate(t);
        size = p.StartSize;
        if (sizeOverLifetimeEnabled && sizeOverLifetime.Length > 0)
        {
            var s = sizeOverLifetime;
            if (s.Length == 1) size *= s[0];
            else
            {
                float x = MathX.Clamp01(t) * (s.Length - 1);
                int i = Math.Min((int)x, s.Length - 2);
                size *= MathX.LerpUnclamped(s[i], s[i + 1], x - i);
            }
        }
    }
}

public enum ParticleSystemRenderMode
{
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
    Mesh = 4,
}

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [SerializeField] ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    [SerializeField] float maxParticleSize = 0.5f;
    [SerializeField] float lengthScale = 2f;
    [NonSerialized] ParticleSystem? system;

    public ParticleSystemRenderer()
    {
        ShadowCastingMode = ShadowCastingMode.Off;
        ReceiveShadows = false;
    }

    public ParticleSystemRenderMode RenderMode { get => renderMode; set => renderMode = value; }
    /// <summary>Largest particle as a fraction of the view height.</summary>
    public float MaxParticleSize { get => maxParticleSize; set => maxParticleSize = value; }
    public float LengthScale { get => lengthScale; set => lengthScale = value; }

    internal ParticleSystem? System
    {
        get
        {
            if (!Alive(system)) system = GetComponent<ParticleSystem>();
            return system;
        }
    }

    internal override Material DefaultMaterial => RenderPipeline.DefaultParticleMaterial;

    /// <summary>No mesh: the backend draws the particles themselves.</summary>
    internal override Mesh? CurrentMesh => null;

    internal Bounds ParticleBounds
    {
        get
        {
            var ps = System;
            var b = new Bounds(Transform.Position, Vector3.Zero);
            if (ps == null) return b;
            var live = ps.Live;
            bool local = ps.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < live.Length; i++)
            {
                var p = local ? Vector3.Transform(live[i].Position, m) : live[i].Position;
                b.Encapsulate(p + new Vector3(live[i].StartSize));
                b.Encapsulate(p - new Vector3(live[i].StartSize));
            }
            return b;
        }
    }
}
