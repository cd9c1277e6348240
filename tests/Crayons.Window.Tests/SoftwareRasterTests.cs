using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Crayons.Platform;
using Crayons.Platform.Sdl;
using SDL;

namespace Crayons.Window.Tests;

/// <summary>
/// The software device's rasterizer on pixels in memory, no window: which pixels a draw changes,
/// how often, and to what colour. Pixels are premultiplied, alpha in the fourth byte.
/// </summary>
public sealed unsafe class SoftwareRasterTests : IDisposable
{
    // two bands of rows to a 64-pixel target, drawn on three threads
    private readonly BandWorkers _workers = new(3);
    private readonly DrawList _list;

    public SoftwareRasterTests() => _list = new DrawList(_workers);

    public void Dispose() => _workers.Dispose();

    private static uint P(int r, int g, int b, int a) => (uint)(r | g << 8 | b << 16 | a << 24);

    private static int Ch(uint p, int c) => (int)(p >> (8 * c)) & 255;

    private static string Show(uint p) => $"({Ch(p, 0)}, {Ch(p, 1)}, {Ch(p, 2)}, {Ch(p, 3)})";

    // premultiplied source over the target, each channel rounded: d = s + d * (255 - sa) / 255
    private static uint Over(uint s, uint d)
    {
        var sa = Ch(s, 3);
        uint o = 0;
        for (var c = 0; c < 4; c++) o |= (uint)(Ch(s, c) + (int)Math.Round(Ch(d, c) * (255 - sa) / 255.0)) << (8 * c);
        return o;
    }

    private static uint[] Copy(PixelBuffer b)
    {
        var all = new uint[b.Width * b.Height];
        for (var y = 0; y < b.Height; y++) new Span<uint>(b.Row(y), b.Width).CopyTo(all.AsSpan(y * b.Width));
        return all;
    }

    private static PixelBuffer Plain(int w, int h, uint p)
    {
        var b = new PixelBuffer(w, h);
        new Span<uint>(b.Pixels, w * h).Fill(p);
        return b;
    }

    // premultiplied texels of every kind: clear, faint, opaque
    private static PixelBuffer Noise(int w, int h, int seed)
    {
        var rnd = new Random(seed);
        var b = new PixelBuffer(w, h);
        for (var i = 0; i < w * h; i++)
        {
            var a = rnd.Next(4) switch { 0 => 0, 1 => 255, _ => rnd.Next(256) };
            b.Pixels[i] = P(rnd.Next(a + 1), rnd.Next(a + 1), rnd.Next(a + 1), a);
        }
        return b;
    }

    private static SDL_Vertex V(double x, double y, double u = 0, double v = 0, SDL_FColor? colour = null) => new()
    {
        position = new SDL_FPoint { x = (float)x, y = (float)y },
        tex_coord = new SDL_FPoint { x = (float)u, y = (float)v },
        color = colour ?? new SDL_FColor { r = 1, g = 1, b = 1, a = 1 },
    };

    private static SDL_FColor Colour(string rgba)
    {
        var c = rgba.Split(' ').Select(float.Parse).ToArray();
        return new SDL_FColor { r = c[0], g = c[1], b = c[2], a = c[3] };
    }

    private static RectInt[] Rects(string list) =>
        list.Length == 0 ? [] : list.Split('|').Select(r => r.Split(' ').Select(int.Parse).ToArray()).Select(n => new RectInt(n[0], n[1], n[2], n[3])).ToArray();

    private static void Add(DrawList list, PixelBuffer texture, PixelBuffer target, SDL_Vertex[] vertices, int[] indices,
        bool blend = true, RectInt? clip = null, RowMask? mask = null)
    {
        fixed (SDL_Vertex* v = vertices)
        fixed (int* i = indices)
            list.Triangles(texture, blend, clip ?? new RectInt(0, 0, target.Width, target.Height), mask, v, vertices.Length, i, indices.Length);
    }

    // a quad of the texture's whole face over the corners given clockwise from its top left
    private static SDL_Vertex[] Quad((double X, double Y)[] c, double u0 = 0, double v0 = 0, double u1 = 1, double v1 = 1, SDL_FColor? left = null, SDL_FColor? right = null) =>
    [
        V(c[0].X, c[0].Y, u0, v0, left), V(c[1].X, c[1].Y, u1, v0, right),
        V(c[2].X, c[2].Y, u1, v1, right), V(c[3].X, c[3].Y, u0, v1, left),
    ];

    private static (double, double)[] Box(double x0, double y0, double x1, double y1) => [(x0, y0), (x1, y0), (x1, y1), (x0, y1)];

    private static readonly int[] OneDiagonal = [0, 1, 2, 0, 2, 3];
    private static readonly int[] OtherDiagonal = [0, 1, 3, 1, 2, 3];

