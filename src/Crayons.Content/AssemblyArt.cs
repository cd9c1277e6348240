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

    /// <summary>
    /// The deflated bytes of pictures kept made: a screen needs 0.3 to 0.8 MB and the game's ten
    /// assembly screens 5.3 MB together, so they are all made once, and what else asks for
    /// pictures (more screens, other items) cannot make the cache grow without end.
    /// </summary>
    internal const long KeptBytes = 8L << 20;

    // the pictures of the items asked for last; older ones are let go and made again when asked
    private static readonly RecentlyUsed<ItemArt, AssemblyArt> Made = new(KeptBytes, a => a.HeldBytes);

    public static AssemblyArt Of(ItemArt item) => Made.Get(item, Bake);

    /// <summary>What the pictures keep of their own, deflated.</summary>
    public long HeldBytes => ItemView.HeldBytes + CanvasView.HeldBytes + Pieces.Sum(p => p.Image.HeldBytes);

    /// <summary>Makes the pictures of several items side by side (a scene's first build), so its first visit waits less.</summary>
    public static void Prepare(IEnumerable<ItemArt> items) =>
        Parallel.ForEach(items.Distinct(), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i => Of(i));

    internal static AssemblyArt Bake(ItemArt item)
    {
        int w = item.Width, h = item.Height, w2 = w * Scale, h2 = h * Scale;
        var checks = item.Lines.Select(l => l.Check.Pixels).ToArray();
        var outlines = item.Lines.Select(l => OutlineAt(l, Scale)).ToArray();
        var view = new Color32[w2 * h2];
        for (var y = 0; y < h2; y++)
            for (var x = 0; x < w2; x++)
                foreach (var check in checks)
                    if (check[y / Scale * w + x / Scale].a != 0) { view[y * w2 + x] = Paper; break; }
        foreach (var outline in outlines) Over(view, outline);

        HandOverDetails(item, checks, outlines);
        var pieces = item.Lines.Select((line, j) => Piece(item, line, checks[j], outlines[j])).ToArray();
        return new AssemblyArt
        {
            ItemView = Held(new Image(w2, h2, view), trim: true),
            CanvasView = Held(new Image(w, h, Halve(view, w2, h2)), trim: true),
            Pieces = pieces,
        };
    }

    /// <summary>
    /// Kept deflated: the pictures of the items last asked for stay, their pixels only while a
    /// scene shows them. Trimmed, only the box of what they draw is kept.
    /// </summary>
    private static Image Held(Image made, bool trim)
    {
        var box = trim ? made.Drawn(1) : new RectInt(0, 0, made.Width, made.Height);
        if (box.Width == 0 || box.Height == 0) box = new RectInt(0, 0, made.Width, made.Height);
        return Image.Deflated(made.Width, made.Height, box, made.Deflate(box));
    }

    /// <summary>
    /// What a line draws over another line's regions (eyes, whiskers, buttons, and the details
    /// drawn outside every line group, which the bake gives to one line) goes with the piece it
    /// sits on: the king's eyes come with his face, not with his crown. A detail that sits on no
    /// line stays with its own, or, drawn outside every group, goes with the nearest line.
    /// </summary>
    private static void HandOverDetails(ItemArt item, Color32[][] checks, Color32[][] outlines)
    {
        var detailLine = DetailLine(item) - 1;
        int w = item.Width, w2 = w * Scale, h2 = item.Height * Scale;
        var seen = new bool[w2 * h2];
        var stack = new Stack<int>();
        var blob = new List<int>();
        var over = new int[checks.Length];
        for (var from = 0; from < outlines.Length; from++)
        {
            var source = outlines[from];
            Array.Clear(seen);
            for (var start = 0; start < source.Length; start++)
            {
                if (seen[start] || source[start].a == 0) continue;
                // one drawn blob: touching ink, at the pieces' resolution
                blob.Clear();
                Array.Clear(over);
                seen[start] = true;
                stack.Push(start);
                while (stack.Count > 0)
                {
                    var i = stack.Pop();
                    blob.Add(i);
                    int x = i % w2, y = i / w2;
                    for (var j = 0; j < checks.Length; j++)
                        if (checks[j][y / Scale * w + x / Scale].a != 0) over[j]++;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w2 || ny >= h2) continue;
                            var n = ny * w2 + nx;
                            if (seen[n] || source[n].a == 0) continue;
                            seen[n] = true;
                            stack.Push(n);
                        }
                }
                // a line's own outline runs along its own regions
                if (over[from] * 4 >= blob.Count) continue;
                var most = over.Max();
                var to = most > 0 ? Array.IndexOf(over, most) : from == detailLine ? Nearest(item, checks, blob, w2) : from;
                if (to == from) continue;
                foreach (var i in blob)
                {
                    outlines[to][i] = OverOne(source[i], outlines[to][i]);
                    source[i] = Color32.Clear;
                }
            }
        }
    }

    /// <summary>The line that takes the details drawn outside every line group: the first that does not turn on a pivot of its own.</summary>
    internal static int DetailLine(ItemArt item) =>
        Enumerable.Range(1, item.Lines.Length).FirstOrDefault(j => !item.Pivots.ContainsKey(j), 1);

    /// <summary>The line whose paintable pixels lie nearest the middle of a blob.</summary>
    private static int Nearest(ItemArt item, Color32[][] checks, List<int> blob, int w2)
    {
        float cx = 0f, cy = 0f;
        foreach (var i in blob) { cx += i % w2; cy += i / w2; }
        cx = cx / blob.Count / Scale;
        cy = cy / blob.Count / Scale;
        var (best, nearest) = (0, float.MaxValue);
        for (var j = 0; j < checks.Length; j++)
            for (var y = 0; y < item.Height; y++)
                for (var x = 0; x < item.Width; x++)
                {
                    if (checks[j][y * item.Width + x].a == 0) continue;
                    var d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                    if (d < nearest) (best, nearest) = (j, d);
                }
        return best;
    }

    private static PiecePicture Piece(ItemArt item, LineArt line, Color32[] check, Color32[] outline)
    {
        var box = LineBox(item, check, outline);
        int bw = (box.MaxX - box.MinX) * Scale, bh = (box.MaxY - box.MinY) * Scale;
        var pixels = new Color32[bw * bh];
        var normal = line.Normal.Pixels;
        var ow = item.Width * Scale;
        for (var y = 0; y < bh; y++)
        {
            for (var x = 0; x < bw; x++)
            {
                var sx = box.MinX + x / Scale;
                var sy = box.MinY + y / Scale;
                var fill = normal[sy * item.Width + sx];
                var c = fill.a == 0 ? Color32.Clear : Bold(fill);
                var ink = outline[(box.MinY * Scale + y) * ow + box.MinX * Scale + x];
                pixels[y * bw + x] = OverOne(ink, c);
            }
        }
        return new PiecePicture(Held(new Image(bw, bh, pixels), trim: false), box);
    }

    /// <summary>The line's outline at <paramref name="scale"/> times the item's pixels, its ink made neutral grey.</summary>
    private static Color32[] OutlineAt(LineArt line, int scale)
    {
        var o = line.Outline;
        var k = o.Width / (line.Check.Width * scale);
        var w = line.Check.Width * scale;
        var h = line.Check.Height * scale;
        var result = new Color32[w * h];
        var op = o.Pixels;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = op[y * k * o.Width + x * k];
                result[y * w + x] = IsInk(c) ? new Color32(NeutralInk.r, NeutralInk.g, NeutralInk.b, c.a) : c;
            }
        return result;
    }

    private static bool IsInk(Color32 c)
    {
        var ink = ItemSvg.OutlineColor;
        return c.a != 0 && Math.Abs(c.r - ink.r) < 24 && Math.Abs(c.g - ink.g) < 24 && Math.Abs(c.b - ink.b) < 24;
    }

    /// <summary>The line's paintable pixels and its outline (at the pieces' resolution), in item pixels.</summary>
    private static PixelBox LineBox(ItemArt item, Color32[] check, Color32[] outline)
    {
        int minX = item.Width, minY = item.Height, maxX = 0, maxY = 0;
        Grow(check, item.Width, 1);
        Grow(outline, item.Width * Scale, Scale);
        return maxX <= minX || maxY <= minY ? new PixelBox(0, 0, 1, 1) : new PixelBox(minX, minY, maxX, maxY);

        void Grow(Color32[] pixels, int width, int scale)
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                if (pixels[i].a == 0) continue;
                int x = i % width / scale, y = i / width / scale;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, Math.Min(item.Width, x + 1));
                maxY = Math.Max(maxY, Math.Min(item.Height, y + 1));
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
    private readonly Lock _making = new();

    /// <summary>
    /// The sprites of the pictures, named for the item: item view, canvas view (+ "s") and pieces;
    /// made once and shared by every build while these pictures are kept, as the painting
    /// screen's line layers are. Their textures are held art of <paramref name="art"/>: a scene
    /// that goes gives their pixels back.
    /// </summary>
    public (Sprite ItemView, Sprite CanvasView, Sprite[] Pieces) Sprites(string name, ArtLibrary art)
    {
        lock (_making)
        {
            if (_sprites is { } made) return made;
            var half = new Vector2(0.5f, 0.5f);
            var ppu = 100f * Scale;
            var sprites = (ItemView.Sprite(name, half, ppu), CanvasView.Sprite(name + "s", half, 100f),
                Pieces.Select((p, i) => p.Image.Sprite($"{name}_piece{i + 1}", half, ppu)).ToArray());
            foreach (var s in sprites.Item3.Append(sprites.Item1).Append(sprites.Item2)) art.Hold(s.Texture);
            _sprites = sprites;
            return sprites;
        }
    }
}
