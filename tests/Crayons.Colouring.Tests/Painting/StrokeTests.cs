/*
 * Checks the three steps of a stroke: touchDownPaint decides what a touch becomes, paintFrame
 * paints while isHand is set, and touchUpPaint ends it. A stroke goes either to a line or to the
 * background layer, and the two keep separate books: painting the background must not mark the
 * item as changed. The last test removes the line data between two frames.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Colouring.Tests.PaintFixture;

namespace Crayons.Colouring.Tests;

public class StrokeTests
{
    /// <summary>
    /// The order of precedence shows in the rows: a sticker wins over the line beneath it, a line
    /// wins over "back", and off the lines the hit name chooses between control and background. No
    /// line and no hit gives None.
    /// </summary>
    [Theory]
    // touch on a line or off it, nearest collider hit, what the touch becomes
    [InlineData(true, null, StrokeStart.Line, true)]
    [InlineData(true, "tiny(Clone)", StrokeStart.Sticker, false)]
    [InlineData(true, "back", StrokeStart.Line, true)]
    [InlineData(false, "back", StrokeStart.Control, false)]
    [InlineData(false, "panel_downPen", StrokeStart.Control, false)]
    [InlineData(false, "bgPaint", StrokeStart.Background, true)]
    [InlineData(false, "item2", StrokeStart.Background, true)]
    [InlineData(false, null, StrokeStart.None, false)]
    public void Touch_down_dispatch(bool onLine, string? hit, StrokeStart expected, bool hand)
    {
        using var f = new PaintFixture();
        f.AddLine(50, 50, (x, _) => x < 25 ? A : Color32.Clear);
        // Pixel 10 is in the paintable half. Pixel 40 is still inside the map but transparent, so
        // a clear region counts as off the line.
        var result = f.Draw.touchDownPaint(World(onLine ? 10 : 40, 10), hit);
        Assert.Equal(expected, result);
        Assert.Equal(hand, f.Draw.isHand);
        // A background stroke has no line, which the index -1 marks; a line stroke keeps the
        // region colour found under the finger.
        if (expected == StrokeStart.Background) Assert.Equal(-1, f.Draw.currentCheckIndex);
        if (expected == StrokeStart.Line) Assert.Equal(A, f.Draw.currentCheckColor);
    }

    /// <summary>
    /// Hands over a fixture that the caller must dispose, and the live texture whose pixels the
    /// test reads.
    /// </summary>
    private static (PaintFixture, Texture2D) WithBackground()
    {
        var f = new PaintFixture();
        var bg = f.Host.Engine.CreateObject("bgPaint");
        bg.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        var pixels = new Color32[PanelDraw.BgWidth * PanelDraw.BgHeight];
        // Red changes from pixel to pixel in steps of 30, so erasing must bring back the right
        // pixel and not just a flat colour.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i % 7 * 30), 120, 60, 255);
        // The texture gets its own copy, so that painting cannot reach pixelsBG, the source the
        // eraser restores from.
        var tex = new Texture2D(PanelDraw.BgWidth, PanelDraw.BgHeight, (Color32[])pixels.Clone());
        f.Draw.bgPaint = bg;
        f.Draw.bgT2d = tex;
        f.Draw.pixelsBG = pixels;
        f.Draw.bgP3 = new Vector2(-5.76f, -3.84f);
        return (f, tex);
    }

    [Fact]
    public void Background_strokes_paint_the_layer_but_never_the_item_and_erase_back_to_the_start()
    {
        var (f, tex) = WithBackground();
        using (f)
        {
            var line = f.AddLine(50, 50, (_, _) => A);
            // The line covers world 0 to 0.5 on both axes, so this point and the whole stroke lie
            // off it.
            var start = new Vector2(1.0f, 1.0f);
            Assert.Equal(StrokeStart.Background, f.Draw.touchDownPaint(start, "bgPaint"));
            f.Draw.paintFrame(start);
            f.Draw.paintFrame(start + new Vector2(1f, 0f));
            f.Draw.touchUpPaint();
            Assert.False(f.Draw.isHaveColor);
            Assert.Equal(0, line.Current);
            // world (1.5, 1) is pixel ((1.5 + 5.76) * 100 / 1.1, (1 + 3.84) * 100 / 1.1) = (660, 440)
            Assert.Equal(new Color32(0, 0, 0, 255), tex.GetPixel32(660, 440));

            f.Draw.isEraser = true;
            f.Draw.touchDownPaint(start, "bgPaint");
            f.Draw.paintFrame(start);
            f.Draw.paintFrame(start + new Vector2(1f, 0f));
            f.Draw.touchUpPaint();
            // Pixels are stored row by row, so (660, 440) is at 440 * BgWidth + 660.
            Assert.Equal(f.Draw.pixelsBG[440 * PanelDraw.BgWidth + 660], tex.GetPixel32(660, 440));
        }
    }

    [Fact]
    public void A_stroke_whose_line_data_is_gone_ends_instead_of_painting()
    {
        using var f = new PaintFixture();
        f.AddLine(50, 50, (_, _) => A);
        f.Draw.touchDownPaint(World(10, 10), null);
        f.Draw.paintFrame(World(10, 10));
        // The stroke still refers to a line that no longer exists; the next frame must notice this
        // and clear isHand.
        f.Draw.itemDataList.Clear();
        f.Draw.paintFrame(World(30, 10));
        Assert.False(f.Draw.isHand);
    }
}
