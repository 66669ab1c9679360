/*
 * Turns an effect's name into the particle layers that draw it: For matches the exact name and
 * throws an ArgumentException for one it does not know. A recipe is either written out in the
 * switch or delegated to a family method such as Ice, Wood or Ability, which takes counts and
 * colours so that related effects stay alike. Both build on the small layer methods at the end,
 * which fix the motion and fading of one kind of particle and leave size, count and colour to the
 * caller. The alpha and size curves are shared static arrays, so editing one changes the effects
 * that use it.
 */
namespace Content.Templates;

/// <summary>
/// What each particle effect is made of. Sizes suit a level seen as a table-top miniature: a
/// block is 1.25 units, the whole level some 30, so debris is a few tenths of a unit and bright,
/// and a blast a few units across.
/// </summary>
public static class EffectRecipes
{
    // Alpha curves.
    static readonly (float, float)[] FadeLate = { (1f, 0f), (1f, 0.7f), (0f, 1f) };
    /// <summary>
    /// Each pair is alpha first, then the moment as a share of the particle's life, with the
    /// moments rising from 0 to 1. This curve starts at zero so that smoke swells into view instead
    /// of popping: a puff living 1 s is full at 0.12 s, at 0.8 by 0.5 s and gone at 1 s.
    /// </summary>
    static readonly (float, float)[] FadeSmoke = { (0f, 0f), (1f, 0.12f), (0.8f, 0.5f), (0f, 1f) };
    /// <summary>
    /// Has no plateau, unlike FadeLate, so a particle starts to dim at birth; it suits short glints
    /// and flashes.
    /// </summary>
    static readonly (float, float)[] FadeOut = { (1f, 0f), (0f, 1f) };

    // Size curves.
    static readonly float[] Shrink = { 1f, 1f, 1f, 0.75f, 0.2f };
    /// <summary>
    /// Size curves are bare factors on a layer's Size, with no moments of their own. Billow starts
    /// below 1 and ends at 1.5, so a puff given size 1 is born at 0.55 and ends at 1.5; choose Size
    /// with that growth in mind.
    /// </summary>
    static readonly float[] Billow = { 0.55f, 1f, 1.3f, 1.5f };
    /// <summary>
    /// Does most of its growing in the first step, 0.5 to 1.2, then nearly stops, which reads as a
    /// burst rather than a drift.
    /// </summary>
    static readonly float[] Blast = { 0.5f, 1.2f, 1.5f, 1.6f };
    /// <summary>
    /// Made for the rings of Shock: a ring of size 4 opens at 0.8 and ends at 6 units, so the size
    /// passed in is not the final reach.
    /// </summary>
    static readonly float[] Wave = { 0.2f, 1f, 1.5f };

