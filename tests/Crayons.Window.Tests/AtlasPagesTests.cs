/*
 * Checks the bookkeeping of AtlasPages, which packs textures into shared pages with a border of
 * copied edge pixels round each. The placing tests run Place and Release on fresh pages and look
 * at the returned slots, whose X and Y name the texture's own corner inside its border. The others
 * take the static steps one by one: Packable picks the textures, Reach widens a changed rectangle
 * into the border, and Extrude fills the rectangle that Reach returned, so its buffer must have
 * exactly that size.
 */
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Window.Tests;

public class AtlasPagesTests
{
    /// <summary>
    /// A constant, because the attribute arguments further down are computed from it.
    /// </summary>
    private const int B = AtlasPages.Border;

    /// <summary>
    /// The slot's rectangle with its border, the end coordinates exclusive.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Outer(AtlasPages.Slot s) => (s.X - B, s.Y - B, s.X + s.Width + B, s.Y + s.Height + B);

    [Fact]
    public void Places_with_their_border_never_overlap_and_stay_on_the_page_while_places_come_and_go()
    {
        // The fixed seed repeats the same sequence of places and releases on each run, so a
        // failure can be reproduced.
        var pages = new AtlasPages(maxPages: 2);
        var rnd = new Random(3);
        var live = new List<AtlasPages.Slot>();
        for (var step = 0; step < 600; step++)
        {
            // About one step in three frees a random live slot, which leaves gaps of mixed sizes
            // for later places.
            if (live.Count > 0 && rnd.Next(3) == 0)
            {
                var k = rnd.Next(live.Count);
                pages.Release(live[k]);
                live.RemoveAt(k);
                continue;
            }
            int w = rnd.Next(1, 200), h = rnd.Next(1, 200);
            // Null means no room was found; the step is skipped, as later releases may make room.
            if (pages.Place(w, h) is not { } s) continue;
            Assert.Equal((w, h), (s.Width, s.Height));
            var (x0, y0, x1, y1) = Outer(s);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= AtlasPages.PageSize && y1 <= AtlasPages.PageSize, $"{w}x{h} at ({s.X}, {s.Y}) leaves the page");
            foreach (var o in live)
            {
                if (o.Page != s.Page) continue;
                var (a0, b0, a1, b1) = Outer(o);
                // Exclusive ends let two borders touch: spans 0 to 10 and 10 to 20 pass, since 10
                // < 10 is false.
                Assert.False(x0 < a1 && a0 < x1 && y0 < b1 && b0 < y1, $"({s.X}, {s.Y}) {w}x{h} overlaps ({o.X}, {o.Y}) {o.Width}x{o.Height}");
            }
            live.Add(s);
        }
        // Keeps the test from passing emptily if Place mostly returned null.
        Assert.True(live.Count > 50, "the pages took a good number of textures");
    }

    [Fact]
    public void A_freed_place_goes_to_the_next_texture_that_fits_and_an_emptied_page_starts_over()
    {
        var pages = new AtlasPages();
        var a = pages.Place(100, 60)!;
        var b = pages.Place(40, 40)!;
        pages.Release(a);
        var c = pages.Place(90, 50)!;
        Assert.Equal((a.Page, a.X, a.Y), (c.Page, c.X, c.Y));
        // The same size again must land elsewhere, as c now holds the freed place.
        var d = pages.Place(90, 50)!;
        Assert.NotEqual((c.X, c.Y), (d.X, d.Y));

        foreach (var s in new[] { b, c, d }) pages.Release(s);
        pages.Release(d); // twice is harmless
        // A 200 x 200 texture at the first corner of page 0 shows that the space of the earlier,
        // smaller places was joined again.
        var e = pages.Place(200, 200)!;
        Assert.Equal((0, B, B), (e.Page, e.X, e.Y));
    }

    [Fact]
    public void Full_pages_and_sizes_over_the_limit_get_no_place()
    {
        var pages = new AtlasPages(maxPages: 1);
        Assert.Null(pages.Place(AtlasPages.MaxSide + 1, 10));
        var n = 0;
        while (pages.Place(AtlasPages.MaxSide, AtlasPages.MaxSide) is not null) n++;
        // 1024 / (256 + 4) = 3 per row and per column
        Assert.Equal(9, n);
        Assert.Equal(1, pages.PageCount);
        // Three places of 260 leave 1024 - 780 = 244 pixels along the side, enough for 100 + 4.
        Assert.NotNull(pages.Place(100, 100));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: a side of 256 passes and 257 fails, 2 updates pass
    /// and 3 fail.
    /// </summary>
    [Theory]
    [InlineData(64, 64, false, 0, true)]
    [InlineData(256, 256, false, 2, true)]
    [InlineData(257, 64, false, 0, false)]
    [InlineData(64, 300, false, 0, false)]
    [InlineData(64, 64, true, 0, false)]
    [InlineData(64, 64, false, 3, false)]
    public void Only_small_see_through_textures_that_rarely_change_are_packed(int w, int h, bool opaque, int updates, bool packed) =>
        Assert.Equal(packed, AtlasPages.Packable(w, h, opaque, updates));

    [Theory]
    [InlineData(5, 5, 10, 10, 5, 5, 10, 10)]         // inside: just the rectangle
    [InlineData(0, 5, 10, 10, -B, 5, 10 + B, 10)]    // left edge
    [InlineData(10, 0, 30, 40, 10, -B, 30 + B, 40 + 2 * B)] // right, bottom and top edges
    [InlineData(0, 0, 40, 40, -B, -B, 40 + 2 * B, 40 + 2 * B)]
    [InlineData(-5, 38, 100, 100, -B, 38, 40 + 2 * B, 2 + B)] // clipped to the texture first
    public void A_change_reaching_an_edge_rewrites_the_border_on_that_side(int x, int y, int w, int h, int rx, int ry, int rw, int rh) =>
        Assert.Equal(new RectInt(rx, ry, rw, rh), AtlasPages.Reach(new RectInt(x, y, w, h), 40, 40));

    [Fact]
    public void Extruding_copies_each_edge_pixel_outward_and_the_corners_into_the_corners()
    {
        // 3 x 2, every pixel its own: r = x, g = y
        var px = new Color32[6];
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 3; x++)
                px[y * 3 + x] = new Color32((byte)x, (byte)y, 9, 255);
        var reach = AtlasPages.Reach(new RectInt(0, 0, 3, 2), 3, 2);
        var into = new Color32[reach.Width * reach.Height];
        AtlasPages.Extrude(px, 3, 2, reach, into);
        for (var row = 0; row < reach.Height; row++)
            for (var col = 0; col < reach.Width; col++)
            {
                // Clamping gives the nearest texture pixel: column -1 reads x = 0, column 3 reads
                // x = 2.
                var want = px[Math.Clamp(reach.Y + row, 0, 1) * 3 + Math.Clamp(reach.X + col, 0, 2)];
                Assert.Equal(want, into[row * reach.Width + col]);
            }
        Assert.Equal(new Color32(0, 0, 9, 255), into[0]);
        Assert.Equal(new Color32(2, 1, 9, 255), into[^1]);

        // a change along the right edge alone: its columns and the border right of them
        var part = AtlasPages.Reach(new RectInt(2, 1, 1, 1), 3, 2);
        var strip = new Color32[part.Width * part.Height];
        AtlasPages.Extrude(px, 3, 2, part, strip);
        // Pixel (2, 1) is in the last column and the last row, so the rectangle grows by B on both
        // axes and holds copies of that one pixel.
        Assert.Equal(new RectInt(2, 1, 1 + B, 1 + B), part);
        Assert.All(strip, c => Assert.Equal(new Color32(2, 1, 9, 255), c));
    }
}
