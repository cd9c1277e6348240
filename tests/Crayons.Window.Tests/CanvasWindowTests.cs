/*
 * Takes canvas 16 through a round trip: zoom in, paint a stroke, back out, leave for the home
 * scene and load the canvas again. The paint is looked for in the texture, then in the reloaded
 * texture and last on the screen, with the saved image file checked in between, so the failing
 * check tells which step lost it.
 */
using System.Numerics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>A canvas keeps its paint between visits: painted with the mouse, left, and opened again.</summary>
public class CanvasWindowTests
{
    [SkippableFact]
    public void Paint_on_canvas16_is_back_when_the_canvas_is_opened_again()
    {
        using var p = PaintingWindow.Open(16);
        var (w, draw, cam) = (p.W, p.Draw, p.Cam);

        // the sand castle: tap it, paint across its widest patch, back out (saves), back again (leaves)
        p.TapToZoom("PanelDraw/Canvas16Actions/item1/line1");
        Assert.True(draw.isPaint, "the castle did not zoom in");
        var line = draw.itemDataList[0];
        var (row, x0, x1) = PaintingWindow.WidestRun(line);
        p.Stroke(line, (row, x0, x1));
        Color32 paint = draw.currentColor;
        var mid = new Vector2((x0 + x1) / 2, row);
        Assert.Equal(paint, line.BaseDraw.GetPixel32((int)mid.X, (int)mid.Y));

        p.BackOutOfItem();
        Assert.False(draw.isPaint);
        Assert.True(File.Exists(LineImages.ImagePath(w.DataPath, "Canvas16", "item1", 1)));
        // Ninety frames, 1.5 seconds of game time, pass before the back button's position is read
        // for the click.
        for (var i = 0; i < 90; i++) w.Host.Frame(1f / 60f);
        var back = w.Engine.Find("PanelDraw/back")!;
        w.RunWhile("xdotool", $"mousemove {p.At(back.Transform.Position.XY())} click 1", () => w.Engine.Scenes.ActiveSceneName == PanelDraw.HomeScene);
        Assert.Equal(PanelDraw.HomeScene, w.Engine.Scenes.ActiveSceneName);

        // open it again as the home screen would
        Exchange.CanvasName2 = "Canvas16";
        w.Engine.Scenes.LoadScene("puzzleGame16");
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        // Looked up by path again, so the pixel comes from the scene just loaded and not from the
        // line painted before.
        var again = w.Engine.Find("PanelDraw/Canvas16Actions/item1/line1/draw")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        Assert.Equal(paint, again.GetPixel32((int)mid.X, (int)mid.Y));
        var world = w.Engine.Find("PanelDraw/Canvas16Actions/item1/line1/p3")!.Transform.Position.XY();
        var lineScale = w.Engine.Find("PanelDraw/Canvas16Actions/item1")!.Transform.LossyScale.X;
        var shot = w.Capture();
        // Texture pixels become world units at 100 to the unit times the item's scale, counted
        // from p3: pixel 250 at scale 0.5 lies 1.25 units from it.
        var s = cam.WorldToScreenPoint(new Vector3(world + mid / 100f * lineScale, 0f));
        Assert.True(Pixels.Near(shot.At((int)s.X, (int)s.Y), paint, 12), $"the screen shows {shot.At((int)s.X, (int)s.Y)} where the paint {paint} was");
    }
}
