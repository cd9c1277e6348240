using System.Numerics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>A painting screen of one canvas in a real window, driven with xdotool as a child would.</summary>
internal sealed class PaintingWindow : IDisposable
{
    private PaintingWindow(int canvas, Action<string>? beforeLoad)
    {
        SkipWhy.WithoutXdotool();
        W = new Window();
        Exchange.CanvasName2 = "Canvas" + canvas;
        new GameSetup().Configure(W.Engine);
        beforeLoad?.Invoke(W.DataPath);
        W.Engine.Scenes.LoadNow("puzzleGame" + canvas);
        for (var i = 0; i < 10; i++) W.Host.Frame(1f / 60f);
        Draw = W.Engine.Find("PanelDraw")!.GetComponent<PanelDraw>()!;
    }

    /// <param name="beforeLoad">runs with the data folder before the scene loads (to leave saved line images there).</param>
    public static PaintingWindow Open(int canvas, Action<string>? beforeLoad = null) => new(canvas, beforeLoad);

    public Window W { get; }
    public PanelDraw Draw { get; }
    public Engine Engine => W.Engine;
    public Camera Cam => W.Engine.MainCamera!;

    /// <summary>The desktop point of a world position, as xdotool takes it.</summary>
    public string At(Vector2 world)
    {
        var s = Cam.WorldToScreenPoint(new Vector3(world, 0f));
        var (wx, wy) = W.Host.WindowPosition;
        return $"{wx + (int)MathF.Round(s.X)} {wy + W.Engine.Screen.Height - (int)MathF.Round(s.Y)}";
    }

    /// <summary>Taps the object at the path and runs until its item has zoomed in.</summary>
    public void TapToZoom(string path)
    {
        var target = W.Engine.Find(path)!;
        W.RunWhile("xdotool", $"mousemove {At(target.Transform.Position.XY())} click 1", () => Draw.isPaint && !Draw.isScale);
    }

    /// <summary>The world point of a pixel of the zoomed line, through where its pixel origin "p3" stands now (turned parts too).</summary>
    public Vector2 World(ItemData line, float px, float py)
    {
        var origin = Draw.currentItem!.Find("line" + (Draw.itemDataList.IndexOf(line) + 1) + "/p3")!;
        return origin.TransformPoint(new Vector3(px / 100f, py / 100f, 0f)).XY();
    }

    /// <summary>Strokes across the middle three fifths of a run of one sub-region; gives the stroke's ends.</summary>
    public (Vector2 A, Vector2 B) Stroke(ItemData line, (int Row, int X0, int X1) run)
    {
        var a = World(line, run.X0 + (run.X1 - run.X0) * 0.2f, run.Row);
        var b = World(line, run.X0 + (run.X1 - run.X0) * 0.8f, run.Row);
        var path = string.Join(" ", Enumerable.Range(1, 12).Select(i => $"mousemove {At(Vector2.Lerp(a, b, i / 12f))} sleep 0.03"));
        W.RunWhile("xdotool", $"mousemove {At(a)} mousedown 1 sleep 0.05 {path} mouseup 1", () => !Draw.isHand);
        return (a, b);
    }

    /// <summary>Taps the back button and runs until the zoom-out it starts is over.</summary>
    public void BackOutOfItem()
    {
        var back = W.Engine.Find("PanelDraw/back")!;
        W.RunWhile("xdotool", $"mousemove {At(back.Transform.Position.XY())} click 1", () => Draw.isScale);
        for (var i = 0; i < 240 && Draw.isPaint; i++) W.Host.Frame(1f / 60f);
    }

    /// <summary>A run of one sub-region a stroke can cross without leaving it (24 px clear above and below).</summary>
    public static (int Row, int X0, int X1) WidestRun(ItemData line) => Crayons.Drivers.LineRuns.Widest(line, rowStep: 4, margin: 24);

    public void Dispose() => W.Dispose();
}
