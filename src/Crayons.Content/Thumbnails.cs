using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Small pictures of the canvases for the suggestion strips, made from the canvases' own art so
/// a new canvas has them without any drawing: "j_k" is item k of canvas j in its reference
/// colouring with its outlines, "s" + j the whole canvas as a child first sees it coloured. A
/// canvas is the object "Canvas" + j + "Actions" of a scene or template, its items its children
/// "item" + k. Each picture keeps its item's size in the world at a lower pixel density, and is
/// made the first time something asks for it.
/// </summary>
public sealed partial class Thumbnails
{
    /// <summary>The longest side of an item thumbnail, in pixels.</summary>
    public const int ItemPixels = 160;
    /// <summary>Pixels per world unit of a canvas thumbnail.</summary>
    public const float CanvasPixelsPerUnit = 25f;
    /// <summary>The canvas frame every canvas is laid out in, in world units.</summary>
    public static readonly Vector2 CanvasFrame = new(11.52f, 7.68f);

    private readonly ArtLibrary _art;
    private readonly Dictionary<string, Lazy<Sprite?>> _made = new(StringComparer.Ordinal);

    private Thumbnails(ArtLibrary art) { _art = art; }

    public IEnumerable<string> Names => _made.Keys;

    public Sprite? Get(string name) => _made.TryGetValue(name, out var l) ? l.Value : null;

    /// <summary>Registers every thumbnail with the engine, to be made on first use.</summary>
    public void Install(Engine engine)
    {
        foreach (var name in _made.Keys) engine.Assets.AddSprite(name, () => Get(name));
    }

    [GeneratedRegex(@"^Canvas(\d+)Actions$")]
    private static partial Regex CanvasRoot();

    [GeneratedRegex(@"^item(\d+)$")]
    private static partial Regex ItemEntry();

