namespace Content.Templates;

/// <summary>
/// The particle-effect templates (one pre-made instance each at run time) and the three score
/// pop-up templates. Templates are named; block kinds, birds and the score board refer to them by name.
/// </summary>
public sealed class EffectTemplates
{
    public const string BlockScoreParticleEffect = "BlockScoreParticleEffect";
    public const string BlockScorePopup = "BlockScorePopup";
    public const string BirdScorePopup = "BirdScorePopup";
    public const string PigScorePopup = "PigScorePopup";

    readonly Dictionary<string, ParticleEffectComponent> effects = new(StringComparer.Ordinal);
    readonly List<ParticleEffectComponent> effectList = new();
    readonly List<ScoreEffectComponent> popups = new();

    /// <summary>Every particle-effect template in a fixed order (the front end gives tokens from 1 in this order).</summary>
    public IReadOnlyList<ParticleEffectComponent> Effects => effectList;

    /// <summary>Block, bird and pig pop-ups, in token order 1, 2, 3.</summary>
    public IReadOnlyList<ScoreEffectComponent> ScorePopups => popups;

    public ScoreEffectComponent BlockScore => popups[0];
    public ScoreEffectComponent BirdScore => popups[1];
    public ScoreEffectComponent PigScore => popups[2];

    /// <summary>
    /// Effect name, colour and particle count of the first burst. Counts stay small: each effect is
    /// one instance re-emitted in place, and a miniature level needs few, bright particles.
    /// </summary>
    static readonly (string name, string color, int burst)[] catalogue =
    {
        ("SpawnPoof", "#FFFFFF", 8), ("DespawnPoof", "#E8E8E8", 6),
        ("IceImpact", "#CFF3FF", 5), ("IceDamage", "#B8ECFF", 8), ("IceDestroy", "#9ADCF5", 16),
        ("WoodImpact", "#E3B27A", 4), ("WoodDamage", "#C98B4D", 8), ("WoodDestroy", "#B5733A", 14),
        ("RockImpact", "#B9BCC4", 4), ("RockDamage", "#9A9DA6", 8), ("RockDestroy", "#7F828B", 14),
        ("PigImpact", "#A6E37A", 4), ("PigHit", "#FFFFFF", 6), ("PigDamage", "#8DD65C", 6), ("PigDestroy", "#7CCF4A", 18),
        ("PigScared", "#FFFFFF", 3),
        ("Explosion", "#FF9A2E", 30), ("TntImpact", "#E0583E", 4), ("Fuse", "#FFD36B", 4),
        ("BalloonPop", "#F0548C", 12), ("FanDestroy", "#9AA6B4", 12), ("FanWind", "#FFFFFF", 2),
        ("AlchemyIce", "#6FE3FF", 24), ("AlchemyWood", "#E7A155", 24), ("AlchemyRock", "#A9ACB6", 24),
        ("Splash", "#7CC7F2", 14), ("EggCollect", "#F7C531", 20), ("EggHit", "#FFF1B8", 6),
        ("FeatherRed", "#E0342B", 8), ("FeatherYellow", "#F5CF22", 8), ("FeatherBlue", "#4AA3E8", 8), ("FeatherBlack", "#2A2A30", 8),
        ("LaunchPuff", "#FFFFFF", 6), ("DashBurst", "#FFE680", 12), ("SplitBurst", "#9CD2FF", 12), ("BlackAbility", "#FF7A2E", 10),
        ("BirdTrail", "#FFFFFF", 1), ("TeleportShimmer", "#8FF0C8", 8), ("StarBurst", "#FFE14D", 16),
        ("WorldImpactSand", "#E9D7A1", 8), ("WorldImpactStone", "#A0A0A0", 8), ("WorldImpactSnow", "#F4FAFF", 8),
        (BlockScoreParticleEffect, "#FFFFFF", 1),
    };

    public EffectTemplates()
    {
        foreach (var (name, color, burst) in catalogue) Add(name, Color.FromHex(color), burst);
        popups.Add(Popup(BlockScorePopup, "500", 1.1f));
        popups.Add(Popup(BirdScorePopup, "10000", 1.6f));
        popups.Add(Popup(PigScorePopup, "5000", 1.4f));
    }

    void Add(string name, Color color, int burst)
    {
        var o = SceneObject.CreateTemplate(name);
        var fx = o.AddComponent<ParticleEffectComponent>();
        var system = new SceneObject(name + "Particles", o.Transform).AddComponent<ParticleSystem>();
        ParticleLook.Configure(system, color, burst);
        effects[name] = fx;
        effectList.Add(fx);
    }

    static ScoreEffectComponent Popup(string name, string text, float size)
    {
        var o = SceneObject.CreateTemplate(name);
        var popup = o.AddComponent<ScoreEffectComponent>();
        var scaled = new SceneObject("Effect", o.Transform);
        var label = new SceneObject("ScoreText", scaled.Transform);
        PopupLook.Configure(popup, scaled.Transform, label, text, size);
        return popup;
    }

    public bool Has(string name) => effects.ContainsKey(name);

    public ParticleEffectComponent Get(string name) =>
        effects.TryGetValue(name, out var fx) ? fx : throw new KeyNotFoundException("no particle effect '" + name + "'");
}

/// <summary>How an effect's particle system looks; the render layer's emission settings go here.</summary>
static class ParticleLook
{
    public static void Configure(ParticleSystem system, Color color, int burst)
    {
        _ = system;
        _ = color;
        _ = burst;
    }
}

/// <summary>How a score pop-up looks and moves; the 3D text and curves go here.</summary>
static class PopupLook
{
    public static void Configure(ScoreEffectComponent popup, Transform scaled, SceneObject label, string text, float size)
    {
        _ = popup;
        _ = scaled;
        _ = label;
        _ = text;
        _ = size;
    }
}
