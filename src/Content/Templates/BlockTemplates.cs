/*
 * Builds the block templates once, in the constructor, and then serves them by name through Get,
 * TryGet and Has. Each kind has a method that calls Begin for the common object (type data, mesh,
 * material, collider, optional rigidbody), then mostly Damage and Presentation, and last adds the
 * components of that kind. Begin also registers the block in byName and all, so the order of calls
 * in the constructor is the order of the list. LinkAlchemy is a second pass over the material
 * blocks, because their references need the blocks of all three materials to exist.
 */
namespace Content.Templates;

/// <summary>
/// Builds every block template that levels place: the material blocks in every shape (ice, wood and
/// rock, each with its half-broken and broken look), pigs, the boss pig, the four birds, the explosive
/// crate, the fan, the balloon, the rock sphere, the alchemy bombs, water, the teleport point and the
/// golden egg. Templates are found by name; the order of <see cref="All"/> is fixed (pool tokens).
/// </summary>
public sealed partial class BlockTemplates
{
    /// <summary>
    /// Each string is used as a template name prefix, a material key, an effect name prefix and, in
    /// lower case, a sound family. A new entry also needs its own arm in MaterialBlock's switch,
    /// which takes unknown names as Rock, and a place in LinkAlchemy, which spells the three names
    /// out.
    /// </summary>
    public static readonly string[] Materials = { "Ice", "Wood", "Rock" };

    /// <summary>The shapes of the material blocks and their sizes in level units.</summary>
    public static readonly (string name, ShapeKind kind, Vector3 size)[] Shapes =
    {
        ("Cube", ShapeKind.Box, new Vector3(1f, 1f, 1f)),
        ("SmallCube", ShapeKind.Box, new Vector3(0.5f, 0.5f, 0.5f)),
        ("Plank2", ShapeKind.Box, new Vector3(2f, 0.5f, 1f)),
        ("Plank4", ShapeKind.Box, new Vector3(4f, 0.5f, 1f)),
        ("Plank6", ShapeKind.Box, new Vector3(6f, 0.5f, 1f)),
        ("SlabThin", ShapeKind.Box, new Vector3(3f, 0.25f, 3f)),
        ("SlabThick", ShapeKind.Box, new Vector3(3f, 0.5f, 3f)),
        ("Wedge", ShapeKind.Wedge, new Vector3(1f, 1f, 1f)),
        ("Cylinder", ShapeKind.Cylinder, new Vector3(1f, 1f, 1f)),
        ("Sphere", ShapeKind.Sphere, new Vector3(1f, 1f, 1f)),
    };

    public const string Pig = "Pig";
    public const string BossPig = "BossPig";
    public const string Tnt = "Tnt";
    public const string Fan = "Fan";
    public const string Balloon = "Balloon";
    public const string RockSphere = "RockSphere";
    public const string Water = "Water";
    public const string TeleportationPoint = "TeleportationPoint";
    public const string GoldenEgg = "GoldenEgg";
    /// <summary>
    /// Every template is built in block units (a cube is 1) and scaled by this to level units. The
    /// scale sets the masses (volume × density) against the kinds' fixed health: at 1.25 a firm shot
    /// breaks wood and knocks a pig out, a gentle one does not, a tower's fall finishes what a shot
    /// starts, and rock holds out against all but heavy hits. At 1.5 every level fell to one bird.
    /// </summary>
    public const float Unit = 1.25f;

    /// <summary>
    /// Radii are in block units, before the root's scale: the balloon's 0.75 gives a 1.5 wide mesh,
    /// which Unit turns into 1.875 level units.
    /// </summary>
    public const float PigRadius = 0.5f;
    public const float BossPigRadius = 1f;
    public const float BirdRadius = 0.5f;
    public const float BalloonRadius = 0.75f;

    /// <summary>
    /// The key format for material blocks: Block("Wood", "Plank2") gives "Wood_Plank2".
    /// Registration and LinkAlchemy both go through here, so they cannot drift apart.
    /// </summary>
    public static string Block(string material, string shape) => material + "_" + shape;
    /// <summary>
    /// The enum member's own name becomes part of the key (BlockType.Red gives "Bird_Red"), so
    /// renaming a member renames its template.
    /// </summary>
    public static string Bird(BlockType kind) => "Bird_" + kind;
    public static string AlchemyBomb(BlockType target) => "AlchemyBomb_" + target;

