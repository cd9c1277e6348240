using System.Numerics;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>
/// A moving part of a coloured item (a line of its own that the canvas turns or moves) is at rest
/// by the time its item has zoomed in, so a stroke with the mouse paints that part right under
/// the pointer, as on any other line.
/// </summary>
public class MovingPartsWindowTests
{
    [SkippableTheory]
    [InlineData(6, 2, 1)]  // an owl's wing, beating about the upright axis
    [InlineData(9, 5, 1)]  // the bunny, hopping
    [InlineData(10, 1, 1)] // the rocket's flame, swaying
    [InlineData(12, 5, 1)] // a parrot's wing, flapping while the parrot bobs
    [InlineData(7, 3, 2)]  // the ball, bouncing on the drum
    [InlineData(8, 5, 1)]  // the duck, swaying and bobbing on the pond
    [InlineData(11, 5, 3)] // the record, spinning
    [InlineData(11, 1, 3)] // a drumstick, swinging about the paw
    [InlineData(2, 1, 1)]  // a rider's waving paw, the rider held upright, on a canvas shrunk by f
    [InlineData(3, 6, 1)]  // the whale's tail, swinging, on a canvas shrunk by f
    public void A_stroke_on_a_moving_part_lands_under_the_pointer_once_the_zoom_has_put_it_at_rest(int canvas, int item, int line)
    {
        using var p = PaintingWindow.Open(canvas);
        var (w, draw, cam) = (p.W, p.Draw, p.Cam);
        var root = w.Engine.Find($"PanelDraw/Canvas{canvas}Actions")!;
        root.SendMessage("haveColor", "item" + item);
        for (var i = 0; i < 80; i++) w.Host.Frame(1f / 60f);
        var part = w.Engine.Find($"PanelDraw/Canvas{canvas}Actions/item{item}/line{line}")!.Transform;
        var moving = (part.LocalPosition, part.LocalEulerAngles);

        p.TapToZoom($"PanelDraw/Canvas{canvas}Actions/item{item}/line1");
        Assert.True(draw.isPaint, $"item {item} did not zoom in");
        Assert.False(w.Engine.Tweens.IsTweening(part.GameObject), "the part is still on its way to rest");
        Assert.NotEqual(moving, (part.LocalPosition, part.LocalEulerAngles));

        var data = draw.itemDataList[line - 1];
        // moving parts are small: a run with 12 px of its region above and below still holds the 18-px brush
        var run = Crayons.Drivers.LineRuns.Widest(data, rowStep: 2, margin: 12);
        Assert.True(run.X1 - run.X0 >= 20, $"no run of one region to stroke across on line {line}");
        p.Stroke(data, run);
        Color32 paint = draw.currentColor;
        var mid = new Vector2((run.X0 + run.X1) / 2, run.Row);
        Assert.Equal(paint, data.BaseDraw.GetPixel32((int)mid.X, (int)mid.Y));
        for (var i = 0; i < 3; i++) w.Host.Frame(1f / 60f);
        var shot = w.Capture();
        // along the stroke's middle: most points show the paint (a drawn detail, like a groove, may lie over one)
        var shown = Enumerable.Range(0, 5).Count(i =>
        {
            var px = run.X0 + (run.X1 - run.X0) * (0.3f + 0.1f * i);
            var s = cam.WorldToScreenPoint(new Vector3(p.World(data, px, run.Row), 0f));
            return Pixels.Near(shot.At((int)s.X, (int)s.Y), paint, 12);
        });
        shot.SaveForLooking($"moving_part_canvas{canvas}_item{item}");
        Assert.True(shown >= 3, $"only {shown} of 5 points along the stroke show the paint {paint}");
        Assert.DoesNotContain(w.Engine.Log.Entries, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
