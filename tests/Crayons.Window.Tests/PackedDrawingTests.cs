using System.Numerics;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>
/// Small textures share GPU pages; a frame must look as it does with every texture on its own.
/// The pictures have hard coloured edges and see-through rims so that linear filtering at their
/// borders shows any wrong neighbour.
/// </summary>
public class PackedDrawingTests
{
    private static Texture2D Picture(string name, int w, int h, int seed)
    {
        var t = new Texture2D(w, h, name);
        var rnd = new Random(seed);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // a bright frame on the very edge pixels, a checker inside, a clear corner
                var edge = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                var c = edge ? new Color32((byte)(seed * 70), 255, (byte)(255 - seed * 40), 255)
                    : (x / 4 + y / 4) % 2 == 0 ? new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), 255)
                    : new Color32(20, 20, 20, (byte)rnd.Next(100, 256));
                if (x < w / 4 && y < h / 4) c = default;
                t.SetPixel32(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static (Pixels Frame, int DrawCalls) DrawScene(bool packed)
    {
        using var w = new Window();
        w.Host.PackTextures = packed;
        // every frame whole, so the draw calls are the scene's own
        w.Host.KeepFrames = false;
        w.AddCamera(background: new Color(0.9f, 0.85f, 0.7f));
        var sizes = new[] { (24, 24), (37, 19), (64, 64), (13, 50), (100, 80), (7, 7) };
        for (var i = 0; i < 12; i++)
        {
            var (tw, th) = sizes[i % sizes.Length];
            var r = w.Engine.CreateObject("p" + i).AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Create(Picture("p" + i, tw, th, i % 4), new Vector2(0.5f, 0.5f), 100f, "p" + i);
            r.SortingOrder = i;
            r.Transform.Position = new Vector3(-5.5f + i % 6 * 2.1f, i < 6 ? 1.6f : -1.6f, 0f);
            r.Transform.LocalScale = new Vector3(1.3f + i * 0.37f, 1.1f + i % 3 * 0.9f, 1f);
            r.Transform.EulerAngles = new Vector3(0f, 0f, i * 23f);
            if (i % 5 == 1) r.Color = new Color(1f, 0.8f, 0.6f, 0.7f);
        }
        // a sheet sprite showing an inner part: its neighbours in the sheet must still be what it sees
        var sheet = Picture("sheet", 90, 60, 3);
        var part = w.Engine.CreateObject("part").AddComponent<SpriteRenderer>();
        part.Sprite = new Sprite("part", sheet, new Rect(30, 20, 40, 30), new Vector2(0.5f, 0.5f), 100f, default);
        part.SortingOrder = 20;
        part.Transform.LocalScale = new Vector3(4f, 3f, 1f);
        part.Transform.EulerAngles = new Vector3(0f, 0f, -17f);
        var frame = w.Capture();
        return (frame, w.Host.LastDrawCalls);
    }

    [SkippableFact]
    public void Small_textures_drawn_scaled_and_turned_look_the_same_packed_or_each_on_its_own()
    {
        var (own, ownCalls) = DrawScene(packed: false);
        var (shared, sharedCalls) = DrawScene(packed: true);
        int differing = 0, worst = 0;
        for (var y = 0; y < own.Height; y++)
            for (var x = 0; x < own.Width; x++)
            {
                Color32 a = own.At(x, y), b = shared.At(x, y);
                var d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                worst = Math.Max(worst, d);
                if (d > 2) differing++;
            }
        Assert.True(differing == 0, $"{differing} pixels differ by more than 2, the worst by {worst}");
        Assert.True(sharedCalls < ownCalls / 4, $"packed: {sharedCalls} draw calls, each on its own: {ownCalls}");
    }

    [SkippableFact]
    public void A_packed_texture_changed_again_and_again_shows_its_new_pixels_edge_and_middle()
    {
        using var w = new Window();
        w.AddCamera(background: Color.White);
        var t = new Texture2D(20, 20, "changing");
        t.Pixels32.Fill(new Color32(200, 30, 30, 200));
        t.Apply();
        var r = w.Engine.CreateObject("changing").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, "changing");
        r.Transform.LocalScale = new Vector3(10f, 10f, 1f);
        // a neighbour on the same page, drawn right after it
        var n = new Texture2D(20, 20, "neighbour");
        n.Pixels32.Fill(new Color32(30, 30, 200, 200));
        n.Apply();
        var nr = w.Engine.CreateObject("neighbour").AddComponent<SpriteRenderer>();
        nr.Sprite = Sprite.Create(n, new Vector2(0.5f, 0.5f), 100f, "neighbour");
        nr.SortingOrder = 1;
        nr.Transform.Position = new Vector3(4.5f, 0f, 0f);
        var first = w.Capture();
        var redOverWhite = first.At(640, 360);

        // the sprite spans 540..740 x 260..460; its right column is 10 px wide on screen
        Color32[] colours = [new(30, 200, 30, 255), new(240, 200, 20, 255), new(20, 200, 220, 255), new(120, 40, 160, 255), new(30, 200, 30, 255)];
        foreach (var c in colours)
        {
            for (var y = 0; y < 20; y++)
                t.SetPixel32(19, y, c);
            t.Apply();
            var px = w.Capture();
            Assert.True(Pixels.Near(c, px.At(737, 360), 3), $"the changed edge column shows {c}, got {px.At(737, 360)}");
            Assert.True(Pixels.Near(c, px.At(737, 262), 3), $"at the corner too, got {px.At(737, 262)}");
            Assert.True(Pixels.Near(redOverWhite, px.At(640, 360), 2), "the middle is as it was");
            Assert.True(Pixels.Near(Color32.White, px.At(745, 360), 2), $"nothing past the edge, got {px.At(745, 360)}");
            Assert.True(Pixels.Near(first.At(1090, 360), px.At(1090, 360), 2), "the neighbour is as it was");
        }
        // a middle change after it has moved to a texture of its own
        t.SetPixel32(10, 10, new Color32(0, 0, 0, 255));
        t.Apply();
        var last = w.Capture();
        Assert.True(Pixels.Near(new Color32(0, 0, 0), last.At(645, 365), 30), $"the middle change shows, got {last.At(645, 365)}");
    }
}
