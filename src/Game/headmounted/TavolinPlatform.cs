/// <summary>How the platform's world tracking draws the real surroundings.</summary>
public enum WorldTrackerRenderMode
{
    Wireframe = 0,
    Occlusion = 1,
}

/// <summary>
/// The head-mounted hardware as the front end sees it: the one scene singleton of the platform
/// scene. A concrete platform derives from it and makes the input device and the world tracker;
/// both are made at most once and kept for the platform's life.
/// </summary>
public abstract class TavolinPlatform : QMCommon.SingleInstanceBehavior<TavolinPlatform>
{
    public TavolinInputDevice? InputDevice { get; set; }
    public WorldTracker? WorldTracker { get; set; }

    public override void OnDestroy()
    {
        InputDevice?.Dispose();
        base.OnDestroy();
    }

    public abstract bool HasTwoHandedSupport();

    public virtual Theme[] GetEnabledThemes() => new[] { Theme.Normal };

    /// <summary>The headset's model name; empty when the platform does not tell.</summary>
    public virtual string GetDeviceModelName() => "";

    /// <summary>
    /// Whether an address handed to the system reaches the player (a browser opens it). Where it
    /// does not, the front end says so and shows the address instead of claiming the page is open.
    /// </summary>
    public virtual bool OpensWebPages() => true;

    /// <summary>The front end's start-up has finished.</summary>
    public virtual void OnMainSetupDone()
    {
    }

    protected abstract TavolinInputDevice CreateInputDeviceInternal(ARTransforms arTransforms);

    protected abstract WorldTracker CreateWorldTrackerInternal(ARTransforms arTransforms, TavolinTriggers tavolinTriggers);

    public TavolinInputDevice CreateInputDevice(ARTransforms arTransforms) => InputDevice ??= CreateInputDeviceInternal(arTransforms);

    /// <summary>The queue is accepted for the callers' symmetry; trackers do not report impacts.</summary>
    public WorldTracker CreateWorldTracker(ARTransforms arTransforms, TavolinTriggers tavolinTriggers, WorldImpactQueue? worldImpactQueue) =>
        WorldTracker ??= CreateWorldTrackerInternal(arTransforms, tavolinTriggers);

    public bool IsThemeEnabledOnPlatform(Theme theme) => Array.IndexOf(GetEnabledThemes(), theme) >= 0;
}

/// <summary>The front end's hook into the platform's tracking of the real surroundings.</summary>
public class WorldTracker
{
    protected ARTransforms arTransforms;
    public bool isLevelPlaced;

    public WorldTracker(ARTransforms arTransforms)
    {
        this.arTransforms = arTransforms;
    }

    public virtual void SetRenderMode(WorldTrackerRenderMode mode)
    {
    }

    public virtual void OnPlaceLevel() => isLevelPlaced = true;

    public virtual void OnLevelUnplaced() => isLevelPlaced = false;

    public virtual void Tick()
    {
    }
}

/// <summary>
/// The description of a world scene's environment: every world scene carries one. Destroying it
/// (the scene unloads) also destroys the environment, which by then may hang under the level root.
/// </summary>
public class TavolinPlatformVR : QMCommon.SingleInstanceBehavior<TavolinPlatformVR>
{
    public Transform? enviromentTransform;
    public Transform? startPosition;
    public WorldImpactComponent[] impactComponents = Array.Empty<WorldImpactComponent>();
    public EffectOnImpactComponent[]? effectOnImpactComponents;
    public EnvironmentParticleComponent[] environmentParticles = Array.Empty<EnvironmentParticleComponent>();

    public override void Awake()
    {
        base.Awake();
        effectOnImpactComponents ??= Array.Empty<EffectOnImpactComponent>();
    }

    public override void OnDestroy()
    {
        if (enviromentTransform != null && enviromentTransform.SceneObject.IsAlive) EngineObject.Destroy(enviromentTransform.SceneObject);
        base.OnDestroy();
    }
}
