/*
 * Paints one stroke on a zoomed item with a real mouse and checks that the colour stays within the
 * sub-region it started in, then that going back writes the line image to disk. Screen pixels of
 * the paint colour are mapped back through the camera to pixels of the line's check map, where a
 * sub-region is a set of equal colours. The steps depend on each other: the item must be zoomed
 * before the stroke, and the capture must precede the way back.
 */
using System.Numerics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>The painting screen of canvas 13 driven with the mouse, as a child would.</summary>
public class PaintingWindowTests
{
    [SkippableFact]
    public void A_stroke_with_the_mouse_paints_inside_the_outline_only_and_back_saves_the_line()
    {
        using var p = PaintingWindow.Open(13);
        var (w, draw, cam) = (p.W, p.Draw, p.Cam);
        Shot(w, "canvas");

        // tap the barn, wait for the zoom
        p.TapToZoom("PanelDraw/Canvas13Actions/item1/line1");
        Assert.True(draw.isPaint, "the barn did not zoom in");
        Shot(w, "zoomed");

        // the widest run of one sub-region of the barn's first line, along one row
        var line = draw.itemDataList[0];
        var (row, x0, x1) = PaintingWindow.WidestRun(line);
        // The check map's colour at the middle of the run identifies the sub-region being painted.
        var region = line.Check[row * line.CheckWidth + (x0 + x1) / 2];
        // World units per check-map pixel, at 100 pixels per unit before scaling: a SCALE of 1 and
        // a panel scale of 2 give 0.02.
        var perPixel = line.SCALE * draw.Transform.LocalScale.X / 100f;
        var (a, b) = p.Stroke(line, (row, x0, x1));
        var shot = w.Capture();
        Shot(w, "painted");

        Color32 paint = draw.currentColor;
        int inside = 0, outside = 0;
        var sa = cam.WorldToScreenPoint(new Vector3(a, 0f));
        var sb = cam.WorldToScreenPoint(new Vector3(b, 0f));
        // Searches the stroke's bounding strip widened by 40 screen pixels on each side, so paint
        // that spills over the outline is seen as well.
        for (var sy = (int)sa.Y - 40; sy <= (int)sa.Y + 40; sy++)
        {
            for (var sx = (int)MathF.Min(sa.X, sb.X) - 40; sx <= (int)MathF.Max(sa.X, sb.X) + 40; sx++)
            {
                if (!Pixels.Near(shot.At(sx, sy), paint, 10)) continue;
                var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0f)).XY();
                var q = (world - line.P3) / perPixel;
                var (px, py) = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y));
                // Pixels close to the region's border count neither way, which leaves room for
                // rounding and filtered edges: inside needs a full 5 by 5 block of the region,
                // outside needs a 7 by 7 block without any of it.
                if (InRegion(line, px, py, region, margin: 2)) inside++;
                else if (!NearRegion(line, px, py, region, margin: 3)) outside++;
            }
        }
        Assert.True(inside > 500, $"only {inside} painted pixels inside the region");
        Assert.Equal(0, outside);

        // back: the stamp, then the zoom-out saves the line images
        var saved = LineImages.ImagePath(w.DataPath, "Canvas13", "item1", 1);
        p.BackOutOfItem();
        Assert.False(draw.isPaint);
        Assert.True(File.Exists(saved), saved + " is missing");
        Assert.True(Png.TryDecode(File.ReadAllBytes(saved), 4096, out var iw, out var ih, out _, out _));
        // The saved image must have the check map's size, pixel for pixel.
        Assert.Equal((line.CheckWidth, line.CheckHeight), (iw, ih));
        Shot(w, "back");
    }

    /// <summary>
    /// True when the whole square around (x, y) has the region's colour. A square that reaches past
    /// the map fails, because Is answers false there.
    /// </summary>
    private static bool InRegion(ItemData line, int x, int y, Color32 c, int margin)
    {
        for (var dy = -margin; dy <= margin; dy++)
            for (var dx = -margin; dx <= margin; dx++)
                if (!Is(line, x + dx, y + dy, c)) return false;
        return true;
    }

    /// <summary>
    /// True when at least one pixel of the square has the region's colour; positions past the map
    /// simply do not match.
    /// </summary>
    private static bool NearRegion(ItemData line, int x, int y, Color32 c, int margin)
    {
        for (var dy = -margin; dy <= margin; dy++)
            for (var dx = -margin; dx <= margin; dx++)
                if (Is(line, x + dx, y + dy, c)) return true;
        return false;
    }

    /// <summary>
    /// The bounds are tested before the index is formed, so callers may pass coordinates beyond the
    /// map, such as -3.
    /// </summary>
    private static bool Is(ItemData line, int x, int y, Color32 c) =>
        x >= 0 && y >= 0 && x < line.CheckWidth && y < line.CheckHeight && line.Check[y * line.CheckWidth + x] == c;

    /// <summary>With CRAYONS_SHOTS set, keeps what the window shows for a person to look at.</summary>
    private static void Shot(Window w, string name)
    {
        if (Environment.GetEnvironmentVariable("CRAYONS_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        w.Host.DrawOnly();
        var px = w.Host.ReadPixels(out var width, out var height);
        w.Host.Render();
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), Png.Encode(new Texture2D(width, height, px)));
    }
}
