using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The running application: platform facts, its data folder, version, URL opening and the quit request.</summary>
public static class Application
{
    /// <summary>Folder name of the game's data under the user's data directory.</summary>
    public const string ProductFolder = "Dremm";

    /// <summary>Environment variable that moves the persistent data folder (tests, portable installs).</summary>
    public const string DataDirVariable = "DREMM_DATA_DIR";

    static string? version;
    static string? relativeTold;
    static bool quitting;

    /// <summary>"Linux", "Windows" or "OSX".</summary>
    public static string Platform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : OperatingSystem.IsLinux() ? "Linux" : RuntimeInformation.OSDescription;

    public static bool IsEditor => false;

    /// <summary>True once the frame host runs.</summary>
    public static bool IsPlaying { get; internal set; }

    /// <summary>Machine name and operating system.</summary>
    /// <summary>The kind of machine (system and processor), never its name: it goes out with analytics.</summary>
    public static string DeviceModel => $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";

    /// <summary>
    /// Where the game keeps what must survive restarts: $DREMM_DATA_DIR when set, otherwise
    /// $XDG_DATA_HOME/Dremm (or ~/.local/share/Dremm) on Linux and the local application data folder
    /// elsewhere. Created when asked for.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = ResolveDataPath();
            try { Directory.CreateDirectory(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Application: cannot create the data folder '{path}': {e.Message}");
            }
            return path;
        }
    }

    static string ResolveDataPath()
    {
        var over = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(over))
        {
            var full = Path.GetFullPath(over);
            if (!Path.IsPathRooted(over) && relativeTold != over)
            {
                // Where the saves go then depends on where the game was started from: say so once.
                relativeTold = over;
                Log.Warning($"Application: {DataDirVariable} '{over}' is a relative path; the data folder is '{full}' " +
                            $"(against the working directory '{Environment.CurrentDirectory}')");
            }
            return full;
        }
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules ignore a relative value.
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, ProductFolder);
    }

    /// <summary>The executable's informational version without build metadata, or "0.0.0".</summary>
    public static string Version
    {
        get => version ??= ReadVersion();
        internal set => version = value;
    }

    static string ReadVersion()
    {
        var text = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return "0.0.0";
        int plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }

    /// <summary>Where <see cref="OpenURL"/> sends addresses. The default only logs: this build never starts a program for a URL.</summary>
    public static Action<string> UrlSink { get; set; } = DefaultUrlSink;

    static void DefaultUrlSink(string url) => Log.Info($"Application.OpenURL: {url} (not opened on this build)");

    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("Application.OpenURL: empty address ignored");
            return;
        }
        UrlSink(url);
    }

    /// <summary>Asked before quitting; any handler answering false refuses the quit.</summary>
    public static event Func<bool>? WantsToQuit;

    /// <summary>Raised once when a quit goes ahead, before the quit handler runs.</summary>
    public static event Action? Quitting;

    /// <summary>Ends the application; the frame host sets it. The default only marks <see cref="IsQuitRequested"/>.</summary>
    public static Action QuitHandler { get; set; } = DefaultQuitHandler;

    static void DefaultQuitHandler() => IsQuitRequested = true;

    public static bool IsQuitRequested { get; internal set; }

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Asks every <see cref="WantsToQuit"/> handler; when none refuses, raises <see cref="Quitting"/>,
    /// saves the preferences and calls <see cref="QuitHandler"/>. Later calls do nothing.
    /// </summary>
    public static void Quit()
    {
        if (quitting) return;
        var ask = WantsToQuit;
        if (ask != null)
        {
            bool allowed = true;
            // Every handler is asked, even after a refusal: each may start its own last work.
            foreach (var d in ask.GetInvocationList())
            {
                try
                {
                    if (!((Func<bool>)d)()) allowed = false;
                }
                catch (Exception e) { Log.Exception(e); }
            }
            if (!allowed) return;
        }
        quitting = true;
        var handlers = Quitting;
        if (handlers != null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        Preferences.SaveIfOpen();
        QuitHandler();
    }

    internal static void ResetForTests()
    {
        IsPlaying = false;
        IsQuitRequested = false;
        quitting = false;
        version = null;
        WantsToQuit = null;
        Quitting = null;
        QuitHandler = DefaultQuitHandler;
        UrlSink = DefaultUrlSink;
        TargetFrameRate = 60;
    }
}