    /// <summary>The layers of the effect with this name.</summary>
    public static ParticleLayer[] For(string name) => name switch
    {
        "SpawnPoof" => Poof("#FFFFFF", "#F2F6FF", 8, 1f),
        "DespawnPoof" => Poof("#E6E6E6", "#FFFFFF", 7, 0.9f),
        // The score board scales its own instance up and leaves it so: it must not be the blocks' poof.
        "ScoreboardPoof" => Poof("#FFF6D8", "#FFFFFF", 9, 0.9f),

        "IceImpact" => Ice(3, 3, 0),
        "IceDamage" => Ice(7, 5, 1),
        "IceDestroy" => Ice(16, 10, 4),
        "WoodImpact" => Wood(4, 2, 0, "#E8B878", "#C98B4D"),
        "WoodDamage" => Wood(8, 3, 0, "#E3B27A", "#B5733A"),
        "WoodDestroy" => Wood(16, 6, 6, "#E3B27A", "#A8652F"),
        "TntImpact" => Wood(4, 2, 0, "#E0583E", "#B8402A"),
        "RockImpact" => Rock(4, 2),
        "RockDamage" => Rock(8, 4),
        "RockDestroy" => Rock(14, 8),

        "PigImpact" => new[] { Puffs("PigPuff", 3, "#A6E37A", "#7CCF4A", 0.5f, 0.8f), Stars("Stars", 2, "#FFFFFF", "#FFF6B0", 0.25f, 0.4f) },
        "PigHit" => new[] { Stars("Stars", 6, "#FFFFFF", "#FFF1A0", 0.35f, 0.6f), Puffs("PigPuff", 3, "#A6E37A", "#8DD65C", 0.6f, 0.9f) },
        "PigDamage" => new[] { Puffs("PigPuff", 5, "#A6E37A", "#7CCF4A", 0.6f, 1f), Stars("Stars", 2, "#FFFFFF", "#FFF6B0", 0.25f, 0.4f) },
        "PigDestroy" => PigBurst(),
        "PigScared" => new[] { Drops("Sweat", 3, "#CFEFFF", "#9FDCFF", 0.18f, 0.28f, 1.5f, 2.5f, 35f) },

        "Explosion" => Explosion(),
        "Fuse" => new[]
        {
            new ParticleLayer("Sparks", ParticleShape.Sparkle, 5)
            {
                // Short lives keep the sparks near the fuse: even the fastest goes about 3 * 0.45
                // = 1.35 units, and the positive Gravity bends it downwards.
                Additive = true, Lifetime = new(0.2f, 0.45f), Speed = new(1.5f, 3f), Size = new(0.18f, 0.32f), Gravity = 1.5f,
                Shape = ParticleSystemShapeType.Cone, Angle = 40f, Radius = 0.05f, Fade = FadeOut,
            }.Colors("#FFF0B0", "#FF9A2E"),
            Smoke("Smoke", 1, "#9A9A9A", "#C8C8C8", 0.35f, 0.5f, 0.6f),
        },
        "BalloonPop" => new[]
        {
            Bits("Rubber", ParticleShape.Chunk, 10, "#FF7FAE", "#F0548C", 0.2f, 0.38f, 5f, 9f, 2.5f),
            Shock("Pop", "#FFFFFF", 0.85f, 3.5f, 0.25f),
            Puffs("Puff", 3, "#FFE0EC", "#FFFFFF", 0.5f, 0.8f),
        },
        "FanDestroy" => new[]
        {
            Bits("Metal", ParticleShape.Chunk, 10, "#B7C1CD", "#6C7682", 0.25f, 0.5f, 5f, 10f, 3f),
            Sparks("Sparks", 8, "#FFF3C0", "#FFB84A", 6f, 11f),
            Smoke("Dust", 4, "#9A9DA6", "#C9CBD1", 0.8f, 1.2f, 0.7f),
        },
        "FanWind" => new[]
        {
            new ParticleLayer("Streaks", ParticleShape.Streak, 3)
            {
                // Fast enough to cross most of a fan's reach (some 14 units) in a lifetime.
                Lifetime = new(0.7f, 0.9f), Speed = new(12f, 16f), Size = new(1.5f, 2.2f), Rotation = 0f,
                Shape = ParticleSystemShapeType.Cone, Angle = 6f, Radius = 1f, Fade = FadeSmoke, Drag = 0.5f,
            }.Colors("#FFFFFF", "#E6F6FF", 0.75f),
        },

        "AlchemyIce" => Alchemy("#6FE3FF", "#E0FAFF", ParticleShape.Shard),
        "AlchemyWood" => Alchemy("#E7A155", "#FFE0B0", ParticleShape.Splinter),
        "AlchemyRock" => Alchemy("#A9ACB6", "#E4E6EC", ParticleShape.Chunk),

        "Splash" => new[]
        {
            Drops("Drops", 14, "#D8F2FF", "#7CC7F2", 0.22f, 0.42f, 6f, 10f, 25f),
            Smoke("Spray", 5, "#FFFFFF", "#E0F4FF", 0.6f, 1f, 0.6f),
        },
        "EggCollect" => new[]
        {
            Flash("Glow", "#FFE14D", 3.5f, 0.35f),
            new ParticleLayer("Sparkles", ParticleShape.Sparkle, 20)
            {
                Additive = true, Lifetime = new(0.7f, 1.3f), Speed = new(2f, 5f), Size = new(0.3f, 0.6f), Drag = 2f, Gravity = -0.4f,
                Shape = ParticleSystemShapeType.Sphere, Radius = 0.4f, Spin = new(-90f, 90f),
            }.Colors("#FFE14D", "#FFF6C0"),
            Shock("Ring", "#FFE9A0", 0.8f, 4f, 0.35f, additive: true),
        },
        "EggHit" => new[]
        {
            Stars("Sparkles", 6, "#FFF1B8", "#FFE14D", 0.25f, 0.45f),
            Bits("Shell", ParticleShape.Chunk, 4, "#FFF8DC", "#FFF1B8", 0.15f, 0.28f, 3f, 6f, 3f),
        },

        "FeatherRed" => Feathers("#E0342B", "#FF6A55"),
        "FeatherYellow" => Feathers("#F5CF22", "#FFE67A"),
        "FeatherBlue" => Feathers("#4AA3E8", "#9CD2FF"),
        "FeatherBlack" => Feathers("#2A2A30", "#5A5A66"),

        "LaunchPuff" => new[]
        {
            Puffs("Puff", 6, "#FFFFFF", "#EEF2F6", 0.5f, 0.8f),
            Stars("Glints", 2, "#FFFFFF", "#FFF6B0", 0.2f, 0.35f),
        },
        "DashBurst" => Ability("#FFE680", "#FFF7C8", "#FFF0A0"),
        "SplitBurst" => Ability("#9CD2FF", "#E6F4FF", "#CFE9FF"),
        "BlackAbility" => new[]
        {
            Flash("Flash", "#FFB060", 3f, 0.2f),
            Sparks("Sparks", 10, "#FFD36B", "#FF7A2E", 6f, 11f),
            Smoke("Smoke", 3, "#3A3A3E", "#5A5A60", 1f, 1.5f, 0.8f),
        },
        "BirdTrail" => new[]
        {
            new ParticleLayer("Puff", ParticleShape.Puff, 1)
            {
                // With Speed 0 the puff gets no push of its own, so the trail has to come from the
                // places where puffs are emitted. It shrinks to 0.3 of its size while fading, from
                // 0.5 to 0.15 units at the largest, so the older end of the trail tapers.
                Lifetime = new(0.7f, 0.9f), Speed = 0f, Size = new(0.4f, 0.5f), Grow = new[] { 1f, 0.8f, 0.3f }, Fade = FadeOut,
            }.Colors("#FFFFFF", "#F2F2F2", 0.85f),
        },
        "TeleportShimmer" => new[]
        {
            new ParticleLayer("Shimmer", ParticleShape.Sparkle, 8)
            {
                // Negative Gravity makes the sparkles rise, and FadeSmoke brings them in from
                // nothing, so they seem to well up instead of flashing on.
                Additive = true, Lifetime = new(0.8f, 1.2f), Speed = new(1f, 2f), Size = new(0.25f, 0.45f), Gravity = -0.6f,
                Shape = ParticleSystemShapeType.Cone, Angle = 20f, Radius = 0.8f, Fade = FadeSmoke,
            }.Colors("#8FF0C8", "#E0FFF4"),
            Shock("Ring", "#8FF0C8", 0.6f, 3f, 0.4f, additive: true),
        },
        "StarBurst" => new[]
        {
            Flash("Glow", "#FFE14D", 2.5f, 0.3f),
            new ParticleLayer("Stars", ParticleShape.Sparkle, 16)
            {
                Additive = true, Lifetime = new(0.6f, 1f), Speed = new(4f, 8f), Size = new(0.5f, 0.9f), Drag = 3f,
                Shape = ParticleSystemShapeType.Sphere, Radius = 0.2f, Spin = new(-180f, 180f),
            }.Colors("#FFE14D", "#FFF6C0"),
        },

        "WorldImpactSand" => Ground("#E9D7A1", "#D9C285", "#F2E3B5"),
        "WorldImpactStone" => Ground("#B0B0B0", "#8A8A8A", "#C4C4C4"),
        "WorldImpactSnow" => Ground("#F4FAFF", "#E4F0FA", "#FFFFFF"),

        EffectTemplates.BlockScoreParticleEffect => new[]
        {
            // The number shoots up out of the block, pops large as it slows and fades out at the top.
            new ParticleLayer("Score", ParticleShape.BlockScore, 1)
            {
                // Angle 0 and Radius 0 send the number straight along the cone's axis from a
                // single point, and Rotation 0 keeps its digits level. Grow takes it from 2.8 *
                // 0.25 = 0.7 units to a peak of 3.36 and back to 2.8. FadeLate holds it fully
                // visible for 0.7 of its life, about 0.77 s, which is the time left to read it.
                Lifetime = 1.1f, Speed = 6.5f, Size = 2.8f, Rotation = 0f, Drag = 3.2f,
                Shape = ParticleSystemShapeType.Cone, Angle = 0f, Radius = 0f,
                Grow = new[] { 0.25f, 1.2f, 1f, 1f, 1f, 0.95f }, Fade = FadeLate, Score = true,
            }.Colors("#FFE9A8", "#FFF4D0"),
            new ParticleLayer("Glints", ParticleShape.Sparkle, 3)
            {
                Additive = true, Lifetime = new(0.4f, 0.6f), Speed = new(1.5f, 3f), Size = new(0.3f, 0.45f), Drag = 2f,
                Shape = ParticleSystemShapeType.Sphere, Radius = 0f, Fade = FadeOut,
            }.Colors("#FFF1A0", "#FFFFFF"),
        },

        _ => throw new ArgumentException("no look for the particle effect '" + name + "'", nameof(name)),
    };

