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
        Skip.If(!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"), "xdotool is not installed");
        using var w = new Window();
        Exchange.Reset();
        ADControl.ResetForTests();
        Exchange.CanvasName2 = "Canvas16";
        new GameSetup().Configure(w.Engine);
        w.Engine.Scenes.LoadNow("puzzleGame16");
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);

        var draw = w.Engine.Find("PanelDraw")!.GetComponent<PanelDraw>()!;
        var cam = w.Engine.MainCamera!;
        var (wx, wy) = w.Host.WindowPosition;
        string At(Vector2 world)
        {
            var s = cam.WorldToScreenPoint(new Vector3(world, 0f));
            return $"{wx + (int)MathF.Round(s.X)} {wy + w.Engine.Screen.Height - (int)MathF.Round(s.Y)}";
        }

        // the sand castle: tap it, paint across its widest patch, back out (saves), back again (leaves)
        var castle = w.Engine.Find("PanelDraw/Canvas16Actions/item1/line1")!;
        w.RunWhile("xdotool", $"mousemove {At(castle.Transform.Position.XY())} click 1", () => draw.isPaint && !draw.isScale);
        Assert.True(draw.isPaint, "the castle did not zoom in");
        var line = draw.itemDataList[0];
        var (row, x0, x1) = WidestRun(line);
        var perPixel = line.SCALE * draw.Transform.LocalScale.X / 100f;
        Vector2 World(float px, float py) => line.P3 + new Vector2(px, py) * perPixel;
        var a = World(x0 + (x1 - x0) * 0.2f, row);
        var b = World(x0 + (x1 - x0) * 0.8f, row);
        var path = string.Join(" ", Enumerable.Range(1, 12).Select(i => $"mousemove {At(Vector2.Lerp(a, b, i / 12f))} sleep 0.03"));
        w.RunWhile("xdotool", $"mousemove {At(a)} mousedown 1 sleep 0.05 {path} mouseup 1", () => !draw.isHand);
        Color32 paint = draw.currentColor;
        var mid = new Vector2((x0 + x1) / 2, row);
        Assert.Equal(paint, line.BaseDraw.GetPixel32((int)mid.X, (int)mid.Y));

        var back = w.Engine.Find("PanelDraw/back")!;
        w.RunWhile("xdotool", $"mousemove {At(back.Transform.Position.XY())} click 1", () => draw.isScale);
        for (var i = 0; i < 240 && draw.isPaint; i++) w.Host.Frame(1f / 60f);
        Assert.False(draw.isPaint);
        Assert.True(File.Exists(LineImages.ImagePath(w.DataPath, "Canvas16", "item1", 1)));
        for (var i = 0; i < 90; i++) w.Host.Frame(1f / 60f);
        w.RunWhile("xdotool", $"mousemove {At(back.Transform.Position.XY())} click 1", () => w.Engine.Scenes.ActiveSceneName == PanelDraw.HomeScene);
        Assert.Equal(PanelDraw.HomeScene, w.Engine.Scenes.ActiveSceneName);

        // open it again as the home screen would
        Exchange.CanvasName2 = "Canvas16";
        w.Engine.Scenes.LoadScene("puzzleGame16");
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        var again = w.Engine.Find("PanelDraw/Canvas16Actions/item1/line1/draw")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        Assert.Equal(paint, again.GetPixel32((int)mid.X, (int)mid.Y));
        var world = w.Engine.Find("PanelDraw/Canvas16Actions/item1/line1/p3")!.Transform.Position.XY();
        var lineScale = w.Engine.Find("PanelDraw/Canvas16Actions/item1")!.Transform.LossyScale.X;
        var shot = w.Capture();
        var s = cam.WorldToScreenPoint(new Vector3(world + mid / 100f * lineScale, 0f));
        Assert.True(Pixels.Near(shot.At((int)s.X, (int)s.Y), paint, 12), $"the screen shows {shot.At((int)s.X, (int)s.Y)} where the paint {paint} was");
    }

    // the longest run of one sub-region along a row whose rows 24 px above and below are the same region
    private static (int Row, int X0, int X1) WidestRun(ItemData line)
    {
        var best = (Row: 0, X0: 0, X1: 0);
        for (var y = 24; y < line.CheckHeight - 24; y += 4)
        {
            var x = 0;
            while (x < line.CheckWidth)
            {
                var c = line.Check[y * line.CheckWidth + x];
                var start = x;
                while (x < line.CheckWidth && line.Check[y * line.CheckWidth + x] == c) x++;
                if (c.a == 0 || x - start <= best.X1 - best.X0) continue;
                var whole = true;
                for (var xx = start + (x - start) / 5; xx < x - (x - start) / 5 && whole; xx++)
                    whole = line.Check[(y - 24) * line.CheckWidth + xx] == c && line.Check[(y + 24) * line.CheckWidth + xx] == c;
                if (whole) best = (y, start, x);
            }
        }
        return best;
    }
}
