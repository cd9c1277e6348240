using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>
/// One engine frame of the painting screen of canvas 13 at 1280 x 720, headless: the barn zoomed
/// in, the finger moving along a looping path over its first line, so the frame holds the touch
/// dispatch, one brush step with its upload, the pen tray and every other component; against the
/// same screen with the finger resting (no brush step). Drawing is the window's and is timed by the
/// frame-time run.
/// </summary>
[MemoryDiagnoser]
public class PaintingFrameBench
{
    private HeadlessHost _host = null!;
    private PanelDraw _draw = null!;
    private Vector2 _centre;
    private float _radius;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Exchange.Reset();
        _host = new HeadlessHost(1280, 720);
        var e = _host.Engine;
        new GameSetup().Configure(e);
        Exchange.CanvasName2 = "Canvas13";
        e.Scenes.LoadNow("puzzleGame13");
        _host.Step(5);
        _draw = e.FindObjectOfType<PanelDraw>()!;
        var barn = _host.ScreenOf(_draw.panel_action!.Transform.Find("item1/line1")!.Position);
        _host.Tap(barn.X, barn.Y);
        _host.StepUntil(() => _draw.isPaint && !_draw.isScale, 200);

        var line = _draw.itemDataList[0];
        var run = Crayons.Drivers.LineRuns.Widest(line, rowStep: 8);
        var best = (Row: run.Row, X: run.X0, Width: run.X1 - run.X0);
        var perPixel = line.SCALE * _draw.Transform.LocalScale.X / 100f;
        _centre = _host.ScreenOf(new Vector3(line.P3 + new Vector2(best.X + best.Width / 2f, best.Row) * perPixel, 0f));
        _radius = 144f;
        _host.PointerDown(_centre.X, _centre.Y);
        _host.Step(2);
        if (!_draw.isHand) throw new InvalidOperationException("the stroke did not start");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame with a brush step")]
    public void Stroke()
    {
        var t = ++_frame * 0.035f;
        _host.PointerMove(_centre.X + MathF.Sin(t) * _radius * 1.2f, _centre.Y + MathF.Sin(2f * t) * _radius * 0.5f);
        _host.Step();
    }

    [Benchmark(Baseline = true, Description = "frame, finger resting")]
    public void Resting() => _host.Step();
}
