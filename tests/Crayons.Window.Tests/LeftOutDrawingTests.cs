using System.Numerics;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>
/// The renderer leaves out the clear squares of a sprite and what an opaque picture covers; the
/// frame must look exactly as if everything were drawn. The reference is the same picture as a
/// nine-slice sprite at its natural size, which maps the texture the same way in whole quads.
/// </summary>
public class LeftOutDrawingTests
{
    private static readonly Color32 Ink = new(200, 30, 120);

    [SkippableFact]
    public void A_mostly_clear_sprite_partly_under_an_opaque_one_looks_as_if_drawn_whole()
    {
        using var w = new Window();
        w.AddCamera(background: Color.White);

        // ink on both sides of square edges: linear filtering spreads it half a texel over them
        var t = new Texture2D(128, 128, "dots");
        foreach (var (x, y) in new[] { (32, 64), (31, 10), (95, 100), (64, 32), (70, 63), (0, 127), (127, 0) })
            t.SetPixel32(x, y, Ink);
        for (var x = 40; x < 90; x++) t.SetPixel32(x, 96, Ink);
        t.Apply();

        SpriteRenderer Make(string name, float x, bool sliced)
        {
            var r = w.Engine.CreateObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, t, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 100f, sliced ? new Vector4(1f) : default);
            if (sliced) { r.Sliced = true; r.Dimensions = new Vector2(128f, 128f); }
            r.Transform.Position = new Vector3(x, 0f, 0f);
            r.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            return r;
        }
        Make("tiled", -3f, sliced: false);
        Make("whole", 3f, sliced: true);

        // an opaque cover over the upper right of each, drawn after them
        var cover = new Texture2D(120, 120, "cover");
        cover.Pixels32.Fill(new Color32(40, 60, 220));
        cover.Apply();
        foreach (var x in new[] { -3f, 3f })
        {
            var c = w.Engine.CreateObject("cover").AddComponent<SpriteRenderer>();
            c.Sprite = Sprite.Create(cover, new Vector2(0.5f, 0.5f), 100f, "cover");
            c.SortingOrder = 1;
            c.Transform.Position = new Vector3(x + 0.9f, 0.9f, 0f);
        }

        var px = w.Capture();
        // the left picture spans x 148..532, the right one 748..1132, both y 168..552
        int inked = 0, differing = 0;
        for (var y = 150; y < 570; y++)
            for (var x = 130; x < 550; x++)
            {
                var a = px.At(x, y);
                var b = px.At(x + 600, y);
                if (!Pixels.Near(a, b, 2)) differing++;
                if (!Pixels.Near(a, Color32.White, 2) && !Pixels.Near(a, new Color32(40, 60, 220), 2)) inked++;
            }
        Assert.True(inked > 400, $"the ink shows ({inked} pixels)");
        Assert.Equal(0, differing);
    }
}