    // ---- families ----

    static ParticleLayer[] Poof(string a, string b, int count, float alpha) => new[]
    {
        new ParticleLayer("Puff", ParticleShape.Puff, count)
        {
            // The strong Drag stops the puffs early, so the cloud swells in place. Without it a
            // puff could travel 3.5 * 0.7 = 2.45 units, almost two blocks.
            Lifetime = new(0.45f, 0.7f), Speed = new(2f, 3.5f), Size = new(0.7f, 1.1f), Drag = 5f, Grow = Billow,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.3f, Fade = FadeLate, Spin = new(-60f, 60f),
        }.Colors(a, b, alpha),
        Stars("Glints", 3, "#FFFFFF", "#FFF6B0", 0.25f, 0.4f),
    };

    /// <summary>
    /// The shard count also sets the strength of the break: above 10 the shards fly faster and grow
    /// larger. Of the three callers only IceDestroy, with 16, passes that limit.
    /// </summary>
    static ParticleLayer[] Ice(int shards, int sparkles, int mist)
    {
        // A list rather than an array, because the frost layer is optional.
        var layers = new List<ParticleLayer>
        {
            new ParticleLayer("Shards", ParticleShape.Shard, shards)
            {
                // Only the upper ends change with the count; the lower ones stay at 4 and 0.3.
                // IceDamage with 7 shards gets speeds of 4 to 7, IceDestroy with 16 gets 4 to 10.
                // Exactly 10 still counts as small, so raising a damage count past 10 changes its
                // speed and size as well.
                Lifetime = new(0.6f, 1f), Speed = new(4f, shards > 10 ? 10f : 7f), Size = new(0.3f, shards > 10 ? 0.65f : 0.45f),
                Gravity = 3f, Spin = new(-540f, 540f), Grow = Shrink, Fade = FadeLate,
            }.Colors("#FFFFFF", "#B8ECFF", 0.9f),
            new ParticleLayer("Sparkles", ParticleShape.Sparkle, sparkles)
            {
                Additive = true, Lifetime = new(0.3f, 0.6f), Speed = new(1.5f, 4f), Size = new(0.35f, 0.65f), Drag = 2f,
                Shape = ParticleSystemShapeType.Sphere, Radius = 0.4f, Fade = FadeOut, Spin = new(-90f, 90f),
            }.Colors("#FFFFFF", "#DDF8FF"),
        };
        // A mist of 0 leaves the layer out altogether, so IceImpact has two layers while IceDamage
        // and IceDestroy have three.
        if (mist > 0) layers.Add(Smoke("Frost", mist, "#FFFFFF", "#DDF6FF", 0.9f, 1.4f, 0.45f));
        return layers.ToArray();
    }

