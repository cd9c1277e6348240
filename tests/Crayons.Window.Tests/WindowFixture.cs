using System.Diagnostics;
using System.Numerics;
using Crayons.App;
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Window.Tests;

/// <summary>A real window on the display with a fresh engine and fresh game statics; skips the test when there is no display.</summary>
internal sealed class Window : IDisposable
{
    /// <param name="renderer">null for the default (the game's own software device), "opengl" or "sdl" for SDL's own renderer.</param>
    /// <param name="assetsPath">the engine's assets folder; the program's own default when null.</param>
    public Window(int width = 1280, int height = 720, string? renderer = null, string? assetsPath = null)
    {
        SkipWhy.If(!SdlHost.DisplayAvailable(out var reason), "window tests need a display: " + reason);
        GameStatics.ResetForTests();
        DataPath = Path.Combine(Path.GetTempPath(), "crayons-window-" + Guid.NewGuid().ToString("N")[..10]);
        Engine = new Engine(new EngineOptions
        {
            DataPath = DataPath,
            AssetsPath = assetsPath ?? AppContext.BaseDirectory,
            ScreenWidth = width,
            ScreenHeight = height,
            RandomSeed = 7,
        });
        Host = new SdlHost(Engine, Program.Title, renderer: renderer ?? "default");
        Host.SetWindowPosition(0, 0);
    }

    public Engine Engine { get; }
    public SdlHost Host { get; }
    public string DataPath { get; }

    public Camera AddCamera(float orthoSize = 3.6f, Color? background = null)
    {
        var cam = Engine.CreateObject("camera").AddComponent<Camera>();
        cam.OrthographicSize = orthoSize;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.BackgroundColor = background ?? Color.White;
        return cam;
    }

    /// <summary>A sprite renderer of its own object at a world point.</summary>
    public SpriteRenderer Place(Sprite s, float x, float y, int order = 0)
    {
        var r = Engine.CreateObject(s.Name).AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.SortingOrder = order;
        r.Transform.Position = new Vector3(x, y, 0f);
        return r;
    }

    public static Font? GameFont()
    {
        return Crayons.Content.ContentLibrary.TryFindRoot() is string content ? Crayons.Content.ContentLibrary.LoadFont(content) : null;
    }

    /// <summary>Steps and draws one frame, then reads it back (lower-left origin).</summary>
    public Pixels Capture()
    {
        Host.PumpEvents();
        Engine.Step(1f / 60f);
        Host.DrawOnly();
        var px = Host.ReadPixels(out var w, out var h);
        Host.Render();
        return new Pixels(px, w, h);
    }

    /// <summary>Runs frames until the display has shown the window, at most 5 s.</summary>
    public void WaitUntilShown()
    {
        var sw = Stopwatch.StartNew();
        while (!Host.IsShown && sw.Elapsed < TimeSpan.FromSeconds(5)) { Host.Frame(1f / 60f); Thread.Sleep(2); }
        for (var i = 0; i < 5; i++) Host.Frame(1f / 60f);
    }

    /// <summary>
    /// Runs frames while an outside command (xdotool) works on the window, then until
    /// <paramref name="done"/> holds (the display may deliver late on a busy machine), at most 5 s.
    /// </summary>
    public void RunWhile(string command, string args, Func<bool> done)
    {
        using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, UseShellExecute = false })
            ?? throw new InvalidOperationException(command + " did not start");
        var sw = Stopwatch.StartNew();
        while (!p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(10)) Host.Frame(1f / 60f);
        sw.Restart();
        while (!done() && sw.Elapsed < TimeSpan.FromSeconds(5)) { Host.Frame(1f / 60f); Thread.Sleep(2); }
        for (var i = 0; i < 5; i++) Host.Frame(1f / 60f);
        Assert.True(p.HasExited && p.ExitCode == 0, $"{command} {args} failed: {(p.HasExited ? p.StandardError.ReadToEnd() : "timed out")}");
    }

    /// <summary>
    /// Frames until <paramref name="done"/> holds, counted in game time (at most 30 s of it, and
    /// 2 min on the wall clock): on a loaded machine frames come slowly, and a wait by the wall
    /// clock ends before the game got there. Fails naming <paramref name="what"/>.
    /// </summary>
    public void Await(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        for (var frames = 0; !done(); frames++)
        {
            Assert.True(frames < 1800 && sw.Elapsed < TimeSpan.FromMinutes(2), $"{what}: not done after {frames} frames ({sw.Elapsed.TotalSeconds:0} s)");
            Host.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>The desktop point of a world position, as xdotool takes it (it counts rows from the top).</summary>
    public string DesktopPoint(Vector3 world)
    {
        var (wx, wy) = Host.WindowPosition;
        var s = Engine.MainCamera!.WorldToScreenPoint(world);
        return $"{wx + (int)MathF.Round(s.X)} {wy + Engine.Screen.Height - (int)MathF.Round(s.Y)}";
    }

    /// <summary>A mouse click on a world point, then frames until <paramref name="done"/> holds.</summary>
    public void ClickAt(Vector3 world, Func<bool> done) => RunWhile("xdotool", $"mousemove {DesktopPoint(world)} click 1", done);

    /// <summary>The mouse pressed at one world point, carried to another in ten steps and let go, then frames until <paramref name="done"/> holds.</summary>
    public void DragAlong(Vector3 from, Vector3 to, Func<bool> done)
    {
        var path = string.Join(" ", Enumerable.Range(1, 10).Select(i => $"mousemove {DesktopPoint(Vector3.Lerp(from, to, i / 10f))} sleep 0.03"));
        RunWhile("xdotool", $"mousemove {DesktopPoint(from)} mousedown 1 sleep 0.08 {path} sleep 0.05 mouseup 1", done);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForTests();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}

internal sealed class Pixels(Color32[] data, int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public Color32 At(int x, int y) => data[y * Width + x];

    /// <summary>With CRAYONS_SHOTS set, keeps the frame as NAME.png there for a person to look at.</summary>
    public void SaveForLooking(string name)
    {
        if (Environment.GetEnvironmentVariable("CRAYONS_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), Png.Encode(new Texture2D(Width, Height, data)));
    }

    public static bool Near(Color32 a, Color32 b, int tolerance = 6) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(At(x, y))) n++;
        return n;
    }
}
