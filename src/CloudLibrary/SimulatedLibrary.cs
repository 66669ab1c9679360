using System.Collections.Frozen;
using System.Reflection;
using System.Runtime.InteropServices;
using CloudLibrary.Abi;
using CloudLibrary.Core;
using CloudLibrary.Exports;
using Engine;

namespace CloudLibrary;

/// <summary>
/// The in-process stand-in for the publisher's native cloud library "NIMBRASDK". It hands out the
/// addresses of its exports by name, as a loaded native library would; callers reach it only through
/// those unmanaged function pointers. Every export it offers matches its row of <see cref="EntryPointTable"/>.
/// </summary>
public static class SimulatedLibrary
{
    public const string LibraryName = "NIMBRASDK";

    static readonly Lazy<Registry> registry = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The address of an export, as a native library lookup would give it.</summary>
    public static bool TryGetExport(string exportName, out nint address) =>
        registry.Value.Addresses.TryGetValue(exportName, out address);

    /// <summary>Whether the library's interface has this entry point, implemented here or not.</summary>
    public static bool Declares(string exportName) => EntryPointTable.Find(exportName) != null;

    /// <summary>Exports whose signature disagrees with the table (left out of the lookup), and exports the table lacks.</summary>
    public static IReadOnlyList<string> ExportProblems => registry.Value.Problems;

    /// <summary>What puts the library's terms dialog and adverts on screen and opens its web pages.</summary>
    public static ICloudPresenter Presenter
    {
        get => Sim.Presenter;
        set => Sim.Presenter = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the library's dialog or advert covers the screen now (the game must not take the pointer).</summary>
    public static bool IsBlockingInput => Sim.Presenter.IsBlockingInput;

    /// <summary>Terms dialogs asked for since the scenario was last reset.</summary>
    public static int TosDialogShows
    {
        get { lock (Lib.Gate) return Sim.TosShows; }
    }

    /// <summary>Sends a deferred deep link to every attribution handler registered now (each gets one, on the next pump); answers how many.</summary>
    public static int DeliverDeepLink(string link)
    {
        lock (Lib.Gate) return Exports.AttributionExports.Deliver(link);
    }

    /// <summary>The names of every export offered.</summary>
    public static IEnumerable<string> ExportNames => registry.Value.Addresses.Keys;

    /// <summary>
    /// Managed bytes allocated so far on the library's own threads (its analytics writer's records
    /// and log lines): what a native library would do in its own memory, beside the game's frames.
    /// </summary>
    public static long OwnThreadsAllocatedBytes => CloudStore.AnalyticsWriterBytes;

    /// <summary>Library objects alive now (maps, vectors, variants, their elements, iterators, services...).</summary>
    public static int LiveObjects
    {
        get { lock (Lib.Gate) return Lib.Objects.Live; }
    }

    /// <summary>Library objects of one class alive now, by the class's library name ("StringDict", "Variant", ...).</summary>
    public static int LiveObjectsOf(string kind)
    {
        lock (Lib.Gate) return Lib.Objects.LiveOf(kind);
    }

    /// <summary>Objects made and released since the start of the process.</summary>
    public static (long Created, long Released) ObjectCounts
    {
        get { lock (Lib.Gate) return (Lib.Objects.Created, Lib.Objects.Released); }
    }

    sealed record Registry(FrozenDictionary<string, nint> Addresses, IReadOnlyList<string> Problems);

    static Registry Build()
    {
        if (!Environment.Is64BitProcess) throw new PlatformNotSupportedException("The simulated cloud library needs a 64-bit process.");
        var addresses = new Dictionary<string, nint>(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var m in ExportMethods())
        {
            var row = EntryPointTable.Find(m.Name);
            var problem = row == null ? $"{m.Name} is exported but not declared in the entry-point table" : SignatureProblem(m, row);
            if (problem != null)
            {
                problems.Add(problem);
                continue;
            }
            addresses[m.Name] = m.MethodHandle.GetFunctionPointer();
        }
        foreach (var p in problems) Log.Error("[CloudLibrary] " + p);
        return new Registry(addresses.ToFrozenDictionary(StringComparer.Ordinal), problems);
    }

    internal static IEnumerable<MethodInfo> ExportMethods() =>
        typeof(SimulatedLibrary).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<NativeExportsAttribute>() != null)
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(m => m.GetCustomAttribute<UnmanagedCallersOnlyAttribute>() != null);

    /// <summary>Why an export's native signature is not its table row's, or null when it is.</summary>
    public static string? SignatureProblem(MethodInfo export, EntryPoint row)
    {
        var ps = export.GetParameters();
        bool same = export.ReturnType == Kinds.NativeType(row.Result) && ps.Length == row.Params.Length;
        for (int i = 0; same && i < ps.Length; i++) same = ps[i].ParameterType == Kinds.NativeType(row.Params[i].Kind);
        if (same) return null;
        var actual = $"{export.ReturnType.Name} {export.Name}({string.Join(", ", ps.Select(p => p.ParameterType.Name))})";
        return $"{actual} does not match the table's {row}";
    }
}
