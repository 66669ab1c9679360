using Content.Templates;

namespace Content.HeadMounted;

/// <summary>
/// Sets the sky, the ambient light, the fog and the sun of a world while its scene is loaded, so
/// that the player standing in it sees that world's weather.
/// </summary>
public sealed class WorldLook : Behavior
{
    public Color sky, horizon, ground, ambient;
    public bool fog;
    public Color fogColor;
    public float fogDensity;
    public Light? sun;
    Material? skybox;

    public override void OnEnable() => Apply();

    /// <summary>Puts this world's sky and light in place (again after its values change).</summary>
    public void Apply()
    {
        skybox ??= new Material(Shader.Find("Skybox/Gradient")) { Name = "Sky " + SceneObject.Name };
        skybox.SetColor("_SkyColor", sky);
        skybox.SetColor("_HorizonColor", horizon);
        skybox.SetColor("_GroundColor", ground);
        RenderSettings.Skybox = skybox;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = ambient;
        RenderSettings.AmbientEquatorColor = Color.Lerp(ambient, horizon, 0.4f);
        RenderSettings.AmbientGroundColor = Color.Lerp(ambient, ground, 0.5f) * 0.7f;
        RenderSettings.Fog = fog;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = fogDensity;
        if (sun != null) RenderSettings.Sun = sun;
        // Where the sky pass leaves the view uncovered, the clear colour is the sky's.
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Color.Lerp(horizon, sky, 0.35f);
    }
}

/// <summary>
/// The world scenes of head-mounted play, built in code: each holds its platform record, a ground
/// that reports impacts (water where the world has a sea), props that react when blocks hit them,
/// ambient particles, a sky and a sun. The level stands at the centre of level space, its teleport
/// pads some 11 units round it; the scenery keeps clear of that.
/// </summary>
public static class WorldScenes
{
    /// <summary>Where the player stands in the Start worlds: in front of the level's centre, facing it.</summary>
    public static readonly Vector3 StartStandingPoint = new(0f, 0f, -9f);

    /// <summary>How far above a teleport pad the player's rig stands (0.35 times the head-mounted scale-up of 2).</summary>
    public const float StandHeight = 0.7f;

    sealed record Palette(string Name, string Ground, string Sky, string Horizon, string Below, string Ambient, string Sun, float SunPitch, string GroundEffect,
        string? Sea = null, bool Fog = false, string FogColor = "#000000", float FogDensity = 0f);

    static Palette For(WorldType w) => w switch
    {
        WorldType.Beach => new("Beach", "#E8D39A", "#3C8FE0", "#CDEBFF", "#7FB8D8", "#B8CCE0", "#FFF4DC", 48f, "WorldImpactSand", Sea: "#2E8FC0"),
        WorldType.Cliff => new("Cliff", "#8C8370", "#5E9BD6", "#E3E8E0", "#7A7466", "#B4B8B0", "#FFF0D8", 40f, "WorldImpactStone"),
        WorldType.Snow => new("Snow", "#F2F6FA", "#8FB3D6", "#E8EEF5", "#C8D4E0", "#D0DCEA", "#F4F8FF", 30f, "WorldImpactSnow", Fog: true, FogColor: "#E4ECF4", FogDensity: 0.006f),
        WorldType.Peak => new("Peak", "#A7A39C", "#1F5FB8", "#BFD8F2", "#8E8A84", "#B0BED0", "#FFFFFF", 58f, "WorldImpactStone"),
        WorldType.NightmareBeach => new("NightmareBeach", "#5A4C3C", "#1A0F2E", "#5A2E4E", "#2A1A24", "#50405C", "#C88CFF", 25f, "WorldImpactSand", Sea: "#3A1030", Fog: true, FogColor: "#2A1830", FogDensity: 0.01f),
        WorldType.NightmareCliff or WorldType.NightmareSnow or WorldType.NightmarePeak =>
            new("NightmareCliffs", "#3E3636", "#200A0A", "#6A2418", "#2A1A18", "#5A4040", "#FF8A5A", 20f, "WorldImpactStone", Fog: true, FogColor: "#301410", FogDensity: 0.012f),
        WorldType.StartNightmare => new("StartNightmare", "#3C3A4E", "#140C26", "#4A2E58", "#201828", "#4C4460", "#B090FF", 30f, "WorldImpactStone", Fog: true, FogColor: "#201830", FogDensity: 0.01f),
        _ => new("Start", "#7CC46A", "#4A9BE8", "#D6EEFF", "#6A9A5A", "#C0D4E0", "#FFF6E0", 50f, "WorldImpactSand"),
    };

