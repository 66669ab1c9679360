using System.Globalization;
using Content.Templates;

namespace Content;

/// <summary>
/// The deterministic generator of the shipped levels. Each level is composed from hand-designed
/// structures (huts, towers, keeps, pyramids, bridges, temples, forts) built only of exactly stacked
/// blocks, so that every tower stands until it is hit. Which structures, materials, birds and props a
/// level gets follows each world's plan: the first level teaches the shot, every world introduces
/// its block kinds and birds, difficulty rises through a world, nightmare worlds are harder, every
/// 13th level is a boss fort, and golden eggs hide in some levels. Its output is the level files
/// under data/levels; the game reads the files, not the generator.
/// </summary>
public static class LevelGenerator
{
    public static readonly (WorldType world, string key, int cost)[] WorldPlan =
    {
        (WorldType.Beach, "beach", 0), (WorldType.Cliff, "cliff", 12), (WorldType.Snow, "snow", 30), (WorldType.Peak, "peak", 50),
        (WorldType.NightmareBeach, "nightmarebeach", 70), (WorldType.NightmareCliff, "nightmarecliff", 90),
    };

    /// <summary>Level indices (within a world) with a golden egg.</summary>
    static readonly int[] eggLevels = { 2, 7, 10 };

    public static string LevelPath(string worldKey, int i) =>
        "levels/" + worldKey + "/" + (i + 1).ToString("00", CultureInfo.InvariantCulture) + ".json";

    public static string NameId(string worldKey, int i) => "level/" + worldKey + "/" + (i + 1).ToString("00", CultureInfo.InvariantCulture) + "/name";
    public static string DescriptionId(string worldKey, int i) => "level/" + worldKey + "/" + (i + 1).ToString("00", CultureInfo.InvariantCulture) + "/description";
    public static string Music(WorldType w) => "music/" + w.ToString().ToLowerInvariant();

    public static List<WorldData> Worlds()
    {
        var list = new List<WorldData>();
        foreach (var (world, key, cost) in WorldPlan)
        {
            var files = new string[ContentValidator.LevelsPerWorld];
            for (int i = 0; i < files.Length; i++) files[i] = LevelPath(key, i);
            list.Add(new WorldData { worldType = world, theme = (int)world >= 4 ? Theme.Nightmare : Theme.Normal, levelPointsCost = cost, levels = files });
        }
        return list;
    }

    /// <summary>All levels with their English and German descriptions, in world order.</summary>
    public static List<(LevelData level, string descriptionEn, string descriptionDe)> Levels()
    {
        var result = new List<(LevelData, string, string)>();
        for (int w = 0; w < WorldPlan.Length; w++)
            for (int i = 0; i < ContentValidator.LevelsPerWorld; i++)
                result.Add(Generate(w, i));
        return result;
    }

    // ---- one level ----

    sealed class Builder
    {
        public readonly LevelData level = new();
        public int scored;
        int next;
        public readonly Random rng;
        public Builder(int seed) => rng = new Random(seed);

        /// <summary>A piece at a position in block units (the structures are designed in them).</summary>
        public BlockPlacement Add(string template, Vector3 position, Vector3 rotation = default, string id = "") =>
            AddRaw(template, position * BlockTemplates.Unit, rotation, id);

        /// <summary>A piece at a position in level units.</summary>
        public BlockPlacement AddRaw(string template, Vector3 position, Vector3 rotation = default, string id = "")
        {
            var b = new BlockPlacement { template = template, position = position, rotation = rotation, id = id };
            level.blocks.Add(b);
            return b;
        }

        public string NewId(string prefix) => prefix + (++next).ToString(CultureInfo.InvariantCulture);

        // Shapes, placed by the point their bottom face rests on.
        public void Cube(string m, float x, float y, float z) { Add(BlockTemplates.Block(m, "Cube"), new Vector3(x, y + 0.5f, z)); scored++; }
        public void SmallCube(string m, float x, float y, float z) { Add(BlockTemplates.Block(m, "SmallCube"), new Vector3(x, y + 0.25f, z)); scored++; }

        /// <summary>A plank standing upright (0.5 wide in x, its length tall, 1 deep).</summary>
        public void Column(string m, int length, float x, float y, float z)
        {
            Add(BlockTemplates.Block(m, "Plank" + length.ToString(CultureInfo.InvariantCulture)), new Vector3(x, y + length * 0.5f, z), new Vector3(0f, 0f, 90f));
            scored++;
        }

        /// <summary>A plank lying along x (or z), 0.5 tall.</summary>
        public void Beam(string m, int length, float x, float y, float z, bool alongZ = false)
        {
            Add(BlockTemplates.Block(m, "Plank" + length.ToString(CultureInfo.InvariantCulture)), new Vector3(x, y + 0.25f, z), alongZ ? new Vector3(0f, 90f, 0f) : Vector3.Zero);
            scored++;
        }

        public void Slab(string m, bool thick, float x, float y, float z)
        {
            Add(BlockTemplates.Block(m, thick ? "SlabThick" : "SlabThin"), new Vector3(x, y + (thick ? 0.25f : 0.125f), z));
            scored++;
        }

        public void Wedge(string m, float x, float y, float z, float yaw) { Add(BlockTemplates.Block(m, "Wedge"), new Vector3(x, y + 0.5f, z), new Vector3(0f, yaw, 0f)); scored++; }
        public void Cylinder(string m, float x, float y, float z) { Add(BlockTemplates.Block(m, "Cylinder"), new Vector3(x, y + 0.5f, z)); scored++; }
        public void Ball(string m, float x, float z) { Add(BlockTemplates.Block(m, "Sphere"), new Vector3(x, 0.5f, z)); scored++; }
        public int pigs;
        public int bosses;