    /// <summary>
    /// Also serves TntImpact, which passes reds. The light and dark colours reach the splinters,
    /// and dark is the first colour of the chips; the dust and the second chip colour are fixed
    /// wood tones whatever the caller passes.
    /// </summary>
    static ParticleLayer[] Wood(int splinters, int dust, int planks, string light, string dark)
    {
        // Dust is part of the base list, unlike the frost in Ice, so each caller should pass a
        // count for it; only the chips are optional.
        var layers = new List<ParticleLayer>
        {
            new ParticleLayer("Splinters", ParticleShape.Splinter, splinters)
            {
                // The same limit as in Ice: WoodDestroy with 16 splinters reaches speed 10 and
                // size 0.75, while 4 or 8 splinters stop at 7 and 0.55.
                Lifetime = new(0.6f, 1f), Speed = new(3.5f, splinters > 10 ? 10f : 7f), Size = new(0.4f, splinters > 10 ? 0.75f : 0.55f),
                Gravity = 3f, Spin = new(-600f, 600f), Grow = Shrink, Fade = FadeLate,
            }.Colors(light, dark),
            Smoke("Dust", dust, "#D8C2A0", "#EADBC4", 0.6f, 1f, 0.55f),
        };
        // Only WoodDestroy passes planks, so thick chips appear when a block breaks and not when
        // it is merely hit or damaged.
        if (planks > 0) layers.Add(Bits("Chips", ParticleShape.Chunk, planks, dark, "#8E5A2B", 0.35f, 0.6f, 4f, 8f, 3f));
        return layers.ToArray();
    }