    /// <summary>Builds the scene of a world into the scene being loaded.</summary>
    public static void Build(WorldType world, GameContent content)
    {
        var pal = For(world);
        var env = new SceneObject("Environment " + pal.Name);
        // In the Start worlds the player stands on the ground itself rather than on a raised pad:
        // the ground lies as far below the rig as a pad's stand does.
        if (world is WorldType.Start or WorldType.StartNightmare) env.Transform.LocalPosition = new Vector3(0f, -StandHeight, 0f);
        var sunObject = new SceneObject("Sun " + pal.Name, env.Transform);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = HeadMountedLook.Hex(pal.Sun);
        sun.Intensity = 1.05f;
        sun.Shadows = LightShadows.Soft;
        sunObject.Transform.Rotation = MathX.Euler(pal.SunPitch, -35f, 0f);

        var impacts = new List<WorldImpactComponent>();
        var props = new List<EffectOnImpactComponent>();
        var particles = new List<EnvironmentParticleComponent>();
        bool sea = pal.Sea != null;

        // The ground the level stands on: its top is level space's y = 0.
        float groundSize = sea ? 64f : 160f;
        var ground = HeadMountedLook.Box(env.Transform, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(groundSize, 1f, groundSize), HeadMountedLook.Hex(pal.Ground));
        impacts.Add(Impact(ground, BlockType.Ground, content, pal.GroundEffect));
        if (sea)
        {
            var water = HeadMountedLook.Box(env.Transform, "Sea", new Vector3(0f, -1.1f, 0f), new Vector3(400f, 1f, 400f), HeadMountedLook.Hex(pal.Sea!));
            impacts.Add(Impact(water, BlockType.Water, content, "Splash"));
        }

        switch (world)
        {
            case WorldType.Beach: BeachProps(env.Transform, props, false); break;
            case WorldType.NightmareBeach: BeachProps(env.Transform, props, true); break;
            case WorldType.Cliff: CliffProps(env.Transform, props, "#9A8F78", "#7D735E"); break;
            case WorldType.NightmareCliff or WorldType.NightmareSnow or WorldType.NightmarePeak: CliffProps(env.Transform, props, "#4A3A38", "#2E2222"); break;
            case WorldType.Snow: SnowProps(env.Transform, props); particles.Add(Falling(env.Transform, "Snowfall", "#FFFFFF", 40f, 0.5f)); break;
            case WorldType.Peak: PeakProps(env.Transform, props); particles.Add(Falling(env.Transform, "Glitter", "#E8F4FF", 12f, 0.3f)); break;
            case WorldType.StartNightmare: StartProps(env.Transform, props, true); particles.Add(Falling(env.Transform, "Embers", "#C080FF", 10f, 0.2f)); break;
            default: StartProps(env.Transform, props, false); break;
        }
        if (world is WorldType.NightmareBeach or WorldType.NightmareCliff or WorldType.NightmareSnow or WorldType.NightmarePeak)
            particles.Add(Falling(env.Transform, "Ash", "#6A5060", 16f, 0.25f));

        var look = env.AddComponent<WorldLook>();
        look.sky = HeadMountedLook.Hex(pal.Sky);
        look.horizon = HeadMountedLook.Hex(pal.Horizon);
        look.ground = HeadMountedLook.Hex(pal.Below);
        look.ambient = HeadMountedLook.Hex(pal.Ambient);
        look.fog = pal.Fog;
        look.fogColor = HeadMountedLook.Hex(pal.FogColor);
        look.fogDensity = pal.FogDensity;
        look.sun = sun;
        look.Apply();

        var start = new SceneObject("Start position", env.Transform);
        start.Transform.LocalPosition = StartStandingPoint;

        var record = new SceneObject("TavolinPlatformVR").AddComponent<TavolinPlatformVR>();
        record.enviromentTransform = env.Transform;
        record.startPosition = start.Transform;
        record.impactComponents = impacts.ToArray();
        record.effectOnImpactComponents = props.ToArray();
        record.environmentParticles = particles.ToArray();
    }

    static WorldImpactComponent Impact(SceneObject o, BlockType kind, GameContent content, string effect)
    {
        var col = o.AddComponent<BoxCollider>();
        col.Size = Vector3.One;
        var c = o.AddComponent<WorldImpactComponent>();
        c.blockType = kind;
        c.col = col;
        c.prefabImpactFx = content.Effects.Has(effect) ? content.Effects.Get(effect) : null;
        return c;
    }