        /// <summary>Ground taken by structures and props: centre and half extents in block units.</summary>
        public readonly List<(float x, float z, float hx, float hz)> taken = new();

        /// <summary>
        /// A free place on the ground for a prop: tried on a ring around the centre from the preferred
        /// direction (degrees, 0 = +z) outwards, clear of every structure and earlier prop.
        /// </summary>
        public Vector2 FreeSpot(float angle, float halfSize)
        {
            foreach (var r in new[] { 8f, 7f, 9f, 6f })
                for (int k = 0; k < 24; k++)
                {
                    float a = (angle + ((k & 1) == 0 ? 1 : -1) * ((k + 1) / 2) * 15f) * MathF.PI / 180f;
                    float x = MathF.Sin(a) * r, z = MathF.Cos(a) * r;
                    if (Free(x, z, halfSize + 0.5f))
                    {
                        taken.Add((x, z, halfSize, halfSize));
                        return new Vector2(x, z);
                    }
                }
            throw new InvalidOperationException("no free ground for a prop in " + level.file);
        }

        public bool IsFree(Vector2 at, float h) => Free(at.X, at.Y, h);

        bool Free(float x, float z, float h)
        {
            foreach (var t in taken)
                if (MathF.Abs(x - t.x) < h + t.hx && MathF.Abs(z - t.z) < h + t.hz) return false;
            return true;
        }
        public void Pig(float x, float y, float z, string id = "") { Add(BlockTemplates.Pig, new Vector3(x, y + BlockTemplates.PigRadius, z), new Vector3(0f, 180f, 0f), id); pigs++; }
        public void Boss(float x, float y, float z) { Add(BlockTemplates.BossPig, new Vector3(x, y + BlockTemplates.BossPigRadius, z), new Vector3(0f, 180f, 0f)); bosses++; }
        public void Tnt(float x, float y, float z) { Add(BlockTemplates.Tnt, new Vector3(x, y + 0.5f, z)); scored++; }
        public bool egg;
        public void Egg(float x, float y, float z) { Add(BlockTemplates.GoldenEgg, new Vector3(x, y + 0.3f, z)); egg = true; }
    }

    static (LevelData, string, string) Generate(int w, int i)
    {
        var (world, key, _) = WorldPlan[w];
        var b = new Builder(1000 * (w + 1) + i * 7919);
        bool nightmare = (int)world >= 4;
        float d = i / 12f + (nightmare ? 0.35f : 0f); // difficulty 0..~1.35
        var s = b.level.settings;
        s.guid = Guid(w, i);
        s.levelNameId = NameId(key, i);
        s.levelDescriptionId = DescriptionId(key, i);
        s.worldType = world;
        s.levelMusic = Music(world);
        s.birdsRemainingRadius = 16f;
        b.level.file = LevelPath(key, i);

        var mats = Palette(world, i);
        var birds = new List<BlockType>();
        string en, de;
        int expected; // shots a good player needs

        if (w == 0 && i == 0)
        {
            // The onboarding level: one pig under a small wooden roof, right in front; the first
            // bird flattens it with almost any shot.
            b.Column("Wood", 2, -1.75f, 0f, 0f);
            b.Column("Wood", 2, 1.75f, 0f, 0f);
            b.Beam("Wood", 4, 0f, 2f, 0f);
            b.Pig(0f, 0f, 0f);
            birds.AddRange(new[] { BlockType.Red, BlockType.Red, BlockType.Red });
            s.tutorialType = TutorialType.Gameplay;
            expected = 1;
            en = "Pull the slingshot back, aim at the pig and let go!";
            de = "Zieh die Schleuder zurück, ziel auf das Schwein und lass los!";
        }
        else if (i == 0)
        {
            // Each world opens with a warm-up of its own: one or two pigs, few blocks, clear shots.
            (expected, en, de) = FirstLevel(b, world);
            // A normal world eases in with birds to spare; a nightmare world is the harder mode
            // and starts where the normal worlds left off: a bird for each shot a good player needs.
            birds.AddRange(BirdMix(w, i, nightmare ? Math.Max(expected, BirdsForPigs(b, w, i)) : expected + 2, b.rng));
        }
        else if (i == ContentValidator.LevelsPerWorld - 1)
        {
            Fort(b, mats, d);
            if (nightmare)
                foreach (var side in new[] { -1f, 1f })
                {
                    var spot = b.FreeSpot(side * 70f, 0.5f);
                    Pillar(b, mats[0], spot.X, spot.Y, 3, true);
                }
            // A fort's towers fall a floor of pigs at a time: six birds, or one for every two pigs
            // (a boss counting two), are enough there, where more would leave a win to luck.
            int fortBirds = Math.Max(6, (b.pigs + (HangingPig(world, i) ? 1 : 0) + 2 * b.bosses + 1) / 2);
            birds.AddRange(BirdMix(w, i, fortBirds, b.rng, maxBlack: 2));
            expected = 3 + (nightmare ? 1 : 0);
            en = "The boss pig waits in its fort. Bring it all down!";
            de = "Das Boss-Schwein wartet in seiner Festung. Reiß alles nieder!";
        }
        else
        {
            // More structures as the world goes on, never fewer than the level before: a level
            // should not be easier than the one that unlocked it.
            int structures = Math.Clamp(1 + (int)MathF.Floor(d * 3.2f), 1, nightmare ? 5 : 4);
            ComposeRow(b, w, i, structures, mats, d);
            expected = structures;
            // Two birds to spare while a world warms up, one in the short levels after, two again
            // once three or more structures stand or the world's second half begins: the third
            // star asks for a bird left over.
            // Nightmare worlds give none to spare before their fourth level (a pig on a balloon,
            // which the props bring later, still gets its own bird).
            int extra = nightmare && i < 3 ? (HangingPig(world, i) ? 1 : 0) : i < 2 || structures >= 3 || i >= 7 ? 2 : 1;
            // Where the pigs alone set the count, the birds to spare are used up on them; on the
            // beach, whose birds neither split nor blast, a level without a crate to help gets one
            // more, so that a bird left over stays within a good player's reach.
            int forPigs = BirdsForPigs(b, w, i);
            if (w == 0 && forPigs >= expected + extra && !Crate(w, i)) forPigs++;
            birds.AddRange(BirdMix(w, i, Math.Max(expected + extra, forPigs), b.rng));
            en = de = "";
        }

        Props(b, w, i);
        if (Array.IndexOf(eggLevels, i) >= 0 && !(w == 0 && i == 0)) HideEgg(b, mats[0]);
        if (en.Length == 0) (en, de) = Describe(world, i, b, mats, birds);

        // The birds wait on their circle; their placeholders stand on it already.
        for (int k = 0; k < birds.Count; k++)
        {
            float a = (180f + (k - (birds.Count - 1) * 0.5f) * 12f) * MathF.PI / 180f;
            b.AddRaw(BlockTemplates.Bird(birds[k]), new Vector3(MathF.Sin(a) * 16f, 0.5f, MathF.Cos(a) * 16f), new Vector3(0f, 0f, 0f));
        }

        TeleportPoints(b);

        Stars(b, birds.Count, expected, i >= 3, nightmare, i >= 7, s);
        if (w == 1 && i == 1) s.tutorialType = TutorialType.Tressel;
        else if (w == 0 && i == 4) s.tutorialType = TutorialType.Flitt;
        else if (w == 2 && i == 1) s.tutorialType = TutorialType.Gorrum;
        else if (w == 4 && i == 0) s.tutorialType = TutorialType.Introduction;
        // The head-mounted front end teaches the slingshot on the first level and the pads on the second.
        else if (w == 0 && i == 0) s.tutorialType = TutorialType.Introduction;
        else if (w == 0 && i == 1) s.tutorialType = TutorialType.Teleportation;
        return (b.level, en, de);
    }

