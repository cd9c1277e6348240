namespace Crayons.Platform.Sdl;

/// <summary>
/// Where a texture is opaque for certain, as an octagon of blocks of 2x2 texels, each named by
/// its top-left texel (x, y): every block with X0 &lt;= x &lt;= X1, Y0 &lt;= y &lt;= Y1,
/// S0 &lt;= x + y &lt;= S1 and D0 &lt;= x - y &lt;= D1 is of alpha 255 throughout. A pixel
/// filtered from such a block is covered whole by its texture. The cut corners take in most of
/// a round picture, where the largest rectangle inside it takes two thirds.
/// </summary>
internal readonly record struct OpaqueShape(int X0, int X1, int Y0, int Y1, int S0, int S1, int D0, int D1)
{
    /// <summary>Whether a corner is cut: only then do the sums and differences narrow anything.</summary>
    public bool Cut => S0 > X0 + Y0 || S1 < X1 + Y1 || D0 > X0 - Y1 || D1 < X1 - Y0;

    public static OpaqueShape Rectangle(RectInt opaque) =>
        Box(opaque.X, opaque.X + opaque.Width - 2, opaque.Y, opaque.Y + opaque.Height - 2);

    private static OpaqueShape Box(int x0, int x1, int y0, int y1) => new(x0, x1, y0, y1, x0 + y0, x1 + y1, x0 - y1, x1 - y0);

    // boxes tried round the middle, as shares of its opaque reach along its row and column
    private static readonly double[] Shares = [1.0, 0.92, 0.84, 0.76, 0.68];

    /// <summary>Octagons go unsought in regions of more blocks than this: a rectangle must do.</summary>
    public const int MostBlocks = 256 * 256;

    /// <summary>
    /// The octagon round the middle block of <paramref name="region"/> with the most blocks, or
    /// null where that block is not opaque; <paramref name="opaque"/> tells a texel's alpha is 255.
    /// </summary>
    public static OpaqueShape? Find(RectInt region, Func<int, int, bool> opaque)
    {
        int bx0 = region.X, by0 = region.Y, bw = region.Width - 1, bh = region.Height - 1;
        if (bw < 2 || bh < 2) return null;
        // a block is opaque where its four texels are
        var rows = new bool[(bw + 1) * (bh + 1)];
        for (var y = 0; y <= bh; y++)
            for (var x = 0; x <= bw; x++)
                rows[y * (bw + 1) + x] = opaque(bx0 + x, by0 + y);
        var blocks = new bool[bw * bh];
        for (var y = 0; y < bh; y++)
            for (var x = 0; x < bw; x++)
                blocks[y * bw + x] = rows[y * (bw + 1) + x] && rows[y * (bw + 1) + x + 1] && rows[(y + 1) * (bw + 1) + x] && rows[(y + 1) * (bw + 1) + x + 1];
        bool At(int x, int y) => blocks[(y - by0) * bw + (x - bx0)];
        int cx = bx0 + bw / 2, cy = by0 + bh / 2;
        if (!At(cx, cy)) return null;
        int left = cx, right = cx, top = cy, bottom = cy;
        while (left > bx0 && At(left - 1, cy)) left--;
        while (right < bx0 + bw - 1 && At(right + 1, cy)) right++;
        while (top > by0 && At(cx, top - 1)) top--;
        while (bottom < by0 + bh - 1 && At(cx, bottom + 1)) bottom++;
        OpaqueShape? best = null;
        long most = 0;
        foreach (var share in Shares)
        {
            int x0 = cx - (int)(share * (cx - left)), x1 = cx + (int)(share * (right - cx));
            int y0 = cy - (int)(share * (cy - top)), y1 = cy + (int)(share * (bottom - cy));
            var s = Box(x0, x1, y0, y1);
            int s0 = s.S0, s1 = s.S1, d0 = s.D0, d1 = s.D1;
            // each block in the box that is not opaque is cut off by its quarter's corner (the
            // row and the column through the middle are opaque within the box)
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    if (At(x, y)) continue;
                    if (x < cx && y < cy) s0 = Math.Max(s0, x + y + 1);
                    else if (x > cx && y < cy) d1 = Math.Min(d1, x - y - 1);
                    else if (x < cx && y > cy) d0 = Math.Max(d0, x - y + 1);
                    else s1 = Math.Min(s1, x + y - 1);
                }
            var shape = new OpaqueShape(x0, x1, y0, y1, s0, s1, d0, d1);
            var count = shape.Blocks();
            if (count > most) { most = count; best = shape; }
        }
        return best;
    }

    /// <summary>How many blocks it holds.</summary>
    public long Blocks()
    {
        long n = 0;
        for (var y = Y0; y <= Y1; y++)
        {
            // along a row the four bounds leave one run of x
            int from = Math.Max(X0, Math.Max(S0 - y, D0 + y)), to = Math.Min(X1, Math.Min(S1 - y, D1 + y));
            if (to >= from) n += to - from + 1;
        }
        return n;
    }
}
