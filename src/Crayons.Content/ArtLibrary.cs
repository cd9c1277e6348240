using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Xml.Linq;
using Microsoft.Win32.SafeHandles;
using Crayons.Platform;
using Svg.Skia;

namespace Crayons.Content;

/// <summary>
/// The art under content/art/, baked from SVG. A plain SVG becomes a sprite named after its
/// file; an SVG with data-item="true" becomes a canvas item (see <see cref="ItemBaker"/>).
/// Bakes are cached on disk by the hash of their source, so only a changed file bakes again.
/// Read-only textures are shared by every engine; writable ones are copied for each use.
/// Art that may wait (see <see cref="Bake"/>) is read and checked at once but drawn later: by
/// <see cref="BakeRest"/> or on the thread that first asks for it, which waits for a bake
/// already under way elsewhere.
/// </summary>
public sealed class ArtLibrary
{
    // Bump when baking changes, so old cache entries are not used.
    private const string BakerVersion = "art-4";

    private static readonly Dictionary<string, ArtLibrary> Loaded = new();
    private static readonly Lock LoadLock = new();

    // filled before the library is handed out, then only read; each entry's art is made once, on whichever thread asks first
    private readonly Dictionary<string, SpriteEntry> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ItemEntry> _items = new(StringComparer.Ordinal);

    // the entries left to be drawn, in the order they are best baked in
    private readonly List<Func<object>> _later = new();

    private ArtLibrary() { }

    public IEnumerable<string> SpriteNames => _sprites.Keys;
    public IEnumerable<string> ItemNames => _items.Keys;

    /// <summary>How many sources were baked now and how many came from the cache.</summary>
    public int Baked => _baked;
    public int FromCache => _fromCache;
    private int _baked, _fromCache;

    /// <summary>How many sources wait to be drawn (see <see cref="BakeRest"/>).</summary>
    public int Waiting => _sprites.Values.Count(e => !e.Art.IsValueCreated) + _items.Values.Count(e => !e.Art.IsValueCreated);

    public bool HasSprite(string name) => _sprites.ContainsKey(name);
    public bool HasItem(string name) => _items.ContainsKey(name);

    /// <summary>The item's art, baked now if it still waits (or once the bake under way is done).</summary>
    internal ItemArt? GetItem(string name) => _items.TryGetValue(name, out var e) ? e.Art.Value : null;

    /// <summary>How many lines an item has, known without its pixels.</summary>
    internal int? LineCount(string name) => _items.TryGetValue(name, out var e) ? e.LineCount : null;

    /// <summary>Whether the sprite's picture is drawn already (else it is drawn when first asked for).</summary>
    public bool IsSpriteReady(string name) => _sprites.TryGetValue(name, out var e) && e.Art.IsValueCreated;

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
        _items[item].Art.Value.Lines.Select((l, i) =>
        {
            var n = $"{item}_line{i + 1}_";
            return (l.Check.Texture(n + "check"), l.Draw.Texture(n + "draw"), l.Normal.Texture(n + "normal"), l.Outline.Texture(n + "lineScale"));
        }).ToList();

    /// <summary>The lines of an item that turn about a pivot of their own (line numbers from 1).</summary>
    public IReadOnlyCollection<int> PivotedLines(string item) => _items[item].Art.Value.Pivots.Keys.ToArray();

    /// <summary>Each line's crayon colours.</summary>
    public IReadOnlyList<Color32[]> LineColors(string item) => _items[item].Art.Value.Lines.Select(l => l.Colors).ToList();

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
        _sprites.TryGetValue(sprite.Name, out var e) && e.Art.IsValueCreated && ReferenceEquals(e.Art.Value.Sprite, sprite) ? e.Art.Value.Backdrop : null;

    /// <summary>Whether the texture is the whole picture of a backdrop (see <see cref="Backdrops"/>).</summary>
    internal bool IsBackdrop(Texture2D texture)
    {
        lock (_itemSprites) return _backdrops.Contains(texture);
    }

    private readonly HashSet<Texture2D> _backdrops = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the game writes into the sprite's texture at run time.</summary>
    public bool IsWritable(string name) => _sprites.TryGetValue(name, out var e) && e.Writable;

    /// <summary>The sprite to put on a renderer: the shared one, or a fresh copy when it is writable.</summary>
    public Sprite? InstanceSprite(string name)
    {
        if (!_sprites.TryGetValue(name, out var e)) return null;
        var s = e.Art.Value;
        return s.Writable ? Copy(s.Sprite) : s.Sprite;
    }

    /// <summary>
    /// A sprite of its own over a copy of the art's pixels: read when first used, and let go again
    /// (once the renderer has them) until something writes to it, which makes them its own.
    /// </summary>
    internal static Sprite Copy(Sprite s)
    {
        var art = s.Texture;
        var t = new Texture2D(art.Width, art.Height, art.GetPixels32, art.Name);
        return new Sprite(s.Name, t, s.Rect, s.Pivot, s.PixelsPerUnit, s.Border) { UntrimmedPixelSize = s.UntrimmedPixelSize, TrimOffset = s.TrimOffset };
    }

