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
    private const string BakerVersion = "art-4";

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

    // every texture of held art handed out, so what no scene shows can let its pixels go
    private readonly List<Texture2D> _held = new();

    // textures made from this art elsewhere, whose maker may let them go: followed only while they live
    private readonly List<WeakReference<Texture2D>> _heldElsewhere = new();

    /// <summary>
    /// Lets every texture of this art that is not in <paramref name="inUse"/> give back its pixels
    /// (and the renderer's copy); they are read again when next drawn. Returns how many did.
    /// </summary>
    public int ReleaseExcept(IReadOnlySet<Texture2D> inUse)
    {
        lock (_itemSprites)
        {
            var n = 0;
            foreach (var t in _held)
                if (!inUse.Contains(t) && t.Release()) n++;
            _heldElsewhere.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in _heldElsewhere)
                if (w.TryGetTarget(out var t) && !inUse.Contains(t) && t.Release()) n++;
            return n;
        }
    }

    /// <summary>
    /// A texture made from this art elsewhere (the assembly screen's pictures), given back as the
    /// rest is; it is not kept alive here, so its maker can let it go.
    /// </summary>
    internal void Hold(Texture2D texture)
    {
        lock (_itemSprites) _heldElsewhere.Add(new WeakReference<Texture2D>(texture));
    }

    /// <summary>How many textures of this art have their pixels in memory now.</summary>
    public int LoadedTextures
    {
        get
        {
            lock (_itemSprites) return _held.Count(t => t.IsLoaded) + _heldElsewhere.Count(w => w.TryGetTarget(out var t) && t.IsLoaded);
        }
    }

    /// <summary>Each line's check, draw, normal and outline textures, whole, for previews and checks.</summary>
    public IReadOnlyList<(Texture2D Check, Texture2D Draw, Texture2D Normal, Texture2D Outline)> PreviewLines(string item) =>
        _items[item].Lines.Select((l, i) =>
        {
            var n = $"{item}_line{i + 1}_";
            return (l.Check.Texture(n + "check"), l.Draw.Texture(n + "draw"), l.Normal.Texture(n + "normal"), l.Outline.Texture(n + "lineScale"));
        }).ToList();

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
                // the layers only shown keep just the box of what they draw
                return new LineSprites(
                    Sprite.Create(l.Check.Texture(n + "check"), half),
                    Sprite.Create(l.Draw.Texture(n + "draw"), half),
                    l.Normal.Sprite(n + "normal", half),
                    l.Outline.Sprite(n + "lineScale", half, 100f * ItemBaker.OutlineScale));
            }).ToArray();
            foreach (var l in made) _held.AddRange([l.Check.Texture, l.Draw.Texture, l.Normal.Texture, l.Outline.Texture]);
            _itemSprites[item] = made;
            return made;
        }
    }

    /// <summary>The picture of a shared backdrop sprite (one that may run past the window, never written to); null for any other sprite.</summary>
    internal Image? BackdropOf(Sprite sprite) =>
        _sprites.TryGetValue(sprite.Name, out var s) && ReferenceEquals(s.Sprite, sprite) ? s.Backdrop : null;

    /// <summary>Whether the texture is the whole picture of a backdrop (see <see cref="Backdrops"/>).</summary>
    internal bool IsBackdrop(Texture2D texture) => _backdrops.Contains(texture);

    private readonly HashSet<Texture2D> _backdrops = new(ReferenceEqualityComparer.Instance);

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
        var t = new Texture2D(s.Texture.Width, s.Texture.Height, s.Texture.GetPixels32(), s.Texture.Name);
        return new Sprite(s.Name, t, s.Rect, s.Pivot, s.PixelsPerUnit, s.Border) { UntrimmedPixelSize = s.UntrimmedPixelSize, TrimOffset = s.TrimOffset };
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
            else
            {
                lib._sprites[r.Name] = r.Sprite!;
                lib._held.Add(r.Sprite!.Sprite.Texture);
                if (r.Sprite.Backdrop is not null) lib._backdrops.Add(r.Sprite.Sprite.Texture);
            }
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
                // held as the cache holds it, deflated, unless the cache could not be written
                item = ArtCache.ReadItem(cacheFile, name) ?? item;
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
            image = ArtCache.ReadImage(cacheFile) ?? image;
        }
        var pivot = root.Attribute("data-pivot") is { } pv ? ParsePair(file, pv.Value) : new Vector2(0.5f, 0.5f);
        var ppu = root.Attribute("data-ppu") is { } pp ? float.Parse(pp.Value, CultureInfo.InvariantCulture) : 100f;
        var texture = image.Texture(name);
        var writable = root.Attribute("data-writable")?.Value == "true";
        // a backdrop runs on past the window on most window shapes; the part a window shows can be kept alone
        var backdrop = !writable && root.Attribute("data-cover")?.Value == "true";
        return new BakeResult(name, cached, null, new SpriteArt(Sprite.Create(texture, pivot, ppu, name), writable, backdrop ? image : null));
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

    private sealed record SpriteArt(Sprite Sprite, bool Writable, Image? Backdrop);
}

/// <summary>
/// Baked pictures on disk, written atomically: a header, the CRC-32 of the rest, then each picture
/// as its size and its pixels deflated on their own, so the game can keep them deflated and inflate
/// one when a scene needs it. An item's entry also holds what the game needs before its pixels: its
/// size, each line's colours, and the box of what it draws.
/// </summary>
internal static class ArtCache
{
    private const int Magic = 0x32525943; // "CYR2"
    private const byte SpriteKind = 0, ItemKind = 1;

