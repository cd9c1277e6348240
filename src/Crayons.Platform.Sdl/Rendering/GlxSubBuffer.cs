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

    /// <summary>What the window shows now (see <see cref="ShownPixels"/>).</summary>
    public Color32[]? ReadShown(int width, int height) => ShownPixels.Read(_display, _drawable, width, height);

    /// <summary>Copies one rectangle of the back buffer to the window (rows counted from the top, as the drawer counts).</summary>
    public void Copy(RectInt r, int windowHeight)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        _copy(_display, _drawable, r.X, windowHeight - (r.Y + r.Height), r.Width, r.Height);
    }
}
