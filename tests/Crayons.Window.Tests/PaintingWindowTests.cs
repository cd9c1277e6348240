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
        Skip.If(!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"), "xdotool is not installed");
        using var w = new Window();
        Exchange.Reset();
        ADControl.ResetForTests();
        Exchange.CanvasName2 = "Canvas13";
        new GameSetup().Configure(w.Engine);
        w.Engine.Scenes.LoadNow("puzzleGame13");
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        Shot(w, "canvas");

        var draw = w.Engine.Find("PanelDraw")!.GetComponent<PanelDraw>()!;
        var cam = w.Engine.MainCamera!;
        var (wx, wy) = w.Host.WindowPosition;
        string At(Vector2 world)
        {
            var s = cam.WorldToScreenPoint(new Vector3(world, 0f));
            return $"{wx + (int)MathF.Round(s.X)} {wy + w.Engine.Screen.Height - (int)MathF.Round(s.Y)}";
        }

        // tap the barn, wait for the zoom
        var barn = w.Engine.Find("PanelDraw/Canvas13Actions/item1/line1")!;
        w.RunWhile("xdotool", $"mousemove {At(barn.Transform.Position.XY())} click 1", () => draw.isPaint && !draw.isScale);
        Assert.True(draw.isPaint, "the barn did not zoom in");
        Shot(w, "zoomed");

        // the widest run of one sub-region of the barn's first line, along one row
        var line = draw.itemDataList[0];
        var (row, x0, x1) = WidestRun(line);
        var region = line.Check[row * line.CheckWidth + (x0 + x1) / 2];
        var perPixel = line.SCALE * draw.Transform.LocalScale.X / 100f;
        Vector2 World(float px, float py) => line.P3 + new Vector2(px, py) * perPixel;
        var a = World(x0 + (x1 - x0) * 0.2f, row);
        var b = World(x0 + (x1 - x0) * 0.8f, row);
        var path = string.Join(" ", Enumerable.Range(1, 12).Select(i => $"mousemove {At(Vector2.Lerp(a, b, i / 12f))} sleep 0.03"));
        w.RunWhile("xdotool", $"mousemove {At(a)} mousedown 1 sleep 0.05 {path} mouseup 1", () => !draw.isHand);
        var shot = w.Capture();
        Shot(w, "painted");

        Color32 paint = draw.currentColor;
        int inside = 0, outside = 0;
        var sa = cam.WorldToScreenPoint(new Vector3(a, 0f));
        var sb = cam.WorldToScreenPoint(new Vector3(b, 0f));
        for (var sy = (int)sa.Y - 40; sy <= (int)sa.Y + 40; sy++)
        {
            for (var sx = (int)MathF.Min(sa.X, sb.X) - 40; sx <= (int)MathF.Max(sa.X, sb.X) + 40; sx++)
            {
                if (!Pixels.Near(shot.At(sx, sy), paint, 10)) continue;
                var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0f)).XY();
                var p = (world - line.P3) / perPixel;
                var (px, py) = ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
                if (InRegion(line, px, py, region, margin: 2)) inside++;
                else if (!NearRegion(line, px, py, region, margin: 3)) outside++;
            }
        }
        Assert.True(inside > 500, $"only {inside} painted pixels inside the region");
        Assert.Equal(0, outside);

        // back: the stamp, then the zoom-out saves the line images
        var back = w.Engine.Find("PanelDraw/back")!;
        w.RunWhile("xdotool", $"mousemove {At(back.Transform.Position.XY())} click 1", () => draw.isScale);
        var saved = LineImages.ImagePath(w.DataPath, "Canvas13", "item1", 1);
        for (var i = 0; i < 240 && draw.isPaint; i++) w.Host.Frame(1f / 60f);
        Assert.False(draw.isPaint);
        Assert.True(File.Exists(saved), saved + " is missing");
        Assert.True(Png.TryDecode(File.ReadAllBytes(saved), 4096, out var iw, out var ih, out _, out _));
        Assert.Equal((line.CheckWidth, line.CheckHeight), (iw, ih));
        Shot(w, "back");
    }

    private static (int Row, int X0, int X1) WidestRun(ItemData line)
    {
        var best = (Row: 0, X0: 0, X1: 0);
        for (var y = 0; y < line.CheckHeight; y += 4)
        {
            var x = 0;
            while (x < line.CheckWidth)
            {
                var c = line.Check[y * line.CheckWidth + x];
                var start = x;
                while (x < line.CheckWidth && line.Check[y * line.CheckWidth + x] == c) x++;
                if (c.a != 0 && x - start > best.X1 - best.X0 && FullHeight(line, y, start, x, c)) best = (y, start, x);
            }
        }
        return best;
    }

    // the brush is 18 pixels round: the run's rows above and below are the same region
    private static bool FullHeight(ItemData line, int y, int x0, int x1, Color32 c)
    {
        foreach (var dy in new[] { -24, 24 })
        {
            var yy = y + dy;
            if (yy < 0 || yy >= line.CheckHeight) return false;
            for (var x = x0 + (x1 - x0) / 5; x < x1 - (x1 - x0) / 5; x++)
                if (line.Check[yy * line.CheckWidth + x] != c) return false;
        }
        return true;
    }

    private static bool InRegion(ItemData line, int x, int y, Color32 c, int margin)
    {
        for (var dy = -margin; dy <= margin; dy++)
            for (var dx = -margin; dx <= margin; dx++)
                if (!Is(line, x + dx, y + dy, c)) return false;
        return true;
    }

    private static bool NearRegion(ItemData line, int x, int y, Color32 c, int margin)
    {
        for (var dy = -margin; dy <= margin; dy++)
            for (var dx = -margin; dx <= margin; dx++)
                if (Is(line, x + dx, y + dy, c)) return true;
        return false;
    }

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
