using System.Runtime.CompilerServices;
using CloudLibrary;
using Engine;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>Starts the binding against the simulated library and leaves the script clean.</summary>
public abstract class CloudTest : IDisposable
{
    protected readonly LogCapture log = new();

    protected readonly HeadlessPresenter presenter = new();

    protected CloudTest()
    {
        TestCloud.Install();
        NIMBRASDK.EnsureStarted();
        LibraryScript.Reset();
        CloudScenario.Reset();
        CloudStore.UseMemory();
        SimulatedLibrary.Presenter = presenter;
    }

    public virtual void Dispose()
    {
        LibraryScript.Reset();
        CloudScenario.Reset();
        log.Dispose();
        Assert.False(NIMBRASDK.SWIGPendingException.Pending, "a test left a library error pending");
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs every finaliser due, so that counts of live library objects are settled.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    protected static void Settle()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>The binding's live handle count once finalisers of earlier tests' proxies have run.</summary>
    protected static int SettledHandleCount()
    {
        Settle();
        return SwigHandleTable.Count;
    }

    protected static void Pump(int times = 1)
    {
        for (int i = 0; i < times; i++) NIMBRASDKNATIVE.Application_Update();
    }
}

/// <summary>
/// The tests' composition root of the cloud: the simulated library behind the binding's seam, as the
/// executable does. It is installed when the test assembly loads, before any test's fields are made
/// (a test's resolver overlay, made in a field, must lay over it rather than be replaced by it).
/// </summary>
public static class TestCloud
{
    static bool installed;

#pragma warning disable CA2255 // a test assembly is exactly where a module initializer belongs
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    public static void Install()
    {
        if (installed) return;
        installed = true;
        Dremm.SimulatedCloud.Install(new HeadlessPresenter(), null);
    }
}

/// <summary>Replaces some entry points of the library with test exports while alive; the rest stay the simulated library's.</summary>
public sealed class ResolverOverlay : IDisposable, INativeLibraryResolver
{
    readonly INativeLibraryResolver previous = NativeLibraryLoader.Current;
    readonly Func<string, (NativeLookup, nint)?> overlay;

    public ResolverOverlay(Func<string, (NativeLookup, nint)?> overlay)
    {
        this.overlay = overlay;
        NativeLibraryLoader.Current = this;
    }

    public ResolverOverlay(IReadOnlyDictionary<string, nint> exports)
        : this(name => exports.TryGetValue(name, out var a) ? (NativeLookup.Found, a) : null) { }

    public string Description => "test overlay over " + previous.Description;

    public NativeLookup Lookup(string exportName, out nint address, out string? detail)
    {
        if (overlay(exportName) is { } hit)
        {
            address = hit.Item2;
            detail = "refused by the test";
            return hit.Item1;
        }
        return previous.Lookup(exportName, out address, out detail);
    }

    public void Dispose() => NativeLibraryLoader.Current = previous;
}
