/*
 * Checks that the window already shows a plain opening colour while the engine is still being
 * built, and that the first scene then draws the same colour. The engine factory handed to the
 * host doubles as the probe: it reads the desktop through X11 before it creates the engine. The
 * same host then loads the first scene, steps and draws it once, and its pixels are compared with
 * that colour. Static game state is reset before and after, since the test shares it with others
 * in the process.
 */
using System.Runtime.InteropServices;
using Crayons.App;
using Crayons.Platform;
using Crayons.Platform.Sdl;
using SDL;
using static SDL.SDL3;

namespace Crayons.Window.Tests;

/// <summary>The window's first picture, shown while the engine and the content are still being made.</summary>
public unsafe class OpeningPictureWindowTests
{
    [SkippableFact]
    public void The_window_shows_the_boot_scenes_picture_before_the_engine_is_there_and_the_boot_scene_draws_the_same()
    {
        SkipWhy.If(!SdlHost.DisplayAvailable(out var reason), "window tests need a display: " + reason);
        GameStatics.ResetForTests();
        var data = Path.Combine(Path.GetTempPath(), "crayons-opening-" + Guid.NewGuid().ToString("N")[..10]);
        // Stays null unless the factory runs, so the comparison below also fails when the screen
        // was never read.
        Color32? seen = null;
        var made = false;
        Engine MakeEngine()
        {
            // what the display shows in the middle of the window, before the engine exists
            seen = ScreenAtMiddleOfOnlyWindow();
            // Set only after the screen read has succeeded, because a failed assertion in the read
            // leaves the factory early.
            made = true;
            return new Engine(new EngineOptions { DataPath = data, AssetsPath = AppContext.BaseDirectory, ScreenWidth = 640, ScreenHeight = 480, RandomSeed = 7 });
        }
        try
        {
            // The host calls the factory inside its constructor, so both captured variables are
            // settled once this line returns. The host is disposed at the end of the try block,
            // before the finally block deletes its data folder.
            using var host = new SdlHost(640, 480, GameSetup.OpeningPicture, MakeEngine, Program.Title, renderer: "default");
            Assert.True(made);
            Assert.NotNull(host.OpeningShown);
            Color32 opening = GameSetup.OpeningPicture;
            Assert.True(seen is { } s && Pixels.Near(s, opening, 1), $"the window showed {seen} before the engine, expected {opening}");

            var setup = new GameSetup();
            setup.Prepare().InstallCheckingBehind(host.Engine);
            host.Engine.Scenes.LoadNow(setup.FirstScene);
            host.Engine.Step(1f / 60f);
            host.DrawOnly();
            var px = host.ReadPixels(out var w, out var h);
            // Two opposite corners, inset by two pixels, and the centre; the buffer is row by row,
            // so (x, y) sits at y * w + x.
            foreach (var (x, y) in new[] { (2, 2), (w / 2, h / 2), (w - 3, h - 3) })
                Assert.True(Pixels.Near(px[y * w + x], opening, 1), $"the boot scene drew {px[y * w + x]} at ({x}, {y}), the window opened with {opening}");
        }
        finally
        {
            GameStatics.ResetForTests();
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so it is passed over too.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static Color32 ScreenAtMiddleOfOnlyWindow()
    {
        int count;
        var windows = SDL_GetWindows(&count);
        Assert.Equal(1, count);
        int x, y, w, h;
        SDL_GetWindowPosition(windows[0], &x, &y);
        SDL_GetWindowSize(windows[0], &w, &h);
        // SDL hands over the array, so it is freed here, after the last use of windows[0].
        SDL_free(windows);
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "no X display to read");
        try
        {
            // Reads one pixel of the root window, so the answer is what the desktop shows there. A
            // 640 by 480 window at (100, 50) is read at (420, 290).
            var image = XGetImage(display, XDefaultRootWindow(display), x + w / 2, y + h / 2, 1, 1, ~0UL, 2 /* ZPixmap */);
            Assert.True(image != 0, "the screen cannot be read");
            var p = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            // Takes red from bits 16 to 23, green from 8 to 15 and blue from the lowest eight;
            // 0xFF8000 gives (255, 128, 0).
            return new Color32((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255);
        }
        finally { XCloseDisplay(display); }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(byte* name);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport("libX11.so.6")] private static extern nuint XGetPixel(nint image, int x, int y);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(nint image);
}