    /// <summary>The art of a content folder, baked or read from the cache once per process.</summary>
    public static ArtLibrary Load(string contentRoot, string? cacheDir = null, Func<string, BakeWhen>? when = null)
    {
        contentRoot = Path.GetFullPath(contentRoot);
        lock (LoadLock)
        {
            if (Loaded.TryGetValue(contentRoot, out var had)) return had;
            var lib = Bake(contentRoot, cacheDir ?? DefaultCacheDir(contentRoot), when);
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

    /// <summary>
    /// Bakes every SVG of the folder, using and filling the cache in <paramref name="cacheDir"/>.
    /// A source not in the cache is drawn <paramref name="when"/> says (given its path from the
    /// content folder, such as "art/canvas3/c3_sun.svg"; by default now); it is read and checked
    /// now all the same, so its faults are thrown here.
    /// </summary>
    public static ArtLibrary Bake(string contentRoot, string cacheDir, Func<string, BakeWhen>? when = null)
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
            var file = Rel(contentRoot, paths[i]);
            try { results[i] = lib.BakeOne(file, paths[i], cacheDir, when?.Invoke(file) ?? BakeWhen.Now); }
            catch (Exception e) { faults[i] = e; }
        });
        if (faults.FirstOrDefault(f => f is not null) is { } fault)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();

