using CloudLibrary;
using Nimbra;

namespace Dremm;

/// <summary>The simulated cloud library behind the binding's resolver seam.</summary>
public sealed class SimulatedLibraryResolver : INativeLibraryResolver
{
    public string Description => "simulated cloud library (in process)";

    public NativeLookup Lookup(string exportName, out nint address, out string? detail)
    {
        detail = null;
        if (SimulatedLibrary.TryGetExport(exportName, out address)) return NativeLookup.Found;
        if (!SimulatedLibrary.Declares(exportName)) return NativeLookup.EntryPointNotFound;
        detail = "the simulated cloud library does not implement it";
        return NativeLookup.NotImplemented;
    }
}

/// <summary>What a composition root does to run the game on the simulated cloud.</summary>
public static class SimulatedCloud
{
    /// <summary>
    /// Registers the simulated library with the binding (used unless a real library file is installed),
    /// with its presenter for the terms dialog and adverts, and its store: a folder, or memory only (null).
    /// </summary>
    /// <param name="readOnly">Another running copy of the game owns the folder: it is read, never written.</param>
    public static void Install(ICloudPresenter presenter, string? storeFolder, bool readOnly = false)
    {
        SimulatedLibrary.Presenter = presenter;
        if (storeFolder == null) CloudStore.UseMemory();
        else CloudStore.UseFolder(storeFolder, readOnly);
        NativeLibraryLoader.UseWhenNoneInstalled(new SimulatedLibraryResolver());
    }

    /// <summary>
    /// The window's cloud: the dialog and adverts drawn in the window and answered by the player, a
    /// little network latency, the store beside the game's data; "cloud/scenario.json" there, when a
    /// player or tester writes one, changes the scenario (going offline, declining, advert outcomes).
    /// The store is the data folder's: a second running copy of the game reads it but writes nothing there.
    /// </summary>
    public static void InstallForWindow()
    {
        var notOwner = Engine.Preferences.TakeDataFolder();
        if (notOwner != null) Engine.Log.Error($"Cloud: {notOwner}; this one reads the cloud store but writes nothing under '{CloudStore.DefaultFolder}'");
        Install(new WindowPresenter(), CloudStore.DefaultFolder, readOnly: notOwner != null);
        CloudScenario.TosPolicy = TosPolicy.Interactive;
        CloudScenario.LatencyMs = 300;
        var scenario = Path.Combine(CloudStore.DefaultFolder, "scenario.json");
        if (!File.Exists(scenario)) return;
        try
        {
            CloudScenario.Load(File.ReadAllText(scenario));
        }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The cloud scenario '{scenario}' cannot be used: {e.Message}");
        }
    }
}
