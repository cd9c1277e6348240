using System.Numerics;
using Crayons.Platform;
using static Crayons.Colouring.Tests.PaintFixture;

namespace Crayons.Colouring.Tests;

public class BrushTests
{
    [Theory]
    // distance from the segment, expected red byte after painting black over white with r = 18
    [InlineData(50.5f, 0, 0)]      // on the segment
    [InlineData(50.5f, 16, 0)]     // 0.89 r: solid core
    [InlineData(50.3f, 16, 0)]     // 16.2 = 0.9 r: weight 1.0235, still a full replacement
    [InlineData(50.0f, 16, 44)]    // 16.5 = 0.917 r: weight 0.827, the first blended ring
    [InlineData(50.5f, 18, 188)]   // d = r: weight 0.2619
    [InlineData(50.0f, 18, 211)]   // 18.5, just inside r + 1: weight 0.1725
    [InlineData(50.5f, 19, 255)]   // d = r + 1: outside, unchanged
    public void Profile_blends_exactly_with_distance(float segmentY, int rowsAbove, byte expectedRed)
    {
        using var f = new PaintFixture();
        var line = f.AddLine(120, 100, (_, _) => A);
        f.Draw.currentCheckIndex = 0;
        f.Draw.currentCheckColor = A;
        f.Draw.setColorHand(new Vector2(20, segmentY), new Vector2(80, segmentY));
        var p = line.BaseDraw.GetPixel32(50, 50 + rowsAbove);
        Assert.Equal(expectedRed, p.r);
        Assert.Equal(255, p.a);
    }

    [Fact]
    public void Falloff_crosses_one_percent_near_nine_tenths_of_the_radius()
    {
        Assert.True(Brush.Falloff(0.9f * 18, 18) * 100 > 1f);
        Assert.True(Brush.Falloff(0.91f * 18, 18) * 100 < 1f);
        Assert.InRange(Brush.Falloff(19, 18) * 100, 0.11f, 0.112f);
    }

    [Fact]
    public void Stroke_stays_in_its_sub_region_and_reaches_a_separate_patch_of_the_same_colour()
    {
        using var f = new PaintFixture();
        // columns 0-39 A, 40-59 B, 60-99 A again; rows 40 and up are not paintable
        var line = f.AddLine(100, 60, (x, y) => y >= 40 ? Color32.Clear : x < 40 || x >= 60 ? A : B);
        Assert.Equal(StrokeStart.Line, f.Stroke(null, new(20, 25), new(80, 25)));
        var tex = line.BaseDraw;
        for (var y = 0; y < 60; y++)
            for (var x = 0; x < 100; x++)
            {
                var p = tex.GetPixel32(x, y);
                if (y >= 40) Assert.Equal(Color32.Clear, p);
                else if (x is >= 40 and < 60) Assert.Equal(Color32.White, p);
            }
        Assert.Equal(new Color32(0, 0, 0, 255), tex.GetPixel32(20, 25));
        Assert.Equal(new Color32(0, 0, 0, 255), tex.GetPixel32(70, 25)); // the patch beyond B
        Assert.True(f.Draw.isHaveColor);
    }

    [Fact]
    public void Overlapping_lines_give_the_stroke_to_the_first_in_order()
    {
        using var f = new PaintFixture();
        var first = f.AddLine(50, 50, (_, _) => A);
        var second = f.AddLine(50, 50, (_, _) => B);
        f.Stroke(null, new(10, 10), new(30, 10));
        Assert.Equal(0, f.Draw.currentCheckIndex);
        Assert.NotEqual(Color32.White, first.BaseDraw.GetPixel32(20, 10));
        Assert.Equal(Color32.White, second.BaseDraw.GetPixel32(20, 10));
    }

