namespace Crayons.Platform;

/// <summary>
/// A texture whose pixels live on the CPU as RGBA8, row after row from the lowest row upward
/// (pixel (x, y) is at index y * Width + x, y = 0 the bottom row). Writes mark a dirty
/// rectangle; <see cref="Apply"/> hands it to the renderer, which uploads only that rectangle.
/// </summary>
public sealed partial class Texture2D
{
    private readonly Color32[] _pixels;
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

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped by every <see cref="Apply"/>; renderers compare it to know when to upload.</summary>
    public int Version { get; private set; }

    /// <summary>The rectangle changed since the renderer last took it (x, y, width, height), or null.</summary>
    public RectInt? PendingUpload { get; private set; }

    /// <summary>The pixels themselves (no copy), bottom row first. Call <see cref="MarkAllDirty"/> after writing.</summary>
    public Span<Color32> Pixels32 => _pixels;
    public ReadOnlySpan<Color32> ReadPixels32 => _pixels;

    /// <summary>The renderer's own data for this texture (a GPU handle); the engine never reads it.</summary>
    public object? RendererData { get; set; }

    public Color32 GetPixel32(int x, int y) => _pixels[y * Width + x];

    public void SetPixel32(int x, int y, Color32 c)
    {
        _pixels[y * Width + x] = c;
        MarkDirty(x, y, 1, 1);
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
