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
    /// Every effect in token order. Block kinds, birds and the score board name these; what each
    /// looks like is <see cref="EffectRecipes"/>.
    /// </summary>
    static readonly string[] catalogue =
    {
        "SpawnPoof", "DespawnPoof",
        "IceImpact", "IceDamage", "IceDestroy",
        "WoodImpact", "WoodDamage", "WoodDestroy",
        "RockImpact", "RockDamage", "RockDestroy",
        "PigImpact", "PigHit", "PigDamage", "PigDestroy",
        "PigScared",
        "Explosion", "TntImpact", "Fuse",
        "BalloonPop", "FanDestroy", "FanWind",
        "AlchemyIce", "AlchemyWood", "AlchemyRock",
        "Splash", "EggCollect", "EggHit",
        "FeatherRed", "FeatherYellow", "FeatherBlue", "FeatherBlack",
        "LaunchPuff", "DashBurst", "SplitBurst", "BlackAbility",
        "BirdTrail", "TeleportShimmer", "StarBurst",
        "WorldImpactSand", "WorldImpactStone", "WorldImpactSnow",
        "ScoreboardPoof",
        BlockScoreParticleEffect,
    };

    /// <summary>The effect names in token order.</summary>
    public static IReadOnlyList<string> Names => catalogue;

    public EffectTemplates()
    {
        foreach (var name in catalogue) Add(name);
        // The text of a pop-up is its kind's score, fixed in the template: code never sets it.
        popups.Add(Popup(BlockScorePopup, LevelContext.BLOCK_SCORE, 1.1f, PopupLook.Block, 1.1f));
        popups.Add(Popup(BirdScorePopup, LevelContext.BIRD_SCORE, 1.6f, PopupLook.Bird, 1.5f));
        popups.Add(Popup(PigScorePopup, LevelContext.PIG_SCORE, 1.4f, PopupLook.Pig, 1.3f));
    }

    void Add(string name)
    {
        var o = SceneObject.CreateTemplate(name);
        var fx = o.AddComponent<ParticleEffectComponent>();
        ParticleLook.Build(fx, EffectRecipes.For(name));
        effects[name] = fx;
        effectList.Add(fx);
    }

    static ScoreEffectComponent Popup(string name, int score, float height, PopupLook.Palette palette, float lifetime)
    {
        var o = SceneObject.CreateTemplate(name);
        var popup = o.AddComponent<ScoreEffectComponent>();
        var lifted = new SceneObject("Spread", o.Transform);
        var scaled = new SceneObject("Effect", lifted.Transform);
        var label = new SceneObject("ScoreText", scaled.Transform);
        PopupLook.Configure(popup, scaled.Transform, label, DremmAux.ScoreString(score), height, palette, lifetime);
        var spread = o.AddComponent<PopupSpread>();
        spread.popup = popup;
        spread.text = popup.scoreText;
        spread.spread = lifted.Transform;
        return popup;
    }

    /// <summary>
    /// Gives every block kind that scores as a block the block-score burst, where the kind has
    /// none of its own: without it a destroyed block would earn its points without a sign.
    /// </summary>
    public void LinkBlockScores(IEnumerable<TavolinComponentLevelBlock> blocks)
    {
        var burst = Get(BlockScoreParticleEffect);
        foreach (var b in blocks)
        {
            var data = b.blockTypeData;
            if (data == null || data.prefabScoreFx != null) continue;
            if (data.type is BlockType.Pig or BlockType.BossPig or BlockType.GoldenEgg) continue;
            data.prefabScoreFx = burst;
        }
    }

    /// <summary>Tokens from 1 up in <see cref="Effects"/> order; the pop-ups 1 (block), 2 (bird), 3 (pig).</summary>
    public void AssignTokens()
    {
        for (int i = 0; i < effectList.Count; i++) effectList[i].prefabPoolToken = i + 1;
        for (int i = 0; i < popups.Count; i++) popups[i].prefabPoolToken = i + 1;
    }

    /// <summary>
    /// The hub's effect lookup: one live instance of every effect under the level root, at the
    /// slot of its template's token (slot 0 empty). Tokens must have been given.
    /// </summary>
    public ParticleEffectComponent?[] CreateInstances(Transform levelRoot)
    {
        var lookup = new ParticleEffectComponent?[effectList.Count + 1];
        foreach (var fx in effectList)
        {
            if (fx.prefabPoolToken <= 0 || fx.prefabPoolToken >= lookup.Length)
                throw new InvalidOperationException("the effect '" + fx.Name + "' has no token; give the tokens first");
            lookup[fx.prefabPoolToken] = EngineObject.Instantiate(fx, levelRoot);
        }
        return lookup;
    }

    /// <summary>The hub's pop-up lookup: a pool of copies of each pop-up at the slot of its token (slot 0 empty).</summary>
    public LimitedPool<ScoreEffectComponent>?[] CreatePopupPools(Transform parked, int copies)
    {
        var lookup = new LimitedPool<ScoreEffectComponent>?[popups.Count + 1];
        foreach (var p in popups)
        {
            if (p.prefabPoolToken <= 0 || p.prefabPoolToken >= lookup.Length)
                throw new InvalidOperationException("the pop-up '" + p.Name + "' has no token; give the tokens first");
            lookup[p.prefabPoolToken] = new LimitedPool<ScoreEffectComponent>(parked, p, copies);
        }
        return lookup;
    }

    public bool Has(string name) => effects.ContainsKey(name);

    public ParticleEffectComponent Get(string name) =>
        effects.TryGetValue(name, out var fx) ? fx : throw new KeyNotFoundException("no particle effect '" + name + "'");
}
