using System.Numerics;
using Crayons.Colouring;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>A turning part of an animated canvas painted with the mouse, as a child would.</summary>
public class AnimatedCanvasWindowTests
{
    [SkippableFact]
    public void A_propeller_that_was_spinning_comes_to_rest_at_zoom_in_and_paint_lands_on_it_under_the_pointer()
    {
        // The plane (item 2 of canvas 5) already coloured, so its propellers spin from the start.
        var wing = new Color32(86, 163, 224, 255);
        using var p = PaintingWindow.Open(5, data =>
        {
            var path = LineImages.ImagePath(data, "Canvas5", "item2", 3);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png.Encode(new Texture2D(500, 300, Enumerable.Repeat(wing, 500 * 300).ToArray())));
        });
        var draw = p.Draw;
        var prop = p.Engine.Find("PanelDraw/Canvas5Actions/item2/line1")!.Transform;
        for (var i = 0; i < 60; i++) p.W.Host.Frame(1f / 60f);
        Assert.NotEqual(0f, prop.LocalEulerAngles.Z, 1);

        p.TapToZoom("PanelDraw/Canvas5Actions/item2/line3");
        Assert.True(draw.isPaint, "the plane did not zoom in");
        Assert.Equal(0f, Crayons.Platform.Mathf.DeltaAngle(0f, prop.EulerAngles.Z), 2);

        // A stroke along a blade of the left propeller (line 1, the first line: a touch is its own).
        var blade = draw.itemDataList[0];
        var wingLine = draw.itemDataList[2];
        var wingBefore = wingLine.BaseDraw.ReadPixels32.ToArray();
        var run = PaintingWindow.WidestRun(blade);
        p.Stroke(blade, run);
        var painted = blade.BaseDraw.GetPixel32((run.X0 + run.X1) / 2, run.Row);
        Assert.True(Pixels.Near(painted, draw.currentColor, 12), $"the blade under the stroke is {painted}");
        Assert.Equal(wingBefore, wingLine.BaseDraw.ReadPixels32.ToArray());

        // and the window shows the paint where the pointer went
        var mid = p.World(blade, (run.X0 + run.X1) / 2f, run.Row);
        var s = p.Cam.WorldToScreenPoint(new Vector3(mid, 0f));
        Assert.True(Pixels.Near(p.W.Capture().At((int)s.X, (int)s.Y), draw.currentColor, 12), "no paint under the pointer");
    }
}