    /// <summary>The thumbnails of every canvas found in the library's files. "s" + j drawn by hand in the art wins.</summary>
    internal static Thumbnails Of(ContentLibrary library)
    {
        var t = new Thumbnails(library.Art);
        // the files are read side by side (the window waits for this at start); the first file
        // in this order that lays out a canvas gives its thumbnail, as when read one by one
        var files = library.Templates.Values.Cast<ContentFile>().Concat(library.Scenes.Values).ToArray();
        var found = new SortedDictionary<int, CanvasLayout>[files.Length];
        var faults = new Exception?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                var own = new SortedDictionary<int, CanvasLayout>();
                using var doc = ContentReader.Parse(files[i].File, files[i].Text);
                var root = doc.RootElement;
                if (root.TryGetProperty("root", out var r)) Find(r, own);
                if (root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
                    foreach (var o in objects.EnumerateArray()) Find(o, own);
                found[i] = own;
            }
            catch (Exception e) { faults[i] = e; }
        });
        // the first fault in file order, as it is, as when read one by one
        if (faults.FirstOrDefault(f => f is not null) is { } fault)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
        var canvases = new SortedDictionary<int, CanvasLayout>();
        foreach (var own in found)
            foreach (var (j, layout) in own) canvases.TryAdd(j, layout);
        foreach (var (j, canvas) in canvases)
        {
            foreach (var item in canvas.Items)
                if (library.Art.HasItem(item.Art))
                    t._made[j + "_" + item.Number] = new Lazy<Sprite?>(() => t.ItemThumbnail(j + "_" + item.Number, item.Art));
            var whole = "s" + j;
            if (!library.Art.HasSprite(whole)) t._made[whole] = new Lazy<Sprite?>(() => t.CanvasThumbnail(whole, canvas));
        }
        return t;
    }

    private sealed record ItemPlace(int Number, string Art, Vector2 Position, Vector2 Scale, int Order);

    private sealed record CanvasLayout(string? Background, Vector2 BackgroundPosition, Vector2 BackgroundScale, List<ItemPlace> Items);

    private static void Find(JsonElement o, SortedDictionary<int, CanvasLayout> canvases)
    {
        if (o.ValueKind != JsonValueKind.Object) return;
        var name = Str(o, "name");
        if (name is not null && CanvasRoot().Match(name) is { Success: true } m && int.TryParse(m.Groups[1].Value, out var j) && !canvases.ContainsKey(j))
        {
            var layout = Layout(o);
            if (layout.Items.Count > 0) canvases[j] = layout;
        }
        if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray()) Find(c, canvases);
    }

    private static CanvasLayout Layout(JsonElement root)
    {
        string? bg = null;
        Vector2 bgPos = Vector2.Zero, bgScale = Vector2.One;
        var items = new List<ItemPlace>();
        if (root.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) continue;
                var name = Str(c, "name") ?? "";
                if (ItemEntry().Match(name) is { Success: true } m && Str(c, "item") is { } art && int.TryParse(m.Groups[1].Value, out var k))
                {
                    var order = c.TryGetProperty("sortingOrder", out var so) && so.TryGetInt32(out var v) ? v : 0;
                    items.Add(new ItemPlace(k, art, Vec(c, "position", 0f), Vec(c, "scale", 1f), order));
                }
                else if (name == "bg" && bg is null && SpriteOf(c) is { } sprite)
                {
                    bg = sprite;
                    bgPos = Vec(c, "position", 0f);
                    bgScale = Vec(c, "scale", 1f);
                }
            }
        items.Sort((a, b) => a.Number.CompareTo(b.Number));
        return new CanvasLayout(bg, bgPos, bgScale, items);
    }

    private static string? SpriteOf(JsonElement o)
    {
        if (!o.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array) return null;
        foreach (var c in comps.EnumerateArray())
            if (c.ValueKind == JsonValueKind.Object && Str(c, "type") == "SpriteRenderer" && Str(c, "Sprite") is { } s) return s;
        return null;
    }

    private static string? Str(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static Vector2 Vec(JsonElement o, string key, float fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return new Vector2(fallback);
        var n = v.EnumerateArray().Select(e => e.TryGetSingle(out var f) ? f : fallback).ToArray();
        return new Vector2(n.Length > 0 ? n[0] : fallback, n.Length > 1 ? n[1] : fallback);
    }

    // ---- drawing ----

    private Sprite? ItemThumbnail(string name, string art)
    {
        if (_art.GetItem(art) is not { } item) return null;
        var (pixels, box) = ItemPicture(item);
        var scale = MathF.Min(1f, ItemPixels / (float)Math.Max(box.W, box.H));
        var w = Math.Max(1, (int)MathF.Round(box.W * scale));
        var h = Math.Max(1, (int)MathF.Round(box.H * scale));
        var outPixels = Downsample(pixels, box.W, box.H, w, h);
        var texture = new Texture2D(w, h, outPixels, name);
        // the picture keeps the item's size in the world: fewer pixels to each unit
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), 100f * w / box.W, name);
    }

    private Sprite? CanvasThumbnail(string name, CanvasLayout canvas)
    {
        var w = (int)MathF.Round(CanvasFrame.X * CanvasPixelsPerUnit);
        var h = (int)MathF.Round(CanvasFrame.Y * CanvasPixelsPerUnit);
        var acc = new Vector4[w * h];
        if (canvas.Background is { } bg && _art.InstanceSprite(bg) is { } bgSprite)
        {
            var tex = bgSprite.Texture;
            Stamp(acc, w, h, Premultiply(tex.ReadPixels32), tex.Width, tex.Height, bgSprite.PixelsPerUnit,
                canvas.BackgroundPosition, canvas.BackgroundScale, bgSprite.Pivot);
        }
        foreach (var place in canvas.Items.OrderBy(i => i.Order))
        {
            if (_art.GetItem(place.Art) is not { } item) continue;
            var picture = new Vector4[item.Width * item.Height];
            foreach (var line in item.Lines) Over(picture, line.Normal, 1);
            foreach (var line in item.Lines) Over(picture, line.Outline, ItemBaker.OutlineScale);
            Stamp(acc, w, h, picture, item.Width, item.Height, 100f, place.Position, place.Scale, new Vector2(0.5f, 0.5f));
        }
        var texture = new Texture2D(w, h, Unpremultiply(acc), name);
        return Sprite.Create(texture, new Vector2(0.5f, 0.5f), CanvasPixelsPerUnit, name);
    }

    /// <summary>The item's lines coloured as the reference suggests, outlines on top, cut to what is drawn.</summary>
    private static (Vector4[] Pixels, (int X, int Y, int W, int H) Box) ItemPicture(ItemArt item)
    {
        var full = new Vector4[item.Width * item.Height];
        foreach (var line in item.Lines) Over(full, line.Normal, 1);
        foreach (var line in item.Lines) Over(full, line.Outline, ItemBaker.OutlineScale);
        var d = item.Drawn;
        int bw = d.MaxX - d.MinX, bh = d.MaxY - d.MinY;
        var cut = new Vector4[bw * bh];
        for (var y = 0; y < bh; y++)
            Array.Copy(full, (d.MinY + y) * item.Width + d.MinX, cut, y * bw, bw);
        return (cut, (d.MinX, d.MinY, bw, bh));
    }

    /// <summary>Lays <paramref name="layer"/> (item-sized, or <paramref name="scale"/> times finer) over the premultiplied picture.</summary>
    private static void Over(Vector4[] dst, Image layer, int scale)
    {
        var w = layer.Width / scale;
        var h = layer.Height / scale;
        var inv = 1f / (scale * scale * 255f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < scale; sy++)
                    for (var sx = 0; sx < scale; sx++)
                    {
                        var c = layer.Pixels[(y * scale + sy) * layer.Width + x * scale + sx];
                        var a = c.a / 255f;
                        sum += new Vector4(c.r * a, c.g * a, c.b * a, c.a);
                    }
                var src = sum * inv;
                var i = y * w + x;
                dst[i] = src + dst[i] * (1f - src.W);
            }
    }

    /// <summary>Draws a premultiplied picture into the canvas thumbnail at its place in the world (frame centre at the middle).</summary>
    private static void Stamp(Vector4[] acc, int w, int h, Vector4[] src, int sw, int sh, float srcPpu, Vector2 position, Vector2 scale, Vector2 pivot)
    {
        if (scale.X == 0f || scale.Y == 0f) return;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // two by two samples per thumbnail pixel
                var sum = Vector4.Zero;
                for (var s = 0; s < 4; s++)
                {
                    var wx = (x + 0.25f + 0.5f * (s & 1)) / CanvasPixelsPerUnit - CanvasFrame.X * 0.5f;
                    var wy = (y + 0.25f + 0.5f * (s >> 1)) / CanvasPixelsPerUnit - CanvasFrame.Y * 0.5f;
                    var px = (int)MathF.Floor((wx - position.X) / scale.X * srcPpu + pivot.X * sw);
                    var py = (int)MathF.Floor((wy - position.Y) / scale.Y * srcPpu + pivot.Y * sh);
                    if (px >= 0 && py >= 0 && px < sw && py < sh) sum += src[py * sw + px];
                }
                var c = sum * 0.25f;
                var i = y * w + x;
                acc[i] = c + acc[i] * (1f - c.W);
            }
    }

    /// <summary>Box-filters a premultiplied picture down to <paramref name="w"/> x <paramref name="h"/>.</summary>
    private static Color32[] Downsample(Vector4[] src, int sw, int sh, int w, int h)
    {
        var sum = new Vector4[w * h];
        var count = new int[w * h];
        for (var y = 0; y < sh; y++)
        {
            var ty = Math.Min(h - 1, y * h / sh);
            for (var x = 0; x < sw; x++)
            {
                var i = ty * w + Math.Min(w - 1, x * w / sw);
                sum[i] += src[y * sw + x];
                count[i]++;
            }
        }
        for (var i = 0; i < sum.Length; i++) if (count[i] > 0) sum[i] /= count[i];
        return Unpremultiply(sum);
    }

    private static Vector4[] Premultiply(ReadOnlySpan<Color32> pixels)
    {
        var result = new Vector4[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            var a = c.a / 255f;
            result[i] = new Vector4(c.r / 255f * a, c.g / 255f * a, c.b / 255f * a, a);
        }
        return result;
    }

    private static Color32[] Unpremultiply(Vector4[] pixels)
    {
        var result = new Color32[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (p.W <= 0f) continue;
            var k = 255f / p.W;
            result[i] = new Color32(Byte(p.X * k), Byte(p.Y * k), Byte(p.Z * k), Byte(p.W * 255f));
        }
        return result;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