    readonly ContentLook look;
    readonly EffectTemplates fx;
    /// <summary>
    /// Ordinal comparison makes lookups case-sensitive: "pig" does not find "Pig".
    /// </summary>
    readonly Dictionary<string, TavolinComponentLevelBlock> byName = new(StringComparer.Ordinal);
    readonly List<TavolinComponentLevelBlock> all = new();

    /// <summary>Every template in a fixed order.</summary>
    public IReadOnlyList<TavolinComponentLevelBlock> All => all;

    /// <summary>
    /// The call order below decides the positions in All. The three materials with ten shapes each
    /// take indices 0 to 29, material by material, so Wood_Cube is at 10. Inserting, removing or
    /// reordering a call, a material or a shape shifts what follows it.
    /// </summary>
    public BlockTemplates(ContentLook look, EffectTemplates fx)
    {
        // Both fields must be set before the first template method runs, since Begin reads look
        // and Presentation reads fx.
        this.look = look;
        this.fx = fx;
        foreach (var m in Materials)
            foreach (var (shape, kind, size) in Shapes)
                MaterialBlock(m, shape, kind, size);
        // Must come after the loop above: it fetches the material blocks with Get, which throws if
        // one is not registered yet.
        LinkAlchemy();
        PigTemplate(Pig, BlockType.Pig, PigRadius);
        PigTemplate(BossPig, BlockType.BossPig, BossPigRadius);
        foreach (var b in new[] { BlockType.Red, BlockType.Yellow, BlockType.Blue, BlockType.Black }) BirdTemplate(b);
        TntTemplate();
        FanTemplate();
        BalloonTemplate();
        RockSphereTemplate();
        foreach (var t in new[] { BlockType.Ice, BlockType.Wood, BlockType.Rock }) AlchemyBombTemplate(t);
        WaterTemplate();
        TeleportTemplate();
        EggTemplate();
    }

    public bool Has(string name) => byName.ContainsKey(name);

    /// <summary>
    /// Throws with the missing name in the message; use TryGet where an unknown name is a normal
    /// case.
    /// </summary>
    public TavolinComponentLevelBlock Get(string name) =>
        byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException("no block template '" + name + "'");

    /// <summary>
    /// On false the out value is null although its type does not say so, so check the result before
    /// using it.
    /// </summary>
    public bool TryGet(string name, out TavolinComponentLevelBlock template) => byName.TryGetValue(name, out template!);

    // ---- building blocks ----

    sealed class Parts
    {
        /// <summary>
        /// The null! fields hold only until Begin returns; it fills them all, so the kind methods
        /// can use them without checks.
        /// </summary>
        public SceneObject o = null!;
        public TavolinComponentLevelBlock block = null!;
        public BlockTypeData data = null!;
        public MeshFilter filter = null!;
        public MeshRenderer renderer = null!;
        public string material = "";
    }

    /// <summary>
    /// Creates and registers one template, so call it once per name: a repeated name would replace
    /// the entry in byName but leave both blocks in all.
    /// </summary>
    Parts Begin(string name, BlockType kind, ShapeKind shape, Vector3 size, string material, bool rigidbody, string meshShape)
    {
        var o = SceneObject.CreateTemplate(name);
        // The scale sits on the root, so meshes, colliders and child offsets are all given in
        // block units. A Plank2 of 2 × 0.5 × 1 comes out as 2.5 × 0.625 × 1.25 level units.
        o.Transform.LocalScale = new Vector3(Unit);
        var p = new Parts { o = o, material = material };
        p.data = o.AddComponent<BlockTypeData>();
        p.data.type = kind;
        p.filter = o.AddComponent<MeshFilter>();
        p.filter.SharedMesh = look.Mesh(meshShape, size, "", shape, material);
        p.renderer = o.AddComponent<MeshRenderer>();
        p.renderer.SharedMaterial = look.Material(material);
        // The collider follows the shape kind, not the mesh name. A sphere takes its radius from
        // size.X alone, and a kind without an arm gets a box.
        Collider col = shape switch
        {
            ShapeKind.Sphere => Sphere(o, size.X * 0.5f),
            ShapeKind.Wedge or ShapeKind.Cylinder => MeshShape(o, look.ColliderMesh(meshShape, size, shape)),
            _ => Box(o, size),
        };
        var block = o.AddComponent<TavolinComponentLevelBlock>();
        block.blockTypeData = p.data;
        block.col = col;
        block.optionalRendererComponent = p.renderer;
        // Kinds that pass false (water, the teleport point) leave optionalRigidbody unset, so code
        // that reads it has to allow for null.
        if (rigidbody) block.optionalRigidbody = o.AddComponent<Rigidbody>();
        p.block = block;
        byName[name] = block;
        all.Add(block);
        return p;
    }

