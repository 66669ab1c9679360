namespace Content.Templates;

/// <summary>
/// The pigs and birds: their physics roots (collider, body, mass and scale are what the levels are
/// tuned on, so they stay plain spheres) and, under them, toy-like models made of primitive meshes
/// that the animators pose and the look-at turns.
/// </summary>
/// <remarks>
/// Every model hangs under a child "Visual" that the clips squash, hop and tilt; the root is never
/// animated. Pigs turn their face ("Neck": snout, ears, eyes, brows) over a round body; birds turn
/// as a whole. Each eye is a white ball whose transform the look-at turns, carrying its pupil on
/// its front, so the pupils roll across the whites.
/// </remarks>
public sealed partial class BlockTemplates
{
    CharacterKit? kit;
    CharacterKit Kit => kit ??= new CharacterKit(look);

    /// <summary>The animator programs of the characters, built once and shared by every copy.</summary>
    public AnimatorController PigController => Kit.Animations.Pig;
    public AnimatorController BossPigController => Kit.Animations.BossPig;
    public AnimatorController BirdController => Kit.Animations.Bird;

    void PigTemplate(string name, BlockType kind, float radius)
    {
        var size = new Vector3(radius * 2f);
        bool boss = kind == BlockType.BossPig;
        var p = Begin(name, kind, ShapeKind.Sphere, size, name, true, name);
        p.renderer.Enabled = false; // the pig draws through its model
        Damage(p, name, size, false);
        var pig = p.o.AddComponent<TavolinComponentPig>();
        pig.levelBlock = p.block;
        pig.rb = p.block.optionalRigidbody!;
        pig.col = (SphereCollider)p.block.col;
        pig.anim = p.o.AddComponent<Animator>();
        p.o.AddComponent<PigEvenListener>();
        var model = Kit.BuildPig(p.o.Transform, radius, boss);
        pig.anim.Controller = Kit.Animations.ForPig(p.o.Transform, radius, boss);
        pig.skinnedMeshRenderer = model.skin;
        pig.halfBrokenMaterial = Kit.Material(boss ? "BossSkin_HalfBroken" : "PigSkin_HalfBroken");
        pig.brokenMaterial = Kit.Material(boss ? "BossSkin_Broken" : "PigSkin_Broken");
        pig.character = Character(p.o, pig.anim, model);
        pig.scaredParticleSystem = Kit.SweatDrops(model.neck, radius);
        if (boss)
        {
            // Slow pushes of blocks resting on the boss barely hurt it: it must be hit.
            pig.optionalOtherBlockVelocityThreshold = 2f;
            pig.optionalBossPigDamageMultiplier = 0.1f;
            pig.optionalHatMesh = model.hat!.GetComponent<MeshFilter>();
            pig.optionalHatMeshRenderer = model.hat.GetComponent<MeshRenderer>();
        }
        p.block.optionalPigComponent = pig;
        var surface = boss ? "boss" : "grubhog";
        Presentation(p.data, surface, "PigImpact", "PigDamage", "PigDestroy", "PigHit", surface + "/destroy");
        p.data.soundSpawn = "grubhog/spawn";
        p.data.scoreFx = fx.PigScore;
        var wind = p.o.AddComponent<WindComponent>();
        wind.maxWindPoints = 1;
        p.block.optionalWindComponent = wind;
    }

    static InteractiveCharacterComponent Character(SceneObject o, Animator anim, CharacterModel model)
    {
        var c = o.AddComponent<InteractiveCharacterComponent>();
        c.anim = anim;
        CharacterRig.Configure(c, model);
        return c;
    }

