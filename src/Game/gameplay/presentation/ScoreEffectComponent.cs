/// <summary>A pooled score pop-up; its token indexes the hub's pop-up pools.</summary>
public partial class ScoreEffectComponent : Behavior
{
    public int prefabPoolToken;
}
