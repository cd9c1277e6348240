using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Shows parts of an OpenGL window's back buffer on X11 through GLX_MESA_copy_sub_buffer: only the
/// rectangles that changed are copied to the window, and the back buffer is never swapped, so it
/// keeps the whole frame for the next one to draw its changes into. Available where SDL drew the
/// window through GLX on X11 and the GL implementation offers the extension (Mesa does);
/// CRAYONS_PRESENT=whole turns it off.
/// </summary>
internal sealed unsafe class GlxSubBuffer
{
    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;

    private GlxSubBuffer(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copier for the window whose GL context is current, or null where parts cannot be shown.</summary>
    public static GlxSubBuffer? TryCreate(SDL_Window* window)
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CRAYONS_PRESENT"), "whole", StringComparison.OrdinalIgnoreCase)) return null;
        if (SDL_GetCurrentVideoDriver() != "x11") return null;
        var props = SDL_GetWindowProperties(window);
        nint display;
        fixed (byte* key = SDL_PROP_WINDOW_X11_DISPLAY_POINTER) display = SDL_GetPointerProperty(props, key, 0);
        var drawable = (nuint)SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        var screen = (int)SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_SCREEN_NUMBER, 0);
        if (display == 0 || drawable == 0) return null;
        // SDL may have drawn the window through EGL: then no GLX context is current
        var current = (delegate* unmanaged<nint>)SDL_GL_GetProcAddress("glXGetCurrentContext");
        var extensions = (delegate* unmanaged<nint, int, byte*>)SDL_GL_GetProcAddress("glXQueryExtensionsString");
        var copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)SDL_GL_GetProcAddress("glXCopySubBufferMESA");
        if (current is null || extensions is null || copy is null || current() == 0) return null;
        var names = Marshal.PtrToStringAnsi((nint)extensions(display, screen)) ?? "";
        if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        return new GlxSubBuffer(display, drawable, copy);
    }

    /// <summary>
    /// What the window shows now, read back from the X server, rows from the bottom upward like
    /// <see cref="IGraphicsDevice.ReadPixels"/>; null where the server cannot give it.
    /// </summary>
    public Color32[]? ReadShown(int width, int height)
    {
        var image = XGetImage(_display, _drawable, 0, 0, (uint)width, (uint)height, ~0UL, 2 /* ZPixmap */);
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

    /// <summary>Copies one rectangle of the back buffer to the window (rows counted from the top, as the drawer counts).</summary>
    public void Copy(RectInt r, int windowHeight)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        _copy(_display, _drawable, r.X, windowHeight - (r.Y + r.Height), r.Width, r.Height);
    }
}
