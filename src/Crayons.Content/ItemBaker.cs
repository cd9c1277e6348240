using System.Runtime.InteropServices;
using Crayons.Platform;
using SkiaSharp;

namespace Crayons.Content;

/// <summary>The baked layers of one line of a canvas item, all the item's size.</summary>
internal sealed class LineArt
{
    /// <summary>Region map: each sub-region one exact colour, alpha 0 where not paintable.</summary>
    public required Image Check { get; init; }

    /// <summary>Paint texture as it starts: opaque white exactly where the region map is paintable.</summary>
    public required Image Draw { get; init; }

    /// <summary>Reference colouring.</summary>
    public required Image Normal { get; init; }

    /// <summary>Outline at <see cref="ItemBaker.OutlineScale"/> times the item's pixel size, for sharp edges when zoomed.</summary>
    public required Image Outline { get; init; }

    public required Color32[] Colors { get; init; }
}

internal sealed class ItemArt
{
    public required string Name { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required LineArt[] Lines { get; init; }

    /// <summary>The lines that turn about a point of their own, by line number (see <see cref="LinePivots"/>).</summary>
    public IReadOnlyDictionary<int, System.Numerics.Vector2> Pivots { get; set; } = new Dictionary<int, System.Numerics.Vector2>();

    private PixelBox? _drawn;

    /// <summary>
    /// The item's pixels that show anything: every line's regions and outlines (details too).
    /// The SVG canvas may leave margins around the picture; a tap there belongs to no item.
    /// Art read back from the cache brings it along, so its pixels need not be read for it.
    /// </summary>
    public PixelBox Drawn { get => _drawn ??= PixelBox.Of(this); init => _drawn = value; }
}

/// <summary>A box of item pixels, rows from the lowest upward, max exclusive.</summary>
internal readonly record struct PixelBox(int MinX, int MinY, int MaxX, int MaxY)
{
    public static PixelBox Of(ItemArt item)
    {
        int minX = item.Width, minY = item.Height, maxX = 0, maxY = 0;
        foreach (var line in item.Lines)
        {
            Grow(line.Check, 1);
            Grow(line.Outline, ItemBaker.OutlineScale);
        }
        // Nothing drawn at all: keep the whole canvas rather than a box no finger can hit.
        return maxX <= minX || maxY <= minY ? new PixelBox(0, 0, item.Width, item.Height) : new PixelBox(minX, minY, maxX, maxY);

        void Grow(Image image, int scale)
        {
            var p = image.Pixels;
            for (var y = 0; y < image.Height; y++)
            {
                var row = y * image.Width;
                for (var x = 0; x < image.Width; x++)
                {
                    if (p[row + x].a == 0) continue;
                    minX = Math.Min(minX, x / scale);
                    minY = Math.Min(minY, y / scale);
                    maxX = Math.Max(maxX, Math.Min(item.Width, x / scale + 1));
                    maxY = Math.Max(maxY, Math.Min(item.Height, y / scale + 1));
                }
            }
        }
    }
}


/// <summary>Bakes a canvas item's SVG into the layers of each of its lines.</summary>
internal static class ItemBaker
{
    public const int OutlineScale = 2;

