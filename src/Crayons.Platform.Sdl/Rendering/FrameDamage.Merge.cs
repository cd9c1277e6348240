using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Crayons.Platform.Sdl;

internal sealed partial class FrameDamage
{
    /// <summary>
    /// Merges the pair of rectangles whose union wastes least, again and again, while that waste
    /// costs less than drawing one more rectangle (<paramref name="rectCost"/>, in pixels;
    /// overlapping ones always merge) or more than <see cref="MaxRects"/> are left. Each rectangle remembers its cheapest
    /// partner, so a merge looks again only at the pairs it changed.
    /// </summary>
    internal void Merge(List<RectInt> rects, long rectCost = RectCost) => Merge(rects, rectCost, null);

    /// <summary>
    /// As <see cref="Merge(List{RectInt}, long)"/>; <paramref name="tight"/>, when given, gets the
    /// rectangles a merge with no slack (a cost of 0) would leave, which are where this one passes.
    /// </summary>
    internal void Merge(List<RectInt> list, long rectCost, List<RectInt>? tight)
    {
        tight?.Clear();
        var n = list.Count;
        if (n < 2) { tight?.AddRange(list); return; }
        if (_alive.Length < n)
        {
            _alive = new bool[n]; _bestOf = new long[n]; _partner = new int[n]; _area = new long[n]; _gone = new long[n];
            _x0 = new int[n]; _y0 = new int[n]; _x1 = new int[n]; _y1 = new int[n]; _row = new long[n]; _scratch = new long[n];
        }
        var rects = CollectionsMarshal.AsSpan(list);
        var alive = _alive.AsSpan(0, n);
        var bestOf = _bestOf.AsSpan(0, n);
        var partner = _partner.AsSpan(0, n);
        var area = _area.AsSpan(0, n);
        var gone = _gone.AsSpan(0, n);
        var row = _row.AsSpan(0, n);
        var scratch = _scratch.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            var r = rects[i];
            alive[i] = true;
            gone[i] = 0;
            area[i] = Area(r);
            (_x0[i], _y0[i], _x1[i], _y1[i]) = (r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        }
        // the unions' areas are worked out in 32 bits a vector at a time while every one fits
        var narrow = Spans(n) is (<= 46340, <= 46340);
        for (var i = 0; i < n; i++) BestPartner(i, n, narrow, scratch);
        var tightTaken = tight is null;
        for (var count = n; count > 1; count--)
        {
            // the first of the cheapest: merged ones stand at Gone, and every one left has a partner
            var bi = FirstLeast(bestOf);
            var best = bestOf[bi];
            if (!tightTaken && count <= MaxRects && best > 0)
            {
                for (var i = 0; i < n; i++)
                    if (alive[i]) tight!.Add(rects[i]);
                tightTaken = true;
            }
            if (count <= MaxRects && best > rectCost) break;
            var bj = partner[bi];
            var u = rects[bi] = Union(rects[bi], rects[bj]);
            area[bi] = Area(u);
            (_x0[bi], _y0[bi], _x1[bi], _y1[bi]) = (u.X, u.Y, u.X + u.Width, u.Y + u.Height);
            alive[bj] = false;
            gone[bj] = Gone;
            bestOf[bj] = Gone;
            // what the union wastes with each of the others, and who now does better with it
            BestPartner(bi, n, narrow, row);
            for (var k = 0; k < n; k++)
            {
                if (!alive[k] || k == bi) continue;
                // cheaper than the best before is the cheapest now, whatever became of that partner
                if (row[k] < bestOf[k]) { bestOf[k] = row[k]; partner[k] = bi; }
                else if (partner[k] == bi || partner[k] == bj) BestPartner(k, n, narrow, scratch);
            }
        }
        var at = 0;
        for (var i = 0; i < n; i++)
            if (alive[i]) rects[at++] = rects[i];
        list.RemoveRange(at, n - at);
        if (!tightTaken) tight!.AddRange(list);
    }

    // what stands for a pair that is none (merged away, or a rectangle and itself)
    private const long Gone = long.MaxValue;

