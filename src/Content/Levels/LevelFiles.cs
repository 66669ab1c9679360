/*
 * Converts levels and the world list between JSON text and data objects; opening and saving files
 * is left to the callers. Reading goes through DataNode, names the members an object may have, and
 * lays the file's values over the defaults of new objects. Writing appends the JSON by hand and
 * leaves out block members that equal the reader's fallback. The two sides must therefore stay in
 * step: a new block member needs a place in blockMembers, in ReadBlock and in WriteLevel, and a
 * changed fallback must change in both.
 */
using System.Globalization;
using System.Text;

namespace Content;

/// <summary>Reads and writes the level and world files.</summary>
public static class LevelFiles
{
    public const string WorldListFile = "worlds.json";

    /// <summary>
    /// "note" is listed so that files carrying the writer's remark are accepted, though ReadLevel
    /// takes nothing from it.
    /// </summary>
    static readonly string[] levelMembers = { "note", "settings", "startPoint", "blocks" };
    static readonly string[] blockMembers = { "id", "template", "position", "rotation", "scale", "fan", "balloon", "attachment", "teleport" };
    static readonly string[] worldMembers = { "note", "worldType", "theme", "levelPointsCost", "levels" };

    public static LevelData ReadLevel(string file, string text)
    {
        var root = DataNode.Parse(file, text).ExpectObject();
        root.OnlyMembers(levelMembers);
        var level = new LevelData { file = file };
        var settings = root.Get("settings");
        // The settings object made with LevelData supplies the starting values, and the file's
        // values are laid over them.
        settings.Overwrite(level.settings);
        level.startPoint = root.String("startPoint", "");
        var blocks = root.Get("blocks").ExpectArray();
        // The order must be kept: LevelBuilder reports errors by this index and finds a block's
        // scene object with it.
        for (int i = 0; i < blocks.Count; i++) level.blocks.Add(ReadBlock(blocks.Item(i)));
        return level;
    }

    static BlockPlacement ReadBlock(DataNode n)
    {
        n.OnlyMembers(blockMembers);
        // Template and position have no fallback here. A missing id becomes empty, rotation zero
        // and scale one, which are the values WriteLevel omits.
        var b = new BlockPlacement
        {
            id = n.String("id", ""),
            template = n.String("template"),
            position = n.Get("position").AsVector3(),
            rotation = n.Vector("rotation", Vector3.Zero),
            scale = n.Vector("scale", Vector3.One),
        };
        // Without a "fan" object b.fan stays null, which LevelBuilder reads as defaults for a fan
        // template. An object that is present, even an empty one, makes it reject any other
        // template.
        if (n.TryGet("fan") is { } fan)
        {
            fan.OnlyMembers("range", "outwardsForce", "speed", "speedVariationAmplitude", "speedVariationFrequency");
            b.fan = new FanValues();
            fan.Overwrite(b.fan);
        }
        if (n.TryGet("balloon") is { } balloon)
        {
            balloon.OnlyMembers("speedVariationAmplitude", "speedVariationFrequency", "buoyancyMultiplier");
            b.balloon = new BalloonValues();
            balloon.Overwrite(b.balloon);
        }
        // The nested object is flattened into two fields; an attachTo left empty means the block
        // is not tied to anything.
        if (n.TryGet("attachment") is { } att)
        {
            att.OnlyMembers("to", "anchor");
            b.attachTo = att.String("to");
            b.attachAnchor = att.Vector("anchor", Vector3.Zero);
        }
        if (n.TryGet("teleport") is { } tp)
        {
            tp.OnlyMembers("useCustomPlacement", "birdPlatformOffset", "birdPlatformRotation");
            b.teleport = new TeleportValues();
            tp.Overwrite(b.teleport);
        }
        return b;
    }

    public static List<WorldData> ReadWorlds(string file, string text)
    {
        var root = DataNode.Parse(file, text).ExpectObject();
        root.OnlyMembers("note", "worlds");
        var list = root.Get("worlds").ExpectArray();
        var worlds = new List<WorldData>();
        for (int i = 0; i < list.Count; i++)
        {
            var w = list.Item(i);
            w.OnlyMembers(worldMembers);
            // Both enums are stored by name, matching ToString in WriteWorlds, so renaming a value
            // of WorldType or Theme makes existing world lists unreadable.
            worlds.Add(new WorldData
            {
                worldType = w.Get("worldType").AsEnum<WorldType>(),
                theme = w.Get("theme").AsEnum<Theme>(),
                levelPointsCost = w.Int("levelPointsCost"),
                levels = w.Get("levels").AsStringArray(),
            });
        }
        return worlds;
    }

    // ---- writing (the level generator's output; one block per line keeps diffs readable) ----