    void BirdTemplate(BlockType kind)
    {
        var size = new Vector3(BirdRadius * 2f);
        var p = Begin(Bird(kind), kind, ShapeKind.Sphere, size, kind.ToString(), true, "Bird" + kind);
        p.renderer.Enabled = false;
        var bird = p.o.AddComponent<TavolinComponentBird>();
        bird.levelBlock = p.block;
        bird.rb = p.block.optionalRigidbody!;
        bird.col = (SphereCollider)p.block.col;
        bird.anim = p.o.AddComponent<Animator>();

        // The black bird's body glows through "_EmissionAdd" while its fuse burns.
        var body = kind == BlockType.Black
            ? new Material(Shader.Find("Standard")) { Name = "Black_EmissionAdd", Color = look.Material("Black").Color }
            : look.Material(kind.ToString());
        body.SetFloat("_EmissionAdd", 0f);
        body.SetFloat("_Glossiness", 0.35f);
        var model = Kit.BuildBird(p.o.Transform, BirdRadius, kind, body);
        bird.anim.Controller = Kit.Animations.ForBird(p.o.Transform, BirdRadius);
        bird.optionalSkinnedMeshRenderer = model.skin;
        bird.character = Character(p.o, bird.anim, model);
        bird.trail = Kit.Trail(p.o.Transform, kind);
        // The launch starts the trail; a waiting bird leaves none.
        bird.trail.PlayOnAwake = false;
        bird.stayAliveForSeconds = 10f;
        bird.birdStartScale = Unit; // the level factory gives birds this uniform scale
        bird.prefabLaunchFx = fx.Get("LaunchPuff");
        bird.prefabSpecialAbilityFx = kind switch
        {
            BlockType.Yellow => fx.Get("DashBurst"),
            BlockType.Blue => fx.Get("SplitBurst"),
            BlockType.Black => fx.Get("BlackAbility"),
            _ => null,
        };
        if (kind == BlockType.Yellow)
            bird.optionalSpeedTrail = new SceneObject("SpeedTrail", p.o.Transform).AddComponent<TrailRenderer>();
        if (kind == BlockType.Black)
        {
            bird.optionalFuseEffect = Kit.FuseSparks(model.fuseTip!);
            // The bird puts its fuse away as it wakes, so the fuse's own reserve would wait for the
            // first fuse in play: the bird's reserves it (and every other effect below it) when the copy is made.
            p.o.GetOrAddComponent<ParticleBufferReserve>();
            var xpl = p.o.AddComponent<ExplosionComponent>();
            xpl.explosionRadius = 6f;
            xpl.explosionDamage = 400f;
            xpl.explosionForce = 30000f;
            p.block.optionalExplosionComponent = xpl;
        }
        p.block.optionalBirdComponent = bird;
        var feather = "Feather" + kind;
        Presentation(p.data, "bird", feather, feather, feather, feather, "bird/destroy");
        p.data.soundSpawn = "bird/spawn";
        p.data.scoreFx = fx.BirdScore;
        if (kind == BlockType.Black)
        {
            p.data.soundFuse = "gorrum/fuse";
            p.data.prefabFuseFx = fx.Get("Fuse");
            p.data.soundDestroy = "explosion";
            p.data.prefabDestroyFx = fx.Get("Explosion");
        }
    }
}

/// <summary>The transforms of a built model that the rig and the damage model need.</summary>
sealed class CharacterModel
{
    public Transform visual = null!;
    public Transform neck = null!;
    public Transform leftEye = null!;
    public Transform rightEye = null!;
    public SkinnedMeshRenderer skin = null!;
    /// <summary>Each eye's rest direction (Euler degrees), which the look-at swings around.</summary>
    public Vector3 leftEyeCentre, rightEyeCentre;
    public SceneObject? hat;
    public Transform? fuseTip;
}

/// <summary>
/// The look-at tuning of the models: the eyes look along their +z at rest and turn at most
/// <see cref="MaxEyeDegrees"/> from their centre directions, which keeps each pupil on the part of
/// the white that stands out of the head. The neck turns the face half-way toward the player.
/// </summary>
static class CharacterRig
{
    public const float MaxEyeDegrees = 32f;

    public static void Configure(InteractiveCharacterComponent c, CharacterModel model)
    {
        c.neck = model.neck;
        c.leftEye = model.leftEye;
        c.rightEye = model.rightEye;
        c.frontDirectionEyes = new Vector3(0f, 0f, 1f);
        c.upDirectionEyes = new Vector3(0f, 1f, 0f);
        c.frontRotationEyes = Vector3.Zero;
        c.frontRotationNeck = Vector3.Zero;
        c.leftEyeCenterRotation = model.leftEyeCentre;
        c.rightEyeCenterRotation = model.rightEyeCentre;
        c.maxDegreesFromCenter = MaxEyeDegrees;
        c.useLocal = true;
        // A calm gaze: the eyes rest about a second on a target before moving on.
        c.targetSwitchDelay = 1.1f;
        c.targetSwitchDelayVariation = 0.4f;
        // The face follows the player a little to the side too, and turns in about half a second.
        c.neckLookWeight = 0.5f;
        c.neckBlendSwitchTimescale = 2f;
        c.neckLookDotMin = 0.3f;
        c.eyesLookDotMin = 0.2f;
        c.alsoLookBehind = false;
    }
}

/// <summary>
/// Materials, meshes and builders of the character models, made once per template set. Sizes are
/// in block units relative to the character's radius r, so the boss is the same pig twice as big.
/// </summary>
sealed class CharacterKit
{
    readonly ContentLook look;
    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    readonly Mesh sphere, smallSphere, cylinder, box, pyramid, spike, prism;
    public readonly CharacterAnimations Animations;

    /// <summary>Character palette: name, colour, glossiness.</summary>
    static readonly (string name, string hex, float gloss)[] palette =
    {
        ("PigSkin", "#7FD34E", 0.3f), ("BossSkin", "#6BBF3C", 0.3f), ("PigSnout", "#A6E87A", 0.25f),
        ("PigNostril", "#2E6A1C", 0.1f), ("PigEar", "#6CC03F", 0.25f), ("PigEarInner", "#4E9A2E", 0.1f),
        ("PigBrow", "#2F5E1E", 0.1f), ("EyeWhite", "#FFFFFF", 0.7f), ("Pupil", "#15151A", 0.8f),
        ("Glint", "#FFFFFF", 0f), ("Beak", "#F6A823", 0.4f), ("BeakLower", "#E08A14", 0.35f),
        ("Feather", "#1E1E24", 0.15f), ("RedBelly", "#F4DDB8", 0.2f), ("RedCrest", "#C92A22", 0.2f),
        ("YellowBelly", "#FBE9A0", 0.2f), ("BlueBelly", "#CFEAFB", 0.2f), ("BlueTuft", "#2F7FC2", 0.2f),
        ("BlackBelly", "#4A4A56", 0.2f), ("BirdBrow", "#1A1A1E", 0.1f), ("Fuse", "#CDB68A", 0.1f),
        ("Crown", "#F7C531", 0.85f), ("Jewel", "#E23A5A", 0.9f),
    };

