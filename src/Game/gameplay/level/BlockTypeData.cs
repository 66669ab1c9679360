/// <summary>The per-kind sounds and effects of a block template; the presentation hub reads them.</summary>
public class BlockTypeData : Component
{
    /// <summary>
    /// The kind these sounds and effects belong to; an instance that never sets it reads as
    /// Invalid, the zero value.
    /// </summary>
    public BlockType type;
    public string soundSpawn = "";
    public string soundDespawn = "";
    public string soundDamage = "";
    public string soundDestroy = "";
    public string soundDestroyExtra = "";
    public string soundDestroyExtra2 = "";
    public string soundFuse = "";
    /// <summary>
    /// This and the particle effects below may be null, so a reader checks each before use, whereas
    /// the sound names start as empty strings and need no such check.
    /// </summary>
    public ScoreEffectComponent? scoreFx;
    public ParticleEffectComponent? prefabSpawnFx;
    public ParticleEffectComponent? prefabDespawnFx;
    public ParticleEffectComponent? prefabImpactFx;
    public ParticleEffectComponent? prefabDamageFx;
    public ParticleEffectComponent? prefabDestroyFx;
    public ParticleEffectComponent? prefabFuseFx;
    public ParticleEffectComponent? prefabHitFx;
    public ParticleEffectComponent? prefabScoreFx;
    public string soundImpactLight = "";
    public string soundImpactMedium = "";
    public string soundImpactHeavy = "";
    public string soundImpactHit = "";
}
