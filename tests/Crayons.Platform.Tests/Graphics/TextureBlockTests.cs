/*
 * Checks that Texture2D moves rectangles of pixels to and from flat buffers in the right order,
 * with both byte and float colours. Numbered builds the input: every pixel stores its own x in red
 * and y in green, and no upload is left waiting. The tests then compare block calls with
 * single-pixel reads, look at the rectangle queued for upload, and cover empty blocks, blocks
 * outside the texture and buffers that are too small.
 */
using Crayons.Platform;

namespace Crayons.Platform.Tests.Graphics;

public class TextureBlockTests
{
    // Each pixel tells its own coordinates, so a block read in the wrong place or order shows.
    private static Texture2D Numbered(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel32(x, y, new Color32((byte)x, (byte)y, 7, 255));
        t.Apply();
        // Taking the upload clears it, so a rectangle seen later in a test comes from that test's
        // own writes and not from this filling.
        t.TakePendingUpload();
        return t;
    }

    [Theory]
    [InlineData(0, 0, 2, 3)]   // lower-left corner
    [InlineData(3, 2, 2, 3)]   // upper-right corner
    [InlineData(0, 0, 5, 5)]   // the whole texture
    [InlineData(4, 0, 1, 5)]   // the last column
    public void A_block_read_starts_at_its_lowest_row(int x, int y, int w, int h)
    {
        var t = Numbered(5, 5);
        var block = new Color32[w * h];
        t.GetPixels32(x, y, w, h, block);
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
                Assert.Equal(new Color32((byte)(x + i), (byte)(y + j), 7, 255), block[j * w + i]);

        var floats = new Color[w * h];
        t.GetPixels(x, y, w, h, floats);
        Assert.Equal(block, floats.Select(c => (Color32)c).ToArray());
    }

    [Fact]
    public void A_block_write_changes_only_its_pixels_and_uploads_only_its_rectangle()
    {
        var t = Numbered(6, 4);
        var before = t.GetPixels32();
        var red = Enumerable.Repeat(new Color(1f, 0f, 0f, 1f), 3 * 2).ToArray();
        t.SetPixels(3, 2, 3, 2, red);
        t.Apply();

        Assert.Equal(new RectInt(3, 2, 3, 2), t.TakePendingUpload());
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 6; x++)
            {
                // The block ends at the last column (5) and the last row (3), so the two lower
                // bounds are enough to tell inside from outside.
                var inside = x >= 3 && y >= 2;
                Assert.Equal(inside ? new Color32(255, 0, 0, 255) : before[y * 6 + x], t.GetPixel32(x, y));
            }
    }

    [Fact]
    public void Every_byte_survives_a_float_block_round_trip()
    {
        var t = new Texture2D(256, 1);
        // Blue wraps past 255, so i = 37 gives 3; the channels differ within most pixels, which
        // would show a swap.
        for (var i = 0; i < 256; i++) t.SetPixel32(i, 0, new Color32((byte)i, (byte)(255 - i), (byte)(i * 7), (byte)i));
        var before = t.GetPixels32();
        var floats = new Color[256];
        t.GetPixels(0, 0, 256, 1, floats);
        t.SetPixels(0, 0, 256, 1, floats);
        Assert.Equal(before, t.GetPixels32());
    }

    [Theory]
    [InlineData(0, 0, 0, 3)]
    [InlineData(2, 1, 3, 0)]
    [InlineData(5, 5, 0, 0)]   // clamped to the far edge: width 0 there is still a no-op
    public void A_block_of_zero_width_or_height_does_nothing(int x, int y, int w, int h)
    {
        var t = Numbered(5, 5);
        var before = t.GetPixels32();
        t.GetPixels32(x, y, w, h, Span<Color32>.Empty);
        t.GetPixels(x, y, w, h, Span<Color>.Empty);
        t.SetPixels32(x, y, w, h, ReadOnlySpan<Color32>.Empty);
        t.SetPixels(x, y, w, h, ReadOnlySpan<Color>.Empty);
        // Apply must find nothing changed after the empty writes, otherwise a pointless upload
        // would be queued.
        t.Apply();
        Assert.Null(t.TakePendingUpload());
        Assert.Equal(before, t.GetPixels32());
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(4, 0, 2, 2)]
    [InlineData(0, 4, 1, 2)]
    [InlineData(0, 0, -1, 2)]
    public void A_block_outside_the_texture_is_refused(int x, int y, int w, int h)
    {
        var t = Numbered(5, 5);
        // Room for the whole texture, so only the rectangle can be the reason for the refusal: x =
        // 4 with width 2 ends at 6, past 5.
        var buffer = new Color32[25];
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels32(x, y, w, h, buffer));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixels32(x, y, w, h, buffer));
    }

    [Fact]
    public void A_buffer_too_small_for_the_block_is_refused()
    {
        var t = Numbered(5, 5);
        // Nine pixels are needed and eight are offered; below, 24 are given for 25. Assert.Throws
        // wants this exact type, so the derived ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => t.GetPixels(0, 0, 3, 3, new Color[8]));
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[24]));
    }

    [Fact]
    public void Writing_all_pixels_replaces_them_in_texture_order()
    {
        var t = new Texture2D(3, 2);
        var all = Enumerable.Range(0, 6).Select(i => new Color32((byte)i, 0, 0, 255)).ToArray();
        t.SetPixels32(all);
        // Index 4 in a texture 3 wide is row 1, column 1.
        Assert.Equal(new Color32(4, 0, 0, 255), t.GetPixel32(1, 1));
        Assert.Equal(all, t.GetPixels().Select(c => (Color32)c).ToArray());
    }
}
