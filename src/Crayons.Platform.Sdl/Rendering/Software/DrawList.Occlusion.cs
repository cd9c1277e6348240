using System.Runtime.CompilerServices;

namespace Crayons.Platform.Sdl;

// Overdraw: of a run of triangle commands, what later shapes hide for certain (drawn without
// blending, or the opaque middle of their texture) is not drawn below them. A band first walks the
// shapes from the last to the first, keeping for each of its rows the columns hidden so far, and
// notes the pieces of each shape that are left; then it draws those pieces, first shape first.
// A hidden pixel would have been covered whole by a texel of alpha 255, so the frame is the same
// to the byte.
internal sealed unsafe partial class DrawList
{
    // whether commands n.. (up to the next clear or fill) hide anything of what they draw over,
    // a clear under them (cleared) included
    private static bool HiddenParts(Span<Command> commands, int n, bool cleared, out int end)
    {
        var hides = false;
        var shapes = 0;
        end = n;
        while (end < commands.Length && commands[end].Kind == Kind.Triangles)
        {
            hides |= commands[end].Hides && (end > n || cleared);
            shapes += commands[end].Count;
            end++;
        }
        // a command's own later shapes may hide its earlier ones too
        hides |= commands[n].Hides && commands[n].Count > 1;
        return hides && (shapes > 1 || cleared);
    }

    private struct Piece
    {
        public int Command, Shape, Y, From, To;
    }

    // what one band keeps while it walks back: the hidden columns of each row and the pieces left
    private sealed class Cover
    {
        public readonly int[][] Runs = new int[BandRows][];
        public readonly int[] Count = new int[BandRows];
        public Piece[] Pieces = new Piece[1024];
        public int PieceCount;

        public Cover()
        {
            for (var i = 0; i < BandRows; i++) Runs[i] = new int[16];
        }

        public void Reset()
        {
            Array.Clear(Count);
            PieceCount = 0;
        }

        // hides columns [a, b) of the row: joined with the runs it meets or touches
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Hide(int row, int a, int b)
        {
            var runs = Runs[row];
            var n = Count[row];
            var i = FirstEnding(runs, n, a);
            var j = i;
            while (j < n && runs[2 * j] <= b)
            {
                a = Math.Min(a, runs[2 * j]);
                b = Math.Max(b, runs[2 * j + 1]);
                j++;
            }
            var count = n - (j - i) + 1;
            if (runs.Length < 2 * count) Runs[row] = runs = Grow(runs, 2 * count);
            Array.Copy(runs, 2 * j, runs, 2 * (i + 1), 2 * (n - j));
            runs[2 * i] = a;
            runs[2 * i + 1] = b;
            Count[row] = count;
        }

        // the columns of the row that nothing hides, filled with one colour
        public void FillOpen(uint* row, int index, int width, uint colour)
        {
            var runs = Runs[index];
            var from = 0;
            for (var k = 0; k < Count[index]; k++)
            {
                if (runs[2 * k] > from) new Span<uint>(row + from, runs[2 * k] - from).Fill(colour);
                from = Math.Max(from, runs[2 * k + 1]);
            }
            if (from < width) new Span<uint>(row + from, width - from).Fill(colour);
        }

