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

    public void Dispose()
    {
        if (_block is not null && Pixels is not null) NativeMemory.Free(_block);
        Pixels = null;
    }
}
