namespace Engine.Desktop;

/// <summary>A rectangle of a target's texels, from the bottom-left, <see cref="X1"/> and <see cref="Y1"/> past the end.</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public bool Empty => X1 <= X0 || Y1 <= Y0;

    public long Area => Empty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>The smallest rectangle holding both (an empty one holds nothing).</summary>
    public TexelRect Union(TexelRect o) =>
        Empty ? o : o.Empty ? this : new TexelRect(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
}

/// <summary>
/// A few rectangles that together hold every texel added: scattered small parts stay apart (a copy
/// of them all is far smaller than one of the rectangle round them), close ones are joined where
/// that adds little, and past <see cref="Max"/> the two whose join adds least are joined. Allocates
/// nothing once made.
/// </summary>
internal sealed class TexelRects
{
    public const int Max = 16;

    // Joining two rectangles is worth it while the join holds at most this many texels more than they do.
    readonly long slack;

    public TexelRects(long slack = 64 * 64) => this.slack = slack;

    readonly TexelRect[] rects = new TexelRect[Max + 1];

    public int Count { get; private set; }

    public TexelRect this[int i] => rects[i];

    public void Clear() => Count = 0;

    public void Add(TexelRect r)
    {
        if (r.Empty) return;
        rects[Count++] = r;
        // The new one joins whatever it is worth joining, and the join in turn, until none is.
        int at = Count - 1;
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < Count; i++)
            {
                if (i == at) continue;
                var u = rects[i].Union(rects[at]);
                if (u.Area > rects[i].Area + rects[at].Area + slack) continue;
                at = Join(i, at, u);
                joined = true;
                break;
            }
        }
        if (Count <= Max) return;
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < Count; i++)
            for (int j = i + 1; j < Count; j++)
            {
                long grow = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                if (grow < best) (best, bi, bj) = (grow, i, j);
            }
        Join(bi, bj, rects[bi].Union(rects[bj]));
    }

    /// <summary>
    /// Joins every two that overlap, until none does: for a pass that must touch each texel once
    /// (a multiplied layer drawn twice darkens twice).
    /// </summary>
    public void JoinOverlapping()
    {
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < Count && !joined; i++)
                for (int j = i + 1; j < Count; j++)
                {
                    var a = rects[i];
                    var b = rects[j];
                    if (a.X0 >= b.X1 || b.X0 >= a.X1 || a.Y0 >= b.Y1 || b.Y0 >= a.Y1) continue;
                    Join(i, j, a.Union(b));
                    joined = true;
                    break;
                }
        }
    }

    /// <summary>Puts the join of rectangles i and j in the place of the lower one, drops the other, and says where the join is.</summary>
    int Join(int i, int j, TexelRect u)
    {
        int keep = Math.Min(i, j), drop = Math.Max(i, j);
        rects[keep] = u;
        rects[drop] = rects[--Count];
        return keep;
    }
}
