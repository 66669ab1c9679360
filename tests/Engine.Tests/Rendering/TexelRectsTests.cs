/*
 * Checks how drawn areas are gathered into a short list of half-open texel rectangles, and how
 * clip-space bounds become such a rectangle. The first two tests feed a TexelRects through Add and
 * look only at what it then holds: full coverage with few entries, and no overlaps once
 * JoinOverlapping has run. The last calls DesktopRenderer.ToTexels directly, for a target 1024
 * texels wide and high.
 */
using Engine.Desktop;

namespace Engine.Tests.Rendering;

/// <summary>The few rectangles that hold every texel a pass drew, for copying back only those.</summary>
public class TexelRectsTests
{
    /// <summary>
    /// Here most is an upper bound on Count after all of added went in. The last case lays 40
    /// squares of 8 by 8 in two rows of 20, spaced too widely to join by closeness, so only the cap
    /// can reduce them.
    /// </summary>
    static readonly (string what, TexelRect[] added, int most)[] cases =
    [
        ("far apart stay apart", [new(0, 0, 10, 10), new(500, 500, 510, 510), new(900, 0, 910, 10)], 3),
        ("close ones join", [new(0, 0, 10, 10), new(12, 0, 22, 10), new(0, 12, 10, 22)], 1),
        ("inside another joins it", [new(0, 0, 100, 100), new(10, 10, 20, 20)], 1),
        ("a join that reaches another joins that too", [new(0, 0, 40, 40), new(300, 0, 340, 40), new(40, 0, 300, 40)], 1),
        ("empty ones add nothing", [new(5, 5, 5, 50), new(9, 9, 3, 3)], 0),
        ("more than the most are joined", [.. Enumerable.Range(0, 40).Select(i => new TexelRect(i * 200 % 4000, i / 20 * 300, i * 200 % 4000 + 8, i / 20 * 300 + 8))], TexelRects.Max),
    ];

    [Fact]
    public void EveryTexelAddedIsHeldByFewRectangles()
    {
        var rects = new TexelRects();
        foreach (var (what, added, most) in cases)
        {
            // One instance serves all cases, so rectangles left from the previous case would spoil
            // the count.
            rects.Clear();
            foreach (var r in added) rects.Add(r);
            Assert.True(rects.Count <= most, $"{what}: {rects.Count} rectangles, at most {most} expected");
            foreach (var r in added)
            {
                // An empty rectangle, such as X0 = X1 = 5, has no texel to look for.
                if (r.Empty) continue;
                // Each corner texel of what was added lies in one of the rectangles.
                foreach (var (x, y) in new[] { (r.X0, r.Y0), (r.X1 - 1, r.Y0), (r.X0, r.Y1 - 1), (r.X1 - 1, r.Y1 - 1) })
                    Assert.True(Enumerable.Range(0, rects.Count).Any(i => x >= rects[i].X0 && x < rects[i].X1 && y >= rects[i].Y0 && y < rects[i].Y1),
                        $"{what}: texel {x},{y} of {r} is in none");
            }
        }
        // Far-apart ones are not joined: the copy stays as small as what was drawn.
        rects.Clear();
        rects.Add(new TexelRect(0, 0, 10, 10));
        rects.Add(new TexelRect(500, 500, 510, 510));
        // Two squares of 100 texels each; one rectangle round both would cover 510 * 510 = 260100.
        Assert.Equal(200, rects[0].Area + rects[1].Area);
    }

    [Fact]
    public void OverlappingRectanglesAreJoinedUntilNoneOverlap()
    {
        var rects = new TexelRects();
        // A cross (kept apart by Add: the square round it is far larger) and a third crossing its join.
        rects.Add(new TexelRect(0, 100, 400, 120));
        rects.Add(new TexelRect(190, 0, 210, 400));
        // Misses both bars, but overlaps their join (0,0)-(400,400), so a single pass over the
        // original pairs would not be enough.
        rects.Add(new TexelRect(380, 390, 600, 420));
        rects.Add(new TexelRect(900, 900, 910, 910));
        Assert.Equal(4, rects.Count);
        rects.JoinOverlapping();
        Assert.Equal(2, rects.Count);
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                TexelRect a = rects[i], b = rects[j];
                // The right and bottom edges are exclusive, so rectangles that merely touch pass.
                Assert.True(a.X0 >= b.X1 || b.X0 >= a.X1 || a.Y0 >= b.Y1 || b.Y0 >= a.Y1, $"{a} overlaps {b}");
            }
        Assert.Contains(new TexelRect(0, 0, 600, 420), Enumerable.Range(0, rects.Count).Select(i => rects[i]));
    }

    /// <summary>
    /// Clip -1..1 maps to 0..1024, widened by one texel per side and clamped: -0.5 gives 256, then
    /// 255. A single point at 0.1 falls at 563.2, so it yields 562 to 565.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -0.5f, 0.5f, 0.5f, 255, 255, 769, 769)]
    [InlineData(-2f, -2f, 2f, 2f, 0, 0, 1024, 1024)]
    [InlineData(1.5f, 0f, 2f, 0.5f, 0, 0, 0, 0)]
    [InlineData(0.1f, 0.1f, 0.1f, 0.1f, 562, 562, 565, 565)]
    public void ClipRectanglesBecomeTheTexelsTheyCanCover(float x0, float y0, float x1, float y1, int tx0, int ty0, int tx1, int ty1)
    {
        var r = DesktopRenderer.ToTexels(new System.Numerics.Vector2(x0, y0), new System.Numerics.Vector2(x1, y1), 1024);
        // A tx1 of 0 marks a row that expects an empty result; its other expected numbers are not
        // compared.
        if (tx1 == 0) Assert.True(r.Empty, $"{r} should be empty");
        else Assert.Equal(new TexelRect(tx0, ty0, tx1, ty1), r);
    }
}
