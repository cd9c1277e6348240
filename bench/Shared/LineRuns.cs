using Crayons.Colouring;

namespace Crayons.Drivers;

/// <summary>
/// Where a scripted finger can paint a zoomed line: the longest stretch of one sub-region along
/// a row. Shared by the benchmarks and the window tests (linked as source).
/// </summary>
internal static class LineRuns
{
    /// <summary>
    /// The longest run of one paintable sub-region on every <paramref name="rowStep"/>-th row. With a
    /// <paramref name="margin"/>, the rows that far above and below must hold the same region over
    /// the run's middle three fifths, so an 18-px brush stroked there stays inside.
    /// </summary>
    public static (int Row, int X0, int X1) Widest(ItemData line, int rowStep, int margin = 0)
    {
        var best = (Row: 0, X0: 0, X1: 0);
        for (var y = margin; y < line.CheckHeight - margin; y += rowStep)
        {
            var x = 0;
            while (x < line.CheckWidth)
            {
                var c = line.Check[y * line.CheckWidth + x];
                var start = x;
                while (x < line.CheckWidth && line.Check[y * line.CheckWidth + x] == c) x++;
                if (c.a == 0 || x - start <= best.X1 - best.X0) continue;
                var whole = true;
                for (var xx = start + (x - start) / 5; margin > 0 && xx < x - (x - start) / 5 && whole; xx++)
                    whole = line.Check[(y - margin) * line.CheckWidth + xx] == c && line.Check[(y + margin) * line.CheckWidth + xx] == c;
                if (whole) best = (y, start, x);
            }
        }
        return best;
    }
}
