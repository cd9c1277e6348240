using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Xml.Linq;
using Crayons.Platform;
using Svg.Skia;

namespace Crayons.Content;

/// <summary>
/// The art under content/art/, baked from SVG. A plain SVG becomes a sprite named after its
/// file; an SVG with data-item="true" becomes a canvas item (see <see cref="ItemBaker"/>).
/// Bakes are cached on disk by the hash of their source, so only a changed file bakes again.
/// Read-only textures are shared by every engine; writable ones are copied for each use.
/// </summary>
public sealed class ArtLibrary
{
    // Bump when baking changes, so old cache entries are not used.
    private const string BakerVersion = "art-2";

    private static readonly Dictionary<string, ArtLibrary> Loaded = new();
    private static readonly Lock LoadLock = new();

    private readonly Dictionary<string, SpriteArt> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ItemArt> _items = new(StringComparer.Ordinal);

    private ArtLibrary() { }

    public IEnumerable<string> SpriteNames => _sprites.Keys;
    public IEnumerable<string> ItemNames => _items.Keys;

    /// <summary>How many sources were baked now and how many came from the cache.</summary>
    public int Baked { get; private set; }
    public int FromCache { get; private set; }

    public bool HasSprite(string name) => _sprites.ContainsKey(name);
    public bool HasItem(string name) => _items.ContainsKey(name);
    internal ItemArt? GetItem(string name) => _items.GetValueOrDefault(name);

    private readonly Dictionary<ItemArt, LineSprites[]> _itemSprites = new();

    /// <summary>Each line's check, draw, normal and outline textures, for previews and checks.</summary>
    public IReadOnlyList<(Texture2D Check, Texture2D Draw, Texture2D Normal, Texture2D Outline)> PreviewLines(string item) =>
        ItemSprites(_items[item]).Select(l => (l.Check.Texture, l.Draw.Texture, l.Normal.Texture, l.Outline.Texture)).ToList();

    /// <summary>The lines of an item that turn about a pivot of their own (line numbers from 1).</summary>
    public IReadOnlyCollection<int> PivotedLines(string item) => _items[item].Pivots.Keys.ToArray();

    /// <summary>Each line's crayon colours.</summary>
    public IReadOnlyList<Color32[]> LineColors(string item) => _items[item].Lines.Select(l => l.Colors).ToList();

    internal LineSprites[] ItemSprites(ItemArt item)
    {
        lock (_itemSprites)
        {
            if (_itemSprites.TryGetValue(item, out var had)) return had;
            var half = new Vector2(0.5f, 0.5f);
            var made = item.Lines.Select((l, i) =>
            {
                var n = $"{item.Name}_line{i + 1}_";
                return new LineSprites(
                    Sprite.Create(new Texture2D(l.Check.Width, l.Check.Height, l.Check.Pixels, n + "check"), half),
                    Sprite.Create(new Texture2D(l.Draw.Width, l.Draw.Height, l.Draw.Pixels, n + "draw"), half),
                    Sprite.Create(new Texture2D(l.Normal.Width, l.Normal.Height, l.Normal.Pixels, n + "normal"), half),
                    Sprite.Create(new Texture2D(l.Outline.Width, l.Outline.Height, l.Outline.Pixels, n + "lineScale"), half, 100f * ItemBaker.OutlineScale));
            }).ToArray();
            _itemSprites[item] = made;
            return made;
        }
    }

    /// <summary>Whether the game writes into the sprite's texture at run time.</summary>
    public bool IsWritable(string name) => _sprites.TryGetValue(name, out var s) && s.Writable;

    /// <summary>The sprite to put on a renderer: the shared one, or a fresh copy when it is writable.</summary>
    public Sprite? InstanceSprite(string name)
    {
        if (!_sprites.TryGetValue(name, out var s)) return null;
        return s.Writable ? Copy(s.Sprite) : s.Sprite;
    }

    internal static Sprite Copy(Sprite s)
    {
        var t = new Texture2D(s.Texture.Width, s.Texture.Height, s.Texture.ReadPixels32.ToArray(), s.Texture.Name);
        return new Sprite(s.Name, t, s.Rect, s.Pivot, s.PixelsPerUnit, s.Border);
    }

