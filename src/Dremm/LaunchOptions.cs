using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Dremm;

/// <summary>
/// What the command line asks for: --frames N runs N frames and exits; --screenshot PATH saves the
/// last of them as a PNG; --level N plays level N (counted from 0) as the developer launcher's Play
/// would, with --input and --slingshot; --launcher opens the developer launcher; --camera-denied
/// starts with the camera permission refused; --dev starts developer mode; --scene NAME opens a
/// developer scene (in developer mode).
/// </summary>
public sealed record LaunchOptions(int Frames, string? ScreenshotPath, bool Developer, int Level = 0, string? Scene = null, bool Headset = false,
    bool OneHanded = false, bool PlayLevel = false, bool Launcher = false, int Input = -1, int Slingshot = -1, bool CameraDenied = false,
    string? HeadsetModel = null)
{
    /// <summary>The environment switch that starts with the camera permission refused ("denied").</summary>
    public const string CameraVariable = "DREMM_CAMERA";

    /// <summary>Exit code of a command line that could not be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Reads <paramref name="args"/>. Null when the process should stop at once, with
    /// <paramref name="exitCode"/> set: 0 after --help (usage on <paramref name="output"/>), or
    /// <see cref="UsageExitCode"/> after a bad command line (each fault naming its value, then the
    /// usage, on <paramref name="error"/>).
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out int exitCode, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var command = new LaunchCommand();
        var result = command.Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            command.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            exitCode = UsageExitCode;
            return null;
        }
        // The root has no action of its own: any action here is --help or --version.
        if (result.Action != null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        exitCode = 0;
        return command.Read(result);
    }
}

/// <summary>
/// The command line's grammar. A new switch is a field here, one more entry in the root's list and
/// one more value read in <see cref="Read"/>.
/// </summary>
public sealed class LaunchCommand
{
    public readonly Option<int> Frames = new("--frames")
    {
        HelpName = "N",
        Description = "Run N frames, then exit",
        CustomParser = r => WholeNumber(r, min: 1, "a whole number above 0"),
    };

    public readonly Option<string?> Screenshot = new("--screenshot")
    {
        HelpName = "PATH",
        Description = "Save the last frame as a PNG file (needs --frames)",
        CustomParser = ScreenshotPath,
    };

    public readonly Option<int> Level = new("--level")
    {
        HelpName = "N",
        Description = "Show level N, counted from 0",
        CustomParser = LevelNumber,
    };

    public readonly Option<bool> Developer = new("--dev") { Description = "Start in developer mode" };

    public readonly Option<bool> Launcher = new("--launcher") { Description = "Open the developer launcher (aiming, slingshot placement, start level)" };

    public readonly Option<int> Input = new("--input")
    {
        HelpName = "swipe|motion",
        Description = "With --level: aim by swiping (the default) or by moving the phone",
        CustomParser = r => Choice(r, new[] { "swipe", "motion" }),
    };

    public readonly Option<int> Slingshot = new("--slingshot")
    {
        HelpName = "left|middle|right",
        Description = "With --level: where the slingshot stands in front of the camera",
        CustomParser = r => Choice(r, new[] { "left", "middle", "right" }),
    };

    public readonly Option<bool> CameraDenied = new("--camera-denied")
    {
        Description = "Start with the camera permission refused, to see the permission dialogue (or set DREMM_CAMERA=denied)",
    };

    public readonly Option<string?> Scene = new("--scene")
    {
        HelpName = "NAME",
        Description = "Open a developer scene instead of the game (needs --dev): " + string.Join(", ", Content.DevTools.DevScenes.Names),
    };

    public readonly Option<bool> Headset = new("--headset") { Description = "Run the head-mounted front end, the mouse and keyboard standing in for the headset" };

    public readonly Option<bool> OneHanded = new("--one-handed") { Description = "With --headset: one controller instead of two" };

    public readonly Option<string> HeadsetModel = new("--headset-model")
    {
        HelpName = "NAME",
        Description = "With --headset: the model name the headset reports (the settings panel's controller help follows it)",
    };

    public readonly RootCommand Root;

