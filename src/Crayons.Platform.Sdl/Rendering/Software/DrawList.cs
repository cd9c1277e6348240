using System.Runtime.InteropServices;
using SDL;

namespace Crayons.Platform.Sdl;

/// <summary>
/// What the software device was asked to draw into one target since it last drew: clears, fills
/// and triangles, in order. <see cref="Run"/> draws them all, the target cut into bands of rows
/// drawn on several threads at once; each band takes every command in order, so what lands on a
/// pixel lands in the order it was asked for.
/// </summary>
internal sealed unsafe partial class DrawList
{
    private enum Kind : byte { Clear, Fill, Triangles }

    private struct Command
    {
        public Kind Kind;
        public uint Colour;
        /// <summary>The fill's rectangle, or the clip of the triangles (the whole target when unclipped).</summary>
        public RectInt Rect;
        public int Texture;
        public bool Blend;
        public int First, Count;
        public RowMask? Mask;
        /// <summary>Whether its shapes may hide what lies below them: drawn without blending, or some blending an opaque middle.</summary>
        public bool Hides;
    }

    private readonly List<Command> _commands = new();
    private readonly List<PixelBuffer> _textures = new();
    private Triangle[] _triangles = new Triangle[256];
    private int _triangleCount;
    private readonly BandWorkers _workers;
    private readonly Action<int> _band;
    private PixelBuffer? _target;

    /// <summary>Rows a band holds: small enough to share out, large enough that a band's walk over the triangles pays.</summary>
    public const int BandRows = 8;

    public DrawList(BandWorkers workers)
    {
        _workers = workers;
        _band = b => RunBand(_target!, b * BandRows, Math.Min(_target!.Height, (b + 1) * BandRows));
    }

    public bool IsEmpty => _commands.Count == 0;

    /// <summary>Whether the pixels keep blue in their first byte and red in their third: tints trade those two.</summary>
    public bool SwapRedBlue { get; set; }

    public void Clear(uint colour)
    {
        EnsureOpen();
        _commands.Add(new Command { Kind = Kind.Clear, Colour = colour });
    }

    public void Fill(RectInt rect, uint colour)
    {
        EnsureOpen();
        if (rect.Width <= 0 || rect.Height <= 0) return;
        _commands.Add(new Command { Kind = Kind.Fill, Rect = rect, Colour = colour });
    }

