using System.Numerics;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>
/// The frame is kept between frames and only what changed is drawn again. After every kind of
/// change the window must show exactly what drawing the whole scene shows.
/// </summary>
public class KeptFrameTests
{
    private static Texture2D Disc(string name, Color32 fill, int size = 80)
    {
        var t = new Texture2D(size, size, name);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                if (d < r - 1f) t.SetPixel32(x, y, d > r - 6f ? new Color32(59, 42, 32) : fill);
            }
        t.Apply();
        return t;
    }

    private static SpriteRenderer Place(Window w, string name, Texture2D t, float x, float y, int order) =>
        w.Place(Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, name), x, y, order);

    [SkippableTheory]
    [InlineData("default")]
    [InlineData("opengl")]
    [InlineData("sdl")]
    public void Every_kind_of_change_shows_as_if_the_whole_frame_were_drawn(string renderer)
    {
        using var w = new Window(renderer: renderer);
        w.AddCamera(background: new Color(0.95f, 0.92f, 0.8f));
        var wall = new Texture2D(500, 300, "wall");
        wall.Pixels32.Fill(new Color32(120, 180, 230));
        wall.Apply();
        Place(w, "wall", wall, 1f, 0.5f, order: 0);
        var red = Place(w, "red", Disc("red", new Color32(230, 60, 50)), -2f, 0f, order: 1);
        var green = Place(w, "green", Disc("green", new Color32(90, 200, 80)), -1.6f, 0.2f, order: 2);
        var blue = Place(w, "blue", Disc("blue", new Color32(60, 90, 220)), 3f, -2f, order: 3);
        var canvas = new Texture2D(256, 256, "canvas");
        var sheet = Place(w, "sheet", canvas, -3.5f, 2f, order: 4);
        sheet.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        TextMesh? text = null;
        if (Window.GameFont() is Font font)
        {
            w.Engine.Assets.Add(Font.DefaultName, font);
            text = w.Engine.CreateObject("text").AddComponent<TextMesh>();
            text.Text = "涂色";
            text.FontSize = 40f;
            text.Color = new Color(0.2f, 0.1f, 0.1f);
            text.SortingOrder = 5;
            text.Transform.Position = new Vector3(0f, -2.5f, 0f);
        }

        var screen = 1280L * 720L;
        var partial = 0;
        void Check(string what)
        {
            if (DrawnAsWhole(w, what) < screen / 4) partial++;
        }

        Check("the first frame");
        Check("no change");
        red.Transform.Position += new Vector3(0.37f, 0.11f, 0f);
        Check("a move");
        green.Transform.LocalEulerAngles = new Vector3(0f, 0f, 33f);
        Check("a turn");
        blue.Color = blue.Color.WithAlpha(0.4f);
        Check("a fade");
        red.SortingOrder = 3;
        Check("a change of drawing order");
        green.Enabled = false;
        Check("a renderer switched off");
        green.Enabled = true;
        Check("a renderer switched on again");
        for (var i = 0; i < 3; i++)
        {
            // a brush dab into clear squares of a texture: only its block is sent
            var dab = new Color32[20 * 20];
            Array.Fill(dab, new Color32(250, 200, 40));
            canvas.SetPixels32(40 + 60 * i, 100 + 20 * i, 20, 20, dab);
            canvas.Apply();
            Check("paint in a texture");
        }
        blue.Material.SetFloat(Material.Hue, 120f);
        Check("a hue shift");
        red.Sprite = green.Sprite;
        Check("a new sprite");
        if (text is not null)
        {
            text.Text = "小蜡笔";
            Check("new text");
        }
        w.Engine.Destroy(blue.GameObject);
        Check("a renderer destroyed");
        red.Transform.Position = new Vector3(1.2f, 0.6f, 0f);
        Check("a move under the opaque wall");
        w.Engine.MainCamera!.BackgroundColor = Color.White;
        Check("a new background");
        Assert.True(partial >= 8, $"small changes should redraw only part of the screen; {partial} frames did");
    }

    // steps the engine, draws the changes into the kept frame and checks them against the whole
    // frame drawn again; returns how many pixels the changes drew. A triangle cut by a clip
    // rectangle may take another path through the software rasterizer, which can leave an
    // antialiased rim pixel some levels apart: with rims allowed (drawing clipped to each rectangle,
    // and the first frames, kept in a texture), pixels a few levels apart and a handful a little further pass;
    // a stale or missing picture is far more.
    internal static long DrawnAsWhole(Window w, string what, bool rims = false)
    {
        w.Host.PumpEvents();
        w.Engine.Step(1f / 60f);
        w.Host.DrawOnly();
        var kept = w.Host.ReadPixels(out var width, out _);
        var redrawn = w.Host.LastRedrawnPixels;
        w.Host.RedrawWhole();
        var whole = w.Host.ReadPixels(out _, out _);
        w.Host.Present();
        int differing = 0, rim = 0, first = -1;
        for (var i = 0; i < kept.Length; i++)
        {
            var apart = Apart(kept[i], whole[i]);
            if (apart == 0 || rims && apart <= 4) continue;
            if (rims && apart <= 24 && ++rim <= 8) continue;
            differing++;
            if (first < 0) first = i;
        }
        Assert.True(differing == 0, $"after {what}: {differing} pixels differ from the whole frame, first at ({first % width}, {first / width})");
        return redrawn;
    }

    // the first frames are drawn whole: a window shown in part starts from a swapped one, and a
    // kept frame from a whole one
    internal static void WarmUp(Window w)
    {
        for (var i = 0; i < 3; i++) DrawnAsWhole(w, $"warm-up frame {i}", rims: true);
    }

    private static int Apart(Color32 a, Color32 b) =>
        Math.Max(Math.Max(Math.Abs(a.r - b.r), Math.Abs(a.g - b.g)), Math.Max(Math.Abs(a.b - b.b), Math.Abs(a.a - b.a)));

    private static Window Wall(string renderer, bool masked)
    {
        var w = new Window(renderer: renderer);
        w.Host.MaskedRedraw = masked;
        w.AddCamera(background: new Color(0.95f, 0.92f, 0.8f));
        var wall = new Texture2D(500, 300, "wall");
        wall.Pixels32.Fill(new Color32(120, 180, 230));
        wall.Apply();
        Place(w, "wall", wall, 1f, 0.5f, order: 0);
        return w;
    }

    [SkippableTheory]
    [InlineData("default", true)]
    [InlineData("opengl", true)]
    [InlineData("default", false)]
    [InlineData("opengl", false)]
    [InlineData("sdl", false)]
    public void Many_scattered_changes_are_drawn_in_part_and_show_as_if_the_whole_frame_were_drawn(string renderer, bool masked)
    {
        using var w = Wall(renderer, masked);
        // more small movers than are kept apart, all over the screen
        var rnd = new Random(3);
        var dot = Disc("dot", new Color32(230, 60, 50), size: 24);
        var movers = new List<SpriteRenderer>();
        for (var i = 0; i < 48; i++)
            movers.Add(Place(w, "dot" + i, dot, -6f + (float)rnd.NextDouble() * 12f, -3.3f + (float)rnd.NextDouble() * 6.6f, order: 1 + i % 3));
        // a long bar turning: its squares are damaged, not the box round it
        var bar = new Texture2D(400, 32, "bar");
        bar.Pixels32.Fill(new Color32(90, 200, 80));
        bar.Apply();
        var turning = Place(w, "bar", bar, -2f, 1f, order: 5);

        WarmUp(w);
        var partial = 0;
        for (var f = 0; f < 8; f++)
        {
            foreach (var m in movers) m.Transform.Position += new Vector3(0.03f, -0.02f, 0f);
            turning.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f + 7f * f);
            if (DrawnAsWhole(w, $"frame {f} of scattered changes", rims: !masked) < 1280L * 720L) partial++;
        }
        Assert.True(partial == 8, $"scattered small changes should redraw only part of the screen; {partial} of 8 frames did");
    }

    // the window itself, not only its buffer: changes shown in part, their rectangles copied out
    // together where they lie near each other, leave nothing stale on the screen
    [SkippableTheory]
    [InlineData("default")]
    [InlineData("opengl")]
    public void The_window_shows_the_whole_frame_after_scattered_changes_shown_in_part(string renderer)
    {
        using var w = Wall(renderer, masked: true);
        var rnd = new Random(5);
        var dot = Disc("dot", new Color32(230, 60, 50), size: 24);
        var movers = new List<SpriteRenderer>();
        for (var i = 0; i < 40; i++)
            movers.Add(Place(w, "dot" + i, dot, -6f + (float)rnd.NextDouble() * 12f, -3.3f + (float)rnd.NextDouble() * 6.6f, order: 1 + i % 3));
        WarmUp(w);
        Skip.If(w.Host.ReadShownPixels() is null, "this display shows frames whole");
        for (var f = 0; f < 6; f++)
        {
            // a few at a time, so that the frame changes in scattered places
            for (var i = f % 4; i < movers.Count; i += 4) movers[i].Transform.Position += new Vector3(0.05f, -0.04f, 0f);
            w.Host.PumpEvents();
            w.Engine.Step(1f / 60f);
            Assert.True(w.Host.Draw(), $"frame {f} changed");
            Assert.True(w.Host.LastRedrawnPixels < 1280L * 720L / 2, $"frame {f} should be drawn in part");
            w.Host.Present();
            var shown = w.Host.ReadShownPixels()!;
            w.Host.RedrawWhole();
            var whole = w.Host.ReadPixels(out var width, out _);
            int differing = 0, first = -1;
            for (var i = 0; i < shown.Length; i++)
            {
                if (Apart(shown[i], whole[i]) == 0) continue;
                if (differing++ == 0) first = i;
            }
            Assert.True(differing == 0, $"frame {f}: the window shows {differing} pixels unlike the whole frame, first at ({first % width}, {first / width})");
        }
    }

    [SkippableTheory]
    [InlineData("default", true)]
    [InlineData("opengl", true)]
    [InlineData("default", false)]
    [InlineData("opengl", false)]
    [InlineData("sdl", false)]
    public void Snow_falling_over_the_whole_screen_is_drawn_flake_by_flake(string renderer, bool masked)
    {
        using var w = Wall(renderer, masked);
        var snow = w.Engine.CreateObject("snow").AddComponent<ParticleSystem>();
        snow.Transform.Position = new Vector3(0f, 3.8f, 0f);
        snow.Shape = EmitterShape.Box;
        snow.ShapeSize = new Vector2(12f, 0f);
        snow.Direction = -90f;
        snow.SpeedMin = 1f; snow.SpeedMax = 3f;
        snow.SizeMin = 0.08f; snow.SizeMax = 0.16f;
        snow.LifetimeMin = snow.LifetimeMax = 4f;
        snow.EmissionRate = 30f;
        snow.Prewarm = true;
        snow.SortingOrder = 6;
        snow.Play();

        WarmUp(w);
        var partial = 0;
        for (var f = 0; f < 8; f++)
            if (DrawnAsWhole(w, $"frame {f} of falling snow", rims: !masked) < 1280L * 720L) partial++;
        Assert.True(partial == 8, $"falling snow should redraw only part of the screen; {partial} of 8 frames did");
    }

    [SkippableTheory]
    [InlineData("default")]
    [InlineData("opengl")]
    [InlineData("sdl")]
    public void A_resized_window_is_drawn_whole_at_its_new_size(string renderer)
    {
        using var w = new Window(renderer: renderer);
        w.AddCamera(background: new Color(0.95f, 0.92f, 0.8f));
        Place(w, "red", Disc("red", new Color32(230, 60, 50)), 0f, 0f, order: 1);
        w.WaitUntilShown();
        w.Capture();
        w.Host.SetWindowSize(1024, 768);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (w.Engine.Screen.Width != 1024 && sw.Elapsed < TimeSpan.FromSeconds(5)) { w.Host.Frame(1f / 60f); Thread.Sleep(5); }
        SkipWhy.If(w.Engine.Screen.Width != 1024, "the display did not resize the window");
        var px = w.Capture();
        Assert.Equal(1024, px.Width);
        Assert.Equal(768, px.Height);
        // the disc sits at the new centre and the background reaches every corner
        Assert.True(Pixels.Near(new Color32(230, 60, 50), px.At(512, 384)), $"centre {px.At(512, 384)}");
        foreach (var (x, y) in new[] { (2, 2), (1021, 2), (2, 765), (1021, 765) })
            Assert.True(Pixels.Near(new Color32(242, 235, 204), px.At(x, y)), $"corner ({x}, {y}) {px.At(x, y)}");
    }

    // A strip of cards in a scroll area that stands far off, as the home strip does (its container
    // at -50000, the cards' copy at +50000), over a backdrop of one colour with two blobs the
    // strip passes over, and a disc above the strip that blinks when asked.
    private static (Window W, ScrollArea Area, SpriteRenderer Blinker) Strip(bool scratch, string renderer = "default")
    {
        var w = new Window(renderer: renderer);
        w.Host.ShiftThroughScratch = scratch;
        w.AddCamera(background: new Color(0.95f, 0.92f, 0.8f));
        var back = new Texture2D(1280, 720, "backdrop");
        back.Pixels32.Fill(new Color32(255, 243, 214));
        foreach (var (cx, cy) in new[] { (300, 380), (900, 300) })
            for (var y = cy - 40; y < cy + 40; y++)
                for (var x = cx - 40; x < cx + 40; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) < 40 * 40) back.SetPixel32(x, y, new Color32(205, 238, 251));
        back.Apply();
        Place(w, "backdrop", back, 0f, 0f, order: 0);
        var strip = w.Engine.CreateObject("strip");
        var content = w.Engine.CreateObject("content");
        content.Transform.SetParent(strip.Transform, worldPositionStays: false);
        content.Transform.LocalPosition = new Vector3(-50000f, 0f, 0f);
        var copy = w.Engine.CreateObject("copy");
        copy.Transform.SetParent(content.Transform, worldPositionStays: false);
        copy.Transform.LocalPosition = new Vector3(50000f, 0f, 0f);
        var colours = new[] { new Color32(230, 60, 50), new Color32(90, 200, 80), new Color32(60, 90, 220), new Color32(250, 200, 40) };
        for (var i = 0; i < 24; i++)
        {
            var card = Place(w, "card" + i, Disc("card" + i % 4, colours[i % 4], size: 150), 0f, 0f, order: 2);
            card.Transform.SetParent(copy.Transform, worldPositionStays: false);
            card.Transform.LocalPosition = new Vector3(-6f + 2.05f * (i / 2), i % 2 == 0 ? 1.1f : -1.1f, 0f);
        }
        var area = strip.AddComponent<ScrollArea>();
        area.Content = content.Transform;
        area.VisibleLength = 12.8f;
        area.ContentLength = 200000f;
        strip.AddComponent<BoxCollider>().Size = new Vector3(12.8f, 5f, 0f);
        var blinker = Place(w, "blinker", Disc("blinker", new Color32(160, 80, 200), size: 60), 1.5f, 0.2f, order: 9);
        return (w, area, blinker);
    }

    private static void Frame(Window w)
    {
        w.Host.PumpEvents();
        w.Engine.Step(1f / 60f);
        w.Host.Draw();
        w.Host.Present();
    }

    [SkippableTheory]
    [InlineData(false, false, "default")]
    [InlineData(true, false, "opengl")]
    [InlineData(false, true, "default")]
    [InlineData(false, false, "opengl")]
    [InlineData(false, true, "opengl")]
    public void A_dragged_strip_is_shifted_in_the_kept_frame_and_shows_as_if_the_whole_frame_were_drawn(bool scratch, bool blinking, string renderer)
    {
        var (w, area, blinker) = Strip(scratch, renderer);
        using var _ = w;
        WarmUp(w);
        var screen = 1280L * 720L;
        var shifts = 0;
        var steps = 0;
        void Step(string what, bool check)
        {
            steps++;
            if (blinking) blinker.Color = steps % 2 == 0 ? Color.White : new Color(0.6f, 0.9f, 0.6f);
            if (!check) { Frame(w); return; }
            var redrawn = DrawnAsWhole(w, what, rims: true);
            if (w.Host.LastShiftedPixels == 0) return;
            shifts++;
            Assert.True(redrawn < screen / 4, $"{what}: a shifted strip drew {redrawn} pixels again");
        }
        // a finger drags by a part of a pixel more than whole ones each frame, then lets go
        w.Engine.Input.PointerDown(new Vector2(1000f, 360f));
        for (var f = 1; f <= 40; f++)
        {
            w.Engine.Input.PointerMove(new Vector2(1000f - 7.37f * f, 360f + 0.4f * f));
            Step($"drag frame {f}", check: f % 4 == 0);
        }
        Assert.True(area.ContentX < -50000f + 2.5f, $"the finger should have dragged the strip; it stands at {area.ContentX}");
        w.Engine.Input.PointerUp(new Vector2(1000f - 7.37f * 41, 376f));
        Step("the finger lifts", check: true);
        Assert.True(area.IsCoasting, "the strip should carry on after the finger lifts");
        for (var f = 0; area.IsCoasting && f < 600; f++) Step($"coasting frame {f}", check: f % 6 == 0);
        Assert.False(area.IsCoasting, "the strip should come to rest");
        Assert.True(shifts >= 8, $"the moving strip should be shifted, not drawn again; {shifts} checked frames were");
        // at rest the strip stands where it is, drawn exactly as a whole frame draws it
        blinking = false;
        DrawnAsWhole(w, "the first frame at rest");
        DrawnAsWhole(w, "the next frame at rest");
    }

    // What lies behind the strip looks plain to its texels but not on the screen (two pictures of
    // one white tinted apart), or is repainted while the finger holds the strip still: the shift
    // must not carry one part of the backdrop over another.
    [SkippableTheory]
    [InlineData("tinted halves", "default")]
    [InlineData("repainted while held", "default")]
    [InlineData("tinted halves", "opengl")]
    [InlineData("repainted while held", "opengl")]
    public void A_dragged_strip_over_a_backdrop_that_is_not_plain_on_the_screen_shows_as_if_the_whole_frame_were_drawn(string under, string renderer)
    {
        var (w, area, _) = Strip(scratch: false, renderer);
        using var _w = w;
        if (under == "tinted halves")
        {
            var band = new Texture2D(1280, 400, "band");
            band.Pixels32.Fill(new Color32(255, 255, 255));
            band.Apply();
            Place(w, "band", band, 0f, 0f, order: 1).Color = new Color(0.9f, 0.55f, 0.5f);
            // the right half lies over the band, nearer the camera
            var right = Place(w, "right", band, 6.4f, 0f, order: 1);
            right.Color = new Color(0.5f, 0.7f, 0.95f);
            right.Transform.Position = new Vector3(6.4f, 0f, -0.1f);
        }
        var backdrop = w.Engine.Find("backdrop")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        WarmUp(w);
        w.Engine.Input.PointerDown(new Vector2(1240f, 360f));
        var x = 1240f;
        var shifted = false;
        for (var f = 1; f <= 24; f++)
        {
            if (under == "repainted while held" && f == 10)
            {
                // the finger rests: a patch appears where the cards are about to pass
                for (var py = 320; py < 400; py++)
                    for (var px = 600; px < 680; px++)
                        backdrop.SetPixel32(px, py, new Color32(120, 60, 160));
                backdrop.Apply();
                DrawnAsWhole(w, "the backdrop repainted under a held strip", rims: true);
                continue;
            }
            x -= 23.7f;
            w.Engine.Input.PointerMove(new Vector2(x, 360f));
            DrawnAsWhole(w, $"{under}: drag frame {f}", rims: true);
            shifted |= w.Host.LastShiftedPixels > 0;
        }
        Assert.True(area.ContentX < -50000f + 1.5f, $"the finger should have dragged the strip; it stands at {area.ContentX}");
        Assert.True(shifted, "the moving strip should be shifted in the kept frame");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(30)]
    [InlineData(200)]
    public void Merged_rectangles_cover_every_change_and_stay_few(int count)
    {
        var rnd = new Random(count);
        var rects = new List<RectInt>();
        for (var i = 0; i < count; i++) rects.Add(new RectInt(rnd.Next(0, 1200), rnd.Next(0, 650), rnd.Next(1, 80), rnd.Next(1, 70)));
        var merged = new List<RectInt>(rects);
        new Crayons.Platform.Sdl.FrameDamage().Merge(merged);
        Assert.InRange(merged.Count, 1, Crayons.Platform.Sdl.FrameDamage.MaxRects);
        foreach (var r in rects)
            Assert.Contains(merged, m => m.X <= r.X && m.Y <= r.Y && m.X + m.Width >= r.X + r.Width && m.Y + m.Height >= r.Y + r.Height);
    }

    // one pass hands back what a merge with no slack leaves: it must be exactly that, ties and all
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(40, false)]
    [InlineData(200, false)]
    [InlineData(120, true)]
    public void The_rectangles_kept_for_a_tight_merge_are_those_a_merge_with_no_slack_leaves(int count, bool onCells)
    {
        var rnd = new Random(count);
        var rects = new List<RectInt>();
        for (var i = 0; i < count; i++) rects.Add(new RectInt(rnd.Next(0, 1200), rnd.Next(0, 650), rnd.Next(1, 90), rnd.Next(1, 80)));
        var damage = new Crayons.Platform.Sdl.FrameDamage();
        if (onCells) damage.GatherOnCells(rects, 1280, 720);
        var tightAlone = new List<RectInt>(rects);
        damage.Merge(tightAlone, 0);
        var cheap = new List<RectInt>(rects);
        var tight = new List<RectInt>();
        damage.Merge(cheap, Crayons.Platform.Sdl.FrameDamage.RectCost, tight);
        Assert.Equal(tightAlone, tight);
        var cheapAlone = new List<RectInt>(rects);
        damage.Merge(cheapAlone);
        Assert.Equal(cheapAlone, cheap);
    }
}
