/*
 * Checks the CSV table reader and the 2D geometry helpers on small inputs whose results can be
 * worked out by hand. The CSV tests write their text as a resource file, load it through CSVTable
 * and read headers, rows and typed cells back, so parsing and lookup are covered together.
 * Exception texts are compared in full, which makes their wording part of the contract. The
 * geometry tests call functions on one fixed triangle, or on a table of triangle and rectangle
 * pairs, and need no setup.
 */
using System.Numerics;
using Engine;
using QMCommon;
using QMCommon.VectorExtensions;

namespace Game.Tests.QMCommonTests;

public class CSVTableTests : QMCommonTestBase
{
    readonly TempResources res = new();

    public override void Dispose()
    {
        res.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The file is written with its .csv ending but loaded without it, because LoadFromResources
    /// refuses a path that ends that way.
    /// </summary>
    CSVTable Load(string text)
    {
        res.Write("Tables/t.csv", text);
        var t = new CSVTable();
        t.LoadFromResources("Tables/t");
        return t;
    }

    /// <summary>
    /// Asks for Count cells only, so a row shorter than the header yields a shorter array instead
    /// of an exception.
    /// </summary>
    static string[] Cells(CSVTable.Row r) => Enumerable.Range(0, r.Count).Select(r.GetColumn).ToArray();

    /// <summary>
    /// The quotes around a cell are removed, but a doubled quote inside stays doubled. Blanks
    /// around a cell are kept, and a carriage return before the line feed ends up in neither the
    /// last header nor the last cell.
    /// </summary>
    [Theory]
    [InlineData("a,b\nb1,\"x,y\"\n", new[] { "b1", "x,y" })]
    [InlineData("a,b,c\n\"abc\",d,e", new[] { "abc", "d", "e" })]
    [InlineData("a,b\n\"p,q,r\",s", new[] { "p,q,r", "s" })]
    [InlineData("a,b\n\"say \"\"hi\"\"\",x", new[] { "say \"\"hi\"\"", "x" })]
    [InlineData("a,b\n x , y ", new[] { " x ", " y " })]
    [InlineData("a,b\r\nv1,v2\r\n", new[] { "v1", "v2" })]
    public void CellsAreSplitAtCommasOutsideQuotes(string text, string[] cells)
    {
        var t = Load(text);
        Assert.Equal(1, t.NumRows);
        Assert.Equal(cells, Cells(t.GetRow(0)));
        Assert.Equal(new[] { "a", "b" }, new[] { t.GetHeader(0), t.GetHeader(1) });
        Assert.True(t.IsLoaded);
    }

    /// <summary>
    /// Row numbers leave out the header, so the first data line is row 0. The cell before the open
    /// quote survives, which leaves one cell under three headers.
    /// </summary>
    [Fact]
    public void AnUnclosedQuoteDropsTheRestOfTheLineWithAWarning()
    {
        var t = Load("a,b,c\nkeep,\"open,lost\n");
        Assert.Equal(new[] { "keep" }, Cells(t.GetRow(0)));
        Assert.True(HasLog(LogType.Warning, "'Tables/t' row 0: a quoted cell is never closed"));
    }

    /// <summary>
    /// A final line feed ends the last row without starting another, whereas an empty line in
    /// between counts: "h\n1\n\n2\n" gives the rows 1, empty and 2.
    /// </summary>
    [Theory]
    [InlineData("h\n1\n2\n", 2)]
    [InlineData("h\n1\n2", 2)]
    [InlineData("h\n", 0)]
    [InlineData("h", 0)]
    [InlineData("h\n1\n\n2\n", 3)]
    public void EveryDataLineIsARowWithOrWithoutAFinalLineFeed(string text, int rows)
    {
        var t = Load(text);
        Assert.Equal(rows, t.NumRows);
        var e = Assert.Throws<IndexOutOfRangeException>(() => t.GetRow(rows));
        Assert.Equal("CSVTable.GeRow index out of range: " + rows, e.Message);
        Assert.Throws<IndexOutOfRangeException>(() => t.GetRow(-1));
    }

    [Fact]
    public void AnEmptyLineIsARowWithoutCells()
    {
        var t = Load("a,b\n1,2\n\n3,4\n");
        var empty = t.GetRow(1);
        Assert.Equal(0, empty.Count);
        Assert.Equal(1, empty.Index());
        // The name is first resolved to index 0 through the header, which is why the message gives
        // a number. NotEmpty is milder: a known header without a cell in this row simply counts as
        // empty.
        var e = Assert.Throws<IndexOutOfRangeException>(() => empty.GetColumn("a"));
        Assert.Equal("CSVTable.GetRow(1).GetColumn(0), column index [0] out of range!", e.Message);
        Assert.False(empty.NotEmpty("b"));
        Assert.Equal("Row 2:: 3,4,", t.GetRow(2).ToString());
    }

    /// <summary>
    /// German number format uses the comma as decimal sign and the dot for grouping, so a parse
    /// that followed the culture would not read 0.5 as one half. The count cell also shows that
    /// blanks around an integer are accepted.
    /// </summary>
    [Fact]
    public void TypedCellsReadTheSameInEveryCulture()
    {
        using var culture = new CultureScope("de-DE");
        var t = Load("name,count,ratio,on,off,num\nx, -3 ,0.5,Yes,1,TRUE\n");
        var r = t.GetRow(0);
        Assert.Equal(-3, r.GetColumnInt("count"));
        Assert.Equal(0.5f, r.GetColumnFloat(2));
        Assert.True(r.GetColumnBool("on"));
        // The cell under "off" holds 1, which reads as false, while Yes and TRUE read as true.
        Assert.False(r.GetColumnBool("off"));
        Assert.True(r.GetColumnBool(5));
        Assert.Throws<FormatException>(() => r.GetColumnInt("name"));
        Assert.Throws<FormatException>(() => r.GetColumnFloat("name"));
    }

    [Fact]
    public void AccessErrorsNameTheRowAndTheColumn()
    {
        var t = Load("a,b,a\n1,,3\n");
        var r = t.GetRow(0);
        // The header "a" occurs twice and the lookup keeps the later position, so the name leads
        // to 3; the first of the two columns is reached by index only.
        Assert.Equal(2, t.GetHeaderIndex("a"));
        Assert.Equal("3", r.GetColumn("a"));
        Assert.True(t.HasHeader("b"));
        Assert.False(r.HasValue(1));
        Assert.True(r.HasValue(0));
        Assert.False(r.NotEmpty("b"));
        Assert.Equal(3, t.NumColumns);

        var key = Assert.Throws<KeyNotFoundException>(() => r.GetColumnBool("zz"));
        Assert.Equal("CSVTable.GetRow(0).GetColumn(zz), header name [zz] invalid!", key.Message);
        Assert.Throws<KeyNotFoundException>(() => r.NotEmpty("zz"));
        Assert.Throws<KeyNotFoundException>(() => t.GetHeaderIndex("zz"));
        // An empty cell makes HasValue return false, but an index past the last cell throws.
        var col = Assert.Throws<IndexOutOfRangeException>(() => r.HasValue(3));
        Assert.Equal("CSVTable.GetRow(0).GetColumn(3), column index [3] out of range!", col.Message);
        var head = Assert.Throws<IndexOutOfRangeException>(() => t.GetHeader(3));
        Assert.Equal("CSVTable.GetHeader index out of range: 3", head.Message);
        Assert.Equal("Row 0:: 1,,3,", r.ToString());
        Assert.Equal("CSVTable [path='Tables/t', isLoaded: True]", t.ToString());
    }

    [Fact]
    public void LoadErrors()
    {
        var t = new CSVTable();
        Assert.Equal("CSVTable [path='', isLoaded: False]", t.ToString());
        // No file was written in this test, so getting this message shows that the ending is
        // judged before the missing file matters. The same table then fails a second way and must
        // still report itself as not loaded.
        var ext = Assert.Throws<FileLoadException>(() => t.LoadFromResources("Tables/t.csv"));
        Assert.Equal("Error opening file Tables/t.csv from CSVTable, should not end in .csv when loading from resources", ext.Message);
        var missing = Assert.Throws<FileLoadException>(() => t.LoadFromResources("Tables/none"));
        Assert.Equal("Could not load CSV file from Tables/none", missing.Message);
        Assert.NotNull(missing.InnerException);
        Assert.False(t.IsLoaded);
    }
}

public class GeometryTests
{
    /// <summary>
    /// A right triangle with legs of 4, whose long side is the line x + y = 4.
    /// </summary>
    static readonly Vector2 A = new(0, 0), B = new(4, 0), C = new(0, 4);

