using System.Globalization;
using Content;
using Content.Templates;
using Engine;

namespace Game.Tests.Content;

/// <summary>
/// The shipped levels as the game reads them: they are the generator's output, no two levels of a
/// world are one build (a build in another material counts as the same), the worlds open with
/// builds of their own, and every bird and piece first turns up in an easy level.
/// </summary>
public class LevelVarietyTests
{
    const int PerWorld = ContentValidator.LevelsPerWorld;

    static List<LevelData> Shipped()
    {
        using var driver = new HeadlessDriver();
        var worlds = LevelFiles.ReadWorlds(LevelFiles.WorldListFile, Resources.LoadText(LevelFiles.WorldListFile)!);
        return worlds.SelectMany(w => w.levels).Select(f => LevelFiles.ReadLevel(f, Resources.LoadText(f)!)).ToList();
    }

    /// <summary>
    /// What the build is made of: how many pieces of each shape and kind (materials and places left
    /// out, birds and teleport pads too), so a build moved or redone in another material is the same.
    /// </summary>
    static string Layout(LevelData level) => string.Join(";", level.blocks
        .Where(b => !b.template.StartsWith("Bird_", StringComparison.Ordinal) && b.template != BlockTemplates.TeleportationPoint)
        .GroupBy(b => Shape(b.template)).OrderBy(g => g.Key, StringComparer.Ordinal)
        .Select(g => g.Key + "x" + g.Count().ToString(CultureInfo.InvariantCulture)));

    static string Shape(string template) => template.Contains('_') && !template.StartsWith("AlchemyBomb_", StringComparison.Ordinal) ? template[(template.IndexOf('_') + 1)..] : template;

    [Fact]
    public void Shipped_levels_are_the_generators_output_and_differ_within_and_across_world_starts()
    {
        var shipped = Shipped();
        var generated = LevelGenerator.Levels();
        Assert.Equal(generated.Count, shipped.Count);
        for (int k = 0; k < shipped.Count; k++)
            Assert.True(LevelFiles.WriteLevel(generated[k].level, "") == LevelFiles.WriteLevel(shipped[k], ""),
                shipped[k].file + " is not what the generator makes: regenerate the levels (DREMM_WRITE_CONTENT)");

        var faults = new List<string>();
        for (int w = 0; w * PerWorld < shipped.Count; w++)
        {
            var world = shipped.Skip(w * PerWorld).Take(PerWorld).ToList();
            foreach (var same in world.GroupBy(Layout).Where(g => g.Count() > 1))
                faults.Add("one build: " + string.Join(", ", same.Select(l => l.file)));
        }
        var firsts = shipped.Where((_, k) => k % PerWorld == 0).ToList();
        foreach (var same in firsts.GroupBy(Layout).Where(g => g.Count() > 1))
            faults.Add("world starts alike: " + string.Join(", ", same.Select(l => l.file)));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A bird, a material or a prop (the boss aside) is first met in the first half of a world,
    /// so a player learns it where little else is asked.
    /// </summary>
    [Fact]
    public void Every_bird_material_and_prop_is_first_met_in_an_easy_level()
    {
        var shipped = Shipped();
        var seen = new HashSet<string>();
        var faults = new List<string>();
        for (int k = 0; k < shipped.Count; k++)
            foreach (var b in shipped[k].blocks)
            {
                // The boss is what its level is about.
                if (b.template == BlockTemplates.TeleportationPoint || b.template == BlockTemplates.BossPig) continue;
                var kind = b.template.StartsWith("AlchemyBomb_", StringComparison.Ordinal) ? "AlchemyBomb"
                    : b.template.Contains('_') && !b.template.StartsWith("Bird_", StringComparison.Ordinal) ? b.template[..b.template.IndexOf('_')] : b.template;
                if (!seen.Add(kind)) continue;
                if (k % PerWorld >= PerWorld / 2) faults.Add(kind + " first met in " + shipped[k].file);
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
