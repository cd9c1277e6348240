using System.Numerics;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.FrameTime;

/// <summary>
/// A finger painting on the painting screen for the whole run: the first item is zoomed in, the
/// finger goes down on its first line and then moves every frame along a long looping path, so
/// every timed frame carries one brush step.
/// </summary>
public sealed class PaintingStroke
{
    private readonly Engine _engine;
    private readonly Vector2 _centre;
    private readonly float _radius;
    private int _frame;

    private PaintingStroke(Engine engine, Vector2 centre, float radius)
    {
        _engine = engine;
        _centre = centre;
        _radius = radius;
    }

    /// <summary>The canvas a scene shows: "puzzleGame13" and "colorGame6s" paint Canvas13 and Canvas6, "colorGame6" assembles Canvas6.</summary>
    public static void NameCanvas(string scene)
    {
        if (scene.StartsWith("puzzleGame", StringComparison.Ordinal)) Exchange.CanvasName2 = "Canvas" + scene["puzzleGame".Length..];
        else if (scene.StartsWith("colorGame", StringComparison.Ordinal))
            Exchange.CanvasName = Exchange.CanvasName2 = "Canvas" + scene["colorGame".Length..].TrimEnd('s');
    }

    /// <summary>Zooms into item 1 and puts the finger down on its first line.</summary>
    public static PaintingStroke Begin(Engine engine, SdlHost host)
    {
        for (var i = 0; i < 5; i++) host.Frame(1f / 60f);
        var draw = engine.FindObjectOfType<PanelDraw>() ?? throw new InvalidOperationException("the scene has no painting screen");
        var cam = engine.MainCamera!;
        var line = draw.panel_action!.Transform.Find("item1/line1")!;
        var tap = cam.WorldToScreenPoint(line.Position).XY();
        engine.Input.PointerDown(tap);
        engine.Input.PointerUp(tap);
        for (var i = 0; i < 90 && !(draw.isPaint && !draw.isScale); i++) host.Frame(1f / 60f);
        if (!draw.isPaint) throw new InvalidOperationException("item 1 did not zoom in");

        // the middle of the widest stretch of one sub-region of the first line
        var data = draw.itemDataList[0];
        var run = Crayons.Drivers.LineRuns.Widest(data, rowStep: 8);
        var best = (Row: run.Row, X: run.X0, Width: run.X1 - run.X0);
        // the texel's world point through the painted layer's own transform, as the screen maps a touch
        var origin = draw.currentItem!.Find("line1/p3")!;
        var start3 = origin.TransformPoint(new Vector3((best.X + best.Width / 2f) / 100f, best.Row / 100f, 0f));
        var down = cam.WorldToScreenPoint(start3).XY();
        engine.Input.PointerDown(down);
        host.Frame(1f / 60f);
        host.Frame(1f / 60f);
        if (!draw.isHand) throw new InvalidOperationException("the stroke did not start");
        return new PaintingStroke(engine, down, engine.Screen.Height * 0.2f);
    }

    /// <summary>The finger's next point: a looping path of about 7 pixels a frame around where it went down.</summary>
    public void Move()
    {
        var t = ++_frame * 0.035f;
        var p = _centre + new Vector2(MathF.Sin(t) * _radius * 1.2f, MathF.Sin(2f * t) * _radius * 0.5f);
        _engine.Input.PointerMove(p);
    }
}