    public static string WriteLevel(LevelData level, string note)
    {
        var s = level.settings;
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"note\": ").Append(Quote(note)).Append(",\n");
        sb.Append("  \"settings\": {\n");
        sb.Append("    \"guid\": ").Append(Quote(s.guid)).Append(",\n");
        sb.Append("    \"levelNameId\": ").Append(Quote(s.levelNameId)).Append(",\n");
        sb.Append("    \"levelDescriptionId\": ").Append(Quote(s.levelDescriptionId)).Append(",\n");
        sb.Append("    \"worldType\": ").Append(Quote(s.worldType.ToString())).Append(",\n");
        sb.Append("    \"tutorialType\": ").Append(Quote(s.tutorialType.ToString())).Append(",\n");
        sb.Append("    \"levelMusic\": ").Append(Quote(s.levelMusic)).Append(",\n");
        // Numbers are formatted with the invariant culture throughout, since a decimal comma from
        // the system's language would break the JSON.
        sb.Append("    \"birdsRemainingRadius\": ").Append(F(s.birdsRemainingRadius)).Append(",\n");
        sb.Append("    \"scoreStar1\": ").Append(s.scoreStar1.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("    \"scoreStar2\": ").Append(s.scoreStar2.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        // The last member takes no comma, so a setting added after this one must move the comma
        // too.
        sb.Append("    \"scoreStar3\": ").Append(s.scoreStar3.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("  },\n");
        sb.Append("  \"startPoint\": ").Append(Quote(level.startPoint)).Append(",\n");
        sb.Append("  \"blocks\": [\n");
        for (int i = 0; i < level.blocks.Count; i++)
        {
            var b = level.blocks[i];
            sb.Append("    { ");
            if (b.id.Length > 0) sb.Append("\"id\": ").Append(Quote(b.id)).Append(", ");
            sb.Append("\"template\": ").Append(Quote(b.template)).Append(", \"position\": ").Append(V(b.position));
            // The comparison is exact, while F rounds: a rotation of 0.00001 is written as [0, 0,
            // 0] and reads back as the fallback.
            if (b.rotation != Vector3.Zero) sb.Append(", \"rotation\": ").Append(V(b.rotation));
            if (b.scale != Vector3.One) sb.Append(", \"scale\": ").Append(V(b.scale));
            // Writes the three values the generator sets. The two variation values come from the
            // FanValues defaults on reading.
            if (b.fan != null)
                sb.Append(", \"fan\": { \"range\": ").Append(F(b.fan.range)).Append(", \"outwardsForce\": ").Append(F(b.fan.outwardsForce))
                  .Append(", \"speed\": ").Append(F(b.fan.speed)).Append(" }");
            if (b.balloon != null) sb.Append(", \"balloon\": { \"buoyancyMultiplier\": ").Append(F(b.balloon.buoyancyMultiplier)).Append(" }");
            if (b.attachTo.Length > 0) sb.Append(", \"attachment\": { \"to\": ").Append(Quote(b.attachTo)).Append(", \"anchor\": ").Append(V(b.attachAnchor)).Append(" }");
            // The generator only uses default teleport values, so this one member is enough to
            // make the object present.
            if (b.teleport != null) sb.Append(", \"teleport\": { \"useCustomPlacement\": false }");
            // JSON allows no trailing comma, so the last block closes without one.
            sb.Append(i + 1 < level.blocks.Count ? " },\n" : " }\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    public static string WriteWorlds(IReadOnlyList<WorldData> worlds, string note)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"note\": ").Append(Quote(note)).Append(",\n  \"worlds\": [\n");
        for (int i = 0; i < worlds.Count; i++)
        {
            var w = worlds[i];
            sb.Append("    {\n      \"worldType\": ").Append(Quote(w.worldType.ToString()))
              .Append(", \"theme\": ").Append(Quote(w.theme.ToString()))
              .Append(", \"levelPointsCost\": ").Append(w.levelPointsCost.ToString(CultureInfo.InvariantCulture)).Append(",\n      \"levels\": [\n");
            // Level paths keep their array order, which is the play order within the world.
            for (int k = 0; k < w.levels.Length; k++)
                sb.Append("        ").Append(Quote(w.levels[k])).Append(k + 1 < w.levels.Length ? ",\n" : "\n");
            sb.Append("      ]\n    }").Append(i + 1 < worlds.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    static string F(float f)
    {
        // Four decimals keep the files short and stable: 0.33333334 becomes 0.3333. The input must
        // be finite, because NaN and infinity have no JSON number form.
        var r = MathF.Round(f, 4);
        // Negative zero equals zero in the comparison, so -0.00001, rounded to -0, is replaced by
        // plain 0.
        if (r == 0f) r = 0f; // no "-0"
        // The pattern drops trailing zeros and avoids exponents: 16 gives "16" and 2.5 gives
        // "2.5".
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The order x, y, z is fixed by position alone, as the array carries no axis names.
    /// </summary>
    static string V(Vector3 v) => "[" + F(v.X) + ", " + F(v.Y) + ", " + F(v.Z) + "]";
}
