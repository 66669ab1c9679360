using System.Runtime.InteropServices;
using CloudLibrary.Core;
using CloudLibrary.Exports;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The boundary under misuse and races: stale iterators, the text count, NULs, disposal order, shrinking maps.</summary>
public unsafe class BoundaryFaultTests : CloudTest
{
    [Fact]
    public void DeletingAMapTakesItsIteratorsWithIt()
    {
        int before = Lib.Objects.Live;
        var d = new StringDict { ["a"] = "1", ["b"] = "2" };
        nint open = d.create_iterator_begin();
        nint done = d.create_iterator_begin();
        d.destroy_iterator(done);
        d.Clear();
        // A clear leaves the iterator (it walks the keys it was made with); the map's end does not.
        Assert.True(Lib.Objects.IsLive(open));
        d.Dispose();
        Assert.False(Lib.Objects.IsLive(open));
        Assert.Equal(before, Lib.Objects.Live);
    }

    [Fact]
    public void TextsThatComeBackBeforeStartUpDoNotUpsetTheCount()
    {
        using var d = new StringDict { ["k"] = "v" };
        long before = NativeText.Outstanding;
        // No string callback yet: the library hands out buffers of its own, which the binding frees.
        Lib.RegisterStringCallback(0);
        try
        {
            Assert.Equal("v", d["k"]);
            Assert.Equal(["k"], d.Keys);
        }
        finally { _ = new NIMBRASDK.SWIGStringHelper(); }
        Assert.Equal(before, NativeText.Outstanding);
        Assert.Equal("v", d["k"]);
        Assert.Equal(before, NativeText.Outstanding);
    }

    [Theory]
    [InlineData("k\0x", "v", "key")]
    [InlineData("k", "v\0", "value")]
    [InlineData("\0", "\0", "key")]
    public void ATextWithANulIsRefusedNamingTheParameterAndNothingLeaks(string key, string value, string parameter)
    {
        using var d = new StringDict();
        long before = NativeText.Outstanding;
        var e = Assert.Throws<ArgumentException>(() => d.Add(key, value));
        Assert.Equal(parameter, e.ParamName);
        Assert.Empty(d);
        Assert.Equal(before, NativeText.Outstanding);
        // The refusal belongs to that call alone.
        d.Add("k", "v");
        Assert.Equal("v", d["k"]);
    }

    static StringDict? disposing;
    static Exception? readDuringRelease;

    [UnmanagedCallersOnly]
    static void DeleteWhileReading(nint self)
    {
        // Another reader comes in while the release runs.
        try { _ = disposing!.Count; }
        catch (Exception e) { readDuringRelease = e; }
        ((delegate* unmanaged<nint, void>)&StringDictExports.Nimbra_delete_StringDict)(self);
    }

    [Fact]
    public void AProxyIsMarkedDisposedBeforeItsObjectIsReleased()
    {
        readDuringRelease = null;
        disposing = new StringDict { ["a"] = "1" };
        using (new ResolverOverlay(new Dictionary<string, nint>
        {
            ["Nimbra_delete_StringDict"] = (nint)(delegate* unmanaged<nint, void>)&DeleteWhileReading,
        }))
        {
            disposing.Dispose();
        }
        Assert.IsType<ObjectDisposedException>(readDuringRelease);
        disposing = null;
    }

    [UnmanagedCallersOnly]
    static uint SizeBeforeARemoval(nint self) => 3;

    [Fact]
    public void KeysStopAtTheIteratorsEndWhenTheMapShrinksMeanwhile()
    {
        using var d = new StringDict { ["a"] = "1", ["b"] = "2" };
        // The count as read just before another thread removed a key.
        using (new ResolverOverlay(new Dictionary<string, nint>
        {
            ["Nimbra_StringDict_size"] = (nint)(delegate* unmanaged<nint, uint>)&SizeBeforeARemoval,
        }))
        {
            Assert.Equal(["a", "b"], d.Keys);
        }
        using var n = new NetworkProviderDict();
        n.Add(NetworkProvider.ProviderDummy, "dummy");
        using (new ResolverOverlay(new Dictionary<string, nint>
        {
            ["Nimbra_NetworkProviderDict_size"] = (nint)(delegate* unmanaged<nint, uint>)&SizeBeforeARemoval,
        }))
        {
            Assert.Equal([NetworkProvider.ProviderDummy], n.Keys);
        }
    }
}
