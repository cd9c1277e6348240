/*
 * Checks how encoded image bytes become textures, and what happens when they cannot.
 * ImageCodec.Load and LoadFile answer bad input with a placeholder texture, whereas
 * Texture2D.LoadImage returns false and leaves the existing texture as it was. The inputs are
 * small embedded images, hand-written bytes and a bare header from PngTests.HeaderOnly.
 */
using Crayons.Platform;

namespace Crayons.Platform.Tests.Graphics;

public class ImageCodecTests
{
    // 16x16, red over blue.
    private const string Jpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAAQABADASIAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAcI/8QAFBABAAAAAAAAAAAAAAAAAAAAAP/EABUBAQEAAAAAAAAAAAAAAAAAAAcI/8QAGBEAAgMAAAAAAAAAAAAAAAAAABhlo+P/2gAMAwEAAhEDEQA/AM6CBBwWWYo2KNYaKuyP/9k=";
    private const string WebP = "UklGRkQAAABXRUJQVlA4IDgAAAAwAgCdASoQABAAAMASJaACdLoB+AH4gARoAAD+/SoP//36PX/u82Cf9aOf+tHP/60c/XQ0beVAAA==";

    [Fact]
    public void A_jpeg_loads_at_its_size_with_its_top_at_the_top()
    {
        var t = ImageCodec.Load(Convert.FromBase64String(Jpeg));
        Assert.False(t.IsPlaceholder);
        Assert.Equal((16, 16), (t.Width, t.Height));
        // Y counts from the bottom, so 13 lies in the upper half of the 16 rows and 2 in the
        // lower. The colours are checked by threshold because JPEG is lossy.
        var top = t.GetPixel32(2, 13);
        var bottom = t.GetPixel32(2, 2);
        Assert.True(top.r > 200 && top.b < 60, $"top {top}");
        Assert.True(bottom.b > 200 && bottom.r < 60, $"bottom {bottom}");
    }

    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "nothing", [] },
        { "a WebP image", Convert.FromBase64String(WebP) },
        { "a GIF image", "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray() },
        { "text", "<html>not found</html>"u8.ToArray() },
        { "a JPEG cut short", Convert.FromBase64String(Jpeg)[..40] },
        { "a PNG over the size limit", PngTests.HeaderOnly(5000, 8) },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Data_that_cannot_be_decoded_gives_the_placeholder(string what, byte[] data)
    {
        var t = ImageCodec.Load(data);
        Assert.True(t.IsPlaceholder, what);
        Assert.Equal((ImageCodec.PlaceholderSide, ImageCodec.PlaceholderSide), (t.Width, t.Height));
    }

    [Fact]
    public void Loading_into_a_texture_takes_the_image_size_or_keeps_the_texture_on_failure()
    {
        var source = new Texture2D(5, 3);
        source.SetPixel32(4, 2, new Color32(1, 2, 3, 4));
        var png = source.EncodeToPng();

        var t = new Texture2D(2, 2);
        t.SetPixel32(0, 0, new Color32(9, 9, 9, 9));
        t.Apply();
        // Taking the pending upload here empties it, so anything found later must come from
        // LoadImage.
        t.TakePendingUpload();

        // A PNG ends with a 12-byte IEND chunk, so losing 5 bytes leaves the pixel data whole; the
        // load must still be refused, with size, pixels and upload state unchanged.
        Assert.False(t.LoadImage(png.AsSpan(0, png.Length - 5)));
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(9, 9, 9, 9), t.GetPixel32(0, 0));
        Assert.Null(t.TakePendingUpload());

        t.RendererData = "a GPU copy of the old size";
        Assert.True(t.LoadImage(png));
        Assert.Equal((5, 3), (t.Width, t.Height));
        // The renderer's data belonged to the 2x2 texture and no longer fits, so a successful load
        // has to drop it.
        Assert.Null(t.RendererData);
        Assert.Equal(source.GetPixels32(), t.GetPixels32());
        // The whole new image is due for upload, not just the area of the old one.
        Assert.Equal(new RectInt(0, 0, 5, 3), t.TakePendingUpload());
    }

    [Fact]
    public void A_missing_file_gives_the_placeholder()
    {
        Assert.True(ImageCodec.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "1.png")).IsPlaceholder);
    }
}
