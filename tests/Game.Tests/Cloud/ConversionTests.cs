using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>Library containers to ordinary lists and dictionaries and back.</summary>
public class ConversionTests : CloudTest
{
    sealed class NoCopy;

    [Fact]
    public void EmptyContainersGiveEmptyCollections()
    {
        using var list = new ByteList();
        using var map = new StringDict();
        Assert.Empty(SwigTypeExtensions.ToList(list));
        Assert.Empty(SwigTypeExtensions.ToDictionary(map));
        using var back = SwigTypeExtensions.ToSwigDict(new Dictionary<string, string>());
        Assert.Empty(back);
        Assert.NotEqual(0, StringDict.getCPtr(back).Handle);
    }

    [Fact]
    public void ListsAndMapsConvertBothWays()
    {
        using (var bytes = new ByteList(new byte[] { 1, 2, 3 }))
            Assert.Equal([1, 2, 3], SwigTypeExtensions.ToList(bytes));
        using (var texts = new StringList(new[] { "x", "y" }))
            Assert.Equal(["x", "y"], SwigTypeExtensions.ToList(texts));

        var ordinary = new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" };
        using var native = SwigTypeExtensions.ToSwigDict(ordinary);
        var again = SwigTypeExtensions.ToDictionary(native);
        Assert.Equal(ordinary, again);

        using var networks = new NetworkProviderDict { [NetworkProvider.ProviderDummy] = "d" };
        Assert.Equal(new Dictionary<NetworkProvider, string> { [NetworkProvider.ProviderDummy] = "d" }, SwigTypeExtensions.ToDictionary(networks));
    }

    [Fact]
    public void VariantsConvertToOwnedCopiesThatOutliveTheMap()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        List<Variant> copies;
        Dictionary<string, Variant> byKey;
        using (var a = new Variant("one"))
        using (var b = new Variant(2))
        {
            var native = SwigTypeExtensions.ToSwigDict(new Dictionary<string, Variant> { ["a"] = a, ["b"] = b });
            copies = SwigTypeExtensions.ToList(native.Values);
            byKey = SwigTypeExtensions.ToDictionary(native);
            native.Dispose();
        }
        Assert.Equal("one", copies[0].StringValue());
        Assert.Equal(2, byKey["b"].IntValue());
        Assert.Equal(before + 4, SimulatedLibrary.LiveObjects);
        copies[0].Dispose();
        Assert.Equal("one", byKey["a"].StringValue());
        foreach (var v in copies.Concat(byKey.Values)) v.Dispose();
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
    }

    [Fact]
    public void CopiersRefuseArraysAndClassesWithoutACopyConstructor()
    {
        Assert.Equal("Array copying is not supported", Assert.Throws<ArgumentException>(() => new SwigTypeExtensions.CopyProxy<int[]>()).Message);
        Assert.Equal("Type Game.Tests.Cloud.ConversionTests+NoCopy has no copy constructor",
            Assert.Throws<ArgumentException>(() => new SwigTypeExtensions.CopyProxy<NoCopy>()).Message);
        Assert.Throws<ArgumentException>(() => SwigTypeExtensions.ToList(new[] { new NoCopy() }));
    }

    [Fact]
    public void NoSourceIsANullReferenceErrorAndMakesNoMap()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        Assert.Throws<NullReferenceException>(() => SwigTypeExtensions.ToSwigDict((IDictionary<string, string>)null!));
        Assert.Throws<NullReferenceException>(() => SwigTypeExtensions.ToList((IEnumerable<string>)null!));
        Assert.Throws<NullReferenceException>(() => SwigTypeExtensions.ToDictionary((IDictionary<string, string>)null!));
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
    }

    [Fact]
    public void AMapThatCannotBeFilledIsReleasedBeforeTheErrorIsRaised()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        using var v = new Variant(1);
        var source = new Dictionary<string, Variant> { ["ok"] = v, ["none"] = null! };
        Assert.Throws<ArgumentNullException>(() => SwigTypeExtensions.ToSwigDict(source));
        Assert.Equal(before + 1, SimulatedLibrary.LiveObjects);
    }
}
