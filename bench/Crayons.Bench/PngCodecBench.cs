/*
 * Builds one synthetic painted texture and hands it to three PNG codecs in the form each one
 * takes. Setup prepares the shared inputs (the texture, its top-down bytes and two encoded files),
 * and the timed methods only read them. PngCodecConfig serves both benchmark classes and adds the
 * size columns; it encodes the texture again for itself instead of taking bytes from the timed
 * runs. That works because LineTexture.Create draws from a fixed seed, so the same side gives the
 * same picture each time.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Crayons.Platform;
using SkiaSharp;
using StbImageSharp;
using StbImageWriteSharp;

namespace Crayons.Bench;

/// <summary>
/// Saving and restoring a painted line: a 512x512 line texture (opaque white where paintable,
/// transparent around it, a few soft brush strokes) encoded and decoded by our PNG codec, by
/// SkiaSharp's (libpng) and by stb's, in one run. Times are ratios to ours (the baseline of each
/// category); the "Size" columns give each encoder's file and its ratio to the smallest.
/// SkiaSharp and stb get their pixels already top-down, so their figures leave out the row flip
/// that ours does as it goes.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[Config(typeof(PngCodecConfig))]
public class PngCodecBench
{
    private Texture2D _texture = null!;
    private byte[] _topDown = null!;
    /// <summary>
    /// Our encoder's file is the input of DecodeOurs, DecodeSkia and DecodeStb, so these three are
    /// compared on identical bytes.
    /// </summary>
    private byte[] _ours = null!;
    private byte[] _skiaFile = null!;

    [GlobalSetup]
    public void Setup()
    {
        _texture = LineTexture.Create(512);
        _topDown = LineTexture.TopDownBytes(_texture);
        _ours = Png.Encode(_texture);
        _skiaFile = EncodeSkia(_topDown, 512, 512);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Encode")]
    public byte[] EncodeOurs() => Png.Encode(_texture);

    [Benchmark, BenchmarkCategory("Encode")]
    public byte[] EncodeSkia() => EncodeSkia(_topDown, 512, 512);

    [Benchmark, BenchmarkCategory("Encode")]
    public byte[] EncodeStb() => EncodeStb(_topDown, 512, 512);

    [Benchmark(Baseline = true), BenchmarkCategory("Decode")]
    public int DecodeOurs()
    {
        // Only the width is kept: returning it gives the benchmark a result that depends on the
        // decode.
        Png.TryDecode(_ours, ImageCodec.MaxSide, out var w, out _, out _, out _);
        return w;
    }

    [Benchmark, BenchmarkCategory("Decode")]
    public int DecodeSkia() => DecodeSkia(_ours);

    [Benchmark, BenchmarkCategory("Decode")]
    public int DecodeStb() => ImageResult.FromMemory(_ours, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Width;

    /// <summary>Ours reading a file libpng wrote (every row filter in use).</summary>
    [Benchmark, BenchmarkCategory("Decode")]
    public int DecodeOursSkiaFile()
    {
        Png.TryDecode(_skiaFile, ImageCodec.MaxSide, out var w, out _, out _, out _);
        return w;
    }

    /// <summary>SkiaSharp reading the file libpng wrote, beside ours reading it.</summary>
    [Benchmark, BenchmarkCategory("Decode")]
    public int DecodeSkiaSkiaFile() => DecodeSkia(_skiaFile);

    internal static byte[] EncodeSkia(byte[] topDown, int w, int h)
    {
        // The pixmap holds a bare address into the array, so the array must stay pinned until
        // encoding ends. The using variables are disposed on leaving the try block, before the
        // finally block frees the handle.
        var handle = GCHandle.Alloc(topDown, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), w * 4);
            using var data = pixmap.Encode(SKPngEncoderOptions.Default) ?? throw new InvalidOperationException("SkiaSharp could not encode");
            // Copies the bytes into a managed array, because the native data is released on
            // return.
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    internal static byte[] EncodeStb(byte[] topDown, int w, int h)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(topDown, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    internal static int DecodeSkia(byte[] file)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(file));
        // Takes only the size from the file and asks for unpremultiplied RGBA, 4 bytes a pixel:
        // 512 x 512 needs 1,048,576 bytes.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try { codec.GetPixels(info, handle.AddrOfPinnedObject()); }
        finally { handle.Free(); }
        return info.Width;
    }
}

/// <summary>How our encoder's row filter and deflate level trade time for size on the same texture.</summary>
[MemoryDiagnoser]
[Config(typeof(PngCodecConfig))]
public class PngSettingsBench
{
    private Texture2D _texture = null!;

    [Params(PngFilter.None, PngFilter.Sub, PngFilter.Up, PngFilter.Paeth, PngFilter.Adaptive)]
    public PngFilter Filter { get; set; }

    /// <summary>
    /// Combined with the five filters, these levels make 20 cases.
    /// </summary>
    [Params(1, 2, 4, 6)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => _texture = LineTexture.Create(512);

    [Benchmark]
    public byte[] Encode() => Png.Encode(_texture, Filter, Level);
}

/// <summary>A painted line's draw texture, made the way the brush makes one.</summary>
internal static class LineTexture
{
    public static Texture2D Create(int side)
    {
        var t = new Texture2D(side, side, "line");
        var px = t.Pixels32;
        // The paintable shape: a fat ring and a blob, opaque white; transparent around it.
        float c = side / 2f;
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var dx = x - c; var dy = y - c;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // With side 512 the ring lies between about 92 and 236 pixels from the centre.
                var inRing = d > side * 0.18f && d < side * 0.46f;
                var bx = x - side * 0.2f; var by = y - side * 0.8f;
                // With side 512 this is a disc of radius about 56 around (102.4, 409.6), since
                // 0.012 is the squared radius as a share of the squared side.
                var inBlob = bx * bx + by * by < side * side * 0.012f;
                px[y * side + x] = inRing || inBlob ? Color32.White : Color32.Clear;
            }
        // Strokes of a soft round brush (radius 18, solid core, soft rim), only on the shape.
        var rng = new Random(7);
        Color[] crayons = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.95f), new(1f, 0.85f, 0.1f), new(0.3f, 0.8f, 0.3f)];
        for (var s = 0; s < 10; s++)
        {
            var colour = crayons[s % crayons.Length];
            var x0 = rng.Next(side); var y0 = rng.Next(side);
            // Offsets run from -200 to 199, and the end point is clamped into the texture: with
            // side 512, a start of 500 plus 150 ends at 511.
            var x1 = Math.Clamp(x0 + rng.Next(-200, 200), 0, side - 1);
            var y1 = Math.Clamp(y0 + rng.Next(-200, 200), 0, side - 1);
            Stroke(px, side, x0, y0, x1, y1, 18f, colour);
        }
        // The pixels were written straight through the span, so the texture is told afterwards
        // that they changed.
        t.MarkAllDirty();
        return t;
    }

    /// <summary>
    /// Paints a round-capped stroke by measuring how far each pixel centre lies from the segment
    /// a-b and blending by that distance.
    /// </summary>
    private static void Stroke(Span<Color32> px, int side, float ax, float ay, float bx, float by, float r, Color colour)
    {
        var len = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        // Limits the loops to the stroke's bounding box plus one pixel for the soft rim, cut to
        // the texture; the upper bounds are exclusive. A stroke standing at x = 100 with r = 18
        // covers columns 81 to 118.
        var xMin = (int)Math.Max(0, Math.Min(ax, bx) - r - 1); var xMax = (int)Math.Min(side, Math.Max(ax, bx) + r + 1);
        var yMin = (int)Math.Max(0, Math.Min(ay, by) - r - 1); var yMax = (int)Math.Min(side, Math.Max(ay, by) + r + 1);
        for (var y = yMin; y < yMax; y++)
            for (var x = xMin; x < xMax; x++)
            {
                var i = y * side + x;
                // Transparent pixels are outside the paintable shape and must stay untouched.
                if (px[i].a == 0) continue;
                // Position of the nearest point along the segment, from 0 at a to 1 at b. The
                // clamp makes the round ends, and a stroke of zero length uses 0, which avoids
                // dividing by zero and paints a disc.
                var t = len > 0 ? Math.Clamp(((x + 0.5f - ax) * (bx - ax) + (y + 0.5f - ay) * (by - ay)) / (len * len), 0f, 1f) : 0f;
                var nx = ax + t * (bx - ax) - (x + 0.5f); var ny = ay + t * (by - ay) - (y + 0.5f);
                var d = MathF.Sqrt(nx * nx + ny * ny);
                if (d >= r + 1) continue;
                // Full weight in the core, falling to 0 at r + 1. For r = 18 the rim is 2.8 pixels
                // wide: the weight is 1 up to a distance of 16.2, about 0.36 at 18, and 0 at 19.
                var w = Math.Clamp((r + 1 - d) / (0.1f * r + 1f), 0f, 1f);
                px[i] = Color.Lerp(px[i], colour, w);
            }
    }

    public static byte[] TopDownBytes(Texture2D t)
    {
        var src = t.RawBytes;
        var stride = t.Width * 4;
        var dst = new byte[src.Length];
        // Reverses the row order, as texture rows start at the bottom: for a height of 512, output
        // row 0 is source row 511.
        for (var r = 0; r < t.Height; r++) src.Slice((t.Height - 1 - r) * stride, stride).CopyTo(dst.AsSpan(r * stride));
        return dst;
    }
}

/// <summary>Adds each encoder's file size and its ratio to the smallest of the three.</summary>
internal sealed class PngCodecConfig : ManualConfig
{
    public PngCodecConfig()
    {
        AddColumn(new FileSizeColumn(false), new FileSizeColumn(true));
    }

    /// <summary>
    /// Encoded once, at the first lookup, and shared by both columns. The keys are benchmark method
    /// names, because GetValue looks sizes up by the method of the row.
    /// </summary>
    private static readonly Lazy<Dictionary<string, long>> Sizes = new(() =>
    {
        var t = LineTexture.Create(512);
        var topDown = LineTexture.TopDownBytes(t);
        return new Dictionary<string, long>
        {
            [nameof(PngCodecBench.EncodeOurs)] = Png.Encode(t).Length,
            [nameof(PngCodecBench.EncodeSkia)] = PngCodecBench.EncodeSkia(topDown, 512, 512).Length,
            [nameof(PngCodecBench.EncodeStb)] = PngCodecBench.EncodeStb(topDown, 512, 512).Length,
        };
    });

    /// <summary>
    /// One class serves as both columns: the flag selects bytes or ratio, and gives each its own Id
    /// and place in the order.
    /// </summary>
    private sealed class FileSizeColumn(bool ratio) : IColumn
    {
        public string Id => ratio ? "SizeRatio" : "FileSize";
        public string ColumnName => ratio ? "Size/smallest" : "File size";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => ratio ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => ratio ? "file size over the smallest encoder's" : "encoded file, bytes";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var method = benchmarkCase.Descriptor.WorkloadMethod.Name;
            long size;
            // Rows of the settings benchmark have no entry in Sizes, so each cell encodes the
            // texture again with the row's own parameters; the strings must match the property
            // names Filter and Level. Other methods missing from Sizes, such as the decoders, show
            // a dash.
            if (benchmarkCase.Descriptor.Type == typeof(PngSettingsBench))
            {
                var filter = (PngFilter)benchmarkCase.Parameters["Filter"];
                var level = (int)benchmarkCase.Parameters["Level"];
                size = Png.Encode(LineTexture.Create(512), filter, level).Length;
            }
            else if (!Sizes.Value.TryGetValue(method, out size)) return "-";
            if (!ratio) return size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The smallest comes from the three encoders only, even for a settings row, so a ratio
            // there can fall below 1: 30,000 bytes against a smallest of 40,000 shows 0.75.
            var smallest = Sizes.Value.Values.Min();
            return (size / (double)smallest).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
