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

    /// <summary>Tells whether a texel is of alpha 255.</summary>
    public interface IAlpha
    {
        bool Opaque(int x, int y);
    }

    /// <summary>
    /// The octagon round the middle block of <paramref name="region"/> with the most blocks, or
    /// null where that block is not opaque. Looks at each row of texels once, from the middle
    /// column outward.
    /// </summary>
    public static OpaqueShape? Find<T>(RectInt region, T texels) where T : struct, IAlpha
    {
        int rx0 = region.X, ry0 = region.Y, rx1 = region.X + region.Width, ry1 = region.Y + region.Height;
        if (region.Width < 3 || region.Height < 3) return null;
        int cx = rx0 + (region.Width - 1) / 2, cy = ry0 + (region.Height - 1) / 2;
        // each texel row's opaque run through the middle column, [from, to]: empty where the middle is clear
        var from = new int[region.Height];
        var to = new int[region.Height];
        for (var y = ry0; y < ry1; y++)
        {
            int l = cx, r = cx - 1;
            if (texels.Opaque(cx, y) && texels.Opaque(cx + 1, y))
            {
                l = cx; r = cx + 1;
                while (l > rx0 && texels.Opaque(l - 1, y)) l--;
                while (r < rx1 - 1 && texels.Opaque(r + 1, y)) r++;
            }
            (from[y - ry0], to[y - ry0]) = (l, r);
        }
        // a block row's opaque run through the middle: where both its texel rows are
        int Left(int y) => Math.Max(from[y - ry0], from[y + 1 - ry0]);
        int Right(int y) => Math.Min(to[y - ry0], to[y + 1 - ry0]) - 1;
        bool Holds(int y) => Left(y) <= cx && Right(y) >= cx;
        if (!Holds(cy)) return null;
        int top = cy, bottom = cy;
        while (top > ry0 && Holds(top - 1)) top--;
        while (bottom < ry1 - 2 && Holds(bottom + 1)) bottom++;
        int left = Left(cy), right = Right(cy);
        OpaqueShape? best = null;
        long most = 0;
        foreach (var share in Shares)
        {
            int x0 = cx - (int)(share * (cx - left)), x1 = cx + (int)(share * (right - cx));
            int y0 = cy - (int)(share * (cy - top)), y1 = cy + (int)(share * (bottom - cy));
            var box = Box(x0, x1, y0, y1);
            int s0 = box.S0, s1 = box.S1, d0 = box.D0, d1 = box.D1;
            // In each row the blocks from its run's ends to the middle column are opaque, so the
            // clear block of a quarter nearest the middle lies just past the run's end: the
            // corner's cut passes beyond it.
            for (var y = y0; y <= y1; y++)
            {
                int l = Left(y), r = Right(y);
                if (l > x0)
                {
                    if (y < cy) s0 = Math.Max(s0, l + y);
                    if (y > cy) d0 = Math.Max(d0, l - y);
                }
                if (r < x1)
                {
                    if (y < cy) d1 = Math.Min(d1, r - y);
                    if (y > cy) s1 = Math.Min(s1, r + y);
                }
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
