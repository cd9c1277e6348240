using System.Numerics;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>One piece of an item on the assembly screen: its picture and where it sits in the item.</summary>
/// <param name="Box">The piece's place in the item, in item pixels (rows from the lowest, max exclusive).</param>
internal sealed record PiecePicture(Image Image, PixelBox Box);

/// <summary>
/// The assembly screen's pictures of a canvas item, made from the item's own baked lines so the
/// two activities always agree: each paintable line becomes a piece (its reference colours made
/// bolder, its outline neutral grey, so any hue a child steps to reads well), and the item itself
/// shows as its outlines over plain paper, the empty places the pieces go. Pieces and the
/// zoomed view are drawn at twice the item's pixels to stay sharp when the item is opened.
/// </summary>
internal sealed class AssemblyArt
{
    public const int Scale = 2;

    /// <summary>Least saturation and value of a piece's colours: a hue step must show on every piece.</summary>
    public const float MinSaturation = 0.6f, MinValue = 0.8f;

    public static readonly Color32 Paper = new(0xff, 0xfb, 0xf2, 255);
    public static readonly Color32 NeutralInk = new(0x33, 0x33, 0x33, 255);

    public required Image ItemView { get; init; }
    public required Image CanvasView { get; init; }
    public required PiecePicture[] Pieces { get; init; }

    private static readonly Dictionary<ItemArt, AssemblyArt> Made = new();

    public static AssemblyArt Of(ItemArt item)
    {
        lock (Made)
        {
            if (Made.TryGetValue(item, out var had)) return had;
            var made = Bake(item);
            Made[item] = made;
            return made;
        }
    }

    private static AssemblyArt Bake(ItemArt item)
    {
        int w = item.Width, h = item.Height, w2 = w * Scale, h2 = h * Scale;
        var view = new Color32[w2 * h2];
        for (var y = 0; y < h2; y++)
            for (var x = 0; x < w2; x++)
                foreach (var line in item.Lines)
                    if (line.Check.Pixels[y / Scale * w + x / Scale].a != 0) { view[y * w2 + x] = Paper; break; }
        foreach (var line in item.Lines) Over(view, OutlineAt(line, Scale));

        var pieces = item.Lines.Select(line => Piece(item, line)).ToArray();
        return new AssemblyArt
        {
            ItemView = new Image(w2, h2, view),
            CanvasView = new Image(w, h, Halve(view, w2, h2)),
            Pieces = pieces,
        };
    }

    private static PiecePicture Piece(ItemArt item, LineArt line)
    {
        var box = LineBox(item, line);
        int bw = (box.MaxX - box.MinX) * Scale, bh = (box.MaxY - box.MinY) * Scale;
        var pixels = new Color32[bw * bh];
        var outline = OutlineAt(line, Scale);
        var ow = item.Width * Scale;
        for (var y = 0; y < bh; y++)
        {
            for (var x = 0; x < bw; x++)
            {
                var sx = box.MinX + x / Scale;
                var sy = box.MinY + y / Scale;
                var fill = line.Normal.Pixels[sy * item.Width + sx];
                var c = fill.a == 0 ? Color32.Clear : Bold(fill);
                var ink = outline[(box.MinY * Scale + y) * ow + box.MinX * Scale + x];
                pixels[y * bw + x] = OverOne(ink, c);
            }
        }
        return new PiecePicture(new Image(bw, bh, pixels), box);
    }