    public LaunchCommand()
    {
        Scene.AcceptOnlyFromAmong(Content.DevTools.DevScenes.Names.ToArray());
        Root = new RootCommand("Dremm: an augmented-reality slingshot game") { Frames, Screenshot, Level, Developer, Scene, Headset, OneHanded, HeadsetModel, Launcher, Input, Slingshot, CameraDenied };
        // One version for the whole game: the one the title screen shows, not the assembly's.
        foreach (var o in Root.Options)
            if (o is VersionOption v) v.Action = new PrintVersion();
        Root.Validators.Add(r =>
        {
            // The capture is taken on the last frame; with no frame limit there is no last frame.
            if (r.GetResult(Screenshot) != null && r.GetResult(Frames) == null)
                r.AddError("--screenshot needs --frames N: the screenshot is taken on the last of N frames");
            if (r.GetResult(Launcher) != null && r.GetResult(Level) != null)
                r.AddError("--launcher and --level do not go together: the launcher chooses the level");
            if ((r.GetResult(Input) != null || r.GetResult(Slingshot) != null) && r.GetResult(Level) == null)
                r.AddError("--input and --slingshot go with --level N");
            if (r.GetResult(OneHanded) != null && r.GetResult(Headset) == null)
                r.AddError("--one-handed needs --headset: the hand count is the headset's");
            if (r.GetResult(HeadsetModel) != null && r.GetResult(Headset) == null)
                r.AddError("--headset-model needs --headset");
            if (r.GetResult(Headset) != null && r.GetResult(Scene) != null)
                r.AddError("--headset and --scene open different front ends: choose one");
            // Developer scenes exist only in developer mode.
            if (r.GetResult(Scene) != null && r.GetResult(Developer) == null)
                r.AddError("--scene needs --dev: developer scenes open only in developer mode");
        });
    }

    public LaunchOptions Read(ParseResult r) =>
        new(r.GetValue(Frames), r.GetValue(Screenshot), r.GetValue(Developer), r.GetValue(Level), r.GetValue(Scene), r.GetValue(Headset), r.GetValue(OneHanded),
            r.GetResult(Level) != null, r.GetValue(Launcher), r.GetResult(Input) != null ? r.GetValue(Input) : -1,
            r.GetResult(Slingshot) != null ? r.GetValue(Slingshot) : -1,
            r.GetValue(CameraDenied) || string.Equals(Environment.GetEnvironmentVariable(LaunchOptions.CameraVariable), "denied", StringComparison.OrdinalIgnoreCase),
            r.GetValue(HeadsetModel));

    /// <summary>The index of the word among <paramref name="words"/> (any case); an error naming the choices otherwise.</summary>
    static int Choice(ArgumentResult r, string[] words)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        for (int i = 0; i < words.Length; i++)
            if (string.Equals(text, words[i], StringComparison.OrdinalIgnoreCase)) return i;
        r.AddError($"{OptionName(r)}: '{text}' is not one of {string.Join(", ", words)}");
        return -1;
    }

    /// <summary>
    /// The shipped level count, read from the world list alone: a level past the last is refused
    /// with the usage before any window opens.
    /// </summary>
    public static int ShippedLevelCount()
    {
        var text = Engine.Resources.LoadText(Content.LevelFiles.WorldListFile);
        return text == null ? int.MaxValue : Content.LevelFiles.ReadWorlds(Content.LevelFiles.WorldListFile, text).Sum(w => w.levels.Length);
    }

    static int LevelNumber(ArgumentResult r)
    {
        int n = WholeNumber(r, min: 0, "a level number from 0 up");
        if (r.Tokens.Count == 0 || n < 0 || !int.TryParse(r.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return n;
        int count = ShippedLevelCount();
        if (n >= count) r.AddError($"--level: there is no level {n}: levels are numbered 0 to {count - 1}");
        return n;
    }

    static int WholeNumber(ArgumentResult r, int min, string expected)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        r.AddError($"{OptionName(r)}: '{text}' is not {expected}");
        return 0;
    }

    static string? ScreenshotPath(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string? fault = null, full = null;
        if (string.IsNullOrWhiteSpace(text)) fault = "an empty path";
        else
        {
            try { full = Path.GetFullPath(text); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { fault = "not a usable path"; }
        }
        if (full != null)
        {
            var dir = Path.GetDirectoryName(full);
            // The capture is always PNG; another extension would put PNG bytes under a wrong name.
            if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase)) fault = "not a .png file (screenshots are saved as PNG)";
            else if (dir != null && !Directory.Exists(dir)) fault = $"in a folder that does not exist ('{dir}')";
        }
        if (fault == null) return full;
        r.AddError($"{OptionName(r)}: '{text}' is {fault}");
        return null;
    }

    static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "option";
}

/// <summary>Prints the game's build version.</summary>
sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(QMCommon.VersionInformation.Version);
        return 0;
    }
}
