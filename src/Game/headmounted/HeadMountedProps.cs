/// <summary>A prop of a world scene that wobbles when a level block hits it.</summary>
public partial class EffectOnImpactComponent : Behavior
{
}

/// <summary>A timed ambient effect of a world scene.</summary>
public partial class EnvironmentParticleComponent : Behavior
{
}
