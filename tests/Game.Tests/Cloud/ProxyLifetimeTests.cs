/*
 * Tracks which native objects of the simulated library a proxy owns, mainly by comparing its
 * object counters before and after some work. Owned proxies have to release their object once, by
 * Dispose or by finaliser, while a view read from a map's indexer releases nothing. Other tests
 * cover what a dead handle does: a disposed proxy reads as handle 0 and raises on use, and a view
 * whose owner is gone gets null and a logged warning. The counters are static, so tests that
 * measure finalisation call Settle before taking their baseline.
 */
using System.Runtime.CompilerServices;
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>Ownership, disposal exactly once, finalisation, and the library's check of every handle.</summary>
public class ProxyLifetimeTests : CloudTest
{
    [Fact]
    public void CreatingAndDisposingBalancesTheLibrarysObjects()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        using (var d = new StringDict { ["a"] = "b" })
        using (var copy = new StringDict(d))
        using (var vd = new VariantDict())
        using (var s = new StringList(new[] { "x", "y" }))
        using (var b = new ByteList(new byte[] { 1, 2 }))
        using (var range = s.GetRange(0, 2))
        using (var v = new Variant(3))
        {
            // Seven objects come from the using variables, and the one stored by this call makes
            // the 8 expected below.
            vd.Add("v", v);
            Assert.Equal(before + 8, SimulatedLibrary.LiveObjects); // the map's own copy of the variant counts too
            Assert.Equal("b", copy["a"]);
        }
        // The stored variant has to go with vd, because disposing v releases only v's own object.
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
    }

    [Fact]
    public void FinalisingOwnedProxiesReleasesTheirObjects()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        // Each of the ten rounds leaves four objects: a map, a variant, the map's copy of it and a
        // list. All 40 must be gone after Settle.
        MakeGarbage();
        Settle();
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Inlining could leave the last round's locals reachable from the caller's frame, so the
    /// collection would miss them and the counts would stay high.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MakeGarbage()
    {
        for (int i = 0; i < 10; i++)
        {
            var d = new VariantDict();
            d.Add("k", new Variant("v" + i));
            _ = new StringList(new[] { "a" });
            _ = d["k"]; // a view: nothing to finalise
        }
    }

    [Fact]
    public void DisposingTwiceDeletesOnce()
    {
        Settle();
        var (created, released) = SimulatedLibrary.ObjectCounts;
        var d = new StringDict();
        d.Dispose();
        d.Dispose();
        // Running totals show exactly one creation and one release; a live count would show only
        // their difference.
        Assert.Equal((created + 1, released + 1), SimulatedLibrary.ObjectCounts);
        Assert.Equal(0, StringDict.getCPtr(d).Handle);
        Assert.Empty(log.Warnings); // a second delete would have been refused by the library
    }

    [Fact]
    public void HandleOfNoneAndOfADisposedProxyIsZero()
    {
        Assert.Equal(0, StringDict.getCPtr(null).Handle);
        var v = new Variant(true);
        Assert.NotEqual(0, Variant.getCPtr(v).Handle);
        v.Dispose();
        Assert.Equal(0, Variant.getCPtr(v).Handle);
    }

    [Fact]
    public void DisposingAViewDestroysNothing()
    {
        using var d = new VariantDict();
        // The variant is disposed straight after Add, so the text read at the end can only come
        // from the map's copy.
        using (var v = new Variant("kept")) d.Add("k", v);
        int live = SimulatedLibrary.LiveObjects;
        var view = d["k"];
        view.Dispose();
        Assert.Equal(0, Variant.getCPtr(view).Handle);
        Assert.Equal(live, SimulatedLibrary.LiveObjects);
        Assert.Equal("kept", d["k"].StringValue());
    }

    public static TheoryData<string, Action<StringDict>> DisposedMapOperations => new()
    {
        { "Count", d => _ = d.Count },
        { "Item", d => _ = d["k"] },
        { "Add", d => d.Add("k", "v") },
        { "Keys", d => _ = d.Keys },
        { "ContainsKey", d => d.ContainsKey("k") },
        { "GetEnumerator", d => d.GetEnumerator() },
        { "CopyTo", d => d.CopyTo(new KeyValuePair<string, string>[1], 0) },
    };

    [Theory]
    [MemberData(nameof(DisposedMapOperations))]
    public void UseAfterDisposalIsTheObjectDisposedError(string operation, Action<StringDict> use)
    {
        var d = new StringDict();
        d.Dispose();
        var e = Assert.Throws<ObjectDisposedException>(() => use(d));
        Assert.Equal("StringDict", e.ObjectName);
        // Only the start is compared because the runtime appends the object name to this message.
        Assert.StartsWith("Cannot access a disposed object.", e.Message);
        Assert.NotNull(operation);
    }

    [Fact]
    public void AViewOutlivingItsOwnerGetsTheLibrarysErrorNotAnotherObjectsData()
    {
        var d = new VariantDict();
        using (var v = new Variant("gone")) d.Add("k", v);
        var view = d["k"];
        d.Dispose();
        // Created after the owner is gone, so a library that handed out the old handle again would
        // make the view read this text instead of null.
        using var other = new Variant("someone else's");
        Assert.Null(view.StringValue());
        Assert.Contains(log.Warnings, w => w.Contains("Variant_StringValue") && w.Contains("not a live object"));
    }

    [Fact]
    public void TheFinaliserThreadDeletesSafelyWhileTheGameThreadWorks()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        using var busy = new StringDict();
        for (int round = 0; round < 20; round++)
        {
            MakeGarbage();
            // There is no wait for finalisers here, so they can run while the loop below keeps
            // calling the library.
            GC.Collect();
            for (int i = 0; i < 50; i++) busy["k" + i] = "v";
            busy.Clear();
        }
        Settle();
        // The extra one is busy itself, which is disposed only when the method returns.
        Assert.Equal(before + 1, SimulatedLibrary.LiveObjects);
        Assert.Empty(log.Warnings);
    }
}
