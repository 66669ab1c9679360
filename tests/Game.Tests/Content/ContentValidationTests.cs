/*
 * Puts one fault at a time into a private copy of the shipped data and checks that
 * GameContent.Load refuses it with the right file, field and message. DataCopy makes the copy and
 * points Resources.Root at it, so the loader reads the edited files while the shipped ones stay
 * untouched. Faults lists the expected error for each case and the switch in the test makes the
 * matching edit, the two being tied by the case name. A last test shows the opposite, a valid
 * partial settings file that loads.
 */
using System.Text.Json.Nodes;
using Content;
using Engine;

namespace Game.Tests.Content;

/// <summary>A fault in any content file stops the load with an error that names the file and the field.</summary>
public class ContentValidationTests
{
    /// <summary>A private copy of the shipped data folder, made the resource root for one test.</summary>
    sealed class DataCopy : IDisposable
    {
        /// <summary>
        /// The GUID gives each copy its own folder, so test runs side by side do not collide.
        /// </summary>
        public readonly string Root = Path.Combine(Path.GetTempPath(), "dremm-content-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the old root even
        /// though the constructor replaces it.
        /// </summary>
        readonly string previous = Resources.Root;

        public DataCopy()
        {
            var source = Resources.Root;
            foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(dir.Replace(source, Root));
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var to = file.Replace(source, Root);
                // CreateDirectory does nothing when the folder exists, so the repeated call does
                // no harm.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            // The switch comes last because the copying above still reads from the old root.
            Resources.Root = Root;
        }

        public string Path2(string rel) => Path.Combine(Root, rel);
        public string Read(string rel) => File.ReadAllText(Path2(rel));
        public void Write(string rel, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path2(rel))!);
            File.WriteAllText(Path2(rel), text);
        }

        /// <summary>
        /// The whole file is parsed and written back, so the result is always valid JSON. A syntax
        /// fault has to be made with Write.
        /// </summary>
        public void EditJson(string rel, Action<JsonNode> edit)
        {
            var node = JsonNode.Parse(Read(rel))!;
            edit(node);
            Write(rel, node.ToJsonString());
        }

