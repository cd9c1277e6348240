using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>Wherever the painted layer stands and however what is above it is scaled, the paint lands under the finger.</summary>
public class PaintUnderFingerTests
{
    /// <summary>Strokes from one screen point to another and checks the paint's middle against the texel drawn under the stroke's middle.</summary>
    private static void AssertPaintedUnder(ScreenWorld w, SpriteRenderer layer, Vector2 from, Vector2 to)
    {
        var texture = layer.Sprite!.Texture;
        var before = texture.ReadPixels32.ToArray();
        w.Stroke(from, to);
        var painted = ScreenWorld.Changed(before, texture);
        Assert.True(painted.Count > 50, $"{painted.Count} pixels painted");
        var expected = w.ScreenToTexel(layer, (from + to) / 2f);
        var centre = ScreenWorld.Centre(painted, texture.Width);
        Assert.True(Vector2.Distance(expected, centre) < 3f, $"the paint's middle is at {centre}, the finger's at {expected}");
        var under = (int)MathF.Round(expected.Y) * texture.Width + (int)MathF.Round(expected.X);
        Assert.Contains(under, painted);
    }

    [Theory]
    [InlineData(13, 1280, 720)]
    [InlineData(13, 1920, 1080)]
    [InlineData(13, 1024, 768)]
    [InlineData(21, 1280, 720)]
    public void A_stroke_on_the_sheet_paints_under_the_finger(int canvas, int width, int height)
    {
        using var w = new ScreenWorld(canvas, width, height);
        w.ZoomIn(1);
        var sheet = w.Draw.bgPaint!.GetComponent<SpriteRenderer>()!;
        // right of the item, clear of the buttons and the tray
        var from = new Vector2(width * 0.86f, height * 0.42f);
        var to = new Vector2(width * 0.93f, height * 0.47f);
        w.Down(from);
        Assert.Equal(-1, w.Draw.currentCheckIndex);
        w.Up(from);
        AssertPaintedUnder(w, sheet, from, to);
    }

    [Theory]
    [InlineData(21, 1280, 720, 1f, 1f)]   // the screen itself is scaled by other factors on x and y
    [InlineData(21, 2340, 1080, 1f, 1f)]
    [InlineData(13, 1280, 720, 1.25f, 0.8f)] // a canvas that scales its root
    [InlineData(14, 1024, 768, 0.9f, 1.1f)]
    [InlineData(2, 1280, 720, 1f, 1f)]    // canvases that scale their own root by f, a rider held upright
    [InlineData(3, 2340, 1080, 1f, 1f)]
    public void A_stroke_on_a_line_paints_under_the_finger(int canvas, int width, int height, float rootX, float rootY)
    {
        using var w = new ScreenWorld(canvas, width, height);
        w.Engine.Find($"PanelDraw/Canvas{canvas}Actions")!.Transform.LocalScale = new Vector3(rootX, rootY, 1f);
        w.ZoomIn(1);
        var draw = w.Draw.currentItem!.Find("line1/draw")!.GameObject.GetComponent<SpriteRenderer>()!;
        var (from, to, _) = w.RunOnLine();
        AssertPaintedUnder(w, draw, from, to);
    }

    // the record of canvas 11 turns on its own, so it floats over the turntable, whose line 1 is
    // paintable under it too: the touch belongs to what the child sees, the record
    [Fact]
    public void Where_a_part_that_turns_lies_over_another_line_the_part_takes_the_stroke()
    {
        using var w = new ScreenWorld(11, 1280, 720);
        w.ZoomIn(5);
        var (from, to, _) = w.RunOnLine(2);
        var under = w.ScreenToTexel(w.Draw.currentItem!.Find("line1/draw")!.GameObject.GetComponent<SpriteRenderer>()!, (from + to) / 2f);
        var turntable = w.Draw.itemDataList[0];
        Assert.NotEqual(0, turntable.Check[(int)MathF.Round(under.Y) * turntable.CheckWidth + (int)MathF.Round(under.X)].a);

        w.Down((from + to) / 2f);
        Assert.Equal(2, w.Draw.currentCheckIndex);
        w.Up((from + to) / 2f);
        AssertPaintedUnder(w, w.Draw.currentItem!.Find("line3/draw")!.GameObject.GetComponent<SpriteRenderer>()!, from, to);
    }
}