    public CharacterKit(ContentLook look)
    {
        this.look = look;
        foreach (var (name, hex, gloss) in palette)
        {
            var m = new Material(Shader.Find("Standard")) { Name = name, Color = Color.FromHex(hex) };
            m.SetFloat("_Glossiness", gloss);
            m.SetFloat("_EmissionAdd", name == "Glint" ? 1f : 0f);
            materials[name] = m;
        }
        Bruised("PigSkin");
        Bruised("BossSkin");
        // A level shows a dozen characters of some ten spheres each. At the sizes they are seen these
        // counts look as round as finer ones and cost half the triangles, which a software
        // rasteriser sets up one at a time.
        sphere = Named(Mesh.CreateSphere(0.5f, 16, 12), "CharacterSphere");
        smallSphere = Named(Mesh.CreateSphere(0.5f, 10, 7), "CharacterSmallSphere");
        cylinder = Named(Mesh.CreateCylinder(0.5f, 1f, 20), "CharacterCylinder");
        CharacterMeshes.AddCoarserSpheres(sphere, smallSphere);
        CharacterMeshes.AddCoarserCylinders(cylinder);
        box = Named(Mesh.CreateBox(1f), "CharacterBox");
        pyramid = Named(CharacterMeshes.Pyramid(4), "CharacterPyramid");
        spike = Named(CharacterMeshes.Pyramid(6), "CharacterSpike");
        prism = Named(CharacterMeshes.RoundedPrism(), "CharacterPrism");
        Animations = new CharacterAnimations();
    }

    static Mesh Named(Mesh m, string name)
    {
        m.Name = name;
        return m;
    }

    public Material Material(string name) =>
        materials.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException("no character material '" + name + "'");

    /// <summary>
    /// The half-broken and broken skins: the green painted into a texture with purple bruises
    /// over it (the material itself white), more, bigger and on a duller green when broken, so a
    /// hurt pig reads at table distance.
    /// </summary>
    void Bruised(string skin)
    {
        var green = materials[skin].Color;
        var half = new Material(materials[skin]) { Name = skin + "_HalfBroken", Color = Color.White };
        half.MainTexture = BruiseTexture(skin + "HalfBruises", Color.Lerp(green, new Color(0.6f, 0.62f, 0.4f), 0.15f), 3, 0.8f);
        materials[half.Name] = half;
        var broken = new Material(materials[skin]) { Name = skin + "_Broken", Color = Color.White };
        broken.MainTexture = BruiseTexture(skin + "Bruises", Color.Lerp(green, new Color(0.55f, 0.55f, 0.38f), 0.3f), 7, 1f);
        materials[broken.Name] = broken;
    }

    /// <summary>
    /// The skin colour with purple-blue blotches (darker at their hearts), laid out in the
    /// sphere's (u around from +x, v up) coordinates: on the forehead, the cheeks, the sides and
    /// the back.
    /// </summary>
    static Texture2D BruiseTexture(string name, Color skin, int count, float size)
    {
        const int W = 128, H = 64;
        var spots = new (float u, float v, float r)[]
        {
            (0.31f, 0.8f, 0.07f), (0.13f, 0.52f, 0.08f), (0.62f, 0.62f, 0.09f), (0.2f, 0.3f, 0.06f),
            (0.4f, 0.4f, 0.065f), (0.85f, 0.55f, 0.1f), (0.02f, 0.74f, 0.07f),
        };
        var bruise = Color.FromHex("#8A64B8");
        var heart = Color.FromHex("#5A3F86");
        var px = new Color[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                float k = 0f;
                for (int i = 0; i < count && i < spots.Length; i++)
                {
                    var s = spots[i];
                    float du = MathF.Min(MathF.Abs(u - s.u), 1f - MathF.Abs(u - s.u));
                    // A v step spans half the angle of a u step on the sphere.
                    float d = MathF.Sqrt(du * du + (v - s.v) * (v - s.v) * 0.25f) / (s.r * size);
                    k = MathF.Max(k, d < 1f ? 1f - d * d : 0f);
                }
                var c = Color.Lerp(skin, bruise, MathF.Min(1f, k * 2.2f));
                c = Color.Lerp(c, heart, MathF.Max(0f, k * 1.6f - 0.6f));
                c.A = 1f;
                px[y * W + x] = c;
            }
        var t = new Texture2D(W, H, TextureFormat.RGBA32, false) { Name = name, WrapMode = TextureWrapMode.Repeat };
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    // ---- building ----

    static Transform Node(Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler.HasValue) o.Transform.LocalRotation = MathX.Euler(euler.Value);
        return o.Transform;
    }