    /// <summary>
    /// (2, 2) lies on the long side and counts as inside; (3, 3) sums to 6 and is beyond it.
    /// Swapping B and C reverses the winding, which must not change the answer.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 1, true)]
    [InlineData(3, 3, false)]
    [InlineData(-0.01f, 1, false)]
    public void TriangleContainsItsInsideEdgesAndVertices(float x, float y, bool inside)
    {
        Assert.Equal(inside, TwoD.TriangleContainsPoint(A, B, C, new Vector2(x, y)));
        Assert.Equal(inside, TwoD.TriangleContainsPoint(A, C, B, new Vector2(x, y)));
    }

    /// <summary>
    /// The legs give 4 * 4 = 16 for an area of 8, and the reversed winding flips the sign.
    /// </summary>
    [Fact]
    public void DeterminantIsTwiceTheSignedArea()
    {
        Assert.Equal(16f, TwoD.Determinant(A, B, C));
        Assert.Equal(-16f, TwoD.Determinant(A, C, B));
        // (1, 0) lies on the line through A and B and still counts as on the same side as (1, -5).
        // Points on an edge depend on this to be inside.
        Assert.True(TwoD.PointsOnSameSide(A, B, new Vector2(1, 0), new Vector2(1, -5)));
    }

    /// <summary>
    /// The two results differ only for "rectangle inside": no vertex lies in the rectangle and no
    /// edge crosses it, so only the corner test finds the overlap. The last two rows pin the
    /// borders: touching the minimum edge at x = 0 is no overlap, touching the maximum corner (2,
    /// 2) is.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Rect, bool, bool> Overlaps => new()
    {
        // name, triangle, rectangle, intersects (outcodes and edges), in bounds (with the corner test)
        { "vertex inside", new(1, 1), new(10, 1), new(1, 10), new Rect(0, 0, 2, 2), true, true },
        { "triangle inside", new(1, 1), new(2, 1), new(1, 2), new Rect(0, 0, 5, 5), true, true },
        { "rectangle inside", new(-10, -10), new(20, -10), new(-10, 20), new Rect(0, 0, 1, 1), false, true },
        { "edge through", new(-5, 1), new(5, 1), new(0, 10), new Rect(-1, 0, 2, 2), true, true },
        { "vertical edge through", new(1, -5), new(1, 5), new(10, 0), new Rect(0, 0, 2, 2), true, true },
        { "vertical edge through, mirrored", new(1, 5), new(1, -5), new(-10, 0), new Rect(0, 0, 2, 2), true, true },
        { "apart", new(10, 10), new(11, 10), new(10, 11), new Rect(0, 0, 2, 2), false, false },
        { "vertex on min edge", new(0, 1), new(-5, 1), new(-5, 2), new Rect(0, 0, 2, 2), false, false },
        { "vertex on max corner", new(2, 2), new(5, 2), new(5, 5), new Rect(0, 0, 2, 2), true, true },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void TriangleAgainstRectangle(string name, Vector2 p0, Vector2 p1, Vector2 p2, Rect r, bool intersects, bool inBounds)
    {
        Assert.True(intersects == TwoD.TriangleIntersectsRectangle(p0, p1, p2, r), name);
        Assert.True(inBounds == TwoD.TriangleIsInBounds(r, p0, p1, p2), name);
    }

    /// <summary>
    /// The weights come in the order of the corners and add up to 1: (1, 1) is a quarter of B plus
    /// a quarter of C, which leaves 0.5 for A.
    /// </summary>
    [Fact]
    public void BarycentricCoordinates()
    {
        Assert.Equal(new Vector3(1, 0, 0), TwoD.ToBarycentric(A, B, C, A));
        Assert.Equal(new Vector3(0, 1, 0), TwoD.ToBarycentric(A, B, C, B));
        Assert.Equal(new Vector3(0.5f, 0.25f, 0.25f), TwoD.ToBarycentric(A, B, C, new Vector2(1, 1)));
        // (8, 0) is on the line through A and B, so the triangle has no area and the result is not
        // finite. No exception is thrown, so a caller has to check for this.
        var bad = TwoD.ToBarycentric(A, B, new Vector2(8, 0), new Vector2(1, 1));
        Assert.False(float.IsFinite(bad.X));
    }

    /// <summary>
    /// A 0 in a method name puts zero in that place: SwizzleZ0Y turns (1, 2, 3) into (3, 0, 2). The
    /// With methods return a changed copy, so WithZ still starts from X = 1 after WithX(9).
    /// </summary>
    [Fact]
    public void SwizzlesAndReplacements()
    {
        var v3 = new Vector3(1, 2, 3);
        var v2 = new Vector2(1, 2);
        Assert.Equal(new Vector2(3, 1), v3.SwizzleZX());
        Assert.Equal(new Vector2(0, 1), v3.Swizzle0X());
        Assert.Equal(v3, v3.SwizzleXYZ());
        Assert.Equal(new Vector3(3, 0, 2), v3.SwizzleZ0Y());
        Assert.Equal(new Vector3(2, 0, 1), v2.SwizzleY0X());
        Assert.Equal(new Vector2(1, 3), TwoD.SwizzleXZ(v3));
        Assert.Equal(new Vector2(1, 5), v2.WithY(5));
        Assert.Equal(new Vector3(9, 2, 3), v3.WithX(9));
        Assert.Equal(new Vector3(1, 2, 7), v3.WithZ(7));
    }
}