    [Theory]
    // a finger beyond each edge paints only the part of the circle inside; the pixel at the edge nearest it is painted
    [InlineData(-10, 25, -5, 25, 0, 25)]
    [InlineData(110, 25, 105, 25, 99, 25)]
    [InlineData(50, -10, 50, -5, 50, 0)]
    [InlineData(50, 70, 50, 65, 50, 59)]
    public void Finger_beyond_an_edge_paints_the_inside_part(float x0, float y0, float x1, float y1, int ex, int ey)
    {
        using var f = new PaintFixture();
        var line = f.AddLine(100, 60, (_, _) => A);
        f.Draw.currentCheckIndex = 0;
        f.Draw.currentCheckColor = A;
        f.Draw.setColorHand(new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Equal(0, line.BaseDraw.GetPixel32(ex, ey).r);
        Assert.True(f.Draw.isHaveColor);
    }

    [Theory]
    // far enough beyond an edge that the clamped block has no width or no height
    [InlineData(-40, 25, -30, 25)]
    [InlineData(140, 25, 130, 25)]
    [InlineData(50, -40, 50, -30)]
    [InlineData(50, 90, 50, 80)]
    public void Empty_blocks_change_nothing(float x0, float y0, float x1, float y1)
    {
        using var f = new PaintFixture();
        var line = f.AddLine(100, 60, (_, _) => A);
        f.Draw.currentCheckIndex = 0;
        f.Draw.currentCheckColor = A;
        var version = line.BaseDraw.Version;
        f.Draw.setColorHand(new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.False(f.Draw.isHaveColor);
        Assert.Equal(version, line.BaseDraw.Version);
    }

    [Fact]
    public void Step_uploads_only_the_block_it_touched()
    {
        using var f = new PaintFixture();
        var line = f.AddLine(200, 200, (_, _) => A);
        line.BaseDraw.Apply();
        line.BaseDraw.TakePendingUpload();
        f.Draw.currentCheckIndex = 0;
        f.Draw.currentCheckColor = A;
        f.Draw.setColorHand(new Vector2(100, 100), new Vector2(120, 110));
        // grown by r + 1 = 19 each side, truncated
        Assert.Equal(new RectInt(81, 81, 58, 48), line.BaseDraw.TakePendingUpload());
    }

    [Fact]
    public void A_tap_or_a_resting_finger_paints_nothing()
    {
        using var f = new PaintFixture();
        var line = f.AddLine(60, 60, (_, _) => A);
        f.Stroke(null, new(30, 30), new(30, 30), new(30, 30));
        Assert.False(f.Draw.isHaveColor);
        Assert.Equal(Color32.White, line.BaseDraw.GetPixel32(30, 30));
        Assert.Equal(60, f.Draw.currentPoint);
        Assert.False(f.Draw.isHand);
    }

    [Fact]
    public void A_point_on_pixel_zero_restarts_the_stroke()
    {
        using var f = new PaintFixture();
        var line = f.AddLine(100, 100, (_, _) => A);
        f.Draw.touchDownPaint(World(40, 40), null);
        Assert.True(f.Draw.paintFrame(World(40, 40)));   // first point
        Assert.False(f.Draw.paintFrame(World(0, 0)));    // paints 40,40 -> 0,0 and leaves no previous point
        Assert.Equal(0, line.BaseDraw.GetPixel32(20, 20).r);
        Assert.True(f.Draw.paintFrame(World(80, 80)));   // a fresh start: nothing from 0,0 to 80,80
        Assert.Equal(255, line.BaseDraw.GetPixel32(70, 70).r);
        Assert.False(f.Draw.paintFrame(World(80, 60)));
        Assert.Equal(0, line.BaseDraw.GetPixel32(80, 70).r);
    }

    [Theory]
    // zoom, screen scale x, world point, expected pixel: a line without its origin marker (built in code)
    // keeps the mapping it had at zoom-in, both axes divided by the screen's x scale
    [InlineData(2f, 1f, 0.05f, 0.07f, 2, 4)]    // 2.5 and 3.5: halves to even
    [InlineData(1f, 0.5f, 0.05f, 0.03f, 10, 6)]
    [InlineData(1f, 1f, -0.05f, 0.005f, -5, 0)] // 0.5 -> 0
    public void Mapping_divides_by_zoom_and_screen_scale_and_rounds_halves_to_even(float zoom, float screenX, float wx, float wy, int ex, int ey)
    {
        using var f = new PaintFixture();
        f.Screen.Transform.LocalScale = new Vector3(screenX, 0.8f, 1f);
        var line = f.AddLine(10, 10, (_, _) => A, scale: zoom);
        f.Draw.touchDownPaint(new Vector2(wx, wy), null);
        Assert.Equal(new Vector2(ex, ey), f.Draw.PixelOnLine(line, new Vector2(wx, wy)));
    }
}
