/*
 * Drives the enumerators of ConsentSections and AssetsInfoDict by hand and checks the state each
 * reports through MoveNext, Current and Reset. MoveNext answers false both at the end and after a
 * change of size, so the message raised by Current is what tells the cases apart. Dispose puts an
 * enumerator back to its unstarted state.
 */
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The enumerator of the services' record lists, which tells the end apart from a change of size.</summary>
public class RecordListEnumeratorTests : CloudTest
{
    static Consents.Section S(string id) => new(id, "text " + id, "en-US", "https://s.invalid/" + id);

    /// <param name="ops">n: advance (its answer is recorded), a: add an element, s: set element 0.</param>
    /// <param name="current">What <c>Current</c> then says: an element id, or the error's text.</param>
    [Theory]
    [InlineData(3, "nnnn", "TTTF", "Enumeration finished.", null)]
    [InlineData(0, "", "", "Enumeration not started.", null)]
    [InlineData(0, "n", "F", "Enumeration finished.", null)]
    [InlineData(2, "nan", "TF", "Collection modified.", "Collection modified.")]
    [InlineData(2, "an", "F", "Enumeration not started.", "Collection modified.")]
    [InlineData(2, "nsn", "TT", "1", null)]
    public void AdvancingReportsTheEndAChangeOfSizeAndAnUnstartedEnumeration(int size, string ops, string answers, string current, string? reset)
    {
        // Ids are the starting positions, so "1" in the last row means the second element was
        // reached although element 0 had been replaced.
        using var list = new ConsentSections(Enumerable.Range(0, size).Select(i => S(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList());
        using var e = list.GetEnumerator();
        var got = "";
        foreach (var op in ops)
        {
            switch (op)
            {
                // With size 2 and "nan", the first call reaches element 0, the add makes the size
                // 3, and the second call answers false instead of raising as the framework's own
                // lists do.
                case 'n': got += e.MoveNext() ? "T" : "F"; break;
                case 'a': list.Add(S("added")); break;
                case 's': list[0] = S("replaced"); break;
            }
        }
        Assert.Equal(answers, got);
        string said;
        // Current either yields an element or raises, and both outcomes become one string to
        // compare with the row.
        try { said = e.Current.Id; }
        catch (InvalidOperationException x) { said = x.Message; }
        Assert.Equal(current, said);
        // Reset checks the size as well: after "an" Current still says not started, yet Reset
        // raises. A null in the row means Reset must succeed.
        if (reset != null) Assert.Equal(reset, Assert.Throws<InvalidOperationException>(() => e.Reset()).Message);
        else e.Reset();
    }

    [Fact]
    public void TheAssetMapsEnumeratorMarksItsEndToo()
    {
        using var map = new AssetsInfoDict();
        using var e = map.GetEnumerator();
        Assert.Equal("Enumeration not started.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        Assert.False(e.MoveNext());
        Assert.Equal("Enumeration finished.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        e.Dispose();
        Assert.Equal("Enumeration not started.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
    }

    [Fact]
    public void DisposingAnEnumeratorAtItsEndTakesItBackToNotStarted()
    {
        using var list = new ConsentSections(new List<Consents.Section> { S("0") });
        var e = list.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        e.Dispose();
        Assert.Equal("Enumeration not started.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        // The disposed enumerator is usable again and starts from the first element.
        Assert.True(e.MoveNext());
        Assert.Equal("0", e.Current.Id);
    }
}
