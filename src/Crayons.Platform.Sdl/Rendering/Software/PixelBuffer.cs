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
    private readonly bool _owned;

    public PixelBuffer(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a pixel buffer of {width}x{height}");
        Width = width;
        Height = height;
        Stride = width;
        Pixels = (uint*)NativeMemory.AllocZeroed((nuint)width * (nuint)height * 4);
        _owned = true;
    }

    public PixelBuffer(uint* pixels, int width, int height, int stride)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Stride = stride;
    }

    public uint* Row(int y) => Pixels + (long)y * Stride;

    public void Dispose()
    {
        if (_owned && Pixels is not null) NativeMemory.Free(Pixels);
        Pixels = null;
    }
}