    /// <summary>A drawn part: a shared mesh scaled into shape, without shadows unless it is big.</summary>
    Transform Part(Transform parent, string name, Mesh mesh, string material, Vector3 position, Vector3 scale, Vector3? euler = null, bool shadow = false)
    {
        var t = Node(parent, name, position, euler);
        t.LocalScale = scale;
        t.SceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = t.SceneObject.AddComponent<MeshRenderer>();
        r.SharedMaterial = Material(material);
        r.ShadowCastingMode = shadow ? ShadowCastingMode.On : ShadowCastingMode.Off;
        return t;
    }

    SkinnedMeshRenderer Body(Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var t = Node(parent, "Body", position);
        t.LocalScale = scale;
        var skin = t.SceneObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = material;
        skin.RootBone = t;
        return skin;
    }

    /// <summary>
    /// An eye at <paramref name="position"/> of radius <paramref name="e"/>, looking along
    /// <paramref name="centre"/> at rest; its pupil sits on its front with a small glint.
    /// </summary>
    Transform Eye(Transform parent, string name, Vector3 position, float e, Vector3 centre, float pupil = 0.5f)
    {
        // The eye itself stays unscaled (the clips blink it by its height); its white is a child.
        var eye = Node(parent, name, position, centre);
        var white = Part(eye, "White", sphere, "EyeWhite", Vector3.Zero, new Vector3(e * 2f));
        // In the white's unit space (radius 0.5): a flattened dark disc on its front.
        var p = Part(white, "Pupil", smallSphere, "Pupil", new Vector3(0f, 0f, 0.41f), new Vector3(pupil, pupil, pupil * 0.55f));
        Part(p, "Glint", smallSphere, "Glint", new Vector3(0.18f, 0.22f, 0.38f), new Vector3(0.3f));
        return eye;
    }