    /// <summary>How far from the centre the teleport pads lie, in block units: just outside the structures and props, inside the level's radius.</summary>
    public const float TeleportRing = 11.2f;

    /// <summary>
    /// Where the pads lie on their ring (degrees, 0 = behind the level, 180 = the slingshot's side):
    /// at the level's four corners, off the rows' ends, so that they stay on a table a level is
    /// placed on; the first is the start point, front right.
    /// </summary>
    static readonly float[] teleportAngles = { 120f, 240f, 300f, 60f };

    /// <summary>The teleport pad's thickness in block units (its template is a 2 × 0.1 × 2 box).</summary>
    const float TeleportPadThickness = 0.1f;

    /// <summary>
    /// Teleport points for head-mounted play: four pads lying on the level's ground around it, the
    /// start point in front (on the slingshot's side), each turned to face the level; a pad whose
    /// place a structure or prop already takes moves a little along the ring.
    /// </summary>
    static void TeleportPoints(Builder b)
    {
        const float half = 1f; // the pad is 2 block units square
        for (int k = 0; k < teleportAngles.Length; k++)
        {
            float baseAngle = teleportAngles[k], angle = baseAngle;
            for (int step = 1; step < 8 && !b.IsFree(Ring(angle), half); step++)
                angle = baseAngle + ((step & 1) == 1 ? 1 : -1) * ((step + 1) / 2) * 10f;
            var spot = Ring(angle);
            b.taken.Add((spot.X, spot.Y, half, half));
            var id = "teleport" + (k + 1).ToString(CultureInfo.InvariantCulture);
            // Resting on the ground: the pad's centre half its thickness above it.
            var p = b.Add(BlockTemplates.TeleportationPoint, new Vector3(spot.X, TeleportPadThickness * 0.5f, spot.Y), new Vector3(0f, FacingCentre(angle), 0f), id);
            p.teleport = new TeleportValues();
        }
        b.level.startPoint = "teleport1";
    }

    /// <summary>The yaw (degrees, -180..180) that turns a pad at this angle on the ring to face the centre.</summary>
    static float FacingCentre(float angle)
    {
        float yaw = (angle + 180f) % 360f;
        return yaw > 180f ? yaw - 360f : yaw;
    }

