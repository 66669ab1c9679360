/*
 * Exercises the map proxies StringDict, VariantDict and NetworkProviderDict through the .NET
 * dictionary interface, while their entries live in the native library. Most tests start from the
 * three entries of Sample, change the map and then check what Keys, enumerators, pair operations
 * and copies make of the change. Several behaviours differ from the .NET Dictionary, such as key
 * order, exception types and how an enumerator reacts to changes, so expected types and messages
 * are spelled out.
 */
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The library's maps behind the dictionary interface.</summary>
public class MapTests : CloudTest
{
    /// <summary>
    /// The entries go in as b, a, c, so an a, b, c order seen by a test cannot be the order of
    /// insertion. Each call makes a new map, which the caller disposes.
    /// </summary>
    static StringDict Sample() => new() { ["b"] = "2", ["a"] = "1", ["c"] = "3" };

    [Fact]
    public void ANewMapIsEmptyEverywhere()
    {
        using var d = new StringDict();
        int count = d.Count;
        Assert.Equal(0, count);
        Assert.True(d.empty());
        Assert.Empty(d.Keys);
        Assert.Empty(d.Values);
        Assert.False(d.GetEnumerator().MoveNext());
    }

    [Fact]
    public void KeysAndValuesComeInTheLibrarysOrderAsSnapshots()
    {
        using var d = Sample();
        var keys = d.Keys;
        Assert.Equal(["a", "b", "c"], keys);
        Assert.Equal(["1", "2", "3"], d.Values);
        // The removal comes after keys was taken: the snapshot still holds 3 keys, while a new
        // enumeration sees 2.
        d.Remove("a");
        Assert.Equal(3, keys.Count);
        Assert.Equal(["b", "c"], d.Select(p => p.Key));
    }

    [Fact]
    public void AddOfAPresentKeyIsTheLibrarysErrorAndChangesNothing()
    {
        using var d = Sample();
        var e = Assert.Throws<ArgumentException>(() => d.Add("a", "other"));
        Assert.Equal("key", e.ParamName);
        Assert.Equal("1", d["a"]);
        // The indexer replaces where Add refuses, so the count stays at 3.
        d["a"] = "replaced";
        Assert.Equal("replaced", d["a"]);
        Assert.Equal(3, d.Count);
    }

    [Fact]
    public void AMissingKeyIsAnErrorToReadButNotToAskAbout()
    {
        using var d = Sample();
        // The .NET Dictionary would raise KeyNotFoundException here; a handler written for that
        // type would miss this error.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => d["zz"]);
        Assert.Equal("key", e.ParamName);
        Assert.False(d.TryGetValue("zz", out var value));
        Assert.Null(value);
        Assert.False(d.ContainsKey("zz"));
        Assert.False(d.Remove("zz"));
        bool hasPair = d.Contains(new("zz", "1"));
        Assert.False(hasPair);
        Assert.False(d.Remove(new KeyValuePair<string, string>("zz", "1")));
    }

    [Fact]
    public void RemovingAPairNeedsItsValue()
    {
        using var d = Sample();
        Assert.False(d.Remove(new KeyValuePair<string, string>("a", "9")));
        Assert.Equal(3, d.Count);
        Assert.True(d.Remove(new KeyValuePair<string, string>("a", "1")));
        Assert.False(d.ContainsKey("a"));
    }