    public CharacterModel BuildPig(Transform root, float r, bool boss)
    {
        var m = new CharacterModel();
        m.visual = Node(root, "Visual", Vector3.Zero);
        m.skin = Body(m.visual, sphere, Material(boss ? "BossSkin" : "PigSkin"), Vector3.Zero, new Vector3(r * 2f));
        m.skin.ShadowCastingMode = ShadowCastingMode.On;
        var face = m.neck = Node(m.visual, "Neck", Vector3.Zero);

        Part(face, "Snout", cylinder, "PigSnout", new Vector3(0f, -0.1f * r, 0.96f * r), new Vector3(0.62f * r, 0.26f * r, 0.48f * r), new Vector3(90f, 0f, 0f));
        Part(face, "NostrilL", smallSphere, "PigNostril", new Vector3(-0.13f * r, -0.1f * r, 1.09f * r), new Vector3(0.11f * r, 0.17f * r, 0.05f * r));
        Part(face, "NostrilR", smallSphere, "PigNostril", new Vector3(0.13f * r, -0.1f * r, 1.09f * r), new Vector3(0.11f * r, 0.17f * r, 0.05f * r));
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = Node(face, side < 0 ? "EarL" : "EarR", new Vector3(side * 0.5f * r, 0.78f * r, 0.1f * r), new Vector3(-10f, 0f, -side * 32f));
            Part(ear, "Flap", smallSphere, "PigEar", new Vector3(0f, 0.1f * r, 0f), new Vector3(0.36f * r, 0.34f * r, 0.14f * r));
            Part(ear, "Inner", smallSphere, "PigEarInner", new Vector3(0f, 0.1f * r, 0.05f * r), new Vector3(0.22f * r, 0.2f * r, 0.06f * r));
        }
        float e = 0.27f * r;
        var eyeAt = Vector3.Normalize(new Vector3(0.3f, 0.32f, 0.9f)) * (0.97f * r);
        m.leftEyeCentre = new Vector3(-4f, -7f, 0f);
        m.rightEyeCentre = new Vector3(-4f, 7f, 0f);
        m.leftEye = Eye(face, "LeftEye", new Vector3(-eyeAt.X, eyeAt.Y, eyeAt.Z), e, m.leftEyeCentre, boss ? 0.42f : 0.5f);
        m.rightEye = Eye(face, "RightEye", eyeAt, e, m.rightEyeCentre, boss ? 0.42f : 0.5f);
        // Brows: a mischievous frown at rest (the left brow turned about +z lifts its inner end,
        // so the inner ends sit a little low); the clips frown harder and lift them.
        float thick = boss ? 0.11f : 0.08f;
        Part(face, "BrowL", box, "PigBrow", new Vector3(-0.29f * r, 0.63f * r, 0.84f * r), new Vector3(0.36f * r, thick * r, 0.1f * r), new Vector3(-25f, 0f, -10f));
        Part(face, "BrowR", box, "PigBrow", new Vector3(0.29f * r, 0.63f * r, 0.84f * r), new Vector3(0.36f * r, thick * r, 0.1f * r), new Vector3(-25f, 0f, 10f));
        if (boss) m.hat = Crown(face, r);
        return m;
    }

    /// <summary>A gold band with spikes and a jewel; the band is the hat mesh of the boss.</summary>
    SceneObject Crown(Transform face, float r)
    {
        var hat = Part(face, "Hat", cylinder, "Crown", new Vector3(0f, 0.9f * r, -0.05f * r), new Vector3(0.8f * r, 0.24f * r, 0.8f * r), new Vector3(-8f, 0f, 6f), shadow: true);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f + MathF.PI * 0.5f;
            // In the band's unit space: on its rim, standing up from its top.
            Part(hat, "Spike" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), spike, "Crown",
                new Vector3(MathF.Cos(a) * 0.42f, 0.9f, MathF.Sin(a) * 0.42f), new Vector3(0.22f, 0.22f, 0.9f), new Vector3(-90f, 0f, 0f));
            Part(hat, "Pearl" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), smallSphere, "Crown",
                new Vector3(MathF.Cos(a) * 0.42f, 1.42f, MathF.Sin(a) * 0.42f), new Vector3(0.12f, 0.4f, 0.12f));
        }
        Part(hat, "Jewel", smallSphere, "Jewel", new Vector3(0f, 0f, 0.5f), new Vector3(0.2f, 0.6f, 0.08f));
        return hat.SceneObject;
    }

    public CharacterModel BuildBird(Transform root, float r, BlockType kind, Material body)
    {
        var m = new CharacterModel();
        // The blue bird is small: its model sits on the ground inside the common collider.
        float s = kind == BlockType.Blue ? 0.74f : 1f;
        m.visual = Node(root, "Visual", Vector3.Zero);
        var n = m.neck = Node(m.visual, "Neck", new Vector3(0f, (s - 1f) * r, 0f));
        r *= s;
        if (kind == BlockType.Yellow)
            m.skin = Body(n, prism, body, new Vector3(0f, 0.02f * r, 0f), new Vector3(2.3f * r, 2.2f * r, 1.8f * r));
        else
            m.skin = Body(n, sphere, body, Vector3.Zero, new Vector3(2f * r));
        m.skin.ShadowCastingMode = ShadowCastingMode.On;

        float face = kind == BlockType.Yellow ? 0.78f : 0.9f; // where the front is, along z
        float e = kind == BlockType.Yellow ? 0.2f * r : 0.22f * r;
        var eyeAt = kind == BlockType.Yellow
            ? new Vector3(0.24f * r, 0.12f * r, face * r)
            : Vector3.Normalize(new Vector3(0.24f, 0.26f, 0.9f)) * (0.93f * r);
        m.leftEyeCentre = new Vector3(-3f, -5f, 0f);
        m.rightEyeCentre = new Vector3(-3f, 5f, 0f);
        m.leftEye = Eye(n, "LeftEye", new Vector3(-eyeAt.X, eyeAt.Y, eyeAt.Z), e, m.leftEyeCentre, 0.46f);
        m.rightEye = Eye(n, "RightEye", eyeAt, e, m.rightEyeCentre, 0.46f);

        // Brows low over the eyes, inner ends down: an angry, determined look.
        var browColor = kind == BlockType.Black ? "BlackBelly" : "BirdBrow";
        float browY = eyeAt.Y + e * 0.95f;
        float thick = kind == BlockType.Blue ? 0.07f : 0.12f;
        Part(n, "BrowL", box, browColor, new Vector3(-eyeAt.X - 0.02f * r, browY, eyeAt.Z + 0.04f * r), new Vector3(0.44f * r, thick * r, 0.12f * r), new Vector3(-15f, 0f, -18f));
        Part(n, "BrowR", box, browColor, new Vector3(eyeAt.X + 0.02f * r, browY, eyeAt.Z + 0.04f * r), new Vector3(0.44f * r, thick * r, 0.12f * r), new Vector3(-15f, 0f, 18f));

        // Beak: an upper and a lower pyramid pointing forward; the lower one opens in flight.
        // The beaks' bases sit just inside the face; the jaw hinges at the back of the lower one.
        float beakZ = (kind == BlockType.Yellow ? face + 0.02f : face - 0.02f) * r;
        float beakLen = (kind == BlockType.Yellow ? 0.7f : kind == BlockType.Blue ? 0.5f : 0.56f) * r;
        float beakW = (kind == BlockType.Blue ? 0.44f : 0.56f) * r;
        float beakY = kind == BlockType.Yellow ? -0.16f * r : -0.06f * r;
        Part(n, "Beak", pyramid, "Beak", new Vector3(0f, beakY, beakZ + beakLen * 0.5f), new Vector3(beakW, 0.3f * r, beakLen), new Vector3(-6f, 0f, 0f));
        var jaw = Node(n, "Jaw", new Vector3(0f, beakY - 0.1f * r, beakZ));
        Part(jaw, "BeakLower", pyramid, "BeakLower", new Vector3(0f, -0.02f * r, beakLen * 0.36f), new Vector3(beakW * 0.8f, 0.18f * r, beakLen * 0.72f), new Vector3(8f, 0f, 0f));

        switch (kind)
        {
            case BlockType.Red:
                Part(n, "Belly", sphere, "RedBelly", new Vector3(0f, -0.36f * r, 0.3f * r), new Vector3(1.45f * r, 1.2f * r, 1.4f * r));
                Crest(n, r, "RedCrest", 2, 0.5f);
                Tail(n, r, "Feather", 3, 0.55f);
                break;
            case BlockType.Yellow:
                Part(n, "Belly", prism, "YellowBelly", new Vector3(0f, -0.42f * r, 0.06f * r), new Vector3(1.6f * r, 1.2f * r, 1.72f * r));
                Crest(n, r * 1.1f, "Feather", 3, 0.42f, 0.98f);
                Tail(n, r, "Feather", 3, 0.5f);
                break;
            case BlockType.Blue:
                Part(n, "Belly", sphere, "BlueBelly", new Vector3(0f, -0.36f * r, 0.32f * r), new Vector3(1.4f * r, 1.2f * r, 1.36f * r));
                Crest(n, r, "BlueTuft", 2, 0.42f);
                Tail(n, r, "BlueTuft", 2, 0.45f);
                break;
            default:
                Tail(n, r, "Feather", 2, 0.4f);
                // The fuse cord on top; its sparks burn at its tip.
                var cord = Part(n, "FuseCord", cylinder, "Fuse", new Vector3(0.05f * r, 1.08f * r, -0.05f * r), new Vector3(0.12f * r, 0.36f * r, 0.12f * r), new Vector3(-12f, 0f, -14f));
                m.fuseTip = Node(cord, "FuseTip", new Vector3(0f, 0.55f, 0f));
                break;
        }
        return m;
    }

    /// <summary>Head feathers standing on top of the head, fanned forward.</summary>
    void Crest(Transform n, float r, string material, int count, float length, float top = 0.92f)
    {
        for (int i = 0; i < count; i++)
        {
            float k = count == 1 ? 0f : i / (count - 1f) - 0.5f;
            Part(n, "Crest" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), smallSphere, material,
                new Vector3(k * 0.12f * r, (top + 0.18f) * r, (0.1f - k * 0.1f) * r),
                new Vector3(0.1f * r, length * r, 0.22f * r), new Vector3(-35f + k * 40f, 0f, k * 30f));
        }
    }

    /// <summary>Tail feathers fanned out behind, tilted up.</summary>
    void Tail(Transform n, float r, string material, int count, float length)
    {
        for (int i = 0; i < count; i++)
        {
            float k = count == 1 ? 0f : i / (count - 1f) - 0.5f;
            Part(n, "Tail" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), box, material,
                new Vector3(k * 0.22f * r, 0.12f * r + MathF.Abs(k) * 0.04f * r, -(0.92f + length * 0.3f) * r),
                new Vector3(0.09f * r, 0.05f * r, length * r), new Vector3(-28f + MathF.Abs(k) * 10f, k * 40f, 0f));
        }
    }

    // ---- particles ----

    Material? dropLook, puffLook, featherLook;

    /// <summary>A particle material drawing a small texture of its own (a drop, a puff, a feather).</summary>
    static Material ParticleMaterial(string name, Func<float, float, float> alpha)
    {
        const int n = 32;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // -1..1 across, v up.
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float a = MathX.Clamp01(alpha(u, v));
                // A lighter top-left catches the light.
                float light = 1f - 0.25f * MathX.Clamp01((u - v + 1f) * 0.5f);
                px[y * n + x] = new Color(light, light, light, a);
            }
        var t = new Texture2D(n, n, TextureFormat.RGBA32, false) { Name = name, WrapMode = TextureWrapMode.Clamp };
        t.SetPixels(px);
        t.Apply();
        var m = new Material(Shader.Find("Particles/Standard Unlit")) { Name = name, MainTexture = t };
        return m;
    }

    static float Edge(float d) => MathX.Clamp01((1f - d) * 6f);

    /// <summary>A drop: round below, drawn to a point above.</summary>
    Material DropLook => dropLook ??= ParticleMaterial("SweatDrop", static (u, v) =>
    {
        float w = v < -0.1f ? 0.62f : 0.62f * (1f - (v + 0.1f) / 1.0f);
        float cy = -0.35f;
        float round = MathF.Sqrt(u * u + (v - cy) * (v - cy)) / 0.62f;
        return v < cy ? Edge(round) : Edge(MathF.Abs(u) / MathF.Max(0.001f, w));
    });

    Material PuffLook => puffLook ??= ParticleMaterial("TrailPuff", static (u, v) =>
    {
        float d = MathF.Sqrt(u * u + v * v);
        return (1f - d * d) * 1.2f;
    });

    /// <summary>A feather: a slim leaf with a paler spine.</summary>
    Material FeatherLook => featherLook ??= ParticleMaterial("TrailFeather", static (u, v) =>
    {
        float d = MathF.Sqrt(u * u / 0.12f + v * v * 1.05f);
        return Edge(d);
    });

    /// <summary>
    /// A scared pig sweats: light blue drops spring from its brow and fall away. Only a scare
    /// plays them.
    /// </summary>
    public ParticleSystem SweatDrops(Transform neck, float r)
    {
        var o = new SceneObject("ScaredParticles", neck);
        o.Transform.LocalPosition = new Vector3(0f, 0.85f * r, 0.3f * r);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.RateOverTime = 9f;
        // A first splash of drops the moment it takes fright.
        ps.Bursts = new[] { new ParticleBurst(0f, 4) };
        ps.StartLifetime = new MinMaxFloat(0.5f, 0.75f);
        ps.StartSpeed = new MinMaxFloat(2.4f * r, 3.4f * r);
        ps.StartSize = new MinMaxFloat(0.5f * r, 0.7f * r);
        ps.StartColor = new MinMaxColor(Color.FromHex("#8FD3FF"), Color.FromHex("#4FB0F0"));
        ps.GravityModifier = 0.7f;
        ps.ShapeType = ParticleSystemShapeType.Cone;
        ps.ShapeAngle = 55f;
        ps.ShapeRadius = 0.35f * r;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.MaxParticles = 24;
        ps.SizeOverLifetime = new[] { 0.7f, 1f, 0.6f };
        ps.ColorOverLifetime = Fade(Color.White, 0.9f);
        ps.Renderer.SharedMaterial = DropLook;
        o.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f); // the cone opens upward
        // Sized for their caps once awake: the first emission in play then allocates nothing.
        o.AddComponent<ParticleBufferReserve>();
        return ps;
    }

    /// <summary>
    /// A flying bird's trail: a streak of soft white puffs left behind in the air, and a few
    /// feathers of its colour tumbling down from it.
    /// </summary>
    public ParticleSystem Trail(Transform root, BlockType kind)
    {
        var o = new SceneObject("Trail", root);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1f;
        ps.RateOverTime = 50f;
        ps.StartLifetime = new MinMaxFloat(0.7f, 1.1f);
        ps.StartSpeed = 0f;
        ps.StartSize = new MinMaxFloat(0.45f, 0.7f);
        ps.StartColor = new MinMaxColor(new Color(1f, 1f, 1f, 0.75f), new Color(0.92f, 0.95f, 1f, 0.6f));
        ps.ShapeType = ParticleSystemShapeType.Sphere;
        ps.ShapeRadius = 0.12f;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.MaxParticles = 96;
        ps.SizeOverLifetime = new[] { 0.6f, 1f, 0.3f };
        ps.ColorOverLifetime = Fade(Color.White, 0.85f);
        ps.Renderer.SharedMaterial = PuffLook;

        var f = new SceneObject("Feathers", o.Transform).AddComponent<ParticleSystem>();
        f.PlayOnAwake = false;
        f.Loop = true;
        f.Duration = 1f;
        f.RateOverTime = 5f;
        f.StartLifetime = new MinMaxFloat(0.8f, 1.3f);
        f.StartSpeed = new MinMaxFloat(0.4f, 1.2f);
        f.StartSize = new MinMaxFloat(0.2f, 0.3f);
        var c = kind == BlockType.Black ? Color.FromHex("#3A3A44") : look.Material(kind.ToString()).Color;
        c.A = 1f;
        f.StartColor = new MinMaxColor(c, Color.Lerp(c, Color.White, 0.35f));
        f.GravityModifier = 0.12f;
        f.Drag = 1.5f;
        f.ShapeType = ParticleSystemShapeType.Sphere;
        f.ShapeRadius = 0.3f;
        f.SimulationSpace = ParticleSystemSimulationSpace.World;
        f.MaxParticles = 12;
        f.ColorOverLifetime = Fade(Color.White, 1f);
        f.Renderer.SharedMaterial = FeatherLook;
        // Sized for their caps once awake: the first emission in play then allocates nothing.
        o.AddComponent<ParticleBufferReserve>();
        return ps;
    }

    /// <summary>The black bird's fuse: hot sparks springing from the cord's tip while it burns.</summary>
    public ParticleSystem FuseSparks(Transform tip)
    {
        var o = new SceneObject("Fuse", tip);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.RateOverTime = 40f;
        ps.StartLifetime = new MinMaxFloat(0.15f, 0.35f);
        ps.StartSpeed = new MinMaxFloat(1.5f, 3f);
        ps.StartSize = new MinMaxFloat(0.06f, 0.14f);
        ps.StartColor = new MinMaxColor(Color.FromHex("#FFF3A0"), Color.FromHex("#FF8A2E"));
        ps.ShapeType = ParticleSystemShapeType.Sphere;
        ps.ShapeRadius = 0.03f;
        ps.GravityModifier = 0.3f;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.MaxParticles = 32;
        ps.ColorOverLifetime = Fade(Color.White, 1f);
        ps.Renderer.SharedMaterial = PuffLook;
        // Sized for their caps once awake: the first emission in play then allocates nothing.
        o.AddComponent<ParticleBufferReserve>();
        return ps;
    }

    static Gradient Fade(Color c, float alpha)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(c, 0f), new GradientColorKey(c, 1f) },
            new[] { new GradientAlphaKey(alpha, 0f), new GradientAlphaKey(alpha, 0.6f), new GradientAlphaKey(0f, 1f) });
        return g;
    }
}