    /// <summary>
    /// All four choices hang on the chip count, the dust's size included: RockDestroy with 14 chips
    /// gets dust of 1.1 to 1.6 units, RockDamage with 8 gets 0.7 to 1.1. Changing the dust count
    /// alters only how many puffs there are.
    /// </summary>
    static ParticleLayer[] Rock(int chips, int dust) => new[]
    {
            Bits("Chips", ParticleShape.Chunk, chips, "#C4C6CC", "#6E7179", 0.25f, chips > 10 ? 0.6f : 0.42f, 4f, chips > 10 ? 9f : 6.5f, 3.2f),
            Smoke("Dust", dust, "#A9A6A0", "#CFCCC6", chips > 10 ? 1.1f : 0.7f, chips > 10 ? 1.6f : 1.1f, 0.65f),
    };

    /// <summary>
    /// The layers end one after another: the ring after 0.3 s, the stars by 0.5 s and the smoke by
    /// 1.1 s, so the pop is seen first and the cloud lingers.
    /// </summary>
    static ParticleLayer[] PigBurst() => new[]
    {
        new ParticleLayer("GreenSmoke", ParticleShape.Puff, 14)
        {
            // The largest puff ends at 1.6 * 1.5 = 2.4 units, about two blocks wide, and the
            // slight negative Gravity lets the cloud float up.
            Lifetime = new(0.7f, 1.1f), Speed = new(3f, 6f), Size = new(1f, 1.6f), Drag = 4f, Grow = Billow,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.5f, Fade = FadeLate, Spin = new(-40f, 40f), Gravity = -0.2f,
        }.Colors("#A6E37A", "#6CC23A", 0.95f),
        Shock("Pop", "#FFFFFF", 0.8f, 4f, 0.3f),
        Stars("Stars", 6, "#FFFFFF", "#FFF1A0", 0.3f, 0.55f),
    };