        foreach (var r in results)
        {
            if (r.Item is not null) lib._items[r.Name] = r.Item;
            else lib._sprites[r.Name] = r.Sprite!;
        }
        // folder after folder, canvas 2 before canvas 10
        Func<object> Make(BakeResult r) => r.Item is not null ? () => r.Item.Art.Value : () => r.Sprite!.Art.Value;
        var waiting = results.Where(r => r.When != BakeWhen.Now).OrderBy(r => r.File, CanvasOrder.Instance).ToArray();
        var behind = waiting.Where(r => r.When == BakeWhen.Behind).Select(Make).ToArray();
        lib._later.AddRange(waiting.Select(Make));
        // a fault is met by whoever asks for the art, and told by BakeRest
        if (behind.Length > 0) BakeThreads.Run(behind, fault: null);
        return lib;
    }

    /// <summary>
    /// Bakes what still waits, side by side on other threads; art asked for meanwhile is baked by
    /// its asker or waited for. Called again, it returns the bake already under way; the task ends
    /// when all the art is drawn.
    /// A fault is left for the asker, who meets it as it would have at start; <paramref name="fault"/> hears of it.
    /// </summary>
    public Task BakeRest(Action<string>? fault = null)
    {
        lock (_later)
        {
            if (_bakeRest is not null) return _bakeRest;
            _bakeRest = BakeThreads.Run(_later.ToArray(), fault);
            return _bakeRest;
        }
    }

    private Task? _bakeRest;

    /// <summary>
    /// Bakes what still waits once the engine has shown the scene after its first (the menu, after
    /// the boot picture) for a few frames, so that the start has the machine to itself.
    /// </summary>
    public void BakeRestOnceShown(Engine engine, int frames = 3)
    {
        if (_later.Count == 0) return;
        var loads = 0;
        engine.Scenes.SceneLoaded += OnLoad;

        void OnLoad(string _)
        {
            if (++loads < 2) return;
            engine.Scenes.SceneLoaded -= OnLoad;
            var shown = 0;
            engine.AfterLateUpdate += Count;

            void Count()
            {
                if (++shown < frames) return;
                engine.AfterLateUpdate -= Count;
                BakeRest(m => engine.Log.Error("art baked late: " + m));
            }
        }
    }

    private static string Rel(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>Paths by folder, with a canvas folder's number read as a number (canvas2 before canvas10).</summary>
    private sealed class CanvasOrder : IComparer<string>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(string? a, string? b) => string.CompareOrdinal(Key(a!), Key(b!));

        private static string Key(string path) =>
            System.Text.RegularExpressions.Regex.Replace(path, @"\d+", m => m.Value.PadLeft(6, '0'));
    }

    private sealed record BakeResult(string Name, string File, BakeWhen When, ItemEntry? Item, SpriteEntry? Sprite);

    /// <summary>An item's line count, known at once, and its art, made once.</summary>
    private sealed record ItemEntry(int LineCount, Lazy<ItemArt> Art);

    /// <summary>Whether a sprite is written to, known at once, and its art, made once.</summary>
    private sealed record SpriteEntry(bool Writable, Lazy<SpriteArt> Art);

    private BakeResult BakeOne(string file, string path, string cacheDir, BakeWhen when)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var bytes = File.ReadAllBytes(path);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        XElement root;
        try { root = XElement.Parse(text); }
        catch (System.Xml.XmlException ex) { throw new ContentException(file, "", $"not valid SVG: {ex.Message}"); }

        var hash = Convert.ToHexString(Sha256.Hash([.. System.Text.Encoding.UTF8.GetBytes(BakerVersion), .. bytes]))[..24];
        var cacheFile = Path.Combine(cacheDir, $"{name}-{hash}.bin");
        if (root.Attribute("data-item")?.Value == "true")
        {
            // Pivots are read from the source each time: they are not pixels, and reading them is cheap.
            var item = ArtCache.ReadItem(cacheFile, name);
            if (item is not null)
            {
                Interlocked.Increment(ref _fromCache);
                item.Pivots = LinePivots.Read(file, root);
                return new BakeResult(name, file, BakeWhen.Now, new ItemEntry(item.Lines.Length, new Lazy<ItemArt>(item)), null);
            }
            // the shapes are read now, so a fault in them is found at start
            var svg = ItemSvg.Parse(file, text);
            var pivots = LinePivots.Read(file, root);
            var entry = new ItemEntry(svg.LineCount, new Lazy<ItemArt>(() =>
            {
                var baked = ItemBaker.Bake(name, svg);
                ArtCache.WriteItem(cacheFile, baked);
                // held as the cache holds it, deflated, unless the cache could not be written
                baked = ArtCache.ReadItem(cacheFile, name) ?? baked;
                baked.Pivots = pivots;
                Interlocked.Increment(ref _baked);
                return baked;
            }, LazyThreadSafetyMode.ExecutionAndPublication));
            if (when == BakeWhen.Now) _ = entry.Art.Value;
            return new BakeResult(name, file, when, entry, null);
        }
        var pivot = root.Attribute("data-pivot") is { } pv ? ParsePair(file, pv.Value) : new Vector2(0.5f, 0.5f);
        var ppu = root.Attribute("data-ppu") is { } pp ? float.Parse(pp.Value, CultureInfo.InvariantCulture) : 100f;
        var writable = root.Attribute("data-writable")?.Value == "true";
        // a backdrop runs on past the window on most window shapes; the part a window shows can be kept alone
        var backdrop = !writable && root.Attribute("data-cover")?.Value == "true";
        SpriteArt Made(Image image)
        {
            var art = new SpriteArt(Sprite.Create(image.Texture(name), pivot, ppu, name), writable, backdrop ? image : null);
            lock (_itemSprites)
            {
                _held.Add(art.Sprite.Texture);
                if (backdrop) _backdrops.Add(art.Sprite.Texture);
            }
            return art;
        }
        if (ArtCache.ReadImage(cacheFile) is { } cached)
        {
            Interlocked.Increment(ref _fromCache);
            return new BakeResult(name, file, BakeWhen.Now, null, new SpriteEntry(writable, new Lazy<SpriteArt>(Made(cached))));
        }
        // its size is read now, so a fault in it is found at start
        _ = ItemSvg.SvgSize(file, root);
        var sprite = new SpriteEntry(writable, new Lazy<SpriteArt>(() =>
        {
            var image = BakeSprite(file, root, text);
            ArtCache.WriteImage(cacheFile, image);
            var art = Made(ArtCache.ReadImage(cacheFile) ?? image);
            Interlocked.Increment(ref _baked);
            return art;
        }, LazyThreadSafetyMode.ExecutionAndPublication));
        if (when == BakeWhen.Now) _ = sprite.Art.Value;
        return new BakeResult(name, file, when, null, sprite);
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
        return Image.Deflated(w, h, box, r.Picture(n));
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

    /// <summary>Reads the entry's fields in place; a picture's deflated bytes are left where they lie in the file.</summary>
    private sealed class Reader(byte[] bytes, int at, SafeFileHandle file)
    {
        public int ReadInt32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public byte ReadByte() => Take(1)[0];

        /// <summary>The next <paramref name="n"/> bytes as a picture's, read from the file when it is inflated.</summary>
        public Zlib Picture(int n)
        {
            var start = at;
            Take(n);
            return Zlib.InFile(file, start, n);
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || at + n > bytes.Length) throw new EndOfStreamException();
            var slice = bytes.AsSpan(at, n);
            at += n;
            return slice;
        }

        public bool AtEnd => at == bytes.Length;
    }

    private static T? Read<T>(string file, byte kind, Func<Reader, T> read) where T : class
    {
        if (!File.Exists(file)) return null;
        SafeFileHandle? handle = null;
        try
        {
            // open for the run: the pictures are read from it each time one is inflated, so its
            // bytes are not held by the game between uses
            handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var bytes = ReadAll(handle);
            if (bytes.Length < 9 || BitConverter.ToInt32(bytes, 0) != Magic) return null;
            if (BitConverter.ToUInt32(bytes, 4) != Crc32.Compute(bytes.AsSpan(8)) || bytes[8] != kind) return null;
            var r = new Reader(bytes, 9, handle);
            var value = read(r);
            if (!r.AtEnd) return null;
            handle = null;
            return value;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            // A missing or damaged cache entry is baked again.
            return null;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    private static byte[] ReadAll(SafeFileHandle handle)
    {
        var length = RandomAccess.GetLength(handle);
        if (length > int.MaxValue) throw new InvalidDataException($"an art cache file of {length} bytes");
        var bytes = new byte[length];
        for (var n = 0; n < bytes.Length;)
        {
            var k = RandomAccess.Read(handle, bytes.AsSpan(n), n);
            if (k <= 0) throw new EndOfStreamException();
            n += k;
        }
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
