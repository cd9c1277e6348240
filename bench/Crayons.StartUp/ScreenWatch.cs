using System.Runtime.InteropServices;

namespace Crayons.StartUp;

/// <summary>
/// Reads what an X display shows, as often as it can: a coarse grid of the root window's pixels
/// is enough to tell an empty screen, a first frame and a settled one apart.
/// </summary>
internal sealed unsafe class ScreenWatch : IDisposable
{
    private const int Step = 8;
    private readonly nint _display;
    private readonly nuint _root;

    private ScreenWatch(nint display, int width, int height)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The display, once its server answers (null after <paramref name="wait"/>).</summary>
    public static ScreenWatch? Open(string display, int width, int height, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < until)
        {
            var d = XOpenDisplay(display);
            if (d != 0) return new ScreenWatch(d, width, height);
            Thread.Sleep(20);
        }
        return null;
    }

    /// <summary>Every eighth pixel of every eighth row, as 0xRRGGBB.</summary>
    public int[] Grid()
    {
        var image = XGetImage(_display, _root, 0, 0, (uint)Width, (uint)Height, ~0UL, 2 /* ZPixmap */);
        if (image == 0) throw new InvalidOperationException("XGetImage failed");
        try
        {
            var data = *(byte**)(image + 16);
            var stride = *(int*)(image + 44);
            var bpp = *(int*)(image + 48);
            if (bpp != 32) throw new InvalidOperationException($"a {bpp}-bit screen; run Xvfb with depth 24");
            var grid = new int[(Width / Step) * (Height / Step)];
            var k = 0;
            for (var y = 0; y + Step <= Height; y += Step)
            {
                var row = (uint*)(data + (long)y * stride);
                for (var x = 0; x + Step <= Width; x += Step) grid[k++] = (int)(row[x] & 0xFFFFFF);
            }
            return grid;
        }
        finally
        {
            // XDestroyImage is a macro: the image's own destroy function
            var destroy = (delegate* unmanaged<nint, int>)*(nint*)(image + 96);
            destroy(image);
        }
    }

    /// <summary>The share of grid points two grids agree on.</summary>
    public static double Agreement(int[] a, int[] b)
    {
        var same = 0;
        for (var i = 0; i < a.Length; i++) if (a[i] == b[i]) same++;
        return same / (double)a.Length;
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
