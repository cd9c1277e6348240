using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>What an X11 window shows, read back from the display server: for tests of what is shown in part.</summary>
internal static unsafe class ShownPixels
{
    /// <summary>What <paramref name="window"/> shows; null where it is not an X11 window or the server cannot give it.</summary>
    public static Color32[]? Read(SDL_Window* window, int width, int height)
    {
        if (!OperatingSystem.IsLinux() || SDL_GetCurrentVideoDriver() != "x11") return null;
        var props = SDL_GetWindowProperties(window);
        var display = SDL_GetPointerProperty(props, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0);
        var xid = (nuint)SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        return display == 0 || xid == 0 ? null : Read(display, xid, width, height);
    }

    /// <summary>
    /// What the window shows now, read back from the X server, rows from the bottom upward like
    /// <see cref="IGraphicsDevice.ReadPixels"/>; null where the server cannot give it.
    /// </summary>
    public static Color32[]? Read(nint display, nuint drawable, int width, int height)
    {
        var image = XGetImage(display, drawable, 0, 0, (uint)width, (uint)height, ~0UL, 2 /* ZPixmap */);
        if (image == 0) return null;
        try
        {
            var data = *(byte**)(image + 16);
            var stride = *(int*)(image + 44);
            if (*(int*)(image + 48) != 32) return null;
            var result = new Color32[width * height];
            for (var y = 0; y < height; y++)
            {
                var row = (uint*)(data + (long)(height - 1 - y) * stride);
                for (var x = 0; x < width; x++)
                {
                    var p = row[x];
                    result[y * width + x] = new Color32((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255);
                }
            }
            return result;
        }
        finally
        {
            // XDestroyImage is a macro: the image's own destroy function
            var destroy = (delegate* unmanaged<nint, int>)*(nint*)(image + 96);
            destroy(image);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
