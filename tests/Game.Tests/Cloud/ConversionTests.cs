/*
 * Checks the conversions between library containers and ordinary lists and dictionaries: what they
 * return, who owns the copies, and what is released when one fails. Ownership is measured by
 * comparing SimulatedLibrary.LiveObjects before and after, and the tests that count call Settle
 * first. The last test replaces a container's read entry point with one of the ReadSectionThenGrow
 * family, which calls the library's own read and then adds an element on the first call. Native
 * entry points carry no test state, so realRead, realAdd and reads hold it in static fields, which
 * must be set before the overlay is installed.
 */
using System.Runtime.InteropServices;
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>Library containers to ordinary lists and dictionaries and back.</summary>
public unsafe class ConversionTests : CloudTest
{
    /// <summary>
    /// Declares no constructor that takes another NoCopy, which is the condition under which
    /// CopyProxy refuses a class.
    /// </summary>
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
        // An empty source must still give a map backed by a native object, not a wrapper around a
        // zero handle.
        Assert.NotEqual(0, StringDict.getCPtr(back).Handle);
    }

    [Fact]
    public void ListsAndMapsConvertBothWays()
    {
        using (var bytes = new ByteList(new byte[] { 1, 2, 3 }))
            Assert.Equal([1, 2, 3], SwigTypeExtensions.ToList(bytes));
        using (var texts = new StringList(new[] { "x", "y" }))
            Assert.Equal(["x", "y"], SwigTypeExtensions.ToList(texts));

        // The keys go in as b, then a. Dictionaries are compared by key, so the order in which the
        // native map lists its pairs does not matter here.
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
        // Counted before a, b and the map exist, so the later totals cover the copies alone once
        // those three are gone.
        int before = SimulatedLibrary.LiveObjects;
        List<Variant> copies;
        Dictionary<string, Variant> byKey;
        using (var a = new Variant("one"))
        using (var b = new Variant(2))
        {
            var native = SwigTypeExtensions.ToSwigDict(new Dictionary<string, Variant> { ["a"] = a, ["b"] = b });
            copies = SwigTypeExtensions.ToList(native.Values);
            byKey = SwigTypeExtensions.ToDictionary(native);
            // The map goes first and the two source variants follow at the end of the block, so
            // the reads below can succeed only if the conversions made copies of their own.
            native.Dispose();
        }
        Assert.Equal("one", copies[0].StringValue());
        Assert.Equal(2, byKey["b"].IntValue());
        // Two copies in the list and two in the dictionary make four; any temporary left behind by
        // a conversion would raise the total.
        Assert.Equal(before + 4, SimulatedLibrary.LiveObjects);
        copies[0].Dispose();
        // The list's copy of the same value has just been disposed, so this read shows that the
        // dictionary holds a separate one.
        Assert.Equal("one", byKey["a"].StringValue());
        foreach (var v in copies.Concat(byKey.Values)) v.Dispose();
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
    }

    [Fact]
    public void CopiersRefuseArraysAndClassesWithoutACopyConstructor()
    {
        Assert.Equal("Array copying is not supported", Assert.Throws<ArgumentException>(() => new SwigTypeExtensions.CopyProxy<int[]>()).Message);
        // The plus sign is how reflection writes a nested type's full name, so the message carries
        // the name from Type.FullName or its like.
        Assert.Equal("Type Game.Tests.Cloud.ConversionTests+NoCopy has no copy constructor",
            Assert.Throws<ArgumentException>(() => new SwigTypeExtensions.CopyProxy<NoCopy>()).Message);
        // The refusal also has to come out of ToList as an ArgumentException, not wrapped in
        // another exception type.
        Assert.Throws<ArgumentException>(() => SwigTypeExtensions.ToList(new[] { new NoCopy() }));
    }

    [Fact]
    public void NoSourceIsANullReferenceErrorAndMakesNoMap()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        // The casts on null choose the overload; a bare null would not tell the compiler which
        // element types to use.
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
        // The usable entry is added ahead of the null one, so that the failure comes when the map
        // already holds something to release.
        var source = new Dictionary<string, Variant> { ["ok"] = v, ["none"] = null! };
        Assert.Throws<ArgumentNullException>(() => SwigTypeExtensions.ToSwigDict(source));
        // The one extra object is v, made after the count; the half-filled map and its copy of v
        // must both be gone.
        Assert.Equal(before + 1, SimulatedLibrary.LiveObjects);
    }

    // The library's own reads, and the element the list grows by while a copy is under way (as when
    // the library's thread adds one meanwhile): the read is answered, then the list has grown.
    static nint realRead, realAdd;
    /// <summary>
    /// Counts calls to the overlaid read: the first one grows the container, and the test later
    /// checks how many were made.
    /// </summary>
    static int reads;

    /// <summary>
    /// A misspelt export name stops the test here instead of leaving a null function pointer to be
    /// called.
    /// </summary>
    static nint Export(string name) => SimulatedLibrary.TryGetExport(name, out var a) ? a : throw new InvalidOperationException(name);

    [UnmanagedCallersOnly]
    static nint ReadSectionThenGrow(nint self, int index)
    {
        nint view = ((delegate* unmanaged<nint, int, nint>)realRead)(self, index);
        // The section just read is added again, and only on the first read, so the container grows
        // by exactly one.
        if (reads++ == 0) ((delegate* unmanaged<nint, nint, void>)realAdd)(self, view);
        return view;
    }

    [UnmanagedCallersOnly]
    static byte* ReadTextThenGrow(nint self, int index)
    {
        byte* text = ((delegate* unmanaged<nint, int, byte*>)realRead)(self, index);
        if (reads++ == 0) ((delegate* unmanaged<nint, byte*, void>)realAdd)(self, text);
        return text;
    }

    [UnmanagedCallersOnly]
    static byte* ReadValueThenGrow(nint self, byte* key)
    {
        byte* value = ((delegate* unmanaged<nint, byte*, byte*>)realRead)(self, key);
        if (reads++ == 0)
        {
            // A u8 literal's span leaves out its terminator, so the zero byte is appended for the
            // native side. The key differs from the record's k and l, so the map gains an entry
            // instead of overwriting one.
            var added = "added"u8.ToArray().Append((byte)0).ToArray();
            fixed (byte* k = added) ((delegate* unmanaged<nint, byte*, byte*, void>)realAdd)(self, k, value);
        }
        return value;
    }

    /// <summary>The container's read and growth, and how many library records the growth itself adds.</summary>
    public static TheoryData<string, string, string, Func<Consents.Consent, object?>, int> GrowingContainers => new()
    {
        { "ConsentSections_getitem", "ConsentSections_Add", nameof(ReadSectionThenGrow), c => c.Sections, 1 },
        { "StringList_getitem", "StringList_Add", nameof(ReadTextThenGrow), c => c.Grants, 0 },
        { "StringDict_getitem", "StringDict_Add", nameof(ReadValueThenGrow), c => c.Properties, 0 },
    };

    [Theory]
    [MemberData(nameof(GrowingContainers))]
    public void ACopyOfAContainerThatGrowsMeanwhileIsRefusedNotShort(string read, string add, string overlay, Func<Consents.Consent, object?> copy, int grown)
    {
        using var consent = new Consents.Consent("tos", "2", Consents.Answer.No,
            [new Consents.Section("a", "A", "en", "https://a.invalid"), new Consents.Section("b", "B", "en", "https://b.invalid")],
            new() { ["k"] = "v", ["l"] = "w" }, ["analytics", "ads"], 42);
        // The copy works while the real read is in place, so the exception further down can be put
        // down to the growth.
        Assert.NotNull(copy(consent));
        Settle();
        int live = SimulatedLibrary.LiveObjects;
        realRead = Export("Nimbra_" + read);
        realAdd = Export("Nimbra_" + add);
        reads = 0;
        nint grow = overlay switch
        {
            nameof(ReadSectionThenGrow) => (nint)(delegate* unmanaged<nint, int, nint>)&ReadSectionThenGrow,
            nameof(ReadTextThenGrow) => (nint)(delegate* unmanaged<nint, int, byte*>)&ReadTextThenGrow,
            _ => (nint)(delegate* unmanaged<nint, byte*, byte*>)&ReadValueThenGrow,
        };
        using (new ResolverOverlay(new Dictionary<string, nint> { ["Nimbra_" + read] = grow }))
        {
            var e = Assert.Throws<InvalidOperationException>(() => copy(consent));
            Assert.Equal("Collection modified.", e.Message);
        }
        // A single read means the change was noticed before a second element was fetched.
        Assert.Equal(1, reads);
        // The record's container did grow; the copies made before the change were released, not left to the finaliser.
        Assert.Equal(live + grown, SimulatedLibrary.LiveObjects);
    }
}
