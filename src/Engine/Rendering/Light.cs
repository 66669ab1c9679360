using System.Numerics;

namespace Engine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>
/// A light. Directional lights shine along the object's forward; the brightest directional light
/// with shadows casts the scene's dynamic shadow map. Point and spot lights light what lies within
/// <see cref="Range"/> (the four nearest the camera count).
/// </summary>
public sealed class Light : Behavior, IIndexed
{
    [SerializeField] LightType type = LightType.Directional;
    [SerializeField] Color color = Color.White;
    [SerializeField] float intensity = 1f;
    [SerializeField] float range = 10f;
    [SerializeField] float spotAngle = 30f;
    [SerializeField] LightShadows shadows = LightShadows.Soft;
    [SerializeField] float shadowStrength = 1f;
    [SerializeField] float shadowBias = 0.05f;
    [SerializeField] float shadowNormalBias = 0.4f;
    [SerializeField] int cullingMask = LayerMask.Everything;
    [NonSerialized] internal int registryIndex = -1;
    int IIndexed.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public LightType Type { get => type; set => type = value; }
    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = MathF.Max(0f, value); }
    public float Range { get => range; set => range = MathF.Max(0f, value); }
    public float SpotAngle { get => spotAngle; set => spotAngle = Math.Clamp(value, 1f, 179f); }
    public LightShadows Shadows { get => shadows; set => shadows = value; }
    /// <summary>0: shadows invisible, 1: fully dark (apart from the ambient light).</summary>
    public float ShadowStrength { get => shadowStrength; set => shadowStrength = MathX.Clamp01(value); }
    public float ShadowBias { get => shadowBias; set => shadowBias = value; }
    public float ShadowNormalBias { get => shadowNormalBias; set => shadowNormalBias = value; }
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>Temperature in kelvin; kept for callers that set it (colour comes from <see cref="Color"/>).</summary>
    public float ColorTemperature { get; set; } = 6570f;

    public override void OnEnable() => RenderPipeline.Register(this);
    public override void OnDisable() => RenderPipeline.Unregister(this);
}

public enum AmbientMode
{
    /// <summary>Sky, equator and ground colours blended by the surface's facing.</summary>
    Trilight = 1,
    /// <summary>One colour from every side.</summary>
    Flat = 3,
    /// <summary>Taken from the skybox's colours.</summary>
    Skybox = 0,
}

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

public enum DefaultReflectionMode
{
    Skybox = 0,
    Custom = 1,
}

/// <summary>The scene's environment: ambient light, skybox, fog, reflections.</summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode { get; set; }
    /// <summary>The flat ambient colour (also the sky colour of the trilight mode).</summary>
    public static Color AmbientLight { get => AmbientSkyColor; set => AmbientSkyColor = value; }
    public static Color AmbientSkyColor { get; set; }
    public static Color AmbientEquatorColor { get; set; }
    public static Color AmbientGroundColor { get; set; }
    /// <summary>Multiplies the ambient light (the game drives it from the light estimate).</summary>
    public static float AmbientIntensity { get; set; }

    public static Material? Skybox { get; set; }
    public static Light? Sun { get; set; }

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static FogMode FogMode { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }

    public static DefaultReflectionMode DefaultReflectionMode { get; set; }
    public static Texture? CustomReflection { get; set; }
    public static float ReflectionIntensity { get; set; }

    static RenderSettings() => Reset();

    internal static void Reset()
    {
        AmbientMode = AmbientMode.Skybox;
        AmbientSkyColor = new Color(0.56f, 0.62f, 0.72f);
        AmbientEquatorColor = new Color(0.46f, 0.47f, 0.49f);
        AmbientGroundColor = new Color(0.32f, 0.29f, 0.26f);
        AmbientIntensity = 1f;
        Skybox = null;
        Sun = null;
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        DefaultReflectionMode = DefaultReflectionMode.Skybox;
        CustomReflection = null;
        ReflectionIntensity = 1f;
    }
}

/// <summary>The environment lighting; refreshed from <see cref="RenderSettings"/> every frame here, so this asks for nothing.</summary>
public static class DynamicGI
{
    public static int UpdateCount { get; private set; }
    public static void UpdateEnvironment() => UpdateCount++;
}

public enum ReflectionProbeMode
{
    Baked = 0,
    Realtime = 1,
    Custom = 2,
}

/// <summary>
/// A box in which shiny surfaces reflect a cube map (custom mode: the one given). Where several
/// probes hold a surface, the one with the highest importance, then the smallest, wins; its
/// <see cref="Intensity"/> scales the reflection.
/// </summary>
public sealed class ReflectionProbe : Behavior, IIndexed
{
    [SerializeField] ReflectionProbeMode mode = ReflectionProbeMode.Custom;
    [SerializeField] Texture? customBakedTexture;
    [SerializeField] Vector3 size = new(10, 10, 10);
    [SerializeField] Vector3 center;
    [SerializeField] float intensity = 1f;
    [SerializeField] float blendDistance = 1f;
    [SerializeField] int importance = 1;
    [SerializeField] bool boxProjection;
    [NonSerialized] internal int registryIndex = -1;
    int IIndexed.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public ReflectionProbeMode Mode { get => mode; set => mode = value; }
    public Texture? CustomBakedTexture { get => customBakedTexture; set => customBakedTexture = value; }
    /// <summary>The cube map shown (the custom one).</summary>
    public Texture? Texture => customBakedTexture;
    public Cubemap? Cubemap { get => customBakedTexture as Cubemap; set => customBakedTexture = value; }
    public Vector3 Size { get => size; set => size = value; }
    public Vector3 Center { get => center; set => center = value; }
    public float Intensity { get => intensity; set => intensity = value; }
    public float BlendDistance { get => blendDistance; set => blendDistance = value; }
    public int Importance { get => importance; set => importance = value; }
    public bool BoxProjection { get => boxProjection; set => boxProjection = value; }

    public Bounds Bounds => new(Transform.Position + center, size);

    public override void OnEnable() => RenderPipeline.Register(this);
    public override void OnDisable() => RenderPipeline.Unregister(this);
}
