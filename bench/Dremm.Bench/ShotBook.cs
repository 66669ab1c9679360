using System.Globalization;
using System.Numerics;
using System.Text;
using Content;

namespace Dremm.Bench;

/// <summary>
/// The winning line of each level that the phone player replays through the front end: per launch
/// the physics step counted from the level's release, where the bird leaves the slingshot and its
/// velocity (level space), and the step of the ability tap (-1: none). Each line carries the
/// identity of the level file it was found for, and the book that of the rules (physics, damage,
/// slingshot settings), so that a line gone stale with its content is seen as such.
/// </summary>
public sealed class ShotBook
{
    public readonly record struct Launch(int Step, Vector3 From, Vector3 Velocity, int TapStep);

    public sealed record Line(int Level, string Identity, int End, Launch[] Launches);

    public string Rules = "";
    public readonly SortedDictionary<int, Line> Lines = new();
    /// <summary>Per level with a golden egg, a line that wins it with the egg taken (written by `solve --eggs --lines`).</summary>
    public readonly SortedDictionary<int, Line> EggLines = new();
    /// <summary>Levels whose line was found for another version of their file (set by <see cref="ForShippedContent"/>, which drops those lines).</summary>
    public readonly SortedSet<int> Stale = new();
    /// <summary>Whether the rules changed since the lines were found (they are kept: a near line is still a good first try).</summary>
    public bool RulesChanged;

    /// <summary>The shipped book checked against the content: the lines of changed levels dropped; null when there is no book.</summary>
    public static ShotBook? ForShippedContent(string? path = null)
    {
        path ??= DefaultPath;
        if (!File.Exists(path)) return null;
        var book = Load(path);
        var files = LevelFiles();
        foreach (var level in book.Lines.Keys.ToList())
            if (level >= files.Length || LevelIdentity(files[level]) != book.Lines[level].Identity)
            {
                book.Stale.Add(level);
                book.Lines.Remove(level);
            }
        foreach (var level in book.EggLines.Keys.ToList())
            if (level >= files.Length || LevelIdentity(files[level]) != book.EggLines[level].Identity)
            {
                book.Stale.Add(level);
                book.EggLines.Remove(level);
            }
        book.RulesChanged = book.Rules != RulesIdentity();
        return book;
    }

    /// <summary>Where the book ships: beside the bench's assembly.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "phone-shots.txt");

    static string Hash(string text) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16].ToLowerInvariant();

    /// <summary>The shipped level files in play order, read from the world list (no content is built).</summary>
    public static string[] LevelFiles() => Content.LevelFiles.ReadWorlds(Content.LevelFiles.WorldListFile, GameContent.ReadRequired(Content.LevelFiles.WorldListFile))
        .SelectMany(w => w.levels).ToArray();

    public static string LevelIdentity(string file) => Hash(GameContent.ReadRequired(file));

    public static string RulesIdentity() => Hash(string.Concat(new[] { "PhysicsSettings", "DamageSettings", "ExperimentalSettings", "SlingshotSettings" }
        .Select(n => GameContent.ReadRequired(GameContent.SettingsFolder + "/" + n + ".json"))));

    /// <summary>A line as the solver prints it after "shots I:": "end; step fx fy fz vx vy vz tap; ...".</summary>
    public static Line Parse(int level, string identity, string text)
    {
        var parts = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var launches = new List<Launch>();
        foreach (var part in parts.Skip(1))
        {
            var f = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            launches.Add(new Launch(int.Parse(f[0], CultureInfo.InvariantCulture), new Vector3(F(1), F(2), F(3)), new Vector3(F(4), F(5), F(6)),
                int.Parse(f[7], CultureInfo.InvariantCulture)));
        }
        return new Line(level, identity, int.Parse(parts[0], CultureInfo.InvariantCulture), launches.ToArray());
    }

    static string Format(Line line)
    {
        static string R(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{line.Level} {line.Identity} {line.End}");
        foreach (var l in line.Launches)
            sb.Append(CultureInfo.InvariantCulture, $"; {l.Step} {R(l.From.X)} {R(l.From.Y)} {R(l.From.Z)} {R(l.Velocity.X)} {R(l.Velocity.Y)} {R(l.Velocity.Z)} {l.TapStep}");
        return sb.ToString();
    }

    public static ShotBook Load(string path)
    {
        var book = new ShotBook();
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line.StartsWith("rules ", StringComparison.Ordinal)) { book.Rules = line[6..].Trim(); continue; }
            bool egg = line.StartsWith("egg ", StringComparison.Ordinal);
            if (egg) line = line[4..];
            var head = line.Split(' ', 3);
            int level = int.Parse(head[0], CultureInfo.InvariantCulture);
            (egg ? book.EggLines : book.Lines)[level] = Parse(level, head[1], head[2]);
        }
        return book;
    }

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# The phone player's winning line per level, written by `solve --lines`: level, identity of its file, last step;");
        sb.AppendLine("# per launch: step after the release, start (x y z), velocity (x y z), ability tap step (-1: none).");
        sb.AppendLine("# Lines starting with \"egg\" win the level with its golden egg taken (`solve --eggs --lines`).");
        sb.AppendLine("rules " + Rules);
        foreach (var line in Lines.Values) sb.AppendLine(Format(line));
        foreach (var line in EggLines.Values) sb.AppendLine("egg " + Format(line));
        File.WriteAllText(path, sb.ToString());
    }
}
