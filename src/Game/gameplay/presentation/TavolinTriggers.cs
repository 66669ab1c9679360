/// <summary>
/// The presentation hub: the one place where game events become sounds, effects and pop-ups. The
/// gameplay core calls one operation per event; what happens inside the physics step reaches it
/// through the effect ring, drained once per frame.
/// </summary>
public partial class TavolinTriggers
{
    /// <summary>A hub without presentation, for recording doubles in tests.</summary>
    protected TavolinTriggers()
    {
    }

    public virtual void OnLevelBlockSpawn(TavolinComponentLevelBlock levelBlock) { }

    public virtual void OnLevelBlockDespawn(TavolinComponentLevelBlock levelBlock) { }

    public virtual void OnLevelBlockDestroy(TavolinComponentLevelBlock levelBlock) { }

    public virtual void OnDamageComponentDestroy(TavolinComponentLevelBlock levelBlock, DamageComponent damage) { }

    public virtual void OnDamageComponentSwitchState(DamageComponent damage) { }

    public virtual void OnImpact(Vector3 levelPosition, BlockTypeData blockTypeData, float impactMagnitude) { }

    public virtual void OnBirdImpactPig(Vector3 levelPosition, BlockTypeData blockTypeData) { }

    public virtual void OnBlockScore(TavolinComponentLevelBlock levelBlock) { }

    public virtual void OnPigScore(TavolinComponentPig pig, int score, int scoreMultiplier) { }

    public virtual void OnPigSpawn(TavolinComponentPig pig) { }

    public virtual void OnBirdSpawn(TavolinComponentBird bird) { }

    public virtual void OnBirdStartFuse(TavolinComponentBird bird) { }

    public virtual void OnBirdStopFuse(TavolinComponentBird bird) { }

    public virtual void OnBirdBlink(TavolinComponentBird bird) { }
}