    /// <summary>Bakes an item from its shapes (read, and checked, by <see cref="ItemSvg.Parse"/>).</summary>
    public static ItemArt Bake(string name, ItemSvg svg)
    {
        int w = svg.Width, h = svg.Height;
        var regions = svg.Shapes.Select((s, i) => (s, i)).Where(t => !t.s.Detail).ToList();

        // Who owns each pixel: later shapes cover earlier ones, hard edges, no blending. The lines
        // that stay put share one map; a floating line has a map of its own.
        var owners = new Dictionary<int, Color32[]>();
        Color32[] OwnerMap(int line)
        {
            var key = svg.Floating.Contains(line) ? line : 0;
            if (owners.TryGetValue(key, out var had)) return had;
            return owners[key] = Render(w, h, 1, canvas =>
            {
                using var paint = new SKPaint { IsAntialias = false, BlendMode = SKBlendMode.Src, Style = SKPaintStyle.Fill };
                for (var k = 0; k < regions.Count; k++)
                {
                    if (!svg.Compete(line, regions[k].s.Line)) continue;
                    var id = k + 1;
                    paint.Color = new SKColor((byte)(id & 0xFF), (byte)((id >> 8) & 0xFF), (byte)((id >> 16) & 0xFF), 255);
                    canvas.DrawPath(regions[k].s.Path, paint);
                }
            });
        }

        var lines = new LineArt[svg.LineCount];
        for (var j = 1; j <= svg.LineCount; j++)
        {
            var owner = OwnerMap(j);
            // region id -> its colour in this line's map; clear for the regions of other lines
            var checkColors = new Color32[regions.Count + 1];
            var n = 0;
            for (var k = 0; k < regions.Count; k++)
                if (regions[k].s.Line == j) checkColors[k + 1] = RegionColor(n++);

            var check = new Color32[w * h];
            for (var i = 0; i < check.Length; i++)
            {
                var o = owner[i];
                if (o.a == 0) continue;
                var id = o.r | (o.g << 8) | (o.b << 16);
                if (id < checkColors.Length) check[i] = checkColors[id];
            }

            var line = j;
            var normal = Render(w, h, 1, canvas => DrawNormal(canvas, svg, line));
            var outline = Render(w * OutlineScale, h * OutlineScale, OutlineScale, canvas => DrawOutline(canvas, svg, line));
            lines[j - 1] = new LineArt
            {
                Check = new Image(w, h, check),
                // white where the map is paintable, made from it when asked for, as the cache does
                Draw = Image.Derived(w, h, () => ArtCache.DrawFrom(check)),
                Normal = new Image(w, h, normal),
                Outline = new Image(w * OutlineScale, h * OutlineScale, outline),
                Colors = svg.Palettes[j - 1],
            };
        }
        return new ItemArt { Name = name, Width = w, Height = h, Lines = lines };
    }

    /// <summary>Distinct region-map colours for the sub-regions of one line, all opaque.</summary>
    internal static Color32 RegionColor(int n) =>
        new((byte)(37 * (n + 1)), (byte)(91 * (n + 1) + 60), (byte)(151 * (n + 1) + 20), 255);

    private static void DrawNormal(SKCanvas canvas, ItemSvg svg, int line)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var clear = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Clear };
        foreach (var s in svg.Shapes)
        {
            if (s.Detail) continue;
            if (s.Line == line)
            {
                fill.Color = ToSk(s.Fill);
                canvas.DrawPath(s.Path, fill);
            }
            else if (svg.Compete(line, s.Line)) canvas.DrawPath(s.Path, clear);
        }
    }

    // The line's visible outline: its shapes' strokes, minus what later shapes of the item cover.
    private static void DrawOutline(SKCanvas canvas, ItemSvg svg, int line)
    {
        using var stroke = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = svg.OutlineWidth,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round, Color = ToSk(ItemSvg.OutlineColor),
        };
        using var clear = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Clear };
        using var detail = new SKPaint { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        foreach (var s in svg.Shapes)
        {
            if (s.Detail)
            {
                if (s.Line != line && !(line == svg.DetailLine && s.Line == 0)) continue;
                if (s.HasFill)
                {
                    detail.Style = SKPaintStyle.Fill;
                    detail.Color = ToSk(s.Fill);
                    canvas.DrawPath(s.Path, detail);
                }
                if (s.StrokeWidth > 0)
                {
                    detail.Style = SKPaintStyle.Stroke;
                    detail.StrokeWidth = s.StrokeWidth;
                    detail.Color = ToSk(s.Stroke);
                    canvas.DrawPath(s.Path, detail);
                }
                continue;
            }
            if (!svg.Compete(line, s.Line)) continue;
            canvas.DrawPath(s.Path, clear);
            if (s.Line == line) canvas.DrawPath(s.Path, stroke);
        }
    }

    private static SKColor ToSk(Color32 c) => new(c.r, c.g, c.b, c.a);

    /// <summary>Draws into a w x h RGBA8 surface (no colour space, so no conversion) and returns it bottom row first, unpremultiplied.</summary>
    internal static Color32[] Render(int w, int h, float scale, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("cannot make a drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        draw(canvas);
        canvas.Flush();
        var unpremul = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var top = new Color32[w * h];
        var handle = GCHandle.Alloc(top, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(unpremul, handle.AddrOfPinnedObject(), w * 4, 0, 0)) throw new InvalidOperationException("cannot read the drawing back");
        }
        finally { handle.Free(); }
        FlipRowsInPlace(top, w, h);
        return top;
    }

    internal static void FlipRowsInPlace(Color32[] pixels, int w, int h)
    {
        var row = new Color32[w];
        for (int y = 0, z = h - 1; y < z; y++, z--)
        {
            var a = pixels.AsSpan(y * w, w);
            var b = pixels.AsSpan(z * w, w);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}
