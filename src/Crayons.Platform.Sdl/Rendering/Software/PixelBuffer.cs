using System.Runtime.InteropServices;

namespace Crayons.Platform.Sdl;

/// <summary>
/// A block of 32-bit premultiplied pixels, rows from the top, alpha in the fourth byte (the other
/// three in the order of the window the device draws to). Either its own memory, given back on
/// dispose, or a window's, borrowed.
/// </summary>
internal sealed unsafe class PixelBuffer : IDisposable
{
    public uint* Pixels { get; private set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels from the start of one row to the next.</summary>
    public int Stride { get; }
    /// <summary>
    /// Pixels all round that repeat the nearest edge pixel (see <see cref="Update"/>), so that
    /// filtering reads half a pixel beyond the edges without clamping.
    /// </summary>
    public int Border { get; }
    private readonly uint* _block;

    public PixelBuffer(int width, int height, int border = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a pixel buffer of {width}x{height}");
        if (border is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(border), $"a border of {border} pixels (0 or 1)");
        Width = width;
        Height = height;
        Border = border;
        Stride = width + 2 * border;
        _block = (uint*)NativeMemory.AllocZeroed((nuint)Stride * (nuint)(height + 2 * border) * 4);
        Pixels = _block + border * Stride + border;
    }

    public PixelBuffer(uint* pixels, int width, int height, int stride)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Stride = stride;
    }

    public uint* Row(int y) => Pixels + (long)y * Stride;

    /// <summary>After the pixels of <paramref name="changed"/> were written: the border beside them follows.</summary>
    public void Update(RectInt changed)
    {
        _cores.Clear();
        _updates++;
        if (Border == 0) return;
        int x0 = Math.Max(0, changed.X), x1 = Math.Min(Width, changed.X + changed.Width);
        int y0 = Math.Max(0, changed.Y), y1 = Math.Min(Height, changed.Y + changed.Height);
        if (x1 <= x0 || y1 <= y0) return;
        for (var y = y0; y < y1; y++)
        {
            var row = Row(y);
            if (x0 == 0) row[-1] = row[0];
            if (x1 == Width) row[Width] = row[Width - 1];
        }
        var bytes = (long)Stride * 4;
        if (y0 == 0) Buffer.MemoryCopy(Row(0) - 1, Row(-1) - 1, bytes, bytes);
        if (y1 == Height) Buffer.MemoryCopy(Row(Height - 1) - 1, Row(Height) - 1, bytes, bytes);
    }

    private readonly Dictionary<RectInt, OpaqueShape?> _cores = new();
    private int _updates;

    /// <summary>
    /// Texels round the middle of <paramref name="region"/> that are all opaque (null where its
    /// middle is not, or where a large region's pixels change too often to be worth looking at):
    /// what a sprite of that region hides for certain. Found once a version of the pixels, on the
    /// thread that draws; an octagon where its pixels seldom change, else the largest rectangle
    /// found from the middle row outward.
    /// </summary>
    public OpaqueShape? OpaqueCore(RectInt region)
    {
        int x0 = Math.Max(0, region.X), y0 = Math.Max(0, region.Y);
        int x1 = Math.Min(Width, region.X + region.Width), y1 = Math.Min(Height, region.Y + region.Height);
        if (x1 - x0 < 4 || y1 - y0 < 4) return null;
        if ((long)(x1 - x0) * (y1 - y0) > 512 * 512 && _updates > 8) return null;
        region = new RectInt(x0, y0, x1 - x0, y1 - y0);
        if (_cores.TryGetValue(region, out var known)) return known;
        if (_cores.Count > 4096) _cores.Clear();
        OpaqueShape? core;
        // pixels that change often (paint) are looked at the quick way, each version anew
        if (_updates <= 8) core = OpaqueShape.Find(region, new Alpha(this));
        else core = FindCore(region) is RectInt r ? OpaqueShape.Rectangle(r) : null;
        return _cores[region] = core;
    }

    // the opaque run of each row through the middle column, then the band of rows round the
    // middle row whose common run makes the largest rectangle
    private RectInt? FindCore(RectInt region)
    {
        int rx0 = region.X, ry0 = region.Y, rx1 = region.X + region.Width, ry1 = region.Y + region.Height;
        int cx = rx0 + region.Width / 2, cy = ry0 + region.Height / 2;
        static bool Opaque(uint p) => p >> 24 == 255;
        if (!Opaque(Row(cy)[cx])) return null;
        int top = cy, bottom = cy;
        for (var y = cy; y >= ry0 && Opaque(Row(y)[cx]); y--) top = y;
        for (var y = cy; y < ry1 && Opaque(Row(y)[cx]); y++) bottom = y;
        var left = new int[bottom - top + 1];
        var right = new int[bottom - top + 1];
        for (var y = top; y <= bottom; y++)
        {
            var row = Row(y);
            int l = cx, r = cx;
            while (l > rx0 && Opaque(row[l - 1])) l--;
            while (r < rx1 - 1 && Opaque(row[r + 1])) r++;
            (left[y - top], right[y - top]) = (l, r + 1);
        }
        RectInt? best = null;
        long bestArea = 0;
        int lo = left[cy - top], hi = right[cy - top];
        for (var k = 0; cy - k >= top && cy + k <= bottom; k++)
        {
            lo = Math.Max(lo, Math.Max(left[cy - k - top], left[cy + k - top]));
            hi = Math.Min(hi, Math.Min(right[cy - k - top], right[cy + k - top]));
            var area = (long)(hi - lo) * (2 * k + 1);
            if (area > bestArea) { bestArea = area; best = new RectInt(lo, cy - k, hi - lo, 2 * k + 1); }
        }
        return best is { Width: >= 2, Height: >= 2 } ? best : null;
    }

    private readonly struct Alpha(PixelBuffer pixels) : OpaqueShape.IAlpha
    {
        public bool Opaque(int x, int y) => pixels.Row(y)[x] >> 24 == 255;
    }

    public void Dispose()
    {
        if (_block is not null && Pixels is not null) NativeMemory.Free(_block);
        Pixels = null;
    }
}