        // the first of the row's n runs that ends at or after column x (n when none does)
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int FirstEnding(int[] runs, int n, int x)
        {
            int lo = 0, hi = n;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (runs[2 * mid + 1] < x) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        private static int[] Grow(int[] runs, int at)
        {
            var grown = new int[Math.Max(at, runs.Length * 2)];
            runs.CopyTo(grown, 0);
            return grown;
        }

        // notes the parts of [a, b) of the row that are not hidden; false when it was hidden whole
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Leave(int command, int shape, int row, int y, int a, int b)
        {
            var runs = Runs[row];
            var n = Count[row];
            var left = false;
            for (var k = FirstEnding(runs, n, a + 1); k < n && a < b; k++)
            {
                int s = runs[2 * k], e = runs[2 * k + 1];
                if (e <= a) continue;
                if (s >= b) break;
                if (s > a) { Add(command, shape, y, a, s); left = true; }
                a = Math.Max(a, e);
            }
            if (a < b) { Add(command, shape, y, a, b); left = true; }
            return left;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Add(int command, int shape, int y, int a, int b)
        {
            if (PieceCount == Pieces.Length) Array.Resize(ref Pieces, Pieces.Length * 2);
            Pieces[PieceCount++] = new Piece { Command = command, Shape = shape, Y = y, From = a, To = b };
        }
    }

    [ThreadStatic] private static Cover? _cover;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawVisible(PixelBuffer target, Span<Command> commands, int first, int end, int y0, int y1, uint* scratch, uint? clear)
    {
        var cover = _cover ??= new Cover();
        cover.Reset();
        for (var ci = end - 1; ci >= first; ci--)
        {
            ref var c = ref commands[ci];
            int cx0 = Math.Max(0, c.Rect.X), cx1 = Math.Min(target.Width, c.Rect.X + c.Rect.Width);
            int cy0 = Math.Max(y0, c.Rect.Y), cy1 = Math.Min(y1, c.Rect.Y + c.Rect.Height);
            if (cx1 <= cx0 || cy1 <= cy0) continue;
            var walk = new Walking { Cover = cover, Blend = c.Blend, Command = ci, Top = y0, Triangles = _triangles };
            for (var i = c.First + c.Count - 1; i >= c.First; i--)
            {
                walk.Shape = i;
                walk.Hides = !c.Blend || _triangles[i].Core is not null;
                EachRun(ref _triangles[i], c.Mask, cx0, cx1, cy0, cy1, ref walk);
            }
        }
        if (clear is uint colour)
            for (var y = y0; y < y1; y++) cover.FillOpen(target.Row(y), y - y0, target.Width, colour);
        for (var k = cover.PieceCount - 1; k >= 0; k--)
        {
            ref var p = ref cover.Pieces[k];
            ref var c = ref commands[p.Command];
            Run(target, _textures[c.Texture], ref _triangles[p.Shape], c.Blend, p.Y, p.From, p.To, scratch);
        }
    }

    private struct Walking : IRuns
    {
        public Cover Cover;
        public bool Blend, Hides;
        public int Command, Shape, Top;
        public Triangle[] Triangles;

        public void Take(int y, int from, int to) => Walk(Cover, Blend, Command, Shape, ref Triangles[Shape], Hides, y, y - Top, from, to);
    }

    // one piece of a shape on a row, walking back: what of it is not hidden is left to draw, and
    // what it hides is hidden from the shapes before it
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Walk(Cover cover, bool blend, int command, int shape, ref Triangle t, bool hides, int y, int row, int a, int b)
    {
        // a piece hidden whole hides nothing more
        if (!cover.Leave(command, shape, row, y, a, b) || !hides) return;
        if (!blend) { cover.Hide(row, a, b); return; }
        // the columns whose four texels lie in the opaque middle, found from the texel position
        // exactly as the pixels are filtered
        if (t.Core is not OpaqueShape core || !t.TexelAt(0, y, out var u, out var v, out var du, out var dv)) return;
        double first = a, last = b - 1;
        // the block filtered is (u >> 16, v >> 16); its sum and difference lie within one of u + v's and u - v's
        Within(u, du, t.PerDu, (long)core.X0 << 16, ((long)(core.X1 + 1) << 16) - 1, ref first, ref last);
        Within(v, dv, t.PerDv, (long)core.Y0 << 16, ((long)(core.Y1 + 1) << 16) - 1, ref first, ref last);
        if (core.Cut)
        {
            Within(u + v, du + dv, t.PerDs, (long)(core.S0 + 1) << 16, ((long)(core.S1 + 1) << 16) - 1, ref first, ref last);
            Within(u - v, du - dv, t.PerDd, (long)core.D0 << 16, (long)core.D1 << 16, ref first, ref last);
        }
        if (first <= last) cover.Hide(row, (int)first, (int)last + 1);
    }

    // Narrows the columns [first, last] to those whose position p + x * dp lies in [low, top],
    // found by multiplying by 1 / dp, not dividing: a column where that lands within a hair of
    // the edge is left out, as a column hidden needlessly would be wrong and one drawn needlessly
    // costs only its drawing.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Within(long p, long dp, double perDp, long low, long top, ref double first, ref double last)
    {
        if (dp == 0)
        {
            if (p < low || p > top) last = first - 1;
            return;
        }
        double from = (low - p) * perDp, to = (top - p) * perDp;
        if (dp < 0) (from, to) = (to, from);
        first = Math.Max(first, Math.Ceiling(from) + 1);
        last = Math.Min(last, Math.Floor(to) - 1);
    }
}
