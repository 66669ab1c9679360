/// <summary>A pre-made particle effect; its token indexes the hub's effect lookup.</summary>
public partial class ParticleEffectComponent : Behavior
{
    public int prefabPoolToken;
}
