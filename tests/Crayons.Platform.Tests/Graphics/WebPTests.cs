/*
 * Tests WebP decoding against SkiaSharp as an independent reference, then against broken,
 * oversized and randomly damaged input. Good fixtures must match Skia pixel for pixel once the row
 * order is turned over. Bad data must come back as a failed result with an error, never as an
 * exception, and with bounded memory. LosslessClaiming forges headers for the size cap, and Mutate
 * damages valid files for the long random run, which also feeds the general image decoder.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Crayons.Platform;
using SkiaSharp;
using Xunit.Abstractions;

namespace Crayons.Platform.Tests.Graphics;

public sealed class WebPTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fixtures are read from beside the test assembly, so a new one has to be copied to the output
    /// folder.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Graphics", "Fixtures", name));

    // SkiaSharp's own decode, unpremultiplied, top row first
    private static (int W, int H, byte[] Rgba) DecodeWithSkia(byte[] data)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(data)) ?? throw new InvalidOperationException("skia cannot read it");
        // Unpremultiplied colour is asked for because the texture keeps straight alpha;
        // premultiplied values would differ wherever a pixel is partly transparent.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        // Skia writes through a raw address, so the array is pinned until the call is over and the
        // handle is freed even when the assertion fails.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try { Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, handle.AddrOfPinnedObject())); }
        finally { handle.Free(); }
        return (info.Width, info.Height, rgba);
    }

    [Theory]
    [InlineData("hills_lossy.webp", 64, 48)]
    [InlineData("hills_lossy_alpha.webp", 64, 48)]
    [InlineData("hills_lossless_alpha.webp", 64, 48)]
    [InlineData("odd_37x23_lossless.webp", 37, 23)]
    public void WebP_files_decode_as_skia_decodes_them_with_the_bottom_row_first(string file, int width, int height)
    {
        Assert.True(WebP.IsAvailable, "libwebp.so.7 is missing");
        var data = Fixture(file);
        // The size is read from the header on its own first, so a wrong size is told apart from
        // wrong pixels.
        Assert.True(WebP.TryGetInfo(data, out var iw, out var ih));
        Assert.Equal((width, height), (iw, ih));

        var texture = WebP.Load(data, "ad");

        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        var (sw, sh, skia) = DecodeWithSkia(data);
        Assert.Equal((width, height), (sw, sh));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Skia's rows start at the top and the texture's at the bottom. With height 48 and
                // width 64, pixel (2, 0) is in Skia's row 47, at byte (47 * 64 + 2) * 4 = 12040.
                var i = ((height - 1 - y) * width + x) * 4;
                var expected = new Color32(skia[i], skia[i + 1], skia[i + 2], skia[i + 3]);
                Assert.True(expected.Equals(texture.GetPixel32(x, y)), $"{file} at ({x}, {y}): {texture.GetPixel32(x, y)} instead of {expected}");
            }
    }

    [Fact]
    public void The_picture_stands_the_right_way_up_and_keeps_its_alpha()
    {
        var t = WebP.Load(Fixture("hills_lossless_alpha.webp"))!;
        // the hills are at the bottom of the picture, the sky at its top, and the right edge fades out
        Assert.Equal(new Color32(90, 180, 90, 255), t.GetPixel32(2, 1));
        Assert.Equal(new Color32(150, 200, 240, 255), t.GetPixel32(2, 46));
        Assert.True(t.GetPixel32(63, 24).a < 40);
    }

    [Theory]
    [InlineData("")]
    [InlineData("png")]
    [InlineData("truncated")]
    [InlineData("riff-only")]
    public void Data_that_is_no_readable_WebP_gives_no_image(string kind)
    {
        var good = Fixture("hills_lossy.webp");
        // These fail at different depths: nothing at all, another format, a valid start with half
        // its body missing, and the 12-byte container header with no chunk after it.
        byte[] data = kind switch
        {
            "png" => new Texture2D(8, 8).EncodeToPng(),
            "truncated" => good[..(good.Length / 2)],
            "riff-only" => good[..12],
            _ => [],
        };
        Assert.False(WebP.TryDecode(data, out _, out _, out var pixels, out var error));
        Assert.Null(pixels);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Null(WebP.Load(data));
    }

    /// <summary>A lossless header claiming the given size, with a body too short to hold it.</summary>
    private static byte[] LosslessClaiming(int width, int height)
    {
        // The layout is the RIFF tag, its length at 4 (30 - 8 = 22), the WEBP and VP8L tags at 8,
        // the chunk length at 16 (30 - 20 = 10), the signature byte at 20 and the packed size at
        // 21.
        var data = new byte[30];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(4), (uint)(data.Length - 8));
        "WEBPVP8L"u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(16), (uint)(data.Length - 20));
        data[20] = 0x2f;
        // Width and height are each stored less one in 14 bits, so 4097 is written as 4096 and
        // 16384, the largest possible, fills its field with 16383. Bit 28 is the alpha flag.
        var bits = (uint)(width - 1) | ((uint)(height - 1) << 14) | (1u << 28);
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(21), bits);
        return data;
    }

    [Theory]
    [InlineData(4097, 10)]
    [InlineData(10, 4097)]
    [InlineData(16384, 16384)]
    public void A_picture_over_the_size_cap_is_refused_before_its_pixels_are_allocated(int width, int height)
    {
        var data = LosslessClaiming(width, height);
        Assert.True(WebP.TryGetInfo(data, out var w, out var h));
        Assert.Equal((width, height), (w, h));

        // This counter covers managed allocations of the current thread only. The smallest case,
        // 4097 by 10, would need 163,880 bytes of pixels, well over the 64 KiB allowed below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ok = WebP.TryDecode(data, out _, out _, out _, out var error);
        // Measured before the assertions, so that their own allocations are not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok);
        Assert.Contains("limit", error);
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// Mutated WebP and PNG files through both decoders of the image path: bytes flipped, runs
    /// overwritten, cut short, sizes in the headers changed. Nothing may throw, and nothing may
    /// allocate more than a picture at the cap could need.
    /// </summary>
    [Fact]
    public void Mutated_webp_and_png_files_never_throw_nor_allocate_past_the_cap()
    {
        var seeds = new[]
        {
            Fixture("hills_lossy.webp"), Fixture("hills_lossy_alpha.webp"), Fixture("hills_lossless_alpha.webp"),
            Fixture("odd_37x23_lossless.webp"), WebP.Load(Fixture("hills_lossy_alpha.webp"))!.EncodeToPng(), new Texture2D(8, 8).EncodeToPng(),
        };
        // Four bytes a pixel for the largest square picture, plus 1 MiB for everything else the
        // two loads allocate.
        const long cap = (long)ImageCodec.MaxSide * ImageCodec.MaxSide * 4 + (1 << 20);
        // A fixed seed gives the same series of mutations on each run, so the input number in a
        // failure message can be found again.
        var random = new Random(20240527);
        var clock = Stopwatch.StartNew();
        var runs = 0;
        var decoded = 0;
        while (runs < 4000 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            var data = Mutate(seeds[runs % seeds.Length], random);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The decoders report refusal differently: this one returns null, ImageCodec a
            // placeholder. One input can therefore add two to the count.
            if (WebP.Load(data) is not null) decoded++;
            if (!ImageCodec.Load(data).IsPlaceholder) decoded++;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated <= cap, $"input {runs} allocated {allocated} bytes");
            runs++;
        }
        output.WriteLine($"{runs} mutated inputs in {clock.Elapsed.TotalSeconds:0.0} s, {decoded} decoded");
        // A slow machine may stop at the time limit, but too few inputs would prove little, so
        // that fails as well.
        Assert.True(runs >= 1000, $"only {runs} inputs in the time allowed");
        Assert.True(decoded > 0, "no mutation decoded at all: the mutations are too coarse to reach the decoders");
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        // The seeds are used again and again, so the damage is done to a copy.
        var data = (byte[])seed.Clone();
        switch (random.Next(5))
        {
            case 0:
                // Flips one bit at a time, one to seven times.
                for (var i = random.Next(1, 8); i > 0; i--) data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                var at = random.Next(data.Length);
                // The limit is drawn anew on each pass; the run covers at least one byte and at
                // most 15, and stops at the end of the data.
                for (var i = at; i < Math.Min(data.Length, at + random.Next(1, 16)); i++) data[i] = (byte)random.Next(256);
                break;
            case 2:
                // The new length runs from zero to one less than the old, so empty input is tried
                // too.
                data = data[..random.Next(data.Length)];
                break;
            case 3:
                // header fields: sizes and chunk lengths sit in the first 30 bytes of both formats
                var pos = random.Next(Math.Min(30, data.Length));
                data[pos] = (byte)(random.Next(2) == 0 ? 0xFF : random.Next(256));
                break;
            default:
                var extra = new byte[random.Next(1, 64)];
                random.NextBytes(extra);
                data = [.. data, .. extra];
                break;
        }
        return data;
    }
}
