using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>A painting screen on a headless engine with synthetic lines: region maps drawn by a
/// function, draw textures opaque white where paintable and transparent elsewhere.</summary>
public sealed class PaintFixture : TestWorld
{
    public static readonly Color32 A = new(200, 40, 40, 255);
    public static readonly Color32 B = new(40, 200, 40, 255);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);

    public PaintFixture()
    {
        Screen = Host.Engine.CreateObject("PanelDraw");
        Draw = Screen.AddComponent<PanelDraw>();
        Draw.currentColor = Black;
    }

    public GameObject Screen { get; }
    public PanelDraw Draw { get; }

    /// <summary>A line whose pixel origin is world (0, 0), so world (x / 100, y / 100) is pixel (x, y) at zoom 1.</summary>
    public ItemData AddLine(int w, int h, Func<int, int, Color32> region, float scale = 1f, Vector2 p3 = default)
    {
        var check = new Color32[w * h];
        var draw = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                check[y * w + x] = region(x, y);
                draw[y * w + x] = check[y * w + x].a != 0 ? Color32.White : Color32.Clear;
            }
        var line = new ItemData(check, p3, scale, w, h, new Texture2D(w, h, draw));
        line.getCurrent();
        Draw.itemDataList.Add(line);
        return line;
    }

    public static Vector2 World(float px, float py) => new(px / 100f, py / 100f);

    /// <summary>A whole stroke through the screen's steps: touch-down, one frame per point, touch-up.</summary>
    public StrokeStart Stroke(string? hit, params Vector2[] pixels)
    {
        var start = Draw.touchDownPaint(World(pixels[0].X, pixels[0].Y), hit);
        foreach (var p in pixels) Draw.paintFrame(World(p.X, p.Y));
        Draw.touchUpPaint();
        return start;
    }
}
