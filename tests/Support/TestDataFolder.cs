using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Dremm.TestSupport;

/// <summary>
/// Points the game's persistent data folder at a private temporary folder for the whole test run,
/// so no test can open, write or corrupt the player's real preferences.
/// </summary>
static class TestDataFolder
{
#pragma warning disable CA2255 // a test assembly is exactly where a module initializer belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Redirect()
    {
        var name = Assembly.GetExecutingAssembly().GetName().Name ?? "tests";
        var folder = Path.Combine(Path.GetTempPath(), $"dremm-{name.ToLowerInvariant()}-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable(Application.DataDirVariable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
    }
}
