/*
 * Checks loaded designer data as a whole and throws a ContentException at the first fault, so
 * Validate returning means that each of its checks passed. Validate first reads the sound-event
 * names and string tables from the data folder, then checks the worlds, the block templates and
 * each level against them. The level checks rely on the earlier ones: the boss-level rule counts
 * in steps of the world size. PoolCounts stands apart from that path and works out from the
 * placements how many copies of each template are needed.
 */
using System.Globalization;
using System.Text.Json;
using Content.Templates;

namespace Content;

/// <summary>
/// Cross-file checks of the content: identities, references to templates, effects, sound events and
/// string ids, reachable star thresholds, the world layout the front ends rely on, and the pool sizes.
/// </summary>
public static class ContentValidator
{
    /// <summary>Levels per world; the 13th level of each world is its boss level.</summary>
    public const int LevelsPerWorld = 13;
    /// <summary>How far from the level centre a block may stand (beyond it the birds' circle begins).</summary>
    public const float MaxBlockRadius = LevelContext.LEVEL_RADIUS;
    /// <summary>How far from the centre teleport points may stand: on the level's own ground, around it.</summary>
    public const float MaxTeleportRadius = LevelContext.LEVEL_RADIUS;
    /// <summary>How far a teleport pad's underside may lie off the ground.</summary>
    public const float GroundSlack = 0.05f;

    /// <summary>
    /// Position matters here, not just membership: world w of the list must have the type at index
    /// w, and CheckWorlds derives the theme from the same index. A new world therefore needs its
    /// place here and a look at the theme rule.
    /// </summary>
    static readonly WorldType[] worldOrder =
        { WorldType.Beach, WorldType.Cliff, WorldType.Snow, WorldType.Peak, WorldType.NightmareBeach, WorldType.NightmareCliff };

    /// <summary>
    /// Changes nothing in the content; the outcome is either a return or an exception. Only the
    /// first fault is reported, so a designer may have to run it again after each correction.
    /// </summary>
    public static void Validate(GameContent c)
    {
        // Both lookups are read from disk once and handed down, rather than read again for each
        // level. A missing sound folder or string table thus fails before any content is looked
        // at.
        var events = SoundEvents();
        var tables = StringTables();
        CheckWorlds(c);
        CheckTemplates(c, events);
        // Shared by the CheckLevel calls, since a duplicate GUID can only be seen across levels.
        // It maps each GUID to the file that used it first; the comparison is ordinal, so GUIDs
        // that differ in letter case count as different.
        var guids = new Dictionary<string, string>(StringComparer.Ordinal);
        // LevelFiles[i] and Levels[i] must describe the same level: the first holds the designer's
        // placements and settings, the second is used to find the level's place in play order.
        for (int i = 0; i < c.LevelFiles.Length; i++) CheckLevel(c, c.LevelFiles[i], c.Levels[i], events, tables, guids);
    }

    static void CheckWorlds(GameContent c)
    {
        const string file = LevelFiles.WorldListFile;
        // The count comes first because the loop below indexes c.Worlds by the positions of
        // worldOrder.
        if (c.Worlds.Length != worldOrder.Length)
            throw new ContentException(file, "worlds", "expected the " + worldOrder.Length + " worlds " + string.Join(", ", worldOrder) + ", found " + c.Worlds.Length);
        for (int w = 0; w < worldOrder.Length; w++)
        {
            var world = c.Worlds[w];
            var field = "worlds[" + w.ToString(CultureInfo.InvariantCulture) + "]";
            if (world.worldType != worldOrder[w]) throw new ContentException(file, field + ".worldType", "expected " + worldOrder[w] + ", found " + world.worldType);
            // Indexes 0 to 3 (Beach to Peak) must be Normal, 4 and 5 (the nightmare worlds)
            // Nightmare.
            var theme = w < 4 ? Theme.Normal : Theme.Nightmare;
            if (world.theme != theme) throw new ContentException(file, field + ".theme", "expected " + theme);
            if (world.levels.Length != LevelsPerWorld)
                throw new ContentException(file, field + ".levels", "a world holds " + LevelsPerWorld + " levels (the level buttons and the head-mounted front end count on it), found " + world.levels.Length);
            // Zero is allowed: a world may cost no level points.
            if (world.dremm.levelPointsCost < 0) throw new ContentException(file, field + ".levelPointsCost", "must not be negative");
        }
    }