    /// <summary>The art of a content folder, baked or read from the cache once per process.</summary>
    public static ArtLibrary Load(string contentRoot, string? cacheDir = null)
    {
        contentRoot = Path.GetFullPath(contentRoot);
        lock (LoadLock)
        {
            if (Loaded.TryGetValue(contentRoot, out var had)) return had;
            var lib = Bake(contentRoot, cacheDir ?? DefaultCacheDir(contentRoot));
            Loaded[contentRoot] = lib;
            return lib;
        }
    }

    /// <summary>content/.cache/art when it can be written, else the user's cache folder.</summary>
    public static string DefaultCacheDir(string contentRoot)
    {
        var local = Path.Combine(contentRoot, ".cache", "art");
        try
        {
            Directory.CreateDirectory(local);
            var probe = Path.Combine(local, ".probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return local;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var home = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(home)) home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(home, "crayons", "art");
        }
    }

    /// <summary>Bakes every SVG of the folder, using and filling the cache in <paramref name="cacheDir"/>.</summary>
    public static ArtLibrary Bake(string contentRoot, string cacheDir)
    {
        var lib = new ArtLibrary();
        var artDir = Path.Combine(contentRoot, "art");
        if (!Directory.Exists(artDir)) return lib;
        Directory.CreateDirectory(cacheDir);
        var paths = Directory.EnumerateFiles(artDir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
            if (!names.Add(Path.GetFileNameWithoutExtension(path)))
                throw new ContentException(Rel(contentRoot, path), "", $"a second picture named '{Path.GetFileNameWithoutExtension(path)}'");

        // Each source bakes on its own; the results go in by file order, and the first fault in that order is reported.
        var results = new BakeResult[paths.Length];
        var faults = new Exception?[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            try { results[i] = BakeOne(Rel(contentRoot, paths[i]), paths[i], cacheDir); }
            catch (Exception e) { faults[i] = e; }
        });
        if (faults.FirstOrDefault(f => f is not null) is { } fault)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();

        foreach (var r in results)
        {
            if (r.FromCache) lib.FromCache++; else lib.Baked++;
            if (r.Item is not null) lib._items[r.Name] = r.Item;
            else lib._sprites[r.Name] = r.Sprite!;
        }
        return lib;
    }

    private static string Rel(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    private sealed record BakeResult(string Name, bool FromCache, ItemArt? Item, SpriteArt? Sprite);

    private static BakeResult BakeOne(string file, string path, string cacheDir)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var bytes = File.ReadAllBytes(path);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        XElement root;
        try { root = XElement.Parse(text); }
        catch (System.Xml.XmlException ex) { throw new ContentException(file, "", $"not valid SVG: {ex.Message}"); }

        var hash = Convert.ToHexString(SHA256.HashData([.. System.Text.Encoding.UTF8.GetBytes(BakerVersion), .. bytes]))[..24];
        var cacheFile = Path.Combine(cacheDir, $"{name}-{hash}.bin");
        if (root.Attribute("data-item")?.Value == "true")
        {
            var item = ArtCache.ReadItem(cacheFile, name);
            var fromCache = item is not null;
            if (item is null)
            {
                item = ItemBaker.Bake(name, file, text);
                ArtCache.WriteItem(cacheFile, item);
            }
            // Pivots are read from the source each time: they are not pixels, and reading them is cheap.
            item.Pivots = LinePivots.Read(file, root);
            return new BakeResult(name, fromCache, item, null);
        }
        var image = ArtCache.ReadImage(cacheFile);
        var cached = image is not null;
        if (image is null)
        {
            image = BakeSprite(file, root, text);
            ArtCache.WriteImage(cacheFile, image);
        }
        var pivot = root.Attribute("data-pivot") is { } pv ? ParsePair(file, pv.Value) : new Vector2(0.5f, 0.5f);
        var ppu = root.Attribute("data-ppu") is { } pp ? float.Parse(pp.Value, CultureInfo.InvariantCulture) : 100f;
        var texture = new Texture2D(image.Width, image.Height, image.Pixels, name);
        return new BakeResult(name, cached, null, new SpriteArt(Sprite.Create(texture, pivot, ppu, name), root.Attribute("data-writable")?.Value == "true"));
    }

    private static Image BakeSprite(string file, XElement root, string text)
    {
        var (w, h) = ItemSvg.SvgSize(file, root);
        using var svg = new SKSvg();
        var picture = svg.FromSvg(text) ?? throw new ContentException(file, "", "the SVG draws nothing");
        var bounds = picture.CullRect;
        var pixels = ItemBaker.Render(w, h, 1f, canvas =>
        {
            // The picture is in the SVG's own units; fit it to the pixel size given.
            var vb = root.Attribute("viewBox")?.Value;
            if (vb is not null)
            {
                var n = vb.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                if (n.Length == 4 && n[2] > 0 && n[3] > 0 && (MathF.Abs(bounds.Width - w) > 0.5f || MathF.Abs(bounds.Height - h) > 0.5f))
                    canvas.Scale(w / bounds.Width, h / bounds.Height);
            }
            canvas.DrawPicture(picture);
        });
        return new Image(w, h, pixels);
    }

    private static Vector2 ParsePair(string file, string text)
    {
        var n = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (n.Length != 2) throw new ContentException(file, "", $"data-pivot wants two numbers, found \"{text}\"");
        return new Vector2(float.Parse(n[0], CultureInfo.InvariantCulture), float.Parse(n[1], CultureInfo.InvariantCulture));
    }

    private sealed record SpriteArt(Sprite Sprite, bool Writable);
}

/// <summary>Baked pictures on disk: raw RGBA8 rows, deflated, written atomically.</summary>
internal static class ArtCache
{
    private const int Magic = 0x41525943; // "CYRA"