    /// <summary>Triangles of a texture: the indices, three a triangle, into the vertices.</summary>
    public void Triangles(PixelBuffer texture, bool blend, RectInt clip, RowMask? mask, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount)
    {
        EnsureOpen();
        if (clip.Width <= 0 || clip.Height <= 0) return;
        var first = _triangleCount;
        for (var i = 0; i + 2 < indexCount; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                var wrong = (uint)a >= (uint)vertexCount ? a : (uint)b >= (uint)vertexCount ? b : c;
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {wrong} of a draw with {vertexCount} vertices");
            }
            Triangle t;
            // a sprite's quad, (a, b, c) and (a, c, d), is one shape: one run a row, not two
            if (i + 5 < indexCount && indices[i + 3] == a && indices[i + 4] == c && (uint)indices[i + 5] < (uint)vertexCount
                && Triangle.TryMakeQuad(vertices[a], vertices[b], vertices[c], vertices[indices[i + 5]], texture.Width, texture.Height, SwapRedBlue, out t))
            {
                if (blend && (t.Tint == Triangle.TintKind.None || t.A == 256))
                    t.Core = texture.OpaqueCore(Shown(texture, vertices[a], vertices[b], vertices[c], vertices[indices[i + 5]]));
                i += 3;
            }
            else if (!Triangle.TryMake(vertices[a], vertices[b], vertices[c], texture.Width, texture.Height, SwapRedBlue, out t)) continue;
            if (t.Bottom <= clip.Y || t.Top >= clip.Y + clip.Height) continue;
            if (_triangleCount == _triangles.Length) Array.Resize(ref _triangles, _triangles.Length * 2);
            _triangles[_triangleCount++] = t;
        }
        if (_triangleCount == first) return;
        var index = _textures.Count;
        _textures.Add(texture);
        _commands.Add(new Command
        {
            Kind = Kind.Triangles, Rect = clip, Texture = index, Blend = blend, First = first, Count = _triangleCount - first, Mask = mask,
            Hides = !blend || Cored(first, _triangleCount),
        });
    }

    private bool Cored(int first, int end)
    {
        for (var i = first; i < end; i++)
            if (_triangles[i].Core is not null) return true;
        return false;
    }

    // the texels a quad's corners span
    private static RectInt Shown(PixelBuffer texture, in SDL_Vertex p, in SDL_Vertex q, in SDL_Vertex r, in SDL_Vertex s)
    {
        var u0 = Math.Min(Math.Min(p.tex_coord.x, q.tex_coord.x), Math.Min(r.tex_coord.x, s.tex_coord.x));
        var u1 = Math.Max(Math.Max(p.tex_coord.x, q.tex_coord.x), Math.Max(r.tex_coord.x, s.tex_coord.x));
        var v0 = Math.Min(Math.Min(p.tex_coord.y, q.tex_coord.y), Math.Min(r.tex_coord.y, s.tex_coord.y));
        var v1 = Math.Max(Math.Max(p.tex_coord.y, q.tex_coord.y), Math.Max(r.tex_coord.y, s.tex_coord.y));
        if (!float.IsFinite(u0 + u1 + v0 + v1)) return default;
        int x0 = (int)Math.Clamp(MathF.Round(u0 * texture.Width), 0, texture.Width), x1 = (int)Math.Clamp(MathF.Round(u1 * texture.Width), 0, texture.Width);
        int y0 = (int)Math.Clamp(MathF.Round(v0 * texture.Height), 0, texture.Height), y1 = (int)Math.Clamp(MathF.Round(v1 * texture.Height), 0, texture.Height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Draws everything asked for into the target and forgets it.</summary>
    public void Run(PixelBuffer target) => Run(target, [], null);

    /// <summary>
    /// As <see cref="Run(PixelBuffer)"/>; besides, for each part k, once the rows above
    /// <paramref name="partEnds"/>[k] (whole bands, rising) are drawn and while other threads draw
    /// the rest, calls <paramref name="atPart"/>(k) on this thread. Whether it did (see
    /// <see cref="BandWorkers.Run(int, Action{int}, ReadOnlySpan{int}, Action{int})"/>).
    /// </summary>
    public bool Run(PixelBuffer target, ReadOnlySpan<int> partEnds, Action<int>? atPart)
    {
        Start(target, partEnds, atPart);
        return Finish();
    }

    /// <summary>
    /// Begins <see cref="Run(PixelBuffer, ReadOnlySpan{int}, Action{int})"/> on the other threads
    /// and returns at once (see <see cref="BandWorkers.Start"/>): until <see cref="Finish"/>,
    /// nothing it draws from or into may change, and nothing more may be asked of it.
    /// </summary>
    public void Start(PixelBuffer target, ReadOnlySpan<int> partEnds, Action<int>? atPart)
    {
        if (_target is not null) throw new InvalidOperationException("the list is being drawn: finish it first");
        if (_commands.Count == 0) return;
        Span<int> bands = stackalloc int[partEnds.Length];
        for (var k = 0; k < partEnds.Length; k++)
        {
            if (partEnds[k] % BandRows != 0) throw new ArgumentException($"a part ends at row {partEnds[k]}, not at a band's end ({BandRows} rows)", nameof(partEnds));
            bands[k] = partEnds[k] / BandRows;
        }
        _target = target;
        try { _workers.Start((target.Height + BandRows - 1) / BandRows, _band, bands, atPart); }
        catch
        {
            Forget();
            throw;
        }
    }

    /// <summary>Calls the parts of the list being drawn whose rows are all drawn; never waits.</summary>
    public void TellDone()
    {
        if (_target is not null) _workers.TellDone();
    }

    /// <summary>Draws what is left of the list started, and forgets it: whether its parts were called.</summary>
    public bool Finish()
    {
        if (_target is null) return false;
        try { return _workers.Finish(); }
        finally { Forget(); }
    }

    // the threads read the commands while the list is drawn
    private void EnsureOpen()
    {
        if (_target is not null) throw new InvalidOperationException("nothing can be added to a list while it is drawn: finish it first");
    }

    private void Forget()
    {
        _target = null;
        _commands.Clear();
        _textures.Clear();
        _triangleCount = 0;
    }

    [ThreadStatic] private static uint[]? _scratch;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void RunBand(PixelBuffer target, int y0, int y1)
    {
        var width = target.Width;
        // a run's last group of eight may write past its end
        if (_scratch is null || _scratch.Length < width + 16) _scratch = new uint[width + 16];
        fixed (uint* scratch = _scratch)
        {
            var commands = CollectionsMarshal.AsSpan(_commands);
            for (var n = 0; n < commands.Length; n++)
            {
                ref var c = ref commands[n];
                if (c.Kind == Kind.Triangles && HiddenParts(commands, n, cleared: false, out var end))
                {
                    DrawVisible(target, commands, n, end, y0, y1, scratch, clear: null);
                    n = end - 1;
                    continue;
                }
                // a clear under shapes that hide parts of it: only what they leave is cleared
                if (c.Kind == Kind.Clear && n + 1 < commands.Length && commands[n + 1].Kind == Kind.Triangles && HiddenParts(commands, n + 1, cleared: true, out end))
                {
                    DrawVisible(target, commands, n + 1, end, y0, y1, scratch, clear: c.Colour);
                    n = end - 1;
                    continue;
                }
                switch (c.Kind)
                {
                    case Kind.Clear:
                        for (var y = y0; y < y1; y++) new Span<uint>(target.Row(y), width).Fill(c.Colour);
                        break;
                    case Kind.Fill:
                    {
                        int fx0 = Math.Max(0, c.Rect.X), fx1 = Math.Min(width, c.Rect.X + c.Rect.Width);
                        int fy0 = Math.Max(y0, c.Rect.Y), fy1 = Math.Min(y1, c.Rect.Y + c.Rect.Height);
                        if (fx1 <= fx0) break;
                        for (var y = fy0; y < fy1; y++) new Span<uint>(target.Row(y) + fx0, fx1 - fx0).Fill(c.Colour);
                        break;
                    }
                    case Kind.Triangles:
                        DrawTriangles(target, ref c, y0, y1, scratch);
                        break;
                }
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void DrawTriangles(PixelBuffer target, ref Command c, int y0, int y1, uint* scratch)
    {
        int cx0 = Math.Max(0, c.Rect.X), cx1 = Math.Min(target.Width, c.Rect.X + c.Rect.Width);
        int cy0 = Math.Max(y0, c.Rect.Y), cy1 = Math.Min(y1, c.Rect.Y + c.Rect.Height);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        var draw = new Drawing { Target = target, Texture = _textures[c.Texture], Blend = c.Blend, Scratch = scratch, Triangles = _triangles };
        for (var i = c.First; i < c.First + c.Count; i++)
        {
            draw.Shape = i;
            EachRun(ref _triangles[i], c.Mask, cx0, cx1, cy0, cy1, ref draw);
        }
    }

    private interface IRuns
    {
        void Take(int y, int from, int to);
    }

    // the runs of a shape's rows inside the clip and the mask
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void EachRun<T>(ref Triangle t, RowMask? mask, int cx0, int cx1, int cy0, int cy1, ref T runs) where T : struct, IRuns
    {
        int ty0 = Math.Max(t.Top, cy0), ty1 = Math.Min(t.Bottom, cy1);
        for (var y = ty0; y < ty1; y++)
        {
            t.Span(y, out var from, out var to);
            from = Math.Max(from, cx0);
            to = Math.Min(to, cx1);
            if (to <= from) continue;
            if (mask is null) { runs.Take(y, from, to); continue; }
            var open = mask.Row(y);
            for (var k = 0; k < open.Length; k += 2)
            {
                int a = Math.Max(from, open[k]), b = Math.Min(to, open[k + 1]);
                if (a < b) runs.Take(y, a, b);
            }
        }
    }

    private struct Drawing : IRuns
    {
        public PixelBuffer Target, Texture;
        public bool Blend;
        public uint* Scratch;
        public Triangle[] Triangles;
        public int Shape;

        public void Take(int y, int from, int to) => Run(Target, Texture, ref Triangles[Shape], Blend, y, from, to, Scratch);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void Run(PixelBuffer target, PixelBuffer texture, ref Triangle t, bool blend, int y, int from, int to, uint* scratch)
    {
        var n = to - from;
        if (!t.TexelAt(from, y, out var u, out var v, out var du, out var dv)) return;
        var into = target.Row(y) + from;
        if (t.Tint == Triangle.TintKind.None && Spans.TrySampleInto(texture, into, n, u, v, du, dv, blend)) return;
        Spans.Sample(texture, scratch, n, u, v, du, dv);
        switch (t.Tint)
        {
            case Triangle.TintKind.Constant: Spans.Tint(scratch, n, t.R, t.G, t.B, t.A); break;
            case Triangle.TintKind.Varying:
                t.TintAt(y, out var r, out var g, out var b, out var a, out var dr, out var dg, out var db, out var da);
                Spans.Tint(scratch, n, from, r, g, b, a, dr, dg, db, da);
                break;
        }
        if (blend) Spans.Blend(scratch, into, n);
        else Spans.Copy(scratch, into, n);
    }
}

/// <summary>
/// Where a masked pass may draw: for each row, the runs of columns [from, to) its rectangles
/// cover, sorted and joined, so a pixel under two rectangles is still drawn once.
/// </summary>
internal sealed class RowMask
{
    private readonly int _top;
    private readonly int[] _start;
    private readonly int[] _length;
    private readonly int[] _runs;

    public RowMask(IReadOnlyList<RectInt> rects, int width, int height)
    {
        int top = height, bottom = 0;
        foreach (var r in rects)
        {
            if (r.Width <= 0 || r.Height <= 0) continue;
            top = Math.Min(top, Math.Max(0, r.Y));
            bottom = Math.Max(bottom, Math.Min(height, r.Y + r.Height));
        }
        _top = top;
        var rows = Math.Max(0, bottom - top);
        _start = new int[rows + 1];
        _length = new int[rows];
        foreach (var r in rects)
        {
            if (r.Width <= 0 || r.Height <= 0) continue;
            for (var y = Math.Max(top, r.Y); y < Math.Min(bottom, r.Y + r.Height); y++) _start[y - top + 1] += 2;
        }
        for (var i = 0; i < rows; i++) _start[i + 1] += _start[i];
        _runs = new int[_start[rows]];
        foreach (var r in rects)
        {
            if (r.Width <= 0 || r.Height <= 0) continue;
            int x0 = Math.Max(0, r.X), x1 = Math.Min(width, r.X + r.Width);
            if (x1 <= x0) continue;
            for (var y = Math.Max(top, r.Y); y < Math.Min(bottom, r.Y + r.Height); y++)
            {
                var at = _start[y - top] + _length[y - top];
                _runs[at] = x0;
                _runs[at + 1] = x1;
                _length[y - top] += 2;
            }
        }
        for (var i = 0; i < rows; i++) _length[i] = Join(_runs.AsSpan(_start[i], _length[i]));
    }

    // sorts the runs by start and joins those that touch; returns how many numbers are left
    private static int Join(Span<int> runs)
    {
        var n = runs.Length / 2;
        for (var i = 1; i < n; i++)
        {
            int a = runs[2 * i], b = runs[2 * i + 1], j = i - 1;
            while (j >= 0 && runs[2 * j] > a) { runs[2 * j + 2] = runs[2 * j]; runs[2 * j + 3] = runs[2 * j + 1]; j--; }
            runs[2 * j + 2] = a; runs[2 * j + 3] = b;
        }
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            int a = runs[2 * i], b = runs[2 * i + 1];
            if (kept > 0 && a <= runs[kept - 1]) runs[kept - 1] = Math.Max(runs[kept - 1], b);
            else { runs[kept] = a; runs[kept + 1] = b; kept += 2; }
        }
        return kept;
    }

    /// <summary>The runs of row <paramref name="y"/>: pairs of from, to.</summary>
    public ReadOnlySpan<int> Row(int y)
    {
        var i = y - _top;
        if ((uint)i >= (uint)_length.Length) return default;
        return _runs.AsSpan(_start[i], _length[i]);
    }
}