    static void CheckTemplates(GameContent c, HashSet<string> events)
    {
        // Effects and score pop-ups are kept in separate sets because each has its own registry;
        // an effect registered as one does not pass as the other.
        var effects = new HashSet<ParticleEffectComponent>(c.Effects.Effects);
        var popups = new HashSet<ScoreEffectComponent>(c.Effects.ScorePopups);
        foreach (var t in c.Blocks.All)
        {
            var d = t.blockTypeData;
            const string file = "block templates";
            // An empty name means that the template has no such sound and passes. The function
            // captures t, so the message names the template and field at fault.
            void Sound(string field, string name)
            {
                if (name.Length > 0 && !events.Contains(name)) throw new ContentException(file, t.Name + "." + field, "sound event '" + name + "' is not in the sound bank");
            }
            // Null means no effect and passes; an effect that is set must be one of the registered
            // templates.
            void Fx(string field, ParticleEffectComponent? fx)
            {
                if (fx != null && !effects.Contains(fx)) throw new ContentException(file, t.Name + "." + field, "effect '" + fx.Name + "' is not a registered effect template");
            }
            Sound("soundSpawn", d.soundSpawn); Sound("soundDespawn", d.soundDespawn); Sound("soundDamage", d.soundDamage);
            Sound("soundDestroy", d.soundDestroy); Sound("soundDestroyExtra", d.soundDestroyExtra); Sound("soundDestroyExtra2", d.soundDestroyExtra2);
            Sound("soundFuse", d.soundFuse); Sound("soundImpactLight", d.soundImpactLight); Sound("soundImpactMedium", d.soundImpactMedium);
            Sound("soundImpactHeavy", d.soundImpactHeavy); Sound("soundImpactHit", d.soundImpactHit);
            Fx("prefabSpawnFx", d.prefabSpawnFx); Fx("prefabDespawnFx", d.prefabDespawnFx); Fx("prefabImpactFx", d.prefabImpactFx);
            Fx("prefabDamageFx", d.prefabDamageFx); Fx("prefabDestroyFx", d.prefabDestroyFx); Fx("prefabFuseFx", d.prefabFuseFx); Fx("prefabHitFx", d.prefabHitFx);
            if (d.scoreFx != null && !popups.Contains(d.scoreFx)) throw new ContentException(file, t.Name + ".scoreFx", "not a registered score pop-up");
            // Only templates with a bird component have these further sounds and effects; the
            // pattern skips the rest.
            if (t.optionalBirdComponent is { } bird)
            {
                Sound("soundStretch", bird.soundStretch); Sound("soundLaunch", bird.soundLaunch); Sound("soundJumpToSlingshot", bird.soundJumpToSlingshot);
                Sound("soundSpecialAbility", bird.soundSpecialAbility); Sound("soundHitTeleportationPoint", bird.soundHitTeleportationPoint);
                Fx("prefabLaunchFx", bird.prefabLaunchFx); Fx("prefabSpecialAbilityFx", bird.prefabSpecialAbilityFx);
            }
        }
    }