    /// <summary>
    /// Timing keeps the layers from hiding each other. The flash is over at 0.22 s and the core by
    /// 0.4 s, while the smoke stays invisible for the first 15% of its life, 0.21 to 0.35 s, and
    /// then outlasts the rest at up to 2.3 s. The fire gets near-white Colors because its Tint
    /// supplies the hue as it cools from pale yellow to dark brown.
    /// </summary>
    static ParticleLayer[] Explosion() => new[]
    {
        Flash("Flash", "#FFF6D0", 9f, 0.22f),
        // Opaque fire balls read on any ground; the additive core on top makes them glow.
        new ParticleLayer("Fire", ParticleShape.Puff, 14)
        {
            Lifetime = new(0.45f, 0.75f), Speed = new(5f, 10f), Size = new(1.8f, 2.8f), Drag = 5f, Grow = Blast,
            Radius = 0.8f, Spin = new(-90f, 90f), Gravity = -0.3f,
            Tint = new[] { (Color.FromHex("#FFF6C0"), 0f), (Color.FromHex("#FFB43A"), 0.3f), (Color.FromHex("#E2541E"), 0.6f), (Color.FromHex("#4A3A34"), 1f) },
            Fade = new[] { (1f, 0f), (1f, 0.55f), (0.6f, 0.8f), (0f, 1f) },
        }.Colors("#FFFFFF", "#FFF0D0"),
        new ParticleLayer("Core", ParticleShape.Glow, 8)
        {
            Additive = true, Lifetime = new(0.25f, 0.4f), Speed = new(3f, 7f), Size = new(2f, 3.2f), Drag = 6f, Grow = Blast,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.5f, Fade = FadeOut,
        }.Colors("#FFE9A0", "#FF9A2E", 0.9f),
        new ParticleLayer("Smoke", ParticleShape.Puff, 12)
        {
            Lifetime = new(1.4f, 2.3f), Speed = new(3f, 7f), Size = new(1.8f, 2.8f), Drag = 3f, Gravity = -0.6f,
            Grow = new[] { 0.6f, 1.3f, 1.8f, 2.2f }, Radius = 0.8f,
            Fade = new[] { (0f, 0f), (0f, 0.15f), (0.75f, 0.3f), (0.6f, 0.6f), (0f, 1f) }, Spin = new(-30f, 30f),
        }.Colors("#6E6A66", "#9A958E", 0.8f),
        Bits("Debris", ParticleShape.Chunk, 12, "#6B4A30", "#3E2A1E", 0.3f, 0.6f, 9f, 16f, 3f),
        Sparks("Sparks", 12, "#FFE08A", "#FFB030", 10f, 18f),
    };

    /// <summary>A spell turning blocks to another material: a violet flash, then sparkles and bits of the new material.</summary>
    static ParticleLayer[] Alchemy(string color, string light, ParticleShape bits) => new[]
    {
        Flash("Flash", "#C58BFF", 4f, 0.3f),
        new ParticleLayer("Sparkles", ParticleShape.Sparkle, 16)
        {
            Additive = true, Lifetime = new(0.5f, 1f), Speed = new(3f, 7f), Size = new(0.3f, 0.6f), Drag = 2.5f, Gravity = -0.3f,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.5f, Spin = new(-120f, 120f),
            Tint = new[] { (Color.FromHex("#E2C4FF"), 0f), (Color.FromHex(light), 0.5f), (Color.FromHex(color), 1f) },
        }.Colors("#FFFFFF", "#FFFFFF"),
        Shock("Ring", color, 0.6f, 3.2f, 0.3f, additive: true),
        Bits("Bits", bits, 10, light, color, 0.35f, 0.6f, 4f, 8f, 2.5f),
    };