    private long[] _bestOf = [], _area = [], _gone = [], _row = [], _scratch = [];
    private bool[] _alive = [];
    private int[] _partner = [], _x0 = [], _y0 = [], _x1 = [], _y1 = [];

    // the width and height of the box round all of the rectangles
    private (long, long) Spans(int n)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            x0 = Math.Min(x0, _x0[i]); y0 = Math.Min(y0, _y0[i]);
            x1 = Math.Max(x1, _x1[i]); y1 = Math.Max(y1, _y1[i]);
        }
        return ((long)x1 - x0, (long)y1 - y0);
    }

    // what joining rectangle i with each of the others wastes; Gone for those marked gone
    private void WasteWith(int i, int n, Span<long> row, bool narrow)
    {
        int ax0 = _x0[i], ay0 = _y0[i], ax1 = _x1[i], ay1 = _y1[i];
        var ai = _area[i];
        var k = 0;
        if (narrow && Vector256.IsHardwareAccelerated)
        {
            var vx0 = Vector256.Create(ax0); var vy0 = Vector256.Create(ay0);
            var vx1 = Vector256.Create(ax1); var vy1 = Vector256.Create(ay1);
            var gone = Vector256.Create(Gone);
            var step = Vector256<int>.Count;
            for (; k + step <= n; k += step)
            {
                var w = Vector256.Max(vx1, Vector256.Create(_x1.AsSpan(k, step))) - Vector256.Min(vx0, Vector256.Create(_x0.AsSpan(k, step)));
                var h = Vector256.Max(vy1, Vector256.Create(_y1.AsSpan(k, step))) - Vector256.Min(vy0, Vector256.Create(_y0.AsSpan(k, step)));
                var (lo, hi) = Vector256.Widen(w * h);
                var half = Vector256<long>.Count;
                Store(row, k, lo, ai, gone);
                Store(row, k + half, hi, ai, gone);
            }
        }
        for (; k < n; k++)
        {
            var union = (long)(Math.Max(ax1, _x1[k]) - Math.Min(ax0, _x0[k])) * (Math.Max(ay1, _y1[k]) - Math.Min(ay0, _y0[k]));
            row[k] = _gone[k] != 0 ? Gone : union - ai - _area[k];
        }
    }

    private void Store(Span<long> row, int at, Vector256<long> union, long ai, Vector256<long> gone)
    {
        var step = Vector256<long>.Count;
        var waste = union - Vector256.Create(ai) - Vector256.Create(_area.AsSpan(at, step));
        var marked = Vector256.Create(_gone.AsSpan(at, step));
        Vector256.ConditionalSelect(Vector256.Equals(marked, Vector256<long>.Zero), waste, gone).CopyTo(row.Slice(at, step));
    }

    // a rectangle's cheapest partner, the first of them on a tie, none once it is the last; the
    // waste with each of the others is left in the row
    private void BestPartner(int i, int n, bool narrow, Span<long> row)
    {
        _gone[i] = Gone;
        WasteWith(i, n, row, narrow);
        _gone[i] = 0;
        var best = FirstLeast(row);
        _bestOf[i] = row[best];
        _partner[i] = row[best] == Gone ? -1 : best;
    }

    // where the least value stands first: the least found a vector at a time, then looked for
    private static int FirstLeast(ReadOnlySpan<long> values)
    {
        var least = long.MaxValue;
        var i = 0;
        if (Vector256.IsHardwareAccelerated && values.Length >= 2 * Vector256<long>.Count)
        {
            var m = Vector256.Create(long.MaxValue);
            for (; i + Vector256<long>.Count <= values.Length; i += Vector256<long>.Count)
                m = Vector256.Min(m, Vector256.Create(values.Slice(i, Vector256<long>.Count)));
            for (var k = 0; k < Vector256<long>.Count; k++) least = Math.Min(least, m[k]);
        }
        for (; i < values.Length; i++) least = Math.Min(least, values[i]);
        return values.IndexOf(least);
    }
}