    /// <summary>
    /// The order of the checks matters: the settings come first, then one pass over the blocks
    /// counts what the level holds, and the rules on boss, pigs, birds and stars work from those
    /// counts.
    /// </summary>
    static void CheckLevel(GameContent c, LevelData data, TavolinComponentLevel level, HashSet<string> events,
        List<(string locale, HashSet<string> ids)> tables, Dictionary<string, string> guids)
    {
        var file = data.file;
        var s = data.settings;
        if (string.IsNullOrWhiteSpace(s.guid)) throw new ContentException(file, "settings.guid", "missing");
        // TryAdd leaves the first owner in the map when it fails, so the message can name both
        // files: the current one as the place of the fault and the earlier one in the text.
        if (!guids.TryAdd(s.guid, file)) throw new ContentException(file, "settings.guid", "'" + s.guid + "' is also the GUID of " + guids[s.guid]);
        // Each id must exist in every locale table, so a text missing from a single language is
        // enough to refuse the level.
        foreach (var (field, id) in new[] { ("settings.levelNameId", s.levelNameId), ("settings.levelDescriptionId", s.levelDescriptionId) })
        {
            if (string.IsNullOrEmpty(id)) throw new ContentException(file, field, "missing");
            foreach (var (locale, ids) in tables)
                if (!ids.Contains(id)) throw new ContentException(file, field, "string id '" + id + "' is not in the string table " + locale);
        }
        if (string.IsNullOrEmpty(s.levelMusic) || !events.Contains(s.levelMusic))
            throw new ContentException(file, "settings.levelMusic", "'" + s.levelMusic + "' is not a sound event of the sound bank");
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // values; "<= 0" would let NaN through.
        if (!(s.birdsRemainingRadius > 0f)) throw new ContentException(file, "settings.birdsRemainingRadius", "must be above 0");

        // "scored" counts the blocks that have a damage component and are not pigs, boss pigs or
        // golden eggs; it feeds the best possible score below.
        int pigs = 0, bosses = 0, birds = 0, scored = 0, teleports = 0;
        bool egg = false;
        for (int i = 0; i < data.blocks.Count; i++)
        {
            var b = data.blocks[i];
            var t = c.Blocks.Get(b.template);
            var field = "blocks[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var k = t.BlockType;
            // Distance on the ground plane, height left out: a block at (3, 10, 4) is 5 from the
            // centre. Exactly on the limit is still allowed.
            var flat = new Vector2(b.position.X, b.position.Z).Length();
            if (k == BlockType.TeleportationPoint)
            {
                teleports++;
                if (flat > MaxTeleportRadius) throw new ContentException(file, field + ".position", "teleport point further than " + MaxTeleportRadius + " from the centre");
                // The pad lies on the ground; one sunk into it or hovering above it shows as a floating tile.
                float underside = b.position.Y - Size(t, b).Y * 0.5f;
                // The position is taken as the pad's middle: a pad 0.2 high at y = 0.1 has its
                // underside at 0 and passes, while at y = 0.2 the underside is at 0.1, beyond the
                // slack of 0.05.
                if (MathF.Abs(underside) > GroundSlack)
                    throw new ContentException(file, field + ".position", "teleport point does not rest on the ground (its underside is at y = " + underside.ToString("0.###", CultureInfo.InvariantCulture) + ")");
                continue;
            }
            // Birds are only counted. They skip the radius and ground checks that follow, since
            // they wait outside the block area.
            if (t.optionalBirdComponent != null) { birds++; continue; }
            if (flat > MaxBlockRadius) throw new ContentException(file, field + ".position", "block further than " + MaxBlockRadius + " from the centre (the waiting birds stand there)");
            if (b.position.Y < 0f) throw new ContentException(file, field + ".position", "below the ground (y < 0)");
            // The order of the cases decides the score: pigs, bosses and eggs are taken out before
            // the damage test, so none of them is also counted as a block. The egg is a flag, so
            // several eggs still add its score once.
            if (k == BlockType.Pig) pigs++;
            else if (k == BlockType.BossPig) bosses++;
            else if (k == BlockType.GoldenEgg) egg = true;
            else if (t.optionalDamageComponent != null) scored++;
        }
        CheckOverlaps(c, data);
        if (pigs + bosses == 0) throw new ContentException(file, "blocks", "a level needs at least one pig");
        if (birds == 0) throw new ContentException(file, "blocks", "a level needs at least one bird");
        if (teleports == 0) throw new ContentException(file, "blocks", "a level needs teleport points for head-mounted play");
        if (data.startPoint.Length == 0) throw new ContentException(file, "startPoint", "missing");
        // Relies on c.Levels listing the worlds one after another with 13 levels each, as
        // CheckWorlds demands of each world. Position 25 gives 12, the boss level of the second
        // world; position 26 gives 0, the start of the third.
        int index = Array.IndexOf(c.Levels, level) % LevelsPerWorld;
        bool boss = index == LevelsPerWorld - 1;
        if (boss && bosses == 0) throw new ContentException(file, "blocks", "the last level of a world is its boss level and needs a boss pig");
        if (!boss && bosses > 0) throw new ContentException(file, "blocks", "a boss pig belongs on the last level of a world only");

        // Star thresholds: the first is replaced at spawn by the pig score; the others must lie
        // above it and be reachable with every pig and block destroyed, birds to spare and the egg.
        int pigScore = (pigs + bosses) * LevelContext.PIG_SCORE;
        // One bird must be spent, hence birds - 1; the bird check above keeps that from going
        // below zero. With 3 pigs, 10 scored blocks, 4 birds and an egg the best is 3 pig scores,
        // 10 block scores, 3 bird scores and the egg score.
        int best = pigScore + scored * LevelContext.BLOCK_SCORE + (birds - 1) * LevelContext.BIRD_SCORE + (egg ? LevelContext.GOLDENEGG_SCORE : 0);
        if (s.scoreStar2 <= pigScore) throw new ContentException(file, "settings.scoreStar2", "must lie above the pig score " + pigScore.ToString(CultureInfo.InvariantCulture) + " (the first star)");
        if (s.scoreStar3 < s.scoreStar2) throw new ContentException(file, "settings.scoreStar3", "must not lie below scoreStar2");
        // Together with the check before it this bounds the second star too: scoreStar2 is at most
        // scoreStar3, which is at most the best score. Equality is allowed in both.
        if (s.scoreStar3 > best) throw new ContentException(file, "settings.scoreStar3", "unreachable: the best possible score is " + best.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>How deep two resting blocks may sink into each other before it counts as an overlap.</summary>
    public const float OverlapSlack = 0.02f;

    /// <summary>
    /// No two solid blocks of a level may overlap: the physics would push them apart at release and
    /// the level would start collapsing by itself. Boxes of the blocks' shapes (turned with the
    /// placement) are compared; teleport points and birds take no part.
    /// </summary>
    static void CheckOverlaps(GameContent c, LevelData data)
    {
        // Each block is compared with those accepted before it, so each pair is tested once and
        // the fault is reported at the later block of the two.
        var boxes = new List<(int index, Bounds bounds)>();
        for (int i = 0; i < data.blocks.Count; i++)
        {
            var b = data.blocks[i];
            var t = c.Blocks.Get(b.template);
            if (t.optionalBirdComponent != null || t.BlockType == BlockType.TeleportationPoint) continue;
            if (t.GetComponent<MeshFilter>()?.SharedMesh == null) continue;
            var size = Size(t, b);
            var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(b.rotation.X, b.rotation.Y, b.rotation.Z));
            // Grows from the block's middle to an axis-aligned box around the turned corners. A
            // turned block therefore claims more room than its shape: a unit cube turned 45
            // degrees about y is 1.41 wide in x and z.
            var bounds = new Bounds(b.position, Vector3.Zero);
            for (int k = 0; k < 8; k++)
            {
                // The three low bits of k pick the sign on x, y and z, so 0 to 7 visits the eight
                // corners. For k = 5 the corner is (0.5, -0.5, 0.5) times the size.
                var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * size;
                bounds.Encapsulate(b.position + Vector3.Transform(corner, m));
            }
            foreach (var (other, ob) in boxes)
            {
                var lo = Vector3.Max(bounds.Min, ob.Min);
                var hi = Vector3.Min(bounds.Max, ob.Max);
                // The extent of the shared region per axis: negative for a gap, zero for touching
                // faces. Blocks overlap only if it exceeds the slack on all three axes, so a block
                // resting 0.01 deep in the one below passes.
                var depth = hi - lo;
                if (depth.X > OverlapSlack && depth.Y > OverlapSlack && depth.Z > OverlapSlack)
                    throw new ContentException(data.file, "blocks[" + i.ToString(CultureInfo.InvariantCulture) + "].position",
                        "'" + b.template + "' overlaps blocks[" + other.ToString(CultureInfo.InvariantCulture) + "] ('" + data.blocks[other].template + "')");
            }
            boxes.Add((i, bounds));
        }
    }

    /// <summary>The size of a placed block's mesh in level units (unturned); zero without a mesh.</summary>
    static Vector3 Size(TavolinComponentLevelBlock t, BlockPlacement b)
    {
        // Multiplies the mesh's own size by the template's scale and the placement's scale;
        // callers must apply the rotation themselves.
        var mesh = t.GetComponent<MeshFilter>()?.SharedMesh;
        return mesh == null ? Vector3.Zero : mesh.Bounds.Size * t.Transform.LocalScale * b.scale;
    }

    /// <summary>
    /// Pool size per template: the largest number of copies any one level places at once, and for
    /// the Blue bird two more per Blue bird of that level (each split makes two).
    /// </summary>
    public static int[] PoolCounts(BlockTemplates blocks, IReadOnlyList<LevelData> levels)
    {
        var all = blocks.All;
        // Turns a template into its position in blocks.All, which is also its position in the
        // returned array.
        var index = new Dictionary<TavolinComponentLevelBlock, int>();
        for (int i = 0; i < all.Count; i++) index[all[i]] = i;
        var counts = new int[all.Count];
        var perLevel = new int[all.Count];
        var blue = blocks.Get(BlockTemplates.Bird(BlockType.Blue));
        foreach (var level in levels)
        {
            Array.Clear(perLevel);
            // A placement whose template name is unknown is skipped here rather than reported.
            foreach (var b in level.blocks)
                if (blocks.TryGet(b.template, out var t)) perLevel[index[t]]++;
            // Must come before the maximum is taken. Two Blue birds in a level need 2 + 2 * 2 = 6
            // copies, which is the count times 3.
            perLevel[index[blue]] *= 3;
            // The maximum and not the sum: 4 copies in one level and 7 in another need a pool of
            // 7.
            for (int i = 0; i < counts.Length; i++) counts[i] = Math.Max(counts[i], perLevel[i]);
        }
        // A template that no level places still gets a pool of one.
        for (int i = 0; i < counts.Length; i++) counts[i] = Math.Max(1, counts[i]);
        return counts;
    }

    /// <summary>Every event name of every sound-bank file of the data folder.</summary>
    public static HashSet<string> SoundEvents()
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        var folder = Path.Combine(Resources.Root, "audio");
        if (!Directory.Exists(folder)) throw new ContentException("audio", "", "the sound bank folder is missing");
        // Sorting makes the file order, and so which faulty file is reported first, independent of
        // the file system. Names from several files merge into one set.
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var file = "audio/" + Path.GetFileName(path);
            var root = DataNode.Parse(file, File.ReadAllText(path));
            // A bank file without "events" adds nothing; one whose "events" is not an object is an
            // error.
            if (root.TryGet("events") is { } ev)
                foreach (var p in ev.ExpectObject().Element.EnumerateObject()) result.Add(p.Name);
        }
        return result;
    }

    /// <summary>The string ids of every locale table named in "Text/Languages".</summary>
    public static List<(string locale, HashSet<string> ids)> StringTables()
    {
        var languages = GameContent.ReadRequired("Text/Languages.txt");
        var result = new List<(string, HashSet<string>)>();
        // Blanks around names and empty parts are dropped, so "en, de," yields "en" and "de". Each
        // name must have its own JSON file, since ReadRequired is used for it.
        foreach (var raw in languages.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var file = "Text/" + raw + ".json";
            var root = DataNode.Parse(file, GameContent.ReadRequired(file));
            var entries = root.Get("entries").ExpectArray();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < entries.Count; i++) ids.Add(entries.Item(i).String("id"));
            result.Add((raw, ids));
        }
        return result;
    }

}