    public static Image? ReadImage(string file) => Read(file, r => ReadImage(r));

    public static void WriteImage(string file, Image image) => Write(file, w => WriteImage(w, image));

    public static ItemArt? ReadItem(string file, string name) => Read(file, r =>
    {
        var width = r.ReadInt32();
        var height = r.ReadInt32();
        var lines = new LineArt[r.ReadInt32()];
        for (var j = 0; j < lines.Length; j++)
        {
            var colors = new Color32[r.ReadInt32()];
            for (var k = 0; k < colors.Length; k++) colors[k] = new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            var check = ReadImage(r);
            var draw = new Color32[check.Pixels.Length];
            for (var i = 0; i < draw.Length; i++) if (check.Pixels[i].a != 0) draw[i] = Color32.White;
            lines[j] = new LineArt
            {
                Check = check,
                Draw = new Image(check.Width, check.Height, draw),
                Normal = ReadImage(r),
                Outline = ReadImage(r),
                Colors = colors,
            };
        }
        return new ItemArt { Name = name, Width = width, Height = height, Lines = lines };
    });

    public static void WriteItem(string file, ItemArt item) => Write(file, w =>
    {
        w.Write(item.Width);
        w.Write(item.Height);
        w.Write(item.Lines.Length);
        foreach (var line in item.Lines)
        {
            w.Write(line.Colors.Length);
            foreach (var c in line.Colors) { w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a); }
            WriteImage(w, line.Check);
            WriteImage(w, line.Normal);
            WriteImage(w, line.Outline);
        }
    });

    private static Image ReadImage(BinaryReader r)
    {
        var w = r.ReadInt32();
        var h = r.ReadInt32();
        var pixels = new Color32[w * h];
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
        r.BaseStream.ReadExactly(bytes);
        return new Image(w, h, pixels);
    }

    private static void WriteImage(BinaryWriter w, Image image)
    {
        w.Write(image.Width);
        w.Write(image.Height);
        w.Flush();
        w.BaseStream.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(image.Pixels.AsSpan()));
    }

    private static T? Read<T>(string file, Func<BinaryReader, T> read) where T : class
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var fs = File.OpenRead(file);
            using var z = new ZLibStream(fs, CompressionMode.Decompress);
            using var buffered = new BufferedStream(z, 1 << 16);
            using var r = new BinaryReader(buffered);
            if (r.ReadInt32() != Magic) return null;
            return read(r);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            // A damaged cache entry is baked again.
            return null;
        }
    }

    private static void Write(string file, Action<BinaryWriter> write)
    {
        var temp = file + "." + Environment.ProcessId + "." + Stopwatch.GetTimestamp() + ".tmp";
        try
        {
            using (var fs = File.Create(temp))
            using (var z = new ZLibStream(fs, CompressionLevel.Fastest))
            using (var w = new BinaryWriter(z))
            {
                w.Write(Magic);
                write(w);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a cache the art is simply baked again next time.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