    public static Image? ReadImage(string file) => Read(file, SpriteKind, r => ReadImage(r));

    public static void WriteImage(string file, Image image) => Write(file, SpriteKind, w => WriteImage(w, image));

    public static ItemArt? ReadItem(string file, string name) => Read(file, ItemKind, r =>
    {
        var width = r.ReadInt32();
        var height = r.ReadInt32();
        var drawn = new PixelBox(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        var lines = new LineArt[r.ReadInt32()];
        for (var j = 0; j < lines.Length; j++)
        {
            var colors = new Color32[r.ReadInt32()];
            for (var k = 0; k < colors.Length; k++) colors[k] = new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            var check = ReadImage(r);
            lines[j] = new LineArt
            {
                Check = check,
                Draw = Image.Derived(check.Width, check.Height, () => DrawFrom(check.Pixels)),
                Normal = ReadImage(r),
                Outline = ReadImage(r),
                Colors = colors,
            };
        }
        return new ItemArt { Name = name, Width = width, Height = height, Lines = lines, Drawn = drawn };
    });

    public static void WriteItem(string file, ItemArt item) => Write(file, ItemKind, w =>
    {
        w.Write(item.Width);
        w.Write(item.Height);
        var d = item.Drawn;
        w.Write(d.MinX); w.Write(d.MinY); w.Write(d.MaxX); w.Write(d.MaxY);
        w.Write(item.Lines.Length);
        foreach (var line in item.Lines)
        {
            w.Write(line.Colors.Length);
            foreach (var c in line.Colors) { w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a); }
            WriteImage(w, line.Check);
            WriteImage(w, line.Normal, trim: true);
            WriteImage(w, line.Outline, trim: true);
        }
    });

    /// <summary>The paint layer as a line starts: opaque white exactly where its region map is paintable.</summary>
    public static Color32[] DrawFrom(Color32[] check)
    {
        var draw = new Color32[check.Length];
        for (var i = 0; i < draw.Length; i++) if (check[i].a != 0) draw[i] = Color32.White;
        return draw;
    }

    private static Image ReadImage(Reader r)
    {
        var w = r.ReadInt32();
        var h = r.ReadInt32();
        var box = new RectInt(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        var n = r.ReadInt32();
        if (w <= 0 || h <= 0 || (long)w * h > 1 << 26 || box.X < 0 || box.Y < 0 || box.Width < 0 || box.Height < 0
            || box.X + box.Width > w || box.Y + box.Height > h)
            throw new InvalidDataException($"a {w}x{h} picture with a box {box}");
        return Image.Deflated(w, h, box, r.Take(n));
    }

    /// <summary>A picture's size, the box of it that is kept (trimmed to what it draws, or whole) and that box deflated.</summary>
    private static void WriteImage(BinaryWriter w, Image image, bool trim = false)
    {
        var box = trim ? image.Drawn(margin: 1) : new RectInt(0, 0, image.Width, image.Height);
        var packed = image.Deflate(box);
        w.Write(image.Width);
        w.Write(image.Height);
        w.Write(box.X); w.Write(box.Y); w.Write(box.Width); w.Write(box.Height);
        w.Write(packed.Length);
        w.Write(packed);
    }

    /// <summary>Reads the entry's fields in place; pictures are slices of the file's bytes.</summary>
    private sealed class Reader(byte[] bytes, int at)
    {
        public int ReadInt32()
        {
            var v = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4).Span);
            return v;
        }

        public byte ReadByte() => Take(1).Span[0];

        public ReadOnlyMemory<byte> Take(int n)
        {
            if (n < 0 || at + n > bytes.Length) throw new EndOfStreamException();
            var slice = bytes.AsMemory(at, n);
            at += n;
            return slice;
        }

        public bool AtEnd => at == bytes.Length;
    }

    private static T? Read<T>(string file, byte kind, Func<Reader, T> read) where T : class
    {
        if (!File.Exists(file)) return null;
        try
        {
            var bytes = ReadPinned(file);
            if (bytes.Length < 9 || BitConverter.ToInt32(bytes, 0) != Magic) return null;
            if (BitConverter.ToUInt32(bytes, 4) != Crc32.Compute(bytes.AsSpan(8)) || bytes[8] != kind) return null;
            var r = new Reader(bytes, 9);
            var value = read(r);
            return r.AtEnd ? value : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            // A missing or damaged cache entry is baked again.
            return null;
        }
    }

    /// <summary>
    /// The file's bytes, kept for the whole run as the art's deflated pictures: pinned, so the
    /// heap's compactions, which move what scenes leave behind, do not copy them over and over.
    /// </summary>
    private static byte[] ReadPinned(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var bytes = GC.AllocateUninitializedArray<byte>(checked((int)fs.Length), pinned: true);
        fs.ReadExactly(bytes);
        return bytes;
    }

    private static void Write(string file, byte kind, Action<BinaryWriter> write)
    {
        var temp = file + "." + Environment.ProcessId + "." + Stopwatch.GetTimestamp() + ".tmp";
        try
        {
            using var payload = new MemoryStream();
            using (var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                w.Write(kind);
                write(w);
            }
            var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
            using (var fs = File.Create(temp))
            {
                Span<byte> head = stackalloc byte[8];
                BitConverter.TryWriteBytes(head, Magic);
                BitConverter.TryWriteBytes(head[4..], Crc32.Compute(body));
                fs.Write(head);
                fs.Write(body);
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
