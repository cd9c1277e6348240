using System.Runtime.CompilerServices;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>Held art inflated again and again gives the same pixels, however it is kept.</summary>
public class ImageInflateTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Color32[] Inflated(Image image) => image.Pixels.ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_large_picture_inflated_again_after_its_pixels_were_let_go_is_the_same(bool plain)
    {
        const int w = 700, h = 400;
        var pixels = new Color32[w * h];
        Array.Fill(pixels, new Color32(255, 250, 240, 255));
        // one texel off the plain colour, far from the first ones read
        if (!plain) pixels[w * h - 3] = new Color32(255, 250, 241, 255);
        var box = new RectInt(0, 0, w, h);
        var image = Image.Deflated(w, h, box, new Image(w, h, pixels).Deflate(box));
        for (var round = 0; round < 3; round++)
        {
            Assert.Equal(pixels, Inflated(image));
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}