        public void Dispose()
        {
            // The root goes back first, so a failed delete cannot leave later tests on the copy.
            // An IOException only leaves a folder behind in the temp directory and does not fail
            // the test.
            Resources.Root = previous;
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    const string First = "levels/beach/01.json";
    const string Second = "levels/beach/02.json";

    /// <summary>
    /// The first value selects the edit in the switch below. A row without its own case would leave
    /// the data intact, Load would not throw, and the test would fail. An empty field means the
    /// error concerns the file as a whole.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // case, file, field, words of the message
        { "broken json", First, "", "not valid JSON" },
        { "misspelt block member", First, "blocks[0].tmplate", "unknown member" },
        { "unknown template", First, "blocks[0].template", "no block template named 'Wood_Plank3'" },
        { "duplicate guid", Second, "settings.guid", "also the GUID of levels/beach/01.json" },
        { "string id missing in one locale", First, "settings.levelNameId", "de-DE" },
        { "unreachable third star", First, "settings.scoreStar3", "unreachable" },
        { "music not in the bank", First, "settings.levelMusic", "music/nowhere" },
        { "misspelt setting", "settings/PhysicsSettings.json", "iceHealthh", "not a setting of PhysicsSettings" },
        { "setting of the wrong type", "settings/DamageSettings.json", "scoreMultiplier", "whole number" },
        { "misspelt slingshot setting", "settings/SlingshotSettings.json", "launchVelocityMaxx", "not a setting of SlingshotSettings" },
        { "board look in the board file", "settings/ScoreboardSettings.json", "blockScalingCurve", "not a setting of ScoreboardSettings" },
        { "level in the wrong world", First, "settings.worldType", "listed in world Beach" },
        { "balloon tied to nothing", First, "blocks[4].attachment.to", "no block with the id 'nobody'" },
        { "missing level file", "levels/beach/14.json", "", "missing" },
        { "world with twelve levels", "worlds.json", "worlds[0].levels", "13 levels" },
        { "enum name unknown", First, "settings.tutorialType", "not a TutorialType" },
        { "blocks overlapping", First, "blocks[4].position", "overlaps blocks[3] ('Pig')" },
        { "teleport pad floating", First, "blocks[8].position", "does not rest on the ground" },
        { "teleport pad sunk into the ground", First, "blocks[8].position", "does not rest on the ground" },
        { "teleport pad far outside the level", First, "blocks[8].position", "teleport point further than 15" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_name_file_and_field(string fault, string file, string field, string words)
    {
        using var driver = new HeadlessDriver();
        // Declared after the driver and so disposed before it: the root is restored while the
        // driver still exists.
        using var data = new DataCopy();
        switch (fault)
        {
            // The second bracket is never closed. The replacement needs this exact spacing in the
            // shipped file; otherwise nothing changes and the test fails.
            case "broken json": data.Write(First, data.Read(First).Replace("\"blocks\": [", "\"blocks\": [[")); break;
            // The correct member stays beside the misspelt one, so the unknown name is the only
            // fault.
            case "misspelt block member": data.EditJson(First, n => { var b = n["blocks"]![0]!.AsObject(); b["tmplate"] = b["template"]!.GetValue<string>(); }); break;
            case "unknown template": data.EditJson(First, n => n["blocks"]![0]!["template"] = "Wood_Plank3"); break;
            case "duplicate guid":
                var guid = JsonNode.Parse(data.Read(First))!["settings"]!["guid"]!.GetValue<string>();
                // The copied GUID goes into the second level, and the error is expected there,
                // with the first level named in its message.
                data.EditJson(Second, n => n["settings"]!["guid"] = guid);
                break;
            case "string id missing in one locale":
                data.EditJson("Text/de-DE.json", n =>
                {
                    var entries = n["entries"]!.AsArray();
                    // Runs backwards because RemoveAt moves the later entries down; going forwards
                    // would skip the one after each removal.
                    for (int i = entries.Count - 1; i >= 0; i--)
                        if (entries[i]!["id"]!.GetValue<string>() == "level/beach/01/name") entries.RemoveAt(i);
                });
                break;
            case "unreachable third star": data.EditJson(First, n => n["settings"]!["scoreStar3"] = 900000); break;
            case "music not in the bank": data.EditJson(First, n => n["settings"]!["levelMusic"] = "music/nowhere"); break;
            // The new text replaces the whole file. Settings left out keep their code defaults, so
            // the misspelt name is the only fault.
            case "misspelt setting": data.Write(file, "{ \"iceHealthh\": 3 }"); break;
            case "setting of the wrong type": data.Write(file, "{ \"scoreMultiplier\": 1.5 }"); break;
            case "misspelt slingshot setting": data.Write(file, "{ \"launchVelocityMaxx\": 80 }"); break;
            case "board look in the board file": data.Write(file, "{ \"blockScalingCurve\": [0, 1] }"); break;
            case "level in the wrong world": data.EditJson(First, n => n["settings"]!["worldType"] = "Cliff"); break;
            case "balloon tied to nothing":
                // Inserted at index 4, the balloon becomes blocks[4], the index in the expected
                // field, and pushes the later blocks up by one.
                data.EditJson(First, n => n["blocks"]!.AsArray().Insert(4, JsonNode.Parse("{ \"template\": \"Balloon\", \"position\": [5, 5, 0], \"attachment\": { \"to\": \"nobody\" } }")));
                break;
            case "missing level file":
                // The last entry is replaced, not added, so the world still has thirteen levels
                // and only the file is missing.
                data.EditJson("worlds.json", n => n["worlds"]![0]!["levels"]![12] = "levels/beach/14.json");
                break;
            case "world with twelve levels":
                data.EditJson("worlds.json", n => n["worlds"]![0]!["levels"]!.AsArray().RemoveAt(12));
                break;
            case "blocks overlapping":
                // The cube lands at index 4, right after the pig at index 3 that it must be
                // reported against.
                data.EditJson(First, n => n["blocks"]!.AsArray().Insert(4, JsonNode.Parse("{ \"template\": \"Wood_Cube\", \"position\": [0.3, 0.6, 0] }")));
                break;
            case "teleport pad floating": data.EditJson(First, n => n["blocks"]![8]!["position"] = JsonNode.Parse("[-13.5, 1.5, 0]")); break;
            case "teleport pad sunk into the ground": data.EditJson(First, n => n["blocks"]![8]!["position"] = JsonNode.Parse("[-13.5, 0, 0]")); break;
            // The height of 0.0625 lets the pad rest on the ground, so only the distance is wrong.
            // The two cases above keep the distance and change the height instead.
            case "teleport pad far outside the level": data.EditJson(First, n => n["blocks"]![8]!["position"] = JsonNode.Parse("[-24, 0.0625, 0]")); break;
            case "enum name unknown": data.EditJson(First, n => n["settings"]!["tutorialType"] = "gameplay"); break;
        }
        // Assert.Throws accepts exactly ContentException, so a parser or file error that escapes
        // unwrapped fails the case.
        var e = Assert.Throws<ContentException>(() => GameContent.Load());
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(words, e.Message, StringComparison.Ordinal);
        Assert.StartsWith(file, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_files_override_code_defaults_member_by_member()
    {
        using var driver = new HeadlessDriver();
        using var data = new DataCopy();
        // Sets two members, one of them a vector given as three numbers, and adds a note that must
        // not stop the load.
        data.Write("settings/PhysicsSettings.json", "{ \"note\": \"tuned\", \"woodHealth\": 40, \"gravity\": [0, -20, 0] }");
        var p = GameContent.LoadSettings<PhysicsSettings>("PhysicsSettings");
        Assert.Equal(40f, p.woodHealth);
        Assert.Equal(new System.Numerics.Vector3(0, -20, 0), p.gravity);
        // Compared with a new instance, not a number, so retuning the default does not break this
        // test.
        Assert.Equal(new PhysicsSettings().rockHealth, p.rockHealth);
    }
}
