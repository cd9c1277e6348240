using System.Numerics;
using Crayons.Platform;
using SDL;
using static SDL.SDL3;

namespace Crayons.Window.Tests;

/// <summary>The drawing device of our own on the CPU, in a real window, against OpenGL's.</summary>
public unsafe class SoftwareDeviceWindowTests
{
    private static readonly Color32 Red = new(230, 40, 40);
    private static readonly Color32 Ink = new(40, 30, 20);

    // a picture with a clear rim, as the game's art has: an edge turned across pixels is then
    // drawn faint by either device, however each decides which pixels it covers
    private static Sprite Picture(string name, int w, int h)
    {
        var t = new Texture2D(w, h, name);
        for (var y = 2; y < h - 2; y++)
            for (var x = 2; x < w - 2; x++)
                t.SetPixel32(x, y, new Color32((byte)(40 + 200 * x / w), (byte)(220 - 180 * y / h), (byte)((x * 7 + y * 3) % 256), 255));
        t.Apply();
        return Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, name);
    }

    private static Sprite Disc(string name, Color32 fill, int size)
    {
        var t = new Texture2D(size, size, name);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                // a soft edge a pixel and a half wide
                var a = Math.Clamp(r - 1f - d, 0f, 1.5f) / 1.5f;
                if (a > 0) t.SetPixel32(x, y, new Color32(fill.r, fill.g, fill.b, (byte)(255 * a)));
            }
        t.Apply();
        return Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, name);
    }

    // sprites plain, turned, scaled, tinted and faded, and a line of text, at 1280 x 720
    private static void Scene(Window w, Font? font)
    {
        w.AddCamera(background: new Color(0.95f, 0.92f, 0.8f));
        w.Place(Picture("plain", 120, 90), -4.5f, 2f);
        var turned = w.Place(Picture("turned", 160, 100), -1.2f, 1.7f, order: 1);
        turned.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var scaled = w.Place(Picture("scaled", 64, 48), 2.13f, 2.07f, order: 2);
        scaled.Transform.LocalScale = new Vector3(2.7f, 1.9f, 1f);
        w.Place(Disc("tinted", new Color32(255, 255, 255), 140), 4.6f, 1.5f, order: 3).Color = new Color(0.3f, 0.8f, 0.5f);
        w.Place(Disc("faded", Red, 120), -4f, -1.2f, order: 4).Color = new Color(1f, 1f, 1f, 0.55f);
        // over the turned picture: blending in both devices
        w.Place(Disc("over", Red, 90), -0.7f, 1.4f, order: 5).Color = new Color(0.9f, 0.6f, 1f, 0.7f);
        if (font is null) return;
        w.Engine.Assets.Add(Font.DefaultName, font);
        var text = w.Engine.CreateObject("text").AddComponent<TextMesh>();
        text.Text = "休息一下吧 Crayons";
        text.FontSize = 64f;
        text.Color = Ink;
        text.SortingOrder = 6;
        text.Transform.Position = new Vector3(1.4f, -2f, 0f);
    }

    private static (Pixels Px, string Device) Shot(string renderer, Font? font)
    {
        using var w = new Window(renderer: renderer);
        Scene(w, font);
        var px = w.Capture();
        px.SaveForLooking("software-scene-" + renderer);
        return (px, w.Host.RendererName);
    }

    [SkippableFact]
    public void The_software_device_shows_the_picture_opengl_shows()
    {
        var font = Window.GameFont();
        SkipWhy.If(font is null, "the game's font is not in content/fonts");
        var (gpu, gl) = Shot("opengl", font);
        SkipWhy.If(!gl.StartsWith("opengl", StringComparison.Ordinal), "no OpenGL on this display: " + gl);
        var (ours, device) = Shot("software", font);
        Assert.StartsWith("software", device, StringComparison.Ordinal);
        Assert.Equal((gpu.Width, gpu.Height), (ours.Width, ours.Height));
        int apart = 0, first = -1, most = 0;
        for (var y = 0; y < gpu.Height; y++)
            for (var x = 0; x < gpu.Width; x++)
            {
                Color32 a = gpu.At(x, y), b = ours.At(x, y);
                var d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                most = Math.Max(most, d);
                if (d <= 3) continue;
                if (apart++ == 0) first = y * gpu.Width + x;
            }
        Assert.True(apart == 0, $"{apart} pixels more than 3 levels apart (up to {most}), the first at ({first % gpu.Width}, {first / gpu.Width}): " +
            $"{(first < 0 ? "" : $"{ours.At(first % gpu.Width, first / gpu.Width)} ours, {gpu.At(first % gpu.Width, first / gpu.Width)} OpenGL's")}");
    }

    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(1400, 900)]
    public void After_a_resize_the_frame_is_whole_and_right_and_later_changes_are_drawn_in_part(int width, int height)
    {
        using var w = new Window(renderer: "software");
        Assert.StartsWith("software", w.Host.RendererName, StringComparison.Ordinal);
        w.AddCamera(background: new Color(0.95f, 0.92f, 0.8f));
        var disc = w.Place(Disc("disc", Red, 80), 0f, 0f, order: 1);
        w.Place(Picture("picture", 200, 120), -2f, 1f);
        w.WaitUntilShown();
        KeptFrameTests.WarmUp(w);
        w.Host.SetWindowSize(width, height);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (w.Engine.Screen.Width != width && sw.Elapsed < TimeSpan.FromSeconds(5)) { w.Host.Frame(1f / 60f); Thread.Sleep(5); }
        SkipWhy.If(w.Engine.Screen.Width != width, "the display did not resize the window");
        // the frame that took the new size was drawn while waiting: what it left must be the whole picture
        KeptFrameTests.DrawnAsWhole(w, "the frames after the resize");
        var px = w.Capture();
        Assert.Equal((width, height), (px.Width, px.Height));
        Assert.True(Pixels.Near(Red, px.At(width / 2, height / 2)), $"the disc at the new centre, got {px.At(width / 2, height / 2)}");
        foreach (var (x, y) in new[] { (1, 1), (width - 2, 1), (1, height - 2), (width - 2, height - 2) })
            Assert.True(Pixels.Near(new Color32(242, 235, 204), px.At(x, y)), $"corner ({x}, {y}) {px.At(x, y)}");
        // the kept frame at the new size takes changes in part
        for (var f = 0; f < 3; f++)
        {
            disc.Transform.Position += new Vector3(0.31f, 0.17f, 0f);
            var redrawn = KeptFrameTests.DrawnAsWhole(w, $"a move {f} after the resize", rims: true);
            Assert.True(redrawn < (long)width * height / 4, $"a small move after the resize drew {redrawn} pixels");
        }
    }

    // a big frame's upper rows go to the display server while its lower rows are still drawn:
    // what the window shows after it must still be the whole frame, the seam included
    [SkippableFact]
    public void A_frame_drawn_anew_is_shown_whole_though_its_upper_part_goes_first()
    {
        OnThreads("4", () =>
        {
            using var w = new Window(renderer: "software");
            Scene(w, font: null);
            // pictures across the rows where the frame is cut in two
            var low = w.Place(Picture("low", 300, 200), 0.5f, -1.2f, order: 7);
            low.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
            w.Place(Disc("seam", Red, 160), 3.2f, -1.1f, order: 8).Color = new Color(1f, 1f, 1f, 0.6f);
            w.WaitUntilShown();
            Skip.If(w.Host.ReadShownPixels() is null, "this display shows frames whole");
            var split = w.Host.FramesShownInParts;
            var camera = w.Engine.MainCamera!;
            for (var f = 0; f < 3; f++)
            {
                // a new background: the whole frame changes
                low.Transform.LocalEulerAngles += new Vector3(0f, 0f, 7f);
                camera.BackgroundColor = new Color(0.9f - 0.1f * f, 0.85f, 0.7f + 0.1f * f);
                w.Host.PumpEvents();
                w.Engine.Step(1f / 60f);
                Assert.True(w.Host.Draw(), $"frame {f} changed");
                w.Host.Present();
                var shown = new Pixels(w.Host.ReadShownPixels()!, 1280, 720);
                var whole = new Pixels(w.Host.ReadPixels(out var width, out var height), width, height);
                Assert.Equal((1280, 720), (width, height));
                var (differing, first) = Differing(shown, whole);
                Assert.True(differing == 0, $"frame {f}: the window shows {differing} pixels unlike the frame, first at {first}");
            }
            Assert.True(w.Host.FramesShownInParts >= split + 3, $"{w.Host.FramesShownInParts - split} of 3 whole frames shown in parts");
        });
    }

    // A big frame is still being drawn on the other threads when it is presented, while the game
    // makes the next: a picture changed straight after must not reach that frame.
    [SkippableFact]
    public void A_picture_changed_straight_after_a_big_frame_is_presented_leaves_that_frame_as_it_was_asked_for()
    {
        OnThreads("4", () =>
        {
            using var w = new Window(renderer: "software");
            var camera = w.AddCamera(background: Color.White);
            var texture = new Texture2D(1000, 600, "board");
            var blue = new Color32(30, 60, 220, 255);
            texture.Pixels32.Fill(new Color32(Red.r, Red.g, Red.b, 255));
            texture.MarkAllDirty();
            texture.Apply();
            var board = w.Place(Sprite.Create(texture, new Vector2(0.5f, 0.5f), 100f, "board"), 0f, 0f);
            w.WaitUntilShown();
            Skip.If(w.Host.ReadShownPixels() is null, "this display shows frames whole");
            for (var f = 0; f < 3; f++)
            {
                // a whole new frame, presented, and at once the picture changes colour
                camera.BackgroundColor = new Color(0.9f, 0.85f - 0.1f * f, 0.8f);
                board.Transform.LocalEulerAngles = new Vector3(0f, 0f, 2f + f);
                w.Host.PumpEvents();
                w.Engine.Step(1f / 60f);
                Assert.True(w.Host.Draw(), $"frame {f} changed");
                w.Host.Present();
                var was = texture.Pixels32[0];
                texture.Pixels32.Fill(f % 2 == 0 ? blue : new Color32(Red.r, Red.g, Red.b, 255));
                texture.MarkAllDirty();
                texture.Apply();
                // the next frame takes the new colour in
                Assert.True(w.Host.Draw(), $"frame {f + 1} changed");
                var shown = new Pixels(w.Host.ReadShownPixels()!, 1280, 720);
                Assert.True(Pixels.Near(was, shown.At(640, 360)), $"frame {f}: the window shows {shown.At(640, 360)} where the picture was {was}");
                w.Host.Present();
                shown = new Pixels(w.Host.ReadShownPixels()!, 1280, 720);
                Assert.True(Pixels.Near(texture.Pixels32[0], shown.At(640, 360)), $"frame {f + 1}: the window shows {shown.At(640, 360)}, not the picture's new {texture.Pixels32[0]}");
            }
        });
    }

    // the device's threads as CRAYONS_RENDER_THREADS sets them, for the body alone
    private static void OnThreads(string threads, Action body)
    {
        var before = Environment.GetEnvironmentVariable("CRAYONS_RENDER_THREADS");
        Environment.SetEnvironmentVariable("CRAYONS_RENDER_THREADS", threads);
        try { body(); }
        finally { Environment.SetEnvironmentVariable("CRAYONS_RENDER_THREADS", before); }
    }

    private static (int Count, (int X, int Y) First) Differing(Pixels a, Pixels b)
    {
        var count = 0;
        var first = (-1, -1);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (!a.At(x, y).Equals(b.At(x, y)) && count++ == 0) first = (x, y);
        return (count, first);
    }

    // CRAYONS_RENDER_THREADS sets how many threads the device draws on; one is the caller's alone
    [SkippableTheory]
    [InlineData("1")]
    [InlineData("3")]
    public void The_software_device_draws_and_closes_on_any_number_of_threads(string threads)
    {
        OnThreads(threads, () =>
        {
            var w = new Window(renderer: "software");
            try
            {
                Assert.Contains(threads + " thread", w.Host.RendererName, StringComparison.Ordinal);
                w.AddCamera(background: Color.White);
                w.Place(Disc("disc", Red, 80), 0f, 0f);
                var px = w.Capture();
                Assert.True(Pixels.Near(Red, px.At(640, 360)), $"the disc, got {px.At(640, 360)}");
                Assert.True(Pixels.Near(Color32.White, px.At(700, 360)), $"beside it, got {px.At(700, 360)}");
            }
            finally
            {
                var closing = Record.Exception(w.Dispose);
                if (closing is not null) CloseWhatTheHostLeft(w);
                Assert.True(closing is null, $"closing the window threw {closing?.GetType().Name}: {closing?.Message}");
            }
        });
    }

    // a host that failed to close leaves its window up and SDL's video on: the next tests must
    // not find them
    private static void CloseWhatTheHostLeft(Window w)
    {
        int count;
        var windows = SDL_GetWindows(&count);
        for (var i = 0; i < count; i++) SDL_DestroyWindow(windows[i]);
        SDL_free(windows);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
        GameStatics.ResetForTests();
        try { Directory.Delete(w.DataPath, true); } catch (IOException) { }
    }
}
