/*
 * Follows a texture whose pixels come from a delegate through reading, releasing, writing and
 * reverting. FromSource supplies a texture together with a counter of how often its delegate ran,
 * so each test can tell a fresh read from pixels still held. Unwritten pixels can be released and
 * read again; written or directly supplied ones must stay, as nothing else could bring them back.
 */
namespace Crayons.Platform.Tests;

/// <summary>Textures of held art: pixels read from their source when first used, let go and read again.</summary>
public class TextureSourceTests
{
    /// <summary>
    /// The returned function looks at the same captured counter the source increments, so it
    /// reports reads made after this method has returned.
    /// </summary>
    private static (Texture2D Texture, Func<int> Reads) FromSource(int w = 4, int h = 3)
    {
        var reads = 0;
        var t = new Texture2D(w, h, () =>
        {
            reads++;
            var p = new Color32[w * h];
            // Red is the pixel's index, y * w + x, so in the default 4 by 3 texture (1, 1) reads 5
            // and (3, 1) reads 7.
            for (var i = 0; i < p.Length; i++) p[i] = new Color32((byte)i, 2, 3, 255);
            return p;
        }, "art");
        return (t, () => reads);
    }

    [Fact]
    public void Pixels_are_read_on_first_use_and_again_after_a_release()
    {
        var (t, reads) = FromSource();
        Assert.False(t.IsLoaded);
        Assert.Equal(0, reads());
        Assert.Equal(5, t.GetPixel32(1, 1).r);
        Assert.Equal(11, t.ReadPixels32[11].r);
        // Two uses, through different members, share a single read.
        Assert.Equal(1, reads());

        t.RendererData = "gpu copy";
        Assert.True(t.Release());
        Assert.False(t.IsLoaded);
        Assert.Null(t.RendererData);
        Assert.Equal(7, t.GetPixel32(3, 1).r);
        Assert.Equal(2, reads());
    }

    [Fact]
    public void A_copy_of_the_pixels_does_not_keep_them_in_the_texture()
    {
        var (t, _) = FromSource();
        var copy = t.GetPixels32();
        // The array belongs to the caller: the change must not reach the texture, whose first
        // pixel still reads 0.
        copy[0] = Color32.White;
        Assert.False(t.IsLoaded);
        Assert.Equal(0, t.GetPixel32(0, 0).r);
    }

    [Fact]
    public void Writing_makes_the_pixels_the_textures_own_and_never_released()
    {
        var (t, reads) = FromSource();
        t.SetPixel32(0, 0, Color32.White);
        Assert.False(t.IsReleasable);
        Assert.False(t.Release());
        Assert.Equal(Color32.White, t.GetPixel32(0, 0));
        Assert.Equal(1, reads());

        var (u, _) = FromSource();
        // A write through Pixels32 must block release as SetPixel32 does, whereas reading through
        // ReadPixels32 leaves the texture releasable.
        u.Pixels32[2] = Color32.Clear;
        Assert.False(u.Release());
        Assert.Equal(Color32.Clear, u.ReadPixels32[2]);
    }

    [Fact]
    public void A_written_texture_reverted_gives_its_source_again_and_holds_nothing_till_then()
    {
        var (t, reads) = FromSource();
        t.SetPixel32(1, 1, Color32.White);
        t.RendererData = "gpu copy";
        Assert.True(t.Revert());
        Assert.False(t.IsHeld);
        Assert.True(t.IsReleasable);
        Assert.Equal(5, t.GetPixel32(1, 1).r);
        // The write needed the first read; the second happens only when a pixel is asked for after
        // the revert.
        Assert.Equal(2, reads());
    }

    [Fact]
    public void Only_a_texture_made_from_a_source_reverts()
    {
        var own = new Texture2D(2, 2, [Color32.White, Color32.White, Color32.Clear, Color32.White]);
        own.SetPixel32(0, 0, Color32.Clear);
        Assert.False(own.Revert());
        Assert.Equal(Color32.Clear, own.GetPixel32(0, 0));

        // an image loaded into it replaces where its pixels came from
        var (t, _) = FromSource(2, 2);
        // Pixel (0, 1) is index 2, clear in the loaded image but opaque in the source, so the last
        // check shows which one the texture holds.
        Assert.True(t.LoadImage(Png.Encode(own)));
        Assert.False(t.Revert());
        Assert.Equal(Color32.Clear, t.GetPixel32(0, 1));
    }

    [Fact]
    public void A_texture_with_pixels_of_its_own_is_never_released()
    {
        var t = new Texture2D(2, 2, [Color32.White, Color32.White, Color32.Clear, Color32.White]);
        Assert.False(t.IsReleasable);
        Assert.False(t.Release());
        Assert.Equal(Color32.Clear, t.GetPixel32(0, 1));
    }

    [Fact]
    public void A_source_that_gives_the_wrong_number_of_pixels_says_so()
    {
        // The constructor accepts this, since the source has not run yet. The count, 3 instead of
        // 16, is found at the first pixel read, and the message carries the texture's name.
        var t = new Texture2D(4, 4, () => new Color32[3], "short");
        var e = Assert.Throws<InvalidOperationException>(() => t.GetPixel32(0, 0));
        Assert.Contains("short", e.Message);
    }
}