    static BoxCollider Box(SceneObject o, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    static SphereCollider Sphere(SceneObject o, float radius)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    static MeshCollider MeshShape(SceneObject o, Mesh mesh)
    {
        var c = o.AddComponent<MeshCollider>();
        c.Convex = true; // dynamic bodies need a convex shape
        c.SharedMesh = mesh;
        return c;
    }

    /// <summary>
    /// Needs the Parts from Begin, and with brokenMeshes the same mesh shape and size, so that the
    /// damaged looks match the intact one. Without brokenMeshes the two optional meshes stay unset
    /// and size is not read.
    /// </summary>
    DamageComponent Damage(Parts p, string meshShape, Vector3 size, bool brokenMeshes)
    {
        var dc = p.o.AddComponent<DamageComponent>();
        dc.levelBlock = p.block;
        dc.meshFilter = p.filter;
        if (brokenMeshes)
        {
            dc.optionalHalfBrokenMesh = look.Mesh(meshShape, size, "_HalfBroken", surface: p.material);
            dc.optionalBrokenMesh = look.Mesh(meshShape, size, "_Broken", surface: p.material);
        }
        p.block.optionalDamageComponent = dc;
        return dc;
    }

    /// <summary>Sounds and effects of a kind; the surface names the event family ("block/wood", ...).</summary>
    void Presentation(BlockTypeData d, string surface, string impactFx, string damageFx, string destroyFx, string hitFx, string destroySound)
    {
        d.soundSpawn = "block/spawn";
        d.soundDespawn = "block/despawn";
        // The family is a plain prefix: "block/wood" gives "block/wood/damage" and
        // "block/wood/impact/light".
        d.soundDamage = surface + "/damage";
        // Passed whole instead of built from the surface, because some kinds break unlike their
        // family: the crate sounds like wood when hit but ends with "explosion".
        d.soundDestroy = destroySound;
        d.soundImpactLight = surface + "/impact/light";
        d.soundImpactMedium = surface + "/impact/medium";
        d.soundImpactHeavy = surface + "/impact/heavy";
        d.soundImpactHit = surface + "/hit";
        d.prefabSpawnFx = fx.Get("SpawnPoof");
        d.prefabDespawnFx = fx.Get("DespawnPoof");
        d.prefabImpactFx = fx.Get(impactFx);
        d.prefabDamageFx = fx.Get(damageFx);
        d.prefabDestroyFx = fx.Get(destroyFx);
        d.prefabHitFx = fx.Get(hitFx);
        d.prefabScoreFx = null;
        d.scoreFx = fx.BlockScore;
    }

    // ---- the kinds ----

    void MaterialBlock(string material, string shape, ShapeKind kind, Vector3 size)
    {
        // Rock is the fallback arm, so a misspelt material would become a rock block without an
        // error.
        var type = material switch { "Ice" => BlockType.Ice, "Wood" => BlockType.Wood, _ => BlockType.Rock };
        var p = Begin(Block(material, shape), type, kind, size, material, true, shape);
        Damage(p, shape, size, true);
        // For "Wood" this gives the sound family "block/wood" and the effects WoodImpact,
        // WoodDamage and WoodDestroy; the impact effect also serves as the hit effect.
        Presentation(p.data, "block/" + material.ToLowerInvariant(), material + "Impact", material + "Damage", material + "Destroy", material + "Impact",
            "block/" + material.ToLowerInvariant() + "/destroy");
        // Only the original type is known at this point; the three reference blocks are filled in
        // by LinkAlchemy.
        var a = p.o.AddComponent<AlchemyComponent>();
        a.originalBlockType = type;
        p.block.optionalAlchemyComponent = a;
    }

    /// <summary>Every material block can turn into the same shape in the other two materials.</summary>
    void LinkAlchemy()
    {
        foreach (var (shape, _, _) in Shapes)
        {
            var ice = Get(Block("Ice", shape));
            var wood = Get(Block("Wood", shape));
            var rock = Get(Block("Rock", shape));
            foreach (var b in new[] { ice, wood, rock })
            {
                // The null-forgiving mark relies on MaterialBlock giving every material block an
                // AlchemyComponent.
                var a = b.optionalAlchemyComponent!;
                // The same three references go to each block, so one of them is always the block
                // itself.
                a.iceReferenceBlock = ice;
                a.woodReferenceBlock = wood;
                a.rockReferenceBlock = rock;
            }
        }
    }

    void TntTemplate()
    {
        var size = Vector3.One;
        var p = Begin(Tnt, BlockType.Tnt, ShapeKind.Box, size, "Tnt", true, "Crate");
        Damage(p, "Crate", size, true);
        // Wood sounds and damage effect while the crate holds, explosion effect and sound once it
        // is destroyed.
        Presentation(p.data, "block/wood", "TntImpact", "WoodDamage", "Explosion", "TntImpact", "explosion");
        var xpl = p.o.AddComponent<ExplosionComponent>();
        xpl.explosionRadius = 5f;
        xpl.explosionDamage = 300f;
        xpl.explosionForce = 20000f;
        p.block.optionalExplosionComponent = xpl;
    }

    void FanTemplate()
    {
        var size = new Vector3(1.5f, 1.5f, 0.5f);
        var p = Begin(Fan, BlockType.Fan, ShapeKind.Box, size, "Fan", true, "FanHousing");
        Damage(p, "FanHousing", size, true);
        Presentation(p.data, "block/rock", "RockImpact", "RockDamage", "FanDestroy", "RockImpact", "fan/destroy");
        var fan = p.o.AddComponent<FanComponent>();
        fan.levelBlock = p.block;
        // Set because Begin was called with rigidbody true; passing false there would leave null
        // here.
        fan.rb = p.block.optionalRigidbody!;
        var blades = new SceneObject("Blades", p.o.Transform);
        // The housing is 0.5 deep, so its front is at z = 0.25; 0.3 puts the blades' centre just
        // in front of it.
        blades.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        // The blade mesh is thin along y (0.1); a quarter turn about x lays that axis along the
        // fan's forward z.
        blades.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        blades.AddComponent<MeshFilter>().SharedMesh = look.Mesh("FanBlades", new Vector3(1.3f, 0.1f, 1.3f));
        blades.AddComponent<MeshRenderer>().SharedMaterial = look.Material("FanBlade");
        fan.optionalBlades = blades.Transform;
        // The wind volume starts at the fan's face and reaches along its forward axis; the level
        // factory stretches it to the fan's range.
        var vortex = new SceneObject("WindVortex", p.o.Transform);
        fan.windVortexCol = vortex.AddComponent<BoxCollider>();
        fan.windVortexCol.IsTrigger = true;
        fan.windVortexCol.Size = new Vector3(3f, 3f, 1f);
        // With a depth of 1 the centre at 0.5 makes the box run from z = 0 to 1. Stretching the
        // child along z therefore moves only the far end: a scale of 8 covers 0 to 8.
        fan.windVortexCol.Center = new Vector3(0f, 0f, 0.5f);
        fan.windVortex = vortex.AddComponent<WindVortexComponent>();
        fan.windVortex.fan = fan;
        // The wind shows as a steady stream of streaks along the fan's axis. It hangs from the fan, not
        // from the wind volume, whose length the level factory stretches to the fan's range.
        var windObject = new SceneObject("WindFx", p.o.Transform);
        windObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var wind = windObject.AddComponent<ParticleSystem>();
        ParticleLook.Configure(wind, EffectRecipes.For("FanWind")[0]);
        // These settings follow Configure so that they override the recipe: no bursts, but an
        // endless stream.
        wind.Bursts = Array.Empty<ParticleBurst>();
        wind.Loop = true;
        wind.PlayOnAwake = true;
        wind.RateOverTime = 8f;
        // At 8 particles a second the cap of 16 is reached only if a particle lives 2 seconds or
        // longer.
        wind.MaxParticles = 16;
        fan.windFX = wind.Transform;
        p.block.optionalFanComponent = fan;
    }

    void BalloonTemplate()
    {
        var size = new Vector3(BalloonRadius * 2f);
        var p = Begin(Balloon, BlockType.Balloon, ShapeKind.Sphere, size, "Balloon", true, "Balloon");
        // No broken meshes: a balloon has a single look, and the pop effect stands for impact,
        // damage, destruction and hit alike.
        Damage(p, "Balloon", size, false);
        Presentation(p.data, "balloon", "BalloonPop", "BalloonPop", "BalloonPop", "BalloonPop", "balloon/pop");
        var balloon = p.o.AddComponent<BalloonComponent>();
        balloon.rb = p.block.optionalRigidbody!;
        balloon.joint = p.o.AddComponent<SpringJoint>();
        balloon.joint.Spring = 60f;
        balloon.joint.Damper = 2f;
        var rope = new SceneObject("Rope", p.o.Transform).AddComponent<LineRenderer>();
        rope.SharedMaterial = look.Material("Rope");
        balloon.rope = rope;
        p.block.optionalBalloonComponent = balloon;
    }

    /// <summary>
    /// A kind of its own, not a Rock material block: it borrows rock's sounds and effects but gets
    /// no AlchemyComponent, so LinkAlchemy does not touch it.
    /// </summary>
    void RockSphereTemplate()
    {
        var size = new Vector3(1.5f);
        var p = Begin(RockSphere, BlockType.RockSphere, ShapeKind.Sphere, size, "RockSphere", true, "Boulder");
        Damage(p, "Boulder", size, true);
        Presentation(p.data, "block/rock", "RockImpact", "RockDamage", "RockDestroy", "RockImpact", "block/rock/destroy");
    }

    void AlchemyBombTemplate(BlockType target)
    {
        var size = new Vector3(1f);
        // One key for two lookups: "AlchemyIce" names both the flask's material and the effect
        // played on destruction.
        var look2 = "Alchemy" + target;
        var p = Begin(AlchemyBomb(target), BlockType.AlchemyBomb, ShapeKind.Sphere, size, look2, true, "Flask");
        Damage(p, "Flask", size, false);
        Presentation(p.data, "block/ice", "IceImpact", "IceDamage", look2, "IceImpact", "alchemy/burst");
        var a = p.o.AddComponent<AlchemyExplosionComponent>();
        a.levelBlock = p.block;
        a.targetBlockType = target;
        a.explosionRadius = 5f;
        p.block.optionalAlchemyExplosionComponent = a;
    }

    void WaterTemplate()
    {
        var size = new Vector3(3f, 0.1f, 3f);
        // Water has no rigidbody and no DamageComponent, so both optional fields stay unset on its
        // block.
        var p = Begin(Water, BlockType.Water, ShapeKind.Box, size, "Water", false, "Pond");
        Presentation(p.data, "water", "Splash", "Splash", "Splash", "Splash", "water/splash");
        // Must follow Presentation, which sets the common "block/spawn" for every kind.
        p.data.soundSpawn = "water/spawn";
    }

    void TeleportTemplate()
    {
        var size = new Vector3(2f, 0.1f, 2f);
        var p = Begin(TeleportationPoint, BlockType.TeleportationPoint, ShapeKind.Box, size, "Teleport", false, "TeleportPad");
        Presentation(p.data, "block/ice", "TeleportShimmer", "TeleportShimmer", "TeleportShimmer", "TeleportShimmer", "teleport");
        var point = p.o.AddComponent<TeleportationComponent>();
        point.levelBlock = p.block;
        // The three child objects are created and assigned before PadLook.Build receives the
        // point.
        point.regularMarkerGeo = new SceneObject("Marker", p.o.Transform);
        point.arrowIconGeo = new SceneObject("Arrow", p.o.Transform);
        point.hoverVisual = new SceneObject("Hover", p.o.Transform);
        PadLook.Build(point);
        p.block.optionalTeleportationComponent = point;
    }

    void EggTemplate()
    {
        var size = new Vector3(0.5f, 0.7f, 0.5f);
        // The collider is a sphere of radius 0.3 in block units, 0.375 after the root's scale.
        var p = Begin(GoldenEgg, BlockType.GoldenEgg, ShapeKind.Sphere, new Vector3(0.6f), "GoldenEgg", true, "Egg");
        Damage(p, "Egg", size, false);
        Presentation(p.data, "egg", "EggHit", "EggHit", "EggCollect", "EggHit", "egg/collect");
        p.block.optionalGoldenEggComponent = p.o.AddComponent<DremmComponentGoldenEgg>();
    }
}

/// <summary>
/// Begin picks the collider from this: a primitive for Box and Sphere, a convex mesh for Wedge and
/// Cylinder.
/// </summary>
public enum ShapeKind { Box, Sphere, Wedge, Cylinder }