    /// <summary>
    /// The caller's colours go to the feathers alone; the two puffs stay whitish for each bird
    /// colour.
    /// </summary>
    static ParticleLayer[] Feathers(string color, string light) => new[]
    {
        new ParticleLayer("Feathers", ParticleShape.Feather, 8)
        {
            // Drag soon eats the burst and Gravity is only 0.35, against about 3 for solid debris,
            // so the feathers spread quickly and then sink slowly for up to 2 s.
            Lifetime = new(1.2f, 2f), Speed = new(2f, 5f), Size = new(0.45f, 0.75f), Drag = 3f, Gravity = 0.35f,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.3f, Spin = new(-150f, 150f), Fade = FadeLate,
        }.Colors(color, light),
        Puffs("Puff", 2, "#FFFFFF", "#F4F4F4", 0.6f, 0.9f),
    };

    /// <summary>
    /// The colour b is used twice, as the second colour of the sparks and the first of the puffs,
    /// so changing it shifts both. The ring has its own colour and opens to 4.5 * 1.5 = 6.75 units.
    /// </summary>
    static ParticleLayer[] Ability(string a, string b, string ring) => new[]
    {
        Shock("Ring", ring, 0.85f, 4.5f, 0.3f, additive: true),
        new ParticleLayer("Sparks", ParticleShape.Sparkle, 12)
        {
            Additive = true, Lifetime = new(0.35f, 0.6f), Speed = new(5f, 9f), Size = new(0.3f, 0.5f), Drag = 3f,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.2f, Fade = FadeOut,
        }.Colors(a, b),
        Puffs("Puff", 3, b, "#FFFFFF", 0.6f, 0.9f),
    };

    /// <summary>
    /// The order is dust, dark, light, and all three are strings, so a swapped pair compiles and
    /// only looks wrong. The light colour is shared: dust clouds range from dust to light, grains
    /// from light to dark.
    /// </summary>
    static ParticleLayer[] Ground(string dust, string dark, string light) => new[]
    {
        Smoke("Dust", 6, dust, light, 0.7f, 1.1f, 0.7f),
        Bits("Grains", ParticleShape.Chunk, 6, light, dark, 0.12f, 0.22f, 3f, 6f, 3f),
    };

    // ---- layers ----

    static ParticleLayer Puffs(string name, int count, string a, string b, float min, float max) =>
        new ParticleLayer(name, ParticleShape.Puff, count)
        {
            Lifetime = new(0.4f, 0.6f), Speed = new(1.5f, 3f), Size = new(min, max), Drag = 4f, Grow = Billow,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.25f, Fade = FadeLate, Spin = new(-60f, 60f),
        }.Colors(a, b, 0.95f);

    /// <summary>
    /// The sizes are those before Billow, so a puff of 1 unit ends at 1.5, and alpha is the peak
    /// that FadeSmoke scales. Slow speeds and a faint upward pull make it hang and drift. Shape is
    /// left to the layer's own default.
    /// </summary>
    static ParticleLayer Smoke(string name, int count, string a, string b, float min, float max, float alpha) =>
        new ParticleLayer(name, ParticleShape.Puff, count)
        {
            Lifetime = new(0.7f, 1.1f), Speed = new(0.6f, 1.6f), Size = new(min, max), Drag = 2.5f, Gravity = -0.1f,
            Grow = Billow, Radius = 0.35f, Angle = 60f, Fade = FadeSmoke, Spin = new(-30f, 30f),
        }.Colors(a, b, alpha);

