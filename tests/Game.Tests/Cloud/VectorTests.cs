/*
 * Checks the library's StringList and ByteList proxies as .NET lists: capacity, bounds, ranges,
 * enumeration and ownership. Most tests start from the four strings that Sample returns, so valid
 * indexes run from 0 to 3. Two data tables feed the argument checks, where Record.Exception
 * catches the outcome and the test compares its type, parameter name or message. Ownership tests
 * call Settle, note the live object count and expect it back once the proxies are disposed or a
 * constructor has failed.
 */
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The library's vectors behind the list interface; bounds are the library's to check.</summary>
public class VectorTests : CloudTest
{
    /// <summary>
    /// Each call makes a new native vector that the caller has to dispose.
    /// </summary>
    static StringList Sample() => new(new[] { "a", "b", "c", "d" });

    [Fact]
    public void CapacityCannotDropBelowTheCount()
    {
        using var s = Sample();
        Assert.Equal("Capacity", Assert.Throws<ArgumentOutOfRangeException>(() => s.Capacity = s.Count - 1).ParamName);
        // The current count is the lowest capacity accepted, so this assignment must not throw.
        s.Capacity = s.Count;
        s.Capacity = 100;
        // Only a lower bound is asserted, which leaves the library free to reserve more than was
        // asked.
        Assert.True(s.Capacity >= 100);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Capacity = -1);
    }

    /// <summary>
    /// The columns are index, array length, array index, count and the expected failure: null for
    /// success, otherwise a parameter name or a full message. The fourth row has a bad index and a
    /// bad count, and the index is reported first. The second row overruns the target, as 4 items
    /// do not fit in 3 places; the last overruns the source, as 3 + 2 exceeds 4.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> CopyToCases => new()
    {
        { 0, 4, 0, 4, null },
        { 0, 3, 0, 4, "Number of elements to copy is too large." },
        { 0, 0, 0, 0, null },
        { -1, 4, 0, -1, "index" },
        { 0, 4, -1, 1, "arrayIndex" },
        { 0, 4, 0, -1, "count" },
        { 3, 4, 0, 2, "Number of elements to copy is too large." },
    };

    [Theory]
    [MemberData(nameof(CopyToCases))]
    public void CopyToChecksItsArgumentsInOrder(int index, int length, int arrayIndex, int count, string? failure)
    {
        using var s = Sample();
        var array = new string[length];
        var e = Record.Exception(() => s.CopyTo(index, array, arrayIndex, count));
        if (failure == null)
        {
            Assert.Null(e);
            Assert.Equal(new[] { "a", "b", "c", "d" }.Take(count), array.Take(count));
        }
        else if (e is ArgumentOutOfRangeException range)
        {
            // A value out of range is identified by its parameter name. This type derives from
            // ArgumentException, so it has to be tested before the branch that compares the
            // message.
            Assert.Equal(failure, range.ParamName);
        }
        else
        {
            Assert.Equal(failure, Assert.IsType<ArgumentException>(e).Message);
        }
    }

    /// <summary>
    /// The last column is null where the parameter name is not checked. Those rows have valid
    /// single values that are too large together: RemoveRange(2, 3) and Reverse(3, 2) both reach 5
    /// in a list of 4. SetRange(3, ...) fails because four items do not fit from index 3.
    /// </summary>
    public static TheoryData<string, Action<StringList>, Type, string?> BadIndexes => new()
    {
        { "Item", s => _ = s[4], typeof(ArgumentOutOfRangeException), "index" },
        { "getitem", s => s.getitem(-1), typeof(ArgumentOutOfRangeException), "index" },
        { "getitemcopy", s => s.getitemcopy(9), typeof(ArgumentOutOfRangeException), "index" },
        { "setitem", s => s[4] = "x", typeof(ArgumentOutOfRangeException), "index" },
        { "Insert", s => s.Insert(5, "x"), typeof(ArgumentOutOfRangeException), "index" },
        { "RemoveAt", s => s.RemoveAt(4), typeof(ArgumentOutOfRangeException), "index" },
        { "RemoveRange", s => s.RemoveRange(2, 3), typeof(ArgumentException), null },
        { "RemoveRange count", s => s.RemoveRange(0, -1), typeof(ArgumentOutOfRangeException), "count" },
        { "GetRange", s => s.GetRange(-1, 1), typeof(ArgumentOutOfRangeException), "index" },
        { "Reverse", s => s.Reverse(3, 2), typeof(ArgumentException), null },
        { "SetRange", s => s.SetRange(3, Sample()), typeof(ArgumentOutOfRangeException), "index" },
        { "InsertRange none", s => s.InsertRange(0, null!), typeof(ArgumentNullException), "values" },
        { "Add none", s => s.Add(null!), typeof(ArgumentNullException), "value" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void ABadIndexCountOrRangeIsTheLibrarysErrorAndChangesNothing(string operation, Action<StringList> use, Type error, string? param)
    {
        using var s = Sample();
        var e = Record.Exception(() => use(s));
        // The exact type is compared, so a derived exception would not pass for its base.
        Assert.True(e?.GetType() == error, $"{operation}: {e}");
        if (param != null) Assert.Equal(param, ((ArgumentException)e!).ParamName);
        // A refused call must leave the list whole, with no part of the change applied.
        Assert.Equal(["a", "b", "c", "d"], s);
    }

    [Fact]
    public void RangesWorkAsListsDo()
    {
        using var s = Sample();
        // The range is a copy: it still holds "c" and "d" for SetRange below, after s itself has
        // been rearranged.
        using var tail = s.GetRange(2, 2)!;
        Assert.Equal(["c", "d"], tail);
        s.InsertRange(1, tail);
        Assert.Equal(["a", "c", "d", "b", "c", "d"], s);
        // Removing the first three leaves b, c, d, and reversing the first two gives c, b, d.
        s.RemoveRange(0, 3);
        s.Reverse(0, 2);
        Assert.Equal(["c", "b", "d"], s);
        s.SetRange(1, tail);
        // The list is appended to itself, so the library has to add the three original items once
        // and then stop.
        s.AddRange(s);
        Assert.Equal(["c", "c", "d", "c", "c", "d"], s);
        Assert.Equal(4, s.LastIndexOf("c"));
        Assert.Equal(-1, s.IndexOf("zz"));
        // Only the first match goes, at index 2; the "d" at the end stays.
        Assert.True(s.Remove("d"));
        Assert.Equal(["c", "c", "c", "c", "d"], s);
        s.Reverse();
        Assert.Equal("d", s[0]);
    }

    [Fact]
    public void RepeatNeedsNoVectorAndReportsItsBadCount()
    {
        using var r = StringList.Repeat("x", 3)!;
        Assert.Equal(["x", "x", "x"], r);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => StringList.Repeat("x", -1)).ParamName);
        // A count of zero is valid and gives an empty vector, unlike the negative count above.
        using var empty = ByteList.Repeat(7, 0)!;
        Assert.Empty(empty);
    }

    [Fact]
    public void VectorsMadeByTheLibraryAreOwnedByTheirProxies()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        using (var s = Sample())
        {
            var range = s.GetRange(1, 2)!;
            var repeat = ByteList.Repeat(1, 5)!;
            // Three objects are live: the sample, the range and the repeated bytes. Each result
            // has its own proxy to dispose, as disposing the sample does not release them.
            Assert.Equal(before + 3, SimulatedLibrary.LiveObjects);
            range.Dispose();
            repeat.Dispose();
        }
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
    }

    [Fact]
    public void TheCollectionConstructorLeavesNothingBehindOnFailure()
    {
        Settle();
        int before = SimulatedLibrary.LiveObjects;
        Assert.Equal("c", Assert.Throws<ArgumentNullException>(() => new StringList((System.Collections.IEnumerable)null!)).ParamName);
        // The first item converts and the second fails, so the vector is already partly filled
        // when the constructor throws and must still be released.
        Assert.Throws<InvalidCastException>(() => new StringList(new object[] { "a", 1 }));
        Assert.Throws<InvalidCastException>(() => new ByteList(new object[] { (byte)1, "b" }));
        Assert.Equal(before, SimulatedLibrary.LiveObjects);
    }

    [Fact]
    public void TheEnumeratorStopsWhenTheCountChangesAndSeesReplacements()
    {
        using var s = Sample();
        using var e = s.GetEnumerator();
        Assert.Equal("Enumeration not started.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        Assert.True(e.MoveNext());
        // Replacing an item keeps the count, so the enumerator goes on and reads the new value.
        s[1] = "B";
        Assert.True(e.MoveNext());
        Assert.Equal("B", e.Current);
        s.Add("e");
        // The count went from 4 to 5. MoveNext answers false, while Current and Reset throw.
        Assert.False(e.MoveNext());
        Assert.Equal("Collection modified.", Assert.Throws<InvalidOperationException>(() => e.Current).Message);
        Assert.Equal("Collection modified.", Assert.Throws<InvalidOperationException>(e.Reset).Message);
    }

    [Fact]
    public void BytesKeepTheirWholeRange()
    {
        // The two ends of the byte range; passed on as a signed byte, 255 would come back as -1.
        using var b = new ByteList(new byte[] { 0, 255 });
        Assert.Equal([0, 255], b);
        Assert.Equal(1, b.IndexOf(255));
        Assert.Equal(-1, b.IndexOf(7));
        bool hasZero = b.Contains(0);
        Assert.True(hasZero);
    }

    [Fact]
    public void ADisposedVectorRefusesEvenReads()
    {
        var s = Sample();
        s.Dispose();
        // Even Count throws, so callers cannot mistake a disposed vector for an empty one.
        Assert.Throws<ObjectDisposedException>(() => s.Count);
        Assert.Throws<ObjectDisposedException>(() => s.Capacity);
        Assert.Throws<ObjectDisposedException>(() => s.CopyTo(new string[4]));
        Assert.Throws<ObjectDisposedException>(() => s.GetEnumerator());
    }
}