    /// <summary>
    /// A scenery prop that blocks can hit: a collider round its parts and the component that reacts
    /// with a burst and a sound. Trees, rocks and huts rock on a sway root that carries their parts
    /// (returned for them); a cliff stands too firm to rock.
    /// </summary>
    static SceneObject Prop(Transform parent, string name, Vector3 at, float yaw, List<EffectOnImpactComponent> props, Vector3 colliderSize, Vector3 colliderCentre)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var col = o.AddComponent<BoxCollider>();
        col.Size = colliderSize;
        col.Center = colliderCentre;
        var effect = o.AddComponent<EffectOnImpactComponent>();
        bool green = name.Contains("Palm", StringComparison.Ordinal) || name is "Pine" or "Tree";
        effect.audioTriggerEvent = green ? "env/tree" : "env/rock";
        effect.optionalParticleSystem = Burst(o.Transform, colliderCentre + new Vector3(0f, colliderSize.Y * 0.5f, 0f), green ? "#5FB04A" : "#C8BCA4", green ? "#D8E860" : "#F0E6D0");
        props.Add(effect);
        if (name == "Cliff") return o;
        var sway = new SceneObject("Sway", o.Transform);
        effect.optionalRotationRoot = sway.Transform;
        return sway;
    }

    /// <summary>A short burst of leaves or dust, fired by the prop's reaction.</summary>
    static ParticleSystem Burst(Transform prop, Vector3 at, string color, string light)
    {
        var o = new SceneObject("Burst", prop);
        o.Transform.LocalPosition = at;
        var ps = o.AddComponent<ParticleSystem>();
        ParticleLook.Configure(ps, new ParticleLayer("Burst", ParticleShape.Shard, 1)
        {
            // Props stand 20 or more units from the player: the pieces must read at that distance.
            Lifetime = new(0.7f, 1.2f), Speed = new(2f, 4.5f), Size = new(0.35f, 0.7f), Gravity = 0.6f,
            Fade = new[] { (1f, 0f), (1f, 0.6f), (0f, 1f) },
        }.Colors(color, light));
        ps.SetBurst(0, new ParticleBurst(0f, 20));
        ps.Loop = false;
        ps.Duration = 1.2f;
        ps.PlayOnAwake = false;
        ps.MaxParticles = 32;
        // Sized for its cap when it wakes: the prop's first burst in play then allocates nothing.
        o.AddComponent<ParticleBufferReserve>();
        return ps;
    }

    static Vector3 Around(float angleDegrees, float radius, float y = 0f)
    {
        float a = angleDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }

    static void Palm(Transform parent, Vector3 at, float yaw, float height, bool dead, List<EffectOnImpactComponent> props)
    {
        var p = Prop(parent, dead ? "Dead palm" : "Palm", at, yaw, props, new Vector3(1f, height, 1f), new Vector3(0f, height * 0.5f, 0f));
        var trunk = dead ? "#4A3A2E" : "#9C7A4E";
        for (int i = 0; i < 6; i++)
        {
            float t = i / 6f;
            HeadMountedLook.Shape(p.Transform, "Trunk", HeadMountedLook.CylinderMesh, new Vector3(t * t * 1.2f, height * (i + 0.5f) / 6f, 0f),
                new Vector3(0.55f - t * 0.15f, height / 6f + 0.05f, 0.55f - t * 0.15f), HeadMountedLook.Mat(HeadMountedLook.Hex(trunk)), new Vector3(0f, 0f, -t * 12f));
        }
        var top = new Vector3(1.2f, height, 0f);
        for (int k = 0; k < 6; k++)
        {
            float a = k * 60f + yaw;
            var dir = Vector3.Transform(new Vector3(0f, 0f, 1f), MathX.Euler(0f, a, 0f));
            HeadMountedLook.Box(p.Transform, "Frond", top + dir * 1.6f + new Vector3(0f, -0.35f, 0f), new Vector3(0.8f, 0.08f, 3.4f),
                HeadMountedLook.Hex(dead ? "#3A2E2A" : k % 2 == 0 ? "#3E9A3A" : "#4FB04A"), new Vector3(18f, a, 0f));
        }
    }

    static void Rock(Transform parent, Vector3 at, float size, string color, List<EffectOnImpactComponent> props)
    {
        var p = Prop(parent, "Rock", at, at.X * 7f, props, new Vector3(size, size * 0.7f, size), new Vector3(0f, size * 0.35f, 0f));
        HeadMountedLook.Shape(p.Transform, "Stone", HeadMountedLook.SphereMesh, new Vector3(0f, size * 0.3f, 0f), new Vector3(size, size * 0.7f, size * 0.85f), HeadMountedLook.Mat(HeadMountedLook.Hex(color)));
    }

    static void Pine(Transform parent, Vector3 at, float height, string needles, List<EffectOnImpactComponent> props)
    {
        var p = Prop(parent, "Pine", at, at.Z * 11f, props, new Vector3(1.2f, height, 1.2f), new Vector3(0f, height * 0.5f, 0f));
        HeadMountedLook.Shape(p.Transform, "Trunk", HeadMountedLook.CylinderMesh, new Vector3(0f, height * 0.15f, 0f), new Vector3(0.5f, height * 0.3f, 0.5f), HeadMountedLook.Mat(HeadMountedLook.Hex("#6A4A30")));
        var cone = CharacterMeshes.Pyramid(8);
        for (int i = 0; i < 3; i++)
        {
            float w = height * (0.55f - i * 0.13f);
            HeadMountedLook.Shape(p.Transform, "Needles", cone, new Vector3(0f, height * (0.3f + i * 0.22f), 0f), new Vector3(w, height * 0.4f, w), HeadMountedLook.Mat(HeadMountedLook.Hex(i == 2 ? "#F4F8FC" : needles)));
        }
    }

    static void BeachProps(Transform env, List<EffectOnImpactComponent> props, bool nightmare)
    {
        float[] angles = { 25f, 70f, 110f, 160f, 200f, 250f, 290f, 335f };
        for (int i = 0; i < angles.Length; i++)
            Palm(env, Around(angles[i], 22f + (i % 3) * 4f), angles[i] + 90f, 6f + (i % 3), nightmare, props);
        for (int i = 0; i < 6; i++) Rock(env, Around(i * 60f + 15f, 27f), 1.4f + (i % 2), nightmare ? "#4A4040" : "#B8AA90", props);
        // A little hut and a sunshade by the sea.
        HeadMountedLook.Box(env, "Boardwalk", new Vector3(-18f, 0.05f, 24f), new Vector3(3f, 0.1f, 12f), HeadMountedLook.Hex(nightmare ? "#3A2E24" : "#B08A5A"), new Vector3(0f, 35f, 0f));
    }

    static void CliffProps(Transform env, List<EffectOnImpactComponent> props, string rock, string shade)
    {
        for (int i = 0; i < 14; i++)
        {
            float a = i * (360f / 14f) + 8f;
            float h = 10f + (i * 7 % 5) * 4f;
            var at = Around(a, 36f + (i % 3) * 5f);
            var p = Prop(env, "Cliff", at, a, props, new Vector3(9f, h, 7f), new Vector3(0f, h * 0.5f, 0f));
            HeadMountedLook.Box(p.Transform, "Face", new Vector3(0f, h * 0.5f, 0f), new Vector3(9f, h, 7f), HeadMountedLook.Hex(i % 2 == 0 ? rock : shade), new Vector3(0f, 0f, (i % 3 - 1) * 3f));
            HeadMountedLook.Box(p.Transform, "Ledge", new Vector3(0f, h + 0.4f, 0f), new Vector3(9.6f, 0.8f, 7.6f), HeadMountedLook.Hex(shade));
        }
        for (int i = 0; i < 5; i++) Rock(env, Around(i * 72f + 40f, 24f), 1.6f, rock, props);
    }

    static void SnowProps(Transform env, List<EffectOnImpactComponent> props)
    {
        for (int i = 0; i < 16; i++) Pine(env, Around(i * 22.5f + 5f, 24f + (i % 4) * 5f), 7f + (i % 3) * 2f, "#2E6A4A", props);
        for (int i = 0; i < 4; i++) Rock(env, Around(i * 90f + 45f, 20f), 1.5f, "#DDE6EE", props);
    }

    static void PeakProps(Transform env, List<EffectOnImpactComponent> props)
    {
        var cone = CharacterMeshes.Pyramid(6);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40f + 12f;
            float h = 30f + (i * 5 % 4) * 12f;
            var at = Around(a, 70f + (i % 2) * 25f, -2f);
            HeadMountedLook.Shape(env, "Mountain", cone, at + new Vector3(0f, h * 0.5f, 0f), new Vector3(h * 0.9f, h, h * 0.9f), HeadMountedLook.Mat(HeadMountedLook.Hex("#8C8A86")), new Vector3(0f, a, 0f));
            HeadMountedLook.Shape(env, "Snowcap", cone, at + new Vector3(0f, h * 0.86f, 0f), new Vector3(h * 0.26f, h * 0.29f, h * 0.26f), HeadMountedLook.Mat(HeadMountedLook.Hex("#F6F8FC")), new Vector3(0f, a, 0f));
        }
        for (int i = 0; i < 7; i++) Rock(env, Around(i * 51f + 20f, 23f + (i % 2) * 4f), 1.8f, "#9A968E", props);
        for (int i = 0; i < 6; i++) Pine(env, Around(i * 60f + 35f, 30f), 6f, "#2A5A40", props);
    }

    static void StartProps(Transform env, List<EffectOnImpactComponent> props, bool nightmare)
    {
        for (int i = 0; i < 10; i++)
        {
            var at = Around(i * 36f + 18f, 26f + (i % 3) * 4f);
            var p = Prop(env, "Tree", at, i * 36f, props, new Vector3(1.5f, 7f, 1.5f), new Vector3(0f, 3.5f, 0f));
            HeadMountedLook.Shape(p.Transform, "Trunk", HeadMountedLook.CylinderMesh, new Vector3(0f, 2f, 0f), new Vector3(0.6f, 4f, 0.6f), HeadMountedLook.Mat(HeadMountedLook.Hex(nightmare ? "#2E2420" : "#7A5A3A")));
            HeadMountedLook.Shape(p.Transform, "Crown", HeadMountedLook.SphereMesh, new Vector3(0f, 5f, 0f), new Vector3(4f, 3.4f, 4f), HeadMountedLook.Mat(HeadMountedLook.Hex(nightmare ? "#2A2438" : i % 2 == 0 ? "#4AA048" : "#5CB454")));
        }
        // A ring of flowers (or pale mushrooms) round the player's spot.
        for (int i = 0; i < 24; i++)
        {
            var at = StartStandingPoint + Around(i * 15f, 3.5f + (i % 3));
            HeadMountedLook.Shape(env, "Flower", HeadMountedLook.SphereMesh, at + new Vector3(0f, 0.15f, 0f), new Vector3(0.3f),
                HeadMountedLook.Mat(HeadMountedLook.Hex(nightmare ? "#9A8AC0" : i % 3 == 0 ? "#FF7FAE" : i % 3 == 1 ? "#FFE066" : "#FFFFFF")));
        }
        HeadMountedLook.Box(env, "Path", new Vector3(0f, 0.02f, -4f), new Vector3(2.4f, 0.04f, 10f), HeadMountedLook.Hex(nightmare ? "#2C2A38" : "#D8C49A"));
    }

    /// <summary>Particles falling slowly over the play area (snow, glitter, ash).</summary>
    static EnvironmentParticleComponent Falling(Transform env, string name, string color, float rate, float size)
    {
        var o = new SceneObject(name, env);
        o.Transform.LocalPosition = new Vector3(0f, 14f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ParticleLook.Configure(ps, new ParticleLayer(name, ParticleShape.Glow, 1)
        {
            Lifetime = new(6f, 9f), Speed = new(0.2f, 0.6f), Size = new(size * 0.6f, size), Gravity = 0.05f,
            Shape = ParticleSystemShapeType.Box, Fade = new[] { (0f, 0f), (1f, 0.15f), (1f, 0.8f), (0f, 1f) },
        }.Colors(color));
        ps.SetBurst(0, new ParticleBurst(0f, 0));
        ps.ShapeBoxSize = new Vector3(50f, 1f, 50f);
        ps.Loop = true;
        ps.Duration = 5f;
        ps.RateOverTime = rate;
        ps.MaxParticles = (int)(rate * 10f) + 16;
        ps.Prewarm = true;
        ps.PlayOnAwake = true;
        // Sized for its cap when it wakes: frames long enough to keep more alive than its rate expects then allocate nothing.
        o.AddComponent<ParticleBufferReserve>();
        var ambient = o.AddComponent<EnvironmentParticleComponent>();
        ambient.particleSystem = ps;
        ambient.audioTriggerEvent = "env/ambient";
        return ambient;
    }

    /// <summary>Registers every world scene with the engine; a load takes two frames.</summary>
    public static void Register(GameContent content)
    {
        for (int w = 0; w < WorldContext.WorldNames.Length; w++)
        {
            var world = (WorldType)w;
            var name = WorldContext.WorldNames[w];
            SceneManager.Register(name, _ => Build(world, content), frames: 2);
        }
    }
}
