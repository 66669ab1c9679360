using System.Globalization;
using Content.Templates;

namespace Content;

/// <summary>
/// All designer content of the game, loaded and validated at start-up: settings records, the look
/// (materials and meshes), particle effects and score pop-ups, block templates, worlds and their
/// levels. A fault in any file stops the load with a <see cref="ContentException"/> naming the file
/// and the field.
/// </summary>
public sealed class GameContent
{
    public const string SettingsFolder = "settings";

    public ContentLook Look { get; private set; } = null!;
    public EffectTemplates Effects { get; private set; } = null!;
    public BlockTemplates Blocks { get; private set; } = null!;
    public PhysicsSettings Physics { get; private set; } = new();
    public DamageSettings Damage { get; private set; } = new();
    public ExperimentalSettings Experimental { get; private set; } = new();
    public SlingshotSettings Slingshot { get; private set; } = new();
    public TrajectoryMarkerSettings TrajectoryMarkers { get; private set; } = new();
    public ScoreboardSettings Scoreboard { get; private set; } = new();

    /// <summary>The world templates in <see cref="WorldType"/> order.</summary>
    public TavolinWorld[] Worlds { get; private set; } = Array.Empty<TavolinWorld>();

    /// <summary>Every level of every world, flattened in world order: the level list of the level factory.</summary>
    public TavolinComponentLevel[] Levels { get; private set; } = Array.Empty<TavolinComponentLevel>();

    /// <summary>The level files, parallel to <see cref="Levels"/>.</summary>
    public LevelData[] LevelFiles { get; private set; } = Array.Empty<LevelData>();

    /// <summary>Pool size per block template (parallel to <see cref="BlockTemplates.All"/>): the largest use in any level.</summary>
    public int[] PoolCounts { get; private set; } = Array.Empty<int>();

    /// <summary>Loads everything from the data folder (<see cref="Resources.Root"/>).</summary>
    public static GameContent Load()
    {
        var c = new GameContent();
        c.Physics = LoadSettings<PhysicsSettings>("PhysicsSettings");
        c.Damage = LoadSettings<DamageSettings>("DamageSettings");
        c.Experimental = LoadSettings<ExperimentalSettings>("ExperimentalSettings");
        c.Slingshot = LoadSettings<SlingshotSettings>("SlingshotSettings");
        c.TrajectoryMarkers = LoadSettings<TrajectoryMarkerSettings>("TrajectoryMarkerSettings");
        c.Scoreboard = LoadSettings<ScoreboardSettings>("ScoreboardSettings");
        c.Look = new ContentLook();
        c.Effects = new EffectTemplates();
        SettingsLook.Apply(c.TrajectoryMarkers);
        SettingsLook.Apply(c.Scoreboard, c.Effects);
        c.Blocks = new BlockTemplates(c.Look, c.Effects);
        c.Effects.LinkBlockScores(c.Blocks.All);
        c.LoadWorlds();
        c.PoolCounts = ContentValidator.PoolCounts(c.Blocks, c.LevelFiles);
        ContentValidator.Validate(c);
        c.AssignEffectTokens();
        return c;
    }

    /// <summary>
    /// Gives the effect templates their tokens for the hub's lookup arrays, from 1 up in
    /// <see cref="EffectTemplates.Effects"/> order, and the score pop-ups 1 (block), 2 (bird) and 3
    /// (pig). Slot 0 of both arrays stays empty. The front end builds its pools with these tokens.
    /// </summary>
    public void AssignEffectTokens()
    {
        Effects.AssignTokens();
    }

    /// <summary>
    /// A settings record: its code defaults, overwritten by the members of "settings/{name}.json"
    /// when that file exists. An unknown member or a value of the wrong type is an error.
    /// </summary>
    public static T LoadSettings<T>(string name) where T : new()
    {
        var record = new T();
        var file = SettingsFolder + "/" + name + ".json";
        var text = Resources.LoadText(file);
        if (text != null) DataNode.Parse(file, text).Overwrite(record);
        return record;
    }

    public static string ReadRequired(string file)
    {
        return Resources.LoadText(file) ?? throw new ContentException(file, "", "missing (looked in " + Resources.Root + ")");
    }

    void LoadWorlds()
    {
        var worldData = Content.LevelFiles.ReadWorlds(Content.LevelFiles.WorldListFile, ReadRequired(Content.LevelFiles.WorldListFile));
        var worlds = new List<TavolinWorld>();
        var levels = new List<TavolinComponentLevel>();
        var files = new List<LevelData>();
        for (int w = 0; w < worldData.Count; w++)
        {
            var wd = worldData[w];
            var field = "worlds[" + w.ToString(CultureInfo.InvariantCulture) + "]";
            if (w > 0 && (int)wd.worldType <= (int)worldData[w - 1].worldType)
                throw new ContentException(Content.LevelFiles.WorldListFile, field + ".worldType", "worlds must be listed in world order; " + wd.worldType + " follows " + worldData[w - 1].worldType);
            var o = SceneObject.CreateTemplate("World" + wd.worldType);
            var world = o.AddComponent<TavolinWorld>();
            world.theme = wd.theme;
            world.worldType = wd.worldType;
            world.dremm.levelPointsCost = wd.levelPointsCost;
            var own = new TavolinComponentLevel[wd.levels.Length];
            for (int i = 0; i < wd.levels.Length; i++)
            {
                var path = wd.levels[i];
                var data = Content.LevelFiles.ReadLevel(path, ReadRequired(path));
                if (data.settings.worldType != wd.worldType)
                    throw new ContentException(path, "settings.worldType", "is " + data.settings.worldType + " but the level is listed in world " + wd.worldType);
                own[i] = LevelBuilder.Build(data, Blocks);
                levels.Add(own[i]);
                files.Add(data);
                if (HasEgg(data)) world.dremm.numGoldenEggs++;
            }
            world.levels = own;
            worlds.Add(world);
        }
        Worlds = worlds.ToArray();
        Levels = levels.ToArray();
        LevelFiles = files.ToArray();
    }

    /// <summary>How many levels the world list names, without loading the content.</summary>
    public static int CountLevels()
    {
        int n = 0;
        foreach (var w in Content.LevelFiles.ReadWorlds(Content.LevelFiles.WorldListFile, ReadRequired(Content.LevelFiles.WorldListFile))) n += w.levels.Length;
        return n;
    }

    bool HasEgg(LevelData data)
    {
        foreach (var b in data.blocks)
            if (Blocks.TryGet(b.template, out var t) && t.optionalGoldenEggComponent != null) return true;
        return false;
    }
}