    // where a pixel's centre lies against a convex polygon given clockwise on the screen (y down):
    // 1 inside, -1 outside, 0 on an edge (within a hair)
    private static int Side((double X, double Y)[] polygon, double x, double y)
    {
        var least = double.MaxValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var (ax, ay) = polygon[i];
            var (bx, by) = polygon[(i + 1) % polygon.Length];
            var d = ((bx - ax) * (y - ay) - (by - ay) * (x - ax)) / Math.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
            least = Math.Min(least, d);
        }
        return least > 1e-4 ? 1 : least < -1e-4 ? -1 : 0;
    }

    private static readonly uint Background = P(200, 100, 50, 255);
    private static readonly uint HalfClear = P(60, 30, 90, 128);

    // every pixel whose centre lies inside is blended exactly once, none outside is touched;
    // pixels on the outline may go either way
    private static void AssertOnceInside(PixelBuffer target, (double X, double Y)[] outline)
    {
        var once = Over(HalfClear, Background);
        for (var y = 0; y < target.Height; y++)
            for (var x = 0; x < target.Width; x++)
            {
                var p = target.Row(y)[x];
                var side = Side(outline, x + 0.5, y + 0.5);
                var expected = side > 0 ? "blended once" : side < 0 ? "untouched" : "untouched or blended once";
                var right = side > 0 ? p == once : side < 0 ? p == Background : p == once || p == Background;
                Assert.True(right, $"pixel ({x}, {y}) should be {expected}, is {Show(p)} (once is {Show(once)}, twice {Show(Over(HalfClear, once))})");
            }
    }

    public static TheoryData<string, bool> Quads() => new()
    {
        { "on whole pixels", false }, { "on whole pixels", true },
        { "at fractions of a pixel", false }, { "at fractions of a pixel", true },
        { "turned by 30 degrees", false }, { "turned by 30 degrees", true },
        // the diagonal that splits it runs through a column of pixel centres
        { "a diamond with corners on pixel centres", false }, { "a diamond with corners on pixel centres", true },
    };

    private static (double X, double Y)[] Outline(string shape) => shape switch
    {
        "on whole pixels" => Box(10, 12, 50, 52),
        "at fractions of a pixel" => Box(10.3, 9.7, 49.625, 40.25),
        "turned by 30 degrees" => Enumerable.Range(0, 4).Select(k =>
        {
            var a = (30 + 90 * k - 135) * Math.PI / 180;
            return (32 + 24 * Math.Cos(a), 32 + 24 * Math.Sin(a));
        }).ToArray(),
        "a diamond with corners on pixel centres" => [(30.5, 5.5), (55.5, 30.5), (30.5, 55.5), (5.5, 30.5)],
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_of_two_triangles_covers_each_pixel_once(string shape, bool otherDiagonal)
    {
        using var texture = Plain(4, 4, HalfClear);
        using var target = Plain(64, 64, Background);
        var outline = Outline(shape);
        Add(_list, texture, target, Quad(outline), otherDiagonal ? OtherDiagonal : OneDiagonal);
        _list.Run(target);
        AssertOnceInside(target, outline);
    }

    [Theory]
    [InlineData(30.5, 30.5, 8)] // the shared corner on a pixel centre, spokes along rows, columns and diagonals of centres
    [InlineData(30.5, 30.5, 7)]
    [InlineData(30, 30, 12)]    // on a pixel corner
    [InlineData(30.3, 29.8, 5)]
    [InlineData(30.5, 30.5, 3)]    // two neighbours together are not convex
    [InlineData(30.5, 30.5, 4)]    // two neighbours together have a straight corner
    public void A_fan_of_triangles_round_a_centre_covers_each_pixel_once(double cx, double cy, int spokes)
    {
        using var texture = Plain(4, 4, HalfClear);
        using var target = Plain(64, 64, Background);
        // the rim clockwise on the screen, the centre last
        var rim = Enumerable.Range(0, spokes).Select(k => (X: cx + 25 * Math.Cos(2 * Math.PI * k / spokes), Y: cy + 25 * Math.Sin(2 * Math.PI * k / spokes))).ToArray();
        var vertices = rim.Select(p => V(p.X, p.Y, 0.5, 0.5)).Append(V(cx, cy, 0.5, 0.5)).ToArray();
        var indices = Enumerable.Range(0, spokes).SelectMany(k => new[] { spokes, k, (k + 1) % spokes }).ToArray();
        Add(_list, texture, target, vertices, indices);
        _list.Run(target);
        // the outline of the rim as the pixels see it: the float corners the triangles were given
        AssertOnceInside(target, vertices.Take(spokes).Select(v => ((double)v.position.x, (double)v.position.y)).ToArray());
    }

    // clears, fills, and triangles of all sizes, textures, tints, clips and masks
    private static void Scene(DrawList list, PixelBuffer target, PixelBuffer[] textures, int seed)
    {
        var rnd = new Random(seed);
        list.Clear(P(250, 240, 230, 255));
        list.Fill(new RectInt(20, 40, 200, 300), P(10, 90, 200, 255));
        var mask = new RowMask([new RectInt(0, 100, 300, 90), new RectInt(150, 60, 80, 400), new RectInt(10, 300, 60, 60)], target.Width, target.Height);
        for (var i = 0; i < 200; i++)
        {
            var size = rnd.Next(4) == 0 ? 600 : 60;
            double X() => rnd.NextDouble() * (target.Width + size) - size / 2.0;
            double Y() => rnd.NextDouble() * (target.Height + size) - size / 2.0;
            SDL_FColor? tint = rnd.Next(3) switch
            {
                0 => null,
                1 => new SDL_FColor { r = 0.6f, g = 0.8f, b = 0.3f, a = 0.9f },
                _ => new SDL_FColor { r = (float)rnd.NextDouble(), g = (float)rnd.NextDouble(), b = (float)rnd.NextDouble(), a = 1f },
            };
            var vertices = new[] { V(X(), Y(), rnd.NextDouble(), rnd.NextDouble(), tint), V(X(), Y(), rnd.NextDouble() * 3 - 1, rnd.NextDouble(), tint), V(X(), Y(), rnd.NextDouble(), rnd.NextDouble() * 3 - 1) };
            RectInt? clip = rnd.Next(4) == 0 ? new RectInt(rnd.Next(-20, 200), rnd.Next(-20, 400), rnd.Next(1, 200), rnd.Next(1, 300)) : null;
            Add(list, textures[rnd.Next(textures.Length)], target, vertices, [0, 1, 2], blend: rnd.Next(5) > 0, clip, rnd.Next(5) == 0 ? mask : null);
        }
    }

    [Fact]
    public void A_frame_drawn_in_bands_on_seven_threads_has_the_bytes_of_one_drawn_on_one()
    {
        PixelBuffer[] textures = [Noise(1, 1, 1), Noise(2, 2, 2), Noise(17, 9, 3), Noise(64, 64, 4), Plain(8, 8, HalfClear)];
        try
        {
            using var alone = new PixelBuffer(300, 520);
            // the caller's thread alone: it holds no threads to give back
            var one = new DrawList(new BandWorkers(1));
            Scene(one, alone, textures, seed: 11);
            one.Run(alone);
            using var seven = new BandWorkers(7);
            var shared = new DrawList(seven);
            using var banded = new PixelBuffer(300, 520);
            // again and again: a race shows now and then
            for (var round = 0; round < 5; round++)
            {
                Scene(shared, banded, textures, seed: 11);
                shared.Run(banded);
                var (single, many) = (Copy(alone), Copy(banded));
                var differ = Enumerable.Range(0, single.Length).FirstOrDefault(i => single[i] != many[i], -1);
                Assert.True(differ < 0, $"round {round}: pixel ({differ % 300}, {differ / 300}) is {Show(many[Math.Max(0, differ)])} on seven threads, {Show(single[Math.Max(0, differ)])} on one");
            }
        }
        finally
        {
            foreach (var t in textures) t.Dispose();
        }
    }

    // a page of sprites: discs with an opaque middle and soft clear rims, and one half-clear square
    private static PixelBuffer SpritePage()
    {
        var page = new PixelBuffer(128, 64, border: 1);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 128; x++)
            {
                var (cx, cy) = x < 64 ? (32, 32) : (96, 32);
                var d = Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                var a = x < 64 ? (int)Math.Clamp((30 - d) * 128, 0, 255) : 128;
                page.Row(y)[x] = P(a * (x % 7) / 7, a * (y % 5) / 5, a / 2, a);
            }
        page.Update(new RectInt(0, 0, 128, 64));
        return page;
    }

    // What later sprites hide is left out below them: the frame must have the bytes of every
    // sprite drawn on its own, over sprites turned, scaled, tinted (opaque or not), unblended,
    // clipped and masked, and over the clear they all lie on (cleared only where none hides it).
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Sprites_hidden_under_opaque_middles_leave_the_bytes_of_all_drawn_one_by_one(int threads)
    {
        using var page = SpritePage();
        using var workers = new BandWorkers(threads);
        var together = new DrawList(workers);
        using var whole = Plain(320, 240, HalfClear);
        using var oneByOne = Plain(320, 240, Background);
        together.Clear(Background);
        var mask = new RowMask([new RectInt(0, 0, 200, 120), new RectInt(150, 100, 170, 140)], 320, 240);
        var rnd = new Random(7);
        for (var i = 0; i < 120; i++)
        {
            double cx = rnd.NextDouble() * 360 - 20, cy = rnd.NextDouble() * 280 - 20, r = 10 + rnd.NextDouble() * 50, turn = rnd.Next(3) == 0 ? rnd.NextDouble() * 6.3 : 0;
            (double, double) Corner(double dx, double dy) => (cx + dx * Math.Cos(turn) - dy * Math.Sin(turn), cy + dx * Math.Sin(turn) + dy * Math.Cos(turn));
            var corners = new[] { Corner(-r, -r), Corner(r, -r), Corner(r, r), Corner(-r, r) };
            var square = rnd.Next(6) == 0;
            SDL_FColor? tint = rnd.Next(4) switch
            {
                0 => new SDL_FColor { r = 0.5f, g = 0.9f, b = 0.2f, a = 1f },
                1 => new SDL_FColor { r = 0.4f, g = 0.4f, b = 0.4f, a = 0.5f },
                _ => null,
            };
            var quad = Quad(corners, square ? 0.5 : 0, 0, square ? 1 : 0.5, 1, tint, tint);
            var blend = rnd.Next(10) > 0;
            RectInt? clip = rnd.Next(5) == 0 ? new RectInt(rnd.Next(0, 200), rnd.Next(0, 150), 120, 90) : null;
            var masked = rnd.Next(5) == 0 ? mask : null;
            Add(together, page, whole, quad, OneDiagonal, blend, clip, masked);
            var alone = new DrawList(workers);
            Add(alone, page, oneByOne, quad, OneDiagonal, blend, clip, masked);
            alone.Run(oneByOne);
        }
        together.Run(whole);
        AssertSame(oneByOne, whole, "one by one", "together");
    }

    // CRAYONS_RENDER_THREADS=1 gives the device workers of the caller's thread alone
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Band_workers_of_any_number_of_threads_run_every_band_once_and_stop(int threads)
    {
        var workers = new BandWorkers(threads);
        var runs = new int[40];
        workers.Run(runs.Length, b => Interlocked.Increment(ref runs[b]));
        workers.Run(1, b => Interlocked.Increment(ref runs[b]));
        Assert.Equal([2, .. Enumerable.Repeat(1, 39)], runs);
        workers.Dispose();
        workers.Dispose();
        Assert.Throws<ObjectDisposedException>(() => workers.Run(3, _ => { }));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Each_part_is_told_in_turn_once_all_its_bands_are_done_and_parts_out_of_order_are_refused(int threads)
    {
        using var workers = new BandWorkers(threads);
        var done = new int[60];
        var seen = new List<(int Part, bool AllAbove)>();
        int[] ends = [20, 50];
        var told = workers.Run(done.Length, b => { Thread.SpinWait(2000); Volatile.Write(ref done[b], 1); }, ends, k =>
            seen.Add((k, done.Take(ends[k]).All(d => d == 1))));
        // one thread draws every band first and tells nothing
        if (threads == 1) Assert.False(told);
        else
        {
            Assert.True(told);
            Assert.Equal([(0, true), (1, true)], seen);
        }
        Assert.All(done, d => Assert.Equal(1, d));
        Assert.Throws<ArgumentException>(() => workers.Run(10, _ => { }, [5, 5], _ => { }));
        Assert.Throws<ArgumentException>(() => workers.Run(10, _ => { }, [11], _ => { }));
        Assert.Throws<ArgumentException>(() => workers.Run(10, _ => { }, [0], _ => { }));
    }

    // a big frame is drawn on the other threads while the game makes the next: its parts are told
    // on the caller's thread only, when it asks, and finishing joins in and tells the rest
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Bands_started_are_drawn_while_the_caller_goes_on_and_their_parts_told_only_when_asked(int threads)
    {
        using var workers = new BandWorkers(threads);
        var done = new int[60];
        var caller = Environment.CurrentManagedThreadId;
        var seen = new List<(int Part, bool AllAbove, bool OnCaller)>();
        int[] ends = [20, 50];
        workers.Start(done.Length, b => { Thread.SpinWait(2000); Volatile.Write(ref done[b], 1); }, ends, k =>
            seen.Add((k, done.Take(ends[k]).All(d => d == 1), Environment.CurrentManagedThreadId == caller)));
        Assert.True(workers.Busy);
        Assert.Throws<InvalidOperationException>(() => workers.Start(3, _ => { }, [], null));
        if (threads > 1)
        {
            // the others draw without the caller; nothing is told until it asks
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done[19]) == 1 && done.Take(20).All(d => d == 1), 5000), "the upper bands were not drawn by the other threads");
            Assert.Empty(seen);
            workers.TellDone();
            Assert.Contains((0, true, true), seen);
        }
        var told = workers.Finish();
        Assert.False(workers.Busy);
        Assert.All(done, d => Assert.Equal(1, d));
        if (threads == 1) Assert.Empty(seen);
        else Assert.Equal([(0, true, true), (1, true, true)], seen);
        Assert.Equal(threads > 1, told);
        Assert.Throws<InvalidOperationException>(() => workers.Finish());
    }

    [Fact]
    public void Band_workers_closed_while_bands_are_drawn_let_those_finish_first()
    {
        var workers = new BandWorkers(4);
        int running = 0;
        workers.Start(40, _ => { Interlocked.Increment(ref running); Thread.Sleep(3); Interlocked.Decrement(ref running); }, [], null);
        Thread.Sleep(5);
        workers.Dispose();
        Assert.Equal(0, Volatile.Read(ref running));
    }

    // a band that throws is a fault in the drawing; it must still not leave other threads drawing
    // into the target after the frame has been given up
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void A_failing_band_is_reported_once_every_band_has_stopped(int threads)
    {
        var workers = new BandWorkers(threads);
        int running = 0, taken = 0;
        var e = Record.Exception(() => workers.Run(48, b =>
        {
            Interlocked.Increment(ref running);
            Interlocked.Increment(ref taken);
            try
            {
                Thread.Sleep(2);
                throw new FormatException("band " + b);
            }
            finally { Interlocked.Decrement(ref running); }
        }));
        var stillRunning = Volatile.Read(ref running);
        var takenThen = Volatile.Read(ref taken);
        // let any band left running end before the workers are stopped
        Thread.Sleep(300);
        workers.Dispose();
        // bands not yet begun when one failed may be left undone: the frame is given up
        Assert.True(stillRunning == 0 && takenThen >= 1, $"when the failure came back {stillRunning} bands were still being drawn ({takenThen} begun)");
        Assert.IsType<InvalidOperationException>(e);
    }

    [Theory]
    [InlineData("5 7 20 13", "")]
    [InlineData("0 0 64 64", "4 4 20 10|10 8 20 10")]            // overlapping
    [InlineData("0 0 64 64", "4 4 10 10|14 4 10 10|4 14 10 5")]  // touching side by side and above each other
    [InlineData("0 0 64 64", "5 5 30 30|10 10 5 5|5 5 30 30")]   // inside another, and twice
    [InlineData("0 0 64 64", "-5 -5 12 12|50 50 30 30|30 30 0 5")] // past the target's edges; an empty one
    [InlineData("8 6 40 30", "4 4 20 10|30 20 30 30")]           // clipped as well
    [InlineData("-10 -10 100 100", "0 63 64 1|63 0 1 64")]      // the last row and column
    public void A_clip_and_a_mask_of_rectangles_bound_what_changes_and_blend_each_pixel_once(string clip, string maskRects)
    {
        using var texture = Plain(4, 4, HalfClear);
        using var target = Plain(64, 64, Background);
        var clipRect = Rects(clip)[0];
        var rects = Rects(maskRects);
        var mask = rects.Length > 0 ? new RowMask(rects, target.Width, target.Height) : null;
        Add(_list, texture, target, Quad(Box(-10, -10, 80, 80)), OneDiagonal, clip: clipRect, mask: mask);
        _list.Run(target);
        static bool In(RectInt r, int x, int y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
        var once = Over(HalfClear, Background);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var inside = In(clipRect, x, y) && (mask is null || rects.Any(r => In(r, x, y)));
                var p = target.Row(y)[x];
                Assert.True(p == (inside ? once : Background), $"pixel ({x}, {y}) should be {(inside ? "blended once" : "untouched")}, is {Show(p)}");
            }
    }

    [Theory]
    [InlineData(5, 4, 10, 10)]
    [InlineData(40, 6, 3, 20)]  // runs long enough to be filtered eight at a time, and their ends
    [InlineData(37, 3, 0, 0)]
    [InlineData(2, 2, 61, 61)]
    [InlineData(1, 7, 30, 2)]
    public void A_texture_drawn_one_to_one_on_texel_centres_gives_its_texels_back(int w, int h, int x0, int y0)
    {
        using var texture = Noise(w, h, seed: w * 100 + h);
        using var target = Plain(64, 64, Background);
        Add(_list, texture, target, Quad(Box(x0, y0, x0 + w, y0 + h)), OneDiagonal, blend: false);
        _list.Run(target);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var onIt = x >= x0 && x < x0 + w && y >= y0 && y < y0 + h;
                var expected = onIt ? texture.Row(y - y0)[x - x0] : Background;
                Assert.True(target.Row(y)[x] == expected, $"pixel ({x}, {y}) is {Show(target.Row(y)[x])}, should be {Show(expected)}");
            }
    }

    [Fact]
    public void A_magnified_texture_shows_its_texels_at_their_centres_and_values_between_neighbours_elsewhere()
    {
        // five pixels a texel: pixel 5k + 2 has its centre on texel k's
        const int W = 6, H = 5, Scale = 5;
        using var texture = Noise(W, H, seed: 9);
        using var target = Plain(W * Scale, H * Scale, Background);
        Add(_list, texture, target, Quad(Box(0, 0, W * Scale, H * Scale)), OneDiagonal, blend: false);
        _list.Run(target);
        uint T(int x, int y) => texture.Row(Math.Clamp(y, 0, H - 1))[Math.Clamp(x, 0, W - 1)];
        for (var y = 0; y < H * Scale; y++)
            for (var x = 0; x < W * Scale; x++)
            {
                var p = target.Row(y)[x];
                if (x % Scale == 2 && y % Scale == 2)
                {
                    // a position a hair short of the centre (a fifth of a texel a pixel is not exact)
                    // takes 1/256 of the texels before it, up and left: a level or two
                    var texel = T(x / Scale, y / Scale);
                    Assert.True(Enumerable.Range(0, 4).All(c => Math.Abs(Ch(p, c) - Ch(texel, c)) <= 2), $"pixel ({x}, {y}) is {Show(p)}, its texel {Show(texel)}");
                    continue;
                }
                // the texels whose centres lie round this pixel's (both sides of a centre it lies on:
                // its position there may come out a hair either way)
                IEnumerable<int> Round(double t) => Enumerable.Range((int)Math.Floor(t - 1e-3), (int)Math.Floor(t + 1e-3) - (int)Math.Floor(t - 1e-3) + 2);
                var near = Round((x + 0.5) / Scale - 0.5).SelectMany(tx => Round((y + 0.5) / Scale - 0.5).Select(ty => T(tx, ty))).ToArray();
                for (var c = 0; c < 4; c++)
                    Assert.True(Ch(p, c) >= near.Min(n => Ch(n, c)) && Ch(p, c) <= near.Max(n => Ch(n, c)),
                        $"pixel ({x}, {y}) is {Show(p)}, outside its texels {string.Join(" ", near.Select(Show))} in channel {c}");
            }
    }

    public static TheoryData<int, int, double, double> Stretched() => new()
    {
        { 2, 2, 0, 1 },
        { 2, 2, -20, 20 },     // far outside on every side
        { 2, 2, -1000, 1000 },
        { 1, 1, -20, 20 },
        { 4, 1, -3, 4 },       // one row: every sample clamps up and down
        { 3, 2, 0.3, 0.7 },
        { 2, 2, 20, -20 },     // mirrored: positions step backwards
        { 3, 2, 0.7, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Stretched))]
    public void A_small_texture_stretched_far_clamps_at_its_edges_and_reads_nothing_round_it(int w, int h, double from, double to)
    {
        // the texture stands inside a larger block whose other pixels are a colour it never has
        const int Guard = 3;
        var guard = P(255, 0, 255, 255);
        int bw = w + 2 * Guard, bh = h + 2 * Guard;
        var block = (uint*)NativeMemory.Alloc((nuint)(bw * bh * 4));
        try
        {
            new Span<uint>(block, bw * bh).Fill(guard);
            using var texture = new PixelBuffer(block + Guard * bw + Guard, w, h, bw);
            var rnd = new Random(w * 10 + h);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    texture.Row(y)[x] = P(rnd.Next(40, 120), rnd.Next(40, 120), rnd.Next(40, 120), rnd.Next(200, 255));
            using var target = Plain(60, 60, Background);
            Add(_list, texture, target, Quad(Box(0, 0, 60, 60), from, from, to, to), OneDiagonal, blend: false);
            _list.Run(target);
            var texels = Copy(texture);
            for (var y = 0; y < 60; y++)
                for (var x = 0; x < 60; x++)
                    for (var c = 0; c < 4; c++)
                        Assert.InRange(Ch(target.Row(y)[x], c), texels.Min(t => Ch(t, c)), texels.Max(t => Ch(t, c)));
            if (from <= 0 && to >= 1)
            {
                // the corners show the corner texels alone: no wrap to the other side
                Assert.Equal(Show(texture.Row(0)[0]), Show(target.Row(0)[0]));
                Assert.Equal(Show(texture.Row(0)[w - 1]), Show(target.Row(0)[59]));
                Assert.Equal(Show(texture.Row(h - 1)[0]), Show(target.Row(59)[0]));
                Assert.Equal(Show(texture.Row(h - 1)[w - 1]), Show(target.Row(59)[59]));
            }
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    // the device keeps a texture with a border of its edge pixels round it, so that filtering
    // near the edges needs no clamping: it must draw what clamping draws
    private static PixelBuffer Bordered(PixelBuffer plain)
    {
        var b = new PixelBuffer(plain.Width, plain.Height, border: 1);
        for (var y = 0; y < plain.Height; y++) new Span<uint>(plain.Row(y), plain.Width).CopyTo(new Span<uint>(b.Row(y), plain.Width));
        b.Update(new RectInt(0, 0, plain.Width, plain.Height));
        return b;
    }

    private static SDL_Vertex[] Mapped(string mapping) => mapping switch
    {
        "one to one" => Quad(Box(10, 10, 16, 15), 0, 0, 1, 1),
        "stretched past its edges" => Quad(Box(0, 0, 60, 60), -3, -2, 4, 3),
        "mirrored" => Quad(Box(3, 5, 57, 50), 1, 1, 0, 0),
        "made smaller" => Quad(Box(20, 20, 31, 27), -1, -1, 2, 2),
        "turned" => Quad(Enumerable.Range(0, 4).Select(k => (30 + 40 * Math.Cos((20 + 90 * k - 135) * Math.PI / 180), 30 + 40 * Math.Sin((20 + 90 * k - 135) * Math.PI / 180))).ToArray()),
        _ => throw new ArgumentOutOfRangeException(nameof(mapping)),
    };

    [Theory]
    [InlineData(6, 5, "one to one")]
    [InlineData(6, 5, "stretched past its edges")]
    [InlineData(2, 2, "stretched past its edges")]
    [InlineData(1, 6, "stretched past its edges")]
    [InlineData(40, 1, "turned")]
    [InlineData(6, 5, "mirrored")]
    [InlineData(6, 5, "made smaller")]
    [InlineData(3, 3, "turned")]
    public void A_texture_kept_with_a_border_draws_as_one_clamped_at_its_edges(int w, int h, string mapping)
    {
        using var plain = Noise(w, h, seed: w * 7 + h);
        using var bordered = Bordered(plain);
        foreach (var blend in new[] { false, true })
        {
            using var clamped = Plain(60, 60, Background);
            using var kept = Plain(60, 60, Background);
            Add(_list, plain, clamped, Mapped(mapping), OneDiagonal, blend);
            _list.Run(clamped);
            Add(_list, bordered, kept, Mapped(mapping), OneDiagonal, blend);
            _list.Run(kept);
            AssertSame(clamped, kept, $"{(blend ? "blended" : "copied")}: without a border", "with one");
        }
    }

    [Fact]
    public void A_texture_kept_with_a_border_draws_its_edges_as_changed()
    {
        using var plain = Noise(6, 5, seed: 4);
        using var bordered = Bordered(plain);
        // a block at the bottom right corner and one along the top edge, as a brush paints them
        foreach (var (x0, y0, bw, bh, seed) in new[] { (4, 3, 2, 2, 1), (1, 0, 3, 1, 2) })
        {
            var rnd = new Random(seed);
            for (var y = y0; y < y0 + bh; y++)
                for (var x = x0; x < x0 + bw; x++)
                    plain.Row(y)[x] = bordered.Row(y)[x] = P(rnd.Next(100), rnd.Next(100), 200, 255);
            bordered.Update(new RectInt(x0, y0, bw, bh));
        }
        using var clamped = Plain(60, 60, Background);
        using var kept = Plain(60, 60, Background);
        Add(_list, plain, clamped, Mapped("stretched past its edges"), OneDiagonal, blend: false);
        _list.Run(clamped);
        Add(_list, bordered, kept, Mapped("stretched past its edges"), OneDiagonal, blend: false);
        _list.Run(kept);
        AssertSame(clamped, kept, "without a border", "with one");
    }

    private static void AssertSame(PixelBuffer a, PixelBuffer b, string aIs, string bIs, int tolerance = 0)
    {
        var (pa, pb) = (Copy(a), Copy(b));
        var differ = Enumerable.Range(0, pa.Length).Where(i => Enumerable.Range(0, 4).Any(c => Math.Abs(Ch(pa[i], c) - Ch(pb[i], c)) > tolerance)).ToArray();
        var first = differ.FirstOrDefault();
        Assert.True(differ.Length == 0, $"{differ.Length} pixels differ; the first ({first % a.Width}, {first / a.Width}): {Show(pa[first])} {aIs}, {Show(pb[first])} {bIs}");
    }

    // A sprite's two triangles are drawn as one shape where they make one; wherever they do not,
    // each is drawn alone. Either way each pixel comes out as the two triangles drawn apart give it.
    public static TheoryData<string, double[], double[]> Quads4() => new()
    {
        { "a turned sprite", [12.3, 4.1, 58.2, 18.7, 44.6, 60.2, -1.3, 45.6], [0, 0, 1, 0, 1, 1, 0, 1] },
        { "a trapezoid, its texture on two planes", [10, 10, 50, 10, 60, 50, 0, 50], [0, 0, 1, 0, 1, 1, 0, 1] },
        { "its last corner's texel a hair off the plane", [10, 10, 50, 10, 50, 50, 10, 50], [0, 0, 1, 0, 1, 1, 0, 1.0005] },
        { "a dart: not convex", [10, 10, 50, 30, 10, 50, 25, 30], [0, 0, 1, 0, 1, 1, 0, 1] },
        { "a half of no area", [10, 10, 50, 10, 50, 50, 50, 50], [0, 0, 1, 0, 1, 1, 1, 1] },
        { "corners counter-clockwise", [10, 10, 10, 50, 50, 50, 50, 10], [0, 0, 0, 1, 1, 1, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Quads4))]
    public void A_quad_drawn_in_one_go_gives_the_pixels_of_its_two_triangles_drawn_apart(string shape, double[] xy, double[] uv)
    {
        using var texture = Noise(9, 7, seed: 13);
        foreach (var (tint, blend) in new (SDL_FColor?, bool)[] { (null, false), (null, true), (new SDL_FColor { r = 0.5f, g = 0.9f, b = 0.2f, a = 0.8f }, true) })
        {
            var v = Enumerable.Range(0, 4).Select(k => V(xy[2 * k], xy[2 * k + 1], uv[2 * k], uv[2 * k + 1], tint)).ToArray();
            using var apart = Plain(64, 64, P(1, 2, 3, 4));
            using var together = Plain(64, 64, P(1, 2, 3, 4));
            Add(_list, texture, apart, v, [0, 1, 2], blend);
            Add(_list, texture, apart, v, [0, 2, 3], blend);
            _list.Run(apart);
            Add(_list, texture, together, v, OneDiagonal, blend);
            _list.Run(together);
            // a texel position taken from the first triangle's plane for the whole quad may come
            // out a hair apart from the second's: a level
            AssertSame(apart, together, $"{shape}, {(tint is null ? "" : "tinted, ")}{(blend ? "blended" : "copied")}: apart", "in one go", tolerance: 1);
        }
    }

    // Texel steps a pixel along x and y for u and v, all in sixteenths, and where the top left
    // pixel lands: the positions come out exact, so a long run and a pixel alone start alike.
    [SkippableTheory]
    [InlineData(4, 0, 0, 4, 4, 4)]     // magnified
    [InlineData(4, 2, -2, 4, 4, 12)]   // turned and magnified
    [InlineData(12, 4, -4, 12, 2, 20)] // turned and made smaller
    [InlineData(16, 0, 0, 16, 0, 0)]   // one to one
    [InlineData(1, 3, 0, 1, 0.5, 0.25)]
    [InlineData(-4, 0, 0, 4, 60, 4)]   // mirrored
    [InlineData(-16, 0, 0, -16, 63, 31)] // mirrored both ways, the last column past the edge
    [InlineData(4, 2, -2, 4, 4, 12, true)] // blended over the target as it is filtered
    [InlineData(12, 4, -4, 12, 2, 20, true)]
    public void A_long_run_filtered_eight_at_a_time_and_pixels_filtered_one_by_one_agree(int ux, int uy, int vx, int vy, double u0, double v0, bool blend = false)
    {
        Skip.IfNot(Avx2.IsSupported, "this processor filters every pixel alone");
        using var texture = Noise(64, 64, seed: 5);
        using var wide = Plain(64, 32, Background);
        using var alone = Plain(64, 32, Background);
        // a quad of 64 x 32 pixels (triangles of power-of-two area), its corners mapped by the steps
        SDL_Vertex Corner(int x, int y) => V(x, y, (u0 + (ux * x + uy * y) / 16.0 + 0.5) / 64, (v0 + (vx * x + vy * y) / 16.0 + 0.5) / 64);
        SDL_Vertex[] quad = [Corner(0, 0), Corner(64, 0), Corner(64, 32), Corner(0, 32)];
        Add(_list, texture, wide, quad, OneDiagonal, blend);
        _list.Run(wide);
        for (var x = 0; x < 64; x++) Add(_list, texture, alone, quad, OneDiagonal, blend, clip: new RectInt(x, 0, 1, 32));
        _list.Run(alone);
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 64; x++)
                Assert.True(wide.Row(y)[x] == alone.Row(y)[x], $"pixel ({x}, {y}) is {Show(wide.Row(y)[x])} in a long run, {Show(alone.Row(y)[x])} alone");
    }

    // The kept frame draws a changed part again through a clip: each pixel must come out as it
    // does when the whole frame is drawn, or the part shows a seam against what was kept.
    [Theory]
    [InlineData(33.0, 1.0)]
    [InlineData(33.0, 3.7)]
    [InlineData(-12.5, 0.6)]
    [InlineData(90.0, 2.0)]
    public void A_triangle_drawn_through_a_clip_gives_each_pixel_as_drawn_whole(double degrees, double scale)
    {
        using var texture = Noise(40, 40, seed: 21);
        using var whole = Plain(96, 96, Background);
        using var parts = Plain(96, 96, Background);
        var turn = degrees * Math.PI / 180;
        var half = 20 * scale;
        var corners = Enumerable.Range(0, 4).Select(k =>
        {
            var a = turn + (90 * k - 135) * Math.PI / 180;
            return (48.3 + half * Math.Sqrt(2) * Math.Cos(a), 47.9 + half * Math.Sqrt(2) * Math.Sin(a));
        }).ToArray();
        var quad = Quad(corners);
        Add(_list, texture, whole, quad, OneDiagonal);
        _list.Run(whole);
        // the same quad again in squares of 13 pixels, as scattered changes are drawn
        for (var y = 0; y < 96; y += 13)
            for (var x = 0; x < 96; x += 13)
                Add(_list, texture, parts, quad, OneDiagonal, clip: new RectInt(x, y, 13, 13));
        _list.Run(parts);
        var (a, b) = (Copy(whole), Copy(parts));
        var differ = Enumerable.Range(0, a.Length).Where(i => a[i] != b[i]).ToArray();
        var most = differ.Select(i => Enumerable.Range(0, 4).Max(c => Math.Abs(Ch(a[i], c) - Ch(b[i], c)))).DefaultIfEmpty().Max();
        var first = differ.FirstOrDefault();
        Assert.True(differ.Length == 0, $"{differ.Length} pixels differ, by up to {most} levels; the first ({first % 96}, {first / 96}): {Show(b[first])} through the clip, {Show(a[first])} whole");
    }

    [Theory]
    [InlineData("0 0 0 0", "10 200 255 255", "10 200 255 255")]   // nothing over it
    [InlineData("1 2 3 255", "200 200 200 255", "1 2 3 255")]     // opaque
    [InlineData("60 30 90 128", "200 100 50 255", "160 80 115 255")]
    [InlineData("1 0 1 1", "128 255 1 128", "128 254 2 128")]     // 127.498, 254, 0.996
    [InlineData("0 0 0 128", "1 3 255 0", "0 1 127 128")]         // 0.498, 1.494, 127
    [InlineData("0 0 0 127", "1 1 1 1", "1 1 1 128")]             // 0.502
    [InlineData("10 20 30 254", "255 128 127 255", "11 21 30 255")] // 1, 0.502, 0.498
    [InlineData("10 20 30 0", "100 100 100 255", "110 120 130 255")] // clear but coloured: adds
    [InlineData("127 0 0 127", "0 0 0 0", "127 0 0 127")]
    public void Blending_a_premultiplied_source_keeps_the_rounded_rest_of_the_target(string source, string target, string expected)
    {
        uint Parse(string s) { var n = s.Split(' ').Select(int.Parse).ToArray(); return P(n[0], n[1], n[2], n[3]); }
        // alone, and in a run long enough to be blended eight at a time
        foreach (var n in new[] { 1, 3, 8, 19 })
        {
            var s = Enumerable.Repeat(Parse(source), n).ToArray();
            var d = Enumerable.Repeat(Parse(target), n).ToArray();
            fixed (uint* ps = s)
            fixed (uint* pd = d)
                Spans.Blend(ps, pd, n);
            for (var i = 0; i < n; i++) Assert.Equal(Show(Parse(expected)), Show(d[i]));
        }
    }

    [Fact]
    public void Blending_rounds_as_the_formula_for_every_alpha_and_target_value()
    {
        var s = new uint[256];
        var d = new uint[256];
        for (var sa = 0; sa < 256; sa++)
        {
            // 256 pixels at once, and the same in short runs
            foreach (var run in new[] { 256, 7 })
            {
                for (var i = 0; i < 256; i++)
                {
                    s[i] = P(sa / 2, sa, sa / 3, sa);
                    d[i] = P(i, 255 - i, (i * 37) & 255, i);
                }
                fixed (uint* ps = s)
                fixed (uint* pd = d)
                    for (var at = 0; at < 256; at += run) Spans.Blend(ps + at, pd + at, Math.Min(run, 256 - at));
                for (var i = 0; i < 256; i++)
                {
                    var want = Over(P(sa / 2, sa, sa / 3, sa), P(i, 255 - i, (i * 37) & 255, i));
                    Assert.True(d[i] == want, $"alpha {sa} over {Show(P(i, 255 - i, (i * 37) & 255, i))} in runs of {run}: {Show(d[i])}, should be {Show(want)}");
                }
            }
        }
    }

    [Theory]
    [InlineData("1 1 1 1", "1 1 1 1")]
    [InlineData("0.5 0.25 1 0.5", "0.5 0.25 1 0.5")]
    [InlineData("0 0 0 0", "0 0 0 0")]
    [InlineData("0.1 0.1 0.1 0.1", "0.1 0.1 0.1 0.1")]
    [InlineData("0 0 0 0", "1 1 1 1")]          // changing along the row
    [InlineData("1 0.2 0 1", "0 0.8 1 0.5")]
    [InlineData("0.3 0.3 0.3 0.3", "0.31 0.31 0.31 0.31")]
    public void A_tint_multiplies_each_channel_by_its_colour_at_the_pixel(string left, string right)
    {
        // a row of texels drawn one to one, eight rows high, the tint running from the left colour
        // at x = 0 to the right one at x = 64
        using var texture = Noise(64, 1, seed: 3);
        texture.Row(0)[3] = P(200, 100, 50, 255);
        texture.Row(0)[4] = P(255, 255, 255, 255);
        using var target = Plain(64, 8, Background);
        Add(_list, texture, target, Quad(Box(0, 0, 64, 8), left: Colour(left), right: Colour(right)), OneDiagonal, blend: false);
        _list.Run(target);
        var (l, r) = (Colour(left), Colour(right));
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 64; x++)
            {
                var t = (x + 0.5) / 64;
                double[] tint = [l.r + (r.r - l.r) * t, l.g + (r.g - l.g) * t, l.b + (r.b - l.b) * t, l.a + (r.a - l.a) * t];
                uint texel = texture.Row(0)[x], p = target.Row(y)[x];
                for (var c = 0; c < 4; c++)
                    Assert.True(Math.Abs(Ch(p, c) - Ch(texel, c) * tint[c]) <= 1, $"pixel ({x}, {y}) channel {c}: {Ch(p, c)}, should be {Ch(texel, c) * tint[c]:0.0}");
            }
    }

    public static TheoryData<string, double, double, double, double, double, double> Degenerate() => new()
    {
        { "no area: corners on a line", 10, 10, 20, 20, 30, 30 },
        { "no area: one point", 10, 10, 10, 10, 10, 10 },
        { "a corner at x NaN", double.NaN, 10, 30, 10, 10, 30 },
        { "a corner at y NaN", 10, 10, 30, double.NaN, 10, 30 },
        { "a corner at infinity", double.PositiveInfinity, 10, 30, 10, 10, 30 },
        { "a corner at minus infinity", 10, 10, 30, 10, 10, double.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void A_degenerate_triangle_draws_nothing_and_does_not_throw(string what, double x0, double y0, double x1, double y1, double x2, double y2)
    {
        using var texture = Plain(4, 4, HalfClear);
        using var target = Plain(64, 64, Background);
        Add(_list, texture, target, [V(x0, y0, 0, 0), V(x1, y1, 1, 0), V(x2, y2, 0, 1)], [0, 1, 2]);
        _list.Run(target);
        var touched = Copy(target).Count(p => p != Background);
        Assert.True(touched == 0, $"{what}: {touched} pixels changed");
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_triangle_with_a_texture_position_out_of_reach_draws_nothing_and_does_not_throw(double u)
    {
        using var texture = Plain(4, 4, HalfClear);
        using var target = Plain(64, 64, Background);
        Add(_list, texture, target, [V(0, 0, 0, 0), V(64, 0, u, 0), V(0, 64, 0, 1)], [0, 1, 2]);
        _list.Run(target);
        Assert.All(Copy(target), p => Assert.Equal(Show(Background), Show(p)));
    }

    [Theory]
    [InlineData(1e9)]
    [InlineData(3e38)]
    public void A_triangle_with_corners_far_off_the_target_draws_what_falls_on_it(double far)
    {
        using var texture = Plain(4, 4, HalfClear);
        using var target = Plain(64, 64, Background);
        // covers the lower half from far left to far right
        Add(_list, texture, target, [V(-far, 32, 0, 0), V(far, 32, 1, 0), V(32, far, 0.5, 1)], [0, 1, 2]);
        _list.Run(target);
        var once = Over(HalfClear, Background);
        for (var y = 0; y < 64; y++)
            Assert.True(target.Row(y)[0] == (y < 32 ? Background : once) && target.Row(y)[63] == target.Row(y)[0], $"row {y}: {Show(target.Row(y)[0])} .. {Show(target.Row(y)[63])}");
    }

    [Theory]
    [InlineData(new[] { 0, 1, 3 }, 3)]
    [InlineData(new[] { 5, 0, 1 }, 5)]
    [InlineData(new[] { 0, 1, -1 }, -1)]
    [InlineData(new[] { -7, 1, 2 }, -7)]
    [InlineData(new[] { 0, 1, 2, 0, 2, 9 }, 9)] // in a later triangle
    public void An_index_past_the_vertices_throws_naming_it(int[] indices, int bad)
    {
        using var texture = Plain(4, 4, HalfClear);
        using var target = Plain(64, 64, Background);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Add(_list, texture, target, [V(0, 0), V(10, 0), V(0, 10)], indices));
        Assert.Equal("indices", e.ParamName);
        Assert.Contains($"index {bad} ", e.Message, StringComparison.Ordinal);
    }
}