    static Vector2 Ring(float angle)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * TeleportRing, MathF.Cos(a) * TeleportRing);
    }

    /// <summary>
    /// The first level of a world (Beach's onboarding level aside): a small, easy structure in the
    /// world's character. Returns the shots a good player needs and the description.
    /// </summary>
    static (int expected, string en, string de) FirstLevel(Builder b, WorldType world)
    {
        switch (world)
        {
            case WorldType.Cliff:
            {
                // A rock step with a pig on its upper ledge, a wooden post at the edge of the lower one.
                for (int k = -1; k <= 1; k++) b.Cube("Rock", k, 0f, 0f);
                b.Cube("Rock", 0f, 1f, 0f);
                b.Cube("Rock", 1f, 1f, 0f);
                b.Column("Wood", 2, -1f, 1f, 0f);
                b.Pig(0.75f, 2f, 0f);
                b.taken.Add((0f, 0f, 2f, 1f));
                return (1, "A pig sits on the cliff's edge. Knock it off its rock ledge!",
                    "Ein Schwein sitzt am Klippenrand. Stoß es von seinem Felsvorsprung!");
            }
            case WorldType.Snow:
            {
                // An ice arch on two stacked ice columns, a cap of snow on top and a snowball beside.
                for (int k = 0; k < 2; k++) { b.Cylinder("Ice", -1.5f, k, 0f); b.Cylinder("Ice", 1.5f, k, 0f); }
                b.Beam("Wood", 4, 0f, 2f, 0f);
                b.SmallCube("Ice", -0.5f, 2.5f, 0f);
                b.SmallCube("Ice", 0.5f, 2.5f, 0f);
                b.Pig(0f, 0f, 0f);
                b.Ball("Ice", 3f, -0.5f);
                b.taken.Add((0.5f, 0f, 3f, 1.5f));
                return (1, "A pig shelters under an ice arch. Ice shatters easily: aim for the columns!",
                    "Ein Schwein versteckt sich unter einem Eisbogen. Eis zerspringt leicht: ziel auf die Säulen!");
            }
            case WorldType.Peak:
            {
                // Base camp: a wooden lean-to on a rock floor, an ice water barrel beside it.
                b.Slab("Rock", true, 0f, 0f, 0f);
                b.Column("Wood", 2, -1.25f, 0.5f, 0f);
                b.Column("Wood", 2, 1.25f, 0.5f, 0f);
                b.Beam("Wood", 4, 0f, 2.5f, 0f);
                b.Wedge("Wood", -0.5f, 3f, 0f, 90f);
                b.Wedge("Wood", 0.5f, 3f, 0f, -90f);
                b.Pig(0f, 0.5f, 0f);
                b.Cylinder("Ice", 2.75f, 0f, -0.5f);
                b.taken.Add((0.5f, 0f, 3.5f, 1.5f));
                return (1, "The climb starts at base camp. One pig guards the tent.",
                    "Der Aufstieg beginnt im Basislager. Ein Schwein bewacht das Zelt.");
            }
            case WorldType.NightmareBeach:
            {
                // A wooden lookout post with a pig on top, and a pig under a low ice shelter.
                for (int k = 0; k < 3; k++) b.Cube("Wood", -3f, k, 0f);
                b.Pig(-3f, 3f, 0f);
                for (int k = 0; k < 2; k++) { b.Cube("Ice", 1.25f, k, 0f); b.Cube("Ice", 3.75f, k, 0f); }
                b.Beam("Wood", 4, 2.5f, 2f, 0f);
                b.Pig(2.5f, 0f, 0f);
                b.taken.Add((0f, 0f, 5f, 1f));
                return (2, "Night falls on the beach. The pigs are back, and they are not alone.",
                    "Die Nacht bricht über den Strand herein. Die Schweine sind zurück, und nicht allein.");
            }
            default:
            {
                // Dark steps of rock climbing to a pig at the top, a second pig behind a wooden fence at their foot.
                for (int k = 0; k < 3; k++)
                    for (int h = 0; h <= k; h++) b.Cube("Rock", -3f + k, h, 0f);
                b.Pig(-1f, 3f, 0f);
                b.Column("Wood", 2, 1.5f, 0f, -1f);
                b.Column("Wood", 2, 3.5f, 0f, -1f);
                b.Beam("Wood", 4, 2.5f, 2f, -1f);
                b.Pig(2.5f, 0f, 0.5f);
                b.taken.Add((0f, 0f, 5f, 1.5f));
                return (2, "The dark climb begins. Two pigs wait on the steps above the fog.",
                    "Der dunkle Aufstieg beginnt. Zwei Schweine warten auf den Stufen über dem Nebel.");
            }
        }
    }

    /// <summary>Stable level identities: they key the save record, so they never change.</summary>
    static string Guid(int w, int i)
    {
        var h = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("dremm-level/" + WorldPlan[w].key + "/" + i.ToString(CultureInfo.InvariantCulture)));
        return new Guid(h.AsSpan(0, 16)).ToString("D");
    }

    /// <summary>Materials of a level, strongest last; each world brings its own.</summary>
    static string[] Palette(WorldType world, int i) => world switch
    {
        WorldType.Beach => i < 3 ? new[] { "Wood", "Wood" } : new[] { "Wood", "Ice" },
        WorldType.Cliff => i < 2 ? new[] { "Wood", "Rock" } : new[] { "Wood", "Ice", "Rock" },
        WorldType.Snow => new[] { "Ice", "Wood", i > 6 ? "Rock" : "Ice" },
        WorldType.Peak => new[] { "Rock", "Wood", "Ice" },
        WorldType.NightmareBeach => new[] { "Wood", "Ice", "Rock" },
        _ => new[] { "Rock", "Ice", "Wood" },
    };

    /// <summary>
    /// At least one bird for every 1.3 pigs, a boss counting as two: towers fall only when hit, so
    /// a level with many pigs needs birds enough to reach them all. The pig on a balloon, which
    /// the props bring after the birds are counted, counts too.
    /// </summary>
    static int BirdsForPigs(Builder b, int w, int i) =>
        (int)MathF.Ceiling((b.pigs + (HangingPig(WorldPlan[w].world, i) ? 1 : 0) + 2 * b.bosses) / 1.3f);

    /// <summary>
    /// The birds of a level. Beach brings the Yellow bird (level 5), Cliff the Blue bird (level 2),
    /// Snow the Black bird (level 2); a bird's first level gives mostly that bird. At most
    /// <paramref name="maxBlack"/> Black birds: each fells a tower at a stroke.
    /// </summary>
    static List<BlockType> BirdMix(int w, int i, int count, Random rng, int maxBlack = int.MaxValue)
    {
        var pool = new List<BlockType> { BlockType.Red };
        if (w > 0 || i >= 4) pool.Add(BlockType.Yellow);
        if (w > 1 || (w == 1 && i >= 1)) pool.Add(BlockType.Blue);
        if (w > 2 || (w == 2 && i >= 1)) pool.Add(BlockType.Black);
        BlockType? teach = Teaches(w, i);
        var result = new List<BlockType>();
        for (int k = 0; k < count; k++)
        {
            if (teach is { } t && k < count - 1) { result.Add(t); continue; }
            if (k == 0) { result.Add(BlockType.Red); continue; }
            var kind = pool[rng.Next(pool.Count)];
            if (kind == BlockType.Black && result.Count(x => x == BlockType.Black) >= maxBlack)
                kind = pool[(pool.IndexOf(kind) + 1) % pool.Count];
            result.Add(kind);
        }
        return result;
    }

    /// <summary>The bird a level introduces, if it introduces one.</summary>
    static BlockType? Teaches(int w, int i) => (w, i) switch { (0, 4) => BlockType.Yellow, (1, 1) => BlockType.Blue, (2, 1) => BlockType.Black, _ => null };

    // ---- structures ----

    const float Gap = 1.75f;
    const float MaxRowWidth = 16f;

    static void ComposeRow(Builder b, int w, int i, int count, string[] mats, float d)
    {
        var kinds = new List<Func<Builder, string[], float, float, float, float>>();
        // Each returns its footprint width; it builds centred at (x, z).
        kinds.Add(Hut);
        if (w > 0 || i >= 1) kinds.Add(Tower);
        if (w > 0 || i >= 2) kinds.Add(PillarPig);
        if (w > 0 || i >= 5) kinds.Add(Pyramid);
        if (w > 0 || i >= 6) kinds.Add(Bridge);
        if (w > 1 || (w == 1 && i >= 2)) kinds.Add(Keep);
        if (w >= 1) kinds.Add(Temple);
        if (w >= 3) kinds.Add(Spire);

        // Two rows once the level gets crowded: the back row stands behind the front one.
        var widths = new List<float>();
        var plan = new List<Func<Builder, string[], float, float, float, float>>();
        for (int k = 0; k < count; k++)
        {
            var kind = (k == 0 && i < kinds.Count) ? kinds[Math.Min(i, kinds.Count - 1)] : kinds[b.rng.Next(kinds.Count)];
            plan.Add(kind);
            widths.Add(Footprint(kind, d));
        }
        // Rows hold at most MaxRowWidth block units, so the level stays inside its radius.
        int front = 0;
        float width = -Gap;
        while (front < count && width + Gap + widths[front] <= MaxRowWidth) { width += Gap + widths[front]; front++; }
        int back = front;
        width = -Gap;
        while (back < count && width + Gap + widths[back] <= MaxRowWidth) { width += Gap + widths[back]; back++; }
        PlaceRow(b, plan, widths, 0, front, back > front ? -2.5f : 0f, mats, d);
        if (back > front) PlaceRow(b, plan, widths, front, back, 3.5f, mats, d);
    }

    static void PlaceRow(Builder b, List<Func<Builder, string[], float, float, float, float>> plan, List<float> widths, int from, int to, float z, string[] mats, float d)
    {
        const float gap = Gap;
        float total = -gap;
        for (int k = from; k < to; k++) total += widths[k] + gap;
        float x = -total * 0.5f;
        for (int k = from; k < to; k++)
        {
            float cx = x + widths[k] * 0.5f;
            var m = Rotate(mats, k);
            float cz = z + (float)(b.rng.NextDouble() - 0.5);
            plan[k](b, m, cx, cz, d);
            b.taken.Add((cx, cz, widths[k] * 0.5f + 0.5f, 2.5f));
            x += widths[k] + gap;
        }
    }

    static string[] Rotate(string[] mats, int k)
    {
        var r = new string[mats.Length];
        for (int i = 0; i < mats.Length; i++) r[i] = mats[(i + k) % mats.Length];
        return r;
    }

    static float Footprint(Func<Builder, string[], float, float, float, float> kind, float d)
    {
        var probe = new Builder(0);
        return kind(probe, new[] { "Wood", "Wood", "Wood" }, 0f, 0f, d);
    }

    static float Density(string material) => material switch { "Rock" => 3f, "Ice" => 1f, _ => 0.5f };

    /// <summary>
    /// The material of a piece laid over thin posts: the wanted one unless it is heavier than the
    /// posts, which a heavy lintel would slowly push aside; then the posts' own material.
    /// </summary>
    static string Over(string wanted, string posts) => Density(wanted) <= Density(posts) ? wanted : posts;

    /// <summary>A roof on two posts with a pig under it.</summary>
    static float Hut(Builder b, string[] m, float x, float z, float d)
    {
        b.Column(m[0], 2, x - 1.75f, 0f, z);
        b.Column(m[0], 2, x + 1.75f, 0f, z);
        b.Beam(Over(m[^1], m[0]), 4, x, 2f, z);
        b.Pig(x, 0f, z);
        // Ramps rise toward the middle (a wedge's tall side faces its +z): a gable roof.
        if (d > 0.3f) { b.Wedge(m[0], x - 1.5f, 2.5f, z, 90f); b.Wedge(m[0], x + 1.5f, 2.5f, z, -90f); }
        if (d > 0.6f) b.Pig(x, 2.5f, z);
        return 4f;
    }

    /// <summary>Frames stacked two to four high, a pig on every floor and on top.</summary>
    static float Tower(Builder b, string[] m, float x, float z, float d)
    {
        int floors = Math.Clamp(2 + (int)(d * 2f), 2, 4);
        float y = 0f;
        for (int f = 0; f < floors; f++)
        {
            var mat = m[f % m.Length];
            b.Column(mat, 2, x - 1.75f, y, z);
            b.Column(mat, 2, x + 1.75f, y, z);
            if (f == 1 && d > 0.5f) b.Pig(x, y, z);
            b.Beam(Over(m[(f + 1) % m.Length], mat), 4, x, y + 2f, z);
            y += 2.5f;
        }
        b.Pig(x, y, z);
        return 4f;
    }

    /// <summary>A pillar of cubes with a pig on top, guarded by a low wall in front.</summary>
    static float PillarPig(Builder b, string[] m, float x, float z, float d)
    {
        int h = 2 + (int)(d * 2f);
        Pillar(b, m[0], x, z, h, true);
        b.Cube(m[^1], x - 1f, 0f, z - 1.5f);
        b.Cube(m[^1], x + 1f, 0f, z - 1.5f);
        b.Beam(m[^1], 4, x, 1f, z - 1.5f);
        return 4f;
    }

    static void Pillar(Builder b, string m, float x, float z, int h, bool pig)
    {
        for (int k = 0; k < h; k++) b.Cube(m, x, k, z);
        if (pig) b.Pig(x, h, z);
    }

    /// <summary>A pyramid of cubes, a pig on top and one hidden behind.</summary>
    static float Pyramid(Builder b, string[] m, float x, float z, float d)
    {
        int n = 3 + (int)(d * 1.5f);
        for (int row = 0; row < n; row++)
            for (int k = 0; k < n - row; k++)
                b.Cube(m[row % m.Length], x + (k - (n - row - 1) * 0.5f), row, z);
        b.Pig(x, n, z);
        if (d > 0.6f) b.Pig(x, 0f, z + 1.5f);
        return n;
    }

    /// <summary>A plank bridge on two cube pillars, pigs on it and under it.</summary>
    static float Bridge(Builder b, string[] m, float x, float z, float d)
    {
        int h = 2 + (d > 0.6f ? 1 : 0);
        for (int k = 0; k < h; k++) { b.Cube(m[0], x - 2.5f, k, z); b.Cube(m[0], x + 2.5f, k, z); }
        b.Beam(m[^1], 6, x, h, z);
        b.Pig(x - 1f, h + 0.5f, z);
        if (d > 0.4f) b.Pig(x, 0f, z);
        if (d > 0.5f) { b.Cube(m[1 % m.Length], x + 1.5f, h + 0.5f, z); b.Tnt(x + 1.5f, 0f, z); }
        return 6f;
    }

    /// <summary>Four corner stacks under a slab: a pig inside, one on the roof.</summary>
    static float Keep(Builder b, string[] m, float x, float z, float d)
    {
        int h = 2;
        foreach (var (dx, dz) in new[] { (-1.25f, -1.25f), (1.25f, -1.25f), (-1.25f, 1.25f), (1.25f, 1.25f) })
            for (int k = 0; k < h; k++) b.Cube(m[k % m.Length], x + dx, k, z + dz);
        b.Slab(m[^1], true, x, h, z);
        b.Pig(x, 0f, z);
        if (d > 0.5f) b.Pig(x, h + 0.5f, z);
        if (d > 0.7f)
        {
            b.Column(m[0], 2, x - 1.25f, h + 0.5f, z + 1f);
            b.Column(m[0], 2, x + 1.25f, h + 0.5f, z + 1f);
            b.Beam(m[1 % m.Length], 4, x, h + 2.5f, z + 1f);
        }
        return 4f;
    }

    /// <summary>Stacked cylinders carrying a lintel, a pig on it and a pig between the columns.</summary>
    static float Temple(Builder b, string[] m, float x, float z, float d)
    {
        int h = 2 + (d > 0.8f ? 1 : 0);
        for (int k = 0; k < h; k++) { b.Cylinder(m[0], x - 1.5f, k, z); b.Cylinder(m[0], x + 1.5f, k, z); }
        b.Beam(Over(m[^1], m[0]), 4, x, h, z);
        b.Pig(x, h + 0.5f, z);
        if (d > 0.5f) b.Pig(x, 0f, z);
        b.Ball(m[^1], x + 2.8f, z - 1f);
        return 5f;
    }

    /// <summary>A tall thin spire of slabs and posts with one pig at the very top.</summary>
    static float Spire(Builder b, string[] m, float x, float z, float d)
    {
        int floors = 3 + (d > 1f ? 1 : 0);
        float y = 0f;
        for (int f = 0; f < floors; f++)
        {
            var mat = m[f % m.Length];
            b.Column(mat, 2, x - 1.25f, y, z - 1f);
            b.Column(mat, 2, x + 1.25f, y, z - 1f);
            b.Column(mat, 2, x - 1.25f, y, z + 1f);
            b.Column(mat, 2, x + 1.25f, y, z + 1f);
            b.Slab(Over(m[(f + 1) % m.Length], mat), false, x, y + 2f, z);
            y += 2.25f;
        }
        b.Pig(x, y, z);
        if (d > 1f) b.Pig(x, 0f, z);
        return 3f;
    }

    /// <summary>The boss fort: the boss pig under a high roof between two towers.</summary>
    static void Fort(Builder b, string[] m, float d)
    {
        b.taken.Add((0f, 0f, 9f, 3.5f));
        var strong = m[^1];
        // The high roof is light: a rock lintel on tall posts would press them into the ground.
        var roof = Array.IndexOf(m, "Wood") >= 0 ? "Wood" : m[0];
        b.Column(strong, 4, -2.25f, 0f, 0f);
        b.Column(strong, 4, 2.25f, 0f, 0f);
        b.Beam(roof, 6, 0f, 4f, 0f);
        b.Wedge(roof, -2.5f, 4.5f, 0f, 90f);
        b.Wedge(roof, 2.5f, 4.5f, 0f, -90f);
        b.Boss(0f, 0f, 0f);
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * 5.5f;
            float y = 0f;
            for (int f = 0; f < 2; f++)
            {
                b.Column(m[f % m.Length], 2, x - 1.75f, y, 0f);
                b.Column(m[f % m.Length], 2, x + 1.75f, y, 0f);
                b.Pig(x, y, 0f);
                b.Beam(Over(m[(f + 1) % m.Length], m[f % m.Length]), 4, x, y + 2f, 0f);
                y += 2.5f;
            }
            b.Pig(x, y, 0f);
            // The crate stands on the tower's far side: its blast fells that tower, not the boss's roof.
            if (d > 0.5f) b.Tnt(x + side * 2.75f, 0f, 0f);
        }
        b.Cube(m[0], -1f, 0f, -2.5f);
        b.Cube(m[0], 1f, 0f, -2.5f);
        b.Beam(m[0], 4, 0f, 1f, -2.5f);
    }

    /// <summary>The world's props: ponds on the beach, boulders on the cliffs, crates and fans further on.</summary>
    static void Props(Builder b, int w, int i)
    {
        var world = WorldPlan[w].world;
        if ((world == WorldType.Beach || world == WorldType.NightmareBeach) && i % 4 == 1)
        {
            var spot = b.FreeSpot(-45f, 1.5f);
            b.Add(BlockTemplates.Water, new Vector3(spot.X, 0.05f, spot.Y));
        }
        if (Crate(w, i))
            {
                var spot = b.FreeSpot(180f, 0.5f);
                b.Tnt(spot.X, 0f, spot.Y);
            }
        if (world == WorldType.Cliff && i >= 3 && i % 3 == 0)
        {
            var spot = b.FreeSpot(-110f, 0.75f);
            b.Add(BlockTemplates.RockSphere, new Vector3(spot.X, 0.75f, spot.Y));
        }
        if ((world == WorldType.Snow && i >= 3 && i % 3 == 0) || (w >= 4 && i % 4 == 3))
        {
            // The fan lies on its back and blows upward beside the level: a pig knocked into its
            // wind is lifted away, while a fan blowing into the level would carry pigs off before
            // the first shot.
            var spot = b.FreeSpot(-90f, 1f);
            var fan = b.Add(BlockTemplates.Fan, new Vector3(spot.X, 0.25f, spot.Y), new Vector3(-90f, 0f, 0f));
            fan.fan = new FanValues { range = 14f, outwardsForce = 4f, speed = 60f };
        }
        if ((world == WorldType.Peak && i >= 2 && i % 3 == 2) || (w >= 4 && i % 5 == 4))
        {
            var target = i % 2 == 0 ? BlockType.Ice : BlockType.Rock;
            var spot = b.FreeSpot(110f, 0.5f);
            b.Add(BlockTemplates.AlchemyBomb(target), new Vector3(spot.X, 0.5f, spot.Y));
        }
        if (HangingPig(world, i))
        {
            // A pig on a rock pedestal, tied to a balloon that keeps it swaying above.
            var pigId = b.NewId("hangingPig");
            var spot = b.FreeSpot(60f, 0.75f);
            b.Cube("Rock", spot.X, 0f, spot.Y);
            b.Pig(spot.X, 1f, spot.Y, pigId);
            var balloon = b.Add(BlockTemplates.Balloon, new Vector3(spot.X, 4f, spot.Y));
            balloon.balloon = new BalloonValues { buoyancyMultiplier = 1f };
            balloon.attachTo = pigId;
            balloon.attachAnchor = new Vector3(0f, 0.5f, 0f);
        }
    }

    /// <summary>
    /// Levels with a crate beside the structures. Crates turn up on the beach early, where a blast
    /// is a gift rather than a puzzle.
    /// </summary>
    static bool Crate(int w, int i) => ((w == 0 && i >= 3) || w >= 3) && i % 2 == 1;

    /// <summary>Levels with a pig tied to a balloon.</summary>
    static bool HangingPig(WorldType world, int i) =>
        (world == WorldType.Cliff && i >= 4 && i % 4 == 0) || (world == WorldType.NightmareCliff && i % 4 == 2);

    /// <summary>The golden egg hides behind the level, on a small ledge at the back.</summary>
    static void HideEgg(Builder b, string material)
    {
        var spot = b.FreeSpot((float)(b.rng.NextDouble() * 60.0 - 30.0), 0.5f);
        b.Cube(material, spot.X, 0f, spot.Y);
        b.Egg(spot.X, 1f, spot.Y);
    }

    /// <summary>
    /// Thresholds: the second star for the pigs and a good part of the blocks. The third for most
    /// blocks with the expected birds to spare while a world warms up; past its first levels, for a
    /// bird left over (or the golden egg found): a win alone does not earn it, a good shot that
    /// saves a bird does; in the nightmare worlds the shot must bring down a good part of the
    /// blocks as well, and in a world's second half save two birds where three are to spare.
    /// Where no bird is to spare the win is the feat, and the stars ask for a little of the blocks
    /// only. The block shares are rounded to a thousand.
    /// </summary>
    static void Stars(Builder b, int birds, int expected, bool saveABird, bool nightmare, bool secondHalf, LevelSettings s)
    {
        int pigScore = (b.pigs + b.bosses) * LevelContext.PIG_SCORE;
        int blockScore = b.scored * LevelContext.BLOCK_SCORE;
        int spare = Math.Max(0, birds - expected);
        int two = pigScore + RoundDown(blockScore * 0.3f) + 1000;
        int three;
        if (saveABird)
            three = Math.Max(two, nightmare
                ? pigScore + (spare >= 3 && secondHalf ? 2 : 1) * LevelContext.BIRD_SCORE + RoundDown(blockScore * 0.4f)
                : pigScore + LevelContext.BIRD_SCORE);
        else if (spare == 0)
        {
            two = pigScore + RoundDown(blockScore * 0.1f) + 500;
            three = pigScore + RoundDown(blockScore * 0.2f) + 1000;
        }
        else
            three = pigScore + RoundDown(blockScore * 0.6f) + Math.Max(0, spare - 1) * LevelContext.BIRD_SCORE + 2000;
        int best = pigScore + blockScore + (birds - 1) * LevelContext.BIRD_SCORE;
        three = Math.Min(three, best);
        two = Math.Min(two, three);
        s.scoreStar1 = pigScore;
        s.scoreStar2 = two;
        s.scoreStar3 = three;
    }

    static int RoundDown(float v) => (int)(v / 1000f) * 1000;

    static (string en, string de) Describe(WorldType world, int i, Builder b, string[] mats, List<BlockType> birds)
    {
        int pigs = b.pigs;
        string PigsEn(int n) => n == 1 ? "One pig" : n.ToString(CultureInfo.InvariantCulture) + " pigs";
        string PigsDe(int n) => n == 1 ? "Ein Schwein" : n.ToString(CultureInfo.InvariantCulture) + " Schweine";
        if (world == WorldType.Beach && i == 4) return ("The yellow bird dashes forward when you tap in flight. Smash through the wood!", "Der gelbe Vogel schießt nach vorn, wenn du im Flug tippst. Durchbrich das Holz!");
        if (world == WorldType.Cliff && i == 1) return ("Tap while the blue bird flies and it splits into three. Ice shatters under them!", "Tipp, während der blaue Vogel fliegt, und er teilt sich in drei. Eis zerspringt unter ihnen!");
        if (world == WorldType.Snow && i == 1) return ("The black bird explodes when you tap, or soon after it lands. Blast the rock!", "Der schwarze Vogel explodiert, wenn du tippst, oder kurz nach der Landung. Spreng den Fels!");
        var strong = mats[^1];
        var matDe = strong switch { "Ice" => "Eis", "Rock" => "Fels", _ => "Holz" };
        var en = PigsEn(pigs) + (pigs == 1 ? " hides" : " hide") + " behind " + strong.ToLowerInvariant() + ".";
        var de = PigsDe(pigs) + (pigs == 1 ? " versteckt sich" : " verstecken sich") + " hinter " + matDe + ".";
        bool Has(string t) => b.level.blocks.Exists(x => x.template == t);
        bool HasPrefix(string t) => b.level.blocks.Exists(x => x.template.StartsWith(t, StringComparison.Ordinal));
        // One hint, the most telling one, so that every description says something of its level.
        if (HasPrefix("AlchemyBomb_")) { en += " A flask of alchemy turns every block near it to another material."; de += " Eine Alchemie-Flasche verwandelt jeden Block in ihrer Nähe in ein anderes Material."; }
        else if (Has(BlockTemplates.Balloon)) { en += " One pig floats on a balloon: pop it!"; de += " Ein Schwein schwebt an einem Ballon: lass ihn platzen!"; }
        else if (Has(BlockTemplates.Fan)) { en += " A fan blows upward beside them: knock a pig into its wind!"; de += " Daneben bläst ein Ventilator nach oben: stoß ein Schwein in seinen Wind!"; }
        else if (Has(BlockTemplates.Tnt)) { en += " The red crates explode when hit."; de += " Die roten Kisten explodieren, wenn man sie trifft."; }
        else if (Has(BlockTemplates.RockSphere)) { en += " A boulder waits for a push."; de += " Ein Felsbrocken wartet auf einen Stoß."; }
        else if (Has(BlockTemplates.GoldenEgg)) { en += " Something golden glints at the back."; de += " Hinten glänzt etwas Goldenes."; }
        else { en += " " + birds.Count.ToString(CultureInfo.InvariantCulture) + " birds to bring it all down."; de += " " + birds.Count.ToString(CultureInfo.InvariantCulture) + " Vögel, um alles zu stürzen."; }
        return (en, de);
    }
}