/// <summary>Flat-shaded toy shapes the engine has no primitive for (engine winding: faces turned to their normals).</summary>
static class CharacterMeshes
{
    // Most characters are a few dozen pixels tall, and their eyes, nostrils and crests a few
    // pixels, where fewer triangles draw the same picture: a version with fewer segments is drawn
    // wherever its outline stays within half a pixel of the round one. The sides of a round shape
    // of n segments fall inside it by at most its radius times 1 − cos(π/n); the faces of a sphere
    // of n segments and m rings by its radius times 1 − cos(π/n)·cos(π/2m) (the faces on its
    // equator). Across d pixels that is below half a pixel while d stays below 1 over the factor.
    static readonly (int segments, int rings)[] coarserSpheres = { (8, 6), (8, 4) };
    static readonly int[] coarserCylinders = { 12, 8, 6 };

    /// <summary>The size in pixels across below which a round outline of <paramref name="segments"/> straight sides is within half a pixel of a circle's.</summary>
    internal static float HalfPixelBelow(int segments) => 1f / (1f - MathF.Cos(MathF.PI / segments));

    /// <summary>The size in pixels across below which a sphere of these segments and rings is within half a pixel of a round one.</summary>
    internal static float SphereBelow(int segments, int rings) => 1f / (1f - MathF.Cos(MathF.PI / segments) * MathF.Cos(MathF.PI / (2 * rings)));

