/// <summary>
/// A pre-made particle effect: one live instance per template, moved to where it is needed and
/// emitted in place. Its systems simulate in world space, so particles already emitted stay where
/// they are when the instance moves on.
/// </summary>
public partial class ParticleEffectComponent : Behavior
{
    [Serializable]
    public class ParticleEffectData
    {
        public ParticleSystem? particleSystem;
        /// <summary>Particles emitted per use.</summary>
        public int emitterCount = 1;
    }

    /// <summary>Index of this template's instance in the hub's effect lookup (from 1 up).</summary>
    public int prefabPoolToken;
    public ParticleEffectData[] particleEffects = Array.Empty<ParticleEffectData>();

    static readonly List<ParticleSystem> systemScratch = new();

    public override void Awake()
    {
        // A designer-filled list is used as it stands; otherwise every system of the effect takes
        // part, emitting what its first burst would.
        if (particleEffects != null && particleEffects.Length > 0) return;
        systemScratch.Clear();
        SceneObject.GetComponentsInChildren(true, systemScratch);
        var effects = new ParticleEffectData[systemScratch.Count];
        for (int i = 0; i < effects.Length; i++)
        {
            var system = systemScratch[i];
            effects[i] = new ParticleEffectData
            {
                particleSystem = system,
                emitterCount = system.BurstCount > 0 ? system.GetBurst(0).MaxCount : 1,
            };
            system.SimulationSpace = ParticleSystemSimulationSpace.World;
        }
        systemScratch.Clear();
        particleEffects = effects;
    }
}
