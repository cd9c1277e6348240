using System.Runtime.InteropServices;

namespace Crayons.Platform;

/// <summary>
/// A texture whose pixels live on the CPU as RGBA8, row after row from the lowest row upward
/// (pixel (x, y) is at index y * Width + x, y = 0 the bottom row). Writes mark a dirty
/// rectangle; <see cref="Apply"/> hands it to the renderer, which uploads only that rectangle.
/// Block reads and writes go through caller-provided spans, so a brush step allocates nothing;
/// a block's pixels are row after row from its lowest row, <c>w</c> pixels per row. A block
/// of width or height 0 does nothing; a block that leaves the texture is a caller's bug and throws.
/// Float colours convert to bytes by the fixed rule of <see cref="Color"/>.
/// A texture made from a <see cref="Texture2D(int, int, Func{Color32[]}, string)">source</see> (baked art
/// held compressed) reads its pixels on first use and can <see cref="Release"/> them while nothing
/// writes to it; it reads them again when asked.
/// </summary>
public sealed partial class Texture2D
{
    private Color32[]? _pixels;
    private Func<Color32[]>? _source;
    // where a texture made from a source came from, kept after writing made its pixels its own
    private Func<Color32[]>? _origin;
    private readonly Lock _loading = new();
    private int _dirtyXMin = int.MaxValue, _dirtyYMin = int.MaxValue, _dirtyXMax, _dirtyYMax;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
        MarkAllDirty();
    }

    public Texture2D(int width, int height, Color32[] pixels, string name = "")
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        Width = width;
        Height = height;
        Name = name;
        _pixels = pixels;
        MarkAllDirty();
    }

    /// <summary>
    /// A read-only texture whose pixels come from <paramref name="source"/> when first used (exactly
    /// width * height of them), and again after each <see cref="Release"/>. Writing to it makes its
    /// pixels its own: it is released no more.
    /// </summary>
    public Texture2D(int width, int height, Func<Color32[]> source, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        ArgumentNullException.ThrowIfNull(source);
        Width = width;
        Height = height;
        Name = name;
        _source = _origin = source;
        MarkAllDirty();
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool IsLoaded => _pixels is not null;

    /// <summary>Whether the pixels or the renderer's copy of them are held now.</summary>
    public bool IsHeld => _pixels is not null || RendererData is not null;

    /// <summary>Whether <see cref="Release"/> can let the pixels go: they come from a source and were never written.</summary>
    public bool IsReleasable => _source is not null;

    /// <summary>
    /// Lets go of the pixels of a texture made from a source, and of the renderer's copy, so both can
    /// be reclaimed; the next use reads them again. False, and nothing changes, for any other texture.
    /// </summary>
    public bool Release()
    {
        lock (_loading)
        {
            if (_source is null || (_pixels is null && RendererData is null)) return false;
            _pixels = null;
            RendererData = null;
            PendingUpload = null;
            _dirtyXMin = _dirtyYMin = int.MaxValue;
            _dirtyXMax = _dirtyYMax = 0;
            MarkAllDirty();
            return true;
        }
    }

    /// <summary>
    /// A texture made from a source goes back to what its source gives, whatever was written to it:
    /// its pixels and the renderer's copy are let go, read again when next used, and it can be
    /// <see cref="Release"/>d again. False, and nothing changes, for a texture with no source.
    /// </summary>
    public bool Revert()
    {
        lock (_loading)
        {
            if (_origin is null) return false;
            _source = _origin;
        }
        Release();
        return true;
    }

    /// <summary>
    /// The renderer has its copy: a texture made from a source lets its pixels go and keeps that
    /// copy. Whoever reads the pixels next reads them from the source again.
    /// </summary>
    internal bool DropPixels()
    {
        lock (_loading)
        {
            if (_source is null || _pixels is null) return false;
            _pixels = null;
            return true;
        }
    }

    /// <summary>The pixels, read from the source first if need be.</summary>
    private Color32[] Data => _pixels ?? Load();

    /// <summary>The pixels for writing: a texture made from a source keeps them from now on.</summary>
    private Color32[] Own
    {
        get
        {
            var p = Data;
            _source = null;
            return p;
        }
    }

    private Color32[] Load()
    {
        lock (_loading)
        {
            if (_pixels is not null) return _pixels;
            return _pixels = FromSource();
        }
    }

    private Color32[] FromSource()
    {
        var source = _source ?? throw new InvalidOperationException($"texture {Name} has neither pixels nor a source");
        var p = source();
        if (p.Length != Width * Height)
            throw new InvalidOperationException($"texture {Name}: its source gave {p.Length} pixels for {Width}x{Height}");
        return p;
    }

    public string Name { get; set; }
    /// <summary>Width in pixels. Changes only through <see cref="Reinitialize"/> or loading an image.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels. Changes only through <see cref="Reinitialize"/> or loading an image.</summary>
    public int Height { get; private set; }

    /// <summary>
    /// True for the engine's 8x8 stand-in that image loading returns for data it cannot decode
    /// (an unknown format, a corrupt or truncated file, an image over the size cap).
    /// </summary>
    public bool IsPlaceholder { get; internal set; }

    /// <summary>Bumped by every <see cref="Apply"/>; renderers compare it to know when to upload.</summary>
    public int Version { get; private set; }

    /// <summary>The rectangle changed since the renderer last took it (x, y, width, height), or null.</summary>
    public RectInt? PendingUpload { get; private set; }

    /// <summary>The pixels themselves (no copy), bottom row first. Call <see cref="MarkAllDirty"/> after writing.
    /// A span taken before the texture changes size keeps the old pixels.</summary>
    public Span<Color32> Pixels32 => Own;
    public ReadOnlySpan<Color32> ReadPixels32 => Data;

    /// <summary>The renderer's own data for this texture (a GPU handle); the engine never reads it.</summary>
    public object? RendererData { get; set; }

    public Color32 GetPixel32(int x, int y) => Data[y * Width + x];

    public void SetPixel32(int x, int y, Color32 c)
    {
        Own[y * Width + x] = c;
        MarkDirty(x, y, 1, 1);
    }

    public Color GetPixel(int x, int y) => Data[y * Width + x];

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c);

    // ---- blocks ----

    /// <summary>Reads the w x h block at (x, y) into <paramref name="destination"/> (at least w * h long).</summary>
    public void GetPixels32(int x, int y, int w, int h, Span<Color32> destination)
    {
        if (!CheckBlock(x, y, w, h, destination.Length)) return;
        var src = Data.AsSpan();
        for (var row = 0; row < h; row++)
            src.Slice((y + row) * Width + x, w).CopyTo(destination.Slice(row * w, w));
    }

    /// <summary>Reads the w x h block at (x, y) as float colours into <paramref name="destination"/>.</summary>
    public void GetPixels(int x, int y, int w, int h, Span<Color> destination)
    {
        if (!CheckBlock(x, y, w, h, destination.Length)) return;
        for (var row = 0; row < h; row++)
        {
            var src = Data.AsSpan((y + row) * Width + x, w);
            var dst = destination.Slice(row * w, w);
            for (var i = 0; i < src.Length; i++) dst[i] = src[i];
        }
    }

    /// <summary>Writes the w x h block at (x, y) from <paramref name="source"/> and marks it for upload.</summary>
    public void SetPixels32(int x, int y, int w, int h, ReadOnlySpan<Color32> source)
    {
        if (!CheckBlock(x, y, w, h, source.Length)) return;
        var dst = Own.AsSpan();
        for (var row = 0; row < h; row++)
            source.Slice(row * w, w).CopyTo(dst.Slice((y + row) * Width + x, w));
        MarkDirty(x, y, w, h);
    }

    /// <summary>Writes the w x h block at (x, y) from float colours and marks it for upload.</summary>
    public void SetPixels(int x, int y, int w, int h, ReadOnlySpan<Color> source)
    {
        if (!CheckBlock(x, y, w, h, source.Length)) return;
        for (var row = 0; row < h; row++)
        {
            var src = source.Slice(row * w, w);
            var dst = Own.AsSpan((y + row) * Width + x, w);
            for (var i = 0; i < src.Length; i++) dst[i] = src[i];
        }
        MarkDirty(x, y, w, h);
    }

    // ---- all pixels ----

    /// <summary>A copy of all pixels, bottom row first.</summary>
    /// <summary>A copy of all pixels, bottom row first. A texture not loaded reads its source for it without keeping the pixels.</summary>
    public Color32[] GetPixels32() => (Color32[])(_pixels ?? FromSource()).Clone();

    /// <summary>All pixels as float colours, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var all = new Color[Width * Height];
        GetPixels(0, 0, Width, Height, all);
        return all;
    }

    public void GetPixels32(Span<Color32> destination) => GetPixels32(0, 0, Width, Height, destination);
    public void GetPixels(Span<Color> destination) => GetPixels(0, 0, Width, Height, destination);

    /// <summary>Replaces all pixels (exactly Width * Height of them).</summary>
    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        RequireWhole(source.Length);
        SetPixels32(0, 0, Width, Height, source);
    }

    public void SetPixels(ReadOnlySpan<Color> source)
    {
        RequireWhole(source.Length);
        SetPixels(0, 0, Width, Height, source);
    }

    /// <summary>The pixels as RGBA bytes, 4 per pixel, bottom row first (no copy).</summary>
    public ReadOnlySpan<byte> RawBytes => MemoryMarshal.AsBytes(Data.AsSpan());

    /// <summary>
    /// Changes the size; the new pixels are transparent black and the whole texture is marked
    /// for upload.
    /// </summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        Replace(width, height, new Color32[width * height]);
    }

    /// <summary>Takes over another texture's size and pixels (an image just loaded). A new size
    /// drops the renderer's data, so the renderer makes a new copy of the right size.</summary>
    internal void Replace(int width, int height, Color32[] pixels)
    {
        if (width != Width || height != Height) RendererData = null;
        _pixels = pixels;
        _source = _origin = null;
        Width = width;
        Height = height;
        _dirtyXMin = _dirtyYMin = int.MaxValue;
        _dirtyXMax = _dirtyYMax = 0;
        PendingUpload = null;
        MarkAllDirty();
    }

    private bool CheckBlock(int x, int y, int w, int h, int spanLength)
    {
        if (w < 0 || h < 0) throw new ArgumentOutOfRangeException(nameof(w), $"block size {w}x{h} is negative");
        if (w == 0 || h == 0) return false;
        if (x < 0 || y < 0 || x > Width - w || y > Height - h)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x}, {y}, {w}x{h}) leaves the {Width}x{Height} texture");
        if (spanLength < w * h) throw new ArgumentException($"a {w}x{h} block needs {w * h} pixels, the buffer has {spanLength}");
        return true;
    }

    private void RequireWhole(int length)
    {
        if (length != Width * Height) throw new ArgumentException($"the texture has {Width * Height} pixels, the buffer {length}");
    }

    public void MarkAllDirty() => MarkDirty(0, 0, Width, Height);

    public void MarkDirty(int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        _dirtyXMin = Math.Min(_dirtyXMin, x);
        _dirtyYMin = Math.Min(_dirtyYMin, y);
        _dirtyXMax = Math.Max(_dirtyXMax, x + w);
        _dirtyYMax = Math.Max(_dirtyYMax, y + h);
    }

    /// <summary>Publishes the changed rectangle for upload.</summary>
    public void Apply()
    {
        if (_dirtyXMax <= _dirtyXMin || _dirtyYMax <= _dirtyYMin) return;
        var rect = new RectInt(_dirtyXMin, _dirtyYMin, _dirtyXMax - _dirtyXMin, _dirtyYMax - _dirtyYMin);
        PendingUpload = PendingUpload is RectInt p ? Union(p, rect) : rect;
        _dirtyXMin = _dirtyYMin = int.MaxValue;
        _dirtyXMax = _dirtyYMax = 0;
        Version++;
    }

    /// <summary>The renderer takes the rectangle to upload and clears it.</summary>
    public RectInt? TakePendingUpload()
    {
        var p = PendingUpload;
        PendingUpload = null;
        return p;
    }

    private static RectInt Union(RectInt a, RectInt b)
    {
        var x0 = Math.Min(a.X, b.X);
        var y0 = Math.Min(a.Y, b.Y);
        var x1 = Math.Max(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
}

public sealed partial class Texture2D
{
    /// <summary>The whole texture as a PNG file with alpha.</summary>
    public byte[] EncodeToPng() => Png.Encode(this);

    /// <summary>
    /// Loads PNG or JPEG data into this texture, which takes the image's size and pixels and is
    /// applied for upload. Data that cannot be decoded leaves the texture as it was and gives false.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        if (!ImageCodec.TryDecode(data, out var w, out var h, out var pixels, out _)) return false;
        Replace(w, h, pixels!);
        IsPlaceholder = false;
        Apply();
        return true;
    }

    /// <summary>Takes another texture's size and pixels (a copy of them), applied for upload.</summary>
    public void CopyFrom(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Replace(source.Width, source.Height, source.GetPixels32());
        Apply();
    }
}
