/// <summary>A prop of a world scene that wobbles when a level block hits it.</summary>
public partial class EffectOnImpactComponent : Behavior
{
    /// <summary>Given by the front end when the prop's world scene is wired.</summary>
    public EffectOnImpactQueue? effectOnImpactQueue;
}

/// <summary>A timed ambient effect of a world scene.</summary>
public partial class EnvironmentParticleComponent : Behavior
{
}