    /// <summary>
    /// Gives the two character spheres (radius 0.5) their coarser versions: the small sphere is one
    /// of the large one's, and both share the coarser ones after it.
    /// </summary>
    public static void AddCoarserSpheres(Mesh sphere, Mesh smallSphere)
    {
        var larger = Mesh.CreateSphere(0.5f, 12, 9);
        larger.Name = "CharacterSphere12x9";
        sphere.AddCoarser(larger, SphereBelow(12, 9));
        sphere.AddCoarser(smallSphere, SphereBelow(10, 7));
        foreach (var (segments, rings) in coarserSpheres)
        {
            var coarse = Mesh.CreateSphere(0.5f, segments, rings);
            coarse.Name = $"CharacterSphere{segments}x{rings}";
            float below = SphereBelow(segments, rings);
            sphere.AddCoarser(coarse, below);
            smallSphere.AddCoarser(coarse, below);
        }
    }

    /// <summary>Gives the character cylinder (radius 0.5, height 1) its coarser versions.</summary>
    public static void AddCoarserCylinders(Mesh cylinder)
    {
        foreach (int segments in coarserCylinders)
        {
            var coarse = Mesh.CreateCylinder(0.5f, 1f, segments);
            coarse.Name = $"CharacterCylinder{segments}";
            cylinder.AddCoarser(coarse, HalfPixelBelow(segments));
        }
    }