    /// <summary>The line's outline at <paramref name="scale"/> times the item's pixels, its ink made neutral grey.</summary>
    private static Color32[] OutlineAt(LineArt line, int scale)
    {
        var o = line.Outline;
        var k = o.Width / (line.Check.Width * scale);
        var w = line.Check.Width * scale;
        var h = line.Check.Height * scale;
        var result = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = o.Pixels[y * k * o.Width + x * k];
                result[y * w + x] = IsInk(c) ? new Color32(NeutralInk.r, NeutralInk.g, NeutralInk.b, c.a) : c;
            }
        return result;
    }

    private static bool IsInk(Color32 c)
    {
        var ink = ItemSvg.OutlineColor;
        return c.a != 0 && Math.Abs(c.r - ink.r) < 24 && Math.Abs(c.g - ink.g) < 24 && Math.Abs(c.b - ink.b) < 24;
    }

    /// <summary>The line's paintable pixels and its outline, in item pixels.</summary>
    internal static PixelBox LineBox(ItemArt item, LineArt line)
    {
        int minX = item.Width, minY = item.Height, maxX = 0, maxY = 0;
        Grow(line.Check, 1);
        Grow(line.Outline, line.Outline.Width / item.Width);
        return maxX <= minX || maxY <= minY ? new PixelBox(0, 0, 1, 1) : new PixelBox(minX, minY, maxX, maxY);

        void Grow(Image image, int scale)
        {
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    if (image.Pixels[y * image.Width + x].a == 0) continue;
                    minX = Math.Min(minX, x / scale);
                    minY = Math.Min(minY, y / scale);
                    maxX = Math.Max(maxX, Math.Min(item.Width, x / scale + 1));
                    maxY = Math.Max(maxY, Math.Min(item.Height, y / scale + 1));
                }
        }
    }

    /// <summary>A reference colour made bold enough for its hue to show when it turns.</summary>
    internal static Color32 Bold(Color32 c)
    {
        float r = c.r / 255f, g = c.g / 255f, b = c.b / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var s = max > 0f ? (max - min) / max : 0f;
        return HueShift.Apply(c, 0f, MathF.Max(0f, MinSaturation - s), MathF.Max(0f, MinValue - max));
    }

    private static void Over(Color32[] dst, Color32[] src)
    {
        for (var i = 0; i < dst.Length; i++) dst[i] = OverOne(src[i], dst[i]);
    }

    /// <summary><paramref name="top"/> over <paramref name="below"/>, both unpremultiplied.</summary>
    private static Color32 OverOne(Color32 top, Color32 below)
    {
        if (top.a == 255 || below.a == 0) return top;
        if (top.a == 0) return below;
        float ta = top.a / 255f, ba = below.a / 255f;
        var a = ta + ba * (1f - ta);
        byte Mix(byte t, byte b) => Color32.ToByte((t / 255f * ta + b / 255f * ba * (1f - ta)) / a);
        return new Color32(Mix(top.r, below.r), Mix(top.g, below.g), Mix(top.b, below.b), Color32.ToByte(a));
    }

    /// <summary>Half the size, each pixel the premultiplied mean of four.</summary>
    private static Color32[] Halve(Color32[] src, int w, int h)
    {
        int hw = w / 2, hh = h / 2;
        var dst = new Color32[hw * hh];
        for (var y = 0; y < hh; y++)
            for (var x = 0; x < hw; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var c = src[(2 * y + dy) * w + 2 * x + dx];
                        var ca = c.a / 255f;
                        r += c.r * ca; g += c.g * ca; b += c.b * ca; a += ca;
                    }
                dst[y * hw + x] = a <= 0f ? Color32.Clear : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), Color32.ToByte(a / 4f));
            }
        return dst;
    }

    private (Sprite ItemView, Sprite CanvasView, Sprite[] Pieces)? _sprites;

    /// <summary>
    /// The sprites of the pictures, named for the item: item view, canvas view (+ "s") and pieces;
    /// made once and shared by every build, as the painting screen's line layers are.
    /// </summary>
    public (Sprite ItemView, Sprite CanvasView, Sprite[] Pieces) Sprites(string name)
    {
        lock (Made) return _sprites ??= MakeSprites(name);
    }

    private (Sprite ItemView, Sprite CanvasView, Sprite[] Pieces) MakeSprites(string name)
    {
        var half = new Vector2(0.5f, 0.5f);
        var ppu = 100f * Scale;
        return (
            Sprite.Create(new Texture2D(ItemView.Width, ItemView.Height, ItemView.Pixels, name), half, ppu, name),
            Sprite.Create(new Texture2D(CanvasView.Width, CanvasView.Height, CanvasView.Pixels, name + "s"), half, 100f, name + "s"),
            Pieces.Select((p, i) =>
            {
                var n = $"{name}_piece{i + 1}";
                return Sprite.Create(new Texture2D(p.Image.Width, p.Image.Height, p.Image.Pixels, n), half, ppu, n);
            }).ToArray());
    }
}