    [Fact]
    public void ANullTextIsTheLibrarysArgumentNullError()
    {
        using var d = new StringDict();
        // ParamName tells which of the two texts was null. Neither attempt may leave an entry
        // behind.
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => d.Add(null!, "v")).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => d["k"] = null!).ParamName);
        Assert.Empty(d);
    }

    /// <summary>
    /// Array length, start index, then the expected error and the start of its message. Three
    /// entries need index + 3 &lt;= length: 4 and 1 fit exactly, while 3 and 1 would need a length
    /// of 4.
    /// </summary>
    public static TheoryData<int, int, Type?, string?> CopyToCases => new()
    {
        { 3, 0, null, null },
        { 4, 1, null, null },
        { 3, 1, typeof(ArgumentException), "Number of elements to copy is too large." },
        { 3, -1, typeof(ArgumentOutOfRangeException), "Value is less than zero" },
    };

    [Theory]
    [MemberData(nameof(CopyToCases))]
    public void CopyToChecksBeforeCopying(int length, int index, Type? error, string? message)
    {
        using var d = Sample();
        var array = new KeyValuePair<string, string>[length];
        var e = Record.Exception(() => d.CopyTo(array, index));
        if (error == null)
        {
            Assert.Null(e);
            Assert.Equal(new KeyValuePair<string, string>("a", "1"), array[index]);
            Assert.Equal(new KeyValuePair<string, string>("c", "3"), array[index + 2]);
            return;
        }
        // IsType wants the exact type, so the ArgumentException case is not met by its subclass
        // ArgumentOutOfRangeException. Only the start of the message is compared, because .NET
        // appends the parameter name.
        Assert.IsType(error, e);
        Assert.StartsWith(message!, e!.Message);
        // An untouched pair has a null key, so this proves that nothing was copied before the
        // check failed.
        Assert.All(array, p => Assert.Null(p.Key));
    }

    [Fact]
    public void CopyToNoArrayNamesTheArray() =>
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => Sample().CopyTo(null!, 0)).ParamName);

    /// <summary>
    /// A changed count makes MoveNext return false instead of throwing; only Current and Reset
    /// raise the error. A foreach over a map that grows or shrinks therefore ends early without an
    /// exception.
    /// </summary>
    [Fact]
    public void TheEnumeratorStopsWhenTheCountChanges()
    {
        using var d = Sample();
        using var e = d.GetEnumerator();
        Assert.Equal("Enumeration not started.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        Assert.True(e.MoveNext());
        Assert.Equal(new KeyValuePair<string, string>("a", "1"), e.Current);
        d.Add("d", "4");
        Assert.False(e.MoveNext());
        Assert.Equal("Collection modified.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        Assert.Equal("Collection modified.", Assert.Throws<InvalidOperationException>(e.Reset).Message);
    }

    [Fact]
    public void AChangeKeepingTheCountFailsWithTheLibrarysMissingKeyError()
    {
        // Taking out b and adding z brings the count back to 3, so the count check sees no change.
        // The first step yields a; the second looks up b, which the enumerator still has among its
        // keys, and fails.
        using var d = Sample();
        using var e = d.GetEnumerator();
        d.Remove("b");
        d.Add("z", "26");
        Assert.True(e.MoveNext());
        Assert.Throws<ArgumentOutOfRangeException>(() => e.MoveNext());
    }

    [Fact]
    public void AnEnumeratorOfADisposedMapRaisesObjectDisposed()
    {
        var d = Sample();
        var e = d.GetEnumerator();
        d.Dispose();
        Assert.Throws<ObjectDisposedException>(() => e.MoveNext());
        Assert.Throws<ObjectDisposedException>(e.Reset);
    }

    [Fact]
    public void VariantReadsAreNewViewsAndPairsCompareByValue()
    {
        using var d = new VariantDict();
        // The variant is disposed right after Add, so the later reads must come from what the map
        // itself holds.
        using (var v = new Variant(42)) d.Add("answer", v);
        var first = d["answer"];
        var second = d["answer"];
        Assert.NotSame(first, second);
        // Two different proxies carry the same native address: each read wraps the stored object
        // anew instead of copying it.
        Assert.Equal(Variant.getCPtr(first).Handle, Variant.getCPtr(second).Handle);
        using var same = new Variant(42);
        // The number is equal but it is a double, and a variant of another kind does not match in
        // Contains.
        using var otherKind = new Variant(42.0);
        bool sameFound = d.Contains(new("answer", same)), otherFound = d.Contains(new("answer", otherKind));
        Assert.True(sameFound);
        Assert.False(otherFound);
        Assert.True(d.Remove(new KeyValuePair<string, Variant>("answer", same)));
        Assert.Empty(d);
    }

    [Fact]
    public void AVariantMapKeepsItsOwnCopyOfAValue()
    {
        using var d = new VariantDict();
        var v = new Variant("mine");
        d["k"] = v;
        v.Dispose();
        Assert.Equal("mine", d["k"].StringValue());
        Assert.Throws<ArgumentNullException>(() => d.Add("none", null!));
    }

    [Fact]
    public void NetworkProvidersCrossAsTheirNumbers()
    {
        using var d = new NetworkProviderDict { [NetworkProvider.ProviderGoogle] = "g-123" };
        // Reads through the raw native entry point with the number 4, to show that the enum key is
        // stored under its numeric value.
        Assert.Equal("g-123", NIMBRASDKNATIVE.NetworkProviderDict_getitem(NetworkProviderDict.getCPtr(d), 4));
        Assert.Equal([NetworkProvider.ProviderGoogle], d.Keys);
        Assert.True(d.ContainsKey(NetworkProvider.ProviderGoogle));
        Assert.False(d.Remove(NetworkProvider.ProviderFacebook));
    }

    [Fact]
    public void ACopiedMapIsIndependent()
    {
        using var d = Sample();
        using var copy = new StringDict(d);
        copy["a"] = "changed";
        Assert.Equal("1", d["a"]);
        // The cast selects the constructor that copies another StringDict.
        Assert.Throws<ArgumentNullException>(() => new StringDict((StringDict?)null));
    }
}