    /// <summary>A flat-shaded triangle facing away from the origin, which lies inside every (convex) shape here.</summary>
    static void Tri(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r) => b.FlatTri(p, q, r, (p + q + r) / 3f);

    /// <summary>
    /// A pyramid of <paramref name="sides"/> sides in a unit box: base on z = -0.5 (corners on the
    /// circle of radius 0.5, the first on +x), apex at z = +0.5. With four sides it is a beak with
    /// a ridge on top; the crown's spikes are it turned upright.
    /// </summary>
    public static Mesh Pyramid(int sides)
    {
        var b = new MeshBuilder();
        var apex = new Vector3(0f, 0f, 0.5f);
        var centre = new Vector3(0f, 0f, -0.5f);
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.PI * 2f / sides;
            ring[i] = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -0.5f);
        }
        for (int i = 0; i < sides; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % sides];
            Tri(b, p, q, apex);
            Tri(b, p, centre, q);
        }
        return b.Build("Pyramid");
    }

    /// <summary>
    /// A triangle standing apex up (base y = -0.5, apex y = +0.5, x within ±0.5) with its corners
    /// cut, pushed out along z to ±0.5 with chamfered front and back edges: a chunky triangular
    /// body that still reads as rounded at the table.
    /// </summary>
    public static Mesh RoundedPrism()
    {
        var b = new MeshBuilder();
        // The outline: a triangle with its three corners cut off.
        var corners = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0f, 0.5f) };
        var outline = new List<Vector2>();
        for (int i = 0; i < 3; i++)
        {
            var c = corners[i];
            var prev = corners[(i + 2) % 3];
            var next = corners[(i + 1) % 3];
            outline.Add(Vector2.Lerp(c, prev, 0.16f));
            outline.Add(Vector2.Lerp(c, next, 0.16f));
        }
        var centroid = new Vector2(0f, -1f / 6f);
        // Front and back faces are the outline shrunk a little; the chamfer joins them to the full outline at z = ±0.36.
        const float inset = 0.86f, zFace = 0.5f, zSide = 0.36f;
        Vector3 At(Vector2 p, float k, float z)
        {
            var q = centroid + (p - centroid) * k;
            return new Vector3(q.X, q.Y, z);
        }
        int count = outline.Count;
        for (int i = 0; i < count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % count];
            foreach (var side in new[] { 1f, -1f })
            {
                var c = new Vector3(0f, 0f, side * zFace);
                Tri(b, At(p, inset, side * zFace), At(q, inset, side * zFace), c);
                // Chamfer between the face and the side band.
                Tri(b, At(p, inset, side * zFace), At(p, 1f, side * zSide), At(q, 1f, side * zSide));
                Tri(b, At(p, inset, side * zFace), At(q, 1f, side * zSide), At(q, inset, side * zFace));
            }
            Tri(b, At(p, 1f, zSide), At(p, 1f, -zSide), At(q, 1f, -zSide));
            Tri(b, At(p, 1f, zSide), At(q, 1f, -zSide), At(q, 1f, zSide));
        }
        return b.Build("RoundedPrism");
    }
}