    /// <summary>
    /// Leaves Additive unset, unlike Sparks, so the stars do not depend on a dark background to
    /// show up.
    /// </summary>
    static ParticleLayer Stars(string name, int count, string a, string b, float min, float max) =>
        new ParticleLayer(name, ParticleShape.Sparkle, count)
        {
            Lifetime = new(0.3f, 0.5f), Speed = new(2f, 4f), Size = new(min, max), Drag = 3f,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.2f, Fade = FadeOut, Spin = new(-120f, 120f),
        }.Colors(a, b);

    /// <summary>
    /// The last five numbers are smallest size, largest size, slowest speed, fastest speed and
    /// gravity, and nothing but their order tells them apart. BalloonPop's 0.2, 0.38, 5, 9, 2.5
    /// gives small, quick scraps that fall a little more gently than wood chips at 3.
    /// </summary>
    static ParticleLayer Bits(string name, ParticleShape shape, int count, string a, string b, float min, float max, float slow, float fast, float gravity) =>
        new ParticleLayer(name, shape, count)
        {
            Lifetime = new(0.6f, 1.1f), Speed = new(slow, fast), Size = new(min, max), Gravity = gravity,
            Spin = new(-540f, 540f), Grow = Shrink, Fade = FadeLate, Radius = 0.3f, Angle = 45f,
        }.Colors(a, b);

    /// <summary>
    /// Callers choose the speed but not the size. Drag matters at the top end: the explosion's
    /// fastest spark, 18 for 0.8 s, would otherwise cover over 14 units, about half a level.
    /// </summary>
    static ParticleLayer Sparks(string name, int count, string a, string b, float slow, float fast) =>
        new ParticleLayer(name, ParticleShape.Sparkle, count)
        {
            Additive = true, Lifetime = new(0.4f, 0.8f), Speed = new(slow, fast), Size = new(0.22f, 0.42f), Drag = 1.5f, Gravity = 1.5f,
            Shape = ParticleSystemShapeType.Sphere, Radius = 0.3f, Fade = FadeOut,
        }.Colors(a, b);

    /// <summary>
    /// The angle sets how wide the cone sprays: 25 for a splash, 35 for the sweat of a scared pig.
    /// Rotation is fixed at 0 so that the drops are not turned at odd angles.
    /// </summary>
    static ParticleLayer Drops(string name, int count, string a, string b, float min, float max, float slow, float fast, float angle) =>
        new ParticleLayer(name, ParticleShape.Drop, count)
        {
            Lifetime = new(0.6f, 0.9f), Speed = new(slow, fast), Size = new(min, max), Gravity = 3f, Rotation = 0f,
            Shape = ParticleSystemShapeType.Cone, Angle = angle, Radius = 0.3f, Fade = FadeLate,
        }.Colors(a, b, 0.9f);

    /// <summary>
    /// A single glow that stays put, since Speed and Radius are both 0. It peaks at 1.4 times the
    /// given size as it fades, so the explosion's 9 ends at 12.6 units.
    /// </summary>
    static ParticleLayer Flash(string name, string color, float size, float life) =>
        new ParticleLayer(name, ParticleShape.Glow, 1)
        {
            Additive = true, Lifetime = life, Speed = 0f, Size = size, Grow = new[] { 0.6f, 1.2f, 1.4f }, Fade = FadeOut, Radius = 0f,
        }.Colors(color);

    /// <summary>
    /// One ring that opens by Wave without moving. The colour is passed twice because setting an
    /// alpha goes with a pair of colours, and equal ones leave no variation. The white pops use
    /// normal blending by default; the coloured rings ask for additive to glow.
    /// </summary>
    static ParticleLayer Shock(string name, string color, float alpha, float size, float life, bool additive = false) =>
        new ParticleLayer(name, ParticleShape.Ring, 1)
        {
            Additive = additive, Lifetime = life, Speed = 0f, Size = size, Grow = Wave, Fade = FadeOut, Radius = 0f, Rotation = 0f,
        }.Colors(color, color, alpha);
}
