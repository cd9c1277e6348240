using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// A plain colour the display server itself paints a window with, wherever the game has not
/// drawn: the window shows it the moment it is mapped, long before the GPU has drawn a frame.
/// Only X11 windows take one; elsewhere nothing is done.
/// </summary>
internal static unsafe class WindowBackground
{
    /// <summary>Paints <paramref name="window"/> with <paramref name="colour"/> now; false where the window is not an X11 one.</summary>
    public static bool TrySet(SDL_Window* window, Color colour)
    {
        if (!OperatingSystem.IsLinux() || SDL_GetCurrentVideoDriver() != "x11") return false;
        var props = SDL_GetWindowProperties(window);
        var display = SDL_GetPointerProperty(props, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0);
        var xid = (nuint)SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display == 0 || xid == 0) return false;
        // the pixel in the window's own format: the server reads it as the visual's bits
        var details = SDL_GetPixelFormatDetails(SDL_GetWindowPixelFormat(window));
        if (details is null) return false;
        var pixel = SDL_MapRGB(details, null, Byte(colour.r), Byte(colour.g), Byte(colour.b));
        try
        {
            XSetWindowBackground(display, xid, pixel);
            XClearWindow(display, xid);
            // once the server has done it, the picture is on the screen
            XSync(display, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    [DllImport("libX11.so.6")] private static extern int XSetWindowBackground(nint display, nuint window, nuint pixel);
    [DllImport("libX11.so.6")] private static extern int XClearWindow(nint display, nuint window);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
}
