/*
 * Generates the shipped levels and stores them as text files, with each level's texts going into
 * two locale tables. WriteAll asks LevelGenerator for the levels once, lets LevelFiles format them
 * and the world list, then collects ids and texts per language and passes them to Merge. Level
 * folders are created on demand, but both locale tables must already exist with an "entries"
 * array, because Merge reads a table before it rewrites it. Files are written one after another,
 * so an exception midway leaves the earlier ones already replaced.
 */
using System.Text;
using System.Text.Json;

namespace Content;

/// <summary>
/// Writes the generator's output into a data folder: the level files, the world list, and the level
/// names and descriptions merged into every locale table (entries of other ids are kept as they are).
/// </summary>
public static class ContentWriter
{
    const string Note = "Made by the level generator (Content.LevelGenerator); the game reads this file. Hand edits are lost when the levels are generated again.";

    public static void WriteAll(string dataFolder)
    {
        var levels = LevelGenerator.Levels();
        foreach (var (level, _, _) in levels)
        {
            var path = Path.Combine(dataFolder, level.file);
            // level.file holds subfolders, as in "levels/beach/01.json", and WriteAllText does not
            // create missing ones.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, LevelFiles.WriteLevel(level, Note));
        }
        File.WriteAllText(Path.Combine(dataFolder, LevelFiles.WorldListFile),
            LevelFiles.WriteWorlds(LevelGenerator.Worlds(), "The worlds in world order, each with its level files in play order."));

        var en = new List<(string, string)>();
        var de = new List<(string, string)>();
        for (int k = 0; k < levels.Count; k++)
        {
            // Levels() lists world after world, so the flat index splits into world and level.
            // With 13 levels per world, k = 15 would give w = 1 and i = 2, and the ids
            // "level/cliff/03/name" and "level/cliff/03/description". The name tables must
            // therefore follow the order of WorldPlan.
            int w = k / ContentValidator.LevelsPerWorld, i = k % ContentValidator.LevelsPerWorld;
            var key = LevelGenerator.WorldPlan[w].key;
            en.Add((LevelGenerator.NameId(key, i), LevelNames.English[w][i]));
            en.Add((LevelGenerator.DescriptionId(key, i), levels[k].descriptionEn));
            de.Add((LevelGenerator.NameId(key, i), LevelNames.German[w][i]));
            de.Add((LevelGenerator.DescriptionId(key, i), levels[k].descriptionDe));
        }
        Merge(Path.Combine(dataFolder, "Text", "en-US.json"), en);
        Merge(Path.Combine(dataFolder, "Text", "de-DE.json"), de);
    }

    /// <summary>Sets the given entries in a locale table, keeping every other entry and its order.</summary>
    static void Merge(string path, List<(string id, string text)> entries)
    {
        var existing = new List<(string id, string text)>();
        // The strings are copied out before the document is disposed. A missing property throws
        // here, before the table is touched. Only id and translation are carried into the
        // rewritten file.
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
                existing.Add((e.GetProperty("id").GetString()!, e.GetProperty("translation").GetString()!));
        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, text) in entries) set[id] = text;
        var result = new List<(string, string)>();
        // Replaced ids lose their old place and go to the end in generation order, so a second run
        // with the same levels yields the same table.
        foreach (var (id, text) in existing)
            if (!set.ContainsKey(id)) result.Add((id, text));
        result.AddRange(entries);
        var sb = new StringBuilder("{\n  \"entries\": [\n");
        for (int i = 0; i < result.Count; i++)
        {
            var (id, text) = result[i];
            sb.Append("    { \"id\": ").Append(Quote(id)).Append(", \"translation\": ").Append(Quote(text)).Append(i + 1 < result.Count ? " },\n" : " }\n");
        }
        sb.Append("  ]\n}\n");
        File.WriteAllText(path, sb.ToString());
    }

    static readonly JsonSerializerOptions quoting = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static string Quote(string s) => JsonSerializer.Serialize(s, quoting);
}
